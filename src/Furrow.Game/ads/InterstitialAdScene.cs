using Furrow.Engine.Core;
using Furrow.Game.Platform;

namespace Furrow.Game.Ads;

/// <summary>
/// Loads, shows and reloads the placement network's interstitial, writing its events to the log. It sits on
/// the ad manager's object and uses the ad manager's placement id.
/// </summary>
public sealed class InterstitialAdScene : Component
{
    private IPlacementInterstitial? interstitialAd;
    private bool isLoaded;
    private bool didClose;

    private IPlacementAdNetwork Network => AdPlatform.Of(Runtime).Placement;

    internal bool IsLoaded => isLoaded;
    internal bool DidClose => didClose;
    /// <summary>An interstitial is loading, loaded or on screen.</summary>
    public bool HasInterstitial => interstitialAd is { IsDisposed: false };

    protected override void Awake()
    {
        if (!Network.IsInitialized) Network.Initialize();
    }

    public void LoadPlacementInterstitial()
    {
        // One interstitial per component: an explicit load replaces the one before.
        if (interstitialAd is { IsDisposed: false } old) old.Dispose();
        var ad = Network.CreateInterstitial(adstest.Instance!.interstitial_PlacementNetwork);
        interstitialAd = ad;
        ad.Register(SceneObject);
        ad.Loaded += () =>
        {
            App.Log("Interstitial ad loaded.");
            isLoaded = true;
            didClose = false;
        };
        ad.LoadFailed += error => App.Log("Interstitial ad failed to load with error: " + error);
        ad.ImpressionLogged += () => App.Log("Interstitial ad logged impression.");
        ad.Clicked += () => App.Log("Interstitial ad clicked.");
        ad.Closed += () =>
        {
            App.Log("Interstitial ad did close.");
            didClose = true;
            ad.Dispose();
            LoadPlacementInterstitial();
        };
        ad.ActivityDestroyed += () =>
        {
            if (didClose) return;
            App.Log("Interstitial activity destroyed without being closed first.");
            App.Log("Game should resume.");
        };
        ad.Load();
    }

    public void ShowPlacementInterstitial()
    {
        if (!isLoaded) return;
        interstitialAd!.Show();
        isLoaded = false;
    }

    protected override void OnDestroy()
    {
        interstitialAd?.Dispose();
        App.Log("InterstitialAdTest was destroyed!");
    }
}
