/*
 * Plays the on-foot part of the game in a headless runtime, stepping it frame by frame and
 * checking the scene's objects in between. FreeDrive holds one runtime per instance: its
 * constructor installs the game, loads a scene and runs a frame, and the tests then act through
 * simulated touches, the joystick, key input or by moving transforms. A test that needs the world
 * running calls StartPlaying first, which clicks the objective banner away. Ride.inside is static,
 * so unlike the scene's objects it is not tied to one runtime.
 */
using System.Numerics;
using Furrow.Engine.Core;
using Furrow.Engine.Hosting;
using Furrow.Engine.Physics;
using Furrow.Engine.Rendering;
using Furrow.Engine.Storage;
using Furrow.Engine.Vehicles;
using Furrow.Game.Controls;
using Furrow.Game.Scenes;
using Furrow.Raylib.Input;

namespace Furrow.Scenarios.Tests;

/// <summary>Free drive (scene 14) played headless on foot: the walk to the tractor, boarding, a drive and getting out.</summary>
public class OnFootTests
{
    /// <summary>
    /// Simulated seconds per frame. Frame counts below divide by 60 to give time, so Frames(30) is
    /// half a second and Frames(120) is two.
    /// </summary>
    private const float Dt = 1f / 60;

    private sealed class FreeDrive
    {
        /// <summary>
        /// The store is created with the runtime, so progress saved in one test is not there for
        /// the next. ThrowOnError is set, and some tests also check that ErrorCount stayed at 0.
        /// </summary>
        public Runtime Rt { get; } = new(new RuntimeOptions { Store = new MemoryStore(), ThrowOnError = true, Platform = PlatformIds.Desktop });

        /// <summary>
        /// The game must be installed before a scene is loaded. The single frame at the end means a
        /// test first sees the scene after one update, not in its bare loaded state.
        /// </summary>
        public FreeDrive(int buildIndex = BuildIndex.FreeDrive)
        {
            GameSetup.Install(Rt);
            Rt.Scenes.LoadImmediately(buildIndex);
            Rt.Frame(Dt);
        }

        /// <summary>
        /// Searches inactive objects too, because many checks are about buttons and panels that are
        /// switched off. A missing name throws with that name in the message, which is easier to
        /// trace than a null reference later on.
        /// </summary>
        public SceneObject Obj(string name) => Rt.Scenes.FindIncludingInactive(name) ?? throw new InvalidOperationException($"no '{name}'");
        public SceneObject Farmer => Obj("Farmer");
        public SceneObject Tractor => Obj("Tractor");
        public Ride Ride => Obj("RideManager").GetComponent<Ride>()!;
        public FollowCamera Follow => Obj("Main Camera").GetComponent<FollowCamera>()!;

        public void Frames(int n)
        {
            for (int i = 0; i < n; i++) Rt.Frame(Dt);
        }

        /// <summary>Past the objective banner, so the world runs.</summary>
        public void StartPlaying()
        {
            // Waits 90 frames for the banner to be up, clicks its button and gives the game 10
            // frames to react. The 60 passed to the runner agrees with Dt, and the script's output
            // is discarded.
            var runner = new ScriptRunner("test", ["wait 90", "click \"ObjectiveOk\"", "wait 10"], 60, TextWriter.Null);
            while (runner.BeforeFrame(Rt))
            {
                Rt.Frame(Dt);
                runner.AfterFrame();
            }
            // The runner keeps its error and failure instead of throwing, so both are checked
            // here. The time scale of 1 then proves that the world is running before the test goes
            // on.
            Assert.Null(runner.Error);
            Assert.Null(runner.Failure);
            Assert.Equal(1f, Rt.Time.TimeScale);
        }

