using System.Numerics;
using Furrow.Engine.Core;
using Furrow.Engine.Hosting;
using Furrow.Engine.Storage;
using Furrow.Game.Missions;
using Furrow.Game.Scenes;
using Furrow.Game.Scenes.Builders;

namespace Furrow.Scenarios.Tests;

/// <summary>The beacon over the next strip to work, in the ploughing and harvesting levels, played headless.</summary>
public class NextStripTests
{
    private sealed class Level(int buildIndex) : GameScene(buildIndex)
    {
        public NextStrip Guide => Obj("NextStripGuide").GetComponent<NextStrip>()!;
        public SceneObject Beacon => Obj(StripBeacon.BeaconName);
        public SceneObject Hint => Obj(StripBeacon.HintName);

        /// <summary>Works the strip's tiles as the plough does (or the head, switching them off).</summary>
        public void Work(SceneObject[] tiles, int rows, int strip, bool cut, int leave = 0)
        {
            for (int r = leave; r < rows; r++)
            {
                var t = tiles[strip * rows + r];
                if (cut) t.SetActive(false); else t.Tag = "Untagged";
            }
            Rt.Frame(1.0 / 60);
        }

        public void AssertBeaconAt(string mark)
        {
            Assert.True(Beacon.ActiveInHierarchy, "the beacon is up");
            Assert.InRange(Vector3.Distance(Beacon.Transform.Position, Obj(mark).Transform.Position), 0, 0.01f);
        }
    }

    [Fact]
    public void Level_1_after_the_first_strip_ploughed_by_driving_the_beacon_stands_at_the_end_the_tractor_came_out_at_of_a_strip_a_loop_away()
    {
        var level = new Level(BuildIndex.CareerLevel(0));
        level.AssertBeaconAt("Row 1 start");
        Assert.False(level.Hint.ActiveSelf);

        level.Play("wait 90", "click \"ObjectiveOk\"", "click \"PlowButton\"", "drive path \"Row 1 start\" \"Row 1 end\" within 60s");

        // A full-lock U-turn lands two strips over.
        Assert.Equal(2, level.Guide.Strip);
        level.AssertBeaconAt("Row 3 end");
        Assert.True(level.Hint.ActiveSelf);
        level.Play("wait 4s");
        Assert.False(level.Hint.ActiveSelf);

        // The next strip finished brings the popup back, in its place rather than where its close slid it, and it
        // closes again.
        var tiles = level.Obj("Field").GetComponent<FieldView>()!.Tiles;
        level.Work(tiles, LevelCatalogue.HomeField.Rows, 2, cut: false);
        Assert.True(level.Hint.ActiveSelf);
        Assert.Equal(Vector3.Zero, level.Hint.Transform.LocalPosition);
        level.Play("wait 4s");
        Assert.False(level.Hint.ActiveSelf);
    }

    [Fact]
    public void Level_1_the_beacon_comes_down_once_the_tractor_reaches_it_and_goes_up_again_over_the_next_strip()
    {
        var level = new Level(BuildIndex.CareerLevel(0));
        level.Play("wait 90", "click \"ObjectiveOk\"", "drive to \"Row 1 start\" within 40s");
        // Reached: the post would stand between the chase camera and the tractor driving into the strip.
        Assert.Equal(0, level.Guide.Strip);
        Assert.False(level.Beacon.ActiveSelf);
        level.Play("wait 30");
        Assert.False(level.Beacon.ActiveSelf);

        var tiles = level.Obj("Field").GetComponent<FieldView>()!.Tiles;
        level.Work(tiles, LevelCatalogue.HomeField.Rows, 0, cut: false);
        Assert.Equal(2, level.Guide.Strip);
        Assert.True(level.Beacon.ActiveSelf);
        var arrow = level.Guide.arrow!;
        Assert.Same(level.Beacon.Transform, arrow.target);

        // Reached again: the arrow, which would point at the post under the tractor, leads down the strip.
        level.Play($"drive to \"{(level.Guide.AtStart ? "Row 3 start" : "Row 3 end")}\" within 40s");
        Assert.False(level.Beacon.ActiveSelf);
        Assert.Same(level.Obj(level.Guide.AtStart ? "Row 3 end" : "Row 3 start").Transform, arrow.target);
    }

