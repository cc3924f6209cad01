using System.Globalization;

namespace Furrow.Game.Level;

/// <summary>
/// The HUD's figures as text, each made once and then handed out again, so readouts that change every frame
/// (speed, distance) allocate nothing while the level runs.
/// </summary>
public static class HudFigures
{
    /// <summary>Whole figures above this show as the limit with a plus ("999+ m").</summary>
    public const int MaxFigure = 999;

    private static readonly string?[] s_plain = new string?[MaxFigure + 1];
    private static readonly string?[] s_percent = new string?[101];
    private static readonly string?[] s_metres = new string?[MaxFigure + 1];
    private static string? s_plainOver, s_metresOver;

    /// <summary>A whole number as it stands ("42"); negative figures show as 0.</summary>
    public static string Plain(int value)
    {
        if (value > MaxFigure) return s_plainOver ??= MaxFigure.ToString(CultureInfo.InvariantCulture) + "+";
        int v = Math.Max(0, value);
        return s_plain[v] ??= v.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>A share as a whole percentage ("37%"), 0 to 100.</summary>
    public static string Percent(int value)
    {
        int v = Math.Clamp(value, 0, 100);
        return s_percent[v] ??= v.ToString(CultureInfo.InvariantCulture) + "%";
    }

    /// <summary>A distance in whole metres ("120 m").</summary>
    public static string Metres(int value)
    {
        if (value > MaxFigure) return s_metresOver ??= MaxFigure.ToString(CultureInfo.InvariantCulture) + "+ m";
        int v = Math.Max(0, value);
        return s_metres[v] ??= v.ToString(CultureInfo.InvariantCulture) + " m";
    }

    /// <summary>"done/total" for every done from 0 to <paramref name="total"/>, made up front for a counter.</summary>
    public static string[] Fractions(int total)
    {
        var all = new string[Math.Max(0, total) + 1];
        string of = "/" + total.ToString(CultureInfo.InvariantCulture);
        for (int i = 0; i < all.Length; i++) all[i] = i.ToString(CultureInfo.InvariantCulture) + of;
        return all;
    }

    /// <summary>The whole share of <paramref name="done"/> in <paramref name="total"/>, rounded down, so 100%
    /// means every last one.</summary>
    public static int PercentOf(int done, int total) => total <= 0 ? 0 : (int)(done * 100L / total);
}
