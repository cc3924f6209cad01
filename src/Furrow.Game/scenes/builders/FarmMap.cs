using System.Numerics;
using Furrow.Engine.Core;

namespace Furrow.Game.Scenes.Builders;

/// <summary>How a farm map is laid out: the fenced play area, where the farmyard stands, the roads, and
/// the places kept clear of trees (fields, yards, roads).</summary>
public sealed record FarmMap
{
    public required PlayArea Area { get; init; }
    /// <summary>Centre of the farmyard (barn, silo, house, hay).</summary>
    public Vector3 Yard { get; init; }
    /// <summary>Turn of the farmyard about the vertical, degrees.</summary>
    public float YardYaw { get; init; }
    /// <summary>Road strips, each from one point to another.</summary>
    public IReadOnlyList<(Vector3 From, Vector3 To)> Roads { get; init; } = [];
    /// <summary>Dirt tracks (narrower, brown).</summary>
    public IReadOnlyList<(Vector3 From, Vector3 To)> Tracks { get; init; } = [];
    /// <summary>Rectangles (min x, min z, max x, max z) where nothing may stand.</summary>
    public IReadOnlyList<Vector4> Clear { get; init; } = [];
    public Vector3? Pond { get; init; }
    /// <summary>A river across the map, with its roads and bridges.</summary>
    public RiverPlan? River { get; init; }
    /// <summary>Narrow streams, each drawn by a map piece of its own: shown on the small map, kept clear of trees.</summary>
    public IReadOnlyList<(Vector3 From, Vector3 To, float Width)> Streams { get; init; } = [];
    public int Seed { get; init; } = 1;
    public int Trees { get; init; } = 60;
}

/// <summary>Builds a <see cref="FarmMap"/>'s scenery.</summary>
public static class FarmMapBuilder
{
    /// <summary>Radius of a map's pond water.</summary>
    public const float PondRadius = 7f;

    public static SceneObject Build(Runtime rt, FarmArt art, FarmMap map)
    {
        FarmScenery.SkyAndSun(rt);
        FarmScenery.Ground(rt, art, map.Area, map.Seed);
        var scenery = rt.CreateObject("Scenery");
        var st = scenery.Transform;
        var a = map.Area;

        foreach (var (from, to) in map.Roads) FarmScenery.Road(rt, art, st, "Road", from, to, 6f);
        foreach (var (from, to) in map.Tracks) FarmScenery.Road(rt, art, st, "Track", from, to, 4f, dirt: true);

        // The farmyard, laid out around its centre and turned with it.
        var yard = Props.Group(rt, "Farmyard", st, map.Yard, map.YardYaw);
        var yt = yard.Transform;
        FarmScenery.Barn(rt, art, yt, new Vector3(-14, 0, 4), 90);
        FarmScenery.Silo(rt, art, yt, new Vector3(-14, 0, 15));
        FarmScenery.Silo(rt, art, yt, new Vector3(-19.5f, 0, 15), 2.1f, 10.5f);
        FarmScenery.House(rt, art, yt, new Vector3(15, 0, -6), -90);
        FarmScenery.Fence(rt, art, yt, new Vector3(9, 0, 2), new Vector3(9, 0, -14), white: true);
        FarmScenery.Fence(rt, art, yt, new Vector3(9, 0, -14), new Vector3(22, 0, -14), white: true);
        FarmScenery.Fence(rt, art, yt, new Vector3(22, 0, -14), new Vector3(22, 0, 2), white: true);
        FarmScenery.YardProps(rt, art, yt);
        for (int i = 0; i < 5; i++) FarmScenery.HayBale(rt, art, yt, new Vector3(-7.5f, 0, 12 + i * 1.7f), 0);
        FarmScenery.HayBale(rt, art, yt, new Vector3(-7.6f, 1.45f, 12.85f), 0);
        FarmScenery.HayBale(rt, art, yt, new Vector3(-7.6f, 1.45f, 14.55f), 0);
        foreach (var p in new[] { new Vector3(18, 0, 6), new Vector3(23, 0, -18), new Vector3(-25, 0, -6) })
            FarmScenery.Tree(rt, art, yt, p, 1.1f);

        if (map.Pond is { } pond)
        {
            FarmScenery.Pond(rt, art, st, pond, PondRadius);
            // Deep enough to lose a vehicle in; the trigger keeps a little inside the drawn edge.
            Water.Round(rt, st, "PondDeep", pond, PondRadius - 0.6f);
        }

        if (map.River is { } river) Builders.River.Build(rt, art, st, river, bake: false);

        // The boundary fence, just inside the invisible walls.
        FarmScenery.FenceRing(rt, art, st, a.MinX + 0.5f, a.MaxX - 0.5f, a.MinZ + 0.5f, a.MaxZ - 0.5f);

        // Trees: a row along the boundary, and scattered copses where nothing else stands.
        var rng = new Random(map.Seed * 7919 + 17);
        int placed = 0, tries = 0;
        while (placed < map.Trees && tries++ < map.Trees * 40)
        {
            bool edge = placed % 3 != 0;
            Vector3 p;
            if (edge)
            {
                int side = rng.Next(4);
                float u = (float)rng.NextDouble();
                float inset = 3f + (float)rng.NextDouble() * 4f;
                p = side switch
                {
                    0 => new Vector3(a.MinX + inset, 0, a.MinZ + u * a.Depth),
                    1 => new Vector3(a.MaxX - inset, 0, a.MinZ + u * a.Depth),
                    2 => new Vector3(a.MinX + u * a.Width, 0, a.MinZ + inset),
                    _ => new Vector3(a.MinX + u * a.Width, 0, a.MaxZ - inset),
                };
            }
            else
            {
                p = new Vector3(a.MinX + 8 + (float)rng.NextDouble() * (a.Width - 16), 0, a.MinZ + 8 + (float)rng.NextDouble() * (a.Depth - 16));
            }
            if (Blocked(map, p, 6f)) continue;
            var kind = rng.NextDouble() < 0.35 ? FarmScenery.TreeKind.Pine : FarmScenery.TreeKind.Round;
            FarmScenery.Tree(rt, art, st, p, 0.8f + (float)rng.NextDouble() * 0.6f, kind, dark: rng.NextDouble() < 0.4);
            placed++;
        }

        // Far trees on the hills, outside the fence, for depth.
        for (int i = 0; i < 36; i++)
        {
            float ang = i / 36f * MathF.Tau + (float)rng.NextDouble() * 0.1f;
            float r = MathF.Max(a.Width, a.Depth) * 0.5f + 25 + (float)rng.NextDouble() * 40;
            var c = a.Centre + new Vector3(MathF.Sin(ang) * r, 0, MathF.Cos(ang) * r);
            c.Y = HillHeight(a, c, map.Seed) - 0.5f;
            FarmScenery.Tree(rt, art, st, c, 1.3f + (float)rng.NextDouble() * 0.8f, rng.NextDouble() < 0.5 ? FarmScenery.TreeKind.Pine : FarmScenery.TreeKind.Round, dark: true);
        }

        // None of it moves: drawn as a few baked meshes rather than hundreds of pieces.
        Props.BakeStatic(rt, scenery);
        return scenery;
    }

