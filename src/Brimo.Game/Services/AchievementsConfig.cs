using Brimo.Runtime.Data;

namespace Brimo.Game.Services;

/// <summary>What the games service is configured with: every achievement and the leaderboard. One asset, "Achievements".</summary>
public sealed class AchievementsConfig : SettingsAsset
{
    public List<AchievementDefinition> achievements = new();

    /// <summary>The leaderboard's identifier (both of the game's constants for it name this one).</summary>
    public string leaderboardId = "";

    public string leaderboardTitle = "Total points";

    public AchievementDefinition? Find(string id)
    {
        foreach (var a in achievements)
            if (a.id == id) return a;
        return null;
    }
}
