using System.Numerics;
using Color = Furrow.Engine.Core.Color;

namespace Furrow.Engine.Rendering;

/// <summary>
/// CPU-side triangle mesh. One mesh object is shared by every renderer that shows it; hosts upload it once
/// and key the upload on <see cref="Id"/> (and <see cref="Revision"/> after <see cref="MarkDirty"/>).
///
/// Winding: a triangle is front-facing when its corners run counter-clockwise as a viewer in front of it
/// sees them. In the world's left-handed axes that makes the outward normal point along
/// cross(c - a, b - a) for a triangle (a, b, c). Texture v = 0 is the top row of the image.
/// </summary>
public sealed class Mesh
{
    private static int s_nextId;

    public Mesh(string name, Vector3[] positions, Vector3[] normals, Vector2[] uvs, int[] indices, Color[]? colors = null)
    {
        ArgumentNullException.ThrowIfNull(positions);
        ArgumentNullException.ThrowIfNull(normals);
        ArgumentNullException.ThrowIfNull(uvs);
        ArgumentNullException.ThrowIfNull(indices);
        int n = positions.Length;
        if (normals.Length != n || uvs.Length != n || (colors != null && colors.Length != n))
            throw new ArgumentException($"mesh '{name}': positions, normals, uvs and colours must have the same length ({n})");
        if (indices.Length % 3 != 0)
            throw new ArgumentException($"mesh '{name}': index count {indices.Length} is not a multiple of 3");
        foreach (int i in indices)
            if ((uint)i >= (uint)n)
                throw new ArgumentException($"mesh '{name}': index {i} is outside the {n} vertices");
        Name = name;
        Positions = positions;
        Normals = normals;
        Uvs = uvs;
        Indices = indices;
        Colors = colors;
        Id = Interlocked.Increment(ref s_nextId);
        RecalculateBounds();
    }

    /// <summary>Unique per mesh object.</summary>
    public int Id { get; }
    public string Name { get; }
    public Vector3[] Positions { get; }
    public Vector3[] Normals { get; }
    public Vector2[] Uvs { get; }
    /// <summary>Per-vertex colours multiplied with the material colour; null means white.</summary>
    public Color[]? Colors { get; }
    public int[] Indices { get; }
    public int VertexCount => Positions.Length;
    public int TriangleCount => Indices.Length / 3;

    /// <summary>Local-space axis-aligned bounds.</summary>
    public Vector3 BoundsMin { get; private set; }
    public Vector3 BoundsMax { get; private set; }
    public Vector3 BoundsCenter => (BoundsMin + BoundsMax) * 0.5f;
    /// <summary>Radius of the sphere around <see cref="BoundsCenter"/> that holds every vertex.</summary>
    public float BoundsRadius { get; private set; }

    /// <summary>Bumped by <see cref="MarkDirty"/>; hosts re-upload when it changes.</summary>
    public int Revision { get; private set; }

    /// <summary>Call after editing the vertex arrays in place.</summary>
    public void MarkDirty()
    {
        RecalculateBounds();
        Revision++;
    }

