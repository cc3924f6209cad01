/*
 * Checks how UtilsX turns positions on the 800 × 480 reference screen into real pixels and how it
 * reads the back key. Its methods are static, so each test first hands it a runtime through Use,
 * and later calls answer for that runtime.
 */
using Furrow.Engine.Input;
using Furrow.Game.Controls;
using static Furrow.Game.Tests.Controls.ControlsFixture;

namespace Furrow.Game.Tests.Controls;

public class UtilsXTests
{
    /// <summary>
    /// x scales by width / 800 and y by height / 480, each on its own: on 1280 × 720, 55 becomes 88
    /// and 140 becomes 210.
    /// </summary>
    [Theory]
    [InlineData(800, 480, 52f, 300f, 52f, 300f)]
    [InlineData(1600, 960, 52f, 300f, 104f, 600f)]
    [InlineData(1280, 720, 55f, 140f, 88f, 210f)]
    [InlineData(1366, 768, 316f, 396f, 539.57f, 633.6f)]
    public void Reference_positions_scale_with_the_real_screen(int w, int h, float x, float y, float px, float py)
    {
        var rt = NewRuntime(width: w, height: h);
        UtilsX.Use(rt);
        Assert.Equal(px, UtilsX.getX(x), 0.01f);
        Assert.Equal(py, UtilsX.getY(y), 0.01f);
        Assert.Equal(UtilsX.getX(x), UtilsX.percX(x));
        Assert.Equal(UtilsX.getY(y), UtilsX.percY(y));
    }

    // Exact single-precision results of the step-by-step percent round trip; scaling in double, or as
    // val × size / 800 in one go, lands a bit or more away from each of them.
    [Theory]
    [InlineData(800, 480, 30f, 30.000001907348633f, 5f, 5.000000476837158f)]
    [InlineData(1366, 768, 52f, 88.78999328613281f, 5f, 8.000000953674316f)]
    [InlineData(1280, 768, 256f, 409.5999755859375f, 9f, 14.40000057220459f)]
    public void The_percent_round_trip_is_evaluated_in_float_step_by_step(int w, int h, float x, float px, float y, float py)
    {
        var rt = NewRuntime(width: w, height: h);
        UtilsX.Use(rt);
        // Compared without a tolerance, because the rounding itself is under test: 30 on an
        // 800-pixel screen comes back slightly above 30.
        Assert.Equal(px, UtilsX.getX(x));
        Assert.Equal(py, UtilsX.getY(y));
    }

    [Fact]
    public void The_back_key_reads_true_only_in_the_frame_it_went_down()
    {
        var rt = NewRuntime();
        UtilsX.Use(rt);
        rt.Input.Device.SetKey(KeyCode.Escape, true);
        rt.Frames();
        Assert.True(UtilsX.isBackKeyPressed());
        // The key is still held here, so this frame tells a fresh press from a held key.
        rt.Frames();
        Assert.False(UtilsX.isBackKeyPressed());
    }
}
