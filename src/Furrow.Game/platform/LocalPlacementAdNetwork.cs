/*
 * Plays a placement network whose loads are reported by events rather than polled. Load stores a
 * start time, and the per-frame Tick compares it with the clock, clears it and raises Loaded, so
 * each load is reported at most once. Both kinds of ad are held in lists until a tick finds them
 * disposed. The expected order is Initialize, create, attach handlers, Load, then Show from the
 * Loaded handler or later.
 */
using System.Numerics;
using Furrow.Engine.Core;

namespace Furrow.Game.Platform;

/// <summary>
/// The placement-based interstitial-and-banner network, locally. Once initialised, a load reports
/// <c>Loaded</c> <see cref="AdPlatform.ReadyDelaySeconds"/> later (a load before initialisation reports
/// <c>LoadFailed</c> at once). A loaded interstitial shows the full-screen house ad, logs an impression, and
/// on close raises <c>Closed</c> and then <c>ActivityDestroyed</c>; a click on the ad raises <c>Clicked</c>.
/// Banners are strips, at the top, at the bottom or at a point.
/// </summary>
public sealed class LocalPlacementAdNetwork : LocalAdNetwork, IPlacementAdNetwork
{
    public const string NotInitializedError = "the ad network is not initialised";

    private readonly List<Interstitial> _interstitials = new();
    private readonly List<Banner> _banners = new();
    private double _initAt;

    internal LocalPlacementAdNetwork(Runtime runtime) : base(runtime) { }

    public bool IsInitialized { get; private set; }

    public void Initialize()
    {
        // Later calls keep the first start time, so they do not delay loads under way.
        if (IsInitialized) return;
        IsInitialized = true;
        _initAt = Now;
    }

    public IPlacementInterstitial CreateInterstitial(string placementId)
    {
        var ad = new Interstitial(this, placementId ?? "");
        _interstitials.Add(ad);
        return ad;
    }

    public IPlacementBanner CreateBanner(string placementId, int height)
    {
        var b = new Banner(this, placementId ?? "", height);
        _banners.Add(b);
        return b;
    }

    internal override void Tick(double now)
    {
        // Going backwards keeps removal from skipping an entry. It also lets a Loaded handler
        // create ads during the loop: they are appended behind the index and get their first tick
        // next frame.
        for (int i = _interstitials.Count - 1; i >= 0; i--)
        {
            var ad = _interstitials[i];
            if (ad.IsDisposed) { _interstitials.RemoveAt(i); continue; }
            ad.Tick();
        }
        for (int i = _banners.Count - 1; i >= 0; i--)
        {
            var b = _banners[i];
            if (b.IsDisposed) { _banners.RemoveAt(i); continue; }
            b.Tick();
        }
    }

    /// <summary>
    /// With initialisation at 1 s and a load at 4 s this gives 4, so Loaded comes on the first tick
    /// at or after 6 s.
    /// </summary>
    private double ReadyFrom(double requestedAt) => Math.Max(requestedAt, _initAt);

    private sealed class Interstitial(LocalPlacementAdNetwork network, string placementId) : IPlacementInterstitial
    {
        /// <summary>
        /// NaN means no load is pending.
        /// </summary>
        private double _loadingSince = double.NaN;
        /// <summary>
        /// Set by Tick and used up by Show, so one load pays for one showing.
        /// </summary>
        private bool _loaded;
        private SceneObject? _overlay;

        public string PlacementId { get; } = placementId;
        public SceneObject? Owner { get; private set; }
        public bool IsDisposed { get; private set; }

        public event Action? Loaded;
        public event Action<string>? LoadFailed;
        public event Action? ImpressionLogged;
        public event Action? Clicked;
        public event Action? Closed;
        public event Action? ActivityDestroyed;

        public void Register(SceneObject owner) => Owner = owner;

        public void Load()
        {
            if (IsDisposed) return;
            // The failure is raised inside this call, so a handler must be attached beforehand.
            // Nothing is queued: the caller has to load again after Initialize.
            if (!network.IsInitialized) { LoadFailed?.Invoke(NotInitializedError); return; }
            _loaded = false;
            // Reported on a later frame at the earliest, as a real load would be.
            _loadingSince = network.Now;
        }

