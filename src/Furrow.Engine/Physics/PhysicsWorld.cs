using Furrow.Engine.Core;

namespace Furrow.Engine.Physics;

/// <summary>Placeholder until the physics layer lands; the frame loop calls these members.</summary>
public sealed class PhysicsWorld
{
    public PhysicsWorld(Runtime runtime) { Runtime = runtime; }
    public Runtime Runtime { get; }
    public void Step(float dt) { }
    public void DispatchCallbacks() { }
    public void Clear() { }
}
