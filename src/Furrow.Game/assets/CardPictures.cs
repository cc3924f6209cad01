/*
 * Paints a 304 by 224 picture for a career level and returns it as a sprite named with that
 * level's card path. For makes a fresh canvas, lays down sky and hills, then hands the canvas to
 * one scene method. Later fills cover earlier ones, so the order of calls in a scene is its depth
 * order, from far to near. Scenes are built from shared pieces such as Tractor, House and Crate,
 * which take fixed pixel positions. y grows downwards, and a parameter called ground is the y a
 * piece stands on.
 */
using System.Numerics;
using Furrow.Engine.Rendering;

namespace Furrow.Game.Assets;

/// <summary>
/// The level cards' pictures, one small painted scene per career level showing its mission: the plough in the
/// furrows, the harvester in the wheat, the trolley at the silo, the market in town, the bus, the mill, the
/// grain barn, the river road's coins, the big field, the stunt yard.
/// </summary>
internal static class CardPictures
{
    /// <summary>
    /// The scenes use literal pixel positions, so changing these sizes stretches the sky, ground
    /// and roads but leaves the painted objects where they are.
    /// </summary>
    private const int W = 304, H = 224;
    /// <summary>
    /// The y where sky meets ground. The ground runs from here down to 224, and the wheat and
    /// furrow fields start just below, at 124 or 126.
    /// </summary>
    private const float Horizon = 118;

    /// <summary>
    /// Levels 0 to 8 have their own case and 9 falls to the default. A level outside 0 to 9 would
    /// also paint the stunt yard, but then the path lookup on the last line throws, so no sprite
    /// comes back.
    /// </summary>
    public static Sprite For(int level)
    {
        var c = new Canvas2D(W, H);
        // Level 6, the grain barn, gets an orange sky top; the others get blue. The backdrop must
        // come before the scene, as it covers the whole canvas.
        Sky(c, level == 6 ? Rgb.Hex("#ffb36b") : Rgb.Hex("#6ec6ff"));
        Hills(c, level);
        switch (level)
        {
            case 0: Plough(c); break;
            case 1: Harvest(c, big: false); break;
            case 2: Silo(c); break;
            case 3: Market(c); break;
            case 4: Bus(c); break;
            case 5: Mill(c); break;
            case 6: GrainBarn(c); break;
            case 7: RiverRoad(c); break;
            case 8: Harvest(c, big: true); break;
            default: StuntYard(c); break;
        }
        return c.ToSprite(AssetPaths.CardPicture(level));
    }

    // ---- the backdrop ----

    private static void Sky(Canvas2D c, Vector4 top)
    {
        // The rectangle covers the full canvas although the gradient ends at the horizon; Hills
        // paints over the lower part.
        c.Fill(Shape.Rect(0, 0, W, H), Paint.Vertical(0, Horizon, top, Rgb.Hex("#d8f0ff")));
        c.Fill(Shape.Circle(250, 36, 16), Rgb.Hex("#fff3b0"));
        // Each cloud joins two ellipses into one shape before filling, so the 0.9 opacity is
        // applied once and their overlap does not show as a brighter patch.
        foreach (var (x, y) in new[] { (60f, 34f), (150f, 22f) })
            c.Fill(Shape.Ellipse(x, y, 26, 9).Union(Shape.Ellipse(x + 14, y - 6, 16, 9)), Rgb.White, 0.9f);
    }

    /// <summary>
    /// The level number slides the two hills towards each other so the cards differ: their centres
    /// are at x 70 and 240 for level 0, and 133 and 195 for level 9. Their tops stay 26 and 24
    /// pixels above the horizon, and the ground rectangle, painted last, hides their lower halves.
    /// </summary>
    private static void Hills(Canvas2D c, int seed)
    {
        c.Fill(Shape.Ellipse(70 + seed * 7, Horizon + 20, 130, 46), Rgb.Hex("#8fd46a"));
        c.Fill(Shape.Ellipse(240 - seed * 5, Horizon + 26, 140, 50), Rgb.Hex("#74c257"));
        c.Fill(Shape.Rect(0, Horizon, W, H - Horizon), Paint.Vertical(Horizon, H, Rgb.Hex("#6cc24a"), Rgb.Hex("#3f9a38")));
    }

