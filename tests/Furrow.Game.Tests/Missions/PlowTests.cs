/*
 * Runs the Plow component frame by frame in a small runtime and checks which tiles it ploughs,
 * where its arm stands and when it reports the end of the level. PlowFixture builds the plough and
 * wires its references, and a test then adds tiles, turns the rooter and steps frames. Results are
 * read back from the scene: a tile's tag and material, the rotation of the links object, and the
 * messages that reach GameOverRecorder on "Main Camera". The wiring has to be complete before the
 * first frame, because the plough's start-up happens then.
 */
using System.Numerics;
using Furrow.Engine.Core;
using Furrow.Engine.Physics;
using Furrow.Engine.Rendering;
using Furrow.Engine.Storage;
using Furrow.Game.Missions;

namespace Furrow.Game.Tests.Missions;

/// <summary>Receives the end-of-level message where the level controller would.</summary>
internal sealed class GameOverRecorder : Component
{
    /// <summary>
    /// Kept in order of arrival and stamped with level time, so tests can check the number of
    /// messages and the gaps between them as well as the ids.
    /// </summary>
    public readonly List<(int Id, float At)> Messages = new();
    public Action<int>? OnMessage;

    public void GameOverMessage(int messageID)
    {
        // The callback runs before the message is stored, so a test can look at the scene exactly
        // as it stands when the message arrives.
        OnMessage?.Invoke(messageID);
        Messages.Add((messageID, Time.TimeSinceLevelLoad));
    }
}

/// <summary>
/// A plough standing at the origin facing +Z, its probe starting 0.2 m above the ground, and wheat tiles
/// placed in code. The rooter starts raised (identity), so nothing is ploughed until a test turns it.
/// </summary>
internal sealed class PlowFixture
{
    /// <summary>
    /// The probe point sits at 1 + 0.2 and the ray starts one unit below it, at y 0.2. Tiles and
    /// blockers are centred on the same height, so the ray meets the middle of their faces.
    /// </summary>
    public const float ProbeHeight = 0.2f;
    public Runtime Rt { get; } = new(new RuntimeOptions { Store = new MemoryStore(), ThrowOnError = true });
    public Plow Plow { get; }
    public GameOverRecorder Recorder { get; }
    public Material Wheat { get; } = new("wheat");
    public Material Plowed { get; } = new("plowed");
    public SceneObject Button { get; }
    public SceneObject Dust { get; }

    /// <summary>
    /// The particle flag goes straight to the plough. It decides whether lift() emits dust and
    /// whether the arm drops to -5 or to -30 degrees.
    /// </summary>
    public PlowFixture(bool particle = true)
    {
        Recorder = Rt.CreateObject("Main Camera").AddComponent<GameOverRecorder>();
        Button = Rt.CreateObject("PlowButton");
        var plough = Rt.CreateObject("Plough");
        Plow = plough.AddComponent<Plow>();
        var links = Rt.CreateObject("links", plough.Transform);
        links.Transform.LocalPosition = new Vector3(0, 1, 0);
        var rooter = Rt.CreateObject("rooter", links.Transform);
        var probe = Rt.CreateObject("ProbePoint", plough.Transform);
        probe.Transform.LocalPosition = new Vector3(0, 1 + ProbeHeight, 0);
        Dust = Rt.CreateObject("PloughDust", plough.Transform);
        Dust.AddComponent<ParticleEffect>();
        Plow.links = links;
        Plow.rooter = rooter;
        Plow.obj = probe;
        Plow.plowed = Plowed;
        Plow.plowButton = Button;
        Plow.particle = particle;
        Plow.particles = [Dust];
    }

    public SceneObject Rooter => Plow.rooter!;

    /// <summary>A wheat tile whose near face lies <paramref name="faceDistance"/> in front of the probe.</summary>
    public SceneObject Tile(float faceDistance, string tag = "Wheat", bool trigger = true, string name = "Tile")
    {
        var o = Rt.CreateObject(name);
        o.Tag = tag;
        // The box is 2 deep, so its centre lies 1 beyond the near face: a face at 0.5 gives a
        // centre at 1.5 and a tile reaching from 0.5 to 2.5.
        o.Transform.Position = new Vector3(0, ProbeHeight, faceDistance + 1);
        var box = o.AddComponent<BoxCollider>();
        box.Size = new Vector3(2, 1, 2);
        box.IsTrigger = trigger;
        o.AddComponent<MeshRenderer>().Material = Wheat;
        return o;
    }

    /// <summary>A solid, untagged box standing <paramref name="faceDistance"/> in front of the probe, 0.2 m deep.</summary>
    public SceneObject Blocker(float faceDistance)
    {
        var o = Rt.CreateObject("Blocker");
        // Half of the 0.2 depth is added to the face distance: a face at 0.2 gives a centre at 0.3
        // and a back at 0.4, which leaves room for a tile behind it.
        o.Transform.Position = new Vector3(0, ProbeHeight, faceDistance + 0.1f);
        o.AddComponent<BoxCollider>().Size = new Vector3(2, 1, 0.2f);
        return o;
    }

