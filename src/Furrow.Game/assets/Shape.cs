/*
 * Builds 2D shapes as trees of signed distance functions that a canvas can sample pixel by pixel.
 * The static factories on the base class make leaf shapes, and its instance methods wrap existing
 * shapes in combining, offsetting, outlining or moving nodes. Asking the outermost node for a
 * distance passes the point down to the leaves and adjusts their answers on the way back up. Each
 * node also reports a bounding box and a rate-of-change limit, mostly derived from its children,
 * so a change to a distance formula must keep both in step. Coordinates are pixels with y pointing
 * down.
 */
using System.Runtime.CompilerServices;
using System.Numerics;

namespace Furrow.Game.Assets;

/// <summary>An axis-aligned box in pixel space, used to limit how much of a canvas a shape touches.</summary>
internal readonly record struct Box2(float MinX, float MinY, float MaxX, float MaxY)
{
    public Box2 Grow(float r) => new(MinX - r, MinY - r, MaxX + r, MaxY + r);
    public Box2 Union(Box2 o) => new(MathF.Min(MinX, o.MinX), MathF.Min(MinY, o.MinY), MathF.Max(MaxX, o.MaxX), MathF.Max(MaxY, o.MaxY));
    /// <summary>
    /// Boxes that don't overlap give a reversed result rather than a special empty value: x ranges
    /// 0..10 and 20..30 yield MinX 20 and MaxX 10. Code that reads the box has to take Min above
    /// Max as empty.
    /// </summary>
    public Box2 Intersect(Box2 o) => new(MathF.Max(MinX, o.MinX), MathF.Max(MinY, o.MinY), MathF.Min(MaxX, o.MaxX), MathF.Min(MaxY, o.MaxY));

    public static Box2 Around(ReadOnlySpan<Vector2> points)
    {
        // The extremes start reversed so that the first point replaces both. An empty span
        // therefore returns a box whose Min is above its Max.
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var p in points) { min = Vector2.Min(min, p); max = Vector2.Max(max, p); }
        return new Box2(min.X, min.Y, max.X, max.Y);
    }
}

/// <summary>
/// A 2D shape as a signed distance field in pixels (negative inside). Drawing from distances gives
/// exact one-pixel anti-aliasing at any size, and outlines, glows and boolean combinations come for free.
/// </summary>
internal abstract class Shape
{
    public abstract float Distance(Vector2 p);
    /// <summary>A box that holds every point with a negative distance.</summary>
    public abstract Box2 Bounds { get; }
    /// <summary>
    /// How fast <see cref="Distance"/> can change per pixel moved (1 for true distance fields). The canvas
    /// relies on it to skip whole blocks that lie clearly inside or outside a shape.
    /// </summary>
    public virtual float Lipschitz => 1f;

    public static Shape Circle(float cx, float cy, float r) => new CircleShape(new Vector2(cx, cy), r);
    public static Shape Ellipse(float cx, float cy, float rx, float ry) => new EllipseShape(new Vector2(cx, cy), new Vector2(rx, ry));
    public static Shape Rect(float x, float y, float w, float h, float radius = 0) => new RoundRectShape(new Vector2(x + w / 2, y + h / 2), new Vector2(w / 2, h / 2), radius);
    public static Shape Polygon(params Vector2[] points) => new PolygonShape(points);
    /// <summary>
    /// Reads the values as x, y pairs. The integer division drops an unpaired last value, so seven
    /// numbers make three points.
    /// </summary>
    public static Shape Polygon(params float[] xy)
    {
        var pts = new Vector2[xy.Length / 2];
        for (int i = 0; i < pts.Length; i++) pts[i] = new Vector2(xy[2 * i], xy[2 * i + 1]);
        return new PolygonShape(pts);
    }
    /// <summary>A thick line with round ends.</summary>
    public static Shape Line(Vector2 a, Vector2 b, float thickness) => new CapsuleShape(a, b, thickness / 2);
    public static Shape Line(float ax, float ay, float bx, float by, float thickness) => Line(new(ax, ay), new(bx, by), thickness);
    /// <summary>A thick circular arc with round ends; angles in degrees, clockwise from the top (12 o'clock).</summary>
    public static Shape Arc(float cx, float cy, float r, float thickness, float fromDeg, float toDeg) =>
        new ArcShape(new Vector2(cx, cy), r, thickness / 2, fromDeg, toDeg);
    public static Shape Ring(float cx, float cy, float r, float thickness) => Circle(cx, cy, r).Outline(thickness);

