using System.Numerics;
using Furrow.Engine.Core;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Furrow.Engine.Physics;

/// <summary>What a grounded wheel stands on.</summary>
public readonly struct WheelHit
{
    internal WheelHit(Vector3 point, Vector3 normal, Collider collider, float force, float forwardSlip, float sidewaysSlip)
    {
        Point = point; Normal = normal; Collider = collider; Force = force; ForwardSlip = forwardSlip; SidewaysSlip = sidewaysSlip;
    }

    public Vector3 Point { get; }
    public Vector3 Normal { get; }
    public Collider Collider { get; }
    /// <summary>Suspension force pressing the wheel on the ground, newtons.</summary>
    public float Force { get; }
    /// <summary>Speed of the tyre's contact patch along the wheel's heading, metres per second.</summary>
    public float ForwardSlip { get; }
    /// <summary>Sideways speed of the contact patch, metres per second.</summary>
    public float SidewaysSlip { get; }
}

/// <summary>
/// A ray-cast wheel of the nearest <see cref="RigidBody"/> up its parents. The suspension hangs from the wheel
/// object's position (plus <see cref="Center"/>) down the object's own axis: the hub sits anywhere from there
/// (spring fully compressed) to <see cref="SuspensionDistance"/> below it (fully extended). At rest the spring is
/// compressed by about (weight carried by this wheel) / <see cref="Spring"/>, so place the wheel object
/// SuspensionDistance minus that compression above where the hub should rest.
/// Torques are newton metres; positive motor torque drives forwards. Works alone (set the torques yourself) or
/// under a vehicle controller, which reads <see cref="Steers"/>, <see cref="Driven"/> and <see cref="Handbrake"/>.
/// </summary>
public sealed class WheelCollider : Component
{
    private float _radius = 0.35f;
    private float _suspension = 0.3f;
    private float _spring = 35000f;
    private float _damper = 4500f;

    // ---- run-time state kept by the physics world ----
    internal bool _registered;
    internal bool _needsResolve;
    internal RigidBody? _rigidBody;
    internal Vector3 _mountLocal, _upLocal = Vector3.UnitY, _forwardLocal = Vector3.UnitZ;
    internal int _poseVersion;
    internal bool _grounded;
    internal float _castDistance;          // mount to ground along the suspension axis, at the cast
    internal Vector3 _hitPoint, _hitNormal;
    internal Collider? _hitCollider;
    internal JBody? _hitBody;              // the ground's body when it is dynamic, else null
    internal float _length;                // current suspension length (hub below the mount)
    internal float _load;
    internal float _omega, _spin;          // wheel spin, rad/s and rad
    internal float _forwardSlip, _sideSlip;
    // sub-step scratch
    internal bool _contact;
    internal Vector3 _c, _app, _fDir, _sDir;
    internal float _mF, _mS, _drive, _brakeCap, _maxF, _maxS, _accLong, _accLat, _accBrake;

    public float Radius
    {
        get => _radius;
        set { if (!(value > 0)) throw new ArgumentOutOfRangeException(nameof(value), value, "wheel radius must be positive"); _radius = value; }
    }

    /// <summary>Travel of the suspension, metres.</summary>
    public float SuspensionDistance
    {
        get => _suspension;
        set { if (!(value >= 0)) throw new ArgumentOutOfRangeException(nameof(value), value, "suspension distance must be 0 or more"); _suspension = value; }
    }

    /// <summary>Spring rate, newtons per metre of compression.</summary>
    public float Spring
    {
        get => _spring;
        set { if (!(value >= 0)) throw new ArgumentOutOfRangeException(nameof(value), value, "spring must be 0 or more"); _spring = value; }
    }

    /// <summary>Damper rate, newtons per metre per second of compression speed.</summary>
    public float Damper
    {
        get => _damper;
        set { if (!(value >= 0)) throw new ArgumentOutOfRangeException(nameof(value), value, "damper must be 0 or more"); _damper = value; }
    }

    /// <summary>Offset of the suspension's top from the object's origin, local space.</summary>
    public Vector3 Center { get; set; }

    public float MotorTorque { get; set; }

