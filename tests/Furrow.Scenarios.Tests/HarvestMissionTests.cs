using System.Numerics;
using Furrow.Engine.Core;
using Furrow.Engine.Hosting;
using Furrow.Engine.Storage;
using Furrow.Game.Controls;
using Furrow.Game.Missions;
using Furrow.Game.Scenes;
using Furrow.Game.Scenes.Builders;

namespace Furrow.Scenarios.Tests;

/// <summary>The harvesting levels (2 and 9) loaded headless and played through their on-screen controls,
/// with the tractor put where a test needs it.</summary>
public class HarvestMissionTests
{
    private sealed class Level(int buildIndex) : GameScene(buildIndex, firstFrame: false)
    {
        public void Place(string name, Vector3 at) => Obj(name).Transform.SetPositionAndRotation(at, Quaternion.Identity);
    }

    [Fact]
    public void Level_2_at_the_harvester_attach_mounts_it_and_a_pass_up_a_strip_cuts_just_that_strip_until_driving_off_stops_it()
    {
        var level = new Level(BuildIndex.CareerLevel(1));
        level.Place("Tractor", LevelCatalogue.YardHarvester);
        level.Rt.Frame(1.0 / 60);
        // The head is there from the start, its looks are not.
        Assert.True(level.Obj("HarvesterHead").ActiveInHierarchy);
        Assert.False(level.Obj("Harvester").ActiveSelf);

        level.Play("wait 90", "click \"ObjectiveOk\"", "wait until active \"AttachButton\" within 2s", "click \"AttachButton\"", "wait 10");
        Assert.True(Check.attached);
        Assert.True(level.Obj("Harvester").ActiveSelf);
        Assert.False(level.Obj("AttachZone").ActiveSelf);
        Assert.Same(level.Obj("Field").Transform, level.Obj("aerrow").GetComponent<ArrowLook>()!.target);
        // What it asked is done: the popup at the harvester goes with the press, well before it would have closed itself.
        level.Play("wait 1.2s");
        Assert.False(level.Obj("AttachObjective").ActiveSelf);

        // Down to the field's south end, in line with the first strip and clear of the entrance.
        var field = LevelCatalogue.HarvestField2;
        level.Place("Tractor", field.ColumnPoint(0, -HarvestField.Headland - 6));
        level.Play("wait 5", "press \"Race\"", "wait until active \"HarvestButton\" within 5s", "wait 40", "click \"HarvestButton\"",
            "wait until inactive \"Wheat 0-21\" within 8s", "wait until active \"aerrow\" within 8s", "release \"Race\"", "wait 1s");
        Assert.True(Check.attached);
        var cut = level.Rt.Scenes.FindAllWithTag("Wheat").Length;
        Assert.Equal(field.Columns * field.Rows - field.Rows, cut);
        Assert.All(Enumerable.Range(0, field.Rows), r => Assert.False(level.Obj($"Wheat 0-{r}").ActiveSelf));
        // Out past the far headland the harvester has stopped and its header is up again.
        Assert.False(Entery.harvesting);
        Assert.True(level.Obj("Harvester").Transform.Find("rooter")!.LocalRotation.X < 0);
    }

    [Theory]
    [InlineData(1)]   // level 2, in the cab from the start
    [InlineData(8)]   // level 9, on foot first: the driver got in
    public void Attach_shows_anywhere_in_the_bay_and_the_tractor_driving_on_stops_at_the_header(int k)
    {
        var level = new Level(BuildIndex.CareerLevel(k));
        level.Rt.Frame(1.0 / 60);
        level.Play("wait 90", "click \"ObjectiveOk\"", "wait 5");
        if (level.Rt.Scenes.FindFirst<Ride>() is { } ride) { ride.riding(); level.Play("wait 5"); }
        var tractor = level.Obj("Tractor");
        var body = tractor.GetComponent<Furrow.Engine.Physics.RigidBody>()!;
        var zone = level.Obj("AttachZone").Transform;
        var spot = level.Obj(Furrow.Game.Scenes.Missions.HarvestMission.BayStopName).Transform.Position;
        var along = zone.Forward;
        // Metres along the bay from the stop by the coupling: from the bay's mouth up to the header.
        foreach (var (offset, shows) in new[] { (-5f, false), (-3f, true), (-2f, true), (-1f, true), (0f, true), (0.4f, true) })
        {
            tractor.Transform.SetPositionAndRotation(spot + along * offset + Vector3.UnitY * 0.05f, zone.Rotation);
            body.Velocity = Vector3.Zero;
            level.Play("wait 6");
            Assert.True(level.Obj("AttachButton").ActiveInHierarchy == shows, $"{offset} m along the bay the attach button {(shows ? "is down" : "is up")}");
        }

        // From the mouth of the bay, full throttle: the header stops the tractor with its coupling at the harvester's.
        tractor.Transform.SetPositionAndRotation(spot + along * -3f + Vector3.UnitY * 0.05f, zone.Rotation);
        body.Velocity = Vector3.Zero;
        level.Play("press \"Race\"", "wait 4s", "release \"Race\"", "wait 30");
        float reached = Vector3.Dot(tractor.Transform.Position - spot, along);
        Assert.InRange(reached, -0.5f, 1.0f);
        Assert.True(level.Obj("AttachButton").ActiveInHierarchy, $"stopped {reached:F2} m along the bay, the attach button is down");
    }

    [Fact]
    public void Level_9_on_foot_holds_one_arrow_called_aerrow_the_tractors_which_the_zone_takes_and_hides_until_the_driver_is_in()
    {
        var level = new Level(BuildIndex.CareerLevel(8));
        var tractorArrow = level.Obj("Tractor").Transform.Find("aerrow")!.SceneObject;
        level.Rt.Frame(1.0 / 60);
        Assert.Single(level.Rt.Objects, o => o.Name == "aerrow");
        Assert.Same(tractorArrow, level.Obj("AttachZone").GetComponent<Attach>()!.Arrow);
        Assert.False(tractorArrow.ActiveSelf);
        Assert.True(level.Obj(Furrow.Game.Scenes.Missions.HarvestMission.FarmerArrowName).ActiveInHierarchy);

        level.Play("wait 90", "click \"ObjectiveOk\"", "walk to \"Tractor\" within 20s", "wait until active \"RideButton\" within 2s", "click \"RideButton\"", "wait 5");
        Assert.True(Ride.inside);
        Assert.True(tractorArrow.ActiveInHierarchy);
        Assert.Same(level.Obj("ParkedHarvester").Transform, tractorArrow.GetComponent<ArrowLook>()!.target);
    }

    [Fact]
    public void A_ploughing_level_after_a_harvesting_level_starts_with_the_harvester_off()
    {
        var level = new Level(BuildIndex.CareerLevel(1));
        Check.attached = true;
        Entery.harvesting = true;
        level.Rt.Scenes.LoadImmediately(BuildIndex.CareerLevel(0));
        level.Rt.Frame(1.0 / 60);
        Assert.False(Check.attached);
        Assert.False(Entery.harvesting);
    }
}
