/*
 * Tests the end of a haul and the moving scenery around it. For the unloading and market points,
 * HaulFixture supplies the vehicles, their marks and an empty trigger; a test adds the mission
 * component, runs a frame, calls Touch to set off the arrival and then steps time until
 * GameOverRecorder receives the win. The component must be in place before Touch, since the
 * arrival is a one-time event. The trailer, camera zone, water, rotation and grain tests build
 * small scenes of their own.
 */
using System.Numerics;
using Furrow.Engine.Core;
using Furrow.Engine.Physics;
using Furrow.Engine.Rendering;
using Furrow.Game.Missions;
using static Furrow.Game.Tests.Controls.ControlsFixture;

namespace Furrow.Game.Tests.Missions;

/// <summary>
/// A tractor and a trolley under one parent ("Yard", turned and moved, so parking is seen to copy local values),
/// their marks beside them, the driving controls, a button and the falling-load effect, and a trigger volume
/// that the tests fill with a mission component and then touch with a box.
/// </summary>
internal sealed class HaulFixture
{
    public Runtime Rt { get; } = NewRuntime();
    public GameOverRecorder Recorder { get; }
    public Car Tractor { get; }
    public SceneObject Trolley { get; }
    public SceneObject Yard { get; }
    public SceneObject TractorMark { get; }
    public SceneObject TrolleyMark { get; }
    public SceneObject Controls { get; }
    public SceneObject Button { get; }
    public SceneObject Shown { get; }
    public SceneObject Tipper { get; }
    public ParticleEffect Fall { get; }
    public SceneObject Point { get; }

    public HaulFixture()
    {
        Driving();
        Recorder = Rt.CreateObject("Main Camera").AddComponent<GameOverRecorder>();
        Yard = Rt.CreateObject("Yard");
        Yard.Transform.SetPositionAndRotation(new Vector3(40, 0, -10), Transform.Euler(0, 90, 0));
        Tractor = AddCar(Rt, withBody: true);
        // Keeps the car's local values and lets its world pose follow the yard, so that it shares
        // a parent with its mark.
        Tractor.Object.Transform.SetParent(Yard.Transform, keepWorldPose: false);
        Trolley = Rt.CreateObject("trailer", Yard.Transform);
        Trolley.Transform.LocalPosition = new Vector3(0, 0, -6);
        var body = Trolley.AddComponent<RigidBody>();
        // There is no ground here, so with gravity the trolley would drop away before the arrival
        // parks it.
        body.UseGravity = false;
        // The collider is on a child while the body is on the trolley itself, which is the object
        // that gets parked and frozen.
        Rt.CreateObject("TrolleyFrame", Trolley.Transform).AddComponent<BoxCollider>().Size = new Vector3(2, 1, 4);
        Tipper = Rt.CreateObject("Tipper", Trolley.Transform);
        Fall = Rt.CreateObject("GrainFall", Tipper.Transform).AddComponent<ParticleEffect>();

        // The two marks differ in position and in yaw, so parking a vehicle on the wrong one would
        // be noticed.
        TractorMark = Mark("TractorMark", new Vector3(3, 0.1f, 20), 30);
        TrolleyMark = Mark("TrolleyMark", new Vector3(5, 0.1f, 14), 45);
        Controls = Rt.CreateObject("controls");
        Button = Hidden("UnloadButton");
        Shown = Hidden("UnloadHint");

        Point = Rt.CreateObject("parking");
        // Far from the yard, so the vehicles do not set off the trigger themselves; the box made
        // by Touch does.
        Point.Transform.Position = new Vector3(0, 0, 200);
        var trigger = Point.AddComponent<BoxCollider>();
        trigger.IsTrigger = true;
        trigger.Size = new Vector3(4, 3, 4);
    }

    private SceneObject Mark(string name, Vector3 local, float yaw)
    {
        var o = Rt.CreateObject(name, Yard.Transform);
        o.Transform.SetLocalPose(local, Transform.Euler(0, yaw, 0));
        return o;
    }

