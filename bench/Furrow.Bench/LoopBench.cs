using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Furrow.Engine.Core;

namespace Furrow.Bench;

/// <summary>
/// The headless frame loop over N objects with 3 components each (a spinner, a bobber that also has an empty
/// LateUpdate, and a component that only counts fixed steps), next to a bare C# loop doing the same work per
/// object: the same three behaviours as virtual calls on plain objects, walked in the same order through
/// fixed, update and late lists, writing a transform that keeps a normalised rotation, a version and a dirty
/// flag as ours does. The two are stepped in alternating blocks and the medians compared, so a busy machine
/// slows both alike; the quickest block of each is reported too, the steadiest figure on a busy machine. It
/// runs at 1,000 objects (the figure the ratio is judged at) and, for scaling, at 10,000
/// and 50,000, and reports the cost per component at each size.
/// Options: --sizes N,N,... (default 1000,10000,50000), --blocks N (default 9).
/// </summary>
public static class LoopBench
{
    private sealed class Spin : Component
    {
        public float Speed = 1f;
        private Quaternion _step;
        /// <summary>
        /// Worked out once, so Speed has to be set before Start runs; a later change would not
        /// alter the rotation.
        /// </summary>
        protected internal override void Start() => _step = Transform.Euler(0, Speed, 0);
        protected internal override void Update() => Transform.LocalRotation *= _step;
    }

    private sealed class Bob : Component
    {
        private float _t;
        protected internal override void Update()
        {
            _t += Time.DeltaTime;
            var p = Transform.LocalPosition;
            Transform.LocalPosition = new Vector3(p.X, MathF.Sin(_t), p.Z);
        }
        protected internal override void LateUpdate() { }
    }

    private sealed class Ticker : Component
    {
        public long Ticks;
        protected internal override void FixedUpdate() => Ticks++;
    }

    public static int Run(string[] args)
    {
        int[] sizes = [1000, 10000, 50000];
        int blocks = 9;
        for (int i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "--sizes" when i + 1 < args.Length && TryParseSizes(args[i + 1], out var s):
                    sizes = s; i++; break;
                case "--blocks" when i + 1 < args.Length && int.TryParse(args[i + 1], CultureInfo.InvariantCulture, out var b) && b > 0:
                    blocks = b; i++; break;
                default:
                    Console.Error.WriteLine($"loop: unknown or incomplete option '{args[i]}' (--sizes N,N,..., --blocks N)");
                    return 2;
            }
        }

