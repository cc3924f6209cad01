/*
 * Draws the HUD and menu pictures in code: shapes are combined by union, subtraction and
 * intersection, filled onto a canvas and turned into a sprite under a name from AssetPaths. The
 * round-button symbols go through Badged, which paints the coloured badge and then the symbol on
 * it; stars, lock, ring, joystick parts and pedals fill their own canvas in layers, back to front.
 * Coordinates are pixels with y growing downward, mostly written as offsets from the centre. The
 * class holds constants but no mutable state, so the methods can be called in any order.
 */
using System.Numerics;
using Furrow.Engine.Rendering;

namespace Furrow.Game.Assets;

/// <summary>The HUD and menu icons: 128 px badges with white symbols, stars, pedals and controls.</summary>
internal static class Icons
{
    /// <summary>
    /// Symbol offsets and sizes are fixed pixel numbers, so changing this moves the centre and the
    /// canvas edge but does not scale the drawings.
    /// </summary>
    private const int S = 128;
    private const float C = S / 2f;
    /// <summary>
    /// Measured from the badge's centre at y = 62, 58 reaches from 4 to 120, leaving 4 pixels above
    /// and 8 below.
    /// </summary>
    private const float R = 58f;

    /// <summary>
    /// The symbol comes as a delegate that is run once, after the badge is painted; drawn the other
    /// way round, the badge would cover it. Nothing is cached here, so a second call draws the
    /// picture again.
    /// </summary>
    private static Sprite Badged(string name, Vector4 colour, Func<Shape> glyph)
    {
        var c = new Canvas2D(S, S);
        Style.Badge(c, C, C - 2, R, colour);
        Style.Glyph(c, glyph(), S);
        return c.ToSprite(name);
    }

    /// <summary>
    /// The gap from C - 7 to C + 7 is 14 wide, the same as a bar, and the bars run from C - 25 to C
    /// + 21, centred on the badge at C - 2.
    /// </summary>
    public static Sprite Pause() => Badged(AssetPaths.Pause, Palette.Blue, () =>
        Shape.Rect(C - 21, C - 25, 14, 46, 4).Union(Shape.Rect(C + 7, C - 25, 14, 46, 4)));

    /// <summary>
    /// The rectangle starting at C - 2 cuts the ellipse off flat on its left, and the narrow bar
    /// then thickens that flat side.
    /// </summary>
    public static Sprite Lights() => Badged(AssetPaths.Lights, Palette.Orange, () =>
    {
        // A headlamp seen from the side with its beams: the dashboard symbol.
        var lamp = Shape.Ellipse(C + 6, C - 2, 22, 24).Intersect(Shape.Rect(C - 2, C - 30, 40, 56)).Union(Shape.Rect(C - 4, C - 24, 12, 44, 3));
        Shape beams = lamp;
        for (int i = 0; i < 4; i++)
        {
            // The beams start at y = 44, 56.5, 69 and 81.5; the far end lies 3 lower, so they
            // slant down to the left.
            float y = C - 20 + i * 12.5f;
            beams = beams.Union(Shape.Line(C - 36, y + 3, C - 14, y, 6));
        }
        return beams;
    });

    public static Sprite Horn() => Badged(AssetPaths.Horn, Palette.Blue, () =>
    {
        // A trumpet horn with sound waves coming out of its bell.
        var bulb = Shape.Circle(C - 26, C + 2, 10);
        // The tube starts at the bulb's centre and ends at C, past the bell's edge at C - 4, so
        // the three parts join without a seam.
        var tube = Shape.Rect(C - 26, C - 3, 26, 10, 3);
        var bell = Shape.Polygon(C - 4, C - 1, C + 12, C - 20, C + 12, C + 24, C - 4, C + 5).Grow(1.5f);
        // Angles run clockwise from the top, so both spans centre on 90, which points right, away
        // from the bell.
        var waves = Shape.Arc(C + 16, C + 2, 14, 5, 50, 130).Union(Shape.Arc(C + 16, C + 2, 25, 5, 55, 125));
        return bulb.Union(tube).Union(bell).Union(waves);
    });

