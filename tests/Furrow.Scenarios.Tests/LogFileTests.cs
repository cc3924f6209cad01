/*
 * Checks the log writer that stands in front of stderr: it passes text through to the terminal and
 * keeps a copy with times in a file. LogFile.Open takes the terminal writer, a folder and a
 * version, and returns a writer, or null when the folder cannot be made. The scenarios close the
 * log before their final reads of the file, and work in a temporary folder that Dispose deletes.
 */
using Furrow.App;

namespace Furrow.Scenarios.Tests;

/// <summary>The player's log: what stderr gets, with the time, kept to a modest size.</summary>
public sealed class LogFileTests : IDisposable
{
    /// <summary>
    /// xUnit creates the class anew for each test, so no test sees another's logs.
    /// </summary>
    private readonly DirectoryInfo _dir = Directory.CreateTempSubdirectory("furrow-log-");

    public void Dispose() => _dir.Delete(recursive: true);

    /// <summary>
    /// The "state" folder does not exist at first, so the first test also shows that Open creates
    /// it.
    /// </summary>
    private string LogPath => Path.Combine(_dir.FullName, "state", LogFile.FileName);

    [Fact]
    public void Everything_said_on_stderr_reaches_the_terminal_unchanged_and_the_log_with_its_time()
    {
        var terminal = new StringWriter();
        using (var log = LogFile.Open(terminal, Path.GetDirectoryName(LogPath)!, "9.9.9")!)
        {
            log.WriteLine("audio: no output device found; the game runs silently");
            // Two calls make one line here, so the time must be added where a line starts, not
            // once per call.
            log.Write("furrow: half ");
            log.WriteLine("a line");
        }
        // Carriage returns are dropped because the line ending differs between platforms.
        Assert.Equal("audio: no output device found; the game runs silently\nfurrow: half a line\n", terminal.ToString().Replace("\r", ""));
        var lines = File.ReadAllLines(LogPath);
        Assert.Equal(3, lines.Length);
        Assert.Contains("--- furrow 9.9.9, started ", lines[0]);
        Assert.Matches(@"^\d\d:\d\d:\d\d audio: no output device found; the game runs silently$", lines[1]);
        Assert.Matches(@"^\d\d:\d\d:\d\d furrow: half a line$", lines[2]);
    }

    [Fact]
    public void A_log_past_its_size_becomes_the_old_log_and_a_new_one_starts_at_the_start_and_during_a_run()
    {
        Directory.CreateDirectory(Path.GetDirectoryName(LogPath)!);
        // One byte past the limit, counting the newline, so Open must move this file to ".1" and
        // drop the older one there.
        File.WriteAllText(LogPath, new string('o', (int)LogFile.MaxBytes) + "\n");
        File.WriteAllText(LogPath + ".1", "the oldest, dropped");
        var terminal = new StringWriter();
        using (var log = LogFile.Open(terminal, Path.GetDirectoryName(LogPath)!, "1")!)
        {
            Assert.StartsWith("ooo", File.ReadAllText(LogPath + ".1"));
            // Writes roughly 1.6 million bytes, times included, to push the log past its limit
            // while it is open. The newest line must end up in the current file.
            for (int i = 0; i < 20_000; i++) log.WriteLine($"line {i} " + new string('x', 60));
        }
        Assert.True(new FileInfo(LogPath).Length < LogFile.MaxBytes);
        Assert.True(new FileInfo(LogPath + ".1").Length >= LogFile.MaxBytes);
        Assert.EndsWith("line 19999 " + new string('x', 60), File.ReadAllLines(LogPath)[^1]);
        Assert.DoesNotContain("the oldest", File.ReadAllText(LogPath + ".1"));
    }

    [Fact]
    public void A_log_folder_that_cannot_be_made_is_said_once_and_the_game_goes_on_without_it()
    {
        var file = Path.Combine(_dir.FullName, "a-file");
        File.WriteAllText(file, "x");
        var terminal = new StringWriter();
        // A folder cannot be made beneath a plain file. Open answers with null and one message
        // instead of an exception, so callers must be ready to run without a log.
        Assert.Null(LogFile.Open(terminal, Path.Combine(file, "state"), "1"));
        Assert.StartsWith("furrow: no log file this time: ", terminal.ToString());
    }
}
