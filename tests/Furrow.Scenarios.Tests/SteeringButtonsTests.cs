using Furrow.Engine.Core;
using Furrow.Engine.Hosting;
using Furrow.Engine.Input;
using Furrow.Engine.Storage;
using Furrow.Engine.Vehicles;
using Furrow.Game.Scenes;

namespace Furrow.Scenarios.Tests;

/// <summary>The settings' control scheme as the levels use it: the wheel, or left and right steering buttons.</summary>
public class SteeringButtonsTests
{
    private static Runtime Level(int? controls, int platform = PlatformIds.Desktop)
    {
        var store = new MemoryStore();
        if (controls.HasValue) store.SetInt("Controls", controls.Value);
        var rt = new Runtime(new RuntimeOptions { Store = store, ThrowOnError = true, Platform = platform });
        GameSetup.Install(rt);
        rt.Scenes.LoadImmediately(BuildIndex.CareerLevel(0));
        rt.Frame(1.0 / 60);
        Play(rt, "wait until active \"ObjectiveOk\" within 3s", "wait 80", "click \"ObjectiveOk\"", "wait 10");
        return rt;
    }

    private static void Play(Runtime rt, params string[] lines)
    {
        var runner = new ScriptRunner("test", lines, 60, TextWriter.Null);
        while (runner.BeforeFrame(rt)) { rt.Frame(1.0 / 60); runner.AfterFrame(); }
        Assert.Null(runner.Error);
        Assert.Null(runner.Failure);
    }

    private static void Touch(Runtime rt, string button, bool down)
    {
        if (down) rt.Input.Device.SetTouch(7, rt.Ui.ScreenPointOf(rt.Scenes.Find(button)!)!.Value);
        else rt.Input.Device.ReleaseTouch(7);
    }

    private static void Frames(Runtime rt, int n)
    {
        for (int i = 0; i < n; i++) rt.Frame(1.0 / 60);
    }

    private static float Steer(Runtime rt) => rt.Scenes.Find("Tractor")!.GetComponent<VehicleController>()!.SteerInput;

    [Theory]
    [InlineData(null, true)]
    [InlineData(1, true)]
    [InlineData(0, false)]
    public void The_level_shows_what_the_settings_show_ticked(int? controls, bool wheel)
    {
        var rt = Level(controls);
        Assert.Equal(wheel, rt.PlayerControls!.TryGetWheel(out _, out _, out _));
        Assert.Equal(!wheel, rt.Scenes.Find("SteerLeft") is { ActiveInHierarchy: true });
        Assert.Equal(!wheel, rt.Scenes.Find("SteerRight") is { ActiveInHierarchy: true });
    }

    /// <summary>The editor hosts steer by the keys and hold the pedals with their one mouse, which could not
    /// hold a steering button as well: they keep the wheel whatever the settings say.</summary>
    [Theory]
    [InlineData(PlatformIds.Editor)]
    [InlineData(PlatformIds.EditorAlt)]
    public void The_editor_hosts_keep_the_wheel_with_buttons_chosen(int platform)
    {
        var rt = Level(0, platform);
        Assert.True(rt.PlayerControls!.TryGetWheel(out _, out _, out _));
        Assert.Null(rt.Scenes.Find("SteerLeft"));
    }

    [Fact]
    public void A_held_steering_button_turns_the_steer_at_a_rate_and_letting_go_springs_it_back()
    {
        var rt = Level(0);
        Touch(rt, "SteerRight", true);
        Frames(rt, 30);
        Assert.InRange(Steer(rt), 0.5f, 0.65f); // 320 degrees a second for half a second, of 270
        Frames(rt, 60);
        Assert.Equal(1f, Steer(rt));
        Touch(rt, "SteerRight", false);
        Frames(rt, 10);
        Assert.Equal(0f, Steer(rt));
        Touch(rt, "SteerLeft", true);
        Frames(rt, 15);
        Assert.InRange(Steer(rt), -0.35f, -0.2f);
        Touch(rt, "SteerLeft", false);
        // a touch where the wheel would be turns nothing
        Play(rt, "wait 10", "touch began 5 124 107", "touch moved 5 180 160", "touch moved 5 200 110", "touch ended 5 200 110", "wait 2");
        Assert.Equal(0f, Steer(rt));
        // the buttons go with the driving controls behind the pause dialog
        Play(rt, "click \"PauseButton\"", "expect inactive \"SteerLeft\"", "click \"ResumeButton\"", "expect active \"SteerLeft\"");
    }

    [Fact]
    public void The_steering_keys_hold_the_buttons_as_a_finger_would()
    {
        var rt = Level(0);
        var keys = new KeyFingers(1, 2);
        for (int i = 0; i < 30; i++) { keys.Apply(rt, rt.PlayerControls, new HeldKeys { SteerLeft = true, Accelerate = true }, 1f / 60); rt.Frame(1.0 / 60); }
        Assert.InRange(Steer(rt), -0.65f, -0.5f);
        for (int i = 0; i < 10; i++) { keys.Apply(rt, rt.PlayerControls, new HeldKeys { Accelerate = true }, 1f / 60); rt.Frame(1.0 / 60); }
        Assert.Equal(0f, Steer(rt));
        Assert.True(rt.Scenes.Find("Tractor")!.GetComponent<VehicleController>()!.ForwardSpeed > 0.5f);
    }
}
