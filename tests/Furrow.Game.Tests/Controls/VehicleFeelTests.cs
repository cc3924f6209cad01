using System.Numerics;
using Furrow.Engine.Core;
using Furrow.Engine.Input;
using Furrow.Engine.Physics;
using Furrow.Engine.Storage;
using Furrow.Engine.Vehicles;
using Furrow.Game.Assets;
using Furrow.Game.Controls;
using Furrow.Game.Scenes;
using Furrow.Game.Scenes.Builders;

namespace Furrow.Game.Tests.Controls;

/// <summary>Every catalogue vehicle on level ground, driven through its input adapter as the pedals drive it.</summary>
public class VehicleFeelTests
{
    public static TheoryData<string> Vehicles()
    {
        var data = new TheoryData<string>();
        foreach (var v in VehicleCatalogue.All) data.Add(v.Name);
        return data;
    }

    private sealed class Yard
    {
        public readonly Runtime Rt;
        public readonly VehicleStandardInput Pedals;
        public readonly VehicleController Vehicle;

        public Yard(string name)
        {
            Rt = new Runtime(new RuntimeOptions { Store = new MemoryStore(), ThrowOnError = true });
            GameResources.RegisterAll(Rt.Resources);
            var ground = Rt.CreateObject("Ground");
            ground.Transform.Position = new Vector3(0, -0.5f, 0);
            ground.AddComponent<BoxCollider>().Size = new Vector3(1200, 1, 1200);
            var v = VehicleBuilder.Build(Rt, new FarmArt(Rt), VehicleCatalogue.ByName(name), new Vector3(0, 0, -500), 0);
            Vehicle = v.Vehicle;
            Pedals = v.Root.AddComponent<VehicleStandardInput>();
            Pedals.target = v.Vehicle;
            Seconds(1); // settle on the springs
        }

        public void Seconds(float s)
        {
            for (int i = 0; i < (int)(s * 60); i++) Rt.Frame(1.0 / 60);
        }

        public float Speed => Vehicle.ForwardSpeed;

        public void Tap(KeyCode key)
        {
            Rt.Input.Device.SetKey(key, true);
            Seconds(1f / 60);
            Rt.Input.Device.SetKey(key, false);
            Seconds(1f / 60);
        }
    }

    [Theory]
    [MemberData(nameof(Vehicles))]
    public void Off_the_accelerator_from_top_speed_a_vehicle_rolls_to_a_stop_within_five_seconds(string name)
    {
        var yard = new Yard(name);
        yard.Pedals.Racepressed();
        float top = yard.Vehicle.TopSpeed;
        for (int i = 0; i < 40 * 60 && yard.Speed < 0.97f * top; i++) yard.Seconds(1f / 60);
        Assert.True(yard.Speed >= 0.97f * top, $"{name} only reached {yard.Speed:0.0} of {top:0.0} m/s");

        yard.Pedals.Reset(); // the accelerator's pointer-up
        float after = 0;
        int frames = 0;
        while (yard.Speed >= 0.5f && frames < 10 * 60) { yard.Seconds(1f / 60); frames++; }
        after = frames / 60f;
        Assert.True(after <= 5f, $"{name} still rolled at {yard.Speed:0.00} m/s {after:0.0} s after letting go");
        // ... and it does not stop like a wall: a player feels it roll on for a moment.
        Assert.True(after >= 1.5f, $"{name} stopped dead in {after:0.00} s");
        yard.Seconds(2);
        Assert.InRange(MathF.Abs(yard.Speed), 0f, 0.05f);
    }

    [Theory]
    [InlineData("Tractor")]
    [InlineData("Titan")]
    [InlineData("Pickup")]
    public void Reverse_held_while_rolling_forwards_brakes_to_a_stop_and_then_backs_away(string name)
    {
        var yard = new Yard(name);
        yard.Pedals.Racepressed();
        yard.Seconds(4);
        yard.Pedals.Reset();
        yard.Pedals.Reverseepressed();
        float brakedFor = 0;
        while (yard.Speed > 0.1f && brakedFor < 5) { yard.Seconds(1f / 60); brakedFor += 1f / 60; }
        Assert.True(brakedFor < 2.5f, $"{name} took {brakedFor:0.0} s to brake");
        Assert.Equal(0f, yard.Vehicle.ThrottleInput);
        yard.Seconds(3);
        Assert.True(yard.Speed < -0.8f * yard.Vehicle.ReverseTopSpeed, $"{name} backs at {yard.Speed:0.0} m/s");
    }

