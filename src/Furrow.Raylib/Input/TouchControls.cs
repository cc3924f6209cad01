using System.Numerics;
using Furrow.Engine.Core;
using Furrow.Engine.Input;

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
/// the mouse is finger 0 (press, drag and release are a touch's began, moved and ended), and the keys and
/// gamepad go through <see cref="KeyFingers"/>, which the script bot playing as a player shares: steering
/// keys move a virtual finger (1) round the on-screen wheel, pedal keys put a finger (2, 3, 4) on the
/// on-screen pedals, walking keys push the on-screen joystick. Where the wheel and the pedals are, and
/// whether they take a finger now, the game tells through <see cref="Runtime.PlayerControls"/>; while it does
/// not, those keys do nothing.
/// </summary>
public sealed class TouchControls
{
    public const int MouseFinger = 0;
    public const int SteeringFinger = 1;
    public const int AcceleratorFinger = 2;
    public const int ReverseFinger = 3;
    public const int HandbrakeFinger = 4;

    private readonly KeyFingers _keys = new(SteeringFinger, AcceleratorFinger);
    private bool _mouseDown;

    /// <summary>How fast the virtual finger travels round the wheel, in degrees per second.</summary>
    public float SteeringSpeed { get => _keys.SteeringSpeed; set => _keys.SteeringSpeed = value; }

    /// <summary>Where the steering finger is, in screen pixels (origin lower left), while it touches.</summary>
    public Vector2? SteeringFingerPosition => _keys.SteeringFingerPosition;

    public void Apply(Runtime rt, in PlayerControls c, float dt)
    {
        var dev = rt.Input.Device;
        if (c.MouseHeld) { dev.SetTouch(MouseFinger, c.Mouse); _mouseDown = true; }
        else if (_mouseDown) { dev.ReleaseTouch(MouseFinger); _mouseDown = false; }

        var held = new HeldKeys
        {
            SteerLeft = c.SteerLeft, SteerRight = c.SteerRight, Accelerate = c.Accelerate, Reverse = c.Reverse,
            Handbrake = c.Handbrake, Walk = c.Walk,
        };
        _keys.Apply(rt, rt.PlayerControls, held, dt);
    }

    /// <summary>The mouse alone, as finger 0: the window's keys and pad reach the engine's device as they are and
    /// become fingers in the engine's own frame.</summary>
    public void ApplyMouse(Runtime rt, bool held, Vector2 mouse)
    {
        var dev = rt.Input.Device;
        if (held) { dev.SetTouch(MouseFinger, mouse); _mouseDown = true; }
        else if (_mouseDown) { dev.ReleaseTouch(MouseFinger); _mouseDown = false; }
    }

    /// <summary>A tap of the mouse finger down and up before the next frame (a click raylib could not see): the game
    /// reads it down in one frame and up in the next.</summary>
    public void TapMouse(Runtime rt, Vector2 mouse)
    {
        if (_mouseDown) return;
        rt.Input.Device.SetTouch(MouseFinger, mouse);
        rt.Input.Device.ReleaseTouch(MouseFinger);
    }

    /// <summary>Lifts every finger this class put down (the window lost focus, or the host closes).</summary>
    public void ReleaseAll(Runtime rt)
    {
        if (_mouseDown) { rt.Input.Device.ReleaseTouch(MouseFinger); _mouseDown = false; }
        _keys.ReleaseAll(rt);
        rt.Input.PlayerKeys.ReleaseAll(rt);
    }

    /// <summary>The wheel while it takes a finger: its centre in screen pixels (origin lower left) and a radius
    /// for the virtual finger well inside the drawn wheel.</summary>
    public static bool TryFindWheel(Runtime rt, out Vector2 centre, out float radius)
    {
        centre = default;
        radius = 0;
        return rt.PlayerControls is { } controls && controls.TryGetWheel(out centre, out radius, out _);
    }
}
