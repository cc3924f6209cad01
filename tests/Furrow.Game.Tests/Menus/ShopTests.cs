/*
 * Drives the vehicle shop, the level's vehicle chooser and the full garage scene through a runtime
 * stepped frame by frame, and reads results back from the store and the scene objects. ShopFixture
 * seeds a store, builds a small shop around GunSelection and offers chainable presses that each
 * end with a frame. VehicleChooserTests covers the other end of the same keys: the shop writes
 * "myCar" and "CarN", and ActiveCarSeleced picks the vehicle to play from them. ShowroomTests uses
 * MenuWorld to check badges, tints, banners and layout on the real scene. Waits are counted in
 * frames, so the frame run by each press belongs to the sum.
 */
using System.Numerics;
using Furrow.Engine.Audio;
using Furrow.Engine.Core;
using Furrow.Engine.Storage;
using Furrow.Engine.UI;
using Furrow.Game.Menus;
using Furrow.Game.Scenes;

namespace Furrow.Game.Tests.Menus;

/// <summary>
/// The shop controller in a small scene 1 of its own: four vehicles on turntables, their panels, the labels,
/// the lock marker and the buy button; scenes 0 and 2 are empty stand-ins so back and select have somewhere
/// to go. Frames are 1/60 s.
/// </summary>
internal sealed class ShopFixture
{
    public const string Click = "click";
    public static readonly string[] Names = ["Tractor", "Ranger", "Hauler", "Titan"];

    public Runtime Rt { get; }
    public MemoryStore Store { get; }

    /// <summary>
    /// The order matters. The seed goes into the store before the scene loads, so the shop opens on
    /// the stored values. The time scale is set after loading and before the first frame, so a test
    /// can start the shop frozen and see whether it restores normal time.
    /// </summary>
    public ShopFixture(Action<MemoryStore>? seed = null, float timeScale = 1f)
    {
        Store = new MemoryStore();
        seed?.Invoke(Store);
        Rt = new Runtime(new RuntimeOptions { Store = Store });
        Rt.Scenes.Register(0, "Menu", rt => rt.CreateObject("Menu"));
        Rt.Scenes.Register(2, "Selection", rt => rt.CreateObject("Selection"));
        Rt.Scenes.Register(1, "Shop", Build);
        Rt.Scenes.LoadImmediately(1);
        Rt.Time.TimeScale = timeScale;
        Frame();
    }

    /// <summary>
    /// Wires the shop by hand inside the scene builder, so that its fields are set before the first
    /// frame runs. The lock marker starts hidden and the buy button disabled; a test that finds
    /// either one on therefore knows the shop switched it.
    /// </summary>
    private static void Build(Runtime rt)
    {
        var o = rt.CreateObject("Shop");
        o.AddComponent<AudioSource>();
        var shop = o.AddComponent<GunSelection>();
        shop.buttonClick = new AudioClip(Click, new float[8]);
        var canvas = rt.CreateObject("Canvas");
        canvas.AddComponent<Canvas>();
        shop.CashyouHave = Label(rt, canvas, "Cash");
        shop.CarPrice = Label(rt, canvas, "Price");
        shop.Locked = rt.CreateObject("Locked", canvas.Transform);
        shop.Locked.SetActive(false);
        var buy = rt.CreateObject("Buy", canvas.Transform);
        buy.AddComponent<UiRect>();
        buy.AddComponent<Button>().Interactable = false;
        shop.buyButton = buy;
        // Array order is the vehicle index used in "myCar", "CarN" and the prices, so Guns and
        // Specs must both follow Names. Index 0 starts active in each, matching the vehicle the
        // shop opens on.
        shop.Guns = Names.Select((n, i) =>
        {
            var v = rt.CreateObject(n);
            v.AddComponent<CarPosition>();
            v.SetActive(i == 0);
            return v;
        }).ToArray();
        shop.Specs = Names.Select((n, i) =>
        {
            var s = rt.CreateObject("Spec " + n, canvas.Transform);
            s.SetActive(i == 0);
            return s;
        }).ToArray();
    }

    private static TextLabel Label(Runtime rt, SceneObject canvas, string name)
    {
        var o = rt.CreateObject(name, canvas.Transform);
        o.AddComponent<UiRect>();
        return o.AddComponent<TextLabel>();
    }

