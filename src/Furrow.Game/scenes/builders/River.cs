using System.Numerics;
using Furrow.Engine.Core;
using Furrow.Engine.Physics;
using Furrow.Engine.Rendering;

namespace Furrow.Game.Scenes.Builders;

/// <summary>
/// A river as a map piece: a course of points the water follows (gentle bends read best), its width, the
/// bridges across it and the roads that run beside it and over the bridges. Set it as a map's
/// <see cref="FarmMap.River"/> and the map draws it, keeps trees off it and fills it with deep water.
/// </summary>
public sealed record RiverPlan
{
    /// <summary>The river's centre line, upstream first; the first and last points may lie outside the play area.</summary>
    public required IReadOnlyList<Vector3> Course { get; init; }
    public float Width { get; init; } = 14f;
    /// <summary>Where each bridge crosses: a point on (or near) the course. The bridge is square to the river there.</summary>
    public IReadOnlyList<Vector3> Bridges { get; init; } = [];
    /// <summary>Half the clear width of each bridge's deck, in the order of <see cref="Bridges"/>; a bridge past the
    /// end of the list gets <see cref="River.DeckHalfWidth"/>.</summary>
    public IReadOnlyList<float> BridgeHalfWidths { get; init; } = [];
    /// <summary>Roads as polylines, drawn with smooth joints. A road that crosses the river should pass through
    /// both ends of a bridge (<see cref="River.BridgeEnds"/>); its stretch between them is the deck.</summary>
    public IReadOnlyList<IReadOnlyList<Vector3>> Roads { get; init; } = [];
    public float RoadWidth { get; init; } = 6f;
    /// <summary>Lines both banks with a low timber kerb, all but <see cref="OpenBankReach"/> metres round
    /// <see cref="OpenBank"/>: a wheel that strays off a ramp, or a driver backing round by a bridge, meets the
    /// kerb before the water, while one stretch stays open for whoever means to go in.</summary>
    public bool GuardBanks { get; init; }
    public Vector3 OpenBank { get; init; }
    public float OpenBankReach { get; init; } = 30f;
}

/// <summary>What a built river holds, for the level that uses it.</summary>
public sealed class RiverParts
{
    public required SceneObject Root { get; init; }
    /// <summary>The deep-water triggers, one per stretch of the course.</summary>
    public required IReadOnlyList<SceneObject> Water { get; init; }
    public required IReadOnlyList<SceneObject> Bridges { get; init; }
}

/// <summary>
/// Builds a <see cref="RiverPlan"/>: water over a dark bed between muddy banks with reeds and stones, a deep
/// water trigger over every stretch, the roads, and timber bridges raised on ramps high enough that a vehicle
/// crossing never touches the water's trigger. Everything but the water surface is baked as still scenery.
/// </summary>
public static class River
{
    /// <summary>Height of a bridge deck's driving surface above the ground.</summary>
    public const float DeckHeight = 1.3f;
    /// <summary>Length of the ramp up to a deck at each end.</summary>
    public const float RampLength = 9f;
    private const float BankWidth = 3f;
    /// <summary>Half the deck's drivable width (inside the rails).</summary>
    public const float DeckHalfWidth = 3.4f;

