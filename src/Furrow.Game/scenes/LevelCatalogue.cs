using System.Globalization;
using System.Numerics;
using Furrow.Game.Level;
using Furrow.Game.Scenes.Builders;
using Furrow.Game.Scenes.Missions;

namespace Furrow.Game.Scenes;

/// <summary>A vehicle of a level and where it stands when the level starts.</summary>
/// <param name="Drivable">Whether it gets the driving controls (input adapter, wheel, pedals, cab camera,
/// horn, lamps). A parked vehicle that only a mission moves (a trolley's tractor in a cut scene, a
/// harvester before it is attached) is built as a rig alone.</param>
public sealed record VehicleStart(VehicleSpec Spec, Vector3 Position, float Yaw = 0, string? Name = null, bool Drivable = true);

/// <summary>A level's card in level selection: its number and its one-line mission (the time is the level's limit).</summary>
public sealed record LevelCard(int Number, string Mission);

/// <summary>Builds a piece of a level's map (a field, a town block, a river) under the scenery, before the camera,
/// the HUD and the vehicles; the mission finds it again by the name of the object it returns.</summary>
public delegate Furrow.Engine.Core.SceneObject MapPiece(MapContext map);

/// <summary>Adds a mission's objects and components to a level once everything else is built.</summary>
public delegate void MissionBuilder(MissionContext mission);

/// <summary>
/// One level scene: its card or its place in the row of maps, what its banner says, its map and the pieces on it,
/// its vehicles, whether the driver starts on foot, and its mission with what the mission asks of the HUD. A
/// career level is known by its card's number alone: its build index, scene name and banner title follow from
/// it. A free-roam map gives its own build index and scene name. Either way the time limit is the level
/// controller's for the build index. <see cref="LevelBuilder"/> turns a record into the scene.
/// </summary>
public sealed record LevelRecord
{
    private readonly int _buildIndex;
    private readonly string _sceneName = "";
    private readonly LevelBrief _brief = null!;

    /// <summary>A career level's follows from its card's number; a free-roam map sets its own.</summary>
    public int BuildIndex
    {
        get => Card is { } card ? Scenes.BuildIndex.CareerLevel(card.Number - 1) : _buildIndex;
        init => _buildIndex = value;
    }
    /// <summary>The scene's name in the build-index table: "Career Level N" for a career level.</summary>
    public string SceneName
    {
        get => Card is { } card ? "Career Level " + card.Number.ToString(CultureInfo.InvariantCulture) : _sceneName;
        init => _sceneName = value;
    }
    /// <summary>Seconds allowed: the level controller's table's figure for this build index.</summary>
    public int TimeLimit => GameController.TimeLimitOf(BuildIndex);
    /// <summary>The level-selection card; null for a free-roam map.</summary>
    public LevelCard? Card { get; init; }
    /// <summary>A free-roam map's button in the pause dialog's row of maps; null for a career level.</summary>
    public string? MapCaption { get; init; }
    /// <summary>A career level's banner is titled "LEVEL N" from its card, whatever title it was given.</summary>
    public required LevelBrief Brief
    {
        get => Card is { } card ? _brief with { Title = "LEVEL " + card.Number.ToString(CultureInfo.InvariantCulture) } : _brief;
        init => _brief = value;
    }
    public required FarmMap Map { get; init; }
    public IReadOnlyList<MapPiece> Pieces { get; init; } = [];
    /// <summary>The first is the player's: the follow camera, the guidance arrow and the on-foot start go with it.</summary>
    public required IReadOnlyList<VehicleStart> Vehicles { get; init; }
    /// <summary>The driver starts on foot beside the player's vehicle and walks up to it to get in.</summary>
    public bool OnFoot { get; init; }
    /// <summary>Where the driver on foot starts and which way he faces, when not beside the vehicle.</summary>
    public (Vector3 At, float Yaw)? OnFootStart { get; init; }
    public MissionBuilder? Mission { get; init; }
    public HudNeeds Hud { get; init; } = HudNeeds.None;
}

