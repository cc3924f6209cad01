using System.Numerics;
using Furrow.Engine.Core;
using Furrow.Engine.Input;

namespace Furrow.Engine.UI;

/// <summary>
/// Keyboard and gamepad focus over a screen's own buttons. The topmost <see cref="FocusGroup"/> on screen holds
/// it: Tab and Shift+Tab go through its buttons in reading order (rows top to bottom, each left to right), the
/// arrows go to the nearest button that way, and Return or Space press the focused one exactly as a tap would
/// (pointer down, up and click), so the screen's own rules decide what happens. The first arrow or Tab only
/// shows the ring where the focus stands; a press of the mouse or a finger hides it again.
/// </summary>
public sealed partial class UiSystem
{
    private readonly List<SceneObject> _focusables = new();
    private readonly List<(SceneObject Obj, Vector2 Centre, float Height)> _order = new();
    private FocusGroup? _topGroup;
    private FocusGroup? _lastGroup;

    /// <summary>Off where the keys keep their own meaning (the editor hosts, a phone).</summary>
    public bool FocusEnabled { get; set; } = true;

    /// <summary>The button the focus stands on, or null while no group is on screen.</summary>
    public SceneObject? Focused { get; private set; }

    /// <summary>Whether the ring is drawn: the keys or a pad moved through this screen since the last pointer press.</summary>
    public bool FocusVisible { get; private set; }

    /// <summary>The group on top, after the last layout.</summary>
    public FocusGroup? FocusGroupOnTop => _topGroup;

    /// <summary>Where the ring goes (screen pixels, origin upper left), or null when it is not drawn.</summary>
    public Rect? FocusRing =>
        FocusEnabled && FocusVisible && _topGroup != null && Focused is { ActiveInHierarchy: true, IsDestroyed: false } f
        && f.GetComponent<UiRect>() is { } r && IsInside(f, _topGroup.SceneObject) ? r.ScreenRect : null;

    /// <summary>The buttons of the group on top in Tab order, as they can be pressed now.</summary>
    public IReadOnlyList<SceneObject> FocusOrder()
    {
        Layout();
        CollectFocusables();
        return _focusables.ToArray();
    }

    /// <summary>Puts the focus on <paramref name="button"/> (a screen choosing where it starts).</summary>
    public void Focus(SceneObject? button) => Focused = button;

    private void NoteGroup(SceneObject o)
    {
        if (o.GetComponent<FocusGroup>() is { Enabled: true } g) _topGroup = g;
    }

    /// <summary>Frame step 4, after the pointers: the focus keys of this frame.</summary>
    internal void ProcessFocus()
    {
        if (!FocusEnabled) return;
        var input = _rt.Input;
        if (input.MouseButtonDown || AnyTouchBegan(input)) FocusVisible = false;
        var g = _topGroup;
        if (g != _lastGroup) { _lastGroup = g; Focused = null; }
        if (g == null || g.SceneObject.IsDestroyed) { Focused = null; return; }

        bool tab = input.GetKeyDown(KeyCode.Tab);
        bool back = tab && (input.GetKey(KeyCode.LeftShift) || input.GetKey(KeyCode.RightShift));
        var dir = Vector2.Zero;
        if (g.ArrowsMove)
        {
            if (input.GetKeyDown(KeyCode.LeftArrow)) dir = new Vector2(-1, 0);
            else if (input.GetKeyDown(KeyCode.RightArrow)) dir = new Vector2(1, 0);
            else if (input.GetKeyDown(KeyCode.UpArrow)) dir = new Vector2(0, -1);
            else if (input.GetKeyDown(KeyCode.DownArrow)) dir = new Vector2(0, 1);
        }
        bool press = input.GetKeyDown(KeyCode.Return) || input.GetKeyDown(KeyCode.Space);
        if (!tab && dir == Vector2.Zero && !press) return;

        Layout();
        CollectFocusables();
        if (_focusables.Count == 0) return;
        int at = Focused == null ? -1 : _focusables.IndexOf(Focused);
        if (at < 0)
        {
            at = g.First != null ? _focusables.IndexOf(g.First) : -1;
            if (at < 0 && g.Then != null) at = _focusables.IndexOf(g.Then);
            if (at < 0) at = 0;
            Focused = _focusables[at];
            if (!press)
            {
                // The first move only shows where the focus is.
                FocusVisible = true;
                Consume(input, tab, dir);
                return;
            }
        }
        if (press)
        {
            input.Consume(KeyCode.Return);
            input.Consume(KeyCode.Space);
            PressNow(_focusables[at]);
            return;
        }
        if (!FocusVisible) FocusVisible = true;
        else if (tab) Focused = _focusables[(at + (back ? _focusables.Count - 1 : 1)) % _focusables.Count];
        else if (Nearest(_focusables[at], dir) is { } next) Focused = next;
        Consume(input, tab, dir);
    }

