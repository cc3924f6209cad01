using System.Numerics;
using Furrow.Engine.Core;
using Furrow.Engine.Physics;
using Furrow.Engine.Rendering;
using Furrow.Engine.UI;
using Furrow.Game.Traffic;

namespace Furrow.Game.Scenes.Builders;

// The town's buildings: the market hall and its yard, the houses and the shops.
public static partial class Town
{
    // ---- the market ----

    /// <summary>The market hall and its yard north of main street; returns where a delivering tractor stands.</summary>
    private static Vector3 Market(Runtime rt, FarmArt farm, Art art, Transform st, out Vector3[] bays)
    {
        var m = Props.Group(rt, "Market", st, Vector3.Zero);
        var mt = m.Transform;
        float z0 = HalfRoad + Pavement;            // the back of the pavement
        // The yard: paved from the pavement to the hall, entered straight across main street from the market road.
        Slab(rt, mt, "MarketYard", art.Asphalt, new Vector3(0, 0.018f, z0 + YardDepth / 2), new Vector3(YardHalfWidth * 2, 0.036f, YardDepth), tile: 6);
        Slab(rt, mt, "MarketDrive", art.Asphalt, new Vector3(0, 0.02f, HalfRoad + Pavement / 2), new Vector3(12, 0.04f, Pavement + 0.2f), tile: 6);
        var lines = new List<MeshPart>();
        var bayList = new List<Vector3>();
        // Car bays along both sides of the yard, noses to its side edges.
        foreach (var side in new[] { -1f, 1f })
        {
            float x = side * (YardHalfWidth - 2.6f);
            for (int i = 0; i <= 4; i++)
                lines.Add(MeshPart.Place(Mesh.Box(new Vector3(5f, 0.02f, 0.14f)), new Vector3(x, 0.045f, z0 + 6 + i * 2.8f)));
            for (int i = 0; i < 4; i++) bayList.Add(new Vector3(x, 0, z0 + 7.4f + i * 2.8f));
        }
        Props.Part(rt, "ParkingMarks", mt, Mesh.Combine("parking marks", lines.ToArray()), art.Paint, Vector3.Zero);

        // The hall: open-fronted, a long roof on posts over stalls, a solid back wall.
        var hall = Props.Group(rt, "MarketHall", mt, new Vector3(0, 0, z0 + YardDepth + 5));
        var ht = hall.Transform;
        Props.SolidBox(rt, "HallBackWall", ht, art.MarketWall, new Vector3(0, 3.2f, 5.5f), new Vector3(40, 6.4f, 1));
        Props.SolidBox(rt, "HallSideWall", ht, art.MarketWall, new Vector3(-19.5f, 3.2f, 1), new Vector3(1, 6.4f, 10));
        Props.SolidBox(rt, "HallSideWall", ht, art.MarketWall, new Vector3(19.5f, 3.2f, 1), new Vector3(1, 6.4f, 10));
        Props.Part(rt, "HallRoof", ht, Props.GableRoof(11, 41, 2.4f, 0.8f), art.MarketRoof, new Vector3(0, 6.4f, 1), new Vector3(0, 90, 0));
        for (int i = 0; i < 6; i++)
        {
            var p = Props.Part(rt, "HallPost", ht, Mesh.Cylinder(0.25f, 6.4f, 8), farm.Wood, new Vector3(-17.5f + i * 7, 3.2f, -3.8f));
            var c = p.AddComponent<CapsuleCollider>();
            c.Radius = 0.28f;
            c.Height = 6.4f;
        }
        var awnings = new[] { art.Awning1, art.Awning2, art.Awning3 };
        for (int i = 0; i < 5; i++)
        {
            float x = -14 + i * 7;
            Props.SolidBox(rt, "Stall", ht, farm.Wood, new Vector3(x, 0.5f, 2.5f), new Vector3(5, 1, 1.6f));
            Props.SolidBox(rt, "StallAwning", ht, awnings[i % 3], new Vector3(x, 3.8f, 1.9f), new Vector3(5.2f, 0.12f, 2.2f), new Vector3(-12, 0, 0));
            Props.Box(rt, "StallGoods", ht, i % 2 == 0 ? art.Fruit : art.Greens, new Vector3(x, 1.1f, 2.5f), new Vector3(4.4f, 0.22f, 1.2f));
        }
        Props.Box(rt, "MarketSign", ht, art.Awning1, new Vector3(0, 7.2f, -4.2f), new Vector3(10, 1.4f, 0.2f));
        Props.Box(rt, "MarketSignBoard", ht, farm.WhiteTrim, new Vector3(0, 7.2f, -4.32f), new Vector3(9.2f, 0.9f, 0.05f));
        Props.Part(rt, "MarketSignLetters", ht, BlockLetters("MARKET", 0.13f), art.Awning1, new Vector3(0, 7.2f, -4.37f));
        // Crates of produce stacked beside the loading place.
        for (int i = 0; i < 6; i++)
            Props.SolidBox(rt, "ProduceCrate", ht, art.Crate, new Vector3(6.5f + (i % 3) * 1.05f, 0.45f + (i / 3) * 0.9f, -2.2f), new Vector3(0.9f, 0.9f, 0.9f));
        bays = bayList.ToArray();
        // The delivering tractor stands in the middle of the yard, its trolley behind it, facing the hall.
        return new Vector3(0, 0, z0 + YardDepth - 9);
    }

