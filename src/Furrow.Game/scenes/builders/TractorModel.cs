using System.Numerics;
using Furrow.Engine.Core;
using Furrow.Engine.Rendering;
using Furrow.Game.Assets;

namespace Furrow.Game.Scenes.Builders;

/// <summary>
/// The green farm tractor's look, about 4.2 m long: hood and grille, an open-sided cab with glass and a
/// beacon, mudguards over the big lugged rear wheels, lamps and the hitch. Visual only; the rig under it
/// (body, chassis collider, wheel colliders, lamps' lights, cab camera) comes from the vehicle catalogue.
/// </summary>
public static class TractorModel
{
    public const float FrontAxleZ = 1.35f;
    public const float RearAxleZ = -1.1f;
    public const float FrontRadius = 0.46f;
    public const float RearRadius = 0.74f;

    public static VehicleModel Build(Runtime rt, FarmArt art, Transform parent, VehicleSpec entry) =>
        Build(rt, art, parent, entry, TractorLook.Classic);

    /// <summary>A model builder for a tractor of this family in another paint, trim and size.</summary>
    public static VehicleModelBuilder Styled(TractorLook look) => (rt, art, parent, entry) => Build(rt, art, parent, entry, look);

    private static VehicleModel Build(Runtime rt, FarmArt art, Transform parent, VehicleSpec entry, TractorLook look)
    {
        var paint = entry.Paint is { } c ? new Material("tractor paint", c) : art.TractorPaint;
        var trim = look.Trim is { } t ? new Material("tractor trim", t) : art.TractorTrim;
        var rim = look.Rim is { } r ? new Material("tractor rim", r) : art.Rim;
        var body = BodyWork(rt, art, parent, paint, trim, look, out var lampGlass);
        var wheels = new Transform[entry.Wheels.Count];
        for (int i = 0; i < wheels.Length; i++) wheels[i] = Wheel(rt, art, rim, parent, entry.Wheels[i]);
        return new VehicleModel { Body = body, Wheels = wheels, LampGlass = lampGlass };
    }

    /// <summary>A wheel's visual, its hub at the mount's radius over the ground point.</summary>
    private static Transform Wheel(Runtime rt, FarmArt art, Material rim, Transform parent, WheelMount m)
    {
        var visual = rt.CreateObject(m.Name + "Model", parent);
        visual.Transform.LocalPosition = m.GroundPoint + new Vector3(0, m.Radius, 0);
        float side = m.GroundPoint.X < 0 ? -1 : 1;
        var tyre = Props.Part(rt, "Tyre", visual.Transform, TyreMesh(m.Radius, m.Width, m.Lugs), art.Tyre, Vector3.Zero);
        Props.Part(rt, "Rim", tyre.Transform, Mesh.Cylinder(m.Radius * 0.58f, m.Width + 0.02f, 14), rim, new Vector3(side * 0.01f, 0, 0), new Vector3(0, 0, 90));
        Props.Part(rt, "Hub", tyre.Transform, Mesh.Cylinder(m.Radius * 0.18f, m.Width + 0.08f, 8), art.DarkMetal, new Vector3(side * 0.02f, 0, 0), new Vector3(0, 0, 90));
        return visual.Transform;
    }

    /// <summary>A tyre with its axle along X and chunky tread lugs round it.</summary>
    internal static Mesh TyreMesh(float radius, float width, int lugs)
    {
        var parts = new List<MeshPart> { MeshPart.Place(Mesh.Cylinder(radius * 0.93f, width, 18), Vector3.Zero, new Vector3(0, 0, 90)) };
        var lug = Mesh.Box(new Vector3(width * 0.46f, radius * 0.12f, radius * 0.22f));
        for (int i = 0; i < lugs; i++)
        {
            float a = i * 360f / lugs;
            float r = a * MathF.PI / 180f;
            foreach (var s in new[] { -1f, 1f })
            {
                // Staggered left and right, like a tractor tyre's chevrons seen from the side.
                float ar = r + s * 0.12f;
                var pos = new Vector3(s * width * 0.26f, MathF.Cos(ar) * radius * 0.95f, MathF.Sin(ar) * radius * 0.95f);
                parts.Add(MeshPart.Place(lug, pos, new Vector3(a + s * 6.9f, 0, 0)));
            }
        }
        return Mesh.Combine("tyre", parts.ToArray());
    }

