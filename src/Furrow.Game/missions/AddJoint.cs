using System.Numerics;
using Furrow.Engine.Audio;
using Furrow.Engine.Core;
using Furrow.Engine.Physics;
using Furrow.Engine.Vehicles;
using Furrow.Game.Assets;

namespace Furrow.Game.Missions;

/// <summary>
/// The tractor's hitch ("attachPoint"): when the trolley's "hook" enters it, or when boarding asks for an
/// automatic hitch, joins trolley and tractor with a swing-limited ball-and-socket joint, beeps, switches the
/// camera to the towing view and sends the guidance arrow on to the parking goal. It hitches once.
/// </summary>
public sealed class AddJoint : Component
{
    private SceneObject? mainCam;
    private AudioClip? jointSound;
    public Vector3 anchoPosition;
    public SceneObject? Tractor;
    public RigidBody? trolley;
    public SceneObject? objective;
    public SceneObject? arrow;
    public SceneObject? parking;

    // Once hitched, a second call (a trolley placed with its hook in the hitch, then the first boarding's
    // automatic hitch) would add a second joint and beep twice.
    private bool _hitched;

    protected override void Start()
    {
        mainCam = Scenes.Find("Main Camera");
        jointSound = Resources.TryLoad<AudioClip>(AssetPaths.JointBeep);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (SceneObject.Name == "attachPoint" && other.SceneObject.Name == "hook") connectJoint();
    }

    public void connectJoint()
    {
        if (_hitched) return;
        _hitched = true;
        // The parked trolley's brake takes the knock: a tractor backing onto it stops dead on the hitch instead of
        // shoving the trolley back and jackknifing it on the first pull away.
        if (Tractor!.GetComponent<RigidBody>() is { } tractorBody)
        {
            var v = tractorBody.Velocity;
            tractorBody.Velocity = new Vector3(0, v.Y, 0);
        }
        var joint = Tractor.AddComponent<BallSocketJoint>();
        joint.ConnectedBody = trolley;
        trolley!.IsKinematic = false;
        joint.Anchor = anchoPosition;

        // The second limit is negative on purpose; the physics layer decides what a negative swing means.
        var limit = joint.SwingLimit1;
        limit.Angle = 60;
        joint.SwingLimit1 = limit;
        limit = joint.SwingLimit2;
        limit.Angle = -60;
        joint.SwingLimit2 = limit;

        var source = SceneObject.AddComponent<AudioSource>();
        if (jointSound != null) source.PlayOneShot(jointSound, 1);

        Scenes.Find("Plow (1)")?.SetActive(false);
        Scenes.Find("viewManager")?.SetActive(false);

        var follow = mainCam!.GetComponent<FollowCamera>()!;
        follow.Target = Tractor.Transform;
        follow.Distance = 13;
        follow.Height = 6;

        arrow!.GetComponent<ArrowLook>()!.target = parking!.Transform;
        parking.SetActive(true);
        objective!.SetActive(true);

        Enabled = false;
    }
}
