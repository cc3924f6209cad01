using System.Numerics;
using Furrow.Engine.Core;

namespace Furrow.Game.Missions;

/// <summary>The guidance arrow: turns about the vertical, level with the ground, to face its target.</summary>
public sealed class ArrowLook : Component
{
    /// <summary>What the arrow points at; the missions move it on as they advance.</summary>
    public Transform? target;
    private Vector3 pos;

    protected override void Update()
    {
        if (target == null) return;
        var own = Transform.Position;
        var at = target.Position;
        pos = new Vector3(at.X, own.Y, at.Z);
        // A target straight above or below gives no direction; LookAt then keeps the rotation.
        Transform.LookAt(pos, Vector3.UnitY);
    }
}
