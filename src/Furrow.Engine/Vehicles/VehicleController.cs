using System.Numerics;
using Furrow.Engine.Core;
using Furrow.Engine.Physics;

namespace Furrow.Engine.Vehicles;

/// <summary>
/// Drives a vehicle through the wheel colliders below it. Build a vehicle as a root object with a
/// <see cref="RigidBody"/> and this controller, a child "Chassis" with a <see cref="BoxCollider"/>, and one child per
/// wheel with a <see cref="WheelCollider"/> whose <c>Steers</c>, <c>Driven</c> and <c>Handbrake</c> say what it does
/// (if no wheel says anything, the front wheels steer and the rear ones drive and hold the handbrake). The inputs
/// are read in every physics step; each is clamped to its range when written.
/// </summary>
public sealed class VehicleController : Component, IPhysicsStepHook
{
    private float _steer, _throttle, _brake, _handbrake;
    private RigidBody? _body;
    private readonly List<WheelCollider> _wheels = new();

    /// <summary>Steering, −1 (full left) to 1 (full right), times <see cref="MaxSteerAngle"/>.</summary>
    public float SteerInput { get => _steer; set => _steer = Clamp(value, -1f, 1f); }
    /// <summary>−1 to 1; negative drives backwards.</summary>
    public float ThrottleInput { get => _throttle; set => _throttle = Clamp(value, -1f, 1f); }
    public float BrakeInput { get => _brake; set => _brake = Clamp(value, 0f, 1f); }
    public float HandbrakeInput { get => _handbrake; set => _handbrake = Clamp(value, 0f, 1f); }

    /// <summary>Velocity along the vehicle's forward axis, world units per second; refreshed every physics step.</summary>
    public float ForwardSpeed { get; private set; }

    public float MaxSteerAngle { get; set; } = 30f;
    public float DriveForce { get; set; } = 6000f;
    public float TopSpeed { get; set; } = 20f;
    public float ReverseTopSpeed { get; set; } = 5f;
    public float BrakeForce { get; set; } = 15000f;
    public float HandbrakeForce { get; set; } = 12000f;
    /// <summary>Force holding the driven wheels back while the throttle is 0, newtons (see <see cref="VehiclePreset.EngineBraking"/>).</summary>
    public float EngineBraking { get; set; }

    /// <summary>The preset last applied, if any.</summary>
    public VehiclePreset? Preset { get; private set; }

    public RigidBody? Body => _body ??= FindBody();
    public IReadOnlyList<WheelCollider> Wheels => _wheels;

    private static float Clamp(float v, float lo, float hi) => float.IsNaN(v) ? 0f : Math.Clamp(v, lo, hi);

    private RigidBody? FindBody() => SceneObject.GetComponentInParent<RigidBody>();

    /// <summary>Takes a preset's engine, brakes and steering, and sets the body and the wheels below it from it.</summary>
    public void ApplyPreset(VehiclePreset preset)
    {
        Preset = preset;
        MaxSteerAngle = preset.MaxSteerAngle;
        DriveForce = preset.DriveForce;
        TopSpeed = preset.TopSpeed;
        ReverseTopSpeed = preset.ReverseTopSpeed;
        BrakeForce = preset.BrakeForce;
        HandbrakeForce = preset.HandbrakeForce;
        EngineBraking = preset.EngineBraking;
        FindWheels();
        if (Body is { } body) preset.ApplyTo(body, _wheels);
    }

    /// <summary>How far back along its trail a reset puts the vehicle, metres: clear of what it is wedged against.</summary>
    public float RecoverDistance { get; set; } = 3f;

