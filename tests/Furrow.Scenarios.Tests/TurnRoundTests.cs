using System.Numerics;
using Furrow.Engine.Core;
using Furrow.Engine.Hosting;
using Furrow.Engine.Input;
using Furrow.Engine.Storage;
using Furrow.Engine.Vehicles;
using Furrow.Game.Missions;
using Furrow.Game.Scenes;
using Furrow.Game.Scenes.Builders;

namespace Furrow.Scenarios.Tests;

/// <summary>
/// Level 1 driven as a player drives it with the keys: up the first strip with the accelerator held, then, once the
/// plough is out of the crop, the steering key held at full lock until the tractor faces back down the field, and
/// let go. The U-turn lands on the strip the beacon names, and the plough takes that strip's tiles.
/// </summary>
public class TurnRoundTests
{
    public static TheoryData<string, int> Schemes() => new() { { "wheel", 1 }, { "buttons", 0 } };

    [Theory]
    [MemberData(nameof(Schemes))]
    public void A_full_lock_u_turn_off_the_first_strip_lands_on_the_strip_the_beacon_names(string scheme, int controls)
    {
        var store = new MemoryStore();
        store.SetInt("Controls", controls);
        using var rt = new Runtime(new RuntimeOptions { Store = store, ThrowOnError = true, Platform = PlatformIds.Desktop });
        const double dt = 1.0 / 60;
        GameSetup.Install(rt);
        rt.Scenes.LoadImmediately(BuildIndex.CareerLevel(0));
        rt.Frame(dt);
        var runner = new ScriptRunner("test", ["wait until active \"ObjectiveOk\" within 3s", "wait 80", "click \"ObjectiveOk\"", "wait 10", "click \"PlowButton\"", "wait 10"], 60, TextWriter.Null);
        while (runner.BeforeFrame(rt)) { rt.Frame(dt); runner.AfterFrame(); }
        Assert.Null(runner.Failure);

        var field = LevelCatalogue.HomeField;
        var tractor = rt.Scenes.Find("Tractor")!.Transform;
        var guide = rt.Scenes.Find("NextStripGuide")!.GetComponent<NextStrip>()!;
        var keys = new KeyFingers(1, 2);
        float north = field.Centre.Z + field.Length / 2;
        var held = new HeldKeys { Accelerate = true };
        bool turned = false;
        for (int frame = 0; frame < 60 * 40; frame++)
        {
            var fwd = Vector3.Transform(Vector3.UnitZ, tractor.Rotation);
            // The plough rides some 4 m behind the tractor's middle: clear of the crop, the turn begins.
            if (!turned && tractor.Position.Z > north + 5) held.SteerRight = true;
            if (held.SteerRight && fwd.Z < -0.985f) { held.SteerRight = false; turned = true; }
            if (turned && tractor.Position.Z < north - 10) break;
            keys.Apply(rt, rt.PlayerControls, held, (float)dt);
            rt.Frame(dt);
        }
        Assert.True(turned, $"{scheme}: the tractor never came round");
        Assert.Equal(StripBeacon.TurnWidth / field.TileWidth, guide.Strip);
        float x = tractor.Position.X;
        float across = guide.Strip + 0.5f - (x - (field.Centre.X - field.Width / 2)) / field.TileWidth;
        Assert.True(MathF.Abs(across) * field.TileWidth < 1.5f,
            $"{scheme}: the turn came out {across * field.TileWidth:F2} m off the middle of strip {guide.Strip + 1} (x {x:F2})");
        var tiles = rt.Scenes.Find("Field")!.GetComponent<FieldView>()!.Tiles;
        int taken = Enumerable.Range(guide.Strip * field.Rows, field.Rows).Count(i => tiles[i].Tag != "Wheat");
        Assert.True(taken >= 2, $"{scheme}: the plough took {taken} tiles of the strip it came down");
    }
}
