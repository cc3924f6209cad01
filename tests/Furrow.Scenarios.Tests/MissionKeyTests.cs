using Furrow.Engine.Core;
using Furrow.Game.Scenes;

namespace Furrow.Scenarios.Tests;

/// <summary>The mission buttons by key on the desktop: E presses the mission button on screen, F gets in and out (so
/// does E while no mission button is up), and each wears a key cap naming its key; a pad's Y is the mission key.</summary>
public class MissionKeyTests
{
    private static GameScene Start(int scene, int platform = PlatformIds.Desktop)
    {
        var game = new GameScene(scene, platform: platform);
        game.Play("wait until active \"ObjectiveOk\" within 3s", "wait 62", "click \"ObjectiveOk\"", "wait 10");
        return game;
    }

    [Theory]
    [InlineData("key tap E")]
    [InlineData("pad button Y tap")]
    public void The_mission_key_presses_the_mission_button_on_screen(string press)
    {
        var game = Start(BuildIndex.CareerLevel(0));
        game.Play("expect active \"PlowButton\"", "expect text \"PlowButtonKeyCapText\" \"E\"", press, "wait 3", "expect inactive \"PlowButton\"");
    }

    [Fact]
    public void F_gets_in_and_out_and_E_does_while_no_mission_button_is_up()
    {
        var game = Start(BuildIndex.FreeDrive);
        game.Play("walk to \"Tractor\" within 30s", "wait until active \"RideButton\" within 3s", "expect text \"RideButtonKeyCapText\" \"F\"",
            "key tap F", "wait 5", "expect active \"LeaveButton\"", "expect inactive \"Farmer\"",
            "key tap E", "wait 5", "expect active \"Farmer\"");
    }

    [Fact]
    public void Off_the_desktop_the_buttons_wear_no_key_cap_and_E_presses_nothing()
    {
        var game = Start(BuildIndex.CareerLevel(0), PlatformIds.Android);
        game.Play("key tap E", "wait 3", "expect active \"PlowButton\"");
        Assert.Null(game.Rt.Scenes.Find("PlowButtonKeyCap"));
    }
}
