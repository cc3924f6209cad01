using System.Numerics;
using Furrow.Engine.Core;
using Furrow.Engine.Rendering;
using Furrow.Engine.Vehicles;
using Furrow.Game.Scenes.Builders;

namespace Furrow.Game.Scenes;

/// <summary>One wheel of a vehicle's rig: where its tyre touches the ground at rest (in the vehicle's frame),
/// its size, and what it does. Steering wheels are free; the others drive and hold the handbrake.</summary>
public sealed record WheelMount(string Name, Vector3 GroundPoint, float Radius, float Width, bool Steers, float Mass)
{
    public bool Driven { get; init; } = !Steers;
    public bool Handbrake { get; init; } = !Steers;
    /// <summary>Tread lugs round the tyre (for the model; 0 for a smooth road tyre).</summary>
    public int Lugs { get; init; } = Steers ? 10 : 16;
}

/// <summary>A headlight: a spot lamp at a point of the vehicle, tipped down by <paramref name="Pitch"/> degrees.</summary>
public sealed record LampMount(string Name, Vector3 Position, float Pitch = 9f);

/// <summary>The cab camera's seat: its point in the vehicle's frame, its downward tilt and its field of view.</summary>
public sealed record CabSeat(Vector3 Position, float Pitch = 9f, float FieldOfView = 72f);

/// <summary>What a vehicle's model hands back to the rig: the wheel visuals (in the order of the
/// vehicle's <see cref="VehicleSpec.Wheels"/>) that the wheel colliders turn, and the lamp glass that
/// lights up with the headlights.</summary>
public sealed class VehicleModel
{
    public required SceneObject Body { get; init; }
    public required Transform[] Wheels { get; init; }
    public required MeshRenderer[] LampGlass { get; init; }
}

/// <summary>Builds a vehicle's look under <paramref name="parent"/> (which faces +Z and stands on the
/// ground): the body, and one wheel visual per mount at rest. Visual only: no collider, no body.</summary>
public delegate VehicleModel VehicleModelBuilder(Runtime rt, FarmArt art, Transform parent, VehicleSpec entry);

/// <summary>
/// A kind of vehicle: its name and price in the shop, its physics tuning and rig (chassis box, wheels,
/// suspension travel), the model drawn over the rig, its hitch point, lamps, cab seat, and where the
/// follow camera and the guidance arrow sit. Levels, the showroom and the menu backdrop all build
/// vehicles from these.
/// </summary>
public sealed record VehicleSpec
{
    /// <summary>The scene object's name ("Tractor"); missions and scripts find the vehicle by it.</summary>
    public required string Name { get; init; }
    /// <summary>What the shop calls it.</summary>
    public required string Title { get; init; }
    /// <summary>The readout's caption while the driver walks up to it.</summary>
    public string WalkCaption { get; init; } = Furrow.Game.Level.MissionProgress.WalkCaption;
    /// <summary>Score it costs in the shop; 0 for the one every player owns.</summary>
    public int Price { get; init; }
    public required VehiclePreset Preset { get; init; }
    public required VehicleModelBuilder Model { get; init; }
    /// <summary>The body paint; null for the model's own.</summary>
    public Color? Paint { get; init; }
    public required IReadOnlyList<WheelMount> Wheels { get; init; }
    /// <summary>Suspension travel, metres; the hub rests <see cref="Sag"/> up it under the vehicle's weight.</summary>
    public float Travel { get; init; } = 0.35f;
    public float Sag { get; init; } = 0.12f;
    public required Vector3 ChassisCentre { get; init; }
    public required Vector3 ChassisSize { get; init; }
    /// <summary>The tag of the "Chassis" collider: "Truck" where zones and pickups count the vehicle by its body.</summary>
    public string ChassisTag { get; init; } = "Untagged";
    /// <summary>Where a trailer or implement hooks on, in the vehicle's frame.</summary>
    public required Vector3 Hitch { get; init; }
    public required IReadOnlyList<LampMount> Lamps { get; init; }
    public required CabSeat Cab { get; init; }
    /// <summary>The point the follow camera looks at, and how far behind and above it the camera rides.</summary>
    public required Vector3 CameraTarget { get; init; }
    public float FollowDistance { get; init; } = 10f;
    public float FollowHeight { get; init; } = 4.6f;
    /// <summary>Where the guidance arrow floats, over the roof.</summary>
    public required Vector3 Arrow { get; init; }
}

