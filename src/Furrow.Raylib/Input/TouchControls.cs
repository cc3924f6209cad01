using System.Numerics;
using Furrow.Engine.Core;
using Furrow.Engine.Input;
using Furrow.Engine.Rendering;

namespace Furrow.Raylib.Input;

/// <summary>What the player's keyboard, mouse and gamepad say in one frame, in the host's own terms.</summary>
public struct PlayerControls
{
    public bool SteerLeft;
    public bool SteerRight;
    public bool Accelerate;
    public bool Reverse;
    public bool Handbrake;
    /// <summary>Walking direction, -1..1 each way (+Y forward); zero when no walking key is held.</summary>
    public Vector2 Walk;
    public bool MouseHeld;
    /// <summary>Mouse position in screen pixels, origin lower left.</summary>
    public Vector2 Mouse;
}

/// <summary>
/// On the touch-path platforms the game expects a phone's touches. This turns desktop devices into them:
/// <list type="bullet">
/// <item>the mouse is finger 0: press, drag and release are a touch's began, moved and ended;</item>
/// <item>steering keys move a virtual finger (1) round the on-screen wheel: it touches down at the top of the
/// wheel and travels clockwise (right) or anticlockwise (left) while a key is held, and lifts when the
/// keys are released, so the wheel springs back exactly as under a real finger. Where the wheel is, and
/// whether it takes a finger now, the game tells through <see cref="Runtime.PlayerControls"/>; while it does
/// not, the keys do not steer;</item>
/// <item>pedal keys put a finger (2, 3, 4) on the on-screen pedals the game names through the same controls
/// (asked when the key goes down) and lift it when the key comes up: the buttons' own pointer-down and
/// pointer-up entries do the rest;</item>
/// <item>walking keys push the on-screen joystick.</item>
/// </list>
/// </summary>
public sealed class TouchControls
{
    public const int MouseFinger = 0;
    public const int SteeringFinger = 1;
    public const int AcceleratorFinger = 2;
    public const int ReverseFinger = 3;
    public const int HandbrakeFinger = 4;
    private readonly PedalFinger _accelerator = new(Pedal.Accelerator, AcceleratorFinger);
    private readonly PedalFinger _reverse = new(Pedal.Reverse, ReverseFinger);
    private readonly PedalFinger _handbrake = new(Pedal.Handbrake, HandbrakeFinger);
    private bool _mouseDown;
    private bool _steering;
    private float _fingerAngle;
    private Vector2 _wheelCentre;
    private float _wheelRadius;
    private bool _joystickPushed;

    /// <summary>How fast the virtual finger travels round the wheel, in degrees per second.</summary>
    public float SteeringSpeed { get; set; } = 320f;

    /// <summary>Where the steering finger is, in screen pixels (origin lower left), while it touches.</summary>
    public Vector2? SteeringFingerPosition => _steering ? FingerPoint() : null;

    private sealed class PedalFinger(Pedal pedal, int finger)
    {
        public readonly Pedal Pedal = pedal;
        public readonly int Finger = finger;
        public bool KeyHeld;
        public bool Touching;
    }

    public void Apply(Runtime rt, in PlayerControls c, float dt)
    {
        var dev = rt.Input.Device;

        if (c.MouseHeld) { dev.SetTouch(MouseFinger, c.Mouse); _mouseDown = true; }
        else if (_mouseDown) { dev.ReleaseTouch(MouseFinger); _mouseDown = false; }

        Steer(rt, c, dt);
        Press(rt, _accelerator, c.Accelerate);
        Press(rt, _reverse, c.Reverse);
        Press(rt, _handbrake, c.Handbrake);

        if (c.Walk != Vector2.Zero)
        {
            var w = c.Walk.LengthSquared() > 1 ? Vector2.Normalize(c.Walk) : c.Walk;
            dev.SetJoystick(w);
            _joystickPushed = true;
        }
        else if (_joystickPushed)
        {
            dev.SetJoystick(null);
            _joystickPushed = false;
        }
    }

    /// <summary>Lifts every finger this class put down (the window lost focus, or the host closes).</summary>
    public void ReleaseAll(Runtime rt)
    {
        var dev = rt.Input.Device;
        if (_mouseDown) { dev.ReleaseTouch(MouseFinger); _mouseDown = false; }
        if (_steering) { dev.ReleaseTouch(SteeringFinger); _steering = false; }
        foreach (var p in new[] { _accelerator, _reverse, _handbrake })
        {
            if (p.Touching) dev.ReleaseTouch(p.Finger);
            p.Touching = false;
            p.KeyHeld = false;
        }
        if (_joystickPushed) { dev.SetJoystick(null); _joystickPushed = false; }
    }

    private void Steer(Runtime rt, in PlayerControls c, float dt)
    {
        var dev = rt.Input.Device;
        int dir = (c.SteerRight ? 1 : 0) - (c.SteerLeft ? 1 : 0);
        if (dir == 0 || !TryFindWheel(rt, out var centre, out var radius))
        {
            if (_steering) { dev.ReleaseTouch(SteeringFinger); _steering = false; }
            return;
        }
        if (!_steering)
        {
            _steering = true;
            _fingerAngle = 90f;                      // the top of the wheel
            _wheelCentre = centre;
            _wheelRadius = radius;
        }
        else
        {
            // Screen angles grow anticlockwise, so turning right (clockwise) lowers the angle. Steps stay
            // small so that the wheel, which follows the finger's angle, never misses a turn.
            float step = Math.Clamp(SteeringSpeed * dt, 0.5f, 20f);
            _fingerAngle -= dir * step;
            if (_fingerAngle <= -180f) _fingerAngle += 360f;
            if (_fingerAngle > 180f) _fingerAngle -= 360f;
            _wheelCentre = centre;
            _wheelRadius = radius;
        }
        dev.SetTouch(SteeringFinger, FingerPoint());
    }

    private Vector2 FingerPoint()
    {
        float a = _fingerAngle * MathF.PI / 180f;
        return _wheelCentre + new Vector2(MathF.Cos(a), MathF.Sin(a)) * _wheelRadius;
    }

    /// <summary>The wheel while it takes a finger: its centre in screen pixels (origin lower left) and a radius
    /// for the virtual finger well inside the drawn wheel.</summary>
    public static bool TryFindWheel(Runtime rt, out Vector2 centre, out float radius)
    {
        centre = default;
        radius = 0;
        return rt.PlayerControls is { } controls && controls.TryGetWheel(out centre, out radius, out _);
    }

    private static void Press(Runtime rt, PedalFinger p, bool held)
    {
        var dev = rt.Input.Device;
        if (held && !p.KeyHeld)
        {
            var button = rt.PlayerControls?.PedalControl(p.Pedal);
            var point = button != null ? rt.Ui.ScreenPointOf(button) : null;
            if (point.HasValue)
            {
                dev.SetTouch(p.Finger, point.Value);
                p.Touching = true;
            }
        }
        else if (!held && p.KeyHeld && p.Touching)
        {
            dev.ReleaseTouch(p.Finger);
            p.Touching = false;
        }
        p.KeyHeld = held;
    }
}
