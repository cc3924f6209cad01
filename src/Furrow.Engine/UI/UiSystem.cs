using System.Numerics;
using Furrow.Engine.Core;

namespace Furrow.Engine.UI;

/// <summary>One element to draw, in draw order (later items on top).</summary>
public readonly record struct UiDrawItem(SceneObject Object, UiRect Rect, Image? Image, TextLabel? Text, Button? Button);

/// <summary>
/// Lays out the canvases, keeps the draw list, and turns touches and the mouse into pointer-down, pointer-up
/// and click events on buttons and pointer triggers, hit-testing in draw order, topmost first.
/// </summary>
public sealed partial class UiSystem
{
    private const int MousePointer = -1;
    private readonly Runtime _rt;
    private readonly List<Canvas> _canvases = new();
    private readonly List<UiDrawItem> _draw = new();
    private readonly Dictionary<int, SceneObject> _pressed = new();
    private readonly List<int> _released = new();
    // Pointers still down whose control went away under them (a pedal hidden behind the pause dialog).
    private readonly Dictionary<int, SceneObject> _lost = new();
    private bool _canvasOrderDirty;

    internal UiSystem(Runtime rt) { _rt = rt; }

    /// <summary>What the hosts draw, bottom first; valid after <see cref="Layout"/>.</summary>
    public IReadOnlyList<UiDrawItem> DrawList => _draw;
    /// <summary>Screen pixels per reference pixel: by height on the reference shape and wider, by width on a
    /// narrower window (4:3, 5:4), where the extra height goes to the space between top and bottom.</summary>
    public float Scale => MathF.Min(_rt.Screen.Height / Canvas.ReferenceHeight, _rt.Screen.Width / Canvas.ReferenceWidth);

    internal void Register(Canvas c) { _canvases.Add(c); _canvasOrderDirty = true; }
    internal void Unregister(Canvas c) => _canvases.Remove(c);

    internal void OnScreenChanged()
    {
        foreach (var o in _rt.Objects.ToArray())
            foreach (var c in o.Components)
                if (c._live) c.OnLayoutSizeChanged();
    }

    /// <summary>Computes every element's screen rectangle and rebuilds the draw list.</summary>
    public void Layout()
    {
        _draw.Clear();
        _topGroup = null;
        if (_canvasOrderDirty)
        {
            _canvases.Sort(static (a, b) => a.SortOrder.CompareTo(b.SortOrder));
            _canvasOrderDirty = false;
        }
        var screen = new Rect(0, 0, _rt.Screen.Width, _rt.Screen.Height);
        float s = Scale;
        foreach (var canvas in _canvases)
        {
            var root = canvas.SceneObject;
            if (!root.ActiveInHierarchy || IsNested(root)) continue;
            Visit(root, screen, s);
        }
    }

    // A canvas inside another canvas's tree is laid out and drawn as part of that tree, once.
    private static bool IsNested(SceneObject root)
    {
        for (var t = root.Transform.Parent; t != null; t = t.Parent)
            if (t.SceneObject.GetComponent<Canvas>() is { IsActiveAndEnabled: true }) return true;
        return false;
    }

    private void Visit(SceneObject o, Rect parentRect, float s)
    {
        if (!o.ActiveSelf || o.IsDestroyed) return;
        var rect = parentRect;
        var ui = o.GetComponent<UiRect>();
        if (ui != null)
        {
            rect = Resolve(ui, parentRect, s);
            ui.ScreenRect = rect;
            var image = o.GetComponent<Image>();
            var text = o.GetComponent<TextLabel>();
            var button = o.GetComponent<Button>();
            if (image is { Enabled: false }) image = null;
            if (text is { Enabled: false }) text = null;
            if (button is { Enabled: false }) button = null;
            _draw.Add(new UiDrawItem(o, ui, image, text, button));
        }
        NoteGroup(o);
        var children = o.Transform.ChildList;
        for (int i = 0; i < children.Count; i++) Visit(children[i].SceneObject, rect, s);
    }

    private static Rect Resolve(UiRect ui, Rect parent, float s)
    {
        float ax0 = parent.X + ui.AnchorMin.X * parent.Width, ax1 = parent.X + ui.AnchorMax.X * parent.Width;
        float ay0 = parent.Y + ui.AnchorMin.Y * parent.Height, ay1 = parent.Y + ui.AnchorMax.Y * parent.Height;
        float w = ax1 - ax0 + ui.Size.X * s;
        float h = ay1 - ay0 + ui.Size.Y * s;
        float px = ax0 + (ax1 - ax0) * ui.Pivot.X + ui.Position.X * s;
        float py = ay0 + (ay1 - ay0) * ui.Pivot.Y + ui.Position.Y * s;
        return new Rect(px - ui.Pivot.X * w, py - ui.Pivot.Y * h, w, h);
    }

    /// <summary>The object that would take a pointer at <paramref name="gui"/> (GUI pixels, origin upper left):
    /// the topmost element under it that catches pointers, or null.</summary>
    public SceneObject? HitTest(Vector2 gui)
    {
        for (int i = _draw.Count - 1; i >= 0; i--)
        {
            var d = _draw[i];
            if (!d.Rect.ScreenRect.Contains(gui)) continue;
            bool catches = d.Image is { RaycastTarget: true } || d.Button != null || d.Object.GetComponent<PointerTrigger>() is { Enabled: true };
            if (catches) return d.Object;
        }
        return null;
    }

