using System.Numerics;
using Furrow.Engine.Core;
using Furrow.Game.Scenes.Builders;

namespace Furrow.Game.Scenes;

/// <summary>
/// Career levels 0–9 (build indices 3–12). Level 0 is the ploughing level on the home farm. Levels 1–9 are
/// ploughing too for now — other fields in other places on the same farm, sized to their time limits — until
/// their own missions (harvesting, hauling, passengers, set pieces) are built; each then replaces its plan here.
/// </summary>
public static class CareerLevelSceneBuilder
{
    public static void Build(Runtime rt, int level) => FarmLevel.BuildPlough(rt, Plan(level));

    /// <summary>The home farm: the yard at the south end, a road running north past it to the big field.</summary>
    public static FarmMap HomeFarm(int seed = 1, params Vector4[] clear) => new()
    {
        Area = new PlayArea(-72, 92, -44, 144),
        Yard = new Vector3(0, 0, -12),
        Roads = [(new Vector3(0, 0, -44), new Vector3(0, 0, 58)), (new Vector3(-72, 0, 30), new Vector3(-3, 0, 30))],
        Tracks = [(new Vector3(0, 0, 58), new Vector3(0, 0, 69)), (new Vector3(3, 0, 30), new Vector3(60, 0, 30)), (new Vector3(-40, 0, 33), new Vector3(-40, 0, 52))],
        Pond = new Vector3(-40, 0, 62),
        Clear = clear,
        Seed = seed,
        Trees = 70,
    };

    /// <summary>The room a field needs around it for turning at the ends of its passes.</summary>
    public static Vector4 ClearAround(FieldLayout f, float headland = 14f)
    {
        float hw = f.Yaw % 180 == 0 ? f.Width / 2 : f.Length / 2;
        float hl = f.Yaw % 180 == 0 ? f.Length / 2 : f.Width / 2;
        return new Vector4(f.Centre.X - hw - headland, f.Centre.Z - hl - headland, f.Centre.X + hw + headland, f.Centre.Z + hl + headland);
    }

    private static readonly LevelBrief PloughBrief = new(
        "LEVEL {0}",
        "PLOUGHING",
        "Drive to the wheat field, press the plough button and turn every strip of wheat into soil before time runs out.",
        "Follow the yellow arrow to the field");

    /// <summary>Level 0's field: 12 columns of 3.5 m (one plough width each) by 12 rows of 2.5 m, its first
    /// column straight up the farm road from the yard, about ten seconds' drive away.</summary>
    public static FieldLayout Level0Field { get; } = new(new Vector3(19.25f, 0, 85), 12, 12, 3.5f, 2.5f);

    public static PloughLevelPlan Plan(int level)
    {
        var brief = PloughBrief with { Title = string.Format(System.Globalization.CultureInfo.InvariantCulture, PloughBrief.Title, level + 1) };
        FieldLayout field;
        Vector3 start = Vector3.Zero;
        float yaw = 0;
        switch (level)
        {
            case 0:
                field = Level0Field;
                break;
            case 1:
                // West of the road, rows running east-west.
                field = new FieldLayout(new Vector3(-38, 0, 95), 12, 12, 3.5f, 2.5f, 90);
                start = new Vector3(0, 0, 2);
                break;
            case 2:
                // Far up the road, past the cross track.
                field = new FieldLayout(new Vector3(40, 0, 110), 12, 12, 3.5f, 2.5f);
                break;
            case 3:
            case 4:
                // 150 s levels get shorter rows.
                field = new FieldLayout(level == 3 ? new Vector3(-30, 0, 100) : new Vector3(45, 0, 80), 12, 12, 3.5f, 2f);
                start = level == 3 ? new Vector3(-20, 0, 30) : new Vector3(10, 0, 30);
                yaw = level == 3 ? -30 : 40;
                break;
            case 5:
            case 6:
            case 7:
                field = new FieldLayout(new Vector3(level == 6 ? -35 : 30, 0, level == 7 ? 115 : 90), 12, 12, 3.75f, 2f, level == 5 ? 90 : 0);
                break;
            default:
                // The 200 s levels: a wider field.
                field = new FieldLayout(new Vector3(level == 8 ? 30 : -28, 0, 95), 14, 12, 3.5f, 2.5f, level == 8 ? 0 : 90);
                break;
        }
        return new PloughLevelPlan
        {
            Map = HomeFarm(level + 1, ClearAround(field)),
            Field = field,
            TractorStart = start,
            TractorYaw = yaw,
            Brief = brief,
        };
    }
}
