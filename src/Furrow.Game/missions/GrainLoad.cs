using System.Numerics;
using Furrow.Engine.Core;
using Furrow.Engine.Rendering;

namespace Furrow.Game.Missions;

/// <summary>
/// The grain in a trolley's bed, on an object whose origin is the bed floor. While <see cref="pour"/> runs, the
/// load sinks to the floor over <see cref="seconds"/> of game time, and when the bed is empty the stream stops
/// and the load is hidden; until the pour starts it stands as it was built.
/// </summary>
public sealed class GrainLoad : Component
{
    public ParticleEffect? pour;
    public float seconds = 2f;

    private Vector3 _scale;
    private float _left = 1f;

    protected override void Start() => _scale = Transform.LocalScale;

    protected override void Update()
    {
        if (pour == null || !pour.IsEmitting) return;
        _left = seconds > 0f ? MathF.Max(0f, _left - Time.DeltaTime / seconds) : 0f;
        if (_left > 0f)
        {
            Transform.LocalScale = new Vector3(_scale.X, _scale.Y * _left, _scale.Z);
            return;
        }
        pour.Stop();
        SceneObject.SetActive(false);
    }

    /// <summary>How much of the load is still in the bed, 1 full to 0 empty.</summary>
    internal float Left => _left;
}
