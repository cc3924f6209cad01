using System.Globalization;
using System.Numerics;
using Furrow.Engine.Core;
using Furrow.Engine.UI;

namespace Furrow.Engine.Hosting;

/// <summary>
/// Something a script can check about the running game: <c>expect</c> checks it once, <c>wait until</c> every
/// frame until it holds or the time is up. A failure names the condition as written and what was seen.
/// </summary>
public abstract class ScriptCondition
{
    /// <summary>The condition as a script line writes it, such as <c>store "Score" 1000</c>.</summary>
    public abstract string Describe { get; }

    /// <summary>Null while the condition holds; otherwise what was seen instead.</summary>
    public abstract string? Check(Runtime rt);

    /// <summary>The forms <c>expect</c> and <c>wait until</c> take, one table for both.</summary>
    public static readonly string Forms = "scene, store, active, inactive, text, near";

    /// <summary>Reads a condition from <paramref name="a"/> (its form first); all of its arguments are used.</summary>
    public static ScriptCondition Parse(ScriptArgs a)
    {
        if (a.Count == 0) throw new FormatException($"a condition is missing ({Forms})");
        string form = a.IsQuotedAt(0) ? "" : a[0];
        void Arity(int n, string usage)
        {
            if (a.Count != n) throw new FormatException($"the condition is written {usage}");
        }
        switch (form)
        {
            case "scene": Arity(2, "scene N"); return new SceneIs(a.Whole(1, 0));
            case "store": Arity(3, "store KEY VALUE"); return new StoreHolds(a.Word(1), a.Word(2));
            case "active":
            case "inactive": Arity(2, $"{form} \"Obj\""); return new ActiveIs(a.Name(1), form == "active");
            case "text": Arity(3, "text \"Obj\" \"TEXT\""); return new TextIs(a.Name(1), a.Text(2, "the expected text"));
            case "near":
            {
                Arity(4, "near \"A\" \"B\" D");
                float d = a.Number(3);
                if (d < 0) throw new FormatException("a distance cannot be negative");
                return new Near(a.Name(1), a.Name(2), d, a[3]);
            }
            default: throw new FormatException($"unknown condition '{ScriptText.Quote(ScriptArgs.Unquote(a[0]))}' ({Forms})");
        }
    }

    internal static string Q(string name) => "\"" + ScriptText.Quote(name) + "\"";

    /// <summary>A named object anywhere in the scene: the active one first, else an inactive one (the driver
    /// riding in the tractor is inactive and still has a place).</summary>
    public static SceneObject? FindAny(Runtime rt, string name) => rt.Scenes.Find(name) ?? rt.Scenes.FindIncludingInactive(name);

    private sealed class SceneIs(int want) : ScriptCondition
    {
        public override string Describe => $"scene {want}";
        public override string? Check(Runtime rt) => rt.Scenes.CurrentIndex == want ? null : $"scene is {rt.Scenes.CurrentIndex}";
    }

    private sealed class StoreHolds(string key, string want) : ScriptCondition
    {
        public override string Describe => $"store {Q(key)} {ScriptText.Quote(want)}";
        public override string? Check(Runtime rt)
        {
            foreach (var (k, v) in rt.Store.Entries)
            {
                if (k != key) continue;
                var now = v.ToString();
                return now == want ? null : $"it holds {ScriptText.Quote(now)}";
            }
            return "no such key";
        }
    }

    private sealed class ActiveIs(string name, bool active) : ScriptCondition
    {
        public override string Describe => $"{(active ? "active" : "inactive")} {Q(name)}";
        public override string? Check(Runtime rt)
        {
            if (rt.Scenes.FindIncludingInactive(name) == null) return "no object of that name";
            bool isActive = rt.Scenes.Find(name) != null;
            return isActive == active ? null : $"it is {(isActive ? "active" : "inactive")}";
        }
    }

    private sealed class TextIs(string name, string want) : ScriptCondition
    {
        public override string Describe => $"text {Q(name)} {Q(want)}";
        public override string? Check(Runtime rt)
        {
            var obj = rt.Scenes.FindIncludingInactive(name);
            if (obj == null) return "no object of that name";
            var label = obj.GetComponent<TextLabel>();
            if (label == null) return "it has no text label";
            return label.Text == want ? null : $"it reads {Q(label.Text)}";
        }
    }

    private sealed class Near(string a, string b, float distance, string written) : ScriptCondition
    {
        public override string Describe => $"near {Q(a)} {Q(b)} {written}";
        public override string? Check(Runtime rt)
        {
            var oa = FindAny(rt, a);
            if (oa == null) return $"no object named {Q(a)}";
            var ob = FindAny(rt, b);
            if (ob == null) return $"no object named {Q(b)}";
            float d = Vector3.Distance(oa.Transform.Position, ob.Transform.Position);
            return d <= distance ? null : $"they are {d.ToString("0.00", CultureInfo.InvariantCulture)} apart";
        }
    }
}
