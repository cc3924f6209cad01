using System.Numerics;
using Furrow.Engine.Core;
using Furrow.Engine.Input;
using Furrow.Engine.Rendering;
using Furrow.Engine.UI;
using Furrow.Game.Assets;
using Furrow.Game.Controls;
using Furrow.Game.Level;
using Furrow.Game.Menus;

using static Furrow.Game.Scenes.UiPalette;

namespace Furrow.Game.Scenes.Builders;

/// <summary>What a level's HUD says: the headline typed on the objective banner (short: the world stops
/// one second in, so only what is typed by then shows), the static explanation under it, and the hint
/// that pops up at the top once play starts.</summary>
public sealed record LevelBrief(string Title, string Headline, string Details, string Hint)
{
    /// <summary>A career level's brief: its record titles it from the level's number.</summary>
    public LevelBrief(string headline, string details, string hint) : this("", headline, details, hint) { }
}

/// <summary>A mission's own button on the HUD: its object name, its picture and the caption under it.</summary>
public sealed record MissionButton(string Name, string Sprite, string Caption = "");

/// <summary>A mission's number on the HUD (coins, loads, passengers): a label on a panel beside the clock,
/// its caption above the figure.</summary>
public sealed record HudCounter(string Name, string Caption, string Text = "0");

/// <summary>A mission's progress bar on the HUD (a heap filling, a tank emptying): an image whose fill
/// amount the mission sets, under the clock.</summary>
public sealed record HudGauge(string Name, string Caption);

/// <summary>What a level asks of the HUD beyond the driving controls.</summary>
public sealed record HudNeeds
{
    public static readonly HudNeeds None = new();
    /// <summary>Laid out from the right edge leftwards, level with the middle of the screen.</summary>
    public IReadOnlyList<MissionButton> Buttons { get; init; } = [];
    public HudCounter? Counter { get; init; }
    public HudGauge? Gauge { get; init; }
}

/// <summary>The HUD's objects, for wiring them to the vehicle and the level controller.</summary>
public sealed class LevelHud
{
    public required SceneObject Canvas { get; init; }
    /// <summary>The driving controls group ("controls"): pedals, camera, horn, lights and the mission button.</summary>
    public required SceneObject Controls { get; init; }
    public required SceneObject Race { get; init; }
    public required SceneObject Reverse { get; init; }
    public required SceneObject HandBrake { get; init; }
    public required SceneObject CamButton { get; init; }
    public required SceneObject HornButton { get; init; }
    public required SceneObject LightsButton { get; init; }
    /// <summary>The mission's own buttons, in the order the level asked for them.</summary>
    public IReadOnlyList<SceneObject> MissionButtons { get; init; } = [];
    /// <summary>The level's keys for its own buttons; a mission's own button gets its key with <see cref="KeyFor"/>.</summary>
    public KeyShortcuts? Keys { get; set; }

    /// <summary>A mission's own button pressed by the mission key (E, or the key the player bound), with its key cap.</summary>
    public void KeyFor(SceneObject button, PlayerAction action = PlayerAction.MissionAction)
    {
        Keys?.BindAction(action, button);
        KeyCap.Add(button, action);
    }
    /// <summary>The first mission button (the plough button in a ploughing level), or null.</summary>
    public SceneObject? ActionButton => MissionButtons.Count > 0 ? MissionButtons[0] : null;
    /// <summary>The mission's counter label, or null when it asked for none.</summary>
    public TextLabel? Counter { get; init; }
    /// <summary>The mission's fill gauge (set its fill amount, 0 to 1), or null when it asked for none.</summary>
    public Image? Gauge { get; init; }
    /// <summary>In a level that starts on foot: the group that holds both control sets ("playControls"), which
    /// the level controller hides for pause and the result dialog; else null, and it hides <see cref="Controls"/>.</summary>
    public SceneObject? PlayControls { get; init; }
    /// <summary>In a level that starts on foot: the canvas of the control sets, drawn just under the HUD.</summary>
    public SceneObject? DriveCanvas { get; init; }
    public required SceneObject PauseButton { get; init; }
    public required SceneObject TimerText { get; init; }
    public required SceneObject Objective { get; init; }
    public required SceneObject ObjectiveOk { get; init; }
    public required TextLabel Message { get; init; }
    public required SceneObject PauseDialoge { get; init; }
    public required SceneObject GameOverDialoge { get; init; }
    public required SceneObject GameOverImage { get; init; }
    public required SceneObject TimeGameOver { get; init; }
    /// <summary>The result dialog's best-time line, filled in on a win.</summary>
    public TextLabel? BestTime { get; init; }
    public required SceneObject ScoreGameOver { get; init; }
    public required SceneObject Nextbutton { get; init; }
    public required Image[] Stars { get; init; }
    /// <summary>The speedometer under the driving controls; the level points it at the player's vehicle.</summary>
    public required SpeedReadout Speed { get; init; }
    /// <summary>The mission's progress beside the clock: a mission says what it counts, else it is the distance
    /// to where the arrow points.</summary>
    public required MissionProgress Progress { get; init; }
    /// <summary>The small map in the upper left corner; the level paints its ground and gives it the player.</summary>
    public required Minimap Minimap { get; init; }
    /// <summary>Where a mission puts its own panels and buttons (the market's card, the tip button): drawn over the
    /// readouts, and under the popups, the banner and the pause and result dialogs.</summary>
    public required SceneObject Panels { get; init; }
    /// <summary>The popups' column (<see cref="PopupColumn"/>): every popup that closes itself shows here, so
    /// popups up at once stand one under another and none covers the small map or a readout.</summary>
    public required SceneObject Popups { get; init; }

