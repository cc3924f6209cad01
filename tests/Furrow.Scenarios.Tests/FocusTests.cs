/*
 * Walks the screens with the keyboard alone and checks where the focus stands, which buttons it
 * can reach and what Return presses. Screens lists the screens with the script that opens each and
 * the focus order expected there; the Tab test plays that script, compares the order and then goes
 * once round. The other tests follow longer paths through menus and dialogs, where each key acts
 * on the focus left by the one before, so a tap added or removed shifts what comes after.
 */
using Furrow.Engine.Core;
using Furrow.Game.Scenes;

namespace Furrow.Scenarios.Tests;

/// <summary>Every screen by the keys: Tab goes round the screen's own buttons in reading order, the arrows reach
/// their neighbours, Return presses the focused one as a click would, and a dialog takes the focus while it is up.</summary>
public class FocusTests
{
    private static GameScene Start(int scene, bool consented = true, int platform = PlatformIds.Desktop) => new(scene, store =>
    {
        // Without consent the key is left unset rather than set to 0, as in a store that has not
        // been used yet.
        if (consented) store.SetInt("Privacy-Link", 1);
        store.SetInt("levels", 3);
    }, platform: platform);

    /// <summary>
    /// Joined in the form the rows of Screens use, so the two compare as plain strings and a
    /// mismatch can be read in the failure message.
    /// </summary>
    private static string Order(GameScene game) => string.Join(", ", game.Rt.Ui.FocusOrder().Select(o => o.Name));

    /// <summary>
    /// A row holds a name for the failure message, the scene, whether consent is stored, the script
    /// that brings the screen up, and the button names in focus order. Names are parted by a comma
    /// and a space, so a name may contain a space, as KeyButton Pause does, but not that pair. A
    /// button added to a screen or moved on it changes its row.
    /// </summary>
    public static TheoryData<string, int, bool, string[], string> Screens() => new()
    {
        { "consent", BuildIndex.MainMenu, false, ["wait 5"], "PrivacyButton, AgreeButton" },
        { "main menu", BuildIndex.MainMenu, true, ["wait 5", "click \"StartOverlay\"", "wait 2"],
            "ExitButton, PlayButton, GarageButton, ModesButton, SettingsButton, RateButton, MoreAppsButton, PolicyButton" },
        { "settings", BuildIndex.MainMenu, true, ["wait 5", "click \"StartOverlay\"", "click \"SettingsButton\""],
            "KeysButton, SettingsClose, SteeringOption, ButtonsOption, MusicDown, MusicUp, SoundDown, SoundUp" },
        { "keys page", BuildIndex.MainMenu, true, ["wait 5", "click \"StartOverlay\"", "click \"SettingsButton\"", "click \"KeysButton\""],
            "KeyButton SteerLeft, KeyButton MissionAction, KeyButton SteerRight, KeyButton GetInOut, KeyButton Accelerate, KeyButton Pause, KeyButton Reverse, KeyButton Recover, KeyButton Handbrake, PauseOnLeaveButton, ResetKeysButton, KeysClose" },
        { "exit question", BuildIndex.MainMenu, true, ["wait 5", "click \"StartOverlay\"", "click \"ExitButton\""], "YesButton, NoButton" },
        { "privacy text", BuildIndex.MainMenu, true, ["wait 5", "click \"StartOverlay\"", "click \"PolicyButton\""], "PolicyDown, PolicyWebButton, PolicyClose" },
        { "level selection", BuildIndex.LevelSelection, true, ["wait 5"], "BackButton, HelpButton, LeftArrow, LevelCard 1, RightArrow, PlayButton" },
        { "how to play", BuildIndex.LevelSelection, true, ["wait 5", "click \"HelpButton\""], "GotItButton" },
        { "mode selection", BuildIndex.ModeSelection, true, ["wait 5"], "CareerButton, FreeDriveButton, BackButton, SelectButton" },
        { "garage", BuildIndex.VehicleShop, true, ["wait 5"], "BackButton, LeftButton, RightButton, SelectButton" },
        { "objective banner", BuildIndex.CareerLevel(0), true, ["wait until active \"ObjectiveOk\" within 3s", "wait 62"], "ObjectiveClose, ObjectiveOk" },
        { "pause dialog", BuildIndex.CareerLevel(0), true, ["wait until active \"ObjectiveOk\" within 3s", "wait 60", "click \"ObjectiveOk\"", "key tap P", "wait 2"],
            "ResumeButton, RestartButton, RecoverButton, MenuButton" },
        { "result dialog", BuildIndex.CareerLevel(0), true, ["wait until active \"ObjectiveOk\" within 3s", "wait 60", "click \"ObjectiveOk\"",
            "send \"Main Camera\" GameOverMessage 2", "wait until active \"GameOverDialoge\" within 2s", "wait 1s"], "HomeButton, RetryButton" },
    };

