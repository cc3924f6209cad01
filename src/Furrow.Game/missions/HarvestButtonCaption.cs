using Furrow.Engine.Core;
using Furrow.Engine.UI;

namespace Furrow.Game.Missions;

/// <summary>
/// The harvest button is a switch: pressed again while the harvester works it stops it. Whenever the field
/// shows it while the harvester is already working (the tractor's other parts still coming in), its caption
/// says STOP, so the player knows what a press will do.
/// </summary>
public sealed class HarvestButtonCaption : Component
{
    public TextLabel? Caption;
    private bool _stop;

    protected override void Update()
    {
        if (Caption == null || Entery.harvesting == _stop) return;
        _stop = Entery.harvesting;
        Caption.Text = _stop ? "STOP" : "HARVEST";
    }
}
