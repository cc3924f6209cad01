/*
 * Holds the privacy policy as fixed text and breaks it into display lines by greedy word wrap.
 * Wrap takes each paragraph in order and fills a line until the next word would overflow it. It
 * keeps no state between calls, and its result has the one-entry-a-line shape that PolicyPanel
 * scrolls through.
 */
namespace Furrow.Game.Menus;

/// <summary>The privacy policy as the game shows it, a paragraph a line; the panel wraps it to its width.</summary>
public static class PolicyText
{
    /// <summary>
    /// Headings must stay wholly in capitals: PolicyPanel picks out a heading by comparing a line
    /// with its own upper-case form.
    /// </summary>
    public static readonly string[] Paragraphs =
    [
        "FURROW PRIVACY POLICY",
        "Furrow is a farming and driving game you play on your own computer. This policy says what the game keeps, where it keeps it, and what it shares.",
        "WHAT THE GAME KEEPS",
        "Your progress: your score, the levels you have opened, the vehicles you bought and chose, your control settings, whether you agreed to this policy, and the time of your last finished level. Nothing else about you or your device is collected.",
        "WHERE IT IS KEPT",
        "In one file, progress.db, in the game's data folder on your own computer (under .local/share/furrow in your home folder, unless you chose another). The pictures you take with F12 go to screenshots beside it, and the game's messages to a log, furrow.log, under .local/state/furrow in your home folder. None of it ever leaves your computer. Delete the file to forget everything; the game then starts afresh.",
        "ADVERTISING",
        "The desktop game contacts no advertising network. The only ads it shows, after a level, when you pause and on the menus, are the game's own house ads for itself, made on your computer. Nothing about you is sent anywhere.",
        "LINKS",
        "The RATE US and MORE GAMES buttons, and the button below, open pages in your web browser. What those pages do is governed by their own policies.",
        "CHILDREN",
        "The game asks for no name, age, address or other personal detail, from anyone.",
        "CHANGES",
        "If this policy changes, the game asks you to read and agree to it again.",
    ];

    /// <summary>Splits <paramref name="paragraphs"/> into lines of at most <paramref name="width"/> characters at
    /// spaces (a word longer than the width stands alone), with an empty line between paragraphs.</summary>
    public static string[] Wrap(IReadOnlyList<string> paragraphs, int width)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(width, 1);
        var lines = new List<string>();
        for (int p = 0; p < paragraphs.Count; p++)
        {
            // The blank goes before each paragraph but the first, so the text neither starts nor
            // ends with a separator.
            if (p > 0) lines.Add("");
            var line = new System.Text.StringBuilder();
            // Dropping empty entries collapses runs of spaces, so the single space counted below
            // is exact.
            foreach (var word in paragraphs[p].Split(' ', StringSplitOptions.RemoveEmptyEntries))
            {
                // The 1 is the joining space: "FURROW" and "PRIVACY" need 6 + 1 + 7 = 14, so they
                // share a line at width 14 but break at 13. The length test stops an overlong
                // first word from pushing out an empty line.
                if (line.Length > 0 && line.Length + 1 + word.Length > width)
                {
                    lines.Add(line.ToString());
                    line.Clear();
                }
                if (line.Length > 0) line.Append(' ');
                line.Append(word);
            }
            // The loop emits a line only on overflow, so the paragraph's last line is still
            // pending here; a paragraph without words adds none.
            if (line.Length > 0) lines.Add(line.ToString());
        }
        return lines.ToArray();
    }
}
