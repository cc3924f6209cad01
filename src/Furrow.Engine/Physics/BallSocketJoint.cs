using System.Numerics;
using Furrow.Engine.Core;
using Jitter2;
using Jitter2.Dynamics.Constraints;

namespace Furrow.Engine.Physics;

/// <summary>A swing limit of a joint, read and written as a whole.</summary>
public struct JointLimit
{
    /// <summary>Limit angle in degrees; its size is what counts (60 and −60 both allow 60 degrees of swing).</summary>
    public float Angle;
    /// <summary>Kept for scenes; the limit does not bounce.</summary>
    public float Bounciness;
    /// <summary>Kept for scenes; not used by the solver.</summary>
    public float ContactDistance;
}

/// <summary>
/// Pins the body this component sits on (the first body: the nearest <see cref="RigidBody"/> on this object or up
/// its parents) to <see cref="ConnectedBody"/> at <see cref="Anchor"/>, given in the first body's local space. Both
/// bodies keep the anchor where it is when the joint forms, so nothing jumps. Swing is limited around the bodies'
/// forward axes: <see cref="SwingLimit1"/> sideways (yaw, as in towing round a corner) and
/// <see cref="SwingLimit2"/> up and down; twist is free. The two bodies do not collide with each other unless
/// <see cref="EnableCollision"/> is set. The joint forms at the next physics step after it is enabled, so it may be
/// added and set up at run time.
/// </summary>
public sealed class BallSocketJoint : Component
{
    private RigidBody? _connected;
    private Vector3 _anchor;
    private JointLimit _swing1 = new() { Angle = 45f };
    private JointLimit _swing2 = new() { Angle = 45f };
    private bool _enableCollision;

    internal bool _registered;
    internal bool _dirty;
    internal BallSocket? _constraint;
    internal EllipticalConeLimit? _cone;
    internal RigidBody? _first, _second;

    public RigidBody? ConnectedBody
    {
        get => _connected;
        set { if (_connected == value) return; _connected = value; Runtime.Physics.JointChanged(this); }
    }

    /// <summary>The pivot in the first body's local space.</summary>
    public Vector3 Anchor
    {
        get => _anchor;
        set { if (_anchor == value) return; _anchor = value; Runtime.Physics.JointChanged(this); }
    }

    public JointLimit SwingLimit1
    {
        get => _swing1;
        set { _swing1 = value; ApplyLimits(); }
    }

    public JointLimit SwingLimit2
    {
        get => _swing2;
        set { _swing2 = value; ApplyLimits(); }
    }

    public bool EnableCollision
    {
        get => _enableCollision;
        set { if (_enableCollision == value) return; _enableCollision = value; Runtime.Physics.JointChanged(this); }
    }

    /// <summary>Whether the joint currently holds two bodies (or a body and the world) together.</summary>
    public bool IsFormed => _constraint != null;

    /// <summary>The anchor in world space as the first body carries it.</summary>
    public Vector3 WorldAnchor => _first != null ? _first.Transform.TransformPoint(_anchor) : Transform.TransformPoint(_anchor);

    /// <summary>The anchor in world space as the connected body carries it (equal to <see cref="WorldAnchor"/>
    /// while the joint holds).</summary>
    public Vector3 ConnectedWorldAnchor => _constraint != null ? (Vector3)_constraint.Anchor2 : WorldAnchor;

    /// <summary>Current swing, degrees: sideways (as <see cref="SwingLimit1"/>) and up-down (as
    /// <see cref="SwingLimit2"/>); zero when the joint is not formed.</summary>
    public Vector2 Swing
    {
        get
        {
            if (_cone is not { IsValid: true }) return Vector2.Zero;
            _cone.GetSwing(out var a, out var b);
            return new Vector2(a.Degree, b.Degree);
        }
    }

    private static AngularLimit Range(JointLimit l)
    {
        float a = Math.Clamp(MathF.Abs(l.Angle), 1f, 179f);
        return AngularLimit.FromDegree(0f, a);
    }

    private void ApplyLimits()
    {
        if (_cone is { IsValid: true }) _cone.SetLimits(Range(_swing1), Range(_swing2));
    }

    internal void Create(World world, RigidBody first, RigidBody? second)
    {
        _first = first;
        _second = second;
        var b1 = first._body!;
        var b2 = second?._body ?? world.NullBody;
        var anchor = first.Transform.TransformPoint(_anchor);
        _constraint = world.CreateConstraint<BallSocket>(b1, b2);
        _constraint.Initialize(anchor);
        // Jitter's softness is absolute, tuned for bodies of about a kilogram; scale it by the bodies' inverse
        // mass and inertia, or a 4 t tractor and its trolley see the joint as a soft spring.
        float invMass = InverseMass(b1) + InverseMass(b2);
        _constraint.Softness = Constraint.DefaultLinearSoftness * 0.5f * invMass;
        if (second != null)
        {
            // The swing is the angle between the two bodies' backward axes: zero when the trailer runs straight behind.
            var back1 = -first.Transform.Forward;
            var back2 = -second.Transform.Forward;
            var side = first.Transform.Right;
            _cone = world.CreateConstraint<EllipticalConeLimit>(b1, b2);
            _cone.Initialize(back1, back2, side, Range(_swing1), Range(_swing2));
            float invInertia = InverseInertia(b1) + InverseInertia(b2);
            _cone.Softness = Constraint.DefaultAngularLimitSoftness * invInertia / 12f;
        }
    }

    private static float InverseMass(Jitter2.Dynamics.RigidBody b) =>
        b.MotionType == Jitter2.Dynamics.MotionType.Dynamic ? 1f / b.Mass : 0f;

    /// <summary>Mean inverse inertia of a body (a unit cube's is 6).</summary>
    private static float InverseInertia(Jitter2.Dynamics.RigidBody b)
    {
        if (b.MotionType != Jitter2.Dynamics.MotionType.Dynamic) return 0f;
        var i = b.InverseInertia;
        return (i.M11 + i.M22 + i.M33) / 3f;
    }

    internal void Destroy(World? world)
    {
        if (world != null)
        {
            if (_cone is { IsValid: true }) world.Remove(_cone);
            if (_constraint is { IsValid: true }) world.Remove(_constraint);
        }
        _cone = null;
        _constraint = null;
        _first = _second = null;
    }

    protected internal override void OnEnable() => Runtime.Physics.Register(this);
    protected internal override void OnDisable() => Runtime.Physics.Unregister(this);
}
