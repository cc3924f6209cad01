using System.Numerics;
using Furrow.Engine.Core;

namespace Furrow.Game.Missions;

/// <summary>
/// The guidance arrow: turns about the vertical, level with the ground, to face its target. Where the map's
/// <see cref="ways"/> are given, it faces the next point on the way a vehicle can go there (along the road,
/// over the bridge) whenever the straight line would cross water or run through a building; that point is
/// <see cref="Shown"/>, which the small map's pin stands on too.
/// </summary>
public sealed class ArrowLook : Component
{
    /// <summary>What the arrow points at; the missions move it on as they advance.</summary>
    public Transform? target;
    private Vector3 pos;
    /// <summary>The map's roads, tracks and water; without them the arrow points straight at its target.</summary>
    public Ways? ways;

    private Vector3 _shown;
    private Transform? _plannedFor;
    private Vector3 _plannedFrom;
    private Vector3 _plannedGoal;
    private float _nextPlan;

    /// <summary>How often the way is planned again, seconds; also whenever the target changes or moves off.</summary>
    private const float Replan = 0.3f;

    /// <summary>Where the arrow leads now: its target, or the next point on the way there. Only meaningful with a target.
    /// A plan made for another target, or before the target moved on, says nothing of this one: a hidden arrow (in a
    /// field, whose entrance hides it) plans nothing, while its target goes on moving from strip to strip.</summary>
    public Vector3 Shown => target == null ? default
        : ways == null || !ReferenceEquals(target, _plannedFor) || !SceneObject.ActiveInHierarchy || Vector3.DistanceSquared(target.Position, _plannedGoal) > 4f
            ? target.Position : _shown;

    protected override void Update()
    {
        if (target == null) return;
        var own = Transform.Position;
        var at = target.Position;
        if (ways != null)
        {
            float now = Time.TimeSinceLevelLoad;
            if (!ReferenceEquals(target, _plannedFor) || now >= _nextPlan || Vector3.DistanceSquared(at, _plannedGoal) > 4f
                || Vector3.DistanceSquared(own, _plannedFrom) > 100f)
            {
                _plannedFor = target;
                _plannedFrom = own;
                _plannedGoal = at;
                _nextPlan = now + Replan;
                _shown = ways.Next(new Vector3(own.X, at.Y, own.Z), at);
            }
            at = _shown;
        }
        pos = new Vector3(at.X, own.Y, at.Z);
        // A target straight above or below gives no direction; LookAt then keeps the rotation.
        Transform.LookAt(pos, Vector3.UnitY);
    }
}
