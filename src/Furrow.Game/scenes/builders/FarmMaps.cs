using System.Numerics;

namespace Furrow.Game.Scenes.Builders;

/// <summary>The farm maps the levels are laid on.</summary>
public static class FarmMaps
{
    /// <summary>The home farm: the yard at the south end, a road running north past it to the big field.</summary>
    public static FarmMap HomeFarm(int seed = 1, params Vector4[] clear) => new()
    {
        Area = new PlayArea(-72, 92, -44, 144),
        Yard = new Vector3(0, 0, -12),
        Roads = [(new Vector3(0, 0, -44), new Vector3(0, 0, 58)), (new Vector3(-72, 0, 30), new Vector3(-3, 0, 30))],
        Tracks = [(new Vector3(0, 0, 58), new Vector3(0, 0, 69)), (new Vector3(3, 0, 30), new Vector3(60, 0, 30)), (new Vector3(-40, 0, 33), new Vector3(-40, 0, 52))],
        Pond = new Vector3(-40, 0, 62),
        Clear = clear,
        Seed = seed,
        Trees = 70,
    };

    /// <summary>The hill farm: a bigger area with the yard in the middle and the road through it.</summary>
    public static FarmMap Hills(int seed, params Vector4[] clear) => new()
    {
        Area = new PlayArea(-110, 110, -90, 150),
        Yard = new Vector3(0, 0, 0),
        Roads = [(new Vector3(0, 0, -90), new Vector3(0, 0, 150)), (new Vector3(-110, 0, 60), new Vector3(-3, 0, 60))],
        Tracks = [(new Vector3(3, 0, 20), new Vector3(40, 0, 40))],
        Clear = clear,
        Seed = seed,
        Trees = 120,
    };

    /// <summary>Where the market town stands on <see cref="FarmAndTown"/>: north of the farm, its market road
    /// running on from the farm road.</summary>
    public static Vector3 TownOrigin { get; } = new(0, 0, 232);

    /// <summary>
    /// The home farm with the market town to its north: the farm road runs on past the fields, becomes the
    /// town's market road and meets main street at the market junction, opposite the market yard.
    /// </summary>
    public static FarmMap FarmAndTown(int seed, params Vector4[] clear)
    {
        var town = Town.Bounds(TownOrigin);
        float roadEnd = TownOrigin.Z - TownLayout.MarketTown.MarketRoadLength;
        return HomeFarm(seed) with
        {
            Area = new PlayArea(MathF.Min(-72, town.X - 6), MathF.Max(92, town.Z + 6), -44, town.W + 6),
            Roads = [(new Vector3(0, 0, -44), new Vector3(0, 0, roadEnd + 1)), (new Vector3(-72, 0, 30), new Vector3(-3, 0, 30))],
            Tracks = [(new Vector3(3, 0, 30), new Vector3(60, 0, 30)), (new Vector3(-40, 0, 33), new Vector3(-40, 0, 52))],
            Clear = [.. clear, town],
            Trees = 120,
        };
    }

    /// <summary>Where the village stands on <see cref="FarmAndVillage"/>: up the farm road, its crossroads on the road's line.</summary>
    public static Vector3 VillageOrigin { get; } = new(0, 0, 200);

    /// <summary>
    /// The home farm with a village to its north: the farm road runs on past the fields into the turning circle at
    /// the south end of the village's cross street, which meets its main street at the one signalled crossroads.
    /// </summary>
    public static FarmMap FarmAndVillage(int seed, params Vector4[] clear)
    {
        var v = Town.Bounds(VillageOrigin, TownLayout.Village);
        float roadEnd = VillageOrigin.Z - TownLayout.Village.CrossHalfLength - Town.TurnPad;
        return HomeFarm(seed) with
        {
            Area = new PlayArea(MathF.Min(-72, v.X - 6), MathF.Max(92, v.Z + 6), -44, v.W + 6),
            Roads = [(new Vector3(0, 0, -44), new Vector3(0, 0, roadEnd + 1)), (new Vector3(-72, 0, 30), new Vector3(-3, 0, 30))],
            Tracks = [(new Vector3(3, 0, 30), new Vector3(60, 0, 30)), (new Vector3(-40, 0, 33), new Vector3(-40, 0, 52))],
            Clear = [.. clear, v],
            Trees = 110,
        };
    }

