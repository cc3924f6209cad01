/*
 * Builds each registered scene in its own runtime, runs it briefly and collects every shortcoming
 * as a line of text, so that one failure lists them together. Level scenes get a first check
 * before any frame has run, because running changes which objects are active. After the frames,
 * the checks for bindings, animations and cues apply to every scene, and those for the controller,
 * vehicles, plough and wheat to levels only. The Check methods share nothing but the runtime they
 * read and the problems list they add to; the helpers at the end find objects and trace who calls
 * a method.
 */
using System.Collections;
using System.Reflection;
using System.Text;
using Furrow.Engine.Core;
using Furrow.Engine.Physics;
using Furrow.Engine.Rendering;
using Furrow.Engine.Storage;
using Furrow.Engine.UI;
using Furrow.Engine.Vehicles;
using Furrow.Game.Controls;
using Furrow.Game.Level;
using Furrow.Game.Missions;
using Furrow.Game.Scenes;
using Furrow.Game.Scenes.Builders;

namespace Furrow.Scenarios.Tests;

/// <summary>
/// Loads every registered scene headless, as the game would (resources and scenes installed, a fresh store,
/// faults thrown rather than logged), runs it for a little over the objective banner's first second, and
/// fails on anything a component needs that the scene does not provide: an object by name, a tag, a
/// resource, a setting, a binding, an animation clip or path. Authoring faults are found here, never by a
/// player.
/// </summary>
[Collection("Scripts")]
public class SceneCheckTests
{
    /// <summary>
    /// Builds a runtime just to read which scenes are registered, so a newly registered scene
    /// becomes a test case without a change here. Only the build index is passed on; each case then
    /// makes a runtime of its own.
    /// </summary>
    public static TheoryData<int> Scenes()
    {
        var rt = NewRuntime();
        var data = new TheoryData<int>();
        foreach (var s in rt.Scenes.Registered.OrderBy(s => s.BuildIndex)) data.Add(s.BuildIndex);
        return data;
    }

    /// <summary>
    /// Each call gives a separate runtime with an empty store, so no scene sees progress or objects
    /// left by another. Install must run before anything asks for the registered scenes.
    /// </summary>
    private static Runtime NewRuntime()
    {
        var rt = new Runtime(new RuntimeOptions { Store = new MemoryStore(), ThrowOnError = true, Platform = PlatformIds.Desktop });
        GameSetup.Install(rt);
        return rt;
    }

    /// <summary>
    /// Build indexes 3 to 16 inclusive are levels, 14 in all. A level added outside this range
    /// would get only the general checks, and the registration test below repeats the same bounds.
    /// </summary>
    private static bool IsLevel(int buildIndex) => buildIndex is >= 3 and <= 16;

    [Theory]
    [MemberData(nameof(Scenes))]
    public void Scene_provides_everything_its_components_need(int buildIndex)
    {
        var rt = NewRuntime();
        rt.Scenes.LoadImmediately(buildIndex);
        var problems = new List<string>();
        var level = IsLevel(buildIndex);
        // Must stay ahead of the frame loop: it tests the state as authored, before scripts and
        // animations can show or hide anything.
        if (level) CheckLevelBeforeStart(rt, problems);
        // 70 frames of 1/60 s make about 1.17 s, long enough for the banner's opening to have
        // started the typing that CheckLevel looks for.
        for (int i = 0; i < 70; i++) rt.Frame(1.0 / 60);
        Assert.Equal(0, rt.ErrorCount);

        CheckBindings(rt, problems);
        CheckAnimations(rt, problems);
        CheckSceneCues(rt, problems);
        if (level)
        {
            CheckLevel(rt, problems);
            CheckVehicles(rt, problems);
            CheckPlough(rt, problems);
            CheckWheat(rt, problems);
        }
        if (problems.Count > 0)
        {
            // Distinct folds repeated messages, such as the same missing wheat reported once for
            // each of two ploughs.
            var report = new StringBuilder($"scene {buildIndex} ({rt.Scenes.CurrentName}):");
            foreach (var p in problems.Distinct()) report.Append("\n  ").Append(p);
            Assert.Fail(report.ToString());
        }
    }

