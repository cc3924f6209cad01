using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Furrow.Engine.Core;
using Furrow.Engine.Hosting;
using Furrow.Engine.Storage;
using Furrow.Game.Level;
using Furrow.Game.Scenes;

namespace Furrow.Bench;

/// <summary>
/// How fair the career is: every level's novice tape (tests/scripts/*-novice.txt) played over a range of seeds,
/// and every as-player tape (*-as-player.txt) once, each run from the main menu with a fresh in-memory store, in
/// a process of its own (the game keeps level flags in statics), as many at once as the machine has cores.
/// A run's win time is the level's own clock at the moment it was won (what the player watched count), and its
/// level is the level scene it was won in. Prints a table per kind of tape and a RESULT line.
/// Options: --seeds A-B or A,B,C (default 1-10), --levels 1,2,.. (career levels to keep), --jobs N, --unfinished
/// (the tapes waiting in tests/scripts/unfinished/ too),
/// --trace SCRIPT SEED (one run, printing the vehicle's pose and the guidance every second).
/// </summary>
public static class NoviceBench
{
    private const int Fps = 60;
    private const long FrameCap = 900L * Fps;
    private static readonly int TracePerSecond = int.TryParse(Environment.GetEnvironmentVariable("NOVICE_TRACE_HZ"), out var hz) && hz is > 0 and <= 60 ? hz : 1;

    public static int Run(string[] args)
    {
        var seeds = Enumerable.Range(1, 10).ToList();
        HashSet<int>? levels = null;
        int jobs = Math.Max(1, Environment.ProcessorCount - 1);
        bool unfinished = false;
        for (int i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "--seeds" when i + 1 < args.Length && ParseList(args[i + 1]) is { Count: > 0 } s: seeds = s; i++; break;
                case "--levels" when i + 1 < args.Length && ParseList(args[i + 1]) is { Count: > 0 } l: levels = [.. l]; i++; break;
                case "--unfinished": unfinished = true; break;
                case "--jobs" when i + 1 < args.Length && int.TryParse(args[i + 1], CultureInfo.InvariantCulture, out var j) && j > 0: jobs = j; i++; break;
                case "--trace" when i + 2 < args.Length && int.TryParse(args[i + 2], CultureInfo.InvariantCulture, out var ts):
                    return Trace(args[i + 1], ts);
                default:
                    Console.Error.WriteLine($"novice: unknown or incomplete option '{args[i]}' (--seeds A-B, --levels 1,2,.., --jobs N, --unfinished, --trace SCRIPT SEED)");
                    return 2;
            }
        }
        var dir = Path.Combine(LevelBench.RepoRoot(), "tests", "scripts");
        var novice = Directory.GetFiles(dir, "*-novice.txt").OrderBy(p => p, StringComparer.Ordinal).ToList();
        // The tapes still waiting to be fair, when asked for.
        var waiting = Path.Combine(dir, "unfinished");
        if (unfinished && Directory.Exists(waiting))
            novice.AddRange(Directory.GetFiles(waiting, "*-novice.txt").OrderBy(p => p, StringComparer.Ordinal));
        var asPlayer = Directory.GetFiles(dir, "*-as-player.txt").OrderBy(p => p, StringComparer.Ordinal).ToList();
        // Tapes of other levels are left out before anything runs, by the level the tape opens.
        if (levels != null)
        {
            novice = novice.Where(f => LevelOf(f) is not { } l || levels.Contains(l)).ToList();
            asPlayer = asPlayer.Where(f => LevelOf(f) is not { } l || levels.Contains(l)).ToList();
        }
        var work = novice.SelectMany(f => seeds.Select(s => (File: f, Seed: (int?)s)))
            .Concat(asPlayer.Select(f => (File: f, Seed: (int?)null))).ToList();
        var sw = Stopwatch.StartNew();
        var results = new RunResult[work.Count];
        Parallel.For(0, work.Count, new ParallelOptions { MaxDegreeOfParallelism = jobs }, k => results[k] = Child(work[k].File, work[k].Seed));
        sw.Stop();

