/*
 * Runs particle effects and animation clips in a TestWorld, whose frames are a sixtieth of a
 * second long, and compares the state after a known number of frames with values worked out by
 * hand. Dust and Rig build the scene inside the world's callback, carry the components out through
 * captured variables and run the world before handing them over. Both classes also set the time
 * scale to zero to show that frames alone move nothing.
 */
using System.Numerics;
using Furrow.Engine.Core;
using Furrow.Engine.Rendering;

namespace Furrow.Engine.Tests.Rendering;

public class ParticleTests
{
    private static (TestWorld w, ParticleEffect fx) Dust()
    {
        ParticleEffect? fx = null;
        var w = new TestWorld(rt =>
        {
            var o = rt.CreateObject("plough dust");
            o.Transform.Position = new Vector3(3, 0, 0);
            fx = o.AddComponent<ParticleEffect>();
            fx.Rate = 60;
            fx.Lifetime = 0.5f;
        });
        w.Frames();
        return (w, fx!);
    }

    [Fact]
    public void A_played_effect_emits_and_stays_playing_after_stop_until_its_last_particle_dies()
    {
        var (w, fx) = Dust();
        Assert.False(fx.IsPlaying);
        fx.Play();
        // Half a second at 60 particles a second emits about 30. As each lives 0.5 s, hardly any
        // has died yet, and the range leaves room for rounding.
        w.Frames(30);
        Assert.True(fx.IsEmitting);
        Assert.InRange(fx.LiveCount, 15, 40);
        foreach (var p in fx.LiveParticles) Assert.True(Vector3.Distance(p.Position, new Vector3(3, 0, 0)) < 3f);

        fx.Stop();
        w.Frames(2);
        Assert.False(fx.IsEmitting);
        Assert.True(fx.IsPlaying);
        // With the two frames before it, this is just over a second since Stop, twice a particle's
        // lifetime, so even the last one emitted has died.
        w.Frames(60);
        Assert.False(fx.IsPlaying);
        Assert.Equal(0, fx.LiveCount);
    }

    [Fact]
    public void Particles_stand_still_at_time_scale_zero_and_fade_as_they_age()
    {
        var (w, fx) = Dust();
        fx.Play();
        w.Frames(10);
        int live = fx.LiveCount;
        var first = fx.LiveParticles[0].Position;
        w.Rt.Time.TimeScale = 0;
        w.Frames(20);
        // Exact equality holds because no time passes: nothing is emitted, nothing ages out and
        // nothing moves.
        Assert.Equal(live, fx.LiveCount);
        Assert.Equal(first, fx.LiveParticles[0].Position);

        // The appearance is computed from the particle passed in, so two made by hand give the
        // ages 0 and 0.9 of a lifetime without waiting for real ones.
        var young = new Particle { Age = 0, Lifetime = 1 };
        var old = new Particle { Age = 0.9f, Lifetime = 1 };
        fx.GetAppearance(young, out float youngSize, out var youngColour);
        fx.GetAppearance(old, out float oldSize, out var oldColour);
        Assert.True(oldColour.A < youngColour.A / 4);
        Assert.True(oldSize > youngSize);  // dust spreads
    }
}

public class AnimationTests
{
    /// <summary>
    /// Clip events reach these methods by name, "Step" with the event's integer as its argument.
    /// The names must match the strings given to AddEvent in Rig, including the lower-case first
    /// letter.
    /// </summary>
    private sealed class Listener : Component
    {
        public readonly List<string> Calls = new();
        public void activeStar0() => Calls.Add("activeStar0");
        public void Step(int n) => Calls.Add($"Step {n}");
    }

    /// <summary>
    /// Builds driver &gt; Body &gt; Arm, with the Animation and the Listener both on the driver.
    /// Track paths are relative to the driver, and an empty path means the driver itself.
    /// </summary>
    private static (TestWorld w, Animation anim, Transform arm, Listener listener) Rig()
    {
        Animation? anim = null; Transform? arm = null; Listener? listener = null;
        var w = new TestWorld(rt =>
        {
            var o = rt.CreateObject("driver");
            var body = rt.CreateObject("Body", o.Transform);
            arm = rt.CreateObject("Arm", body.Transform).Transform;
            anim = o.AddComponent<Animation>();
            listener = o.AddComponent<Listener>();

            var wave = new AnimationClip("wave", 1f);
            wave.Track("Body/Arm", AnimatedProperty.LocalPosition).Key(0, Vector3.Zero).Key(1, new Vector3(0, 2, 0));
            wave.Track("Body/Arm", AnimatedProperty.LocalRotation).Key(0, Vector3.Zero).Key(1, new Vector3(0, 90, 0));
            wave.AddEvent(0.5f, "activeStar0");
            anim.AddClip(wave);

            var walk = new AnimationClip("walk", 0.5f, loop: true);
            // The last key equals the first, so the wrap at 0.5 s makes no jump.
            walk.Track("", AnimatedProperty.LocalPosition).Key(0, Vector3.Zero).Key(0.25f, new Vector3(0, 0.1f, 0)).Key(0.5f, Vector3.Zero);
            walk.AddEvent(0.25f, "Step", 1);
            anim.AddClip(walk);

            var idle = new AnimationClip("idle", 1f, loop: true);
            // A single key holds the arm at y = -1 for the whole clip, which gives the cross-fade
            // test a constant to blend towards.
            idle.Track("Body/Arm", AnimatedProperty.LocalPosition).Key(0, new Vector3(0, -1, 0));
            anim.AddClip(idle);
        });
        w.Frames();
        return (w, anim!, arm!, listener!);
    }

