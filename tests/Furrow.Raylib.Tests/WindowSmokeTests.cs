/*
 * Renders small scenes in a real window and judges the captured pixels by colour. Each test builds
 * its own runtime, attaches it to the shared window, steps the host so that frames are drawn, and
 * then captures the screen into a Frame. Expected places come from projecting world points through
 * the camera or from the UI rectangles, so the checks follow the layout. World projections have y
 * running upwards and pass through ToImage before a pixel is read. Samples compare with tolerances
 * or with an earlier capture, since lighting and smoothing shift exact values.
 */
using System.Numerics;
using Furrow.Engine.Core;
using Furrow.Engine.Rendering;
using Furrow.Engine.UI;

namespace Furrow.Raylib.Tests;

/// <summary>Opens the real window and checks what it shows, pixel by pixel where each thing must be.</summary>
[Collection("window")]
public sealed class WindowSmokeTests(SharedWindow window)
{
    private readonly SharedWindow _window = window;
    /// <summary>
    /// SharedWindow uses these only when it first opens the window; later tests just attach their
    /// runtime, so different options in one test would depend on the order of running.
    /// </summary>
    private static readonly WindowOptions Options = new() { Width = 1280, Height = 768, VSync = false, Audio = false };

    /// <summary>
    /// Wraps a capture of four bytes per pixel, rows from the top down, of which the first three
    /// are read as red, green and blue.
    /// </summary>
    private sealed class Frame(byte[] pixels, int width, int height)
    {
        public int Width => width;
        public int Height => height;

        public (int R, int G, int B) At(float x, float y)
        {
            // Points outside the picture read the nearest edge pixel instead of throwing, so a
            // wrongly projected point shows up as a wrong colour.
            int xi = Math.Clamp((int)x, 0, width - 1), yi = Math.Clamp((int)y, 0, height - 1);
            // With a width of 1280, pixel (2, 1) starts at byte (1280 + 2) * 4 = 5128.
            int i = (yi * width + xi) * 4;
            return (pixels[i], pixels[i + 1], pixels[i + 2]);
        }

        public (int R, int G, int B) At(Vector2 p) => At(p.X, p.Y);

        /// <summary>
        /// Each channel must be within the tolerance by itself; a large error in one isn't evened
        /// out by the others.
        /// </summary>
        public static bool Near((int R, int G, int B) c, int r, int g, int b, int tolerance = 40) =>
            Math.Abs(c.R - r) <= tolerance && Math.Abs(c.G - g) <= tolerance && Math.Abs(c.B - b) <= tolerance;

        /// <summary>
        /// Runs from 0 for black to 765 for white, the scale of all brightness limits below.
        /// </summary>
        public static int Brightness((int R, int G, int B) c) => c.R + c.G + c.B;
    }

    private static Frame Capture(WindowHost host)
    {
        var px = host.CaptureScreen(out int w, out int h);
        return new Frame(px, w, h);
    }

