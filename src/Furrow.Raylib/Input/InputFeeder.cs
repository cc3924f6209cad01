using System.Numerics;
using Furrow.Engine.Core;
using Furrow.Engine.Input;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Furrow.Raylib.Input;

/// <summary>
/// Feeds the engine's input device from raylib once per frame, before the frame runs. Keys always reach the
/// engine as keys (Escape is the back key). Then, by platform id:
/// on the desktop editor ids (0 and 7) the mouse and the keyboard axes go to the engine directly; on every
/// other id the game takes the touch path and <see cref="TouchControls"/> turns mouse, keys and gamepad
/// into fingers, pedal presses and the on-screen joystick.
/// Only changes are written, so an automation script driving the same device is not overwritten.
/// </summary>
internal sealed class InputFeeder : IDisposable
{
    private const float StickDeadZone = 0.3f;
    private static readonly (KeyboardKey Raylib, KeyCode Engine)[] s_keys = BuildKeyMap();
    private readonly TouchControls _touch = new();
    private readonly bool[] _pressedThisFrame = new bool[512];
    private readonly bool[] _held = new bool[s_keys.Length];
    private bool _mouseHeld;
    private Vector2 _lastMouse = new(float.NaN);
    private bool _padAxisOverride;

    public TouchControls Touch => _touch;

    /// <summary>
    /// Takes this frame's key presses from raylib's queue. A tap shorter than a frame (pressed and
    /// released between two polls) is only in the queue, not in the key's state; reading the queue keeps it.
    /// Call once per frame before <see cref="WasPressed"/> and <see cref="Feed"/>.
    /// </summary>
    public void Poll()
    {
        Array.Clear(_pressedThisFrame);
        int k;
        while ((k = RL.GetKeyPressed()) != 0)
            if ((uint)k < (uint)_pressedThisFrame.Length) _pressedThisFrame[k] = true;
    }

    public bool WasPressed(KeyboardKey key) => _pressedThisFrame[(int)key] || RL.IsKeyPressed(key);

    private X11Clicks? _x11;
    private bool _x11Tried;
    private int _raylibPresses;
    private int _idleFrames;

    /// <summary>
    /// A click raylib lost (pressed and released within one of its polls) is given to the game as a tap of one
    /// frame where the mouse stands. Clicks raylib saw are matched off first, one press for one click heard, so
    /// none is given twice; only while the window has the focus and the pointer is over it.
    /// </summary>
    private int LostClicks(bool pressed, bool held)
    {
        if (!_x11Tried) { _x11Tried = true; _x11 = X11Clicks.TryOpen(); }
        if (_x11 == null) return 0;
        if (pressed) _raylibPresses = Math.Min(_raylibPresses + 1, 2);
        _idleFrames = pressed || held ? 0 : _idleFrames + 1;
        int heard = _x11.TakeClicks();
        int lost = 0;
        for (int i = 0; i < heard; i++)
        {
            if (_raylibPresses > 0) _raylibPresses--;
            else lost++;
        }
        // A press raylib saw whose click this never heard is forgotten once the button has rested a while.
        if (_idleFrames > 30) _raylibPresses = 0;
        return RL.IsWindowFocused() && RL.IsCursorOnScreen() ? lost : 0;
    }

    public void Dispose() => _x11?.Dispose();

    public void Feed(Runtime rt, float dt)
    {
        var dev = rt.Input.Device;
        for (int i = 0; i < s_keys.Length; i++)
        {
            var (rk, code) = s_keys[i];
            if (WasPressed(rk)) { dev.SetKey(code, true); _held[i] = true; }
            if (_held[i] && !RL.IsKeyDown(rk)) { dev.SetKey(code, false); _held[i] = false; }
        }

        int h = RL.GetScreenHeight();
        var m = RL.GetMousePosition();
        var mouse = new Vector2(m.X, h - m.Y);
        bool held = RL.IsMouseButtonDown(MouseButton.Left);
        bool pressed = RL.IsMouseButtonPressed(MouseButton.Left);
        int lost = LostClicks(pressed, held);

        FeedPad(dev);
        float wheel = RL.GetMouseWheelMove();
        if (wheel != 0) dev.ScrollMouse(wheel);

        int platform = rt.App.Platform;
        if (platform == PlatformIds.Editor || platform == PlatformIds.EditorAlt)
        {
            if (mouse != _lastMouse) { dev.SetMousePosition(mouse); _lastMouse = mouse; }
            if (pressed || held != _mouseHeld)
            {
                if (pressed) dev.SetMouseButton(true);
                if (!held) dev.SetMouseButton(false);
                _mouseHeld = held;
            }
            if (lost > 0 && !held) { dev.SetMouseButton(true); dev.SetMouseButton(false); }
            // A gamepad stick stands in for the keyboard axes while it is pushed.
            float lx = Dead(dev.PadAxisValue(GamepadAxisOf(0))), ly = Dead(dev.PadAxisValue(GamepadAxisOf(1)));
            if (lx != 0 || ly != 0)
            {
                dev.SetAxisOverride("Horizontal", lx);
                dev.SetAxisOverride("Vertical", -ly);
                _padAxisOverride = true;
            }
            else if (_padAxisOverride)
            {
                dev.SetAxisOverride("Horizontal", null);
                dev.SetAxisOverride("Vertical", null);
                _padAxisOverride = false;
            }
            return;
        }

        if (mouse != _lastMouse) { dev.SetMousePosition(mouse); _lastMouse = mouse; }
        // The keys and the pad become fingers inside the engine's frame (the same way a script's keys do); the
        // mouse is finger 0 here.
        _touch.ApplyMouse(rt, held || pressed, mouse);
        if (lost > 0 && !held && !pressed) _touch.TapMouse(rt, mouse);
    }

