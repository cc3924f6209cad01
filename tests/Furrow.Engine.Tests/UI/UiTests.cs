/*
 * Exercises canvas layout, button clicks, pointer triggers and the handling of faults in their
 * handlers. Scene builds a small canvas in a TestWorld, and the tests then feed touches to the
 * input device and run frames, since layout and input take effect when a frame runs. Handlers
 * write to a Calls list, so the assertions check both which ones ran and in what order. The fault
 * test builds its own Runtime instead, because it needs to choose ThrowOnError.
 */
using System.Numerics;
using Furrow.Engine.Core;
using Furrow.Engine.UI;

namespace Furrow.Engine.Tests.UI;

public class UiTests
{
    /// <summary>
    /// Receives the scene bindings, which find its methods by name, so renaming Play or Pick breaks
    /// the strings in Scene.
    /// </summary>
    private sealed class Target : Component
    {
        public List<string> Calls = new();
        public void Play() => Calls.Add("Play");
        public void Pick(int level) => Calls.Add($"Pick {level}");
    }

    /// <summary>
    /// On the 800 by 480 reference canvas, Play covers x 300 to 500 and y 210 to 270. Cover is a 50
    /// by 50 square on the same centre, made later so that it lies on top, and starts inactive. The
    /// pedal fills the 80 by 80 corner at the top right. The locals are nullable because the lambda
    /// assigns them while the world is being built.
    /// </summary>
    private static (TestWorld w, Button play, Button cover, Target target, PointerTrigger pedal) Scene()
    {
        Button? play = null, cover = null; Target? target = null; PointerTrigger? pedal = null;
        var w = new TestWorld(rt =>
        {
            var canvas = rt.CreateObject("Canvas");
            canvas.AddComponent<Canvas>();
            target = canvas.AddComponent<Target>();
            var p = rt.CreateObject("Play", canvas.Transform);
            var r = p.AddComponent<UiRect>(); r.Anchor = new Vector2(0.5f, 0.5f); r.Size = new Vector2(200, 60);
            p.AddComponent<Image>();
            play = p.AddComponent<Button>();
            play.OnClick.AddPersistent(target, "Play").AddPersistent(target, "Pick", 4);
            var c = rt.CreateObject("Cover", canvas.Transform);
            var cr = c.AddComponent<UiRect>(); cr.Anchor = new Vector2(0.5f, 0.5f); cr.Size = new Vector2(50, 50);
            c.AddComponent<Image>();
            cover = c.AddComponent<Button>();
            c.SetActive(false);
            var race = rt.CreateObject("Race", canvas.Transform);
            var rr = race.AddComponent<UiRect>(); rr.Anchor = new Vector2(1, 1); rr.Pivot = new Vector2(1, 1); rr.Size = new Vector2(80, 80);
            race.AddComponent<Image>();
            pedal = race.AddComponent<PointerTrigger>();
        });
        // Runs one frame so that the rectangles are laid out before a test touches anything.
        w.Frames(1);
        return (w, play!, cover!, target!, pedal!);
    }

    /// <summary>
    /// Press and release need a frame each: with both set before one frame, the press might never
    /// be seen.
    /// </summary>
    private static void Tap(TestWorld w, Vector2 screen, int finger = 0)
    {
        w.Rt.Input.Device.SetTouch(finger, screen);
        w.Frames(1);
        w.Rt.Input.Device.ReleaseTouch(finger);
        w.Frames(1);
    }

    [Fact]
    public void Layout_scales_the_reference_canvas_to_the_screen_and_anchors_hold_corners()
    {
        var (w, play, _, _, pedal) = Scene();
        w.Rt.Screen.Resize(1600, 960);
        w.Frames(1);
        var r = play.SceneObject.GetComponent<UiRect>()!.ScreenRect;
        // The screen is twice the reference size, so 200 by 60 becomes 400 by 120 around the
        // centre (800, 480), which puts the corner at 800 - 200 = 600 and 480 - 60 = 420.
        Assert.Equal(new Rect(600, 420, 400, 120), r);
        var p = pedal.SceneObject.GetComponent<UiRect>()!.ScreenRect;
        // Anchor and pivot are both (1, 1), so the doubled square ends at the screen's far corner:
        // 1600 - 160 = 1440 and 960 - 160 = 800.
        Assert.Equal(new Rect(1440, 800, 160, 160), p);
    }

    [Fact]
    public void A_tap_on_a_button_runs_its_scene_bindings_then_its_listeners_and_removing_listeners_keeps_the_bindings()
    {
        var (w, play, _, target, _) = Scene();
        var calls = target.Calls;
        play.OnClick.AddListener(() => calls.Add("listener"));
        Tap(w, new Vector2(400, 240));
        Assert.Equal(["Play", "Pick 4", "listener"], calls);
        play.OnClick.RemoveAllListeners();
        Tap(w, new Vector2(400, 240));
        Assert.Equal(["Play", "Pick 4", "listener", "Play", "Pick 4"], calls);
    }

