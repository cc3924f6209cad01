/*
 * Checks the ball-and-socket joint in running scenes: one test tows a trolley behind a steering
 * tractor, the other links two boxes that ignore gravity. Both build the scene, run it in 1/60 s
 * frames, add the joint between frames and run at least one more before relying on it, since the
 * joint forms while a frame runs. PhysicsScene and TowScene supply the vehicles and the hitch, and
 * Wrap keeps heading differences usable where headings jump from 180 to -180 degrees.
 */
using System.Numerics;
using Furrow.Engine.Core;
using Furrow.Engine.Physics;
using Furrow.Engine.Vehicles;

namespace Furrow.Engine.Tests.Physics;

public class JointTests
{
    [Fact]
    public void A_trolley_hitched_at_run_time_follows_a_tractor_round_a_full_circle_over_field_tiles()
    {
        var rt = new Runtime();
        PhysicsScene.Ground(rt);
        // field tiles as bumps under the whole turning circle
        for (int x = -12; x <= 12; x += 2)
            for (int z = -12; z <= 12; z += 2)
            {
                var t = rt.CreateObject("Tile");
                t.Tag = "Wheat";
                t.Transform.Position = new Vector3(x, 0.05f, z);
                t.AddComponent<BoxCollider>().Size = new Vector3(1f, 0.1f, 1f);
            }
        var tractor = PhysicsScene.Vehicle(rt, TestPresets.Heavy, Vector3.Zero);
        // Serves both as the trolley's world hitch point and as the joint's anchor in tractor
        // space. The two agree because the tractor stands unrotated at the origin.
        var anchor = new Vector3(0f, 0.7f, -2.3f);
        var trolley = TowScene.Trolley(rt, anchor);
        // Half a second for the tractor to settle on its suspension; the trolley stays kinematic
        // until Hitch releases it.
        PhysicsScene.Frames(rt, 30);
        var joint = TowScene.Hitch(tractor, trolley, anchor); // added between frames, as the hitch does
        Assert.False(joint.IsFormed);
        PhysicsScene.Frames(rt, 1);
        Assert.True(joint.IsFormed);
        Assert.Equal(60f, joint.SwingLimit1.Angle);
        Assert.Equal(-60f, joint.SwingLimit2.Angle);

        tractor.ThrottleInput = 0.6f;
        tractor.SteerInput = 1f; // the tightest turn there is
        float turned = 0f, maxGap = 0f, maxSwing = 0f, maxSpin = 0f, minUp = 1f;
        int steps = 0, kicks = 0;
        float heading = PhysicsScene.Heading(tractor.Transform);
        var spin = trolley.AngularVelocity;
        // Stops after 1800 frames (30 s) if the circle is never closed, so a stuck tractor fails
        // the assertion on turned instead of looping on.
        for (int i = 0; i < 60 * 30 && turned < 370f; i++)
        {
            PhysicsScene.Frames(rt, 1);
            float h = PhysicsScene.Heading(tractor.Transform);
            // Summing small wrapped steps lets the total pass 360; the heading alone jumps from
            // 180 to -180. From 179 to -179 the raw difference is -358, which counts as +2.
            turned += Wrap(h - heading);
            heading = h;
            maxGap = MathF.Max(maxGap, Vector3.Distance(joint.WorldAnchor, joint.ConnectedWorldAnchor));
            maxSwing = MathF.Max(maxSwing, MathF.Abs(Wrap(PhysicsScene.Heading(trolley.Transform) - h)));
            float kick = (trolley.AngularVelocity - spin).Length();
            maxSpin = MathF.Max(maxSpin, kick);
            steps++;
            if (kick > 0.25f) kicks++;
            spin = trolley.AngularVelocity;
            minUp = MathF.Min(minUp, MathF.Min(trolley.Transform.Up.Y, tractor.Transform.Up.Y));
        }

        Assert.True(turned >= 370f, $"turned only {turned} degrees");
        Assert.InRange(maxGap, 0f, 0.02f);        // the hitch holds
        Assert.InRange(maxSwing, 40f, 62f);       // it swings out as far as the limit lets it, no further
        // a tile under a wheel jolts the trolley now and then; jitter would jolt it all the time
        Assert.True(maxSpin < 1f, $"trolley spin changed by {maxSpin} rad/s in one step");
        // Integer division: 600 steps allow at most 11 jolts, as 600 / 50 is 12 and the comparison
        // is strict.
        Assert.True(kicks < steps / 50, $"{kicks} jolts in {steps} steps");
        Assert.True(minUp > 0.95f);               // both stay on their wheels
    }

    [Fact]
    public void A_joint_keeps_its_limits_whole_and_forms_without_moving_either_body()
    {
        var rt = new Runtime();
        var a = rt.CreateObject("A");
        var ra = a.AddComponent<RigidBody>();
        ra.UseGravity = false;
        a.AddComponent<BoxCollider>();
        var b = rt.CreateObject("B");
        b.Transform.Position = new Vector3(0f, 0f, -2f);
        var rbB = b.AddComponent<RigidBody>();
        rbB.UseGravity = false;
        b.AddComponent<BoxCollider>();
        PhysicsScene.Frames(rt, 1);

        var j = a.AddComponent<BallSocketJoint>();
        // The limit is read, changed and written back twice. The second round touches only Angle,
        // so the bounciness and contact distance from the first must survive the round trip.
        var limit = j.SwingLimit2;
        limit.Bounciness = 0.3f;
        limit.ContactDistance = 0.1f;
        j.SwingLimit2 = limit;
        limit = j.SwingLimit2;
        limit.Angle = -60f;
        j.SwingLimit2 = limit;
        j.ConnectedBody = rbB;
        // Midway between the bodies at z = 0 and z = -2, so forming the joint there gives neither
        // a reason to move.
        j.Anchor = new Vector3(0f, 0f, -1f);
        PhysicsScene.Frames(rt, 30);

        Assert.Equal((-60f, 0.3f, 0.1f), (j.SwingLimit2.Angle, j.SwingLimit2.Bounciness, j.SwingLimit2.ContactDistance));
        Assert.True(j.IsFormed);
        Assert.InRange(Vector3.Distance(new Vector3(0f, 0f, -2f), b.Transform.Position), 0f, 0.001f);
        Assert.Equal(new Vector3(0f, 0f, -1f), j.WorldAnchor);

        // and it holds: drag the first body away and the second comes along
        for (int i = 0; i < 30; i++)
        {
            // Written again every frame so that the pull of the second body cannot slow the first.
            ra.Velocity = new Vector3(3f, 0f, 0f);
            PhysicsScene.Frames(rt, 1);
        }
        Assert.InRange(Vector3.Distance(j.WorldAnchor, j.ConnectedWorldAnchor), 0f, 0.01f);
        Assert.Equal(1f, Vector3.Distance(b.Transform.Position, j.WorldAnchor), 2); // swings about the pivot
        Assert.True(Vector3.Distance(new Vector3(0f, 0f, -2f), b.Transform.Position) > 0.3f);
    }

    /// <summary>
    /// Brings a difference of two headings into -180 to 180. One correction is enough, because
    /// headings within that range differ by at most 360: 350 becomes -10.
    /// </summary>
    private static float Wrap(float d) => d > 180f ? d - 360f : d < -180f ? d + 360f : d;
}
