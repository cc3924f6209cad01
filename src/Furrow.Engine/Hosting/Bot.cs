using System.Globalization;
using System.Numerics;
using Furrow.Engine.Core;
using Furrow.Engine.Input;
using Furrow.Engine.Vehicles;

namespace Furrow.Engine.Hosting;

/// <summary>A bot line as written: what to do, where to, by when.</summary>
internal sealed record BotOrder(string Verb, IReadOnlyList<string> Targets, decimal Seconds, bool DeadlineGiven, bool AsPlayer)
{
    public string Written =>
        $"{Verb} {string.Join(" ", Targets.Select(ScriptCondition.Q))}{(DeadlineGiven ? $" within {Seconds.ToString(CultureInfo.InvariantCulture)}s" : "")}{(AsPlayer ? " as player" : "")}";
}

/// <summary>
/// The script bot: <c>drive to</c>, <c>drive path</c> and <c>walk to</c>. It plays closed loop through the
/// player's own controls (<see cref="BotHands"/>), looking each frame at where the vehicle or the walker is
/// and where it faces, as a player looks at the screen. Targets are objects by name: anything in the scene, or
/// the named marks a mission puts down.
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
        decimal seconds = ScriptCommands.DefaultBotSeconds;
        bool given = false, asPlayer = false;
        while (i < a.Count)
        {
            if (a[i] == "within" && !given && !asPlayer && i + 1 < a.Count) { seconds = a.Seconds(i + 1); given = true; i += 2; continue; }
            if (a[i] == "as" && !asPlayer && i + 1 < a.Count && a[i + 1] == "player") { asPlayer = true; i += 2; continue; }
            throw new FormatException($"'{ScriptText.Quote(ScriptArgs.Unquote(a[i]))}' is not understood here (the targets, then within Ns, then as player)");
        }
        return new BotOrder(verb, names, seconds, given, asPlayer);
    }

    public static IScriptActivity Drive(ScriptRunner s, BotOrder order) => new DriveBot(order, s.Frames(order.Seconds), Hands(s, order));
    public static IScriptActivity Walk(ScriptRunner s, BotOrder order) => new WalkBot(order, s.Frames(order.Seconds), Hands(s, order));

    private static BotHands Hands(ScriptRunner s, BotOrder order) =>
        order.AsPlayer ? BotHands.AsPlayer(s.Runtime, s.Fps, s.BotFingers()) : BotHands.For(s.Runtime, s.BotFingers());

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
        var next = ScriptCondition.Q(order.Targets[Math.Min(reached, order.Targets.Count - 1)]);
        if (reached == 0) return $"still {M(distance)} m from {next}";
        return $"reached {ScriptCondition.Q(order.Targets[reached - 1])} ({reached} of {order.Targets.Count}), then still {M(distance)} m from {next}";
    }
}

/// <summary>
/// Drives the player's vehicle along its targets: pure pursuit of a point a few metres ahead on the path
/// through them, speed kept under what the curve ahead and the remaining distance allow, reversing when the
/// target lies close behind or the vehicle is stuck, and at the last target a stop — reverse pedal as brake,
/// then the handbrake — within <see cref="ArriveRadius"/>.
/// </summary>
internal sealed class DriveBot(BotOrder order, long deadline, BotHands hands) : IScriptActivity
{
    public const float ArriveRadius = 2f;
    private const float PassRadius = 3f;          // an intermediate target counts as visited this close
    private const float StopAt = 0.6f;            // aim to come to rest this far short of the last target
    private const float LateralGrip = 3.2f;       // m/s² of cornering the bot allows itself
    private const float Braking = 2.5f;           // m/s² it plans to brake at
    private const int StuckFrames = 50;

    private enum Mode { Forward, ReverseTo, ReverseTurn, Refill }

    private SceneObject[]? _targets;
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

