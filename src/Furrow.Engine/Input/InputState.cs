using System.Numerics;

namespace Furrow.Engine.Input;

/// <summary>
/// Input as the game reads it in a frame. Hosts (and the automation script) write raw device state into
/// <see cref="Device"/> whenever they like; <see cref="Sample"/> turns it into this frame's edges and phases
/// once per frame, so a press between two frames is never lost and every reader in a frame agrees.
/// </summary>
public sealed class InputState
{
    private const int KeySlots = 512;
    private readonly bool[] _held = new bool[KeySlots];
    private readonly bool[] _down = new bool[KeySlots];
    private readonly Touch[] _touches = new Touch[16];
    private int _touchCount;
    private float _axisH, _axisV;
    private readonly bool[] _padHeld = new bool[PadSlots];
    private readonly bool[] _padDown = new bool[PadSlots];
    private readonly float[] _padAxes = new float[6];
    internal const int PadSlots = 16;

    public InputDevice Device { get; } = new();

    /// <summary>Which keys do what a player may move to other keys; the game loads them from its store.</summary>
    public KeyBindings Bindings { get; } = new();

    /// <summary>The keyboard and gamepad turned into fingers and key presses, once a frame.</summary>
    public PlayerKeys PlayerKeys { get; } = new();

    /// <summary>Whether a key of <paramref name="action"/> went down this frame (a gamepad's button for it included).</summary>
    public bool GetActionDown(PlayerAction action) => Bindings.Down(this, action);

    // ---- gamepad ----
    public bool GetPadButton(PadButton b) => _padHeld[(int)b];
    public bool GetPadButtonDown(PadButton b) => _padDown[(int)b];
    public float GetPadAxis(PadAxis a) => _padAxes[(int)a];

    /// <summary>Something took this frame's press of <paramref name="key"/> (a menu's focus pressed its button with
    /// it): readers later in the frame no longer see it go down.</summary>
    public void Consume(KeyCode key)
    {
        int i = Slot(key);
        if (i != 0 && _down[i]) { _down[i] = false; _downCount--; }
    }

    // ---- touches ----
    public int TouchCount => _touchCount;
    public Touch GetTouch(int index) =>
        (uint)index < (uint)_touchCount ? _touches[index] : throw new ArgumentOutOfRangeException(nameof(index), index, $"only {_touchCount} touches this frame");

    // ---- mouse (primary button) ----
    public bool MouseButtonDown { get; private set; }
    public bool MouseButtonHeld { get; private set; }
    public bool MouseButtonUp { get; private set; }
    public Vector2 MousePosition { get; private set; }
    /// <summary>How far the mouse wheel turned this frame, in notches (away from the player positive).</summary>
    public float MouseScroll { get; private set; }

    // ---- keys ----
    public bool GetKey(KeyCode key) => _held[Slot(key)];
    public bool GetKeyDown(KeyCode key) => _down[Slot(key)];
    public bool BackKeyDown => GetKeyDown(KeyCode.Escape);
    /// <summary>Some key went down this frame that nothing has taken (<see cref="Consume"/>) yet.</summary>
    public bool AnyKeyDown => _downCount > 0;
    private int _downCount;

    /// <summary>"Horizontal" or "Vertical": the on-screen joystick while it is held, else the keyboard axis.</summary>
    public float GetAxis(string name)
    {
        var j = Device.Joystick;
        if (j.HasValue)
            return name switch
            {
                "Horizontal" => j.Value.X,
                "Vertical" => j.Value.Y,
                _ => GetKeyboardAxis(name),
            };
        return GetKeyboardAxis(name);
    }

    /// <summary>The keyboard's "Horizontal" (left/right, A/D) or "Vertical" (down/up, S/W) axis, eased like a stick.</summary>
    public float GetKeyboardAxis(string name) => name switch
    {
        "Horizontal" => Device.AxisOverride(0) ?? _axisH,
        "Vertical" => Device.AxisOverride(1) ?? _axisV,
        _ => throw new ArgumentException($"unknown input axis '{name}' (expected Horizontal or Vertical)", nameof(name)),
    };

