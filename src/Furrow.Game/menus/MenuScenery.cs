using System.Numerics;
using Furrow.Engine.Core;
using Furrow.Engine.Rendering;
using Furrow.Engine.UI;
using Furrow.Game.Assets;
using Furrow.Game.Scenes;

using static Furrow.Game.Scenes.UiPalette;

namespace Furrow.Game.Menus;

/// <summary>
/// The look the menu screens share: a small sunny farm in 3D behind the UI (its own file), and the panels,
/// titles and buttons laid over it on the 800x480 reference canvas. Every picture is loaded through
/// <see cref="UiKit.Sprite"/>, so a screen still builds (in flat colours) where a picture is missing.
/// </summary>
public static partial class MenuScenery
{
    // ---- the UI over it ----

    /// <summary>A big bold headline at the top of the screen.</summary>
    public static SceneObject Title(SceneObject parent, string name, string text, float y = 12, float size = 36)
    {
        // The box is 760 of the canvas's 800 units wide and grows with the font size.
        var o = UiKit.Label(parent, name, UiKit.Top, new Vector2(0, y), new Vector2(760, size + 10), text, size, Gold);
        o.GetComponent<TextLabel>()!.Bold = true;
        return o;
    }

    /// <summary>Plain words in a box (wrapped by the host), cream on the dark panels.</summary>
    public static SceneObject Text(SceneObject parent, string name, Vector2 anchor, Vector2 position, Vector2 size, string text,
        float fontSize, Color? colour = null, TextAlign align = TextAlign.MiddleCenter, bool bold = false)
    {
        // Null stands for Cream, because a static readonly colour cannot be a default parameter
        // value.
        var o = UiKit.Label(parent, name, anchor, position, size, text, fontSize, colour ?? Cream, align);
        o.GetComponent<TextLabel>()!.Bold = bold;
        return o;
    }

    /// <summary>A full-screen dim layer that catches every touch, so nothing underneath can be pressed while
    /// a dialog is up. Inactive when <paramref name="active"/> is false.</summary>
    public static SceneObject Blocker(SceneObject parent, string name, bool active = false, float opacity = 0.62f)
    {
        var o = UiKit.Fill(parent, name);
        UiKit.AddImage(o, UiKit.Sprite(parent.Runtime, AssetPaths.White), Shade.WithAlpha(opacity), raycast: true);
        // Hidden only once fully built; the caller keeps the returned object and activates it
        // along with its dialog.
        o.SetActive(active);
        return o;
    }

    /// <summary>A rounded dark panel.</summary>
    public static SceneObject Card(SceneObject parent, string name, Vector2 position, Vector2 size)
    {
        // The panel catches touches itself, so a tap between its controls does not reach what lies
        // behind it.
        var card = UiKit.Image(parent, name, UiKit.Middle, position, size, UiKit.Sprite(parent.Runtime, AssetPaths.Panel), raycast: true);
        // Added before the caller can put anything on the card, so the backing is its first child.
        Backing(card);
        return card;
    }

    /// <summary>A second layer of the panel under everything else on it: the panel picture is see-through,
    /// and text over a busy farm reads better on a nearly solid ground.</summary>
    public static void Backing(SceneObject panel)
    {
        var back = UiKit.Fill(panel, panel.Name + " Backing");
        // Takes no touches, since it only thickens the picture.
        UiKit.AddImage(back, UiKit.Sprite(panel.Runtime, AssetPaths.Panel), raycast: false);
    }

    /// <summary>A button with a bold caption; <paramref name="sprite"/> is one of the button pictures.</summary>
    public static Button Button(SceneObject parent, string name, Vector2 anchor, Vector2 position, Vector2 size, string sprite,
        string caption, Component? target, string? method, float fontSize = 24)
    {
        var b = UiKit.Button(parent, name, anchor, position, size, UiKit.Sprite(parent.Runtime, sprite), caption, target, method,
            fontSize: fontSize);
        // Finds the caption by the name UiKit gives it, the button's name plus " Text". If no such
        // label exists, the button still works and only the bold is skipped.
        if (b.Transform.Find(name + " Text")?.SceneObject.GetComponent<TextLabel>() is { } label) label.Bold = true;
        return b;
    }
}
