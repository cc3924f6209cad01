using System.Numerics;
using Furrow.Engine.Core;
using Furrow.Engine.Physics;
using Furrow.Engine.Rendering;
using Furrow.Engine.UI;
using Furrow.Game.Traffic;

namespace Furrow.Game.Scenes.Builders;

/// <summary>
/// How a town is laid out, in its own frame (x east along main street, z north): how long main street is,
/// where its signalled cross streets run and how far, and whether it has the market, whose yard lies north of
/// main street in the middle and whose road leaves the town southwards from a third signalled junction.
/// </summary>
public sealed record TownLayout
{
    public float MainHalfLength { get; init; } = 125f;
    public IReadOnlyList<float> CrossStreets { get; init; } = [-65f, 65f];
    public float CrossHalfLength { get; init; } = 62f;
    public bool Market { get; init; } = true;
    /// <summary>How far south the market road runs from main street's centre line.</summary>
    public float MarketRoadLength { get; init; } = 70f;
    /// <summary>Rectangles (min x, min z, max x, max z, town frame) where no house or shop is built: room a level
    /// keeps for a square of its own.</summary>
    public IReadOnlyList<System.Numerics.Vector4> Open { get; init; } = [];

    public static TownLayout MarketTown { get; } = new();

    /// <summary>A village: one crossroads, no market.</summary>
    public static TownLayout Village { get; } = new() { MainHalfLength = 70, CrossStreets = [0f], CrossHalfLength = 50, Market = false };
}

/// <summary>One closed traffic route of the town: its waypoints in driving order and the lamp its cars obey.</summary>
public sealed class TrafficLoop
{
    public required string Name { get; init; }
    public required Transform[] Waypoints { get; init; }
    public required Image Signal { get; init; }
    /// <summary>Length of the closed route, metres.</summary>
    public required float Length { get; init; }
    /// <summary>Distance along the route of each waypoint from waypoint 0, metres.</summary>
    public required float[] Distance { get; init; }
    /// <summary>Whether a truck fits this route's corners.</summary>
    public bool TakesTrucks { get; init; }
    /// <summary>The speed every vehicle on the route keeps, so none catches up with the one in front.</summary>
    public float SpeedLimit { get; init; } = 8f;
}

/// <summary>A junction of the town with its signal lamps.</summary>
public sealed class TownJunction
{
    public required string Name { get; init; }
    public required Vector3 Centre { get; init; }
    /// <summary>The lamps facing the east-west approaches (main street), then the north-south ones.</summary>
    public required SignalLamp[] MainStreet { get; init; }
    public required SignalLamp[] CrossStreet { get; init; }
}

/// <summary>What a built town holds: its routes, junctions and the market's parking.</summary>
public sealed class TownParts
{
    public required SceneObject Root { get; init; }
    public required IReadOnlyList<TrafficLoop> Loops { get; init; }
    public required IReadOnlyList<TownJunction> Junctions { get; init; }
    public required TownLayout Layout { get; init; }
    /// <summary>Where a vehicle delivering to the market stands (a tractor, with its trolley straight behind it,
    /// facing <see cref="MarketBayYaw"/>): in the yard before the hall. Null for a town without the market.</summary>
    public Vector3? MarketBay { get; init; }
    public float MarketBayYaw { get; init; }
    /// <summary>Centres of the car bays in front of the market (free for a drop zone).</summary>
    public Vector3[] ParkingBays { get; init; } = [];
    /// <summary>The junction of the market road with main street (its centre).</summary>
    public Vector3? MarketJunction { get; init; }
    /// <summary>The south end of the market road, where a road from outside comes in.</summary>
    public Vector3? MarketRoadEnd { get; init; }
    /// <summary>Rectangles (min x, min z, max x, max z) the town covers, for keeping trees and fields out.</summary>
    public required Vector4 Bounds { get; init; }
}

