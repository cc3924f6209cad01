using System.Numerics;
using Furrow.Engine.Core;
using Furrow.Engine.Physics;
using Furrow.Engine.Rendering;
using Furrow.Game.Missions;

namespace Furrow.Game.Scenes.Builders;

/// <summary>What a harvester mounted on a tractor adds to it, for wiring the level and for tests.</summary>
public sealed class HarvesterParts
{
    /// <summary>The harvester's looks on the tractor ("Harvester"), hidden until the attachment shows them.</summary>
    public required SceneObject Harvester { get; init; }
    /// <summary>The header's pivot; turned past 0 about x it is down in the crop.</summary>
    public required SceneObject Rooter { get; init; }
    /// <summary>The head's trigger volume with <see cref="Check"/>: active from the level's start.</summary>
    public required SceneObject Head { get; init; }
    public required Check Check { get; init; }
    /// <summary>The tractor's front coupling ("attachPoint"), which the attachment zone looks for.</summary>
    public required SceneObject AttachPoint { get; init; }
    public required ParticleEffect[] Chaff { get; init; }
}

/// <summary>
/// A front-mounted grain header for the tractor: a red header as wide as one strip of the field, with its
/// auger, cutter bar, crop dividers and a yellow reel, hung from a frame on the tractor's nose. The header
/// ("rooter") swings on its hinge: raised, its nose points up and clear of the crop; the "headerDown" clip
/// lowers it to just over the ground when the harvester is switched on, and "headerUp" lifts it again.
/// <para>
/// The looks are built apart from the physics: they have no colliders and ride on the tractor's body. The
/// head's trigger and its <see cref="Check"/> sit on their own object under the tractor, active from the
/// level's start while the looks wait hidden; a head that started only when the attachment showed it would
/// clear the attachment flag again.
/// </para>
/// </summary>
public static class HarvesterBuilder
{
    public const string LowerClip = HeaderLift.LowerClip;
    public const string RaiseClip = HeaderLift.RaiseClip;
    public const string RooterPath = "rooter";
    public const float RaisedAngle = -12f;
    public const float LoweredAngle = 7f;
    public const float Width = 5.0f;
    private const float ClipLength = 0.7f;
    /// <summary>The header's hinge in the tractor's own frame: over the front weights.</summary>
    public static readonly Vector3 Hinge = new(0, 1.25f, 2.45f);
    /// <summary>The head's trigger in the tractor's frame: under the reel, just behind the cutter bar, so a
    /// plant goes as the bar reaches into it and the rest of it is under the header. It is narrower than the
    /// header, so a pass cuts the neighbouring strip only where the header really reaches into it.</summary>
    public static readonly Vector3 HeadCentre = new(0, 0.4f, 3.85f);
    public static readonly Vector3 HeadSize = new(4.3f, 0.8f, 0.7f);
    /// <summary>The front coupling in the tractor's frame.</summary>
    public static readonly Vector3 AttachPointAt = new(0, 1.0f, 2.45f);

    public static HarvesterParts Mount(Runtime rt, FarmArt art, SceneObject tractor)
    {
        var t = tractor.Transform;
        var point = rt.CreateObject("attachPoint", t);
        point.Transform.LocalPosition = AttachPointAt;
        var pb = point.AddComponent<BoxCollider>();
        pb.Size = new Vector3(0.6f, 0.5f, 0.5f);
        pb.IsTrigger = true;

        var harvester = rt.CreateObject("Harvester", t);
        var (rooter, reel) = Model(rt, art, harvester.Transform, RaisedAngle);
        var chute = StrawChute(rt, art, harvester.Transform);
        var chaff = ChaffEffects(rt, rooter.Transform, chute);

        var anim = harvester.AddComponent<Animation>();
        var down = new AnimationClip(LowerClip, ClipLength);
        down.Track(RooterPath, AnimatedProperty.LocalRotation).Key(0, new Vector3(RaisedAngle, 0, 0)).Key(ClipLength, new Vector3(LoweredAngle, 0, 0));
        anim.AddClip(down);
        var up = new AnimationClip(RaiseClip, ClipLength);
        up.Track(RooterPath, AnimatedProperty.LocalRotation).Key(0, new Vector3(LoweredAngle, 0, 0)).Key(ClipLength, new Vector3(RaisedAngle, 0, 0));
        anim.AddClip(up);
        var lift = harvester.AddComponent<HeaderLift>();
        lift.Reel = reel.Transform;
        lift.Chaff = chaff;
        lift.Body = tractor.GetComponent<RigidBody>();
        harvester.SetActive(false);

        var head = rt.CreateObject("HarvesterHead", t);
        head.Transform.LocalPosition = HeadCentre;
        var hb = head.AddComponent<BoxCollider>();
        hb.Size = HeadSize;
        hb.IsTrigger = true;
        var check = head.AddComponent<Check>();
        check.rooter = rooter;

        return new HarvesterParts { Harvester = harvester, Rooter = rooter, Head = head, Check = check, AttachPoint = point, Chaff = chaff };
    }

