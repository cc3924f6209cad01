using System.Numerics;
using Furrow.Engine.Core;
using Furrow.Engine.Hosting;
using Furrow.Engine.Storage;
using Furrow.Game.Assets;
using Furrow.Game.Missions;
using Furrow.Game.Scenes;
using Furrow.Game.Scenes.Builders;

namespace Furrow.Scenarios.Tests;

/// <summary>
/// A harvesting mission put on the home farm by its real builders, with the tractor starting at the waiting
/// harvester, played headless through the on-screen controls.
/// </summary>
[Collection("Scripts")]
public class HarvestMissionTests
{
    private static readonly FieldLayout Field = new(new Vector3(-36, 0, 92), 4, 8, 3.5f, 1.25f);
    private static readonly Vector3 Spot = new(7, 0, 6);

    private sealed class Level
    {
        public Runtime Rt { get; } = new(new RuntimeOptions { Store = new MemoryStore(), ThrowOnError = true, Platform = PlatformIds.Desktop });
        public HarvestMissionParts Parts = null!;
        public FarmLevelScene Scene = null!;

        public Level()
        {
            GameResources.RegisterAll(Rt.Resources);
            Rt.Scenes.Register(4, "Harvest", rt =>
            {
                Scene = FarmLevel.BuildFreeRoam(rt, new FreeRoamPlan
                {
                    Map = CareerLevelSceneBuilder.HomeFarm(2, CareerLevelSceneBuilder.ClearAround(Field)),
                    TractorStart = Spot,
                    Brief = new LevelBrief("LEVEL", "HARVEST", "Harvest.", "Harvest"),
                });
                Parts = HarvestMission.Add(rt, new FarmArt(rt), new HarvestPlan { Field = Field, AttachSpot = Spot },
                    Scene.MainCamera, Scene.Tractor.Root, Scene.Hud.Controls, Scene.Hud.Canvas, Scene.Tractor.Arrow);
                rt.CreateObject("Cab").AddComponent<DriverInCab>();
            });
            Rt.Scenes.LoadImmediately(4);
            Rt.Frame(1.0 / 60);
        }

        public void Play(params string[] lines)
        {
            var runner = new ScriptRunner("test", lines, 60, TextWriter.Null);
            while (runner.BeforeFrame(Rt))
            {
                Rt.Frame(1.0 / 60);
                runner.AfterFrame();
            }
            Assert.Null(runner.Error);
            Assert.Null(runner.Failure);
        }
    }

    [Fact]
    public void At_the_harvester_the_attach_button_mounts_it_and_a_pass_up_a_strip_cuts_just_that_strip_and_driving_off_stops_it()
    {
        var level = new Level();
        var parts = level.Parts;
        // The head is there from the start, its looks are not.
        Assert.True(parts.Harvester.Head.ActiveInHierarchy);
        Assert.False(parts.Harvester.Harvester.ActiveSelf);
        Assert.Same(parts.Zone.Parked.Transform, level.Scene.Tractor.Arrow.GetComponent<ArrowLook>()!.target);

        level.Play("wait 90", "click \"ObjectiveOk\"", "wait 30", "expect active \"AttachButton\"", "click \"AttachButton\"", "wait 10");
        Assert.True(Check.attached);
        Assert.True(parts.Harvester.Harvester.ActiveSelf);
        Assert.False(parts.Zone.Zone.ActiveSelf);
        Assert.Same(parts.Field.Field.Transform, level.Scene.Tractor.Arrow.GetComponent<ArrowLook>()!.target);

        // Down to the field's south end, in line with the first strip and clear of the entrance.
        var start = Field.ColumnPoint(0, -HarvestField.Headland - 6);
        level.Scene.Tractor.Root.Transform.SetPositionAndRotation(start, Quaternion.Identity);
        level.Play("wait 5", "press \"Race\"", "wait 2s", "expect active \"HarvestButton\"", "click \"HarvestButton\"", "wait 6s", "release \"Race\"", "wait 1s");
        Assert.True(Check.attached);
        var cut = parts.Field.Plants.Where(p => !p.ActiveSelf).Select(p => p.Name).ToArray();
        Assert.Equal(Field.Rows, cut.Length);
        Assert.All(cut, n => Assert.StartsWith("Wheat 0-", n));
        // Out past the far headland the harvester has stopped and its header is up again.
        Assert.False(Entery.harvesting);
        Assert.True(parts.Harvester.Rooter.Transform.LocalRotation.X < 0);
    }
}
