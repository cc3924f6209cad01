using System.Diagnostics;
using System.Globalization;
using Furrow.Engine.Core;
using Furrow.Engine.Storage;
using Furrow.Game.Scenes;
using Furrow.Raylib;

namespace Furrow.Bench;

/// <summary>
/// A fresh process's way to the main menu's first frame in the window, as the game goes: from the process's
/// start (as the system reports it) to the runtime made, the menu built, the window open and the first frame
/// drawn. Run it once per process: what it measures is the cold start, the JIT included (a ReadyToRun
/// publish of the bench shows what precompiling buys). Options: --size WxH (default 1280x768).
/// </summary>
public static class StartupBench
{
    public static int Run(string[] args)
    {
        double atMain = SinceStart();
        int width = 1280, height = 768;
        for (int i = 0; i < args.Length; i++)
        {
            if (args[i] == "--size" && i + 1 < args.Length && args[i + 1].Split('x') is [var ws, var hs]
                && int.TryParse(ws, CultureInfo.InvariantCulture, out width) && int.TryParse(hs, CultureInfo.InvariantCulture, out height)) { i++; continue; }
            Console.Error.WriteLine($"startup: unknown or incomplete option '{args[i]}' (--size WxH)");
            return 2;
        }
        if (!WindowHost.DisplayAvailable)
        {
            Console.Error.WriteLine("startup: no display; run it under xvfb-run");
            return 2;
        }
        var rt = new Runtime(new RuntimeOptions { Store = new MemoryStore(), Platform = PlatformIds.Desktop });
        GameSetup.Install(rt);
        double atRuntime = SinceStart();
        rt.Scenes.LoadImmediately(BuildIndex.MainMenu);
        double atScene = SinceStart();
        using var host = WindowHost.Open(rt, new WindowOptions { Width = width, Height = height, VSync = false, Audio = true });
        double atWindow = SinceStart();
        host.Step();
        double atFrame = SinceStart();
        host.Step();
        double atSecond = SinceStart();
        bool r2r = IsReadyToRun(typeof(Runtime).Assembly.Location);
        Console.WriteLine($"from the process's start: Main at {atMain:F0} ms, runtime and resources {atRuntime:F0} ms, menu built {atScene:F0} ms, " +
            $"window open {atWindow:F0} ms, first frame drawn {atFrame:F0} ms (a second {atSecond - atFrame:F1} ms later); precompiled: {(r2r ? "yes" : "no")}");
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"RESULT startup first_frame_ms={atFrame:F0} main_ms={atMain:F0} runtime_ms={atRuntime:F0} scene_ms={atScene:F0} window_ms={atWindow:F0} second_frame_ms={atSecond - atFrame:F1} ready_to_run={(r2r ? 1 : 0)}"));
        return 0;
    }

    private static double SinceStart() => (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds;

    // A precompiled assembly carries a managed native header in its CLI header.
    private static bool IsReadyToRun(string path)
    {
        try
        {
            using var pe = new System.Reflection.PortableExecutable.PEReader(File.OpenRead(path));
            return pe.PEHeaders.CorHeader is { ManagedNativeHeaderDirectory.Size: > 0 };
        }
        catch (Exception e) when (e is IOException or BadImageFormatException or UnauthorizedAccessException) { return false; }
    }
}
