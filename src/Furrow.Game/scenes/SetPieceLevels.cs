using System.Numerics;
using Furrow.Game.Scenes.Builders;
using Furrow.Game.Scenes.Missions;

namespace Furrow.Game.Scenes;

/// <summary>
/// The career levels built on set pieces, pickups and hazards: level 7 unloads the grain cart at the barn,
/// level 8 follows the river road collecting coins, level 10 jumps the pick-up round the stunt yard.
/// </summary>
public static class SetPieceLevels
{
    // ---- level 7: the grain barn ----
    // On foot from the farmyard up the road to the full cart left at the north field's gate, back down with it and
    // along the east track into the barn's walled yard, through its narrow gateway onto the mark.

    /// <summary>The parking mark on the east track, a parked cart facing east along it.</summary>
    public static Vector3 BarnMark { get; } = new(45, 0, 30);
    public const float BarnYaw = 90;

    /// <summary>Where the harvester left the full cart: at the north field, on the verge beside the road, facing home,
    /// so a farmer walking up the road comes along its side, where he gets in.</summary>
    public static Vector3 CartParked { get; } = new(5.5f, 0, 70);

    /// <summary>The farmer's start: at the farmyard's gate on the road, facing up it.</summary>
    public static (Vector3 At, float Yaw) BarnWalkStart => (new Vector3(2.5f, 0.05f, 2f), 0);

    public static LevelRecord GrainBarnLevel(int number) => new()
    {
        Card = new LevelCard(number, "Unload the grain at the barn"),
        Brief = new LevelBrief("UNLOADING",
            "The harvester left the full grain cart at the north field. Walk up the road to it and get in. Drive it back down and right along the track, through the gateway of the red barn's yard, stop on the yellow mark and press the PIPE button to pour the grain into the bunker.",
            "Walk up the road to the grain cart"),
        // The barn, its bunker and the mark keep trees and the copses off the east track; the road's verge by the
        // field is kept clear where the cart stands.
        Map = FarmMaps.HomeFarm(number, new Vector4(22, 2, 62, 44), new Vector4(-4, 46, 12, 80)),
        Pieces = [SetPieceMission.Barn(BarnMark, BarnYaw)],
        Vehicles = [new VehicleStart(VehicleCatalogue.GrainCart, CartParked, 180)],
        OnFoot = true,
        OnFootStart = BarnWalkStart,
        Mission = SetPieceMission.Build(),
        Hud = SetPieceMission.Hud,
    };

    // ---- level 8: the river road ----

    /// <summary>The river valley: a river running north down the west side, the bridge square across it.</summary>
    public static RiverPlan RiverValley { get; } = MakeRiver();

    /// <summary>The road of the river level, south to north: up the east bank, over the bridge, up the west bank to the barn.</summary>
    public static IReadOnlyList<Vector3> RiverRoad => RiverValley.Roads[0];

    public static Vector3 RiverBarnAt { get; } = new(-58, 0, 206);

    private static RiverPlan MakeRiver()
    {
        var plan = new RiverPlan
        {
            Course = [new(-22, 0, -70), new(-20, 0, 20), new(-24, 0, 90), new(-24, 0, 170), new(-30, 0, 250)],
            Bridges = [new(-24, 0, 130)],
        };
        var (a, b) = River.BridgeEnds(plan, 0);
        var east = a.X > b.X ? a : b;
        var west = a.X > b.X ? b : a;
        Vector3[] road =
        [
            new(12, 0, -35), new(12, 0, 118), new(0, 0, 130), east, west,
            new(west.X - 5, 0, 130), new(-58, 0, 140), new(-58, 0, 192),
        ];
        return plan with { Roads = [road] };
    }

    /// <summary>
    /// Level 8's own valley (the free-roam valley keeps the plain one): the river road winds up the east bank, over
    /// the wide bridge, back down the west bank in tighter bends, over a narrow bridge and home to the barn by the
    /// farm, whose yard gate opens once every coin is taken.
    /// </summary>
    public static RiverPlan RiverLoop { get; } = MakeRiverLoop();

    /// <summary>Where the river level's barn stands, its doors facing north up the road from the narrow bridge.</summary>
    public static Vector3 LoopBarnAt { get; } = new(-1, 0, -14);

