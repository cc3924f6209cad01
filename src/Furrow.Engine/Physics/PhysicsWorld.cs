using System.Numerics;
using Furrow.Engine.Core;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Furrow.Engine.Physics;

/// <summary>
/// The physics of one runtime: our rigid bodies, colliders, wheels, joints and character movers over a Jitter2
/// world. The frame loop calls <see cref="Step"/> once per fixed step after every FixedUpdate, then
/// <see cref="DispatchCallbacks"/>. One step, in this order:
/// <list type="number">
/// <item>structural changes (components enabled or disabled since the last step) are applied;</item>
/// <item>transforms moved by game code teleport their bodies; character movers get the velocity that carries
/// them to where their last moves put them;</item>
/// <item>vehicle controllers turn their inputs into wheel torques; every wheel casts its suspension;</item>
/// <item>Jitter steps (single-threaded); wheel forces are applied in every sub-step;</item>
/// <item>dynamic bodies write their poses to their transforms;</item>
/// <item>trigger overlaps are polled and contacts gathered, for the callbacks.</item>
/// </list>
/// The Jitter world is created on first use, so runtimes without physics cost nothing.
/// </summary>
public sealed partial class PhysicsWorld
{
    private readonly Runtime _runtime;
    private World? _world;
    private Vector3 _gravity = new(0f, -9.81f, 0f);
    private int _substeps = 2;
    private int _solverIterations = 8;
    private float _stepDt = 1f / 60f;

    public PhysicsWorld(Runtime runtime)
    {
        _runtime = runtime;
    }

    public Runtime Runtime => _runtime;

    public Vector3 Gravity
    {
        get => _gravity;
        set { _gravity = value; if (_world != null) _world.Gravity = value; }
    }

    /// <summary>Jitter sub-steps per fixed step; wheel forces are refreshed in each.</summary>
    public int SubstepCount
    {
        get => _substeps;
        set
        {
            if (value < 1 || value > 16) throw new ArgumentOutOfRangeException(nameof(value), value, "sub-steps must be 1 to 16");
            _substeps = value;
            if (_world != null) _world.SubstepCount = value;
        }
    }

    public int SolverIterations
    {
        get => _solverIterations;
        set
        {
            if (value < 1 || value > 64) throw new ArgumentOutOfRangeException(nameof(value), value, "solver iterations must be 1 to 64");
            _solverIterations = value;
            if (_world != null) _world.SolverIterations = (value, Math.Max(1, value / 2));
        }
    }

    /// <summary>Fixed steps simulated so far.</summary>
    public long StepCount { get; private set; }

    internal float StepDt => _stepDt;

    /// <summary>Rigid bodies currently simulated (for tools and tests).</summary>
    public int BodyCount => _bodies.Count;

    /// <summary>Trigger shapes in the world; overlaps are polled only while there are any.</summary>
    internal int TriggerShapeCount => _triggerCount;

    internal World JitterWorld => _world ??= CreateWorld();

    private World CreateWorld()
    {
        var w = new World
        {
            Gravity = _gravity,
            SubstepCount = _substeps,
            SolverIterations = (_solverIterations, Math.Max(1, _solverIterations / 2)),
            AllowDeactivation = true,
        };
        w.BroadPhaseFilter = new PairFilter();
        w.PreSubStep += _onPreSubStep;
        return w;
    }

    /// <summary>One fixed step (see the class summary for the order).</summary>
    public void Step(float dt)
    {
        if (!(dt > 0)) return;
        _stepDt = dt;
        StepCount++;
        if (_world == null && !HasAnything) return;
        var world = JitterWorld;
        EnsureStructure();
        SyncFromTransforms(dt);
        for (int i = 0; i < _hooks.Count; i++) _hooks[i].BeforePhysicsStep(dt);
        CastWheels();
        world.Step(dt, multiThread: false);
        WriteBackPoses();
        UpdateWheelsAfterStep(dt);
        for (int i = 0; i < _hooks.Count; i++) _hooks[i].AfterPhysicsStep(dt);
        DetectTriggers();
        CollectCollisions();
    }

