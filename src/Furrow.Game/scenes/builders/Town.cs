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
public static partial class Town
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
}
