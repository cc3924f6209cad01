/*
 * Checks how game time drives fixed steps, delayed calls and routines, and how time scale,
 * destruction, deactivation and scene loads affect them. World builds a scene with one Counter and
 * runs a first frame; the tests then schedule work, step frames and compare the counters. A
 * TestWorld frame lasts 1/60 s, so 60 frames make one second at scale 1.
 */
using System.Collections;
using Furrow.Engine.Core;

namespace Furrow.Engine.Tests.Core;

public class TimeAndSchedulingTests
{
    private sealed class Counter : Component
    {
        public int Fixed, Frames, Calls, RoutineFrames, RoutineWaits;
        public List<double> CallTimes = new();
        protected internal override void FixedUpdate() => Fixed++;
        protected internal override void Update() => Frames++;
        public void Ping() { Calls++; CallTimes.Add(Time.TimeSinceLevelLoad); }
        /// <summary>
        /// Counts before it yields, so starting the routine already adds one.
        /// </summary>
        public IEnumerator EveryFrame() { while (true) { RoutineFrames++; yield return null; } }
        public IEnumerator EverySecond() { while (true) { yield return new WaitSeconds(1f); RoutineWaits++; } }
    }

    private static (TestWorld, Counter) World()
    {
        Counter? c = null;
        var w = new TestWorld(rt => c = rt.CreateObject("c").AddComponent<Counter>());
        // Gets the counter activated before a test uses it. This frame also counts toward the
        // clocks and counters, so tests compare with values taken later or allow for it.
        w.Frames(1);
        return (w, c!);
    }

    [Fact]
    public void At_time_scale_zero_fixed_steps_delayed_calls_and_waits_stop_while_frames_go_on()
    {
        var (w, c) = World();
        c.Invoke(nameof(Counter.Ping), 0.5f);
        c.StartRoutine(c.EveryFrame());
        c.StartRoutine(c.EverySecond());
        w.Rt.Time.TimeScale = 0;
        // Taken after StartRoutine, whose inline first step has already raised RoutineFrames.
        int fixedBefore = c.Fixed, framesBefore = c.Frames, routineBefore = c.RoutineFrames;
        float levelTime = w.Rt.Time.TimeSinceLevelLoad;
        // Two seconds of frames, well past both the 0.5 s call and the 1 s wait had time been
        // running.
        w.Frames(120);
        Assert.Equal(fixedBefore, c.Fixed);
        Assert.Equal(framesBefore + 120, c.Frames);
        Assert.Equal(routineBefore + 120, c.RoutineFrames);
        Assert.Equal(0, c.Calls);
        Assert.Equal(0, c.RoutineWaits);
        Assert.Equal(levelTime, w.Rt.Time.TimeSinceLevelLoad);
        Assert.Equal(0f, w.Rt.Time.DeltaTime);

        w.Rt.Time.TimeScale = 1;
        // One scaled second: the 0.5 s call fires, the 1 s wait ends once, and each frame makes
        // one fixed step.
        w.Frames(60);
        Assert.Equal(1, c.Calls);
        Assert.Equal(1, c.RoutineWaits);
        Assert.Equal(fixedBefore + 60, c.Fixed);
    }

    [Fact]
    public void A_delayed_call_fires_once_after_its_seconds_and_each_call_is_its_own()
    {
        var (w, c) = World();
        c.Invoke(nameof(Counter.Ping), 1f);
        c.Invoke(nameof(Counter.Ping), 1f);
        // 59 frames are 0.983 s, just short of the delay; the 60th reaches it. Both calls then
        // fire, so a second Invoke of the same name does not replace the first.
        w.Frames(59);
        Assert.Equal(0, c.Calls);
        w.Frames(1);
        Assert.Equal(2, c.Calls);
        w.Frames(120);
        Assert.Equal(2, c.Calls);
    }

    [Fact]
    public void Time_scale_two_halves_the_frames_a_wait_needs()
    {
        var (w, c) = World();
        w.Rt.Time.TimeScale = 2;
        c.Invoke(nameof(Counter.Ping), 1f);
        // 30 frames × 1/60 s × 2 = 1 s of scaled time.
        w.Frames(30);
        Assert.Equal(1, c.Calls);
    }

    [Fact]
    public void Delayed_calls_and_routines_die_with_their_object()
    {
        var (w, c) = World();
        c.Invoke(nameof(Counter.Ping), 0.5f);
        c.StartRoutine(c.EveryFrame());
        w.Rt.Scenes.Destroy(c.SceneObject);
        // Read before any frame runs, so the later comparison shows that the routine gets no step
        // even in the frame that removes the object.
        int frames = c.RoutineFrames;
        w.Frames(60);
        Assert.Equal(0, c.Calls);
        Assert.Equal(frames, c.RoutineFrames);
    }

    [Fact]
    public void A_routine_stops_when_its_object_is_deactivated_but_a_delayed_call_still_arrives()
    {
        var (w, c) = World();
        c.Invoke(nameof(Counter.Ping), 0.5f);
        c.StartRoutine(c.EveryFrame());
        c.SceneObject.SetActive(false);
        int frames = c.RoutineFrames;
        // About 0.67 s, past the 0.5 s delay. A delayed call needs its object to exist, a routine
        // needs it active.
        w.Frames(40);
        Assert.Equal(frames, c.RoutineFrames);
        Assert.Equal(1, c.Calls);
    }

    [Fact]
    public void A_routine_runs_its_first_step_inside_the_call_that_starts_it()
    {
        var (_, c) = World();
        c.StartRoutine(c.EveryFrame());
        Assert.Equal(1, c.RoutineFrames);
    }

    [Fact]
    public void Invoking_a_missing_method_names_it()
    {
        var (_, c) = World();
        var e = Assert.Throws<MissingMethodException>(() => c.Invoke("Nope", 1));
        Assert.Contains("Nope", e.Message);
    }

    [Fact]
    public void A_delay_that_is_not_a_number_is_refused_and_the_calls_after_it_still_arrive()
    {
        var (w, c) = World();
        // The refusal comes from Invoke itself, before any frame. The valid call after it is due
        // in about 6 frames, and 10 are run.
        var e = Assert.Throws<ArgumentOutOfRangeException>(() => c.Invoke(nameof(Counter.Ping), float.NaN));
        Assert.Contains("Ping", e.Message);
        c.Invoke(nameof(Counter.Ping), 0.1f);
        w.Frames(10);
        Assert.Equal(1, c.Calls);
    }

    [Fact]
    public void A_spike_runs_only_a_few_fixed_steps()
    {
        var (w, c) = World();
        int before = c.Fixed;
        // At one step per 1/60 s, five seconds would take about 300 fixed steps; the option caps
        // them.
        w.Rt.Frame(5.0);
        Assert.Equal(before + w.Rt.Options.MaxFixedStepsPerFrame, c.Fixed);
    }

    [Fact]
    public void Time_since_level_load_restarts_with_every_scene_load_and_time_since_start_does_not()
    {
        var (w, _) = World();
        w.Frames(59);
        // World's own frame plus these 59 make 60 frames, or one second.
        Assert.Equal(1f, w.Rt.Time.TimeSinceLevelLoad, 3);
        w.Rt.Scenes.Load(0);
        w.Frames(1);
        Assert.Equal(0f, w.Rt.Time.TimeSinceLevelLoad);
        // 61 frames in all: the clock since start keeps counting through the load, while level
        // time reads zero after the frame that loads.
        Assert.Equal(1f + 1 / 60f, w.Rt.Time.TimeSinceStart, 3);
    }
}
