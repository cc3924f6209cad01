/*
 * Parses an automation script into checked lines and plays them between game frames, mostly
 * through the input device. The constructor runs Parse, which tokenizes, checks argument counts
 * and calls Validate; a bad line throws a UsageException. The host then alternates BeforeFrame and
 * AfterFrame: the first executes lines until one sets _waitFrames or _afterFrame, the second
 * counts the wait down and runs the queued action. Those two fields and _next hold the playback
 * position. A failed expectation ends up in Failure and other faults in Error, and either one
 * stops the run.
 */
using System.Globalization;
using System.Numerics;
using System.Text;
using Furrow.Engine.Core;
using Furrow.Engine.Input;
using Furrow.Engine.UI;

namespace Furrow.Engine.Hosting;

/// <summary>What only a window host can do for a script.</summary>
public interface IHostHooks
{
    /// <summary>Writes a PNG of the current window; false when there is none.</summary>
    bool TakeScreenshot(string path);
}

/// <summary>One parsed script line.</summary>
public sealed record ScriptLine(int Number, string Text, string Command, IReadOnlyList<string> Args);

/// <summary>
/// Runs an automation script between frames. The whole script is checked before anything runs, so a bad
/// line is reported (with its number and text) before it can leave a half-played level behind.
/// Commands that act through on-screen controls take the frames a finger needs: <c>click</c> two
/// (down, then up), <c>press</c>, <c>release</c> and <c>key tap</c> one.
/// </summary>
public sealed class ScriptRunner
{
    /// <summary>
    /// Press fingers are numbered from 10, so a click can happen while presses are held. Touch ids
    /// 0 to 8 in a script stay clear of both.
    /// </summary>
    private const int ClickFinger = 9;
    private readonly List<ScriptLine> _lines;
    private readonly string _file;
    private readonly int _fps;
    private readonly TextWriter _out;
    /// <summary>
    /// Finger per pressed object name. Entries stay after a release, so the count grows with each
    /// new name and yields a fresh number: 10 for the first name, 11 for the second.
    /// </summary>
    private readonly Dictionary<string, int> _pressFingers = new(StringComparer.Ordinal);
    private int _next;
    private long _waitFrames;
    private Action? _afterFrame;

    public ScriptRunner(string file, IReadOnlyList<string> text, int fps, TextWriter? output = null)
    {
        _file = file;
        _fps = fps;
        _out = output ?? Console.Out;
        _lines = Parse(file, text);
    }

    public static ScriptRunner FromFile(string path, int fps, TextWriter? output = null)
    {
        if (!File.Exists(path)) throw new UsageException($"script file not found: '{path}'");
        return new ScriptRunner(path, File.ReadAllLines(path), fps, output);
    }

    public IHostHooks? Hooks { get; set; }
    public bool Finished => _next >= _lines.Count && _waitFrames == 0 && _afterFrame == null;
    /// <summary>The first failed expectation, with file and line; null while all hold.</summary>
    public string? Failure { get; private set; }
    /// <summary>A line that could not be carried out (not a failed expectation): exit code 2.</summary>
    public string? Error { get; private set; }

    /// <summary>
    /// Argument counts without the command word. A command missing here is rejected as unknown; a
    /// new one also needs a case in Execute, whose switch has no default and would skip it
    /// silently, and one in Validate if its arguments have rules.
    /// </summary>
    private static readonly Dictionary<string, (int Min, int Max)> s_arity = new()
    {
        ["wait"] = (1, 1), ["click"] = (1, 1), ["press"] = (1, 1), ["release"] = (1, 1), ["key"] = (2, 2),
        ["axis"] = (2, 2), ["mouse"] = (3, 3), ["touch"] = (4, 4), ["send"] = (2, 3), ["expect"] = (2, 3),
        ["list"] = (1, 1), ["screenshot"] = (1, 1),
    };

