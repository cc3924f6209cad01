/*
 * Assembles a drivable tractor in code: physics, wheels, lights, cab camera, bodywork and guidance
 * arrow, all under one root object. Build is the entry point; it creates the root with its rigid
 * body and vehicle controller, calls BodyWork, Wheel and Arrow for the pieces, and returns the
 * handles in a TractorParts. Positions are metres in the root's frame, with y = 0 on the ground,
 * +Z forward and -X left. Many measurements are literals fitted to one another, so moving one part
 * often means moving its neighbours.
 */
using System.Numerics;
using Furrow.Engine.Core;
using Furrow.Engine.Physics;
using Furrow.Engine.Rendering;
using Furrow.Engine.Vehicles;

namespace Furrow.Game.Scenes.Builders;

/// <summary>The parts of a built tractor that the level wires to its controls, camera and mission.</summary>
public sealed class TractorParts
{
    public required SceneObject Root { get; init; }
    public required VehicleController Vehicle { get; init; }
    public required SceneObject CabCamera { get; init; }
    /// <summary>
    /// Index 0 is the left lamp and 1 the right, the same order as LampGlass, so one index finds a
    /// light and its lens.
    /// </summary>
    public required Light[] Headlights { get; init; }
    public required MeshRenderer[] LampGlass { get; init; }
    public required SceneObject Arrow { get; init; }
    /// <summary>Where the follow camera looks (a point over the cab).</summary>
    public required SceneObject CameraTarget { get; init; }
}

/// <summary>
/// A green farm tractor, about 4.2 m long: big lugged rear wheels that drive, small front wheels that
/// steer, an open-sided cab with a cab camera, headlights, and a guidance arrow floating over the roof.
/// Its root sits on the ground between the axles and faces +Z; the body collider is the child "Chassis".
/// The tuning (mass, engine, grip, suspension) is the vehicle package's tractor preset.
/// </summary>
public static class TractorBuilder
{
    /// <summary>
    /// Places the front wheels and the front fenders alike, so they move together; with RearAxleZ
    /// it gives a wheelbase of 1.35 + 1.1 = 2.45 m.
    /// </summary>
    public const float FrontAxleZ = 1.35f;
    public const float RearAxleZ = -1.1f;
    public const float FrontRadius = 0.46f;
    /// <summary>
    /// The rear tyre's top comes to 2 * 0.74 = 1.48 m. The mudguard height in BodyWork is a
    /// literal, so a larger radius needs the guard raised by hand.
    /// </summary>
    public const float RearRadius = 0.74f;
    private const float Travel = 0.35f;

    /// <summary>
    /// Expects a position on the ground, because all heights are measured up from it; yaw is in
    /// degrees about the vertical.
    /// </summary>
    public static TractorParts Build(Runtime rt, FarmArt art, Vector3 position, float yaw, string name = "Tractor")
    {
        var root = rt.CreateObject(name);
        root.Tag = "Vehicle";
        root.Transform.SetPositionAndRotation(position, Transform.Euler(0, yaw, 0));
        var t = root.Transform;
        var body = root.AddComponent<RigidBody>();
        body.ContinuousCollision = true;
        var vc = root.AddComponent<VehicleController>();

        // The collider spans 0.75 to 1.65 m in height and -1.7 to 2.0 in Z. Its underside stays
        // well clear of the ground so that the wheels, not the box, carry the tractor.
        var chassis = rt.CreateObject("Chassis", t);
        chassis.Transform.LocalPosition = new Vector3(0, 1.2f, 0.15f);
        chassis.AddComponent<BoxCollider>().Size = new Vector3(1.6f, 0.9f, 3.7f);

        BodyWork(rt, art, t, out var lampGlass);
        // The wheel points have y = 0 because Wheel adds the height itself from the radius and the
        // suspension travel.
        Wheel(rt, art, root, "WheelFL", new Vector3(-0.82f, 0, FrontAxleZ), FrontRadius, 0.34f, steers: true);
        Wheel(rt, art, root, "WheelFR", new Vector3(0.82f, 0, FrontAxleZ), FrontRadius, 0.34f, steers: true);
        Wheel(rt, art, root, "WheelRL", new Vector3(-0.88f, 0, RearAxleZ), RearRadius, 0.5f, steers: false);
        Wheel(rt, art, root, "WheelRR", new Vector3(0.88f, 0, RearAxleZ), RearRadius, 0.5f, steers: false);
        // Called once all four wheels exist; moved above them, it would run on a vehicle that has
        // no wheels yet.
        vc.ApplyPreset(VehiclePreset.Tractor);

        var lights = new Light[2];
        for (int i = 0; i < 2; i++)
        {
            var lamp = rt.CreateObject(i == 0 ? "HeadlightL" : "HeadlightR", t);
            // The lens in BodyWork ends at z = 2.08 + 0.03 = 2.11, so the light starts 0.01 m in
            // front of it. Keep the X and Y values equal to the lens's.
            lamp.Transform.LocalPosition = new Vector3(i == 0 ? -0.34f : 0.34f, 1.42f, 2.12f);
            // Tipped 9 degrees down: from 1.42 m up, the beam's centre meets level ground about
            // 1.42 / tan 9° = 9 m ahead.
            lamp.Transform.LocalRotation = Transform.Euler(9, 0, 0);
            var l = lamp.AddComponent<Light>();
            l.Type = LightType.Spot;
            l.Color = new Color(1f, 0.95f, 0.8f);
            l.Intensity = 2.2f;
            l.Range = 40f;
            l.SpotAngle = 55f;
            // Starts dark, in step with HeadlightSwitch, whose own state also begins as off.
            l.Enabled = false;
            lights[i] = l;
        }

        var cab = rt.CreateObject("CabCamera", t);
        // Sits between the front glass at z = -0.12 and the seat back at z = -1.5, below the roof
        // trim that starts at 2.81 m.
        cab.Transform.LocalPosition = new Vector3(0, 2.42f, -0.85f);
        cab.Transform.LocalRotation = Transform.Euler(9, 0, 0);
        var cam = cab.AddComponent<Camera>();
        cam.Depth = 10;
        cam.FieldOfView = 72;
        cam.Near = 0.1f;
        // The whole object is inactive at first, so this camera takes no part until a caller
        // activates CabCamera.
        cab.SetActive(false);

        var look = rt.CreateObject("CameraTarget", t);
        look.Transform.LocalPosition = new Vector3(0, 1.6f, 0.2f);

        var arrow = Arrow(rt, art, t);
        return new TractorParts
        {
            Root = root, Vehicle = vc, CabCamera = cab, Headlights = lights, LampGlass = lampGlass, Arrow = arrow, CameraTarget = look,
        };
    }