    private SceneObject Hidden(string name)
    {
        var o = Rt.CreateObject(name);
        o.SetActive(false);
        return o;
    }

    public Unload AddUnload()
    {
        var u = Point.AddComponent<Unload>();
        u.tractorPos = TractorMark;
        u.TrolleyPosition = TrolleyMark;
        u.tractor = Tractor.Object;
        u.trolley = Trolley;
        u.button = Button;
        u.body = Tipper;
        // The component takes the effect's scene object, while tests keep the ParticleEffect to
        // read whether it is playing or emitting.
        u.fall = Fall.SceneObject;
        u.obj = Shown;
        // Lets the component start before anything enters its trigger.
        Rt.Frames();
        return u;
    }

    /// <summary>A moving box (a bumper) put into the trigger volume; the next step sees it enter.</summary>
    public SceneObject Touch(string name = "Bumper")
    {
        var o = Rt.CreateObject(name);
        o.Transform.Position = Point.Transform.Position;
        var rb = o.AddComponent<RigidBody>();
        // Kinematic, so the box stays in the volume after the call. A second Touch therefore adds
        // another collider while the first is still inside.
        rb.IsKinematic = true;
        o.AddComponent<BoxCollider>().Size = Vector3.One;
        Rt.Frames(2);
        return o;
    }

    public static void AssertParkedOn(SceneObject o, SceneObject mark)
    {
        // Exact equality is intended, because the pose is copied and not approached.
        Assert.Equal(mark.Transform.LocalPosition, o.Transform.LocalPosition);
        // The dot product of unit quaternions is the cosine of half the angle between them, so
        // this limit allows about half a degree of difference.
        Assert.True(Quaternion.Dot(mark.Transform.LocalRotation, o.Transform.LocalRotation) > 0.99999f);
        // Frozen means kinematic here. Both vehicles' bodies have to be switched, or one could
        // drift off its mark.
        Assert.True(o.GetComponent<RigidBody>()!.IsKinematic);
    }
}

public class UnloadTests
{
    [Fact]
    public void The_first_arrival_parks_both_on_their_marks_freezes_them_takes_the_controls_and_shows_the_button()
    {
        var f = new HaulFixture();
        var unload = f.AddUnload();
        // Runs before the arrival, so the zero ForwardInput checked below is read after a driving
        // input and not on an untouched car.
        f.Tractor.Input.Racepressed();
        f.Touch();

        HaulFixture.AssertParkedOn(f.Tractor.Object, f.TractorMark);
        HaulFixture.AssertParkedOn(f.Trolley, f.TrolleyMark);
        Assert.False(f.Controls.ActiveSelf);
        Assert.False(f.Tractor.Wheel.Enabled);
        Assert.Equal(0f, f.Tractor.Input.ForwardInput);
        Assert.True(f.Button.ActiveSelf);
        Assert.True(f.Shown.ActiveSelf);
        Assert.False(unload.Tipping);

        // a later arrival does nothing: the vehicles stay where the first one put them
        f.TractorMark.Transform.LocalPosition += new Vector3(10, 0, 0);
        f.Controls.SetActive(true);
        f.Touch("Hook");
        Assert.NotEqual(f.TractorMark.Transform.LocalPosition, f.Tractor.Object.Transform.LocalPosition);
        Assert.True(f.Controls.ActiveSelf);
    }

    [Fact]
    public void Arriving_while_the_driving_controls_are_away_still_freezes_the_vehicles_and_shows_the_button()
    {
        // on foot, "controls" is inactive and cannot be found by name
        var f = new HaulFixture();
        f.Controls.SetActive(false);
        f.AddUnload();
        f.Touch();
        // A lookup that finds no controls must not raise an error, and the rest of the arrival
        // must still be carried out.
        Assert.Equal(0, f.Rt.ErrorCount);
        HaulFixture.AssertParkedOn(f.Tractor.Object, f.TractorMark);
        HaulFixture.AssertParkedOn(f.Trolley, f.TrolleyMark);
        Assert.False(f.Tractor.Wheel.Enabled);
        Assert.True(f.Button.ActiveSelf);
    }

