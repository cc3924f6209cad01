using System.Numerics;
using Furrow.Engine.Core;
using Furrow.Engine.Physics;

namespace Furrow.Engine.Vehicles;

/// <summary>
/// Chases a target after every other per-frame step: it eases its heading and its height towards the target's,
/// sits <see cref="Distance"/> behind and <see cref="Height"/> above the target and looks at it. Easing is
/// exponential in game time, so it feels the same at any frame rate. A disabled follow camera stays where it is.
/// The first frame with a target places the camera at once. Given another target, or another distance, it glides
/// over instead of jumping (a camera zone's wide view, the longer view of a towing tractor).
/// With <see cref="MaxHeadingLag"/> it never falls further behind a turning target than that, so the target's
/// heading stays readable through a U-turn; with <see cref="KeepClear"/> it comes in front of any solid scenery
/// between it and the target rather than sitting inside a wall, a tree or a cart.
/// </summary>
public sealed class FollowCamera : Component
{
    private bool _placed;
    private float _yaw;
    private float _height;
    private float _distance;
    private Transform? _lastTarget;
    private Vector3 _offset;      // where the camera looks, less the target: eases to zero after a change of target
    private Vector3 _lookedAt;

    public Transform? Target { get; set; }
    public float Distance { get; set; } = 10f;
    public float Height { get; set; } = 5f;
    /// <summary>How quickly the height catches up, per second (0 = never).</summary>
    public float HeightDamping { get; set; } = 2f;
    /// <summary>How quickly the heading catches up, per second (0 = never).</summary>
    public float RotationDamping { get; set; } = 3f;
    /// <summary>How quickly the camera glides to a new target or distance, per second (0 = at once).</summary>
    public float TransitionDamping { get; set; } = 2.5f;
    /// <summary>The most the camera's heading trails the target's, degrees (0 = no limit).</summary>
    public float MaxHeadingLag { get; set; }
    /// <summary>Pull in in front of solid scenery between the target and the camera.</summary>
    public bool KeepClear { get; set; }
    /// <summary>How far in front of the scenery it stops, metres.</summary>
    public float Clearance { get; set; } = 0.35f;

    private RigidBody? _targetBody;

    protected internal override void LateUpdate()
    {
        var target = Target;
        if (target == null || target.SceneObject.IsDestroyed) return;
        var tp = target.Position;
        var f = target.Forward;
        bool hasHeading = f.X * f.X + f.Z * f.Z > 1e-8f;
        float wantedYaw = hasHeading ? MathF.Atan2(f.X, f.Z) : _yaw;
        float wantedHeight = tp.Y + Height;

        if (!_placed)
        {
            _placed = true;
            _yaw = wantedYaw;
            _height = wantedHeight;
            _distance = Distance;
            _offset = Vector3.Zero;
        }
        else
        {
            float dt = Time.DeltaTime;
            if (!ReferenceEquals(target, _lastTarget)) _offset = _lookedAt - tp;
            _yaw = LerpAngle(_yaw, wantedYaw, 1f - MathF.Exp(-MathF.Max(0f, RotationDamping) * dt));
            if (MaxHeadingLag > 0)
            {
                float lag = MathF.IEEERemainder(wantedYaw - _yaw, MathF.Tau);
                float most = MaxHeadingLag * (MathF.PI / 180f);
                if (MathF.Abs(lag) > most) _yaw = wantedYaw - MathF.CopySign(most, lag);
            }
            _height += (wantedHeight - _height) * (1f - MathF.Exp(-MathF.Max(0f, HeightDamping) * dt));
            float glide = TransitionDamping > 0 ? 1f - MathF.Exp(-TransitionDamping * dt) : 1f;
            _offset -= _offset * glide;
            _distance += (Distance - _distance) * glide;
        }
        if (!ReferenceEquals(target, _lastTarget)) _targetBody = target.SceneObject.GetComponentInParent<RigidBody>();
        _lastTarget = target;

        var look = tp + _offset;
        var back = new Vector3(MathF.Sin(_yaw), 0f, MathF.Cos(_yaw));
        var pos = look - back * _distance;
        pos.Y = _height + _offset.Y;
        if (KeepClear) pos = Clear(look, pos);
        Transform.Position = pos;
        Transform.LookAt(look, Vector3.UnitY);
        _lookedAt = look;
    }

