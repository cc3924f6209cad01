/*
 * Checks the harvesting mission by playing it in a small scene: attach the harvester at the zone,
 * drive to the field, lower the header and cut the wheat until the level is won.
 * HarvestParts.Build lays out the scene and HarvestTests.NewParts runs its first frame; a test
 * then teleports the tractor, steps frames and reads which objects are active. The mission state
 * lives partly in static flags (Ride.inside, Check.attached, Entery.harvesting and two on
 * GameController), which outlive a test's runtime. Flags must be set after NewParts, because the
 * head's start in that first frame clears Check.attached.
 */
using System.Numerics;
using Furrow.Engine.Core;
using Furrow.Engine.Physics;
using Furrow.Engine.Rendering;
using Furrow.Engine.Storage;
using Furrow.Engine.Vehicles;
using Furrow.Game.Controls;
using Furrow.Game.Level;
using Furrow.Game.Missions;
using Furrow.Game.Tests.Level;

namespace Furrow.Game.Tests.Missions;

/// <summary>
/// A harvesting level's mission pieces, built in code and placed by hand: a kinematic tractor with its
/// "Chassis" and its "attachPoint" at the front, the harvester's head (a trigger with <see cref="Check"/>,
/// active from the start) under the tractor and its looks (with the header "rooter") hidden; the attachment
/// zone at the origin, 24 m long so the tractor can stand in it at any distance that matters; the field
/// entrance 100 m north; and wheat plants placed by the tests. The tractor is moved by teleporting it.
/// </summary>
internal sealed class HarvestParts
{
    /// <summary>
    /// InField and PlantUnderHead measure from here, so moving the field means changing this one
    /// value. It lies far beyond the attachment zone, whose box ends at z = 12, so the tractor
    /// cannot touch both triggers at once.
    /// </summary>
    public static readonly Vector3 FieldCentre = new(0, 0, 100);
    /// <summary>
    /// Local z of the attach point. With the tractor's root 9 m short of the zone's centre the
    /// point is at z = -9 + 2.3 = -6.7, still well inside the zone.
    /// </summary>
    public const float PointAhead = 2.3f;

    public required Runtime Rt { get; init; }
    public required SceneObject Tractor { get; init; }
    public required SceneObject AttachPoint { get; init; }
    public required SceneObject Harvester { get; init; }
    public required SceneObject Rooter { get; init; }
    public required Check Check { get; init; }
    public required Attach Attach { get; init; }
    public required SceneObject ZoneView { get; init; }
    public required SceneObject AttachButton { get; init; }
    public required SceneObject AttachObjective { get; init; }
    public required Entery Entery { get; init; }
    public required SceneObject HarvestButton { get; init; }
    public required SceneObject FieldObjective { get; init; }
    public required SceneObject Field { get; init; }
    public required SceneObject Arrow { get; init; }
    public required FollowCamera Follow { get; init; }