    /// <summary>A star with <paramref name="points"/> tips, the first pointing up.</summary>
    public static Shape Star(float cx, float cy, float outer, float inner, int points = 5, float rotationDeg = 0)
    {
        // Tips and notches alternate, so there are two vertices per tip and the angle step is 180
        // / points: 36 degrees for five tips. At angle 0 the vertex is (cx, cy - outer), straight
        // up. Fewer than two tips gives under three vertices, which PolygonShape rejects.
        var pts = new Vector2[points * 2];
        for (int i = 0; i < pts.Length; i++)
        {
            float a = (rotationDeg + i * 180f / points) * MathF.PI / 180f;
            float r = i % 2 == 0 ? outer : inner;
            pts[i] = new Vector2(cx + MathF.Sin(a) * r, cy - MathF.Cos(a) * r);
        }
        return new PolygonShape(pts);
    }

    public Shape Union(Shape other) => new CombineShape(this, other, CombineShape.Op.Union);
    /// <summary>
    /// Unlike Union and Intersect, the order matters here: only the argument is cut away.
    /// </summary>
    public Shape Minus(Shape other) => new CombineShape(this, other, CombineShape.Op.Subtract);
    public Shape Intersect(Shape other) => new CombineShape(this, other, CombineShape.Op.Intersect);
    /// <summary>Grows (positive) or shrinks (negative) the shape by a distance, rounding its corners.</summary>
    public Shape Grow(float r) => new OffsetShape(this, r);
    /// <summary>The band of the given width centred on the shape's edge.</summary>
    public Shape Outline(float width) => new OutlineShape(this, width / 2);
    /// <summary>Rotated clockwise on screen by <paramref name="degrees"/> around a pivot.</summary>
    public Shape Rotate(float degrees, float px, float py) => new TransformShape(this, degrees, new Vector2(px, py), Vector2.Zero);
    /// <summary>
    /// Zero degrees makes the cosine 1 and the sine 0, so only the offset acts. Chained calls nest,
    /// so a Rotate followed by a Move turns the shape first and shifts the result.
    /// </summary>
    public Shape Move(float dx, float dy) => new TransformShape(this, 0, Vector2.Zero, new Vector2(dx, dy));
}

internal sealed class CircleShape(Vector2 c, float r) : Shape
{
    [MethodImpl(Jit.Hot)]
    public override float Distance(Vector2 p) => Vector2.Distance(p, c) - r;
    public override Box2 Bounds => new(c.X - r, c.Y - r, c.X + r, c.Y + r);
}

internal sealed class EllipseShape(Vector2 c, Vector2 r) : Shape
{
    [MethodImpl(Jit.Hot)]
    public override float Distance(Vector2 p)
    {
        // A first-order approximation that is exact on the edge, which is all anti-aliasing needs.
        var q = p - c;
        // k0 is 1 on the edge, below 1 inside and above 1 outside; dividing by k1 turns that ratio
        // into pixels. With both radii 10 and q = (5, 0), k0 is 0.5 and k1 is 0.05, giving -5, the
        // same as a circle.
        float k0 = (q / r).Length();
        float k1 = (q / (r * r)).Length();
        // At the centre both lengths are zero and the division below would give NaN. The nearest
        // edge there is the smaller radius away.
        if (k1 < 1e-6f) return -MathF.Min(r.X, r.Y);
        return k0 * (k0 - 1f) / k1;
    }
    public override Box2 Bounds => new(c.X - r.X, c.Y - r.Y, c.X + r.X, c.Y + r.Y);
    // The approximation is not a true distance away from the edge; allow for it in proportion to the stretch.
    public override float Lipschitz => MathF.Max(r.X, r.Y) / MathF.Max(1e-3f, MathF.Min(r.X, r.Y));
}

internal sealed class RoundRectShape(Vector2 c, Vector2 half, float radius) : Shape
{
    /// <summary>
    /// A corner can't be rounder than half the shorter side. A 20 by 10 box asked for radius 12
    /// gets 5, which makes its short ends half circles.
    /// </summary>
    private readonly float _radius = MathF.Min(radius, MathF.Min(half.X, half.Y));

    [MethodImpl(Jit.Hot)]
    public override float Distance(Vector2 p)
    {
        var q = Vector2.Abs(p - c) - half + new Vector2(_radius);
        // The first term measures points beyond the inset core box and the second those within it,
        // so one of them is zero. For half sides (10, 5) and radius 2, the centre has q = (-8, -3)
        // and returns 0 - 3 - 2 = -5, the distance to the nearer side.
        return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f) - _radius;
    }
    public override Box2 Bounds => new(c.X - half.X, c.Y - half.Y, c.X + half.X, c.Y + half.Y);
}