    /// <summary>
    /// The theory above visits only scenes that are registered, so a level missing from the
    /// registry would simply not be tested there; this test is what notices the gap.
    /// </summary>
    [Fact]
    public void Every_level_scene_of_the_time_limit_table_is_registered()
    {
        var rt = NewRuntime();
        for (int b = 3; b <= 16; b++) Assert.True(rt.Scenes.IsRegistered(b), $"no scene at build index {b}");
    }

    // ---- level scenes ----

    private static void CheckLevelBeforeStart(Runtime rt, List<string> problems)
    {
        // A missing camera or controller leaves gc null and every test here passes quietly;
        // CheckLevel reports that absence later. The property patterns match only objects that
        // exist, so an unset field is not reported here either.
        var gc = rt.Scenes.Find("Main Camera")?.GetComponent<GameController>();
        if (gc?.objective is { ActiveSelf: false }) problems.Add("the objective banner must be active when the level starts");
        if (gc?.GameOverDialoge is { ActiveSelf: true }) problems.Add("the result dialog must be inactive when the level starts");
        if (gc?.PauseDialoge is { ActiveSelf: true }) problems.Add("the pause dialog must be inactive when the level starts");
        foreach (var star in gc?.stars ?? [])
            if (star != null && star.SceneObject.ActiveSelf) problems.Add($"result star '{star.SceneObject.Name}' must be inactive at first");
    }

    private static void CheckLevel(Runtime rt, List<string> problems)
    {
        var camera = Require(rt, "Main Camera", problems);
        var gc = camera?.GetComponent<GameController>();
        if (camera != null && gc == null) problems.Add("\"Main Camera\" carries no GameController");
        if (camera != null && camera.GetComponent<FollowCamera>() == null) problems.Add("\"Main Camera\" carries no follow camera");
        // Require has already reported a missing object, so the label is looked at only when there
        // is one, which keeps one cause to one message.
        if (Require(rt, "TimerText", problems) is { } timer && timer.GetComponent<TextLabel>() == null)
            problems.Add("\"TimerText\" has no text label");
        Require(rt, "Lights", problems);
        if (Require(rt, "aerrow", problems) is { } arrow)
        {
            var look = arrow.GetComponent<ArrowLook>();
            if (look == null) problems.Add("\"aerrow\" carries no ArrowLook");
            else if (look.target == null) problems.Add("\"aerrow\" points at nothing");
        }
        foreach (var pedal in new[] { "Race", "Reverse", "handBrake" })
        {
            // A level that starts on foot keeps the driving controls hidden until the driver gets in.
            var p = rt.Scenes.FindIncludingInactive(pedal);
            if (p == null) { problems.Add($"no object named \"{pedal}\""); continue; }
            if (p.GetComponent<Button>() == null) problems.Add($"pedal \"{pedal}\" has no button");
            if (p.GetComponent<PointerTrigger>() == null) problems.Add($"pedal \"{pedal}\" has no pointer trigger");
        }
        // Everything below reads the controller, and its absence has been reported above, either
        // as a missing camera or as a camera without it.
        if (gc == null) return;
        // Reflection covers each public instance field, so a reference field added to
        // GameController must be set in every level scene or this test fails.
        foreach (var field in typeof(GameController).GetFields(BindingFlags.Public | BindingFlags.Instance))
        {
            // Value types are passed over: an int or a bool has no null to show that it was left
            // unset.
            if (field.FieldType.IsValueType) continue;
            var value = field.GetValue(gc);
            if (value == null) { problems.Add($"GameController.{field.Name} is not set"); continue; }
            // Arrays and lists must hold at least one element and no null ones, and the index in
            // the message tells which slot is open. A string is not an IList, so an empty one
            // passes.
            if (value is IList list)
            {
                if (list.Count == 0) problems.Add($"GameController.{field.Name} is empty");
                for (int i = 0; i < list.Count; i++)
                    if (list[i] == null) problems.Add($"GameController.{field.Name}[{i}] is not set");
            }
        }
        if (gc.stars.Length < 3) problems.Add($"the result dialog has {gc.stars.Length} stars, it needs three");
        if (gc.TimeGameOver?.GetComponent<TextLabel>() == null) problems.Add("GameController.TimeGameOver has no text label");
        if (gc.ScoreGameOver?.GetComponent<TextLabel>() == null) problems.Add("GameController.ScoreGameOver has no text label");
        if (gc.GameOverImage?.GetComponent<Image>() == null) problems.Add("GameController.GameOverImage has no image");
        if (gc.PauseButton?.GetComponent<Button>() == null) problems.Add("GameController.PauseButton has no button");
        // The banner's opening must have started the typing (the label was cleared and is filling again),
        // and something on the banner must dismiss it.
        if (gc.Message != null && gc.Message.Text.Length == 0) problems.Add("the objective was not typed: nothing called objectiveTyping");
        // The binding must target this very controller; a button that calls hideObjective on
        // another instance does not count.
        if (gc.objective != null && !BindsTo(gc.objective, gc, nameof(GameController.hideObjective)))
            problems.Add("nothing on the objective banner calls hideObjective");
        // Calls also accepts a scene cue fired by an animation event, so the stars may be started
        // by the dialog's opening clip instead of a button.
        if (gc.GameOverDialoge != null && !Calls(gc.GameOverDialoge, gc, nameof(GameController.activeStar0)))
            problems.Add("nothing on the result dialog starts the stars (activeStar0)");
        foreach (var o in rt.Objects)
        {
            if (o.IsDestroyed || o.GetComponent<Objective>() == null) continue;
            // A popup with no Animation and one whose Animation lacks the clip both yield null
            // here and get the same message.
            if (o.GetComponent<Animation>()?.GetClip(Objective.CloseClip) == null)
                problems.Add($"Objective popup '{o.Name}' has no animation with the clip \"{Objective.CloseClip}\"");
        }
    }