    /// <summary>
    /// The harvester waiting in the yard, header down on the ground and its frame on two stands, placed as it
    /// would hang on a tractor whose root stands at <paramref name="tractorSpot"/> (in the parent's frame)
    /// facing the parent's +Z.
    /// </summary>
    public static SceneObject Parked(Runtime rt, FarmArt art, Transform parent, Vector3 tractorSpot)
    {
        var group = Props.Group(rt, "ParkedHarvester", parent, tractorSpot);
        Model(rt, art, group.Transform, LoweredAngle);
        foreach (var s in new[] { -1f, 1f })
        {
            Props.Box(rt, "Stand", group.Transform, art.DarkMetal, new Vector3(s * 0.5f, 0.55f, Hinge.Z + 0.1f), new Vector3(0.1f, 1.1f, 0.1f));
            Props.Box(rt, "StandFoot", group.Transform, art.DarkMetal, new Vector3(s * 0.5f, 0.03f, Hinge.Z + 0.1f), new Vector3(0.3f, 0.06f, 0.5f));
        }
        return group;
    }

    /// <summary>The header and its frame under <paramref name="parent"/> (the tractor's frame); returns the
    /// header's pivot and its reel.</summary>
    private static (SceneObject Rooter, SceneObject Reel) Model(Runtime rt, FarmArt art, Transform parent, float angle)
    {
        var paint = art.HarvesterPaint;
        // The frame on the tractor's nose that the header hangs from.
        Props.Box(rt, "HeaderMount", parent, art.DarkMetal, new Vector3(0, 1.05f, 2.36f), new Vector3(1.3f, 0.5f, 0.14f));
        foreach (var s in new[] { -1f, 1f })
            Props.Part(rt, "HeaderRam", parent, Mesh.Cylinder(0.05f, 0.9f, 8), art.Chrome, new Vector3(s * 0.42f, 0.9f, 2.6f), new Vector3(70, 0, 0));

        var rooter = rt.CreateObject("rooter", parent);
        rooter.Transform.LocalPosition = Hinge;
        rooter.Transform.LocalRotation = Transform.Euler(angle, 0, 0);
        var r = rooter.Transform;
        float w = Width, hw = Width / 2;
        Props.Box(rt, "FeederHouse", r, paint, new Vector3(0, -0.32f, 0.45f), new Vector3(1.0f, 0.5f, 0.95f));
        Props.Box(rt, "BackWall", r, paint, new Vector3(0, -0.5f, 0.93f), new Vector3(w, 0.75f, 0.08f));
        Props.Box(rt, "BackWallTrim", r, art.TractorTrim, new Vector3(0, -0.1f, 0.95f), new Vector3(w + 0.02f, 0.07f, 0.12f));
        Props.Box(rt, "Pan", r, art.DarkMetal, new Vector3(0, -0.86f, 1.55f), new Vector3(w, 0.05f, 1.3f));
        Props.Box(rt, "CutterBar", r, art.Steel, new Vector3(0, -0.86f, 2.22f), new Vector3(w + 0.06f, 0.06f, 0.1f));
        Props.Part(rt, "Knives", r, Knives(w), art.Chrome, new Vector3(0, -0.86f, 2.3f));
        Props.Part(rt, "Auger", r, Mesh.Cylinder(0.2f, w - 0.2f, 12), art.TractorTrim, new Vector3(0, -0.62f, 1.22f), new Vector3(0, 0, 90));
        foreach (var s in new[] { -1f, 1f })
        {
            Props.Box(rt, "SidePlate", r, paint, new Vector3(s * hw, -0.5f, 1.6f), new Vector3(0.05f, 0.8f, 1.42f));
            Props.Part(rt, "Divider", r, Mesh.Cone(0.12f, 0.6f, 6), paint, new Vector3(s * hw, -0.8f, 2.55f), new Vector3(90, 0, 0));
            Props.Box(rt, "ReelArm", r, art.DarkMetal, new Vector3(s * (hw - 0.12f), -0.1f, 1.4f), new Vector3(0.08f, 0.08f, 1.0f));
        }

        // The reel turns about its axle (x) while the harvester works; six bats on three spiders.
        var reel = rt.CreateObject("Reel", r);
        reel.Transform.LocalPosition = new Vector3(0, -0.15f, 1.88f);
        Props.Part(rt, "ReelAxle", reel.Transform, Mesh.Cylinder(0.05f, w - 0.2f, 8), art.DarkMetal, Vector3.Zero, new Vector3(0, 0, 90));
        const float radius = 0.42f;
        var bat = Mesh.Box(new Vector3(w - 0.3f, 0.05f, 0.06f));
        for (int i = 0; i < 6; i++)
        {
            float a = i * MathF.Tau / 6;
            Props.Part(rt, "ReelBat", reel.Transform, bat, art.TractorTrim, new Vector3(0, MathF.Cos(a) * radius, MathF.Sin(a) * radius));
        }
        var spoke = Mesh.Box(new Vector3(0.04f, 0.04f, radius * 2));
        foreach (var x in new[] { -hw + 0.25f, 0f, hw - 0.25f })
            for (int i = 0; i < 3; i++)
                Props.Part(rt, "ReelSpoke", reel.Transform, spoke, art.DarkMetal, new Vector3(x, 0, 0), new Vector3(i * 60f, 0, 0));
        return (rooter, reel);
    }

