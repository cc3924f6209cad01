/*
 * Assembles a pick-up from axis-aligned and tilted boxes plus wheel visuals, and hands the caller
 * the pieces it may need later. Build hangs the boxes on a new Body object under the given
 * transform, while the wheels go directly under that transform, beside the body. Positions are
 * local, with +z forward and y measured up from 0. Paint and wheels come from the vehicle's spec,
 * the other materials from the shared art.
 */
using System.Numerics;
using Furrow.Engine.Core;
using Furrow.Engine.Physics;
using Furrow.Engine.Rendering;

namespace Furrow.Game.Scenes.Builders;

/// <summary>
/// The look of a farm pick-up truck, about 5 m long, red with a white cab top: a hood, a cab, an open load bed
/// with a roll bar, and four road wheels with chrome rims.
/// </summary>
public static class PickupModel
{
    /// <summary>
    /// The flares in Build are placed from the two axle positions, but the wheels from the spec's
    /// entries, so both must agree or the wheels leave their arches. The wheelbase is 1.55 + 1.45 =
    /// 3.0.
    /// </summary>
    public const float FrontAxleZ = 1.55f;
    public const float RearAxleZ = -1.45f;
    /// <summary>
    /// A wheel of this radius standing at height 0 tops out at 0.88, just under the flares' lower
    /// edge at 0.98 - 0.06 = 0.92.
    /// </summary>
    public const float WheelRadius = 0.44f;
    public const float TrackHalf = 0.86f;

    public static VehicleModel Build(Runtime rt, FarmArt art, Transform t, VehicleSpec entry)
    {
        // A spec without paint gets the red.
        var paint = new Material("pickup paint", entry.Paint ?? new Color(0.78f, 0.12f, 0.1f));
        var bodyObject = rt.CreateObject("Body", t);
        var b = bodyObject.Transform;
        Props.Box(rt, "Frame", b, art.DarkMetal, new Vector3(0, 0.62f, 0), new Vector3(1.2f, 0.25f, 4.6f));
        Props.Box(rt, "Hood", b, paint, new Vector3(0, 1.05f, 1.75f), new Vector3(1.86f, 0.7f, 1.5f));
        Props.Box(rt, "CabLower", b, paint, new Vector3(0, 1.05f, 0.45f), new Vector3(1.86f, 0.7f, 1.3f));
        Props.Box(rt, "CabUpper", b, art.WhiteTrim, new Vector3(0, 1.72f, 0.4f), new Vector3(1.7f, 0.66f, 1.5f));
        Props.Box(rt, "Windscreen", b, art.Glass, new Vector3(0, 1.72f, 1.16f), new Vector3(1.55f, 0.55f, 0.03f), new Vector3(-18, 0, 0));
        Props.Box(rt, "RearWindow", b, art.Glass, new Vector3(0, 1.75f, -0.36f), new Vector3(1.4f, 0.45f, 0.03f));
        // The panes stand slightly proud of the cab so that they show: the outer face is at 0.86 +
        // 0.015 = 0.875, the cab's side at 0.85.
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
            // The posts run from 1.3, below the bed sides' top at 1.37, up to 2.2, the middle of
            // the bar, so no gap shows at either end.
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
            // Index 0 is the lamp at negative x. Its front face, at 2.545, clears the grille's at
            // 2.535, which it partly overlaps.
            glass[i] = Props.Box(rt, i == 0 ? "LampL" : "LampR", b, art.WhiteTrim, new Vector3(x, 1.15f, 2.52f), new Vector3(0.34f, 0.18f, 0.05f)).GetComponent<MeshRenderer>()!;
        }
        var wheels = new Transform[entry.Wheels.Count];
        // Wheels keep the spec's order, so index i here is entry.Wheels[i].
        for (int i = 0; i < wheels.Length; i++) wheels[i] = VehicleWheels.Visual(rt, art, t, entry.Wheels[i], art.Chrome);
        return new VehicleModel { Body = bodyObject, Wheels = wheels, LampGlass = glass };
    }
}
