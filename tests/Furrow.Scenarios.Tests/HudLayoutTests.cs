using Furrow.Engine.Core;
using Furrow.Engine.Storage;
using Furrow.Engine.UI;
using Furrow.Game.Level;
using Furrow.Game.Scenes;
using Furrow.Game.Controls;

namespace Furrow.Scenarios.Tests;

/// <summary>What a player must read on a level's screen is never hidden by a popup: the real level scenes,
/// headless, on the reference screen and on a wide window.</summary>
public class HudLayoutTests
{
    // Layers that are not read beside a popup: the popups themselves, and the panels that cover the screen
    // (the banner before play, the pause and result dialogs, the market's card as the level ends).
    private static readonly HashSet<string> Skipped = ["Popups", "ObjectivePanel", "PauseDialoge", "GameOverDialoge", "MarketDialog"];

    public static TheoryData<int, int, int> LevelsOnScreens()
    {
        var data = new TheoryData<int, int, int>();
        foreach (int index in LevelCatalogue.All.Select(l => l.BuildIndex))
        {
            data.Add(index, 800, 480);     // the reference screen (and the default window, 1280x768, scaled)
            data.Add(index, 1920, 768);    // a wide window: the centred clock row moves away from the corners
            data.Add(index, 1024, 768);    // 4:3: the reference height with the narrowest width (640 ref px)
            data.Add(index, 1280, 1024);   // 5:4
            data.Add(index, 640, 400);     // the smallest window the game opens
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(LevelsOnScreens))]
    public void Every_popup_up_at_once_stands_clear_of_the_others_of_the_small_map_and_of_every_readout(int buildIndex, int width, int height)
    {
        using var rt = new Runtime(new RuntimeOptions
        {
            Store = new MemoryStore(), ThrowOnError = true, Platform = PlatformIds.Desktop, ScreenWidth = width, ScreenHeight = height,
        });
        GameSetup.Install(rt);
        rt.Scenes.LoadImmediately(buildIndex);
        rt.Frame(1.0 / 60);
        // In play: while the objective banner is up, the popups after the first wait off the screen.
        rt.Scenes.FindIncludingInactive("ObjectivePanel")!.SetActive(false);

        // The popups of the level, as many at once as ever come up within one popup's life (the hint, getting
        // in and what getting in does; the hitch and its hint), in every combination: the column's place for
        // each depends on what else is up.
        var popups = rt.Objects.Where(o => o.GetComponent<Objective>() != null).ToList();
        Assert.NotEmpty(popups);
        var shownTogether = new List<List<(string Name, Rect Rect)>>();
        foreach (var combination in ThreeAtOnce(popups))
        {
            foreach (var p in popups) p.SetActive(false);
            rt.Frame(1.0 / 60);
            foreach (var p in combination) p.SetActive(true);
            for (int i = 0; i < 3; i++) rt.Frame(1.0 / 60);
            rt.Ui.Layout();
            shownTogether.Add([.. combination.Select(p => (p.Name, p.GetComponent<UiRect>()!.ScreenRect))]);
        }

        // Every readout and control the HUD can show, all shown: each pictured element outside the skipped
        // layers (the on-foot and the driving controls both, every mission button).
        var readouts = new List<SceneObject>();
        foreach (var canvas in rt.Objects.Where(o => o.GetComponent<Canvas>() != null && o.Name is "HUD" or "DriveCanvas"))
            Collect(canvas, readouts);
        Assert.Contains(readouts, r => r.Name == "Minimap");
        rt.Ui.Layout();

        var screen = new Rect(0, 0, width, height);
        foreach (var shown in shownTogether)
            foreach (var (name, rect) in shown)
            {
                Assert.True(Inside(rect, screen), $"popup '{name}' at {rect} leaves the {width}x{height} screen");
                foreach (var (other, otherRect) in shown)
                    if (string.CompareOrdinal(name, other) < 0)
                        Assert.False(Overlap(rect, otherRect), $"popups '{name}' {rect} and '{other}' {otherRect} lie on each other");
                foreach (var r in readouts)
                {
                    var rr = r.GetComponent<UiRect>()!.ScreenRect;
                    Assert.False(Overlap(rect, rr), $"popup '{name}' {rect} (up with {shown.Count - 1} more) covers '{r.Name}' {rr} at {width}x{height}");
                }
            }
    }