    [Fact]
    public void The_button_tips_the_body_a_degree_a_frame_to_minus_30_then_pours_and_wins_2_s_later()
    {
        var f = new HaulFixture();
        var unload = f.AddUnload();
        f.Touch();
        unload.unloading();
        Assert.False(f.Button.ActiveSelf);

        var angles = new List<float>();
        // One angle is recorded per frame, so the test pins the speed of the tipping as well as
        // its end.
        for (int i = 0; i < 30; i++)
        {
            f.Rt.Frames();
            angles.Add(f.Tipper.Transform.LocalEulerAngles.X);
        }
        // Euler angles can come back between 0 and 360: 359 is folded to -1 and 330 to -30 before
        // comparing with the sequence from -1 to -30.
        Assert.Equal(Enumerable.Range(1, 30).Select(i => (float)-i), angles.Select(a => MathF.Round(a > 180 ? a - 360 : a, 3)));
        Assert.False(f.Fall.IsPlaying); // reached -30 this frame; the pour starts in the next

        // Frame 31 after the press starts the pour, and the wait for the win is measured from
        // here.
        f.Rt.Frames();
        float pouredAt = f.Rt.Time.TimeSinceLevelLoad;
        Assert.True(f.Fall.IsEmitting);
        Assert.Equal(-30f, unload.Value);
        Assert.Equal(-30f, f.Tipper.Transform.LocalEulerAngles.X - 360f, 3);

        // a second press changes nothing visible
        unload.unloading();
        // 118 frames are about 1.97 s, just short of the wait. Three more pass the 2 s, and the
        // tolerance of 0.02 is little more than one frame.
        f.Rt.Frames(60 * 2 - 2);
        Assert.Empty(f.Recorder.Messages);
        f.Rt.Frames(3);
        var (id, at) = Assert.Single(f.Recorder.Messages);
        Assert.Equal(1, id);
        Assert.Equal(pouredAt + 2f, at, 0.02f);
        // Four more seconds, enough for a second win to show up if the second press had started
        // another wait.
        f.Rt.Frames(240);
        Assert.Single(f.Recorder.Messages);
        Assert.Equal(-30f, unload.Value);
    }

    [Fact]
    public void At_time_scale_0_the_body_still_tips_but_the_win_waits_for_game_time()
    {
        var f = new HaulFixture();
        var unload = f.AddUnload();
        f.Touch();
        // Stopped before the press, so the whole tipping runs without game time passing.
        f.Rt.Time.TimeScale = 0;
        unload.unloading();
        // Thirty frames to tip and one to start the pour, the same count as at normal speed,
        // because the body turns per frame and not per second.
        f.Rt.Frames(31);
        Assert.Equal(-30f, unload.Value);
        Assert.True(f.Fall.IsEmitting);
        f.Rt.Frames(600);
        Assert.Empty(f.Recorder.Messages);
        f.Rt.Time.TimeScale = 1;
        // About 2.02 s of game time. None of the 600 stopped frames may have counted towards the
        // wait.
        f.Rt.Frames(121);
        Assert.Single(f.Recorder.Messages);
    }

    [Fact]
    public void A_load_effect_already_playing_is_not_started_again()
    {
        var f = new HaulFixture();
        var unload = f.AddUnload();
        f.Fall.Play();
        // Lets some particles out first; without them the stopped effect would have nothing left
        // in the air and would not count as playing.
        f.Rt.Frames(3);
        f.Fall.Stop(); // still playing: its particles are in the air
        Assert.True(f.Fall.IsPlaying);
        f.Touch();
        unload.unloading();
        f.Rt.Frames(31);
        // The pour is due by now. Had the component started the effect again, it would be
        // emitting.
        Assert.False(f.Fall.IsEmitting);
    }
}

