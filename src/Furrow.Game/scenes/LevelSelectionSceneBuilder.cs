using System.Globalization;
using System.Numerics;
using Furrow.Engine.Audio;
using Furrow.Engine.Core;
using Furrow.Engine.Input;
using Furrow.Engine.UI;
using Furrow.Game.Ads;
using Furrow.Game.Assets;
using Furrow.Game.Level;
using Furrow.Game.Menus;
using static Furrow.Game.Menus.MenuScenery;
using static Furrow.Game.Scenes.UiPalette;

using Furrow.Game.Scenes.Builders;

namespace Furrow.Game.Scenes;

/// <summary>
/// Scene 2: the career's level cards in a carousel (one card shown, arrows either side), each card the
/// button that chooses its level, with its lock and its selection highlight; the play button; a second
/// page that explains how to play; back to the main menu; and the loading panel on top.
/// </summary>
public static class LevelSelectionSceneBuilder
{
    public static void Build(Runtime rt)
    {
        // Its own ad manager copy (it removes itself when the kept-alive one exists), so the play button, which
        // asks it for a video ad on Android, works here even when the game starts in this scene.
        AdManagerCopy.Create(rt);
        var camera = rt.CreateObject("Main Camera");
        var sound = camera.AddComponent<AudioSource>();
        // The source's own clip is the carousel's swish, started by the screen itself.
        sound.PlayOnAwake = false;
        sound.Clip = rt.Resources.TryLoad<AudioClip>(AssetPaths.CarouselSwish);
        var selection = camera.AddComponent<NewLevelSelection>();
        selection.click = rt.Resources.TryLoad<AudioClip>(AssetPaths.ButtonClick);
        Backdrop(rt, camera, heading: -22);

        PlacementAds.Banner(rt);
        var canvas = UiKit.Canvas(rt);
        Title(canvas, "Title", "CAREER");
        var subtitle = Text(canvas, "Subtitle", UiKit.Top, new Vector2(0, 54), new Vector2(560, 24), ChosenLevelView.PickHint, 18);
        var back = Button(canvas, "BackButton", UiKit.TopLeft, new Vector2(14, 14), new Vector2(130, 52), AssetPaths.Panel, "BACK",
            selection, nameof(NewLevelSelection.BackButton), 22);

        // ---- page 1: the carousel ----
        var page1 = UiKit.Fill(canvas, "LevelsPage");
        Button(page1, "HelpButton", UiKit.TopRight, new Vector2(-14, 14), new Vector2(170, 52), AssetPaths.Panel, "HOW TO PLAY",
            selection, nameof(NewLevelSelection.downPressed), 18);
        var carousel = UiKit.Group(page1, "Carousel", UiKit.Middle, new Vector2(0, -6), new Vector2(216, 270));
        int n = BuildIndex.CareerLevelCount;
        var cards = new Transform[n];
        var locks = new SceneObject[n];
        var highlights = new SceneObject[n];
        for (int k = 0; k < n; k++)
        {
            var card = LevelCard(carousel, selection, k, out locks[k], out highlights[k]);
            card.SetActive(k == 0);
            cards[k] = card.Transform;
        }
        var left = UiKit.Button(page1, "LeftArrow", UiKit.Middle, new Vector2(-196, -6), new Vector2(84, 84), UiKit.Sprite(rt, AssetPaths.ArrowLeft),
            target: selection, method: nameof(NewLevelSelection.Leftbutton));
        var right = UiKit.Button(page1, "RightArrow", UiKit.Middle, new Vector2(196, -6), new Vector2(84, 84), UiKit.Sprite(rt, AssetPaths.ArrowRight),
            target: selection, method: nameof(NewLevelSelection.Rightbutton));
        var choice = camera.AddComponent<CarouselChoice>();
        choice.selection = selection;
        left.OnClick.AddPersistent(choice, nameof(CarouselChoice.ChooseShown));
        right.OnClick.AddPersistent(choice, nameof(CarouselChoice.ChooseShown));
        var play = Button(page1, "PlayButton", UiKit.Bottom, new Vector2(0, -12), new Vector2(280, 70), AssetPaths.ButtonGreen, ChosenLevelView.CaptionFor(0),
            selection, nameof(NewLevelSelection.selectButton), 28);
        var view = camera.AddComponent<ChosenLevelView>();
        view.selection = selection;
        view.playCaption = play.Transform.Find("PlayButton Text")!.SceneObject.GetComponent<TextLabel>();
        view.hint = subtitle.GetComponent<TextLabel>();
        view.playButton = play;
        // The keys start on play; left and right from there reach the arrows, which choose as they turn.
        UiKit.Focus(canvas, play.SceneObject);

        // ---- page 2: how to play ----
        var page2 = UiKit.Fill(canvas, "HelpPage");
        var help = Card(page2, "HelpCard", new Vector2(0, 26), new Vector2(700, 392));
        Title(help, "HelpTitle", "HOW TO PLAY", 12, 30);
        // What each control is, then the key that does the same, one control a line: the steering the player chose in
        // the settings, the keys the player bound, and on a phone the fingers alone.
        var rows = HelpRows(rt);
        for (int r = 0; r < rows.Length; r++)
        {
            float y = 52 + r * 24;
            Text(help, "HelpControl " + (r + 1).ToString(CultureInfo.InvariantCulture), UiKit.TopLeft, new Vector2(26, y), new Vector2(450, 24), rows[r].Control, 15, align: TextAlign.MiddleLeft);
            Text(help, "HelpKeys " + (r + 1).ToString(CultureInfo.InvariantCulture), UiKit.TopLeft, new Vector2(486, y), new Vector2(190, 24), rows[r].Keys, 15, Gold, bold: true, align: TextAlign.MiddleLeft);
        }
        Text(help, "HelpText", UiKit.Top, new Vector2(0, 272), new Vector2(640, 36),
            (rt.App.Platform == PlatformIds.Android ? "" : "The mouse is your finger; a gamepad works too. ") + "Finish the mission before the clock runs out and keep clear of traffic and water: every finished level pays 1000 and opens the next one.",
            14, align: TextAlign.UpperCenter);
        var gotIt = Button(help, "GotItButton", UiKit.Bottom, new Vector2(0, -20), new Vector2(190, 58), AssetPaths.ButtonGreen, "GOT IT",
            selection, nameof(NewLevelSelection.upPressed), 24);
        UiKit.Focus(page2, gotIt.SceneObject);
        // Escape closes the help page first, then goes back.
        rt.CreateObject("KeyShortcuts").AddComponent<KeyShortcuts>().Bind(KeyCode.Escape, gotIt.SceneObject, back.SceneObject);
        page2.SetActive(false);

        // ---- loading, over everything ----
        var loading = UiKit.Fill(canvas, "Loading");
        UiKit.AddImage(loading, UiKit.Sprite(rt, AssetPaths.White), UiPalette.Curtain, raycast: true);
        var logo = UiKit.Image(loading, "LoadingLogo", UiKit.Middle, new Vector2(0, -40), new Vector2(420, 210), UiKit.Sprite(rt, AssetPaths.Logo));
        logo.GetComponent<Image>()!.PreserveAspect = true;
        Text(loading, "LoadingText", UiKit.Middle, new Vector2(0, 110), new Vector2(400, 50), "LOADING...", 34, Gold, bold: true);
        loading.SetActive(false);

        selection.Levels = cards;
        selection.locks = locks;
        selection.images = highlights;
        selection.sc1 = page1;
        selection.sc2 = page2;
        selection.Loading = loading;
    }