/// <summary>
/// A small town, axis-aligned around <c>origin</c> and laid out by a <see cref="TownLayout"/>: main street
/// running east-west with a signalled junction at each cross street, turning circles at the street ends,
/// pavements, street lamps, houses and shops, and (in the market town) the market hall with its yard north of
/// main street and the market road leaving southwards through a third signalled junction. Traffic drives on
/// the right. The signals run one shared cycle, so a car may obey any main-street lamp (or any lamp of its own
/// cross street) and be right at every junction it meets.
/// <para>
/// A car stops where its 22 m look-ahead ray first meets the stop zone in its lane: the zone covers only the
/// crossing strip between the stop line and the cross street, so a car already past the line never sees its
/// own zone again and goes on across; a car that slides into the zone while braking sees the clear-way box on
/// the far side and goes on too, rather than standing in the junction. Nothing that reacts to a collider
/// entering it stands on a traffic route.
/// </para>
/// </summary>
public static class Town
{
    public const float HalfRoad = 4f;
    public const float Lane = 2f;
    public const float Crossing = 3f;
    public const float Pavement = 3f;
    public const float TurnRadius = 7f;
    public const float TurnPad = 12f;
    /// <summary>Half the width of the market's yard, which runs from the pavement north to the hall.</summary>
    public const float YardHalfWidth = 22f;
    public const float YardDepth = 34f;

    // Signal timing, shared by every lamp: each direction gets green, yellow, then red while the other runs,
    // with a moment of red both ways between them. Main street gets the longer green.
    public const float MainGreen = 14f, CrossGreen = 8f, Yellow = 3f, AllRed = 2f;
    public const float Cycle = MainGreen + CrossGreen + 2 * (Yellow + AllRed);
    /// <summary>Where the cross-street lamps stand in the cycle when the main-street ones start their green.</summary>
    public const float CrossOffset = Cycle - (MainGreen + Yellow + AllRed);

    /// <summary>Height of the middle of a shop's awning; its outer edge hangs a little lower, well over a cab.</summary>
    public const float AwningHeight = 3.9f;

    /// <summary>How many traffic vehicles a town gets unless a level asks for another number.</summary>
    public const int DefaultTraffic = 8;

    /// <summary>The name of the object a built town is found by.</summary>
    public const string PieceName = "Town";
    /// <summary>The object in a market town where a delivering tractor stands, facing the hall.</summary>
    public const string MarketBayName = "MarketBay";
    /// <summary>The place on the market road to wait for the market junction's green ("MarketJunction north Green").</summary>
    public const string MarketLightsName = "MarketLights";

    private sealed class Art
    {
        public required Material Asphalt, Pavement, Kerb, Paint, Pole, LampHead, Glow, BulbOff, BulbRed, BulbYellow, BulbGreen, HaloRed, HaloYellow, HaloGreen,
            Glass, Awning1, Awning2, Awning3, MarketWall, MarketRoof, Crate, Fruit, Greens;
        public required Material[] Walls, Roofs;
    }

    private static Art MakeArt(FarmArt farm) => new()
    {
        Asphalt = new Material("asphalt", new Color(0.55f, 0.55f, 0.57f), farm.Road.MainTexture),
        Pavement = new Material("pavement", new Color(0.72f, 0.7f, 0.66f)),
        Kerb = new Material("kerb", new Color(0.58f, 0.57f, 0.55f)),
        Paint = new Material("road paint", new Color(0.95f, 0.95f, 0.92f)),
        Pole = new Material("lamp pole", new Color(0.22f, 0.24f, 0.26f)),
        LampHead = new Material("lamp head", new Color(0.3f, 0.32f, 0.34f)),
        Glow = new Material("street lamp glow", new Color(1f, 0.93f, 0.72f)) { Unlit = true },
        BulbOff = new Material("signal off", new Color(0.12f, 0.12f, 0.12f)),
        BulbRed = new Material("signal red", new Color(1f, 0.12f, 0.08f)) { Unlit = true },
        BulbYellow = new Material("signal yellow", new Color(1f, 0.75f, 0.1f)) { Unlit = true },
        BulbGreen = new Material("signal green", new Color(0.2f, 1f, 0.35f)) { Unlit = true },
        HaloRed = new Material("signal halo red", new Color(1f, 0.2f, 0.1f, 0.35f)) { Unlit = true, Transparent = true },
        HaloYellow = new Material("signal halo yellow", new Color(1f, 0.8f, 0.2f, 0.35f)) { Unlit = true, Transparent = true },
        HaloGreen = new Material("signal halo green", new Color(0.3f, 1f, 0.4f, 0.35f)) { Unlit = true, Transparent = true },
        Glass = farm.Window,
        Awning1 = new Material("awning red", new Color(0.78f, 0.2f, 0.16f)),
        Awning2 = new Material("awning green", new Color(0.18f, 0.55f, 0.32f)),
        Awning3 = new Material("awning blue", new Color(0.2f, 0.38f, 0.7f)),
        MarketWall = new Material("market wall", new Color(0.85f, 0.66f, 0.42f)),
        MarketRoof = new Material("market roof", new Color(0.42f, 0.18f, 0.14f)),
        Crate = farm.Wood,
        Fruit = new Material("fruit", new Color(0.9f, 0.35f, 0.1f)),
        Greens = new Material("greens", new Color(0.35f, 0.65f, 0.2f)),
        Walls =
        [
            new Material("wall cream", new Color(0.93f, 0.87f, 0.72f)),
            new Material("wall brick", new Color(0.68f, 0.34f, 0.25f)),
            new Material("wall blue", new Color(0.6f, 0.7f, 0.8f)),
            new Material("wall sage", new Color(0.66f, 0.74f, 0.6f)),
            new Material("wall white", new Color(0.94f, 0.94f, 0.92f)),
            new Material("wall ochre", new Color(0.86f, 0.7f, 0.4f)),
        ],
        Roofs =
        [
            farm.HouseRoof,
            farm.Roof,
            new Material("roof brown", new Color(0.42f, 0.3f, 0.22f)),
        ],
    };