internal sealed class CapsuleShape(Vector2 a, Vector2 b, float r) : Shape
{
    [MethodImpl(Jit.Hot)]
    public override float Distance(Vector2 p)
    {
        var pa = p - a;
        var ba = b - a;
        // h is how far along the segment the nearest point lies; clamping it to 0..1 is what
        // rounds the ends. The floor on the divisor keeps a segment of zero length finite, so it
        // becomes a circle.
        float h = Math.Clamp(Vector2.Dot(pa, ba) / MathF.Max(1e-6f, ba.LengthSquared()), 0f, 1f);
        return (pa - ba * h).Length() - r;
    }
    public override Box2 Bounds => new Box2(MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y), MathF.Max(a.X, b.X), MathF.Max(a.Y, b.Y)).Grow(r);
}

internal sealed class ArcShape : Shape
{
    private readonly Vector2 _c;
    private readonly float _r, _halfWidth, _mid, _half;
    private readonly Vector2 _endA, _endB;

    public ArcShape(Vector2 c, float r, float halfWidth, float fromDeg, float toDeg)
    {
        _c = c; _r = r; _halfWidth = halfWidth;
        // Swapping keeps _half from going negative. It also means 350 to 10 covers the long way
        // round, from 10 to 350; an arc across the top is given as -10 to 10 or 350 to 370.
        if (toDeg < fromDeg) (fromDeg, toDeg) = (toDeg, fromDeg);
        _mid = (fromDeg + toDeg) / 2 * MathF.PI / 180f;
        _half = (toDeg - fromDeg) / 2 * MathF.PI / 180f;
        _endA = At(fromDeg);
        _endB = At(toDeg);
    }

    private Vector2 At(float deg)
    {
        float a = deg * MathF.PI / 180f;
        return _c + new Vector2(MathF.Sin(a), -MathF.Cos(a)) * _r;
    }

    [MethodImpl(Jit.Hot)]
    public override float Distance(Vector2 p)
    {
        var q = p - _c;
        float a = MathF.Atan2(q.X, -q.Y); // clockwise from the top
        // The remainder folds the difference into -180..180 degrees, so spans that cross the top
        // work. For 285 to 375 the middle is 330 and the half span 45; a point at 10 degrees
        // differs by -320, which folds to 40 and counts as within the arc.
        float delta = MathF.Abs(MathF.IEEERemainder(a - _mid, 2 * MathF.PI));
        if (delta <= _half) return MathF.Abs(q.Length() - _r) - _halfWidth;
        // Past either end the nearest part of the arc is an end point, which produces the round
        // caps.
        return MathF.Min(Vector2.Distance(p, _endA), Vector2.Distance(p, _endB)) - _halfWidth;
    }

    /// <summary>
    /// Takes the whole ring whatever the span, so short arcs report a larger box than they fill.
    /// </summary>
    public override Box2 Bounds => new Box2(_c.X - _r, _c.Y - _r, _c.X + _r, _c.Y + _r).Grow(_halfWidth);
}

internal sealed class PolygonShape : Shape
{
    /// <summary>
    /// The caller's array is kept, not copied, while the box is computed once; changing the points
    /// afterwards would leave the two out of step.
    /// </summary>
    private readonly Vector2[] _v;
    private readonly Box2 _bounds;

    public PolygonShape(Vector2[] v)
    {
        if (v.Length < 3) throw new ArgumentException("a polygon needs at least three points", nameof(v));
        _v = v;
        _bounds = Box2.Around(v);
    }

    [MethodImpl(Jit.Hot)]
    public override float Distance(Vector2 p)
    {
        var v = _v;
        float d = Vector2.DistanceSquared(p, v[0]);
        float s = 1f;
        // j trails i and starts at the last vertex, so the closing edge is handled like the
        // others.
        for (int i = 0, j = v.Length - 1; i < v.Length; j = i, i++)
        {
            var e = v[j] - v[i];
            var w = p - v[i];
            var b = w - e * Math.Clamp(Vector2.Dot(w, e) / e.LengthSquared(), 0f, 1f);
            d = MathF.Min(d, b.LengthSquared());
            // Counts the edges crossed by a ray going right from p, each flipping the sign, so an
            // odd count means inside. The half-open y test (>= at one end, < at the other) counts
            // a vertex shared by two edges once. Winding direction makes no difference.
            bool c1 = p.Y >= v[i].Y, c2 = p.Y < v[j].Y, c3 = e.X * w.Y > e.Y * w.X;
            if ((c1 && c2 && c3) || (!c1 && !c2 && !c3)) s = -s;
        }
        return s * MathF.Sqrt(d);
    }

