/*
 * Pins down the conventions of Transform: which way a positive turn goes, how Euler angles map to
 * rotations, what parenting does to a pose, and when a pose may be computed. The tests take
 * objects from a TestWorld, set local or world values and read the others back. Results that pass
 * through rotation arithmetic are compared with a small tolerance through Near, while values that
 * must come back untouched are compared exactly.
 */
using System.Numerics;
using Furrow.Engine.Core;

namespace Furrow.Engine.Tests.Core;

public class TransformTests
{
    private static void Near(Vector3 want, Vector3 got, float tol = 1e-4f) =>
        Assert.True(Vector3.Distance(want, got) < tol, $"expected {want}, got {got}");

    [Fact]
    public void A_positive_turn_about_up_swings_forward_to_the_right()
    {
        var w = new TestWorld();
        var t = w.Obj().Transform;
        // Unturned, forward is +Z and right is +X; a quarter turn about up carries +Z to +X and +X
        // to -Z.
        t.LocalEulerAngles = new Vector3(0, 90, 0);
        Near(Vector3.UnitX, t.Forward);
        Near(-Vector3.UnitZ, t.Right);
        Near(Vector3.UnitY, t.Up);
    }

    [Theory]
    [InlineData(0, 0, 0)]
    [InlineData(30, 0, 0)]
    [InlineData(0, 250, 0)]
    [InlineData(10, 20, 30)]
    [InlineData(350, 95, 5)]
    public void Euler_angles_read_back_as_written(float x, float y, float z)
    {
        var e = Transform.ToEuler(Transform.Euler(x, y, z));
        var q1 = Transform.Euler(x, y, z);
        var q2 = Transform.Euler(e);
        // A quaternion and its negative are the same rotation, hence the absolute value. The bound
        // lets the two differ by about half a degree, and comparing rotations rather than angles
        // accepts a different but equal Euler triple.
        Assert.True(MathF.Abs(Quaternion.Dot(q1, q2)) > 0.99999f, $"{x},{y},{z} read back as {e}");
        Assert.InRange(e.X, 0, 360); Assert.InRange(e.Y, 0, 360); Assert.InRange(e.Z, 0, 360);
    }

    [Fact]
    public void Parenting_keeps_the_world_pose_unless_told_otherwise()
    {
        var w = new TestWorld();
        var parent = w.Obj("p").Transform;
        parent.Position = new Vector3(10, 0, 0);
        parent.LocalEulerAngles = new Vector3(0, 90, 0);
        var child = w.Obj("c").Transform;
        child.Position = new Vector3(10, 0, 5);
        child.SetParent(parent);
        Near(new Vector3(10, 0, 5), child.Position);
        // The child lies 5 along world +Z from the parent. Undoing the parent's 90 degree turn
        // carries +Z to -X, which gives (-5, 0, 0).
        Near(new Vector3(-5, 0, 0), child.LocalPosition);
        var other = w.Obj("o").Transform;
        other.LocalPosition = new Vector3(0, 0, 1);
        other.SetParent(parent, keepWorldPose: false);
        // Here the local value is kept instead: (0, 0, 1) turns to +X and lands one metre beyond
        // the parent's x of 10.
        Near(new Vector3(11, 0, 0), other.Position);
        Near(other.LocalPosition, parent.InverseTransformPoint(other.Position));
        Near(other.Position, parent.TransformPoint(other.LocalPosition));
        parent.Position += new Vector3(0, 2, 0);
        Near(new Vector3(10, 2, 5), child.Position);
        child.SetParent(null);
        Near(new Vector3(10, 2, 5), child.Position);
    }

    [Fact]
    public void LookAt_points_forward_at_the_target_and_keeps_the_rotation_for_a_zero_direction()
    {
        var w = new TestWorld();
        var t = w.Obj().Transform;
        t.LookAt(new Vector3(5, 0, 5), Vector3.UnitY);
        Near(Vector3.Normalize(new Vector3(1, 0, 1)), t.Forward);
        var before = t.Rotation;
        // Looking at its own position gives no direction to face, so the 45 degree heading must
        // survive exactly; the further 45 degrees below then end at +X.
        t.LookAt(t.Position, Vector3.UnitY);
        Assert.Equal(before, t.Rotation);
        t.Rotate(new Vector3(0, 45, 0));
        Near(Vector3.UnitX, t.Forward);
    }

    [Fact]
    public void An_object_cannot_be_parented_under_its_own_child()
    {
        var w = new TestWorld();
        var a = w.Obj("a").Transform;
        var b = w.Obj("b", a).Transform;
        Assert.Throws<InvalidOperationException>(() => a.SetParent(b));
    }

    // A level must not allocate while it plays: the world pose of what the scene built is ready before the
    // first frame, however late it is first read (a parked car, a sign first seen half way through).
    [Fact]
    public void Reading_a_built_objects_world_pose_for_the_first_time_in_play_allocates_nothing()
    {
        SceneObject? parent = null, child = null;
        var w = new TestWorld(rt =>
        {
            parent = rt.CreateObject("parent");
            parent.Transform.LocalPosition = new Vector3(1, 2, 3);
            child = rt.CreateObject("child", parent.Transform);
            child.Transform.LocalPosition = new Vector3(0, 0, 1);
        });
        w.Frames(3);
        // The counter covers this thread alone, and the asserts stay outside the measured span
        // because they may allocate themselves.
        long before = GC.GetAllocatedBytesForCurrentThread();
        var p = child!.Transform.Position;
        var r = parent!.Transform.Rotation;
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, allocated);
        Assert.Equal(new Vector3(1, 2, 4), p);
        Assert.Equal(Quaternion.Identity, r);
    }
}
