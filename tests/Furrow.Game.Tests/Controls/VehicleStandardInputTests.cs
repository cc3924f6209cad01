/*
 * Checks how the pedal adapter turns button presses into throttle, brake and handbrake. The first
 * class calls the pure function Choose with chosen speeds and pedal values, so every threshold can
 * be hit exactly. The second builds a car with a rigid body, presses the adapter's buttons, forces
 * a forward speed and reads what arrives at the controller after the frames have run. That path
 * has a delay of one step between measuring a speed and using it, which StepAt covers, so the
 * speed tests go through StepAt instead of reading the controller straight after a press.
 */
using System.Numerics;
using Furrow.Engine.Core;
using Furrow.Engine.Input;
using Furrow.Engine.Physics;
using Furrow.Game.Controls;
using static Furrow.Game.Tests.Controls.ControlsFixture;

namespace Furrow.Game.Tests.Controls;

public class PedalMappingTests
{
    /// <summary>
    /// The bands meet at 0.1 and -0.1, and both limits belong to the standing band. With reverse
    /// held, 0.1001 still brakes while 0.1 already gives throttle -1; with the accelerator held,
    /// -0.1 drives while -0.1001 brakes. A change from a strict to a non-strict comparison fails
    /// one of these rows.
    /// </summary>
    [Theory]
    // fwd, rev, speed -> throttle, brake (continuous mode)
    [InlineData(0f, 0f, 5f, 0f, 0f)]
    [InlineData(0f, 0f, 0f, 0f, 0f)]
    [InlineData(0f, 0f, -5f, 0f, 0f)]
    [InlineData(1f, 0f, 5f, 1f, 0f)]
    [InlineData(1f, 0f, 0.1001f, 1f, 0f)]
    [InlineData(1f, 0f, 0.1f, 1f, 0f)]
    [InlineData(1f, 0f, 0f, 1f, 0f)]
    [InlineData(1f, 0f, -0.1f, 1f, 0f)]
    [InlineData(1f, 0f, -0.1001f, 0f, 1f)]
    [InlineData(1f, 0f, -5f, 0f, 1f)]
    [InlineData(0f, 1f, 5f, 0f, 1f)]
    [InlineData(0f, 1f, 0.1001f, 0f, 1f)]
    [InlineData(0f, 1f, 0.1f, -1f, 0f)]
    [InlineData(0f, 1f, -0.1f, -1f, 0f)]
    [InlineData(0f, 1f, -5f, -1f, 0f)]
    [InlineData(0.1f, 0f, 0f, 0f, 0f)]    // the pedal threshold is strict too
    [InlineData(0f, 0.1f, 0f, 0f, 0f)]
    [InlineData(1f, 1f, 5f, 1f, 1f)]      // both at once only from code: forwards takes both as they are
    [InlineData(1f, 1f, 0f, -1f, 0f)]
    public void The_speed_aware_mapping_follows_the_three_speed_bands_with_strict_thresholds(float fwd, float rev, float speed, float throttle, float brake)
    {
        // The first argument turns the continuous mode on and the second is the control key, which
        // is left up here. With both pedals at 1 the standing band lets reverse win, giving -1 and
        // no brake.
        Assert.Equal((throttle, brake), VehicleStandardInput.Choose(true, false, speed, fwd, rev));
    }

    /// <summary>
    /// Reverse is a plain brake here until the control key is held. The key also silences the
    /// accelerator: the last row has it fully pressed and still gets neither throttle nor brake.
    /// </summary>
    [Theory]
    [InlineData(false, 1f, 0f, 1f, 0f)]
    [InlineData(false, 0f, 1f, 0f, 1f)]
    [InlineData(true, 0f, 1f, -1f, 0f)]
    [InlineData(true, 1f, 0f, 0f, 0f)]
    public void Without_the_continuous_mode_speed_plays_no_part_and_a_control_key_turns_reverse_backwards(bool control, float fwd, float rev, float throttle, float brake)
    {
        // One speed from each band of the continuous mode, so a result that still depended on
        // speed would differ in at least one pass.
        foreach (var speed in new[] { -5f, 0f, 5f })
            Assert.Equal((throttle, brake), VehicleStandardInput.Choose(false, control, speed, fwd, rev));
    }
}

/// <summary>
/// Each test gets its own runtime and car from the constructor, but the forward and reversed flags
/// of the adapter are static and belong to no single car.
/// </summary>
public class VehicleStandardInputTests
{
    private readonly Runtime _rt;
    private readonly Car _car;
    /// <summary>
    /// Kept so that StepAt can set the velocity directly instead of waiting for the engine to reach
    /// a speed.
    /// </summary>
    private readonly RigidBody _body;