    private bool HasAnything => _bodies.Count > 0 || _colliders.Count > 0;

    /// <summary>
    /// Scene unload: lets go of everything whose object is gone or inactive (normally all of it has already left
    /// through OnDisable) and, when nothing is left, drops the Jitter world. Components of kept-alive objects
    /// stay simulated.
    /// </summary>
    public void Clear()
    {
        for (int i = _joints.Count - 1; i >= 0; i--) if (!_joints[i].IsActiveAndEnabled) Unregister(_joints[i]);
        for (int i = _wheels.Count - 1; i >= 0; i--) if (!_wheels[i].IsActiveAndEnabled) Unregister(_wheels[i]);
        for (int i = _colliders.Count - 1; i >= 0; i--) if (!_colliders[i].IsActiveAndEnabled) Unregister(_colliders[i]);
        for (int i = _bodies.Count - 1; i >= 0; i--) if (!_bodies[i].IsActiveAndEnabled) Unregister(_bodies[i]);
        for (int i = _hooks.Count - 1; i >= 0; i--) if (_hooks[i] is Component { IsActiveAndEnabled: false }) _hooks.RemoveAt(i);
        _events.Clear();
        _collisionsUsed = 0;
        if (_bodies.Count == 0 && _colliders.Count == 0 && _wheels.Count == 0 && _joints.Count == 0)
        {
            _pairsPrev.Clear(); _pairSetPrev.Clear(); _pairsCur.Clear(); _pairSetCur.Clear();
            _pendingBuild.Clear();
            _staticColliders.Clear();
            _triggerCount = 0;
            _meshCount = 0;
            _structureDirty = _bodiesChanged = false;
            _world = null; // a fresh one is made on next use
        }
    }

    // ---- transforms <-> bodies ----

    private void SyncFromTransforms(float dt)
    {
        for (int i = 0; i < _bodies.Count; i++)
        {
            var rb = _bodies[i];
            var body = rb._body!;
            var t = rb.Transform;
            // A kinematic body below another object goes where its parents carry it, and physics moves those
            // without bumping versions: a harvester head on a driven tractor would otherwise stay where it formed.
            if (t.Version != rb._seenVersion || (rb.IsKinematic && t.Parent != null)) TeleportToTransform(rb, body, t);
            // Children of a body moved by game code (a tipping bed, a lowered arm) move their shapes.
            var cols = rb._colliders;
            for (int k = 0; k < cols.Count; k++)
            {
                var c = cols[k];
                if (ChainVersion(c.Transform, t) != c._poseVersion) UpdateAttachedPose(c, rb);
            }
            float lin = Math.Clamp(rb.Drag * dt, 0f, 1f), ang = Math.Clamp(rb.AngularDrag * dt, 0f, 1f);
            if (lin != rb._appliedDrag.X || ang != rb._appliedDrag.Y)
            {
                rb._appliedDrag = new Vector2(lin, ang);
                body.Damping = (lin, ang);
            }
        }

        for (int i = 0; i < _staticColliders.Count; i++)
        {
            var c = _staticColliders[i];
            var tr = c.Transform;
            // most of a level's colliders never move: one stamp says so without walking up the parents
            if (tr.WorldStamp == c._worldStamp) continue;
            Vector3 p = tr.Position;   // reading the pose is what lets the stamp move again on the next change
            Quaternion q = tr.Rotation;
            c._worldStamp = tr.WorldStamp;
            int version = ChainVersion(tr, null);
            if (version == c._poseVersion) continue;
            c._poseVersion = version;
            var b = c._staticBody!;
            if (Vector3.DistanceSquared(p, b.Position) <= 1e-10f && MathF.Abs(Quaternion.Dot(q, b.Orientation)) >= 1f - 1e-7f) continue;
            b.Position = p;
            b.Orientation = q;
            _triggerEpoch++;
        }

        for (int i = 0; i < _movers.Count; i++) _movers[i].SyncBody(dt);
    }

