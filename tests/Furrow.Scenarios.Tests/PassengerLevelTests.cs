/*
 * Loads the bus level headless and checks both its layout and its play, from picking the workers
 * up at the farm to dropping them at the village stop. The nested Level adds the bus, the drop, a
 * ready-made pick-up and the traffic routes to GameScene, and OffRoutes measures how far a point
 * lies from those routes. The drop zone is off until the workers are aboard, so a test of the drop
 * has to call PickUp first. Instead of driving the whole way, tests place the bus at a stop and
 * let the game run from there.
 */
using System.Numerics;
using Furrow.Engine.Core;
using Furrow.Engine.Hosting;
using Furrow.Engine.Physics;
using Furrow.Engine.Rendering;
using Furrow.Engine.Storage;
using Furrow.Engine.UI;
using Furrow.Engine.Vehicles;
using Furrow.Game.Controls;
using Furrow.Game.Level;
using Furrow.Game.Missions;
using Furrow.Game.Scenes;
using Furrow.Game.Scenes.Builders;
using Furrow.Game.Scenes.Missions;
using Furrow.Game.Traffic;

namespace Furrow.Scenarios.Tests;

/// <summary>Career level 5, the farm bus, loaded headless: its bus, the farm stop where the workers get on, the bus stop on the village square, and the drop.</summary>
public class PassengerLevelTests
{
    /// <summary>
    /// The default index is the bus level; the camera test at the end passes other indexes to look
    /// at the rest of the career.
    /// </summary>
    private sealed class Level(int buildIndex = 7) : GameScene(buildIndex)
    {
        public SceneObject Bus => Obj("Bus");
        public DropPassengers Drop => Obj(PassengerMission.ZoneName).GetComponent<DropPassengers>()!;

        /// <summary>Stands the bus in the farm stop and waits until the workers are aboard.</summary>
        public void PickUp()
        {
            var stop = Obj(PassengerMission.PickupStopName).Transform;
            // The bus is set down 0.3 m above the stop, so that it drops onto its wheels instead
            // of starting inside the ground.
            Bus.Transform.SetPositionAndRotation(stop.Position + new Vector3(0, 0.3f, 0), stop.Rotation);
            // The popup is the sign that boarding is over. Returning any earlier would leave the
            // drop zone switched off.
            Play($"wait until active \"{PassengerMission.AboardPopupName}\" within 12s");
        }

        /// <summary>Every traffic route of the level as its closed polyline.</summary>
        public List<Vector3[]> Routes()
        {
            var routes = new List<Vector3[]>();
            foreach (var o in Rt.Objects)
            {
                var c = o.GetComponent<TrafficCarController>();
                // Several cars can share a route, so a route is added only if none in the list
                // starts at the same first point. Objects with no traffic controller, or a
                // controller with no target, are passed over.
                if (c?.target is { } w && !routes.Any(r => r[0] == w[0].Position)) routes.Add(w.Select(t => t.Position).ToArray());
            }
            return routes;
        }
    }

    /// <summary>Ground-plane distance from <paramref name="p"/> to the nearest route.</summary>
    private static float OffRoutes(List<Vector3[]> routes, Vector3 p)
    {
        // With no routes this value is returned unchanged, so a caller that needs a real distance
        // has to make sure that the list is not empty.
        float best = float.MaxValue;
        foreach (var w in routes)
        {
            for (int i = 0; i < w.Length; i++)
            {
                // The modulo joins the last point back to the first, which closes the loop.
                var a = w[i]; var b = w[(i + 1) % w.Length];
                var ab = new Vector2(b.X - a.X, b.Z - a.Z);
                var ap = new Vector2(p.X - a.X, p.Z - a.Z);
                // Finds the nearest point on the segment as a fraction t of its length. From (0,
                // 0) to (10, 0), the point (4, 3) gives t = 0.4 and a distance of 3, while (14, 3)
                // gives 1.4, clamped to 1, and a distance of 5 from the end. The small floor
                // avoids dividing by zero when two points coincide; t is then 0.
                float t = Math.Clamp(Vector2.Dot(ap, ab) / MathF.Max(ab.LengthSquared(), 1e-6f), 0, 1);
                best = MathF.Min(best, (ap - ab * t).Length());
            }
        }
        return best;
    }

