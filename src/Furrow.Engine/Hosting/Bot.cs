using System.Globalization;
using System.Numerics;
using Furrow.Engine.Core;
using Furrow.Engine.Input;
using Furrow.Engine.Vehicles;

namespace Furrow.Engine.Hosting;

/// <summary>Who plays a bot line: the script's own sure hands, a player's keys, or a novice at those keys.</summary>
internal enum BotStyle { Script, Player, Novice }

/// <summary>A bot line as written: what to do, where to (or, following the arrow, until when), by when, as whom.</summary>
internal sealed record BotOrder(string Verb, IReadOnlyList<string> Targets, decimal Seconds, bool DeadlineGiven, BotStyle Style, ScriptCondition? Until = null)
{
    public bool AsPlayer => Style != BotStyle.Script;

    public string Written =>
        $"{Verb}{string.Concat(Targets.Select(t => " " + ScriptCondition.Q(t)))}{(Until != null ? " until " + Until.Describe : "")}" +
        $"{(DeadlineGiven ? $" within {Seconds.ToString(CultureInfo.InvariantCulture)}s" : "")}" +
        Style switch { BotStyle.Player => " as player", BotStyle.Novice => " as novice", _ => "" };
}

/// <summary>
/// The script bot: <c>drive to</c>, <c>drive path</c>, <c>walk to</c> and <c>follow arrow</c>. It plays closed
/// loop through the player's own controls (<see cref="BotHands"/>), looking each frame at where the vehicle or
/// the walker is and where it faces, as a player looks at the screen. Targets are objects by name: anything in
/// the scene, or the named marks a mission puts down; following the arrow, wherever the HUD's guidance points.
/// </summary>
internal static class Bot
{
    public static BotOrder Parse(string verb, ScriptArgs a, bool single)
    {
        var names = new List<string>();
        int i = 0;
        while (i < a.Count && a.IsQuotedAt(i)) names.Add(a.Name(i++));
        if (names.Count == 0) throw new FormatException($"{verb} needs a target: an object name in double quotes");
        if (single && names.Count > 1) throw new FormatException($"{verb} takes one target (drive path visits several)");
        var (seconds, given, style) = Suffixes(a, i, a.Count, "the targets, then within Ns, then as player or as novice");
        return new BotOrder(verb, names, seconds, given, style);
    }

    /// <summary><c>follow arrow [until CONDITION] [within Ns] [as player|novice]</c>: the deadline and the hands
    /// are read off the end, so whatever stands between <c>until</c> and them is the condition.</summary>
    public static BotOrder ParseFollow(ScriptArgs a)
    {
        int end = a.Count;
        // Peel "as X" and "within Ns" off the end, in either order.
        for (int k = 0; k < 2; k++)
        {
            if (end >= 2 && a[end - 2] == "as" && !a.IsQuotedAt(end - 1)) end -= 2;
            else if (end >= 2 && a[end - 2] == "within" && !a.IsQuotedAt(end - 1)) end -= 2;
        }
        var (seconds, given, style) = Suffixes(a, end, a.Count, "follow arrow [until CONDITION] [within Ns] [as player|novice]", anyOrder: true);
        ScriptCondition? until = null;
        if (end > 0)
        {
            if (a[0] != "until") throw new FormatException($"'{ScriptText.Quote(ScriptArgs.Unquote(a[0]))}' is not understood here (follow arrow [until CONDITION] [within Ns] [as player|novice])");
            if (end == 1) throw new FormatException($"until needs a condition ({ScriptCondition.Forms})");
            until = ScriptCondition.Parse(new ScriptArgs(ScriptCommands.Slice(a, 1, end - 1)));
        }
        return new BotOrder("follow arrow", [], seconds, given, style, until);
    }

    private static (decimal Seconds, bool Given, BotStyle Style) Suffixes(ScriptArgs a, int i, int end, string shape, bool anyOrder = false)
    {
        decimal seconds = ScriptCommands.DefaultBotSeconds;
        bool given = false;
        BotStyle? style = null;
        while (i < end)
        {
            if (a[i] == "within" && !given && (style == null || anyOrder) && i + 1 < end) { seconds = a.Seconds(i + 1); given = true; i += 2; continue; }
            if (a[i] == "as" && style == null && i + 1 < end && !a.IsQuotedAt(i + 1))
            {
                style = a[i + 1] switch
                {
                    "player" => BotStyle.Player,
                    "novice" => BotStyle.Novice,
                    _ => throw new FormatException($"as takes player or novice, not '{ScriptText.Quote(a[i + 1])}'"),
                };
                i += 2;
                continue;
            }
            throw new FormatException($"'{ScriptText.Quote(ScriptArgs.Unquote(a[i]))}' is not understood here ({shape})");
        }
        return (seconds, given, style ?? BotStyle.Script);
    }

