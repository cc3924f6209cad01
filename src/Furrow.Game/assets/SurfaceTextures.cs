/*
 * Paints 256-pixel square material textures in code, so no image files are read here. A public
 * method usually makes its own wrapping canvas, colours the pixels from noise sampled at u and v
 * (pixel position divided by size), then fills small shapes over that base and returns the result
 * under a name from AssetPaths. Wood, barn and fence share one plank painter, and the fence result
 * is then turned a quarter. Scattered detail comes from a generator seeded with a constant, and
 * its draws are taken in sequence, so adding, removing or reordering a draw changes everything
 * placed after it. The methods share no mutable state and can be called in any order.
 */
using System.Runtime.CompilerServices;
using System.Numerics;
using Furrow.Engine.Rendering;

namespace Furrow.Game.Assets;

/// <summary>
/// Tileable ground and material textures (Repeat on). Everything is painted from periodic noise or
/// drawn on a wrapping canvas, so the tiles meet without seams in both directions.
/// </summary>
internal static class SurfaceTextures
{
    /// <summary>
    /// Builds an opaque colour from three channels, with alpha fixed at 1.
    /// </summary>
    private static Vector4 V(float r, float g, float b) => new(r, g, b, 1);

    public static Texture Grass()
    {
        const int s = 256;
        var c = new Canvas2D(s, s, wrap: true);
        var light = Rgb.Hex("#74c74e");
        var dark = Rgb.Hex("#3f8f31");
        c.Shade([MethodImpl(Jit.Hot)] (x, y) =>
        {
            // The cast matters: with whole-number division, pixels 0 to 255 over 256 would come
            // out as 0 and the noise would be flat.
            float u = x / (float)s, v = y / (float)s;
            float broad = TileNoise.Fbm(u, v, 3, 3, 1);
            float fine = TileNoise.Fbm(u, v, 24, 2, 2);
            var col = Rgb.Mix(dark, light, MathX.Smooth(0.25f, 0.75f, broad));
            // The fine layer only changes brightness: 0.5 leaves the colour as it is, 0 darkens it
            // to 0.9 and 1 lifts it to 1.1.
            return Rgb.Scale(col, 0.9f + 0.2f * fine);
        });
        var rng = new Rng(101);
        for (int i = 0; i < 1400; i++)
        {
            float x = rng.Next() * s, y = rng.Next() * s;
            float len = rng.Range(4, 10);
            float ang = rng.Range(-0.5f, 0.5f);
            // Angles here are measured from straight up, and y grows downwards, hence the minus.
            // At ang 0 the tip is exactly len pixels above the root; 0.5 radians leans it about 29
            // degrees.
            var tip = new Vector2(x + MathF.Sin(ang) * len, y - MathF.Cos(ang) * len);
            var col = rng.Next() < 0.55f ? Rgb.Hex("#8bd65a") : Rgb.Hex("#357a2a");
            // Blades may start or end beyond the tile edge; the wrapping canvas is what lets them
            // carry on at the opposite side.
            c.Fill(Shape.Line(new Vector2(x, y), tip, rng.Range(0.9f, 1.6f)), col, rng.Range(0.35f, 0.7f));
        }
        // A few clover and daisy flecks keep large fields from looking like carpet.
        for (int i = 0; i < 18; i++)
        {
            float x = rng.Next() * s, y = rng.Next() * s;
            c.Fill(Shape.Circle(x, y, 1.4f), rng.Next() < 0.6f ? Rgb.Hex("#fff8e0") : Rgb.Hex("#ffe066"), 0.85f);
        }
        return c.ToTexture(AssetPaths.Grass, repeat: true);
    }

