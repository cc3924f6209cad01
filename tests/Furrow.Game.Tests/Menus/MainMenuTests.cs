/*
 * Drives the main menu through MenuWorld: the consent panel, settings, ad start-up, links, the
 * exit dialog and the ways to other screens. A test sets its starting state through the store or
 * the constructor, taps controls by name, then reads active objects, stored values, ad networks or
 * the current scene. Order matters: without stored consent the menu component is disabled, so
 * AgreeButton has to be tapped before the menu is used. Open also taps the start overlay away, so
 * it serves for the first button only and Tap for those after it.
 */
using Furrow.Engine.Core;
using Furrow.Engine.Storage;
using Furrow.Engine.UI;
using Furrow.Game.Menus;
using Furrow.Game.Platform;
using Furrow.Game.Scenes;

namespace Furrow.Game.Tests.Menus;

public class MainMenuTests
{
    [Theory]
    [InlineData(null, true)]
    [InlineData(0, true)]
    [InlineData(2, true)]
    [InlineData(1, false)]
    public void ConsentPanelIsSkippedOnlyWhenTheStoredConsentIsExactlyOne(int? stored, bool panelShown)
    {
        // Null stores nothing; 0 and 2 show that a value other than 1 does not count as consent.
        var w = new MenuWorld(consent: stored);

        Assert.Equal(panelShown, w.Active("ConsentPanel"));
        var menu = w.On<MainMenuScene>("Main Camera");
        Assert.Equal(!panelShown, menu.Enabled);
        // While the panel is up the menu has not even started, so its start-up work is held back
        // as well.
        Assert.Equal(!panelShown, menu.HasStarted);

        // Behind the panel the menu is switched off: even a play press that got through would do nothing.
        w.On<Button>("PlayButton").OnClick.Invoke();
        w.Frame(2);
        Assert.Equal(panelShown ? BuildIndex.MainMenu : BuildIndex.LevelSelection, w.Scene);
    }

    [Fact]
    public void AgreeingHidesThePanelStoresTheConsentAndLetsTheMenuRun()
    {
        var w = new MenuWorld(consent: null);

        w.Tap("AgreeButton");

        Assert.False(w.Active("ConsentPanel"));
        Assert.Equal(1, w.Store.GetInt("Privacy-Link"));
        // Agreeing enables the menu, and the frames inside Tap are enough for it to start.
        Assert.True(w.On<MainMenuScene>("Main Camera").HasStarted);
        w.Open("PlayButton");
        Assert.Equal(BuildIndex.LevelSelection, w.Scene);
    }

    [Theory]
    [InlineData(null, false)] // never chosen: the buttons, which is what the levels then give the player
    [InlineData(0, false)]
    [InlineData(1, true)]
    [InlineData(5, true)]
    public void SettingsTickTheStoredSchemeAndChoosingTheOtherStoresItAndCloses(int? controls, bool steering)
    {
        var store = new MemoryStore();
        if (controls.HasValue) store.SetInt("Controls", controls.Value);
        var w = new MenuWorld(store: store);

        w.Open("SettingsButton");
        Assert.True(w.Active("SettingsPanel"));
        Assert.Equal(steering, w.Active("SteeringTick"));
        Assert.Equal(!steering, w.Active("ButtonsTick"));

        // Picks the scheme that is not ticked: a stored 5 ticks steering, so the buttons are
        // tapped and 0 is stored.
        w.Tap(steering ? "ButtonsOption" : "SteeringOption");
        Assert.False(w.Active("SettingsPanel"));
        // The default of -1 keeps a missing key from passing for a stored 0.
        Assert.Equal(steering ? 0 : 1, w.Store.GetInt("Controls", -1));

        // Tap and not Open, since the start overlay is already gone.
        w.Tap("SettingsButton");
        Assert.Equal(!steering, w.Active("SteeringTick"));
        Assert.Equal(steering, w.Active("ButtonsTick"));
    }

