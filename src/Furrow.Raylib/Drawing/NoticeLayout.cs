namespace Furrow.Raylib.Drawing;

/// <summary>
/// How the engine's notice (the progress cannot be saved, no browser could open a link) is set: at a size a
/// player reads at a glance, broken into a few lines at spaces rather than shrunk to one line across the
/// window, which made the longer notices, those that carry an address, small print. Only a notice that would
/// need more than <see cref="MaxLines"/> lines, or a single word wider than the room, is set smaller.
/// </summary>
internal static class NoticeLayout
{
    public const int MaxLines = 3;
    /// <summary>The notice's size on the 800x480 reference screen, scaled with the window's height like the HUD.</summary>
    public const float ReferenceSize = 20f;
    /// <summary>Never smaller than this many pixels, whatever the window.</summary>
    public const float SmallestSize = 12f;

    /// <summary>The size in pixels and the lines of <paramref name="text"/> that fit <paramref name="room"/>
    /// pixels wide; <paramref name="measure"/> gives a text's width at a size.</summary>
    public static (float Size, List<string> Lines) Fit(string text, float scale, float room, Func<string, float, float> measure)
    {
        float size = MathF.Max(SmallestSize, ReferenceSize * scale);
        while (true)
        {
            var lines = Wrap(text, size, room, measure, out bool fits);
            if ((fits && lines.Count <= MaxLines) || size <= SmallestSize) return (size, lines);
            size = MathF.Max(SmallestSize, size * 0.9f);
        }
    }

    private static List<string> Wrap(string text, float size, float room, Func<string, float, float> measure, out bool fits)
    {
        var lines = new List<string>(MaxLines);
        fits = true;
        string current = "";
        foreach (var word in text.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            string candidate = current.Length == 0 ? word : current + " " + word;
            if (current.Length > 0 && measure(candidate, size) > room)
            {
                lines.Add(current);
                current = word;
            }
            else current = candidate;
            if (measure(word, size) > room) fits = false;
        }
        if (current.Length > 0) lines.Add(current);
        return lines;
    }
}