    /// <summary>Builds the river under <paramref name="parent"/>; <paramref name="bake"/> false leaves the
    /// baking of its still pieces to a map that bakes everything at once.</summary>
    public static RiverParts Build(Runtime rt, FarmArt art, Transform? parent, RiverPlan plan, bool bake = true)
    {
        if (plan.Course.Count < 2) throw new ArgumentException("a river needs at least two points on its course", nameof(plan));
        var root = rt.CreateObject("River", parent);
        var rt0 = root.Transform;
        var course = Flat(plan.Course);
        float hw = plan.Width / 2;

        var bed = new Material("river bed", new Color(0.2f, 0.26f, 0.22f));
        var bank = FarmArt.Tiled(art.Dirt, Vector2.One);
        var water = new Material(art.Water) { Color = new Color(0.55f, 0.75f, 0.95f, 0.82f) };
        Props.Part(rt, "RiverBank", rt0, Ribbon("river bank", course, hw + BankWidth, 0.012f, 1f / 6f), bank, Vector3.Zero);
        Props.Part(rt, "RiverBed", rt0, Ribbon("river bed", course, hw - 0.4f, 0.02f, 1f / 8f), bed, Vector3.Zero);
        Props.Part(rt, "RiverWater", rt0, Ribbon("river water", course, hw, 0.05f, 1f / 8f), water, Vector3.Zero);

        // Deep water over every stretch, inset a metre from each bank (a wheel on the mud is not in the river);
        // a square turned halfway covers each joint, so no gap opens on the outside of a bend. All of it stays
        // low, under any bridge deck.
        var volumes = new List<SceneObject>();
        for (int i = 0; i + 1 < course.Length; i++)
        {
            var a = course[i];
            var b = course[i + 1];
            var d = b - a;
            float yaw = YawOf(d);
            volumes.Add(Builders.Water.Box(rt, rt0, "RiverDeep", (a + b) * 0.5f, new Vector2(plan.Width - 2f, d.Length()), yaw));
            if (i > 0)
            {
                float mean = YawOf(Vector3.Normalize(d) + Vector3.Normalize(a - course[i - 1]));
                volumes.Add(Builders.Water.Box(rt, rt0, "RiverDeep", a, new Vector2(plan.Width - 2f, plan.Width - 2f), mean));
            }
        }

        Reeds(rt, art, rt0, course, hw);
        if (plan.GuardBanks) BankGuards(rt, art, rt0, plan, course, hw);

        foreach (var road in plan.Roads) RoadRibbon(rt, art, rt0, plan, road);

        var bridges = new List<SceneObject>();
        for (int i = 0; i < plan.Bridges.Count; i++)
        {
            var (centre, along) = Crossing(course, plan.Bridges[i]);
            float half = i < plan.BridgeHalfWidths.Count ? plan.BridgeHalfWidths[i] : DeckHalfWidth;
            bridges.Add(Bridge(rt, art, rt0, centre, along, plan.Width + 2 * BankWidth, half));
        }

        if (bake) Props.BakeStatic(rt, root);
        return new RiverParts { Root = root, Water = volumes, Bridges = bridges };
    }

    /// <summary>The two ends of bridge <paramref name="index"/> on the ground, where its ramps start, in the
    /// order of the river's left bank then right bank (looking downstream).</summary>
    public static (Vector3 A, Vector3 B) BridgeEnds(RiverPlan plan, int index)
    {
        var course = Flat(plan.Course);
        var (centre, along) = Crossing(course, plan.Bridges[index]);
        float half = (plan.Width + 2 * BankWidth) / 2 + RampLength;
        var across = new Vector3(-along.Z, 0, along.X);
        return (centre + across * half, centre - across * half);
    }

    /// <summary>Rectangles (min x, min z, max x, max z) around the river and its roads, for a map's clear areas.</summary>
    public static IEnumerable<Vector4> ClearAreas(RiverPlan plan, float margin = 4f)
    {
        var course = Flat(plan.Course);
        float r = plan.Width / 2 + BankWidth + margin;
        for (int i = 0; i + 1 < course.Length; i++) yield return Box(course[i], course[i + 1], r);
        foreach (var road in plan.Roads)
            for (int i = 0; i + 1 < road.Count; i++) yield return Box(road[i], road[i + 1], plan.RoadWidth / 2 + margin);
    }

    /// <summary>How far <paramref name="p"/> lies from the river's centre line (flat distance).</summary>
    public static float DistanceToCourse(RiverPlan plan, Vector3 p)
    {
        float best = float.MaxValue;
        for (int i = 0; i + 1 < plan.Course.Count; i++) best = MathF.Min(best, DistanceToSegment(p, plan.Course[i], plan.Course[i + 1]));
        return best;
    }

