using System.Collections;
using Furrow.Engine.Physics;
using Furrow.Engine.Scenes;
using Furrow.Engine.Storage;

namespace Furrow.Engine.Core;

/// <summary>
/// The base of every behaviour. Public fields of a subclass are its scene settings; private fields are
/// run-time state.
///
/// Lifecycle, in the order the frame loop runs it (see <see cref="Runtime.Frame"/>):
/// <list type="number">
/// <item>A component added by a scene builder or at run time waits for the next "activation" step
/// (the start of the next frame, or the activation step it was added in). There it gets <see cref="Awake"/>
/// once (if its object is active in the hierarchy, even when the component is disabled), then
/// <see cref="OnEnable"/> if it is enabled, then <see cref="Start"/> once, before its first Update.</item>
/// <item>Every fixed step: <see cref="FixedUpdate"/>, the physics step, then trigger enter / stay / leave and
/// collision-stay callbacks. No fixed step runs while the time scale is 0.</item>
/// <item>Every frame: <see cref="Update"/>, then delayed calls and routines, then <see cref="LateUpdate"/>,
/// then <see cref="OnGui"/>.</item>
/// <item>Disabling the component, deactivating or destroying its object calls <see cref="OnDisable"/> at once;
/// re-enabling waits for the next activation step. Destruction is carried out at the end of the frame,
/// with <see cref="OnDestroy"/>.</item>
/// </list>
/// Only the steps a subclass overrides are called; the runtime detects overrides once per type.
/// </summary>
public abstract class Component
{
    // The lifecycle flags share one byte: the frame loop walks every component, and a crowded scene's
    // components only stay in cache if each is as small as it can be.
    private LifeFlags _flags = LifeFlags.Enabled;
    internal byte _physicsReceives;  // the physics callbacks it overrides, cached by the physics world (0: not yet)

    [Flags]
    private enum LifeFlags : byte
    {
        Enabled = 1, Awoken = 2, Live = 4, Started = 8, Queued = 16, Destroyed = 32,
    }

    private bool Has(LifeFlags f) => (_flags & f) != 0;
    private void Set(LifeFlags f, bool on) => _flags = on ? _flags | f : _flags & ~f;

    private bool _enabled { get => Has(LifeFlags.Enabled); set => Set(LifeFlags.Enabled, value); }
    internal bool _awoken { get => Has(LifeFlags.Awoken); set => Set(LifeFlags.Awoken, value); }
    /// <summary>OnEnable delivered and not yet disabled: takes part in the frame steps.</summary>
    internal bool _live { get => Has(LifeFlags.Live); set => Set(LifeFlags.Live, value); }
    internal bool _started { get => Has(LifeFlags.Started); set => Set(LifeFlags.Started, value); }
    /// <summary>Waiting in the activation queue.</summary>
    internal bool _queued { get => Has(LifeFlags.Queued); set => Set(LifeFlags.Queued, value); }
    internal bool _destroyed { get => Has(LifeFlags.Destroyed); set => Set(LifeFlags.Destroyed, value); }
    internal StepSlots _listSlots;   // where the component sits in each step list, plus one (0: not in it)

    public SceneObject SceneObject => _owner ?? throw new InvalidOperationException($"{GetType().Name} is not attached to a scene object");
    public Transform Transform => _transform ?? SceneObject.Transform;
    public Runtime Runtime => _runtime ?? SceneObject.Runtime;
    // The owner is reached through the transform, which the steps read anyway: a reference less on every
    // component keeps a crowded scene's frame in cache.
    internal Transform? _transform;
    internal SceneObject? _owner => _transform?.SceneObject;
    internal Runtime? _runtime;

    public GameTime Time => Runtime.Time;
    public Input.InputState Input => Runtime.Input;
    public IKeyValueStore Store => Runtime.Store;
    public SceneManager Scenes => Runtime.Scenes;
    public Resources Resources => Runtime.Resources;
    public AppServices App => Runtime.App;

    public string Name => SceneObject.Name;

    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            if (_owner == null || _destroyed) return;
            if (value) Runtime.Lifecycle.Enqueue(this);
            else Runtime.Lifecycle.Deactivate(this);
        }
    }

    /// <summary>Enabled and on an object that is active in the hierarchy.</summary>
    public bool IsActiveAndEnabled => _enabled && _owner is { ActiveInHierarchy: true, IsDestroyed: false } && !_destroyed;

    /// <summary>Whether the component has reached its Start step.</summary>
    public bool HasStarted => _started;

    // ---- look-ups, as on the scene object ----
    public T? GetComponent<T>() where T : class => SceneObject.GetComponent<T>();
    public bool TryGetComponent<T>(out T component) where T : class => SceneObject.TryGetComponent(out component);
    public T[] GetComponents<T>() where T : class => SceneObject.GetComponents<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => SceneObject.GetComponentInChildren<T>(includeInactive);
    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class => SceneObject.GetComponentsInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>() where T : class => SceneObject.GetComponentInParent<T>();

    // ---- delayed calls and routines ----

    /// <summary>Calls the parameterless method <paramref name="methodName"/> of this component after
    /// <paramref name="seconds"/> of scaled game time. Each call is scheduled on its own.</summary>
    public void Invoke(string methodName, float seconds) => Runtime.Scheduler.Invoke(this, methodName, seconds);

    /// <summary>Starts a resumable routine owned by this component; its first step runs inside this call.</summary>
    public Routine StartRoutine(IEnumerator routine) => Runtime.Scheduler.Start(this, routine);

    public void StopRoutine(Routine routine) => Runtime.Scheduler.Stop(routine);

    // ---- steps (all optional) ----
    protected internal virtual void Awake() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void Start() { }
    protected internal virtual void Update() { }
    protected internal virtual void FixedUpdate() { }
    protected internal virtual void LateUpdate() { }
    protected internal virtual void OnGui() { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void OnDestroy() { }
    protected internal virtual void OnApplicationQuit() { }
    protected internal virtual void OnTriggerEnter(Collider other) { }
    protected internal virtual void OnTriggerStay(Collider other) { }
    protected internal virtual void OnTriggerExit(Collider other) { }
    protected internal virtual void OnCollisionStay(Collision collision) { }
    protected internal virtual void OnLayoutSizeChanged() { }

    public override string ToString() => $"{GetType().Name} on '{_owner?.Name}'";
}
