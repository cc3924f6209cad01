using System.Globalization;
using Furrow.Engine.Core;
using Furrow.Engine.Input;

namespace Furrow.Engine.Hosting;

/// <summary>What only a window host can do for a script.</summary>
public interface IHostHooks
{
    /// <summary>Writes a PNG of the current window; false when there is none.</summary>
    bool TakeScreenshot(string path);
}

/// <summary>One parsed script line: its number and text for messages, and what it does.</summary>
public sealed record ScriptLine(int Number, string Text, string Command, IReadOnlyList<string> Args)
{
    internal Action<ScriptRunner> Run { get; init; } = static _ => { };
}

/// <summary>
/// A script command that lasts several frames and decides before each frame whether it is done
/// (<c>wait until</c>, <c>drive to</c>, <c>walk to</c>).
/// </summary>
internal interface IScriptActivity
{
    /// <summary>Called before each frame: true once it is done (the script goes on before this frame),
    /// false to let the frame run. Throws <see cref="ScriptFailure"/> when it fails.</summary>
    bool Step(Runtime rt);

    /// <summary>The script ended while this ran: let go of everything held.</summary>
    void Stop(Runtime rt);
}

/// <summary>A failed expectation: the script stops with exit code 1.</summary>
internal sealed class ScriptFailure(string message) : Exception(message);

/// <summary>
/// Runs an automation script between frames. The whole script is checked before anything runs, so a bad
/// line is reported (with its number and text) before it can leave a half-played level behind. The commands
/// themselves are one table, <see cref="ScriptCommands"/>; this class keeps the script's place and its clock.
/// Commands that act through on-screen controls take the frames a finger needs: <c>click</c> two
/// (down, then up), <c>press</c>, <c>release</c> and <c>key tap</c> one.
/// </summary>
public sealed class ScriptRunner
{
    private readonly List<ScriptLine> _lines;
    private readonly string _file;
    private readonly Dictionary<string, int> _pressFingers = new(StringComparer.Ordinal);
    private int _next;
    private long _waitFrames;
    private Action? _afterFrame;
    private IScriptActivity? _activity;
    private ScriptLine? _activityLine;
    private Runtime? _rt;
    private int _botLines;
    private int _seed = 1;
    private int _noviceLines;

    public ScriptRunner(string file, IReadOnlyList<string> text, int fps, TextWriter? output = null)
    {
        _file = file;
        Fps = fps;
        Output = output ?? Console.Out;
        _lines = Parse(file, text);
    }

    /// <summary>Reads and checks a script file: only a regular text file of at most
    /// <see cref="ScriptText.MaxFileBytes"/> is taken.</summary>
    public static ScriptRunner FromFile(string path, int fps, TextWriter? output = null) =>
        new(path, ScriptText.ReadFile(path), fps, output);

    public IHostHooks? Hooks { get; set; }

    /// <summary>The seed the command line gave (<c>--seed N</c>): it wins over the script's own <c>seed</c> line,
    /// so one script can be played over many seeds.</summary>
    public int? SeedOverride { get; set; }

    /// <summary>The seed novice lines play with now: the command line's, else the script's last <c>seed</c>
    /// line, else 1.</summary>
    public int Seed => SeedOverride ?? _seed;
    public bool Finished => _next >= _lines.Count && _waitFrames == 0 && _afterFrame == null && _activity == null;
    /// <summary>The first failed expectation, with file and line; null while all hold.</summary>
    public string? Failure { get; private set; }
    /// <summary>A line that could not be carried out (not a failed expectation): exit code 2.</summary>
    public string? Error { get; private set; }

    internal int Fps { get; }
    internal TextWriter Output { get; }
    internal Runtime Runtime => _rt ?? throw new InvalidOperationException("the script is not running");
    internal InputDevice Device => Runtime.Input.Device;

    public static List<ScriptLine> Parse(string file, IReadOnlyList<string> text)
    {
        var lines = new List<ScriptLine>();
        string shownFile = ScriptText.Quote(file);
        for (int i = 0; i < text.Count; i++)
        {
            var raw = text[i];
            UsageException Bad(string shown, string why) => new($"{shownFile}:{i + 1}: bad script line '{ScriptText.Quote(shown)}': {why}");
            if (raw.Length > ScriptText.MaxLineLength)
                throw Bad(raw, $"the line is {raw.Length} characters long; a line holds at most {ScriptText.MaxLineLength}");
            var trimmed = raw.Trim();
            if (trimmed.Length == 0 || trimmed.StartsWith('#')) continue;
            var tokens = ScriptText.Tokenize(trimmed, out var tokError);
            if (tokError != null) throw Bad(trimmed, tokError);
            if (!ScriptCommands.TryFind(tokens, out var command, out int used))
                throw Bad(trimmed, $"unknown command '{ScriptText.Quote(ScriptArgs.Unquote(tokens[0]))}'");
            var args = new ScriptArgs(tokens, used);
            if (args.Count < command.MinArgs || args.Count > command.MaxArgs)
            {
                string takes = command.MinArgs == command.MaxArgs ? command.MinArgs.ToString(CultureInfo.InvariantCulture)
                    : command.MaxArgs == int.MaxValue ? $"at least {command.MinArgs}" : $"{command.MinArgs} to {command.MaxArgs}";
                throw Bad(trimmed, $"'{command.Name}' takes {takes} argument(s), got {args.Count} (it is written {command.Name} {command.Arguments})");
            }
            Action<ScriptRunner> run;
            try { run = command.Parse(args); }
            catch (FormatException e) { throw Bad(trimmed, e.Message); }
            lines.Add(new ScriptLine(i + 1, trimmed, command.Name, tokens.Skip(used).ToList()) { Run = run });
        }
        return lines;
    }