/// <summary>
/// Every level scene: the ten career levels (level N at build index N + 2), then the free-roam maps. A career
/// level is numbered here, in this list, and nowhere else. A level that does not have its own mission yet
/// ploughs a field of its own on the home farm, sized to its time limit; a new ploughing variant is one more
/// <see cref="Ploughing"/> entry, a new free-roam map one more <see cref="FreeRoam"/> record.
/// </summary>
public static class LevelCatalogue
{
    /// <summary>Level 1's field: 7 strips of <see cref="StripBeacon.StripWidth"/> (one plough width each) by 12 rows
    /// of 2.5 m, its first strip straight up the farm road from the yard, about ten seconds' drive away. A full-lock
    /// U-turn at a strip's end lands two strips over, which is where the beacon sends the tractor next; a strip that
    /// wide leaves a player steering by eye a metre or more either side of the plough's line.</summary>
    public static FieldLayout HomeField { get; } = new(new Vector3(3 * StripBeacon.StripWidth, 0, 85), 7, 12, StripBeacon.StripWidth, 2.5f);

    /// <summary>How far past a ploughing field's crop nothing may be planted. The starter tractor at full speed,
    /// turned at full lock as its plough leaves the last row, sweeps the plough's outer corner 15 m beyond the crop
    /// and 15 m to the side; trees keep a further 6 m off, so even a late turn and the chase camera swinging round
    /// behind it stay out of the trunks and the crowns.</summary>
    public const float PloughHeadland = 20f;

    private static readonly LevelBrief PloughBrief = new(
        "PLOUGHING",
        "Drive to the wheat field, press the plough button and plough the whole field, every last patch (100%), before time runs out.",
        "Follow the yellow arrow to the field");

    private static readonly LevelBrief FreeBrief = new(
        "FREE DRIVE",
        "FREE RIDE",
        "The clock starts at 500 minutes: no hurry. Take the tractor wherever you like around the farm.",
        "Drive anywhere you like");

    public static IReadOnlyList<LevelRecord> All { get; } =
    [
        Ploughing(1, HomeField),
        YardHarvest(2),
        // Far up the road, past the cross track.
        SiloRun(3),
        MarketRun(4),
        PassengerLevels.BusRun(5),
        MillRun(6),
        SetPieceLevels.GrainBarnLevel(7),
        SetPieceLevels.RiverRoadLevel(8),
        BigFieldHarvest(9),
        SetPieceLevels.StuntYardLevel(10),
        Meadow(),
        FreeDrive(),
        Hills(),
        Riverside(),
    ];

    private static readonly Dictionary<int, LevelRecord> s_byBuildIndex = All.ToDictionary(l => l.BuildIndex);

    /// <summary>The record of build index <paramref name="buildIndex"/>; a fault that says so when no record has it.</summary>
    public static LevelRecord For(int buildIndex) =>
        s_byBuildIndex.TryGetValue(buildIndex, out var level)
            ? level
            : throw new ArgumentOutOfRangeException(nameof(buildIndex), buildIndex, "no level scene has this build index");

    /// <summary>The free-roam maps in the order the pause dialog offers them: free drive's first, then the rest by build index.</summary>
    public static IReadOnlyList<LevelRecord> Maps { get; } =
        [.. All.Where(l => l.MapCaption != null).OrderBy(l => l.BuildIndex == Scenes.BuildIndex.FreeDrive ? 0 : 1)];

    /// <summary>Career level <paramref name="k"/> (0–9).</summary>
    public static LevelRecord Career(int k) => For(Scenes.BuildIndex.CareerLevel(k));

    /// <summary>A ploughing level on the home farm: the tractor in the yard (or at <paramref name="start"/>),
    /// the field with room to turn round it, the plough button on the HUD.</summary>
    public static LevelRecord Ploughing(int number, FieldLayout field, Vector3 start = default, float yaw = 0) => new()
    {
        Card = new LevelCard(number, "Plough the field"),
        Brief = PloughBrief,
        Map = FarmMaps.HomeFarm(number, FarmMaps.ClearAround(field, PloughHeadland)),
        Pieces = [WheatField.Piece(field)],
        Vehicles = [new VehicleStart(VehicleCatalogue.Tractor, start, yaw)],
        Mission = PloughMission.Build(field),
        Hud = PloughMission.Hud,
    };

