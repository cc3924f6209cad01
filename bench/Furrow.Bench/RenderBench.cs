/*
 * Times the engine's window host against hand-written raylib drawing and reports both as medians.
 * Run builds the scene, opens the window, records one unbatched engine frame so the bare side can
 * copy its draw list, warms up, then alternates timed blocks of the two sides. BareRaylib borrows
 * the shader program, camera and sun from the running engine, so it can only be built once the
 * scene and the window exist. When there is no display, Run instead starts the same command in a
 * child process and returns its exit code.
 */
using System.Diagnostics;
using System.Numerics;
using Furrow.Engine.Core;
using Furrow.Engine.Rendering;
using Furrow.Raylib;
using Raylib_cs;
using EngineColor = Furrow.Engine.Core.Color;
using Material = Furrow.Engine.Rendering.Material;
using Mesh = Furrow.Engine.Rendering.Mesh;
using Transform = Furrow.Engine.Core.Transform;
using Camera = Furrow.Engine.Rendering.Camera;
using RL = Raylib_cs.Raylib;

namespace Furrow.Bench;

/// <summary>
/// Frame time of the window host at 1280x768 for 1,000 lit boxes (sun, ambient light and fog, eight
/// materials), next to bare raylib drawing the same boxes with the same program in the same window, at equal
/// draw counts both ways: unbatched, an indexed cube per box with precomputed matrices on both sides; batched,
/// the engine's still-piece batches against the boxes combined once per material. Vsync is off for both.
/// Without a display it starts itself again under xvfb-run.
/// </summary>
public static class RenderBench
{
    private const int Boxes = 1000;
    /// <summary>
    /// Boxes per row along x; 1000 boxes make 1000 / 40 = 25 rows along z.
    /// </summary>
    private const int Columns = 40;
    private const float Spacing = 2.2f;
    private const int Warmup = 60;
    /// <summary>
    /// Upper limit only: Run uses fewer rounds when there are too few frames to give each round
    /// about 20.
    /// </summary>
    private const int Rounds = 8;

    /// <summary>
    /// Sorts a copy, so the caller's per-round order is kept. An even count averages the middle
    /// two: 4, 1, 3, 2 sorts to 1, 2, 3, 4 and gives (2 + 3) * 0.5 = 2.5. The array must not be
    /// empty, which Run ensures with at least one round.
    /// </summary>
    private static double Median(double[] values)
    {
        var v = (double[])values.Clone();
        Array.Sort(v);
        return v.Length % 2 == 1 ? v[v.Length / 2] : (v[v.Length / 2 - 1] + v[v.Length / 2]) * 0.5;
    }

