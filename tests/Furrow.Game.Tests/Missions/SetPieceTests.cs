/*
 * Checks two trigger volumes: Reached, a goal that can park a vehicle and run a grain pipe, and
 * Drowned, water that ends the level as crashed. VolumeFixture supplies the trigger box, the
 * camera and the bodies, and SetPiece adds a fully wired goal on top of it. Tests move a body into
 * the box by setting its position, step frames so that physics reports the entry, then compare
 * messages and scene state against level time. Bodies wait outside for a frame or two first, so
 * that each entry is a real change from outside to inside.
 */
using System.Numerics;
using Furrow.Engine.Audio;
using Furrow.Engine.Core;
using Furrow.Engine.Physics;
using Furrow.Engine.Rendering;
using Furrow.Engine.Storage;
using Furrow.Engine.Vehicles;
using Furrow.Game.Missions;

namespace Furrow.Game.Tests.Missions;

/// <summary>
/// A goal or water volume at the origin (a 4 m trigger box), "Main Camera" with a follow camera and a
/// message recorder, and bodies dropped into the volume by moving them there.
/// </summary>
internal sealed class VolumeFixture
{
    public Runtime Rt { get; } = new(new RuntimeOptions { Store = new MemoryStore(), ThrowOnError = true });
    public GameOverRecorder Recorder { get; }
    public FollowCamera Follow { get; }
    public SceneObject Volume { get; }

    /// <summary>
    /// The volume gets no behaviour here. Each test adds Reached or Drowned itself, so one fixture
    /// serves both.
    /// </summary>
    public VolumeFixture()
    {
        var cam = Rt.CreateObject("Main Camera");
        Recorder = cam.AddComponent<GameOverRecorder>();
        Follow = cam.AddComponent<FollowCamera>();
        Volume = Rt.CreateObject("Volume");
        var box = Volume.AddComponent<BoxCollider>();
        box.Size = new Vector3(4, 4, 4);
        box.IsTrigger = true;
    }

    /// <summary>A floating body 20 m away, out of the volume, with a box collider on a child (or on itself).</summary>
    public SceneObject Body(string name = "Car", string tag = "Untagged", float x = 20, bool onRoot = false)
    {
        var o = Rt.CreateObject(name);
        o.Transform.Position = new Vector3(x, 0, 0);
        var rb = o.AddComponent<RigidBody>();
        // Without gravity a waiting body stays at the height of the volume instead of falling away
        // before it is moved in.
        rb.UseGravity = false;
        if (onRoot)
        {
            o.Tag = tag;
            o.AddComponent<BoxCollider>().Size = new Vector3(1, 1, 1);
            return o;
        }
        var chassis = Rt.CreateObject("Chassis", o.Transform);
        // The tag goes on the object that holds the collider, as it does in the other branch,
        // because that is the object the trigger meets.
        chassis.Tag = tag;
        chassis.AddComponent<BoxCollider>().Size = new Vector3(1, 1, 1);
        return o;
    }

    public void Frames(int n)
    {
        for (int i = 0; i < n; i++) Rt.Frame(1.0 / 60);
    }
}

public class SetPieceTests
{
    private sealed class SetPiece
    {
        public readonly VolumeFixture F = new();
        public readonly Reached Reached;
        public readonly SceneObject Car, Pos, Button, Fall, Pipe, Heap, Obj;

        /// <summary>
        /// With complete set, the goal wins on arrival alone. Without it, the vehicle is parked and
        /// the win waits for showFall().
        /// </summary>
        public SetPiece(bool complete = false, bool withHeap = true)
        {
            Reached = F.Volume.AddComponent<Reached>();
            Car = F.Body();
            Pos = F.Rt.CreateObject("ParkingMark");
            // The mark is off the centre and turned by 30 degrees, so a parked vehicle can't be
            // confused with one merely dropped at the origin by Enter.
            Pos.Transform.Position = new Vector3(0.5f, 0.2f, -1);
            Pos.Transform.LocalRotation = Transform.Euler(0, 30, 0);
            Button = Hidden("PipeButton");
            Fall = Hidden("GrainStream", visible: true);
            Fall.AddComponent<ParticleEffect>();
            Pipe = F.Rt.CreateObject("pipe");
            Heap = Hidden("heap");
            Obj = Hidden("Marker");
            Reached.complete = complete;
            Reached.player = Car;
            Reached.pos = Pos;
            Reached.button = Button;
            Reached.fall = Fall;
            Reached.pipe = Pipe;
            // The heap is optional, and passing null lets a test show that the win does not depend
            // on it.
            Reached.heap = withHeap ? Heap : null;
            Reached.obj = Obj;
            // Lets the goal start while the car is still 20 m away, before any entry.
            F.Frames(2);
        }

