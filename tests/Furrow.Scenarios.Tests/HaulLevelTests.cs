using System.Numerics;
using Furrow.Engine.Core;
using Furrow.Engine.Physics;
using Furrow.Engine.Rendering;
using Furrow.Engine.Storage;
using Furrow.Engine.Vehicles;
using Furrow.Game.Level;
using Furrow.Game.Missions;
using Furrow.Game.Scenes;
using Furrow.Game.Scenes.Builders;

namespace Furrow.Scenarios.Tests;

/// <summary>Level 3 (scene 5) loaded headless: the hitch in the cart shed, the hopper, the bay the trolley backs into at the silo, the tip.</summary>
public class HaulLevelTests
{
    private const float Dt = 1f / 60;
    private readonly Runtime _rt = new(new RuntimeOptions { Store = new MemoryStore(), ThrowOnError = true, Platform = PlatformIds.Desktop });

    public HaulLevelTests()
    {
        GameSetup.Install(_rt);
        _rt.Scenes.LoadImmediately(BuildIndex.CareerLevel(2));
        Frames(70);
        Obj("Main Camera").GetComponent<GameController>()!.hideObjective();
        Frames(2);
    }

    private SceneObject Obj(string name) => _rt.Scenes.FindIncludingInactive(name) ?? throw new InvalidOperationException($"no '{name}'");

    private void Frames(int n)
    {
        for (int i = 0; i < n; i++) _rt.Frame(Dt);
    }

    [Fact]
    public void The_hitched_trolley_towed_into_the_bay_is_parked_on_its_mark_and_tips_its_grain()
    {
        var tractor = Obj("Tractor");
        var trolley = Obj("trailer");
        Assert.True(trolley.GetComponent<RigidBody>()!.IsKinematic);
        var arrow = Obj("aerrow").GetComponent<ArrowLook>()!;
        Assert.Same(Obj("Hitch target").Transform, arrow.target);

        // Stand the pair under the hopper (the tractor on its stop bar, the trolley behind it) and hitch there: the
        // hitch leads to the hopper first, and the bay shows once the trolley stood under the chute long enough to fill.
        var stop = Obj("Hopper stop").Transform;
        var (under, turned) = TrolleyBuilder.BehindHitch(stop.Position, stop.EulerAngles.Y, VehicleCatalogue.Tractor.Hitch);
        tractor.Transform.SetPositionAndRotation(stop.Position + Vector3.UnitY * 0.05f, stop.Rotation);
        trolley.Transform.SetPositionAndRotation(under + Vector3.UnitY * 0.05f, turned);
        Frames(2);
        Obj("attachPoint").GetComponent<AddJoint>()!.connectJoint();
        Frames(2);
        var follow = Obj("Main Camera").GetComponent<FollowCamera>()!;
        Assert.Equal((13f, 6f), (follow.Distance, follow.Height));
        Assert.False(Obj("viewManager").ActiveSelf);
        Assert.Same(Obj("Hopper stop").Transform, arrow.target);
        Assert.False(Obj("parking").ActiveSelf);
        Assert.False(Obj("Grain").ActiveSelf);
        for (int i = 0; i < 60 * 12 && !Obj("LoadedPopup").ActiveSelf; i++) Frames(1);
        Assert.True(Obj("Grain").ActiveSelf, "the trolley stood under the chute and was not filled");
        Assert.Same(Obj("parking").Transform, arrow.target);

        // Put the pair just past the bay, in line with it, as a player pulls up to back in, and let it roll back in.
        var bay = Obj("Silo bay").Transform;
        var ahead = bay.Forward * 3f;
        trolley.Transform.SetPositionAndRotation(Obj("Silo trolley mark").Transform.Position + ahead + Vector3.UnitY * 0.05f, bay.Rotation);
        tractor.Transform.SetPositionAndRotation(bay.Position + ahead + Vector3.UnitY * 0.05f, bay.Rotation);
        tractor.GetComponent<RigidBody>()!.Velocity = -bay.Forward * 2f;
        trolley.GetComponent<RigidBody>()!.Velocity = -bay.Forward * 2f;
        for (int i = 0; i < 180 && !Obj("UnloadButton").ActiveSelf; i++) Frames(1);
        // The arrival hides the driving controls; the button must still be on screen, so it cannot live under them.
        Assert.False(Obj("controls").ActiveSelf);
        Assert.True(Obj("UnloadButton").ActiveInHierarchy);
        Assert.Equal(bay.Position, tractor.Transform.Position);
        Assert.Equal(Obj("Silo trolley mark").Transform.Position, trolley.Transform.Position);
        Assert.Same(Obj("GrainSiloCameraSpot").Transform, follow.Target);

        // The tipping bar is down until the button, then fills as the body tilts and the grain pours, up to the win.
        var bar = Obj(Furrow.Game.Scenes.Missions.HaulMission.TipBarName).GetComponent<ProgressBar>()!;
        Assert.False(bar.Showing);
        Obj("UnloadButton").GetComponent<Engine.UI.Button>()!.OnClick.Invoke();
        var seen = new List<float>();
        for (int i = 0; i < 45; i++) { Frames(1); seen.Add(bar.Value); }
        Assert.True(bar.Showing && bar.bar!.ActiveInHierarchy, "the tipping bar is on screen while the trolley tips");
        Frames(40);
        Assert.False(Obj("UnloadHint").ActiveSelf);
        var fall = Obj("GrainFall").GetComponent<ParticleEffect>()!;
        Assert.True(fall.LiveCount > 20, $"{fall.LiveCount} grains in the air");
        Assert.Equal(-30f, Obj("Tipper").Transform.LocalEulerAngles.X - 360f, 2);
        for (int i = 0; i < 120 && !GameController.IsGameOver; i++) { Frames(1); seen.Add(bar.Value); }
        Assert.True(GameController.IsGameOver);
        Assert.True(seen.Zip(seen.Skip(1)).All(p => p.Second >= p.First), "the bar never goes back");
        Assert.InRange(seen[^1], 0.95f, 1f);
        Assert.InRange(seen[20], 0.05f, 0.5f);
        Assert.Equal(4, _rt.Store.GetInt("levels"));
    }
}

