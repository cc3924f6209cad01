using System.Collections.Concurrent;
using System.Reflection;

namespace Furrow.Engine.Core;

/// <summary>Which optional steps a component type overrides, found once per type.</summary>
[Flags]
internal enum Steps
{
    None = 0, Update = 1, FixedUpdate = 2, LateUpdate = 4, OnGui = 8,
}

/// <summary>
/// Activation queue and the per-step component lists. A component enters the lists when its OnEnable is
/// delivered and leaves them (its slot nulled, compacted after the pass) when it is disabled.
/// </summary>
internal sealed class Lifecycle
{
    private static readonly ConcurrentDictionary<Type, Steps> s_steps = new();

    private readonly List<Component> _queue = new();
    private readonly List<Component> _batch = new();
    private readonly List<Component> _startBatch = new();
    internal readonly StepList UpdateList = new(0);
    internal readonly StepList FixedList = new(1);
    internal readonly StepList LateList = new(2);
    internal readonly StepList GuiList = new(3);

    public int Pending => _queue.Count;

    public void Enqueue(Component c)
    {
        if (c._queued || c._destroyed) return;
        c._queued = true;
        _queue.Add(c);
    }

    /// <summary>OnDisable at once and out of the step lists.</summary>
    public void Deactivate(Component c)
    {
        if (!c._live) return;
        c._live = false;
        UpdateList.Remove(c); FixedList.Remove(c); LateList.Remove(c); GuiList.Remove(c);
        c.OnDisable();
    }

    /// <summary>Awake, OnEnable and Start for everything queued, including what those calls add.</summary>
    public void Activate(Runtime runtime)
    {
        while (_queue.Count > 0)
        {
            _batch.Clear();
            _batch.AddRange(_queue);
            _queue.Clear();
            _startBatch.Clear();
            foreach (var c in _batch)
            {
                c._queued = false;
                if (c._destroyed || c._owner == null || !c._owner.ActiveInHierarchy) continue;
                if (!c._awoken)
                {
                    c._awoken = true;
                    try { c.Awake(); }
                    catch (Exception e) when (!runtime.Options.ThrowOnError) { runtime.ReportError(c, "Awake", e); }
                    if (c._destroyed || !c._owner.ActiveInHierarchy) continue;
                }
                if (c.Enabled && !c._live)
                {
                    c._live = true;
                    var steps = StepsOf(c.GetType());
                    if ((steps & Steps.Update) != 0) UpdateList.Add(c);
                    if ((steps & Steps.FixedUpdate) != 0) FixedList.Add(c);
                    if ((steps & Steps.LateUpdate) != 0) LateList.Add(c);
                    if ((steps & Steps.OnGui) != 0) GuiList.Add(c);
                    try { c.OnEnable(); }
                    catch (Exception e) when (!runtime.Options.ThrowOnError) { runtime.ReportError(c, "OnEnable", e); }
                    if (!c._started) _startBatch.Add(c);
                }
            }
            foreach (var c in _startBatch)
            {
                if (c._started || !c._live) continue;
                c._started = true;
                try { c.Start(); }
                catch (Exception e) when (!runtime.Options.ThrowOnError) { runtime.ReportError(c, "Start", e); }
            }
        }
    }

    internal static Steps StepsOf(Type t) => s_steps.GetOrAdd(t, static type =>
    {
        var s = Steps.None;
        if (Overrides(type, nameof(Component.Update))) s |= Steps.Update;
        if (Overrides(type, nameof(Component.FixedUpdate))) s |= Steps.FixedUpdate;
        if (Overrides(type, nameof(Component.LateUpdate))) s |= Steps.LateUpdate;
        if (Overrides(type, nameof(Component.OnGui))) s |= Steps.OnGui;
        return s;
    });

    private static bool Overrides(Type type, string name)
    {
        var m = type.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
        return m != null && m.DeclaringType != typeof(Component);
    }
}

/// <summary>A component's places in the update, fixed and late lists, held inline so a component is one
/// allocation. The OnGui list keeps no slot: few components draw a GUI, and four bytes on every component
/// cost a crowded scene more than searching that short list when one of them is switched off.</summary>
[System.Runtime.CompilerServices.InlineArray(3)]
internal struct StepSlots
{
    private int _first;
}

/// <summary>
/// A list that tolerates removal while it is being walked: removal nulls the slot, the walk skips nulls and
/// compaction happens after the walk, keeping the order in which components became live.
/// </summary>
internal sealed class StepList(int slotIndex)
{
    private Component?[] _items = new Component?[64];
    private int _count;
    private int _holes;
    private int _walking;

    public int Count => _count - _holes;

    private bool Slotted => slotIndex < 3;

    public void Add(Component c)
    {
        if (_count == _items.Length) Array.Resize(ref _items, _items.Length * 2);
        if (Slotted) c._listSlots[slotIndex] = _count + 1;
        _items[_count++] = c;
    }

    public void Remove(Component c)
    {
        int i = Slotted ? c._listSlots[slotIndex] - 1 : Array.IndexOf(_items, c, 0, _count);
        if (i < 0) return;
        _items[i] = null;
        if (Slotted) c._listSlots[slotIndex] = 0;
        _holes++;
        if (_walking == 0) Compact();
    }

    /// <summary>Walks the list calling this list's step on every live component. The step is called
    /// directly (no delegate) because this is the hottest loop of the engine: one tight loop per step, with
    /// the fault handler outside it, so a fault resumes the walk after the component that threw.</summary>
    public void Run(Runtime runtime)
    {
        _walking++;
        try
        {
            int n = _count;
            int i = 0;
            while (i < n)
            {
                try
                {
                    Walk(runtime, ref i, n);
                }
                catch (Exception e) when (!runtime.Options.ThrowOnError)
                {
                    if (_items[i] is { } c) runtime.ReportError(c, StepName, e);
                    i++;
                }
            }
        }
        finally
        {
            _walking--;
            if (_walking == 0 && _holes > 0) Compact();
        }
    }

    /// <summary>Runs the step from <paramref name="i"/> up to <paramref name="n"/>; a fault leaves
    /// <paramref name="i"/> at the component that threw. The array is read afresh for every component, as a
    /// step may grow or thin the list.</summary>
    private void Walk(Runtime runtime, ref int i, int n)
    {
        switch (slotIndex)
        {
            case 0:
                for (; i < n; i++) _items[i]?.Update();
                break;
            case 1:
                for (; i < n; i++) _items[i]?.FixedUpdate();
                break;
            case 2:
                for (; i < n; i++) _items[i]?.LateUpdate();
                break;
            default:
                for (; i < n; i++)
                {
                    var c = _items[i];
                    if (c == null) continue;
                    runtime.Gui.ResetState();
                    c.OnGui();
                }
                break;
        }
    }

    private string StepName => slotIndex switch { 0 => "Update", 1 => "FixedUpdate", 2 => "LateUpdate", _ => "OnGui" };

    private void Compact()
    {
        int w = 0;
        for (int r = 0; r < _count; r++)
        {
            var c = _items[r];
            if (c == null) continue;
            if (Slotted) c._listSlots[slotIndex] = w + 1;
            _items[w++] = c;
        }
        for (int i = w; i < _count; i++) _items[i] = null;
        _count = w;
        _holes = 0;
    }
}
