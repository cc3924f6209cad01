namespace Furrow.Raylib.Tests;

/// <summary>How much game time a window frame counts when the frame took long.</summary>
[Collection("window")]
public sealed class FrameDeltaTests(SharedWindow window)
{
    private static readonly WindowOptions Options = new() { Width = 1280, Height = 768, VSync = false, Audio = false };

    [WindowFact]
    public void A_slow_scene_load_counts_as_an_ordinary_frame_and_any_other_hitch_as_a_tenth_of_a_second_at_most()
    {
        using var rt = TestScenes.NewRuntime();
        rt.Scenes.Register(1, "slow to build", _ => Thread.Sleep(300));
        var host = window.For(rt, Options);
        host.Step();
        rt.Scenes.Load(1);
        host.Step();                       // builds the scene: a third of a second
        host.Step();
        Assert.Equal(1f / 60, rt.Time.UnscaledDeltaTime, 4);

        Thread.Sleep(300);
        host.Step();
        Assert.Equal((float)WindowHost.MaxFrameDelta, rt.Time.UnscaledDeltaTime, 4);
    }

    [Theory]
    [InlineData(0, 60)]     // a virtual screen reports no rate
    [InlineData(-1, 60)]
    [InlineData(24, 30)]
    [InlineData(60, 60)]
    [InlineData(144, 144)]
    public void The_frame_cap_follows_the_display_and_is_60_where_the_display_does_not_say(int refreshHz, int cap) =>
        Assert.Equal(cap, WindowHost.FrameCap(refreshHz));
}
