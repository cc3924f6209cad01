using System.Collections;
using System.Reflection;

namespace Furrow.Engine.Core;

/// <summary>Waits <see cref="Seconds"/> of scaled game time inside a routine.</summary>
public sealed class WaitSeconds(float seconds)
{
    public float Seconds { get; } = seconds;
}

/// <summary>A running routine; see <see cref="Component.StartRoutine"/>.</summary>
public sealed class Routine
{
    internal Routine(Component owner, IEnumerator body) { Owner = owner; Body = body; }
    internal Component Owner { get; }
    internal IEnumerator Body { get; }
    internal double ResumeAt;
    internal long ResumeFrame;
    public bool IsDone { get; internal set; }
}

/// <summary>
/// Delayed calls by name and routines, both on scaled game time, both owned by a component and dropped
/// when its object is destroyed. Routines also stop when their object is deactivated.
/// </summary>
internal sealed class Scheduler(Runtime runtime)
{
    private struct Call
    {
        public Component Owner;
        public MethodInvoker Method;
        public double Due;
        public long Seq;
        public string Name;
    }

    private readonly List<Call> _calls = new();   // kept sorted by (Due, Seq)
    private readonly List<Call> _dueCalls = new();
    private readonly List<Routine> _routines = new();
    private readonly List<Routine> _resume = new();
    private long _seq;
    // Sums of 1/60 s drift below exact seconds; a wait of 1 s must not slip a frame because of it.
    private const double Epsilon = 1e-7;

    public int PendingCalls => _calls.Count;
    public int RunningRoutines => _routines.Count;

    public void Invoke(Component owner, string methodName, float seconds)
    {
        // The queue is kept in due order; a NaN due time compares with nothing and would hold up every call behind it.
        if (float.IsNaN(seconds))
            throw new ArgumentOutOfRangeException(nameof(seconds), seconds, $"the delay before '{methodName}' is not a number");
        var target = Messages.Resolve(owner.GetType(), methodName);
        if (target.Plain == null)
            throw new MissingMethodException($"{owner.GetType().Name} has no parameterless method '{methodName}' to call later");
        var call = new Call
        {
            Owner = owner, Method = target.Plain, Name = methodName,
            Due = runtime.Time._sinceStart + Math.Max(0, seconds), Seq = _seq++,
        };
        int i = _calls.Count;
        while (i > 0 && _calls[i - 1].Due > call.Due) i--;
        _calls.Insert(i, call);
    }

    public Routine Start(Component owner, IEnumerator body)
    {
        var r = new Routine(owner, body);
        _routines.Add(r);
        Advance(r);
        return r;
    }

    public void Stop(Routine r)
    {
        r.IsDone = true;
    }

    /// <summary>Runs the delayed calls whose time has come and resumes due routines (frame step 5).</summary>
    public void Run()
    {
        double now = runtime.Time._sinceStart;
        if (_calls.Count > 0 && _calls[0].Due <= now + Epsilon)
        {
            _dueCalls.Clear();
            int n = 0;
            while (n < _calls.Count && _calls[n].Due <= now + Epsilon) n++;
            for (int i = 0; i < n; i++) _dueCalls.Add(_calls[i]);
            _calls.RemoveRange(0, n);
            foreach (var call in _dueCalls)
            {
                if (call.Owner._destroyed || call.Owner._owner is null or { IsDestroyed: true }) continue;
                try { call.Method.Invoke(call.Owner); }
                catch (Exception e) when (!runtime.Options.ThrowOnError) { runtime.ReportError(call.Owner, call.Name, e); }
            }
            // a call that ran must not keep its component (and through it its whole scene) after a load
            _dueCalls.Clear();
        }

        if (_routines.Count == 0) return;
        long frame = runtime.Time.FrameCount;
        _resume.Clear();
        foreach (var r in _routines)
            if (!r.IsDone && r.ResumeFrame < frame && r.ResumeAt <= now + Epsilon) _resume.Add(r);
        foreach (var r in _resume)
        {
            if (r.IsDone) continue;
            var owner = r.Owner._owner;
            if (r.Owner._destroyed || owner == null || owner.IsDestroyed || !owner.ActiveInHierarchy) { r.IsDone = true; continue; }
            Advance(r);
        }
        _resume.Clear();
        _routines.RemoveAll(static r => r.IsDone);
    }

    private void Advance(Routine r)
    {
        bool more;
        try { more = r.Body.MoveNext(); }
        catch (Exception e) when (!runtime.Options.ThrowOnError) { runtime.ReportError(r.Owner, "routine", e); more = false; }
        if (!more) { r.IsDone = true; return; }
        r.ResumeFrame = runtime.Time.FrameCount;
        r.ResumeAt = r.Body.Current is WaitSeconds w ? runtime.Time._sinceStart + w.Seconds : double.NegativeInfinity;
    }

    /// <summary>Stops the routines owned by components of <paramref name="obj"/> (it went inactive).</summary>
    public void StopRoutinesOf(SceneObject obj)
    {
        for (int i = 0; i < _routines.Count; i++)
            if (_routines[i].Owner._owner == obj) _routines[i].IsDone = true;
    }

    /// <summary>Drops calls and routines owned by components of destroyed objects.</summary>
    public void Sweep()
    {
        if (_calls.Count > 0) _calls.RemoveAll(static c => c.Owner._destroyed);
        foreach (var r in _routines) if (r.Owner._destroyed) r.IsDone = true;
        if (_routines.Count > 0) _routines.RemoveAll(static r => r.IsDone);
    }
}
