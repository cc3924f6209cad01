/*
 * Pins the order in which the runtime calls components: activation, fixed step, Update, delayed
 * calls and routines, LateUpdate, then OnGui. Each test but the last builds a scene through
 * TestWorld, steps whole frames and compares a list to which the Recorder components append
 * "label.callback" entries. Clearing that list between frames isolates what the next frame adds.
 * The last test sets up its own Runtime, because it needs one that logs faults instead of throwing
 * them.
 */
using System.Collections;
using Furrow.Engine.Core;

namespace Furrow.Engine.Tests.Core;

public class FrameOrderTests
{
    private sealed class Scheduling : Recorder
    {
        protected internal override void Start()
        {
            base.Start();
            // Even a delay of zero is not run inline: Later comes after Update in the same frame.
            // StartRoutine does run Routine inline up to its first yield, which is why Routine0 is
            // logged before FixedUpdate.
            Invoke(nameof(Later), 0f);
            StartRoutine(Routine());
        }
        private void Later() => Note("Invoke");
        private IEnumerator Routine()
        {
            Note("Routine0");
            // Resumes in the next frame, between Update and LateUpdate, so the first frame's log
            // has no Routine1.
            yield return null;
            Note("Routine1");
        }
    }

    [Fact]
    public void A_frame_runs_its_steps_in_the_fixed_order()
    {
        var log = new List<string>();
        var w = new TestWorld(rt => rt.CreateObject("a").AddComponent<Scheduling>().Log = log);
        w.Frames(1);
        Assert.Equal(
            ["r.Awake", "r.OnEnable", "r.Start", "r.Routine0", "r.FixedUpdate", "r.Update", "r.Invoke", "r.LateUpdate", "r.OnGui"],
            log);
        log.Clear();
        w.Frames(1);
        Assert.Equal(["r.FixedUpdate", "r.Update", "r.Routine1", "r.LateUpdate", "r.OnGui"], log);
    }

    private sealed class Spawner : Recorder
    {
        /// <summary>
        /// Each switch picks the callback in which the spawner adds a second Recorder to its own
        /// object.
        /// </summary>
        public bool InStart, InUpdate;
        protected internal override void Start()
        {
            base.Start();
            if (InStart) SceneObject.AddComponent<Recorder>().Log = Log;
        }
        protected internal override void Update()
        {
            base.Update();
            // InUpdate is cleared first so that a single Recorder is added, not one per frame. Log
            // and Label are set after AddComponent and still show up in "late.Awake", because
            // Awake waits for the next activation step.
            if (InUpdate) { InUpdate = false; var r = SceneObject.AddComponent<Recorder>(); r.Log = Log; r.Label = "late"; }
        }
    }

    [Fact]
    public void A_component_added_in_Start_starts_and_updates_in_the_same_frame()
    {
        var log = new List<string>();
        var w = new TestWorld(rt => { var s = rt.CreateObject("a").AddComponent<Spawner>(); s.Log = log; s.Label = "s"; s.InStart = true; });
        w.Frames(1);
        // Activation also takes in components added while it runs: r goes through Awake, OnEnable
        // and Start right after s.Start, before anyone's FixedUpdate.
        Assert.Equal(["s.Awake", "s.OnEnable", "s.Start", "r.Awake", "r.OnEnable", "r.Start",
            "s.FixedUpdate", "r.FixedUpdate", "s.Update", "r.Update", "s.LateUpdate", "r.LateUpdate", "s.OnGui", "r.OnGui"], log);
    }

    [Fact]
    public void A_component_added_in_Update_starts_before_its_first_Update_in_the_next_frame()
    {
        var log = new List<string>();
        var w = new TestWorld(rt => { var s = rt.CreateObject("a").AddComponent<Spawner>(); s.Log = log; s.Label = "s"; s.InUpdate = true; });
        w.Frames(1);
        Assert.DoesNotContain("late.Update", log);
        Assert.DoesNotContain("late.Start", log);
        log.Clear();
        w.Frames(1);
        // The filter drops the tail of the frame. What remains shows the newcomer fully started
        // before the first FixedUpdate of the frame.
        Assert.Equal(["late.Awake", "late.OnEnable", "late.Start", "s.FixedUpdate", "late.FixedUpdate", "s.Update", "late.Update"],
            log.Where(l => !l.Contains("LateUpdate") && !l.Contains("OnGui")));
    }

