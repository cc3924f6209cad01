using Furrow.Engine.Audio;
using Furrow.Engine.Core;

namespace Furrow.Game.Missions;

/// <summary>
/// A barrier that opens once every watched thing is gone (the crates boxed, the coins taken): its solid part is
/// switched off, its boom swings up over a second, a popup says so and a chime sounds. It never ends the level;
/// it only keeps the way to the goal shut until the job before it is done.
/// </summary>
public sealed class GateWhenGone : Component
{
    public SceneObject[] watched = [];
    /// <summary>The solid part across the way, switched off when the gate opens.</summary>
    public SceneObject? barrier;
    /// <summary>The boom, turned up about its own z axis as it opens (its hinge at its origin).</summary>
    public Transform? boom;
    public SceneObject? popup;
    public AudioSource? chime;
    /// <summary>Degrees the boom turns to stand open; the sign says which way.</summary>
    public float openAngle = 80f;
    /// <summary>How many watched things may still be there when it opens (a coin or two missed on the way).</summary>
    public int allowedLeft;

    private bool _open;
    private float _angle;

    public bool IsOpen => _open;

    protected override void Update()
    {
        if (!_open)
        {
            int left = 0;
            foreach (var w in watched)
                if (w.ActiveSelf) left++;
            if (left > allowedLeft) return;
            _open = true;
            barrier?.SetActive(false);
            popup?.SetActive(true);
            chime?.Play();
        }
        if (boom == null || MathF.Abs(_angle) >= MathF.Abs(openAngle)) return;
        float step = MathF.Sign(openAngle) * 90f * Time.DeltaTime;
        _angle = MathF.Abs(_angle + step) > MathF.Abs(openAngle) ? openAngle : _angle + step;
        boom.LocalRotation = Transform.Euler(0, 0, _angle);
    }
}
