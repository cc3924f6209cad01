using System.Numerics;
using Furrow.Engine.Core;

namespace Furrow.Engine.Input;

/// <summary>What a player's keys (or gamepad) hold in one frame, by what they do.</summary>
public struct HeldKeys
{
    public bool SteerLeft;
    public bool SteerRight;
    public bool Accelerate;
    public bool Reverse;
    public bool Handbrake;
    /// <summary>Walking direction, -1..1 each way (+Y forward); zero when no walking key is held.</summary>
    public Vector2 Walk;
}

/// <summary>
/// On the touch-path platforms the game expects a phone's fingers; this turns held keys into them, the same
/// way for the window host (a player's keyboard) and for the script bot playing as a player:
/// <list type="bullet">
/// <item>steering keys move a virtual finger round the on-screen wheel: it touches down at the top of the wheel
/// and travels clockwise (right) or anticlockwise (left) at <see cref="SteeringSpeed"/> while a key is held,
/// and lifts when the keys are released, so the wheel springs back exactly as under a real finger. While
/// the wheel is not on screen the keys do not steer; where steering buttons replace the wheel, the finger holds
/// the button of the way the keys steer instead;</item>
/// <item>pedal keys put a finger on the on-screen pedal when the key goes down and lift it when it comes up:
/// the pedal's own pointer-down and pointer-up do the rest;</item>
/// <item>walking keys push the on-screen joystick.</item>
/// </list>
/// </summary>
public sealed class KeyFingers(int steeringFinger, int firstPedalFinger)
{
    private readonly PedalKey[] _pedals =
    [
        new(Pedal.Accelerator, firstPedalFinger), new(Pedal.Reverse, firstPedalFinger + 1), new(Pedal.Handbrake, firstPedalFinger + 2),
    ];
    private bool _steering;
    private float _fingerAngle;
    private Vector2 _wheelCentre;
    private float _wheelRadius;
    private bool _joystickPushed;
    private int _buttonDir;

    /// <summary>How fast the virtual finger travels round the wheel, in degrees per second.</summary>
    public float SteeringSpeed { get; set; } = 320f;

    /// <summary>Where the steering finger is, in screen pixels (origin lower left), while it touches.</summary>
    public Vector2? SteeringFingerPosition => _steering ? FingerPoint() : null;

    private sealed class PedalKey(Pedal pedal, int finger)
    {
        public readonly Pedal Pedal = pedal;
        public readonly int Finger = finger;
        public bool KeyHeld;
        public bool Touching;
        public SceneObject? On;
    }

    /// <summary>One frame of held keys; with no <paramref name="controls"/> registered only the walking keys act.</summary>
    public void Apply(Runtime rt, IPlayerControls? controls, in HeldKeys keys, float dt)
    {
        var dev = rt.Input.Device;
        Steer(rt, controls, keys, dt);
        Press(rt, controls, _pedals[0], keys.Accelerate);
        Press(rt, controls, _pedals[1], keys.Reverse);
        Press(rt, controls, _pedals[2], keys.Handbrake);

        if (keys.Walk != Vector2.Zero)
        {
            var w = keys.Walk.LengthSquared() > 1 ? Vector2.Normalize(keys.Walk) : keys.Walk;
            dev.SetJoystick(w);
            _joystickPushed = true;
        }
        else if (_joystickPushed)
        {
            dev.SetJoystick(null);
            _joystickPushed = false;
        }
    }

    /// <summary>Lifts every finger this put down and lets go of the joystick.</summary>
    public void ReleaseAll(Runtime rt)
    {
        var dev = rt.Input.Device;
        if (_steering || _buttonDir != 0) { dev.ReleaseTouch(steeringFinger); _steering = false; _buttonDir = 0; }
        foreach (var p in _pedals)
        {
            if (p.Touching) dev.ReleaseTouch(p.Finger);
            p.Touching = false;
            p.KeyHeld = false;
            p.On = null;
        }
        if (_joystickPushed) { dev.SetJoystick(null); _joystickPushed = false; }
    }

    private void Steer(Runtime rt, IPlayerControls? controls, in HeldKeys keys, float dt)
    {
        var dev = rt.Input.Device;
        int dir = (keys.SteerRight ? 1 : 0) - (keys.SteerLeft ? 1 : 0);
        // Steering buttons in place of the wheel: the finger holds the button of the way the keys steer.
        if (dir != 0 && controls != null && controls.SteerButton(dir) is { } button && rt.Ui.ScreenPointOf(button) is { } at)
        {
            if (_steering) { dev.ReleaseTouch(steeringFinger); _steering = false; }
            if (_buttonDir != dir)
            {
                if (_buttonDir != 0) dev.ReleaseTouch(steeringFinger);
                dev.SetTouch(steeringFinger, at);
                _buttonDir = dir;
            }
            return;
        }
        if (_buttonDir != 0) { dev.ReleaseTouch(steeringFinger); _buttonDir = 0; }
        if (dir == 0 || controls == null || !controls.TryGetWheel(out var centre, out var radius, out _))
        {
            if (_steering) { dev.ReleaseTouch(steeringFinger); _steering = false; }
            return;
        }
        if (!_steering)
        {
            _steering = true;
            _fingerAngle = 90f;                      // the top of the wheel
        }
        else
        {
            // Screen angles grow anticlockwise, so turning right (clockwise) lowers the angle. Steps stay
            // small so that the wheel, which follows the finger's angle, never misses a turn.
            float step = Math.Clamp(SteeringSpeed * dt, 0.5f, 20f);
            _fingerAngle -= dir * step;
            if (_fingerAngle <= -180f) _fingerAngle += 360f;
            if (_fingerAngle > 180f) _fingerAngle -= 360f;
        }
        _wheelCentre = centre;
        _wheelRadius = radius;
        // The wheel lets go only when the finger it took lifts at the index it came down at; a pedal finger
        // lifting meanwhile would shift it, and the wheel would stay turned while another pedal is held.
        dev.SetTouchFirst(steeringFinger, FingerPoint());
    }

    private Vector2 FingerPoint()
    {
        float a = _fingerAngle * MathF.PI / 180f;
        return _wheelCentre + new Vector2(MathF.Cos(a), MathF.Sin(a)) * _wheelRadius;
    }

    // A held key keeps its finger on the pedal whenever the pedal is on screen: a pedal hidden behind the pause
    // dialog (or any dialog) lets go, and the finger comes back the moment it is shown again, so a key held
    // through a pause, or pressed in the very frame play resumes, drives at once.
    private static void Press(Runtime rt, IPlayerControls? controls, PedalKey p, bool held)
    {
        var dev = rt.Input.Device;
        if (held)
        {
            var button = controls?.PedalControl(p.Pedal);
            if (p.Touching && (button == null || button != p.On || !button.ActiveInHierarchy))
            {
                dev.ReleaseTouch(p.Finger);
                p.Touching = false;
                p.On = null;
            }
            if (!p.Touching && button != null && rt.Ui.ScreenPointOf(button) is { } point)
            {
                dev.SetTouch(p.Finger, point);
                p.Touching = true;
                p.On = button;
            }
        }
        else if (p.Touching)
        {
            dev.ReleaseTouch(p.Finger);
            p.Touching = false;
            p.On = null;
        }
        p.KeyHeld = held;
    }
}
