using System.Runtime.CompilerServices;
using Furrow.Engine.Core;

namespace Furrow.Game.Platform;

/// <summary>
/// The five ad networks of one game world. By default they are our local layers; a host or a test may put
/// other implementations of the interfaces in their place before the game first uses them.
/// </summary>
public sealed class AdPlatform
{
    /// <summary>Seconds of unscaled time from starting (initialising, loading, caching) to ready.</summary>
    public const double ReadyDelaySeconds = 2.0;

    private static readonly ConditionalWeakTable<Runtime, AdPlatform> s_platforms = new();

    private readonly List<LocalAdNetwork> _local = new();

    private AdPlatform(Runtime runtime)
    {
        Runtime = runtime;
        BannerInterstitial = Add(new LocalBannerInterstitialNetwork(runtime));
        Placement = Add(new LocalPlacementAdNetwork(runtime));
        Video = Add(new LocalVideoAdNetwork(runtime));
        CachedInterstitial = Add(new LocalCachedInterstitialNetwork(runtime));
        DefaultAd = Add(new LocalDefaultAdNetwork(runtime));
        // Loads finish and banners appear on their own time, so something has to look at the clock every
        // frame; a kept-alive object does, whatever scene is loaded.
        var pump = runtime.CreateObject("Ad Networks");
        runtime.Scenes.KeepAlive(pump);
        pump.AddComponent<AdNetworkPump>().Platform = this;
    }

    /// <summary>The ad networks of <paramref name="runtime"/>, created on first use.</summary>
    public static AdPlatform Of(Runtime runtime) => s_platforms.GetValue(runtime, static rt => new AdPlatform(rt));

    public Runtime Runtime { get; }
    public IBannerInterstitialNetwork BannerInterstitial { get; set; }
    public IPlacementAdNetwork Placement { get; set; }
    public IVideoAdNetwork Video { get; set; }
    public ICachedInterstitialNetwork CachedInterstitial { get; set; }
    public IDefaultAdNetwork DefaultAd { get; set; }

    /// <summary>Every local network skips its delay from now on: what is started is ready at once.</summary>
    public void ForceReady()
    {
        foreach (var n in _local) n.ForceReady();
    }

    internal void Tick()
    {
        double now = Runtime.Time.UnscaledTimeSinceStart;
        for (int i = 0; i < _local.Count; i++) _local[i].Tick(now);
    }

    private T Add<T>(T network) where T : LocalAdNetwork
    {
        _local.Add(network);
        return network;
    }
}

/// <summary>Looks at the clock for the local ad networks every frame (also while game time stands still).</summary>
internal sealed class AdNetworkPump : Component
{
    internal AdPlatform? Platform;

    protected override void Update() => Platform?.Tick();
}

/// <summary>What the five local layers share: the clock, the delay to ready, and the count of shows.</summary>
public abstract class LocalAdNetwork : ILocalAdNetwork
{
    private protected LocalAdNetwork(Runtime runtime) { Runtime = runtime; }

    protected Runtime Runtime { get; }
    protected double Now => Runtime.Time.UnscaledTimeSinceStart;
    protected bool Forced { get; private set; }
    public int ShowCount { get; protected set; }

    /// <summary>Whether something started at <paramref name="startedAt"/> has finished loading.</summary>
    protected bool ReadySince(double startedAt) => Forced || Now >= startedAt + AdPlatform.ReadyDelaySeconds - 1e-9;

    public virtual void ForceReady() => Forced = true;

    internal virtual void Tick(double now) { }
}
