using Furrow.Engine.Core;
using Furrow.Engine.Rendering;
using Furrow.Engine.UI;
using Furrow.Game.Assets;

namespace Furrow.Game.Level;

/// <summary>
/// On the result dialog: when it opens on the crashed picture, the level controller plays its crash sound
/// (the controller itself only builds the dialog; the scene says when the crash is heard).
/// </summary>
public sealed class CrashCue : Component
{
    public Image? headline;
    public GameController? controller;
    private Sprite? _crashed;

    protected override void Start() => _crashed = Resources.Load<Sprite>(AssetPaths.Crashed);

    protected override void OnEnable()
    {
        _crashed ??= Resources.Load<Sprite>(AssetPaths.Crashed);
        if (headline != null && controller != null && ReferenceEquals(headline.Sprite, _crashed)) controller.CrashSoundPlay();
    }
}
