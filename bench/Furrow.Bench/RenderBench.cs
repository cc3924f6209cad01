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
/// materials), next to bare raylib drawing the same boxes with the same shader in the same window: raylib's
/// DrawMesh per box with precomputed matrices and no engine around it. Vsync is off for both.
/// Without a display it starts itself again under xvfb-run.
/// </summary>
public static class RenderBench
{
    private const int Boxes = 1000;
    private const int Columns = 40;
    private const float Spacing = 2.2f;
    private const int Warmup = 60;
    private const int Rounds = 8;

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
            if (args[i] == "--frames" && i + 1 < args.Length && int.TryParse(args[i + 1], out var n) && n > 0) { frames = n; i++; }
            else { Console.Error.WriteLine($"render: unknown argument '{args[i]}' (expected --frames N)"); return 2; }
        }
        if (!WindowHost.DisplayAvailable) return ReRunUnderXvfb(args);

        var rt = new Runtime(new RuntimeOptions { ScreenWidth = 1280, ScreenHeight = 768 });
        var (camPos, _, worlds, colours) = BuildScene(rt);
        using var host = WindowHost.Open(rt, new WindowOptions { Width = 1280, Height = 768, VSync = false, Audio = false, Title = "Furrow render benchmark" });
        int w = RL.GetScreenWidth(), h = RL.GetScreenHeight();

        var bare = new BareRaylib(host, rt, camPos, worlds, colours, w, h);
        for (int i = 0; i < Warmup; i++) { host.Step(); bare.Frame(); }

        // The two take turns in rounds, so a busy machine slows both alike; each side's figure is the
        // median of its rounds.
        int rounds = Math.Max(1, Math.Min(Rounds, frames / 20));
        int block = Math.Max(1, frames / rounds);
        var engineRounds = new double[rounds];
        var bareRounds = new double[rounds];
        long allocated = 0;
        var sw = new Stopwatch();
        for (int r = 0; r < rounds; r++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            sw.Restart();
            for (int i = 0; i < block; i++) host.Step();
            engineRounds[r] = sw.Elapsed.TotalMilliseconds / block;
            allocated += GC.GetAllocatedBytesForCurrentThread() - before;
            sw.Restart();
            for (int i = 0; i < block; i++) bare.Frame();
            bareRounds[r] = sw.Elapsed.TotalMilliseconds / block;
        }
        bare.Dispose();
        double engineMs = Median(engineRounds), bareMs = Median(bareRounds);
        double bytesPerFrame = allocated / (double)(rounds * block);
        int drawn = host.Scene.DrawnRenderers;
        frames = rounds * block;

        double fps = 1000 / engineMs, bareFps = 1000 / bareMs;
        Console.WriteLine($"window {w}x{h}, {Boxes} boxes ({drawn} drawn after culling), {frames} frames each, vsync off, the two alternating in {Rounds} rounds");
        Console.WriteLine($"engine + window host: {engineMs:F2} ms/frame ({fps:F1} fps), {bytesPerFrame:F0} bytes allocated per frame");
        Console.WriteLine($"bare raylib DrawMesh:  {bareMs:F2} ms/frame ({bareFps:F1} fps)");
        Console.WriteLine($"RESULT render fps={fps:F1} bare_fps={bareFps:F1} ratio={engineMs / bareMs:F3} frame_ms={engineMs:F2} bare_frame_ms={bareMs:F2} bytes_per_frame={bytesPerFrame:F0} boxes={Boxes}");
        return 0;
    }

    private static (Vector3 CamPos, Vector3 Target, Matrix4x4[] Worlds, EngineColor[] Colours) BuildScene(Runtime rt)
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
        for (int m = 0; m < materials.Length; m++)
            materials[m] = new Material("m" + m, new EngineColor(0.3f + 0.08f * m, 0.8f - 0.07f * m, 0.4f + 0.05f * (m % 3)));
        var worlds = new Matrix4x4[Boxes];
        var transforms = new Transform[Boxes];
        for (int i = 0; i < Boxes; i++)
        {
            var o = rt.CreateObject("box" + i);
            transforms[i] = o.Transform;
            o.Transform.Position = new Vector3((i % Columns - Columns / 2) * Spacing, 0.5f, i / Columns * Spacing + 4);
            o.Transform.EulerAngles = new Vector3(0, i * 17 % 360, 0);
            var r = o.AddComponent<MeshRenderer>();
            r.Mesh = mesh;
            r.Material = materials[i % materials.Length];
            colours[i] = r.Material.Color;
        }
        rt.Frame(1.0 / 60);
        for (int i = 0; i < Boxes; i++) worlds[i] = transforms[i].LocalToWorld;
        return (camPos, target, worlds, colours);
    }

    /// <summary>The same boxes through raylib alone: one uploaded cube, the same shader and uniforms,
    /// raylib's DrawMesh per box with precomputed matrices.</summary>
    private sealed class BareRaylib : IDisposable
    {
        private readonly Furrow.Raylib.Drawing.LitProgram _shader;
        private readonly Furrow.Raylib.Drawing.GpuCache _cache = new();
        private readonly Raylib_cs.Mesh _mesh;
        private readonly Raylib_cs.Material _material;
        private readonly Matrix4x4 _view, _proj;
        private readonly Matrix4x4[] _worlds;
        private readonly Raylib_cs.Color[] _tints;
        private readonly Vector3[] _dirDirection = new Vector3[4];
        private readonly Vector3[] _dirColor = new Vector3[4];
        private Vector3 _ambient, _fog, _eye;
        private float _density;

        public BareRaylib(WindowHost host, Runtime rt, Vector3 eye, Matrix4x4[] worlds, EngineColor[] colours, int w, int h)
        {
            _shader = host.Scene.Shader.Get(pointLights: false, textured: false);
            _mesh = _cache.Get(Mesh.Box(Vector3.One)).Parts[0].Mesh;
            _material = RL.LoadMaterialDefault();
            _material.Shader = _shader.Shader;
            var cam = rt.Renderers.MainCamera!;
            _view = cam.ViewMatrix;
            _proj = cam.ProjectionMatrix(w / (float)h);
            var sun = rt.Renderers.Sun!;
            _dirDirection[0] = sun.Transform.Forward;
            _dirColor[0] = new Vector3(sun.Color.R, sun.Color.G, sun.Color.B) * sun.Intensity;
            var s = rt.Renderers.Settings;
            _ambient = new Vector3(s.AmbientColor.R, s.AmbientColor.G, s.AmbientColor.B);
            _fog = new Vector3(s.FogColor.R, s.FogColor.G, s.FogColor.B);
            _density = s.FogDensity;
            _eye = eye;
            _tints = new Raylib_cs.Color[colours.Length];
            for (int i = 0; i < colours.Length; i++)
                _tints[i] = new Raylib_cs.Color((byte)(colours[i].R * 255), (byte)(colours[i].G * 255), (byte)(colours[i].B * 255), (byte)255);
            // raylib takes matrices in its own (transposed) layout.
            _worlds = new Matrix4x4[worlds.Length];
            for (int i = 0; i < worlds.Length; i++) _worlds[i] = Matrix4x4.Transpose(worlds[i]);
        }

        public unsafe void Frame()
        {
            var shader = _shader;
            RL.BeginDrawing();
            RL.ClearBackground(new Raylib_cs.Color(140, 189, 235, 255));
            Rlgl.DrawRenderBatchActive();
            var savedProjection = Rlgl.GetMatrixProjection();
            var savedModelView = Rlgl.GetMatrixModelview();
            Rlgl.SetMatrixProjection(Matrix4x4.Transpose(_proj));
            Rlgl.SetMatrixModelView(Matrix4x4.Transpose(_view));
            Rlgl.EnableDepthTest();
            Rlgl.EnableBackfaceCulling();
            Rlgl.EnableShader(shader.Id);
            int directional = 1, points = 0, unlit = 0, twoSided = 0;
            var uv = new Vector4(1, 1, 0, 0);
            var ambient = _ambient; var fog = _fog; var eye = _eye; float density = _density;
            Rlgl.SetUniform(shader.Ambient, &ambient, (int)ShaderUniformDataType.Vec3, 1);
            Rlgl.SetUniform(shader.FogColor, &fog, (int)ShaderUniformDataType.Vec3, 1);
            Rlgl.SetUniform(shader.FogDensity, &density, (int)ShaderUniformDataType.Float, 1);
            Rlgl.SetUniform(shader.ViewPos, &eye, (int)ShaderUniformDataType.Vec3, 1);
            Rlgl.SetUniformMatrix(shader.ViewProjection, Matrix4x4.Transpose(_view * _proj));
            Rlgl.SetUniform(shader.LightCount, &points, (int)ShaderUniformDataType.Int, 1);
            Rlgl.SetUniform(shader.DirectionalCount, &directional, (int)ShaderUniformDataType.Int, 1);
            fixed (Vector3* p = _dirDirection) Rlgl.SetUniform(shader.DirectionalDirection, p, (int)ShaderUniformDataType.Vec3, 4);
            fixed (Vector3* p = _dirColor) Rlgl.SetUniform(shader.DirectionalColor, p, (int)ShaderUniformDataType.Vec3, 4);
            Rlgl.SetUniform(shader.Unlit, &unlit, (int)ShaderUniformDataType.Int, 1);
            Rlgl.SetUniform(shader.TwoSided, &twoSided, (int)ShaderUniformDataType.Int, 1);
            Rlgl.SetUniform(shader.UvTransform, &uv, (int)ShaderUniformDataType.Vec4, 1);
            for (int i = 0; i < _worlds.Length; i++)
            {
                _material.Maps[0].Color = _tints[i];
                RL.DrawMesh(_mesh, _material, _worlds[i]);
            }
            Rlgl.DrawRenderBatchActive();
            Rlgl.SetMatrixProjection(savedProjection);
            Rlgl.SetMatrixModelView(savedModelView);
            Rlgl.DisableDepthTest();
            RL.EndDrawing();
        }

        public void Dispose() => _cache.Dispose();
    }

    private static int ReRunUnderXvfb(string[] args)
    {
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
        var psi = new ProcessStartInfo(xvfb) { UseShellExecute = false };
        psi.ArgumentList.Add("-a");
        psi.ArgumentList.Add("-s");
        psi.ArgumentList.Add("-screen 0 1280x768x24");
        var self = Environment.ProcessPath ?? "dotnet";
        psi.ArgumentList.Add(self);
        if (Path.GetFileNameWithoutExtension(self) == "dotnet") psi.ArgumentList.Add(typeof(RenderBench).Assembly.Location);
        psi.ArgumentList.Add("render");
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.Environment["FURROW_BENCH_UNDER_XVFB"] = "1";
        Console.Error.WriteLine("render: no display; running again under xvfb-run");
        using var p = Process.Start(psi)!;
        p.WaitForExit();
        return p.ExitCode;
    }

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
