using System.Numerics;
using Furrow.Engine.Audio;
using Furrow.Engine.Core;
using Furrow.Engine.Input;
using Furrow.Engine.UI;
using Furrow.Game.Ads;
using Furrow.Game.Assets;
using Furrow.Game.Menus;
using static Furrow.Game.Menus.MenuScenery;

using Furrow.Game.Scenes.Builders;

namespace Furrow.Game.Scenes;

/// <summary>
/// Scene 0, where the game starts. From the bottom of the draw order up: the menu (logo, play, garage,
/// modes, settings, rate us, more games, exit), the settings panel and the exit confirmation, the start
/// overlay ("tap to start"), and on top the consent panel, which holds everything back on a first run.
/// </summary>
public static class MainMenuSceneBuilder
{
    public const string PlacementAdsName = "PlacementAds";

    public static void Build(Runtime rt)
    {
        // First in the scene: the menu's start-up reaches the ad manager.
        AdManagerCopy.Create(rt);

        var click = rt.Resources.TryLoad<AudioClip>(AssetPaths.ButtonClick);
        var camera = rt.CreateObject("Main Camera");
        var sound = camera.AddComponent<AudioSource>();
        sound.PlayOnAwake = false;
        var menu = camera.AddComponent<MainMenuScene>();
        // The consent gate switches the menu on.
        menu.Enabled = false;
        menu.click = click;
        Backdrop(rt, camera, heading: 0);

        var forever = rt.CreateObject("Forever");
        var music = forever.AddComponent<AudioSource>();
        music.Clip = rt.Resources.TryLoad<AudioClip>(AssetPaths.MenuMusic);
        music.Loop = true;
        music.IsMusic = true;
        music.Volume = 0.55f;
        forever.AddComponent<Forever>();

        var canvas = UiKit.Canvas(rt);
        var main = UiKit.Fill(canvas, "Menu");
        var logo = UiKit.Image(main, "Logo", UiKit.TopLeft, new Vector2(18, 14), new Vector2(320, 160), UiKit.Sprite(rt, AssetPaths.Logo));
        logo.GetComponent<Image>()!.PreserveAspect = true;
        // The game's name under its picture.
        Text(main, "MenuTitle", UiKit.TopLeft, new Vector2(18, 178), new Vector2(320, 58), "FURROW", 52, UiPalette.Gold, bold: true);
        // On a dim band of its own: the farm's tractor stands right behind this line.
        UiKit.Image(main, "MenuTaglineBand", UiKit.TopLeft, new Vector2(18, 236), new Vector2(320, 22), UiKit.Sprite(rt, AssetPaths.White), UiPalette.Dim);
        Text(main, "MenuTagline", UiKit.TopLeft, new Vector2(18, 234), new Vector2(320, 24), "Plough, harvest and haul against the clock", 15);

        // The buttons stand in a column on the right, so the farm and its tractor show on the left.
        var play = Button(main, "PlayButton", UiKit.Right, new Vector2(-26, -62), new Vector2(260, 92), AssetPaths.ButtonGreen, "PLAY",
            menu, nameof(MainMenuScene.Playbutton), 40);
        // The placement network's interstitial loads with the menu and shows on the way to the levels, while the
        // "ads-show" gate is open (a level was left by its next or main-menu button since the last quit).
        var ads = rt.CreateObject(PlacementAdsName).AddComponent<PlacementAdCue>();
        ads.loadInterstitial = true;
        play.OnClick.AddPersistent(ads, nameof(PlacementAdCue.ShowInterstitial));
        Link(main, "GarageButton", new Vector2(-26, 36), "GARAGE", BuildIndex.VehicleShop, sound, click);
        Link(main, "ModesButton", new Vector2(-26, 112), "MODES", BuildIndex.ModeSelection, sound, click);

        Button(main, "SettingsButton", UiKit.BottomLeft, new Vector2(16, -16), new Vector2(150, 50), AssetPaths.Panel, "SETTINGS",
            menu, nameof(MainMenuScene.Show_Settings), 18);
        Button(main, "RateButton", UiKit.BottomLeft, new Vector2(176, -16), new Vector2(150, 50), AssetPaths.Panel, "RATE US",
            menu, nameof(MainMenuScene.Button_Rateus), 18);
        Button(main, "MoreAppsButton", UiKit.BottomLeft, new Vector2(336, -16), new Vector2(150, 50), AssetPaths.Panel, "MORE GAMES",
            menu, nameof(MainMenuScene.MoreAppsLink), 18);
        var exitButton = UiKit.Button(main, "ExitButton", UiKit.TopRight, new Vector2(-14, 14), new Vector2(58, 58), UiKit.Sprite(rt, AssetPaths.Close),
            target: menu, method: nameof(MainMenuScene.Exitbutton));

        // ---- settings: choosing an option closes the panel ----
        var settings = Blocker(canvas, "SettingsPanel");
        var settingsCard = Card(settings, "SettingsCard", Vector2.Zero, new Vector2(460, 420));
        Title(settingsCard, "SettingsTitle", "SETTINGS", 18, 30);
        Text(settingsCard, "SettingsHint", UiKit.Top, new Vector2(0, 58), new Vector2(420, 26), "How do you want to steer?", 18);
        var steering = Button(settingsCard, "SteeringOption", UiKit.Middle, new Vector2(0, -72), new Vector2(370, 64), AssetPaths.Button,
            "STEERING WHEEL", menu, nameof(MainMenuScene.Tick_steering_Settings));
        var buttons = Button(settingsCard, "ButtonsOption", UiKit.Middle, new Vector2(0, 2), new Vector2(370, 64), AssetPaths.Button,
            "BUTTONS", menu, nameof(MainMenuScene.Tick_button_Settings));
        // The volumes change in place; only the two options above close the panel.
        var volumes = settingsCard.AddComponent<VolumeSettings>();
        volumes.click = click;
        settingsCard.AddComponent<AudioSource>().PlayOnAwake = false;
        volumes.musicLabel = VolumeRow(settingsCard, "Music", "MUSIC", 86, volumes, nameof(VolumeSettings.MusicDown), nameof(VolumeSettings.MusicUp));
        volumes.soundLabel = VolumeRow(settingsCard, "Sound", "SOUNDS", 150, volumes, nameof(VolumeSettings.SoundDown), nameof(VolumeSettings.SoundUp));
        var settingsClose = UiKit.Button(settingsCard, "SettingsClose", UiKit.TopRight, new Vector2(-10, 10), new Vector2(46, 46), UiKit.Sprite(rt, AssetPaths.Close),
            target: menu, method: nameof(MainMenuScene.Close_Settings));
        menu.settings = settings;
        var keysPage = rt.App.Platform == PlatformIds.Desktop ? KeysPage(canvas, settingsCard, click) : null;
        menu.steeringtick = Tick(steering.SceneObject, "SteeringTick");
        menu.buttontick = Tick(buttons.SceneObject, "ButtonsTick");

        // ---- exit confirmation ----
        var exit = Blocker(canvas, "ExitDialog");
        var exitCard = Card(exit, "ExitCard", Vector2.Zero, new Vector2(440, 240));
        Title(exitCard, "ExitTitle", "LEAVING ALREADY?", 20, 30);
        Text(exitCard, "ExitText", UiKit.Middle, new Vector2(0, -20), new Vector2(400, 50), "Your fields will wait for you.", 20);
        Button(exitCard, "YesButton", UiKit.Bottom, new Vector2(-95, -22), new Vector2(160, 62), AssetPaths.ButtonRed, "YES",
            menu, nameof(MainMenuScene.Onyesclick), 26);
        var no = Button(exitCard, "NoButton", UiKit.Bottom, new Vector2(95, -22), new Vector2(160, 62), AssetPaths.ButtonGreen, "NO",
            menu, nameof(MainMenuScene.On_noClick), 26);

        menu.ExitDialoge = exit;
        UiKit.Focus(main, play.SceneObject);
        UiKit.Focus(settings, steering.SceneObject);
        UiKit.Focus(exit, no.SceneObject);

        // ---- the start overlay: one tap and the menu is there ----
        var start = UiKit.Fill(canvas, "StartOverlay");
        menu.spriterenderer = UiKit.AddImage(start, UiKit.Sprite(rt, AssetPaths.White), UiPalette.Veil, raycast: true);
        start.AddComponent<Button>().OnClick.AddPersistent(menu, nameof(MainMenuScene.SetMainMenu));
        // The overlay's own tint is light, and the menu's buttons read through it as if they could be pressed: a
        // shade of its own, going with it, sets the card apart from the menu waiting under it.
        UiKit.AddImage(UiKit.Fill(start, "StartShade"), UiKit.Sprite(rt, AssetPaths.White), UiPalette.Shade, raycast: false);
        var startLogo = UiKit.Image(start, "StartLogo", UiKit.Middle, new Vector2(0, -46), new Vector2(500, 250), UiKit.Sprite(rt, AssetPaths.Logo));
        startLogo.GetComponent<Image>()!.PreserveAspect = true;
        var tap = Text(start, "TapToStart", UiKit.Middle, new Vector2(0, 140), new Vector2(620, 50), "TAP TO START", 36, bold: true);
        tap.AddComponent<MenuPulse>();
        start.AddComponent<StartCard>().words = tap.GetComponent<TextLabel>();

        // Escape closes what is open (the settings, the exit question, the start overlay), else asks to exit.
        var shortcuts = rt.CreateObject("KeyShortcuts").AddComponent<KeyShortcuts>().Bind(KeyCode.Escape, keysPage,
            settingsClose.SceneObject, no.SceneObject, start, exitButton.SceneObject);

        // ---- the consent panel, over everything until the policy is accepted ----
        var consent = Blocker(canvas, "ConsentPanel", active: true, opacity: 0.75f);
        var policy = consent.AddComponent<PrivacyPolicy>();
        policy.privacyLink = StoreLinks.PrivacyPolicy;
        var consentCard = Card(consent, "ConsentCard", Vector2.Zero, new Vector2(580, 340));
        Title(consentCard, "ConsentTitle", "WELCOME TO FURROW", 20, 32);
        Text(consentCard, "ConsentText", UiKit.Top, new Vector2(0, 70), new Vector2(520, 150),
            "Before you start ploughing: Furrow keeps your progress on this computer and shows ads at a few points in the game. " +
            "Please read our privacy policy and agree to it to play.", 19);
        var panel = PolicyPanel(canvas, policy, click);
        panel.source = sound;
        Button(consentCard, "PrivacyButton", UiKit.Bottom, new Vector2(-125, -24), new Vector2(220, 62), AssetPaths.Button,
            "PRIVACY POLICY", panel, nameof(Menus.PolicyPanel.Open), 20);
        var agree = Button(consentCard, "AgreeButton", UiKit.Bottom, new Vector2(125, -24), new Vector2(220, 62), AssetPaths.ButtonGreen,
            "I AGREE", policy, nameof(PrivacyPolicy.AgreeLink), 26);
        UiKit.Focus(consent, agree.SceneObject);
        // The policy stays readable after consent, from the menu's bottom row.
        Button(main, "PolicyButton", UiKit.BottomLeft, new Vector2(496, -16), new Vector2(150, 50), AssetPaths.Panel, "PRIVACY",
            panel, nameof(Menus.PolicyPanel.Open), 18);
        shortcuts.Bind(KeyCode.Escape, panel.Transform.Find("PolicyCard")!.Find("PolicyClose")!.SceneObject)
            .Bind(KeyCode.UpArrow, panel.upButton).Bind(KeyCode.DownArrow, panel.downButton);
    }

