/*
 * Turns script lines into actions in two stages. TryFind matches a line's first words to a row of
 * the table, and that row's parser checks the arguments while the script is read, throwing
 * FormatException on bad ones. The delegate it returns runs against the ScriptRunner when the
 * line's turn comes, and only then is it known whether a control can be touched or a scene index
 * is registered. Commands that last over frames do not block: they hand the runner a Wait, or an
 * activity through Begin.
 */
using System.Globalization;
using System.Numerics;
using Furrow.Engine.Core;
using Furrow.Engine.Input;
using Furrow.Engine.UI;

namespace Furrow.Engine.Hosting;

/// <summary>One script command: its name (one or two words), how its arguments are written, how many it
/// takes, and its parser, which checks the arguments when the script is read and returns what the line does
/// when its turn comes.</summary>
internal sealed record ScriptCommand(string Name, string Arguments, int MinArgs, int MaxArgs, Func<ScriptArgs, Action<ScriptRunner>> Parse);

/// <summary>Every command a script can use, in one table.</summary>
internal static class ScriptCommands
{
    /// <summary>
    /// The finger id click holds down for its frame. The touch command takes any id from 0 up, so a
    /// script's own touch 9 addresses this same finger.
    /// </summary>
    private const int ClickFinger = 9;
    /// <summary>
    /// The MaxArgs of commands with no upper limit; their parsers check the shape of the arguments
    /// themselves.
    /// </summary>
    private const int Open = int.MaxValue;

    /// <summary>How long a bot command may take when its line gives no deadline.</summary>
    public const decimal DefaultBotSeconds = 120m;

    /// <summary>
    /// Each row pairs a parser with a runner that receives its result. Times become frames only in
    /// the runner, through s.Frames, so "wait 10" waits 10 frames while "wait 10s" depends on the
    /// frame rate. An axis value of 0 is passed on as null, not as an override of 0.
    /// </summary>
    private static readonly ScriptCommand[] s_table =
    [
        Command("wait", "N | Ns", 1, 1, ParseWait, (s, w) => s.Wait(w.Seconds ? s.Frames(w.Value) : (long)w.Value)),
        Command("wait until", "CONDITION within Ns", 1, Open, ParseUntil, (s, u) => s.Begin(new WaitUntil(u.Condition, u.Seconds, s.Frames(u.Seconds)))),
        Command("click", "\"Obj\"", 1, 1, a => a.Name(0), Click),
        Command("press", "\"Obj\"", 1, 1, a => a.Name(0), Press),
        Command("release", "\"Obj\"", 1, 1, a => a.Name(0), Release),
        Command("key", "down|up|tap NAME", 2, 2, a => (Action: a.Choice(0, "key", "down", "up", "tap"), Key: a.Key(1)), Key),
        Command("axis", "Horizontal|Vertical V", 2, 2, ParseAxis, (s, x) => s.Device.SetAxisOverride(x.Axis, x.Value == 0 ? null : x.Value)),
        Command("pad button", "NAME down|up|tap", 2, 2, a => (Button: a.PadName<PadButton>(0, "button"), Action: a.Choice(1, "pad button", "down", "up", "tap")), PadButtonLine),
        Command("pad axis", "NAME V", 2, 2, ParsePadAxis, (s, x) => s.Device.SetPadAxis(x.Axis, x.Value)),
        Command("mouse", "down|move|up X Y", 3, 3, a => (Action: a.Choice(0, "mouse", "down", "move", "up"), At: new Vector2(a.Number(1), a.Number(2))), Mouse),
        Command("touch", "began|moved|ended I X Y", 4, 4,
            a => (Phase: a.Choice(0, "touch", "began", "moved", "ended"), Finger: a.Whole(1, 0), At: new Vector2(a.Number(2), a.Number(3))), Touch),
        Command("send", "\"Obj\" Method [int]", 2, 3, ParseSend, Send),
        Command("expect", "CONDITION", 2, 4, ScriptCondition.Parse, Expect),
        Command("list", "objects", 1, 1, a => a.Choice(0, "list", "objects"), (s, _) => ListObjects(s)),
        Command("screenshot", "FILE", 1, 1, a => a.Word(0), Screenshot),
        Command("store set", "KEY VALUE", 2, 2, ParseStoreSet, StoreSet),
        Command("load", "N", 1, 1, a => a.Whole(0, 0), Load),
        Command("drive to", "\"Obj\" [within Ns] [as player|novice]", 1, 5, a => Bot.Parse("drive to", a, single: true), (s, o) => s.Begin(Bot.Drive(s, o))),
        Command("drive path", "\"A\" \"B\" ... [within Ns] [as player|novice]", 1, Open, a => Bot.Parse("drive path", a, single: false), (s, o) => s.Begin(Bot.Drive(s, o))),
        Command("walk to", "\"Obj\" [within Ns] [as player|novice]", 1, 5, a => Bot.Parse("walk to", a, single: true), (s, o) => s.Begin(Bot.Walk(s, o))),
        Command("follow arrow", "[until CONDITION] [within Ns] [as player|novice]", 0, Open, Bot.ParseFollow, (s, o) => s.Begin(Bot.Follow(s, o))),
        Command("seed", "N", 1, 1, a => a.Whole(0, 0), (s, n) => s.SetSeed(n)),
    ];