    private static void CheckVehicles(Runtime rt, List<string> problems)
    {
        int drivable = 0;
        foreach (var o in rt.Objects)
        {
            if (o.IsDestroyed) continue;
            var vc = o.GetComponent<VehicleController>();
            if (vc == null) continue;
            // Counted before the other checks, so a vehicle with faults still counts as drivable
            // and the level is not also reported as having none.
            drivable++;
            if (o.Transform.Find("Chassis")?.SceneObject.GetComponent<Collider>() == null)
                problems.Add($"vehicle '{o.Name}' has no child \"Chassis\" with a collider");
            if (vc.Wheels.Count < 4) problems.Add($"vehicle '{o.Name}' stands on {vc.Wheels.Count} wheels");
            var input = o.GetComponent<VehicleStandardInput>();
            // Catches a missing adapter as well as one wired to a different vehicle, since null
            // and a foreign controller both differ from vc.
            if (input?.target != vc) problems.Add($"vehicle '{o.Name}' has no input adapter driving it");
            if (o.GetComponent<Rotation>() is not { CCV: not null }) problems.Add($"vehicle '{o.Name}' has no steering wheel bound to its adapter");
            if (o.GetComponent<CameraScript>() is not { innerCam: not null } cs) problems.Add($"vehicle '{o.Name}' has no cab camera");
            else if (cs.innerCam.GetComponent<Camera>() == null) problems.Add($"the cab camera of '{o.Name}' has no camera");
            if (o.GetComponent<Drive>() is not { } drive) { problems.Add($"vehicle '{o.Name}' has no Drive"); continue; }
            var c = drive.controls;
            // The last value marks the pedals, which need a pointer trigger and must be named
            // after their slot. An object "Reverse" in the Race slot is reported, while the camera
            // and horn buttons may have any name.
            foreach (var (slot, obj, pedal) in new[] { ("Race", c.Race, true), ("Reverse", c.Reverse, true), ("handBrake", c.handBrake, true), ("camButton", c.camButton, false), ("hornButton", c.hornButton, false) })
            {
                if (obj == null) { problems.Add($"Drive.controls.{slot} of '{o.Name}' is not set"); continue; }
                if (obj.GetComponent<Button>() == null) problems.Add($"Drive.controls.{slot} ('{obj.Name}') has no button");
                if (pedal && obj.GetComponent<PointerTrigger>() == null) problems.Add($"Drive.controls.{slot} ('{obj.Name}') has no pointer trigger");
                if (pedal && obj.Name != slot) problems.Add($"pedal slot {slot} holds '{obj.Name}'; the window host presses pedals by the name \"{slot}\"");
            }
        }
        if (drivable == 0) problems.Add("no drivable vehicle in the level");
    }

