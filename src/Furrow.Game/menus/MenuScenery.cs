/*
 * Builds the 3D farm behind the menus and the styled UI pieces laid over it. Backdrop sets sky,
 * fog, camera and sun, then creates the farm: textured ground and fields as objects of their own,
 * while the prop builders only append coloured parts to a shared list that is combined into a
 * single mesh at the end. Those builders stretch three shared unit meshes through the Box and
 * Cylinder helpers, or place the ball directly. The UI helpers wrap UiKit, keep no state and do
 * not depend on Backdrop having run.
 */
using System.Numerics;
using Furrow.Engine.Core;
using Furrow.Engine.Rendering;
using Furrow.Engine.UI;
using Furrow.Game.Assets;
using Furrow.Game.Scenes;

namespace Furrow.Game.Menus;

/// <summary>
/// The look the menu screens share: a small sunny farm in 3D behind the UI (the camera sways slowly
/// around it), and the panels, titles and buttons laid over it on the 800x480 reference canvas. Every
/// picture is loaded through <see cref="UiKit.Sprite"/>, so a screen still builds (in flat colours) where
/// a resource is missing.
/// </summary>
public static class MenuScenery
{
    public static readonly Color Cream = new(1f, 0.97f, 0.88f);
    public static readonly Color Gold = new(1f, 0.83f, 0.25f);
    public static readonly Color Ink = new(0.2f, 0.15f, 0.12f);
    /// <summary>
    /// Blocker swaps this alpha for its own opacity argument, so only the red, green and blue count
    /// there.
    /// </summary>
    public static readonly Color Shade = new(0.04f, 0.06f, 0.1f, 0.62f);

    // ---- the farm behind the menus ----

    /// <summary>Puts the camera on <paramref name="camera"/> (swaying around the farm from
    /// <paramref name="heading"/>) and builds the farm: ground and hills, a ploughed field and a wheat field,
    /// a barn, a silo, trees, a fence, hay bales, clouds and a red tractor.</summary>
    public static void Backdrop(Runtime rt, SceneObject camera, float heading = 0, Vector3? lookAt = null, float distance = 30f,
        float height = 8f)
    {
        // Sky, fog and ambient light are set on the runtime, not on the camera object, so they
        // replace whatever was set there before.
        var look = rt.Renderers;
        look.SkyColor = new Color(0.42f, 0.7f, 0.97f);
        look.FogColor = new Color(0.76f, 0.87f, 0.98f);
        look.FogDensity = 0.0042f;
        look.AmbientColor = new Color(0.5f, 0.52f, 0.6f);

        var cam = camera.AddComponent<Camera>();
        cam.FieldOfView = 50f;
        // The farthest scenery, clouds and ground corners, lies about 240 units from the farm's
        // origin, so the far plane leaves ample room for a camera some 30 units out.
        cam.Far = 700f;
        var drift = camera.AddComponent<MenuCameraDrift>();
        drift.heading = heading;
        // Null keeps the component's own default point. The drift reads these fields again on each
        // placement, so setting them after AddComponent is enough.
        drift.lookAt = lookAt ?? drift.lookAt;
        drift.distance = distance;
        drift.height = height;

        var sun = rt.CreateObject("Sun");
        sun.Transform.Rotation = Transform.Euler(46, -35, 0);
        var light = sun.AddComponent<Light>();
        light.Color = new Color(1f, 0.95f, 0.86f);
        light.Intensity = 1.1f;

        var farm = rt.CreateObject("Farm");
        Textured(rt, farm, "Ground", Ground(), AssetPaths.Grass, new Color(0.42f, 0.7f, 0.3f), Vector3.Zero, Vector2.One);
        // Lifted 0.04 above the ground, which is level here, so that the two surfaces do not
        // flicker through each other.
        Textured(rt, farm, "Ploughed Field", Mesh.Plane(22, 16, 4, 3), AssetPaths.Soil, new Color(0.45f, 0.3f, 0.18f),
            new Vector3(-13, 0.04f, 11), Vector2.One);
        // The box is 1.1 high and centred at 0.55, so it stands on the ground with its top as the
        // crop's surface.
        Textured(rt, farm, "Wheat Field", Mesh.Box(new Vector3(18, 1.1f, 12)), AssetPaths.Wheat, new Color(0.9f, 0.76f, 0.32f),
            new Vector3(13, 0.55f, 13), new Vector2(4, 1));

        var props = new List<MeshPart>(160);
        // Uses the same x and z as the Ploughed Field plane; move both together or the ridges
        // leave the soil.
        Furrows(props, new Vector3(-13, 0, 11));
        Barn(props, new Vector3(-2, 0, 34), 12);
        Silo(props, new Vector3(8, 0, 38));
        Tractor(props, TractorSpot, -120);
        Fence(props, -36, 36, -7);
        HayBales(props);
        Trees(props);
        // Each part carries its own colour and a world-space transform, so one white material
        // serves them all and the object itself stays at the origin.
        Part(rt, farm, "Farm Props", Mesh.Combine("menu farm", props.ToArray()), new Material("menu props", Color.White));

        var clouds = new List<MeshPart>(12);
        var puff = Mesh.Sphere(1, 6, 10);
        // The fixed seed gives the same cloud heights on every visit.
        var rng = new Random(23);
        for (int i = 0; i < 7; i++)
        {
            // Spreads seven clouds over an arc in steps of about 28.6 degrees, from -100 to about
            // 71. For i = 3 the angle is about -14.3 degrees, which puts the cloud near x = -47, z
            // = 224.
            float a = (i / 7f * 200f - 100f) * MathF.PI / 180f;
            var c = new Vector3(MathF.Sin(a) * 190, 55 + rng.Next(0, 20), MathF.Cos(a) * 190 + 40);
            // Three overlapping puffs sit at x offsets -9, 0 and 9; the middle one is larger and 3
            // higher, which gives the cloud its hump.
            for (int k = 0; k < 3; k++)
                clouds.Add(MeshPart.Place(puff, c + new Vector3(k * 9 - 9, k == 1 ? 3 : 0, 0), default, Color.White,
                    new Vector3(k == 1 ? 14 : 10, k == 1 ? 6 : 4.5f, 8)));
        }
        // Unlit keeps the undersides white instead of letting the sun and ambient light shade
        // them.
        Part(rt, farm, "Clouds", Mesh.Combine("menu clouds", clouds.ToArray()), new Material("menu clouds", Color.White) { Unlit = true });
    }