    [Fact]
    public void A_tractor_driven_into_a_fence_is_freed_by_the_reset_key_and_drives_off()
    {
        var yard = new Yard("Tractor");
        var fence = yard.Rt.CreateObject("Fence");
        fence.Transform.Position = new Vector3(0, 0.8f, -480);
        fence.AddComponent<BoxCollider>().Size = new Vector3(12, 1.6f, 0.3f);
        yard.Pedals.Racepressed();
        yard.Seconds(6);
        var wedged = yard.Vehicle.Transform.Position;
        Assert.InRange(wedged.Z, -484f, -481f); // against it, going nowhere
        Assert.InRange(yard.Speed, -0.3f, 0.3f);

        yard.Tap(KeyCode.Return);
        var freed = yard.Vehicle.Transform.Position;
        Assert.True(wedged.Z - freed.Z >= 2.5f, $"the reset left it at z {freed.Z:0.0}, {wedged.Z - freed.Z:0.0} m back");
        Assert.True(yard.Vehicle.Transform.Up.Y > 0.99f);

        // Still on the accelerator it drives into the fence again, so the player steers off: turn and go.
        yard.Vehicle.SteerInput = 1;
        yard.Seconds(3);
        yard.Vehicle.SteerInput = 0;
        yard.Seconds(2);
        Assert.True(yard.Speed > 4f, $"after the reset it only makes {yard.Speed:0.0} m/s");
        Assert.True(MathF.Abs(yard.Vehicle.Transform.Position.X) > 6f, "it drove round the fence");
    }

    [Fact]
    public void A_second_reset_goes_further_back_and_a_rolled_vehicle_lands_on_its_wheels()
    {
        var yard = new Yard("Tractor");
        yard.Pedals.Racepressed();
        yard.Seconds(5);
        yard.Pedals.Reset();
        yard.Seconds(4);
        var stood = yard.Vehicle.Transform.Position;
        // knocked over where it stands
        yard.Vehicle.Body!.Velocity = new Vector3(0, 5, 0);
        yard.Vehicle.Body.AngularVelocity = new Vector3(0, 0, 3);
        yard.Vehicle.Body.WakeUp();
        yard.Seconds(3);
        Assert.True(yard.Vehicle.Transform.Up.Y < 0.5f, "it did not roll over");

        yard.Tap(KeyCode.Return);
        var first = yard.Vehicle.Transform.Position;
        yard.Seconds(1);
        Assert.True(yard.Vehicle.Transform.Up.Y > 0.99f);
        Assert.True(yard.Vehicle.Wheels.All(w => w.IsGrounded));
        // back on the road it came along, behind where it rolled over
        Assert.InRange(MathF.Abs(first.X), 0f, 0.3f);
        Assert.InRange(stood.Z - first.Z, 0f, 5f);

        yard.Tap(KeyCode.Return);
        Assert.InRange(first.Z - yard.Vehicle.Transform.Position.Z, 2.5f, 5f);
    }

