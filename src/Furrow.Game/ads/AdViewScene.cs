/*
 * Keeps at most one placement banner for this component and places it again when the screen turns.
 * Showing creates and loads a banner, but only its Loaded event puts it on screen and records the
 * orientation. Later moves go through one setter that remembers the position, so that a layout
 * change can reapply it.
 */
using Furrow.Engine.Core;
using Furrow.Game.Platform;

namespace Furrow.Game.Ads;

/// <summary>Where the placement network's banner sits.</summary>
public enum AdViewPosition { Custom, Top, Bottom }

public enum ScreenOrientation { Landscape, Portrait }

/// <summary>Shows the placement network's banner and moves it between a fixed point, the top and the bottom.</summary>
public sealed class AdViewScene : Component
{
    private IPlacementBanner? adView;
    private AdViewPosition currentAdViewPosition;
    private ScreenOrientation currentScreenOrientation;

    private IPlacementAdNetwork Network => AdPlatform.Of(Runtime).Placement;

    internal AdViewPosition CurrentPosition => currentAdViewPosition;
    internal ScreenOrientation RecordedOrientation => currentScreenOrientation;
    internal bool HasBanner => adView is { IsDisposed: false };

    /// <summary>
    /// A square screen, say 800 by 800, counts as landscape.
    /// </summary>
    private ScreenOrientation Orientation =>
        Runtime.Screen.Width >= Runtime.Screen.Height ? ScreenOrientation.Landscape : ScreenOrientation.Portrait;

    protected override void Awake()
    {
        if (!Network.IsInitialized) Network.Initialize();
    }

    public void ShowPlacementBanner()
    {
        // Disposed first, because the field holding the old banner is about to be overwritten.
        adView?.Dispose();
        var banner = Network.CreateBanner("", IPlacementAdNetwork.Banner50);
        adView = banner;
        banner.Register(SceneObject);
        currentAdViewPosition = AdViewPosition.Custom;
        banner.Loaded += () =>
        {
            currentScreenOrientation = Orientation;
            banner.Show(PlacementBannerPosition.Top);
        };
        banner.Load();
    }

    public void HidePlacementBanner()
    {
        if (adView != null)
        {
            adView.Dispose();
            // Cleared so that later position and layout calls skip the disposed banner.
            adView = null;
        }
        App.Log("AdViewTest was destroyed!");
    }

    public void ChangePosition()
    {
        switch (currentAdViewPosition)
        {
            case AdViewPosition.Custom: SetAdViewPosition(AdViewPosition.Top); break;
            case AdViewPosition.Top: SetAdViewPosition(AdViewPosition.Bottom); break;
            default: SetAdViewPosition(AdViewPosition.Custom); break;
        }
    }

    public void SetAdViewPosition(AdViewPosition adPosition)
    {
        switch (adPosition)
        {
            case AdViewPosition.Custom: adView?.Show(0, 100); break;
            case AdViewPosition.Top: adView?.Show(PlacementBannerPosition.Top); break;
            case AdViewPosition.Bottom: adView?.Show(PlacementBannerPosition.Bottom); break;
            // An undefined value leaves the remembered position alone; a defined one is remembered
            // even with no banner.
            default: return;
        }
        currentAdViewPosition = adPosition;
    }

    protected override void OnLayoutSizeChanged()
    {
        if (adView == null) return;
        var now = Orientation;
        // Going from 1280 by 720 to 1920 by 1080 stops here; 720 by 1280 turns to portrait and
        // shows the banner again.
        if (now == currentScreenOrientation) return;
        SetAdViewPosition(currentAdViewPosition);
        currentScreenOrientation = now;
    }
}
