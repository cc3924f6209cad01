/*
 * Turns two on-screen steering wheels with simulated touches, mouse and axis input, and checks
 * their layout, angle, drawing and effect on the vehicle. The SteeringWheelTests constructor
 * builds a car and runs a frame so that the wheel has its rectangles before a touch is aimed at
 * it. Slide and Lift then move the finger frame by frame, and the tests read Total, which is
 * positive for clockwise and reaches the vehicle divided by 270. The second class covers
 * RotationCarController, which turns in a similar way but leaves the vehicle's steer alone. The
 * level flags are static, so set-up puts them back through Driving.
 */
using System.Numerics;
using Furrow.Engine.Core;
using Furrow.Engine.Gui;
using Furrow.Game.Controls;
using Furrow.Game.Level;
using static Furrow.Game.Tests.Controls.ControlsFixture;

namespace Furrow.Game.Tests.Controls;

public class SteeringWheelTests
{
    private readonly Runtime _rt;
    private readonly Car _car;

    public SteeringWheelTests() : this(800, 480) { }

    /// <summary>
    /// Lets a test build a second, complete scene on another screen size; the test runner uses the
    /// public constructor.
    /// </summary>
    private SteeringWheelTests(int width, int height)
    {
        Driving();
        _rt = NewRuntime(width: width, height: height);
        _car = AddCar(_rt);
        _rt.Frames();
    }

    private Rotation Wheel => _car.Wheel;
    /// <summary>
    /// In screen coordinates, where y runs upwards, as touches use. SteeringRect is in GUI
    /// coordinates, where y runs downwards.
    /// </summary>
    private Vector2 Centre => Wheel.WheelCentreScreen;

    /// <summary>Puts finger 0 down at the first angle and slides it through the others, one frame each. The
    /// wheel measures one sample late, so a last slide along the final direction lets the final step count.</summary>
    private void Slide(params float[] degrees)
    {
        // At least one angle is required, since the first and the last are both read.
        var device = _rt.Input.Device;
        device.SetTouch(0, Around(Centre, degrees[0]));
        _rt.Frames();
        for (int i = 1; i < degrees.Length; i++)
        {
            device.SetTouch(0, Around(Centre, degrees[i]));
            _rt.Frames();
        }
        // Going from radius 50 to 40 moves the finger without changing its angle, so this extra
        // drag adds 0 of its own and just lets the previous step be counted.
        device.SetTouch(0, Around(Centre, degrees[^1], radius: 40));
        _rt.Frames();
    }

    private void Lift()
    {
        _rt.Input.Device.ReleaseTouch(0);
        _rt.Frames();
    }

    [Fact]
    public void Start_up_places_both_rectangles_from_the_steering_texture_on_the_reference_screen()
    {
        Assert.Equal(new Rect(52, 300, 256 - 111, 256 - 111), Wheel.SteeringRect);
        Assert.Equal(new Rect(0, 270, 316, 396), Wheel.SteeringRect2);
        // Converts GUI y to screen y: the drawn wheel is 256 − 111 = 145 across, so its centre
        // lies 72.5 below the top edge at 300, giving 480 − 300 − 72.5 = 107.5.
        Assert.Equal(new Vector2(52 + 72.5f, 480 - 300 - 72.5f), Wheel.WheelCentreScreen);
        Assert.Equal(72.5f, Wheel.WheelRadiusPixels);
    }

    [Fact]
    public void Start_up_scales_sizes_with_the_width_and_subtracts_the_margin_after_scaling()
    {
        // A screen wider than the reference shape, so a size scaled by the wrong axis shows.
        var rt = NewRuntime(width: 1600, height: 720);
        // The width is 2 times the reference and the height 1.5 times. The drawn size is 256 × 2 −
        // 111 = 401; taking the margin off before scaling would give 290.
        var car = AddCar(rt);
        rt.Frames();
        // Both drawn sizes follow the width; the touch area's height follows the height, padded before scaling.
        Assert.Equal(new Rect(104, 450, 512 - 111, 512 - 111), car.Wheel.SteeringRect);
        // Here the padding scales along: 316 × 2 = 632 wide and 396 × 1.5 = 594 high.
        Assert.Equal(new Rect(0, 420, 632, 594), car.Wheel.SteeringRect2);
    }

