using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Furrow.Engine.Core;
using Furrow.Engine.Physics;
using Furrow.Engine.Storage;
using Furrow.Engine.Vehicles;
using Furrow.Game.Scenes;
using Furrow.Game.Scenes.Builders;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.DataStructures;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Furrow.Bench;

/// <summary>
/// The cost of one fixed physics step, two cases.
/// <para>The level: career level 1 as the game builds it (its ground, fences, props, the wheat tiles as
/// triggers, the tractor with the plough on its joint, continuous collision where the game sets it), the
/// tractor driven straight up the farm road and into the field, and put back at its start every 15 s. Beside it the same level is built a second time and its Jitter world
/// is stepped bare: our layer is taken off, and the step does inline what a program written straight on
/// Jitter2 would do for the same result: a sphere sweep per wheel, spring and tyre impulses in every
/// sub-step, and trigger overlaps polled for the awake bodies. The two take turns in blocks and the medians
/// are compared, so a busy machine slows both alike; the ratio is our layer's overhead. The quickest block of
/// each side is reported too: on a machine busy with other work it is the steadiest figure.</para>
/// <para>Traffic: the game's town with 20 of its traffic cars on their routes, whole frames of one fixed
/// step each (their controllers included).</para>
/// Options: --blocks N (default 9), --steps N per block (default 400).
/// </summary>
public static class PhysicsBench
{
    private const float Dt = 1f / 60f;
    private const int Level = 3;
    private const int TrafficCars = 20;
    // the tractor drives straight up the farm road into the field and is put back at its start this often
    private const int ResetEvery = 900;

    public static int Run(string[] args)
    {
        int blocks = 9, steps = 400;
        for (int i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "--blocks" when i + 1 < args.Length && int.TryParse(args[i + 1], CultureInfo.InvariantCulture, out var b) && b > 0:
                    blocks = b; i++; break;
                case "--steps" when i + 1 < args.Length && int.TryParse(args[i + 1], CultureInfo.InvariantCulture, out var s) && s > 0:
                    steps = s; i++; break;
                default:
                    Console.Error.WriteLine($"physics: unknown or incomplete option '{args[i]}' (--blocks N, --steps N)");
                    return 2;
            }
        }

        var ours = new OurLevel();
        var bare = new BareLevel();
        // warm-up: buffers, up to speed, and long enough in wall time for the JIT's second tier to replace the
        // first (it waits for a quiet spell): cut short, the first blocks of both sides run slow code. It ends
        // on a reset of the drive, so the blocks always cover the same stretch of it.
        WarmUp(() => { ours.Step(); bare.Step(); }, ResetEvery);

        var oursMs = new double[blocks];
        var bareMs = new double[blocks];
        long allocated = 0;
        var sw = new Stopwatch();
        for (int b = 0; b < blocks; b++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            sw.Restart();
            for (int i = 0; i < steps; i++) ours.Step();
            oursMs[b] = sw.Elapsed.TotalMilliseconds / steps;
            allocated += GC.GetAllocatedBytesForCurrentThread() - before;
            sw.Restart();
            for (int i = 0; i < steps; i++) bare.Step();
            bareMs[b] = sw.Elapsed.TotalMilliseconds / steps;
        }
        double o = Median(oursMs), r = Median(bareMs);
        // on a machine busy with other work the quickest block of each side is the steadiest figure
        double ob = oursMs.Min(), rb = bareMs.Min();
        double bytesPerStep = (double)allocated / (blocks * steps);
        Console.WriteLine($"level: {ours.Bodies} bodies, {ours.Triggers} trigger shapes, {ours.Wheels} wheels, continuous collision on {string.Join(", ", ours.Ccd)}; {blocks} x {steps} steps each side");
        Console.WriteLine($"ours: {o:F4} ms/step (blocks {string.Join(" ", oursMs.Select(x => x.ToString("F3", CultureInfo.InvariantCulture)))})");
        Console.WriteLine($"bare: {r:F4} ms/step (blocks {string.Join(" ", bareMs.Select(x => x.ToString("F3", CultureInfo.InvariantCulture)))})");
        Console.WriteLine($"ours allocates {bytesPerStep:F1} bytes per step; tractor at {ours.MeanSpeed:F1} m/s on average over {ours.TriggerEvents} trigger events, bare tractor at {bare.MeanSpeed:F1} m/s over {bare.TriggerPairs} overlaps");