        private SceneObject Hidden(string name, bool visible = false)
        {
            var o = F.Rt.CreateObject(name);
            o.SetActive(visible);
            return o;
        }

        /// <summary>
        /// One frame is enough for the entry to be noticed and, with this goal, for the parking to
        /// be done.
        /// </summary>
        public void Enter(SceneObject body)
        {
            body.Transform.Position = Vector3.Zero;
            F.Frames(1);
        }

        public float PipeYaw => Transform.ToEuler(Pipe.Transform.LocalRotation).Y;
        public bool Streaming => Fall.GetComponent<ParticleEffect>()!.IsEmitting;
    }

    [Fact]
    public void Arriving_parks_the_vehicle_frozen_on_the_mark_and_shows_the_button()
    {
        var s = new SetPiece();
        s.Enter(s.Car);
        Assert.Equal(s.Pos.Transform.Position, s.Car.Transform.Position);
        Assert.Equal(s.Pos.Transform.LocalRotation, s.Car.Transform.LocalRotation);
        Assert.True(s.Car.GetComponent<RigidBody>()!.IsKinematic);
        Assert.True(s.Button.ActiveSelf);
        Assert.True(s.Obj.ActiveSelf);
        // Half a second later the vehicle must not have drifted, and no win may come before the
        // button is used.
        s.F.Frames(30);
        Assert.Equal(s.Pos.Transform.Position, s.Car.Transform.Position);
        Assert.Empty(s.F.Recorder.Messages);
    }

    /// <summary>
    /// The value grows by one each frame and the pipe is posed one behind it: frame 1 shows 0 with
    /// value 1, and frame 89 shows 88 with value 89. The list counts from 0, so frame n is found at
    /// index n - 1.
    /// </summary>
    [Fact]
    public void The_pipe_shows_last_frames_angle_and_the_stream_starts_in_the_frame_the_angle_reaches_89()
    {
        var s = new SetPiece();
        s.Enter(s.Car);
        s.Reached.showFall();
        Assert.False(s.Button.ActiveSelf);
        var angles = new List<(float Pose, float Value, bool Stream)>();
        for (int i = 0; i < 95; i++)
        {
            s.F.Frames(1);
            angles.Add((s.PipeYaw, s.Reached.Value, s.Streaming));
        }
        // Stops at frame 90, where the value reaches its limit and the pose still shows 89. Later
        // frames are checked separately below.
        for (int frame = 1; frame <= 90; frame++)
        {
            Assert.Equal(frame - 1, angles[frame - 1].Pose, 0.01f);
            Assert.Equal(frame, angles[frame - 1].Value);
        }
        Assert.False(angles[87].Stream);   // value 88
        Assert.True(angles[88].Stream);    // value 89: the stream starts this frame
        Assert.Equal(88, angles[88].Pose, 0.01f);
        Assert.Equal(90, angles[90].Pose, 0.01f); // two frames later the pipe stands at 90...
        Assert.All(angles.Skip(90), a => Assert.Equal(90, a.Value)); // ...and never goes past it
        Assert.All(angles.Skip(90), a => Assert.Equal(90, a.Pose, 0.01f));
    }

    [Fact]
    public void The_heap_shows_and_the_level_is_won_once_three_and_a_half_seconds_after_the_stream_starts()
    {
        var s = new SetPiece();
        s.Enter(s.Car);
        s.Reached.showFall();
        // The value reaches 89 on this frame, so the level time read next is the moment the stream
        // starts.
        s.F.Frames(89);
        Assert.True(s.Streaming);
        float start = s.F.Rt.Time.TimeSinceLevelLoad;
        s.F.Frames(209);    // 3.48 s
        Assert.False(s.Heap.ActiveSelf);
        Assert.Empty(s.F.Recorder.Messages);
        // Brings the count to 212 frames, or 3.53 s, just past the delay of 3.5 s.
        s.F.Frames(3);
        Assert.True(s.Heap.ActiveSelf);
        var m = Assert.Single(s.F.Recorder.Messages);
        Assert.Equal(1, m.Id);
        Assert.InRange(m.At - start, 3.49f, 3.53f);
        // Pressing again after the win must not start a second countdown, and 400 frames would be
        // ample for one to finish.
        s.Reached.showFall();
        s.F.Frames(400);
        Assert.Single(s.F.Recorder.Messages);
    }