    public static List<ScriptLine> Parse(string file, IReadOnlyList<string> text)
    {
        var lines = new List<ScriptLine>();
        for (int i = 0; i < text.Count; i++)
        {
            var raw = text[i];
            var trimmed = raw.Trim();
            if (trimmed.Length == 0 || trimmed.StartsWith('#')) continue;
            var tokens = Tokenize(trimmed, out var tokError);
            ScriptLine L() => new(i + 1, trimmed, tokens[0], tokens.Skip(1).ToList());
            UsageException Bad(string why) => new($"{file}:{i + 1}: bad script line '{trimmed}': {why}");
            // Checked before tokens[0] is read: an unclosed quote at the start returns an empty
            // list. Without an error there is at least one token, since blank and comment lines
            // were skipped above.
            if (tokError != null) throw Bad(tokError);
            var cmd = tokens[0];
            if (!s_arity.TryGetValue(cmd, out var ar)) throw Bad($"unknown command '{cmd}'");
            int n = tokens.Count - 1;
            if (n < ar.Min || n > ar.Max) throw Bad($"'{cmd}' takes {(ar.Min == ar.Max ? ar.Min.ToString(CultureInfo.InvariantCulture) : $"{ar.Min} to {ar.Max}")} argument(s), got {n}");
            var line = L();
            try { Validate(line); }
            catch (FormatException e) { throw Bad(e.Message); }
            lines.Add(line);
        }
        return lines;
    }

    /// <summary>
    /// Splits at white space and takes a double-quoted stretch as one token. The line send "Door A"
    /// Open 2 # go gives send, "Door A, Open and 2, where the quote mark left at the front tells
    /// IsQuoted and Name that the token was quoted. A # begins a comment at the start of a token;
    /// inside one, as in a#b, it is plain text.
    /// </summary>
    private static List<string> Tokenize(string s, out string? error)
    {
        var list = new List<string>();
        error = null;
        int i = 0;
        while (i < s.Length)
        {
            if (char.IsWhiteSpace(s[i])) { i++; continue; }
            if (s[i] == '#') break;
            if (s[i] == '"')
            {
                var sb = new StringBuilder();
                i++;
                bool closed = false;
                while (i < s.Length)
                {
                    // A backslash escapes a quote or another backslash; before anything else it is
                    // kept, so "C:\shots" passes unchanged.
                    if (s[i] == '\\' && i + 1 < s.Length && (s[i + 1] == '"' || s[i + 1] == '\\')) { sb.Append(s[i + 1]); i += 2; continue; }
                    if (s[i] == '"') { closed = true; i++; break; }
                    sb.Append(s[i++]);
                }
                if (!closed) { error = "unclosed quote"; return list; }
                list.Add("\"" + sb);   // a leading quote marks a quoted token
                continue;
            }
            int start = i;
            while (i < s.Length && !char.IsWhiteSpace(s[i])) i++;
            list.Add(s[start..i]);
        }
        return list;
    }

    private static bool IsQuoted(string t) => t.StartsWith('"');
    private static string Unquote(string t) => IsQuoted(t) ? t[1..] : t;

    private static string Name(string t) =>
        IsQuoted(t) ? t[1..] : throw new FormatException($"object name {t} must be in double quotes");

    private static float Num(string t)
    {
        // A quoted number is refused, and so are NaN, infinity and values too big for a float,
        // such as 1e39, which parses as infinity.
        if (IsQuoted(t) || !float.TryParse(t, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) || !float.IsFinite(v))
            throw new FormatException($"'{Unquote(t)}' is not a number");
        return v;
    }

    private static int Whole(string t, int min = int.MinValue)
    {
        if (IsQuoted(t) || !int.TryParse(t, NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) || v < min)
            throw new FormatException($"'{Unquote(t)}' is not a whole number{(min > int.MinValue ? $" of at least {min}" : "")}");
        return v;
    }

    /// <summary>
    /// Accepts a name in any letter case, quoted or not. The number test is needed because the enum
    /// parser also takes digits, so 13 could otherwise pass as whatever key has that value.
    /// </summary>
    private static KeyCode Key(string t)
    {
        var name = Unquote(t);
        // Only a single defined name: the enum parser would also take "A,B" (two names or'ed into a third key).
        if (!name.Contains(',') && Enum.TryParse<KeyCode>(name, ignoreCase: true, out var k) && k != KeyCode.None
            && Enum.IsDefined(k) && !int.TryParse(name, out _)) return k;
        throw new FormatException($"unknown key '{name}'");
    }