    /// <summary>Points every <paramref name="spacing"/> metres along a polyline, starting <paramref name="from"/>
    /// metres in and stopping <paramref name="to"/> metres before its end (coins along a road, say).</summary>
    public static List<Vector3> PointsAlong(IReadOnlyList<Vector3> line, float spacing, float from = 0, float to = 0)
    {
        float total = 0;
        for (int i = 0; i + 1 < line.Count; i++) total += Vector3.Distance(line[i], line[i + 1]);
        var points = new List<Vector3>();
        for (float s = from; s <= total - to + 1e-3f; s += spacing) points.Add(At(line, s));
        return points;
    }

    /// <summary>The point <paramref name="s"/> metres along a polyline.</summary>
    public static Vector3 At(IReadOnlyList<Vector3> line, float s)
    {
        for (int i = 0; i + 1 < line.Count; i++)
        {
            float len = Vector3.Distance(line[i], line[i + 1]);
            if (s <= len || i + 2 == line.Count) return Vector3.Lerp(line[i], line[i + 1], len > 0 ? Math.Clamp(s / len, 0, 1) : 0);
            s -= len;
        }
        return line[^1];
    }

    // ---- pieces ----

    private static void RoadRibbon(Runtime rt, FarmArt art, Transform parent, RiverPlan plan, IReadOnlyList<Vector3> road)
    {
        // The stretch over the water is the bridge's own deck: split the road where it passes a bridge.
        var run = new List<Vector3>();
        var pts = Flat(road);
        for (int i = 0; i < pts.Length; i++)
        {
            run.Add(pts[i]);
            if (i + 1 < pts.Length && CrossesWater(plan, pts[i], pts[i + 1]))
            {
                if (run.Count >= 2) Props.Part(rt, "Road", parent, Ribbon("road", run.ToArray(), plan.RoadWidth / 2, 0.025f, 1f / 6f, acrossRepeat: plan.RoadWidth / 6f), art.Road, Vector3.Zero);
                run.Clear();
            }
        }
        if (run.Count >= 2) Props.Part(rt, "Road", parent, Ribbon("road", run.ToArray(), plan.RoadWidth / 2, 0.025f, 1f / 6f, acrossRepeat: plan.RoadWidth / 6f), art.Road, Vector3.Zero);
    }

    private static bool CrossesWater(RiverPlan plan, Vector3 a, Vector3 b)
    {
        for (int k = 0; k <= 8; k++)
            if (DistanceToCourse(plan, Vector3.Lerp(a, b, k / 8f)) < plan.Width / 2) return true;
        return false;
    }

