using Furrow.Engine.Audio;

namespace Furrow.Game.Assets;

/// <summary>The game's sound effects, each synthesised from scratch (seeded, so identical on every run).</summary>
internal static class Sounds
{
    internal static AudioClip Clip(string name, float[] samples, float peak = 0.89f)
    {
        Synth.RemoveDc(samples);
        samples = Synth.TrimTail(Synth.Normalize(samples, peak));
        return new AudioClip(name, Synth.FadeEnds(samples), Synth.Rate);
    }

    /// <summary>Level complete: a quick rising major arpeggio on brass, landing on a held, shimmering top note.</summary>
    public static AudioClip Win()
    {
        var buf = Synth.Buffer(1.7f);
        string[] run = ["G4", "C5", "E5", "G5"];
        for (int i = 0; i < run.Length; i++) Brass(buf, i * 0.095f, 0.075f, Synth.Note(run[i]), 0.55f);
        const float top = 0.38f;
        Brass(buf, top, 0.8f, Synth.Note("C6"), 0.6f, vibrato: true);
        Brass(buf, top, 0.8f, Synth.Note("G5"), 0.35f, vibrato: true);
        Brass(buf, top, 0.8f, Synth.Note("E5"), 0.3f, vibrato: true);
        Brass(buf, top, 0.8f, Synth.Note("C4"), 0.35f);
        var rng = new Rng(11);
        // A soft cymbal under the last chord.
        Synth.Noise(buf, top, 0.02f, Envelope.Hit(0.35f), 0.12f, ref rng, Biquad.HighPass(5000));
        return Clip(AssetPaths.Win, buf);
    }

    private static void Brass(float[] dst, float start, float hold, float hz, float gain, bool vibrato = false)
    {
        var env = new Envelope(0.018f, 0.18f, 0.75f, 0.14f);
        var note = Synth.Buffer(env.Length(hold) + 0.01f);
        Synth.Tone(note, 0, hold, hz, Wave.Saw, env, 1f, vibratoHz: vibrato ? 5.5f : 0, vibratoSemis: vibrato ? 0.18f : 0, glideFrom: 0.96f, glideTime: 0.035f);
        Synth.Tone(note, 0, hold, hz * 0.5f, Wave.Square, env, 0.18f);
        // The filter opens with the envelope: the "blat" that makes a saw sound like a horn.
        var lp = Biquad.LowPass(hz * 2, 0.9f);
        for (int i = 0; i < note.Length; i++)
        {
            if ((i & 15) == 0) lp.SetLowPass(hz * 1.5f + 3800f * env.At(i / (float)Synth.Rate, hold), 0.9f);
            note[i] = lp.Process(note[i]);
        }
        Synth.Mix(dst, note, start, gain);
    }

    /// <summary>A crisp UI click: a tiny noise tick on top of a short falling blip.</summary>
    public static AudioClip ButtonClick()
    {
        var buf = Synth.Buffer(0.07f);
        var rng = new Rng(21);
        Synth.Tone(buf, 0, 0.02f, 1900, Wave.Sine, Envelope.Hit(0.007f, 0.0005f), 0.9f, endHz: 1300);
        Synth.Tone(buf, 0, 0.03f, 620, Wave.Sine, Envelope.Hit(0.012f, 0.0005f), 0.45f);
        Synth.Noise(buf, 0, 0.004f, Envelope.Hit(0.0016f, 0.0002f), 0.8f, ref rng, Biquad.HighPass(3500));
        return Clip(AssetPaths.ButtonClick, buf, 0.8f);
    }

