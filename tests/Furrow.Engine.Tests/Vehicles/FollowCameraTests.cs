using System.Numerics;
using Furrow.Engine.Core;
using Furrow.Engine.Vehicles;

namespace Furrow.Engine.Tests.Vehicles;

public class FollowCameraTests
{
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
            Frames(rt, (int)Math.Round(0.5 / dt), dt);
            return cam.Transform.Position;
        }
        var slow = After(1.0 / 30);
        var fast = After(1.0 / 120);
        Assert.True(Vector3.Distance(slow, fast) < 0.05f, $"{slow} vs {fast}");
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
        cam.Snap();
        Frames(rt, 1);
        Assert.True(Vector3.Distance(target.Position - new Vector3(13f, -4f, 0f), cam.Transform.Position) < 1e-3f);
    }
}
