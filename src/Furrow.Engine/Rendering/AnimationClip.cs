using System.Numerics;

namespace Furrow.Engine.Rendering;

public enum AnimatedProperty { LocalPosition, LocalRotation, LocalScale }

/// <summary>
/// Keyframes of one property of one transform. <see cref="Path"/> is "" for the animated object itself, or
/// child names separated by '/' ("Arm/Hand"). Values between keys are interpolated linearly (rotations by
/// slerp); before the first key and after the last the end keys hold.
/// </summary>
public sealed class AnimationTrack
{
    private readonly List<float> _times = new();
    private readonly List<Vector3> _vectors = new();
    private readonly List<Quaternion> _rotations = new();

    internal AnimationTrack(string path, AnimatedProperty property)
    {
        Path = path;
        Property = property;
    }

    public string Path { get; }
    public AnimatedProperty Property { get; }
    public int KeyCount => _times.Count;
    public float KeyTime(int i) => _times[i];

    /// <summary>A key of a position or scale track; on a rotation track the value is Euler degrees
    /// (applied Z, then X, then Y).</summary>
    public AnimationTrack Key(float time, Vector3 value)
    {
        if (Property == AnimatedProperty.LocalRotation)
        {
            const float d2r = MathF.PI / 180f;
            return Key(time, Quaternion.CreateFromYawPitchRoll(value.Y * d2r, value.X * d2r, value.Z * d2r));
        }
        int i = Insert(time);
        _vectors.Insert(i, value);
        return this;
    }

    /// <summary>A key of a rotation track.</summary>
    public AnimationTrack Key(float time, Quaternion rotation)
    {
        if (Property != AnimatedProperty.LocalRotation)
            throw new InvalidOperationException($"track '{Path}' animates {Property}; a rotation key does not fit it");
        int i = Insert(time);
        _rotations.Insert(i, Quaternion.Normalize(rotation));
        return this;
    }

    private int Insert(float time)
    {
        if (float.IsNaN(time) || time < 0) throw new ArgumentOutOfRangeException(nameof(time), time, "key times are 0 or more");
        int i = _times.Count;
        while (i > 0 && _times[i - 1] > time) i--;
        _times.Insert(i, time);
        return i;
    }

    internal Vector3 SampleVector(float t)
    {
        int n = _times.Count;
        if (n == 0) return Property == AnimatedProperty.LocalScale ? Vector3.One : Vector3.Zero;
        int i = Segment(t, out float f);
        return i + 1 < n ? Vector3.Lerp(_vectors[i], _vectors[i + 1], f) : _vectors[i];
    }

    internal Quaternion SampleRotation(float t)
    {
        int n = _times.Count;
        if (n == 0) return Quaternion.Identity;
        int i = Segment(t, out float f);
        return i + 1 < n ? Quaternion.Slerp(_rotations[i], _rotations[i + 1], f) : _rotations[i];
    }

    /// <summary>The key at or before <paramref name="t"/> and how far towards the next one t is.</summary>
    private int Segment(float t, out float f)
    {
        f = 0;
        int n = _times.Count;
        if (t <= _times[0]) return 0;
        if (t >= _times[n - 1]) return n - 1;
        int lo = 0, hi = n - 1;
        while (hi - lo > 1)
        {
            int mid = (lo + hi) >> 1;
            if (_times[mid] <= t) lo = mid; else hi = mid;
        }
        float span = _times[hi] - _times[lo];
        f = span > 0 ? (t - _times[lo]) / span : 0;
        return lo;
    }
}

/// <summary>A call by method name at a point of a clip, delivered to the animated object's components.</summary>
public readonly record struct AnimationEvent(float Time, string Method, int? Argument = null);

/// <summary>
/// A named animation: tracks of keyframes and events, <see cref="Length"/> seconds long, looping or not.
/// One clip can serve many <see cref="Animation"/> players; each keeps its own playing state.
/// </summary>
public sealed class AnimationClip
{
    private readonly List<AnimationTrack> _tracks = new();
    private readonly List<AnimationEvent> _events = new();

    public AnimationClip(string name, float length, bool loop = false)
    {
        if (string.IsNullOrEmpty(name)) throw new ArgumentException("an animation clip needs a name", nameof(name));
        if (float.IsNaN(length) || length <= 0) throw new ArgumentOutOfRangeException(nameof(length), length, $"clip '{name}' needs a positive length");
        Name = name;
        Length = length;
        Loop = loop;
    }

    public string Name { get; }
    public float Length { get; }
    public bool Loop { get; set; }
    public IReadOnlyList<AnimationTrack> Tracks => _tracks;
    /// <summary>Events in time order.</summary>
    public IReadOnlyList<AnimationEvent> Events => _events;
    /// <summary>Bumped when tracks are added, so players re-bind.</summary>
    internal int Version { get; private set; }

    /// <summary>The track of <paramref name="property"/> on the transform at <paramref name="path"/>, added if new.</summary>
    public AnimationTrack Track(string path, AnimatedProperty property)
    {
        path ??= "";
        foreach (var t in _tracks) if (t.Path == path && t.Property == property) return t;
        var track = new AnimationTrack(path, property);
        _tracks.Add(track);
        Version++;
        return track;
    }

    public AnimationClip AddEvent(float time, string method) => AddEvent(new AnimationEvent(time, method));
    public AnimationClip AddEvent(float time, string method, int argument) => AddEvent(new AnimationEvent(time, method, argument));

    private AnimationClip AddEvent(AnimationEvent e)
    {
        if (string.IsNullOrEmpty(e.Method)) throw new ArgumentException($"an event of clip '{Name}' needs a method name");
        if (float.IsNaN(e.Time) || e.Time < 0 || e.Time > Length)
            throw new ArgumentOutOfRangeException(nameof(e), e.Time, $"event '{e.Method}' lies outside clip '{Name}' (0..{Length} s)");
        int i = _events.Count;
        while (i > 0 && _events[i - 1].Time > e.Time) i--;
        _events.Insert(i, e);
        return this;
    }

    public override string ToString() => $"AnimationClip({Name}, {Length} s{(Loop ? ", loop" : "")})";
}
