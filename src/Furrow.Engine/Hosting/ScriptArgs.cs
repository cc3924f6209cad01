using System.Globalization;
using Furrow.Engine.Input;

namespace Furrow.Engine.Hosting;

/// <summary>
/// The arguments of one script line, read by type. Every reader throws <see cref="FormatException"/> with the
/// reason, which the parser turns into the line's one-line error. Numbers are strict: plain ASCII digits with
/// an optional sign, point and exponent, never quoted, so "10" in quotes or a number with a stray byte after
/// it is refused rather than read as something the author did not write.
/// </summary>
public sealed class ScriptArgs
{
    private readonly IReadOnlyList<string> _tokens;

    internal ScriptArgs(IReadOnlyList<string> tokens, int offset = 0)
    {
        _tokens = tokens;
        Offset = offset;
    }

    internal int Offset { get; }
    public int Count => _tokens.Count - Offset;
    public string this[int i] => _tokens[Offset + i];

    /// <summary>The arguments from <paramref name="i"/> on (a sub-command's own).</summary>
    public ScriptArgs From(int i) => new(_tokens, Offset + i);

    public static bool IsQuoted(string token) => token.StartsWith('"');
    public static string Unquote(string token) => IsQuoted(token) ? token[1..] : token;

    public bool IsQuotedAt(int i) => IsQuoted(this[i]);

    /// <summary>The bare word at <paramref name="i"/>, as written.</summary>
    public string Word(int i) => Unquote(this[i]);

    /// <summary>One of <paramref name="choices"/> at <paramref name="i"/>.</summary>
    public string Choice(int i, string what, params string[] choices)
    {
        var t = this[i];
        if (!IsQuoted(t) && Array.IndexOf(choices, t) >= 0) return t;
        throw new FormatException($"{what} takes {string.Join(", ", choices[..^1])}{(choices.Length > 1 ? " or " : "")}{choices[^1]}");
    }

    /// <summary>An object name, which must be in double quotes.</summary>
    public string Name(int i)
    {
        var t = this[i];
        return IsQuoted(t) ? t[1..] : throw new FormatException($"object name {ScriptText.Quote(t)} must be in double quotes");
    }

    /// <summary>A text, which must be in double quotes.</summary>
    public string Text(int i, string what)
    {
        var t = this[i];
        return IsQuoted(t) ? t[1..] : throw new FormatException($"{what} must be in double quotes");
    }

    public float Number(int i) => ParseNumber(this[i]);

    public int Whole(int i, int min = int.MinValue) => ParseWhole(this[i], min);

    public static float ParseNumber(string token)
    {
        if (!IsPlainNumber(token, allowFraction: true)
            || !float.TryParse(token, NumberStyles.AllowLeadingSign | NumberStyles.AllowDecimalPoint | NumberStyles.AllowExponent,
                CultureInfo.InvariantCulture, out var v) || !float.IsFinite(v))
            throw new FormatException($"'{ScriptText.Quote(Unquote(token))}' is not a number");
        return v;
    }

    public static int ParseWhole(string token, int min = int.MinValue)
    {
        if (!IsPlainNumber(token, allowFraction: false)
            || !int.TryParse(token, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var v) || v < min)
            throw new FormatException($"'{ScriptText.Quote(Unquote(token))}' is not a whole number{(min > int.MinValue ? $" of at least {min}" : "")}");
        return v;
    }

    /// <summary>Seconds written as <c>Ns</c> (a decimal number, then s), kept exact as a decimal.</summary>
    public decimal Seconds(int i, decimal max = 1_000_000m)
    {
        var t = this[i];
        if (IsQuoted(t) || !t.EndsWith('s')) throw new FormatException($"'{ScriptText.Quote(Unquote(t))}' is not a time in seconds (such as 10s)");
        return ParseSeconds(t[..^1], max);
    }

    internal static decimal ParseSeconds(string number, decimal max)
    {
        ParseNumber(number);
        if (!decimal.TryParse(number, NumberStyles.AllowLeadingSign | NumberStyles.AllowDecimalPoint | NumberStyles.AllowExponent,
                CultureInfo.InvariantCulture, out var d))
            throw new FormatException($"a wait lasts at most {max} s");
        if (d < 0) throw new FormatException("a wait cannot be negative");
        if (d > max) throw new FormatException($"a wait lasts at most {max} s");
        return d;
    }

    public KeyCode Key(int i)
    {
        var name = Unquote(this[i]);
        // Only a single defined name: the enum parser would also take "A,B" (two names or'ed into a third key).
        if (!name.Contains(',') && Enum.TryParse<KeyCode>(name, ignoreCase: true, out var k) && k != KeyCode.None
            && Enum.IsDefined(k) && !int.TryParse(name, out _)) return k;
        throw new FormatException($"unknown key '{ScriptText.Quote(name)}'");
    }

    /// <summary>A gamepad button or axis by its name (A, Start, DpadUp; LeftX, RightTrigger).</summary>
    public T PadName<T>(int i, string what) where T : struct, Enum
    {
        var name = Unquote(this[i]);
        if (!name.Contains(',') && !int.TryParse(name, out _) && Enum.TryParse<T>(name, ignoreCase: true, out var v)
            && Enum.IsDefined(v) && v.ToString() != "None") return v;
        throw new FormatException($"unknown gamepad {what} '{ScriptText.Quote(name)}' (one of {string.Join(", ", Enum.GetNames<T>().Where(n => n != "None"))})");
    }

    private static bool IsPlainNumber(string t, bool allowFraction)
    {
        if (t.Length == 0 || t.Length > 40) return false;
        for (int i = 0; i < t.Length; i++)
        {
            char c = t[i];
            bool ok = c is >= '0' and <= '9' || (c is '+' or '-') || (allowFraction && c is '.' or 'e' or 'E');
            if (!ok) return false;
        }
        return true;
    }
}