/// <summary>Both arrival points park by copying the marks' local values. With the marks under another parent than
/// the vehicles (a depot turned and moved apart from the yard), a world copy would put them somewhere else.</summary>
public class ParkingTests
{
    [Theory]
    [InlineData("Unload")]
    [InlineData("Market")]
    public void A_mark_under_another_parent_gives_its_local_pose_not_its_world_pose(string point)
    {
        var f = new HaulFixture();
        var depot = f.Rt.CreateObject("Depot");
        // The marks move over with their local values kept, so only their world poses change. The
        // yard and the depot are about 95 m apart, which makes a world copy easy to tell from a
        // local one.
        depot.Transform.SetPositionAndRotation(new Vector3(-25, 0, 60), Transform.Euler(0, -40, 0));
        f.TractorMark.Transform.SetParent(depot.Transform, keepWorldPose: false);
        f.TrolleyMark.Transform.SetParent(depot.Transform, keepWorldPose: false);
        // Both components have to park in the same way, so one test body serves both and the
        // string picks which one is added.
        if (point == "Unload")
        {
            f.AddUnload();
        }
        else
        {
            var m = f.Point.AddComponent<Market>();
            (m.tracor, m.trolley, m.tractorPos, m.TrolleyPos, m.dialog) = (f.Tractor.Object, f.Trolley, f.TractorMark, f.TrolleyMark, f.Shown);
            f.Rt.Frames();
        }
        f.Touch();

        HaulFixture.AssertParkedOn(f.Tractor.Object, f.TractorMark);
        HaulFixture.AssertParkedOn(f.Trolley, f.TrolleyMark);
        // Guards the test itself: if the parents coincided, local and world copies would give the
        // same result and the checks above could not tell them apart.
        Assert.True(Vector3.Distance(f.TractorMark.Transform.Position, f.Tractor.Object.Transform.Position) > 10f);
    }
}

public class MarketTests
{
    /// <summary>
    /// Adds a Market to the fixture's point with a dialog of its own, initially hidden, and runs
    /// one frame so that the component has started before a test calls Touch.
    /// </summary>
    private static (HaulFixture f, Market m, SceneObject dialog) Scene()
    {
        var f = new HaulFixture();
        var dialog = f.Rt.CreateObject("MarketDialog");
        dialog.SetActive(false);
        var m = f.Point.AddComponent<Market>();
        m.tracor = f.Tractor.Object;
        m.trolley = f.Trolley;
        m.dialog = dialog;
        m.tractorPos = f.TractorMark;
        m.TrolleyPos = f.TrolleyMark;
        f.Rt.Frames();
        return (f, m, dialog);
    }

    [Fact]
    public void The_first_arrival_parks_and_freezes_both_shows_the_dialog_and_wins_5_s_later()
    {
        var (f, _, dialog) = Scene();
        // They roll in: frozen on arrival, they must stay on their marks rather than coast on off them.
        f.Tractor.Object.GetComponent<RigidBody>()!.Velocity = new Vector3(0, 0, 3);
        f.Trolley.GetComponent<RigidBody>()!.Velocity = new Vector3(0, 0, 3);
        f.Touch();
        // Read after the two frames of Touch, so slightly later than the real arrival. The
        // tolerance of 0.04 below covers those two frames, about 0.033 s.
        float arrived = f.Rt.Time.TimeSinceLevelLoad;
        HaulFixture.AssertParkedOn(f.Tractor.Object, f.TractorMark);
        HaulFixture.AssertParkedOn(f.Trolley, f.TrolleyMark);
        Assert.True(dialog.ActiveSelf);
        // the controls are left alone: the level controller hides them when the level ends
        Assert.True(f.Controls.ActiveSelf);

        // 294 frames are 4.9 s, before the win is due; the six after them complete the 5 s.
        f.Rt.Frames(60 * 5 - 6);
        Assert.Empty(f.Recorder.Messages);
        f.Rt.Frames(6);
        var (id, at) = Assert.Single(f.Recorder.Messages);
        Assert.Equal(1, id);
        Assert.Equal(arrived + 5f, at, 0.04f);
        // Checked again after the whole wait, since a body that was placed but not frozen would
        // have rolled off by now.
        HaulFixture.AssertParkedOn(f.Tractor.Object, f.TractorMark);
        HaulFixture.AssertParkedOn(f.Trolley, f.TrolleyMark);
    }

