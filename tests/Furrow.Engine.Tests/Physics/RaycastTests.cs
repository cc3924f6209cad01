/*
 * Checks what Physics.Raycast reports for boxes, triggers and a height grid: which collider is
 * hit, how far off, at what point and with what normal. The tests place colliders at known
 * coordinates, run a frame or more so that physics takes them in, then cast rays whose distances
 * can be worked out by hand. Rows of PostMoves and RayCorners feed two of the theories. Several
 * scenes leave out the ground on purpose, so that a ray missing its target hits nothing at all.
 */
using System.Numerics;
using Furrow.Engine.Core;
using Furrow.Engine.Physics;

namespace Furrow.Engine.Tests.Physics;

public class RaycastTests
{
    /// <summary>
    /// Builds a ground slab with its top at y = 0 and one tile per given z, 0.1 high and 1 m
    /// square. A tile at z covers z - 0.5 to z + 0.5, and its name carries z so that a test can
    /// tell which one was hit.
    /// </summary>
    private static Runtime Field(bool tilesAreTriggers, params float[] tileZ)
    {
        var rt = new Runtime();
        PhysicsScene.Ground(rt);
        foreach (float z in tileZ)
        {
            var t = rt.CreateObject($"Tile{z}");
            t.Tag = "Wheat";
            t.Transform.Position = new Vector3(0f, 0.05f, z);
            var b = t.AddComponent<BoxCollider>();
            b.Size = new Vector3(1f, 0.1f, 1f);
            b.IsTrigger = tilesAreTriggers;
        }
        PhysicsScene.Frames(rt, 1);
        return rt;
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_probe_finds_the_nearer_of_two_tiles_within_reach_and_misses_beyond_it(bool triggers)
    {
        // the plough's probe: from a point under the plough body, forwards, 1 unit long
        var rt = Field(triggers, 0.8f, 1.8f);
        // At y = 0.05 the ray runs through the middle of the tiles' height, clear of the ground
        // below. The nearer tile begins at 0.8 - 0.5 = 0.3, which gives the expected distance.
        var origin = new Vector3(0.2f, 0.05f, 0f);
        Assert.True(rt.Physics.Raycast(origin, Vector3.UnitZ, 1f, out var hit));
        Assert.Equal("Tile0.8", hit.Collider.SceneObject.Name);
        Assert.Equal("Wheat", hit.Collider.Tag);
        Assert.Equal(0.3f, hit.Distance, 3);
        Assert.Equal(new Vector3(0.2f, 0.05f, 0.3f), hit.Point);
        Assert.Equal(-Vector3.UnitZ, hit.Normal);

        // With only the tile at 1.8 its near face is at 1.3, past a reach of 1 but within 1.5.
        var far = Field(triggers, 1.8f);
        Assert.False(far.Physics.Raycast(origin, Vector3.UnitZ, 1f, out _));
        Assert.True(far.Physics.Raycast(origin, Vector3.UnitZ, 1.5f, out var reach));
        Assert.Equal(1.3f, reach.Distance, 3);
    }

    /// <summary>
    /// The post's near face is at 6 - 0.5 = 5.5, so the ray from z = 3 meets it after 2.5 and the
    /// one from z = 0 after 5.5. The second ray starts outside the tile, which covers 2.5 to 3.5,
    /// so only hitTriggers: false keeps the tile from being the answer.
    /// </summary>
    [Fact]
    public void A_ray_that_starts_inside_a_collider_goes_on_to_the_next_and_can_leave_triggers_out()
    {
        var rt = Field(true, 3f);
        var post = rt.CreateObject("Post");
        post.Transform.Position = new Vector3(0f, 1f, 6f);
        post.AddComponent<BoxCollider>().Size = new Vector3(1f, 2f, 1f);
        PhysicsScene.Frames(rt, 1);
        // starts inside the trigger tile and the ground slab's top skin
        Assert.True(rt.Physics.Raycast(new Vector3(0f, 0.05f, 3f), Vector3.UnitZ, 10f, out var hit));
        Assert.Equal("Post", hit.Collider.SceneObject.Name);
        Assert.Equal(2.5f, hit.Distance, 3);
        Assert.True(rt.Physics.Raycast(new Vector3(0f, 0.05f, 0f), Vector3.UnitZ, 10f, out var past, hitTriggers: false));
        Assert.Equal("Post", past.Collider.SceneObject.Name); // straight through the trigger tile
        Assert.Equal(5.5f, past.Distance, 3);
        Assert.True(rt.Physics.Raycast(new Vector3(0f, 5f, 0f), -Vector3.UnitY, 10f, out var down, hitTriggers: false));
        Assert.Equal("Ground", down.Collider.SceneObject.Name);
        Assert.Equal(5f, down.Distance, 3);
    }

    [Fact]
    public void Rays_hit_a_field_of_tiles_along_their_joins_and_corners()
    {
        // rays exactly along the edges where neighbouring boxes meet must not slip through
        var rt = new Runtime();
        // Sixteen tiles cover -0.5 to 3.5 both ways with no ground beneath, so a ray that slips
        // through a join finds nothing and is not counted.
        for (int x = 0; x < 4; x++)
            for (int z = 0; z < 4; z++)
            {
                var t = rt.CreateObject("Tile");
                t.Transform.Position = new Vector3(x, 0.05f, z);
                t.AddComponent<BoxCollider>().Size = new Vector3(1f, 0.1f, 1f);
            }
        PhysicsScene.Frames(rt, 1);
        int hits = 0, casts = 0;
        // Steps of 0.25 are exact in a float, so the rays land precisely on joins such as x = 0.5
        // and on the outer rim. That makes 17 by 17, or 289 casts.
        for (float x = -0.5f; x <= 3.5f; x += 0.25f)
            for (float z = -0.5f; z <= 3.5f; z += 0.25f)
            {
                casts++;
                // A hit counts only on the top face at y = 0.1; one reported on a side face within
                // a join would not.
                if (rt.Physics.Raycast(new Vector3(x, 2f, z), -Vector3.UnitY, 3f, out var h) && MathF.Abs(h.Point.Y - 0.1f) < 1e-3f) hits++;
            }
        Assert.Equal(casts, hits);
    }

    [Fact]
    public void A_ray_finds_a_collider_enabled_after_the_last_step()
    {
        var rt = new Runtime();
        // Runs a frame on the empty scene first, so the zone joins a world that has already been
        // running.
        PhysicsScene.Frames(rt, 1);
        var zone = rt.CreateObject("StopZone");
        zone.Tag = "InnerCollider";
        zone.Transform.Position = new Vector3(0f, 1f, 10f);
        var b = zone.AddComponent<BoxCollider>();
        b.IsTrigger = true;
        b.Size = new Vector3(6f, 2f, 2f);
        PhysicsScene.Frames(rt, 1); // enabled at the start of this frame, before any fixed step of it
        // Writes the same pose again, and no frame runs before the cast. The ray must still find
        // the zone, whose near face is at 10 - 1 = 9.
        zone.Transform.Position = new Vector3(0f, 1f, 10f);
        Assert.True(rt.Physics.Raycast(new Vector3(0f, 1f, 0f), Vector3.UnitZ, 22f, out var hit));
        Assert.Equal("InnerCollider", hit.Collider.Tag);
        Assert.Equal(9f, hit.Distance, 3);
    }

    // each moves the post (at (0, 1, -4) under "Gate" under "Yard") to where the second value says, some reading
    // poses in between: the physics skips static colliders whose world pose has not gone stale since it last looked
    public static TheoryData<string, Action<Transform, Transform, Transform>, Vector3> PostMoves => new()
    {
        { "grandparent moved", (yard, gate, post) => yard.Position = new Vector3(4f, 0f, 0f), new Vector3(4f, 1f, -4f) },
        { "parent moved", (yard, gate, post) => gate.LocalPosition = new Vector3(4f, 0f, 0f), new Vector3(4f, 1f, -4f) },
        { "grandparent moved after the post was read", (yard, gate, post) =>
            { yard.Position = new Vector3(1f, 0f, 0f); _ = post.Position; yard.Position = new Vector3(4f, 0f, 0f); },
            new Vector3(4f, 1f, -4f) },
        { "parent read, then grandparent moved", (yard, gate, post) =>
            { gate.LocalPosition = new Vector3(2f, 0f, 0f); _ = gate.Position; yard.Position = new Vector3(2f, 0f, 0f); },
            new Vector3(4f, 1f, -4f) },
        { "grandparent turned", (yard, gate, post) => yard.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f),
            new Vector3(-4f, 1f, 0f) },
        { "parent given a new parent", (yard, gate, post) =>
            {
                var pen = post.SceneObject.Runtime.CreateObject("Pen").Transform;
                pen.Position = new Vector3(4f, 0f, 0f);
                // The gate keeps its local pose, so its world pose, and the post's with it, shifts
                // by the pen's 4 m. Keeping the world pose would leave the post where it was and
                // test nothing.
                gate.SetParent(pen, keepWorldPose: false);
            },
            new Vector3(4f, 1f, -4f) },
    };

