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
/// result dialog sit on top. One file a panel: the driving controls (<c>LevelHudDriving.cs</c>), the
/// readouts (<c>LevelHudReadouts.cs</c>), the play controls, popups and banner (<c>LevelHudPlay.cs</c>) and the
/// dialogs (<c>LevelHudDialogs.cs</c>); they are built in this order, which is their drawing order.
/// </summary>
public static partial class LevelHudBuilder
{
    /// <param name="needs">The mission's buttons, counter and gauge.</param>
    /// <param name="onFoot">The level starts on foot: the driving controls go, hidden, into a group of their own
    /// on a canvas under the HUD, beside the walking controls that the driver's builder adds.</param>
    /// <param name="mapChoice">Free roam: the pause dialog offers the other maps (<see cref="LevelCatalogue.Maps"/>),
    /// this one (<paramref name="buildIndex"/>) shown chosen.</param>
    public static LevelHud Build(Runtime rt, GameController gc, LevelBrief brief, HudNeeds needs, bool onFoot = false, bool mapChoice = false, int buildIndex = -1)
    {
        var canvas = UiKit.Canvas(rt, "HUD", sortOrder: 10);
        SceneObject? driveCanvas = null, play = null;
        if (onFoot)
        {
            driveCanvas = UiKit.Canvas(rt, "DriveCanvas", sortOrder: 9);
            play = UiKit.Fill(driveCanvas, "playControls");
        }
        var driving = DrivingControls(play ?? canvas, gc, needs);
        if (onFoot) driving.Group.SetActive(false);
        var pause = PauseButton(canvas, gc);
        var readouts = Readouts(canvas, needs);
        var (panels, popups, column) = PopupColumn(canvas, brief, underGauge: readouts.Gauge != null);
        var (banner, message, ok) = Banner(canvas, gc, brief, column);
        var pauseDialog = PauseDialog(canvas, gc, mapChoice, buildIndex);
        var result = ResultDialog(canvas, gc);

        return new LevelHud
        {
            Canvas = canvas,
            Controls = driving.Group,
            Race = driving.Race,
            Reverse = driving.Reverse,
            HandBrake = driving.HandBrake,
            CamButton = driving.Cam,
            HornButton = driving.Horn,
            LightsButton = driving.Lights,
            MissionButtons = driving.MissionButtons,
            Counter = readouts.Counter,
            Gauge = readouts.Gauge,
            PlayControls = play,
            DriveCanvas = driveCanvas,
            PauseButton = pause,
            TimerText = readouts.TimerText,
            Objective = banner,
            ObjectiveOk = ok,
            Message = message,
            PauseDialoge = pauseDialog,
            GameOverDialoge = result.Dialog,
            GameOverImage = result.Picture,
            TimeGameOver = result.Time,
            BestTime = result.BestTime,
            ScoreGameOver = result.Score,
            Nextbutton = result.Next,
            Stars = result.Stars,
            Speed = driving.Speed,
            Progress = readouts.Progress,
            Minimap = readouts.Minimap,
            Panels = panels,
            Popups = popups,
        };
    }

    private static Sprite S(SceneObject anywhere, string path) => anywhere.Runtime.Resources.Load<Sprite>(path);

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
