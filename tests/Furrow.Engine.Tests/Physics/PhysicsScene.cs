using System.Numerics;
using Furrow.Engine.Core;
using Furrow.Engine.Physics;
using Furrow.Engine.Vehicles;

namespace Furrow.Engine.Tests.Physics;

/// <summary>Small physics scenes built the way game scenes build them.</summary>
internal static class PhysicsScene
{
    public static SceneObject Ground(Runtime rt, float size = 400f, float y = 0f)
    {
        var g = rt.CreateObject("Ground");
        g.Transform.Position = new Vector3(0f, y - 0.5f, 0f);
        g.AddComponent<BoxCollider>().Size = new Vector3(size, 1f, size);
        return g;
    }

    /// <summary>A ramp rising along +Z at <paramref name="degrees"/>, its low edge at z = <paramref name="startZ"/>.</summary>
    public static SceneObject Ramp(Runtime rt, float degrees, float startZ, float length = 20f, float width = 10f)
    {
        var r = rt.CreateObject("Ramp");
        float a = degrees * MathF.PI / 180f;
        // a 1 m thick slab tilted about X, its top surface through (startZ, 0)
        var centre = new Vector3(0f, MathF.Sin(a) * length / 2f - 0.5f * MathF.Cos(a), startZ + MathF.Cos(a) * length / 2f + 0.5f * MathF.Sin(a));
        r.Transform.SetPositionAndRotation(centre, Quaternion.CreateFromAxisAngle(Vector3.UnitX, -a));
        r.AddComponent<BoxCollider>().Size = new Vector3(width, 1f, length);
        return r;
    }

    /// <summary>
    /// The vehicle layout scenes use: a root with the rigid body and the controller, a "Chassis" box, four wheels.
    /// The root's origin is on the ground between the axles.
    /// </summary>
    public static VehicleController Vehicle(Runtime rt, VehiclePreset preset, Vector3 at, float yawDegrees = 0f, string name = "Tractor")
    {
        var root = rt.CreateObject(name);
        root.Transform.SetPositionAndRotation(at, Quaternion.CreateFromYawPitchRoll(yawDegrees * MathF.PI / 180f, 0f, 0f));
        root.AddComponent<RigidBody>();
        var vc = root.AddComponent<VehicleController>();

        var chassis = rt.CreateObject("Chassis", root.Transform);
        chassis.Transform.LocalPosition = new Vector3(0f, 1.1f, 0f);
        chassis.AddComponent<BoxCollider>().Size = new Vector3(1.8f, 1.0f, 3.4f);

        AddWheel(rt, root, "WheelFL", new Vector3(-0.8f, 0f, 1.3f), 0.45f, steers: true);
        AddWheel(rt, root, "WheelFR", new Vector3(0.8f, 0f, 1.3f), 0.45f, steers: true);
        AddWheel(rt, root, "WheelRL", new Vector3(-0.85f, 0f, -1.1f), 0.7f, steers: false);
        AddWheel(rt, root, "WheelRR", new Vector3(0.85f, 0f, -1.1f), 0.7f, steers: false);
        vc.ApplyPreset(preset);
        return vc;
    }

    private static void AddWheel(Runtime rt, SceneObject root, string name, Vector3 groundPoint, float radius, bool steers)
    {
        const float travel = 0.35f;
        var o = rt.CreateObject(name, root.Transform);
        // the hub rests about 0.12 m up the travel under a vehicle's weight
        o.Transform.LocalPosition = groundPoint + new Vector3(0f, radius + travel - 0.12f, 0f);
        var w = o.AddComponent<WheelCollider>();
        w.Radius = radius;
        w.SuspensionDistance = travel;
        w.Steers = steers;
        w.Driven = !steers;
        w.Handbrake = !steers;
    }

    public static void Frames(Runtime rt, int n)
    {
        for (int i = 0; i < n; i++) rt.Frame(1.0 / 60);
    }

    /// <summary>Heading in degrees, clockwise from +Z seen from above.</summary>
    public static float Heading(Transform t)
    {
        var f = t.Forward;
        return MathF.Atan2(f.X, f.Z) * 180f / MathF.PI;
    }
}

internal static class TowScene
{
    /// <summary>A two-wheeled trolley whose drawbar eye sits at <paramref name="hitch"/>, trailing along −Z.</summary>
    /// <summary>Parked (kinematic) until hitched, as the hauling levels have it.</summary>
    public static RigidBody Trolley(Runtime rt, Vector3 hitch, float mass = 1500f)
    {
        var root = rt.CreateObject("trailer");
        root.Transform.Position = hitch - new Vector3(0f, 0f, 3.0f) - new Vector3(0f, hitch.Y, 0f);
        var rb = root.AddComponent<RigidBody>();
        rb.IsKinematic = true;
        var bed = rt.CreateObject("Bed", root.Transform);
        bed.Transform.LocalPosition = new Vector3(0f, 1.0f, 0.3f);
        bed.AddComponent<BoxCollider>().Size = new Vector3(2.0f, 0.6f, 3.0f);
        var bar = rt.CreateObject("Drawbar", root.Transform);
        bar.Transform.LocalPosition = new Vector3(0f, hitch.Y, 2.3f);
        bar.AddComponent<BoxCollider>().Size = new Vector3(0.2f, 0.2f, 1.4f);
        var wheels = new List<WheelCollider>();
        foreach (float x in new[] { -1.1f, 1.1f })
        {
            var w = rt.CreateObject(x < 0 ? "WheelL" : "WheelR", root.Transform);
            w.Transform.LocalPosition = new Vector3(x, 0.45f + 0.35f - 0.12f, 0f);
            var wc = w.AddComponent<WheelCollider>();
            wc.Radius = 0.45f;
            wc.SuspensionDistance = 0.35f;
            wheels.Add(wc);
        }
        new VehiclePreset { Mass = mass, CenterOfMassHeight = 0.9f, Drag = 0.02f, SuspensionFrequency = 1.8f }.ApplyTo(rb, wheels);
        // a trolley's weight sits a little ahead of its axle, on the drawbar
        rb.CenterOfMass = new Vector3(0f, 0.9f, 0.4f);
        return rb;
    }

    public static BallSocketJoint Hitch(VehicleController tractor, RigidBody trolley, Vector3 anchor)
    {
        var j = tractor.SceneObject.AddComponent<BallSocketJoint>();
        j.ConnectedBody = trolley;
        trolley.IsKinematic = false;
        j.Anchor = anchor;
        var l1 = j.SwingLimit1; l1.Angle = 60f; j.SwingLimit1 = l1;
        var l2 = j.SwingLimit2; l2.Angle = -60f; j.SwingLimit2 = l2;
        return j;
    }
}