    public static Texture Wheat()
    {
        const int s = 256;
        var c = new Canvas2D(s, s, wrap: true);
        var deep = Rgb.Hex("#b67a22");
        var gold = Rgb.Hex("#e9b949");
        c.Shade([MethodImpl(Jit.Hot)] (x, y) =>
        {
            float n = TileNoise.Fbm(x / (float)s, y / (float)s, 4, 3, 3);
            return Rgb.Mix(deep, gold, 0.3f + 0.5f * n);
        });
        var rng = new Rng(102);
        // Stalks first, leaning a little, then the ears on top, back rows darker than front rows.
        var ears = new List<(Vector2 Base, float Angle, float Len, float Shade)>();
        // Ears are only collected in this loop and drawn in the next, because a stalk filled after
        // an ear would cut across it.
        for (int i = 0; i < 340; i++)
        {
            float x = rng.Next() * s, y = rng.Next() * s;
            float ang = rng.Range(-0.28f, 0.28f);
            float len = rng.Range(18, 30);
            // One random value tints both the stalk and, through the list, the ear it carries, so
            // a light stalk gets a light ear.
            float shade = rng.Next();
            var top = new Vector2(x + MathF.Sin(ang) * len, y - MathF.Cos(ang) * len);
            c.Fill(Shape.Line(new Vector2(x, y), top, 1.3f), Rgb.Mix(Rgb.Hex("#a86f1c"), Rgb.Hex("#d9a441"), shade), 0.8f);
            ears.Add((top, ang, rng.Range(11, 16), shade));
        }
        foreach (var (b, ang, len, shade) in ears)
        {
            // The ear reuses its stalk's angle and so continues the same line. For ang 0, dir is
            // (0, -1), straight up, and side is (1, 0), to the right.
            var dir = new Vector2(MathF.Sin(ang), -MathF.Cos(ang));
            var side = new Vector2(-dir.Y, dir.X);
            var body = Rgb.Mix(Rgb.Hex("#c98d2a"), Rgb.Hex("#f7cf62"), shade);
            var rim = Rgb.Shade(body, -0.4f);
            // An ear is two rows of plump kernels, tapering to the tip, with a few whiskers.
            int kernels = 5;
            for (int k = 0; k < kernels; k++)
            {
                // Kernel centres sit at 0.1, 0.3, 0.5, 0.7 and 0.9 of the ear's length. The half
                // pixel-step keeps the first and last kernels off the very ends.
                float t = (k + 0.5f) / kernels;
                // Narrows the gap between the two rows towards the tip: w is about 2.29 at the
                // first kernel and 1.43 at the last.
                float w = 2.4f * (1 - 0.45f * t);
                for (int sgn = -1; sgn <= 1; sgn += 2)
                {
                    var p = b + dir * (t * len) + side * (sgn * w * 0.8f);
                    // Rotate takes degrees while ang is in radians, so 57.3 converts it. The extra
                    // 18 degrees has the opposite sign in each row, which splays the kernels, and
                    // turning about p leaves their centres in place.
                    var kernel = Shape.Ellipse(p.X, p.Y, 2.0f * (1 - 0.3f * t), 3.0f).Rotate(ang * 57.3f + sgn * 18, p.X, p.Y);
                    c.Fill(kernel.Grow(0.5f), rim, 0.9f);
                    c.Fill(kernel, Paint.Linear(p - side * 2, p + side * 2, Rgb.Shade(body, 0.22f), body));
                }
            }
            var tip = b + dir * len;
            for (int w = -1; w <= 1; w++)
            {
                // Whiskers start 3 pixels inside the ear, so no gap shows at the tip, and end 7
                // pixels beyond it, fanned 2.5 pixels to either side.
                var end = tip + dir * 7 + side * (w * 2.5f);
                c.Fill(Shape.Line(tip - dir * 3, end, 0.6f), Rgb.Hex("#f5d88a"), 0.7f);
            }
        }
        return c.ToTexture(AssetPaths.Wheat, repeat: true);
    }

