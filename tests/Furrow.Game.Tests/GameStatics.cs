namespace Furrow.Game.Tests;

/// <summary>
/// Test classes that touch a static game flag (the level flags, the ad manager instance) run one after
/// another in this collection, never in parallel with each other.
/// </summary>
[CollectionDefinition("GameStatics", DisableParallelization = true)]
public sealed class GameStaticsCollection
{
}