    public static IScriptActivity Drive(ScriptRunner s, BotOrder order) => new DriveBot(order, s.Frames(order.Seconds), Hands(s, order));
    public static IScriptActivity Walk(ScriptRunner s, BotOrder order) => new WalkBot(order, s.Frames(order.Seconds), Hands(s, order));
    public static IScriptActivity Follow(ScriptRunner s, BotOrder order) => new FollowBot(order, s.Frames(order.Seconds), Hands(s, order));

    private static BotHands Hands(ScriptRunner s, BotOrder order) => order.Style switch
    {
        BotStyle.Player => BotHands.AsPlayer(s.Runtime, s.Fps, s.BotFingers()),
        BotStyle.Novice => BotHands.AsNovice(s.Runtime, s.BotFingers(), new NoviceModel(s.NextNoviceSeed(), s.Fps)),
        _ => BotHands.For(s.Runtime, s.BotFingers()),
    };

    internal static IPlayerControls Controls(Runtime rt) =>
        rt.PlayerControls ?? throw new InvalidOperationException("this game registers no player controls for the bot to use");

    internal static SceneObject[] Resolve(Runtime rt, BotOrder order)
    {
        var found = new SceneObject[order.Targets.Count];
        for (int i = 0; i < found.Length; i++)
            found[i] = ScriptCondition.FindAny(rt, order.Targets[i])
                ?? throw new ScriptFailure($"{order.Written} failed: no object named {ScriptCondition.Q(order.Targets[i])}");
        return found;
    }

    /// <summary>Where the HUD's guidance points now, on the ground; null while it points nowhere.</summary>
    internal static Vector2? Guidance(Runtime rt) => Controls(rt).TryGetGuidanceTarget(out var at) ? Flat(at) : null;

    internal static Vector2 Flat(Vector3 v) => new(v.X, v.Z);

    /// <summary>The angle from <paramref name="facing"/> to <paramref name="to"/> in degrees, positive to the
    /// right of <paramref name="right"/>'s side.</summary>
    internal static float Bearing(Vector2 facing, Vector2 right, Vector2 to) =>
        MathF.Atan2(Vector2.Dot(to, right), Vector2.Dot(to, facing)) * 180f / MathF.PI;

    internal static float Wrap(float degrees)
    {
        while (degrees > 180f) degrees -= 360f;
        while (degrees <= -180f) degrees += 360f;
        return degrees;
    }

    internal static string M(float metres) => metres.ToString("0.0", CultureInfo.InvariantCulture);

    /// <summary>How far the bot got along its targets, for the failure line.</summary>
    internal static string Progress(BotOrder order, int reached, float distance)
    {
        if (order.Targets.Count == 0) return $"still {M(distance)} m from the arrow's target";
        var next = ScriptCondition.Q(order.Targets[Math.Min(reached, order.Targets.Count - 1)]);
        if (reached == 0) return $"still {M(distance)} m from {next}";
        return $"reached {ScriptCondition.Q(order.Targets[reached - 1])} ({reached} of {order.Targets.Count}), then still {M(distance)} m from {next}";
    }
}

/// <summary>
/// Drives the player's vehicle along its targets: pure pursuit of a point a few metres ahead on the path
/// through them, speed kept under what the curve ahead and the remaining distance allow, reversing when the
/// target lies close behind or the vehicle is stuck, and at the last target a stop — reverse pedal as brake,
/// then the handbrake — within <see cref="ArriveRadius"/>. Guided, its one target is wherever the HUD's
/// guidance points, and a target that jumps (the arrow moved on) starts a fresh leg from where it stands.
/// A novice's hands make it see late, aim each target off to one side and swing wide in its turns, and free a
/// vehicle it cannot back out with the recover key.
/// </summary>
internal sealed class DriveBot(BotOrder order, long deadline, BotHands hands, bool guided = false) : IScriptActivity
{
    public const float ArriveRadius = 2f;
    private const float PassRadius = 3f;          // an intermediate target counts as visited this close
    private const float StopAt = 0.6f;            // aim to come to rest this far short of the last target
    private const float LateralGrip = 3.2f;       // m/s² of cornering the bot allows itself
    private const float Braking = 2.5f;           // m/s² it plans to brake at
    private const float Jump = 4f;                // a target that moves this far in a frame has moved on
    private const int StuckFrames = 50;

