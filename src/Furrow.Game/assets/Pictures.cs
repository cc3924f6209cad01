/*
 * Paints the game's interface pieces and large illustrations in code, with each picture drawn from
 * vector shapes on a fresh canvas and returned as a sprite under a name from AssetPaths. Paint
 * goes on back to front, so the order of the fills is the layering: usually a shadow, then the
 * shape grown by a few pixels in ink, then the shape itself, which leaves the ink showing as an
 * outline. The pictures share no state. Scattered detail comes from a generator created with a
 * fixed seed inside the method, so the order of random draws is part of the result, and an extra
 * draw shifts whatever follows it.
 */
using System.Numerics;
using Furrow.Engine.Rendering;

namespace Furrow.Game.Assets;

/// <summary>Panels, buttons, cards, the signal lamps and the large headline pictures.</summary>
internal static class Pictures
{
    public static Sprite White()
    {
        var c = new Canvas2D(4, 4);
        // Clearing sets all 16 pixels to one colour without any shape edge, so wherever the sprite
        // is sampled or stretched it gives the same white.
        c.Clear(Rgb.White);
        return c.ToSprite(AssetPaths.White);
    }

    public static Sprite Panel()
    {
        const int w = 256, h = 256;
        var c = new Canvas2D(w, h);
        // The body spans 6 to 250 on both axes. The margin leaves room for the dark outline, which
        // would otherwise be cut off by the canvas edge.
        var body = Shape.Rect(6, 6, w - 12, h - 12, 28);
        c.Fill(body, Paint.Vertical(0, h, Rgb.Hex("#2b3446", 0.82f), Rgb.Hex("#161b26", 0.86f)));
        c.Fill(body.Grow(-2).Outline(3), Paint.Vertical(0, h, Rgb.Alpha(Rgb.White, 0.4f), Rgb.Alpha(Rgb.White, 0.12f)));
        // The dark edge follows the light inner line, so where the two meet the dark one lies on
        // top.
        c.Fill(body.Outline(2.5f), Rgb.Hex("#0b0e14"), 0.8f);
        return c.ToSprite(AssetPaths.Panel);
    }

    /// <summary>
    /// Lip and face are the same shape at two heights: the lip runs from y 10 to 92 and the face
    /// from 4 to 82, so 10 pixels of darker lip stay visible below and give the button its
    /// thickness. Grown by 3, the ink ends at 95 on a canvas 96 high, so there is no room to move
    /// the lip lower. The shades of lip and face derive from the one colour passed in.
    /// </summary>
    private static Sprite Button(string name, Vector4 colour)
    {
        const int w = 256, h = 96;
        var c = new Canvas2D(w, h);
        var lip = Shape.Rect(6, 10, w - 12, h - 14, 26);
        var face = Shape.Rect(6, 4, w - 12, h - 18, 26);
        Style.Shadow(c, lip, 2, 3, 0.4f);
        c.Fill(lip.Grow(3), Palette.Ink);
        c.Fill(lip, Rgb.Shade(colour, -0.4f));
        c.Fill(face, Paint.Vertical(4, h - 14, (0f, Rgb.Shade(colour, 0.35f)), (0.55f, colour), (1f, Rgb.Shade(colour, -0.12f))));
        var sheen = Shape.Rect(18, 9, w - 36, (h - 18) * 0.42f, 16);
        // The gradient repeats the sheen's own top and height, 9 and 78 * 0.42 = 32.76, so it
        // fades over exactly that strip. Change both lines together.
        c.Fill(sheen, Paint.Vertical(9, 9 + (h - 18) * 0.42f, Rgb.Alpha(Rgb.White, 0.5f), Rgb.Alpha(Rgb.White, 0.08f)));
        return c.ToSprite(name);
    }

    public static Sprite ButtonBright() => Button(AssetPaths.Button, Palette.Gold);
    public static Sprite ButtonGreen() => Button(AssetPaths.ButtonGreen, Palette.Green);
    public static Sprite ButtonRed() => Button(AssetPaths.ButtonRed, Palette.Red);

    public static Sprite LevelCard()
    {
        const int w = 192, h = 240;
        var c = new Canvas2D(w, h);
        var card = Shape.Rect(8, 6, w - 16, h - 16, 22);
        Style.Shadow(c, card, 5, 6, 0.4f);
        c.Fill(card.Grow(3), Palette.Ink);
        c.Fill(card, Paint.Vertical(6, h - 10, Rgb.Hex("#fffaf0"), Rgb.Hex("#f1e2c0")));
        // A little landscape window at the top: sky, hills, a field.
        var window = Shape.Rect(20, 18, w - 40, 112, 14);
        // The scenery is clipped to the window because its shapes are larger than the opening: the
        // first hill is an ellipse centred at y 150 with a vertical radius of 50, so only its top,
        // from y 100 to the window's lower edge at 130, can show.
        c.Fill(window, Paint.Vertical(18, 100, Rgb.Hex("#6ec6ff"), Rgb.Hex("#c9ecff")));
        c.Fill(Shape.Ellipse(60, 150, 90, 50).Intersect(window), Rgb.Hex("#7ccf55"));
        c.Fill(Shape.Ellipse(150, 160, 90, 58).Intersect(window), Rgb.Hex("#5bb748"));
        c.Fill(Shape.Rect(20, 112, w - 40, 18).Intersect(window), Rgb.Hex("#e3b64a"));
        c.Fill(Shape.Circle(140, 44, 12).Intersect(window), Rgb.Hex("#fff3b0"));
        // Outlined after the scenery, so the ink covers the cut edges of the hills and field.
        c.Fill(window.Outline(3), Palette.Ink, 0.85f);
        c.Fill(card.Grow(-6).Outline(2), Palette.Gold, 0.8f);
        return c.ToSprite(AssetPaths.LevelCard);
    }