    [Fact]
    public void A_reset_on_a_slope_sets_the_vehicle_down_as_it_stood_there_and_it_stays_on_its_wheels()
    {
        var yard = new Yard("Tractor");
        // a 12 degree slope rising along +Z from z = -490, and a wall across it near the top
        float a = 12f * MathF.PI / 180f;
        var slope = yard.Rt.CreateObject("Slope");
        slope.Transform.SetPositionAndRotation(new Vector3(0, MathF.Sin(a) * 20 - 0.5f * MathF.Cos(a), -490 + MathF.Cos(a) * 20 + 0.5f * MathF.Sin(a)),
            Quaternion.CreateFromAxisAngle(Vector3.UnitX, -a));
        slope.AddComponent<BoxCollider>().Size = new Vector3(20, 1, 40);
        var wall = yard.Rt.CreateObject("Wall");
        wall.Transform.Position = new Vector3(0, 6f, -467f);
        wall.AddComponent<BoxCollider>().Size = new Vector3(20, 6, 1);
        yard.Pedals.Racepressed();
        yard.Seconds(9);
        Assert.InRange(yard.Vehicle.Transform.Position.Z, -472f, -467f); // up the slope against the wall
        yard.Pedals.Reset();

        yard.Tap(KeyCode.Return);
        yard.Seconds(2);
        var t = yard.Vehicle.Transform;
        Assert.True(t.Up.Y > 0.95f, $"it tipped to up.y {t.Up.Y:0.00}");
        Assert.True(yard.Vehicle.Wheels.All(w => w.IsGrounded));
        Assert.InRange(yard.Vehicle.Body!.Velocity.Length(), 0f, 0.3f);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void On_a_bank_a_reset_sets_it_down_level_on_the_flat_before_it_facing_the_course(bool course)
    {
        var yard = new Yard("Tractor");
        // Level ground up to z = -484, then a bank leaning 12 degrees to the side.
        float a = 12f * MathF.PI / 180f;
        var bank = yard.Rt.CreateObject("Bank");
        bank.Transform.SetPositionAndRotation(new Vector3(0, -0.5f + 0.02f, -464), Quaternion.CreateFromAxisAngle(Vector3.UnitZ, a));
        bank.AddComponent<BoxCollider>().Size = new Vector3(30, 1, 40);
        if (course) yard.Vehicle.CourseDirection = _ => Vector3.UnitZ;
        yard.Pedals.Racepressed();
        // Drifting off line to the right as it goes, onto the bank.
        yard.Vehicle.SteerInput = 0.06f;
        yard.Seconds(6);
        yard.Pedals.Reset();
        var t = yard.Vehicle.Transform;
        Assert.True(t.Position.Z > -478f, $"it only got to z {t.Position.Z:0.0}");
        Assert.True(t.Up.Y < 0.99f, "it is not on the bank");
        // Stuck on the bank (or rolled off it): the spots of its trail on the bank are no safe line.

        yard.Tap(KeyCode.Return);
        var at = t.Position;
        float heading = MathF.Atan2(t.Forward.X, t.Forward.Z) * 180f / MathF.PI;
        yard.Seconds(2);
        // Back on the level ground, not on the bank it rolled on, and set down level and at rest.
        Assert.True(at.Z < -484.5f, $"set down on the bank at z {at.Z:0.0}");
        Assert.True(t.Up.Y > 0.995f, $"tilted to up.y {t.Up.Y:0.000}");
        Assert.True(yard.Vehicle.Wheels.All(w => w.IsGrounded));
        Assert.InRange(yard.Vehicle.Body!.Velocity.Length(), 0f, 0.3f);
        // Facing the course where one is given; else the way it was going there (a little right of north).
        if (course) Assert.InRange(heading, -1f, 1f);
        else Assert.InRange(heading, 0.5f, 30f);
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.6f, 0f)]
    [InlineData(-0.9f, 0f)]
    [InlineData(-3f, -1f)]   // swinging into it at full lock: it climbs the trunk
    [InlineData(-4f, -1f)]
    [InlineData(3f, 1f)]
    public void Driven_into_a_tree_trunk_and_reset_it_stands_clear_on_its_wheels(float offset, float steer)
    {
        var yard = new Yard("Tractor");
        var trunk = yard.Rt.CreateObject("Trunk");
        trunk.Transform.Position = new Vector3(offset, 1.6f, -470f);
        var c = trunk.AddComponent<CapsuleCollider>();
        c.Radius = 0.3f;
        c.Height = 3.2f;
        yard.Pedals.Racepressed();
        yard.Seconds(steer == 0 ? 7 : 2.5f);
        yard.Vehicle.SteerInput = steer;
        yard.Seconds(steer == 0 ? 0 : 2f);
        yard.Tap(KeyCode.Return);
        yard.Vehicle.SteerInput = 0;
        yard.Pedals.Reset();
        for (int i = 0; i < 4; i++)
        {
            yard.Seconds(0.5f);
            Assert.True(yard.Vehicle.Transform.Up.Y > 0.95f, $"{i}: tipped to up.y {yard.Vehicle.Transform.Up.Y:0.00} at {yard.Vehicle.Transform.Position}");
        }
        Assert.InRange(yard.Vehicle.Body!.Velocity.Length(), 0f, 0.3f);
    }

    [Fact]
    public void With_no_trail_to_go_back_on_a_reset_finds_a_free_spot_beside_what_it_is_stuck_in()
    {
        var yard = new Yard("Tractor"); // it has stood still since it was built: no trail
        var at = yard.Vehicle.Transform.Position;
        var trunk = yard.Rt.CreateObject("Trunk");
        trunk.Transform.Position = at + new Vector3(0.3f, 1.6f, 1.2f); // through the bonnet
        var c = trunk.AddComponent<CapsuleCollider>();
        c.Radius = 0.35f;
        c.Height = 3.2f;
        yard.Seconds(1f / 60);

        yard.Tap(KeyCode.Return);
        var freed = yard.Vehicle.Transform.Position;
        Assert.True(Vector3.Distance(new Vector3(at.X, 0, at.Z), new Vector3(freed.X, 0, freed.Z)) >= 2.5f, $"left at {freed}");
        for (int i = 0; i < 4; i++)
        {
            yard.Seconds(0.5f);
            // set down from above, it lands flat: no bounce off springs still squeezed from where it stood
            Assert.True(yard.Vehicle.Transform.Up.Y > 0.99f, $"{i}: tipped to up.y {yard.Vehicle.Transform.Up.Y:0.000}");
        }
        Assert.InRange(yard.Vehicle.Body!.Velocity.Length(), 0f, 0.3f);
    }
}
