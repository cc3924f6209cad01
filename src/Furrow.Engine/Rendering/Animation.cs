using System.Numerics;
using Furrow.Engine.Core;

namespace Furrow.Engine.Rendering;

/// <summary>The playing state of one clip on one <see cref="Animation"/>.</summary>
public sealed class AnimationState
{
    internal AnimationState(AnimationClip clip) { Clip = clip; }

    public AnimationClip Clip { get; }
    public string Name => Clip.Name;
    /// <summary>Seconds into the clip (within 0..Length).</summary>
    public float Time { get; internal set; }
    /// <summary>Blend weight, 0..1; moves towards its target during a cross-fade.</summary>
    public float Weight { get; internal set; }
    public float Speed { get; set; } = 1f;
    public bool Playing { get; internal set; }

    internal float TargetWeight;
    internal float FadeRate;           // weight units per second; +inf for an instant change
    internal float EventCursor;        // events after this time and up to Time are due
    internal int[] Bindings = [];      // per clip track: index into the player's bindings
    internal int BoundVersion = -1;
}

/// <summary>
/// Plays named <see cref="AnimationClip"/>s on its object and the children their tracks name. Clips are
/// sampled every Update on scaled time (<see cref="GameTime.DeltaTime"/>), so they stand still at time
/// scale 0. <see cref="Play"/> switches at once, <see cref="CrossFade"/> blends over a time; a clip that is
/// already playing carries on from where it is. A clip's events call methods by name on this object.
/// </summary>
public sealed class Animation : Component
{
    private readonly List<AnimationState> _states = new();
    private readonly List<Binding> _bindings = new();
    private Accum[] _accum = [];

    private struct Binding
    {
        public Transform Target;
        public AnimatedProperty Property;
    }

    private struct Accum
    {
        public float Weight;
        public Vector3 Vector;
        public Quaternion Rotation;
    }

    /// <summary>Name of the clip started when the component starts; null or empty plays nothing.</summary>
    public string? PlayAutomatically { get; set; }

    public IReadOnlyList<AnimationState> States => _states;

    /// <summary>Adds a clip; a clip of the same name is replaced.</summary>
    public void AddClip(AnimationClip clip)
    {
        ArgumentNullException.ThrowIfNull(clip);
        var state = new AnimationState(clip);
        int at = _states.FindIndex(s => s.Name == clip.Name);
        if (at >= 0) _states[at] = state;
        else _states.Add(state);
        // Bound now if what it names is there already: a popup or dialog built hidden starts in the middle of
        // play, and its first showing should not be the moment its clips are looked up and their tables made.
        // A clip whose paths resolve only later (or that gains tracks) is bound when the component starts.
        Bind(state, required: false);
    }

    public AnimationClip? GetClip(string name) => Find(name)?.Clip;
    public AnimationState? GetState(string name) => Find(name);

    /// <summary>Plays <paramref name="name"/> at full weight and stops every other clip.</summary>
    public void Play(string name)
    {
        var s = Require(name);
        foreach (var o in _states) if (o != s) o.Playing = false;
        if (!s.Playing) Begin(s);
        s.Weight = s.TargetWeight = 1f;
        s.FadeRate = float.PositiveInfinity;
    }

    /// <summary>Fades <paramref name="name"/> in and every other playing clip out over
    /// <paramref name="fadeSeconds"/>.</summary>
    public void CrossFade(string name, float fadeSeconds = 0.3f)
    {
        if (!(fadeSeconds > 0)) { Play(name); return; }
        var s = Require(name);
        float rate = 1f / fadeSeconds;
        foreach (var o in _states)
        {
            if (o == s || !o.Playing) continue;
            o.TargetWeight = 0;
            o.FadeRate = rate;
        }
        if (!s.Playing) { Begin(s); s.Weight = 0; }
        s.TargetWeight = 1f;
        s.FadeRate = rate;
    }

    public void Stop()
    {
        foreach (var s in _states) s.Playing = false;
    }

    public void Stop(string name) => Require(name).Playing = false;

    public bool IsPlaying(string name) => Find(name) is { Playing: true };

    public bool IsPlayingAny
    {
        get
        {
            foreach (var s in _states) if (s.Playing) return true;
            return false;
        }
    }

    protected internal override void Start()
    {
        // clips are bound while the scene starts rather than on their first play in the middle of a level;
        // one whose paths do not all resolve yet is left for its play, which reports what is missing
        for (int i = 0; i < _states.Count; i++) Bind(_states[i], required: false);
        if (!string.IsNullOrEmpty(PlayAutomatically)) Play(PlayAutomatically);
    }

    protected internal override void Update() => Advance(Time.DeltaTime);

    /// <summary>Moves every playing clip on by <paramref name="dt"/> seconds, fires due events and poses
    /// the transforms.</summary>
    internal void Advance(float dt)
    {
        if (dt < 0) dt = 0;
        bool any = false;
        for (int i = 0; i < _states.Count; i++)
        {
            var s = _states[i];
            if (!s.Playing) continue;
            Bind(s);
            any = true;
            if (s.Weight != s.TargetWeight)
            {
                float step = float.IsPositiveInfinity(s.FadeRate) ? 1f : s.FadeRate * dt;
                s.Weight = s.Weight < s.TargetWeight ? MathF.Min(s.TargetWeight, s.Weight + step) : MathF.Max(s.TargetWeight, s.Weight - step);
            }
            float len = s.Clip.Length;
            float t = s.Time + dt * s.Speed;
            bool fadingOut = s.TargetWeight <= 0;
            if (s.Clip.Loop)
            {
                while (t > len)
                {
                    if (!fadingOut) FireEvents(s, s.EventCursor, len);
                    if (!s.Playing) break;
                    t -= len;
                    s.EventCursor = 0;
                    // An event at exactly 0 belongs to the next cycle's start.
                    if (!fadingOut) FireAt(s, 0f);
                }
                if (!s.Playing) continue;
                s.Time = t;
                if (!fadingOut) FireEvents(s, s.EventCursor, t);
                s.EventCursor = t;
            }
            else
            {
                if (t >= len) t = len;
                s.Time = t;
                if (!fadingOut) FireEvents(s, s.EventCursor, t);
                s.EventCursor = t;
            }
        }
        if (!any) return;
        Apply();
        // Ends are decided after the final pose is applied, so a clip that runs out leaves its last frame.
        foreach (var s in _states)
        {
            if (!s.Playing) continue;
            if (s.TargetWeight <= 0 && s.Weight <= 0) s.Playing = false;
            else if (!s.Clip.Loop && s.Time >= s.Clip.Length) s.Playing = false;
        }
    }