    /// <summary>The settings' keys page (the desktop's): a KEYS button on the settings card opens it over the card.
    /// Returns its close button.</summary>
    private static SceneObject KeysPage(SceneObject canvas, SceneObject settingsCard, AudioClip? click)
    {
        var rt = canvas.Runtime;
        var page = Blocker(canvas, "KeysPanel", opacity: 0.8f);
        var card = Card(page, "KeysCard", Vector2.Zero, new Vector2(700, 440));
        var keys = page.AddComponent<KeyRebinding>();
        page.AddComponent<AudioSource>().PlayOnAwake = false;
        keys.panel = page;
        keys.click = click;
        Title(card, "KeysTitle", "KEYS", 14, 30);
        var actions = KeyBindings.Actions;
        keys.keyLabels = new TextLabel?[actions.Count];
        SceneObject? first = null;
        for (int i = 0; i < actions.Count; i++)
        {
            int col = i < 5 ? 0 : 1, row = i < 5 ? i : i - 5;
            float x = col == 0 ? 24 : 362, y = 60 + row * 48;
            string name = actions[i].ToString();
            Text(card, "KeyCaption " + name, UiKit.TopLeft, new Vector2(x, y), new Vector2(150, 42), KeyRebinding.Caption(actions[i]), 17, align: TextAlign.MiddleLeft);
            var b = Button(card, "KeyButton " + name, UiKit.TopLeft, new Vector2(x + 156, y), new Vector2(150, 42), AssetPaths.Button, "", keys,
                null, 16);
            b.OnClick.AddPersistent(keys, nameof(KeyRebinding.Listen), i);
            keys.keyLabels[i] = b.Transform.Find(b.SceneObject.Name + " Text")?.SceneObject.GetComponent<TextLabel>();
            first ??= b.SceneObject;
        }
        keys.prompt = Text(card, "KeysPrompt", UiKit.Top, new Vector2(0, 306), new Vector2(640, 26), KeyRebinding.Idle, 17, UiPalette.Gold).GetComponent<TextLabel>();
        var toggle = Button(card, "PauseOnLeaveButton", UiKit.Bottom, new Vector2(-225, -20), new Vector2(210, 54), AssetPaths.Button, "", keys,
            nameof(KeyRebinding.TogglePauseOnFocusLoss), 15);
        keys.focusPauseLabel = toggle.Transform.Find(toggle.SceneObject.Name + " Text")?.SceneObject.GetComponent<TextLabel>();
        Button(card, "ResetKeysButton", UiKit.Bottom, new Vector2(0, -20), new Vector2(210, 54), AssetPaths.Button, "RESET TO DEFAULTS", keys,
            nameof(KeyRebinding.ResetKeys), 16);
        var close = Button(card, "KeysClose", UiKit.Bottom, new Vector2(225, -20), new Vector2(210, 54), AssetPaths.ButtonGreen, "CLOSE", keys,
            nameof(KeyRebinding.Close), 20);
        UiKit.Focus(page, first);
        Button(settingsCard, "KeysButton", UiKit.TopLeft, new Vector2(12, 12), new Vector2(96, 44), AssetPaths.Panel, "KEYS", keys,
            nameof(KeyRebinding.Open), 17);
        return close.SceneObject;
    }