    public static Sprite Camera() => Badged(AssetPaths.Camera, Palette.Blue, () =>
    {
        var body = Shape.Rect(C - 32, C - 16, 64, 42, 8);
        var hump = Shape.Rect(C - 14, C - 25, 28, 14, 4);
        var flash = Shape.Rect(C + 17, C - 11, 9, 6, 2);
        // The symbol is a single shape, so inner detail has to be cut out: removing a ring leaves
        // a disc in its middle as the lens.
        return body.Union(hump).Minus(Shape.Ring(C, C + 5, 13, 5)).Minus(flash);
    });

    public static Sprite Tip() => Badged(AssetPaths.Tip, Palette.Orange, () =>
    {
        // A trolley with its bed tipped up at the front and grain pouring off its tail.
        var bed = Shape.Polygon(C - 30, C - 2, C + 26, C - 30, C + 32, C - 18, C - 22, C + 10).Grow(1f);
        var frame = Shape.Rect(C - 30, C + 8, 56, 8, 3);
        var wheel = Shape.Ring(C - 12, C + 24, 9, 6).Union(Shape.Ring(C + 10, C + 24, 9, 6));
        Shape grain = Shape.Circle(C - 36, C + 4, 4);
        // The remainder shifts odd grains 5 to the left: x offsets go -38, -43, -38, -43 while y
        // drops by 7, giving a loose zigzag.
        for (int i = 0; i < 4; i++) grain = grain.Union(Shape.Circle(C - 38 - (i % 2) * 5, C + 14 + i * 7, 3.5f));
        return bed.Union(frame).Union(wheel).Union(grain);
    });

    public static Sprite Plough() => Badged(AssetPaths.Plough, Palette.Green, () =>
    {
        // A tractor drawing a two-share plough through the ground: the farm's universal sign for ploughing.
        var rear = Shape.Ring(C - 2, C + 12, 13, 8).Union(Shape.Circle(C - 2, C + 12, 4));
        var front = Shape.Ring(C + 27, C + 19, 6.5f, 6).Union(Shape.Circle(C + 27, C + 19, 2));
        var body = Shape.Rect(C - 6, C - 6, 42, 15, 4);
        var cab = Shape.Rect(C - 20, C - 32, 26, 30, 4).Minus(Shape.Rect(C - 14, C - 26, 14, 14, 2));
        var exhaust = Shape.Line(C + 24, C - 6, C + 24, C - 20, 5);
        var hitch = Shape.Line(C - 18, C + 8, C - 38, C + 8, 5);
        // The second share is the first moved 10 to the right. Both begin at the hitch's height
        // and end where the ground line starts, so moving the hitch or the ground means moving
        // these points too.
        var shares = Shape.Polygon(C - 36, C + 6, C - 30, C + 6, C - 40, C + 28, C - 44, C + 28).Grow(1.5f)
            .Union(Shape.Polygon(C - 26, C + 6, C - 20, C + 6, C - 30, C + 28, C - 34, C + 28).Grow(1.5f));
        var ground = Shape.Line(C - 46, C + 30, C + 44, C + 30, 4);
        return rear.Union(front).Union(body).Union(cab).Union(exhaust).Union(hitch).Union(shares).Union(ground);
    });

    public static Sprite Pipe() => Badged(AssetPaths.Pipe, Palette.Orange, () =>
    {
        // An unloading pipe swung out over a heap, grain falling from its spout.
        var tube = Shape.Line(C - 34, C - 6, C + 18, C - 22, 11);
        var spout = Shape.Rect(C + 14, C - 24, 12, 16, 2);
        var turret = Shape.Rect(C - 40, C - 12, 12, 30, 3);
        // The grains sit between the spout's lower edge at C - 8 and the heap's peak at C + 20.
        var grain = Shape.Circle(C + 20, C + 0, 3.5f).Union(Shape.Circle(C + 17, C + 9, 3.5f)).Union(Shape.Circle(C + 22, C + 16, 3.5f));
        var heap = Shape.Polygon(C - 2, C + 36, C + 20, C + 20, C + 42, C + 36);
        return tube.Union(spout).Union(turret).Union(grain).Union(heap);
    });

