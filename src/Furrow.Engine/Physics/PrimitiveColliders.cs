using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Furrow.Engine.Physics;

/// <summary>A box of <see cref="Size"/> (full side lengths, local axes) around <see cref="Collider.Center"/>.</summary>
public sealed class BoxCollider : Collider
{
    private Vector3 _size = Vector3.One;

    public Vector3 Size
    {
        get => _size;
        set
        {
            if (!(value.X >= 0 && value.Y >= 0 && value.Z >= 0))
                throw new ArgumentOutOfRangeException(nameof(value), value, "box size must not be negative");
            if (_size == value) return;
            _size = value;
            Invalidate();
        }
    }

    internal override float Volume(Vector3 scale)
    {
        var s = _size * Vector3.Abs(scale);
        return s.X * s.Y * s.Z;
    }

    internal override RigidBodyShape? CreatePrimitive(Vector3 scale)
    {
        var s = _size * Vector3.Abs(scale);
        // Jitter cannot take a flat box; a sliver keeps a floor plate or a wall panel usable.
        const float min = 1e-3f;
        if (s.X <= 0 && s.Y <= 0 && s.Z <= 0) return null;
        return new BoxShape(MathF.Max(s.X, min), MathF.Max(s.Y, min), MathF.Max(s.Z, min));
    }
}

/// <summary>A sphere of <see cref="Radius"/> around <see cref="Collider.Center"/>, scaled by the largest axis scale.</summary>
public sealed class SphereCollider : Collider
{
    private float _radius = 0.5f;

    public float Radius
    {
        get => _radius;
        set
        {
            if (!(value >= 0)) throw new ArgumentOutOfRangeException(nameof(value), value, "radius must not be negative");
            if (_radius == value) return;
            _radius = value;
            Invalidate();
        }
    }

    internal static float MaxAxis(Vector3 scale)
    {
        var a = Vector3.Abs(scale);
        return MathF.Max(a.X, MathF.Max(a.Y, a.Z));
    }

    internal override float Volume(Vector3 scale)
    {
        float r = _radius * MaxAxis(scale);
        return 4f / 3f * MathF.PI * r * r * r;
    }

    internal override RigidBodyShape? CreatePrimitive(Vector3 scale)
    {
        float r = _radius * MaxAxis(scale);
        return r > 0 ? new SphereShape(r) : null;
    }
}

/// <summary>Which local axis a capsule runs along.</summary>
public enum CapsuleAxis { X = 0, Y = 1, Z = 2 }

/// <summary>A capsule of <see cref="Radius"/> and total <see cref="Height"/> (caps included) along
/// <see cref="Axis"/>, around <see cref="Collider.Center"/>.</summary>
public sealed class CapsuleCollider : Collider
{
    private float _radius = 0.5f;
    private float _height = 2f;
    private CapsuleAxis _axis = CapsuleAxis.Y;

    public float Radius
    {
        get => _radius;
        set
        {
            if (!(value >= 0)) throw new ArgumentOutOfRangeException(nameof(value), value, "radius must not be negative");
            if (_radius == value) return;
            _radius = value;
            Invalidate();
        }
    }

    public float Height
    {
        get => _height;
        set
        {
            if (!(value >= 0)) throw new ArgumentOutOfRangeException(nameof(value), value, "height must not be negative");
            if (_height == value) return;
            _height = value;
            Invalidate();
        }
    }

    public CapsuleAxis Axis
    {
        get => _axis;
        set { if (_axis == value) return; _axis = value; Invalidate(); }
    }

    /// <summary>Capsules are built along local Y; an X or Z capsule is turned onto that axis.</summary>
    internal override Quaternion PrimitiveRotation => _axis switch
    {
        CapsuleAxis.X => Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2f),
        CapsuleAxis.Z => Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f),
        _ => Quaternion.Identity,
    };

    private (float radius, float cylinder) Scaled(Vector3 scale)
    {
        var a = Vector3.Abs(scale);
        float along = _axis switch { CapsuleAxis.X => a.X, CapsuleAxis.Z => a.Z, _ => a.Y };
        float across = _axis switch { CapsuleAxis.X => MathF.Max(a.Y, a.Z), CapsuleAxis.Z => MathF.Max(a.X, a.Y), _ => MathF.Max(a.X, a.Z) };
        float r = _radius * across;
        float h = _height * along;
        return (r, MathF.Max(0f, h - 2f * r));
    }

    internal override float Volume(Vector3 scale)
    {
        var (r, c) = Scaled(scale);
        return MathF.PI * r * r * (c + 4f / 3f * r);
    }

    internal override RigidBodyShape? CreatePrimitive(Vector3 scale)
    {
        var (r, c) = Scaled(scale);
        if (r <= 0) return null;
        return c > 1e-4f ? new CapsuleShape(r, c) : new SphereShape(r);
    }
}
