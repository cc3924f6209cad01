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
internal sealed class InputFeeder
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

        bool pad = RL.IsGamepadAvailable(0);
        float lx = pad ? RL.GetGamepadAxisMovement(0, GamepadAxis.LeftX) : 0;
        float ly = pad ? RL.GetGamepadAxisMovement(0, GamepadAxis.LeftY) : 0;
        if (MathF.Abs(lx) < StickDeadZone) lx = 0;
        if (MathF.Abs(ly) < StickDeadZone) ly = 0;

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
            // A gamepad stick stands in for the keyboard axes while it is pushed.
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
        var c = new PlayerControls
        {
            MouseHeld = held || pressed,
            Mouse = mouse,
            SteerLeft = RL.IsKeyDown(KeyboardKey.Left) || RL.IsKeyDown(KeyboardKey.A) || lx < 0 || Pad(pad, GamepadButton.LeftFaceLeft),
            SteerRight = RL.IsKeyDown(KeyboardKey.Right) || RL.IsKeyDown(KeyboardKey.D) || lx > 0 || Pad(pad, GamepadButton.LeftFaceRight),
            Accelerate = RL.IsKeyDown(KeyboardKey.Up) || RL.IsKeyDown(KeyboardKey.W) || Pad(pad, GamepadButton.RightFaceDown) || Trigger(pad, GamepadAxis.RightTrigger) || Pad(pad, GamepadButton.RightTrigger2),
            Reverse = RL.IsKeyDown(KeyboardKey.Down) || RL.IsKeyDown(KeyboardKey.S) || Pad(pad, GamepadButton.RightFaceLeft) || Trigger(pad, GamepadAxis.LeftTrigger) || Pad(pad, GamepadButton.LeftTrigger2),
            Handbrake = RL.IsKeyDown(KeyboardKey.Space) || Pad(pad, GamepadButton.RightFaceRight),
        };
        float wx = (Key(KeyboardKey.Right) || Key(KeyboardKey.D) ? 1 : 0) - (Key(KeyboardKey.Left) || Key(KeyboardKey.A) ? 1 : 0);
        float wy = (Key(KeyboardKey.Up) || Key(KeyboardKey.W) ? 1 : 0) - (Key(KeyboardKey.Down) || Key(KeyboardKey.S) ? 1 : 0);
        if (pad && (lx != 0 || ly != 0)) { wx = lx; wy = -ly; }
        c.Walk = new Vector2(wx, wy);
        _touch.Apply(rt, c, dt);
    }

    public void ReleaseAll(Runtime rt) => _touch.ReleaseAll(rt);

    private static bool Key(KeyboardKey k) => RL.IsKeyDown(k);
    private static bool Pad(bool pad, GamepadButton b) => pad && RL.IsGamepadButtonDown(0, b);
    private static bool Trigger(bool pad, GamepadAxis a) => pad && RL.GetGamepadAxisMovement(0, a) > 0.3f;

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