    public override Box2 Bounds => _bounds;
}

internal sealed class CombineShape(Shape a, Shape b, CombineShape.Op op) : Shape
{
    internal enum Op { Union, Subtract, Intersect }

    /// <summary>
    /// The smaller distance wins for a union, the larger for an overlap. Negating b swaps its
    /// inside and outside: a point at -3 in a and -1 in b gives max(-3, 1) = 1, so it is cut out.
    /// </summary>
    [MethodImpl(Jit.Hot)]
    public override float Distance(Vector2 p) => op switch
    {
        Op.Union => MathF.Min(a.Distance(p), b.Distance(p)),
        Op.Subtract => MathF.Max(a.Distance(p), -b.Distance(p)),
        _ => MathF.Max(a.Distance(p), b.Distance(p)),
    };

    /// <summary>
    /// A minimum or maximum can't change faster than its faster input.
    /// </summary>
    public override float Lipschitz => MathF.Max(a.Lipschitz, b.Lipschitz);

    /// <summary>
    /// Subtracting only removes area, so a's box still holds the result.
    /// </summary>
    public override Box2 Bounds => op switch
    {
        Op.Union => a.Bounds.Union(b.Bounds),
        Op.Subtract => a.Bounds,
        _ => a.Bounds.Intersect(b.Bounds),
    };
}

internal sealed class OffsetShape(Shape inner, float r) : Shape
{
    [MethodImpl(Jit.Hot)]
    public override float Distance(Vector2 p) => inner.Distance(p) - r;
    /// <summary>
    /// Shrinking keeps the inner box, which is looser than needed but still encloses the shape.
    /// </summary>
    public override Box2 Bounds => inner.Bounds.Grow(MathF.Max(0, r));
    public override float Lipschitz => inner.Lipschitz;
}

internal sealed class OutlineShape(Shape inner, float halfWidth) : Shape
{
    /// <summary>
    /// Taking the absolute value makes both sides of the edge positive, so only points within
    /// halfWidth of it end up negative. A circle of radius 108 with half width 13 leaves a band
    /// from 95 to 121.
    /// </summary>
    [MethodImpl(Jit.Hot)]
    public override float Distance(Vector2 p) => MathF.Abs(inner.Distance(p)) - halfWidth;
    public override Box2 Bounds => inner.Bounds.Grow(halfWidth);
    public override float Lipschitz => inner.Lipschitz;
}

internal sealed class TransformShape : Shape
{
    private readonly Shape _inner;
    private readonly Vector2 _pivot, _offset;
    private readonly float _cos, _sin;
    private readonly Box2 _bounds;

    public TransformShape(Shape inner, float degrees, Vector2 pivot, Vector2 offset)
    {
        _inner = inner; _pivot = pivot; _offset = offset;
        float a = degrees * MathF.PI / 180f;
        _cos = MathF.Cos(a); _sin = MathF.Sin(a);
        var b = inner.Bounds;
        // All four corners are turned because any of them can become an extreme. A 20 by 10 box at
        // 45 degrees needs one about 21.2 on each side.
        Span<Vector2> corners = [Forward(new(b.MinX, b.MinY)), Forward(new(b.MaxX, b.MinY)), Forward(new(b.MinX, b.MaxY)), Forward(new(b.MaxX, b.MaxY))];
        _bounds = Box2.Around(corners);
    }

    // Screen y points down, so this turn is clockwise as seen.
    private Vector2 Forward(Vector2 p)
    {
        var q = p - _pivot;
        return _pivot + new Vector2(q.X * _cos - q.Y * _sin, q.X * _sin + q.Y * _cos) + _offset;
    }

    [MethodImpl(Jit.Hot)]
    public override float Distance(Vector2 p)
    {
        // Moves the sample point backwards instead of the shape forwards: it undoes the offset,
        // then turns by the opposite angle, so it must stay the exact inverse of Forward. Turning
        // and shifting keep lengths, so the inner distance needs no scaling.
        var q = p - _offset - _pivot;
        return _inner.Distance(_pivot + new Vector2(q.X * _cos + q.Y * _sin, -q.X * _sin + q.Y * _cos));
    }

    public override Box2 Bounds => _bounds;
    public override float Lipschitz => _inner.Lipschitz;
}
