using System.Numerics;
using Furrow.Engine.Core;
using Furrow.Engine.Physics;
using Furrow.Engine.Rendering;

namespace Furrow.Game.Scenes.Builders;

/// <summary>The flat, fenced ground the vehicles drive on, in world metres (x across, z along).</summary>
public readonly record struct PlayArea(float MinX, float MaxX, float MinZ, float MaxZ)
{
    public Vector3 Centre => new((MinX + MaxX) * 0.5f, 0, (MinZ + MaxZ) * 0.5f);
    public float Width => MaxX - MinX;
    public float Depth => MaxZ - MinZ;
}

/// <summary>
/// The farm around a level: sky and sun, the ground with hills beyond the boundary fence, roads, the
/// farmyard (barn, silo, house, hay), trees, fences and a pond. Only the ground, the boundary and the
/// bigger buildings and trunks are solid; the rest is for the eye.
/// </summary>
public static class FarmScenery
{
    /// <summary>A clear summer day. The scene's own lights hang under "Lights", which the lights
    /// button switches off for the night look.</summary>
    public static SceneObject SkyAndSun(Runtime rt)
    {
        var settings = rt.Renderers.Settings;
        settings.SkyColor = new Color(0.52f, 0.73f, 0.93f);
        settings.FogColor = new Color(0.74f, 0.84f, 0.93f);
        settings.FogDensity = 0.0035f;
        settings.AmbientColor = new Color(0.46f, 0.48f, 0.54f);

        var lights = rt.CreateObject("Lights");
        var sun = rt.CreateObject("Sun", lights.Transform);
        sun.Transform.LocalRotation = Transform.Euler(52, 35, 0);
        var l = sun.AddComponent<Light>();
        l.Type = LightType.Directional;
        l.Color = new Color(1f, 0.96f, 0.88f);
        l.Intensity = 1.1f;
        var fill = rt.CreateObject("SkyFill", lights.Transform);
        fill.Transform.LocalRotation = Transform.Euler(35, 215, 0);
        var f = fill.AddComponent<Light>();
        f.Type = LightType.Directional;
        f.Color = new Color(0.55f, 0.65f, 0.85f);
        f.Intensity = 0.3f;
        return lights;
    }

    /// <summary>
    /// The ground: one solid slab under the whole play area (cheaper than triangles and just as good on the
    /// flat), a drawn height grid that stays flat inside the area and rolls into hills outside it, and
    /// invisible walls along the boundary so nothing drives off into the hills.
    /// </summary>
    public static SceneObject Ground(Runtime rt, FarmArt art, PlayArea area, int seed = 1)
    {
        var root = rt.CreateObject("Terrain");
        var centre = area.Centre;

        var slab = rt.CreateObject("Ground", root.Transform);
        slab.Transform.LocalPosition = new Vector3(centre.X, -0.5f, centre.Z);
        var box = slab.AddComponent<BoxCollider>();
        box.Size = new Vector3(area.Width + 60, 1, area.Depth + 60);
        box.Friction = 1f;

        const float cell = 8f;
        float span = MathF.Max(area.Width, area.Depth) + 420f;
        int n = (int)(span / cell) + 1;
        var heights = new float[n, n];
        float half = (n - 1) * cell * 0.5f;
        for (int ix = 0; ix < n; ix++)
            for (int iz = 0; iz < n; iz++)
                heights[ix, iz] = HillHeight(area, centre.X - half + ix * cell, centre.Z - half + iz * cell, seed);
        var surface = Props.Group(rt, "GroundSurface", root.Transform, new Vector3(centre.X, 0, centre.Z));
        const int chunk = 12;
        for (int cx = 0; cx < n - 1; cx += chunk)
            for (int cz = 0; cz < n - 1; cz += chunk)
                Props.Part(rt, "GroundPiece", surface.Transform,
                    TerrainPiece(heights, cell, 0.5f, cx, cz, Math.Min(chunk, n - 1 - cx), Math.Min(chunk, n - 1 - cz)),
                    art.Grass, Vector3.Zero);

        // The boundary: solid, undrawn walls a little outside the fence line.
        float wallH = 4f, t = 1f;
        void Wall(string name, Vector3 pos, Vector3 size)
        {
            var w = rt.CreateObject(name, root.Transform);
            w.Transform.LocalPosition = pos;
            w.AddComponent<BoxCollider>().Size = size;
        }
        Wall("BoundaryWest", new Vector3(area.MinX - t, wallH / 2, centre.Z), new Vector3(t, wallH, area.Depth + 4));
        Wall("BoundaryEast", new Vector3(area.MaxX + t, wallH / 2, centre.Z), new Vector3(t, wallH, area.Depth + 4));
        Wall("BoundarySouth", new Vector3(centre.X, wallH / 2, area.MinZ - t), new Vector3(area.Width + 4, wallH, t));
        Wall("BoundaryNorth", new Vector3(centre.X, wallH / 2, area.MaxZ + t), new Vector3(area.Width + 4, wallH, t));
        return root;
    }

