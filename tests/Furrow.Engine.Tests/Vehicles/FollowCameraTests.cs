/*
 * Checks where a chase camera stands and looks after its target turns, moves, is swapped or is
 * hidden by a wall. Scene builds a fresh runtime with a target and a camera, and Frames steps it
 * by a fixed time, so a test knows exactly how much easing time has passed. The easing tests run
 * one frame first, which puts the camera at its rest place, then change something and measure how
 * far it got. The kept-clear tests add colliders before the first frame and compare the camera
 * with the wall's near face.
 */
using System.Numerics;
using Furrow.Engine.Core;
using Furrow.Engine.Physics;
using Furrow.Engine.Vehicles;

namespace Furrow.Engine.Tests.Vehicles;

public class FollowCameraTests
{
    /// <summary>
    /// The target faces +X, so the rest place is 8 m back along X and 4 m up: (10, 1, 5) becomes
    /// (2, 5, 5). Changing these numbers shifts the expected positions in the tests below.
    /// </summary>
    private static (Runtime rt, FollowCamera cam, Transform target) Scene()
    {
        var rt = new Runtime();
        var target = rt.CreateObject("Tractor").Transform;
        target.SetPositionAndRotation(new Vector3(10f, 1f, 5f), Quaternion.CreateFromYawPitchRoll(MathF.PI / 2f, 0f, 0f)); // facing +X
        var cam = rt.CreateObject("Main Camera").AddComponent<FollowCamera>();
        cam.Target = target;
        cam.Distance = 8f;
        cam.Height = 4f;
        return (rt, cam, target);
    }

    private static void Frames(Runtime rt, int n, double dt = 1.0 / 60)
    {
        for (int i = 0; i < n; i++) rt.Frame(dt);
    }

    [Fact]
    public void It_sits_behind_and_above_its_target_looking_at_it_and_eases_after_a_turn()
    {
        var (rt, cam, target) = Scene();
        Frames(rt, 1);
        Assert.True(Vector3.Distance(new Vector3(2f, 5f, 5f), cam.Transform.Position) < 1e-3f);
        Assert.True(Vector3.Distance(Vector3.Normalize(target.Position - cam.Transform.Position), cam.Transform.Forward) < 1e-3f);

        target.Rotation = Quaternion.Identity; // now facing +Z: behind is -Z
        // The turn and the 2 m lift move the rest place from (2, 5, 5) to (10, 7, -3). One frame
        // may close only a small part of that, while five more seconds must bring the camera
        // within 2 cm.
        target.Position += new Vector3(0f, 2f, 0f);
        Frames(rt, 1);
        var early = cam.Transform.Position;
        Assert.True(early.X < 2.5f && early.Y < 5.5f); // on its way, not there
        Frames(rt, 60 * 5);
        Assert.True(Vector3.Distance(new Vector3(10f, 7f, -3f), cam.Transform.Position) < 0.02f);
    }

    [Fact]
    public void Its_easing_does_not_depend_on_the_frame_rate()
    {
        Vector3 After(double dt)
        {
            var (rt, cam, target) = Scene();
            Frames(rt, 1, dt);
            target.Rotation = Quaternion.Identity;
            // Both rates cover the same half second after the turn: 15 frames at 1/30 or 60 frames
            // at 1/120. Rounding keeps a quotient just under a whole number from losing a frame in
            // the cast.
            Frames(rt, (int)Math.Round(0.5 / dt), dt);
            return cam.Transform.Position;
        }
        var slow = After(1.0 / 30);
        var fast = After(1.0 / 120);
        Assert.True(Vector3.Distance(slow, fast) < 0.05f, $"{slow} vs {fast}");
        // The camera starts at x = 2, z = 5. Without this check a camera that never moved would
        // agree with itself at both rates and pass.
        Assert.True(slow.X > 2.5f && slow.Z < 4.5f); // and it did move
    }

    [Fact]
    public void Disabled_it_stays_where_it_is_and_new_settings_apply_once_enabled()
    {
        var (rt, cam, target) = Scene();
        Frames(rt, 1);
        var parked = cam.Transform.Position;
        cam.Enabled = false;
        target.Position += new Vector3(30f, 0f, 0f);
        Frames(rt, 30);
        Assert.Equal(parked, cam.Transform.Position);

        // The settings are written while the camera is off. The target now stands at (40, 1, 5),
        // so 15 m back and 4 m up is (25, 5, 5).
        cam.Distance = 15f;
        cam.Height = 4f;
        cam.Enabled = true;
        Frames(rt, 60 * 5);
        Assert.True(Vector3.Distance(target.Position - new Vector3(15f, -4f, 0f), cam.Transform.Position) < 0.02f);
    }

    [Fact]
    public void A_new_target_or_distance_is_glided_to_not_jumped_to()
    {
        var (rt, cam, target) = Scene();
        Frames(rt, 1);
        var other = rt.CreateObject("SiloCamera").Transform;
        // The new target stands at (10, 1, 25). With a distance of 13 the rest place becomes (-3,
        // 5, 25), over 20 m from the camera, so moving less than 1 m in a frame tells a glide from
        // a jump.
        other.SetPositionAndRotation(target.Position + new Vector3(0f, 0f, 20f), target.Rotation);
        var before = cam.Transform.Position;
        cam.Target = other;
        cam.Distance = 13f;
        Frames(rt, 1);
        Assert.True(Vector3.Distance(before, cam.Transform.Position) < 1f, $"jumped from {before} to {cam.Transform.Position}");
        Frames(rt, 60 * 4);
        Assert.True(Vector3.Distance(other.Position - new Vector3(13f, -4f, 0f), cam.Transform.Position) < 0.02f);
        Assert.True(Vector3.Distance(Vector3.Normalize(other.Position - cam.Transform.Position), cam.Transform.Forward) < 1e-3f);

        // after a teleport it snaps
        cam.Target = target;
        // Snap comes after the target is set and before the frame, and a single frame must then
        // reach (-3, 5, 5) to a millimetre, with no easing left over.
        cam.Snap();
        Frames(rt, 1);
        Assert.True(Vector3.Distance(target.Position - new Vector3(13f, -4f, 0f), cam.Transform.Position) < 1e-3f);
    }

