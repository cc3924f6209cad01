using System.Diagnostics;
using System.Globalization;
using System.Runtime.CompilerServices;
using Furrow.Engine.Core;
using Furrow.Engine.Hosting;
using Furrow.Engine.Storage;
using Furrow.Game.Scenes;

namespace Furrow.Bench;

/// <summary>
/// A whole career level 1 played headless at 60 frames per second, as the headless host plays it, with an
/// in-memory store: the level is loaded straight away (as <c>--scene 3</c> does), the banner dismissed, and
/// the tractor driven through the ploughing tape (tests/scripts/plough-level.txt) up to its last U-turn,
/// where the driver lets go and waits out the clock: all 180 s of the level until time is up and the result
/// dialog opens. It reports how many times faster than real time that runs, load included (the frames' worth
/// of real time, frames / 60, over the wall time of the best of a few runs), the load on its own, and the
/// bytes allocated per level frame: every frame after the one that builds and starts the scene.
/// The RESULT line gives the first run too (first_speedup): a fresh process's, JIT and all.
/// Options: --runs N (default 5), --script FILE (the tape to take the driving from), --trace-alloc (print each
/// level frame that allocates).
/// </summary>
public static class LevelBench
{
    private const int Fps = 60;
    private const int Level = 3;
    private const string Dialog = "GameOverDialoge";

    public static int Run(string[] args)
    {
        int runs = 5;
        bool traceAlloc = false;
        string script = Path.Combine(RepoRoot(), "tests", "scripts", "plough-level.txt");
        for (int i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "--runs" when i + 1 < args.Length && int.TryParse(args[i + 1], CultureInfo.InvariantCulture, out var r) && r > 0:
                    runs = r; i++; break;
                case "--script" when i + 1 < args.Length:
                    script = args[++i]; break;
                case "--trace-alloc":
                    traceAlloc = true; break;
                default:
                    Console.Error.WriteLine($"level: unknown or incomplete option '{args[i]}' (--runs N, --script FILE, --trace-alloc)");
                    return 2;
            }
        }
        if (!File.Exists(script))
        {
            Console.Error.WriteLine($"level: script not found: '{script}'");
            return 2;
        }
        var drive = DrivingPart(File.ReadAllLines(script), out var why);
        if (drive == null)
        {
            Console.Error.WriteLine($"level: cannot take the driving from '{script}': {why}");
            return 2;
        }

