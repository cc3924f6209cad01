using Furrow.Engine.Core;

namespace Furrow.Game.Scenes;

public static class MainMenuSceneBuilder
{
    public static void Build(Runtime rt)
    {
        rt.CreateObject("Main Camera");
    }
}
