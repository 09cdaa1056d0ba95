namespace Brimo.Game.Scoring;

/// <summary>Which end screen the level's interface has opened, if any.</summary>
public enum LevelEnding
{
    None = 0,
    Won = 1,
    Lost = 2,
}
