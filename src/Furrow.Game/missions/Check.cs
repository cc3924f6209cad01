using Furrow.Engine.Core;
using Furrow.Engine.Physics;

namespace Furrow.Game.Missions;

/// <summary>
/// The harvester's head: a trigger volume that cuts every wheat object staying in it while the harvester is
/// attached, switched on and its header lowered. When no wheat is left anywhere the level is won, 1.5 s of
/// game time later. It must sit on an object that is active from the level's start (only the harvester's
/// looks wait for the attachment), or its start would clear <see cref="attached"/> after the attachment.
/// </summary>
public sealed class Check : Component
{
    private int wheatLeft;
    private bool mission;
    public SceneObject? rooter;
    /// <summary>The harvester is on the tractor. Shared by the whole run; cleared when a head or a level controller starts.</summary>
    [ThreadStatic] public static bool attached;

    // The tag search fills this list so the per-frame count allocates nothing; only the count is kept
    // (a copy of the list would be a new array at every cut).
    private readonly List<SceneObject> _found = new();

    private const string WheatTag = "Wheat";

    protected override void Start() => attached = false;

    protected override void Update()
    {
        int n = Scenes.FindAllWithTag(WheatTag, _found);
        wheatLeft = n;
        if (n == 0 && !mission)
        {
            mission = true;
            Invoke(nameof(gameOver), 1.5f);
        }
    }

    protected override void OnTriggerStay(Collider other)
    {
        var plant = other.SceneObject;
        if (!plant.CompareTag(WheatTag)) return;
        if (!(rooter!.Transform.LocalRotation.X > 0)) return;
        if (!Entery.harvesting || !attached) return;
        plant.SetActive(false);
    }

    private void gameOver()
    {
        Scenes.Find("Main Camera")!.SendMessage("GameOverMessage", 1);
    }

    // ---- read by the tests ----
    internal int Left => wheatLeft;
    internal bool Mission => mission;
}
