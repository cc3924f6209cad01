using System.Numerics;
using Furrow.Engine.Core;

namespace Furrow.Engine.Input;

/// <summary>
/// The player's keyboard and gamepad as the game hears them, once a frame before input is sampled, the same
/// for the window and for a headless script (<c>key</c> and <c>pad</c> lines write the same device the window
/// does):
/// <list type="bullet">
/// <item>on the touch-path platforms the bound driving keys, the pad's stick, d-pad, triggers and A / B
/// become fingers on the on-screen controls through <see cref="KeyFingers"/>;</item>
/// <item>on every platform the pad's buttons that stand for a key press that key for one frame: Start the
/// pause key, Y the mission key, X the recover key, d-pad and stick the arrows (menus move their focus with
/// them), and A and B Return and Escape on a screen or dialog that takes the focus, or while no pedal is on
/// screen for them to hold.</item>
/// </list>
/// </summary>
public sealed class PlayerKeys
{
    public const int SteeringFinger = 1;
    public const int FirstPedalFinger = 2;
    private const float StickDeadZone = 0.3f;
    private const float StickNavigate = 0.6f;
    private readonly KeyFingers _fingers = new(SteeringFinger, FirstPedalFinger);
    private readonly bool[] _padWas = new bool[InputState.PadSlots];
    private int _stickWasX, _stickWasY;
    private bool _acted;

    public KeyFingers Fingers => _fingers;

    /// <summary>What the keys and the pad hold now, by the bindings.</summary>
    public static HeldKeys Read(InputDevice d, KeyBindings b)
    {
        float lx = Dead(d.PadAxisValue(PadAxis.LeftX)), ly = Dead(d.PadAxisValue(PadAxis.LeftY));
        var k = new HeldKeys
        {
            SteerLeft = b.Held(d, PlayerAction.SteerLeft) || lx < 0 || d.IsPadButtonHeld(PadButton.DpadLeft),
            SteerRight = b.Held(d, PlayerAction.SteerRight) || lx > 0 || d.IsPadButtonHeld(PadButton.DpadRight),
            Accelerate = b.Held(d, PlayerAction.Accelerate) || d.PadAxisValue(PadAxis.RightTrigger) > StickDeadZone
                || d.IsPadButtonHeld(PadButton.RightTrigger) || d.IsPadButtonHeld(PadButton.A),
            Reverse = b.Held(d, PlayerAction.Reverse) || d.PadAxisValue(PadAxis.LeftTrigger) > StickDeadZone
                || d.IsPadButtonHeld(PadButton.LeftTrigger) || d.IsPadButtonHeld(PadButton.LeftBumper),
            Handbrake = b.Held(d, PlayerAction.Handbrake) || d.IsPadButtonHeld(PadButton.B) || d.IsPadButtonHeld(PadButton.RightBumper),
        };
        float wx = (b.Held(d, PlayerAction.SteerRight) || d.IsPadButtonHeld(PadButton.DpadRight) ? 1 : 0)
            - (b.Held(d, PlayerAction.SteerLeft) || d.IsPadButtonHeld(PadButton.DpadLeft) ? 1 : 0);
        float wy = (b.Held(d, PlayerAction.Accelerate) || d.IsPadButtonHeld(PadButton.DpadUp) ? 1 : 0)
            - (b.Held(d, PlayerAction.Reverse) || d.IsPadButtonHeld(PadButton.DpadDown) ? 1 : 0);
        if (lx != 0 || ly != 0) { wx = lx; wy = -ly; }
        k.Walk = new Vector2(wx, wy);
        return k;
    }

    private static float Dead(float v) => MathF.Abs(v) < StickDeadZone ? 0 : v;

    /// <summary>Frame step 4, before sampling.</summary>
    internal void Apply(Runtime rt)
    {
        var d = rt.Input.Device;
        var b = rt.Input.Bindings;
        var controls = rt.PlayerControls;
        PadKeys(d, b, controls, rt.Ui.FocusGroupOnTop != null);
        int platform = rt.App.Platform;
        if (platform is PlatformIds.Editor or PlatformIds.EditorAlt) return;
        var keys = Read(d, b);
        bool any = keys.SteerLeft || keys.SteerRight || keys.Accelerate || keys.Reverse || keys.Handbrake || keys.Walk != Vector2.Zero;
        // Nothing held and nothing to let go of: the common frame costs nothing.
        if (!any && !_acted) return;
        float dt = rt.Time.UnscaledDeltaTime > 0 ? rt.Time.UnscaledDeltaTime : 1f / 60;
        _fingers.Apply(rt, controls, keys, dt);
        _acted = any;
    }

    /// <summary>Lets go of every finger the keys put down (the window lost focus).</summary>
    public void ReleaseAll(Runtime rt)
    {
        _fingers.ReleaseAll(rt);
        _acted = false;
    }

    private void PadKeys(InputDevice d, KeyBindings b, IPlayerControls? controls, bool menu)
    {
        if (Edge(d, PadButton.Start)) d.PressVirtual(b.Primary(PlayerAction.Pause));
        if (Edge(d, PadButton.Y)) d.PressVirtual(b.Primary(PlayerAction.MissionAction));
        if (Edge(d, PadButton.X)) d.PressVirtual(b.Primary(PlayerAction.Recover));
        if (Edge(d, PadButton.Back)) d.PressVirtual(KeyCode.Escape);
        // A and B press and go back on a screen or a dialog; in play they are the accelerator and the handbrake.
        if (Edge(d, PadButton.A) && (menu || controls?.PedalControl(Pedal.Accelerator) == null)) d.PressVirtual(KeyCode.Return);
        if (Edge(d, PadButton.B) && (menu || controls?.PedalControl(Pedal.Handbrake) == null)) d.PressVirtual(KeyCode.Escape);
        if (Edge(d, PadButton.DpadUp)) d.PressVirtual(KeyCode.UpArrow);
        if (Edge(d, PadButton.DpadDown)) d.PressVirtual(KeyCode.DownArrow);
        if (Edge(d, PadButton.DpadLeft)) d.PressVirtual(KeyCode.LeftArrow);
        if (Edge(d, PadButton.DpadRight)) d.PressVirtual(KeyCode.RightArrow);
        for (int i = 1; i < _padWas.Length; i++) _padWas[i] = d.IsPadButtonHeld((PadButton)i);

        // The stick pushed well over moves a menu's focus once per push.
        int sx = Push(d.PadAxisValue(PadAxis.LeftX)), sy = Push(d.PadAxisValue(PadAxis.LeftY));
        if (sx != 0 && sx != _stickWasX) d.PressVirtual(sx > 0 ? KeyCode.RightArrow : KeyCode.LeftArrow);
        if (sy != 0 && sy != _stickWasY) d.PressVirtual(sy > 0 ? KeyCode.DownArrow : KeyCode.UpArrow);
        _stickWasX = sx;
        _stickWasY = sy;
    }

    // Pressed since the last frame, even if it was let go and pressed again in between.
    private bool Edge(InputDevice d, PadButton b) => d.PadPressedSinceSample[(int)b] || (d.IsPadButtonHeld(b) && !_padWas[(int)b]);

    private static int Push(float v) => v > StickNavigate ? 1 : v < -StickNavigate ? -1 : 0;
}