    [Fact]
    public void A_disabled_component_is_awoken_but_starts_only_once_enabled()
    {
        var log = new List<string>();
        Recorder? r = null;
        // Enabled is turned off before the first frame, so the component has never been enabled
        // when activation reaches it.
        var w = new TestWorld(rt => { r = rt.CreateObject("a").AddComponent<Recorder>(); r.Log = log; r.Enabled = false; });
        w.Frames(3);
        Assert.Equal(["r.Awake"], log);
        r!.Enabled = true;
        Assert.Equal(["r.Awake"], log); // waits for the next frame's activation step
        w.Frames(1);
        Assert.Equal(["r.Awake", "r.OnEnable", "r.Start", "r.FixedUpdate", "r.Update", "r.LateUpdate", "r.OnGui"], log);
        log.Clear();
        r.Enabled = false;
        Assert.Equal(["r.OnDisable"], log);
        w.Frames(2);
        Assert.Equal(["r.OnDisable"], log);
        r.Enabled = true;
        w.Frames(1);
        // Entry 0 is the earlier OnDisable, so entry 1 is the first thing logged after enabling
        // again. OnEnable repeats with every enabling, Start does not.
        Assert.Equal("r.OnEnable", log[1]);
        Assert.DoesNotContain("r.Start", log);
    }

    [Fact]
    public void Deactivating_a_parent_disables_its_children_at_once_and_reactivation_waits_for_the_next_frame()
    {
        var log = new List<string>();
        SceneObject? parent = null;
        var w = new TestWorld(rt =>
        {
            parent = rt.CreateObject("p");
            var child = rt.CreateObject("c", parent.Transform);
            var r = child.AddComponent<Recorder>(); r.Log = log; r.Label = "c";
        });
        w.Frames(1);
        log.Clear();
        parent!.SetActive(false);
        Assert.Equal(["c.OnDisable"], log);
        // Find skips inactive objects, so the child has to be fetched with FindIncludingInactive.
        // It counts as inactive through its parent alone; its own state was not touched.
        Assert.False(w.Rt.Scenes.FindIncludingInactive("c")!.ActiveInHierarchy);
        Assert.Null(w.Rt.Scenes.Find("c"));
        w.Frames(1);
        Assert.Equal(["c.OnDisable"], log);
        parent.SetActive(true);
        w.Frames(1);
        Assert.Equal(["c.OnDisable", "c.OnEnable", "c.FixedUpdate", "c.Update", "c.LateUpdate", "c.OnGui"], log);
    }

    [Fact]
    public void Destroying_an_object_disables_it_at_once_and_removes_it_at_the_end_of_the_frame()
    {
        var log = new List<string>();
        var w = new TestWorld(rt => { var r = rt.CreateObject("a").AddComponent<Recorder>(); r.Log = log; });
        w.Frames(1);
        log.Clear();
        var obj = w.Rt.Scenes.Find("a")!;
        // Destroying has two phases. OnDisable runs and Find stops returning the object at once,
        // while the object stays in Objects until the next frame ends with OnDestroy. No Update
        // reaches it in between.
        w.Rt.Scenes.Destroy(obj);
        Assert.Equal(["r.OnDisable"], log);
        Assert.Null(w.Rt.Scenes.Find("a"));
        Assert.Contains(obj, w.Rt.Objects);
        w.Frames(1);
        Assert.Equal(["r.OnDisable", "r.OnDestroy"], log);
        Assert.DoesNotContain(obj, w.Rt.Objects);
    }

    private sealed class Faulty : Component
    {
        protected internal override void Update() => throw new InvalidOperationException("boom");
    }

    [Fact]
    public void A_fault_in_one_component_is_logged_and_the_others_keep_running_in_the_game_hosts()
    {
        var rt = new Runtime(new RuntimeOptions { ThrowOnError = false });
        var log = new List<string>();
        // The faulty object is created first, so a fault that cut the frame short would keep the
        // good one from updating.
        rt.Scenes.Register(0, "t", r => { r.CreateObject("bad").AddComponent<Faulty>(); r.CreateObject("good").AddComponent<Recorder>().Log = log; });
        rt.Scenes.LoadImmediately(0);
        rt.Frame(1 / 60.0);
        rt.Frame(1 / 60.0);
        // One error per frame: a component that throws is not switched off, so it is called, and
        // fails, again in the second frame.
        Assert.Equal(2, rt.ErrorCount);
        Assert.Contains(rt.Log.Lines, l => l.Contains("Faulty.Update") && l.Contains("boom"));
        Assert.Equal(2, log.Count(l => l == "r.Update"));
    }
}
