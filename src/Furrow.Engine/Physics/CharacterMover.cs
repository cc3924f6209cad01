using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Furrow.Engine.Physics;

/// <summary>Which sides a character's last move touched.</summary>
[Flags]
public enum MoveContacts { None = 0, Sides = 1, Above = 2, Below = 4 }

/// <summary>
/// Walks an upright capsule through the world: <see cref="Move"/> slides along walls, steps over small ledges,
/// walks up slopes up to <see cref="SlopeLimit"/> and stops on the ground instead of going through it. The capsule
/// is a kinematic body, so vehicles and loose boxes collide with it and it pushes what it walks into. The transform
/// is where the character is; moves take effect on it at once.
/// </summary>
public sealed class CharacterMover : Collider
{
    private const int MaxSlides = 4;

    private float _radius = 0.3f;
    private float _height = 1.8f;
    private float _verticalSpeed;
    private Vector3 _lastMove;
    private float _lastMoveDt;

    private JBodyFilter? _filter;
    private RigidBodyShape? _probe;
    private float _probeRadius, _probeHeight;

    public CharacterMover()
    {
        Center = new Vector3(0f, 0.9f, 0f);
    }

    public float Radius
    {
        get => _radius;
        set
        {
            if (!(value > 0)) throw new ArgumentOutOfRangeException(nameof(value), value, "radius must be positive");
            if (_radius == value) return;
            _radius = value;
            Invalidate();
        }
    }

    /// <summary>Total height, caps included (at least twice the radius).</summary>
    public float Height
    {
        get => _height;
        set
        {
            if (!(value > 0)) throw new ArgumentOutOfRangeException(nameof(value), value, "height must be positive");
            if (_height == value) return;
            _height = value;
            Invalidate();
        }
    }

    /// <summary>Steepest walkable ground, degrees from level.</summary>
    public float SlopeLimit { get; set; } = 45f;

    /// <summary>Highest ledge the character steps onto without jumping.</summary>
    public float StepOffset { get; set; } = 0.3f;

    /// <summary>Gap kept between the capsule and what it touches.</summary>
    public float SkinWidth { get; set; } = 0.02f;

    /// <summary>The last move ended standing on walkable ground.</summary>
    public bool IsGrounded { get; private set; }

    public MoveContacts LastContacts { get; private set; }

    /// <summary>Velocity of the last move (its displacement over the frame time).</summary>
    public Vector3 Velocity => _lastMoveDt > 0 ? _lastMove / _lastMoveDt : Vector3.Zero;

    private float CylinderHalf => MathF.Max(0f, _height * 0.5f - _radius);

    internal override float Volume(Vector3 scale) => 0f;

    internal override RigidBodyShape? CreatePrimitive(Vector3 scale)
    {
        float c = 2f * CylinderHalf;
        return c > 1e-4f ? new CapsuleShape(_radius, c) : new SphereShape(_radius);
    }

    /// <summary>
    /// Moves by <paramref name="displacement"/> (world units), stopping at and sliding along what is in the way.
    /// Gravity is the caller's business (see <see cref="SimpleMove"/>).
    /// </summary>
    public MoveContacts Move(Vector3 displacement)
    {
        var world = Runtime.Physics;
        world.EnsureStructure();
        var t = Transform;
        Vector3 start = t.Position + Center;
        Vector3 center = start;
        _filter ??= new JBodyFilter();
        _filter.Self = _staticBody;

        Depenetrate(world, ref center);

        var flags = MoveContacts.None;
        bool grounded = false;
        Vector3 horizontal = new(displacement.X, 0f, displacement.Z);
        float vertical = displacement.Y;
        float cosLimit = MathF.Cos(Math.Clamp(SlopeLimit, 0f, 89f) * (MathF.PI / 180f));

        var result = MoveOnce(world, center, horizontal, vertical, StepAllowed(horizontal), cosLimit, ref flags, ref grounded, out bool steepLanding);
        if (steepLanding && result.Y > center.Y + 1e-3f)
        {
            // stepping up landed on a slope too steep to stand on: walk without the step
            flags = MoveContacts.None;
            grounded = false;
            result = MoveOnce(world, center, horizontal, vertical, 0f, cosLimit, ref flags, ref grounded, out _);
        }

        IsGrounded = grounded;
        LastContacts = flags;
        _lastMove = result - start;
        _lastMoveDt = Time.DeltaTime;
        t.Position = result - Center;
        return flags;
    }