    /// <summary>
    /// The numeric values matter: Signal casts the lamp to an index that picks the row, counted
    /// from the top, and the entry in its two colour tables. Reordering the members without the
    /// tables would light the wrong lamp.
    /// </summary>
    public enum Lamp { Red, Yellow, Green }

    /// <summary>A traffic light: dark housing, three hooded lamps, the named one lit and glowing.</summary>
    public static Sprite Signal(Lamp lit)
    {
        const int w = 128, h = 256;
        var c = new Canvas2D(w, h);
        var housing = Shape.Rect(22, 10, w - 44, h - 20, 22);
        Style.Shadow(c, housing, 4, 5, 0.4f);
        c.Fill(housing.Grow(4), Palette.Ink);
        c.Fill(housing, Paint.Linear(new(22, 0), new(w - 22, 0), (0f, Rgb.Hex("#4a505c")), (0.4f, Rgb.Hex("#363b45")), (1f, Rgb.Hex("#22262d"))));
        c.Fill(Shape.Rect(28, 16, 6, h - 32, 3), Rgb.White, 0.12f);
        Vector4[] on = [Rgb.Hex("#ff3b2f"), Rgb.Hex("#ffc21a"), Rgb.Hex("#3ee05a")];
        Vector4[] off = [Rgb.Hex("#4a1714"), Rgb.Hex("#4a3a10"), Rgb.Hex("#123d1b")];
        for (int i = 0; i < 3; i++)
        {
            // Centres fall at 52, 128 and 204, which puts the middle lamp at the centre of the
            // housing.
            float cy = 52 + i * 76, cx = w / 2f;
            const float r = 27;
            bool isLit = i == (int)lit;
            c.Fill(Shape.Circle(cx, cy, r + 5), Rgb.Hex("#14161b"));
            var lens = Shape.Circle(cx, cy, r);
            if (isLit)
            {
                // The glow goes over the dark socket but under the lens, so it shows as a halo
                // round the lamp and leaves the lens colours untouched.
                Style.Glow(c, cx, cy, r * 2.1f, on[i], 0.9f);
                c.Fill(lens, Paint.Radial(new(cx - 6, cy - 7), r * 1.3f, (0f, Rgb.Shade(on[i], 0.8f)), (0.35f, Rgb.Shade(on[i], 0.3f)), (1f, on[i])));
            }
            else
            {
                c.Fill(lens, Paint.Radial(new(cx - 6, cy - 7), r * 1.3f, Rgb.Shade(off[i], 0.15f), Rgb.Shade(off[i], -0.3f)));
            }
            c.Fill(Shape.Ellipse(cx - 8, cy - 11, 9, 5).Rotate(-30, cx - 8, cy - 11), Rgb.White, isLit ? 0.75f : 0.3f, soften: 2);
            // The hood over each lamp.
            var hood = Shape.Arc(cx, cy, r + 7, 7, -80, 80);
            c.Fill(hood.Grow(2), Palette.Ink);
            c.Fill(hood, Paint.Vertical(cy - r - 12, cy, Rgb.Hex("#5a616e"), Rgb.Hex("#2a2e36")));
        }
        // The discard arm serves Green and also any undefined value. A fourth lamp would need its
        // own arm here, an entry in both colour tables, a longer loop and space in the housing.
        string name = lit switch { Lamp.Red => AssetPaths.SignalRed, Lamp.Yellow => AssetPaths.SignalYellow, _ => AssetPaths.SignalGreen };
        return c.ToSprite(name);
    }

    /// <summary>
    /// Fills count wedges centred on evenly spaced angles, each covering 55 percent of its share of
    /// the circle. With 18 rays the spacing is 20 degrees, so a wedge is 11 degrees wide and the
    /// gap 9. The paint fades to nothing at radius r, which hides the straight outer edge of each
    /// triangle. A count of zero draws nothing.
    /// </summary>
    private static void Rays(Canvas2D c, float cx, float cy, int count, float r, Vector4 colour, float opacity)
    {
        for (int i = 0; i < count; i++)
        {
            float a = i * 360f / count;
            var p1 = MathX.Polar(cx, cy, r, a - 180f / count * 0.55f);
            var p2 = MathX.Polar(cx, cy, r, a + 180f / count * 0.55f);
            c.Fill(Shape.Polygon(new Vector2(cx, cy), p1, p2), Paint.Radial(new(cx, cy), r, Rgb.Alpha(colour, opacity), Rgb.Alpha(colour, 0)));
        }
    }