    public static Sprite Attach() => Badged(AssetPaths.Attach, Palette.Orange, () =>
    {
        // Two chain links caught in each other: the sign for coupling the harvester to the tractor.
        Shape Link(float cx, float cy) =>
            Shape.Rect(cx - 24, cy - 12, 48, 24, 12).Minus(Shape.Rect(cx - 15, cy - 4, 30, 8, 4)).Rotate(-40, cx, cy);
        var left = Link(C - 13, C + 11);
        var right = Link(C + 13, C - 11);
        // The right link passes over the left at the top crossing and under it at the bottom.
        var gap = Shape.Circle(C - 3, C + 1, 7);
        // A link is cut inside a small circle by the other link grown by 3, which leaves a 3 pixel
        // gap beside the strand on top; without it the two would merge into one blob.
        return left.Minus(gap.Intersect(right.Grow(3))).Union(right.Minus(Shape.Circle(C + 3, C - 1, 7).Intersect(left.Grow(3))));
    });

    public static Sprite Harvest() => Badged(AssetPaths.Harvest, Palette.Green, () =>
    {
        // An ear of wheat: a bent stalk, grains in pairs up it and whiskers off the top grain.
        var stalk = Shape.Line(C + 6, C + 44, C - 2, C - 16, 6);
        Shape ear = stalk;
        for (int i = 0; i < 4; i++)
        {
            // Pairs climb from y = 78 to 39 in steps of 13, and x drifts left by 1.2 a pair to
            // follow the leaning stalk. Grains turn about their own centres, so the rotation tilts
            // them without moving them.
            float y = C + 14 - i * 13, x = C - i * 1.2f;
            ear = ear.Union(Shape.Ellipse(x - 9, y, 7, 12).Rotate(-35, x - 9, y))
                     .Union(Shape.Ellipse(x + 9, y, 7, 12).Rotate(35, x + 9, y));
        }
        ear = ear.Union(Shape.Ellipse(C - 4, C - 32, 6.5f, 12));
        ear = ear.Union(Shape.Line(C - 4, C - 42, C - 8, C - 54, 3)).Union(Shape.Line(C - 1, C - 42, C + 4, C - 53, 3));
        var leaf = Shape.Ellipse(C + 14, C + 30, 5, 14).Rotate(40, C + 14, C + 30);
        return ear.Union(leaf);
    });

    public static Sprite ArrowLeft() => Arrow(AssetPaths.ArrowLeft, flip: true);
    public static Sprite ArrowRight() => Arrow(AssetPaths.ArrowRight, flip: false);

    private static Sprite Arrow(string name, bool flip) => Badged(name, Palette.Orange, () =>
    {
        float d = flip ? -1 : 1;
        var head = Shape.Polygon(C + d * 26, C, C - d * 2, C - 28, C - d * 2, C + 28).Grow(3);
        // A rectangle is given by its left edge and a positive width, so it can't be mirrored
        // through d as the head is. Either way the shaft runs 4 past the head's base, which keeps
        // them joined.
        var shaft = Shape.Rect(flip ? C - 2 : C - 26, C - 10, 28, 20, 4);
        return head.Union(shaft);
    });

    public static Sprite Close() => Badged(AssetPaths.Close, Palette.Red, () =>
        Shape.Line(C - 20, C - 20, C + 20, C + 20, 13).Union(Shape.Line(C - 20, C + 20, C + 20, C - 20, 13)));

