using Furrow.Engine.Core;
using Furrow.Engine.UI;

namespace Furrow.Game.Menus;

/// <summary>
/// The garage's "owned" look: the badge up while the shop's lock marker is down, so a tractor the player has says
/// so instead of only losing its lock, and the select button dimmed while it is up, since select will not take a
/// locked tractor (it stays live: a press still clicks and waits, as the shop has it). It follows the marker after
/// the shop's own lock display of the frame.
/// </summary>
public sealed class OwnedBadge : Component
{
    /// <summary>The shop's lock marker.</summary>
    public SceneObject? Locked;
    /// <summary>What is shown while the marker is hidden.</summary>
    public SceneObject? Badge;
    public Button? Select;

    protected override void LateUpdate()
    {
        if (Locked == null) return;
        bool owned = !Locked.ActiveSelf;
        if (Badge != null && Badge.ActiveSelf != owned) Badge.SetActive(owned);
        if (Select != null) Select.NormalTint = owned ? Color.White : BrowseEnds.Dim;
    }
}