    private enum Mode { Forward, ReverseTo, ReverseTurn, Refill, BackOff }

    private readonly NoviceModel? _novice = hands.Novice;
    private readonly PoseHistory? _history = hands.Novice is { } n ? new PoseHistory(n.DelayFrames) : null;
    private SceneObject[]? _objects;
    private Vector2[] _truth = [];                // where the targets are
    private Vector2[] _offset = [];               // how far off them the driver aims
    private float[] _overshoot = [];              // how far past each turn he swings, in degrees
    private Vector2[] _aim = [];
    private bool _started;
    private int _next;
    private Vector2 _from;
    private long _frame;
    private Mode _mode;
    private long _modeUntil;
    private long _noAutoReverseUntil;
    private int _stuck;
    private int _still;
    private bool _stopping;
    private long _offScreen;
    private float _wheelBase = 2.5f;
    private float _rearAxle;
    private SceneObject? _lastVehicle;
    private int _unsticks;
    private Vector2 _stuckAt = new(float.MaxValue, 0);
    private int _upsideDown;
    private int _backSide = 1;

    /// <summary>Guided: false while the guidance points nowhere (the caller waits).</summary>
    private bool Locate(Runtime rt)
    {
        if (guided)
        {
            if (Bot.Guidance(rt) is not { } at) return false;
            _truth[0] = at;
            return true;
        }
        for (int i = 0; i < _truth.Length; i++) _truth[i] = Bot.Flat(_objects![i].Transform.Position);
        return true;
    }

    /// <summary>Where the driver aims for target <paramref name="i"/> on a leg from <paramref name="from"/>: a
    /// novice picks a point off to one side of it, across the leg.</summary>
    private void AimAt(int i, Vector2 from)
    {
        if (_novice == null) return;
        var (side, overshoot) = _novice.NextAim();
        var leg = _truth[i] - from;
        var across = leg.LengthSquared() > 1e-4f ? Vector2.Normalize(new Vector2(leg.Y, -leg.X)) : Vector2.Zero;
        _offset[i] = across * side;
        _overshoot[i] = overshoot;
    }