    private static SceneObject BodyWork(Runtime rt, FarmArt art, Transform t, Material paint, Material trim, TractorLook look,
        out MeshRenderer[] lampGlass)
    {
        var body = rt.CreateObject("Body", t);
        var b = body.Transform;
        // The bodywork is drawn at the classic size and scaled as one; the wheels come at their own size from the mounts.
        b.LocalScale = new Vector3(look.Scale);
        // Frame, engine and hood.
        Props.Box(rt, "Frame", b, art.DarkMetal, new Vector3(0, 0.82f, 0.35f), new Vector3(0.72f, 0.36f, 3.3f));
        Props.Box(rt, "Engine", b, art.DarkMetal, new Vector3(0, 1.05f, 1.0f), new Vector3(0.82f, 0.5f, 1.6f));
        // The bonnet fills the cab view: painted sheet metal with its seams and louvres, not a flat block.
        var bonnet = new Material(paint) { Name = paint.Name + " bonnet", MainTexture = rt.Resources.TryLoad<Texture>(AssetPaths.Bodywork) };
        Props.Box(rt, "Hood", b, bonnet, new Vector3(0, 1.45f, 1.0f), new Vector3(1.0f, 0.5f, 2.05f));
        Props.Box(rt, "HoodStripe", b, trim, new Vector3(0, 1.45f, 1.0f), new Vector3(1.02f, 0.09f, 2.06f));
        Props.Box(rt, "Grille", b, art.DarkMetal, new Vector3(0, 1.28f, 2.04f), new Vector3(0.86f, 0.66f, 0.06f));
        Props.Box(rt, "FrontWeights", b, trim, new Vector3(0, 0.82f, 2.2f), new Vector3(0.9f, 0.42f, 0.3f));
        var glass = new MeshRenderer[2];
        for (int i = 0; i < 2; i++)
        {
            float x = i == 0 ? -0.34f : 0.34f;
            var lamp = Props.Box(rt, i == 0 ? "LampL" : "LampR", b, art.WhiteTrim, new Vector3(x, 1.42f, 2.08f), new Vector3(0.22f, 0.15f, 0.06f));
            glass[i] = lamp.GetComponent<MeshRenderer>()!;
        }
        lampGlass = glass;
        Props.Part(rt, "Exhaust", b, Mesh.Cylinder(0.07f, 1.25f, 8), art.Chrome, new Vector3(0.32f, 2.25f, 1.55f));
        Props.Part(rt, "ExhaustCap", b, Mesh.Cylinder(0.09f, 0.08f, 8), art.DarkMetal, new Vector3(0.32f, 2.9f, 1.55f));
        // Cab: floor, pillars, roof, glass.
        Props.Box(rt, "CabFloor", b, art.DarkMetal, new Vector3(0, 1.36f, -0.9f), new Vector3(1.5f, 0.14f, 1.7f));
        Props.Box(rt, "CabSeat", b, art.DarkMetal, new Vector3(0, 1.7f, -1.25f), new Vector3(0.55f, 0.45f, 0.5f));
        Props.Box(rt, "CabSeatBack", b, art.DarkMetal, new Vector3(0, 2.05f, -1.5f), new Vector3(0.55f, 0.6f, 0.12f));
        var dash = new Material("dashboard", Color.White, rt.Resources.TryLoad<Sprite>(AssetPaths.Dashboard)?.Texture);
        Props.Box(rt, "Dashboard", b, dash, new Vector3(0, 1.96f, -0.2f), new Vector3(1.24f, 0.3f, 0.03f), new Vector3(12, 0, 0));
        Props.Part(rt, "CabWheel", b, Mesh.Cylinder(0.2f, 0.04f, 12), art.DarkMetal, new Vector3(0, 2.0f, -0.45f), new Vector3(-55, 0, 0));
        foreach (var x in new[] { -0.72f, 0.72f })
            foreach (var z in new[] { -0.12f, -1.7f })
                Props.Box(rt, "CabPillar", b, art.DarkMetal, new Vector3(x, 2.15f, z), new Vector3(0.08f, 1.5f, 0.08f));
        Props.Box(rt, "CabRoof", b, art.WhiteTrim, new Vector3(0, 2.93f, -0.9f), new Vector3(1.7f, 0.14f, 1.95f));
        Props.Box(rt, "CabRoofTrim", b, paint, new Vector3(0, 2.84f, -0.9f), new Vector3(1.72f, 0.06f, 1.97f));
        Props.Box(rt, "CabGlassFront", b, art.Glass, new Vector3(0, 2.2f, -0.12f), new Vector3(1.36f, 1.2f, 0.03f));
        Props.Box(rt, "CabGlassBack", b, art.Glass, new Vector3(0, 2.2f, -1.7f), new Vector3(1.36f, 1.2f, 0.03f));
        Props.Box(rt, "CabGlassL", b, art.Glass, new Vector3(-0.72f, 2.25f, -0.9f), new Vector3(0.03f, 1.1f, 1.5f));
        Props.Box(rt, "CabGlassR", b, art.Glass, new Vector3(0.72f, 2.25f, -0.9f), new Vector3(0.03f, 1.1f, 1.5f));
        Props.Box(rt, "BeaconBase", b, art.DarkMetal, new Vector3(0.55f, 3.04f, -0.3f), new Vector3(0.16f, 0.08f, 0.16f));
        Props.Part(rt, "Beacon", b, Mesh.Cylinder(0.08f, 0.14f, 8), trim, new Vector3(0.55f, 3.15f, -0.3f));
        // Mudguards over the big wheels, rear lamps and the hitch.
        foreach (var s in new[] { -1f, 1f })
        {
            Props.Box(rt, "Mudguard", b, paint, new Vector3(s * 0.88f, 1.62f, RearAxleZ), new Vector3(0.56f, 0.08f, 1.6f));
            Props.Box(rt, "MudguardBack", b, paint, new Vector3(s * 0.88f, 1.3f, RearAxleZ - 0.8f), new Vector3(0.56f, 0.65f, 0.08f), new Vector3(-20, 0, 0));
            Props.Box(rt, "RearLamp", b, art.RearLamp, new Vector3(s * 0.88f, 1.72f, RearAxleZ - 0.78f), new Vector3(0.14f, 0.08f, 0.05f));
            Props.Box(rt, "FrontFender", b, paint, new Vector3(s * 0.82f, 1.02f, FrontAxleZ), new Vector3(0.38f, 0.06f, 0.8f));
        }
        Props.Box(rt, "Hitch", b, art.DarkMetal, new Vector3(0, 0.95f, -1.85f), new Vector3(0.5f, 0.22f, 0.5f));
        if (look.Modern) ModernKit(rt, art, b, paint, trim);
        return body;
    }