    // The touch rectangle on the reference screen is x 0..316, GUI y 270..666 (screen y 210 down to −186).
    [Theory]
    [InlineData(0f, 100f, true)]         // left edge
    [InlineData(-0.5f, 100f, false)]
    [InlineData(315.5f, 100f, true)]
    [InlineData(316f, 100f, false)]      // right edge
    [InlineData(200f, 210f, true)]       // top edge
    [InlineData(200f, 210.5f, false)]
    [InlineData(200f, -185.5f, true)]
    [InlineData(200f, -186f, false)]     // bottom edge
    public void The_touch_rectangle_takes_its_left_and_top_edges_but_not_its_right_and_bottom(float x, float y, bool grabs)
    {
        _rt.Input.Device.SetTouch(0, new Vector2(x, y));
        _rt.Frames();
        // Angle1 stays 0 until a grab stores the finger's angle. None of the accepted points is
        // level with the wheel's centre at y 107.5, so a grab cannot store 0 here.
        Assert.Equal(grabs, Wheel.Angle1 != 0);
    }

    [Fact]
    public void The_first_drag_after_a_grab_measures_the_grab_point_again_and_adds_nothing()
    {
        var device = _rt.Input.Device;
        device.SetTouch(0, Around(Centre, 150.5f));
        _rt.Frames();
        device.SetTouch(0, Around(Centre, 120.5f));
        _rt.Frames();
        // The finger has already moved 30 degrees, but this drag compared the grab point with
        // itself.
        Assert.Equal(0, Wheel.Total);
        device.SetTouch(0, Around(Centre, 120.5f, radius: 40));
        _rt.Frames();
        // The finger's angle has not changed since the last frame; what is counted now is the
        // earlier move, 150 − 120 = 30.
        Assert.Equal(30, Wheel.Total);
    }

    /// <summary>
    /// A step adds the old angle minus the new one, with fractions dropped: 150.5 to 120.5 gives
    /// 150 − 120 = 30, and −120.5 to −150.5 gives −120 + 150 = 30. Angles of 0.4 and −0.4 both
    /// become 0, which belongs to neither half, so such a step adds nothing.
    /// </summary>
    [Theory]
    [InlineData(150.5f, 120.5f, 30f)]    // clockwise in the upper half
    [InlineData(120.5f, 150.5f, -30f)]   // counter-clockwise in the upper half
    [InlineData(-120.5f, -150.5f, 30f)]  // clockwise in the lower half
    [InlineData(-150.5f, -120.5f, -30f)]
    [InlineData(5.5f, -3.5f, 0f)]        // across the horizontal on the right
    [InlineData(-179.5f, 179.5f, 0f)]    // across the horizontal on the left
    [InlineData(0.4f, 12.3f, 0f)]        // from within a degree of the rightward direction
    [InlineData(-12.3f, -0.4f, 0f)]
    public void A_drag_step_adds_the_whole_degree_change_only_within_one_half_plane(float from, float to, float added)
    {
        Slide(from, to);
        Assert.Equal(added, Wheel.Total);
        // The vehicle gets the angle as a share of 270, so 30 degrees is a steer of about 0.11.
        Assert.Equal(added / 270, _car.Controller.SteerInput);
    }

    [Fact]
    public void A_step_within_the_same_whole_degree_only_moves_the_reference_angle()
    {
        // The first step gives 20 − 30 = −10. The second runs from 30.2 to 30.9, both 30 as whole
        // degrees, so the total and the direction stay while the stored angle moves on to 30.9.
        Slide(20.5f, 30.2f, 30.9f);
        Assert.Equal(-10, Wheel.Total);
        Assert.Equal(-10, Wheel.PrevTotal);
        Assert.False(Wheel.IsClockwise);
        Assert.Equal(30.9f, Wheel.Angle1, 0.01f);
    }

    /// <summary>Records the wheel between its per-frame step and its GUI pass.</summary>
    private sealed class AfterUpdateProbe : Component
    {
        public Rotation? Wheel;
        public readonly List<float> Totals = new();
        /// <summary>
        /// Runs after the wheel's update and before the GUI pass, so it sees the value before
        /// clamping. Reading Total after a frame shows it clamped.
        /// </summary>
        protected override void LateUpdate() => Totals.Add(Wheel!.Total);
    }

