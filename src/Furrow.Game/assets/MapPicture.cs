using System.Numerics;
using Furrow.Engine.Rendering;

namespace Furrow.Game.Assets;

/// <summary>What the HUD's small map shows of a level's ground, in world metres (x east, z north).</summary>
public sealed class MapSketch
{
    /// <summary>min x, min z, max x, max z.</summary>
    public required Vector4 Area { get; init; }
    public List<(Vector3 From, Vector3 To, float Width)> Roads { get; } = [];
    public List<(Vector3 From, Vector3 To, float Width)> Tracks { get; } = [];
    public List<(Vector3 From, Vector3 To, float Width)> Water { get; } = [];
    public List<(Vector3 Centre, float Radius)> Ponds { get; } = [];
    /// <summary>The crop tiles of the fields.</summary>
    public List<Vector3> Crop { get; } = [];
    public Vector3? Yard { get; set; }
}

/// <summary>The small map's pictures: the ground of one level, the player's marker in each heading and the goal's pin.</summary>
internal static class MapPicture
{
    /// <summary>Paints <paramref name="sketch"/> north up into a square of <paramref name="pixels"/>; the area is
    /// fitted whole, centred.</summary>
    public static Sprite Ground(MapSketch sketch, int pixels, string name)
    {
        var c = new Canvas2D(pixels, pixels);
        var a = sketch.Area;
        float span = MathF.Max(a.Z - a.X, a.W - a.Y);
        float k = (pixels - 8) / MathF.Max(1, span);
        float ox = pixels / 2f - (a.X + a.Z) / 2 * k, oz = pixels / 2f + (a.Y + a.W) / 2 * k;
        Vector2 P(Vector3 p) => new(ox + p.X * k, oz - p.Z * k);

        var frame = Shape.Rect(1, 1, pixels - 2, pixels - 2, pixels * 0.08f);
        c.Fill(frame, Rgb.Hex("#1c2230", 0.85f));
        var ground = Shape.Rect(P(new(a.X, 0, a.W)).X, P(new(a.X, 0, a.W)).Y, (a.Z - a.X) * k, (a.W - a.Y) * k, 4).Intersect(frame.Grow(-3));
        c.Fill(ground, Paint.Vertical(0, pixels, Rgb.Hex("#6fae4a"), Rgb.Hex("#4f8f3a")));
        foreach (var (centre, radius) in sketch.Ponds)
        {
            var p = P(centre);
            c.Fill(Shape.Circle(p.X, p.Y, MathF.Max(2, radius * k)).Intersect(ground), Rgb.Hex("#3a8fd8"));
        }
        foreach (var (from, to, width) in sketch.Water)
            c.Fill(Shape.Line(P(from), P(to), MathF.Max(2.5f, width * k)).Intersect(ground), Rgb.Hex("#3a8fd8"));
        float tile = MathF.Max(1.6f, 2.2f * k);
        foreach (var t in sketch.Crop)
        {
            var p = P(t);
            c.Fill(Shape.Rect(p.X - tile / 2, p.Y - tile / 2, tile, tile), Rgb.Hex("#f0c850"));
        }
        foreach (var (from, to, width) in sketch.Tracks)
            c.Fill(Shape.Line(P(from), P(to), MathF.Max(1.5f, width * k)).Intersect(ground), Rgb.Hex("#a7834e"));
        foreach (var (from, to, width) in sketch.Roads)
            c.Fill(Shape.Line(P(from), P(to), MathF.Max(2f, width * k)).Intersect(ground), Rgb.Hex("#d9d6cc"));
        if (sketch.Yard is { } yard)
        {
            var p = P(yard);
            float s = MathF.Max(5, 14 * k);
            c.Fill(Shape.Rect(p.X - s / 2, p.Y - s / 2, s, s, 1.5f).Grow(1), Palette.Ink);
            c.Fill(Shape.Rect(p.X - s / 2, p.Y - s / 2, s, s, 1.5f), Palette.Red);
        }
        c.Fill(frame.Outline(2.5f), Palette.Ink);
        c.Fill(frame.Grow(-2.5f).Outline(1.2f), Rgb.Alpha(Rgb.White, 0.35f));
        return c.ToSprite(name);
    }

    /// <summary>The player's marker, a slim pointed arrow pointing <paramref name="index"/> of <paramref name="count"/>
    /// steps clockwise from north: one sharp point with a red tip and a straight back, so at map size the back
    /// never reads as a second point (a notched arrowhead's two prongs do).</summary>
    public static Sprite Marker(int index, int count)
    {
        const int s = 64;
        var c = new Canvas2D(s, s);
        float deg = index * 360f / count;
        var body = Shape.Polygon(32, 4, 47, 54, 17, 54).Rotate(deg, 32, 32);
        var tip = Shape.Polygon(32, 4, 38.5f, 25, 25.5f, 25).Rotate(deg, 32, 32);
        // A lit and a shaded half either side of its ridge and a soft shadow: it stands off the map at any heading.
        var shaded = Shape.Polygon(32, 4, 47, 54, 32, 54).Rotate(deg, 32, 32);
        c.Fill(body.Grow(4.4f).Move(1.5f, 2f), Palette.Ink, 0.45f, soften: 3f);
        c.Fill(body.Grow(4.4f), Palette.Ink);
        c.Fill(body, Rgb.White);
        c.Fill(shaded, Rgb.Hex("#d5dbe6"));
        c.Fill(tip, Palette.Red);
        return c.ToSprite(AssetPaths.MapMarker(index));
    }

    /// <summary>The goal's pin: a gold disc with a dark ring.</summary>
    public static Sprite Goal()
    {
        const int s = 64;
        var c = new Canvas2D(s, s);
        c.Fill(Shape.Circle(32, 32, 25), Palette.Ink);
        c.Fill(Shape.Circle(32, 32, 20), Paint.Radial(new(26, 24), 28, Palette.GoldLight, Palette.GoldDark));
        c.Fill(Shape.Circle(32, 32, 8), Palette.RedDark);
        return c.ToSprite(AssetPaths.MapGoal);
    }
}