    /// <summary>Where the red tractor stands, at the edge of the ploughed field (the garage looks at it).</summary>
    public static readonly Vector3 TractorSpot = new(-5, 0, 5);

    /// <summary>
    /// Leaves the new object at its parent's origin, which suits meshes with positions already
    /// baked in; Textured moves the returned object itself.
    /// </summary>
    private static SceneObject Part(Runtime rt, SceneObject parent, string name, Mesh mesh, Material material)
    {
        var o = rt.CreateObject(name, parent.Transform);
        var r = o.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.Material = material;
        return o;
    }

    private static void Textured(Runtime rt, SceneObject parent, string name, Mesh mesh, string texture, Color flat,
        Vector3 position, Vector2 repeat)
    {
        // A missing texture leaves tex null and the flat colour shows instead. With a texture the
        // tint is white, so the picture keeps its own colours.
        var tex = rt.Resources.TryLoad<Texture>(texture);
        var material = new Material(name, tex != null ? Color.White : flat, tex) { TextureScale = repeat };
        Part(rt, parent, name, mesh, material).Transform.LocalPosition = position;
    }

    /// <summary>Flat around the farm, rising into a ring of green hills that the fog softens.</summary>
    private static Mesh Ground()
    {
        // 49 samples make 48 cells of 7 units, a square 336 wide reaching 168 either side of the
        // centre. The odd count puts a sample exactly at the origin.
        const int n = 49;
        const float cell = 7f;
        var h = new float[n, n];
        float half = (n - 1) * cell * 0.5f;
        for (int ix = 0; ix < n; ix++)
        {
            for (int iz = 0; iz < n; iz++)
            {
                float x = ix * cell - half, z = iz * cell - half;
                float r = MathF.Sqrt(x * x + z * z);
                // Zero up to 70 units from the centre and full from 165, just inside the edge. The
                // props all stand within 70, so a wider farm needs this start moved out too.
                float rise = Smooth(70f, 165f, r);
                // Hill height varies between 0.5 and 13.5, so the ring has no gap. The angle
                // multipliers 3 and 7 must stay whole numbers, otherwise a step appears where
                // Atan2 jumps from pi to -pi.
                float ridges = 7f + 4f * MathF.Sin(MathF.Atan2(z, x) * 3f + 0.7f) + 2.5f * MathF.Sin(MathF.Atan2(z, x) * 7f);
                // The second term adds swells of at most 0.6 either way, fading in between 30 and
                // 60 units, so the fields and the tractor stay on practically level ground.
                h[ix, iz] = rise * ridges + Smooth(30f, 60f, r) * 0.6f * MathF.Sin(x * 0.11f) * MathF.Cos(z * 0.09f);
            }
        }
        return Mesh.Grid(h, cell, cell, uvPerCell: 0.6f, name: "menu ground");
    }