    /// <summary>
    /// Static fields initialise in textual order, so this must stay below s_table. Two rows with
    /// the same name would make ToDictionary throw and the whole class unusable. Names match by
    /// exact case.
    /// </summary>
    private static readonly Dictionary<string, ScriptCommand> s_byName = s_table.ToDictionary(c => c.Name, StringComparer.Ordinal);

    /// <summary>Every command name, for messages and the README.</summary>
    public static IEnumerable<string> Names => s_table.Select(c => c.Name);

    /// <summary>The command a line starts with, two-word names first; <paramref name="used"/> is how many
    /// tokens its name took.</summary>
    public static bool TryFind(IReadOnlyList<string> tokens, out ScriptCommand command, out int used)
    {
        // The two-word lookup has to come first, or "wait until" would be taken as "wait" with
        // "until" as its argument. For "load 3" the name "load 3" is not found, and the one-word
        // lookup below finds "load". Expects at least one token.
        if (tokens.Count >= 2 && !ScriptArgs.IsQuoted(tokens[0]) && !ScriptArgs.IsQuoted(tokens[1])
            && s_byName.TryGetValue(tokens[0] + " " + tokens[1], out command!)) { used = 2; return true; }
        used = 1;
        // The lookup below is skipped for a quoted first token, so the out parameter needs a value
        // here; it is null whenever the result is false.
        command = null!;
        return !ScriptArgs.IsQuoted(tokens[0]) && s_byName.TryGetValue(tokens[0], out command!);
    }

    /// <summary>
    /// Keeps the parsed type T inside the closure, so that rows with different argument types fit
    /// one table. Parsing happens once, before the inner delegate exists; running the line only
    /// reuses the result.
    /// </summary>
    private static ScriptCommand Command<T>(string name, string arguments, int min, int max, Func<ScriptArgs, T> parse, Action<ScriptRunner, T> run) =>
        new(name, arguments, min, max, args =>
        {
            var parsed = parse(args);
            return s => run(s, parsed);
        });

    // ---- wait ----

    private static (bool Seconds, decimal Value) ParseWait(ScriptArgs a)
    {
        var w = a[0];
        // "1.5s" gives (true, 1.5) and "90" gives (false, 90), a frame count. A quoted token falls
        // through to Whole, which refuses it.
        if (!ScriptArgs.IsQuoted(w) && w.EndsWith('s')) return (true, a.Seconds(0));
        return (false, a.Whole(0, 0));
    }

    private static (ScriptCondition Condition, decimal Seconds) ParseUntil(ScriptArgs a)
    {
        // The deadline is read from the end, since a condition may take any number of tokens.
        // Three is the least: one for the condition, then "within" and the time.
        int n = a.Count;
        if (n < 3 || a[n - 2] != "within") throw new FormatException("the deadline is missing: wait until CONDITION within Ns");
        decimal seconds = a.Seconds(n - 1);
        // The condition gets a list of its own so that its Count leaves out the deadline; From
        // could only drop tokens at the front.
        var condition = ScriptCondition.Parse(new ScriptArgs(Slice(a, 0, n - 2)));
        return (condition, seconds);
    }

    /// <summary>
    /// Copies the raw tokens with their leading quote mark, so the quoted and bare forms can still
    /// be told apart in the copy.
    /// </summary>
    internal static List<string> Slice(ScriptArgs a, int from, int count)
    {
        var list = new List<string>(count);
        for (int i = from; i < from + count; i++) list.Add(a[i]);
        return list;
    }

    /// <summary>Checks its condition before every frame: done on the first frame it holds, a failure naming
    /// the condition and the last thing seen once the deadline has passed.</summary>
    private sealed class WaitUntil(ScriptCondition condition, decimal seconds, long frames) : IScriptActivity
    {
        /// <summary>
        /// How many checks have failed so far. The comparison uses the value before the increment,
        /// so with frames = 3 the first three misses pass and the fourth throws; with 0 the first
        /// miss does.
        /// </summary>
        private long _checked;

