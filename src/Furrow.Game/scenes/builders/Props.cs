using System.Numerics;
using Furrow.Engine.Core;
using Furrow.Engine.Physics;
using Furrow.Engine.Rendering;

namespace Furrow.Game.Scenes.Builders;

/// <summary>
/// Placing drawn pieces: an object with a mesh and a material at a local pose, optionally with a solid box
/// that matches it. Everything the farm builders make goes through here.
/// </summary>
public static class Props
{
    /// <summary>An object drawing <paramref name="mesh"/> with <paramref name="material"/>.</summary>
    public static SceneObject Part(Runtime rt, string name, Transform? parent, Mesh mesh, Material material,
        Vector3 position, Vector3 euler = default, Vector3? scale = null)
    {
        var o = rt.CreateObject(name, parent);
        o.Transform.LocalPosition = position;
        if (euler != default) o.Transform.LocalRotation = Transform.Euler(euler);
        if (scale.HasValue) o.Transform.LocalScale = scale.Value;
        var r = o.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.Material = material;
        return o;
    }

    /// <summary>A drawn box of full size <paramref name="size"/>.</summary>
    public static SceneObject Box(Runtime rt, string name, Transform? parent, Material material, Vector3 position,
        Vector3 size, Vector3 euler = default) =>
        Part(rt, name, parent, Mesh.Box(size), material, position, euler);

    /// <summary>A drawn box that is also solid scenery (a wall, a bale, a post).</summary>
    public static SceneObject SolidBox(Runtime rt, string name, Transform? parent, Material material, Vector3 position,
        Vector3 size, Vector3 euler = default)
    {
        var o = Box(rt, name, parent, material, position, size, euler);
        o.AddComponent<BoxCollider>().Size = size;
        return o;
    }

    /// <summary>A group object (no drawing) to hang parts on.</summary>
    public static SceneObject Group(Runtime rt, string name, Transform? parent, Vector3 position, float yaw = 0)
    {
        var o = rt.CreateObject(name, parent);
        o.Transform.LocalPosition = position;
        if (yaw != 0) o.Transform.LocalRotation = Transform.Euler(0, yaw, 0);
        return o;
    }

    /// <summary>
    /// Bakes every drawn piece under <paramref name="root"/> into a few combined meshes, one per look (the
    /// material's colour, texture and flags) and ground cell of <paramref name="cell"/> metres, so that the
    /// window draws a few dozen meshes instead of hundreds and still skips the cells behind the camera. The
    /// pieces keep their objects, names and colliders; only their own renderers are switched off. Call it
    /// once the scenery under the root is finished and will not move. Transparent pieces keep their own
    /// renderers, so they are still sorted one by one.
    /// </summary>
    public static void BakeStatic(Runtime rt, SceneObject root, float cell = 64f)
    {
        var toRoot = Matrix4x4.Invert(root.Transform.LocalToWorld, out var inv) ? inv : Matrix4x4.Identity;
        var groups = new Dictionary<(Material Look, int Cx, int Cz), List<MeshPart>>();
        var looks = new List<Material>();
        foreach (var r in root.GetComponentsInChildren<MeshRenderer>())
        {
            if (r.Mesh is not { } mesh || r.Material is not { } mat || !r.Enabled || mat.Transparent) continue;
            var world = r.Transform.LocalToWorld;
            var centre = Vector3.Transform(mesh.BoundsCenter, world);
            var look = LookOf(looks, mat);
            var key = (look, (int)MathF.Floor(centre.X / cell), (int)MathF.Floor(centre.Z / cell));
            if (!groups.TryGetValue(key, out var parts)) groups.Add(key, parts = new List<MeshPart>());
            parts.Add(new MeshPart(WithUvTransform(mesh, mat), world * toRoot));
            r.Enabled = false;
        }
        foreach (var ((look, cx, cz), parts) in groups)
        {
            var o = rt.CreateObject($"Baked {look.Name} {cx},{cz}", root.Transform);
            var r = o.AddComponent<MeshRenderer>();
            r.Mesh = Mesh.Combine($"baked {look.Name}", parts.ToArray());
            r.Material = look;
        }
    }

    /// <summary>The shared material for everything that looks like <paramref name="m"/> apart from its texture
    /// tiling, which the baked meshes carry in their texture coordinates instead.</summary>
    private static Material LookOf(List<Material> looks, Material m)
    {
        foreach (var l in looks)
            if (l.Color == m.Color && ReferenceEquals(l.MainTexture, m.MainTexture) && l.Unlit == m.Unlit && l.DoubleSided == m.DoubleSided)
                return l;
        var look = new Material(m) { TextureScale = Vector2.One, TextureOffset = Vector2.Zero };
        looks.Add(look);
        return look;
    }

    private static Mesh WithUvTransform(Mesh mesh, Material m)
    {
        if (m.TextureScale == Vector2.One && m.TextureOffset == Vector2.Zero) return mesh;
        var uv = new Vector2[mesh.VertexCount];
        for (int i = 0; i < uv.Length; i++) uv[i] = mesh.Uvs[i] * m.TextureScale + m.TextureOffset;
        return new Mesh(mesh.Name, mesh.Positions, mesh.Normals, uv, mesh.Indices, mesh.Colors);
    }

