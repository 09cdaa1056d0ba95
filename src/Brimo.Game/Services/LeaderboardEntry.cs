namespace Brimo.Game.Services;

/// <summary>One score posted to a leaderboard, with when (UTC, ISO 8601).</summary>
public sealed class LeaderboardEntry
{
    public string leaderboard = "";

    public long score;

    public string date = "";
}
