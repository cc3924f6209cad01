/*
 * Plays whole scenes with scripted key taps and checks which dialogs open, which scene is loaded
 * and whether the clock runs. Start seeds a store and builds a GameScene, which loads the scene
 * and runs its first frame; the tests then feed script lines to Play, which fails the test on a
 * failed expectation. Within a test the state carries over from one Play to the next, so the order
 * of lines matters, while a new Start gives a new runtime and store.
 */
using Furrow.Engine.Core;
using Furrow.Game.Scenes;

namespace Furrow.Scenarios.Tests;

/// <summary>Escape, P and R on the desktop click the screens' own buttons; the editor hosts keep the keys to themselves.</summary>
public class DesktopKeysTests
{
    /// <summary>
    /// Both values are in the store before the runtime is built, so the scene's first frame already
    /// finds them. Privacy-Link at 1 keeps the consent panel from covering the menu.
    /// </summary>
    private static GameScene Start(int scene, int platform = PlatformIds.Desktop) =>
        new(scene, store => { store.SetInt("Privacy-Link", 1); store.SetInt("levels", 3); }, platform: platform);

    [Fact]
    public void In_a_level_escape_dismisses_the_banner_then_pauses_and_resumes_p_pauses_and_resumes_and_r_restarts()
    {
        var game = Start(BuildIndex.CareerLevel(0));
        // One tap does one thing: the first Escape takes only the banner away, so the pause dialog
        // must still be down, and the next one opens it.
        game.Play("wait until active \"ObjectiveOk\" within 3s", "wait 60",
            "key tap Escape", "wait 5", "expect inactive \"ObjectivePanel\"", "expect inactive \"PauseDialoge\"",
            "key tap Escape", "wait 5", "expect active \"PauseDialoge\"",
            "key tap Escape", "wait 5", "expect inactive \"PauseDialoge\"",
            "key tap P", "wait 5", "expect active \"PauseDialoge\"",
            "key tap P", "wait 5", "expect inactive \"PauseDialoge\"");
        // a second P resumes the clock too, not only the dialog
        Assert.Equal(1f, game.Rt.Time.TimeScale);
        game.Play("key tap P", "wait 5", "expect active \"PauseDialoge\"");
        // Counted while paused and before R. The restart loads the same scene 3 again, so the
        // scene number alone could not tell a reload from a dialog that merely closed.
        int loads = game.Rt.Scenes.LoadCount;
        game.Play("key tap R", "wait 5", "expect scene 3", "expect inactive \"PauseDialoge\"");
        Assert.Equal(loads + 1, game.Rt.Scenes.LoadCount);
        // R was pressed with the game paused, so the fresh level must also come up with its clock
        // running.
        Assert.Equal(1f, game.Rt.Time.TimeScale);
    }

    [Fact]
    public void R_on_the_result_dialog_plays_the_level_again()
    {
        var game = Start(BuildIndex.CareerLevel(0));
        // The message to the camera brings up the result dialog without the level being driven to
        // its end.
        game.Play("wait until active \"ObjectiveOk\" within 3s", "wait 60", "click \"ObjectiveOk\"",
            "send \"Main Camera\" GameOverMessage 2", "wait until active \"GameOverDialoge\" within 2s");
        int loads = game.Rt.Scenes.LoadCount;
        game.Play("key tap Escape", "wait 5", "expect active \"GameOverDialoge\"", "key tap R", "wait 5", "expect inactive \"GameOverDialoge\"");
        Assert.Equal(loads + 1, game.Rt.Scenes.LoadCount);
    }

    [Theory]
    [InlineData(PlatformIds.Editor)]
    [InlineData(PlatformIds.Android)]
    public void Elsewhere_the_keys_click_nothing(int platform)
    {
        var game = Start(BuildIndex.CareerLevel(0), platform);
        // Escape leaves the banner up, so it has to be clicked away before P is tried on a level
        // with nothing over it.
        game.Play("wait until active \"ObjectiveOk\" within 3s", "wait 60", "key tap Escape", "wait 5", "expect active \"ObjectivePanel\"",
            "click \"ObjectiveOk\"", "key tap P", "wait 5", "expect inactive \"PauseDialoge\"");
        var menu = Start(BuildIndex.MainMenu, platform);
        // With the start card clicked away, this is the state in which Escape on the desktop opens
        // the exit question.
        menu.Play("wait 30", "click \"StartOverlay\"", "key tap Escape", "wait 5", "expect inactive \"ExitDialog\"");
    }

    [Fact]
    public void On_the_main_menu_escape_closes_the_open_panel_and_otherwise_asks_to_exit()
    {
        var game = Start(BuildIndex.MainMenu);
        // Each Escape closes what is on top, and only with nothing open does it raise the exit
        // question. After the settings panel closes, the exit question must stay down, or one tap
        // would have done two things.
        game.Play("wait 30",
            "key tap Escape", "wait 3", "expect inactive \"StartOverlay\"", "expect inactive \"ExitDialog\"",
            "key tap Escape", "wait 3", "expect active \"ExitDialog\"",
            "key tap Escape", "wait 3", "expect inactive \"ExitDialog\"",
            "click \"SettingsButton\"", "expect active \"SettingsPanel\"",
            "key tap Escape", "wait 3", "expect inactive \"SettingsPanel\"", "expect inactive \"ExitDialog\"",
            "click \"SettingsButton\"", "click \"SettingsClose\"", "wait 3", "expect inactive \"SettingsPanel\"",
            "expect scene 0");
        Assert.Equal(-1, game.Store.GetInt("Controls", -1)); // closing is not choosing
    }

    [Theory]
    [InlineData(BuildIndex.LevelSelection)]
    [InlineData(BuildIndex.ModeSelection)]
    [InlineData(BuildIndex.VehicleShop)]
    public void Escape_goes_back_to_the_main_menu(int scene)
    {
        var game = Start(scene);
        game.Play("wait 30", "key tap Escape", "wait until scene 0 within 3s");
    }

    [Fact]
    public void On_level_selection_escape_closes_how_to_play_before_it_goes_back()
    {
        var game = Start(BuildIndex.LevelSelection);
        // Still being on scene 2 after the first Escape shows that it closed the help page only;
        // the second leaves for the menu.
        game.Play("wait 30", "click \"HelpButton\"", "wait 30", "key tap Escape", "wait 30", "expect scene 2", "key tap Escape", "wait until scene 0 within 3s");
    }

    [Fact]
    public void The_pause_dialogs_recover_button_resumes_and_puts_the_tractor_back_on_its_trail()
    {
        var game = Start(BuildIndex.CareerLevel(0));
        game.Play("wait until active \"ObjectiveOk\" within 3s", "wait 60", "click \"ObjectiveOk\"", "press \"Race\"", "wait 5s", "release \"Race\"", "wait 4s");
        var tractor = game.Rt.Scenes.Find("Tractor")!.Transform;
        // Taken after the drive and the roll-out, so the distance below measures the recovery
        // alone.
        var before = tractor.Position;
        game.Play("click \"PauseButton\"", "click \"RecoverButton\"", "wait 3", "expect inactive \"PauseDialoge\"");
        Assert.Equal(1f, game.Rt.Time.TimeScale);
        float back = System.Numerics.Vector3.Distance(before, tractor.Position);
        // The lower bound proves the tractor was moved at all, the upper one that it was set down
        // close behind where it stood.
        Assert.InRange(back, 2.5f, 5f);
        // An up vector with Y above 0.99 leans less than about 8 degrees from upright.
        Assert.True(tractor.Up.Y > 0.99f);
    }
}
