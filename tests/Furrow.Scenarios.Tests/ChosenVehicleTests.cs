/*
 * Checks that the tractor number saved in the store decides which vehicle a level puts in play.
 * Chose builds the action that seeds the store, Level hands it to its GameScene base, and the
 * tests then inspect the running scene or play script lines in it. The same index n selects the
 * stored choice and the entry in VehicleCatalogue.Shop, whose Name is also the name of the scene
 * object.
 */
using Furrow.Engine.Core;
using Furrow.Engine.Hosting;
using Furrow.Engine.Storage;
using Furrow.Engine.Vehicles;
using Furrow.Game.Controls;
using Furrow.Game.Menus;
using Furrow.Game.Missions;
using Furrow.Game.Scenes;
using Furrow.Game.Scenes.Builders;

namespace Furrow.Scenarios.Tests;

/// <summary>The tractor chosen in the shop is the one a level hands the player, with the mission, controls and camera on it.</summary>
public class ChosenVehicleTests
{
    private sealed class Level(int buildIndex, Action<MemoryStore> seed) : GameScene(buildIndex, seed);

    /// <summary>
    /// The choice and the ownership are separate keys: Chose(3) writes "myCar" = 3 and "Car3" = 1,
    /// while owned: false writes only the first.
    /// </summary>
    private static Action<MemoryStore> Chose(int n, bool owned = true) => s =>
    {
        s.SetInt("myCar", n);
        if (owned) s.SetInt("Car" + n, 1);
    };

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void The_plough_level_plays_the_chosen_tractor_with_the_plough_camera_arrow_and_pedals_on_it(int n)
    {
        var level = new Level(BuildIndex.CareerLevel(0), Chose(n));
        var chosen = level.Obj(VehicleCatalogue.Shop[n].Name);

        // The names are compared in order first, because the loop below relies on index i meaning
        // the same tractor in the chooser and in the shop.
        var chooser = level.Obj(LevelBuilder.ChooserName).GetComponent<ActiveCarSeleced>()!;
        Assert.Equal(VehicleCatalogue.Shop.Select(v => v.Name), chooser.vehicles.Select(v => v.Name));
        for (int i = 0; i < 4; i++) Assert.Equal(i == n, chooser.vehicles[i].ActiveSelf);

        Assert.Same(chosen.Transform, level.Obj("Plough").Transform.Parent);
        // The camera aims at a child of the tractor, not at the tractor itself, hence the
        // comparison with the target's parent.
        Assert.Same(chosen.Transform, level.Rt.Scenes.Find("Main Camera")!.GetComponent<FollowCamera>()!.Target!.Parent);
        Assert.Same(chosen.Transform, level.Rt.Scenes.Find("aerrow")!.Transform.Parent);
        Assert.Same(chosen, new PlayerControlMap(level.Rt).DrivenVehicle);
        Assert.Equal(VehicleCatalogue.Shop[n].Preset.TopSpeed, chosen.GetComponent<VehicleController>()!.TopSpeed);
        // Only the chosen one took the level's buttons.
        foreach (var v in chooser.vehicles) Assert.Equal(v == chosen, v.GetComponent<Drive>()!.HasStarted);
    }

    [Fact]
    public void A_tractor_browsed_to_but_never_bought_is_not_handed_out()
    {
        // Entry 3 is "Titan"; without its ownership key the level must fall back to "Tractor", and
        // the plough must go with it.
        var level = new Level(BuildIndex.CareerLevel(0), Chose(3, owned: false));
        Assert.True(level.Obj("Tractor").ActiveSelf);
        Assert.False(level.Obj("Titan").ActiveSelf);
        Assert.Same(level.Obj("Tractor").Transform, level.Obj("Plough").Transform.Parent);
    }

    [Fact]
    public void Each_tractor_up_the_range_is_faster_on_the_farm_road()
    {
        var top = new float[4];
        for (int n = 0; n < 4; n++)
        {
            // A fresh level for each tractor gives all four the same start. The peak over 480
            // frames, eight seconds, is kept.
            var level = new Level(BuildIndex.CareerLevel(0), Chose(n));
            var vc = level.Obj(VehicleCatalogue.Shop[n].Name).GetComponent<VehicleController>()!;
            level.Play("wait 90", "click \"ObjectiveOk\"", "press \"Race\"");
            for (int f = 0; f < 8 * 60; f++)
            {
                level.Rt.Frame(1.0 / 60);
                top[n] = MathF.Max(top[n], vc.ForwardSpeed);
            }
        }
        // Neighbours are compared, so the shop's order must be the order of speed: after 10.0 m/s,
        // 10.9 passes and 10.7 fails.
        for (int n = 1; n < 4; n++) Assert.True(top[n] > top[n - 1] + 0.8f, $"tractor {n} reached {top[n]:0.0} m/s, tractor {n - 1} {top[n - 1]:0.0} m/s");
    }

    [Fact]
    public void On_foot_the_driver_walks_to_the_chosen_tractor_and_it_is_the_one_that_hitches_the_trolley()
    {
        var level = new Level(BuildIndex.CareerLevel(5), Chose(2));
        // The ride button is clicked only after the walk has reached the tractor, and the frames
        // waited afterwards let the boarding and hitching take effect before they are checked.
        level.Play("wait until active \"ObjectiveOk\" within 3s", "wait 80", "click \"ObjectiveOk\"",
            "walk to \"Hauler\" within 20s", "click \"RideButton\"", "wait 30");

        Assert.Same(level.Obj("Hauler"), new PlayerControlMap(level.Rt).DrivenVehicle);
        Assert.Same(level.Obj("Hauler").Transform, level.Obj("attachPoint").Transform.Parent);
        var joint = level.Obj("Hauler").GetComponent<Furrow.Engine.Physics.BallSocketJoint>();
        Assert.NotNull(joint);
        Assert.Equal("trailer", joint!.ConnectedBody!.SceneObject.Name);
    }
}
