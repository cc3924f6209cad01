using System.Numerics;
using Furrow.Engine.Core;
using Furrow.Engine.Physics;
using Furrow.Engine.Rendering;
using Furrow.Engine.Vehicles;

namespace Furrow.Game.Scenes.Builders;

/// <summary>A built grain cart: the vehicle's parts as for a tractor, plus its unloading pipe and the grain
/// stream at the pipe's spout.</summary>
public sealed class GrainCartParts
{
    public required TractorParts Vehicle { get; init; }
    /// <summary>The unloading pipe's pivot: turning it about its own vertical swings the pipe out to the right.</summary>
    public required SceneObject Pipe { get; init; }
    /// <summary>The grain stream under the spout (a particle effect, idle until the grain runs).</summary>
    public required SceneObject Fall { get; init; }
}

/// <summary>
/// A self-propelled grain cart, about 6.4 m long: a small cab up front, a big hopper of grain behind it, and a
/// folding unloading pipe along the hopper's right-hand top edge. Swung out a quarter turn, the pipe reaches
/// <see cref="PipeReach"/> beyond the cart's right side, where its spout pours the grain.
/// Its root sits on the ground between the axles and faces +Z; the body collider is the child "Chassis".
/// </summary>
public static class GrainCartBuilder
{
    public const float FrontAxleZ = 1.9f;
    public const float RearAxleZ = -1.7f;
    public const float WheelRadius = 0.62f;
    private const float Travel = 0.3f;
    /// <summary>The pipe's pivot on the cart (local): the hopper's rear right corner, at its rim.</summary>
    public static readonly Vector3 PipePivot = new(1.15f, 3.05f, -2.35f);
    public const float PipeLength = 4.6f;

    /// <summary>Where the spout stands over the ground (cart local, height 0) once the pipe is swung out.</summary>
    public static Vector3 SpoutOut => new(PipePivot.X + PipeLength, 0, PipePivot.Z);
    /// <summary>How far past the cart's right side the pipe reaches when swung out.</summary>
    public static float PipeReach => PipePivot.X + PipeLength - 1.25f;