/// <summary>The physics figures of a traffic vehicle: mass, axle layout, tyre size, suspension travel and rates, the
/// one body box round the whole vehicle, drive torque, cruising speed and centre-of-mass height.</summary>
public sealed record TrafficRig(float Mass, float HalfTrack, float FrontAxle, float RearAxle, float Radius, float Travel,
    float Spring, float Damper, Vector3 BoxCentre, Vector3 BoxSize, float EnginePower, float SpeedLimit, float ComHeight);

/// <summary>Builds a traffic vehicle's model over its rig and returns the tail lamps its brake lights light.</summary>
public delegate MeshRenderer[] TrafficModelBuilder(Runtime rt, TrafficArt art, Transform root, Color paint, TrafficVehicleSpec entry);

/// <summary>
/// A computer-driven vehicle of the catalogue: no player controls, hitch, seat or price, only what the town's
/// traffic needs. Its paint is chosen when it is built.
/// </summary>
public sealed record TrafficVehicleSpec
{
    public required string Name { get; init; }
    public required TrafficKind Kind { get; init; }
    public required TrafficRig Rig { get; init; }
    public required IReadOnlyList<WheelMount> Wheels { get; init; }
    public required TrafficModelBuilder Model { get; init; }
    /// <summary>How far forward of the axles' middle the centre of mass sits.</summary>
    public float ComForward { get; init; }
    /// <summary>Height of the look-ahead ray over the root: inside the body, so the vehicle never sees itself.</summary>
    public float RayHeight { get; init; } = TrafficCarBuilder.RayHeight;
    /// <summary>How near a waypoint counts as reached.</summary>
    public float AreaForChangePath { get; init; } = 3.5f;
    /// <summary>Where the spinning drive and trailer axles sit (a truck's); none for a car.</summary>
    public IReadOnlyList<float> TrailerAxles { get; init; } = [];
}

/// <summary>Every vehicle of the game.</summary>
public static class VehicleCatalogue
{
    /// <summary>The green farm tractor every player starts with: big lugged rear wheels that drive, small
    /// front wheels that steer, an open-sided cab.</summary>
    public static VehicleSpec Tractor { get; } = new()
    {
        Name = "Tractor",
        Title = "FIELD MASTER",
        Price = 0,
        Preset = new VehiclePreset
        {
            Name = "Tractor", Mass = 4000f, CenterOfMassHeight = 0.75f, DriveForce = 11000f, TopSpeed = 8.4f, ReverseTopSpeed = 3.5f,
            BrakeForce = 32000f, HandbrakeForce = 30000f, MaxSteerAngle = 38f, EngineBraking = 7500f, RollingResistance = 0.035f, SuspensionFrequency = 1.6f, SuspensionDamping = 0.65f,
            ForwardFriction = 1.3f, SidewaysFriction = 1.3f, Drag = 0.05f, AngularDrag = 0.5f,
        },
        Model = TractorModel.Build,
        Wheels =
        [
            new("WheelFL", new Vector3(-0.82f, 0, TractorModel.FrontAxleZ), TractorModel.FrontRadius, 0.34f, Steers: true, Mass: 30f),
            new("WheelFR", new Vector3(0.82f, 0, TractorModel.FrontAxleZ), TractorModel.FrontRadius, 0.34f, Steers: true, Mass: 30f),
            new("WheelRL", new Vector3(-0.88f, 0, TractorModel.RearAxleZ), TractorModel.RearRadius, 0.5f, Steers: false, Mass: 80f),
            new("WheelRR", new Vector3(0.88f, 0, TractorModel.RearAxleZ), TractorModel.RearRadius, 0.5f, Steers: false, Mass: 80f),
        ],
        ChassisCentre = new Vector3(0, 1.2f, 0.15f),
        ChassisSize = new Vector3(1.6f, 0.9f, 3.7f),
        Hitch = new Vector3(0, 0.95f, -1.85f),
        Lamps = [new("HeadlightL", new Vector3(-0.34f, 1.42f, 2.12f)), new("HeadlightR", new Vector3(0.34f, 1.42f, 2.12f))],
        Cab = new CabSeat(new Vector3(0, 2.42f, -0.85f)),
        CameraTarget = new Vector3(0, 1.6f, 0.2f),
        Arrow = new Vector3(0, 4.1f, 0.1f),
    };

