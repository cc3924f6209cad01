using Furrow.Engine.Core;
using Furrow.Engine.Storage;
using Furrow.Game.Scenes;
using Furrow.Raylib;

namespace Furrow.Scenarios.Tests;

/// <summary>
/// Every scene of the game drawn in the real window: the headless checks never run the shaders, the art
/// uploads or the overlay, so a scene whose drawing faults or comes out empty would otherwise be found
/// only by a player. One window for all of them (raylib has one per process, and reopening one is
/// unreliable under a virtual display).
/// </summary>
[Collection("Window")]
public class WindowSceneTests
{
    private const int Width = 800, Height = 480;

    [WindowFact]
    public void Every_scene_draws_a_picture_in_the_window_without_a_fault()
    {
        var indices = new List<int>();
        {
            var probe = NewRuntime();
            indices.AddRange(probe.Scenes.Registered.Select(s => s.BuildIndex).Order());
            probe.Dispose();
        }
        var failures = new List<string>();
        var runtimes = new List<Runtime>();
        WindowHost? host = null;
        try
        {
            foreach (int index in indices)
            {
                var rt = NewRuntime();
                runtimes.Add(rt);
                rt.Scenes.LoadImmediately(index);
                if (host == null) host = WindowHost.Open(rt, new WindowOptions { Width = Width, Height = Height, VSync = false, Audio = false, FixedFrameDelta = 1.0 / 60 });
                else host.Attach(rt);
                // past the first frame, which wakes the scene and uploads its art, into ordinary drawing
                for (int i = 0; i < 6; i++) host.Step();
                var px = host.CaptureScreen(out int w, out int h);
                var why = Blank(px, w, h);
                if (why != null) failures.Add($"scene {index}: {why}");
                if (rt.ErrorCount != 0) failures.Add($"scene {index}: {rt.ErrorCount} fault(s) while drawing");
            }
        }
        finally
        {
            host?.Dispose();
            foreach (var rt in runtimes) rt.Dispose();
        }
        Assert.True(failures.Count == 0, string.Join("\n", failures));
    }

    /// <summary>Why the picture reads as empty, or null: a scene drawn is many colours, not one flat fill.</summary>
    private static string? Blank(byte[] rgba, int width, int height)
    {
        var buckets = new Dictionary<int, int>();
        int samples = 0;
        for (int y = 2; y < height; y += 7)
            for (int x = 3; x < width; x += 7)
            {
                int i = (y * width + x) * 4;
                int key = (rgba[i] >> 4) << 8 | (rgba[i + 1] >> 4) << 4 | rgba[i + 2] >> 4;
                buckets[key] = buckets.GetValueOrDefault(key) + 1;
                samples++;
            }
        int top = buckets.Values.Max();
        if (buckets.Count < 40) return $"only {buckets.Count} colours in {samples} samples";
        if (top > samples * 0.9) return $"one colour covers {100 * top / samples}% of the window";
        return null;
    }

    private static Runtime NewRuntime()
    {
        var rt = new Runtime(new RuntimeOptions
        {
            Store = new MemoryStore(), ThrowOnError = false, Platform = PlatformIds.Desktop, ScreenWidth = Width, ScreenHeight = Height,
        });
        GameSetup.Install(rt);
        return rt;
    }
}

/// <summary>A test that needs a real window: skipped, saying why, where no display is set.</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        if (!WindowHost.DisplayAvailable)
            Skip = "no display (DISPLAY is not set): run under xvfb-run -a -s \"-screen 0 1280x768x24\" to draw the scenes";
    }
}