    [Fact]
    public void A_clip_interpolates_its_child_tracks_fires_its_event_once_and_holds_its_last_pose()
    {
        var (w, anim, arm, listener) = Rig();
        anim.Play("wave");
        w.Frames(15);   // a quarter second
        // A quarter of the way through, position is 0.25 × 2 = 0.5 and rotation 0.25 × 90 = 22.5
        // degrees. The event at 0.5 s is still ahead.
        Assert.Equal(0.5f, arm.LocalPosition.Y, 0.02f);
        Assert.Equal(22.5f, arm.LocalEulerAngles.Y, 0.5f);
        Assert.Empty(listener.Calls);
        Assert.True(anim.IsPlaying("wave") && anim.IsPlayingAny);

        // Brings the total to 1.25 s, past the clip's end at 1 s.
        w.Frames(60);
        Assert.Equal(["activeStar0"], listener.Calls);
        Assert.False(anim.IsPlayingAny);
        Assert.Equal(new Vector3(0, 2, 0), arm.LocalPosition);
    }

    [Fact]
    public void A_looping_clip_wraps_and_fires_its_event_every_cycle()
    {
        var (w, anim, _, listener) = Rig();
        anim.Play("walk");
        w.Frames(60);
        Assert.True(anim.IsPlaying("walk"));
        // One second is two cycles of 0.5 s, with the event at 0.25 s and again at 0.75 s.
        Assert.Equal(["Step 1", "Step 1"], listener.Calls);
    }

    [Fact]
    public void Cross_fading_blends_over_the_fade_and_leaves_an_already_playing_clip_where_it_is()
    {
        var (w, anim, arm, _) = Rig();
        anim.Play("wave");
        w.Frames(30);
        // The wave is at 0.5 s here, with the arm at y = 1. Fifteen frames later it alone would
        // give 1.5 and idle gives -1, so an even blend at half the fade is 0.25. The range below
        // only asks that both clips have a share.
        anim.CrossFade("idle", 0.5f);
        w.Frames(15);
        var mid = arm.LocalPosition.Y;
        Assert.True(anim.IsPlaying("wave") && anim.IsPlaying("idle"));
        Assert.InRange(mid, -0.9f, 1.5f);
        w.Frames(30);
        Assert.False(anim.IsPlaying("wave"));
        Assert.Equal(-1f, arm.LocalPosition.Y, 0.001f);

        // Idle has been running for 45 frames, so its time is not zero and a restart by CrossFade
        // would show. No frame runs between the two reads, so they must match exactly.
        var time = anim.GetState("idle")!.Time;
        anim.CrossFade("idle", 0.1f);
        Assert.Equal(time, anim.GetState("idle")!.Time);
    }

    [Fact]
    public void Animations_stand_still_at_time_scale_zero_and_an_unknown_clip_is_named()
    {
        var (w, anim, arm, _) = Rig();
        anim.Play("wave");
        w.Frames(15);
        var y = arm.LocalPosition.Y;
        w.Rt.Time.TimeScale = 0;
        w.Frames(30);
        Assert.Equal(y, arm.LocalPosition.Y);
        var e = Assert.Throws<InvalidOperationException>(() => anim.Play("run"));
        Assert.Contains("'run'", e.Message);
        Assert.Contains("driver", e.Message);
    }

    [Fact]
    public void A_clip_whose_child_comes_after_the_start_moves_it_when_played_and_one_naming_no_child_says_which()
    {
        // ThrowOnError lets an error raised inside a frame come out of Frame, which the last check
        // depends on.
        var rt = new Runtime(new RuntimeOptions { ThrowOnError = true });
        Animation? anim = null;
        rt.Scenes.Register(0, "test", r =>
        {
            var loader = r.CreateObject("loader");
            r.CreateObject("Boom", loader.Transform);
            anim = loader.AddComponent<Animation>();
            // Neither "Boom/Bucket" nor "Boom/Nothing" exists when the clips are added and the
            // first frame runs, and that alone must not fail.
            var lift = new AnimationClip("lift", 0.5f);
            lift.Track("Boom/Bucket", AnimatedProperty.LocalPosition).Key(0, Vector3.Zero).Key(0.5f, new Vector3(0, 3, 0));
            anim.AddClip(lift);
            var lost = new AnimationClip("lost", 0.5f);
            lost.Track("Boom/Nothing", AnimatedProperty.LocalPosition).Key(0, Vector3.Zero);
            anim.AddClip(lost);
        });
        rt.Scenes.LoadImmediately(0);
        rt.Frame(TestWorld.Dt);
        // the bucket is fitted once the loader is already running
        var bucket = rt.CreateObject("Bucket", anim!.Transform.Find("Boom")).Transform;

        anim.Play("lift");
        // Forty frames are about 0.67 s, enough for the 0.5 s clip to end and hold its last key.
        for (int i = 0; i < 40; i++) rt.Frame(TestWorld.Dt);
        Assert.Equal(3f, bucket.LocalPosition.Y, 0.001f);

        anim.Play("lost");
        // A missing child is reported by the next frame and not by Play, unlike an unknown clip
        // name, which Play itself refuses.
        var e = Assert.Throws<InvalidOperationException>(() => rt.Frame(TestWorld.Dt));
        Assert.Contains("'Boom/Nothing'", e.Message);
    }
}
