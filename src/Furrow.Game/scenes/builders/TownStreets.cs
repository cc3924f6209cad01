/*
 * Builds the street surfaces and lamps from a TownLayout and hangs them under one transform. The
 * main street runs along X through the origin, cross streets run along Z at their listed x, and
 * the optional market road leaves the origin towards -Z. Streets lays the road slabs, combines the
 * centre dashes into one mesh, then asks Spans for the stretches between junctions and hands each
 * to PavementStrip, which draws through Slab. StreetLamps works separately from the same layout,
 * so its spacing has to agree with the junctions Streets leaves open.
 */
using System.Numerics;
using Furrow.Engine.Core;
using Furrow.Engine.Physics;
using Furrow.Engine.Rendering;
using Furrow.Engine.UI;
using Furrow.Game.Traffic;

namespace Furrow.Game.Scenes.Builders;

// The town's streets: the roads, turning circles, pavements and crossings, and the street lamps along them.
public static partial class Town
{
    // ---- streets ----

    private static void Streets(Runtime rt, Art art, Transform st, TownLayout l)
    {
        float w = HalfRoad * 2;
        float gap = HalfRoad + Pavement;
        // Road surfaces overlap at junctions, so their heights differ by a millimetre to keep the
        // tops from flickering: turning circles end at 0.039, the main street at 0.04, the side
        // roads at 0.041.
        Slab(rt, st, "MainStreet", art.Asphalt, new Vector3(0, 0.02f, 0), new Vector3(l.MainHalfLength * 2, 0.04f, w), tile: 6);
        foreach (var x in l.CrossStreets)
            Slab(rt, st, "CrossStreet", art.Asphalt, new Vector3(x, 0.021f, 0), new Vector3(w, 0.04f, l.CrossHalfLength * 2), tile: 6);
        if (l.Market)
            Slab(rt, st, "MarketRoad", art.Asphalt, new Vector3(0, 0.021f, -l.MarketRoadLength / 2), new Vector3(w, 0.04f, l.MarketRoadLength), tile: 6);
        foreach (var end in Ends(l))
            Props.Part(rt, "TurningCircle", st, Mesh.Cylinder(TurnPad, 0.04f, 28), art.Asphalt, end + new Vector3(0, 0.019f, 0));

        // Dashed centre lines, broken at the junctions.
        var dash = Mesh.Box(new Vector3(0.16f, 0.02f, 2.2f));
        var parts = new List<MeshPart>();
        var junctionsX = l.Market ? [.. l.CrossStreets, 0f] : l.CrossStreets.ToArray();
        // The box is long in Z, so the main street's dashes are turned 90 degrees to lie along X;
        // those on the side roads need no turn.
        for (float x = -l.MainHalfLength + 4; x < l.MainHalfLength - 4; x += 5)
            if (junctionsX.All(j => MathF.Abs(x - j) > gap + 1)) parts.Add(MeshPart.Place(dash, new Vector3(x, 0.045f, 0), new Vector3(0, 90, 0)));
        foreach (var jx in l.CrossStreets)
            for (float z = -l.CrossHalfLength + 4; z < l.CrossHalfLength - 4; z += 5)
                if (MathF.Abs(z) > gap + 1) parts.Add(MeshPart.Place(dash, new Vector3(jx, 0.046f, z)));
        if (l.Market)
            for (float z = -gap - 2; z > -l.MarketRoadLength + 2; z -= 5)
                parts.Add(MeshPart.Place(dash, new Vector3(0, 0.046f, z)));
        Props.Part(rt, "CentreLines", st, Mesh.Combine("centre lines", parts.ToArray()), art.Paint, Vector3.Zero);

        // Pavements with kerbs along every street, broken at the junctions, the turning circles and the market drive.
        float pz = HalfRoad + Pavement / 2;
        // The turning circle is centred on the street's end with radius TurnPad, so the pavement
        // stops a metre before its rim.
        float mainEnd = l.MainHalfLength - TurnPad - 1;
        foreach (var side in new[] { -1f, 1f })
        {
            // Rebuilt for each side because the opening at x = 0 differs: the full junction on the
            // market road's side (-Z), 6 m either way on the other.
            var gaps = l.CrossStreets.Select(x => (x, gap)).ToList();
            if (l.Market) gaps.Add((0f, side > 0 ? 6f : gap));
            foreach (var (a, b) in Spans(-mainEnd, mainEnd, gaps))
                PavementStrip(rt, art, st, new Vector3((a + b) / 2, 0, side * pz), new Vector3(b - a, 0, Pavement), side, alongX: true);
            foreach (var jx in l.CrossStreets)
            {
                float end = l.CrossHalfLength - TurnPad - 1;
                foreach (var (a, b) in Spans(-end, end, [(0f, gap)]))
                    PavementStrip(rt, art, st, new Vector3(jx + side * pz, 0, (a + b) / 2), new Vector3(Pavement, 0, b - a), side, alongX: false);
            }
            // Runs from z = -gap to 2 m short of the road's end; a road too short for that gives a
            // length PavementStrip drops.
            if (l.Market)
                PavementStrip(rt, art, st, new Vector3(side * pz, 0, -(gap + l.MarketRoadLength - 2) / 2), new Vector3(Pavement, 0, l.MarketRoadLength - 2 - gap), side, alongX: false);
        }
    }

