/*
 * Drives tractors, cars and a loose trolley through the real physics step and checks speed,
 * heading, position and wheel contact against ranges. A test builds its world with the
 * PhysicsScene helpers, lets the vehicle settle on its springs where that matters, sets inputs or
 * wheel torques, runs a number of frames and then reads the result. Tractor tests go through
 * VehicleController inputs, while the traffic tests disable the controller and write torques to
 * the wheel colliders directly. Sixty frames stand for one second, so 60 * 5 reads as five
 * seconds.
 */
using System.Numerics;
using Furrow.Engine.Core;
using Furrow.Engine.Physics;
using Furrow.Engine.Tests.Physics;
using Furrow.Engine.Vehicles;

namespace Furrow.Engine.Tests.Vehicles;

public class VehicleControllerTests
{
    /// <summary>
    /// Settling first keeps the drop onto the springs out of what a test measures. The tractor
    /// starts at the origin facing +Z, so forward travel shows in Z and sideways drift in X.
    /// </summary>
    private static (Runtime rt, VehicleController tractor) FlatGround()
    {
        var rt = new Runtime();
        PhysicsScene.Ground(rt);
        var vc = PhysicsScene.Vehicle(rt, TestPresets.Heavy, Vector3.Zero);
        PhysicsScene.Frames(rt, 60); // settle on the springs
        return (rt, vc);
    }

    [Fact]
    public void A_tractor_at_full_throttle_gathers_speed_and_tops_out_near_thirty_kmh()
    {
        var (rt, vc) = FlatGround();
        vc.ThrottleInput = 1f;
        PhysicsScene.Frames(rt, 60);
        float afterOne = vc.ForwardSpeed;
        PhysicsScene.Frames(rt, 60 * 7);

        Assert.InRange(afterOne, 1.5f, 4f); // heavy: it pulls away, it does not leap
        Assert.InRange(vc.ForwardSpeed, 0.95f * TestPresets.Heavy.TopSpeed, 1.02f * TestPresets.Heavy.TopSpeed);
        // The same speed in km/h: 27 to 32 is 7.5 to 8.9 m/s. This pins the preset itself, where
        // the line before only compares the tractor with its own preset.
        Assert.InRange(vc.ForwardSpeed * 3.6f, 27f, 32f);
        Assert.InRange(vc.Transform.Position.Z, 40f, 70f);
        Assert.InRange(MathF.Abs(vc.Transform.Position.X), 0f, 0.05f);
        Assert.True(vc.Wheels.All(w => w.IsGrounded));
        // At 8.3 m/s a wheel of 0.7 m radius turns 8.3 / (2π × 0.7) ≈ 1.89 times a second, or
        // about 113 rpm. A wheel spinning on the spot or dragged along would fall outside the
        // range.
        Assert.InRange(vc.Wheels[2].Rpm, 100f, 130f); // 8.3 m/s on a 0.7 m wheel
    }

    [Fact]
    public void Full_brake_stops_a_running_tractor_and_holds_it()
    {
        var (rt, vc) = FlatGround();
        vc.ThrottleInput = 1f;
        PhysicsScene.Frames(rt, 60 * 5);
        vc.ThrottleInput = 0f;
        vc.BrakeInput = 1f;
        PhysicsScene.Frames(rt, 60 * 2);
        // Two seconds of braking come before this reading and two after it. Speed alone could look
        // like zero while the tractor creeps, so the two positions are compared as well.
        var stoppedAt = vc.Transform.Position;
        PhysicsScene.Frames(rt, 60 * 2);

        Assert.InRange(MathF.Abs(vc.ForwardSpeed), 0f, 0.02f);
        Assert.InRange(Vector3.Distance(stoppedAt, vc.Transform.Position), 0f, 0.02f);
        Assert.True(vc.Transform.Up.Y > 0.999f);
    }

    [Fact]
    public void Negative_throttle_drives_backwards()
    {
        var (rt, vc) = FlatGround();
        vc.ThrottleInput = -1f;
        PhysicsScene.Frames(rt, 60 * 3);

        // The lower bound is the fastest reverse allowed plus 2 %, and the upper bound demands at
        // least 2 m/s backwards, so a tractor that barely rolls fails.
        Assert.InRange(vc.ForwardSpeed, -TestPresets.Heavy.ReverseTopSpeed * 1.02f, -2f);
        Assert.True(vc.Transform.Position.Z < -4f);
        Assert.InRange(PhysicsScene.Heading(vc.Transform), -1f, 1f);
    }

