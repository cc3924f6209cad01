/*
 * Compares the engine's physics step with the same scene written straight on Jitter2. Run builds
 * an OurScene and a BareScene, warms both up, then times them in alternating blocks and prints the
 * medians, their ratio and the bytes allocated. OurScene goes through components and colliders,
 * while BareScene casts its wheels once per step and solves suspension and tyre friction in a
 * callback on each substep. The ratio only means something while both scenes match, so a change to
 * shapes, masses, wheels or inputs on one side has to be made on the other; Wheels is shared for
 * that reason.
 */
using System.Diagnostics;
using System.Numerics;
using Furrow.Engine.Core;
using Furrow.Engine.Physics;
using Furrow.Engine.Vehicles;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;
using RigidBody = Furrow.Engine.Physics.RigidBody;

namespace Furrow.Bench;

/// <summary>
/// The cost of one fixed physics step for a level's worth of physics: one driven tractor on a field of 400
/// static 1 x 1 m tiles tagged "Wheat", and 10 traffic cars (a body and four wheel colliders each, with a contact
/// listener as traffic has). The same scene is also built directly on Jitter2, with the same shapes, solver
/// settings and ray-cast wheels written inline, and stepped in the same run; the ratio is our layer's overhead.
/// The two are measured in alternating blocks and the medians compared, so drift of the machine hits both.
/// </summary>
public static class PhysicsBench
{
    private const float Dt = 1f / 60f;

    /// <summary>
    /// Gives every traffic car a contact handler, so the engine's step includes delivering
    /// contacts. It counts the contacts whose other collider sits on an object named "Chassis",
    /// which leaves out ground and tiles.
    /// </summary>
    private sealed class CrashListener : Component
    {
        public int Touches;
        protected internal override void OnCollisionStay(Collision collision)
        {
            foreach (var c in collision.Contacts)
                if (c.OtherCollider.SceneObject.Name == "Chassis") Touches++;
        }
    }

    public static int Run(string[] args)
    {
        int blocks = 12, stepsPerBlock = 500;
        // Only the first argument is read, as the number of blocks. Each block stays at 500 steps,
        // so more blocks mean a longer run and more samples for the median.
        if (args.Length > 0 && !int.TryParse(args[0], out blocks)) { Console.Error.WriteLine($"physics: '{args[0]}' is not a block count"); return 2; }

        var ours = new OurScene();
        var bare = new BareScene();
        for (int i = 0; i < 3000; i++) { ours.Step(); bare.Step(); } // warm-up: JIT tiering, buffers, cars up to speed

        var oursMs = new List<double>(blocks);
        var bareMs = new List<double>(blocks);
        long allocated = 0, bareAllocated = 0;
        var sw = new Stopwatch();
        for (int b = 0; b < blocks; b++)
        {
            // The byte counter is read before the watch restarts, and again only after the elapsed
            // time has been taken, so neither reading is timed.
            long before = GC.GetAllocatedBytesForCurrentThread();
            sw.Restart();
            for (int i = 0; i < stepsPerBlock; i++) ours.Step();
            double ms = sw.Elapsed.TotalMilliseconds;
            allocated += GC.GetAllocatedBytesForCurrentThread() - before;
            oursMs.Add(ms / stepsPerBlock);

            before = GC.GetAllocatedBytesForCurrentThread();
            sw.Restart();
            for (int i = 0; i < stepsPerBlock; i++) bare.Step();
            ms = sw.Elapsed.TotalMilliseconds;
            bareAllocated += GC.GetAllocatedBytesForCurrentThread() - before;
            bareMs.Add(ms / stepsPerBlock);
        }

        // A ratio above 1 means the engine's layer costs time: 0.060 ms against 0.050 ms gives
        // 1.2.
        double o = Median(oursMs), r = Median(bareMs), ratio = o / r;
        double bytesPerStep = (double)allocated / (blocks * stepsPerBlock);
        Console.WriteLine($"scene: 1 tractor, 400 static tiles, 10 traffic cars x 4 wheels; {blocks} x {stepsPerBlock} steps each side");
        Console.WriteLine($"ours: {o:F4} ms/step (blocks {string.Join(" ", oursMs.Select(x => x.ToString("F3")))})");
        Console.WriteLine($"bare: {r:F4} ms/step (blocks {string.Join(" ", bareMs.Select(x => x.ToString("F3")))})");
        Console.WriteLine($"ours allocates {bytesPerStep:F1} bytes per step (bare Jitter {(double)bareAllocated / (blocks * stepsPerBlock):F1}); tractor at {ours.TractorSpeed:F1} m/s, traffic at {ours.TrafficSpeed:F1} m/s (bare {bare.TrafficSpeed:F1})");
        Console.WriteLine(FormattableString.Invariant($"RESULT physics ms_per_step={o:F4} bare_ms_per_step={r:F4} ratio={ratio:F3} bytes_per_step={bytesPerStep:F1}"));
        return 0;
    }

