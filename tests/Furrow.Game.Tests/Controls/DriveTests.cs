/*
 * Wires a small on-screen HUD of three pedals and two buttons to vehicles carrying Drive, then
 * checks what touches do to the vehicle's input, cab camera and horn. The constructor builds the
 * HUD without a vehicle; a test calls AddVehicle and then runs a frame, because nothing is bound
 * until that frame. Press, Lift and Click feed touches to the simulated device and run the frames
 * that deliver them, after which the tests read the input adapter, the audio record or the count
 * in AuthoredBinding. Vehicles of one test share a single Drive.Controls, so a second vehicle
 * binds to the same pedals and buttons as the first.
 */
using System.Numerics;
using Furrow.Engine.Core;
using Furrow.Engine.UI;
using Furrow.Engine.Vehicles;
using Furrow.Game.Controls;
using static Furrow.Game.Tests.Controls.ControlsFixture;

namespace Furrow.Game.Tests.Controls;

/// <summary>Counts the calls of a scene-authored binding.</summary>
public sealed class AuthoredBinding : Component
{
    /// <summary>
    /// One instance serves the three pedals and both buttons, so this is a total over the HUD: a
    /// pedal adds one at pointer-down and a plain button adds one at a click.
    /// </summary>
    public int Calls;
    public void Authored() => Calls++;
}

public class DriveTests
{
    private readonly Runtime _rt;
    private readonly SceneObject _hud;
    private readonly AuthoredBinding _authored;
    /// <summary>
    /// AddVehicle hands this same object to each Drive. The constructor fills it before any vehicle
    /// exists.
    /// </summary>
    private readonly Drive.Controls _controls = new();

    public DriveTests()
    {
        // The level flags are static and survive from one test to the next, so they are put back
        // before the scene is built.
        Driving();
        _rt = NewRuntime();
        _hud = _rt.CreateObject("controls");
        _hud.AddComponent<Canvas>();
        _authored = _hud.AddComponent<AuthoredBinding>();
        // Centres lie 100 apart and elements are 80 wide, which leaves a gap of 20, so a touch at
        // the centre of one control cannot land on its neighbour.
        _controls.Race = Pedal("Race", 700, 400);
        _controls.Reverse = Pedal("Reverse", 600, 400);
        _controls.handBrake = Pedal("handBrake", 500, 400);
        _controls.camButton = Plain("camButton", 700, 60);
        _controls.hornButton = Plain("hornButton", 600, 60);
    }

    private SceneObject Element(string name, float x, float y)
    {
        var o = _rt.CreateObject(name, _hud.Transform);
        var r = o.AddComponent<UiRect>();
        r.Anchor = Vector2.Zero;
        r.Position = new Vector2(x, y);
        r.Size = new Vector2(80, 80);
        o.AddComponent<Image>();
        return o;
    }

    private SceneObject Pedal(string name, float x, float y)
    {
        var o = Element(name, x, y);
        o.AddComponent<Button>();
        var trigger = o.AddComponent<PointerTrigger>();
        // Added before any vehicle, this entry takes index 0 of the trigger's list. The tests
        // recognise it there by its one persistent call and its lack of run-time listeners.
        trigger.Add(PointerEventKind.PointerDown).Callback.AddPersistent(_authored, nameof(AuthoredBinding.Authored));
        return o;
    }

    private SceneObject Plain(string name, float x, float y)
    {
        var o = Element(name, x, y);
        var b = o.AddComponent<Button>();
        b.OnClick.AddPersistent(_authored, nameof(AuthoredBinding.Authored));
        // A click fails loudly if this listener is still attached. Drive therefore has to clear
        // run-time listeners before adding its own, while leaving the persistent call above in
        // place.
        b.OnClick.AddListener(() => throw new InvalidOperationException("a stale run-time listener ran"));
        return o;
    }

    private sealed record Vehicle(SceneObject Object, VehicleStandardInput Input, CameraScript Camera, SceneObject Cab);