    /// <summary>Whether <paramref name="p"/> lies within <paramref name="margin"/> of a road, the yard or a clear area.</summary>
    public static bool Blocked(FarmMap map, Vector3 p, float margin)
    {
        foreach (var r in map.Clear)
            if (p.X > r.X - margin && p.X < r.Z + margin && p.Z > r.Y - margin && p.Z < r.W + margin) return true;
        foreach (var (from, to) in map.Roads.Concat(map.Tracks))
            if (DistanceToSegment(p, from, to) < margin + 3) return true;
        if (Vector3.Distance(p, map.Yard) < 34) return true;
        if (map.Pond is { } pond && Vector3.Distance(p, pond) < 10 + margin) return true;
        foreach (var (from, to, width) in map.Streams)
            if (DistanceToSegment(p, from, to) < width / 2 + 2 + margin) return true;
        if (map.River is { } river)
        {
            if (Builders.River.DistanceToCourse(river, p) < river.Width / 2 + 4 + margin) return true;
            foreach (var road in river.Roads)
                for (int i = 0; i + 1 < road.Count; i++)
                    if (DistanceToSegment(p, road[i], road[i + 1]) < margin + 3) return true;
        }
        return false;
    }

    private static float DistanceToSegment(Vector3 p, Vector3 a, Vector3 b)
    {
        var ab = new Vector2(b.X - a.X, b.Z - a.Z);
        var ap = new Vector2(p.X - a.X, p.Z - a.Z);
        float t = ab.LengthSquared() > 0 ? Math.Clamp(Vector2.Dot(ap, ab) / ab.LengthSquared(), 0, 1) : 0;
        return (ap - ab * t).Length();
    }

    /// <summary>The drawn terrain's height at a point (as <see cref="FarmScenery.Ground"/> shapes it).</summary>
    public static float HillHeight(PlayArea area, Vector3 p, int seed) => FarmScenery.HillHeight(area, p.X, p.Z, seed);
}