    /// <summary>
    /// One piece of the height grid: cells [x0, x0 + w) by [z0, z0 + d), laid out, lit and textured exactly as
    /// the whole grid would be (normals from the neighbours across the piece's edges too, texture coordinates
    /// running on), so the pieces meet without a seam. A piece that is flat throughout is a single quad. In
    /// pieces the window skips what is behind the camera, and the flat middle costs next to nothing.
    /// </summary>
    private static Mesh TerrainPiece(float[,] heights, float cell, float uvPerCell, int x0, int z0, int w, int d)
    {
        int n = heights.GetLength(0), nz = heights.GetLength(1);
        float ox = -(n - 1) * cell * 0.5f, oz = -(nz - 1) * cell * 0.5f;
        bool flat = true;
        float h0 = heights[x0, z0];
        for (int ix = Math.Max(0, x0 - 1); ix <= Math.Min(n - 1, x0 + w + 1) && flat; ix++)
            for (int iz = Math.Max(0, z0 - 1); iz <= Math.Min(nz - 1, z0 + d + 1); iz++)
                if (heights[ix, iz] != h0) { flat = false; break; }
        int step = flat ? 1 : 0;
        int cols = flat ? 2 : w + 1, rows = flat ? 2 : d + 1;
        var pos = new Vector3[cols * rows];
        var nrm = new Vector3[cols * rows];
        var uv = new Vector2[cols * rows];
        for (int r = 0; r < rows; r++)
        {
            for (int c = 0; c < cols; c++)
            {
                int ix = x0 + (step == 1 ? c * w : c), iz = z0 + (step == 1 ? r * d : r);
                float hl = heights[Math.Max(ix - 1, 0), iz], hr = heights[Math.Min(ix + 1, n - 1), iz];
                float hd = heights[ix, Math.Max(iz - 1, 0)], hu = heights[ix, Math.Min(iz + 1, nz - 1)];
                float dx = (Math.Min(ix + 1, n - 1) - Math.Max(ix - 1, 0)) * cell;
                float dz = (Math.Min(iz + 1, nz - 1) - Math.Max(iz - 1, 0)) * cell;
                int v = r * cols + c;
                pos[v] = new Vector3(ox + ix * cell, heights[ix, iz], oz + iz * cell);
                nrm[v] = Vector3.Normalize(new Vector3(-(hr - hl) / dx, 1, -(hu - hd) / dz));
                uv[v] = new Vector2(ix * uvPerCell, (nz - 1 - iz) * uvPerCell);
            }
        }
        var idx = new int[(cols - 1) * (rows - 1) * 6];
        int k = 0;
        for (int r = 0; r < rows - 1; r++)
        {
            for (int c = 0; c < cols - 1; c++)
            {
                int i00 = r * cols + c, i10 = i00 + 1, i01 = i00 + cols, i11 = i01 + 1;
                idx[k++] = i00; idx[k++] = i10; idx[k++] = i11;
                idx[k++] = i00; idx[k++] = i11; idx[k++] = i01;
            }
        }
        return new Mesh("terrain", pos, nrm, uv, idx);
    }

    /// <summary>Height of the drawn ground at (x, z): a hair under zero inside the play area (so the roads and
    /// fields lying on it never flicker), rising into rolling hills outside.</summary>
    public static float HillHeight(PlayArea area, float x, float z, int seed)
    {
        float p1 = seed * 2.37f % 10f, p2 = seed * 5.11f % 10f;
        float dx = MathF.Max(0, MathF.Max(area.MinX - 12 - x, x - area.MaxX - 12));
        float dz = MathF.Max(0, MathF.Max(area.MinZ - 12 - z, z - area.MaxZ - 12));
        float d = MathF.Sqrt(dx * dx + dz * dz);
        if (d <= 0) return -0.02f;
        float rise = 1f - MathF.Exp(-d / 60f);
        float rolling = 0.6f + 0.4f * MathF.Sin(x * 0.021f + p1) * MathF.Cos(z * 0.017f + p2)
                        + 0.25f * MathF.Sin(x * 0.055f + z * 0.04f + p2);
        return rise * rolling * 34f;
    }

