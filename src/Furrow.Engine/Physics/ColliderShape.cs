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
            normal = JVector.Transform(n, rot);
            return true;
        }
        normal = JVector.Zero;
        return false;
    }
}
