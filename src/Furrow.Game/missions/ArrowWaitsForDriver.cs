using Furrow.Engine.Core;
using Furrow.Game.Controls;

namespace Furrow.Game.Missions;

/// <summary>Hides the tractor's arrow after the level's first frame unless the driver is in by then: every
/// component that looks the arrow up by name has found it, and on foot the farmer's own arrow leads.</summary>
public sealed class ArrowWaitsForDriver : Component
{
    protected override void Update()
    {
        if (!Ride.inside) SceneObject.SetActive(false);
        Enabled = false;
    }
}
