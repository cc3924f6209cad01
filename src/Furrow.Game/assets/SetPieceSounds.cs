using Furrow.Engine.Audio;

namespace Furrow.Game.Assets;

/// <summary>Sounds of the set pieces and hazards: a splash into deep water, grain pouring from a pipe.</summary>
internal static class SetPieceSounds
{
    /// <summary>A heavy body going into water: a low thump, a rushing wash, then bubbles gulping up.</summary>
    public static AudioClip Splash()
    {
        var buf = Synth.Buffer(1.6f);
        var rng = new Rng(73);
        Synth.Tone(buf, 0, 0.05f, 95, Wave.Sine, Envelope.Hit(0.12f, 0.003f), 0.9f, endHz: 45);
        Synth.Noise(buf, 0, 0.1f, new Envelope(0.008f, 0.35f, 0, 0), 0.8f, ref rng, Biquad.LowPass(2200, 0.8f));
        Synth.Noise(buf, 0.02f, 0.5f, new Envelope(0.04f, 0.5f, 0.2f, 0.4f), 0.35f, ref rng, Biquad.BandPass(900, 0.9f));
        for (int i = 0; i < 16; i++)
        {
            float t = 0.15f + rng.Next() * 1.0f;
            float hz = rng.Range(380, 1100);
            // A bubble rings as a short sine whose pitch rises as it nears the surface.
            Synth.Tone(buf, t, 0.03f, hz, Wave.Sine, Envelope.Hit(rng.Range(0.02f, 0.05f), 0.002f), 0.22f * (1.1f - t), endHz: hz * 1.6f);
        }
        return Sounds.Clip(AssetPaths.Splash, buf, 0.85f);
    }

    /// <summary>Grain hissing down a chute, made to loop: dry rattling noise with a soft rumble under it.</summary>
    public static AudioClip GrainPour()
    {
        const float length = 1.5f;
        var buf = Synth.Buffer(length);
        int n = buf.Length;
        var rng = new Rng(29);
        Synth.Noise(buf, 0, length, new Envelope(0, 0, 1, 0), 0.5f, ref rng, Biquad.BandPass(3200, 0.6f), wrapLength: n);
        Synth.Noise(buf, 0, length, new Envelope(0, 0, 1, 0), 0.35f, ref rng, Biquad.LowPass(350, 0.7f), wrapLength: n);
        for (int i = 0; i < 260; i++)
            Synth.Noise(buf, rng.Next() * length, 0.004f, Envelope.Hit(0.004f, 0.0005f), 0.25f, ref rng, Biquad.HighPass(4500), wrapLength: n);
        Synth.Normalize(buf, 0.6f);
        return new AudioClip(AssetPaths.GrainPour, buf, Synth.Rate);
    }
}