    private static void Consume(InputState input, bool tab, Vector2 dir)
    {
        if (tab) input.Consume(KeyCode.Tab);
        if (dir.X < 0) input.Consume(KeyCode.LeftArrow);
        if (dir.X > 0) input.Consume(KeyCode.RightArrow);
        if (dir.Y < 0) input.Consume(KeyCode.UpArrow);
        if (dir.Y > 0) input.Consume(KeyCode.DownArrow);
    }

    private static bool AnyTouchBegan(InputState input)
    {
        for (int i = 0; i < input.TouchCount; i++)
            if (input.GetTouch(i).Phase == Input.TouchPhase.Began) return true;
        return false;
    }

    /// <summary>A tap on <paramref name="obj"/> as a finger would make it: pointer down, pointer up, click.</summary>
    public void PressNow(SceneObject obj)
    {
        if (!obj.ActiveInHierarchy) return;
        if (obj.GetComponent<PointerTrigger>() is { Enabled: true } pt) pt.Raise(PointerEventKind.PointerDown);
        Release(obj, click: true);
    }

    private SceneObject? Nearest(SceneObject from, Vector2 dir)
    {
        var a = from.GetComponent<UiRect>()!.ScreenRect;
        SceneObject? best = null;
        float bestScore = float.MaxValue;
        foreach (var o in _focusables)
        {
            if (o == from) continue;
            var b = o.GetComponent<UiRect>()!.ScreenRect;
            var d = b.Center - a.Center;
            float along = Vector2.Dot(d, dir);
            // Ahead of the focused button, not beside it: past its edge that way (by a little) or at least its centre.
            float gap = dir.X != 0 ? MathF.Abs(d.X) - (a.Width + b.Width) * 0.25f : MathF.Abs(d.Y) - (a.Height + b.Height) * 0.25f;
            if (along <= 0 || gap <= 0) continue;
            float across = MathF.Abs(dir.X != 0 ? d.Y : d.X);
            float score = along + 2f * across;
            if (score < bestScore) { bestScore = score; best = o; }
        }
        return best;
    }

    private void CollectFocusables()
    {
        _focusables.Clear();
        _order.Clear();
        var g = _topGroup;
        if (g == null) return;
        var root = g.SceneObject;
        for (int i = 0; i < _draw.Count; i++)
        {
            var d = _draw[i];
            if (d.Button is not { Interactable: true } || !d.Object.ActiveInHierarchy || !IsInside(d.Object, root)) continue;
            var r = d.Rect.ScreenRect;
            if (r.Width <= 0 || r.Height <= 0) continue;
            // Only what a finger could press now: nothing (an ad, a notice) covers its centre.
            if (HandlerOf(HitTest(r.Center)) != d.Object) continue;
            _order.Add((d.Object, r.Center, r.Height));
        }
        // Reading order: rows by height on screen, a row being buttons whose centres lie within half a button of
        // the row's first; each row left to right.
        _order.Sort(static (x, y) => x.Centre.Y.CompareTo(y.Centre.Y));
        int start = 0;
        while (start < _order.Count)
        {
            int end = start + 1;
            float rowY = _order[start].Centre.Y, tol = _order[start].Height * 0.5f;
            while (end < _order.Count && _order[end].Centre.Y - rowY < tol) end++;
            _order.Sort(start, end - start, Comparer<(SceneObject, Vector2 Centre, float)>.Create(static (x, y) => x.Centre.X.CompareTo(y.Centre.X)));
            start = end;
        }
        foreach (var o in _order) _focusables.Add(o.Obj);
    }

    private static bool IsInside(SceneObject o, SceneObject root)
    {
        for (var t = o.Transform; t != null; t = t.Parent)
            if (t.SceneObject == root) return true;
        return false;
    }
}
