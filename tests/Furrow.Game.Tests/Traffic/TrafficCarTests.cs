/*
 * Exercises a traffic car's controller on a flat slab: start-up, stopping at a red signal,
 * waypoint following, tyre spin, speed holding and crash reports. TrafficFixture owns the runtime,
 * the signal image and the car; a test builds it, adds a car through Straight or WithCar,
 * optionally stands a Zone in the lane, then advances time with Frames and reads the controller
 * and wheels. The car must exist before its properties are read. Crash tests first call StandStill
 * and then lean a second body on the car, counting the messages that reach the recorder.
 */
using System.Numerics;
using Furrow.Engine.Core;
using Furrow.Engine.Physics;
using Furrow.Engine.Rendering;
using Furrow.Engine.Storage;
using Furrow.Engine.UI;
using Furrow.Game.Scenes.Builders;
using Furrow.Game.Tests.Missions;
using Furrow.Game.Traffic;

namespace Furrow.Game.Tests.Traffic;

/// <summary>
/// One traffic saloon on a flat slab, facing +Z from the origin, its loop given by the test. Its signal lamp
/// is a bare image whose sprite the test sets; a stop zone or a plain box can be stood in the lane ahead.
/// </summary>
internal sealed class TrafficFixture
{
    /// <summary>
    /// The one step length for the whole suite; the expected rotations are computed from it too, so
    /// changing it alters both sides.
    /// </summary>
    public const double Dt = 1.0 / 60;
    public Runtime Rt { get; }
    public MemoryStore Store { get; }
    public GameOverRecorder Recorder { get; }
    /// <summary>
    /// The controller recognises a colour by the sprite object itself, so a test must show one of
    /// these three instances and not an equal copy.
    /// </summary>
    public Sprite Green { get; } = new("green", new Texture("green", 2, 2));
    public Sprite Yellow { get; } = new("yellow", new Texture("yellow", 2, 2));
    public Sprite Red { get; } = new("red", new Texture("red", 2, 2));
    public Image Signal { get; }
    public TrafficArt Art { get; } = new();
    public TrafficCarParts Car { get; private set; } = null!;
    /// <summary>
    /// Car is null until WithCar has run, so reading this on a fixture without a car throws.
    /// </summary>
    public TrafficCarController C => Car.Controller;

    /// <summary>
    /// A test passes its own store when a value has to be saved before the car starts, and turns
    /// the ground off when it holds the body kinematic and needs no road.
    /// </summary>
    public TrafficFixture(MemoryStore? store = null, bool ground = true)
    {
        Store = store ?? new MemoryStore();
        Rt = new Runtime(new RuntimeOptions { Store = Store, ThrowOnError = true });
        // The start-up test expects the controller to end up with these very instances, so the
        // three paths have to be registered before the first frame runs.
        Rt.Resources.Register("Help/Green", Green);
        Rt.Resources.Register("Help/Yellow", Yellow);
        Rt.Resources.Register("Help/Red", Red);
        Recorder = Rt.CreateObject("Main Camera").AddComponent<GameOverRecorder>();
        var lamp = Rt.CreateObject("Signal");
        Signal = lamp.AddComponent<Image>();
        Signal.Sprite = Green;
        if (ground)
        {
            var slab = Rt.CreateObject("Ground");
            slab.Transform.Position = new Vector3(0, -0.5f, 0);
            // The top face lies at y 0, and the slab reaches from z -600 to 600, which bounds how
            // far a straight run may go.
            slab.AddComponent<BoxCollider>().Size = new Vector3(400, 1, 1200);
        }
    }

    /// <summary>Waypoints at road height, in driving order.</summary>
    public Transform[] Loop(params Vector3[] points)
    {
        var loop = new Transform[points.Length];
        for (int i = 0; i < points.Length; i++)
        {
            var o = Rt.CreateObject($"Waypoint {i}");
            o.Transform.Position = points[i];
            loop[i] = o.Transform;
        }
        return loop;
    }

    /// <summary>A straight run north: the car starts at the origin and heads for a waypoint far ahead.</summary>
    public TrafficFixture Straight(TrafficKind kind = TrafficKind.Saloon, float length = 500)
    {
        // Starting at index 0 makes waypoint 1, at the far end, the first target.
        var loop = Loop(Vector3.Zero, new Vector3(0, 0, length));
        return WithCar(kind, loop, 0);
    }

