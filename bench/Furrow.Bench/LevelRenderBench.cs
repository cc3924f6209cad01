using System.Diagnostics;
using System.Globalization;
using Furrow.Engine.Core;
using Furrow.Engine.Storage;
using Furrow.Game.Scenes;
using Furrow.Raylib;
using RL = Raylib_cs.Raylib;

namespace Furrow.Bench;

/// <summary>
/// Frame time of the window host on career level 1 (build index 3) as it opens, nothing dismissed, vsync off:
/// whole frames (the game's frame and its drawing), redraws of the same frame alone (the drawing only), and
/// the world without the UI over it.
/// Run it at two window sizes to tell per-draw cost from per-pixel cost. Options: --frames N (default 300),
/// --size WxH (default 1280x768), --shot FILE (a PNG of the level after the warm-up).
/// Without a display it starts itself again under xvfb-run.
/// </summary>
public static class LevelRenderBench
{
    private const int Warmup = 60;

    public static int Run(string[] args)
    {
        int frames = 300, width = 1280, height = 768;
        string? shot = null;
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
                default:
                    Console.Error.WriteLine($"levelrender: unknown or incomplete option '{args[i]}' (--frames N, --size WxH, --shot FILE)");
                    return 2;
            }
        }
        if (!WindowHost.DisplayAvailable)
        {
            Console.Error.WriteLine("levelrender: no display; run: xvfb-run -a -s \"-screen 0 1280x768x24\" dotnet run -c Release --project bench/Furrow.Bench -- levelrender");
            return 2;
        }

        var rt = new Runtime(new RuntimeOptions { Store = new MemoryStore(), ScreenWidth = width, ScreenHeight = height });
        GameSetup.Install(rt);
        rt.Scenes.LoadImmediately(3);
        using var host = WindowHost.Open(rt, new WindowOptions
        {
            Width = width, Height = height, VSync = false, Audio = false, Title = "Furrow level render benchmark",
            FixedFrameDelta = 1.0 / 60,
        });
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

        Console.WriteLine($"window {w}x{h}, career level 1, {frames} frames, vsync off, {rt.Renderers.Renderers.Count} renderers ({drawn} draws, {triangles} triangles after culling)");
        Console.WriteLine($"whole frame: {stepMs:F2} ms ({1000 / stepMs:F1} fps); drawing alone: {drawMs:F2} ms, of which the world {worldMs:F2} ms and the UI {drawMs - worldMs:F2} ms");
        Console.WriteLine($"RESULT levelrender frame_ms={stepMs:F2} fps={1000 / stepMs:F1} draw_ms={drawMs:F2} world_ms={worldMs:F2} drawn={drawn} triangles={triangles} size={w}x{h}");
        return 0;
    }

    private static bool TryParseSize(string s, out int w, out int h)
    {
        w = h = 0;
        var p = s.Split('x');
        return p.Length == 2 && int.TryParse(p[0], CultureInfo.InvariantCulture, out w) && int.TryParse(p[1], CultureInfo.InvariantCulture, out h) && w > 0 && h > 0;
    }
}