    public static Texture Soil()
    {
        const int s = 256;
        const int furrows = 8;
        var c = new Canvas2D(s, s, wrap: true);
        var ridge = Rgb.Hex("#8a5a33");
        var groove = Rgb.Hex("#3a2113");
        c.Shade([MethodImpl(Jit.Hot)] (x, y) =>
        {
            float u = x / (float)s, v = y / (float)s;
            float wobble = TileNoise.Perlin(u, v, 2, 6, 4) * 0.02f;
            // The furrow count must stay a whole number, or the phase at u = 1 would not match u =
            // 0 and a seam would show. The wobble bends the furrows sideways, and each is 32
            // pixels wide on average.
            float phase = MathX.Frac((u + wobble) * furrows);
            // Ridge profile: lit flank rising, shaded flank falling into the groove.
            float height = 0.5f - 0.5f * MathF.Cos(phase * MathF.Tau);
            // Slope goes with the height curve: phase 0 is the groove floor, 0.25 the rising flank
            // (brightness 1.22), 0.5 the crest and 0.75 the falling flank (0.78). Floor and crest
            // have slope 0 and keep their colour.
            float slope = MathF.Sin(phase * MathF.Tau);
            var col = Rgb.Mix(groove, ridge, MathF.Pow(height, 0.8f));
            col = Rgb.Scale(col, 1 + 0.22f * slope);
            float clods = TileNoise.Fbm(u, v, 16, 3, 5);
            float grit = TileNoise.Perlin(u, v, 64, 6);
            return Rgb.Scale(col, 0.78f + 0.4f * clods + 0.08f * grit);
        });
        var rng = new Rng(103);
        for (int i = 0; i < 90; i++)
        {
            float x = rng.Next() * s, y = rng.Next() * s;
            float r = rng.Range(1.2f, 3f);
            // The dark ellipse goes down first and is shifted right and down, so it shows as a
            // shadow once the pebble covers its middle. The pebble's gradient is centred up and
            // left to agree with that light.
            c.Fill(Shape.Ellipse(x + 0.8f, y + 0.8f, r * 1.2f, r), Rgb.Hex("#24140b"), 0.5f, soften: 1);
            c.Fill(Shape.Ellipse(x, y, r * 1.2f, r), Paint.Radial(new(x - r * 0.4f, y - r * 0.4f), r * 1.6f, Rgb.Hex("#a07a58"), Rgb.Hex("#5c3d26")));
        }
        return c.ToTexture(AssetPaths.Soil, repeat: true);
    }

    public static Texture Road()
    {
        const int s = 256;
        var c = new Canvas2D(s, s, wrap: true);
        c.Shade([MethodImpl(Jit.Hot)] (x, y) =>
        {
            float u = x / (float)s, v = y / (float)s;
            float patches = TileNoise.Fbm(u, v, 3, 3, 7);
            float speck = TileNoise.Cell(x, y, 8);
            // Speckle is thresholded rather than blended: only values above 0.93 or below 0.06
            // change the grey, giving sparse light and dark grains.
            float g = 0.30f + 0.08f * patches + (speck > 0.93f ? 0.12f : speck < 0.06f ? -0.07f : 0);
            // Tyres polish two lanes' worth of tracks a little darker.
            float lane = MathF.Abs(u - 0.5f);
            // A bell curve that peaks where lane is 0.25, which is both u = 0.25 and u = 0.75, or
            // columns 64 and 192. At 0.07 from a peak it has dropped to about 0.37, so the
            // darkening fades without an edge.
            float track = MathF.Exp(-MathF.Pow((lane - 0.25f) / 0.07f, 2));
            g -= 0.035f * track;
            // Green and blue are raised slightly above red, which gives the grey a cool cast.
            return V(g, g * 1.02f, g * 1.07f);
        });
        // The dashed centre line along V: two dashes per tile, worn at the edges.
        for (int k = 0; k < 2; k++)
        {
            // Dashes cover y 16 to 96 and 144 to 224. The 48-pixel gap between them equals the one
            // across the tile edge (32 at the bottom plus 16 at the top), so the spacing stays
            // even when the road repeats.
            float y0 = k * s / 2f + 16;
            c.Fill(Shape.Rect(s / 2f - 5, y0, 10, s / 4f + 16, 2), Paint.Of([MethodImpl(Jit.Hot)] (x, y) =>
            {
                float wear = TileNoise.Fbm(x / s, y / s, 24, 3, 9);
                // Wear goes into alpha, not colour, so the asphalt shows through where the noise
                // is low. Even the most worn paint keeps 0.35 opacity.
                return new Vector4(0.96f, 0.94f, 0.86f, 0.35f + 0.6f * MathX.Smooth(0.2f, 0.4f, wear));
            }));
        }
        return c.ToTexture(AssetPaths.Road, repeat: true);
    }

