using Furrow.Engine.Input;
using Furrow.Game.Controls;
using static Furrow.Game.Tests.Controls.ControlsFixture;

namespace Furrow.Game.Tests.Controls;

public class UtilsXTests
{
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

    [Fact]
    public void The_percent_round_trip_is_kept_in_float_order()
    {
        float v = 55f, w = 1366f;
        float expected = v / 800f * 100f / 100f * w;
        Assert.Equal(expected, UtilsX.ScaleX(v, w));
    }

    [Fact]
    public void The_back_key_reads_true_only_in_the_frame_it_went_down()
    {
        var rt = NewRuntime();
        UtilsX.Use(rt);
        rt.Input.Device.SetKey(KeyCode.Escape, true);
        rt.Frames();
        Assert.True(UtilsX.isBackKeyPressed());
        rt.Frames();
        Assert.False(UtilsX.isBackKeyPressed());
    }
}