    [Fact]
    public void Level_1_the_beacon_moves_on_a_u_turn_at_a_time_then_leads_patch_by_patch_to_what_was_missed_and_goes_when_the_field_is_done()
    {
        var level = new Level(BuildIndex.CareerLevel(0));
        var field = LevelCatalogue.HomeField;
        var tiles = level.Obj("Field").GetComponent<FieldView>()!.Tiles;
        level.Play("wait 90", "click \"ObjectiveOk\"");
        int rows = field.Rows;
        // Missed, as a player misses them: a corner tile of the first strip, and where the turn out of the fifth
        // strip clipped its end, its last tile and the one diagonally beside it in the sixth: two patches.
        var missed = new HashSet<int> { 0, 4 * rows + rows - 1, 5 * rows + rows - 2 };
        var order = new List<int>();
        for (int i = 0; i < field.Columns; i++)
        {
            int strip = level.Guide.Strip;
            Assert.DoesNotContain(strip, order);
            Assert.All(Enumerable.Range(0, rows), r => Assert.Equal("Wheat", tiles[strip * rows + r].Tag));
            order.Add(strip);
            for (int r = 0; r < rows; r++)
                if (!missed.Contains(strip * rows + r)) tiles[strip * rows + r].Tag = "Untagged";
            level.Play("wait 1");
        }
        // Two strips over (one full-lock turn) while such a strip is left; then one wider loop to the end of the
        // other run.
        Assert.Equal([0, 2, 4, 6, 1, 3, 5], order);

        // The strips done, the beacon, the arrow and the readout go to the patches, the nearest first.
        var arrow = level.Guide.arrow!;
        var caption = level.Obj("ProgressCaption").GetComponent<Furrow.Engine.UI.TextLabel>()!;
        Assert.Equal(-1, level.Guide.Strip);
        Assert.Equal(2, level.Guide.Patches);
        Assert.Equal("2 PATCHES LEFT", caption.Text);
        Assert.True(level.Obj(StripBeacon.PatchHintName).ActiveSelf);
        Assert.True(level.Beacon.ActiveInHierarchy);
        var corner = tiles[0].Transform.Position;
        Assert.InRange(Vector2.Distance(new(level.Beacon.Transform.Position.X, level.Beacon.Transform.Position.Z), new(corner.X, corner.Z)), 0, 0.01f);
        // The arrow leads on past the patch along its strip, the way the tractor comes at it from the yard, so the
        // plough behind it crosses the patch.
        var through = level.Obj(StripBeacon.ThroughName).Transform;
        Assert.Same(through, arrow.target);
        Assert.InRange(through.Position.X - corner.X, -0.01f, 0.01f);
        Assert.InRange(through.Position.Z - corner.Z, NextStrip.PastPatch - 0.01f, NextStrip.PastPatch + 0.01f);

        tiles[0].Tag = "Untagged";
        level.Play("wait 1");
        Assert.Equal(1, level.Guide.Patches);
        Assert.Equal("1 PATCH LEFT", caption.Text);
        var centre = (tiles[4 * rows + rows - 1].Transform.Position + tiles[5 * rows + rows - 2].Transform.Position) / 2;
        Assert.InRange(Vector2.Distance(new(level.Beacon.Transform.Position.X, level.Beacon.Transform.Position.Z), new(centre.X, centre.Z)), 0, 0.01f);

        foreach (int i in missed) tiles[i].Tag = "Untagged";
        level.Play("wait 1");
        Assert.Equal(-1, level.Guide.Strip);
        Assert.Equal(0, level.Guide.Patches);
        Assert.False(level.Beacon.ActiveSelf);
        Assert.Equal("FIELD DONE", caption.Text);
    }

    /// <summary>A pass that wandered off its strip and came out at the far end with half of it standing: the turn
    /// goes on to the strip a U-turn away, as after any pass; the half left is gathered up with the patches.</summary>
    [Fact]
    public void Level_1_a_pass_that_comes_out_at_the_far_end_with_its_strip_unfinished_goes_on_to_the_next_strip()
    {
        var level = new Level(BuildIndex.CareerLevel(0));
        var field = LevelCatalogue.HomeField;
        var tiles = level.Obj("Field").GetComponent<FieldView>()!.Tiles;
        level.Play("wait 90", "click \"ObjectiveOk\"", "drive to \"Row 1 start\" within 40s");
        Assert.Equal(0, level.Guide.Strip);
        for (int r = 0; r < field.Rows / 2; r++) tiles[r].Tag = "Untagged";
        var tractor = level.Obj("Tractor");
        tractor.Transform.Position = level.Obj("Row 1 end").Transform.Position + new Vector3(0, 0.05f, 0);
        tractor.GetComponent<Furrow.Engine.Physics.RigidBody>()!.Velocity = Vector3.Zero;
        level.Play("wait 2");

        Assert.Equal(2, level.Guide.Strip);
        level.AssertBeaconAt("Row 3 end");
        Assert.True(level.Hint.ActiveSelf);
        Assert.Equal(0, level.Guide.Patches);
    }

    [Fact]
    public void Level_2_the_beacon_waits_for_the_harvester_then_moves_on_as_strips_are_cut()
    {
        var level = new Level(BuildIndex.CareerLevel(1));
        var field = LevelCatalogue.HarvestField2;
        level.Play("wait 5");
        Assert.False(level.Beacon.ActiveSelf);

        // The harvester's looks come up when it is attached.
        level.Obj("Harvester").SetActive(true);
        level.Play("wait 2");
        Assert.True(level.Beacon.ActiveSelf);

        var first = level.Guide.Strip;
        var plants = level.Obj("Field").Transform;
        level.Work(level.Guide.tiles, field.Rows, first, cut: true);
        Assert.NotEqual(first, level.Guide.Strip);
        Assert.Equal(2, Math.Abs(level.Guide.Strip - first));
        Assert.True(level.Hint.ActiveSelf);
        Assert.True(level.Beacon.ActiveSelf);
    }
}
