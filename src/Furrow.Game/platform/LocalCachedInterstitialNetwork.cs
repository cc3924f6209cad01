using Furrow.Engine.Core;

namespace Furrow.Game.Platform;

/// <summary>
/// The cached-interstitial network, locally: an interstitial cached at a location is ready
/// <see cref="AdPlatform.ReadyDelaySeconds"/> later; showing it puts up the full-screen house ad, and once it
/// is dismissed the network caches the next one at the same location by itself.
/// </summary>
public sealed class LocalCachedInterstitialNetwork : LocalAdNetwork, ICachedInterstitialNetwork
{
    private readonly Dictionary<string, double> _cachedAt = new(StringComparer.Ordinal);
    private SceneObject? _overlay;

    internal LocalCachedInterstitialNetwork(Runtime runtime) : base(runtime) { }

    public event Action<string>? Dismissed;
    public bool IsShowing => _overlay != null;

    public void Cache(string location)
    {
        ArgumentNullException.ThrowIfNull(location);
        _cachedAt.TryAdd(location, Now);
    }

    public bool HasCached(string location) =>
        _overlay == null && _cachedAt.TryGetValue(location, out double at) && ReadySince(at);

    public void Show(string location)
    {
        if (!HasCached(location)) return;
        _cachedAt.Remove(location);
        ShowCount++;
        _overlay = HouseAd.ShowFullScreen(Runtime, "Advertisement", () =>
        {
            _overlay = null;
            Cache(location);
            Dismissed?.Invoke(location);
        });
    }
}
