using Furrow.Engine.Core;
using Furrow.Game.Ads;

namespace Furrow.Game.Scenes.Builders;

/// <summary>
/// The ad manager object "AdManager" that the main menu, level selection and every level carry, first in the
/// scene. Arriving from another scene the kept-alive one already exists and this copy removes itself; a scene
/// started directly (<c>--scene N</c>) keeps it, so its buttons that go through the ad manager work there too.
/// </summary>
public static class AdManagerCopy
{
    public const string Name = "AdManager";

    public static adstest Create(Runtime rt)
    {
        // Only the copy that is going to be the ad manager gets the placement interstitial: a copy removing itself
        // would set up the network's interstitial just to log its own destruction at every scene change.
        bool first = adstest.Instance is not { } live || live.Runtime != rt || live.SceneObject.IsDestroyed;
        var o = rt.CreateObject(Name);
        var ads = o.AddComponent<adstest>();
        if (first) o.AddComponent<InterstitialAdScene>();
        return ads;
    }
}
