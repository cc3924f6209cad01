/*
 * Checks how a level starts, how it ends and which vehicle it keeps. LevelFixture builds a scene
 * for a build index over an in-memory store; most tests put it into play, let some frames pass and
 * send a message id, where 1 is a win, 2 time running out and 3 a crash. They then read the
 * dialog, the sounds played and the values stored. Saved progress has to be in the store before
 * the message is sent. The game-over and paused flags are static and outlast a fixture, and the
 * controller's start clears them for the next level.
 */
using Furrow.Engine.Audio;
using Furrow.Engine.Rendering;
using Furrow.Engine.Storage;
using Furrow.Engine.UI;
using Furrow.Game.Level;
using Timer = Furrow.Game.Level.Timer;

namespace Furrow.Game.Tests.Level;

public class GameControllerTests
{
    private static Sprite? Picture(LevelFixture fx) => fx.Obj("GameOverImage").GetComponent<Image>()!.Sprite;

    /// <summary>
    /// Looks for the key itself, so a value that was never written is told apart from one written
    /// as 0.
    /// </summary>
    private static bool Has(MemoryStore store, string key) => store.Entries.Any(e => e.Key == key);

    [Fact]
    public void Start_clears_the_level_flags_and_creates_the_timer_with_the_level_limit()
    {
        // All three flags are set first, as if left over from an earlier level; otherwise the
        // checks below could pass without anything being cleared.
        GameController.IsGameOver = true;
        GameController.IsGamePaused = true;
        GameController.showSteering = true;
        var fx = LevelFixture.Create(buildIndex: 11).Frames(1);

        Assert.False(GameController.IsGameOver);
        Assert.False(GameController.IsGamePaused);
        Assert.False(GameController.showSteering);
        Assert.Equal(14, GameController.TimerPerlevel.Length);
        var timer = fx.Obj("Timer").GetComponent<Timer>();
        // The controller must hold the very timer that sits on the scene's object, not a second
        // one.
        Assert.Same(fx.Timer, timer);
        Assert.Equal(200f, timer!.Limit);
        Assert.True(timer.IsStarted);
        var source = fx.Obj("Main Camera").GetComponent<AudioSource>();
        Assert.Same(fx.Controller.OwnAudioSource, source);
        Assert.Equal(AudioRollOff.Linear, source!.RollOff);
    }

    /// <summary>
    /// There are fourteen time limits, and build index 17 lies past the end of them. The exception
    /// comes out of the first frame, when the controller starts, and not from creating the scene.
    /// </summary>
    [Fact]
    public void A_controller_outside_the_level_scenes_fails_at_its_start()
    {
        var fx = LevelFixture.Create(buildIndex: 17);
        Assert.Throws<IndexOutOfRangeException>(() => fx.Frames(1));
    }

    [Fact]
    public void A_first_completed_level_pays_1000_unlocks_the_next_level_and_free_drive()
    {
        var fx = LevelFixture.Create(buildIndex: 3).Playing().Frames(40);   // 11 s of play
        fx.Send(1);

        Assert.True(GameController.IsGameOver);
        Assert.True(fx.Timer.IsPaused);
        Assert.Equal(1000, fx.Store.GetInt("Score"));
        // Both numbers follow from build index 3: "levels" is the index less one and "NextLevel"
        // the index less two.
        Assert.Equal(2, fx.Store.GetInt("levels"));
        Assert.Equal(1, fx.Store.GetInt("NextLevel"));
        Assert.Equal(1, fx.Store.GetInt("free"));
        Assert.True(fx.Active("GameOverDialoge"));
        Assert.Equal("11 Sec", fx.Text("TimeGameOver"));
        Assert.Equal("1000", fx.Text("ScoreGameOver"));
        Assert.Same(fx.Success, Picture(fx));
        Assert.True(fx.Active("Nextbutton"));
        Assert.False(fx.Active("controls"));
        Assert.Equal(1, fx.Played("win"));
    }

    /// <summary>A win keeps the level's fastest time on its own clock: the first win and a faster one are
    /// stored (in milliseconds) and shown, a faster one marked; a slower one leaves the best and shows it.</summary>
    [Theory]
    [InlineData(5, null, "BEST 0:11")]
    [InlineData(5, 60_000, "NEW BEST 0:11")]
    [InlineData(5, 4_000, "BEST 0:04")]
    [InlineData(12, 10_400, "BEST 0:10")]
    public void A_win_keeps_the_levels_best_time_and_the_dialog_says_it(int buildIndex, int? bestBefore, string shown)
    {
        var store = new MemoryStore();
        // The key carries the level number, which is the build index less two: index 5 stores
        // under 3 and index 12 under 10.
        string key = "furrow.best-time-" + (buildIndex - 2);
        if (bestBefore is { } before) store.SetInt(key, before);
        var fx = LevelFixture.Create(buildIndex, store).Playing().Frames(40);
        fx.Send(1);

        double won = fx.Controller.WinSeconds!.Value;
        Assert.Equal(fx.Timer.ElapsedSeconds, won, 6);
        // The old time stays only if it is smaller than the new one in milliseconds. After about
        // 11 s of play, 4,000 and 10,400 stay while 60,000 is replaced by the rounded new time.
        int expected = bestBefore is { } b && b < won * 1000 ? b : (int)Math.Round(won * 1000);
        Assert.Equal(expected, store.GetInt(key));
        Assert.True(fx.Active("BestTime"));
        Assert.Equal(shown, fx.Text("BestTime"));
        // The win's own writes stay as they are.
        Assert.Equal("11 Sec", fx.Text("TimeGameOver"));
    }

