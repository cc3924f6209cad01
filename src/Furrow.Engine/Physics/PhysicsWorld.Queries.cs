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

    private bool RayPre(IDynamicTreeProxy proxy)
    {
        if (proxy is not RigidBodyShape s) return false;
        if (_rayIgnore != null && s.RigidBody == _rayIgnore) return false;
        if (!_rayTriggers && s is ColliderShape { IsTrigger: true }) return false;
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
        float len = direction.Length();
        if (!(len > 1e-9f) || !(maxDistance > 0) || !float.IsFinite(len)) return false;
        EnsureStructure();
        var dir = direction / len;
        _rayPre ??= RayPre;
        _rayPost ??= RayPost;
        _rayTriggers = hitTriggers;
        _rayIgnore = ignore;
        bool found = JitterWorld.DynamicTree.RayCast(origin, dir, maxDistance, _rayPre, _rayPost,
            out var proxy, out var normal, out float lambda);
        _rayIgnore = null;
        if (!found || lambda > maxDistance) return false;
        var collider = proxy == null ? null : OwnerCollider(proxy);
        if (collider == null) return false;
        Vector3 n = normal;
        if (n.LengthSquared() > 1e-12f) n = Vector3.Normalize(n);
        hit = new RaycastHit { Collider = collider, Point = origin + dir * lambda, Normal = n, Distance = lambda };
        return true;
    }
}
