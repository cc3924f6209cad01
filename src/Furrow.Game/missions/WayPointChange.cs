using Furrow.Engine.Audio;
using Furrow.Engine.Core;
using Furrow.Engine.Physics;
using Furrow.Game.Assets;

namespace Furrow.Game.Missions;

/// <summary>The box drop zone: every "Box"-tagged box pushed into it disappears with a star sound.</summary>
public sealed class WayPointChange : Component
{
    private AudioClip? starSound;
    private AudioSource? _source;

    protected override void Start()
    {
        starSound = Resources.Load<AudioClip>(AssetPaths.StarSound);
        _source = SceneObject.AddComponent<AudioSource>();
        _source.Volume = 0.25f;
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.CompareTag("Box")) return;
        other.SceneObject.SetActive(false);
        _source!.PlayOneShot(starSound!);
    }
}
