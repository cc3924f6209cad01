/*
 * Checks the ad manager and the local ad networks by running small scenes with simulated time and
 * touches, then reading show counts, log lines and the objects on screen. World registers two
 * scenes that each hold a manager, loads the first and runs a frame, after which adstest.Instance
 * is the shared manager that the tests call. Local ads take two seconds to load, so tests step
 * eight quarter-second frames or use ForceReady to skip the wait. Taps go through the input device
 * and the UI, so closing an ad follows the same path as for a player.
 */
using System.Numerics;
using Furrow.Engine.Core;
using Furrow.Engine.Storage;
using Furrow.Engine.UI;
using Furrow.Game.Ads;
using Furrow.Game.Platform;

namespace Furrow.Game.Tests.Ads;

public class AdManagerTests
{
    /// <summary>
    /// A quarter second is exact in binary, so frames add up without rounding: 7 make 1.75 s and 8
    /// make exactly 2 s, which the loading tests rely on to sit on either side of the threshold.
    /// </summary>
    private const double Frame = 0.25;

    /// <summary>Scene 0 and scene 2 each hold an ad manager, as every scene that can come first would.</summary>
    private sealed class World
    {
        public readonly Runtime Rt;
        /// <summary>
        /// Handed to the runtime as its store, so a test can open or read the "ads-show" gate from
        /// outside the components.
        /// </summary>
        public readonly MemoryStore Store = new();

        public World()
        {
            Rt = new Runtime(new RuntimeOptions { Store = Store });
            Rt.Scenes.Register(0, "Menu", rt =>
            {
                var ads = rt.CreateObject("AdManager");
                // The two scenes label their managers differently, so a test can tell from the id
                // whether the first manager or the later copy is in charge.
                ads.AddComponent<adstest>().VideoAdId = "first";
                ads.AddComponent<InterstitialAdScene>();
                rt.CreateObject("Caller").AddComponent<Caller>();
                var canvas = rt.CreateObject("Canvas");
                canvas.AddComponent<Canvas>();
                var play = rt.CreateObject("Play", canvas.Transform);
                // The button fills the canvas, so wherever an ad is tapped there is a menu button
                // underneath that could wrongly take the touch.
                play.AddComponent<UiRect>().Stretch();
                play.AddComponent<Image>();
                play.AddComponent<Button>();
            });
            Rt.Scenes.Register(2, "Selection", rt =>
            {
                rt.CreateObject("AdManager").AddComponent<adstest>().VideoAdId = "copy";
                rt.CreateObject("Caller").AddComponent<Caller>();
            });
            Rt.Scenes.LoadImmediately(0);
            // One frame runs before a test gets the world, so the scene's components have had a
            // first update when adstest.Instance is used.
            Rt.Frame(Frame);
        }

        public AdPlatform Ads => AdPlatform.Of(Rt);
        public LocalVideoAdNetwork Video => (LocalVideoAdNetwork)Ads.Video;
        /// <summary>
        /// Looked up by name at each use, not kept in a field, because a scene load replaces the
        /// Caller object and a stored one would go stale.
        /// </summary>
        public Caller Caller => Rt.Scenes.Find("Caller")!.GetComponent<Caller>()!;

        public World Frames(int n)
        {
            for (int i = 0; i < n; i++) Rt.Frame(Frame);
            return this;
        }

        public void Load(int scene)
        {
            Rt.Scenes.Load(scene);
            // The frame belongs to the step: tests look at the managers as soon as this returns,
            // when the load and the removal of the copy must be over.
            Rt.Frame(Frame);
        }

        /// <summary>A finger on the centre of the object, then lifted: two frames, as a player taps.</summary>
        public void Tap(string name)
        {
            // Value throws when there is no screen point, so tapping something that is not laid
            // out on screen stops the test here instead of touching a wrong spot.
            var point = Rt.Ui.ScreenPointOf(Rt.Scenes.Find(name)!)!.Value;
            Rt.Input.Device.SetTouch(0, point);
            Rt.Frame(Frame);
            Rt.Input.Device.ReleaseTouch(0);
            Rt.Frame(Frame);
        }
    }

    /// <summary>Stands for a menu or level component that starts the video routine on itself.</summary>
    private sealed class Caller : Component
    {
        /// <summary>
        /// Starts at -1 so that "never asked" can't be mistaken for "asked, and nothing was shown",
        /// which is 0.
        /// </summary>
        public int RequestsSeenRightAfterStart = -1;