    /// <summary>Characters a line of the policy panel holds.</summary>
    public const int PolicyLineWidth = 66;
    public const int PolicyRows = 12;

    /// <summary>The privacy policy's panel, over everything, the consent panel included: the text in a window of
    /// lines, arrows to scroll it, a button that opens the policy's page in the browser, and close.</summary>
    private static PolicyPanel PolicyPanel(SceneObject canvas, PrivacyPolicy policy, AudioClip? click)
    {
        var rt = canvas.Runtime;
        var blocker = Blocker(canvas, "PolicyPanel", opacity: 0.8f);
        var card = Card(blocker, "PolicyCard", Vector2.Zero, new Vector2(680, 444));
        var panel = blocker.AddComponent<PolicyPanel>();
        panel.click = click;
        panel.textColour = UiPalette.Cream;
        panel.headingColour = UiPalette.Gold;
        panel.lines = PolicyText.Wrap(PolicyText.Paragraphs, PolicyLineWidth);
        panel.rows = new TextLabel[PolicyRows];
        for (int i = 0; i < PolicyRows; i++)
            panel.rows[i] = Text(card, "PolicyLine " + (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), UiKit.TopLeft,
                new Vector2(28, 22 + i * 26), new Vector2(560, 24), "", 16, align: TextAlign.MiddleLeft).GetComponent<TextLabel>()!;
        panel.upButton = Button(card, "PolicyUp", UiKit.TopRight, new Vector2(-20, 24), new Vector2(64, 64), AssetPaths.Button, "UP",
            panel, nameof(Menus.PolicyPanel.ScrollUp), 16).SceneObject;
        panel.downButton = Button(card, "PolicyDown", UiKit.TopRight, new Vector2(-20, 250), new Vector2(64, 64), AssetPaths.Button, "DOWN",
            panel, nameof(Menus.PolicyPanel.ScrollDown), 16).SceneObject;
        Button(card, "PolicyWebButton", UiKit.Bottom, new Vector2(-130, -18), new Vector2(240, 58), AssetPaths.Button,
            "OPEN IN BROWSER", policy, nameof(PrivacyPolicy.Privacy_Link), 18);
        var close = Button(card, "PolicyClose", UiKit.Bottom, new Vector2(130, -18), new Vector2(240, 58), AssetPaths.ButtonGreen,
            "CLOSE", panel, nameof(Menus.PolicyPanel.Close), 22);
        // The arrows scroll the text; Tab goes round the buttons.
        UiKit.Focus(blocker, close.SceneObject, arrowsMove: false);
        return panel;
    }