    public static GrainCartParts Build(Runtime rt, FarmArt art, Vector3 position, float yaw, string name = "GrainCart")
    {
        var root = rt.CreateObject(name);
        root.Tag = "Vehicle";
        root.Transform.SetPositionAndRotation(position, Transform.Euler(0, yaw, 0));
        var t = root.Transform;
        var body = root.AddComponent<RigidBody>();
        body.ContinuousCollision = true;
        var vc = root.AddComponent<VehicleController>();

        var chassis = rt.CreateObject("Chassis", t);
        chassis.Transform.LocalPosition = new Vector3(0, 1.75f, -0.1f);
        chassis.AddComponent<BoxCollider>().Size = new Vector3(2.4f, 2.1f, 6.2f);

        var paint = new Material("grain cart paint", new Color(0.86f, 0.5f, 0.1f));
        var grain = new Material("grain", new Color(0.93f, 0.78f, 0.38f));
        var b = rt.CreateObject("Body", t).Transform;
        // Frame and cab.
        Props.Box(rt, "Frame", b, art.DarkMetal, new Vector3(0, 0.95f, 0), new Vector3(1.1f, 0.35f, 6.1f));
        Props.Box(rt, "Bumper", b, art.DarkMetal, new Vector3(0, 0.9f, 3.15f), new Vector3(2.3f, 0.3f, 0.2f));
        Props.Box(rt, "CabBase", b, paint, new Vector3(0, 1.45f, 2.25f), new Vector3(2.2f, 0.8f, 1.6f));
        Props.Box(rt, "CabTop", b, art.WhiteTrim, new Vector3(0, 2.45f, 2.15f), new Vector3(2.1f, 1.2f, 1.4f));
        Props.Box(rt, "CabRoof", b, paint, new Vector3(0, 3.08f, 2.15f), new Vector3(2.2f, 0.08f, 1.5f));
        Props.Box(rt, "Windscreen", b, art.Glass, new Vector3(0, 2.5f, 2.86f), new Vector3(1.9f, 0.95f, 0.03f));
        Props.Box(rt, "CabWindowL", b, art.Glass, new Vector3(-1.06f, 2.5f, 2.15f), new Vector3(0.03f, 0.9f, 1.1f));
        Props.Box(rt, "CabWindowR", b, art.Glass, new Vector3(1.06f, 2.5f, 2.15f), new Vector3(0.03f, 0.9f, 1.1f));
        Props.Box(rt, "Grille", b, art.DarkMetal, new Vector3(0, 1.45f, 3.06f), new Vector3(1.6f, 0.55f, 0.05f));
        var glass = new MeshRenderer[2];
        for (int i = 0; i < 2; i++)
        {
            float x = i == 0 ? -0.8f : 0.8f;
            glass[i] = Props.Box(rt, i == 0 ? "LampL" : "LampR", b, art.WhiteTrim, new Vector3(x, 1.45f, 3.07f), new Vector3(0.3f, 0.2f, 0.05f)).GetComponent<MeshRenderer>()!;
        }
        // The hopper: slanted sides over a box, heaped with grain.
        Props.Box(rt, "HopperBase", b, paint, new Vector3(0, 1.7f, -0.95f), new Vector3(2.3f, 1.2f, 3.3f));
        Props.Box(rt, "HopperSideL", b, paint, new Vector3(-1.2f, 2.65f, -0.95f), new Vector3(0.1f, 0.9f, 3.4f), new Vector3(0, 0, -12));
        Props.Box(rt, "HopperSideR", b, paint, new Vector3(1.2f, 2.65f, -0.95f), new Vector3(0.1f, 0.9f, 3.4f), new Vector3(0, 0, 12));
        Props.Box(rt, "HopperFront", b, paint, new Vector3(0, 2.65f, 0.75f), new Vector3(2.5f, 0.9f, 0.1f));
        Props.Box(rt, "HopperBack", b, paint, new Vector3(0, 2.65f, -2.65f), new Vector3(2.5f, 0.9f, 0.1f));
        Props.Box(rt, "HopperRim", b, art.DarkMetal, new Vector3(0, 3.08f, -0.95f), new Vector3(2.6f, 0.06f, 3.5f));
        Props.Part(rt, "HopperGrain", b, Mesh.Sphere(1.2f, 6, 10), grain, new Vector3(0, 2.9f, -0.95f), scale: new Vector3(1f, 0.32f, 1.45f));
        Props.Box(rt, "Ladder", b, art.Chrome, new Vector3(-1.2f, 1.7f, 0.3f), new Vector3(0.05f, 1.5f, 0.35f));
        Props.Box(rt, "RearLampL", b, art.RearLamp, new Vector3(-0.9f, 1.2f, -2.62f), new Vector3(0.22f, 0.14f, 0.05f));
        Props.Box(rt, "RearLampR", b, art.RearLamp, new Vector3(0.9f, 1.2f, -2.62f), new Vector3(0.22f, 0.14f, 0.05f));
        foreach (var s in new[] { -1f, 1f })
            foreach (var z in new[] { FrontAxleZ, RearAxleZ })
                Props.Box(rt, "Mudguard", b, art.DarkMetal, new Vector3(s * 1.1f, 1.38f, z), new Vector3(0.5f, 0.08f, 1.5f));

        // The unloading pipe, folded forward along the right rim; the pivot turns it out to the right.
        var pipe = rt.CreateObject("pipe", t);
        pipe.Transform.LocalPosition = PipePivot;
        var pt = pipe.Transform;
        Props.Part(rt, "PipeTurret", pt, Mesh.Cylinder(0.28f, 0.5f, 10), art.DarkMetal, new Vector3(0, 0.05f, 0));
        Props.Part(rt, "PipeTube", pt, Mesh.Cylinder(0.2f, PipeLength, 12), paint, new Vector3(0, 0.35f, PipeLength / 2), new Vector3(90, 0, 0));
        for (int i = 1; i < 4; i++)
            Props.Part(rt, "PipeBand", pt, Mesh.Cylinder(0.23f, 0.08f, 12), art.DarkMetal, new Vector3(0, 0.35f, PipeLength * i / 4f), new Vector3(90, 0, 0));
        Props.Part(rt, "PipeSpout", pt, Mesh.Cylinder(0.24f, 0.55f, 10), art.DarkMetal, new Vector3(0, 0.1f, PipeLength), new Vector3(0, 0, 0));
        var fall = rt.CreateObject("GrainStream", pt);
        fall.Transform.LocalPosition = new Vector3(0, -0.2f, PipeLength);
        fall.Transform.LocalRotation = Transform.Euler(180, 0, 0);   // the stream leaves along its up axis: downwards
        var fx = fall.AddComponent<ParticleEffect>();
        fx.Kind = ParticleKind.Grain;
        fx.Color = new Color(0.95f, 0.8f, 0.36f, 1f);
        fx.Rate = 140;
        fx.Lifetime = 0.9f;
        fx.Speed = 1.2f;
        fx.Size = 0.12f;
        fx.Spread = 7;

        VehicleWheels.Add(rt, art, root, "WheelFL", new Vector3(-1.05f, 0, FrontAxleZ), WheelRadius, 0.42f, Travel, steers: true);
        VehicleWheels.Add(rt, art, root, "WheelFR", new Vector3(1.05f, 0, FrontAxleZ), WheelRadius, 0.42f, Travel, steers: true);
        VehicleWheels.Add(rt, art, root, "WheelRL", new Vector3(-1.05f, 0, RearAxleZ), WheelRadius, 0.5f, Travel, steers: false);
        VehicleWheels.Add(rt, art, root, "WheelRR", new Vector3(1.05f, 0, RearAxleZ), WheelRadius, 0.5f, Travel, steers: false);
        vc.ApplyPreset(Preset);

        var lights = VehicleWheels.Headlights(rt, t, new Vector3(0.8f, 1.45f, 3.1f));
        var cab = VehicleWheels.CabCamera(rt, t, new Vector3(0, 2.55f, 2.0f));
        var look = rt.CreateObject("CameraTarget", t);
        look.Transform.LocalPosition = new Vector3(0, 2.2f, 0);
        var arrow = VehicleWheels.Arrow(rt, art, t, new Vector3(0, 4.6f, 0.2f));

        return new GrainCartParts
        {
            Vehicle = new TractorParts { Root = root, Vehicle = vc, CabCamera = cab, Headlights = lights, LampGlass = glass, Arrow = arrow, CameraTarget = look },
            Pipe = pipe,
            Fall = fall,
        };
    }