    public static HarvestParts Build(Runtime rt)
    {
        // Reuses a camera the caller has already made, so that a GameOverRecorder put on it
        // beforehand and the follow camera share one object.
        var camera = rt.Scenes.Find("Main Camera") ?? rt.CreateObject("Main Camera");
        var follow = camera.GetComponent<FollowCamera>() ?? camera.AddComponent<FollowCamera>();

        var tractor = rt.CreateObject("Tractor");
        // Starts outside both triggers: the zone reaches 2 m to each side and the field entrance
        // 15 m, while the tractor stands at x = 60.
        tractor.Transform.Position = new Vector3(60, 0, -60);
        // A kinematic body is not moved by gravity or contacts, so the tractor stays exactly where
        // a test puts it, even without any ground in the scene.
        tractor.AddComponent<RigidBody>().IsKinematic = true;
        var chassis = rt.CreateObject("Chassis", tractor.Transform);
        // The chassis box spans y 0.75 to 1.65 and z -1.7 to 2.0 around the root. The zone's box
        // is 3 m high and centred on the ground, so it reaches up to 1.5 and the two overlap.
        chassis.Transform.LocalPosition = new Vector3(0, 1.2f, 0.15f);
        chassis.AddComponent<BoxCollider>().Size = new Vector3(1.6f, 0.9f, 3.7f);
        var point = rt.CreateObject("attachPoint", tractor.Transform);
        point.Transform.LocalPosition = new Vector3(0, 1f, PointAhead);
        var pb = point.AddComponent<BoxCollider>();
        // This box spans z 2.1 to 2.5, just ahead of the chassis, so the zone can meet it as a
        // collider of its own. That lets a test move the point out while the chassis stays in.
        pb.Size = new Vector3(0.4f, 0.4f, 0.4f);
        pb.IsTrigger = true;

        var harvester = rt.CreateObject("Harvester", tractor.Transform);
        var rooter = rt.CreateObject("rooter", harvester.Transform);
        // Hiding the harvester hides the rooter with it, but the rooter's rotation can still be
        // set, which is how tests lower the header without attaching first.
        harvester.SetActive(false);
        // The head is parented to the tractor and not to the hidden harvester, which keeps its
        // Check running from the first frame.
        var head = rt.CreateObject("HarvesterHead", tractor.Transform);
        head.Transform.LocalPosition = new Vector3(0, 0.4f, 3.4f);
        var hb = head.AddComponent<BoxCollider>();
        // With the head's local position this covers z 2.9 to 3.9 ahead of the root and 1.8 m to
        // each side, the volume a plant has to be in to be cut.
        hb.Size = new Vector3(3.6f, 0.8f, 1f);
        hb.IsTrigger = true;
        var check = head.AddComponent<Check>();
        check.rooter = rooter;

        var arrow = rt.CreateObject("aerrow");
        arrow.AddComponent<ArrowLook>();
        var field = rt.CreateObject("Field");
        field.Transform.Position = FieldCentre;

        var zone = rt.CreateObject("AttachZone");
        var zb = zone.AddComponent<BoxCollider>();
        // Half the length is 12 m. At a distance of 9 the chassis spans z -10.7 to -7, still
        // inside, so a refusal there comes from the distance limit and not from the edge of the
        // box.
        zb.Size = new Vector3(4, 3, 24);
        zb.IsTrigger = true;
        var view = rt.CreateObject("ZoneView");
        view.Transform.Position = new Vector3(0, 2, 3);
        // The button and the objective start inactive, so finding them active later proves that
        // the mission code showed them.
        var attachButton = Hidden(rt, "AttachButton");
        var attachObjective = Hidden(rt, "AttachObjective");
        var attach = zone.AddComponent<Attach>();
        // The references are filled in after the component is added. That works because no frame
        // has run yet, so nothing has used them.
        attach.mainCam = camera;
        attach.target = tractor.Transform;
        attach.tempTarget = view.Transform;
        attach.harvestor = harvester;
        attach.attachButton = attachButton;
        attach.finalTarget = field;
        attach.objective = attachObjective;

        var entrance = rt.CreateObject("FieldEntrance");
        entrance.Transform.Position = FieldCentre + new Vector3(0, 1, 0);
        var eb = entrance.AddComponent<BoxCollider>();
        // Reaches 15 m from the field's centre in x and z, and from y = -1 to 3 because the object
        // itself stands 1 m up.
        eb.Size = new Vector3(30, 4, 30);
        eb.IsTrigger = true;
        var harvestButton = Hidden(rt, "HarvestButton");
        var fieldObjective = Hidden(rt, "FieldObjective");
        var entery = entrance.AddComponent<Entery>();
        entery.arrow = arrow;
        entery.objective = fieldObjective;
        entery.harvestButton = harvestButton;

        return new HarvestParts
        {
            Rt = rt, Tractor = tractor, AttachPoint = point, Harvester = harvester, Rooter = rooter, Check = check,
            Attach = attach, ZoneView = view, AttachButton = attachButton, AttachObjective = attachObjective,
            Entery = entery, HarvestButton = harvestButton, FieldObjective = fieldObjective, Field = field, Arrow = arrow,
            Follow = follow,
        };
    }

    private static SceneObject Hidden(Runtime rt, string name)
    {
        var o = rt.CreateObject(name);
        o.SetActive(false);
        return o;
    }

