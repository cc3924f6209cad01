using System.Numerics;
using Furrow.Engine.Core;
using Furrow.Engine.Rendering;
using Furrow.Engine.UI;

namespace Furrow.Game.Scenes.Builders;

/// <summary>
/// Relays a scene event to an operation of another component by name: an animation event named
/// <c>Fire</c> on this object calls <see cref="Method"/> on <see cref="Target"/>. The level scenes use it
/// so the objective banner's opening starts the typing and the result dialog's opening starts the stars.
/// </summary>
public sealed class SceneCue : Component
{
    public Component? Target;
    public string Method = "";

    public void Fire() => Messages.Call(Target!, Method);
}

/// <summary>Plays one named clip on this object's <see cref="Animation"/>, for button bindings (which
/// call operations without arguments).</summary>
public sealed class AnimationCue : Component
{
    public string Clip = "";

    public void PlayClip() => GetComponent<Animation>()!.Play(Clip);
}

/// <summary>
/// Lets clips move UI: the object's local position (x right, y down, in reference pixels) is added to its
/// authored UI position and its local scale multiplies its authored size, after the animations ran.
/// </summary>
public sealed class UiMotion : Component
{
    private UiRect? _rect;
    private Vector2 _home;
    private Vector2 _size;

    protected override void Awake()
    {
        _rect = GetComponent<UiRect>();
        if (_rect == null) return;
        _home = _rect.Position;
        _size = _rect.Size;
    }

    protected override void LateUpdate()
    {
        if (_rect == null) return;
        var p = Transform.LocalPosition;
        var s = Transform.LocalScale;
        _rect.Position = _home + new Vector2(p.X, p.Y);
        _rect.Size = new Vector2(_size.X * s.X, _size.Y * s.Y);
    }
}

/// <summary>
/// Keeps the banner's dismiss button asleep until the world has stopped behind the banner (one second
/// into the level): dismissed earlier, the freeze would come after the banner had gone and nothing would
/// start the world again.
/// </summary>
public sealed class BannerGate : Component
{
    private Button? _button;

    protected override void Awake()
    {
        _button = GetComponent<Button>();
        _button!.Interactable = false;
    }

    protected override void Update()
    {
        if (!_button!.Interactable && Time.TimeScale == 0) _button.Interactable = true;
    }
}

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