    /// <summary>
    /// Adds a menu button that opens another scene. The index should be one that
    /// BuildIndex.RegisterAll registers, such as 1 for GARAGE or 17 for MODES.
    /// </summary>
    private static void Link(SceneObject parent, string name, Vector2 position, string caption, int buildIndex, AudioSource sound, AudioClip? click)
    {
        // Created with no target, because the SceneLink it will call is a component of this same
        // button and can only be added once the button exists.
        var button = Button(parent, name, UiKit.Right, position, new Vector2(260, 68), AssetPaths.Button, caption, null, null, 28);
        var link = button.SceneObject.AddComponent<SceneLink>();
        link.buildIndex = buildIndex;
        link.sound = sound;
        link.click = click;
        // The handler is bound by component and method name; nameof keeps that name in step if Go
        // is renamed.
        button.OnClick.AddPersistent(link, nameof(SceneLink.Go));
    }

    /// <summary>A volume row: its caption, a down button, the level, an up button.</summary>
    private static TextLabel VolumeRow(SceneObject card, string name, string caption, float y, VolumeSettings volumes, string down, string up)
    {
        Text(card, name + "Caption", UiKit.Middle, new Vector2(-120, y), new Vector2(150, 40), caption, 20, bold: true);
        UiKit.Button(card, name + "Down", UiKit.Middle, new Vector2(10, y), new Vector2(54, 54), UiKit.Sprite(card.Runtime, AssetPaths.ArrowLeft),
            target: volumes, method: down);
        var level = Text(card, name + "Volume", UiKit.Middle, new Vector2(88, y), new Vector2(96, 40), "", 22, bold: true);
        UiKit.Button(card, name + "Up", UiKit.Middle, new Vector2(166, y), new Vector2(54, 54), UiKit.Sprite(card.Runtime, AssetPaths.ArrowRight),
            target: volumes, method: up);
        return level.GetComponent<TextLabel>()!;
    }

    /// <summary>
    /// The tick is a child of its option, placed 14 in from the right edge, so it moves and hides
    /// together with that button.
    /// </summary>
    private static SceneObject Tick(SceneObject option, string name) =>
        UiKit.Image(option, name, UiKit.Right, new Vector2(-14, -3), new Vector2(48, 48), UiKit.Sprite(option.Runtime, AssetPaths.Tick));
}