    /// <summary>Where the trolley waits in the yard, and where the tractor starts in front of it, facing away, under a metre
    /// off its drawbar, for the player to back straight onto it: so short a way back that a new player tapping the
    /// steering buttons has not swung the tractor round by the time the hook drops in, and still creeping when it
    /// does, so a foot left a moment on reverse does not shove the pair round before the pull away.</summary>
    public static Vector3 YardTrolley => new(5, 0, -17);
    public static Vector3 YardTractor => YardTrolley + new Vector3(0, 0, TrolleyBuilder.EyeZ - VehicleCatalogue.Tractor.Hitch.Z + HitchBackGap);
    private const float HitchBackGap = 0.7f;

    /// <summary>Level 3's cart shed, open to the north, on the east side of the yard by the farm road; its empty trolley
    /// stands pulled out in front of it, facing out, on <see cref="YardTrolley"/>, in the open where a tractor backing
    /// onto it a little crooked has room to pull away with it, and far enough out that the opening view, from behind
    /// the trolley, is not under the shed's roof.</summary>
    public static Vector3 CartShedAt => YardTrolley - new Vector3(0, 0, 15f);
    /// <summary>Level 3's field hopper, in the north-west paddock past the pond, behind the paddock's wall.</summary>
    public static Vector3 FieldHopper => new(-30, 0, 92);
    public const string FieldHopperName = "FieldHopper";
    public const float FieldHopperYaw = -18.5f;

    /// <summary>Level 3: back onto the empty trolley by the cart shed to hitch it, take it along the east track and through
    /// the paddock's gateway to fill it under the field hopper, then on to the grain silo and tip it into the pit.</summary>
    private static LevelRecord SiloRun(int number)
    {
        // In the north-east, over the field wall. The bay faces north, its pit and the silos at the south end: the
        // tractor comes up past its west side, swings onto its line ahead of it and backs the trolley in.
        var site = new Vector3(60, 0, 105);
        const float siteYaw = 0, wallZ = 80;
        var hitch = VehicleCatalogue.Tractor.Hitch;
        return new()
        {
            Card = new LevelCard(number, "Fill the trolley, tip it at the silo"),
            Brief = new LevelBrief("HAULING",
                "Back the tractor onto the trolley by the cart shed to hitch it. Fill it under the hopper in the paddock, tow it to the silo, pull up in the yellow box ahead of the bay, back the trolley in and tip the grain.",
                "Reverse onto the trolley to hitch it"),
            // Clear of trees: the silo's site, the way up to it, the paddock and the way across the north to it.
            Map = FarmMaps.HomeFarm(number, new Vector4(site.X - 20, site.Z - 24, site.X + 30, site.Z + 40), new Vector4(20, 70, 72, 96),
                new Vector4(-52, 66, 30, 112), new Vector4(18, 56, 44, 140)),
            Pieces =
            [
                HaulSites.Silo(site, siteYaw, hitch, shedBehind: true),
                CartShed.Piece("CartShed", CartShedAt, 0),
                // Turned to face the yard, so a tractor coming straight over the grass from the yard runs straight under it.
                GrainHopper.Piece(FieldHopperName, FieldHopper, FieldHopperYaw, hitch),
                // The wall between the home fields and the silo's, with its one gateway on the way across: wide to the
                // south, where the straight line from the paddock to the silo meets the wall, so a trolley towed along
                // it clears the post.
                StoneWalls.Piece("FieldWall", (new Vector3(24, 0, 62), new Vector3(24, 0, 94f)), (new Vector3(24, 0, 103.5f), new Vector3(24, 0, 140))),
            ],
            Vehicles = [new VehicleStart(VehicleCatalogue.Tractor, YardTractor)],
            Mission = HaulMission.Build(new HaulPlan
            {
                Site = HaulSites.SiloName, Title = "Silo", Trolley = YardTrolley, Hopper = FieldHopperName, ReverseIn = true,
                // The field hopper is a big one, slow to fill a trolley.
                LoadSeconds = 9,
                Waypoints =
                [
                    ("Farm road", new Vector3(1.5f, 0, 22)), ("Field track", new Vector3(0, 0, 66)), ("Paddock gate", new Vector3(FieldHopper.X, 0, wallZ - 5)),
                    ("Paddock east gate", new Vector3(-12, 0, 100.5f)), ("Field gate", new Vector3(24, 0, 100)),
                    ("Silo pass", new Vector3(site.X - 6, 0, site.Z - 11)), ("Silo pass north", new Vector3(site.X - 6, 0, site.Z - 1)),
                    ("Silo line-up", new Vector3(site.X, 0, site.Z + HaulSites.LineUp)),
                ],
                Hitched = "Hitched! Take it to the hopper in the paddock",
                Loaded = "Full! Follow the arrow to the silo",
            }),
            Hud = HaulMission.LoadingHud,
        };
    }

