/*
 * Drives a built tractor and trolley through hitching, circling, jackknifing and parking, and
 * measures how the joint between them behaves. The constructor lays out the scene with the tractor
 * a few metres ahead of the parked trolley, and BackOntoTheTrolley reverses until a joint appears,
 * which the towing tests need before they set any other input. The longer tests then sample
 * headings, heights, lean and joint gap every frame and assert on the worst value seen, so a brief
 * jolt can't hide behind a good final pose.
 */
using System.Numerics;
using Furrow.Engine.Core;
using Furrow.Engine.Physics;
using Furrow.Engine.Vehicles;
using Furrow.Game.Missions;
using Furrow.Game.Scenes;
using Furrow.Game.Scenes.Builders;
using static Furrow.Game.Tests.Controls.ControlsFixture;

namespace Furrow.Game.Tests.Missions;

/// <summary>
/// The real tractor and the real trolley on flat ground: the tractor backs onto the parked trolley until the
/// hook hitches, then tows it. Measures what a player feels: the hitch holding, the trolley swinging out no
/// further than its limit and never riding up onto the tractor, no shaking, no creeping once parked.
/// </summary>
public class TowingTests
{
    private readonly Runtime _rt;
    private readonly VehicleParts _tractor;
    private readonly TrolleyParts _trolley;
    private readonly AddJoint _hitch;

    /// <summary>
    /// The test framework creates a new instance for each test case, so every case starts from an
    /// unhitched pair on fresh ground.
    /// </summary>
    public TowingTests()
    {
        Driving();
        _rt = NewRuntime();
        Furrow.Game.Assets.GameResources.RegisterAll(_rt.Resources);
        _rt.CreateObject("Main Camera").AddComponent<FollowCamera>();
        var ground = _rt.CreateObject("Ground");
        // The slab is 1 thick, so its top surface lies at y 0.
        ground.Transform.Position = new Vector3(0, -0.5f, 0);
        ground.AddComponent<BoxCollider>().Size = new Vector3(400, 1, 400);
        var art = new FarmArt(_rt);
        _tractor = VehicleBuilder.Build(_rt, art, VehicleCatalogue.Tractor, new Vector3(0, 0, 4), 0);
        _hitch = TrolleyBuilder.AttachPoint(_rt, _tractor.Root, Hitch);
        // The trolley is placed behind the hitch of a tractor standing at the origin, while the
        // real one stands at z 4. That leaves 4 m to reverse before they meet.
        var (p, r) = TrolleyBuilder.BehindHitch(Vector3.Zero, 0, Hitch);
        _trolley = TrolleyBuilder.Build(_rt, art, p, r);
        _hitch.trolley = _trolley.Body;
        var goal = _rt.CreateObject("parking");
        goal.SetActive(false);
        var objective = _rt.CreateObject("objective");
        objective.SetActive(false);
        var arrow = _rt.CreateObject("aerrow");
        arrow.AddComponent<ArrowLook>();
        _hitch.parking = goal;
        _hitch.objective = objective;
        _hitch.arrow = arrow;
    }

    private static Vector3 Hitch => VehicleCatalogue.Tractor.Hitch;

    private VehicleController Vc => _tractor.Vehicle;
    /// <summary>
    /// Looked up afresh on each read, and null until the hitch has been made.
    /// </summary>
    private BallSocketJoint? Joint => _tractor.Root.GetComponent<BallSocketJoint>();

    private void BackOntoTheTrolley()
    {
        _rt.Frames(60);
        Vc.ThrottleInput = -0.5f;
        // Reverses for at most ten seconds and stops in the frame the joint appears. If it never
        // does, the assertions below fail.
        for (int i = 0; i < 60 * 10 && Joint == null; i++) _rt.Frames();
        Vc.ThrottleInput = 0;
        // A second of braking brings the pair to rest, and releasing the brake leaves the inputs
        // neutral for the caller.
        Vc.BrakeInput = 1;
        _rt.Frames(60);
        Vc.BrakeInput = 0;
        Assert.NotNull(Joint);
        Assert.True(Joint!.IsFormed);
    }

