using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Furrow.Engine.Physics;

public sealed partial class PhysicsWorld
{
    private bool _rayTriggers;
    private JBody? _rayIgnore;
    private DynamicTree.RayCastFilterPre? _rayPre;
    private DynamicTree.RayCastFilterPost? _rayPost;

    private readonly List<IDynamicTreeProxy> _boxHits = new();

    /// <summary>Proxies whose bounds touch <paramref name="box"/>; the list is reused by the next call.</summary>
    internal List<IDynamicTreeProxy> QueryBox(in JBoundingBox box)
    {
        _boxHits.Clear();
        var sink = new ProxySink(_boxHits);
        JitterWorld.DynamicTree.Query(ref sink, box);
        return _boxHits;
    }

    /// <summary>Whether <paramref name="point"/> lies inside a solid collider (triggers and meshes aside), as the
    /// world stands after the last fixed step; colliders of <paramref name="ignore"/> do not count.</summary>
    public bool IsInsideSolid(Vector3 point, RigidBody? ignore = null)
    {
        if (_world == null && !HasAnything) return false;
        EnsureStructure();
        var p = (JVector)point;
        var box = new JBoundingBox(p - new JVector(0.01f), p + new JVector(0.01f));
        var hits = QueryBox(box);
        for (int i = 0; i < hits.Count; i++)
        {
            if (hits[i] is not RigidBodyShape s || s is TriangleShape || s is ColliderShape { IsTrigger: true }) continue;
            if (OwnerCollider(s) is not { _registered: true }) continue;
            var body = s.RigidBody;
            if (ignore != null && body == ignore._body) continue;
            var orientation = JMatrix.CreateFromQuaternion(body.Orientation);
            var position = body.Position;
            if (NarrowPhase.PointTest(s, orientation, position, p)) { hits.Clear(); return true; }
        }
        hits.Clear();
        return false;
    }

    private bool RayPre(IDynamicTreeProxy proxy)
    {
        if (proxy is not RigidBodyShape s) return false;
        if (_rayIgnore != null && s.RigidBody == _rayIgnore) return false;
        if (!_rayTriggers && s is ColliderShape { IsTrigger: true }) return false;
        if (s is TriangleShape) return false; // meshes are cast separately, see MeshRaycast
        return OwnerCollider(proxy) is { _registered: true };
    }

    // A ray that starts inside a volume does not hit that volume; it goes on to the next one.
    private static bool RayPost(DynamicTree.RayCastResult result) =>
        !(result.Lambda <= 0f && ((JVector)result.Normal).LengthSquared() < 1e-12f);

