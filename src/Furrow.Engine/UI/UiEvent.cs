using Furrow.Engine.Core;

namespace Furrow.Engine.UI;

/// <summary>
/// A button or trigger event: bindings authored in the scene (by method name, kept for the life of the
/// scene) and listeners added by code at run time (which <see cref="RemoveAllListeners"/> removes).
/// </summary>
public sealed class UiEvent
{
    private readonly List<PersistentCall> _persistent = new();
    private readonly List<Action> _listeners = new();

    public sealed class PersistentCall
    {
        internal PersistentCall(Component target, string method, int? argument)
        {
            Target = target;
            Method = method;
            Argument = argument;
            var resolved = Messages.Resolve(target.GetType(), method);
            if (argument.HasValue ? resolved.WithInt == null : resolved.Plain == null)
                throw new MissingMethodException(
                    $"{target.GetType().Name} on '{target.SceneObject.Name}' has no method '{method}'{(argument.HasValue ? "(int)" : "()")} to bind");
        }

        public Component Target { get; }
        public string Method { get; }
        public int? Argument { get; }
    }

    public IReadOnlyList<PersistentCall> PersistentCalls => _persistent;
    public int ListenerCount => _listeners.Count;

    /// <summary>A scene-authored binding; the method is checked when the binding is made.</summary>
    public UiEvent AddPersistent(Component target, string method)
    {
        _persistent.Add(new PersistentCall(target, method, null));
        return this;
    }

    public UiEvent AddPersistent(Component target, string method, int argument)
    {
        _persistent.Add(new PersistentCall(target, method, argument));
        return this;
    }

    public void AddListener(Action listener) => _listeners.Add(listener);
    public void RemoveListener(Action listener) => _listeners.Remove(listener);

    /// <summary>Removes the listeners added by code; scene-authored bindings stay.</summary>
    public void RemoveAllListeners() => _listeners.Clear();

    /// <summary>Scene bindings first, then run-time listeners. A binding whose component is disabled or
    /// destroyed is skipped: a disabled behaviour does not act.</summary>
    public void Invoke()
    {
        for (int i = 0; i < _persistent.Count; i++) Call(_persistent[i]);
        for (int i = 0; i < _listeners.Count; i++) _listeners[i]();
    }

    /// <summary>The engine's delivery of a pointer event: each binding and listener is guarded like any other
    /// component step, so a fault in one handler is logged and counted (or, in tests, thrown) and the frame and
    /// the other handlers go on.</summary>
    internal void Invoke(Runtime rt, Component source, string eventName)
    {
        if (rt.Options.ThrowOnError) { Invoke(); return; }
        for (int i = 0; i < _persistent.Count; i++)
        {
            var p = _persistent[i];
            try { Call(p); }
            catch (Exception e) { rt.ReportError(p.Target, p.Method, Unwrap(e)); }
        }
        for (int i = 0; i < _listeners.Count; i++)
        {
            try { _listeners[i](); }
            catch (Exception e) { rt.ReportError(source, eventName + " listener", Unwrap(e)); }
        }
    }

    private static void Call(PersistentCall p)
    {
        if (!p.Target.Enabled || p.Target._destroyed) return;
        if (p.Argument.HasValue) Messages.Call(p.Target, p.Method, p.Argument.Value);
        else Messages.Call(p.Target, p.Method);
    }

    private static Exception Unwrap(Exception e) =>
        e is System.Reflection.TargetInvocationException { InnerException: { } inner } ? inner : e;
}
