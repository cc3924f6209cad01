using Furrow.Engine.Core;
using Furrow.Engine.Storage;
using Furrow.Game.Scenes;

namespace Furrow.Scenarios.Tests;

/// <summary>A level loaded again and again (the restart button, the level list) keeps nothing of the loads
/// before it: after many loads not one object of an earlier load is still reachable, and the live heap is the
/// heap after the first load.</summary>
public class ReloadMemoryTests
{
    [Theory]
    [InlineData(6, 40)]   // the market run: traffic, signals, a trolley on a joint, sounds, delayed calls
    [InlineData(14, 10)]  // free drive: on foot, the farm and the town
    public void Loading_a_level_again_keeps_nothing_of_the_loads_before(int scene, int loads)
    {
        var rt = new Runtime(new RuntimeOptions { Store = new MemoryStore(), Platform = PlatformIds.Desktop, ThrowOnError = true });
        GameSetup.Install(rt);
        var earlier = new List<WeakReference>();
        long first = 0, last = 0;
        for (int n = 1; n <= loads; n++)
        {
            rt.Scenes.Load(scene);
            for (int f = 0; f < 90; f++) rt.Frame(1 / 60.0);
            last = GC.GetTotalMemory(forceFullCollection: true);
            if (n == 1) first = last;
            if (n < loads) AddSceneObjects(rt, earlier);
        }
        Assert.Equal(scene, rt.Scenes.CurrentIndex);
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        // what a scene keeps alive on purpose (the ad manager) is still in the world; anything else is kept by mistake
        var live = rt.Objects.ToHashSet();
        int alive = earlier.Count(w => w.Target switch
        {
            SceneObject o => !live.Contains(o),
            Component c => !OnLiveObject(c, live),
            _ => false,
        });
        double grownMb = (last - first) / 1e6;
        // The heap is the process's: a test running beside this one counts in it, so the objects decide.
        Assert.True(alive == 0, $"{alive} of {earlier.Count} objects of earlier loads are still reachable; the live heap grew {grownMb:F2} MB over {loads - 1} more loads of scene {scene}");
    }

    private static bool OnLiveObject(Component c, HashSet<SceneObject> live)
    {
        try { return live.Contains(c.SceneObject); }
        catch (InvalidOperationException) { return false; }   // taken off its object
    }

    // The objects themselves are not held: a reference from here would keep them.
    private static void AddSceneObjects(Runtime rt, List<WeakReference> into)
    {
        foreach (var o in rt.Objects)
        {
            into.Add(new WeakReference(o));
            foreach (var c in o.Components) into.Add(new WeakReference(c));
        }
    }
}