    /// <summary>
    /// The field is a trapezoid, 20 pixels narrower on each side at the top, which gives it depth.
    /// </summary>
    private static void Wheat(Canvas2D c, float top, float bottom, float from = 0, float to = W)
    {
        var field = Shape.Polygon(from + 20, top, to - 20, top, to, bottom, from, bottom);
        c.Fill(field, Paint.Vertical(top, bottom, Rgb.Hex("#f6d45a"), Rgb.Hex("#d9a52c")));
        // Stalks lean away from the middle of the canvas: one at x 8 has its top at 0.8, one at x
        // 296 has it at 303.2. Intersecting with the field trims those that cross its slanted
        // sides.
        for (float x = from + 8; x < to; x += 9)
            c.Fill(Shape.Line(x, bottom, x + (x - W / 2f) * 0.05f, top + 3, 1.3f).Intersect(field), Rgb.Hex("#b9862a"), 0.5f);
    }

    /// <summary>
    /// Like Wheat, but with horizontal stripes every 8 pixels, clipped to the field. From 126 to
    /// 224 that gives 12 stripes, at y 132 to 220.
    /// </summary>
    private static void Furrows(Canvas2D c, float top, float bottom, float from, float to)
    {
        var field = Shape.Polygon(from + 14, top, to - 10, top, to, bottom, from, bottom);
        c.Fill(field, Paint.Vertical(top, bottom, Rgb.Hex("#8a5a34"), Rgb.Hex("#6a4024")));
        for (float y = top + 6; y < bottom; y += 8)
            c.Fill(Shape.Line(from, y, to, y, 2.2f).Intersect(field), Rgb.Hex("#4e2e18"), 0.7f);
    }

    /// <summary>
    /// Here y is the road's top edge. The dashes are 18 wide with 16 between them and sit on the
    /// middle line: a road at 170, 30 thick, has them from y 183.5 to 186.5.
    /// </summary>
    private static void Road(Canvas2D c, float y, float thick = 22)
    {
        c.Fill(Shape.Rect(0, y, W, thick), Rgb.Hex("#5b5f66"));
        for (float x = 8; x < W; x += 34) c.Fill(Shape.Rect(x, y + thick / 2 - 1.5f, 18, 3), Rgb.Hex("#f2f2e8"));
    }

    // ---- the pieces ----

    private static void Solid(Canvas2D c, Shape s, Vector4 colour) => Style.Solid(c, s, colour, 2.5f, 0.35f);

    /// <summary>
    /// Takes the wheel's centre, so callers pass a y one radius above the ground. The ink rim adds
    /// 2.5 pixels beyond r. The three discs go from largest to smallest, or the larger would hide
    /// the smaller.
    /// </summary>
    private static void Wheel(Canvas2D c, float x, float y, float r)
    {
        c.Fill(Shape.Circle(x, y, r + 2.5f), Palette.Ink);
        c.Fill(Shape.Circle(x, y, r), Rgb.Hex("#2b2e35"));
        c.Fill(Shape.Circle(x, y, r * 0.45f), Paint.Vertical(y - r, y + r, Palette.GoldLight, Palette.GoldDark));
    }

    /// <summary>A tractor side on, facing right, its rear wheel at (<paramref name="x"/>, <paramref name="ground"/>).</summary>
    private static void Tractor(Canvas2D c, float x, float ground, float k = 1, Vector4? colour = null)
    {
        // Offsets and sizes are multiplied by k around (x, ground), so scaling leaves the rear
        // wheel standing on the same spot.
        var body = Shape.Rect(x - 6 * k, ground - 34 * k, 64 * k, 20 * k, 4 * k);
        var cab = Shape.Rect(x - 10 * k, ground - 62 * k, 30 * k, 30 * k, 3 * k);
        // Body and cab overlap by 2 pixels and are joined first, so Solid draws one silhouette
        // without a seam. Without a colour the tractor is red.
        Solid(c, body.Union(cab), colour ?? Palette.Red);
        c.Fill(Shape.Rect(x - 5 * k, ground - 57 * k, 20 * k, 16 * k, 2 * k), Paint.Vertical(ground - 57 * k, ground - 41 * k, Rgb.Hex("#c9ecff"), Rgb.Hex("#5aa0d0")));
        c.Fill(Shape.Rect(x + 40 * k, ground - 48 * k, 5 * k, 16 * k, 1.5f * k), Palette.Ink);
        Wheel(c, x, ground - 16 * k, 16 * k);
        Wheel(c, x + 48 * k, ground - 9 * k, 9 * k);
    }

