using Furrow.Engine.Core;
using Furrow.Engine.Rendering;

namespace Furrow.Game.Level;

/// <summary>
/// A popup that closes itself: 2.5 s of game time after it starts it plays its "objClose" clip, and a
/// second later its object goes. Its object needs an <see cref="Animation"/> holding that clip.
/// </summary>
public sealed class Objective : Component
{
    public const string CloseClip = "objClose";

    protected override void Start() => Invoke(nameof(hide), 2.5f);

    public void hide()
    {
        GetComponent<Animation>()!.Play(CloseClip);
        Invoke(nameof(inactive), 1f);
    }

    public void inactive() => SceneObject.SetActive(false);
}
