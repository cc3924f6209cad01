/*
 * Checks how an audio source starts, counts, stops and fades its sounds. The playback tests build
 * a small world around a source on the main camera, act on it, step frames, then read the play
 * counts or the queued requests from the runtime's audio system. Requests are read by sequence
 * number, so a test notes the next number before the action it wants to observe. The roll-off test
 * asks the gain functions directly.
 */
using System.Numerics;
using Furrow.Engine.Audio;
using Furrow.Engine.Core;

namespace Furrow.Engine.Tests.Audio;

public class AudioTests
{
    /// <summary>
    /// Silent samples at 22050 a second give the clip its length: 0.5 s makes 11025 samples.
    /// </summary>
    private static AudioClip Clip(string name, float seconds) => new(name, new float[(int)(22050 * seconds)]);

    /// <summary>
    /// The setup runs while the scene is being built, before the source awakes, so a clip or
    /// play-on-awake setting is in place when activation reads it.
    /// </summary>
    private static (TestWorld w, AudioSource src) Source(Action<AudioSource>? setup = null)
    {
        AudioSource? src = null;
        var w = new TestWorld(rt =>
        {
            src = rt.CreateObject("Main Camera").AddComponent<AudioSource>();
            setup?.Invoke(src);
        });
        w.Frames();
        return (w, src!);
    }

    [Fact]
    public void One_shots_are_counted_per_clip_recorded_and_play_for_their_length()
    {
        var (w, src) = Source();
        var win = Clip("Sounds/win", 0.5f);
        var click = Clip("Sounds/ButtonClick", 0.1f);
        src.PlayOneShot(win);
        src.PlayOneShot(click, 0.5f);
        Assert.Equal(1, w.Rt.Audio.PlayedCount(win));
        Assert.Equal(1, w.Rt.Audio.PlayedCount("Sounds/ButtonClick"));
        var recent = w.Rt.Audio.RecentPlays;
        Assert.Equal(["Sounds/win", "Sounds/ButtonClick"], recent.Select(p => p.Clip));
        Assert.All(recent, p => Assert.True(p.OneShot && p.Object == "Main Camera"));

        Assert.True(src.IsPlaying);
        // After 20 frames the 0.5 s clip must still sound although the 0.1 s one is over; 15 more
        // take it past its end.
        w.Frames(20);
        Assert.True(src.IsPlaying);
        w.Frames(15);
        Assert.False(src.IsPlaying);
    }

    [Fact]
    public void A_delayed_play_starts_after_its_delay_on_real_time()
    {
        var horn = Clip("Sounds/hornSound", 1f);
        var (w, src) = Source(s => { s.Clip = horn; s.PlayOnAwake = false; });
        w.Rt.Time.TimeScale = 0;   // sound runs on while the game is frozen
        src.PlayDelayed(0.5f);
        // Waiting out the delay already counts as playing, while the play count rises once the
        // sound starts.
        Assert.True(src.IsPlaying);
        w.Frames(25);
        Assert.Equal(0, w.Rt.Audio.PlayedCount(horn));
        w.Frames(10);
        Assert.Equal(1, w.Rt.Audio.PlayedCount(horn));
    }

    [Fact]
    public void A_source_plays_on_awake_loops_until_stopped_and_stops_when_disabled()
    {
        var hum = Clip("engine", 0.2f);
        var (w, src) = Source(s => { s.Clip = hum; s.Loop = true; });
        Assert.Equal(1, w.Rt.Audio.PlayedCount(hum));
        w.Frames(60);
        Assert.True(src.IsPlaying);

        // Taken before the switch-off, so the read below returns the stop and not the earlier
        // start.
        long from = w.Rt.Audio.NextSequence;
        src.Enabled = false;
        Assert.False(src.IsPlaying);
        var buffer = new AudioRequest[8];
        int n = w.Rt.Audio.ReadRequests(from, buffer);
        Assert.Equal(1, n);
        Assert.Equal(AudioRequestKind.Stop, buffer[0].Kind);
        Assert.Equal(0, w.Rt.Audio.ReadRequests(w.Rt.Audio.NextSequence, buffer));
    }

    [Fact]
    public void One_shots_ring_out_when_their_object_goes_away_but_the_own_clip_stops()
    {
        var hum = Clip("engine", 0.2f);
        var (w, src) = Source(s => { s.Clip = hum; s.Loop = true; });
        src.PlayOneShot(Clip("Sounds/ButtonClick", 0.1f));
        long from = w.Rt.Audio.NextSequence;
        w.Rt.Scenes.Destroy(src.SceneObject);
        var buffer = new AudioRequest[8];
        Assert.Equal(1, w.Rt.Audio.ReadRequests(from, buffer));
        // StopClip ends the looping clip but spares the one-shot, unlike the Stop sent on
        // disabling.
        Assert.Equal(AudioRequestKind.StopClip, buffer[0].Kind);
    }

    [Theory]
    [InlineData(0.5f, 1f)]
    [InlineData(1f, 1f)]
    [InlineData(6f, 0.5f)]
    [InlineData(11f, 0f)]
    [InlineData(50f, 0f)]
    public void Linear_roll_off_fades_from_full_at_the_minimum_to_silence_at_the_maximum(float distance, float gain)
    {
        var (_, src) = Source(s => { s.RollOff = AudioRollOff.Linear; s.MinDistance = 1; s.MaxDistance = 11; s.SpatialBlend = 1; s.Volume = 0.8f; });
        // At distance 6 the fade is (11 - 6) / (11 - 1) = 0.5, which the volume of 0.8 turns into
        // 0.4.
        Assert.Equal(0.8f * gain, AudioSystem.Gain(src, distance), 0.001f);
        src.SpatialBlend = 0;
        Assert.Equal(0.8f, AudioSystem.Gain(src, distance), 0.001f);
        Assert.Equal(0.8f, AudioSystem.Gain(src, new Vector3(0, 0, distance)), 0.001f);
    }
}