    [WindowFact]
    public void The_window_shows_a_lit_textured_box_buttons_filled_images_and_a_rotated_gui_texture()
    {
        using var rt = TestScenes.NewRuntime();
        rt.Renderers.SkyColor = TestScenes.Sky;
        // Fog would tint distant things, and the checks on sky and marker expect their plain
        // colours.
        rt.Renderers.FogDensity = 0;
        TestScenes.AddCamera(rt, new Vector3(0, 2.5f, -6), new Vector3(0, 0.5f, 0));
        TestScenes.AddSun(rt);
        var box = TestScenes.AddBox(rt, "box", new Vector3(-1.6f, 0.5f, 0), new Material("checker", Color.White, TestScenes.Checker("checker")), new Vector3(1.6f, 1.6f, 1.6f));
        box.Transform.EulerAngles = new Vector3(0, 30, 0);
        // Far along +X: the world's right, whatever the camera code believes.
        TestScenes.AddBox(rt, "marker", new Vector3(6f, 0.5f, 8f), new Material("red", Color.Red) { Unlit = true });

        // Dust in the air: particles are drawn through raylib's batch, and the UI must still show after them.
        var dust = rt.CreateObject("dust");
        dust.Transform.Position = new Vector3(1.5f, 0, 1);
        var fx = dust.AddComponent<ParticleEffect>();
        fx.PlayOnAwake = true;
        // Much darker than the sky, so that a particle in front of it can be told by brightness
        // alone.
        fx.Color = new Color(0.1f, 0.1f, 0.1f, 1f);
        fx.Size = 0.6f;

        var canvas = TestScenes.AddCanvas(rt);
        var go = TestScenes.AddUi(rt, canvas, "Go", new Vector2(20, 20), new Vector2(160, 60));
        go.AddComponent<Image>().Sprite = new Sprite("blue", TestScenes.Solid("blue", 20, 60, 230));
        go.AddComponent<Button>();
        var label = go.AddComponent<TextLabel>();
        label.Text = "GO";
        label.FontSize = 36;
        label.Color = Color.White;
        var off = TestScenes.AddUi(rt, canvas, "Off", new Vector2(20, 100), new Vector2(160, 60));
        off.AddComponent<Image>().Sprite = new Sprite("blue2", TestScenes.Solid("blue2", 20, 60, 230));
        off.AddComponent<Button>().Interactable = false;
        var bar = TestScenes.AddUi(rt, canvas, "Bar", new Vector2(560, 20), new Vector2(200, 40));
        var barImage = bar.AddComponent<Image>();
        barImage.Sprite = new Sprite("green", TestScenes.Solid("green", 30, 200, 40));
        barImage.FillMethod = FillMethod.Horizontal;
        barImage.FillAmount = 0.5f;
        var pie = TestScenes.AddUi(rt, canvas, "Pie", new Vector2(660, 100), new Vector2(100, 100));
        var pieImage = pie.AddComponent<Image>();
        // In bytes this is about (230, 51, 204), the colour the pie check looks for.
        pieImage.Color = new Color(0.9f, 0.2f, 0.8f);
        pieImage.FillMethod = FillMethod.Radial360;
        pieImage.FillAmount = 0.25f;

        var probe = rt.CreateObject("probe").AddComponent<GuiProbe>();
        probe.Texture = TestScenes.Solid("yellow", 250, 220, 20);
        // Centred on (660, 540). Turned by 90 degrees it covers x from 640 to 680 and y from 420
        // to 660.
        probe.Rect = new Rect(540, 520, 240, 40);
        probe.Degrees = 90;

        var host = _window.For(rt, Options);
        for (int i = 0; i < 3; i++) host.Step();
        var f = Capture(host);
        // The picture is saved beside the test binaries before the pixel checks, so it is there to
        // look at when one of them fails.
        Assert.True(host.TakeScreenshot(Path.Combine(AppContext.BaseDirectory, "window-smoke.png")));

        Assert.True(fx.LiveCount > 0);
        // Particles have no fixed place to sample, so the first live one is projected to find its
        // pixel.
        var dustAt = ToImage(rt, rt.Renderers.MainCamera!.WorldToScreenPoint(fx.LiveParticles[0].Position));
        // The sky sums to 537, so the particle's pixel must stay below 477.
        Assert.True(Frame.Brightness(f.At(dustAt)) < Frame.Brightness((128, 179, 230)) - 60, $"dust particle at {dustAt}: {f.At(dustAt)}");

        // Sky where nothing is drawn.
        Assert.True(Frame.Near(f.At(f.Width / 2f, 8), 128, 179, 230, 12), $"sky pixel {f.At(f.Width / 2f, 8)}");

        // The box: drawn, textured (both checker colours show) and lit (its faces differ in shade).
        var boxCentre = ToImage(rt, rt.Renderers.MainCamera!.WorldToScreenPoint(box.Transform.Position));
        int reds = 0, whites = 0, darkest = 255, brightest = 0;
        // A grid of 41 by 41 samples, 160 pixels across, around the projected centre of the box.
        for (int dy = -80; dy <= 80; dy += 4)
            for (int dx = -80; dx <= 80; dx += 4)
            {
                var c = f.At(boxCentre.X + dx, boxCentre.Y + dy);
                if (c.R > c.G + 60) reds++;
                // A white cell in any shade keeps its channels close together; the sky doesn't,
                // with red 51 below green.
                bool grey = c.R > 60 && Math.Abs(c.R - c.G) < 20 && Math.Abs(c.G - c.B) < 30;
                bool sky = Frame.Near(c, 128, 179, 230, 20);
                if (!grey || sky) continue;
                whites++;
                // Only white cells count here, so the spread comes from shading and not from the
                // two checker colours.
                darkest = Math.Min(darkest, c.R);
                brightest = Math.Max(brightest, c.R);
            }
        Assert.True(reds > 20 && whites > 20, $"box at {boxCentre}: {reds} red and {whites} white samples");
        // Lit: the face towards the sun is much brighter than the one turned away.
        Assert.True(brightest - darkest > 60, $"white cells range from {darkest} to {brightest}");

        // +X is on the right: the red marker appears only right of the centre.
        int left = 0, right = 0;
        for (int y = 0; y < f.Height; y += 4)
            for (int x = 0; x < f.Width; x += 4)
            {
                var c = f.At(x, y);
                // The limits are tight because only the unlit marker is sure to show nearly pure
                // red; looser ones could let the box's red cells in on the left.
                if (c.R > 240 && c.G < 8 && c.B < 8) { if (x < f.Width / 2) left++; else right++; }
            }
        Assert.True(right > 10 && left == 0, $"red marker samples: {left} left, {right} right");

        // Buttons: the interactable one is its own blue with white text; the other is greyed.
        var goRect = go.GetComponent<UiRect>()!.ScreenRect;
        // Near the corner, to read the button's own colour and not its label.
        var goColour = f.At(goRect.X + 8, goRect.Y + 8);
        Assert.True(Frame.Near(goColour, 20, 60, 230, 20), $"button colour {goColour}");
        // Counts near-white samples: the button's blue sums to only 310, far below the limit of
        // 690, so what passes is text.
        int textPixels = 0;
        for (float y = goRect.Y; y < goRect.YMax; y += 2)
            for (float x = goRect.X; x < goRect.XMax; x += 2)
                if (Frame.Brightness(f.At(x, y)) > 690) textPixels++;
        Assert.True(textPixels > 30, $"only {textPixels} white text samples on the button");
        var offRect = off.GetComponent<UiRect>()!.ScreenRect;
        var offColour = f.At(offRect.X + 8, offRect.Y + 8);
        // Compared with the live button and not with fixed numbers: greying must take blue away
        // and add red.
        Assert.True(offColour.B < goColour.B - 60 && offColour.R > goColour.R, $"greyed button {offColour} vs {goColour}");

        // Half-filled bar: the left half green, the right half sky.
        var barRect = bar.GetComponent<UiRect>()!.ScreenRect;
        // Samples the middle of each half, well away from the edge of the fill at 50 percent.
        Assert.True(Frame.Near(f.At(barRect.X + barRect.Width * 0.25f, barRect.Center.Y), 30, 200, 40, 15));
        Assert.True(Frame.Near(f.At(barRect.X + barRect.Width * 0.75f, barRect.Center.Y), 128, 179, 230, 15));

        // Quarter pie from twelve o'clock clockwise: the upper right quadrant only.
        var pieRect = pie.GetComponent<UiRect>()!.ScreenRect;
        // A quarter of the width from the centre, both ways, lands in the middle of a quadrant.
        // The upper left sample would catch a fill running anticlockwise, the lower right one a
        // fill starting at three o'clock.
        var q = pieRect.Width * 0.25f;
        Assert.True(Frame.Near(f.At(pieRect.Center.X + q, pieRect.Center.Y - q), 230, 51, 204, 15));
        Assert.True(Frame.Near(f.At(pieRect.Center.X - q, pieRect.Center.Y - q), 128, 179, 230, 15));
        Assert.True(Frame.Near(f.At(pieRect.Center.X + q, pieRect.Center.Y + q), 128, 179, 230, 15));

        // The GUI bar, turned 90 degrees about its centre, now stands upright.
        var c0 = probe.Rect.Center;
        // The upright bar reaches 120 pixels above its centre but only 20 to the side; left
        // unturned, it would fail both this check and the next.
        Assert.True(Frame.Near(f.At(c0.X, c0.Y - 90), 250, 220, 20, 15), $"above the pivot: {f.At(c0.X, c0.Y - 90)}");
        Assert.False(Frame.Near(f.At(c0.X + 90, c0.Y), 250, 220, 20, 40), $"beside the pivot: {f.At(c0.X + 90, c0.Y)}");
    }

