/*
 * Checks that AddJoint couples a trolley to a tractor once, when the trolley's hook enters a
 * trigger box behind the tractor, and that the scene moves on with it; a second class checks how
 * ArrowLook turns an arrow. The HitchTests constructor places the hook 4 units short of the
 * trigger and runs one frame, so a test starts unhitched. Tests then move the trolley with
 * BackTrolleyOntoTheHitch, which lets physics report the contact, or call connectJoint directly.
 * They read the outcome from the tractor's joints, the beep count and the state of the surrounding
 * objects.
 */
using System.Numerics;
using Furrow.Engine.Core;
using Furrow.Engine.Physics;
using Furrow.Engine.Vehicles;
using Furrow.Game.Missions;
using static Furrow.Game.Tests.Controls.ControlsFixture;

namespace Furrow.Game.Tests.Controls;

public class HitchTests
{
    private readonly Runtime _rt;
    private readonly SceneObject _tractor, _trolley, _hitch, _plow, _viewManager, _parking, _objective, _arrow;
    private readonly RigidBody _trolleyBody;
    private readonly FollowCamera _follow;
    private readonly AddJoint _addJoint;

    public HitchTests()
    {
        Driving();
        _rt = NewRuntime();
        _follow = _rt.CreateObject("Main Camera").AddComponent<FollowCamera>();
        _tractor = _rt.CreateObject("Tractor");
        // Kinematic, so that the tractor stays at the origin and the distances below hold
        // throughout a test.
        _tractor.AddComponent<RigidBody>().IsKinematic = true;
        _rt.CreateObject("Chassis", _tractor.Transform).AddComponent<BoxCollider>().Size = new Vector3(2, 1, 3);
        _hitch = _rt.CreateObject("attachPoint", _tractor.Transform);
        // The trigger box of 0.6 centred here spans z −2.3 to −1.7, just behind the chassis, which
        // ends at z −1.5.
        _hitch.Transform.LocalPosition = new Vector3(0, 0.5f, -2f);
        var trigger = _hitch.AddComponent<BoxCollider>();
        trigger.IsTrigger = true;
        trigger.Size = new Vector3(0.6f, 0.6f, 0.6f);

        _trolley = _rt.CreateObject("trailer");
        _trolley.Transform.Position = new Vector3(0, 0, -8);
        _trolleyBody = _trolley.AddComponent<RigidBody>();
        // The trolley starts held in place, and hitching is expected to release it. Without
        // gravity it does not fall once released.
        _trolleyBody.IsKinematic = true;
        _trolleyBody.UseGravity = false;
        _rt.CreateObject("bed", _trolley.Transform).AddComponent<BoxCollider>().Size = new Vector3(2, 1, 3);
        var hook = _rt.CreateObject("hook", _trolley.Transform);
        hook.Transform.LocalPosition = new Vector3(0, 0.5f, 2f);
        hook.AddComponent<SphereCollider>();

        // The plow, the view manager and the follow camera are not among the references given to
        // AddJoint below, so it has to find them in the scene itself.
        _plow = _rt.CreateObject("Plow (1)");
        _viewManager = _rt.CreateObject("viewManager");
        _parking = Hidden("parking");
        _objective = Hidden("objective");
        _arrow = _rt.CreateObject("aerrow");
        _arrow.AddComponent<ArrowLook>();

        _addJoint = _hitch.AddComponent<AddJoint>();
        // Set 0.2 behind the centre of the hitch, so a joint anchored at the hitch's own position
        // would fail the anchor check.
        _addJoint.anchoPosition = new Vector3(0, 0.5f, -2.2f);
        _addJoint.Tractor = _tractor;
        _addJoint.trolley = _trolleyBody;
        _addJoint.objective = _objective;
        _addJoint.arrow = _arrow;
        _addJoint.parking = _parking;
        // Lets the components start while the hook is still at z −6, well clear of the trigger.
        _rt.Frames();
    }

    private SceneObject Hidden(string name)
    {
        var o = _rt.CreateObject(name);
        o.SetActive(false);
        return o;
    }

    /// <summary>
    /// The front of the bed stops at z −2.5, short of the trigger's edge at −2.3, so the hook is
    /// what makes contact. The frames give physics time to report it before the caller asserts.
    /// </summary>
    private void BackTrolleyOntoTheHitch()
    {
        _trolley.Transform.Position = new Vector3(0, 0, -4f); // hook at z −2, inside the hitch
        _rt.Frames(2);
    }

    [Fact]
    public void The_hook_entering_the_hitch_joins_the_trolley_with_swing_limits_of_plus_and_minus_60()
    {
        BackTrolleyOntoTheHitch();
        var joint = Assert.Single(_tractor.GetComponents<BallSocketJoint>());
        Assert.Same(_trolleyBody, joint.ConnectedBody);
        Assert.Equal(new Vector3(0, 0.5f, -2.2f), joint.Anchor);
        // An untouched joint supplies the default limits. Replacing just the angle in them means
        // the comparison also proves that the other limit settings were left alone.
        var fresh = new BallSocketJoint();
        Assert.Equal(fresh.SwingLimit1 with { Angle = 60 }, joint.SwingLimit1);
        Assert.Equal(fresh.SwingLimit2 with { Angle = -60 }, joint.SwingLimit2);
        Assert.False(_trolleyBody.IsKinematic);
    }

