using Furrow.Engine.Core;
using Furrow.Engine.Rendering;

namespace Furrow.Game.Traffic;

/// <summary>
/// Lets traffic queue at a red signal. A car's look-ahead ray sees only the nearest thing in front of it, so
/// a car arriving behind one already held for red would see that car rather than the stop zone and drive
/// into it. While its car is held, this lights the brake lamps and raises a small stop-zone marker (tagged
/// "InnerCollider") just behind the bumper: a follower that obeys the same signal stops behind it, and is let
/// go with the leader when the signal changes. The marker is down whenever the car is not held, so nothing
/// else ever stops for it.
/// </summary>
public sealed class TrafficQueue : Component
{
    public TrafficCarController? car;
    public SceneObject? marker;
    public MeshRenderer[] lamps = [];
    public Material? lit;
    public Material? unlit;

    private bool _shown;

    protected override void LateUpdate()
    {
        if (car == null) return;
        bool held = car.stopCar && car.IsActiveAndEnabled;
        if (held == _shown) return;
        _shown = held;
        marker?.SetActive(held);
        var m = held ? lit : unlit;
        if (m == null) return;
        foreach (var l in lamps) l.Material = m;
    }
}
