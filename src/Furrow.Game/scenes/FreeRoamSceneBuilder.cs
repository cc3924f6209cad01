using System.Numerics;
using Furrow.Engine.Core;
using Furrow.Game.Scenes.Builders;

namespace Furrow.Game.Scenes;

/// <summary>
/// The free-roam maps (build indices 13–16; 14 is free drive): the farm with the tractor and the level HUD
/// but no mission. The level controller still runs (its time limit there is long enough to mean none), so
/// pause, lights, the horn and the cab camera work as in a level. The driver starts on foot beside the
/// parked tractor and walks up to it to get in.
/// </summary>
public static class FreeRoamSceneBuilder
{
    private static readonly LevelBrief FreeBrief = new(
        "FREE DRIVE",
        "FREE RIDE",
        "No clock to beat. Take the tractor wherever you like around the farm.",
        "Drive anywhere you like");

    public static void Build(Runtime rt, int buildIndex) => DriverBuilder.Build(rt, FarmLevel.BuildFreeRoam(rt, Plan(buildIndex)));

    public static FreeRoamPlan Plan(int buildIndex)
    {
        switch (buildIndex)
        {
            case BuildIndex.FreeRoamA:
            {
                // Meadow: open grass, two small fields and many trees.
                var a = new FieldLayout(new Vector3(30, 0, 70), 10, 8, 3.5f, 2.5f);
                var b = new FieldLayout(new Vector3(-35, 0, 105), 8, 10, 3.5f, 2.5f, 90);
                return new FreeRoamPlan
                {
                    Map = CareerLevelSceneBuilder.HomeFarm(13, CareerLevelSceneBuilder.ClearAround(a, 6), CareerLevelSceneBuilder.ClearAround(b, 6)) with { Trees = 110 },
                    TractorStart = Vector3.Zero,
                    Brief = FreeBrief with { Headline = "MEADOW" },
                    Fields = [a, b],
                };
            }
            case BuildIndex.FreeRoamB:
            {
                // Hills: a bigger area with the yard in the middle.
                var field = new FieldLayout(new Vector3(60, 0, 40), 12, 12, 3.5f, 2.5f, 90);
                return new FreeRoamPlan
                {
                    Map = new FarmMap
                    {
                        Area = new PlayArea(-110, 110, -90, 150),
                        Yard = new Vector3(0, 0, 0),
                        Roads = [(new Vector3(0, 0, -90), new Vector3(0, 0, 150)), (new Vector3(-110, 0, 60), new Vector3(-3, 0, 60))],
                        Tracks = [(new Vector3(3, 0, 20), new Vector3(40, 0, 40))],
                        Clear = [CareerLevelSceneBuilder.ClearAround(field, 6)],
                        Seed = 15,
                        Trees = 120,
                    },
                    TractorStart = new Vector3(0, 0, 12),
                    Brief = FreeBrief with { Headline = "HILLS" },
                    Fields = [field],
                };
            }
            case BuildIndex.FreeRoamC:
            {
                // River farm: ponds strung along the west side like a stream.
                var field = new FieldLayout(new Vector3(35, 0, 90), 12, 10, 3.5f, 2.5f);
                return new FreeRoamPlan
                {
                    Map = CareerLevelSceneBuilder.HomeFarm(16, CareerLevelSceneBuilder.ClearAround(field, 6)) with
                    {
                        Pond = new Vector3(-45, 0, 95),
                        Trees = 80,
                    },
                    TractorStart = Vector3.Zero,
                    Brief = FreeBrief with { Headline = "RIVERSIDE" },
                    Fields = [field],
                };
            }
            default:
            {
                var field = CareerLevelSceneBuilder.Level0Field;
                return new FreeRoamPlan
                {
                    Map = CareerLevelSceneBuilder.HomeFarm(14, CareerLevelSceneBuilder.ClearAround(field, 6)),
                    TractorStart = Vector3.Zero,
                    Brief = FreeBrief,
                    Fields = [field],
                };
            }
        }
    }
}