    [Theory]
    [InlineData(2)]
    [InlineData(3)]
    public void A_lost_level_writes_no_best_time_and_shows_none(int id)
    {
        var store = new MemoryStore();
        // Build index 3 uses this key. The stored 90 s is far slower than the play below, so a
        // loss wrongly treated as a win would overwrite it.
        store.SetInt("furrow.best-time-1", 90_000);
        var fx = LevelFixture.Create(3, store).Playing().Frames(40);
        fx.Send(id);
        Assert.Null(fx.Controller.WinSeconds);
        Assert.Equal(90_000, store.GetInt("furrow.best-time-1"));
        Assert.False(fx.Active("BestTime"));
    }

    /// <summary>
    /// "levels" rises to the build index less one, and "NextLevel" is written whenever the stored
    /// value is not already above that. With index 10 and 9 stored, "levels" stays at 9 but
    /// "NextLevel" still becomes 8; with index 5 and 8 stored, 4 is too low and neither changes.
    /// Free drive depends on the index alone, so that last row still gets it.
    /// </summary>
    [Theory]
    [InlineData(3, null, 2, 1, 1)]
    [InlineData(9, 3, 8, 7, 1)]          // build index 9 still unlocks free drive
    [InlineData(10, 9, 9, 8, null)]      // build index 10 does not
    [InlineData(10, 2, 9, 8, null)]
    [InlineData(5, 8, 8, null, 1)]       // "levels" never goes down, and NextLevel is not written
    public void Completing_a_level_unlocks_by_its_build_index(int buildIndex, int? levelsBefore, int levelsAfter, int? nextLevel, int? free)
    {
        var store = new MemoryStore();
        if (levelsBefore is { } l) store.SetInt("levels", l);
        store.SetInt("Score", 2500);
        var fx = LevelFixture.Create(buildIndex, store).Playing();
        fx.Send(1);

        Assert.Equal(3500, store.GetInt("Score"));
        Assert.Equal("3500", fx.Text("ScoreGameOver"));
        Assert.Equal(levelsAfter, store.GetInt("levels"));
        Assert.Equal(nextLevel.HasValue, Has(store, "NextLevel"));
        if (nextLevel is { } n) Assert.Equal(n, store.GetInt("NextLevel"));
        Assert.Equal(free.HasValue, Has(store, "free"));
    }

    /// <summary>
    /// A win adds 1000. The first row lands exactly on the largest int, the second would pass it by
    /// one and is held there. The negative row shows a plain addition: -500 becomes 500 and is not
    /// raised to zero first.
    /// </summary>
    [Theory]
    [InlineData(int.MaxValue - 1000, int.MaxValue)]
    [InlineData(int.MaxValue - 999, int.MaxValue)]
    [InlineData(int.MaxValue, int.MaxValue)]
    [InlineData(-500, 500)]
    public void The_score_for_a_win_stops_at_the_largest_balance_instead_of_wrapping(int before, int after)
    {
        var store = new MemoryStore();
        store.SetInt("Score", before);
        var fx = LevelFixture.Create(3, store).Playing();
        fx.Send(1);
        Assert.Equal(after, store.GetInt("Score"));
        Assert.Equal(after.ToString(System.Globalization.CultureInfo.InvariantCulture), fx.Text("ScoreGameOver"));
    }

    [Theory]
    [InlineData(2)]
    [InlineData(3)]
    public void A_failed_level_shows_its_picture_the_unchanged_score_and_no_next_button(int id)
    {
        var store = new MemoryStore();
        store.SetInt("Score", 2500);
        var fx = LevelFixture.Create(store: store).Playing().Frames(8);
        fx.Send(id);

        Assert.True(GameController.IsGameOver);
        Assert.True(fx.Timer.IsPaused);
        Assert.Same(id == 2 ? fx.TimeUp : fx.Crashed, Picture(fx));
        Assert.Equal("2500", fx.Text("ScoreGameOver"));
        // Eight frames after Playing read as 3 seconds on this clock, against 11 for the forty
        // used in the win tests.
        Assert.Equal("3 Sec", fx.Text("TimeGameOver"));
        Assert.Equal(2500, store.GetInt("Score"));
        Assert.False(Has(store, "levels"));
        Assert.False(fx.Active("Nextbutton"));
        Assert.False(fx.Active("controls"));
        // The crash message itself is silent, because the crash sound has its own call,
        // CrashSoundPlay.
        Assert.Equal(0, fx.Played("win") + fx.Played("crash"));
        Assert.Equal(1f, fx.TimeScale);   // a failure leaves the world moving behind the dialog
    }

