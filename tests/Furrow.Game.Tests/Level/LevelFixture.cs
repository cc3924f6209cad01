/*
 * Builds a playable level without scene files and gives tests short ways to drive and inspect it.
 * The constructor registers sounds, a sprite and scenes with a Runtime and then loads the level,
 * which runs Build and after it the optional mission callback. Because Build is registered as the
 * scene's loader, a restart makes a new set of objects, and the lookups below search by name
 * afresh rather than keep references. Tests usually go from Create through ToFreeze or Playing,
 * then act with Click or Send and advance time with Frames.
 */
using System.Numerics;
using Furrow.Engine.Audio;
using Furrow.Engine.Core;
using Furrow.Engine.Rendering;
using Furrow.Engine.Storage;
using Furrow.Engine.UI;
using Furrow.Game.Ads;
using Furrow.Game.Level;
using Furrow.Game.Platform;
using Timer = Furrow.Game.Level.Timer;

namespace Furrow.Game.Tests.Level;

/// <summary>
/// A small level built in code: "Main Camera" with the level controller, the "TimerText" label, the
/// objective banner, the pause button and dialog, the result dialog with its stars, a "Lights" object, two
/// vehicles (one with a headlight), the driving controls group and an ad manager. Frames are a quarter of a
/// second by default, which binary floating point holds exactly, so the timer's figures come out exact.
/// </summary>
internal sealed class LevelFixture
{
    public const string ObjectiveText = "Plough the field now"; // 20 characters
    public const double Quarter = 0.25;

    /// <summary>
    /// One runtime and one store last for the fixture's whole life, so saved values carry over from
    /// one scene load to the next.
    /// </summary>
    public Runtime Rt { get; }
    public MemoryStore Store { get; }
    public int BuildIndex { get; }

    /// <summary>
    /// The three result pictures are separate objects and reach the game by different routes:
    /// Success starts on the dialog's image, TimeUp is assigned to the controller, and Crashed is
    /// found by its resource path. A test can tell which one is showing by comparing references.
    /// </summary>
    public readonly Sprite Success = new("success", new Texture("success", 2, 2));
    public readonly Sprite TimeUp = new("timeUp", new Texture("timeUp", 2, 2));
    public readonly Sprite Crashed = new("crashed", new Texture("crashed", 2, 2));

    private LevelFixture(int buildIndex, MemoryStore store, bool adManager, string objective, int platform, Action<Runtime>? mission)
    {
        BuildIndex = buildIndex;
        Store = store;
        Rt = new Runtime(new RuntimeOptions { Store = store, Platform = platform });
        // Sounds are registered under a path but counted under the second name, so a test asks for
        // "click" and not "ButtonClick".
        Clip("Sounds/win", "win");
        Clip("Sounds/ButtonClick", "click");
        Clip("Sounds/crash", "crash");
        Clip("Sounds/starSound", "star");
        Rt.Resources.Register("Dialogs/crashed", Crashed);
        // The menu and level selection scenes are empty; they exist so that the buttons leading to
        // indices 0 and 2 have somewhere to go.
        Rt.Scenes.Register(0, "Main Menu", _ => { });
        Rt.Scenes.Register(2, "Level Selection", _ => { });
        // The lambda keeps the ad, objective and mission choices, so a reload of this index builds
        // the same level again. The mission comes second and can rely on the level's own objects
        // being there.
        Rt.Scenes.Register(buildIndex, "Level", rt => { Build(rt, adManager, objective); mission?.Invoke(rt); });
        // Registration has to be finished before this call, which builds the scene at once. No
        // frame has run when the constructor returns, so a test decides when the first one comes.
        Rt.Scenes.LoadImmediately(buildIndex);
    }

    /// <param name="mission">Builds the level's mission objects after the level's own.</param>
    public static LevelFixture Create(int buildIndex = 3, MemoryStore? store = null, bool adManager = true,
        string objective = ObjectiveText, int platform = PlatformIds.Desktop, Action<Runtime>? mission = null) =>
        new(buildIndex, store ?? new MemoryStore(), adManager, objective, platform, mission);

