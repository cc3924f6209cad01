/*
 * Checks how InputState turns raw device changes into per-frame touches, key and mouse edges, and
 * smoothed axes. Device setters record what the hardware does, and a call to Sample, standing for
 * one frame, moves phases and keyboard axes on. The joystick is the exception: its value shows in
 * GetAxis without a new sample.
 */
using System.Numerics;
using Furrow.Engine.Input;

namespace Furrow.Engine.Tests.Input;

public class InputTests
{
    [Fact]
    public void A_finger_reports_began_moved_stationary_and_ended_in_successive_frames()
    {
        var input = new InputState();
        var d = input.Device;
        d.SetTouch(3, new Vector2(10, 10));
        input.Sample(1 / 60f);
        // The argument is the position in this frame's list, not the finger id, which is 3 here.
        Assert.Equal(TouchPhase.Began, input.GetTouch(0).Phase);
        d.SetTouch(3, new Vector2(12, 10));
        input.Sample(1 / 60f);
        Assert.Equal(TouchPhase.Moved, input.GetTouch(0).Phase);
        Assert.Equal(new Vector2(2, 0), input.GetTouch(0).DeltaPosition);
        input.Sample(1 / 60f);
        Assert.Equal(TouchPhase.Stationary, input.GetTouch(0).Phase);
        d.ReleaseTouch(3);
        input.Sample(1 / 60f);
        Assert.Equal(TouchPhase.Ended, input.GetTouch(0).Phase);
        input.Sample(1 / 60f);
        // An ended touch is listed for one frame and then drops out.
        Assert.Equal(0, input.TouchCount);
    }

    [Fact]
    public void A_tap_between_two_frames_is_not_lost()
    {
        var input = new InputState();
        input.Device.SetTouch(1, new Vector2(5, 5));
        input.Device.ReleaseTouch(1);
        input.Device.SetKey(KeyCode.Return, true);
        input.Device.SetKey(KeyCode.Return, false);
        input.Device.SetMouseButton(true);
        input.Device.SetMouseButton(false);
        input.Sample(1 / 60f);
        Assert.Equal(TouchPhase.Began, input.GetTouch(0).Phase);
        Assert.True(input.GetKeyDown(KeyCode.Return));
        Assert.True(input.MouseButtonDown);
        input.Sample(1 / 60f);
        Assert.Equal(TouchPhase.Ended, input.GetTouch(0).Phase);
        // The release held over from the first frame takes effect here, so the key is neither
        // newly down nor held.
        Assert.False(input.GetKeyDown(KeyCode.Return));
        Assert.False(input.GetKey(KeyCode.Return));
    }

    [Fact]
    public void A_held_key_goes_down_once()
    {
        var input = new InputState();
        input.Device.SetKey(KeyCode.Return, true);
        int downs = 0;
        for (int i = 0; i < 10; i++) { input.Sample(1 / 60f); if (input.GetKeyDown(KeyCode.Return)) downs++; }
        Assert.Equal(1, downs);
        Assert.True(input.GetKey(KeyCode.Return));
    }

    [Fact]
    public void Keyboard_axes_ease_towards_the_keys_and_the_joystick_overrides_them_while_held()
    {
        var input = new InputState();
        input.Device.SetKey(KeyCode.RightArrow, true);
        input.Sample(0.1f);
        // After 0.1 s the axis stands at 0.3, a rate of 3 per second.
        Assert.Equal(0.3f, input.GetAxis("Horizontal"), 3);
        for (int i = 0; i < 10; i++) input.Sample(0.1f);
        // The axis passes 0.6 and 0.9 and then stops at exactly 1, however long the key is held.
        Assert.Equal(1f, input.GetAxis("Horizontal"));
        input.Device.SetJoystick(new Vector2(-0.5f, 0.8f));
        Assert.Equal(-0.5f, input.GetAxis("Horizontal"));
        Assert.Equal(0.8f, input.GetAxis("Vertical"));
        // The keyboard value stays at 1 beneath the joystick, so letting go of the stick returns
        // to it without easing up again.
        Assert.Equal(1f, input.GetKeyboardAxis("Horizontal"));
        input.Device.SetJoystick(null);
        Assert.Equal(1f, input.GetAxis("Horizontal"));
        // Assert.Throws wants this exact type; a derived exception would fail the test.
        Assert.Throws<ArgumentException>(() => input.GetAxis("Jump"));
    }
}