    /// <summary>
    /// Here count is the number of attempts, not of pieces, since a position inside the keep-out
    /// circle is dropped without a retry. The same seed and arguments give the same scatter.
    /// </summary>
    private static void Confetti(Canvas2D c, int count, ulong seed, float w, float h, float keepOutX, float keepOutY, float keepOutR)
    {
        var rng = new Rng(seed);
        Vector4[] colours = [Palette.Red, Palette.Blue, Palette.Green, Palette.Gold, Rgb.Hex("#ff6fb5"), Palette.Orange];
        for (int i = 0; i < count; i++)
        {
            float x = rng.Range(10, w - 10), y = rng.Range(10, h - 10);
            // Only the piece's centre is tested, so a corner may reach slightly into the circle.
            // Skipping happens before the colour and angle are drawn, so a change to the circle
            // also alters the pieces that come later.
            if (Vector2.Distance(new(x, y), new(keepOutX, keepOutY)) < keepOutR) continue;
            var col = colours[rng.Int(colours.Length)];
            var bit = Shape.Rect(x - 5, y - 2.5f, 10, 5, 1.5f).Rotate(rng.Range(0, 180), x, y);
            c.Fill(bit.Grow(1.5f), Palette.Ink, 0.6f);
            c.Fill(bit, col);
        }
    }

    /// <summary>The success headline: a gold trophy with a blue ribbon, light rays and confetti.</summary>
    public static Sprite Success()
    {
        const int w = 512, h = 256;
        const float cx = w / 2f;
        var c = new Canvas2D(w, h);
        Rays(c, cx, 118, 18, 200, Palette.GoldLight, 0.7f);
        Confetti(c, 46, 201, w, h, cx, 128, 110);

        var cup = Shape.Polygon(cx - 58, 40, cx + 58, 40, cx + 52, 84, cx + 30, 124, cx - 30, 124, cx - 52, 84).Grow(6)
            .Union(Shape.Ellipse(cx, 122, 34, 14));
        var handles = Shape.Arc(cx - 62, 80, 26, 11, 180, 360).Union(Shape.Arc(cx + 62, 80, 26, 11, 0, 180));
        var stem = Shape.Rect(cx - 10, 128, 20, 34, 4);
        var knot = Shape.Ellipse(cx, 162, 22, 9);
        var baseTop = Shape.Rect(cx - 44, 168, 88, 20, 5);
        var plinth = Shape.Rect(cx - 58, 186, 116, 30, 7);
        // Joining the gold parts into one shape gives them a single ink outline and a single
        // gradient, with no seams where they overlap. The plinth stays separate because it has its
        // own colour and lies beneath.
        var trophy = cup.Union(handles).Union(stem).Union(knot).Union(baseTop);
        Style.Shadow(c, trophy.Union(plinth), 6, 8, 0.45f);

        // Ribbon tails behind the base.
        var tailL = Shape.Polygon(cx - 70, 196, cx - 118, 218, cx - 104, 232, cx - 124, 246, cx - 64, 226);
        // Mirrors the left tail: the same offsets with the sign of x turned, so an edit to one
        // tail has to be repeated in the other.
        var tailR = Shape.Polygon(cx + 70, 196, cx + 118, 218, cx + 104, 232, cx + 124, 246, cx + 64, 226);
        foreach (var t in new[] { tailL, tailR })
        {
            c.Fill(t.Grow(4), Palette.Ink);
            c.Fill(t, Style.Lit(Palette.Blue, 196, 246));
        }
        c.Fill(plinth.Grow(5), Palette.Ink);
        c.Fill(plinth, Style.Lit(Rgb.Hex("#7a4a28"), 186, 216));
        c.Fill(Shape.Rect(cx - 30, 193, 60, 16, 3), Paint.Vertical(193, 209, Palette.GoldLight, Palette.GoldDark));

        // The trophy's base ends at y 188 and the ink adds 5, so the rim reaches 193, just where
        // the gold plate on the plinth begins. A lower base would put ink across the plate.
        c.Fill(trophy.Grow(5), Palette.Ink);
        // Running the gradient sideways makes the metal look round. Its lightest stop lies at 0.3
        // of a 140-pixel span, which is cx - 70 + 42 = cx - 28, the same x as the centre of the
        // white streak painted below. Keep the two aligned.
        var gold = Paint.Linear(new(cx - 70, 0), new(cx + 70, 0), (0f, Palette.GoldDark), (0.3f, Palette.GoldLight), (0.55f, Palette.Gold), (1f, Rgb.Hex("#c2770f")));
        c.Fill(trophy, gold);
        c.Fill(Shape.Ellipse(cx, 46, 58, 9), Paint.Vertical(36, 56, Rgb.Hex("#b8700c"), Rgb.Hex("#7a4808")));
        c.Fill(Shape.Ellipse(cx - 28, 82, 9, 30).Intersect(cup.Grow(-6)), Rgb.White, 0.45f, soften: 3);
        var star = Icons.StarShape(cx, 88, 22);
        c.Fill(star.Grow(2.5f), Rgb.Hex("#b8700c"));
        c.Fill(star, Paint.Vertical(66, 110, Rgb.White, Palette.GoldLight));
        for (int i = 0; i < 3; i++)
        {
            var p = i switch { 0 => new Vector2(cx - 92, 42), 1 => new Vector2(cx + 96, 30), _ => new Vector2(cx + 84, 140) };
            Sparkle(c, p.X, p.Y, i == 1 ? 16 : 11);
        }
        return c.ToSprite(AssetPaths.Success);
    }

