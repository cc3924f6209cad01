/*
 * Runs each registered scene in its own headless runtime and reports what its components need but
 * do not find. The theory takes its build indexes from Scenes, loads one scene, looks at the start
 * state of a level before any frame has run, then plays 70 frames and runs the remaining checks on
 * the settled scene. The checks share no state but the runtime and a list of problem texts that
 * they append to, so one failure shows the whole list. Two facts guard the checks themselves: one
 * for scenes that were never registered, one for the reference and need checks on a made-up
 * component.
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
/// resource, a setting, a binding, an animation clip or path. Every component's public references are checked
/// (<see cref="CheckReferences"/>), and each level's mission lists what else it needs as data
/// (<see cref="SceneNeeds"/>), so a new mission adds data here, not a check. Authoring faults are found here,
/// never by a player.
/// </summary>
public class SceneCheckTests
{
    /// <summary>
    /// Builds a runtime only to list the scenes and hands out bare build indexes, so no case holds
    /// on to a runtime and a newly registered scene becomes a case without an edit here.
    /// </summary>
    public static TheoryData<int> Scenes()
    {
        var rt = NewRuntime();
        var data = new TheoryData<int>();
        // Sorted by build index, so the order of the cases does not hang on the order of
        // registration.
        foreach (var s in rt.Scenes.Registered.OrderBy(s => s.BuildIndex)) data.Add(s.BuildIndex);
        return data;
    }

    /// <summary>
    /// A separate runtime and an empty memory store for each caller, so progress saved by one scene
    /// cannot change what another one shows. ThrowOnError turns a fault inside a component into a
    /// failing test at the frame where it happens.
    /// </summary>
    private static Runtime NewRuntime()
    {
        var rt = new Runtime(new RuntimeOptions { Store = new MemoryStore(), ThrowOnError = true, Platform = PlatformIds.Desktop });
        GameSetup.Install(rt);
        return rt;
    }

    /// <summary>
    /// A scene counts as a level only if the catalogue lists its build index. One that is
    /// registered but not in the catalogue, such as a menu, still gets the general checks but not
    /// those for a camera, pedals or vehicles.
    /// </summary>
    private static bool IsLevel(int buildIndex) => LevelCatalogue.All.Any(l => l.BuildIndex == buildIndex);

    /// <summary>
    /// One case per build index. The order inside matters: load, start-state checks, frames, then
    /// everything else.
    /// </summary>
    [Theory]
    [MemberData(nameof(Scenes))]
    public void Scene_provides_everything_its_components_need(int buildIndex)
    {
        var rt = NewRuntime();
        // No frame may run between this load and the two start-state checks, because they look at
        // flags that the components change once they start.
        rt.Scenes.LoadImmediately(buildIndex);
        var problems = new List<string>();
        var level = IsLevel(buildIndex);
        if (level) CheckLevelBeforeStart(rt, problems);
        if (level) CheckHarvestBeforeStart(rt, problems);
        // 70 frames of 1/60 s are about 1.17 s of game time, enough for components to start and
        // for the objective banner to begin typing, which CheckLevel relies on.
        for (int i = 0; i < 70; i++) rt.Frame(1.0 / 60);
        // Checked before the problem list: a counted fault fails the case here, and the later
        // checks do not run on a scene that a fault may have left half set up.
        Assert.Equal(0, rt.ErrorCount);

        CheckBindings(rt, problems);
        CheckAnimations(rt, problems);
        CheckSceneCues(rt, problems);
        CheckReferences(rt, problems);
        CheckNeeds(rt, problems);
        // These four assume a game controller, a vehicle and driving controls, so running them on
        // a menu would report things it has no use for.
        if (level)
        {
            CheckLevel(rt, problems);
            CheckVehicles(rt, problems);
            CheckWheat(rt, problems);
            CheckHarvest(rt, problems);
        }
        if (problems.Count > 0)
        {
            var report = new StringBuilder($"scene {buildIndex} ({rt.Scenes.CurrentName}):");
            // Distinct matters because CheckReferences and CheckNeeds word an unset field alike,
            // "Type.field on 'name' is not set", so a field caught by both appears once.
            foreach (var p in problems.Distinct()) report.Append("\n  ").Append(p);
            Assert.Fail(report.ToString());
        }
    }

    /// <summary>
    /// The theory above can only visit scenes that are registered, so a level left out of the
    /// registration would just have no case and pass unseen. This fact closes that gap.
    /// </summary>
    [Fact]
    public void Every_level_scene_of_the_time_limit_table_is_registered()
    {
        var rt = NewRuntime();
        // Both ends count: build indexes 3 to 16, fourteen scenes. A new level beyond 16 needs the
        // upper bound raised.
        for (int b = 3; b <= 16; b++) Assert.True(rt.Scenes.IsRegistered(b), $"no scene at build index {b}");
    }

    /// <summary>A component with a reference it must have, one it may go without, and a list of slots.</summary>
    private sealed class Probe : Component
    {
        /// <summary>
        /// Declared non-nullable but left null, the null! only silencing the compiler. The check
        /// reads the declaration, so this must be reported.
        /// </summary>
        public SceneObject target = null!;
        /// <summary>
        /// Nullable, so CheckReferences passes over it. It is reported only when a SceneNeeds lists
        /// it, as the test below does.
        /// </summary>
        public SceneObject? optional = null;
        /// <summary>
        /// The array itself is set, but its two elements start as null although the element type is
        /// non-nullable, so each unfilled slot is a problem.
        /// </summary>
        public SceneObject[] slots = new SceneObject[2];
        /// <summary>
        /// Nullable elements: the empty slot is allowed and must not appear in the expected list.
        /// </summary>
        public SceneObject?[] spare = new SceneObject?[1];
    }

    /// <summary>
    /// Tests the checks rather than a scene: a check that silently stopped finding anything would
    /// leave the scene theory green.
    /// </summary>
    [Fact]
    public void The_check_reports_each_unset_reference_and_each_unmet_need_and_nothing_that_is_allowed_empty()
    {
        var rt = NewRuntime();
        var probe = rt.CreateObject("Probe").AddComponent<Probe>();
        // Fills only the second slot, so the expected list must name slots[0] and not slots[1].
        // This shows that the slots are judged one by one.
        probe.slots[1] = probe.SceneObject;
        var button = rt.CreateObject("Go");
        // Each need here is unmet on purpose. No object, tag or resource of these names is there,
        // optional is null, Probe has no field called missing, and 'Go' has neither a button nor a
        // Probe.
        rt.CreateObject("Needs").AddComponent<SceneNeeds>()
            .Object("Gate").Tag("Wheat").Resource("Sounds/none").Field(probe, nameof(Probe.optional)).Field(probe, "missing")
            .Binding(button, probe, "Open").Carries<Probe>([button]);

        var problems = new List<string>();
        CheckReferences(rt, problems);
        CheckNeeds(rt, problems);

        // The comparison is exact and ordered, so it also fails on an extra report. The first two
        // texts come from CheckReferences and the rest from CheckNeeds in the order of its loops;
        // changing a message or the order of the loops means changing this list.
        Assert.Equal(
        [
            "Probe.target on 'Probe' is not set",
            "Probe.slots[0] on 'Probe' is not set",
            "no object named \"Gate\"",
            "no object tagged \"Wheat\"",
            "no resource \"Sounds/none\"",
            "Probe.optional on 'Probe' is not set",
            "Probe.missing on 'Probe' is needed, but there is no such public field",
            "'Go' should call Open, but it is not a button",
            "'Go' carries no Probe",
        ], problems);
    }

    // ---- level scenes ----

    private static void CheckLevelBeforeStart(Runtime rt, List<string> problems)
    {
        // A missing camera or controller makes the patterns below fail to match and reports
        // nothing here; CheckLevel names that problem later. An unset banner or dialog likewise
        // does not match.
        var gc = rt.Scenes.Find("Main Camera")?.GetComponent<GameController>();
        if (gc?.objective is { ActiveSelf: false }) problems.Add("the objective banner must be active when the level starts");
        if (gc?.GameOverDialoge is { ActiveSelf: true }) problems.Add("the result dialog must be inactive when the level starts");
        if (gc?.PauseDialoge is { ActiveSelf: true }) problems.Add("the pause dialog must be inactive when the level starts");
        // Without a controller the loop runs over an empty list. An empty slot is skipped, since
        // there is no object whose state could be read.
        foreach (var star in gc?.stars ?? [])
            if (star != null && star.SceneObject.ActiveSelf) problems.Add($"result star '{star.SceneObject.Name}' must be inactive at first");
    }

    private static void CheckLevel(Runtime rt, List<string> problems)
    {
        // Require has already recorded a missing camera, so the two tests below ask for camera !=
        // null first and do not report the same absence three times.
        var camera = Require(rt, "Main Camera", problems);
        var gc = camera?.GetComponent<GameController>();
        if (camera != null && gc == null) problems.Add("\"Main Camera\" carries no GameController");
        if (camera != null && camera.GetComponent<FollowCamera>() == null) problems.Add("\"Main Camera\" carries no follow camera");
        // The pattern matches only when the object was found, so a missing timer gives Require's
        // message alone and not a second one about its label.
        if (Require(rt, "TimerText", problems) is { } timer && timer.GetComponent<TextLabel>() == null)
            problems.Add("\"TimerText\" has no text label");
        Require(rt, "Lights", problems);
        // On foot the vehicle's arrow may wait hidden for the driver while his own leads.
        var arrow = rt.Scenes.Find("aerrow") ?? rt.Scenes.FindIncludingInactive("aerrow");
        // Reached with null only after both the active lookup and the one that includes inactive
        // objects have failed.
        if (arrow == null) problems.Add("no object named \"aerrow\"");
        else
        {
            var look = arrow.GetComponent<ArrowLook>();
            if (look == null) problems.Add("\"aerrow\" carries no ArrowLook");
            else if (look.target == null) problems.Add("\"aerrow\" points at nothing");
        }
        // These names are fixed: CheckVehicles demands that the pedal slots of Drive hold objects
        // of the same names, since the window host finds pedals by name.
        foreach (var pedal in new[] { "Race", "Reverse", "handBrake" })
        {
            // A level that starts on foot keeps the driving controls hidden until the driver gets in.
            var p = rt.Scenes.FindIncludingInactive(pedal);
            // Goes on to the next pedal, so one missing pedal neither hides problems of the others
            // nor leads to a null reference below.
            if (p == null) { problems.Add($"no object named \"{pedal}\""); continue; }
            if (p.GetComponent<Button>() == null) problems.Add($"pedal \"{pedal}\" has no button");
            if (p.GetComponent<PointerTrigger>() == null) problems.Add($"pedal \"{pedal}\" has no pointer trigger");
        }
        // The rest reads the controller's fields. Its absence has been reported above, either as a
        // missing camera or as a camera without a controller.
        if (gc == null) return;
        // Unset references are found for every component by CheckReferences; a level also needs its lists filled.
        foreach (var field in typeof(GameController).GetFields(BindingFlags.Public | BindingFlags.Instance))
            if (field.GetValue(gc) is IList { Count: 0 }) problems.Add($"GameController.{field.Name} is empty");
        // Fewer than three is the fault; more would pass.
        if (gc.stars.Length < 3) problems.Add($"the result dialog has {gc.stars.Length} stars, it needs three");
        // The null-conditional access makes an unset field end in the same message as an object
        // without a label. The three tests that follow work the same way.
        if (gc.TimeGameOver?.GetComponent<TextLabel>() == null) problems.Add("GameController.TimeGameOver has no text label");
        if (gc.ScoreGameOver?.GetComponent<TextLabel>() == null) problems.Add("GameController.ScoreGameOver has no text label");
        if (gc.GameOverImage?.GetComponent<Image>() == null) problems.Add("GameController.GameOverImage has no image");
        if (gc.PauseButton?.GetComponent<Button>() == null) problems.Add("GameController.PauseButton has no button");
        // The banner's opening must have started the typing (the label was cleared and is filling again),
        // and something on the banner must dismiss it.
        if (gc.Message != null && gc.Message.Text.Length == 0) problems.Add("the objective was not typed: nothing called objectiveTyping");
        // The binding must point at this very controller: a button that calls hideObjective on
        // another component does not count.
        if (gc.objective != null && !BindsTo(gc.objective, gc, nameof(GameController.hideObjective)))
            problems.Add("nothing on the objective banner calls hideObjective");
        // Directly, or through the headline, which starts them for a won level only.
        if (gc.GameOverDialoge != null && !Calls(gc.GameOverDialoge, gc, nameof(GameController.activeStar0))
            && !rt.Objects.Any(o => o.GetComponent<ResultHeadline>() is { } words && words.controller == gc
                 && Calls(gc.GameOverDialoge, words, nameof(ResultHeadline.StartStars))))
            problems.Add("nothing on the result dialog starts the stars (activeStar0)");
        foreach (var o in rt.Objects)
        {
            if (o.IsDestroyed || o.GetComponent<Objective>() == null) continue;
            // An object without an animation and an animation without the clip both give null here
            // and share one message.
            if (o.GetComponent<Animation>()?.GetClip(Objective.CloseClip) == null)
                problems.Add($"Objective popup '{o.Name}' has no animation with the clip \"{Objective.CloseClip}\"");
        }
    }

    /// <summary>
    /// Looks at each object that carries a VehicleController, whatever its name or tag, and counts
    /// them so that a level without any is reported at the end.
    /// </summary>
    private static void CheckVehicles(Runtime rt, List<string> problems)
    {
        int drivable = 0;
        foreach (var o in rt.Objects)
        {
            if (o.IsDestroyed) continue;
            var vc = o.GetComponent<VehicleController>();
            if (vc == null) continue;
            drivable++;
            // If there is no "Chassis" child, the whole chain yields null, so a missing child and
            // a child without a collider are reported alike.
            if (o.Transform.Find("Chassis")?.SceneObject.GetComponent<Collider>() == null)
                problems.Add($"vehicle '{o.Name}' has no child \"Chassis\" with a collider");
            if (vc.Wheels.Count < 4) problems.Add($"vehicle '{o.Name}' stands on {vc.Wheels.Count} wheels");
            var input = o.GetComponent<VehicleStandardInput>();
            // Covers two cases at once: with no adapter the left side is null and differs from vc,
            // and an adapter that drives another vehicle differs as well.
            if (input?.target != vc) problems.Add($"vehicle '{o.Name}' has no input adapter driving it");
            if (o.GetComponent<Rotation>() is not { CCV: not null }) problems.Add($"vehicle '{o.Name}' has no steering wheel bound to its adapter");
            // cs is assigned only when the pattern matches, that is when innerCam is set, which is
            // why the else branch may follow innerCam without a null test.
            if (o.GetComponent<CameraScript>() is not { innerCam: not null } cs) problems.Add($"vehicle '{o.Name}' has no cab camera");
            else if (cs.innerCam.GetComponent<Camera>() == null) problems.Add($"the cab camera of '{o.Name}' has no camera");
            // The slots below live in Drive.controls, so without a Drive the vehicle is done and
            // the loop moves on.
            if (o.GetComponent<Drive>() is not { } drive) { problems.Add($"vehicle '{o.Name}' has no Drive"); continue; }
            var c = drive.controls;
            // The flag marks the pedals, which need a pointer trigger and the exact slot name
            // besides a button. A camera button may have any name, but a handBrake slot holding an
            // object called "Brake" is reported.
            foreach (var (slot, obj, pedal) in new[] { ("Race", c.Race, true), ("Reverse", c.Reverse, true), ("handBrake", c.handBrake, true), ("camButton", c.camButton, false), ("hornButton", c.hornButton, false) })
            {
                if (obj == null) { problems.Add($"Drive.controls.{slot} of '{o.Name}' is not set"); continue; }
                if (obj.GetComponent<Button>() == null) problems.Add($"Drive.controls.{slot} ('{obj.Name}') has no button");
                if (pedal && obj.GetComponent<PointerTrigger>() == null) problems.Add($"Drive.controls.{slot} ('{obj.Name}') has no pointer trigger");
                if (pedal && obj.Name != slot) problems.Add($"pedal slot {slot} holds '{obj.Name}'; the window host presses pedals by the name \"{slot}\"");
            }
        }
        // Without this a level with no vehicle would pass, as the loop above would have had
        // nothing to complain about.
        if (drivable == 0) problems.Add("no drivable vehicle in the level");
    }

    /// <summary>
    /// A harvester head's Check clears the attachment flag when it starts, so it must start with the level: on an
    /// object active from the first frame, never inside the harvester's looks that wait hidden for the attachment.
    /// </summary>
    private static void CheckHarvestBeforeStart(Runtime rt, List<string> problems)
    {
        // ActiveInHierarchy takes the parents into account: a Check that is enabled on an active
        // object still fails if something above it is inactive.
        foreach (var o in rt.Objects)
            if (o.GetComponent<Check>() is { } check && !(o.ActiveInHierarchy && check.Enabled))
                problems.Add($"the harvester head's Check on '{o.Name}' must be on an active object, enabled, from the level's start");
    }

    /// <summary>
    /// In a harvesting level every head has started with the level, and the attachment zone took the one active
    /// "aerrow", the arrow on the player's vehicle, so attaching turns the arrow the driver sees to the field.
    /// </summary>
    private static void CheckHarvest(Runtime rt, List<string> problems)
    {
        // After the 70 frames a started component is the proof of what CheckHarvestBeforeStart
        // asked for at load time.
        foreach (var o in rt.Objects)
            if (o.GetComponent<Check>() is { HasStarted: false }) problems.Add($"the harvester head's Check on '{o.Name}' has not started with the level");
        foreach (var o in rt.Objects)
        {
            // A level without an attachment zone leaves here for each object, so the rule of
            // exactly one arrow binds only levels that have a zone.
            if (o.GetComponent<Attach>() is not { } attach) continue;
            var arrows = rt.Objects.Where(a => a.Name == "aerrow").ToList();
            if (arrows.Count != 1) problems.Add($"a level with an attachment zone holds {arrows.Count} objects named \"aerrow\"; it must hold one");
            // Goes through the objects tagged "Vehicle" and takes the first arrow found below one;
            // vehicles without an arrow are passed over.
            var vehicleArrow = rt.Scenes.FindAllWithTag("Vehicle").Select(v => v.Transform.Find("aerrow")?.SceneObject).FirstOrDefault(a => a != null);
            // The null test comes first because an unset Arrow and a missing vehicle arrow would
            // otherwise compare as equal and pass.
            if (attach.Arrow == null || attach.Arrow != vehicleArrow) problems.Add("the attachment zone must take the arrow on the player's vehicle as its \"aerrow\"");
        }
    }

    /// <summary>
    /// Judges the tiles that exist. No tiles at all is not a problem here; a mission that needs
    /// wheat says so with a tag in its SceneNeeds.
    /// </summary>
    private static void CheckWheat(Runtime rt, List<string> problems)
    {
        foreach (var tile in rt.Scenes.FindAllWithTag("Wheat"))
        {
            if (tile.GetComponent<Collider>() == null) problems.Add($"wheat tile '{tile.Name}' has no collider");
            if (tile.GetComponent<MeshRenderer>() == null) problems.Add($"wheat tile '{tile.Name}' has no mesh renderer");
        }
    }

    // ---- every scene ----

    private static readonly NullabilityInfoContext Nullability = new();

    /// <summary>
    /// Every public reference field of every component, active or not: one declared non-nullable must be set, and
    /// an array or list whose elements are declared non-nullable must hold no empty slot. A field declared
    /// nullable may stay empty unless the level's <see cref="SceneNeeds"/> lists it.
    /// </summary>
    private static void CheckReferences(Runtime rt, List<string> problems)
    {
        foreach (var o in rt.Objects)
        {
            if (o.IsDestroyed) continue;
            foreach (var c in o.Components)
            {
                // Takes in public fields inherited from base classes, but neither properties nor
                // private fields.
                foreach (var field in c.GetType().GetFields(BindingFlags.Public | BindingFlags.Instance))
                {
                    // A value type cannot hold a null reference, and a nullable value such as int?
                    // is a value type too, so both are left out.
                    if (field.FieldType.IsValueType) continue;
                    var info = Nullability.Create(field);
                    var value = field.GetValue(c);
                    string where = $"{c.GetType().Name}.{field.Name} on '{o.Name}'";
                    if (value == null)
                    {
                        // Only a declaration known to be non-nullable is reported. A nullable one,
                        // or one compiled without nullable annotations, is let through.
                        if (info.ReadState == NullabilityState.NotNull) problems.Add($"{where} is not set");
                        continue;
                    }
                    // Arrays and List<T> both implement IList. For Probe.slots with its two
                    // elements and only the second set, this reports slots[0]. An empty list runs
                    // zero times and passes here; CheckLevel and CheckNeeds ask for filled lists
                    // where it matters.
                    if (value is IList list && ElementNullability(info) == NullabilityState.NotNull)
                        for (int i = 0; i < list.Count; i++)
                            if (list[i] == null) problems.Add($"{c.GetType().Name}.{field.Name}[{i}] on '{o.Name}' is not set");
                }
            }
        }
    }

    /// <summary>
    /// An array gives its element type directly, a List&lt;T&gt; through its single type argument.
    /// Anything else, such as a type with two arguments, yields Unknown, and its slots are not
    /// checked.
    /// </summary>
    private static NullabilityState ElementNullability(NullabilityInfo info) =>
        info.ElementType?.ReadState ?? (info.GenericTypeArguments.Length == 1 ? info.GenericTypeArguments[0].ReadState : NullabilityState.Unknown);

    /// <summary>What the scene's missions declared they need (<see cref="SceneNeeds"/>).</summary>
    private static void CheckNeeds(Runtime rt, List<string> problems)
    {
        foreach (var o in rt.Objects)
        {
            if (o.IsDestroyed || o.GetComponent<SceneNeeds>() is not { } needs) continue;
            // Inactive objects count, because a mission may keep what it needs hidden until its
            // turn comes.
            foreach (var name in needs.Objects)
                if (rt.Scenes.FindIncludingInactive(name) == null) problems.Add($"no object named \"{name}\"");
            foreach (var tag in needs.Tags)
                if (rt.Scenes.CountWithTag(tag) == 0) problems.Add($"no object tagged \"{tag}\"");
            foreach (var path in needs.Assets)
                if (!rt.Resources.Contains(path)) problems.Add($"no resource \"{path}\"");
            foreach (var need in needs.Fields)
            {
                string where = $"{need.Component.GetType().Name}.{need.Field} on '{need.Component.SceneObject.Name}'";
                // Fields are listed by name, so a renamed or non-public one comes back as null and
                // is reported instead of being skipped.
                var field = need.Component.GetType().GetField(need.Field, BindingFlags.Public | BindingFlags.Instance);
                if (field == null) { problems.Add($"{where} is needed, but there is no such public field"); continue; }
                var value = field.GetValue(need.Component);
                // Stricter than CheckReferences: the declared nullability plays no part, and a
                // list with no elements is a problem as well as one with an empty slot.
                if (value == null) problems.Add($"{where} is not set");
                else if (value is IList list && (list.Count == 0 || list.Cast<object?>().Any(e => e == null)))
                    problems.Add($"{where} is empty or has an empty slot");
            }
            // The button is named by its object, so the Button component is looked for first.
            // After that one of its persistent calls must match both the target instance and the
            // method name.
            foreach (var need in needs.Bindings)
                if (need.Button.GetComponent<Button>() is not { } button)
                    problems.Add($"'{need.Button.Name}' should call {need.Method}, but it is not a button");
                else if (!button.OnClick.PersistentCalls.Any(p => p.Target == need.Target && p.Method == need.Method))
                    problems.Add($"'{need.Button.Name}' does not call {need.Target.GetType().Name}.{need.Method}");
            // IsInstanceOfType also accepts a component derived from the needed type.
            foreach (var need in needs.Components)
                if (!need.Object.Components.Any(need.Type.IsInstanceOfType)) problems.Add($"'{need.Object.Name}' carries no {need.Type.Name}");
        }
    }

    private static void CheckBindings(Runtime rt, List<string> problems)
    {
        foreach (var o in rt.Objects)
        {
            if (o.IsDestroyed) continue;
            if (o.GetComponent<Button>() is { } b) CheckEvent(rt, $"button '{o.Name}'", b.OnClick, problems);
            // A pointer trigger holds several entries, each with its own event, so the kind goes
            // into the message to tell them apart.
            if (o.GetComponent<PointerTrigger>() is { } t)
                foreach (var e in t.Entries) CheckEvent(rt, $"{e.Kind} on '{o.Name}'", e.Callback, problems);
        }
    }

    private static void CheckEvent(Runtime rt, string where, UiEvent ev, List<string> problems)
    {
        foreach (var call in ev.PersistentCalls)
        {
            var target = call.Target.SceneObject;
            // A binding can outlive its target: the component reference is still set while its
            // object has been destroyed or never belonged to this scene.
            if (target.IsDestroyed || !rt.Objects.Contains(target))
                problems.Add($"{where} calls {call.Method} on '{target.Name}', which is not in the scene");
            // The form of the method must suit the call. A call that carries an argument needs the
            // overload taking an int, one without needs the plain overload, and having only the
            // other form counts as missing.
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
            // An empty name is skipped because there is no clip to look up.
            if (!string.IsNullOrEmpty(anim.PlayAutomatically) && anim.GetClip(anim.PlayAutomatically) == null)
                problems.Add($"animation on '{o.Name}' plays '{anim.PlayAutomatically}' at start, which it does not hold");
            foreach (var state in anim.States)
            {
                // Track paths are relative to the object that carries the animation, so renaming
                // or moving a child breaks the clip and shows up here.
                foreach (var track in state.Clip.Tracks)
                    if (Resolve(o.Transform, track.Path) == null)
                        problems.Add($"clip '{state.Name}' on '{o.Name}' animates '{track.Path}', which is not below it");
                // Clip events are matched by method name against the components on the animated
                // object itself, not on its children; one component having the method is enough.
                foreach (var e in state.Clip.Events)
                    if (!o.Components.Any(c => Messages.Has(c.GetType(), e.Method)))
                        problems.Add($"clip '{state.Name}' on '{o.Name}' calls {e.Method}, which no component of it has");
            }
            if (o.GetComponent<AnimationCue>() is { } cue && anim.GetClip(cue.Clip) == null)
                problems.Add($"'{o.Name}' is set to play '{cue.Clip}', which its animation does not hold");
        }
    }

    /// <summary>
    /// A cue names its method as text, so the compiler does not notice a rename; the lookup on the
    /// target's type does.
    /// </summary>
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
        // Finds active objects only, as its message says. Callers that accept a hidden object use
        // FindIncludingInactive instead.
        var o = rt.Scenes.Find(name);
        if (o == null) problems.Add($"no active object named \"{name}\"");
        return o;
    }

    /// <summary>
    /// Walks one child name at a time: "Arm/Hand" looks for Arm below the start and then Hand below
    /// Arm, and gives null at the first name that is not found.
    /// </summary>
    private static Transform? Resolve(Transform from, string path)
    {
        var t = from;
        // Empty parts are dropped, so an empty path returns the starting transform, which lets a
        // track animate the object that carries the clip.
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
