using System.Numerics;
using Furrow.Engine.Core;
using Furrow.Engine.Rendering;
using Furrow.Engine.UI;
using Furrow.Game.Assets;
using Furrow.Game.Controls;
using Furrow.Game.Level;

using static Furrow.Game.Scenes.UiPalette;

namespace Furrow.Game.Scenes.Builders;

public static partial class LevelHudBuilder
{
    /// <summary>Free roam's maps in the pause dialog: so many to a row, a button's pitch along the row and from one row to the next.</summary>
    private const int MapsPerRow = 4;
    private const float MapPitch = 94, MapRowHeight = 52;

    /// <summary>The result dialog's buttons along its foot, left to right: name, x, picture, caption, the controller's method.</summary>
    private static readonly (string Name, float X, string Sprite, string Caption, string OnClick)[] ResultButtons =
    [
        ("HomeButton", -150, AssetPaths.ButtonRed, "MENU", nameof(GameController.MainMenuButton)),
        ("RetryButton", 0, AssetPaths.Button, "RETRY", nameof(GameController.RestartGame)),
        ("Nextbutton", 150, AssetPaths.ButtonGreen, "NEXT", nameof(GameController.NextButton)),
    ];

    /// <summary>The pause dialog: resume, restart, recover and the main menu; in free roam, the row of maps under them.</summary>
    private static SceneObject PauseDialog(SceneObject canvas, GameController gc, bool mapChoice, int buildIndex)
    {
        var pauseDialog = UiKit.Image(canvas, "PauseDialoge", UiKit.TopLeft, Vector2.Zero, Vector2.Zero, S(canvas, AssetPaths.White), Shade, raycast: true);
        pauseDialog.GetComponent<UiRect>()!.Stretch();
        var pausePanel = UiKit.Image(pauseDialog, "PausePanel", UiKit.Middle, Vector2.Zero, new Vector2(380, 340), S(canvas, AssetPaths.Panel), raycast: true);
        UiKit.Label(pausePanel, "PauseTitle", UiKit.Top, new Vector2(0, 18), new Vector2(340, 40), "PAUSED", 34, Gold, pivot: UiKit.Top).GetComponent<TextLabel>()!.Bold = true;
        var resume = PanelButton(pausePanel, "ResumeButton", 74, 54, AssetPaths.ButtonGreen, "RESUME", gc, nameof(GameController.ResumeGame), 22);
        UiKit.Focus(pauseDialog, resume.SceneObject);
        PanelButton(pausePanel, "RestartButton", 138, 50, AssetPaths.Button, "RESTART", gc, nameof(GameController.RestartGame), 20);
        // A vehicle stuck against a fence or rolled over is put back on its trail (the Return key does the same).
        var recovery = pauseDialog.AddComponent<Recovery>();
        recovery.controller = gc;
        PanelButton(pausePanel, "RecoverButton", 198, 50, AssetPaths.Button, "RECOVER", recovery, nameof(Recovery.recover), 20);
        PanelButton(pausePanel, "MenuButton", 258, 50, AssetPaths.ButtonRed, "MAIN MENU", gc, nameof(GameController.MainMenuButton), 20);
        if (mapChoice) MapRows(pausePanel, buildIndex);
        pauseDialog.SetActive(false);
        return pauseDialog;
    }

    /// <summary>A button down the middle of a dialog's panel, <paramref name="y"/> from its top.</summary>
    private static Button PanelButton(SceneObject panel, string name, float y, float height, string sprite, string caption, Component target, string method, float fontSize) =>
        UiKit.Button(panel, name, UiKit.Top, new Vector2(0, y), new Vector2(240, height), S(panel, sprite), caption, target, method, fontSize: fontSize, pivot: UiKit.Top);

    /// <summary>Free roam: rows of maps under the pause panel's buttons (<see cref="LevelCatalogue.Maps"/>), each row
    /// centred, the panel as tall as the rows need; the one being played (<paramref name="buildIndex"/>) shown chosen.</summary>
    private static void MapRows(SceneObject pausePanel, int buildIndex)
    {
        var maps = LevelCatalogue.Maps;
        int rows = (maps.Count + MapsPerRow - 1) / MapsPerRow;
        pausePanel.GetComponent<UiRect>()!.Size = new Vector2(420, 416 + (rows - 1) * MapRowHeight);
        UiKit.Label(pausePanel, "MapCaption", UiKit.Top, new Vector2(0, 316), new Vector2(340, 22), "CHOOSE A MAP", 15, Gold, pivot: UiKit.Top);
        for (int i = 0; i < maps.Count; i++)
        {
            int index = maps[i].BuildIndex, row = i / MapsPerRow, inRow = Math.Min(MapsPerRow, maps.Count - row * MapsPerRow);
            string caption = maps[i].MapCaption!;
            var choice = pausePanel.AddComponent<MapChoice>();
            choice.buildIndex = index;
            var at = new Vector2((i % MapsPerRow - (inRow - 1) / 2f) * MapPitch, 342 + row * MapRowHeight);
            var b = UiKit.Button(pausePanel, "Map" + caption, UiKit.Top, at, new Vector2(88, 46),
                S(pausePanel, index == buildIndex ? AssetPaths.ButtonGreen : AssetPaths.Button), caption, choice, nameof(MapChoice.LoadMap), fontSize: 15, pivot: UiKit.Top);
            b.Interactable = index != buildIndex;
        }
    }