    // The last places the vehicle stood on its wheels, a metre or more apart, newest last (a ring). A reset goes
    // back to one of them: the vehicle is known to fit there, which no guess at a free spot can promise. Each
    // remembers whether the vehicle stood level there on level ground (every wheel on ground that faces straight
    // up), so a reset can prefer a safe spot to one on a ramp or a bank, where it may roll over again.
    private const int TrailLength = 32;
    private readonly Vector3[] _trailPos = new Vector3[TrailLength];
    private readonly Quaternion[] _trailRot = new Quaternion[TrailLength];
    private readonly bool[] _trailFlat = new bool[TrailLength];
    private int _trailCount, _trailNext;
    private Vector3 _lastStepPosition;

    /// <summary>Which way the way on leads from a point, flat (the level's guidance), or null where nobody knows; a
    /// reset on level ground sets the vehicle down facing it. Without it, the vehicle faces the way it came.</summary>
    public Func<Vector3, Vector3?>? CourseDirection { get; set; }

    /// <summary>How far a reset turns the vehicle towards the course while it tows something: the implement swings
    /// round with it, and a full turn would put it through whatever stands beside.</summary>
    private const float TowedTurnLimit = 45f;

    /// <summary>
    /// Frees the vehicle: it is put back, upright and at rest, on a safe line. That is the newest place along its
    /// own trail at least <see cref="RecoverDistance"/> from where it stands now where it stood level on level
    /// ground, set down level and facing the course (<see cref="CourseDirection"/>; else the way it was going
    /// there), so it does not drive off the same edge again. With no such place on the trail, the newest place it
    /// stood on its wheels, standing as it stood there (off a fence, or back on a slope). A vehicle that has not
    /// come that far stands upright where it is, or in the first free spot beside. What it tows by a joint goes
    /// along, keeping its place behind.
    /// </summary>
    public void ResetVehicle()
    {
        var body = Body;
        var t = body?.Transform ?? Transform;
        var from = t.Position;
        var fromRot = t.Rotation;
        var f = t.Forward;
        float yaw = MathF.Atan2(f.X, f.Z);
        if (new Vector2(f.X, f.Z).LengthSquared() < 1e-8f)
        {
            var u = t.Up; // nose straight up or down: take the heading from the roof
            yaw = MathF.Atan2(-u.X, -u.Z);
        }
        var to = from;
        var toRot = Quaternion.CreateFromYawPitchRoll(yaw, 0f, 0f);
        bool tows = Tows(body);
        int chosen = -1;
        // First a level spot, then any spot it stood on its wheels.
        for (int pass = 0; pass < 2 && chosen < 0; pass++)
        {
            for (int k = 1; k <= _trailCount; k++)
            {
                int i = (_trailNext - k + TrailLength) % TrailLength;
                if (pass == 0 && !_trailFlat[i]) continue;
                if (Vector3.Distance(_trailPos[i], from) < RecoverDistance) continue;
                var rot = pass == 0 ? LevelFacing(i, tows) : _trailRot[i];
                if (!Fits(body, _trailPos[i], rot))
                {
                    // Facing the course it would not fit (a wall beside): as it stood there, then.
                    if (pass != 0 || !Fits(body, _trailPos[i], _trailRot[i])) continue;
                    rot = _trailRot[i];
                }
                chosen = k;
                // On level ground set level; elsewhere as it stood there, tilt and all: set level on a slope, one
                // end would be in the ground.
                to = _trailPos[i];
                toRot = rot;
                break;
            }
        }
        if (chosen > 0)
        {
            // The trail beyond that spot would send the next reset forwards again; another reset goes further back.
            int i = (_trailNext - chosen + TrailLength) % TrailLength;
            _trailCount -= chosen - 1;
            _trailNext = (i + 1) % TrailLength;
        }
        else to = FreeSpotNear(body, from, toRot);
        to += Vector3.Transform(new Vector3(0f, 0.25f, 0f), toRot);
        t.SetPositionAndRotation(to, toRot);
        _lastStepPosition = to; // a move along its own trail, not a teleport
        Rest(body);
        // Set down from above, not with the springs as they were squeezed where it stood: those would throw it up.
        foreach (var w in _wheels)
        {
            w._grounded = false;
            w._length = w.SuspensionDistance;
            w._omega = 0f;
        }

        // The towed implement keeps its place relative to the vehicle.
        var turn = toRot * Quaternion.Conjugate(fromRot);
        foreach (var joint in SceneObject.GetComponents<BallSocketJoint>())
        {
            if (joint.ConnectedBody is not { } towed || ReferenceEquals(towed, body)) continue;
            var tt = towed.Transform;
            tt.SetPositionAndRotation(to + Vector3.Transform(tt.Position - from, turn), Quaternion.Normalize(turn * tt.Rotation));
            Rest(towed);
        }
        ForwardSpeed = 0f;
    }