    /// <summary>
    /// An inner radius of a quarter of the outer one makes the four points thin, like a glint. The
    /// glow comes first so that the star stays crisp on top of it.
    /// </summary>
    private static void Sparkle(Canvas2D c, float x, float y, float r)
    {
        var s = Shape.Star(x, y, r, r * 0.25f, 4);
        Style.Glow(c, x, y, r * 1.6f, Palette.GoldLight, 0.6f);
        c.Fill(s, Rgb.White);
    }

    /// <summary>The time-up headline: a red twin-bell alarm clock ringing, hands at the hour.</summary>
    public static Sprite TimeUp()
    {
        const int w = 512, h = 256;
        const float cx = w / 2f, cy = 138, r = 80;
        var c = new Canvas2D(w, h);
        Rays(c, cx, cy, 16, 210, Rgb.Hex("#ffd3a0"), 0.55f);

        // The rectangle cuts the circle 6 pixels below its centre and leaves a dome. Cutting
        // before rotating matters, because the flat edge then tilts with the bell. The right bell
        // mirrors the offsets and the angle.
        var bellL = Shape.Circle(cx - 60, cy - 72, 30).Intersect(Shape.Rect(cx - 100, cy - 110, 80, 44)).Rotate(-30, cx - 60, cy - 72);
        var bellR = Shape.Circle(cx + 60, cy - 72, 30).Intersect(Shape.Rect(cx + 20, cy - 110, 80, 44)).Rotate(30, cx + 60, cy - 72);
        var hammer = Shape.Line(cx, cy - r - 4, cx, cy - r - 26, 7).Union(Shape.Rect(cx - 14, cy - r - 34, 28, 12, 5));
        var legs = Shape.Line(cx - 52, cy + 56, cx - 72, cy + 98, 12).Union(Shape.Line(cx + 52, cy + 56, cx + 72, cy + 98, 12));
        var body = Shape.Circle(cx, cy, r);
        var all = body.Union(bellL).Union(bellR).Union(hammer).Union(legs);
        Style.Shadow(c, all, 6, 8, 0.45f);

        // These parts come before the clock body, which then hides their inner ends.
        foreach (var part in new[] { legs, hammer, bellL, bellR })
        {
            c.Fill(part.Grow(5), Palette.Ink);
            var b = part.Bounds;
            // Bounds are read after rotation, so the light-to-dark range fits each part wherever
            // it ended up. Only the legs are red.
            c.Fill(part, Style.Lit(part == legs ? Palette.RedDark : Palette.Gold, b.MinY, b.MaxY));
        }
        Style.Solid(c, body, Palette.Red, 5, 0);
        var face = Shape.Circle(cx, cy, r - 14);
        c.Fill(face.Grow(3), Palette.RedDark);
        c.Fill(face, Paint.Radial(new(cx - 16, cy - 20), r * 1.2f, Rgb.Hex("#ffffff"), Rgb.Hex("#e6e0d4")));
        for (int i = 0; i < 12; i++)
        {
            var a = MathX.Polar(cx, cy, r - 22, i * 30);
            // Ticks start 58 pixels from the centre and run inwards to 52, or to 46 at every third
            // hour, which makes the quarter marks twice as long as well as thicker.
            var b2 = MathX.Polar(cx, cy, r - (i % 3 == 0 ? 34 : 28), i * 30);
            c.Fill(Shape.Line(a, b2, i % 3 == 0 ? 5 : 3), Palette.Ink);
        }
        // Hands at twelve o'clock sharp: time is up.
        c.Fill(Shape.Line(cx, cy, cx, cy - 50, 7), Palette.Ink);
        // The short hand is turned 25 degrees about the clock's centre, so it stays distinct from
        // the long one, which alone points straight up.
        c.Fill(Shape.Line(cx, cy, cx + 2, cy - 34, 9).Rotate(-25, cx, cy), Palette.Ink);
        // Starting 12 pixels on the far side of the centre gives this hand a short tail. Rotating
        // about the clock's centre keeps the tail opposite the tip, which ends up 20 degrees from
        // straight down.
        c.Fill(Shape.Line(cx, cy + 12, cx, cy - 54, 2.5f).Rotate(160, cx, cy), Palette.Red);
        c.Fill(Shape.Circle(cx, cy, 7), Palette.Ink);
        c.Fill(Shape.Circle(cx, cy, 3), Palette.Red);
        Style.Gloss(c, body, 0.45f);

        // Ringing lines either side.
        for (int side = -1; side <= 1; side += 2)
        {
            for (int k = 0; k < 3; k++)
            {
                float rr = r + 28 + k * 20;
                // Angles run clockwise from the top, so the left range is the right one mirrored:
                // 360 - 75 = 285 and 360 - 35 = 325. The radii are 108, 128 and 148.
                var arc = side < 0 ? Shape.Arc(cx, cy - 20, rr, 8, 285, 325) : Shape.Arc(cx, cy - 20, rr, 8, 35, 75);
                c.Fill(arc.Grow(3), Palette.Ink);
                c.Fill(arc, Palette.Gold);
            }
        }
        return c.ToSprite(AssetPaths.TimeUp);
    }

