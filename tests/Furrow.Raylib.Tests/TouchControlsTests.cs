/*
 * Checks how TouchControls turns held keys and the mouse into touches, pressed on-screen buttons
 * and axis values. Level builds a small world holding a drawn wheel, a log of touches and a
 * Controls object that tells the host where wheel and pedals are. Step then applies one input
 * state and runs one frame, as often as asked, and the tests read the log, the pedal events or the
 * axes. Touch positions count y from the bottom of the screen and GUI rectangles from the top, so
 * wheel centres are flipped by the screen height of 768.
 */
using System.Numerics;
using Furrow.Engine.Core;
using Furrow.Engine.Input;
using Furrow.Engine.Rendering;
using Furrow.Engine.UI;
using Furrow.Raylib.Input;

namespace Furrow.Raylib.Tests;

public class TouchControlsTests
{
    /// <summary>Writes down every touch the game sees, frame by frame.</summary>
    private sealed class TouchLog : Component
    {
        /// <summary>
        /// Entries are added frame by frame, so filtering by finger leaves that finger's touches in
        /// time order; the tests rely on this when they take the first as Began and the last as
        /// Ended.
        /// </summary>
        public readonly List<(int Frame, int Finger, TouchPhase Phase, Vector2 Position)> Seen = new();
        protected override void Update()
        {
            for (int i = 0; i < Input.TouchCount; i++)
            {
                var t = Input.GetTouch(i);
                Seen.Add(((int)Time.FrameCount, t.FingerId, t.Phase, t.Position));
            }
        }
    }

    private sealed class Pedals : Component
    {
        public readonly List<string> Events = new();
        /// <summary>
        /// The pedal test's trigger calls this method and Reset by their names as strings, so a
        /// rename here must be made there too.
        /// </summary>
        public void Racepressed() => Events.Add("Race down");
        public void Reset() => Events.Add("Race up");
    }

    /// <summary>
    /// Its centre is (213, 610) from the top left, which is (213, 158) as a touch position on a
    /// screen 768 high.
    /// </summary>
    private static readonly Rect WheelRect = new(83, 480, 260, 260);

    /// <summary>What a game would tell the host: the probe's wheel while it is drawn, the pedals by this
    /// scene's names.</summary>
    private sealed class Controls(Runtime rt, GuiProbe wheel) : IPlayerControls
    {
        public SceneObject? DrivenVehicle => null;
        public SceneObject? Walker => null;
        public float FullTurn => 270;
        public SceneObject? Joystick => null;

        public bool TryGetWheel(out Vector2 centre, out float fingerRadius, out float turn)
        {
            // Flips y from the GUI's top-left origin to the bottom-left origin of touches.
            centre = new Vector2(wheel.Rect.Center.X, rt.Screen.Height - wheel.Rect.Center.Y);
            fingerRadius = wheel.Rect.Width * 0.3f;
            turn = wheel.Degrees;
            // The out values are filled in either way; the result alone says whether a wheel is on
            // the screen.
            return wheel.Texture != null;
        }

        public SceneObject? PedalControl(Pedal pedal) =>
            rt.Scenes.Find(pedal switch { Pedal.Accelerator => "Race", Pedal.Reverse => "Reverse", _ => "handBrake" });
    }

    private static (World w, TouchLog log, TouchControls controls, GuiProbe wheel) Level()
    {
        // Both are assigned inside the callback that fills the world, which must have run before
        // they are returned as non-null.
        TouchLog? log = null; GuiProbe? wheel = null;
        var w = new World(rt =>
        {
            var steering = TestScenes.Solid("steering", 200, 200, 200, 64, 64);
            rt.Resources.Register("steering", steering);
            log = rt.CreateObject("log").AddComponent<TouchLog>();
            wheel = rt.CreateObject("Rotation").AddComponent<GuiProbe>();
            wheel.Texture = steering;
            wheel.Rect = WheelRect;
            // The wheel is drawn already turned, and the steering test still expects the finger to
            // land at the top of it.
            wheel.Degrees = 40;
            wheel.Depth = 2;
            rt.PlayerControls = new Controls(rt, wheel);
        });
        // The height must stay 768, because the tests work out the wheel's centre with that
        // number.
        w.Rt.Screen.Resize(1280, 768);
        w.Frames();
        return (w, log!, new TouchControls(), wheel!);
    }