    private static int Slot(KeyCode key) => (int)key is >= 0 and < KeySlots ? (int)key : 0;

    /// <summary>Takes this frame's input from the device (frame step 4).</summary>
    public void Sample(float unscaledDelta)
    {
        var d = Device;
        // Most frames nobody touches a key: skip the walk over every key slot then.
        bool keysQuiet = !d.KeysChanged && !AnyKeyDown;
        d.KeysChanged = false;
        if (!keysQuiet) _downCount = 0;
        for (int i = 0; i < KeySlots && !keysQuiet; i++)
        {
            bool pressed = d.KeyPressedSinceSample[i];
            bool now = d.KeyHeld[i] || pressed;
            _down[i] = (now && !_held[i]) || pressed;
            if (_down[i]) _downCount++;
            _held[i] = now;
            d.KeyPressedSinceSample[i] = false;
        }

        d.PadChanged = false;
        for (int i = 0; i < PadSlots; i++)
        {
            bool pressed = d.PadPressedSinceSample[i];
            bool now = d.PadHeld[i] || pressed;
            _padDown[i] = (now && !_padHeld[i]) || pressed;
            _padHeld[i] = now;
            d.PadPressedSinceSample[i] = false;
        }
        for (int i = 0; i < _padAxes.Length; i++) _padAxes[i] = d.PadAxes[i];
        // Presses a gamepad made for keys (Start for the pause key, B for the back key): down for this frame only.
        if (d.VirtualPressCount > 0)
        {
            for (int i = 0; i < d.VirtualPressCount; i++)
            {
                int k = (int)d.VirtualPresses[i];
                if (k > 0 && k < KeySlots && !_down[k]) { _down[k] = true; _downCount++; }
            }
            d.VirtualPressCount = 0;
        }

        // A click inside one frame reads as down (and held) now and up in the next frame, like a tap.
        bool wasHeld = MouseButtonHeld;
        bool clicked = d.MousePressedSinceSample;
        MouseButtonHeld = d.MouseHeld || clicked;
        MouseButtonDown = clicked || (MouseButtonHeld && !wasHeld);
        MouseButtonUp = wasHeld && !MouseButtonHeld;
        d.MousePressedSinceSample = false;
        MousePosition = d.MousePosition;
        MouseScroll = d.TakeScroll();

        _touchCount = d.SampleTouches(_touches);

        _axisH = Ease(_axisH, Dir(d, KeyCode.RightArrow, KeyCode.D) - Dir(d, KeyCode.LeftArrow, KeyCode.A), unscaledDelta);
        _axisV = Ease(_axisV, Dir(d, KeyCode.UpArrow, KeyCode.W) - Dir(d, KeyCode.DownArrow, KeyCode.S), unscaledDelta);
    }

    private float Dir(InputDevice d, KeyCode a, KeyCode b) => _held[(int)a] || _held[(int)b] ? 1f : 0f;

    // Keys move the axis at 3 units/s towards the pressed direction, snap through zero when reversing, and
    // fall back to 0 at 3 units/s when released, the way a keyboard stands in for a stick.
    private static float Ease(float value, float target, float dt)
    {
        const float Rate = 3f;
        if (target != 0 && MathF.Sign(target) != MathF.Sign(value) && value != 0) value = 0;
        float step = Rate * dt;
        if (value < target) value = MathF.Min(target, value + step);
        else if (value > target) value = MathF.Max(target, value - step);
        return value;
    }
}

/// <summary>Raw device state written by hosts and scripts.</summary>
public sealed class InputDevice
{
    internal readonly bool[] KeyHeld = new bool[512];
    internal readonly bool[] KeyPressedSinceSample = new bool[512];
    internal bool MouseHeld;
    internal bool MousePressedSinceSample;
    internal bool KeysChanged;
    private readonly float?[] _axisOverride = new float?[2];
    internal readonly bool[] PadHeld = new bool[InputState.PadSlots];
    internal readonly bool[] PadPressedSinceSample = new bool[InputState.PadSlots];
    internal readonly float[] PadAxes = new float[6];
    internal bool PadChanged;
    internal readonly KeyCode[] VirtualPresses = new KeyCode[16];
    internal int VirtualPressCount;

