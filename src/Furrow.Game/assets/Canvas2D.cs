using System.Numerics;
using System.Runtime.CompilerServices;
using Furrow.Engine.Rendering;

namespace Furrow.Game.Assets;

internal enum Blend
{
    /// <summary>Paint over what is there.</summary>
    Normal,
    /// <summary>Paint only where something is already drawn, keeping its coverage (shading inside a shape).</summary>
    Atop,
    /// <summary>Add light (glows, sparkles).</summary>
    Add,
    /// <summary>Darken by the paint's colour (shadows and dirt over a base).</summary>
    Multiply,
}

/// <summary>
/// A small software painter for the game's procedural pictures. Pixels are premultiplied RGBA floats;
/// shapes are signed distance fields, so every edge is anti-aliased. With <see cref="Wrap"/> set,
/// drawing that leaves one side of the canvas comes back in on the other, which keeps textures tileable.
/// </summary>
internal sealed class Canvas2D
{
    private readonly Vector4[] _px;

    public Canvas2D(int width, int height, bool wrap = false)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "a canvas needs a positive size");
        Width = width;
        Height = height;
        Wrap = wrap;
        _px = new Vector4[width * height];
    }

    public int Width { get; }
    public int Height { get; }
    public bool Wrap { get; }
    public Vector2 Centre => new(Width / 2f, Height / 2f);

    public void Clear(Vector4 colour)
    {
        var pm = Premultiply(colour);
        Array.Fill(_px, pm);
    }

    /// <summary>Fills the shape; <paramref name="soften"/> widens the edge ramp to that many pixels (shadows, glows).</summary>
    public void Fill(Shape shape, Paint paint, float opacity = 1f, float soften = 0f, Blend blend = Blend.Normal)
    {
        float ramp = 1f + MathF.Max(0f, soften);
        var b = shape.Bounds.Grow(ramp);
        int x0 = (int)MathF.Floor(b.MinX), y0 = (int)MathF.Floor(b.MinY);
        int x1 = (int)MathF.Ceiling(b.MaxX), y1 = (int)MathF.Ceiling(b.MaxY);
        if (Wrap)
        {
            x1 = Math.Min(x1, x0 + Width - 1);
            y1 = Math.Min(y1, y0 + Height - 1);
        }
        else
        {
            x0 = Math.Max(0, x0); y0 = Math.Max(0, y0);
            x1 = Math.Min(Width - 1, x1); y1 = Math.Min(Height - 1, y1);
        }
        if (x1 < x0 || y1 < y0) return;
        var job = new FillJob(this, shape, paint, opacity, ramp, soften > 0f, blend, x0, x1, y0, y1);
        int bands = (y1 - y0) / BlockSize + 1;
        // Large fills are split into bands of blocks on the thread pool. Every pixel depends only on
        // itself, the shape and the paint, so the result is the same whatever the scheduling.
        if ((long)(x1 - x0 + 1) * (y1 - y0 + 1) >= ParallelArea) Parallel.For(0, bands, job.Band);
        else for (int i = 0; i < bands; i++) job.Band(i);
    }

    private const int ParallelArea = 128 * 128;

    private sealed class FillJob(Canvas2D canvas, Shape shape, Paint paint, float opacity, float ramp, bool soft, Blend blend, int x0, int x1, int y0, int y1)
    {
        private readonly float _lipschitz = shape.Lipschitz;

        // Work in blocks: one distance sample at a block's centre tells whether the whole block is
        // clearly outside (skip it) or clearly inside (full coverage, no more distance samples).
        [MethodImpl(Jit.Hot)]
        public void Band(int band)
        {
            var px = canvas._px;
            int w = canvas.Width, h = canvas.Height;
            int by = y0 + band * BlockSize;
            int ey = Math.Min(by + BlockSize - 1, y1);
            for (int bx = x0; bx <= x1; bx += BlockSize)
            {
                int ex = Math.Min(bx + BlockSize - 1, x1);
                float hw = (ex - bx + 1) * 0.5f, hh = (ey - by + 1) * 0.5f;
                float dc = shape.Distance(new Vector2(bx + hw, by + hh));
                float margin = (MathF.Sqrt(hw * hw + hh * hh) * _lipschitz) + ramp;
                if (dc > margin) continue;
                bool inside = dc < -margin;
                for (int y = by; y <= ey; y++)
                {
                    int row = Mod(y, h) * w;
                    for (int x = bx; x <= ex; x++)
                    {
                        float sx = x + 0.5f, sy = y + 0.5f;
                        float cover = 1f;
                        if (!inside)
                        {
                            float d = shape.Distance(new Vector2(sx, sy));
                            cover = 0.5f - d / ramp;
                            if (cover <= 0f) continue;
                            if (cover > 1f) cover = 1f;
                            else if (soft) cover = cover * cover * (3f - 2f * cover);
                        }
                        Composite(ref px[row + Mod(x, w)], paint.At(sx, sy), cover * opacity, blend);
                    }
                }
            }
        }
    }

    private const int BlockSize = 8;

    /// <summary>Draws the shape's edge as a band of the given width.</summary>
    public void Stroke(Shape shape, float width, Paint paint, float opacity = 1f) => Fill(shape.Outline(width), paint, opacity);

    public void FillCircle(float cx, float cy, float r, Paint paint, float opacity = 1f) => Fill(Shape.Circle(cx, cy, r), paint, opacity);
    public void Ring(float cx, float cy, float r, float thickness, Paint paint, float opacity = 1f) => Fill(Shape.Ring(cx, cy, r, thickness), paint, opacity);
    public void FillRoundedRect(float x, float y, float w, float h, float radius, Paint paint, float opacity = 1f) => Fill(Shape.Rect(x, y, w, h, radius), paint, opacity);
    public void FillPolygon(Paint paint, params Vector2[] points) => Fill(Shape.Polygon(points), paint);
    public void Line(float ax, float ay, float bx, float by, float thickness, Paint paint, float opacity = 1f) => Fill(Shape.Line(ax, ay, bx, by, thickness), paint, opacity);

    /// <summary>Covers the whole canvas with a paint (a gradient background, say).</summary>
    [MethodImpl(Jit.Hot)]
    public void FillAll(Paint paint, float opacity = 1f, Blend blend = Blend.Normal)
    {
        for (int y = 0; y < Height; y++)
            for (int x = 0; x < Width; x++)
                Composite(ref _px[y * Width + x], paint.At(x + 0.5f, y + 0.5f), opacity, blend);
    }

    /// <summary>Sets every pixel from a function of its integer position (straight alpha); the texture painters' workhorse.</summary>
    public void Shade(Func<int, int, Vector4> colourAt)
    {
        // Each pixel is a pure function of its position, so rows can be painted in parallel.
        Parallel.For(0, Height, [MethodImpl(Jit.Hot)] (y) =>
        {
            for (int x = 0; x < Width; x++) _px[y * Width + x] = Premultiply(colourAt(x, y));
        });
    }

    /// <summary>Blends one colour into a single pixel (wrapping or clipping as the canvas does).</summary>
    public void Plot(int x, int y, Vector4 colour, float cover = 1f, Blend blend = Blend.Normal)
    {
        if (Wrap) { x = Mod(x, Width); y = Mod(y, Height); }
        else if ((uint)x >= (uint)Width || (uint)y >= (uint)Height) return;
        Composite(ref _px[y * Width + x], colour, cover, blend);
    }

    /// <summary>The straight-alpha colour at a pixel.</summary>
    public Vector4 Get(int x, int y)
    {
        var p = _px[Mod(y, Height) * Width + Mod(x, Width)];
        return p.W <= 0f ? Vector4.Zero : new Vector4(p.X / p.W, p.Y / p.W, p.Z / p.W, p.W);
    }

    [MethodImpl(Jit.Hot)]
    private static void Composite(ref Vector4 dst, Vector4 src, float cover, Blend blend)
    {
        float a = src.W * cover;
        if (a <= 0f) return;
        switch (blend)
        {
            case Blend.Normal:
                dst = new Vector4(src.X * a, src.Y * a, src.Z * a, a) + dst * (1f - a);
                break;
            case Blend.Atop:
                // Keeps the destination's alpha: colour is mixed in proportion to what is already there.
                var mixed = new Vector3(src.X, src.Y, src.Z) * dst.W;
                var keep = new Vector3(dst.X, dst.Y, dst.Z);
                var rgb = Vector3.Lerp(keep, mixed, a);
                dst = new Vector4(rgb, dst.W);
                break;
            case Blend.Add:
                dst = Vector4.Min(Vector4.One, dst + new Vector4(src.X * a, src.Y * a, src.Z * a, a));
                break;
            case Blend.Multiply:
                var m = Vector3.Lerp(Vector3.One, new Vector3(src.X, src.Y, src.Z), a);
                dst = new Vector4(dst.X * m.X, dst.Y * m.Y, dst.Z * m.Z, dst.W);
                break;
        }
    }

    private static Vector4 Premultiply(Vector4 c) => new(c.X * c.W, c.Y * c.W, c.Z * c.W, c.W);
    private static int Mod(int v, int n) { int m = v % n; return m < 0 ? m + n : m; }

    /// <summary>
    /// RGBA8 bytes, straight alpha, row 0 at the top. Fully transparent pixels take the colour of their
    /// nearest drawn neighbours, so bilinear filtering at a sprite's edge does not pull in a dark fringe.
    /// </summary>
    [MethodImpl(Jit.Hot)]
    public byte[] ToBytes()
    {
        var bytes = new byte[Width * Height * 4];
        var colour = new Vector3[_px.Length];
        var known = new bool[_px.Length];
        for (int i = 0; i < _px.Length; i++)
        {
            var p = _px[i];
            if (p.W > 1e-4f) { colour[i] = new Vector3(p.X, p.Y, p.Z) / p.W; known[i] = true; }
        }
        BleedEdges(colour, known, passes: 4);
        for (int i = 0; i < _px.Length; i++)
        {
            var c = Vector3.Clamp(colour[i], Vector3.Zero, Vector3.One);
            bytes[i * 4] = ToByte(c.X);
            bytes[i * 4 + 1] = ToByte(c.Y);
            bytes[i * 4 + 2] = ToByte(c.Z);
            bytes[i * 4 + 3] = ToByte(Math.Clamp(_px[i].W, 0f, 1f));
        }
        return bytes;
    }

    [MethodImpl(Jit.Hot)]
    private void BleedEdges(Vector3[] colour, bool[] known, int passes)
    {
        // Grow outwards ring by ring from the drawn pixels, touching only the pixels at the edge.
        var ring = new List<int>();
        var next = new List<int>();
        var queued = new bool[known.Length];
        for (int i = 0; i < known.Length; i++)
        {
            if (known[i]) continue;
            int x = i % Width, y = i / Width;
            if (HasKnownNeighbour(known, x, y)) { ring.Add(i); queued[i] = true; }
        }
        var found = new List<(int Index, Vector3 Colour)>();
        for (int pass = 0; pass < passes && ring.Count > 0; pass++)
        {
            found.Clear();
            foreach (int i in ring)
            {
                int x = i % Width, y = i / Width;
                var sum = Vector3.Zero;
                int n = 0;
                for (int dy = -1; dy <= 1; dy++)
                {
                    int yy = y + dy;
                    if ((uint)yy >= (uint)Height) continue;
                    for (int dx = -1; dx <= 1; dx++)
                    {
                        int xx = x + dx;
                        if ((uint)xx >= (uint)Width) continue;
                        int j = yy * Width + xx;
                        if (known[j]) { sum += colour[j]; n++; }
                    }
                }
                found.Add((i, sum / n));
            }
            next.Clear();
            foreach (var (i, c) in found) { colour[i] = c; known[i] = true; }
            foreach (var (i, _) in found)
            {
                int x = i % Width, y = i / Width;
                for (int dy = -1; dy <= 1; dy++)
                {
                    int yy = y + dy;
                    if ((uint)yy >= (uint)Height) continue;
                    for (int dx = -1; dx <= 1; dx++)
                    {
                        int xx = x + dx;
                        if ((uint)xx >= (uint)Width) continue;
                        int j = yy * Width + xx;
                        if (!known[j] && !queued[j]) { queued[j] = true; next.Add(j); }
                    }
                }
            }
            (ring, next) = (next, ring);
        }
    }

    [MethodImpl(Jit.Hot)]
    private bool HasKnownNeighbour(bool[] known, int x, int y)
    {
        for (int dy = -1; dy <= 1; dy++)
        {
            int yy = y + dy;
            if ((uint)yy >= (uint)Height) continue;
            for (int dx = -1; dx <= 1; dx++)
            {
                int xx = x + dx;
                if ((uint)xx < (uint)Width && known[yy * Width + xx]) return true;
            }
        }
        return false;
    }

    private static byte ToByte(float v) => (byte)(v * 255f + 0.5f);

    public Texture ToTexture(string name, bool repeat) => new(name, Width, Height, ToBytes()) { Repeat = repeat };

    /// <summary>A sprite for the UI: clamped at the edges, since UI pictures are never tiled.</summary>
    public Sprite ToSprite(string name) => new(name, ToTexture(name, repeat: false));
}