    /// <summary>Odds and ends of a working yard: a water trough, crates, a wooden cart, a log pile.</summary>
    public static void YardProps(Runtime rt, FarmArt art, Transform yard)
    {
        Props.SolidBox(rt, "Trough", yard, art.Stone, new Vector3(-6, 0.35f, -6), new Vector3(2.4f, 0.7f, 0.8f));
        Props.Box(rt, "TroughWater", yard, art.Water, new Vector3(-6, 0.66f, -6), new Vector3(2.2f, 0.04f, 0.6f));
        for (int i = 0; i < 3; i++)
            Props.SolidBox(rt, "Crate", yard, art.Wood, new Vector3(-8.5f + (i % 2) * 0.2f, 0.45f + (i / 2) * 0.9f, -2 - (i % 2) * 1.0f), new Vector3(0.9f, 0.9f, 0.9f), new Vector3(0, i * 17, 0));
        var cart = Props.Group(rt, "Cart", yard, new Vector3(-4, 0, 16), 20);
        // Solid as a whole, bed, sides and wheels: a tractor stops against it and the camera stays outside it.
        var cartBody = cart.AddComponent<BoxCollider>();
        cartBody.Size = new Vector3(2.2f, 1.45f, 3f);
        cartBody.Center = new Vector3(0, 0.725f, 0);
        Props.Box(rt, "CartBed", cart.Transform, art.Wood, new Vector3(0, 0.9f, 0), new Vector3(1.8f, 0.15f, 3f));
        Props.Box(rt, "CartSideL", cart.Transform, art.Wood, new Vector3(-0.88f, 1.2f, 0), new Vector3(0.08f, 0.5f, 3f));
        Props.Box(rt, "CartSideR", cart.Transform, art.Wood, new Vector3(0.88f, 1.2f, 0), new Vector3(0.08f, 0.5f, 3f));
        Props.Box(rt, "CartShaft", cart.Transform, art.Wood, new Vector3(0, 0.7f, 2.3f), new Vector3(0.1f, 0.1f, 1.8f), new Vector3(12, 0, 0));
        foreach (var s in new[] { -1f, 1f })
            Props.Part(rt, "CartWheel", cart.Transform, Mesh.Cylinder(0.55f, 0.1f, 12), art.Wood, new Vector3(s * 1.0f, 0.55f, 0), new Vector3(0, 0, 90));
        var pile = rt.CreateObject("LogPile", yard);
        pile.Transform.LocalPosition = new Vector3(-9.54f, 0.4f, -8.88f);
        pile.AddComponent<BoxCollider>().Size = new Vector3(1.4f, 0.8f, 2.6f);
        for (int i = 0; i < 6; i++)
            Props.Part(rt, "Log", yard, Mesh.Cylinder(0.22f, 2.4f, 8), art.Bark, new Vector3(-10 + (i % 3) * 0.46f, 0.22f + (i / 3) * 0.4f, -9 + (i / 3) * 0.23f), new Vector3(90, 0, 0));
    }

    /// <summary>A straight road strip from <paramref name="from"/> to <paramref name="to"/> (drawn only; it
    /// lies on the solid ground).</summary>
    public static SceneObject Road(Runtime rt, FarmArt art, Transform parent, string name, Vector3 from, Vector3 to,
        float width = 6f, bool dirt = false)
    {
        var d = to - from;
        d.Y = 0;
        float len = d.Length();
        float yaw = MathF.Atan2(d.X, d.Z) * 180f / MathF.PI;
        var mid = (from + to) * 0.5f;
        var mat = FarmArt.Tiled(dirt ? art.Dirt : art.Road, new Vector2(width / 6f, len / 6f));
        var mesh = Mesh.Plane(width, len);
        var o = Props.Part(rt, name, parent, mesh, mat, new Vector3(mid.X, dirt ? 0.015f : 0.02f, mid.Z), new Vector3(0, yaw, 0));
        return o;
    }

