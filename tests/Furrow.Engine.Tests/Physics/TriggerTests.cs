/*
 * Exercises trigger colliders by building small scenes in a Runtime, stepping them with
 * PhysicsScene.Frames and reading back what the callbacks recorded. In most tests the
 * ContactRecorder components on the objects share one string list, so the order of its lines is
 * the order in which the callbacks were heard. Scene builds the common layout and Asleep takes it
 * on to a car at rest, while the harvesting and counting tests build their own. A test clears the
 * list between phases, so each exact comparison covers only the frames run since then.
 */
using System.Numerics;
using Furrow.Engine.Core;
using Furrow.Engine.Physics;

namespace Furrow.Engine.Tests.Physics;

public class TriggerTests
{
    /// <summary>A static trigger box "Zone" at z = 5 and a body "Car" (collider on its child "Chassis").</summary>
    private static (Runtime rt, List<string> log, RigidBody car) Scene(bool gravity)
    {
        // The zone spans z 4.5 to 5.5 and y 0 to 2. The car starts at z = 0, so its 1 m box begins
        // 4 m short of the zone.
        var rt = new Runtime();
        var log = new List<string>();
        var zone = rt.CreateObject("Zone");
        zone.Transform.Position = new Vector3(0f, 1f, 5f);
        var box = zone.AddComponent<BoxCollider>();
        box.Size = new Vector3(4f, 2f, 1f);
        box.IsTrigger = true;
        zone.AddComponent<ContactRecorder>().Log = log;

        var car = rt.CreateObject("Car");
        car.Transform.Position = new Vector3(0f, 1f, 0f);
        // The body's own object carries no collider. The box sits on the child, so the log can
        // tell a callback on the collider's object from one on the body's object.
        var rb = car.AddComponent<RigidBody>();
        rb.UseGravity = gravity;
        car.AddComponent<ContactRecorder>().Log = log;
        var chassis = rt.CreateObject("Chassis", car.Transform);
        chassis.AddComponent<BoxCollider>().Size = new Vector3(1f, 1f, 1f);
        chassis.AddComponent<ContactRecorder>().Log = log;
        return (rt, log, rb);
    }

    [Fact]
    public void A_body_passing_through_reports_enter_then_a_stay_every_step_then_leave_on_both_sides()
    {
        var (rt, log, car) = Scene(gravity: false);
        PhysicsScene.Frames(rt, 1);
        // At 6 m/s the box touches the zone when its centre reaches z = 4 (about step 40) and is
        // clear at z = 6 (about step 60), so 120 frames cover the whole passage.
        car.Velocity = new Vector3(0f, 0f, 6f);
        PhysicsScene.Frames(rt, 120);

        var zoneSide = log.Where(l => l.StartsWith("Zone ")).ToList();
        Assert.Equal("Zone enter Chassis", zoneSide[0]);
        Assert.Equal("Zone leave Chassis", zoneSide[^1]);
        Assert.Single(zoneSide, l => l.Contains("enter"));
        Assert.Single(zoneSide, l => l.Contains("leave"));
        // the 2 m of overlap (1 m zone + 1 m box) at 6 m/s take 20 steps: enter, 19 stays, leave
        Assert.InRange(zoneSide.Count(l => l.Contains("stay")), 18, 20);
        Assert.All(zoneSide.Skip(1).SkipLast(1), l => Assert.Equal("Zone stay Chassis", l));

        // the other collider's object and its body's object hear the same, naming the trigger
        var chassisSide = log.Where(l => l.StartsWith("Chassis ")).Select(l => l["Chassis ".Length..]).ToList();
        var carSide = log.Where(l => l.StartsWith("Car ")).Select(l => l["Car ".Length..]).ToList();
        // Turns the zone's lines into what the other side should have heard: "Zone enter Chassis"
        // becomes "Zone enter Zone", and cutting the first five characters leaves "enter Zone".
        // Comparing whole sequences checks the order as well as the counts.
        Assert.Equal(zoneSide.Select(l => l.Replace("Chassis", "Zone")["Zone ".Length..]), chassisSide);
        Assert.Equal(chassisSide, carSide);
        Assert.DoesNotContain(log, l => l.Contains("touch")); // a trigger never pushes
        Assert.InRange(car.Velocity.Z, 5.9f, 6.1f);
    }