    private Vehicle AddVehicle(string name)
    {
        var o = _rt.CreateObject(name);
        o.AddComponent<VehicleController>();
        var input = o.AddComponent<VehicleStandardInput>();
        var cab = _rt.CreateObject(name + " cab camera", o.Transform);
        // The cab camera starts off, in step with a camera flag that starts unset, so the first
        // click switches it on.
        cab.SetActive(false);
        var camera = o.AddComponent<CameraScript>();
        camera.innerCam = cab;
        o.AddComponent<Drive>().controls = _controls;
        return new Vehicle(o, input, camera, cab);
    }

    /// <summary>
    /// The control must have a screen point, since reading Value of a null one throws. Separate
    /// finger numbers let a test hold several controls at once.
    /// </summary>
    private void Press(SceneObject button, int finger = 0)
    {
        _rt.Input.Device.SetTouch(finger, _rt.Ui.ScreenPointOf(button)!.Value);
        _rt.Frames();
    }

    private void Lift(int finger = 0)
    {
        _rt.Input.Device.ReleaseTouch(finger);
        _rt.Frames();
    }

    private void Click(SceneObject button) { Press(button); Lift(); }

    [Fact]
    public void Each_pedal_keeps_its_authored_entries_and_gains_two_in_the_listed_order()
    {
        AddVehicle("Tractor");
        _rt.Frames();
        // Joins the entry kinds in list order, so the strings below pin both the number of entries
        // and their sequence. The leading PointerDown is the authored one; Reverse gains its
        // release before its press, the other two pedals the reverse.
        string Kinds(SceneObject o) => string.Join(",", o.GetComponent<PointerTrigger>()!.Entries.Select(e => e.Kind));
        Assert.Equal("PointerDown,PointerDown,PointerUp", Kinds(_controls.Race!));
        Assert.Equal("PointerDown,PointerUp,PointerDown", Kinds(_controls.Reverse!));
        Assert.Equal("PointerDown,PointerDown,PointerUp", Kinds(_controls.handBrake!));
        foreach (var pedal in new[] { _controls.Race!, _controls.Reverse!, _controls.handBrake! })
        {
            // The authored callback still has one persistent call and no listeners, which shows
            // that the new handlers went into entries of their own.
            var first = pedal.GetComponent<PointerTrigger>()!.Entries[0].Callback;
            Assert.Single(first.PersistentCalls);
            Assert.Equal(0, first.ListenerCount);
        }
    }

    [Fact]
    public void The_camera_and_horn_buttons_carry_exactly_one_run_time_listener_and_keep_their_scene_bindings()
    {
        AddVehicle("Tractor");
        _rt.Frames();
        foreach (var o in new[] { _controls.camButton!, _controls.hornButton! })
        {
            var click = o.GetComponent<Button>()!.OnClick;
            // A count of one cannot tell a replaced listener from an untouched one. The clicks
            // below settle it, because the listener set up by Plain throws.
            Assert.Equal(1, click.ListenerCount);
            Assert.Single(click.PersistentCalls);
        }
        Click(_controls.camButton!);
        Click(_controls.hornButton!);
        Assert.Equal(2, _authored.Calls); // the scene bindings ran and the stale listeners did not
    }

    [Fact]
    public void The_pedals_press_and_release_the_adapter_through_real_pointers()
    {
        var v = AddVehicle("Tractor");
        _rt.Frames();
        var log = new List<string>();
        void Note(string what) => log.Add($"{what}: f{v.Input.ForwardInput} r{v.Input.ReverseInput} h{v.Input.HandbrakeInputValue}");

        Press(_controls.Reverse!); Note("reverse down");
        Lift(); Note("reverse up");
        Press(_controls.Race!); Note("race down");
        // Finger 0 stays on Race from here on, yet pressing Reverse sets forward to 0 and lifting
        // Reverse does not bring it back. The adapter follows press and release events, not which
        // pedals are still held.
        Press(_controls.Reverse!, finger: 1); Note("reverse too");
        Lift(finger: 1); Note("reverse lifted");
        Press(_controls.handBrake!, finger: 2); Note("handbrake down");
        Lift(finger: 2); Note("handbrake up");
        Lift(); Note("race up");
        Assert.Equal(
        [
            "reverse down: f0 r1 h0", "reverse up: f0 r0 h0", "race down: f1 r0 h0", "reverse too: f0 r1 h0",
            "reverse lifted: f0 r0 h0", "handbrake down: f0 r0 h1", "handbrake up: f0 r0 h0", "race up: f0 r0 h0",
        ], log);
        // Four presses were made (Reverse, Race, Reverse, handbrake); the lifts add nothing to the
        // count.
        Assert.Equal(4, _authored.Calls); // the scene's own pointer-down entries still ran
    }