    /// <summary>Stands the tractor on the zone's axis, its root <paramref name="distance"/> from the zone's centre.</summary>
    public void AtZone(float distance, float side = 0) => Tractor.Transform.Position = new Vector3(side, 0, -distance);

    public void InField(float x = 0, float z = 0) => Tractor.Transform.Position = FieldCentre + new Vector3(x, 0, z);

    /// <summary>
    /// The same spot Build starts from, so calling this after a visit makes the tractor's colliders
    /// leave whichever trigger they were in.
    /// </summary>
    public void Away() => Tractor.Transform.Position = new Vector3(60, 0, -60);

    /// <summary>A wheat plant: a small trigger box tagged "Wheat" standing at <paramref name="at"/>.</summary>
    public SceneObject Plant(Vector3 at, string tag = "Wheat", string name = "Wheat")
    {
        // The box is a 1 m cube centred on the given point. The tag is a parameter so that a test
        // can place something that looks like a plant but is not tagged as wheat.
        var o = Rt.CreateObject(name);
        o.Tag = tag;
        o.Transform.Position = at;
        var box = o.AddComponent<BoxCollider>();
        box.Size = new Vector3(1, 1, 1);
        box.IsTrigger = true;
        return o;
    }

    /// <summary>A plant right under the head when the tractor stands at the field centre.</summary>
    public SceneObject PlantUnderHead(string tag = "Wheat") => Plant(FieldCentre + new Vector3(0, 0.4f, 3.4f), tag);

    /// <summary>
    /// Pitches the header 20 degrees about X. The cutting theory below shows that a positive angle
    /// counts as down, while 0 and -15 do not.
    /// </summary>
    public void Lower() => Rooter.Transform.LocalRotation = Transform.Euler(20, 0, 0);

    public void Frames(int n = 1)
    {
        // Steps a fixed sixtieth of a second, so frame counts convert directly to time: 90 frames
        // are the 1.5 seconds the win waits for.
        for (int i = 0; i < n; i++) Rt.Frame(1.0 / 60);
    }
}

public class HarvestTests
{
    /// <param name="before">Adds to the scene before its first frame (plants the head finds when it first looks).</param>
    private static HarvestParts NewParts(Action<HarvestParts>? before = null)
    {
        // Static, so a value left by an earlier test would steer this scene's camera. It is
        // cleared before the first frame can read it.
        Ride.inside = false;
        var rt = new Runtime(new RuntimeOptions { Store = new MemoryStore(), ThrowOnError = true });
        // Created before Build, which then finds this camera by name instead of making a second
        // one.
        rt.CreateObject("Main Camera").AddComponent<GameOverRecorder>();
        var h = HarvestParts.Build(rt);
        // Runs between building and the first frame. A plant added here is there when the head
        // first looks for wheat; one added after NewParts returns is not.
        before?.Invoke(h);
        // Lets the components start. The head's start also sets Check.attached to false, which is
        // why tests write that flag only after this method has returned.
        h.Frames();
        return h;
    }

    // ---- the attachment zone ----

    [Theory]
    [InlineData(false, false, 5f, false)]
    [InlineData(true, false, 5f, false)]
    [InlineData(true, true, 5f, true)]
    [InlineData(true, true, 7.99f, true)]
    [InlineData(true, true, 8f, false)]
    [InlineData(true, true, 9f, false)]
    public void The_attach_button_needs_the_tractor_in_the_zone_its_attachPoint_in_it_and_less_than_8_units(
        bool inZone, bool pointIn, float distance, bool shown)
    {
        // The limit is strict: 7.99 shows the button and 8 does not. In the 5 m rows one condition
        // is dropped at a time, so each refusal has a single cause.
        var h = NewParts();
        // Out of the zone: the same distance, off to the side. The point kept out: raised far above the zone.
        h.AtZone(distance, side: inZone ? 0 : 30);
        // Only the point leaves the zone; the chassis is still in it. Close must then be true
        // while Front is false, which proves that the two flags are tracked separately.
        if (!pointIn) h.AttachPoint.Transform.LocalPosition = new Vector3(0, 40, HarvestParts.PointAhead);
        h.Frames(3);
        Assert.Equal(inZone, h.Attach.Close);
        Assert.Equal(inZone && pointIn, h.Attach.Front);
        // Near is compared only inside the zone, to three decimals. It is measured from the
        // tractor's root, since AtZone places the root at that distance.
        if (inZone) Assert.Equal(distance, h.Attach.Near, 3);
        Assert.Equal(shown, h.AttachButton.ActiveSelf);
        Assert.Equal(shown, h.AttachObjective.ActiveSelf);
        // Standing in the zone hides the arrow; it stays up otherwise.
        Assert.Equal(!inZone, h.Arrow.ActiveSelf);
    }