    /// <summary>
    /// Sorts a copy, so the block times still print in the order they were measured. With an even
    /// count the two middle values are averaged: for 12 blocks, the sixth and seventh.
    /// </summary>
    private static double Median(List<double> xs)
    {
        var s = xs.OrderBy(x => x).ToList();
        return s.Count % 2 == 1 ? s[s.Count / 2] : (s[s.Count / 2 - 1] + s[s.Count / 2]) / 2;
    }

    // ---- the scene in our engine ----

    private sealed class OurScene
    {
        private readonly Runtime _rt = new(new RuntimeOptions { ThrowOnError = true });
        private readonly VehicleController _tractor;
        private readonly List<RigidBody> _cars = new();

        public OurScene()
        {
            var g = _rt.CreateObject("Ground");
            // The box is 1 m thick and centred at -0.5, which puts its top face at y = 0.
            g.Transform.Position = new Vector3(0f, -0.5f, 0f);
            g.AddComponent<BoxCollider>().Size = new Vector3(400f, 1f, 400f);
            for (int x = 0; x < 20; x++)
                for (int z = 0; z < 20; z++)
                {
                    var t = _rt.CreateObject("Tile");
                    t.Tag = "Wheat";
                    // At 0.1 m thick and centred at 0.05, each tile lies on the ground with its
                    // top at y = 0.1. Centres run from -10 to 9 on both axes.
                    t.Transform.Position = new Vector3(x - 10f, 0.05f, z - 10f);
                    t.AddComponent<BoxCollider>().Size = new Vector3(1f, 0.1f, 1f);
                }

            _tractor = Vehicle("Tractor", new Vector3(0f, 0f, 0f), 0f, VehiclePreset.Tractor, 0.45f, 0.7f).GetComponent<VehicleController>()!;
            for (int i = 0; i < 10; i++)
            {
                // The cars stand 36 degrees apart on a circle of 60 m radius. The extra 90 degrees
                // of yaw turns each along the circle: car 0 is at (0, 0, 60) and faces +X.
                float a = i * MathF.Tau / 10f;
                var car = Vehicle("Car" + i, new Vector3(MathF.Sin(a) * 60f, 0f, MathF.Cos(a) * 60f), a * 180f / MathF.PI + 90f, VehiclePreset.TrafficCar, 0.34f, 0.34f);
                // Switched off once its preset has been applied; the torque and steer angle set on
                // the wheels below drive the traffic instead.
                car.GetComponent<VehicleController>()!.Enabled = false;
                car.AddComponent<CrashListener>();
                _cars.Add(car.GetComponent<RigidBody>()!);
            }
            _rt.Frame(Dt); // Awake / OnEnable, first step
            _tractor.ThrottleInput = 0.5f;
            _tractor.SteerInput = 0.5f;
            foreach (var car in _cars)
                foreach (var w in car.SceneObject.GetComponentsInChildren<WheelCollider>())
                {
                    w.MotorTorque = 250f;
                    if (w.Steers) w.SteerAngle = 8f;
                }
        }

        /// <summary>
        /// Builds the root with its body and controller, then a chassis box and four wheels as
        /// children. The preset is applied last, when the colliders are in place.
        /// </summary>
        private SceneObject Vehicle(string name, Vector3 at, float yawDeg, VehiclePreset preset, float front, float rear)
        {
            var root = _rt.CreateObject(name);
            root.Transform.SetPositionAndRotation(at, Quaternion.CreateFromYawPitchRoll(yawDeg * MathF.PI / 180f, 0f, 0f));
            root.AddComponent<RigidBody>();
            var vc = root.AddComponent<VehicleController>();
            var chassis = _rt.CreateObject("Chassis", root.Transform);
            chassis.Transform.LocalPosition = new Vector3(0f, 1.1f, 0f);
            chassis.AddComponent<BoxCollider>().Size = new Vector3(1.8f, 1f, 3.4f);
            foreach (var (x, z, r, steer) in Wheels(front, rear))
            {
                var w = _rt.CreateObject("Wheel", root.Transform);
                // At full droop the wheel's lowest point is 0.12 m below the root: the mount
                // height less the 0.35 travel and the radius. A vehicle placed at y = 0 on the
                // bare ground therefore starts with its springs compressed by 0.12 m.
                w.Transform.LocalPosition = new Vector3(x, r + 0.35f - 0.12f, z);
                var wc = w.AddComponent<WheelCollider>();
                wc.Radius = r;
                wc.SuspensionDistance = 0.35f;
                wc.Steers = steer;
                wc.Driven = !steer;
                wc.Handbrake = !steer;
            }
            vc.ApplyPreset(preset);
            return root;
        }