    public bool Step(Runtime rt)
    {
        var controls = Bot.Controls(rt);
        if (!_started)
        {
            _objects = guided ? null : Bot.Resolve(rt, order);
            int n = guided ? 1 : _objects!.Length;
            _truth = new Vector2[n];
            _offset = new Vector2[n];
            _overshoot = new float[n];
            _aim = new Vector2[n];
            var first = controls.DrivenVehicle ?? throw new ScriptFailure($"{order.Written} failed: nobody is driving a vehicle (get in first)");
            if (!Locate(rt)) return false;
            _started = true;
            _from = Bot.Flat(first.Transform.Position);
            (_wheelBase, _rearAxle) = Axles(first.GetComponent<VehicleController>());
            for (int i = 0; i < n; i++) AimAt(i, i == 0 ? _from : _truth[i - 1]);
        }
        else if (guided)
        {
            var was = _truth[0];
            if (!Locate(rt)) { hands.LetGo(rt); return Tick(_from); }
            if (Vector2.Distance(was, _truth[0]) > Jump && _lastVehicle is { IsDestroyed: false } v)
            {
                // The arrow moved on: a new leg from here, a new look at where to aim.
                _from = Bot.Flat(v.Transform.Position);
                _stopping = false;
                _still = 0;
                AimAt(0, _from);
            }
        }
        else Locate(rt);
        for (int i = 0; i < _aim.Length; i++) _aim[i] = _truth[i] + _offset[i];

        var vehicle = controls.DrivenVehicle;
        if (vehicle == null)
        {
            hands.LetGo(rt);
            // A mission may take the wheel away on arrival (a tipping bay parks and freezes the tractor on its
            // mark): at the last target that is the drive done, as when the level ends under the wheels.
            if (_lastVehicle is { IsDestroyed: false } was && _next == _truth.Length - 1
                && Vector2.Distance(Bot.Flat(was.Transform.Position), _truth[^1]) <= ArriveRadius)
                return true;
            throw new ScriptFailure($"{order.Written} failed: nobody is driving a vehicle any more");
        }
        _lastVehicle = vehicle;
        var vc = vehicle.GetComponent<VehicleController>() ?? throw new InvalidOperationException($"{ScriptCondition.Q(vehicle.Name)} has no vehicle controller");
        var t = vehicle.Transform;
        var real = Bot.Flat(t.Position);
        float realFinal = Vector2.Distance(real, _truth[^1]);

        if (!controls.TryGetSteer(out _))
        {
            // A dialog covers the controls (the level may just have ended under the wheels): let go and wait.
            hands.LetGo(rt);
            _history?.Clear();
            if (_next == _truth.Length - 1 && realFinal <= ArriveRadius && ++_offScreen > 3) return true;
            return Tick(real);
        }
        _offScreen = 0;

        var pose = new Pose(real, Vector2.Normalize(Bot.Flat(t.Forward) + new Vector2(1e-6f, 0)),
            Vector2.Normalize(Bot.Flat(t.Right) + new Vector2(1e-6f, 0)), vc.ForwardSpeed);
        // A novice acts on what he saw a moment ago.
        if (_history != null) pose = _history.Seen(pose);
        var p = pose.Position;
        var f = pose.Forward;
        var right = pose.Right;
        float speed = pose.Speed;
        float finalDistance = Vector2.Distance(p, _truth[^1]);

        // Intermediate targets are passed, not stopped at: near enough, or gone by along their leg.
        while (_next < _truth.Length - 1)
        {
            var target = _aim[_next];
            if (Vector2.Distance(p, target) > PassRadius && !GoneBy(_from, target, p)) break;
            _from = target;
            _next++;
        }
        var goal = _aim[_next];
        bool last = _next == _truth.Length - 1;
        float direct = Bot.Bearing(f, right, goal - p);
        float remaining = Remaining(p);
        if (_novice != null && Overturned(rt, t)) return Tick(real);

        if (last && (_stopping || remaining <= StopAt + 0.3f || (finalDistance < PassRadius && GoneBy(_from, goal, p))))
        {
            if (Stop(rt, controls, speed, realFinal)) return true;
            return Tick(real);
        }

        float lookAhead = Math.Clamp(3f + 0.45f * MathF.Abs(speed), 3.5f, 6.5f);
        // A novice looks further up the way than the bot's sure hands need (he cannot hold a fine line).
        if (_novice != null) lookAhead *= 1.8f;
        // Hands that decide only now and then act on where the vehicle will be by the time a choice tells.
        p += f * speed * hands.Latency;
        var aim = Along(p, lookAhead);
        float turn;
        Pedal? pedal;
        ChooseMode(direct, Vector2.Distance(p, goal), speed, OutOfReach(vc, p, f, right, goal, last));
        if (_mode == Mode.Forward)
        {
            float alpha = Bot.Bearing(f, right, aim - p);
            // A novice swings past the heading he wants, more the sharper the turn.
            float swung = alpha + MathF.Sign(alpha) * _overshoot[_next] * MathF.Min(1f, MathF.Abs(alpha) / 45f);
            turn = Turn(vc, swung, Vector2.Distance(p, aim), controls.FullTurn);
            float far = Bot.Bearing(f, right, Along(p, lookAhead * 2.2f) - p);
            float want = MathF.Min(vc.TopSpeed, MathF.Min(Cornering(alpha, lookAhead), Cornering(far, lookAhead * 2.2f)));
            if (last) want = MathF.Min(want, MathF.Sqrt(2 * Braking * MathF.Max(0, remaining - StopAt)) + 0.4f);
            want = MathF.Max(want, 1.2f);
            pedal = speed < want - 0.3f ? Pedal.Accelerator : speed > want + 0.7f && speed > 0.4f ? Pedal.Reverse : null;
            _stuck = pedal == Pedal.Accelerator && speed < 0.25f ? _stuck + 1 : 0;
        }
        else
        {
            // Backing up: to put the tail on the target, or (freeing a stuck nose) with the wheel turned so
            // the nose swings round towards it.
            float tail = Bot.Wrap(direct - 180f);
            turn = _mode == Mode.BackOff ? _backSide * controls.FullTurn
                : _mode is Mode.ReverseTurn or Mode.Refill
                ? -MathF.Sign(direct) * controls.FullTurn
                : -Turn(vc, tail, MathF.Max(1f, Vector2.Distance(p, goal)), controls.FullTurn);
            float want = last ? MathF.Min(vc.ReverseTopSpeed, MathF.Sqrt(2 * Braking * MathF.Max(0, remaining - StopAt)) + 0.4f) : vc.ReverseTopSpeed;
            want = MathF.Max(want, 1f);
            pedal = -speed < want - 0.3f ? Pedal.Reverse : -speed > want + 0.7f && speed < -0.4f ? Pedal.Accelerator : null;
            _stuck = pedal == Pedal.Reverse && speed > -0.25f ? _stuck + 1 : 0;
        }
        hands.Steer(rt, controls, turn);
        hands.Hold(rt, controls, pedal);
        if (_stuck > StuckFrames) Unstick(rt, direct, real);
        return Tick(real);
    }

