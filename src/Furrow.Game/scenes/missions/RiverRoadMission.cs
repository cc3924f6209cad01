using System.Numerics;
using Furrow.Engine.Core;
using Furrow.Engine.Physics;
using Furrow.Game.Assets;
using Furrow.Game.Missions;
using Furrow.Game.Scenes.Builders;

namespace Furrow.Game.Scenes.Missions;

/// <summary>
/// The river road: coins strung along the road beside the river and over its bridge, picked up by the
/// player's vehicle (its body tagged "Truck"), and the barn at the road's end, a plain goal that wins the level
/// 1.5 s after the vehicle drives in. The river is deep water all along.
/// </summary>
public static class RiverRoadMission
{
    /// <summary>The coins, every <paramref name="spacing"/> metres along <paramref name="road"/>.</summary>
    public static MapPiece Coins(IReadOnlyList<Vector3> road, float spacing, float from, float to) => map =>
    {
        var root = map.Runtime.CreateObject("Coins");
        var (gold, rim) = Pickups.CoinLook();
        var points = River.PointsAlong(road, spacing, from, to);
        for (int i = 0; i < points.Count; i++)
        {
            var p = points[i];
            // Over a bridge's deck and ramps a coin rides as high as the road does.
            p.Y = DeckHeightAt(map.Map, p);
            var coin = Pickups.Coin(map.Runtime, root.Transform, p, gold, rim);
            coin.Name = "Coin " + (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture);
        }
        return root;
    };

    /// <summary>The barn at the end of the road: its doors face <paramref name="yaw"/>, the goal before them.</summary>
    public static MapPiece Barn(Vector3 at, float yaw) => map =>
    {
        var rt = map.Runtime;
        var root = Props.Group(rt, "RiverBarn", map.Scenery.Transform, at, yaw);
        FarmScenery.Barn(rt, map.Art, root.Transform, new Vector3(0, 0, -8), 0);
        var goal = Props.Group(rt, "BarnGoal", root.Transform, new Vector3(0, 0, 3.5f));
        var box = goal.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Size = new Vector3(8, 3, 5);
        box.Center = new Vector3(0, 1.5f, 0);
        goal.AddComponent<Reached>().complete = true;
        // A gravel apron and a flag show where to stop.
        Props.Part(rt, "Apron", root.Transform, Engine.Rendering.Mesh.Plane(10, 8), FarmArt.Tiled(map.Art.Dirt, Vector2.One), new Vector3(0, 0.03f, 3.5f));
        var flag = new Engine.Rendering.Material("goal flag", new Engine.Core.Color(0.2f, 0.85f, 0.35f)) { Unlit = true };
        foreach (var s in new[] { -1f, 1f })
        {
            Props.Part(rt, "GoalPole", root.Transform, Engine.Rendering.Mesh.Cylinder(0.08f, 4f, 6), map.Art.WhiteTrim, new Vector3(s * 4.6f, 2f, 6f));
            Props.Box(rt, "GoalFlag", root.Transform, flag, new Vector3(s * 4.6f - s * 0.6f, 3.55f, 6f), new Vector3(1.2f, 0.7f, 0.04f));
        }
        Props.BakeStatic(rt, root);
        return root;
    };

    public const string CoinsCaption = "COINS";

    public static MissionBuilder Build() => m =>
    {
        var chassis = m.Vehicle.Root.Transform.Find("Chassis")!.SceneObject;
        chassis.Tag = "Truck";
        var barn = m.Piece("RiverBarn");
        m.Guide(barn.Transform.Find("BarnGoal")!);
        m.Hud.Progress.ShowCount(CoinsCaption, m.Piece("Coins").GetComponentsInChildren<WayPoints>().Select(c => c.SceneObject).ToArray());
        // The road's corners as marks ("River road 1" at the start ... the last by the barn), for bot paths.
        if (m.Map.River is { Roads.Count: > 0 } river)
        {
            var road = river.Roads[0];
            var marks = m.Runtime.CreateObject("RoadMarks");
            for (int i = 0; i < road.Count; i++)
            {
                var mark = m.Runtime.CreateObject("River road " + (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), marks.Transform);
                mark.Transform.Position = road[i];
            }
        }
        m.Needs.Tag("Truck").Object("Coin 1").Object("BarnGoal").Resource(AssetPaths.CoinGrab);
    };

    private static float DeckHeightAt(FarmMap map, Vector3 p)
    {
        if (map.River is not { } river) return 0;
        for (int i = 0; i < river.Bridges.Count; i++)
        {
            var (a, b) = River.BridgeEnds(river, i);
            var ab = b - a;
            float t = Vector3.Dot(p - a, ab) / ab.LengthSquared();
            float side = (p - (a + ab * Math.Clamp(t, 0, 1))).Length();
            if (t < 0 || t > 1 || side > 4) continue;
            float len = ab.Length();
            float s = MathF.Min(t, 1 - t) * len;     // metres from the nearer end
            return MathF.Min(River.DeckHeight, s / River.RampLength * River.DeckHeight);
        }
        return 0;
    }
}
