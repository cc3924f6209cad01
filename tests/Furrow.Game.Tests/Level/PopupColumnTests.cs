/*
 * Runs a PopupColumn in a headless runtime and reads the popups' screen rectangles back. Each test
 * makes its own Column, whose constructor builds a canvas with three popups and a banner and steps
 * one frame; the test then switches objects on or off, steps more frames and compares edges. The
 * expected places follow from a top of 70 and a gap of 6 between neighbours, with Y growing
 * downwards.
 */
using Furrow.Engine.Core;
using Furrow.Engine.Storage;
using Furrow.Engine.UI;
using Furrow.Game.Scenes;
using Furrow.Game.Scenes.Builders;

namespace Furrow.Game.Tests.Level;

/// <summary>The popups' column: popups up at once stand one under another in the order they came up, and
/// one that goes makes room without any two lying on each other on the way.</summary>
public class PopupColumnTests
{
    private sealed class Column
    {
        public Runtime Rt { get; } = new(new RuntimeOptions { Store = new MemoryStore(), ThrowOnError = true });
        public SceneObject First, Second, Third, Banner;

        public Column()
        {
            Furrow.Game.Assets.GameResources.RegisterAll(Rt.Resources);
            var canvas = UiKit.Canvas(Rt, "HUD");
            var column = UiKit.Fill(canvas, "Popups");
            var popups = column.AddComponent<Game.Level.PopupColumn>();
            popups.top = 70;
            First = LevelHudBuilder.Popup(column, "First", "one line");
            Second = LevelHudBuilder.Popup(column, "Second", "a line", "and its hint");
            Third = LevelHudBuilder.Popup(column, "Third", "one line");
            Banner = UiKit.Fill(canvas, "Banner");
            // Switched off before the first frame, so each test begins in the state without a
            // banner.
            Banner.SetActive(false);
            popups.banner = Banner;
            Rt.Frame(1.0 / 60);
        }

        /// <summary>
        /// Lays out before reading, so the rectangle takes in whatever the last frame changed.
        /// </summary>
        public Rect RectOf(SceneObject popup) { Rt.Ui.Layout(); return popup.GetComponent<UiRect>()!.ScreenRect; }

        public void Frames(int n) { for (int i = 0; i < n; i++) Rt.Frame(1.0 / 60); }
    }

    [Fact]
    public void A_popup_that_comes_up_later_stands_under_those_already_up_whatever_order_they_were_built_in()
    {
        var c = new Column();
        // Built last but shown first: a column sorted by build order would put First at 70 and
        // fail here.
        c.Third.SetActive(true);
        c.Frames(2);
        c.First.SetActive(true);
        c.Frames(2);
        Assert.Equal(70, c.RectOf(c.Third).Y, 0.01);
        Assert.Equal(c.RectOf(c.Third).YMax + 6, c.RectOf(c.First).Y, 0.01);
    }

    [Fact]
    public void When_a_popup_goes_the_ones_under_it_rise_into_its_place_and_never_onto_the_one_above()
    {
        var c = new Column();
        foreach (var p in new[] { c.First, c.Second, c.Third }) p.SetActive(true);
        c.Frames(2);
        float thirdBefore = c.RectOf(c.Third).Y;
        c.Second.SetActive(false);
        float last = thirdBefore;
        for (int i = 0; i < 60; i++)
        {
            c.Frames(1);
            var third = c.RectOf(c.Third);
            // The floor is the place right under the first popup; 0.01 only absorbs float
            // rounding.
            Assert.True(third.Y >= c.RectOf(c.First).YMax + 6 - 0.01f, $"frame {i}: the third popup at {third.Y} rose onto the first");
            Assert.True(third.Y <= last + 0.01f, $"frame {i}: the third popup went down again");
            last = third.Y;
        }
        // Sixty frames are one second, by which time the third popup must be within half a unit of
        // its new place.
        Assert.Equal(c.RectOf(c.First).YMax + 6, last, 0.5);
        // Rules out a pass by a popup that never moved.
        Assert.True(last < thirdBefore);
    }

    [Fact]
    public void While_the_banner_is_up_only_the_first_popup_shows_and_the_others_take_their_places_when_it_goes()
    {
        var c = new Column();
        c.Banner.SetActive(true);
        c.First.SetActive(true);
        c.Frames(2);
        c.Second.SetActive(true);
        c.Frames(2);
        Assert.Equal(70, c.RectOf(c.First).Y, 0.01);
        // The waiting popup stays active but lies wholly past the left edge, so its right side is
        // below zero.
        Assert.True(c.RectOf(c.Second).XMax < 0, $"the second popup shows at {c.RectOf(c.Second)} behind the banner");
        Assert.True(c.Second.ActiveSelf);
        c.Banner.SetActive(false);
        c.Frames(1);
        Assert.Equal(c.RectOf(c.First).YMax + 6, c.RectOf(c.Second).Y, 0.5);
        Assert.True(c.RectOf(c.Second).X >= 0);
    }
}
