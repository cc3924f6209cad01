using System.Numerics;
using Furrow.Engine.Core;
using Furrow.Engine.Rendering;
using Furrow.Engine.UI;
using Furrow.Game.Assets;
using Furrow.Game.Level;

using static Furrow.Game.Scenes.UiPalette;

namespace Furrow.Game.Scenes.Builders;

public static partial class LevelHudBuilder
{
    /// <summary>The small map's side on the reference canvas.</summary>
    public const float MinimapSize = 120;

    /// <summary>A readout panel along the top edge: where it stands from the middle, its width, its caption's size
    /// and its figure's. The clock is in the middle, a mission's counter left of it, its progress right of it.</summary>
    private readonly record struct ReadoutLayout(float X, float Width, float CaptionSize, float FigureSize);

    private static readonly ReadoutLayout ClockLayout = new(0, 156, 11, 28);
    private static readonly ReadoutLayout CounterLayout = new(-172, 156, 11, 28);
    private static readonly ReadoutLayout ProgressLayout = new(134, 100, 10, 24);

    private sealed record ReadoutPanels(SceneObject TimerText, TextLabel? Counter, MissionProgress Progress, Minimap Minimap, Image? Gauge);

    /// <summary>The readouts: the clock, the mission's counter and progress beside it, the small map, the mission's gauge.</summary>
    private static ReadoutPanels Readouts(SceneObject canvas, HudNeeds needs)
    {
        var (_, _, timerText) = Readout(canvas, "TimerPanel", "TimerCaption", "TimerText", ClockLayout, "TIME LEFT", "3 : 0");
        TextLabel? counter = null;
        if (needs.Counter is { } c)
            counter = Readout(canvas, c.Name + "Panel", c.Name + "Caption", c.Name, CounterLayout, c.Caption, c.Text).Figure.GetComponent<TextLabel>();
        // The mission's progress, right of the clock.
        var (progressPanel, progressCaption, progressText) = Readout(canvas, "ProgressPanel", "ProgressCaption", "ProgressText", ProgressLayout, MissionProgress.DistanceCaption, "");
        var progress = progressPanel.AddComponent<MissionProgress>();
        progress.figure = progressText.GetComponent<TextLabel>();
        progress.caption = progressCaption.GetComponent<TextLabel>();
        var minimap = SmallMap(canvas);
        return new ReadoutPanels(timerText, counter, progress, minimap, needs.Gauge is { } g ? Gauge(canvas, g) : null);
    }

    /// <summary>A panel along the top edge with a bold caption over a bold figure.</summary>
    private static (SceneObject Panel, SceneObject Caption, SceneObject Figure) Readout(SceneObject canvas, string panelName, string captionName, string figureName,
        ReadoutLayout at, string caption, string figure)
    {
        var panel = UiKit.Image(canvas, panelName, UiKit.Top, new Vector2(at.X, 10), new Vector2(at.Width, 50), S(canvas, AssetPaths.Panel));
        var captionObject = UiKit.Label(panel, captionName, UiKit.TopLeft, Vector2.Zero, new Vector2(at.Width, 16), caption, at.CaptionSize, Gold, pivot: UiKit.TopLeft);
        captionObject.GetComponent<TextLabel>()!.Bold = true;
        var figureObject = UiKit.Label(panel, figureName, UiKit.TopLeft, new Vector2(0, 12), new Vector2(at.Width, 38), figure, at.FigureSize, Cream, pivot: UiKit.TopLeft);
        figureObject.GetComponent<TextLabel>()!.Bold = true;
        return (panel, captionObject, figureObject);
    }

    /// <summary>The small map under the pause button, clear of the wheel below it.</summary>
    private static Minimap SmallMap(SceneObject canvas)
    {
        var mapObject = UiKit.Image(canvas, "Minimap", UiKit.TopLeft, new Vector2(12, 78), new Vector2(MinimapSize, MinimapSize), null);
        var lead = UiKit.Image(mapObject, "MinimapLead", UiKit.TopLeft, Vector2.Zero, new Vector2(7, 7), S(canvas, AssetPaths.White), Gold, pivot: UiKit.Middle);
        lead.SetActive(false);
        var goalPin = UiKit.Image(mapObject, "MinimapGoal", UiKit.TopLeft, Vector2.Zero, new Vector2(16, 16), S(canvas, AssetPaths.MapGoal), pivot: UiKit.Middle);
        var markerObject = UiKit.Image(mapObject, "MinimapPlayer", UiKit.TopLeft, Vector2.Zero, new Vector2(18, 18), S(canvas, AssetPaths.MapMarker(0)), pivot: UiKit.Middle);
        var minimap = mapObject.AddComponent<Minimap>();
        minimap.size = new Vector2(MinimapSize, MinimapSize);
        minimap.goal = goalPin.GetComponent<UiRect>();
        minimap.next = lead.GetComponent<UiRect>();
        minimap.marker = markerObject.GetComponent<UiRect>();
        minimap.markerImage = markerObject.GetComponent<Image>();
        minimap.headings = new Sprite[AssetPaths.MapMarkerCount];
        for (int i = 0; i < minimap.headings.Length; i++) minimap.headings[i] = S(canvas, AssetPaths.MapMarker(i));
        return minimap;
    }

    /// <summary>A mission's gauge under the clock: a dark track, the fill over it, and the caption on top.</summary>
    private static Image Gauge(SceneObject canvas, HudGauge g)
    {
        var track = UiKit.Image(canvas, g.Name + "Track", UiKit.Top, new Vector2(0, 64), new Vector2(156, 20), S(canvas, AssetPaths.White), Shade);
        var fill = UiKit.Image(track, g.Name, UiKit.TopLeft, Vector2.Zero, Vector2.Zero, S(canvas, AssetPaths.White), Gold);
        fill.GetComponent<UiRect>()!.Stretch(2);
        var gauge = fill.GetComponent<Image>()!;
        gauge.FillMethod = FillMethod.Horizontal;
        gauge.FillAmount = 0;
        UiKit.Label(track, g.Name + "Caption", UiKit.Middle, Vector2.Zero, new Vector2(156, 20), g.Caption, 12, Cream).GetComponent<TextLabel>()!.Bold = true;
        return gauge;
    }
}
