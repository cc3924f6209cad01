/*
 * Runs a drop zone through the engine at a fixed 60 frames a second and checks what it does to the
 * gauge, the bus, the workers, the cameras and the win message. DropFixture builds the scene; a
 * test usually calls AfterLookUp, because the zone picks its vehicle at one second, then DriveIn
 * and Frames, and reads the results off the fixture. DriveIn already spends the first of the
 * hundred frames the gauge needs, so Frames(99) after it lands on the drop. The game-over and
 * pause flags are static and outlive a fixture, so the constructor resets them.
 */
using System.Numerics;
using Furrow.Engine.Audio;
using Furrow.Engine.Core;
using Furrow.Engine.Physics;
using Furrow.Engine.Rendering;
using Furrow.Engine.Storage;
using Furrow.Engine.UI;
using Furrow.Engine.Vehicles;
using Furrow.Game.Controls;
using Furrow.Game.Level;
using Furrow.Game.Missions;
using Furrow.Game.Scenes.Builders;

namespace Furrow.Game.Tests.Missions;

/// <summary>
/// A drop zone (a 4 m trigger box at the origin) with its gauge, "Main Camera" (follow camera, the vehicle
/// package's camera switch, a message recorder), "controls", "DropTarger", the drop pose, two workers standing
/// by, and a bus floating 20 m away: its "Chassis" tagged "Truck" and, 6 m ahead of it on the same body, a
/// "Bumper" collider with another tag. Fault-throwing, so a fault in any step fails the test.
/// </summary>
internal sealed class DropFixture
{
    public Runtime Rt { get; } = new(new RuntimeOptions { Platform = PlatformIds.Android, Store = new MemoryStore(), ThrowOnError = true });
    public GameOverRecorder Recorder { get; }
    public FollowCamera Follow { get; }
    public VehicleCameraController CameraSwitch { get; }
    public SceneObject Controls { get; }
    public SceneObject Target { get; }
    public SceneObject Pose { get; }
    public SceneObject Zone { get; }
    public DropPassengers Drop { get; }
    public Image Gauge { get; }
    public Bus Vehicle { get; }
    public SceneObject[] Workers { get; }

    /// <summary>
    /// Handles to one bus's parts, so a test can check them without searching the scene. Body is
    /// looked up on the root at each access and relies on the RigidBody that NewBus adds.
    /// </summary>
    public sealed class Bus
    {
        public required SceneObject Root;
        public required VehicleStandardInput Input;
        public required Rotation Wheel;
        public required CameraScript Cab;
        public required SceneObject CabCamera;
        public RigidBody Body => Root.GetComponent<RigidBody>()!;
    }

    /// <summary>
    /// Each switch sets one departure from the normal scene before the first frame runs: controls
    /// that are inactive when the zone starts, a zone whose drop flag is off, or a bus that is
    /// inactive at the one-second look-up.
    /// </summary>
    public DropFixture(bool controlsActive = true, bool drop = true, bool vehicleActive = true)
    {
        Rt.Resources.Register("steering", new Texture("steering", 256, 256));
        Rt.Resources.Register("Sounds/hornSound", new AudioClip("hornSound", new float[2205]));
        // Static flags keep their values from one test to the next, and the frozen cases set them
        // mid-test, so a failed assert there would otherwise leave the next fixture starting over
        // or paused.
        GameController.IsGameOver = false;
        GameController.IsGamePaused = false;
        GameController.showSteering = true;

        var ground = Rt.CreateObject("Ground");
        // A centre at -0.5 with a height of 1 puts the top face at y = 0, the height the workers
        // walk on.
        ground.Transform.Position = new Vector3(0, -0.5f, 0);
        ground.AddComponent<BoxCollider>().Size = new Vector3(200, 1, 200);

        var cam = Rt.CreateObject("Main Camera");
        Recorder = cam.AddComponent<GameOverRecorder>();
        Follow = cam.AddComponent<FollowCamera>();
        CameraSwitch = cam.AddComponent<VehicleCameraController>();
        Controls = Rt.CreateObject("controls");
        Controls.SetActive(controlsActive);
        Target = Rt.CreateObject("DropTarger");
        Target.Transform.Position = new Vector3(8, 1, 6);
        Pose = Rt.CreateObject("DropPose");
        Pose.Transform.SetPositionAndRotation(new Vector3(0.5f, 0.3f, -1f), Transform.Euler(0, 25, 0));

        Vehicle = NewBus("Bus", new Vector3(20, 1, 0));
        Vehicle.Root.SetActive(vehicleActive);

        Workers = new SceneObject[2];
        for (int i = 0; i < Workers.Length; i++)
        {
            Workers[i] = WorkerBuilder.Build(Rt, $"Worker {i + 1}", WorkerBuilder.Looks[i], new Vector3(-6 - 2 * i, 0, -20), 90, 1.5f);
            Workers[i].SetActive(false);
        }

        Zone = Rt.CreateObject("DropZone");
        var box = Zone.AddComponent<BoxCollider>();
        box.Size = new Vector3(4, 4, 4);
        box.IsTrigger = true;
        var gauge = Rt.CreateObject("ParkingFill");
        Gauge = gauge.AddComponent<Image>();
        Drop = Zone.AddComponent<DropPassengers>();
        Drop.parkingimage = Gauge;
        Drop.drop = drop;
        Drop.innerCam = Vehicle.CabCamera;
        Drop.dropPassengers = Workers;
        Drop.dropPostion = Pose.Transform;
        // The first frames run only now, with the zone's references assigned and the bus still 20
        // m off, so the components start on a complete scene and an empty gauge.
        Frames(2);
    }

