using System.Numerics;
using Furrow.Engine.Core;
using Furrow.Engine.Physics;
using Furrow.Engine.Vehicles;
using Furrow.Game.Controls;

namespace Furrow.Game.Missions;

/// <summary>
/// The attachment zone of a harvesting level, where the tractor picks up its harvester. With the tractor's
/// "attachPoint" in the zone and the tractor within 8 units, the attach button shows; pressing it mounts the
/// harvester on the tractor, opens the fields for work (<see cref="Check.attached"/>) and sends the guidance
/// arrow on to the field. The zone then switches itself off for good.
/// </summary>
public sealed class Attach : Component
{
    public SceneObject? mainCam;
    public Transform? target;
    public Transform? tempTarget;
    private float near;
    private bool close;
    private bool attached;
    public SceneObject? harvestor;
    public SceneObject? attachButton;
    private bool front;
    private SceneObject? arrow;
    public SceneObject? finalTarget;
    private bool objShow;
    public SceneObject? objective;

    private const float Reach = 8f;

    protected override void Start()
    {
        front = false;
        arrow = Scenes.Find("aerrow");
    }

    protected override void Update()
    {
        near = Vector3.Distance(Transform.Position, target!.Position);
        if (Ride.inside)
        {
            var follow = mainCam!.GetComponent<FollowCamera>()!;
            follow.Target = near < Reach && close ? tempTarget : target;
        }
        if (close && near < Reach && front && !attached)
        {
            attachButton!.SetActive(true);
            if (!objShow)
            {
                objShow = true;
                objective?.SetActive(true);
            }
        }
        else
        {
            attachButton!.SetActive(false);
        }
    }

    protected override void OnTriggerStay(Collider other)
    {
        if (other.SceneObject.Name == "attachPoint") front = true;
        close = true;
        arrow?.SetActive(false);
    }

    protected override void OnTriggerExit(Collider other)
    {
        // Any collider leaving clears both; the next step sets them again from whatever still stays.
        front = false;
        close = false;
        arrow?.SetActive(true);
    }

    /// <summary>The attach button.</summary>
    public void attachment()
    {
        attached = true;
        harvestor!.SetActive(true);
        var box = GetComponent<BoxCollider>();
        if (box != null) Scenes.Destroy(box);
        close = false;
        Check.attached = true;
        mainCam!.GetComponent<FollowCamera>()!.Target = target;
        attachButton!.SetActive(false);
        if (arrow != null)
        {
            arrow.SetActive(true);
            arrow.GetComponent<ArrowLook>()!.target = finalTarget!.Transform;
        }
        SceneObject.SetActive(false);
    }

    // ---- read by the tests and the scene check ----
    internal float Near => near;
    internal bool Close => close;
    internal bool Front => front;
    internal bool Attached => attached;
    internal SceneObject? Arrow => arrow;
}
