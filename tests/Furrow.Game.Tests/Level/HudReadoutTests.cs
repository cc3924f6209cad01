/*
 * Checks the figures the HUD shows, through three routes. Pure helpers such as HudFigures and
 * Minimap are called directly with tables of inputs and expected results. MissionProgress is run
 * for real: the nested Fixture builds a vehicle, a goal, an arrow and two labels in a Runtime, a
 * test changes those scene objects, and the next frame must bring the label up to date. A test
 * therefore alters the scene first, then calls Frame and compares the text it returns.
 */
using System.Numerics;
using Furrow.Engine.Core;
using Furrow.Engine.Storage;
using Furrow.Engine.UI;
using Furrow.Game.Controls;
using Furrow.Game.Level;
using Furrow.Game.Missions;

namespace Furrow.Game.Tests.Level;

/// <summary>The HUD's readouts: their figures, the mission progress read from the mission's own objects, and
/// the small map's placing of the markers.</summary>
public class HudReadoutTests
{
    /// <summary>
    /// The value is held at 0 below; above 999 the plain and metre forms stay at 999 and gain a
    /// plus sign, while the percentage stops at 100. So 250 reads "250" and "250 m" but "100%".
    /// </summary>
    [Theory]
    [InlineData(0, "0", "0%", "0 m")]
    [InlineData(-3, "0", "0%", "0 m")]
    [InlineData(37, "37", "37%", "37 m")]
    [InlineData(100, "100", "100%", "100 m")]
    [InlineData(250, "250", "100%", "250 m")]
    [InlineData(999, "999", "100%", "999 m")]
    [InlineData(5000, "999+", "100%", "999+ m")]
    public void Figures_read_as_whole_numbers_held_to_their_range(int value, string plain, string percent, string metres)
    {
        Assert.Equal(plain, HudFigures.Plain(value));
        Assert.Equal(percent, HudFigures.Percent(value));
        Assert.Equal(metres, HudFigures.Metres(value));
    }

    /// <summary>
    /// 143 of 144 is 99.3 percent and must read 99, since rounding to the nearest could show 100
    /// too early elsewhere. A total of zero gives 0 instead of a division by zero.
    /// </summary>
    [Theory]
    [InlineData(0, 144, 0)]
    [InlineData(1, 144, 0)]
    [InlineData(72, 144, 50)]
    [InlineData(143, 144, 99)]
    [InlineData(144, 144, 100)]
    [InlineData(3, 0, 0)]
    public void A_share_is_rounded_down_so_a_field_reads_100_only_when_every_tile_is_done(int done, int total, int percent) =>
        Assert.Equal(percent, HudFigures.PercentOf(done, total));

    /// <summary>
    /// Three things need four captions, so the number done can serve directly as the index into the
    /// list.
    /// </summary>
    [Fact]
    public void A_counter_has_a_caption_for_every_step_from_none_to_all() =>
        Assert.Equal(["0/3", "1/3", "2/3", "3/3"], HudFigures.Fractions(3));

    private sealed class Fixture
    {
        public Runtime Rt { get; } = new(new RuntimeOptions { Store = new MemoryStore(), ThrowOnError = true });
        public MissionProgress Progress { get; }
        public TextLabel Figure { get; }
        public TextLabel Caption { get; }
        public SceneObject Vehicle { get; }
        public SceneObject Goal { get; }

        public Fixture()
        {
            Vehicle = Rt.CreateObject("Tractor");
            Goal = Rt.CreateObject("Goal");
            // The arrow hangs under the vehicle, which is how a test can reach it again through
            // GetComponentInChildren.
            var arrow = Rt.CreateObject("aerrow", Vehicle.Transform).AddComponent<ArrowLook>();
            arrow.target = Goal.Transform;
            var panel = Rt.CreateObject("ProgressPanel");
            Figure = Rt.CreateObject("ProgressText", panel.Transform).AddComponent<TextLabel>();
            Caption = Rt.CreateObject("ProgressCaption", panel.Transform).AddComponent<TextLabel>();
            Progress = panel.AddComponent<MissionProgress>();
            Progress.figure = Figure;
            Progress.caption = Caption;
            Progress.vehicle = Vehicle.Transform;
            Progress.arrow = arrow;
        }

        /// <summary>
        /// The things start active and share one tag, so a test marks one as done by clearing its
        /// tag or switching it off.
        /// </summary>
        public SceneObject[] Things(int n, string tag = "Untagged")
        {
            var all = new SceneObject[n];
            for (int i = 0; i < n; i++)
            {
                all[i] = Rt.CreateObject("Thing " + i);
                all[i].Tag = tag;
            }
            return all;
        }

        /// <summary>
        /// The label is read after the frame has run, so the text reflects changes made just before
        /// the call.
        /// </summary>
        public string Frame()
        {
            Rt.Frame(1.0 / 60);
            return Figure.Text;
        }
    }

