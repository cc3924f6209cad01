/*
 * Drives the real menu scenes through a simulated run and checks when placement ads load, show and
 * come down, on Android and on the desktop. Each test builds its world with Menu, taps objects by
 * name, lets frames pass, and then judges by the log lines, the scene objects and the ad
 * components. Log lines add up over a run, so a count is a total since the world was built. Taps
 * and waits must keep their order, because an ad can show only once its load has had time to
 * finish.
 */
using System.Numerics;
using Furrow.Engine.Core;
using Furrow.Engine.Storage;
using Furrow.Engine.UI;
using Furrow.Game.Ads;
using Furrow.Game.Platform;
using Furrow.Game.Scenes;
using Furrow.Game.Scenes.Builders;
using Furrow.Game.Tests.Menus;

namespace Furrow.Game.Tests.Ads;

/// <summary>The placement network's interstitial and banner where the real menu scenes put them.</summary>
public class PlacementAdSceneTests
{
    // The local networks are ready two seconds of unscaled time after a load.
    private const int ReadyFrames = 130;

    /// <summary>
    /// The setting goes into the store before the world is built, so the scenes find it there from
    /// the start. Left at 0, the gate that lets play show an interstitial is closed.
    /// </summary>
    private static MenuWorld Menu(int platform, int adsShow = 0)
    {
        var store = new MemoryStore();
        store.SetInt("ads-show", adsShow);
        return new MenuWorld(platform, store: store);
    }

    /// <summary>
    /// Matches whole lines, so a longer line that only contains the text is not counted.
    /// </summary>
    private static int Count(MenuWorld w, string line) => w.Rt.Log.Lines.Count(l => l == line);

    [Fact]
    public void On_Android_the_menu_loads_the_interstitial_the_play_button_shows_it_and_a_close_loads_the_next()
    {
        var w = Menu(PlatformIds.Android, adsShow: 1).Frame(ReadyFrames);
        var ads = adstest.Instance!;
        Assert.Same(w.Obj(AdManagerCopy.Name), ads.SceneObject);
        Assert.True(ads.GetComponent<InterstitialAdScene>()!.IsLoaded);
        Assert.Equal(1, Count(w, "Interstitial ad loaded."));

        w.Tap("StartOverlay").Tap("PlayButton");
        Assert.Equal(BuildIndex.LevelSelection, w.Scene);
        Assert.Equal(1, Count(w, "Interstitial ad logged impression."));
        Assert.True(w.Active(HouseAd.OverlayName));

        w.Tap(HouseAd.CloseName);
        Assert.Equal(1, Count(w, "Interstitial ad did close."));
        Assert.DoesNotContain("Interstitial activity destroyed without being closed first.", w.Rt.Log.Lines);
        // The load started by the close needs its own wait; only then does the total go from 1 to
        // 2.
        w.Frame(ReadyFrames);
        Assert.Equal(2, Count(w, "Interstitial ad loaded."));

        // Back at the menu the loaded one is kept, not replaced by a new load.
        w.Tap("BackButton").Frame(ReadyFrames);
        Assert.Equal(2, Count(w, "Interstitial ad loaded."));
        Assert.True(ads.GetComponent<InterstitialAdScene>()!.IsLoaded);
    }

    [Fact]
    public void With_the_gate_closed_play_shows_no_interstitial_and_the_loaded_one_waits()
    {
        // The gate stops the showing, not the loading: the ad still becomes ready and stays loaded
        // after play is tapped.
        var w = Menu(PlatformIds.Android, adsShow: 0).Frame(ReadyFrames);
        w.Tap("StartOverlay").Tap("PlayButton");
        Assert.Equal(0, Count(w, "Interstitial ad logged impression."));
        Assert.True(adstest.Instance!.GetComponent<InterstitialAdScene>()!.IsLoaded);
    }

    [Fact]
    public void On_the_desktop_no_placement_ad_loads_or_shows()
    {
        // The gate is open here, so the missing ads come down to the platform and not to the
        // setting.
        var w = Menu(PlatformIds.Desktop, adsShow: 1).Frame(ReadyFrames);
        w.Tap("StartOverlay").Tap("GarageButton").Frame(ReadyFrames);
        Assert.Null(w.Rt.Scenes.Find(HouseAd.BannerName));
        // Back on the menu in the same run, the start card does not show again.
        w.Tap("BackButton").Frame(160).Tap("PlayButton").Frame(ReadyFrames);

        Assert.Equal(BuildIndex.LevelSelection, w.Scene);
        Assert.Null(w.Rt.Scenes.Find(HouseAd.OverlayName));
        Assert.Null(w.Rt.Scenes.Find(HouseAd.BannerName));
        Assert.DoesNotContain(w.Rt.Log.Lines, l => l.StartsWith("Interstitial ad", StringComparison.Ordinal));
    }

    [Fact]
    public void Only_the_ad_manager_that_stays_carries_the_interstitial_so_later_copies_log_nothing()
    {
        var w = Menu(PlatformIds.Android).Frame(2);
        w.Tap("StartOverlay").Tap("PlayButton").Frame(2);
        Assert.DoesNotContain("InterstitialAdTest was destroyed!", w.Rt.Log.Lines);
        Assert.Single(w.Rt.Objects, o => o.Name == AdManagerCopy.Name && !o.IsDestroyed);
    }

    [Fact]
    public void On_Android_the_garage_banner_goes_up_at_the_top_moves_custom_top_bottom_and_comes_down_on_leaving()
    {
        var w = Menu(PlatformIds.Android).Frame(2);
        w.Tap("StartOverlay").Tap("GarageButton");
        Assert.Null(w.Rt.Scenes.Find(HouseAd.BannerName));
        w.Frame(ReadyFrames);

        var view = w.On<AdViewScene>(PlacementAds.BannerName);
        // The view starts as Custom, yet its strip hangs at the top centre. The first change to
        // Top therefore alters the reported position while the anchor stays the same.
        Assert.Equal(new Vector2(0.5f, 0), Strip(w).Anchor);
        Assert.Equal(AdViewPosition.Custom, view.CurrentPosition);

        view.ChangePosition();
        Assert.Equal((AdViewPosition.Top, new Vector2(0.5f, 0), Vector2.Zero), (view.CurrentPosition, Strip(w).Anchor, Strip(w).Position));
        view.ChangePosition();
        Assert.Equal((AdViewPosition.Bottom, new Vector2(0.5f, 1), Vector2.Zero), (view.CurrentPosition, Strip(w).Anchor, Strip(w).Position));
        view.ChangePosition();
        // Custom reached by cycling is placed differently from the start: anchored to the top left
        // corner and 100 down.
        Assert.Equal((AdViewPosition.Custom, Vector2.Zero, new Vector2(0, 100)), (view.CurrentPosition, Strip(w).Anchor, Strip(w).Position));
        Assert.Equal(new Vector2(320, IPlacementAdNetwork.Banner50), Strip(w).Size);

        w.Tap("BackButton").Frame(160);
        Assert.Equal(BuildIndex.MainMenu, w.Scene);
        Assert.Null(w.Rt.Scenes.Find(HouseAd.BannerName));
        Assert.Contains("AdViewTest was destroyed!", w.Rt.Log.Lines);
    }

    /// <summary>
    /// Works only while the banner is up, since the strip is the first child of the banner object.
    /// </summary>
    private static UiRect Strip(MenuWorld w) =>
        w.Rt.Scenes.Find(HouseAd.BannerName)!.Transform.GetChild(0).SceneObject.GetComponent<UiRect>()!;
}