    /// <summary>
    /// Eases from 0 to 1 with no slope at either end, so the terrain shows no crease where a rise
    /// begins. The two bounds must differ, as their difference is the divisor.
    /// </summary>
    private static float Smooth(float from, float to, float v)
    {
        // With bounds 70 and 165, v = 93.75 gives t = 0.25 and a result of about 0.16; v = 117.5
        // gives exactly 0.5. Values outside the bounds are clamped.
        float t = Math.Clamp((v - from) / (to - from), 0f, 1f);
        return t * t * (3f - 2f * t);
    }

    /// <summary>
    /// Unit-sized shapes shared by all props. Size comes only from each part's scale, so changing a
    /// dimension here resizes everything built from that shape.
    /// </summary>
    private static readonly Mesh Cube = Mesh.Box(Vector3.One);
    private static readonly Mesh Drum = Mesh.Cylinder(1, 1, 18);
    private static readonly Mesh Ball = Mesh.Sphere(1, 7, 10);

    /// <summary>
    /// Places the cube in the prop's own space, with roll in degrees about Z, then applies the
    /// prop's world matrix. System.Numerics multiplies row vectors, so the local transform has to
    /// stand on the left.
    /// </summary>
    private static void Box(List<MeshPart> parts, Matrix4x4 world, Vector3 centre, Vector3 size, Color colour, float roll = 0) =>
        parts.Add(new MeshPart(Cube, MeshPart.Place(Cube, centre, new Vector3(0, 0, roll), null, size).Transform * world, colour));

    /// <summary>
    /// The drum stands along Y; sideways lays it along X, as an axle or a bale needs. The scale is
    /// given as radius, length, radius in the drum's upright axes, so length means the same either
    /// way.
    /// </summary>
    private static void Cylinder(List<MeshPart> parts, Matrix4x4 world, Vector3 centre, float radius, float length, Color colour, bool sideways = false) =>
        parts.Add(new MeshPart(Drum, MeshPart.Place(Drum, centre, new Vector3(0, 0, sideways ? 90 : 0), null,
            new Vector3(radius, length, radius)).Transform * world, colour));

    /// <summary>
    /// Turns first and moves second. In the opposite order the yaw would swing the prop around the
    /// world origin instead of turning it on the spot.
    /// </summary>
    private static Matrix4x4 At(Vector3 position, float yaw) =>
        Matrix4x4.CreateFromQuaternion(Transform.Euler(0, yaw, 0)) * Matrix4x4.CreateTranslation(position);

    private static void Furrows(List<MeshPart> parts, Vector3 field)
    {
        var world = At(field, 0);
        var ridge = new Color(0.33f, 0.21f, 0.12f);
        // Ten ridges run from z = -7 to 6.95, inside the field's 8 either way, and are half a unit
        // shorter than its 22 width.
        for (int i = 0; i < 10; i++)
            Box(parts, world, new Vector3(0, 0.1f, -7 + i * 1.55f), new Vector3(21.5f, 0.18f, 0.45f), ridge);
    }

