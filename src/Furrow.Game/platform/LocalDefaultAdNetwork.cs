using Furrow.Engine.Core;

namespace Furrow.Game.Platform;

/// <summary>
/// The default-ad network, locally: its shared instance starts with the game world and has its default ad
/// ready <see cref="AdPlatform.ReadyDelaySeconds"/> later (and again that long after each close). Every
/// mode shows the full-screen house ad; the tag only labels it.
/// </summary>
public sealed class LocalDefaultAdNetwork : LocalAdNetwork, IDefaultAdNetwork
{
    private double _readyFrom;
    private SceneObject? _overlay;

    internal LocalDefaultAdNetwork(Runtime runtime) : base(runtime) { _readyFrom = Now; }

    public event Action? Closed;
    public bool IsShowing => _overlay != null;
    public bool IsReady => _overlay == null && ReadySince(_readyFrom);

    public void ShowAd(DefaultAdMode mode, string? tag)
    {
        if (!IsReady) return;
        ShowCount++;
        _overlay = HouseAd.ShowFullScreen(Runtime, string.IsNullOrEmpty(tag) ? "Advertisement" : tag, () =>
        {
            _overlay = null;
            _readyFrom = Now;
            Closed?.Invoke();
        });
    }
}