    /// <summary>The grain cart of the unloading set piece: a self-propelled hopper with a swinging unloading pipe,
    /// heavier than a tractor and a little quicker on the road.</summary>
    public static VehicleSpec GrainCart { get; } = new()
    {
        Name = "GrainCart",
        Title = "GRAIN CART",
        WalkCaption = "TO THE CART",
        Price = 0,
        Preset = new VehiclePreset
        {
            Name = "GrainCart", Mass = 5200f, CenterOfMassHeight = 0.8f, DriveForce = 15000f, TopSpeed = 10f, ReverseTopSpeed = 3.5f,
            BrakeForce = 42000f, HandbrakeForce = 38000f, MaxSteerAngle = 36f, EngineBraking = 12000f, RollingResistance = 0.035f, SuspensionFrequency = 1.6f, SuspensionDamping = 0.65f,
            ForwardFriction = 1.3f, SidewaysFriction = 1.3f, Drag = 0.05f, AngularDrag = 0.5f,
        },
        Model = GrainCartModel.Build,
        Wheels =
        [
            new("WheelFL", new Vector3(-1.05f, 0, GrainCartModel.FrontAxleZ), GrainCartModel.WheelRadius, 0.42f, Steers: true, Mass: 50f) { Lugs = 14 },
            new("WheelFR", new Vector3(1.05f, 0, GrainCartModel.FrontAxleZ), GrainCartModel.WheelRadius, 0.42f, Steers: true, Mass: 50f) { Lugs = 14 },
            new("WheelRL", new Vector3(-1.05f, 0, GrainCartModel.RearAxleZ), GrainCartModel.WheelRadius, 0.5f, Steers: false, Mass: 50f) { Lugs = 14 },
            new("WheelRR", new Vector3(1.05f, 0, GrainCartModel.RearAxleZ), GrainCartModel.WheelRadius, 0.5f, Steers: false, Mass: 50f) { Lugs = 14 },
        ],
        Travel = 0.3f,
        Sag = 0.1f,
        ChassisCentre = new Vector3(0, 1.75f, -0.1f),
        ChassisSize = new Vector3(2.4f, 2.1f, 6.2f),
        Hitch = new Vector3(0, 0.95f, -3.1f),
        Lamps = [new("HeadlightL", new Vector3(-0.8f, 1.45f, 3.1f), 8f), new("HeadlightR", new Vector3(0.8f, 1.45f, 3.1f), 8f)],
        Cab = new CabSeat(new Vector3(0, 2.55f, 2.0f), 8f),
        CameraTarget = new Vector3(0, 2.2f, 0),
        FollowDistance = 12f,
        FollowHeight = 5.5f,
        Arrow = new Vector3(0, 4.6f, 0.2f),
    };

    /// <summary>A farm pick-up truck: quick, all four wheels driven, on long soft springs that take a landing.</summary>
    public static VehicleSpec Pickup { get; } = new()
    {
        Name = "Pickup",
        Title = "PICK-UP",
        Price = 0,
        Preset = new VehiclePreset
        {
            Name = "StuntPickup", Mass = 1800f, CenterOfMassHeight = 0.55f, DriveForce = 9000f, TopSpeed = 24f, ReverseTopSpeed = 6f,
            BrakeForce = 19000f, HandbrakeForce = 14000f, MaxSteerAngle = 30f, EngineBraking = 8600f, RollingResistance = 0.018f, SuspensionFrequency = 1.5f, SuspensionDamping = 0.6f,
            ForwardFriction = 1.6f, SidewaysFriction = 1.5f, Drag = 0.02f, AngularDrag = 0.6f,
        },
        Model = PickupModel.Build,
        Wheels =
        [
            new("WheelFL", new Vector3(-PickupModel.TrackHalf, 0, PickupModel.FrontAxleZ), PickupModel.WheelRadius, 0.34f, Steers: true, Mass: 42f) { Driven = true, Lugs = 12 },
            new("WheelFR", new Vector3(PickupModel.TrackHalf, 0, PickupModel.FrontAxleZ), PickupModel.WheelRadius, 0.34f, Steers: true, Mass: 42f) { Driven = true, Lugs = 12 },
            new("WheelRL", new Vector3(-PickupModel.TrackHalf, 0, PickupModel.RearAxleZ), PickupModel.WheelRadius, 0.34f, Steers: false, Mass: 42f) { Lugs = 12 },
            new("WheelRR", new Vector3(PickupModel.TrackHalf, 0, PickupModel.RearAxleZ), PickupModel.WheelRadius, 0.34f, Steers: false, Mass: 42f) { Lugs = 12 },
        ],
        Travel = 0.36f,
        Sag = 0.1f,
        ChassisCentre = new Vector3(0, 1.2f, 0.05f),
        ChassisSize = new Vector3(1.85f, 1.1f, 4.9f),
        Hitch = new Vector3(0, 0.7f, -2.55f),
        Lamps = [new("HeadlightL", new Vector3(-0.68f, 1.15f, 2.55f), 8f), new("HeadlightR", new Vector3(0.68f, 1.15f, 2.55f), 8f)],
        Cab = new CabSeat(new Vector3(-0.35f, 1.85f, 0.35f), 8f),
        CameraTarget = new Vector3(0, 1.5f, 0.2f),
        FollowDistance = 10f,
        FollowHeight = 4.2f,
        Arrow = new Vector3(0, 3.3f, 0.2f),
    };

