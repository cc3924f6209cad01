/*
 * Compares a particle effect with an audio source every frame and switches the sound only when the
 * two disagree.
 */
using Furrow.Engine.Audio;
using Furrow.Engine.Core;
using Furrow.Engine.Rendering;

namespace Furrow.Game.Missions;

/// <summary>Plays its source's loop while the particle effect beside it emits.</summary>
public sealed class PourSound : Component
{
    public AudioSource? source;
    private ParticleEffect? _effect;

    protected override void Start() => _effect = GetComponent<ParticleEffect>();

    protected override void Update()
    {
        if (_effect == null || source == null) return;
        // Testing IsPlaying keeps Play from being called again each frame on a source already
        // sounding.
        if (_effect.IsEmitting && !source.IsPlaying) source.Play();
        else if (!_effect.IsEmitting && source.IsPlaying) source.Stop();
    }
}