    private static void Barn(List<MeshPart> parts, Vector3 position, float yaw)
    {
        var w = At(position, yaw);
        var red = new Color(0.74f, 0.17f, 0.12f);
        var roof = new Color(0.32f, 0.14f, 0.12f);
        var trim = new Color(0.96f, 0.93f, 0.86f);
        Box(parts, w, new Vector3(0, 2.75f, 0), new Vector3(9, 5.5f, 12), red);
        // The gable: a square prism turned 45 degrees, its upper half above the walls.
        Box(parts, w, new Vector3(0, 5.5f, 0), new Vector3(6.3f, 6.3f, 11.9f), red, 45);
        // A 45 degree roof over a half width of 4.5 has a slope of 4.5 times the square root of 2,
        // about 6.36. The extra 0.9 lets the slabs cross at the ridge and hang over the eaves.
        float slope = 4.5f * MathF.Sqrt(2f) + 0.9f;
        Box(parts, w, new Vector3(2.35f, 7.9f, 0), new Vector3(slope, 0.3f, 12.8f), roof, -45);
        Box(parts, w, new Vector3(-2.35f, 7.9f, 0), new Vector3(slope, 0.3f, 12.8f), roof, 45);
        // The big door with its white cross.
        Box(parts, w, new Vector3(0, 1.9f, -6.03f), new Vector3(3.6f, 3.8f, 0.08f), new Color(0.6f, 0.12f, 0.09f));
        // The door's diagonal is about 5.23 long and leans about 43 degrees from upright, hence
        // these numbers; a door of another shape needs both changed. The trim sits 0.05 further
        // out than the door's centre, so its front face shows.
        Box(parts, w, new Vector3(0, 1.9f, -6.08f), new Vector3(0.25f, 5.2f, 0.06f), trim, 43);
        Box(parts, w, new Vector3(0, 1.9f, -6.08f), new Vector3(0.25f, 5.2f, 0.06f), trim, -43);
        Box(parts, w, new Vector3(0, 3.85f, -6.08f), new Vector3(3.9f, 0.25f, 0.06f), trim);
        Box(parts, w, new Vector3(0, 0.05f, -6.08f), new Vector3(3.9f, 0.25f, 0.06f), trim);
        Box(parts, w, new Vector3(1.9f, 1.9f, -6.08f), new Vector3(0.25f, 3.9f, 0.06f), trim);
        Box(parts, w, new Vector3(-1.9f, 1.9f, -6.08f), new Vector3(0.25f, 3.9f, 0.06f), trim);
        // The hay loft window under the ridge.
        Box(parts, w, new Vector3(0, 6.9f, -6.03f), new Vector3(1.6f, 1.4f, 0.08f), trim);
        // The dark pane's front lies 0.02 before the pale one's, leaving the larger pale box
        // visible as a frame.
        Box(parts, w, new Vector3(0, 6.9f, -6.06f), new Vector3(1.2f, 1.0f, 0.06f), new Color(0.18f, 0.1f, 0.08f));
    }

    private static void Silo(List<MeshPart> parts, Vector3 position)
    {
        var w = At(position, 0);
        var body = new Color(0.8f, 0.83f, 0.87f);
        Cylinder(parts, w, new Vector3(0, 6.5f, 0), 2.4f, 13f, body);
        // Bands at heights 3, 6, 9 and 12, with a radius 0.06 over the body's so they stand out
        // from it.
        for (int i = 1; i <= 4; i++) Cylinder(parts, w, new Vector3(0, i * 3f, 0), 2.46f, 0.22f, new Color(0.55f, 0.6f, 0.66f));
        // A squashed ball centred on the rim: its lower half hides inside the body and the upper
        // half forms a dome reaching 14.5.
        parts.Add(new MeshPart(Ball, MeshPart.Place(Ball, new Vector3(0, 13, 0), default, null, new Vector3(2.45f, 1.5f, 2.45f)).Transform * w,
            new Color(0.72f, 0.2f, 0.14f)));
    }

