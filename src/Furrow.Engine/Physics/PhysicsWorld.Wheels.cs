using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Furrow.Engine.Physics;

// Ray-cast wheels. Once per fixed step every wheel sweeps a small sphere down its suspension axis and keeps the
// ground plane it found; in every Jitter sub-step the suspension force is worked out against that plane from the
// body's current pose, then the tyre forces are solved as clamped impulses, a few passes over all wheels of a
// body so that four wheels share a load instead of each cancelling all of it. The friction targets include the
// gravity the sub-step is about to add, which is what keeps a braked car from creeping down a slope.
public sealed partial class PhysicsWorld
{
    private const float WheelProbeRadius = 0.05f;
    private const int FrictionPasses = 4;

    private JBody? _castSelf;
    private RigidBody? _castOwner;
    private DynamicTree.SweepCastFilterPre? _wheelFilter;
    private DynamicTree.RayCastFilterPre? _wheelRayFilter;
    private World.WorldStep? _onPreSubStepField;
    private World.WorldStep _onPreSubStep => _onPreSubStepField ??= OnPreSubStep;

    /// <summary>Takes our wheel solver off the Jitter world, for a benchmark that drives the same world bare.</summary>
    internal void DetachWheelSolver() => JitterWorld.PreSubStep -= _onPreSubStep;

    private bool WheelFilter(IDynamicTreeProxy proxy)
    {
        if (proxy is not RigidBodyShape s) return false;
        if (s.RigidBody == _castSelf) return false;
        if (s is ColliderShape { IsTrigger: true }) return false;
        return _castOwner == null || _castOwner._ignore.Count == 0 || s.RigidBody?.Tag is not RigidBody other || !_castOwner._ignore.Contains(other);
    }

    private static bool WantsToMove(WheelCollider w, RigidBody owner)
    {
        float share = owner.Mass * 9.81f / Math.Max(1, owner._wheels.Count);
        return MathF.Abs(w.MotorTorque) / w.Radius > w.RollingResistance * share;
    }

    private void CastWheels()
    {
        if (_wheels.Count == 0) return;
        var tree = JitterWorld.DynamicTree;
        _wheelFilter ??= WheelFilter;
        _wheelRayFilter ??= WheelFilter;
        for (int i = 0; i < _wheels.Count; i++)
        {
            var w = _wheels[i];
            var owner = w._rigidBody;
            if (owner?._body is not { } body) { w._grounded = false; w._contact = false; continue; }
            if (ChainVersion(w.Transform, owner.Transform) != w._poseVersion) w.CaptureMount();
            if (!body.IsActive)
            {
                if (owner.IsKinematic || !WantsToMove(w, owner)) continue;
                body.SetActivationState(true);
            }

            Quaternion rot = body.Orientation;
            Vector3 mount = (Vector3)body.Position + Vector3.Transform(w._mountLocal - owner._centerOfMass, rot);
            Vector3 up = Vector3.Transform(w._upLocal, rot);
            // start above the mount so a bottomed-out wheel still finds the ground it sank into
            float lift = w.Radius * 0.5f;
            JVector origin = mount + up * lift;
            JVector dir = -up;
            _castSelf = body;
            _castOwner = owner;
            bool hit;
            IDynamicTreeProxy? proxy;
            JVector pointB, normal;
            float lambda;
            if (w.RayProbe)
            {
                // reported as the sweep does (its normal points into the ground, its distance to where the
                // sphere's centre would stop) so that both share what follows
                hit = tree.RayCast(origin, dir, lift + w.SuspensionDistance + w.Radius, _wheelRayFilter, null,
                    out proxy, out var rayNormal, out lambda);
                pointB = origin + dir * lambda;
                normal = -rayNormal;
                lambda -= WheelProbeRadius;
            }
            else
            {
                hit = tree.SweepCastSphere(WheelProbeRadius, origin, dir, lift + w.SuspensionDistance + w.Radius - WheelProbeRadius,
                    _wheelFilter, null, out proxy, out _, out pointB, out normal, out lambda);
            }
            _castSelf = null;
            _castOwner = null;
            if (!hit)
            {
                w._grounded = false;
                w._contact = false;
                w._hitCollider = null;
                w._hitBody = null;
                w._length = w.SuspensionDistance;
                continue;
            }
            Vector3 n = -(Vector3)normal;
            if (n.LengthSquared() < 1e-8f) { n = up; pointB = mount; lambda = 0; }
            else n = Vector3.Normalize(n);
            float d = lambda + WheelProbeRadius - lift;
            w._grounded = true;
            w._castDistance = d;
            w._hitPoint = pointB;
            w._hitNormal = n;
            w._hitCollider = proxy == null ? null : OwnerCollider(proxy);
            var groundBody = (proxy as RigidBodyShape)?.RigidBody;
            w._hitBody = groundBody != null && groundBody.MotionType == MotionType.Dynamic ? groundBody : null;
            w._length = Math.Clamp(d - w.Radius, 0f, w.SuspensionDistance);
        }
    }

