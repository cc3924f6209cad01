using System.Numerics;
using Furrow.Engine.Core;

namespace Furrow.Game.Controls;

/// <summary>The arithmetic both steering wheels share.</summary>
internal static class WheelMath
{
    /// <summary>The single-precision radians-to-degrees factor the wheel's angles were tuned with.</summary>
    public const float RadToDeg = 57.2957763671875f;

    /// <summary>Angle of the line from <paramref name="a"/> to <paramref name="b"/> in degrees, counter-clockwise
    /// from +x, in (−180, 180].</summary>
    public static float Angle(Vector2 a, Vector2 b) => MathF.Atan2(b.Y - a.Y, b.X - a.X) * RadToDeg;

    /// <summary>What one drag step adds to the wheel: the whole-degree change between the previous angle
    /// <paramref name="angle1"/> and the new one <paramref name="angle2"/> while both lie strictly on the same
    /// side of the horizontal through the centre, clockwise positive; nothing across the horizontal or within a
    /// degree of the rightward direction. Null when the whole degrees agree (nothing at all happens then).</summary>
    public static float? Step(float angle2, float angle1)
    {
        int c = (int)angle2, d = (int)angle1; // truncation towards zero
        if (c == d) return null;
        if (c < 0 && d < 0) return Math.Abs(c) - Math.Abs(d);
        if (c > 0 && d > 0) return Math.Abs(d) - Math.Abs(c);
        return 0f;
    }

    public static float Clamp270(float total) => total > 270f ? 270f : total < -270f ? -270f : total;

    /// <summary>Screen point (origin lower left) inside a GUI rectangle (origin upper left); left and top edges in,
    /// right and bottom edges out.</summary>
    public static bool Contains(Rect guiRect, Vector2 screenPoint, float screenHeight) =>
        guiRect.Contains(new Vector2(screenPoint.X, screenHeight - screenPoint.Y));
}
