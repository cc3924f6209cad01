/*
 * Builds a scene of ground, town and traffic cars, steps it frame by frame and judges the cars
 * from their bodies and controllers. TownScene's constructor registers a build callback and then
 * loads the scene, which fills the Town and Cars the tests read. One test compares the spawned
 * cars with their catalogue entries, another follows laps, standing time, drift and tilt for ten
 * simulated minutes, and the last waits for a queue at a red signal and then for it to clear.
 */
using System.Numerics;
using Furrow.Engine.Core;
using Furrow.Engine.Storage;
using Furrow.Game.Scenes;
using Furrow.Game.Scenes.Builders;
using Furrow.Game.Traffic;
using Xunit.Abstractions;

namespace Furrow.Scenarios.Tests;

/// <summary>The town with its traffic and nobody else, run headless for a long time.</summary>
public class TownTrafficTests(ITestOutputHelper output)
{
    private const int SceneIndex = 90;

    private sealed class TownScene
    {
        public Runtime Rt { get; } = new(new RuntimeOptions { Store = new MemoryStore(), ThrowOnError = true });
        /// <summary>
        /// Town and Cars are set by the build callback while the scene loads, so they are usable
        /// only once the constructor has returned.
        /// </summary>
        public TownParts Town { get; private set; } = null!;
        public List<TrafficCarParts> Cars { get; private set; } = null!;

        public TownScene(int cars, TownLayout? layout = null)
        {
            GameSetup.Install(Rt);
            Rt.Scenes.Register(SceneIndex, "Town", rt =>
            {
                var art = new FarmArt(rt);
                FarmScenery.SkyAndSun(rt);
                // X and Y hold the low corner and Z and W the high one; the ground reaches 5 past
                // the town on each side.
                var b = Game.Scenes.Builders.Town.Bounds(Vector3.Zero, layout);
                FarmScenery.Ground(rt, art, new PlayArea(b.X - 5, b.Z + 5, b.Y - 5, b.W + 5));
                Town = Game.Scenes.Builders.Town.Build(rt, art, Vector3.Zero, layout);
                Cars = TownTraffic.Spawn(rt, Town, cars);
                rt.CreateObject("Main Camera");
            });
            Rt.Scenes.LoadImmediately(SceneIndex);
        }

        /// <summary>
        /// A car is matched to its loop by sharing the same waypoint array instance, not by equal
        /// contents; First throws if no loop matches.
        /// </summary>
        public TrafficLoop LoopOf(TrafficCarParts car) => Town.Loops.First(l => ReferenceEquals(l.Waypoints, car.Controller.target));
    }

    /// <summary>Distance in the ground plane from a point to the closed polyline of a route.</summary>
    private static float OffRoute(TrafficLoop loop, Vector3 p)
    {
        float best = float.MaxValue;
        var w = loop.Waypoints;
        for (int i = 0; i < w.Length; i++)
        {
            // The modulo joins the last waypoint to the first, closing the route.
            var a = w[i].Position; var b = w[(i + 1) % w.Length].Position;
            var ab = new Vector2(b.X - a.X, b.Z - a.Z);
            var ap = new Vector2(p.X - a.X, p.Z - a.Z);
            // Projects the point onto the segment and clamps to its ends: from (0,0) to (10,0),
            // point (12,3) gives t = 1.2, clamped to 1, and a distance of about 3.6. The floor on
            // the squared length avoids dividing by zero when two waypoints coincide.
            float t = Math.Clamp(Vector2.Dot(ap, ab) / MathF.Max(ab.LengthSquared(), 1e-6f), 0, 1);
            best = MathF.Min(best, (ap - ab * t).Length());
        }
        return best;
    }

    [Fact]
    public void Every_town_car_is_built_from_a_traffic_entry_of_the_catalogue_with_its_figures()
    {
        var s = new TownScene(Game.Scenes.Builders.Town.DefaultTraffic);
        Assert.Contains(s.Cars, c => c.Spec == VehicleCatalogue.Truck && c.Controller.isTruck);
        foreach (var car in s.Cars)
        {
            var entry = car.Spec;
            Assert.Contains(entry, VehicleCatalogue.TrafficVehicles);
            Assert.Equal(entry.Kind, car.Kind);
            Assert.Equal(entry.Rig.Mass, car.Body.Mass);
            Assert.Equal(entry.Rig.EnginePower, car.Controller.enginePower);
            // Compares the wheels as sequences, so their order must match the catalogue's too.
            Assert.Equal(entry.Wheels.Select(w => (w.Name, w.Radius, w.Mass)), car.Wheels.Select(w => (w.SceneObject.Name, w.Radius, w.Mass)));
            Assert.All(car.Wheels, w => Assert.True(w.RayProbe));
            Assert.Equal(entry.TrailerAxles.Count, car.Controller.TrailerTyre.Length);
        }
    }

