/*
 * Covers awkward moments in a component's life: destroying during destruction, faults while
 * activating, and switching off and on within a frame or a GUI walk. Small private components log
 * their callbacks or misbehave on request, and the tests compare the log after stepping frames.
 * Many cases run a frame first and then clear the log, so that startup entries don't mix with
 * those under test. The order of entries matters as much as their presence.
 */
using System.Collections;
using Furrow.Engine.Core;

namespace Furrow.Engine.Tests.Core;

public class LifecycleCornerTests
{
    /// <summary>
    /// Destroys another object or component from its own OnDestroy, after the base class has logged
    /// the call, so the victim's entries should follow its own.
    /// </summary>
    private sealed class Cleaner : Recorder
    {
        public SceneObject? OtherObject;
        public Component? OtherComponent;
        protected internal override void OnDestroy()
        {
            base.OnDestroy();
            if (OtherObject != null) Scenes.Destroy(OtherObject);
            if (OtherComponent != null) Scenes.Destroy(OtherComponent);
        }
    }

    [Theory]
    [InlineData(true, "object")]
    [InlineData(true, "component")]
    [InlineData(false, "object")]
    [InlineData(false, "component")]
    public void What_an_OnDestroy_destroys_goes_in_the_same_end_of_frame(bool cleanerIsComponent, string victim)
    {
        var log = new List<string>();
        Cleaner? cleaner = null; Recorder? other = null; SceneObject? owner = null;
        var w = new TestWorld(rt =>
        {
            owner = rt.CreateObject("owner");
            cleaner = owner.AddComponent<Cleaner>();
            cleaner.Log = log; cleaner.Label = "c";
            var o = rt.CreateObject("other");
            other = o.AddComponent<Recorder>();
            other.Log = log; other.Label = "o";
            if (victim == "object") cleaner.OtherObject = o; else cleaner.OtherComponent = other;
        });
        w.Frames(1);
        log.Clear();
        // Destroying the component leaves its owner in place, while destroying the owner takes the
        // component with it; both routes must reach OnDestroy.
        if (cleanerIsComponent) w.Rt.Scenes.Destroy(cleaner!); else w.Rt.Scenes.Destroy(owner!);
        w.Frames(1);
        // Update and OnGui entries are dropped because the doomed components may still run during
        // the frame that ends with their removal.
        Assert.Equal(["c.OnDisable", "c.OnDestroy", "o.OnDisable", "o.OnDestroy"], log.Where(l => !l.EndsWith("Update") && !l.EndsWith("OnGui")));
        // A destroyed component leaves its object behind, so "other" can still be found in that
        // case.
        Assert.Equal(victim == "component", w.Rt.Scenes.Find("other") != null);
        Assert.Null(w.Rt.Scenes.FindFirst<Recorder>());
    }

    /// <summary>
    /// Throws in the activation step named by Step and records whether Update was reached
    /// afterwards.
    /// </summary>
    private sealed class Faulty : Component
    {
        public string Step = "";
        public bool Updated;
        protected internal override void Awake() { if (Step == "Awake") throw new InvalidOperationException("boom"); }
        protected internal override void OnEnable() { if (Step == "OnEnable") throw new InvalidOperationException("boom"); }
        protected internal override void Start() { if (Step == "Start") throw new InvalidOperationException("boom"); }
        protected internal override void Update() => Updated = true;
    }

    [Theory]
    [InlineData("Awake")]
    [InlineData("OnEnable")]
    [InlineData("Start")]
    public void A_fault_in_an_activation_step_is_logged_in_the_game_hosts_and_the_others_still_start(string step)
    {
        // With throwing turned off, a fault is counted and logged, and the frame carries on.
        var rt = new Runtime(new RuntimeOptions { ThrowOnError = false });
        Faulty? bad = null, good = null;
        rt.Scenes.Register(0, "s", r =>
        {
            // Step is set after AddComponent yet still affects Awake, since activation waits until
            // the scene has been built.
            bad = r.CreateObject("bad").AddComponent<Faulty>(); bad.Step = step;
            good = r.CreateObject("good").AddComponent<Faulty>();
        });
        rt.Scenes.LoadImmediately(0);
        rt.Frame(1 / 60.0);
        Assert.Equal(1, rt.ErrorCount);
        Assert.Contains(rt.Log.Lines, l => l.Contains($"Faulty.{step}") && l.Contains("'bad'") && l.Contains("boom"));
        Assert.True(good!.Updated);
        // The faulty component is not switched off by its error: it still gets its Update in the
        // same frame.
        Assert.True(bad!.Updated);
    }