    /// <summary>
    /// Returns the fixture for chaining. Calling it again builds another car and points Car at that
    /// one, while the earlier car stays in the scene.
    /// </summary>
    public TrafficFixture WithCar(TrafficKind kind, Transform[] loop, int start, string name = "TrafficCar")
    {
        Car = TrafficCarBuilder.Build(Rt, Art, kind, TrafficArt.Paints[0], loop, start, Signal, name: name);
        return this;
    }

    /// <summary>A box across the lane whose near face lies <paramref name="ahead"/> metres north of the origin.</summary>
    public SceneObject Zone(float ahead, string tag = "InnerCollider", bool trigger = true, string name = "StopZone")
    {
        var o = Rt.CreateObject(name);
        // The tag makes the box a stop zone; tests pass another tag for an obstacle that must not
        // hold the car.
        o.Tag = tag;
        // The box is 3 deep, so its centre sits 1.5 beyond the near face: ahead = 60 puts it at
        // 61.5, filling z 60 to 63. In height it fills y 0 to 3.
        o.Transform.Position = new Vector3(0, 1.5f, ahead + 1.5f);
        var box = o.AddComponent<BoxCollider>();
        box.Size = new Vector3(4, 3, 3);
        box.IsTrigger = trigger;
        return o;
    }

    public TrafficFixture Frames(int n)
    {
        for (int i = 0; i < n; i++) Rt.Frame(Dt);
        return this;
    }

    /// <summary>
    /// Length of the full velocity, so sideways and vertical movement count as well.
    /// </summary>
    public float Speed => Car.Body.Velocity.Length();
    /// <summary>
    /// Reads the z of the car root's origin, so distances in the tests are measured from that
    /// point.
    /// </summary>
    public float NoseZ => Car.Root.Transform.Position.Z;
    public WheelCollider Wheel(int i) => Car.Wheels[i];
}

public class TrafficCarTests
{
    [Theory]
    [InlineData(null, 18f)]
    [InlineData(15, 18f)]
    [InlineData(30, 9f)]
    [InlineData(4, 67.5f)]
    public void The_divider_is_270_over_the_stored_steer_value_read_with_15_as_default(int? stored, float expected)
    {
        var store = new MemoryStore();
        // A null leaves the key unset, which runs the default. The stored 4 shows that the
        // division keeps its fraction: 270 / 4 is 67.5, where whole numbers would give 67.
        if (stored is { } v) store.SetInt("steer", v);
        var f = new TrafficFixture(store).Straight().Frames(1);
        Assert.Equal(expected, f.C.divider);
    }

    [Fact]
    public void Start_up_releases_the_car_loads_the_three_signal_sprites_and_drives_off()
    {
        var f = new TrafficFixture().Straight();
        // Set beforehand so that the first frame has something to clear; otherwise the check below
        // could pass on the field's default.
        f.C.stopCar = true;
        f.C.followSignal = true;
        f.Frames(1);
        Assert.False(f.C.stopCar);
        Assert.Same(f.Green, f.C.Sprites.Green);
        Assert.Same(f.Yellow, f.C.Sprites.Yellow);
        Assert.Same(f.Red, f.C.Sprites.Red);
        // The drive torque is checked after a second frame, once the start-up frame has released
        // the car.
        f.Frames(1);
        Assert.Equal(f.C.enginePower * 0.6f, f.C.power);
        for (int i = 0; i < 4; i++)
        {
            Assert.Equal(f.C.power, f.Wheel(i).MotorTorque);
            Assert.Equal(0, f.Wheel(i).BrakeTorque);
        }
        f.Frames(120);
        Assert.True(f.NoseZ > 3, $"the car should have driven north, it is at z {f.NoseZ}");
    }

    [Fact]
    public void A_red_signal_holds_the_car_in_front_of_the_stop_zone_with_the_brakes_at_mass_times_one_and_a_half()
    {
        var f = new TrafficFixture().Straight();
        f.Signal.Sprite = f.Red;
        f.Zone(60);
        // Twelve simulated seconds cover the approach, the braking and the standstill, so the
        // values below are those of a car at rest.
        f.Frames(60 * 12);
        Assert.True(f.C.stopCar);
        Assert.True(f.C.followSignal);
        Assert.False(f.C.apply_gas);
        for (int i = 0; i < 4; i++)
        {
            Assert.Equal(0, f.Wheel(i).MotorTorque);
            Assert.Equal(f.Car.Body.Mass * 1.5f, f.Wheel(i).BrakeTorque);
        }
        Assert.True(f.Speed < 0.05f, $"a held car stands still, it moves at {f.Speed}");
        // It stopped where the 22 m ray first met the zone, less the braking distance.
        Assert.InRange(f.NoseZ, 60 - TrafficCarController.LookAhead - 1, 60 - TrafficCarController.LookAhead + 6);
    }

