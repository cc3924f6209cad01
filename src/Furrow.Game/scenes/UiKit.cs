using System.Numerics;
using Furrow.Engine.Core;
using Furrow.Engine.Rendering;
using Furrow.Engine.UI;

namespace Furrow.Game.Scenes;

/// <summary>
/// Small builders for on-screen UI so every scene lays out its canvas the same way. Positions and sizes are in
/// the 800x480 reference space; anchors are fractions of the parent (0,0 upper left, 1,1 lower right).
/// </summary>
public static class UiKit
{
    public static readonly Vector2 TopLeft = new(0, 0), Top = new(0.5f, 0), TopRight = new(1, 0);
    public static readonly Vector2 Left = new(0, 0.5f), Middle = new(0.5f, 0.5f), Right = new(1, 0.5f);
    public static readonly Vector2 BottomLeft = new(0, 1), Bottom = new(0.5f, 1), BottomRight = new(1, 1);

    public static SceneObject Canvas(Runtime rt, string name = "Canvas", int sortOrder = 0)
    {
        var o = rt.CreateObject(name);
        o.AddComponent<Canvas>().SortOrder = sortOrder;
        return o;
    }

    /// <summary>A UI element with no picture (a group to switch on and off, or a layout parent).</summary>
    public static SceneObject Group(SceneObject parent, string name, Vector2 anchor, Vector2 position, Vector2 size, Vector2? pivot = null)
    {
        var o = parent.Runtime.CreateObject(name, parent.Transform);
        var r = o.AddComponent<UiRect>();
        r.Anchor = anchor;
        r.Pivot = pivot ?? anchor;
        r.Position = position;
        r.Size = size;
        return o;
    }

    /// <summary>A group that fills its parent, minus an inset.</summary>
    public static SceneObject Fill(SceneObject parent, string name, float inset = 0)
    {
        var o = parent.Runtime.CreateObject(name, parent.Transform);
        o.AddComponent<UiRect>().Stretch(inset);
        return o;
    }

    public static Image AddImage(SceneObject o, Sprite? sprite, Color? color = null, bool raycast = true)
    {
        var img = o.AddComponent<Image>();
        img.Sprite = sprite;
        img.Color = color ?? Color.White;
        img.RaycastTarget = raycast;
        return img;
    }

    public static SceneObject Image(SceneObject parent, string name, Vector2 anchor, Vector2 position, Vector2 size,
        Sprite? sprite, Color? color = null, bool raycast = false, Vector2? pivot = null)
    {
        var o = Group(parent, name, anchor, position, size, pivot);
        AddImage(o, sprite, color, raycast);
        return o;
    }

    public static TextLabel AddLabel(SceneObject o, string text, float fontSize, Color? color = null, TextAlign align = TextAlign.MiddleCenter)
    {
        var t = o.AddComponent<TextLabel>();
        t.Text = text;
        t.FontSize = fontSize;
        t.Color = color ?? Color.White;
        t.Alignment = align;
        return t;
    }

    public static SceneObject Label(SceneObject parent, string name, Vector2 anchor, Vector2 position, Vector2 size,
        string text, float fontSize, Color? color = null, TextAlign align = TextAlign.MiddleCenter, Vector2? pivot = null)
    {
        var o = Group(parent, name, anchor, position, size, pivot);
        AddLabel(o, text, fontSize, color, align);
        return o;
    }

    /// <summary>A button with a picture and an optional caption; <paramref name="target"/>.<paramref name="method"/>
    /// is bound as a scene binding (by name) when given.</summary>
    public static Button Button(SceneObject parent, string name, Vector2 anchor, Vector2 position, Vector2 size,
        Sprite? sprite, string? caption = null, Component? target = null, string? method = null,
        Color? color = null, float fontSize = 20, Vector2? pivot = null)
    {
        var o = Group(parent, name, anchor, position, size, pivot);
        AddImage(o, sprite, color, raycast: true);
        var b = o.AddComponent<Button>();
        if (target != null && method != null) b.OnClick.AddPersistent(target, method);
        if (caption != null)
        {
            var label = parent.Runtime.CreateObject(name + " Text", o.Transform);
            label.AddComponent<UiRect>().Stretch(4);
            AddLabel(label, caption, fontSize);
        }
        return b;
    }

    /// <summary>A button that also reports pointer-down and pointer-up (pedals, hold-to-act controls).</summary>
    public static PointerTrigger HoldButton(SceneObject parent, string name, Vector2 anchor, Vector2 position, Vector2 size,
        Sprite? sprite, Color? color = null, Vector2? pivot = null)
    {
        var b = Button(parent, name, anchor, position, size, sprite, color: color, pivot: pivot);
        return b.SceneObject.AddComponent<PointerTrigger>();
    }

    /// <summary>Loads a sprite if the resource exists, else null (the image is then drawn as a flat colour).</summary>
    public static Sprite? Sprite(Runtime rt, string path) => rt.Resources.TryLoad<Sprite>(path);

    /// <summary>Makes <paramref name="screen"/> a screen or dialog the keys and the pad move through (see
    /// <see cref="FocusGroup"/>); the focus starts on <paramref name="first"/>.</summary>
    public static FocusGroup Focus(SceneObject screen, SceneObject? first = null, bool arrowsMove = true)
    {
        var g = screen.GetComponent<FocusGroup>() ?? screen.AddComponent<FocusGroup>();
        g.First = first;
        g.ArrowsMove = arrowsMove;
        return g;
    }
}
