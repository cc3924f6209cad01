using System.Diagnostics;
using System.Globalization;
using Furrow.Engine.Core;
using Furrow.Engine.Hosting;
using Furrow.Engine.Storage;
using Furrow.Game.Scenes;
using Furrow.Game.Scenes.Builders;
using Furrow.Game.Traffic;

namespace Furrow.Bench;

/// <summary>
/// Career level 4, the market run, with its town carrying more traffic than the level has (20 cars unless
/// told), played headless at 60 frames per second: the level loaded straight away, the banner dismissed, the
/// tractor left in the yard with its trolley, and all 150 s played out until time is up and the result dialog
/// opens. It reports how many times faster than real time that runs, load included (frames / 60 over the wall
/// time of the best of a few runs), and the same over the process's processor time, which a machine busy with other
/// work inflates less; the first run, a fresh process's, is given too (first_speedup). Options: --runs N (default 5), --cars N (default 20).
/// </summary>
public static class TrafficLevelBench
{
    private const int Fps = 60;
    private const string Dialog = "GameOverDialoge";

    public static int Run(string[] args)
    {
        int runs = 5, cars = 20;
        for (int i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "--runs" when i + 1 < args.Length && int.TryParse(args[i + 1], CultureInfo.InvariantCulture, out var r) && r > 0:
                    runs = r; i++; break;
                case "--cars" when i + 1 < args.Length && int.TryParse(args[i + 1], CultureInfo.InvariantCulture, out var c) && c > 0:
                    cars = c; i++; break;
                default:
                    Console.Error.WriteLine($"trafficlevel: unknown or incomplete option '{args[i]}' (--runs N, --cars N)");
                    return 2;
            }
        }

        (long Frames, double WallMs, double CpuMs, double LoadMs, int Cars, float LevelSeconds) best = default, first = default;
        for (int run = 0; run < runs; run++)
        {
            var o = Play(cars, out var error);
            if (error != null)
            {
                Console.Error.WriteLine($"trafficlevel: run {run + 1} did not play the level out: {error}");
                return 1;
            }
            Console.WriteLine($"run {run + 1}: {o.Frames} frames in {o.WallMs:F1} ms ({o.Frames / (double)Fps / (o.WallMs / 1000):F0}x real time), " +
                $"{o.CpuMs:F1} ms of processor time, load {o.LoadMs:F1} ms, {o.Cars} traffic vehicles, level time {o.LevelSeconds:F1} s");
            if (run == 0) first = o;
            if (run == 0 || o.WallMs < best.WallMs) best = o;
        }
        double gameSeconds = best.Frames / (double)Fps;
        double firstSpeedup = first.Frames / (double)Fps / (first.WallMs / 1000);
        double speedup = gameSeconds / (best.WallMs / 1000);
        double cpuSpeedup = gameSeconds / (best.CpuMs / 1000);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"RESULT trafficlevel speedup={speedup:F1} cpu_speedup={cpuSpeedup:F1} cars={best.Cars} game_seconds={gameSeconds:F1} wall_ms={best.WallMs:F1} cpu_ms={best.CpuMs:F1} load_ms={best.LoadMs:F1} frames={best.Frames} first_speedup={firstSpeedup:F1} first_wall_ms={first.WallMs:F1} first_load_ms={first.LoadMs:F1}"));
        return 0;
    }

    private static (long Frames, double WallMs, double CpuMs, double LoadMs, int Cars, float LevelSeconds) Play(int cars, out string? error)
    {
        const double dt = 1.0 / Fps;
        int index = BuildIndex.CareerLevel(3);
        var level = LevelCatalogue.For(index) with { Pieces = [Town.Piece(FarmMaps.TownOrigin, traffic: cars)] };
        var process = Process.GetCurrentProcess();
        var cpu0 = process.TotalProcessorTime;
        var sw = Stopwatch.StartNew();
        var rt = new Runtime(new RuntimeOptions { Store = new MemoryStore(), Platform = PlatformIds.Desktop, ThrowOnError = true });
        GameSetup.Install(rt);
        rt.Scenes.Register(index, level.SceneName, r => LevelBuilder.Build(r, level));
        rt.Scenes.LoadImmediately(index);
        var runner = new ScriptRunner("bench", ["wait 90", "click \"ObjectiveOk\""], Fps, TextWriter.Null);
        var session = new HostSession(rt, runner, frameLimit: null, stateOut: null);
        session.BeforeFrame();
        rt.Frame(dt);
        session.AfterFrame();
        double loadMs = sw.Elapsed.TotalMilliseconds;
        int traffic = rt.Objects.Count(o => o.GetComponent<TrafficCarController>() != null);

        long frames = 1;
        long cap = 200L * Fps;
        int after = -1;
        while (after != 0 && frames < cap)
        {
            if (!runner.Finished && !session.BeforeFrame()) break;
            rt.Frame(dt);
            frames++;
            if (!runner.Finished) session.AfterFrame();
            if (after > 0) after--;
            else if (after < 0 && runner.Finished && rt.Scenes.FindIncludingInactive(Dialog) is { ActiveInHierarchy: true }) after = 60;
        }
        sw.Stop();
        process.Refresh();
        double cpuMs = (process.TotalProcessorTime - cpu0).TotalMilliseconds;
        error = runner.Error ?? runner.Failure;
        if (error == null && after != 0) error = $"the result dialog did not open within {cap / Fps} s";
        return (frames, sw.Elapsed.TotalMilliseconds, cpuMs, loadMs, traffic, rt.Time.TimeSinceLevelLoad);
    }
}
