using Furrow.Engine.Core;

namespace Furrow.Game.Platform;

/// <summary>
/// The video-ad network, locally: initialised with a game id and a test-mode flag, it has a video ready
/// <see cref="AdPlatform.ReadyDelaySeconds"/> later (and again that long after each one is closed). Showing
/// a ready video puts up the full-screen house ad; a show that finds nothing ready is dropped, as the
/// network would.
/// </summary>
public sealed class LocalVideoAdNetwork : LocalAdNetwork, IVideoAdNetwork
{
    private double _readyFrom;
    private SceneObject? _overlay;

    internal LocalVideoAdNetwork(Runtime runtime) : base(runtime) { }

    public bool IsInitialized { get; private set; }
    public bool IsTestMode { get; private set; }
    public string GameId { get; private set; } = "";
    /// <summary>Every call of <see cref="Show"/>, whether or not a video was ready.</summary>
    public int ShowRequests { get; private set; }
    public bool IsShowing => _overlay != null;

    public event Action<string>? Closed;

    public void Initialize(string gameId, bool testMode)
    {
        if (IsInitialized) return;
        IsInitialized = true;
        GameId = gameId ?? "";
        IsTestMode = testMode;
        _readyFrom = Now;
    }

    public bool IsReady(string placementId = IVideoAdNetwork.DefaultPlacement) =>
        IsInitialized && _overlay == null && ReadySince(_readyFrom);

    public void Show(string placementId = IVideoAdNetwork.DefaultPlacement)
    {
        ShowRequests++;
        if (!IsReady(placementId)) return;
        ShowCount++;
        string caption = IsTestMode ? "Video (test)" : "Video";
        _overlay = HouseAd.ShowFullScreen(Runtime, caption, () =>
        {
            _overlay = null;
            _readyFrom = Now;
            Closed?.Invoke(placementId);
        });
    }
}