    [Fact]
    public void The_field_share_counts_tiles_the_plough_turned_and_plants_the_harvester_took()
    {
        var fx = new Fixture();
        var tiles = fx.Things(4, Plow.WheatTag);
        fx.Progress.ShowFieldShare(tiles);
        Assert.Equal("0%", fx.Frame());
        Assert.Equal(MissionProgress.ShareCaption, fx.Caption.Text);

        tiles[0].Tag = "Untagged";                // ploughed: the tile stays, its crop tag goes
        Assert.Equal("25%", fx.Frame());
        tiles[1].SetActive(false);                // cut: the plant is gone
        Assert.Equal("50%", fx.Frame());
        // The two ways of being done add up: two tiles untagged and two switched off make four of
        // four.
        tiles[2].Tag = "Untagged";
        tiles[3].SetActive(false);
        Assert.Equal("100%", fx.Frame());
    }

    [Fact]
    public void A_count_shows_how_many_of_its_things_are_gone_of_all_of_them()
    {
        var fx = new Fixture();
        var coins = fx.Things(3);
        fx.Progress.ShowCount("COINS", coins);
        Assert.Equal("0/3", fx.Frame());
        Assert.Equal("COINS", fx.Caption.Text);
        coins[1].SetActive(false);
        Assert.Equal("1/3", fx.Frame());
        coins[0].SetActive(false);
        coins[2].SetActive(false);
        Assert.Equal("3/3", fx.Frame());
    }

    [Fact]
    public void Left_alone_it_gives_the_ground_distance_to_where_the_arrow_points_and_follows_the_arrow_on()
    {
        // Neither ShowFieldShare nor ShowCount is called here, so the distance is what the readout
        // falls back to.
        var fx = new Fixture();
        // From the vehicle at the origin, 30 and 40 on the ground give exactly 50; counting the
        // height of 12 would give about 51.4 and read 51.
        fx.Goal.Transform.Position = new Vector3(30, 12, 40);     // height does not count
        Assert.Equal("50 m", fx.Frame());
        Assert.Equal(MissionProgress.DistanceCaption, fx.Caption.Text);

        var next = fx.Rt.CreateObject("Silo");
        next.Transform.Position = new Vector3(0, 0, -8.4f);
        fx.Vehicle.GetComponentInChildren<ArrowLook>()!.target = next.Transform;
        Assert.Equal("8 m", fx.Frame());
    }

    [Fact]
    public void On_foot_it_gives_the_walk_to_the_vehicle_until_the_driver_is_in()
    {
        // The farmer stands 6 from the vehicle and 94 from the goal, and the vehicle 100 from the
        // goal, so the figure tells which pair was measured.
        var fx = new Fixture();
        var walker = fx.Rt.CreateObject("Farmer");
        walker.Transform.Position = new Vector3(0, 0, 6);
        fx.Goal.Transform.Position = new Vector3(0, 0, 100);
        fx.Progress.walker = walker.Transform;
        // Ride.inside is static and outlives the test, so it is put back even when an assertion
        // fails.
        try
        {
            Ride.inside = false;
            Assert.Equal("6 m", fx.Frame());
            Assert.Equal(MissionProgress.WalkCaption, fx.Caption.Text);
            Ride.inside = true;
            Assert.Equal("100 m", fx.Frame());
            Assert.Equal(MissionProgress.DistanceCaption, fx.Caption.Text);
        }
        finally { Ride.inside = false; }
    }

    /// <summary>
    /// Sixteen sprites are 22.5 degrees apart, so one covers 11.25 degrees to either side. The
    /// heading (-0.1, 1) is 5.7 degrees west of north and stays at 0; (-0.3, 1) is 16.7 degrees
    /// west and wraps round to 15.
    /// </summary>
    [Theory]
    [InlineData(0, 1, 0)]        // north
    [InlineData(1, 0, 4)]        // east: a quarter turn clockwise
    [InlineData(0, -1, 8)]       // south
    [InlineData(-1, 0, 12)]      // west
    [InlineData(-0.1, 1, 0)]     // a little west of north still reads north
    [InlineData(-0.3, 1, 15)]
    public void The_map_marker_takes_the_sprite_nearest_the_heading(float x, float z, int index) =>
        Assert.Equal(index, Minimap.HeadingIndex(new Vector3(x, 0, z), 16));

    /// <summary>
    /// The area holds the lowest x and z, then the highest. Across, u is (x + 100) / 200 * 120;
    /// down, v is (200 - z) / 300 * 120, turned over because z grows northwards. So (0, 50) lands
    /// on (60, 60), and x = 400 would give 300 but is held at 120.
    /// </summary>
    [Theory]
    [InlineData(-100, 200, 0, 0)]      // the north-west corner is the picture's upper left
    [InlineData(100, -100, 120, 120)]  // south-east, lower right
    [InlineData(0, 50, 60, 60)]
    [InlineData(400, 50, 120, 60)]     // off the map: held at its edge
    public void The_map_places_a_point_north_up_and_keeps_it_on_the_picture(float x, float z, float u, float v)
    {
        var map = new Minimap { area = new Vector4(-100, -100, 100, 200), size = new Vector2(120, 120) };
        var at = map.ToMap(new Vector3(x, 0, z));
        Assert.Equal(u, at.X, 3);
        Assert.Equal(v, at.Y, 3);
    }
}
