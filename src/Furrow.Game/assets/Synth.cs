using System.Runtime.CompilerServices;

namespace Furrow.Game.Assets;

internal enum Wave { Sine, Square, Saw, Triangle }

/// <summary>
/// Attack / decay / sustain / release in seconds (sustain is a level 0..1). With no sustain and no
/// release the envelope is percussive: it ignores the hold time and rings out over its decay.
/// </summary>
internal readonly record struct Envelope(float Attack, float Decay, float Sustain, float Release)
{
    // A percussive note is over once it has fallen about 60 dB (seven time constants).
    private const float RingOut = 7f;

    /// <summary>A struck sound: a very short attack, then an exponential fall with time constant <paramref name="tau"/>.</summary>
    public static Envelope Hit(float tau, float attack = 0.002f) => new(attack, tau, 0f, 0f);

    public bool IsPercussive => Sustain <= 0 && Release <= 0;

    /// <summary>Level at <paramref name="t"/> seconds into a note held for <paramref name="hold"/> seconds.</summary>
    [MethodImpl(Jit.Hot)]
    public float At(float t, float hold)
    {
        if (t < 0) return 0;
        if (IsPercussive)
        {
            float end = Attack + Decay * RingOut;
            if (t >= end) return 0;
            // The last stretch fades smoothly to zero, so even a long tail never ends in a click.
            float tail = MathX.Smooth(end, end - Decay * 1.5f, t);
            return Level(t) * tail;
        }
        float level = Level(MathF.Min(t, hold));
        if (t <= hold) return level;
        if (Release <= 0) return 0;
        float r = (t - hold) / Release;
        return r >= 1 ? 0 : level * (1 - r) * (1 - r);
    }

    [MethodImpl(Jit.Hot)]
    private float Level(float t)
    {
        if (t < Attack) return t / Attack;
        float d = t - Attack;
        // Exponential approach to the sustain level: the decay is its time constant.
        return Decay <= 0 ? Sustain : Sustain + (1 - Sustain) * MathF.Exp(-d / Decay);
    }

    /// <summary>How long after note-on the envelope has faded to silence.</summary>
    public float Length(float hold) => IsPercussive ? Attack + Decay * RingOut : hold + Release;

    /// <summary>Steps through the envelope sample by sample (the same curve as <see cref="At"/>).</summary>
    public Cursor Start(float hold) => new(this, hold);

    /// <summary>
    /// Walks the envelope one sample at a time; the exponential decay becomes one multiplication
    /// a sample, which is most of the cost of a note otherwise.
    /// </summary>
    public struct Cursor
    {
        private readonly float _sustain, _k, _attackInv, _releaseInv;
        private readonly int _attack, _hold, _end, _tail;
        private readonly bool _percussive;
        private float _e, _held;
        private int _i;

        public Cursor(Envelope env, float hold)
        {
            _percussive = env.IsPercussive;
            _sustain = env.Sustain;
            _attack = Math.Max(1, Synth.Samples(env.Attack));
            _attackInv = 1f / _attack;
            _k = env.Decay > 0 ? MathF.Exp(-1f / (env.Decay * Synth.Rate)) : 0f;
            _hold = Synth.Samples(hold);
            _end = Synth.Samples(env.Length(hold));
            _tail = _percussive ? _end - Synth.Samples(env.Decay * 1.5f) : _end;
            _releaseInv = env.Release > 0 ? 1f / Synth.Samples(env.Release) : 0f;
            _e = 1f;
            _held = 0f;
            _i = 0;
        }

        [MethodImpl(Jit.Hot)]
        public float Next()
        {
            int i = _i++;
            if (i >= _end) return 0f;
            if (!_percussive && i > _hold)
            {
                float r = (i - _hold) * _releaseInv;
                return r >= 1f ? 0f : _held * (1 - r) * (1 - r);
            }
            float level;
            if (i < _attack) level = i * _attackInv;
            else
            {
                level = _sustain + (1 - _sustain) * _e;
                _e *= _k;
            }
            if (_percussive && i > _tail) level *= MathX.Smooth(_end, _tail, i);
            _held = level;
            return level;
        }
    }
}

/// <summary>A biquad filter (the usual audio-cookbook forms), one per voice.</summary>
internal struct Biquad
{
    private float _b0, _b1, _b2, _a1, _a2, _z1, _z2;

    public static Biquad LowPass(float hz, float q = 0.707f) { var f = new Biquad(); f.SetLowPass(hz, q); return f; }
    public static Biquad HighPass(float hz, float q = 0.707f) { var f = new Biquad(); f.SetHighPass(hz, q); return f; }
    public static Biquad BandPass(float hz, float q = 1f) { var f = new Biquad(); f.SetBandPass(hz, q); return f; }