        /// <summary>
        /// Steps the physics and delivers its callbacks without running a whole frame, so component
        /// updates stay out of the measurement.
        /// </summary>
        public void Step()
        {
            _rt.Physics.Step(Dt);
            _rt.Physics.DispatchCallbacks();
        }

        public float TractorSpeed => _tractor.ForwardSpeed;
        public float TrafficSpeed => _cars.Average(c => c.Velocity.Length());
    }

    /// <summary>
    /// Mount x and z, radius and steering flag of the four wheels, read by both scenes so that
    /// their geometry cannot drift apart. The front pair steers; the rear pair does not.
    /// </summary>
    internal static (float x, float z, float r, bool steer)[] Wheels(float front, float rear) =>
    [
        (-0.8f, 1.3f, front, true), (0.8f, 1.3f, front, true), (-0.85f, -1.1f, rear, false), (0.85f, -1.1f, rear, false),
    ];

    // ---- the same scene straight on Jitter2 ----

    private sealed class BareScene
    {
        /// <summary>
        /// Mount to Steer are set once by AddCar, with Mount relative to the centre of mass. Step
        /// writes Grounded, Point and Normal from the cast, once per step. Solve refills the rest
        /// on each substep: Contact, the tyre directions, effective masses, impulse limits and the
        /// impulses gathered so far.
        /// </summary>
        private sealed class Wheel
        {
            public Vector3 Mount; public float Radius, Travel, Spring, Damper, Torque, Steer;
            public bool Grounded, Contact;
            public Vector3 Point, Normal, C, App, F, S;
            public float MF, MS, MaxF, MaxS, Drive, BrakeCap, AccL, AccS, AccB;
        }

        private sealed class Car
        {
            public JBody Body = null!;
            public readonly List<Wheel> Wheels = new();
        }

        private readonly World _world;
        private readonly List<Car> _cars = new();
        private readonly DynamicTree.SweepCastFilterPre _filter;
        /// <summary>
        /// The body whose wheels are being cast. The filter reads it, so a single delegate serves
        /// all cars, provided Step sets this before each sweep.
        /// </summary>
        private JBody? _self;
        private readonly Vector3 _gravity = new(0f, -9.81f, 0f);

        public BareScene()
        {
            _world = new World { SubstepCount = 2, SolverIterations = (8, 4), Gravity = _gravity };
            // Accepts only rigid body shapes that do not belong to the casting car; otherwise a
            // wheel could hit its own chassis.
            _filter = p => p is RigidBodyShape s && s.RigidBody != _self;
            var ground = _world.CreateRigidBody();
            ground.AddShape(new BoxShape(400f, 1f, 400f));
            ground.Position = new JVector(0f, -0.5f, 0f);
            ground.MotionType = MotionType.Static;
            for (int x = 0; x < 20; x++)
                for (int z = 0; z < 20; z++)
                {
                    var t = _world.CreateRigidBody();
                    t.AddShape(new BoxShape(1f, 0.1f, 1f));
                    t.Position = new JVector(x - 10f, 0.05f, z - 10f);
                    t.MotionType = MotionType.Static;
                }
            // The factors of 0.5 mirror the throttle and steering inputs given to the tractor in
            // OurScene: a drive force of 5500 and a steer angle of 19 degrees.
            AddCar(Vector3.Zero, 0f, 4000f, 0.45f, 0.7f, 0.75f, 11000f * 0.5f, 0.5f * 38f, 1.6f, 0.65f, drag: (0.05f, 0.5f));
            for (int i = 0; i < 10; i++)
            {
                float a = i * MathF.Tau / 10f;
                AddCar(new Vector3(MathF.Sin(a) * 60f, 0f, MathF.Cos(a) * 60f), a + MathF.PI / 2f, 1200f, 0.34f, 0.34f, 0.45f, 0f, 8f, 1.9f, 0.5f,
                    drag: (0.25f, 0.5f), torque: 250f);
            }
            // Runs inside World.Step before each of the two substeps, so the wheel forces follow
            // the body's motion within the step while the cast results stay the same.
            _world.PreSubStep += ts => { foreach (var c in _cars) Solve(c, ts.SubstepDt); };
        }