    private void OnPreSubStep(TimeStep ts)
    {
        float dt = ts.SubstepDt;
        for (int i = 0; i < _bodies.Count; i++)
        {
            var rb = _bodies[i];
            if (rb._wheels.Count == 0 || rb.IsKinematic) continue;
            var body = rb._body;
            if (body == null || !body.IsActive) continue;
            SolveWheels(rb, body, dt);
        }
    }

    private static float EffectiveMass(float invMass, in JSymmetricMatrix invInertia, Vector3 r, Vector3 d)
    {
        JVector rd = Vector3.Cross(r, d);
        var ird = JVector.Transform(rd, invInertia);
        float k = invMass + JVector.Dot(rd, ird);
        return k > 1e-12f ? 1f / k : 0f;
    }

    /// <summary>
    /// The velocity change of an impulse at a point, written straight into the body. Jitter's own ApplyImpulse
    /// does the same sum but also refreshes the body's broad-phase proxies when it has continuous collision on,
    /// and the wheels call it a few dozen times a step; the proxies are refreshed by the step itself anyway.
    /// Only for an awake dynamic body, which is all the wheel solver touches.
    /// </summary>
    private static void AddImpulse(ref RigidBodyData d, Vector3 impulse, Vector3 at)
    {
        JVector j = impulse;
        d.Velocity += JVector.Multiply(j, d.InverseMassVector);
        d.AngularVelocity += JVector.Transform(JVector.Cross((JVector)at - d.Position, j), d.InverseInertiaWorld);
    }

    private static Vector3 PointVelocity(JBody body, Vector3 point)
    {
        ref var d = ref body.Data;
        return (Vector3)d.Velocity + Vector3.Cross(d.AngularVelocity, point - (Vector3)d.Position);
    }