    /// <summary>Where the hill village stands on <see cref="HillsAndVillage"/>, at the north end of the valley road.</summary>
    public static Vector3 HillVillageOrigin { get; } = new(0, 0, 205);

    /// <summary>The knolls of the hill farm: two south of the yard, two in the north, all clear of the roads and the field.</summary>
    public static Knoll[] HillKnolls { get; } =
    [
        new(new Vector3(-60, 0, -40), 30, 8), new(new Vector3(55, 0, -50), 28, 7),
        new(new Vector3(-62, 0, 108), 26, 6), new(new Vector3(70, 0, 108), 24, 5.5f),
    ];

    /// <summary>
    /// The hill farm with its knolls and a village at the north end of the road through the middle, which runs into
    /// the turning circle at the south end of the village's cross street.
    /// </summary>
    public static FarmMap HillsAndVillage(int seed, params Vector4[] clear)
    {
        var v = Town.Bounds(HillVillageOrigin, TownLayout.Village);
        float roadEnd = HillVillageOrigin.Z - TownLayout.Village.CrossHalfLength - Town.TurnPad;
        var hills = Hills(seed);
        return hills with
        {
            Area = hills.Area with { MaxZ = MathF.Max(hills.Area.MaxZ, v.W + 6) },
            Roads = [(new Vector3(0, 0, -90), new Vector3(0, 0, roadEnd + 1)), (new Vector3(-110, 0, 60), new Vector3(-3, 0, 60))],
            Clear = [.. clear, .. Knolls.ClearAreas(HillKnolls), v],
        };
    }

    /// <summary>Where the valley village stands on the river map: east of the river, up a lane from the river road.</summary>
    public static Vector3 ValleyVillageOrigin { get; } = new(92, 0, 190);

    /// <summary>
    /// The river valley: the river down the west side with its road and bridge, the farm in the south-east, and a
    /// village on the east side, reached by a lane off the river road. Traffic keeps to the village, well away from
    /// the water.
    /// </summary>
    public static FarmMap RiverValley(RiverPlan river, int seed, params Vector4[] clear)
    {
        var v = Town.Bounds(ValleyVillageOrigin, TownLayout.Village);
        float laneEnd = ValleyVillageOrigin.Z - TownLayout.Village.CrossHalfLength - Town.TurnPad;
        var junction = new Vector3(12, 0, 96);
        var corner = new Vector3(ValleyVillageOrigin.X, 0, junction.Z);
        return new FarmMap
        {
            Area = new PlayArea(-90, v.Z + 6, -46, MathF.Max(232, v.W + 6)),
            Yard = new Vector3(42, 0, -10),
            River = river,
            Roads = [(junction, corner + new Vector3(3, 0, 0)), (corner, new Vector3(corner.X, 0, laneEnd + 1))],
            Tracks = [(new Vector3(15, 0, 0), new Vector3(26, 0, 0))],
            Clear = [.. clear, v, new Vector4(junction.X, junction.Z - 7, corner.X + 7, laneEnd)],
            Seed = seed,
            Trees = 110,
        };
    }

    /// <summary>The room a field needs around it for turning at the ends of its passes.</summary>
    public static Vector4 ClearAround(FieldLayout f, float headland = 14f)
    {
        float hw = f.Yaw % 180 == 0 ? f.Width / 2 : f.Length / 2;
        float hl = f.Yaw % 180 == 0 ? f.Length / 2 : f.Width / 2;
        return new Vector4(f.Centre.X - hw - headland, f.Centre.Z - hl - headland, f.Centre.X + hw + headland, f.Centre.Z + hl + headland);
    }
}