    public void SetLowPass(float hz, float q)
    {
        var (_, cos, alpha) = Prep(hz, q);
        Set((1 - cos) / 2, 1 - cos, (1 - cos) / 2, 1 + alpha, -2 * cos, 1 - alpha);
    }

    public void SetHighPass(float hz, float q)
    {
        var (_, cos, alpha) = Prep(hz, q);
        Set((1 + cos) / 2, -(1 + cos), (1 + cos) / 2, 1 + alpha, -2 * cos, 1 - alpha);
    }

    /// <summary>Band pass with 0 dB peak gain.</summary>
    public void SetBandPass(float hz, float q)
    {
        var (_, cos, alpha) = Prep(hz, q);
        Set(alpha, 0, -alpha, 1 + alpha, -2 * cos, 1 - alpha);
    }

    private static (float W, float Cos, float Alpha) Prep(float hz, float q)
    {
        float w = 2 * MathF.PI * Math.Clamp(hz, 10f, Synth.Rate * 0.45f) / Synth.Rate;
        return (w, MathF.Cos(w), MathF.Sin(w) / (2 * q));
    }

    private void Set(float b0, float b1, float b2, float a0, float a1, float a2)
    {
        _b0 = b0 / a0; _b1 = b1 / a0; _b2 = b2 / a0; _a1 = a1 / a0; _a2 = a2 / a0;
    }

    [MethodImpl(Jit.Hot)]
    public float Process(float x)
    {
        // Transposed direct form II: cheap and well behaved when the coefficients move.
        float y = _b0 * x + _z1;
        _z1 = _b1 * x - _a1 * y + _z2;
        _z2 = _b2 * x - _a2 * y;
        return y;
    }
}

/// <summary>
/// The sound toolkit: oscillators, envelopes, noise, plucked strings, filters and mixing into mono
/// float buffers at <see cref="Rate"/>. Everything is seeded and allocation is per sound, never per sample.
/// </summary>
internal static class Synth
{
    public const int Rate = 22050;

    public static int Samples(float seconds) => (int)MathF.Round(seconds * Rate);
    public static float[] Buffer(float seconds) => new float[Samples(seconds)];

    /// <summary>
    /// One oscillator sample at <paramref name="phase"/> (in cycles). <paramref name="step"/> is the phase
    /// advance per sample: square and saw edges are smoothed over it (PolyBLEP), which keeps high notes
    /// from folding back as harsh aliases at our modest sample rate.
    /// </summary>
    [MethodImpl(Jit.Hot)]
    public static float Osc(Wave wave, double phase, double step = 0)
    {
        double p = phase - Math.Floor(phase);
        switch (wave)
        {
            case Wave.Sine: return MathF.Sin((float)(p * Math.Tau));
            case Wave.Saw: return (float)(2 * p - 1 - Blep(p, step));
            case Wave.Square:
                double q = p + 0.5; q -= Math.Floor(q);
                return (float)((p < 0.5 ? 1 : -1) + Blep(p, step) - Blep(q, step));
            default: return (float)(p < 0.5 ? 4 * p - 1 : 3 - 4 * p);
        }
    }

    [MethodImpl(Jit.Hot)]
    private static double Blep(double t, double dt)
    {
        if (dt <= 0) return 0;
        if (t < dt) { t /= dt; return t + t - t * t - 1; }
        if (t > 1 - dt) { t = (t - 1) / dt; return t * t + t + t + 1; }
        return 0;
    }

    /// <summary>Equal-tempered frequency of a note name such as "A4", "F#3", "Bb5".</summary>
    public static float Note(string name)
    {
        int semis = name[0] switch { 'C' => -9, 'D' => -7, 'E' => -5, 'F' => -4, 'G' => -2, 'A' => 0, 'B' => 2, _ => throw new FormatException($"bad note '{name}'") };
        int i = 1;
        if (name[i] == '#') { semis++; i++; }
        else if (name[i] == 'b') { semis--; i++; }
        int octave = name[i] - '0';
        return 440f * MathF.Pow(2f, (semis + (octave - 4) * 12) / 12f);
    }