    [Fact]
    public void A_body_deactivated_inside_leaves_at_once_and_a_sleeping_one_keeps_staying()
    {
        // With gravity on, the car needs the floor below. The floor's top is at y = 0, so a 1 m
        // box centred at y = 0.5 rests on it without a drop.
        var (rt, log, car) = Scene(gravity: true);
        var floor = rt.CreateObject("Floor");
        floor.Transform.Position = new Vector3(0f, -0.5f, 0f);
        floor.AddComponent<BoxCollider>().Size = new Vector3(20f, 1f, 20f);
        car.Transform.Position = new Vector3(0f, 0.5f, 5f); // resting inside the zone
        PhysicsScene.Frames(rt, 60 * 3);
        Assert.True(car.IsSleeping);
        // Matching the whole line counts the zone's side only, since the chassis and the car log
        // their own stays under other names.
        int staysWhileAsleep = log.Count(l => l == "Zone stay Chassis");
        PhysicsScene.Frames(rt, 10);
        Assert.Equal(staysWhileAsleep + 10, log.Count(l => l == "Zone stay Chassis"));

        log.Clear();
        car.SceneObject.SetActive(false);
        PhysicsScene.Frames(rt, 5);
        // Five frames ran, yet the list must hold exactly one line, so the leave is not repeated
        // while the car stays inactive.
        Assert.Equal(["Zone leave Chassis"], log); // the inactive side hears nothing

        log.Clear();
        car.SceneObject.SetActive(true);
        PhysicsScene.Frames(rt, 1);
        // Contains is used because the chassis and the car are active again and log their own
        // enter lines too.
        Assert.Contains("Zone enter Chassis", log);
    }

    [Fact]
    public void A_trigger_switched_off_by_a_stay_callback_stops_reporting_and_others_keep_theirs()
    {
        // harvesting: the head deactivates each wheat tile it stays on, in the middle of the callbacks
        var rt = new Runtime();
        // The head reaches from x = -1.5 to 1.5. The tiles are centred at -1, 0 and 1 and are 0.9
        // wide, so the outer ones end at ±1.45 and all three overlap it from the first step.
        var head = rt.CreateObject("Head");
        head.Transform.Position = new Vector3(0f, 0f, 0f);
        head.AddComponent<RigidBody>().IsKinematic = true;
        var hb = head.AddComponent<BoxCollider>();
        hb.Size = new Vector3(3f, 1f, 1f);
        hb.IsTrigger = true;
        var harvester = head.AddComponent<Harvester>();
        for (int i = 0; i < 3; i++)
        {
            var tile = rt.CreateObject($"Wheat{i}");
            tile.Tag = "Wheat";
            tile.Transform.Position = new Vector3(i - 1f, 0f, 0f);
            tile.AddComponent<BoxCollider>().Size = new Vector3(0.9f, 0.1f, 0.9f);
        }
        // The first step gives the enters, which Harvester does not listen to, and the stays
        // follow from the second.
        PhysicsScene.Frames(rt, 3);
        // Exactly three: a tile skipped because a neighbour was switched off in mid-callback would
        // give fewer, and one still reported after its own switch-off would give more.
        Assert.Equal(3, harvester.Harvested.Count);
        Assert.Equal(0, rt.Scenes.CountWithTag("Wheat"));
    }

    private sealed class Harvester : Component
    {
        public List<string> Harvested = new();
        protected internal override void OnTriggerStay(Collider other)
        {
            if (!other.CompareTag("Wheat")) return;
            Harvested.Add(other.SceneObject.Name);
            other.SceneObject.SetActive(false);
        }
    }

    [Fact]
    public void A_body_with_a_trigger_switched_off_and_on_again_counts_its_trigger_once()
    {
        // The trigger sits on a child of the body's object, so switching the parent reaches it
        // only through the hierarchy.
        var rt = new Runtime();
        var o = rt.CreateObject("Hitch");
        o.AddComponent<RigidBody>().IsKinematic = true;
        var child = rt.CreateObject("attachPoint", o.Transform);
        child.AddComponent<BoxCollider>().IsTrigger = true;
        PhysicsScene.Frames(rt, 1);
        Assert.Equal(1, rt.Physics.TriggerShapeCount);
        for (int i = 0; i < 3; i++)
        {
            o.SetActive(false);
            PhysicsScene.Frames(rt, 1);
            o.SetActive(true);
            PhysicsScene.Frames(rt, 1);
        }
        // If each return added the shape without the earlier one having been removed, three rounds
        // would leave 4 here.
        Assert.Equal(1, rt.Physics.TriggerShapeCount);
        o.SetActive(false);
        PhysicsScene.Frames(rt, 1);
        Assert.Equal(0, rt.Physics.TriggerShapeCount);
    }

