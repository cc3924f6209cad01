using Furrow.Engine.Audio;

namespace Furrow.Game.Assets;

/// <summary>
/// The menu tune: eight bars of a cheerful country two-step in G (fiddle melody, banjo rolls,
/// boom-chick bass and guitar, brushed snare), 120 bpm, exactly 16 s so it loops on the bar.
/// </summary>
internal static class Music
{
    private const float Eighth = 0.25f;
    private const float Bar = 8 * Eighth;
    private const int Bars = 8;

    private readonly record struct Chord(string Bass, string Fifth, string[] Guitar, string[] Banjo);

    private static readonly Chord G = new("G2", "D2", ["G3", "B3", "D4", "G4"], ["G4", "B4", "D5", "G5"]);
    private static readonly Chord C = new("C3", "G2", ["C3", "G3", "C4", "E4"], ["G4", "C5", "E5", "G5"]);
    private static readonly Chord D = new("D3", "A2", ["D3", "A3", "D4", "F#4"], ["F#4", "A4", "D5", "F#5"]);

    private static readonly Chord[] Progression = [G, C, G, D, G, C, D, G];

    // Note:length-in-eighths; R is a rest. One string per bar.
    private static readonly string[] Melody =
    [
        "D4:1 G4:1 G4:1 B4:1 D5:2 B4:1 G4:1",
        "E5:2 C5:1 E5:1 G5:2 E5:2",
        "D5:1 B4:1 G4:1 B4:1 D5:3 B4:1",
        "A4:2 F#4:1 A4:1 D5:2 C5:1 A4:1",
        "B4:1 D5:1 G5:2 F#5:1 E5:1 D5:2",
        "E5:1 G5:1 E5:1 C5:1 E5:2 G5:2",
        "F#5:1 E5:1 D5:1 C5:1 A4:2 F#4:2",
        "G4:3 B4:1 G4:2 R:2",
    ];

    // A banjo forward roll over the four chord tones, one eighth each.
    private static readonly int[] Roll = [2, 1, 3, 2, 1, 3, 2, 3];

    public static AudioClip MenuMusic()
    {
        int loop = Synth.Samples(Bars * Bar);
        // Render past the end, then fold the ringing tails back onto the start so the loop is seamless.
        var buf = new float[loop + Synth.Samples(2f)];
        var rng = new Rng(81);
        for (int bar = 0; bar < Bars; bar++)
        {
            float t0 = bar * Bar;
            var chord = Progression[bar];
            // Boom: bass on beats 1 and 3 (root, then fifth).
            BassNote(buf, t0, chord.Bass, ref rng);
            BassNote(buf, t0 + 4 * Eighth, chord.Fifth, ref rng);
            // Chick: strummed guitar on beats 2 and 4.
            Strum(buf, t0 + 2 * Eighth, chord.Guitar, 0.2f, ref rng);
            Strum(buf, t0 + 6 * Eighth, chord.Guitar, 0.17f, ref rng);
            Strum(buf, t0 + 7 * Eighth, chord.Guitar, 0.08f, ref rng);
            for (int e = 0; e < 8; e++)
            {
                float g = e % 2 == 0 ? 0.11f : 0.08f;
                Synth.Pluck(buf, t0 + e * Eighth + 0.004f, Synth.Note(chord.Banjo[Roll[e]]), 0.4f, g, 0.92f, ref rng);
            }
            Snare(buf, t0 + 2 * Eighth, ref rng);
            Snare(buf, t0 + 6 * Eighth, ref rng);
            for (int e = 1; e < 8; e += 2)
                Synth.Noise(buf, t0 + e * Eighth, 0.01f, Envelope.Hit(0.018f, 0.001f), 0.035f, ref rng, Biquad.HighPass(7000));
            Fiddle(buf, t0, Melody[bar]);
        }
        var outBuf = new float[loop];
        for (int i = 0; i < buf.Length; i++) outBuf[i % loop] += buf[i];
        Synth.RemoveDc(outBuf);
        Synth.Saturate(outBuf, 1.2f);
        Synth.Normalize(outBuf, 0.8f);
        return new AudioClip(AssetPaths.MenuMusic, outBuf, Synth.Rate);
    }

    private static void BassNote(float[] buf, float t, string note, ref Rng rng)
    {
        float hz = Synth.Note(note);
        Synth.Pluck(buf, t, hz, 0.9f, 0.55f, 0.35f, ref rng);
        Synth.Tone(buf, t, 0.35f, hz, Wave.Triangle, new Envelope(0.005f, 0.25f, 0.3f, 0.1f), 0.35f);
    }

    private static void Strum(float[] buf, float t, string[] notes, float gain, ref Rng rng)
    {
        for (int i = 0; i < notes.Length; i++)
            Synth.Pluck(buf, t + i * 0.011f, Synth.Note(notes[i]), 0.5f, gain, 0.6f, ref rng);
    }

    private static void Snare(float[] buf, float t, ref Rng rng)
    {
        Synth.Noise(buf, t, 0.02f, Envelope.Hit(0.07f, 0.002f), 0.16f, ref rng, Biquad.BandPass(2600, 0.7f));
        Synth.Tone(buf, t, 0.02f, 190, Wave.Sine, Envelope.Hit(0.03f, 0.001f), 0.1f);
    }

    private static void Fiddle(float[] buf, float barStart, string bar)
    {
        float t = barStart;
        foreach (var token in bar.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            int colon = token.IndexOf(':');
            float len = int.Parse(token[(colon + 1)..], System.Globalization.CultureInfo.InvariantCulture) * Eighth;
            string name = token[..colon];
            if (name != "R") FiddleNote(buf, t, len * 0.92f, Synth.Note(name));
            t += len;
        }
    }

    private static void FiddleNote(float[] buf, float t, float hold, float hz)
    {
        var env = new Envelope(0.035f, 0.25f, 0.75f, 0.09f);
        var note = Synth.Buffer(env.Length(hold) + 0.01f);
        Synth.Tone(note, 0, hold, hz, Wave.Saw, env, 1f, vibratoHz: 5.8f, vibratoSemis: 0.12f, glideFrom: 0.985f, glideTime: 0.03f);
        // A wooden body: a soft low pass and a resonance near 1 kHz.
        var body = Biquad.BandPass(1100, 1.2f);
        var lp = Biquad.LowPass(3200, 0.7f);
        for (int i = 0; i < note.Length; i++)
        {
            float x = lp.Process(note[i]);
            note[i] = x * 0.6f + body.Process(x) * 0.9f;
        }
        Synth.Mix(buf, note, t, 0.2f);
    }
}
