/*
 * Drives PlayerSettings and its SaveGameHandler through ProgressRig, a headless engine on a
 * simulated clock whose level scenes are built in code. The usual path is to build the rig, run a
 * frame so the components start, open a level, then record a run with Win or call the controller
 * directly. Results are read from the live SaveData, the save file, the log or the recorded
 * analytics events. The singletons are static and reset when a rig is built or disposed, so two
 * rigs must not overlap; a restart is played by disposing one rig and building the next on the
 * same folder.
 */
using Brimo.Game.Progress;
using Brimo.Game.Scoring;
using Brimo.Runtime.Diagnostics;
using Brimo.Runtime.Services;

namespace Brimo.Game.Tests.Progress;

/// <summary>The progress controller: what a won run records, the counters, unlocking, ended runs, the version bookkeeping, analytics.</summary>
public class PlayerProgressTests
{
    [Fact]
    public void A_first_finish_then_better_finishes_move_the_record_the_totals_and_the_counters()
    {
        using var rig = new ProgressRig();
        rig.Frames(1);
        // Win needs an open level, because it changes the current level's config and the
        // ScoreManager instance that the loaded scene brings up.
        rig.Open(3);

        // First finish: state Ads (4 of 5 bubbles, no ad watched), 65 points, 3 stars.
        rig.Win(FinishedLevelState.Ads, 65, 3);
        var d = rig.Data;
        Assert.Equal((1, 1, 1, 3, 65), (d.completedLevelsCount, d.noAdsLevelsCount, d.allStarsLevelsCount, d.totalStars, d.totalScore));
        // The record is held across the later wins, so the checks on r below also prove that the
        // store updates a level's record in place.
        var r = rig.Store.GetLevelData(3);
        Assert.Equal((65, 3, FinishedLevelState.Ads), (r.score, r.stars, r.finishedLevelState));
        Assert.True(rig.Player.AllStarsRun && rig.Player.NoAdsRun && !rig.Player.SecondRun);

        // Again, perfect, 70 points: the state moves on and counts; the totals grow by the difference only.
        rig.Win(FinishedLevelState.Perfect, 70, 3);
        Assert.True(rig.Player.SecondRun);
        Assert.False(rig.Player.AllStarsRun);
        Assert.Equal(FinishedLevelState.Perfect, r.finishedLevelState);
        // Perfect over Ads raises no-ads (1 to 2), perfect and bubbles (0 to 1 each), while
        // completed and all-stars stay at 1 because the level had been finished and had its 3
        // stars before.
        Assert.Equal((1, 2, 1, 1, 1), (d.completedLevelsCount, d.noAdsLevelsCount, d.perfectLevelsCount, d.bubblesLevelsCount, d.allStarsLevelsCount));
        // The total goes from 65 to 70, so AddedScore is 70 - 65 = 5, and 3 stars over 3 add 0.
        Assert.Equal((3, 70, 5, 0), (d.totalStars, d.totalScore, rig.Player.AddedScore, rig.Player.AddedStars));

        // A plain finish after perfect changes nothing.
        rig.Win(FinishedLevelState.Completed, 20, 1);
        Assert.Equal(FinishedLevelState.Perfect, r.finishedLevelState);
        Assert.Equal((1, 2, 1, 1), (d.completedLevelsCount, d.noAdsLevelsCount, d.perfectLevelsCount, d.bubblesLevelsCount));
        // What was recorded is on disk.
        Assert.Contains("{\"level\":3,\"score\":70,\"stars\":3,\"finishedLevelState\":4}", File.ReadAllText(rig.SavePath));
    }

    /// <summary>
    /// Replacing the state and counting it are separate outcomes: Completed over Ads is stored but
    /// moves no counter, while a first Perfect moves all four.
    /// </summary>
    [Theory]
    // stored state, new state, replaced, the counters that move (completed, no ads, bubbles, perfect)
    [InlineData(FinishedLevelState.Bubbles, FinishedLevelState.Completed, false, 0, 0, 0, 0)]
    [InlineData(FinishedLevelState.Ads, FinishedLevelState.Completed, true, 0, 0, 0, 0)]
    [InlineData(FinishedLevelState.Completed, FinishedLevelState.Bubbles, true, 0, 0, 1, 0)]
    [InlineData(FinishedLevelState.Bubbles, FinishedLevelState.Ads, true, 0, 1, 0, 0)]
    [InlineData(FinishedLevelState.Ads, FinishedLevelState.Bubbles, false, 0, 0, 0, 0)]
    [InlineData(FinishedLevelState.None, FinishedLevelState.Completed, true, 1, 0, 0, 0)]
    [InlineData(FinishedLevelState.None, FinishedLevelState.Perfect, true, 1, 1, 1, 1)]
    public void A_later_finish_replaces_and_counts_its_state_only_where_the_table_allows(
        FinishedLevelState stored, FinishedLevelState next, bool replaced, int completed, int noAds, int bubbles, int perfect)
    {
        using var rig = new ProgressRig();
        rig.Frames(1);
        rig.Open(2);
        // Seeding goes straight to the store, past the controller. With None nothing is seeded, so
        // the win is a first finish.
        if (stored != FinishedLevelState.None) rig.Store.SetLevelData(2, 10, 1, stored);
        // Taken after the seeding, so the comparison below measures only what the win itself
        // moves.
        var before = (rig.Data.completedLevelsCount, rig.Data.noAdsLevelsCount, rig.Data.bubblesLevelsCount, rig.Data.perfectLevelsCount);
        rig.Win(next, 30, 2);
        Assert.Equal(replaced ? next : stored, rig.Store.GetLevelData(2).finishedLevelState);
        Assert.Equal(replaced, rig.Player.UpdateFinishingState);
        var d = rig.Data;
        Assert.Equal((before.completedLevelsCount + completed, before.noAdsLevelsCount + noAds, before.bubblesLevelsCount + bubbles, before.perfectLevelsCount + perfect),
            (d.completedLevelsCount, d.noAdsLevelsCount, d.bubblesLevelsCount, d.perfectLevelsCount));
        // A better score counts whatever the state did.
        Assert.Equal(30, rig.Store.GetLevelData(2).score);
    }

