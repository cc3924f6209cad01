using System.Numerics;
using Furrow.Engine.Core;
using Furrow.Engine.Rendering;

namespace Furrow.Game.Scenes.Builders;

/// <summary>
/// The look of a self-propelled grain cart, about 6.4 m long: a small cab up front, a big hopper of grain behind
/// it, and a folding unloading pipe ("pipe") along the hopper's right-hand top edge. Swung out a quarter turn
/// about its own vertical, the pipe reaches out over the ground to the cart's right, where the grain stream
/// ("GrainStream", a particle effect idle until the grain runs) pours from its spout.
/// </summary>
public static class GrainCartModel
{
    public const float FrontAxleZ = 1.9f;
    public const float RearAxleZ = -1.7f;
    public const float WheelRadius = 0.62f;
    /// <summary>The pipe's pivot on the cart (local): the hopper's rear right corner, at its rim.</summary>
    public static readonly Vector3 PipePivot = new(1.15f, 3.05f, -2.35f);
    public const float PipeLength = 4.6f;
    /// <summary>How far the body reaches ahead of the root.</summary>
    public const float Nose = 3.0f;

    /// <summary>Where the spout stands over the ground (cart local, height 0) once the pipe is swung out.</summary>
    public static Vector3 SpoutOut => new(PipePivot.X + PipeLength, 0, PipePivot.Z);

    public static VehicleModel Build(Runtime rt, FarmArt art, Transform t, VehicleSpec entry)
    {
        var paint = new Material("grain cart paint", entry.Paint ?? new Color(0.86f, 0.5f, 0.1f));
        var grain = new Material("grain", new Color(0.93f, 0.78f, 0.38f));
        var bodyObject = rt.CreateObject("Body", t);
        var b = bodyObject.Transform;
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
        Props.Part(rt, "PipeSpout", pt, Mesh.Cylinder(0.24f, 0.55f, 10), art.DarkMetal, new Vector3(0, 0.1f, PipeLength));
        var fall = rt.CreateObject("GrainStream", pt);
        fall.Transform.LocalPosition = new Vector3(0, -0.2f, PipeLength);
        fall.Transform.LocalRotation = Transform.Euler(180, 0, 0);   // the stream leaves along its up axis: downwards
        var fx = fall.AddComponent<ParticleEffect>();
        fx.Kind = ParticleKind.Grain;
        fx.Color = new Color(0.95f, 0.8f, 0.36f, 1f);
        fx.Rate = 260;
        fx.Lifetime = 0.9f;
        fx.Speed = 1.5f;
        fx.Size = 0.22f;
        fx.Spread = 9;

        var wheels = new Transform[entry.Wheels.Count];
        for (int i = 0; i < wheels.Length; i++) wheels[i] = VehicleWheels.Visual(rt, art, t, entry.Wheels[i], art.Rim);
        return new VehicleModel { Body = bodyObject, Wheels = wheels, LampGlass = glass };
    }
}

/// <summary>Wheel visuals shared by the vehicle models built here.</summary>
public static class VehicleWheels
{
    /// <summary>A wheel's visual, its hub at the mount's radius over the ground point.</summary>
    public static Transform Visual(Runtime rt, FarmArt art, Transform parent, WheelMount m, Material rim)
    {
        var visual = rt.CreateObject(m.Name + "Model", parent);
        visual.Transform.LocalPosition = m.GroundPoint + new Vector3(0, m.Radius, 0);
        float side = m.GroundPoint.X < 0 ? -1 : 1;
        var tyre = Props.Part(rt, "Tyre", visual.Transform, TractorModel.TyreMesh(m.Radius, m.Width, m.Lugs), art.Tyre, Vector3.Zero);
        Props.Part(rt, "Rim", tyre.Transform, Mesh.Cylinder(m.Radius * 0.6f, m.Width + 0.02f, 14), rim, new Vector3(side * 0.01f, 0, 0), new Vector3(0, 0, 90));
        Props.Part(rt, "Hub", tyre.Transform, Mesh.Cylinder(m.Radius * 0.18f, m.Width + 0.08f, 8), art.DarkMetal, new Vector3(side * 0.02f, 0, 0), new Vector3(0, 0, 90));
        return visual.Transform;
    }
}
