using Furrow.Game.Level;
using Timer = Furrow.Game.Level.Timer;

namespace Furrow.Game.Tests.Level;

public class TimerTests
{
    private const string Seconds = "Seconds";

    /// <summary>After the freeze and the banner, elapsed time is 1 s; this many quarter frames bring it to
    /// 179.25 s.</summary>
    private const int QuartersTo179_25 = 713;

    /// <summary>
    /// The label is the limit minus the stored second. With -1 stored on the first frame it reads
    /// 180 + 1 = 181, "3 : 1"; the next frame stores 0 and gives 180.
    /// </summary>
    [Fact]
    public void The_first_frame_shows_the_limit_plus_one_and_the_next_the_true_remaining_time()
    {
        var fx = LevelFixture.Create(buildIndex: 3);
        fx.Frames(1);
        Assert.Equal("3 : 1", fx.TimerText);
        Assert.Equal(-1, fx.Store.GetInt(Seconds));
        fx.Frames(1);
        Assert.Equal("3 : 0", fx.TimerText);
        Assert.Equal(0, fx.Store.GetInt(Seconds));
    }

    [Fact]
    public void Time_freezes_one_second_into_the_level_and_the_label_and_seconds_stand_still()
    {
        var fx = LevelFixture.Create();
        // Four frames put elapsed time at 0.75 s; the fifth brings it to 1.0 s, which triggers the
        // freeze.
        fx.Frames(4);
        Assert.Equal(1f, fx.TimeScale);
        fx.Frames(1);
        Assert.Equal(0f, fx.TimeScale);

        fx.Frames(1);
        Assert.Equal("2 : 59", fx.TimerText);
        fx.Frames(200);
        Assert.Equal("2 : 59", fx.TimerText);
        Assert.Equal(1, fx.Store.GetInt(Seconds));
    }

    [Theory]
    [InlineData(3, "3 : 0")]
    [InlineData(6, "2 : 30")]
    [InlineData(11, "3 : 20")]
    [InlineData(14, "500 : 0")]
    [InlineData(15, "5000 : 0")]
    public void Each_level_scene_counts_down_from_its_own_limit(int buildIndex, string atStart)
    {
        var fx = LevelFixture.Create(buildIndex);
        // The second frame is needed because the first shows one second more than the limit.
        fx.Frames(2);
        Assert.Equal(atStart, fx.TimerText);
    }

    /// <summary>
    /// From 179.25 s the last frame leads to 180.25 s, stored as 180, or to 180.75 s, stored as
    /// 181. The message and the label still use the earlier 179 on that frame; later the label
    /// becomes 180 - 180 = 0 or 180 - 181 = -1.
    /// </summary>
    [Theory]
    [InlineData(1.0, 180, "0 : 0")]
    [InlineData(1.5, 181, "0 : -1")]
    public void Time_up_shows_the_seconds_stored_before_the_message_and_stores_them_once_more_after(
        double lastFrame, int storedAfter, string labelAfter)
    {
        var fx = LevelFixture.Create().Playing();
        fx.Frames(QuartersTo179_25);
        Assert.False(GameController.IsGameOver);
        Assert.Equal(179, fx.Store.GetInt(Seconds));

        fx.Frames(1, lastFrame);
        Assert.True(GameController.IsGameOver);
        Assert.Equal("179 Sec", fx.Text("TimeGameOver"));
        Assert.Equal(storedAfter, fx.Store.GetInt(Seconds));
        Assert.Equal("0 : 1", fx.TimerText);

        fx.Frames(3);
        Assert.Equal(labelAfter, fx.TimerText);
        Assert.Equal(storedAfter, fx.Store.GetInt(Seconds));
    }

    [Fact]
    public void Elapsed_time_exactly_at_the_limit_ends_the_level()
    {
        var fx = LevelFixture.Create().Playing();
        // 179.75 s already rounds to 180, yet the level goes on: the limit is compared with the
        // unrounded elapsed time.
        fx.Frames(QuartersTo179_25 + 2);   // 179.75 s
        Assert.False(GameController.IsGameOver);
        fx.Frames(1);                      // 180.0 s
        Assert.True(GameController.IsGameOver);
        Assert.Equal(180, fx.Store.GetInt(Seconds));
    }

