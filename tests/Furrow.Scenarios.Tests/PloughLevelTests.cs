/*
 * Plays the ploughing level through its buttons and checks the field, the plough, the guidance
 * arrow, the lights and the result dialog. Progress is read from tags: a tile tagged "Wheat" still
 * stands, and a ploughed one has lost that tag, so both WheatLeft and the tests' own filters
 * depend on it. The nested Level gives access to the tiles, while the scripts passed to Play do
 * the driving and clicking. Sizes come from LevelCatalogue.HomeField, so the expected counts
 * follow the field's layout.
 */
using System.Numerics;
using Furrow.Engine.Core;
using Furrow.Engine.Hosting;
using Furrow.Engine.Rendering;
using Furrow.Engine.Storage;
using Furrow.Game.Controls;
using Furrow.Game.Level;
using Furrow.Game.Missions;
using Furrow.Game.Scenes;
using Furrow.Game.Scenes.Builders;

namespace Furrow.Scenarios.Tests;

/// <summary>Career level 1 (scene 3) played headless through its on-screen controls.</summary>
public class PloughLevelTests
{
    /// <summary>
    /// CareerLevel counts from zero, so 0 is the first career level.
    /// </summary>
    private sealed class Level() : GameScene(BuildIndex.CareerLevel(0))
    {
        public int WheatLeft => Rt.Scenes.CountWithTag("Wheat");
        public SceneObject[] Tiles => Obj("Field").GetComponent<FieldView>()!.Tiles;
    }

    [Fact]
    public void Driving_straight_up_the_first_column_with_the_plough_down_turns_exactly_its_tiles_to_soil()
    {
        var level = new Level();
        // The accelerator stays pressed while the plough is lowered a second later, so the tractor
        // is already rolling when the shares go down. The 14 s have to last to the end of the
        // column.
        level.Play("wait 90", "click \"ObjectiveOk\"", "press \"Race\"", "wait 60", "click \"PlowButton\"", "wait 14s", "release \"Race\"");

        var field = LevelCatalogue.HomeField;
        var ploughed = level.Tiles.Where(t => !t.CompareTag("Wheat")).ToArray();
        // The count and the names work together: as many tiles as there are rows, all named "Wheat
        // 0-", can only be the whole of the first column.
        Assert.Equal(field.Rows, ploughed.Length);
        Assert.All(ploughed, t => Assert.StartsWith("Wheat 0-", t.Name));
        Assert.All(ploughed, t => Assert.Equal("plowed", t.GetComponent<MeshRenderer>()!.Material!.Name));
        // Their standing crop has been laid down; the rest of the field still stands.
        Assert.All(ploughed, t => Assert.False(t.Transform.Find("Crop")!.SceneObject.ActiveSelf));
        Assert.Equal(field.Rows * (field.Columns - 1), level.WheatLeft);
        Assert.Equal(0, level.Rt.ErrorCount);
    }

    [Fact]
    public void The_plough_button_swings_the_shares_past_the_dig_test_hides_itself_and_starts_the_dust()
    {
        var level = new Level();
        var plow = level.Obj("Plough").GetComponent<Plow>()!;
        // X is a part of the rotation quaternion, not an angle. For a turn about the X axis alone,
        // 0.2 is the sine of half the angle, so the shares must swing by more than about 23
        // degrees.
        Assert.False(plow.rooter!.Transform.LocalRotation.X > 0.2f);
        level.Play("wait 90", "click \"ObjectiveOk\"", "click \"PlowButton\"", "wait 1s");
        Assert.True(plow.rooter.Transform.LocalRotation.X > 0.2f);
        Assert.False(level.Obj("PlowButton").ActiveSelf);
        Assert.Equal(-5f, plow.value);
        Assert.True(level.Obj("PloughDust").GetComponent<ParticleEffect>()!.IsEmitting);
    }