    [Fact]
    public void Backing_onto_the_parked_trolley_hitches_it_with_the_eye_on_the_pin()
    {
        var parked = _trolley.Root.Transform.Position;
        _rt.Frames(60);
        // Until it is hitched the trolley is kinematic, so a second of waiting must leave it
        // exactly where it was put.
        Assert.True(_trolley.Body.IsKinematic);
        Assert.Equal(parked, _trolley.Root.Transform.Position);
        BackOntoTheTrolley();
        Assert.False(_trolley.Body.IsKinematic);
        var eye = _trolley.Root.Transform.TransformPoint(new Vector3(0, TrolleyBuilder.EyeHeight, TrolleyBuilder.EyeZ));
        Assert.True(Vector3.Distance(eye, Joint!.WorldAnchor) < 0.2f, $"eye {eye} pin {Joint.WorldAnchor} trolley {_trolley.Root.Transform.Position} {_trolley.Root.Transform.Forward}");
        Assert.InRange(Vector3.Distance(parked, _trolley.Root.Transform.Position), 0f, 0.6f); // pushed back a little while the tractor stops
    }

    [Fact]
    public void Towed_round_the_tightest_circle_the_trolley_follows_without_shaking_or_riding_up()
    {
        BackOntoTheTrolley();
        Vc.ThrottleInput = 0.7f;
        Vc.SteerInput = 1;
        float turned = 0, heading = Heading(_tractor.Root.Transform), maxGap = 0, maxSwing = 0, maxKick = 0, minUp = 1, maxRise = 0;
        int kicks = 0, steps = 0;
        float rest = _trolley.Root.Transform.Position.Y;
        var spin = _trolley.Body.AngularVelocity;
        // Runs for at most 40 s, or until the tractor has turned 400 degrees, which is more than a
        // full circle.
        for (int i = 0; i < 60 * 40 && turned < 400; i++)
        {
            _rt.Frames();
            float h = Heading(_tractor.Root.Transform);
            // Sums the small turns between frames, wrapped so that crossing from 179 to -179
            // counts as 2 degrees and not as -358.
            turned += Wrap(h - heading);
            heading = h;
            maxGap = MathF.Max(maxGap, Vector3.Distance(Joint!.WorldAnchor, Joint.ConnectedWorldAnchor));
            maxSwing = MathF.Max(maxSwing, MathF.Abs(Wrap(Heading(_trolley.Root.Transform) - h)));
            // The change of spin within one frame. A steady turn gives almost none, while shaking
            // shows up as large jumps.
            float kick = (_trolley.Body.AngularVelocity - spin).Length();
            spin = _trolley.Body.AngularVelocity;
            maxKick = MathF.Max(maxKick, kick);
            if (kick > 0.2f) kicks++;
            steps++;
            minUp = MathF.Min(minUp, _trolley.Root.Transform.Up.Y);
            maxRise = MathF.Max(maxRise, _trolley.Root.Transform.Position.Y - rest);
        }
        Assert.True(turned >= 400, $"turned only {turned} degrees");
        Assert.InRange(maxGap, 0f, 0.03f);
        // The lower bound makes sure the trolley really was pulled round, and the upper one that
        // the swing limit held.
        Assert.InRange(maxSwing, 20f, 62f);
        Assert.True(maxKick < 0.6f, $"the trolley's spin jumped by {maxKick} rad/s in one frame");
        // Integer division: at most one frame in a hundred may jolt, for example 24 in 2400.
        Assert.True(kicks <= steps / 100, $"{kicks} jolts in {steps} frames");
        // Up.Y is the cosine of the lean, so 0.97 allows about 14 degrees.
        Assert.True(minUp > 0.97f, $"the trolley leaned to {minUp}");
        Assert.True(maxRise < 0.1f, $"the trolley rose by {maxRise} m");
    }