    /// <summary>
    /// A timber bridge square across the river: a plank deck on stone piers with rails, and a ramp up to it at
    /// each end. The deck and ramps are solid (thin boxes, tilted for the ramps), the rails keep vehicles on.
    /// </summary>
    public static SceneObject Bridge(Runtime rt, FarmArt art, Transform parent, Vector3 centre, Vector3 riverAlong, float span, float halfWidth = DeckHalfWidth)
    {
        var across = new Vector3(-riverAlong.Z, 0, riverAlong.X);
        float yaw = MathF.Atan2(across.X, across.Z) * 180f / MathF.PI;
        var bridge = Props.Group(rt, "Bridge", parent, centre, yaw);
        var t = bridge.Transform;
        const float thick = 0.4f;
        float h = DeckHeight;
        float w = halfWidth * 2;
        var planks = FarmArt.Tiled(art.Wood, new Vector2(2, span / 2));

        // The deck: the bridge's local +Z runs across the river.
        var deck = Props.Part(rt, "BridgeDeck", t, Mesh.Box(new Vector3(w + 0.6f, thick, span)), planks, new Vector3(0, h - thick / 2, 0));
        deck.AddComponent<BoxCollider>().Size = new Vector3(w + 0.6f, thick, span);
        Props.Part(rt, "BridgeRoad", t, Mesh.Plane(w - 0.8f, span), FarmArt.Tiled(art.Road, new Vector2(1, span / 6)), new Vector3(0, h + 0.01f, 0));

        float slope = MathF.Atan2(h, RampLength);
        float rampLen = MathF.Sqrt(RampLength * RampLength + h * h) + 0.3f;
        foreach (var s in new[] { -1f, 1f })
        {
            // The ramp's top face runs from the ground at the far end to the deck's edge.
            float mid = s * (span / 2 + RampLength / 2);
            var normal = new Vector3(0, MathF.Cos(slope), s * MathF.Sin(slope));
            var top = new Vector3(0, h / 2, mid);
            var centreOfBox = top - normal * (thick / 2);
            var euler = new Vector3(s * slope * 180f / MathF.PI, 0, 0);
            var ramp = Props.Part(rt, "BridgeRamp", t, Mesh.Box(new Vector3(w + 0.6f, thick, rampLen)), planks, centreOfBox, euler);
            ramp.AddComponent<BoxCollider>().Size = new Vector3(w + 0.6f, thick, rampLen);
            Props.Part(rt, "BridgeRampRoad", t, Mesh.Plane(w - 0.8f, rampLen), FarmArt.Tiled(art.Road, new Vector2(1, rampLen / 6)),
                top + normal * 0.01f, euler);
        }

        // Rails along both sides of the deck, solid, with posts.
        foreach (var side in new[] { -1f, 1f })
        {
            float x = side * (w / 2 + 0.15f);
            var rail = Props.Part(rt, "BridgeRail", t, Mesh.Box(new Vector3(0.16f, 0.16f, span)), art.Wood, new Vector3(x, h + 1.0f, 0));
            var wall = rt.CreateObject("BridgeRailGuard", t);
            wall.Transform.LocalPosition = new Vector3(x, h + 0.55f, 0);
            wall.AddComponent<BoxCollider>().Size = new Vector3(0.3f, 1.1f, span);
            // The guard runs on down both ramps to the ground and there turns out, 40 degrees off the road: a wing
            // that comes at the bridge off line meets a face that steers it onto the ramp, where a square end of
            // rail used to stop it dead.
            foreach (var s in new[] { -1f, 1f })
            {
                var rampGuard = Props.Part(rt, "BridgeRampRail", t, Mesh.Box(new Vector3(0.16f, 0.16f, rampLen)), art.Wood,
                    new Vector3(x, h / 2 + 1.0f, s * (span / 2 + RampLength / 2)), new Vector3(s * slope * 180f / MathF.PI, 0, 0));
                var rg = rampGuard.AddComponent<BoxCollider>();
                // A kerb half a metre high: it turns a wheel back onto the ramp, and the guidance still sees over it.
                rg.Size = new Vector3(0.3f, 0.5f, rampLen);
                rg.Center = new Vector3(0, -0.75f, 0);
                const float flare = 3.5f, flareYaw = 40f;
                float fz = s * (span / 2 + RampLength) + s * MathF.Cos(flareYaw * MathF.PI / 180f) * flare / 2;
                float fx = x + side * MathF.Sin(flareYaw * MathF.PI / 180f) * flare / 2;
                var wing = Props.Part(rt, "BridgeWing", t, Mesh.Box(new Vector3(0.3f, 1.0f, flare)), art.Wood,
                    new Vector3(fx, 0.5f, fz), new Vector3(0, s * side * flareYaw, 0));
                wing.AddComponent<BoxCollider>().Size = new Vector3(0.3f, 1.0f, flare);
            }
            Props.Part(rt, "BridgeRailLow", t, Mesh.Box(new Vector3(0.12f, 0.12f, span)), art.Wood, new Vector3(x, h + 0.5f, 0));
            int posts = (int)(span / 2.5f);
            for (int i = 0; i <= posts; i++)
                Props.Part(rt, "BridgePost", t, Mesh.Box(new Vector3(0.2f, 1.15f, 0.2f)), art.Wood, new Vector3(x, h + 0.55f, -span / 2 + span * i / posts));
        }
        // Stone piers in the water and beams under the deck.
        foreach (var z in new[] { -span / 4, span / 4 })
        {
            Props.Part(rt, "BridgePier", t, Mesh.Box(new Vector3(w + 0.2f, h - thick, 1.2f)), art.Stone, new Vector3(0, (h - thick) / 2, z));
            Props.Part(rt, "BridgeBeam", t, Mesh.Box(new Vector3(w + 0.9f, 0.3f, 0.5f)), art.Wood, new Vector3(0, h - thick - 0.1f, z));
        }
        return bridge;
    }