    private void RecalculateBounds()
    {
        if (Positions.Length == 0) { BoundsMin = BoundsMax = Vector3.Zero; BoundsRadius = 0; return; }
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var p in Positions) { min = Vector3.Min(min, p); max = Vector3.Max(max, p); }
        BoundsMin = min;
        BoundsMax = max;
        var c = (min + max) * 0.5f;
        float r2 = 0;
        foreach (var p in Positions) r2 = MathF.Max(r2, Vector3.DistanceSquared(p, c));
        BoundsRadius = MathF.Sqrt(r2);
    }

    public override string ToString() => $"Mesh({Name}, {VertexCount} vertices, {TriangleCount} triangles)";

    // ---- primitives (all centred on the origin) ----

    /// <summary>A box of the given full size; each face carries the whole texture.</summary>
    public static Mesh Box(Vector3 size)
    {
        if (size.X <= 0 || size.Y <= 0 || size.Z <= 0) throw new ArgumentOutOfRangeException(nameof(size), size, "a box needs a positive size");
        var b = new MeshBuilder(24, 36);
        var h = size * 0.5f;
        // For each face: outward normal n and the face's screen-up axis v; screen-right is cross(n, v).
        Face(b, Vector3.UnitX, Vector3.UnitY, h);
        Face(b, -Vector3.UnitX, Vector3.UnitY, h);
        Face(b, Vector3.UnitY, Vector3.UnitZ, h);
        Face(b, -Vector3.UnitY, -Vector3.UnitZ, h);
        Face(b, Vector3.UnitZ, Vector3.UnitY, h);
        Face(b, -Vector3.UnitZ, Vector3.UnitY, h);
        return b.Build("box");

        static void Face(MeshBuilder b, Vector3 n, Vector3 v, Vector3 half)
        {
            var u = Vector3.Cross(n, v);
            var c = n * half;
            var du = u * half;
            var dv = v * half;
            int i0 = b.Vertex(c - du - dv, n, new Vector2(0, 1));
            int i1 = b.Vertex(c + du - dv, n, new Vector2(1, 1));
            int i2 = b.Vertex(c + du + dv, n, new Vector2(1, 0));
            int i3 = b.Vertex(c - du + dv, n, new Vector2(0, 0));
            b.Quad(i0, i1, i2, i3);
        }
    }

    /// <summary>A cylinder along Y with flat caps, <paramref name="height"/> from -height/2 to +height/2.</summary>
    public static Mesh Cylinder(float radius, float height, int segments = 16)
    {
        if (radius <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(radius), "a cylinder needs a positive radius and height");
        if (segments < 3) throw new ArgumentOutOfRangeException(nameof(segments), segments, "a cylinder needs at least 3 segments");
        var b = new MeshBuilder((segments + 1) * 2 + (segments + 1) * 2, segments * 12);
        float y0 = -height * 0.5f, y1 = height * 0.5f;
        int side = b.Count;
        for (int k = 0; k <= segments; k++)
        {
            float t = k / (float)segments, a = t * MathF.Tau;
            var n = new Vector3(MathF.Cos(a), 0, MathF.Sin(a));
            b.Vertex(new Vector3(n.X * radius, y0, n.Z * radius), n, new Vector2(t, 1));
            b.Vertex(new Vector3(n.X * radius, y1, n.Z * radius), n, new Vector2(t, 0));
        }
        for (int k = 0; k < segments; k++)
        {
            int bl = side + k * 2, tl = bl + 1, br = bl + 2, tr = bl + 3;
            b.Quad(bl, br, tr, tl);
        }
        Cap(b, radius, y1, Vector3.UnitY, segments);
        Cap(b, radius, y0, -Vector3.UnitY, segments);
        return b.Build("cylinder");
    }

    /// <summary>A cone along Y: the base circle at -height/2, the tip at +height/2.</summary>
    public static Mesh Cone(float radius, float height, int segments = 16)
    {
        if (radius <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(radius), "a cone needs a positive radius and height");
        if (segments < 3) throw new ArgumentOutOfRangeException(nameof(segments), segments, "a cone needs at least 3 segments");
        var b = new MeshBuilder(segments * 3 + segments + 1, segments * 6);
        float y0 = -height * 0.5f, y1 = height * 0.5f;
        for (int k = 0; k < segments; k++)
        {
            float t0 = k / (float)segments, t1 = (k + 1) / (float)segments, tm = (t0 + t1) * 0.5f;
            int i0 = b.Vertex(Rim(t0, radius, y0), SlantNormal(t0), new Vector2(t0, 1));
            int i1 = b.Vertex(Rim(t1, radius, y0), SlantNormal(t1), new Vector2(t1, 1));
            int i2 = b.Vertex(new Vector3(0, y1, 0), SlantNormal(tm), new Vector2(tm, 0));
            b.Triangle(i0, i1, i2);
        }
        Cap(b, radius, y0, -Vector3.UnitY, segments);
        return b.Build("cone");

        Vector3 SlantNormal(float t)
        {
            float a = t * MathF.Tau;
            return Vector3.Normalize(new Vector3(MathF.Cos(a) * height, radius, MathF.Sin(a) * height));
        }
        static Vector3 Rim(float t, float r, float y) => new(MathF.Cos(t * MathF.Tau) * r, y, MathF.Sin(t * MathF.Tau) * r);
    }

    /// <summary>A UV sphere: <paramref name="rings"/> bands from pole to pole, <paramref name="slices"/> around.</summary>
    public static Mesh Sphere(float radius, int rings = 8, int slices = 12)
    {
        if (radius <= 0) throw new ArgumentOutOfRangeException(nameof(radius), radius, "a sphere needs a positive radius");
        if (rings < 2 || slices < 3) throw new ArgumentOutOfRangeException(nameof(rings), "a sphere needs at least 2 rings and 3 slices");
        var b = new MeshBuilder((rings + 1) * (slices + 1), rings * slices * 6);
        for (int i = 0; i <= rings; i++)
        {
            float phi = MathF.PI * i / rings;
            for (int j = 0; j <= slices; j++)
            {
                float theta = MathF.Tau * j / slices;
                var n = new Vector3(MathF.Sin(phi) * MathF.Cos(theta), MathF.Cos(phi), MathF.Sin(phi) * MathF.Sin(theta));
                b.Vertex(n * radius, n, new Vector2(j / (float)slices, i / (float)rings));
            }
        }
        int row = slices + 1;
        for (int i = 0; i < rings; i++)
        {
            for (int j = 0; j < slices; j++)
            {
                int tl = i * row + j, tr = tl + 1, bl = tl + row, br = bl + 1;
                // At the poles one triangle of the quad collapses to a line: leave it out.
                if (i != rings - 1) b.Triangle(bl, br, tr);
                if (i != 0) b.Triangle(bl, tr, tl);
            }
        }
        return b.Build("sphere");
    }

    /// <summary>
    /// A flat rectangle in the XZ plane facing +Y, split into tilesX by tilesZ quads. The texture repeats once
    /// per tile (u runs 0..tilesX along +X, v runs 0..tilesZ towards -Z).
    /// </summary>
    public static Mesh Plane(float width, float depth, int tilesX = 1, int tilesZ = 1)
    {
        if (width <= 0 || depth <= 0) throw new ArgumentOutOfRangeException(nameof(width), "a plane needs a positive width and depth");
        if (tilesX < 1 || tilesZ < 1) throw new ArgumentOutOfRangeException(nameof(tilesX), "a plane needs at least one tile each way");
        var heights = new float[tilesX + 1, tilesZ + 1];
        return Grid(heights, width / tilesX, depth / tilesZ, uvPerCell: 1f, name: "plane");
    }

    /// <summary>
    /// Ground from a height field: <paramref name="heights"/>[ix, iz] is the height of the grid point ix cells
    /// along +X and iz cells along +Z, the whole grid centred on the origin. Normals follow the slope.
    /// The texture repeats every 1 / <paramref name="uvPerCell"/> cells.
    /// </summary>
    public static Mesh Grid(float[,] heights, float cellSizeX, float cellSizeZ, float uvPerCell = 1f, string name = "grid")
    {
        ArgumentNullException.ThrowIfNull(heights);
        int nx = heights.GetLength(0), nz = heights.GetLength(1);
        if (nx < 2 || nz < 2) throw new ArgumentException($"a height grid needs at least 2 by 2 points, got {nx} by {nz}", nameof(heights));
        if (cellSizeX <= 0 || cellSizeZ <= 0) throw new ArgumentOutOfRangeException(nameof(cellSizeX), "a height grid needs positive cell sizes");
        var b = new MeshBuilder(nx * nz, (nx - 1) * (nz - 1) * 6);
        float x0 = -(nx - 1) * cellSizeX * 0.5f, z0 = -(nz - 1) * cellSizeZ * 0.5f;
        for (int iz = 0; iz < nz; iz++)
        {
            for (int ix = 0; ix < nx; ix++)
            {
                float hl = heights[Math.Max(ix - 1, 0), iz], hr = heights[Math.Min(ix + 1, nx - 1), iz];
                float hd = heights[ix, Math.Max(iz - 1, 0)], hu = heights[ix, Math.Min(iz + 1, nz - 1)];
                float dx = (Math.Min(ix + 1, nx - 1) - Math.Max(ix - 1, 0)) * cellSizeX;
                float dz = (Math.Min(iz + 1, nz - 1) - Math.Max(iz - 1, 0)) * cellSizeZ;
                var n = Vector3.Normalize(new Vector3(-(hr - hl) / dx, 1, -(hu - hd) / dz));
                b.Vertex(new Vector3(x0 + ix * cellSizeX, heights[ix, iz], z0 + iz * cellSizeZ), n,
                    new Vector2(ix * uvPerCell, (nz - 1 - iz) * uvPerCell));
            }
        }
        for (int iz = 0; iz < nz - 1; iz++)
        {
            for (int ix = 0; ix < nx - 1; ix++)
            {
                int i00 = iz * nx + ix, i10 = i00 + 1, i01 = i00 + nx, i11 = i01 + 1;
                b.Quad(i00, i10, i11, i01);
            }
        }
        return b.Build(name);
    }

    /// <summary>
    /// Bakes several meshes into one (one draw instead of many), each placed by its part's transform and
    /// optionally tinted through vertex colours.
    /// </summary>
    public static Mesh Combine(string name, params ReadOnlySpan<MeshPart> parts)
    {
        if (parts.Length == 0) throw new ArgumentException($"mesh '{name}': nothing to combine", nameof(parts));
        int vCount = 0, iCount = 0;
        bool anyColour = false;
        foreach (var p in parts)
        {
            ArgumentNullException.ThrowIfNull(p.Mesh);
            vCount += p.Mesh.VertexCount;
            iCount += p.Mesh.Indices.Length;
            anyColour |= p.Color.HasValue || p.Mesh.Colors != null;
        }
        var pos = new Vector3[vCount];
        var nrm = new Vector3[vCount];
        var uv = new Vector2[vCount];
        var col = anyColour ? new Color[vCount] : null;
        var idx = new int[iCount];
        int vb = 0, ib = 0;
        foreach (var p in parts)
        {
            var m = p.Mesh;
            var normalMatrix = NormalMatrix(p.Transform);
            bool mirrored = p.Transform.GetDeterminant() < 0;
            for (int i = 0; i < m.VertexCount; i++)
            {
                pos[vb + i] = Vector3.Transform(m.Positions[i], p.Transform);
                var n = Vector3.TransformNormal(m.Normals[i], normalMatrix);
                nrm[vb + i] = n.LengthSquared() > 0 ? Vector3.Normalize(n) : n;
                uv[vb + i] = m.Uvs[i];
                if (col != null)
                {
                    var c = m.Colors?[i] ?? Color.White;
                    col[vb + i] = p.Color.HasValue ? c * p.Color.Value : c;
                }
            }
            for (int t = 0; t < m.Indices.Length; t += 3)
            {
                idx[ib + t] = vb + m.Indices[t];
                idx[ib + t + 1] = vb + m.Indices[mirrored ? t + 2 : t + 1];
                idx[ib + t + 2] = vb + m.Indices[mirrored ? t + 1 : t + 2];
            }
            vb += m.VertexCount;
            ib += m.Indices.Length;
        }
        return new Mesh(name, pos, nrm, uv, idx, col);
    }

    /// <summary>The matrix that carries normals through <paramref name="m"/> (its inverse transpose).</summary>
    public static Matrix4x4 NormalMatrix(in Matrix4x4 m)
    {
        if (!Matrix4x4.Invert(m, out var inv)) return m;
        var t = Matrix4x4.Transpose(inv);
        t.M41 = t.M42 = t.M43 = 0;
        t.M14 = t.M24 = t.M34 = 0;
        t.M44 = 1;
        return t;
    }

    private static void Cap(MeshBuilder b, float radius, float y, Vector3 n, int segments)
    {
        int centre = b.Vertex(new Vector3(0, y, 0), n, new Vector2(0.5f, 0.5f));
        int first = b.Count;
        for (int k = 0; k <= segments; k++)
        {
            float a = k / (float)segments * MathF.Tau;
            float c = MathF.Cos(a), s = MathF.Sin(a);
            b.Vertex(new Vector3(c * radius, y, s * radius), n, new Vector2(0.5f + 0.5f * c, 0.5f - 0.5f * s));
        }
        for (int k = 0; k < segments; k++)
        {
            // Seen from above, increasing angle runs counter-clockwise; from below it runs clockwise.
            if (n.Y > 0) b.Triangle(centre, first + k, first + k + 1);
            else b.Triangle(centre, first + k + 1, first + k);
        }
    }
}