    /// <summary>Stretches from <paramref name="from"/> to <paramref name="to"/> around gaps (centre, half width).</summary>
    private static IEnumerable<(float, float)> Spans(float from, float to, IEnumerable<(float At, float Half)> gaps)
    {
        float a = from;
        // Sorted because the cursor only moves forward. From -50 to 50 with gaps (0, 6) and (20,
        // 10) this gives -50 to -6, 6 to 10 and 30 to 50.
        foreach (var (g, half) in gaps.OrderBy(g => g.At))
        {
            if (g - half > a) yield return (a, g - half);
            // Max keeps the cursor from stepping back when a gap lies inside an earlier, wider
            // one.
            a = MathF.Max(a, g + half);
        }
        if (to > a) yield return (a, to);
    }

    /// <summary>A pavement strip and its kerb on the road side; <paramref name="side"/> says which side of its street it lies on.</summary>
    private static void PavementStrip(Runtime rt, Art art, Transform st, Vector3 centre, Vector3 size, float side, bool alongX)
    {
        if (size.X <= 0.1f || size.Z <= 0.1f) return;
        Slab(rt, st, "Pavement", art.Pavement, centre + new Vector3(0, 0.06f, 0), new Vector3(size.X, 0.12f, size.Z));
        var kerb = alongX ? new Vector3(size.X, 0.16f, 0.22f) : new Vector3(0.22f, 0.16f, size.Z);
        // Half the kerb's 0.22 width is taken off, so its outer face is flush with the pavement's
        // road edge; the minus sign points it back at the road from either side.
        float inward = -side * (Pavement / 2 - 0.11f);
        var toRoad = alongX ? new Vector3(0, 0, inward) : new Vector3(inward, 0, 0);
        Slab(rt, st, "Kerb", art.Kerb, centre + toRoad + new Vector3(0, 0.08f, 0), kerb);
    }

    private static void Slab(Runtime rt, Transform st, string name, Material m, Vector3 centre, Vector3 size, float tile = 0)
    {
        // Tile is the texture's size in metres: a 120 m side at tile 6 repeats 20 times, and never
        // less than once. Zero uses the material unchanged.
        var mat = tile > 0 ? FarmArt.Tiled(m, new Vector2(MathF.Max(1, size.X / tile), MathF.Max(1, size.Z / tile))) : m;
        Props.Box(rt, name, st, mat, centre, size);
    }

    /// <summary>
    /// The market road's far end is not included, so it gets no turning circle.
    /// </summary>
    private static IEnumerable<Vector3> Ends(TownLayout l)
    {
        yield return new Vector3(-l.MainHalfLength, 0, 0);
        yield return new Vector3(l.MainHalfLength, 0, 0);
        foreach (var x in l.CrossStreets)
        {
            yield return new Vector3(x, 0, -l.CrossHalfLength);
            yield return new Vector3(x, 0, l.CrossHalfLength);
        }
    }

    // ---- street lamps ----

    private static void StreetLamps(Runtime rt, Art art, Transform st, TownLayout l)
    {
        float off = HalfRoad + 0.6f;
        var streetsX = l.Market ? [.. l.CrossStreets, 0f] : l.CrossStreets.ToArray();
        var spots = new List<(Vector3 At, float Yaw)>();
        for (float x = -l.MainHalfLength + 20; x <= l.MainHalfLength - 20; x += 18)
        {
            // Lamps come in staggered pairs, the second 9 m further along on the opposite side. If
            // either would stand within 9 m of a junction, both are dropped: with a junction at 0,
            // x = -12 fails because its partner lands at -3.
            if (streetsX.Any(j => MathF.Abs(x - j) < 9) || streetsX.Any(j => MathF.Abs(x + 9 - j) < 9)) continue;
            spots.Add((new Vector3(x, 0, -off), 0));
            spots.Add((new Vector3(x + 9, 0, off), 180));
        }
        foreach (var jx in l.CrossStreets)
            for (float z = -l.CrossHalfLength + 20; z <= l.CrossHalfLength - 20; z += 18)
            {
                if (MathF.Abs(z) < 10 || MathF.Abs(z + 9) < 10) continue;
                spots.Add((new Vector3(jx - off, 0, z), 90));
                spots.Add((new Vector3(jx + off, 0, z + 9), -90));
            }
        if (l.Market)
            for (float z = -14; z > -l.MarketRoadLength + 6; z -= 18)
            {
                spots.Add((new Vector3(-off, 0, z), 90));
                spots.Add((new Vector3(off, 0, z - 9), -90));
            }
        foreach (var (at, yaw) in spots)
        {
            if (InOpen(l, at)) continue;
            // The arm and head reach out along the group's +Z, so each spot's yaw must turn +Z
            // towards the road.
            var g = Props.Group(rt, "StreetLamp", st, at, yaw);
            var t = g.Transform;
            var pole = Props.Part(rt, "LampPole", t, Mesh.Cylinder(0.09f, 5.6f, 8), art.Pole, new Vector3(0, 2.8f, 0));
            var c = pole.AddComponent<CapsuleCollider>();
            c.Radius = 0.12f;
            c.Height = 5.6f;
            Props.Box(rt, "LampArm", t, art.Pole, new Vector3(0, 5.55f, 0.7f), new Vector3(0.1f, 0.1f, 1.5f));
            Props.Box(rt, "LampHead", t, art.LampHead, new Vector3(0, 5.45f, 1.4f), new Vector3(0.4f, 0.18f, 0.7f));
            Props.Box(rt, "LampGlow", t, art.Glow, new Vector3(0, 5.34f, 1.4f), new Vector3(0.32f, 0.04f, 0.6f));
        }
    }
}