    public static Sprite Tick() => Badged(AssetPaths.Tick, Palette.Green, () =>
        Shape.Line(C - 26, C + 2, C - 8, C + 20, 14).Union(Shape.Line(C - 8, C + 20, C + 26, C - 20, 14)));

    public static Sprite HandBrake() => Badged(AssetPaths.HandBrake, Palette.Red, () =>
    {
        // The parking-brake symbol: a P inside a circle between two brackets.
        var ring = Shape.Ring(C, C, 22, 7);
        var stem = Shape.Line(C - 7, C - 11, C - 7, C + 12, 6);
        // The bowl's arc has radius 7 about y = C - 4.5, so it ends at C - 11.5 and C + 2.5, the
        // heights of the two strokes that tie it to the stem.
        var bowl = Shape.Arc(C + 1, C - 4.5f, 7, 5.5f, 0, 180).Union(Shape.Line(C - 7, C - 11.5f, C + 1, C - 11.5f, 5.5f)).Union(Shape.Line(C - 7, C + 2.5f, C + 1, C + 2.5f, 5.5f));
        // The brackets centre on 270 (left) and 90 (right) and span 110 degrees, leaving gaps of
        // 70 at top and bottom.
        var left = Shape.Arc(C, C, 33, 6, 215, 325);
        var right = Shape.Arc(C, C, 33, 6, 35, 145);
        return ring.Union(stem).Union(bowl).Union(left).Union(right);
    });

    /// <summary>
    /// The valleys lie at half the tip radius and the outline is then pushed out by 8%: for r = 54,
    /// valleys at 27 and 4.32 of growth. The full and the empty star both use it, so their outlines
    /// match.
    /// </summary>
    public static Shape StarShape(float cx, float cy, float r) => Shape.Star(cx, cy, r, r * 0.5f).Grow(r * 0.08f);

    public static Sprite Star()
    {
        var c = new Canvas2D(S, S);
        var star = StarShape(C, C + 3, 54);
        Style.Shadow(c, star, 4, 5);
        // Filled before the star itself, so just a 5 pixel dark rim stays visible.
        c.Fill(star.Grow(5), Palette.Ink);
        c.Fill(star, Paint.Vertical(C - 50, C + 56, (0f, Palette.GoldLight), (0.45f, Palette.Gold), (1f, Palette.GoldDark)));
        // Facets: each arm's right half a shade darker, the classic faceted medal star.
        for (int i = 0; i < 5; i++)
        {
            var tip = MathX.Polar(C, C + 3, 54, i * 72);
            // 27 and the 36 degree step repeat the valley position in StarShape; if its ratio
            // changes, this must follow or the facets miss the valleys.
            var valley = MathX.Polar(C, C + 3, 27, i * 72 + 36);
            c.Fill(Shape.Polygon(new Vector2(C, C + 3), tip, valley).Intersect(star), Palette.GoldDark, 0.3f);
        }
        Style.Gloss(c, star, 0.55f);
        c.Fill(Shape.Circle(C - 18, C - 14, 5), Rgb.White, 0.8f, soften: 2);
        return c.ToSprite(AssetPaths.Star);
    }

    public static Sprite StarEmpty()
    {
        var c = new Canvas2D(S, S);
        var star = StarShape(C, C + 3, 54);
        c.Fill(star.Grow(5), Rgb.Alpha(Palette.Ink, 0.85f));
        c.Fill(star, Paint.Vertical(C - 50, C + 56, Rgb.Hex("#6b7280", 0.85f), Rgb.Hex("#3b4250", 0.85f)));
        c.Fill(star.Grow(-6).Outline(3), Rgb.White, 0.18f);
        return c.ToSprite(AssetPaths.StarEmpty);
    }