    [Theory]
    [InlineData(false, Game.Scenes.Builders.Town.DefaultTraffic)]
    [InlineData(true, 6)]   // the village of the extra maps, with their traffic
    public void Ten_minutes_of_town_traffic_keep_to_their_routes_upright_and_moving_and_every_car_laps(bool village, int traffic)
    {
        var s = new TownScene(traffic, village ? TownLayout.Village : null);
        int n = s.Cars.Count;
        var loops = s.Cars.Select(s.LoopOf).ToArray();
        var startWaypoint = s.Cars.Select(c => c.Controller.waypoint).ToArray();
        var laps = new int[n];
        var lastWaypoint = (int[])startWaypoint.Clone();
        var stillFor = new float[n];
        var longestStill = new float[n];
        var worstOff = new float[n];
        var lowestUp = Enumerable.Repeat(1f, n).ToArray();
        int held = 0;
        const float dt = 1f / 60;
        for (int frame = 0; frame < 60 * 600; frame++)
        {
            s.Rt.Frame(dt);
            for (int i = 0; i < n; i++)
            {
                var c = s.Cars[i];
                var t = c.Root.Transform;
                int w = c.Controller.waypoint;
                // A lap counts on the frame the waypoint index changes back to the car's starting
                // one. Starting at 2 of four, 2, 3, 0, 1, 2 is one lap; the change test stops it
                // counting again on each frame spent there.
                if (w != lastWaypoint[i] && w == startWaypoint[i]) laps[i]++;
                lastWaypoint[i] = w;
                float v = c.Body.Velocity.Length();
                // The standing clock restarts as soon as the speed reaches 0.5, so only unbroken
                // stops add up.
                stillFor[i] = v < 0.5f ? stillFor[i] + dt : 0;
                longestStill[i] = MathF.Max(longestStill[i], stillFor[i]);
                worstOff[i] = MathF.Max(worstOff[i], OffRoute(loops[i], t.Position));
                // The dot product is the cosine of the tilt; the 0.9 limit below is about 26
                // degrees.
                lowestUp[i] = MathF.Min(lowestUp[i], Vector3.Dot(t.Up, Vector3.UnitY));
                // Counts car-frames rather than stops; the check below needs only one.
                if (c.Controller.stopCar) held++;
            }
        }
        for (int i = 0; i < n; i++)
            output.WriteLine($"{s.Cars[i].Root.Name} ({s.Cars[i].Kind}, {loops[i].Name}): laps {laps[i]}, longest still {longestStill[i]:F1} s, off route {worstOff[i]:F2} m, lowest up {lowestUp[i]:F3}");
        Assert.True(held > 0, "somebody should have waited at a red signal in ten minutes");
        for (int i = 0; i < n; i++)
        {
            string who = $"{s.Cars[i].Root.Name} on {loops[i].Name}";
            Assert.True(laps[i] >= 3, $"{who} lapped only {laps[i]} times");
            Assert.True(worstOff[i] < 3.5f, $"{who} strayed {worstOff[i]:F1} m off its route");
            Assert.True(lowestUp[i] > 0.9f, $"{who} tipped (up vector down to {lowestUp[i]:F2})");
            // A red lasts under 20 s; standing much longer than that is a car stuck or locked with another.
            Assert.True(longestStill[i] < 25f, $"{who} stood still for {longestStill[i]:F0} s");
        }
    }

    [Fact]
    public void A_red_signal_holds_the_first_car_at_its_stop_zone_and_the_next_behind_it_and_green_lets_both_go()
    {
        // Busy enough that cars arrive at a red light one behind the other.
        var s = new TownScene(16);
        // Run until some car is held and another is queued behind it.
        TrafficCarParts? first = null, second = null;
        // Stops at the first queued car, or after five simulated minutes.
        for (int frame = 0; frame < 60 * 300 && second == null; frame++)
        {
            s.Rt.Frame(1.0 / 60);
            foreach (var c in s.Cars.Where(c => c.Controller.stopCar))
            {
                // What the car's last hit struck tells the cases apart: a stop zone means it is
                // held by the signal, a queue marker that it waits behind another vehicle. Later
                // cars at a stop zone replace the earlier one until the search ends.
                if (c.Controller.LastHit.Collider?.SceneObject.Name == "StopZone") first = c;
                else if (c.Controller.LastHit.Collider?.SceneObject.Name == "QueueMarker") second = c;
            }
        }
        Assert.NotNull(first);
        Assert.NotNull(second);
        Assert.True(second!.Controller.followSignal);
        // Ends early once both cars are released; after 25 s it gives up, and the two checks below
        // tell which happened.
        for (int frame = 0; frame < 60 * 25 && (second.Controller.stopCar || first!.Controller.stopCar); frame++) s.Rt.Frame(1.0 / 60);
        Assert.False(first!.Controller.stopCar);
        Assert.False(second.Controller.stopCar);
    }
}
