/*
 * Supplies the colours and fills that the drawing code paints shapes with. Rgb parses and adjusts
 * straight-alpha vectors, Palette holds parsed shared colours, and a Paint answers At(x, y) with
 * the colour for that position. Paints come from the static factories, or from a plain Vector4
 * through the implicit conversion. The two gradient classes only turn a position into one number t
 * and leave the stop lookup to Paint.Sample, so stop rules are kept in one place.
 */
using System.Runtime.CompilerServices;
using System.Numerics;

namespace Furrow.Game.Assets;

/// <summary>
/// Colour helpers. Colours passed around the drawing code are straight-alpha <see cref="Vector4"/>s
/// (x = red, y = green, z = blue, w = alpha, each 0..1); only the canvas itself stores premultiplied values.
/// </summary>
internal static class Rgb
{
    public static Vector4 Hex(string hex, float alpha = 1f)
    {
        // Strips leading '#' characters, so "2a2438" and "#2a2438" parse alike. A null string
        // gives an empty span and ends in the same FormatException as a wrong length.
        var s = hex.AsSpan().TrimStart('#');
        if (s.Length != 6) throw new FormatException($"colour '{hex}' is not #rrggbb");
        // Six hex digits reach at most 0xFFFFFF, so the value fits an int. "#ff8c2a" splits into
        // 255, 140 and 42, giving about (1, 0.549, 0.165).
        int v = int.Parse(s, System.Globalization.NumberStyles.HexNumber, System.Globalization.CultureInfo.InvariantCulture);
        return new Vector4(((v >> 16) & 255) / 255f, ((v >> 8) & 255) / 255f, (v & 255) / 255f, alpha);
    }

    /// <summary>
    /// Alpha is blended along with the colour, and t is not clamped, so a value outside 0..1
    /// extrapolates past a or b.
    /// </summary>
    [MethodImpl(Jit.Hot)]
    public static Vector4 Mix(Vector4 a, Vector4 b, float t) => Vector4.Lerp(a, b, t);

    /// <summary>Moves the colour towards white (k &gt; 0) or black (k &lt; 0), keeping alpha.</summary>
    [MethodImpl(Jit.Hot)]
    public static Vector4 Shade(Vector4 c, float k)
    {
        // The sign of k picks the target and its size the distance, capped at 1. A channel of 0.2
        // becomes 0.48 with k = 0.35, and 0.12 with k = -0.4.
        var target = k >= 0 ? Vector3.One : Vector3.Zero;
        var rgb = Vector3.Lerp(new Vector3(c.X, c.Y, c.Z), target, MathF.Min(1f, MathF.Abs(k)));
        return new Vector4(rgb, c.W);
    }

    public static Vector4 Alpha(Vector4 c, float alpha) => c with { W = alpha };

    /// <summary>Scales the colour's brightness (alpha untouched); factors above 1 brighten.</summary>
    [MethodImpl(Jit.Hot)]
    public static Vector4 Scale(Vector4 c, float k) =>
        new(Math.Clamp(c.X * k, 0, 1), Math.Clamp(c.Y * k, 0, 1), Math.Clamp(c.Z * k, 0, 1), c.W);

    public static readonly Vector4 White = new(1, 1, 1, 1);
    public static readonly Vector4 Black = new(0, 0, 0, 1);
    public static readonly Vector4 Clear = new(0, 0, 0, 0);
}

/// <summary>The shared colours of the cartoon style, so every picture reads as one family.</summary>
internal static class Palette
{
    /// <summary>
    /// These fields are parsed when the type initialises, so one malformed string here makes the
    /// whole Palette unusable with a TypeInitializationException.
    /// </summary>
    public static readonly Vector4 Ink = Rgb.Hex("#2a2438");          // outlines
    public static readonly Vector4 Gold = Rgb.Hex("#ffc93c");
    public static readonly Vector4 GoldDark = Rgb.Hex("#e0901a");
    public static readonly Vector4 GoldLight = Rgb.Hex("#fff0a0");
    public static readonly Vector4 Red = Rgb.Hex("#ec4a3c");
    public static readonly Vector4 RedDark = Rgb.Hex("#a9261e");
    public static readonly Vector4 Green = Rgb.Hex("#5cc94e");
    public static readonly Vector4 GreenDark = Rgb.Hex("#2c8a36");
    public static readonly Vector4 Blue = Rgb.Hex("#3fa7f0");
    public static readonly Vector4 BlueDark = Rgb.Hex("#1f62b0");
    public static readonly Vector4 Orange = Rgb.Hex("#ff8c2a");
    public static readonly Vector4 Sky = Rgb.Hex("#8fd3ff");
    public static readonly Vector4 Steel = Rgb.Hex("#9aa6b4");
    public static readonly Vector4 SteelDark = Rgb.Hex("#4b5563");
    public static readonly Vector4 Slate = Rgb.Hex("#2e3440");
}