    /// <summary>The crash headline: a wrecked car on its side in a red burst, smoke and a loose wheel.</summary>
    public static Sprite Crashed()
    {
        const int w = 512, h = 256;
        const float cx = w / 2f, cy = 128;
        var c = new Canvas2D(w, h);
        // One generator feeds the burst, the smoke and the scratches in turn, so adding or
        // removing a draw in an early step changes all the later ones.
        var rng = new Rng(301);
        // The burst: an uneven spiky star, red outside to yellow at the heart.
        var pts = new Vector2[28];
        for (int i = 0; i < pts.Length; i++)
        {
            // Even points are spike tips and odd ones the notches between them, so 28 points make
            // 14 spikes. The number must stay even, or two tips would meet where the outline
            // closes.
            float r = i % 2 == 0 ? rng.Range(112, 126) : rng.Range(70, 84);
            // Points are about 12.9 degrees apart and shift by at most 3 either way, so they keep
            // their order round the centre and the outline cannot cross itself.
            pts[i] = MathX.Polar(cx, cy, r, i * 360f / pts.Length + rng.Range(-3, 3));
            // Stretching sideways about the centre fits the wide canvas: the longest tip can reach
            // 126 * 1.9 = 239 pixels out, inside the half width of 256.
            pts[i].X = cx + (pts[i].X - cx) * 1.9f;
        }
        var burst = Shape.Polygon(pts);
        c.Fill(burst.Grow(5), Palette.Ink);
        c.Fill(burst, Paint.Radial(new(cx, cy), 200, (0f, Rgb.Hex("#fff07a")), (0.35f, Rgb.Hex("#ffb020")), (0.7f, Rgb.Hex("#f0502a")), (1f, Rgb.Hex("#c81e1e"))));
        c.Fill(burst.Grow(-20), Rgb.Hex("#fff6b0"), 0.35f, soften: 14);

        // Smoke puffs behind the car.
        for (int i = 0; i < 7; i++)
        {
            float x = cx - 70 + i * 26 + rng.Range(-6, 6), y = cy - 62 - MathF.Sin(i * 0.9f) * 10;
            float r = rng.Range(16, 24);
            // Each puff is inked just before it is filled, so a later puff's outline shows where
            // it overlaps an earlier one. Inking the whole row first would merge them into one
            // cloud.
            c.Fill(Shape.Circle(x, y, r + 4), Palette.Ink, 0.8f);
            c.Fill(Shape.Circle(x, y, r), Paint.Radial(new(x - 5, y - 6), r * 1.5f, Rgb.Hex("#b6bcc6"), Rgb.Hex("#5d636e")));
        }

        // The wreck: a boxy car body, tilted, roof caved in, a door hanging, dents along the side.
        var bodyPts = new[]
        {
            new Vector2(cx - 120, cy + 28), new Vector2(cx - 118, cy - 2), new Vector2(cx - 84, cy - 10),
            new Vector2(cx - 60, cy - 44), new Vector2(cx - 22, cy - 36), new Vector2(cx + 4, cy - 52),
            new Vector2(cx + 46, cy - 40), new Vector2(cx + 70, cy - 10), new Vector2(cx + 88, cy - 19),
            new Vector2(cx + 97, cy - 5), new Vector2(cx + 109, cy - 15), new Vector2(cx + 121, cy + 1),
            new Vector2(cx + 114, cy + 11), new Vector2(cx + 126, cy + 24), new Vector2(cx + 84, cy + 36), new Vector2(cx - 20, cy + 30),
            new Vector2(cx - 60, cy + 40),
        };
        // Car parts are laid out level and then turned by -9 degrees about the same point.
        // Anything added to the car needs the same angle and pivot, or it will drift off the body.
        // The loose wheel is left unturned because it is no longer attached.
        var car = Shape.Polygon(bodyPts).Grow(4).Rotate(-9, cx, cy);
        var wheelA = Shape.Circle(cx - 72, cy + 44, 22).Rotate(-9, cx, cy);
        var wheelB = Shape.Circle(cx + 70, cy + 34, 22).Rotate(-9, cx, cy);
        var looseWheel = Shape.Circle(cx + 168, cy + 58, 20);
        Style.Shadow(c, car.Union(wheelA).Union(wheelB), 6, 8, 0.5f);
        foreach (var wheel in new[] { wheelA, wheelB, looseWheel })
        {
            var b = wheel.Bounds;
            // Rotation has moved the attached wheels, so the hub position is taken from the middle
            // of the bounds, which for a circle is its centre.
            float wx = (b.MinX + b.MaxX) / 2, wy = (b.MinY + b.MaxY) / 2;
            c.Fill(wheel.Grow(4), Palette.Ink);
            c.Fill(wheel, Rgb.Hex("#2b2e35"));
            c.Fill(Shape.Circle(wx, wy, 9), Paint.Vertical(wy - 9, wy + 9, Rgb.Hex("#dfe4ea"), Rgb.Hex("#848d99")));
        }
        // The body goes over the wheels and covers their upper parts.
        c.Fill(car.Grow(5), Palette.Ink);
        c.Fill(car, Paint.Vertical(cy - 60, cy + 40, Rgb.Hex("#5a6372"), Rgb.Hex("#2c313b")));
        // Cracked windows.
        var windows = Shape.Polygon(cx - 76, cy - 12, cx - 56, cy - 38, cx - 26, cy - 32, cx - 26, cy - 10)
            .Union(Shape.Polygon(cx - 16, cy - 30, cx + 4, cy - 44, cx + 40, cy - 34, cx + 58, cy - 10, cx - 16, cy - 8))
            .Rotate(-9, cx, cy);
        c.Fill(windows, Paint.Vertical(cy - 50, cy, Rgb.Hex("#9fd8ff"), Rgb.Hex("#4f8fc0")));
        c.Fill(Shape.Line(cx + 4, cy - 36, cx + 24, cy - 12, 2).Union(Shape.Line(cx + 12, cy - 26, cx + 40, cy - 28, 2)).Union(Shape.Line(cx - 48, cy - 28, cx - 36, cy - 12, 2)).Rotate(-9, cx, cy), Rgb.White, 0.9f);
        // Dents and scratches.
        for (int i = 0; i < 5; i++)
        {
            // Starts are 42 apart with up to 8 of shift each way, so they stay at least 26 apart.
            // The longest scratch spans 22, and so neighbours never touch.
            float x = cx - 90 + i * 42 + rng.Range(-8, 8), y = cy + 12 + rng.Range(-6, 6);
            c.Fill(Shape.Line(x, y, x + rng.Range(10, 22), y + rng.Range(-6, 6), 2.5f).Rotate(-9, cx, cy), Rgb.Hex("#1b1e24"), 0.8f);
        }
        // The bumper hanging off the crumpled front, a headlight knocked askew, a cracked tail light.
        var bumper = Shape.Line(cx + 96, cy + 30, cx + 138, cy + 52, 7).Rotate(-9, cx, cy);
        c.Fill(bumper.Grow(3), Palette.Ink);
        c.Fill(bumper, Paint.Vertical(cy + 20, cy + 56, Rgb.Hex("#d9dee5"), Rgb.Hex("#7d8794")));
        // Two turns in a fixed order: the first tilts the headlight about its own centre, the
        // second carries it along with the car. Swapped, the first pivot would no longer match the
        // lamp's centre.
        c.Fill(Shape.Ellipse(cx + 118, cy + 16, 6, 9).Rotate(30, cx + 118, cy + 16).Rotate(-9, cx, cy), Rgb.Hex("#fff3b0"));
        c.Fill(Shape.Rect(cx - 124, cy + 4, 10, 14, 3).Rotate(-9, cx, cy), Palette.Red);
        // Sparks and impact stars.
        for (int i = 0; i < 4; i++)
        {
            var p = i switch { 0 => new Vector2(cx - 150, 60), 1 => new Vector2(cx + 150, 50), 2 => new Vector2(cx - 160, 190), _ => new Vector2(cx + 130, 196) };
            var spark = Shape.Star(p.X, p.Y, 16, 5, 4, 20 * i);
            c.Fill(spark.Grow(3), Palette.Ink);
            c.Fill(spark, Paint.Vertical(p.Y - 16, p.Y + 16, Rgb.White, Palette.Gold));
        }
        return c.ToSprite(AssetPaths.Crashed);
    }

