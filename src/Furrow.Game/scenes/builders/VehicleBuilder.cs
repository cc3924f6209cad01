using System.Numerics;
using Furrow.Engine.Core;
using Furrow.Engine.Physics;
using Furrow.Engine.Rendering;
using Furrow.Engine.Vehicles;

namespace Furrow.Game.Scenes.Builders;

/// <summary>The parts of a built vehicle that the level wires to its controls, camera and mission.</summary>
public sealed class VehicleParts
{
    public required VehicleSpec Spec { get; init; }
    public required SceneObject Root { get; init; }
    public required VehicleController Vehicle { get; init; }
    public required SceneObject CabCamera { get; init; }
    public required Light[] Headlights { get; init; }
    public required MeshRenderer[] LampGlass { get; init; }
    /// <summary>The guidance arrow "aerrow" over the roof.</summary>
    public required SceneObject Arrow { get; init; }
    /// <summary>Where the follow camera looks (a point over the cab).</summary>
    public required SceneObject CameraTarget { get; init; }
    /// <summary>The hitch point in world space, as the vehicle stands now.</summary>
    public Vector3 HitchPosition => Root.Transform.TransformPoint(Spec.Hitch);
}

/// <summary>
/// Builds a catalogue vehicle: the physics rig (body, the collider child "Chassis", wheel colliders tuned by
/// the vehicle's preset), its model over the rig, the headlights, the cab camera, the camera's look point and
/// the guidance arrow. The root sits on the ground between the axles, faces +Z and is tagged "Vehicle".
/// </summary>
public static class VehicleBuilder
{
    public static VehicleParts Build(Runtime rt, FarmArt art, VehicleSpec entry, Vector3 position, float yaw, string? name = null)
    {
        var root = rt.CreateObject(name ?? entry.Name);
        root.Tag = "Vehicle";
        root.Transform.SetPositionAndRotation(position, Transform.Euler(0, yaw, 0));
        var t = root.Transform;
        var body = root.AddComponent<RigidBody>();
        body.ContinuousCollision = true;
        var vc = root.AddComponent<VehicleController>();

        var chassis = rt.CreateObject("Chassis", t);
        chassis.Tag = entry.ChassisTag;
        chassis.Transform.LocalPosition = entry.ChassisCentre;
        chassis.AddComponent<BoxCollider>().Size = entry.ChassisSize;

        var model = entry.Model(rt, art, t, entry);
        for (int i = 0; i < entry.Wheels.Count; i++) Wheel(rt, root, entry, entry.Wheels[i]).Visual = model.Wheels[i];
        vc.ApplyPreset(entry.Preset);

        var lights = new Light[entry.Lamps.Count];
        for (int i = 0; i < lights.Length; i++) lights[i] = Headlight(rt, t, entry.Lamps[i]);

        var cab = rt.CreateObject("CabCamera", t);
        cab.Transform.LocalPosition = entry.Cab.Position;
        cab.Transform.LocalRotation = Transform.Euler(entry.Cab.Pitch, 0, 0);
        var cam = cab.AddComponent<Camera>();
        cam.Depth = 10;
        cam.FieldOfView = entry.Cab.FieldOfView;
        cam.Near = 0.1f;
        cab.SetActive(false);

        var look = rt.CreateObject("CameraTarget", t);
        look.Transform.LocalPosition = entry.CameraTarget;

        return new VehicleParts
        {
            Spec = entry, Root = root, Vehicle = vc, CabCamera = cab, Headlights = lights, LampGlass = model.LampGlass,
            Arrow = Arrow(rt, art, t, entry.Arrow), CameraTarget = look,
        };
    }

    /// <summary>The model alone, standing still where it is put: for the menus and the showroom, where
    /// nothing drives.</summary>
    public static SceneObject Showpiece(Runtime rt, FarmArt art, VehicleSpec entry, Vector3 position, float yaw, Transform? parent = null)
    {
        var root = rt.CreateObject(entry.Name, parent);
        root.Transform.LocalPosition = position;
        root.Transform.LocalRotation = Transform.Euler(0, yaw, 0);
        entry.Model(rt, art, root.Transform, entry);
        return root;
    }

