using Furrow.Engine.Core;
using Furrow.Game.Level;

namespace Furrow.Game.Missions;

/// <summary>A mission's own panel (the market's "delivered" card) that makes way for the result dialog: hidden as
/// soon as the level has ended, so it never covers the stars, the time and the buttons.</summary>
public sealed class HideAtLevelEnd : Component
{
    protected override void Update()
    {
        if (GameController.IsGameOver) SceneObject.SetActive(false);
    }
}