    /// <summary>
    /// Called by the host before each frame. Carries out commands until one needs frames to pass; false once the
    /// script has ended, failed or hit an error (the host then stops).
    /// </summary>
    public bool BeforeFrame(Runtime rt)
    {
        _rt = rt;
        if (Failure != null || Error != null) return false;
        while (true)
        {
            if (_activity != null)
            {
                bool done;
                try { done = _activity.Step(rt); }
                catch (Exception e)
                {
                    Report(_activityLine!, e);
                    StopActivity();
                    return false;
                }
                if (!done) return true;
                _activity = null;
                _activityLine = null;
                continue;
            }
            if (_waitFrames != 0 || _afterFrame != null) return true;
            if (_next >= _lines.Count) return false;
            var line = _lines[_next++];
            try { line.Run(this); }
            catch (Exception e)
            {
                Report(line, e);
                return false;
            }
            if (_activity != null) _activityLine = line;
        }
    }

    /// <summary>Sets <see cref="Failure"/> or <see cref="Error"/> for what a line threw. Anything (a fault in the
    /// game method a line sends to, say) ends the run on one line naming the script line, with exit code 2, rather
    /// than as an unhandled crash; a failed expectation is exit code 1.</summary>
    private void Report(ScriptLine line, Exception e)
    {
        if (e is ScriptFailure f) { Failure = $"{ScriptText.Quote(_file)}:{line.Number}: {f.Message}"; return; }
        if (e is System.Reflection.TargetInvocationException { InnerException: { } inner }) e = inner;
        string text = ScriptText.Quote(line.Text);
        Error = e is UsageException or InvalidOperationException or ArgumentException or MissingMethodException
            ? $"{ScriptText.Quote(_file)}:{line.Number}: cannot run '{text}': {e.Message}"
            : $"{ScriptText.Quote(_file)}:{line.Number}: cannot run '{text}': {e.GetType().Name}: {e.Message}";
    }

    private void StopActivity()
    {
        var a = _activity;
        _activity = null;
        if (a != null && _rt != null) a.Stop(_rt);
    }

    /// <summary>Called by the host after each frame.</summary>
    public void AfterFrame()
    {
        if (_waitFrames > 0) _waitFrames--;
        if (_waitFrames == 0 && _afterFrame != null)
        {
            // The field is cleared before the call so the action can queue more work. For click,
            // the finger goes down before frame 1, the action lifts it after frame 1 and sets a
            // wait of 1, frame 2 runs with it lifted, and the next line runs before frame 3.
            var a = _afterFrame;
            _afterFrame = null;
            a();
        }
    }

    // ---- what the commands use ----

    /// <summary>Lets <paramref name="frames"/> frames pass, then runs <paramref name="then"/> (which may wait again).</summary>
    internal void Wait(long frames, Action? then = null)
    {
        _waitFrames = frames;
        _afterFrame = then;
    }

    /// <summary>Hands the script to an activity until it says it is done.</summary>
    internal void Begin(IScriptActivity activity) => _activity = activity;

    /// <summary>Frames of game time in <paramref name="seconds"/> at the script's frame rate; exact in decimal, so
    /// "4.05s" is 243 frames at 60 fps and not one more from single-precision rounding.</summary>
    internal long Frames(decimal seconds) => (long)Math.Ceiling(seconds * Fps);

    /// <summary>Five finger ids of their own for the next bot line, clear of the click (9) and press (10 and up)
    /// fingers; four lines go round before an id comes back.</summary>
    internal int BotFingers() => 1000 + 8 * (_botLines++ % 4);

    /// <summary>A script's <c>seed N</c>: the novice lines after it play with seed N (unless the command line
    /// gave one), from their first draw.</summary>
    internal void SetSeed(int seed)
    {
        _seed = seed;
        _noviceLines = 0;
    }

    /// <summary>The stream the next novice line draws from: its own for each line, the same for the same seed.</summary>
    internal ulong NextNoviceSeed() => NoviceModel.LineSeed(Seed, _noviceLines++);

    /// <summary>The finger a <c>press</c> of <paramref name="name"/> uses (the same one its <c>release</c> lifts).</summary>
    internal int PressFinger(string name, bool create)
    {
        if (!_pressFingers.TryGetValue(name, out var finger))
        {
            if (!create) return -1;
            _pressFingers[name] = finger = 10 + _pressFingers.Count;
        }
        return finger;
    }
}
