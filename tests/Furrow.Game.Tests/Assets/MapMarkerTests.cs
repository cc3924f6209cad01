using Furrow.Game.Assets;
using Xunit;

namespace Furrow.Game.Tests.Assets;

/// <summary>The small map's player marker, read back from its painted pixels.</summary>
public class MapMarkerTests
{
    /// <summary>North, east, south and west: the red point leads the way the vehicle faces, and the back is one solid
    /// edge, with no notch that would make it read as two points.</summary>
    [Theory]
    [InlineData(0)]
    [InlineData(4)]
    [InlineData(8)]
    [InlineData(12)]
    public void The_marker_has_one_red_point_ahead_and_a_solid_back(int index)
    {
        var t = MapPicture.Marker(index, AssetPaths.MapMarkerCount).Texture;
        float a = index * MathF.Tau / AssetPaths.MapMarkerCount;
        // An offset drawn for north (screen up), turned clockwise on the screen (y down) to the marker's heading.
        (byte R, byte G, byte B, byte A) At(float dx, float dy)
        {
            int x = (int)MathF.Round(32 + dx * MathF.Cos(a) - dy * MathF.Sin(a));
            int y = (int)MathF.Round(32 + dx * MathF.Sin(a) + dy * MathF.Cos(a));
            int i = (y * t.Width + x) * 4;
            return (t.Pixels[i], t.Pixels[i + 1], t.Pixels[i + 2], t.Pixels[i + 3]);
        }

        var tip = At(0, -16);
        Assert.True(tip.A == 255 && tip.R > 180 && tip.G < 120, $"ahead is {tip}");
        var back = At(0, 18);
        Assert.True(back.A == 255 && back.R > 200 && back.G > 200 && back.B > 200, $"the back's middle is {back}");
    }
}