        /// <summary>
        /// A Jitter2 body's position is its centre of mass, while the caller gives the vehicle's
        /// origin. The shape and wheel mounts are therefore shifted by minus com, and the body is
        /// placed at the origin plus com turned by the yaw.
        /// </summary>
        private void AddCar(Vector3 at, float yaw, float mass, float front, float rear, float comHeight, float driveForce, float steer, float hz, float zeta, (float lin, float ang) drag, float torque = 0f)
        {
            var car = new Car();
            var b = _world.CreateRigidBody();
            var com = new Vector3(0f, comHeight, 0.1f);
            b.AddShape(new TransformedShape(new BoxShape(1.8f, 1f, 3.4f), new Vector3(0f, 1.1f, 0f) - com));
            // Has to follow AddShape, because the inertia is worked out from the attached shapes
            // and scaled to this mass.
            b.SetMassInertia(mass);
            var rot = Quaternion.CreateFromYawPitchRoll(yaw, 0f, 0f);
            b.Position = at + Vector3.Transform(com, rot);
            b.Orientation = rot;
            b.Friction = 0.6f;
            // Keeps the body from falling asleep, which would make later steps cheaper than
            // earlier ones.
            b.DeactivationTime = TimeSpan.MaxValue;
            b.Damping = (drag.lin * Dt, drag.ang * Dt);
            car.Body = b;
            // Each wheel carries a quarter of the mass, and its spring and damper follow from
            // frequency and damping ratio: k = m w^2 and c = 2 zeta m w. For a traffic car, 300 kg
            // at 1.9 Hz and 0.5 gives about 42,750 and 3,580.
            float share = mass / 4f, w = MathF.Tau * hz;
            // A positive torque goes to all four wheels. Otherwise the drive force is split over
            // the two rear wheels and multiplied by their radius: 5500 / 2 * 0.7 = 1925 for the
            // tractor.
            foreach (var (x, z, r, steers) in Wheels(front, rear))
                car.Wheels.Add(new Wheel
                {
                    Mount = new Vector3(x, r + 0.35f - 0.12f, z) - com, Radius = r, Travel = 0.35f,
                    Spring = share * w * w, Damper = 2f * zeta * share * w,
                    Torque = torque > 0 ? torque : steers ? 0f : driveForce / 2f * r, Steer = steers ? steer : 0f,
                });
            _cars.Add(car);
        }

        /// <summary>
        /// The casts must come before World.Step, since Solve reads their results from within it.
        /// </summary>
        public void Step()
        {
            var tree = _world.DynamicTree;
            foreach (var car in _cars)
            {
                var b = car.Body;
                Quaternion q = b.Orientation;
                var up = Vector3.Transform(Vector3.UnitY, q);
                foreach (var w in car.Wheels)
                {
                    var mount = (Vector3)b.Position + Vector3.Transform(w.Mount, q);
                    // The sweep starts half a radius above the mount, so a wheel pressed up close
                    // to it still finds the ground. Its length makes the small sphere end exactly
                    // one radius plus the travel below the mount: for a traffic car it moves 0.81
                    // m and reaches 0.69 m below.
                    JVector origin = mount + up * (w.Radius * 0.5f), dir = -up;
                    _self = b;
                    w.Grounded = tree.SweepCastSphere(0.05f, origin, dir, w.Radius * 1.5f + w.Travel - 0.05f, _filter, null,
                        out _, out _, out var pb, out var n, out _);
                    w.Point = pb;
                    // Negated so that it points from the ground towards the car. After a miss
                    // neither point nor normal is used, because Solve checks Grounded first.
                    w.Normal = Vector3.Normalize(-(Vector3)n);
                }
            }
            // The false keeps the step on the calling thread, which is also the only thread the
            // allocation counter sees.
            _world.Step(Dt, false);
        }

        /// <summary>
        /// The mass that an impulse along d at offset r has to move: 1 / (1/m + (r x d) . I^-1 (r x
        /// d)). When r is parallel to d nothing turns and the result is the full mass; any lever
        /// arm makes it smaller.
        /// </summary>
        private static float EffMass(JBody b, Vector3 r, Vector3 d)
        {
            JVector rd = Vector3.Cross(r, d);
            var ir = JVector.Transform(rd, b.Data.InverseInertiaWorld);
            return 1f / (1f / b.Mass + JVector.Dot(rd, ir));
        }

