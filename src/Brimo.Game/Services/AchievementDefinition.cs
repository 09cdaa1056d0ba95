namespace Brimo.Game.Services;

/// <summary>One achievement the games service knows: its identifier, what the player reads, and for an incremental one the steps that complete it.</summary>
public sealed class AchievementDefinition
{
    /// <summary>The identifier the game reports (a constant of <c>GooglePlayGamesData</c>).</summary>
    public string id = "";

    public string title = "";

    public string description = "";

    /// <summary>Steps that complete an incremental achievement; 0 for one that is only unlocked.</summary>
    public int steps;
}