        // A tape counts for the level its run played; a run that never reached a level counts for none.
        static bool Keep(RunResult r, HashSet<int>? only) => only == null || (r.Level is { } l && only.Contains(l));
        var noviceRuns = results.Where(r => r.Seed != null && Keep(r, levels)).ToList();
        var playerRuns = results.Where(r => r.Seed == null && Keep(r, levels)).ToList();

        Console.WriteLine($"novice tapes, seeds {Describe(seeds)}:");
        Console.WriteLine("level  tape                                 wins  median   worst  limit  median%");
        int fair = 0, tapes = 0;
        foreach (var g in noviceRuns.GroupBy(r => r.File).OrderBy(g => g.Max(r => r.Level ?? 99)).ThenBy(g => g.Key, StringComparer.Ordinal))
        {
            var runs = g.ToList();
            var wins = runs.Where(r => r.Won).Select(r => r.WinSeconds!.Value).OrderBy(x => x).ToList();
            int? level = runs.Select(r => r.Level).FirstOrDefault(l => l != null);
            int limit = runs.Select(r => r.Limit).FirstOrDefault(l => l > 0);
            double median = wins.Count > 0 ? Median(wins) : double.NaN;
            double worst = wins.Count > 0 ? wins[^1] : double.NaN;
            double pct = limit > 0 && wins.Count > 0 ? 100 * median / limit : double.NaN;
            bool ok = wins.Count * 10 >= runs.Count * 9 && pct <= 80;
            tapes++;
            if (ok) fair++;
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{Lvl(level),5}  {Path.GetFileName(g.Key),-35} {wins.Count,2}/{runs.Count,-2} {T(median),7} {T(worst),7} {limit,5}s  {P(pct),6}{(ok ? "" : "  <-")}"));
            foreach (var r in runs.Where(r => !r.Won))
                Console.WriteLine($"         seed {r.Seed}: {r.Why}");
        }
        if (tapes == 0) Console.WriteLine("  (no *-novice.txt tapes)");

