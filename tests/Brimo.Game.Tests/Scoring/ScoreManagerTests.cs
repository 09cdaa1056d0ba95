/*
 * Checks how the score keeper turns the share of time used into a multiplier and, at the end of a
 * run, combines time, bubbles and multiplier into a score and stars. The tests reach it through a
 * scoring rig after at least one frame, some without the HUD. Several set the share directly with
 * HandleMultiplier; others let the timer run and then call HandleScore.
 */
using Brimo.Game.Scoring;

namespace Brimo.Game.Tests.Scoring;

public class ScoreManagerTests
{
    /// <summary>
    /// A bracket includes its upper limit: 20 still gives 1.3 and 21 drops to 1.2, just as 35 gives
    /// 1.1 and 36 gives 1.0.
    /// </summary>
    [Theory]
    [InlineData(0, 1.3f)]
    [InlineData(13, 1.3f)]
    [InlineData(20, 1.3f)]
    [InlineData(21, 1.2f)]
    [InlineData(30, 1.2f)]
    [InlineData(35, 1.1f)]
    [InlineData(36, 1.0f)]
    [InlineData(100, 1.0f)]
    public void The_default_brackets_give_each_share_its_multiplier(int percent, float multiplier)
    {
        using var rig = new ScoringRig(hud: false);
        rig.Frames(1);
        rig.Score.HandleMultiplier(percent);
        Assert.Equal(multiplier, rig.Score.CurrentMultiplier);
    }

    [Fact]
    public void The_bracket_follows_the_share_down_when_time_is_given_back_and_the_hud_hears_only_changes()
    {
        using var rig = new ScoringRig();
        rig.Frames(2);
        var text = rig.Find("Interface/Multiplier/Text").GetComponent<Brimo.Runtime.UI.UIText>()!;
        rig.Score.HandleMultiplier(0);
        Assert.Equal("1.3x", text.Text);
        // 0 and 13 share the 1.3 bracket, so the second call must leave the text alone; an
        // unchanged TextVersion shows it.
        int version = text.TextVersion;
        rig.Score.HandleMultiplier(13);
        Assert.Equal(version, text.TextVersion);
        rig.Score.HandleMultiplier(36);
        Assert.Equal("1x", text.Text);
        rig.Score.HandleMultiplier(33);
        Assert.Equal("1.1x", text.Text);
        rig.Score.HandleMultiplier(5);
        Assert.Equal("1.3x", text.Text);
    }

    [Fact]
    public void A_share_above_every_bracket_keeps_the_last_one()
    {
        var config = new LevelBalancerConfig { multiplierBrackets = [new(20, 2f), new(50, 1.5f)] };
        using var rig = new ScoringRig(config, hud: false);
        rig.Frames(1);
        // 40 lies in the bracket up to 50 and gives 1.5; 80 is above both limits and must leave it
        // at 1.5.
        rig.Score.HandleMultiplier(40);
        rig.Score.HandleMultiplier(80);
        Assert.Equal(1.5f, rig.Score.CurrentMultiplier);
    }

    [Fact]
    public void An_empty_bracket_array_scores_zero_with_no_stars()
    {
        var config = new LevelBalancerConfig { multiplierBrackets = [] };
        using var rig = new ScoringRig(config);
        rig.Frames(1);
        rig.Timer.Initialize();
        rig.Seconds(5);
        rig.Score.Bubbles++;
        // Zero times any sum is 0, below the lowest default threshold of 5, so no star is earned.
        rig.Score.HandleScore();
        Assert.Equal(0f, rig.Score.CurrentMultiplier);
        Assert.Equal(0, rig.Score.CurrentTotalScore);
        Assert.Equal(0, rig.Score.GetStars());
    }

    [Fact]
    public void A_won_run_scores_time_left_and_bubbles_times_the_multiplier_as_completed_without_a_progress_controller()
    {
        using var rig = new ScoringRig();
        rig.Frames(1);
        rig.Timer.Initialize();
        rig.Seconds(1);
        for (int i = 0; i < 5; i++) rig.Score.Bubbles++; // every bubble of the level, on a full clock
        // Time given back is capped at the maximum, so the clock stays at 60, while all five
        // bubbles still count in the score.
        Assert.Equal(60, rig.Timer.TimeLeft);
        Assert.Equal("5", rig.Text("Interface/Bubbles/Text"));
        // The first second after Initialize takes nothing off the clock, so the 19 seconds run
        // here make 18 used.
        rig.Seconds(18);
        rig.Timer.StopTimer();
        rig.Score.HandleScore();
        Assert.Equal(FinishedLevelState.Completed, rig.Score.GetFinishedLevelState);
        Assert.Equal(0, rig.Score.Bonus);
        Assert.Equal(1.2f, rig.Score.CurrentMultiplier); // 18 of 60 is 30 %
        Assert.Equal(56, rig.Score.CurrentTotalScore);  // 1.2 × (60 + 5 − 18) = 56.4
        Assert.Equal(3, rig.Score.GetStars());
    }

    [Fact]
    public void Ad_penalties_take_their_time_and_ads_watched_only_count()
    {
        using var rig = new ScoringRig(new LevelBalancerConfig { minusTimePerAdBubble = 4 });
        rig.Frames(1);
        rig.Timer.Initialize();
        // Raising this count has a side effect: it takes 4 s, 60 − 4 = 56, and shows the popup,
        // while raising Ad changes only its number.
        rig.Score.MinusAdBubble++;
        rig.Score.Ad++;
        Assert.Equal(1, rig.Score.MinusAdBubble);
        Assert.Equal(1, rig.Score.Ad);
        Assert.Equal(56, rig.Timer.TimeLeft);
        Assert.Equal(" - 4", rig.Text("Interface/TimePopup/Minus"));
    }

    [Fact]
    public void A_second_score_keeper_or_balance_holder_removes_only_its_component()
    {
        using var rig = new ScoringRig(hud: false);
        // The rig's own components came first and keep the singleton; the later ones must remove
        // themselves but not the object that carries them.
        var other = rig.Engine.CreateObject("Other");
        var score = other.AddComponent<ScoreManager>();
        var balancer = other.AddComponent<LevelBalancer>();
        rig.Frames(1);
        Assert.True(other.IsLive);
        Assert.False(score.IsLive);
        Assert.False(balancer.IsLive);
        Assert.Same(rig.Score, ScoreManager.sInstance);
    }
}
