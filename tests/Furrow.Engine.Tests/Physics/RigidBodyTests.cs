/*
 * Checks how rigid bodies answer game code that writes to them between frames: kinematic switches,
 * poses, centres of mass, velocities, child parts and bodies added on the move. Each test builds a
 * scene, lets it settle or gather speed, makes its change and runs further frames, because the
 * effects are judged after the simulation has had its turn. FallingBox supplies the single box
 * used by the simpler tests, while ContactRecorder components collect the contact and trigger
 * reports that others count.
 */
using System.Numerics;
using Furrow.Engine.Core;
using Furrow.Engine.Physics;
using Furrow.Engine.Tests.Vehicles;
using Furrow.Engine.Vehicles;

namespace Furrow.Engine.Tests.Physics;

public class RigidBodyTests
{
    /// <summary>
    /// Returns before any frame has run, so the caller decides how long the box falls. Resting on
    /// the ground, its centre is about 0.5 up; a start height of 0.5 therefore means already
    /// landed.
    /// </summary>
    private static (Runtime rt, RigidBody box) FallingBox(float height = 5f)
    {
        var rt = new Runtime();
        PhysicsScene.Ground(rt);
        var o = rt.CreateObject("Box");
        o.Transform.Position = new Vector3(0f, height, 0f);
        var rb = o.AddComponent<RigidBody>();
        rb.Mass = 50f;
        o.AddComponent<BoxCollider>();
        return (rt, rb);
    }

    [Fact]
    public void Becoming_kinematic_freezes_a_falling_body_and_becoming_dynamic_hands_it_back()
    {
        var (rt, rb) = FallingBox();
        // A third of a second, so the box is still in mid-air with speed to lose when it turns
        // kinematic.
        PhysicsScene.Frames(rt, 20);
        rb.IsKinematic = true;
        var frozen = rb.Transform.Position;
        PhysicsScene.Frames(rt, 30);
        Assert.Equal(frozen, rb.Transform.Position);
        Assert.Equal(Vector3.Zero, rb.Velocity);

        // The body starts again from rest at the frozen pose. Ten frames show that it falls, and
        // the next 120 give it two seconds to land.
        rb.IsKinematic = false;
        PhysicsScene.Frames(rt, 10);
        Assert.True(rb.Transform.Position.Y < frozen.Y - 0.1f);
        PhysicsScene.Frames(rt, 120);
        Assert.InRange(rb.Transform.Position.Y, 0.48f, 0.51f); // landed on the ground, not through it
    }

    [Fact]
    public void Setting_the_transform_teleports_the_body_without_upsetting_it()
    {
        var (rt, rb) = FallingBox(0.5f);
        PhysicsScene.Frames(rt, 60);
        // Set down at 0.6, a tenth above its resting height, so it has to drop and settle again. X
        // and Z are checked after one frame, which shows that the simulation has not pulled it
        // back to the old place.
        rb.Transform.SetPositionAndRotation(new Vector3(20f, 0.6f, -3f), Quaternion.CreateFromYawPitchRoll(1f, 0f, 0f));
        PhysicsScene.Frames(rt, 1);
        Assert.Equal(20f, rb.Transform.Position.X, 3);
        Assert.Equal(-3f, rb.Transform.Position.Z, 3);
        PhysicsScene.Frames(rt, 60);
        Assert.InRange(rb.Transform.Position.Y, 0.48f, 0.51f);
        Assert.InRange(rb.Velocity.Length(), 0f, 0.05f);

        // a kinematic body parked by game code stays exactly where it was put
        rb.IsKinematic = true;
        rb.Transform.Position = new Vector3(5f, 3f, 5f);
        PhysicsScene.Frames(rt, 30);
        Assert.Equal(new Vector3(5f, 3f, 5f), rb.Transform.Position);
    }

