using System.Numerics;
using Furrow.Engine.Core;
using Furrow.Engine.Physics;
using Furrow.Engine.Rendering;
using Furrow.Engine.Vehicles;

namespace Furrow.Game.Scenes.Builders;

/// <summary>A built pick-up: its parts as for a tractor, and its four wheels in the order front left, front
/// right, rear left, rear right.</summary>
public sealed class PickupTruckParts
{
    public required TractorParts Vehicle { get; init; }
    public required WheelCollider[] Wheels { get; init; }
}

/// <summary>
/// A farm pick-up truck, about 5 m long, red with a white roof: four wheels on long soft springs (it lands
/// jumps), all four driven, a cab with a cab camera and an open load bed. Its body collider, the child
/// "Chassis", is tagged "Truck", which is what coins pick up on. The root sits on the ground between the axles
/// and faces +Z.
/// </summary>
public static class PickupTruckBuilder
{
    public const float FrontAxleZ = 1.55f;
    public const float RearAxleZ = -1.45f;
    public const float WheelRadius = 0.44f;
    public const float TrackHalf = 0.86f;
    private const float Travel = 0.36f;

    public static PickupTruckParts Build(Runtime rt, FarmArt art, Vector3 position, float yaw, string name = "Bus")
    {
        var root = rt.CreateObject(name);
        root.Tag = "Vehicle";
        root.Transform.SetPositionAndRotation(position, Transform.Euler(0, yaw, 0));
        var t = root.Transform;
        var body = root.AddComponent<RigidBody>();
        body.ContinuousCollision = true;
        var vc = root.AddComponent<VehicleController>();

        var chassis = rt.CreateObject("Chassis", t);
        chassis.Tag = "Truck";
        chassis.Transform.LocalPosition = new Vector3(0, 1.05f, 0.05f);
        chassis.AddComponent<BoxCollider>().Size = new Vector3(1.85f, 0.8f, 4.9f);
        var cabBox = rt.CreateObject("CabShell", t);
        cabBox.Tag = "Truck";
        cabBox.Transform.LocalPosition = new Vector3(0, 1.75f, 0.45f);
        cabBox.AddComponent<BoxCollider>().Size = new Vector3(1.7f, 0.7f, 1.7f);

        var paint = new Material("pickup paint", new Color(0.78f, 0.12f, 0.1f));
        var b = rt.CreateObject("Body", t).Transform;
        Props.Box(rt, "Frame", b, art.DarkMetal, new Vector3(0, 0.62f, 0), new Vector3(1.2f, 0.25f, 4.6f));
        Props.Box(rt, "Hood", b, paint, new Vector3(0, 1.05f, 1.75f), new Vector3(1.86f, 0.7f, 1.5f));
        Props.Box(rt, "CabLower", b, paint, new Vector3(0, 1.05f, 0.45f), new Vector3(1.86f, 0.7f, 1.3f));
        Props.Box(rt, "CabUpper", b, art.WhiteTrim, new Vector3(0, 1.72f, 0.4f), new Vector3(1.7f, 0.66f, 1.5f));
        Props.Box(rt, "Windscreen", b, art.Glass, new Vector3(0, 1.72f, 1.16f), new Vector3(1.55f, 0.55f, 0.03f), new Vector3(-18, 0, 0));
        Props.Box(rt, "RearWindow", b, art.Glass, new Vector3(0, 1.75f, -0.36f), new Vector3(1.4f, 0.45f, 0.03f));
        Props.Box(rt, "SideWindowL", b, art.Glass, new Vector3(-0.86f, 1.74f, 0.4f), new Vector3(0.03f, 0.48f, 1.2f));
        Props.Box(rt, "SideWindowR", b, art.Glass, new Vector3(0.86f, 1.74f, 0.4f), new Vector3(0.03f, 0.48f, 1.2f));
        Props.Box(rt, "Grille", b, art.Chrome, new Vector3(0, 1.0f, 2.51f), new Vector3(1.5f, 0.45f, 0.05f));
        Props.Box(rt, "BumperFront", b, art.DarkMetal, new Vector3(0, 0.68f, 2.55f), new Vector3(1.95f, 0.22f, 0.2f));
        Props.Box(rt, "BumperRear", b, art.DarkMetal, new Vector3(0, 0.68f, -2.45f), new Vector3(1.95f, 0.22f, 0.2f));
        // The load bed.
        Props.Box(rt, "BedFloor", b, art.DarkMetal, new Vector3(0, 0.85f, -1.4f), new Vector3(1.8f, 0.1f, 2.0f));
        Props.Box(rt, "BedSideL", b, paint, new Vector3(-0.88f, 1.12f, -1.4f), new Vector3(0.08f, 0.5f, 2.0f));
        Props.Box(rt, "BedSideR", b, paint, new Vector3(0.88f, 1.12f, -1.4f), new Vector3(0.08f, 0.5f, 2.0f));
        Props.Box(rt, "Tailgate", b, paint, new Vector3(0, 1.12f, -2.38f), new Vector3(1.8f, 0.5f, 0.08f));
        Props.Box(rt, "RollBar", b, art.Chrome, new Vector3(0, 2.2f, -0.55f), new Vector3(1.7f, 0.08f, 0.08f));
        foreach (var s in new[] { -1f, 1f })
        {
            Props.Box(rt, "RollBarPost", b, art.Chrome, new Vector3(s * 0.82f, 1.75f, -0.55f), new Vector3(0.08f, 0.9f, 0.08f));
            Props.Box(rt, "RoofLamp", b, art.TractorTrim, new Vector3(s * 0.4f, 2.26f, -0.55f), new Vector3(0.22f, 0.14f, 0.12f));
            Props.Box(rt, "TailLamp", b, art.RearLamp, new Vector3(s * 0.78f, 1.1f, -2.43f), new Vector3(0.16f, 0.2f, 0.04f));
            Props.Box(rt, "Flare", b, art.DarkMetal, new Vector3(s * 0.95f, 0.98f, FrontAxleZ), new Vector3(0.14f, 0.12f, 1.2f));
            Props.Box(rt, "Flare", b, art.DarkMetal, new Vector3(s * 0.95f, 0.98f, RearAxleZ), new Vector3(0.14f, 0.12f, 1.2f));
        }
        var glass = new MeshRenderer[2];
        for (int i = 0; i < 2; i++)
        {
            float x = i == 0 ? -0.68f : 0.68f;
            glass[i] = Props.Box(rt, i == 0 ? "LampL" : "LampR", b, art.WhiteTrim, new Vector3(x, 1.15f, 2.52f), new Vector3(0.34f, 0.18f, 0.05f)).GetComponent<MeshRenderer>()!;
        }

        var rim = art.Chrome;
        var wheels = new[]
        {
            VehicleWheels.Add(rt, art, root, "WheelFL", new Vector3(-TrackHalf, 0, FrontAxleZ), WheelRadius, 0.34f, Travel, steers: true, drives: true, rim: rim, lugs: 12),
            VehicleWheels.Add(rt, art, root, "WheelFR", new Vector3(TrackHalf, 0, FrontAxleZ), WheelRadius, 0.34f, Travel, steers: true, drives: true, rim: rim, lugs: 12),
            VehicleWheels.Add(rt, art, root, "WheelRL", new Vector3(-TrackHalf, 0, RearAxleZ), WheelRadius, 0.34f, Travel, steers: false, rim: rim, lugs: 12),
            VehicleWheels.Add(rt, art, root, "WheelRR", new Vector3(TrackHalf, 0, RearAxleZ), WheelRadius, 0.34f, Travel, steers: false, rim: rim, lugs: 12),
        };
        vc.ApplyPreset(Preset);

        var lights = VehicleWheels.Headlights(rt, t, new Vector3(0.68f, 1.15f, 2.55f));
        var cab = VehicleWheels.CabCamera(rt, t, new Vector3(-0.35f, 1.85f, 0.35f));
        var look = rt.CreateObject("CameraTarget", t);
        look.Transform.LocalPosition = new Vector3(0, 1.5f, 0.2f);
        var arrow = VehicleWheels.Arrow(rt, art, t, new Vector3(0, 3.3f, 0.2f));
        return new PickupTruckParts
        {
            Vehicle = new TractorParts { Root = root, Vehicle = vc, CabCamera = cab, Headlights = lights, LampGlass = glass, Arrow = arrow, CameraTarget = look },
            Wheels = wheels,
        };
    }

