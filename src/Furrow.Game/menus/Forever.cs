using Furrow.Engine.Core;
using Furrow.Game.Scenes;

namespace Furrow.Game.Menus;

/// <summary>
/// Keeps its object (the menu music) alive while only the main menu, the vehicle shop and scene 12 are
/// loaded, and removes it in the first frame of any other scene. Only one such object exists at a time:
/// a copy that starts while another is kept removes itself, so coming back to the main menu does not
/// restart the music.
/// </summary>
public sealed class Forever : Component
{
    /// <summary>The instance being kept alive; one that has since been destroyed counts as none.</summary>
    [ThreadStatic] public static Forever? forever;

    private const int KeptThroughScene = 12;

    protected override void Start()
    {
        if (IsLive(forever))
        {
            Scenes.Destroy(SceneObject);
            return;
        }
        forever = Scenes.FindFirst<Forever>();
        Scenes.KeepAlive(SceneObject);
    }

    protected override void Update()
    {
        int b = Scenes.CurrentIndex;
        if (b >= BuildIndex.LevelSelection && b != KeptThroughScene) Scenes.Destroy(SceneObject);
    }

    // An instance left behind by another game world (one test after another) is not this world's.
    private bool IsLive(Forever? other) =>
        other != null && other.Runtime == Runtime && !other.SceneObject.IsDestroyed;
}
