using Furrow.Engine.Core;

namespace Furrow.Game.Scenes;

/// <summary>The scenes of the game by build index.</summary>
public static class BuildIndex
{
    public const int MainMenu = 0;

    public static void RegisterAll(Runtime runtime)
    {
        runtime.Scenes.Register(MainMenu, "Main Menu", static rt => rt.CreateObject("Main Camera"));
    }
}