    [Theory]
    [InlineData(false, true)]   // lamp object switched off
    [InlineData(true, false)]   // image component disabled
    public void With_the_signal_image_inactive_or_disabled_the_car_drives_through_the_stop_zone(bool objectActive, bool imageEnabled)
    {
        var f = new TrafficFixture().Straight();
        f.Signal.Sprite = f.Red;
        // Each case turns off just one of the two switches, which shows that either alone is
        // enough to make the red signal count for nothing.
        f.Signal.SceneObject.SetActive(objectActive);
        f.Signal.Enabled = imageEnabled;
        f.Zone(40);
        bool everHeld = false;
        for (int i = 0; i < 60 * 12; i++)
        {
            f.Frames(1);
            // Sampled each frame, because a hold that was released again would not show in the
            // final state.
            everHeld |= f.C.stopCar || f.C.followSignal;
        }
        Assert.False(everHeld);
        Assert.True(f.NoseZ > 45, $"the car should be past the zone, it is at z {f.NoseZ}");
    }

    [Fact]
    public void Yellow_and_green_do_not_hold_the_car_only_the_red_sprite_object_does()
    {
        var f = new TrafficFixture().Straight();
        f.Zone(40);
        // A sprite that merely looks like red (same name, same size) is not the cached one.
        var lookalike = new Sprite("red", new Texture("red", 2, 2));
        var shown = new[] { f.Yellow, lookalike, f.Green };
        for (int i = 0; i < 60 * 12; i++)
        {
            // Changes the sprite once a simulated second: yellow in second 0, the lookalike in 1,
            // green in 2, then yellow again, so the approach to the zone sees all three.
            f.Signal.Sprite = shown[i / 60 % shown.Length];
            f.Frames(1);
            Assert.False(f.C.stopCar);
        }
        Assert.True(f.NoseZ > 45);
    }

    [Fact]
    public void A_signal_turning_from_red_releases_the_held_car_in_that_frame_and_it_drives_from_the_next()
    {
        var f = new TrafficFixture().Straight();
        f.Signal.Sprite = f.Red;
        f.Zone(40);
        f.Frames(60 * 8);
        Assert.True(f.C.stopCar);
        f.Signal.Sprite = f.Green;
        // The wheels are set from stopCar before the ray updates it, so the release shows in the
        // flags now and in the torques one frame later.
        f.Frames(1);
        Assert.False(f.C.stopCar);
        Assert.True(f.C.apply_gas, "below the speed limit the speed test asks for gas");
        Assert.Equal(0, f.Wheel(0).MotorTorque);   // this frame still acted on the held state
        f.Frames(1);
        Assert.Equal(f.C.power, f.Wheel(0).MotorTorque);
        Assert.Equal(0, f.Wheel(0).BrakeTorque);
        f.Frames(60 * 6);
        Assert.True(f.NoseZ > 45, $"released, the car should drive through, it is at z {f.NoseZ}");
    }

    [Fact]
    public void A_held_car_whose_ray_hits_nothing_stays_held()
    {
        var f = new TrafficFixture().Straight();
        f.Signal.Sprite = f.Red;
        var zone = f.Zone(40);
        f.Frames(60 * 8);
        Assert.True(f.C.stopCar);
        // With the zone gone the ray has nothing to hit, and the change to green alone doesn't
        // release the car: stopCar is cleared only when the ray finds something.
        f.Rt.Scenes.Destroy(zone);
        f.Signal.Sprite = f.Green;
        f.Frames(60 * 5);
        Assert.True(f.C.stopCar);
        Assert.False(f.C.apply_gas);
        Assert.True(f.Speed < 0.05f);
    }