    /// <summary>A car crash: a heavy thud and crunch, clanging sheet metal, then bits rattling down.</summary>
    public static AudioClip Crash()
    {
        var buf = Synth.Buffer(1.6f);
        var rng = new Rng(31);
        // Body thud sweeping down.
        Synth.Tone(buf, 0, 0.25f, 120, Wave.Sine, Envelope.Hit(0.14f, 0.001f), 0.9f, endHz: 42);
        // The crunch: broad noise, then a sharper crack.
        Synth.Noise(buf, 0, 0.5f, Envelope.Hit(0.22f, 0.001f), 0.9f, ref rng, Biquad.LowPass(2600, 0.8f));
        Synth.Noise(buf, 0, 0.05f, Envelope.Hit(0.025f, 0.0005f), 0.7f, ref rng, Biquad.HighPass(2500));
        Synth.Noise(buf, 0.11f, 0.3f, Envelope.Hit(0.12f, 0.002f), 0.5f, ref rng, Biquad.BandPass(900, 0.7f));
        // Sheet metal: inharmonic partials with their own decays, the clang that says "car".
        float[] partials = [311, 467, 733, 1129, 1571, 2213, 2897, 3643];
        for (int i = 0; i < partials.Length; i++)
        {
            float tau = 0.55f / (1 + i * 0.35f);
            Synth.Fm(buf, 0.004f * i, 0.9f, partials[i], 1.41f, 0.8f, Envelope.Hit(tau, 0.001f), 0.22f / (1 + i * 0.2f), indexDecay: 0.15f);
        }
        // Second, smaller clang as the panel bounces.
        Synth.Fm(buf, 0.13f, 0.6f, 523, 1.73f, 1.2f, Envelope.Hit(0.25f, 0.002f), 0.18f, indexDecay: 0.1f);
        // Debris: small pings and ticks falling over the next second.
        for (int i = 0; i < 14; i++)
        {
            float t = 0.18f + rng.Next() * 0.95f;
            float hz = rng.Range(2200, 6000);
            float g = 0.12f * (1.2f - t * 0.8f);
            Synth.Fm(buf, t, 0.1f, hz, 1.37f, 0.6f, Envelope.Hit(rng.Range(0.02f, 0.06f), 0.0005f), g);
            Synth.Noise(buf, t, 0.01f, Envelope.Hit(0.004f, 0.0003f), g * 1.5f, ref rng, Biquad.HighPass(3000));
        }
        Synth.Saturate(buf, 1.6f);
        return Clip(AssetPaths.Crash, buf);
    }

    /// <summary>A bright sparkle: a quick run of bell tones with glittering pings above it.</summary>
    public static AudioClip StarSound()
    {
        var buf = Synth.Buffer(1.2f);
        string[] run = ["E6", "G#6", "B6", "E7"];
        for (int i = 0; i < run.Length; i++) Bell(buf, i * 0.055f, Synth.Note(run[i]), 0.5f - i * 0.05f, 0.45f);
        var rng = new Rng(41);
        for (int i = 0; i < 12; i++)
        {
            float t = 0.08f + rng.Next() * 0.55f;
            Synth.Tone(buf, t, 0.05f, rng.Range(3500, 7500), Wave.Sine, Envelope.Hit(rng.Range(0.02f, 0.05f), 0.001f), 0.09f);
        }
        Synth.Noise(buf, 0, 0.1f, new Envelope(0.05f, 0.2f, 0, 0), 0.05f, ref rng, Biquad.HighPass(6000));
        return Clip(AssetPaths.StarSound, buf);
    }

    private static void Bell(float[] dst, float start, float hz, float gain, float tau)
    {
        // Struck-bar partials: the 2.76 and 5.40 ratios are what the ear reads as a chime.
        Synth.Tone(dst, start, tau * 6, hz, Wave.Sine, Envelope.Hit(tau, 0.001f), gain);
        Synth.Tone(dst, start, tau * 3, hz * 2.756f, Wave.Sine, Envelope.Hit(tau * 0.35f, 0.001f), gain * 0.35f);
        Synth.Tone(dst, start, tau, hz * 5.404f, Wave.Sine, Envelope.Hit(tau * 0.12f, 0.001f), gain * 0.2f);
    }

