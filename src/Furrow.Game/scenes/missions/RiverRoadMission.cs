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
    /// <summary>How far from a coin the pick-up's body takes it: the road's width, so a line a metre or two off the
    /// middle still collects every coin the barn's gate waits for.</summary>
    public const float CoinReach = 2.4f;

    public const string GateName = "BarnGate";
    /// <summary>How many coins may be missed and the barn's gate still open.</summary>
    public const int CoinsToSpare = 2;
    public const string GatePopupName = "BarnGatePopup";

    /// <summary>The coins, every <paramref name="spacing"/> metres along <paramref name="road"/>; none within
    /// <paramref name="cornerClear"/> metres of a bend, where a driver rounding it cuts inside and would miss one.</summary>
    public static MapPiece Coins(IReadOnlyList<Vector3> road, float spacing, float from, float to, float cornerClear = 0) => map =>
    {
        var root = map.Runtime.CreateObject("Coins");
        var (gold, rim) = Pickups.CoinLook();
        var points = River.PointsAlong(road, spacing, from, to);
        if (cornerClear > 0) points.RemoveAll(p => NearBend(road, p, cornerClear));
        for (int i = 0; i < points.Count; i++)
        {
            var p = points[i];
            // Over a bridge's deck and ramps a coin rides as high as the road does.
            p.Y = DeckHeightAt(map.Map, p);
            var coin = Pickups.Coin(map.Runtime, root.Transform, p, gold, rim, CoinReach);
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
        // The yard before the doors is fenced on both sides, with a gate across its mouth that opens once every
        // coin is taken; the goal itself stays a plain goal.
        const float yardHalf = 5.5f, gateZ = 8f;
        foreach (var s in new[] { -1f, 1f })
            Props.SolidBox(rt, "BarnYardWall", root.Transform, map.Art.Stone, new Vector3(s * yardHalf, 0.5f, gateZ / 2), new Vector3(0.45f, 1f, gateZ));
        Props.BakeStatic(rt, root);
        var gate = Props.Group(rt, GateName, root.Transform, new Vector3(0, 0, gateZ));
        var bar = rt.CreateObject("BarnGateBar", gate.Transform);
        bar.Transform.LocalPosition = new Vector3(0, 0.8f, 0);
        bar.AddComponent<BoxCollider>().Size = new Vector3(2 * yardHalf, 1.6f, 0.5f);
        var boom = Props.Group(rt, "BarnGateBoom", gate.Transform, new Vector3(yardHalf, 1.2f, 0));
        var red = new Engine.Rendering.Material("gate red", new Engine.Core.Color(0.85f, 0.15f, 0.1f));
        for (int i = 0; i < 5; i++)
            Props.Box(rt, "BarnGateStripe", boom.Transform, i % 2 == 0 ? red : map.Art.WhiteTrim, new Vector3(-0.2f - i * 2.1f - 1.05f, 0, 0), new Vector3(2.1f, 0.3f, 0.18f));
        var opener = gate.AddComponent<GateWhenGone>();
        opener.barrier = bar;
        opener.boom = boom.Transform;
        opener.openAngle = -80f;
        return root;
    };

    public const string CoinsCaption = "COINS";

    public static MissionBuilder Build() => m =>
    {
        var chassis = m.Vehicle.Root.Transform.Find("Chassis")!.SceneObject;
        chassis.Tag = "Truck";
        var barn = m.Piece("RiverBarn");
        var goal = barn.Transform.Find("BarnGoal")!;
        var coins = m.Piece("Coins").GetComponentsInChildren<WayPoints>().Select(c => c.SceneObject).ToArray();
        m.Hud.Progress.ShowCount(CoinsCaption, coins);
        // The barn's gate waits for every coin; the arrow leads from coin to coin along the road, then to the barn.
        if (barn.GetComponentInChildren<GateWhenGone>() is { } gate)
        {
            gate.watched = coins;
            gate.allowedLeft = CoinsToSpare;
            var open = m.Hud.Popup(GatePopupName, "Enough coins! The barn's gate is open", "Follow the arrow to the barn");
            open.SetActive(false);
            gate.popup = open;
            var chime = gate.SceneObject.AddComponent<Engine.Audio.AudioSource>();
            chime.Clip = m.Runtime.Resources.Load<Engine.Audio.AudioClip>(AssetPaths.StarSound);
            chime.PlayOnAwake = false;
            chime.Volume = 0.6f;
            gate.chime = chime;
        }
        // The road's corners as marks ("River road 1" at the start ... the last by the barn), for bot paths.
        if (m.Map.River is { Roads.Count: > 0 } river)
        {
            var road = river.Roads[0];
            // In the river beside the road's start, for a bot that must end up in the water.
            var wet = river.Course[0];
            float best = float.MaxValue;
            for (int i = 0; i + 1 < river.Course.Count; i++)
            {
                var a = river.Course[i];
                var ab = river.Course[i + 1] - a;
                var p = a + ab * Math.Clamp(Vector3.Dot(road[0] - a, ab) / ab.LengthSquared(), 0, 1);
                if (Vector3.DistanceSquared(p, road[0]) < best) { best = Vector3.DistanceSquared(p, road[0]); wet = p; }
            }
            m.Runtime.CreateObject("Riverside").Transform.Position = wet;
            var marks = m.Runtime.CreateObject("RoadMarks");
            for (int i = 0; i < road.Count; i++)
            {
                var mark = m.Runtime.CreateObject("River road " + (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), marks.Transform);
                mark.Transform.Position = road[i];
            }
        }
        // The arrow leads along the road from corner to corner (every coin lies on it), then into the barn; it is
        // led to the barn only once the gate is open.
        var corners = m.Runtime.Scenes.Find("RoadMarks") is { } roadMarks
            ? Enumerable.Range(1, roadMarks.Transform.ChildCount - 1).Select(i => roadMarks.Transform.GetChild(i)).ToList()
            : [];
        m.Guide(corners.Count > 0 ? corners[0] : goal);
        var guide = m.Runtime.CreateObject("RoadGuide").AddComponent<ErrandGuide>();
        guide.arrow = m.Vehicle.Arrow.GetComponent<ArrowLook>();
        guide.vehicle = m.Vehicle.Root.Transform;
        guide.passRadius = 7f;
        guide.steps = [.. corners, goal];
        guide.gone = [.. corners.Select(_ => Array.Empty<SceneObject>()), []];
        m.Needs.Tag("Truck").Object("Coin 1").Object("BarnGoal").Resource(AssetPaths.CoinGrab);
    };

    private static bool NearBend(IReadOnlyList<Vector3> road, Vector3 p, float reach)
    {
        for (int i = 1; i + 1 < road.Count; i++)
        {
            var a = Vector3.Normalize(road[i] - road[i - 1]);
            var b = Vector3.Normalize(road[i + 1] - road[i]);
            // A bend of more than about 20 degrees; a slight kink is driven straight through.
            if (Vector3.Dot(a, b) < 0.94f && Vector3.Distance(new Vector3(p.X, 0, p.Z), road[i]) < reach) return true;
        }
        return false;
    }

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