    public GunSelection Shop => Obj("Shop").GetComponent<GunSelection>()!;
    /// <summary>
    /// Vehicles, spec panels and the lock marker are inactive for much of a test, so the lookup has
    /// to include inactive objects. The object is looked up anew on each call, and the
    /// null-forgiving mark means a name absent from the current scene fails in the caller.
    /// </summary>
    public SceneObject Obj(string name) => Rt.Scenes.FindIncludingInactive(name)!;
    public CarPosition Turntable(int i) => Obj(Names[i]).GetComponent<CarPosition>()!;
    public bool BuyEnabled => Obj("Buy").GetComponent<Button>()!.Interactable;
    public bool LockShown => Obj("Locked").ActiveSelf;
    public string Cash => Obj("Cash").GetComponent<TextLabel>()!.Text;
    public string Price => Obj("Price").GetComponent<TextLabel>()!.Text;
    public int Clicks => Rt.Audio.PlayedCount(Click);
    public int Scene => Rt.Scenes.CurrentIndex;
    public int Score => Store.GetInt("Score");

    public ShopFixture Frame(int n = 1)
    {
        for (int i = 0; i < n; i++) Rt.Frame(1.0 / 60);
        return this;
    }

    /// <summary>A press of one of the shop's operations, then a frame for the lock display to follow.</summary>
    public ShopFixture Press(Action<GunSelection> button)
    {
        button(Shop);
        return Frame();
    }

    public ShopFixture Right() => Press(s => s.RightButtonClicked());
    public ShopFixture Left() => Press(s => s.LeftButtonClick());
    public ShopFixture Buy() => Press(s => s.BuyButton());
}

public class ShopTests
{
    /// <summary>Stands for the first index past the shop's last vehicle, whatever the catalogue holds.</summary>
    internal const int PastTheShop = -1000;

    [Fact]
    public void A_fresh_install_owns_vehicle_zero_and_shows_it_unlocked_with_price_zero()
    {
        // Starting at time scale 0 makes the later check for 1 meaningful: the shop itself must
        // have set time running again.
        var f = new ShopFixture(timeScale: 0f);

        Assert.Equal(1, f.Store.GetInt("Car0"));
        // The fallback of -1 tells a stored 0 from a missing key, so these two lines prove that
        // the shop wrote the zeros.
        Assert.Equal(0, f.Store.GetInt("Gun Pass", -1));
        Assert.Equal(0, f.Store.GetInt("myCar", -1));
        Assert.Equal("Tractor", f.Store.GetString("GunName"));
        Assert.Equal(1f, f.Rt.Time.TimeScale);
        Assert.Equal("0", f.Price);
        Assert.Equal("0", f.Cash);
        Assert.False(f.LockShown);
        Assert.False(f.BuyEnabled);
        Assert.True(f.Obj("Tractor").ActiveSelf);
        Assert.False(f.Obj("Ranger").ActiveSelf);
    }

    [Fact]
    public void Opening_the_shop_puts_myCar_back_on_vehicle_zero_whatever_was_chosen_before()
    {
        // Vehicle 2 is seeded as owned, so the return to 0 is not a fallback for a locked choice:
        // opening the shop resets the choice even when it was valid.
        var f = new ShopFixture(s => { s.SetInt("myCar", 2); s.SetString("GunName", "Hauler"); s.SetInt("Car2", 1); s.SetInt("Score", 4200); });

        Assert.Equal(0, f.Store.GetInt("myCar"));
        Assert.Equal("Tractor", f.Store.GetString("GunName"));
        Assert.Equal("4200", f.Cash);
        Assert.Equal(4200, f.Shop.ScoreAtStart);
    }

    /// <summary>
    /// Null leaves the key out altogether. The values 2 and -1 show that ownership is a test for
    /// exactly 1, not for any non-zero or positive number.
    /// </summary>
    [Theory]
    [InlineData(null, true)]
    [InlineData(0, true)]
    [InlineData(2, true)]
    [InlineData(-1, true)]
    [InlineData(1, false)]
    public void A_vehicle_is_shown_locked_unless_its_key_holds_exactly_one(int? car1, bool locked)
    {
        var f = new ShopFixture(s => { if (car1.HasValue) s.SetInt("Car1", car1.Value); }).Right();

        Assert.Equal(1, f.Shop.ShownIndex);
        Assert.Equal("3000", f.Price);
        Assert.Equal(locked, f.LockShown);
        Assert.Equal(locked, f.BuyEnabled);
        Assert.Equal(locked, f.Shop.ShownIsLocked);
    }