    /// <summary>A bus: controller, input adapter, steering wheel, cab camera and horn, and its two colliders.</summary>
    public Bus NewBus(string name, Vector3 at)
    {
        var o = Rt.CreateObject(name);
        o.Tag = "Vehicle";
        o.Transform.Position = at;
        var body = o.AddComponent<RigidBody>();
        // Without gravity the bus does not fall from where a test puts it, so driving in or out is
        // just a new position.
        body.UseGravity = false;
        var chassis = Rt.CreateObject("Chassis", o.Transform);
        chassis.Tag = "Truck";
        chassis.AddComponent<BoxCollider>().Size = new Vector3(1, 1, 1);
        var bumper = Rt.CreateObject("Bumper", o.Transform);
        bumper.Tag = "Player";
        // Far enough ahead that the two colliders are never both in the zone, which reaches 2 m
        // from its centre: with the chassis at 0, the bumper's near face is at 5.5.
        bumper.Transform.LocalPosition = new Vector3(0, 0, 6);
        bumper.AddComponent<BoxCollider>().Size = new Vector3(1, 1, 1);
        var controller = o.AddComponent<VehicleController>();
        var input = o.AddComponent<VehicleStandardInput>();
        input.target = controller;
        var wheel = o.AddComponent<Rotation>();
        wheel.CCV = input;
        var cabCam = Rt.CreateObject("CabCamera", o.Transform);
        cabCam.SetActive(false);
        var cab = o.AddComponent<CameraScript>();
        cab.innerCam = cabCam;
        return new Bus { Root = o, Input = input, Wheel = wheel, Cab = cab, CabCamera = cabCam };
    }

    /// <summary>
    /// Steps the whole runtime n times by 1/60 s, so frame counts convert to time: 60 are one
    /// second, and 240 are the four-second wait for the win.
    /// </summary>
    public void Frames(int n = 1)
    {
        for (int i = 0; i < n; i++) Rt.Frame(1.0 / 60);
    }

    /// <summary>Past the look-up of the vehicle, one second in.</summary>
    public DropFixture AfterLookUp()
    {
        while (Rt.Time.TimeSinceLevelLoad < 1.1f) Frames();
        // The loop ends on the first frame at or past 1.1 s, which leaves about six frames of
        // margin after the look-up at one second.
        return this;
    }

    /// <summary>Puts the bus's "Truck" chassis in the zone; the frame it is noticed in adds the first 0.01.</summary>
    public void DriveIn(Bus? bus = null)
    {
        (bus ?? Vehicle).Root.Transform.Position = Vector3.Zero;
        Frames();
    }

    /// <summary>
    /// Moves the bus back to its starting place and runs the one frame in which the zone notices.
    /// That frame empties the gauge, unless the level is over or paused.
    /// </summary>
    public void DriveOut(Bus? bus = null)
    {
        (bus ?? Vehicle).Root.Transform.Position = new Vector3(20, 1, 0);
        Frames();
    }

    /// <summary>
    /// Read from the fixture's own bus, whose body is not kinematic until the drop freezes it. It
    /// says nothing about another bus made with NewBus, and a test that sets IsKinematic itself
    /// changes the answer.
    /// </summary>
    public bool Dropped => Vehicle.Body.IsKinematic;
}