    [Fact]
    public void The_delivered_card_makes_way_for_the_result_dialog_when_the_level_ends()
    {
        var (f, _, _) = Scene();
        var canvas = f.Rt.CreateObject("Canvas");
        var card = Furrow.Game.Scenes.Builders.HaulSites.MarketDialog(canvas);
        card.SetActive(true);
        // The card has to stay up while the level is running, so half a second passes before the
        // level is ended.
        f.Rt.Frames(30);
        Assert.True(card.ActiveSelf);
        // Stands in for the level controller ending the level. The flag is static, so the finally
        // block clears it for the tests that follow.
        Furrow.Game.Level.GameController.IsGameOver = true;
        try
        {
            f.Rt.Frames();
            Assert.False(card.ActiveSelf);
        }
        finally
        {
            Furrow.Game.Level.GameController.IsGameOver = false;
        }
    }

    [Fact]
    public void Only_the_first_collider_counts()
    {
        var (f, m, dialog) = Scene();
        f.Touch();
        // The dialog is hidden and the trolley's mark moved, so another arrival would show as a
        // visible dialog or as a trolley that follows the mark.
        dialog.SetActive(false);
        f.TrolleyMark.Transform.LocalPosition += new Vector3(0, 0, 5);
        f.Touch("Bed");
        Assert.False(dialog.ActiveSelf);
        Assert.NotEqual(f.TrolleyMark.Transform.LocalPosition, f.Trolley.Transform.LocalPosition);
        // Six seconds outlast the 5 s wait of either touch, so a second countdown would have sent
        // its own message by now.
        f.Rt.Frames(60 * 6);
        Assert.Single(f.Recorder.Messages);
        Assert.True(m.Arrived);
    }

    [Fact]
    public void The_win_waits_for_game_time()
    {
        var (f, _, _) = Scene();
        f.Touch();
        f.Rt.Time.TimeScale = 0;
        // Ten seconds of frames at time scale 0, twice the wait, must bring nothing.
        f.Rt.Frames(60 * 10);
        Assert.Empty(f.Recorder.Messages);
        f.Rt.Time.TimeScale = 1;
        // Exactly 5 s is enough, because Touch had already used up a little of the wait before
        // time was stopped.
        f.Rt.Frames(60 * 5);
        Assert.Single(f.Recorder.Messages);
    }
}

public class TrailerScriptTests
{
    /// <summary>
    /// Builds a trolley with four wheels, their meshes and the object whose rotation the meshes
    /// copy. It runs no frame, leaving the first one to the test.
    /// </summary>
    private static (Runtime rt, TrailerScript script, WheelCollider[] wheels, Transform[] meshes, SceneObject axle, RigidBody body) Scene(bool mass)
    {
        var rt = NewRuntime();
        var trolley = rt.CreateObject("trailer");
        var body = trolley.AddComponent<RigidBody>();
        body.IsKinematic = true;
        rt.CreateObject("Frame", trolley.Transform).AddComponent<BoxCollider>().Size = new Vector3(2, 0.5f, 4);
        var axle = rt.CreateObject("Axles", trolley.Transform);
        // A tilt of 12 degrees makes the copied rotation differ from the one a new mesh starts
        // with.
        axle.Transform.LocalRotation = Transform.Euler(0, 0, 12);
        var wheels = new WheelCollider[4];
        var meshes = new Transform[4];
        var script = trolley.AddComponent<TrailerScript>();
        script.wheeldata = new TrailerScript.WheelData[4];
        for (int i = 0; i < 4; i++)
        {
            wheels[i] = rt.CreateObject($"Wheel{i}", trolley.Transform).AddComponent<WheelCollider>();
            meshes[i] = rt.CreateObject($"Tyre{i}", trolley.Transform).Transform;
            script.wheeldata[i] = new TrailerScript.WheelData { wheelCollider = wheels[i], Wheelmesh = meshes[i] };
        }
        // Despite the field's name this is a plain object without a wheel collider; the script
        // reads its local rotation.
        script.wheelColider = axle;
        script.mass = mass;
        script.center = new Vector3(0, 0.9f, -0.3f);
        return (rt, script, wheels, meshes, axle, body);
    }

