using System.Diagnostics;
using System.Globalization;
using Furrow.Engine.Core;
using Furrow.Engine.Hosting;
using Furrow.Raylib.Audio;
using Furrow.Raylib.Drawing;
using Furrow.Raylib.Input;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Furrow.Raylib;

/// <summary>How the window opens.</summary>
public sealed class WindowOptions
{
    public int Width { get; init; } = 1280;
    public int Height { get; init; } = 768;
    public bool Fullscreen { get; init; }
    /// <summary>Wait for the display's refresh (and never draw faster than it); benchmarks turn it off.</summary>
    public bool VSync { get; init; } = true;
    public string Title { get; init; } = "Furrow";
    /// <summary>The window's icon: square RGBA8 pixels, row 0 at the top; none leaves the system's.</summary>
    public byte[]? IconRgba { get; init; }
    /// <summary>F12 screenshots go to &lt;DataDir&gt;/screenshots; without it, to the working directory.</summary>
    public string? DataDir { get; init; }
    public bool Audio { get; init; } = true;
    /// <summary>When set, every frame advances the game by exactly this many seconds instead of the measured
    /// time, so an automation script plays the same in the window as headless.</summary>
    public double? FixedFrameDelta { get; init; }
}

/// <summary>
/// The game in a desktop window, drawn by raylib: a resizable window with F11 for fullscreen, F12 for a
/// screenshot, Escape as the back key (it never quits) and the close button quitting cleanly.
/// Each frame: window keys, input fed to the engine, <see cref="Runtime.Frame"/> with the measured delta
/// (which calls <see cref="Draw"/> after OnGui), then audio. Only one window can be open at a time.
/// </summary>
public sealed class WindowHost : IFrameRenderer, IHostHooks, IDisposable
{
    private static WindowHost? s_open;
    private bool _raylibCaptured;
    private Runtime _rt;
    private readonly WindowOptions _options;
    private readonly GpuCache _cache = new();
    private readonly SceneRenderer _scene;
    private readonly OverlayRenderer _overlay;
    private readonly AudioPlayer _audio = new();
    private readonly InputFeeder _input = new();
    private readonly Stopwatch _clock = new();
    private int _loadsSeen;
    /// <summary>The longest frame the game is stepped by (seconds).</summary>
    public const double MaxFrameDelta = 0.1;
    private IFrameRenderer? _previousRenderer;
    private string? _capturePath;
    private byte[]? _capturePixels;
    private bool _captureOk;
    private bool _drew;
    private bool _focused = true;
    private bool _disposed;

    private WindowHost(Runtime runtime, WindowOptions options)
    {
        _rt = runtime;
        _options = options;
        _scene = new SceneRenderer(_cache);
        _overlay = new OverlayRenderer(_cache);
        if (!_overlay.BundledFont) runtime.Log.Info("window: the bundled font is missing; using raylib's built-in font");
        if (options.Audio) _audio.Open(runtime);
        _previousRenderer = runtime.Renderer;
        runtime.Renderer = this;
        runtime.Screen.Resize(RL.GetScreenWidth(), RL.GetScreenHeight());
    }

    public Runtime Runtime => _rt;

    /// <summary>
    /// Moves the open window over to another runtime, which it draws and feeds from now on. Opening a second
    /// window in one process after closing the first is unreliable in raylib under a virtual display (it
    /// crashes now and then inside InitWindow), so tests that need several worlds share one window this way.
    /// </summary>
    public void Attach(Runtime runtime)
    {
        if (ReferenceEquals(runtime, _rt)) return;
        _input.ReleaseAll(_rt);
        if (ReferenceEquals(_rt.Renderer, this)) _rt.Renderer = _previousRenderer;
        _rt = runtime;
        _previousRenderer = runtime.Renderer;
        runtime.Renderer = this;
        runtime.Screen.Resize(RL.GetScreenWidth(), RL.GetScreenHeight());
        if (_options.Audio) _audio.Open(runtime);
    }
    public bool AudioReady => _audio.Ready;
    internal SceneRenderer Scene => _scene;
    internal OverlayRenderer Overlay => _overlay;
    internal TouchControls Touch => _input.Touch;
    /// <summary>The close button was pressed.</summary>
    public bool CloseRequested => RL.WindowShouldClose();

