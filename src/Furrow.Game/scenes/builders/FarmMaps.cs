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

    /// <summary>The room a field needs around it for turning at the ends of its passes.</summary>
    public static Vector4 ClearAround(FieldLayout f, float headland = 14f)
    {
        float hw = f.Yaw % 180 == 0 ? f.Width / 2 : f.Length / 2;
        float hl = f.Yaw % 180 == 0 ? f.Length / 2 : f.Width / 2;
        return new Vector4(f.Centre.X - hw - headland, f.Centre.Z - hl - headland, f.Centre.X + hw + headland, f.Centre.Z + hl + headland);
    }
}