    public static TheoryData<int, int, int> LevelsOnNarrowScreens()
    {
        var data = new TheoryData<int, int, int>();
        foreach (int index in LevelCatalogue.All.Select(l => l.BuildIndex))
        {
            data.Add(index, 1024, 768);
            data.Add(index, 1280, 1024);
            data.Add(index, 640, 400);
        }
        return data;
    }

    /// <summary>On a window narrower than the reference the controls anchored to either side must not meet in
    /// the middle (the clock row under the camera button, the speed readout under the handbrake, the wheel): no two
    /// readouts lie on each other there that stand apart on the reference screen.</summary>
    [Theory]
    [MemberData(nameof(LevelsOnNarrowScreens))]
    public void A_narrow_window_lays_no_readout_on_another_that_stands_apart_on_the_reference_screen(int buildIndex, int width, int height)
    {
        var reference = ReadoutRects(buildIndex, 800, 480);
        var narrow = ReadoutRects(buildIndex, width, height);
        Assert.Equal(reference.Select(r => r.Name), narrow.Select(r => r.Name));
        for (int a = 0; a < narrow.Count; a++)
            for (int b = a + 1; b < narrow.Count; b++)
                if (!Overlap(reference[a].Rect, reference[b].Rect))
                    Assert.False(Overlap(narrow[a].Rect, narrow[b].Rect),
                        $"'{narrow[a].Name}' {narrow[a].Rect} lies on '{narrow[b].Name}' {narrow[b].Rect} at {width}x{height}");
    }

    private static List<(string Name, Rect Rect)> ReadoutRects(int buildIndex, int width, int height)
    {
        using var rt = new Runtime(new RuntimeOptions
        {
            Store = new MemoryStore(), ThrowOnError = true, Platform = PlatformIds.Desktop, ScreenWidth = width, ScreenHeight = height,
        });
        GameSetup.Install(rt);
        rt.Scenes.LoadImmediately(buildIndex);
        rt.Frame(1.0 / 60);
        var readouts = new List<SceneObject>();
        foreach (var canvas in rt.Objects.Where(o => o.GetComponent<Canvas>() != null && o.Name is "HUD" or "DriveCanvas").ToList())
            Collect(canvas, readouts);
        rt.Ui.Layout();
        var rects = readouts.Select(r => (r.Name, r.GetComponent<UiRect>()!.ScreenRect)).ToList();
        // The steering wheel is drawn by its own control, not the canvas: its square counts as a readout too.
        foreach (var wheel in rt.Objects.Select(o => o.GetComponent<Rotation>()).OfType<Rotation>())
        {
            var c = wheel.WheelCentreScreen;
            float r = wheel.WheelRadiusPixels;
            rects.Add(("SteeringWheel", new Rect(c.X - r, height - c.Y - r, 2 * r, 2 * r)));
        }
        return rects;
    }

    [Theory]
    [InlineData(800, 480)]
    [InlineData(1920, 768)]
    [InlineData(1024, 768)]
    public void Driving_up_to_a_junction_the_signal_ahead_is_never_under_the_distance_readout(int width, int height)
    {
        using var rt = new Runtime(new RuntimeOptions
        {
            Store = new MemoryStore(), ThrowOnError = true, Platform = PlatformIds.Desktop, ScreenWidth = width, ScreenHeight = height,
        });
        GameSetup.Install(rt);
        rt.Scenes.LoadImmediately(BuildIndex.CareerLevel(3));
        rt.Frame(1.0 / 60);
        rt.Scenes.FindIncludingInactive("ObjectivePanel")!.SetActive(false);
        var tractor = rt.Scenes.Find("Tractor")!;
        tractor.GetComponent<Furrow.Engine.Physics.RigidBody>()!.IsKinematic = true;
        var junction = rt.Scenes.Find("MarketJunction")!;
        // The lamp that faces a tractor coming up the market road, at the right of its stop line.
        var lamp = junction.GetComponentsInChildren<Furrow.Game.Traffic.SignalLamp>().Single(l => l.redHalo!.Name == "MarketJunction north Red");
        var camera = rt.Scenes.Find("Main Camera")!;
        var follow = camera.GetComponent<Furrow.Engine.Vehicles.FollowCamera>()!;
        var view = camera.GetComponent<Furrow.Engine.Rendering.Camera>()!;
        var readout = rt.Scenes.Find("ProgressPanel")!.GetComponent<UiRect>()!;
        int seen = 0;
        var cab = tractor.Transform.Find("CabCamera")!.SceneObject;
        // Driving, towing the trolley (the camera further back and higher), and from the cab (0 m back).
        foreach (var (distance, height2) in new[] { (follow.Distance, follow.Height), (13f, 6f), (0f, 0f) })
        for (float back = 60; back >= 9; back -= 3)
        {
            follow.Distance = distance > 0 ? distance : follow.Distance;
            follow.Height = distance > 0 ? height2 : follow.Height;
            cab.SetActive(distance == 0);
            view = (distance == 0 ? cab : camera).GetComponent<Furrow.Engine.Rendering.Camera>()!;
            var at = junction.Transform.Position + new System.Numerics.Vector3(Furrow.Game.Scenes.Builders.Town.Lane, 0, -back);
            tractor.Transform.SetPositionAndRotation(at, Transform.Euler(0, 0, 0));
            follow.Snap();
            for (int i = 0; i < 3; i++) rt.Frame(1.0 / 60);
            rt.Ui.Layout();
            var p = view.WorldToScreenPoint(lamp.Transform.Position);
            if (p.Z <= 0 || p.X < 0 || p.X > width || p.Y < 0 || p.Y > height) continue;
            seen++;
            // Screen points have their origin at the lower left, the layout's rectangles at the upper left.
            var r = readout.ScreenRect;
            float y = height - p.Y;
            bool under = p.X > r.X - 8 && p.X < r.X + r.Width + 8 && y > r.Y - 8 && y < r.Y + r.Height + 8;
            Assert.False(under, $"{back} m short of the stop line (camera {distance} m back) the signal at ({p.X:F0}, {y:F0}) is under the distance readout {r} at {width}x{height}");
        }
        Assert.True(seen > 5, $"the signal was on screen from only {seen} of the places");
    }

