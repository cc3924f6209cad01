using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using System.Text.RegularExpressions;
using Furrow.Engine.Core;
using Furrow.Engine.Hosting;
using Furrow.Engine.Storage;
using Furrow.Game.Scenes;
using Furrow.Raylib;
using Furrow.Raylib.Drawing;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Furrow.Bench;

/// <summary>
/// Frame time of the window host on career level 1 (build index 3), vsync off.
/// <para>Without --play, the level as it opens with its banner up and time stopped: whole frames (the game's
/// frame and its drawing), redraws of the same frame alone, and the world without the UI over it.</para>
/// <para>With --play, the level in play: the banner dismissed and the tractor driven through the ploughing
/// tape (tests/scripts/plough-level.txt, its touches scaled to the window), every frame simulated and drawn.
/// Right after each frame, a bare replay sends the same world draws again through rlgl alone (the same
/// programs, vertex arrays, textures, uniforms and matrices, recorded as the frame drew them, with no scene,
/// culling or sorting around them) and then the same 2D overlay, which is itself a thin pass of rlgl quads
/// and text; the two alternate frame by frame, so a busy machine slows both alike.</para>
/// Run it at two window sizes to tell per-draw cost from per-pixel cost. Options: --play, --frames N (default
/// 300; in play at most the tape's length), --size WxH (default 1280x768), --shot FILE (a PNG after the
/// warm-up, or at the end of play), --script FILE (in play, another level: the whole tape from its first line,
/// which loads the level itself; the warm-up and the measured frames must fit in it).
/// </summary>
public static class LevelRenderBench
{
    private const int Warmup = 60;
    private const int Level = 3;

    public static int Run(string[] args)
    {
        int frames = 300, width = 1280, height = 768;
        bool play = false;
        string? shot = null, script = null;
        for (int i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "--frames" when i + 1 < args.Length && int.TryParse(args[i + 1], CultureInfo.InvariantCulture, out var n) && n > 0:
                    frames = n; i++; break;
                case "--size" when i + 1 < args.Length && TryParseSize(args[i + 1], out width, out height):
                    i++; break;
                case "--shot" when i + 1 < args.Length:
                    shot = Path.GetFullPath(args[++i]); break;
                case "--play":
                    play = true; break;
                case "--script" when i + 1 < args.Length:
                    script = Path.GetFullPath(args[++i]); play = true; break;
                default:
                    Console.Error.WriteLine($"levelrender: unknown or incomplete option '{args[i]}' (--play, --frames N, --size WxH, --shot FILE, --script FILE)");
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
        // a tape of its own starts where the game does and loads its level with its own lines
        rt.Scenes.LoadImmediately(script == null ? Level : BuildIndex.MainMenu);
        using var host = WindowHost.Open(rt, new WindowOptions
        {
            Width = width, Height = height, VSync = false, Audio = false, Title = "Furrow level render benchmark",
            FixedFrameDelta = 1.0 / 60,
        });
        return play ? Play(rt, host, frames, shot, script) : Opening(rt, host, frames, shot);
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

    private static int Play(Runtime rt, WindowHost host, int frames, string? shot, string? script)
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

        // up to the banner's dismissal and a little driving: the typing, the time stop and the first uploads
        int warm = 0;
        while (warm < 240 && session.BeforeFrame()) { host.Step(); session.AfterFrame(); warm++; bare.Frame(recording); }

        var ours = new List<double>(frames);
        var theirs = new List<double>(frames);
        long allocated = 0;
        int drawsSum = 0, trianglesMax = 0;
        var sw = new Stopwatch();
        for (int i = 0; i < frames; i++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            sw.Restart();
            if (!session.BeforeFrame()) break;
            host.Step();
            session.AfterFrame();
            ours.Add(sw.Elapsed.TotalMilliseconds);
            allocated += GC.GetAllocatedBytesForCurrentThread() - before;
            drawsSum += host.Scene.DrawnRenderers;
            trianglesMax = Math.Max(trianglesMax, host.Scene.DrawnTriangles);
            sw.Restart();
            bare.Frame(recording);
            theirs.Add(sw.Elapsed.TotalMilliseconds);
        }
        host.Scene.Recording = null;
        if ((runner.Error ?? runner.Failure) is { } fault)
        {
            Console.Error.WriteLine($"levelrender: the tape failed: {fault}");
            return 1;
        }
        if (shot != null && !host.TakeScreenshot(shot)) Console.Error.WriteLine($"levelrender: could not write '{shot}'");
        int n = ours.Count;
        double oursMs = ours.Sum() / n, bareMs = theirs.Sum() / n;
        double oursMedian = Median(ours), bareMedian = Median(theirs);
        var tractor = rt.Scenes.Find(VehicleCatalogue.Tractor.Name);
        string what = script == null ? "career level 1" : $"{Path.GetFileName(script)} (scene {rt.Scenes.CurrentIndex})";
        Console.WriteLine($"window {w}x{h}, {what} in play, {n} frames after {warm} of warm-up, vsync off, {drawsSum / Math.Max(1, n)} draws a frame on average, up to {trianglesMax} triangles");
        Console.WriteLine($"ours (simulated and drawn): {oursMs:F2} ms a frame ({1000 / oursMs:F1} fps), median {oursMedian:F2} ms; {(double)allocated / n:F1} bytes allocated a frame");
        Console.WriteLine($"bare replay of the same draws: {bareMs:F2} ms a frame ({1000 / bareMs:F1} fps), median {bareMedian:F2} ms");
        if (tractor != null) Console.WriteLine($"the tractor is at {tractor.Transform.Position:F1}, level time {rt.Time.TimeSinceLevelLoad:F1} s");
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"RESULT levelrender play=1 frame_ms={oursMs:F2} fps={1000 / oursMs:F1} bare_frame_ms={bareMs:F2} bare_fps={1000 / bareMs:F1} ratio={oursMs / bareMs:F3} median_ms={oursMedian:F2} bare_median_ms={bareMedian:F2} frames={n} size={w}x{h}"));
        return 0;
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