        /// <summary>
        /// First applies each touching wheel's suspension impulse and prepares its tyre limits,
        /// then solves friction for all wheels together. The order matters because the friction
        /// limits come from the suspension load.
        /// </summary>
        private void Solve(Car car, float dt)
        {
            var b = car.Body;
            // A reference, not a copy: the velocities read through d already include the impulses
            // applied earlier in this method. Position and up are copied and stay fixed for the
            // substep.
            ref var d = ref b.Data;
            Quaternion q = d.Orientation;
            Vector3 pos = d.Position, up = Vector3.Transform(Vector3.UnitY, q), g = _gravity * dt;
            foreach (var w in car.Wheels)
            {
                w.Contact = false;
                if (!w.Grounded) continue;
                var mount = pos + Vector3.Transform(w.Mount, q);
                // Distance from the mount along the car's up axis to the plane through the hit
                // point. Using the plane lets a single cast serve both substeps while the body
                // moves.
                float dist = Vector3.Dot(mount - w.Point, w.Normal) / Vector3.Dot(up, w.Normal);
                float len = dist - w.Radius;
                if (len > w.Travel) continue;
                // Compression of the spring: a length of 0.23 with 0.35 of travel gives 0.12. A
                // negative length is clamped, so compression never exceeds the travel.
                float x = w.Travel - Math.Clamp(len, 0f, w.Travel);
                float vUp = Vector3.Dot((Vector3)d.Velocity + Vector3.Cross(d.AngularVelocity, mount - pos), up);
                // The floor at zero stops the damper from pulling the car down when the body rises
                // quickly. Multiplying by dt turns the force into an impulse.
                float j = MathF.Max(0f, w.Spring * x - w.Damper * vUp) * dt;
                JVector ji = up * j, at = mount;
                b.ApplyImpulse(ji, at, false);
                var fwd = Vector3.Transform(Vector3.Transform(Vector3.UnitZ, Quaternion.CreateFromAxisAngle(Vector3.UnitY, w.Steer * MathF.PI / 180f)), q);
                var f = Vector3.Normalize(fwd - w.Normal * Vector3.Dot(fwd, w.Normal));
                var s = Vector3.Cross(w.Normal, f);
                w.C = mount - up * dist;
                // One radius above the contact along the up axis, which is the wheel's centre.
                // Tyre impulses act here and not at the ground.
                w.App = w.C + up * w.Radius;
                w.F = f; w.S = s;
                w.MF = EffMass(b, w.App - pos, f); w.MS = EffMass(b, w.App - pos, s);
                float load = j / dt;
                w.MaxF = 1.4f * load * dt; w.MaxS = 1.4f * load * dt;
                // Drive is limited to the grip that the wheel's load allows; the braking impulse
                // below is held to 1.5% of the load.
                w.Drive = Math.Clamp(w.Torque / w.Radius * dt, -w.MaxF, w.MaxF);
                w.BrakeCap = 0.015f * load * dt;
                w.AccL = w.AccS = w.AccB = 0f;
                w.Contact = true;
            }
            // Each wheel's impulse changes the velocity the others see, so four passes bring them
            // closer to agreement.
            for (int pass = 0; pass < 4; pass++)
                foreach (var w in car.Wheels)
                {
                    if (!w.Contact) continue;
                    // Adds the speed gravity will give in this substep, so that friction also
                    // works against the slide it is about to cause.
                    var v = (Vector3)d.Velocity + Vector3.Cross(d.AngularVelocity, w.App - pos) + g;
                    float brake = Math.Clamp(w.AccB - w.MF * Vector3.Dot(v, w.F), -w.BrakeCap, w.BrakeCap);
                    float lat = w.AccS - w.MS * Vector3.Dot(v, w.S);
                    float lng = w.Drive + brake;
                    // Friction ellipse: both directions share one grip budget. If e is 4, k is 0.5
                    // and both impulses are halved, which keeps their direction and puts them on
                    // the limit.
                    float e = (lng / w.MaxF) * (lng / w.MaxF) + (lat / w.MaxS) * (lat / w.MaxS);
                    if (e > 1f) { float k = 1f / MathF.Sqrt(e); lng *= k; lat *= k; }
                    // The gathered totals are what gets limited, so only the change since the
                    // previous pass is applied. This lets a later pass take back some of an
                    // earlier impulse.
                    JVector imp = w.F * (lng - w.AccL) + w.S * (lat - w.AccS), at = w.App;
                    w.AccL = lng; w.AccS = lat; w.AccB = lng - w.Drive;
                    b.ApplyImpulse(imp, at, false);
                }
        }

        /// <summary>
        /// Skips the first car, the tractor, which the constructor adds before the traffic.
        /// </summary>
        public float TrafficSpeed => _cars.Skip(1).Average(c => ((Vector3)c.Body.Velocity).Length());
    }
}