    /// <summary>The zone scene with a floor and the car resting inside the zone until it sleeps.</summary>
    private static (Runtime rt, List<string> log, RigidBody car) Asleep(Vector3 at)
    {
        // The parameter decides where the car rests: z = -4, for example, is outside the zone,
        // which spans z 4.5 to 5.5. It should have y = 0.5 to sit on the floor, and lie within 10
        // m of the origin in x and z, where the floor ends.
        var (rt, log, car) = Scene(gravity: true);
        var floor = rt.CreateObject("Floor");
        floor.Transform.Position = new Vector3(0f, -0.5f, 0f);
        floor.AddComponent<BoxCollider>().Size = new Vector3(20f, 1f, 20f);
        car.Transform.Position = at;
        PhysicsScene.Frames(rt, 60 * 3);
        Assert.True(car.IsSleeping);
        // Drops the lines logged while settling, so callers see only what happens after the car
        // has fallen asleep.
        log.Clear();
        return (rt, log, car);
    }

    [Fact]
    public void A_sleeping_body_notices_a_trigger_that_moves_onto_it_comes_on_around_it_or_goes_away()
    {
        // asleep outside the zone: the zone is moved over it, then away again
        var (rt, log, car) = Asleep(new Vector3(0f, 0.5f, -4f));
        var zone = rt.Scenes.Find("Zone")!;
        PhysicsScene.Frames(rt, 5);
        Assert.DoesNotContain(log, l => l.StartsWith("Zone "));
        zone.Transform.Position = new Vector3(0f, 1f, -4f);
        PhysicsScene.Frames(rt, 3);
        Assert.True(car.IsSleeping, "moving a trigger onto a body does not wake it");
        Assert.Equal(["Zone enter Chassis", "Zone stay Chassis", "Zone stay Chassis"], log.Where(l => l.StartsWith("Zone ")));
        log.Clear();
        zone.Transform.Position = new Vector3(0f, 1f, 5f);
        PhysicsScene.Frames(rt, 3);
        Assert.Equal(["Zone leave Chassis"], log.Where(l => l.StartsWith("Zone ")));

        // a second trigger switched on around the sleeping body, then off
        log.Clear();
        var gate = rt.CreateObject("Gate");
        // The gate spans y -0.5 to 1.5 and so reaches into the floor as well. The exact list below
        // therefore also shows that a trigger without a body does not report a collider without
        // one.
        gate.Transform.Position = new Vector3(0f, 0.5f, -4f);
        var box = gate.AddComponent<BoxCollider>();
        box.Size = new Vector3(2f, 2f, 2f);
        box.IsTrigger = true;
        gate.AddComponent<ContactRecorder>().Log = log;
        PhysicsScene.Frames(rt, 2);
        Assert.Equal(["Gate enter Chassis", "Gate stay Chassis"], log.Where(l => l.StartsWith("Gate ")));
        log.Clear();
        // Only the collider is switched off. The gate's object stays active, so its recorder still
        // hears the leave.
        box.Enabled = false;
        PhysicsScene.Frames(rt, 2);
        Assert.Equal(["Gate leave Chassis"], log.Where(l => l.StartsWith("Gate ")));
    }

    [Fact]
    public void A_moving_trigger_passing_a_moving_body_reports_each_side_once_per_step()
    {
        var rt = new Runtime();
        var log = new List<string>();
        // Collider, body and recorder share one object here, unlike the car in Scene, so telling
        // the collider's object and the body's object separately would log everything twice.
        var sweeper = rt.CreateObject("Sweeper");
        sweeper.Transform.Position = new Vector3(0f, 1f, -3f);
        var srb = sweeper.AddComponent<RigidBody>();
        srb.UseGravity = false;
        var sbox = sweeper.AddComponent<BoxCollider>();
        sbox.Size = new Vector3(2f, 2f, 1f);
        sbox.IsTrigger = true;
        sweeper.AddComponent<ContactRecorder>().Log = log;
        var cart = rt.CreateObject("Cart");
        cart.Transform.Position = new Vector3(0f, 1f, 3f);
        var crb = cart.AddComponent<RigidBody>();
        crb.UseGravity = false;
        cart.AddComponent<BoxCollider>().Size = new Vector3(1f, 1f, 1f);
        cart.AddComponent<ContactRecorder>().Log = log;
        PhysicsScene.Frames(rt, 1);
        // The facing sides start 5 m apart and close at 6 m/s, so they meet after about 50 steps
        // and part after about 70, well within the 120 frames.
        srb.Velocity = new Vector3(0f, 0f, 3f);
        crb.Velocity = new Vector3(0f, 0f, -3f);
        PhysicsScene.Frames(rt, 120);

        var side = log.Where(l => l.StartsWith("Sweeper ")).ToList();
        Assert.Equal("Sweeper enter Cart", side[0]);
        Assert.Equal("Sweeper leave Cart", side[^1]);
        Assert.Single(side, l => l.Contains("enter"));
        // 2 m of overlap closed at 6 m/s: about 20 steps, each heard once
        Assert.InRange(side.Count(l => l.Contains("stay")), 18, 21);
        Assert.Equal(side.Count, log.Count(l => l.StartsWith("Cart ")));
    }
}
