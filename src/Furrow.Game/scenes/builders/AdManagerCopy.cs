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

    public static adstest Create(Runtime rt) => rt.CreateObject(Name).AddComponent<adstest>();
}