    [WindowFact]
    public void Switching_the_sun_off_darkens_the_scene_and_headlights_light_the_ground()
    {
        using var rt = TestScenes.NewRuntime();
        rt.Renderers.SkyColor = TestScenes.Sky;
        rt.Renderers.FogDensity = 0;
        // A dim ambient light, so that the sun makes most of the difference between day and night.
        rt.Renderers.AmbientColor = new Color(0.15f, 0.15f, 0.18f);
        TestScenes.AddCamera(rt, new Vector3(0, 6, -8), new Vector3(0, 0, 2));
        var sun = TestScenes.AddSun(rt);
        var ground = rt.CreateObject("ground").AddComponent<MeshRenderer>();
        ground.Mesh = Mesh.Plane(40, 40, 8, 8);
        ground.Material = new Material("grass", new Color(0.8f, 0.8f, 0.8f));
        var lampObject = rt.CreateObject("headlight");
        lampObject.Transform.Position = new Vector3(0, 3, -1);
        // The lamp hangs five units from the point it aims at, well within its range of 15.
        lampObject.Transform.LookAt(new Vector3(0, 0, 3), Vector3.UnitY);
        var lamp = lampObject.AddComponent<Light>();
        lamp.Type = LightType.Spot;
        lamp.Range = 15;
        lamp.SpotAngle = 40;
        lamp.Intensity = 2f;
        lamp.Enabled = false;

        var host = _window.For(rt, Options);
        host.Step();
        var cam = rt.Renderers.MainCamera!;
        // This is the point the lamp aims at; the next one lies about 50 degrees off its axis,
        // outside the cone of 40. The camera stays put, so both pixels hold for all three
        // captures.
        var lit = ToImage(rt, cam.WorldToScreenPoint(new Vector3(0, 0, 3)));
        var aside = ToImage(rt, cam.WorldToScreenPoint(new Vector3(6, 0, 3)));
        // Taken with the sun on and the lamp off, as the measure for the night picture.
        int day = Frame.Brightness(Capture(host).At(lit));

        sun.SceneObject.SetActive(false);
        host.Step();
        var night = Capture(host);
        Assert.True(Frame.Brightness(night.At(lit)) < day / 2, $"night {night.At(lit)} vs day brightness {day}");

        lamp.Enabled = true;
        host.Step();
        host.Step();
        var headlights = Capture(host);
        host.TakeScreenshot(Path.Combine(AppContext.BaseDirectory, "window-headlights.png"));
        // The gain of 150 is over the sum of three channels, about 50 each; the point aside may
        // change by less than 30 in the same sum.
        Assert.True(Frame.Brightness(headlights.At(lit)) > Frame.Brightness(night.At(lit)) + 150, $"under the lamp {headlights.At(lit)}, before {night.At(lit)}");
        Assert.True(Math.Abs(Frame.Brightness(headlights.At(aside)) - Frame.Brightness(night.At(aside))) < 30, "outside the cone nothing changes");
    }