    /// <summary>Level, facing the course from trail spot <paramref name="i"/> (or the way the vehicle went on from
    /// it), turned no more than <see cref="TowedTurnLimit"/> from how it stood there while it tows something.</summary>
    private Quaternion LevelFacing(int i, bool tows)
    {
        var stood = Vector3.Transform(Vector3.UnitZ, _trailRot[i]);
        float stoodYaw = MathF.Atan2(stood.X, stood.Z);
        float yaw = stoodYaw;
        // The way it went on from there: towards the next spot of the trail, if there is one.
        int next = (i + 1) % TrailLength;
        if (next != _trailNext)
        {
            var d = _trailPos[next] - _trailPos[i];
            if (d.X * d.X + d.Z * d.Z > 0.25f)
            {
                float went = MathF.Atan2(d.X, d.Z);
                // Backing up, it faced the other way from where it went.
                if (MathF.Abs(WrapRadians(went - stoodYaw)) < MathF.PI / 2) yaw = went;
            }
        }
        if (CourseDirection?.Invoke(_trailPos[i]) is { } c && c.X * c.X + c.Z * c.Z > 1e-6f) yaw = MathF.Atan2(c.X, c.Z);
        if (tows)
        {
            float limit = TowedTurnLimit * MathF.PI / 180f;
            yaw = stoodYaw + Math.Clamp(WrapRadians(yaw - stoodYaw), -limit, limit);
        }
        return Quaternion.CreateFromYawPitchRoll(yaw, 0f, 0f);
    }

    private static float WrapRadians(float a)
    {
        while (a > MathF.PI) a -= MathF.Tau;
        while (a < -MathF.PI) a += MathF.Tau;
        return a;
    }

    private bool Tows(RigidBody? body)
    {
        foreach (var joint in SceneObject.GetComponents<BallSocketJoint>())
            if (joint.ConnectedBody is { } towed && !ReferenceEquals(towed, body)) return true;
        return false;
    }

    /// <summary>With no trail to go back on: where it stands if the body fits there upright, else the first spot
    /// that fits a few metres behind, ahead or to either side (a vehicle wedged on a tree since the level began).</summary>
    private Vector3 FreeSpotNear(RigidBody? body, Vector3 at, Quaternion rot)
    {
        if (Fits(body, at, rot)) return at;
        var back = Vector3.Transform(-Vector3.UnitZ, rot) * RecoverDistance;
        var side = Vector3.Transform(Vector3.UnitX, rot) * RecoverDistance;
        foreach (var step in new[] { back, -back, side, -side, back * 2f, -back * 2f })
            if (Fits(body, at + step, rot)) return at + step;
        return at;
    }

