using System.Numerics;
using Furrow.Engine.Core;
using Furrow.Engine.Physics;
using Furrow.Engine.Rendering;

namespace Furrow.Game.Missions;

/// <summary>
/// The plough implement of a ploughing level. While its rooter is turned down into the soil, a short probe
/// in front of the plough finds the wheat tile under it and turns it into ploughed soil; when no wheat is
/// left anywhere the level is won, 1.5 s of game time later.
/// </summary>
public class Plow : Component
{
    private RaycastHit hit;
    /// <summary>Arm angle about the arm's local x axis, degrees; 0 is raised. The field entrance writes it too.</summary>
    public float value;
    public SceneObject? links;
    public Material? plowed;
    public SceneObject? plowButton;
    public SceneObject? obj;
    public SceneObject? rooter;
    private bool mission;
    // Filled in place by the tag search every frame, so counting what is left allocates nothing.
    private readonly List<SceneObject> wheatPlants = new();
    public bool particle;
    public SceneObject[] particles = [];

    public const string WheatTag = "Wheat";
    private const float ProbeLength = 1.0f;
    private const float DigThreshold = 0.2f;

    protected override void Start()
    {
        value = 0;
        mission = false;
    }

    protected override void Update()
    {
        links!.Transform.LocalRotation = Transform.Euler(value, 0, 0);

        CollectWheat();
        if (wheatPlants.Count == 0 && !mission)
        {
            mission = true;
            Invoke(nameof(gameOver), 1.5f);
        }

        var probe = obj!.Transform;
        var origin = probe.Position - probe.Up;
        if (!Runtime.Physics.Raycast(origin, Transform.Forward, ProbeLength, out hit)) return;
        var tile = hit.Collider.SceneObject;
        if (!tile.CompareTag(WheatTag)) return;
        if (!(rooter!.Transform.LocalRotation.X > DigThreshold)) return;
        tile.GetComponent<MeshRenderer>()!.Material = plowed;
        tile.Tag = "Untagged";
    }

    private void CollectWheat() => Scenes.FindAllWithTag(WheatTag, wheatPlants);

    /// <summary>The plough button: lowers the arm, with dust when the plough has it.</summary>
    public void lift()
    {
        plowButton!.SetActive(false);
        if (particle)
        {
            value = -5;
            foreach (var p in particles) p.GetComponent<ParticleEffect>()!.Play();
        }
        else
        {
            value = -30;
        }
    }

    private void gameOver()
    {
        Scenes.Find("Main Camera")!.SendMessage("GameOverMessage", 1);
    }
}