    public static int Run(string[] args)
    {
        int frames = 400;
        for (int i = 0; i < args.Length; i++)
        {
            // The extra i++ steps over the number just read. Zero, a negative or a missing value
            // falls to the error branch, so frames is at least 1 from here on.
            if (args[i] == "--frames" && i + 1 < args.Length && int.TryParse(args[i + 1], out var n) && n > 0) { frames = n; i++; }
            else { Console.Error.WriteLine($"render: unknown argument '{args[i]}' (expected --frames N)"); return 2; }
        }
        // Checked after parsing, so a bad option fails here and not in a child process; the child
        // gets the same args and parses them again.
        if (!WindowHost.DisplayAvailable) return ReRunUnderXvfb(args);

        var rt = new Runtime(new RuntimeOptions { ScreenWidth = 1280, ScreenHeight = 768 });
        var (camPos, _, worlds, colours, materialOf) = BuildScene(rt);
        // Declared before bare, so at the end of Run bare is disposed first, while the window its
        // GPU meshes belong to is still open.
        using var host = WindowHost.Open(rt, new WindowOptions { Width = 1280, Height = 768, VSync = false, Audio = false, Title = "Furrow render benchmark" });
        // The size is read back from the window, so the bare projection and the printed figures
        // use what was really opened.
        int w = RL.GetScreenWidth(), h = RL.GetScreenHeight();

        using var bare = new BareRaylib(host, rt, camPos, worlds, colours, materialOf, w, h);
        // the bare side draws unbatched exactly what the engine draws after culling
        host.Scene.Batching = false;
        // Recording is attached for a single step and then removed, so the timed steps do not
        // record. It needs batching off, because the bare side wants one entry per box with its
        // own matrices.
        var seen = new Furrow.Raylib.Drawing.DrawRecording();
        host.Scene.Recording = seen;
        host.Step();
        host.Scene.Recording = null;
        host.Scene.Batching = true;
        bare.DrawOnly(seen);
        // warm-up, and the engine's batches settled
        for (int i = 0; i < Warmup; i++) { host.Step(); bare.Frame(batched: true); bare.Frame(batched: false); }

        // Unbatched: every box its own draw on both sides. Batched: the engine's still-piece batches against
        // the same boxes combined once per material. The four take turns in rounds, so a busy machine slows
        // all alike; each figure is the median of its rounds.
        int rounds = Math.Max(1, Math.Min(Rounds, frames / 20));
        // Frames are split evenly over the rounds. The default 400 gives min(8, 20) = 8 rounds of
        // 50; 100 gives 5 rounds of 20; 10 gives 10 / 20 = 0, raised to 1 round of 10.
        int block = Math.Max(1, frames / rounds);
        // First index 0 is unbatched and 1 is batched, matching k below; the second index is the
        // round.
        var engine = new[] { new double[rounds], new double[rounds] };
        var raw = new[] { new double[rounds], new double[rounds] };
        var draws = new int[2];
        long allocated = 0;
        var sw = new Stopwatch();
        for (int r = 0; r < rounds; r++)
        {
            for (int k = 0; k < 2; k++)
            {
                bool batched = k == 1;
                host.Scene.Batching = batched;
                host.Step(); // the switch settles outside the timing
                // Counts this thread's allocations only, and is read after the settling step so
                // the cost of switching modes stays out of the figure.
                long before = GC.GetAllocatedBytesForCurrentThread();
                sw.Restart();
                for (int i = 0; i < block; i++) host.Step();
                engine[k][r] = sw.Elapsed.TotalMilliseconds / block;
                allocated += GC.GetAllocatedBytesForCurrentThread() - before;
                // Taken from the block's last step; later rounds overwrite it, so the printed
                // count is that of the last round.
                draws[k] = host.Scene.DrawnRenderers;
                sw.Restart();
                for (int i = 0; i < block; i++) bare.Frame(batched);
                raw[k][r] = sw.Elapsed.TotalMilliseconds / block;
            }
        }
        host.Scene.Batching = true;
        // The 2 covers both modes, since allocated sums unbatched and batched engine blocks: by
        // default over 8 * 50 * 2 = 800 steps.
        double bytesPerFrame = allocated / (double)(rounds * block * 2);
        // Integer division may have dropped a remainder, so the printed count is what was run: 405
        // asked for gives 8 rounds of 50, so 400.
        frames = rounds * block;
        double eU = Median(engine[0]), bU = Median(raw[0]), eB = Median(engine[1]), bB = Median(raw[1]);

        Console.WriteLine($"window {w}x{h}, {Boxes} boxes, {frames} frames each way, vsync off, taking turns in {rounds} rounds");
        Console.WriteLine($"unbatched: engine + window host {eU:F2} ms/frame ({1000 / eU:F1} fps, {draws[0]} draws), bare raylib {bU:F2} ms/frame ({1000 / bU:F1} fps, {bare.UnbatchedDraws} draws)");
        Console.WriteLine($"batched:   engine + window host {eB:F2} ms/frame ({1000 / eB:F1} fps, {draws[1]} draws), bare raylib {bB:F2} ms/frame ({1000 / bB:F1} fps, {bare.BatchedDraws} draws)");
        Console.WriteLine($"the engine allocates {bytesPerFrame:F0} bytes per frame");
        // Invariant culture keeps the decimal point whatever the machine's locale, so the line can
        // be parsed. Each ratio is engine time over bare time: above 1 the engine is slower.
        Console.WriteLine(string.Create(System.Globalization.CultureInfo.InvariantCulture,
            $"RESULT render fps={1000 / eB:F1} bare_fps={1000 / bB:F1} ratio={eB / bB:F3} frame_ms={eB:F2} bare_frame_ms={bB:F2} draws={draws[1]} bare_draws={bare.BatchedDraws} unbatched_fps={1000 / eU:F1} unbatched_bare_fps={1000 / bU:F1} unbatched_ratio={eU / bU:F3} unbatched_draws={draws[0]} unbatched_bare_draws={bare.UnbatchedDraws} bytes_per_frame={bytesPerFrame:F0} boxes={Boxes}"));
        return 0;
    }

