using Furrow.Engine.Core;
using Furrow.Game.Platform;

namespace Furrow.Game.Ads;

/// <summary>
/// Where a scene uses the placement network: the banner of this scene's <see cref="AdViewScene"/> goes up when
/// the scene starts and comes down when it ends, the ad manager is asked to load its placement interstitial when
/// the scene starts, and a button bound to <see cref="ShowInterstitial"/> asks it to show one. All of it only on
/// the platform that shows ads; elsewhere the cue does nothing.
/// </summary>
public sealed class PlacementAdCue : Component
{
    public int platform = PlatformIds.Android;
    /// <summary>This scene's banner; none for a scene without one.</summary>
    public AdViewScene? banner;
    /// <summary>Asks the ad manager for its placement interstitial when the scene starts, unless it already has one.</summary>
    public bool loadInterstitial;

    private bool Live => App.Platform == platform;

    protected override void Start()
    {
        if (!Live) return;
        banner?.ShowPlacementBanner();
        if (loadInterstitial && adstest.Instance is { } ads && ads.GetComponent<InterstitialAdScene>() is { HasInterstitial: false })
            ads.LoadPlacementInterstitial();
    }

    /// <summary>A button's way to the ad manager's placement interstitial (shown only while the "ads-show" gate is open).</summary>
    public void ShowInterstitial()
    {
        if (Live) adstest.Instance?.ShowPlacementInterstitial();
    }

    // The banner strip outlives scenes; leaving the scene that put it up takes it down.
    protected override void OnDestroy()
    {
        if (Live && banner != null && banner.HasBanner) banner.HidePlacementBanner();
    }
}