    [Theory]
    [InlineData(0f, 86f)]    // no limit: a quarter turn at once leaves it trailing by nearly all of it
    [InlineData(35f, 35f)]
    public void A_heading_lag_limit_keeps_it_within_that_many_degrees_of_a_sudden_turn(float limit, float expectedLag)
    {
        var (rt, cam, target) = Scene();
        cam.MaxHeadingLag = limit;
        Frames(rt, 1);
        target.Rotation = Quaternion.Identity; // a quarter turn left in one frame
        Frames(rt, 1);
        // Height is dropped, so the lag is the flat angle between the line from camera to target
        // and the target's new heading, +Z. Before the turn that line ran along +X, 90 degrees
        // off. The clamp matters because rounding can push the dot product past 1, where Acos
        // gives NaN.
        float lag = MathF.Acos(Math.Clamp(Vector3.Dot(Vector3.Normalize(new Vector3(target.Position.X - cam.Transform.Position.X, 0, target.Position.Z - cam.Transform.Position.Z)), Vector3.UnitZ), -1, 1)) * 180 / MathF.PI;
        // The band is lopsided: up to 3 degrees less lag passes, but only half a degree more, so a
        // limit of 35 accepts 32 to 35.5.
        Assert.InRange(lag, expectedLag - 3f, expectedLag + 0.5f);
    }

    [Fact]
    public void Kept_clear_it_comes_in_front_of_a_wall_between_it_and_the_target()
    {
        var (rt, cam, target) = Scene();
        cam.KeepClear = true;
        // a wall 4 m behind the target (the camera wants to be 8 m behind, at x = 2)
        var wall = rt.CreateObject("Wall");
        wall.Transform.Position = new Vector3(6f, 2f, 5f);
        wall.AddComponent<BoxCollider>().Size = new Vector3(0.5f, 10f, 10f);
        Frames(rt, 2);
        var p = cam.Transform.Position;
        Assert.InRange(p.X, 6.25f + 0.2f, 6.25f + 0.5f); // the wall's near face at 6.25, less the clearance
        Assert.True(Vector3.Distance(Vector3.Normalize(target.Position - p), cam.Transform.Forward) < 1e-3f);

        // With the wall gone, two frames must bring the camera back to its full distance within a
        // millimetre, so the way out is not eased over seconds.
        wall.SetActive(false);
        Frames(rt, 2);
        Assert.True(Vector3.Distance(new Vector3(2f, 5f, 5f), cam.Transform.Position) < 1e-3f);
    }

    // A towing tractor's trolley lies right on the line back to the camera, and a walker's own capsule round the
    // point it looks at: neither is scenery. A wall past the trolley still is.
    [Theory]
    [InlineData("own capsule", false)]
    [InlineData("towed body", false)]
    [InlineData("towed body", true)]
    public void Kept_clear_it_looks_past_what_moves_with_the_target_but_not_past_a_wall_beyond(string what, bool wall)
    {
        var (rt, cam, target) = Scene();
        cam.KeepClear = true;
        if (what == "own capsule")
        {
            rt.CreateObject("Walker", target).AddComponent<CharacterMover>();
        }
        else
        {
            var body = target.SceneObject.AddComponent<RigidBody>();
            body.IsKinematic = true;
            target.SceneObject.AddComponent<BoxCollider>().Size = new Vector3(2f, 1.5f, 1.5f);
            var towed = rt.CreateObject("Trolley");
            // The box is 4 m long around x = 6.5, so it spans 4.5 to 8.5 and its top is at 2.25.
            // The view line leaves the target at (10, 1) and is at height 1.75 over x = 8.5, so it
            // does enter the trolley.
            towed.Transform.Position = target.Position - new Vector3(3.5f, 0f, 0f); // right behind, on the camera's line
            var rb = towed.AddComponent<RigidBody>();
            rb.IsKinematic = true;
            towed.AddComponent<BoxCollider>().Size = new Vector3(4f, 2.5f, 2f);
            // The joint is what ties the trolley to the target here: the two are separate objects
            // with no parent link between them.
            var joint = target.SceneObject.AddComponent<BallSocketJoint>();
            joint.ConnectedBody = rb;
        }
        if (wall)
        {
            var w = rt.CreateObject("Wall");
            // The wall spans x = 3.75 to 4.25, just past the trolley's rear at 4.5 and still short
            // of the camera's place at x = 2. The camera must therefore stop between 4.45 and
            // 4.75.
            w.Transform.Position = new Vector3(4f, 2f, 5f);
            w.AddComponent<BoxCollider>().Size = new Vector3(0.5f, 10f, 10f);
        }
        Frames(rt, 2);
        var p = cam.Transform.Position;
        if (wall) Assert.InRange(p.X, 4.25f + 0.2f, 4.25f + 0.5f);
        else Assert.True(Vector3.Distance(new Vector3(2f, 5f, 5f), p) < 1e-3f, $"the camera is at {p}");
    }
}
