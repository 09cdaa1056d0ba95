/*
 * Tests the scoring rules as plain static functions, without an engine or a rig: the finishing
 * state with its bonus, the final score and the stars. Small balance configs are built in place,
 * and the expected values follow from their fields.
 */
using Brimo.Game.Scoring;

namespace Brimo.Game.Tests.Scoring;

public class ScoreRulesTests
{
    /// <summary>
    /// The two bonuses differ, so the sum shows which were granted: 5 for bubbles, 15 for ads, 20
    /// for both.
    /// </summary>
    private static LevelBalancerConfig Level(int bubbleCount = 5, int adCount = 5) =>
        new() { bubbleCount = bubbleCount, adCount = adCount, allBubblesBonus = 5, adBonus = 15 };

    // all bubbles | level holds ad bubbles | ads watched → state, bonus
    [Theory]
    [InlineData(false, false, 0, FinishedLevelState.Completed, 0)]
    [InlineData(false, false, 2, FinishedLevelState.Completed, 0)]
    [InlineData(false, true, 0, FinishedLevelState.Ads, 15)]
    [InlineData(false, true, 1, FinishedLevelState.Completed, 0)]
    [InlineData(true, false, 0, FinishedLevelState.Perfect, 5)]
    [InlineData(true, false, 3, FinishedLevelState.Perfect, 5)]
    [InlineData(true, true, 0, FinishedLevelState.Perfect, 20)]
    [InlineData(true, true, 1, FinishedLevelState.Bubbles, 5)]
    public void Finishing_state_and_bonus_follow_bubbles_ad_bubbles_and_ads_watched(bool allBubbles, bool holdsAds, int ads, FinishedLevelState state, int bonus)
    {
        // With adCount 0 there is no ad to leave unwatched, so no ad bonus is earned, and ads
        // watched do not spoil a perfect run.
        var level = Level(adCount: holdsAds ? 5 : 0);
        int bubbles = allBubbles ? 5 : 4;
        Assert.Equal(state, ScoreRules.Finish(bubbles, ads, level, level, out var b));
        Assert.Equal(bonus, b);
    }

    [Fact]
    public void More_bubbles_than_the_level_holds_count_as_all_and_a_level_without_bubbles_never_grants_the_bonus()
    {
        var level = Level();
        // 7 of 5 bubbles count as all, giving 5 + 15 = 20; 0 of 0 does not, so the second level
        // gives nothing.
        Assert.Equal(FinishedLevelState.Perfect, ScoreRules.Finish(7, 0, level, level, out var bonus));
        Assert.Equal(20, bonus);
        var none = Level(bubbleCount: 0, adCount: 0);
        Assert.Equal(FinishedLevelState.Completed, ScoreRules.Finish(0, 0, none, none, out bonus));
        Assert.Equal(0, bonus);
    }

    [Fact]
    public void Without_the_current_level_a_run_is_only_completed()
    {
        // The null is the current level; the config passed after it must not take its place.
        Assert.Equal(FinishedLevelState.Completed, ScoreRules.Finish(5, 0, null, Level(), out var bonus));
        Assert.Equal(0, bonus);
    }

    /// <summary>
    /// The score is multiplier × (maxTime + bubbles − used + bonus). The 4.5 row tells rounding to
    /// even from rounding halves up, which would give 5.
    /// </summary>
    [Theory]
    [InlineData(1.1f, 60, 4, 20, 15, 65)] // 1.1 × 59 = 64.9
    [InlineData(1.0f, 60, 5, 30, 5, 40)]
    [InlineData(1.5f, 5, 0, 0, 0, 8)]     // 7.5 goes to the even 8
    [InlineData(1.5f, 3, 0, 0, 0, 4)]     // 4.5 goes to the even 4
    [InlineData(1.3f, 60, 0, 7, 0, 69)]   // 68.9
    [InlineData(0f, 60, 5, 10, 20, 0)]
    public void The_final_score_rounds_the_float_product_to_the_nearest_even(float multiplier, int maxTime, int bubbles, int used, int bonus, int score) =>
        Assert.Equal(score, ScoreRules.FinalScore(multiplier, maxTime, bubbles, used, bonus));

    /// <summary>
    /// The default thresholds are 50, 20 and 5, each included: 50 gives three stars and 49 two.
    /// </summary>
    [Theory]
    [InlineData(51, 3)]
    [InlineData(50, 3)]
    [InlineData(49, 2)]
    [InlineData(20, 2)]
    [InlineData(19, 1)]
    [InlineData(5, 1)]
    [InlineData(4, 0)]
    [InlineData(0, 0)]
    public void A_score_on_a_threshold_earns_that_threshold_stars(int score, int stars) =>
        Assert.Equal(stars, ScoreRules.Stars(score, new LevelBalancerConfig()));
}
