using System.Numerics;
using Furrow.Engine.Core;
using Furrow.Engine.Rendering;
using Furrow.Engine.UI;
using Furrow.Game.Assets;
using Furrow.Game.Level;
using Furrow.Game.Menus;

using static Furrow.Game.Scenes.UiPalette;

namespace Furrow.Game.Scenes.Builders;

public static partial class LevelHudBuilder
{
    /// <summary>Where the popups' column starts on the reference canvas: right of the small map, with a gap.</summary>
    public const float PopupLeft = 12 + MinimapSize + 8;

    /// <summary>A popup's width on the reference canvas: from the small map to short of the mission buttons that
    /// stand beside the get-out button (x 520 on the reference screen). A longer line wraps onto a second one.</summary>
    public const float PopupWidth = 372;

    /// <summary>The pause button in the upper left corner.</summary>
    private static SceneObject PauseButton(SceneObject canvas, GameController gc) =>
        UiKit.Button(canvas, "PauseButton", UiKit.TopLeft, new Vector2(12, 12), new Vector2(58, 58), S(canvas, AssetPaths.Pause), target: gc, method: nameof(GameController.PauseGame)).SceneObject;

    /// <summary>The mission's own panels, then the popups: over the readouts, under the banner and the dialogs. The
    /// level's hint is the first popup, up from the start; it closes itself once play starts.</summary>
    private static (SceneObject Panels, SceneObject Popups, PopupColumn Column) PopupColumn(SceneObject canvas, LevelBrief brief, bool underGauge)
    {
        var panels = UiKit.Fill(canvas, "MissionPanels");
        var popups = UiKit.Fill(canvas, "Popups");
        // The column starts under the gauge when there is one, so no popup ever hides it.
        var column = popups.AddComponent<PopupColumn>();
        column.top = underGauge ? 92 : 70;
        column.left = PopupLeft;
        var hint = Popup(popups, "HintPopup", brief.Hint);
        hint.Transform.Find("HintPopupText")!.SceneObject.Name = "HintText";
        hint.SetActive(true);
        return (panels, popups, column);
    }

    /// <summary>The objective banner: the level's title, the headline typed on it, the explanation, LET'S GO.</summary>
    private static (SceneObject Banner, TextLabel Message, SceneObject Ok) Banner(SceneObject canvas, GameController gc, LevelBrief brief, PopupColumn column)
    {
        var banner = UiKit.Image(canvas, "ObjectivePanel", UiKit.Middle, new Vector2(0, 12), new Vector2(560, 262), S(canvas, AssetPaths.Panel));
        column.banner = banner;
        UiKit.Label(banner, "ObjectiveTitle", UiKit.Top, new Vector2(0, 16), new Vector2(520, 26), brief.Title, 18, Gold, pivot: UiKit.Top)
            .GetComponent<TextLabel>()!.Bold = true;
        var messageObj = UiKit.Label(banner, "ObjectiveText", UiKit.Top, new Vector2(0, 44), new Vector2(520, 50), brief.Headline, 40, Cream, pivot: UiKit.Top);
        var message = messageObj.GetComponent<TextLabel>()!;
        message.Bold = true;
        UiKit.Label(banner, "ObjectiveDetails", UiKit.Top, new Vector2(0, 100), new Vector2(500, 84), brief.Details, 18, Cream, pivot: UiKit.Top);
        var ok = UiKit.Button(banner, "ObjectiveOk", UiKit.Bottom, new Vector2(0, -16), new Vector2(190, 54), S(canvas, AssetPaths.ButtonGreen),
            caption: "LET'S GO", target: gc, method: nameof(GameController.hideObjective), fontSize: 22, pivot: UiKit.Bottom);
        ok.SceneObject.AddComponent<BannerGate>();
        UiKit.Focus(banner, ok.SceneObject);
        UiKit.Button(banner, "ObjectiveClose", UiKit.TopRight, new Vector2(-8, 8), new Vector2(36, 36), S(canvas, AssetPaths.Close),
            target: gc, method: nameof(GameController.hideObjective), pivot: UiKit.TopRight).SceneObject.AddComponent<BannerGate>();
        // The banner's opening starts the typing (an event at its start relays to the controller).
        var bannerCue = banner.AddComponent<SceneCue>();
        bannerCue.Target = gc;
        bannerCue.Method = nameof(GameController.objectiveTyping);
        banner.AddComponent<UiMotion>();
        var bannerAnim = banner.AddComponent<Animation>();
        var open = new AnimationClip("objOpen", 0.25f);
        open.Track("", AnimatedProperty.LocalScale).Key(0, new Vector3(0.85f, 0.85f, 1)).Key(0.25f, Vector3.One);
        open.AddEvent(0, nameof(SceneCue.Fire));
        bannerAnim.AddClip(open);
        bannerAnim.PlayAutomatically = open.Name;
        return (banner, message, ok.SceneObject);
    }

    /// <summary>
    /// A popup in the level's popup column (<see cref="LevelHud.Popups"/>), hidden: one line, or a line and a hint
    /// under it in gold. Shown, it closes itself 2.5 s later, sliding out to the left.
    /// </summary>
    public static SceneObject Popup(SceneObject column, string name, string line, string? hint = null)
    {
        var rt = column.Runtime;
        float h = hint == null ? 48 : 64;
        var slot = UiKit.Group(column, name + "Slot", UiKit.TopLeft, new Vector2(PopupLeft, 0), new Vector2(PopupWidth, h));
        var popup = UiKit.Image(slot, name, UiKit.TopLeft, Vector2.Zero, new Vector2(PopupWidth, h), rt.Resources.Load<Sprite>(AssetPaths.Panel));
        if (hint == null)
            UiKit.Label(popup, name + "Text", UiKit.Middle, Vector2.Zero, new Vector2(PopupWidth - 16, 44), line, 16, Cream);
        else
        {
            UiKit.Label(popup, name + "Text", UiKit.Top, new Vector2(0, 8), new Vector2(PopupWidth - 16, 24), line, 16, Cream, pivot: UiKit.Top)
                .GetComponent<TextLabel>()!.Bold = true;
            UiKit.Label(popup, name + "Hint", UiKit.Top, new Vector2(0, 34), new Vector2(PopupWidth - 16, 22), hint, 14, Gold, pivot: UiKit.Top);
        }
        popup.AddComponent<UiMotion>();
        var anim = popup.AddComponent<Animation>();
        var close = new AnimationClip(Objective.CloseClip, 0.6f);
        close.Track("", AnimatedProperty.LocalPosition).Key(0, Vector3.Zero).Key(0.6f, new Vector3(-560, 0, 0));
        anim.AddClip(close);
        popup.AddComponent<Objective>();
        popup.SetActive(false);
        return popup;
    }
}
