using System.Numerics;
using System.Runtime.CompilerServices;
using Furrow.Engine.Core;
using Furrow.Engine.Gui;
using Furrow.Engine.UI;
using Raylib_cs;
using EngineColor = Furrow.Engine.Core.Color;
using RL = Raylib_cs.Raylib;
using Image = Furrow.Engine.UI.Image;

namespace Furrow.Raylib.Drawing;

/// <summary>
/// Draws the 2D layers over the world, in GUI pixels (origin upper left): the retained UI's draw list
/// (images with fills, text labels, button tints), then the immediate-mode GUI's commands on top, higher
/// depth first so that lower depth ends up in front.
/// </summary>
internal sealed class OverlayRenderer : IDisposable
{
    /// <summary>
    /// The pie is cut into this many equal steps whatever its size, so a small fill gets finer
    /// steps.
    /// </summary>
    private const int RadialSegments = 72;
    private readonly GpuCache _cache;
    private readonly Fonts _fonts;
    /// <summary>
    /// Weak keys let a label be collected together with its layout, so removed labels need no
    /// clean-up here.
    /// </summary>
    private readonly ConditionalWeakTable<TextLabel, TextLayout> _layouts = new();
    private long[] _guiOrder = new long[64];
    /// <summary>
    /// RadialFill writes 73 evenly spaced angles and at most 4 corners, 77 in all, which fits the
    /// 80 slots.
    /// </summary>
    private readonly float[] _fanAngles = new float[RadialSegments + 8];

    public OverlayRenderer(GpuCache cache)
    {
        _cache = cache;
        _fonts = new Fonts();
    }

    public bool BundledFont => _fonts.Bundled;