    [Fact]
    public void A_step_past_270_drives_the_wheel_to_275_until_the_next_gui_pass_clamps_it()
    {
        Slide(179.5f, 1.5f, -1.5f, -88.5f); // 178 + 0 + 87
        Assert.Equal(265, Wheel.Total);
        var probe = _car.Object.AddComponent<AfterUpdateProbe>();
        probe.Wheel = Wheel;
        // A further 10 degrees from 265 passes the limit of 270. As in Slide, it takes effect one
        // frame later, with the next move along the same direction.
        _rt.Input.Device.SetTouch(0, Around(Centre, -98.5f));
        _rt.Frames();
        _rt.Input.Device.SetTouch(0, Around(Centre, -98.5f, radius: 30));
        _rt.Frames();
        Assert.Equal(275f, probe.Totals[^1]);       // 275 / 270 is written; the vehicle takes it as full right
        Assert.Equal(1f, _car.Controller.SteerInput);
        Assert.Equal(270, Wheel.Total);
        _rt.Input.Device.SetTouch(0, Around(Centre, -98.5f, radius: 20));
        _rt.Frames();
        // With no new turning, the frame starts from the clamped 270, so the overshoot is not
        // carried on.
        Assert.Equal(270f, probe.Totals[^1]);
    }

    [Fact]
    public void Let_go_at_270_the_wheel_springs_back_55_degrees_a_frame_on_an_800_pixel_screen()
    {
        // The steps add 178, 0 and 92, which lands exactly on 270.
        Slide(179.5f, 1.5f, -1.5f, -93.5f);
        Assert.Equal(270, Wheel.Total);
        var seen = new List<float>();
        Lift();
        seen.Add(Wheel.Total);
        for (int i = 0; i < 5; i++) { _rt.Frames(); seen.Add(Wheel.Total); }
        // The first step back is taken in the frame of the release itself. From 50 the wheel stops
        // at 0 instead of swinging to −5, and then rests.
        Assert.Equal([215f, 160f, 105f, 50f, 0f, 0f], seen);
    }

    [Fact]
    public void On_a_1600_pixel_screen_the_spring_back_step_is_110_degrees()
    {
        // A separate scene with its own runtime; the helpers are called on it so that they aim at
        // its larger wheel. Twice the width doubles the step, 270 to 160 to 50 to 0.
        var t = new SteeringWheelTests(1600, 960);
        t.Slide(179.5f, 1.5f, -1.5f, -93.5f);
        Assert.Equal(270, t.Wheel.Total);
        var seen = new List<float>();
        t.Lift();
        seen.Add(t.Wheel.Total);
        for (int i = 0; i < 2; i++) { t._rt.Frames(); seen.Add(t.Wheel.Total); }
        Assert.Equal([160f, 50f, 0f], seen);
    }

    [Fact]
    public void A_new_grab_stops_the_spring_back_where_the_wheel_stands()
    {
        Slide(179.5f, 1.5f, -1.5f, -93.5f);
        Lift();
        _rt.Input.Device.SetTouch(0, Around(Centre, 90.5f));
        _rt.Frames();
        // Lift already took one step, 270 − 55 = 215. The grab takes hold before another step is
        // made, and the resting finger adds nothing afterwards.
        Assert.Equal(215, Wheel.Total);
        _rt.Frames(3);
        Assert.Equal(215, Wheel.Total);
    }

    [Fact]
    public void Touches_outside_the_touch_rectangle_neither_grab_nor_turn_the_wheel()
    {
        var device = _rt.Input.Device;
        // Three positions are needed, because a drag counts one sample late and two would leave
        // the total at 0 even if the wheel had been grabbed.
        device.SetTouch(0, new Vector2(700, 100));
        _rt.Frames();
        device.SetTouch(0, new Vector2(700, 60));
        _rt.Frames();
        device.SetTouch(0, new Vector2(700, 20));
        _rt.Frames();
        Assert.Equal(0, Wheel.Total);
        Assert.Equal(0, Wheel.Angle1);
    }

    [Fact]
    public void Lifting_a_finger_other_than_the_tracked_one_does_not_let_go_of_the_wheel()
    {
        Slide(150.5f, 120.5f);
        var device = _rt.Input.Device;
        // Finger 0 still holds the wheel at index 0, so this finger takes index 1 and its release
        // does not match the tracked place.
        device.SetTouch(1, new Vector2(700, 100));
        _rt.Frames();
        device.ReleaseTouch(1);
        _rt.Frames(3);
        Assert.False(Wheel.IsMouseUp);
        Assert.Equal(30, Wheel.Total);
    }