    /// <summary>
    /// x is the box's left edge. The grain goes on before the box, whose front then hides the lower
    /// half of the heap. The drawbar ends 82 pixels right of x, where a tractor's rear wheel can be
    /// placed.
    /// </summary>
    private static void Trolley(Canvas2D c, float x, float ground, bool grain = true)
    {
        var box = Shape.Rect(x, ground - 34, 66, 22, 3);
        if (grain) c.Fill(Shape.Ellipse(x + 33, ground - 34, 30, 10), Paint.Vertical(ground - 44, ground - 30, Palette.GoldLight, Palette.GoldDark));
        Solid(c, box, Rgb.Hex("#3a7bd5"));
        c.Fill(Shape.Line(x + 66, ground - 18, x + 82, ground - 16, 3), Palette.Ink);
        Wheel(c, x + 22, ground - 9, 9);
        Wheel(c, x + 46, ground - 9, 9);
    }

    /// <summary>
    /// The roof overhangs the walls by 5 pixels a side and rises 0.42 of the width. A house 60 wide
    /// and 56 high on ground 152 has its eaves at y 96 and its peak at 70.8.
    /// </summary>
    private static void House(Canvas2D c, float x, float ground, float w, float h, Vector4 wall, Vector4 roof)
    {
        Solid(c, Shape.Rect(x, ground - h, w, h, 2), wall);
        var r = Shape.Polygon(x - 5, ground - h, x + w / 2, ground - h - w * 0.42f, x + w + 5, ground - h);
        Solid(c, r, roof);
        c.Fill(Shape.Rect(x + w * 0.2f, ground - h * 0.7f, w * 0.22f, h * 0.28f), Rgb.Hex("#fff3b0"));
        c.Fill(Shape.Rect(x + w * 0.58f, ground - h * 0.7f, w * 0.22f, h * 0.28f), Rgb.Hex("#fff3b0"));
    }

    /// <summary>
    /// The gable is a fixed 30 pixels above the eaves whatever the size, so a small barn looks
    /// steeper. The door is 0.44 of the width with 0.28 left on either side.
    /// </summary>
    private static void Barn(Canvas2D c, float x, float ground, float w = 84, float h = 52)
    {
        Solid(c, Shape.Polygon(x, ground, x, ground - h, x + w / 2, ground - h - 30, x + w, ground - h, x + w, ground), Rgb.Hex("#b3382c"));
        var door = Shape.Rect(x + w * 0.28f, ground - h * 0.7f, w * 0.44f, h * 0.7f);
        c.Fill(door, Rgb.Hex("#7c2219"));
        c.Fill(Shape.Line(x + w * 0.28f, ground - h * 0.7f, x + w * 0.72f, ground, 2.5f).Union(Shape.Line(x + w * 0.72f, ground - h * 0.7f, x + w * 0.28f, ground, 2.5f)), Rgb.White, 0.9f);
    }

    /// <summary>
    /// Points down, with its tip 12 pixels below y and its top 18 above, so pass a y at least 12
    /// above the target.
    /// </summary>
    private static void Arrow(Canvas2D c, float x, float y)
    {
        var a = Shape.Polygon(x - 10, y - 18, x + 10, y - 18, x + 10, y - 4, x + 18, y - 4, x, y + 12, x - 18, y - 4, x - 10, y - 4);
        Solid(c, a, Palette.Gold);
    }

    private static void Coin(Canvas2D c, float x, float y)
    {
        c.Fill(Shape.Ellipse(x, y, 9, 11).Grow(2), Palette.Ink);
        c.Fill(Shape.Ellipse(x, y, 9, 11), Paint.Vertical(y - 11, y + 11, Palette.GoldLight, Palette.GoldDark));
        c.Fill(Shape.Rect(x - 1.5f, y - 6, 3, 12, 1), Palette.GoldDark);
    }

    private static void Crate(Canvas2D c, float x, float ground, float s = 22)
    {
        var box = Shape.Rect(x, ground - s, s, s, 1.5f);
        Solid(c, box, Rgb.Hex("#b07a3e"));
        c.Fill(Shape.Line(x + 2, ground - 2, x + s - 2, ground - s + 2, 2.5f).Intersect(box), Rgb.Hex("#7a4a20"));
    }

    // ---- the levels ----

    private static void Plough(Canvas2D c)
    {
        // The two fields overlap along the bottom between x 150 and 170; the furrows come second
        // and cover the crop there.
        Wheat(c, 126, 224, 150, 304);
        Furrows(c, 126, 224, 0, 170);
        Tractor(c, 120, 196, 1.1f);
        // The plough behind: a frame and three shares in the soil.
        c.Fill(Shape.Line(70, 180, 112, 180, 5), Palette.Ink);
        // The shares are 13 pixels apart and their points reach y 194, just above the tractor's
        // ground line at 196.
        for (int i = 0; i < 3; i++) Solid(c, Shape.Polygon(74 + i * 13, 176, 84 + i * 13, 176, 78 + i * 13, 194), Rgb.Hex("#9aa6b4"));
    }

