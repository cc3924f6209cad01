/*
 * Checks the words and notes the screens show on each platform, for a given store, and how the
 * start card and the privacy text react to input. Start builds a runtime over a seeded store,
 * loads one scene and runs a single frame; Play then runs script lines on it. Tests keep the
 * runtime itself, so they can look up components and feed the mouse wheel between two Play calls.
 */
using Furrow.Engine.Core;
using Furrow.Engine.Hosting;
using Furrow.Engine.Storage;
using Furrow.Game.Scenes;

namespace Furrow.Scenarios.Tests;

/// <summary>The desktop speaks of clicks and keys, a phone of taps; the start card shows on the first visit of the
/// menu in a run; the garage says why a buy is refused.</summary>
public class DesktopWordsTests
{
    private static Runtime Start(int scene, int platform = PlatformIds.Desktop, Action<MemoryStore>? store = null)
    {
        var s = new MemoryStore();
        s.SetInt("Privacy-Link", 1);
        // Runs after the default above, so a test can overrule it: setting Privacy-Link to 0 here
        // brings the consent panel back.
        store?.Invoke(s);
        var rt = new Runtime(new RuntimeOptions { Store = s, ThrowOnError = true, Platform = platform });
        GameSetup.Install(rt);
        rt.Scenes.LoadImmediately(scene);
        rt.Frame(1.0 / 60);
        return rt;
    }

    private static void Play(Runtime rt, params string[] lines) => GameScene.Play(rt, lines);

    [Theory]
    [InlineData(PlatformIds.Desktop, "CLICK OR PRESS ANY KEY", "Click a card or use the arrows to choose, then press play", "Steering wheel (lower left): drag it round with the mouse")]
    [InlineData(PlatformIds.Android, "TAP TO START", "Tap a card to choose its level, then press play", "Steering wheel (lower left): turn it with a finger")]
    public void Each_platform_has_its_own_words(int platform, string start, string pick, string steering)
    {
        // Controls at 1 selects the steering wheel's help line; at 0 the help page describes the
        // steering buttons instead.
        var rt = Start(BuildIndex.MainMenu, platform, store: s => s.SetInt("Controls", 1));
        Play(rt, "wait 2", $"expect text \"TapToStart\" \"{start}\"", "click \"StartOverlay\"", "click \"SettingsButton\"",
            "expect text \"SettingsTitle\" \"SETTINGS\"", "load 2", "wait 2", $"expect text \"Subtitle\" \"{pick}\"", $"expect text \"HelpControl 1\" \"{steering}\"");
    }

    [Fact]
    public void How_to_play_follows_the_steering_the_player_chose_and_the_keys_the_player_bound()
    {
        // The binding is stored as text before the scene loads, and the help page turns 113 into
        // the key name Q.
        var rt = Start(BuildIndex.LevelSelection, store: s => { s.SetInt("Controls", 0); s.SetString("furrow.keys.MissionAction", "113"); });
        Play(rt, "expect text \"HelpControl 1\" \"Steering buttons (lower left): hold left or right\"", "expect text \"HelpKeys 5\" \"Q\"");
    }

    [Fact]
    public void On_the_desktop_any_key_takes_the_start_card_away_and_it_shows_on_the_first_visit_only()
    {
        var rt = Start(BuildIndex.MainMenu);
        // Both menu visits happen in one runtime, since the card's first showing is remembered for
        // the run and a new Start would show it again.
        Play(rt, "wait 2", "expect active \"StartOverlay\"", "key tap Tab", "wait 2", "expect inactive \"StartOverlay\"", "load 2", "wait 2", "load 0", "wait 3",
            "expect inactive \"StartOverlay\"", "expect active \"PlayButton\"");
        // Under the consent panel a key leaves the card alone: it waits for the panel.
        var fresh = Start(BuildIndex.MainMenu, store: s => s.SetInt("Privacy-Link", 0));
        // Once the panel is agreed to, a gamepad button takes the card away just as a key does.
        Play(fresh, "wait 2", "key tap K", "wait 2", "expect active \"StartOverlay\"", "click \"AgreeButton\"", "pad button X tap", "wait 2", "expect inactive \"StartOverlay\"");
    }

    [Fact]
    public void A_buy_the_score_cannot_pay_for_looks_disabled_and_says_why_when_pressed()
    {
        var rt = Start(BuildIndex.VehicleShop, store: s => s.SetInt("Score", 1000));
        Play(rt, "wait 5", "click \"RightButton\"", "wait 2");
        // The button only looks disabled: it must still take the click below, because that click
        // is what brings up the note.
        Assert.True(rt.Scenes.Find("BuyButton")!.GetComponent<Furrow.Engine.UI.Button>()!.LooksDisabled);
        // The refused buy leaves the score at 1000, and the note goes away by itself within the
        // four seconds.
        Play(rt, "click \"BuyButton\"", "wait 2", "expect active \"BuyNote\"", "expect text \"BuyNoteText\" \"You need 3000, you have 1000\"",
            "expect store Score 1000", "wait 4s", "expect inactive \"BuyNote\"");
    }

    [Fact]
    public void The_mouse_wheel_scrolls_the_privacy_text_and_stops_at_its_ends()
    {
        var rt = Start(BuildIndex.MainMenu);
        Play(rt, "wait 2", "click \"StartOverlay\"", "click \"PolicyButton\"", "wait 2");
        var panel = rt.Scenes.Find("PolicyPanel")!.GetComponent<Furrow.Game.Menus.PolicyPanel>()!;
        rt.Input.Device.ScrollMouse(-2);
        Play(rt, "wait 2");
        Assert.Equal(6, panel.Top);
        rt.Input.Device.ScrollMouse(5);
        Play(rt, "wait 2");
        Assert.Equal(0, panel.Top);
        rt.Input.Device.ScrollMouse(-1000);
        Play(rt, "wait 2");
        Assert.Equal(panel.LastTop, panel.Top);
    }
}