    /// <summary>A gable roof: a prism <paramref name="width"/> across, <paramref name="length"/> along +Z,
    /// <paramref name="height"/> from eaves to ridge, base centred on the origin.</summary>
    public static Mesh GableRoof(float width, float length, float height, float overhang = 0.4f)
    {
        float w = width * 0.5f + overhang, l = length * 0.5f + overhang;
        var ridgeL = new Vector3(0, height, -l);
        var ridgeR = new Vector3(0, height, l);
        var eaveLB = new Vector3(-w, 0, -l);
        var eaveLF = new Vector3(-w, 0, l);
        var eaveRB = new Vector3(w, 0, -l);
        var eaveRF = new Vector3(w, 0, l);
        var slopeL = Vector3.Normalize(new Vector3(-height, w, 0));
        var slopeR = Vector3.Normalize(new Vector3(height, w, 0));
        var pos = new List<Vector3>();
        var nrm = new List<Vector3>();
        var uv = new List<Vector2>();
        var idx = new List<int>();
        void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector3 n)
        {
            int i = pos.Count;
            pos.AddRange([a, b, c, d]);
            nrm.AddRange([n, n, n, n]);
            uv.AddRange([new(0, 1), new(1, 1), new(1, 0), new(0, 0)]);
            // Both windings, so the roof reads from above and from under the eaves.
            idx.AddRange([i, i + 1, i + 2, i, i + 2, i + 3, i, i + 2, i + 1, i, i + 3, i + 2]);
        }
        void Tri(Vector3 a, Vector3 b, Vector3 c, Vector3 n)
        {
            int i = pos.Count;
            pos.AddRange([a, b, c]);
            nrm.AddRange([n, n, n]);
            uv.AddRange([new(0, 1), new(1, 1), new(0.5f, 0)]);
            idx.AddRange([i, i + 1, i + 2, i, i + 2, i + 1]);
        }
        Quad(eaveLF, eaveLB, ridgeL, ridgeR, slopeL);
        Quad(eaveRB, eaveRF, ridgeR, ridgeL, slopeR);
        Tri(eaveLB, eaveRB, ridgeL, -Vector3.UnitZ);
        Tri(eaveRF, eaveLF, ridgeR, Vector3.UnitZ);
        return new Mesh("gable roof", pos.ToArray(), nrm.ToArray(), uv.ToArray(), idx.ToArray());
    }

    /// <summary>
    /// A box of full size <paramref name="size"/> (base on the origin when <paramref name="onGround"/>) whose
    /// texture keeps its real scale on every face: one repeat per <paramref name="metresPerRepeat"/>, the
    /// texture's vertical running up the sides and along +Z on the top.
    /// </summary>
    public static Mesh ScaledBox(Vector3 size, float metresPerRepeat, bool onGround = true, bool bottom = false)
    {
        var h = size * 0.5f;
        var centre = new Vector3(0, onGround ? h.Y : 0, 0);
        var pos = new List<Vector3>();
        var nrm = new List<Vector3>();
        var uv = new List<Vector2>();
        var idx = new List<int>();
        float k = 1f / metresPerRepeat;
        // The same corner order as the engine's boxes: for a face with outward normal n and up v, the
        // corners run c - u - v, c + u - v, c + u + v, c - u + v with u = n x v.
        void Face(Vector3 n, Vector3 v)
        {
            var u = Vector3.Cross(n, v);
            var c = centre + n * h;
            var du = u * h;
            var dv = v * h;
            float w = MathF.Abs(Vector3.Dot(u, size)), hgt = MathF.Abs(Vector3.Dot(v, size));
            int i = pos.Count;
            pos.AddRange([c - du - dv, c + du - dv, c + du + dv, c - du + dv]);
            nrm.AddRange([n, n, n, n]);
            uv.AddRange([new(0, hgt * k), new(w * k, hgt * k), new(w * k, 0), new(0, 0)]);
            idx.AddRange([i, i + 1, i + 2, i, i + 2, i + 3]);
        }
        Face(Vector3.UnitX, Vector3.UnitY);
        Face(-Vector3.UnitX, Vector3.UnitY);
        Face(Vector3.UnitY, Vector3.UnitZ);
        if (bottom) Face(-Vector3.UnitY, -Vector3.UnitZ);
        Face(Vector3.UnitZ, Vector3.UnitY);
        Face(-Vector3.UnitZ, Vector3.UnitY);
        return new Mesh("scaled box", pos.ToArray(), nrm.ToArray(), uv.ToArray(), idx.ToArray());
    }

    /// <summary>A solid triangular prism: a triangle <paramref name="width"/> wide and <paramref name="height"/>
    /// high in XY, <paramref name="depth"/> deep along Z.</summary>
    public static Mesh Prism(float width, float height, float depth)
    {
        float w = width * 0.5f, d = depth * 0.5f;
        var a = new Vector3(-w, 0, 0); var b = new Vector3(w, 0, 0); var c = new Vector3(0, height, 0);
        var pos = new List<Vector3>();
        var nrm = new List<Vector3>();
        var uv = new List<Vector2>();
        var idx = new List<int>();
        void Face(Vector3[] v, Vector3 n)
        {
            int i = pos.Count;
            foreach (var p in v) { pos.Add(p); nrm.Add(n); uv.Add(new Vector2(p.X / width + 0.5f, 1 - p.Y / height)); }
            for (int k = 1; k + 1 < v.Length; k++) { idx.Add(i); idx.Add(i + k); idx.Add(i + k + 1); idx.Add(i); idx.Add(i + k + 1); idx.Add(i + k); }
        }
        var front = new Vector3(0, 0, d); var back = new Vector3(0, 0, -d);
        Face([a + front, b + front, c + front], Vector3.UnitZ);
        Face([b + back, a + back, c + back], -Vector3.UnitZ);
        var sl = Vector3.Normalize(new Vector3(-height, w, 0));
        var sr = Vector3.Normalize(new Vector3(height, w, 0));
        Face([a + back, a + front, c + front, c + back], sl);
        Face([b + front, b + back, c + back, c + front], sr);
        return new Mesh("prism", pos.ToArray(), nrm.ToArray(), uv.ToArray(), idx.ToArray());
    }
}