        var traffic = new Traffic();
        WarmUp(traffic.Step, 1);
        var trafficMs = new double[blocks];
        long trafficBytes = 0;
        for (int b = 0; b < blocks; b++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            sw.Restart();
            for (int i = 0; i < steps; i++) traffic.Step();
            trafficMs[b] = sw.Elapsed.TotalMilliseconds / steps;
            trafficBytes += GC.GetAllocatedBytesForCurrentThread() - before;
        }
        double t = Median(trafficMs), tb = trafficMs.Min();
        Console.WriteLine($"traffic: {TrafficCars} of the town's cars on their routes at {traffic.Speed:F1} m/s on average, {t:F4} ms/step, {(double)trafficBytes / (blocks * steps):F1} bytes per step");
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"RESULT physics ms_per_step={o:F4} bare_ms_per_step={r:F4} ratio={o / r:F3} best_ms_per_step={ob:F4} best_bare_ms_per_step={rb:F4} best_ratio={ob / rb:F3} bytes_per_step={bytesPerStep:F1} traffic_cars={TrafficCars} traffic_ms_per_step={t:F4} best_traffic_ms_per_step={tb:F4}"));
        return 0;
    }

    /// <summary>Steps for at least 600 steps and 1.5 s of wall time, stopping on a multiple of <paramref name="steps"/>.</summary>
    internal static void WarmUp(Action step, int steps)
    {
        var sw = Stopwatch.StartNew();
        for (int i = 0; i < 600 || sw.ElapsedMilliseconds < 1500 || i % steps != 0; i++) step();
    }

    private static double Median(double[] xs)
    {
        var s = (double[])xs.Clone();
        Array.Sort(s);
        return s.Length % 2 == 1 ? s[s.Length / 2] : (s[s.Length / 2 - 1] + s[s.Length / 2]) / 2;
    }

    /// <summary>Career level 1 built and started as the game does, with the banner's time stop left out.</summary>
    private static Runtime LoadLevel()
    {
        var rt = new Runtime(new RuntimeOptions { Store = new MemoryStore(), ThrowOnError = true });
        GameSetup.Install(rt);
        rt.Scenes.LoadImmediately(Level);
        for (int i = 0; i < 3; i++) rt.Frame(1.0 / 60);
        return rt;
    }

    private static void Drive(VehicleController v)
    {
        v.ThrottleInput = 0.6f;
        v.SteerInput = 0f;
        v.BrakeInput = 0f;
        v.HandbrakeInput = 0f;
    }

    private static VehicleController Tractor(Runtime rt) =>
        rt.Scenes.Find(VehicleCatalogue.Tractor.Name)?.GetComponent<VehicleController>()
        ?? throw new InvalidOperationException("the level has no tractor");

    // ---- the level through our engine ----

    private sealed class Counter : Component
    {
        public int Events;
        protected internal override void OnTriggerStay(Collider other) => Events++;
    }

    private sealed class OurLevel
    {
        private readonly Runtime _rt = LoadLevel();
        private readonly VehicleController _tractor;
        private readonly Counter _counter;

        public OurLevel()
        {
            _tractor = Tractor(_rt);
            _counter = _tractor.SceneObject.AddComponent<Counter>();
            _rt.Frame(1.0 / 60);
            _start = _tractor.Transform.Position;
            _startRotation = _tractor.Transform.Rotation;
            // the pedals would write the inputs in the fixed steps; here the physics is stepped alone
            Drive(_tractor);
            var world = _rt.Physics.JitterWorld;
            Bodies = world.RigidBodies.Count;
            foreach (var b in world.RigidBodies) if (b.EnableCcd) Ccd.Add(((b.Tag as Furrow.Engine.Physics.RigidBody)?.SceneObject.Name) ?? "?");
            Triggers = _rt.Physics.TriggerShapeCount;
            Wheels = _tractor.SceneObject.GetComponentsInChildren<WheelCollider>().Length;
        }

        public int Bodies { get; }
        public int Triggers { get; }
        public int Wheels { get; }
        public List<string> Ccd { get; } = new();
        public int TriggerEvents => _counter.Events;
        // the blocks end on a reset, where the tractor stands: the mean over the steps says it drove
        public double MeanSpeed => _speedSteps > 0 ? _speedSum / _speedSteps : 0;
        private double _speedSum;
        private long _speedSteps;

        public void Step()
        {
            if (++_steps % ResetEvery == 0)
            {
                var rb = _tractor.GetComponent<Furrow.Engine.Physics.RigidBody>()!;
                _tractor.Transform.SetPositionAndRotation(_start, _startRotation);
                rb.Velocity = Vector3.Zero;
                rb.AngularVelocity = Vector3.Zero;
            }
            _rt.Physics.Step(Dt);
            _rt.Physics.DispatchCallbacks();
            _speedSum += MathF.Abs(_tractor.ForwardSpeed);
            _speedSteps++;
        }

        private int _steps;
        private readonly Vector3 _start;
        private readonly Quaternion _startRotation;
    }

    // ---- the same level's Jitter world, stepped bare ----

    private sealed class BareWheel
    {
        public JBody Body = null!;
        public Vector3 Mount, Up, Forward;
        public float Radius, Travel, Spring, Damper, MuF, MuS, Torque, Steer;
        public bool Grounded, Contact;
        public Vector3 Point, Normal, App, F, S;
        public float MF, MS, MaxF, MaxS, Drive, BrakeCap, AccL, AccS, AccB;
    }

    private sealed class BareLevel
    {
        private readonly Runtime _rt = LoadLevel();
        private readonly World _world;
        private readonly List<BareWheel> _wheels = new();
        private readonly List<(JBody Body, List<BareWheel> Wheels)> _cars = new();
        private readonly HashSet<Shape> _triggers = new();
        private readonly DynamicTree.SweepCastFilterPre _filter;
        private readonly List<IDynamicTreeProxy> _hits = new();
        private HashSet<long> _pairs = new(), _prevPairs = new();
        private JBody? _self;
        private readonly JBody _tractor;
        private readonly JVector _start;
        private readonly JQuaternion _startRotation;
        private int _steps;
        private readonly float _topSpeed;
        private readonly Vector3 _gravity;

        private struct Sink(List<IDynamicTreeProxy> list) : ISink<IDynamicTreeProxy>
        {
            public readonly void Add(in IDynamicTreeProxy item) => list.Add(item);
        }

        public BareLevel()
        {
            var tractor = Tractor(_rt);
            Drive(tractor);
            _rt.Physics.Step(Dt); // our layer turns the inputs into torques and angles once, to copy below
            _rt.Physics.DetachWheelSolver();
            _world = _rt.Physics.JitterWorld;
            _gravity = _world.Gravity;
            _filter = p => p is RigidBodyShape s && s.RigidBody != _self && !_triggers.Contains(s);
            foreach (var body in _world.RigidBodies)
                foreach (var shape in body.Shapes)
                    if (shape is ColliderShape { IsTrigger: true }) _triggers.Add(shape);
            foreach (var w in _rt.Objects.SelectMany(o => o.GetComponents<WheelCollider>()))
            {
                if (w._rigidBody is not { _body: not null } owner) continue;
                var bw = new BareWheel
                {
                    Body = owner._body!, Mount = w._mountLocal - owner._centerOfMass, Up = w._upLocal, Forward = w._forwardLocal,
                    Radius = w.Radius, Travel = w.SuspensionDistance, Spring = w.Spring, Damper = w.Damper,
                    MuF = w.ForwardFriction, MuS = w.SidewaysFriction, Torque = w.MotorTorque, Steer = w.SteerAngle,
                };
                _wheels.Add(bw);
                int car = _cars.FindIndex(c => c.Body == bw.Body);
                if (car < 0) _cars.Add((bw.Body, new List<BareWheel> { bw }));
                else _cars[car].Wheels.Add(bw);
            }
            _tractor = tractor.SceneObject.GetComponent<Furrow.Engine.Physics.RigidBody>()!._body!;
            _start = _tractor.Position;
            _startRotation = _tractor.Orientation;
            _topSpeed = tractor.TopSpeed;
            _world.PreSubStep += ts => { foreach (var (body, wheels) in _cars) if (body.IsActive) Solve(body, wheels, ts.SubstepDt); };
        }

        public double MeanSpeed => _speedSteps > 0 ? _speedSum / _speedSteps : 0;
        private double _speedSum;
        private long _speedSteps;
        public int TriggerPairs { get; private set; }

        public void Step()
        {
            if (++_steps % ResetEvery == 0)
            {
                _tractor.Position = _start;
                _tractor.Orientation = _startRotation;
                _tractor.Velocity = JVector.Zero;
                _tractor.AngularVelocity = JVector.Zero;
            }
            var tree = _world.DynamicTree;
            foreach (var w in _wheels)
            {
                var b = w.Body;
                if (!b.IsActive)
                {
                    if (w.Torque == 0f) continue;
                    b.SetActivationState(true);
                }
                Quaternion q = b.Orientation;
                var up = Vector3.Transform(w.Up, q);
                var mount = (Vector3)b.Position + Vector3.Transform(w.Mount, q);
                JVector origin = mount + up * (w.Radius * 0.5f), dir = -up;
                _self = b;
                w.Grounded = tree.SweepCastSphere(0.05f, origin, dir, w.Radius * 1.5f + w.Travel - 0.05f, _filter, null,
                    out _, out _, out var pb, out var n, out _);
                w.Point = pb;
                w.Normal = Vector3.Normalize(-(Vector3)n);
            }
            _world.Step(Dt, false);
            PollTriggers();
            _speedSum += ((Vector3)_tractor.Velocity).Length();
            _speedSteps++;
        }

        /// <summary>What a program on Jitter alone needs for trigger volumes: the awake bodies' shapes against the
        /// tree, an exact test on the candidates, and the set of pairs kept from the last step.</summary>
        private void PollTriggers()
        {
            (_pairs, _prevPairs) = (_prevPairs, _pairs);
            _pairs.Clear();
            var tree = _world.DynamicTree;
            foreach (var body in _world.RigidBodies)
            {
                if (!body.IsActive || body.MotionType == MotionType.Static) continue;
                foreach (var shape in body.Shapes)
                {
                    _hits.Clear();
                    var sink = new Sink(_hits);
                    tree.Query(ref sink, shape.WorldBoundingBox);
                    foreach (var hit in _hits)
                    {
                        if (hit is not RigidBodyShape other || other.RigidBody == body || !_triggers.Contains(other)) continue;
                        if (!NarrowPhase.Overlap(shape, other, body.Orientation, other.RigidBody.Orientation, body.Position, other.RigidBody.Position)) continue;
                        _pairs.Add(((long)shape.ShapeId << 20) ^ (long)other.ShapeId);
                    }
                }
            }
            TriggerPairs += _pairs.Count;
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

        private static void Impulse(ref RigidBodyData d, Vector3 j, Vector3 at)
        {
            JVector jj = j;
            d.Velocity += JVector.Multiply(jj, d.InverseMassVector);
            d.AngularVelocity += JVector.Transform(JVector.Cross((JVector)at - d.Position, jj), d.InverseInertiaWorld);
        }

        private void Solve(JBody b, List<BareWheel> wheels, float dt)
        {
            ref var d = ref b.Data;
            Quaternion q = d.Orientation;
            Vector3 pos = d.Position, g = _gravity * dt;
            // the drive fades out near the top speed, as a vehicle controller's does
            float speed = Vector3.Dot(d.Velocity, Vector3.Transform(Vector3.UnitZ, q));
            float governor = Math.Clamp((_topSpeed - speed) / MathF.Max(0.1f, 0.1f * _topSpeed), 0f, 1f);
            foreach (var w in wheels)
            {
                w.Contact = false;
                if (!w.Grounded) continue;
                var up = Vector3.Transform(w.Up, q);
                var mount = pos + Vector3.Transform(w.Mount, q);
                float dist = Vector3.Dot(mount - w.Point, w.Normal) / MathF.Max(0.3f, Vector3.Dot(up, w.Normal));
                float len = dist - w.Radius;
                if (len > w.Travel) continue;
                float x = w.Travel - Math.Clamp(len, 0f, w.Travel);
                float vUp = Vector3.Dot((Vector3)d.Velocity + Vector3.Cross(d.AngularVelocity, mount - pos), up);
                float j = MathF.Max(0f, w.Spring * x - w.Damper * vUp) * dt;
                Impulse(ref d, up * j, mount);
                var fwd = Vector3.Transform(Vector3.Transform(w.Forward, Quaternion.CreateFromAxisAngle(Vector3.UnitY, w.Steer * MathF.PI / 180f)), q);
                var f = Vector3.Normalize(fwd - w.Normal * Vector3.Dot(fwd, w.Normal));
                var s = Vector3.Cross(w.Normal, f);
                var c = mount - up * dist;
                w.App = c + up * MathF.Min(w.Radius, dist);
                w.F = f; w.S = s;
                w.MF = EffMass(b, w.App - pos, f); w.MS = EffMass(b, w.App - pos, s);
                float load = j / dt;
                w.MaxF = w.MuF * load * dt; w.MaxS = w.MuS * load * dt;
                w.Drive = Math.Clamp(w.Torque * governor / w.Radius * dt, -w.MaxF, w.MaxF);
                w.BrakeCap = 0.015f * load * dt;
                w.AccL = w.AccS = w.AccB = 0f;
                w.Contact = w.MaxF > 1e-9f && w.MaxS > 1e-9f;
            }
            for (int pass = 0; pass < 4; pass++)
                foreach (var w in wheels)
                {
                    if (!w.Contact) continue;
                    var v = (Vector3)d.Velocity + Vector3.Cross(d.AngularVelocity, w.App - pos) + g;
                    float brake = Math.Clamp(w.AccB - w.MF * Vector3.Dot(v, w.F), -w.BrakeCap, w.BrakeCap);
                    float lat = w.AccS - w.MS * Vector3.Dot(v, w.S);
                    float lng = w.Drive + brake;
                    float e = (lng / w.MaxF) * (lng / w.MaxF) + (lat / w.MaxS) * (lat / w.MaxS);
                    if (e > 1f) { float k = 1f / MathF.Sqrt(e); lng *= k; lat *= k; }
                    Impulse(ref d, w.F * (lng - w.AccL) + w.S * (lat - w.AccS), w.App);
                    w.AccL = lng; w.AccS = lat; w.AccB = lng - w.Drive;
                }
        }
    }

    // ---- traffic: the game's own traffic cars in the game's town ----

    /// <summary>The town as the game builds it, on a ground of its own, with 20 traffic cars spread over its
    /// routes by the game's spawner; each step is a whole fixed-step frame, so the cars' controllers (their
    /// look-ahead rays, signals and steering) are counted with the physics they drive.</summary>
    private sealed class Traffic
    {
        private readonly Runtime _rt = new(new RuntimeOptions { Store = new MemoryStore(), ThrowOnError = true });
        private readonly List<TrafficCarParts> _cars = new();

        public Traffic()
        {
            GameSetup.Install(_rt);
            _rt.Scenes.Register(900, "traffic bench", rt =>
            {
                var art = new FarmArt(rt);
                var ground = rt.CreateObject("Ground");
                ground.Transform.Position = new Vector3(0f, -0.5f, 0f);
                ground.AddComponent<BoxCollider>().Size = new Vector3(800f, 1f, 800f);
                var town = Town.Build(rt, art, Vector3.Zero);
                _cars.AddRange(TownTraffic.Spawn(rt, town, TrafficCars));
            });
            _rt.Scenes.LoadImmediately(900);
            for (int i = 0; i < 3; i++) _rt.Frame(1.0 / 60);
        }

        public float Speed => _cars.Average(c => c.Body.Velocity.Length());

        public void Step() => _rt.Frame(1.0 / 60);
    }
}