    /// <summary>Closer to the target than this, metres, a camera pulled in front of scenery would sit in the
    /// target's own legs: it rises over what is in the way instead, keeping its distance.</summary>
    public float LiftBelow { get; set; } = 3.5f;

    /// <summary>
    /// The camera point <paramref name="pos"/>, or, if anything solid lies between it and <paramref name="look"/>,
    /// nearer the target in front of it (the nearest surface along the line, less <see cref="Clearance"/>). Where
    /// that would come closer than <see cref="LiftBelow"/>, the camera rises over the obstacle instead, up to
    /// nearly overhead, at its full distance: a walker beside a tractor is watched from over the tractor, not from
    /// between his boots. Triggers and the target's own body do not count.
    /// </summary>
    private Vector3 Clear(Vector3 look, Vector3 pos)
    {
        var line = pos - look;
        float length = line.Length();
        if (length < 1e-3f) return pos;
        float reach = Reach(look, line / length, length);
        if (reach >= length) return OutOfVolumes(pos);
        var pulled = look + line / length * Math.Clamp(reach - Clearance, 0.5f, length);
        if (reach - Clearance >= LiftBelow || LiftBelow <= 0f) return OutOfVolumes(pulled);

        var flat = new Vector2(line.X, line.Z);
        float across = flat.Length();
        var away = across > 1e-4f ? flat / across : Vector2.Zero;
        float pitch = MathF.Atan2(line.Y, across);
        // Failing a clear line, the one with the most room.
        float most = reach;
        var best = pulled;
        for (int k = 1; k <= LiftSteps; k++)
        {
            float a = MathF.Min(pitch + k * LiftStep, MaxLift);
            var dir = new Vector3(away.X * MathF.Cos(a), MathF.Sin(a), away.Y * MathF.Cos(a));
            float r = Reach(look, dir, length);
            var at = look + dir * Math.Clamp(r - Clearance, 0.5f, length);
            if (r - Clearance >= LiftBelow) return OutOfVolumes(at);
            if (r > most) { most = r; best = at; }
            if (a >= MaxLift) break;
        }
        return OutOfVolumes(best);
    }

    private const int LiftSteps = 8;
    private const float LiftStep = 10f * MathF.PI / 180f;
    private const float MaxLift = 80f * MathF.PI / 180f;

    /// <summary>How far from <paramref name="look"/> along <paramref name="dir"/> the line stays clear of solid
    /// scenery, up to <paramref name="length"/> (then <paramref name="length"/> plus the clearance).</summary>
    private float Reach(Vector3 look, Vector3 dir, float length)
    {
        float from = 0f, reach = length + Clearance;
        // What moves with the target is not scenery: the ray goes on through the target's own colliders (a
        // walker's capsule) and a body hitched to it (a towed trolley, right behind a towing tractor).
        for (int i = 0; i < 6 && from < reach; i++)
        {
            if (!Runtime.Physics.RaycastCore(look + dir * from, dir, reach - from, false, _targetBody?._body, out var hit)) break;
            float at = from + hit.Distance;
            if (!MovesWithTarget(hit.Collider)) return at;
            from = at + PassThrough;
        }
        return reach;
    }

    // Past a surface that moves with the target before casting on: a ray that starts inside a volume does not
    // see it again.
    private const float PassThrough = 0.05f;

    private bool MovesWithTarget(Collider c)
    {
        for (var p = c.Transform; p != null; p = p.Parent)
            if (p == _lastTarget) return true;
        var body = c.AttachedRigidBody;
        if (body == null || _targetBody == null) return false;
        var joint = _targetBody.SceneObject.GetComponent<BallSocketJoint>();
        return joint != null && joint.ConnectedBody == body;
    }

    /// <summary>
    /// A ray that starts inside a volume does not see it, so a look point inside one (a camera spot within a
    /// trolley, say) can leave the camera inside too: then it rises out of it, half a metre at a time.
    /// </summary>
    private Vector3 OutOfVolumes(Vector3 pos)
    {
        var physics = Runtime.Physics;
        for (int i = 0; i < 12 && physics.IsInsideSolid(pos); i++) pos.Y += 0.5f;
        return pos;
    }

    /// <summary>Snaps to the target on the next frame instead of easing (after a teleport, say).</summary>
    public void Snap() => _placed = false;

    private static float LerpAngle(float from, float to, float t)
    {
        float d = to - from;
        d = MathF.IEEERemainder(d, MathF.Tau); // shortest way round
        return from + d * t;
    }
}