/// <summary>One placed piece of a <see cref="Mesh.Combine"/>.</summary>
public readonly record struct MeshPart(Mesh Mesh, Matrix4x4 Transform, Color? Color = null)
{
    /// <summary>A part at <paramref name="position"/>, turned by Euler degrees (Z, then X, then Y) and scaled.</summary>
    public static MeshPart Place(Mesh mesh, Vector3 position, Vector3 eulerDegrees = default, Color? color = null, Vector3? scale = null)
    {
        const float d2r = MathF.PI / 180f;
        var rot = Quaternion.CreateFromYawPitchRoll(eulerDegrees.Y * d2r, eulerDegrees.X * d2r, eulerDegrees.Z * d2r);
        var m = Matrix4x4.CreateScale(scale ?? Vector3.One) * Matrix4x4.CreateFromQuaternion(rot) * Matrix4x4.CreateTranslation(position);
        return new MeshPart(mesh, m, color);
    }
}

/// <summary>Accumulates vertices and triangles for the primitive generators.</summary>
internal sealed class MeshBuilder(int vertexCapacity, int indexCapacity)
{
    private readonly List<Vector3> _pos = new(vertexCapacity);
    private readonly List<Vector3> _nrm = new(vertexCapacity);
    private readonly List<Vector2> _uv = new(vertexCapacity);
    private readonly List<int> _idx = new(indexCapacity);

    public int Count => _pos.Count;

    public int Vertex(Vector3 p, Vector3 n, Vector2 uv)
    {
        _pos.Add(p); _nrm.Add(n); _uv.Add(uv);
        return _pos.Count - 1;
    }

    /// <summary>Corners counter-clockwise as seen from the front.</summary>
    public void Triangle(int a, int b, int c) { _idx.Add(a); _idx.Add(b); _idx.Add(c); }

    /// <summary>Corners counter-clockwise as seen from the front: lower left, lower right, upper right, upper left.</summary>
    public void Quad(int a, int b, int c, int d) { Triangle(a, b, c); Triangle(a, c, d); }

    public Mesh Build(string name) => new(name, _pos.ToArray(), _nrm.ToArray(), _uv.ToArray(), _idx.ToArray());
}
