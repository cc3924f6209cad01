using Furrow.Engine.Core;

namespace Furrow.Game.Level;

/// <summary>
/// One of free drive's map buttons in the pause dialog: loads its map the way the menus load a level, with
/// time running again first (the pause stopped it).
/// </summary>
public sealed class MapChoice : Component
{
    public int buildIndex;

    public void LoadMap()
    {
        Time.TimeScale = 1;
        Scenes.Load(buildIndex);
    }
}
