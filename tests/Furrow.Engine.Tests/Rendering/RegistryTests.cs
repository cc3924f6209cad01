/*
 * Checks how the runtime's renderer registry follows the scene: which renderers and lights it
 * lists, and which camera and sun it picks from them. Each test builds objects in a TestWorld
 * callback, runs it, then changes enabled or active flags and reads the registry again. Where no
 * frame runs between a change and its check, the registry has to be right at once. The last test
 * covers the camera's conversions between world and screen.
 */
using System.Numerics;
using Furrow.Engine.Core;
using Furrow.Engine.Rendering;

namespace Furrow.Engine.Tests.Rendering;

public class RegistryTests
{
    [Fact]
    public void Renderers_and_lights_are_listed_only_while_enabled_on_an_active_object()
    {
        // The tractor holds renderer a, with the wheel (b) and the headlight as its children. The
        // barn (c) stands apart and must be untouched by what happens to the tractor.
        MeshRenderer? a = null, b = null, c = null;
        Light? lamp = null;
        SceneObject? parent = null;
        var w = new TestWorld(rt =>
        {
            parent = rt.CreateObject("tractor");
            a = parent.AddComponent<MeshRenderer>();
            b = rt.CreateObject("wheel", parent.Transform).AddComponent<MeshRenderer>();
            c = rt.CreateObject("barn").AddComponent<MeshRenderer>();
            lamp = rt.CreateObject("headlight", parent.Transform).AddComponent<Light>();
        });
        w.Frames();
        var reg = w.Rt.Renderers;
        Assert.Equal(3, reg.Renderers.Count);
        Assert.Equal(1, reg.Lights.Count);

        a!.Enabled = false;
        Assert.False(reg.Renderers.Contains(a));
        Assert.True(reg.Renderers.Contains(b!) && reg.Renderers.Contains(c!));

        parent!.SetActive(false);
        // Renderer a is off by its own flag, and b and the lamp through their parent, which leaves
        // the barn alone.
        Assert.Equal([c!], reg.Renderers.AsSpan().ToArray());
        Assert.Equal(0, reg.Lights.Count);

        parent.SetActive(true);
        a.Enabled = true;
        w.Frames();
        Assert.Equal(3, reg.Renderers.Count);
        Assert.Equal(1, reg.Lights.Count);

        w.Rt.Scenes.Destroy(c!.SceneObject);
        // Destroying is checked only after running the world, unlike the switches above, which
        // must show immediately.
        w.Frames();
        Assert.Equal(2, reg.Renderers.Count);
        Assert.False(reg.Renderers.Contains(c));
    }

    [Fact]
    public void The_live_camera_with_the_highest_depth_is_drawn_so_a_cab_camera_takes_over_while_active()
    {
        Camera? main = null, cab = null;
        var w = new TestWorld(rt =>
        {
            main = rt.CreateObject("Main Camera").AddComponent<Camera>();
            var inner = rt.CreateObject("innerCam");
            cab = inner.AddComponent<Camera>();
            // The higher depth would make the cab camera win from the start, so its object is
            // switched off below until the test wants it.
            cab.Depth = 1;
            inner.SetActive(false);
        });
        w.Frames();
        Assert.Same(main, w.Rt.Renderers.MainCamera);
        Assert.Same(main, Camera.Main(w.Rt));

        cab!.SceneObject.SetActive(true);
        w.Frames();
        Assert.Same(cab, w.Rt.Renderers.MainCamera);

        cab.SceneObject.SetActive(false);
        // Falls back to the main camera without a frame in between.
        Assert.Same(main, w.Rt.Renderers.MainCamera);
    }

    [Fact]
    public void The_sun_is_the_brightest_directional_light_and_night_has_none()
    {
        Light? sun = null;
        var w = new TestWorld(rt =>
        {
            var lights = rt.CreateObject("Lights");
            sun = lights.AddComponent<Light>();
            sun.Intensity = 1.2f;
            var fill = rt.CreateObject("fill", lights.Transform).AddComponent<Light>();
            fill.Intensity = 0.3f;
            var spot = rt.CreateObject("lamp").AddComponent<Light>();
            // At 5 the spot is far brighter than the sun's 1.2, so choosing by intensity alone
            // would pick it. The other two lights keep the default type, which the test relies on
            // being directional.
            spot.Type = LightType.Spot;
            spot.Intensity = 5f;
        });
        w.Frames();
        Assert.Same(sun, w.Rt.Renderers.Sun);
        // Takes the fill light, a child of this object, out as well. The spot is still lit, and
        // must not be taken for a sun.
        w.Rt.Scenes.Find("Lights")!.SetActive(false);
        Assert.Null(w.Rt.Renderers.Sun);
    }

    [Fact]
    public void A_camera_sees_plus_x_on_the_right_and_plus_y_up()
    {
        Camera? cam = null;
        var w = new TestWorld(rt => cam = rt.CreateObject("Main Camera").AddComponent<Camera>());
        w.Frames();
        var ahead = cam!.WorldToScreenPoint(new Vector3(0, 0, 10));
        // The camera stands at the origin looking along +Z, so a point straight ahead lands in the
        // middle of the screen, (400, 240) on one of 800 × 480. The returned Z is the distance
        // ahead, and is negative for a point behind.
        Assert.Equal(400, ahead.X, 0.01f);
        Assert.Equal(240, ahead.Y, 0.01f);
        Assert.Equal(10, ahead.Z, 0.001f);
        Assert.True(cam.WorldToScreenPoint(new Vector3(2, 0, 10)).X > 400);
        Assert.True(cam.WorldToScreenPoint(new Vector3(0, 2, 10)).Y > 240);
        Assert.True(cam.WorldToScreenPoint(new Vector3(0, 0, -5)).Z < 0);

        cam.Transform.EulerAngles = new Vector3(0, 90, 0);   // now looking along +X: +Z is on the left
        Assert.True(cam.WorldToScreenPoint(new Vector3(10, 0, 2)).X < 400);
        // The reverse direction: the middle of the screen gives a ray from the camera's position
        // along its view, which is +X after the turn.
        var (origin, dir) = cam.ScreenPointToRay(new Vector2(400, 240));
        Assert.Equal(Vector3.Zero, origin);
        Assert.Equal(1, dir.X, 0.001f);
    }
}