        /// <summary>
        /// Starts the manager's routine on this component and reads the counter before another
        /// frame can run. The value therefore tells what the routine did in its first step alone.
        /// </summary>
        public void AskForVideo(LocalVideoAdNetwork video)
        {
            StartRoutine(adstest.Instance!.displayvideoads());
            RequestsSeenRightAfterStart = video.ShowRequests;
        }
    }

    [Fact]
    public void The_first_ad_manager_survives_scene_loads_and_a_later_copy_removes_its_own_object()
    {
        var w = new World();
        var first = adstest.Instance;
        Assert.NotNull(first);
        Assert.Equal("first", first!.VideoAdId);

        w.Load(2);
        Assert.Same(first, adstest.Instance);
        Assert.False(first.SceneObject.IsDestroyed);
        // Searches the whole runtime, not just the current scene, so a leftover copy would be
        // found wherever it lives.
        var managers = w.Rt.Objects.Where(o => o.GetComponent<adstest>() != null).ToList();
        Assert.Single(managers);
        Assert.Same(first.SceneObject, managers[0]);

        // Scene 0 creates a manager with the id "first" again, so the id can't tell them apart
        // this time. Comparing the instance itself does.
        w.Load(0);
        Assert.Same(first, adstest.Instance);
        Assert.Single(w.Rt.Objects, o => o.GetComponent<adstest>() != null);
    }

    [Theory]
    [InlineData(false, 100, 0)]   // never initialised
    [InlineData(true, 7, 0)]      // initialised, still loading (1.75 s)
    [InlineData(true, 8, 1)]      // ready 2 s after initialising
    public void The_video_routine_shows_one_ad_when_one_is_ready_and_none_otherwise(bool initialise, int framesAfter, int shows)
    {
        var w = new World();
        if (initialise) adstest.Instance!.InitializeVideoAds(false);
        w.Rt.Time.TimeScale = 0;      // readiness runs on real time, not on the level's frozen clock
        w.Frames(framesAfter);

        w.Caller.AskForVideo(w.Video);
        Assert.Equal(shows, w.Caller.RequestsSeenRightAfterStart);
        // Four more frames pass the two-second mark in the 1.75 s case, yet the count must stay 0.
        // The routine thus gives up when no ad is ready and does not wait for one.
        w.Frames(4);
        Assert.Equal(shows, w.Video.ShowRequests);
        Assert.Equal(shows, w.Video.ShowCount);
    }

    [Fact]
    public void The_video_network_remembers_its_game_id_and_test_mode()
    {
        var w = new World();
        adstest.Instance!.InitializeVideoAds(true);
        Assert.True(w.Video.IsInitialized);
        // The manager passes its VideoAdId on as the game id, hence the label given to it in scene
        // 0.
        Assert.Equal("first", w.Video.GameId);
        Assert.True(w.Video.IsTestMode);
    }

    [Fact]
    public void A_shown_ad_covers_the_game_and_closes_with_its_close_button()
    {
        var w = new World();
        adstest.Instance!.InitializeVideoAds(false);
        // Skips the two seconds of loading, which this test is not about.
        w.Video.ForceReady();
        var closed = new List<string>();
        w.Video.Closed += closed.Add;
        w.Caller.AskForVideo(w.Video);
        w.Frames(1);

        Assert.NotNull(w.Rt.Scenes.Find(HouseAd.OverlayName));
        Assert.Equal(HouseAd.Text, w.Rt.Scenes.Find(HouseAd.TextName)!.GetComponent<TextLabel>()!.Text);
        // A tap in the middle of the screen lands on the ad, not on the menu button beneath it.
        var middle = new Vector2(w.Rt.Screen.Width / 2f, w.Rt.Screen.Height / 2f);
        // The overlay was only just created, so the layout is brought up to date before the hit
        // test asks what lies at a point.
        w.Rt.Ui.Layout();
        Assert.Equal(HouseAd.PanelName, w.Rt.Ui.HitTest(middle)?.Name);
        // Showing uses the ready ad up, so the network can't offer another while this one is on
        // screen.
        Assert.False(w.Video.IsReady());

        w.Tap(HouseAd.CloseName);
        Assert.Null(w.Rt.Scenes.Find(HouseAd.OverlayName));
        // Comparing the whole list checks two things: the event names the default placement, and
        // it came only once.
        Assert.Equal(new[] { IVideoAdNetwork.DefaultPlacement }, closed);
    }

