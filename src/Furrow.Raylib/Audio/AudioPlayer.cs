/*
 * Turns the engine's queued audio requests into raylib playback. Open brings up the device and
 * places the request cursor, Update then runs once a frame, and Dispose releases the native memory
 * and closes the device. Update first hands new requests to Handle, which starts or stops voices,
 * then walks the voice list to feed streams, drop finished voices and refresh volume and pitch.
 * Voices draw on a per-clip cache that Data fills on first use and that lives until Dispose.
 */
using System.Numerics;
using System.Runtime.InteropServices;
using Furrow.Engine.Audio;
using Furrow.Engine.Core;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Furrow.Raylib.Audio;

/// <summary>
/// Makes the engine's audio requests heard through raylib's audio device. Sources' own clips play as
/// sounds, or as looping streams when they loop (seamless, so an engine hum has no click); one-shots play on
/// aliases of the clip's sound so that several can overlap. Every frame each voice takes its source's volume,
/// pitch and distance roll-off to the listener, the drawn camera. Without an audio device the game runs
/// silently and says so once.
/// </summary>
internal sealed class AudioPlayer : IDisposable
{
    private const int MaxVoices = 32;
    private readonly AudioRequest[] _requests = new AudioRequest[256];
    private readonly Dictionary<AudioClip, ClipData> _clips = new();
    private readonly List<Voice> _voices = new();
    private bool _ready;
    /// <summary>
    /// Sequence number of the next request to read; it never goes below 1.
    /// </summary>
    private long _cursor = 1;

    /// <summary>
    /// Native data shared by the voices of one clip. Aliases borrow Master's samples and streams
    /// read from Wav while they play, so both must outlive them.
    /// </summary>
    private sealed class ClipData
    {
        public Sound Master;
        public readonly Stack<Sound> FreeAliases = new();
        public IntPtr Wav;
        public int WavLength;
    }

    /// <summary>
    /// One playing sound or stream. IsMusic decides which of Sound and Music is filled in, so test
    /// it before touching either.
    /// </summary>
    private sealed class Voice
    {
        public AudioSource Source = null!;
        public AudioClip Clip = null!;
        public bool OneShot;
        public float VolumeScale = 1f;
        public bool IsMusic;
        public Sound Sound;
        public Music Music;
    }

    public bool Ready => _ready;

    public void Open(Runtime rt)
    {
        // With no sound device the system's audio library and raylib say so in some forty lines on the terminal;
        // the one line below is all the player needs.
        using (NativeStderr.Silenced())
        {
            RL.SetTraceLogLevel(TraceLogLevel.None);
            RL.InitAudioDevice();
        }
        RL.SetTraceLogLevel(TraceLogLevel.Warning);
        _ready = RL.IsAudioDeviceReady();
        // Steps back by at most one buffer's worth: with 300 as the next sequence number reading
        // starts at 44, with 10 it starts at 1.
        if (!_ready) rt.Log.Info("audio: no output device found; the game runs silently");
        // Requests made before the window opened (the first scene's sounds) still count.
        _cursor = Math.Max(1, rt.Audio.NextSequence - _requests.Length);
    }