    private static void Step(World w, TouchControls c, PlayerControls input, int frames = 1)
    {
        for (int i = 0; i < frames; i++)
        {
            // Apply goes before the frame, so the components' Update sees this step's touches in
            // the same frame.
            c.Apply(w.Rt, input, World.Dt);
            w.Frames();
        }
    }

    [Fact]
    public void A_held_steering_key_circles_a_finger_round_the_drawn_wheel_and_lifts_it_on_release()
    {
        var (w, log, controls, _) = Level();
        var centre = new Vector2(WheelRect.Center.X, 768 - WheelRect.Center.Y);   // screen, origin lower left
        Step(w, controls, new PlayerControls { SteerRight = true }, 20);
        Step(w, controls, new PlayerControls());

        var wheel = log.Seen.Where(s => s.Finger == TouchControls.SteeringFinger).ToList();
        Assert.Equal(TouchPhase.Began, wheel[0].Phase);
        Assert.Equal(90, Angle(wheel[0].Position - centre), 0.5f);   // touched down at the top
        Assert.Equal(TouchPhase.Ended, wheel[^1].Phase);
        var moves = wheel.Where(s => s.Phase == TouchPhase.Moved).ToList();
        // Of the 20 held frames the first is the touch-down, which leaves 19 moves.
        Assert.Equal(19, moves.Count);
        float previous = 90;
        foreach (var m in moves)
        {
            var d = m.Position - centre;
            Assert.Equal(WheelRect.Width * 0.3f, d.Length(), 0.01f);
            float a = Angle(d);
            // With y pointing up, clockwise means a falling angle. Nineteen steps of under 10
            // degrees from 90 can't get below -100, so the jump from -180 to 180 never disturbs
            // the comparison.
            Assert.True(a < previous && previous - a < 10, $"clockwise, small steps: {previous} -> {a}");
            previous = a;
        }
        Assert.True(previous < 0, "after a third of a second the finger has passed three o'clock");
    }

    [Fact]
    public void Steering_keys_do_nothing_while_the_wheel_is_not_drawn()
    {
        var (w, log, controls, wheel) = Level();
        // Without a texture TryGetWheel returns false, though the wheel object itself is still in
        // the scene.
        wheel.Texture = null;
        w.Frames();
        Step(w, controls, new PlayerControls { SteerLeft = true }, 5);
        Assert.DoesNotContain(log.Seen, s => s.Finger == TouchControls.SteeringFinger);
    }

    [Fact]
    public void Pedal_keys_press_and_release_the_named_on_screen_buttons()
    {
        Pedals? pedals = null;
        var (w, _, controls, _) = Level();
        var canvas = TestScenes.AddCanvas(w.Rt);
        // The name matters: Controls looks the accelerator up as "Race".
        var race = TestScenes.AddUi(w.Rt, canvas, "Race", new Vector2(680, 380), new Vector2(90, 90));
        race.AddComponent<Image>();
        pedals = race.AddComponent<Pedals>();
        var trigger = race.AddComponent<PointerTrigger>();
        trigger.Add(PointerEventKind.PointerDown).Callback.AddPersistent(pedals, "Racepressed");
        trigger.Add(PointerEventKind.PointerUp).Callback.AddPersistent(pedals, "Reset");
        w.Frames();

        Step(w, controls, new PlayerControls { Accelerate = true }, 10);
        // Ten held frames give one press, not one per frame.
        Assert.Equal(["Race down"], pedals.Events);
        Step(w, controls, new PlayerControls());
        Assert.Equal(["Race down", "Race up"], pedals.Events);

        // No reverse button in this scene: the key finds nothing to press.
        Step(w, controls, new PlayerControls { Reverse = true }, 3);
        Assert.Equal(2, pedals.Events.Count);
    }