    /// <summary>The farm workers' bus: a long, heavy little coach, steady rather than quick, that turns tight for
    /// its length. Its body is tagged "Truck", so a drop zone knows it by its body alone.</summary>
    public static VehicleSpec Bus { get; } = new()
    {
        Name = "Bus",
        Title = "FARM BUS",
        Price = 0,
        Preset = new VehiclePreset
        {
            Name = "FarmBus", Mass = 6800f, CenterOfMassHeight = 0.85f, DriveForce = 19000f, TopSpeed = 13f, ReverseTopSpeed = 4f,
            BrakeForce = 52000f, HandbrakeForce = 42000f, MaxSteerAngle = 40f, EngineBraking = 19000f, RollingResistance = 0.02f, SuspensionFrequency = 1.5f, SuspensionDamping = 0.65f,
            ForwardFriction = 1.45f, SidewaysFriction = 1.45f, Drag = 0.05f, AngularDrag = 0.7f,
        },
        Model = BusModel.Build,
        Wheels =
        [
            new("WheelFL", new Vector3(-BusModel.TrackHalf, 0, BusModel.FrontAxleZ), BusModel.WheelRadius, 0.32f, Steers: true, Mass: 60f) { Lugs = 12 },
            new("WheelFR", new Vector3(BusModel.TrackHalf, 0, BusModel.FrontAxleZ), BusModel.WheelRadius, 0.32f, Steers: true, Mass: 60f) { Lugs = 12 },
            new("WheelRL", new Vector3(-BusModel.TrackHalf, 0, BusModel.RearAxleZ), BusModel.WheelRadius, 0.44f, Steers: false, Mass: 70f) { Lugs = 12 },
            new("WheelRR", new Vector3(BusModel.TrackHalf, 0, BusModel.RearAxleZ), BusModel.WheelRadius, 0.44f, Steers: false, Mass: 70f) { Lugs = 12 },
        ],
        Travel = 0.3f,
        Sag = 0.1f,
        ChassisCentre = new Vector3(0, 1.75f, 0),
        ChassisSize = new Vector3(BusModel.Width, 2.4f, BusModel.Nose - BusModel.Tail),
        ChassisTag = "Truck",
        Hitch = new Vector3(0, 0.6f, BusModel.Tail - 0.15f),
        Lamps = [new("HeadlightL", new Vector3(-0.82f, 0.98f, BusModel.Nose + 0.05f), 8f), new("HeadlightR", new Vector3(0.82f, 0.98f, BusModel.Nose + 0.05f), 8f)],
        // The driver's seat, front left, looking out through the windscreen.
        Cab = new CabSeat(new Vector3(-0.6f, 2.25f, BusModel.Nose - 0.75f), 7f),
        CameraTarget = new Vector3(0, 2.2f, 0.4f),
        FollowDistance = 14f,
        FollowHeight = 5.6f,
        Arrow = new Vector3(0, BusModel.Roof + 1.3f, 0.6f),
    };

    /// <summary>The first step up: the same frame in red, a little bigger, quicker on the road and stronger.</summary>
    public static VehicleSpec Ranger { get; } = Grown(Tractor, 1.07f, new TractorLook(1.07f, Trim: new Color(0.95f, 0.94f, 0.9f), Rim: new Color(0.93f, 0.92f, 0.88f))) with
    {
        Name = "Ranger",
        Title = "RED RANGER",
        Price = 3000,
        Paint = new Color(0.76f, 0.12f, 0.1f),
        Preset = new VehiclePreset
        {
            Name = "Ranger", Mass = 4300f, CenterOfMassHeight = 0.78f, DriveForce = 13500f, TopSpeed = 10.3f, ReverseTopSpeed = 3.8f,
            BrakeForce = 36000f, HandbrakeForce = 33000f, MaxSteerAngle = 37f, EngineBraking = 10000f, RollingResistance = 0.035f, SuspensionFrequency = 1.6f, SuspensionDamping = 0.65f,
            ForwardFriction = 1.4f, SidewaysFriction = 1.4f, Drag = 0.05f, AngularDrag = 0.5f,
        },
    };

