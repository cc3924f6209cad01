using System.Collections;
using Furrow.Engine.Core;
using Furrow.Game.Level;
using Furrow.Game.Platform;

namespace Furrow.Game.Ads;

#pragma warning disable CS8981 // the class name is lower case on purpose: scenes and callers know it by that name
/// <summary>
/// The one ad manager: holds the ad networks' identifiers and offers one short operation per network action.
/// The first ad manager created survives every later scene load; a copy in a scene loaded afterwards
/// removes its own object as soon as it is created. Callers reach it through <see cref="Instance"/>.
/// </summary>
public sealed class adstest : Component
#pragma warning restore CS8981
{
    private IInterstitialAd? interstitial;
    public string PrimaryAppID = "";
    public string PrimaryBannerId = "";
    public string PrimaryIntertestialID = "";
    public string VideoAdId = "";
    public string interstitial_PlacementNetwork = "";
    [ThreadStatic] private static adstest? _instance;
    private IBannerView? bannerView;
    private AdRequest? request;

    public static adstest? Instance => _instance;

    /// <summary>For tests: a world built without an ad manager must not see the one a previous world left.</summary>
    internal static void ForgetInstance() => _instance = null;

    private AdPlatform Networks => AdPlatform.Of(Runtime);

    protected override void Awake()
    {
        if (IsLive(_instance) && _instance != this)
        {
            Scenes.Destroy(SceneObject);
            return;
        }
        _instance = Scenes.FindFirst<adstest>();
        Scenes.KeepAlive(_instance!.SceneObject);
    }

    // An ad manager left behind by another game world (one test after another) is not this world's.
    private bool IsLive(adstest? other) =>
        other != null && other.Runtime == Runtime && !other.SceneObject.IsDestroyed;

    protected override void OnDestroy()
    {
        if (_instance == this) _instance = null;
    }

    /// <summary>The gate for the placement network's interstitial closes every time the application quits.</summary>
    protected override void OnApplicationQuit() => Store.SetInt(ProgressKeys.AdsShow, 0);

    // ---- banner-and-interstitial network ----

    public void InitializePrimaryAdsSDK() => Networks.BannerInterstitial.Initialize(PrimaryAppID);

    public void Show_Primary_Banner()
    {
        bannerView = Networks.BannerInterstitial.CreateBanner(PrimaryBannerId, AdSize.Banner, AdPosition.TopLeft);
        request = new AdRequest().Build();
        bannerView.Load(request);
        bannerView.Show();
    }

    public void Hide_Primary_Banner() => bannerView?.Hide();

    public void Load_Primary_InterstitialAd()
    {
        interstitial = Networks.BannerInterstitial.CreateInterstitial(PrimaryIntertestialID);
        var adRequest = new AdRequest().Build();
        interstitial.Closed += HandleOnAdClosed;
        interstitial.Load(adRequest);
    }

    /// <summary>After every close a fresh interstitial starts loading.</summary>
    public void HandleOnAdClosed(object? sender, EventArgs args)
    {
        if (interstitial != null) interstitial.Closed -= HandleOnAdClosed;
        Load_Primary_InterstitialAd();
    }

    public void Show_Primary_InterstitialAd()
    {
        if (interstitial != null && interstitial.IsLoaded) interstitial.Show();
    }

    // ---- video-ad network ----

    public void InitializeVideoAds(bool testmode) => Networks.Video.Initialize(VideoAdId, testmode);

    /// <summary>
    /// Shows a video ad when one is ready, else ends at once. Callers start it on their own component; its
    /// first step runs inside that call, so the show is requested before the caller goes on.
    /// </summary>
    public IEnumerator displayvideoads()
    {
        var video = Networks.Video;
        if (!video.IsReady()) yield break;
        video.Show();
        yield return null;
    }

    // ---- default-ad network ----

    public void Show_defaultAd() => Networks.DefaultAd.ShowAd(DefaultAdMode.Automatic, null);

    // ---- cached-interstitial network ----

    public void InitCachedInterstitial() => Networks.CachedInterstitial.Cache(ICachedInterstitialNetwork.DefaultLocation);

    public void ShowCachedInterstitial() => Networks.CachedInterstitial.Show(ICachedInterstitialNetwork.DefaultLocation);

    // ---- placement-based network (through the interstitial component on this object) ----

    public void LoadPlacementInterstitial() => GetComponent<InterstitialAdScene>()?.LoadPlacementInterstitial();

    public void ShowPlacementInterstitial()
    {
        if (Store.GetInt(ProgressKeys.AdsShow) == 1) GetComponent<InterstitialAdScene>()?.ShowPlacementInterstitial();
    }
}