public class PassengerTests
{
    /// <summary>
    /// DriveIn gives 0.01 and 98 more frames give 0.99, so the next one is the hundredth. Both
    /// cases fill and hide the gauge alike; only the drop itself depends on the flag.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_gauge_rises_a_hundredth_a_frame_and_is_full_on_the_hundredth_frame_inside(bool drop)
    {
        var f = new DropFixture(drop: drop).AfterLookUp();
        f.DriveIn();
        Assert.Equal(0.01f, f.Gauge.FillAmount, 5);
        f.Frames(98);
        Assert.Equal(0.99f, f.Gauge.FillAmount, 4);
        Assert.True(f.Gauge.SceneObject.ActiveSelf);
        Assert.False(f.Dropped);

        f.Frames();
        Assert.Equal(1f, f.Gauge.FillAmount, 5);
        Assert.False(f.Gauge.SceneObject.ActiveSelf);
        Assert.Equal(drop, f.Dropped);
        Assert.False(f.Drop.drop);          // cleared by the drop, or never set

        // Held full and hidden while the bus stays.
        f.Frames(30);
        // Compared without a precision, unlike the asserts above: further frames inside must leave
        // the value at exactly 1, not let it climb by hundredths.
        Assert.Equal(1f, f.Gauge.FillAmount);
        Assert.False(f.Gauge.SceneObject.ActiveSelf);
        if (!drop) Assert.All(f.Workers, w => Assert.False(w.ActiveSelf));
    }

    /// <summary>
    /// The second stay needs its full hundred frames. Had the 0.6 from the first one been kept, the
    /// drop would have come on about the fortieth frame and the assert after 98 would fail.
    /// </summary>
    [Fact]
    public void Leaving_empties_the_gauge_at_once_and_coming_back_starts_from_nothing()
    {
        var f = new DropFixture().AfterLookUp();
        f.DriveIn();
        f.Frames(59);
        Assert.Equal(0.6f, f.Gauge.FillAmount, 4);
        f.DriveOut();
        Assert.Equal(0f, f.Gauge.FillAmount);
        Assert.False(f.Drop.Inside);

        f.DriveIn();
        f.Frames(98);
        Assert.False(f.Dropped);
        f.Frames();
        Assert.True(f.Dropped);
    }

    /// <summary>
    /// Game over first, then paused, one flag at a time, so each is shown to be enough on its own.
    /// </summary>
    public static TheoryData<bool, bool> Frozen => new() { { true, false }, { false, true } };

    [Theory]
    [MemberData(nameof(Frozen))]
    public void While_the_level_is_over_or_paused_the_gauge_neither_rises_nor_empties(bool over, bool paused)
    {
        var f = new DropFixture().AfterLookUp();
        f.DriveIn();
        f.Frames(29);
        GameController.IsGameOver = over;
        GameController.IsGamePaused = paused;
        // At 0.3 the gauge is 70 frames short of full, so 200 frames would complete the drop if
        // the freeze did not hold.
        f.Frames(200);
        Assert.Equal(0.3f, f.Gauge.FillAmount, 4);
        f.DriveOut();
        f.Frames(5);
        Assert.Equal(0.3f, f.Gauge.FillAmount, 4);
        Assert.False(f.Dropped);

        GameController.IsGameOver = false;
        GameController.IsGamePaused = false;
        // The bus left during the freeze, and the first live frame catches up with that: the gauge
        // goes straight from 0.3 to 0.
        f.Frames();
        Assert.Equal(0f, f.Gauge.FillAmount);
    }

    [Fact]
    public void Only_the_truck_tagged_collider_counts_not_another_collider_of_the_same_vehicle()
    {
        var f = new DropFixture().AfterLookUp();
        // The bumper, 6 m ahead of the chassis on the same body, inside; the chassis outside.
        f.Vehicle.Root.Transform.Position = new Vector3(0, 0, -6);
        // With the root at z = -6 the bumper sits at the zone's centre, while the chassis ends at
        // -5.5, outside the edge at -2. The 150 frames are half as many again as a fill takes.
        f.Frames(150);
        Assert.False(f.Drop.Inside);
        Assert.Equal(0f, f.Gauge.FillAmount);
        Assert.False(f.Dropped);
    }

