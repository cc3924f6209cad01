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
        IsEditor(rt) ? new KeyboardHands() : new TouchHands(fingers);

    /// <summary>Hands that play as a person would, with a decision at most four times a second.</summary>
    public static BotHands AsPlayer(Runtime rt, int fps, int fingers) => new PlayerKeysHands(IsEditor(rt), (fps + 3) / 4, fingers);

    /// <summary>A player's keys in a novice's hands: a decision twice a second, steering in taps.</summary>
    public static BotHands AsNovice(Runtime rt, int fingers, NoviceModel novice) =>
        new PlayerKeysHands(IsEditor(rt), novice.DecideEvery, fingers, novice);

    private static bool IsEditor(Runtime rt) => rt.App.Platform is PlatformIds.Editor or PlatformIds.EditorAlt;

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

    /// <summary>The novice these hands belong to, or null for sure hands.</summary>
    public virtual NoviceModel? Novice => null;

    /// <summary>Taps the recover key, as a player with a stuck or rolled vehicle would.</summary>
    public virtual void Recover(Runtime rt) { }

    /// <summary>How late, in seconds, a choice takes effect on average (a player decides only now and then).</summary>
    public virtual float Latency => 0f;

    /// <summary>The arrow keys (x: left/right, y: down/up, each -1, 0 or 1) that walk the driver most nearly
    /// along <paramref name="worldDirection"/> on the editor path, where the keys move him along the world's axes
    /// (2.5 m/s) and, up or down, along his facing too (1.5 m/s).</summary>
    protected static Vector2 EditorWalkKeys(Vector2 worldDirection, Vector2 facing)
    {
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
        return new Vector2(bestH, bestV);
    }

    protected static Vector2? PointOf(Runtime rt, SceneObject? control) => control == null ? null : rt.Ui.ScreenPointOf(control);
}

/// <summary>
/// The touch path (Furrow's desktop player and Android): a finger on the on-screen wheel turned round its
/// centre (or, where the settings put steering buttons in its place, on the button of the way to turn),
/// fingers on the pedals, a finger on the walking stick.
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
    private int _buttonDir;         // the steering button the wheel finger holds: -1 left, 1 right, 0 none
    private bool _buttonsReady;     // steering buttons are on screen in the wheel's place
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
            SteerByButtons(rt, controls, turn);
            return;
        }
        _buttonsReady = false;
        if (_buttonDir != 0)
        {
            dev.ReleaseTouch(WheelFinger);
            _buttonDir = 0;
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

    /// <summary>Holding a steering button turns the wheel at a steady rate and letting go springs it back, so
    /// the finger holds the way to the turn wanted and lifts once the wheel is near enough.</summary>
    private void SteerByButtons(Runtime rt, IPlayerControls controls, float turn)
    {
        var dev = rt.Input.Device;
        _buttonsReady = controls.TryGetSteer(out var now) && controls.SteerButton(1) != null;
        float delta = turn - now;
        int dir = !_buttonsReady || MathF.Abs(delta) < ButtonSlack ? 0 : Math.Sign(delta);
        if (dir == _buttonDir) return;
        if (_buttonDir != 0)
        {
            dev.ReleaseTouch(WheelFinger);
            _buttonDir = 0;
            // One frame between two buttons, so the new press is seen as its own.
            return;
        }
        if (PointOf(rt, controls.SteerButton(dir)) is not { } at) return;
        dev.SetTouch(WheelFinger, at);
        _buttonDir = dir;
    }

    /// <summary>How near the wanted turn a steering button is let go, in degrees: a frame's turn at the
    /// buttons' rate, so the wheel does not hunt either side of it.</summary>
    private const float ButtonSlack = 6f;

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
        if (pedal is not { } p || !(_wheelDown || _buttonsReady)) return;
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
        if (_buttonDir != 0) dev.ReleaseTouch(WheelFinger);
        _buttonDir = 0;
        _buttonsReady = false;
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
        if (!controls.TryGetSteer(out var now)) { Keys(rt, 0, 0); return; }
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
        var keys = EditorWalkKeys(worldDirection, facing);
        Keys(rt, (int)keys.X, (int)keys.Y);
    }

    public override void LetGo(Runtime rt)
    {
        Keys(rt, 0, 0);
        if (_mouseDown) rt.Input.Device.SetMouseButton(false);
        _mouseDown = false;
        _held = null;
    }
}