    [Theory]
    [InlineData(1, 1)]
    [InlineData(1, 3)]   // a traffic car or water touching the vehicle after the win
    [InlineData(1, 2)]
    [InlineData(3, 1)]   // a mission finishing behind the crash dialog
    [InlineData(2, 3)]
    public void Only_the_first_end_of_level_message_of_a_level_counts(int first, int second)
    {
        // The reference run gets only the first message. The second run gets both, and everything
        // the player sees or earns must match, so the expected values need not be spelled out for
        // each pair.
        var once = LevelFixture.Create().Playing().Frames(4);
        once.Send(first);
        var expected = (Score: once.Store.GetInt("Score"), Picture: Picture(once)?.Name, Next: once.Active("Nextbutton"),
            Time: once.Text("TimeGameOver"), Wins: once.Played("win"));

        var twice = LevelFixture.Create().Playing().Frames(4);
        twice.Send(first);
        // The clock would have moved on during these frames, so a second message that was acted on
        // could also show up as a different time in the dialog.
        twice.Frames(4);
        twice.Send(second);
        var actual = (Score: twice.Store.GetInt("Score"), Picture: Picture(twice)?.Name, Next: twice.Active("Nextbutton"),
            Time: twice.Text("TimeGameOver"), Wins: twice.Played("win"));

        Assert.Equal(expected, actual);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(4)]
    [InlineData(-1)]
    public void Other_message_ids_change_nothing(int id)
    {
        var fx = LevelFixture.Create().Playing().Frames(4);
        fx.Send(id);

        Assert.False(GameController.IsGameOver);
        Assert.False(fx.Timer.IsPaused);
        Assert.False(fx.Active("GameOverDialoge"));
        Assert.True(fx.Active("controls"));
        Assert.False(Has(fx.Store, "Score"));
        Assert.Equal(0, fx.Played("win"));

        fx.Frames(4);
        // The text comes from the running timer, which shows that the unknown id did not stop it.
        Assert.Equal("2 : 57", fx.TimerText);   // still counting
    }

    [Fact]
    public void The_crash_sound_is_played_once_on_request()
    {
        var fx = LevelFixture.Create().Frames(1);
        fx.Controller.CrashSoundPlay();
        Assert.Equal(1, fx.Played("crash"));
    }

    [Theory]
    [InlineData("Tractor", true, false, 1)]
    [InlineData("Truck", false, true, 0)]
    [InlineData("", false, false, 0)]      // nothing writes "Carname": every vehicle goes
    public void The_stored_vehicle_name_picks_which_vehicle_stays(string carname, bool tractor, bool truck, int lights)
    {
        var store = new MemoryStore();
        // The empty row leaves the key unwritten rather than storing an empty name.
        if (carname != "") store.SetString("Carname", carname);
        var fx = LevelFixture.Create(store: store).Frames(1);
        // Vehicles whose object name differs from the stored one are switched off, and the lights
        // are collected from the one that stays.
        fx.Controller.ActiveSelectedCar();

        Assert.Equal(tractor, fx.Active("Tractor"));
        Assert.Equal(truck, fx.Active("Truck"));
        Assert.Equal(lights, fx.Controller.VehicleLights.Count);
    }

    [Fact]
    public void Every_vehicle_with_the_stored_name_stays_and_the_lights_are_the_last_ones_own_and_active_ones()
    {
        var store = new MemoryStore();
        store.SetString("Carname", "Tractor");
        var fx = LevelFixture.Create(store: store).Frames(1);
        var tractor = fx.Obj("Tractor");
        var second = fx.Obj("Truck");
        // Renaming the truck gives two objects that match the stored name.
        second.Name = "Tractor";
        var own = second.AddComponent<Light>();
        var beam = fx.Rt.CreateObject("Beam", second.Transform).AddComponent<Light>();
        var spare = fx.Rt.CreateObject("Spare", second.Transform);
        var spareLight = spare.AddComponent<Light>();
        // Switched off before the selection runs, so its light must be left out although it sits
        // under the chosen vehicle.
        spare.SetActive(false);
        fx.Frames(1);

        fx.Controller.ActiveSelectedCar();

        Assert.True(tractor.ActiveSelf);
        Assert.True(second.ActiveSelf);
        var lights = fx.Controller.VehicleLights;
        // The two are the light on the vehicle itself and the one on its active child. The first
        // tractor has a light of its own, so lists added together would give three.
        Assert.Equal(2, lights.Count);
        Assert.Contains(own, lights);
        Assert.Contains(beam, lights);
        Assert.DoesNotContain(spareLight, lights);
    }
}
