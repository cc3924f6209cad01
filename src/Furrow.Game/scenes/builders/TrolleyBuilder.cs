using System.Numerics;
using Furrow.Engine.Core;
using Furrow.Engine.Physics;
using Furrow.Engine.Rendering;
using Furrow.Engine.Vehicles;
using Furrow.Game.Missions;

namespace Furrow.Game.Scenes.Builders;

/// <summary>The parts of a built trolley that a hauling level wires to the hitch and the tipping point.</summary>
public sealed class TrolleyParts
{
    /// <summary>The trolley itself, "trailer": rigid body, wheels, <see cref="TrailerScript"/>.</summary>
    public required SceneObject Root { get; init; }
    public required RigidBody Body { get; init; }
    public required TrailerScript Script { get; init; }
    /// <summary>The drawbar eye, "hook", that the tractor's "attachPoint" catches.</summary>
    public required SceneObject Hook { get; init; }
    /// <summary>The tipping bed: it turns about its hinge over the rear axle, on its local x axis.</summary>
    public required SceneObject Tipper { get; init; }
    /// <summary>The falling-grain effect at the tail of the bed.</summary>
    public required SceneObject Fall { get; init; }
    /// <summary>The load in the bed (hidden for a trolley that starts empty).</summary>
    public required SceneObject Grain { get; init; }
}

/// <summary>
/// A red four-wheeled tipping trolley full of grain. The physics rig — a rigid body named "trailer", kinematic
/// (parked) until a hitch makes it dynamic, a frame collider, a bed collider on the tipping body, a tandem pair
/// of axles on wheel colliders kept rolling by <see cref="TrailerScript"/>, and the "hook" trigger at the drawbar
/// eye — is built here; what it looks like is built apart by <see cref="TrolleyModel"/>.
/// Its root stands on the ground midway between the axles and faces +Z, the drawbar forward.
/// </summary>
public static class TrolleyBuilder
{
    public const float WheelRadius = 0.45f;
    public const float FrontAxleZ = -0.15f;
    public const float RearAxleZ = -1.25f;
    public const float Track = 0.95f;
    /// <summary>Where the drawbar's eye is drawn; a hitched trolley pivots here.</summary>
    public const float EyeZ = 3.65f;
    public const float EyeHeight = 0.95f;
    /// <summary>How far short of the hitch pin a trolley waiting for an automatic hitch stands, so that its hook
    /// is clear of the tractor's catch until the hitch is asked for.</summary>
    public const float HitchGap = 0.2f;
    /// <summary>The bed's hinge: its rear floor edge, over the rear axle.</summary>
    public static readonly Vector3 Hinge = new(0, 1.12f, -1.85f);
    public const float BedLength = 4.0f;
    public const float BedWidth = 2.3f;
    public const float BedSideHeight = 0.8f;

    // The hook's trigger sits a little behind the drawn eye. A hitch forms at the hook's first touch of the
    // tractor's catch, keeping the gap it has then (nothing jumps), and the tractor's catch reaches a little
    // behind its hitch pin: so the eye looks seated on the pin once hitched.
    private const float HookBehindEye = 0.3f;
    private const float Travel = 0.25f;
    private const float Sag = 0.08f;

    /// <summary>The trolley's tuning: a loaded grain trolley of 1.8 t, firm springs, grippy tyres.</summary>
    public static VehiclePreset Preset { get; } = new()
    {
        Name = "Trolley", Mass = 1800f, CenterOfMassHeight = 0.95f, SuspensionFrequency = 1.9f, SuspensionDamping = 0.7f,
        ForwardFriction = 1.2f, SidewaysFriction = 1.1f, Drag = 0.02f, AngularDrag = 0.3f,
    };

    /// <summary>Its weight a little ahead of the axles, so the drawbar presses lightly on the hitch.</summary>
    public static readonly Vector3 CentreOfMass = new(0, 0.95f, -0.3f);

    /// <summary>The trolley's pose that puts its drawbar eye on a hitch at <paramref name="hitch"/> (in the
    /// frame of a vehicle standing at <paramref name="position"/> turned <paramref name="yaw"/>), straight behind.</summary>
    public static (Vector3 Position, Quaternion Rotation) BehindHitch(Vector3 position, float yaw, Vector3 hitch)
    {
        var rot = Transform.Euler(0, yaw, 0);
        var p = position + Vector3.Transform(new Vector3(hitch.X, 0, hitch.Z - EyeZ), rot);
        return (p, rot);
    }

