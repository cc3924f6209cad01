using Furrow.Engine.Core;
using Furrow.Engine.Physics;
using Furrow.Engine.Rendering;

namespace Furrow.Game.Missions;

/// <summary>
/// The field entrance: a trigger volume over a field and its headland. With the harvester attached, coming
/// in shows the harvest button, which switches <see cref="harvesting"/> on. Anything going out switches it
/// off again and, at a ploughing field, raises the plough.
/// </summary>
public sealed class Entery : Component
{
    private bool objShow;
    public SceneObject? objective;
    public SceneObject? arrow;
    /// <summary>The harvester is working. Shared by the whole run; cleared when an entrance or a level controller starts.</summary>
    [ThreadStatic] public static bool harvesting;
    public SceneObject? harvestButton;
    public bool tractor;
    public SceneObject? plough;
    public bool particle;
    public SceneObject[] particles = [];

    protected override void Start() => harvesting = false;

    protected override void OnTriggerEnter(Collider other)
    {
        if (!Check.attached) return;
        arrow?.SetActive(false);
        if (!objShow)
        {
            objShow = true;
            objective?.SetActive(true);
        }
        harvestButton?.SetActive(true);
    }

    protected override void OnTriggerExit(Collider other)
    {
        arrow?.SetActive(true);
        harvesting = false;
        // A ploughing field has no harvest button; skipping it still lets the plough come up.
        harvestButton?.SetActive(false);
        if (!tractor) return;
        plough!.GetComponent<Plow>()!.value = 0;
        if (!particle) return;
        foreach (var p in particles) p.GetComponent<ParticleEffect>()!.Stop();
    }

    /// <summary>The harvest button: switches the harvester on, or off again if it already works.</summary>
    public void harvest()
    {
        if (harvesting)
        {
            harvesting = false;
            return;
        }
        harvesting = true;
        harvestButton?.SetActive(false);
    }
}
