/*
 * Loads a career level headless, plays a short script past its objective dialog, then samples each
 * signal lamp and its repeater for 36 simulated seconds, comparing the repeater's bulbs and halo
 * with the lamp's phase.
 */
using Furrow.Engine.Core;
using Furrow.Engine.Hosting;
using Furrow.Engine.Rendering;
using Furrow.Engine.Storage;
using Furrow.Game.Scenes;
using Furrow.Game.Traffic;

namespace Furrow.Scenarios.Tests;

/// <summary>The eye-level repeaters on the town's signal posts, in the bus level (market town, traffic running).</summary>
public class SignalRepeaterTests
{
    [Fact]
    public void Every_approach_has_a_repeater_that_lights_what_its_signal_shows_through_a_whole_cycle()
    {
        var rt = new Runtime(new RuntimeOptions { Store = new MemoryStore(), ThrowOnError = true, Platform = PlatformIds.Desktop });
        GameSetup.Install(rt);
        rt.Scenes.LoadImmediately(BuildIndex.CareerLevel(4));
        var runner = new ScriptRunner("test", ["wait 90", "click \"ObjectiveOk\"", "wait 2"], 60, TextWriter.Null);
        // The script is stepped by hand, one 1/60 s frame per turn; leaving the loop does not
        // prove success, so Failure is checked after it.
        while (runner.BeforeFrame(rt)) { rt.Frame(1.0 / 60); runner.AfterFrame(); }
        Assert.Null(runner.Failure);

        var lamps = rt.Objects.Select(o => o.GetComponent<SignalLamp>()).OfType<SignalLamp>().ToList();
        var repeaters = rt.Objects.Select(o => o.GetComponent<SignalRepeater>()).OfType<SignalRepeater>().ToList();
        Assert.NotEmpty(lamps);
        Assert.Equal(lamps.Count, repeaters.Count);
        // With equal counts, equal sets make the pairing one to one: no lamp lacks a repeater and
        // no two repeaters share a source.
        Assert.Equal(lamps.ToHashSet(), repeaters.Select(r => r.source!).ToHashSet());

        var seen = new HashSet<int>();
        // 144 steps of 15 frames are 2160 frames, or 36 s sampled four times a second.
        for (int step = 0; step < 36 * 4; step++)
        {
            for (int f = 0; f < 15; f++) rt.Frame(1.0 / 60);
            foreach (var r in repeaters)
            {
                var s = r.source!;
                seen.Add(s.Phase);
                Assert.Same(s.Phase == 0 ? s.greenLit : s.unlit, r.greenBulb!.Material);
                Assert.Same(s.Phase == 1 ? s.yellowLit : s.unlit, r.yellowBulb!.Material);
                Assert.Same(s.Phase == 2 ? s.redLit : s.unlit, r.redBulb!.Material);
                Assert.Equal(s.Phase == 2, r.redHalo!.ActiveSelf);
                // Each stands on its signal's own post, facing the same approach.
                Assert.Same(s.Transform.Parent, r.Transform.Parent);
            }
        }
        // Phases are pooled over the lamps; without this, signals stuck in one phase would pass.
        Assert.Equal([0, 1, 2], seen.Order());
    }
}
