using System.Numerics;
using Furrow.Engine.Core;
using Furrow.Engine.Physics;
using Furrow.Engine.Storage;
using Furrow.Engine.UI;
using Furrow.Engine.Vehicles;
using Furrow.Game.Level;
using Furrow.Game.Missions;

namespace Furrow.Game.Tests.Missions;

/// <summary>
/// A floating, kinematic "Bus" with wheels, each over its own small pad; a wheel is on the ground while its
/// pad is there and in the air when the pad is switched off. "Main Camera" carries the follow camera.
/// </summary>
internal sealed class AirFixture
{
    public Runtime Rt { get; } = new(new RuntimeOptions { Store = new MemoryStore(), ThrowOnError = true });
    public CamMove Cam { get; }
    public FollowCamera Follow { get; }
    public SceneObject Bus { get; }
    public SceneObject Ground { get; }
    public SceneObject Air { get; }
    public SceneObject[] Pads { get; }
    public TextLabel Label { get; }

    public AirFixture(int wheelCount = 4, float busHeight = 40)
    {
        Follow = Rt.CreateObject("Main Camera").AddComponent<FollowCamera>();
        Label = Rt.CreateObject("AirText").AddComponent<TextLabel>();
        var course = Rt.CreateObject("Course");
        course.Transform.Position = new Vector3(0, busHeight, 0);
        Bus = Rt.CreateObject("Bus", course.Transform);
        Bus.Transform.LocalPosition = Vector3.Zero;
        var body = Bus.AddComponent<RigidBody>();
        body.IsKinematic = true;
        body.UseGravity = false;
        Ground = Rt.CreateObject("CameraTarget", Bus.Transform);
        Air = Rt.CreateObject("AirCamera", Bus.Transform);
        Pads = new SceneObject[wheelCount];
        var wheels = new WheelCollider[wheelCount];
        for (int i = 0; i < wheelCount; i++)
        {
            var x = i * 3f - wheelCount;
            var w = Rt.CreateObject("Wheel" + i, Bus.Transform);
            w.Transform.LocalPosition = new Vector3(x, 0.5f, 0);
            wheels[i] = w.AddComponent<WheelCollider>();
            wheels[i].Radius = 0.3f;
            wheels[i].SuspensionDistance = 0.3f;
            Pads[i] = Rt.CreateObject("Pad" + i);
            Pads[i].Transform.Position = new Vector3(x, busHeight - 0.5f, 0);
            Pads[i].AddComponent<BoxCollider>().Size = new Vector3(1, 1, 1);
        }
        Cam = Rt.CreateObject("AirWatch").AddComponent<CamMove>();
        Cam.wheels = wheels;
        Cam.target = Ground;
        Cam.temporaryTarget = Air;
        Cam.mainCam = Follow.SceneObject;
        Frames(1);
    }

    /// <summary>One frame with the wheels grounded as written: 'g' on the ground, 'a' in the air.</summary>
    public void Frame(string pattern)
    {
        for (int i = 0; i < Pads.Length; i++) Pads[i].SetActive(pattern[i] == 'g');
        Frames(1);
    }

    public void Frames(int n)
    {
        for (int i = 0; i < n; i++) Rt.Frame(1.0 / 60);
    }

    public bool Airborne => Follow.Target == Air.Transform;
}

public class CamMoveTests
{
    public CamMoveTests()
    {
        GameController.IsGameOver = false;
        GameController.IsGamePaused = false;
    }

    [Theory]
    // Patterns frame after frame, with the counter after each: it climbs and falls one per wheel in array
    // order, is capped at 4 and, once risen, never drops below 1.
    [InlineData("gggg", 0)]
    [InlineData("gggg aaaa", 0, 4)]                  // all four leave at once: in the air that same frame
    [InlineData("aaaa gggg", 4, 1)]                  // and on the ground the first frame all four touch
    [InlineData("aaaa aaaa agaa", 4, 4, 4)]          // one wheel down mid-frame, but the last two lift it back
    [InlineData("aaaa aaaa aaag", 4, 4, 3)]
    [InlineData("aaaa gggg gaaa", 4, 1, 4)]          // a mixed frame can still end at 4
    [InlineData("aaaa aaag ggaa", 4, 3, 3)]
    [InlineData("aaaa gggg aggg agag", 4, 1, 1, 1)]
    [InlineData("gaaa", 3)]
    public void The_air_counter_follows_the_wheels_one_after_another(string frames, params int[] counters)
    {
        var f = new AirFixture();
        var patterns = frames.Split(' ');
        Assert.Equal(patterns.Length, counters.Length);
        for (int i = 0; i < patterns.Length; i++)
        {
            f.Frame(patterns[i]);
            Assert.Equal(counters[i], f.Cam.WheelHitCounter);
            Assert.Equal(counters[i] == 4, f.Airborne);
        }
    }

    [Theory]
    [InlineData(34f, 0)]
    [InlineData(34.01f, 10)]
    [InlineData(20f, 0)]
    public void Air_time_counts_a_frame_at_a_time_only_while_the_bus_is_strictly_above_34(float height, int score)
    {
        var f = new AirFixture(busHeight: 0);
        f.Bus.Transform.LocalPosition = new Vector3(0, height, 0);
        foreach (var p in f.Pads) p.Transform.Position += new Vector3(0, height, 0);
        f.Frames(1);
        for (int i = 0; i < 10; i++) f.Frame("aaaa");
        Assert.Equal(score, f.Cam.Score);
        Assert.Equal(score.ToString(), f.Label.Text);
        Assert.True(f.Airborne);
        f.Frame("gggg");
        Assert.Equal(f.Ground.Transform, f.Follow.Target);
        f.Label.Text = "kept";
        f.Frames(3);
        Assert.Equal("kept", f.Label.Text);   // on the ground the label is left alone
        Assert.Equal(score, f.Cam.Score);
    }

    [Fact]
    public void Height_is_the_bus_own_local_height_not_its_world_height()
    {
        var f = new AirFixture(busHeight: 100);   // the course is raised 100 m; the bus sits at local 0
        for (int i = 0; i < 5; i++) f.Frame("aaaa");
        Assert.Equal(0, f.Cam.Score);
    }

    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void Over_or_paused_the_camera_still_switches_and_the_label_is_written_but_nothing_scores(bool over, bool paused)
    {
        var f = new AirFixture();
        f.Bus.Transform.LocalPosition = new Vector3(0, 40, 0);
        foreach (var p in f.Pads) p.Transform.Position += new Vector3(0, 40, 0);
        f.Frames(1);
        f.Frame("aaaa");
        f.Frame("aaaa");
        GameController.IsGameOver = over;
        GameController.IsGamePaused = paused;
        f.Label.Text = "";
        for (int i = 0; i < 5; i++) f.Frame("aaaa");
        Assert.True(f.Airborne);
        Assert.Equal("2", f.Label.Text);
        Assert.Equal(2, f.Cam.Score);
    }

    [Fact]
    public void With_more_than_four_wheels_the_vehicle_never_counts_as_airborne()
    {
        var f = new AirFixture(wheelCount: 6);
        for (int i = 0; i < 10; i++) f.Frame("aaaaaa");
        Assert.Equal(4, f.Cam.WheelHitCounter);
        Assert.False(f.Airborne);
        Assert.Equal(0, f.Cam.Score);
        Assert.Equal("", f.Label.Text);
    }
}