    [Fact]
    public void Quitting_closes_the_ads_show_gate()
    {
        var w = new World();
        // The gate is opened first, since an unset value could also read as 0 and the check would
        // then pass without shutdown doing anything.
        w.Store.SetInt("ads-show", 1);
        w.Rt.Shutdown();
        Assert.Equal(0, w.Store.GetInt("ads-show"));
    }

    [Fact]
    public void A_closed_primary_interstitial_is_replaced_by_a_fresh_one_that_loads_again()
    {
        var w = new World();
        var ads = adstest.Instance!;
        var net = (LocalBannerInterstitialNetwork)w.Ads.BannerInterstitial;
        ads.InitializePrimaryAdsSDK();
        ads.Load_Primary_InterstitialAd();
        ads.Show_Primary_InterstitialAd();
        Assert.Equal(0, net.ShowCount);              // not loaded yet

        w.Frames(8);
        ads.Show_Primary_InterstitialAd();
        Assert.Equal(1, net.ShowCount);
        // The overlay gets a frame of its own before the tap, which needs the close button to have
        // a place on screen.
        w.Frames(1);
        w.Tap(HouseAd.CloseName);

        ads.Show_Primary_InterstitialAd();           // the replacement is still loading
        Assert.Equal(1, net.ShowCount);
        // No second load call is made here: closing the first ad must have created the replacement
        // and started it loading. The tap took just two frames, so the two seconds are not over
        // until these eight have run.
        w.Frames(8);
        ads.Show_Primary_InterstitialAd();
        Assert.Equal(2, net.ShowCount);
    }

    [Fact]
    public void The_primary_banner_appears_once_loaded_and_hide_reaches_only_the_latest_one()
    {
        var w = new World();
        var ads = adstest.Instance!;
        // Counts only banners active in the hierarchy, so a hidden banner drops out whether it was
        // switched off or removed.
        int Banners() => w.Rt.Objects.Count(o => o.Name == HouseAd.BannerName && o.ActiveInHierarchy);
        ads.InitializePrimaryAdsSDK();
        ads.Show_Primary_Banner();
        w.Frames(1);
        Assert.Equal(0, Banners());
        w.Frames(8);
        Assert.Equal(1, Banners());

        // A second show makes a new banner beside the first; only the new one is remembered.
        ads.Show_Primary_Banner();
        w.Frames(9);
        Assert.Equal(2, Banners());
        // The older banner stays up after this, because the manager kept a reference to the newer
        // one alone. The count is read without a frame in between, so hiding must work at once.
        ads.Hide_Primary_Banner();
        Assert.Equal(1, Banners());
    }

    [Fact]
    public void The_default_ad_shows_from_the_shared_instance()
    {
        var w = new World();
        var net = (LocalDefaultAdNetwork)w.Ads.DefaultAd;
        net.ForceReady();
        adstest.Instance!.Show_defaultAd();
        Assert.Equal(1, net.ShowCount);
        Assert.True(net.IsShowing);
    }

    [Fact]
    public void The_placement_interstitial_shows_only_when_the_gate_is_open_and_an_ad_has_loaded()
    {
        var w = new World();
        var ads = adstest.Instance!;
        var net = (LocalPlacementAdNetwork)w.Ads.Placement;
        Assert.True(net.IsInitialized);              // the component initialised it when it was created
        ads.LoadPlacementInterstitial();
        w.Frames(8);
        Assert.Contains("Interstitial ad loaded.", w.Rt.Log.Lines);

        ads.ShowPlacementInterstitial();             // "ads-show" is not 1
        Assert.Equal(0, net.ShowCount);
        w.Store.SetInt("ads-show", 1);
        ads.ShowPlacementInterstitial();
        ads.ShowPlacementInterstitial();             // showing used the loaded ad up
        Assert.Equal(1, net.ShowCount);
        Assert.Contains("Interstitial ad logged impression.", w.Rt.Log.Lines);

        w.Frames(1);
        w.Tap(HouseAd.CloseName);
        Assert.Contains("Interstitial ad did close.", w.Rt.Log.Lines);
        // This line would appear if the ad's activity went away before the close was noted, so its
        // absence checks the order of the two events.
        Assert.DoesNotContain("Interstitial activity destroyed without being closed first.", w.Rt.Log.Lines);
        w.Frames(8);
        // The second load line comes from the component itself, which must ask for a new ad after
        // a close. The test called load once.
        Assert.Equal(2, w.Rt.Log.Lines.Count(l => l == "Interstitial ad loaded."));
    }