    /// <summary>Turns the rooter about its own x axis so its rotation's x component is exactly <paramref name="x"/>.</summary>
    public void SetRooterX(float x)
    {
        // For a unit quaternion about x, w is the root of 1 - x², about 0.98 for x = 0.2. Rounding
        // can shift x when the rotation is stored and read back, so the loop tries the 8
        // neighbouring floats on either side of w until x comes back unchanged. The threshold test
        // needs this, since one rounding step would put 0.2 on the wrong side. x must lie between
        // -1 and 1.
        float w0 = MathF.Sqrt(1 - x * x);
        for (int step = -8; step <= 8; step++)
        {
            float w = BitConverter.Int32BitsToSingle(BitConverter.SingleToInt32Bits(w0) + step);
            Rooter.Transform.LocalRotation = new Quaternion(x, 0, 0, w);
            if (Rooter.Transform.LocalRotation.X == x) return;
        }
        throw new InvalidOperationException($"no unit quaternion with x exactly {x}");
    }

    /// <summary>
    /// Fifty degrees about x gives an x component of sin 25°, about 0.42, well past the 0.2
    /// threshold.
    /// </summary>
    public void Dig() => Rooter.Transform.LocalRotation = Transform.Euler(50, 0, 0);

    public void Frames(int n, double dt = 1.0 / 60)
    {
        for (int i = 0; i < n; i++) Rt.Frame(dt);
    }

    /// <summary>
    /// Both changes are required, the cleared tag and the new material. The tile must have a
    /// renderer with a material, or this throws.
    /// </summary>
    public static bool Ploughed(SceneObject tile) => tile.CompareTag("Untagged") && tile.GetComponent<MeshRenderer>()!.Material!.Name == "plowed";
}

public class PlowTests
{
    /// <summary>
    /// A quaternion and its negative describe the same rotation, hence the absolute value. The dot
    /// product is the cosine of half the angle between the two, so 0.99999 allows about half a
    /// degree of error.
    /// </summary>
    private static void AssertArm(Plow plow, float degrees)
    {
        var want = Transform.Euler(degrees, 0, 0);
        Assert.True(MathF.Abs(Quaternion.Dot(want, plow.links!.Transform.LocalRotation)) > 0.99999f,
            $"arm is at {Transform.ToEuler(plow.links.Transform.LocalRotation)}, wanted {degrees} degrees about x");
    }

    [Fact]
    public void An_empty_field_ends_the_level_one_and_a_half_seconds_after_start_with_id_1()
    {
        var f = new PlowFixture();
        f.Frames(88);   // 1.47 s
        Assert.Empty(f.Recorder.Messages);
        // Makes 92 frames in all, or 1.53 s, just past the limit.
        f.Frames(4);
        var m = Assert.Single(f.Recorder.Messages);
        Assert.Equal(1, m.Id);
        Assert.InRange(m.At, 1.5f, 1.55f);
        // Five more seconds on the still empty field show that the message is not repeated.
        f.Frames(300);
        Assert.Single(f.Recorder.Messages);
    }

    /// <summary>
    /// The comparison is strict: exactly 0.2 leaves the tile alone and 0.2001 ploughs it.
    /// </summary>
    [Theory]
    [InlineData(0.2f, false)]
    [InlineData(0.2001f, true)]
    [InlineData(0.19f, false)]
    public void A_tile_is_ploughed_only_while_the_rooter_turns_past_0_2(float x, bool ploughed)
    {
        var f = new PlowFixture();
        var tile = f.Tile(0.5f);
        f.SetRooterX(x);
        f.Frames(3);
        Assert.Equal(ploughed, PlowFixture.Ploughed(tile));
        if (!ploughed) Assert.Same(f.Wheat, tile.GetComponent<MeshRenderer>()!.Material);
    }

    /// <summary>
    /// 0.98 and 1.05 bracket the reach of one unit. In the last row the tile at 0.6 is within
    /// reach, but the blocker spans 0.2 to 0.4 and is hit first.
    /// </summary>
    [Theory]
    [InlineData(0.5f, false, true)]
    [InlineData(0.98f, false, true)]
    [InlineData(1.05f, false, false)]
    [InlineData(3f, false, false)]
    [InlineData(0.6f, true, false)]
    public void The_probe_reaches_one_unit_ahead_and_only_the_nearest_collider_counts(float face, bool blocked, bool ploughed)
    {
        var f = new PlowFixture();
        var tile = f.Tile(face);
        if (blocked) f.Blocker(0.2f);
        f.Dig();
        f.Frames(3);
        Assert.Equal(ploughed, PlowFixture.Ploughed(tile));
    }