    /// <summary>Level 6's yard: where the tractor stands, its empty trolley on the hitch, beside the farmhouse garden
    /// facing up the yard to the hopper; the farmer starts across the yard from it, at the south end of the yard by
    /// the farm road, with a clear walk past the garden's corner.</summary>
    public static Vector3 MillTractor => new(12f, 0, -1);
    public static (Vector3 At, float Yaw) YardGate => (new Vector3(-2f, 0.05f, -20), 30);
    /// <summary>The yard's hopper, straight ahead of the tractor: the trolley is filled under it on the way out.</summary>
    public static Vector3 YardHopper => new(12f, 0, 17);
    /// <summary>The brook west of the pond and the bridge the mill track crosses it by: far enough up the track from the
    /// road that a trolley is towed onto the deck in line, near enough the mill yard's gate to leave a straight run to it.</summary>
    public const float BrookZ = 66, BrookWidth = 5, MillTrackX = -65, BridgeDeck = 5.6f;

    /// <summary>Level 6: across the yard on foot to the tractor, whose empty trolley the first boarding hitches; fill
    /// it under the yard's hopper, take it west along the road and up the mill track over the brook's plank bridge,
    /// get out to open the mill yard's gate, and inside the walls go round the windmill and into the bay at its door,
    /// facing back out, to tip the grain.</summary>
    private static LevelRecord MillRun(int number)
    {
        // In the north-west, past the pond: the bay on the east side of the walled yard, facing south, its pit and
        // the mill's door at the north end, the mill itself west of the pit. The gateway is in the south wall, west
        // of the mill, so a trolley goes in past the tower, round the north end and back down into the bay.
        var site = new Vector3(-52, 0, 97);
        const float gateZ = 86, gateHalf = 3f, west = -71, east = -42, north = 124;
        return new()
        {
            Card = new LevelCard(number, "Take the grain to the mill"),
            Brief = new LevelBrief("MILL RUN",
                "Walk across the yard to the tractor and get in: the trolley hitches itself. Fill it under the hopper, tow it over the brook's narrow bridge, get out to open the mill yard's gate, then go round the mill into the yellow bay and tip the grain.",
                "Walk to the tractor and get in"),
            Map = FarmMaps.HomeFarm(number, new Vector4(west - 2, gateZ - 6, east + 2, north + 2), new Vector4(-72, 26, -50, 92),
                new Vector4(YardHopper.X - 6, YardHopper.Z - 10, YardHopper.X + 6, YardHopper.Z + 10)) with
            {
                // The track up to the bridge laid in short lengths: the arrow looks only a few lengths ahead along a
                // way, so it leads up the track itself, lined up with the deck, instead of across the corner from
                // the road onto the bridge's rail.
                Tracks = [.. FarmMaps.HomeFarm().Tracks, .. Lengths(new Vector3(MillTrackX, 0, 32), new Vector3(MillTrackX, 0, BrookZ - 6), 3f),
                    (new Vector3(MillTrackX, 0, BrookZ - 6), new Vector3(MillTrackX, 0, gateZ + 2))],
                Streams = [(new Vector3(-72, 0, BrookZ), new Vector3(-55, 0, BrookZ), BrookWidth)],
            },
            Pieces =
            [
                HaulSites.Mill(site, 180, VehicleCatalogue.Tractor.Hitch),
                GrainHopper.Piece(YardHopperName, YardHopper, 0, VehicleCatalogue.Tractor.Hitch),
                // It rises in a spring west of the pond and runs out under the fence; the mill track crosses it by the bridge.
                Brook.Piece(BrookZ, -72, -55, BrookWidth, MillTrackX, BridgeDeck),
                StoneWalls.Piece("MillYardWalls",
                    (new Vector3(west, 0, gateZ), new Vector3(MillTrackX - gateHalf - 0.4f, 0, gateZ)),
                    (new Vector3(MillTrackX + gateHalf + 0.4f, 0, gateZ), new Vector3(east, 0, gateZ)),
                    (new Vector3(west, 0, gateZ), new Vector3(west, 0, north)),
                    (new Vector3(east, 0, gateZ), new Vector3(east, 0, north)),
                    (new Vector3(west, 0, north), new Vector3(east, 0, north))),
                // Hung on the east post, latched on the west: worked from the side a driver gets out on.
                FieldGate.Piece(MillGateName, new Vector3(MillTrackX + gateHalf, 0, gateZ), 0, gateHalf * 2, mirror: true),
            ],
            Vehicles = [new VehicleStart(VehicleCatalogue.Tractor, MillTractor)],
            OnFoot = true,
            OnFootStart = YardGate,
            Mission = HaulMission.Build(new HaulPlan
            {
                Site = HaulSites.MillName, Title = "Mill", OnTheHitch = true, Hopper = YardHopperName, Gate = MillGateName,
                Waypoints =
                [
                    ("Farm road", new Vector3(1.5f, 0, 24)), ("West road", new Vector3(-52, 0, 31.5f)), ("Mill track", new Vector3(MillTrackX, 0, 40)),
                    ("Bridge south", new Vector3(MillTrackX, 0, BrookZ - 9)), ("Bridge north", new Vector3(MillTrackX, 0, BrookZ + 8)),
                    ("Mill gate stop", new Vector3(MillTrackX, 0, gateZ - 3.5f)), ("Mill gate", new Vector3(MillTrackX, 0, gateZ + 1)),
                    ("Mill yard west", new Vector3(-67, 0, 104)), ("Mill yard north", new Vector3(-62, 0, 117)),
                    ("Mill yard turn", new Vector3(-53, 0, 116)),
                ],
                Hitched = "Trolley hitched! Drive under the hopper to fill it",
                Loaded = "Full! Follow the arrow to the windmill, over the bridge",
            }),
            Hud = HaulMission.LoadingHud,
        };
    }