    /// <summary>
    /// Fills rt with camera, sun and boxes, and returns plain arrays for the bare side. Worlds,
    /// Colours and MaterialOf share one index, the box number.
    /// </summary>
    private static (Vector3 CamPos, Vector3 Target, Matrix4x4[] Worlds, EngineColor[] Colours, int[] MaterialOf) BuildScene(Runtime rt)
    {
        rt.Renderers.SkyColor = new EngineColor(0.55f, 0.74f, 0.92f);
        rt.Renderers.FogColor = rt.Renderers.SkyColor;
        rt.Renderers.FogDensity = 0.01f;
        rt.Renderers.AmbientColor = new EngineColor(0.4f, 0.42f, 0.48f);
        var camPos = new Vector3(0, 14, -12);
        var target = new Vector3(0, 0, 22);
        var cam = rt.CreateObject("Main Camera");
        cam.Transform.Position = camPos;
        cam.Transform.LookAt(target, Vector3.UnitY);
        cam.AddComponent<Camera>();
        var sun = rt.CreateObject("Lights");
        sun.Transform.EulerAngles = new Vector3(50, 30, 0);
        var l = sun.AddComponent<Light>();
        l.Type = LightType.Directional;
        l.Intensity = 0.9f;

        var mesh = Mesh.Box(Vector3.One);
        var materials = new Material[8];
        var colours = new EngineColor[Boxes];
        // Red rises by 0.08 per material, so the eight colours all differ. DrawOnly relies on
        // this, because it finds a box's material again by its colour alone.
        for (int m = 0; m < materials.Length; m++)
            materials[m] = new Material("m" + m, new EngineColor(0.3f + 0.08f * m, 0.8f - 0.07f * m, 0.4f + 0.05f * (m % 3)));
        var worlds = new Matrix4x4[Boxes];
        var materialOf = new int[Boxes];
        var transforms = new Transform[Boxes];
        for (int i = 0; i < Boxes; i++)
        {
            var o = rt.CreateObject("box" + i);
            transforms[i] = o.Transform;
            // i / Columns is an integer division giving the row. Box 0 lands at x = (0 - 20) * 2.2
            // = -44, z = 4; box 999 is column 39, row 24, at x = 41.8, z = 56.8.
            o.Transform.Position = new Vector3((i % Columns - Columns / 2) * Spacing, 0.5f, i / Columns * Spacing + 4);
            // Turns neighbouring boxes by different angles, so their matrices are not mere
            // translations; box 22 gets 374 % 360 = 14 degrees.
            o.Transform.EulerAngles = new Vector3(0, i * 17 % 360, 0);
            var r = o.AddComponent<MeshRenderer>();
            r.Mesh = mesh;
            r.Material = materials[i % materials.Length];
            materialOf[i] = i % materials.Length;
            colours[i] = r.Material.Color;
        }
        rt.Frame(1.0 / 60);
        // Read after the frame above has run, and in box order, so worlds[i] belongs with
        // colours[i] and materialOf[i].
        for (int i = 0; i < Boxes; i++) worlds[i] = transforms[i].LocalToWorld;
        return (camPos, target, worlds, colours, materialOf);
    }

