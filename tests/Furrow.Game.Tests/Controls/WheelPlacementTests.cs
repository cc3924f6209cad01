/*
 * Checks where the steering wheel is drawn and touched, by building a car in a window of a given
 * size, running a frame and reading its rectangles. Desktop windows are measured against an 800 by
 * 480 reference with one scale for both axes, while the phone case expects fixed numbers instead.
 * The layout is read only after a frame, also following a resize.
 */
using Furrow.Engine.Core;
using Furrow.Engine.Rendering;
using static Furrow.Game.Tests.Controls.ControlsFixture;

namespace Furrow.Game.Tests.Controls;

/// <summary>On the desktop the wheel sits whole in the lower left corner of any window, and follows a resize.</summary>
public class WheelPlacementTests
{
    [Theory]
    [InlineData(800, 480)]
    [InlineData(640, 400)]
    [InlineData(640, 480)]   // 4:3
    [InlineData(1000, 600)]
    [InlineData(1920, 1080)]
    [InlineData(2560, 1080)] // 21:9
    [InlineData(2560, 1440)]
    [InlineData(1024, 768)]
    public void The_wheel_is_whole_in_its_corner_at_the_size_of_the_other_controls(int width, int height)
    {
        Driving();
        var rt = NewRuntime(PlatformIds.Desktop, width, height);
        var car = AddCar(rt);
        rt.Frames();
        var r = car.Wheel.SteeringRect;
        // The tighter axis sets the scale, which keeps the wheel round and on screen. At 640 by
        // 400 it is min(0.8, 0.833) = 0.8, so the wheel is 116 wide, 41.6 from the left and 28
        // from the bottom.
        float u = MathF.Min(width / 800f, height / 480f);

        Assert.Equal(r.Width, r.Height, 3);
        Assert.Equal(145 * u, r.Width, 2);
        // as far from the left and the bottom as on the reference screen, and wholly on screen
        Assert.Equal(52 * u, r.X, 2);
        // The rectangle counts Y from the top, so its distance to the bottom is what remains below
        // its lower edge.
        Assert.Equal(35 * u, height - (r.Y + r.Height), 2);
        // a finger on the rim is inside the touch area
        var touch = car.Wheel.SteeringRect2;
        var centre = car.Wheel.WheelCentreScreen;
        foreach (var gui in new[] { new System.Numerics.Vector2(r.X + 1, r.Y + r.Height / 2), new System.Numerics.Vector2(r.X + r.Width / 2, r.Y + 1) })
            Assert.True(Contains(touch, gui), $"rim point {gui} outside the touch area {touch}");
        // The centre is given with Y counted from the bottom, unlike the rectangle, hence the
        // subtraction from the height.
        Assert.Equal(new System.Numerics.Vector2(r.X + r.Width / 2, height - r.Y - r.Height / 2), centre);
    }

    [Fact]
    public void A_resized_window_moves_the_wheel_with_it()
    {
        Driving();
        var rt = NewRuntime(PlatformIds.Desktop, 800, 480);
        var car = AddCar(rt);
        rt.Frames();
        rt.Screen.Resize(1920, 1080);
        rt.Frames();
        var r = car.Wheel.SteeringRect;
        // The scale is min(1920 / 800, 1080 / 480) = min(2.4, 2.25) = 2.25, which gives a width of
        // 326.25.
        Assert.Equal(145 * 2.25f, r.Width, 2);
        Assert.Equal(1080 - 35 * 2.25f, r.Y + r.Height, 2);
    }

    [Fact]
    public void On_a_phone_the_wheel_keeps_the_reference_formulas()
    {
        Driving();
        var rt = NewRuntime(PlatformIds.Android, 1600, 720);
        var car = AddCar(rt);
        rt.Frames();
        // The desktop rule would scale by 1.5 here and give a width of 217.5; the phone has to get
        // 401 instead.
        Assert.Equal(new Rect(104, 450, 512 - 111, 512 - 111), car.Wheel.SteeringRect);
    }

    /// <summary>
    /// The left and top edges count as inside, the right and bottom ones do not.
    /// </summary>
    private static bool Contains(Rect r, System.Numerics.Vector2 p) => p.X >= r.X && p.X < r.X + r.Width && p.Y >= r.Y && p.Y < r.Y + r.Height;
}
