using System.Runtime.CompilerServices;
using System.Text;
using System.Text.Json;

namespace Furrow.Scenarios.Tests;

/// <summary>
/// The window is one per process and moves the process's current folder while it is open, so the test
/// that opens it runs alone, after the rest. Everything else runs side by side: a game's shared flags are
/// per thread and every test captures only its own thread's console.
/// </summary>
[CollectionDefinition("Window", DisableParallelization = true)]
public sealed class WindowCollection
{
}

/// <summary>
/// Every automation script under tests/scripts, played through the real command line (headless, in this
/// process) with a fresh progress store. A script passes when the game exits with 0; otherwise the failure
/// shows what the game wrote to stderr and stdout and the state it left behind. The scripts are dealt out
/// over a few classes so that they play side by side (a class's tests run one after another).
/// </summary>
public abstract class ScriptTests
{
    private const int Shards = 6;

    /// <summary>The scripts of one shard: every <see cref="Shards"/>th of them in name order, so the long
    /// level scripts spread over the shards.</summary>
    public static TheoryData<string> Scripts(int shard)
    {
        var data = new TheoryData<string>();
        var all = Directory.GetFiles(ScriptsDirectory, "*.txt").OrderBy(p => p, StringComparer.Ordinal).ToArray();
        for (int i = shard; i < all.Length; i += Shards) data.Add(Path.GetFileName(all[i]));
        return data;
    }

    protected static void Play(string script)
    {
        var dataDir = Directory.CreateTempSubdirectory("furrow-script-");
        var stateFile = Path.Combine(dataDir.FullName, "state.json");
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        int code;
        using (ConsoleCapture.Begin(stdout, stderr))
        {
            code = Furrow.App.Program.Main(
            [
                "--headless", "--script", Path.Combine(ScriptsDirectory, script),
                "--data-dir", Path.Combine(dataDir.FullName, "data"), "--state-out", stateFile,
            ]);
        }

        try
        {
            // A fault in a component is logged and the game plays on, so the exit code alone would hide it.
            int faults = File.Exists(stateFile) ? FaultsIn(stateFile) : 0;
            if (code == 0 && faults == 0) return;
            var report = new StringBuilder();
            report.AppendLine(code != 0 ? $"{script} exited with {code}" : $"{script} ran with {faults} fault(s) in game steps");
            report.AppendLine("--- stderr ---").AppendLine(stderr.ToString());
            report.AppendLine("--- stdout ---").AppendLine(stdout.ToString());
            report.AppendLine("--- state ---").AppendLine(File.Exists(stateFile) ? File.ReadAllText(stateFile) : "(none written)");
            Assert.Fail(report.ToString());
        }
        finally
        {
            try { dataDir.Delete(recursive: true); }
            catch (IOException) { }
        }
    }

    private static int FaultsIn(string stateFile)
    {
        using var state = JsonDocument.Parse(File.ReadAllText(stateFile));
        return state.RootElement.TryGetProperty("errors", out var errors) ? errors.GetInt32() : 0;
    }

    internal static string ScriptsDirectory => Path.Combine(RepoRoot(), "tests", "scripts");

    /// <summary>Up from the test assembly to the folder holding the solution; when the build output lives
    /// elsewhere (a private artifacts folder), from where this file was compiled.</summary>
    private static string RepoRoot([CallerFilePath] string thisFile = "")
    {
        foreach (var start in new[] { Path.GetDirectoryName(typeof(ScriptTests).Assembly.Location), Path.GetDirectoryName(thisFile) })
        {
            for (var dir = start; !string.IsNullOrEmpty(dir); dir = Path.GetDirectoryName(dir))
                if (File.Exists(Path.Combine(dir, "Furrow.slnx"))) return dir;
        }
        throw new DirectoryNotFoundException("cannot find the repository (Furrow.slnx) above the test assembly or its source");
    }
}

public class ScriptTests0 : ScriptTests
{
    [Theory, MemberData(nameof(Scripts), 0)]
    public void ScriptRunsToTheEndWithEveryExpectationMet(string script) => Play(script);
}

public class ScriptTests1 : ScriptTests
{
    [Theory, MemberData(nameof(Scripts), 1)]
    public void ScriptRunsToTheEndWithEveryExpectationMet(string script) => Play(script);
}

public class ScriptTests2 : ScriptTests
{
    [Theory, MemberData(nameof(Scripts), 2)]
    public void ScriptRunsToTheEndWithEveryExpectationMet(string script) => Play(script);
}

public class ScriptTests3 : ScriptTests
{
    [Theory, MemberData(nameof(Scripts), 3)]
    public void ScriptRunsToTheEndWithEveryExpectationMet(string script) => Play(script);
}

public class ScriptTests4 : ScriptTests
{
    [Theory, MemberData(nameof(Scripts), 4)]
    public void ScriptRunsToTheEndWithEveryExpectationMet(string script) => Play(script);
}

public class ScriptTests5 : ScriptTests
{
    [Theory, MemberData(nameof(Scripts), 5)]
    public void ScriptRunsToTheEndWithEveryExpectationMet(string script) => Play(script);
}