    /// <summary>
    /// The post has no rigid body and is never moved directly, only through Yard or Gate. A quarter
    /// turn of the yard about Y, for example, carries it from (0, 1, -4) to (-4, 1, 0).
    /// </summary>
    [Theory]
    [MemberData(nameof(PostMoves))]
    public void A_static_collider_follows_its_parents_however_they_move(string name, Action<Transform, Transform, Transform> move, Vector3 expected)
    {
        var rt = new Runtime();
        var yard = rt.CreateObject("Yard").Transform;
        var gate = rt.CreateObject("Gate", yard).Transform;
        var post = rt.CreateObject("Post", gate);
        post.Transform.LocalPosition = new Vector3(0f, 1f, -4f);
        post.AddComponent<BoxCollider>().Size = new Vector3(1f, 2f, 1f);
        PhysicsScene.Frames(rt, 2);
        var start = new Vector3(0f, 5f, -4f);
        // Confirms that the post can be hit at its first place, without which the miss there at
        // the end would prove nothing.
        Assert.True(rt.Physics.Raycast(start, -Vector3.UnitY, 10f, out _), name);

        move(yard, gate, post.Transform);
        PhysicsScene.Frames(rt, 1);
        Assert.True(rt.Physics.Raycast(expected with { Y = 5f }, -Vector3.UnitY, 10f, out var hit), name);
        Assert.Equal("Post", hit.Collider.SceneObject.Name);
        Assert.Equal(3f, hit.Distance, 3); // the post's top at y = 2
        // There is no ground here, so a hit at the old place could only be the post's collider
        // left behind.
        Assert.False(rt.Physics.Raycast(start, -Vector3.UnitY, 10f, out _), name);
    }

