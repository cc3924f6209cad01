using Furrow.Engine.Core;
using Furrow.Raylib.Drawing;

namespace Furrow.Raylib.Tests;

/// <summary>How the engine's notice is set: readable at the window's scale, broken into lines rather than shrunk.</summary>
public sealed class NoticeLayoutTests
{
    // A face whose every character is half its size wide: enough to tell lines and sizes apart.
    private static float Measure(string text, float size) => text.Length * size * 0.5f;

    private static readonly string NoBrowser = AppServices.NoBrowser("market://details?id=com.furrow.game");

    [Theory]
    // window width, height; the size the notice keeps; the most lines it takes
    [InlineData(1280, 768, 32f, 2)]
    [InlineData(800, 480, 20f, 3)]
    [InlineData(1920, 1080, 45f, 2)]
    public void The_no_browser_notice_keeps_the_huds_size_on_a_few_lines_that_fit_the_window(int width, int height, float size, int most)
    {
        float room = width * 0.8f;
        // The scale is the height over 480, and the expected sizes are 20 times that: 768 gives
        // 1.6 and 32, 1080 gives 2.25 and 45.
        var (fitted, lines) = NoticeLayout.Fit(NoBrowser, height / 480f, room, Measure);
        Assert.Equal(size, fitted, 3);
        Assert.InRange(lines.Count, 2, most);
        Assert.All(lines, l => Assert.True(Measure(l, fitted) <= room, $"'{l}' is wider than the window's room"));
        Assert.Equal(NoBrowser, string.Join(" ", lines));
    }

    [Theory]
    [InlineData("Saved.", 1)]
    [InlineData("Progress could not be saved just now: the disk is full. The game keeps trying.", 2)]
    public void A_short_notice_stands_on_one_line_and_a_longer_one_wraps_at_its_spaces(string text, int count)
    {
        // At size 32 a character is 16 wide, so 1024 holds 64 of them; the longer text has 78 and
        // needs a second line.
        var (fitted, lines) = NoticeLayout.Fit(text, 1.6f, 1024, Measure);
        Assert.Equal(32f, fitted, 3);
        Assert.Equal(count, lines.Count);
        Assert.Equal(text, string.Join(" ", lines));
    }

    [Fact]
    public void Only_a_notice_too_long_for_three_lines_or_with_a_word_wider_than_the_window_is_set_smaller()
    {
        // Sixty words make 359 characters, while three lines at size 32 hold 192.
        string tooLong = string.Join(" ", Enumerable.Repeat("words", 60));
        var (size, lines) = NoticeLayout.Fit(tooLong, 1.6f, 1024, Measure);
        Assert.True(size < 32f);
        Assert.InRange(lines.Count, 1, NoticeLayout.MaxLines);
        Assert.Equal(tooLong, string.Join(" ", lines));

        // The last word has 115 characters and no space to break at, 1840 wide at size 32, so only
        // a smaller size fits it.
        string address = "The address is https://" + new string('x', 90) + ".example.com/page";
        (size, lines) = NoticeLayout.Fit(address, 1.6f, 1024, Measure);
        Assert.True(size < 32f);
        Assert.All(lines, l => Assert.True(Measure(l, size) <= 1024));
    }

    [Fact]
    public void A_tiny_window_never_sets_it_below_the_smallest_size_and_loses_no_word()
    {
        // A scale of 0.2 would ask for size 4, so the floor applies; line widths aren't asserted
        // here.
        var (size, lines) = NoticeLayout.Fit(NoBrowser, 0.2f, 100, Measure);
        Assert.Equal(NoticeLayout.SmallestSize, size);
        Assert.Equal(NoBrowser, string.Join(" ", lines));
    }
}