    /// <summary>A gamepad button held or let go (the window host's pad, or a script's <c>pad button</c>).</summary>
    public void SetPadButton(PadButton button, bool held)
    {
        int i = (int)button;
        if (i <= 0 || i >= PadHeld.Length) throw new ArgumentOutOfRangeException(nameof(button), button, "not a gamepad button");
        if (held && !PadHeld[i]) PadPressedSinceSample[i] = true;
        if (PadHeld[i] != held) PadChanged = true;
        PadHeld[i] = held;
    }

    public bool IsPadButtonHeld(PadButton button) => (int)button > 0 && (int)button < PadHeld.Length && (PadHeld[(int)button] || PadPressedSinceSample[(int)button]);

    /// <summary>A gamepad axis: sticks -1..1, triggers 0..1 (clamped).</summary>
    public void SetPadAxis(PadAxis axis, float value)
    {
        int i = (int)axis;
        if ((uint)i >= (uint)PadAxes.Length) throw new ArgumentOutOfRangeException(nameof(axis), axis, "not a gamepad axis");
        PadAxes[i] = axis is PadAxis.LeftTrigger or PadAxis.RightTrigger ? Math.Clamp(value, 0f, 1f) : Math.Clamp(value, -1f, 1f);
    }

    public float PadAxisValue(PadAxis axis) => PadAxes[(int)axis];

    /// <summary>A key that goes down for the next frame only without being held (a gamepad button standing in for it).</summary>
    internal void PressVirtual(KeyCode key)
    {
        if (key == KeyCode.None || VirtualPressCount == VirtualPresses.Length) return;
        VirtualPresses[VirtualPressCount++] = key;
    }

    /// <summary>Whether <paramref name="key"/> went down since the last sample (it may be up again already).</summary>
    public bool WasKeyPressedSinceSample(KeyCode key) => (int)key > 0 && (int)key < KeyPressedSinceSample.Length && KeyPressedSinceSample[(int)key];

    private struct Finger
    {
        public int Id;
        public Vector2 Position;
        public Vector2 Reported;
        public bool Down;        // held on the device
        public bool Reported1;   // has been reported at least once (began)
        public bool Ended;       // ended was reported; drop next sample
    }

    private readonly List<Finger> _fingers = new();

    public Vector2 MousePosition { get; private set; }
    public Vector2? Joystick { get; private set; }

    public void SetKey(KeyCode key, bool held)
    {
        int i = (int)key;
        if (i <= 0 || i >= KeyHeld.Length) throw new ArgumentOutOfRangeException(nameof(key), key, "not a key");
        if (held && !KeyHeld[i]) KeyPressedSinceSample[i] = true;
        if (KeyHeld[i] != held) KeysChanged = true;
        KeyHeld[i] = held;
    }

    /// <summary>Whether the device holds <paramref name="key"/> down now (not yet sampled into a frame).</summary>
    public bool IsKeyHeld(KeyCode key) => (int)key > 0 && (int)key < KeyHeld.Length && KeyHeld[(int)key];

    /// <summary>Whether the device holds the primary mouse button down now.</summary>
    public bool IsMouseHeld => MouseHeld;

    public void SetMouseButton(bool held)
    {
        if (held && !MouseHeld) MousePressedSinceSample = true;
        MouseHeld = held;
    }

    public void SetMousePosition(Vector2 screenPos) => MousePosition = screenPos;

    private float _scroll;

    /// <summary>The mouse wheel turned by <paramref name="notches"/> (away from the player positive); turns add up
    /// until the next frame takes them.</summary>
    public void ScrollMouse(float notches)
    {
        if (float.IsFinite(notches)) _scroll += notches;
    }

    internal float TakeScroll()
    {
        float s = _scroll;
        _scroll = 0;
        return s;
    }

