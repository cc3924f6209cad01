/*
 * Tests the furrow command by its exit code, its output and what it leaves on disk. Run calls
 * Program.Main inside the test process with the console captured, while the refusal cases start a
 * separate process so that its environment can be stripped of a display. Successful runs exit with
 * 0; refused ones exit with 2, an empty stdout and a single line on stderr. The last two tests
 * skip the command and call the path and scene checks directly.
 */
namespace Furrow.Scenarios.Tests;

/// <summary>The furrow command as a player or a tool meets it: what it prints and the exit code.</summary>
public class CommandLineTests
{
    /// <summary>
    /// The console is shared by the whole process, so the capture is scoped by the using and ends
    /// even if Main throws. Both texts are read before it ends.
    /// </summary>
    private static (int Code, string Out, string Err) Run(params string[] args)
    {
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        using (ConsoleCapture.Begin(stdout, stderr))
        {
            int code = Furrow.App.Program.Main(args);
            return (code, stdout.ToString(), stderr.ToString());
        }
    }

    /// <summary>
    /// Empty entries are dropped, so the final newline does not count as a line: "a\n" gives one
    /// entry.
    /// </summary>
    private static string[] Lines(string s) => s.Split('\n', StringSplitOptions.RemoveEmptyEntries);

    [Fact]
    public void Help_lists_every_option_and_version_prints_the_version()
    {
        var (code, text, err) = Run("--help");
        Assert.Equal(0, code);
        Assert.Equal("", err);
        // The newline and two spaces in front require each option to begin its own line of the
        // list; a mention inside another option's description is not enough.
        foreach (var option in new[] { "--headless", "--fps N", "--frames N", "--scene N", "--data-dir DIR", "--platform NAME", "--script FILE", "--seed N", "--state-out FILE", "--width N", "--fullscreen", "--version" })
            Assert.Contains("\n  " + option, text);

        (code, text, err) = Run("--version");
        Assert.Equal(0, code);
        Assert.Equal("", err);
        Assert.Matches(@"^furrow \d+\.\d+\.\d+\S*\n$", text.Replace("\r", ""));
    }

    /// <summary>
    /// The third case holds a real escape character, which must come back as the four visible
    /// characters \x1b, so that echoing the argument cannot clear the terminal and the message
    /// stays on one line.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--wat" }, "furrow: unknown option '--wat' (furrow --help lists them)")]
    [InlineData(new[] { "--fps", "0" }, "furrow: option --fps needs a whole number from 1 to 1000, got '0'")]
    [InlineData(new[] { "--scene", "7\u001b[2J" }, "furrow: option --scene needs a whole number from 0 to 1000, got '7\\x1b[2J'")]
    public void A_bad_option_prints_exactly_one_line_and_exits_with_2(string[] args, string line)
    {
        var (code, text, err) = Run(args);
        Assert.Equal(2, code);
        Assert.Equal("", text);
        Assert.Equal([line], Lines(err.Replace("\r", "")));
    }

    [Fact]
    public void A_damaged_store_is_reported_once_on_stderr_and_in_the_log_and_play_goes_on()
    {
        var dir = Directory.CreateTempSubdirectory("furrow-cli-");
        try
        {
            var data = Path.Combine(dir.FullName, "data");
            Directory.CreateDirectory(data);
            // Written before the run, so the command meets an existing file that it cannot read as
            // a database.
            File.WriteAllText(Path.Combine(data, "progress.db"), "not a database at all, and long enough to be read as one");
            var state = Path.Combine(dir.FullName, "state.json");
            var (code, _, err) = Run("--headless", "--frames", "5", "--data-dir", data, "--state-out", state);
            Assert.Equal(0, code);
            // Assert.Single with a condition demands exactly one match, so a notice repeated on
            // stderr or in the state file fails as much as a missing one. The damaged file must
            // also survive under its new name.
            Assert.Single(Lines(err), l => l.Contains("was moved to"));
            Assert.Single(Lines(File.ReadAllText(state)), l => l.Contains("was moved to"));
            Assert.Single(Directory.GetFiles(data, "progress.db.unreadable-*"));
        }
        finally
        {
            dir.Delete(recursive: true);
        }
    }

    /// <summary>
    /// {tmp} stands in the expected line as well as in the arguments, because the folder's name is
    /// random and the refusal repeats the path it was given.
    /// </summary>
    public static TheoryData<string[], string> Refusals() => new()
    {
        // what is asked ({tmp} is a fresh folder holding a file "file"), the one line that refuses it
        { ["--headless", "--scene", "18"], "furrow: option --scene: no scene at build index 18" },
        { ["--headless", "--scene", "1000"], "furrow: option --scene: no scene at build index 1000" },
        { ["--frames", "5"], "furrow: cannot open a window: no display (DISPLAY is not set); run under xvfb-run or use --headless" },
        { ["--headless", "--state-out", "{tmp}"], "furrow: option --state-out: '{tmp}' is a folder, not a file" },
        { ["--headless", "--state-out", "{tmp}/file/state.json"], "furrow: option --state-out: '{tmp}/file' is a file, not a folder, so '{tmp}/file/state.json' cannot be made" },
        { ["--headless", "--state-out", "/proc/furrow-state.json"], "furrow: option --state-out: nothing can be written in '/proc' (the system does not let files be made there), so '/proc/furrow-state.json' cannot be made" },
    };

