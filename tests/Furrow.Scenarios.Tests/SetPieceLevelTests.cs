using System.Numerics;
using Furrow.Engine.Core;
using Furrow.Engine.Hosting;
using Furrow.Engine.Physics;
using Furrow.Engine.Rendering;
using Furrow.Engine.Storage;
using Furrow.Engine.UI;
using Furrow.Engine.Vehicles;
using Furrow.Game.Level;
using Furrow.Game.Missions;
using Furrow.Game.Scenes;
using Furrow.Game.Scenes.Builders;
using Furrow.Game.Scenes.Missions;
using Xunit.Abstractions;

namespace Furrow.Scenarios.Tests;

/// <summary>Career levels 7, 8 and 10 loaded headless and played through their on-screen controls.</summary>
public class SetPieceLevelTests(ITestOutputHelper output)
{
    private sealed class Level(int number) : GameScene(BuildIndex.CareerLevel(number - 1))
    {
        public string Dialog => Obj("GameOverImage").GetComponent<Image>()!.Sprite?.Name ?? "";
    }

    [Fact]
    public void Level_7_parks_the_cart_on_the_mark_and_the_pipe_button_makes_the_heap_and_wins()
    {
        var level = new Level(7);
        level.Play("wait 90", "click \"ObjectiveOk\"", "wait 10");
        Assert.False(level.Obj("PipeButton").ActiveSelf);
        // On foot to the cart at the field and in.
        level.Play("walk to \"Cart step\" within 60s", "wait until active \"RideButton\" within 2s", "click \"RideButton\"", "wait 10");
        // A few metres short of the mark, facing along it but well off line towards the bunker, whose wall ends a
        // cart's width from the mark: the cart glances off the wall's cut end, or is caught by the goal, never stuck.
        level.Place("GrainCart", SetPieceLevels.BarnMark - new Vector3(11, 0, 1.9f), SetPieceLevels.BarnYaw);
        try { level.Play("press \"Race\"", "wait until active \"PipeButton\" within 8s", "release \"Race\"", "wait 30"); }
        finally { output.WriteLine($"cart at {level.Obj("GrainCart").Transform.Position}, heap at {level.Obj("heap").Transform.Position}"); }
        var cart = level.Obj("GrainCart");
        Assert.True(cart.GetComponent<RigidBody>()!.IsKinematic);
        Assert.True(Vector3.Distance(cart.Transform.Position, SetPieceLevels.BarnMark) < 0.01f);
        Assert.True(level.Obj("BunkerMarker").ActiveSelf);
        // Parked, the camera looks between the cart and the bunker, where the pour will be.
        Assert.Same(level.Obj("BarnCameraSpot").Transform, level.Obj("Main Camera").GetComponent<FollowCamera>()!.Target);

        Assert.False(level.Obj("PipeProgressFrame").ActiveSelf);
        level.Play("click \"PipeButton\"", "wait 100");
        Assert.False(level.Obj("PipeButton").ActiveSelf);
        // The piping bar is up and has passed the swing's share.
        Assert.True(level.Obj("PipeProgressFrame").ActiveInHierarchy);
        Assert.InRange(level.Obj("PipeProgress").GetComponent<ProgressBar>()!.Value, 0.3f, 0.6f);
        Assert.True(level.Obj("GrainStream").GetComponent<ParticleEffect>()!.IsEmitting);
        // Swung out, the spout stands over the bunker where the heap will be.
        var spout = level.Obj("GrainStream").Transform.Position;
        var heap = level.Obj("heap").Transform.Position;
        Assert.True(new Vector2(spout.X - heap.X, spout.Z - heap.Z).Length() < 0.3f, $"spout {spout}, heap {heap}");
        Assert.False(level.Obj("heap").ActiveSelf);
        level.Play("wait 4s");
        Assert.True(level.Obj("heap").ActiveSelf);
        Assert.True(level.Obj("GameOverDialoge").ActiveSelf);
        Assert.Equal(1000, level.Rt.Store.GetInt("Score"));
        Assert.Equal(0, level.Rt.ErrorCount);
    }