    /// <summary>Brake torque, newton metres (never drives the wheel backwards).</summary>
    public float BrakeTorque { get; set; }

    /// <summary>Steering angle in degrees about the suspension axis; positive turns right.</summary>
    public float SteerAngle { get; set; }

    /// <summary>Longitudinal grip: friction coefficient for driving and braking.</summary>
    public float ForwardFriction { get; set; } = 1.5f;

    /// <summary>Lateral grip: friction coefficient against sliding sideways.</summary>
    public float SidewaysFriction { get; set; } = 1.4f;

    /// <summary>Share (0..1) of the sideways slide the tyre removes per sub-step while it grips.</summary>
    public float SidewaysStiffness { get; set; } = 1f;

    /// <summary>Rolling resistance coefficient (force = coefficient × load).</summary>
    public float RollingResistance { get; set; } = 0.015f;

    /// <summary>Mass of the wheel, kilograms: sets how fast it spins up in the air.</summary>
    public float Mass { get; set; } = 20f;

    /// <summary>
    /// Probe the ground with a thin ray instead of the default small swept sphere. A ray costs a fraction of a
    /// sweep but can slip through a seam or past an edge the sphere would catch, so it suits wheels that only ever
    /// run on made ground, such as cars on their road loops; player vehicles keep the sweep.
    /// </summary>
    public bool RayProbe { get; set; }

    /// <summary>Vehicle controller role: turned by the steer input.</summary>
    public bool Steers { get; set; }
    /// <summary>Vehicle controller role: driven by the throttle.</summary>
    public bool Driven { get; set; }
    /// <summary>Vehicle controller role: locked by the handbrake.</summary>
    public bool Handbrake { get; set; }

    /// <summary>A wheel model that copies <see cref="GetWorldPose"/> every frame (optional).</summary>
    public Transform? Visual { get; set; }

    /// <summary>Wheel speed, revolutions per minute (positive rolling forwards).</summary>
    public float Rpm => _omega * 60f / (2f * MathF.PI);

    public bool IsGrounded => _grounded;

    /// <summary>Distance of the hub below the suspension top.</summary>
    public float SuspensionLength => _grounded ? _length : _suspension;

    public RigidBody? AttachedRigidBody => _rigidBody;

    public bool TryGetGroundHit(out WheelHit hit)
    {
        if (!_grounded || _hitCollider == null) { hit = default; return false; }
        hit = new WheelHit(_hitPoint, _hitNormal, _hitCollider, _load, _forwardSlip, _sideSlip);
        return true;
    }

    /// <summary>Where the wheel is: hub centre, and the suspension's rotation turned by steering and spin.</summary>
    public void GetWorldPose(out Vector3 position, out Quaternion rotation)
    {
        var t = Transform;
        var up = t.Up;
        position = t.TransformPoint(Center) - up * SuspensionLength;
        var steer = Quaternion.CreateFromAxisAngle(Vector3.UnitY, SteerAngle * (MathF.PI / 180f));
        var spin = Quaternion.CreateFromAxisAngle(Vector3.UnitX, _spin);
        rotation = Quaternion.Normalize(t.Rotation * steer * spin);
    }

    /// <summary>Records the suspension's mount and axes in the owning body's frame.</summary>
    internal void CaptureMount()
    {
        var ot = _rigidBody!.Transform;
        var inv = Quaternion.Conjugate(ot.Rotation);
        var t = Transform;
        _mountLocal = Vector3.Transform(t.TransformPoint(Center) - ot.Position, inv);
        _upLocal = Vector3.Normalize(Vector3.Transform(t.Up, inv));
        _forwardLocal = Vector3.Normalize(Vector3.Transform(t.Forward, inv));
        _poseVersion = PhysicsWorld.ChainVersion(t, ot);
    }

    protected internal override void OnEnable() => Runtime.Physics.Register(this);
    protected internal override void OnDisable() { Runtime.Physics.Unregister(this); _grounded = false; }

    protected internal override void LateUpdate()
    {
        if (Visual == null) return;
        GetWorldPose(out var p, out var r);
        Visual.SetPositionAndRotation(p, r);
    }
}
