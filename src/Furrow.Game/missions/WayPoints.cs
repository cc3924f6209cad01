using Furrow.Engine.Audio;
using Furrow.Engine.Core;
using Furrow.Engine.Physics;
using Furrow.Game.Assets;

namespace Furrow.Game.Missions;

/// <summary>
/// A coin on the road: the player's vehicle (its collider tagged "Truck") drives through it, the grab sound
/// plays from the coin's own audio source and the coin is gone. Nothing else picks it up.
/// </summary>
public sealed class WayPoints : Component
{
    /// <summary>Loaded when the coin starts, whatever the scene set.</summary>
    public AudioClip? grabSound;

    protected override void Start()
    {
        grabSound = Resources.Load<AudioClip>(AssetPaths.CoinGrab);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.CompareTag("Truck")) return;
        // The one-shot rings out after the coin hides: the audio layer lets a deactivated object's shots finish.
        GetComponent<AudioSource>()!.PlayOneShot(grabSound!);
        SceneObject.SetActive(false);
    }
}
