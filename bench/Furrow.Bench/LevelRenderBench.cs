using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using System.Text.RegularExpressions;
using Furrow.Engine.Core;
using Furrow.Engine.Hosting;
using Furrow.Engine.Storage;
using Furrow.Game.Scenes;
using Furrow.Game.Scenes.Builders;
using Furrow.Raylib;
using Furrow.Raylib.Drawing;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Furrow.Bench;

/// <summary>
/// Frame time of the window host on career level 1 (build index 3), vsync off.
/// <para>Without --play, the level as it opens with its banner up and time stopped: whole frames (the game's
/// frame and its drawing), redraws of the same frame alone, and the world without the UI over it.</para>
/// <para>With --play, the level in play: the tractor driven through the ploughing tape
/// (tests/scripts/plough-level.txt, its touches scaled to the window), every frame simulated and drawn, from the
/// first frame after the level's load to the end of the tape, nothing skipped: the banner's typing, the time
/// stop, each first showing. It reports the load's own frame, then the mean, p50, p95, p99 and max frame time
/// and the frames over 16.7 and 33 ms, over every frame and over the frames in play (time running, so the
/// banner and the result left out), and the bytes allocated a frame. Right after each frame, a bare replay
/// sends the same world draws again through rlgl alone (the same programs, vertex arrays, textures, uniforms
/// and matrices, recorded as the frame drew them, with no scene, culling or sorting around them) and then the
/// same 2D overlay, which is itself a thin pass of rlgl quads and text; the two alternate frame by frame, so a
/// busy machine slows both alike, and the bare side gets the same figures.</para>
/// Run it at two window sizes to tell per-draw cost from per-pixel cost. Options: --play, --frames N (default
/// 300 as it opens; in play the whole tape, or at most N), --size WxH (default 1280x768), --shot FILE (a PNG
/// after the warm-up, or at the end of play), --script FILE (in play, another level: the whole tape from its
/// first line, which loads the level itself), --cars N (career level 4 built with N traffic cars in its town),
/// --alloc-samples (in play, the runtime's allocation samples by type over the measured frames).
/// </summary>
public static class LevelRenderBench
{
    private const int Warmup = 60;
    private const int Level = 3;

    public static int Run(string[] args)
    {
        int frames = 300, width = 1280, height = 768;
        int? cars = null;
        bool play = false, framesGiven = false, allocSamples = false;
        string? shot = null, script = null;
        for (int i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "--frames" when i + 1 < args.Length && int.TryParse(args[i + 1], CultureInfo.InvariantCulture, out var n) && n > 0:
                    frames = n; framesGiven = true; i++; break;
                case "--cars" when i + 1 < args.Length && int.TryParse(args[i + 1], CultureInfo.InvariantCulture, out var c) && c >= 0:
                    cars = c; i++; break;
                case "--size" when i + 1 < args.Length && TryParseSize(args[i + 1], out width, out height):
                    i++; break;
                case "--shot" when i + 1 < args.Length:
                    shot = Path.GetFullPath(args[++i]); break;
                case "--play":
                    play = true; break;
                case "--alloc-samples":
                    allocSamples = true; break;
                case "--script" when i + 1 < args.Length:
                    script = Path.GetFullPath(args[++i]); play = true; break;
                default:
                    Console.Error.WriteLine($"levelrender: unknown or incomplete option '{args[i]}' (--play, --frames N, --size WxH, --shot FILE, --script FILE, --cars N, --alloc-samples)");
                    return 2;
            }
        }
        if (!WindowHost.DisplayAvailable)
        {
            Console.Error.WriteLine("levelrender: no display; run: xvfb-run -a -s \"-screen 0 1280x768x24\" dotnet run -c Release --project bench/Furrow.Bench -- levelrender");
            return 2;
        }