    /// <summary>
    /// Casts a ray and reports the nearest collider within <paramref name="maxDistance"/>. Trigger colliders ARE
    /// hit (the plough's probe finds field tiles and traffic look-ahead finds stop zones that way); a ray that
    /// starts inside a collider ignores that collider. The world is as of the last fixed step, plus colliders
    /// enabled since.
    /// </summary>
    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, out RaycastHit hit) =>
        Raycast(origin, direction, maxDistance, out hit, hitTriggers: true);

    /// <summary>As <see cref="Raycast(Vector3, Vector3, float, out RaycastHit)"/>, choosing whether triggers count.</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, out RaycastHit hit, bool hitTriggers) =>
        RaycastCore(origin, direction, maxDistance, hitTriggers, null, out hit);

    internal bool RaycastCore(Vector3 origin, Vector3 direction, float maxDistance, bool hitTriggers, JBody? ignore, out RaycastHit hit)
    {
        hit = default;
        if (_world == null && !HasAnything) return false;
        // scaled by its largest component first, a direction normalises whatever its size (1e-12 or 1e30)
        float big = MathF.Max(MathF.Abs(direction.X), MathF.Max(MathF.Abs(direction.Y), MathF.Abs(direction.Z)));
        if (!(big > 0f) || !float.IsFinite(big) || !(maxDistance > 0)) return false;
        var dir = Vector3.Normalize(direction / big);
        EnsureStructure();
        _rayPre ??= RayPre;
        _rayPost ??= RayPost;
        _rayTriggers = hitTriggers;
        _rayIgnore = ignore;
        // a surface exactly at the end of the ray is within reach; the casts' rounding would otherwise decide
        float reach = maxDistance + 1e-5f * MathF.Max(1f, maxDistance);
        bool found = JitterWorld.DynamicTree.RayCast(origin, dir, reach, _rayPre, _rayPost,
            out var proxy, out var normal, out float lambda);
        _rayIgnore = null;
        var collider = found && lambda <= reach && proxy != null ? OwnerCollider(proxy) : null;
        float best = collider != null ? MathF.Min(lambda, maxDistance) : reach;
        Vector3 n = collider != null ? (Vector3)normal : Vector3.Zero;
        if (_meshCount > 0 && MeshRaycast(origin, dir, best, ignore, out var meshHit, out float meshDist, out var meshNormal)
            && (collider == null || meshDist < best))
        {
            collider = meshHit;
            best = MathF.Min(meshDist, maxDistance);
            n = meshNormal;
        }
        if (collider == null) return false;
        if (n.LengthSquared() > 1e-12f) n = Vector3.Normalize(n);
        hit = new RaycastHit { Collider = collider, Point = origin + dir * best, Normal = n, Distance = best };
        return true;
    }

    private readonly List<IDynamicTreeProxy> _rayCandidates = new();
    /// <summary>Rays up to this long gather their mesh triangles from the box around them.</summary>
    private const float ShortRay = 64f;

    /// <summary>
    /// Rays against mesh triangles with closed edges. Jitter's triangle cast lets a ray slip between two triangles
    /// exactly at a shared edge or vertex (a third of the rays dropped onto a height grid's vertices missed), and
    /// scenes cast straight down onto grids all the time.
    /// </summary>
    private bool MeshRaycast(Vector3 origin, Vector3 dir, float maxDistance, JBody? ignore, out Collider? collider, out float distance, out Vector3 normal)
    {
        collider = null;
        distance = maxDistance;
        normal = Vector3.Zero;
        _rayCandidates.Clear();
        var sink = new ProxySink(_rayCandidates);
        if (maxDistance <= ShortRay)
        {
            // The tree's ray query follows the ray without end: a car's look-ahead along a street would collect
            // every car and kerb down the whole street, each frame, for every car. A short ray asks only for what
            // stands around its own length.
            var end = origin + dir * maxDistance;
            var box = new JBoundingBox(Vector3.Min(origin, end) - new Vector3(1e-3f), Vector3.Max(origin, end) + new Vector3(1e-3f));
            JitterWorld.DynamicTree.Query(ref sink, box);
        }
        else
        {
            JVector o = origin, d = dir;
            JitterWorld.DynamicTree.Query(ref sink, o, d);
        }
        for (int i = 0; i < _rayCandidates.Count; i++)
        {
            if (_rayCandidates[i] is not TriangleShape tri) continue;
            if (tri.RigidBody == ignore || tri.RigidBody?.Tag is not MeshCollider { _registered: true } mesh) continue;
            tri.GetWorldVertices(out var ja, out var jb, out var jc);
            Vector3 a = ja, b = jb, c = jc;
            if (RayTriangle(origin, dir, a, b, c, out float t) && t <= distance)
            {
                distance = t;
                collider = mesh;
                normal = Vector3.Cross(b - a, c - a);
            }
        }
        _rayCandidates.Clear();
        return collider != null;
    }

    /// <summary>Front faces only (normal cross(b - a, c - a) towards the ray), edges and corners included.</summary>
    private static bool RayTriangle(Vector3 o, Vector3 d, Vector3 a, Vector3 b, Vector3 c, out float t)
    {
        t = 0f;
        const float edge = 1e-5f;
        var e1 = b - a;
        var e2 = c - a;
        var p = Vector3.Cross(d, e2);
        float det = Vector3.Dot(e1, p);
        if (det < 1e-12f) return false; // parallel, or seen from behind
        float inv = 1f / det;
        var s = o - a;
        float u = Vector3.Dot(s, p) * inv;
        if (u < -edge || u > 1f + edge) return false;
        var q = Vector3.Cross(s, e1);
        float v = Vector3.Dot(d, q) * inv;
        if (v < -edge || u + v > 1f + edge) return false;
        t = Vector3.Dot(e2, q) * inv;
        return t >= 0f;
    }
}
