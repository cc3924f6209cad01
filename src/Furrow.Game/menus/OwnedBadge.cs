using Furrow.Engine.Core;

namespace Furrow.Game.Menus;

/// <summary>
/// The garage's "owned" badge: up while the shop's lock marker is down, so a tractor the player has says so
/// instead of only losing its lock. It follows the marker after the shop's own lock display of the frame.
/// </summary>
public sealed class OwnedBadge : Component
{
    /// <summary>The shop's lock marker.</summary>
    public SceneObject? Locked;
    /// <summary>What is shown while the marker is hidden.</summary>
    public SceneObject? Badge;

    protected override void LateUpdate()
    {
        if (Locked == null || Badge == null) return;
        bool owned = !Locked.ActiveSelf;
        if (Badge.ActiveSelf != owned) Badge.SetActive(owned);
    }
}