    /// <summary>
    /// Runs the same converters as Execute and drops their results, so a bad value in the last line
    /// is found before the first one runs. Objects, methods and store keys are not looked up, as
    /// there is no Runtime here; those faults show up when the line runs.
    /// </summary>
    private static void Validate(ScriptLine l)
    {
        var a = l.Args;
        switch (l.Command)
        {
            case "wait":
                // A trailing s means seconds, otherwise it is a count of frames: 2s is 120 frames
                // at 60 fps, 2 is two frames. A lone s leaves an empty number and is refused.
                var w = Unquote(a[0]);
                if (w.EndsWith('s'))
                {
                    float secs = Num(w[..^1]);
                    if (secs < 0) throw new FormatException("a wait cannot be negative");
                    if (secs > 1e6f) throw new FormatException("a wait lasts at most 1000000 s");
                }
                else Whole(w, 0);
                break;
            case "click": case "press": case "release": Name(a[0]); break;
            case "key":
                if (a[0] is not ("down" or "up" or "tap")) throw new FormatException("key takes down, up or tap");
                Key(a[1]);
                break;
            case "axis":
                if (a[0] is not ("Horizontal" or "Vertical")) throw new FormatException("axis takes Horizontal or Vertical");
                if (Math.Abs(Num(a[1])) > 1) throw new FormatException("an axis value lies from -1 to 1");
                break;
            case "mouse":
                if (a[0] is not ("down" or "move" or "up")) throw new FormatException("mouse takes down, move or up");
                Num(a[1]); Num(a[2]);
                break;
            case "touch":
                if (a[0] is not ("began" or "moved" or "ended")) throw new FormatException("touch takes began, moved or ended");
                Whole(a[1], 0); Num(a[2]); Num(a[3]);
                break;
            case "send":
                Name(a[0]);
                if (IsQuoted(a[1])) throw new FormatException("the method name is not quoted");
                if (a.Count == 3) Whole(a[2]);
                break;
            case "expect":
                // s_arity allows two or three arguments for an expectation; the exact number
                // depends on its kind, and a.Count includes the kind word.
                switch (a[0])
                {
                    case "scene": if (a.Count != 2) throw new FormatException("expect scene N"); Whole(a[1], 0); break;
                    case "store": if (a.Count != 3) throw new FormatException("expect store KEY VALUE"); break;
                    case "active": case "inactive": if (a.Count != 2) throw new FormatException($"expect {a[0]} \"Obj\""); Name(a[1]); break;
                    case "text": if (a.Count != 3) throw new FormatException("expect text \"Obj\" \"TEXT\""); Name(a[1]); if (!IsQuoted(a[2])) throw new FormatException("the expected text must be in double quotes"); break;
                    default: throw new FormatException($"unknown expectation '{a[0]}' (scene, store, active, inactive, text)");
                }
                break;
            case "list": if (a[0] != "objects") throw new FormatException("list takes objects"); break;
            case "screenshot": break;
        }
    }