    private sealed class Ticker : Component
    {
        public List<string> Log = new();
        /// <summary>
        /// Runs again on each enabling, so switching the object off and on starts a second routine.
        /// </summary>
        protected internal override void OnEnable() => StartRoutine(Tick());
        private IEnumerator Tick()
        {
            // Numbers the routine by the starts logged before it: the first gets 0 and the second
            // 1. The number lasts across yields, so a tick shows which routine made it.
            int n = Log.Count(l => l == "start");
            Log.Add("start");
            while (true)
            {
                yield return new WaitSeconds(0.5f);
                Log.Add($"tick{n}");
            }
        }
    }

    [Fact]
    public void Switching_an_object_off_and_on_in_one_frame_ends_its_old_routines()
    {
        Ticker? t = null;
        var w = new TestWorld(rt => t = rt.CreateObject("t").AddComponent<Ticker>());
        w.Frames(1);
        t!.SceneObject.SetActive(false);
        t.SceneObject.SetActive(true);
        w.Frames(40);
        // Forty frames are enough for one half-second tick. A surviving first routine would have
        // added "tick0" as well.
        Assert.Equal(["start", "start", "tick1"], t.Log);
    }

    private sealed class Painter : Component
    {
        public List<string> Log = new();
        public string Label = "";
        public Painter? SwitchOff;
        protected internal override void OnGui()
        {
            Log.Add(Label);
            // Cleared after use; otherwise a victim switched on again would be switched off in the
            // next walk and never return to the order.
            if (SwitchOff != null) { SwitchOff.Enabled = false; SwitchOff = null; }
        }
    }

    // The OnGui list finds a leaving component by searching, not by a slot the component keeps: whoever is
    // switched off, from outside the walk or from another's OnGui, stops drawing and the rest keep their order.
    [Theory]
    [InlineData("", "a b c d", "a b c d")]
    [InlineData("b", "a c d", "a c d b")]
    [InlineData("a d", "b c", "b c a d")]
    [InlineData("a b c d", "", "a b c d")]
    [InlineData("a>c", "a b d", "a b d c")]
    [InlineData("d>a", "b c d", "b c d a")]
    [InlineData("b>c a>d", "a b", "a b c d")]
    public void Components_switched_off_stop_drawing_and_come_back_at_the_end_of_the_drawing_order(string offs, string drawnAfter, string drawnWhenBack)
    {
        var log = new List<string>();
        var painters = new Dictionary<string, Painter>();
        var w = new TestWorld(rt =>
        {
            foreach (var name in new[] { "a", "b", "c", "d" })
            {
                var p = rt.CreateObject(name).AddComponent<Painter>();
                p.Log = log; p.Label = name;
                painters[name] = p;
            }
        });
        w.Frames(1);
        var off = new List<Painter>();
        foreach (var o in offs.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            if (o.Contains('>'))
            {
                // In "a>c" the first letter is the painter that does the switching and the text
                // after the arrow is its victim, so a turns c off from its own OnGui.
                var (by, victim) = (painters[o[..1]], painters[o[2..]]);
                by.SwitchOff = victim;
                // Victims are listed in the order given, which is the order they are switched on
                // again and so join the end of the drawing order.
                off.Add(victim);
            }
            else { painters[o].Enabled = false; off.Add(painters[o]); }
        }
        w.Frames(1);  // a switch made inside the GUI walk takes effect within it
        // Drops the frame of the switch, in which a victim may already have drawn: with "d>a", a
        // draws before d turns it off.
        log.Clear();
        w.Frames(1);
        Assert.Equal(drawnAfter, string.Join(" ", log));
        foreach (var p in off) p.Enabled = true;
        w.Frames(1);
        log.Clear();
        w.Frames(1);
        // For "b>c a>d" the walk is down to a and b; c and then d return behind them, giving "a b
        // c d".
        Assert.Equal(drawnWhenBack, string.Join(" ", log));
    }
}