    /// <summary>The same boxes through raylib alone, with the engine's own program for untextured lit
    /// materials and its uniforms: one uploaded indexed cube drawn per box with its matrices, or the boxes
    /// combined once per material and drawn as one indexed mesh each.</summary>
    private sealed class BareRaylib : IDisposable
    {
        /// <summary>
        /// Borrowed from the host's scene, not owned: Dispose leaves it alone.
        /// </summary>
        private readonly Furrow.Raylib.Drawing.LitProgram _shader;
        private readonly Furrow.Raylib.Drawing.GpuCache _cache = new();
        private readonly Furrow.Raylib.Drawing.GpuMeshPart[] _box;
        private readonly Furrow.Raylib.Drawing.GpuMeshPart[][] _combined;
        private readonly Vector4[] _materialColours;
        private readonly Matrix4x4 _viewProj;
        /// <summary>
        /// These three run in parallel, one entry per unbatched draw, and are replaced together by
        /// DrawOnly, which is why they are not readonly.
        /// </summary>
        private Matrix4x4[] _worlds, _normals;
        private int[] _materialOf;
        /// <summary>
        /// The length must stay 4, because Frame uploads 4 elements from each array even though
        /// only slot 0 is filled and the directional count is 1.
        /// </summary>
        private readonly Vector3[] _dirDirection = new Vector3[4];
        private readonly Vector3[] _dirColor = new Vector3[4];
        private Vector3 _ambient, _fog, _eye;
        private float _density;

        public BareRaylib(WindowHost host, Runtime rt, Vector3 eye, Matrix4x4[] worlds, EngineColor[] colours, int[] materialOf, int w, int h)
        {
            _shader = host.Scene.Shader.Get(pointLights: false, textured: false);
            var box = Mesh.Box(Vector3.One);
            _box = _cache.Get(box).Parts;
            // Takes material numbers to run from 0 without gaps; here the highest is 7, giving 8.
            int materials = materialOf.Max() + 1;
            _materialColours = new Vector4[materials];
            _combined = new Furrow.Raylib.Drawing.GpuMeshPart[materials][];
            for (int m = 0; m < materials; m++)
            {
                var parts = new List<MeshPart>();
                // Collects one material's boxes, 125 of the 1000, each placed by its world matrix,
                // so the combined mesh is already in world space. The colour is rewritten with the
                // same value for each box.
                for (int i = 0; i < worlds.Length; i++)
                    if (materialOf[i] == m) { parts.Add(new MeshPart(box, worlds[i])); _materialColours[m] = new Vector4(colours[i].R, colours[i].G, colours[i].B, colours[i].A); }
                _combined[m] = _cache.Get(Mesh.Combine("bare batch " + m, parts.ToArray())).Parts;
            }
            var cam = rt.Renderers.MainCamera!;
            // System.Numerics multiplies row vectors, so view comes before projection, and the
            // product is then transposed like the matrices below. The cast keeps the aspect ratio
            // fractional: 1280 / 768 would be 1 in integers, not 1.67.
            _viewProj = Matrix4x4.Transpose(cam.ViewMatrix * cam.ProjectionMatrix(w / (float)h));
            var sun = rt.Renderers.Sun!;
            _dirDirection[0] = sun.Transform.Forward;
            // Intensity is multiplied in here because Frame uploads no separate intensity.
            _dirColor[0] = new Vector3(sun.Color.R, sun.Color.G, sun.Color.B) * sun.Intensity;
            var s = rt.Renderers.Settings;
            _ambient = new Vector3(s.AmbientColor.R, s.AmbientColor.G, s.AmbientColor.B);
            _fog = new Vector3(s.FogColor.R, s.FogColor.G, s.FogColor.B);
            _density = s.FogDensity;
            _eye = eye;
            _materialOf = materialOf;
            // raylib takes matrices in its own (transposed) layout.
            _worlds = new Matrix4x4[worlds.Length];
            _normals = new Matrix4x4[worlds.Length];
            for (int i = 0; i < worlds.Length; i++)
            {
                _worlds[i] = Matrix4x4.Transpose(worlds[i]);
                _normals[i] = Matrix4x4.Transpose(Mesh.NormalMatrix(worlds[i]));
            }
        }

        /// <summary>
        /// Follows the current list: all boxes after construction, the recorded count after
        /// DrawOnly.
        /// </summary>
        public int UnbatchedDraws => _worlds.Length;