    /// <summary>A red plank barn with a grey gable roof, white trim and big doors on its +Z end.</summary>
    public static SceneObject Barn(Runtime rt, FarmArt art, Transform parent, Vector3 position, float yaw,
        float width = 12f, float length = 16f, float wallHeight = 6f)
    {
        var barn = Props.Group(rt, "Barn", parent, position, yaw);
        var t = barn.Transform;
        var walls = Props.Part(rt, "BarnWalls", t, Mesh.Box(new Vector3(width, wallHeight, length)),
            FarmArt.Tiled(art.BarnWall, new Vector2(3, 1.5f)), new Vector3(0, wallHeight / 2, 0));
        walls.AddComponent<BoxCollider>().Size = new Vector3(width, wallHeight, length);
        Props.Part(rt, "BarnGable", t, Props.Prism(width, width * 0.38f, length),
            FarmArt.Tiled(art.BarnWall, new Vector2(3, 1)), new Vector3(0, wallHeight, 0));
        Props.Part(rt, "BarnRoof", t, Props.GableRoof(width, length, width * 0.38f + 0.05f, 0.7f), art.Roof,
            new Vector3(0, wallHeight + 0.02f, 0));
        // Doors with the white cross-brace.
        float dz = length / 2 + 0.06f;
        Props.Box(rt, "BarnDoor", t, art.Door, new Vector3(0, 2.2f, dz), new Vector3(4.4f, 4.4f, 0.12f));
        Props.Box(rt, "BarnDoorFrameL", t, art.WhiteTrim, new Vector3(-2.25f, 2.25f, dz + 0.05f), new Vector3(0.22f, 4.6f, 0.1f));
        Props.Box(rt, "BarnDoorFrameR", t, art.WhiteTrim, new Vector3(2.25f, 2.25f, dz + 0.05f), new Vector3(0.22f, 4.6f, 0.1f));
        Props.Box(rt, "BarnDoorFrameTop", t, art.WhiteTrim, new Vector3(0, 4.5f, dz + 0.05f), new Vector3(4.7f, 0.22f, 0.1f));
        float diag = MathF.Atan2(4.4f, 4.4f) * 180f / MathF.PI;
        Props.Box(rt, "BarnDoorBraceA", t, art.WhiteTrim, new Vector3(0, 2.2f, dz + 0.06f), new Vector3(6f, 0.2f, 0.08f), new Vector3(0, 0, diag));
        Props.Box(rt, "BarnDoorBraceB", t, art.WhiteTrim, new Vector3(0, 2.2f, dz + 0.06f), new Vector3(6f, 0.2f, 0.08f), new Vector3(0, 0, -diag));
        Props.Box(rt, "BarnLoft", t, art.WhiteTrim, new Vector3(0, wallHeight + 1.3f, dz), new Vector3(1.8f, 1.6f, 0.1f));
        Props.Box(rt, "BarnLoftDoor", t, art.Door, new Vector3(0, wallHeight + 1.3f, dz + 0.03f), new Vector3(1.5f, 1.3f, 0.1f));
        // Trim along the corners.
        foreach (var sx in new[] { -1f, 1f })
            foreach (var sz in new[] { -1f, 1f })
                Props.Box(rt, "BarnCorner", t, art.WhiteTrim, new Vector3(sx * (width / 2 + 0.02f), wallHeight / 2, sz * (length / 2 + 0.02f)),
                    new Vector3(0.25f, wallHeight, 0.25f));
        return barn;
    }

    /// <summary>A tall grain silo with a domed cap, solid.</summary>
    public static SceneObject Silo(Runtime rt, FarmArt art, Transform parent, Vector3 position, float radius = 2.6f, float height = 13f)
    {
        var silo = Props.Group(rt, "Silo", parent, position);
        var body = Props.Part(rt, "SiloBody", silo.Transform, Mesh.Cylinder(radius, height, 20), art.SiloMetal, new Vector3(0, height / 2, 0));
        var c = body.AddComponent<CapsuleCollider>();
        c.Radius = radius;
        c.Height = height;
        Props.Part(rt, "SiloCap", silo.Transform, Mesh.Sphere(radius, 8, 20), art.SiloMetal, new Vector3(0, height, 0), scale: new Vector3(1, 0.45f, 1));
        for (int i = 1; i < 5; i++)
            Props.Part(rt, "SiloBand", silo.Transform, Mesh.Cylinder(radius + 0.06f, 0.18f, 20), art.Roof, new Vector3(0, height * i / 5f, 0));
        return silo;
    }

