using System.Numerics;
using Furrow.Engine.Core;
using Furrow.Engine.Physics;

namespace Furrow.Game.Traffic;

/// <summary>
/// Lets traffic queue behind the player. A traffic car stops only for a stop zone while its lamp is red, and
/// the player's vehicle waiting at that red light stands between the car and the zone, so the car drove into
/// it. While the vehicle it rides on is slow and stands on a traffic lane, this raises the same kind of
/// marker a held traffic car raises (tagged "InnerCollider", just behind the rear): a car coming up behind it
/// on red stops there and goes on with the light, as it does behind a held car. Off the lanes, or moving,
/// the marker is down, so nothing in the fields or the yards ever meets it. Cars crossing in front are not
/// held by it: their ray never reaches it before the vehicle's own body.
/// </summary>
public sealed class PlayerQueue : Component
{
    /// <summary>The body whose speed is watched (the vehicle's, or a trolley's).</summary>
    public RigidBody? body;
    public SceneObject? marker;
    /// <summary>Below this speed, m/s, the marker goes up; it comes down again above <see cref="moving"/>.</summary>
    public float slow = 3.5f;
    public float moving = 4.5f;
    /// <summary>How far from a lane's centre line, metres, the marker still counts as standing in it.</summary>
    public float laneReach = 3.5f;

    private Vector2[] _lanes = [];
    private bool _shown;

    /// <summary>Whether the marker is up (for tests and tools).</summary>
    internal bool Shown => _shown;

    protected override void Start()
    {
        marker?.SetActive(false);
        _shown = false;
        // The traffic's own routes are the lanes: every car's waypoint loop, each loop once.
        var loops = new List<Transform[]>();
        foreach (var o in Runtime.Objects)
        {
            if (o.IsDestroyed || o.GetComponent<TrafficCarController>() is not { } car || car.target.Length < 2) continue;
            if (!loops.Exists(l => ReferenceEquals(l, car.target))) loops.Add(car.target);
        }
        var lanes = new List<Vector2>();
        foreach (var loop in loops)
            for (int i = 0; i < loop.Length; i++)
            {
                var a = loop[i].Position;
                var b = loop[(i + 1) % loop.Length].Position;
                lanes.Add(new Vector2(a.X, a.Z));
                lanes.Add(new Vector2(b.X, b.Z));
            }
        _lanes = lanes.ToArray();
    }

    protected override void LateUpdate()
    {
        if (marker == null || body == null) return;
        bool show = false;
        if (_lanes.Length > 0 && body.IsActiveAndEnabled)
        {
            float speed = body.Velocity.Length();
            bool slowNow = _shown ? speed < moving : speed < slow;
            show = slowNow && OnLane(marker.Transform.Position);
        }
        if (show == _shown) return;
        _shown = show;
        marker.SetActive(show);
    }

    private bool OnLane(Vector3 at)
    {
        var p = new Vector2(at.X, at.Z);
        float reach = laneReach * laneReach;
        for (int i = 0; i + 1 < _lanes.Length; i += 2)
        {
            var a = _lanes[i];
            var ab = _lanes[i + 1] - a;
            float len = ab.LengthSquared();
            float t = len > 1e-6f ? Math.Clamp(Vector2.Dot(p - a, ab) / len, 0f, 1f) : 0f;
            if (Vector2.DistanceSquared(p, a + ab * t) < reach) return true;
        }
        return false;
    }
}