    private void SolveWheels(RigidBody rb, JBody body, float dt)
    {
        ref var data = ref body.Data;
        Quaternion rot = data.Orientation;
        Vector3 pos = data.Position;
        float invMass = 1f / body.Mass;
        var invI = data.InverseInertiaWorld;
        Vector3 g = body.AffectedByGravity ? _gravity * dt : Vector3.Zero;
        var wheels = rb._wheels;

        // suspension
        for (int i = 0; i < wheels.Count; i++)
        {
            var w = wheels[i];
            w._contact = false;
            if (!w._grounded) continue;
            Vector3 mount = pos + Vector3.Transform(w._mountLocal - rb._centerOfMass, rot);
            Vector3 up = Vector3.Transform(w._upLocal, rot);
            Vector3 n = w._hitNormal;
            float denom = Vector3.Dot(up, n);
            float dist = denom > 0.3f ? Vector3.Dot(mount - w._hitPoint, n) / denom : w._castDistance;
            float r = w.Radius;
            float len = dist - r;
            if (len > w.SuspensionDistance + 1e-3f) continue; // lifted off during this step
            float clamped = Math.Clamp(len, 0f, w.SuspensionDistance);
            float compression = w.SuspensionDistance - clamped;
            Vector3 contact = mount - up * dist;
            Vector3 vMount = (Vector3)data.Velocity + Vector3.Cross(data.AngularVelocity, mount - pos);
            if (w._hitBody != null) vMount -= PointVelocity(w._hitBody, contact);
            float vUp = Vector3.Dot(vMount, up);
            float impulse = MathF.Max(0f, w.Spring * compression - w.Damper * vUp) * dt;
            if (len < 0f)
            {
                // bottomed out: act like a contact, stop the sinking and ease the overlap out. Ground only overlaps a
                // wheel as far as the wheel itself moved into it, but a body under the wheel can be put there by game
                // code at any depth: traffic turns its cars by writing their rotation, and one wedged under a stopped
                // tractor had its wheels a metre down, the uncapped easing firing the tractor tens of metres up.
                float mUp = EffectiveMass(invMass, invI, mount - pos, up);
                float recover = (-len) * 0.2f / dt;
                if (w._hitBody != null) recover = MathF.Min(recover, MaxBottomOutRecovery);
                float need = mUp * (-(vUp + Vector3.Dot(g, up)) + recover);
                if (need > impulse) impulse = need;
            }
            if (impulse > 0f)
            {
                Vector3 j = SuspensionDirection(up, n, denom) * impulse;
                AddImpulse(ref data, j, mount);
                if (w._hitBody != null) { JVector jr = -j, c = contact; w._hitBody.ApplyImpulse(jr, c, true); }
            }
            w._load = impulse / dt;
            w._length = clamped;
            w._contact = true;

            // tyre directions on the ground plane
            Vector3 fwd = Vector3.Transform(w._forwardLocal, rot);
            if (w.SteerAngle != 0f)
                fwd = Vector3.Transform(fwd, Quaternion.CreateFromAxisAngle(up, w.SteerAngle * (MathF.PI / 180f)));
            Vector3 f = fwd - n * Vector3.Dot(fwd, n);
            float fl = f.Length();
            if (fl < 1e-4f) { w._contact = false; continue; }
            f /= fl;
            Vector3 s = Vector3.Cross(n, f);
            // tyre forces act at the hub: a tall vehicle leans in a turn instead of rolling over
            Vector3 app = contact + up * MathF.Min(r, dist);
            w._c = contact;
            w._app = app;
            w._fDir = f;
            w._sDir = s;
            w._mF = EffectiveMass(invMass, invI, app - pos, f);
            w._mS = EffectiveMass(invMass, invI, app - pos, s);
            float load = w._load;
            w._maxF = MathF.Max(0f, w.ForwardFriction) * load * dt;
            w._maxS = MathF.Max(0f, w.SidewaysFriction) * load * dt;
            w._drive = Math.Clamp(w.MotorTorque / r * dt, -w._maxF, w._maxF);
            w._brakeCap = (MathF.Abs(w.BrakeTorque) / r + MathF.Max(0f, w.RollingResistance) * load) * dt;
            w._accLong = w._accLat = w._accBrake = 0f;
        }

        // tyre friction, a few Gauss-Seidel passes
        for (int pass = 0; pass < FrictionPasses; pass++)
        {
            for (int i = 0; i < wheels.Count; i++)
            {
                var w = wheels[i];
                if (!w._contact) continue;
                Vector3 v = (Vector3)data.Velocity + Vector3.Cross(data.AngularVelocity, w._app - pos) + g;
                if (w._hitBody != null) v -= PointVelocity(w._hitBody, w._c);
                float vf = Vector3.Dot(v, w._fDir);
                float vs = Vector3.Dot(v, w._sDir);
                float brake = Math.Clamp(w._accBrake - w._mF * vf, -w._brakeCap, w._brakeCap);
                float lat = w._accLat - w._mS * vs * Math.Clamp(w.SidewaysStiffness, 0f, 1f);
                float lng = w._drive + brake;
                if (w._maxF <= 1e-9f || w._maxS <= 1e-9f) { lng = 0f; lat = 0f; }
                else
                {
                    float a = lng / w._maxF, b = lat / w._maxS;
                    float e = a * a + b * b;
                    if (e > 1f)
                    {
                        float k = 1f / MathF.Sqrt(e);
                        lng *= k;
                        lat *= k;
                    }
                }
                brake = lng - w._drive;
                float dL = lng - w._accLong, dS = lat - w._accLat;
                w._accLong = lng;
                w._accLat = lat;
                w._accBrake = brake;
                if (dL == 0f && dS == 0f) continue;
                Vector3 j = w._fDir * dL + w._sDir * dS;
                AddImpulse(ref data, j, w._app);
                if (w._hitBody != null) { JVector jr = -j, c = w._c; w._hitBody.ApplyImpulse(jr, c, true); }
            }
        }
    }

