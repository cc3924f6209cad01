using System.Numerics;
using Furrow.Game.Scenes.Builders;
using Furrow.Game.Scenes.Missions;

namespace Furrow.Game.Scenes;

/// <summary>The career level that carries passengers: level 5 takes the farm workers into town on their bus.</summary>
public static class PassengerLevels
{
    /// <summary>The bus stop in the market yard: on the kerb side of the way in from the market road, clear of
    /// every traffic route, the bus parked facing the hall.</summary>
    public static Vector3 BusStopAt { get; } = FarmMaps.TownOrigin + new Vector3(6, 0, 21);
    public const float BusStopYaw = 0;

    /// <summary>A busier town than the market run's: the bus meets main street's traffic at the junction.</summary>
    public const int BusRunTraffic = 12;

    /// <summary>Where the bus waits at the farm, in the road's northbound lane by the yard.</summary>
    public static Vector3 BusStart { get; } = new(2, 0, 4);

    public static LevelRecord BusRun() => new()
    {
        BuildIndex = BuildIndex.CareerLevel(4),
        SceneName = "Career Level 5",
        TimeLimit = 150,
        Card = new LevelCard(5, "Take the workers to town"),
        Brief = new LevelBrief("LEVEL 5", "BUS RUN",
            "The farm workers are on the bus. Drive them up the road into town, wait for green at the lights, cross main street into the market yard and park in the yellow bus stop until the PARKING bar is full.",
            "Follow the yellow arrow to the bus stop"),
        Map = FarmMaps.FarmAndTown(5),
        Pieces = [Town.Piece(FarmMaps.TownOrigin, traffic: BusRunTraffic), PassengerMission.BusStop(BusStopAt, BusStopYaw)],
        Vehicles = [new VehicleStart(VehicleCatalogue.Bus, BusStart)],
        Mission = PassengerMission.Build(),
        Hud = PassengerMission.Hud,
    };
}