    /// <summary>The straight from <paramref name="from"/> to <paramref name="to"/> in lengths of about <paramref name="step"/> metres.</summary>
    private static IEnumerable<(Vector3, Vector3)> Lengths(Vector3 from, Vector3 to, float step)
    {
        int n = Math.Max(1, (int)MathF.Round(Vector3.Distance(from, to) / step));
        for (int i = 0; i < n; i++) yield return (Vector3.Lerp(from, to, i / (float)n), Vector3.Lerp(from, to, (i + 1) / (float)n));
    }

    public const string MillGateName = "MillGate";
    public const string YardHopperName = "YardHopper";

    /// <summary>Where the harvester waits in the yard: the spot the tractor's root stands on to take it, facing north,
    /// beside the farm road.</summary>
    public static Vector3 YardHarvester => new(7, 0, 8);

    /// <summary>Level 2's field: seven strips (two to a full-lock U-turn) by 30 m past the north end of the farm
    /// road, its first strip straight up the road.</summary>
    public static FieldLayout HarvestField2 => new(new Vector3(3 * StripBeacon.StripWidth, 0, 100.25f), 7, 24, StripBeacon.StripWidth, 1.25f);

    /// <summary>Level 9's big field: seven strips (two to a full-lock U-turn) by 40 m, east of the road, reached by
    /// the east track. Wide strips rather than many narrow ones: each turn at the headland costs a player far more
    /// than a strip.</summary>
    public static FieldLayout HarvestField9 => new(new Vector3(24.5f + 3 * StripBeacon.StripWidth, 0, 95), 7, 32, StripBeacon.StripWidth, 1.25f);

