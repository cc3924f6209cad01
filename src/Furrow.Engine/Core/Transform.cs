using System.Numerics;

namespace Furrow.Engine.Core;

/// <summary>
/// Position, rotation and scale of a scene object relative to its parent. World values are cached and
/// recomputed lazily: a change marks this transform and its descendants dirty, a read rebuilds what is needed.
/// </summary>
public sealed class Transform
{
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;
    private Transform? _parent;
    // made on the first child: most objects have none, and a frame walks many objects
    private List<Transform>? _children;
    private static readonly List<Transform> s_noChildren = new();
    private bool _dirty = true;
    // The world pose lives beside the transform (made once a scene is built, or on the first read for an
    // object made later), not in it: 80 bytes less per transform keeps a crowded scene's frame in cache.
    private WorldPose? _world;

    private sealed class WorldPose
    {
        public Matrix4x4 LocalToWorld;
        public Quaternion Rotation;
    }

    internal Transform(SceneObject owner) { SceneObject = owner; }

    public SceneObject SceneObject { get; }

    /// <summary>Bumped whenever game code changes the pose of this transform (not by physics write-backs).</summary>
    public int Version { get; private set; }

    public Transform? Parent => _parent;
    public int ChildCount => _children?.Count ?? 0;
    public Transform GetChild(int index) => ChildList[index];
    /// <summary>The children, for reading only.</summary>
    internal List<Transform> ChildList => _children ?? s_noChildren;

    public Transform Root
    {
        get { var t = this; while (t._parent != null) t = t._parent; return t; }
    }

    public Vector3 LocalPosition
    {
        get => _localPosition;
        set { _localPosition = value; Changed(); }
    }

    public Quaternion LocalRotation
    {
        get => _localRotation;
        set { _localRotation = Quaternion.Normalize(value); Changed(); }
    }

    public Vector3 LocalScale
    {
        get => _localScale;
        set { _localScale = value; Changed(); }
    }

    public Vector3 LocalEulerAngles
    {
        // The angles read back describe the same rotation but may be other numbers than were set:
        // (100, 0, 0) returns about (80, 180, 180), because ToEuler keeps X within 90 degrees
        // either side of zero.
        get => ToEuler(_localRotation);
        set => LocalRotation = Euler(value);
    }

    public Vector3 Position
    {
        get { Refresh(); return _world!.LocalToWorld.Translation; }
        set { _localPosition = _parent == null ? value : _parent.InverseTransformPoint(value); Changed(); }
    }

    public Quaternion Rotation
    {
        get { Refresh(); return _world!.Rotation; }
        set
        {
            _localRotation = _parent == null
                ? Quaternion.Normalize(value)
                : Quaternion.Normalize(Quaternion.Inverse(_parent.Rotation) * value);
            Changed();
        }
    }

    public Vector3 EulerAngles
    {
        get => ToEuler(Rotation);
        set => Rotation = Euler(value);
    }

