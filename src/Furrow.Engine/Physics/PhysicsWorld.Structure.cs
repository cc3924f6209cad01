/*
 * Turns registered bodies, colliders, wheels and joints into Jitter bodies, shapes and
 * constraints, and keeps the two sides in step. Registering or changing something only records it
 * in a list with a flag and sets _structureDirty; EnsureStructure does the building later. Its
 * order matters: Jitter bodies first, then collider ownership and shapes, then mass from the
 * finished shapes, then wheels and joints. Unregistering a body, collider or joint takes its
 * Jitter objects out at once, and whatever depended on a removed body is flagged to look for a new
 * owner at the next sync.
 */
using System.Numerics;
using Furrow.Engine.Core;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Furrow.Engine.Physics;

/// <summary>Something that runs right before and right after the simulation of each fixed step.</summary>
internal interface IPhysicsStepHook
{
    void BeforePhysicsStep(float dt);
    void AfterPhysicsStep(float dt);
}

public sealed partial class PhysicsWorld
{
    private readonly List<RigidBody> _bodies = new();
    private readonly List<Collider> _colliders = new();
    private readonly List<Collider> _staticColliders = new();
    /// <summary>
    /// Colliders waiting for Build. A collider's _needsBuild flag is set when it is queued here, so
    /// several changes before one sync lead to a single rebuild.
    /// </summary>
    private readonly List<Collider> _pendingBuild = new();
    private readonly List<WheelCollider> _wheels = new();
    private readonly List<BallSocketJoint> _joints = new();
    private readonly List<CharacterMover> _movers = new();
    private readonly List<IPhysicsStepHook> _hooks = new();
    private bool _structureDirty;
    /// <summary>
    /// Set when a body registers or unregisters, the case in which colliders that were not
    /// themselves touched can get a different owner.
    /// </summary>
    private bool _bodiesChanged;
    private int _nextColliderId = 1;
    private int _nextBodyOrder = 1;
    /// <summary>
    /// Built shapes that are triggers. Build adds one, and both Detach and the body's Unregister
    /// take it off while the shape reference is still there to ask.
    /// </summary>
    private int _triggerCount;
    private int _meshCount;

    // ---- registration (from OnEnable / OnDisable) ----

    internal void Register(RigidBody rb)
    {
        if (rb._registered) return;
        rb._registered = true;
        rb._order = _nextBodyOrder++;
        _bodies.Add(rb);
        _bodiesChanged = _structureDirty = true;
    }

    internal void Unregister(RigidBody rb)
    {
        if (!rb._registered) return;
        rb._registered = false;
        _bodies.Remove(rb);
        var body = rb._body;
        if (body != null)
        {
            // Must be read before the Jitter body is removed below, since the motion lives in that
            // body.
            rb.RememberVelocities(body.Velocity, body.AngularVelocity);
            foreach (var c in rb._colliders)
            {
                if (c._shape is { IsTrigger: true }) _triggerCount--; // the shape goes with the body, uncounted by Detach
                c._shape = null;
                c._attached = null;
                // With _registered already false, the next sync passes this body by and gives the
                // collider to the next registered body above it, or makes it static.
                MarkForBuild(c);
            }
            rb._colliders.Clear();
            // Constraints have to go before the body they hold. DropJoint leaves _joints itself
            // unchanged, so it can be called inside this loop, and the joint stays registered and
            // dirty for a later rebuild.
            foreach (var j in _joints)
                if (j._constraint != null && (j._constraint.Body1 == body || j._constraint.Body2 == body)) DropJoint(j);
            rb._body = null;
            JitterWorld.Remove(body);
        }
        foreach (var w in rb._wheels) { w._rigidBody = null; w._needsResolve = true; }
        rb._wheels.Clear();
        _bodiesChanged = _structureDirty = true;
    }

    internal void Register(Collider c)
    {
        if (c._registered) return;
        c._registered = true;
        c._id = _nextColliderId++;
        // The collider's own slot in _colliders, which lets Unregister find it without a search.
        // Whatever moves an entry must update it.
        c._listIndex = _colliders.Count;
        _colliders.Add(c);
        if (c is CharacterMover m) _movers.Add(m);
        MarkForBuild(c);
    }

