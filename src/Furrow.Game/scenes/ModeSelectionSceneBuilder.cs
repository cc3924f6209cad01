/*
 * Builds the mode menu as a tree of objects under one camera and one canvas. The camera's
 * ModeSelection comes first, because the tiles and the back and go buttons bind to it by method
 * name. Each mode passes through Tile, which makes the clickable panel and icon, and then Finish,
 * which adds the caption and ring last so they lie over whatever was put on the tile in between.
 * The rings and caption bars are handed to ModeSelection at the end, once they all exist.
 */
using System.Numerics;
using Furrow.Engine.Audio;
using Furrow.Engine.Core;
using Furrow.Engine.Input;
using Furrow.Engine.Rendering;
using Furrow.Engine.UI;
using Furrow.Game.Assets;
using Furrow.Game.Menus;
using static Furrow.Game.Menus.MenuScenery;

namespace Furrow.Game.Scenes;

/// <summary>
/// Scene 17: two big tiles, career and free drive, each with its highlight ring; the caption of the
/// highlighted mode under them; back and go. The free-drive tile wears a lock while free drive is locked.
/// </summary>
public static class ModeSelectionSceneBuilder
{
    public static void Build(Runtime rt)
    {
        var camera = rt.CreateObject("Main Camera");
        camera.AddComponent<AudioSource>().PlayOnAwake = false;
        var modes = camera.AddComponent<ModeSelection>();
        modes.touch = rt.Resources.TryLoad<AudioClip>(AssetPaths.ButtonClick);
        Backdrop(rt, camera, heading: 18);

        var canvas = UiKit.Canvas(rt);
        Title(canvas, "Title", "CHOOSE YOUR MODE");

        // With 260-wide tiles centred at -150 and +150, the two span 120 to 380 and 420 to 680 of
        // the 800 width, leaving a gap of 40.
        var career = Tile(canvas, "CareerButton", new Vector2(-150, -20), UiKit.Sprite(rt, AssetPaths.Plough), modes, nameof(ModeSelection.Levels));
        Finish(career, "CAREER", out var careerRing);

        // The picture is loaded as a texture and wrapped in a sprite here; if it is missing, the
        // icon gets a null sprite and the tile still works.
        var steering = rt.Resources.TryLoad<Texture>(AssetPaths.Steering);
        var free = Tile(canvas, "FreeDriveButton", new Vector2(150, -20), steering != null ? new Sprite(AssetPaths.Steering, steering) : null,
            modes, nameof(ModeSelection.freeMode));
        var locked = UiKit.Fill(free, "FreeDriveLocked");
        locked.GetComponent<UiRect>()!.Stretch(10);
        // With raycast off, the lock cover lets presses through to the tile's button beneath it.
        UiKit.AddImage(locked, UiKit.Sprite(rt, AssetPaths.Panel), raycast: false);
        UiKit.Image(locked, "FreeDriveLockIcon", UiKit.Top, new Vector2(0, 38), new Vector2(96, 96), UiKit.Sprite(rt, AssetPaths.Lock));
        Finish(free, "FREE DRIVE", out var freeRing);

        UiKit.Focus(canvas, career);
        var careerText = Caption(canvas, "CareerText", "Ten timed missions on the farm. Finish one to open the next.");
        var freeText = Caption(canvas, "FreeText", "Roam the farm at your own pace: no clock, no mission.");
        var gate = free.AddComponent<FreeDriveLock>();
        gate.badge = locked;
        // Child 0 is the label that Caption puts on the bar, so adding another child before it
        // there would break this lookup.
        gate.caption = freeText.Transform.GetChild(0).SceneObject.GetComponent<TextLabel>();
        gate.lockedText = "Locked: finish a career level to open free drive.";

        var back = Button(canvas, "BackButton", UiKit.BottomLeft, new Vector2(14, -14), new Vector2(150, 58), AssetPaths.Panel, "BACK",
            modes, nameof(ModeSelection.backButton), 22);
        rt.CreateObject("KeyShortcuts").AddComponent<KeyShortcuts>().Bind(KeyCode.Escape, back.SceneObject);
        Button(canvas, "SelectButton", UiKit.BottomRight, new Vector2(-14, -14), new Vector2(170, 62), AssetPaths.ButtonGreen, "GO",
            modes, nameof(ModeSelection.select), 30);

        modes.freeText = freeText;
        modes.CareerText = careerText;
        modes.freeRing = freeRing;
        modes.CareerRing = careerRing;
    }

    private static SceneObject Tile(SceneObject canvas, string name, Vector2 position, Sprite? icon, Component target, string method)
    {
        var rt = canvas.Runtime;
        var tile = UiKit.Button(canvas, name, UiKit.Middle, position, new Vector2(260, 250), UiKit.Sprite(rt, AssetPaths.Panel),
            target: target, method: method).SceneObject;
        Backing(tile);
        var image = UiKit.Image(tile, name + " Icon", UiKit.Top, new Vector2(0, 28), new Vector2(124, 124), icon);
        image.GetComponent<Image>()!.PreserveAspect = true;
        return tile;
    }

    /// <summary>The caption and, on top of everything on the tile, its highlight ring.</summary>
    private static void Finish(SceneObject tile, string caption, out SceneObject ring)
    {
        Text(tile, tile.Name + " Caption", UiKit.Bottom, new Vector2(0, -22), new Vector2(240, 44), caption, 30, bold: true);
        // Ring and icon share a centre 90 below the tile's top: 12 + 156/2 for the ring, 28 +
        // 124/2 for the icon. Move or resize them together.
        ring = UiKit.Image(tile, tile.Name + " Ring", UiKit.Top, new Vector2(0, 12), new Vector2(156, 156), UiKit.Sprite(tile.Runtime, AssetPaths.Ring));
        ring.SetActive(false);
    }

    private static SceneObject Caption(SceneObject canvas, string name, string text)
    {
        // Both captions use this same spot, so only one should be active at a time. The bar ends
        // 92 above the screen's bottom, clear of the GO button, whose top is at 14 + 62 = 76.
        var bar = UiKit.Image(canvas, name, UiKit.Bottom, new Vector2(0, -92), new Vector2(620, 46), UiKit.Sprite(canvas.Runtime, AssetPaths.Panel));
        Text(bar, name + " Words", UiKit.Middle, Vector2.Zero, new Vector2(600, 40), text, 19);
        return bar;
    }
}
