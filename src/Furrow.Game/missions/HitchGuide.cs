using System.Numerics;
using Furrow.Engine.Core;
using Furrow.Engine.Physics;

namespace Furrow.Game.Missions;

/// <summary>
/// Beside <see cref="AddJoint"/> on a tractor's "attachPoint": when the trolley's "hook" comes into the catch while
/// the trolley still stands parked, the trolley is slid sideways across the ground so its eye sits on the hitch pin
/// before the joint forms (the joint keeps the pose it forms in). A tractor backed on a little to one side of the
/// drawbar is hitched properly rather than towing a trolley that hangs off to one side.
/// </summary>
public sealed class HitchGuide : Component
{
    /// <summary>The hitch this guides (its tractor and trolley).</summary>
    public AddJoint? hitch;
    /// <summary>The trolley's eye, in the trolley's own frame.</summary>
    public Vector3 eye;

    protected override void OnTriggerEnter(Collider other)
    {
        var h = hitch;
        if (h == null || !h.Enabled || other.SceneObject.Name != "hook" || h.trolley is not { IsKinematic: true } body) return;
        var t = body.Transform;
        var pin = h.Tractor!.Transform.TransformPoint(h.anchoPosition);
        var shift = pin - t.TransformPoint(eye);
        shift.Y = 0;
        t.Position += shift;
    }
}