    public Matrix4x4 LocalToWorld { get { Refresh(); return _world!.LocalToWorld; } }

    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);
    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);
    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);

    /// <summary>Lossy world scale (product of local scales), enough for uniformly scaled hierarchies.</summary>
    public Vector3 LossyScale
    {
        get { var s = _localScale; for (var p = _parent; p != null; p = p._parent) s *= p._localScale; return s; }
    }

    public void SetLocalPose(Vector3 position, Quaternion rotation)
    {
        _localPosition = position;
        _localRotation = Quaternion.Normalize(rotation);
        Changed();
    }

    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        if (_parent == null) { SetLocalPose(position, rotation); return; }
        _localPosition = _parent.InverseTransformPoint(position);
        _localRotation = Quaternion.Normalize(Quaternion.Inverse(_parent.Rotation) * rotation);
        Changed();
    }

    /// <summary>Physics writes its simulated pose back through here, so it is not mistaken for a teleport.</summary>
    public void SetWorldPoseFromPhysics(Vector3 position, Quaternion rotation)
    {
        // Putting the old Version back hides the move from code that compares versions, yet the
        // subtree has still been marked dirty, so world reads see the new pose.
        int v = Version;
        SetPositionAndRotation(position, rotation);
        Version = v;
    }

    public void SetParent(Transform? parent, bool keepWorldPose = true)
    {
        if (parent == _parent) return;
        for (var p = parent; p != null; p = p._parent)
            if (p == this) throw new InvalidOperationException($"'{SceneObject.Name}' cannot be parented under its own descendant");
        Vector3 worldPos = default; Quaternion worldRot = default;
        if (keepWorldPose) { worldPos = Position; worldRot = Rotation; }
        _parent?._children?.Remove(this);
        _parent = parent;
        if (parent != null) (parent._children ??= new List<Transform>()).Add(this);
        if (keepWorldPose)
        {
            _localPosition = parent == null ? worldPos : parent.InverseTransformPoint(worldPos);
            _localRotation = parent == null ? worldRot : Quaternion.Normalize(Quaternion.Inverse(parent.Rotation) * worldRot);
        }
        Changed();
        SceneObject.OnParentChanged();
    }

    public Transform? Find(string childName)
    {
        foreach (var c in ChildList) if (c.SceneObject.Name == childName) return c;
        return null;
    }

    /// <summary>Depth-first search of the whole subtree (not this transform itself).</summary>
    public Transform? FindDeep(string name)
    {
        foreach (var c in ChildList)
        {
            if (c.SceneObject.Name == name) return c;
            var d = c.FindDeep(name);
            if (d != null) return d;
        }
        return null;
    }

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, LocalToWorld);
    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, Rotation);
    public Vector3 InverseTransformDirection(Vector3 world) => Vector3.Transform(world, Quaternion.Inverse(Rotation));

    public Vector3 InverseTransformPoint(Vector3 world)
    {
        Matrix4x4.Invert(LocalToWorld, out var inv);
        return Vector3.Transform(world, inv);
    }

    /// <summary>Turns the forward axis towards <paramref name="point"/>; a zero direction keeps the rotation.</summary>
    public void LookAt(Vector3 point, Vector3 up)
    {
        var r = LookRotation(point - Position, up);
        if (r.HasValue) Rotation = r.Value;
    }

    public void LookAt(Vector3 point) => LookAt(point, Vector3.UnitY);
    public void LookAt(Transform target) => LookAt(target.Position, Vector3.UnitY);

    /// <summary>Rotates by Euler degrees about this transform's own axes.</summary>
    public void Rotate(Vector3 eulerDegrees) => LocalRotation = _localRotation * Euler(eulerDegrees);

    /// <summary>Rotates by <paramref name="degrees"/> about <paramref name="axis"/> given in own axes.</summary>
    public void Rotate(Vector3 axis, float degrees) =>
        LocalRotation = _localRotation * Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), degrees * MathF.PI / 180f);

    // Setters run for every moving object every frame: the common case (already dirty, nothing below) is
    // a test and an increment, small enough to inline; the walk down the children stays out of line.
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    private void Changed()
    {
        Version++;
        if (!_dirty) MarkDirty();
    }

    /// <summary>Bumped each time the world pose goes stale (a change here or above, after it was last read), so
    /// a watcher that reads the pose whenever the stamp moves sees every change without walking the parents.</summary>
    internal int WorldStamp { get; private set; }

    private void MarkDirty()
    {
        if (_dirty) return;
        _dirty = true;
        WorldStamp++;
        if (_children == null) return;
        foreach (var c in _children) c.MarkDirty();
    }

    internal void PrepareWorldPose() => _world ??= new WorldPose();

    private void Refresh()
    {
        if (!_dirty) return;
        var world = _world ??= new WorldPose();
        var local = Matrix4x4.CreateScale(_localScale) * Matrix4x4.CreateFromQuaternion(_localRotation) * Matrix4x4.CreateTranslation(_localPosition);
        if (_parent == null)
        {
            world.LocalToWorld = local;
            world.Rotation = _localRotation;
        }
        else
        {
            world.LocalToWorld = local * _parent.LocalToWorld;
            world.Rotation = Quaternion.Normalize(_parent.Rotation * _localRotation);
        }
        _dirty = false;
    }

    // ---- rotation helpers (degrees; Z, then X, then Y) ----

    private const float Deg = 180f / MathF.PI;
    private const float Rad = MathF.PI / 180f;

    public static Quaternion Euler(Vector3 degrees) =>
        Quaternion.CreateFromYawPitchRoll(degrees.Y * Rad, degrees.X * Rad, degrees.Z * Rad);

    public static Quaternion Euler(float x, float y, float z) => Euler(new Vector3(x, y, z));

    /// <summary>Euler degrees in 0..360 of a rotation, the inverse of <see cref="Euler(Vector3)"/>.</summary>
    public static Vector3 ToEuler(Quaternion q)
    {
        float sinX = 2f * (q.W * q.X - q.Y * q.Z);
        float x, y, z;
        // From 0.99999 on, within about 0.26 degrees of straight up or down, Y and Z turn about
        // the same axis and cannot be told apart, so the other branch gives the whole turn to Y
        // and sets Z to 0.
        if (MathF.Abs(sinX) < 0.99999f)
        {
            x = MathF.Asin(sinX);
            y = MathF.Atan2(2f * (q.W * q.Y + q.X * q.Z), 1f - 2f * (q.X * q.X + q.Y * q.Y));
            z = MathF.Atan2(2f * (q.W * q.Z + q.X * q.Y), 1f - 2f * (q.X * q.X + q.Z * q.Z));
        }
        else
        {
            x = MathF.CopySign(MathF.PI / 2f, sinX);
            y = MathF.Atan2(-2f * (q.X * q.Z - q.W * q.Y), 1f - 2f * (q.Y * q.Y + q.Z * q.Z));
            z = 0f;
        }
        return new Vector3(Wrap(x * Deg), Wrap(y * Deg), Wrap(z * Deg));
    }

    private static float Wrap(float d)
    {
        // The remainder keeps its sign, so -90 stays -90 and then becomes 270. A tiny negative
        // such as -0.00001 would land on 360 after the addition; the last line turns it into 0,
        // keeping the result below 360.
        d %= 360f;
        if (d < 0) d += 360f;
        return d >= 359.9999f ? 0f : d;
    }

    /// <summary>The rotation whose forward axis is <paramref name="forward"/>; null for a zero direction.</summary>
    public static Quaternion? LookRotation(Vector3 forward, Vector3 up)
    {
        if (forward.LengthSquared() < 1e-12f) return null;
        var f = Vector3.Normalize(forward);
        // Up cross forward gives right in this axis layout: Y cross Z is X. The result has no
        // length when both are parallel, and normalising it would give NaN, hence the test that
        // follows.
        var r = Vector3.Cross(up, f);
        if (r.LengthSquared() < 1e-12f)
        {
            // Looking straight along the up axis: any right vector perpendicular to it will do.
            r = Vector3.Cross(MathF.Abs(f.X) < 0.9f ? Vector3.UnitX : Vector3.UnitZ, f);
        }
        r = Vector3.Normalize(r);
        var u = Vector3.Cross(f, r);
        var m = new Matrix4x4(
            r.X, r.Y, r.Z, 0,
            u.X, u.Y, u.Z, 0,
            f.X, f.Y, f.Z, 0,
            0, 0, 0, 1);
        return Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(m));
    }
}