    /// <summary>Registers a further level scene in the same run, built like the first plus <paramref name="mission"/>.</summary>
    public void AddLevel(int buildIndex, Action<Runtime> mission) =>
        Rt.Scenes.Register(buildIndex, "Level " + buildIndex, rt => { Build(rt, true, ObjectiveText); mission(rt); });

    /// <summary>
    /// The 64 samples are silent; what matters to the tests is the name that PlayedCount looks up.
    /// </summary>
    private void Clip(string path, string name) => Rt.Resources.Register(path, new AudioClip(name, new float[64]));

    // ---- what the scene holds ----

    public SceneObject Obj(string name) => Rt.Scenes.FindIncludingInactive(name)
        ?? throw new InvalidOperationException($"fixture has no object '{name}'");

    /// <summary>
    /// Looked up on each use, so after a restart this gives the new scene's controller and not the
    /// one that was replaced.
    /// </summary>
    public GameController Controller => Obj("Main Camera").GetComponent<GameController>()!;
    public Timer Timer => Controller.LevelTimer!;
    public string TimerText => Obj("TimerText").GetComponent<TextLabel>()!.Text;
    public string Text(string name) => Obj(name).GetComponent<TextLabel>()!.Text;
    /// <summary>
    /// An object whose parent is switched off reads as inactive too, so a star counts as shown only
    /// while the result dialog is open.
    /// </summary>
    public bool Active(string name) => Obj(name).ActiveInHierarchy;
    public Button ButtonOf(string name) => Obj(name).GetComponent<Button>()!;
    public float TimeScale => Rt.Time.TimeScale;
    public int Played(string clip) => Rt.Audio.PlayedCount(clip);
    /// <summary>
    /// The casts expect the local ad networks, whose extra members let a test force an ad to be
    /// ready and count its showings. Another network type here would throw.
    /// </summary>
    public LocalVideoAdNetwork Video => (LocalVideoAdNetwork)AdPlatform.Of(Rt).Video;
    public LocalCachedInterstitialNetwork Cached => (LocalCachedInterstitialNetwork)AdPlatform.Of(Rt).CachedInterstitial;

    /// <summary>A click as the scene wires it: the button's bindings, by name.</summary>
    public void Click(string name) => ButtonOf(name).OnClick.Invoke();

    /// <summary>
    /// The message reaches the controller by method name, as a mission object's would. The tests
    /// send 1 for a win and 2 for a loss.
    /// </summary>
    public void Send(int id) => Rt.Scenes.Find("Main Camera")!.SendMessage("GameOverMessage", id);

    /// <summary>
    /// The step is given in seconds and n may be zero, which runs nothing. Returning the fixture
    /// allows calls to be chained.
    /// </summary>
    public LevelFixture Frames(int n, double dt = Quarter)
    {
        for (int i = 0; i < n; i++) Rt.Frame(dt);
        return this;
    }

    /// <summary>Runs up to the objective freeze (five quarter frames: the controller's delayed
    /// <c>showObj</c> falls due 1 s after its start in the first frame).</summary>
    public LevelFixture ToFreeze() => Frames(5);

    /// <summary>Past the freeze and with the banner dismissed: the world runs.</summary>
    public LevelFixture Playing()
    {
        // The freeze is waited for first, so that the click on the banner is what sets the stopped
        // world going again.
        ToFreeze();
        Click("ObjectiveOk");
        return this;
    }

    // ---- the scene ----