    /// <summary>
    /// Walks at <paramref name="horizontalVelocity"/> (units per second; its vertical part is ignored) for this
    /// frame, falling under gravity of its own. Returns whether the character stands on the ground.
    /// </summary>
    public bool SimpleMove(Vector3 horizontalVelocity)
    {
        float dt = Time.DeltaTime;
        if (dt <= 0f) return IsGrounded;
        if (IsGrounded && _verticalSpeed < 0f) _verticalSpeed = 0f;
        _verticalSpeed += Runtime.Physics.Gravity.Y * dt;
        Move(new Vector3(horizontalVelocity.X * dt, _verticalSpeed * dt, horizontalVelocity.Z * dt));
        if (IsGrounded && _verticalSpeed < 0f) _verticalSpeed = 0f;
        return IsGrounded;
    }

    private float StepAllowed(Vector3 horizontal) =>
        horizontal.LengthSquared() > 1e-10f ? Math.Clamp(StepOffset, 0f, MathF.Max(0f, _height - 2f * _radius)) : 0f;

    private Vector3 MoveOnce(PhysicsWorld world, Vector3 center, Vector3 horizontal, float vertical, float step, float cosLimit,
        ref MoveContacts flags, ref bool grounded, out bool steepLanding)
    {
        steepLanding = false;
        // up: the step height, plus any upward part of the move
        float up = step + MathF.Max(0f, vertical);
        float climbed = 0f;
        if (up > 0f)
        {
            if (Sweep(world, center, Vector3.UnitY, up, out float travel, out _)) flags |= MoveContacts.Above;
            climbed = travel;
            center.Y += travel;
        }

        center = Slide(world, center, horizontal, cosLimit, ref flags, ref grounded, wallsOnly: true);

        // down: undo the step and carry out the downward part of the move
        float stepBack = MathF.Min(step, climbed);
        float down = stepBack + MathF.Max(0f, -vertical);
        if (down > 0f)
        {
            if (Sweep(world, center, -Vector3.UnitY, down, out float travel, out var n))
            {
                center.Y -= travel;
                flags |= MoveContacts.Below;
                if (n.Y >= cosLimit) grounded = true;
                else
                {
                    steepLanding = true;
                    var rest = new Vector3(0f, -(down - travel), 0f);
                    rest -= n * Vector3.Dot(rest, n);
                    center = Slide(world, center, rest, cosLimit, ref flags, ref grounded, wallsOnly: false);
                }
            }
            else center.Y -= down;
        }
        return center;
    }

    private Vector3 Slide(PhysicsWorld world, Vector3 center, Vector3 move, float cosLimit, ref MoveContacts flags, ref bool grounded, bool wallsOnly)
    {
        var remaining = move;
        for (int i = 0; i < MaxSlides; i++)
        {
            float dist = remaining.Length();
            if (dist < 1e-6f) break;
            var dir = remaining / dist;
            if (!Sweep(world, center, dir, dist, out float travel, out var n))
            {
                center += remaining;
                break;
            }
            center += dir * travel;
            if (n.Y >= cosLimit) { grounded = true; flags |= MoveContacts.Below; }
            else if (n.Y < -0.7f) flags |= MoveContacts.Above;
            else flags |= MoveContacts.Sides;
            if (wallsOnly && n.Y < cosLimit)
            {
                // too steep to walk on: it is a wall, so sliding along it must not lift the character
                var h = new Vector3(n.X, 0f, n.Z);
                if (h.LengthSquared() > 1e-8f) n = Vector3.Normalize(h);
            }
            var rest = remaining - dir * travel;
            remaining = rest - n * Vector3.Dot(rest, n);
            if (Vector3.Dot(remaining, move) <= 0f) break; // never slide back against the wish
        }
        return center;
    }

