using Furrow.Engine.Core;
using Furrow.Engine.UI;

namespace Furrow.Game.Menus;

/// <summary>
/// Says in the garage which tractor the levels will play: "IN USE" while it is the one on show, else the name of
/// the one that will play (a locked tractor on show leaves the first one in use). It asks the level's own vehicle
/// chooser, so the garage can never say one tractor while a level plays another. Select also says what was chosen
/// for the while the shop waits before it leaves.
/// </summary>
public sealed class InUseBadge : Component
{
    public GunSelection? shop;
    /// <summary>The badge's text; the badge is its parent.</summary>
    public TextLabel? Text;
    /// <summary>Shown from a select that will leave until the scene changes.</summary>
    public SceneObject? Banner;
    public TextLabel? BannerText;
    /// <summary>The shop's tractors' names, in the shop's order.</summary>
    public string[] Titles = [];

    public const string InUse = "IN USE";

    private string[] _elsewhere = [];
    private string[] _selected = [];

    protected override void Start()
    {
        // Made once: the badge is asked every frame.
        _elsewhere = Titles.Select(t => InUse + ": " + t).ToArray();
        _selected = Titles.Select(t => t + " SELECTED").ToArray();
    }

    protected override void LateUpdate()
    {
        if (shop == null || Text == null || Titles.Length == 0) return;
        int chosen = ActiveCarSeleced.Chosen(Store);
        string text = chosen == shop.ShownIndex ? InUse : _elsewhere[Math.Clamp(chosen, 0, Titles.Length - 1)];
        if (!ReferenceEquals(Text.Text, text)) Text.Text = text;
    }

    /// <summary>Bound to select beside the shop's own handler: only a select the shop will follow is announced.</summary>
    public void Selected()
    {
        if (shop == null || Banner == null || Titles.Length == 0) return;
        int shown = shop.ShownIndex;
        if (ActiveCarSeleced.Chosen(Store) != shown || (uint)shown >= (uint)Titles.Length) return;
        if (BannerText != null) BannerText.Text = _selected[shown];
        Banner.SetActive(true);
    }
}
