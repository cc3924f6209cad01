using Furrow.Engine.Core;
using Furrow.Engine.Hosting;
using Furrow.Engine.Storage;
using Furrow.Game.Scenes;

namespace Furrow.Scenarios.Tests;

/// <summary>Escape, P and R on the desktop click the screens' own buttons; the editor hosts keep the keys to themselves.</summary>
public class DesktopKeysTests
{
    private static Runtime Start(int scene, int platform = PlatformIds.Desktop)
    {
        var store = new MemoryStore();
        store.SetInt("Privacy-Link", 1);
        store.SetInt("levels", 3);
        var rt = new Runtime(new RuntimeOptions { Store = store, ThrowOnError = true, Platform = platform });
        GameSetup.Install(rt);
        rt.Scenes.LoadImmediately(scene);
        rt.Frame(1.0 / 60);
        return rt;
    }

    private static void Play(Runtime rt, params string[] lines)
    {
        var runner = new ScriptRunner("test", lines, 60, TextWriter.Null);
        while (runner.BeforeFrame(rt))
        {
            rt.Frame(1.0 / 60);
            runner.AfterFrame();
        }
        Assert.Null(runner.Error);
        Assert.Null(runner.Failure);
    }

    [Fact]
    public void In_a_level_escape_dismisses_the_banner_then_pauses_and_resumes_p_pauses_and_resumes_and_r_restarts()
    {
        var rt = Start(BuildIndex.CareerLevel(0));
        Play(rt,
            "wait until active \"ObjectiveOk\" within 3s", "wait 60",
            "key tap Escape", "wait 5", "expect inactive \"ObjectivePanel\"", "expect inactive \"PauseDialoge\"",
            "key tap Escape", "wait 5", "expect active \"PauseDialoge\"",
            "key tap Escape", "wait 5", "expect inactive \"PauseDialoge\"",
            "key tap P", "wait 5", "expect active \"PauseDialoge\"",
            "key tap P", "wait 5", "expect inactive \"PauseDialoge\"");
        // a second P resumes the clock too, not only the dialog
        Assert.Equal(1f, rt.Time.TimeScale);
        Play(rt, "key tap P", "wait 5", "expect active \"PauseDialoge\"");
        int loads = rt.Scenes.LoadCount;
        Play(rt, "key tap R", "wait 5", "expect scene 3", "expect inactive \"PauseDialoge\"");
        Assert.Equal(loads + 1, rt.Scenes.LoadCount);
        Assert.Equal(1f, rt.Time.TimeScale);
    }

    [Fact]
    public void R_on_the_result_dialog_plays_the_level_again()
    {
        var rt = Start(BuildIndex.CareerLevel(0));
        Play(rt, "wait until active \"ObjectiveOk\" within 3s", "wait 60", "click \"ObjectiveOk\"",
            "send \"Main Camera\" GameOverMessage 2", "wait until active \"GameOverDialoge\" within 2s");
        int loads = rt.Scenes.LoadCount;
        Play(rt, "key tap Escape", "wait 5", "expect active \"GameOverDialoge\"", "key tap R", "wait 5", "expect inactive \"GameOverDialoge\"");
        Assert.Equal(loads + 1, rt.Scenes.LoadCount);
    }

    [Theory]
    [InlineData(PlatformIds.Editor)]
    [InlineData(PlatformIds.Android)]
    public void Elsewhere_the_keys_click_nothing(int platform)
    {
        var rt = Start(BuildIndex.CareerLevel(0), platform);
        Play(rt, "wait until active \"ObjectiveOk\" within 3s", "wait 60", "key tap Escape", "wait 5", "expect active \"ObjectivePanel\"",
            "click \"ObjectiveOk\"", "key tap P", "wait 5", "expect inactive \"PauseDialoge\"");
        var menu = Start(BuildIndex.MainMenu, platform);
        Play(menu, "wait 30", "click \"StartOverlay\"", "key tap Escape", "wait 5", "expect inactive \"ExitDialog\"");
    }

    [Fact]
    public void On_the_main_menu_escape_closes_the_open_panel_and_otherwise_asks_to_exit()
    {
        var rt = Start(BuildIndex.MainMenu);
        Play(rt, "wait 30",
            "key tap Escape", "wait 3", "expect inactive \"StartOverlay\"", "expect inactive \"ExitDialog\"",
            "key tap Escape", "wait 3", "expect active \"ExitDialog\"",
            "key tap Escape", "wait 3", "expect inactive \"ExitDialog\"",
            "click \"SettingsButton\"", "expect active \"SettingsPanel\"",
            "key tap Escape", "wait 3", "expect inactive \"SettingsPanel\"", "expect inactive \"ExitDialog\"",
            "click \"SettingsButton\"", "click \"SettingsClose\"", "wait 3", "expect inactive \"SettingsPanel\"",
            "expect scene 0");
        Assert.Equal(-1, rt.Store.GetInt("Controls", -1)); // closing is not choosing
    }

    [Theory]
    [InlineData(BuildIndex.LevelSelection)]
    [InlineData(BuildIndex.ModeSelection)]
    [InlineData(BuildIndex.VehicleShop)]
    public void Escape_goes_back_to_the_main_menu(int scene)
    {
        var rt = Start(scene);
        Play(rt, "wait 30", "key tap Escape", "wait until scene 0 within 3s");
    }

    [Fact]
    public void On_level_selection_escape_closes_how_to_play_before_it_goes_back()
    {
        var rt = Start(BuildIndex.LevelSelection);
        Play(rt, "wait 30", "click \"HelpButton\"", "wait 30", "key tap Escape", "wait 30", "expect scene 2", "key tap Escape", "wait until scene 0 within 3s");
    }

    [Fact]
    public void The_pause_dialogs_recover_button_resumes_and_puts_the_tractor_back_on_its_trail()
    {
        var rt = Start(BuildIndex.CareerLevel(0));
        Play(rt, "wait until active \"ObjectiveOk\" within 3s", "wait 60", "click \"ObjectiveOk\"", "press \"Race\"", "wait 5s", "release \"Race\"", "wait 4s");
        var tractor = rt.Scenes.Find("Tractor")!.Transform;
        var before = tractor.Position;
        Play(rt, "click \"PauseButton\"", "click \"RecoverButton\"", "wait 3", "expect inactive \"PauseDialoge\"");
        Assert.Equal(1f, rt.Time.TimeScale);
        float back = System.Numerics.Vector3.Distance(before, tractor.Position);
        Assert.InRange(back, 2.5f, 5f);
        Assert.True(tractor.Up.Y > 0.99f);
    }
}
