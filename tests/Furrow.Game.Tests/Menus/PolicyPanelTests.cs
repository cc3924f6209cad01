/*
 * Checks the two stages of showing the policy: PolicyText.Wrap turns paragraphs into lines, and
 * PolicyPanel shows a window of those lines in a fixed set of rows. The wrapping tests work on
 * plain strings. The scrolling tests share the Panel helper, which numbers the lines so that a
 * row's text tells which line it holds. Scroll calls are checked at once, while Close and Open are
 * each followed by a frame.
 */
using Furrow.Engine.Core;
using Furrow.Engine.Storage;
using Furrow.Engine.UI;
using Furrow.Game.Menus;

namespace Furrow.Game.Tests.Menus;

/// <summary>The privacy policy as the game shows it: wrapped to the panel's width and scrolled in a window of lines.</summary>
public class PolicyPanelTests
{
    [Theory]
    [InlineData(20)]
    [InlineData(66)]
    public void Wrapping_keeps_every_word_in_order_within_the_width(int width)
    {
        var lines = PolicyText.Wrap(PolicyText.Paragraphs, width);
        Assert.All(lines, l => Assert.True(l.Length <= width, $"'{l}' is longer than {width}"));
        // Joining the words with single spaces drops line breaks and blank separators from both
        // sides, so a lost, repeated, split or swapped word makes them differ.
        string Words(IEnumerable<string> text) => string.Join(' ', text.SelectMany(t => t.Split(' ', StringSplitOptions.RemoveEmptyEntries)));
        Assert.Equal(Words(PolicyText.Paragraphs), Words(lines));
        // Paragraphs stay apart.
        Assert.Equal(PolicyText.Paragraphs.Length - 1, lines.Count(l => l.Length == 0));
    }

    /// <summary>
    /// With width 5 the 15-letter word cannot fit: it is neither cut nor joined to "a", and packing
    /// resumes after it with "b c".
    /// </summary>
    [Fact]
    public void A_word_longer_than_a_line_stands_alone_on_its_own_line() =>
        Assert.Equal(["a", "extraordinarily", "b c"], PolicyText.Wrap(["a extraordinarily b c"], 5));

    /// <summary>
    /// The panel's fields are filled after AddComponent and before the one frame run here, so that
    /// frame is the first to see them; rows added later would miss it.
    /// </summary>
    private static (PolicyPanel Panel, Runtime Rt) Panel(int lineCount, int rows)
    {
        var rt = new Runtime(new RuntimeOptions { Store = new MemoryStore(), ThrowOnError = true });
        var o = rt.CreateObject("PolicyPanel");
        var panel = o.AddComponent<PolicyPanel>();
        panel.lines = Enumerable.Range(1, lineCount).Select(i => "line " + i).ToArray();
        panel.rows = Enumerable.Range(0, rows).Select(i => rt.CreateObject("row " + i, o.Transform).AddComponent<TextLabel>()).ToArray();
        panel.upButton = rt.CreateObject("up");
        panel.upButton.AddComponent<Button>();
        panel.downButton = rt.CreateObject("down");
        panel.downButton.AddComponent<Button>();
        rt.Frame(1.0 / 60);
        return (panel, rt);
    }

    [Fact]
    public void Scrolling_moves_the_window_a_few_lines_at_a_time_and_stops_at_both_ends()
    {
        var (panel, _) = Panel(lineCount: 10, rows: 4);
        Assert.Equal(["line 1", "line 2", "line 3", "line 4"], panel.rows.Select(r => r.Text));
        Assert.False(panel.upButton!.GetComponent<Button>()!.Interactable);
        Assert.True(panel.downButton!.GetComponent<Button>()!.Interactable);

        panel.ScrollDown();
        Assert.Equal("line 5", panel.rows[0].Text);
        panel.ScrollDown();                       // 8 would leave rows empty: held at the last full window
        Assert.Equal(["line 7", "line 8", "line 9", "line 10"], panel.rows.Select(r => r.Text));
        Assert.False(panel.downButton.GetComponent<Button>()!.Interactable);
        panel.ScrollDown();
        // 10 lines less 4 rows gives 6 as the last top line, and a further scroll leaves it there.
        Assert.Equal(6, panel.Top);

        panel.ScrollUp();
        panel.ScrollUp();
        Assert.Equal(0, panel.Top);
        Assert.False(panel.upButton.GetComponent<Button>()!.Interactable);
    }

    [Fact]
    public void A_policy_shorter_than_the_window_leaves_the_rest_blank_and_nothing_to_scroll()
    {
        var (panel, _) = Panel(lineCount: 2, rows: 4);
        panel.ScrollDown();
        Assert.Equal(["line 1", "line 2", "", ""], panel.rows.Select(r => r.Text));
        Assert.False(panel.downButton!.GetComponent<Button>()!.Interactable);
    }

    [Fact]
    public void Opening_again_starts_from_the_top()
    {
        var (panel, rt) = Panel(lineCount: 10, rows: 4);
        panel.ScrollDown();
        panel.Close();
        rt.Frame(1.0 / 60);
        panel.Open();
        rt.Frame(1.0 / 60);
        Assert.Equal("line 1", panel.rows[0].Text);
    }
}