    /// <summary>
    /// Four finished states against themselves give 16 pairs, equal ones included. None is left
    /// out, as it stands for a level not yet finished.
    /// </summary>
    public static TheoryData<FinishedLevelState, FinishedLevelState> AllPairs()
    {
        var data = new TheoryData<FinishedLevelState, FinishedLevelState>();
        var finished = new[] { FinishedLevelState.Completed, FinishedLevelState.Bubbles, FinishedLevelState.Ads, FinishedLevelState.Perfect };
        foreach (var o in finished) foreach (var n in finished) data.Add(o, n);
        return data;
    }

    [Theory]
    [MemberData(nameof(AllPairs))]
    public void The_replacement_table_holds_for_every_pair(FinishedLevelState stored, FinishedLevelState next)
    {
        // The 7 allowed pairs; the other 9 must be refused. This is no simple ranking: Ads gives
        // way to Completed but not to Bubbles, and nothing replaces Perfect. Pairs are matched by
        // enum member name, so renaming a member means changing these strings too.
        string[] yes = ["Completed>Bubbles", "Completed>Ads", "Completed>Perfect", "Bubbles>Ads", "Bubbles>Perfect", "Ads>Completed", "Ads>Perfect"];
        Assert.Equal(yes.Contains($"{stored}>{next}"), FinishRules.Replaces(stored, next));
    }

    /// <summary>
    /// The result is the greater of the stored value and position + 1: from position 4, a stored 2
    /// becomes 5, while 9 and 5 stay.
    /// </summary>
    [Theory]
    [InlineData(4, 2, 5)]
    [InlineData(4, 9, 9)]
    [InlineData(4, 5, 5)]
    public void Winning_the_level_at_a_scene_position_unlocks_the_next_position_and_never_locks(int position, int unlocked, int after)
    {
        using var rig = new ProgressRig();
        rig.Frames(1);
        rig.Data.levelUnlocked = unlocked;
        rig.Open(position);
        rig.Player.UnlockNextLevel();
        Assert.Equal(after, rig.Player.GetUnlockedLevel());
    }

