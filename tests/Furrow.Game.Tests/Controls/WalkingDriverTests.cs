/*
 * Checks the on-foot driver against a simulated joystick, on-screen buttons and keyboard axis.
 * Build makes a flat ground and a character with a mover, two animation clips and the controller;
 * tests then set an input, run a counted number of frames at 60 a second and compare position, yaw
 * or state. The frame counts matter, because a push on the stick is taken in one frame and moves
 * him from the next. GameController.IsGamePaused is static and shared with the level code, so a
 * test that sets it has to put it back.
 */
using System.Numerics;
using Furrow.Engine.Core;
using Furrow.Engine.Physics;
using Furrow.Engine.Rendering;
using Furrow.Game.Controls;
using Furrow.Game.Level;
using static Furrow.Game.Tests.Controls.ControlsFixture;

namespace Furrow.Game.Tests.Controls;

public class WalkingDriverTests
{
    private Runtime _rt = null!;
    private SceneObject _driver = null!;
    private MaxController _max = null!;
    private Animation _anim = null!;

    public WalkingDriverTests() => Build(PlatformIds.Android);

    /// <summary>
    /// Replaces every field with a fresh scene. The constructor has already built one for Android,
    /// and a test needing another platform calls this again before it reads any of them.
    /// </summary>
    private void Build(int platform)
    {
        Driving();
        _rt = NewRuntime(platform);
        var ground = _rt.CreateObject("Ground");
        ground.Transform.Position = new Vector3(0, -0.5f, 0);
        ground.AddComponent<BoxCollider>().Size = new Vector3(400, 1, 400);
        _driver = _rt.CreateObject("Max");
        _driver.Transform.Position = new Vector3(0, 0.1f, 0); // dropped onto the ground in the first frame
        _driver.AddComponent<CharacterMover>();
        _anim = _driver.AddComponent<Animation>();
        _anim.AddClip(new AnimationClip("walk", 1f, loop: true));
        _anim.AddClip(new AnimationClip("idle", 2f, loop: true));
        _max = _driver.AddComponent<MaxController>();
        // The start height of 0.1 is less than the 0.315 he sinks in one frame, so he is on the
        // ground before a test begins.
        _rt.Frames(2);
    }

    private void Stick(float h, float v) => _rt.Input.Device.SetJoystick(new Vector2(h, v));

    private float Yaw => _driver.Transform.EulerAngles.Y;
    private Vector3 At => _driver.Transform.Position;

    [Fact]
    public void Standing_still_he_idles_and_rests_on_the_ground()
    {
        _rt.Frames(10);
        Assert.True(_anim.IsPlaying("idle"));
        Assert.Equal(0f, At.Y, 0.05f);
    }

    [Fact]
    public void He_sinks_at_18_point_9_a_second_until_the_ground_stops_him()
    {
        _driver.Transform.Position = new Vector3(0, 3, 0);
        _rt.Frames();
        // One frame takes 18.9 / 60 = 0.315 off the height, leaving 2.685. At that rate the rest
        // needs nine frames, so the thirty below are ample.
        Assert.Equal(3 - 18.9f / 60, At.Y, 1e-3f);
        _rt.Frames(30);
        Assert.Equal(0f, At.Y, 0.05f);
    }

    [Fact]
    public void The_stick_pushed_to_half_walks_him_forwards_at_1_point_5_a_second_with_the_walk_clip()
    {
        Stick(0, 0.5f);
        _rt.Frames(); // the push is taken; the step comes from the next frame on
        float z0 = At.Z;
        // Sixty frames are one second, so the distance covered equals the speed.
        _rt.Frames(60);
        Assert.Equal(1.5f, At.Z - z0, 0.02f);
        Assert.True(_anim.IsPlaying("walk"));
        Assert.True(_max.Walking);

        Stick(0, -0.5f);
        // The start point is read again only after this frame, which still belongs to the forward
        // walk.
        _rt.Frames();
        z0 = At.Z;
        _rt.Frames(60);
        Assert.Equal(-1.5f, At.Z - z0, 0.02f);
    }

    /// <summary>
    /// The limit is strict on both sides: 0.4 neither starts nor stops the walk, whichever sign it
    /// has. After the push to 0.6, even -0.4 leaves him walking forwards at 1.5, and only 0.39
    /// stops him and zeroes the speed.
    /// </summary>
    [Theory]
    [InlineData(0.4f)]
    [InlineData(-0.4f)]
    public void Exactly_0_point_4_on_the_stick_keeps_the_walking_state_as_it_was(float v)
    {
        Stick(0, v);
        _rt.Frames(3);
        Assert.False(_max.Walking);
        Stick(0, 0.6f);
        _rt.Frames();
        Stick(0, v);
        _rt.Frames(3);
        Assert.True(_max.Walking);
        Assert.Equal(1.5f, _max.Speed);
        Stick(0, 0.39f);
        _rt.Frames();
        Assert.False(_max.Walking);
        Assert.Equal(0f, _max.Speed);
    }

