using System.Numerics;
using Furrow.Engine.Core;
using Furrow.Engine.Rendering;
using Furrow.Engine.UI;

namespace Furrow.Game.Controls;

/// <summary>
/// The vehicle's own lamps, switched by the lights button beside the level controller's toggle of the
/// scene's lights, so the headlights come on when the sun goes off and the other way round.
/// </summary>
public sealed class HeadlightSwitch : Component
{
    public Light[] lamps = [];
    public MeshRenderer[] glows = [];
    public Material? glowOn;
    public Material? glowOff;
    private bool _on;

    public bool IsOn => _on;

    protected override void Start() => Apply();

    public void toggleLamps()
    {
        _on = !_on;
        Apply();
    }

    private void Apply()
    {
        foreach (var l in lamps) l.Enabled = _on;
        var m = _on ? glowOn : glowOff;
        if (m == null) return;
        foreach (var g in glows) g.Material = m;
    }
}