    public void Update(Runtime rt)
    {
        var audio = rt.Audio;
        // Without a device the cursor still moves on, so requests are discarded instead of piling
        // up.
        if (!_ready) { _cursor = audio.NextSequence; return; }
        int n = audio.ReadRequests(_cursor, _requests);
        _cursor = audio.NextSequence;
        for (int i = 0; i < n; i++) Handle(_requests[i]);

        var cam = rt.Renderers.MainCamera;
        // Runs backwards because Release removes the entry at i, which would make a forward loop
        // skip the next voice.
        for (int i = _voices.Count - 1; i >= 0; i--)
        {
            var v = _voices[i];
            // A stream plays from a small buffer that has to be refilled each frame, or it runs
            // dry.
            if (v.IsMusic) RL.UpdateMusicStream(v.Music);
            bool playing = v.IsMusic ? RL.IsMusicStreamPlaying(v.Music) : RL.IsSoundPlaying(v.Sound);
            if (!playing) { Release(i); continue; }
            var src = v.Source;
            // With no camera the listener sits at the source itself, so distance takes nothing off
            // the volume.
            var listener = cam != null ? cam.Transform.Position : src.Transform.Position;
            float gain = AudioSystem.Gain(src, listener) * v.VolumeScale * audio.ChannelVolume(src);
            // The sign of the pitch is dropped and the result kept within 0.05 to 4: -1 plays as
            // 1, and 0 plays as 0.05.
            float pitch = Math.Clamp(MathF.Abs(src.Pitch), 0.05f, 4f);
            if (v.IsMusic) { RL.SetMusicVolume(v.Music, gain); RL.SetMusicPitch(v.Music, pitch); }
            else { RL.SetSoundVolume(v.Sound, gain); RL.SetSoundPitch(v.Sound, pitch); }
        }
    }

    private void Handle(in AudioRequest r)
    {
        switch (r.Kind)
        {
            case AudioRequestKind.Stop:
                StopOwn(r.Source, includeOneShots: true);
                break;
            case AudioRequestKind.StopClip:
                StopOwn(r.Source, includeOneShots: false);
                break;
            case AudioRequestKind.Play:
                // A source has one voice of its own, so Play replaces it but lets its one-shots
                // ring out. A null clip therefore just stops the old voice.
                StopOwn(r.Source, includeOneShots: false);
                if (r.Clip != null) Start(r.Source, r.Clip, oneShot: false, r.VolumeScale);
                break;
            case AudioRequestKind.OneShot:
                if (r.Clip != null) Start(r.Source, r.Clip, oneShot: true, r.VolumeScale);
                break;
        }
    }

    private void Start(AudioSource source, AudioClip clip, bool oneShot, float volumeScale)
    {
        if (clip.Samples.Length == 0) return;
        // At the limit of 32 voices a new sound is dropped; no playing voice is cut off for it.
        if (_voices.Count >= MaxVoices) return;
        var data = Data(clip);
        var v = new Voice { Source = source, Clip = clip, OneShot = oneShot, VolumeScale = Math.Max(0, volumeScale) };
        // Distance is left out here: Update's voice loop, which follows in the same call, applies
        // the roll-off.
        float gain = Math.Clamp(source.Volume, 0, 1) * v.VolumeScale * source.Runtime.Audio.ChannelVolume(source);
        float pitch = Math.Clamp(MathF.Abs(source.Pitch), 0.05f, 4f);
        if (!oneShot && source.Loop)
        {
            v.IsMusic = true;
            unsafe
            {
                // raylib picks its decoder by this extension and expects a C string, hence the
                // explicit zero at the end.
                fixed (byte* ext = ".wav\0"u8)
                    v.Music = RL.LoadMusicStreamFromMemory((sbyte*)ext, (byte*)data.Wav, data.WavLength);
            }
            v.Music.Looping = true;
            RL.SetMusicVolume(v.Music, gain);
            RL.SetMusicPitch(v.Music, pitch);
            RL.PlayMusicStream(v.Music);
        }
        else
        {
            // Reuses a finished alias of the clip before making another, so the number of aliases
            // follows the largest overlap, not the number of plays.
            v.Sound = data.FreeAliases.Count > 0 ? data.FreeAliases.Pop() : RL.LoadSoundAlias(data.Master);
            RL.SetSoundVolume(v.Sound, gain);
            RL.SetSoundPitch(v.Sound, pitch);
            RL.PlaySound(v.Sound);
        }
        _voices.Add(v);
    }

    private void StopOwn(AudioSource source, bool includeOneShots)
    {
        for (int i = _voices.Count - 1; i >= 0; i--)
        {
            var v = _voices[i];
            if (v.Source != source || (v.OneShot && !includeOneShots)) continue;
            if (v.IsMusic) RL.StopMusicStream(v.Music); else RL.StopSound(v.Sound);
            Release(i);
        }
    }

