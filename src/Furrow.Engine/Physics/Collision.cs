using System.Numerics;

namespace Furrow.Engine.Physics;

/// <summary>One point where two colliders touch, in world space.</summary>
public readonly struct ContactPoint
{
    internal ContactPoint(Vector3 point, Vector3 normal, float separation, Collider thisCollider, Collider otherCollider)
    {
        Point = point; Normal = normal; Separation = separation; ThisCollider = thisCollider; OtherCollider = otherCollider;
    }

    /// <summary>The contact point in world space.</summary>
    public Vector3 Point { get; }
    /// <summary>Unit normal pointing from the other collider towards this one.</summary>
    public Vector3 Normal { get; }
    /// <summary>Distance between the surfaces along the normal; negative while they overlap.</summary>
    public float Separation { get; }
    public Collider ThisCollider { get; }
    public Collider OtherCollider { get; }
}

/// <summary>
/// A contact between one of this body's colliders and another collider during the last fixed step, as handed to
/// <c>OnCollisionStay</c>. The physics world reuses these objects: read them inside the callback, do not keep them.
/// </summary>
public sealed class Collision
{
    private readonly ContactPoint[] _contacts = new ContactPoint[4];
    private int _count;

    internal Collision() { }

    /// <summary>The receiving side's collider.</summary>
    public Collider Collider { get; private set; } = null!;
    /// <summary>The collider touched.</summary>
    public Collider Other { get; private set; } = null!;
    /// <summary>The rigid body of the collider touched, or null for static scenery.</summary>
    public RigidBody? OtherBody => Other.AttachedRigidBody;
    /// <summary>Velocity of the other side relative to this one at the first contact point.</summary>
    public Vector3 RelativeVelocity { get; private set; }

    public int ContactCount => _count;
    public ReadOnlySpan<ContactPoint> Contacts => new(_contacts, 0, _count);
    public ContactPoint GetContact(int index) =>
        (uint)index < (uint)_count ? _contacts[index] : throw new ArgumentOutOfRangeException(nameof(index), index, $"collision has {_count} contacts");

    internal void Reset(Collider self, Collider other)
    {
        Collider = self; Other = other; _count = 0; RelativeVelocity = Vector3.Zero;
    }

    internal void Add(Vector3 point, Vector3 normal, float separation)
    {
        if (_count < _contacts.Length) _contacts[_count++] = new ContactPoint(point, normal, separation, Collider, Other);
    }

    internal void SetRelativeVelocity(Vector3 v) => RelativeVelocity = v;
}

/// <summary>The nearest collider a ray met.</summary>
public struct RaycastHit
{
    public Collider Collider { get; internal set; }
    /// <summary>Where the ray met the surface, in world space.</summary>
    public Vector3 Point { get; internal set; }
    /// <summary>Unit surface normal at the point, facing the ray's origin side.</summary>
    public Vector3 Normal { get; internal set; }
    /// <summary>Distance from the ray's origin to the point.</summary>
    public float Distance { get; internal set; }
    public readonly RigidBody? RigidBody => Collider?.AttachedRigidBody;
    public readonly Core.Transform? Transform => Collider?.Transform;
}
