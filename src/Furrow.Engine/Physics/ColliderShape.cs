using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Furrow.Engine.Physics;

/// <summary>
/// A primitive shape placed in its body's frame, remembering the collider it came from. Jitter's own
/// transformed shape answers rays through its generic support-map cast; this one hands rays to the primitive's
/// exact cast (boxes and spheres have closed-form ones), so thin field tiles and stop zones are hit reliably.
/// </summary>
internal sealed class ColliderShape : TransformedShape
{
    public ColliderShape(Collider owner, RigidBodyShape primitive, JVector translation, JMatrix rotation)
        : base(primitive, translation, rotation)
    {
        Owner = owner;
        IsTrigger = owner.IsTrigger;
    }

    public Collider Owner { get; }

    /// <summary>Copied from the collider when the shape is built, so the broad-phase filter reads a field.</summary>
    public bool IsTrigger { get; }

    public override bool LocalRayCast(in JVector origin, in JVector direction, out JVector normal, out float lambda)
    {
        var rot = Transformation;
        JVector o = JVector.TransposedTransform(origin - Translation, rot);
        JVector d = JVector.TransposedTransform(direction, rot);
        if (OriginalShape.LocalRayCast(o, d, out var n, out lambda))
        {
            // The primitives take an origin on their surface for one inside (distance 0, no normal), and the world
            // then skips the volume: a probe starting exactly on a tile's top would miss the tile it touches.
            if (lambda <= 0f && n.LengthSquared() < 1e-12f && OnSurface(o, d, out var face)) n = face;
            normal = JVector.Transform(n, rot);
            return true;
        }
        normal = JVector.Zero;
        return false;
    }

    private const float SurfaceTolerance = 1e-4f;

    /// <summary>Whether an origin the primitive calls inside lies on its surface, facing into it; if so, the face's
    /// normal. Backed off a hair against the ray, such an origin is outside and hits the surface at once.</summary>
    private bool OnSurface(in JVector origin, in JVector direction, out JVector normal)
    {
        normal = JVector.Zero;
        float len = direction.Length();
        if (!(len > 1e-12f)) return false;
        float back = SurfaceTolerance / len;
        JVector o = origin - direction * back;
        if (!OriginalShape.LocalRayCast(o, direction, out var n, out float lambda)) return false;
        if (lambda > back * 2f || n.LengthSquared() < 1e-12f || JVector.Dot(n, direction) >= 0f) return false;
        normal = n;
        return true;
    }
}