    [Fact]
    public void Rays_dropped_on_a_height_grid_hit_its_vertices_and_edges_and_never_its_underside()
    {
        var rt = new Runtime();
        var g = rt.CreateObject("Ground");
        g.Transform.Position = new Vector3(-10f, 0f, -10f);
        var h = new float[11, 11];
        // Heights stay within 0.25 of zero. Sample [x, z] lies at world (-10 + 2x, -10 + 2z), so
        // the grid spans -10 to 10 both ways.
        for (int x = 0; x <= 10; x++) for (int z = 0; z <= 10; z++) h[x, z] = 0.25f * MathF.Sin(x) * MathF.Cos(z);
        g.AddComponent<MeshCollider>().SetHeightfield(h, 2f);
        PhysicsScene.Frames(rt, 1);
        for (int x = 0; x <= 10; x++)
            for (int z = 0; z <= 10; z++)
                foreach (var (dx, dz) in new[] { (0f, 0f), (1f, 0f), (0f, 1f), (1f, 1f) }) // vertex, edges, diagonal
                {
                    // The last row and column have no cell beyond them, so an offset there would
                    // drop the ray off the grid.
                    if (x == 10 && dx > 0 || z == 10 && dz > 0) continue;
                    var top = new Vector3(-10f + x * 2f + dx, 5f, -10f + z * 2f + dz);
                    Assert.True(rt.Physics.Raycast(top, -Vector3.UnitY, 10f, out var hit), $"missed at {top}");
                    Assert.Equal("Ground", hit.Collider.SceneObject.Name);
                    Assert.True(hit.Normal.Y > 0.8f);
                    // Only at a vertex can the height be read straight from the array; between
                    // samples it comes from the surface spanning them.
                    if (dx == 0 && dz == 0) Assert.Equal(h[x, z], hit.Point.Y, 3);
                }
        // The ray climbs from y = -5 to 5 and so crosses the whole surface from below, yet must
        // report nothing.
        Assert.False(rt.Physics.Raycast(new Vector3(1f, -5f, 1f), Vector3.UnitY, 10f, out _));
    }

    /// <summary>
    /// Distances are in world units whatever the direction's length: (0, -7, 0) from y = 1 gives 1,
    /// not 1/7. The components of 1e30 would overflow a float if squared, and the answer must still
    /// be the root of 2.
    /// </summary>
    public static TheoryData<string, Vector3, Vector3, float, float?> RayCorners => new()
    {
        // name, origin, direction, max distance, expected distance to the ground's top at y = 0 (null: a miss)
        { "from exactly on the surface, into it", Vector3.Zero, -Vector3.UnitY, 5f, 0f },
        { "from exactly on the surface, away from it", Vector3.Zero, Vector3.UnitY, 5f, null },
        { "the surface exactly at the end of the reach", Vector3.UnitY, -Vector3.UnitY, 1f, 1f },
        { "a long direction", Vector3.UnitY, new Vector3(0f, -7f, 0f), 5f, 1f },
        { "a very short direction", Vector3.UnitY, new Vector3(0f, -1e-12f, 0f), 5f, 1f },
        { "a very long slanted direction", Vector3.UnitY, new Vector3(0f, -1e30f, 1e30f), 5f, MathF.Sqrt(2f) },
        { "no limit", Vector3.UnitY, -Vector3.UnitY, float.PositiveInfinity, 1f },
        { "no reach", Vector3.UnitY, -Vector3.UnitY, 0f, null },
        { "no direction", Vector3.UnitY, Vector3.Zero, 5f, null },
        { "an origin that is not a number", new Vector3(0f, float.NaN, 0f), -Vector3.UnitY, 5f, null },
    };

    [Theory]
    [MemberData(nameof(RayCorners))]
    public void Rays_at_the_edges_of_their_arguments_hit_what_they_reach(string name, Vector3 origin, Vector3 direction, float maxDistance, float? expected)
    {
        var rt = new Runtime();
        PhysicsScene.Ground(rt);
        PhysicsScene.Frames(rt, 1);
        bool found = rt.Physics.Raycast(origin, direction, maxDistance, out var hit);
        // A null expectation means a miss, so having a value and having found a hit must agree
        // either way.
        Assert.True(expected.HasValue == found, name);
        if (!found) return;
        Assert.Equal(expected!.Value, hit.Distance, 3);
        Assert.Equal(0f, hit.Point.Y, 3);
        Assert.Equal(Vector3.UnitY, hit.Normal);
        Assert.Equal("Ground", hit.Collider.SceneObject.Name);
    }
}
