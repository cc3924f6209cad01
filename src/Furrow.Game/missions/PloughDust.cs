using System.Numerics;
using Furrow.Engine.Core;
using Furrow.Engine.Rendering;
using Furrow.Game.Missions;

namespace Furrow.Game.Missions;

/// <summary>Thins the plough's dust to nothing while the tractor stands still, so a parked plough does
/// not smoke; the dust itself is started by the plough when it is lowered.</summary>
public sealed class PloughDust : Component
{
    private ParticleEffect? _fx;
    private Furrow.Engine.Physics.RigidBody? _body;
    private float _rate;

    protected override void Start()
    {
        _fx = GetComponent<ParticleEffect>();
        _body = SceneObject.GetComponentInParent<Furrow.Engine.Physics.RigidBody>();
        _rate = _fx!.Rate;
    }

    protected override void Update()
    {
        if (_body == null) return;
        float speed = _body.Velocity.Length();
        _fx!.Rate = _rate * Math.Clamp(speed / 4f, 0f, 1f);
    }
}
