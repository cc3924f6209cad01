/*
 * Plays real level scenes without a window and reads what the player would see: the progress
 * caption and figure, the opening banner, the minimap and the result dialog. A scenario creates a
 * Level, usually plays past the banner with the ObjectiveOk click, then drives, moves objects or
 * sends the camera object a GameOverMessage. The asserts compare labels and active flags with the
 * constants and catalogue data the game itself uses, so rewording a caption there needs no change
 * here.
 */
using Furrow.Engine.Core;
using Furrow.Engine.Hosting;
using Furrow.Engine.Rendering;
using Furrow.Engine.Storage;
using Furrow.Engine.UI;
using Furrow.Game.Assets;
using Furrow.Game.Level;
using Furrow.Game.Missions;
using Furrow.Game.Scenes;
using Furrow.Game.Scenes.Missions;

namespace Furrow.Scenarios.Tests;

/// <summary>The real level scenes' readouts and result dialog, headless.</summary>
public class LevelHudReadoutTests
{
    /// <summary>
    /// A short name for GameScene that passes on the build index and leaves its other options at
    /// their defaults.
    /// </summary>
    private sealed class Level(int buildIndex) : GameScene(buildIndex);

    [Theory]
    [InlineData(3, "FIELD DONE", "0%")]          // plough
    [InlineData(4, HarvestMission.BayCaption, null)]         // harvest: to the harvester's bay first
    [InlineData(5, MissionProgress.DistanceCaption, null)]   // haul to the silo
    [InlineData(6, MissionProgress.DistanceCaption, null)]   // the market run
    [InlineData(7, MissionProgress.DistanceCaption, null)]   // the bus to its stop
    [InlineData(8, MissionProgress.WalkCaption, null)]       // on foot to the tractor first
    [InlineData(9, "TO THE CART", null)]                     // on foot up the road to the grain cart first
    [InlineData(10, "COINS", "0/")]
    [InlineData(12, "CRATES IN", "0/3")]
    public void Every_mission_level_reads_its_own_progress_from_the_start(int buildIndex, string caption, string? figure)
    {
        // A null figure marks a level that opens with a distance, whose size depends on the map.
        // The test then checks the form alone, whole metres such as "57 m".
        var level = new Level(buildIndex);
        level.Play("wait 90", "click \"ObjectiveOk\"", "wait 5");
        Assert.True(level.Obj("ProgressPanel").ActiveInHierarchy);
        Assert.Equal(caption, level.Text("ProgressCaption"));
        var shown = level.Text("ProgressText");
        if (figure != null) Assert.StartsWith(figure, shown);
        else Assert.Matches(@"^\d+ m$", shown);
    }

    [Fact]
    public void Level_2_reads_the_metres_to_the_bays_stop_until_the_harvester_is_on_then_the_share_of_the_field_cut()
    {
        var level = new Level(4);
        level.Play("wait 90", "click \"ObjectiveOk\"", "wait 5");
        var stop = level.Obj(HarvestMission.BayStopName).Transform.Position;
        var tractor = level.Obj("Tractor").Transform.Position;
        // The expected distance is measured on the ground, from X and Z without height, and
        // rounded to whole metres: offsets of 3 and 4 give "5 m".
        var away = MathF.Round(MathF.Sqrt((stop.X - tractor.X) * (stop.X - tractor.X) + (stop.Z - tractor.Z) * (stop.Z - tractor.Z)));
        Assert.Equal(HarvestMission.BayCaption, level.Text("ProgressCaption"));
        Assert.Equal($"{away:0} m", level.Text("ProgressText"));

        // Stood at the stop, the readout says the tractor is there, not the metres on to the harvester's middle.
        level.Obj("Tractor").Transform.SetPositionAndRotation(LevelCatalogue.YardHarvester, System.Numerics.Quaternion.Identity);
        // The attach button coming up shows that the game has noticed the tractor at the stop, so
        // the readout is checked after that.
        level.Play("wait until active \"AttachButton\" within 2s");
        Assert.Equal("0 m", level.Text("ProgressText"));
        level.Play("click \"AttachButton\"", "wait 10");
        // Attaching changes what is measured, from metres to the share of the field, so caption
        // and figure must switch together.
        Assert.Equal(MissionProgress.ShareCaption, level.Text("ProgressCaption"));
        Assert.Equal("0%", level.Text("ProgressText"));
    }

    /// <summary>
    /// Rows come from the catalogue, so a level added there is tested without a change here.
    /// </summary>
    public static TheoryData<int> LevelScenes() => [.. LevelCatalogue.All.Select(l => l.BuildIndex)];