    private static void BankGuards(Runtime rt, FarmArt art, Transform parent, RiverPlan plan, Vector3[] course, float hw)
    {
        // Low enough to pass under a bridge deck, so each bank's kerb runs on unbroken beneath it; it stands on the
        // mud at the water's edge, so a pick-up dropping off a ramp's side beside the deck lands on the dry side.
        const float piece = 6f, height = 0.7f;
        var open = new Vector3(plan.OpenBank.X, 0, plan.OpenBank.Z);
        for (int i = 0; i + 1 < course.Length; i++)
        {
            var a = course[i];
            var d = course[i + 1] - a;
            float len = d.Length();
            var dir = d / len;
            var side = new Vector3(dir.Z, 0, -dir.X);
            float yaw = YawOf(dir);
            for (float s = piece / 2; s < len + piece / 2; s += piece)
            {
                var mid = a + dir * MathF.Min(s, len);
                if (Vector3.Distance(mid, open) <= plan.OpenBankReach) continue;
                foreach (var w in new[] { -1f, 1f })
                {
                    var at = mid + side * w * (hw + 0.9f);
                    var rail = Props.Part(rt, "BankGuard", parent, Mesh.Box(new Vector3(0.25f, 0.25f, piece + 0.4f)), art.Wood,
                        at + new Vector3(0, height - 0.15f, 0), new Vector3(0, yaw, 0));
                    var box = rail.AddComponent<BoxCollider>();
                    box.Size = new Vector3(0.3f, height, piece + 0.4f);
                    box.Center = new Vector3(0, -(height - 0.15f) + height / 2, 0);
                    Props.Part(rt, "BankGuardPost", parent, Mesh.Box(new Vector3(0.2f, height, 0.2f)), art.Wood, at + new Vector3(0, height / 2, 0));
                }
            }
        }
    }

    private static void Reeds(Runtime rt, FarmArt art, Transform parent, Vector3[] course, float hw)
    {
        var rng = new Random(course.Length * 31 + (int)course[0].X);
        for (int i = 0; i + 1 < course.Length; i++)
        {
            var a = course[i];
            var b = course[i + 1];
            var d = b - a;
            float len = d.Length();
            var dir = d / len;
            var side = new Vector3(dir.Z, 0, -dir.X);
            for (float s = 2; s < len; s += 5f + (float)rng.NextDouble() * 6f)
            {
                float which = rng.NextDouble() < 0.5 ? -1 : 1;
                var p = a + dir * s + side * which * (hw + 0.6f + (float)rng.NextDouble() * 1.6f);
                if (rng.NextDouble() < 0.7)
                {
                    for (int k = 0; k < 3; k++)
                        Props.Part(rt, "Reeds", parent, Mesh.Cone(0.3f, 1.0f + (float)rng.NextDouble() * 0.6f, 5), art.DarkLeaves,
                            p + new Vector3((float)rng.NextDouble() - 0.5f, 0.5f, (float)rng.NextDouble() - 0.5f));
                }
                else
                {
                    Props.Part(rt, "BankStone", parent, Mesh.Sphere(0.35f + (float)rng.NextDouble() * 0.4f, 4, 6), art.Stone, p + new Vector3(0, 0.1f, 0),
                        scale: new Vector3(1.3f, 0.6f, 1f));
                }
            }
        }
    }