    public static Texture Dirt()
    {
        const int s = 256;
        var c = new Canvas2D(s, s, wrap: true);
        var a = Rgb.Hex("#9a6c42");
        var b = Rgb.Hex("#c49a6a");
        c.Shade([MethodImpl(Jit.Hot)] (x, y) =>
        {
            float u = x / (float)s, v = y / (float)s;
            float n = TileNoise.Fbm(u, v, 4, 4, 10);
            float fine = TileNoise.Fbm(u, v, 32, 2, 11);
            return Rgb.Scale(Rgb.Mix(a, b, MathX.Smooth(0.3f, 0.7f, n)), 0.88f + 0.22f * fine);
        });
        var rng = new Rng(104);
        for (int i = 0; i < 160; i++)
        {
            float x = rng.Next() * s, y = rng.Next() * s;
            float r = rng.Range(1f, 3.2f);
            // Half a turn is enough, since an ellipse looks the same after 180 degrees.
            float rot = rng.Range(0, 180);
            var stone = Shape.Ellipse(x, y, r * 1.4f, r).Rotate(rot, x, y);
            // The shadow is moved after the stone has been rotated. Moving first would swing the
            // offset round with each stone, and the shadows would fall in different directions.
            c.Fill(stone.Move(0.9f, 1.1f), Rgb.Hex("#4a321e"), 0.45f, soften: 1);
            var tone = Rgb.Mix(Rgb.Hex("#8c8378"), Rgb.Hex("#d8cbb6"), rng.Next());
            c.Fill(stone, Paint.Radial(new(x - r * 0.5f, y - r * 0.5f), r * 2, Rgb.Shade(tone, 0.3f), Rgb.Shade(tone, -0.3f)));
        }
        return c.ToTexture(AssetPaths.Dirt, repeat: true);
    }

