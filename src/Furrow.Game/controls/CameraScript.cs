using Furrow.Engine.Audio;
using Furrow.Engine.Core;
using Furrow.Game.Assets;

namespace Furrow.Game.Controls;

/// <summary>The vehicle's cab camera switch and horn, driven by the level's camera and horn buttons.</summary>
public sealed class CameraScript : Component
{
    /// <summary>The cab camera is on.</summary>
    public bool camChanged;
    public SceneObject? innerCam;
    private AudioClip? hornSound;

    protected override void Start()
    {
        SceneObject.AddComponent<AudioSource>();
        camChanged = false;
        hornSound = Resources.Load<AudioClip>(AssetPaths.HornSound);
    }

    /// <summary>Toggles the cab camera. The state is our own flag, not the camera object's, so a camera switched
    /// off elsewhere without clearing the flag needs two presses to come back.</summary>
    public void UpdateAngles()
    {
        innerCam!.SetActive(!camChanged);
        camChanged = !camChanged;
    }

    public void hornBlow() => GetComponent<AudioSource>()!.PlayOneShot(hornSound!, 1);
}
