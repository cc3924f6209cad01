using System.Numerics;
using Furrow.Engine.Core;
using Furrow.Engine.Physics;
using Furrow.Engine.Rendering;
using Furrow.Engine.UI;
using Furrow.Game.Traffic;

namespace Furrow.Game.Scenes.Builders;

/// <summary>The kinds of computer-driven vehicle in the town.</summary>
public enum TrafficKind { Hatchback, Saloon, Van, Truck }

/// <summary>The few plain materials the traffic models share in one scene (their colours are baked into the
/// meshes, so every car body is a single draw whatever its paint).</summary>
public sealed class TrafficArt
{
    public Material Painted { get; } = new("traffic body", Color.White);
    public Material Tyre { get; } = new("traffic tyre", Color.White);
    public Material Glass { get; } = new("traffic glass", new Color(0.16f, 0.22f, 0.3f));
    public Material HeadLamp { get; } = new("traffic head lamp", new Color(1f, 0.96f, 0.82f)) { Unlit = true };
    public Material TailLamp { get; } = new("traffic tail lamp", new Color(0.55f, 0.06f, 0.05f));
    public Material BrakeLamp { get; } = new("traffic brake lamp", new Color(1f, 0.16f, 0.1f)) { Unlit = true };

    /// <summary>The paints the cars are sprayed in, in the order the spawner hands them out.</summary>
    public static readonly Color[] Paints =
    [
        new(0.8f, 0.12f, 0.1f),   // red
        new(0.12f, 0.32f, 0.72f), // blue
        new(0.95f, 0.95f, 0.92f), // white
        new(0.95f, 0.72f, 0.1f),  // yellow
        new(0.2f, 0.5f, 0.3f),    // green
        new(0.25f, 0.26f, 0.28f), // graphite
        new(0.55f, 0.58f, 0.62f), // silver
        new(0.9f, 0.45f, 0.12f),  // orange
    ];
}

/// <summary>What a built traffic vehicle is made of, for the town and for tests.</summary>
public sealed class TrafficCarParts
{
    public required SceneObject Root { get; init; }
    public required TrafficCarController Controller { get; init; }
    public required RigidBody Body { get; init; }
    public required WheelCollider[] Wheels { get; init; }
    public required TrafficKind Kind { get; init; }
    /// <summary>The catalogue entry the vehicle was built from.</summary>
    public required TrafficVehicleSpec Spec { get; init; }
}

/// <summary>
/// Traffic vehicles: low-poly models from boxes and cylinders on a physics rig of four wheel colliders, each
/// with its <see cref="TrafficCarController"/> set up for its size. The root sits on the ground between the
/// axles facing +Z. The body collider is one box round the whole vehicle, with the look-ahead ray starting
/// inside it, so a car never sees itself; the truck's single box covers cab and trailer for the same reason.
/// </summary>
public static class TrafficCarBuilder
{
    /// <summary>Height of the look-ahead ray over the root: inside the body, and high enough that the ray
    /// still runs clear of the road when the nose dips under hard braking.</summary>
    public const float RayHeight = 1.1f;

    /// <summary>
    /// A traffic vehicle on <paramref name="loop"/>, standing on its waypoint <paramref name="start"/> and facing
    /// the next one. Its controller obeys <paramref name="signal"/>.
    /// </summary>
    public static TrafficCarParts Build(Runtime rt, TrafficArt art, TrafficKind kind, Color paint, Transform[] loop, int start,
        Image signal, Transform? parent = null, string name = "TrafficCar") =>
        Build(rt, art, VehicleCatalogue.TrafficOf(kind), paint, loop, start, signal, parent, name);