    /// <summary>A novice who finds the vehicle on its side or its roof for a second presses the recover key.</summary>
    private bool Overturned(Runtime rt, Transform t)
    {
        if (t.Up.Y > 0.5f) { _upsideDown = 0; return false; }
        hands.LetGo(rt);
        if (++_upsideDown > _novice!.DecideEvery * 2)
        {
            _upsideDown = 0;
            hands.Recover(rt);
        }
        return true;
    }

    private bool Tick(Vector2 p)
    {
        if (++_frame <= deadline) return false;
        throw new ScriptFailure($"{order.Written} failed: {Bot.Progress(order, _next, Vector2.Distance(p, _truth[_next]))} when the time was up");
    }

    private bool Stop(Runtime rt, IPlayerControls controls, float speed, float distance)
    {
        _stopping = true;
        hands.Steer(rt, controls, 0);
        // Hands that hold a pedal for a quarter or half a second at a time overshoot a creep with the other pedal
        // (a quick pick-up goes from +0.7 to -0.7 m/s in that time, for ever): they pull the handbrake sooner.
        float slow = 0.5f + 4f * hands.Latency;
        if (speed > slow) hands.Hold(rt, controls, Pedal.Reverse);
        else if (speed < -slow) hands.Hold(rt, controls, Pedal.Accelerator);
        else hands.Hold(rt, controls, Pedal.Handbrake);
        _still = MathF.Abs(speed) < 0.05f && hands.Holding == Pedal.Handbrake ? _still + 1 : 0;
        if (_still < 3) return false;
        _still = 0;
        _stopping = false;
        if (distance <= ArriveRadius)
        {
            hands.LetGo(rt);
            return true;
        }
        // A novice who stopped off the mark looks again and aims nearer it.
        _offset[^1] *= 0.5f;
        // Stopped too far off (overshot, or came in wide): back to driving from here, so the leg it overshot no
        // longer counts as gone by and stops it again where it stands; close behind, it reverses onto it.
        _from = Bot.Flat(_lastVehicle!.Transform.Position);
        _noAutoReverseUntil = 0;
        return false;
    }

    private void ChooseMode(float direct, float distance, float speed, bool outOfReach)
    {
        if (_mode == Mode.BackOff)
        {
            if (_frame >= _modeUntil) { _mode = Mode.Forward; _noAutoReverseUntil = _frame + 90; _stuck = 0; }
            return;
        }
        if (_mode != Mode.Forward)
        {
            bool ahead = _mode == Mode.Refill ? !outOfReach : MathF.Abs(direct) < (_mode == Mode.ReverseTurn ? 35f : 80f);
            if (_frame >= _modeUntil || ahead) { _mode = Mode.Forward; _noAutoReverseUntil = _frame + 90; _stuck = 0; }
            return;
        }
        if (_frame < _noAutoReverseUntil) return;
        // Inside the circle it drives at full lock, forwards or back, it can only go round the target: back up
        // with the wheel the other way, so the nose comes round to it, until an arc reaches it.
        if (outOfReach)
        {
            _mode = Mode.Refill;
            _modeUntil = _frame + 240;
            _stuck = 0;
            return;
        }
        // Close and behind: quicker to back onto it than to drive a loop round it.
        if (MathF.Abs(direct) > 115f && distance < 9f && speed < 1.5f)
        {
            _mode = Mode.ReverseTo;
            _modeUntil = _frame + 300;
            _stuck = 0;
        }
    }