    private static void Tractor(List<MeshPart> parts, Vector3 position, float yaw)
    {
        // The tractor is modelled with its nose towards local +Z and its wheels resting on y = 0;
        // the yaw turns it as a whole.
        var w = At(position, yaw);
        var red = new Color(0.86f, 0.16f, 0.1f);
        var tyre = new Color(0.12f, 0.12f, 0.13f);
        var hub = new Color(1f, 0.82f, 0.2f);
        var dark = new Color(0.16f, 0.16f, 0.18f);
        Box(parts, w, new Vector3(0, 1.15f, 0.3f), new Vector3(1.5f, 0.7f, 3.8f), red);
        Box(parts, w, new Vector3(0, 1.65f, 1.15f), new Vector3(1.2f, 0.9f, 2.0f), red);
        Box(parts, w, new Vector3(0, 1.55f, 2.17f), new Vector3(1.0f, 0.65f, 0.06f), dark);
        Box(parts, w, new Vector3(0, 2.6f, -0.65f), new Vector3(1.5f, 1.5f, 1.5f), new Color(0.3f, 0.42f, 0.52f));
        Box(parts, w, new Vector3(0, 3.42f, -0.65f), new Vector3(1.8f, 0.16f, 1.9f), new Color(0.96f, 0.95f, 0.92f));
        // Mirrors the pillars, wheels and mudguards to both sides. Wheel offsets are multiples of
        // x, so changing 0.78 moves the wheels as well as the cab pillars.
        foreach (float x in (ReadOnlySpan<float>)[-0.78f, 0.78f])
        {
            foreach (float z in (ReadOnlySpan<float>)[-1.43f, 0.13f])
                Box(parts, w, new Vector3(x, 2.6f, z), new Vector3(0.1f, 1.55f, 0.1f), dark);
            // The centre height equals the radius, here and for the front wheels, so the tyres
            // touch the ground. Each hub is 0.04 wider than its tyre and so shows on both faces.
            Cylinder(parts, w, new Vector3(x * 1.4f, 1.0f, -0.65f), 1.0f, 0.6f, tyre, sideways: true);
            Cylinder(parts, w, new Vector3(x * 1.4f, 1.0f, -0.65f), 0.48f, 0.64f, hub, sideways: true);
            Box(parts, w, new Vector3(x * 1.4f, 2.05f, -0.65f), new Vector3(0.66f, 0.12f, 1.5f), red);
            Cylinder(parts, w, new Vector3(x * 1.12f, 0.58f, 1.6f), 0.58f, 0.42f, tyre, sideways: true);
            Cylinder(parts, w, new Vector3(x * 1.12f, 0.58f, 1.6f), 0.27f, 0.46f, hub, sideways: true);
        }
        Cylinder(parts, w, new Vector3(0.4f, 2.55f, 1.6f), 0.08f, 1.3f, dark);
    }

    private static void Fence(List<MeshPart> parts, float fromX, float toX, float z)
    {
        var w = Matrix4x4.Identity;
        var wood = new Color(0.64f, 0.46f, 0.28f);
        // The small margin keeps rounding from dropping the last post. From -36 to 36 in steps of
        // 3 this gives 25 posts; a span that is no multiple of 3 would let the rails run on past
        // the last post.
        for (float x = fromX; x <= toX + 0.01f; x += 3f)
            Box(parts, w, new Vector3(x, 0.65f, z), new Vector3(0.2f, 1.3f, 0.2f), wood);
        float length = toX - fromX, mid = (fromX + toX) * 0.5f;
        Box(parts, w, new Vector3(mid, 0.55f, z - 0.12f), new Vector3(length, 0.14f, 0.08f), wood);
        Box(parts, w, new Vector3(mid, 1.0f, z - 0.12f), new Vector3(length, 0.14f, 0.08f), wood);
    }

    private static void HayBales(List<MeshPart> parts)
    {
        var hay = new Color(0.9f, 0.75f, 0.36f);
        var w = Matrix4x4.Identity;
        Cylinder(parts, w, new Vector3(8.5f, 0.75f, 3.5f), 0.75f, 1.3f, hay, sideways: true);
        Cylinder(parts, w, new Vector3(10.2f, 0.75f, 4.6f), 0.75f, 1.3f, hay, sideways: true);
        // Rests on the two bales before it, close to midway between them in x and z.
        Cylinder(parts, w, new Vector3(9.3f, 2.05f, 4.0f), 0.75f, 1.3f, hay, sideways: true);
        Cylinder(parts, w, new Vector3(-16f, 0.75f, 1.5f), 0.75f, 1.3f, hay, sideways: true);
    }

    private static void Trees(List<MeshPart> parts)
    {
        ReadOnlySpan<Vector3> spots =
        [
            new(-27, 0, 18), new(-33, 0, 31), new(-21, 0, 45), new(-39, 0, 8), new(-13, 0, 52), new(-45, 0, 38),
            new(25, 0, 31), new(33, 0, 21), new(30, 0, 44), new(40, 0, 6), new(17, 0, 50), new(46, 0, 33),
        ];
        // Each tree draws two numbers in order, size and then leaf shade. The fixed seed repeats
        // the same wood, but adding a spot in the middle of the list changes every tree after it.
        var rng = new Random(7);
        var trunk = new Color(0.45f, 0.3f, 0.18f);
        var w = Matrix4x4.Identity;
        foreach (var p in spots)
        {
            float s = 0.85f + (float)rng.NextDouble() * 0.5f;
            var leaf = Color.Lerp(new Color(0.22f, 0.55f, 0.2f), new Color(0.4f, 0.68f, 0.24f), (float)rng.NextDouble());
            // Height and length both scale with s, so the trunk's foot stays at y = 0. The crown
            // begins at 2.2 s, below the trunk's top at 3.2 s, so no gap opens between them.
            Cylinder(parts, w, p + new Vector3(0, 1.6f * s, 0), 0.35f * s, 3.2f * s, trunk);
            parts.Add(new MeshPart(Ball, MeshPart.Place(Ball, p + new Vector3(0, 4.4f * s, 0), default, null, new Vector3(2.4f, 2.2f, 2.4f) * s).Transform, leaf));
            parts.Add(new MeshPart(Ball, MeshPart.Place(Ball, p + new Vector3(0.9f * s, 5.6f * s, 0.3f * s), default, null, new Vector3(1.5f, 1.4f, 1.5f) * s).Transform,
                Color.Lerp(leaf, Color.White, 0.12f)));
        }
    }