    private void Build(Runtime rt, bool adManager, string objective)
    {
        // adstest.Instance is static and may still hold a manager from an earlier fixture. A level
        // without ads must clear it, or the ad calls would find that old manager.
        if (adManager) rt.CreateObject("AdManager").AddComponent<adstest>();
        else adstest.ForgetInstance();

        var camera = rt.CreateObject("Main Camera");
        // The controller is added early because the buttons below bind to it, though its own
        // fields are filled in last, before any frame runs.
        var gc = camera.AddComponent<GameController>();

        var lights = rt.CreateObject("Lights");
        lights.AddComponent<Light>();

        var tractor = rt.CreateObject("Tractor");
        // Only the tractor carries a headlight, and it starts switched off, while the "Lights"
        // object starts active.
        var headlight = rt.CreateObject("Headlight", tractor.Transform).AddComponent<Light>();
        headlight.Type = LightType.Spot;
        headlight.Enabled = false;
        var truck = rt.CreateObject("Truck");
        gc.Cars = [tractor, truck];

        var canvas = rt.CreateObject("Canvas");
        canvas.AddComponent<Canvas>();

        Label(canvas, "TimerText", "");

        var controls = Group(canvas, "controls");
        Group(controls, "Accelerator").AddComponent<Button>();

        var pause = Group(canvas, "PauseButton");
        // The binding is stored as a target and a method name, so Click runs the controller's
        // method through the button itself.
        pause.AddComponent<Button>().OnClick.AddPersistent(gc, nameof(GameController.PauseGame));

        var banner = Group(canvas, "Objective Banner");
        var message = Label(banner, "Message", objective);
        Group(banner, "ObjectiveOk").AddComponent<Button>().OnClick.AddPersistent(gc, nameof(GameController.hideObjective));

        var pauseDialog = Group(canvas, "PauseDialoge");
        Group(pauseDialog, "Resume").AddComponent<Button>().OnClick.AddPersistent(gc, nameof(GameController.ResumeGame));
        Group(pauseDialog, "Restart").AddComponent<Button>().OnClick.AddPersistent(gc, nameof(GameController.RestartGame));
        Group(pauseDialog, "PauseMenu").AddComponent<Button>().OnClick.AddPersistent(gc, nameof(GameController.MainMenuButton));
        // The dialog is closed only after its children are made. They stay reachable because the
        // name lookup includes inactive objects.
        pauseDialog.SetActive(false);

        var dialog = Group(canvas, "GameOverDialoge");
        Label(dialog, "TimeGameOver", "");
        Label(dialog, "ScoreGameOver", "");
        var best = Label(dialog, "BestTime", "");
        // The best time is hidden on its own as well, so opening the dialog does not reveal it.
        best.SceneObject.SetActive(false);
        Group(dialog, "GameOverImage").AddComponent<Image>().Sprite = Success;
        var next = Group(dialog, "Nextbutton");
        next.AddComponent<Button>().OnClick.AddPersistent(gc, nameof(GameController.NextButton));
        Group(dialog, "MainMenu").AddComponent<Button>().OnClick.AddPersistent(gc, nameof(GameController.MainMenuButton));
        Group(dialog, "Again").AddComponent<Button>().OnClick.AddPersistent(gc, nameof(GameController.RestartGame));
        var stars = new Image[3];
        // The array order is the order of the stars, and each one is switched off by itself so
        // that the open dialog starts with none showing.
        for (int i = 0; i < 3; i++)
        {
            var star = Group(dialog, "Star" + i);
            stars[i] = star.AddComponent<Image>();
            star.SetActive(false);
        }
        dialog.SetActive(false);

        Group(canvas, "LightsButton").AddComponent<Button>().OnClick.AddPersistent(gc, nameof(GameController.OnandOffLights));

        // The references are handed over once the whole tree exists. The dialog is already closed
        // by now, so its parts are fetched with a lookup that sees inactive objects.
        gc.Message = message;
        gc.type_sound = new AudioClip("type", new float[16]);
        gc.objective = banner;
        gc.PauseButton = pause;
        gc.PauseDialoge = pauseDialog;
        gc.GameControls = controls;
        gc.TimeGameOver = Obj(rt, "TimeGameOver");
        gc.ScoreGameOver = Obj(rt, "ScoreGameOver");
        gc.BestTime = best;
        gc.GameOverDialoge = dialog;
        gc.GameOverImage = Obj(rt, "GameOverImage");
        gc.Nextbutton = next;
        gc.GameOver = TimeUp;
        gc.stars = stars;
    }

    private static SceneObject Obj(Runtime rt, string name) => rt.Scenes.FindIncludingInactive(name)!;

    /// <summary>
    /// Creates a child with a UiRect of a fixed size; the callers add a button, image or label to
    /// it as needed.
    /// </summary>
    private static SceneObject Group(SceneObject parent, string name)
    {
        var o = parent.Runtime.CreateObject(name, parent.Transform);
        o.AddComponent<UiRect>().Size = new Vector2(80, 40);
        return o;
    }

    private static TextLabel Label(SceneObject parent, string name, string text)
    {
        var label = Group(parent, name).AddComponent<TextLabel>();
        label.Text = text;
        return label;
    }
}