    /// <summary>The help page's lines: each control and the keys that do the same.</summary>
    public static (string Control, string Keys)[] HelpRows(Runtime rt)
    {
        bool wheel = Controls.ControlScheme.UsesWheel(rt.Store, rt.App.Platform);
        if (rt.App.Platform == PlatformIds.Android)
            return
            [
                wheel ? ("Steering wheel (lower left): turn it with a finger", "") : ("Steering buttons (lower left): hold left or right", ""),
                ("Accelerator pedal (lower right): hold it down", ""),
                ("Brake pedal: hold it to stop, then to reverse", ""),
                ("Handbrake", ""),
                ("Mission buttons on the right (PLOUGH, ATTACH, TIP...): tap them", ""),
                ("On foot: the stick at the lower left walks, GET IN boards", ""),
                ("Pause: the button at the top left", ""),
            ];
        var b = rt.Input.Bindings;
        string K(PlayerAction a) => string.Join(" or ", b.KeysOf(a).Select(KeyBindings.KeyName));
        return
        [
            wheel ? ("Steering wheel (lower left): drag it round with the mouse", K(PlayerAction.SteerLeft) + " / " + K(PlayerAction.SteerRight))
                : ("Steering buttons (lower left): hold left or right", K(PlayerAction.SteerLeft) + " / " + K(PlayerAction.SteerRight)),
            ("Accelerator pedal (lower right): hold it down", K(PlayerAction.Accelerate)),
            ("Brake pedal: hold it to stop, then to reverse", K(PlayerAction.Reverse)),
            ("Handbrake", K(PlayerAction.Handbrake)),
            ("Mission buttons on the right (PLOUGH, ATTACH, TIP...): click", K(PlayerAction.MissionAction)),
            ("On foot: the stick walks; GET IN and GET OUT", "the steering keys, " + K(PlayerAction.GetInOut)),
            ("Pause, or go back", "ESCAPE or " + K(PlayerAction.Pause)),
            ("Restart the level; menus: move, press", "R; TAB, arrows, RETURN"),
            ("Put a stuck vehicle back on its wheels", K(PlayerAction.Recover)),
        ];
    }

