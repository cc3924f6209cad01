using System.Numerics;
using Furrow.Engine.Core;
using Furrow.Engine.Storage;
using Furrow.Engine.Vehicles;
using Furrow.Game.Level;
using Furrow.Game.Missions;
using Furrow.Game.Scenes;
using Furrow.Game.Scenes.Builders;

namespace Furrow.Scenarios.Tests;

/// <summary>
/// The deep water of every level scene, looked for the way a vehicle finds it: by what is actually there in
/// the physics world, not by the map's plan. A pond or river drawn without its volume would be water a player
/// drives through unharmed; a volume reaching over the bank or a bridge would drown a player on dry land.
/// </summary>
public class WaterTests
{
    public static TheoryData<int> Levels()
    {
        var data = new TheoryData<int>();
        foreach (var level in LevelCatalogue.All) data.Add(level.BuildIndex);
        return data;
    }

    private static Runtime Load(int buildIndex)
    {
        var rt = new Runtime(new RuntimeOptions { Store = new MemoryStore(), ThrowOnError = true, Platform = PlatformIds.Desktop });
        GameSetup.Install(rt);
        rt.Scenes.LoadImmediately(buildIndex);
        rt.Frame(1.0 / 60);
        return rt;
    }

    /// <summary>What a ray dropped from high above <paramref name="p"/> meets first: water, or something else.</summary>
    private static bool WetAt(Runtime rt, Vector3 p) =>
        rt.Physics.Raycast(new Vector3(p.X, 20, p.Z), -Vector3.UnitY, 25, out var hit, hitTriggers: true)
        && hit.Collider.SceneObject.GetComponent<Drowned>() != null;

    [Theory]
    [MemberData(nameof(Levels))]
    public void Every_pond_and_river_is_deep_water_its_banks_and_bridges_are_dry_and_nothing_starts_in_it(int buildIndex)
    {
        var map = LevelCatalogue.For(buildIndex).Map;
        var rt = Load(buildIndex);

        if (map.Pond is { } pond)
        {
            float wet = FarmMapBuilder.PondRadius - 1f, bank = FarmMapBuilder.PondRadius + 1.5f;
            Assert.True(WetAt(rt, pond), $"the pond at {pond} is not deep water");
            for (int i = 0; i < 8; i++)
            {
                var dir = new Vector3(MathF.Cos(i * MathF.Tau / 8), 0, MathF.Sin(i * MathF.Tau / 8));
                Assert.True(WetAt(rt, pond + dir * wet), $"the pond is dry {wet} m out towards {dir}");
                Assert.False(WetAt(rt, pond + dir * bank), $"the pond's bank {bank} m out towards {dir} drowns");
            }
        }

        if (map.River is { } river)
        {
            var a = map.Area;
            var bridges = Enumerable.Range(0, river.Bridges.Count).Select(i => River.BridgeEnds(river, i)).ToList();
            bool NearBridge(Vector3 p) => bridges.Any(b => Vector3.Distance(p, (b.A + b.B) / 2) < river.Width);
            int samples = 0;
            foreach (var c in River.PointsAlong(river.Course, 4f))
            {
                if (c.X < a.MinX || c.X > a.MaxX || c.Z < a.MinZ || c.Z > a.MaxZ || NearBridge(c)) continue;
                samples++;
                Assert.True(WetAt(rt, c), $"the river is dry at {c}");
                // Out across the water towards each bank: wet to within a metre and a half of the edge, dry on the mud.
                foreach (var side in new[] { -1f, 1f })
                {
                    var p = Across(river, c, side, river.Width / 2 - 1.5f);
                    Assert.True(WetAt(rt, p), $"the river is dry at {p}, inside its edge");
                    var mud = Across(river, c, side, river.Width / 2 + 1.5f);
                    Assert.False(WetAt(rt, mud), $"the river's bank at {mud} drowns");
                }
            }
            Assert.True(samples > 10, $"only {samples} points of the river lie in the play area");
            // A bridge's deck is above the water: a vehicle on it is on the bridge, not in the river.
            foreach (var (ba, bb) in bridges) Assert.False(WetAt(rt, (ba + bb) / 2), $"the bridge at {(ba + bb) / 2} drowns");
        }

        // Played for a while with nothing touched, nothing of the level (vehicles, the driver, traffic) has gone
        // into any water: the camera still follows and the level is not over.
        rt.Time.TimeScale = 1;
        for (int i = 0; i < 180; i++) rt.Frame(1.0 / 60);
        Assert.True(rt.Scenes.Find("Main Camera")!.GetComponent<FollowCamera>()!.Enabled, "something went into the water");
        Assert.False(GameController.IsGameOver);
        Assert.Equal(0, rt.ErrorCount);
    }

    /// <summary>The point <paramref name="offset"/> metres across the river from <paramref name="c"/> on its course, to one side.</summary>
    private static Vector3 Across(RiverPlan river, Vector3 c, float side, float offset)
    {
        // The course's direction at c: from the nearest segment.
        var course = river.Course;
        int best = 0;
        float bestD = float.MaxValue;
        for (int i = 0; i + 1 < course.Count; i++)
        {
            var ab = course[i + 1] - course[i];
            float t = Math.Clamp(Vector3.Dot(c - course[i], ab) / ab.LengthSquared(), 0, 1);
            float d = Vector3.Distance(c, course[i] + ab * t);
            if (d < bestD) { bestD = d; best = i; }
        }
        var dir = Vector3.Normalize(course[best + 1] - course[best]);
        return c + new Vector3(-dir.Z, 0, dir.X) * side * offset;
    }
}