    /// <summary>The guidance arrow "aerrow": a fat yellow arrow pointing along its own +Z, over the roof.</summary>
    private static SceneObject Arrow(Runtime rt, FarmArt art, Transform parent)
    {
        // The shaft runs from z = -0.9 to 0.2. The four-sided cone is turned 90 degrees about X to
        // point along +Z, and its 0.35 scale flattens it into an arrowhead.
        var parts = new[]
        {
            MeshPart.Place(Mesh.Box(new Vector3(0.34f, 0.16f, 1.1f)), new Vector3(0, 0, -0.35f)),
            MeshPart.Place(Mesh.Cone(0.55f, 0.85f, 4), new Vector3(0, 0, 0.55f), new Vector3(90, 0, 0), scale: new Vector3(1, 1, 0.35f)),
        };
        var o = Props.Part(rt, "aerrow", parent, Mesh.Combine("arrow", parts), art.Arrow, new Vector3(0, 4.1f, 0.1f));
        return o;
    }

    /// <summary>
    /// Builds one wheel as two siblings under the root: a collider object for the physics and a
    /// model object for the eye, joined through Visual. The steers flag settles the rest: steering
    /// wheels are light and undriven, the others are driven, heavier and held by the handbrake.
    /// </summary>
    private static void Wheel(Runtime rt, FarmArt art, SceneObject root, string name, Vector3 groundPoint, float radius, float width, bool steers)
    {
        var o = rt.CreateObject(name, root.Transform);
        // The hub rests about 0.12 m up its travel under the tractor's weight.
        o.Transform.LocalPosition = groundPoint + new Vector3(0, radius + Travel - 0.12f, 0);
        var w = o.AddComponent<WheelCollider>();
        w.Radius = radius;
        w.SuspensionDistance = Travel;
        w.Steers = steers;
        w.Driven = !steers;
        w.Handbrake = !steers;
        w.Mass = steers ? 30f : 80f;

        var visual = rt.CreateObject(name + "Model", root.Transform);
        // The model is placed with the tyre just touching the ground: a rear wheel's centre is at
        // 0.74 m, while its collider hub sits at 0.74 + 0.35 - 0.12 = 0.97 m.
        visual.Transform.LocalPosition = groundPoint + new Vector3(0, radius, 0);
        // Points outward from the tractor, so the rim and hub shift away from the body on both
        // sides.
        float side = groundPoint.X < 0 ? -1 : 1;
        var tyre = Props.Part(rt, "Tyre", visual.Transform, TyreMesh(radius, width, steers ? 10 : 16), art.Tyre, Vector3.Zero);
        // The cylinder is 0.02 m wider than the tyre and shifted 0.01 m outward, so it stands 0.02
        // m proud outside and flush inside. The 90 degree turn about Z lays its axis along X.
        Props.Part(rt, "Rim", tyre.Transform, Mesh.Cylinder(radius * 0.58f, width + 0.02f, 14), art.Rim, new Vector3(side * 0.01f, 0, 0), new Vector3(0, 0, 90));
        Props.Part(rt, "Hub", tyre.Transform, Mesh.Cylinder(radius * 0.18f, width + 0.08f, 8), art.DarkMetal, new Vector3(side * 0.02f, 0, 0), new Vector3(0, 0, 90));
        w.Visual = visual.Transform;
    }