/// <summary>
/// Plays as a person at a keyboard would: only the keys a player has (on the editor path the mouse too, which
/// is how a player there works the pedals), and a new decision at most every <paramref name="decideEvery"/>
/// frames — a quarter of a second — with the keys held as they are in between. On the touch path the keys
/// become fingers exactly as the window host makes them (<see cref="KeyFingers"/>). In a novice's hands the
/// decisions come half a second apart and a steering key is either tapped or held the whole half second,
/// never held for just the right moment.
/// </summary>
internal sealed class PlayerKeysHands(bool editor, int decideEvery, int fingers, NoviceModel? novice = null) : BotHands
{
    private const float KeyTurnPerSecond = 320f;
    /// <summary>A novice's tap on a steering key, in seconds.</summary>
    private const float TapSeconds = 0.15f;
    private readonly KeyFingers _fingers = new(fingers, fingers + 1);
    private readonly int _tapFrames = Math.Max(1, (int)MathF.Round(TapSeconds * decideEvery * 2));
    private Pedal? _mousePedal;
    private HeldKeys _keys;
    private long _frame = -1;
    private long _decidedAt = -1_000_000;
    private int _steerFor = int.MaxValue;
    private float _wantTurn;
    private bool _steerAsked;
    private Pedal? _wantPedal;
    private Vector2? _wantStick;
    private Vector2 _worldDirection, _facing;
    private Pedal? _held;
    private bool _returnDown;
    private long _returnAt;

    public override Pedal? Holding => _held;

    public override NoviceModel? Novice => novice;

    public override float Latency => decideEvery / 60f * 0.75f;

    /// <summary>The recover key goes down now and comes up at the hands' next frame (or when they let go).</summary>
    public override void Recover(Runtime rt)
    {
        SetKey(rt.Input.Device, KeyCode.Return, true);
        _returnDown = true;
        _returnAt = rt.Time.FrameCount;
    }

    /// <summary>Called once per frame by the bot with what it wants now; applies the keys every frame and
    /// changes them only when a decision is due.</summary>
    private void Tick(Runtime rt, IPlayerControls controls)
    {
        long frame = rt.Time.FrameCount;
        if (frame == _frame) return;
        _frame = frame;
        if (frame - _decidedAt >= decideEvery)
        {
            _decidedAt = frame;
            Decide(rt, controls);
        }
        var keys = _keys;
        if (frame - _decidedAt >= _steerFor) keys.SteerLeft = keys.SteerRight = false;
        var dev = rt.Input.Device;
        if (_returnDown && frame > _returnAt) { SetKey(dev, KeyCode.Return, false); _returnDown = false; }
        if (editor)
        {
            SetKey(dev, KeyCode.RightArrow, keys.SteerRight || keys.Walk.X > 0);
            SetKey(dev, KeyCode.LeftArrow, keys.SteerLeft || keys.Walk.X < 0);
            SetKey(dev, KeyCode.UpArrow, keys.Walk.Y > 0);
            SetKey(dev, KeyCode.DownArrow, keys.Walk.Y < 0);
            MousePedal(rt, controls);
        }
        else _fingers.Apply(rt, controls, keys, rt.Time.UnscaledDeltaTime > 0 ? rt.Time.UnscaledDeltaTime : 1f / 60);
    }

    private static void SetKey(InputDevice dev, KeyCode key, bool held)
    {
        if (dev.IsKeyHeld(key) != held) dev.SetKey(key, held);
    }

    /// <summary>The editor path's pedals take the mouse: moved to the pedal wanted and pressed there; moving
    /// from one pedal to another is one quick lift and press, as a hand would do it.</summary>
    private void MousePedal(Runtime rt, IPlayerControls controls)
    {
        var dev = rt.Input.Device;
        if (_mousePedal == _held) return;
        if (_mousePedal != null) dev.SetMouseButton(false);
        _mousePedal = null;
        if (_held is not { } p || PointOf(rt, controls.PedalControl(p)) is not { } at) return;
        dev.SetMousePosition(at);
        dev.SetMouseButton(true);
        _mousePedal = p;
    }