    internal void Unregister(Collider c)
    {
        if (!c._registered) return;
        Detach(c);
        QueueExits(c);
        c._registered = false;
        int i = c._listIndex;
        if (i >= 0 && i < _colliders.Count && _colliders[i] == c)
        {
            // swap-remove keeps unregistering a field of tiles linear
            var last = _colliders[^1];
            // With five colliders and slot 1 leaving, the one in slot 4 is copied to slot 1, told
            // its new index, and slot 4 is cut off. If the leaving collider is itself the last,
            // this writes it onto itself, which is why its index is set to -1 only afterwards.
            _colliders[i] = last;
            last._listIndex = i;
            _colliders.RemoveAt(_colliders.Count - 1);
        }
        c._listIndex = -1;
        if (c is CharacterMover m) _movers.Remove(m);
        _pendingBuild.Remove(c);
        c._needsBuild = false;
    }

    /// <summary>A collider's settings changed: rebuild its shape at the next sync.</summary>
    internal void Rebuild(Collider c)
    {
        if (!c._registered) return;
        MarkForBuild(c);
    }

    private void MarkForBuild(Collider c)
    {
        if (!c._needsBuild) { c._needsBuild = true; _pendingBuild.Add(c); }
        _structureDirty = true;
    }

    internal void Register(WheelCollider w)
    {
        if (w._registered) return;
        w._registered = true;
        w._needsResolve = true;
        _wheels.Add(w);
        _structureDirty = true;
    }

    internal void Unregister(WheelCollider w)
    {
        if (!w._registered) return;
        w._registered = false;
        // A wheel is a ray cast with no Jitter object behind it, so leaving both lists is enough
        // and no sync is requested.
        w._rigidBody?._wheels.Remove(w);
        w._rigidBody = null;
        _wheels.Remove(w);
    }

    internal void Register(BallSocketJoint j)
    {
        if (j._registered) return;
        j._registered = true;
        j._dirty = true;
        _joints.Add(j);
        _structureDirty = true;
    }

    internal void Unregister(BallSocketJoint j)
    {
        if (!j._registered) return;
        // DropJoint marks the joint dirty again, but once it is out of _joints the sync no longer
        // reaches it.
        DropJoint(j);
        j._registered = false;
        _joints.Remove(j);
    }

    internal void JointChanged(BallSocketJoint j)
    {
        if (!j._registered) return;
        j._dirty = true;
        _structureDirty = true;
    }

    /// <summary>
    /// Only makes the next EnsureStructure run its passes. What gets rebuilt there still depends on
    /// the flags of the single bodies, colliders, wheels and joints.
    /// </summary>
    internal void MarkDirty() => _structureDirty = true;

    internal void AddHook(IPhysicsStepHook hook) { if (!_hooks.Contains(hook)) _hooks.Add(hook); }
    internal void RemoveHook(IPhysicsStepHook hook) => _hooks.Remove(hook);

    // ---- applying structural changes ----

