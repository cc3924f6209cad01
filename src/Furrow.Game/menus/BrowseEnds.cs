using Furrow.Engine.Core;
using Furrow.Engine.UI;

namespace Furrow.Game.Menus;

/// <summary>
/// Dims the garage's left arrow on the first tractor and its right arrow on the last, where browsing goes no
/// further. The arrows stay live (a press there still clicks, as the shop has it); only their look says so.
/// </summary>
public sealed class BrowseEnds : Component
{
    public static readonly Color Dim = new(0.5f, 0.5f, 0.5f, 0.45f);

    public GunSelection? shop;
    public Button? left;
    public Button? right;

    protected override void LateUpdate()
    {
        if (shop == null) return;
        int shown = shop.ShownIndex;
        if (left != null) left.NormalTint = shown <= 0 ? Dim : Color.White;
        if (right != null) right.NormalTint = shown >= shop.Guns.Length - 1 ? Dim : Color.White;
    }
}
