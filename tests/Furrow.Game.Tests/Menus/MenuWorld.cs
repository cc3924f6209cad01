using Furrow.Engine.Audio;
using Furrow.Engine.Core;
using Furrow.Engine.Storage;
using Furrow.Engine.UI;
using Furrow.Game.Menus;
using Furrow.Game.Platform;
using Furrow.Game.Assets;
using Furrow.Game.Scenes;

namespace Furrow.Game.Tests.Menus;

/// <summary>
/// The real menu scenes (0, 1, 2, 17) in a headless world, with stand-ins for the level scenes so a load
/// has somewhere to go. The game's resources are registered (the farm behind the menus needs its textures); the click and the
/// carousel sound are tiny clips with known names. Taps go through the UI as a finger would, and fail
/// when something else covers the control.
/// </summary>
internal sealed class MenuWorld
{
    public const string Click = "click";
    public const string Swish = "swish";

    public Runtime Rt { get; }
    public MemoryStore Store { get; }
    public List<string> Opened { get; } = new();

    public MenuWorld(int platform = PlatformIds.Desktop, int? consent = 1, int startScene = BuildIndex.MainMenu, MemoryStore? store = null)
    {
        Store = store ?? new MemoryStore();
        if (consent.HasValue) Store.SetInt("Privacy-Link", consent.Value);
        Rt = new Runtime(new RuntimeOptions { Store = Store, Platform = platform, Links = new Recorder(Opened) });
        GameResources.RegisterAll(Rt.Resources);
        Rt.Resources.Register("Sounds/ButtonClick", new AudioClip(Click, new float[32]));
        Rt.Resources.Register("Sounds/carouselSwish", new AudioClip(Swish, new float[32]));
        Rt.Resources.Register("Sounds/menuMusic", new AudioClip("music", new float[22050]));
        BuildIndex.RegisterAll(Rt);
        foreach (var level in LevelCatalogue.All)
            Rt.Scenes.Register(level.BuildIndex, "Stand-in " + level.BuildIndex, rt => rt.CreateObject("Main Camera"));
        Rt.Scenes.LoadImmediately(startScene);
        Frame();
    }

    public int Scene => Rt.Scenes.CurrentIndex;
    public SceneObject Obj(string name) => Rt.Scenes.FindIncludingInactive(name)
        ?? throw new InvalidOperationException($"the scene has no object '{name}'");
    public bool Active(string name) => Obj(name).ActiveInHierarchy;
    public T On<T>(string name) where T : class => Obj(name).GetComponent<T>()!;
    public int Played(string clip) => Rt.Audio.PlayedCount(clip);
    public LocalVideoAdNetwork Video => (LocalVideoAdNetwork)AdPlatform.Of(Rt).Video;
    public LocalCachedInterstitialNetwork Cached => (LocalCachedInterstitialNetwork)AdPlatform.Of(Rt).CachedInterstitial;

    public MenuWorld Frame(int n = 1)
    {
        for (int i = 0; i < n; i++) Rt.Frame(1.0 / 60);
        return this;
    }

    /// <summary>A finger on the control's centre, then lifted (two frames), and one more frame so a scene
    /// load it asked for has happened.</summary>
    public MenuWorld Tap(string name)
    {
        var obj = Rt.Scenes.Find(name) ?? throw new InvalidOperationException($"no active object '{name}' to tap");
        var point = Rt.Ui.ScreenPointOf(obj) ?? throw new InvalidOperationException($"'{name}' is not on screen");
        var top = UiSystem.HandlerOf(Rt.Ui.HitTest(new(point.X, Rt.Screen.Height - point.Y)));
        Assert.True(top == obj, $"'{name}' is covered by '{top?.Name ?? "nothing"}'");
        Rt.Input.Device.SetTouch(0, point);
        Frame();
        Rt.Input.Device.ReleaseTouch(0);
        return Frame(2);
    }

    /// <summary>From the main menu with consent given: past the start overlay to another screen.</summary>
    public MenuWorld Open(string button) => Tap("StartOverlay").Tap(button);

    /// <summary>Keeps the address exactly as the game wrote it, for exact comparison.</summary>
    private sealed class Recorder(List<string> opened) : ILinkOpener
    {
        public void Open(Uri uri) => opened.Add(uri.OriginalString);
    }
}