    [Fact]
    public void At_time_scale_0_the_pipe_keeps_turning_but_the_win_waits_for_game_time()
    {
        var s = new SetPiece();
        s.Enter(s.Car);
        s.F.Rt.Time.TimeScale = 0;
        s.Reached.showFall();
        // The pipe turns per frame and not per second, so it reaches 90 and starts the stream
        // although game time stands still.
        s.F.Frames(400);
        Assert.Equal(90, s.PipeYaw, 0.01f);
        Assert.Empty(s.F.Recorder.Messages);
        s.F.Rt.Time.TimeScale = 1;
        // 215 frames are 3.58 s, so the full delay has to pass after time resumes.
        s.F.Frames(215);
        Assert.Equal([1], s.F.Recorder.Messages.Select(m => m.Id));
    }

    [Fact]
    public void A_second_arrival_parks_the_vehicle_again_and_shows_the_button_again_even_while_turning()
    {
        var s = new SetPiece();
        s.Enter(s.Car);
        s.Reached.showFall();
        s.F.Frames(10);
        var other = s.F.Body("Other", x: -20);
        s.F.Frames(1);
        // The car is taken out of the volume and another body goes in. The goal still parks the
        // car, because it moves its assigned player and not whatever entered.
        s.Car.Transform.Position = new Vector3(40, 0, 0);
        s.Enter(other);
        Assert.Equal(s.Pos.Transform.Position, s.Car.Transform.Position);
        Assert.True(s.Button.ActiveSelf);
        Assert.True(s.Reached.Value > 10);   // the swing carries on
    }

    /// <summary>
    /// Each entry runs its own countdown. The second body arrives about 32 frames after the first,
    /// or 0.53 s, and its win follows the first by the same gap.
    /// </summary>
    [Fact]
    public void A_plain_goal_wins_one_and_a_half_seconds_after_each_entry_and_needs_no_heap()
    {
        var s = new SetPiece(complete: true, withHeap: false);
        float at = s.F.Rt.Time.TimeSinceLevelLoad;
        s.Enter(s.Car);
        s.F.Frames(30);
        var second = s.F.Body("Second", x: -20);
        s.F.Frames(1);
        s.Enter(second);
        s.F.Frames(200);
        Assert.Equal([1, 1], s.F.Recorder.Messages.Select(m => m.Id));
        Assert.InRange(s.F.Recorder.Messages[0].At - at, 1.5f, 1.56f);
        Assert.InRange(s.F.Recorder.Messages[1].At - s.F.Recorder.Messages[0].At, 0.5f, 0.56f);
        // A plain goal leaves the vehicle alone and its pipe where the scene put it.
        Assert.False(s.Car.GetComponent<RigidBody>()!.IsKinematic);
        Assert.False(s.Button.ActiveSelf);
        Assert.Equal(Quaternion.Identity, s.Pipe.Transform.LocalRotation);
    }

    [Fact]
    public void A_plain_goal_with_a_heap_shows_it_before_the_win()
    {
        var s = new SetPiece(complete: true);
        bool heapShownAtWin = false;
        // Reads the heap at the moment of the message. Checking after the run would only show that
        // both had happened, not which came first.
        s.F.Recorder.OnMessage = _ => heapShownAtWin = s.Heap.ActiveSelf;
        s.Enter(s.Car);
        s.F.Frames(100);
        Assert.Single(s.F.Recorder.Messages);
        Assert.True(heapShownAtWin);
    }
}