/// <summary>What a shape is filled with: a colour sampled per pixel (straight alpha).</summary>
internal abstract class Paint
{
    public abstract Vector4 At(float x, float y);

    /// <summary>
    /// Lets a colour stand wherever a Paint is expected; each conversion allocates a new
    /// SolidPaint.
    /// </summary>
    public static implicit operator Paint(Vector4 colour) => new SolidPaint(colour);

    public static Paint Linear(Vector2 from, Vector2 to, Vector4 a, Vector4 b) => new LinearPaint(from, to, [(0f, a), (1f, b)]);
    public static Paint Linear(Vector2 from, Vector2 to, params (float T, Vector4 Colour)[] stops) => new LinearPaint(from, to, stops);

    /// <summary>Top-to-bottom gradient between two heights, the usual "lit from above" fill.</summary>
    public static Paint Vertical(float top, float bottom, Vector4 a, Vector4 b) => Linear(new(0, top), new(0, bottom), a, b);
    public static Paint Vertical(float top, float bottom, params (float T, Vector4 Colour)[] stops) => Linear(new(0, top), new(0, bottom), stops);

    public static Paint Radial(Vector2 centre, float radius, Vector4 inner, Vector4 outer) => new RadialPaint(centre, radius, [(0f, inner), (1f, outer)]);
    public static Paint Radial(Vector2 centre, float radius, params (float T, Vector4 Colour)[] stops) => new RadialPaint(centre, radius, stops);

    public static Paint Of(Func<float, float, Vector4> f) => new FuncPaint(f);

    /// <summary>
    /// Needs at least one stop, in ascending T. Positions before the first stop or after the last
    /// hold the end colour. With stops at 0, 0.35 and 1, t = 0.675 mixes the last two colours
    /// equally.
    /// </summary>
    [MethodImpl(Jit.Hot)]
    protected static Vector4 Sample((float T, Vector4 Colour)[] stops, float t)
    {
        if (t <= stops[0].T) return stops[0].Colour;
        for (int i = 1; i < stops.Length; i++)
        {
            if (t <= stops[i].T)
            {
                var (t0, c0) = stops[i - 1];
                var (t1, c1) = stops[i];
                // Here t is above t0 and at most t1, so the weight never leaves 0..1. Two stops
                // sharing a T make a hard edge.
                return Vector4.Lerp(c0, c1, (t - t0) / MathF.Max(1e-6f, t1 - t0));
            }
        }
        return stops[^1].Colour;
    }
}

internal sealed class SolidPaint(Vector4 colour) : Paint
{
    public Vector4 Colour { get; } = colour;
    [MethodImpl(Jit.Hot)]
    public override Vector4 At(float x, float y) => Colour;
}

internal sealed class LinearPaint : Paint
{
    private readonly Vector2 _from;
    private readonly Vector2 _axis;
    private readonly (float, Vector4)[] _stops;

    public LinearPaint(Vector2 from, Vector2 to, (float, Vector4)[] stops)
    {
        _from = from;
        var d = to - from;
        // Dividing by the squared length makes the dot product 0 at from and 1 at to: from y = 4
        // to y = 82, y = 43 gives 39 / 78 = 0.5. If both points coincide the axis is zero, so t is
        // 0 everywhere.
        _axis = d / MathF.Max(1e-6f, d.LengthSquared());
        _stops = stops;
    }

    [MethodImpl(Jit.Hot)]
    public override Vector4 At(float x, float y) => Sample(_stops, Vector2.Dot(new Vector2(x, y) - _from, _axis));
}

/// <summary>
/// t is 0 at the centre and 1 at the radius; farther out Sample holds the last colour. A zero
/// radius yields infinity or NaN, which also falls through to the last stop.
/// </summary>
internal sealed class RadialPaint(Vector2 centre, float radius, (float, Vector4)[] stops) : Paint
{
    [MethodImpl(Jit.Hot)]
    public override Vector4 At(float x, float y) => Sample(stops, Vector2.Distance(new Vector2(x, y), centre) / radius);
}

internal sealed class FuncPaint(Func<float, float, Vector4> f) : Paint
{
    [MethodImpl(Jit.Hot)]
    public override Vector4 At(float x, float y) => f(x, y);
}
