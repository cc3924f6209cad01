using Furrow.Engine.Core;
using Furrow.Engine.Input;
using Furrow.Engine.Vehicles;
using Furrow.Game.Scenes;

namespace Furrow.Scenarios.Tests;

/// <summary>The settings' control scheme as the levels use it: the wheel, or left and right steering buttons.</summary>
public class SteeringButtonsTests
{
    private static GameScene Level(int? controls, int platform = PlatformIds.Desktop)
    {
        var game = new GameScene(BuildIndex.CareerLevel(0), store => { if (controls.HasValue) store.SetInt("Controls", controls.Value); }, platform: platform);
        game.Play("wait until active \"ObjectiveOk\" within 3s", "wait 80", "click \"ObjectiveOk\"", "wait 10");
        return game;
    }

    private static void Touch(GameScene game, string button, bool down)
    {
        if (down) game.Rt.Input.Device.SetTouch(7, game.Rt.Ui.ScreenPointOf(game.Rt.Scenes.Find(button)!)!.Value);
        else game.Rt.Input.Device.ReleaseTouch(7);
    }

    private static float Steer(GameScene game) => game.Rt.Scenes.Find("Tractor")!.GetComponent<VehicleController>()!.SteerInput;

    [Theory]
    [InlineData(null, false)]
    [InlineData(1, true)]
    [InlineData(0, false)]
    public void The_level_shows_what_the_settings_show_ticked(int? controls, bool wheel)
    {
        var game = Level(controls);
        Assert.Equal(wheel, game.Rt.PlayerControls!.TryGetWheel(out _, out _, out _));
        Assert.Equal(!wheel, game.Rt.Scenes.Find("SteerLeft") is { ActiveInHierarchy: true });
        Assert.Equal(!wheel, game.Rt.Scenes.Find("SteerRight") is { ActiveInHierarchy: true });
    }

    /// <summary>The editor hosts steer by the keys and hold the pedals with their one mouse, which could not
    /// hold a steering button as well: they keep the wheel whatever the settings say.</summary>
    [Theory]
    [InlineData(PlatformIds.Editor)]
    [InlineData(PlatformIds.EditorAlt)]
    public void The_editor_hosts_keep_the_wheel_with_buttons_chosen(int platform)
    {
        var game = Level(0, platform);
        Assert.True(game.Rt.PlayerControls!.TryGetWheel(out _, out _, out _));
        Assert.Null(game.Rt.Scenes.Find("SteerLeft"));
    }

    [Fact]
    public void A_held_steering_button_turns_the_steer_at_a_rate_and_letting_go_springs_it_back()
    {
        var game = Level(0);
        Touch(game, "SteerRight", true);
        game.Frames(30);
        Assert.InRange(Steer(game), 0.5f, 0.65f); // 320 degrees a second for half a second, of 270
        game.Frames(60);
        Assert.Equal(1f, Steer(game));
        Touch(game, "SteerRight", false);
        game.Frames(10);
        Assert.Equal(0f, Steer(game));
        Touch(game, "SteerLeft", true);
        game.Frames(15);
        Assert.InRange(Steer(game), -0.35f, -0.2f);
        Touch(game, "SteerLeft", false);
        // a touch where the wheel would be turns nothing
        game.Play("wait 10", "touch began 5 124 107", "touch moved 5 180 160", "touch moved 5 200 110", "touch ended 5 200 110", "wait 2");
        Assert.Equal(0f, Steer(game));
        // the buttons go with the driving controls behind the pause dialog
        game.Play("click \"PauseButton\"", "expect inactive \"SteerLeft\"", "click \"ResumeButton\"", "expect active \"SteerLeft\"");
    }

    [Fact]
    public void The_steering_keys_hold_the_buttons_as_a_finger_would()
    {
        var game = Level(0);
        var keys = new KeyFingers(1, 2);
        for (int i = 0; i < 30; i++) { keys.Apply(game.Rt, game.Rt.PlayerControls, new HeldKeys { SteerLeft = true, Accelerate = true }, 1f / 60); game.Frames(1); }
        Assert.InRange(Steer(game), -0.65f, -0.5f);
        for (int i = 0; i < 10; i++) { keys.Apply(game.Rt, game.Rt.PlayerControls, new HeldKeys { Accelerate = true }, 1f / 60); game.Frames(1); }
        Assert.Equal(0f, Steer(game));
        Assert.True(game.Rt.Scenes.Find("Tractor")!.GetComponent<VehicleController>()!.ForwardSpeed > 0.5f);
    }
}