    [Fact]
    public void Any_collider_leaving_the_zone_clears_front_and_close_until_the_next_step_finds_them_again()
    {
        var h = NewParts();
        h.AtZone(4);
        var barrel = h.Rt.CreateObject("Barrel");
        // The barrel and the tractor are both inside the zone here: the barrel at z = 6, the
        // tractor's root at z = -4.
        barrel.Transform.Position = new Vector3(0, 1, 6);
        barrel.AddComponent<RigidBody>().IsKinematic = true;
        barrel.AddComponent<BoxCollider>().Size = Vector3.One;
        h.Frames(3);
        Assert.True(h.AttachButton.ActiveSelf);

        // Only the barrel leaves. The tractor has not moved, yet the exit clears its flags,
        // because the zone does not ask which collider left.
        barrel.Transform.Position = new Vector3(0, 1, 60);
        // Exactly one frame: the cleared state lasts a single step, and the next one finds the
        // tractor inside and sets both flags again.
        h.Frames();
        Assert.False(h.Attach.Front);
        Assert.False(h.Attach.Close);
        Assert.False(h.AttachButton.ActiveSelf);
        Assert.True(h.Arrow.ActiveSelf);
        h.Frames();
        Assert.True(h.Attach.Front);
        Assert.True(h.AttachButton.ActiveSelf);
        Assert.False(h.Arrow.ActiveSelf);
        // The objective popup came once, and stays as the scene left it.
        h.AttachObjective.SetActive(false);
        // Leaves and returns with the objective hidden by hand. The button must come back but the
        // objective must not, which shows that it is raised on the first visit only.
        h.Away();
        h.Frames(2);
        h.AtZone(4);
        h.Frames(3);
        Assert.True(h.AttachButton.ActiveSelf);
        Assert.False(h.AttachObjective.ActiveSelf);
    }

    [Theory]
    [InlineData(true, 4f, "ZoneView")]
    [InlineData(true, 9f, "Tractor")]
    [InlineData(false, 4f, "Left alone")]
    public void The_camera_looks_at_the_zone_view_only_while_the_driver_is_in_and_the_tractor_near(bool inside, float distance, string expected)
    {
        // At 9 m the tractor is still in the zone but past the 8 m limit, so the camera goes back
        // to the tractor. With the driver out, the zone must not touch the target at all.
        var h = NewParts();
        var alone = h.Rt.CreateObject("Left alone");
        // A third object as the starting target tells "not touched" apart from both values the
        // zone could assign.
        h.Follow.Target = alone.Transform;
        Ride.inside = inside;
        h.AtZone(distance);
        h.Frames(3);
        Assert.Equal(expected, h.Follow.Target!.SceneObject.Name);
        // Put back for tests that do not go through NewParts; those that do clear it themselves,
        // even if an assertion above has failed.
        Ride.inside = false;
    }

    [Fact]
    public void Attaching_mounts_the_harvester_opens_the_field_points_the_arrow_at_it_and_retires_the_zone()
    {
        var h = NewParts();
        // With the driver in, the camera first turns to the zone view, so the later check that it
        // follows the tractor again has a real change to observe.
        Ride.inside = true;
        h.AtZone(4);
        h.Frames(3);
        Assert.Same(h.ZoneView.Transform, h.Follow.Target);
        // Calls the button's handler directly. The assertions that follow run without a frame in
        // between, so the handler must do all of this before it returns.
        h.Attach.attachment();
        Ride.inside = false;
        Assert.True(h.Harvester.ActiveSelf);
        Assert.True(Check.attached);
        // Removing the collider, besides hiding the zone, means the tractor standing there cannot
        // trigger it again.
        Assert.Null(h.Attach.GetComponent<BoxCollider>());
        Assert.Same(h.Tractor.Transform, h.Follow.Target);
        Assert.False(h.AttachButton.ActiveSelf);
        Assert.True(h.Arrow.ActiveSelf);
        Assert.Same(h.Field.Transform, h.Arrow.GetComponent<ArrowLook>()!.target);
        Assert.False(h.Attach.SceneObject.ActiveSelf);
        // Standing where the zone was shows nothing again, and the attachment outlives the head's start.
        h.Frames(30);
        Assert.False(h.AttachButton.ActiveSelf);
        Assert.True(h.Arrow.ActiveSelf);
        Assert.True(Check.attached);
    }

