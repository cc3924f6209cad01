/*
 * Plays through the level's on-screen flow: the objective banner, pausing, the result dialog with
 * its stars, the scene buttons, the lights and the ads. A typical test builds a LevelFixture, runs
 * it up to or past the objective freeze, presses a button or sends a game-over message, and then
 * reads active flags, label texts, sound counts and the time scale. Frame counts stand for game
 * time, so four quarter-second frames make one second while the world runs and none while it is
 * stopped. The last test needs no level and builds a scene of its own around the Objective
 * component.
 */
using Furrow.Engine.Core;
using Furrow.Engine.Rendering;
using Furrow.Engine.Storage;
using Furrow.Game.Ads;
using Furrow.Game.Level;
using Furrow.Game.Platform;

namespace Furrow.Game.Tests.Level;

/// <summary>
/// The controller's flags, such as showSteering and IsGamePaused, and the ad manager's Instance are
/// static, so they belong to the process and not to one fixture.
/// </summary>
public class LevelHudTests
{
    /// <summary>
    /// The typing test steps at the pace of the typing, one letter to a frame, which quarter-second
    /// frames could not show.
    /// </summary>
    private const double Tenth = 0.1;

    /// <summary>
    /// Makes a video ad available, so that a request for one becomes a counted showing. A frame is
    /// run before the manager is used, and the fixture must have been created with an ad manager,
    /// since Instance is used without a null check.
    /// </summary>
    private static LevelFixture WithVideoReady(LevelFixture fx)
    {
        fx.Frames(1);
        adstest.Instance!.InitializeVideoAds(false);
        fx.Video.ForceReady();
        return fx;
    }

    [Fact]
    public void The_objective_types_while_time_runs_is_put_up_whole_when_the_world_stops_and_the_banner_closes_itself_once_time_runs_again()
    {
        // This frame counts towards the freeze: with the five and five that follow, the world
        // stops on the eleventh frame, at 1.1 s.
        var fx = LevelFixture.Create().Frames(1, Tenth);
        fx.Controller.objectiveTyping();
        Assert.Equal("", fx.Text("Message"));
        fx.Frames(5, Tenth);
        Assert.Equal("Ploug", fx.Text("Message"));
        Assert.Equal(5, fx.Played("type"));

        // 1.1 s: the freeze. Whatever is not typed yet goes up at once, so the banner never stands with half a
        // word on it while the player reads.
        fx.Frames(5, Tenth);
        Assert.Equal(0f, fx.TimeScale);
        Assert.Equal(LevelFixture.ObjectiveText, fx.Text("Message"));
        // Five seconds of frames pass here, but with a time scale of 0 neither the typing nor the
        // banner's closing moves on.
        fx.Frames(50, Tenth);
        Assert.Equal(LevelFixture.ObjectiveText, fx.Text("Message"));

        fx.Click("PauseButton");                       // the player pauses and resumes under the banner
        fx.Click("Resume");
        fx.Frames(5, Tenth);
        Assert.Equal(LevelFixture.ObjectiveText, fx.Text("Message"));
        // Nine letters were typed with a sound before the freeze; the other eleven went up
        // together in silence, and resuming adds no more.
        Assert.Equal(9, fx.Played("type"));

        // The routine's pending step comes within a tenth of time running again and ends the typing; 3 s later the banner goes.
        fx.Frames(24, Tenth);
        // The 5 frames above and these 24 make 29 since time began running again, and the banner
        // still stands; the thirtieth closes it.
        Assert.True(fx.Active("Objective Banner"));
        Assert.False(GameController.showSteering);
        fx.Frames(1, Tenth);
        Assert.False(fx.Active("Objective Banner"));
        Assert.True(GameController.showSteering);
        Assert.Equal(1f, fx.TimeScale);
    }

    [Fact]
    public void An_empty_objective_types_nothing_and_closes_three_seconds_after_typing_starts()
    {
        // The freeze is passed and time restarted before typing begins, so nothing stops the clock
        // during the wait.
        var fx = LevelFixture.Create(objective: "").ToFreeze();
        fx.Controller.ResumeGame();
        fx.Controller.objectiveTyping();
        // Eleven quarters are 2.75 s, just short of the three seconds; the next frame completes
        // them.
        fx.Frames(11);
        Assert.True(fx.Active("Objective Banner"));
        fx.Frames(1);
        Assert.False(fx.Active("Objective Banner"));
        Assert.Equal("", fx.Text("Message"));
        Assert.Equal(0, fx.Played("type"));
    }

