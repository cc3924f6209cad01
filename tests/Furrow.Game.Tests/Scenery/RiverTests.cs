/*
 * Drives a pick-up at a built river, once over its bridge and once beside it, and checks that only
 * the second run ends the level. Crossing builds the ground, river, road and vehicle, and its
 * offset decides which of the two happens. The outcome is read from the truck's position, the
 * follow camera and the recorded messages.
 */
using System.Numerics;
using Furrow.Engine.Core;
using Furrow.Engine.Physics;
using Furrow.Engine.Storage;
using Furrow.Engine.Vehicles;
using Furrow.Game.Assets;
using Furrow.Game.Scenes;
using Furrow.Game.Scenes.Builders;
using Furrow.Game.Tests.Missions;

namespace Furrow.Game.Tests.Scenery;

public class RiverTests
{
    /// <summary>A river running north along x = 0 with one bridge at z = 0, a road over it from west to east,
    /// and a pick-up on the west bank facing east.</summary>
    private sealed class Crossing
    {
        public readonly Runtime Rt = new(new RuntimeOptions { Store = new MemoryStore(), ThrowOnError = true });
        public readonly RiverPlan Plan;
        public readonly VehicleParts Truck;
        public readonly Furrow.Engine.Physics.WheelCollider[] Wheels;
        public readonly GameOverRecorder Recorder;
        public readonly FollowCamera Follow;

        /// <summary>
        /// The offset moves the start along z, away from the road: 0 lines the truck up with the
        /// bridge and 20 sends it into open water.
        /// </summary>
        public Crossing(float offset)
        {
            GameResources.RegisterAll(Rt.Resources);
            var art = new FarmArt(Rt);
            var cam = Rt.CreateObject("Main Camera");
            Recorder = cam.AddComponent<GameOverRecorder>();
            Follow = cam.AddComponent<FollowCamera>();
            var ground = Rt.CreateObject("Ground");
            ground.Transform.Position = new Vector3(0, -0.5f, 0);
            ground.AddComponent<BoxCollider>().Size = new Vector3(200, 1, 200);
            var basePlan = new RiverPlan { Course = [new(0, 0, -80), new(2, 0, 0), new(-4, 0, 80)], Bridges = [new(1, 0, 0)] };
            // The bridge ends are worked out from a plan without roads, since the road has to run
            // through them. They are then ordered by x, so the road runs from west to east
            // whichever end comes first.
            var (a, b) = River.BridgeEnds(basePlan, 0);
            var west = a.X < b.X ? a : b;
            var east = a.X < b.X ? b : a;
            Plan = basePlan with { Roads = [[west - new Vector3(30, 0, 0), west, east, east + new Vector3(30, 0, 0)]] };
            River.Build(Rt, art, null, Plan);
            Truck = VehicleBuilder.Build(Rt, art, VehicleCatalogue.Pickup, west - new Vector3(25, 0, -offset), 90);
            Wheels = Truck.Root.GetComponentsInChildren<WheelCollider>();
        }

        /// <summary>
        /// The throttle is written again before every frame, and 0 lets the truck roll on.
        /// </summary>
        public void Drive(int frames, float throttle = 0.6f)
        {
            for (int i = 0; i < frames; i++)
            {
                Truck.Vehicle.ThrottleInput = throttle;
                Rt.Frame(1.0 / 60);
            }
        }
    }

    [Fact]
    public void The_bridge_carries_a_vehicle_over_the_river_dry()
    {
        var c = new Crossing(0);
        c.Drive(60 * 9);
        var p = c.Truck.Root.Transform.Position;
        // The river runs near x = 0, so 20 is well beyond the far bank.
        Assert.True(p.X > 20, $"the pick-up stopped at x {p.X}");
        Assert.Empty(c.Recorder.Messages);
        Assert.True(c.Follow.Enabled);
    }

    [Fact]
    public void Driving_into_the_river_beside_the_bridge_ends_the_level_as_crashed()
    {
        var c = new Crossing(20);
        c.Drive(60 * 6);
        Assert.False(c.Follow.Enabled);
        // Three seconds without throttle outlast the two-second delay of the water.
        c.Drive(60 * 3, 0);
        Assert.Contains(3, c.Recorder.Messages.Select(m => m.Id));
        // Several colliders may each report the crash, so the number of messages is left open and
        // only their id is fixed.
        Assert.DoesNotContain(c.Recorder.Messages, m => m.Id != 3);
    }
}