    /// <summary>
    /// A flat strip of <paramref name="halfWidth"/> each side of a polyline at height <paramref name="y"/>, its
    /// joints mitred so a bend has no gap and no overlap. The texture's v runs with the distance along.
    /// </summary>
    public static Mesh Ribbon(string name, Vector3[] line, float halfWidth, float y, float vPerMetre, float acrossRepeat = 1f)
    {
        int n = line.Length;
        var pos = new Vector3[n * 2];
        var nrm = new Vector3[n * 2];
        var uv = new Vector2[n * 2];
        float dist = 0;
        for (int i = 0; i < n; i++)
        {
            var prev = i > 0 ? Vector3.Normalize(line[i] - line[i - 1]) : Vector3.Normalize(line[1] - line[0]);
            var next = i + 1 < n ? Vector3.Normalize(line[i + 1] - line[i]) : prev;
            var sidePrev = new Vector3(prev.Z, 0, -prev.X);
            var sideNext = new Vector3(next.Z, 0, -next.X);
            var miter = Vector3.Normalize(sidePrev + sideNext);
            float scale = 1f / MathF.Max(0.35f, Vector3.Dot(miter, sideNext));
            if (i > 0) dist += Vector3.Distance(line[i], line[i - 1]);
            var p = new Vector3(line[i].X, y, line[i].Z);
            pos[i * 2] = p - miter * halfWidth * scale;
            pos[i * 2 + 1] = p + miter * halfWidth * scale;
            nrm[i * 2] = nrm[i * 2 + 1] = Vector3.UnitY;
            uv[i * 2] = new Vector2(0, dist * vPerMetre);
            uv[i * 2 + 1] = new Vector2(acrossRepeat, dist * vPerMetre);
        }
        var idx = new int[(n - 1) * 6];
        for (int i = 0; i + 1 < n; i++)
        {
            int a = i * 2, b = a + 1, c = a + 3, d = a + 2;
            idx[i * 6] = a; idx[i * 6 + 1] = b; idx[i * 6 + 2] = c;
            idx[i * 6 + 3] = a; idx[i * 6 + 4] = c; idx[i * 6 + 5] = d;
        }
        return new Mesh(name, pos, nrm, uv, idx);
    }

    private static Vector3[] Flat(IReadOnlyList<Vector3> pts)
    {
        var a = new Vector3[pts.Count];
        for (int i = 0; i < a.Length; i++) a[i] = new Vector3(pts[i].X, 0, pts[i].Z);
        return a;
    }

    private static (Vector3 Centre, Vector3 Along) Crossing(Vector3[] course, Vector3 near)
    {
        float best = float.MaxValue;
        Vector3 centre = course[0], along = Vector3.UnitZ;
        for (int i = 0; i + 1 < course.Length; i++)
        {
            var a = course[i];
            var b = course[i + 1];
            var ab = b - a;
            float t = Math.Clamp(Vector3.Dot(near - a, ab) / ab.LengthSquared(), 0, 1);
            var p = a + ab * t;
            float d = Vector3.DistanceSquared(p, new Vector3(near.X, 0, near.Z));
            if (d < best) { best = d; centre = p; along = Vector3.Normalize(ab); }
        }
        return (centre, along);
    }

    private static float YawOf(Vector3 d) => MathF.Atan2(d.X, d.Z) * 180f / MathF.PI;

    private static Vector4 Box(Vector3 a, Vector3 b, float r) =>
        new(MathF.Min(a.X, b.X) - r, MathF.Min(a.Z, b.Z) - r, MathF.Max(a.X, b.X) + r, MathF.Max(a.Z, b.Z) + r);

    private static float DistanceToSegment(Vector3 p, Vector3 a, Vector3 b)
    {
        var ab = new Vector2(b.X - a.X, b.Z - a.Z);
        var ap = new Vector2(p.X - a.X, p.Z - a.Z);
        float t = ab.LengthSquared() > 0 ? Math.Clamp(Vector2.Dot(ap, ab) / ab.LengthSquared(), 0, 1) : 0;
        return (ap - ab * t).Length();
    }
}