    private void Unstick(Runtime rt, float direct, Vector2 at)
    {
        _stuck = 0;
        // Stuck again near where it last stuck: the same trouble, one more try.
        if (Vector2.Distance(at, _stuckAt) > 8f) _unsticks = 0;
        _stuckAt = at;
        // A novice who has backed out twice and is stuck there still gives up on the pedals: the recover key.
        if (_novice != null && ++_unsticks > 2)
        {
            _unsticks = 0;
            _mode = Mode.Forward;
            _noAutoReverseUntil = _frame + _novice.DecideEvery * 2;
            hands.Recover(rt);
            return;
        }
        if (_novice != null && _mode == Mode.BackOff)
        {
            // Stuck backing off too: forwards again.
            _mode = Mode.Forward;
            _noAutoReverseUntil = _frame + 120;
            return;
        }
        if (_novice != null)
        {
            // Nose against something: a player backs well off with the wheel turned one way or the other and
            // tries again from there, whether or not the way on lies straight ahead.
            _mode = Mode.BackOff;
            _modeUntil = _frame + 100;
            _backSide = _novice.Unit() < 0.5f ? -1 : 1;
            return;
        }
        if (_mode != Mode.Forward)
        {
            _mode = Mode.Forward;
            _noAutoReverseUntil = _frame + 120;
            return;
        }
        // Nose against something. With the target behind, back straight out towards it; else back up with
        // the wheel turned so that the next go forwards points at it.
        _mode = MathF.Abs(direct) > 90f ? Mode.ReverseTo : Mode.ReverseTurn;
        _modeUntil = _frame + (_mode == Mode.ReverseTo ? 240 : 110);
    }

    /// <summary>The wheel turn that puts the vehicle on the arc through a point <paramref name="alpha"/> degrees
    /// off its nose and <paramref name="distance"/> away (pure pursuit).</summary>
    private float Turn(VehicleController vc, float alpha, float distance, float fullTurn)
    {
        float curvature = 2f * MathF.Sin(alpha * MathF.PI / 180f) / MathF.Max(distance, 1f);
        float steer = MathF.Atan(curvature * _wheelBase) * 180f / MathF.PI / MathF.Max(1f, vc.MaxSteerAngle);
        if (MathF.Abs(alpha) > 90f) steer = MathF.Sign(alpha);
        return Math.Clamp(steer, -1f, 1f) * fullTurn;
    }

    /// <summary>The speed at which the arc to a point <paramref name="alpha"/> degrees off the nose stays within grip.</summary>
    private static float Cornering(float alpha, float distance)
    {
        float curvature = MathF.Abs(2f * MathF.Sin(MathF.Min(MathF.Abs(alpha), 90f) * MathF.PI / 180f)) / distance;
        return curvature < 1e-4f ? float.MaxValue : MathF.Sqrt(LateralGrip / curvature);
    }

    private static bool GoneBy(Vector2 from, Vector2 to, Vector2 p)
    {
        var leg = to - from;
        float len2 = leg.LengthSquared();
        if (len2 < 1e-4f) return false;
        return Vector2.Dot(p - from, leg) >= len2 && Vector2.Distance(p, to) < 8f;
    }

    /// <summary>The point <paramref name="ahead"/> metres on along the path from the vehicle's place on its leg.</summary>
    private Vector2 Along(Vector2 p, float ahead)
    {
        var a = _from;
        var b = _aim[_next];
        var leg = b - a;
        float len = leg.Length();
        float s = len > 1e-3f ? Math.Clamp(Vector2.Dot(p - a, leg) / len, 0, len) : 0;
        float left = ahead;
        var point = len > 1e-3f ? a + leg * (s / len) : a;
        int i = _next;
        while (true)
        {
            float rest = Vector2.Distance(point, b);
            if (rest >= left) return point + Vector2.Normalize(b - point) * left;
            left -= rest;
            point = b;
            if (++i >= _aim.Length) return b;
            b = _aim[i];
        }
    }

    /// <summary>Metres still to drive: to the next target, then leg by leg to the last.</summary>
    private float Remaining(Vector2 p)
    {
        float d = Vector2.Distance(p, _aim[_next]);
        for (int i = _next + 1; i < _aim.Length; i++)
            d += Vector2.Distance(_aim[i - 1], _aim[i]);
        return d;
    }

