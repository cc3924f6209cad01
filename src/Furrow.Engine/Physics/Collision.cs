namespace Furrow.Engine.Physics;

/// <summary>Placeholder until the physics layer lands.</summary>
public sealed class Collision
{
    public Collider? Other { get; internal set; }
}