    [Fact]
    public void Every_frame_each_wheel_gets_a_motor_torque_of_one_and_each_mesh_the_reference_rotation()
    {
        var (rt, _, wheels, meshes, axle, _) = Scene(mass: false);
        rt.Frames();
        // Cleared by hand after the first frame. The torque being 1 again afterwards shows that it
        // is written per frame and not just at the start.
        wheels[2].MotorTorque = 0;
        rt.Frames();
        Assert.All(wheels, w => Assert.Equal(1f, w.MotorTorque));
        Assert.All(meshes, m => Assert.Equal(axle.Transform.LocalRotation, m.LocalRotation));
        // Changing the source after the meshes have copied it once shows that they keep following
        // it.
        axle.Transform.LocalRotation = Transform.Euler(40, 0, 0);
        rt.Frames();
        Assert.All(meshes, m => Assert.Equal(axle.Transform.LocalRotation, m.LocalRotation));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_centre_of_mass_is_held_at_center_only_when_mass_is_set(bool mass)
    {
        var (rt, _, _, _, _, body) = Scene(mass);
        rt.Frames();
        // Overwrites the value the script may have set. With mass on, the next frame restores
        // center; with it off, (0, 2, 2) has to remain.
        body.CenterOfMass = new Vector3(0, 2, 2);
        rt.Frames();
        Assert.Equal(mass ? new Vector3(0, 0.9f, -0.3f) : new Vector3(0, 2, 2), body.CenterOfMass);
    }
}

public class SceneryMotionTests
{
    [Fact]
    public void A_camera_zone_looks_at_its_second_target_while_entered_and_back_at_the_first_when_anything_leaves()
    {
        var rt = NewRuntime();
        var follow = rt.CreateObject("Main Camera").AddComponent<Engine.Vehicles.FollowCamera>();
        var home = rt.CreateObject("Tractor");
        var wide = rt.CreateObject("SiloCamera");
        follow.Target = home.Transform;
        var zone = rt.CreateObject("SiloView");
        var box = zone.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Size = new Vector3(6, 4, 6);
        var view = zone.AddComponent<View>();
        view.target = home;
        view.tempTarget = wide;
        rt.Frames();

        // Makes a kinematic body with a collider, standing where it is put, so that entering and
        // leaving happen only when the test moves it.
        SceneObject Mover(string name, Vector3 at)
        {
            var o = rt.CreateObject(name);
            o.Transform.Position = at;
            o.AddComponent<RigidBody>().IsKinematic = true;
            o.AddComponent<BoxCollider>();
            return o;
        }
        var a = Mover("Chassis", new Vector3(0, 0, 20));
        var b = Mover("TrolleyFrame", new Vector3(0, 0, 30));
        rt.Frames(2);
        Assert.Same(home.Transform, follow.Target);

        a.Transform.Position = Vector3.Zero;
        rt.Frames(2);
        Assert.Same(wide.Transform, follow.Target);
        // At x = 1 this one is inside the zone too, which reaches 3 m to each side. The zone
        // therefore still holds a body when the first one leaves.
        b.Transform.Position = new Vector3(1, 0, 0);
        rt.Frames(2);
        a.Transform.Position = new Vector3(0, 0, 20);
        rt.Frames(2);
        Assert.Same(home.Transform, follow.Target); // although the trolley is still inside
    }