    [Fact]
    public void The_tracked_finger_is_a_place_in_the_touch_list_so_a_later_finger_can_take_it_over()
    {
        var device = _rt.Input.Device;
        device.SetTouch(5, new Vector2(700, 100)); // index 0
        _rt.Frames();
        device.SetTouch(0, Around(Centre, 150.5f)); // index 1: grabs the wheel
        _rt.Frames();
        device.SetTouch(0, Around(Centre, 120.5f));
        _rt.Frames();
        device.SetTouch(0, Around(Centre, 120.5f, radius: 40));
        _rt.Frames();
        Assert.Equal(30, Wheel.Total);
        Assert.Equal(1, Wheel.SteeringTouchPoint);

        // Once finger 5 is gone, finger 0 moves down to index 0 while the wheel goes on tracking
        // index 1. That leaves the tracked place open to the next finger.
        device.ReleaseTouch(5); // ends at index 0: not the tracked one
        _rt.Frames(2);
        Assert.Equal(30, Wheel.Total);
        device.SetTouch(6, new Vector2(700, 100)); // now index 1
        _rt.Frames();
        device.ReleaseTouch(6); // ends at index 1: lets go of the wheel although finger 0 still holds it
        _rt.Frames();
        Assert.Equal(0, Wheel.Total); // 30 − 55 stops at 0
    }

    [Fact]
    public void Pause_freezes_the_wheel_against_touches_and_spring_back_but_the_steer_is_still_written()
    {
        Slide(150.5f, 120.5f);
        // Paused before the finger lifts, so the release happens during the pause and the wheel
        // must not react to it yet.
        Wheel.Pause(true);
        Lift();
        _rt.Frames(3);
        Assert.Equal(30, Wheel.Total);
        // Clearing the steer by hand shows that the paused wheel writes it again in the next
        // frame.
        _car.Controller.SteerInput = 0;
        _rt.Frames();
        Assert.Equal(30f / 270, _car.Controller.SteerInput);
        Wheel.Pause(false);
        _rt.Frames();
        // The spring-back comes after the pause ends: 30 is less than one step of 55, so a single
        // frame brings it to 0.
        Assert.Equal(0, Wheel.Total);
    }

    [Fact]
    public void A_disabled_wheel_is_neither_run_nor_drawn_and_the_vehicle_keeps_the_last_steer()
    {
        Slide(150.5f, 120.5f);
        // Unlike a paused wheel, a disabled one writes nothing, so the steer of 30 / 270 is left
        // over from the last frame in which it ran.
        Wheel.Enabled = false;
        Lift();
        _rt.Frames(3);
        Assert.Equal(30f / 270, _car.Controller.SteerInput);
        Assert.Empty(_rt.Gui.Commands);
    }

    /// <summary>
    /// The first row is the one state that draws the wheel; each other row changes a single flag,
    /// so each condition is tested by itself.
    /// </summary>
    [Theory]
    [InlineData(false, false, true, true)]
    [InlineData(true, false, true, false)]
    [InlineData(false, true, true, false)]
    [InlineData(false, false, false, false)]
    public void The_wheel_is_drawn_only_while_the_level_runs_and_shows_the_steering(bool over, bool paused, bool show, bool drawn)
    {
        Slide(150.5f, 120.5f);
        GameController.IsGameOver = over;
        GameController.IsGamePaused = paused;
        GameController.showSteering = show;
        _rt.Frames();
        if (!drawn) { Assert.Empty(_rt.Gui.Commands); return; }
        var cmd = Assert.Single(_rt.Gui.Commands);
        Assert.Equal(2, cmd.Depth);
        Assert.Equal(Color.White, cmd.Color);
        Assert.Equal(Wheel.SteeringRect, cmd.Rect);
        Assert.Same(Wheel.texture_steering, cmd.Texture);
        var centreGui = Wheel.SteeringRect.Center;
        // The drawn rotation equals Total, here 30 degrees, about the middle of the wheel. With
        // GUI y running downwards, a positive angle turns clockwise on screen.
        var expected = Matrix3x2.CreateRotation(30 * MathF.PI / 180, centreGui);
        Assert.Equal(expected, cmd.Matrix);
        // Clockwise on screen: the top of the wheel moves right.
        var top = Vector2.Transform(centreGui - new Vector2(0, 50), cmd.Matrix);
        // The point 50 above the centre moves right by 50 × sin 30° = 25.
        Assert.True(top.X > centreGui.X);
    }

