using System.Numerics;
using Furrow.Game.Scenes.Builders;
using Furrow.Game.Scenes.Missions;

namespace Furrow.Game.Scenes;

/// <summary>The career level that carries passengers: level 5 picks the farm workers up at the stop by the farm
/// road and takes them on the bus to the village square.</summary>
public static class PassengerLevels
{
    /// <summary>The village square's bus stop: off main street east of the crossroads, clear of every traffic route,
    /// the bus parked facing south, away from the street.</summary>
    public static Vector3 BusStopAt { get; } = FarmMaps.VillageOrigin + VillageSquare.StopAt;
    public const float BusStopYaw = VillageSquare.StopYaw;

    /// <summary>The farm's own stop, a lay-by on the east side of the farm road north of the cross road, where the
    /// workers wait; the bus pulls in facing north.</summary>
    public static Vector3 FarmStopAt { get; } = new(6.5f, 0, 47);

    /// <summary>The village's traffic: main street's cars meet the bus at the crossroads.</summary>
    public const int BusRunTraffic = 8;

    /// <summary>Where the bus waits at the farm, in the road's northbound lane by the yard.</summary>
    public static Vector3 BusStart { get; } = new(2, 0, 4);

    public static LevelRecord BusRun(int number) => new()
    {
        Card = new LevelCard(number, "Take the workers to the village"),
        Brief = new LevelBrief("BUS RUN",
            "Pull into the bus stop up the farm road and wait for the workers to get on. Then drive them to the village, wait for green at the crossroads, turn right and park in the yellow stop on the square until the PARKING bar is full.",
            "Follow the yellow arrow to the bus stop"),
        // Room round the lay-by: no tree by the stop or on the bus's way in.
        Map = FarmMaps.FarmAndVillage(number, new Vector4(2, 34, 18, 60)) with
        {
            Roads = [.. FarmMaps.FarmAndVillage(number).Roads, (FarmStopAt + new Vector3(-0.5f, 0, -9), FarmStopAt + new Vector3(-0.5f, 0, 9))],
        },
        Pieces =
        [
            Town.Piece(FarmMaps.VillageOrigin, VillageSquare.Layout, traffic: BusRunTraffic), VillageSquare.Piece(FarmMaps.VillageOrigin),
            PassengerMission.PickupStop(FarmStopAt, 0), PassengerMission.BusStop(BusStopAt, BusStopYaw),
        ],
        Vehicles = [new VehicleStart(VehicleCatalogue.Bus, BusStart)],
        Mission = PassengerMission.Build(pickUp: true),
        Hud = PassengerMission.Hud,
    };
}