    /// <summary>
    /// A traffic vehicle of catalogue entry <paramref name="entry"/> sprayed <paramref name="paint"/> on
    /// <paramref name="loop"/>, standing on its waypoint <paramref name="start"/> and facing the next one. Its
    /// controller obeys <paramref name="signal"/>.
    /// </summary>
    public static TrafficCarParts Build(Runtime rt, TrafficArt art, TrafficVehicleSpec entry, Color paint, Transform[] loop, int start,
        Image signal, Transform? parent = null, string name = "TrafficCar")
    {
        if (loop.Length == 0) throw new ArgumentException("a traffic loop needs at least one waypoint", nameof(loop));
        if ((uint)start >= (uint)loop.Length) throw new ArgumentOutOfRangeException(nameof(start), start, $"the loop has {loop.Length} waypoints");
        var here = loop[start].Position;
        var next = loop[(start + 1) % loop.Length].Position;
        float yaw = loop.Length > 1 ? MathF.Atan2(next.X - here.X, next.Z - here.Z) * 180f / MathF.PI : 0f;
        var parts = Build(rt, art, entry, paint, here, yaw, parent, name);
        var c = parts.Controller;
        c.target = loop;
        // Heading for the next waypoint: the one it stands on is already reached.
        c.waypoint = loop.Length > 1 ? (start + 1) % loop.Length : 0;
        c.signal = signal;
        return parts;
    }

    /// <summary>A traffic vehicle standing at <paramref name="position"/>; its loop and signal are set by the caller.</summary>
    public static TrafficCarParts Build(Runtime rt, TrafficArt art, TrafficKind kind, Color paint, Vector3 position, float yaw,
        Transform? parent = null, string name = "TrafficCar") =>
        Build(rt, art, VehicleCatalogue.TrafficOf(kind), paint, position, yaw, parent, name);

    /// <summary>A traffic vehicle of catalogue entry <paramref name="entry"/> standing at <paramref name="position"/>.</summary>
    public static TrafficCarParts Build(Runtime rt, TrafficArt art, TrafficVehicleSpec entry, Color paint, Vector3 position, float yaw,
        Transform? parent = null, string name = "TrafficCar")
    {
        var rig = entry.Rig;
        var root = rt.CreateObject(name, parent);
        root.Transform.SetPositionAndRotation(position, Transform.Euler(0, yaw, 0));
        var t = root.Transform;
        var body = root.AddComponent<RigidBody>();
        body.Mass = rig.Mass;
        body.AngularDrag = 0.5f;

        var hull = rt.CreateObject("Body", t);
        hull.Transform.LocalPosition = rig.BoxCentre;
        hull.AddComponent<BoxCollider>().Size = rig.BoxSize;

        int n = entry.Wheels.Count;
        var wheels = new WheelCollider[n];
        var wheelObjects = new Transform[n];
        var tyres = new Transform[n];
        var tyreMesh = TyreMesh(rig.Radius, entry.Wheels[0].Width);
        for (int i = 0; i < n; i++)
        {
            var m = entry.Wheels[i];
            float x = m.GroundPoint.X, z = m.GroundPoint.Z;
            var o = rt.CreateObject(m.Name, t);
            float rest = rig.Mass * 9.81f / 4f / rig.Spring;
            o.Transform.LocalPosition = new Vector3(x, m.Radius + rig.Travel - rest, z);
            var w = o.AddComponent<WheelCollider>();
            w.Radius = m.Radius;
            w.SuspensionDistance = rig.Travel;
            w.Spring = rig.Spring;
            w.Damper = rig.Damper;
            w.Mass = m.Mass;
            // cars keep to their road loops, where a ray finds the same ground as a sweep for far less
            w.RayProbe = true;
            wheels[i] = w;
            wheelObjects[i] = o.Transform;
            tyres[i] = Props.Part(rt, "Tyre", t, tyreMesh, art.Tyre, new Vector3(x, m.Radius, z)).Transform;
        }

        var c = root.AddComponent<TrafficCarController>();
        c.wheels = wheelObjects;
        c.tyre = tyres;
        c.enginePower = rig.EnginePower;
        c.speedLimit = rig.SpeedLimit;
        c.CenterOfMAss = new Vector3(0, rig.ComHeight, entry.ComForward);
        c.Rayheight = entry.RayHeight;
        c.AreaforChangePAth = entry.AreaForChangePath;

        var tail = entry.Model(rt, art, t, paint, entry);
        if (entry.TrailerAxles.Count > 0)
        {
            c.isTruck = true;
            var trailer = new Transform[entry.TrailerAxles.Count];
            for (int i = 0; i < trailer.Length; i++)
                trailer[i] = Props.Part(rt, i == 0 ? "DriveAxle" : "TrailerAxle", t, AxleMesh(rig.Radius, entry.Wheels[0].Width, rig.HalfTrack), art.Tyre,
                    new Vector3(0, rig.Radius, entry.TrailerAxles[i])).Transform;
            c.TrailerTyre = trailer;
        }

        // Brake lights, and the marker a car queueing behind a held one sees (see TrafficQueue).
        var marker = rt.CreateObject("QueueMarker", t);
        marker.Tag = "InnerCollider";
        float rear = rig.BoxCentre.Z - rig.BoxSize.Z / 2;
        marker.Transform.LocalPosition = new Vector3(0, 1.2f, rear - 0.5f);
        var box = marker.AddComponent<BoxCollider>();
        box.Size = new Vector3(1.4f, 2.0f, 0.6f);
        box.IsTrigger = true;
        marker.SetActive(false);
        var queue = root.AddComponent<TrafficQueue>();
        queue.car = c;
        queue.marker = marker;
        queue.lamps = tail;
        queue.lit = art.BrakeLamp;
        queue.unlit = art.TailLamp;

        return new TrafficCarParts { Root = root, Controller = c, Body = body, Wheels = wheels, Kind = entry.Kind, Spec = entry };
    }