    /// <summary>Vertical planks with grain; <paramref name="paint"/> gives a painted barn finish worn back to the wood.</summary>
    private static Texture Planks(string name, int planks, Vector4 woodDark, Vector4 woodLight, Vector4? paint, int seed)
    {
        const int s = 256;
        var c = new Canvas2D(s, s, wrap: true);
        // Width stays fractional, as 256 does not divide evenly by 6 (about 42.67 pixels each).
        float w = s / (float)planks;
        var rng = new Rng((ulong)seed);
        var joints = new float[planks];
        var tones = new float[planks];
        // Joint heights and tones are drawn once per plank before shading. The pixel function only
        // looks them up, so all pixels of a plank agree, and the nails below can use the same
        // joints.
        for (int i = 0; i < planks; i++) { joints[i] = rng.Next(); tones[i] = rng.Range(-0.08f, 0.08f); }
        c.Shade([MethodImpl(Jit.Hot)] (x, y) =>
        {
            float u = x / (float)s, v = y / (float)s;
            // The clamp keeps rounding in the division from giving an index past the end of the
            // tones and joints arrays.
            int plank = Math.Min(planks - 1, (int)(x / w));
            float inPlank = (x - plank * w) / w;
            float warp = TileNoise.Fbm(u, v, 8, 2, 2, seed) * 3f;
            // Seven grain bands cross each plank, bent by the warp noise. The plank * 1.7 term
            // shifts the pattern so that neighbours don't show the same bands.
            float grain = 0.5f + 0.5f * MathF.Sin((inPlank * 7f + warp + plank * 1.7f) * MathF.Tau);
            float streak = TileNoise.Perlin(u, v, 64, 4, seed + 3);
            var col = Rgb.Mix(woodDark, woodLight, 0.35f + 0.4f * grain + 0.15f * streak);
            col = Rgb.Scale(col, 1 + tones[plank]);
            // With no paint colour this block is skipped and the bare wood stays. Otherwise the
            // wood worked out above is what shows through where the paint has flaked.
            if (paint is { } p)
            {
                float worn = TileNoise.Fbm(u, v, 16, 4, 4, seed + 5);
                // The narrow range from 0.7 to 0.76 gives flakes a fairly crisp edge. Adding a
                // little grain makes the paint wear along the bands of the wood.
                float flake = MathX.Smooth(0.7f, 0.76f, worn + grain * 0.06f);
                var painted = Rgb.Scale(p, 0.92f + 0.1f * grain + tones[plank]);
                col = Rgb.Mix(painted, col, flake);
            }
            // Seams between planks: a dark gap with a lit edge beside it.
            float edge = MathF.Min(inPlank, 1 - inPlank) * w;
            // Edge is the distance in pixels to the nearer side of the plank. Within 1.2 it is the
            // dark gap; from there to 3 the left side is lightened and the right side darkened, as
            // if lit from the left.
            if (edge < 1.2f) col = Rgb.Scale(col, 0.35f);
            else if (inPlank < 0.5f && edge < 3f) col = Rgb.Scale(col, 1.12f);
            else if (edge < 3f) col = Rgb.Scale(col, 0.8f);
            // One butt joint per plank, at its own height.
            float dj = MathF.Abs(MathX.Frac(v - joints[plank] + 0.5f) - 0.5f) * s;
            if (dj < 1f) col = Rgb.Scale(col, 0.4f);
            return col;
        });
        for (int i = 0; i < planks; i++)
        {
            float jy = joints[i] * s;
            for (int side = -1; side <= 1; side += 2)
            {
                // One nail goes 6 pixels above and one 6 pixels below each joint, on the plank's
                // centre line. Near the top or bottom ny can leave the tile, and the wrapping
                // canvas has to carry the nail over.
                float nx = (i + 0.5f) * w, ny = jy + side * 6f;
                c.Fill(Shape.Circle(nx, ny, 1.8f), Paint.Radial(new(nx - 0.6f, ny - 0.6f), 2.4f, Rgb.Hex("#c9ccd1"), Rgb.Hex("#4a4d52")));
            }
        }
        return c.ToTexture(name, repeat: true);
    }

    public static Texture Wood() => Planks(AssetPaths.Wood, 6, Rgb.Hex("#7a4a24"), Rgb.Hex("#c08650"), null, 105);
    /// <summary>
    /// Passing a paint colour is what turns the bare planks into a painted finish.
    /// </summary>
    public static Texture Barn() => Planks(AssetPaths.Barn, 6, Rgb.Hex("#6b4323"), Rgb.Hex("#a87446"), Rgb.Hex("#c4352b"), 106);

    public static Texture Fence()
    {
        // Weathered whitewashed boards for posts and rails built from boxes: grain runs along U.
        var t = Planks(AssetPaths.Fence, 4, Rgb.Hex("#8c7a66"), Rgb.Hex("#b8a58c"), Rgb.Hex("#efeae0"), 107);
        return Rotated(t);
    }