    /// <summary>The farmhouse: cream walls, a red roof, windows and a door on its +Z side.</summary>
    public static SceneObject House(Runtime rt, FarmArt art, Transform parent, Vector3 position, float yaw)
    {
        const float w = 9f, l = 7f, h = 5.2f;
        var house = Props.Group(rt, "Farmhouse", parent, position, yaw);
        var t = house.Transform;
        var walls = Props.Part(rt, "HouseWalls", t, Mesh.Box(new Vector3(w, h, l)), art.HouseWall, new Vector3(0, h / 2, 0));
        walls.AddComponent<BoxCollider>().Size = new Vector3(w, h, l);
        Props.Part(rt, "HouseGable", t, Props.Prism(l, 2.6f, w), art.HouseWall, new Vector3(0, h, 0), new Vector3(0, 90, 0));
        Props.Part(rt, "HouseRoof", t, Props.GableRoof(l, w, 2.65f, 0.5f), art.HouseRoof, new Vector3(0, h + 0.02f, 0), new Vector3(0, 90, 0));
        Props.Box(rt, "HouseChimney", t, art.Stone, new Vector3(2.6f, h + 2.6f, -1.2f), new Vector3(0.8f, 2.6f, 0.8f));
        Props.Box(rt, "HouseDoor", t, art.Door, new Vector3(0, 1.1f, l / 2 + 0.05f), new Vector3(1.1f, 2.2f, 0.1f));
        foreach (var x in new[] { -2.8f, 2.8f })
        {
            Props.Box(rt, "HouseWindowFrame", t, art.WhiteTrim, new Vector3(x, 2.6f, l / 2 + 0.04f), new Vector3(1.5f, 1.3f, 0.08f));
            Props.Box(rt, "HouseWindow", t, art.Window, new Vector3(x, 2.6f, l / 2 + 0.08f), new Vector3(1.2f, 1.0f, 0.06f));
        }
        Props.Box(rt, "HousePorch", t, art.Wood, new Vector3(0, 0.1f, l / 2 + 1f), new Vector3(3.2f, 0.2f, 2f));
        return house;
    }

    public enum TreeKind { Round, Pine }

    /// <summary>A tree with a solid trunk; <paramref name="size"/> scales it (1 is about 8 m tall).</summary>
    public static SceneObject Tree(Runtime rt, FarmArt art, Transform parent, Vector3 position, float size = 1f,
        TreeKind kind = TreeKind.Round, bool dark = false)
    {
        var tree = Props.Group(rt, "Tree", parent, position, position.X * 37 % 360);
        var t = tree.Transform;
        float trunkH = (kind == TreeKind.Pine ? 2.2f : 3.2f) * size;
        var trunk = Props.Part(rt, "Trunk", t, Mesh.Cylinder(0.28f * size, trunkH, 8), art.Bark, new Vector3(0, trunkH / 2, 0));
        var c = trunk.AddComponent<CapsuleCollider>();
        c.Radius = 0.3f * size;
        c.Height = trunkH;
        var leaves = dark ? art.DarkLeaves : art.Leaves;
        if (kind == TreeKind.Pine)
        {
            for (int i = 0; i < 3; i++)
            {
                float r = (2.3f - i * 0.55f) * size, hgt = (3.2f - i * 0.5f) * size;
                Props.Part(rt, "Needles", t, Mesh.Cone(r, hgt, 10), leaves, new Vector3(0, trunkH * 0.7f + i * 1.7f * size + hgt / 2, 0));
            }
        }
        else
        {
            Props.Part(rt, "Crown", t, Mesh.Sphere(2.6f * size, 7, 10), leaves, new Vector3(0, trunkH + 1.9f * size, 0),
                scale: new Vector3(1, 0.9f, 1));
            Props.Part(rt, "CrownSide", t, Mesh.Sphere(1.8f * size, 6, 9), leaves, new Vector3(1.5f * size, trunkH + 1.1f * size, 0.6f * size));
            Props.Part(rt, "CrownTop", t, Mesh.Sphere(1.6f * size, 6, 9), leaves, new Vector3(-0.9f * size, trunkH + 3.4f * size, -0.5f * size));
        }
        return tree;
    }