    [Fact]
    public void Positive_steer_turns_right_and_negative_steer_left()
    {
        var (rt, right) = FlatGround();
        right.ThrottleInput = 0.5f;
        right.SteerInput = 1f;
        PhysicsScene.Frames(rt, 60 * 3);
        Assert.InRange(PhysicsScene.Heading(right.Transform), 30f, 120f); // clockwise from above
        Assert.True(right.Transform.Position.X > 1f);

        // A second runtime gives the left turn the same start at rest and heading 0, instead of
        // carrying on from the end of the right turn.
        var (rt2, left) = FlatGround();
        left.ThrottleInput = 0.5f;
        left.SteerInput = -1f;
        PhysicsScene.Frames(rt2, 60 * 3);
        Assert.InRange(PhysicsScene.Heading(left.Transform), -120f, -30f);
    }

    [Theory]
    [InlineData(0f)]   // nose uphill
    [InlineData(180f)] // nose downhill
    [InlineData(90f)]  // across the slope
    public void The_handbrake_holds_a_tractor_still_on_a_slope(float yaw)
    {
        var rt = new Runtime();
        PhysicsScene.Ground(rt);
        const float slope = 12f;
        PhysicsScene.Ramp(rt, slope, -20f, 60f, 30f);
        var vc = PhysicsScene.Vehicle(rt, TestPresets.Heavy, Vector3.Zero, yaw);
        float a = slope * MathF.PI / 180f;
        // The right-hand rotation is applied first: the tractor is yawed on the level, then tilted
        // about the world X axis. A negative angle lifts +Z, so uphill is +Z and the wheels face
        // the slope for all three yaws.
        var onSlope = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -a) * Quaternion.CreateFromYawPitchRoll(yaw * MathF.PI / 180f, 0f, 0f);
        // The ramp climbs from z = -20, so at z = 0 its surface is tan 12° × 20 ≈ 4.25 m high. The
        // extra 0.2 m lets the tractor drop onto its springs rather than start inside the ramp.
        vc.Transform.SetPositionAndRotation(new Vector3(0f, MathF.Tan(a) * 20f + 0.2f, 0f), onSlope);
        vc.HandbrakeInput = 1f;
        PhysicsScene.Frames(rt, 60);
        // One second is allowed for the drop and the springs. Only movement after that counts as
        // slipping, and 2 cm over five seconds is the limit.
        var parked = vc.Transform.Position;
        PhysicsScene.Frames(rt, 60 * 5);