        internal void Tick()
        {
            if (IsDisposed || double.IsNaN(_loadingSince) || !network.ReadySince(network.ReadyFrom(_loadingSince))) return;
            // State is settled before the event, so a handler may show the ad at once, or call
            // Load again without its new start time being wiped.
            _loadingSince = double.NaN;
            _loaded = true;
            Loaded?.Invoke();
        }

        public void Show()
        {
            // An ad may load again while it is on screen; the result is kept, but Show does
            // nothing until the overlay has gone.
            if (IsDisposed || !_loaded || _overlay != null) return;
            _loaded = false;
            network.ShowCount++;
            _overlay = HouseAd.ShowFullScreen(network.Runtime, "Advertisement", OnClose, () => Clicked?.Invoke());
            ImpressionLogged?.Invoke();
        }

        private void OnClose()
        {
            // Cleared first, so if a Closed handler disposes the ad, Dispose finds no overlay and
            // ActivityDestroyed is raised only once, below.
            _overlay = null;
            Closed?.Invoke();
            ActivityDestroyed?.Invoke();
        }

        public void Dispose()
        {
            if (IsDisposed) return;
            IsDisposed = true;
            _loadingSince = double.NaN;
            _loaded = false;
            // Only an ad torn down while on screen reports ActivityDestroyed, and without Closed.
            // The flag set above makes a repeated Dispose from the handler harmless.
            if (_overlay != null)
            {
                HouseAd.Remove(network.Runtime, _overlay);
                _overlay = null;
                ActivityDestroyed?.Invoke();
            }
        }
    }

    private sealed class Banner(LocalPlacementAdNetwork network, string placementId, int height) : IPlacementBanner
    {
        private double _loadingSince = double.NaN;
        private SceneObject? _strip;

        public string PlacementId { get; } = placementId;
        public SceneObject? Owner { get; private set; }
        public bool IsDisposed { get; private set; }

        public event Action? Loaded;
        public event Action<string>? LoadFailed;
        public event Action? ImpressionLogged;
        public event Action? Clicked;

        /// <summary>
        /// The width is fixed and the height comes from the creator: Banner50 gives a strip of 320
        /// by 50.
        /// </summary>
        private Vector2 Size => new(320, height);

        public void Register(SceneObject owner) => Owner = owner;

        public void Load()
        {
            if (IsDisposed) return;
            if (!network.IsInitialized) { LoadFailed?.Invoke(NotInitializedError); return; }
            // Calling Load again restarts the wait; a strip already on screen stays.
            _loadingSince = network.Now;
        }

        internal void Tick()
        {
            if (IsDisposed || double.IsNaN(_loadingSince) || !network.ReadySince(network.ReadyFrom(_loadingSince))) return;
            _loadingSince = double.NaN;
            Loaded?.Invoke();
        }

        public void Show(PlacementBannerPosition position)
        {
            // Vertical anchors run from 0 at the top to 1 at the bottom. The anchor also serves as
            // the pivot, so a zero offset puts the strip flush with that edge.
            var anchor = position == PlacementBannerPosition.Top ? new Vector2(0.5f, 0) : new Vector2(0.5f, 1);
            Place(anchor, Vector2.Zero);
        }

        public void Show(float x, float y) => Place(Vector2.Zero, new Vector2(x, y));

        private void Place(Vector2 anchor, Vector2 offset)
        {
            if (IsDisposed) return;
            // A living strip is only moved, which counts as neither a show nor an impression. One
            // destroyed elsewhere is built anew and counts again.
            if (_strip is { IsDestroyed: false }) { HouseAd.PlaceBanner(_strip, Size, anchor, offset); return; }
            _strip = HouseAd.ShowBanner(network.Runtime, Size, anchor, offset, () => Clicked?.Invoke());
            network.ShowCount++;
            ImpressionLogged?.Invoke();
        }

        public void Dispose()
        {
            if (IsDisposed) return;
            // Removes the strip without raising an event; the network drops the banner from its
            // list on the next tick.
            IsDisposed = true;
            HouseAd.Remove(network.Runtime, _strip);
            _strip = null;
        }
    }
}