    // ---- the field entrance ----

    [Fact]
    public void Entering_the_field_before_the_attachment_changes_nothing()
    {
        // The first frame has left Check.attached false, so the entrance meets a tractor without
        // its harvester and must leave the button, the objective and the arrow as they were.
        var h = NewParts();
        h.InField();
        h.Frames(3);
        Assert.False(h.HarvestButton.ActiveSelf);
        Assert.False(h.FieldObjective.ActiveSelf);
        Assert.True(h.Arrow.ActiveSelf);
    }

    [Fact]
    public void With_the_harvester_on_entering_shows_the_button_once_the_objective_and_leaving_switches_all_off()
    {
        var h = NewParts();
        h.AtZone(4);
        h.Frames(3);
        // Attaches through the zone and does not set the flag by hand, so this test covers the
        // hand-over from Attach to Entery through Check.attached.
        h.Attach.attachment();
        h.InField();
        h.Frames(2);
        Assert.True(h.HarvestButton.ActiveSelf);
        Assert.True(h.FieldObjective.ActiveSelf);
        Assert.False(h.Arrow.ActiveSelf);

        // Pressing the button turns harvesting on and hides the button, which would otherwise stay
        // up while the player works.
        h.Entery.harvest();
        Assert.True(Entery.harvesting);
        Assert.False(h.HarvestButton.ActiveSelf);

        // Hidden by hand so that a second showing would be noticed. On the next visit the button
        // returns and this stays hidden.
        h.FieldObjective.SetActive(false);
        h.Away();
        h.Frames(2);
        Assert.False(Entery.harvesting);
        Assert.False(h.HarvestButton.ActiveSelf);
        Assert.True(h.Arrow.ActiveSelf);

        // Back in: the button again, the objective not; the player presses it again to work.
        h.InField();
        h.Frames(2);
        Assert.True(h.HarvestButton.ActiveSelf);
        Assert.False(h.FieldObjective.ActiveSelf);
        Assert.False(Entery.harvesting);
    }

    [Fact]
    public void Any_collider_leaving_the_field_switches_harvesting_off_and_a_second_press_switches_it_off_too()
    {
        var h = NewParts();
        // Skips the attachment zone by setting the flag directly, which holds because the head has
        // already started.
        Check.attached = true;
        h.InField();
        var dog = h.Rt.CreateObject("Dog");
        // At x = 8 and z = 108 the dog is inside the entrance box along with the tractor. Only the
        // dog leaves later, so the switch-off cannot come from the tractor.
        dog.Transform.Position = HarvestParts.FieldCentre + new Vector3(8, 1, 8);
        dog.AddComponent<RigidBody>().IsKinematic = true;
        dog.AddComponent<BoxCollider>().Size = Vector3.One;
        h.Frames(2);
        h.Entery.harvest();
        Assert.True(Entery.harvesting);
        dog.Transform.Position = new Vector3(-80, 1, 0);
        h.Frames(2);
        Assert.False(Entery.harvesting);
        Assert.False(h.HarvestButton.ActiveSelf);

        // Two presses from the off state: the first turns harvesting on, the second turns it off
        // again, so the handler is a toggle. It works although the button is hidden.
        h.Entery.harvest();
        h.Entery.harvest();
        Assert.False(Entery.harvesting);
    }