    /// <summary>
    /// Called by the host before each frame. Carries out commands until one needs frames to pass; false once the
    /// script has ended, failed or hit an error (the host then stops).
    /// </summary>
    public bool BeforeFrame(Runtime rt)
    {
        if (Failure != null || Error != null) return false;
        // Lines that need no frame run back to back before the same frame, so key down, axis and
        // expect can share one. If the last line waits, this method keeps returning true until the
        // wait is over, and the next call returns false.
        while (_waitFrames == 0 && _afterFrame == null)
        {
            if (_next >= _lines.Count) return false;
            var line = _lines[_next++];
            try { Execute(rt, line); }
            catch (ScriptFailure f) { Failure = $"{_file}:{line.Number}: {f.Message}"; return false; }
            catch (Exception e)
            {
                // Anything else (a fault in the game method a line sends to, say) still ends the run on one
                // line naming the script line, with exit code 2, rather than as an unhandled crash.
                if (e is System.Reflection.TargetInvocationException { InnerException: { } inner }) e = inner;
                Error = e is UsageException or InvalidOperationException or ArgumentException or MissingMethodException
                    ? $"{_file}:{line.Number}: cannot run '{line.Text}': {e.Message}"
                    : $"{_file}:{line.Number}: cannot run '{line.Text}': {e.GetType().Name}: {e.Message}";
                return false;
            }
            if (Failure != null || Error != null) return false;
        }
        return true;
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

    private sealed class ScriptFailure(string message) : Exception(message);

    /// <summary>
    /// Replaces the current wait instead of adding to it. Zero frames with no action leaves the
    /// loop in BeforeFrame running, so wait 0 has no effect.
    /// </summary>
    private void Frames(long n, Action? then = null)
    {
        _waitFrames = n;
        _afterFrame = then;
    }

    private void Execute(Runtime rt, ScriptLine l)
    {
        var a = l.Args;
        var dev = rt.Input.Device;
        switch (l.Command)
        {
            case "wait":
            {
                var w = Unquote(a[0]);
                long frames = w.EndsWith('s') ? SecondsToFrames(w[..^1]) : Whole(w, 0);
                Frames(frames);
                break;
            }
            case "click":
            {
                var (obj, point) = Target(rt, a[0]);
                dev.SetTouch(ClickFinger, point);
                Frames(1, () =>
                {
                    dev.ReleaseTouch(ClickFinger);
                    _waitFrames = 1;
                });
                _ = obj;
                break;
            }
            case "press":
            {
                var name = Name(a[0]);
                // Target comes before the finger is assigned, so a failed press uses up no number.
                // Pressing a name again moves its existing finger to the current point.
                var (_, point) = Target(rt, a[0]);
                if (!_pressFingers.TryGetValue(name, out var finger))
                    _pressFingers[name] = finger = 10 + _pressFingers.Count;
                dev.SetTouch(finger, point);
                Frames(1);
                break;
            }
            case "release":
            {
                var name = Name(a[0]);
                if (!_pressFingers.TryGetValue(name, out var finger) || !dev.IsTouching(finger))
                    throw new InvalidOperationException($"\"{name}\" is not pressed");
                dev.ReleaseTouch(finger);
                Frames(1);
                break;
            }
            case "key":
            {
                var k = Key(a[1]);
                switch (a[0])
                {
                    // The down and up forms take no frame, so several keys can change together;
                    // tap holds the key for one frame and lets go in AfterFrame.
                    case "down": dev.SetKey(k, true); break;
                    case "up": dev.SetKey(k, false); break;
                    default: dev.SetKey(k, true); Frames(1, () => dev.SetKey(k, false)); break;
                }
                break;
            }
            case "axis":
            {
                float v = Num(a[1]);
                dev.SetAxisOverride(a[0], v == 0 ? null : v);
                break;
            }
            case "mouse":
            {
                // The position is set first, so a button change happens at the new point.
                dev.SetMousePosition(new Vector2(Num(a[1]), Num(a[2])));
                if (a[0] == "down") dev.SetMouseButton(true);
                else if (a[0] == "up") dev.SetMouseButton(false);
                break;
            }
            case "touch":
            {
                int id = Whole(a[1], 0);
                var p = new Vector2(Num(a[2]), Num(a[3]));
                // The finger is moved to its last point before it lifts. No frame passes after a
                // touch line, so a script needs a wait between began and ended for a frame to run
                // with the finger down.
                if (a[0] == "ended") { dev.SetTouch(id, p); dev.ReleaseTouch(id); }
                else dev.SetTouch(id, p);
                break;
            }
            case "send":
            {
                var name = Name(a[0]);
                var obj = rt.Scenes.Find(name) ?? throw new InvalidOperationException($"no active object named \"{name}\"");
                if (a.Count == 3) obj.SendMessage(a[1], Whole(a[2]));
                else obj.SendMessage(a[1]);
                break;
            }
            case "expect": Expect(rt, l); break;
            case "list":
                foreach (var o in rt.Objects)
                    if (!o.IsDestroyed) _out.WriteLine($"{Path(o)} [{(o.ActiveInHierarchy ? "active" : "inactive")}] tag={o.Tag}");
                break;
            case "screenshot":
            {
                var path = Unquote(a[0]);
                if (Hooks == null) throw new InvalidOperationException("screenshot needs the window host (it is not available with --headless)");
                if (!Hooks.TakeScreenshot(path)) throw new InvalidOperationException($"the screenshot could not be written to '{path}'");
                break;
            }
        }
    }

    // In decimal, so "4.05s" is 243 frames at 60 fps and not one more from single-precision rounding.
    private long SecondsToFrames(string seconds)
    {
        Num(seconds);
        var d = decimal.Parse(seconds, NumberStyles.Float, CultureInfo.InvariantCulture);
        // Rounds up, so a short wait is not lost: 0.01s at 60 fps is 0.6 and becomes 1 frame.
        return (long)Math.Ceiling(d * _fps);
    }

    private static string Path(SceneObject o)
    {
        var parts = new List<string>();
        for (var t = o.Transform; t != null; t = t.Parent) parts.Add(t.SceneObject.Name);
        parts.Reverse();
        return string.Join("/", parts);
    }

    /// <summary>The object and the screen point a finger would touch; the point must really land on it.</summary>
    private static (SceneObject, Vector2) Target(Runtime rt, string token)
    {
        var name = Name(token);
        var obj = rt.Scenes.Find(name) ?? throw new ScriptFailure($"no active object named \"{name}\" to touch");
        var p = rt.Ui.ScreenPointOf(obj) ?? throw new InvalidOperationException($"\"{name}\" is not an on-screen control");
        // HitTest is given y measured from the other edge: on a screen 720 high, y 100 becomes
        // 620. The caller gets the unflipped p, which is what SetTouch is handed.
        var gui = new Vector2(p.X, rt.Screen.Height - p.Y);
        var handler = UiSystem.HandlerOf(rt.Ui.HitTest(gui));
        var own = UiSystem.HandlerOf(obj) ?? obj;
        // Handlers are compared, not the hit object itself, so a hit on a different object with
        // the same handler still counts. An object for which HandlerOf gives null stands for
        // itself.
        if (handler != own)
            throw new ScriptFailure($"\"{name}\" cannot be touched: {(handler == null ? "nothing takes a pointer there" : $"\"{handler.Name}\" is on top of it")}");
        return (obj, p);
    }