    /// <summary>Run as a real process, with no display: nothing may be made in the data folder, and nothing
    /// played, before the refusal.</summary>
    [Theory]
    [MemberData(nameof(Refusals))]
    public async Task A_refused_run_says_so_in_one_line_before_anything_is_made_or_played(string[] args, string line)
    {
        // The cases depend on /proc and on DISPLAY, so on other systems the test returns without
        // checking anything.
        if (!OperatingSystem.IsLinux()) return;
        var tmp = Directory.CreateTempSubdirectory("furrow-refuse-").FullName;
        try
        {
            File.WriteAllText(Path.Combine(tmp, "file"), "x");
            var data = Path.Combine(tmp, "data");
            var psi = new System.Diagnostics.ProcessStartInfo("dotnet") { RedirectStandardError = true, RedirectStandardOutput = true };
            // The command's assembly is expected beside the test assembly. ArgumentList passes
            // each entry as one argument, so paths need no quoting.
            psi.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "furrow.dll"));
            psi.ArgumentList.Add("--data-dir");
            psi.ArgumentList.Add(data);
            foreach (var a in args) psi.ArgumentList.Add(a.Replace("{tmp}", tmp));
            // These changes affect the child's copy of the environment only. Both variables must
            // go, or a developer's own desktop could give the "--frames 5" case a window.
            psi.Environment.Remove("DISPLAY");
            psi.Environment.Remove("WAYLAND_DISPLAY");
            using var p = System.Diagnostics.Process.Start(psi)!;
            // Both reads start before the wait: a child that filled one pipe with nobody reading
            // would block and look like a run that was not refused.
            var err = p.StandardError.ReadToEndAsync();
            var output = p.StandardOutput.ReadToEndAsync();
            // A run that is not refused plays on: it is stopped and fails here instead of hanging the suite.
            if (!p.WaitForExit(30_000)) { p.Kill(entireProcessTree: true); Assert.Fail("the run was not refused: it was still playing after 30 s"); }
            var text = await output;
            Assert.Equal(2, p.ExitCode);
            Assert.Equal("", text);
            Assert.Equal([line.Replace("{tmp}", tmp)], Lines(await err));
            Assert.False(Directory.Exists(data), "the data folder was made before the refusal");
            // The prepared file must be the only entry left, which also shows that no state file
            // was made before the refusal.
            Assert.Equal(["file"], Directory.GetFileSystemEntries(tmp).Select(f => Path.GetFileName(f)!).ToArray());
        }
        finally
        {
            Directory.Delete(tmp, recursive: true);
        }
    }

    [Theory]
    // $XDG_DATA_HOME, $HOME, where progress is kept (null: nowhere, the run keeps it in memory)
    [InlineData("/data/xdg", "/home/ann", "/data/xdg/furrow")]
    [InlineData(null, "/home/ann", "/home/ann/.local/share/furrow")]
    [InlineData("", "/home/ann", "/home/ann/.local/share/furrow")]
    [InlineData("relative/xdg", "/home/ann", "/home/ann/.local/share/furrow")]   // ignored, as the base-directory rules say
    [InlineData("./xdg", "/home/ann", "/home/ann/.local/share/furrow")]
    [InlineData(null, null, null)]
    [InlineData(null, "", null)]
    [InlineData("relative/xdg", "relative-home", null)]                         // never the current folder
    [InlineData("/data/xdg", null, "/data/xdg/furrow")]
    public void The_default_data_folder_is_always_absolute_or_none(string? xdg, string? home, string? expected)
    {
        // The expected paths are rooted with a slash, which does not make a path fully absolute on
        // Windows.
        if (OperatingSystem.IsWindows()) return;
        // An absolute xdg wins and gets "/furrow" added; otherwise an absolute home gets
        // "/.local/share/furrow"; otherwise the result is null. So "relative/xdg" with "/home/ann"
        // gives "/home/ann/.local/share/furrow", and with "relative-home" it gives null.
        Assert.Equal(expected, Furrow.Engine.Hosting.CommandLine.UserFolder(xdg, home, ".local/share"));
    }

    [Fact]
    public void The_scene_check_made_before_the_run_agrees_with_the_scenes_the_game_registers()
    {
        using var rt = new Furrow.Engine.Core.Runtime(new Furrow.Engine.Core.RuntimeOptions());
        Furrow.Game.Scenes.GameSetup.Install(rt);
        // BuildIndex.Exists answers without a runtime, so it has to match what Install registers.
        // The loop covers 0 to 1000, the whole range --scene accepts, and a scene added on one
        // side only fails here.
        for (int i = 0; i <= 1000; i++) Assert.Equal(rt.Scenes.IsRegistered(i), Furrow.Game.Scenes.BuildIndex.Exists(i));
    }
}
