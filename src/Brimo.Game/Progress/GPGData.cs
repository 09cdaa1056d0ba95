namespace Brimo.Game.Progress;

/// <summary>
/// The identifiers the game's code reports to the games service. Their values are configuration:
/// here the local service's own, which name each achievement after itself; both constants of the
/// leaderboard name the same one.
/// </summary>
public static class GPGData
{
    public const string achievement_complete_first_level = "achievement_complete_first_level";
    public const string achievement_opens_the_way = "achievement_opens_the_way";
    public const string achievement_bubble_collector = "achievement_bubble_collector";
    public const string achievement_completed_24_levels = "achievement_completed_24_levels";
    public const string achievement_completed_all_levels_with_3_stars = "achievement_completed_all_levels_with_3_stars";
    public const string achievement_earn_a_total_of_5000_points = "achievement_earn_a_total_of_5000_points";
    public const string achievement_completed_20_levels_with_3_stars = "achievement_completed_20_levels_with_3_stars";
    public const string achievement_earn_a_total_of_300_points = "achievement_earn_a_total_of_300_points";
    public const string achievement_iiiiits_time = "achievement_iiiiits_time";
    public const string leaderboard_points = "leaderboard_totalpoints";
    public const string achievement_queen_bubbles = "achievement_queen_bubbles";
    public const string achievement_perfect_run = "achievement_perfect_run";
    public const string achievement_its_free_fun = "achievement_its_free_fun";
    public const string achievement_earn_a_total_of_1500_points = "achievement_earn_a_total_of_1500_points";
    public const string achievement_completed_3_levels_with_3_stars = "achievement_completed_3_levels_with_3_stars";
    public const string achievement_earn_a_total_of_3000_points = "achievement_earn_a_total_of_3000_points";
}