    /// <summary>Whether the body's solid boxes, set at (<paramref name="at"/>, <paramref name="rot"/>) a little off the
    /// ground, would be clear of other solid things: points through each box, half a metre apart, are tested, so a
    /// tree trunk or a post through the bonnet is found too.</summary>
    private bool Fits(RigidBody? body, Vector3 at, Quaternion rot)
    {
        if (body == null) return true;
        var physics = Runtime.Physics;
        var t = body.Transform;
        var inv = Quaternion.Conjugate(t.Rotation);
        var lift = Vector3.Transform(new Vector3(0f, 0.25f, 0f), rot);
        _boxes.Clear();
        SceneObject.CollectInChildren(_boxes);
        foreach (var box in _boxes)
        {
            if (box.IsTrigger || !box.Enabled || box.AttachedRigidBody != body) continue;
            var h = box.Size * 0.45f; // a little inside the faces, off the ground under the wheels
            int nx = Steps(h.X), ny = Steps(h.Y), nz = Steps(h.Z);
            for (int ix = 0; ix <= nx; ix++)
            for (int iy = 0; iy <= ny; iy++)
            for (int iz = 0; iz <= nz; iz++)
            {
                var p = new Vector3(Along(h.X, ix, nx), Along(h.Y, iy, ny), Along(h.Z, iz, nz));
                var world = box.Transform.TransformPoint(box.Center + p);
                var local = Vector3.Transform(world - t.Position, inv);
                if (physics.IsInsideSolid(at + lift + Vector3.Transform(local, rot), body)) return false;
            }
        }
        return true;
    }

    private static int Steps(float half) => Math.Max(1, (int)MathF.Ceiling(2f * half / 0.5f));
    private static float Along(float half, int i, int n) => -half + 2f * half * i / n;

    private readonly List<BoxCollider> _boxes = new();

    private static void Rest(RigidBody? body)
    {
        if (body == null) return;
        body.Velocity = Vector3.Zero;
        body.AngularVelocity = Vector3.Zero;
        body.WakeUp();
    }

    /// <summary>Up within about 6 degrees of straight up: level ground, and a vehicle standing level on it.</summary>
    private const float LevelUp = 0.9945f;

    /// <summary>Adds where the vehicle stands to its trail while it stands upright on its wheels.</summary>
    private void RecordTrail(RigidBody body, float dt)
    {
        var t = body.Transform;
        // Put somewhere else (a level's start, a mission's mark): the way it came no longer leads here.
        var moved = t.Position - _lastStepPosition;
        _lastStepPosition = t.Position;
        if (moved.LengthSquared() > MathF.Pow(1f + 2f * body.Velocity.Length() * dt, 2)) _trailCount = 0;
        if (t.Up.Y < 0.94f) return;
        int grounded = 0;
        foreach (var w in _wheels) if (w.IsGrounded) grounded++;
        if (grounded < _wheels.Count) return;
        var p = t.Position;
        if (_trailCount > 0 && Vector3.DistanceSquared(_trailPos[(_trailNext - 1 + TrailLength) % TrailLength], p) < 1f) return;
        bool flat = t.Up.Y >= LevelUp;
        foreach (var w in _wheels) flat &= w._hitNormal.Y >= LevelUp;
        _trailPos[_trailNext] = p;
        _trailRot[_trailNext] = t.Rotation;
        _trailFlat[_trailNext] = flat;
        _trailNext = (_trailNext + 1) % TrailLength;
        if (_trailCount < TrailLength) _trailCount++;
    }

    private void FindWheels()
    {
        _wheels.Clear();
        SceneObject.CollectInChildren(_wheels);
        bool anyRole = false;
        foreach (var w in _wheels) anyRole |= w.Steers || w.Driven || w.Handbrake;
        if (anyRole || _wheels.Count == 0) { MeasureAxles(); return; }
        // no roles given: front axle steers, rear axle drives and holds the handbrake
        var t = Transform;
        float mid = 0f;
        foreach (var w in _wheels) mid += t.InverseTransformPoint(w.Transform.Position).Z;
        mid /= _wheels.Count;
        foreach (var w in _wheels)
        {
            bool front = t.InverseTransformPoint(w.Transform.Position).Z > mid;
            w.Steers = front;
            w.Driven = !front;
            w.Handbrake = !front;
        }
        MeasureAxles();
    }

    protected internal override void OnEnable()
    {
        _body = FindBody();
        FindWheels();
        Runtime.Physics.AddHook(this);
    }

