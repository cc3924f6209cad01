using System.Numerics;
using Furrow.Engine.Rendering;

namespace Furrow.Game.Assets;

/// <summary>
/// The on-screen steering wheel: a rubber rim with finger grips, three brushed-metal spokes (left,
/// right, bottom), a hub with the game's badge, and a bright marker at the top of the rim so the
/// player can see how far the wheel is turned. Transparent outside the rim and between the spokes.
/// </summary>
internal static class SteeringWheel
{
    public const int Size = 256;
    public const float Centre = Size / 2f;
    public const float RimRadius = 108f;
    public const float RimWidth = 26f;
    /// <summary>The marker's colour, so tests can find it.</summary>
    public static readonly Vector4 MarkerColour = Rgb.Hex("#ffc21a");

    public static Texture Create()
    {
        var c = new Canvas2D(Size, Size);
        const float m = Centre;
        var rim = Shape.Ring(m, m, RimRadius, RimWidth);
        var hub = Shape.Circle(m, m, 36);

        // Spokes first, so the rim and hub sit over their ends.
        Shape spokes = Spoke(100).Union(Spoke(260)).Union(Spoke(180));
        Style.Shadow(c, spokes.Union(rim).Union(hub), 5, 6, 0.4f);
        c.Fill(spokes.Grow(3), Palette.Ink);
        c.Fill(spokes, Paint.Vertical(m - 20, m + RimRadius, (0f, Rgb.Hex("#eef1f5")), (0.35f, Rgb.Hex("#b4bcc8")), (1f, Rgb.Hex("#6c7684"))));
        c.Fill(spokes.Grow(-5).Outline(1.5f).Intersect(Shape.Rect(0, 0, Size, m + 6)), Rgb.White, 0.45f);

        // Rim: dark rubber lit from the upper left, with grips on the inside edge.
        c.Fill(rim.Grow(3), Palette.Ink);
        c.Fill(rim, Paint.Radial(new(m - 50, m - 60), 240, (0f, Rgb.Hex("#5a6070")), (0.5f, Rgb.Hex("#343844")), (1f, Rgb.Hex("#1b1d24"))));
        for (int i = 0; i < 36; i++)
        {
            float a = i * 10f + 5;
            if (Near(a, 0, 16) || Near(a, 100, 14) || Near(a, 260, 14) || Near(a, 180, 14)) continue;
            var p = MathX.Polar(m, m, RimRadius - RimWidth / 2 + 1, a);
            c.Fill(Shape.Circle(p.X, p.Y, 4.2f).Intersect(rim), Rgb.Hex("#14161b"), 0.7f);
        }
        // A highlight along the upper left of the rim.
        c.Fill(Shape.Arc(m, m, RimRadius + 5, 4, 285, 375), Rgb.White, 0.25f, soften: 2);

        // The top marker: a bright band across the rim at twelve o'clock.
        var marker = Shape.Arc(m, m, RimRadius, RimWidth - 2, -5, 5).Intersect(rim.Grow(-1));
        c.Fill(marker.Grow(2), Palette.Ink);
        c.Fill(marker, Paint.Vertical(m - RimRadius - RimWidth / 2, m - RimRadius + RimWidth / 2, Rgb.Hex("#fff2a0"), MarkerColour));

        // Hub with a red badge and a gold star.
        c.Fill(hub.Grow(3), Palette.Ink);
        c.Fill(hub, Paint.Radial(new(m - 12, m - 14), 60, Rgb.Hex("#5a6070"), Rgb.Hex("#1e2129")));
        Style.Badge(c, m, m, 24, Palette.Red);
        var star = Icons.StarShape(m, m + 1, 12);
        c.Fill(star.Grow(1.5f), Palette.Ink);
        c.Fill(star, Paint.Vertical(m - 12, m + 12, Palette.GoldLight, Palette.Gold));
        return c.ToTexture(AssetPaths.Steering, repeat: false);
    }

    private static bool Near(float a, float b, float tol) => MathF.Abs(MathF.IEEERemainder(a - b, 360)) < tol;

    private static Shape Spoke(float deg)
    {
        const float m = Centre;
        var inner = MathX.Polar(m, m, 20, deg);
        var outer = MathX.Polar(m, m, RimRadius - 4, deg);
        var dir = Vector2.Normalize(outer - inner);
        var side = new Vector2(-dir.Y, dir.X);
        // Wider at the hub, narrowing towards the rim, with rounded edges.
        return Shape.Polygon(inner + side * 16, outer + side * 9, outer - side * 9, inner - side * 16).Grow(3);
    }
}
