using Furrow.Engine.Core;
using Furrow.Engine.Physics;
using Furrow.Engine.Rendering;
using Furrow.Engine.Storage;
using Furrow.Game.Missions;
using Furrow.Game.Scenes;

namespace Furrow.Scenarios.Tests;

/// <summary>
/// The still scenery of a level is drawn as a few baked meshes, and a piece that went into the bake stays
/// where it was baked: a spinning wheel, a coin or a loose crate baked with it would be drawn frozen while
/// the thing itself turns or flies. So everything that moves must still draw itself.
/// </summary>
public class StillSceneryTests
{
    public static TheoryData<int> Levels()
    {
        var data = new TheoryData<int>();
        foreach (var level in LevelCatalogue.All) data.Add(level.BuildIndex);
        return data;
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void What_spins_or_moves_is_drawn_by_its_own_renderers_not_baked_into_the_still_scenery(int buildIndex)
    {
        var rt = new Runtime(new RuntimeOptions { Store = new MemoryStore(), ThrowOnError = true, Platform = PlatformIds.Desktop });
        GameSetup.Install(rt);
        rt.Scenes.LoadImmediately(buildIndex);
        rt.Frame(1.0 / 60);

        var moving = new List<SceneObject>();
        foreach (var o in rt.Objects)
        {
            if (o.GetComponent<Rotate>() != null || o.GetComponent<Rotatescript>() != null || o.GetComponent<WayPoints>() != null
                || o.GetComponent<RigidBody>() is { IsKinematic: false })
                moving.Add(o);
        }
        Assert.NotEmpty(moving);
        foreach (var o in moving)
        {
            var renderers = o.GetComponentsInChildren<MeshRenderer>(includeInactive: true);
            Assert.True(renderers.Length == 0 || renderers.Any(r => r.Enabled), $"{Path(o)} moves but its look was baked into the still scenery");
        }
    }

    private static string Path(SceneObject o) =>
        o.Transform.Parent is { } p ? Path(p.SceneObject) + "/" + o.Name : o.Name;
}
