using System.Numerics;
using System.Runtime.CompilerServices;
using Furrow.Engine.Rendering;

namespace Furrow.Game.Assets;

/// <summary>The painted bodywork and the cab's dashboard: what the driver sees from the seat.</summary>
internal static class VehicleTextures
{
    /// <summary>
    /// Painted sheet metal, light grey so a material's colour tints it: a faint flake and a soft sheen, a pressed
    /// seam round the tile's edge and a row of cooling louvres across it. Seamless, for a bonnet's top and sides.
    /// </summary>
    public static Texture Bodywork()
    {
        const int s = 128;
        var c = new Canvas2D(s, s, wrap: true);
        c.Shade([MethodImpl(Jit.Hot)] (x, y) =>
        {
            float u = x / (float)s, v = y / (float)s;
            float flake = TileNoise.Fbm(u, v, 32, 2, 61);
            float sheen = TileNoise.Perlin(u, v, 2, 62);
            float k = 0.86f + 0.06f * flake + 0.06f * sheen;
            return new Vector4(k, k, k, 1);
        });
        // The seam runs along the tile's edges, drawn across the wrap so it joins its neighbours.
        var seam = Rgb.Hex("#5a5a5a");
        c.Fill(Shape.Rect(-1.2f, -1.2f, s + 2.4f, 2.4f), seam, 0.8f);
        c.Fill(Shape.Rect(-1.2f, -1.2f, 2.4f, s + 2.4f), seam, 0.8f);
        c.Fill(Shape.Rect(-1.2f, 2f, s + 2.4f, 1.2f), Rgb.White, 0.35f);
        for (int i = 0; i < 5; i++)
        {
            var slot = Shape.Rect(22 + i * 18, 46, 10, 36, 5);
            c.Fill(slot.Move(0, 1.5f), Rgb.White, 0.35f);
            c.Fill(slot, Rgb.Hex("#3a3a3a"));
        }
        return c.ToTexture(AssetPaths.Bodywork, repeat: true);
    }

    /// <summary>The dashboard under the windscreen: a dark moulded panel with the speed and rev dials and a row of
    /// warning lamps.</summary>
    public static Sprite Dashboard()
    {
        const int w = 256, h = 96;
        var c = new Canvas2D(w, h);
        c.Fill(Shape.Rect(0, 0, w, h), Paint.Vertical(0, h, Rgb.Hex("#3a3f47"), Rgb.Hex("#1c1f24")));
        c.Fill(Shape.Rect(0, 0, w, 6), Rgb.Hex("#565d68"));
        foreach (var (cx, label) in new[] { (70f, 0), (186f, 1) })
        {
            c.Fill(Shape.Circle(cx, 52, 34), Rgb.Hex("#0e1013"));
            c.Fill(Shape.Circle(cx, 52, 30), Paint.Radial(new(cx - 8, 44), 40, Rgb.Hex("#f4f1e6"), Rgb.Hex("#c9c4b4")));
            for (int t = 0; t <= 8; t++)
            {
                var a = MathX.Polar(cx, 52, 26, -130 + t * 32.5f);
                var b = MathX.Polar(cx, 52, t % 2 == 0 ? 19 : 22, -130 + t * 32.5f);
                c.Fill(Shape.Line(a, b, t % 2 == 0 ? 2.2f : 1.4f), Palette.Ink);
            }
            c.Fill(Shape.Arc(cx, 52, 24, 4, 75, 130), label == 0 ? Palette.Red : Palette.Orange, 0.9f);
            c.Fill(Shape.Line(new Vector2(cx, 52), MathX.Polar(cx, 52, 24, label == 0 ? -100 : -20), 2.5f), Palette.Red);
            c.Fill(Shape.Circle(cx, 52, 4), Palette.Ink);
        }
        Vector4[] lamps = [Palette.Green, Palette.Orange, Palette.Blue, Palette.Red];
        for (int i = 0; i < lamps.Length; i++)
        {
            c.Fill(Shape.Circle(112 + i * 11, 30, 4.5f), Rgb.Hex("#0e1013"));
            c.Fill(Shape.Circle(112 + i * 11, 30, 3), lamps[i], 0.85f);
        }
        c.Fill(Shape.Rect(110, 58, 38, 18, 3), Rgb.Hex("#0e1013"));
        c.Fill(Shape.Rect(113, 61, 32, 12, 2), Rgb.Hex("#3cff8a"), 0.55f);
        return c.ToSprite(AssetPaths.Dashboard);
    }
}
