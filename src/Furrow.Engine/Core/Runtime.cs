using Furrow.Engine.Audio;
using Furrow.Engine.Input;
using Furrow.Engine.Physics;
using Furrow.Engine.Rendering;
using Furrow.Engine.Scenes;
using Furrow.Engine.Storage;
using Furrow.Engine.UI;

namespace Furrow.Engine.Core;

public sealed class RuntimeOptions
{
    public int Platform { get; init; } = PlatformIds.Desktop;
    public IStoreBackend? Store { get; init; }
    public ILinkOpener? Links { get; init; }
    /// <summary>Tests want a fault to surface; the game hosts log it and keep running.</summary>
    public bool ThrowOnError { get; init; } = true;
    public bool EchoLogToStderr { get; init; }
    /// <summary>A long frame (a spike) runs at most this many fixed steps; the rest of its time is dropped.</summary>
    public int MaxFixedStepsPerFrame { get; init; } = 8;
    public int ScreenWidth { get; init; } = 800;
    public int ScreenHeight { get; init; } = 480;
}

/// <summary>The size of the screen (or window) in pixels.</summary>
public sealed class ScreenInfo
{
    public int Width { get; private set; }
    public int Height { get; private set; }
    internal bool Changed { get; set; }

    internal ScreenInfo(int w, int h) { Width = w; Height = h; }

    public void Resize(int width, int height)
    {
        if (width <= 0 || height <= 0) return;
        if (width == Width && height == Height) return;
        Width = width; Height = height; Changed = true;
    }
}

/// <summary>Something that draws a frame; the window host sets one, the headless host none.</summary>
public interface IFrameRenderer
{
    void Draw(Runtime runtime);
}

/// <summary>
/// One game world: the objects of the loaded scene (and the kept-alive ones), time, input, storage,
/// physics and the frame loop that drives them.
/// </summary>
public sealed class Runtime : IDisposable
{
    private double _accumulator;
    private readonly List<SceneObject> _objects = new();

    public Runtime(RuntimeOptions? options = null)
    {
        Options = options ?? new RuntimeOptions();
        Log = new EngineLog { EchoToStderr = Options.EchoLogToStderr };
        Time = new GameTime();
        Input = new InputState();
        Store = Options.Store ?? new MemoryStore();
        Resources = new Resources();
        App = new AppServices(this, Options.Platform, Options.Links ?? new RecordingLinkOpener());
        Screen = new ScreenInfo(Options.ScreenWidth, Options.ScreenHeight);
        Lifecycle = new Lifecycle();
        Scheduler = new Scheduler(this);
        Scenes = new SceneManager(this);
        Physics = new PhysicsWorld(this);
        Gui = new Gui.Gui();
        Audio = new AudioSystem();
        Renderers = new RenderRegistry();
        Ui = new UiSystem(this);
        Store.AttachReports(Log.Info, App.ShowNotice);
    }

    public RuntimeOptions Options { get; }
    public EngineLog Log { get; }
    public GameTime Time { get; }
    public InputState Input { get; }
    public IStoreBackend Store { get; }
    public Resources Resources { get; }
    public AppServices App { get; }
    public ScreenInfo Screen { get; }
    public SceneManager Scenes { get; }
    public PhysicsWorld Physics { get; }
    public Gui.Gui Gui { get; }
    public AudioSystem Audio { get; }
    public RenderRegistry Renderers { get; }
    public UiSystem Ui { get; }
    public IFrameRenderer? Renderer { get; set; }
    /// <summary>Where the player's on-screen controls are, registered by the game for tools that play through them.</summary>
    public IPlayerControls? PlayerControls { get; set; }
    internal Lifecycle Lifecycle { get; }
    internal Scheduler Scheduler { get; }

    /// <summary>Faults caught in component steps while <see cref="RuntimeOptions.ThrowOnError"/> is off.</summary>
    public int ErrorCount { get; private set; }
    public IReadOnlyList<SceneObject> Objects => _objects;

    public SceneObject CreateObject(string name, Transform? parent = null)
    {
        var o = new SceneObject(this, name, parent);
        _objects.Add(o);
        Scenes.OnCreated(o);
        return o;
    }

    internal void RemoveDestroyedObjects() => _objects.RemoveAll(static o => o.IsDestroyed);

    /// <summary>
    /// One frame, always in this order:
    /// 1. a scene load requested during the previous frame is carried out;
    /// 2. Awake / OnEnable for new or newly active components, Start before their first Update
    ///    (repeated until nothing new is queued, so components added in Start start in the same frame);
    /// 3. fixed steps: the scaled frame delta is accumulated and each whole fixed step runs FixedUpdate,
    ///    the physics step and then the trigger and collision callbacks (none at time scale 0);
    /// 4. input for this frame is sampled, on-screen controls get their pointer events, then Update;
    /// 5. delayed calls and routine waits whose scaled time has come, and routines waiting one frame;
    /// 6. LateUpdate (the follow camera runs here);
    /// 7. OnGui, then drawing (window host only);
    /// 8. objects destroyed during the frame are removed.
    /// </summary>
    public void Frame(double unscaledDelta)
    {
        if (unscaledDelta < 0 || double.IsNaN(unscaledDelta)) unscaledDelta = 0;
        Time.BeginFrame(unscaledDelta);

        // 1
        Audio.ForgetDestroyedSources();
        Scenes.CarryOutPendingLoad();
        if (Screen.Changed) { Screen.Changed = false; Ui.OnScreenChanged(); }

        // 2
        Lifecycle.Activate(this);

        // 3
        float fixedDt = Time.FixedDeltaTime;
        if (Time.TimeScale > 0)
        {
            _accumulator += Time._frameDelta;
            double cap = fixedDt * Options.MaxFixedStepsPerFrame;
            if (_accumulator > cap) _accumulator = cap;
            while (_accumulator >= fixedDt - 1e-9)
            {
                _accumulator -= fixedDt;
                Time.InFixedStep = true;
                Time.DeltaTime = fixedDt;
                Lifecycle.FixedList.Run(this);
                Physics.Step(fixedDt);
                Physics.DispatchCallbacks();
                Time.InFixedStep = false;
                Time.DeltaTime = Time._frameDelta;
            }
        }

        // 4
        Input.PlayerKeys.Apply(this);
        Input.Sample(Time.UnscaledDeltaTime);
        Store.Tick(Time.UnscaledTimeSinceStart);
        App.Tick();
        Ui.ProcessPointers();
        Ui.ProcessFocus();
        Lifecycle.UpdateList.Run(this);

        // 5
        Scheduler.Run();

        // 6
        Lifecycle.LateList.Run(this);

        // 7
        Gui.BeginFrame();
        Lifecycle.GuiList.Run(this);
        Ui.Layout();
        Renderer?.Draw(this);

        // 8
        Scenes.RemoveDestroyed();
    }

    internal void ReportError(Component c, string step, Exception e)
    {
        ErrorCount++;
        Log.Info($"error in {c.GetType().Name}.{step} on '{c._owner?.Name}': {e.GetType().Name}: {e.Message}");
    }

    /// <summary>Application quit: OnApplicationQuit on every live component, then the store's last write (which
    /// reports whatever could not be saved).</summary>
    public void Shutdown()
    {
        foreach (var o in _objects.ToArray())
            foreach (var c in o.Components)
                if (c._live)
                {
                    try { c.OnApplicationQuit(); }
                    catch (Exception e) when (!Options.ThrowOnError) { ReportError(c, "OnApplicationQuit", e); }
                }
        Store.FlushOnQuit();
    }

    public void Dispose() => Store.Dispose();
}