    /// <summary>A map piece: the town at <paramref name="origin"/> with <paramref name="traffic"/> vehicles on its routes.</summary>
    public static MapPiece Piece(Vector3 origin, TownLayout? layout = null, int traffic = DefaultTraffic) => map =>
    {
        var town = Build(map.Runtime, map.Art, origin, layout ?? TownLayout.MarketTown);
        TownTraffic.Spawn(map.Runtime, town, traffic);
        return town.Root;
    };

    /// <summary>The rectangle (min x, min z, max x, max z) a town at <paramref name="origin"/> covers, for keeping trees out.</summary>
    public static Vector4 Bounds(Vector3 origin, TownLayout? layout = null)
    {
        var l = layout ?? TownLayout.MarketTown;
        float x = l.MainHalfLength + TurnPad + 4;
        float z = MathF.Max(l.CrossHalfLength + TurnPad + 4, l.Market ? MathF.Max(l.MarketRoadLength, HalfRoad + Pavement + YardDepth + 20) : 0);
        return new Vector4(origin.X - x, origin.Z - z, origin.X + x, origin.Z + z);
    }

    public static TownParts Build(Runtime rt, FarmArt farm, Vector3 origin, TownLayout? layout = null, string name = PieceName)
    {
        var l = layout ?? TownLayout.MarketTown;
        var art = MakeArt(farm);
        var root = Props.Group(rt, name, null, origin);
        var scenery = Props.Group(rt, "TownScenery", root.Transform, Vector3.Zero);
        var st = scenery.Transform;
        var routes = Props.Group(rt, "TrafficRoutes", root.Transform, Vector3.Zero);

        Streets(rt, art, st, l);
        var junctions = new List<TownJunction>();
        for (int i = 0; i < l.CrossStreets.Count; i++)
            junctions.Add(Junction(rt, art, root.Transform, st, $"Junction {i + 1}", new Vector3(l.CrossStreets[i], 0, 0)));
        TownJunction? marketJunction = null;
        Vector3[] bays = [];
        Vector3? bay = null;
        if (l.Market)
        {
            marketJunction = Junction(rt, art, root.Transform, st, "MarketJunction", Vector3.Zero);
            bay = Market(rt, farm, art, st, out bays);
            Props.Group(rt, MarketBayName, root.Transform, bay.Value);
            // Where a vehicle coming up the market road waits for its green, short of the stop line.
            Props.Group(rt, MarketLightsName, root.Transform, new Vector3(Lane, 0, -(HalfRoad + Crossing + 5)));
        }
        Buildings(rt, farm, art, st, l);
        StreetLamps(rt, art, st, l);
        Props.BakeStatic(rt, scenery);

        var mainSignal = (marketJunction ?? junctions[0]).MainStreet[0].GetComponent<Image>()!;
        var loops = new List<TrafficLoop>
        {
            Loop(rt, routes.Transform, "MainStreetLoop", new Vector3(-l.MainHalfLength, 0, 0), new Vector3(l.MainHalfLength, 0, 0), mainSignal, trucks: true, speed: 7.5f),
        };
        for (int i = 0; i < l.CrossStreets.Count; i++)
        {
            float x = l.CrossStreets[i];
            // Alternate the way round, so the cross streets' cars do not all come out of the north together.
            var a = new Vector3(x, 0, -l.CrossHalfLength);
            var b = new Vector3(x, 0, l.CrossHalfLength);
            loops.Add(Loop(rt, routes.Transform, $"CrossStreetLoop {i + 1}", i % 2 == 0 ? a : b, i % 2 == 0 ? b : a,
                junctions[i].CrossStreet[0].GetComponent<Image>()!, trucks: false, speed: 8.5f));
        }

        var o = origin;
        // Its streets, for the guidance to lead along (the traffic's lanes leave out the market road).
        var streets = new List<Vector3[]> { new[] { o + new Vector3(-l.MainHalfLength, 0, 0), o + new Vector3(l.MainHalfLength, 0, 0) } };
        foreach (var x in l.CrossStreets) streets.Add([o + new Vector3(x, 0, -l.CrossHalfLength), o + new Vector3(x, 0, l.CrossHalfLength)]);
        if (l.Market) streets.Add([o, o + new Vector3(0, 0, -l.MarketRoadLength)]);
        root.AddComponent<Furrow.Game.Missions.WayLines>().lines = [.. streets];
        return new TownParts
        {
            Root = root,
            Layout = l,
            Loops = loops,
            Junctions = marketJunction == null ? junctions : [.. junctions, marketJunction],
            MarketBay = bay is { } b0 ? o + b0 : null,
            MarketBayYaw = 0,
            ParkingBays = bays.Select(p => p + o).ToArray(),
            MarketJunction = l.Market ? o : null,
            MarketRoadEnd = l.Market ? o + new Vector3(0, 0, -l.MarketRoadLength) : null,
            Bounds = Bounds(origin, l),
        };
    }