    [Fact]
    public void Another_car_in_front_does_not_stop_the_car_it_only_clears_stopCar()
    {
        var f = new TrafficFixture().Straight();
        f.Signal.Sprite = f.Red;
        var zone = f.Zone(40);
        f.Frames(60 * 8);
        Assert.True(f.C.stopCar);
        // Something that is no stop zone comes between the held car and the zone.
        var other = f.Zone(f.NoseZ + 8, tag: "Untagged", trigger: false, name: "OtherCar");
        f.Frames(1);
        // The signal is still red here, so the release comes from the kind of object hit and not
        // from the light.
        Assert.False(f.C.stopCar);
        Assert.True(f.C.apply_gas);
        f.Rt.Scenes.Destroy(other);
        f.Rt.Scenes.Destroy(zone);

        // Driving at red toward a plain box: never held, it drives on into it.
        var g = new TrafficFixture().Straight();
        g.Signal.Sprite = g.Red;
        // A trigger doesn't block the body, so the car can carry on through the box while the ray
        // still sees it.
        g.Zone(30, tag: "Untagged", trigger: true, name: "OtherCar");
        for (int i = 0; i < 60 * 6; i++)
        {
            g.Frames(1);
            Assert.False(g.C.stopCar);
        }
        Assert.True(g.NoseZ > 28);
    }

    [Fact]
    public void After_the_last_waypoint_the_car_heads_for_waypoint_0_again()
    {
        var f = new TrafficFixture();
        // A square loop of 30 m sides; start on the last corner heading for waypoint 0.
        var loop = f.Loop(new Vector3(0, 0, 30), new Vector3(30, 0, 30), new Vector3(30, 0, 0), new Vector3(0, 0, 0));
        f.WithCar(TrafficKind.Saloon, loop, 2);
        // The car starts at index 2 and targets the next one, 3, the corner at the origin; index 0
        // follows after that.
        Assert.Equal(3, f.C.waypoint);
        var seen = new List<int> { 3 };
        for (int i = 0; i < 60 * 30; i++)
        {
            f.Frames(1);
            // Records changes only, so the list reads as the order of targets and not one entry
            // per frame.
            if (seen[^1] != f.C.waypoint) seen.Add(f.C.waypoint);
            Assert.InRange(f.C.waypoint, 0, 3);
        }
        // Five entries are the first target plus four changes, one full lap, for example 3, 0, 1,
        // 2, 3; that includes the wrap from 3 to 0.
        Assert.True(seen.Count >= 5, $"the car should pass several corners, saw {string.Join(",", seen)}");
        for (int i = 1; i < seen.Count; i++) Assert.Equal((seen[i - 1] + 1) % 4, seen[i]);
        Assert.Same(loop[f.C.waypoint], f.C.temp);
    }

    [Fact]
    public void A_single_waypoint_loop_keeps_index_0()
    {
        var f = new TrafficFixture();
        var loop = f.Loop(new Vector3(0, 0, 2));
        f.WithCar(TrafficKind.Saloon, loop, 0);
        // Puts the car 2 m short of the lone waypoint; with one entry the next index wraps to 0
        // again, where a plain increment would run off the array.
        f.Car.Root.Transform.Position = new Vector3(0, 0, 0);
        for (int i = 0; i < 60 * 4; i++)
        {
            f.Frames(1);
            Assert.Equal(0, f.C.waypoint);
        }
    }

    [Fact]
    public void A_raised_waypoint_tilts_the_body_toward_it_and_a_lowered_one_away()
    {
        foreach (var (height, sign) in new[] { (8f, 1), (-8f, -1) })
        {
            var f = new TrafficFixture(ground: false);
            var loop = f.Loop(new Vector3(0, 0, -10), new Vector3(0, height, 20));
            f.WithCar(TrafficKind.Saloon, loop, 0);
            f.Car.Root.Transform.Position = Vector3.Zero;
            // A kinematic body isn't moved by gravity or wheel forces, so the tilt measured below
            // comes from the controller's turning alone.
            f.Car.Body.IsKinematic = true;
            // Each frame closes 5/60 of the remaining angle, so after 60 frames about half a
            // percent is left, far inside the one degree allowed.
            f.Frames(60);
            var forward = f.Car.Root.Transform.Forward;
            float pitch = MathF.Asin(forward.Y) * 180 / MathF.PI;
            float want = MathF.Atan2(height, 20) * 180 / MathF.PI;
            Assert.Equal(sign, Math.Sign(pitch));
            // Multiplying by the sign folds both cases into one range: a height of 8 over a
            // distance of 20 is 21.8 degrees, so 20.8 to 22.8 passes.
            Assert.InRange(pitch * sign, MathF.Abs(want) - 1, MathF.Abs(want) + 1);
        }
    }