    [Fact]
    public void A_mission_completed_a_second_before_the_limit_stops_the_countdown_for_good()
    {
        var fx = LevelFixture.Create().Playing();
        fx.Frames(QuartersTo179_25 - 1);   // 179.0 s
        fx.Send(1);
        // Forty frames are ten seconds, far past the limit if the countdown were still running.
        fx.Frames(40);
        Assert.Equal("0 : 1", fx.TimerText);
        Assert.Equal(1000, fx.Store.GetInt("Score"));
        Assert.Same(fx.Success, fx.Obj("GameOverImage").GetComponent<Furrow.Engine.UI.Image>()!.Sprite);
    }

    /// <summary>
    /// The narrowing decides some results: as a double, 2.5000000001 would round to 3 and
    /// 1.49999999 to 1, but here both give 2.
    /// </summary>
    [Theory]
    [InlineData(2.5, 2)]
    [InlineData(3.5, 4)]
    [InlineData(-1.0, -1)]
    [InlineData(179.5, 180)]
    [InlineData(2.5000000001, 2)]   // narrowed to 2.5 first, so the half goes to the even neighbour
    [InlineData(0.49999999, 0)]     // narrowed to 0.5: even neighbour 0
    [InlineData(1.49999999, 2)]     // narrowed to 1.5: even neighbour 2
    public void Nearest_narrows_to_single_precision_then_rounds_halves_to_even(double x, int expected) =>
        Assert.Equal(expected, Timer.nearest(x));

    /// <summary>
    /// Integer division and remainder truncate toward zero, so both parts of a negative time carry
    /// the sign: -61 gives -1 and -1, while -1 gives 0 and -1.
    /// </summary>
    [Theory]
    [InlineData(180, "3 : 0")]
    [InlineData(150, "2 : 30")]
    [InlineData(65, "1 : 5")]
    [InlineData(9, "0 : 9")]
    [InlineData(0, "0 : 0")]
    [InlineData(-1, "0 : -1")]
    [InlineData(-61, "-1 : -1")]
    public void The_label_reads_minutes_and_seconds_without_leading_zeros(int remaining, string text) =>
        Assert.Equal(text, Timer.FormatRemaining(remaining));

    [Theory]
    [InlineData("Increment", 0.5f, 0.25f)]   // start 0.25 -> 0.75, now 1.0
    [InlineData("Increment", 1.0f, 0f)]      // start past now: timing restarts
    [InlineData("Decrement", 0.25f, 1.0f)]   // start 0.25 -> 0, not below it
    [InlineData("Decrement", 0.5f, 0f)]      // start below 0: timing restarts
    public void Moving_the_start_too_far_restarts_timing(string op, float amount, float elapsed)
    {
        var fx = LevelFixture.Create();
        fx.Frames(4);                        // now 1.0 s, timing started at 0.25 s
        if (op == "Increment") fx.Timer.Increment(amount); else fx.Timer.Decrement(amount);
        // Quarter seconds are exact in binary, so the floats compare without a tolerance.
        Assert.Equal(elapsed, fx.Timer.GetElapsedSeconds());
    }

    [Fact]
    public void Paused_time_is_left_out_of_the_elapsed_time_after_a_resume()
    {
        var fx = LevelFixture.Create().Playing();
        fx.Frames(8);                        // 3.0 s
        fx.Timer.pause();
        // Two seconds pass while paused. Counting them would give 5.5 s at the end instead of 3.5
        // s.
        fx.Frames(8);
        Assert.Equal(3, fx.Timer.GetElapsedTime());
        fx.Timer.resume();
        fx.Frames(2);
        Assert.Equal(3.5f, fx.Timer.GetElapsedSeconds());
    }

    [Fact]
    public void A_running_timer_builds_its_label_only_when_the_shown_second_changes()
    {
        var fx = LevelFixture.Create(adManager: false).Playing();
        fx.Frames(8);
        // A minute of play in quarter frames, measured as three spans of twenty label changes each. The runtime
        // may now and then allocate on this thread for its own reasons (code being recompiled as it warms up);
        // that happens once, not every span, so the quietest span is the timer's own cost.
        long quietest = long.MaxValue;
        for (int span = 0; span < 3; span++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            fx.Frames(80);
            quietest = Math.Min(quietest, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        // One short string per change ("2 : 59" is about 40 bytes); a string every frame would be four times that.
        Assert.InRange(quietest, 0, 20 * 64);
    }
}