    /// <summary>
    /// Streams are unloaded, while aliases go back to their clip's stack for Start to reuse. Later
    /// voices shift down one index, so callers must loop backwards.
    /// </summary>
    private void Release(int index)
    {
        var v = _voices[index];
        _voices.RemoveAt(index);
        if (v.IsMusic) RL.UnloadMusicStream(v.Music);
        else _clips[v.Clip].FreeAliases.Push(v.Sound);
    }

    private ClipData Data(AudioClip clip)
    {
        if (_clips.TryGetValue(clip, out var d)) return d;
        d = new ClipData();
        unsafe
        {
            // The samples need pinning only for this call, since raylib copies them into a buffer
            // of its own.
            fixed (float* samples = clip.Samples)
            {
                var wave = new Wave
                {
                    SampleCount = (uint)clip.Samples.Length,
                    SampleRate = (uint)clip.SampleRate,
                    SampleSize = 32,
                    Channels = 1,
                    Data = samples,
                };
                d.Master = RL.LoadSoundFromWave(wave);
            }
        }
        var wav = EncodeWav(clip);
        // Unmanaged memory keeps a fixed address, which streams need because they go on reading it
        // after the load call returns.
        d.Wav = Marshal.AllocHGlobal(wav.Length);
        Marshal.Copy(wav, 0, d.Wav, wav.Length);
        d.WavLength = wav.Length;
        _clips.Add(clip, d);
        return d;
    }

    /// <summary>A 16-bit mono PCM WAV image of the clip, for raylib's looping streams.</summary>
    internal static byte[] EncodeWav(AudioClip clip)
    {
        int n = clip.Samples.Length;
        // A 44-byte header plus two bytes a sample: 3 samples give 50 bytes, a RIFF size of 42
        // (all but the first 8) and a data size of 6.
        var bytes = new byte[44 + n * 2];
        var s = bytes.AsSpan();
        "RIFF"u8.CopyTo(s);
        BitConverter.TryWriteBytes(s[4..], 36 + n * 2);
        "WAVEfmt "u8.CopyTo(s[8..]);
        BitConverter.TryWriteBytes(s[16..], 16);
        BitConverter.TryWriteBytes(s[20..], (short)1);
        BitConverter.TryWriteBytes(s[22..], (short)1);
        BitConverter.TryWriteBytes(s[24..], clip.SampleRate);
        BitConverter.TryWriteBytes(s[28..], clip.SampleRate * 2);
        BitConverter.TryWriteBytes(s[32..], (short)2);
        BitConverter.TryWriteBytes(s[34..], (short)16);
        "data"u8.CopyTo(s[36..]);
        BitConverter.TryWriteBytes(s[40..], n * 2);
        for (int i = 0; i < n; i++)
        {
            // Clamped before the cast so that loud samples flatten instead of wrapping round: 1.5
            // scales to about 49150 and is stored as 32767.
            short v = (short)Math.Clamp((int)MathF.Round(clip.Samples[i] * 32767f), short.MinValue, short.MaxValue);
            BitConverter.TryWriteBytes(s[(44 + i * 2)..], v);
        }
        return bytes;
    }

    public void Dispose()
    {
        // Also makes a second call harmless, as _ready is cleared at the end.
        if (!_ready) return;
        // Order matters: streams go before the WAV memory they read, aliases before the master
        // whose samples they share, and the device last.
        for (int i = _voices.Count - 1; i >= 0; i--)
        {
            var v = _voices[i];
            if (v.IsMusic) RL.UnloadMusicStream(v.Music); else RL.UnloadSoundAlias(v.Sound);
        }
        _voices.Clear();
        foreach (var d in _clips.Values)
        {
            while (d.FreeAliases.Count > 0) RL.UnloadSoundAlias(d.FreeAliases.Pop());
            RL.UnloadSound(d.Master);
            Marshal.FreeHGlobal(d.Wav);
        }
        _clips.Clear();
        RL.CloseAudioDevice();
        _ready = false;
    }
}