    /// <summary>A tyre with its axle along X and chunky tread lugs round it.</summary>
    internal static Mesh TyreMesh(float radius, float width, int lugs)
    {
        // The core is only 0.93 of the radius, which leaves room for the lugs to reach the full
        // size.
        var parts = new List<MeshPart> { MeshPart.Place(Mesh.Cylinder(radius * 0.93f, width, 18), Vector3.Zero, new Vector3(0, 0, 90)) };
        // Lugs are centred at 0.95 of the radius and 0.12 thick, so they run from 0.89, sunk in
        // the core, to 1.01, just past the nominal radius.
        var lug = Mesh.Box(new Vector3(width * 0.46f, radius * 0.12f, radius * 0.22f));
        for (int i = 0; i < lugs; i++)
        {
            // Degrees are kept for the part's rotation and radians for sine and cosine. With 16
            // lugs the step is 22.5 degrees.
            float a = i * 360f / lugs;
            float r = a * MathF.PI / 180f;
            foreach (var s in new[] { -1f, 1f })
            {
                // Staggered left and right, like a tractor tyre's chevrons seen from the side.
                float ar = r + s * 0.12f;
                // Each lug covers 0.03 to 0.49 of the width on its side, leaving a narrow gap in
                // the middle. The stagger of 0.12 radians equals the 6.9 degrees in the rotation
                // below; change both together or the lugs stop facing outward.
                var pos = new Vector3(s * width * 0.26f, MathF.Cos(ar) * radius * 0.95f, MathF.Sin(ar) * radius * 0.95f);
                parts.Add(MeshPart.Place(lug, pos, new Vector3(a + s * 6.9f, 0, 0)));
            }
        }
        return Mesh.Combine("tyre", parts.ToArray());
    }