    /// <summary>The knife guards along the cutter bar: small pointed fingers reaching forward.</summary>
    private static Mesh Knives(float width)
    {
        int n = (int)(width / 0.15f);
        var finger = Mesh.Cone(0.03f, 0.14f, 4);
        var parts = new MeshPart[n];
        for (int i = 0; i < n; i++)
            parts[i] = MeshPart.Place(finger, new Vector3(-width / 2 + (i + 0.5f) * width / n, 0, 0), new Vector3(90, 0, 0));
        return Mesh.Combine("knives", parts);
    }

    /// <summary>The chute at the tractor's right rear that blows the chopped straw out behind, where the
    /// driver (and the camera behind him) sees the harvester at work.</summary>
    private static Transform StrawChute(Runtime rt, FarmArt art, Transform harvester)
    {
        var paint = art.HarvesterPaint;
        Props.Part(rt, "ChutePipe", harvester, Mesh.Cylinder(0.14f, 1.5f, 10), paint, new Vector3(0.62f, 2.0f, -1.72f));
        Props.Box(rt, "ChuteHood", harvester, paint, new Vector3(0.62f, 2.8f, -1.86f), new Vector3(0.34f, 0.22f, 0.5f), new Vector3(-20, 0, 0));
        Props.Box(rt, "ChuteBracket", harvester, art.DarkMetal, new Vector3(0.62f, 1.55f, -1.6f), new Vector3(0.2f, 0.12f, 0.3f));
        var mouth = rt.CreateObject("ChuteMouth", harvester);
        mouth.Transform.LocalPosition = new Vector3(0.62f, 2.78f, -2.12f);
        mouth.Transform.LocalRotation = Transform.Euler(-25, 180, 0);
        return mouth.Transform;
    }

    /// <summary>Chaff: straw bits blown out of the chute that fall behind the tractor, and a pale dust that
    /// hangs over the header as it cuts.</summary>
    private static ParticleEffect[] ChaffEffects(Runtime rt, Transform rooter, Transform chute)
    {
        var straw = rt.CreateObject("ChuteChaff", chute);
        var blown = straw.AddComponent<ParticleEffect>();
        blown.Kind = ParticleKind.Grain;
        blown.Color = new Color(0.95f, 0.84f, 0.5f, 1f);
        blown.Rate = 90;
        blown.Lifetime = 1.2f;
        blown.Speed = 4.5f;
        blown.Size = 0.12f;
        blown.Spread = 22;

        var bits = rt.CreateObject("Chaff", rooter);
        bits.Transform.LocalPosition = new Vector3(0, -0.45f, 1.35f);
        bits.Transform.LocalRotation = Transform.Euler(-55, 180, 0);
        var fx = bits.AddComponent<ParticleEffect>();
        fx.Kind = ParticleKind.Grain;
        fx.Color = new Color(0.93f, 0.8f, 0.45f, 0.95f);
        fx.Rate = 70;
        fx.Lifetime = 0.9f;
        fx.Speed = 3.2f;
        fx.Size = 0.09f;
        fx.Spread = 55;

        var dust = rt.CreateObject("ChaffDust", rooter);
        dust.Transform.LocalPosition = new Vector3(0, -0.35f, 1.6f);
        dust.Transform.LocalRotation = Transform.Euler(-80, 0, 0);
        var puff = dust.AddComponent<ParticleEffect>();
        puff.Kind = ParticleKind.Dust;
        puff.Color = new Color(0.86f, 0.76f, 0.52f, 0.4f);
        puff.Rate = 18;
        puff.Lifetime = 1.6f;
        puff.Speed = 1.4f;
        puff.Size = 0.8f;
        puff.Spread = 70;
        return [blown, fx, puff];
    }
}