    public static Sprite Lock()
    {
        var c = new Canvas2D(S, S);
        // The half circle ends at C - 22 and C + 22, where the legs begin. The legs run to C + 4,
        // 8 below the body's top edge, so the body painted later hides their ends.
        var shackle = Shape.Arc(C, C - 14, 22, 12, -90, 90).Union(Shape.Line(C - 22, C - 14, C - 22, C + 4, 12)).Union(Shape.Line(C + 22, C - 14, C + 22, C + 4, 12));
        Style.Shadow(c, shackle, 3, 3);
        c.Fill(shackle.Grow(4), Palette.Ink);
        // The two points differ in x alone, so the shading runs across the metal and makes it look
        // round.
        c.Fill(shackle, Paint.Linear(new(C - 30, 0), new(C + 30, 0), (0f, Rgb.Hex("#8d97a5")), (0.35f, Rgb.Hex("#eef2f6")), (1f, Rgb.Hex("#6b7583"))));
        var body = Shape.Rect(C - 36, C - 4, 72, 56, 10);
        Style.Shadow(c, body, 4, 5);
        Style.Solid(c, body, Palette.Gold, 4);
        var hole = Shape.Circle(C, C + 18, 8).Union(Shape.Polygon(C - 5, C + 20, C + 5, C + 20, C + 7, C + 38, C - 7, C + 38));
        c.Fill(hole, Palette.Ink);
        return c.ToSprite(AssetPaths.Lock);
    }

    public static Sprite HighlightRing()
    {
        var c = new Canvas2D(S, S);
        // Three rings share the radius 52 and go from wide to narrow: soft glow, gold band, thin
        // highlight. In another order the wider ones would cover the finer.
        c.Fill(Shape.Ring(C, C, 52, 16), Palette.GoldLight, 0.5f, soften: 10);
        c.Fill(Shape.Ring(C, C, 52, 7), Paint.Vertical(0, S, Rgb.White, Palette.Gold));
        c.Fill(Shape.Ring(C, C, 52, 2), Rgb.White, 0.9f);
        return c.ToSprite(AssetPaths.Ring);
    }

    public static Sprite JoystickBase()
    {
        // This picture has its own size and centre; S and C don't apply here.
        const int n = 256;
        const float m = n / 2f;
        var c = new Canvas2D(n, n);
        // The opacity rises from 0.25 in the middle to 0.6 at the rim, so what lies behind the
        // joystick shows through.
        c.Fill(Shape.Circle(m, m, 124), Paint.Radial(new(m, m), 124, (0f, Rgb.Hex("#1d2430", 0.25f)), (0.8f, Rgb.Hex("#1d2430", 0.45f)), (1f, Rgb.Hex("#1d2430", 0.6f))));
        c.Fill(Shape.Ring(m, m, 118, 6), Rgb.White, 0.55f);
        c.Fill(Shape.Ring(m, m, 70, 3), Rgb.White, 0.18f);
        for (int i = 0; i < 4; i++)
        {
            var tip = MathX.Polar(m, m, 104, i * 90);
            // The arrowhead's base corners lie 9 degrees either side of its tip at radius 86,
            // about 27 pixels apart, which places the head between the rings at 70 and 118.
            var l = MathX.Polar(m, m, 86, i * 90 - 9);
            var r = MathX.Polar(m, m, 86, i * 90 + 9);
            c.Fill(Shape.Polygon(tip, l, r).Grow(2), Rgb.White, 0.7f);
        }
        return c.ToSprite(AssetPaths.JoystickBase);
    }

    public static Sprite JoystickKnob()
    {
        var c = new Canvas2D(S, S);
        var ball = Shape.Circle(C, C, 56);
        Style.Shadow(c, ball, 4, 6, 0.4f);
        c.Fill(ball.Grow(3), Rgb.Alpha(Palette.Ink, 0.9f));
        // The bright point sits up and to the left of the centre. The ball's farthest edge is
        // about 82 from it, so a radius of 86 brings nearly the whole gradient into view.
        c.Fill(ball, Paint.Radial(new(C - 16, C - 20), 86, (0f, Rgb.Hex("#ffffff")), (0.45f, Rgb.Hex("#d6dde6")), (1f, Rgb.Hex("#7b8593"))));
        c.Fill(Shape.Ring(C, C, 34, 3), Rgb.Hex("#8b95a3"), 0.6f);
        c.Fill(Shape.Ellipse(C - 16, C - 24, 18, 10).Rotate(-25, C - 16, C - 24), Rgb.White, 0.7f, soften: 4);
        return c.ToSprite(AssetPaths.JoystickKnob);
    }

