using Brimo.Game.Scoring;

namespace Brimo.Game.Progress;

/// <summary>One level's stored result: its best score and stars and how it was finished.</summary>
public sealed class LevelData
{
    /// <summary>The level number, the <c>index</c> of its balance asset.</summary>
    public int level;

    /// <summary>Best final score.</summary>
    public int score;

    /// <summary>Best star count, 0 to 3.</summary>
    public int stars;

    public FinishedLevelState finishedLevelState;
}
