using System.Numerics;
using Furrow.Engine.Rendering;
using Color = Furrow.Engine.Core.Color;

namespace Furrow.Game.Scenes.Builders;

/// <summary>
/// The meshes of standing wheat. A patch of crop is drilled rows along +Z: each row a hedge of stalks,
/// narrow at the foot and bushy where the ears are, with a ragged top, dark straw at the bottom shading to
/// bright ears. The gaps between the rows show the ground, so a vehicle's wheels in the crop stay in sight
/// and the field reads as a crop rather than a slab.
/// </summary>
public static class Crops
{
    public const float Height = 0.55f;
    private const float RowPitch = 0.7f;
    private const float SegmentLength = 0.42f;
    private const float TexMetres = 0.8f;

    private static readonly Color Foot = new(0.42f, 0.31f, 0.14f);
    private static readonly Color Ears = new(0.96f, 0.88f, 0.7f);

    /// <summary>A patch <paramref name="width"/> across by <paramref name="length"/> along, standing on y = 0,
    /// centred on the origin. <paramref name="seed"/> varies the ragged top from patch to patch.</summary>
    public static Mesh Wheat(float width, float length, int seed = 0)
    {
        int rows = Math.Max(2, (int)MathF.Round(width / RowPitch));
        int segs = Math.Max(2, (int)MathF.Round(length / SegmentLength));
        float pitch = width / rows;
        float foot = pitch * 0.26f, crown = pitch * 0.4f;
        var b = new Builder();
        for (int r = 0; r < rows; r++)
        {
            float x = -width / 2 + (r + 0.5f) * pitch;
            // The top of the row: a little higher and lower along it, the same at both ends so patches meet.
            var tops = new float[segs + 1];
            for (int k = 0; k <= segs; k++)
                tops[k] = k == 0 || k == segs ? Height : Height * (0.84f + 0.3f * Hash(seed, r, k));
            float z0 = -length / 2;
            float dz = length / segs;
            for (int k = 0; k < segs; k++)
            {
                float za = z0 + k * dz, zb = za + dz;
                float ha = tops[k], hb = tops[k + 1];
                // Left and right flanks, leaning out from the foot to the crown.
                b.Quad(new(x - foot, 0, za), new(x - foot, 0, zb), new(x - crown, hb, zb), new(x - crown, ha, za),
                    Vector3.Normalize(new Vector3(-1, 0.35f, 0)), Foot, Ears, za, zb, ha, hb);
                b.Quad(new(x + foot, 0, zb), new(x + foot, 0, za), new(x + crown, ha, za), new(x + crown, hb, zb),
                    Vector3.Normalize(new Vector3(1, 0.35f, 0)), Foot, Ears, zb, za, hb, ha);
                // The ears on top.
                b.Top(new(x - crown, ha, za), new(x + crown, ha, za), new(x + crown, hb, zb), new(x - crown, hb, zb), Ears);
            }
            // Ends of the row, seen at the field's edge.
            b.Quad(new(x + foot, 0, z0), new(x - foot, 0, z0), new(x - crown, Height, z0), new(x + crown, Height, z0),
                -Vector3.UnitZ, Foot, Ears, x + foot, x - foot, Height, Height);
            float z1 = length / 2;
            b.Quad(new(x - foot, 0, z1), new(x + foot, 0, z1), new(x + crown, Height, z1), new(x - crown, Height, z1),
                Vector3.UnitZ, Foot, Ears, x - foot, x + foot, Height, Height);
        }
        return b.Build("wheat crop");
    }

    private static float Hash(int a, int b, int c)
    {
        uint h = (uint)(a * 73856093) ^ (uint)(b * 19349663) ^ (uint)(c * 83492791);
        h ^= h >> 13; h *= 0x5bd1e995; h ^= h >> 15;
        return (h & 0xffff) / 65535f;
    }

    private sealed class Builder
    {
        private readonly List<Vector3> _pos = new();
        private readonly List<Vector3> _nrm = new();
        private readonly List<Vector2> _uv = new();
        private readonly List<Color> _col = new();
        private readonly List<int> _idx = new();

        /// <summary>A flank: corners foot-a, foot-b, crown-b, crown-a; u runs along the row, v down the stalks.</summary>
        public void Quad(Vector3 a, Vector3 bq, Vector3 c, Vector3 d, Vector3 n, Color low, Color high, float ua, float ub, float ha, float hb)
        {
            int i = _pos.Count;
            _pos.AddRange([a, bq, c, d]);
            _nrm.AddRange([n, n, n, n]);
            _uv.AddRange([new(ua / TexMetres, 0.55f), new(ub / TexMetres, 0.55f), new(ub / TexMetres, 0.55f - hb / TexMetres), new(ua / TexMetres, 0.55f - ha / TexMetres)]);
            _col.AddRange([low, low, high, high]);
            Face(i, n);
        }

        public void Top(Vector3 a, Vector3 bq, Vector3 c, Vector3 d, Color colour)
        {
            int i = _pos.Count;
            _pos.AddRange([a, bq, c, d]);
            var n = Vector3.Normalize(Vector3.Cross(d - a, bq - a));
            if (n.Y < 0) n = -n;
            _nrm.AddRange([n, n, n, n]);
            foreach (var p in (ReadOnlySpan<Vector3>)[a, bq, c, d]) _uv.Add(new Vector2(p.X / TexMetres, p.Z / TexMetres));
            _col.AddRange([colour, colour, colour, colour]);
            Face(i, n);
        }

        /// <summary>Two triangles over the quad at <paramref name="i"/>, wound so they face along <paramref name="n"/>.</summary>
        private void Face(int i, Vector3 n)
        {
            var a = _pos[i]; var b = _pos[i + 1]; var c = _pos[i + 2];
            // The engine's front faces have their outward normal along cross(c - a, b - a).
            bool asIs = Vector3.Dot(Vector3.Cross(c - a, b - a), n) > 0;
            if (asIs) _idx.AddRange([i, i + 1, i + 2, i, i + 2, i + 3]);
            else _idx.AddRange([i, i + 2, i + 1, i, i + 3, i + 2]);
        }

        public Mesh Build(string name) => new(name, _pos.ToArray(), _nrm.ToArray(), _uv.ToArray(), _idx.ToArray(), _col.ToArray());
    }
}