        Console.WriteLine();
        Console.WriteLine("as-player tapes (target 40-75 % of the limit):");
        Console.WriteLine("level  tape                                       win  limit  win%");
        int inBand = 0;
        foreach (var r in playerRuns.OrderBy(r => r.Level ?? 99).ThenBy(r => r.File, StringComparer.Ordinal))
        {
            double pct = r.Won && r.Limit > 0 ? 100 * r.WinSeconds!.Value / r.Limit : double.NaN;
            bool ok = pct is >= 40 and <= 75;
            if (ok) inBand++;
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{Lvl(r.Level),5}  {Path.GetFileName(r.File),-40} {(r.Won ? T(r.WinSeconds!.Value) : "lost"),7} {r.Limit,5}s  {P(pct),5}{(ok ? "" : "  <-")}{(r.Won ? "" : "  " + r.Why)}"));
        }
        Console.WriteLine();
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"RESULT novice fair_tapes={fair}/{tapes} player_in_band={inBand}/{playerRuns.Count} runs={results.Length} wall_s={sw.Elapsed.TotalSeconds:F1}"));
        return 0;
    }

    /// <summary>The career level a tape opens: its first <c>load N</c> of a level scene, else its first click on a
    /// level card; null when it says neither (it is run, and counted by the level it played).</summary>
    private static int? LevelOf(string file)
    {
        foreach (var raw in File.ReadLines(file))
        {
            var line = raw.Trim();
            if (line.StartsWith("load ", StringComparison.Ordinal) && int.TryParse(line[5..], CultureInfo.InvariantCulture, out var index)
                && index >= BuildIndex.FirstCareerLevel && index < BuildIndex.FirstCareerLevel + BuildIndex.CareerLevelCount)
                return index - BuildIndex.FirstCareerLevel + 1;
            const string card = "click \"LevelCard ";
            if (line.StartsWith(card, StringComparison.Ordinal) && int.TryParse(line[card.Length..].TrimEnd('"'), CultureInfo.InvariantCulture, out var n))
                return n;
        }
        return null;
    }

    private static string Lvl(int? level) => level?.ToString(CultureInfo.InvariantCulture) ?? "?";
    private static string T(double s) => double.IsNaN(s) ? "-" : s.ToString("F1", CultureInfo.InvariantCulture) + "s";
    private static string P(double p) => double.IsNaN(p) ? "-" : p.ToString("F0", CultureInfo.InvariantCulture) + "%";

    private static double Median(List<double> sorted) =>
        sorted.Count % 2 == 1 ? sorted[sorted.Count / 2] : (sorted[sorted.Count / 2 - 1] + sorted[sorted.Count / 2]) / 2;

    private static string Describe(List<int> seeds) =>
        seeds.Count > 2 && seeds.Zip(seeds.Skip(1)).All(p => p.Second == p.First + 1) ? $"{seeds[0]}-{seeds[^1]}" : string.Join(",", seeds);

    private static List<int>? ParseList(string text)
    {
        var list = new List<int>();
        foreach (var part in text.Split(','))
        {
            var ends = part.Split('-');
            if (ends.Length == 1 && int.TryParse(ends[0], CultureInfo.InvariantCulture, out var one)) list.Add(one);
            else if (ends.Length == 2 && int.TryParse(ends[0], CultureInfo.InvariantCulture, out var a)
                && int.TryParse(ends[1], CultureInfo.InvariantCulture, out var b) && a <= b && b - a < 10_000)
                list.AddRange(Enumerable.Range(a, b - a + 1));
            else return null;
        }
        return list;
    }

    private sealed record RunResult(string File, int? Seed, int? Level, int Limit, bool Won, double? WinSeconds, string Why);

    /// <summary>One run in a child process of this benchmark (a fresh game: the level flags are statics).</summary>
    private static RunResult Child(string file, int? seed)
    {
        var psi = new ProcessStartInfo(Environment.ProcessPath!) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        // Run as "dotnet Furrow.Bench.dll", the entry assembly goes first.
        if (Path.GetFileNameWithoutExtension(Environment.ProcessPath!) == "dotnet") psi.ArgumentList.Add(typeof(NoviceBench).Assembly.Location);
        psi.ArgumentList.Add("novice-run");
        // Relative to the repository, so that a failure names the tape as the scripts' own messages do.
        psi.WorkingDirectory = LevelBench.RepoRoot();
        psi.ArgumentList.Add(Path.GetRelativePath(psi.WorkingDirectory, file));
        psi.ArgumentList.Add(seed?.ToString(CultureInfo.InvariantCulture) ?? "-");
        using var p = Process.Start(psi)!;
        var errTask = p.StandardError.ReadToEndAsync();
        string output = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        string err = errTask.Result;
        var line = output.Split('\n').LastOrDefault(l => l.StartsWith("RUN ", StringComparison.Ordinal));
        if (line == null) return new RunResult(file, seed, null, 0, false, null, $"the run printed no result (exit {p.ExitCode}): {err.Trim()}");
        var f = line[4..].Split('\t');
        int? level = f[0] == "-" ? null : int.Parse(f[0], CultureInfo.InvariantCulture);
        int limit = int.Parse(f[1], CultureInfo.InvariantCulture);
        double? win = f[2] == "-" ? null : double.Parse(f[2], CultureInfo.InvariantCulture);
        return new RunResult(file, seed, level, limit, win != null, win, f.Length > 3 ? f[3].Trim() : "");
    }

    /// <summary>The child's side: plays one tape and prints <c>RUN level limit win why</c>, tab-separated.</summary>
    public static int RunOne(string[] args)
    {
        if (args.Length != 2) { Console.Error.WriteLine("novice-run: SCRIPT SEED|-"); return 2; }
        int? seed = args[1] == "-" ? null : int.Parse(args[1], CultureInfo.InvariantCulture);
        var o = Play(args[0], seed, trace: false);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"RUN {(o.Level?.ToString(CultureInfo.InvariantCulture) ?? "-")}\t{o.Limit}\t{(o.Win is { } w ? w.ToString("F3", CultureInfo.InvariantCulture) : "-")}\t{o.Why}"));
        return 0;
    }

    private static int Trace(string file, int seed)
    {
        var o = Play(file, seed, trace: true);
        Console.WriteLine($"level {Lvl(o.Level)}, limit {o.Limit} s, {(o.Win is { } w ? $"won in {T(w)}" : "not won")}{(o.Why.Length > 0 ? ": " + o.Why : "")}");
        return 0;
    }

    private readonly record struct Played(int? Level, int Limit, double? Win, string Why);

    private static Played Play(string file, int? seed, bool trace)
    {
        var rt = new Runtime(new RuntimeOptions { Store = new MemoryStore(), Platform = PlatformIds.Desktop, ThrowOnError = false });
        GameSetup.Install(rt);
        rt.Scenes.LoadImmediately(0);
        ScriptRunner runner;
        try { runner = ScriptRunner.FromFile(file, Fps, TextWriter.Null); }
        catch (UsageException e) { return new Played(null, 0, null, e.Message); }
        runner.SeedOverride = seed;
        var session = new HostSession(rt, runner, FrameCap, null);
        int loads = -1;
        GameController? gc = null;
        int? level = null;
        int limit = 0;
        double? win = null;
        string why = "";
        const double dt = 1.0 / Fps;
        while (session.BeforeFrame())
        {
            rt.Frame(dt);
            session.AfterFrame();
            if (rt.Scenes.LoadCount != loads)
            {
                loads = rt.Scenes.LoadCount;
                gc = rt.Scenes.FindIncludingInactive("Main Camera")?.GetComponent<GameController>();
                int index = rt.Scenes.CurrentIndex;
                if (gc != null && index - 3 < GameController.TimerPerlevel.Length && index is >= 3 and <= 12)
                {
                    level = index - 2;
                    limit = GameController.TimerPerlevel[index - 3];
                }
            }
            if (gc is { Outcome: not LevelOutcome.Playing } && win == null && why.Length == 0)
            {
                if (gc.Outcome == LevelOutcome.Complete) win = gc.WinSeconds;
                else why = $"{gc.Outcome} at {rt.Store.GetInt(ProgressKeys.Seconds)}s";
            }
            if (trace && gc != null && rt.Time.FrameCount % (Fps / TracePerSecond) == 0) TraceLine(rt);
        }
        // Output of the game's own log and the script's failure: say why a run did not win.
        if (runner.Failure != null || runner.Error != null) why = (why.Length > 0 ? why + "; " : "") + (runner.Failure ?? runner.Error);
        else if (win == null && why.Length == 0) why = "the tape ended without a win";
        rt.Shutdown();
        return new Played(level, limit, win, why.Replace('\t', ' ').Replace('\n', ' '));
    }

    private static void TraceLine(Runtime rt)
    {
        var c = rt.PlayerControls;
        var body = c?.Walker ?? c?.DrivenVehicle;
        string at = body == null ? "-" : Xz(body.Transform.Position) + $" heading {Heading(body.Transform.Forward):F0}"
            + (body.GetComponent<Furrow.Engine.Vehicles.VehicleController>() is { } vc ? $" speed {vc.ForwardSpeed:F1} up {body.Transform.Up.Y:F2} steer {(c!.TryGetSteer(out var w) ? w.ToString("F0", CultureInfo.InvariantCulture) : "-")}" : "");
        string goal = c != null && c.TryGetGuidanceTarget(out var g) ? Xz(g) : "-";
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"t={rt.Time.TimeSinceLevelLoad,6:F1}  {(c?.Walker != null ? "walking" : "driving")} {at}  guidance {goal}"));
    }

    private static string Xz(Vector3 p) => string.Create(CultureInfo.InvariantCulture, $"({p.X:F1}, {p.Z:F1})");

    private static double Heading(Vector3 f)
    {
        double h = Math.Atan2(f.X, f.Z) * 180 / Math.PI;
        return h < 0 ? h + 360 : h;
    }
}
