using System.Diagnostics;
using System.Globalization;
using Furrow.Engine.Core;
using Furrow.Engine.Hosting;
using Furrow.Engine.Storage;
using Furrow.Game.Scenes;

namespace Furrow.Bench;

/// <summary>
/// What a level load keeps: one runtime loads the same level again and again headless (as the level list
/// and the restart button do), playing a few seconds each time, and after each load's frames a full
/// collection reports the live heap. The figure is the heap after the last load over the heap after the
/// first, in MB, and the process's peak resident set. Options: --scene N (default 6, career level 4),
/// --loads N (default 40), --frames N (frames played after each load, default 300), --hold SECONDS (wait before
/// exiting, for a heap dump).
/// </summary>
public static class ReloadBench
{
    public static int Run(string[] args)
    {
        int scene = BuildIndex.CareerLevel(3), loads = 40, frames = 300, hold = 0;
        for (int i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "--scene" when i + 1 < args.Length && int.TryParse(args[i + 1], CultureInfo.InvariantCulture, out var s) && s >= 0:
                    scene = s; i++; break;
                case "--loads" when i + 1 < args.Length && int.TryParse(args[i + 1], CultureInfo.InvariantCulture, out var l) && l > 1:
                    loads = l; i++; break;
                case "--frames" when i + 1 < args.Length && int.TryParse(args[i + 1], CultureInfo.InvariantCulture, out var f) && f >= 0:
                    frames = f; i++; break;
                case "--hold" when i + 1 < args.Length && int.TryParse(args[i + 1], CultureInfo.InvariantCulture, out var h) && h >= 0:
                    hold = h; i++; break;
                default:
                    Console.Error.WriteLine($"reload: unknown or incomplete option '{args[i]}' (--scene N, --loads N, --frames N, --hold SECONDS)");
                    return 2;
            }
        }
        var rt = new Runtime(new RuntimeOptions { Store = new MemoryStore(), Platform = PlatformIds.Desktop });
        GameSetup.Install(rt);
        long first = 0, last = 0;
        var sw = Stopwatch.StartNew();
        for (int n = 1; n <= loads; n++)
        {
            rt.Scenes.Load(scene);
            for (int f = 0; f <= frames; f++) rt.Frame(1 / 60.0);
            last = GC.GetTotalMemory(forceFullCollection: true);
            if (n == 1) first = last;
            if (n <= 5 || n % 10 == 0 || n == loads)
                Console.WriteLine($"load {n}: live heap {last / 1e6:F2} MB, resident {Environment.WorkingSet / 1e6:F0} MB");
        }
        double grown = (last - first) / 1e6;
        long peak = Process.GetCurrentProcess().PeakWorkingSet64;
        Console.WriteLine($"{loads} loads of scene {scene} in {sw.Elapsed.TotalSeconds:F1} s: the live heap grew {grown:F2} MB after the first ({grown / (loads - 1) * 1000:F0} KB a load); peak resident {peak / 1e6:F0} MB");
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"RESULT reload scene={scene} loads={loads} first_heap_mb={first / 1e6:F2} last_heap_mb={last / 1e6:F2} grown_mb={grown:F2} peak_rss_mb={peak / 1e6:F0}"));
        // time for a heap dump of the process as it stands
        if (hold > 0) Thread.Sleep(hold * 1000);
        GC.KeepAlive(rt);
        return 0;
    }
}