    [Fact]
    public void Browsing_steps_one_vehicle_at_a_time_writing_myCar_and_GunName_and_stops_at_both_ends()
    {
        var f = new ShopFixture();

        // At the first vehicle a left press still plays the click but moves nothing, so clicks
        // count presses and not steps.
        f.Left();
        Assert.Equal(1, f.Clicks);
        Assert.Equal(0, f.Shop.ShownIndex);
        Assert.True(f.Obj("Tractor").ActiveSelf);

        for (int i = 1; i <= 3; i++)
        {
            f.Right();
            Assert.Equal(i, f.Store.GetInt("myCar"));
            Assert.Equal(ShopFixture.Names[i], f.Store.GetString("GunName"));
            Assert.Equal(i, f.Shop.BuyIndex);
            for (int k = 0; k < 4; k++)
            {
                Assert.Equal(k == i, f.Obj(ShopFixture.Names[k]).ActiveSelf);
                Assert.Equal(k == i, f.Obj("Spec " + ShopFixture.Names[k]).ActiveSelf);
            }
        }
        Assert.Equal("7000", f.Price);

        f.Right();
        // One left press, three right presses that moved and one that did not make 5 clicks.
        Assert.Equal(5, f.Clicks);
        Assert.Equal(3, f.Shop.ShownIndex);
        Assert.True(f.Obj("Titan").ActiveSelf);

        f.Left();
        Assert.Equal(2, f.Store.GetInt("myCar"));
        Assert.Equal("Hauler", f.Store.GetString("GunName"));
        Assert.Equal("5000", f.Price);
        Assert.True(f.Obj("Spec Hauler").ActiveSelf);
        Assert.False(f.Obj("Titan").ActiveSelf);
    }

    /// <summary>
    /// Vehicle 1 costs 3000. A score equal to the price is enough and leaves 0, one point less
    /// changes nothing, and 10000 leaves 7000.
    /// </summary>
    [Theory]
    [InlineData(3000, true, 0)]
    [InlineData(2999, false, 2999)]
    [InlineData(10000, true, 7000)]
    public void Buying_needs_the_price_in_score_and_refuses_silently_otherwise(int score, bool bought, int left)
    {
        var f = new ShopFixture(s => s.SetInt("Score", score)).Right().Buy();

        Assert.Equal(left, f.Score);
        Assert.Equal(bought ? 1 : 0, f.Store.GetInt("Car1"));
        Assert.Equal(!bought, f.LockShown);
        Assert.Equal(!bought, f.BuyEnabled);
        Assert.Equal(!bought, f.Shop.ShownIsLocked);
        Assert.Equal(1, f.Store.GetInt("myCar"));
        // The label follows the purchase: what is left to spend, never what the player came in with.
        Assert.Equal(left.ToString(System.Globalization.CultureInfo.InvariantCulture), f.Cash);
    }

    [Fact]
    public void Each_purchase_is_tested_against_the_score_stored_at_that_moment()
    {
        // The first purchase takes 7000 down to 4000, which is short of the 5000 for vehicle 2, so
        // the second is refused. Had the test used the score from opening time, 7000 would have
        // passed.
        var f = new ShopFixture(s => s.SetInt("Score", 7000)).Right().Buy().Right().Buy();

        Assert.Equal(4000, f.Score);
        Assert.Equal(1, f.Store.GetInt("Car1"));
        Assert.Equal(0, f.Store.GetInt("Car2"));
        Assert.True(f.LockShown);
        Assert.Equal("4000", f.Cash);

        // Score earned elsewhere after the shop opened counts too.
        f.Store.SetInt("Score", 5000);
        f.Buy();
        Assert.Equal(0, f.Score);
        Assert.Equal(1, f.Store.GetInt("Car2"));
        Assert.Equal("Hauler", f.Store.GetString("GunName"));
        Assert.Equal("0", f.Cash);
    }

    [Theory]
    [InlineData(1)]   // already owned: never paid for twice
    [InlineData(0)]   // the free one
    [InlineData(PastTheShop)]   // beyond the price table: 4 with the shop's four
    [InlineData(-3)]
    public void CheckLocked_called_directly_refuses_what_cannot_be_bought(int vehicle)
    {
        // A score of 9000 covers the dearest vehicle at 7000, so a refusal here cannot come from
        // lack of score. Car1 is seeded as owned to cover the case of paying twice.
        var f = new ShopFixture(s => { s.SetInt("Score", 9000); s.SetInt("Car1", 1); });

        // Attribute arguments must be constants, so PastTheShop marks the case and is swapped here
        // for the catalogue's count, the first index without a vehicle.
        f.Press(s => s.CheckLocked(vehicle == PastTheShop ? VehicleCatalogue.Shop.Count : vehicle));

        Assert.Equal(9000, f.Score);
        Assert.Equal(1, f.Store.GetInt("Car1"));
        Assert.Equal("9000", f.Cash);
    }