    /// <summary>Five-by-five block letters for the town's signs, top row first.</summary>
    private static readonly Dictionary<char, string[]> Letters = new()
    {
        ['M'] = ["X...X", "XX.XX", "X.X.X", "X...X", "X...X"],
        ['A'] = [".XXX.", "X...X", "XXXXX", "X...X", "X...X"],
        ['R'] = ["XXXX.", "X...X", "XXXX.", "X.X..", "X..XX"],
        ['K'] = ["X...X", "X..X.", "XXX..", "X..X.", "X...X"],
        ['E'] = ["XXXXX", "X....", "XXXX.", "X....", "XXXXX"],
        ['T'] = ["XXXXX", "..X..", "..X..", "..X..", "..X.."],
    };

    /// <summary>
    /// A word in block letters of <paramref name="px"/>-metre squares, centred on the origin, running toward +X as
    /// it is read from the -Z side.
    /// </summary>
    private static Mesh BlockLetters(string word, float px)
    {
        var block = Mesh.Box(new Vector3(px * 0.96f, px * 0.96f, 0.04f));
        var parts = new List<MeshPart>();
        float advance = 6 * px;
        float left = (word.Length * advance - px) / 2;
        for (int i = 0; i < word.Length; i++)
        {
            var rows = Letters[word[i]];
            for (int r = 0; r < 5; r++)
                for (int c = 0; c < 5; c++)
                    if (rows[r][c] == 'X')
                        parts.Add(MeshPart.Place(block, new Vector3(-left + i * advance + (c + 0.5f) * px, (2 - r) * px, 0)));
        }
        return Mesh.Combine("sign letters", parts.ToArray());
    }

    // ---- houses and shops ----

    private static void Buildings(Runtime rt, FarmArt farm, Art art, Transform st, TownLayout l)
    {
        float front = HalfRoad + Pavement + 1.5f;
        float clear = HalfRoad + Pavement + 3;
        int n = 0;
        // Along main street between its ends and its junctions, both sides; the market has the north middle.
        var streetsX = l.Market ? [.. l.CrossStreets, 0f] : l.CrossStreets.ToList();
        streetsX.Sort();
        foreach (var side in new[] { -1f, 1f })
        {
            float a = -l.MainHalfLength + TurnPad + 4;
            var stops = streetsX.Select(x => (From: x - clear, To: x + clear)).ToList();
            if (l.Market && side > 0) stops.Add((-YardHalfWidth - 3, YardHalfWidth + 3));
            stops.Add((l.MainHalfLength - TurnPad - 4, float.MaxValue));
            foreach (var (s0, s1) in stops.OrderBy(s => s.From))
            {
                for (float x = a; x + 8 <= s0; x += 11)
                {
                    var at = new Vector3(x + 4.5f, 0, side * (front + 4.5f));
                    if (InOpen(l, at)) continue;
                    bool shop = MathF.Abs(x) < 60 && n % 3 != 2;
                    if (shop) Shop(rt, farm, art, st, at, side > 0 ? 180 : 0, n);
                    else House(rt, farm, art, st, at, side > 0 ? 180 : 0, n);
                    n++;
                }
                a = MathF.Max(a, s1);
            }
        }
        // Along the cross streets, facing them, beyond the main-street corners, where nothing else stands.
        foreach (var jx in l.CrossStreets)
            foreach (var side in new[] { -1f, 1f })
                foreach (var zs in new[] { -1f, 1f })
                    for (float d = clear + 11; d + 8 < l.CrossHalfLength - TurnPad - 2; d += 12)
                    {
                        var at = new Vector3(jx + side * (front + 4.5f), 0, zs * (d + 4));
                        if (l.Market && zs > 0 && MathF.Abs(at.X) < YardHalfWidth + 6 && at.Z < HalfRoad + Pavement + YardDepth + 12) continue;
                        if (l.Market && zs < 0 && MathF.Abs(at.X) < clear + 5) continue;
                        if (InOpen(l, at)) continue;
                        House(rt, farm, art, st, at, side > 0 ? -90 : 90, n++);
                    }
        // Along the market road, houses facing it.
        if (l.Market)
            foreach (var side in new[] { -1f, 1f })
                for (float d = clear + 11; d + 8 < l.MarketRoadLength - 4; d += 12)
                {
                    var at = new Vector3(side * (front + 4.5f), 0, -(d + 4));
                    if (l.CrossStreets.Any(x => MathF.Abs(x - at.X) < clear + 6)) continue;
                    House(rt, farm, art, st, at, side > 0 ? -90 : 90, n++);
                }
        if (l.Market)
            foreach (var p in new[] { new Vector3(-YardHalfWidth - 2, 0, 30), new Vector3(YardHalfWidth + 2, 0, 30), new Vector3(-YardHalfWidth - 2, 0, 14), new Vector3(YardHalfWidth + 2, 0, 14) })
                FarmScenery.Tree(rt, farm, st, p, 0.7f);
    }