    [Fact]
    public void Level_5_is_driven_in_the_bus_tagged_Vehicle_with_its_Truck_body_named_Chassis_through_the_usual_controls()
    {
        var level = new Level();
        var bus = level.Bus;
        Assert.Equal("Vehicle", bus.Tag);
        var chassis = bus.Transform.Find("Chassis")!.SceneObject;
        Assert.Equal("Truck", chassis.Tag);
        Assert.NotNull(chassis.GetComponent<BoxCollider>());
        // Looking up the tag must lead to the bus itself, so its body has a tag of its own and
        // cannot be found in its place.
        Assert.Same(bus, level.Rt.Scenes.FindWithTag("Vehicle"));

        level.Play("wait 90", "click \"ObjectiveOk\"", "wait 10");
        float z = bus.Transform.Position.Z;
        var vehicle = bus.GetComponent<VehicleController>()!;
        level.Play("press \"Race\"", "wait 90", "release \"Race\"");
        Assert.True(vehicle.ForwardSpeed > 2, $"the accelerator got the bus to {vehicle.ForwardSpeed:0.0} m/s");
        // Speed alone could be right while the bus stood still, so the position is checked too. It
        // sets off towards +Z and must gain more than 2 m.
        Assert.True(bus.Transform.Position.Z > z + 2);
        // Reverse is held longer than the accelerator was, 120 frames against 90, because the bus
        // must first lose its forward speed before ForwardSpeed can go negative.
        level.Play("press \"Reverse\"", "wait 120", "release \"Reverse\"");
        Assert.True(vehicle.ForwardSpeed < 0, $"reverse left the bus at {vehicle.ForwardSpeed:0.0} m/s");
        level.Play("click \"CamButton\"", "wait 2");
        Assert.True(bus.Transform.Find("CabCamera")!.SceneObject.ActiveSelf);
        Assert.True(bus.GetComponent<CameraScript>()!.camChanged);
    }

    /// <summary>
    /// Compares object identity, not just presence: a drop wired to another image, camera or pose
    /// would still have its fields filled, but would act on the wrong thing.
    /// </summary>
    [Fact]
    public void The_drop_zone_starts_empty_wired_to_the_HUD_gauge_the_bus_its_pose_and_six_waiting_workers()
    {
        var level = new Level();
        var drop = level.Drop;
        Assert.Same(level.Obj(PassengerMission.GaugeName).GetComponent<Image>(), drop.parkingimage);
        Assert.Equal(0f, drop.parkingimage!.FillAmount);
        Assert.True(drop.drop);
        Assert.Same(level.Bus.Transform.Find("CabCamera")!.SceneObject, drop.innerCam);
        Assert.Same(level.Obj(PassengerMission.PoseName).Transform, drop.dropPostion);
        Assert.NotNull(level.Obj(PassengerMission.TargetName));
        Assert.Equal(6, drop.dropPassengers.Length);
        Assert.All(drop.dropPassengers, w =>
        {
            Assert.False(w.ActiveSelf);
            Assert.NotNull(w.GetComponent<CharacterMover>());
            Assert.True(w.GetComponent<Animation>()!.GetClip("walk")!.Loop);
            Assert.False(w.GetComponent<PassengerMovement>()!.move);
        });
        // More than 3 means at least four different speeds among the six workers, so that they do
        // not walk off in step.
        Assert.True(drop.dropPassengers.Select(w => w.GetComponent<PassengerMovement>()!.speed).Distinct().Count() > 3, "every worker keeps his own pace");
        // The drop zone stays off until the workers are aboard; the guidance leads to the stop where they wait first.
        Assert.False(level.Obj(PassengerMission.ZoneName).ActiveSelf);
        Assert.Same(level.Obj(PassengerMission.PickupZoneName).Transform, level.Bus.Transform.Find("aerrow")!.SceneObject.GetComponent<ArrowLook>()!.target);
    }

