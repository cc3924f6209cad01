using System.Numerics;
using Furrow.Engine.Core;
using Furrow.Engine.Hosting;
using Furrow.Engine.Physics;
using Furrow.Engine.Storage;
using Furrow.Engine.Vehicles;
using Furrow.Game.Scenes;

namespace Furrow.Scenarios.Tests;

/// <summary>
/// The same level and the same script in two separate runtimes play the same game: every body's pose and
/// motion and the vehicle's inputs agree to the last bit at several frames. The script is the bot ploughing
/// level 1, so the comparison covers a tractor that really drives, turns, brakes and ploughs.
/// </summary>
public class DeterminismTests
{
    private static readonly long[] s_frames = [200, 800, 1400, 2000];

    private static readonly string[] s_script =
    [
        "wait 90", "click \"ObjectiveOk\"", "wait 10", "click \"PlowButton\"",
        "drive path \"Row 1 start\" \"Row 1 end\" \"Row 5 end\" \"Row 5 start\" \"Row 2 start\" \"Row 2 end\" within 170s",
    ];

    private sealed record Snapshot(long Frame, string[] Bodies, float[] Numbers, int WheatLeft, Vector3 Tractor);

    private static List<Snapshot> Play()
    {
        using var rt = new Runtime(new RuntimeOptions { Store = new MemoryStore(), ThrowOnError = true, Platform = PlatformIds.Desktop });
        GameSetup.Install(rt);
        rt.Scenes.LoadImmediately(BuildIndex.CareerLevel(0));
        rt.Frame(1.0 / 60);
        var runner = new ScriptRunner("determinism", s_script, 60, TextWriter.Null);
        var shots = new List<Snapshot>();
        while (shots.Count < s_frames.Length && runner.BeforeFrame(rt))
        {
            rt.Frame(1.0 / 60);
            runner.AfterFrame();
            if (rt.Time.FrameCount == s_frames[shots.Count]) shots.Add(Take(rt));
        }
        Assert.Null(runner.Error);
        Assert.Null(runner.Failure);
        return shots;
    }

    private static Snapshot Take(Runtime rt)
    {
        var names = new List<string>();
        var numbers = new List<float>();
        foreach (var o in rt.Objects)
        {
            if (o.IsDestroyed) continue;
            if (o.GetComponent<RigidBody>() is { } body)
            {
                names.Add(o.Name);
                var t = o.Transform;
                numbers.AddRange([t.Position.X, t.Position.Y, t.Position.Z, t.Rotation.X, t.Rotation.Y, t.Rotation.Z, t.Rotation.W]);
                numbers.AddRange([body.Velocity.X, body.Velocity.Y, body.Velocity.Z, body.AngularVelocity.X, body.AngularVelocity.Y, body.AngularVelocity.Z]);
            }
            if (o.GetComponent<VehicleController>() is { } vc)
                numbers.AddRange([vc.ForwardSpeed, vc.SteerInput, vc.ThrottleInput, vc.BrakeInput, vc.HandbrakeInput]);
        }
        var tractor = rt.Scenes.FindIncludingInactive("Tractor")!.Transform.Position;
        return new Snapshot(rt.Time.FrameCount, names.ToArray(), numbers.ToArray(), rt.Scenes.CountWithTag("Wheat"), tractor);
    }

    [Fact]
    public void Two_runtimes_playing_the_same_script_agree_on_every_body_at_every_checked_frame()
    {
        var first = Play();
        var second = Play();

        Assert.Equal(s_frames, first.Select(s => s.Frame));
        Assert.Equal(s_frames, second.Select(s => s.Frame));
        for (int i = 0; i < first.Count; i++)
        {
            Assert.Equal(first[i].Bodies, second[i].Bodies);
            // Compared in full, bit for bit: a drift in the last place is a determinism fault too.
            Assert.Equal(first[i].Numbers.Select(BitConverter.SingleToInt32Bits), second[i].Numbers.Select(BitConverter.SingleToInt32Bits));
            Assert.Equal(first[i].WheatLeft, second[i].WheatLeft);
        }

        // What was compared is a game that really happened: the tractor drove up the first row, down the
        // fifth and up the second, and its plough turned tiles on both.
        Assert.Contains("Tractor", first[0].Bodies);
        var start = first[0].Tractor;
        Assert.True(Vector3.Distance(start, first[^1].Tractor) > 20f, $"the tractor only went from {start} to {first[^1].Tractor}");
        Assert.True(first.Max(s => s.Tractor.X) > 15f, "the tractor never got over to row 5");
        int all = first[0].WheatLeft;
        Assert.True(all - first[^1].WheatLeft >= 20, $"only {all - first[^1].WheatLeft} tiles ploughed");
    }
}