    [Fact]
    public void Dismissing_the_banner_lets_the_wheel_be_drawn_and_the_world_run()
    {
        // The wheel flag is false while the banner is up, and the banner's own button changes it
        // along with the time scale.
        var fx = LevelFixture.Create().ToFreeze();
        Assert.False(GameController.showSteering);
        fx.Click("ObjectiveOk");
        Assert.False(fx.Active("Objective Banner"));
        Assert.True(GameController.showSteering);
        Assert.Equal(1f, fx.TimeScale);
    }

    [Fact]
    public void Resume_always_lets_time_run_even_with_the_banner_still_up()
    {
        var fx = LevelFixture.Create().ToFreeze();
        // ResumeGame is called directly and restarts time alone. The banner and the wheel flag
        // stay as they were, unlike when the banner is dismissed.
        fx.Controller.ResumeGame();
        Assert.Equal(1f, fx.TimeScale);
        Assert.True(fx.Active("Objective Banner"));
        Assert.False(GameController.showSteering);
    }

    [Fact]
    public void Pause_stops_the_world_behind_its_dialog_and_resume_brings_it_back()
    {
        // The video is made ready first, so that the pause can be seen to show exactly one ad.
        var fx = WithVideoReady(LevelFixture.Create()).Playing().Frames(2);

        fx.Click("PauseButton");
        Assert.True(fx.Active("PauseDialoge"));
        Assert.False(fx.Active("controls"));
        Assert.False(fx.ButtonOf("PauseButton").Interactable);
        Assert.True(GameController.IsGamePaused);
        Assert.Equal(0f, fx.TimeScale);
        Assert.Equal(1, fx.Played("click"));
        Assert.Equal(1, fx.Video.ShowCount);

        // The label is taken after one paused frame and compared again after 20 more, five seconds
        // of frames, which shows that the level timer follows the stopped game time.
        string label = fx.Frames(1).TimerText;
        fx.Frames(20);
        Assert.Equal(label, fx.TimerText);

        fx.Click("Resume");
        Assert.False(fx.Active("PauseDialoge"));
        Assert.True(fx.Active("controls"));
        Assert.True(fx.ButtonOf("PauseButton").Interactable);
        Assert.False(GameController.IsGamePaused);
        Assert.Equal(1f, fx.TimeScale);
        Assert.Equal(2, fx.Played("click"));
    }

    [Fact]
    public void The_pause_button_does_nothing_after_the_level_has_ended()
    {
        var fx = WithVideoReady(LevelFixture.Create()).Playing();
        fx.Send(3);
        // The count is noted after the level has ended, so that the dialog's own ad is not
        // mistaken for one from the pause button.
        int shows = fx.Video.ShowCount;   // the result dialog asked for its own video
        fx.Click("PauseButton");
        Assert.False(fx.Active("PauseDialoge"));
        Assert.False(GameController.IsGamePaused);
        // Not even the click sounds, so the check for a finished level comes before everything
        // else the button does.
        Assert.Equal(0, fx.Played("click"));
        Assert.Equal(shows, fx.Video.ShowCount);
        Assert.Equal(1f, fx.TimeScale);
    }

    [Fact]
    public void Without_an_ad_manager_each_ad_caller_stops_at_its_ad_call()
    {
        // The failed ad call does not reach the test as an exception. How far each handler got is
        // read from what it had changed by then, so this test pins down the order of steps inside
        // the handlers.
        var fx = LevelFixture.Create(adManager: false).Playing();

        fx.Click("PauseButton");      // the click comes before the ad, the pause itself after it
        Assert.Equal(1, fx.Played("click"));
        Assert.False(fx.Active("PauseDialoge"));
        Assert.True(fx.Active("controls"));
        Assert.True(fx.ButtonOf("PauseButton").Interactable);
        Assert.False(GameController.IsGamePaused);
        Assert.Equal(1f, fx.TimeScale);

        fx.Send(1);                   // the dialog's ad is its last step, so the dialog is whole
        Assert.True(fx.Active("GameOverDialoge"));
        Assert.False(fx.Active("controls"));
        Assert.Equal(1, fx.Played("win"));

        fx.Click("Nextbutton");       // the interstitial comes first, so nothing follows it
        Assert.Null(fx.Rt.Scenes.PendingLoad);
        Assert.DoesNotContain(fx.Store.Entries, e => e.Key == "ads-show");
        // The one click is still the pause button's; the next button plays its own only after the
        // interstitial.
        Assert.Equal(1, fx.Played("click"));
    }