        Assert.InRange(Vector3.Distance(parked, vc.Transform.Position), 0f, 0.02f);
        Assert.InRange(vc.Body!.Velocity.Length(), 0f, 0.01f);
    }

    [Fact]
    public void Reset_stands_an_overturned_tractor_upright_where_it_lies_and_at_rest()
    {
        var (rt, vc) = FlatGround();
        vc.Transform.SetPositionAndRotation(new Vector3(3f, 2.5f, 4f),
            Quaternion.CreateFromYawPitchRoll(0.6f, 0f, MathF.PI)); // on its roof, heading 34 degrees
        PhysicsScene.Frames(rt, 120);
        // Guards the test's own setup: if the tractor had rolled back onto its wheels by itself,
        // the checks after the reset would prove nothing.
        Assert.True(vc.Transform.Up.Y < -0.9f);

        vc.ResetVehicle();
        PhysicsScene.Frames(rt, 120);

        Assert.True(vc.Transform.Up.Y > 0.999f);
        Assert.InRange(vc.Body!.Velocity.Length(), 0f, 0.02f);
        Assert.InRange(vc.Body.AngularVelocity.Length(), 0f, 0.02f);
        // Height is left out, since standing up changes it. The reset may shift the tractor up to
        // 1.5 m sideways from where it was dropped, but not send it back to its start.
        Assert.InRange(new Vector2(vc.Transform.Position.X - 3f, vc.Transform.Position.Z - 4f).Length(), 0f, 1.5f);
        // The yaw of 0.6 rad is 34.4 degrees, so the reset must drop the roll and keep the
        // heading.
        Assert.InRange(PhysicsScene.Heading(vc.Transform), 34.4f - 3f, 34.4f + 3f); // still facing the way it lay
    }

    [Fact]
    public void Inputs_are_clamped_to_their_ranges_when_written()
    {
        var (_, vc) = FlatGround();
        // 275 / 270 is about 1.019, only just past full lock, and must read back as exactly 1.
        vc.SteerInput = 275f / 270f;
        vc.ThrottleInput = -3f;
        vc.BrakeInput = -0.5f;
        vc.HandbrakeInput = 7f;
        Assert.Equal((1f, -1f, 0f, 1f), (vc.SteerInput, vc.ThrottleInput, vc.BrakeInput, vc.HandbrakeInput));
        // NaN fails both comparisons of an ordinary clamp and would pass through it, so zero here
        // needs handling of its own in the setter.
        vc.SteerInput = float.NaN;
        Assert.Equal(0f, vc.SteerInput);
    }

    [Fact]
    public void Wheel_colliders_alone_drive_and_brake_a_traffic_car()
    {
        var rt = new Runtime();
        PhysicsScene.Ground(rt);
        var car = PhysicsScene.Vehicle(rt, TestPresets.TownCar, Vector3.Zero, name: "Car");
        car.Enabled = false; // traffic drives its wheels itself
        var body = car.Body!;
        PhysicsScene.Frames(rt, 30);
        foreach (var w in car.Wheels) { w.BrakeTorque = 0f; w.MotorTorque = 300f; }
        PhysicsScene.Frames(rt, 60 * 8);
        float speed = body.Velocity.Length();
        // The brake torque is scaled by the body's mass, so the stopping power follows the
        // preset's weight. The motor torque has to go to zero too, or the wheels would be driven
        // against the brakes.
        foreach (var w in car.Wheels) { w.MotorTorque = 0f; w.BrakeTorque = body.Mass * 1.5f; }
        PhysicsScene.Frames(rt, 60 * 6);

        Assert.InRange(speed, 5f, 8f); // drag balances the pull near 7 m/s
        Assert.True(car.Wheels.All(w => w.Rpm == 0f || MathF.Abs(w.Rpm) < 1f));
        Assert.InRange(body.Velocity.Length(), 0f, 0.02f);
    }

    [Fact]
    public void A_tractor_drives_over_bumpy_mesh_ground_on_all_four_wheels_and_its_wheel_models_follow()
    {
        var rt = new Runtime();
        var g = rt.CreateObject("Ground");
        g.Transform.Position = new Vector3(-60f, 0f, -60f);
        // 61 samples at 2 m spacing make 60 cells, or 120 m, which with the object at -60 centres
        // the ground on the origin. The bumps reach at most 0.3 m up or down.
        var h = new float[61, 61];
        for (int x = 0; x <= 60; x++) for (int z = 0; z <= 60; z++) h[x, z] = 0.3f * MathF.Sin(x * 0.7f) * MathF.Cos(z * 0.5f);
        g.AddComponent<MeshCollider>().SetHeightfield(h, 2f);
        var vc = PhysicsScene.Vehicle(rt, TestPresets.Heavy, new Vector3(0f, 0.5f, -40f));
        var model = rt.CreateObject("TyreModel", vc.Transform).Transform;
        vc.Wheels[0].Visual = model;
        PhysicsScene.Frames(rt, 60);
        vc.ThrottleInput = 1f;
        int airborne = 0;
        float lowestUp = 1f;
        // Contact and tilt are read after each single frame, because a hop or a lurch in the
        // middle of the drive would not show at the end.
        for (int i = 0; i < 60 * 8; i++)
        {
            PhysicsScene.Frames(rt, 1);
            // Adds one for each wheel off the ground in this frame. Four wheels over 480 frames
            // give 1920 wheel-frames, of which fewer than 10 may be airborne.
            airborne += vc.Wheels.Count(w => !w.IsGrounded);
            lowestUp = MathF.Min(lowestUp, vc.Transform.Up.Y);
        }
        Assert.True(airborne < 10, $"{airborne} airborne wheel-frames");
        Assert.True(lowestUp > 0.98f);
        Assert.InRange(vc.Transform.Position.Z, 0f, 30f); // about 45 m in 8 s over the bumps
        vc.Wheels[0].GetWorldPose(out var hub, out var turn);
        Assert.True(Vector3.Distance(hub, model.Position) < 1e-4f);
        // A quaternion and its negative are the same rotation, so the dot product may be near 1 or
        // near -1. Taking the absolute value accepts both.
        Assert.True(MathF.Abs(Quaternion.Dot(turn, model.Rotation)) > 0.99999f);
        Assert.InRange(hub.Y - (vc.Transform.Position.Y), 0.2f, 0.8f); // hangs below its mount, at its ride height
    }

    [Theory]
    [InlineData("flat")]
    [InlineData("ramp")]
    [InlineData("mesh")]
    public void Ray_probed_wheels_stand_on_the_same_ground_as_swept_ones(string ground)
    {
        (VehicleController car, WheelCollider[] wheels) Settle(bool ray)
        {
            var rt = new Runtime();
            if (ground == "flat") PhysicsScene.Ground(rt);
            else if (ground == "ramp") PhysicsScene.Ramp(rt, 8f, -20f, length: 40f);
            else
            {
                var g = rt.CreateObject("Ground");
                g.Transform.Position = new Vector3(-30f, 0f, -30f);
                var h = new float[31, 31];
                for (int x = 0; x <= 30; x++) for (int z = 0; z <= 30; z++) h[x, z] = 0.3f * MathF.Sin(x * 0.7f) * MathF.Cos(z * 0.5f);
                g.AddComponent<MeshCollider>().SetHeightfield(h, 2f);
            }
            // The ramp is tan 8° × 20 ≈ 2.81 m high at z = 0, so a start at 3 m is just above it.
            // The same height clears the mesh bumps.
            var car = PhysicsScene.Vehicle(rt, TestPresets.TownCar, new Vector3(0f, ground == "flat" ? 0f : 3f, 0f), name: "Car");
            car.Enabled = false;
            var wheels = car.Wheels.ToArray();
            // The brakes are held on so the car does not roll while it settles. Otherwise the two
            // cars could come to rest in different places for reasons unrelated to the probe.
            foreach (var w in wheels) { w.RayProbe = ray; w.BrakeTorque = car.Body!.Mass * 3f; }
            PhysicsScene.Frames(rt, 120);
            return (car, wheels);
        }

        var (swept, sweptWheels) = Settle(ray: false);
        var (rayed, rayWheels) = Settle(ray: true);
        Assert.True(Vector3.Distance(swept.Transform.Position, rayed.Transform.Position) < 0.01f,
            $"swept car at {swept.Transform.Position}, ray-probed at {rayed.Transform.Position}");
        for (int i = 0; i < rayWheels.Length; i++)
        {
            Assert.True(sweptWheels[i].TryGetGroundHit(out var a), $"swept wheel {i} not grounded");
            Assert.True(rayWheels[i].TryGetGroundHit(out var b), $"ray-probed wheel {i} not grounded");
            // Names are compared because the two colliders live in different runtimes and can't be
            // the same object.
            Assert.Equal(a.Collider.SceneObject.Name, b.Collider.SceneObject.Name);
            Assert.True(Vector3.Dot(a.Normal, b.Normal) > 0.9999f, $"wheel {i}: normals {a.Normal} and {b.Normal}");
            Assert.True(Vector3.Distance(a.Point, b.Point) < 0.01f, $"wheel {i}: ground points {a.Point} and {b.Point}");
            Assert.InRange(rayWheels[i].SuspensionLength - sweptWheels[i].SuspensionLength, -0.005f, 0.005f);
        }
    }

    /// <summary>Drives its wheels with a fixed torque and turns the whole body towards the next waypoint.</summary>
    private sealed class WaypointDriver : Component
    {
        /// <summary>
        /// Must hold at least one point before the first Update, which reads Loop[Next] without a
        /// check. The test fills it right after adding the component, before a frame runs.
        /// </summary>
        public Vector3[] Loop = [];
        public int Next;
        public int Laps;
        protected internal override void Update()
        {
            foreach (var w in GetComponentsInChildren<WheelCollider>()) w.MotorTorque = 250f;
            var target = Loop[Next];
            // Takes the car's own height, so the 4 m arrival radius is measured flat and the ride
            // height does not count against it.
            var flat = new Vector3(target.X, Transform.Position.Y, target.Z);
            // Next moves on only when the car is within 4 m, because && skips the increment
            // otherwise. With four points, reaching the last one takes Next from 3 to 4, which
            // equals the length, so it wraps to 0 and a lap is counted.
            if (Vector3.Distance(flat, Transform.Position) < 4f && ++Next == Loop.Length) { Next = 0; Laps++; }
            var look = Transform.LookRotation(Loop[Next] - Transform.Position, Vector3.UnitY);
            // No rotation means no usable direction, and the heading is then left alone. Otherwise
            // this turns part of the way: at 1/60 s the share is 5 / 60, about 8 % of the
            // remaining angle per frame.
            if (look is { } want) Transform.Rotation = Quaternion.Slerp(Transform.Rotation, want, Time.DeltaTime * 5f);
        }
    }

    [Fact]
    public void A_car_turned_by_game_code_every_frame_drives_round_its_waypoints()
    {
        var rt = new Runtime();
        PhysicsScene.Ground(rt);
        var car = PhysicsScene.Vehicle(rt, TestPresets.TownCar, Vector3.Zero, name: "Car");
        car.Enabled = false;
        var driver = car.SceneObject.AddComponent<WaypointDriver>();
        driver.Loop = [new(0f, 0f, 30f), new(30f, 0f, 30f), new(30f, 0f, 0f), new(0f, 0f, 0f)];
        float lowestUp = 1f;
        // Stops at the first finished lap, or after 40 seconds if the car gets stuck. In that case
        // Laps is still 0 and the check below fails instead of the loop running on.
        for (int i = 0; i < 60 * 40 && driver.Laps < 1; i++)
        {
            PhysicsScene.Frames(rt, 1);
            lowestUp = MathF.Min(lowestUp, car.Transform.Up.Y);
        }
        Assert.Equal(1, driver.Laps);
        Assert.True(lowestUp > 0.95f);
        Assert.InRange(car.Body!.Velocity.Length(), 3f, 12f);
    }

    [Fact]
    public void The_same_drive_gives_the_same_path_every_run()
    {
        static Vector3 Run()
        {
            var (rt, vc) = FlatGround();
            vc.ThrottleInput = 1f;
            vc.SteerInput = 0.4f;
            PhysicsScene.Frames(rt, 60 * 4);
            return vc.Transform.Position;
        }
        var a = Run();
        Assert.True(a.Length() > 10f); // it really drove
        // The comparison is exact, without a tolerance: two separate runtimes given the same
        // inputs must agree to the last bit.
        Assert.Equal(a, Run());
    }

    [Fact]
    public void A_loose_trolley_resting_on_its_drawbar_with_a_motor_torque_of_one_stays_where_it_settles()
    {
        // a released trolley gets a torque of 1 on each wheel and its centre of mass written every frame
        var rt = new Runtime();
        PhysicsScene.Ground(rt);
        var trolley = TowScene.Trolley(rt, new Vector3(0f, 0.9f, 0f));
        var wheels = trolley.SceneObject.GetComponentsInChildren<WheelCollider>();
        PhysicsScene.Frames(rt, 1);
        trolley.IsKinematic = false;
        Vector3 settled = default;
        // Ten seconds in all. The torque and the centre of mass are written before each step, so
        // rewriting the same values over and over must not nudge the body or keep it moving.
        for (int i = 0; i < 600; i++)
        {
            foreach (var w in wheels) w.MotorTorque = 1f;
            trolley.CenterOfMass = new Vector3(0f, 0.9f, 0.4f);
            rt.Frame(1.0 / 60);
            // About two seconds in, the trolley has tipped onto its drawbar. Taking the reference
            // here leaves that tipping out of the drift, which covers the eight seconds that
            // follow.
            if (i == 120) settled = trolley.Transform.Position;
        }
        // A forward vector with Y below -0.1 points at least 5.7 degrees down. It confirms the
        // trolley rests on its drawbar, the pose this test is about.
        Assert.True(trolley.Transform.Forward.Y < -0.1f, "the trolley should tip forward onto its drawbar");
        var drift = trolley.Transform.Position - settled;
        Assert.True(new Vector2(drift.X, drift.Z).Length() < 0.05f, $"the trolley crept {drift}");
        Assert.True(trolley.Velocity.Length() < 0.01f, $"the trolley still moves at {trolley.Velocity}");
    }
}
