using System.Numerics;
using Furrow.Engine.Core;
using Furrow.Engine.Input;
using Furrow.Engine.UI;

namespace Furrow.Engine.Hosting;

/// <summary>
/// How the script bot works the player's controls on this platform: what a player's fingers (or keys and
/// mouse) would do, never the vehicle's own inputs. The bot says what it wants each frame — a wheel turn, one
/// pedal held or none, a push of the walking stick — and the hands get there through the device.
/// </summary>
internal abstract class BotHands
{
    /// <param name="fingers">The first of five finger ids the hands may use. Each bot line takes fresh ones, as a
    /// phone numbers every new touch afresh: a finger lifted by the line before still owes its end, and a
    /// new touch under the same id would be taken for it.</param>
    public static BotHands For(Runtime rt, int fingers) =>
        rt.App.Platform is PlatformIds.Editor or PlatformIds.EditorAlt ? new KeyboardHands() : new TouchHands(fingers);

    /// <summary>Works the wheel towards <paramref name="turn"/> degrees (clockwise positive).</summary>
    public abstract void Steer(Runtime rt, IPlayerControls controls, float turn);

    /// <summary>Holds <paramref name="pedal"/> (and no other), or none.</summary>
    public abstract void Hold(Runtime rt, IPlayerControls controls, Pedal? pedal);

    /// <summary>Walks: <paramref name="stick"/> is the walking stick's push (x right, y forward); on the desktop
    /// editor path, where keys move the walker along the world's axes as well, <paramref name="worldDirection"/>
    /// (x, z) and <paramref name="facing"/> choose the keys. Null lets go.</summary>
    public abstract void Walk(Runtime rt, IPlayerControls controls, Vector2? stick, Vector2 worldDirection, Vector2 facing);

    /// <summary>Lets go of everything.</summary>
    public abstract void LetGo(Runtime rt);

    /// <summary>The pedal being held, if any.</summary>
    public abstract Pedal? Holding { get; }

    protected static Vector2? PointOf(Runtime rt, SceneObject? control) => control == null ? null : rt.Ui.ScreenPointOf(control);
}

/// <summary>
/// The touch path (Furrow's desktop player and Android): a finger on the on-screen wheel turned round its
/// centre, fingers on the pedals, a finger on the walking stick.
/// </summary>
internal sealed class TouchHands(int fingers) : BotHands
{
    private int WheelFinger => fingers;
    private int StickFinger => fingers + 4;
    private int PedalFinger(Pedal p) => fingers + 1 + (int)p;

    /// <summary>How far the finger goes round the wheel in one frame, in degrees: fast, and still small
    /// enough that the wheel, which follows the finger's angle, never loses a turn.</summary>
    private const float MaxStep = 12f;

    private bool _wheelDown;
    private float _fingerAngle;     // screen degrees, anticlockwise from +x
    private float _unseen;          // the last move, which the wheel takes in only at the finger's next move
    private Vector2 _centre;
    private float _radius;
    private Pedal? _held;
    private bool _stickDown;

    public override Pedal? Holding => _held;

    public override void Steer(Runtime rt, IPlayerControls controls, float turn)
    {
        var dev = rt.Input.Device;
        if (!controls.TryGetWheel(out var centre, out var radius, out var now))
        {
            LiftWheel(dev);
            return;
        }
        if (!_wheelDown)
        {
            // The wheel must be touched before any pedal finger, so that its touch is the first in the list
            // and a pedal's lift is never taken for the wheel's.
            _wheelDown = true;
            _fingerAngle = 90f;
            _unseen = 0;
            _centre = centre;
            _radius = radius;
            dev.SetTouch(WheelFinger, FingerPoint());
            return;
        }
        _centre = centre;
        _radius = radius;
        float delta = turn - (now + _unseen);
        if (MathF.Abs(delta) < 1.5f) return;
        float step = Math.Clamp(delta, -MaxStep, MaxStep);
        // Clockwise on screen is a falling angle.
        _fingerAngle -= step;
        if (_fingerAngle <= -180f) _fingerAngle += 360f;
        if (_fingerAngle > 180f) _fingerAngle -= 360f;
        _unseen = step;
        dev.SetTouch(WheelFinger, FingerPoint());
    }

    private Vector2 FingerPoint()
    {
        float a = _fingerAngle * MathF.PI / 180f;
        return _centre + new Vector2(MathF.Cos(a), MathF.Sin(a)) * _radius;
    }

    private void LiftWheel(InputDevice dev)
    {
        if (!_wheelDown) return;
        dev.ReleaseTouch(WheelFinger);
        _wheelDown = false;
    }

    public override void Hold(Runtime rt, IPlayerControls controls, Pedal? pedal)
    {
        var dev = rt.Input.Device;
        if (_held == pedal) return;
        if (_held is { } old)
        {
            // One frame with no pedal between two: a lifted pedal resets both drive pedals, so the new press
            // must come after the old lift.
            dev.ReleaseTouch(PedalFinger(old));
            _held = null;
            return;
        }
        if (pedal is not { } p || !_wheelDown) return;
        if (PointOf(rt, controls.PedalControl(p)) is not { } at) return;
        dev.SetTouch(PedalFinger(p), at);
        _held = p;
    }

