using System.Numerics;
using Furrow.Engine.Core;
using Furrow.Engine.Input;
using Furrow.Engine.UI;

namespace Furrow.Game.Controls;

/// <summary>
/// The walking driver's stick: a UI element (with a <see cref="UiRect"/>) whose knob child follows the finger.
/// A finger or the mouse pressed inside the element and dragged publishes the axes "Horizontal" and "Vertical"
/// (each −1 to 1, up and right positive, full deflection at the element's rim) through the input device's
/// joystick; letting go publishes nothing again and recentres the knob. The knob is anchored at the element's
/// middle. A control drawn on top of the stick keeps its own presses.
/// </summary>
public sealed class OnScreenJoystick : Component
{
    /// <summary>The knob; the first child's rectangle when left empty.</summary>
    public UiRect? knob;
    /// <summary>Deflection at which the stick reads 1, as a fraction of the element's half size.</summary>
    public float range = 1f;

    private UiRect? _base;
    private bool _held;
    private bool _byMouse;
    private int _finger;
    // The finger (or the mouse) that held the stick when it was hidden (a pause, a dialog), while it stays down.
    private int? _hiddenFinger;
    private bool _hiddenMouse;

    /// <summary>The value last published while held; zero when let go.</summary>
    public Vector2 Value { get; private set; }

    /// <summary>A finger or the mouse holds the stick.</summary>
    public bool IsHeld => _held;

    protected override void Start()
    {
        _base = GetComponent<UiRect>();
        if (knob == null && Transform.ChildCount > 0) knob = Transform.GetChild(0).SceneObject.GetComponent<UiRect>();
    }

    protected override void Update()
    {
        if (_base == null) return;
        var input = Input;
        float screenH = Runtime.Screen.Height;

        if (!_held)
        {
            for (int i = 0; i < input.TouchCount; i++)
            {
                var t = input.GetTouch(i);
                // A finger that held the stick when it was hidden takes it again, wherever it is, once it is shown.
                bool regained = _hiddenFinger == t.FingerId && t.Phase is TouchPhase.Moved or TouchPhase.Stationary;
                if (!regained && (t.Phase != TouchPhase.Began || !Catches(Gui(t.Position, screenH)))) continue;
                _held = true;
                _byMouse = false;
                _finger = t.FingerId;
                break;
            }
            if (!_held && ((input.MouseButtonDown && Catches(Gui(input.MousePosition, screenH))) || (_hiddenMouse && input.MouseButtonHeld && !input.MouseButtonDown)))
            {
                _held = true;
                _byMouse = true;
            }
            _hiddenFinger = null;
            _hiddenMouse = false;
            if (!_held)
            {
                // Keys or a gamepad can push the stick too (the window host sets the device's joystick):
                // the knob shows where they hold it.
                ShowKnob(input.Device.Joystick ?? Vector2.Zero);
                return;
            }
        }

        Vector2? at = null;
        if (_byMouse)
        {
            if (input.MouseButtonHeld) at = input.MousePosition;
        }
        else
        {
            for (int i = 0; i < input.TouchCount; i++)
            {
                var t = input.GetTouch(i);
                if (t.FingerId != _finger) continue;
                if (t.Phase is not (TouchPhase.Ended or TouchPhase.Canceled)) at = t.Position;
                break;
            }
        }

        if (at.HasValue) Publish(Gui(at.Value, screenH));
        else Release();
    }

    protected override void OnDisable()
    {
        if (!_held) return;
        if (_byMouse) _hiddenMouse = true;
        else _hiddenFinger = _finger;
        Release();
    }

    private static Vector2 Gui(Vector2 screen, float screenH) => new(screen.X, screenH - screen.Y);

    private bool Catches(Vector2 gui)
    {
        if (!_base!.ScreenRect.Contains(gui)) return false;
        var hit = Runtime.Ui.HitTest(gui);
        for (var t = hit?.Transform; t != null; t = t.Parent)
            if (t == Transform) return true;
        return hit == null;
    }

    private void Publish(Vector2 gui)
    {
        var rect = _base!.ScreenRect;
        float radius = MathF.Max(1f, MathF.Min(rect.Width, rect.Height) * 0.5f * range);
        var d = gui - rect.Center;
        var value = new Vector2(d.X, -d.Y) / radius;
        if (value.LengthSquared() > 1f) value = Vector2.Normalize(value);
        Value = value;
        Input.Device.SetJoystick(value);
        if (knob != null) knob.Position = new Vector2(value.X, -value.Y) * radius / Runtime.Ui.Scale;
    }

    private void ShowKnob(Vector2 value)
    {
        if (knob == null) return;
        var rect = _base!.ScreenRect;
        float radius = MathF.Max(1f, MathF.Min(rect.Width, rect.Height) * 0.5f * range);
        knob.Position = new Vector2(value.X, -value.Y) * radius / Runtime.Ui.Scale;
    }

    private void Release()
    {
        _held = false;
        Value = Vector2.Zero;
        Input.Device.SetJoystick(null);
        if (knob != null) knob.Position = Vector2.Zero;
    }
}