    [Fact]
    public void A_sideways_push_starts_a_turn_only_while_walking_and_the_turn_outlasts_the_walk()
    {
        // Sideways alone for five frames: he is not walking, so no turn starts.
        Stick(0.8f, 0);
        _rt.Frames(5);
        Assert.Equal(0f, Yaw, 1e-3f);

        Stick(0.8f, 0.8f);
        // Turning goes one degree a frame, so ten of the eleven frames make 10 degrees.
        _rt.Frames(11); // walking from the first frame, turning from the second
        Assert.Equal(10f, Yaw, 0.01f);

        Stick(0.8f, 0);
        _rt.Frames(5); // stopped walking, still turning a degree a frame
        Assert.False(_max.Walking);
        Assert.Equal(15f, Yaw, 0.01f);

        Stick(-0.8f, 0); // the other way needs walking again to start
        _rt.Frames(3);
        // Three more frames of the old right turn, from 15 to 18: the opposite push has neither
        // reversed nor ended it.
        Assert.Equal(18f, Yaw, 0.01f);
        // Near the centre the turn is dropped before it is applied, so not even the first of these
        // frames adds a degree.
        Stick(0.2f, 0);
        _rt.Frames(3);
        Assert.Equal(18f, Yaw, 0.01f);
        Assert.False(_max.Right);
    }

    [Fact]
    public void While_the_level_is_paused_he_neither_moves_nor_sinks_but_still_turns_and_animates()
    {
        // Placed well above the ground, so that sinking during the pause would show in the
        // position.
        _driver.Transform.Position = new Vector3(0, 2, 0);
        Stick(0.8f, 0.8f);
        _rt.Frames(2);
        var at = At;
        float yaw = Yaw;
        GameController.IsGamePaused = true;
        _rt.Frames(10);
        Assert.Equal(at, At);
        // Ten paused frames still turn him ten degrees.
        Assert.Equal(yaw + 10f, Yaw, 0.01f);
        Assert.True(_anim.IsPlaying("walk"));
        GameController.IsGamePaused = false;
    }

    [Fact]
    public void A_walk_button_with_the_stick_centred_moves_him_for_one_frame_only()
    {
        _rt.Frames(5);
        float z0 = At.Z;
        _max.walk();
        _rt.Frames();
        // The step is taken before the centred stick clears the walking state, which gives exactly
        // one frame of 1.5 / 60 = 0.025.
        Assert.Equal(1.5f / 60, At.Z - z0, 1e-3f);
        Assert.False(_max.Walking);
        _rt.Frames(5);
        Assert.Equal(1.5f / 60, At.Z - z0, 1e-3f);
    }

    /// <summary>
    /// The opposite order from walking: the centred stick clears the turn first, so a single press
    /// never reaches the yaw.
    /// </summary>
    [Fact]
    public void A_turn_button_with_the_stick_centred_is_cleared_before_it_turns()
    {
        _max.rightTurn();
        _rt.Frames();
        Assert.Equal(0f, Yaw, 1e-3f);
        Assert.False(_max.Right);
    }

    [Fact]
    public void The_button_operations_set_walking_and_turning_as_bound()
    {
        var seen = new List<string>();
        // Packs the whole state into one line after each call, so side effects on the other flags
        // show too.
        void Note(string op) => seen.Add($"{op}: w{(_max.Walking ? 1 : 0)} s{_max.Speed} r{(_max.Right ? 1 : 0)} l{(_max.Left ? 1 : 0)}");
        _max.walk(); Note("walk");
        _max.walkBack(); Note("walkBack");
        _max.rightTurn(); Note("rightTurn");
        _max.leftTurn(); Note("leftTurn");
        // Called while the left turn is on: l0 afterwards shows that ending the right turn ends
        // the left one as well.
        _max.rightOver(); Note("rightOver");
        _max.leftTurn(); _max.leftOver(); Note("leftOver");
        // Idling clears the walking flag but leaves the speed at -1.5, so the speed alone does not
        // tell whether he walks.
        _max.idle(); Note("idle");
        Assert.Equal(
        [
            "walk: w1 s1.5 r0 l0", "walkBack: w1 s-1.5 r0 l0", "rightTurn: w1 s-1.5 r1 l0", "leftTurn: w1 s-1.5 r0 l1",
            "rightOver: w1 s-1.5 r0 l0", "leftOver: w1 s-1.5 r0 l0", "idle: w0 s-1.5 r0 l0",
        ], seen);
    }

    [Theory]
    [InlineData(PlatformIds.Editor, 2.5f)]
    [InlineData(PlatformIds.EditorAlt, 2.5f)]
    [InlineData(PlatformIds.Android, 0f)]
    [InlineData(PlatformIds.Desktop, 0f)]
    public void Only_on_the_editor_hosts_the_keyboard_also_moves_him_along_the_world_axes(int platform, float moved)
    {
        Build(platform);
        // Turned by 90 degrees so that the two kinds of axes differ: a move along his own sideways
        // axis would show in Z, a move along the world axis in X.
        _driver.Transform.Rotation = Transform.Euler(0, 90, 0);
        _rt.Input.Device.SetAxisOverride("Horizontal", 1);
        var x0 = At.X;
        _rt.Frames(60);
        Assert.Equal(moved, At.X - x0, 0.02f);
        Assert.Equal(0f, At.Z, 0.01f);
    }
}