    /// <summary>A two-tone car horn: two reedy tones a major third apart, sounded together for ~0.6 s.</summary>
    public static AudioClip HornSound()
    {
        var buf = Synth.Buffer(0.64f);
        var env = new Envelope(0.018f, 0.05f, 0.9f, 0.05f);
        const float hold = 0.56f;
        Synth.Tone(buf, 0, hold, 405, Wave.Saw, env, 0.5f, vibratoHz: 7, vibratoSemis: 0.04f, glideFrom: 0.94f, glideTime: 0.03f);
        Synth.Tone(buf, 0, hold, 508, Wave.Saw, env, 0.45f, vibratoHz: 6.3f, vibratoSemis: 0.04f, glideFrom: 0.94f, glideTime: 0.03f);
        Synth.Tone(buf, 0, hold, 405, Wave.Square, env, 0.2f);
        // The horn's trumpet: a nasal band around 2.4 kHz over a body cut below 300 Hz.
        var band = (float[])buf.Clone();
        Synth.Filter(band, Biquad.BandPass(2400, 1.6f));
        Synth.Filter(buf, Biquad.LowPass(1800, 0.8f));
        for (int i = 0; i < buf.Length; i++) buf[i] += band[i] * 1.6f;
        Synth.Filter(buf, Biquad.HighPass(300, 0.7f));
        Synth.Saturate(buf, 1.8f);
        Synth.Filter(buf, Biquad.LowPass(4200, 0.7f));
        return Clip(AssetPaths.HornSound, buf, 0.85f);
    }

    /// <summary>A short electronic confirmation beep.</summary>
    public static AudioClip JointBeep()
    {
        var buf = Synth.Buffer(0.16f);
        var env = new Envelope(0.004f, 0, 1, 0.025f);
        Synth.Tone(buf, 0, 0.11f, 1318.5f, Wave.Square, env, 0.35f);
        Synth.Tone(buf, 0, 0.11f, 1318.5f, Wave.Sine, env, 0.6f);
        Synth.Filter(buf, Biquad.LowPass(5000, 0.7f));
        return Clip(AssetPaths.JointBeep, buf, 0.75f);
    }

    /// <summary>The classic coin pickup: a short B5, then a ringing E6.</summary>
    public static AudioClip CoinGrab()
    {
        var buf = Synth.Buffer(0.55f);
        Synth.Tone(buf, 0, 0.07f, Synth.Note("B5"), Wave.Square, new Envelope(0.001f, 0, 1, 0.004f), 0.5f);
        Synth.Tone(buf, 0.07f, 0.45f, Synth.Note("E6"), Wave.Square, Envelope.Hit(0.1f, 0.001f), 0.5f);
        Synth.Filter(buf, Biquad.LowPass(6500, 0.7f));
        return Clip(AssetPaths.CoinGrab, buf, 0.7f);
    }

    /// <summary>One typewriter key: the type bar's snap and a small wooden thunk.</summary>
    public static AudioClip TypeClick()
    {
        var buf = Synth.Buffer(0.06f);
        var rng = new Rng(51);
        Synth.Noise(buf, 0, 0.003f, Envelope.Hit(0.0022f, 0.0002f), 0.9f, ref rng, Biquad.HighPass(3200));
        Synth.Noise(buf, 0.001f, 0.01f, Envelope.Hit(0.006f, 0.0005f), 0.7f, ref rng, Biquad.BandPass(1700, 2.5f));
        Synth.Tone(buf, 0, 0.02f, 210, Wave.Sine, Envelope.Hit(0.01f, 0.0005f), 0.5f, endHz: 160);
        Synth.Tone(buf, 0, 0.01f, 3700, Wave.Sine, Envelope.Hit(0.005f, 0.0005f), 0.15f);
        return Clip(AssetPaths.TypeClick, buf, 0.7f);
    }