    /// <summary>
    /// Builds the visible shell under one "Body" object at the root's origin, so its coordinates
    /// are the tractor's own. The lamp lenses are handed back because their material can be changed
    /// later.
    /// </summary>
    private static void BodyWork(Runtime rt, FarmArt art, Transform t, out MeshRenderer[] lampGlass)
    {
        var body = rt.CreateObject("Body", t);
        var b = body.Transform;
        var paint = art.TractorPaint;
        // Frame, engine and hood.
        Props.Box(rt, "Frame", b, art.DarkMetal, new Vector3(0, 0.82f, 0.35f), new Vector3(0.72f, 0.36f, 3.3f));
        Props.Box(rt, "Engine", b, art.DarkMetal, new Vector3(0, 1.05f, 1.0f), new Vector3(0.82f, 0.5f, 1.6f));
        Props.Box(rt, "Hood", b, paint, new Vector3(0, 1.45f, 1.0f), new Vector3(1.0f, 0.5f, 2.05f));
        // Slightly larger than the hood, 1.02 against 1.0 m wide, so the stripe shows on the
        // surface instead of being buried or flickering with it.
        Props.Box(rt, "HoodStripe", b, art.TractorTrim, new Vector3(0, 1.45f, 1.0f), new Vector3(1.02f, 0.09f, 2.06f));
        Props.Box(rt, "Grille", b, art.DarkMetal, new Vector3(0, 1.28f, 2.04f), new Vector3(0.86f, 0.66f, 0.06f));
        Props.Box(rt, "FrontWeights", b, art.TractorTrim, new Vector3(0, 0.82f, 2.2f), new Vector3(0.9f, 0.42f, 0.3f));
        var glass = new MeshRenderer[2];
        for (int i = 0; i < 2; i++)
        {
            float x = i == 0 ? -0.34f : 0.34f;
            var lamp = Props.Box(rt, i == 0 ? "LampL" : "LampR", b, art.WhiteTrim, new Vector3(x, 1.42f, 2.08f), new Vector3(0.22f, 0.15f, 0.06f));
            glass[i] = lamp.GetComponent<MeshRenderer>()!;
        }
        lampGlass = glass;
        // Runs from 1.625 to 2.875 m, so its foot is sunk into the hood, whose top is at 1.7 m,
        // and its tip into the cap.
        Props.Part(rt, "Exhaust", b, Mesh.Cylinder(0.07f, 1.25f, 8), art.Chrome, new Vector3(0.32f, 2.25f, 1.55f));
        Props.Part(rt, "ExhaustCap", b, Mesh.Cylinder(0.09f, 0.08f, 8), art.DarkMetal, new Vector3(0.32f, 2.9f, 1.55f));
        // Cab: floor, pillars, roof, glass.
        Props.Box(rt, "CabFloor", b, art.DarkMetal, new Vector3(0, 1.36f, -0.9f), new Vector3(1.5f, 0.14f, 1.7f));
        Props.Box(rt, "CabSeat", b, art.DarkMetal, new Vector3(0, 1.7f, -1.25f), new Vector3(0.55f, 0.45f, 0.5f));
        Props.Box(rt, "CabSeatBack", b, art.DarkMetal, new Vector3(0, 2.05f, -1.5f), new Vector3(0.55f, 0.6f, 0.12f));
        Props.Part(rt, "CabWheel", b, Mesh.Cylinder(0.2f, 0.04f, 12), art.DarkMetal, new Vector3(0, 2.0f, -0.45f), new Vector3(-55, 0, 0));
        // Pillars span 1.4 to 2.9 m, overlapping the floor's top at 1.43 and the roof's underside
        // at 2.86 so no gap shows.
        foreach (var x in new[] { -0.72f, 0.72f })
            foreach (var z in new[] { -0.12f, -1.7f })
                Props.Box(rt, "CabPillar", b, art.DarkMetal, new Vector3(x, 2.15f, z), new Vector3(0.08f, 1.5f, 0.08f));
        Props.Box(rt, "CabRoof", b, art.WhiteTrim, new Vector3(0, 2.93f, -0.9f), new Vector3(1.7f, 0.14f, 1.95f));
        Props.Box(rt, "CabRoofTrim", b, paint, new Vector3(0, 2.84f, -0.9f), new Vector3(1.72f, 0.06f, 1.97f));
        // The width of 1.36 m fits exactly between the pillars' inner faces at x = ±0.68.
        Props.Box(rt, "CabGlassFront", b, art.Glass, new Vector3(0, 2.2f, -0.12f), new Vector3(1.36f, 1.2f, 0.03f));
        Props.Box(rt, "CabGlassBack", b, art.Glass, new Vector3(0, 2.2f, -1.7f), new Vector3(1.36f, 1.2f, 0.03f));
        Props.Box(rt, "CabGlassL", b, art.Glass, new Vector3(-0.72f, 2.25f, -0.9f), new Vector3(0.03f, 1.1f, 1.5f));
        Props.Box(rt, "CabGlassR", b, art.Glass, new Vector3(0.72f, 2.25f, -0.9f), new Vector3(0.03f, 1.1f, 1.5f));
        Props.Box(rt, "BeaconBase", b, art.DarkMetal, new Vector3(0.55f, 3.04f, -0.3f), new Vector3(0.16f, 0.08f, 0.16f));
        Props.Part(rt, "Beacon", b, Mesh.Cylinder(0.08f, 0.14f, 8), art.TractorTrim, new Vector3(0.55f, 3.15f, -0.3f));
        // Mudguards over the big wheels, rear lamps and the hitch.
        foreach (var s in new[] { -1f, 1f })
        {
            // The underside is at 1.58 m, 0.1 m above the resting tyre. The guard is fixed to the
            // body while the wheel model belongs to the suspension, so this gap is the visible
            // clearance.
            Props.Box(rt, "Mudguard", b, paint, new Vector3(s * 0.88f, 1.62f, RearAxleZ), new Vector3(0.56f, 0.08f, 1.6f));
            Props.Box(rt, "MudguardBack", b, paint, new Vector3(s * 0.88f, 1.3f, RearAxleZ - 0.8f), new Vector3(0.56f, 0.65f, 0.08f), new Vector3(-20, 0, 0));
            Props.Box(rt, "RearLamp", b, art.RearLamp, new Vector3(s * 0.88f, 1.72f, RearAxleZ - 0.78f), new Vector3(0.14f, 0.08f, 0.05f));
            Props.Box(rt, "FrontFender", b, paint, new Vector3(s * 0.82f, 1.02f, FrontAxleZ), new Vector3(0.38f, 0.06f, 0.8f));
        }
        Props.Box(rt, "Hitch", b, art.DarkMetal, new Vector3(0, 0.95f, -1.85f), new Vector3(0.5f, 0.22f, 0.5f));
    }
}