    [Fact]
    public void The_body_turns_toward_the_waypoint_by_slerp_with_delta_times_5()
    {
        var f = new TrafficFixture(ground: false);
        var loop = f.Loop(new Vector3(0, 0, -10), new Vector3(20, 0, 0));
        f.WithCar(TrafficKind.Saloon, loop, 0);
        var root = f.Car.Root.Transform;
        root.Rotation = Quaternion.Identity;
        f.Car.Body.IsKinematic = true;
        f.Frames(1);   // start-up frame: the car takes its first step too
        var before = root.Rotation;
        f.Frames(1);
        // The position is read after the frame, which is sound only because the kinematic body
        // stays where it was. The direction isn't zero, so LookRotation has a value to give.
        var desired = Transform.LookRotation(new Vector3(20, 0, 0) - root.Position, Vector3.UnitY)!.Value;
        var want = Quaternion.Slerp(before, desired, (float)TrafficFixture.Dt * 5);
        // A quaternion and its negative are the same rotation, hence the absolute value; the limit
        // allows about half a degree of difference.
        Assert.True(MathF.Abs(Quaternion.Dot(want, root.Rotation)) > 0.99999f, $"rotation {root.Rotation}, wanted {want}");
    }

    [Fact]
    public void Tyres_spin_with_their_wheels_and_a_truck_spins_its_trailer_tyres_with_wheel_0()
    {
        foreach (var truck in new[] { true, false })
        {
            var f = new TrafficFixture().Straight(truck ? TrafficKind.Truck : TrafficKind.Saloon);
            // Gets the wheels rolling first, so that the single frame measured next shows a turn.
            f.Frames(90);
            var tyres = f.C.tyre.Select(t => t.LocalRotation).ToArray();
            var trailer = f.C.TrailerTyre.Select(t => t.LocalRotation).ToArray();
            f.Frames(1);
            float dt = (float)TrafficFixture.Dt;
            // Each tyre follows its own wheel with a factor of 4: at 60 rpm it turns 4 degrees in
            // one frame.
            for (int i = 0; i < 4; i++)
                AssertTurned(tyres[i], f.C.tyre[i].LocalRotation, f.Wheel(i).Rpm * 4 * dt);
            Assert.Equal(truck, f.C.isTruck);
            if (!truck)
            {
                Assert.Empty(f.C.TrailerTyre);
                continue;
            }
            // Guards the checks below, which standing tyres would satisfy with a turn of zero.
            Assert.True(f.Wheel(0).Rpm > 10, $"wheel 0 should be rolling, it turns at {f.Wheel(0).Rpm} rpm");
            // The trailer tyres share wheel 0's speed with a factor of 6, the exact step from rpm
            // to degrees per second: 60 rpm gives 6 degrees a frame.
            for (int i = 0; i < 3; i++)
                AssertTurned(trailer[i], f.C.TrailerTyre[i].LocalRotation, f.Wheel(0).Rpm * 6 * dt);
        }
    }

    [Fact]
    public void A_trailer_tyre_of_a_car_that_is_no_truck_is_left_alone()
    {
        var f = new TrafficFixture().Straight();
        var spare = f.Rt.CreateObject("Spare", f.Car.Root.Transform).Transform;
        // Filled in although isTruck is false, so the test shows that the flag decides and not
        // whether the array has entries.
        f.C.TrailerTyre = [spare, spare, spare];
        f.Frames(120);
        Assert.Equal(Quaternion.Identity, spare.LocalRotation);
    }

    private static void AssertTurned(Quaternion before, Quaternion after, float degrees)
    {
        // The turn is multiplied on the right, so it is about the tyre's own x axis and not its
        // parent's. The tolerance below is about 0.16 degrees.
        var want = before * Quaternion.CreateFromAxisAngle(Vector3.UnitX, degrees * MathF.PI / 180);
        Assert.True(MathF.Abs(Quaternion.Dot(want, after)) > 0.999999f, $"turned to {after}, wanted {degrees} degrees about x from {before}");
    }

    [Fact]
    public void On_a_long_straight_the_speed_stays_within_a_few_percent_of_the_limit()
    {
        // The waypoint at 560 stays on the slab, which ends at z 600.
        var f = new TrafficFixture().Straight(length: 560);
        float limit = f.C.speedLimit;
        f.Frames(60 * 15);
        Assert.True(f.Speed > limit * 0.95f, $"by now the car should be at its limit of {limit}, it goes {f.Speed}");
        float min = float.MaxValue, max = 0;
        for (int i = 0; i < 60 * 40; i++)
        {
            f.Frames(1);
            min = MathF.Min(min, f.Speed);
            max = MathF.Max(max, f.Speed);
            // Coasting takes the drive torque off without braking.
            if (!f.C.apply_gas) Assert.Equal(0, f.Wheel(0).BrakeTorque);
        }
        // The two ranges meet at the limit, so the speed must swing across it: for a limit of 10
        // the peak lies in 10 to 10.3 and the low in 9.7 to 10. A car settling below the limit
        // fails.
        Assert.InRange(max, limit, limit * 1.03f);
        Assert.InRange(min, limit * 0.97f, limit);
    }