    [Fact]
    public void The_steering_texture_replaces_whatever_the_scene_gave_the_wheel()
    {
        Assert.Same(_rt.Resources.Load<Engine.Rendering.Texture>("steering"), Wheel.texture_steering);
    }

    [Fact]
    public void On_the_editor_hosts_the_horizontal_axis_turns_15_degrees_a_frame_and_a_press_anywhere_grabs()
    {
        var rt = NewRuntime(platform: PlatformIds.Editor);
        var car = AddCar(rt);
        rt.Frames();
        rt.Input.Device.SetAxisOverride("Horizontal", 1);
        rt.Frames(2);
        // Two frames at full axis give 2 × 15 = 30; the half axis the other way then takes off
        // 7.5, leaving 22.5.
        Assert.Equal(30, car.Wheel.Total);
        rt.Input.Device.SetAxisOverride("Horizontal", -0.5f);
        rt.Frames();
        Assert.Equal(22.5f, car.Wheel.Total);
        rt.Input.Device.SetAxisOverride("Horizontal", 0);
        rt.Frames(3);
        Assert.Equal(22.5f, car.Wheel.Total); // the keys leave it where it stands

        // A press far from the wheel still grabs it; the release lets it spring back.
        rt.Input.Device.SetMousePosition(new Vector2(700, 400));
        rt.Input.Device.SetMouseButton(true);
        rt.Frames();
        Assert.False(car.Wheel.IsMouseUp);
        rt.Input.Device.SetMouseButton(false);
        rt.Frames();
        // The release frame already takes a step back, and 22.5 is smaller than that step, so the
        // wheel stops at 0.
        Assert.Equal(0, car.Wheel.Total);
    }
}

public class UnconnectedWheelTests
{
    [Fact]
    public void A_second_wheel_turned_to_270_changes_nothing_in_any_vehicle_and_is_drawn_whatever_the_level_does()
    {
        Driving();
        var rt = NewRuntime();
        var car = AddCar(rt);
        // With the first wheel off, the steer and the draw commands checked below can come from
        // the second wheel alone.
        car.Wheel.Enabled = false;
        var other = car.Object.AddComponent<RotationCarController>();
        rt.Frames();
        Assert.Equal(new Rect(62, 240, 256 - 55, 256 - 55), other.SteeringRect);

        // The second wheel is 256 − 55 = 201 across, so its centre is 100.5 in from each edge,
        // with y turned from GUI to screen direction.
        var c = new Vector2(62 + 100.5f, 480 - 240 - 100.5f);
        var device = rt.Input.Device;
        foreach (var deg in new[] { 179.5f, 1.5f, -1.5f, -93.5f })
        {
            device.SetTouch(0, Around(c, deg));
            rt.Frames();
        }
        // Same angle at a smaller radius, so that the last step is counted: 178 + 0 + 92 = 270.
        device.SetTouch(0, Around(c, -93.5f, 40));
        rt.Frames();
        Assert.Equal(270, other.Total);
        Assert.Equal(0, car.Controller.SteerInput);

        // This flag hides the first kind of wheel. The second still springs back, 270 − 14 = 256,
        // and still issues its draw command.
        GameController.IsGamePaused = true;
        device.ReleaseTouch(0);
        rt.Frames();
        Assert.Equal(256, other.Total); // springs back 14 a frame
        Assert.Single(rt.Gui.Commands);
        // The flag is static, so it is cleared again before other code reads it.
        GameController.IsGamePaused = false;
    }

    [Fact]
    public void On_the_editor_hosts_the_second_wheel_turns_8_degrees_a_frame_from_the_horizontal_axis()
    {
        Driving();
        var rt = NewRuntime(platform: PlatformIds.EditorAlt);
        // The object carries no vehicle, so the wheel has to turn by itself: 2 × 8 = 16, then half
        // an axis back takes off 4.
        var other = rt.CreateObject("Wheel").AddComponent<RotationCarController>();
        rt.Frames();
        rt.Input.Device.SetAxisOverride("Horizontal", 1);
        rt.Frames(2);
        Assert.Equal(16, other.Total);
        rt.Input.Device.SetAxisOverride("Horizontal", -0.5f);
        rt.Frames();
        Assert.Equal(12, other.Total);
    }
}
