using Furrow.Engine.Storage;
using Furrow.Game.Level;

namespace Furrow.Game.Controls;

/// <summary>How the player chose to steer in the settings: the wheel, or left and right buttons.</summary>
public static class ControlScheme
{
    /// <summary>The wheel unless "Controls" holds 0. A player who never opened the settings gets the wheel, and the
    /// settings show it ticked.</summary>
    public static bool UsesWheel(IKeyValueStore store) => store.GetInt(ProgressKeys.Controls, 1) != 0;
}
