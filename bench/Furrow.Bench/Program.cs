/*
 * Hands the arguments after the first word to the benchmark that word names, and returns that
 * benchmark's result as the process exit code.
 */
namespace Furrow.Bench;

/// <summary>
/// One subcommand per benchmark. Each prints its figures and, as its last line,
/// <c>RESULT NAME key=value ...</c>.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        if (args.Length == 0) return Usage();
        var rest = args[1..];
        return args[0] switch
        {
            "loop" => LoopBench.Run(rest),
            "physics" => PhysicsBench.Run(rest),
            "render" => RenderBench.Run(rest),
            "level" => LevelBench.Run(rest),
            "levelrender" => LevelRenderBench.Run(rest),
            "trafficlevel" => TrafficLevelBench.Run(rest),
            "store" => StoreBench.Run(rest),
            "reload" => ReloadBench.Run(rest),
            "startup" => StartupBench.Run(rest),
            "novice" => NoviceBench.Run(rest),
            "novice-run" => NoviceBench.RunOne(rest),
            _ => Usage(),
        };
    }

    /// <summary>
    /// Writes to stderr, leaving stdout to the figures, and returns 2, the code the reload and
    /// render benchmarks also give for a bad option, so a script can tell misuse from a finished
    /// run.
    /// </summary>
    private static int Usage()
    {
        Console.Error.WriteLine("usage: dotnet run -c Release --project bench/Furrow.Bench -- loop|physics|render|level|levelrender|trafficlevel|store|reload|novice");
        return 2;
    }
}