    [Fact]
    public void The_topmost_control_takes_the_pointer_and_a_greyed_button_does_not_click()
    {
        var (w, play, cover, target, _) = Scene();
        cover.SceneObject.SetActive(true);
        // The point lies in both buttons. Cover is on top and takes the tap although it has no
        // bindings, so nothing falls through to Play.
        Tap(w, new Vector2(400, 240));
        Assert.Empty(target.Calls);
        // x = 320 is inside Play but left of Cover, which starts at 375. One click runs both
        // bindings, hence two calls.
        Tap(w, new Vector2(320, 240));
        Assert.Equal(2, target.Calls.Count);
        play.Interactable = false;
        Tap(w, new Vector2(320, 240));
        Assert.Equal(2, target.Calls.Count);
    }

    [Fact]
    public void A_pointer_trigger_gets_down_on_press_and_up_on_release_even_off_the_control()
    {
        var (w, _, _, target, pedal) = Scene();
        var got = new List<string>();
        pedal.Add(PointerEventKind.PointerDown).Callback.AddListener(() => got.Add("down"));
        pedal.Add(PointerEventKind.PointerUp).Callback.AddListener(() => got.Add("up"));
        var d = w.Rt.Input.Device;
        // Touch positions count y from the top while ScreenRect counts it from the bottom: 480 -
        // 40 = 440, which is within the pedal's 400 to 480.
        d.SetTouch(2, new Vector2(760, 40));
        w.Frames(1);
        Assert.Equal(["down"], got);
        Assert.True(w.Rt.Ui.IsHeld(pedal.SceneObject));
        // The finger slides far off the pedal before it lifts. The release must still go to the
        // control that took the press, or a held pedal would stay down.
        d.SetTouch(2, new Vector2(100, 400));
        w.Frames(3);
        d.ReleaseTouch(2);
        w.Frames(1);
        Assert.Equal(["down", "up"], got);
        Assert.Empty(target.Calls);
    }

    [Fact]
    public void A_binding_to_a_missing_method_is_refused_when_it_is_made()
    {
        var (_, play, _, target, _) = Scene();
        // The name is looked up when the binding is added, so a misspelt one fails while the scene
        // is built and not at the first click.
        var e = Assert.Throws<MissingMethodException>(() => play.OnClick.AddPersistent(target, "Plya"));
        Assert.Contains("Plya", e.Message);
    }

    [Fact]
    public void Fill_amount_stays_within_zero_and_one()
    {
        var img = new Image { FillAmount = 1.5f };
        Assert.Equal(1f, img.FillAmount);
        img.FillAmount = -0.01f;
        Assert.Equal(0f, img.FillAmount);
    }

    private sealed class Faulty : Component
    {
        public List<string> Calls = new();
        public void Boom() => throw new InvalidOperationException("no shop here");
        public void After() => Calls.Add("After");
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_fault_in_a_click_or_pointer_handler_is_logged_and_counted_in_the_game_and_thrown_in_tests(bool throwOnError)
    {
        var rt = new Runtime(new RuntimeOptions { ThrowOnError = throwOnError });
        Faulty? f = null;
        rt.Scenes.Register(0, "ui", r =>
        {
            var canvas = r.CreateObject("Canvas");
            canvas.AddComponent<Canvas>();
            f = canvas.AddComponent<Faulty>();
            var b = r.CreateObject("Buy", canvas.Transform);
            // Covers the whole reference canvas, so the touch at its centre is sure to hit it.
            b.AddComponent<UiRect>().Size = new Vector2(800, 480);
            b.AddComponent<Image>();
            var button = b.AddComponent<Button>();
            // Each faulty handler is followed by a good one, to show whether the rest of the list
            // still runs after a fault.
            button.OnClick.AddPersistent(f, "Boom").AddPersistent(f, "After");
            button.OnClick.AddListener(() => throw new ArgumentException("listener fault"));
            button.OnClick.AddListener(() => f.Calls.Add("listener"));
            b.AddComponent<PointerTrigger>().Add(PointerEventKind.PointerDown).Callback.AddListener(() => throw new InvalidOperationException("down fault"));
        });
        rt.Scenes.LoadImmediately(0);
        rt.Frame(1 / 60.0);
        rt.Input.Device.SetTouch(0, new Vector2(400, 240));
        if (throwOnError)
        {
            // The press alone is enough, since the PointerDown handler throws. Assert.Throws wants
            // the exact type, so the handler's own exception must come out unwrapped.
            Assert.Throws<InvalidOperationException>(() => rt.Frame(1 / 60.0));
            return;
        }
        rt.Frame(1 / 60.0);
        rt.Input.Device.ReleaseTouch(0);
        rt.Frame(1 / 60.0);
        rt.Frame(1 / 60.0);
        Assert.Equal(["After", "listener"], f!.Calls);
        // One fault comes from the press and two from the click: Boom and the first listener.
        Assert.Equal(3, rt.ErrorCount);
        // A binding is logged by its target's method and object, 'Canvas', while a listener is
        // logged by the event and the object that raised it, 'Buy'.
        Assert.Contains("error in Faulty.Boom on 'Canvas': InvalidOperationException: no shop here", rt.Log.Lines);
        Assert.Contains("error in Button.OnClick listener on 'Buy': ArgumentException: listener fault", rt.Log.Lines);
        Assert.Contains("error in PointerTrigger.PointerDown listener on 'Buy': InvalidOperationException: down fault", rt.Log.Lines);
        // All four frames count, including the two in which handlers failed, so a fault does not
        // cut a frame short.
        Assert.Equal(4, rt.Time.FrameCount);
    }
}
