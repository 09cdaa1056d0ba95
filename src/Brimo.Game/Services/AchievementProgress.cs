namespace Brimo.Game.Services;

/// <summary>The player's progress on one achievement, as the games service keeps it.</summary>
public sealed class AchievementProgress
{
    public string id = "";

    /// <summary>Steps reached (incremental achievements), never above the steps that complete it.</summary>
    public int steps;

    public bool unlocked;

    /// <summary>When it was unlocked (UTC, ISO 8601), or empty.</summary>
    public string unlockedAt = "";
}