    /// <summary>Creates what was enabled and attaches colliders to their bodies. Cheap when nothing changed.</summary>
    internal void EnsureStructure()
    {
        if (!_structureDirty) return;
        _structureDirty = false;
        _triggerEpoch++;
        var world = JitterWorld;

        // Bodies come first because Build adds shapes straight to the owner's Jitter body and
        // expects it to exist.
        for (int i = 0; i < _bodies.Count; i++)
            if (_bodies[i]._body == null) CreateBody(_bodies[i]);

        bool bodiesChanged = _bodiesChanged;
        _bodiesChanged = false;
        if (bodiesChanged)
        {
            // a body came or went: colliders and wheels below it may change hands
            for (int i = 0; i < _colliders.Count; i++)
            {
                var c = _colliders[i];
                // Colliders already queued are skipped, as Build looks up their owner anyway. For
                // a free-standing collider both sides are null, so it is left alone.
                if (!c._needsBuild && FindOwner(c) != c._attached) MarkForBuild(c);
            }
            for (int i = 0; i < _wheels.Count; i++) _wheels[i]._needsResolve = true;
        }

        for (int i = 0; i < _pendingBuild.Count; i++)
        {
            var c = _pendingBuild[i];
            if (!c._needsBuild) continue;
            c._needsBuild = false;
            if (!c._registered) continue;
            // Detach before Build, otherwise a rebuilt collider would leave its former shape in
            // the world and be counted twice.
            Detach(c);
            Build(c);
        }
        _pendingBuild.Clear();
        // Cleared a second time because Detach sets it for the mass updates that follow right
        // here. Joints come after this line, so a flag raised by DropJoint survives to the next
        // sync.
        _structureDirty = false;

        // Done after all shapes are in place, so a body that gained ten colliders has its mass
        // worked out once and not ten times.
        for (int i = 0; i < _bodies.Count; i++)
            if (_bodies[i]._massDirty) UpdateMass(_bodies[i]);

        for (int i = 0; i < _wheels.Count; i++)
        {
            var w = _wheels[i];
            if (!w._needsResolve) continue;
            w._needsResolve = false;
            var owner = FindRegisteredBodyUp(w.Transform);
            if (owner != w._rigidBody)
            {
                w._rigidBody?._wheels.Remove(w);
                w._rigidBody = owner;
                owner?._wheels.Add(w);
            }
            // Captured even when the owner is the same, since a wheel may be resolved again with
            // its place on the body changed.
            if (owner != null) w.CaptureMount();
        }

        for (int i = 0; i < _joints.Count; i++)
            if (_joints[i]._dirty) BuildJoint(_joints[i]);
    }