    [Fact]
    public void The_result_dialog_asks_for_a_video_ad_once_whether_the_level_was_won_or_lost()
    {
        var won = WithVideoReady(LevelFixture.Create()).Playing();
        won.Send(1);
        // Requests and showings are counted apart, and both must be 1: the dialog asked once and
        // the ready ad was shown.
        Assert.Equal(1, won.Video.ShowRequests);
        Assert.Equal(1, won.Video.ShowCount);

        var lost = WithVideoReady(LevelFixture.Create()).Playing();
        lost.Send(2);
        Assert.Equal(1, lost.Video.ShowCount);
    }

    /// <summary>
    /// Index 3 is the fixture's default level, so the last two rows reload the level they are in.
    /// The buttons work even though their dialogs are closed, because Click invokes the handler
    /// directly.
    /// </summary>
    [Theory]
    [InlineData("Nextbutton", 2, true)]
    [InlineData("MainMenu", 0, true)]
    [InlineData("PauseMenu", 0, true)]
    [InlineData("Again", 3, false)]
    [InlineData("Restart", 3, false)]
    public void Scene_buttons_let_time_run_before_they_load(string button, int scene, bool writesAdsShow)
    {
        var fx = LevelFixture.Create().ToFreeze();
        fx.Click(button);
        Assert.Equal(1f, fx.TimeScale);
        // The load is only pending after the click and takes place in the next frame. For the
        // restart rows this is the telling check, since the current index is 3 before and after.
        Assert.Equal((int?)scene, fx.Rt.Scenes.PendingLoad);
        Assert.Equal(writesAdsShow, fx.Store.Entries.Any(e => e.Key == "ads-show"));
        if (writesAdsShow) Assert.Equal(1, fx.Store.GetInt("ads-show"));
        Assert.Equal(1, fx.Played("click"));
        fx.Frames(1);
        Assert.Equal(scene, fx.Rt.Scenes.CurrentIndex);
    }

    [Fact]
    public void The_next_button_shows_the_cached_interstitial_which_stays_up_through_the_load()
    {
        var fx = LevelFixture.Create().Frames(1);
        adstest.Instance!.InitCachedInterstitial();
        fx.Cached.ForceReady();
        var dismissed = new List<string>();
        // The listener is attached before the ad is shown, so that a dismissal at any point is
        // recorded.
        fx.Cached.Dismissed += dismissed.Add;
        fx.Playing();
        fx.Send(1);
        fx.Click("Nextbutton");
        Assert.Equal(1, fx.Cached.ShowCount);
        fx.Frames(1);
        Assert.Equal(2, fx.Rt.Scenes.CurrentIndex);

        // The close button is found after the new scene has replaced the level, which shows that
        // the overlay does not belong to the scene that was unloaded.
        var close = fx.Rt.Scenes.Find(HouseAd.CloseName);
        Assert.NotNull(close);
        close!.GetComponent<Furrow.Engine.UI.Button>()!.OnClick.Invoke();
        // The overlay is looked for after one more frame, giving its removal time to take effect.
        fx.Frames(1);
        Assert.Null(fx.Rt.Scenes.Find(HouseAd.OverlayName));
        Assert.Equal(new[] { "Default" }, dismissed);
    }

    [Fact]
    public void Restart_starts_the_level_afresh_with_the_same_ad_manager()
    {
        var fx = LevelFixture.Create().Playing();
        // The old controller is kept for comparison, because fx.Controller will find the new one
        // after the reload.
        var firstController = fx.Controller;
        var ads = adstest.Instance;
        fx.Send(1);
        fx.Click("Again");
        fx.Frames(1);

        Assert.NotSame(firstController, fx.Controller);
        Assert.False(GameController.IsGameOver);
        Assert.False(GameController.showSteering);
        Assert.True(fx.Active("Objective Banner"));
        Assert.False(fx.Active("GameOverDialoge"));
        // Build leaves this label empty, so the text shows that the new level's timer has already
        // run in its first frame.
        Assert.Equal("3 : 1", fx.TimerText);
        Assert.Same(ads, adstest.Instance);
        // The reload runs Build again, which adds a second ad manager; the first must survive and
        // the newcomer must be gone.
        Assert.Single(fx.Rt.Objects, o => o.GetComponent<adstest>() != null);
    }

