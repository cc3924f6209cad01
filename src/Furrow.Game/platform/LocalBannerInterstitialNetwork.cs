/*
 * Stands in for a banner-and-interstitial network by comparing clock times instead of running
 * timers. Each ad keeps the time of its last load request, with NaN for none, and counts as loaded
 * once the shared delay has passed since that time and the initialisation. Banners sit in a list
 * ticked every frame, because one may be asked to show before it has loaded. Interstitials are not
 * ticked: the caller polls IsLoaded and then calls Show.
 */
using System.Numerics;
using Furrow.Engine.Core;

namespace Furrow.Game.Platform;

/// <summary>
/// The banner-and-interstitial network, locally: initialised with an application id, its banners and
/// interstitials load <see cref="AdPlatform.ReadyDelaySeconds"/> after both the initialisation and their own
/// load request. A banner asked to show appears as a strip once loaded; a loaded interstitial shows the
/// full-screen house ad and raises its closed event when the player closes it.
/// </summary>
public sealed class LocalBannerInterstitialNetwork : LocalAdNetwork, IBannerInterstitialNetwork
{
    private readonly List<Banner> _banners = new();
    private double _initAt;

    internal LocalBannerInterstitialNetwork(Runtime runtime) : base(runtime) { }

    public bool IsInitialized { get; private set; }
    public string AppId { get; private set; } = "";

    public void Initialize(string appId)
    {
        // A repeated call keeps the first id and start time, so it cannot push back ads that are
        // already loading.
        if (IsInitialized) return;
        IsInitialized = true;
        AppId = appId ?? "";
        _initAt = Now;
    }

    public IBannerView CreateBanner(string adUnitId, AdSize size, AdPosition position)
    {
        var b = new Banner(this, adUnitId ?? "", size, position);
        _banners.Add(b);
        return b;
    }

    public IInterstitialAd CreateInterstitial(string adUnitId) => new Interstitial(this, adUnitId ?? "");

    /// <summary>
    /// The later of the two times counts: a load at 1 s and an initialisation at 3 s give 3, so
    /// ready at 5 s. Forced readiness skips the delay but still needs the initialisation.
    /// </summary>
    private bool Loaded(double requestedAt) => IsInitialized && ReadySince(Math.Max(requestedAt, _initAt));

    internal override void Tick(double now)
    {
        // Runs backwards so that RemoveAt does not shift entries still to be visited. Destroy only
        // sets a flag; the banner leaves the list here.
        for (int i = _banners.Count - 1; i >= 0; i--)
        {
            var b = _banners[i];
            if (b.Destroyed) { _banners.RemoveAt(i); continue; }
            b.Tick();
        }
    }

    private sealed class Banner(LocalBannerInterstitialNetwork network, string adUnitId, AdSize size, AdPosition position) : IBannerView
    {
        private double _requestedAt = double.NaN;
        private bool _wanted;
        private SceneObject? _strip;

        public string AdUnitId { get; } = adUnitId;
        public bool Destroyed { get; private set; }

        public void Load(AdRequest request)
        {
            ArgumentNullException.ThrowIfNull(request);
            if (!Destroyed) _requestedAt = network.Now;
        }

        public void Show()
        {
            // The wish is remembered, so a banner shown too early appears on a later tick, while a
            // loaded one appears within this call.
            _wanted = true;
            Tick();
        }

        public void Hide()
        {
            _wanted = false;
            _strip?.SetActive(false);
        }

        public void Destroy()
        {
            Destroyed = true;
            _wanted = false;
            HouseAd.Remove(network.Runtime, _strip);
            _strip = null;
        }

        internal void Tick()
        {
            if (!_wanted || Destroyed || double.IsNaN(_requestedAt) || !network.Loaded(_requestedAt)) return;
            if (_strip is { IsDestroyed: false })
            {
                // Only a change from hidden to visible counts: Show, Hide, Show makes two, but a
                // second Show of a visible strip adds nothing.
                if (!_strip.ActiveSelf) { _strip.SetActive(true); network.ShowCount++; }
                return;
            }
            var anchor = HouseAd.AnchorOf(position);
            _strip = HouseAd.ShowBanner(network.Runtime, new Vector2(size.Width, size.Height), anchor, Vector2.Zero);
            network.ShowCount++;
        }
    }

    private sealed class Interstitial(LocalBannerInterstitialNetwork network, string adUnitId) : IInterstitialAd
    {
        private double _requestedAt = double.NaN;
        private SceneObject? _overlay;
        private bool _destroyed;

        public string AdUnitId { get; } = adUnitId;
        public event EventHandler<EventArgs>? Closed;

        public void Load(AdRequest request)
        {
            ArgumentNullException.ThrowIfNull(request);
            if (!_destroyed) _requestedAt = network.Now;
        }

        /// <summary>
        /// False while the ad is on screen, and after a show until Load is called again.
        /// </summary>
        public bool IsLoaded => !_destroyed && _overlay == null && !double.IsNaN(_requestedAt) && network.Loaded(_requestedAt);

        public void Show()
        {
            if (!IsLoaded) return;
            _requestedAt = double.NaN;   // an interstitial is shown once
            network.ShowCount++;
            _overlay = HouseAd.ShowFullScreen(network.Runtime, "Advertisement", () =>
            {
                // Cleared before the event, so a handler that loads the next ad is not held back
                // by this one.
                _overlay = null;
                Closed?.Invoke(this, EventArgs.Empty);
            });
        }

        public void Destroy()
        {
            // Takes the overlay away without raising Closed, which comes only from the close
            // button.
            _destroyed = true;
            HouseAd.Remove(network.Runtime, _overlay);
            _overlay = null;
        }
    }
}
