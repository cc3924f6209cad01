using System.Numerics;
using Furrow.Engine.Core;
using Furrow.Engine.Physics;

namespace Furrow.Game.Missions;

/// <summary>
/// The trolley's wheels: keeps a small motor torque on every wheel so they roll free behind the tractor instead
/// of holding, lines the wheel meshes up with <see cref="wheelColider"/>, and, when <see cref="mass"/> is set,
/// holds the trolley's centre of mass at <see cref="center"/>.
/// </summary>
public sealed class TrailerScript : Component
{
    /// <summary>One wheel: its collider and the mesh that shows it.</summary>
    public sealed class WheelData
    {
        public WheelCollider? wheelCollider;
        public Transform? Wheelmesh;
    }

    public bool mass;
    public WheelData[] wheeldata = [];
    public SceneObject? wheelColider;
    private SceneObject? trailer;
    public Vector3 center;

    // The body is looked up once; the per-frame step must not search the scene.
    private RigidBody? _body;

    protected override void Start()
    {
        trailer = Scenes.Find("trailer");
        _body = trailer?.GetComponent<RigidBody>();
    }

    protected override void Update()
    {
        Disable_brakes();
        if (mass && _body != null) _body.CenterOfMass = center;
    }

    public void Disable_brakes()
    {
        var rotation = wheelColider!.Transform.LocalRotation;
        foreach (var w in wheeldata)
        {
            w.wheelCollider!.MotorTorque = 1;
            w.Wheelmesh!.LocalRotation = rotation;
        }
    }
}