    /// <summary>Fastest a bottomed-out wheel lifts its body off another body it sits on, metres a second.</summary>
    internal const float MaxBottomOutRecovery = 2f;

    // Tilt between the suspension axis and the ground normal (degrees, as cosines) over which the spring's push
    // turns from along the strut to along the normal.
    private static readonly float TiltFadeStart = MathF.Cos(2f * MathF.PI / 180f);
    private static readonly float TiltFadeEnd = MathF.Cos(4f * MathF.PI / 180f);

    /// <summary>
    /// Which way the spring pushes the body. Sitting square on its wheels (a driven vehicle never leans more than a
    /// degree or so on level ground) it pushes along the strut. A body tipped onto something else — a parked
    /// trolley resting on its drawbar, a car on its side — would have the strut's slant shove it along the ground,
    /// and a free-rolling wheel has nothing to hold that: the trolley rolled away on level ground. The ground can
    /// only push back along its normal, so past a few degrees of tilt the push does, with the same share along
    /// the strut.
    /// </summary>
    private static Vector3 SuspensionDirection(Vector3 up, Vector3 n, float upDotN)
    {
        if (upDotN >= TiltFadeStart || upDotN < 0.3f) return up;
        float k = upDotN <= TiltFadeEnd ? 1f : (TiltFadeStart - upDotN) / (TiltFadeStart - TiltFadeEnd);
        return up + (n / upDotN - up) * k;
    }

    private void UpdateWheelsAfterStep(float dt)
    {
        for (int i = 0; i < _wheels.Count; i++)
        {
            var w = _wheels[i];
            var body = w._rigidBody?._body;
            if (body != null && w._grounded && w._contact)
            {
                Vector3 v = PointVelocity(body, w._c);
                if (w._hitBody != null) v -= PointVelocity(w._hitBody, w._c);
                w._forwardSlip = Vector3.Dot(v, w._fDir);
                w._sideSlip = Vector3.Dot(v, w._sDir);
                w._omega = w._forwardSlip / w.Radius;
            }
            else if (body != null && w._grounded && !body.IsActive)
            {
                w._omega = 0f;
            }
            else if (!w._grounded)
            {
                // in the air the wheel spins up under its motor and slows under its brake and bearings
                float inertia = MathF.Max(0.05f, 0.5f * w.Mass * w.Radius * w.Radius);
                w._omega += w.MotorTorque / inertia * dt;
                float slow = (MathF.Abs(w.BrakeTorque) / inertia + 0.5f) * dt;
                w._omega = MathF.Abs(w._omega) <= slow ? 0f : w._omega - MathF.CopySign(slow, w._omega);
                w._forwardSlip = w._sideSlip = 0f;
                w._load = 0f;
            }
            w._spin += w._omega * dt;
            if (w._spin > MathF.Tau || w._spin < -MathF.Tau) w._spin %= MathF.Tau;
        }
    }
}
