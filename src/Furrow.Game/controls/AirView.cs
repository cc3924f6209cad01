using System.Numerics;
using Furrow.Engine.Core;
using Furrow.Engine.Physics;

namespace Furrow.Game.Controls;

/// <summary>
/// Where the follow camera looks while the pick-up is in the air: a point that rides along under the vehicle
/// at the height it took off from, with a level, steady heading (the way it was going). The camera keeps its
/// line along the ground, so the truck is seen rising off it and a tumbling truck does not swing the view.
/// </summary>
public sealed class AirView : Component
{
    public RigidBody? vehicle;
    public WheelCollider[] wheels = [];
    public float lift = 1.2f;
    private float _yaw;
    private float _groundY;

    protected override void Update()
    {
        if (vehicle == null) return;
        var t = vehicle.Transform;
        var p = t.Position;
        bool grounded = false;
        for (int i = 0; i < wheels.Length; i++) grounded |= wheels[i].IsGrounded;
        if (grounded || p.Y < _groundY) _groundY = p.Y;
        var v = vehicle.Velocity;
        if (v.X * v.X + v.Z * v.Z > 4f) _yaw = MathF.Atan2(v.X, v.Z);
        else
        {
            var f = t.Forward;
            if (f.X * f.X + f.Z * f.Z > 0.01f) _yaw = MathF.Atan2(f.X, f.Z);
        }
        Transform.SetPositionAndRotation(new Vector3(p.X, _groundY + lift, p.Z), Quaternion.CreateFromYawPitchRoll(_yaw, 0, 0));
    }
}