    /// <summary>A "Chassis" box pushed against the car's side by a body that keeps pressing for a while.</summary>
    private static RigidBody PressingChassis(TrafficFixture f, TrafficCarParts car, string name = "Chassis")
    {
        var player = f.Rt.CreateObject("Player");
        // Placed 2.4 m to the side with a box 2 m wide, so the box's near face starts 1.4 m from
        // the car's centre line and closes in at 2 m/s. The collider sits on the named child while
        // the body is on its parent; callers keep adding force to hold the contact.
        player.Transform.Position = car.Root.Transform.Position + new Vector3(2.4f, 0.9f, 0);
        var body = player.AddComponent<RigidBody>();
        body.Mass = 1500;
        var chassis = f.Rt.CreateObject(name, player.Transform);
        chassis.AddComponent<BoxCollider>().Size = new Vector3(2f, 1.2f, 4.4f);
        body.Velocity = new Vector3(-2, 0, 0);
        return body;
    }

    [Fact]
    public void Touching_the_chassis_over_many_steps_reports_the_crash_exactly_once()
    {
        var f = new TrafficFixture().Straight();
        f.C.StandStill();
        var push = PressingChassis(f, f.Car);
        for (int i = 0; i < 120; i++)
        {
            // Renewed each frame to keep the two pressed together, so a report made on every
            // contact step would show up as extra messages.
            push.AddForce(new Vector3(-20000, 0, 0));
            f.Frames(1);
        }
        Assert.True(f.C.Reported);
        var m = Assert.Single(f.Recorder.Messages);
        Assert.Equal(3, m.Id);
    }

    [Fact]
    public void Touching_anything_not_named_chassis_reports_nothing()
    {
        var f = new TrafficFixture().Straight();
        f.C.StandStill();
        // Only the collider's name differs from the test above, so the name alone decides whether
        // a touch is reported.
        var push = PressingChassis(f, f.Car, name: "Body");
        for (int i = 0; i < 120; i++)
        {
            push.AddForce(new Vector3(-20000, 0, 0));
            f.Frames(1);
        }
        Assert.False(f.C.Reported);
        Assert.Empty(f.Recorder.Messages);
    }

    [Fact]
    public void Two_traffic_cars_touching_the_chassis_each_report_once()
    {
        var f = new TrafficFixture();
        var a = TrafficCarBuilder.Build(f.Rt, f.Art, TrafficKind.Saloon, TrafficArt.Paints[1], f.Loop(new Vector3(0, 0, -3), new Vector3(0, 0, 100)), 0, f.Signal, name: "CarA");
        var b = TrafficCarBuilder.Build(f.Rt, f.Art, TrafficKind.Saloon, TrafficArt.Paints[2], f.Loop(new Vector3(0, 0, 3), new Vector3(0, 0, 100)), 0, f.Signal, name: "CarB");
        a.Controller.StandStill();
        b.Controller.StandStill();
        var player = f.Rt.CreateObject("Player");
        player.Transform.Position = new Vector3(2.4f, 0.9f, 0);
        var body = player.AddComponent<RigidBody>();
        body.Mass = 1500;
        // At 10 m long the box spans z -5 to 5 and reaches both cars, which stand at -3 and 3, in
        // a single push.
        f.Rt.CreateObject("Chassis", player.Transform).AddComponent<BoxCollider>().Size = new Vector3(2f, 1.2f, 10f);
        for (int i = 0; i < 120; i++)
        {
            body.AddForce(new Vector3(-30000, 0, 0));
            f.Frames(1);
        }
        // The report-once rule is kept per car: one player touching two cars gives two messages,
        // not one.
        Assert.Equal(2, f.Recorder.Messages.Count);
        Assert.All(f.Recorder.Messages, m => Assert.Equal(3, m.Id));
    }
}

internal static class TrafficTestExtensions
{
    /// <summary>Stands a car still so a test can lean on it: the controller keeps its crash check but stops driving.</summary>
    public static void StandStill(this TrafficCarController c)
    {
        // Drive power is derived from enginePower, so zero leaves no torque. Setting stopCar
        // instead would not last, since the start-up frame clears it.
        c.enginePower = 0;
        c.speedLimit = 0;
    }
}
