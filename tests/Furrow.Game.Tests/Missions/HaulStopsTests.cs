/*
 * Tests two stops of a haul by placing bodies, stepping frames and reading what the mission
 * component switched on or off. Hopper builds a loading spot with a trolley waiting 20 m away, and
 * Gate builds a closed gate with the farmer out of reach of its latch; both run two frames before
 * handing the parts over. The runtime and the ground belong to one test, but the pause and
 * game-over flags are static and are cleared in the constructor.
 */
using System.Numerics;
using Furrow.Engine.Core;
using Furrow.Engine.Physics;
using Furrow.Engine.Rendering;
using Furrow.Engine.Storage;
using Furrow.Engine.UI;
using Furrow.Game.Level;
using Furrow.Game.Missions;

namespace Furrow.Game.Tests.Missions;

/// <summary>The stops on a haul before its goal: the hopper that fills a trolley standing under it, and the field gate
/// the farmer opens on foot.</summary>
public class HaulStopsTests
{
    private readonly Runtime _rt = new(new RuntimeOptions { Platform = PlatformIds.Android, Store = new MemoryStore(), ThrowOnError = true });

    public HaulStopsTests()
    {
        // xUnit makes a new instance of the class for each test, so this runs before every one and
        // removes flags that another test left set.
        GameController.IsGameOver = false;
        GameController.IsGamePaused = false;
        var ground = _rt.CreateObject("Ground");
        // The box is 1 m thick, so its top lies at y = 0. The trolley falls under gravity and
        // needs this floor.
        ground.Transform.Position = new Vector3(0, -0.5f, 0);
        ground.AddComponent<BoxCollider>().Size = new Vector3(200, 1, 200);
    }

    private void Frames(int n)
    {
        for (int i = 0; i < n; i++) _rt.Frame(1.0 / 60);
    }

    private (LoadingPoint Point, RigidBody Trolley, SceneObject Load, SceneObject Next, ArrowLook Arrow, Image Gauge) Hopper()
    {
        var spot = _rt.CreateObject("LoadSpot");
        var box = spot.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Size = new Vector3(3, 3, 3);
        // Raises the 3 m cube so that it stands on the ground, from y = 0 to 3.
        box.Center = new Vector3(0, 1.5f, 0);
        var trolley = _rt.CreateObject("trailer");
        trolley.Transform.Position = new Vector3(0, 0.6f, 20);
        // Left dynamic, unlike a kinematic body, because the hopper judges whether the trolley
        // stands still and the test drives it by velocity.
        var body = trolley.AddComponent<RigidBody>();
        trolley.AddComponent<BoxCollider>().Size = new Vector3(2, 1, 3);
        var load = _rt.CreateObject("Grain", trolley.Transform);
        load.SetActive(false);
        var next = _rt.CreateObject("parking");
        next.SetActive(false);
        var arrow = _rt.CreateObject("aerrow").AddComponent<ArrowLook>();
        // The HUD's gauge: the fill on its track, which carries the caption.
        var track = _rt.CreateObject("LoadFillTrack");
        // The fill is a child of the track, so the whole bar disappears only when the parent is
        // hidden. The tests check the parent for that reason.
        var gauge = _rt.CreateObject("LoadFill", track.Transform).AddComponent<Image>();
        var point = spot.AddComponent<LoadingPoint>();
        point.gauge = gauge;
        point.trolley = body;
        // A full load takes one second, or 60 frames, which the frame counts in the tests rely on.
        point.seconds = 1f;
        point.load = load;
        point.next = next;
        point.arrow = arrow;
        Frames(2);
        return (point, body, load, next, arrow, gauge);
    }

    [Fact]
    public void The_hopper_fills_only_a_trolley_standing_still_under_it_and_leaving_early_empties_the_gauge()
    {
        var (point, trolley, load, next, arrow, gauge) = Hopper();
        var t = trolley.Transform;
        var bar = gauge.Transform.Parent!.SceneObject;
        Assert.False(bar.ActiveSelf, "no LOADING bar before the trolley comes");

        // Driven through at walking pace: inside, but never filled.
        t.Position = new Vector3(0, 0.6f, -3);
        for (int i = 0; i < 90; i++)
        {
            // Set again before each frame so that friction cannot bring the trolley to rest. The
            // vertical part is kept, leaving gravity to the physics. In 90 frames it covers 3 m,
            // from z = -3 to about 0.
            trolley.Velocity = new Vector3(0, trolley.Velocity.Y, 2f);
            Frames(1);
        }
        Assert.Equal(0f, gauge.FillAmount);
        Assert.False(load.ActiveSelf);

        // Stood under it for half the time, then taken away: the gauge is back to nothing.
        t.Position = new Vector3(0, 0.6f, 0);
        trolley.Velocity = Vector3.Zero;
        // Half of the one-second fill. The wide range from 0.3 to 0.7 leaves room for the trolley
        // to settle on the ground before it counts as standing.
        Frames(30);
        Assert.InRange(gauge.FillAmount, 0.3f, 0.7f);
        Assert.True(bar.ActiveSelf);
        t.Position = new Vector3(0, 0.6f, 20);
        Frames(3);
        Assert.Equal(0f, gauge.FillAmount);
        Assert.False(next.ActiveSelf);

        // Stood there long enough: loaded, the next goal shown and pointed at, once.
        t.Position = new Vector3(0, 0.6f, 0);
        // 1.25 s, a quarter more than the fill needs, again to allow for settling. The fill starts
        // from zero, because leaving emptied the gauge.
        Frames(75);
        Assert.True(point.Done);
        Assert.True(load.ActiveSelf);
        Assert.True(next.ActiveSelf);
        Assert.Same(next.Transform, arrow.target);
        Assert.False(gauge.SceneObject.ActiveSelf);
        Assert.False(bar.ActiveSelf, "no LOADING bar once the trolley is full");
    }

