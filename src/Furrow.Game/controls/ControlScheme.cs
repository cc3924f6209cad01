using Furrow.Engine.Core;
using Furrow.Engine.Storage;
using Furrow.Game.Level;

namespace Furrow.Game.Controls;

/// <summary>How the player chose to steer in the settings: the wheel, or left and right buttons.</summary>
public static class ControlScheme
{
    /// <summary>The wheel once the settings stored it ("Controls" non-zero). A player who never chose gets the
    /// buttons, as the settings show them ticked; the steering keys hold them just as they turn the wheel.</summary>
    public static bool UsesWheel(IKeyValueStore store) => store.GetInt(ProgressKeys.Controls, 0) != 0;

    /// <summary>Whether the levels on <paramref name="platform"/> steer by the wheel. The editor hosts steer by
    /// the keyboard axis and work the pedals with their one mouse, which could not hold a steering button too:
    /// there the wheel stays whatever the settings say, as it did before the choice was read at all.</summary>
    public static bool UsesWheel(IKeyValueStore store, int platform) =>
        UsesWheel(store) || platform is PlatformIds.Editor or PlatformIds.EditorAlt;
}