    /// <summary>
    /// Returns a new texture turned a quarter anticlockwise: the pixel at (x, y) comes from column
    /// n - 1 - y of row x, so the source's top right corner lands at the top left. Width serves for
    /// both sides, so the input must be square, with four bytes per pixel. Repeat is set here
    /// because the result is a new object.
    /// </summary>
    private static Texture Rotated(Texture t)
    {
        var src = t.Pixels;
        var dst = new byte[src.Length];
        int n = t.Width;
        for (int y = 0; y < n; y++)
            for (int x = 0; x < n; x++)
                Buffer.BlockCopy(src, (x * n + (n - 1 - y)) * 4, dst, (y * n + x) * 4, 4);
        return new Texture(t.Name, n, n, dst) { Repeat = true };
    }

    public static Texture Water()
    {
        const int s = 256;
        var c = new Canvas2D(s, s, wrap: true);
        var deep = Rgb.Hex("#1f78c8");
        var shallow = Rgb.Hex("#4ab4ea");
        var light = Rgb.Hex("#d6f3ff");
        c.Shade([MethodImpl(Jit.Hot)] (x, y) =>
        {
            float u = x / (float)s, v = y / (float)s;
            // A strong, fairly fine warp bends the cell borders into wavy lines of light.
            float wu = u + TileNoise.Perlin(u, v, 5, 12) * 0.05f + TileNoise.Perlin(u, v, 11, 22) * 0.015f;
            // The warp is itself periodic, so opposite edges are displaced by the same amount and
            // the cell pattern still meets there.
            float wv = v + TileNoise.Perlin(u, v, 5, 13) * 0.05f + TileNoise.Perlin(u, v, 11, 23) * 0.015f;
            // Two layers of rippling light, one finer than the other, give caustics without a tiled look.
            var (a1, a2, _) = TileNoise.Cells(wu, wv, 9, 14);
            // The offsets slide this layer against the first, so that their cell borders don't
            // start from the same place.
            var (b1, b2, _) = TileNoise.Cells(wu + 0.31f, wv + 0.17f, 6, 20);
            // The difference between the two cell values nears 0 at a border, so one minus the
            // smoothed difference is bright there and dark inside. Taking the larger layer instead
            // of the sum keeps crossings from growing brighter than a single line.
            float caustic = MathF.Max(1 - MathX.Smooth(0.0f, 0.09f, a2 - a1), 0.7f * (1 - MathX.Smooth(0.0f, 0.12f, b2 - b1)));
            float body = TileNoise.Fbm(u, v, 2, 3, 15);
            var col = Rgb.Mix(deep, shallow, MathX.Smooth(0.25f, 0.8f, body));
            // The light is capped at 0.32 of the mix, so even the brightest line keeps most of the
            // water's colour.
            return Rgb.Mix(col, light, caustic * 0.32f);
        });
        var rng = new Rng(108);
        for (int i = 0; i < 26; i++)
        {
            float x = rng.Next() * s, y = rng.Next() * s;
            c.Fill(Shape.Ellipse(x, y, rng.Range(2, 5), 0.9f), Rgb.White, 0.55f, soften: 1f);
        }
        return c.ToTexture(AssetPaths.Water, repeat: true);
    }

    public static Texture Bark()
    {
        const int s = 256;
        var c = new Canvas2D(s, s, wrap: true);
        var dark = Rgb.Hex("#2a190e");
        var mid = Rgb.Hex("#6b472b");
        var light = Rgb.Hex("#a07a56");
        c.Shade([MethodImpl(Jit.Hot)] (x, y) =>
        {
            float u = x / (float)s, v = y / (float)s;
            // Tall plates between deep fissures: cells elongated along V, their borders bent a little.
            float wu = u + TileNoise.Perlin(u, v, 3, 4, 16) * 0.03f;
            var (f1, f2, id) = TileNoise.Cells(wu, v, 12, 2, 17);
            // Near 0 where two plates meet and larger inside them. The same value drives both the
            // narrow dark fissure and the wider brightening towards a plate's middle.
            float border = f2 - f1;
            float fissure = MathX.Smooth(0.02f, 0.2f, border);
            float rounded = MathX.Smooth(0.0f, 0.7f, border);
            float streak = TileNoise.Perlin(u, v, 64, 6, 21);
            float fine = TileNoise.Fbm(u, v, 16, 8, 2, 19);
            // Subtracting 0.5 from id lets the per-cell value shift a plate either lighter or
            // darker instead of only one way.
            var col = Rgb.Mix(mid, light, 0.25f + 0.5f * rounded + 0.2f * (id - 0.5f));
            col = Rgb.Scale(col, 0.86f + 0.14f * streak + 0.12f * fine);
            // The fissure is mixed in last, so streaks and fine grain don't lighten the cracks.
            return Rgb.Mix(dark, col, fissure);
        });
        return c.ToTexture(AssetPaths.Bark, repeat: true);
    }