    /// <summary>
    /// Adds one oscillator note. <paramref name="glideFrom"/> starts the pitch at that multiple of the
    /// frequency and slides home over <paramref name="glideTime"/>; vibrato is a depth in semitones.
    /// </summary>
    [MethodImpl(Jit.Hot)]
    public static void Tone(float[] dst, float start, float hold, float hz, Wave wave, Envelope env, float gain,
        float vibratoHz = 0, float vibratoSemis = 0, float glideFrom = 1, float glideTime = 0, float endHz = 0)
    {
        int s0 = Samples(start);
        int n = Samples(env.Length(hold));
        var level = env.Start(hold);
        double phase = 0;
        // 2^x for the few hundredths of an octave a vibrato swings: a short series is exact enough.
        float vibrato = vibratoSemis / 12f * MathF.Log(2f);
        for (int i = 0; i < n && s0 + i < dst.Length; i++)
        {
            float t = i / (float)Rate;
            float f = endHz > 0 ? hz + (endHz - hz) * MathF.Min(1, t / MathF.Max(1e-3f, hold)) : hz;
            if (glideTime > 0 && t < glideTime) f *= glideFrom + (1 - glideFrom) * (t / glideTime);
            if (vibrato > 0)
            {
                float a = vibrato * MathF.Sin(MathF.Tau * vibratoHz * t) * MathF.Min(1, t * 4);
                f *= 1 + a + a * a * 0.5f;
            }
            phase += f / Rate;
            if (phase >= 1) phase -= 1;
            float e = level.Next();
            if (s0 + i >= 0) dst[s0 + i] += Osc(wave, phase, f / Rate) * e * gain;
        }
    }

    /// <summary>Two-operator FM: bells (inharmonic ratios), brass (ratio 1), metal (high index).</summary>
    [MethodImpl(Jit.Hot)]
    public static void Fm(float[] dst, float start, float hold, float hz, float ratio, float index, Envelope env, float gain, float indexDecay = 0)
    {
        int s0 = Samples(start);
        int n = Samples(env.Length(hold));
        var level = env.Start(hold);
        float pc = 0, pm = 0, idx = index;
        float dc = hz / Rate, dm = hz * ratio / Rate;
        float idxK = indexDecay > 0 ? MathF.Exp(-1f / (indexDecay * Rate)) : 1f;
        for (int i = 0; i < n && s0 + i < dst.Length; i++)
        {
            pm += dm; if (pm >= 1) pm -= 1;
            pc += dc; if (pc >= 1) pc -= 1;
            float m = MathF.Sin(pm * MathF.Tau) * idx;
            idx *= idxK;
            dst[s0 + i] += MathF.Sin(pc * MathF.Tau + m) * level.Next() * gain;
        }
    }

    /// <summary>Adds filtered white noise shaped by an envelope; the filter is built fresh for the burst.</summary>
    [MethodImpl(Jit.Hot)]
    public static void Noise(float[] dst, float start, float hold, Envelope env, float gain, ref Rng rng, Biquad filter, int wrapLength = 0)
    {
        int s0 = Samples(start);
        int n = Samples(env.Length(hold));
        var level = env.Start(hold);
        for (int i = 0; i < n; i++)
        {
            int k = s0 + i;
            if (wrapLength > 0) k %= wrapLength;
            else if (k >= dst.Length) break;
            dst[k] += filter.Process(rng.Signed()) * level.Next() * gain;
        }
    }

    /// <summary>
    /// Noise through a band pass whose centre moves from <paramref name="fromHz"/> to <paramref name="toHz"/>
    /// and back towards <paramref name="endHz"/> (a swish); the envelope is a smooth swell.
    /// </summary>
    [MethodImpl(Jit.Hot)]
    public static void SweptNoise(float[] dst, float start, float length, float fromHz, float peakHz, float endHz, float q, float gain, ref Rng rng)
    {
        int s0 = Samples(start);
        int n = Samples(length);
        var bp = Biquad.BandPass(fromHz, q);
        for (int i = 0; i < n && s0 + i < dst.Length; i++)
        {
            float u = i / (float)n;
            if ((i & 15) == 0)
            {
                float hz = u < 0.45f ? MathX.Lerp(fromHz, peakHz, u / 0.45f) : MathX.Lerp(peakHz, endHz, (u - 0.45f) / 0.55f);
                bp.SetBandPass(hz, q);
            }
            float swell = MathF.Sin(MathF.PI * MathF.Pow(u, 0.7f));
            dst[s0 + i] += bp.Process(rng.Signed()) * swell * swell * gain;
        }
    }

