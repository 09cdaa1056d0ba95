/*
 * Gives the games service's identifiers as compile-time strings, each equal to its constant's own
 * name. They reach the service as plain text: a GooglePlayInterface carries one in its
 * _achievementCode, while PlayerSettings reports through GPGData, which repeats some of the same
 * strings. Nothing but equal text ties the two lists together, so a value changed here has to
 * change there and in any component that stores it.
 */
namespace Brimo.Game.Progress;

/// <summary>Every achievement and leaderboard the games service is configured with, one constant each; the game's code names none of them directly.</summary>
public static class GooglePlayGamesData
{
    /// <summary>
    /// Advanced by one step only while secondRun is false, that is when the level had no finishing
    /// state stored, so replays add nothing.
    /// </summary>
    public const string achievement_completed_24_levels = "achievement_completed_24_levels";
    public const string achievement_completed_3_levels = "achievement_completed_3_levels";
    /// <summary>
    /// Advanced when a win brings a level to 3 stars from a stored 2 or fewer; repeating a 3-star
    /// win adds no step.
    /// </summary>
    public const string achievement_completed_20_levels_with_3_stars = "achievement_completed_20_levels_with_3_stars";
    /// <summary>
    /// The steps are the gain over the level's stored best, not the run's score: a best of 120
    /// beaten with 150 adds 30, and a run of 100 adds 0.
    /// </summary>
    public const string achievement_earn_a_total_of_300_points = "achievement_earn_a_total_of_300_points";
    public const string achievement_earn_a_total_of_600_points = "achievement_earn_a_total_of_600_points";
    public const string achievement_completed_10_levels = "achievement_completed_10_levels";
    public const string achievement_earn_a_total_of_5000_points = "achievement_earn_a_total_of_5000_points";
    public const string achievement_completed_5_levels_perfectly = "achievement_completed_5_levels_perfectly";
    public const string achievement_gain_a_total_of_3_stars = "achievement_gain_a_total_of_3_stars";
    public const string achievement_completed_all_levels_perfectly = "achievement_completed_all_levels_perfectly";
    public const string achievement_completed_12_levels_with_3_stars = "achievement_completed_12_levels_with_3_stars";
    public const string achievement_gain_a_total_of_20_stars = "achievement_gain_a_total_of_20_stars";
    public const string achievement_gain_a_total_of_10_stars = "achievement_gain_a_total_of_10_stars";
    public const string achievement_iiiiits_time = "achievement_iiiiits_time";
    /// <summary>
    /// Needs the level with index 27 and allBubblesRun, which Count sets for a newly stored Bubbles
    /// or Perfect state.
    /// </summary>
    public const string achievement_bubble_collector = "achievement_bubble_collector";
    public const string achievement_earn_a_total_of_1000_points = "achievement_earn_a_total_of_1000_points";
    public const string achievement_complete_first_level = "achievement_complete_first_level";
    public const string achievement_completed_20_levels_perfectly = "achievement_completed_20_levels_perfectly";
    public const string achievement_gain_a_total_of_5_stars = "achievement_gain_a_total_of_5_stars";
    public const string achievement_reached_the_carnivorous_plant = "achievement_reached_the_carnivorous_plant";
    public const string achievement_get_the_first_bubble = "achievement_get_the_first_bubble";
    /// <summary>
    /// Tied to level index 16. A level already stored as Perfect does not set perfectRun again,
    /// because FinishRules lets nothing replace Perfect.
    /// </summary>
    public const string achievement_perfect_run = "achievement_perfect_run";
    public const string achievement_completed_5_levels_with_3_stars = "achievement_completed_5_levels_with_3_stars";
    public const string achievement_earn_a_total_of_100_points = "achievement_earn_a_total_of_100_points";
    /// <summary>
    /// Receives the whole running total after a win, not the points just added. GPGData names this
    /// same string leaderboard_points.
    /// </summary>
    public const string leaderboard_totalpoints = "leaderboard_totalpoints";
    public const string achievement_completed_15_levels_perfectly = "achievement_completed_15_levels_perfectly";
    /// <summary>
    /// Needs level index 32 and noAdsRun; a Perfect finish sets that flag as well as an Ads one.
    /// </summary>
    public const string achievement_its_free_fun = "achievement_its_free_fun";
    public const string achievement_horizontal_master = "achievement_horizontal_master";
    /// <summary>
    /// Unlocked on a first completion that makes the completed count equal levelSettings.Count, so
    /// the target follows the level list.
    /// </summary>
    public const string achievement_queen_bubbles = "achievement_queen_bubbles";
    public const string achievement_gain_a_total_of_36_stars = "achievement_gain_a_total_of_36_stars";
    public const string achievement_gain_all_the_stars = "achievement_gain_all_the_stars";
    public const string achievement_earn_a_total_of_1500_points = "achievement_earn_a_total_of_1500_points";
    public const string achievement_completed_10_levels_perfectly = "achievement_completed_10_levels_perfectly";
    public const string achievement_completed_15_levels = "achievement_completed_15_levels";
    public const string achievement_earn_a_total_of_7500_points = "achievement_earn_a_total_of_7500_points";
    public const string achievement_reached_the_spikes = "achievement_reached_the_spikes";
    public const string achievement_completed_3_levels_with_3_stars = "achievement_completed_3_levels_with_3_stars";
    /// <summary>
    /// Compared by equality with levelSettings.Count, and only in a run that has just raised the
    /// 3-star count.
    /// </summary>
    public const string achievement_completed_all_levels_with_3_stars = "achievement_completed_all_levels_with_3_stars";
    public const string achievement_completed_3_levels_perfectly = "achievement_completed_3_levels_perfectly";
    public const string achievement_completed_24_levels_with_3_stars = "achievement_completed_24_levels_with_3_stars";
    public const string achievement_earn_a_total_of_3000_points = "achievement_earn_a_total_of_3000_points";
    public const string achievement_completed_5_levels = "achievement_completed_5_levels";
    public const string achievement_earn_a_total_of_9000_points = "achievement_earn_a_total_of_9000_points";
    public const string achievement_vertical_master = "achievement_vertical_master";
    public const string achievement_completed_20_levels = "achievement_completed_20_levels";
    public const string achievement_opens_the_way = "achievement_opens_the_way";
    public const string achievement_completed_a_level_with_3_stars = "achievement_completed_a_level_with_3_stars";
    public const string achievement_reach_in_the_wind_tunnel = "achievement_reach_in_the_wind_tunnel";
    public const string achievement_reached_the_sunflower = "achievement_reached_the_sunflower";
}