        Outcome best = default, first = default;
        // one runtime for every run, as the game keeps one for the whole session and loads the level into it
        // again from the level list: the first run pays for what a session does once (its lists growing to
        // size, the JIT), the later ones show what playing a level costs
        var rt = new Runtime(new RuntimeOptions { Store = new MemoryStore(), Platform = PlatformIds.Desktop, ThrowOnError = true });
        GameSetup.Install(rt);
        for (int run = 0; run < runs; run++)
        {
            var o = Play(rt, script, drive, traceAlloc);
            if (o.Error != null)
            {
                Console.Error.WriteLine($"level: run {run + 1} did not play the level out: {o.Error}");
                return 1;
            }
            Console.WriteLine($"run {run + 1}: {o.Frames} frames in {o.WallMs:F1} ms ({o.Frames / (double)Fps / (o.WallMs / 1000):F0}x real time), " +
                $"load {o.LoadMs:F1} ms, level time {o.LevelSeconds:F1} s, {o.BytesPerFrame:F2} bytes per level frame ({o.LevelBytes} in {o.LevelFrames} frames, {o.AllocFrames} of which allocated)");
            if (run == 0) first = o;
            if (run == 0 || o.WallMs < best.WallMs) best = o;
        }
        double gameSeconds = best.Frames / (double)Fps;
        double firstSpeedup = first.Frames / (double)Fps / (first.WallMs / 1000);
        double speedup = gameSeconds / (best.WallMs / 1000);
        Console.WriteLine($"best of {runs}: {gameSeconds:F1} s of play in {best.WallMs:F1} ms, the load {best.LoadMs:F1} ms of it");
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"RESULT level speedup={speedup:F1} game_seconds={gameSeconds:F1} wall_ms={best.WallMs:F1} load_ms={best.LoadMs:F1} frames={best.Frames} level_seconds={best.LevelSeconds:F1} bytes_per_frame={best.BytesPerFrame:F2} alloc_frames={best.AllocFrames} first_speedup={firstSpeedup:F1} first_wall_ms={first.WallMs:F1} first_load_ms={first.LoadMs:F1}"));
        return 0;
    }

    /// <summary>The tape's lines from the level's first frame to its last U-turn, then the
    /// pedal let go.</summary>
    internal static List<string>? DrivingPart(string[] tape, out string why)
    {
        int start = Array.FindIndex(tape, l => l.Trim() == $"expect scene {Level}");
        // the tape heads each pass down the field with a comment ("# Up strip 3 ...", "# Down strip 8, the
        // last ..."); the driving stops where the one before the last begins, short of the U-turn onto the last
        // strip, which would finish the field
        var passes = Enumerable.Range(0, tape.Length).Where(i => IsPass(tape[i])).ToList();
        int end = passes.Count >= 2 ? passes[^2] : -1;
        why = start < 0 ? $"no 'expect scene {Level}' line" : end < start ? "fewer than two '# Up strip' / '# Down strip' comments after it" : "";
        if (start < 0 || end < start) return null;
        // the wait before the level check covers the banner's typing; keep it
        if (start > 0 && tape[start - 1].TrimStart().StartsWith("wait", StringComparison.Ordinal)) start--;
        var lines = tape[start..end].ToList();
        lines.Add("release \"Race\"");
        return lines;
    }

    private static bool IsPass(string line)
    {
        var t = line.TrimStart();
        return t.StartsWith("# Up strip", StringComparison.Ordinal) || t.StartsWith("# Down strip", StringComparison.Ordinal);
    }

    private readonly record struct Outcome(long Frames, double WallMs, double LoadMs, float LevelSeconds,
        long LevelFrames, long LevelBytes, long AllocFrames, string? Error)
    {
        public double BytesPerFrame => LevelFrames > 0 ? (double)LevelBytes / LevelFrames : 0;
    }

    private static Outcome Play(Runtime rt, string file, List<string> lines, bool traceAlloc)
    {
        const double dt = 1.0 / Fps;
        var sw = Stopwatch.StartNew();
        rt.Scenes.LoadImmediately(Level);
        var runner = new ScriptRunner(file, lines, Fps, TextWriter.Null);
        var session = new HostSession(rt, runner, frameLimit: null, stateOut: null);
        // the first frame wakes and starts the scene: that is the load's, not the level's
        session.BeforeFrame();
        rt.Frame(dt);
        session.AfterFrame();
        double loadMs = sw.Elapsed.TotalMilliseconds;
        int loads = rt.Scenes.LoadCount;

        long levelFrames = 0, levelBytes = 0, allocFrames = 0;
        long cap = 240L * Fps;
        int after = -1;
        while (after != 0 && levelFrames < cap)
        {
            if (!runner.Finished && !session.BeforeFrame()) break;
            long before = GC.GetAllocatedBytesForCurrentThread();
            rt.Frame(dt);
            long got = GC.GetAllocatedBytesForCurrentThread() - before;
            levelBytes += got;
            if (got > 0)
            {
                allocFrames++;
                if (traceAlloc) Console.WriteLine($"  level frame {levelFrames}, level time {rt.Time.TimeSinceLevelLoad:F2} s: {got} bytes");
            }
            levelFrames++;
            if (!runner.Finished) session.AfterFrame();
            if (after > 0) after--;
            else if (after < 0 && runner.Finished && rt.Scenes.FindIncludingInactive(Dialog) is { ActiveInHierarchy: true }) after = 60;
            if (rt.Scenes.LoadCount != loads) return new(0, 0, 0, 0, 0, 0, 0, "the level left its scene");
        }
        sw.Stop();
        string? error = runner.Error ?? runner.Failure;
        if (error == null && !runner.Finished) error = "the tape stopped early";
        if (error == null && after != 0) error = $"the result dialog did not open within {cap / Fps} s";
        return new Outcome(levelFrames + 1, sw.Elapsed.TotalMilliseconds, loadMs, rt.Time.TimeSinceLevelLoad, levelFrames, levelBytes, allocFrames, error);
    }

    internal static string RepoRoot([CallerFilePath] string thisFile = "")
    {
        foreach (var start in new[] { AppContext.BaseDirectory, Path.GetDirectoryName(thisFile) })
        {
            for (var dir = start; !string.IsNullOrEmpty(dir); dir = Path.GetDirectoryName(dir))
                if (File.Exists(Path.Combine(dir, "Furrow.slnx"))) return dir;
        }
        return Directory.GetCurrentDirectory();
    }
}
