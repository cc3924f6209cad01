using Furrow.Engine.Core;

namespace Furrow.Game.Missions;

/// <summary>Spins its object a quarter of <see cref="Speed"/> degrees a frame about its own z axis (a windmill's
/// sails). Per frame, so it keeps turning while the game is frozen.</summary>
public sealed class Rotatescript : Component
{
    public float Speed;

    protected override void Update() => Transform.Rotate(new System.Numerics.Vector3(0, 0, Speed * 0.25f));
}
