using System.Numerics;
using Furrow.Engine.Physics;

namespace Furrow.Engine.Vehicles;

/// <summary>
/// Tuning for a kind of vehicle: mass and balance, engine, brakes, steering, suspension and grip. Forces are totals
/// for the vehicle; the controller shares them out over its wheels and turns them into torques by each wheel's
/// radius, so a preset fits any wheel size.
/// </summary>
public sealed class VehiclePreset
{
    public string Name { get; init; } = "Custom";
    /// <summary>Kilograms.</summary>
    public float Mass { get; init; } = 1500f;
    /// <summary>Height of the centre of mass above the ground under the wheels, metres; it sits over the middle of
    /// the wheelbase.</summary>
    public float CenterOfMassHeight { get; init; } = 0.5f;
    /// <summary>Total tractive force at full throttle, newtons.</summary>
    public float DriveForce { get; init; } = 6000f;
    /// <summary>Forward speed at which the engine stops pulling, metres per second.</summary>
    public float TopSpeed { get; init; } = 20f;
    /// <summary>Backward top speed, metres per second.</summary>
    public float ReverseTopSpeed { get; init; } = 5f;
    /// <summary>Total braking force at full brake, newtons.</summary>
    public float BrakeForce { get; init; } = 15000f;
    /// <summary>Total force of the handbrake over the wheels that have it, newtons.</summary>
    public float HandbrakeForce { get; init; } = 12000f;
    public float MaxSteerAngle { get; init; } = 30f;
    /// <summary>Total force with which the engine holds the driven wheels back while the accelerator is up,
    /// newtons: what makes a vehicle let go of the pedal slow down and stop within a few seconds instead of rolling
    /// on like a cart. It never pushes backwards, so a stopped vehicle stays put.</summary>
    public float EngineBraking { get; init; }
    /// <summary>Rolling resistance of every tyre, as a share of the load on it.</summary>
    public float RollingResistance { get; init; } = 0.015f;
    /// <summary>Natural frequency of the body bouncing on its springs, hertz.</summary>
    public float SuspensionFrequency { get; init; } = 1.7f;
    /// <summary>Damping ratio of the suspension (1 = no overshoot).</summary>
    public float SuspensionDamping { get; init; } = 0.55f;
    public float ForwardFriction { get; init; } = 1.5f;
    public float SidewaysFriction { get; init; } = 1.4f;
    /// <summary>Linear drag of the body, per second.</summary>
    public float Drag { get; init; } = 0.02f;
    public float AngularDrag { get; init; } = 0.3f;

    /// <summary>A heavy farm tractor: strong pull, about 30 km/h flat out, high and sure-footed.</summary>
    public static VehiclePreset Tractor { get; } = new()
    {
        Name = "Tractor", Mass = 4000f, CenterOfMassHeight = 0.75f, DriveForce = 11000f, TopSpeed = 8.4f, ReverseTopSpeed = 3.5f,
        BrakeForce = 32000f, HandbrakeForce = 30000f, MaxSteerAngle = 38f, EngineBraking = 7500f, RollingResistance = 0.035f, SuspensionFrequency = 1.6f, SuspensionDamping = 0.65f,
        ForwardFriction = 1.3f, SidewaysFriction = 1.3f, Drag = 0.05f, AngularDrag = 0.5f,
    };

    /// <summary>A pickup truck: quick, about 90 km/h.</summary>
    public static VehiclePreset Pickup { get; } = new()
    {
        Name = "Pickup", Mass = 1900f, CenterOfMassHeight = 0.6f, DriveForce = 7600f, TopSpeed = 25f, ReverseTopSpeed = 6f,
        BrakeForce = 19000f, HandbrakeForce = 14000f, MaxSteerAngle = 32f, EngineBraking = 8600f, RollingResistance = 0.018f, SuspensionFrequency = 1.8f, SuspensionDamping = 0.5f,
        ForwardFriction = 1.5f, SidewaysFriction = 1.4f, Drag = 0.02f, AngularDrag = 0.3f,
    };

    /// <summary>A bus: heavy and soft, about 60 km/h.</summary>
    public static VehiclePreset Bus { get; } = new()
    {
        Name = "Bus", Mass = 9000f, CenterOfMassHeight = 0.9f, DriveForce = 20000f, TopSpeed = 16.7f, ReverseTopSpeed = 4f,
        BrakeForce = 70000f, HandbrakeForce = 60000f, MaxSteerAngle = 36f, EngineBraking = 27000f, RollingResistance = 0.02f, SuspensionFrequency = 1.4f, SuspensionDamping = 0.6f,
        ForwardFriction = 1.2f, SidewaysFriction = 1.2f, Drag = 0.03f, AngularDrag = 0.5f,
    };

    /// <summary>A town car for traffic. Traffic sets wheel torques itself; with this preset's drag a motor torque T
    /// on each of 4 wheels of radius r settles at about 4T / (r × Mass × Drag) m/s.</summary>
    public static VehiclePreset TrafficCar { get; } = new()
    {
        Name = "TrafficCar", Mass = 1200f, CenterOfMassHeight = 0.45f, DriveForce = 5000f, TopSpeed = 14f, ReverseTopSpeed = 4f,
        BrakeForce = 14000f, HandbrakeForce = 9000f, MaxSteerAngle = 30f, SuspensionFrequency = 1.9f, SuspensionDamping = 0.5f,
        ForwardFriction = 1.4f, SidewaysFriction = 1.4f, Drag = 0.25f, AngularDrag = 0.5f,
    };

    /// <summary>
    /// Sets the body's mass, drag and centre of mass and each wheel's spring, damper and grip. Call it once the
    /// wheels are in place under the body (the centre of mass is placed from their positions).
    /// </summary>
    public void ApplyTo(RigidBody body, IReadOnlyList<WheelCollider> wheels)
    {
        body.Mass = Mass;
        body.Drag = Drag;
        body.AngularDrag = AngularDrag;
        int n = wheels.Count;
        if (n == 0) return;

        var bt = body.Transform;
        Vector3 sum = Vector3.Zero;
        float ground = float.MaxValue;
        foreach (var w in wheels)
        {
            var top = bt.InverseTransformPoint(w.Transform.TransformPoint(w.Center));
            var up = Vector3.Normalize(bt.InverseTransformDirection(w.Transform.Up));
            var bottom = top - up * (w.SuspensionDistance + w.Radius);
            sum += top;
            ground = MathF.Min(ground, bottom.Y);
        }
        var mid = sum / n;
        body.CenterOfMass = new Vector3(mid.X, ground + CenterOfMassHeight, mid.Z);

        float share = Mass / n;
        float omega = 2f * MathF.PI * SuspensionFrequency;
        foreach (var w in wheels)
        {
            w.Spring = share * omega * omega;
            w.Damper = 2f * SuspensionDamping * share * omega;
            w.ForwardFriction = ForwardFriction;
            w.SidewaysFriction = SidewaysFriction;
            w.RollingResistance = RollingResistance;
        }
    }
}