    public static TrolleyParts Build(Runtime rt, FarmArt art, Vector3 position, Quaternion rotation, Transform? parent = null)
    {
        var root = rt.CreateObject("trailer", parent);
        root.Transform.SetPositionAndRotation(position, rotation);
        var t = root.Transform;
        var body = root.AddComponent<RigidBody>();
        body.IsKinematic = true;
        body.ContinuousCollision = true;

        var frame = rt.CreateObject("TrolleyFrame", t);
        frame.Transform.LocalPosition = new Vector3(0, 0.98f, 0.15f);
        frame.AddComponent<BoxCollider>().Size = new Vector3(1.3f, 0.26f, 4.0f);

        var tipper = rt.CreateObject("Tipper", t);
        tipper.Transform.LocalPosition = Hinge;
        var bed = rt.CreateObject("TrolleyBed", tipper.Transform);
        bed.Transform.LocalPosition = new Vector3(0, BedSideHeight / 2 + 0.04f, BedLength / 2);
        bed.AddComponent<BoxCollider>().Size = new Vector3(BedWidth, BedSideHeight + 0.08f, BedLength);

        // The grain pours off the tail of the bed, backwards and down; it tips with the bed.
        var fall = rt.CreateObject("GrainFall", tipper.Transform);
        fall.Transform.LocalPosition = new Vector3(0, 0.45f, -0.3f);
        fall.Transform.LocalRotation = Transform.Euler(-120, 0, 0);
        var fx = fall.AddComponent<ParticleEffect>();
        fx.Kind = ParticleKind.Grain;
        fx.Color = new Color(0.93f, 0.76f, 0.3f, 1f);
        fx.Rate = 320;
        fx.Lifetime = 0.7f;
        fx.Speed = 1.6f;
        fx.Size = 0.28f;
        fx.Spread = 30;

        var hook = rt.CreateObject("hook", t);
        hook.Transform.LocalPosition = new Vector3(0, EyeHeight, EyeZ - HookBehindEye);
        var hc = hook.AddComponent<SphereCollider>();
        hc.Radius = 0.12f;
        hc.IsTrigger = true;

        var axles = rt.CreateObject("Axles", t);
        var wheels = new List<WheelCollider>();
        foreach (var (name, x, z) in new[]
                 {
                     ("TrolleyWheelFL", -Track, FrontAxleZ), ("TrolleyWheelFR", Track, FrontAxleZ),
                     ("TrolleyWheelRL", -Track, RearAxleZ), ("TrolleyWheelRR", Track, RearAxleZ),
                 })
        {
            var o = rt.CreateObject(name, t);
            o.Transform.LocalPosition = new Vector3(x, WheelRadius + Travel - Sag, z);
            var w = o.AddComponent<WheelCollider>();
            w.Radius = WheelRadius;
            w.SuspensionDistance = Travel;
            w.Mass = 35f;
            wheels.Add(w);
        }
        Preset.ApplyTo(body, wheels);

        var model = TrolleyModel.Build(rt, art, t, tipper.Transform);
        // The bed empties while the grain pours: about the 2 s the tipping point waits before the level is won.
        var grainLoad = model.Grain.AddComponent<GrainLoad>();
        grainLoad.pour = fx;
        grainLoad.seconds = 2f;
        var script = root.AddComponent<TrailerScript>();
        script.wheelColider = axles;
        script.mass = true;
        script.center = CentreOfMass;
        script.wheeldata = new TrailerScript.WheelData[wheels.Count];
        for (int i = 0; i < wheels.Count; i++)
        {
            wheels[i].Visual = model.Hubs[i];
            script.wheeldata[i] = new TrailerScript.WheelData { wheelCollider = wheels[i], Wheelmesh = model.Tyres[i] };
        }
        QueueMarkers.Add(rt, root, body, -1.9f);
        return new TrolleyParts { Root = root, Body = body, Script = script, Hook = hook, Tipper = tipper, Fall = fall, Grain = model.Grain };
    }