    [Fact]
    public void The_probe_starts_one_unit_below_the_probe_point_along_its_own_down_axis()
    {
        // Turned a quarter turn about z, the probe point's down axis is +X: the ray now starts 1 m to the
        // side and 1.2 m up, so a tile in front of the plough at ground level is out of its reach...
        var f = new PlowFixture();
        var low = f.Tile(0.5f, name: "Low");
        f.Plow.obj!.Transform.LocalRotation = Transform.Euler(0, 0, 90);
        f.Dig();
        f.Frames(3);
        Assert.False(PlowFixture.Ploughed(low));
        // ...and one raised to meet the shifted start is ploughed.
        var origin = f.Plow.obj.Transform.Position - f.Plow.obj.Transform.Up;
        var high = f.Tile(0.5f, name: "High");
        // The shifted start is (1, 1.2, 0). Moving the centre to z 1.5 keeps the near face at 0.5,
        // so only the height and side offset differ from the low tile.
        high.Transform.Position = new Vector3(origin.X, origin.Y, 1.5f);
        f.Frames(3);
        Assert.True(PlowFixture.Ploughed(high));
    }

    [Fact]
    public void A_ploughed_tile_keeps_its_collider_and_the_field_counts_down_to_the_end()
    {
        var f = new PlowFixture();
        var near = f.Tile(0.5f, name: "Near");
        var far = f.Tile(20f, name: "Far");
        f.Dig();
        // Two seconds is longer than the 1.5 s delay, so silence here means that the far tile is
        // holding the end back.
        f.Frames(120);
        Assert.True(PlowFixture.Ploughed(near));
        Assert.NotNull(near.GetComponent<BoxCollider>());
        Assert.Empty(f.Recorder.Messages);  // the far tile still stands

        far.Transform.Position = near.Transform.Position + new Vector3(0, 0, 0.1f);
        // The ploughed tile still has its collider and would remain the nearest hit, hiding the
        // far tile whose face is now at 0.6. It has to go before the far one can be ploughed.
        near.SetActive(false);
        f.Frames(3);
        Assert.True(PlowFixture.Ploughed(far));
        // 95 frames are 1.58 s, enough for the whole delay to run after the last wheat has gone.
        f.Frames(95);
        Assert.Equal([1], f.Recorder.Messages.Select(m => m.Id));
    }

    [Fact]
    public void Inactive_wheat_does_not_count_as_left()
    {
        var f = new PlowFixture();
        f.Tile(10f).SetActive(false);
        f.Frames(100);
        Assert.Equal([1], f.Recorder.Messages.Select(m => m.Id));
    }

    [Fact]
    public void At_time_scale_0_the_arm_and_the_ploughing_run_but_the_end_waits_for_time()
    {
        var f = new PlowFixture();
        var tile = f.Tile(0.5f);
        // The start-up resets the arm value to 0, so it must be over before lift() is called or
        // the lowered angle would be lost.
        f.Frames(2);
        f.Rt.Time.TimeScale = 0;
        f.Plow.lift();
        f.Dig();
        f.Frames(2);
        AssertArm(f.Plow, -5);
        Assert.True(PlowFixture.Ploughed(tile));
        f.Frames(600);
        Assert.Empty(f.Recorder.Messages);
        f.Rt.Time.TimeScale = 1;
        // 80 frames are 1.33 s of running time and 95 are 1.58 s, so the delay counts none of the
        // 600 frozen frames.
        f.Frames(80);
        Assert.Empty(f.Recorder.Messages);
        f.Frames(15);
        Assert.Equal([1], f.Recorder.Messages.Select(m => m.Id));
    }

    [Theory]
    [InlineData(true, -5f)]
    [InlineData(false, -30f)]
    public void Lift_hides_its_button_and_lowers_the_arm_with_dust_only_when_the_plough_has_it(bool particle, float angle)
    {
        var f = new PlowFixture(particle);
        f.Tile(30f);
        f.Frames(1);
        f.Plow.lift();
        Assert.False(f.Button.ActiveSelf);
        Assert.Equal(angle, f.Plow.value);
        Assert.Equal(particle, f.Dust.GetComponent<ParticleEffect>()!.IsEmitting);
        // The arm follows in the next frame, and a second press lowers it again.
        f.Frames(1);
        AssertArm(f.Plow, angle);
        // Writing the value directly raises the arm again, which shows that the pose follows the
        // value and that lift() sets the angle afresh on a second press.
        f.Plow.value = 0;
        f.Frames(1);
        AssertArm(f.Plow, 0);
        f.Plow.lift();
        Assert.Equal(angle, f.Plow.value);
    }

    [Fact]
    public void The_arm_is_raised_when_the_plough_starts_whatever_the_scene_set()
    {
        var f = new PlowFixture();
        f.Tile(30f);
        // Set before the first frame, so the start-up overwrites it with 0.
        f.Plow.value = -12;
        f.Frames(1);
        Assert.Equal(0f, f.Plow.value);
        Assert.Equal(Quaternion.Identity, f.Plow.links!.Transform.LocalRotation);
    }
}