    [Theory]
    [InlineData(PlatformIds.Android, true)]
    [InlineData(PlatformIds.Android, false)]
    [InlineData(PlatformIds.Desktop, true)]
    [InlineData(PlatformIds.Desktop, false)]
    [InlineData(PlatformIds.Editor, true)]
    [InlineData(PlatformIds.EditorAlt, false)]
    public void AdNetworksStartWithTheMenuOnAndroidOnlyAndNeverBeforeConsent(int platform, bool consentStored)
    {
        var w = new MenuWorld(platform, consent: consentStored ? 1 : null);
        bool android = platform == PlatformIds.Android;
        // Called before the checks, so they turn on whether the networks were started and not on
        // how long an ad takes to load.
        AdPlatform.Of(w.Rt).ForceReady();

        Assert.Equal(android && consentStored, w.Video.IsInitialized);
        Assert.Equal(android && consentStored, w.Cached.HasCached(ICachedInterstitialNetwork.DefaultLocation));

        // With consent stored there is no panel to agree to, and the second round of checks must
        // simply still hold.
        if (!consentStored) w.Tap("AgreeButton");
        Assert.Equal(android, w.Video.IsInitialized);
        Assert.False(w.Video.IsTestMode);
        Assert.Equal(android, w.Cached.HasCached(ICachedInterstitialNetwork.DefaultLocation));
    }

    [Theory]
    // The desktop game comes from no store: its links are the project's own pages; Android keeps the store's.
    [InlineData(PlatformIds.Desktop, "https://furrow.example.com/reviews", "https://furrow.example.com/games")]
    [InlineData(PlatformIds.Android, "market://details?id=com.furrow.game", "https://play.google.com/store/apps/developer?id=Furrow%20Games")]
    public void LinksOpenTheConfiguredStoreAndPolicyPages(int platform, string rateUs, string moreGames)
    {
        var w = new MenuWorld(platform, consent: null);

        // The consent panel's policy button shows the policy in the game; its page opens from there.
        w.Tap("PrivacyButton");
        // Nothing has gone to the link opener yet.
        Assert.Empty(w.Opened);
        // The policy is closed before AgreeButton is tapped, because Tap fails on a covered
        // control, and agreeing comes before the menu's own buttons.
        w.Tap("PolicyWebButton").Tap("PolicyClose").Tap("AgreeButton").Open("RateButton").Tap("MoreAppsButton");

        // The list is compared in order and against the exact text the game passed, so an extra,
        // missing or re-encoded link fails.
        Assert.Equal(["https://furrow.example.com/privacy", rateUs, moreGames], w.Opened);
        // Rate us and more apps click, and so does opening and closing the policy; agreeing does not.
        Assert.Equal(4, w.Played(MenuWorld.Click));
    }

    [Fact]
    public void ExitAsksFirstNoStaysAndYesQuits()
    {
        var w = new MenuWorld();

        w.Open("ExitButton");
        Assert.True(w.Active("ExitDialog"));
        w.Tap("NoButton");
        Assert.False(w.Active("ExitDialog"));
        // Neither opening the dialog nor answering no may ask the application to quit.
        Assert.False(w.Rt.App.QuitRequested);

        w.Tap("ExitButton").Tap("YesButton");
        Assert.True(w.Rt.App.QuitRequested);
    }

    [Theory]
    [InlineData("GarageButton", BuildIndex.VehicleShop)]
    [InlineData("ModesButton", BuildIndex.ModeSelection)]
    public void TheGarageAndTheModesAreOneTapAwayAndTheirBackButtonsReturn(string button, int scene)
    {
        var w = new MenuWorld();

        w.Open(button);
        Assert.Equal(scene, w.Scene);
        // The garage's back button waits its 2.5 s before it leaves.
        w.Tap("BackButton").Frame(160);
        // 160 frames are about 2.67 s, just over that wait; the mode screen's back button is given
        // the same time.
        Assert.Equal(BuildIndex.MainMenu, w.Scene);
    }

    [Theory]
    [InlineData(3, 1, "Titan")]
    [InlineData(3, 0, "Tractor")]   // on show when the garage was left, never bought
    [InlineData(null, null, "Tractor")]
    public void TheMenuFarmShowsThePlayersOwnTractor(int? myCar, int? owned, string shown)
    {
        var store = new MemoryStore();
        // myCar is a zero-based place in the shop, so 3 is the fourth name, Titan; Car3 set to 1
        // marks it as bought.
        if (myCar is { } n) store.SetInt("myCar", n);
        if (owned is { } o) store.SetInt("Car3", o);
        var w = new MenuWorld(store: store);

        string[] shop = ["Tractor", "Ranger", "Hauler", "Titan"];
        // The lookup includes inactive objects, so the other tractors must be absent from the
        // scene, not merely hidden.
        Assert.Equal([shown], shop.Where(name => w.Rt.Scenes.FindIncludingInactive(name) != null));
    }
}