    /// <summary>A mission's popup in the column, hidden until the mission shows it (see <see cref="LevelHudBuilder.Popup"/>).</summary>
    public SceneObject Popup(string name, string line, string? hint = null) => LevelHudBuilder.Popup(Popups, name, line, hint);
}

/// <summary>
/// The on-screen HUD of a level, laid out on the 800x480 reference canvas: pause and the timer at the
/// top, camera / horn / lights at the top right, the mission button on the right, the pedals at the
/// bottom right, and nothing in the lower left, where the steering wheel is drawn and touched. Its
/// buttons are bound by name to the level controller; the objective banner, the pause dialog and the
/// result dialog sit on top.
/// </summary>
public static class LevelHudBuilder
{
    /// <summary>The small map's side on the reference canvas.</summary>
    public const float MinimapSize = 120;

    /// <summary>From one row of the pause dialog's maps to the next.</summary>
    private const float MapRowHeight = 52;

    /// <param name="needs">The mission's buttons, counter and gauge.</param>
    /// <param name="onFoot">The level starts on foot: the driving controls go, hidden, into a group of their own
    /// on a canvas under the HUD, beside the walking controls that the driver's builder adds.</param>
    /// <param name="mapChoice">Free roam: the pause dialog offers the other maps (<see cref="LevelCatalogue.Maps"/>),
    /// this one (<paramref name="buildIndex"/>) shown chosen.</param>
    public static LevelHud Build(Runtime rt, GameController gc, LevelBrief brief, HudNeeds needs, bool onFoot = false, bool mapChoice = false, int buildIndex = -1)
    {
        Sprite S(string path) => rt.Resources.Load<Sprite>(path);
        var canvas = UiKit.Canvas(rt, "HUD", sortOrder: 10);
        SceneObject? driveCanvas = null, play = null;
        if (onFoot)
        {
            driveCanvas = UiKit.Canvas(rt, "DriveCanvas", sortOrder: 9);
            play = UiKit.Fill(driveCanvas, "playControls");
        }

        // ---- driving controls ----
        var controls = UiKit.Fill(play ?? canvas, "controls");
        var race = Pedal(controls, "Race", new Vector2(-14, -14), new Vector2(84, 136), S(AssetPaths.PedalRace));
        var reverse = Pedal(controls, "Reverse", new Vector2(-110, -14), new Vector2(80, 104), S(AssetPaths.PedalReverse));
        var brake = Pedal(controls, "handBrake", new Vector2(-204, -18), new Vector2(72, 72), S(AssetPaths.HandBrake));
        var cam = UiKit.Button(controls, "CamButton", UiKit.TopRight, new Vector2(-148, 12), new Vector2(58, 58), S(AssetPaths.Camera)).SceneObject;
        var horn = UiKit.Button(controls, "HornButton", UiKit.TopRight, new Vector2(-80, 12), new Vector2(58, 58), S(AssetPaths.Horn)).SceneObject;
        var lights = UiKit.Button(controls, "LightsButton", UiKit.TopRight, new Vector2(-12, 12), new Vector2(58, 58), S(AssetPaths.Lights), target: gc, method: nameof(GameController.OnandOffLights)).SceneObject;
        var missionButtons = new SceneObject[needs.Buttons.Count];
        for (int i = 0; i < missionButtons.Length; i++)
        {
            var entry = needs.Buttons[i];
            var button = UiKit.Button(controls, entry.Name, UiKit.Right, new Vector2(-18 - i * 108, -30), new Vector2(92, 92), S(entry.Sprite)).SceneObject;
            if (entry.Caption.Length > 0)
                UiKit.Label(button, entry.Name + "Caption", UiKit.Bottom, new Vector2(0, 20), new Vector2(120, 22), entry.Caption, 15, Cream, pivot: new Vector2(0.5f, 0.5f)).GetComponent<TextLabel>()!.Bold = true;
            missionButtons[i] = button;
            KeyCap.Add(button, PlayerAction.MissionAction);
        }
        // The speedometer sits between the wheel and the pedals, with the controls, so it goes when they go.
        var speedPanel = UiKit.Image(controls, "SpeedPanel", UiKit.Bottom, new Vector2(0, -10), new Vector2(112, 58), S(AssetPaths.Panel), pivot: UiKit.Bottom);
        var speedText = UiKit.Label(speedPanel, "SpeedText", UiKit.TopLeft, new Vector2(0, 2), new Vector2(112, 36), "0", 28, Cream, pivot: UiKit.TopLeft)
            .GetComponent<TextLabel>()!;
        speedText.Bold = true;
        UiKit.Label(speedPanel, "SpeedCaption", UiKit.TopLeft, new Vector2(0, 36), new Vector2(112, 16), "KM/H", 11, Gold, pivot: UiKit.TopLeft)
            .GetComponent<TextLabel>()!.Bold = true;
        var speed = speedPanel.AddComponent<SpeedReadout>();
        speed.figure = speedText;
        if (onFoot) controls.SetActive(false);

        // ---- pause and the clock ----
        var pause = UiKit.Button(canvas, "PauseButton", UiKit.TopLeft, new Vector2(12, 12), new Vector2(58, 58), S(AssetPaths.Pause), target: gc, method: nameof(GameController.PauseGame)).SceneObject;
        var timerPanel = UiKit.Image(canvas, "TimerPanel", UiKit.Top, new Vector2(0, 10), new Vector2(156, 50), S(AssetPaths.Panel));
        var clockIcon = UiKit.Label(timerPanel, "TimerCaption", UiKit.TopLeft, new Vector2(0, 0), new Vector2(156, 16), "TIME LEFT", 11, Gold, pivot: UiKit.TopLeft);
        clockIcon.GetComponent<TextLabel>()!.Bold = true;
        var timerText = UiKit.Label(timerPanel, "TimerText", UiKit.TopLeft, new Vector2(0, 12), new Vector2(156, 38), "3 : 0", 28, Cream, pivot: UiKit.TopLeft);
        timerText.GetComponent<TextLabel>()!.Bold = true;
        TextLabel? counter = null;
        if (needs.Counter is { } c)
        {
            var counterPanel = UiKit.Image(canvas, c.Name + "Panel", UiKit.Top, new Vector2(-172, 10), new Vector2(156, 50), S(AssetPaths.Panel));
            UiKit.Label(counterPanel, c.Name + "Caption", UiKit.TopLeft, Vector2.Zero, new Vector2(156, 16), c.Caption, 11, Gold, pivot: UiKit.TopLeft)
                .GetComponent<TextLabel>()!.Bold = true;
            counter = UiKit.Label(counterPanel, c.Name, UiKit.TopLeft, new Vector2(0, 12), new Vector2(156, 38), c.Text, 28, Cream, pivot: UiKit.TopLeft)
                .GetComponent<TextLabel>()!;
            counter.Bold = true;
        }
        // The mission's progress, right of the clock.
        var progressPanel = UiKit.Image(canvas, "ProgressPanel", UiKit.Top, new Vector2(134, 10), new Vector2(100, 50), S(AssetPaths.Panel));
        var progressCaption = UiKit.Label(progressPanel, "ProgressCaption", UiKit.TopLeft, Vector2.Zero, new Vector2(100, 16), MissionProgress.DistanceCaption, 10, Gold, pivot: UiKit.TopLeft)
            .GetComponent<TextLabel>()!;
        progressCaption.Bold = true;
        var progressText = UiKit.Label(progressPanel, "ProgressText", UiKit.TopLeft, new Vector2(0, 12), new Vector2(100, 38), "", 24, Cream, pivot: UiKit.TopLeft)
            .GetComponent<TextLabel>()!;
        progressText.Bold = true;
        var progress = progressPanel.AddComponent<MissionProgress>();
        progress.figure = progressText;
        progress.caption = progressCaption;

        // The small map under the pause button, clear of the wheel below it.
        var mapObject = UiKit.Image(canvas, "Minimap", UiKit.TopLeft, new Vector2(12, 78), new Vector2(MinimapSize, MinimapSize), null);
        var lead = UiKit.Image(mapObject, "MinimapLead", UiKit.TopLeft, Vector2.Zero, new Vector2(7, 7), S(AssetPaths.White), Gold, pivot: UiKit.Middle);
        lead.SetActive(false);
        var goalPin = UiKit.Image(mapObject, "MinimapGoal", UiKit.TopLeft, Vector2.Zero, new Vector2(16, 16), S(AssetPaths.MapGoal), pivot: UiKit.Middle);
        var markerObject = UiKit.Image(mapObject, "MinimapPlayer", UiKit.TopLeft, Vector2.Zero, new Vector2(18, 18), S(AssetPaths.MapMarker(0)), pivot: UiKit.Middle);
        var minimap = mapObject.AddComponent<Minimap>();
        minimap.size = new Vector2(MinimapSize, MinimapSize);
        minimap.goal = goalPin.GetComponent<UiRect>();
        minimap.next = lead.GetComponent<UiRect>();
        minimap.marker = markerObject.GetComponent<UiRect>();
        minimap.markerImage = markerObject.GetComponent<Image>();
        minimap.headings = new Sprite[AssetPaths.MapMarkerCount];
        for (int i = 0; i < minimap.headings.Length; i++) minimap.headings[i] = S(AssetPaths.MapMarker(i));

        Image? gauge = null;
        if (needs.Gauge is { } g)
        {
            // Under the clock: a dark track, the fill over it, and the caption on top.
            var track = UiKit.Image(canvas, g.Name + "Track", UiKit.Top, new Vector2(0, 64), new Vector2(156, 20), S(AssetPaths.White), Shade);
            var fill = UiKit.Image(track, g.Name, UiKit.TopLeft, Vector2.Zero, Vector2.Zero, S(AssetPaths.White), Gold);
            fill.GetComponent<UiRect>()!.Stretch(2);
            gauge = fill.GetComponent<Image>()!;
            gauge.FillMethod = FillMethod.Horizontal;
            gauge.FillAmount = 0;
            UiKit.Label(track, g.Name + "Caption", UiKit.Middle, Vector2.Zero, new Vector2(156, 20), g.Caption, 12, Cream).GetComponent<TextLabel>()!.Bold = true;
        }

        // ---- the mission's own panels, then the popups: over the readouts, under the banner and the dialogs ----
        var panels = UiKit.Fill(canvas, "MissionPanels");
        var popups = UiKit.Fill(canvas, "Popups");
        // The column starts under the gauge when there is one, so no popup ever hides it.
        var column = popups.AddComponent<PopupColumn>();
        column.top = gauge != null ? 92 : 70;
        column.left = PopupLeft;
        // The hint is up from the start and closes itself once play starts.
        var hint = Popup(popups, "HintPopup", brief.Hint);
        hint.Transform.Find("HintPopupText")!.SceneObject.Name = "HintText";
        hint.SetActive(true);

        // ---- the objective banner ----
        var banner = UiKit.Image(canvas, "ObjectivePanel", UiKit.Middle, new Vector2(0, 12), new Vector2(560, 262), S(AssetPaths.Panel));
        column.banner = banner;
        UiKit.Label(banner, "ObjectiveTitle", UiKit.Top, new Vector2(0, 16), new Vector2(520, 26), brief.Title, 18, Gold, pivot: UiKit.Top)
            .GetComponent<TextLabel>()!.Bold = true;
        var messageObj = UiKit.Label(banner, "ObjectiveText", UiKit.Top, new Vector2(0, 44), new Vector2(520, 50), brief.Headline, 40, Cream, pivot: UiKit.Top);
        var message = messageObj.GetComponent<TextLabel>()!;
        message.Bold = true;
        UiKit.Label(banner, "ObjectiveDetails", UiKit.Top, new Vector2(0, 100), new Vector2(500, 84), brief.Details, 18, Cream, pivot: UiKit.Top);
        var ok = UiKit.Button(banner, "ObjectiveOk", UiKit.Bottom, new Vector2(0, -16), new Vector2(190, 54), S(AssetPaths.ButtonGreen),
            caption: "LET'S GO", target: gc, method: nameof(GameController.hideObjective), fontSize: 22, pivot: UiKit.Bottom);
        ok.SceneObject.AddComponent<BannerGate>();
        UiKit.Focus(banner, ok.SceneObject);
        UiKit.Button(banner, "ObjectiveClose", UiKit.TopRight, new Vector2(-8, 8), new Vector2(36, 36), S(AssetPaths.Close),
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

        // ---- pause dialog ----
        var pauseDialog = UiKit.Image(canvas, "PauseDialoge", UiKit.TopLeft, Vector2.Zero, Vector2.Zero, S(AssetPaths.White), Shade, raycast: true);
        pauseDialog.GetComponent<UiRect>()!.Stretch();
        var pausePanel = UiKit.Image(pauseDialog, "PausePanel", UiKit.Middle, Vector2.Zero, new Vector2(380, 340), S(AssetPaths.Panel), raycast: true);
        UiKit.Label(pausePanel, "PauseTitle", UiKit.Top, new Vector2(0, 18), new Vector2(340, 40), "PAUSED", 34, Gold, pivot: UiKit.Top).GetComponent<TextLabel>()!.Bold = true;
        var resume = UiKit.Button(pausePanel, "ResumeButton", UiKit.Top, new Vector2(0, 74), new Vector2(240, 54), S(AssetPaths.ButtonGreen), "RESUME", gc, nameof(GameController.ResumeGame), fontSize: 22, pivot: UiKit.Top);
        UiKit.Focus(pauseDialog, resume.SceneObject);
        UiKit.Button(pausePanel, "RestartButton", UiKit.Top, new Vector2(0, 138), new Vector2(240, 50), S(AssetPaths.Button), "RESTART", gc, nameof(GameController.RestartGame), fontSize: 20, pivot: UiKit.Top);
        // A vehicle stuck against a fence or rolled over is put back on its trail (the Return key does the same).
        var recovery = pauseDialog.AddComponent<Recovery>();
        recovery.controller = gc;
        UiKit.Button(pausePanel, "RecoverButton", UiKit.Top, new Vector2(0, 198), new Vector2(240, 50), S(AssetPaths.Button), "RECOVER", recovery, nameof(Recovery.recover), fontSize: 20, pivot: UiKit.Top);
        UiKit.Button(pausePanel, "MenuButton", UiKit.Top, new Vector2(0, 258), new Vector2(240, 50), S(AssetPaths.ButtonRed), "MAIN MENU", gc, nameof(GameController.MainMenuButton), fontSize: 20, pivot: UiKit.Top);
        if (mapChoice)
        {
            // Free roam: rows of maps under the panel's buttons, four to a row, the one being played shown chosen.
            var maps = LevelCatalogue.Maps;
            const int perRow = 4;
            int rows = (maps.Count + perRow - 1) / perRow;
            pausePanel.GetComponent<UiRect>()!.Size = new Vector2(420, 416 + (rows - 1) * MapRowHeight);
            UiKit.Label(pausePanel, "MapCaption", UiKit.Top, new Vector2(0, 316), new Vector2(340, 22), "CHOOSE A MAP", 15, Gold, pivot: UiKit.Top);
            for (int i = 0; i < maps.Count; i++)
            {
                int index = maps[i].BuildIndex, row = i / perRow, inRow = Math.Min(perRow, maps.Count - row * perRow);
                string caption = maps[i].MapCaption!;
                var choice = pausePanel.AddComponent<MapChoice>();
                choice.buildIndex = index;
                var at = new Vector2((i % perRow - (inRow - 1) / 2f) * 94, 342 + row * MapRowHeight);
                var b = UiKit.Button(pausePanel, "Map" + caption, UiKit.Top, at, new Vector2(88, 46),
                    S(index == buildIndex ? AssetPaths.ButtonGreen : AssetPaths.Button), caption, choice, nameof(MapChoice.LoadMap), fontSize: 15, pivot: UiKit.Top);
                b.Interactable = index != buildIndex;
            }
        }
        pauseDialog.SetActive(false);

        // ---- result dialog ----
        var result = UiKit.Image(canvas, "GameOverDialoge", UiKit.TopLeft, Vector2.Zero, Vector2.Zero, S(AssetPaths.White), Shade, raycast: true);
        result.GetComponent<UiRect>()!.Stretch();
        var panel = UiKit.Image(result, "ResultPanel", UiKit.Middle, new Vector2(0, 14), new Vector2(520, 392), S(AssetPaths.Panel), raycast: true);
        var headline = UiKit.Image(panel, "GameOverImage", UiKit.Top, new Vector2(0, -40), new Vector2(300, 90), S(AssetPaths.Success), pivot: UiKit.Top);
        headline.GetComponent<Image>()!.PreserveAspect = true;
        // Why the level ended, in words under the picture.
        var words = UiKit.Label(panel, "ResultHeadline", UiKit.Top, new Vector2(0, 52), new Vector2(500, 40), "", 34, Gold, pivot: UiKit.Top)
            .GetComponent<TextLabel>()!;
        words.Bold = true;
        var reason = UiKit.Label(panel, "ResultReason", UiKit.Top, new Vector2(0, 124), new Vector2(480, 40), "", 19, Cream, pivot: UiKit.Top)
            .GetComponent<TextLabel>()!;
        var starRow = UiKit.Group(panel, "ResultStars", UiKit.Top, new Vector2(0, 94), new Vector2(300, 90), pivot: UiKit.Top);
        var stars = new Image[3];
        for (int i = 0; i < 3; i++)
        {
            float x = (i - 1) * 92f;
            float y = i == 1 ? 0 : 10;
            float size = i == 1 ? 84 : 70;
            var slot = UiKit.Image(starRow, $"StarSlot{i}", UiKit.Top, new Vector2(x, y), new Vector2(size, size), S(AssetPaths.StarEmpty), pivot: UiKit.Top);
            var star = UiKit.Image(slot, $"Star{i}", UiKit.Middle, Vector2.Zero, new Vector2(size, size), S(AssetPaths.Star));
            star.SetActive(false);
            stars[i] = star.GetComponent<Image>()!;
        }
        UiKit.Label(panel, "TimeCaption", UiKit.Top, new Vector2(-90, 190), new Vector2(160, 24), "TIME", 16, Gold, pivot: UiKit.Top);
        var timeLabel = UiKit.Label(panel, "TimeGameOver", UiKit.Top, new Vector2(-90, 212), new Vector2(180, 40), "0 Sec", 30, Cream, pivot: UiKit.Top);
        timeLabel.GetComponent<TextLabel>()!.Bold = true;
        UiKit.Label(panel, "ScoreCaption", UiKit.Top, new Vector2(90, 190), new Vector2(160, 24), "SCORE", 16, Gold, pivot: UiKit.Top);
        var scoreLabel = UiKit.Label(panel, "ScoreGameOver", UiKit.Top, new Vector2(90, 212), new Vector2(180, 40), "0", 30, Cream, pivot: UiKit.Top);
        scoreLabel.GetComponent<TextLabel>()!.Bold = true;
        // A won level's best time, between the figures and the buttons; the controller fills it in.
        var bestLabel = UiKit.Label(panel, "BestTime", UiKit.Top, new Vector2(0, 258), new Vector2(320, 26), "", 18, Gold, pivot: UiKit.Top);
        bestLabel.GetComponent<TextLabel>()!.Bold = true;
        bestLabel.SetActive(false);
        UiKit.Button(panel, "HomeButton", UiKit.Bottom, new Vector2(-150, -22), new Vector2(130, 54), S(AssetPaths.ButtonRed), "MENU", gc, nameof(GameController.MainMenuButton), fontSize: 20, pivot: UiKit.Bottom);
        var retry = UiKit.Button(panel, "RetryButton", UiKit.Bottom, new Vector2(0, -22), new Vector2(130, 54), S(AssetPaths.Button), "RETRY", gc, nameof(GameController.RestartGame), fontSize: 20, pivot: UiKit.Bottom);
        var next = UiKit.Button(panel, "Nextbutton", UiKit.Bottom, new Vector2(150, -22), new Vector2(130, 54), S(AssetPaths.ButtonGreen), "NEXT", gc, nameof(GameController.NextButton), fontSize: 20, pivot: UiKit.Bottom).SceneObject;
        // Next after a win, retry after a loss.
        UiKit.Focus(result, next).Then = retry.SceneObject;
        // A crash is heard when the dialog opens with the crash picture.
        var crash = result.AddComponent<CrashCue>();
        crash.headline = headline.GetComponent<Image>();
        crash.controller = gc;
        var outcome = canvas.AddComponent<ResultHeadline>();
        outcome.controller = gc;
        outcome.headline = words;
        outcome.reason = reason;
        outcome.picture = headline.GetComponent<Image>();
        outcome.waterPicture = S(AssetPaths.InTheWater);
        outcome.stars = starRow;
        // The dialog's opening starts the star sequence at its end, for a won level only.
        var resultCue = result.AddComponent<SceneCue>();
        resultCue.Target = outcome;
        resultCue.Method = nameof(ResultHeadline.StartStars);
        panel.AddComponent<UiMotion>();
        var panelAnim = result.AddComponent<Animation>();
        var pop = new AnimationClip("dialogOpen", 0.35f);
        pop.Track("ResultPanel", AnimatedProperty.LocalScale).Key(0, new Vector3(0.6f, 0.6f, 1)).Key(0.25f, new Vector3(1.05f, 1.05f, 1)).Key(0.35f, Vector3.One);
        pop.AddEvent(0.35f, nameof(SceneCue.Fire));
        panelAnim.AddClip(pop);
        panelAnim.PlayAutomatically = pop.Name;
        result.SetActive(false);

        return new LevelHud
        {
            Canvas = canvas,
            Controls = controls,
            Race = race,
            Reverse = reverse,
            HandBrake = brake,
            CamButton = cam,
            HornButton = horn,
            LightsButton = lights,
            MissionButtons = missionButtons,
            Counter = counter,
            Gauge = gauge,
            PlayControls = play,
            DriveCanvas = driveCanvas,
            PauseButton = pause,
            TimerText = timerText,
            Objective = banner,
            ObjectiveOk = ok.SceneObject,
            Message = message,
            PauseDialoge = pauseDialog,
            GameOverDialoge = result,
            GameOverImage = headline,
            TimeGameOver = timeLabel,
            BestTime = bestLabel.GetComponent<TextLabel>(),
            ScoreGameOver = scoreLabel,
            Nextbutton = next,
            Stars = stars,
            Speed = speed,
            Progress = progress,
            Minimap = minimap,
            Panels = panels,
            Popups = popups,
        };
    }

    /// <summary>Where the popups' column starts on the reference canvas: right of the small map, with a gap.</summary>
    public const float PopupLeft = 12 + MinimapSize + 8;

    /// <summary>A popup's width on the reference canvas: from the small map to short of the mission buttons that
    /// stand beside the get-out button (x 520 on the reference screen). A longer line wraps onto a second one.</summary>
    public const float PopupWidth = 372;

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

    /// <summary>A pedal: a button that reports pointer-down and pointer-up, anchored to the lower right.</summary>
    private static SceneObject Pedal(SceneObject parent, string name, Vector2 position, Vector2 size, Sprite sprite) =>
        UiKit.HoldButton(parent, name, UiKit.BottomRight, position, size, sprite).SceneObject;

    /// <summary>Fills in the controller's scene settings from the HUD.</summary>
    public static void Wire(GameController gc, LevelHud hud, Runtime rt)
    {
        gc.Message = hud.Message;
        gc.type_sound = rt.Resources.Load<Furrow.Engine.Audio.AudioClip>(AssetPaths.TypeClick);
        gc.objective = hud.Objective;
        gc.PauseButton = hud.PauseButton;
        gc.PauseDialoge = hud.PauseDialoge;
        gc.GameControls = hud.PlayControls ?? hud.Controls;
        gc.TimeGameOver = hud.TimeGameOver;
        gc.BestTime = hud.BestTime;
        gc.ScoreGameOver = hud.ScoreGameOver;
        gc.GameOverDialoge = hud.GameOverDialoge;
        gc.GameOverImage = hud.GameOverImage;
        gc.Nextbutton = hud.Nextbutton;
        gc.GameOver = rt.Resources.Load<Sprite>(AssetPaths.TimeUp);
        gc.stars = hud.Stars;
    }
}