    [Fact]
    public void The_camera_button_toggles_the_cab_camera_from_the_flag_not_from_the_camera()
    {
        var v = AddVehicle("Tractor");
        _rt.Frames();
        Click(_controls.camButton!);
        Assert.True(v.Cab.ActiveSelf);
        Assert.True(v.Camera.camChanged);
        Click(_controls.camButton!);
        Assert.False(v.Cab.ActiveSelf);

        Click(_controls.camButton!);
        // The third click left the flag set, so the fourth clears it and the cab stays off; the
        // fifth sets it and the cab comes on. A toggle based on the camera's own state would
        // already have switched it on at the fourth.
        v.Cab.SetActive(false); // switched off elsewhere, flag left set
        Click(_controls.camButton!);
        Assert.False(v.Cab.ActiveSelf);
        Click(_controls.camButton!);
        Assert.True(v.Cab.ActiveSelf);
    }

    [Fact]
    public void The_camera_button_finds_the_vehicles_camera_switch_at_each_click()
    {
        var v = AddVehicle("Tractor");
        _rt.Frames();
        // The camera switch is replaced after binding. A reference kept from binding time would
        // still act on the old cab, which the last assertion rules out.
        _rt.Scenes.Destroy(v.Camera);
        var cab = _rt.CreateObject("new cab camera", v.Object.Transform);
        cab.SetActive(false);
        v.Object.AddComponent<CameraScript>().innerCam = cab;
        _rt.Frames();
        Click(_controls.camButton!);
        Assert.True(cab.ActiveSelf);
        Assert.False(v.Cab.ActiveSelf);
    }

    [Fact]
    public void The_horn_button_plays_the_horn_once_through_the_vehicles_own_audio_source()
    {
        var v = AddVehicle("Tractor");
        _rt.Frames();
        Click(_controls.hornButton!);
        Assert.Equal(1, _rt.Audio.PlayedCount("hornSound"));
        // Matching the object name as well as the clip proves that the sound came from the vehicle
        // and not from the button.
        Assert.Single(_rt.Audio.RecentPlays, p => p.Clip == "hornSound" && p.Object == "Tractor" && p.OneShot);
    }

    [Fact]
    public void With_two_vehicles_both_adapters_get_the_pedals_but_camera_and_horn_serve_the_last_started()
    {
        var first = AddVehicle("Tractor");
        _rt.Frames();
        // The second vehicle is added a frame after the first, which makes the Harvester clearly
        // the last started.
        var second = AddVehicle("Harvester");
        _rt.Frames();
        Press(_controls.Race!);
        Assert.Equal((1f, 1f), (first.Input.ForwardInput, second.Input.ForwardInput));
        Lift();
        Assert.Equal((0f, 0f), (first.Input.ForwardInput, second.Input.ForwardInput));
        Click(_controls.camButton!);
        Assert.False(first.Cab.ActiveSelf);
        Assert.True(second.Cab.ActiveSelf);
        // One authored entry plus two for each of the two vehicles makes 5: pedal entries
        // accumulate, while the button listeners are replaced.
        Assert.Equal(5, _controls.Race!.GetComponent<PointerTrigger>()!.Entries.Count);
    }

    [Fact]
    public void A_vehicle_that_stays_inactive_binds_nothing()
    {
        var v = AddVehicle("Tractor");
        // Deactivated before its first frame, the vehicle never reaches the point of binding, so
        // the pedal keeps just its authored entry.
        v.Object.SetActive(false);
        _rt.Frames();
        Assert.Single(_controls.Race!.GetComponent<PointerTrigger>()!.Entries);
        Assert.Equal(1, _controls.camButton!.GetComponent<Button>()!.OnClick.ListenerCount); // the stale one
    }
}
