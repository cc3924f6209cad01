/*
 * Holds the level catalogue against the places that repeat or use its data: the controller's time
 * table, the registered scenes, the level-selection cards and the built levels. Most scenarios
 * take a runtime with the whole game installed from NewRuntime, load a scene and run one frame so
 * that its components have started before the asserts read them. The mission scenario instead
 * registers a single altered level, so that it can ask for HUD parts and guidance of its own and
 * look at the context the builder handed it.
 */
using Furrow.Engine.Core;
using Furrow.Engine.Storage;
using Furrow.Engine.UI;
using Furrow.Game.Assets;
using Furrow.Game.Controls;
using Furrow.Game.Level;
using Furrow.Game.Missions;
using Furrow.Game.Scenes;
using Furrow.Game.Scenes.Builders;

namespace Furrow.Scenarios.Tests;

/// <summary>The level catalogue against the level controller's time limits, the level-selection cards and the
/// scenes it builds.</summary>
public class LevelCatalogueTests
{
    /// <summary>Seconds per level scene, build indices 3 to 16, as the game's design fixes them.</summary>
    private static readonly int[] Limits = [180, 180, 180, 150, 150, 150, 150, 150, 200, 200, 30000, 30000, 300000, 30000];

    private static Runtime NewRuntime()
    {
        var rt = new Runtime(new RuntimeOptions { Store = new MemoryStore(), ThrowOnError = true, Platform = PlatformIds.Desktop });
        GameSetup.Install(rt);
        return rt;
    }

    /// <summary>
    /// Limits is the yardstick for three separate sources, and a limit changed in one of them alone
    /// fails here. For k = 3 the limit is 150, and the label "LevelTime 4" must show what Clock
    /// makes of 150.
    /// </summary>
    [Fact]
    public void The_catalogue_the_controllers_table_and_the_level_cards_give_every_level_the_same_time_limit()
    {
        var rt = NewRuntime();
        // A controller's start makes the table afresh, so this is the table a level really uses.
        rt.Scenes.LoadImmediately(BuildIndex.CareerLevel(0));
        rt.Frame(1.0 / 60);
        // The table is static, so it belongs to no one runtime. The level has to be loaded before
        // it is read.
        Assert.Equal(Limits, GameController.TimerPerlevel);
        Assert.Equal(Limits, LevelCatalogue.All.Select(l => l.TimeLimit));

        rt.Scenes.LoadImmediately(BuildIndex.LevelSelection);
        rt.Frame(1.0 / 60);
        for (int k = 0; k < BuildIndex.CareerLevelCount; k++)
        {
            // The catalogue and Limits count levels from zero, while card numbers and label names
            // count from one.
            var level = LevelCatalogue.Career(k);
            string n = (k + 1).ToString(System.Globalization.CultureInfo.InvariantCulture);
            Assert.Equal(k + 1, level.Card!.Number);
            Assert.Equal("LEVEL " + n, Label(rt, "LevelTitle " + n));
            Assert.Equal(level.Card.Mission, Label(rt, "LevelMission " + n));
            Assert.Equal("Time limit " + LevelSelectionSceneBuilder.Clock(Limits[k]), Label(rt, "LevelTime " + n));
        }
    }

    /// <summary>
    /// The catalogue must run through build indices 3 to 16 in order, without gaps. Indices up to
    /// 12 carry a card, and the indices just outside, 2 and 17, must throw rather than return some
    /// neighbouring level.
    /// </summary>
    [Fact]
    public void Every_record_is_the_scene_registered_at_its_build_index_and_career_levels_alone_have_cards()
    {
        var rt = NewRuntime();
        Assert.Equal(Enumerable.Range(3, 14), LevelCatalogue.All.Select(l => l.BuildIndex));
        foreach (var level in LevelCatalogue.All)
        {
            // Single also fails when two scenes are registered at one index, so this checks
            // uniqueness as well as the name.
            Assert.Equal(level.SceneName, rt.Scenes.Registered.Single(s => s.BuildIndex == level.BuildIndex).Name);
            Assert.Equal(level.BuildIndex <= 12, level.Card != null);
            Assert.NotEmpty(level.Vehicles);
        }
        Assert.Throws<ArgumentOutOfRangeException>(() => LevelCatalogue.For(2));
        Assert.Throws<ArgumentOutOfRangeException>(() => LevelCatalogue.For(17));
    }