    private static float Dead(float v) => MathF.Abs(v) < StickDeadZone ? 0 : v;
    private static Engine.Input.PadAxis GamepadAxisOf(int i) => i == 0 ? Engine.Input.PadAxis.LeftX : Engine.Input.PadAxis.LeftY;

    private static readonly (GamepadButton Raylib, PadButton Engine)[] s_pad =
    [
        (GamepadButton.RightFaceDown, PadButton.A), (GamepadButton.RightFaceRight, PadButton.B),
        (GamepadButton.RightFaceLeft, PadButton.X), (GamepadButton.RightFaceUp, PadButton.Y),
        (GamepadButton.LeftFaceUp, PadButton.DpadUp), (GamepadButton.LeftFaceDown, PadButton.DpadDown),
        (GamepadButton.LeftFaceLeft, PadButton.DpadLeft), (GamepadButton.LeftFaceRight, PadButton.DpadRight),
        (GamepadButton.LeftTrigger1, PadButton.LeftBumper), (GamepadButton.RightTrigger1, PadButton.RightBumper),
        (GamepadButton.LeftTrigger2, PadButton.LeftTrigger), (GamepadButton.RightTrigger2, PadButton.RightTrigger),
        (GamepadButton.MiddleLeft, PadButton.Back), (GamepadButton.MiddleRight, PadButton.Start),
    ];
    private static readonly (GamepadAxis Raylib, PadAxis Engine)[] s_padAxes =
    [
        (GamepadAxis.LeftX, PadAxis.LeftX), (GamepadAxis.LeftY, PadAxis.LeftY), (GamepadAxis.RightX, PadAxis.RightX),
        (GamepadAxis.RightY, PadAxis.RightY), (GamepadAxis.LeftTrigger, PadAxis.LeftTrigger), (GamepadAxis.RightTrigger, PadAxis.RightTrigger),
    ];
    private readonly bool[] _padHeld = new bool[s_pad.Length];
    private readonly float[] _padAxis = new float[s_padAxes.Length];
    private bool _padSeen;

    /// <summary>The first gamepad raylib's mapping database knows, into the engine's device; only changes are
    /// written, so a script's <c>pad</c> lines are not overwritten while no pad is plugged in.</summary>
    private void FeedPad(InputDevice dev)
    {
        bool pad = RL.IsGamepadAvailable(0);
        if (!pad && !_padSeen) return;
        _padSeen = pad;
        for (int i = 0; i < s_pad.Length; i++)
        {
            bool down = pad && (RL.IsGamepadButtonDown(0, s_pad[i].Raylib) || RL.IsGamepadButtonPressed(0, s_pad[i].Raylib));
            if (down != _padHeld[i]) { dev.SetPadButton(s_pad[i].Engine, down); _padHeld[i] = down; }
        }
        for (int i = 0; i < s_padAxes.Length; i++)
        {
            float v = pad ? RL.GetGamepadAxisMovement(0, s_padAxes[i].Raylib) : 0;
            // raylib reports a trigger from -1 (let go) to 1 (pulled); the engine's triggers go 0 to 1.
            if (s_padAxes[i].Engine is PadAxis.LeftTrigger or PadAxis.RightTrigger) v = pad ? (v + 1) * 0.5f : 0;
            if (v != _padAxis[i]) { dev.SetPadAxis(s_padAxes[i].Engine, v); _padAxis[i] = v; }
        }
    }

    public void ReleaseAll(Runtime rt) => _touch.ReleaseAll(rt);


    private static (KeyboardKey, KeyCode)[] BuildKeyMap()
    {
        var map = new List<(KeyboardKey, KeyCode)>
        {
            (KeyboardKey.Escape, KeyCode.Escape), (KeyboardKey.Enter, KeyCode.Return), (KeyboardKey.Space, KeyCode.Space),
            (KeyboardKey.Tab, KeyCode.Tab), (KeyboardKey.Backspace, KeyCode.Backspace), (KeyboardKey.Delete, KeyCode.Delete),
            (KeyboardKey.Up, KeyCode.UpArrow), (KeyboardKey.Down, KeyCode.DownArrow),
            (KeyboardKey.Left, KeyCode.LeftArrow), (KeyboardKey.Right, KeyCode.RightArrow),
            (KeyboardKey.Insert, KeyCode.Insert), (KeyboardKey.Home, KeyCode.Home), (KeyboardKey.End, KeyCode.End),
            (KeyboardKey.PageUp, KeyCode.PageUp), (KeyboardKey.PageDown, KeyCode.PageDown),
            (KeyboardKey.LeftShift, KeyCode.LeftShift), (KeyboardKey.RightShift, KeyCode.RightShift),
            (KeyboardKey.LeftControl, KeyCode.LeftControl), (KeyboardKey.RightControl, KeyCode.RightControl),
            (KeyboardKey.LeftAlt, KeyCode.LeftAlt), (KeyboardKey.RightAlt, KeyCode.RightAlt),
        };
        for (int i = 0; i < 26; i++) map.Add((KeyboardKey.A + i, KeyCode.A + i));
        for (int i = 0; i < 10; i++) map.Add((KeyboardKey.Zero + i, KeyCode.Alpha0 + i));
        // F11 and F12 belong to the window (fullscreen, screenshot) but the game may read them too.
        for (int i = 0; i < 12; i++) map.Add((KeyboardKey.F1 + i, KeyCode.F1 + i));
        return map.ToArray();
    }
}
