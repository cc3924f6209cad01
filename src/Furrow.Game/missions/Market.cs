using Furrow.Engine.Core;
using Furrow.Engine.Physics;

namespace Furrow.Game.Missions;

/// <summary>
/// The delivery point. The first collider to arrive freezes tractor and trolley, parks them on their marks and
/// shows the delivery dialog; the level is won 5 s of game time later.
/// </summary>
public sealed class Market : Component
{
    public SceneObject? tracor;
    public SceneObject? dialog;
    public SceneObject? trolley;
    public SceneObject? tractorPos;
    public SceneObject? TrolleyPos;
    private bool once;

    protected override void OnTriggerEnter(Collider other)
    {
        if (once) return;
        once = true;
        tracor!.GetComponent<RigidBody>()!.IsKinematic = true;
        trolley!.GetComponent<RigidBody>()!.IsKinematic = true;
        Unload.Park(tracor, tractorPos!);
        Unload.Park(trolley, TrolleyPos!);
        dialog!.SetActive(true);
        Invoke(nameof(gameOver), 5f);
    }

    private void gameOver() => Scenes.Find("Main Camera")!.SendMessage("GameOverMessage", 1);

    // ---- read by the tests ----
    internal bool Arrived => once;
}