        /// <summary>A finger down on a control's centre for one frame and up the next.</summary>
        public void Tap(string name)
        {
            // Uses up two frames: the press must be seen in one frame and the release in a later
            // one to count as a tap. Touch id 5 differs from the ids 6 and 7 that tests hold down
            // themselves.
            var at = Rt.Ui.ScreenPointOf(Obj(name)) ?? throw new InvalidOperationException($"'{name}' is not on screen");
            Rt.Input.Device.SetTouch(5, at);
            Rt.Frame(Dt);
            Rt.Input.Device.ReleaseTouch(5);
            Rt.Frame(Dt);
        }

        /// <summary>Degrees the farmer has to turn right to face the tractor.</summary>
        public float BearingToTractor()
        {
            var to = Tractor.Transform.Position - Farmer.Transform.Position;
            var f = Farmer.Transform.Forward;
            // Both angles are headings measured from +Z towards +X, hence Atan2(X, Z).
            // IEEERemainder wraps the difference to the half turn either side of zero: wanting 170
            // degrees while facing -170 gives 340, which becomes -20, a short turn to the left
            // instead of a long one to the right.
            float want = MathF.Atan2(to.X, to.Z), have = MathF.Atan2(f.X, f.Z);
            return MathF.IEEERemainder(want - have, MathF.Tau) * 180 / MathF.PI;
        }

        /// <summary>Walks with the stick: forward and right until he faces the tractor, then straight at it until the get-in button shows.</summary>
        public int WalkToTractor()
        {
            var device = Rt.Input.Device;
            int frames = 0;
            // Two degrees is close enough to walk straight at the tractor. The 600 frame limit (10
            // s) keeps a farmer who never comes round from hanging the test.
            while (MathF.Abs(BearingToTractor()) > 2f && frames < 600)
            {
                // The stick is pushed forward as well as sideways, since he does not start to turn
                // while standing. The side is chosen afresh each frame, so an overshoot is steered
                // back.
                device.SetJoystick(new Vector2(BearingToTractor() > 0 ? 1 : -1, 1));
                Rt.Frame(Dt);
                frames++;
            }
            // The frame count carries on from the turning loop, so 1200 is the limit for both
            // parts together, 20 s. Running out of frames raises nothing here; the caller has to
            // check that the button appeared.
            while (!Obj("RideButton").ActiveSelf && frames < 1200)
            {
                device.SetJoystick(new Vector2(0, 1));
                Rt.Frame(Dt);
                frames++;
            }
            // Null lets go of the stick, and one more frame lets the game see that. This frame is
            // not in the returned count.
            device.SetJoystick(null);
            Rt.Frame(Dt);
            return frames;
        }
    }

    /// <summary>
    /// The banner is left up here, so these checks describe the scene as it is shown at load.
    /// ActiveInHierarchy asks that the object and its parents are on, while a false ActiveSelf
    /// shows that the object itself was switched off and is not just hidden by a parent.
    /// </summary>
    [Theory]
    [InlineData(BuildIndex.FreeRoamA)]
    [InlineData(BuildIndex.FreeDrive)]
    [InlineData(BuildIndex.FreeRoamB)]
    [InlineData(BuildIndex.FreeRoamC)]
    public void Every_free_roam_map_starts_on_foot_beside_a_frozen_tractor_with_the_camera_on_the_farmer(int buildIndex)
    {
        var level = new FreeDrive(buildIndex);
        level.Frames(30);

        var farmer = level.Farmer;
        Assert.True(farmer.ActiveInHierarchy);
        Assert.True(level.Obj("driverControls").ActiveInHierarchy);
        Assert.False(level.Obj("controls").ActiveSelf);
        Assert.False(level.Obj("RideButton").ActiveSelf);
        Assert.True(level.Tractor.GetComponent<RigidBody>()!.IsKinematic);
        Assert.False(level.Tractor.GetComponent<Rotation>()!.Enabled);
        Assert.Same(farmer.Transform, level.Follow.Target);
        // On foot the camera follows closer and lower than in the tractor, where the boarding test
        // expects 8 and 4.
        Assert.Equal((5f, 2.5f), (level.Follow.Distance, level.Follow.Height));
        // A few metres off, standing on the ground (not sunk into it), playing his idle clip.
        float apart = Vector3.Distance(farmer.Transform.Position, level.Tractor.Transform.Position);
        Assert.InRange(apart, 3f, 6f);
        Assert.True(farmer.GetComponent<CharacterMover>()!.IsGrounded);
        Assert.InRange(farmer.Transform.Position.Y, -0.1f, 0.1f);
        Assert.True(farmer.GetComponent<Animation>()!.IsPlaying("idle"));
        // His arrow shows him the tractor; the tractor's own waits for him to get in.
        Assert.True(farmer.Transform.Find("aerrow")!.SceneObject.ActiveInHierarchy);
        Assert.False(level.Tractor.Transform.Find("aerrow")!.SceneObject.ActiveSelf);
        Assert.Equal(0, level.Rt.ErrorCount);
    }