    public VehicleStandardInputTests()
    {
        Driving();
        _rt = NewRuntime();
        _car = AddCar(_rt, withBody: true);
        _body = _car.Object.GetComponent<RigidBody>()!;
        // One frame runs before the test touches the car, so its components have been through a
        // frame when the first button is pressed.
        _rt.Frames();
    }

    private VehicleStandardInput Adapter => _car.Input;

    /// <summary>Rolls the vehicle along its forward axis; the controller measures the speed in one physics step
    /// and the adapter uses it in the next.</summary>
    private (float Throttle, float Brake, float Handbrake) StepAt(float forwardSpeed)
    {
        // Two passes are the minimum: after one, the pedals would still be chosen from the speed
        // measured before this call.
        for (int i = 0; i < 2; i++)
        {
            // Set again in each pass, because the first frame may already have driven or braked
            // the body away from the wanted speed.
            _body.Velocity = _car.Object.Transform.Forward * forwardSpeed;
            _rt.Frames();
        }
        // Guards the inputs read below: if the controller had measured another speed, the mapping
        // might have been tested in the wrong band.
        Assert.Equal(forwardSpeed, _car.Controller.ForwardSpeed, 0.05f);
        var c = _car.Controller;
        return (c.ThrottleInput, c.BrakeInput, c.HandbrakeInput);
    }

    /// <summary>
    /// Lets a data row name the button to press, since the adapter takes presses as method calls;
    /// None leaves both pedals up.
    /// </summary>
    public enum Pedal { None, Accelerator, Reverse }

    [Theory]
    [InlineData(Pedal.None, 3f, 0f, 0f)]
    [InlineData(Pedal.None, 0f, 0f, 0f)]
    [InlineData(Pedal.None, -3f, 0f, 0f)]
    [InlineData(Pedal.Accelerator, 3f, 1f, 0f)]
    [InlineData(Pedal.Accelerator, 0f, 1f, 0f)]
    [InlineData(Pedal.Accelerator, -3f, 0f, 1f)]
    [InlineData(Pedal.Reverse, 3f, 0f, 1f)]
    [InlineData(Pedal.Reverse, 0f, -1f, 0f)]
    [InlineData(Pedal.Reverse, -3f, -1f, 0f)]
    public void A_moving_vehicle_gets_throttle_and_brake_by_its_measured_forward_speed(Pedal pedal, float speed, float throttle, float brake)
    {
        if (pedal == Pedal.Accelerator) Adapter.Racepressed();
        if (pedal == Pedal.Reverse) Adapter.Reverseepressed();
        // The last 0 is the handbrake, which no pedal may touch.
        Assert.Equal((throttle, brake, 0f), StepAt(speed));
    }

    [Fact]
    public void Reverse_held_brakes_while_rolling_forwards_then_drives_backwards_once_all_but_stopped()
    {
        Adapter.Reverseepressed();
        // The speeds step down through the bands with the pedal held throughout: 3 and 0.5 lie
        // above the 0.1 limit and brake, 0.05 lies in the standing band and drives backwards.
        // StepAt's tolerance of 0.05 cannot carry either of the last two readings across the
        // limit.
        Assert.Equal((0f, 1f, 0f), StepAt(3f));
        Assert.Equal((0f, 1f, 0f), StepAt(0.5f));
        Assert.Equal((-1f, 0f, 0f), StepAt(0.05f));
    }

    [Fact]
    public void A_second_finger_on_reverse_switches_and_lifting_either_clears_both()
    {
        Adapter.Racepressed();
        Adapter.Reverseepressed();
        // The accelerator was never lifted, yet the result is full reverse. One Reset then clears
        // both pedals, whichever finger it came from.
        Assert.Equal((-1f, 0f, 0f), StepAt(0));
        Adapter.Reset();
        Assert.Equal((0f, 0f, 0f), StepAt(0));
    }

    [Fact]
    public void Pulling_the_handbrake_cuts_the_throttle_and_releasing_it_leaves_the_vehicle_coasting()
    {
        Adapter.Racepressed();
        Assert.Equal((1f, 0f, 0f), StepAt(2));
        Adapter.handBrakePulled();
        Assert.Equal((0f, 0f, 1f), StepAt(2));
        // Pulling the handbrake clears the static flag as well as the throttle. Nothing restores
        // them on release, so the final step gives zeros and the player has to press the
        // accelerator again.
        Assert.False(VehicleStandardInput.forward);
        Adapter.handBrakeReleased();
        Assert.Equal((0f, 0f, 0f), StepAt(2));
    }