    /// <summary>A tyre with its axle along X and a two-tone hub cap with a bar across it, so its spin shows.</summary>
    private static Mesh TyreMesh(float radius, float width)
    {
        var rubber = new Color(0.07f, 0.07f, 0.08f);
        var rim = new Color(0.72f, 0.74f, 0.76f);
        return Mesh.Combine("traffic tyre",
            // a third of a metre across under a wheel arch: ten sides read as round
            MeshPart.Place(Mesh.Cylinder(radius, width, 10), Vector3.Zero, new Vector3(0, 0, 90), rubber),
            MeshPart.Place(Mesh.Cylinder(radius * 0.6f, width + 0.02f, 8), Vector3.Zero, new Vector3(0, 0, 90), rim),
            MeshPart.Place(Mesh.Box(new Vector3(width + 0.04f, radius * 1.1f, radius * 0.18f)), Vector3.Zero, default, new Color(0.3f, 0.31f, 0.33f)));
    }

    /// <summary>A pair of tyres on one axle (the axle along X through both hubs, so the pair spins as one).</summary>
    private static Mesh AxleMesh(float radius, float width, float halfTrack)
    {
        var tyre = TyreMesh(radius, width);
        return Mesh.Combine("axle",
            MeshPart.Place(tyre, new Vector3(-halfTrack, 0, 0)),
            MeshPart.Place(tyre, new Vector3(halfTrack, 0, 0)),
            MeshPart.Place(Mesh.Cylinder(0.07f, halfTrack * 2, 6), Vector3.Zero, new Vector3(0, 0, 90), new Color(0.2f, 0.2f, 0.2f)));
    }

