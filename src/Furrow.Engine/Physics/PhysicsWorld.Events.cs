using System.Numerics;
using System.Reflection;
using Furrow.Engine.Core;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.DataStructures;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Furrow.Engine.Physics;

// Trigger and contact callbacks. Jitter has no sensors and stops reporting sleeping bodies to its filters, so
// overlaps are polled after every step: each collider that moves with a body (sleeping or not) asks the tree what
// its bounds touch and tests the candidates exactly; static-versus-static pairs never count. The pair set is
// diffed with the previous step's into enter / stay / leave. Everything is queued during the step and handed out
// by DispatchCallbacks, so callbacks may enable, disable or destroy anything.
public sealed partial class PhysicsWorld
{
    [Flags]
    private enum Receives { None = 0, TriggerEnter = 1, TriggerStay = 2, TriggerExit = 4, CollisionStay = 8 }

    /// <summary>
    /// Send passes the member's name to ReportError, so renaming one changes the text of error
    /// reports.
    /// </summary>
    private enum EventKind : byte { TriggerEnter, TriggerStay, TriggerExit, CollisionStay }

    /// <summary>
    /// The body objects are captured when the overlap is found, so an exit can still reach the
    /// body's object after the collider has been detached from it.
    /// </summary>
    private readonly struct TriggerPair(Collider a, Collider b, long key, SceneObject? bodyA, SceneObject? bodyB)
    {
        public readonly Collider A = a, B = b;
        public readonly long Key = key;
        public readonly SceneObject? BodyA = bodyA, BodyB = bodyB;
    }

    /// <summary>
    /// Trigger events fill only Pair, and SendPair works out the receivers. CollisionStay leaves
    /// Pair at its default and carries Collision and Receiver instead.
    /// </summary>
    private readonly struct Event(EventKind kind, TriggerPair pair, Collision? collision, SceneObject? receiver)
    {
        public readonly EventKind Kind = kind;
        public readonly TriggerPair Pair = pair;
        public readonly Collision? Collision = collision;
        public readonly SceneObject? Receiver = receiver;
    }

    /// <summary>
    /// Static, so the reflection result for a component type is shared by all worlds; the
    /// concurrent map allows that from several threads.
    /// </summary>
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<Type, Receives> s_receives = new();

    private List<TriggerPair> _pairsPrev = new(), _pairsCur = new();
    private HashSet<long> _pairSetPrev = new(), _pairSetCur = new();
    private readonly List<Event> _events = new();
    private readonly List<Collision> _collisionPool = new();
    private int _collisionsUsed;
    private readonly List<IDynamicTreeProxy> _hits = new();
    // Bumped by anything that could change which triggers a resting collider overlaps: a structural change, a
    // static collider moved, a pair dropped. A collider's last look counts only within one epoch.
    private int _triggerEpoch;
    private int _staticTriggerEpoch = -1;
    private bool _anyStaticTrigger;
    private JBoundingBox _staticTriggerBounds;

    private struct ProxySink(List<IDynamicTreeProxy> list) : ISink<IDynamicTreeProxy>
    {
        private readonly List<IDynamicTreeProxy> _list = list;
        public readonly void Add(in IDynamicTreeProxy item) => _list.Add(item);
    }

    /// <summary>
    /// Builds the flags by reflection on the first request for a type and reads them from the cache
    /// afterwards. A type overriding only OnTriggerEnter and OnTriggerExit gets 1 | 4 = 5.
    /// </summary>
    private static Receives ReceivesOf(Type t) => s_receives.GetOrAdd(t, static type =>
    {
        var r = Receives.None;
        if (Overrides(type, nameof(Component.OnTriggerEnter), typeof(Collider))) r |= Receives.TriggerEnter;
        if (Overrides(type, nameof(Component.OnTriggerStay), typeof(Collider))) r |= Receives.TriggerStay;
        if (Overrides(type, nameof(Component.OnTriggerExit), typeof(Collider))) r |= Receives.TriggerExit;
        if (Overrides(type, nameof(Component.OnCollisionStay), typeof(Collision))) r |= Receives.CollisionStay;
        return r;
    });

