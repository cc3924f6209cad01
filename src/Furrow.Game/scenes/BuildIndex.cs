using Furrow.Engine.Core;
using Furrow.Game.Scenes.Builders;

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

    /// <summary>Whether <see cref="RegisterAll"/> gives a scene this build index: the command line asks before
    /// anything (the progress store among it) is opened.</summary>
    public static bool Exists(int buildIndex) =>
        buildIndex is MainMenu or VehicleShop or LevelSelection or ModeSelection ||
        LevelCatalogue.All.Any(l => l.BuildIndex == buildIndex);

    public static void RegisterAll(Runtime runtime)
    {
        var s = runtime.Scenes;
        s.Register(MainMenu, "Main Menu", MainMenuSceneBuilder.Build);
        s.Register(VehicleShop, "Vehicle Shop", VehicleShopSceneBuilder.Build);
        s.Register(LevelSelection, "Level Selection", LevelSelectionSceneBuilder.Build);
        // Build indices 3 to 16: the career levels and the free-roam maps, one catalogue record each.
        foreach (var level in LevelCatalogue.All)
            s.Register(level.BuildIndex, level.SceneName, rt => LevelBuilder.Build(rt, level));
        s.Register(ModeSelection, "Mode Selection", ModeSelectionSceneBuilder.Build);
    }
}