    /// <summary>The hatchback's, saloon's and van's model: paintwork, glass and lamps; returns the tail lamps.</summary>
    public static MeshRenderer[] CarBody(Runtime rt, TrafficArt art, Transform t, Color paint, TrafficVehicleSpec entry)
    {
        var kind = entry.Kind;
        var rig = entry.Rig;
        var dark = new Color(0.12f, 0.12f, 0.13f);
        var trim = new Color(0.75f, 0.76f, 0.78f);
        float len = rig.BoxSize.Z, w = rig.BoxSize.X, z0 = rig.BoxCentre.Z;
        float front = z0 + len / 2, back = z0 - len / 2;
        var parts = new List<MeshPart>();
        void Box(Vector3 size, Vector3 at, Color c, Vector3 euler = default) => parts.Add(MeshPart.Place(Mesh.Box(size), at, euler, c));
        float sill = 0.32f;
        if (kind == TrafficKind.Van)
        {
            Box(new Vector3(w, 1.55f, len - 1.2f), new Vector3(0, sill + 0.85f, z0 - 0.6f), paint);
            Box(new Vector3(w, 0.75f, 1.25f), new Vector3(0, sill + 0.42f, front - 0.62f), paint);
            Box(new Vector3(w - 0.04f, 0.8f, 1.0f), new Vector3(0, sill + 1.12f, front - 1.12f), paint, new Vector3(-35, 0, 0));
            Box(new Vector3(w + 0.02f, 0.1f, len - 1.3f), new Vector3(0, sill + 0.35f, z0 - 0.6f), trim);
        }
        else
        {
            float bonnet = kind == TrafficKind.Hatchback ? 0.95f : 1.15f;
            float boot = kind == TrafficKind.Hatchback ? 0.25f : 0.85f;
            Box(new Vector3(w, 0.62f, len), new Vector3(0, sill + 0.31f, z0), paint);
            float cabin = len - bonnet - boot;
            float cz = back + boot + cabin / 2;
            Box(new Vector3(w - 0.12f, 0.56f, cabin), new Vector3(0, sill + 0.62f + 0.28f, cz), paint);
            Box(new Vector3(w - 0.1f, 0.06f, cabin - 0.3f), new Vector3(0, sill + 1.2f, cz), paint);
            Box(new Vector3(w + 0.02f, 0.08f, len - 0.2f), new Vector3(0, sill + 0.2f, z0), trim);
        }
        Box(new Vector3(w + 0.04f, 0.22f, 0.18f), new Vector3(0, sill + 0.1f, front), dark);
        Box(new Vector3(w + 0.04f, 0.22f, 0.18f), new Vector3(0, sill + 0.1f, back), dark);
        foreach (var s in new[] { -1f, 1f })
        {
            Box(new Vector3(0.28f, 0.2f, 0.1f), new Vector3(s * (w / 2 - 0.1f), sill + 0.02f, rig.FrontAxle), dark);
            Box(new Vector3(0.14f, 0.1f, 0.2f), new Vector3(s * (w / 2 + 0.04f), sill + 0.8f, front - (kind == TrafficKind.Van ? 1.5f : 1.3f)), dark);
        }
        var root = Props.Part(rt, "Paintwork", t, Mesh.Combine("traffic body", parts.ToArray()), art.Painted, Vector3.Zero);

        // Glass all round the cabin, and the lamps.
        float gy = kind == TrafficKind.Van ? sill + 1.3f : sill + 0.9f;
        float gz = kind == TrafficKind.Van ? front - 1.1f : back + (kind == TrafficKind.Hatchback ? 0.25f : 0.85f) + (len - (kind == TrafficKind.Hatchback ? 1.2f : 2.0f)) / 2;
        float glen = kind == TrafficKind.Van ? 0.9f : len - (kind == TrafficKind.Hatchback ? 1.4f : 2.2f);
        Props.Box(rt, "Windows", root.Transform, art.Glass, new Vector3(0, gy, gz), new Vector3(w - 0.08f, 0.42f, glen));
        foreach (var s in new[] { -1f, 1f })
            Props.Box(rt, "HeadLamp", root.Transform, art.HeadLamp, new Vector3(s * (w / 2 - 0.28f), sill + 0.45f, front + 0.01f), new Vector3(0.34f, 0.16f, 0.04f));
        var tail = new MeshRenderer[2];
        for (int i = 0; i < 2; i++)
        {
            float s = i == 0 ? -1 : 1;
            tail[i] = Props.Box(rt, "TailLamp", root.Transform, art.TailLamp, new Vector3(s * (w / 2 - 0.24f), sill + 0.5f, back - 0.01f), new Vector3(0.3f, 0.16f, 0.04f))
                .GetComponent<MeshRenderer>()!;
        }
        return tail;
    }

