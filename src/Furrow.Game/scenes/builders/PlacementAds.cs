using Furrow.Engine.Core;
using Furrow.Game.Ads;

namespace Furrow.Game.Scenes.Builders;

/// <summary>The placement network's banner of a menu screen: up while the screen is, where the platform shows ads.</summary>
public static class PlacementAds
{
    public const string BannerName = "PlacementBanner";

    public static AdViewScene Banner(Runtime rt)
    {
        var o = rt.CreateObject(BannerName);
        var view = o.AddComponent<AdViewScene>();
        o.AddComponent<PlacementAdCue>().banner = view;
        return view;
    }
}
