/*
 * Checks the level countdown in TimerHandler through its public values, the HUD texts and the
 * score multiplier it feeds. The tests drive a headless ScoringRig with frames of 1/64 s, so a
 * step can be pinned to one exact frame. A countdown needs a fixed order: build the rig, run one
 * frame, call Initialize, then wait out a start delay of one second. The first cycle takes nothing
 * off the clock, and the later ones take one second each. Started does all this for tests that
 * only care about what follows.
 */
using Brimo.Game.Scoring;

namespace Brimo.Game.Tests.Scoring;

public class TimerHandlerTests
{
    /// <summary>A rig whose clock has just run its first cycle, one second of game time after the start.</summary>
    private static ScoringRig Started(LevelBalancerConfig? config = null)
    {
        var rig = new ScoringRig(config);
        rig.Frames(1);
        rig.Timer.Initialize();
        // The budget is still whole after this second, so N more seconds give N steps: Seconds(13)
        // leaves TotalTime at 13.
        rig.Seconds(1.0);
        return rig;
    }

    [Fact]
    public void The_clock_shows_the_budget_then_steps_once_a_real_second_and_is_lost_at_zero()
    {
        using var rig = new ScoringRig();
        rig.Frames(1);
        rig.Timer.Initialize();
        Assert.Equal("60", rig.Text("Interface/Time/Text"));
        rig.Seconds(1.0);
        Assert.Equal(60, rig.Timer.TimeLeft); // the start delay is over, the first cycle has run, no step yet
        // Runs 63 of the 64 frames, so the two assertions around the next frame pin the step to
        // that frame.
        rig.Seconds(1.0 - ScoringRig.Frame);
        Assert.Equal(60, rig.Timer.TimeLeft);
        rig.Frames(1);
        Assert.Equal(59, rig.Timer.TimeLeft);
        Assert.Equal("59", rig.Text("Interface/Time/Text"));

        // The 58 steps bring 59 down to 1, and the step after that reaches 0 and sets TimeRanOut
        // in the same cycle.
        rig.Seconds(58);
        Assert.Equal(1, rig.Timer.TimeLeft);
        Assert.False(rig.Timer.TimeRanOut);
        rig.Seconds(1);
        Assert.True(rig.Timer.TimeRanOut);
        Assert.Equal(0, rig.Timer.TimeLeft);
        Assert.Equal(60, rig.Timer.TotalTime);
        Assert.Equal("0", rig.Text("Interface/Time/Text"));

        rig.Seconds(3); // the countdown ended there
        Assert.Equal(60, rig.Timer.TotalTime);
    }

    /// <summary>
    /// The cases tell truncation from rounding: 13 of 60 is 21.67 and gives 21. The 61 of 60 case
    /// is held at 100.
    /// </summary>
    [Theory]
    [InlineData(13, 60, 21)]
    [InlineData(0, 60, 0)]
    [InlineData(59, 60, 98)]
    [InlineData(60, 60, 100)]
    [InlineData(61, 60, 100)]
    [InlineData(1, 3, 33)]
    public void The_share_used_is_truncated_whole_percent_within_0_to_100(int used, int maxTime, float percent) =>
        Assert.Equal(percent, TimerHandler.SharePercent(used, maxTime));

    [Fact]
    public void Thirteen_seconds_of_sixty_report_21_percent_to_the_multiplier()
    {
        using var rig = Started();
        rig.Seconds(13);
        Assert.Equal(13, rig.Timer.TotalTime);
        Assert.Equal(21f, rig.Timer.TimePercentage);
        // The multiplier follows the share: the slow-motion test reads 1.3 at 0 percent, and 21
        // percent gives 1.2.
        Assert.Equal(1.2f, rig.Score.CurrentMultiplier);
    }

    [Fact]
    public void Time_given_back_never_lifts_the_clock_above_the_budget()
    {
        using var rig = Started();
        rig.Seconds(2);
        Assert.Equal(2, rig.Timer.TotalTime);
        rig.Timer.AddTime(3);
        // 2 used minus 3 given back would be -1, which is held at 0. The popup still shows the
        // full 3.
        Assert.Equal(0, rig.Timer.TotalTime);
        Assert.Equal(60, rig.Timer.TimeLeft);
        Assert.Equal("60", rig.Text("Interface/Time/Text"));
        Assert.Equal(" + 3", rig.Text("Interface/TimePopup/Plus"));
        // 2 of 60 is 3.33, truncated to 3.
        Assert.Equal(3f, rig.Timer.TimePercentage); // the share changes only at the next cycle
    }