    private bool Sweep(PhysicsWorld world, Vector3 center, Vector3 dir, float dist, out float travel, out Vector3 normal)
    {
        float skin = MathF.Max(0f, SkinWidth);
        var tree = world.JitterWorld.DynamicTree;
        JQuaternion q = JQuaternion.Identity;
        JVector p = center, d = dir;
        // the sweep runs a skin's width inside the capsule and stops a skin's width short: the real capsule ends
        // up just touching, never overlapping
        float r = MathF.Max(0.01f, _radius - skin);
        _filter!.Direction = dir;
        bool hit = tree.SweepCastCapsule(r, CylinderHalf, q, p, d, dist + skin, _filter.Pre, _filter.Post,
            out _, out _, out _, out var n, out float lambda);
        if (!hit)
        {
            travel = dist;
            normal = Vector3.Zero;
            return false;
        }
        normal = -(Vector3)n;
        if (normal.LengthSquared() < 1e-10f) normal = -dir;
        else normal = Vector3.Normalize(normal);
        travel = Math.Clamp(lambda - skin, 0f, dist);
        return true;
    }

    /// <summary>Pushes the capsule out of anything it overlaps (a box dropped on it, a teleport into a wall).</summary>
    private void Depenetrate(PhysicsWorld world, ref Vector3 center)
    {
        // only an overlap deeper than the skin counts: a capsule standing on the ground just touches it
        float inner = MathF.Max(0.01f, _radius - MathF.Max(0f, SkinWidth));
        if (_probe == null || _probeRadius != inner || _probeHeight != _height)
        {
            float c = 2f * CylinderHalf;
            _probe = c > 1e-4f ? new CapsuleShape(inner, c) : new SphereShape(inner);
            _probeRadius = inner;
            _probeHeight = _height;
        }
        var capsule = _probe;
        for (int iter = 0; iter < 3; iter++)
        {
            bool moved = false;
            var ext = new Vector3(_radius, CylinderHalf + _radius, _radius);
            var box = new JBoundingBox(center - ext, center + ext);
            var hits = world.QueryBox(box);
            for (int i = 0; i < hits.Count; i++)
            {
                if (hits[i] is not RigidBodyShape other || !_filter!.Accepts(other)) continue;
                var ob = other.RigidBody;
                JQuaternion qa = JQuaternion.Identity, qb = ob.Orientation;
                JVector pa = center, pb = ob.Position;
                if (!NarrowPhase.Collision(capsule, other, qa, qb, pa, pb, out _, out _, out var n, out float depth)) continue;
                if (depth <= 1e-4f) continue;
                // the normal points from the capsule into the other shape
                center -= (Vector3)n * (depth + SkinWidth * 0.5f);
                moved = true;
            }
            if (!moved) break;
        }
    }

    /// <summary>The kinematic capsule follows the transform by velocity, so it shoves what it walks into.</summary>
    internal void SyncBody(float dt)
    {
        var body = _staticBody;
        if (body == null) return;
        Vector3 target = Transform.Position;
        Vector3 delta = target - (Vector3)body.Position;
        if (delta.LengthSquared() > 4f)
        {
            body.Position = target;
            body.Velocity = JVector.Zero;
        }
        else body.Velocity = delta / dt;
        body.AngularVelocity = JVector.Zero;
        if (delta.LengthSquared() > 0f) body.SetActivationState(true);
    }

    /// <summary>Sweep filter: solid colliders other than our own capsule, and no surface the move leaves.</summary>
    private sealed class JBodyFilter
    {
        public Jitter2.Dynamics.RigidBody? Self;
        public Vector3 Direction;
        public readonly DynamicTree.SweepCastFilterPre Pre;
        public readonly DynamicTree.SweepCastFilterPost Post;

        public JBodyFilter() { Pre = Accepts; Post = Ahead; }

        // Starting in touch, the sweep reports the surface it stands on at distance zero; moving away from it
        // or along it is no hit.
        private bool Ahead(DynamicTree.SweepCastResult result)
        {
            if (result.Lambda > 1e-4f) return true;
            Vector3 towards = result.Normal; // from the capsule towards the surface
            return Vector3.Dot(towards, Direction) > 1e-3f;
        }

        public bool Accepts(IDynamicTreeProxy proxy) =>
            proxy is RigidBodyShape s && s.RigidBody != Self && s is not ColliderShape { IsTrigger: true }
            && PhysicsWorld.OwnerCollider(proxy) is { _registered: true };
    }
}
