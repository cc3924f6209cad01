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

/// <summary>raylib has one window per process: window tests take turns.</summary>
[CollectionDefinition("window", DisableParallelization = true)]
public sealed class WindowCollection;