    /// <summary>A menu carousel swish: air through a sweeping band pass.</summary>
    public static AudioClip CarouselSwish()
    {
        var buf = Synth.Buffer(0.42f);
        var rng = new Rng(61);
        Synth.SweptNoise(buf, 0, 0.4f, 450, 2900, 1000, 1.6f, 1f, ref rng);
        Synth.SweptNoise(buf, 0.02f, 0.34f, 250, 900, 400, 0.9f, 0.5f, ref rng);
        return Clip(AssetPaths.CarouselSwish, buf, 0.7f);
    }

    /// <summary>
    /// A tractor diesel at idle, exactly one loop long: 24 firings of a four-cylinder engine, each a
    /// thump, a puff of exhaust and a knock, with a little unevenness between cylinders. Every
    /// burst wraps round the end of the buffer, so the loop has no seam; the game raises the pitch with speed.
    /// </summary>
    public static AudioClip EngineHum()
    {
        const int firing = 920;               // samples between firings: about 24 Hz, a slow idle
        const int count = 24;                 // a whole number of four-cylinder cycles
        const int n = firing * count;
        var buf = new float[n];
        var rng = new Rng(71);
        float[] cylinder = [1f, 0.86f, 0.95f, 0.8f];
        for (int k = 0; k < count; k++)
        {
            float amp = cylinder[k % 4] * (1 + 0.08f * rng.Signed());
            int s0 = (k * firing + (int)(rng.Signed() * 12) + n) % n;
            float start = s0 / (float)Synth.Rate;
            // Combustion thump: a damped low resonance of the block.
            for (int i = 0; i < 900; i++)
            {
                float t = i / (float)Synth.Rate;
                float v = MathF.Sin(MathF.Tau * 58 * t) * MathF.Exp(-t / 0.018f) + 0.5f * MathF.Sin(MathF.Tau * 131 * t) * MathF.Exp(-t / 0.01f);
                buf[(s0 + i) % n] += v * amp * 0.8f * MathF.Min(1, i / 10f);
            }
            Synth.Noise(buf, start, 0.01f, Envelope.Hit(0.016f, 0.001f), 0.9f * amp, ref rng, Biquad.LowPass(420, 1.2f), wrapLength: n);
            // The diesel knock: a short hard tick.
            Synth.Noise(buf, start + 0.002f, 0.003f, Envelope.Hit(0.003f, 0.0003f), 0.22f * amp, ref rng, Biquad.BandPass(2300, 1.8f), wrapLength: n);
        }
        // A steady rumble on whole harmonics of the loop, so it is seamless too.
        for (int i = 0; i < n; i++)
        {
            float p = i / (float)firing;
            buf[i] += 0.16f * MathF.Sin(MathF.Tau * p) + 0.08f * MathF.Sin(MathF.Tau * 2 * p + 1f) + 0.05f * MathF.Sin(MathF.Tau * p * 0.5f + 0.3f);
        }
        // The loop is periodic, so filtering twice round it leaves no start-up transient at the seam.
        var lp = Biquad.LowPass(1800, 0.7f);
        var hp = Biquad.HighPass(30, 0.7f);
        for (int pass = 0; pass < 2; pass++)
            for (int i = 0; i < n; i++)
            {
                float y = hp.Process(lp.Process(buf[i]));
                if (pass == 1) buf[i] = y;
            }
        Synth.Normalize(buf, 0.85f);
        return new AudioClip(AssetPaths.EngineHum, buf, Synth.Rate);
    }

    /// <summary>A soft descending "wah-wah" for time running out.</summary>
    public static AudioClip Fail()
    {
        var buf = Synth.Buffer(1.3f);
        string[] run = ["G4", "F#4", "F4"];
        for (int i = 0; i < run.Length; i++) Brass(buf, i * 0.28f, 0.2f, Synth.Note(run[i]), 0.5f);
        Brass(buf, 0.84f, 0.35f, Synth.Note("E4"), 0.5f, vibrato: true);
        return Clip(AssetPaths.Fail, buf);
    }
}
