/*
 * Checks what InputState reports when a press and its release, or a release and a new press, fall
 * between two samples. The tests change input.Device, call Sample once per frame and read the
 * result; neither change may cancel the other.
 */
using System.Numerics;
using Furrow.Engine.Input;

namespace Furrow.Engine.Tests.Input;

public class InputEdgeTests
{
    [Fact]
    public void A_mouse_click_inside_one_frame_reads_down_now_and_up_once_in_the_next_frame()
    {
        var input = new InputState();
        var seen = new List<string>();
        void Sample() { input.Sample(1 / 60f); seen.Add($"{(input.MouseButtonDown ? "D" : "-")}{(input.MouseButtonHeld ? "H" : "-")}{(input.MouseButtonUp ? "U" : "-")}"); }
        input.Device.SetMouseButton(true);
        input.Device.SetMouseButton(false);
        // Press and release both precede the first sample, so the release shows one frame late.
        // The second click spans two samples and gets a held-only frame in between.
        Sample(); Sample(); Sample();
        input.Device.SetMouseButton(true);
        Sample(); Sample();
        input.Device.SetMouseButton(false);
        Sample(); Sample();
        Assert.Equal(["DH-", "--U", "---", "DH-", "-H-", "--U", "---"], seen);
    }

    [Fact]
    public void A_finger_lifted_and_put_down_again_between_frames_ends_and_begins_anew()
    {
        var input = new InputState();
        var d = input.Device;
        d.SetTouch(0, new Vector2(10, 10));
        input.Sample(1 / 60f);
        d.ReleaseTouch(0);
        d.SetTouch(0, new Vector2(300, 200));
        input.Sample(1 / 60f);
        Assert.Equal(2, input.TouchCount);
        // Both entries carry finger id 0, the end first. The new touch has a zero delta, so the
        // jump to (300, 200) is not read as a drag.
        Assert.Equal(new Touch(0, TouchPhase.Ended, new Vector2(10, 10), Vector2.Zero), input.GetTouch(0));
        Assert.Equal(new Touch(0, TouchPhase.Began, new Vector2(300, 200), Vector2.Zero), input.GetTouch(1));
        Assert.True(d.IsTouching(0));
        input.Sample(1 / 60f);
        Assert.Equal(TouchPhase.Stationary, Assert.Single(Enumerable.Range(0, input.TouchCount).Select(input.GetTouch)).Phase);
    }
}