    [Fact]
    public void At_a_ploughing_field_without_a_harvest_button_leaving_still_raises_the_plough_and_stops_its_dust()
    {
        var h = NewParts();
        var plough = h.Rt.CreateObject("Plough");
        var links = h.Rt.CreateObject("links", plough.Transform);
        var plow = plough.AddComponent<Plow>();
        // One object fills all three references; the test reads only the plough's value, so the
        // links need no separate parts.
        plow.links = links;
        plow.obj = links;
        plow.rooter = links;
        var dust = h.Rt.CreateObject("Dust").AddComponent<ParticleEffect>();
        var entery = h.Entery;
        // A field that is ploughed has no harvest button, so the exit code must get past the
        // missing reference and still reach the plough and the dust.
        entery.harvestButton = null;
        entery.tractor = true;
        entery.plough = plough;
        entery.particle = true;
        entery.particles = [dust.SceneObject];
        // Gives the new plough a frame to start before the tractor arrives.
        h.Frames();
        h.InField();
        h.Frames(2);
        // A lowered plough, set by hand. Leaving must bring it back to 0 within the one frame run
        // below.
        plow.value = -5;
        dust.Play();
        h.Away();
        h.Frames(1);
        Assert.Equal(0, plow.value);
        Assert.False(dust.IsEmitting);
        Assert.False(Entery.harvesting);
    }

    // ---- the head ----

    [Theory]
    [InlineData(20f, true, true, "Wheat", true)]
    [InlineData(0.5f, true, true, "Wheat", true)]
    [InlineData(0f, true, true, "Wheat", false)]
    [InlineData(-15f, true, true, "Wheat", false)]
    [InlineData(20f, false, true, "Wheat", false)]
    [InlineData(20f, true, false, "Wheat", false)]
    [InlineData(20f, true, true, "Untagged", false)]
    public void A_plant_in_the_head_is_cut_only_with_the_header_down_harvesting_on_and_the_harvester_attached(
        float header, bool harvesting, bool attached, string tag, bool cut)
    {
        // The first two rows cut, and half a degree of header is enough. The next two fail on the
        // header's angle; the last three drop harvesting, the attachment and the wheat tag in
        // turn.
        var h = NewParts();
        h.InField();
        var plant = h.PlantUnderHead(tag);
        // Stands 40 m past the field's centre, out of the head's reach, so wheat remains in the
        // field when the plant under the head is cut.
        h.Plant(HarvestParts.FieldCentre + new Vector3(0, 0, 40), name: "Far wheat");
        h.Rooter.Transform.LocalRotation = Transform.Euler(header, 0, 0);
        Check.attached = attached;
        Entery.harvesting = harvesting;
        h.Frames(3);
        Assert.Equal(cut, !plant.ActiveSelf);
    }

    /// <param name="levelFlags">The level controller's game-over and pause flags: the head heeds neither, and
    /// cuts and wins the same after the level has ended another way.</param>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_last_plant_cut_wins_the_level_one_and_a_half_seconds_later_once(bool levelFlags)
    {
        SceneObject plant = null!;
        // The plant has to exist before the first frame. Added later, the head would first find a
        // field without wheat and start the wait for the win at once.
        var h = NewParts(p => plant = p.PlantUnderHead());
        var recorder = h.Rt.Scenes.Find("Main Camera")!.GetComponent<GameOverRecorder>()!;
        h.InField();
        // One second with the plant in the head but the header up and harvesting off: nothing is
        // cut and no win is sent.
        h.Frames(60);
        Assert.Empty(recorder.Messages);
        GameController.IsGameOver = levelFlags;
        GameController.IsGamePaused = levelFlags;
        // The level flags are static, so they are restored in the finally block even when an
        // assertion fails.
        try
        {
            h.Lower();
            Check.attached = true;
            Entery.harvesting = true;
            float cutAt = 0;
            // Steps one frame at a time to learn when the plant went, since the wait for the win
            // is measured from there. The limit of 10 stops the loop if it is not cut.
            for (int i = 0; i < 10 && plant.ActiveSelf; i++) { h.Frames(); cutAt = h.Rt.Time.TimeSinceLevelLoad; }
            Assert.False(plant.ActiveSelf);
            // 88 frames are about 1.47 s, just short of the wait; the 4 after them bring it to
            // about 1.53 s, just past it.
            h.Frames(88);
            Assert.Empty(recorder.Messages);
            h.Frames(4);
            var m = Assert.Single(recorder.Messages);
            Assert.Equal(1, m.Id);
            Assert.InRange(m.At - cutAt, 1.5f, 1.56f);
            // More than twice the wait again, to show that the win is sent once and not repeated.
            h.Frames(200);
            Assert.Single(recorder.Messages);
        }
        finally
        {
            GameController.IsGameOver = false;
            GameController.IsGamePaused = false;
        }
    }