    /// <summary>
    /// Whether <paramref name="goal"/> lies so far inside the circle the vehicle's root drives at full lock towards
    /// its side that no arc, forwards or back, comes near enough to it (within what counts as reached). The turn
    /// is about a point level with the rear axle, so the root, ahead of or behind the axle, runs a little wider.
    /// </summary>
    private bool OutOfReach(VehicleController vc, Vector2 p, Vector2 f, Vector2 right, Vector2 goal, bool last)
    {
        float lock_ = Math.Clamp(vc.MaxSteerAngle, 5f, 80f) * MathF.PI / 180f;
        float radius = _wheelBase / MathF.Tan(lock_);
        var axle = p + f * _rearAxle;
        float side = Vector2.Dot(goal - axle, right) >= 0 ? 1f : -1f;
        var centre = axle + right * (side * radius);
        float rootRadius = MathF.Sqrt(radius * radius + _rearAxle * _rearAxle);
        return Vector2.Distance(centre, goal) < rootRadius - (last ? ArriveRadius : PassRadius);
    }

    /// <summary>The wheel base, and how far the rear axle stands ahead of the vehicle's root (negative: behind).</summary>
    private static (float WheelBase, float RearAxle) Axles(VehicleController? vc)
    {
        if (vc == null || vc.Wheels.Count < 2) return (2.5f, 0f);
        float lo = float.MaxValue, hi = float.MinValue;
        foreach (var w in vc.Wheels)
        {
            float z = vc.Transform.InverseTransformPoint(w.Transform.Position).Z;
            lo = MathF.Min(lo, z);
            hi = MathF.Max(hi, z);
        }
        return hi - lo > 0.5f ? (hi - lo, lo) : (2.5f, 0f);
    }

    public void Stop(Runtime rt) => hands.LetGo(rt);
}

/// <summary>
/// Walks the driver on foot to a target through the walking stick: forward, turning towards it while he
/// walks (he turns only while walking), backing round when it is close behind him; done within
/// <see cref="ArriveRadius"/>. Guided, the target is wherever the HUD's guidance points (on foot, the vehicle).
/// </summary>
internal sealed class WalkBot(BotOrder order, long deadline, BotHands hands, bool guided = false) : IScriptActivity
{
    public const float ArriveRadius = 1.6f;
    private readonly PoseHistory? _history = hands.Novice is { } n ? new PoseHistory(n.DelayFrames) : null;
    private SceneObject? _target;
    private bool _started;
    private long _frame;
    private float _best = float.MaxValue;
    private long _bestFrame;
    private long _sidestepUntil;
    private int _side = 1;

    public bool Step(Runtime rt)
    {
        var controls = Bot.Controls(rt);
        if (!_started)
        {
            // A frame's look before the first touch: the stick may still be taking the lift of the line before's
            // finger, and would miss a new one landing in that same frame.
            if (!guided) _target = Bot.Resolve(rt, order)[0];
            _started = true;
            return false;
        }
        var walker = controls.Walker;
        if (walker == null)
        {
            hands.LetGo(rt);
            throw new ScriptFailure($"{order.Written} failed: nobody is walking (the driver is in a vehicle, or the level has none)");
        }
        Vector2 goal;
        if (_target != null) goal = Bot.Flat(_target.Transform.Position);
        else if (Bot.Guidance(rt) is { } at) goal = at;
        else { hands.LetGo(rt); return false; }
        var seen = new Pose(Bot.Flat(walker.Transform.Position), Vector2.Normalize(Bot.Flat(walker.Transform.Forward) + new Vector2(1e-6f, 0)),
            Vector2.Normalize(Bot.Flat(walker.Transform.Right) + new Vector2(1e-6f, 0)), 0);
        float distance = Vector2.Distance(seen.Position, goal);
        if (distance <= ArriveRadius)
        {
            hands.LetGo(rt);
            return true;
        }
        if (++_frame > deadline)
        {
            hands.LetGo(rt);
            throw new ScriptFailure($"{order.Written} failed: {Bot.Progress(order, 0, distance)} when the time was up");
        }
        // A novice walks on what he saw a moment ago.
        if (_history != null) seen = _history.Seen(seen);
        var p = seen.Position;
        var to = goal - p;
        distance = to.Length();
        var f = seen.Forward;
        var right = seen.Right;
        // Up against something (the vehicle's own side, say): step round it for a moment, then try again.
        if (distance < _best - 0.05f) { _best = distance; _bestFrame = _frame; }
        else if (_frame - _bestFrame > 40 && _frame >= _sidestepUntil)
        {
            _sidestepUntil = _frame + 50;
            _bestFrame = _frame + 50;
            _side = -_side;
        }
        if (_frame < _sidestepUntil)
        {
            float a = _side * 75f * MathF.PI / 180f;
            to = new Vector2(to.X * MathF.Cos(a) - to.Y * MathF.Sin(a), to.X * MathF.Sin(a) + to.Y * MathF.Cos(a));
        }
        float bearing = Bot.Bearing(f, right, to);
        // Close behind him, a forward loop would circle it: he backs towards it while turning.
        bool back = distance < 3f && MathF.Abs(bearing) > 75f && _frame >= _sidestepUntil;
        float x = MathF.Abs(bearing) > 4f ? MathF.Sign(bearing) : 0f;
        var stick = back ? new Vector2(-x, -1f) : new Vector2(x, 1f);
        hands.Walk(rt, controls, stick, Vector2.Normalize(to), f);
        return false;
    }

