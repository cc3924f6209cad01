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