    [Fact]
    public void The_guidance_arrow_points_at_the_beacon_over_the_first_strips_start_from_the_start()
    {
        var level = new Level();
        level.Play("wait 5");
        var arrow = level.Obj("aerrow").Transform;
        var to = level.Obj("Row 1 start").Transform.Position - arrow.Position;
        // Drops the height difference, since only the arrow's heading is compared and the strip's
        // start may lie higher or lower.
        to.Y = 0;
        // Rounding can push the dot product of two unit vectors just past 1, where Acos returns
        // NaN; the clamp prevents that.
        float angle = MathF.Acos(Math.Clamp(Vector3.Dot(Vector3.Normalize(to), arrow.Forward), -1, 1)) * 180 / MathF.PI;
        Assert.InRange(angle, 0, 1);
        Assert.Same(level.Obj(StripBeacon.BeaconName).Transform, arrow.SceneObject.GetComponent<ArrowLook>()!.target);
    }

    /// <summary>A player lining up by eye is a metre or so off the strip's middle: the pass still takes that strip,
    /// every tile of it, and nothing of the strips beside it.</summary>
    [Theory]
    [InlineData(-1.2f)]
    [InlineData(1.2f)]
    public void A_pass_a_metre_off_the_strips_middle_takes_the_whole_strip_and_only_it(float off)
    {
        var level = new Level();
        var field = LevelCatalogue.HomeField;
        // The marks lie beyond both ends of column 1, so the tractor is already lined up when it
        // enters and clears the last tile before it stops. Both are moved sideways by the same
        // amount, which keeps the path parallel to the strip.
        foreach (var (name, along) in new[] { ("Off start", -Furrow.Game.Scenes.Missions.PloughMission.MarkOverrun), ("Off end", field.Length + Furrow.Game.Scenes.Missions.PloughMission.MarkOverrun) })
            level.Rt.CreateObject(name).Transform.Position = field.ColumnPoint(1, along) + new Vector3(off, 0, 0);
        level.Play("wait 90", "click \"ObjectiveOk\"", "click \"PlowButton\"", "drive path \"Off start\" \"Off end\" within 60s");

        var ploughed = level.Tiles.Where(t => !t.CompareTag("Wheat")).Select(t => t.Name).ToArray();
        // The comparison is ordered and complete: a missed tile, a tile from a neighbouring strip
        // or tiles listed out of row order would all fail it.
        Assert.Equal(Enumerable.Range(0, field.Rows).Select(r => $"Wheat 1-{r}"), ploughed);
    }

    [Fact]
    public void A_finished_field_opens_the_result_dialog_whose_opening_brings_in_the_three_stars()
    {
        var level = new Level();
        level.Play("wait 90", "click \"ObjectiveOk\"", "wait 10");
        // Every tile ploughed at once, as if the tractor had been over them all.
        foreach (var tile in level.Tiles) tile.Tag = "Untagged";
        // Brackets the delay: the dialog is still closed at 1.4 s and open at 1.6 s. The first
        // star must come in after the dialog, within the next half second, and not along with it.
        level.Play("wait 1.4s", "expect inactive \"GameOverDialoge\"", "wait 0.2s", "expect active \"GameOverDialoge\"", "expect inactive \"Star0\"", "wait 0.5s");
        Assert.True(level.Obj("Star0").ActiveSelf);
        level.Play("wait 1.2s", "expect active \"Star2\"", "expect text \"ScoreGameOver\" \"1000\"");
        // The world is stopped behind the dialog, so the stars have to come in without relying on
        // it still running.
        Assert.Equal(0f, level.Rt.Time.TimeScale);
        Assert.Equal(2, level.Rt.Store.GetInt("levels"));
        Assert.True(GameController.IsGameOver);
    }

    /// <summary>
    /// One button drives two opposite states: the "Lights" object goes off as the lamps come on,
    /// and a second click must restore both.
    /// </summary>
    [Fact]
    public void The_lights_button_puts_the_farm_in_the_dark_and_the_headlights_on_and_back()
    {
        var level = new Level();
        var lamps = level.Obj("Tractor").GetComponent<HeadlightSwitch>()!;
        level.Play("wait 90", "click \"ObjectiveOk\"", "click \"LightsButton\"");
        Assert.False(level.Obj("Lights").ActiveSelf);
        Assert.All(lamps.lamps, l => Assert.True(l.Enabled));
        level.Play("click \"LightsButton\"");
        Assert.True(level.Obj("Lights").ActiveSelf);
        Assert.All(lamps.lamps, l => Assert.False(l.Enabled));
    }
}
