using Furrow.Raylib;

namespace Furrow.Raylib.Tests;

/// <summary>A test that needs a real window: skipped, saying why, where no display is set.</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        if (!WindowHost.DisplayAvailable)
            Skip = "no display (DISPLAY is not set): run under xvfb-run -a -s \"-screen 0 1280x768x24\" to open the window";
    }
}

/// <summary>raylib has one window per process: window tests take turns, and share one window.</summary>
[CollectionDefinition("window", DisableParallelization = true)]
public sealed class WindowCollection : ICollectionFixture<SharedWindow>;

/// <summary>
/// The one window of the test process. Closing a window and opening another in the same process crashes
/// raylib now and then under Xvfb (inside InitWindow), so the window is opened once and handed from test to
/// test with <see cref="WindowHost.Attach"/>.
/// </summary>
public sealed class SharedWindow : IDisposable
{
    private WindowHost? _host;

    public WindowHost For(Furrow.Engine.Core.Runtime runtime, WindowOptions options)
    {
        if (_host == null) _host = WindowHost.Open(runtime, options);
        else _host.Attach(runtime);
        return _host;
    }

    public void Dispose() => _host?.Dispose();
}