    /// <summary>
    /// The search starts at the object itself, so a body beside the collider wins over one on a
    /// parent. Unregistered bodies are passed over: a part below a disabled body inside an enabled
    /// one belongs to the outer body.
    /// </summary>
    private static RigidBody? FindRegisteredBodyUp(Transform t)
    {
        for (var p = t; p != null; p = p.Parent)
        {
            var comps = p.SceneObject.Components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is RigidBody { _registered: true } rb) return rb;
        }
        return null;
    }

    /// <summary>
    /// Null means the collider gets a Jitter body of its own in Build.
    /// </summary>
    private static RigidBody? FindOwner(Collider c) =>
        c.AlwaysStatic || c is CharacterMover ? null : FindRegisteredBodyUp(c.Transform);

    private void CreateBody(RigidBody rb)
    {
        var t = rb.Transform;
        var body = JitterWorld.CreateRigidBody();
        body.Tag = rb;
        var rot = t.Rotation;
        // Jitter's body position is the centre of mass, not the object's origin. An upright object
        // at height 2 with its centre at (0, -0.5, 0) gets a body at height 1.5.
        body.Position = t.Position + Vector3.Transform(rb._centerOfMass, rot);
        body.Orientation = rot;
        body.AffectedByGravity = rb.UseGravity;
        body.EnableCcd = rb.ContinuousCollision;
        body.Friction = 0.6f;
        body.MotionType = rb.IsKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        if (!rb.IsKinematic)
        {
            // Two zero velocities count as nothing to restore, and only then is the motion of a
            // carrier taken over. The carrier must already have its Jitter body.
            Vector3 v = rb.PendingVelocity, w = rb.PendingAngularVelocity;
            // a body formed on something already moving (a load put on a running trolley) moves with it, rather
            // than standing still in the world and being struck by what carried it
            if (v == Vector3.Zero && w == Vector3.Zero && t.Parent != null && FindRegisteredBodyUp(t.Parent) is { _body: { } carrier } parent)
            {
                v = parent.GetPointVelocity(body.Position);
                w = carrier.AngularVelocity;
            }
            body.Velocity = v;
            body.AngularVelocity = w;
        }
        rb._body = body;
        rb._seenVersion = t.Version;
        rb._appliedDrag = new Vector2(-1f, -1f);
        rb._massDirty = true;
    }

    /// <summary>A collider's pose relative to the frame of <paramref name="frame"/> (centre included).</summary>
    private static void RelativePose(Collider c, Transform frame, out Vector3 position, out Quaternion rotation)
    {
        var ct = c.Transform;
        var inv = Quaternion.Conjugate(frame.Rotation);
        // Undoing the frame's rotation gives the offset in its own axes: for a frame at (10, 0, 0)
        // turned 90 degrees about Y, the world point (10, 0, -1) becomes (1, 0, 0). The result is
        // measured from the object's origin, so callers still subtract the centre of mass.
        position = Vector3.Transform(ct.TransformPoint(c.Center) - frame.Position, inv);
        rotation = Quaternion.Normalize(inv * ct.Rotation * c.PrimitiveRotation);
    }

    private void Build(Collider c)
    {
        if (c is MeshCollider mesh) { BuildMesh(mesh); return; }
        var scale = c.Transform.LossyScale;
        var prim = c.CreatePrimitive(scale);
        var owner = FindOwner(c);
        // Without a primitive the collider stays registered but has no shape, owner or body, and
        // is not counted as a trigger.
        if (prim == null) { c._poseVersion = ChainVersion(c.Transform, owner?.Transform); return; }

        if (owner != null)
        {
            RelativePose(c, owner.Transform, out var pos, out var rot);
            var shape = new ColliderShape(c, prim, pos - owner._centerOfMass, JMatrix.CreateFromQuaternion(rot));
            // Preserve leaves the mass as it is; _massDirty below has UpdateMass set it from the
            // full set of shapes.
            owner._body!.AddShape(shape, MassInertiaUpdateMode.Preserve);
            owner._colliders.Add(c);
            owner._massDirty = true;
            owner._body.SetActivationState(true);
            c._attached = owner;
            c._shape = shape;
            c._poseVersion = ChainVersion(c.Transform, owner.Transform);
        }
        else
        {
            var t = c.Transform;
            var body = JitterWorld.CreateRigidBody();
            body.Tag = c;
            // A character mover owns a kinematic capsule that stays upright whatever the object's rotation.
            bool mover = c is CharacterMover;
            body.MotionType = mover ? MotionType.Kinematic : MotionType.Static;
            body.Position = t.Position;
            body.Orientation = mover ? JQuaternion.Identity : t.Rotation;
            body.Friction = c.Friction;
            // The body carries position and rotation but no scale, so the centre is scaled by
            // hand: (0, 1, 0) at scale 2 sits 2 units from the origin.
            var shape = new ColliderShape(c, prim, c.Center * scale, JMatrix.CreateFromQuaternion(c.PrimitiveRotation));
            body.AddShape(shape, MassInertiaUpdateMode.Preserve);
            if (mover) body.SetMassInertia(JSymmetricMatrix.Identity, 1f, false);
            c._staticBody = body;
            c._shape = shape;
            c._poseVersion = ChainVersion(t, null);
            if (!mover) _staticColliders.Add(c);
        }
        if (c.IsTrigger) _triggerCount++;
    }

    /// <summary>
    /// A mesh always gets a static body of its own. Its triangles are kept in _triangles and _shape
    /// stays null, so Detach removes it through _staticBody.
    /// </summary>
    private void BuildMesh(MeshCollider mesh)
    {
        var t = mesh.Transform;
        if (FindRegisteredBodyUp(t) != null)
            _runtime.Log.Info($"mesh collider on '{mesh.SceneObject.Name}' is static scenery; the rigid body above it does not carry it");
        var tris = mesh.CreateTriangles(t.LossyScale);
        mesh._triangles = tris;
        if (tris.Count == 0) { mesh._poseVersion = ChainVersion(t, null); return; }
        var body = JitterWorld.CreateRigidBody();
        body.Tag = mesh;
        body.MotionType = MotionType.Static;
        body.Position = t.Position;
        body.Orientation = t.Rotation;
        body.Friction = mesh.Friction;
        body.AddShapes(tris, MassInertiaUpdateMode.Preserve);
        mesh._staticBody = body;
        mesh._poseVersion = ChainVersion(t, null);
        _staticColliders.Add(mesh);
        _meshCount++;
    }

    /// <summary>Takes a collider's shapes out of the world.</summary>
    private void Detach(Collider c)
    {
        if (c._shape is { IsTrigger: true }) _triggerCount--;
        if (c._attached is { } owner && c._shape != null)
        {
            if (owner._body != null) owner._body.RemoveShape(c._shape, MassInertiaUpdateMode.Preserve);
            owner._colliders.Remove(c);
            owner._massDirty = true;
            // Detach also runs outside a sync, from Unregister, and the owner's mass then has to
            // wait for the next one.
            _structureDirty = true;
            // A sleeping body would otherwise stay where it is after losing the shape it rested
            // on.
            owner._body?.SetActivationState(true);
        }
        if (c._staticBody != null)
        {
            if (c is MeshCollider) _meshCount--;
            JitterWorld.Remove(c._staticBody);
            c._staticBody = null;
            _staticColliders.Remove(c);
        }
        if (c is MeshCollider m) m._triangles = null;
        c._shape = null;
        c._attached = null;
    }

    /// <summary>A child collider's local pose changed (a tipping bed, a turned part): move its shape.</summary>
    private void UpdateAttachedPose(Collider c, RigidBody owner)
    {
        // Recorded before the early returns, so that a pose found to be unchanged is not taken for
        // a new one next time.
        c._poseVersion = ChainVersion(c.Transform, owner.Transform);
        if (c._shape == null) return;
        RelativePose(c, owner.Transform, out var pos, out var rot);
        // The limit below is on the squared length, so 1e-12 means a shift of one millionth of a
        // unit.
        JVector translation = pos - owner._centerOfMass;
        var turn = JMatrix.CreateFromQuaternion(rot);
        // a part set to the same pose every frame (an arm held at its angle) changes nothing
        if (((Vector3)(translation - c._shape.Translation)).LengthSquared() < 1e-12f && SameRotation(turn, c._shape.Transformation)) return;
        c._shape.Translation = translation;
        c._shape.Transformation = turn;
        owner._massDirty = true;
        owner._body!.SetActivationState(true);
        UpdateMass(owner);
    }

    /// <summary>
    /// Sums the differences of the nine entries. A small turn by an angle t about a main axis
    /// changes the sum by about 2t, so turns under roughly 5e-7 radians count as none.
    /// </summary>
    private static bool SameRotation(in JMatrix a, in JMatrix b) =>
        MathF.Abs(a.M11 - b.M11) + MathF.Abs(a.M12 - b.M12) + MathF.Abs(a.M13 - b.M13)
        + MathF.Abs(a.M21 - b.M21) + MathF.Abs(a.M22 - b.M22) + MathF.Abs(a.M23 - b.M23)
        + MathF.Abs(a.M31 - b.M31) + MathF.Abs(a.M32 - b.M32) + MathF.Abs(a.M33 - b.M33) < 1e-6f;

    private void UpdateMass(RigidBody rb)
    {
        rb._massDirty = false;
        var body = rb._body;
        if (body == null) return;

        if (!rb._comExplicit)
        {
            Vector3 sum = Vector3.Zero;
            float vol = 0f;
            foreach (var c in rb._colliders)
            {
                if (c._shape == null || c._shape.IsTrigger) continue;
                float v = c.Volume(c.Transform.LossyScale);
                // Shape translations are relative to the current centre of mass, so it is added
                // back to get a place in the object's frame. Volumes 1 and 3 at x = 0 and x = 4
                // give a centre at x = 3.
                sum += ((Vector3)c._shape.Translation + rb._centerOfMass) * v;
                vol += v;
            }
            var com = vol > 0 ? sum / vol : Vector3.Zero;
            if (Vector3.DistanceSquared(com, rb._centerOfMass) > 1e-12f)
            {
                // Kept because the next call overwrites it, and the body and shapes must be moved
                // by the difference. That move has to come before the shapes are asked for their
                // inertia below.
                var old = rb._centerOfMass;
                rb.SetCenterOfMassAuto(com);
                MoveCenterOfMass(rb, old);
            }
        }

        JSymmetricMatrix inertia = JSymmetricMatrix.Zero;
        float total = 0f, friction = 0f;
        bool any = false;
        foreach (var c in rb._colliders)
        {
            if (c._shape == null || c._shape.IsTrigger) continue;
            c._shape.CalculateMassInertia(out var i, out _, out float m);
            inertia = Add(inertia, i);
            total += m;
            friction = MathF.Max(friction, c.Friction);
            any = true;
        }
        // The shapes' own masses serve only as shares. If they add up to 2 and the body's mass is
        // 1000, the summed inertia is multiplied by 500.
        if (total > 1e-9f) inertia = Scale(inertia, rb.Mass / total);
        else
        {
            // A solid ball has 2/5 of mass times radius squared, and 0.4 * 0.5 * 0.5 = 0.1. Used
            // when no solid shape gives a mass, such as a body with only triggers.
            float s = rb.Mass * 0.1f; // a half-metre ball
            inertia = new JSymmetricMatrix(s, 0, 0, s, 0, s);
        }
        body.SetMassInertia(inertia, rb.Mass, false);
        // The roughest solid collider decides for the whole body; without one it keeps the value
        // CreateBody gave it.
        body.Friction = any ? friction : 0.6f;
    }

    private static JSymmetricMatrix Add(in JSymmetricMatrix a, in JSymmetricMatrix b) =>
        new(a.M11 + b.M11, a.M12 + b.M12, a.M13 + b.M13, a.M22 + b.M22, a.M23 + b.M23, a.M33 + b.M33);

    private static JSymmetricMatrix Scale(in JSymmetricMatrix a, float s) =>
        new(a.M11 * s, a.M12 * s, a.M13 * s, a.M22 * s, a.M23 * s, a.M33 * s);

    /// <summary>An explicit centre of mass was set: move the body origin there without moving anything.</summary>
    internal void ShiftCenterOfMass(RigidBody rb, Vector3 old)
    {
        // The caller has already stored the new centre in the body and passes the former one as
        // old.
        MoveCenterOfMass(rb, old);
        UpdateMass(rb);
    }

    private static void MoveCenterOfMass(RigidBody rb, Vector3 old)
    {
        var body = rb._body;
        if (body == null) return;
        // The shift is in the body's own axes. Position and velocity need it turned into the
        // world, the shapes need it as it is.
        var delta = rb._centerOfMass - old;
        Quaternion rot = body.Orientation;
        var worldDelta = Vector3.Transform(delta, rot);
        // the new origin's velocity is the old body's velocity at that point
        body.Velocity = (Vector3)body.Velocity + Vector3.Cross(body.AngularVelocity, worldDelta);
        body.Position = (Vector3)body.Position + worldDelta;
        JVector d = delta;
        // Shapes go back by as much as the origin went forward, so they stay where they were in
        // the world.
        foreach (var c in rb._colliders)
            if (c._shape != null) c._shape.Translation -= d;
    }

    /// <summary>
    /// Switching either way stops the body. Going back to dynamic also restores its mass and wakes
    /// it, so that gravity takes hold.
    /// </summary>
    internal void ApplyMotionType(RigidBody rb)
    {
        var body = rb._body;
        if (body == null) return;
        if (rb.IsKinematic)
        {
            body.MotionType = MotionType.Kinematic;
            body.Velocity = JVector.Zero;
            body.AngularVelocity = JVector.Zero;
        }
        else
        {
            body.MotionType = MotionType.Dynamic;
            body.Velocity = JVector.Zero;
            body.AngularVelocity = JVector.Zero;
            UpdateMass(rb);
            body.SetActivationState(true);
        }
    }

    // ---- joints ----

    private void BuildJoint(BallSocketJoint j)
    {
        DropJoint(j);
        // Must follow DropJoint, which sets the flag; the other way round the joint would be
        // rebuilt at every sync.
        j._dirty = false;
        var first = FindRegisteredBodyUp(j.Transform);
        if (first?._body == null) return;
        var second = j.ConnectedBody;
        // The other body is not there yet. DropJoint has left _structureDirty set, so the next
        // sync tries again.
        if (second != null && (!second._registered || second._body == null)) { j._dirty = true; return; }
        if (second == first) return;
        j.Create(JitterWorld, first, second);
        if (second != null && !j.EnableCollision)
        {
            // Entered on both sides, because a lookup such as WheelFilter asks only the casting
            // body's own list.
            first._ignore.Add(second);
            second._ignore.Add(first);
        }
    }

    private void DropJoint(BallSocketJoint j)
    {
        if (j._first != null && j._second != null)
        {
            j._first._ignore.Remove(j._second);
            j._second._ignore.Remove(j._first);
        }
        j.Destroy(_world);
        // Leaves the joint ready for a rebuild; BuildJoint clears the flag again when it is the
        // caller.
        j._dirty = true;
        _structureDirty = true;
    }
}