    /// <summary>
    /// Shared by levels 1 and 8. With big set, the wheat starts at the left edge instead of x 60,
    /// and a farmer with an arrow overhead is added.
    /// </summary>
    private static void Harvest(Canvas2D c, bool big)
    {
        Wheat(c, 124, 224, big ? 0 : 60, W);
        // The cut strip is painted over the wheat and ends beneath the harvester, leaving standing
        // crop in front of it.
        c.Fill(Shape.Polygon(0, 176, 150, 176, 140, 224, 0, 224), Paint.Vertical(176, 224, Rgb.Hex("#d8c27a"), Rgb.Hex("#b39a54")));
        // The red harvester: body, cab, the reel in front.
        Solid(c, Shape.Rect(96, 140, 90, 42, 6).Union(Shape.Rect(150, 116, 34, 28, 4)), Palette.Red);
        c.Fill(Shape.Rect(156, 121, 22, 16, 2), Paint.Vertical(121, 137, Rgb.Hex("#c9ecff"), Rgb.Hex("#5aa0d0")));
        Solid(c, Shape.Rect(186, 170, 50, 14, 3), Rgb.Hex("#f0c850"));
        c.Ring(214, 162, 14, 4, Palette.Ink);
        Wheel(c, 120, 188, 16);
        Wheel(c, 172, 192, 11);
        if (big)
        {
            // The farmer on foot, walking to it.
            c.Fill(Shape.Circle(44, 150, 7), Rgb.Hex("#f1c39a"));
            Solid(c, Shape.Rect(37, 158, 14, 20, 3), Palette.Blue);
            c.Fill(Shape.Line(40, 178, 36, 194, 4).Union(Shape.Line(48, 178, 54, 194, 4)), Rgb.Hex("#3b3f4a"));
            Arrow(c, 44, 124);
        }
    }

    private static void Silo(Canvas2D c)
    {
        // Tower and cap share the centre x 233 and the width 46, so they must be moved together.
        Solid(c, Shape.Rect(210, 40, 46, 110, 4), Rgb.Hex("#c9d1db"));
        Solid(c, Shape.Ellipse(233, 40, 23, 12), Rgb.Hex("#9aa6b4"));
        c.Fill(Shape.Rect(196, 150, 74, 14), Palette.Gold, 0.85f);
        Trolley(c, 112, 188);
        Tractor(c, 40, 188, 0.9f, Palette.Green);
        Arrow(c, 232, 20);
    }

    private static void Market(Canvas2D c)
    {
        Road(c, 170, 30);
        House(c, 14, 152, 56, 48, Rgb.Hex("#f0d9b0"), Rgb.Hex("#b3382c"));
        House(c, 84, 152, 60, 56, Rgb.Hex("#e8b7a0"), Rgb.Hex("#5b5f66"));
        House(c, 156, 152, 70, 50, Rgb.Hex("#fff3d6"), Rgb.Hex("#2c8a36"));
        // The market's striped awning.
        for (int i = 0; i < 7; i++) c.Fill(Shape.Rect(156 + i * 10, 108, 10, 12), i % 2 == 0 ? Palette.Red : Rgb.White);
        Trolley(c, 150, 196);
        // The rear wheel is at x 232, exactly where the drawbar of the trolley at 150 ends.
        Tractor(c, 232, 196, 0.85f, Palette.Green);
    }

    private static void Bus(Canvas2D c)
    {
        Road(c, 164, 34);
        House(c, 196, 150, 50, 44, Rgb.Hex("#f0d9b0"), Rgb.Hex("#b3382c"));
        House(c, 250, 150, 46, 54, Rgb.Hex("#e8b7a0"), Rgb.Hex("#5b5f66"));
        var body = Shape.Rect(36, 130, 130, 50, 8);
        Solid(c, body, Rgb.Hex("#ffb020"));
        for (int i = 0; i < 5; i++) c.Fill(Shape.Rect(46 + i * 23, 138, 17, 16, 2), Paint.Vertical(138, 154, Rgb.Hex("#c9ecff"), Rgb.Hex("#5aa0d0")));
        // The heads are spaced 23 apart like the windows, so each sits in the middle of one; the
        // fifth window stays empty.
        for (int i = 0; i < 4; i++) c.Fill(Shape.Circle(54 + i * 23, 146, 4), Rgb.Hex("#f1c39a"));
        Wheel(c, 66, 182, 11);
        Wheel(c, 138, 182, 11);
        c.Fill(Shape.Rect(176, 188, 60, 12), Palette.Gold, 0.8f);
    }