    /// <summary>Whether a building centred on <paramref name="at"/> would stand in one of the layout's open areas.</summary>
    private static bool InOpen(TownLayout l, Vector3 at) =>
        l.Open.Any(r => at.X + 5 > r.X && at.X - 5 < r.Z && at.Z + 5 > r.Y && at.Z - 5 < r.W);

    /// <summary>A two-storey house with a gable roof; <paramref name="yaw"/> 0 faces -Z (toward a street to the south).</summary>
    private static void House(Runtime rt, FarmArt farm, Art art, Transform st, Vector3 at, float yaw, int n)
    {
        var g = Props.Group(rt, "House", st, at, yaw);
        var t = g.Transform;
        float w = 8 + n % 2, d = 7, h = 5.6f + (n % 3) * 0.6f;
        Props.SolidBox(rt, "HouseWalls", t, art.Walls[n % art.Walls.Length], new Vector3(0, h / 2, 0), new Vector3(w, h, d));
        Props.Part(rt, "HouseGable", t, Props.Prism(d, 2.4f, w), art.Walls[n % art.Walls.Length], new Vector3(0, h, 0), new Vector3(0, 90, 0));
        Props.Part(rt, "HouseRoof", t, Props.GableRoof(d, w, 2.45f, 0.45f), art.Roofs[n % art.Roofs.Length], new Vector3(0, h + 0.02f, 0), new Vector3(0, 90, 0));
        float door = n % 2 == 0 ? -1.8f : 1.8f;
        Props.Box(rt, "HouseDoor", t, farm.Door, new Vector3(door, 1.1f, -d / 2 - 0.05f), new Vector3(1.1f, 2.2f, 0.1f));
        foreach (var y in new[] { 1.5f, 4.1f })
            foreach (var x in new[] { -2.6f, 0.4f, 2.8f })
            {
                if (y < 2 && MathF.Abs(x - door) < 1.2f) continue;
                Props.Box(rt, "HouseWindow", t, art.Glass, new Vector3(x, y, -d / 2 - 0.04f), new Vector3(1.1f, 1.1f, 0.06f));
            }
        Props.Box(rt, "HouseChimney", t, farm.Stone, new Vector3(w / 2 - 1.4f, h + 2.2f, 1.2f), new Vector3(0.7f, 2f, 0.7f));
    }

    /// <summary>A shop: a flat-roofed block with a big window and a striped awning over the pavement.</summary>
    private static void Shop(Runtime rt, FarmArt farm, Art art, Transform st, Vector3 at, float yaw, int n)
    {
        var g = Props.Group(rt, "Shop", st, at, yaw);
        var t = g.Transform;
        float w = 9, d = 8, h = 6.5f + (n % 2) * 1.2f;
        var wall = art.Walls[(n + 3) % art.Walls.Length];
        Props.SolidBox(rt, "ShopWalls", t, wall, new Vector3(0, h / 2, 0), new Vector3(w, h, d));
        Props.Box(rt, "ShopParapet", t, farm.WhiteTrim, new Vector3(0, h + 0.25f, 0), new Vector3(w + 0.2f, 0.5f, d + 0.2f));
        Props.Box(rt, "ShopWindow", t, art.Glass, new Vector3(-1.2f, 1.6f, -d / 2 - 0.05f), new Vector3(5.2f, 2.2f, 0.08f));
        Props.Box(rt, "ShopDoor", t, farm.Door, new Vector3(3, 1.15f, -d / 2 - 0.05f), new Vector3(1.3f, 2.3f, 0.1f));
        var awning = (n % 3) switch { 0 => art.Awning1, 1 => art.Awning2, _ => art.Awning3 };
        // High enough for a tractor's cab or the bus to pass under its lower edge, and solid, so the chase camera
        // comes out from under it rather than seeing nothing but canvas.
        Props.SolidBox(rt, "ShopAwning", t, awning, new Vector3(0, AwningHeight, -d / 2 - 1.1f), new Vector3(w - 0.4f, 0.12f, 2.2f), new Vector3(-15, 0, 0));
        Props.Box(rt, "ShopSign", t, awning, new Vector3(0, 4.6f, -d / 2 - 0.08f), new Vector3(6, 0.9f, 0.1f));
        Props.Box(rt, "ShopSignBoard", t, farm.WhiteTrim, new Vector3(0, 4.6f, -d / 2 - 0.14f), new Vector3(5.2f, 0.55f, 0.04f));
        foreach (var x in new[] { -2.8f, 0f, 2.8f })
            Props.Box(rt, "ShopUpperWindow", t, art.Glass, new Vector3(x, h - 1.6f, -d / 2 - 0.04f), new Vector3(1.2f, 1.2f, 0.06f));
    }
}
