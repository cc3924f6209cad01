using Furrow.Engine.Core;

namespace Furrow.Game.Missions;

/// <summary>Spins its object <see cref="value"/> degrees a frame about its own vertical axis (a weather vane's
/// head, a turntable). Per frame, so it keeps turning while the game is frozen.</summary>
public sealed class Rotate : Component
{
    public int value;

    protected override void Update() => Transform.Rotate(new System.Numerics.Vector3(0, value, 0));
}
