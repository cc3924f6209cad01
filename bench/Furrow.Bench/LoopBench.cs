/*
 * Measures the cost of the engine's frame loop with nothing drawn. Run registers a scene whose
 * builder makes 1,000 objects with three small components each, loads it, and runs 2,000 frames
 * unmeasured. It then times 20,000 more while counting the bytes this thread allocates. The
 * components do very little, so that the loop itself weighs in the result.
 */
using System.Diagnostics;
using System.Numerics;
using Furrow.Engine.Core;

namespace Furrow.Bench;

/// <summary>
/// The headless frame loop over 1,000 objects with 3 components each (a spinner, a bobber and a
/// component that only counts fixed steps): frames per second and bytes allocated per frame in steady state.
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
        int objects = 1000, frames = 20000;
        var rt = new Runtime(new RuntimeOptions { ThrowOnError = true });
        rt.Scenes.Register(0, "bench", r =>
        {
            for (int i = 0; i < objects; i++)
            {
                var o = r.CreateObject("obj" + i);
                // Integer division lays the objects out in rows of 32: object 33 stands at x = 1,
                // z = 1.
                o.Transform.LocalPosition = new Vector3(i % 32, 0, i / 32);
                // Speeds cycle through seven values, from 0.5 to 6.5.
                o.AddComponent<Spin>().Speed = 0.5f + i % 7;
                o.AddComponent<Bob>();
                o.AddComponent<Ticker>();
            }
        });
        rt.Scenes.LoadImmediately(0);
        const double dt = 1.0 / 60;
        for (int i = 0; i < 2000; i++) rt.Frame(dt);   // warm-up: JIT, tiering, list growth

        // The counter covers the current thread only. It is read just outside the timed stretch on
        // both sides, so reading it does not count as frame time.
        long before = GC.GetAllocatedBytesForCurrentThread();
        var sw = Stopwatch.StartNew();
        for (int i = 0; i < frames; i++) rt.Frame(dt);
        sw.Stop();
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;

        double fps = frames / sw.Elapsed.TotalSeconds;
        double perFrame = (double)bytes / frames;
        Console.WriteLine($"{objects} objects x 3 components, {frames} frames in {sw.Elapsed.TotalMilliseconds:F0} ms");
        Console.WriteLine($"RESULT loop fps={fps:F0} bytes_per_frame={perFrame:F1} objects={objects} components={objects * 3}");
        return 0;
    }
}