    // The most a pose written by a script may move a body in one go and still count as a nudge: 10 cm, and 3.6
    // degrees of turn (the cosine of half of it, as a quaternion dot product reads).
    private const float NudgeDistance = 0.1f, NudgeCosHalfAngle = 0.9995f;

    private static void TeleportToTransform(RigidBody rb, JBody body, Transform t)
    {
        rb._seenVersion = t.Version;
        var rot = t.Rotation;
        Vector3 pos = t.Position + Vector3.Transform(rb._centerOfMass, rot);
        // scripts that write the pose they read back every frame are no teleport (and keep their contacts)
        if (Vector3.DistanceSquared(pos, body.Position) > 1e-10f || MathF.Abs(Quaternion.Dot(rot, body.Orientation)) < 1f - 1e-7f)
        {
            // A script that steers a moving body by its pose a little every frame (a traffic car turning toward
            // its waypoint) is no jump: written straight into the body, it keeps its contacts, and its bounds
            // follow in the step as any moving body's do, where the setters would rebuild both every frame.
            if (!rb.IsKinematic && body.IsActive && Vector3.DistanceSquared(pos, body.Position) < NudgeDistance * NudgeDistance
                && MathF.Abs(Quaternion.Dot(rot, body.Orientation)) > NudgeCosHalfAngle)
            {
                ref var d = ref body.Data;
                d.Position = pos;
                d.Orientation = rot;
                return;
            }
            body.Position = pos;
            body.Orientation = rot;
            if (rb.IsKinematic) { body.Velocity = JVector.Zero; body.AngularVelocity = JVector.Zero; }
            body.SetActivationState(true);
        }
    }

    private void WriteBackPoses()
    {
        for (int i = 0; i < _bodies.Count; i++)
        {
            var rb = _bodies[i];
            var body = rb._body!;
            if (!body.IsActive) continue;
            if (rb.IsKinematic && ((JVector)body.Velocity).LengthSquared() == 0 && ((JVector)body.AngularVelocity).LengthSquared() == 0) continue;
            Quaternion rot = body.Orientation;
            Vector3 pos = (Vector3)body.Position - Vector3.Transform(rb._centerOfMass, rot);
            var t = rb.Transform;
            t.SetWorldPoseFromPhysics(pos, rot);
            rb._seenVersion = t.Version;
        }
        // kinematic bodies carried by a parent catch up with where the step took it, before overlaps are polled
        for (int i = 0; i < _bodies.Count; i++)
        {
            var rb = _bodies[i];
            if (rb.IsKinematic && rb.Transform.Parent != null) TeleportToTransform(rb, rb._body!, rb.Transform);
        }
    }

    /// <summary>Sum of transform versions from <paramref name="t"/> up to (not including) <paramref name="stop"/>:
    /// it changes whenever any local pose on that chain does.</summary>
    internal static int ChainVersion(Transform t, Transform? stop)
    {
        int v = 0;
        for (var p = t; p != null && p != stop; p = p.Parent) v += p.Version;
        return v;
    }

    // ---- broad-phase filter: triggers never collide, jointed bodies ignore each other ----

    private sealed class PairFilter : IBroadPhaseFilter
    {
        public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
        {
            if (proxyA is ColliderShape a)
            {
                if (a.IsTrigger) return false;
                if (proxyB is ColliderShape b)
                {
                    if (b.IsTrigger) return false;
                    if (a.RigidBody.Tag is RigidBody ra && ra._ignore.Count > 0 && b.RigidBody.Tag is RigidBody rbb && ra._ignore.Contains(rbb)) return false;
                }
                return true;
            }
            return proxyB is not ColliderShape { IsTrigger: true };
        }
    }

    internal static Collider? OwnerCollider(IDynamicTreeProxy proxy) => proxy switch
    {
        ColliderShape cs => cs.Owner,
        RigidBodyShape s => s.RigidBody?.Tag as Collider,
        _ => null,
    };
}
