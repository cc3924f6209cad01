using System.Numerics;
using Furrow.Engine.Core;
using Furrow.Engine.Physics;
using Furrow.Engine.Rendering;

namespace Furrow.Game.Missions;

/// <summary>
/// A passenger. Once <see cref="move"/> is set (by the drop) he walks straight along his own forward axis at
/// <see cref="speed"/>, playing his "walk" clip; nothing steers or stops him, so his path is the way he was
/// placed facing. Until then he stands.
/// </summary>
public sealed class PassengerMovement : Component
{
    private CharacterMover? charctercontroller;
    private Vector3 pos;
    public float speed;
    public bool move;
    private Animation? clips;

    protected override void Start()
    {
        charctercontroller = GetComponent<CharacterMover>();
        clips = GetComponent<Animation>();
    }

    protected override void Update()
    {
        if (!move) return;
        pos = Transform.Forward * speed;
        clips!.Play("walk");
        charctercontroller!.SimpleMove(pos);
    }

    // ---- read by the tests ----
    internal Vector3 Velocity => pos;
}