    [Fact]
    public void Level_8_coins_go_to_the_pickup_the_barn_wins_and_the_river_crashes()
    {
        var level = new Level(8);
        level.Play("wait 90", "click \"ObjectiveOk\"", "wait 10");
        int coins = level.Rt.Scenes.FindIncludingInactive("Coins")!.Transform.ChildCount;
        Assert.True(coins >= 15, $"only {coins} coins");
        // Drive up the road: the coins on it are taken one by one.
        level.Play("follow arrow until inactive \"Coin 2\" within 20s");
        Assert.False(level.Obj("Coin 1").ActiveSelf);
        Assert.True(level.Rt.Audio.PlayedCount("Sounds/coingrab") >= 2);
        // Every coin sits on the road or a bridge deck, never over the water.
        var plan = SetPieceLevels.RiverLoop;
        var coinRoot = level.Obj("Coins").Transform;
        for (int i = 0; i < coinRoot.ChildCount; i++)
        {
            var c = coinRoot.GetChild(i);
            Assert.True(River.DistanceToCourse(plan, c.Position) > plan.Width / 2 + 2 || c.Position.Y > River.DeckHeight,
                $"{c.SceneObject.Name} at {c.Position} hangs over the river");
        }

        // With more coins out than may be spared, the barn's gate stays shut: the pick-up stops at its bar.
        var barnApproach = SetPieceLevels.LoopBarnAt + new Vector3(0, 0, 22);
        level.Place("Pickup", barnApproach, 180);
        level.Play("press \"Race\"", "wait 4s", "release \"Race\"", "wait 1s");
        Assert.False(level.Obj("GameOverDialoge").ActiveSelf);
        Assert.True(level.Obj("BarnGateBar").ActiveSelf);
        Assert.True(level.Obj("Pickup").Transform.Position.Z > SetPieceLevels.LoopBarnAt.Z + 8, $"pick-up at {level.Obj("Pickup").Transform.Position}");
        // All but the spare ones taken, the gate opens and the barn wins.
        for (int i = 0; i < coinRoot.ChildCount - RiverRoadMission.CoinsToSpare; i++) coinRoot.GetChild(i).SceneObject.SetActive(false);
        level.Play("wait 1s");
        Assert.False(level.Obj("BarnGateBar").ActiveSelf);
        level.Place("Pickup", barnApproach, 180);
        level.Play("press \"Race\"", "wait until active \"GameOverDialoge\" within 10s");
        Assert.Equal(1000, level.Rt.Store.GetInt("Score"));

        // Into the river where its bank is left open, by the start.
        var wet = new Level(8);
        wet.Play("wait 90", "click \"ObjectiveOk\"", "wait 10");
        wet.Place("Pickup", new Vector3(-5, 0, -35), -90);
        wet.Play("press \"Race\"", "wait 3s");
        Assert.False(wet.Obj("Main Camera").GetComponent<FollowCamera>()!.Enabled);
        wet.Play("wait until active \"GameOverDialoge\" within 4s");
        // Lost as crashed, under the water's own picture.
        Assert.Equal(wet.Rt.Resources.Load<Sprite>(Furrow.Game.Assets.AssetPaths.InTheWater).Name, wet.Dialog);
        Assert.Equal(0, wet.Rt.Store.GetInt("Score"));
    }

    [Fact]
    public void Level_10_flies_the_jumps_boxes_a_crate_in_every_bay_and_only_then_may_go_home_to_the_finish()
    {
        var level = new Level(10);
        var bus = level.Obj("Bus").Transform;
        try
        {
            level.Play("wait 90", "click \"ObjectiveOk\"", "wait 10");
            // Every crate stands outside its bay's zone until it is pushed in.
            Assert.All(level.Rt.Scenes.FindAllWithTag("Box"), c => Assert.True(c.ActiveSelf, $"{c.Name} was boxed before anyone pushed it"));
            level.Play("drive path \"Ramp1Approach\" \"Ramp1Landing\" \"Ramp2Approach\" \"Ramp2Landing\" \"Bay 1 line\" \"Bay 1 door\" \"Bay 1\" within 60s",
                "wait until inactive \"Crate 1\" within 3s");
        }
        finally
        {
            output.WriteLine($"bus at {bus.Position}, up {bus.Up.Y:F2}, crate 1 at {level.Obj("Crate 1").Transform.Position}");
        }
        var air = level.Obj("AirText").GetComponent<TextLabel>()!.Text;
        output.WriteLine($"air time {air}");
        Assert.True(int.Parse(air) > 60, $"air time {air}");

        // With a crate still out the gate is shut: driven at from the yard, the pick-up stops at its bar.
        Assert.True(level.Obj("GateBar").ActiveSelf);
        level.Place("Bus", level.Obj("Lane home").Transform.Position, 180);
        level.Play("press \"Race\"", "wait 5s", "release \"Race\"", "wait 2s");
        Assert.InRange(bus.Position.Z, level.Obj(StuntYard.GateName).Transform.Position.Z + 1f, 400f);
        Assert.False(level.Obj("GameOverDialoge").ActiveSelf);

        // The last crates in, the gate opens, and the lane home leads to the finish.
        level.Obj("Crate 2").SetActive(false);
        level.Obj("Crate 3").SetActive(false);
        level.Play("wait until active \"GateOpenPopup\" within 1s", "wait 1s");
        Assert.False(level.Obj("GateBar").ActiveSelf);
        // The arrow leads out of the yard in line with the lane home first.
        Assert.Same(level.Obj("Lane home").Transform, level.Obj("aerrow").GetComponent<ArrowLook>()!.target);
        level.Play("drive path \"Lane home\" \"Ramp3Approach\" \"Ramp3Landing\" \"Ramp4Approach\" \"Ramp4Landing\" \"FinishLine\" within 60s",
            "wait until active \"GameOverDialoge\" within 5s");
        Assert.Equal(1000, level.Rt.Store.GetInt("Score"));
        Assert.Equal(0, level.Rt.ErrorCount);
    }
}