    [Fact]
    public void Every_workers_path_leads_away_from_the_roads_and_keeps_clear_of_water()
    {
        var level = new Level();
        var routes = level.Routes();
        // Without a route OffRoutes has nothing to measure, and the distances below would mean
        // nothing.
        Assert.NotEmpty(routes);
        foreach (var w in level.Drop.dropPassengers)
        {
            var from = w.Transform.Position;
            var dir = w.Transform.Forward;
            float last = OffRoutes(routes, from);
            Assert.True(last > 12, $"{w.Name} starts {last:0.0} m from a traffic route");
            // Each metre of the first 15 must lie farther from the routes than the one before.
            // This catches a path that bends back towards a road even if its end is far enough
            // away.
            for (float d = 1; d <= 15; d++)
            {
                float off = OffRoutes(routes, from + dir * d);
                Assert.True(off > last, $"{w.Name} comes back towards a traffic route {d} m along his path");
                last = off;
            }
            var eye = from + new Vector3(0, 0.5f, 0);
            // Nothing at all in the way for the walk the level shows, and no water anywhere down the path.
            Assert.False(level.Rt.Physics.Raycast(eye, dir, 8, out var near, hitTriggers: true), $"{w.Name} walks into '{near.Collider?.SceneObject.Name}'");
            // Looks at the first thing hit within 60 m, if there is one. That may be anything but
            // an object with the Drowned component.
            if (level.Rt.Physics.Raycast(eye, dir, 60, out var far, hitTriggers: true))
                Assert.Null(far.Collider.GetComponent<Drowned>());
        }
    }

    [Fact]
    public void No_traffic_route_comes_near_the_bus_stop()
    {
        var level = new Level();
        var routes = level.Routes();
        var stop = level.Obj(PassengerMission.StopName).Transform;
        // The bay's outline, with the bus's width either side of it for a car's body.
        float hl = PassengerMission.BayLength / 2, hw = PassengerMission.BayWidth / 2;
        foreach (var corner in new[] { new Vector3(-hw, 0, -hl), new Vector3(hw, 0, -hl), new Vector3(-hw, 0, hl), new Vector3(hw, 0, hl) })
        {
            float off = OffRoutes(routes, stop.TransformPoint(corner));
            Assert.True(off > 10, $"a traffic route passes {off:0.0} m from the bus stop");
        }
    }

    [Fact]
    public void Parked_in_the_stop_the_bus_is_frozen_on_the_pose_the_camera_frames_the_workers_walking_off_and_the_level_is_won()
    {
        var level = new Level();
        level.Play("wait 90", "click \"ObjectiveOk\"", "wait 10");
        // Without this the drop zone would still be off, and parking on the pose would set nothing
        // going.
        level.PickUp();
        var pose = level.Obj(PassengerMission.PoseName).Transform;
        var bus = level.Bus;
        // Parks the bus 1 m off the pose on purpose. The exact comparison of positions further
        // down can then pass only if the drop moves the bus onto the pose.
        bus.Transform.SetPositionAndRotation(pose.Position + new Vector3(0, 0.3f, -1), pose.Rotation);
        level.Play("wait until active \"Worker 1\" within 3s");
        var camera = level.Obj("Main Camera");
        var follow = camera.GetComponent<FollowCamera>()!;
        Assert.False(level.Obj("controls").ActiveSelf);
        Assert.True(bus.GetComponent<RigidBody>()!.IsKinematic);
        Assert.False(bus.GetComponent<Rotation>()!.Enabled);
        Assert.False(camera.GetComponent<VehicleCameraController>()!.Enabled);
        Assert.Same(level.Obj(PassengerMission.TargetName).Transform, follow.Target);
        Assert.Equal((15f, 4f), (follow.Distance, follow.Height));

        // Taken once the workers have appeared, so the distances at the end cover only their walk
        // away from the bus.
        var starts = level.Drop.dropPassengers.Select(w => w.Transform.Position).ToArray();
        // The camera swings round to the target and stays back from it: nothing on its line to the target (the bus,
        // the shelter, a worker walking by) makes it pull in close.
        var target = level.Obj(PassengerMission.TargetName).Transform;
        float nearest = float.MaxValue;
        // Ends with the result dialog, or at 60 s of level time if it never opens. A level that
        // was not won is then caught by the score check.
        while (!level.Obj("GameOverDialoge").ActiveSelf && level.Rt.Time.TimeSinceLevelLoad < 60)
        {
            level.Rt.Frame(1.0 / 60);
            // Keeps the smallest distance over all the frames, so a camera that jumps in for a
            // single frame is caught as well. The limit of 12 m leaves 3 m of play under the
            // follow distance of 15.
            nearest = MathF.Min(nearest, Vector3.Distance(camera.Transform.Position, target.Position));
        }
        Assert.True(nearest > 12, $"the camera came within {nearest:0.0} m of the drop target");
        Assert.Equal(pose.Position, bus.Transform.Position);
        for (int i = 0; i < starts.Length; i++)
        {
            var w = level.Drop.dropPassengers[i].Transform.Position;
            Assert.True(Vector3.Distance(starts[i], w) > 4, $"Worker {i + 1} walked only {Vector3.Distance(starts[i], w):0.0} m");
            // The height may change by 0.1 m at most, so a worker who sinks, falls or climbs on
            // the way fails here.
            Assert.Equal(starts[i].Y, w.Y, 0.1f);
        }
        // The score is read from the store, which shows that the win was saved and not only
        // displayed.
        Assert.Equal(1000, level.Rt.Store.GetInt(ProgressKeys.Score));
    }