    /// <summary>A loaded cart: heavier than a tractor, a little quicker on the road, and steady.</summary>
    public static VehiclePreset Preset { get; } = new()
    {
        Name = "GrainCart", Mass = 5200f, CenterOfMassHeight = 0.8f, DriveForce = 15000f, TopSpeed = 10f, ReverseTopSpeed = 3.5f,
        BrakeForce = 42000f, HandbrakeForce = 38000f, MaxSteerAngle = 36f, SuspensionFrequency = 1.6f, SuspensionDamping = 0.65f,
        ForwardFriction = 1.3f, SidewaysFriction = 1.3f, Drag = 0.05f, AngularDrag = 0.5f,
    };
}

/// <summary>Running gear shared by the vehicles built here: wheels with their tyres, lamps, a cab camera and the
/// guidance arrow.</summary>
public static class VehicleWheels
{
    public static WheelCollider Add(Runtime rt, FarmArt art, SceneObject root, string name, Vector3 groundPoint, float radius, float width,
        float travel, bool steers, bool drives = false, Material? rim = null, int lugs = 14)
    {
        var o = rt.CreateObject(name, root.Transform);
        o.Transform.LocalPosition = groundPoint + new Vector3(0, radius + travel - 0.1f, 0);
        var w = o.AddComponent<WheelCollider>();
        w.Radius = radius;
        w.SuspensionDistance = travel;
        w.Steers = steers;
        w.Driven = !steers || drives;
        w.Handbrake = !steers;
        w.Mass = 25f + radius * 40f;

        var visual = rt.CreateObject(name + "Model", root.Transform);
        visual.Transform.LocalPosition = groundPoint + new Vector3(0, radius, 0);
        float side = groundPoint.X < 0 ? -1 : 1;
        var tyre = Props.Part(rt, "Tyre", visual.Transform, TractorBuilder.TyreMesh(radius, width, lugs), art.Tyre, Vector3.Zero);
        Props.Part(rt, "Rim", tyre.Transform, Mesh.Cylinder(radius * 0.6f, width + 0.02f, 14), rim ?? art.Rim, new Vector3(side * 0.01f, 0, 0), new Vector3(0, 0, 90));
        Props.Part(rt, "Hub", tyre.Transform, Mesh.Cylinder(radius * 0.18f, width + 0.08f, 8), art.DarkMetal, new Vector3(side * 0.02f, 0, 0), new Vector3(0, 0, 90));
        w.Visual = visual.Transform;
        return w;
    }

    /// <summary>Two headlights, off, at ±x of <paramref name="right"/>.</summary>
    public static Light[] Headlights(Runtime rt, Transform t, Vector3 right)
    {
        var lights = new Light[2];
        for (int i = 0; i < 2; i++)
        {
            var lamp = rt.CreateObject(i == 0 ? "HeadlightL" : "HeadlightR", t);
            lamp.Transform.LocalPosition = new Vector3(i == 0 ? -right.X : right.X, right.Y, right.Z);
            lamp.Transform.LocalRotation = Transform.Euler(8, 0, 0);
            var l = lamp.AddComponent<Light>();
            l.Type = LightType.Spot;
            l.Color = new Color(1f, 0.95f, 0.8f);
            l.Intensity = 2.2f;
            l.Range = 45f;
            l.SpotAngle = 55f;
            l.Enabled = false;
            lights[i] = l;
        }
        return lights;
    }

    public static SceneObject CabCamera(Runtime rt, Transform t, Vector3 at)
    {
        var cab = rt.CreateObject("CabCamera", t);
        cab.Transform.LocalPosition = at;
        cab.Transform.LocalRotation = Transform.Euler(8, 0, 0);
        var cam = cab.AddComponent<Camera>();
        cam.Depth = 10;
        cam.FieldOfView = 72;
        cam.Near = 0.1f;
        cab.SetActive(false);
        return cab;
    }

    /// <summary>The guidance arrow "aerrow" floating over the roof, pointing along its own +Z.</summary>
    public static SceneObject Arrow(Runtime rt, FarmArt art, Transform parent, Vector3 at)
    {
        var parts = new[]
        {
            MeshPart.Place(Mesh.Box(new Vector3(0.34f, 0.16f, 1.1f)), new Vector3(0, 0, -0.35f)),
            MeshPart.Place(Mesh.Cone(0.55f, 0.85f, 4), new Vector3(0, 0, 0.55f), new Vector3(90, 0, 0), scale: new Vector3(1, 1, 0.35f)),
        };
        return Props.Part(rt, "aerrow", parent, Mesh.Combine("arrow", parts), art.Arrow, at);
    }
}