    // ---- the UI over it ----

    /// <summary>A big bold headline at the top of the screen.</summary>
    public static SceneObject Title(SceneObject parent, string name, string text, float y = 12, float size = 36)
    {
        // The box is 760 of the canvas's 800 units wide and grows with the font size.
        var o = UiKit.Label(parent, name, UiKit.Top, new Vector2(0, y), new Vector2(760, size + 10), text, size, Gold);
        o.GetComponent<TextLabel>()!.Bold = true;
        return o;
    }

    /// <summary>Plain words in a box (wrapped by the host), cream on the dark panels.</summary>
    public static SceneObject Text(SceneObject parent, string name, Vector2 anchor, Vector2 position, Vector2 size, string text,
        float fontSize, Color? colour = null, TextAlign align = TextAlign.MiddleCenter, bool bold = false)
    {
        // Null stands for Cream, because a static readonly colour cannot be a default parameter
        // value.
        var o = UiKit.Label(parent, name, anchor, position, size, text, fontSize, colour ?? Cream, align);
        o.GetComponent<TextLabel>()!.Bold = bold;
        return o;
    }

    /// <summary>A full-screen dim layer that catches every touch, so nothing underneath can be pressed while
    /// a dialog is up. Inactive when <paramref name="active"/> is false.</summary>
    public static SceneObject Blocker(SceneObject parent, string name, bool active = false, float opacity = 0.62f)
    {
        var o = UiKit.Fill(parent, name);
        UiKit.AddImage(o, UiKit.Sprite(parent.Runtime, AssetPaths.White), Shade.WithAlpha(opacity), raycast: true);
        // Hidden only once fully built; the caller keeps the returned object and activates it
        // along with its dialog.
        o.SetActive(active);
        return o;
    }

    /// <summary>A rounded dark panel.</summary>
    public static SceneObject Card(SceneObject parent, string name, Vector2 position, Vector2 size)
    {
        // The panel catches touches itself, so a tap between its controls does not reach what lies
        // behind it.
        var card = UiKit.Image(parent, name, UiKit.Middle, position, size, UiKit.Sprite(parent.Runtime, AssetPaths.Panel), raycast: true);
        // Added before the caller can put anything on the card, so the backing is its first child.
        Backing(card);
        return card;
    }

    /// <summary>A second layer of the panel under everything else on it: the panel picture is see-through,
    /// and text over a busy farm reads better on a nearly solid ground.</summary>
    public static void Backing(SceneObject panel)
    {
        var back = UiKit.Fill(panel, panel.Name + " Backing");
        // Takes no touches, since it only thickens the picture.
        UiKit.AddImage(back, UiKit.Sprite(panel.Runtime, AssetPaths.Panel), raycast: false);
    }

    /// <summary>A button with a bold caption; <paramref name="sprite"/> is one of the button pictures.</summary>
    public static Button Button(SceneObject parent, string name, Vector2 anchor, Vector2 position, Vector2 size, string sprite,
        string caption, Component? target, string? method, float fontSize = 24)
    {
        var b = UiKit.Button(parent, name, anchor, position, size, UiKit.Sprite(parent.Runtime, sprite), caption, target, method,
            fontSize: fontSize);
        // Finds the caption by the name UiKit gives it, the button's name plus " Text". If no such
        // label exists, the button still works and only the bold is skipped.
        if (b.Transform.Find(name + " Text")?.SceneObject.GetComponent<TextLabel>() is { } label) label.Bold = true;
        return b;
    }
}
