namespace Furrow.Game.Level;

/// <summary>How a level ended.</summary>
public enum LevelOutcome
{
    Playing,
    Complete,
    TimeUp,
    Crashed,
    InTheWater,
}