    private static RiverPlan MakeRiverLoop()
    {
        var plan = new RiverPlan
        {
            Course = [new(-22, 0, -70), new(-20, 0, 20), new(-24, 0, 90), new(-24, 0, 170), new(-30, 0, 250)],
            Bridges = [new(-24, 0, 130), new(-20.5f, 0, 34)],
            BridgeHalfWidths = [River.DeckHalfWidth, 3.0f],
            // The bank by the start stays open (nowhere near the road's way), the rest is kerbed.
            GuardBanks = true,
            OpenBank = new Vector3(-21, 0, -40),
        };
        var (a1, b1) = River.BridgeEnds(plan, 0);
        var (a2, b2) = River.BridgeEnds(plan, 1);
        Vector3 East(Vector3 a, Vector3 b) => a.X > b.X ? a : b;
        Vector3 West(Vector3 a, Vector3 b) => a.X > b.X ? b : a;
        var e1 = East(a1, b1); var w1 = West(a1, b1);
        var e2 = East(a2, b2); var w2 = West(a2, b2);
        Vector3[] road =
        [
            new(12, 0, -44), new(12, 0, -12), new(22, 0, 8), new(22, 0, 40), new(12, 0, 60),
            new(20, 0, 104), new(20, 0, 118), new(e1.X + 12, 0, 130), e1, w1, new(w1.X - 6, 0, 130),
            new(-58, 0, 112), new(-48, 0, 84), new(-66, 0, 48),
            new(w2.X - 20, 0, w2.Z), w2, e2, new(e2.X + 9, 0, e2.Z - 1), new(LoopBarnAt.X + 3, 0, 12), new(LoopBarnAt.X, 0, LoopBarnAt.Z + 12),
        ];
        return plan with { Roads = [road] };
    }

    public static LevelRecord RiverRoadLevel(int number) => new()
    {
        Card = new LevelCard(number, "Collect the coins on the river road"),
        Brief = new LevelBrief("RIVER ROAD",
            "Drive the pick-up along the river road and collect the gold coins: up this bank, over the wide bridge, back down the far bank and over the narrow bridge. The barn's gate opens once you have all but two of them: drive in. Keep out of the water!",
            "Follow the coins along the river road"),
        Map = new FarmMap
        {
            Area = new PlayArea(-90, 64, -46, 232),
            Yard = new Vector3(46, 0, -20),
            River = RiverLoop,
            Clear = [new Vector4(LoopBarnAt.X - 10, LoopBarnAt.Z - 20, LoopBarnAt.X + 10, LoopBarnAt.Z + 14), .. River.ClearAreas(RiverLoop)],
            Seed = number,
            Trees = 90,
        },
        Pieces = [RiverRoadMission.Coins(RiverLoop.Roads[0], 14, 16, 14, 7), RiverRoadMission.Barn(LoopBarnAt, 0)],
        Vehicles = [new VehicleStart(VehicleCatalogue.Pickup, new Vector3(12, 0, -38))],
        Mission = RiverRoadMission.Build(),
    };

    // ---- level 10: the stunt yard ----
    // Out over two jumps, three bays of crates to box in the yard at the end, and home over two more jumps.

    public static StuntYardPlan StuntPlan { get; } = new();

    public static LevelRecord StuntYardLevel(int number) => new()
    {
        Card = new LevelCard(number, "Jump the ramps in the stunt yard"),
        Brief = new LevelBrief("STUNT YARD",
            "Race the pick-up down the raised course and fly over the ramps: every moment high in the air scores AIR POINTS. In the yard at the end, drive into each bay to push its crates into the green zone. When all the crates are in, the gate opens: race back over the ramps to the finish line.",
            "Full speed at the ramps!"),
        Map = new FarmMap
        {
            Area = new PlayArea(-80, 120, -50, 400),
            Yard = new Vector3(92, 0, 60),
            Roads = [(new Vector3(76, 0, -50), new Vector3(76, 0, 400))],
            Clear = [new Vector4(-24, -24, 64, 372)],
            Pond = new Vector3(-45, 0, 200),
            Seed = number,
            Trees = 110,
        },
        Pieces = [StuntYardMission.Course(StuntPlan)],
        Vehicles = [new VehicleStart(VehicleCatalogue.Pickup, new Vector3(0, StuntPlan.Height, 8), 0, StuntYardMission.VehicleName)],
        Mission = StuntYardMission.Build(),
        Hud = StuntYardMission.Hud,
    };
}