    public static Texture Leaves()
    {
        const int s = 256;
        var c = new Canvas2D(s, s, wrap: true);
        c.Shade([MethodImpl(Jit.Hot)] (x, y) =>
        {
            float n = TileNoise.Fbm(x / (float)s, y / (float)s, 4, 3, 18);
            return Rgb.Mix(Rgb.Hex("#1f5a22"), Rgb.Hex("#2f7a2c"), n);
        });
        var rng = new Rng(110);
        Vector4[] greens = [Rgb.Hex("#3f9a35"), Rgb.Hex("#56b343"), Rgb.Hex("#6cc64e"), Rgb.Hex("#2f8a2e"), Rgb.Hex("#86d45e")];
        for (int i = 0; i < 520; i++)
        {
            float x = rng.Next() * s, y = rng.Next() * s;
            float len = rng.Range(9, 16);
            float rot = rng.Range(0, 360);
            // A leaf: the overlap of two circles, pointed at both ends.
            float r = len * 0.75f;
            // Half the distance between the circle centres, chosen so the circles cross exactly
            // len apart. For len 12, r is 9 and off about 6.71, giving a leaf 12 long and about
            // 4.6 wide. As r is more than half of len, the root is of a positive number.
            float off = MathF.Sqrt(r * r - len * len / 4);
            var leaf = Shape.Circle(x - off, y, r).Intersect(Shape.Circle(x + off, y, r)).Rotate(rot, x, y);
            var g = greens[rng.Int(greens.Length)];
            // Added to both ends of the gradient below, so it brightens or dims a whole leaf while
            // the contrast from end to end stays at 0.4.
            float lit = rng.Range(-0.15f, 0.2f);
            c.Fill(leaf.Move(1.2f, 1.6f), Rgb.Hex("#143d17"), 0.5f, soften: 1.5f);
            // The unrotated leaf stands upright and Polar counts degrees from the top, so the same
            // rot gives its two tips. They serve as ends for both the gradient and the midrib.
            var a = MathX.Polar(x, y, len / 2, rot);
            var b = MathX.Polar(x, y, len / 2, rot + 180);
            c.Fill(leaf, Paint.Linear(a, b, Rgb.Shade(g, 0.2f + lit), Rgb.Shade(g, -0.2f + lit)));
            c.Fill(Shape.Line(a, b, 0.7f).Intersect(leaf), Rgb.Shade(g, 0.45f), 0.5f);
        }
        return c.ToTexture(AssetPaths.Leaves, repeat: true);
    }