    [Fact]
    public void The_farmer_walks_to_the_tractor_gets_in_drives_off_and_gets_out_again()
    {
        var level = new FreeDrive();
        level.StartPlaying();
        var farmer = level.Farmer;
        var tractor = level.Tractor;
        var body = tractor.GetComponent<RigidBody>()!;
        var start = farmer.Transform.Position;

        // Turning first (a turn only starts while he walks), then straight on: the get-in button comes within 2 m.
        float bearing = level.BearingToTractor();
        // Guards the test itself: if he started out facing the tractor, the turning half of
        // WalkToTractor would go untested.
        Assert.True(MathF.Abs(bearing) > 10, $"he should have to turn, bearing {bearing}");
        level.WalkToTractor();
        Assert.True(level.Obj("RideButton").ActiveInHierarchy);
        Assert.True(level.Ride.Near < 2f);
        Assert.True(Vector3.Distance(start, farmer.Transform.Position) > 1f);
        // The stick has been let go for one frame by now, but the walk clip is still playing
        // because he finishes his stride.
        Assert.True(farmer.GetComponent<Animation>()!.IsPlaying("walk"));
        Assert.True(level.Obj("RideObjective").ActiveInHierarchy);
        Assert.Equal("Hop in and take the tractor for a spin!", level.Obj("RideObjectiveText").GetComponent<Furrow.Engine.UI.TextLabel>()!.Text);

        // Boarding through the button.
        var boardedAt = tractor.Transform.InverseTransformPoint(farmer.Transform.Position);
        level.Tap("RideButton");
        Assert.True(Ride.inside);
        Assert.False(farmer.ActiveSelf);
        Assert.False(level.Obj("RideButton").ActiveSelf);
        Assert.True(level.Obj("LeaveButton").ActiveInHierarchy);
        Assert.True(level.Obj("controls").ActiveInHierarchy);
        Assert.False(level.Obj("driverControls").ActiveSelf);
        Assert.True(tractor.GetComponent<Rotation>()!.Enabled);
        Assert.False(body.IsKinematic);
        Assert.Same(tractor.Transform, level.Follow.Target);
        Assert.Equal((8f, 4f), (level.Follow.Distance, level.Follow.Height));
        Assert.True(tractor.Transform.Find("aerrow")!.SceneObject.ActiveInHierarchy);
        // The popup that said to get in goes with the boarding, not seconds later.
        level.Frames(70);
        Assert.False(level.Obj("RideObjective").ActiveSelf);

        // The accelerator drives it off.
        var parked = tractor.Transform.Position;
        var race = level.Rt.Ui.ScreenPointOf(level.Obj("Race"))!.Value;
        level.Rt.Input.Device.SetTouch(6, race);
        level.Frames(120);
        level.Rt.Input.Device.ReleaseTouch(6);
        level.Frames(2);
        // The dot product counts only the metres gained along the way the tractor faces, so
        // sliding sideways adds nothing and rolling backwards counts as negative.
        float driven = Vector3.Dot(tractor.Transform.Position - parked, tractor.Transform.Forward);
        Assert.True(driven > 2f, $"the tractor went {driven} m");
        level.Frames(120);

        // Getting out: the farmer steps out where he got in, and a second later the tractor is frozen.
        level.Tap("LeaveButton");
        Assert.False(Ride.inside);
        Assert.True(farmer.ActiveInHierarchy);
        Assert.Null(farmer.Transform.Parent);
        Assert.True(Vector3.Distance(boardedAt, tractor.Transform.InverseTransformPoint(farmer.Transform.Position)) < 0.3f);
        Assert.True(level.Obj("driverControls").ActiveInHierarchy);
        Assert.False(level.Obj("controls").ActiveSelf);
        Assert.Same(farmer.Transform, level.Follow.Target);
        Assert.False(tractor.Transform.Find("aerrow")!.SceneObject.ActiveSelf);
        // Half a second after getting out the tractor must still be free and the button still
        // there. The next 35 frames bring the total to 65, just over one second, by which time the
        // freeze has to have happened.
        level.Frames(30);
        Assert.False(body.IsKinematic);
        Assert.True(level.Obj("LeaveButton").ActiveSelf);
        level.Frames(35);
        Assert.True(body.IsKinematic);
        Assert.False(level.Obj("LeaveButton").ActiveSelf);
        var frozen = tractor.Transform.Position;
        level.Frames(60);
        // Exact equality is meant: a kinematic body must not creep at all in a further second, not
        // even by a rounding error.
        Assert.Equal(frozen, tractor.Transform.Position);
        Assert.Equal(0, level.Rt.ErrorCount);
    }

