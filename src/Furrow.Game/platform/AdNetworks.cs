using Furrow.Engine.Core;

namespace Furrow.Game.Platform;

// The narrow faces of the five ad networks, as the game's ad components use them. Their local layers
// (Local*.cs beside this file) never touch the network: they become ready a little while after they are
// started and show a house ad in the window.

/// <summary>A request for an ad; the networks here need nothing in it, but every load takes a fresh one.</summary>
public sealed class AdRequest
{
    public AdRequest Build() => this;
}

/// <summary>Banner size in device-independent pixels.</summary>
public readonly record struct AdSize(int Width, int Height)
{
    /// <summary>The network's standard phone banner.</summary>
    public static readonly AdSize Banner = new(320, 50);
}

public enum AdPosition { Top, Bottom, TopLeft, TopRight, BottomLeft, BottomRight, Center }

/// <summary>The banner-and-interstitial network.</summary>
public interface IBannerInterstitialNetwork
{
    bool IsInitialized { get; }
    void Initialize(string appId);
    IBannerView CreateBanner(string adUnitId, AdSize size, AdPosition position);
    IInterstitialAd CreateInterstitial(string adUnitId);
}

public interface IBannerView
{
    void Load(AdRequest request);
    void Show();
    void Hide();
    void Destroy();
}

public interface IInterstitialAd
{
    /// <summary>Raised when the player closes the shown interstitial.</summary>
    event EventHandler<EventArgs>? Closed;
    void Load(AdRequest request);
    bool IsLoaded { get; }
    void Show();
    void Destroy();
}

/// <summary>The video-ad network.</summary>
public interface IVideoAdNetwork
{
    /// <summary>The placement asked for when none is named.</summary>
    const string DefaultPlacement = "video";
    bool IsInitialized { get; }
    bool IsTestMode { get; }
    /// <summary>Raised with the placement id when a shown video is closed.</summary>
    event Action<string>? Closed;
    void Initialize(string gameId, bool testMode);
    bool IsReady(string placementId = DefaultPlacement);
    void Show(string placementId = DefaultPlacement);
}

/// <summary>The cached-interstitial network: interstitials are cached and shown by location.</summary>
public interface ICachedInterstitialNetwork
{
    const string DefaultLocation = "Default";
    /// <summary>Raised with the location when a shown interstitial is dismissed.</summary>
    event Action<string>? Dismissed;
    void Cache(string location);
    bool HasCached(string location);
    void Show(string location);
}

public enum DefaultAdMode { Automatic, Fullscreen }

/// <summary>The default-ad network, reached through its shared instance.</summary>
public interface IDefaultAdNetwork
{
    event Action? Closed;
    bool IsReady { get; }
    void ShowAd(DefaultAdMode mode, string? tag);
}

public enum PlacementBannerPosition { Top, Bottom }

/// <summary>The placement-based interstitial-and-banner network.</summary>
public interface IPlacementAdNetwork
{
    /// <summary>Height of the network's 50-pixel banner.</summary>
    const int Banner50 = 50;
    bool IsInitialized { get; }
    void Initialize();
    IPlacementInterstitial CreateInterstitial(string placementId);
    IPlacementBanner CreateBanner(string placementId, int height);
}

public interface IPlacementInterstitial
{
    event Action? Loaded;
    event Action<string>? LoadFailed;
    event Action? ImpressionLogged;
    event Action? Clicked;
    event Action? Closed;
    /// <summary>The ad's own screen went away; raised after <see cref="Closed"/>, or alone when the ad was
    /// torn down without the player closing it.</summary>
    event Action? ActivityDestroyed;
    bool IsDisposed { get; }
    /// <summary>Ties the ad to a scene object, which the network uses to find the window it shows in.</summary>
    void Register(SceneObject owner);
    void Load();
    void Show();
    void Dispose();
}

public interface IPlacementBanner
{
    event Action? Loaded;
    event Action<string>? LoadFailed;
    event Action? ImpressionLogged;
    event Action? Clicked;
    bool IsDisposed { get; }
    void Register(SceneObject owner);
    void Load();
    void Show(PlacementBannerPosition position);
    /// <summary>Shows the banner with its upper left corner at (x, y) reference pixels.</summary>
    void Show(float x, float y);
    void Dispose();
}

/// <summary>What the local layers add for tests and tools: forcing readiness and counting shows.</summary>
public interface ILocalAdNetwork
{
    /// <summary>Makes whatever is loading ready now, skipping the delay (it still has to be started).</summary>
    void ForceReady();
    /// <summary>How many ads (full-screen or banner) this network has put on screen.</summary>
    int ShowCount { get; }
}
