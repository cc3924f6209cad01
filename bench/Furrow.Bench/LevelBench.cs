/*
 * Measures how fast a scripted playthrough of the game runs with no window. Run reads the options
 * and the script once, then calls Play for each run. Play builds a fresh runtime, store, script
 * runner and session, steps frames until the session says stop, and returns its figures as an
 * Outcome. Run prints a line per run and closes with a RESULT line built around the quickest one.
 * Bad options or a missing script end with code 2, and a script that fails or stops early ends
 * with code 1.
 */
using System.Diagnostics;
using System.Globalization;
using System.Runtime.CompilerServices;
using Furrow.Engine.Core;
using Furrow.Engine.Hosting;
using Furrow.Engine.Storage;
using Furrow.Game.Scenes;

namespace Furrow.Bench;

/// <summary>
/// The whole scripted ploughing level (tests/scripts/plough-level.txt: consent, level selection, career
/// level 1 ploughed to the result dialog, back to level selection) played headless at 60 frames per
/// second, as the headless host plays it, with an in-memory store. It reports how many times faster than
/// real time the playthrough runs: the frames' worth of real time (frames / 60) over the wall time of the
/// best of a few runs, scene loads included; and the steady bytes allocated per frame in the level.
/// Options: --runs N (default 5), --script FILE.
/// </summary>
public static class LevelBench
{
    private const int Fps = 60;

    public static int Run(string[] args)
    {
        int runs = 5;
        string script = Path.Combine(RepoRoot(), "tests", "scripts", "plough-level.txt");
        for (int i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                // A value that is missing, not a number or below 1 fails the guard and falls
                // through to the default case, so "--runs 0" is reported and ends with code 2. The
                // extra i++ steps over the value just read.
                case "--runs" when i + 1 < args.Length && int.TryParse(args[i + 1], CultureInfo.InvariantCulture, out var r) && r > 0:
                    runs = r; i++; break;
                case "--script" when i + 1 < args.Length:
                    script = args[++i]; break;
                default:
                    Console.Error.WriteLine($"level: unknown or incomplete option '{args[i]}' (--runs N, --script FILE)");
                    return 2;
            }
        }
        if (!File.Exists(script))
        {
            Console.Error.WriteLine($"level: script not found: '{script}'");
            return 2;
        }
        var lines = File.ReadAllLines(script);

        double best = double.MaxValue;
        long frames = 0;
        float levelSeconds = 0;
        double bytesPerFrame = 0;
        for (int run = 0; run < runs; run++)
        {
            var result = Play(script, lines);
            if (result.Error != null)
            {
                Console.Error.WriteLine($"level: the script did not run to its end: {result.Error}");
                return 1;
            }
            Console.WriteLine($"run {run + 1}: {result.Frames} frames in {result.WallMs:F1} ms ({result.Frames / (double)Fps / (result.WallMs / 1000):F0}x real time), " +
                $"level time {result.LevelSeconds:F1} s, {result.BytesPerFrame:F0} bytes per frame in the level");
            // Frames and level seconds are those of the last run, while wall time and bytes per
            // frame belong to the quickest.
            frames = result.Frames;
            levelSeconds = result.LevelSeconds;
            if (result.WallMs < best) { best = result.WallMs; bytesPerFrame = result.BytesPerFrame; }
        }
        // For example, 3600 frames are 60 s of play; if the best run took 500 ms, the speedup is
        // 60 / 0.5 = 120.
        double gameSeconds = frames / (double)Fps;
        double speedup = gameSeconds / (best / 1000);
        Console.WriteLine($"best of {runs}: {gameSeconds:F1} s of play in {best:F1} ms");
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"RESULT level speedup={speedup:F1} game_seconds={gameSeconds:F1} wall_ms={best:F1} frames={frames} level_seconds={levelSeconds:F1} bytes_per_frame={bytesPerFrame:F0}"));
        return 0;
    }

    private readonly record struct Outcome(long Frames, double WallMs, float LevelSeconds, double BytesPerFrame, string? Error);

    private static Outcome Play(string file, string[] lines)
    {
        // The watch starts before the runtime exists, so set-up and the first scene load count
        // towards the wall time.
        var sw = Stopwatch.StartNew();
        var rt = new Runtime(new RuntimeOptions { Store = new MemoryStore(), Platform = PlatformIds.Desktop, ThrowOnError = true });
        GameSetup.Install(rt);
        rt.Scenes.LoadImmediately(BuildIndex.MainMenu);
        var runner = new ScriptRunner(file, lines, Fps, TextWriter.Null);
        var session = new HostSession(rt, runner, frameLimit: null, stateOut: null);
        const double dt = 1.0 / Fps;
        long levelFrames = 0, levelBytes = 0;
        float levelSeconds = 0;
        while (session.BeforeFrame())
        {
            // Decided before the frame runs. The first second after the load is left out, which
            // keeps start-up allocations from raising the steady figure.
            bool inLevel = rt.Scenes.CurrentIndex == BuildIndex.CareerLevel(0) && rt.Time.TimeSinceLevelLoad > 1;
            long before = inLevel ? GC.GetAllocatedBytesForCurrentThread() : 0;
            rt.Frame(dt);
            if (inLevel)
            {
                levelBytes += GC.GetAllocatedBytesForCurrentThread() - before;
                levelFrames++;
                // The frame may itself have changed the scene, and then the time would belong to
                // the next one; the last value seen inside the level is kept.
                if (rt.Scenes.CurrentIndex == BuildIndex.CareerLevel(0)) levelSeconds = rt.Time.TimeSinceLevelLoad;
            }
            session.AfterFrame();
        }
        sw.Stop();
        string? error = runner.Error ?? runner.Failure;
        // A session can also end with neither an error nor a failure while script is still left to
        // run, and that counts as an error too.
        if (error == null && !runner.Finished) error = "it stopped early";
        return new Outcome(session.FramesRun, sw.Elapsed.TotalMilliseconds, levelSeconds, levelFrames > 0 ? (double)levelBytes / levelFrames : 0, error);
    }

    /// <summary>
    /// The compiler fills in thisFile with the path of this source file. The search climbs from the
    /// program's directory first, then from the source directory, until a folder holds Furrow.slnx;
    /// if neither climb finds it, the current directory is used.
    /// </summary>
    private static string RepoRoot([CallerFilePath] string thisFile = "")
    {
        foreach (var start in new[] { AppContext.BaseDirectory, Path.GetDirectoryName(thisFile) })
        {
            for (var dir = start; !string.IsNullOrEmpty(dir); dir = Path.GetDirectoryName(dir))
                if (File.Exists(Path.Combine(dir, "Furrow.slnx"))) return dir;
        }
        return Directory.GetCurrentDirectory();
    }
}
