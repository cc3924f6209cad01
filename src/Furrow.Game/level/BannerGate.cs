using System.Numerics;
using Furrow.Engine.Core;
using Furrow.Engine.Rendering;
using Furrow.Engine.UI;

namespace Furrow.Game.Level;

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
