/*
 * Checks two corner cases of the UI: two fingers on one button, and a canvas nested in another.
 * Each test builds its scene in the callback given to TestWorld, then runs frames before it looks
 * at the result. That result is read from the button's pressed state or from the runtime's draw
 * list.
 */
using System.Numerics;
using Furrow.Engine.Core;
using Furrow.Engine.UI;

namespace Furrow.Engine.Tests.UI;

public class UiPointerEdgeTests
{
    [Fact]
    public void A_button_held_by_two_fingers_stays_pressed_until_the_last_lets_go()
    {
        Button? b = null;
        var w = new TestWorld(rt =>
        {
            var canvas = rt.CreateObject("Canvas");
            canvas.AddComponent<Canvas>();
            var o = rt.CreateObject("Pedal", canvas.Transform);
            o.AddComponent<UiRect>().Size = new Vector2(200, 200);
            o.AddComponent<Image>();
            b = o.AddComponent<Button>();
        });
        var d = w.Rt.Input.Device;
        d.SetTouch(0, new Vector2(390, 240));
        d.SetTouch(1, new Vector2(410, 240));
        w.Frames(1);
        Assert.True(b!.IsPressed);
        // One finger lifts while the other stays down, so a button that cleared its state on the
        // first release would fail here.
        d.ReleaseTouch(0);
        w.Frames(1);
        Assert.True(b.IsPressed);
        d.ReleaseTouch(1);
        w.Frames(1);
        Assert.False(b.IsPressed);
    }

    [Fact]
    public void A_canvas_inside_another_canvas_is_drawn_once_within_its_parent()
    {
        var w = new TestWorld(rt =>
        {
            var outer = rt.CreateObject("Outer");
            outer.AddComponent<Canvas>();
            var panel = rt.CreateObject("Panel", outer.Transform);
            var pr = panel.AddComponent<UiRect>(); pr.Anchor = Vector2.Zero; pr.Pivot = Vector2.Zero; pr.Size = new Vector2(400, 240);
            var inner = rt.CreateObject("Inner", panel.Transform);
            inner.AddComponent<Canvas>();
            var label = rt.CreateObject("Label", inner.Transform);
            var lr = label.AddComponent<UiRect>(); lr.Stretch();
            label.AddComponent<TextLabel>().Text = "hi";
        });
        w.Frames(1);
        // Single fails if both canvases emit the label. The 400 by 240 rectangle shows that the
        // stretched label fills the panel around the inner canvas, not the whole screen.
        var item = Assert.Single(w.Rt.Ui.DrawList, i => i.Object.Name == "Label");
        Assert.Equal(new Rect(0, 0, 400, 240), item.Rect.ScreenRect);
    }
}
