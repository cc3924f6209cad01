/*
 * Drives a career level's steering wheel with held keys and reads back its turn in degrees. The
 * nested Level loads the scene, clears the objective dialog and feeds the keys through KeyFingers
 * before each frame. One test checks the turning rate at several frame rates, the other that the
 * wheel returns to zero whichever key went down first.
 */
using Furrow.Engine.Core;
using Furrow.Engine.Hosting;
using Furrow.Engine.Input;
using Furrow.Engine.Storage;
using Furrow.Game.Scenes;

namespace Furrow.Scenarios.Tests;

/// <summary>The steering keys on level 1's wheel, as the window host turns them into a finger.</summary>
public class SteeringKeysTests
{
    private sealed class Level : GameScene
    {
        private readonly KeyFingers _keys = new(1, 2);
        private readonly double _dt;

        /// <summary>
        /// "Controls" set to 1 selects the wheel, which Turn depends on.
        /// </summary>
        public Level(int fps) : base(BuildIndex.CareerLevel(0), s => s.SetInt("Controls", 1), fps: fps)
        {
            _dt = 1.0 / fps;
            Play("wait until active \"ObjectiveOk\" within 3s", "wait 1s", "click \"ObjectiveOk\"", "wait 10");
        }

        /// <summary>
        /// NaN stands for no wheel and fails every range, equality and greater-than check made on
        /// it.
        /// </summary>
        public float Turn => Rt.PlayerControls!.TryGetWheel(out _, out _, out var turn) ? turn : float.NaN;

        public void Hold(HeldKeys keys, float seconds)
        {
            // Rounds to whole frames: 0.2 s at 144 fps is 28.8 frames, run as 29.
            for (int i = 0; i < (int)Math.Round(seconds / _dt); i++)
            {
                _keys.Apply(Rt, Rt.PlayerControls, keys, (float)_dt);
                Rt.Frame(_dt);
            }
        }
    }

    [Theory]
    [InlineData(30)]
    [InlineData(60)]
    [InlineData(144)]
    public void A_held_key_turns_the_wheel_at_the_same_rate_at_any_frame_rate(int fps)
    {
        var level = new Level(fps);
        level.Hold(new HeldKeys { SteerRight = true }, 0.5f);
        // 320 degrees a second of finger travel, less the frame or two before the wheel follows it
        Assert.InRange(level.Turn, 120f, 165f);
        level.Hold(new HeldKeys { SteerLeft = true }, 0.25f);
        // About 160 degrees right less 80 back leaves roughly 80.
        Assert.InRange(level.Turn, 55f, 95f);
        level.Hold(default, 0.2f);
        Assert.Equal(0f, level.Turn);
    }

    public static TheoryData<string> Orders() => new() { "space first", "accelerator first", "steer first" };

    [Theory]
    [MemberData(nameof(Orders))]
    public void Letting_go_of_the_steering_key_springs_the_wheel_back_whatever_else_is_held(string order)
    {
        var level = new Level(60);
        var keys = new HeldKeys();
        // Each case holds its first key alone for 0.1 s, so the keys go down in a different order.
        switch (order)
        {
            case "space first": keys.Handbrake = true; level.Hold(keys, 0.1f); keys.Accelerate = true; break;
            case "accelerator first": keys.Accelerate = true; level.Hold(keys, 0.1f); keys.Handbrake = true; break;
            default: keys.SteerRight = true; level.Hold(keys, 0.1f); keys.Handbrake = true; keys.Accelerate = true; break;
        }
        level.Hold(keys, 0.1f);
        keys.SteerRight = true;
        level.Hold(keys, 0.4f);
        // 0.4 s at 320 degrees a second is 128, so 60 leaves ample room.
        Assert.True(level.Turn > 60f, $"the wheel only turned to {level.Turn}");

        // The accelerator comes up first (its finger lifts ahead of the steering one), then the steering key;
        // Space stays down.
        keys.Accelerate = false;
        level.Hold(keys, 0.1f);
        keys.SteerRight = false;
        level.Hold(keys, 0.2f);
        Assert.Equal(0f, level.Turn);
    }
}