    [Fact]
    public void Water_scrolls_with_game_time_on_its_own_surface_and_stands_still_at_time_scale_0()
    {
        var rt = NewRuntime();
        // Handed to the renderer but also kept here, so the test can tell whether scrolling alters
        // the shared material or one that belongs to the pond.
        var shared = new Material("water") { TextureScale = new Vector2(2, 2) };
        var pond = rt.CreateObject("PondWater");
        var r = pond.AddComponent<MeshRenderer>();
        r.Material = shared;
        pond.AddComponent<WaterEffects>().speed = 0.05f;
        rt.Frames(120);
        float t = rt.Time.TimeSinceStart;
        // The offset is compared exactly with total time × speed, about 2 s × 0.05 = 0.1 here. It
        // is worked out from the clock, so adding up small steps would risk rounding differences.
        Assert.Equal(new Vector2(0, t * 0.05f), r.Material!.TextureOffset);
        Assert.Equal(new Vector2(2, 2), r.Material.TextureScale);
        // Other surfaces using this material must not start to move along with the pond.
        Assert.Equal(Vector2.Zero, shared.TextureOffset);

        rt.Time.TimeScale = 0;
        var before = r.Material.TextureOffset;
        rt.Frames(60);
        Assert.Equal(before, r.Material.TextureOffset);
    }

    [Fact]
    public void Vane_and_sails_turn_a_fixed_amount_every_frame_even_at_time_scale_0()
    {
        var rt = NewRuntime();
        var vane = rt.CreateObject("Vane");
        vane.AddComponent<Rotate>().value = 2;
        var sails = rt.CreateObject("Sails");
        sails.Transform.LocalRotation = Transform.Euler(0, 90, 0); // the turn is about its own axis
        sails.AddComponent<Rotatescript>().Speed = 8;
        rt.Time.TimeScale = 0;
        rt.Frames(10);
        // Ten frames at a value of 2 give 20 degrees, so the value is in degrees per frame.
        Assert.Equal(20f, vane.Transform.LocalEulerAngles.Y, 3);
        // The starting turn comes first in the product and the 20 degrees about Z second, which
        // makes Z the sails' own axis. A speed of 8 gives 2 degrees per frame, a quarter of the
        // value.
        var expected = Transform.Euler(0, 90, 0) * Transform.Euler(0, 0, 20);
        Assert.True(Quaternion.Dot(expected, sails.Transform.LocalRotation) > 0.99999f);
    }
}

public class GrainLoadTests
{
    [Fact]
    public void The_load_sinks_only_while_the_grain_pours_stands_still_at_time_scale_0_and_stops_the_stream_when_empty()
    {
        var rt = NewRuntime();
        var bed = rt.CreateObject("Tipper");
        // The stream is a sibling of the grain and not its child, so hiding the emptied grain does
        // not hide the stream as well.
        var fx = rt.CreateObject("GrainFall", bed.Transform).AddComponent<ParticleEffect>();
        var grain = rt.CreateObject("Grain", bed.Transform);
        // A starting height other than 1 shows that the load sinks in proportion to its own scale
        // and does not assume a height of 1.
        grain.Transform.LocalScale = new Vector3(1, 2, 1);
        rt.CreateObject("GrainHeap", grain.Transform);
        var load = grain.AddComponent<GrainLoad>();
        load.pour = fx;
        load.seconds = 2f;
        // One second without pouring, half the time a full pour takes, must leave the scale
        // untouched.
        rt.Frames(60);
        Assert.Equal(new Vector3(1, 2, 1), grain.Transform.LocalScale);

        fx.Play();
        rt.Frames(60);
        Assert.Equal(1f, grain.Transform.LocalScale.Y, 0.05f); // half of 2 after 1 s of a 2 s pour
        Assert.Equal(1f, grain.Transform.LocalScale.X);

        rt.Time.TimeScale = 0;
        // Two seconds of stopped time, as long as the whole pour. The load must hold its height
        // and the stream must not be cut off.
        rt.Frames(120);
        Assert.Equal(1f, grain.Transform.LocalScale.Y, 0.05f);
        Assert.True(fx.IsEmitting);

        rt.Time.TimeScale = 1;
        // The remaining second of the pour, plus two frames of slack. Once empty, the load stops
        // the stream and hides itself.
        rt.Frames(62);
        Assert.False(fx.IsEmitting);
        Assert.False(grain.ActiveSelf);
    }
}