    public bool Step(Runtime rt)
    {
        var controls = Bot.Controls(rt);
        if (_targets == null)
        {
            _targets = Bot.Resolve(rt, order);
            var first = controls.DrivenVehicle ?? throw new ScriptFailure($"{order.Written} failed: nobody is driving a vehicle (get in first)");
            _from = Bot.Flat(first.Transform.Position);
            (_wheelBase, _rearAxle) = Axles(first.GetComponent<VehicleController>());
        }
        var vehicle = controls.DrivenVehicle;
        if (vehicle == null)
        {
            hands.LetGo(rt);
            // A mission may take the wheel away on arrival (a tipping bay parks and freezes the tractor on its
            // mark): at the last target that is the drive done, as when the level ends under the wheels.
            if (_lastVehicle is { IsDestroyed: false } was && _next == _targets.Length - 1
                && Vector2.Distance(Bot.Flat(was.Transform.Position), Bot.Flat(_targets[^1].Transform.Position)) <= ArriveRadius)
                return true;
            throw new ScriptFailure($"{order.Written} failed: nobody is driving a vehicle any more");
        }
        _lastVehicle = vehicle;
        var vc = vehicle.GetComponent<VehicleController>() ?? throw new InvalidOperationException($"{ScriptCondition.Q(vehicle.Name)} has no vehicle controller");
        var t = vehicle.Transform;
        var p = Bot.Flat(t.Position);
        float finalDistance = Vector2.Distance(p, Bot.Flat(_targets[^1].Transform.Position));

        if (!controls.TryGetSteer(out _))
        {
            // A dialog covers the controls (the level may just have ended under the wheels): let go and wait.
            hands.LetGo(rt);
            if (_next == _targets.Length - 1 && finalDistance <= ArriveRadius && ++_offScreen > 3) return true;
            return Tick(p);
        }
        _offScreen = 0;

        var f = Vector2.Normalize(Bot.Flat(t.Forward) + new Vector2(1e-6f, 0));
        var right = Vector2.Normalize(Bot.Flat(t.Right) + new Vector2(1e-6f, 0));
        float speed = vc.ForwardSpeed;

        // Intermediate targets are passed, not stopped at: near enough, or gone by along their leg.
        while (_next < _targets.Length - 1)
        {
            var target = Bot.Flat(_targets[_next].Transform.Position);
            if (Vector2.Distance(p, target) > PassRadius && !GoneBy(_from, target, p)) break;
            _from = target;
            _next++;
        }
        var goal = Bot.Flat(_targets[_next].Transform.Position);
        bool last = _next == _targets.Length - 1;
        float direct = Bot.Bearing(f, right, goal - p);
        float remaining = Remaining(p);

        if (last && (_stopping || remaining <= StopAt + 0.3f || (finalDistance < PassRadius && GoneBy(_from, goal, p))))
        {
            if (Stop(rt, controls, speed, finalDistance)) return true;
            return Tick(p);
        }

        float lookAhead = Math.Clamp(3f + 0.45f * MathF.Abs(speed), 3.5f, 6.5f);
        // Hands that decide only now and then act on where the vehicle will be by the time a choice tells.
        p += f * speed * hands.Latency;
        var aim = Along(p, lookAhead);
        float turn;
        Pedal? pedal;
        ChooseMode(direct, Vector2.Distance(p, goal), speed, OutOfReach(vc, p, f, right, goal, last));
        if (_mode == Mode.Forward)
        {
            float alpha = Bot.Bearing(f, right, aim - p);
            turn = Turn(vc, alpha, Vector2.Distance(p, aim), controls.FullTurn);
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
            turn = _mode is Mode.ReverseTurn or Mode.Refill
                ? -MathF.Sign(direct) * controls.FullTurn
                : -Turn(vc, tail, MathF.Max(1f, Vector2.Distance(p, goal)), controls.FullTurn);
            float want = last ? MathF.Min(vc.ReverseTopSpeed, MathF.Sqrt(2 * Braking * MathF.Max(0, remaining - StopAt)) + 0.4f) : vc.ReverseTopSpeed;
            want = MathF.Max(want, 1f);
            pedal = -speed < want - 0.3f ? Pedal.Reverse : -speed > want + 0.7f && speed < -0.4f ? Pedal.Accelerator : null;
            _stuck = pedal == Pedal.Reverse && speed > -0.25f ? _stuck + 1 : 0;
        }
        hands.Steer(rt, controls, turn);
        hands.Hold(rt, controls, pedal);
        if (_stuck > StuckFrames) Unstick(direct);
        return Tick(p);
    }

    private bool Tick(Vector2 p)
    {
        if (++_frame <= deadline) return false;
        throw new ScriptFailure($"{order.Written} failed: {Bot.Progress(order, _next, Vector2.Distance(p, Bot.Flat(_targets![_next].Transform.Position)))} when the time was up");
    }

    private bool Stop(Runtime rt, IPlayerControls controls, float speed, float distance)
    {
        _stopping = true;
        hands.Steer(rt, controls, 0);
        if (speed > 0.5f) hands.Hold(rt, controls, Pedal.Reverse);
        else if (speed < -0.5f) hands.Hold(rt, controls, Pedal.Accelerator);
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
        // Stopped too far off (overshot, or came in wide): back to driving from here, so the leg it overshot no
        // longer counts as gone by and stops it again where it stands; close behind, it reverses onto it.
        _from = Bot.Flat(_lastVehicle!.Transform.Position);
        _noAutoReverseUntil = 0;
        return false;
    }

    private void ChooseMode(float direct, float distance, float speed, bool outOfReach)
    {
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

    private void Unstick(float direct)
    {
        _stuck = 0;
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
        var b = Bot.Flat(_targets![_next].Transform.Position);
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
            if (++i >= _targets.Length) return b;
            b = Bot.Flat(_targets[i].Transform.Position);
        }
    }

    /// <summary>Metres still to drive: to the next target, then leg by leg to the last.</summary>
    private float Remaining(Vector2 p)
    {
        float d = Vector2.Distance(p, Bot.Flat(_targets![_next].Transform.Position));
        for (int i = _next + 1; i < _targets.Length; i++)
            d += Vector2.Distance(Bot.Flat(_targets[i - 1].Transform.Position), Bot.Flat(_targets[i].Transform.Position));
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
/// <see cref="ArriveRadius"/>.
/// </summary>
internal sealed class WalkBot(BotOrder order, long deadline, BotHands hands) : IScriptActivity
{
    public const float ArriveRadius = 1.6f;
    private SceneObject? _target;
    private long _frame;
    private float _best = float.MaxValue;
    private long _bestFrame;
    private long _sidestepUntil;
    private int _side = 1;

    public bool Step(Runtime rt)
    {
        var controls = Bot.Controls(rt);
        if (_target == null)
        {
            // A frame's look before the first touch: the stick may still be taking the lift of the line before's
            // finger, and would miss a new one landing in that same frame.
            _target = Bot.Resolve(rt, order)[0];
            return false;
        }
        var walker = controls.Walker;
        if (walker == null)
        {
            hands.LetGo(rt);
            throw new ScriptFailure($"{order.Written} failed: nobody is walking (the driver is in a vehicle, or the level has none)");
        }
        var p = Bot.Flat(walker.Transform.Position);
        var goal = Bot.Flat(_target.Transform.Position);
        var to = goal - p;
        float distance = to.Length();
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
        var f = Vector2.Normalize(Bot.Flat(walker.Transform.Forward) + new Vector2(1e-6f, 0));
        var right = Vector2.Normalize(Bot.Flat(walker.Transform.Right) + new Vector2(1e-6f, 0));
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