    /// <summary>Whether a window can be opened here at all (a display is set).</summary>
    public static bool DisplayAvailable =>
        !OperatingSystem.IsLinux() || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) ||
        !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));

    /// <summary>Opens the window and attaches it to <paramref name="runtime"/> as its renderer.</summary>
    public static WindowHost Open(Runtime runtime, WindowOptions options)
    {
        if (s_open != null) throw new InvalidOperationException("a window is already open");
        if (!DisplayAvailable) throw new InvalidOperationException("cannot open a window: no display (DISPLAY is not set; run under xvfb-run or use --headless)");
        RL.SetTraceLogLevel(TraceLogLevel.Warning);
        var flags = ConfigFlags.ResizableWindow;
        if (options.VSync) flags |= ConfigFlags.VSyncHint;
        RL.SetConfigFlags(flags);
        // raylib saves a picture of its own on F12 (screenshot000.png, numbered afresh each run, so an older one
        // is written over) into the folder the process ran from when the window opened. The game takes its own
        // F12 pictures into the data folder; raylib's are sent to a scratch folder of this process and cleared.
        string cwd = Directory.GetCurrentDirectory();
        string scratch = RaylibCaptureFolder;
        bool moved = false;
        try { Directory.CreateDirectory(scratch); Directory.SetCurrentDirectory(scratch); moved = true; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        try { RL.InitWindow(Math.Max(320, options.Width), Math.Max(200, options.Height), options.Title); }
        finally { if (moved) Directory.SetCurrentDirectory(cwd); }
        if (!RL.IsWindowReady())
            throw new InvalidOperationException("cannot open a window: the display refused an OpenGL 3.3 context");
        RL.SetExitKey(KeyboardKey.Null);
        if (options.IconRgba is { Length: > 0 } icon) SetIcon(icon);
        // Without a real display refresh to wait for (a virtual screen), vsync alone would not pace frames.
        RL.SetTargetFPS(options.VSync ? FrameCap(RL.GetMonitorRefreshRate(RL.GetCurrentMonitor())) : 0);
        try
        {
            var host = new WindowHost(runtime, options);
            if (options.Fullscreen) RL.ToggleBorderlessWindowed();
            s_open = host;
            return host;
        }
        catch
        {
            RL.CloseWindow();
            throw;
        }
    }

    private static unsafe void SetIcon(byte[] rgba)
    {
        int side = (int)Math.Sqrt(rgba.Length / 4);
        if (side * side * 4 != rgba.Length) return;
        // The system copies the pixels while the call runs.
        fixed (byte* p = rgba)
            RL.SetWindowIcon(new Image { Data = p, Width = side, Height = side, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 });
    }

    /// <summary>The frames a second the window draws at most for a display that refreshes <paramref name="refreshHz"/>
    /// times a second: its own rate, and 60 where the display does not say (a virtual screen reports 0).</summary>
    public static int FrameCap(int refreshHz) => refreshHz > 0 ? Math.Max(30, refreshHz) : 60;

    /// <summary>Runs the game until the session ends or the window is closed; returns the exit code.</summary>
    public static int Run(HostSession session, WindowOptions options)
    {
        using (var host = Open(session.Runtime, options))
        {
            if (session.Script != null) session.Script.Hooks = host;
            while (!host.CloseRequested && session.BeforeFrame())
            {
                host.Step();
                session.AfterFrame();
            }
        }
        return session.Finish();
    }

    /// <summary>Runs <paramref name="runtime"/> in a window until it is closed or the game quits.</summary>
    public static void Run(Runtime runtime, WindowOptions options)
    {
        using (var host = Open(runtime, options))
        {
            while (!host.CloseRequested && !runtime.App.QuitRequested) host.Step();
        }
        runtime.Shutdown();
    }

    /// <summary>One frame: window keys, input, the engine frame (which draws), audio.</summary>
    public void Step()
    {
        double dt = _clock.IsRunning ? _clock.Elapsed.TotalSeconds : 1.0 / 60;
        _clock.Restart();
        // Building a scene and uploading its art on its first draw is no time the player lived through: the
        // frame after a load plays as an ordinary one. Past that, one long frame counts at most one step of
        // the game's slowest timed steps (the banner types a character every 0.1 s), so a hitch slows the game
        // down for a moment instead of skipping what those steps show.
        if (_rt.Scenes.LoadCount != _loadsSeen)
        {
            _loadsSeen = _rt.Scenes.LoadCount;
            dt = 1.0 / 60;
        }
        dt = _options.FixedFrameDelta ?? Math.Clamp(dt, 0, MaxFrameDelta);

        _input.Poll();
        if (_input.WasPressed(KeyboardKey.F11)) RL.ToggleBorderlessWindowed();
        if (_input.WasPressed(KeyboardKey.F12)) _capturePath = ScreenshotPath();
        // raylib took its own picture of the last frame's F12 in that frame's EndDrawing
        if (_raylibCaptured) { ClearRaylibCaptures(removeFolder: false); _raylibCaptured = false; }
        if (_input.WasPressed(KeyboardKey.F12)) _raylibCaptured = true;

        bool focused = RL.IsWindowFocused();
        if (_focused && !focused) _input.ReleaseAll(_rt);
        _focused = focused;
        _rt.App.HasFocus = focused;

        _rt.Screen.Resize(RL.GetScreenWidth(), RL.GetScreenHeight());
        _input.Feed(_rt, (float)dt);
        _drew = false;
        _rt.Frame(dt);
        if (!_drew)
        {
            // Something replaced the renderer: keep the window alive (events polled, frame swapped).
            RL.BeginDrawing();
            RL.EndDrawing();
        }
        _audio.Update(_rt);
    }

    /// <summary>Draws the world, the UI and the GUI for the frame the runtime has just run.</summary>
    public void Draw(Runtime runtime)
    {
        RL.BeginDrawing();
        _cache.BeginFrame();
        int w = RL.GetScreenWidth(), h = RL.GetScreenHeight();
        _scene.Draw(runtime, w, h);
        _overlay.Draw(runtime);
        if (_capturePath != null || _capturePixels != null) Capture();
        RL.EndDrawing();
        _drew = true;
    }

    /// <summary>Writes a PNG of the window as it stands (redrawn now, nothing simulated).</summary>
    public bool TakeScreenshot(string path)
    {
        _capturePath = Path.GetFullPath(path);
        _captureOk = false;
        Draw(_rt);
        return _captureOk;
    }

    /// <summary>The window's pixels (RGBA, top row first), redrawn now.</summary>
    public byte[] CaptureScreen(out int width, out int height)
    {
        _capturePixels = [];
        Draw(_rt);
        var pixels = _capturePixels;
        _capturePixels = null;
        width = RL.GetRenderWidth();
        height = RL.GetRenderHeight();
        return pixels;
    }

    private unsafe void Capture()
    {
        int w = RL.GetRenderWidth(), h = RL.GetRenderHeight();
        Rlgl.DrawRenderBatchActive();
        byte* data = Rlgl.ReadScreenPixels(w, h);
        try
        {
            int n = w * h * 4;
            // What blending leaves in the alpha channel is not meant to be seen: a screenshot is opaque.
            for (int i = 3; i < n; i += 4) data[i] = 255;
            if (_capturePixels != null) _capturePixels = new Span<byte>(data, n).ToArray();
            if (_capturePath != null)
            {
                var path = _capturePath;
                _capturePath = null;
                _captureOk = false;
                try
                {
                    var dir = Path.GetDirectoryName(path);
                    if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
                    var image = new Image { Data = data, Width = w, Height = h, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
                    _captureOk = RL.ExportImage(image, path);
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    _rt.Log.Info($"screenshot failed: {e.Message}");
                }
                _rt.Log.Info(_captureOk ? $"screenshot: {path}" : $"screenshot could not be written: {path}");
            }
        }
        finally
        {
            RL.MemFree(data);
        }
    }

    /// <summary>Where raylib's own F12 pictures land (see <see cref="Open"/>): a folder of this process under the
    /// system's temporary folder, emptied after each F12 and removed with the window.</summary>
    private static string RaylibCaptureFolder =>
        Path.Combine(Path.GetTempPath(), "furrow-raylib-" + Environment.ProcessId.ToString(CultureInfo.InvariantCulture));

    private static void ClearRaylibCaptures(bool removeFolder)
    {
        try
        {
            var dir = RaylibCaptureFolder;
            if (!Directory.Exists(dir)) return;
            foreach (var f in Directory.EnumerateFiles(dir, "screenshot*.png")) File.Delete(f);
            if (removeFolder) Directory.Delete(dir);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    private string ScreenshotPath()
    {
        var dir = Path.Combine(_options.DataDir ?? Directory.GetCurrentDirectory(), "screenshots");
        var name = "furrow-" + DateTime.Now.ToString("yyyyMMdd-HHmmss-fff", CultureInfo.InvariantCulture) + ".png";
        return Path.Combine(dir, name);
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        _input.ReleaseAll(_rt);
        _input.Dispose();
        if (ReferenceEquals(_rt.Renderer, this)) _rt.Renderer = _previousRenderer;
        _audio.Dispose();
        _overlay.Dispose();
        _scene.Dispose();
        _cache.Dispose();
        RL.CloseWindow();
        ClearRaylibCaptures(removeFolder: true);
        s_open = null;
    }
}