    /// <summary>The tractor's catch for the hook: a trigger box named "attachPoint" round the hitch pin at
    /// <paramref name="hitch"/> (vehicle frame), reaching a little behind it, carrying <see cref="AddJoint"/>.</summary>
    public static AddJoint AttachPoint(Runtime rt, SceneObject vehicle, Vector3 hitch)
    {
        var o = rt.CreateObject("attachPoint", vehicle.Transform);
        o.Transform.LocalPosition = hitch + new Vector3(0, 0, 0.1f);
        var c = o.AddComponent<BoxCollider>();
        c.IsTrigger = true;
        // Wide enough that a tractor backed on up to a metre and a half to one side of the drawbar still catches it;
        // the guide slides the parked trolley across onto the pin before the joint forms.
        c.Size = new Vector3(3f, 0.9f, 0.5f);
        var joint = o.AddComponent<AddJoint>();
        joint.Tractor = vehicle;
        joint.anchoPosition = hitch;
        var guide = o.AddComponent<HitchGuide>();
        guide.hitch = joint;
        guide.eye = new Vector3(0, EyeHeight, EyeZ);
        return joint;
    }
}

/// <summary>What the trolley looks like: a red steel tipping bed with a grain heap, a black frame and drawbar,
/// mudguards and four tyres. Visual only.</summary>
public static class TrolleyModel
{
    public sealed class Parts
    {
        /// <summary>Per wheel, in the rig's order: the hub the wheel collider places, and the tyre under it.</summary>
        public required Transform[] Hubs { get; init; }
        public required Transform[] Tyres { get; init; }
        /// <summary>The load in the bed, on the tipping body; its origin is on the bed floor.</summary>
        public required SceneObject Grain { get; init; }
    }

    /// <summary>The bed floor's height on the tipping body.</summary>
    private const float Floor = 0.06f;

