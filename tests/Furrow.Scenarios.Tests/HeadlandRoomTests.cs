using System.Numerics;
using Furrow.Engine.Core;
using Furrow.Engine.Hosting;
using Furrow.Engine.Storage;
using Furrow.Engine.Vehicles;
using Furrow.Game.Scenes;

namespace Furrow.Scenarios.Tests;

/// <summary>Level 1's headlands: the room the starter tractor and its plough sweep in a full-lock U-turn at a strip's end.</summary>
public class HeadlandRoomTests
{
    /// <summary>
    /// Past the crop edge: the tractor at its full speed with the plough just out of the last row, then the wheel held
    /// at full lock, sweeps its plough's corner 15 m out and 15 m to the side (measured with the desktop keys from the
    /// yard up strip 1, either way round); five metres more for a turn begun late, and five for the crown of a tree
    /// whose trunk stands just outside, which the chase camera would swing into.
    /// </summary>
    private const float Room = 25f;

    [Theory]
    [InlineData("north", 1)]
    [InlineData("south", -1)]
    public void Nothing_solid_stands_where_a_full_lock_turn_off_a_strips_end_sweeps(string end, int side)
    {
        using var rt = new Runtime(new RuntimeOptions { Store = new MemoryStore(), ThrowOnError = true, Platform = PlatformIds.Desktop });
        GameSetup.Install(rt);
        rt.Scenes.LoadImmediately(BuildIndex.CareerLevel(0));
        rt.Frame(1.0 / 60);
        var tractor = rt.Objects.Select(o => o.GetComponent<VehicleController>()).OfType<VehicleController>().First().Body;

        var f = LevelCatalogue.HomeField;
        float halfWidth = f.Columns * f.TileWidth / 2, halfLength = f.Rows * f.TileLength / 2;
        float edge = f.Centre.Z + side * halfLength;
        var hits = new List<string>();
        for (float x = f.Centre.X - halfWidth - Room; x <= f.Centre.X + halfWidth + Room; x += 0.5f)
            for (float d = 0; d <= Room; d += 0.5f)
                foreach (float y in new[] { 0.4f, 1.5f, 3f })
                {
                    var p = new Vector3(x, y, edge + side * d);
                    if (rt.Physics.IsInsideSolid(p, tractor)) hits.Add($"({p.X}, {p.Y}, {p.Z})");
                }
        Assert.True(hits.Count == 0, $"solid within the {end} headland's turning room at {string.Join(", ", hits.Take(8))}");
    }
}