    [Fact]
    public void The_drop_hides_the_controls_and_cab_camera_freezes_the_bus_on_the_pose_sends_the_workers_off_and_frames_the_target()
    {
        var f = new DropFixture().AfterLookUp();
        var bus = f.Vehicle;
        bus.Cab.UpdateAngles();                 // the player rides in the cab
        bus.Input.Racepressed();
        // Switched off beforehand so that finding it enabled afterwards proves the drop turned it
        // on.
        f.Follow.Enabled = false;
        f.DriveIn();
        f.Frames(99);

        Assert.False(f.Controls.ActiveSelf);
        Assert.False(bus.CabCamera.ActiveSelf);
        Assert.False(bus.Cab.camChanged);
        Assert.True(bus.Body.IsKinematic);
        Assert.False(bus.Wheel.Enabled);
        Assert.Equal(0f, bus.Input.ForwardInput);
        Assert.False(VehicleStandardInput.forward);
        // The root has no parent, so its local pose is also its world pose and can be compared
        // directly with the drop pose.
        Assert.Equal(f.Pose.Transform.Position, bus.Root.Transform.LocalPosition);
        Assert.Equal(f.Pose.Transform.Rotation, bus.Root.Transform.LocalRotation);
        Assert.All(f.Workers, w => Assert.True(w.ActiveSelf));
        Assert.All(f.Workers, w => Assert.True(w.GetComponent<PassengerMovement>()!.move));
        Assert.False(f.CameraSwitch.Enabled);
        Assert.True(f.Follow.Enabled);
        Assert.Same(f.Target.Transform, f.Follow.Target);
        Assert.Equal(15f, f.Follow.Distance);
        Assert.Equal(4f, f.Follow.Height);
        Assert.False(f.Drop.drop);

        // The bus stays on the pose while the workers walk off.
        f.Frames(60);
        Assert.Equal(f.Pose.Transform.Position, bus.Root.Transform.Position);
    }

    /// <summary>
    /// The drop clears camChanged only along with a cab camera that is on. Here the camera is off
    /// from the start, so the flag set by the test must survive.
    /// </summary>
    [Fact]
    public void With_the_cab_camera_already_off_the_drop_leaves_the_cab_flag_alone()
    {
        var f = new DropFixture().AfterLookUp();
        f.Vehicle.Cab.camChanged = true;        // switched off elsewhere without clearing the flag
        f.DriveIn();
        f.Frames(99);
        Assert.True(f.Dropped);
        Assert.True(f.Vehicle.Cab.camChanged);
    }

    [Fact]
    public void The_level_is_won_once_four_seconds_after_the_one_drop()
    {
        var f = new DropFixture().AfterLookUp();
        f.DriveIn();
        f.Frames(99);
        float droppedAt = f.Rt.Time.TimeSinceLevelLoad;
        // The wait is 240 frames. After 238 nothing may have arrived, and three more carry the run
        // to 241, just past the mark.
        f.Frames(60 * 4 - 2);
        Assert.Empty(f.Recorder.Messages);
        f.Frames(3);
        var m = Assert.Single(f.Recorder.Messages);
        Assert.Equal(1, m.Id);
        // One frame is about 0.017 s, so the range accepts a message on frame 240 (4.00) or 241
        // (4.017) and rejects one on frame 239 (3.983).
        Assert.InRange(m.At - droppedAt, 3.99f, 4.03f);
        Assert.True(f.Drop.Completed);

        // Out and back in: the gauge fills again, but nothing drops a second time and the win is not repeated.
        foreach (var w in f.Workers) w.SetActive(false);
        // The drop left the body kinematic, so it is released here; otherwise the later assert
        // could not tell a second drop from the first.
        f.Vehicle.Body.IsKinematic = false;
        f.DriveOut();
        f.DriveIn();
        f.Frames(150);
        Assert.All(f.Workers, w => Assert.False(w.ActiveSelf));
        Assert.False(f.Vehicle.Body.IsKinematic);
        f.Frames(300);
        Assert.Single(f.Recorder.Messages);
    }

    /// <summary>
    /// The freeze covers seconds two to five of the wait, so the four-second mark falls inside it.
    /// The ten live seconds that follow would expose a win that had only been postponed.
    /// </summary>
    [Theory]
    [MemberData(nameof(Frozen))]
    public void A_level_that_ends_or_pauses_during_the_wait_gets_no_win_and_it_is_not_tried_again(bool over, bool paused)
    {
        var f = new DropFixture().AfterLookUp();
        f.DriveIn();
        f.Frames(99);
        f.Frames(120);
        GameController.IsGameOver = over;
        GameController.IsGamePaused = paused;
        f.Frames(180);
        GameController.IsGameOver = false;
        GameController.IsGamePaused = false;
        f.Frames(600);
        Assert.Empty(f.Recorder.Messages);
        Assert.False(f.Drop.Completed);
    }

