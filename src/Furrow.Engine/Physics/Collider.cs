using System.Numerics;
using Furrow.Engine.Core;
using Jitter2.Collision.Shapes;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Furrow.Engine.Physics;

/// <summary>
/// A collision volume on a scene object. A collider belongs to the nearest enabled <see cref="RigidBody"/> on its
/// own object or up its parents, so several child colliders make one compound body; with no body above it, it is
/// static scenery. Its tag and name are those of its own scene object. A trigger collider reports overlaps
/// (enter, stay, leave) and is hit by ray casts but never pushes anything.
/// </summary>
public abstract class Collider : Component
{
    private bool _isTrigger;
    private Vector3 _center;
    private float _friction = 0.6f;

    // ---- run-time state kept by the physics world ----
    internal int _id;
    internal bool _registered;
    internal bool _needsBuild;
    internal RigidBody? _attached;        // the body whose Jitter body carries our shapes, if any
    internal JBody? _staticBody;          // our own static (or, for a character mover, kinematic) body
    internal ColliderShape? _shape;       // primitives: one shape; mesh colliders use their own list
    internal int _poseVersion;            // sum of transform versions up to the body (or the root)
    internal int _listIndex = -1;         // slot in the world's collider list
    internal int _worldStamp = -1;        // the transform's world stamp when a static collider last looked
    // the last trigger look: when, from where, and which run of the pair list it filled
    internal int _scanEpoch = -1;
    internal Jitter2.LinearMath.JVector _scanPosition;
    internal Jitter2.LinearMath.JQuaternion _scanOrientation;
    internal int _scanFirst, _scanCount;

    /// <summary>A trigger reports overlaps instead of colliding. Ray casts still hit it.</summary>
    public bool IsTrigger
    {
        get => _isTrigger;
        set { if (_isTrigger == value) return; _isTrigger = value; Invalidate(); }
    }

    /// <summary>Centre of the volume in the object's local space (scaled with the object).</summary>
    public Vector3 Center
    {
        get => _center;
        set { if (_center == value) return; _center = value; Invalidate(); }
    }

    /// <summary>Friction coefficient of the surface. A body uses the largest of its solid colliders'.</summary>
    public float Friction
    {
        get => _friction;
        set
        {
            if (!(value >= 0f)) throw new ArgumentOutOfRangeException(nameof(value), value, "friction must be 0 or more");
            if (_friction == value) return;
            _friction = value;
            Invalidate();
        }
    }

    /// <summary>The rigid body this collider moves with, or null for static scenery.</summary>
    public RigidBody? AttachedRigidBody => _registered ? _attached : null;

    public string Tag => SceneObject.Tag;
    public bool CompareTag(string tag) => SceneObject.CompareTag(tag);

    /// <summary>The world the collider registers with; overridden nowhere, kept for readability of callers.</summary>
    internal PhysicsWorld World => Runtime.Physics;

    protected internal override void OnEnable() => World.Register(this);
    protected internal override void OnDisable() => World.Unregister(this);

    /// <summary>Shape settings changed: rebuild at the next physics sync.</summary>
    protected void Invalidate()
    {
        if (_registered) World.Rebuild(this);
    }

    /// <summary>Volume of the primitive, used to place an automatic centre of mass.</summary>
    internal abstract float Volume(Vector3 scale);

    /// <summary>The primitive in the collider's own frame (centre at the origin), sized by the world scale, or null
    /// when the settings describe nothing (zero size).</summary>
    internal abstract RigidBodyShape? CreatePrimitive(Vector3 scale);

    /// <summary>Turn applied to the primitive inside the collider's frame (capsules lie along X or Z).</summary>
    internal virtual Quaternion PrimitiveRotation => Quaternion.Identity;

    /// <summary>Mesh colliders are scenery only: they never join a rigid body.</summary>
    internal virtual bool AlwaysStatic => false;
}
