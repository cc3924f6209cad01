using Furrow.Engine.Core;
using Furrow.Game.Assets;
using Furrow.Engine.Rendering;
using Furrow.Engine.UI;

namespace Furrow.Game.Traffic;

/// <summary>
/// A traffic signal: cycles its image through the green, yellow and red signal sprites (the very sprites the
/// traffic cars load, so a car recognises red by identity) and lights the matching bulb of its lamp model.
/// All lamps of a junction share one cycle length; the cross direction's lamps start their green
/// <see cref="offset"/> seconds later, and between the two greens both directions show red for a moment so a
/// car that entered on yellow has cleared the junction before the cross traffic moves. Runs on scaled time,
/// so a paused level freezes its signals too.
/// </summary>
public sealed class SignalLamp : Component
{
    public float greenTime = 9f;
    public float yellowTime = 2.5f;
    /// <summary>Whole cycle, seconds; red lasts for what green and yellow leave of it.</summary>
    public float cycleTime = 28f;
    /// <summary>Where in the cycle this lamp is when the level starts, seconds.</summary>
    public float offset;
    public MeshRenderer? greenBulb;
    public MeshRenderer? yellowBulb;
    public MeshRenderer? redBulb;
    public Material? greenLit;
    public Material? yellowLit;
    public Material? redLit;
    public Material? unlit;
    /// <summary>Glows shown round the lit bulb (optional).</summary>
    public SceneObject? greenHalo;
    public SceneObject? yellowHalo;
    public SceneObject? redHalo;

    private Image? _image;
    private Sprite? _green, _yellow, _red;
    private float _clock;
    private int _shown = -1;

    /// <summary>0 green, 1 yellow, 2 red.</summary>
    public int Phase => _shown;

    /// <summary>Seconds into the cycle.</summary>
    public float CycleClock => _clock;

    protected override void Start()
    {
        _image = GetComponent<Image>();
        _green = Resources.Load<Sprite>(AssetPaths.SignalGreen);
        _yellow = Resources.Load<Sprite>(AssetPaths.SignalYellow);
        _red = Resources.Load<Sprite>(AssetPaths.SignalRed);
        _clock = Wrap(offset);
        Show(PhaseAt(_clock));
    }

    protected override void Update()
    {
        _clock = Wrap(_clock + Time.DeltaTime);
        int phase = PhaseAt(_clock);
        if (phase != _shown) Show(phase);
    }

    private float Wrap(float t)
    {
        if (!(cycleTime > 0)) return 0;
        t %= cycleTime;
        return t < 0 ? t + cycleTime : t;
    }

    private int PhaseAt(float t) => t < greenTime ? 0 : t < greenTime + yellowTime ? 1 : 2;

    private void Show(int phase)
    {
        _shown = phase;
        if (_image != null) _image.Sprite = phase switch { 0 => _green, 1 => _yellow, _ => _red };
        Light(greenBulb, phase == 0 ? greenLit : unlit);
        Light(yellowBulb, phase == 1 ? yellowLit : unlit);
        Light(redBulb, phase == 2 ? redLit : unlit);
        greenHalo?.SetActive(phase == 0);
        yellowHalo?.SetActive(phase == 1);
        redHalo?.SetActive(phase == 2);
    }

    private static void Light(MeshRenderer? bulb, Material? m)
    {
        if (bulb != null && m != null) bulb.Material = m;
    }
}