    /// <summary>What sets the big modern tractor apart: a closed cab with doors, a bar of work lamps on the roof,
    /// twin stacks, a front linkage and side steps.</summary>
    private static void ModernKit(Runtime rt, FarmArt art, Transform b, Material paint, Material trim)
    {
        Props.Box(rt, "LampBar", b, art.DarkMetal, new Vector3(0, 3.04f, -0.02f), new Vector3(1.5f, 0.1f, 0.12f));
        for (int i = 0; i < 4; i++)
            Props.Box(rt, "WorkLamp", b, art.Lamp, new Vector3(-0.6f + i * 0.4f, 3.04f, 0.05f), new Vector3(0.2f, 0.1f, 0.04f));
        Props.Part(rt, "Exhaust2", b, Mesh.Cylinder(0.07f, 1.25f, 8), art.Chrome, new Vector3(-0.32f, 2.25f, 1.55f));
        Props.Part(rt, "ExhaustCap2", b, Mesh.Cylinder(0.09f, 0.08f, 8), art.DarkMetal, new Vector3(-0.32f, 2.9f, 1.55f));
        foreach (var s in new[] { -1f, 1f })
        {
            Props.Box(rt, "CabDoor", b, paint, new Vector3(s * 0.74f, 1.62f, -0.9f), new Vector3(0.05f, 0.45f, 1.5f));
            Props.Box(rt, "Step", b, art.DarkMetal, new Vector3(s * 0.6f, 1.0f, -0.2f), new Vector3(0.3f, 0.06f, 0.34f));
            Props.Box(rt, "HoodVent", b, trim, new Vector3(s * 0.505f, 1.42f, 1.3f), new Vector3(0.02f, 0.22f, 0.9f));
        }
        Props.Box(rt, "FrontLinkage", b, art.DarkMetal, new Vector3(0, 0.66f, 2.4f), new Vector3(0.7f, 0.16f, 0.22f));
    }
}

/// <summary>How a tractor of this family looks: its trim and rim colours, its size against the classic one,
/// and whether it has the modern kit (closed cab, work lamps, twin stacks).</summary>
public sealed record TractorLook(float Scale = 1f, Color? Trim = null, Color? Rim = null, bool Modern = false)
{
    public static TractorLook Classic { get; } = new();
}
