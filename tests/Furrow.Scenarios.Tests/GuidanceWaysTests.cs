using System.Numerics;
using Furrow.Engine.Core;
using Furrow.Engine.Physics;
using Furrow.Game.Missions;
using Furrow.Game.Scenes;

namespace Furrow.Scenarios.Tests;

/// <summary>The guidance leads along the ways a vehicle can go: followed step by step from where the player
/// stands, it reaches the goal without a step in the water or through a building.</summary>
public class GuidanceWaysTests
{
    /// <summary>Follows what guidance shows, a few metres at a time, as a player steering at the arrow would.</summary>
    private static (bool Arrived, string? Fault) Follow(GameScene level, Ways ways, Vector3 from, Vector3 goal)
    {
        var water = level.Rt.Objects.Where(o => o.GetComponent<Drowned>() != null).SelectMany(o => o.GetComponents<Collider>()).ToList();
        var p = from;
        var trail = new List<string>();
        for (int step = 0; step < 400; step++)
        {
            if (step % 25 == 0) trail.Add($"({p.X:F0},{p.Z:F0})");
            var flat = new Vector2(goal.X - p.X, goal.Z - p.Z);
            if (flat.Length() < 8f) return (true, null);
            var next = ways.Next(p, goal);
            var d = new Vector2(next.X - p.X, next.Z - p.Z);
            if (d.Length() < 0.5f) return (false, $"stuck at {p}");
            var q = p + new Vector3(d.X, 0, d.Y) * MathF.Min(1f, 3f / d.Length());
            if (water.FirstOrDefault(c => Inside(c, q)) is { } wet && !OnADeck(level, q)) return (false, $"led into '{wet.SceneObject.Name}' at {q} (step {step})");
            if (level.Rt.Physics.Raycast(p + Vector3.UnitY * 1.5f, q - p, Vector3.Distance(p, q), out var hit, hitTriggers: false)
                && hit.Collider.AttachedRigidBody == null
                && Vector2.Distance(new Vector2(hit.Point.X, hit.Point.Z), new Vector2(goal.X, goal.Z)) > ways.goalRoom)
                return (false, $"led into '{hit.Collider.SceneObject.Name}' at {hit.Point} (step {step}) from {p} to {next}, goal {goal}");
            p = q;
        }
        return (false, $"still {Vector3.Distance(p, goal):F0} m off after 400 steps: {string.Join(" ", trail)} goal ({goal.X:F0},{goal.Z:F0})");
    }

    /// <summary>Whether solid ground other than the land's own (a bridge's deck) is under <paramref name="p"/>.</summary>
    private static bool OnADeck(GameScene level, Vector3 p) =>
        level.Rt.Physics.Raycast(p + Vector3.UnitY * 6f, -Vector3.UnitY, 8f, out var hit, hitTriggers: false) && hit.Collider is not MeshCollider;

    private static bool Inside(Collider c, Vector3 world)
    {
        var local = c.Transform.InverseTransformPoint(world) - c.Center;
        return c switch
        {
            BoxCollider b => MathF.Abs(local.X) < b.Size.X / 2 && MathF.Abs(local.Z) < b.Size.Z / 2,
            CapsuleCollider k => new Vector2(local.X, local.Z).Length() < k.Radius,
            SphereCollider s => new Vector2(local.X, local.Z).Length() < s.Radius,
            _ => false,
        };
    }

    [Theory]
    [InlineData(10)]   // level 8: the barn across the river, over the bridge
    [InlineData(8)]    // level 6: the mill past the pond
    [InlineData(6)]    // level 4: into town to the market
    public void Following_the_arrow_from_the_start_reaches_the_goal_without_water_or_walls(int buildIndex)
    {
        var level = new GameScene(buildIndex);
        var ways = level.Rt.Scenes.FindFirst<Ways>()!;
        Assert.NotEmpty(ways.Nodes);
        var arrow = level.Obj("aerrow").GetComponent<ArrowLook>()!;
        Assert.Same(ways, arrow.ways);
        var goal = arrow.target!.Position;
        var (arrived, fault) = Follow(level, ways, level.Obj("Main Camera").GetComponent<Furrow.Game.Level.GameController>()!.Cars[0].Transform.Position, goal);
        Assert.True(arrived, $"scene {buildIndex}: {fault}");
    }

    [Theory]
    [InlineData(BuildIndex.FreeDrive)]
    [InlineData(BuildIndex.FreeRoamA)]
    [InlineData(BuildIndex.FreeRoamB)]
    [InlineData(BuildIndex.FreeRoamC)]
    public void From_anywhere_on_a_free_roam_map_the_arrow_leads_home_without_water_or_walls(int buildIndex)
    {
        var level = new GameScene(buildIndex);
        var ways = level.Rt.Scenes.FindFirst<Ways>()!;
        var goal = level.Obj("aerrow").GetComponent<ArrowLook>()!.target!.Position;
        // Every point of the way graph is somewhere a player can stand with the tractor.
        for (int i = 0; i < ways.Nodes.Count; i += 7)
        {
            var n = ways.Nodes[i];
            var (arrived, fault) = Follow(level, ways, new Vector3(n.X, goal.Y, n.Y), goal);
            Assert.True(arrived, $"scene {buildIndex}, from {n}: {fault}");
        }
    }

    [Fact]
    public void In_the_open_the_arrow_points_straight_at_its_target()
    {
        // Level 1's strips: open field, nothing between, so the target itself is shown, and the map has no lead dot.
        var level = new GameScene(BuildIndex.CareerLevel(0));
        level.Frames(2);
        var arrow = level.Obj("aerrow").GetComponent<ArrowLook>()!;
        Assert.Equal(arrow.target!.Position, arrow.Shown);
        Assert.False(level.Obj("MinimapLead").ActiveSelf);
    }

    [Fact]
    public void Across_the_river_the_map_keeps_its_pin_on_the_barn_and_a_lead_dot_on_the_way_there()
    {
        var level = new GameScene(10);
        level.Frames(2);
        var map = level.Obj("Minimap").GetComponent<Furrow.Game.Level.Minimap>()!;
        var arrow = level.Obj("aerrow").GetComponent<ArrowLook>()!;
        // A goal across the river from the start: a corner of the road on the far bank.
        arrow.target = level.Obj("River road 12").Transform;
        level.Frames(2);
        Assert.NotEqual(arrow.target!.Position, arrow.Shown);
        Assert.Equal(map.ToMap(arrow.target.Position), level.Obj("MinimapGoal").GetComponent<Furrow.Engine.UI.UiRect>()!.Position);
        Assert.True(level.Obj("MinimapLead").ActiveSelf);
        Assert.Equal(map.ToMap(arrow.Shown), level.Obj("MinimapLead").GetComponent<Furrow.Engine.UI.UiRect>()!.Position);
        // What a bot following the arrow is given is the lead, not the barn across the water.
        Assert.True(level.Rt.PlayerControls!.TryGetGuidanceTarget(out var guided));
        Assert.Equal(arrow.Shown, guided);
    }
}
