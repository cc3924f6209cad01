using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Furrow.Engine.Physics;

/// <summary>
/// Static ground or scenery made of triangles in the object's local space (scaled with the object). A triangle's
/// front face is the side its normal cross(b - a, c - a) points to; rays only hit front faces, and bodies resting
/// on the front side are held up. Mesh colliders never join a rigid body and are never triggers.
/// For flat ground a large <see cref="BoxCollider"/> is cheaper and just as good.
/// </summary>
public sealed class MeshCollider : Collider
{
    private Vector3[] _vertices = [];
    private int[] _indices = [];
    internal List<TriangleShape>? _triangles;

    public ReadOnlySpan<Vector3> Vertices => _vertices;
    public ReadOnlySpan<int> Indices => _indices;
    public int TriangleCount => _indices.Length / 3;

    /// <summary>Sets the triangles (three indices each). The arrays are copied.</summary>
    public void SetMesh(ReadOnlySpan<Vector3> vertices, ReadOnlySpan<int> indices)
    {
        if (indices.Length % 3 != 0)
            throw new ArgumentException($"mesh collider on '{SceneObject.Name}': index count {indices.Length} is not a multiple of 3", nameof(indices));
        for (int i = 0; i < indices.Length; i++)
            if ((uint)indices[i] >= (uint)vertices.Length)
                throw new ArgumentException($"mesh collider on '{SceneObject.Name}': index {indices[i]} at {i} is outside the {vertices.Length} vertices", nameof(indices));
        _vertices = vertices.ToArray();
        _indices = indices.ToArray();
        Invalidate();
    }

    /// <summary>
    /// A height grid: <paramref name="heights"/>[x, z] is the height of the grid point at
    /// (x × <paramref name="cellSize"/>, z × <paramref name="cellSize"/>) in local space, front faces up.
    /// </summary>
    public void SetHeightfield(float[,] heights, float cellSize)
    {
        int nx = heights.GetLength(0), nz = heights.GetLength(1);
        if (nx < 2 || nz < 2) throw new ArgumentException($"height grid on '{SceneObject.Name}' needs at least 2 x 2 points, got {nx} x {nz}", nameof(heights));
        if (!(cellSize > 0)) throw new ArgumentOutOfRangeException(nameof(cellSize), cellSize, "cell size must be positive");
        var v = new Vector3[nx * nz];
        for (int x = 0; x < nx; x++)
            for (int z = 0; z < nz; z++)
                v[x * nz + z] = new Vector3(x * cellSize, heights[x, z], z * cellSize);
        var idx = new int[(nx - 1) * (nz - 1) * 6];
        int k = 0;
        for (int x = 0; x < nx - 1; x++)
            for (int z = 0; z < nz - 1; z++)
            {
                int a = x * nz + z, b = a + 1, c = a + nz, d = c + 1;
                // cross(+Z, +X) points up, so (a, b, c) and (b, d, c) face up.
                idx[k++] = a; idx[k++] = b; idx[k++] = c;
                idx[k++] = b; idx[k++] = d; idx[k++] = c;
            }
        _vertices = v;
        _indices = idx;
        Invalidate();
    }

    internal override bool AlwaysStatic => true;

    internal override float Volume(Vector3 scale) => 0f;

    internal override RigidBodyShape? CreatePrimitive(Vector3 scale) => null;

    /// <summary>Triangle shapes in the object's frame (scale applied), or an empty list for an empty mesh.</summary>
    internal List<TriangleShape> CreateTriangles(Vector3 scale)
    {
        var shapes = new List<TriangleShape>(TriangleCount);
        if (_indices.Length == 0) return shapes;
        var verts = new JVector[_vertices.Length];
        for (int i = 0; i < verts.Length; i++) verts[i] = _vertices[i] * scale;
        var mesh = new TriangleMesh(verts, _indices, ignoreDegenerated: true);
        shapes.AddRange(TriangleShape.CreateAllShapes(mesh));
        return shapes;
    }
}