    public static Texture Hay()
    {
        const int s = 256;
        var c = new Canvas2D(s, s, wrap: true);
        c.Shade([MethodImpl(Jit.Hot)] (x, y) =>
        {
            float n = TileNoise.Fbm(x / (float)s, y / (float)s, 4, 3, 19);
            return Rgb.Mix(Rgb.Hex("#c89b3c"), Rgb.Hex("#e6c36a"), n);
        });
        var rng = new Rng(111);
        for (int i = 0; i < 900; i++)
        {
            float x = rng.Next() * s, y = rng.Next() * s;
            // Strands stay within 0.35 radians, about 20 degrees, of horizontal. Adding half a
            // turn makes about half of them run left from their starting point instead of right.
            float ang = rng.Range(-0.35f, 0.35f) + (rng.Next() < 0.5f ? 0 : MathF.PI);
            float len = rng.Range(10, 26);
            var d = new Vector2(MathF.Cos(ang), MathF.Sin(ang)) * len;
            var col = Rgb.Mix(Rgb.Hex("#9c7426"), Rgb.Hex("#fbe7a1"), rng.Next());
            c.Fill(Shape.Line(new Vector2(x, y), new Vector2(x, y) + d, rng.Range(0.8f, 1.5f)), col, 0.75f);
        }
        return c.ToTexture(AssetPaths.Hay, repeat: true);
    }

    /// <summary>A cut field: bare earth between rows of short pale stalk ends, with loose straw lying about.</summary>
    public static Texture Stubble()
    {
        const int s = 256;
        const int rows = 8;
        var c = new Canvas2D(s, s, wrap: true);
        c.Shade([MethodImpl(Jit.Hot)] (x, y) =>
        {
            float n = TileNoise.Fbm(x / (float)s, y / (float)s, 4, 3, 23);
            // The drill rows run down the texture; between them the earth shows through.
            float across = MathF.Abs(MathF.Sin(x / (float)s * rows * MathF.PI));
            var earth = Rgb.Mix(Rgb.Hex("#7a5a36"), Rgb.Hex("#a07a4a"), n);
            var straw = Rgb.Mix(Rgb.Hex("#b89550"), Rgb.Hex("#dcc07a"), n);
            // Across peaks midway through each 32-pixel row, at x = 16, 48 and so on, and is 0 at
            // the row boundaries, including both tile edges. Straw colour therefore lies along the
            // middles and earth between them.
            return Rgb.Mix(earth, straw, MathX.Smooth(0.35f, 0.9f, across));
        });
        var rng = new Rng(112);
        // Stalk ends: little pale ovals with a dark hollow, thick along the rows.
        for (int i = 0; i < 1500; i++)
        {
            // Adding 0.5 puts stalks on the crests of the straw bands shaded above, so both must
            // use the same row count. Row 2, for instance, centres on x = 80, with a scatter of up
            // to about 5.8 pixels either way.
            float row = (int)(rng.Next() * rows) + 0.5f + rng.Range(-0.18f, 0.18f);
            float x = row * s / rows, y = rng.Next() * s;
            var col = Rgb.Mix(Rgb.Hex("#c9a45a"), Rgb.Hex("#f6e3a4"), rng.Next());
            // The dark oval is slightly larger and shifted right and down, so a sliver stays
            // visible after the pale one is filled over it.
            c.Fill(Shape.Ellipse(x + 0.8f, y + 1.2f, 1.8f, 1.3f), Rgb.Hex("#4a321a"), 0.45f);
            c.Fill(Shape.Ellipse(x, y, 1.6f, 1.2f), col, 0.95f);
        }
        // Loose straw the cutter let fall, mostly lying along the rows.
        for (int i = 0; i < 260; i++)
        {
            float x = rng.Next() * s, y = rng.Next() * s;
            // A quarter turn points along the rows, and the spread allows about 34 degrees to
            // either side.
            float ang = MathF.PI / 2 + rng.Range(-0.6f, 0.6f);
            var d = new Vector2(MathF.Cos(ang), MathF.Sin(ang)) * rng.Range(8, 20);
            c.Fill(Shape.Line(new Vector2(x, y), new Vector2(x, y) + d, rng.Range(0.7f, 1.2f)), Rgb.Mix(Rgb.Hex("#b08a40"), Rgb.Hex("#fbe9ae"), rng.Next()), 0.7f);
        }
        return c.ToTexture(AssetPaths.Stubble, repeat: true);
    }
}