    [Fact]
    public void CheckLocked_called_directly_for_another_vehicle_unlocks_the_one_paid_for()
    {
        // Vehicle 1 on show, vehicle 3 bought by a message: the price of 3 is taken and 3 is the one unlocked.
        var f = new ShopFixture(s => s.SetInt("Score", 8000)).Right();

        // The argument, not the vehicle on show, decides both price and key: 8000 less 7000 leaves
        // 1000 and Car3 is set. The lock stays up because it follows vehicle 1, which is still not
        // owned.
        f.Press(s => s.CheckLocked(3));

        Assert.Equal(1000, f.Score);
        Assert.Equal(1, f.Store.GetInt("Car3"));
        Assert.Equal(0, f.Store.GetInt("Car1"));
        Assert.True(f.LockShown);
        Assert.Equal("1000", f.Cash);
    }

    [Fact]
    public void Select_leaves_for_level_selection_after_two_and_a_half_seconds_only_while_the_vehicle_on_show_is_owned()
    {
        var f = new ShopFixture().Right();          // vehicle 1, locked
        // 200 frames are over 3.3 s, longer than the 2.5 s wait, so staying in scene 1 means that
        // no departure was started and not that it is still pending.
        f.Press(s => s.SelectButton()).Frame(200);
        Assert.Equal(1, f.Scene);

        // At 60 frames a second the wait is 150 frames. The press runs one, so 140 more make 141
        // (2.35 s, still in the shop) and 12 more make 153 (2.55 s, gone).
        f.Left().Press(s => s.SelectButton());
        f.Frame(140);
        Assert.Equal(1, f.Scene);
        f.Frame(12);
        Assert.Equal(2, f.Scene);
    }

    [Fact]
    public void Back_returns_to_the_scene_below_after_its_wait_and_leaves_myCar_on_the_vehicle_last_shown()
    {
        var f = new ShopFixture().Right().Right();
        int clicks = f.Clicks;

        f.Press(s => s.BackButton());
        Assert.Equal(clicks + 1, f.Clicks);
        f.Frame(140);
        Assert.Equal(1, f.Scene);
        f.Frame(12);
        Assert.Equal(0, f.Scene);
        // Vehicle 2 was browsed to but not bought, yet the key keeps it. Readers of "myCar" must
        // therefore check ownership themselves, as the chooser tests below expect.
        Assert.Equal(2, f.Store.GetInt("myCar"));
        Assert.Equal("Hauler", f.Store.GetString("GunName"));
    }

    [Fact]
    public void The_turntable_sweeps_from_95_to_230_degrees_in_steps_per_frame_and_a_switch_restarts_it()
    {
        var f = new ShopFixture();
        var t = f.Turntable(0);
        // The fixture's first frame has run one step already.
        Assert.Equal(96.5f, t.Angle, 3);
        // Each frame adds 1.5 degrees: 96.5 plus 88 steps is 228.5, one more reaches 230, and the
        // 30 frames after that leave it there. The whole sweep of 135 degrees takes 90 steps.
        f.Frame(88);
        Assert.Equal(228.5f, t.Angle, 3);
        f.Frame();
        Assert.Equal(230f, t.Angle, 3);
        f.Frame(30);
        Assert.Equal(230f, t.Angle, 3);
        AssertYaw(230, f.Obj("Tractor").Transform.LocalRotation);

        // Leaving a vehicle disables its turntable and puts Angle back to 95, while the object
        // itself is left at a yaw of 250; the two values are separate and both are checked. The
        // newly shown turntable has already run one step, hence 96.5.
        f.Right();
        Assert.False(t.Enabled);
        Assert.Equal(95f, t.Angle);
        AssertYaw(250, f.Obj("Tractor").Transform.Rotation);
        Assert.Equal(96.5f, f.Turntable(1).Angle, 3);

        f.Left();
        Assert.True(t.Enabled);
        Assert.Equal(96.5f, t.Angle, 3);
        Assert.Equal(95f, f.Turntable(1).Angle);
    }

