using Furrow.Engine.Vehicles;

namespace Furrow.Engine.Tests.Physics;

/// <summary>Vehicle tunings of the engine tests' own: the engine ships none, the game owns its vehicles.</summary>
internal static class TestPresets
{
    /// <summary>A heavy, slow, high vehicle with strong pull (about 30 km/h flat out), like a farm tractor.</summary>
    public static VehiclePreset Heavy { get; } = new()
    {
        Name = "HeavyTest", Mass = 4000f, CenterOfMassHeight = 0.75f, DriveForce = 11000f, TopSpeed = 8.4f, ReverseTopSpeed = 3.5f,
        BrakeForce = 32000f, HandbrakeForce = 30000f, MaxSteerAngle = 38f, EngineBraking = 7500f, RollingResistance = 0.035f, SuspensionFrequency = 1.6f, SuspensionDamping = 0.65f,
        ForwardFriction = 1.3f, SidewaysFriction = 1.3f, Drag = 0.05f, AngularDrag = 0.5f,
    };

    /// <summary>A town car for traffic. Traffic sets wheel torques itself; with this preset's drag a motor torque T
    /// on each of 4 wheels of radius r settles at about 4T / (r × Mass × Drag) m/s.</summary>
    public static VehiclePreset TownCar { get; } = new()
    {
        Name = "TownCarTest", Mass = 1200f, CenterOfMassHeight = 0.45f, DriveForce = 5000f, TopSpeed = 14f, ReverseTopSpeed = 4f,
        BrakeForce = 14000f, HandbrakeForce = 9000f, MaxSteerAngle = 30f, SuspensionFrequency = 1.9f, SuspensionDamping = 0.5f,
        ForwardFriction = 1.4f, SidewaysFriction = 1.4f, Drag = 0.25f, AngularDrag = 0.5f,
    };
}
