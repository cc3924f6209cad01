using Furrow.Engine.Core;

namespace Furrow.Game.Scenes;

public static class CareerLevelSceneBuilder
{
    public static void Build(Runtime rt, int level)
    {
        rt.CreateObject("Main Camera");
    }
}