    /// <summary>A wooden post-and-rail fence from <paramref name="from"/> to <paramref name="to"/>, baked into
    /// one mesh: brown wood, or painted white. It is solid (one thin box along it) unless <paramref name="solid"/>
    /// says otherwise: a vehicle stops at it rather than driving through the rails.</summary>
    public static SceneObject Fence(Runtime rt, FarmArt art, Transform parent, Vector3 from, Vector3 to, bool solid = true, bool white = false)
    {
        var d = to - from;
        d.Y = 0;
        float len = d.Length();
        float yaw = MathF.Atan2(d.X, d.Z) * 180f / MathF.PI;
        int posts = Math.Max(1, (int)MathF.Round(len / 3f));
        var parts = new List<MeshPart>(posts * 3 + 3);
        var post = Mesh.Box(new Vector3(0.16f, 1.3f, 0.16f));
        for (int i = 0; i <= posts; i++)
            parts.Add(MeshPart.Place(post, new Vector3(0, 0.65f, -len / 2 + len * i / posts)));
        var rail = Mesh.Box(new Vector3(0.08f, 0.14f, len));
        parts.Add(MeshPart.Place(rail, new Vector3(0.06f, 1.05f, 0)));
        parts.Add(MeshPart.Place(rail, new Vector3(0.06f, 0.6f, 0)));
        var mesh = Mesh.Combine("fence", parts.ToArray());
        var mid = (from + to) * 0.5f;
        var o = Props.Part(rt, "Fence", parent, mesh, white ? art.Fence : art.Wood, new Vector3(mid.X, 0, mid.Z), new Vector3(0, yaw, 0));
        if (solid)
        {
            var b = o.AddComponent<BoxCollider>();
            b.Size = new Vector3(0.3f, 1.3f, len);
            b.Center = new Vector3(0, 0.65f, 0);
        }
        return o;
    }

    /// <summary>A fence all round a rectangle, with an optional gap (a gate) centred on one side.</summary>
    public static void FenceRing(Runtime rt, FarmArt art, Transform parent, float minX, float maxX, float minZ, float maxZ,
        float gateOnSouthAt = float.NaN, float gateWidth = 10f, bool solid = true)
    {
        Fence(rt, art, parent, new Vector3(minX, 0, maxZ), new Vector3(maxX, 0, maxZ), solid);
        Fence(rt, art, parent, new Vector3(minX, 0, minZ), new Vector3(minX, 0, maxZ), solid);
        Fence(rt, art, parent, new Vector3(maxX, 0, minZ), new Vector3(maxX, 0, maxZ), solid);
        if (float.IsNaN(gateOnSouthAt))
        {
            Fence(rt, art, parent, new Vector3(minX, 0, minZ), new Vector3(maxX, 0, minZ), solid);
            return;
        }
        float g0 = gateOnSouthAt - gateWidth / 2, g1 = gateOnSouthAt + gateWidth / 2;
        if (g0 > minX + 1) Fence(rt, art, parent, new Vector3(minX, 0, minZ), new Vector3(g0, 0, minZ), solid);
        if (g1 < maxX - 1) Fence(rt, art, parent, new Vector3(g1, 0, minZ), new Vector3(maxX, 0, minZ), solid);
    }

    /// <summary>A round hay bale lying on its side, solid.</summary>
    public static SceneObject HayBale(Runtime rt, FarmArt art, Transform parent, Vector3 position, float yaw)
    {
        var o = Props.Part(rt, "HayBale", parent, Mesh.Cylinder(0.75f, 1.3f, 14), art.Hay, position + new Vector3(0, 0.75f, 0),
            new Vector3(0, yaw, 90));
        var c = o.AddComponent<CapsuleCollider>();
        c.Radius = 0.75f;
        c.Height = 1.3f;
        return o;
    }

    /// <summary>A still pond: water over a dark bed, ringed with reeds (for the eye only).</summary>
    public static SceneObject Pond(Runtime rt, FarmArt art, Transform parent, Vector3 position, float radius)
    {
        var pond = Props.Group(rt, "Pond", parent, position);
        Props.Part(rt, "PondBank", pond.Transform, Mesh.Cylinder(radius + 1.2f, 0.06f, 24), art.Dirt, new Vector3(0, 0.01f, 0));
        // The water is see-through, so baking leaves its renderer alone and it can scroll.
        Props.Part(rt, "PondWater", pond.Transform, Mesh.Cylinder(radius, 0.06f, 24),
            FarmArt.Tiled(art.Water, new Vector2(radius / 3, radius / 3)), new Vector3(0, 0.04f, 0))
            .AddComponent<Furrow.Game.Missions.WaterEffects>().speed = 0.04f;
        for (int i = 0; i < 14; i++)
        {
            float a = i * 0.45f + 0.3f;
            var p = new Vector3(MathF.Cos(a) * (radius + 0.4f), 0.45f, MathF.Sin(a) * (radius + 0.4f));
            Props.Part(rt, "Reeds", pond.Transform, Mesh.Cone(0.35f, 0.9f + (i % 3) * 0.25f, 5), art.DarkLeaves, p);
        }
        return pond;
    }
}
