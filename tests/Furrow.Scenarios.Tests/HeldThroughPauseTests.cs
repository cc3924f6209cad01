using System.Numerics;
using Furrow.Engine.Core;
using Furrow.Engine.Hosting;
using Furrow.Engine.Storage;
using Furrow.Engine.Vehicles;
using Furrow.Game.Scenes;

namespace Furrow.Scenarios.Tests;

/// <summary>A key or a finger held through the pause dialog drives, steers and walks as soon as play resumes,
/// and a key pressed in the very frame of the resume counts; the keys come in as a script's (or a player's)
/// keys on the desktop id, through the same translation the window uses.</summary>
[Collection("Scripts")]
public class HeldThroughPauseTests
{
    private static Runtime Start(int scene)
    {
        var rt = new Runtime(new RuntimeOptions { Store = new MemoryStore(), ThrowOnError = true, Platform = PlatformIds.Desktop });
        GameSetup.Install(rt);
        rt.Scenes.LoadImmediately(scene);
        rt.Frame(1.0 / 60);
        Play(rt, "wait until active \"ObjectiveOk\" within 3s", "wait 60", "click \"ObjectiveOk\"", "wait 10");
        return rt;
    }

    private static void Play(Runtime rt, params string[] lines)
    {
        var runner = new ScriptRunner("test", lines, 60, TextWriter.Null);
        while (runner.BeforeFrame(rt)) { rt.Frame(1.0 / 60); runner.AfterFrame(); }
        Assert.Null(runner.Error);
        Assert.Null(runner.Failure);
    }

    private static float Speed(Runtime rt) => rt.PlayerControls!.DrivenVehicle!.GetComponent<VehicleController>()!.ForwardSpeed;

    public static TheoryData<string, string[]> Pedals() => new()
    {
        { "Up held before the pause", ["key down UpArrow", "wait 10", "key tap P", "wait 30", "key tap P"] },
        { "Up pressed while paused", ["key tap P", "wait 10", "key down UpArrow", "wait 30", "key tap P"] },
        { "Up pressed in the frame of the resume", ["key tap P", "wait 30", "key down UpArrow", "key tap P"] },
        { "W held through the pause button", ["key down W", "click \"PauseButton\"", "wait 20", "click \"ResumeButton\""] },
        { "the pad's trigger through Start", ["pad axis RightTrigger 1", "wait 10", "pad button Start tap", "wait 30", "expect active \"PauseDialoge\"", "pad button Start tap"] },
        { "a finger on the pedal", ["press \"Race\"", "click \"PauseButton\"", "wait 20", "click \"ResumeButton\""] },
    };

    [Theory]
    [MemberData(nameof(Pedals))]
    public void The_accelerator_held_through_a_pause_drives_once_play_resumes(string how, string[] lines)
    {
        var rt = Start(BuildIndex.CareerLevel(0));
        Play(rt, lines);
        Play(rt, "expect inactive \"PauseDialoge\"", "wait 3s");
        Assert.True(Speed(rt) > 3f, $"{how}: {Speed(rt):0.00} m/s three seconds after the resume");
    }

    [Fact]
    public void The_steering_key_held_through_a_pause_turns_the_wheel_once_play_resumes()
    {
        var rt = Start(BuildIndex.CareerLevel(0));
        Play(rt, "key down RightArrow", "wait 10", "key tap P", "wait 30", "key tap P", "wait 30");
        Assert.True(rt.PlayerControls!.TryGetWheel(out _, out _, out var turn) && turn > 60f, $"the wheel stands at {turn}");
        Play(rt, "key up RightArrow", "wait 30");
        Assert.True(rt.PlayerControls!.TryGetWheel(out _, out _, out turn) && turn == 0f, $"let go, the wheel stands at {turn}");
    }

    [Theory]
    [InlineData("the walking key")]
    [InlineData("a finger on the stick")]
    public void The_walking_stick_held_through_a_pause_walks_once_play_resumes(string how)
    {
        var rt = Start(BuildIndex.FreeDrive);
        var farmer = rt.Scenes.Find("Farmer")!.Transform;
        if (how == "the walking key") Play(rt, "key down UpArrow", "wait 10");
        else
        {
            var stick = rt.Ui.ScreenPointOf(rt.Scenes.Find("Joystick")!)!.Value;
            rt.Input.Device.SetTouch(20, stick);
            Play(rt, "wait 2");
            rt.Input.Device.SetTouch(20, stick + new Vector2(0, 60));
            Play(rt, "wait 10");
        }
        Play(rt, "key tap P", "wait 20", "expect active \"PauseDialoge\"", "key tap P", "wait 5");
        var from = farmer.Position;
        Play(rt, "wait 1s");
        float walked = Vector3.Distance(from, farmer.Position);
        Assert.True(walked > 1f, $"{how}: the farmer walked {walked:0.00} m in the second after the resume");
    }
}