    private static void CheckPlough(Runtime rt, List<string> problems)
    {
        foreach (var o in rt.Objects)
        {
            // A level without a Plow passes untouched, so the wheat count below is demanded only
            // where there is ploughing to do.
            if (o.IsDestroyed || o.GetComponent<Plow>() is not { } plow) continue;
            if (plow.links == null) problems.Add("Plow.links is not set");
            if (plow.plowed == null) problems.Add("Plow.plowed is not set");
            if (plow.obj == null) problems.Add("Plow.obj is not set");
            if (plow.rooter == null) problems.Add("Plow.rooter is not set");
            // Without a button there is no OnClick to inspect, so this plough's remaining checks
            // are skipped once that is reported.
            if (plow.plowButton?.GetComponent<Button>() is not { } button) { problems.Add("Plow.plowButton is not a button"); continue; }
            if (!button.OnClick.PersistentCalls.Any(p => p.Target == plow && p.Method == nameof(Plow.lift)))
                problems.Add("the plough button does not call Plow.lift");
            // The particle objects matter only when the plough's particle flag is on.
            if (plow.particle)
                foreach (var p in plow.particles)
                    if (p?.GetComponent<ParticleEffect>() == null) problems.Add("a Plow.particles object has no particle effect");
            if (rt.Scenes.CountWithTag("Wheat") == 0) problems.Add("a ploughing level without wheat ends at once");
        }
    }

    private static void CheckWheat(Runtime rt, List<string> problems)
    {
        foreach (var tile in rt.Scenes.FindAllWithTag("Wheat"))
        {
            if (tile.GetComponent<Collider>() == null) problems.Add($"wheat tile '{tile.Name}' has no collider");
            if (tile.GetComponent<MeshRenderer>() == null) problems.Add($"wheat tile '{tile.Name}' has no mesh renderer");
        }
    }

    // ---- every scene ----

    private static void CheckBindings(Runtime rt, List<string> problems)
    {
        foreach (var o in rt.Objects)
        {
            if (o.IsDestroyed) continue;
            if (o.GetComponent<Button>() is { } b) CheckEvent(rt, $"button '{o.Name}'", b.OnClick, problems);
            // One trigger can hold several entries, each with its own callback; the entry's Kind
            // goes into the message to tell them apart.
            if (o.GetComponent<PointerTrigger>() is { } t)
                foreach (var e in t.Entries) CheckEvent(rt, $"{e.Kind} on '{o.Name}'", e.Callback, problems);
        }
    }

    private static void CheckEvent(Runtime rt, string where, UiEvent ev, List<string> problems)
    {
        foreach (var call in ev.PersistentCalls)
        {
            var target = call.Target.SceneObject;
            // A binding can hold a reference to an object that was destroyed or never added to
            // this runtime; both cases are caught here.
            if (target.IsDestroyed || !rt.Objects.Contains(target))
                problems.Add($"{where} calls {call.Method} on '{target.Name}', which is not in the scene");
            // A call that carries an argument needs the method's int form, and one without needs
            // the plain form. A method that resolves only with an int therefore fails for a
            // binding that passes nothing.
            bool resolves = call.Argument.HasValue
                ? Messages.Resolve(call.Target.GetType(), call.Method).WithInt != null
                : Messages.Resolve(call.Target.GetType(), call.Method).Plain != null;
            if (!resolves) problems.Add($"{where} calls {call.Target.GetType().Name}.{call.Method}, which does not exist");
        }
    }