    /// <summary>The in-the-water headline: a tractor nose-down in blue waves, bubbles rising and a splash either side.</summary>
    public static Sprite InTheWater()
    {
        const int w = 512, h = 256;
        const float cx = w / 2f, sea = 150;
        var c = new Canvas2D(w, h);
        var rng = new Rng(407);
        Rays(c, cx, sea - 10, 14, 200, Rgb.Hex("#bfe6ff"), 0.5f);

        // The tractor, tipped forward into the water: its rear wheel and cab up in the air.
        var body = Shape.Rect(cx - 70, sea - 60, 120, 44, 8).Union(Shape.Rect(cx - 40, sea - 108, 56, 52, 6)).Rotate(-24, cx, sea - 30);
        var window = Shape.Rect(cx - 32, sea - 100, 40, 30, 4).Rotate(-24, cx, sea - 30);
        var rear = Shape.Circle(cx - 78, sea - 84, 40);
        var stack = Shape.Rect(cx + 10, sea - 132, 10, 34, 3).Rotate(-24, cx, sea - 30);
        var tractor = body.Union(rear).Union(stack);
        Style.Shadow(c, tractor, 6, 8, 0.4f);
        c.Fill(stack.Grow(4), Palette.Ink);
        c.Fill(stack, Rgb.Hex("#4b5563"));
        c.Fill(body.Grow(5), Palette.Ink);
        c.Fill(body, Style.Lit(Palette.Red, sea - 120, sea - 10));
        c.Fill(window, Paint.Vertical(sea - 100, sea - 70, Rgb.Hex("#c9ecff"), Rgb.Hex("#5aa0d0")));
        c.Fill(rear.Grow(5), Palette.Ink);
        c.Fill(rear, Rgb.Hex("#2b2e35"));
        c.Fill(Shape.Circle(cx - 78, sea - 84, 17), Paint.Vertical(sea - 100, sea - 68, Palette.GoldLight, Palette.GoldDark));

        // The water over its front half, a wavy top edge.
        var pts = new List<Vector2>();
        for (int i = 0; i <= 32; i++)
        {
            float x = 40 + i * (w - 80) / 32f;
            // The 33 points are 13.5 pixels apart and the sine advances 0.9 radians per point, so
            // a wave is about 94 pixels long and rises and falls by 6.
            pts.Add(new Vector2(x, sea + MathF.Sin(i * 0.9f) * 6));
        }
        // The surface was traced from left to right, so the lower right corner must come before
        // the lower left one for the outline to close without crossing.
        pts.Add(new Vector2(w - 40, h - 18));
        pts.Add(new Vector2(40, h - 18));
        // The rounded rectangle shares the water's sides and floor but begins at y 60, far above
        // the waves, so it rounds only the bottom corners.
        var water = Shape.Polygon(pts.ToArray()).Intersect(Shape.Rect(40, 60, w - 80, h - 78, 26));
        // Water is painted after the tractor, which is what makes the front half look submerged.
        c.Fill(water.Grow(4), Palette.Ink);
        c.Fill(water, Paint.Vertical(sea - 6, h - 18, Rgb.Hex("#5cc2ff"), Rgb.Hex("#1f62b0")));
        for (int k = 0; k < 3; k++)
            c.Fill(Shape.Arc(120 + k * 140, sea + 34 + (k % 2) * 18, 26, 4, 200, 340), Rgb.White, 0.55f);

        // Splashes either side and bubbles rising.
        foreach (var side in new[] { -1f, 1f })
        {
            for (int i = 0; i < 3; i++)
            {
                // Side mirrors both the offset and the lean. Going outwards, the drops sit at 70,
                // 96 and 122 pixels from the middle, each 16 higher than the last, and lean by 20,
                // 32 and 44 degrees.
                var drop = Shape.Ellipse(cx + side * (70 + i * 26), sea - 24 - i * 16, 7, 12).Rotate(side * (20 + i * 12), cx + side * (70 + i * 26), sea - 24 - i * 16);
                c.Fill(drop.Grow(3), Palette.Ink);
                c.Fill(drop, Paint.Vertical(sea - 70, sea, Rgb.White, Rgb.Hex("#8fd3ff")));
            }
        }
        for (int i = 0; i < 7; i++)
        {
            float x = cx + 40 + rng.Range(-30, 90), y = sea - 40 - i * 14 + rng.Range(-6, 6), r = rng.Range(4, 9);
            c.Fill(Shape.Ring(x, y, r, 2.5f), Rgb.White, 0.9f);
        }
        return c.ToSprite(AssetPaths.InTheWater);
    }