    protected internal override void OnDisable()
    {
        Runtime.Physics.RemoveHook(this);
        foreach (var w in _wheels) { w.MotorTorque = 0f; w.BrakeTorque = 0f; }
    }

    void IPhysicsStepHook.BeforePhysicsStep(float dt)
    {
        var body = Body;
        if (body == null || _wheels.Count == 0) return;
        float v = Vector3.Dot(body.Velocity, body.Transform.Forward);

        int driven = 0, handbraked = 0;
        foreach (var w in _wheels)
        {
            if (w.Driven) driven++;
            if (w.Handbrake) handbraked++;
        }

        // the engine pulls fully until close to its top speed, then fades out over the last tenth
        float governor = 0f;
        if (_throttle > 0f) governor = Math.Clamp((TopSpeed - v) / MathF.Max(0.1f, 0.1f * TopSpeed), 0f, 1f);
        else if (_throttle < 0f) governor = Math.Clamp((ReverseTopSpeed + v) / MathF.Max(0.1f, 0.1f * ReverseTopSpeed), 0f, 1f);
        float drive = _throttle * DriveForce * governor;
        float brake = _brake * BrakeForce / _wheels.Count;
        float hand = handbraked > 0 ? _handbrake * HandbrakeForce / handbraked : 0f;
        float engine = _throttle == 0f && driven > 0 ? EngineBraking / driven : 0f;
        float steer = _steer * MaxSteerAngle;

        for (int i = 0; i < _wheels.Count; i++)
        {
            var w = _wheels[i];
            w.MotorTorque = w.Driven && driven > 0 ? drive / driven * w.Radius : 0f;
            float b = brake;
            if (w.Handbrake) b = MathF.Max(b, hand);
            if (w.Driven) b = MathF.Max(b, engine);
            w.BrakeTorque = b * w.Radius;
            if (w.Steers) w.SteerAngle = AckermannAngle(i, steer);
        }

        if (_throttle != 0f || _steer != 0f || _brake != 0f) body.WakeUp();
    }

    /// <summary>
    /// Steered wheels point at one turning centre on the line of the fixed axle, the inner wheel turning more than
    /// the outer; parallel wheels would scrub and stall a tractor at full lock. <paramref name="steer"/> is the angle
    /// of an imaginary wheel in the middle of the axle.
    /// </summary>
    private float AckermannAngle(int index, float steer)
    {
        if (MathF.Abs(steer) < 0.01f || _fixedAxleZ is not { } rearZ) return steer;
        var local = _wheelLocal[index];
        float arm = local.Z - rearZ;
        if (MathF.Abs(arm) < 0.05f) return steer;
        float radius = arm / MathF.Tan(steer * (MathF.PI / 180f)); // signed: positive turns right
        return MathF.Atan(arm / (radius - local.X)) * (180f / MathF.PI);
    }

    /// <summary>Local z of the axle whose wheels do not steer (the turning centre lies on its line).</summary>
    private float? _fixedAxleZ;

    private readonly List<Vector3> _wheelLocal = new();

    /// <summary>Wheel positions in the vehicle's frame (they do not move in it), and the fixed axle's line.</summary>
    private void MeasureAxles()
    {
        _wheelLocal.Clear();
        float sum = 0f;
        int n = 0;
        foreach (var w in _wheels)
        {
            var local = Transform.InverseTransformPoint(w.Transform.Position);
            _wheelLocal.Add(local);
            if (w.Steers) continue;
            sum += local.Z;
            n++;
        }
        _fixedAxleZ = n > 0 ? sum / n : null;
    }

    void IPhysicsStepHook.AfterPhysicsStep(float dt)
    {
        var body = Body;
        if (body == null) return;
        ForwardSpeed = Vector3.Dot(body.Velocity, body.Transform.Forward);
        if (_wheels.Count > 0) RecordTrail(body, dt);
    }
}