    // ---- streets ----

    private static void Streets(Runtime rt, Art art, Transform st, TownLayout l)
    {
        float w = HalfRoad * 2;
        float gap = HalfRoad + Pavement;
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
        float mainEnd = l.MainHalfLength - TurnPad - 1;
        foreach (var side in new[] { -1f, 1f })
        {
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
            if (l.Market)
                PavementStrip(rt, art, st, new Vector3(side * pz, 0, -(gap + l.MarketRoadLength - 2) / 2), new Vector3(Pavement, 0, l.MarketRoadLength - 2 - gap), side, alongX: false);
        }
    }

    /// <summary>Stretches from <paramref name="from"/> to <paramref name="to"/> around gaps (centre, half width).</summary>
    private static IEnumerable<(float, float)> Spans(float from, float to, IEnumerable<(float At, float Half)> gaps)
    {
        float a = from;
        foreach (var (g, half) in gaps.OrderBy(g => g.At))
        {
            if (g - half > a) yield return (a, g - half);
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
        float inward = -side * (Pavement / 2 - 0.11f);
        var toRoad = alongX ? new Vector3(0, 0, inward) : new Vector3(inward, 0, 0);
        Slab(rt, st, "Kerb", art.Kerb, centre + toRoad + new Vector3(0, 0.08f, 0), kerb);
    }

    private static void Slab(Runtime rt, Transform st, string name, Material m, Vector3 centre, Vector3 size, float tile = 0)
    {
        var mat = tile > 0 ? FarmArt.Tiled(m, new Vector2(MathF.Max(1, size.X / tile), MathF.Max(1, size.Z / tile))) : m;
        Props.Box(rt, name, st, mat, centre, size);
    }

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

    // ---- junctions and signals ----

    private static TownJunction Junction(Runtime rt, Art art, Transform parent, Transform still, string name, Vector3 centre)
    {
        var j = Props.Group(rt, name, parent, centre);
        var jt = j.Transform;
        var marks = new List<MeshPart>();
        var main = new SignalLamp[2];
        var cross = new SignalLamp[2];
        // The four approaches: the direction a car drives in on it, and whether it is on main street.
        (Vector3 Dir, bool Main)[] approaches = [(Vector3.UnitX, true), (-Vector3.UnitX, true), (Vector3.UnitZ, false), (-Vector3.UnitZ, false)];
        int mi = 0, ci = 0;
        foreach (var (d, isMain) in approaches)
        {
            var right = new Vector3(d.Z, 0, -d.X);
            // Stop line, the crossing strip's zebra, and the stop zone over that strip in the approach lane.
            var line = -d * (HalfRoad + Crossing) + right * Lane;
            marks.Add(MeshPart.Place(Mesh.Box(Abs(d * 0.4f + right * HalfRoad) + new Vector3(0, 0.02f, 0)), line + new Vector3(0, 0.045f, 0)));
            for (int k = 0; k < 5; k++)
            {
                var stripe = -d * (HalfRoad + Crossing / 2) + right * (-HalfRoad + 0.8f + k * 1.6f);
                marks.Add(MeshPart.Place(Mesh.Box(Abs(d * (Crossing - 0.6f) + right * 0.7f) + new Vector3(0, 0.02f, 0)), stripe + new Vector3(0, 0.044f, 0)));
            }
            var zone = rt.CreateObject("StopZone", jt);
            zone.Tag = "InnerCollider";
            zone.Transform.LocalPosition = -d * (HalfRoad + Crossing / 2) + right * Lane + new Vector3(0, 1.5f, 0);
            var zb = zone.AddComponent<BoxCollider>();
            zb.Size = Abs(d * Crossing + right * (Lane * 2 - 0.4f)) + new Vector3(0, 3, 0);
            zb.IsTrigger = true;
            // Past the junction in the same lane: the clear way a car in the junction always sees.
            var clear = rt.CreateObject("ClearWay", jt);
            clear.Transform.LocalPosition = d * (HalfRoad + Crossing / 2) + right * Lane + new Vector3(0, 1.5f, 0);
            var cb = clear.AddComponent<BoxCollider>();
            cb.Size = zb.Size;
            cb.IsTrigger = true;

            // The lamp post on the kerb at the right of the stop line, its lamp facing the approaching cars.
            var post = -d * (HalfRoad + Crossing + 0.6f) + right * (HalfRoad + 0.8f);
            var lamp = SignalPost(rt, art, jt, post, d, isMain ? MainGreen : CrossGreen, isMain ? 0 : CrossOffset, $"{name} {Heading(d)}");
            if (isMain) main[mi++] = lamp; else cross[ci++] = lamp;
        }
        Props.Part(rt, "JunctionMarks", still, Mesh.Combine("junction marks", marks.ToArray()), art.Paint, centre);
        return new TownJunction { Name = name, Centre = centre, MainStreet = main, CrossStreet = cross };
    }

    private static string Heading(Vector3 d) => d.X > 0.5f ? "east" : d.X < -0.5f ? "west" : d.Z > 0.5f ? "north" : "south";

    private static Vector3 Abs(Vector3 v) => new(MathF.Max(MathF.Abs(v.X), 0.02f), MathF.Max(MathF.Abs(v.Y), 0.02f), MathF.Max(MathF.Abs(v.Z), 0.02f));

    /// <summary>A signal post whose lamp faces cars driving in direction <paramref name="carDir"/>.</summary>
    private static SignalLamp SignalPost(Runtime rt, Art art, Transform parent, Vector3 at, Vector3 carDir, float greenTime, float offset, string name)
    {
        float yaw = MathF.Atan2(-carDir.X, -carDir.Z) * 180f / MathF.PI;
        var post = Props.Group(rt, "SignalPost", parent, at, yaw);
        var pt = post.Transform;
        var pole = Props.Part(rt, "SignalPole", pt, Mesh.Cylinder(0.1f, 3.4f, 8), art.Pole, new Vector3(0, 1.7f, 0));
        var pc = pole.AddComponent<CapsuleCollider>();
        pc.Radius = 0.12f;
        pc.Height = 3.4f;
        var head = Props.Group(rt, "SignalLamp", pt, new Vector3(0, 3.9f, 0));
        var ht = head.Transform;
        Props.Box(rt, "SignalHousing", ht, art.LampHead, Vector3.Zero, new Vector3(0.5f, 1.35f, 0.35f));
        Props.Box(rt, "SignalBack", ht, art.Pole, new Vector3(0, 0, -0.2f), new Vector3(0.7f, 1.55f, 0.05f));
        var bulb = Mesh.Sphere(0.15f, 4, 8);   // a hand's width seen from down the street
        var red = Props.Part(rt, "RedBulb", ht, bulb, art.BulbOff, new Vector3(0, 0.42f, 0.16f)).GetComponent<MeshRenderer>()!;
        var yellow = Props.Part(rt, "YellowBulb", ht, bulb, art.BulbOff, new Vector3(0, 0, 0.16f)).GetComponent<MeshRenderer>()!;
        var green = Props.Part(rt, "GreenBulb", ht, bulb, art.BulbOff, new Vector3(0, -0.42f, 0.16f)).GetComponent<MeshRenderer>()!;
        // A glow round the lit bulb, named for its lamp, so it can be seen from afar (and waited for by name).
        var halo = Mesh.Sphere(0.3f, 4, 8);
        SceneObject Halo(string colour, Material m, float y)
        {
            var o = Props.Part(rt, $"{name} {colour}", ht, halo, m, new Vector3(0, y, 0.2f));
            o.SetActive(false);
            return o;
        }
        head.AddComponent<Image>();
        var lamp = head.AddComponent<SignalLamp>();
        lamp.redHalo = Halo("Red", art.HaloRed, 0.42f);
        lamp.yellowHalo = Halo("Yellow", art.HaloYellow, 0f);
        lamp.greenHalo = Halo("Green", art.HaloGreen, -0.42f);
        lamp.greenTime = greenTime;
        lamp.yellowTime = Yellow;
        lamp.cycleTime = Cycle;
        lamp.offset = offset;
        lamp.redBulb = red;
        lamp.yellowBulb = yellow;
        lamp.greenBulb = green;
        lamp.redLit = art.BulbRed;
        lamp.yellowLit = art.BulbYellow;
        lamp.greenLit = art.BulbGreen;
        lamp.unlit = art.BulbOff;
        SignalRepeaters.Build(rt, pt, lamp);
        return lamp;
    }

    // ---- traffic routes ----

    /// <summary>
    /// A closed route up one street and back: along the right-hand lane from <paramref name="from"/> to
    /// <paramref name="to"/>, round the turning circle there (turning left, radius <see cref="TurnRadius"/>),
    /// back along the other lane and round the circle at the start.
    /// </summary>
    private static TrafficLoop Loop(Runtime rt, Transform parent, string name, Vector3 from, Vector3 to, Image signal, bool trucks, float speed)
    {
        var group = Props.Group(rt, name, parent, Vector3.Zero);
        var points = new List<Vector3>();
        void Leg(Vector3 a, Vector3 b)
        {
            var d = Vector3.Normalize(b - a);
            var right = new Vector3(d.Z, 0, -d.X);
            float len = Vector3.Distance(a, b);
            float s0 = TurnPad + 2, s1 = len - TurnPad - 2;
            int n = Math.Max(1, (int)MathF.Ceiling((s1 - s0) / 20f));
            for (int i = 0; i <= n; i++) points.Add(a + d * (s0 + (s1 - s0) * i / n) + right * Lane);
            // The turning circle round the far end: from the right side, over the end, back on the left.
            for (int k = 0; k <= 8; k++)
            {
                float psi = (-30f + k * 30f) * MathF.PI / 180f;
                points.Add(b + d * (TurnRadius * MathF.Sin(psi)) + right * (TurnRadius * MathF.Cos(psi)));
            }
        }
        Leg(from, to);
        Leg(to, from);
        var waypoints = new Transform[points.Count];
        var distance = new float[points.Count];
        float total = 0;
        for (int i = 0; i < points.Count; i++)
        {
            var o = rt.CreateObject($"{name} {i}", group.Transform);
            o.Transform.LocalPosition = points[i];
            waypoints[i] = o.Transform;
            distance[i] = total;
            total += Vector3.Distance(points[i], points[(i + 1) % points.Count]);
        }
        return new TrafficLoop { Name = name, Waypoints = waypoints, Signal = signal, Length = total, Distance = distance, TakesTrucks = trucks, SpeedLimit = speed };
    }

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

    // ---- street lamps ----

    private static void StreetLamps(Runtime rt, Art art, Transform st, TownLayout l)
    {
        float off = HalfRoad + 0.6f;
        var streetsX = l.Market ? [.. l.CrossStreets, 0f] : l.CrossStreets.ToArray();
        var spots = new List<(Vector3 At, float Yaw)>();
        for (float x = -l.MainHalfLength + 20; x <= l.MainHalfLength - 20; x += 18)
        {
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