    [Fact]
    public void The_result_dialog_lies_over_the_markets_card_and_takes_the_taps_on_its_buttons()
    {
        using var rt = new Runtime(new RuntimeOptions { Store = new MemoryStore(), ThrowOnError = true, Platform = PlatformIds.Desktop });
        GameSetup.Install(rt);
        rt.Scenes.LoadImmediately(BuildIndex.CareerLevel(3));
        rt.Frame(1.0 / 60);
        // The level is won at the market: its card is still up when the result dialog opens.
        rt.Scenes.FindIncludingInactive("MarketDialog")!.SetActive(true);
        rt.Scenes.FindIncludingInactive("GameOverDialoge")!.SetActive(true);
        rt.Frame(1.0 / 60);
        rt.Ui.Layout();

        var drawn = rt.Ui.DrawList.Select(d => d.Object.Name).ToList();
        Assert.True(drawn.IndexOf("ResultPanel") > drawn.IndexOf("MarketCard"), "the market's card is drawn over the result dialog");
        foreach (var name in new[] { "HomeButton", "RetryButton", "Nextbutton" })
        {
            var button = rt.Scenes.FindIncludingInactive(name)!;
            var centre = button.GetComponent<UiRect>()!.ScreenRect.Center;
            Assert.Same(button, UiSystem.HandlerOf(rt.Ui.HitTest(centre)));
        }
    }

    /// <summary>Every three of the popups (all of them when there are no more).</summary>
    private static IEnumerable<List<SceneObject>> ThreeAtOnce(List<SceneObject> all)
    {
        if (all.Count <= 3) { yield return all; yield break; }
        int n = all.Count;
        for (int a = 0; a < n; a++)
            for (int b = a + 1; b < n; b++)
                for (int c = b + 1; c < n; c++)
                    yield return [all[a], all[b], all[c]];
    }

    private static void Collect(SceneObject o, List<SceneObject> readouts)
    {
        if (Skipped.Contains(o.Name) || o.GetComponent<Objective>() != null) return;
        o.SetActive(true);
        if (o.GetComponent<Image>() is { Enabled: true } && o.GetComponent<UiRect>() != null)
        {
            // A picture and everything on it reads as one: the panel, not its labels.
            readouts.Add(o);
            return;
        }
        for (int i = 0; i < o.Transform.ChildCount; i++) Collect(o.Transform.GetChild(i).SceneObject, readouts);
    }

    // A pixel's touch is not an overlap: neighbours may share an edge after rounding.
    private static bool Overlap(Rect a, Rect b) =>
        a.X < b.XMax - 1 && b.X < a.XMax - 1 && a.Y < b.YMax - 1 && b.Y < a.YMax - 1;

    private static bool Inside(Rect r, Rect screen) =>
        r.X >= screen.X - 1 && r.Y >= screen.Y - 1 && r.XMax <= screen.XMax + 1 && r.YMax <= screen.YMax + 1;
}