    [Theory]
    [InlineData(BuildIndex.FreeDrive)]
    [InlineData(8)]    // level 6: the tractor with its trolley
    [InlineData(11)]   // level 9: the tractor in the yard
    public void Get_in_shows_within_reach_of_the_vehicles_sides_nose_and_rear_and_the_readout_counts_down_to_it(int buildIndex)
    {
        var level = new FreeDrive(buildIndex);
        level.StartPlaying();
        var ride = level.Ride;
        var area = ride.boardingArea!;
        var progress = level.Rt.Scenes.FindFirst<Furrow.Game.Level.MissionProgress>()!;
        // The boarding box is the vehicle's body widened by BoardingMargin, so taking the margin
        // off gives the half width in X and the half length in Y. The distances below are then
        // measured from the bodywork, whatever the size of the vehicle.
        var body = ride.boardingHalfSize - new Vector2(Furrow.Game.Scenes.Builders.DriverBuilder.BoardingMargin);
        // Metres out from the vehicle's body, and which way: beside either side, off the nose, behind the rear.
        (float Out, Vector3 Dir, bool Shows)[] spots =
        [
            (2.3f, -Vector3.UnitX, true), (2.3f, Vector3.UnitX, true), (2.3f, Vector3.UnitZ, true), (2.3f, -Vector3.UnitZ, true),
            (1.0f, -Vector3.UnitX, true), (3.2f, -Vector3.UnitX, false), (3.2f, -Vector3.UnitZ, false),
        ];
        foreach (var (outward, dir, shows) in spots)
        {
            // The direction picks which half size to add. For -X and 2.3 m out the local point is
            // -(body.X + 2.3) on X and 0 on Z; for +Z it is body.Y + 2.3 on Z.
            var local = dir * (MathF.Abs(dir.X) > 0 ? body.X + outward : body.Y + outward);
            var at = area.TransformPoint(local);
            // Only X and Z come from the spot. He keeps his own height, so the move does not lift
            // him or sink him into the ground.
            level.Farmer.Transform.Position = new Vector3(at.X, level.Farmer.Transform.Position.Y, at.Z);
            level.Frames(1);
            string where = $"scene {buildIndex}: {outward} m out towards {dir}";
            Assert.True(level.Obj("RideButton").ActiveInHierarchy == shows, $"{where}: the get-in button {(shows ? "does not show" : "shows")} (near {ride.Near:F2})");
            // The readout says how far is left to walk until the button: nothing once it is up.
            int figure = progress.Measure();
            // The whole-number readout and the button have to agree: 0 exactly when the button
            // shows, and at least 1 while there is still some way to walk.
            Assert.True(shows ? figure == 0 : figure >= 1, $"{where}: the readout says {figure} m");
        }
    }