        public bool Step(Runtime rt)
        {
            // Check returns null when the condition holds, else what it saw. It runs before the
            // deadline test, so a condition that comes true on the last check still succeeds.
            var seen = condition.Check(rt);
            if (seen == null) return true;
            if (_checked++ >= frames)
                throw new ScriptFailure($"wait until {condition.Describe} within {seconds.ToString(CultureInfo.InvariantCulture)}s failed: {seen}");
            return false;
        }

        /// <summary>
        /// Nothing to undo: this activity only watches and holds no input down.
        /// </summary>
        public void Stop(Runtime rt) { }
    }

    // ---- on-screen controls ----

    private static void Click(ScriptRunner s, string name)
    {
        // Found before any touch is made, so a control that cannot be touched leaves no finger
        // down.
        var point = Target(s.Runtime, name);
        var dev = s.Device;
        dev.SetTouch(ClickFinger, point);
        // One frame with the finger down, then the release, then one more frame so the game can
        // see the release before the script goes on.
        s.Wait(1, () =>
        {
            dev.ReleaseTouch(ClickFinger);
            s.Wait(1);
        });
    }

    private static void Press(ScriptRunner s, string name)
    {
        var point = Target(s.Runtime, name);
        // The finger is kept under the object's name, which is how a later release finds it. It
        // stays down after this line.
        s.Device.SetTouch(s.PressFinger(name, create: true), point);
        s.Wait(1);
    }

    private static void Release(ScriptRunner s, string name)
    {
        // Looks up only the finger, not the object, so a control that has since moved or been
        // hidden can still be released. A negative id means no press is on record for the name.
        int finger = s.PressFinger(name, create: false);
        if (finger < 0 || !s.Device.IsTouching(finger)) throw new InvalidOperationException($"{ScriptCondition.Q(name)} is not pressed");
        s.Device.ReleaseTouch(finger);
        s.Wait(1);
    }

    /// <summary>The screen point a finger would touch on <paramref name="name"/>; it must really land on it.</summary>
    internal static Vector2 Target(Runtime rt, string name)
    {
        var obj = rt.Scenes.Find(name) ?? throw new ScriptFailure($"no active object named {ScriptCondition.Q(name)} to touch");
        var p = rt.Ui.ScreenPointOf(obj) ?? throw new InvalidOperationException($"{ScriptCondition.Q(name)} is not an on-screen control");
        // The hit test counts Y from the opposite edge: at height 768 a Y of 700 becomes 68. The
        // caller gets the unflipped point, which is what SetTouch is given.
        var gui = new Vector2(p.X, rt.Screen.Height - p.Y);
        var handler = UiSystem.HandlerOf(rt.Ui.HitTest(gui));
        // Handlers are compared rather than objects, so hitting another object that resolves to
        // the same handler counts. If the object has no handler, it stands for itself and a null
        // hit still fails the comparison.
        var own = UiSystem.HandlerOf(obj) ?? obj;
        if (handler != own)
            throw new ScriptFailure($"{ScriptCondition.Q(name)} cannot be touched: {(handler == null ? "nothing takes a pointer there" : $"{ScriptCondition.Q(handler.Name)} is on top of it")}");
        return p;
    }

    private static void Key(ScriptRunner s, (string Action, KeyCode Key) k)
    {
        var dev = s.Device;
        switch (k.Action)
        {
            case "down": dev.SetKey(k.Key, true); break;
            case "up": dev.SetKey(k.Key, false); break;
            // A tap holds the key for one frame and lets go in the callback; "down" holds it until
            // something sets it up again.
            default: dev.SetKey(k.Key, true); s.Wait(1, () => dev.SetKey(k.Key, false)); break;
        }
    }

    private static void PadButtonLine(ScriptRunner s, (PadButton Button, string Action) p)
    {
        var dev = s.Device;
        switch (p.Action)
        {
            case "down": dev.SetPadButton(p.Button, true); break;
            case "up": dev.SetPadButton(p.Button, false); break;
            default: dev.SetPadButton(p.Button, true); s.Wait(1, () => dev.SetPadButton(p.Button, false)); break;
        }
    }

    private static (PadAxis Axis, float Value) ParsePadAxis(ScriptArgs a)
    {
        var axis = a.PadName<PadAxis>(0, "axis");
        float v = a.Number(1);
        bool trigger = axis is PadAxis.LeftTrigger or PadAxis.RightTrigger;
        // Both ends are allowed. -0.5 is fine for a stick axis but refused for a trigger.
        if (trigger ? v is < 0 or > 1 : Math.Abs(v) > 1) throw new FormatException(trigger ? "a trigger lies from 0 to 1" : "a stick axis lies from -1 to 1");
        return (axis, v);
    }