        if (script != null && !File.Exists(script))
        {
            Console.Error.WriteLine($"levelrender: script not found: '{script}'");
            return 2;
        }
        var rt = new Runtime(new RuntimeOptions { Store = new MemoryStore(), ScreenWidth = width, ScreenHeight = height });
        GameSetup.Install(rt);
        if (cars is { } count)
        {
            // the market town with a crowd of its own: career level 4 built with that many traffic cars
            int market = BuildIndex.CareerLevel(3);
            var level = LevelCatalogue.For(market) with { Pieces = [Town.Piece(FarmMaps.TownOrigin, traffic: count)] };
            rt.Scenes.Register(market, level.SceneName, r => LevelBuilder.Build(r, level));
        }
        if (play && !framesGiven) frames = int.MaxValue;   // in play, the whole tape
        // a tape of its own starts where the game does and loads its level with its own lines; the ploughing
        // tape's level is loaded by the first frame, so that frame is the load's as it is for any other tape
        rt.Scenes.LoadImmediately(play ? BuildIndex.MainMenu : Level);
        if (play && script == null) rt.Scenes.Load(Level);
        using var host = WindowHost.Open(rt, new WindowOptions
        {
            Width = width, Height = height, VSync = false, Audio = false, Title = "Furrow level render benchmark",
            FixedFrameDelta = 1.0 / 60,
        });
        return play ? Play(rt, host, frames, shot, script, allocSamples) : Opening(rt, host, frames, shot);
    }

    private static int Opening(Runtime rt, WindowHost host, int frames, string? shot)
    {
        for (int i = 0; i < Warmup; i++) host.Step();
        if (shot != null && !host.TakeScreenshot(shot)) Console.Error.WriteLine($"levelrender: could not write '{shot}'");

        var sw = Stopwatch.StartNew();
        for (int i = 0; i < frames; i++) host.Step();
        double stepMs = sw.Elapsed.TotalMilliseconds / frames;
        sw.Restart();
        for (int i = 0; i < frames; i++) host.Draw(rt);
        double drawMs = sw.Elapsed.TotalMilliseconds / frames;
        int drawn = host.Scene.DrawnRenderers, triangles = host.Scene.DrawnTriangles;
        int w = RL.GetScreenWidth(), h = RL.GetScreenHeight();
        sw.Restart();
        for (int i = 0; i < frames; i++)
        {
            RL.BeginDrawing();
            host.Scene.Draw(rt, w, h);
            RL.EndDrawing();
        }
        double worldMs = sw.Elapsed.TotalMilliseconds / frames;

        Console.WriteLine($"window {w}x{h}, career level 1 as it opens, {frames} frames, vsync off, {rt.Renderers.Renderers.Count} renderers ({drawn} draws, {triangles} triangles after culling)");
        Console.WriteLine($"whole frame: {stepMs:F2} ms ({1000 / stepMs:F1} fps); drawing alone: {drawMs:F2} ms, of which the world {worldMs:F2} ms and the UI {drawMs - worldMs:F2} ms");
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"RESULT levelrender frame_ms={stepMs:F2} fps={1000 / stepMs:F1} draw_ms={drawMs:F2} world_ms={worldMs:F2} drawn={drawn} triangles={triangles} size={w}x{h}"));
        return 0;
    }

    private static int Play(Runtime rt, WindowHost host, int frames, string? shot, string? script, bool allocSamples)
    {
        string tapePath = script ?? Path.Combine(LevelBench.RepoRoot(), "tests", "scripts", "plough-level.txt");
        var drive = script != null ? File.ReadAllLines(script).ToList()
            : File.Exists(tapePath) ? LevelBench.DrivingPart(File.ReadAllLines(tapePath), out var why) : null;
        if (drive == null)
        {
            Console.Error.WriteLine($"levelrender: cannot take the driving from '{tapePath}'");
            return 2;
        }
        int w = RL.GetScreenWidth(), h = RL.GetScreenHeight();
        var lines = ScaleTouches(drive, w / 800f, h / 480f);
        var runner = new ScriptRunner(tapePath, lines, 60, TextWriter.Null) { Hooks = host };
        var session = new HostSession(rt, runner, frameLimit: null, stateOut: null);
        var recording = new DrawRecording();
        host.Scene.Recording = recording;
        var bare = new BareReplay(host, rt);

        // Every frame from the one after the level's load counts: the banner's typing, the first showing of each
        // thing, the time stop, the driving and the result. The frame that carries out a load is the load's.
        var ours = new FrameTimes(Math.Min(frames, 20000));
        var theirs = new FrameTimes(Math.Min(frames, 20000));
        int loads = rt.Scenes.LoadCount, drawsSum = 0, trianglesMax = 0, drawsMax = 0, scene = rt.Scenes.CurrentIndex;
        double loadMs = 0;
        bool measured = false;
        var sw = new Stopwatch();
        using var ticks = allocSamples ? new AllocTicks() : null;
        while (ours.Count < frames && session.BeforeFrame())
        {
            sw.Restart();
            // the tape's own bookkeeping is not the game's: only the host's frame counts its bytes
            long before = GC.GetAllocatedBytesForCurrentThread();
            if (ticks != null) ticks.On = true;
            host.Step();
            if (ticks != null) ticks.On = false;
            long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            session.AfterFrame();
            double ms = sw.Elapsed.TotalMilliseconds;
            bool inPlay = rt.Time.TimeScale > 0;
            sw.Restart();
            bare.Frame(recording);
            double bareMs = sw.Elapsed.TotalMilliseconds;
            if (rt.Scenes.LoadCount != loads)
            {
                // A tape of its own starts at the menu and loads its level: what came before is not the level's;
                // one that goes back to the menus after its level is measured up to there.
                if (measured && !IsLevel(rt.Scenes.CurrentIndex)) break;
                measured = IsLevel(rt.Scenes.CurrentIndex);
                loads = rt.Scenes.LoadCount;
                scene = rt.Scenes.CurrentIndex;
                loadMs = ms;
                ours.Clear(); theirs.Clear(); drawsSum = trianglesMax = drawsMax = 0;
                if (ticks != null) lock (ticks.ByType) ticks.ByType.Clear();
                continue;
            }
            ours.Add(ms, bytes, inPlay);
            theirs.Add(bareMs, 0, inPlay);
            drawsSum += host.Scene.DrawnRenderers;
            drawsMax = Math.Max(drawsMax, host.Scene.DrawnRenderers);
            trianglesMax = Math.Max(trianglesMax, host.Scene.DrawnTriangles);
        }
        host.Scene.Recording = null;
        if (ticks != null) foreach (var (type, count) in ticks.ByType.OrderByDescending(kv => kv.Value)) Console.WriteLine($"  allocation samples: {count} {type}");
        if ((runner.Error ?? runner.Failure) is { } fault)
        {
            Console.Error.WriteLine($"levelrender: the tape failed: {fault}");
            return 1;
        }
        if (ours.Count == 0)
        {
            Console.Error.WriteLine("levelrender: no frame was measured after the level's load");
            return 1;
        }
        if (shot != null && !host.TakeScreenshot(shot)) Console.Error.WriteLine($"levelrender: could not write '{shot}'");
        int n = ours.Count;
        var all = ours.Summary(playOnly: false);
        var play = ours.Summary(playOnly: true);
        var bareAll = theirs.Summary(playOnly: false);
        var barePlay = theirs.Summary(playOnly: true);
        var tractor = rt.Scenes.Find(VehicleCatalogue.Tractor.Name);
        string what = script == null ? "career level 1" : $"{Path.GetFileName(script)} (scene {scene})";
        int traffic = rt.Objects.Count(o => o.GetComponent<Furrow.Game.Traffic.TrafficCarController>() != null);
        Console.WriteLine($"window {w}x{h}, {what}, {n} frames from the first after the load ({play.Frames} in play), vsync off, " +
            $"{drawsSum / n} draws a frame on average (up to {drawsMax}), up to {trianglesMax} triangles, {traffic} traffic cars");
        Console.WriteLine($"the load's frame: {loadMs:F1} ms");
        Console.WriteLine($"ours, every frame:      {all}");
        Console.WriteLine($"ours, in play:          {play}");
        Console.WriteLine($"bare replay, every:     {bareAll}");
        Console.WriteLine($"bare replay, in play:   {barePlay}");
        Console.WriteLine($"allocated: {ours.BytesPerFrame(playOnly: false):F1} bytes a frame ({ours.AllocatingFrames(playOnly: false)} frames allocated), in play {ours.BytesPerFrame(playOnly: true):F1} ({ours.AllocatingFrames(playOnly: true)})");
        if (tractor != null) Console.WriteLine($"the tractor is at {tractor.Transform.Position:F1}, level time {rt.Time.TimeSinceLevelLoad:F1} s");
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"RESULT levelrender play=1 scene={scene} size={w}x{h} cars={traffic} frames={n} play_frames={play.Frames} load_ms={loadMs:F1} " +
            $"frame_ms={all.Mean:F2} fps={1000 / all.Mean:F1} p50_ms={all.P50:F2} p95_ms={all.P95:F2} p99_ms={all.P99:F2} max_ms={all.Max:F2} over16={all.Over16} over33={all.Over33} " +
            $"play_p50_ms={play.P50:F2} play_p95_ms={play.P95:F2} play_p99_ms={play.P99:F2} play_max_ms={play.Max:F2} play_over16={play.Over16} play_over33={play.Over33} " +
            $"bytes_per_frame={ours.BytesPerFrame(playOnly: false):F1} play_bytes_per_frame={ours.BytesPerFrame(playOnly: true):F1} alloc_frames={ours.AllocatingFrames(playOnly: false)} " +
            $"bare_frame_ms={bareAll.Mean:F2} bare_p50_ms={bareAll.P50:F2} bare_p95_ms={bareAll.P95:F2} bare_p99_ms={bareAll.P99:F2} bare_max_ms={bareAll.Max:F2} bare_over16={bareAll.Over16} " +
            $"bare_play_p99_ms={barePlay.P99:F2} bare_play_max_ms={barePlay.Max:F2} ratio={all.Mean / bareAll.Mean:F3} p99_ratio={all.P99 / bareAll.P99:F3}"));
        return 0;
    }

    private static bool IsLevel(int buildIndex) => LevelCatalogue.All.Any(l => l.BuildIndex == buildIndex);

    /// <summary>Frame times (and bytes allocated) of a run, each frame marked in play or not.</summary>
    private sealed class FrameTimes(int capacity)
    {
        private readonly List<(double Ms, long Bytes, bool Play)> _frames = new(capacity);
        public int Count => _frames.Count;
        public void Add(double ms, long bytes, bool play) => _frames.Add((ms, bytes, play));
        public void Clear() => _frames.Clear();

        public double BytesPerFrame(bool playOnly)
        {
            var f = Pick(playOnly).ToList();
            return f.Count == 0 ? 0 : f.Sum(x => (double)x.Bytes) / f.Count;
        }

        public int AllocatingFrames(bool playOnly) => Pick(playOnly).Count(x => x.Bytes > 0);

        public Stats Summary(bool playOnly)
        {
            var ms = Pick(playOnly).Select(x => x.Ms).OrderBy(x => x).ToArray();
            if (ms.Length == 0) return default;
            return new Stats(ms.Length, ms.Average(), Rank(ms, 0.50), Rank(ms, 0.95), Rank(ms, 0.99), ms[^1],
                ms.Count(x => x > 16.7), ms.Count(x => x > 33.3));
        }

        private IEnumerable<(double Ms, long Bytes, bool Play)> Pick(bool playOnly) => playOnly ? _frames.Where(f => f.Play) : _frames;

        // nearest rank: the smallest time that this share of the frames stays at or under
        private static double Rank(double[] sorted, double q) => sorted[Math.Clamp((int)Math.Ceiling(q * sorted.Length) - 1, 0, sorted.Length - 1)];
    }

    private readonly record struct Stats(int Frames, double Mean, double P50, double P95, double P99, double Max, int Over16, int Over33)
    {
        public override string ToString() => string.Create(CultureInfo.InvariantCulture,
            $"mean {Mean:F2} ms, p50 {P50:F2}, p95 {P95:F2}, p99 {P99:F2}, max {Max:F2}; {Over16} frames over 16.7 ms, {Over33} over 33 ms ({Frames} frames)");
    }

    /// <summary>The tape's touches are in the 800x480 headless screen's pixels; the window's are bigger.</summary>
    private static List<string> ScaleTouches(List<string> lines, float sx, float sy)
    {
        var touch = new Regex(@"^(\s*touch\s+\w+\s+\d+\s+)(-?[\d.]+)\s+(-?[\d.]+)(.*)$");
        return lines.Select(l =>
        {
            var m = touch.Match(l);
            if (!m.Success) return l;
            float x = float.Parse(m.Groups[2].Value, CultureInfo.InvariantCulture) * sx;
            float y = float.Parse(m.Groups[3].Value, CultureInfo.InvariantCulture) * sy;
            return string.Create(CultureInfo.InvariantCulture, $"{m.Groups[1].Value}{x:F3} {y:F3}{m.Groups[4].Value}");
        }).ToList();
    }

    private static double Median(List<double> xs)
    {
        var s = xs.OrderBy(x => x).ToList();
        return s.Count == 0 ? 0 : s.Count % 2 == 1 ? s[s.Count / 2] : (s[s.Count / 2 - 1] + s[s.Count / 2]) / 2;
    }

    private static bool TryParseSize(string s, out int w, out int h)
    {
        w = h = 0;
        var p = s.Split('x');
        return p.Length == 2 && int.TryParse(p[0], CultureInfo.InvariantCulture, out w) && int.TryParse(p[1], CultureInfo.InvariantCulture, out h) && w > 0 && h > 0;
    }

    /// <summary>A frame's recorded world draws sent again with rlgl alone, then the overlay.</summary>
    private sealed class BareReplay(WindowHost host, Runtime rt)
    {
        private readonly HashSet<LitProgram> _primed = new();

        public unsafe void Frame(DrawRecording r)
        {
            RL.BeginDrawing();
            RL.ClearBackground(new Raylib_cs.Color((byte)(r.Sky.X * 255 + 0.5f), (byte)(r.Sky.Y * 255 + 0.5f), (byte)(r.Sky.Z * 255 + 0.5f), (byte)255));
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableDepthTest();
            Rlgl.EnableDepthMask();
            Rlgl.EnableBackfaceCulling();
            Rlgl.ActiveTextureSlot(0);
            _primed.Clear();
            LitProgram? program = null;
            uint texture = uint.MaxValue;
            int cull = 1;
            bool blending = false;
            Vector4 colour = new(float.NaN), uv = new(float.NaN);
            int unlit = -1;
            Matrix4x4 model = default;
            bool modelSet = false;
            for (int i = 0; i < r.Count; i++)
            {
                ref var d = ref r.Draws[i];
                if (!ReferenceEquals(d.Program, program))
                {
                    program = d.Program;
                    Rlgl.EnableShader(program.Id);
                    if (_primed.Add(program)) FrameUniforms(program, r);
                    colour = new(float.NaN); uv = new(float.NaN); unlit = -1; modelSet = false;
                }
                var s = program;
                if (d.Transparent && !blending)
                {
                    Rlgl.EnableColorBlend();
                    Rlgl.SetBlendMode(BlendMode.Alpha);
                    Rlgl.DisableDepthMask();
                    blending = true;
                }
                if (d.Texture != 0 && d.Texture != texture) { Rlgl.EnableTexture(d.Texture); texture = d.Texture; }
                if (d.Color != colour) { var c = d.Color; Rlgl.SetUniform(s.Diffuse, &c, (int)ShaderUniformDataType.Vec4, 1); colour = c; }
                if (d.Uv != uv) { var u = d.Uv; Rlgl.SetUniform(s.UvTransform, &u, (int)ShaderUniformDataType.Vec4, 1); uv = u; }
                if (d.Unlit != unlit)
                {
                    int ul = d.Unlit, two = 1 - d.Cull;
                    Rlgl.SetUniform(s.Unlit, &ul, (int)ShaderUniformDataType.Int, 1);
                    Rlgl.SetUniform(s.TwoSided, &two, (int)ShaderUniformDataType.Int, 1);
                    unlit = ul;
                }
                if (d.Cull != cull)
                {
                    int two = 1 - d.Cull;
                    Rlgl.SetUniform(s.TwoSided, &two, (int)ShaderUniformDataType.Int, 1);
                    if (d.Cull == 1) Rlgl.EnableBackfaceCulling(); else Rlgl.DisableBackfaceCulling();
                    cull = d.Cull;
                }
                if (!modelSet || d.Model != model)
                {
                    Rlgl.SetUniformMatrix(s.Model, d.Model);
                    Rlgl.SetUniformMatrix(s.NormalMatrix, d.Normal);
                    model = d.Model;
                    modelSet = true;
                }
                foreach (var part in d.Parts)
                {
                    Rlgl.EnableVertexArray(part.Vao);
                    Rlgl.DrawVertexArrayElements(0, part.IndexCount, null);
                }
            }
            Rlgl.EnableDepthMask();
            Rlgl.DisableVertexArray();
            Rlgl.DisableTexture();
            Rlgl.DisableShader();
            Rlgl.EnableBackfaceCulling();
            Rlgl.DisableDepthTest();
            host.Overlay.Draw(rt);
            RL.EndDrawing();
        }

        private static unsafe void FrameUniforms(LitProgram s, DrawRecording r)
        {
            var ambient = r.Ambient; var fog = r.Fog; var eye = r.Eye; float density = r.FogDensity;
            int directional = r.Directional, points = r.Points;
            Rlgl.SetUniform(s.Ambient, &ambient, (int)ShaderUniformDataType.Vec3, 1);
            Rlgl.SetUniform(s.FogColor, &fog, (int)ShaderUniformDataType.Vec3, 1);
            Rlgl.SetUniform(s.FogDensity, &density, (int)ShaderUniformDataType.Float, 1);
            Rlgl.SetUniform(s.ViewPos, &eye, (int)ShaderUniformDataType.Vec3, 1);
            Rlgl.SetUniformMatrix(s.ViewProjection, r.ViewProjection);
            Rlgl.SetUniform(s.DirectionalCount, &directional, (int)ShaderUniformDataType.Int, 1);
            fixed (Vector3* p = r.DirectionalDirection) Rlgl.SetUniform(s.DirectionalDirection, p, (int)ShaderUniformDataType.Vec3, LitShader.MaxDirectional);
            fixed (Vector3* p = r.DirectionalColor) Rlgl.SetUniform(s.DirectionalColor, p, (int)ShaderUniformDataType.Vec3, LitShader.MaxDirectional);
            if (!s.PointLights) return;
            Rlgl.SetUniform(s.LightCount, &points, (int)ShaderUniformDataType.Int, 1);
            fixed (Vector4* p = r.LightPosition) Rlgl.SetUniform(s.LightPosition, p, (int)ShaderUniformDataType.Vec4, LitShader.MaxLights);
            fixed (Vector4* p = r.LightDirection) Rlgl.SetUniform(s.LightDirection, p, (int)ShaderUniformDataType.Vec4, LitShader.MaxLights);
            fixed (Vector4* p = r.LightColor) Rlgl.SetUniform(s.LightColor, p, (int)ShaderUniformDataType.Vec4, LitShader.MaxLights);
        }
    }
}
