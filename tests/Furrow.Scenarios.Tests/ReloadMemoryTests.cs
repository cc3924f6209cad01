using Furrow.Engine.Core;
using Furrow.Engine.Storage;
using Furrow.Game.Scenes;

namespace Furrow.Scenarios.Tests;

/// <summary>A level loaded again and again (the restart button, the level list) keeps nothing of the loads
/// before it: the live heap after many loads is the heap after the first.</summary>
[Collection("Scripts")]   // alone, so no other test's heap is counted
public class ReloadMemoryTests
{
    [Theory]
    [InlineData(6, 40)]   // the market run: traffic, signals, a trolley on a joint, sounds, delayed calls
    [InlineData(14, 10)]  // free drive: on foot, the farm and the town
    public void Loading_a_level_again_keeps_nothing_of_the_loads_before(int scene, int loads)
    {
        var rt = new Runtime(new RuntimeOptions { Store = new MemoryStore(), Platform = PlatformIds.Desktop, ThrowOnError = true });
        GameSetup.Install(rt);
        long first = 0, last = 0;
        for (int n = 1; n <= loads; n++)
        {
            rt.Scenes.Load(scene);
            for (int f = 0; f < 90; f++) rt.Frame(1 / 60.0);
            last = GC.GetTotalMemory(forceFullCollection: true);
            if (n == 1) first = last;
        }
        Assert.Equal(scene, rt.Scenes.CurrentIndex);
        double grownMb = (last - first) / 1e6;
        Assert.True(grownMb < 5, $"the live heap grew {grownMb:F2} MB over {loads - 1} more loads of scene {scene}");
    }
}