    private static void Expect(Runtime rt, ScriptLine l)
    {
        var a = l.Args;
        switch (a[0])
        {
            case "scene":
            {
                int want = Whole(a[1]);
                int now = rt.Scenes.CurrentIndex;
                if (now != want) throw new ScriptFailure($"expect scene {want} failed: scene is {now}");
                break;
            }
            case "store":
            {
                var key = Unquote(a[1]);
                var want = Unquote(a[2]);
                // When no entry matches, the default pair has a null key, which is how a missing
                // key is told from a stored value. The comparison is on text, so 05 does not match
                // a value that prints as 5.
                var entry = rt.Store.Entries.FirstOrDefault(kv => kv.Key == key);
                string? now = entry.Key == null ? null : entry.Value.ToString();
                if (now != want) throw new ScriptFailure($"expect store \"{key}\" {want} failed: {(now == null ? "no such key" : $"it holds {now}")}");
                break;
            }
            case "active":
            case "inactive":
            {
                var name = Name(a[1]);
                // Looked up both ways: this call finds out whether the name exists at all, and
                // Find below whether it is active. A missing object fails inactive as well as
                // active.
                var obj = rt.Scenes.FindIncludingInactive(name);
                bool wantActive = a[0] == "active";
                if (obj == null) throw new ScriptFailure($"expect {a[0]} \"{name}\" failed: no object of that name");
                if (rt.Scenes.Find(name) != null != wantActive)
                    throw new ScriptFailure($"expect {a[0]} \"{name}\" failed: it is {(wantActive ? "inactive" : "active")}");
                break;
            }
            case "text":
            {
                var name = Name(a[1]);
                var want = Unquote(a[2]);
                // Inactive objects are searched too, so a hidden label can be checked; the text
                // must match exactly, including case and spaces.
                var obj = rt.Scenes.FindIncludingInactive(name) ?? throw new ScriptFailure($"expect text \"{name}\" failed: no object of that name");
                var label = obj.GetComponent<TextLabel>() ?? throw new ScriptFailure($"expect text \"{name}\" failed: it has no text label");
                if (label.Text != want) throw new ScriptFailure($"expect text \"{name}\" \"{want}\" failed: it reads \"{label.Text}\"");
                break;
            }
        }
    }
}