    [Theory]
    [InlineData(BuildIndex.FreeDrive)]
    [InlineData(8)]
    [InlineData(11)]
    public void On_foot_beside_the_vehicle_the_camera_is_never_inside_the_farmer_or_the_vehicle(int buildIndex)
    {
        var level = new FreeDrive(buildIndex);
        level.StartPlaying();
        var ride = level.Ride;
        var area = ride.boardingArea!;
        var physics = level.Rt.Physics;
        var farmer = level.Farmer.Transform;
        var camera = level.Obj("Main Camera").Transform;
        // Two metres off each side and end, facing every way round: the camera 5 m behind him must find room.
        for (float gx = -8; gx <= 8; gx += 1f)
        for (float gz = -10; gz <= 10; gz += 1f)
            for (int heading = 0; heading < 360; heading += 45)
            {
                var local = new Vector3(gx, 0, gz);
                var dir = local;
                // Taking off the margin less 0.4 leaves the body's half size plus 0.4 m, roughly
                // the room he needs to stand beside it. Spots inside that box are skipped, and so
                // are those more than 3 m beyond it.
                var half = ride.boardingHalfSize - new Vector2(Furrow.Game.Scenes.Builders.DriverBuilder.BoardingMargin - 0.4f);
                if (MathF.Abs(gx) < half.X && MathF.Abs(gz) < half.Y) continue;
                if (MathF.Abs(gx) > half.X + 3 || MathF.Abs(gz) > half.Y + 3) continue;
                var at = area.TransformPoint(local);
                // Where a trolley stands behind the tractor he cannot stand either.
                if (physics.IsInsideSolid(at + Vector3.UnitY * 0.3f) || physics.IsInsideSolid(at + Vector3.UnitY * 1.2f)) continue;
                farmer.SetPositionAndRotation(new Vector3(at.X, farmer.Position.Y, at.Z), Transform.Euler(0, heading, 0));
                // The farmer has just been teleported, so the camera is snapped to him instead of
                // being left to travel from the last spot. The 20 frames then let it settle before
                // it is judged.
                level.Follow.Snap();
                level.Frames(20);
                var c = camera.Position;
                string where = $"scene {buildIndex}: farmer off {dir} facing {heading}";
                Assert.False(physics.IsInsideSolid(c), $"{where}: the camera is inside something at {c}");
                float fromFarmer = new Vector2(c.X - farmer.Position.X, c.Z - farmer.Position.Z).Length();
                float above = c.Y - farmer.Position.Y;
                // Clear of his body (feet to head) and not down at his knees.
                float clear = new Vector2(fromFarmer, MathF.Max(0f, above - 1.8f)).Length();
                Assert.True(clear > 0.7f && above > 0.8f, $"{where}: the camera is {fromFarmer:F2} m from him, {above:F2} m up");
            }
    }

    /// <summary>
    /// Driving and walking have separate sets of controls, and pausing hides the one in use.
    /// Resuming must bring back the set that fits what the player is doing, so the pedal is checked
    /// as well as the joystick.
    /// </summary>
    [Fact]
    public void Resuming_from_pause_on_foot_brings_back_the_joystick_and_not_the_pedals()
    {
        var level = new FreeDrive();
        level.StartPlaying();
        level.Tap("PauseButton");
        Assert.True(level.Obj("PauseDialoge").ActiveSelf);
        Assert.False(level.Obj("Joystick").ActiveInHierarchy);
        level.Tap("ResumeButton");
        Assert.True(level.Obj("Joystick").ActiveInHierarchy);
        Assert.False(level.Obj("Race").ActiveInHierarchy);
    }

