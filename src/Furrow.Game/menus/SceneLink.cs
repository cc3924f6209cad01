using Furrow.Engine.Audio;
using Furrow.Engine.Core;

namespace Furrow.Game.Menus;

/// <summary>
/// A button's way to a screen that no game operation loads (the vehicle shop, mode selection): the scene
/// binds the button to <see cref="Go"/> and sets the build index here.
/// </summary>
public sealed class SceneLink : Component
{
    public int buildIndex;
    /// <summary>Where the click sounds; none is fine.</summary>
    public AudioSource? sound;
    public AudioClip? click;

    public void Go()
    {
        if (click != null) sound?.PlayOneShot(click);
        Scenes.Load(buildIndex);
    }
}