    /// <summary>A bigger blue tractor with silver wheels: a good deal faster, with the pull for a full trolley uphill.</summary>
    public static VehicleSpec Hauler { get; } = Grown(Tractor, 1.14f, new TractorLook(1.14f, Trim: new Color(0.8f, 0.82f, 0.85f), Rim: new Color(0.82f, 0.84f, 0.86f))) with
    {
        Name = "Hauler",
        Title = "BLUE HAULER",
        Price = 5000,
        Paint = new Color(0.1f, 0.3f, 0.72f),
        Preset = new VehiclePreset
        {
            Name = "Hauler", Mass = 4800f, CenterOfMassHeight = 0.8f, DriveForce = 17000f, TopSpeed = 11.9f, ReverseTopSpeed = 4f,
            BrakeForce = 41000f, HandbrakeForce = 38000f, MaxSteerAngle = 36f, EngineBraking = 13500f, RollingResistance = 0.035f, SuspensionFrequency = 1.6f, SuspensionDamping = 0.65f,
            ForwardFriction = 1.52f, SidewaysFriction = 1.5f, Drag = 0.05f, AngularDrag = 0.5f,
        },
    };

    /// <summary>The big modern one: orange and black, closed cab, work lamps, twin stacks; the fastest, strongest and
    /// surest-footed of the shop's.</summary>
    public static VehicleSpec Titan { get; } = Grown(Tractor, 1.24f, new TractorLook(1.24f, Trim: new Color(0.12f, 0.12f, 0.13f), Rim: new Color(0.42f, 0.43f, 0.45f), Modern: true)) with
    {
        Name = "Titan",
        Title = "TITAN X7",
        Price = 7000,
        Paint = new Color(0.95f, 0.45f, 0.06f),
        Preset = new VehiclePreset
        {
            Name = "Titan", Mass = 5400f, CenterOfMassHeight = 0.82f, DriveForce = 22000f, TopSpeed = 13.6f, ReverseTopSpeed = 4.2f,
            BrakeForce = 47000f, HandbrakeForce = 43000f, MaxSteerAngle = 35f, EngineBraking = 16500f, RollingResistance = 0.035f, SuspensionFrequency = 1.65f, SuspensionDamping = 0.65f,
            ForwardFriction = 1.68f, SidewaysFriction = 1.62f, Drag = 0.05f, AngularDrag = 0.5f,
        },
    };

    /// <summary>The vehicles the shop sells, in its order, cheapest first: vehicle n of the shop and the levels.</summary>
    public static IReadOnlyList<VehicleSpec> Shop { get; } = [Tractor, Ranger, Hauler, Titan];

    /// <summary>Every vehicle a level or the shop can build.</summary>
    public static IReadOnlyList<VehicleSpec> All { get; } = [Tractor, Ranger, Hauler, Titan, GrainCart, Pickup, Bus];

    /// <summary>The small town runabout.</summary>
    public static TrafficVehicleSpec Hatchback { get; } = Traffic(TrafficKind.Hatchback,
        new(1000, 0.76f, 1.2f, -1.2f, 0.32f, 0.22f, 32000, 3600, new(0, 0.92f, 0), new(1.72f, 1.22f, 3.8f), 300, 8.5f, 0.42f), 0.24f, 18f);

    /// <summary>The family four-door with a boot.</summary>
    public static TrafficVehicleSpec Saloon { get; } = Traffic(TrafficKind.Saloon,
        new(1250, 0.8f, 1.4f, -1.4f, 0.34f, 0.22f, 38000, 4200, new(0, 0.9f, 0), new(1.82f, 1.16f, 4.6f), 380, 9f, 0.42f), 0.24f, 18f);

    /// <summary>The delivery van: tall, heavier and a little slower.</summary>
    public static TrafficVehicleSpec Van { get; } = Traffic(TrafficKind.Van,
        new(1900, 0.86f, 1.6f, -1.5f, 0.36f, 0.24f, 60000, 6400, new(0, 1.25f, 0.1f), new(1.96f, 1.9f, 5f), 560, 8f, 0.55f), 0.24f, 18f);