    /// <summary>
    /// The lookup finds the most derived version of the method, so a declaring type of Component
    /// means that nothing below it overrides the callback. An override in an intermediate base
    /// class counts too.
    /// </summary>
    private static bool Overrides(Type type, string name, Type arg)
    {
        var m = type.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, [arg]);
        return m != null && m.DeclaringType != typeof(Component);
    }

    /// <summary>The callbacks a component takes, kept on the component after the first ask: events are sent
    /// every step, and a type's overrides never change.</summary>
    private static Receives ReceivesOf(Component c)
    {
        int known = c._physicsReceives;
        if (known != 0) return (Receives)(known & 0x7F);
        var r = ReceivesOf(c.GetType());
        c._physicsReceives = (byte)((int)r | 0x80);
        return r;
    }

    private static bool HasReceiver(SceneObject? o, Receives what)
    {
        if (o == null) return false;
        var comps = o.Components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i]._live && (ReceivesOf(comps[i]) & what) != 0) return true;
        return false;
    }

    // ---- triggers ----

    private void DetectTriggers()
    {
        (_pairsPrev, _pairsCur) = (_pairsCur, _pairsPrev);
        (_pairSetPrev, _pairSetCur) = (_pairSetCur, _pairSetPrev);
        _pairsCur.Clear();
        _pairSetCur.Clear();

        if (_triggerCount > 0)
        {
            if (_staticTriggerEpoch != _triggerEpoch) GatherStaticTriggerBounds();
            for (int i = 0; i < _bodies.Count; i++)
            {
                var cols = _bodies[i]._colliders;
                for (int k = 0; k < cols.Count; k++) ScanTriggers(cols[k], mayRest: true);
            }
            for (int i = 0; i < _movers.Count; i++) ScanTriggers(_movers[i], mayRest: false);
        }

        for (int i = 0; i < _pairsCur.Count; i++)
        {
            var p = _pairsCur[i];
            var kind = _pairSetPrev.Contains(p.Key) ? EventKind.TriggerStay : EventKind.TriggerEnter;
            _events.Add(new Event(kind, p, null, null));
        }
        for (int i = 0; i < _pairsPrev.Count; i++)
        {
            var p = _pairsPrev[i];
            if (!_pairSetCur.Contains(p.Key)) _events.Add(new Event(EventKind.TriggerExit, p, null, null));
        }
    }

    /// <summary>The box round every static trigger, so a moving collider nowhere near one skips the tree.</summary>
    private void GatherStaticTriggerBounds()
    {
        _staticTriggerEpoch = _triggerEpoch;
        var box = new JBoundingBox(new JVector(float.MaxValue), new JVector(float.MinValue));
        bool any = false;
        for (int i = 0; i < _staticColliders.Count; i++)
        {
            if (_staticColliders[i]._shape is not { IsTrigger: true } shape) continue;
            var b = shape.WorldBoundingBox;
            box = any ? JBoundingBox.CreateMerged(box, b) : b;
            any = true;
        }
        _anyStaticTrigger = any;
        _staticTriggerBounds = box;
    }

    /// <summary>
    /// Finds the triggers <paramref name="c"/> overlaps. A trigger that moves looks for everything; any other
    /// moving collider looks only for static triggers, since the moving ones find it from their side (so each
    /// pair is found once). A collider of a sleeping body that has not moved since its last look, with nothing
    /// in the world changed since (<see cref="_triggerEpoch"/>), keeps what it found then: it can only have
    /// static triggers, which have not moved either.
    /// </summary>
    private void ScanTriggers(Collider c, bool mayRest)
    {
        var shape = c._shape;
        if (shape == null) { c._scanCount = 0; return; }
        var bodyA = shape.RigidBody;
        JVector pa = bodyA.Position;
        JQuaternion oa = bodyA.Orientation;
        bool trigger = shape.IsTrigger;
        if (!trigger && mayRest && !bodyA.IsActive && c._scanEpoch == _triggerEpoch && pa == c._scanPosition && oa == c._scanOrientation)
        {
            int first = c._scanFirst, count = c._scanCount;
            c._scanFirst = _pairsCur.Count;
            c._scanCount = 0;
            for (int i = first; i < first + count && i < _pairsPrev.Count; i++)
            {
                var p = _pairsPrev[i];
                if (!_pairSetCur.Add(p.Key)) continue;
                _pairsCur.Add(p);
                c._scanCount++;
            }
            return;
        }
        c._scanEpoch = _triggerEpoch;
        c._scanPosition = pa;
        c._scanOrientation = oa;
        c._scanFirst = _pairsCur.Count;
        var box = shape.WorldBoundingBox;
        if (!trigger && (!_anyStaticTrigger || !Overlaps(box, _staticTriggerBounds))) { c._scanCount = 0; return; }
        _hits.Clear();
        var sink = new ProxySink(_hits);
        JitterWorld.DynamicTree.Query(ref sink, box);
        for (int i = 0; i < _hits.Count; i++)
        {
            if (_hits[i] is not RigidBodyShape other || other == shape) continue;
            var bodyB = other.RigidBody;
            if (bodyB == bodyA) continue;
            bool otherTrigger = other is ColliderShape { IsTrigger: true };
            if (!trigger && !otherTrigger) continue;
            bool otherMoves = bodyB.MotionType != MotionType.Static;
            // a moving trigger finds this collider itself
            if (!trigger && otherMoves) continue;
            var oc = OwnerCollider(other);
            if (oc == null || !oc._registered) continue;
            // two moving triggers find each other: keep the scan of the lower id
            if (trigger && otherTrigger && otherMoves && oc._id < c._id && (oc._attached != null || oc is CharacterMover)) continue;
            JQuaternion ob = bodyB.Orientation;
            JVector pb = bodyB.Position;
            if (!NarrowPhase.Overlap(shape, other, oa, ob, pa, pb)) continue;
            AddPair(c, oc, trigger, otherTrigger);
        }
        _hits.Clear();
        c._scanCount = _pairsCur.Count - c._scanFirst;
    }

    private static bool Overlaps(in JBoundingBox a, in JBoundingBox b) =>
        a.Min.X <= b.Max.X && a.Max.X >= b.Min.X && a.Min.Y <= b.Max.Y && a.Max.Y >= b.Min.Y && a.Min.Z <= b.Max.Z && a.Max.Z >= b.Min.Z;

    /// <summary>
    /// Puts a pair into one fixed order, so it has the same key whichever side found it. The caller
    /// guarantees at least one trigger, so a non-trigger c means the other is one. Two triggers
    /// with c = 9 and other = 4 become a = 4, b = 9.
    /// </summary>
    private void AddPair(Collider c, Collider other, bool cTrigger, bool otherTrigger)
    {
        // the trigger goes first; between two triggers, the lower id
        Collider a = c, b = other;
        if (!cTrigger || (otherTrigger && other._id < c._id)) { a = other; b = c; }
        // The first id fills the upper 32 bits and the second the lower; ids 3 and 7 give 3 × 2^32
        // + 7 = 12884901895. The uint cast stops a negative id from spreading its sign into the
        // upper half.
        long key = ((long)a._id << 32) | (uint)b._id;
        // One collider can be hit through several shapes, such as a mesh's triangles, yet it
        // yields a single pair.
        if (!_pairSetCur.Add(key)) return;
        _pairsCur.Add(new TriggerPair(a, b, key, a._attached?.SceneObject, b._attached?.SceneObject));
    }

    /// <summary>A collider left the world while overlapping triggers: they see it leave.</summary>
    private void QueueExits(Collider c)
    {
        _triggerEpoch++;
        for (int i = _pairsCur.Count - 1; i >= 0; i--)
        {
            var p = _pairsCur[i];
            if (p.A != c && p.B != c) continue;
            _events.Add(new Event(EventKind.TriggerExit, p, null, null));
            _pairsCur.RemoveAt(i);
            _pairSetCur.Remove(p.Key);
        }
    }

    // ---- contacts ----

    private void CollectCollisions()
    {
        // Contacts are reported to the object holding the rigid body, not to the child object of
        // the collider touched. Objects without a listener are skipped before any Collision is
        // filled.
        for (int i = 0; i < _bodies.Count; i++)
        {
            var rb = _bodies[i];
            var body = rb._body;
            if (body == null || !body.IsActive || body.Contacts.Count == 0) continue;
            if (!HasReceiver(rb.SceneObject, Receives.CollisionStay)) continue;
            CollectContactsOf(body, rb.SceneObject);
        }
        for (int i = 0; i < _movers.Count; i++)
        {
            var m = _movers[i];
            var body = m._staticBody;
            if (body == null || body.Contacts.Count == 0) continue;
            if (!HasReceiver(m.SceneObject, Receives.CollisionStay)) continue;
            CollectContactsOf(body, m.SceneObject);
        }
        for (int i = 0; i < _staticColliders.Count; i++)
        {
            var c = _staticColliders[i];
            var body = c._staticBody;
            if (body == null || body.Contacts.Count == 0) continue;
            if (!HasReceiver(c.SceneObject, Receives.CollisionStay)) continue;
            CollectContactsOf(body, c.SceneObject);
        }
    }

    private void CollectContactsOf(JBody self, SceneObject receiver)
    {
        foreach (var arb in self.Contacts)
        {
            ref var cd = ref arb.Handle.Data;
            // the low four bits mark slots kept from earlier steps, the next four slots refreshed in this one
            uint used = (cd.UsageMask | (cd.UsageMask >> 4)) & ContactData.MaskContactAll;
            if (used == 0) continue;
            bool first = arb.Body1 == self;
            var other = first ? arb.Body2 : arb.Body1;
            if (!first && !other.IsActive && !self.IsActive) continue;
            // Key1 names the shape on body 1 and Key2 the one on body 2, so the keys swap when the
            // receiver is body 2.
            var mine = ColliderOfShape(self, first ? cd.Key.Key1 : cd.Key.Key2);
            var theirs = ColliderOfShape(other, first ? cd.Key.Key2 : cd.Key.Key1);
            if (mine == null || theirs == null) continue;

            var col = RentCollision();
            col.Reset(mine, theirs);
            AddContact(col, arb, ref cd.Contact0, used & ContactData.MaskContact0, first);
            AddContact(col, arb, ref cd.Contact1, used & ContactData.MaskContact1, first);
            AddContact(col, arb, ref cd.Contact2, used & ContactData.MaskContact2, first);
            AddContact(col, arb, ref cd.Contact3, used & ContactData.MaskContact3, first);
            // Each point was unused or too far apart. Stepping the counter back returns this
            // object, which works because it was the last one rented.
            if (col.ContactCount == 0) { _collisionsUsed--; continue; }
            var p = col.GetContact(0).Point;
            col.SetRelativeVelocity(PointVelocity(other, p) - PointVelocity(self, p));
            _events.Add(new Event(EventKind.CollisionStay, default, col, receiver));
        }
    }

    /// <summary>
    /// With n = (0, 1, 0), p1 at height 1.00 and p2 at 0.98, separation is -0.02: an overlap,
    /// stored at the midpoint 0.99. Because n leads away from body 1, it is negated when body 1 is
    /// the receiver, so the stored normal points towards the receiver.
    /// </summary>
    private static void AddContact(Collision col, Arbiter arb, ref ContactData.Contact c, uint used, bool selfIsFirst)
    {
        if (used == 0) return;
        Vector3 p1 = (Vector3)arb.Body1.Position + (Vector3)c.RelativePosition1;
        Vector3 p2 = (Vector3)arb.Body2.Position + (Vector3)c.RelativePosition2;
        Vector3 n = c.Normal; // from body 1 towards body 2
        float separation = Vector3.Dot(p2 - p1, n);
        if (separation > 0.05f) return; // a speculative contact: not touching yet
        col.Add((p1 + p2) * 0.5f, selfIsFirst ? -n : n, separation);
    }

    /// <summary>
    /// A rigid body's Tag leads to several colliders, so the shape id picks one. A body tagged with
    /// a collider has a single owner, whatever shape was touched, and needs no search.
    /// </summary>
    private static Collider? ColliderOfShape(JBody body, ulong shapeId)
    {
        switch (body.Tag)
        {
            case RigidBody rb:
                var cols = rb._colliders;
                for (int i = 0; i < cols.Count; i++)
                    if (cols[i]._shape is { } s && s.ShapeId == shapeId) return cols[i];
                return null;
            case Collider c:
                return c;
            default:
                return null;
        }
    }

    private Collision RentCollision()
    {
        if (_collisionsUsed == _collisionPool.Count) _collisionPool.Add(new Collision());
        return _collisionPool[_collisionsUsed++];
    }

    // ---- dispatch ----

    /// <summary>Hands out the trigger and collision callbacks of the last step, in the order they were found.
    /// Enter and stay skip colliders that were switched off meanwhile; leave always arrives.</summary>
    public void DispatchCallbacks()
    {
        if (_events.Count == 0) { _collisionsUsed = 0; return; }
        try
        {
            // Count is read again on each pass, so an exit queued by a callback during this loop
            // is still delivered before the queue is cleared.
            for (int i = 0; i < _events.Count; i++)
            {
                var e = _events[i];
                if (e.Kind == EventKind.CollisionStay)
                {
                    Send(e.Receiver, EventKind.CollisionStay, null, e.Collision);
                    continue;
                }
                var p = e.Pair;
                if (e.Kind != EventKind.TriggerExit && (!p.A._registered || !p.B._registered)) continue;
                SendPair(e.Kind, p.A, p.BodyA, p.B);
                SendPair(e.Kind, p.B, p.BodyB, p.A);
            }
        }
        finally
        {
            // Runs even when a callback's exception escapes, in which case the undelivered events
            // are dropped and not replayed at the next dispatch.
            _events.Clear();
            _collisionsUsed = 0;
        }
    }

    /// <summary>
    /// Tells the collider's own object first and then its body's object, so a script on the body
    /// hears about triggers on child colliders. The comparison prevents a double call when both are
    /// the same object.
    /// </summary>
    private void SendPair(EventKind kind, Collider self, SceneObject? bodyObject, Collider other)
    {
        var own = self._owner;
        Send(own, kind, other, null);
        if (bodyObject != null && bodyObject != own) Send(bodyObject, kind, other, null);
    }

    private void Send(SceneObject? o, EventKind kind, Collider? other, Collision? collision)
    {
        if (o == null) return;
        var want = kind switch
        {
            EventKind.TriggerEnter => Receives.TriggerEnter,
            EventKind.TriggerStay => Receives.TriggerStay,
            EventKind.TriggerExit => Receives.TriggerExit,
            _ => Receives.CollisionStay,
        };
        var comps = o.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (!c._live || (ReceivesOf(c) & want) == 0) continue;
            try
            {
                switch (kind)
                {
                    case EventKind.TriggerEnter: c.OnTriggerEnter(other!); break;
                    case EventKind.TriggerStay: c.OnTriggerStay(other!); break;
                    case EventKind.TriggerExit: c.OnTriggerExit(other!); break;
                    default: c.OnCollisionStay(collision!); break;
                }
            }
            catch (Exception ex) when (!_runtime.Options.ThrowOnError)
            {
                _runtime.ReportError(c, kind.ToString(), ex);
            }
        }
    }
}
