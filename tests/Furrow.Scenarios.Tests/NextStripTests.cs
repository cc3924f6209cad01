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

        Assert.Equal(3, level.Guide.Strip);
        level.AssertBeaconAt("Row 4 end");
        Assert.True(level.Hint.ActiveSelf);
        level.Play("wait 4s");
        Assert.False(level.Hint.ActiveSelf);

        // The next strip finished brings the popup back, in its place rather than where its close slid it, and it
        // closes again.
        var tiles = level.Obj("Field").GetComponent<FieldView>()!.Tiles;
        level.Work(tiles, LevelCatalogue.HomeField.Rows, 3, cut: false);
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
        Assert.Equal(3, level.Guide.Strip);
        Assert.True(level.Beacon.ActiveSelf);
        var arrow = level.Guide.arrow!;
        Assert.Same(level.Beacon.Transform, arrow.target);

        // Reached again: the arrow, which would point at the post under the tractor, leads down the strip.
        level.Play($"drive to \"{(level.Guide.AtStart ? "Row 4 start" : "Row 4 end")}\" within 40s");
        Assert.False(level.Beacon.ActiveSelf);
        Assert.Same(level.Obj(level.Guide.AtStart ? "Row 4 end" : "Row 4 start").Transform, arrow.target);
    }

    [Fact]
    public void Level_1_the_beacon_moves_on_to_an_unworked_strip_as_each_is_done_goes_back_for_what_was_missed_and_goes_when_the_field_is_done()
    {
        var level = new Level(BuildIndex.CareerLevel(0));
        var field = LevelCatalogue.HomeField;
        var tiles = level.Obj("Field").GetComponent<FieldView>()!.Tiles;
        level.Play("wait 90", "click \"ObjectiveOk\"");
        // Work whichever strip the beacon shows, one tile of the first left standing, as a player would who clips a corner.
        var order = new List<int>();
        for (int i = 0; i < field.Columns; i++)
        {
            int strip = level.Guide.Strip;
            Assert.DoesNotContain(strip, order);
            Assert.All(Enumerable.Range(0, field.Rows), r => Assert.Equal("Wheat", tiles[strip * field.Rows + r].Tag));
            order.Add(strip);
            level.Work(tiles, field.Rows, strip, cut: false, leave: i == 0 ? 1 : 0);
        }
        // Every strip worked once, three or more over from the last while one that far is left.
        Assert.Equal([0, 3, 6, 2, 5, 1, 4, 7], order);
        // The tile left standing brings the beacon back to its strip.
        Assert.Equal(0, level.Guide.Strip);
        Assert.True(level.Beacon.ActiveSelf);
        level.Work(tiles, field.Rows, 0, cut: false);
        Assert.Equal(-1, level.Guide.Strip);
        Assert.False(level.Beacon.ActiveSelf);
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
        Assert.True(Math.Abs(level.Guide.Strip - first) >= 3);
        Assert.True(level.Hint.ActiveSelf);
        Assert.True(level.Beacon.ActiveSelf);
    }
}
