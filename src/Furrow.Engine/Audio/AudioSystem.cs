using System.Numerics;

namespace Furrow.Engine.Audio;

/// <summary>Play starts the source's own clip, OneShot adds a one-shot, Stop silences everything on the source,
/// StopClip only its own clip (one-shots already started ring out).</summary>
public enum AudioRequestKind { Play, OneShot, Stop, StopClip }

/// <summary>One thing a source asked the speakers to do, numbered in the order asked.</summary>
public readonly record struct AudioRequest(long Sequence, AudioRequestKind Kind, AudioSource Source, AudioClip? Clip, float VolumeScale);

/// <summary>A sound that started: which clip, on which object, in which frame.</summary>
public readonly record struct AudioPlay(string Clip, string Object, long Frame, bool OneShot);

/// <summary>
/// The audio side of a world. Sources register here while live and post their play and stop requests;
/// a window host reads the requests (by sequence number, so it never misses or repeats one) and makes the
/// sound. Headless, nothing is heard, but every start is counted so tests can check what played.
/// </summary>
public sealed class AudioSystem
{
    private const int RequestRing = 256;
    private const int RecentRing = 64;
    private readonly AudioRequest[] _requests = new AudioRequest[RequestRing];
    private readonly AudioPlay[] _recent = new AudioPlay[RecentRing];
    private readonly Dictionary<AudioClip, int> _played = new();
    private readonly List<AudioSource> _sources = new();
    private long _nextSequence = 1;
    private long _recentCount;
    private bool _sourcesLeft;

    private float _music = 1f, _sound = 1f;

    /// <summary>The player's music volume, 0 to 1, over every source marked as music.</summary>
    public float MusicVolume { get => _music; set => _music = float.IsNaN(value) ? 1f : Math.Clamp(value, 0f, 1f); }

    /// <summary>The player's sound volume, 0 to 1, over every other source.</summary>
    public float SoundVolume { get => _sound; set => _sound = float.IsNaN(value) ? 1f : Math.Clamp(value, 0f, 1f); }

    /// <summary>The player's volume for the channel <paramref name="source"/> plays on.</summary>
    public float ChannelVolume(AudioSource source) => source.IsMusic ? _music : _sound;

    /// <summary>Sources on active objects, enabled.</summary>
    public IReadOnlyList<AudioSource> Sources => _sources;

    /// <summary>Sequence number the next request will get; a host that has handled everything below it is up to date.</summary>
    public long NextSequence => _nextSequence;

    /// <summary>Every clip start since the world began (plays, one-shots and delayed plays when they begin).</summary>
    public long TotalPlays { get; private set; }

    /// <summary>How many times <paramref name="clip"/> has started.</summary>
    public int PlayedCount(AudioClip clip) => _played.TryGetValue(clip, out var n) ? n : 0;

    /// <summary>How many times a clip of this name has started.</summary>
    public int PlayedCount(string clipName)
    {
        int n = 0;
        foreach (var (clip, count) in _played) if (clip.Name == clipName) n += count;
        return n;
    }

    /// <summary>The latest starts, oldest first (at most 64).</summary>
    public IReadOnlyList<AudioPlay> RecentPlays
    {
        get
        {
            int n = (int)Math.Min(_recentCount, RecentRing);
            var list = new AudioPlay[n];
            for (int i = 0; i < n; i++) list[i] = _recent[(_recentCount - n + i) % RecentRing];
            return list;
        }
    }

    /// <summary>
    /// Copies the requests from <paramref name="fromSequence"/> on into <paramref name="into"/> and returns
    /// how many; a host that fell more than a ring behind loses the oldest.
    /// </summary>
    public int ReadRequests(long fromSequence, Span<AudioRequest> into)
    {
        long first = Math.Max(fromSequence, _nextSequence - RequestRing);
        int n = 0;
        for (long s = first; s < _nextSequence && n < into.Length; s++)
        {
            ref readonly var r = ref _requests[s % RequestRing];
            if (r.Sequence == s) into[n++] = r;
        }
        return n;
    }

    /// <summary>
    /// Drops the requests of sources that were destroyed. The ring would otherwise hold on to a source, and
    /// through its object the whole scene it was in, for as long as no newer request overwrites it: a few
    /// plays a level would keep every level loaded since. Called when a frame starts, by which time a host
    /// has read the requests of the frame before, the stops of the sources that went with it included.
    /// </summary>
    internal void ForgetDestroyedSources()
    {
        if (!_sourcesLeft) return;
        _sourcesLeft = false;
        for (int i = 0; i < _requests.Length; i++)
        {
            var source = _requests[i].Source;
            if (source != null && (source._destroyed || source._owner is null or { IsDestroyed: true })) _requests[i] = default;
        }
    }

    /// <summary>Gain (0..1) of <paramref name="source"/> heard at <paramref name="listener"/>, volume included.</summary>
    public static float Gain(AudioSource source, Vector3 listener) =>
        Gain(source, Vector3.Distance(source.Transform.Position, listener));

    public static float Gain(AudioSource source, float distance)
    {
        if (source.Mute) return 0f;
        float volume = Math.Clamp(source.Volume, 0f, 1f);
        float blend = Math.Clamp(source.SpatialBlend, 0f, 1f);
        if (blend <= 0) return volume;
        float min = MathF.Max(0.01f, source.MinDistance);
        float max = MathF.Max(min + 0.01f, source.MaxDistance);
        float att = source.RollOff switch
        {
            AudioRollOff.Linear => 1f - Math.Clamp((distance - min) / (max - min), 0f, 1f),
            _ => distance <= min ? 1f : distance >= max ? 0f : min / distance,
        };
        return volume * (1f - blend + blend * att);
    }

    internal void Register(AudioSource s) { if (!_sources.Contains(s)) _sources.Add(s); }
    internal void Unregister(AudioSource s) { _sources.Remove(s); _sourcesLeft = true; }

    internal void Post(AudioRequestKind kind, AudioSource source, AudioClip? clip, float volumeScale)
    {
        long seq = _nextSequence++;
        _requests[seq % RequestRing] = new AudioRequest(seq, kind, source, clip, volumeScale);
        if (kind == AudioRequestKind.Stop || clip == null) return;
        TotalPlays++;
        _played[clip] = PlayedCount(clip) + 1;
        _recent[_recentCount++ % RecentRing] = new AudioPlay(clip.Name, source.SceneObject.Name, source.Runtime.Time.FrameCount, kind == AudioRequestKind.OneShot);
    }
}
