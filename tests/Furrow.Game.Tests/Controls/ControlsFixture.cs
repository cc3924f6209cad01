using System.Numerics;
using Furrow.Engine.Audio;
using Furrow.Engine.Core;
using Furrow.Engine.Physics;
using Furrow.Engine.Rendering;
using Furrow.Engine.Storage;
using Furrow.Engine.Vehicles;
using Furrow.Game.Controls;
using Furrow.Game.Level;

namespace Furrow.Game.Tests.Controls;

/// <summary>Small scenes for the driving controls, built in code.</summary>
internal static class ControlsFixture
{
    public const double Dt = 1.0 / 60;
    public const int SteeringTextureSize = 256;

    public static Runtime NewRuntime(int platform = PlatformIds.Android, int width = 800, int height = 480)
    {
        // The wheel: these are the driving controls' tests, and a player who never chose steers by buttons.
        var store = new MemoryStore();
        store.SetInt("Controls", 1);
        var rt = new Runtime(new RuntimeOptions { Platform = platform, Store = store, ScreenWidth = width, ScreenHeight = height });
        rt.Resources.Register("steering", new Texture("steering", SteeringTextureSize, SteeringTextureSize));
        rt.Resources.Register("Sounds/hornSound", new AudioClip("hornSound", new float[2205]));
        rt.Resources.Register("Sounds/jointBeep", new AudioClip("jointBeep", new float[2205]));
        return rt;
    }

    /// <summary>The level flags as they stand while the player drives.</summary>
    public static void Driving()
    {
        GameController.IsGameOver = false;
        GameController.IsGamePaused = false;
        GameController.showSteering = true;
        Ride.inside = false;
    }

    public static void Frames(this Runtime rt, int n = 1)
    {
        for (int i = 0; i < n; i++) rt.Frame(Dt);
    }

    /// <summary>A vehicle: controller, input adapter and steering wheel.</summary>
    public sealed class Car
    {
        public required SceneObject Object;
        public required VehicleController Controller;
        public required VehicleStandardInput Input;
        public required Rotation Wheel;
    }

    public static Car AddCar(Runtime rt, string name = "Tractor", bool withBody = false)
    {
        var o = rt.CreateObject(name);
        if (withBody)
        {
            // A body that keeps whatever velocity it is given: no gravity, no drag, no wheels to push it.
            var body = o.AddComponent<RigidBody>();
            body.UseGravity = false;
            body.Mass = 1000;
            var chassis = rt.CreateObject("Chassis", o.Transform);
            chassis.AddComponent<BoxCollider>().Size = new Vector3(2, 1, 4);
        }
        var controller = o.AddComponent<VehicleController>();
        var input = o.AddComponent<VehicleStandardInput>();
        var wheel = o.AddComponent<Rotation>();
        wheel.CCV = input;
        return new Car { Object = o, Controller = controller, Input = input, Wheel = wheel };
    }

    /// <summary>A point at <paramref name="degrees"/> (counter-clockwise from the right) around a centre.</summary>
    public static Vector2 Around(Vector2 centre, float degrees, float radius = 50)
    {
        double r = degrees * Math.PI / 180;
        return centre + new Vector2((float)(Math.Cos(r) * radius), (float)(Math.Sin(r) * radius));
    }
}