    /// <summary>
    /// A plucked string (Karplus–Strong). <paramref name="brightness"/> 0..1 sets how long the
    /// overtones ring; <paramref name="decay"/> is the time for the note to fall by about 60 dB.
    /// An all-pass stage supplies the fractional part of the loop delay, so the string is in tune.
    /// </summary>
    [MethodImpl(Jit.Hot)]
    public static void Pluck(float[] dst, float start, float hz, float decay, float gain, float brightness, ref Rng rng, int wrapLength = 0)
    {
        float b = 0.5f + 0.45f * brightness;          // weight of the newer sample in the loop's smoothing
        float period = Rate / hz;                      // total loop delay we need, in samples
        int n0 = Math.Max(2, (int)MathF.Floor(period - (1 - b) - 0.1f));
        float frac = period - (1 - b) - n0;            // left for the all-pass, 0.1..1.1
        float c = (1 - frac) / (1 + frac);
        int ring = n0 + 2;
        var hist = new float[ring];
        // A softened burst of noise excites the string; darker strings get a smoother burst.
        var excite = new float[n0];
        float prev = 0, smooth = 0.25f + 0.7f * (1 - brightness);
        for (int i = 0; i < n0; i++) { prev += (rng.Signed() - prev) * (1 - smooth); excite[i] = prev; }
        float mean = 0;
        foreach (var v in excite) mean += v;
        mean /= n0;
        float loss = MathF.Pow(10f, -3f * period / (decay * Rate));
        int s0 = Samples(start);
        int total = Samples(decay);
        float apIn = 0, apOut = 0;
        // Ring positions of y[i], y[i - n0] and y[i - n0 - 1], stepped instead of recomputed.
        int write = 0, read = ring - n0, readOlder = ring - n0 - 1;
        for (int i = 0; i < total; i++)
        {
            float y;
            if (i < n0) y = excite[i] - mean;
            else
            {
                float older = i - n0 - 1 >= 0 ? hist[readOlder] : 0;
                float lp = loss * (b * hist[read] + (1 - b) * older);
                y = c * lp + apIn - c * apOut;
                apIn = lp;
                apOut = y;
            }
            hist[write] = y;
            if (++write == ring) write = 0;
            if (++read == ring) read = 0;
            if (++readOlder == ring) readOlder = 0;
            int k = s0 + i;
            if (wrapLength > 0) { if (k >= wrapLength) k %= wrapLength; }
            else if (k >= dst.Length) break;
            float fade = i < 20 ? i / 20f : 1f;
            if (i > total - 200) fade *= (total - i) / 200f;
            dst[k] += y * gain * fade;
        }
    }

    /// <summary>Runs a filter over the whole buffer.</summary>
    [MethodImpl(Jit.Hot)]
    public static void Filter(float[] buf, Biquad filter)
    {
        for (int i = 0; i < buf.Length; i++) buf[i] = filter.Process(buf[i]);
    }

    /// <summary>Soft saturation: warms tones and rounds off peaks.</summary>
    public static void Saturate(float[] buf, float drive)
    {
        float norm = 1f / MathF.Tanh(drive);
        for (int i = 0; i < buf.Length; i++) buf[i] = MathF.Tanh(buf[i] * drive) * norm;
    }

    public static void Mix(float[] dst, float[] src, float start, float gain)
    {
        int s0 = Samples(start);
        for (int i = 0; i < src.Length && s0 + i < dst.Length; i++) dst[s0 + i] += src[i] * gain;
    }

    /// <summary>Scales the buffer so its loudest sample has magnitude <paramref name="peak"/>.</summary>
    public static float[] Normalize(float[] buf, float peak = 0.89f)
    {
        float max = 0;
        foreach (var v in buf) max = MathF.Max(max, MathF.Abs(v));
        if (max < 1e-9f) return buf;
        float k = peak / max;
        for (int i = 0; i < buf.Length; i++) buf[i] *= k;
        return buf;
    }

    /// <summary>Short fades at both ends so a clip starts and stops without a click.</summary>
    public static float[] FadeEnds(float[] buf, float fadeIn = 0.0005f, float fadeOut = 0.01f)
    {
        int a = Math.Min(buf.Length, Samples(fadeIn)), b = Math.Min(buf.Length, Samples(fadeOut));
        for (int i = 0; i < a; i++) buf[i] *= i / (float)a;
        for (int i = 0; i < b; i++) buf[buf.Length - 1 - i] *= i / (float)b;
        return buf;
    }

    /// <summary>Cuts trailing near-silence, keeping a short tail.</summary>
    public static float[] TrimTail(float[] buf, float threshold = 0.0015f)
    {
        int end = buf.Length;
        while (end > 1 && MathF.Abs(buf[end - 1]) < threshold) end--;
        end = Math.Min(buf.Length, end + Samples(0.01f));
        return end == buf.Length ? buf : buf[..end];
    }

    /// <summary>Removes a DC offset with a gentle high pass (noise bursts and asymmetric waves leave one).</summary>
    public static void RemoveDc(float[] buf, float hz = 20f) => Filter(buf, Biquad.HighPass(hz, 0.707f));
}
