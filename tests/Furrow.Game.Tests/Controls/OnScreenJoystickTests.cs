/*
 * Checks that a touch or the mouse on the on-screen joystick becomes axis values on the input
 * device, and that letting go clears them. The constructor lays out a stick with a knob on a
 * canvas at twice the reference size, so the tests press in real pixels but read the knob in
 * reference pixels. Each test moves the simulated device, runs a frame so that the joystick can
 * react, then reads the published value, the knob or IsHeld.
 */
using System.Numerics;
using Furrow.Engine.Core;
using Furrow.Engine.UI;
using Furrow.Game.Controls;
using static Furrow.Game.Tests.Controls.ControlsFixture;

namespace Furrow.Game.Tests.Controls;

public class OnScreenJoystickTests
{
    private readonly Runtime _rt;
    private readonly SceneObject _canvas, _stick;
    private readonly UiRect _knob;
    private readonly OnScreenJoystick _joystick;

    public OnScreenJoystickTests()
    {
        _rt = NewRuntime(width: 1600, height: 960); // UI scale 2
        _canvas = _rt.CreateObject("Canvas");
        _canvas.AddComponent<Canvas>();
        _stick = _rt.CreateObject("joystick", _canvas.Transform);
        var r = _stick.AddComponent<UiRect>();
        r.Anchor = new Vector2(0, 1);
        r.Pivot = new Vector2(0.5f, 0.5f);
        r.Position = new Vector2(120, -120); // centre at (120, 360) reference, (240, 720) GUI px
        r.Size = new Vector2(160, 160);      // radius 160 px
        _stick.AddComponent<Image>();
        var knob = _rt.CreateObject("knob", _stick.Transform);
        _knob = knob.AddComponent<UiRect>();
        _knob.Size = new Vector2(60, 60);
        knob.AddComponent<Image>();
        _joystick = _stick.AddComponent<OnScreenJoystick>();
        _rt.Frames(2);
    }

    /// <summary>
    /// Flips y, because the layout is worked out in GUI pixels from the top while the device takes
    /// screen pixels from the bottom: GUI y 720 becomes 240.
    /// </summary>
    private static Vector2 Screen(float guiX, float guiY) => new(guiX, 960 - guiY);

    [Fact]
    public void A_finger_pressed_inside_and_dragged_publishes_the_axes_and_the_knob_follows()
    {
        var device = _rt.Input.Device;
        // 80 px of the 160 px radius gives an axis of 0.5.
        device.SetTouch(0, Screen(240 + 80, 720));
        _rt.Frames();
        Assert.Equal(new Vector2(0.5f, 0), device.Joystick);
        Assert.Equal(0.5f, _rt.Input.GetAxis("Horizontal"));

        // 400 px is 2.5 times the radius, so the axis is held at 1 and the knob stops at the rim,
        // 160 px or 80 reference px from the centre.
        device.SetTouch(0, Screen(240, 720 - 400)); // far above the rim: full up
        _rt.Frames();
        Assert.Equal(new Vector2(0, 1), device.Joystick);
        Assert.Equal(new Vector2(0, -80), _knob.Position); // reference px, GUI y down

        device.ReleaseTouch(0);
        _rt.Frames();
        Assert.Null(device.Joystick);
        Assert.Equal(Vector2.Zero, _knob.Position);
        Assert.Equal(0f, _rt.Input.GetAxis("Vertical"));
    }

    [Fact]
    public void A_press_outside_the_stick_does_not_grab_it_even_when_it_slides_in()
    {
        var device = _rt.Input.Device;
        // The press lands 560 px from the centre and then slides to 10 px from it. Where the press
        // began decides, not where the finger is now.
        device.SetTouch(0, Screen(800, 720));
        _rt.Frames();
        device.SetTouch(0, Screen(250, 720));
        _rt.Frames();
        Assert.Null(device.Joystick);
        Assert.False(_joystick.IsHeld);
    }

    [Fact]
    public void A_control_drawn_over_the_stick_keeps_its_press()
    {
        var over = _rt.CreateObject("get in", _canvas.Transform);
        var r = over.AddComponent<UiRect>();
        r.Anchor = new Vector2(0, 1);
        r.Position = new Vector2(120, -120);
        r.Size = new Vector2(40, 40);
        over.AddComponent<Button>();
        over.AddComponent<Image>();
        _rt.Frames();
        // This is 5 px from the stick's centre, so without the button on top the stick would take
        // the press.
        _rt.Input.Device.SetTouch(0, Screen(245, 720));
        _rt.Frames();
        Assert.False(_joystick.IsHeld);
    }

    [Fact]
    public void The_mouse_works_the_stick_too_and_hiding_the_stick_lets_it_go()
    {
        var device = _rt.Input.Device;
        device.SetMousePosition(Screen(240, 720 + 80));
        device.SetMouseButton(true);
        _rt.Frames();
        Assert.Equal(new Vector2(0, -0.5f), device.Joystick);
        _stick.SetActive(false);
        // No frame runs after the stick is hidden and the mouse button is still down, so hiding
        // itself must clear the value.
        Assert.Null(device.Joystick);
        device.SetMouseButton(false);
    }

    [Fact]
    public void Letting_go_of_another_finger_leaves_the_stick_held()
    {
        var device = _rt.Input.Device;
        // Finger 1 goes down first, so its release changes the place of finger 0 in the touch
        // list. The stick has to stay with its own finger.
        device.SetTouch(1, Screen(1200, 300));
        device.SetTouch(0, Screen(240, 700));
        _rt.Frames();
        device.ReleaseTouch(1);
        _rt.Frames();
        Assert.True(_joystick.IsHeld);
        Assert.NotNull(device.Joystick);
    }
}