    /// <summary>The truck with its box trailer. One box covers cab and trailer, with the look-ahead ray inside it;
    /// the rig's four wheels carry it while the drive and trailer axles only spin.</summary>
    public static TrafficVehicleSpec Truck { get; } = Traffic(TrafficKind.Truck,
        new(6000, 1.05f, 4.2f, -3.5f, 0.5f, 0.26f, 150000, 15000, new(0, 1.95f, 0.4f), new(2.5f, 3.5f, 10.2f), 1900, 7f, 0.8f), 0.42f, 60f) with
    {
        Model = TrafficCarBuilder.TruckBody,
        ComForward = 0.6f,
        RayHeight = 1.6f,
        AreaForChangePath = 4.5f,
        TrailerAxles = [2.6f, -1.1f, -2.3f],
    };

    /// <summary>The town's traffic vehicles; none of them is sold or driven by the player.</summary>
    public static IReadOnlyList<TrafficVehicleSpec> TrafficVehicles { get; } = [Hatchback, Saloon, Van, Truck];

    /// <summary>The traffic vehicle of <paramref name="kind"/>.</summary>
    public static TrafficVehicleSpec TrafficOf(TrafficKind kind) =>
        TrafficVehicles.FirstOrDefault(v => v.Kind == kind) ?? throw new ArgumentOutOfRangeException(nameof(kind), kind, "no traffic vehicle of that kind in the catalogue");

    private static TrafficVehicleSpec Traffic(TrafficKind kind, TrafficRig rig, float tyreWidth, float wheelMass) => new()
    {
        Name = kind.ToString(),
        Kind = kind,
        Rig = rig,
        Wheels =
        [
            new("WheelFL", new Vector3(-rig.HalfTrack, 0, rig.FrontAxle), rig.Radius, tyreWidth, Steers: true, Mass: wheelMass),
            new("WheelFR", new Vector3(rig.HalfTrack, 0, rig.FrontAxle), rig.Radius, tyreWidth, Steers: true, Mass: wheelMass),
            new("WheelRL", new Vector3(-rig.HalfTrack, 0, rig.RearAxle), rig.Radius, tyreWidth, Steers: false, Mass: wheelMass),
            new("WheelRR", new Vector3(rig.HalfTrack, 0, rig.RearAxle), rig.Radius, tyreWidth, Steers: false, Mass: wheelMass),
        ],
        Model = TrafficCarBuilder.CarBody,
    };

    /// <summary>
    /// <paramref name="entry"/> built <paramref name="scale"/> times bigger: wheels, chassis, lamps, cab seat, camera
    /// and arrow all grow with the model. The hitch stays at the drawbar height every implement is made for and
    /// only moves back with the tail.
    /// </summary>
    public static VehicleSpec Grown(VehicleSpec entry, float scale, TractorLook look) => entry with
    {
        Model = TractorModel.Styled(look),
        Wheels = entry.Wheels.Select(w => w with { GroundPoint = w.GroundPoint * scale, Radius = w.Radius * scale, Width = w.Width * scale }).ToArray(),
        ChassisCentre = entry.ChassisCentre * scale,
        ChassisSize = entry.ChassisSize * scale,
        Hitch = new Vector3(entry.Hitch.X, entry.Hitch.Y, entry.Hitch.Z * scale),
        Lamps = entry.Lamps.Select(l => l with { Position = l.Position * scale }).ToArray(),
        Cab = entry.Cab with { Position = entry.Cab.Position * scale },
        CameraTarget = entry.CameraTarget * scale,
        FollowDistance = entry.FollowDistance * scale,
        FollowHeight = entry.FollowHeight * scale,
        Arrow = entry.Arrow * scale,
    };

    /// <summary>Whether <paramref name="entry"/> is one of the shop's vehicles (a level's player tractor is then the one chosen in the shop).</summary>
    public static int ShopIndex(VehicleSpec entry)
    {
        for (int i = 0; i < Shop.Count; i++) if (ReferenceEquals(Shop[i], entry)) return i;
        return -1;
    }

    /// <summary>The vehicle called <paramref name="name"/>; an unknown name is a fault that names it.</summary>
    public static VehicleSpec ByName(string name) =>
        All.FirstOrDefault(v => v.Name == name) ?? throw new ArgumentException($"no vehicle named \"{name}\" in the catalogue", nameof(name));
}