        var results = new List<(int Objects, double Fps, double BareFps, double NsPerComponent, double Bytes, double BestFps, double BestBareFps)>();
        foreach (int objects in sizes)
        {
            var r = Measure(objects, blocks);
            results.Add(r);
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{objects} objects x 3 components: ours {r.Fps:F0} frames/s, bare loop {r.BareFps:F0} frames/s, ratio {r.BareFps / r.Fps:F2}, {r.NsPerComponent:F1} ns per component, {r.Bytes:F1} bytes per frame"));
        }
        var first = results[0];
        var last = results[^1];
        var scaling = string.Join(" ", results.Select(r => string.Create(CultureInfo.InvariantCulture, $"ns_per_component_{r.Objects}={r.NsPerComponent:F1}")));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"RESULT loop fps={first.Fps:F0} bare_fps={first.BareFps:F0} ratio={first.BareFps / first.Fps:F3} best_fps={first.BestFps:F0} best_bare_fps={first.BestBareFps:F0} best_ratio={first.BestBareFps / first.BestFps:F3} bytes_per_frame={first.Bytes:F1} objects={first.Objects} components={first.Objects * 3} {scaling} scaling={last.NsPerComponent / first.NsPerComponent:F2}"));
        return 0;
    }

    private static (int Objects, double Fps, double BareFps, double NsPerComponent, double Bytes, double BestFps, double BestBareFps) Measure(int objects, int blocks)
    {
        const double dt = 1.0 / 60;
        var rt = new Runtime(new RuntimeOptions { ThrowOnError = true });
        rt.Scenes.Register(0, "bench", r =>
        {
            for (int i = 0; i < objects; i++)
            {
                var o = r.CreateObject("obj" + i);
                o.Transform.LocalPosition = new Vector3(i % 32, 0, i / 32);
                o.AddComponent<Spin>().Speed = 0.5f + i % 7;
                o.AddComponent<Bob>();
                o.AddComponent<Ticker>();
            }
        });
        rt.Scenes.LoadImmediately(0);
        var bare = new BareLoop(objects);

        // about a tenth of a second a block at the engine's speed
        int frames = Math.Max(20, 2_000_000 / objects);
        // warm-up: list growth, and long enough in wall time for the JIT's second tier to take over
        PhysicsBench.WarmUp(() => { rt.Frame(dt); bare.Frame((float)dt); }, 1);

        var ours = new double[blocks];
        var theirs = new double[blocks];
        long bytes = 0;
        var sw = new Stopwatch();
        for (int b = 0; b < blocks; b++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            sw.Restart();
            for (int i = 0; i < frames; i++) rt.Frame(dt);
            ours[b] = sw.Elapsed.TotalSeconds / frames;
            bytes += GC.GetAllocatedBytesForCurrentThread() - before;
            sw.Restart();
            for (int i = 0; i < frames; i++) bare.Frame((float)dt);
            theirs[b] = sw.Elapsed.TotalSeconds / frames;
        }
        double o = Median(ours), t = Median(theirs);
        return (objects, 1 / o, 1 / t, o * 1e9 / (objects * 3), (double)bytes / (blocks * frames), 1 / ours.Min(), 1 / theirs.Min());
    }

    private static double Median(double[] xs)
    {
        var s = (double[])xs.Clone();
        Array.Sort(s);
        return s.Length % 2 == 1 ? s[s.Length / 2] : (s[s.Length / 2 - 1] + s[s.Length / 2]) / 2;
    }

    private static bool TryParseSizes(string s, out int[] sizes)
    {
        var parts = s.Split(',');
        sizes = new int[parts.Length];
        for (int i = 0; i < parts.Length; i++)
            if (!int.TryParse(parts[i], CultureInfo.InvariantCulture, out sizes[i]) || sizes[i] <= 0) return false;
        return parts.Length > 0;
    }

    // ---- the same work with no engine around it ----

    private sealed class BareTransform
    {
        private Vector3 _position;
        private Quaternion _rotation = Quaternion.Identity;
        public int Version;
        public bool Dirty;

        public Vector3 Position { get => _position; set { _position = value; Version++; Dirty = true; } }
        public Quaternion Rotation { get => _rotation; set { _rotation = Quaternion.Normalize(value); Version++; Dirty = true; } }
    }

    private abstract class BareComponent
    {
        public BareTransform Transform = null!;
        public virtual void Update(float dt) { }
        public virtual void FixedUpdate() { }
        public virtual void LateUpdate() { }
    }

    private sealed class BareSpin : BareComponent
    {
        public Quaternion Step;
        public override void Update(float dt) => Transform.Rotation *= Step;
    }

    private sealed class BareBob : BareComponent
    {
        private float _t;
        public override void Update(float dt)
        {
            _t += dt;
            var p = Transform.Position;
            Transform.Position = new Vector3(p.X, MathF.Sin(_t), p.Z);
        }
        public override void LateUpdate() { }
    }

    private sealed class BareTicker : BareComponent
    {
        public long Ticks;
        public override void FixedUpdate() => Ticks++;
    }

    private sealed class BareLoop
    {
        private readonly BareComponent[] _update, _fixed, _late;
        private double _accumulator;

        public BareLoop(int objects)
        {
            var update = new List<BareComponent>();
            var fix = new List<BareComponent>();
            var late = new List<BareComponent>();
            for (int i = 0; i < objects; i++)
            {
                var t = new BareTransform { Position = new Vector3(i % 32, 0, i / 32) };
                float speed = 0.5f + i % 7;
                var spin = new BareSpin { Transform = t, Step = Quaternion.CreateFromYawPitchRoll(speed * MathF.PI / 180f, 0, 0) };
                var bob = new BareBob { Transform = t };
                var tick = new BareTicker { Transform = t };
                update.Add(spin); update.Add(bob); late.Add(bob); fix.Add(tick);
            }
            _update = update.ToArray();
            _fixed = fix.ToArray();
            _late = late.ToArray();
        }

        public void Frame(float dt)
        {
            const float fixedDt = 1f / 60f;
            _accumulator += dt;
            while (_accumulator >= fixedDt - 1e-9)
            {
                _accumulator -= fixedDt;
                foreach (var c in _fixed) c.FixedUpdate();
            }
            foreach (var c in _update) c.Update(dt);
            foreach (var c in _late) c.LateUpdate();
        }
    }
}