    /// <summary>A script that turns a body a little every frame by its pose (as a traffic car turns toward its
    /// waypoint): the body turns with it, frame by frame, and stays resting on the ground the whole way.</summary>
    [Fact]
    public void A_body_turned_a_degree_a_frame_by_its_transform_turns_with_it_and_stays_on_the_ground()
    {
        var (rt, rb) = FallingBox(0.5f);
        PhysicsScene.Frames(rt, 60);
        var step = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 180f);
        for (int i = 0; i < 90; i++)
        {
            // The step stands on the left, so it is applied after the current rotation and turns
            // the box about the world's vertical axis.
            rb.Transform.Rotation = step * rb.Transform.Rotation;
            PhysicsScene.Frames(rt, 1);
            // Checked on every frame, as a hop or a dip caused by the pose writes could be over by
            // the end.
            Assert.InRange(rb.Transform.Position.Y, 0.47f, 0.52f);
        }
        // Ninety steps of one degree should add up to 90. Abs leaves the sense of the turn out of
        // the check.
        float yaw = MathF.Atan2(rb.Transform.Forward.X, rb.Transform.Forward.Z) * 180f / MathF.PI;
        Assert.InRange(MathF.Abs(yaw), 89f, 91f);
        // Writing only the rotation must not make the box creep sideways over the ground.
        Assert.InRange(new Vector2(rb.Transform.Position.X, rb.Transform.Position.Z).Length(), 0f, 0.05f);
        PhysicsScene.Frames(rt, 30);
        Assert.InRange(rb.Velocity.Length(), 0f, 0.05f);
    }

    [Fact]
    public void Child_colliders_make_one_body_and_keep_their_own_tags()
    {
        var rt = new Runtime();
        PhysicsScene.Ground(rt);
        var root = rt.CreateObject("Truck");
        root.Transform.Position = new Vector3(0f, 2f, 0f);
        var rb = root.AddComponent<RigidBody>();
        var cab = rt.CreateObject("Cab", root.Transform);
        cab.Tag = "Truck";
        cab.Transform.LocalPosition = new Vector3(0f, 0f, 1f);
        cab.AddComponent<BoxCollider>();
        var bed = rt.CreateObject("Bed", root.Transform);
        bed.Transform.LocalPosition = new Vector3(0f, 0f, -1f);
        bed.AddComponent<BoxCollider>();
        PhysicsScene.Frames(rt, 120);

        // The two child boxes count as parts of the root's body, and the static ground is not
        // counted.
        Assert.Equal(1, rt.Physics.BodyCount);
        Assert.Same(rb, cab.GetComponent<BoxCollider>()!.AttachedRigidBody);
        // Equal boxes at z = 1 and z = -1 balance at the root's origin, although the root has no
        // collider of its own.
        Assert.Equal(new Vector3(0f, 0f, 0f), rb.CenterOfMass);
        Assert.InRange(root.Transform.Position.Y, 0.48f, 0.51f); // both boxes rest on the ground, level
        Assert.True(root.Transform.Up.Y > 0.999f);
        Assert.True(rt.Physics.Raycast(new Vector3(0f, 5f, 1f), -Vector3.UnitY, 10f, out var hit));
        // The tag was set on the cab, not on the root, so the hit must carry the child's tag while
        // its RigidBody is the root's.
        Assert.Equal("Truck", hit.Collider.Tag);
        Assert.Same(rb, hit.RigidBody);
    }

    [Fact]
    public void A_centre_of_mass_written_every_frame_leaves_a_parked_vehicle_alone()
    {
        var rt = new Runtime();
        PhysicsScene.Ground(rt);
        var vc = PhysicsScene.Vehicle(rt, TestPresets.Heavy, Vector3.Zero);
        var rb = vc.Body!;
        PhysicsScene.Frames(rt, 60);
        // Read only after a second of settling, so later movement can be put down to the writes
        // and not to the suspension.
        var com = rb.CenterOfMass;
        var before = rb.Transform.Position;
        for (int i = 0; i < 60; i++)
        {
            // Writes back the value already held. If each write disturbed the pose or the
            // suspension even slightly, sixty of them would add up past the 2 mm allowed.
            rb.CenterOfMass = com;
            PhysicsScene.Frames(rt, 1);
        }
        Assert.InRange(Vector3.Distance(before, rb.Transform.Position), 0f, 0.002f);

        // a new centre of mass moves the balance point, not the vehicle
        rb.CenterOfMass = com + new Vector3(0f, 0f, -0.8f);
        PhysicsScene.Frames(rt, 1);
        // Checked after a single frame, before the vehicle has time to tilt to its new balance. A
        // body shifted along with its centre of mass would be out by 0.8 m.
        Assert.InRange(Vector3.Distance(before, rb.Transform.Position), 0f, 0.01f);
        Assert.Equal(com.Z - 0.8f, rb.CenterOfMass.Z, 4);
    }

    [Fact]
    public void Touching_bodies_report_collision_stay_with_contact_points_every_step_naming_the_other_collider()
    {
        // a traffic car nosing into the player's "Chassis"
        var rt = new Runtime();
        PhysicsScene.Ground(rt);
        var player = rt.CreateObject("Player");
        player.Transform.Position = new Vector3(0f, 0.5f, 3f);
        player.AddComponent<RigidBody>().Mass = 2000f;
        var chassis = rt.CreateObject("Chassis", player.Transform);
        chassis.AddComponent<BoxCollider>().Size = new Vector3(2f, 1f, 2f);

        var car = rt.CreateObject("TrafficCar");
        // The car's nose is at 0.6 + 1 = 1.6 and the chassis begins at 3 - 1 = 2. At 2 m/s that
        // gap of 0.4 m closes in about twelve frames.
        car.Transform.Position = new Vector3(0f, 0.5f, 0.6f);
        var carBody = car.AddComponent<RigidBody>();
        carBody.Mass = 1000f;
        car.AddComponent<BoxCollider>().Size = new Vector3(2f, 1f, 2f);
        var rec = car.AddComponent<ContactRecorder>();
        PhysicsScene.Frames(rt, 5);
        // Drops what was recorded while both bodies settled, so the counts below start from the
        // approach.
        rec.Log.Clear();
        rec.CollisionContacts.Clear();
        rec.Points.Clear();
        var touchedPerStep = new List<int>();
        for (int i = 0; i < 30; i++)
        {
            // Only Z is forced. Y keeps the value the simulation gave it, so gravity and the
            // ground contact go on as before.
            carBody.Velocity = new Vector3(0f, carBody.Velocity.Y, 2f); // keeps pushing
            int before = rec.Log.Count(l => l == "TrafficCar touch Chassis");
            // Cleared before every frame, so after the loop only the last frame's points remain.
            // They can then be compared with the car's final position.
            rec.Points.Clear();
            PhysicsScene.Frames(rt, 1);
            touchedPerStep.Add(rec.Log.Count(l => l == "TrafficCar touch Chassis") - before);
        }

        // 0.2 m apart at 2 m/s: they meet within a dozen steps, and from then on every step reports once
        int first = touchedPerStep.IndexOf(1);
        // IndexOf gives -1 when no frame reported exactly one touch, and that fails this range
        // too.
        Assert.InRange(first, 3, 14);
        Assert.All(touchedPerStep.Skip(first), n => Assert.Equal(1, n));
        Assert.All(rec.CollisionContacts, n => Assert.InRange(n, 1, 4));
        float front = car.Transform.Position.Z + 1f;
        var onChassis = rec.Points.Where(p => p.other == "Chassis").ToList();
        Assert.NotEmpty(onChassis);
        Assert.All(onChassis, p => Assert.InRange(p.point.Z, front - 0.1f, front + 0.1f)); // on the touching faces
        Assert.Contains(rec.Log, l => l == "TrafficCar touch Ground");
    }

    [Fact]
    public void A_part_turned_by_game_code_under_a_body_takes_its_collider_along()
    {
        // the tipping bed of a parked trolley
        var rt = new Runtime();
        var trolley = rt.CreateObject("trailer");
        trolley.AddComponent<RigidBody>().IsKinematic = true;
        var bed = rt.CreateObject("Bed", trolley.Transform);
        bed.Transform.LocalPosition = new Vector3(0f, 1f, 0f);
        bed.AddComponent<BoxCollider>().Size = new Vector3(2f, 0.2f, 4f);
        PhysicsScene.Frames(rt, 1);
        // The level bed reaches z = 2 and its top is at 1 + 0.1, so a ray at z = 1.8 meets it at
        // 1.1.
        Assert.True(rt.Physics.Raycast(new Vector3(0f, 5f, 1.8f), -Vector3.UnitY, 10f, out var flat));
        Assert.Equal(1.1f, flat.Point.Y, 3);

        bed.Transform.LocalEulerAngles = new Vector3(-30f, 0f, 0f); // tipped: the front rises
        PhysicsScene.Frames(rt, 1);
        // Cast at z = 1 because the tipped bed is shorter seen from above: its front edge draws
        // back to about 2 cos 30 = 1.73, out of reach of a ray at 1.8.
        Assert.True(rt.Physics.Raycast(new Vector3(0f, 5f, 1f), -Vector3.UnitY, 10f, out var tipped));
        Assert.InRange(tipped.Point.Y, 1.65f, 1.75f); // 1 + tan 30 + the top face's 0.1 / cos 30
    }

    /// <summary>
    /// The head is a body of its own parented to the tractor, so its pose comes from the parent and
    /// not from forces. It is added either before the first frame or after 90 frames of driving,
    /// and must keep up in both cases.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_kinematic_trigger_body_below_a_driven_tractor_goes_where_the_tractor_carries_it(bool addedWhileDriving)
    {
        var rt = new Runtime();
        PhysicsScene.Ground(rt);
        var tractor = PhysicsScene.Vehicle(rt, TestPresets.Heavy, Vector3.Zero);
        // Replaces the recorder's own log, so the loop can look for the entry through one list
        // however late the head is added.
        var log = new List<string>();
        var tile = rt.CreateObject("Tile");
        tile.Transform.Position = new Vector3(0f, 0.05f, 25f);
        tile.AddComponent<BoxCollider>().Size = new Vector3(2f, 0.1f, 2f);
        RigidBody? head = null;
        void AddHead()
        {
            var o = rt.CreateObject("Head", tractor.Transform);
            // The trigger reaches from the ground to 0.6 up, low enough to overlap a tile only 0.1
            // high.
            o.Transform.LocalPosition = new Vector3(0f, 0.3f, 3f);
            head = o.AddComponent<RigidBody>();
            head.IsKinematic = true;
            var box = o.AddComponent<BoxCollider>();
            box.Size = new Vector3(3f, 0.6f, 1f);
            box.IsTrigger = true;
            o.AddComponent<ContactRecorder>().Log = log;
        }
        if (!addedWhileDriving) AddHead();
        PhysicsScene.Frames(rt, 30);
        tractor.ThrottleInput = 1f;
        PhysicsScene.Frames(rt, 90);
        if (addedWhileDriving) AddHead();
        for (int i = 0; i < 240 && !log.Contains("Head enter Tile"); i++)
        {
            rt.Frame(1.0 / 60);
            // The head's box is centred on its object, so the body's centre of mass and the
            // transform's position should coincide. A body left a frame behind at driving speed
            // would show a gap far above 1 mm.
            Assert.True(Vector3.Distance(head!.Transform.Position, head.WorldCenterOfMass) < 1e-3f, "the head's body lags its transform");
        }
        Assert.Contains("Head enter Tile", log);
    }

    [Fact]
    public void A_body_formed_at_run_time_on_a_moving_tractor_starts_at_the_tractor_s_speed()
    {
        var rt = new Runtime();
        PhysicsScene.Ground(rt);
        var tractor = PhysicsScene.Vehicle(rt, TestPresets.Heavy, Vector3.Zero);
        PhysicsScene.Frames(rt, 30);
        tractor.ThrottleInput = 1f;
        PhysicsScene.Frames(rt, 120);
        var load = rt.CreateObject("Load", tractor.Transform);
        // The chassis top is at 1.1 + 0.5 = 1.6, so a box one metre high centred at 2.1 sits right
        // on it.
        load.Transform.LocalPosition = new Vector3(0f, 2.1f, 0f);
        var rb = load.AddComponent<RigidBody>();
        load.AddComponent<BoxCollider>();
        PhysicsScene.Frames(rt, 1);
        // Makes sure the tractor is moving fast enough for the next check to mean something: a
        // load starting from rest would be more than 4 m/s out, against the 0.3 allowed.
        Assert.True(tractor.Body!.Velocity.Z > 4f);
        Assert.InRange(rb.Velocity.Z, tractor.Body.Velocity.Z - 0.3f, tractor.Body.Velocity.Z + 0.3f);
    }
}