    /// <summary>Level 2: drive to the harvester waiting in the yard, attach it, and harvest the wheat field.</summary>
    private static LevelRecord YardHarvest(int number) => new()
    {
        Card = new LevelCard(number, "Attach the harvester and harvest"),
        Brief = new LevelBrief("HARVESTING",
            "Drive into the yellow bay behind the red harvester and press ATTACH. Then drive to the wheat field, press HARVEST and cut the whole field (100%).",
            "Follow the yellow arrow to the harvester"),
        // Clear of trees: the way on from the road's end to the field.
        Map = FarmMaps.HomeFarm(number, FarmMaps.ClearAround(HarvestField2, HarvestField.Headland), new Vector4(-6, 50, 6, 92)),
        // In line with the harvester's bay, so the first thing the player sees is the harvester straight ahead.
        Vehicles = [new VehicleStart(VehicleCatalogue.Tractor, new Vector3(7, 0, -4))],
        Mission = HarvestMission.Build(new HarvestPlan
        {
            Field = HarvestField2, AttachSpot = YardHarvester,
            Waypoints = [("Farm road", new Vector3(0, 0, 40))],
        }),
        Hud = HarvestMission.Hud,
    };

    /// <summary>Level 9: on foot to the tractor, attach the harvester in the yard, and harvest the big field.</summary>
    private static LevelRecord BigFieldHarvest(int number) => new()
    {
        Card = new LevelCard(number, "Harvest the big field"),
        Brief = new LevelBrief("BIG FIELD",
            "Walk to the tractor and get in. Drive into the yellow bay behind the harvester and press ATTACH, then press HARVEST in the big field and cut all of it (100%).",
            "Walk to the tractor and get in"),
        // Clear of trees: the way north from the east track to the field.
        Map = FarmMaps.HomeFarm(number, FarmMaps.ClearAround(HarvestField9, HarvestField.Headland), new Vector4(13, 26, 26, 82)),
        // In line with the harvester's bay, as in level 2: once aboard, the harvester is straight ahead.
        Vehicles = [new VehicleStart(VehicleCatalogue.Tractor, new Vector3(7, 0, -4))],
        OnFoot = true,
        Mission = HarvestMission.Build(new HarvestPlan
        {
            Field = HarvestField9, AttachSpot = YardHarvester,
            Waypoints = [("East track", new Vector3(19.25f, 0, 30))],
        }),
        Hud = HarvestMission.Hud,
    };

    /// <summary>A free-roam map: the tractor parked, the driver on foot beside it, fields of standing wheat for
    /// the look, and the guidance arrow pointing home.</summary>
    /// <param name="caption">Its button in the pause dialog's row of maps, and its banner's headline unless
    /// <paramref name="headline"/> says another.</param>
    /// <param name="details">What its banner says after the clock.</param>
    /// <param name="pieces">What stands on it besides the fields ("Field 1", "Field 2" and so on).</param>
    private static LevelRecord FreeRoam(int buildIndex, string sceneName, string caption, string details, FarmMap map, VehicleStart start,
        FieldLayout[] fields, MapPiece[] pieces, string? headline = null) => new()
    {
        BuildIndex = buildIndex,
        SceneName = sceneName,
        MapCaption = caption,
        Brief = RoamBrief(headline ?? caption, GameController.TimeLimitOf(buildIndex), details),
        Map = map,
        Pieces = [.. FieldPieces(fields), .. pieces],
        Vehicles = [start],
        OnFoot = true,
    };

    /// <summary>The village: the home farm's meadow with two small fields, and up the road a village with one
    /// signalled crossroads and its traffic.</summary>
    private static LevelRecord Meadow()
    {
        const int at = Scenes.BuildIndex.FreeRoamA;
        var a = new FieldLayout(new Vector3(30, 0, 70), 10, 8, 3.5f, 2.5f);
        var b = new FieldLayout(new Vector3(-35, 0, 100), 8, 10, 3.5f, 2.5f, 90);
        return FreeRoam(at, "Free Roam: Village", "VILLAGE", "Drive up the road to the village: wait at its red light and keep clear of the traffic.",
            FarmMaps.FarmAndVillage(at, FarmMaps.ClearAround(a, 6), FarmMaps.ClearAround(b, 6)), VillageStart,
            [a, b], [Town.Piece(FarmMaps.VillageOrigin, TownLayout.Village, traffic: 6)]);
    }

    /// <summary>The village map opens up the farm road, short of the cross street's turning circle, facing the
    /// village: its street runs on ahead to the crossroads and its lights, while the farm is behind the player. The
    /// traffic turns in the circle, well ahead, and never comes down the farm road.</summary>
    public static VehicleStart VillageStart => new(VehicleCatalogue.Tractor, new Vector3(7.5f, 0, 122));