    private static void CheckAnimations(Runtime rt, List<string> problems)
    {
        foreach (var o in rt.Objects)
        {
            if (o.IsDestroyed || o.GetComponent<Animation>() is not { } anim) continue;
            // An empty name means that no clip is set to start by itself, which is allowed; only a
            // name the animation lacks is a problem.
            if (!string.IsNullOrEmpty(anim.PlayAutomatically) && anim.GetClip(anim.PlayAutomatically) == null)
                problems.Add($"animation on '{o.Name}' plays '{anim.PlayAutomatically}' at start, which it does not hold");
            foreach (var state in anim.States)
            {
                // Track paths are relative to the object that carries the animation, so renaming
                // or moving a child breaks them.
                foreach (var track in state.Clip.Tracks)
                    if (Resolve(o.Transform, track.Path) == null)
                        problems.Add($"clip '{state.Name}' on '{o.Name}' animates '{track.Path}', which is not below it");
                // An event needs at least one component on the animated object itself with that
                // method; components on its children are not searched.
                foreach (var e in state.Clip.Events)
                    if (!o.Components.Any(c => Messages.Has(c.GetType(), e.Method)))
                        problems.Add($"clip '{state.Name}' on '{o.Name}' calls {e.Method}, which no component of it has");
            }
            if (o.GetComponent<AnimationCue>() is { } cue && anim.GetClip(cue.Clip) == null)
                problems.Add($"'{o.Name}' is set to play '{cue.Clip}', which its animation does not hold");
        }
    }

    private static void CheckSceneCues(Runtime rt, List<string> problems)
    {
        foreach (var o in rt.Objects)
        {
            if (o.IsDestroyed || o.GetComponent<SceneCue>() is not { } cue) continue;
            if (cue.Target == null) problems.Add($"scene cue on '{o.Name}' has no target");
            else if (!Messages.Has(cue.Target.GetType(), cue.Method)) problems.Add($"scene cue on '{o.Name}' calls {cue.Method}, which {cue.Target.GetType().Name} lacks");
        }
    }

    // ---- helpers ----

    private static SceneObject? Require(Runtime rt, string name, List<string> problems)
    {
        // Finds active objects only, unlike the pedal lookup, so a hidden object counts as missing
        // here. The null is returned for callers to skip their follow-up checks.
        var o = rt.Scenes.Find(name);
        if (o == null) problems.Add($"no active object named \"{name}\"");
        return o;
    }

    private static Transform? Resolve(Transform from, string path)
    {
        var t = from;
        // Goes down one name at a time: "Arm/Hand" looks for "Arm" under the start, then "Hand"
        // under that, and gives up at the first miss. An empty path has no parts and yields the
        // start itself.
        foreach (var part in path.Split('/', StringSplitOptions.RemoveEmptyEntries))
        {
            t = t.Find(part);
            if (t == null) return null;
        }
        return t;
    }

    /// <summary>Whether a button on <paramref name="root"/> or below it is bound to <paramref name="method"/>.</summary>
    private static bool BindsTo(SceneObject root, Component target, string method) =>
        root.GetComponentsInChildren<Button>(includeInactive: true)
            .Any(b => b.OnClick.PersistentCalls.Any(p => p.Target == target && p.Method == method));

    /// <summary>Whether something on <paramref name="root"/> calls <paramref name="method"/> on <paramref name="target"/>:
    /// a button binding or a scene cue that one of its animations fires.</summary>
    private static bool Calls(SceneObject root, Component target, string method) =>
        BindsTo(root, target, method)
        || root.GetComponentsInChildren<SceneCue>(includeInactive: true).Any(c => c.Target == target && c.Method == method
            && c.SceneObject.GetComponent<Animation>() is { } a
            && a.States.Any(s => s.Clip.Events.Any(e => e.Method == nameof(SceneCue.Fire))));
}