    /// <summary>A floor pedal: rubber pad with ribs on a metal plate, a coloured arrow telling what it does.</summary>
    private static Sprite Pedal(string name, float widthTop, float widthBottom, float height, Vector4 accent, bool forward)
    {
        const int w = 128, h = 192;
        var c = new Canvas2D(w, h);
        // Centres the pedal vertically: a height of 150 runs from 21 to 171. The plate grows by 8
        // and its rim by 4 more, so a height above 168 would run off the canvas.
        float cx = w / 2f, top = (h - height) / 2f, bottom = top + height;
        var plate = Shape.Polygon(cx - widthTop / 2, top, cx + widthTop / 2, top, cx + widthBottom / 2, bottom, cx - widthBottom / 2, bottom).Grow(8);
        Style.Shadow(c, plate, 5, 6, 0.45f);
        c.Fill(plate.Grow(4), Palette.Ink);
        c.Fill(plate, Paint.Linear(new(cx - 50, top), new(cx + 50, bottom), (0f, Rgb.Hex("#e9edf2")), (0.5f, Rgb.Hex("#aab3bf")), (1f, Rgb.Hex("#6f7986"))));
        var pad = plate.Grow(-9);
        c.Fill(pad, Paint.Vertical(top, bottom, Rgb.Hex("#3a3f48"), Rgb.Hex("#1f232a")));
        // Rounds down: a height of 150 gives 8 ribs and 104 gives 6.
        int ribs = (int)(height / 17);
        for (int i = 0; i < ribs; i++)
        {
            // Spreads the ribs evenly from 8 below the top to 8 above the bottom; 8 ribs at height
            // 150 lie about 19.1 apart. The lower bound of 1 keeps a single rib from dividing zero
            // by zero, which would make y NaN.
            float y = top + 8 + i * (height - 16) / Math.Max(1, ribs - 1);
            // The line is drawn far wider than the pedal and then clipped to the shrunken pad, so
            // its ends follow the taper with no width worked out per rib.
            var rib = Shape.Line(cx - widthBottom, y, cx + widthBottom, y, 5).Intersect(pad.Grow(-6));
            c.Fill(rib.Move(0, 1.5f), Rgb.Black, 0.5f);
            c.Fill(rib, Rgb.Hex("#5b626d"));
        }
        // Direction arrow in the accent colour.
        float ay = (top + bottom) / 2, d = forward ? -1 : 1;
        // The sign d flips the head, with -1 pointing up, but the shaft needs its upper edge
        // chosen: from ay down when forward, from ay - 20 when not. It overlaps the head's base by
        // 2.
        var arrow = Shape.Polygon(cx, ay + d * 24, cx - 20, ay + d * 2, cx + 20, ay + d * 2).Grow(2).Union(Shape.Rect(cx - 7, forward ? ay : ay - 20, 14, 20, 3));
        c.Fill(arrow.Grow(3), Palette.Ink);
        // The range of 26 either way is the arrow's tip at 24 plus its growth of 2.
        c.Fill(arrow, Style.Lit(accent, ay - 26, ay + 26));
        Style.Gloss(c, plate, 0.35f);
        return c.ToSprite(name);
    }

    public static Sprite PedalRace() => Pedal(AssetPaths.PedalRace, 46, 58, 150, Palette.Green, forward: true);
    public static Sprite PedalReverse() => Pedal(AssetPaths.PedalReverse, 74, 80, 104, Palette.Red, forward: false);
}