    [Fact]
    public void At_the_farm_stop_the_gauge_fills_only_while_the_bus_stands_in_it_then_the_workers_board_and_the_drop_zone_opens()
    {
        var level = new Level();
        level.Play("wait 90", "click \"ObjectiveOk\"", "wait 10");
        var bus = level.Bus;
        var body = bus.GetComponent<RigidBody>()!;
        var gauge = level.Obj(PassengerMission.GaugeName).GetComponent<Image>()!;
        var stop = level.Obj(PassengerMission.PickupStopName).Transform;
        var waiting = Enumerable.Range(1, 6).Select(i => level.Obj($"Waiting worker {i}")).ToArray();
        Assert.All(waiting, w => Assert.True(w.ActiveSelf));

        // In for half a second, then out: the gauge empties and nobody moves.
        bus.Transform.SetPositionAndRotation(stop.Position + new Vector3(0, 0.3f, 0), stop.Rotation);
        level.Play("wait 40");
        // After 40 frames, two thirds of a second, the gauge must be partly filled. The range is
        // wide because the bus first has to settle in the stop.
        Assert.InRange(gauge.FillAmount, 0.2f, 0.6f);
        // 20 m along Z takes the bus well out of the stop. Five frames later the gauge must read
        // exactly 0, so time spent in the stop earlier does not count towards the next try.
        bus.Transform.SetPositionAndRotation(stop.Position + new Vector3(0, 0.3f, 20), stop.Rotation);
        level.Play("wait 5");
        Assert.Equal(0f, gauge.FillAmount);
        Assert.All(waiting, w => Assert.False(w.GetComponent<PassengerMovement>()!.move));

        // Back in and left there: full, the bus is held while they walk to its door and get in.
        bus.Transform.SetPositionAndRotation(stop.Position + new Vector3(0, 0.3f, 0), stop.Rotation);
        level.Play("wait 110");
        Assert.True(body.IsKinematic, "the bus is held while the workers get on");
        Assert.False(level.Obj(PassengerMission.ZoneName).ActiveSelf);
        var door = level.Obj(PassengerMission.DoorName).Transform.Position;
        // Distances to the door are noted while the bus is held. Half a second later each worker
        // must be nearer, or already switched off, which is how one who has got in appears.
        var before = waiting.Select(w => Vector3.Distance(w.Transform.Position, door)).ToArray();
        level.Play("wait 30");
        for (int i = 0; i < waiting.Length; i++)
            Assert.True(!waiting[i].ActiveSelf || Vector3.Distance(waiting[i].Transform.Position, door) < before[i], $"{waiting[i].Name} is not walking to the door");

        level.Play($"wait until active \"{PassengerMission.AboardPopupName}\" within 12s");
        Assert.All(waiting, w => Assert.False(w.ActiveSelf));
        // The hold must end with the boarding, or the player could not drive on to the village.
        Assert.False(body.IsKinematic);
        Assert.True(level.Obj(PassengerMission.ZoneName).ActiveSelf);
        Assert.Same(level.Obj(PassengerMission.ZoneName).Transform, bus.Transform.Find("aerrow")!.SceneObject.GetComponent<ArrowLook>()!.target);
        // The workers who wait at the farm and those who get off in the village are separate
        // objects, so the second group must still be hidden at this point.
        Assert.False(level.Obj("Worker 1").ActiveSelf);
    }

    /// <summary>
    /// A drop switches this component off on the main camera, so it has to be there in the whole
    /// catalogue and not just in the bus level. A new level is loaded for each record, and the
    /// message names the scene that lacks it.
    /// </summary>
    [Fact]
    public void Every_level_camera_carries_the_camera_switch_a_drop_turns_off()
    {
        foreach (var record in LevelCatalogue.All)
        {
            var level = new Level(record.BuildIndex);
            Assert.True(level.Obj("Main Camera").GetComponent<VehicleCameraController>() != null, $"{record.SceneName}: no camera switch on \"Main Camera\"");
        }
    }
}
