using System.Numerics;
using Furrow.Engine.Core;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Furrow.Engine.Physics;

/// <summary>
/// Puts its object (and the colliders on it and below it) under the physics simulation. A dynamic body is moved by
/// the simulation, which writes its pose back to the transform after every fixed step; a kinematic body stays where
/// game code puts it. Setting the transform from game code teleports the body (velocities are kept).
/// </summary>
public sealed class RigidBody : Component
{
    private float _mass = 1f;
    private bool _isKinematic;
    private bool _useGravity = true;
    private float _drag;
    private float _angularDrag = 0.05f;
    private bool _continuous;
    private Vector3 _velocity;
    private Vector3 _angularVelocity;

    // ---- run-time state kept by the physics world ----
    internal JBody? _body;
    internal bool _registered;
    internal bool _comExplicit;
    internal bool _massDirty;
    internal int _seenVersion;           // transform version the body pose last agreed with
    internal readonly List<Collider> _colliders = new();
    internal Vector3 _centerOfMass;
    internal Vector2 _appliedDrag = new(-1f, -1f);
    internal readonly List<WheelCollider> _wheels = new();
    internal readonly List<RigidBody> _ignore = new();   // bodies joined to this one by a joint: no contacts
    internal int _order;                  // registration order: a stable tie-break for pair bookkeeping
    internal bool _hasCollisionReceivers;

    /// <summary>Mass in kilograms (must be positive). Inertia follows the solid colliders' shapes.</summary>
    public float Mass
    {
        get => _mass;
        set
        {
            if (!(value > 0) || float.IsInfinity(value)) throw new ArgumentOutOfRangeException(nameof(value), value, "mass must be positive");
            if (_mass == value) return;
            _mass = value;
            _massDirty = true;
            if (_registered) World.MarkDirty();
        }
    }

    /// <summary>
    /// A kinematic body is not moved by forces, gravity or collisions. Switching on freezes the body where it stands
    /// (velocities zero); switching off hands it back to the simulation, at rest.
    /// </summary>
    public bool IsKinematic
    {
        get => _isKinematic;
        set
        {
            if (_isKinematic == value) return;
            _isKinematic = value;
            _velocity = _angularVelocity = Vector3.Zero;
            if (_body != null) World.ApplyMotionType(this);
        }
    }

    public bool UseGravity
    {
        get => _useGravity;
        set { _useGravity = value; if (_body != null) _body.AffectedByGravity = value; }
    }

    /// <summary>Linear drag: the fraction of velocity lost per second (0 = none).</summary>
    public float Drag
    {
        get => _drag;
        set
        {
            if (!(value >= 0)) throw new ArgumentOutOfRangeException(nameof(value), value, "drag must be 0 or more");
            _drag = value;
        }
    }

    /// <summary>Angular drag: the fraction of angular velocity lost per second.</summary>
    public float AngularDrag
    {
        get => _angularDrag;
        set
        {
            if (!(value >= 0)) throw new ArgumentOutOfRangeException(nameof(value), value, "angular drag must be 0 or more");
            _angularDrag = value;
        }
    }

    /// <summary>Sweep fast motion so the body does not tunnel through thin scenery.</summary>
    public bool ContinuousCollision
    {
        get => _continuous;
        set { _continuous = value; if (_body != null) _body.EnableCcd = value; }
    }

    /// <summary>
    /// Centre of mass in the object's local space. Until set it follows the solid colliders (volume-weighted).
    /// Setting the same value again does nothing, so a script may write it every frame.
    /// </summary>
    public Vector3 CenterOfMass
    {
        get { if (_registered) World.EnsureStructure(); return _centerOfMass; }
        set
        {
            if (!float.IsFinite(value.X) || !float.IsFinite(value.Y) || !float.IsFinite(value.Z))
                throw new ArgumentOutOfRangeException(nameof(value), value, "centre of mass must be finite");
            _comExplicit = true;
            if (_centerOfMass == value) return;
            var old = _centerOfMass;
            _centerOfMass = value;
            if (_body != null) World.ShiftCenterOfMass(this, old);
        }
    }

    /// <summary>Goes back to the centre of mass computed from the colliders.</summary>
    public void ResetCenterOfMass()
    {
        _comExplicit = false;
        _massDirty = true;
        if (_registered) World.MarkDirty();
    }

    /// <summary>Centre of mass in world space.</summary>
    public Vector3 WorldCenterOfMass => _body != null ? (Vector3)_body.Position : Transform.TransformPoint(_centerOfMass);

    /// <summary>Linear velocity in world units per second.</summary>
    public Vector3 Velocity
    {
        get => _body != null ? _body.Velocity : _velocity;
        set
        {
            _velocity = value;
            if (_body != null && !_isKinematic) { _body.Velocity = value; _body.SetActivationState(true); }
        }
    }

    /// <summary>Angular velocity in radians per second, world axes.</summary>
    public Vector3 AngularVelocity
    {
        get => _body != null ? _body.AngularVelocity : _angularVelocity;
        set
        {
            _angularVelocity = value;
            if (_body != null && !_isKinematic) { _body.AngularVelocity = value; _body.SetActivationState(true); }
        }
    }

    /// <summary>The velocity of a world point moving with the body.</summary>
    public Vector3 GetPointVelocity(Vector3 worldPoint)
    {
        if (_body == null) return _velocity;
        return (Vector3)_body.Velocity + Vector3.Cross(_body.AngularVelocity, worldPoint - (Vector3)_body.Position);
    }

    public bool IsSleeping => _body != null && !_body.IsActive;

    public void WakeUp() => _body?.SetActivationState(true);

    /// <summary>A change of velocity applied at once (newton seconds), through the centre of mass.</summary>
    public void AddImpulse(Vector3 impulse)
    {
        if (_body == null || _isKinematic) return;
        Jitter2.LinearMath.JVector j = impulse;
        _body.ApplyImpulse(j, true);
    }

    /// <summary>A change of velocity applied at once at a world point.</summary>
    public void AddImpulseAtPosition(Vector3 impulse, Vector3 worldPoint)
    {
        if (_body == null || _isKinematic) return;
        Jitter2.LinearMath.JVector j = impulse, p = worldPoint;
        _body.ApplyImpulse(j, p, true);
    }

    /// <summary>A force in newtons acting during the next fixed step.</summary>
    public void AddForce(Vector3 force) => AddImpulse(force * Time.FixedDeltaTime);

    internal PhysicsWorld World => Runtime.Physics;
    internal Vector3 PendingVelocity => _velocity;
    internal Vector3 PendingAngularVelocity => _angularVelocity;
    internal void RememberVelocities(Vector3 v, Vector3 w) { _velocity = v; _angularVelocity = w; }
    internal void SetCenterOfMassAuto(Vector3 com) => _centerOfMass = com;

    protected internal override void OnEnable() => World.Register(this);
    protected internal override void OnDisable() => World.Unregister(this);
}
