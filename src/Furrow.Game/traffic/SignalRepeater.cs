using Furrow.Engine.Core;
using Furrow.Engine.Rendering;

namespace Furrow.Game.Traffic;

/// <summary>
/// A second, larger head on a signal's post at a driver's eye level that shows whatever its <see cref="source"/>
/// shows: the signal's own head stands high over the stop line, out of a chase camera's view once the vehicle is
/// at the line. It only reads the source's phase, so the cars, which watch the source, are untouched.
/// </summary>
public sealed class SignalRepeater : Component
{
    public SignalLamp? source;
    public MeshRenderer? greenBulb, yellowBulb, redBulb;
    public SceneObject? greenHalo, yellowHalo, redHalo;
    private int _shown = -1;

    protected override void LateUpdate()
    {
        if (source == null) return;
        int phase = source.Phase;
        if (phase == _shown || phase < 0) return;
        _shown = phase;
        Light(greenBulb, phase == 0 ? source.greenLit : source.unlit);
        Light(yellowBulb, phase == 1 ? source.yellowLit : source.unlit);
        Light(redBulb, phase == 2 ? source.redLit : source.unlit);
        greenHalo?.SetActive(phase == 0);
        yellowHalo?.SetActive(phase == 1);
        redHalo?.SetActive(phase == 2);
    }

    private static void Light(MeshRenderer? bulb, Material? m)
    {
        if (bulb != null && m != null) bulb.Material = m;
    }
}