    [Fact]
    public void A_failed_placement_load_logs_the_networks_error_text()
    {
        var w = new World();
        var scene = adstest.Instance!.GetComponent<InterstitialAdScene>()!;
        // The probe has to be built before it is installed, because it takes the platform's
        // current network as its inner one. The component already exists by then, so it must look
        // the network up when it loads.
        var net = new LocalPlacementAdNetworkProbe(w.Ads);
        w.Ads.Placement = net;
        scene.LoadPlacementInterstitial();
        // No frame is run, since the probe reports its failure inside Load.
        Assert.Contains("Interstitial ad failed to load with error: " + LocalPlacementAdNetworkProbe.Error, w.Rt.Log.Lines);
    }

    [Fact]
    public void The_placement_banner_cycles_custom_top_bottom_and_ignores_unknown_positions()
    {
        var w = new World();
        var view = w.Rt.Scenes.Find("Caller")!.AddComponent<AdViewScene>();
        w.Frames(1);
        view.ShowPlacementBanner();
        w.Frames(8);
        Assert.True(view.HasBanner);
        Assert.NotNull(w.Rt.Scenes.Find(HouseAd.BannerName));

        // The starting position goes in first, so three changes give four entries and the last one
        // proves the cycle comes back to Custom.
        var seen = new List<AdViewPosition> { view.CurrentPosition };
        for (int i = 0; i < 3; i++)
        {
            view.ChangePosition();
            seen.Add(view.CurrentPosition);
        }
        Assert.Equal(new[] { AdViewPosition.Custom, AdViewPosition.Top, AdViewPosition.Bottom, AdViewPosition.Custom }, seen);

        // C# lets any number be cast to an enum, so a value without a name can reach this method.
        // It must leave the current position as it was.
        view.SetAdViewPosition((AdViewPosition)7);
        Assert.Equal(AdViewPosition.Custom, view.CurrentPosition);

        view.HidePlacementBanner();
        w.Frames(1);
        Assert.Null(w.Rt.Scenes.Find(HouseAd.BannerName));
        Assert.Contains("AdViewTest was destroyed!", w.Rt.Log.Lines);
    }

    /// <summary>A placement network whose interstitials never fill: every load fails with its error.</summary>
    private sealed class LocalPlacementAdNetworkProbe(AdPlatform platform) : IPlacementAdNetwork
    {
        public const string Error = "no fill";
        /// <summary>
        /// Captured once at construction. Banner calls are passed on to it, so only interstitials
        /// fail while the probe is installed.
        /// </summary>
        private readonly IPlacementAdNetwork _inner = platform.Placement;
        public bool IsInitialized => true;
        public void Initialize() { }
        public IPlacementInterstitial CreateInterstitial(string placementId) => new Failing();
        public IPlacementBanner CreateBanner(string placementId, int height) => _inner.CreateBanner(placementId, height);

        private sealed class Failing : IPlacementInterstitial
        {
            /// <summary>
            /// Empty accessors drop the handler, as this event is never raised here. LoadFailed is
            /// the one event that keeps its subscribers.
            /// </summary>
            public event Action? Loaded { add { } remove { } }
            public event Action<string>? LoadFailed;
            public event Action? ImpressionLogged { add { } remove { } }
            public event Action? Clicked { add { } remove { } }
            public event Action? Closed { add { } remove { } }
            public event Action? ActivityDestroyed { add { } remove { } }
            public bool IsDisposed { get; private set; }
            public void Register(SceneObject owner) { }
            /// <summary>
            /// Raises the failure before returning, so a caller must have subscribed before it
            /// calls Load or it hears nothing.
            /// </summary>
            public void Load() => LoadFailed?.Invoke(Error);
            public void Show() { }
            public void Dispose() => IsDisposed = true;
        }
    }
}
