using System.Numerics;
using Furrow.Engine.Core;
using Furrow.Engine.Rendering;

namespace Furrow.Engine.UI;

/// <summary>
/// The root of an on-screen user interface, authored for an 800x480 reference screen and scaled by
/// screen height / 480, so it keeps its proportions on any window; a window narrower than 5:3 scales by
/// width / 800 instead, so the canvas is never narrower than the reference and the elements anchored to
/// either side never meet in the middle.
/// </summary>
public sealed class Canvas : Component
{
    public const float ReferenceWidth = 800f;
    public const float ReferenceHeight = 480f;
    /// <summary>Canvases with a higher order draw on top.</summary>
    public int SortOrder;

    protected internal override void OnEnable() => Runtime.Ui.Register(this);
    protected internal override void OnDisable() => Runtime.Ui.Unregister(this);
}

/// <summary>
/// Where a UI element sits: anchors in its parent's rectangle (0..1, origin upper left), a pivot in its own
/// rectangle, an offset and a size in reference pixels. With AnchorMin != AnchorMax the element stretches and
/// Size is added to the stretched size.
/// </summary>
public sealed class UiRect : Component
{
    public Vector2 AnchorMin = new(0.5f, 0.5f);
    public Vector2 AnchorMax = new(0.5f, 0.5f);
    public Vector2 Pivot = new(0.5f, 0.5f);
    public Vector2 Position;
    public Vector2 Size = new(100, 100);

    /// <summary>Sets both anchors to one point.</summary>
    public Vector2 Anchor { get => AnchorMin; set { AnchorMin = value; AnchorMax = value; } }

    /// <summary>The rectangle in screen pixels, GUI orientation (origin upper left), from the latest layout.</summary>
    public Rect ScreenRect { get; internal set; }

    /// <summary>Fills the parent entirely.</summary>
    public UiRect Stretch(float inset = 0)
    {
        AnchorMin = Vector2.Zero; AnchorMax = Vector2.One; Pivot = new(0.5f, 0.5f);
        Position = Vector2.Zero; Size = new Vector2(-2 * inset, -2 * inset);
        return this;
    }
}

public enum FillMethod { None, Horizontal, Vertical, Radial360 }

/// <summary>A picture or a flat colour; also catches pointers when <see cref="RaycastTarget"/> is set.</summary>
public sealed class Image : Component
{
    private float _fillAmount = 1f;
    public Sprite? Sprite;
    public Color Color = Color.White;
    public FillMethod FillMethod = FillMethod.None;
    /// <summary>Radial fill starts at the top and runs clockwise unless this is false.</summary>
    public bool FillClockwise = true;
    public bool RaycastTarget = true;
    public bool PreserveAspect;

    /// <summary>How much of the image is drawn, always kept within 0..1.</summary>
    public float FillAmount
    {
        get => _fillAmount;
        set => _fillAmount = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }
}

public enum TextAlign { UpperLeft, UpperCenter, UpperRight, MiddleLeft, MiddleCenter, MiddleRight, LowerLeft, LowerCenter, LowerRight }

/// <summary>A text label; <see cref="FontSize"/> is in reference pixels and scales with the canvas.</summary>
public sealed class TextLabel : Component
{
    public string Text = "";
    public float FontSize = 20f;
    public Color Color = Color.White;
    public TextAlign Alignment = TextAlign.MiddleCenter;
    public bool Bold;
    /// <summary>A dark outline keeps text readable over bright 3D scenes.</summary>
    public bool Outline = true;
    /// <summary>Kept to one line: a text wider than the rectangle is drawn smaller (down to half its size)
    /// instead of wrapping onto whatever stands below it.</summary>
    public bool ShrinkToFit;
}

/// <summary>A clickable control: pointer down and up over it, while interactable, raise <see cref="OnClick"/>.</summary>
public sealed class Button : Component
{
    public UiEvent OnClick { get; } = new();
    public bool Interactable = true;
    public Color NormalTint = Color.White;
    public Color PressedTint = new(0.78f, 0.78f, 0.78f, 1f);
    public Color DisabledTint = new(0.55f, 0.55f, 0.55f, 0.6f);
    /// <summary>A pointer went down on the button and has not been released (for the pressed look).</summary>
    public bool IsPressed { get; internal set; }

    /// <summary>Drawn as a disabled button while it still takes presses (a press that is refused with a reason).</summary>
    public bool LooksDisabled;
    public Color CurrentTint => !Interactable || LooksDisabled ? DisabledTint : IsPressed ? PressedTint : NormalTint;
}

public enum PointerEventKind { PointerDown, PointerUp, Click }

/// <summary>A list of entries, each pairing a pointer event kind with callbacks.</summary>
public sealed class PointerTrigger : Component
{
    public sealed class Entry
    {
        public Entry(PointerEventKind kind) { Kind = kind; }
        public PointerEventKind Kind { get; }
        public UiEvent Callback { get; } = new();
    }

    public List<Entry> Entries { get; } = new();

    public Entry Add(PointerEventKind kind)
    {
        var e = new Entry(kind);
        Entries.Add(e);
        return e;
    }

    internal void Raise(PointerEventKind kind)
    {
        // Entries can be appended by a callback; walk the ones present when the event arrived.
        int n = Entries.Count;
        for (int i = 0; i < n; i++)
            if (Entries[i].Kind == kind) Entries[i].Callback.Invoke(Runtime, this, kind switch { PointerEventKind.PointerDown => "PointerDown", PointerEventKind.PointerUp => "PointerUp", _ => "Click" });
    }
}

/// <summary>
/// Marks a screen or a dialog whose buttons the keyboard and the gamepad move through: the topmost group on
/// screen (the last one drawn) holds the focus, so a dialog opened over a screen takes it and gives it back
/// when it closes. Only buttons a finger could press there and then are in it.
/// </summary>
public sealed class FocusGroup : Component
{
    /// <summary>Where the focus starts when the group comes up; the first button in reading order when left empty.</summary>
    public SceneObject? First;
    /// <summary>Where it starts when <see cref="First"/> cannot be pressed (a next button that a loss hides).</summary>
    public SceneObject? Then;
    /// <summary>False where the screen keeps the arrows to itself (a text that scrolls with them): Tab still moves.</summary>
    public bool ArrowsMove = true;
}