    /// <summary>Sets (or replaces) the keyboard value of an axis; null hands it back to the keys.</summary>
    public void SetAxisOverride(string axis, float? value)
    {
        int i = axis switch
        {
            "Horizontal" => 0,
            "Vertical" => 1,
            _ => throw new ArgumentException($"unknown input axis '{axis}' (expected Horizontal or Vertical)", nameof(axis)),
        };
        _axisOverride[i] = value.HasValue ? Math.Clamp(value.Value, -1f, 1f) : null;
    }

    internal float? AxisOverride(int i) => _axisOverride[i];

    /// <summary>The on-screen joystick's value while a finger holds it; null when it is let go.</summary>
    public void SetJoystick(Vector2? value) =>
        Joystick = value.HasValue ? Vector2.Clamp(value.Value, -Vector2.One, Vector2.One) : null;

    /// <summary>A finger is on the screen at <paramref name="screenPos"/> (pixels, origin lower left).</summary>
    public void SetTouch(int fingerId, Vector2 screenPos) => SetTouch(fingerId, screenPos, first: false);

    /// <summary>
    /// As <see cref="SetTouch(int, Vector2)"/>, but a finger that touches down now goes ahead of every other in the
    /// frame's touch list, so it keeps index 0 until it lifts whatever the other fingers do. A reader that tracks a
    /// finger by its index (the steering wheel does) then finds it lifting where it came down.
    /// </summary>
    public void SetTouchFirst(int fingerId, Vector2 screenPos) => SetTouch(fingerId, screenPos, first: true);

    private void SetTouch(int fingerId, Vector2 screenPos, bool first)
    {
        for (int i = 0; i < _fingers.Count; i++)
        {
            var f = _fingers[i];
            if (f.Id != fingerId || f.Ended) continue;
            // Lifted after it was reported and put down again before the next sample: that is a new touch,
            // and the old one still owes its Ended.
            if (!f.Down && f.Reported1) continue;
            f.Position = screenPos;
            f.Down = true;
            _fingers[i] = f;
            return;
        }
        var added = new Finger { Id = fingerId, Position = screenPos, Down = true };
        if (first) _fingers.Insert(0, added);
        else _fingers.Add(added);
    }

    public void ReleaseTouch(int fingerId)
    {
        for (int i = 0; i < _fingers.Count; i++)
        {
            var f = _fingers[i];
            if (f.Id != fingerId || f.Ended) continue;
            f.Down = false;
            _fingers[i] = f;
        }
    }

    public bool IsTouching(int fingerId)
    {
        foreach (var f in _fingers) if (f.Id == fingerId && f.Down && !f.Ended) return true;
        return false;
    }

    public void ReleaseAll()
    {
        for (int i = 0; i < _fingers.Count; i++) { var f = _fingers[i]; f.Down = false; _fingers[i] = f; }
        MouseHeld = false;
        Array.Clear(KeyHeld);
        KeysChanged = true;
        Array.Clear(PadHeld);
        Array.Clear(PadAxes);
        PadChanged = true;
        Joystick = null;
    }

    internal int SampleTouches(Touch[] into)
    {
        _fingers.RemoveAll(static f => f.Ended);
        int n = 0;
        for (int i = 0; i < _fingers.Count && n < into.Length; i++)
        {
            var f = _fingers[i];
            TouchPhase phase;
            var delta = Vector2.Zero;
            if (!f.Reported1)
            {
                phase = TouchPhase.Began;
                f.Reported1 = true;
                // A tap that began and ended between two samples reports its end in the next frame.
            }
            else if (!f.Down)
            {
                phase = TouchPhase.Ended;
                f.Ended = true;
                delta = f.Position - f.Reported;
            }
            else if (f.Position != f.Reported)
            {
                phase = TouchPhase.Moved;
                delta = f.Position - f.Reported;
            }
            else phase = TouchPhase.Stationary;
            f.Reported = f.Position;
            _fingers[i] = f;
            into[n++] = new Touch(f.Id, phase, f.Position, delta);
        }
        return n;
    }
}
