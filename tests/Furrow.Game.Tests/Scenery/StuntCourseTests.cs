/*
 * Drives the pickup down the built stunt course and checks that the jumps throw it above a height
 * of 34 in exactly two flights without tipping it over. Run owns the runtime, the ground slab, the
 * course and the truck, and its Frame sets the driver inputs before advancing the simulation one
 * step. The test repeats Frame until the truck passes z 290 or the time runs out, gathering
 * height, flight and tilt figures that it asserts afterwards.
 */
using System.Numerics;
using Furrow.Engine.Core;
using Furrow.Engine.Storage;
using Furrow.Game.Assets;
using Furrow.Game.Scenes;
using Furrow.Game.Scenes.Builders;
using Xunit.Abstractions;

namespace Furrow.Game.Tests.Scenery;

public class StuntCourseTests(ITestOutputHelper output)
{
    /// <summary>The course with the pick-up at its start, driven flat out down the centre line.</summary>
    private sealed class Run
    {
        public readonly Runtime Rt = new(new RuntimeOptions { Store = new MemoryStore(), ThrowOnError = true });
        public readonly VehicleParts Truck;
        public readonly Furrow.Engine.Physics.WheelCollider[] Wheels;
        public readonly StuntCourseParts Course;

        public Run(float throttle = 1f)
        {
            GameResources.RegisterAll(Rt.Resources);
            var art = new FarmArt(Rt);
            var ground = Rt.CreateObject("Ground");
            ground.Transform.Position = new Vector3(0, -0.5f, 150);
            // Centred at y -0.5 and 1 high, the slab has its top at y 0; along z it runs from -150
            // to 450, past the finish at 290.
            ground.AddComponent<Furrow.Engine.Physics.BoxCollider>().Size = new Vector3(400, 1, 600);
            Course = StuntCourse.Build(Rt, art, null, new StuntCoursePlan { Start = Vector3.Zero });
            Truck = VehicleBuilder.Build(Rt, art, VehicleCatalogue.Pickup, Course.Along(5), 0, "Bus");
            Wheels = Truck.Root.GetComponentsInChildren<Furrow.Engine.Physics.WheelCollider>();
            Throttle = throttle;
        }

        public float Throttle;

        public void Frame()
        {
            var vc = Truck.Vehicle;
            var t = Truck.Root.Transform;
            vc.ThrottleInput = Throttle;
            // Hold the centre line: steer against the sideways offset and the heading error.
            float heading = MathF.Atan2(t.Forward.X, t.Forward.Z);
            // Both terms steer back toward x 0: 2 m to the +X side with a straight heading gives
            // -0.3, and a heading 0.1 rad toward +X adds -0.2.
            vc.SteerInput = Math.Clamp(-t.Position.X * 0.15f - heading * 2f, -1, 1);
            Rt.Frame(1.0 / 60);
        }
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(0.8f)]
    public void The_jumps_lift_the_pickup_above_34_and_it_lands_on_its_wheels(float throttle)
    {
        var r = new Run(throttle);
        var root = r.Truck.Root.Transform;
        int above = 0, flights = 0;
        bool wasAbove = false;
        float maxY = 0, minUp = 1;
        // At most 1680 frames, 28 simulated seconds, so a stuck truck ends the loop and fails the
        // z check below.
        for (int i = 0; i < 60 * 28 && root.Position.Z < 290; i++)
        {
            r.Frame();
            float y = root.LocalPosition.Y;
            maxY = MathF.Max(maxY, y);
            if (root.Position.Z > 20) minUp = MathF.Min(minUp, root.Up.Y);
            bool now = y > 34;
            if (now) above++;
            // Counts upward crossings only: heights 33, 35, 36, 33, 35 give three frames above but
            // two flights.
            if (now && !wasAbove) flights++;
            wasAbove = now;
        }
        output.WriteLine($"throttle {throttle}: max height {maxY:F2}, frames above 34 {above}, flights {flights}, least upright {minUp:F2}, reached z {root.Position.Z:F1}");
        Assert.Equal(2, flights);
        Assert.True(above > 40, $"only {above} frames above 34");
        // An up.y of 0.6 is a lean of about 53 degrees from vertical.
        Assert.True(minUp > 0.6f, $"tipped to up.y {minUp}");
        Assert.True(root.Position.Z >= 290, "did not reach the end of the course");
        Assert.All(r.Wheels, w => Assert.True(w.IsGrounded));
    }
}