    public void Stop(Runtime rt) => hands.LetGo(rt);
}

/// <summary>
/// <c>follow arrow</c>: drives (or, on foot, walks) wherever the HUD's guidance points, as a player who only
/// reads the arrow and the small map would. Without a condition it is done once it stands at the arrow's
/// target and the arrow stays there; with one it keeps following (the arrow moving on from mark to mark)
/// until the condition holds, standing still while the arrow has nowhere new to go.
/// </summary>
internal sealed class FollowBot(BotOrder order, long deadline, BotHands hands) : IScriptActivity
{
    /// <summary>How long the arrow must stay put after an arrival for the line to be done, in frames.</summary>
    private const int Settle = 60;
    private const float Moved = 3f;

    private DriveBot? _drive;
    private WalkBot? _walk;
    private long _frame;
    private long _arrivedAt = -1;
    private Vector2 _arrivedTarget;
    private float _lastDistance = float.NaN;

    public bool Step(Runtime rt)
    {
        var controls = Bot.Controls(rt);
        if (order.Until?.Check(rt) is null && order.Until != null)
        {
            hands.LetGo(rt);
            return true;
        }
        if (++_frame > deadline)
        {
            hands.LetGo(rt);
            string where = float.IsNaN(_lastDistance) ? "the arrow pointed nowhere" : Bot.Progress(order, 0, _lastDistance);
            string seen = order.Until?.Check(rt) is { } why ? $"{order.Until.Describe}: {why}, {where}" : where;
            throw new ScriptFailure($"{order.Written} failed: {seen} when the time was up");
        }
        var target = Bot.Guidance(rt);
        var body = controls.Walker ?? controls.DrivenVehicle;
        if (target is { } at && body != null) _lastDistance = Vector2.Distance(Bot.Flat(body.Transform.Position), at);
        if (_arrivedAt >= 0)
        {
            if (target is { } now && Vector2.Distance(now, _arrivedTarget) > Moved)
            {
                // The arrow moved on: after it.
                _arrivedAt = -1;
                _drive = null;
                _walk = null;
            }
            else
            {
                if (order.Until == null && _frame - _arrivedAt >= Settle)
                {
                    hands.LetGo(rt);
                    return true;
                }
                HoldStill(rt, controls);
                return false;
            }
        }
        if (target == null) { HoldStill(rt, controls); return false; }
        bool arrived;
        if (controls.Walker != null)
        {
            _drive = null;
            _walk ??= new WalkBot(order, long.MaxValue, hands, guided: true);
            arrived = _walk.Step(rt);
        }
        else if (controls.DrivenVehicle != null)
        {
            _walk = null;
            _drive ??= new DriveBot(order, long.MaxValue, hands, guided: true);
            arrived = _drive.Step(rt);
        }
        else
        {
            // Between a vehicle and the ground (getting in or out), or the level has ended.
            hands.LetGo(rt);
            _drive = null;
            _walk = null;
            return false;
        }
        if (arrived)
        {
            _arrivedAt = _frame;
            _arrivedTarget = Bot.Guidance(rt) ?? target.Value;
        }
        return false;
    }

    private void HoldStill(Runtime rt, IPlayerControls controls)
    {
        if (controls.DrivenVehicle != null && controls.TryGetSteer(out _))
        {
            hands.Steer(rt, controls, 0);
            hands.Hold(rt, controls, Pedal.Handbrake);
        }
        else hands.LetGo(rt);
    }

    public void Stop(Runtime rt) => hands.LetGo(rt);
}