    [Theory]
    [InlineData(3f)]
    [InlineData(0f)]
    [InlineData(-3f)]
    public void The_handbrake_passes_through_unchanged_at_every_speed(float speed)
    {
        Adapter.handBrakePulled();
        Assert.Equal(1f, StepAt(speed).Handbrake);
        Adapter.Reverseepressed(); // a pedal press does not release it
        Assert.Equal(1f, StepAt(speed).Handbrake);
    }

    /// <summary>
    /// The two resets differ in reach. Reset_values zeroes only this adapter's pedal values, while
    /// Reset also clears the static flags. Both flags can be set together, as the two presses show.
    /// </summary>
    [Fact]
    public void Reset_values_keeps_the_static_flags_and_Reset_clears_them()
    {
        Adapter.Racepressed();
        Adapter.Reverseepressed();
        Adapter.Reset_values();
        Assert.True(VehicleStandardInput.forward);
        Assert.True(VehicleStandardInput.reversed);
        Assert.Equal((0f, 0f), (Adapter.ForwardInput, Adapter.ReverseInput));
        Adapter.Reset();
        Assert.False(VehicleStandardInput.forward);
        Assert.False(VehicleStandardInput.reversed);
    }

    [Theory]
    [InlineData(KeyCode.RightControl)]
    [InlineData(KeyCode.LeftControl)]
    public void Without_the_continuous_mode_a_held_control_key_drives_reverse_backwards_at_any_speed(KeyCode key)
    {
        Adapter.continuousForwardAndReverse = false;
        Adapter.Reverseepressed();
        // At standstill the continuous mode would drive backwards here; with it off, reverse
        // brakes.
        Assert.Equal((0f, 1f, 0f), StepAt(0f));
        _rt.Input.Device.SetKey(key, true);
        // At 3 forwards the continuous mode would brake, so the -1 can only come from the control
        // key.
        Assert.Equal((-1f, 0f, 0f), StepAt(3f));
    }

    [Fact]
    public void Holding_the_reset_key_resets_the_vehicle_once_per_press()
    {
        _body.IsKinematic = true; // stays where the reset puts it
        float y0 = _car.Object.Transform.Position.Y;
        var device = _rt.Input.Device;
        device.SetKey(KeyCode.Return, true);
        // A reset lifts the car by 0.25. Five frames with the key down must still add only one
        // lift; one per frame would add 1.25.
        _rt.Frames(5);
        device.SetKey(KeyCode.Return, false);
        // The key has to be seen up before another press counts; the second press then brings the
        // total to 0.5.
        _rt.Frames(2);
        Assert.Equal(y0 + 0.25f, _car.Object.Transform.Position.Y, 1e-4f);
        device.SetKey(KeyCode.Return, true);
        _rt.Frames(2);
        Assert.Equal(y0 + 0.5f, _car.Object.Transform.Position.Y, 1e-4f);
    }

    [Fact]
    public void The_steering_actions_only_log_and_never_reach_the_vehicle()
    {
        _car.Wheel.Enabled = false;
        // A marker value: if the adapter passed its own 1 or -1 on to the controller, the check
        // after three frames would no longer find 0.25.
        _car.Controller.SteerInput = 0.25f;
        Adapter.rightPressed();
        Assert.Equal(1f, Adapter.SteerInputValue);
        Adapter.leftPressed();
        Assert.Equal(-1f, Adapter.SteerInputValue);
        _rt.Frames(3);
        Assert.Equal(0.25f, _car.Controller.SteerInput);
        Adapter.resetSteer();
        Assert.Equal(0f, Adapter.SteerInputValue);
        // The filter drops unrelated log lines. Each press must have logged once, in order, and
        // resetSteer must have added neither word.
        Assert.Equal(["right", "left"], _rt.Log.Lines.Where(l => l is "right" or "left"));
    }

    [Fact]
    public void Without_a_controller_the_button_actions_still_change_the_pedals()
    {
        var o = _rt.CreateObject("Trolley");
        var lone = o.AddComponent<VehicleStandardInput>();
        _rt.Frames();
        Assert.Null(lone.target);
        lone.Racepressed();
        _rt.Input.Device.SetKey(KeyCode.Return, true);
        // The reset key is held with no target to reset. The frames must still run through, and
        // the accelerator keeps its value of 1.
        _rt.Frames(2);
        Assert.Equal(1f, lone.ForwardInput);
    }
}
