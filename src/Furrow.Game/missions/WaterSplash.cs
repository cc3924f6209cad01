using System.Numerics;
using Furrow.Engine.Audio;
using Furrow.Engine.Core;
using Furrow.Engine.Physics;
using Furrow.Engine.Rendering;

namespace Furrow.Game.Missions;

/// <summary>Throws up water where something goes in, with a splash sound; one splash per body, however
/// many of its colliders cross the surface.</summary>
public sealed class WaterSplash : Component
{
    public ParticleEffect? effect;
    public AudioSource? source;
    public AudioClip? clip;
    private readonly HashSet<SceneObject> _splashed = new();

    protected override void OnTriggerEnter(Collider other)
    {
        var body = other.AttachedRigidBody?.SceneObject ?? other.SceneObject;
        if (!_splashed.Add(body)) return;
        var at = body.Transform.Position;
        effect!.Transform.Position = new Vector3(at.X, Transform.Position.Y + 0.1f, at.Z);
        effect.Play();
        Invoke(nameof(settle), 0.45f);
        if (clip != null) source!.PlayOneShot(clip);
    }

    public void settle() => effect!.Stop();
}
