using System.Numerics;
using Furrow.Engine.Core;
using Furrow.Engine.Rendering;
using Furrow.Engine.UI;

namespace Furrow.Game.Level;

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
