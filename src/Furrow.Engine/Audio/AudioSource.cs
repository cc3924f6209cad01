using Furrow.Engine.Core;

namespace Furrow.Engine.Audio;

public enum AudioRollOff { Linear, Logarithmic }

/// <summary>
/// Plays clips from its object. <see cref="Play"/> runs the source's own <see cref="Clip"/> (looping if
/// <see cref="Loop"/>), <see cref="PlayOneShot"/> lays a clip over whatever plays. Volume and pitch may be
/// changed while playing (an engine hum follows the speed through <see cref="Pitch"/>). With
/// <see cref="SpatialBlend"/> above 0 the sound fades with the distance to the listener (the drawn camera)
/// between <see cref="MinDistance"/> and <see cref="MaxDistance"/>.
///
/// Playing time runs on unscaled time, as sound does not stop when the game's time is frozen. Disabling the
/// source or deactivating its object stops it.
/// </summary>
public sealed class AudioSource : Component
{
    private double _position = -1;       // seconds into Clip while playing; -1 when stopped
    private double _delay = -1;          // seconds until a PlayDelayed start; -1 when none
    private double _oneShotsLeft;        // seconds until the longest one-shot ends

    public AudioClip? Clip { get; set; }
    public float Volume { get; set; } = 1f;
    public float Pitch { get; set; } = 1f;
    public bool Loop { get; set; }
    /// <summary>Starts <see cref="Clip"/> when the source first becomes active.</summary>
    public bool PlayOnAwake { get; set; } = true;
    public bool Mute { get; set; }
    /// <summary>Music plays at the world's music volume, everything else at its sound volume.</summary>
    public bool IsMusic { get; set; }
    public AudioRollOff RollOff { get; set; } = AudioRollOff.Logarithmic;
    public float MinDistance { get; set; } = 1f;
    public float MaxDistance { get; set; } = 500f;
    /// <summary>0 plays at full volume anywhere (2D); 1 fades fully with distance (3D).</summary>
    public float SpatialBlend { get; set; }

    /// <summary>The own clip is playing or waiting for its delayed start, or a one-shot is still sounding.</summary>
    public bool IsPlaying => _position >= 0 || _delay >= 0 || _oneShotsLeft > 0;

    /// <summary>Seconds into <see cref="Clip"/>, or 0 while it is not playing.</summary>
    public float PlaybackTime => _position >= 0 ? (float)_position : 0f;

    public void Play()
    {
        _delay = -1;
        if (Clip == null) return;
        Start(Clip);
    }

    /// <summary>Starts <see cref="Clip"/> after <paramref name="seconds"/> of real time.</summary>
    public void PlayDelayed(float seconds)
    {
        if (Clip == null) return;
        if (!(seconds > 0)) { Play(); return; }
        StopOwn();
        _delay = seconds;
    }

    /// <summary>Plays <paramref name="clip"/> once over anything else this source plays.</summary>
    public void PlayOneShot(AudioClip clip, float volumeScale = 1f)
    {
        ArgumentNullException.ThrowIfNull(clip);
        if (!IsLiveForSound()) return;
        Runtime.Audio.Post(AudioRequestKind.OneShot, this, clip, volumeScale);
        _oneShotsLeft = Math.Max(_oneShotsLeft, clip.Length / Math.Max(0.01, Math.Abs(Pitch)));
    }

    /// <summary>Stops the own clip, a pending delayed start and every one-shot.</summary>
    public void Stop()
    {
        bool was = IsPlaying;
        _delay = -1;
        _position = -1;
        _oneShotsLeft = 0;
        if (was && _owner != null) Runtime.Audio.Post(AudioRequestKind.Stop, this, null, 0);
    }

    protected internal override void Awake()
    {
        if (PlayOnAwake && Clip != null) Play();
    }

    protected internal override void OnEnable() => Runtime.Audio.Register(this);

    protected internal override void OnDisable()
    {
        // When the object goes away (deactivated, or destroyed by a scene load) the one-shots already started
        // ring out: a button's click right before a scene change, a pickup that hides itself as it is grabbed.
        // Disabling the source itself silences everything.
        if (_owner is { ActiveInHierarchy: false })
        {
            _delay = -1;
            _oneShotsLeft = 0;
            if (_position >= 0) { _position = -1; Runtime.Audio.Post(AudioRequestKind.StopClip, this, null, 0); }
        }
        else Stop();
        Runtime.Audio.Unregister(this);
    }

    protected internal override void Update() => Advance(Runtime.Time.UnscaledDeltaTime);

    internal void Advance(double dt)
    {
        if (dt <= 0) return;
        if (_oneShotsLeft > 0) _oneShotsLeft = Math.Max(0, _oneShotsLeft - dt);
        if (_delay >= 0)
        {
            _delay -= dt;
            if (_delay < 0 && Clip != null) Start(Clip);
            return;
        }
        if (_position < 0 || Clip == null) return;
        _position += dt * Math.Abs(Pitch);
        if (_position >= Clip.Length)
        {
            if (Loop && Clip.Length > 0) _position %= Clip.Length;
            else _position = -1;
        }
    }

    private void Start(AudioClip clip)
    {
        _delay = -1;
        // Sources are brought to life at the next activation step; a Play from a builder before that is
        // still heard, because the request is posted now.
        if (_owner == null) return;
        _position = 0;
        Runtime.Audio.Post(AudioRequestKind.Play, this, clip, 1f);
    }

    private void StopOwn()
    {
        if (_position < 0) return;
        _position = -1;
        Runtime.Audio.Post(AudioRequestKind.Stop, this, null, 0);
    }

    private bool IsLiveForSound() => _owner != null && !_destroyed;
}
