using System.Numerics;
using Furrow.Engine.Core;
using Furrow.Engine.Physics;
using Furrow.Engine.Rendering;

namespace Furrow.Game.Scenes.Builders;

/// <summary>One rounded grassy hill inside a play area: where its top stands, how far its foot reaches, how high it rises.</summary>
public readonly record struct Knoll(Vector3 Centre, float Radius, float Height);

/// <summary>
/// Drivable hills on the flat ground: each knoll is a smooth hump (a raised cosine, so its foot meets the ground
/// without a step) drawn from the same height grid its collider uses, so wheels ride exactly what the eye sees.
/// Keep knolls off roads, fields and traffic routes: their rect is in <see cref="ClearAreas"/> for the map.
/// </summary>
public static class Knolls
{
    /// <summary>Grid spacing of a knoll's surface, metres: fine enough that a wheel feels a slope, not facets.</summary>
    public const float Cell = 2f;

    public static MapPiece Piece(params Knoll[] knolls) => map =>
    {
        var rt = map.Runtime;
        var root = rt.CreateObject("Knolls");
        for (int i = 0; i < knolls.Length; i++) Build(rt, map.Art, root.Transform, knolls[i], $"Knoll {i + 1}");
        return root;
    };

    /// <summary>The squares the knolls stand on (min x, min z, max x, max z), for keeping trees off them.</summary>
    public static IEnumerable<Vector4> ClearAreas(IEnumerable<Knoll> knolls) =>
        knolls.Select(k => new Vector4(k.Centre.X - k.Radius, k.Centre.Z - k.Radius, k.Centre.X + k.Radius, k.Centre.Z + k.Radius));

    /// <summary>Height of the knoll above the ground at (x, z) in the knoll's own frame (its top at the origin).</summary>
    public static float HeightAt(Knoll k, float x, float z)
    {
        float r = MathF.Sqrt(x * x + z * z) / k.Radius;
        return r >= 1 ? 0 : k.Height * 0.5f * (1 + MathF.Cos(MathF.PI * r));
    }

    private static Material Grass(FarmArt art) => new("knoll grass", new Color(0.84f, 0.94f, 0.76f), art.Grass.MainTexture);

    /// <summary>A knoll named <paramref name="name"/> whose object stands on its top, the grid beneath it.</summary>
    private static void Build(Runtime rt, FarmArt art, Transform parent, Knoll k, string name)
    {
        if (!(k.Radius > Cell * 2) || !(k.Height > 0))
            throw new ArgumentException($"a knoll at {k.Centre} needs a radius over {Cell * 2} m and a positive height (got {k.Radius} m, {k.Height} m)");
        int n = (int)MathF.Ceiling(2 * k.Radius / Cell) + 1;
        float half = (n - 1) * Cell / 2;
        var h = new float[n, n];
        for (int ix = 0; ix < n; ix++)
            for (int iz = 0; iz < n; iz++)
                h[ix, iz] = HeightAt(k, ix * Cell - half, iz * Cell - half);

        var top = rt.CreateObject(name, parent);
        top.Transform.LocalPosition = k.Centre + new Vector3(0, k.Height, 0);
        var o = rt.CreateObject("KnollGround", top.Transform);
        o.Transform.LocalPosition = new Vector3(-half, -k.Height, -half);
        o.AddComponent<MeshCollider>().SetHeightfield(h, Cell);

        // The drawn surface lies a hair above the collider so its flat rim never fights the ground's drawing.
        var pos = new Vector3[n * n];
        var nrm = new Vector3[n * n];
        var uv = new Vector2[n * n];
        for (int ix = 0; ix < n; ix++)
            for (int iz = 0; iz < n; iz++)
            {
                float hl = h[Math.Max(ix - 1, 0), iz], hr = h[Math.Min(ix + 1, n - 1), iz];
                float hd = h[ix, Math.Max(iz - 1, 0)], hu = h[ix, Math.Min(iz + 1, n - 1)];
                int v = ix * n + iz;
                pos[v] = new Vector3(ix * Cell, h[ix, iz] + 0.01f, iz * Cell);
                nrm[v] = Vector3.Normalize(new Vector3(-(hr - hl) / (2 * Cell), 1, -(hu - hd) / (2 * Cell)));
                uv[v] = new Vector2(ix * Cell / 16f, iz * Cell / 16f);
            }
        var idx = new int[(n - 1) * (n - 1) * 6];
        int c = 0;
        for (int ix = 0; ix < n - 1; ix++)
            for (int iz = 0; iz < n - 1; iz++)
            {
                int a = ix * n + iz, b = a + 1, d = a + n, e = d + 1;
                // The same turn as the ground's own pieces, so the knoll faces up as the ground does.
                idx[c++] = a; idx[c++] = d; idx[c++] = e;
                idx[c++] = a; idx[c++] = e; idx[c++] = b;
            }
        // The ground's grass at the ground's scale, a shade deeper, so a hill reads as a hill from the seat.
        Props.Part(rt, "KnollSurface", o.Transform, new Mesh("knoll", pos, nrm, uv, idx), Grass(art), Vector3.Zero);
    }
}