    private static WheelCollider Wheel(Runtime rt, SceneObject root, VehicleSpec entry, WheelMount m)
    {
        var o = rt.CreateObject(m.Name, root.Transform);
        o.Transform.LocalPosition = m.GroundPoint + new Vector3(0, m.Radius + entry.Travel - entry.Sag, 0);
        var w = o.AddComponent<WheelCollider>();
        w.Radius = m.Radius;
        w.SuspensionDistance = entry.Travel;
        w.Steers = m.Steers;
        w.Driven = m.Driven;
        w.Handbrake = m.Handbrake;
        w.Mass = m.Mass;
        return w;
    }

    private static Light Headlight(Runtime rt, Transform t, LampMount m)
    {
        var lamp = rt.CreateObject(m.Name, t);
        lamp.Transform.LocalPosition = m.Position;
        lamp.Transform.LocalRotation = Transform.Euler(m.Pitch, 0, 0);
        var l = lamp.AddComponent<Light>();
        l.Type = LightType.Spot;
        l.Color = new Color(1f, 0.95f, 0.8f);
        l.Intensity = 2.2f;
        l.Range = 40f;
        l.SpotAngle = 55f;
        l.Enabled = false;
        return l;
    }

    /// <summary>
    /// The guidance arrow "aerrow": a fat yellow arrow pointing along its own +Z, over the roof. The chase camera
    /// looks at it nearly edge on, so a flat arrow pointing away reads as a smear: the plate dips its tip a
    /// little, so its top faces the camera, a fin stands up along it, so turned sideways its outline still shows,
    /// and a dark rim just under the plate keeps its edge sharp against grass, wheat and sky alike.
    /// </summary>
    private static SceneObject Arrow(Runtime rt, FarmArt art, Transform parent, Vector3 position)
    {
        var arrow = Props.Part(rt, "aerrow", parent, Mesh.Combine("arrow", ArrowParts(1f, 0.16f, withFin: true)), art.Arrow, position);
        Props.Part(rt, "ArrowRim", arrow.Transform, Mesh.Combine("arrow rim", ArrowParts(1.16f, 0.1f, withFin: false)), ArrowRim,
            Vector3.Transform(new Vector3(0, -0.07f, 0), Transform.Euler(ArrowDip, 0, 0)));
        return arrow;
    }

    /// <summary>How many degrees the arrow's tip dips below level.</summary>
    public const float ArrowDip = 18f;

    private static readonly Material ArrowRim = new("arrow rim", new Color(0.1f, 0.08f, 0.04f)) { Unlit = true };

    private static MeshPart[] ArrowParts(float grow, float thickness, bool withFin)
    {
        var dip = Matrix4x4.CreateFromQuaternion(Transform.Euler(ArrowDip, 0, 0));
        MeshPart Part(Mesh mesh, Vector3 at, Vector3 euler, Vector3? scale = null)
        {
            var m = MeshPart.Place(mesh, at, euler, scale: scale);
            return m with { Transform = m.Transform * dip };
        }
        var parts = new List<MeshPart>
        {
            Part(Mesh.Box(new Vector3(0.34f * grow, thickness, 1.1f * grow)), new Vector3(0, 0, -0.35f), default),
            Part(Mesh.Cone(0.55f * grow, 0.85f * grow, 4), new Vector3(0, 0, 0.55f), new Vector3(90, 0, 0), new Vector3(1, 1, thickness / 0.16f * 0.35f)),
        };
        if (withFin)
        {
            // The same outline stood on edge down the middle of the plate, lower and narrower.
            parts.Add(Part(Mesh.Box(new Vector3(0.12f, 0.34f, 1.0f)), new Vector3(0, 0.12f, -0.35f), default));
            parts.Add(Part(Mesh.Cone(0.42f, 0.8f, 4), new Vector3(0, 0.12f, 0.5f), new Vector3(90, 0, 0), new Vector3(0.3f, 1, 1)));
        }
        return parts.ToArray();
    }
}