    /// <summary>Screen point (origin lower left) to image coordinates (origin upper left).</summary>
    private static Vector2 ToImage(Runtime rt, Vector3 screen) => new(screen.X, rt.Screen.Height - screen.Y);

    [WindowFact]
    public void An_engine_notice_shows_on_a_dark_band_along_the_top()
    {
        using var rt = TestScenes.NewRuntime();
        // White gives the band the greatest contrast, so the drop of more than 300 asked for below
        // is easy to tell from noise.
        rt.Renderers.SkyColor = new Color(1f, 1f, 1f);
        rt.Renderers.FogDensity = 0;
        TestScenes.AddCamera(rt, new Vector3(0, 2, -6), Vector3.Zero);
        var host = _window.For(rt, Options);
        host.Step();
        // Taken before the notice, so the band is compared with the same pixel without it.
        var before = Capture(host);
        rt.App.ShowNotice("Progress will not be saved this time: the disk is full.");
        host.Step();
        var shown = Capture(host);
        host.TakeScreenshot(Path.Combine(AppContext.BaseDirectory, "window-notice.png"));
        // The band's left part, clear of the text, is dark over the white sky; the text on it is light.
        var bandEdge = shown.At(shown.Width * 0.5f - 200, 30);
        Assert.True(Frame.Brightness(bandEdge) < Frame.Brightness(before.At(shown.Width * 0.5f - 200, 30)) - 300, $"band {bandEdge}");
        // Well below the band the sky must still be nearly white, which rules out a notice that
        // dims the whole screen.
        Assert.True(Frame.Brightness(shown.At(shown.Width * 0.5f, 200)) > 600, "the rest of the screen is left alone");
    }
}