    /// <summary>The truck's model: cab unit and box trailer; returns the tail lamps.</summary>
    public static MeshRenderer[] TruckBody(Runtime rt, TrafficArt art, Transform t, Color paint, TrafficVehicleSpec entry)
    {
        var dark = new Color(0.14f, 0.14f, 0.15f);
        var box = new Color(0.9f, 0.9f, 0.86f);
        var chrome = new Color(0.75f, 0.77f, 0.8f);
        var parts = new List<MeshPart>();
        void Box(Vector3 size, Vector3 at, Color c) => parts.Add(MeshPart.Place(Mesh.Box(size), at, default, c));
        // The tractor unit: cab over the front axle, chassis rails to the fifth wheel.
        Box(new Vector3(2.4f, 2.3f, 2.1f), new Vector3(0, 1.95f, 4.35f), paint);
        Box(new Vector3(2.42f, 0.5f, 2.12f), new Vector3(0, 3.25f, 4.1f), paint);
        Box(new Vector3(2.3f, 0.3f, 4.6f), new Vector3(0, 0.85f, 3.3f), dark);
        Box(new Vector3(2.46f, 0.36f, 0.2f), new Vector3(0, 0.78f, 5.45f), dark);
        Box(new Vector3(1.6f, 0.5f, 0.06f), new Vector3(0, 1.3f, 5.42f), chrome);
        Box(new Vector3(0.5f, 0.9f, 1.1f), new Vector3(-1.0f, 1.1f, 2.5f), chrome);
        // The box trailer, its deck over the three trailer axles and its nose over the fifth wheel.
        Box(new Vector3(2.5f, 2.7f, 8.6f), new Vector3(0, 2.55f, -0.3f), box);
        Box(new Vector3(2.52f, 0.3f, 8.62f), new Vector3(0, 1.1f, -0.3f), paint);
        Box(new Vector3(2.0f, 0.28f, 7.2f), new Vector3(0, 0.95f, -0.8f), dark);
        Box(new Vector3(2.54f, 0.18f, 8.62f), new Vector3(0, 3.85f, -0.3f), paint);
        Box(new Vector3(2.5f, 0.2f, 0.14f), new Vector3(0, 0.7f, -4.6f), dark);
        var root = Props.Part(rt, "Paintwork", t, Mesh.Combine("truck body", parts.ToArray()), art.Painted, Vector3.Zero);
        Props.Box(rt, "Windscreen", root.Transform, art.Glass, new Vector3(0, 2.45f, 5.41f), new Vector3(2.2f, 0.9f, 0.04f));
        foreach (var s in new[] { -1f, 1f })
        {
            Props.Box(rt, "CabWindow", root.Transform, art.Glass, new Vector3(s * 1.21f, 2.45f, 4.7f), new Vector3(0.04f, 0.8f, 1.1f));
            Props.Box(rt, "HeadLamp", root.Transform, art.HeadLamp, new Vector3(s * 0.9f, 1.0f, 5.56f), new Vector3(0.36f, 0.2f, 0.04f));
        }
        var tail = new MeshRenderer[2];
        for (int i = 0; i < 2; i++)
        {
            float s = i == 0 ? -1 : 1;
            tail[i] = Props.Box(rt, "TailLamp", root.Transform, art.TailLamp, new Vector3(s * 1.0f, 0.95f, -4.68f), new Vector3(0.34f, 0.18f, 0.04f))
                .GetComponent<MeshRenderer>()!;
        }
        return tail;
    }
}