    [Fact]
    public void Another_body_in_the_hopper_fills_nothing()
    {
        var (point, _, load, _, _, gauge) = Hopper();
        var tractor = _rt.CreateObject("Tractor");
        tractor.Transform.Position = new Vector3(0, 0.6f, 0);
        tractor.AddComponent<RigidBody>();
        tractor.AddComponent<BoxCollider>().Size = new Vector3(2, 1, 3);
        // Twice the filling time, with a body standing still in the right place. Only the trolley
        // the point refers to may be loaded.
        Frames(120);
        Assert.False(point.Done);
        Assert.False(load.ActiveSelf);
        Assert.Equal(0f, gauge.FillAmount);
    }

    private (FarmGate Gate, SceneObject Walker, SceneObject Button, BoxCollider Blocker, ArrowLook Arrow, Transform Then) Gate(float swing)
    {
        var root = _rt.CreateObject("MillGate");
        var leaf = _rt.CreateObject("GateLeaf", root.Transform);
        var blocker = leaf.AddComponent<BoxCollider>();
        blocker.Size = new Vector3(6, 1.4f, 0.3f);
        var latch = _rt.CreateObject("GateLatch", root.Transform);
        // The farmer starts at z = -10, 8 m from this latch and well beyond the reach of 2.5.
        latch.Transform.LocalPosition = new Vector3(6, 0, -2);
        var walker = _rt.CreateObject("Farmer");
        walker.Transform.Position = new Vector3(6, 0, -10);
        var button = _rt.CreateObject("GateButton");
        button.SetActive(false);
        var arrow = _rt.CreateObject("aerrow").AddComponent<ArrowLook>();
        var then = _rt.CreateObject("parking").Transform;
        var gate = root.AddComponent<FarmGate>();
        gate.walker = walker;
        gate.latch = latch.Transform;
        gate.reach = 2.5f;
        gate.button = button;
        gate.leaf = leaf.Transform;
        gate.blocker = blocker;
        gate.swing = swing;
        gate.arrow = arrow;
        gate.then = then;
        Frames(2);
        return (gate, walker, button, blocker, arrow, then);
    }

    [Theory]
    [InlineData(100f)]
    [InlineData(-100f)]
    public void The_gate_button_shows_only_to_the_farmer_on_foot_at_the_latch_and_opening_it_lets_vehicles_through(float swing)
    {
        var (gate, walker, button, blocker, arrow, then) = Gate(swing);
        Assert.False(button.ActiveSelf);
        // Half a metre to the side and one back from the latch, about 1.12 m away and so within
        // reach.
        walker.Transform.Position = new Vector3(6.5f, 0, -3);
        Frames(1);
        Assert.True(button.ActiveSelf);
        // In the vehicle he is hidden: no button, wherever he rode to.
        walker.SetActive(false);
        Frames(1);
        Assert.False(button.ActiveSelf);
        walker.SetActive(true);
        Frames(1);

        // A press during a pause must be ignored; the same call succeeds once the flag is cleared.
        GameController.IsGamePaused = true;
        gate.openGate();
        Assert.False(gate.Open);
        GameController.IsGamePaused = false;

        gate.openGate();
        Assert.True(gate.Open);
        // The way is free as soon as the gate is opened. Swung becomes true only later, when the
        // leaf has finished turning.
        Assert.False(blocker.Enabled);
        Assert.False(button.ActiveSelf);
        Assert.Same(then, arrow.target);
        Frames(70);
        Assert.True(gate.Swung);
        // Away from the latch's side (-Z): the leaf's +X end ends up on the far side.
        var end = gate.leaf!.TransformPoint(new Vector3(MathF.Sign(swing) * 6, 0, 0));
        // A leaf point 6 m from the pivot, turned by 100 degrees, ends 6 × sin 100° ≈ 5.9 m off
        // the gate's line, so 4 leaves a margin. The sign of the swing picks which side of the
        // leaf to measure.
        Assert.True(end.Z > 4, $"the leaf swung to {end}");
        // Open for good: the farmer back at the latch brings no button.
        Frames(1);
        Assert.False(button.ActiveSelf);
    }
}
