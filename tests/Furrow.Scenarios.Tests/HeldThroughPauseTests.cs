/*
 * Plays scenes headless with an input held across a pause and checks that it still acts after the
 * resume. Each test gets a running game from Start, feeds it script lines through Play, and then
 * reads the tractor's speed, the wheel's turn or the farmer's position. Successive Play calls act
 * on the same game, so a key put down in one call stays down in the next until a line lets it go.
 */
using System.Numerics;
using Furrow.Engine.Vehicles;
using Furrow.Game.Scenes;

namespace Furrow.Scenarios.Tests;

/// <summary>A key or a finger held through the pause dialog drives, steers and walks as soon as play resumes,
/// and a key pressed in the very frame of the resume counts; the keys come in as a script's (or a player's)
/// keys on the desktop id, through the same translation the window uses.</summary>
public class HeldThroughPauseTests
{
    private static GameScene Start(int scene)
    {
        // The wheel chosen, so the steering key's test can read the wheel's turn.
        var game = new GameScene(scene, s => s.SetInt("Controls", 1));
        // The banner has to be dismissed first, as the world stands still behind it; the last wait
        // lets play get going before a test sends its own input.
        game.Play("wait until active \"ObjectiveOk\" within 3s", "wait 60", "click \"ObjectiveOk\"", "wait 10");
        return game;
    }

    /// <summary>
    /// Only for scenes where the player is already driving: with no driven vehicle this throws.
    /// </summary>
    private static float Speed(GameScene game) => game.Rt.PlayerControls!.DrivenVehicle!.GetComponent<VehicleController>()!.ForwardSpeed;

    /// <summary>
    /// No row releases its input, and each ends with the game resumed. Lines with no wait between
    /// them share a frame, which is how the third row puts Up and the resuming P together. The
    /// first string only labels a failure.
    /// </summary>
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
        var game = Start(BuildIndex.CareerLevel(0));
        game.Play(lines);
        // Checking the dialog first keeps a resume that failed from passing for a dead pedal.
        game.Play("expect inactive \"PauseDialoge\"", "wait 3s");
        Assert.True(Speed(game) > 3f, $"{how}: {Speed(game):0.00} m/s three seconds after the resume");
    }

    [Fact]
    public void The_steering_key_held_through_a_pause_turns_the_wheel_once_play_resumes()
    {
        var game = Start(BuildIndex.CareerLevel(0));
        game.Play("key down RightArrow", "wait 10", "key tap P", "wait 30", "key tap P", "wait 30");
        Assert.True(game.Rt.PlayerControls!.TryGetWheel(out _, out _, out var turn) && turn > 60f, $"the wheel stands at {turn}");
        game.Play("key up RightArrow", "wait 30");
        // Exactly zero: thirty frames after the release the wheel must be fully back, not merely
        // returning.
        Assert.True(game.Rt.PlayerControls!.TryGetWheel(out _, out _, out turn) && turn == 0f, $"let go, the wheel stands at {turn}");
    }

    [Theory]
    [InlineData("the walking key")]
    [InlineData("a finger on the stick")]
    public void The_walking_stick_held_through_a_pause_walks_once_play_resumes(string how)
    {
        var game = Start(BuildIndex.FreeDrive);
        var farmer = game.Rt.Scenes.Find("Farmer")!.Transform;
        if (how == "the walking key") game.Play("key down UpArrow", "wait 10");
        else
        {
            var stick = game.Rt.Ui.ScreenPointOf(game.Rt.Scenes.Find("Joystick")!)!.Value;
            game.Rt.Input.Device.SetTouch(20, stick);
            game.Play("wait 2");
            // The same touch id makes this a drag of the finger already on the stick, 60 pixels
            // from where it landed; it is never lifted.
            game.Rt.Input.Device.SetTouch(20, stick + new Vector2(0, 60));
            game.Play("wait 10");
        }
        game.Play("key tap P", "wait 20", "expect active \"PauseDialoge\"", "key tap P", "wait 5");
        // Measured from after the resume, so steps taken before the pause don't count.
        var from = farmer.Position;
        game.Play("wait 1s");
        float walked = Vector3.Distance(from, farmer.Position);
        Assert.True(walked > 1f, $"{how}: the farmer walked {walked:0.00} m in the second after the resume");
    }
}
