using Furrow.Engine.Hosting;
using Furrow.Raylib;

namespace Furrow.App;

internal static class WindowEntry
{
    /// <summary>A window run with no display is refused before the store is opened.</summary>
    public static void CheckDisplay()
    {
        if (!WindowHost.DisplayAvailable)
            throw new UsageException("cannot open a window: no display (DISPLAY is not set); run under xvfb-run or use --headless");
    }

    public static int Run(HostSession session, CommandLine cl, string? dataDir)
    {
        CheckDisplay();
        try
        {
            return WindowHost.Run(session, new WindowOptions
            {
                Width = cl.Width ?? 1280,
                Height = cl.Height ?? 768,
                Fullscreen = cl.Fullscreen,
                DataDir = dataDir,
                IconRgba = Furrow.Game.Assets.GameIcon.Rgba(64),
                // A script counts frames: give each the same game time as headless, so it plays the same.
                FixedFrameDelta = session.Script != null ? 1.0 / cl.Fps : null,
            });
        }
        catch (InvalidOperationException e) when (e.Message.StartsWith("cannot open a window", StringComparison.Ordinal))
        {
            throw new UsageException(e.Message);
        }
    }
}
