using System.Numerics;

namespace Furrow.Game.Assets;

/// <summary>
/// The house look shared by all UI art: a dark ink outline, a soft drop shadow, colour lit from
/// above and a glossy highlight. Keeping these in one place is what makes the pictures one family.
/// </summary>
internal static class Style
{
    /// <summary>A soft shadow under a shape, offset downwards.</summary>
    public static void Shadow(Canvas2D c, Shape shape, float drop, float blur, float opacity = 0.35f) =>
        c.Fill(shape.Move(0, drop), Palette.Ink, opacity, soften: blur);

    /// <summary>Lit from above: lighter at the top, the base colour in the middle, darker at the bottom.</summary>
    public static Paint Lit(Vector4 colour, float top, float bottom, float light = 0.35f, float dark = 0.3f) =>
        Paint.Vertical(top, bottom, (0f, Rgb.Shade(colour, light)), (0.5f, colour), (1f, Rgb.Shade(colour, -dark)));

    /// <summary>An outlined, lit, glossy body: the basic cartoon solid.</summary>
    public static void Solid(Canvas2D c, Shape shape, Vector4 colour, float outline, float gloss = 0.5f)
    {
        var b = shape.Bounds;
        c.Fill(shape.Grow(outline), Palette.Ink);
        c.Fill(shape, Lit(colour, b.MinY, b.MaxY));
        if (gloss > 0) Gloss(c, shape, gloss);
    }

    /// <summary>A white sheen over the top part of a shape, clipped to it.</summary>
    public static void Gloss(Canvas2D c, Shape shape, float strength)
    {
        var b = shape.Bounds;
        float w = b.MaxX - b.MinX, h = b.MaxY - b.MinY;
        var sheen = Shape.Ellipse((b.MinX + b.MaxX) / 2, b.MinY + h * 0.22f, w * 0.42f, h * 0.26f).Intersect(shape.Grow(-Math.Max(1.5f, h * 0.05f)));
        c.Fill(sheen, Paint.Vertical(b.MinY, b.MinY + h * 0.48f, Rgb.Alpha(Rgb.White, strength), Rgb.Alpha(Rgb.White, 0f)));
    }

    /// <summary>The round button every HUD icon sits on.</summary>
    public static void Badge(Canvas2D c, float cx, float cy, float r, Vector4 colour)
    {
        var disc = Shape.Circle(cx, cy, r);
        Shadow(c, disc, r * 0.06f, r * 0.1f);
        c.Fill(disc, Palette.Ink);
        var face = Shape.Circle(cx, cy, r * 0.9f);
        c.Fill(face, Paint.Vertical(cy - r, cy + r, (0f, Rgb.Shade(colour, 0.35f)), (0.55f, colour), (1f, Rgb.Shade(colour, -0.35f))));
        // A darker lip along the bottom inside edge gives the disc some thickness.
        c.Fill(Shape.Ring(cx, cy, r * 0.86f, r * 0.08f).Intersect(Shape.Rect(cx - r, cy, 2 * r, r)), Rgb.Shade(colour, -0.4f), 0.45f, soften: r * 0.04f);
        var sheen = Shape.Ellipse(cx, cy - r * 0.42f, r * 0.66f, r * 0.38f).Intersect(Shape.Circle(cx, cy, r * 0.82f));
        c.Fill(sheen, Paint.Vertical(cy - r * 0.85f, cy - r * 0.05f, Rgb.Alpha(Rgb.White, 0.55f), Rgb.Alpha(Rgb.White, 0f)));
    }

    /// <summary>A white symbol with its own small shadow, drawn on a badge.</summary>
    public static void Glyph(Canvas2D c, Shape glyph, float size, Vector4? colour = null)
    {
        var b = glyph.Bounds;
        Shadow(c, glyph, size * 0.025f, size * 0.015f, 0.4f);
        var col = colour ?? Rgb.White;
        c.Fill(glyph, Paint.Vertical(b.MinY, b.MaxY, col, Rgb.Shade(col, -0.12f)));
    }

    /// <summary>A soft halo of light around a point (lamps, sparkles).</summary>
    public static void Glow(Canvas2D c, float cx, float cy, float r, Vector4 colour, float strength = 1f) =>
        c.Fill(Shape.Circle(cx, cy, r), Paint.Radial(new Vector2(cx, cy), r, (0f, Rgb.Alpha(colour, strength)), (0.4f, Rgb.Alpha(colour, strength * 0.35f)), (1f, Rgb.Alpha(colour, 0f))), blend: Blend.Add);
}
