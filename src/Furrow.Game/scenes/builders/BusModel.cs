using System.Numerics;
using Furrow.Engine.Core;
using Furrow.Engine.Rendering;

namespace Furrow.Game.Scenes.Builders;

/// <summary>
/// The look of the farm workers' bus, about 8.6 m long: a boxy little coach in farm green and cream with a gold
/// waist stripe, a long band of windows, the door at the front on the kerb side, and a roof rack loaded with the
/// crew's crates, a bale and their rakes. Four road wheels, the back pair wider.
/// </summary>
public static class BusModel
{
    public const float FrontAxleZ = 2.7f;
    public const float RearAxleZ = -2.3f;
    public const float WheelRadius = 0.5f;
    public const float TrackHalf = 1.0f;
    /// <summary>How far the body reaches ahead of and behind the root.</summary>
    public const float Nose = 4.3f, Tail = -4.3f;
    public const float Width = 2.4f;
    public const float Roof = 3.0f;

    public static VehicleModel Build(Runtime rt, FarmArt art, Transform t, VehicleSpec entry)
    {
        var green = new Material("bus paint", entry.Paint ?? new Color(0.16f, 0.45f, 0.24f));
        var cream = new Material("bus cream", new Color(0.95f, 0.91f, 0.78f));
        var stripe = new Material("bus stripe", new Color(0.96f, 0.74f, 0.14f));
        var tint = new Material("bus windows", new Color(0.18f, 0.26f, 0.32f));
        var bodyObject = rt.CreateObject("Body", t);
        var b = bodyObject.Transform;
        float length = Nose - Tail, mid = (Nose + Tail) / 2, half = Width / 2;

        // The shell: green skirt, the window band between cream pillars, cream upper panel and a white roof.
        Props.Box(rt, "Chassis frame", b, art.DarkMetal, new Vector3(0, 0.55f, mid), new Vector3(Width - 0.5f, 0.2f, length - 0.4f));
        Props.Box(rt, "Skirt", b, green, new Vector3(0, 1.02f, mid), new Vector3(Width, 0.95f, length));
        Props.Box(rt, "Stripe", b, stripe, new Vector3(0, 1.52f, mid), new Vector3(Width + 0.02f, 0.1f, length + 0.02f));
        Props.Box(rt, "WindowBand", b, tint, new Vector3(0, 2.02f, mid - 0.15f), new Vector3(Width - 0.04f, 0.9f, length - 0.5f));
        Props.Box(rt, "Upper", b, cream, new Vector3(0, 2.68f, mid), new Vector3(Width, 0.42f, length));
        Props.Box(rt, "Roof", b, art.WhiteTrim, new Vector3(0, Roof - 0.06f, mid), new Vector3(Width - 0.1f, 0.12f, length - 0.1f));
        // Pillars between the side windows.
        for (int i = 0; i <= 6; i++)
        {
            float z = Tail + 0.25f + i * (length - 1.6f) / 6f;
            foreach (var s in new[] { -1f, 1f })
                Props.Box(rt, "Pillar", b, cream, new Vector3(s * half, 2.02f, z), new Vector3(0.06f, 0.9f, 0.16f));
        }
        // The front: a raked windscreen over a green nose, the destination board above it, grille, bumper.
        Props.Box(rt, "Windscreen", b, art.Glass, new Vector3(0, 2.02f, Nose - 0.02f), new Vector3(Width - 0.2f, 0.95f, 0.04f), new Vector3(-6, 0, 0));
        Props.Box(rt, "Dash", b, art.DarkMetal, new Vector3(0, 1.62f, Nose - 0.3f), new Vector3(Width - 0.3f, 0.12f, 0.5f));
        Props.Box(rt, "SignBoard", b, art.DarkMetal, new Vector3(0, 2.68f, Nose + 0.02f), new Vector3(1.7f, 0.32f, 0.04f));
        Props.Box(rt, "Sign", b, stripe, new Vector3(0, 2.68f, Nose + 0.045f), new Vector3(1.5f, 0.2f, 0.02f));
        Props.Box(rt, "Grille", b, art.Chrome, new Vector3(0, 1.0f, Nose + 0.02f), new Vector3(1.1f, 0.45f, 0.04f));
        Props.Box(rt, "BumperFront", b, art.DarkMetal, new Vector3(0, 0.55f, Nose + 0.08f), new Vector3(Width + 0.05f, 0.25f, 0.18f));
        Props.Box(rt, "BumperRear", b, art.DarkMetal, new Vector3(0, 0.55f, Tail - 0.08f), new Vector3(Width + 0.05f, 0.25f, 0.18f));
        Props.Box(rt, "RearWindow", b, tint, new Vector3(0, 2.05f, Tail - 0.01f), new Vector3(Width - 0.5f, 0.7f, 0.03f));
        // The ladder up to the roof rack: two rails and its rungs.
        foreach (var x in new[] { 0.6f, 0.92f })
            Props.Box(rt, "LadderRail", b, art.Chrome, new Vector3(x, 1.95f, Tail - 0.07f), new Vector3(0.04f, 2.1f, 0.04f));
        for (int i = 0; i < 6; i++)
            Props.Box(rt, "LadderRung", b, art.Chrome, new Vector3(0.76f, 1.1f + i * 0.34f, Tail - 0.07f), new Vector3(0.32f, 0.03f, 0.03f));
        // The door at the front on the right, the kerb side, with its step.
        Props.Box(rt, "Door", b, art.Glass, new Vector3(half + 0.01f, 1.55f, Nose - 0.75f), new Vector3(0.03f, 1.85f, 0.85f));
        Props.Box(rt, "DoorFrame", b, art.DarkMetal, new Vector3(half + 0.015f, 1.55f, Nose - 0.75f), new Vector3(0.02f, 1.9f, 0.05f));
        Props.Box(rt, "Step", b, art.DarkMetal, new Vector3(half - 0.1f, 0.45f, Nose - 0.75f), new Vector3(0.3f, 0.08f, 0.85f));
        foreach (var s in new[] { -1f, 1f })
        {
            Props.Box(rt, "MirrorArm", b, art.DarkMetal, new Vector3(s * (half + 0.2f), 2.1f, Nose - 0.1f), new Vector3(0.4f, 0.04f, 0.04f));
            Props.Box(rt, "Mirror", b, art.DarkMetal, new Vector3(s * (half + 0.38f), 1.95f, Nose - 0.1f), new Vector3(0.06f, 0.36f, 0.18f));
            Props.Box(rt, "TailLamp", b, art.RearLamp, new Vector3(s * 0.95f, 1.0f, Tail - 0.02f), new Vector3(0.2f, 0.3f, 0.04f));
            Props.Box(rt, "Indicator", b, art.TractorTrim, new Vector3(s * 0.95f, 0.72f, Nose + 0.03f), new Vector3(0.16f, 0.1f, 0.03f));
            foreach (var z in new[] { FrontAxleZ, RearAxleZ })
                Props.Box(rt, "Arch", b, art.DarkMetal, new Vector3(s * (half + 0.005f), 1.02f, z), new Vector3(0.02f, 0.3f, 1.25f));
        }

        // The roof rack and what the crew took with them.
        float rack = Roof + 0.12f;
        foreach (var s in new[] { -1f, 1f })
            Props.Box(rt, "RackRail", b, art.Chrome, new Vector3(s * (half - 0.15f), rack, mid - 0.4f), new Vector3(0.05f, 0.05f, 5.2f));
        for (int i = 0; i < 5; i++)
            Props.Box(rt, "RackBar", b, art.Chrome, new Vector3(0, rack, mid - 2.9f + i * 1.25f), new Vector3(Width - 0.3f, 0.04f, 0.05f));
        Props.Box(rt, "Crate", b, art.Wood, new Vector3(-0.45f, rack + 0.24f, -2.2f), new Vector3(0.7f, 0.45f, 0.55f));
        Props.Box(rt, "Crate", b, art.Wood, new Vector3(0.4f, rack + 0.24f, -2.35f), new Vector3(0.6f, 0.45f, 0.55f), new Vector3(0, 12, 0));
        Props.Box(rt, "Crate", b, art.Wood, new Vector3(-0.35f, rack + 0.62f, -2.25f), new Vector3(0.55f, 0.32f, 0.45f), new Vector3(0, -8, 0));
        Props.Box(rt, "Bale", b, art.Hay, new Vector3(0.1f, rack + 0.3f, -0.6f), new Vector3(1.1f, 0.55f, 0.75f));
        for (int i = 0; i < 3; i++)
        {
            float x = -0.6f + i * 0.18f;
            Props.Box(rt, "RakeHandle", b, art.Wood, new Vector3(x, rack + 0.06f, 1.0f), new Vector3(0.05f, 0.05f, 2.2f), new Vector3(0, 4 - i * 3, 0));
            Props.Box(rt, "RakeHead", b, art.Steel, new Vector3(x, rack + 0.06f, 2.1f), new Vector3(0.42f, 0.05f, 0.06f));
        }

        var glass = new MeshRenderer[2];
        for (int i = 0; i < 2; i++)
        {
            float x = i == 0 ? -0.82f : 0.82f;
            glass[i] = Props.Part(rt, i == 0 ? "LampL" : "LampR", b, Mesh.Cylinder(0.15f, 0.05f, 12), art.WhiteTrim,
                new Vector3(x, 0.98f, Nose + 0.03f), new Vector3(90, 0, 0)).GetComponent<MeshRenderer>()!;
        }
        var wheels = new Transform[entry.Wheels.Count];
        for (int i = 0; i < wheels.Length; i++) wheels[i] = VehicleWheels.Visual(rt, art, t, entry.Wheels[i], art.Chrome);
        return new VehicleModel { Body = bodyObject, Wheels = wheels, LampGlass = glass };
    }
}