    private void Begin(AnimationState s)
    {
        s.Playing = true;
        s.Time = 0;
        s.EventCursor = -1f;
    }

    private void FireEvents(AnimationState s, float after, float upTo)
    {
        var events = s.Clip.Events;
        for (int i = 0; i < events.Count; i++)
        {
            var e = events[i];
            if (e.Time <= after || e.Time > upTo) continue;
            Deliver(e);
            if (!s.Playing || IsDestroyedOrOff()) return;
        }
    }

    private void FireAt(AnimationState s, float time)
    {
        var events = s.Clip.Events;
        for (int i = 0; i < events.Count && events[i].Time <= time; i++)
            if (events[i].Time == time) Deliver(events[i]);
    }

    private void Deliver(in AnimationEvent e)
    {
        if (e.Argument.HasValue) SceneObject.SendMessage(e.Method, e.Argument.Value);
        else SceneObject.SendMessage(e.Method);
    }

    private bool IsDestroyedOrOff() => !IsActiveAndEnabled;

    private void Bind(AnimationState s, bool required = true)
    {
        if (s.BoundVersion == s.Clip.Version) return;
        var tracks = s.Clip.Tracks;
        if (!required)
            for (int i = 0; i < tracks.Count; i++)
                if (Resolve(tracks[i].Path) == null) return;
        var map = new int[tracks.Count];
        for (int i = 0; i < tracks.Count; i++)
        {
            var target = Resolve(tracks[i].Path)
                ?? throw new InvalidOperationException($"animation clip '{s.Clip.Name}' on '{SceneObject.Name}' names '{tracks[i].Path}', which is not a child path of it");
            int slot = -1;
            for (int b = 0; b < _bindings.Count; b++)
                if (_bindings[b].Target == target && _bindings[b].Property == tracks[i].Property) { slot = b; break; }
            if (slot < 0)
            {
                _bindings.Add(new Binding { Target = target, Property = tracks[i].Property });
                slot = _bindings.Count - 1;
            }
            map[i] = slot;
        }
        s.Bindings = map;
        s.BoundVersion = s.Clip.Version;
        if (_accum.Length < _bindings.Count) _accum = new Accum[_bindings.Count];
    }

    private Transform? Resolve(string path)
    {
        var t = Transform;
        if (string.IsNullOrEmpty(path)) return t;
        foreach (var part in path.Split('/'))
        {
            if (part.Length == 0) continue;
            t = t.Find(part);
            if (t == null) return null;
        }
        return t;
    }

    private void Apply()
    {
        int n = _bindings.Count;
        for (int b = 0; b < n; b++) _accum[b] = default;
        foreach (var s in _states)
        {
            if (!s.Playing || s.Weight <= 0) continue;
            var tracks = s.Clip.Tracks;
            for (int i = 0; i < tracks.Count; i++)
            {
                ref var a = ref _accum[s.Bindings[i]];
                var track = tracks[i];
                if (track.KeyCount == 0) continue;
                float w = s.Weight;
                float total = a.Weight + w;
                if (track.Property == AnimatedProperty.LocalRotation)
                {
                    var q = track.SampleRotation(s.Time);
                    a.Rotation = a.Weight == 0 ? q : Quaternion.Slerp(a.Rotation, q, w / total);
                }
                else
                {
                    var v = track.SampleVector(s.Time);
                    a.Vector = a.Weight == 0 ? v : Vector3.Lerp(a.Vector, v, w / total);
                }
                a.Weight = total;
            }
        }
        for (int b = 0; b < n; b++)
        {
            var a = _accum[b];
            if (a.Weight <= 0) continue;
            var bind = _bindings[b];
            var t = bind.Target;
            // Under full weight the clip's pose is taken as it is; under partial weight (a fade from rest)
            // it is blended with the pose the transform already has.
            float w = MathF.Min(1f, a.Weight);
            switch (bind.Property)
            {
                case AnimatedProperty.LocalPosition:
                    t.LocalPosition = w >= 1f ? a.Vector : Vector3.Lerp(t.LocalPosition, a.Vector, w);
                    break;
                case AnimatedProperty.LocalScale:
                    t.LocalScale = w >= 1f ? a.Vector : Vector3.Lerp(t.LocalScale, a.Vector, w);
                    break;
                default:
                    t.LocalRotation = w >= 1f ? a.Rotation : Quaternion.Slerp(t.LocalRotation, a.Rotation, w);
                    break;
            }
        }
    }

    private AnimationState? Find(string name)
    {
        foreach (var s in _states) if (s.Name == name) return s;
        return null;
    }

    private AnimationState Require(string name) =>
        Find(name) ?? throw new InvalidOperationException($"animation on '{SceneObject.Name}' has no clip '{name}'");
}