    /// <summary>The title art: a red tractor on a ploughed hill against a big farm sunset.</summary>
    public static Sprite Logo()
    {
        const int w = 512, h = 256;
        var c = new Canvas2D(w, h);
        var frame = Shape.Rect(4, 4, w - 8, h - 8, 28);
        c.Fill(frame, Paint.Vertical(4, 170, (0f, Rgb.Hex("#3b2b6b")), (0.35f, Rgb.Hex("#c2487a")), (0.7f, Rgb.Hex("#ff8a3d")), (1f, Rgb.Hex("#ffd36b"))));
        // The sun sinking behind the hill, and its glow.
        Style.Glow(c, 330, 150, 150, Rgb.Hex("#ffe08a"), 0.6f);
        c.Fill(Shape.Circle(330, 150, 58).Intersect(frame), Paint.Vertical(92, 208, Rgb.Hex("#fff6c8"), Rgb.Hex("#ffb347")));
        for (int i = 0; i < 3; i++)
            c.Fill(Shape.Rect(250, 118 + i * 14, 160, 3 + i).Intersect(Shape.Circle(330, 150, 58)), Rgb.Hex("#ff9c4a"), 0.7f);
        // Distant hills, then the near field with furrows converging to the horizon.
        c.Fill(Shape.Ellipse(120, 210, 220, 60).Intersect(frame), Rgb.Hex("#5a3a6a"), 0.9f);
        c.Fill(Shape.Ellipse(420, 215, 200, 52).Intersect(frame), Rgb.Hex("#6b3f5e"), 0.9f);
        // Only the crown of a huge ellipse is visible: its centre is at y 330 and its vertical
        // radius is 150, so the horizon peaks at 180, where the gradient also starts.
        var field = Shape.Ellipse(256, 330, 400, 150).Intersect(frame);
        c.Fill(field, Paint.Vertical(180, 252, Rgb.Hex("#7a4a2a"), Rgb.Hex("#3d2414")));
        for (int i = -8; i <= 8; i++)
        {
            // Seventeen furrows start 8 pixels apart near the horizon and end 70 apart below the
            // canvas, which gives the perspective. The outermost end far beyond the picture, so
            // clipping to the field is essential.
            var line = Shape.Line(256 + i * 8, 182, 256 + i * 70, 270, 3 + MathF.Abs(i) * 0.2f).Intersect(field);
            c.Fill(line, Rgb.Hex("#2a170c"), 0.55f);
        }
        c.Fill(Shape.Ellipse(256, 330, 400, 150).Outline(4).Intersect(frame), Rgb.Hex("#f0a050"), 0.6f);
        // Golden wheat along the left edge of the field.
        var rng = new Rng(401);
        for (int i = 0; i < 60; i++)
        {
            float x = 8 + i * 2.6f + rng.Range(-1, 1), y = 236 - i * 0.5f;
            float hgt = rng.Range(22, 36);
            c.Fill(Shape.Line(x, y, x + rng.Range(-3, 3), y - hgt, 1.6f).Intersect(frame), Rgb.Hex("#1f1410"));
            c.Fill(Shape.Ellipse(x, y - hgt, 2.2f, 5).Intersect(frame), Rgb.Hex("#1f1410"));
        }
        // The tractor silhouette with a warm rim light on its top edges.
        float tx = 196, ty = 176;
        var tractor = Shape.Rect(tx - 62, ty - 20, 110, 30, 6)                  // body and bonnet
            .Union(Shape.Rect(tx - 60, ty - 72, 48, 56, 6))                     // cab
            .Union(Shape.Rect(tx - 66, ty - 78, 60, 9, 4))                      // roof
            .Union(Shape.Line(tx + 22, ty - 20, tx + 24, ty - 46, 7))           // exhaust
            .Union(Shape.Circle(tx - 36, ty + 14, 32))                          // big rear wheel
            .Union(Shape.Circle(tx + 34, ty + 24, 20));                         // front wheel
        var silhouette = Rgb.Hex("#1f1410");
        // The light copy is 2.5 pixels larger and lies under the silhouette, so only a thin rim
        // shows. Cutting it at y 192 keeps the light off the lower part of the wheels, which reach
        // down to 222.
        c.Fill(tractor.Move(0, 0).Grow(2.5f).Intersect(Shape.Rect(0, 0, w, ty + 16)), Rgb.Hex("#ffb347"), 0.9f);
        c.Fill(tractor, silhouette);
        // Painted over the silhouette in a sunset orange, this patch reads as sky seen through the
        // cab.
        c.Fill(Shape.Rect(tx - 54, ty - 64, 36, 36, 4), Rgb.Hex("#ff9c4a"), 0.55f);
        c.Fill(Shape.Circle(tx + 26, ty - 56, 7), Rgb.Hex("#5a4a5a"), 0.6f);
        c.Fill(Shape.Circle(tx + 34, ty - 70, 10), Rgb.Hex("#5a4a5a"), 0.45f);
        // Birds in the sky.
        for (int i = 0; i < 3; i++)
        {
            float bx = 380 + i * 26, by = 52 + (i % 2) * 12;
            c.Fill(Shape.Arc(bx - 6, by + 6, 7, 2.5f, -70, 10).Union(Shape.Arc(bx + 6, by + 6, 7, 2.5f, -10, 70)), silhouette, 0.85f);
        }
        // The border comes last to cover the edges of the clipped scenery.
        c.Fill(frame.Outline(6), Palette.Ink);
        c.Fill(frame.Grow(-5).Outline(2), Rgb.White, 0.3f);
        return c.ToSprite(AssetPaths.Logo);
    }
}
