using Furrow.Engine.Core;

namespace Furrow.Game.Scenes;

public static class FreeRoamSceneBuilder
{
    public static void Build(Runtime rt, int buildIndex)
    {
        rt.CreateObject("Main Camera");
    }
}