    /// <summary>The road pick-up's engine on springs soft and long enough to take a landing.</summary>
    public static VehiclePreset Preset { get; } = new()
    {
        Name = "StuntPickup", Mass = 1800f, CenterOfMassHeight = 0.55f, DriveForce = 9000f, TopSpeed = 24f, ReverseTopSpeed = 6f,
        BrakeForce = 19000f, HandbrakeForce = 14000f, MaxSteerAngle = 30f, SuspensionFrequency = 1.5f, SuspensionDamping = 0.6f,
        ForwardFriction = 1.6f, SidewaysFriction = 1.5f, Drag = 0.02f, AngularDrag = 0.6f,
    };
}

/// <summary>
/// Where the follow camera looks while the pick-up is in the air: a point that rides with the vehicle but keeps
/// a level, steady heading (the way it was going), so a tumbling truck does not swing the camera round.
/// </summary>
public sealed class AirView : Component
{
    public RigidBody? vehicle;
    public float lift = 1.2f;
    private float _yaw;

    protected override void Update()
    {
        if (vehicle == null) return;
        var v = vehicle.Velocity;
        var t = vehicle.Transform;
        if (v.X * v.X + v.Z * v.Z > 4f) _yaw = MathF.Atan2(v.X, v.Z);
        else
        {
            var f = t.Forward;
            if (f.X * f.X + f.Z * f.Z > 0.01f) _yaw = MathF.Atan2(f.X, f.Z);
        }
        Transform.SetPositionAndRotation(t.Position + new Vector3(0, lift, 0), Quaternion.CreateFromYawPitchRoll(_yaw, 0, 0));
    }
}