        /// <summary>Draws unbatched only what the engine drew after culling, as it recorded it.</summary>
        public void DrawOnly(Furrow.Raylib.Drawing.DrawRecording rec)
        {
            _worlds = new Matrix4x4[rec.Count];
            _normals = new Matrix4x4[rec.Count];
            _materialOf = new int[rec.Count];
            for (int i = 0; i < rec.Count; i++)
            {
                ref var d = ref rec.Draws[i];
                // Recorded matrices are copied without the transpose the constructor applies.
                // Frame uploads both kinds the same way, so the recording has to hold them in
                // raylib's layout already.
                _worlds[i] = d.Model;
                _normals[i] = d.Normal;
                // Finds the material by exact equality, so the recorded colour must be identical
                // to the one stored in the constructor, and no two materials may share a colour.
                _materialOf[i] = Array.IndexOf(_materialColours, d.Color);
            }
        }
        /// <summary>
        /// One per material, 8 here. DrawOnly does not touch the combined meshes, so the batched
        /// side draws all boxes, including those the engine culled.
        /// </summary>
        public int BatchedDraws => _combined.Length;

        public unsafe void Frame(bool batched)
        {
            var shader = _shader;
            RL.BeginDrawing();
            // The scene's sky colour in bytes: 0.55, 0.74 and 0.92 times 255 round to 140, 189 and
            // 235. Change both together.
            RL.ClearBackground(new Raylib_cs.Color(140, 189, 235, 255));
            // Flushes whatever raylib has queued before the state is changed by hand; otherwise
            // those draws would come out later under this shader and depth state.
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableDepthTest();
            Rlgl.EnableDepthMask();
            Rlgl.EnableBackfaceCulling();
            Rlgl.EnableShader(shader.Id);
            int directional = 1, unlit = 0, twoSided = 0;
            var uv = new Vector4(1, 1, 0, 0);
            // Copied to locals because the address of a local can be taken directly, while a field
            // of this object would have to be pinned, as the two arrays below are.
            var ambient = _ambient; var fog = _fog; var eye = _eye; float density = _density;
            Rlgl.SetUniform(shader.Ambient, &ambient, (int)ShaderUniformDataType.Vec3, 1);
            Rlgl.SetUniform(shader.FogColor, &fog, (int)ShaderUniformDataType.Vec3, 1);
            Rlgl.SetUniform(shader.FogDensity, &density, (int)ShaderUniformDataType.Float, 1);
            Rlgl.SetUniform(shader.ViewPos, &eye, (int)ShaderUniformDataType.Vec3, 1);
            Rlgl.SetUniformMatrix(shader.ViewProjection, _viewProj);
            Rlgl.SetUniform(shader.DirectionalCount, &directional, (int)ShaderUniformDataType.Int, 1);
            fixed (Vector3* p = _dirDirection) Rlgl.SetUniform(shader.DirectionalDirection, p, (int)ShaderUniformDataType.Vec3, 4);
            fixed (Vector3* p = _dirColor) Rlgl.SetUniform(shader.DirectionalColor, p, (int)ShaderUniformDataType.Vec3, 4);
            Rlgl.SetUniform(shader.Unlit, &unlit, (int)ShaderUniformDataType.Int, 1);
            Rlgl.SetUniform(shader.TwoSided, &twoSided, (int)ShaderUniformDataType.Int, 1);
            Rlgl.SetUniform(shader.UvTransform, &uv, (int)ShaderUniformDataType.Vec4, 1);
            if (batched)
            {
                // The combined vertices already carry their world positions, so one identity model
                // and normal matrix serves all of the materials.
                var identity = Matrix4x4.Identity;
                Rlgl.SetUniformMatrix(shader.Model, identity);
                Rlgl.SetUniformMatrix(shader.NormalMatrix, identity);
                for (int m = 0; m < _combined.Length; m++)
                {
                    var c = _materialColours[m];
                    Rlgl.SetUniform(shader.Diffuse, &c, (int)ShaderUniformDataType.Vec4, 1);
                    foreach (var part in _combined[m]) Draw(part);
                }
            }
            else
            {
                // -1 matches no material, so the first box uploads its colour. After that the
                // colour is sent only on a change: materials 0, 0, 3 cost two uploads.
                int bound = -1;
                for (int i = 0; i < _worlds.Length; i++)
                {
                    int m = _materialOf[i];
                    if (m != bound)
                    {
                        var c = _materialColours[m];
                        Rlgl.SetUniform(shader.Diffuse, &c, (int)ShaderUniformDataType.Vec4, 1);
                        bound = m;
                    }
                    Rlgl.SetUniformMatrix(shader.Model, _worlds[i]);
                    Rlgl.SetUniformMatrix(shader.NormalMatrix, _normals[i]);
                    foreach (var part in _box) Draw(part);
                }
            }
            // Unbinds what was set by hand before EndDrawing, which draws raylib's own queue, and
            // before the next engine step in the same window.
            Rlgl.DisableVertexArray();
            Rlgl.DisableShader();
            Rlgl.DisableDepthTest();
            RL.EndDrawing();
        }

