namespace Brimo.Game.Services;

/// <summary>The games service's own screens.</summary>
public enum GamesScreen
{
    Achievements,
    Leaderboard,
}