    /// <summary>
    /// Being in the zone and being the vehicle are separate: a "Truck" collider fills the gauge
    /// whichever bus it belongs to, but the drop acts on the bus stored at the look-up, even though
    /// that one is still 20 m away.
    /// </summary>
    [Fact]
    public void The_vehicle_is_the_one_active_at_one_second_not_one_that_turns_up_later()
    {
        var f = new DropFixture().AfterLookUp();
        var late = f.NewBus("Late bus", new Vector3(-20, 1, 0));
        f.Frames();
        f.DriveIn(late);
        f.Frames(99);
        // The late bus filled the gauge, but the one found at one second is the one frozen on the pose.
        Assert.Same(f.Vehicle.Root, f.Drop.Vehicle);
        Assert.True(f.Vehicle.Body.IsKinematic);
        Assert.Equal(f.Pose.Transform.Position, f.Vehicle.Root.Transform.Position);
        Assert.False(late.Body.IsKinematic);
        Assert.True(late.Wheel.Enabled);
    }

    [Fact]
    public void The_drop_turns_off_the_camera_switch_on_main_camera_and_schedules_the_win()
    {
        // Without a switch on "Main Camera" the drop stops at the camera and the win is never scheduled; levels
        // give their camera one, and this is what it is for.
        var f = new DropFixture().AfterLookUp();
        Assert.True(f.CameraSwitch.Enabled);
        f.DriveIn();
        f.Frames(99);
        Assert.False(f.CameraSwitch.Enabled);
        f.Frames(241);
        Assert.Equal([1], f.Recorder.Messages.Select(m => m.Id));
    }

    /// <summary>
    /// The controls are inactive while the zone starts and come on only after the look-up. As the
    /// runtime throws on errors, this also shows that the drop gets through without them.
    /// </summary>
    [Fact]
    public void With_no_controls_to_find_an_on_foot_level_still_drops_and_wins()
    {
        var f = new DropFixture(controlsActive: false).AfterLookUp();
        f.Controls.SetActive(true);             // the driver has boarded since the zone started
        f.DriveIn();
        f.Frames(99);
        Assert.True(f.Dropped);
        Assert.All(f.Workers, w => Assert.True(w.ActiveSelf));
        f.Frames(241);
        Assert.Equal([1], f.Recorder.Messages.Select(m => m.Id));
    }

    /// <summary>
    /// The look-up is not repeated: activating the bus later and parking it for 151 frames moves
    /// neither the gauge nor the workers.
    /// </summary>
    [Fact]
    public void With_no_active_vehicle_at_one_second_the_zone_stays_inert_and_says_so()
    {
        var f = new DropFixture(vehicleActive: false).AfterLookUp();
        Assert.True(f.Drop.Inert);
        Assert.Contains(f.Rt.Log.Lines, l => l.Contains("DropPassengers") && l.Contains("\"Vehicle\"") && l.Contains("inert"));
        f.Vehicle.Root.SetActive(true);
        f.DriveIn();
        f.Frames(150);
        Assert.Equal(0f, f.Gauge.FillAmount);
        Assert.False(f.Dropped);
        Assert.All(f.Workers, w => Assert.False(w.ActiveSelf));
        Assert.Empty(f.Recorder.Messages);
    }

    /// <summary>
    /// AfterLookUp is left out because the worker needs neither the vehicle nor the zone; he moves
    /// as soon as his own move flag is set.
    /// </summary>
    [Fact]
    public void A_worker_stands_until_told_then_walks_his_own_way_on_the_ground_playing_walk()
    {
        var f = new DropFixture();
        var w = f.Workers[0];
        w.SetActive(true);
        f.Frames(30);
        var start = w.Transform.Position;
        var anim = w.GetComponent<Animation>()!;
        Assert.False(anim.IsPlaying("walk"));
        Assert.Equal(start.X, w.Transform.Position.X, 4);

        w.GetComponent<PassengerMovement>()!.move = true;
        f.Frames(120);
        var walked = w.Transform.Position - start;
        Assert.True(anim.IsPlaying("walk"));
        Assert.True(anim.GetClip("walk")!.Loop);
        // A float as third argument is a tolerance, where the integers in the gauge asserts are
        // decimal places. So 2.85 to 3.15 m passes, which leaves room for the first steps.
        Assert.Equal(3f, walked.X, 0.15f);      // faces +X (yaw 90) at 1.5 m/s for 2 s
        Assert.Equal(0f, walked.Z, 0.05f);
        Assert.Equal(0f, w.Transform.Position.Y, 0.05f);
    }
}
