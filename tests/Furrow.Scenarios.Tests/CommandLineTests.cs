namespace Furrow.Scenarios.Tests;

/// <summary>The furrow command as a player or a tool meets it: what it prints and the exit code.</summary>
public class CommandLineTests
{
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

    private static string[] Lines(string s) => s.Split('\n', StringSplitOptions.RemoveEmptyEntries);

    [Fact]
    public void Help_lists_every_option_and_version_prints_the_version()
    {
        var (code, text, err) = Run("--help");
        Assert.Equal(0, code);
        Assert.Equal("", err);
        foreach (var option in new[] { "--headless", "--fps N", "--frames N", "--scene N", "--data-dir DIR", "--platform NAME", "--script FILE", "--state-out FILE", "--width N", "--fullscreen", "--version" })
            Assert.Contains("\n  " + option, text);

        (code, text, err) = Run("--version");
        Assert.Equal(0, code);
        Assert.Equal("", err);
        Assert.Matches(@"^furrow \d+\.\d+\.\d+\S*\n$", text.Replace("\r", ""));
    }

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
            File.WriteAllText(Path.Combine(data, "progress.db"), "not a database at all, and long enough to be read as one");
            var state = Path.Combine(dir.FullName, "state.json");
            var (code, _, err) = Run("--headless", "--frames", "5", "--data-dir", data, "--state-out", state);
            Assert.Equal(0, code);
            Assert.Single(Lines(err), l => l.Contains("was moved to"));
            Assert.Single(Lines(File.ReadAllText(state)), l => l.Contains("was moved to"));
            Assert.Single(Directory.GetFiles(data, "progress.db.unreadable-*"));
        }
        finally
        {
            dir.Delete(recursive: true);
        }
    }
}