    /// <summary>
    /// A quaternion and its negative describe the same rotation, so the absolute dot product is
    /// compared. The threshold allows roughly half a degree, well under one 1.5 degree step.
    /// </summary>
    private static void AssertYaw(float degrees, Quaternion q)
    {
        var expected = Transform.Euler(0, degrees, 0);
        Assert.True(MathF.Abs(Quaternion.Dot(expected, q)) > 0.99999f, $"expected a yaw of {degrees}°, got {q}");
    }
}

public class VehicleChooserTests
{
    /// <summary>
    /// Loads a one-chooser level and returns its vehicles in index order. The array is filled
    /// inside the scene builder, so it is empty until LoadImmediately has run, and the store must
    /// be seeded before that.
    /// </summary>
    private static SceneObject[] Level(Action<MemoryStore> seed)
    {
        var store = new MemoryStore();
        seed(store);
        var rt = new Runtime(new RuntimeOptions { Store = store });
        SceneObject[] vehicles = [];
        rt.Scenes.Register(3, "Level", r =>
        {
            var chooser = r.CreateObject("Chooser").AddComponent<ActiveCarSeleced>();
            vehicles = ShopFixture.Names.Select(n => r.CreateObject(n)).ToArray();
            chooser.vehicles = vehicles;
        });
        rt.Scenes.LoadImmediately(3);
        rt.Frame(1.0 / 60);
        return vehicles;
    }

    [Theory]
    [InlineData(2, true, 2)]
    [InlineData(3, true, 3)]
    [InlineData(0, true, 0)]
    [InlineData(7, true, 0)]
    [InlineData(-1, true, 0)]
    [InlineData(ShopTests.PastTheShop, true, 0)]   // 4 with the shop's four
    // Browsed to in the shop and left by back, never bought: the player gets the one he owns.
    [InlineData(2, false, 0)]
    public void Only_the_chosen_vehicle_is_active_and_only_if_it_is_owned(int myCar, bool owned, int active)
    {
        if (myCar == ShopTests.PastTheShop) myCar = VehicleCatalogue.Shop.Count;
        var vehicles = Level(s =>
        {
            s.SetInt("myCar", myCar);
            // The key is written for out-of-range choices too, such as "Car7", so those rows fall
            // back to vehicle 0 because of the index and not for want of ownership.
            if (owned) s.SetInt("Car" + myCar, 1);
        });

        for (int i = 0; i < vehicles.Length; i++) Assert.Equal(i == active, vehicles[i].ActiveSelf);
    }

    [Fact]
    public void With_nothing_stored_the_first_vehicle_plays()
    {
        var vehicles = Level(_ => { });
        Assert.Equal([true, false, false, false], vehicles.Select(v => v.ActiveSelf));
        Assert.Equal(0, ActiveCarSeleced.Chosen(new MemoryStore()));
    }
}

/// <summary>The real garage scene, reached from the main menu.</summary>
public class ShowroomTests
{
    [Fact]
    public void The_owned_badge_stands_in_the_locks_place_for_each_tractor_the_player_has_and_select_is_dimmed_while_locked()
    {
        var store = new MemoryStore();
        // 3000 is exactly the price of the second tractor: one purchase empties the score, and the
        // third tractor is then seen locked.
        store.SetInt("Score", 3000);
        var w = new MenuWorld(store: store).Open("GarageButton");
        (bool, bool) Badges() => (w.Active("Owned"), w.Active("Locked"));
        Color Select() => w.On<Button>("SelectButton").NormalTint;

        Assert.Equal((true, false), Badges());
        Assert.Equal(Color.White, Select());
        w.Tap("RightButton");
        Assert.Equal((false, true), Badges());
        Assert.Equal(BrowseEnds.Dim, Select());
        w.Tap("BuyButton");
        Assert.Equal((true, false), Badges());
        Assert.Equal(Color.White, Select());
        Assert.Equal("0", w.On<TextLabel>("CashyouHave").Text);
        w.Tap("RightButton");
        Assert.Equal((false, true), Badges());
    }