    [Fact]
    public void The_lights_button_swaps_the_vehicle_lights_and_the_scene_lights()
    {
        var store = new MemoryStore();
        // The saved name picks the vehicle and has to be in the store before ActiveSelectedCar
        // reads it. The tractor is chosen because it is the one with a headlight.
        store.SetString("Carname", "Tractor");
        var fx = LevelFixture.Create(store: store).Frames(1);
        fx.Controller.ActiveSelectedCar();
        var headlight = fx.Obj("Headlight").GetComponent<Light>()!;

        // The two are opposites: the headlight comes on as the scene lights go off, and a second
        // click restores both.
        fx.Click("LightsButton");
        Assert.True(headlight.Enabled);
        Assert.False(fx.Active("Lights"));
        fx.Click("LightsButton");
        Assert.False(headlight.Enabled);
        Assert.True(fx.Active("Lights"));
    }

    [Fact]
    public void The_stars_follow_half_a_second_apart_and_the_third_freezes_the_world()
    {
        var fx = LevelFixture.Create().Playing();
        // The win opens the result dialog, without which the stars would read as inactive however
        // they were set.
        fx.Send(1);
        fx.Controller.activeStar0();
        fx.Controller.activeStar0();                 // a second start shows and schedules nothing
        Assert.True(fx.Active("Star0"));
        Assert.Equal(1, fx.Played("star"));

        fx.Frames(1);
        Assert.False(fx.Active("Star1"));
        fx.Frames(1);                                // 0.5 s
        Assert.True(fx.Active("Star1"));
        fx.Frames(1);
        Assert.False(fx.Active("Star2"));
        Assert.Equal(1f, fx.TimeScale);
        fx.Frames(1);                                // 1 s
        Assert.True(fx.Active("Star2"));
        Assert.Equal(0f, fx.TimeScale);
        Assert.Equal(3, fx.Played("star"));
        Assert.Equal(2, fx.Played("win"));           // the level's win, then the third star's

        // The third star has stopped time, which would also hold back anything still scheduled.
        // Time is restarted and two seconds are run to show that nothing was left waiting.
        fx.Controller.ResumeGame();                  // even with time running, nothing comes again
        fx.Frames(8);
        Assert.Equal(3, fx.Played("star"));
        Assert.Equal(2, fx.Played("win"));
    }

    [Fact]
    public void The_objective_popup_plays_its_close_clip_after_two_and_a_half_seconds_and_goes_a_second_later()
    {
        var rt = new Runtime(new RuntimeOptions { Store = new MemoryStore() });
        // Filled in by the scene's builder, which runs inside LoadImmediately, so it is set before
        // the first frame.
        Animation? anim = null;
        rt.Scenes.Register(3, "Popup", r =>
        {
            var popup = r.CreateObject("Popup");
            anim = popup.AddComponent<Animation>();
            anim.AddClip(new AnimationClip(Objective.CloseClip, 0.5f));
            popup.AddComponent<Objective>();
        });
        rt.Scenes.LoadImmediately(3);
        var popup = rt.Scenes.Find("Popup")!;

        // The popup starts in the first frame, at 0.25 s, so its 2.5 s end at 2.75 s, in the
        // eleventh frame. Ten frames must therefore not be enough.
        for (int i = 0; i < 10; i++) rt.Frame(LevelFixture.Quarter);
        Assert.False(anim!.IsPlaying(Objective.CloseClip));
        rt.Frame(LevelFixture.Quarter);              // 2.5 s after its start
        Assert.True(anim.IsPlaying(Objective.CloseClip));
        // Three quarters of a second is still too soon; the fourth frame completes the second
        // after the clip began, and the popup goes then, although the clip itself lasts just half
        // a second.
        for (int i = 0; i < 3; i++) rt.Frame(LevelFixture.Quarter);
        Assert.True(popup.ActiveSelf);
        rt.Frame(LevelFixture.Quarter);              // 1 s later
        Assert.False(popup.ActiveSelf);
    }
}