    /// <summary>The hills open south-west of the yard, on the grass between the road and the biggest knoll, facing
    /// it, with the second southern knoll across the road behind: the first view is of hills, not the farmyard.</summary>
    public static VehicleStart HillsStart => new(VehicleCatalogue.Tractor, new Vector3(-22, 0, -27), -100);

    /// <summary>The free-drive field, east of the road that runs on to town.</summary>
    public static FieldLayout FreeDriveField => new(new Vector3(38, 0, 95), 12, 12, 3.5f, 2.5f);

    private static LevelRecord FreeDrive()
    {
        const int at = Scenes.BuildIndex.FreeDrive;
        return FreeRoam(at, "Free Drive", "TOWN", "Take the tractor round the farm, or up the road into town: mind the traffic and stop at red lights.",
            FarmMaps.FarmAndTown(at, FarmMaps.ClearAround(FreeDriveField, 6)), new VehicleStart(VehicleCatalogue.Tractor, Vector3.Zero),
            [FreeDriveField], [Town.Piece(FarmMaps.TownOrigin)], headline: FreeBrief.Headline);
    }

    /// <summary>Level 4: the loaded trolley is on the hitch in the yard; tow it up the road into town, across
    /// main street at the market junction's lights, and into the bay in the market yard.</summary>
    private static LevelRecord MarketRun(int number) => new()
    {
        Card = new LevelCard(number, "Deliver the grain to the market"),
        Brief = new LevelBrief("MARKET",
            "The loaded trolley is hitched. Tow it up the road into town, wait for green at the lights, cross main street and stop in the yellow bay at the market. Don't touch the traffic!",
            "Follow the yellow arrow to the market"),
        Map = FarmMaps.FarmAndTown(number),
        Pieces = [Town.Piece(FarmMaps.TownOrigin)],
        Vehicles = [new VehicleStart(VehicleCatalogue.Tractor, new Vector3(0, 0, 2))],
        Mission = MarketMission.Build("Trolley hitched! Follow the arrow into town, to the market"),
    };

    /// <summary>Hills: a bigger area with the yard in the middle, knolls to drive over, and a village at the end of the road.</summary>
    private static LevelRecord Hills()
    {
        const int at = Scenes.BuildIndex.FreeRoamB;
        var field = new FieldLayout(new Vector3(60, 0, 40), 12, 12, 3.5f, 2.5f, 90);
        return FreeRoam(at, "Free Roam: Hills", "HILLS", "Drive over the hills, or up the road to the village and its traffic.",
            FarmMaps.HillsAndVillage(at, FarmMaps.ClearAround(field, 6)), HillsStart,
            [field], [Knolls.Piece(FarmMaps.HillKnolls), Town.Piece(FarmMaps.HillVillageOrigin, TownLayout.Village, traffic: 6)]);
    }

    /// <summary>The river valley: the river road and its bridge, the farm by the water, and a village up a lane to the east.</summary>
    private static LevelRecord Riverside()
    {
        const int at = Scenes.BuildIndex.FreeRoamC;
        var field = new FieldLayout(new Vector3(50, 0, 40), 12, 10, 3.5f, 2.5f);
        return FreeRoam(at, "Free Roam: River", "VALLEY", "Follow the river road over the bridge, or take the lane to the village. Keep out of the water!",
            FarmMaps.RiverValley(SetPieceLevels.RiverValley, at, FarmMaps.ClearAround(field, 6)), new VehicleStart(VehicleCatalogue.Tractor, new Vector3(12, 0, -30)),
            [field], [Town.Piece(FarmMaps.ValleyVillageOrigin, TownLayout.Village, traffic: 6)]);
    }

    /// <summary>A free-roam map's banner. Its clock is long enough to mean no limit, and the banner says what the
    /// clock shows, so the two agree.</summary>
    private static LevelBrief RoamBrief(string headline, int seconds, string details) => FreeBrief with
    {
        Headline = headline,
        Details = "The clock starts at " + (seconds / 60).ToString(CultureInfo.InvariantCulture) + " minutes: no hurry. " + details,
    };

    private static MapPiece[] FieldPieces(params FieldLayout[] fields) =>
        fields.Select((f, i) => WheatField.Piece(f, "Field " + (i + 1).ToString(CultureInfo.InvariantCulture))).ToArray();
}