    /// <summary>The nearest object from <paramref name="hit"/> upwards that handles pointer events.</summary>
    public static SceneObject? HandlerOf(SceneObject? hit)
    {
        for (var t = hit?.Transform; t != null; t = t.Parent)
        {
            var o = t.SceneObject;
            if (o.GetComponent<Button>() is { Enabled: true } || o.GetComponent<PointerTrigger>() is { Enabled: true }) return o;
            if (o.GetComponent<Canvas>() != null) break;
        }
        return null;
    }

    /// <summary>Frame step 4: pointer events from this frame's touches and mouse.</summary>
    internal void ProcessPointers()
    {
        var input = _rt.Input;
        if (input.TouchCount == 0 && !input.MouseButtonDown && !input.MouseButtonUp && _pressed.Count == 0)
        {
            if (!input.MouseButtonHeld) _lost.Clear();
            return;
        }
        Layout();
        float h = _rt.Screen.Height;
        for (int i = 0; i < input.TouchCount; i++)
        {
            var t = input.GetTouch(i);
            var gui = new Vector2(t.Position.X, h - t.Position.Y);
            switch (t.Phase)
            {
                case Input.TouchPhase.Began: _lost.Remove(t.FingerId); Down(t.FingerId, gui); break;
                case Input.TouchPhase.Ended: _lost.Remove(t.FingerId); Up(t.FingerId, gui, click: true); break;
                case Input.TouchPhase.Canceled: _lost.Remove(t.FingerId); Up(t.FingerId, gui, click: false); break;
                default: if (_lost.Count > 0) Regain(t.FingerId, gui); break;
            }
        }
        var mouse = new Vector2(input.MousePosition.X, h - input.MousePosition.Y);
        if (input.MouseButtonDown) { _lost.Remove(MousePointer); Down(MousePointer, mouse); }
        else if (input.MouseButtonHeld && _lost.Count > 0) Regain(MousePointer, mouse);
        if (input.MouseButtonUp) { _lost.Remove(MousePointer); Up(MousePointer, mouse, click: true); }

        // A pressed object that went away (deactivated, destroyed) releases its pointer without a click; the
        // pointer takes it again if it comes back under it while still down.
        _released.Clear();
        foreach (var (id, obj) in _pressed) if (!obj.ActiveInHierarchy) _released.Add(id);
        foreach (var id in _released)
        {
            _pressed.Remove(id, out var obj);
            Release(obj!, click: false);
            if (!obj!.IsDestroyed && obj.GetComponent<PointerTrigger>() != null) _lost[id] = obj;
        }
    }

    // A control that holds (a pedal) and came back under a pointer that never let go is held again, as if the
    // finger had just come down on it. Only the control it lost: a finger resting elsewhere presses nothing new.
    private void Regain(int pointer, Vector2 gui)
    {
        if (!_lost.TryGetValue(pointer, out var obj) || _pressed.ContainsKey(pointer)) return;
        if (obj.IsDestroyed) { _lost.Remove(pointer); return; }
        if (!obj.ActiveInHierarchy || HandlerOf(HitTest(gui)) != obj) return;
        _lost.Remove(pointer);
        Down(pointer, gui);
    }

    private void Down(int pointer, Vector2 gui)
    {
        // A pointer that goes down again without an up seen (its up was lost) lets go of what it held first.
        if (_pressed.Remove(pointer, out var held)) Release(held, click: false);
        var handler = HandlerOf(HitTest(gui));
        if (handler == null) return;
        _pressed[pointer] = handler;
        if (handler.GetComponent<Button>() is { Enabled: true } b) b.IsPressed = true;
        if (handler.GetComponent<PointerTrigger>() is { Enabled: true } pt) pt.Raise(PointerEventKind.PointerDown);
    }

    private void Up(int pointer, Vector2 gui, bool click)
    {
        if (!_pressed.Remove(pointer, out var handler)) return;
        bool over = click && HandlerOf(HitTest(gui)) == handler;
        Release(handler, over);
    }

    private void Release(SceneObject handler, bool click)
    {
        var b = handler.GetComponent<Button>();
        if (b != null) b.IsPressed = _pressed.ContainsValue(handler);   // another finger may still hold it
        var pt = handler.GetComponent<PointerTrigger>();
        if (pt is { Enabled: true }) pt.Raise(PointerEventKind.PointerUp);
        if (!click || !handler.ActiveInHierarchy) return;
        if (b is { Enabled: true, Interactable: true }) b.OnClick.Invoke(_rt, b, "OnClick");
        if (pt is { Enabled: true }) pt.Raise(PointerEventKind.Click);
    }

    /// <summary>Whether any pointer currently holds <paramref name="obj"/> down.</summary>
    public bool IsHeld(SceneObject obj) => _pressed.ContainsValue(obj);

    /// <summary>Centre of an element in screen pixels with the origin at the lower left (where a finger would touch it).</summary>
    public Vector2? ScreenPointOf(SceneObject obj)
    {
        Layout();
        var ui = obj.GetComponent<UiRect>();
        if (ui == null || !obj.ActiveInHierarchy) return null;
        var c = ui.ScreenRect.Center;
        return new Vector2(c.X, _rt.Screen.Height - c.Y);
    }
}