    public static Parts Build(Runtime rt, FarmArt art, Transform root, Transform tipper)
    {
        var paint = new Material("trolley paint", new Color(0.72f, 0.13f, 0.1f));
        var grain = new Material("grain", new Color(0.98f, 0.82f, 0.42f), art.Hay.MainTexture);
        float zMid = (TrolleyBuilder.FrontAxleZ + TrolleyBuilder.RearAxleZ) / 2;

        // Frame rails, cross members and the A-frame drawbar to the eye.
        foreach (var x in new[] { -0.55f, 0.55f })
            Props.Box(rt, "TrolleyRail", root, art.DarkMetal, new Vector3(x, 0.98f, 0.15f), new Vector3(0.16f, 0.22f, 4.0f));
        foreach (var z in new[] { -1.7f, zMid, 1.0f, 2.0f })
            Props.Box(rt, "TrolleyCross", root, art.DarkMetal, new Vector3(0, 0.98f, z), new Vector3(1.3f, 0.14f, 0.14f));
        float barFrom = 2.1f, barTo = TrolleyBuilder.EyeZ - 0.12f;
        foreach (var s in new[] { -1f, 1f })
        {
            var from = new Vector3(s * 0.55f, 0.98f, barFrom);
            var to = new Vector3(0, TrolleyBuilder.EyeHeight, barTo);
            var d = to - from;
            float yaw = MathF.Atan2(d.X, d.Z) * 180f / MathF.PI;
            Props.Box(rt, "Drawbar", root, art.DarkMetal, (from + to) / 2, new Vector3(0.12f, 0.12f, d.Length()), new Vector3(0, yaw, 0));
        }
        Props.Part(rt, "DrawbarEye", root, Mesh.Cylinder(0.12f, 0.08f, 10), art.Steel, new Vector3(0, TrolleyBuilder.EyeHeight, TrolleyBuilder.EyeZ));
        Props.Box(rt, "DrawbarJack", root, art.DarkMetal, new Vector3(0.25f, 0.62f, 2.6f), new Vector3(0.1f, 0.7f, 0.1f));
        Props.Box(rt, "TipRam", root, art.Steel, new Vector3(0, 1.2f, 1.2f), new Vector3(0.16f, 0.3f, 0.16f));

        // Mudguards over each pair of wheels.
        foreach (var s in new[] { -1f, 1f })
        {
            Props.Box(rt, "TrolleyMudguard", root, paint, new Vector3(s * TrolleyBuilder.Track, 1.02f, zMid), new Vector3(0.4f, 0.05f, 2.3f));
            Props.Box(rt, "TrolleyLamp", root, art.RearLamp, new Vector3(s * 0.9f, 0.95f, -1.9f), new Vector3(0.18f, 0.1f, 0.05f));
        }

        // The bed, hinged at its tail; everything on it tips with it.
        float l = TrolleyBuilder.BedLength, w = TrolleyBuilder.BedWidth, h = TrolleyBuilder.BedSideHeight;
        Props.Box(rt, "BedFloor", tipper, paint, new Vector3(0, 0.04f, l / 2), new Vector3(w, 0.08f, l));
        foreach (var s in new[] { -1f, 1f })
        {
            Props.Box(rt, "BedSide", tipper, paint, new Vector3(s * (w / 2 - 0.04f), h / 2 + 0.04f, l / 2), new Vector3(0.08f, h, l));
            Props.Box(rt, "BedRim", tipper, art.DarkMetal, new Vector3(s * (w / 2 - 0.04f), h + 0.06f, l / 2), new Vector3(0.12f, 0.06f, l + 0.04f));
            for (int i = 1; i < 4; i++)
                Props.Box(rt, "BedRib", tipper, art.DarkMetal, new Vector3(s * (w / 2 + 0.01f), h / 2 + 0.04f, l * i / 4), new Vector3(0.04f, h, 0.08f));
        }
        Props.Box(rt, "BedFront", tipper, paint, new Vector3(0, h / 2 + 0.2f, l - 0.04f), new Vector3(w, h + 0.32f, 0.08f));
        Props.Box(rt, "Tailgate", tipper, paint, new Vector3(0, h / 2 + 0.04f, 0.04f), new Vector3(w - 0.1f, h, 0.08f));
        Props.Box(rt, "TailgateTrim", tipper, art.TractorTrim, new Vector3(0, h - 0.06f, -0.01f), new Vector3(w - 0.14f, 0.08f, 0.04f));
        // The load: a rounded heap of grain just over the sides, held from the bed floor, so that squashing the
        // holder's height empties the bed.
        var load = rt.CreateObject("Grain", tipper);
        load.Transform.LocalPosition = new Vector3(0, Floor, 0);
        Props.Box(rt, "GrainLoad", load.Transform, grain, new Vector3(0, h - 0.05f - Floor, l / 2), new Vector3(w - 0.18f, 0.12f, l - 0.2f));
        Props.Part(rt, "GrainHeap", load.Transform, Mesh.Sphere(1f, 6, 12), grain, new Vector3(0, h + 0.02f - Floor, l / 2),
            scale: new Vector3((w - 0.3f) / 2, 0.32f, (l - 0.5f) / 2));

        var hubs = new Transform[4];
        var tyres = new Transform[4];
        var tyreMesh = TractorModel.TyreMesh(TrolleyBuilder.WheelRadius, 0.32f, 12);
        int k = 0;
        foreach (var z in new[] { TrolleyBuilder.FrontAxleZ, TrolleyBuilder.RearAxleZ })
        {
            foreach (var x in new[] { -TrolleyBuilder.Track, TrolleyBuilder.Track })
            {
                var hub = rt.CreateObject("TrolleyWheelModel", root);
                hub.Transform.LocalPosition = new Vector3(x, TrolleyBuilder.WheelRadius, z);
                // The tyre's own holder: the trolley's script lines it up, the wheel collider spins the hub.
                var holder = rt.CreateObject("TrolleyTyre", hub.Transform);
                Props.Part(rt, "Tyre", holder.Transform, tyreMesh, art.Tyre, Vector3.Zero);
                Props.Part(rt, "Rim", holder.Transform, Mesh.Cylinder(0.26f, 0.34f, 12), art.Rim, Vector3.Zero, new Vector3(0, 0, 90));
                hubs[k] = hub.Transform;
                tyres[k] = holder.Transform;
                k++;
            }
        }
        return new Parts { Hubs = hubs, Tyres = tyres, Grain = load };
    }
}
