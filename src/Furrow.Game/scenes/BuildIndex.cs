/*
 * Gives each scene a fixed index and, in RegisterAll, pairs that index with a display name and a
 * builder delegate. GameSetup.Install calls RegisterAll after registering the resources. The four
 * free-roam scenes share one builder, which picks its plan from the index passed to it.
 */
using Furrow.Engine.Core;

namespace Furrow.Game.Scenes;

/// <summary>
/// The scenes of the game by build index: 0 main menu; 1 vehicle shop; 2 level selection; 3–12 career levels
/// 0–9; 13, 15, 16 extra free-roam maps; 14 free drive; 17 mode selection.
/// </summary>
public static class BuildIndex
{
    public const int MainMenu = 0;
    public const int VehicleShop = 1;
    public const int LevelSelection = 2;
    public const int FirstCareerLevel = 3;
    /// <summary>
    /// Levels occupy 3 to 12, so 3 + 10 = 13 is already FreeRoamA; a higher count would collide
    /// with it.
    /// </summary>
    public const int CareerLevelCount = 10;
    public const int FreeRoamA = 13;
    public const int FreeDrive = 14;
    public const int FreeRoamB = 15;
    public const int FreeRoamC = 16;
    public const int ModeSelection = 17;

    /// <summary>
    /// Does no range check: k must be 0 to 9, as 10 would give 13.
    /// </summary>
    public static int CareerLevel(int k) => FirstCareerLevel + k;

    public static void RegisterAll(Runtime runtime)
    {
        var s = runtime.Scenes;
        s.Register(MainMenu, "Main Menu", MainMenuSceneBuilder.Build);
        s.Register(VehicleShop, "Vehicle Shop", VehicleShopSceneBuilder.Build);
        s.Register(LevelSelection, "Level Selection", LevelSelectionSceneBuilder.Build);
        for (int k = 0; k < CareerLevelCount; k++)
        {
            // The lambda needs its own copy, because a for loop shares one k, which is 10 once the
            // loop ends.
            int level = k;
            s.Register(CareerLevel(k), $"Career Level {k + 1}", rt => CareerLevelSceneBuilder.Build(rt, level));
        }
        s.Register(FreeRoamA, "Free Roam: Meadow", rt => FreeRoamSceneBuilder.Build(rt, FreeRoamA));
        s.Register(FreeDrive, "Free Drive", rt => FreeRoamSceneBuilder.Build(rt, FreeDrive));
        s.Register(FreeRoamB, "Free Roam: Hills", rt => FreeRoamSceneBuilder.Build(rt, FreeRoamB));
        s.Register(FreeRoamC, "Free Roam: River", rt => FreeRoamSceneBuilder.Build(rt, FreeRoamC));
        s.Register(ModeSelection, "Mode Selection", ModeSelectionSceneBuilder.Build);
    }
}