    [Theory]
    [MemberData(nameof(Screens))]
    public void Tab_goes_round_each_screens_own_buttons_in_reading_order(string screen, int scene, bool consented, string[] lines, string order)
    {
        var game = Start(scene, consented);
        game.Play(lines);
        // Read before any key is tapped, so it checks the order itself; the message also names the
        // focus group on top, which tells whether a wrong screen or dialog held the focus.
        Assert.True(order == Order(game), $"{screen}: {Order(game)} (group {game.Rt.Ui.FocusGroupOnTop?.SceneObject.Name})");
        // Tab from wherever the focus starts goes once round and back to it.
        var names = order.Split(", ");
        // This Tab only settles the starting point and shows the ring; the round is counted from
        // here.
        game.Play("key tap Tab");
        var first = game.Rt.Ui.Focused!;
        Assert.True(game.Rt.Ui.FocusVisible, $"{screen}: the first Tab shows the ring");
        var seen = new List<string>();
        // As many taps as there are buttons must end where they began. On the exit question, with
        // two buttons, the first tap reaches the other button and the second comes back.
        for (int i = 0; i < names.Length; i++) { game.Play("key tap Tab"); seen.Add(game.Rt.Ui.Focused!.Name); }
        Assert.Equal(first, game.Rt.Ui.Focused);
        // Sorted on both sides because the focus need not start at the first name; equal lists
        // mean each button was visited once and none twice.
        Assert.Equal(names.OrderBy(n => n), seen.OrderBy(n => n));
    }

    [Fact]
    public void Keys_alone_go_from_the_consent_panel_to_a_started_level()
    {
        var game = Start(BuildIndex.MainMenu, consented: false);
        // Return presses where the focus starts: I AGREE, then any key takes the start card away, PLAY.
        game.Play("wait 5", "key tap Return", "wait 5", "expect store Privacy-Link 1", "key tap Space", "wait 5", "expect inactive \"StartOverlay\"",
            "key tap Return", "wait 5", "expect scene 2");
        // Level selection: the right arrow (focus from PLAY to the carousel's arrow) turns to level 2 and chooses it.
        game.Play("wait 5", "key tap RightArrow", "key tap RightArrow", "wait 2");
        Assert.Equal("RightArrow", game.Rt.Ui.Focused!.Name);
        // Return presses the arrow and leaves the focus on it, so the down arrow is needed to get
        // back to the play button.
        game.Play("key tap Return", "wait 2", "key tap DownArrow", "wait 2");
        Assert.Equal("PlayButton", game.Rt.Ui.Focused!.Name);
        // The button's text proves the turn also chose the level. Level 1 is scene 3, so level 2
        // is scene 4.
        game.Play("expect text \"PlayButton Text\" \"PLAY LEVEL 2\"", "key tap Return", "wait until scene 4 within 5s");
    }

    [Fact]
    public void A_dialog_takes_the_focus_and_gives_it_back_and_escape_still_backs_out()
    {
        var game = Start(BuildIndex.MainMenu);
        // The menu's focus starts on PlayButton: the first Tab shows it there and the second moves
        // on to GarageButton.
        game.Play("wait 5", "click \"StartOverlay\"", "key tap Tab", "key tap Tab");
        Assert.Equal("GarageButton", game.Rt.Ui.Focused!.Name);
        game.Play("click \"ExitButton\"", "key tap DownArrow", "wait 2");
        Assert.Equal("NoButton", game.Rt.Ui.Focused!.Name);
        // PlayButton follows ExitButton, the button that opened the dialog, in the menu's order,
        // so the focus is back among the menu's buttons and not left in the closed dialog.
        game.Play("key tap Escape", "wait 2", "expect inactive \"ExitDialog\"", "key tap Tab");
        Assert.Equal("PlayButton", game.Rt.Ui.Focused!.Name);
        // A click hides the ring; the keys bring it back where the focus stands.
        game.Play("click \"SettingsButton\"", "click \"SettingsClose\"");
        Assert.False(game.Rt.Ui.FocusVisible);
    }

    [Theory]
    [InlineData(PlatformIds.Editor)]
    [InlineData(PlatformIds.Android)]
    public void Elsewhere_the_keys_move_no_focus(int platform)
    {
        var game = Start(BuildIndex.LevelSelection, platform: platform);
        // On the desktop Return would press the play button here and leave for a level, so still
        // being on scene 2 shows that nothing was pressed.
        game.Play("wait 5", "key tap Tab", "key tap Return", "wait 5", "expect scene 2");
        // On these platforms there is no ring at all, not just a hidden one.
        Assert.Null(game.Rt.Ui.FocusRing);
    }
}