    /// <summary>Card k: the level's number, mission and time limit (from its catalogue record); its highlight and
    /// its lock on top.</summary>
    private static SceneObject LevelCard(SceneObject carousel, NewLevelSelection selection, int k, out SceneObject lockIcon, out SceneObject highlight)
    {
        var rt = carousel.Runtime;
        var level = LevelCatalogue.Career(k);
        var info = level.Card ?? throw new InvalidOperationException($"career level {k + 1} has no card");
        string number = info.Number.ToString(CultureInfo.InvariantCulture);
        var card = UiKit.Fill(carousel, "LevelCard " + number);
        UiKit.AddImage(card, UiKit.Sprite(rt, AssetPaths.LevelCard), UiPalette.Paper, raycast: true);
        // The level's own picture in the card's window.
        UiKit.Image(card, "LevelPicture " + number, UiKit.TopLeft, new Vector2(22.5f, 20.25f), new Vector2(171, 126), UiKit.Sprite(rt, AssetPaths.CardPicture(k)));
        card.AddComponent<Button>().OnClick.AddPersistent(selection, nameof(NewLevelSelection.CheckLevelIslocked), k);

        var title = Text(card, "LevelTitle " + number, UiKit.Top, new Vector2(0, 150), new Vector2(200, 38), "LEVEL " + number, 30, Ink, bold: true);
        title.GetComponent<TextLabel>()!.Outline = false;
        var mission = Text(card, "LevelMission " + number, UiKit.Top, new Vector2(0, 190), new Vector2(184, 26), info.Mission, 19, Ink)
            .GetComponent<TextLabel>()!;
        mission.Outline = false;
        // One line above the time limit, however long the level's mission reads.
        mission.ShrinkToFit = true;
        Text(card, "LevelTime " + number, UiKit.Top, new Vector2(0, 214), new Vector2(200, 22), "Time limit " + Clock(level.TimeLimit), 16,
            UiPalette.Bark).GetComponent<TextLabel>()!.Outline = false;
        // The fastest win so far, once the level has been won.
        int best = rt.Store.GetInt(ProgressKeys.BestTime(k + 1));
        var bestLine = Text(card, "LevelBest " + number, UiKit.Top, new Vector2(0, 235), new Vector2(200, 20),
            best > 0 ? "BEST " + ProgressKeys.BestTimeText(best) : "", 15, UiPalette.Bark, bold: true);
        bestLine.GetComponent<TextLabel>()!.Outline = false;
        bestLine.SetActive(best > 0);

        // The lock covers the card's picture only, so the level's number, mission and time stay readable.
        lockIcon = UiKit.Image(card, "LevelLock " + number, UiKit.Top, new Vector2(0, 20), new Vector2(178, 128), UiKit.Sprite(rt, AssetPaths.Panel));
        Backing(lockIcon);
        UiKit.Image(lockIcon, "LevelLockIcon " + number, UiKit.Middle, new Vector2(0, -16), new Vector2(72, 72), UiKit.Sprite(rt, AssetPaths.Lock));
        Text(lockIcon, "LevelLockText " + number, UiKit.Middle, new Vector2(0, 40), new Vector2(170, 36),
            k == 0 ? "Locked" : "Finish level " + k.ToString(CultureInfo.InvariantCulture) + " to unlock", 15);
        lockIcon.SetActive(false);

        highlight = UiKit.Image(card, "LevelSelected " + number, UiKit.Top, new Vector2(0, -16), new Vector2(150, 44), UiKit.Sprite(rt, AssetPaths.ButtonGreen));
        Text(highlight, "LevelSelectedText " + number, UiKit.Middle, new Vector2(0, -3), new Vector2(140, 30), "SELECTED", 18, bold: true);
        highlight.SetActive(false);
        return card;
    }

    /// <summary>A time limit as the cards show it, minutes and seconds ("3:00").</summary>
    public static string Clock(int seconds) =>
        (seconds / 60).ToString(CultureInfo.InvariantCulture) + ":" + (seconds % 60).ToString("00", CultureInfo.InvariantCulture);
}