    private sealed record ResultPanel(SceneObject Dialog, SceneObject Picture, SceneObject Time, SceneObject Score, TextLabel BestTime, SceneObject Next, Image[] Stars);

    /// <summary>The result dialog: the picture and the words for why the level ended, the stars, the time and the
    /// score, a won level's best time, and menu / retry / next.</summary>
    private static ResultPanel ResultDialog(SceneObject canvas, GameController gc)
    {
        var result = UiKit.Image(canvas, "GameOverDialoge", UiKit.TopLeft, Vector2.Zero, Vector2.Zero, S(canvas, AssetPaths.White), Shade, raycast: true);
        result.GetComponent<UiRect>()!.Stretch();
        var panel = UiKit.Image(result, "ResultPanel", UiKit.Middle, new Vector2(0, 14), new Vector2(520, 392), S(canvas, AssetPaths.Panel), raycast: true);
        var headline = UiKit.Image(panel, "GameOverImage", UiKit.Top, new Vector2(0, -40), new Vector2(300, 90), S(canvas, AssetPaths.Success), pivot: UiKit.Top);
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
            var slot = UiKit.Image(starRow, $"StarSlot{i}", UiKit.Top, new Vector2(x, y), new Vector2(size, size), S(canvas, AssetPaths.StarEmpty), pivot: UiKit.Top);
            var star = UiKit.Image(slot, $"Star{i}", UiKit.Middle, Vector2.Zero, new Vector2(size, size), S(canvas, AssetPaths.Star));
            star.SetActive(false);
            stars[i] = star.GetComponent<Image>()!;
        }
        var timeLabel = ResultFigure(panel, "TimeCaption", "TIME", "TimeGameOver", "0 Sec", -90);
        var scoreLabel = ResultFigure(panel, "ScoreCaption", "SCORE", "ScoreGameOver", "0", 90);
        // A won level's best time, between the figures and the buttons; the controller fills it in.
        var bestLabel = UiKit.Label(panel, "BestTime", UiKit.Top, new Vector2(0, 258), new Vector2(320, 26), "", 18, Gold, pivot: UiKit.Top);
        bestLabel.GetComponent<TextLabel>()!.Bold = true;
        bestLabel.SetActive(false);
        var buttons = new SceneObject[ResultButtons.Length];
        for (int i = 0; i < ResultButtons.Length; i++)
        {
            var (name, x, sprite, caption, onClick) = ResultButtons[i];
            buttons[i] = UiKit.Button(panel, name, UiKit.Bottom, new Vector2(x, -22), new Vector2(130, 54), S(canvas, sprite), caption, gc, onClick, fontSize: 20, pivot: UiKit.Bottom).SceneObject;
        }
        SceneObject retry = buttons[1], next = buttons[2];
        // Next after a win, retry after a loss.
        UiKit.Focus(result, next).Then = retry;
        // A crash is heard when the dialog opens with the crash picture.
        var crash = result.AddComponent<CrashCue>();
        crash.headline = headline.GetComponent<Image>();
        crash.controller = gc;
        var outcome = canvas.AddComponent<ResultHeadline>();
        outcome.controller = gc;
        outcome.headline = words;
        outcome.reason = reason;
        outcome.picture = headline.GetComponent<Image>();
        outcome.waterPicture = S(canvas, AssetPaths.InTheWater);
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
        return new ResultPanel(result, headline, timeLabel, scoreLabel, bestLabel.GetComponent<TextLabel>()!, next, stars);
    }

    /// <summary>One of the result dialog's two figures: a caption over a bold figure, <paramref name="x"/> from the middle.</summary>
    private static SceneObject ResultFigure(SceneObject panel, string captionName, string caption, string figureName, string figure, float x)
    {
        UiKit.Label(panel, captionName, UiKit.Top, new Vector2(x, 190), new Vector2(160, 24), caption, 16, Gold, pivot: UiKit.Top);
        var label = UiKit.Label(panel, figureName, UiKit.Top, new Vector2(x, 212), new Vector2(180, 40), figure, 30, Cream, pivot: UiKit.Top);
        label.GetComponent<TextLabel>()!.Bold = true;
        return label;
    }
}