    [Fact]
    public void Walking_keys_push_the_joystick_and_the_mouse_is_finger_zero()
    {
        var (w, log, controls, _) = Level();
        Step(w, controls, new PlayerControls { Walk = new Vector2(1, 1) });
        // The diagonal (1, 1) has length √2, so the expected 0.707 means the push is scaled down
        // to length one.
        Assert.Equal(MathF.Sqrt(0.5f), w.Rt.Input.GetAxis("Vertical"), 0.001f);
        Step(w, controls, new PlayerControls());
        Assert.Equal(0, w.Rt.Input.GetAxis("Vertical"));

        // Pressed, dragged 20 pixels, then let go on the spot: one phase for each step.
        Step(w, controls, new PlayerControls { MouseHeld = true, Mouse = new Vector2(10, 20) });
        Step(w, controls, new PlayerControls { MouseHeld = true, Mouse = new Vector2(30, 20) });
        Step(w, controls, new PlayerControls { Mouse = new Vector2(30, 20) });
        var finger = log.Seen.Where(s => s.Finger == TouchControls.MouseFinger).Select(s => s.Phase);
        Assert.Equal([TouchPhase.Began, TouchPhase.Moved, TouchPhase.Ended], finger);
    }

    /// <summary>
    /// The on-screen wheel's touch handling as the game's levels do it: the wheel follows the change of the
    /// finger's angle about the centre, truncated to whole degrees, one sample late; steps that cross the
    /// horizontal line or touch 0 degrees count nothing; it springs back 55 degrees a frame once let go.
    /// </summary>
    private sealed class WheelModel : Component
    {
        public Vector2 Centre;
        public float Total;
        /// <summary>
        /// The previous finger position. Its angle is worked out only when the next move arrives,
        /// which is what makes the model one sample late.
        /// </summary>
        private Vector2 _p1;
        private float _angle1, _angle2;
        private bool _up;
        /// <summary>
        /// An index into the frame's touch list, not a finger id.
        /// </summary>
        private int _tracked;

        protected override void Update()
        {
            if (Input.TouchCount == 0) Up();
            for (int i = 0; i < Input.TouchCount; i++)
            {
                var t = Input.GetTouch(i);
                if (t.Phase == TouchPhase.Began) { _up = false; _p1 = t.Position; _angle1 = Angle(_p1 - Centre); _tracked = i; }
                else if (t.Phase == TouchPhase.Moved) Drag(t.Position);
                else if (t.Phase == TouchPhase.Ended && i == _tracked) Up();
            }
            if (_up && Total != 0)
            {
                // From full lock the turn goes 270, 215, 160, 105, 50; the next step would give
                // -5, and the change of sign ends it at 0.
                float next = Total - MathF.Sign(Total) * 55f;
                Total = MathF.Sign(next) != MathF.Sign(Total) ? 0 : next;
            }
            Total = Math.Clamp(Total, -270, 270);
        }

        private void Drag(Vector2 p)
        {
            _angle2 = Angle(_p1 - Centre);
            Total = Math.Clamp(Total, -270, 270);
            int c = (int)_angle2, d = (int)_angle1;
            if (c != d)
            {
                // Both branches add the previous angle less the new one, so clockwise counts up:
                // 90 to 85 above the line adds 5, and so does -15 to -20 below it. A step from 3
                // to -2 matches neither and is lost.
                if (c < 0 && d < 0) Total += Math.Abs(c) - Math.Abs(d);
                else if (c > 0 && d > 0) Total += Math.Abs(d) - Math.Abs(c);
            }
            _angle1 = _angle2;
            _p1 = p;
        }

        private void Up() { _up = true; _angle1 = _angle2; }
    }

    [Theory]
    [InlineData(true, 1)]
    [InlineData(false, -1)]
    public void Holding_a_steering_key_turns_the_wheel_to_full_lock_within_a_second_and_it_springs_back(bool right, int sign)
    {
        var (w, _, controls, _) = Level();
        var model = w.Obj("wheel").AddComponent<WheelModel>();
        model.Centre = new Vector2(WheelRect.Center.X, 768 - WheelRect.Center.Y);
        var held = new PlayerControls { SteerRight = right, SteerLeft = !right };
        Step(w, controls, held, 15);
        Assert.True(model.Total * sign > 45, $"a quarter second in: {model.Total}");
        // Makes 60 frames in all, one second; the clamp lets the total be compared with exactly
        // 270.
        Step(w, controls, held, 45);
        Assert.Equal(270 * sign, model.Total);
        // Springing back from full lock takes five frames, so six leave one to spare.
        Step(w, controls, new PlayerControls(), 6);
        Assert.Equal(0, model.Total);
    }

    /// <summary>
    /// In degrees from -180 to 180: 0 is three o'clock, 90 the top, and negative angles lie below
    /// the centre.
    /// </summary>
    private static float Angle(Vector2 d) => MathF.Atan2(d.Y, d.X) * 180f / MathF.PI;
}