    public void Draw(Runtime rt)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthTest();
        Rlgl.DisableBackfaceCulling();
        Rlgl.SetBlendMode(BlendMode.Alpha);
        DrawUi(rt);
        DrawFocusRing(rt);
        DrawGui(rt.Gui.Commands);
        DrawNotice(rt);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
    }

    // ---- retained UI ----

    /// <summary>The keyboard focus: a white ring just outside the focused button, edged in black so it reads on any
    /// colour of button and of ground.</summary>
    private static void DrawFocusRing(Runtime rt)
    {
        if (rt.Ui.FocusRing is not { } r) return;
        float s = rt.Ui.Scale;
        float pad = 4 * s;
        var outer = new Rectangle(r.X - pad, r.Y - pad, r.Width + 2 * pad, r.Height + 2 * pad);
        float round = MathF.Min(0.5f, 16 * s / MathF.Max(1, MathF.Min(outer.Width, outer.Height)));
        RL.DrawRectangleRoundedLinesEx(new Rectangle(outer.X - 2.5f * s, outer.Y - 2.5f * s, outer.Width + 5 * s, outer.Height + 5 * s), round, 8, 3 * s, new Raylib_cs.Color(15, 15, 15, 220));
        RL.DrawRectangleRoundedLinesEx(outer, round, 8, 3.5f * s, new Raylib_cs.Color(255, 255, 255, 255));
    }

    private void DrawUi(Runtime rt)
    {
        var list = rt.Ui.DrawList;
        float scale = rt.Ui.Scale;
        for (int i = 0; i < list.Count; i++)
        {
            var item = list[i];
            // The draw list can hold objects that are switched off, so activity is checked at draw
            // time.
            if (!item.Object.ActiveInHierarchy) continue;
            var rect = item.Rect.ScreenRect;
            if (item.Image is { } image)
            {
                var tint = image.Color;
                if (item.Button is { } b) tint *= b.CurrentTint;
                DrawImage(image, rect, tint);
            }
            if (item.Text is { } text && !string.IsNullOrEmpty(text.Text))
            {
                var colour = text.Color;
                // The label does not follow CurrentTint as the image does; it is dimmed only while
                // the button is not interactable.
                if (item.Button is { Interactable: false } disabled) colour *= disabled.DisabledTint;
                DrawLabel(text, rect, scale, colour);
            }
        }
    }

    private void DrawImage(Image image, Rect rect, EngineColor tint)
    {
        // Besides saving work, this guarantees the positive height that FitAspect divides by.
        if (tint.A <= 0 || rect.Width <= 0 || rect.Height <= 0) return;
        uint tex;
        if (image.Sprite is { } sprite)
        {
            tex = _cache.Get(sprite.Texture).Id;
            // The cast to float avoids integer division, which would turn a 50 by 100 sprite's
            // aspect of 0.5 into 0.
            if (image.PreserveAspect && sprite.Height > 0)
                rect = FitAspect(rect, sprite.Width / (float)sprite.Height);
        }
        else tex = Rlgl.GetTextureIdDefault();
        var c = SceneRenderer.ToRaylib(tint);
        float fill = image.FillAmount;
        switch (image.FillMethod)
        {
            case FillMethod.Horizontal:
                if (fill <= 0) return;
                // The texture is cut by the same fraction as the rectangle, so the image is
                // uncovered, not squeezed: at 200 pixels wide and fill 0.25, 50 pixels show u from
                // 0 to 0.25.
                Quad(tex, c, new Rect(rect.X, rect.Y, rect.Width * fill, rect.Height), 0, 0, fill, 1);
                break;
            case FillMethod.Vertical:
                if (fill <= 0) return;
                // Grows from the bottom edge: at height 100 and fill 0.3 the quad starts 70 pixels
                // down and shows v from 0.7 to 1.
                Quad(tex, c, new Rect(rect.X, rect.Y + rect.Height * (1 - fill), rect.Width, rect.Height * fill), 0, 1 - fill, 1, 1);
                break;
            case FillMethod.Radial360:
                if (fill <= 0) return;
                // A full turn needs no fan, so RadialFill only sees fills strictly between 0 and
                // 1.
                if (fill >= 1) Quad(tex, c, rect, 0, 0, 1, 1);
                else RadialFill(tex, c, rect, fill, image.FillClockwise);
                break;
            default:
                Quad(tex, c, rect, 0, 0, 1, 1);
                break;
        }
    }

    private static Rect FitAspect(Rect r, float aspect)
    {
        // Shrinks the side that is too long and centres the result. A square image in a 200 by 100
        // rectangle has 2 > 1, so the width becomes 100 and x moves by 50.
        if (r.Width / r.Height > aspect)
        {
            float w = r.Height * aspect;
            return new Rect(r.X + (r.Width - w) * 0.5f, r.Y, w, r.Height);
        }
        float h = r.Width / aspect;
        return new Rect(r.X, r.Y + (r.Height - h) * 0.5f, r.Width, h);
    }

    /// <summary>A pie of the image from twelve o'clock, clockwise (or anticlockwise), <paramref name="fill"/>
    /// of the full turn. Rays from the centre meet the rectangle's edge, so the corners are filled exactly.</summary>
    private void RadialFill(uint tex, Raylib_cs.Color c, Rect r, float fill, bool clockwise)
    {
        float end = fill * 360f;
        int n = 0;
        for (int k = 0; k <= RadialSegments; k++)
        {
            float a = end * k / RadialSegments;
            _fanAngles[n++] = a;
        }
        // The rectangle's corners, where the boundary turns, are added so no corner is cut off.
        for (int corner = 0; corner < 4; corner++)
        {
            float a = 45f + 90f * corner;
            // For fill 0.5 the end is 180 degrees, so 45 and 135 are added. A corner that repeats
            // a regular step only yields a triangle without area.
            if (a < end) _fanAngles[n++] = a;
        }
        var angles = _fanAngles.AsSpan(0, n);
        // The corners were appended last, and the fan joins neighbouring angles, so they must be
        // in ascending order.
        angles.Sort();
        var centre = r.Center;
        Rlgl.SetTexture(tex);
        Rlgl.Begin(DrawMode.Triangles);
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        var prev = EdgePoint(angles[0], clockwise);
        for (int k = 1; k < angles.Length; k++)
        {
            var next = EdgePoint(angles[k], clockwise);
            Rlgl.CheckRenderBatchLimit(3);
            Vertex(r, centre, new Vector2(0.5f, 0.5f));
            Vertex(r, centre, prev);
            Vertex(r, centre, next);
            prev = next;
        }
        Rlgl.End();
        Rlgl.SetTexture(0);

        static void Vertex(Rect r, Vector2 centre, Vector2 uv)
        {
            Rlgl.TexCoord2f(uv.X, uv.Y);
            // One point serves as texture coordinate and as position. In a 200 by 100 rectangle,
            // (1, 0.5) lands on the right edge, 50 pixels down, so the image keeps its place while
            // the pie grows.
            Rlgl.Vertex2f(r.X + uv.X * r.Width, r.Y + uv.Y * r.Height);
        }
    }

    /// <summary>Where a ray from the centre at <paramref name="degrees"/> from straight up leaves the unit
    /// square, in 0..1 image coordinates (v down).</summary>
    private static Vector2 EdgePoint(float degrees, bool clockwise)
    {
        float a = degrees * MathF.PI / 180f;
        var d = new Vector2(MathF.Sin(a) * (clockwise ? 1 : -1), -MathF.Cos(a));
        // Dividing by the larger component pushes the point out to the square's edge. Clockwise 45
        // degrees gives (0.707, -0.707), then (1, -1), and so (1, 0), the top right corner. Sine
        // and cosine are never both zero, so m cannot be zero.
        float m = MathF.Max(MathF.Abs(d.X), MathF.Abs(d.Y));
        d /= m;
        return new Vector2(0.5f + 0.5f * d.X, 0.5f + 0.5f * d.Y);
    }

    private static void Quad(uint tex, Raylib_cs.Color c, Rect r, float u0, float v0, float u1, float v1)
    {
        // Makes room for the whole quad before Begin, flushing the batch if four more vertices
        // would not fit.
        Rlgl.CheckRenderBatchLimit(4);
        Rlgl.SetTexture(tex);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        Rlgl.TexCoord2f(u0, v0); Rlgl.Vertex2f(r.X, r.Y);
        Rlgl.TexCoord2f(u0, v1); Rlgl.Vertex2f(r.X, r.YMax);
        Rlgl.TexCoord2f(u1, v1); Rlgl.Vertex2f(r.XMax, r.YMax);
        Rlgl.TexCoord2f(u1, v0); Rlgl.Vertex2f(r.XMax, r.Y);
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    // ---- text ----

    private static readonly List<(byte[] Utf8, float Width)> s_noLines = new();

    // Lines already broken for a text at a size and width, whichever label showed it: readouts that change
    // every second (the clock, the speed) come back to texts they have shown, and take their lines from
    // here instead of splitting and encoding again. Texts are not bounded in general, so it starts afresh
    // when it grows large.
    private readonly Dictionary<(string Text, float Size, float Width, bool Bold), List<(byte[] Utf8, float Width)>> _lines = new();
    private const int MaxKeptLayouts = 4096;

    private sealed class TextLayout
    {
        public string Text = "";
        public float Size;
        public float Width;
        public bool Bold;
        /// <summary>Each line as null-terminated UTF-8, ready for raylib, and its width in pixels.</summary>
        public List<(byte[] Utf8, float Width)> Lines = s_noLines;
        public float LineHeight;
        /// <summary>The label's own line, rewritten in place when its one-line text changes.</summary>
        public List<(byte[] Utf8, float Width)>? OwnLines;
        public byte[] OwnUtf8 = [];
        /// <summary>A shrink-to-fit label's size for <see cref="FitText"/> at <see cref="FitFrom"/> in <see cref="FitWidth"/>.</summary>
        public string FitText = "";
        public float FitFrom, FitWidth, FitSize;
    }

    private void DrawLabel(TextLabel label, Rect rect, float scale, EngineColor colour)
    {
        float size = MathF.Max(4f, label.FontSize * scale);
        var font = _fonts.Pick(size, label.Bold);
        if (label.ShrinkToFit) size = FitSize(label, ref font, size, rect.Width);
        var layout = Layout(label, font, size, rect.Width);
        float total = layout.LineHeight * layout.Lines.Count;
        int align = (int)label.Alignment;
        int col = align % 3, row = align / 3;
        float y = row switch
        {
            0 => rect.Y,
            1 => rect.Y + (rect.Height - total) * 0.5f,
            _ => rect.YMax - total,
        };
        var c = SceneRenderer.ToRaylib(colour);
        var shadow = new Raylib_cs.Color((byte)0, (byte)0, (byte)0, (byte)(c.A * 0.75f));
        float o = MathF.Max(1f, size / 20f);
        float spacing = Fonts.Spacing(size);
        foreach (var (line, width) in layout.Lines)
        {
            if (line.Length <= 1) { y += layout.LineHeight; continue; }
            float x = col switch
            {
                0 => rect.X,
                1 => rect.X + (rect.Width - width) * 0.5f,
                _ => rect.XMax - width,
            };
            var pos = new Vector2(MathF.Round(x), MathF.Round(y));
            unsafe
            {
                fixed (byte* text = line)
                {
                    var t = (sbyte*)text;
                    if (label.Outline && c.A > 0)
                    {
                        RL.DrawTextEx(font, t, pos + new Vector2(-o, -o), size, spacing, shadow);
                        RL.DrawTextEx(font, t, pos + new Vector2(o, -o), size, spacing, shadow);
                        RL.DrawTextEx(font, t, pos + new Vector2(-o, o), size, spacing, shadow);
                        RL.DrawTextEx(font, t, pos + new Vector2(o, o), size, spacing, shadow);
                    }
                    RL.DrawTextEx(font, t, pos, size, spacing, c);
                }
            }
            y += layout.LineHeight;
        }
    }

    /// <summary>The size at which a shrink-to-fit label's text stands on one line in <paramref name="width"/>
    /// (at least half of <paramref name="size"/>); measured once for each text, size and width.</summary>
    private float FitSize(TextLabel label, ref Font font, float size, float width)
    {
        var l = _layouts.GetValue(label, static _ => new TextLayout());
        if (!(l.FitText == label.Text && l.FitFrom == size && l.FitWidth == width))
        {
            l.FitText = label.Text;
            l.FitFrom = size;
            l.FitWidth = width;
            l.FitSize = size;
            float whole = Fonts.Measure(font, label.Text, size).X;
            for (int i = 0; i < 8 && whole > width && l.FitSize > size * 0.5f; i++)
            {
                l.FitSize = MathF.Max(size * 0.5f, l.FitSize * width / whole * 0.98f);
                whole = Fonts.Measure(_fonts.Pick(l.FitSize, label.Bold), label.Text, l.FitSize).X;
            }
        }
        if (l.FitSize != size) font = _fonts.Pick(l.FitSize, label.Bold);
        return l.FitSize;
    }

    /// <summary>Lines of a label, broken at spaces to fit the rectangle; kept until text, size or width change.</summary>
    private TextLayout Layout(TextLabel label, Font font, float size, float width)
    {
        var l = _layouts.GetValue(label, static _ => new TextLayout());
        if (l.Lines.Count > 0 && l.Text == label.Text && l.Size == size && l.Width == width && l.Bold == label.Bold) return l;
        l.Text = label.Text;
        l.Size = size;
        l.Width = width;
        l.Bold = label.Bold;
        l.LineHeight = size * 1.15f;
        // A readout that counts (the clock, the metres to go) is a new one-line text many times a second: it
        // is written into the label's own buffer, measured there, and allocates nothing.
        if (OneLineFits(l, label.Text, font, size, width)) return l;
        var key = (label.Text, size, width, label.Bold);
        if (_lines.TryGetValue(key, out var kept)) { l.Lines = kept; return l; }
        if (_lines.Count >= MaxKeptLayouts) _lines.Clear();
        l.Lines = new List<(byte[] Utf8, float Width)>(1);
        _lines[key] = l.Lines;
        // most labels are one line that fits (a readout, a button): that needs no splitting at all
        // (a leading space is dropped by the word wrap below, so such a text goes that way too)
        if (label.Text.AsSpan().IndexOfAny('\n', '\r') < 0 && !label.Text.StartsWith(' '))
        {
            float whole = Fonts.Measure(font, label.Text, size).X;
            if (whole <= width || label.Text.IndexOf(' ') < 0)
            {
                l.Lines.Add((Utf8(label.Text), whole));
                return l;
            }
        }
        foreach (var paragraph in label.Text.Replace("\r", "").Split('\n'))
        {
            var words = paragraph.Split(' ');
            string current = "";
            foreach (var w in words)
            {
                string candidate = current.Length == 0 ? w : current + " " + w;
                if (current.Length > 0 && Fonts.Measure(font, candidate, size).X > width)
                {
                    l.Lines.Add((Utf8(current), Fonts.Measure(font, current, size).X));
                    current = w;
                }
                else current = candidate;
            }
            l.Lines.Add((Utf8(current), Fonts.Measure(font, current, size).X));
        }
        return l;
    }

    private static unsafe bool OneLineFits(TextLayout l, string text, Font font, float size, float width)
    {
        if (text.AsSpan().IndexOfAny('\n', '\r') >= 0 || text.StartsWith(' ')) return false;
        int need = System.Text.Encoding.UTF8.GetByteCount(text) + 1;
        if (l.OwnUtf8.Length < need) l.OwnUtf8 = new byte[Math.Max(32, (int)System.Numerics.BitOperations.RoundUpToPowerOf2((uint)need))];
        var buffer = l.OwnUtf8;
        int n = System.Text.Encoding.UTF8.GetBytes(text, buffer);
        buffer[n] = 0;
        float whole;
        fixed (byte* p = buffer) whole = RL.MeasureTextEx(font, (sbyte*)p, size, Fonts.Spacing(size)).X;
        if (whole > width && text.IndexOf(' ') >= 0) return false;
        l.OwnLines ??= new List<(byte[] Utf8, float Width)>(1);
        l.OwnLines.Clear();
        l.OwnLines.Add((buffer, whole));
        l.Lines = l.OwnLines;
        return true;
    }

    private static byte[] Utf8(string s)
    {
        // The extra byte stays zero and ends the string for raylib: "é" takes two bytes and gives
        // an array of three.
        var bytes = new byte[System.Text.Encoding.UTF8.GetByteCount(s) + 1];
        System.Text.Encoding.UTF8.GetBytes(s, bytes);
        return bytes;
    }

    // ---- the engine's own notice (the progress cannot be saved, say) ----

    private const double NoticeSeconds = 12;
    private string? _noticeText;
    private float _noticeScale;
    private float _noticeScreen;
    private float _noticeSize;
    private readonly List<(byte[] Utf8, float Width)> _noticeLines = new(NoticeLayout.MaxLines);
    private float _noticeWidth;

    /// <summary>The latest notice, on a dark band along the top, over everything the game draws, for a few
    /// seconds; it fades out over the last one. Set bold at the HUD's scale, on up to three lines.</summary>
    private void DrawNotice(Runtime rt)
    {
        var text = rt.App.Notice;
        if (text == null) return;
        double age = rt.Time.UnscaledTimeSinceStart - rt.App.NoticeTime;
        if (age < 0 || age > NoticeSeconds) return;
        float alpha = (float)Math.Clamp(NoticeSeconds - age, 0, 1);
        float screenW = rt.Screen.Width;
        float scale = rt.Ui.Scale;
        if (!ReferenceEquals(text, _noticeText) || scale != _noticeScale || screenW != _noticeScreen)
        {
            _noticeText = text;
            _noticeScale = scale;
            _noticeScreen = screenW;
            var (fitted, lines) = NoticeLayout.Fit(text, scale, screenW * 0.8f, (t, sz) => Fonts.Measure(_fonts.Pick(sz, bold: true), t, sz).X);
            _noticeSize = fitted;
            _noticeLines.Clear();
            _noticeWidth = 0;
            var font = _fonts.Pick(fitted, bold: true);
            foreach (var line in lines)
            {
                float w = Fonts.Measure(font, line, fitted).X;
                _noticeLines.Add((Utf8(line), w));
                _noticeWidth = MathF.Max(_noticeWidth, w);
            }
        }
        float size = _noticeSize;
        var face = _fonts.Pick(size, bold: true);
        float pad = size * 0.6f;
        float lineHeight = size * 1.2f;
        float bandW = MathF.Min(screenW - 2 * pad, _noticeWidth + 2 * pad);
        var band = new Rect((screenW - bandW) * 0.5f, pad, bandW, _noticeLines.Count * lineHeight + pad);
        RL.DrawRectangleRec(new Rectangle(band.X, band.Y, band.Width, band.Height), new Raylib_cs.Color((byte)20, (byte)20, (byte)24, (byte)(225 * alpha)));
        var ink = new Raylib_cs.Color((byte)255, (byte)236, (byte)170, (byte)(255 * alpha));
        float y = band.Y + pad * 0.5f + (lineHeight - size) * 0.5f;
        foreach (var (utf8, width) in _noticeLines)
        {
            var pos = new Vector2(MathF.Round((screenW - width) * 0.5f), MathF.Round(y));
            unsafe
            {
                fixed (byte* t = utf8)
                    RL.DrawTextEx(face, (sbyte*)t, pos, size, Fonts.Spacing(size), ink);
            }
            y += lineHeight;
        }
    }

    // ---- immediate-mode GUI ----

    private void DrawGui(IReadOnlyList<GuiCommand> commands)
    {
        int n = commands.Count;
        if (n == 0) return;
        if (_guiOrder.Length < n) _guiOrder = new long[Math.Max(n, _guiOrder.Length * 2)];
        // Higher depth first, then call order: the sort key carries both.
        for (int i = 0; i < n; i++) _guiOrder[i] = (-(long)commands[i].Depth << 32) | (uint)i;
        // Depths 0, 5, 5 come out as commands 1, 2, 0. The index in the low half keeps equal
        // depths in call order, which this sort does not promise by itself.
        _guiOrder.AsSpan(0, n).Sort();
        for (int k = 0; k < n; k++)
        {
            // The low 32 bits give the command index back, also when the key is negative.
            var cmd = commands[(int)(_guiOrder[k] & 0xFFFFFFFF)];
            if (cmd.Color.A <= 0) continue;
            var m = cmd.Matrix;
            var r = cmd.Rect;
            // Transforming all four corners, not just two, keeps rotated and skewed rectangles
            // correct.
            var tl = Vector2.Transform(new Vector2(r.X, r.Y), m);
            var bl = Vector2.Transform(new Vector2(r.X, r.YMax), m);
            var br = Vector2.Transform(new Vector2(r.XMax, r.YMax), m);
            var tr = Vector2.Transform(new Vector2(r.XMax, r.Y), m);
            var c = SceneRenderer.ToRaylib(cmd.Color);
            Rlgl.CheckRenderBatchLimit(4);
            Rlgl.SetTexture(_cache.Get(cmd.Texture).Id);
            Rlgl.Begin(DrawMode.Quads);
            Rlgl.Color4ub(c.R, c.G, c.B, c.A);
            Rlgl.TexCoord2f(0, 0); Rlgl.Vertex2f(tl.X, tl.Y);
            Rlgl.TexCoord2f(0, 1); Rlgl.Vertex2f(bl.X, bl.Y);
            Rlgl.TexCoord2f(1, 1); Rlgl.Vertex2f(br.X, br.Y);
            Rlgl.TexCoord2f(1, 0); Rlgl.Vertex2f(tr.X, tr.Y);
            Rlgl.End();
            Rlgl.SetTexture(0);
        }
    }

    /// <summary>
    /// The cache was passed in and is left alone; only the fonts created here are freed.
    /// </summary>
    public void Dispose() => _fonts.Dispose();
}