        private static unsafe void Draw(in Furrow.Raylib.Drawing.GpuMeshPart part)
        {
            Rlgl.EnableVertexArray(part.Vao);
            // The null pointer means the indices come from the buffer bound to the vertex array,
            // starting at its beginning.
            Rlgl.DrawVertexArrayElements(0, part.IndexCount, null);
        }

        public void Dispose() => _cache.Dispose();
    }

    /// <summary>
    /// Runs this benchmark again in a child process with a virtual display and passes its exit code
    /// on; returns 2 if that is not possible.
    /// </summary>
    private static int ReRunUnderXvfb(string[] args)
    {
        // Set only on the child below. If the child still finds no display it stops here, so the
        // relaunch cannot repeat itself endlessly.
        if (Environment.GetEnvironmentVariable("FURROW_BENCH_UNDER_XVFB") == "1")
        {
            Console.Error.WriteLine("render: still no display under xvfb-run; run: xvfb-run -a -s \"-screen 0 1280x768x24\" dotnet run -c Release --project bench/Furrow.Bench -- render");
            return 2;
        }
        var xvfb = FindOnPath("xvfb-run");
        if (xvfb == null)
        {
            Console.Error.WriteLine("render: no display (DISPLAY is not set) and xvfb-run is not installed; install xvfb, or run with a display:");
            Console.Error.WriteLine("  xvfb-run -a -s \"-screen 0 1280x768x24\" dotnet run -c Release --project bench/Furrow.Bench -- render");
            return 2;
        }
        // No shell is involved, so each ArgumentList entry arrives as one argument; the whole
        // "-screen ..." text must stay one entry to be the value of -s.
        var psi = new ProcessStartInfo(xvfb) { UseShellExecute = false };
        psi.ArgumentList.Add("-a");
        psi.ArgumentList.Add("-s");
        psi.ArgumentList.Add("-screen 0 1280x768x24");
        var self = Environment.ProcessPath ?? "dotnet";
        psi.ArgumentList.Add(self);
        // Under the dotnet host the process path is dotnet itself, which needs the assembly as its
        // first argument; a program started through its own executable does not.
        if (Path.GetFileNameWithoutExtension(self) == "dotnet") psi.ArgumentList.Add(typeof(RenderBench).Assembly.Location);
        // Main removed the subcommand before calling Run, so it is put back ahead of the options.
        psi.ArgumentList.Add("render");
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.Environment["FURROW_BENCH_UNDER_XVFB"] = "1";
        Console.Error.WriteLine("render: no display; running again under xvfb-run");
        using var p = Process.Start(psi)!;
        // The child's output is not redirected, so its figures and RESULT line appear on this
        // process's own stdout.
        p.WaitForExit();
        return p.ExitCode;
    }

    /// <summary>
    /// Returns the first match in PATH order, or null when there is none or PATH is unset. Empty
    /// entries are skipped, as they would otherwise make the name resolve against the current
    /// directory.
    /// </summary>
    private static string? FindOnPath(string name)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator))
        {
            if (dir.Length == 0) continue;
            var full = Path.Combine(dir, name);
            if (File.Exists(full)) return full;
        }
        return null;
    }
}