    private void Decide(Runtime rt, IPlayerControls controls)
    {
        // Whether a steering key was still down at the end of the last decision (a hold carries on, unlifted).
        int was = _steerFor >= decideEvery ? (_keys.SteerRight ? 1 : _keys.SteerLeft ? -1 : 0) : 0;
        _keys.SteerLeft = _keys.SteerRight = false;
        _steerFor = int.MaxValue;
        if (_steerAsked && controls.TryGetSteer(out var now))
        {
            // Holding a key turns the wheel on for the whole quarter second; letting go springs it back to the
            // middle. Take whichever keeps it nearest the turn wanted over the coming quarter.
            int choice = 0;
            float best = float.MaxValue;
            for (int dir = -1; dir <= 1; dir++)
            {
                if (novice != null)
                {
                    // A tap or the whole half second, whichever keeps the wheel nearer.
                    foreach (int hold in (ReadOnlySpan<int>)[_tapFrames, decideEvery])
                    {
                        float c = Error(rt, now, dir, hold, fresh: dir != was);
                        if (c < best - 1f) { best = c; choice = dir; _steerFor = hold; }
                        if (dir == 0) break;
                    }
                    continue;
                }
                float cost = QuarterError(rt, now, dir);
                if (cost < best - 1f) { best = cost; choice = dir; }
            }
            if (choice == 0) _steerFor = int.MaxValue;
            _keys.SteerRight = choice > 0;
            _keys.SteerLeft = choice < 0;
        }
        _steerAsked = false;
        _held = _wantPedal;
        _keys.Accelerate = _held == Pedal.Accelerator;
        _keys.Reverse = _held == Pedal.Reverse;
        _keys.Handbrake = _held == Pedal.Handbrake;
        _keys.Walk = Vector2.Zero;
        if (_wantStick is { } stick)
        {
            if (editor) _keys.Walk = EditorWalkKeys(_worldDirection, _facing);
            else _keys.Walk = new Vector2(MathF.Abs(stick.X) > 0.4f ? MathF.Sign(stick.X) : 0, MathF.Abs(stick.Y) > 0.4f ? MathF.Sign(stick.Y) : 0);
        }
    }


    /// <summary>How far, summed over the frames until the next decision, the wheel would stray from the turn
    /// wanted with the right key held (1), the left (-1) or neither (0).</summary>
    private float QuarterError(Runtime rt, float now, int dir)
    {
        float turn = now, error = 0;
        // Let go, the wheel springs back a fixed step a frame (the wheel's own figure, scaled with the screen).
        float springBack = 55f * rt.Screen.Width / 800f;
        for (int f = 0; f < decideEvery; f++)
        {
            if (dir == 0)
            {
                if (!editor) turn = MathF.Abs(turn) <= springBack ? 0 : turn - MathF.Sign(turn) * springBack;
            }
            else
            {
                // A fresh finger lands first and the wheel follows it a sample late: two frames before it turns.
                bool fresh = (dir > 0 ? !_keys.SteerRight : !_keys.SteerLeft) && !(_keys.SteerLeft || _keys.SteerRight);
                float step = editor ? 15f * MathF.Min(1f, 0.05f * (f + 1)) : (fresh && f < 2 ? 0 : KeyTurnPerSecond / 60f);
                turn = Math.Clamp(turn + dir * step, -270f, 270f);
            }
            error += MathF.Abs(turn - _wantTurn);
        }
        return error;
    }

    /// <summary>How far, summed over the frames until the next decision, the wheel would stray from the turn
    /// wanted with a steering key (1 right, -1 left, 0 none) held for <paramref name="hold"/> frames, then let go;
    /// a <paramref name="fresh"/> press lands a new finger first.</summary>
    private float Error(Runtime rt, float now, int dir, int hold, bool fresh)
    {
        float turn = now, error = 0;
        float springBack = 55f * rt.Screen.Width / 800f;
        for (int f = 0; f < decideEvery; f++)
        {
            if (dir == 0 || f >= hold)
            {
                if (!editor) turn = MathF.Abs(turn) <= springBack ? 0 : turn - MathF.Sign(turn) * springBack;
            }
            else
            {
                float step = editor ? 15f * MathF.Min(1f, 0.05f * (f + 1)) : (fresh && f < 2 ? 0 : KeyTurnPerSecond / 60f);
                turn = Math.Clamp(turn + dir * step, -270f, 270f);
            }
            error += MathF.Abs(turn - _wantTurn);
        }
        return error;
    }

    public override void Steer(Runtime rt, IPlayerControls controls, float turn)
    {
        _wantTurn = turn;
        _steerAsked = true;
        Tick(rt, controls);
    }

    public override void Hold(Runtime rt, IPlayerControls controls, Pedal? pedal)
    {
        _wantPedal = pedal;
        Tick(rt, controls);
    }

    public override void Walk(Runtime rt, IPlayerControls controls, Vector2? stick, Vector2 worldDirection, Vector2 facing)
    {
        _wantStick = stick;
        _worldDirection = worldDirection;
        _facing = facing;
        Tick(rt, controls);
    }

    public override void LetGo(Runtime rt)
    {
        _keys = default;
        _held = null;
        _steerFor = int.MaxValue;
        _fingers.ReleaseAll(rt);
        if (_returnDown && rt.Time.FrameCount > _returnAt) { SetKey(rt.Input.Device, KeyCode.Return, false); _returnDown = false; }
        if (_mousePedal != null) rt.Input.Device.SetMouseButton(false);
        _mousePedal = null;
        if (editor)
        {
            var dev = rt.Input.Device;
            foreach (var k in new[] { KeyCode.RightArrow, KeyCode.LeftArrow, KeyCode.UpArrow, KeyCode.DownArrow }) SetKey(dev, k, false);
        }
    }
}