    [Fact]
    public void The_hitch_beeps_clears_the_plow_and_camera_zones_and_moves_camera_and_arrow_on()
    {
        BackTrolleyOntoTheHitch();
        Assert.Equal(1, _rt.Audio.PlayedCount("jointBeep"));
        // The set-up gives the hitch no audio source, so one found here was added by hitching.
        Assert.NotNull(_hitch.GetComponent<Engine.Audio.AudioSource>());
        Assert.False(_plow.ActiveSelf);
        Assert.False(_viewManager.ActiveSelf);
        Assert.Same(_tractor.Transform, _follow.Target);
        Assert.Equal((13f, 6f), (_follow.Distance, _follow.Height));
        Assert.Same(_parking.Transform, _arrow.GetComponent<ArrowLook>()!.target);
        Assert.True(_parking.ActiveSelf);
        Assert.True(_objective.ActiveSelf);
        Assert.False(_addJoint.Enabled);
    }

    [Fact]
    public void A_hitch_without_the_plow_or_view_manager_in_the_scene_still_hitches()
    {
        // Two ways of being absent are covered, inactive and destroyed. The hitch is then
        // requested directly, with no contact involved.
        _plow.SetActive(false);
        _rt.Scenes.Destroy(_viewManager);
        _rt.Frames();
        _addJoint.connectJoint();
        Assert.Single(_tractor.GetComponents<BallSocketJoint>());
    }

    [Fact]
    public void The_hitch_is_made_once_a_later_hook_contact_does_nothing()
    {
        BackTrolleyOntoTheHitch();
        _trolley.Transform.Position = new Vector3(0, 0, -8);
        // Hitching released the trolley, so it is made kinematic again to stay where it is put.
        // Moving it out and back gives a genuine second entry into the trigger.
        _trolleyBody.IsKinematic = true;
        _rt.Frames(2);
        BackTrolleyOntoTheHitch();
        Assert.Single(_tractor.GetComponents<BallSocketJoint>());
        Assert.Equal(1, _rt.Audio.PlayedCount("jointBeep"));
    }

    [Fact]
    public void Once_hitched_a_second_call_adds_no_joint_and_no_beep()
    {
        // the trolley stands with its hook in the hitch, and the first boarding asks for the automatic hitch too
        BackTrolleyOntoTheHitch();
        // A direct call still runs on a disabled component, so switching AddJoint off is not
        // enough: connectJoint itself must refuse a second hitch.
        _addJoint.connectJoint();
        _rt.Frames(2);
        Assert.Single(_tractor.GetComponents<BallSocketJoint>());
        Assert.Equal(1, _rt.Audio.PlayedCount("jointBeep"));
        Assert.Single(_hitch.GetComponents<Engine.Audio.AudioSource>());
    }

    /// <summary>
    /// Each row spoils one of the two names and keeps the other right, so dropping either name
    /// check makes a row fail.
    /// </summary>
    [Theory]
    [InlineData("attachPoint", "bumper")]
    [InlineData("towbar", "hook")]
    public void Only_a_hook_entering_an_object_named_attachPoint_hitches(string hitchName, string hookName)
    {
        _hitch.Name = hitchName;
        _trolley.Transform.Find("hook")!.SceneObject.Name = hookName;
        BackTrolleyOntoTheHitch();
        Assert.Empty(_tractor.GetComponents<BallSocketJoint>());
        // Still enabled means that the rejected contact did not use up the one hitch.
        Assert.True(_addJoint.Enabled);
    }
}

public class ArrowLookTests
{
    [Fact]
    public void The_arrow_turns_level_to_face_its_target_and_keeps_its_rotation_when_the_target_is_straight_above()
    {
        var rt = NewRuntime();
        var arrow = rt.CreateObject("aerrow");
        arrow.Transform.Position = new Vector3(0, 2, 0);
        var look = arrow.AddComponent<ArrowLook>();
        var target = rt.CreateObject("goal");
        // The target is 5 units higher than the arrow, so without levelling the arrow would tilt
        // upwards instead of pointing along x.
        target.Transform.Position = new Vector3(10, 7, 0);
        look.target = target.Transform;
        rt.Frames();
        Assert.Equal(new Vector3(1, 0, 0), arrow.Transform.Forward, new Vector3Tolerance(1e-4f));
        Assert.Equal(new Vector3(0, 1, 0), arrow.Transform.Up, new Vector3Tolerance(1e-4f));

        // With no horizontal offset there is no level direction to face, so the arrow must keep
        // pointing along x from the frame before.
        target.Transform.Position = new Vector3(0, 50, 0);
        rt.Frames();
        Assert.Equal(new Vector3(1, 0, 0), arrow.Transform.Forward, new Vector3Tolerance(1e-4f));
    }

    [Fact]
    public void Without_a_target_the_arrow_stays_as_it_is()
    {
        var rt = NewRuntime();
        var arrow = rt.CreateObject("aerrow");
        // A turn of 30 degrees differs from the default rotation, so a reset would show.
        arrow.Transform.Rotation = Transform.Euler(0, 30, 0);
        arrow.AddComponent<ArrowLook>();
        rt.Frames();
        Assert.Equal(30f, arrow.Transform.EulerAngles.Y, 1e-3f);
    }

    private sealed class Vector3Tolerance(float eps) : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= eps;
        /// <summary>
        /// Points within the tolerance count as equal although their coordinates differ, so a
        /// constant is the hash that agrees with Equals.
        /// </summary>
        public int GetHashCode(Vector3 v) => 0;
    }
}