    [Fact]
    public void The_arrows_are_dimmed_where_browsing_goes_no_further_and_still_click()
    {
        var w = new MenuWorld().Open("GarageButton");
        Color Tint(string arrow) => w.On<Button>(arrow).NormalTint;

        Assert.Equal((BrowseEnds.Dim, Color.White), (Tint("LeftButton"), Tint("RightButton")));
        int clicks = w.Played(MenuWorld.Click);
        w.Tap("LeftButton");
        Assert.Equal(clicks + 1, w.Played(MenuWorld.Click));
        // Stops at the last vehicle but one, where both arrows lead somewhere; with four vehicles
        // that is two taps to index 2. The tap after the check reaches the end.
        for (int i = 1; i < VehicleCatalogue.Shop.Count - 1; i++) w.Tap("RightButton");
        Assert.Equal((Color.White, Color.White), (Tint("LeftButton"), Tint("RightButton")));
        w.Tap("RightButton");
        Assert.Equal((Color.White, BrowseEnds.Dim), (Tint("LeftButton"), Tint("RightButton")));
    }

    [Fact]
    public void The_in_use_badge_names_the_tractor_the_levels_will_play_and_select_says_what_it_chose_before_leaving()
    {
        var store = new MemoryStore();
        store.SetInt("Score", 3000);
        var w = new MenuWorld(store: store).Open("GarageButton");
        string InUse() => w.On<TextLabel>("InUseText").Text;

        Assert.Equal("IN USE", InUse());
        w.Tap("RightButton");                       // the Ranger, locked: the first tractor stays in use
        Assert.Equal("IN USE: FIELD MASTER", InUse());
        w.Tap("SelectButton");                      // select on a locked tractor does not leave, and says nothing
        Assert.False(w.Active("SelectedBanner"));
        // 160 frames are about 2.7 s, past the 2.5 s wait, so this shows that the locked select
        // started no departure. The same count is enough for the real departure at the end.
        w.Frame(160);
        Assert.Equal(BuildIndex.VehicleShop, w.Scene);

        w.Tap("BuyButton");
        Assert.Equal("IN USE", InUse());
        w.Tap("SelectButton");
        Assert.True(w.Active("SelectedBanner"));
        Assert.Equal("RED RANGER SELECTED", w.On<TextLabel>("SelectedText").Text);
        // the badge and the level's own chooser agree on the tractor
        Assert.Equal(1, ActiveCarSeleced.Chosen(store));
        w.Frame(160);
        Assert.Equal(BuildIndex.LevelSelection, w.Scene);
    }

    [Theory]
    [InlineData(640, 400)]
    [InlineData(640, 480)]
    [InlineData(800, 480)]
    [InlineData(1024, 768)]
    [InlineData(1280, 768)]
    [InlineData(1280, 1024)]   // 5:4, the narrowest
    [InlineData(1920, 1080)]
    [InlineData(2560, 1080)]
    [InlineData(2560, 1440)]
    public void The_garage_controls_never_overlap_and_stay_on_screen(int width, int height)
    {
        var w = new MenuWorld().Open("GarageButton");
        // The resize is followed by a frame before any rectangle is read, so that the layout can
        // follow the new size.
        w.Rt.Screen.Resize(width, height);
        w.Frame();
        foreach (bool locked in new[] { false, true })
        {
            // The first pass checks the owned first tractor. The tap moves on to the locked
            // Ranger, which swaps the badge and the spec panel, so the rectangles are collected
            // afresh in each pass.
            if (locked) w.Tap("RightButton");
            string[] names = ["PricePanel", locked ? "Locked" : "Owned", "BuyButton", "SelectButton", "InUse",
                locked ? "Spec Ranger" : "Spec Tractor", "RightButton", "BackButton", "ScorePanel"];
            var rects = names.Select(n => (n, r: w.Obj(n).GetComponent<UiRect>()!.ScreenRect)).ToArray();
            foreach (var (n, r) in rects)
                Assert.True(r.X >= 0 && r.Y >= 0 && r.XMax <= width && r.YMax <= height, $"{n} {r} is off the {width}x{height} screen");
            // Starting j after i compares each pair once and no control with itself: nine controls
            // give 36 pairs. Edges that merely touch count as apart.
            for (int i = 0; i < rects.Length; i++)
                for (int j = i + 1; j < rects.Length; j++)
                {
                    var (a, b) = (rects[i].r, rects[j].r);
                    bool apart = a.XMax <= b.X || b.XMax <= a.X || a.YMax <= b.Y || b.YMax <= a.Y;
                    Assert.True(apart, $"at {width}x{height} {rects[i].n} {a} overlaps {rects[j].n} {b}");
                }
        }
    }
}