    public override void Walk(Runtime rt, IPlayerControls controls, Vector2? stick, Vector2 worldDirection, Vector2 facing)
    {
        var dev = rt.Input.Device;
        var joystick = controls.Joystick;
        var rect = joystick?.GetComponent<UiRect>();
        if (stick is not { } push || rect == null)
        {
            if (_stickDown) dev.ReleaseTouch(StickFinger);
            _stickDown = false;
            return;
        }
        var r = rect.ScreenRect;
        var centre = new Vector2(r.Center.X, rt.Screen.Height - r.Center.Y);
        if (!_stickDown)
        {
            _stickDown = true;
            dev.SetTouch(StickFinger, centre);
            return;
        }
        float reach = MathF.Min(r.Width, r.Height) * 0.5f * 0.9f;
        if (push.LengthSquared() > 1) push = Vector2.Normalize(push);
        dev.SetTouch(StickFinger, centre + push * reach);
    }

    public override void LetGo(Runtime rt)
    {
        var dev = rt.Input.Device;
        LiftWheel(dev);
        if (_held is { } p) dev.ReleaseTouch(PedalFinger(p));
        _held = null;
        if (_stickDown) dev.ReleaseTouch(StickFinger);
        _stickDown = false;
    }
}

/// <summary>
/// The desktop editor path, which reads keys and the mouse: the steering keys turn the wheel through the
/// eased "Horizontal" axis, the mouse holds a pedal, and the arrow keys walk.
/// </summary>
internal sealed class KeyboardHands : BotHands
{
    /// <summary>What one frame of a full axis adds to the wheel (the wheel's own figure), and how fast the
    /// keyboard axis eases per frame at 60 fps.</summary>
    private const float DegreesPerFrame = 15f, EasePerFrame = 0.05f;

    private Pedal? _held;
    private bool _mouseDown;

    public override Pedal? Holding => _held;

    public override void Steer(Runtime rt, IPlayerControls controls, float turn)
    {
        if (!controls.TryGetWheel(out _, out _, out var now)) { Keys(rt, 0, 0); return; }
        float a = rt.Input.GetKeyboardAxis("Horizontal");
        float delta = turn - now;
        // Let go, the axis eases back to zero and the wheel goes on turning meanwhile; the opposite key stops
        // the axis at once. So: press towards the turn until letting go would carry the wheel there.
        float coast = DegreesPerFrame * a * a / (2 * EasePerFrame);
        int dir;
        if (MathF.Abs(delta) < 2f) dir = MathF.Abs(a) > EasePerFrame * 1.5f ? -Math.Sign(a) : 0;
        else if (MathF.Sign(a) != MathF.Sign(delta) && a != 0) dir = Math.Sign(delta);
        else if (coast >= MathF.Abs(delta)) dir = -Math.Sign(delta);
        else
        {
            float next = MathF.Abs(a) + EasePerFrame;
            dir = DegreesPerFrame * (next * next / (2 * EasePerFrame) + next) < MathF.Abs(delta) ? Math.Sign(delta) : 0;
        }
        Keys(rt, dir, 0);
    }

    private static void Keys(Runtime rt, int horizontal, int vertical)
    {
        var dev = rt.Input.Device;
        Set(dev, KeyCode.RightArrow, horizontal > 0);
        Set(dev, KeyCode.LeftArrow, horizontal < 0);
        Set(dev, KeyCode.UpArrow, vertical > 0);
        Set(dev, KeyCode.DownArrow, vertical < 0);
    }

    private static void Set(InputDevice dev, KeyCode key, bool held)
    {
        if (dev.IsKeyHeld(key) != held) dev.SetKey(key, held);
    }

    public override void Hold(Runtime rt, IPlayerControls controls, Pedal? pedal)
    {
        var dev = rt.Input.Device;
        if (_held == pedal) return;
        if (_mouseDown)
        {
            dev.SetMouseButton(false);
            _mouseDown = false;
            _held = null;
            return;
        }
        if (pedal is not { } p || PointOf(rt, controls.PedalControl(p)) is not { } at) return;
        dev.SetMousePosition(at);
        dev.SetMouseButton(true);
        _mouseDown = true;
        _held = p;
    }

    public override void Walk(Runtime rt, IPlayerControls controls, Vector2? stick, Vector2 worldDirection, Vector2 facing)
    {
        if (stick == null) { Keys(rt, 0, 0); return; }
        // The keys move the walker along the world's axes (2.5 m/s) and, up or down, along his facing too
        // (1.5 m/s): take the keys whose sum goes most nearly where he should.
        int bestH = 0, bestV = 0;
        float best = float.NegativeInfinity;
        for (int h = -1; h <= 1; h++)
            for (int v = -1; v <= 1; v++)
            {
                var velocity = 2.5f * new Vector2(h, v) + (v != 0 ? 1.5f * v * facing : Vector2.Zero);
                if (velocity == Vector2.Zero) continue;
                float along = Vector2.Dot(velocity, worldDirection);
                float across = MathF.Abs(velocity.X * worldDirection.Y - velocity.Y * worldDirection.X);
                float score = along - 0.5f * across;
                if (score > best) { best = score; bestH = h; bestV = v; }
            }
        Keys(rt, bestH, bestV);
    }

    public override void LetGo(Runtime rt)
    {
        Keys(rt, 0, 0);
        if (_mouseDown) rt.Input.Device.SetMouseButton(false);
        _mouseDown = false;
        _held = null;
    }
}