    [Fact]
    public void Dragging_the_on_screen_joystick_up_walks_the_farmer_forwards()
    {
        var level = new FreeDrive();
        level.StartPlaying();
        var farmer = level.Farmer.Transform;
        var start = farmer.Position;
        var centre = level.Rt.Ui.ScreenPointOf(level.Obj("Joystick"))!.Value;
        var device = level.Rt.Input.Device;
        // The finger first goes down on the centre and is moved a frame later, so the game sees a
        // drag that began on the stick. Multiplying by the UI scale keeps it at 60 layout units on
        // a screen of another size.
        device.SetTouch(7, centre);
        level.Frames(1);
        device.SetTouch(7, centre + new Vector2(0, 60 * level.Rt.Ui.Scale));
        level.Frames(61);
        var anim = level.Farmer.GetComponent<Animation>()!;
        Assert.True(anim.IsPlaying("walk"));
        var knob = level.Obj("JoystickKnob").GetComponent<Furrow.Engine.UI.UiRect>()!;
        // Touch positions grow upwards while UI positions grow downwards, so a finger moved by +Y
        // gives the knob a negative Y.
        Assert.True(knob.Position.Y < 0, "the knob follows the finger up");
        device.ReleaseTouch(7);
        level.Frames(2);
        float walked = Vector3.Dot(farmer.Position - start, farmer.Forward);
        // About one second of walking, so the range is also his speed in metres per second. The
        // keyboard test expects the same range, which ties both kinds of input to one pace.
        Assert.InRange(walked, 1.3f, 1.6f);
        // Standing still again, he finishes his stride and goes back to idle instead of walking on the spot.
        level.Frames(60);
        Assert.False(anim.IsPlaying("walk"));
        Assert.True(anim.IsPlaying("idle"));
        Assert.Equal(Vector2.Zero, knob.Position);
    }

    /// <summary>
    /// Sets the stick on the device without any touch, so the knob has to follow the stick's value
    /// and not a finger. Letting go with null must bring it back to the exact centre.
    /// </summary>
    [Fact]
    public void Keys_pushing_the_stick_move_its_knob_too()
    {
        var level = new FreeDrive();
        level.StartPlaying();
        var knob = level.Obj("JoystickKnob").GetComponent<Furrow.Engine.UI.UiRect>()!;
        level.Rt.Input.Device.SetJoystick(new Vector2(1, 0));
        level.Frames(2);
        Assert.True(knob.Position.X > 0);
        level.Rt.Input.Device.SetJoystick(null);
        level.Frames(2);
        Assert.Equal(Vector2.Zero, knob.Position);
    }

    [Fact]
    public void The_window_hosts_walking_keys_walk_the_farmer_and_the_accelerator_key_touches_nothing_on_foot()
    {
        var level = new FreeDrive();
        level.StartPlaying();
        var farmer = level.Farmer.Transform;
        var start = farmer.Position;
        var keys = new TouchControls();
        // Up and W are both the walking key and the accelerator key: on foot only the walk may come of it.
        var held = new PlayerControls { Walk = new Vector2(0, 1), Accelerate = true };
        for (int i = 0; i < 60; i++)
        {
            // The controls are applied before each frame, so the frame that follows already sees
            // the keys.
            keys.Apply(level.Rt, held, Dt);
            level.Rt.Frame(Dt);
        }
        // The accelerator key would show up as a touch on the screen, so a count of zero proves
        // that it pressed nothing while he was on foot.
        Assert.Equal(0, level.Rt.Input.TouchCount);
        // A default PlayerControls has no key held. Applying it once must clear the stick to null,
        // not leave it at a centred value, or he would count as still being steered.
        keys.Apply(level.Rt, default, Dt);
        level.Frames(2);
        Assert.Null(level.Rt.Input.Device.Joystick);
        float walked = Vector3.Dot(farmer.Position - start, farmer.Forward);
        Assert.InRange(walked, 1.3f, 1.6f);
    }
}