    [Fact]
    public void A_mission_gets_the_hud_it_asked_for_points_the_guidance_and_on_foot_the_driver_follows_it_once_aboard()
    {
        // Filled by the mission callback below while the level is built and started, which gives
        // the asserts the very context the mission worked with.
        MissionContext? seen = null;
        // The with expression makes a changed copy, so the catalogue's own first level stays as it
        // is for other tests.
        var record = LevelCatalogue.Career(0) with
        {
            OnFoot = true,
            Hud = new HudNeeds
            {
                Buttons = [new MissionButton("TipButton", AssetPaths.Plough, "TIP"), new MissionButton("PipeButton", AssetPaths.Horn)],
                Counter = new HudCounter("CoinText", "COINS", "0 / 5"),
                Gauge = new HudGauge("HeapGauge", "HEAP"),
            },
            Mission = m =>
            {
                seen = m;
                m.Guide(m.Piece("Field").Transform);
                m.Needs.Object("Field").Tag(WheatField.Tag);
            },
        };
        var rt = new Runtime(new RuntimeOptions { Store = new MemoryStore(), ThrowOnError = true, Platform = PlatformIds.Desktop });
        // Resources are registered by hand in place of GameSetup.Install, which would bring in the
        // catalogue's own scene at this build index.
        GameResources.RegisterAll(rt.Resources);
        rt.Scenes.Register(record.BuildIndex, "test level", r => LevelBuilder.Build(r, record));
        rt.Scenes.LoadImmediately(record.BuildIndex);
        rt.Frame(1.0 / 60);

        var m = seen!;
        // Buttons keep the order they were asked for in, so index 1 is the PipeButton that the
        // lookup by name must return.
        Assert.Equal(["TipButton", "PipeButton"], m.Hud.MissionButtons.Select(b => b.Name));
        Assert.Same(m.Hud.MissionButtons[1], m.MissionButton("PipeButton"));
        Assert.All(m.Hud.MissionButtons, b => Assert.NotNull(b.GetComponent<Button>()));
        Assert.Equal("0 / 5", m.Hud.Counter!.Text);
        Assert.Equal("CoinText", m.Hud.Counter.SceneObject.Name);
        Assert.Equal(0f, m.Hud.Gauge!.FillAmount);
        // Asking for a button or map piece the level does not have throws, so a misspelt name in a
        // mission fails at once instead of handing on a null.
        Assert.Throws<InvalidOperationException>(() => m.MissionButton("PlowButton"));
        Assert.Throws<InvalidOperationException>(() => m.Piece("Orchard"));

        // The driving controls were built hidden inside the on-foot group, which the controller pauses.
        var controls = rt.Scenes.FindIncludingInactive("controls")!;
        Assert.Equal("playControls", controls.Transform.Parent!.SceneObject.Name);
        Assert.Same(controls.Transform.Parent.SceneObject, m.Controller.GameControls);
        Assert.False(controls.ActiveSelf);

        var field = rt.Scenes.Find("Field")!;
        Assert.Same(field.Transform, m.GuidanceTarget);
        // One call to Guide has to reach both the context's target and the driver's Ride, which
        // takes over the guidance once the player is aboard.
        Assert.Same(field, m.Driver!.Ride.nextTarget);
        // The Home marker is the fallback target, and a mission that sets its own guidance gets
        // none.
        Assert.Null(rt.Scenes.Find("Home"));
        Assert.Equal(["Field"], m.Needs.Objects);
        Assert.Equal(0, rt.ErrorCount);
    }

    /// <summary>
    /// The counterpart of the guided mission: with no target given, a Home object is made at the
    /// map's yard, and both the Ride and the tractor's arrow must hold that same object.
    /// </summary>
    [Fact]
    public void Without_a_mission_the_guidance_points_home_to_the_farmyard()
    {
        var rt = NewRuntime();
        rt.Scenes.LoadImmediately(BuildIndex.FreeDrive);
        rt.Frame(1.0 / 60);
        var home = rt.Scenes.Find("Home")!;
        Assert.Equal(LevelCatalogue.For(BuildIndex.FreeDrive).Map.Yard, home.Transform.Position);
        Assert.Same(home, rt.Scenes.Find("RideManager")!.GetComponent<Ride>()!.nextTarget);
        Assert.Same(home.Transform, rt.Scenes.FindIncludingInactive("Tractor")!.Transform.Find("aerrow")!.SceneObject.GetComponent<ArrowLook>()!.target);
    }

    /// <summary>
    /// Finds labels on hidden objects too. A missing object throws with its name, which tells more
    /// than a null reference would.
    /// </summary>
    private static string Label(Runtime rt, string name) =>
        (rt.Scenes.FindIncludingInactive(name) ?? throw new InvalidOperationException($"no '{name}'")).GetComponent<TextLabel>()!.Text;
}