public class DrownedTests
{
    /// <summary>
    /// The car and the walker enter about a second apart and each entry carries its own two-second
    /// delay, so two messages are expected. The camera stops in the entry frame itself.
    /// </summary>
    [Fact]
    public void Water_stops_the_camera_at_once_and_ends_the_level_as_crashed_two_seconds_after_each_entry()
    {
        var f = new VolumeFixture();
        f.Volume.AddComponent<Drowned>();
        var car = f.Body();
        var person = f.Body("Walker", x: -20);
        f.Frames(2);
        car.Transform.Position = Vector3.Zero;
        f.Frames(1);
        float at = f.Rt.Time.TimeSinceLevelLoad;
        Assert.False(f.Follow.Enabled);
        f.Frames(60);
        person.Transform.Position = new Vector3(1, 0, 0);
        // By now the car has been in the water for about 1.85 s, still short of the delay.
        f.Frames(50);
        Assert.Empty(f.Recorder.Messages);
        // Takes the walker past two seconds as well, so both messages have arrived.
        f.Frames(80);
        Assert.Equal([3, 3], f.Recorder.Messages.Select(m => m.Id));
        Assert.InRange(f.Recorder.Messages[0].At - at, 1.98f, 2.04f);
    }

    [Fact]
    public void Water_is_dry_land_for_nothing_else_and_frozen_time_holds_the_crash()
    {
        var f = new VolumeFixture();
        f.Volume.AddComponent<Drowned>();
        var car = f.Body();
        f.Frames(2);
        // A wait with both bodies of water and car apart shows that the camera is stopped by an
        // entry and not by the water's presence.
        f.Frames(100);
        Assert.True(f.Follow.Enabled);   // nothing went in
        car.Transform.Position = Vector3.Zero;
        f.Frames(1);
        f.Rt.Time.TimeScale = 0;
        f.Frames(600);
        Assert.Empty(f.Recorder.Messages);
        f.Rt.Time.TimeScale = 1;
        // 125 frames are 2.08 s. The 600 frozen frames before them added nothing to the delay.
        f.Frames(125);
        Assert.Equal([3], f.Recorder.Messages.Select(m => m.Id));
    }

    [Fact]
    public void Built_water_splashes_once_per_body_where_it_went_in_and_still_ends_the_level()
    {
        var f = new VolumeFixture();
        f.Rt.Resources.Register("Sounds/splash", new AudioClip("splash", new float[4410]));
        // The water is centred at x 30, clear of the bodies waiting at 20 and -20. The fixture's
        // own volume at the origin has no behaviour and plays no part.
        var water = Furrow.Game.Scenes.Builders.Water.Box(f.Rt, null, "RiverDeep", new Vector3(30, 0, 0), new Vector2(6, 6));
        var fx = water.GetComponentInChildren<ParticleEffect>()!;
        // A vehicle of two colliders (its body and a bumper) and a loose crate.
        var car = f.Body();
        var bumper = f.Rt.CreateObject("Bumper", car.Transform);
        // The bumper is a second collider on the same body, near enough to the chassis that both
        // enter in the same frame. This separates counting per body from counting per collider.
        bumper.Transform.LocalPosition = new Vector3(0, 0, 0.9f);
        bumper.AddComponent<BoxCollider>().Size = new Vector3(1, 0.3f, 0.3f);
        var crate = f.Body("Crate", x: -20);
        f.Frames(2);
        Assert.False(fx.IsEmitting);

        car.Transform.Position = new Vector3(31.5f, 0.2f, 1);
        f.Frames(1);
        Assert.True(fx.IsEmitting);
        // The splash takes x and z from the body but stands at height 0.1, not at the body's 0.2.
        Assert.Equal(new Vector3(31.5f, 0.1f, 1), fx.Transform.Position);
        Assert.Equal(1, f.Rt.Audio.PlayedCount("splash"));
        Assert.False(f.Follow.Enabled);
        f.Frames(30);
        Assert.False(fx.IsEmitting);   // a burst, not a fountain
        car.Transform.Position = new Vector3(30.5f, 0.2f, -1);   // moving about inside throws up nothing more
        f.Frames(5);
        Assert.Equal(1, f.Rt.Audio.PlayedCount("splash"));

        crate.Transform.Position = new Vector3(29, 0, 0);
        f.Frames(1);
        Assert.Equal(2, f.Rt.Audio.PlayedCount("splash"));
        // Two more seconds let the delay of the crate, the last to enter, run out.
        f.Frames(120);
        // The splash counts bodies, the water counts colliders: the car's two and the crate's one.
        Assert.Equal([3, 3, 3], f.Recorder.Messages.Select(m => m.Id));
    }
}