    [Theory]
    [MemberData(nameof(LevelScenes))]
    public void The_banner_has_typed_its_whole_headline_when_the_world_stops(int buildIndex)
    {
        var level = new Level(buildIndex);
        // Runs frame by frame and stops at the first one with time frozen, when a banner still
        // typing would show a cut-off headline. The cap of 240 frames, 4 seconds of game time,
        // turns a world that never stops into a failed assert instead of an endless loop.
        for (int i = 0; i < 240 && level.Rt.Time.TimeScale > 0; i++) level.Rt.Frame(1.0 / 60);
        Assert.Equal(0f, level.Rt.Time.TimeScale);
        Assert.Equal(LevelCatalogue.For(buildIndex).Brief.Headline, level.Text("ObjectiveText"));
    }

    [Fact]
    public void A_free_roam_map_shows_the_map_but_no_progress()
    {
        var level = new Level(BuildIndex.FreeDrive);
        level.Play("wait 5");
        // The panel is still in the scene, merely hidden, so the check is on its active state and
        // not on whether it exists.
        Assert.False(level.Obj("ProgressPanel").ActiveInHierarchy);
        Assert.True(level.Obj("Minimap").ActiveInHierarchy);
    }

    [Fact]
    public void The_map_marker_follows_the_tractor_up_the_road_and_the_pin_stands_on_the_field()
    {
        var level = new Level(BuildIndex.CareerLevel(0));
        var marker = level.Obj("MinimapPlayer").GetComponent<UiRect>()!;
        var pin = level.Obj("MinimapGoal").GetComponent<UiRect>()!;
        level.Play("wait 90", "click \"ObjectiveOk\"", "wait 5");
        float startV = marker.Position.Y;
        // Y on the map grows downwards, so a smaller value lies further north.
        Assert.True(pin.Position.Y < startV, "the field lies north of the yard");
        level.Play("press \"Race\"", "wait 5s", "release \"Race\"");
        // The margin of 5 map units asks for real travel up the road, which a slight shift of the
        // marker would not meet.
        Assert.True(marker.Position.Y < startV - 5, $"the marker went from {startV} to {marker.Position.Y}");
    }

    /// <summary>
    /// The message id decides the ending: 1 is a win, 2 the time running out, 3 a crash. The wait
    /// of 3 seconds gives the dialog time to come up before it is read.
    /// </summary>
    [Theory]
    [InlineData(1, ResultHeadline.Complete, true)]
    [InlineData(2, ResultHeadline.TimeUp, false)]
    [InlineData(3, ResultHeadline.Crashed, false)]
    public void The_result_dialog_says_why_the_level_ended_and_only_a_win_brings_the_stars(int id, string headline, bool stars)
    {
        var level = new Level(BuildIndex.CareerLevel(0));
        level.Play("wait 90", "click \"ObjectiveOk\"", "wait 5", $"send \"Main Camera\" GameOverMessage {id}", "wait 3s");
        Assert.Equal(headline, level.Text("ResultHeadline"));
        Assert.Equal(stars, level.Obj("ResultStars").ActiveInHierarchy);
        Assert.Equal(stars, level.Obj("Star2").ActiveSelf);
        // After a loss the expected reason is worked out from the outcome the controller recorded,
        // which ties the dialog's text to its state and not just to the id sent.
        Assert.Equal(stars ? "" : ResultHeadline.ReasonOf(level.Obj("Main Camera").GetComponent<GameController>()!.Outcome), level.Text("ResultReason"));
    }

    [Fact]
    public void A_vehicle_lost_in_the_water_ends_the_level_in_the_water_with_its_own_picture()
    {
        var level = new Level(BuildIndex.CareerLevel(7));
        level.Play("wait 90", "click \"ObjectiveOk\"", "wait 5");
        // Raises the drowning message from a fresh object, so the ending is tested without having
        // to drive a vehicle into the water.
        level.Rt.CreateObject("Splash").AddComponent<Drowned>().sendMessageNow();
        level.Play("wait 1s");
        Assert.Equal(ResultHeadline.InTheWater, level.Text("ResultHeadline"));
        Assert.Equal(AssetPaths.InTheWater, level.Obj("GameOverImage").GetComponent<Image>()!.Sprite!.Name);
        Assert.False(level.Obj("Star0").ActiveSelf);
    }

    /// <summary>
    /// The first ending stands. The crash message follows soon after the win, and 2 seconds later
    /// both headline and stars must still be those of the win.
    /// </summary>
    [Fact]
    public void A_crash_after_a_win_leaves_the_win_on_the_dialog()
    {
        var level = new Level(BuildIndex.CareerLevel(0));
        level.Play("wait 90", "click \"ObjectiveOk\"", "wait 5", "send \"Main Camera\" GameOverMessage 1", "wait 5",
            "send \"Main Camera\" GameOverMessage 3", "wait 2s");
        Assert.Equal(ResultHeadline.Complete, level.Text("ResultHeadline"));
        Assert.True(level.Obj("Star2").ActiveSelf);
    }
}