/// <summary>Level 6 (scene 8) loaded headless: on foot by the tractor, the first boarding hitches the trolley.</summary>
public class MillLevelTests
{
    private readonly Runtime _rt = new(new RuntimeOptions { Store = new MemoryStore(), ThrowOnError = true, Platform = PlatformIds.Desktop });

    private SceneObject Obj(string name) => _rt.Scenes.FindIncludingInactive(name) ?? throw new InvalidOperationException($"no '{name}'");

    private void Frames(int n)
    {
        for (int i = 0; i < n; i++) _rt.Frame(1f / 60);
    }

    private float CameraFrom(string name)
    {
        var d = Obj("Main Camera").Transform.Position - Obj(name).Transform.Position;
        return new Vector2(d.X, d.Z).Length();
    }

    [Fact]
    public void The_camera_stands_back_from_the_farmer_on_foot_and_from_the_tractor_towing()
    {
        GameSetup.Install(_rt);
        _rt.Scenes.LoadImmediately(BuildIndex.CareerLevel(5));
        Frames(70);
        Obj("Main Camera").GetComponent<GameController>()!.hideObjective();
        Frames(60);
        Assert.True(CameraFrom("Farmer") > 4f, $"on foot the camera is {CameraFrom("Farmer")} m from the farmer");

        var ride = _rt.Scenes.FindFirst<Furrow.Game.Controls.Ride>() ?? throw new InvalidOperationException("no Ride");
        ride.riding();
        Frames(150);
        Assert.NotNull(Obj("Tractor").GetComponent<BallSocketJoint>());
        Assert.True(CameraFrom("Tractor") > 9f, $"towing, the camera is {CameraFrom("Tractor")} m from the tractor");
    }
}