    private static (string Axis, float Value) ParseAxis(ScriptArgs a)
    {
        var axis = a.Choice(0, "axis", "Horizontal", "Vertical");
        float v = a.Number(1);
        if (Math.Abs(v) > 1) throw new FormatException("an axis value lies from -1 to 1");
        return (axis, v);
    }

    private static void Mouse(ScriptRunner s, (string Action, Vector2 At) m)
    {
        var dev = s.Device;
        // The position is set first, so a press or release happens at the new point. "move" leaves
        // the button as it was.
        dev.SetMousePosition(m.At);
        if (m.Action == "down") dev.SetMouseButton(true);
        else if (m.Action == "up") dev.SetMouseButton(false);
    }

    private static void Touch(ScriptRunner s, (string Phase, int Finger, Vector2 At) t)
    {
        var dev = s.Device;
        // "began" and "moved" make the same call. "ended" also moves the finger first, so that it
        // lifts at the given point.
        dev.SetTouch(t.Finger, t.At);
        if (t.Phase == "ended") dev.ReleaseTouch(t.Finger);
    }

    // ---- the game ----

    private static (string Name, string Method, int? Value) ParseSend(ScriptArgs a)
    {
        var name = a.Name(0);
        if (a.IsQuotedAt(1)) throw new FormatException("the method name is not quoted");
        // Null means no argument was written, which keeps it distinct from a written 0: Send picks
        // the overload by HasValue.
        return (name, a[1], a.Count == 3 ? a.Whole(2) : null);
    }

    private static void Send(ScriptRunner s, (string Name, string Method, int? Value) m)
    {
        var obj = s.Runtime.Scenes.Find(m.Name) ?? throw new InvalidOperationException($"no active object named {ScriptCondition.Q(m.Name)}");
        if (m.Value.HasValue) obj.SendMessage(m.Method, m.Value.Value);
        else obj.SendMessage(m.Method);
    }

    private static void Expect(ScriptRunner s, ScriptCondition c)
    {
        // Checked once, on the spot; "wait until" is the form that gives a condition time.
        var seen = c.Check(s.Runtime);
        if (seen != null) throw new ScriptFailure($"expect {c.Describe} failed: {seen}");
    }

    private static void ListObjects(ScriptRunner s)
    {
        foreach (var o in s.Runtime.Objects)
            if (!o.IsDestroyed) s.Output.WriteLine($"{PathOf(o)} [{(o.ActiveInHierarchy ? "active" : "inactive")}] tag={o.Tag}");
    }

    private static string PathOf(SceneObject o)
    {
        // Collected from the object up to its root, then reversed: Start, Menu, Canvas becomes
        // Canvas/Menu/Start.
        var parts = new List<string>();
        for (var t = o.Transform; t != null; t = t.Parent) parts.Add(t.SceneObject.Name);
        parts.Reverse();
        return string.Join("/", parts);
    }

    private static void Screenshot(ScriptRunner s, string path)
    {
        // Tested when the line runs, so a script with a screenshot line still parses without a
        // window and stops only on reaching it.
        if (s.Hooks == null) throw new InvalidOperationException("screenshot needs the window host (it is not available with --headless)");
        if (!s.Hooks.TakeScreenshot(path)) throw new InvalidOperationException($"the screenshot could not be written to '{ScriptText.Quote(path)}'");
    }

    /// <summary>A quoted value is a string, a bare one a whole number, just as the game stores them.</summary>
    private static (string Key, string? Text, int Int) ParseStoreSet(ScriptArgs a)
    {
        var key = a.Word(0);
        if (key.Length == 0) throw new FormatException("the key is empty");
        return a.IsQuotedAt(1) ? (key, a.Word(1), 0) : (key, null, a.Whole(1));
    }

    private static void StoreSet(ScriptRunner s, (string Key, string? Text, int Int) v)
    {
        // A null Text marks a whole number. A quoted empty value gives an empty string, not null,
        // and is therefore stored as a string.
        if (v.Text != null) s.Runtime.Store.SetString(v.Key, v.Text);
        else s.Runtime.Store.SetInt(v.Key, v.Int);
    }

    /// <summary>As the scene flow loads a scene: time runs again first, the load happens at the start of the
    /// next frame, and the script goes on once the new scene has run that frame (its objects have started).</summary>
    private static void Load(ScriptRunner s, int index)
    {
        var rt = s.Runtime;
        // Refused before anything changes, so an unknown index leaves the time scale and the
        // current scene alone.
        if (!rt.Scenes.IsRegistered(index)) throw new InvalidOperationException($"no scene at build index {index}");
        rt.Time.TimeScale = 1;
        rt.Scenes.Load(index);
        s.Wait(1);
    }
}
