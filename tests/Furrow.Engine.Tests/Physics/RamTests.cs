using System.Numerics;
using Furrow.Engine.Core;
using Furrow.Engine.Physics;
using Furrow.Engine.Vehicles;

namespace Furrow.Engine.Tests.Physics;

/// <summary>
/// Game code that turns a dynamic body by writing its rotation every frame (the way traffic steers) while that
/// body is wedged into another one pinned against scenery: the pinned one may be shoved, not thrown.
/// </summary>
public class RamTests
{
    /// <summary>Drives forward with a force and turns by easing its rotation toward a point, as traffic does.</summary>
    private sealed class RotatingRammer : Component
    {
        public Vector3 Aim;
        public float Force = 20000f;
        public float Limit = 8.5f;

        protected internal override void Update()
        {
            var t = Transform;
            var look = Transform.LookRotation(Aim - t.Position, Vector3.UnitY);
            if (look is { } desired) t.Rotation = Quaternion.Slerp(t.Rotation, desired, Time.DeltaTime * 5f);
        }

        protected internal override void FixedUpdate()
        {
            var rb = SceneObject.GetComponent<RigidBody>()!;
            if (rb.Velocity.Length() < Limit) rb.AddForce(Transform.Forward * Force);
        }
    }

    public static TheoryData<string, Vector3, float, Vector3> Rams => new()
    {
        // name, car start, car heading (degrees, clockwise from +Z), point the car turns toward
        { "from behind, aimed through it", new Vector3(0.9f, 0f, -10f), 0f, new Vector3(-0.5f, 0f, 10f) },
        { "from behind at an angle", new Vector3(4f, 0f, -10f), -20f, new Vector3(-1f, 0f, 10f) },
        { "from the side", new Vector3(9f, 0f, 0.5f), -90f, new Vector3(-10f, 0f, 1.5f) },
    };

    [Theory]
    [MemberData(nameof(Rams))]
    public void A_car_turned_by_its_rotation_into_a_tractor_parked_against_a_post_does_not_throw_it(
        string name, Vector3 carStart, float carHeading, Vector3 aim)
    {
        var rt = new Runtime();
        PhysicsScene.Ground(rt);
        var tractor = PhysicsScene.Vehicle(rt, TestPresets.Heavy, Vector3.Zero);
        var post = rt.CreateObject("Post");
        post.Transform.Position = new Vector3(0.4f, 2f, 2.05f);
        post.AddComponent<BoxCollider>().Size = new Vector3(0.25f, 4f, 0.25f);

        var car = rt.CreateObject("Car");
        car.Transform.SetPositionAndRotation(carStart + new Vector3(0f, 0.8f, 0f),
            Quaternion.CreateFromYawPitchRoll(carHeading * MathF.PI / 180f, 0f, 0f));
        var body = car.AddComponent<RigidBody>();
        body.Mass = 1400f;
        car.AddComponent<BoxCollider>().Size = new Vector3(1.8f, 1.4f, 4.2f);
        var ram = car.AddComponent<RotatingRammer>();
        ram.Aim = aim + new Vector3(0f, 0.8f, 0f);

        PhysicsScene.Frames(rt, 30);   // the tractor settles on its wheels
        var tractorBody = tractor.SceneObject.GetComponent<RigidBody>()!;
        float topSpeed = 0f, topY = 0f;
        for (int f = 0; f < 240; f++)
        {
            PhysicsScene.Frames(rt, 1);
            topSpeed = MathF.Max(topSpeed, tractorBody.Velocity.Length());
            topY = MathF.Max(topY, tractor.Transform.Position.Y);
        }
        // before the bottom-out cap the angled rams threw the tractor at 6-7 m/s to 2-4 m up
        Assert.True(topSpeed < 4f && topY < 2f, $"{name}: tractor reached {topSpeed:F2} m/s and y = {topY:F2} m");
        Assert.True(car.Transform.Position.Y > 0f, $"{name}: the car ended at {car.Transform.Position}, below the ground");
    }
}