    [Fact]
    public void Every_third_ended_run_is_the_advertisement_one_and_the_count_survives_a_restart()
    {
        // A folder passed in is not owned by the rig, so disposing a rig leaves the files for the
        // next one and the test deletes the folder itself.
        var dir = Directory.CreateTempSubdirectory("brimo-runs-").FullName;
        try
        {
            using (var rig = new ProgressRig(dataDir: dir))
            {
                rig.Frames(1);
                rig.Player.AddWinOrLoss();
                rig.Player.AddWinOrLoss();
                Assert.Equal(2, rig.Data.winOrLossCount);
                Assert.DoesNotContain(rig.Engine.Log.Messages(LogLevel.Info), m => m.Contains("end-of-run advertisement"));
            }
            using (var rig = new ProgressRig(dataDir: dir))
            {
                rig.Frames(1);
                // A new engine has read the 2 back from the save file, so the next ended run is
                // the third.
                Assert.Equal(2, rig.Data.winOrLossCount);
                rig.Player.AddWinOrLoss();
                Assert.Equal(0, rig.Data.winOrLossCount);
                // The log belongs to this engine alone, so the single message must come from the
                // third run, which also puts the count back to 0 and saves it.
                Assert.Single(rig.Engine.Log.Messages(LogLevel.Info), m => m.Contains("end-of-run advertisement"));
                Assert.Contains("\"winOrLossCount\":0", File.ReadAllText(rig.SavePath));
            }
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    [Fact]
    public void The_stored_settings_are_wiped_once_and_the_version_only_ever_rises()
    {
        var dir = Directory.CreateTempSubdirectory("brimo-version-").FullName;
        try
        {
            // There is no LastWipe key here, which makes this folder one that has not been wiped
            // yet.
            File.WriteAllText(Path.Combine(dir, "settings.json"), "{\"Version\":1.2,\"Other\":5}");
            using (var rig = new ProgressRig(dataDir: dir, version: "1.4"))
            {
                rig.Frames(1);
                var s = rig.Engine.StoredSettings;
                // Raised to 1.4 first, then the one-time wipe takes every key and notes the version.
                Assert.False(s.HasKey("Version") || s.HasKey("Other"));
                Assert.Equal(1.4f, s.GetFloat("LastWipe"));
                // The wipe took these keys, so they are put back as data for the next start to
                // keep or lose. Flush comes before the rig is disposed so that the next engine
                // finds them in the file.
                s.SetFloat("Version", 1.4f);
                s.SetFloat("Other", 7);
                s.Flush();
            }
            using (var rig = new ProgressRig(dataDir: dir, version: "1.3"))
            {
                rig.Frames(1);
                var s = rig.Engine.StoredSettings;
                Assert.Equal(7f, s.GetFloat("Other")); // no second wipe
                Assert.Equal(1.4f, s.GetFloat("Version")); // an older version does not lower it
            }
            using (var rig = new ProgressRig(dataDir: dir, version: "2.0"))
            {
                rig.Frames(1);
                // Version is raised from 1.4 to 2 and can still be read afterwards, so a newer
                // version brings no second wipe either.
                Assert.Equal(2f, rig.Engine.StoredSettings.GetFloat("Version"));
                Assert.Equal(SaveStoreTests.NewSave, File.ReadAllText(rig.SavePath)); // the save is never part of it
            }
            // A version that does not parse gives a warning and leaves the stored 2 as it was.
            using (var rig = new ProgressRig(dataDir: dir, version: "two"))
            {
                rig.Frames(1);
                Assert.Equal(2f, rig.Engine.StoredSettings.GetFloat("Version"));
                Assert.Contains(rig.Warnings, m => m.Contains("not a decimal number"));
            }
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    [Fact]
    public void A_win_and_a_loss_by_time_report_their_events_with_the_listed_parameters_in_order()
    {
        using var rig = new ProgressRig();
        rig.Frames(1);
        rig.Open(2);
        rig.Frames(30);
        var keeper = ScoreManager.sInstance!;
        keeper.Bubbles = 3;
        keeper.Ad = 1;
        keeper.HandleScore();
        // Unlocking is what reports the completion, so it becomes Events[0]; the two
        // OnDeathAnalytics calls follow as Events[1] and Events[2].
        rig.Player.UnlockNextLevel();
        rig.Player.OnDeathAnalytics(new System.Numerics.Vector2(1.5f, -2f), obstacle: false);
        rig.Player.OnDeathAnalytics(default, obstacle: true);

        var (kind, name, p) = rig.Analytics.Events[0];
        Assert.Equal(("complete", "Level_Complete"), (kind, name));
        // Names are compared in order, and the checks by index below rely on it: p[1] is
        // Time_Level, p[3] the ads, p[5] the bubbles.
        Assert.Equal(["Level_Index", "Time_Level", "Time_Playing", "Ads_Bubbles_Collected", "Score", "Bubbles", "Stars"], p.Select(x => x.Name));
        Assert.Equal(2, p[0].Number);
        // Open runs 1 frame after loading and the test adds 30, so the time is 31/60, about 0.517
        // s, compared to three decimals.
        Assert.Equal(31 / 60.0, p[1].Number, 3); // 31 frames of 1/60 s since the level loaded
        Assert.Equal((AnalyticsValueKind.Float, 1.0, 3.0), (p[1].Kind, p[3].Number, p[5].Number));

        (kind, name, p) = rig.Analytics.Events[1];
        Assert.Equal(("fail", "Level_Failed"), (kind, name));
        // A failure carries no Score or Stars, so Bubbles moves up to index 4, with Position at 5
        // and Death_Cause at 6.
        Assert.Equal(["Level_Index", "Time_Level", "Time_Playing", "Ads_Bubbles_Collected", "Bubbles", "Position", "Death_Cause"], p.Select(x => x.Name));
        Assert.Equal((new System.Numerics.Vector2(1.5f, -2f), "Time"), (p[5].Vector, p[6].Text));
        Assert.Equal("Obstacle", rig.Analytics.Events[2].Parameters[6].Text);
    }

    [Fact]
    public void The_progress_object_outlives_scene_changes_and_a_second_copy_removes_itself()
    {
        using var rig = new ProgressRig();
        rig.Frames(1);
        var first = rig.Player;
        rig.Open(1);
        // Stopped on purpose, so that the 1 read after the scene change can only come from the
        // change itself.
        rig.Engine.Time.TimeScale = 0;
        rig.Engine.Scenes.LoadScene(0);
        rig.Frames(1);
        Assert.Equal(1f, rig.Engine.Time.TimeScale); // every scene change puts the speed back
        // Makes a second progress object while the first is alive; the frame after it gives the
        // copy time to remove itself.
        rig.BringUpProgress();
        rig.Frames(1);
        Assert.Same(first, PlayerSettings.sInstance);
        Assert.True(first.IsLive);
        // Counts the kept roots that carry PlayerSettings, which would be two if the copy had
        // stayed.
        Assert.Single(rig.Engine.Scenes.Kept.Roots, r => r.GetComponent<PlayerSettings>() != null);
    }
}