    [Fact]
    public void A_penalty_larger_than_the_time_left_shows_zero_at_once_and_loses_one_step_later()
    {
        using var rig = Started();
        rig.Seconds(57);
        Assert.Equal(3, rig.Timer.TimeLeft);
        // 3 left minus 5 is held at 0, but the loss is decided by the next cycle, so TimeRanOut
        // stays false until then.
        rig.Timer.DecreseTime(5);
        Assert.Equal(0, rig.Timer.TimeLeft);
        Assert.Equal("0", rig.Text("Interface/Time/Text"));
        Assert.Equal(" - 5", rig.Text("Interface/TimePopup/Minus"));
        Assert.False(rig.Timer.TimeRanOut);
        rig.Seconds(1 - ScoringRig.Frame);
        Assert.False(rig.Timer.TimeRanOut);
        rig.Frames(1);
        Assert.True(rig.Timer.TimeRanOut);
        Assert.Equal(0, rig.Timer.TimeLeft);
    }

    [Fact]
    public void After_a_pause_the_next_step_comes_a_full_second_after_the_resume()
    {
        using var rig = Started();
        rig.Seconds(1);
        Assert.Equal(59, rig.Timer.TimeLeft);
        rig.Seconds(0.703125); // 45 frames into the next second
        rig.Timer.SetIsPaused(true);
        rig.Seconds(5);
        Assert.Equal(59, rig.Timer.TimeLeft);
        rig.Timer.SetIsPaused(false);
        // If the 45 frames waited before the pause still counted, the step would come after only
        // 19 more.
        rig.Seconds(1 - ScoringRig.Frame);
        Assert.Equal(59, rig.Timer.TimeLeft); // the 0.7 s already waited were lost
        rig.Frames(1);
        Assert.Equal(58, rig.Timer.TimeLeft);
        rig.Seconds(1);
        Assert.Equal(57, rig.Timer.TimeLeft); // and only one chain of steps runs
    }

    [Fact]
    public void Resuming_during_the_start_delay_starts_counting_at_once()
    {
        using var rig = new ScoringRig();
        rig.Frames(1);
        rig.Timer.Initialize();
        rig.Seconds(0.25);
        rig.Timer.SetIsPaused(true);
        rig.Timer.SetIsPaused(false);
        // The resume runs the first cycle at once in place of the rest of the delay, so the first
        // step falls one second later.
        rig.Seconds(1);
        Assert.Equal(59, rig.Timer.TimeLeft);
        // A second chain left over from the start delay would take off more than two here.
        rig.Seconds(2);
        Assert.Equal(57, rig.Timer.TimeLeft);
    }

    [Fact]
    public void Slow_motion_slows_the_start_delay_but_not_the_countdown()
    {
        using var rig = new ScoringRig();
        rig.Frames(1);
        rig.Engine.Time.TimeScale = 0.5f;
        rig.Timer.Initialize();
        // At half speed 1.5 real seconds are 0.75 s of game time, short of the delay; the next
        // half second completes it.
        rig.Seconds(1.5);
        Assert.Equal(0f, rig.Score.CurrentMultiplier); // no cycle yet: the delay is one second of game time
        rig.Seconds(0.5);
        Assert.Equal(1.3f, rig.Score.CurrentMultiplier);
        // Ten real seconds take ten steps, although only five seconds of game time pass.
        rig.Seconds(10);
        Assert.Equal(50, rig.Timer.TimeLeft);
    }

    [Fact]
    public void A_stopped_clock_keeps_what_it_showed_and_no_longer_moves()
    {
        using var rig = Started();
        rig.Seconds(7);
        rig.Timer.StopTimer();
        rig.Seconds(3);
        Assert.Equal(53, rig.Timer.TimeLeft);
        Assert.Equal(7, rig.Timer.TotalTime);
        rig.Timer.SetIsPaused(true);
        rig.Timer.SetIsPaused(false); // a resume on the end screen does not start it again
        // If both changes were taken, the net two seconds would move TimeLeft from 53 to 55.
        rig.Timer.AddTime(3);
        rig.Timer.DecreseTime(1);
        rig.Seconds(3);
        Assert.Equal(53, rig.Timer.TimeLeft);
        Assert.Equal(7, rig.Timer.TotalTime);
        Assert.False(rig.Timer.TimeRanOut);
    }

    [Fact]
    public void A_second_timer_destroys_its_own_object()
    {
        using var rig = new ScoringRig(hud: false);
        // The level's own timer exists first and keeps sInstance; the latecomer takes its whole
        // object with it, not just the component.
        var other = rig.Engine.CreateObject("Second Level");
        var second = other.AddComponent<TimerHandler>();
        rig.Frames(1);
        Assert.Same(rig.Timer, TimerHandler.sInstance);
        Assert.False(other.IsLive);
        Assert.False(second.IsLive);
    }
}
