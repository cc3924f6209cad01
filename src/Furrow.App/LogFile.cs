using System.Globalization;
using System.Text;
using Furrow.Engine.Hosting;

namespace Furrow.App;

/// <summary>
/// The player's log: everything the game says on stderr also goes to <c>furrow.log</c> in the state folder
/// ($XDG_STATE_HOME/furrow, else ~/.local/state/furrow), each line with the time, each run headed by the
/// version. When the file passes <see cref="MaxBytes"/> it becomes <c>furrow.log.1</c> (the one before is
/// dropped) and a new one starts, so the log never grows past about twice that.
/// </summary>
public sealed class LogFile : TextWriter
{
    public const string FileName = "furrow.log";
    public const long MaxBytes = 1024 * 1024;

    private readonly TextWriter _terminal;
    private readonly string _path;
    private FileStream? _file;
    private bool _atLineStart = true;

    private LogFile(TextWriter terminal, string path, FileStream file)
    {
        _terminal = terminal;
        _path = path;
        _file = file;
    }

    public override Encoding Encoding => Encoding.UTF8;

    /// <summary>The log's folder for this environment; null without an absolute home folder.</summary>
    public static string? DefaultFolder() => CommandLine.UserFolder("XDG_STATE_HOME", ".local/state");

    /// <summary>Stderr as it was, plus the log file in <paramref name="folder"/>; null when the file cannot be
    /// made (the game then says so once on stderr and goes on without it).</summary>
    public static LogFile? Open(TextWriter terminal, string folder, string version)
    {
        var path = Path.Combine(folder, FileName);
        try
        {
            Directory.CreateDirectory(folder);
            if (File.Exists(path) && new FileInfo(path).Length >= MaxBytes) Rotate(path);
            var file = new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite);
            var log = new LogFile(terminal, path, file);
            log.ToFile($"--- furrow {version}, started {DateTime.Now.ToString("yyyy-MM-dd HH:mm:ss zzz", CultureInfo.InvariantCulture)}, process {Environment.ProcessId}\n");
            return log;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            terminal.WriteLine($"furrow: no log file this time: '{ScriptText.Escape(path)}' cannot be written ({ScriptText.Quote(e.Message)})");
            return null;
        }
    }

    private static void Rotate(string path) => File.Move(path, path + ".1", overwrite: true);

    public override void Write(char value)
    {
        _terminal.Write(value);
        ToFile(value.ToString());
    }

    public override void Write(string? value)
    {
        if (string.IsNullOrEmpty(value)) return;
        _terminal.Write(value);
        ToFile(value);
    }

    public override void WriteLine(string? value) => Write((value ?? "") + "\n");

    public override void Flush()
    {
        _terminal.Flush();
        _file?.Flush();
    }

    private void ToFile(string text)
    {
        if (_file == null) return;
        var sb = new StringBuilder(text.Length + 16);
        foreach (var c in text)
        {
            if (c == '\r') continue;
            if (_atLineStart)
            {
                sb.Append(DateTime.Now.ToString("HH:mm:ss ", CultureInfo.InvariantCulture));
                _atLineStart = false;
            }
            sb.Append(c);
            if (c == '\n') _atLineStart = true;
        }
        try
        {
            _file.Write(Encoding.UTF8.GetBytes(sb.ToString()));
            _file.Flush();
            if (_file.Length >= MaxBytes && _atLineStart)
            {
                _file.Dispose();
                Rotate(_path);
                _file = new FileStream(_path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A full disk must not stop the game or its messages on the terminal: the log stops here.
            _file.Dispose();
            _file = null;
        }
    }

    protected override void Dispose(bool disposing)
    {
        if (disposing)
        {
            _file?.Dispose();
            _file = null;
        }
        base.Dispose(disposing);
    }
}