    private static void Mill(Canvas2D c)
    {
        Solid(c, Shape.Polygon(200, 146, 212, 60, 244, 60, 256, 146), Rgb.Hex("#f0e2c0"));
        Solid(c, Shape.Polygon(206, 62, 228, 40, 250, 62), Rgb.Hex("#7a4a28"));
        for (int i = 0; i < 4; i++)
        {
            // The sail is drawn upright above the hub, then turned about (228, 56) to 20, 110, 200
            // and 290 degrees. It stops 4 pixels short of the hub, and the disc of radius 5
            // painted afterwards covers the gap.
            var sail = Shape.Rect(226, 0, 10, 52, 2).Move(0, 0).Rotate(i * 90 + 20, 228, 56);
            Solid(c, sail, Rgb.Hex("#fff6e0"));
        }
        c.Fill(Shape.Circle(228, 56, 5), Palette.Ink);
        Trolley(c, 100, 196);
        Tractor(c, 28, 196, 0.9f, Palette.Green);
    }

    private static void GrainBarn(Canvas2D c)
    {
        Barn(c, 170, 160, 100, 60);
        c.Fill(Shape.Ellipse(150, 196, 46, 16), Paint.Vertical(180, 212, Palette.GoldLight, Palette.GoldDark));
        // The cart's pipe swung out over the heap, grain pouring.
        Solid(c, Shape.Rect(30, 150, 80, 34, 4), Rgb.Hex("#3a7bd5"));
        c.Fill(Shape.Line(100, 152, 150, 128, 6), Palette.Ink);
        // The stream starts at the pipe's end, y 128, and runs 4 pixels into the heap, whose top
        // is at 180.
        c.Fill(Shape.Rect(146, 128, 8, 56), Palette.Gold, 0.8f);
        Wheel(c, 52, 190, 11);
        Wheel(c, 90, 190, 11);
    }

    private static void RiverRoad(Canvas2D c)
    {
        c.Fill(Shape.Polygon(0, 150, W, 132, W, 170, 0, 196), Paint.Vertical(132, 196, Rgb.Hex("#5cc2ff"), Rgb.Hex("#1f62b0")));
        c.Fill(Shape.Polygon(0, 200, W, 176, W, 196, 0, 224), Rgb.Hex("#5b5f66"));
        // The coins climb 4.5 pixels per step of 52, close to the road's own slope, so the row
        // stays just above its upper edge.
        for (int i = 0; i < 5; i++) Coin(c, 40 + i * 52, 178 - i * 4.5f);
        Barn(c, 230, 128, 60, 34);
        Tractor(c, 8, 214, 0.7f, Palette.Blue);
    }

    private static void StuntYard(Canvas2D c)
    {
        c.Fill(Shape.Rect(0, 150, W, 74), Rgb.Hex("#8a6a48"));
        var ramp = Shape.Polygon(20, 190, 110, 190, 110, 160);
        Solid(c, ramp, Rgb.Hex("#c98c4a"));
        // The uprights grow by 7 pixels each, following the ramp's slope, and the intersection
        // keeps their thickness inside it.
        for (int i = 0; i < 4; i++) c.Fill(Shape.Line(28 + i * 22, 190, 28 + i * 22, 188 - i * 7, 2).Intersect(ramp), Rgb.Hex("#7a4a20"));
        // The pick-up in the air over the gap.
        var truck = Shape.Rect(130, 96, 70, 22, 5).Union(Shape.Rect(170, 80, 30, 20, 4)).Rotate(-12, 165, 100);
        Solid(c, truck, Rgb.Hex("#2f9be0"));
        // The wheels are not part of the rotated truck shape. Their heights differ by 10 over 46
        // pixels, which matches its 12 degree tilt, so a new angle means moving them by hand.
        Wheel(c, 144, 124, 9);
        Wheel(c, 190, 114, 9);
        foreach (var (x, y) in new[] { (118f, 120f), (108f, 132f) }) c.Fill(Shape.Line(x, y, x - 20, y + 6, 2.5f), Rgb.White, 0.8f);
        Crate(c, 222, 200);
        Crate(c, 246, 200);
        // The top crate stands on 178, which is 200 less the crate size of 22, and straddles the
        // gap between the lower two.
        Crate(c, 234, 178);
        c.Fill(Shape.Rect(214, 200, 64, 6), Palette.Green, 0.9f);
    }
}
