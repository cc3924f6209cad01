/*
 * Checks the geometry that the mesh builders produce, the refusal of bad vertex data, and the
 * texture offset of a material. Most checks walk the index list three entries at a time and let
 * FaceNormal work out which way each triangle really faces from its winding. That direction is
 * then compared with where the triangle lies or with the stored normals, so winding and normals
 * are tested against each other.
 */
using System.Numerics;
using Furrow.Engine.Core;
using Furrow.Engine.Rendering;

namespace Furrow.Engine.Tests.Rendering;

public class MeshTests
{
    /// <summary>
    /// Leaves out "plane", which Make can also build: a flat sheet has no inside, so the outward
    /// test cannot apply to it.
    /// </summary>
    public static TheoryData<string> Solids => new() { "box", "cylinder", "cone", "sphere" };

    private static Mesh Make(string kind) => kind switch
    {
        "box" => Mesh.Box(new Vector3(2, 1, 3)),
        "cylinder" => Mesh.Cylinder(0.5f, 2f, 12),
        "cone" => Mesh.Cone(0.7f, 1.5f, 10),
        "sphere" => Mesh.Sphere(1f, 6, 9),
        "plane" => Mesh.Plane(4, 2, 3, 2),
        _ => throw new ArgumentException(kind),
    };

    /// <summary>
    /// Takes the position in Indices of a triangle's first corner, so callers step by 3. The result
    /// is not normalised, its length being twice the triangle's area. For a = (0,0,0), b = (1,0,0),
    /// c = (0,0,1) it is the cross product of (0,0,1) and (1,0,0), which is (0,1,0): facing up.
    /// </summary>
    private static Vector3 FaceNormal(Mesh m, int t, out Vector3 centre)
    {
        var a = m.Positions[m.Indices[t]];
        var b = m.Positions[m.Indices[t + 1]];
        var c = m.Positions[m.Indices[t + 2]];
        centre = (a + b + c) / 3;
        // Counter-clockwise as seen from the front, in left-handed axes.
        return Vector3.Cross(c - a, b - a);
    }

    [Theory]
    [MemberData(nameof(Solids))]
    public void Every_triangle_of_a_solid_faces_outwards_and_agrees_with_its_normals(string kind)
    {
        var m = Make(kind);
        Assert.True(m.TriangleCount > 0);
        for (int t = 0; t < m.Indices.Length; t += 3)
        {
            var n = FaceNormal(m, t, out var centre);
            // Comes first because a triangle without area has a zero normal, which would fail the
            // next check with a misleading message about facing inwards.
            Assert.True(n.LengthSquared() > 1e-10f, $"{kind}: degenerate triangle {t / 3}");
            // A positive dot product means the origin lies behind the face. That equals facing
            // outwards only for a convex solid with the origin inside it, so a new entry in Solids
            // must be such a shape.
            Assert.True(Vector3.Dot(n, centre) > 0, $"{kind}: triangle {t / 3} faces inwards");
            var vn = m.Normals[m.Indices[t]] + m.Normals[m.Indices[t + 1]] + m.Normals[m.Indices[t + 2]];
            Assert.True(Vector3.Dot(n, vn) > 0, $"{kind}: triangle {t / 3} winds against its normals");
        }
    }

    [Fact]
    public void A_plane_and_a_height_grid_face_up_and_the_grid_normals_follow_the_slope()
    {
        var plane = Make("plane");
        for (int t = 0; t < plane.Indices.Length; t += 3) Assert.True(FaceNormal(plane, t, out _).Y > 0);
        Assert.Equal(new Vector3(-2, 0, -1), plane.BoundsMin);
        // The component-wise maximum over the texture coordinates gives the repeats asked for in
        // Make: 3 across and 2 along.
        Assert.Equal(new Vector2(3, 2), plane.Uvs.Aggregate(Vector2.Max));

        // Heights are indexed by x, then z. A rise of 1 per 1 m cell is a 45 degree slope, so the
        // normals should be near (-0.71, 0.71, 0), which the 0.5 limits below allow for.
        var heights = new float[3, 2];
        for (int x = 0; x < 3; x++) { heights[x, 0] = x; heights[x, 1] = x; }   // rises along +X
        var ramp = Mesh.Grid(heights, 1f, 1f);
        for (int t = 0; t < ramp.Indices.Length; t += 3) Assert.True(FaceNormal(ramp, t, out _).Y > 0);
        Assert.All(ramp.Normals, n => Assert.True(n.X < -0.5f && n.Y > 0.5f, $"normal {n}"));
        Assert.Equal(2f, ramp.BoundsMax.Y);
    }

    [Fact]
    public void Combining_places_tints_and_keeps_mirrored_parts_facing_outwards()
    {
        var box = Mesh.Box(Vector3.One);
        // The second part is mirrored by a scale of -1 in X, which reverses the winding of its
        // triangles. Unless Combine turns their index order round again, they would face inwards.
        // The matrix scales first and then moves, so that box is centred at x = -5.
        var combined = Mesh.Combine("pair",
            MeshPart.Place(box, new Vector3(5, 0, 0), color: Color.Red),
            new MeshPart(box, Matrix4x4.CreateScale(-1, 1, 1) * Matrix4x4.CreateTranslation(-5, 0, 0)));
        Assert.Equal(48, combined.VertexCount);
        Assert.Equal(new Vector3(-5.5f, -0.5f, -0.5f), combined.BoundsMin);
        // Vertices keep the order of the parts: 0 belongs to the tinted box, and 47, the last, to
        // the one given no colour.
        Assert.Equal(Color.Red, combined.Colors![0]);
        Assert.Equal(Color.White, combined.Colors[47]);
        for (int t = 0; t < combined.Indices.Length; t += 3)
        {
            var n = FaceNormal(combined, t, out var centre);
            // The boxes span x 4.5 to 5.5 on either side, so the sign of a triangle's centre tells
            // which box it belongs to and is never zero.
            var partCentre = new Vector3(MathF.Sign(centre.X) * 5, 0, 0);
            Assert.True(Vector3.Dot(n, centre - partCentre) > 0, $"triangle {t / 3} faces inwards");
        }
    }

    [Fact]
    public void Bad_vertex_data_is_refused_with_the_mesh_named()
    {
        // There is one vertex, so the last index, 1, points past the end.
        var e = Assert.Throws<ArgumentException>(() =>
            new Mesh("fence", [Vector3.Zero], [Vector3.UnitY], [Vector2.Zero], [0, 0, 1]));
        Assert.Contains("fence", e.Message);
        Assert.Throws<ArgumentOutOfRangeException>(() => Mesh.Box(new Vector3(1, 0, 1)));
    }

    [Fact]
    public void A_texture_offset_is_set_by_property_name_and_an_unknown_name_is_refused()
    {
        var water = new Material("water");
        water.SetTextureOffset("_MainTex", new Vector2(0, 2.5f));
        Assert.Equal(new Vector2(0, 2.5f), water.GetTextureOffset("_MainTex"));
        Assert.Equal(new Vector2(0, 2.5f), water.TextureOffset);
        var e = Assert.Throws<ArgumentException>(() => water.SetTextureOffset("_BumpMap", Vector2.One));
        Assert.Contains("_BumpMap", e.Message);
    }
}
