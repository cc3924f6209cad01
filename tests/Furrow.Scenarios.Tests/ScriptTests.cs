using System.Runtime.CompilerServices;
using System.Text;
using System.Text.Json;

namespace Furrow.Scenarios.Tests;

/// <summary>
/// Scripts share the game's static flags and this process's console, so they run one at a time and never
/// beside another test class.
/// </summary>
[CollectionDefinition("Scripts", DisableParallelization = true)]
public sealed class ScriptsCollection
{
}

/// <summary>
/// Every automation script under tests/scripts, played through the real command line (headless, in this
/// process) with a fresh progress store. A script passes when the game exits with 0; otherwise the failure
/// shows what the game wrote to stderr and stdout and the state it left behind.
/// </summary>
[Collection("Scripts")]
public class ScriptTests
{
    public static TheoryData<string> Scripts()
    {
        var data = new TheoryData<string>();
        foreach (var path in Directory.GetFiles(ScriptsDirectory, "*.txt").OrderBy(p => p, StringComparer.Ordinal))
            data.Add(Path.GetFileName(path));
        return data;
    }

    [Theory]
    [MemberData(nameof(Scripts))]
    public void ScriptRunsToTheEndWithEveryExpectationMet(string script)
    {
        var dataDir = Directory.CreateTempSubdirectory("furrow-script-");
        var stateFile = Path.Combine(dataDir.FullName, "state.json");
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        var oldOut = Console.Out;
        var oldErr = Console.Error;
        int code;
        try
        {
            Console.SetOut(stdout);
            Console.SetError(stderr);
            code = Furrow.App.Program.Main(
            [
                "--headless", "--script", Path.Combine(ScriptsDirectory, script),
                "--data-dir", Path.Combine(dataDir.FullName, "data"), "--state-out", stateFile,
            ]);
        }
        finally
        {
            Console.SetOut(oldOut);
            Console.SetError(oldErr);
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