    [Fact]
    public void A_field_with_no_wheat_when_the_head_first_looks_ends_the_level_after_one_and_a_half_seconds()
    {
        var h = NewParts();
        var recorder = h.Rt.Scenes.Find("Main Camera")!.GetComponent<GameOverRecorder>()!;
        // With the frame NewParts ran this makes 87 frames, or 1.45 s. Six more bring it to 1.55
        // s, so the wait counts from the head's first look.
        h.Frames(86);
        Assert.Empty(recorder.Messages);
        h.Frames(6);
        Assert.Equal([1], recorder.Messages.Select(m => m.Id));
    }

    [Fact]
    public void A_head_that_waits_hidden_with_the_harvester_would_clear_the_attachment_when_it_starts()
    {
        // Why the head's trigger and Check stay active from the level's start: here a second head sits in the
        // hidden harvester, starts only once the attachment shows it, and wipes the flag the attachment set.
        var h = NewParts();
        var hidden = h.Rt.CreateObject("HiddenHead", h.Harvester.Transform);
        // Needs no collider, because only the effect of its start is under test.
        hidden.AddComponent<Check>().rooter = h.Rooter;
        h.AtZone(4);
        h.Frames(3);
        h.Attach.attachment();
        h.Frames(2);
        Assert.False(Check.attached);
    }

    // ---- the run-wide flags ----

    [Fact]
    public void A_ploughing_level_after_a_harvesting_level_starts_with_no_harvester_attached_or_working()
    {
        // Assigned by the callbacks that build the levels, so they stay null until the fixture has
        // run them.
        HarvestParts? harvest = null;
        SceneObject? ploughArrow = null;
        SceneObject? tractor = null;
        var level = LevelFixture.Create(4, mission: rt => harvest = HarvestParts.Build(rt));
        level.AddLevel(3, rt =>
        {
            // A ploughing field's entrance: no harvest button, no Check anywhere.
            ploughArrow = rt.CreateObject("aerrow");
            ploughArrow.AddComponent<ArrowLook>();
            var entrance = rt.CreateObject("FieldEntrance");
            var box = entrance.AddComponent<BoxCollider>();
            box.Size = new Vector3(30, 4, 30);
            box.IsTrigger = true;
            // Only the arrow is set. The entrance has to cope with the references a ploughing
            // level leaves empty.
            entrance.AddComponent<Entery>().arrow = ploughArrow;
            tractor = rt.CreateObject("Tractor");
            tractor.Transform.Position = new Vector3(0, 0, -60);
            tractor.AddComponent<RigidBody>().IsKinematic = true;
            tractor.AddComponent<BoxCollider>().Size = new Vector3(1.6f, 1, 3.7f);
        });
        level.Playing();
        harvest!.AtZone(4);
        level.Frames(2, 1.0 / 60);
        harvest.Attach.attachment();
        harvest.InField();
        level.Frames(2, 1.0 / 60);
        harvest.Entery.harvest();
        // Confirms that both flags really are on before the level changes; otherwise the checks
        // after the load would prove nothing.
        Assert.True(Check.attached && Entery.harvesting);

        level.Rt.Scenes.LoadImmediately(3);
        level.Playing();
        // The new level has no Check whose start could clear this, so the reset must not depend on
        // one being in the scene.
        Assert.False(Check.attached);
        Assert.False(Entery.harvesting);
        // Drives into the entrance box at the origin. A leftover attachment would make the
        // entrance hide the arrow, so the arrow staying up shows the effect of the cleared flags.
        tractor!.Transform.Position = Vector3.Zero;
        level.Frames(4, 1.0 / 60);
        Assert.True(ploughArrow!.ActiveSelf);
    }
}