    [Fact]
    public void Backed_into_a_jackknife_the_trolley_stops_at_its_swing_limit_and_nothing_rides_up()
    {
        BackOntoTheTrolley();
        // Pulls forward for three seconds to straighten the pair and then stops, so the heights
        // taken below are those of a level, resting rig.
        Vc.ThrottleInput = 0.6f;
        _rt.Frames(60 * 3);
        Vc.ThrottleInput = 0;
        Vc.BrakeInput = 1;
        _rt.Frames(60);
        Vc.BrakeInput = 0;
        Vc.ThrottleInput = -1;
        Vc.SteerInput = 1;
        float trolleyY = _trolley.Root.Transform.Position.Y, tractorY = _tractor.Root.Transform.Position.Y;
        float maxSwing = 0, minUp = 1, maxRise = 0, maxGap = 0;
        for (int i = 0; i < 60 * 12; i++)
        {
            _rt.Frames();
            maxSwing = MathF.Max(maxSwing, MathF.Abs(Wrap(Heading(_trolley.Root.Transform) - Heading(_tractor.Root.Transform))));
            minUp = MathF.Min(minUp, MathF.Min(_trolley.Root.Transform.Up.Y, _tractor.Root.Transform.Up.Y));
            maxRise = MathF.Max(maxRise, MathF.Max(_trolley.Root.Transform.Position.Y - trolleyY, _tractor.Root.Transform.Position.Y - tractorY));
            maxGap = MathF.Max(maxGap, Vector3.Distance(Joint!.WorldAnchor, Joint.ConnectedWorldAnchor));
        }
        // At least 45 degrees proves that the jackknife took place, without which the other limits
        // would show little.
        Assert.InRange(maxSwing, 45f, 62f);
        Assert.True(minUp > 0.97f, $"leaned to {minUp}");
        Assert.True(maxRise < 0.1f, $"rose by {maxRise} m");
        Assert.InRange(maxGap, 0f, 0.03f);
    }

    // Stopped with the brake and left on the handbrake, or just let go of: the trolley's wheels keep their small
    // torque either way, and must not push the pair on.
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Parked_after_a_tow_neither_tractor_nor_trolley_creeps(bool handbrake)
    {
        BackOntoTheTrolley();
        Vc.ThrottleInput = 1;
        Vc.SteerInput = 0.4f;
        _rt.Frames(60 * 4);
        Vc.ThrottleInput = 0;
        Vc.SteerInput = 0;
        if (handbrake)
        {
            Vc.BrakeInput = 1;
            _rt.Frames(60 * 3);
            Vc.BrakeInput = 0;
            // Stays on while the drift is measured. In the other case the pair only rolls out for
            // six seconds with no input.
            Vc.HandbrakeInput = 1;
            _rt.Frames(60 * 2);
        }
        else
        {
            _rt.Frames(60 * 6);
        }
        var tractorAt = _tractor.Root.Transform.Position;
        var trolleyAt = _trolley.Root.Transform.Position;
        // Ten seconds give even a slow creep time to exceed the 2 cm allowed.
        _rt.Frames(60 * 10);
        Assert.InRange(Vector3.Distance(tractorAt, _tractor.Root.Transform.Position), 0f, 0.02f);
        Assert.InRange(Vector3.Distance(trolleyAt, _trolley.Root.Transform.Position), 0f, 0.02f);
        Assert.True(_trolley.Body.Velocity.Length() < 0.01f);
    }

    /// <summary>
    /// Degrees from +Z towards +X: facing +Z gives 0 and facing +X gives 90. Results lie between
    /// -180 and 180.
    /// </summary>
    private static float Heading(Transform t) => MathF.Atan2(t.Forward.X, t.Forward.Z) * 180f / MathF.PI;
    /// <summary>
    /// One correction is enough, because two headings differ by at most 360: 350 becomes -10.
    /// </summary>
    private static float Wrap(float d) => d > 180f ? d - 360f : d < -180f ? d + 360f : d;
}
