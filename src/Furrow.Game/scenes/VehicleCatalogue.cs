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
public delegate VehicleModel VehicleModelBuilder(Runtime rt, FarmArt art, Transform parent, VehicleSpec spec);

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
        Preset = VehiclePreset.Tractor,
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

    /// <summary>The vehicles the shop sells, in its order, cheapest first.</summary>
    public static IReadOnlyList<VehicleSpec> Shop { get; } = [Tractor];

    /// <summary>Every vehicle a level or the shop can build.</summary>
    public static IReadOnlyList<VehicleSpec> All { get; } = [Tractor];

    /// <summary>The vehicle called <paramref name="name"/>; an unknown name is a fault that names it.</summary>
    public static VehicleSpec ByName(string name) =>
        All.FirstOrDefault(v => v.Name == name) ?? throw new ArgumentException($"no vehicle named \"{name}\" in the catalogue", nameof(name));
}
