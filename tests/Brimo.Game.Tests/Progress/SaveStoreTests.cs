/*
 * Tests SaveGameHandler directly through rig.Store; the store is ready once the rig is built, so
 * no frames are run. Level lookups and SetLevelData work on the SaveData in memory, SaveLocalData
 * writes it out, and overriding or deleting replaces both the file and the data in memory. File
 * checks compare text rather than parsed values, so key order and spacing count.
 */
using Brimo.Game.Progress;
using Brimo.Game.Scoring;

namespace Brimo.Game.Tests.Progress;

/// <summary>The save store: the file's exact text, level records, best-of results, the cloud helpers.</summary>
public class SaveStoreTests
{
    /// <summary>
    /// The recovery and controller tests use this text as well, as the expected new save and as a
    /// template edited with Replace, so a change here reaches them too.
    /// </summary>
    public const string NewSave =
        """{"totalScore":0,"totalStars":0,"completedLevelsCount":0,"noAdsLevelsCount":0,"bubblesLevelsCount":0,"allStarsLevelsCount":0,"perfectLevelsCount":0,"levelUnlocked":1,"winOrLossCount":0,"levelsData":[],"isAudioOn":true,"isSoundtrackOn":true}""";

    [Fact]
    public void A_first_start_writes_exactly_the_new_save_and_a_record_reads_as_listed()
    {
        using var rig = new ProgressRig();
        Assert.Equal(NewSave, File.ReadAllText(rig.SavePath));
        rig.Store.SetLevelData(3, 65, 3, FinishedLevelState.Ads);
        // The raw literal drops its indentation, leaving one line to search for. The closing comma
        // shows that another key follows the list.
        Assert.Contains("""
            "levelsData":[{"level":3,"score":65,"stars":3,"finishedLevelState":3}],
            """.Trim(), rig.Store.GetSaveDataString());
    }

    [Fact]
    public void Looking_up_levels_3_then_1_then_3_keeps_one_record_each_in_that_order()
    {
        using var rig = new ProgressRig();
        // Looking up a level without a record creates one. Records stay in the order of first use,
        // not sorted by level, and a later lookup returns the same object.
        var three = rig.Store.GetLevelData(3);
        rig.Store.GetLevelData(1);
        Assert.Same(three, rig.Store.GetLevelData(3));
        Assert.Equal([3, 1], rig.Data.levelsData.Select(l => l.level));
    }

    /// <summary>
    /// Score and stars are kept separately: 65 points with 3 stars, then 70 with 1, gives 70 with
    /// 3. The store does not apply FinishRules, so Completed overwrites Perfect here; deciding
    /// whether a state may be replaced is left to the caller, which passes None to keep the stored
    /// one.
    /// </summary>
    [Theory]
    // stored score, stars, state → recorded score, stars, state → result
    [InlineData(65, 3, FinishedLevelState.Ads, 40, 2, FinishedLevelState.None, 65, 3, FinishedLevelState.Ads)]
    [InlineData(65, 3, FinishedLevelState.Ads, 70, 1, FinishedLevelState.None, 70, 3, FinishedLevelState.Ads)]
    [InlineData(10, 1, FinishedLevelState.Perfect, 5, 0, FinishedLevelState.Completed, 10, 1, FinishedLevelState.Completed)]
    [InlineData(0, 0, FinishedLevelState.Bubbles, 0, 0, FinishedLevelState.None, 0, 0, FinishedLevelState.Bubbles)]
    public void Best_score_and_stars_never_go_down_and_any_state_but_none_replaces_the_stored_one(
        int score, int stars, FinishedLevelState state, int newScore, int newStars, FinishedLevelState newState,
        int wantScore, int wantStars, FinishedLevelState wantState)
    {
        using var rig = new ProgressRig();
        rig.Store.SetLevelData(2, 0, 0, FinishedLevelState.None); // another record first: the search must find level 3
        rig.Store.SetLevelData(3, score, stars, state);
        rig.Store.SetLevelData(3, newScore, newStars, newState);
        var r = Assert.Single(rig.Data.levelsData, l => l.level == 3);
        Assert.Equal((wantScore, wantStars, wantState), (r.score, r.stars, r.finishedLevelState));
    }

    /// <summary>
    /// Each form leaves the rest alone: 10 points with 2 stars keeps the 30 and adds the stars,
    /// then the state is set without touching either.
    /// </summary>
    [Fact]
    public void The_short_forms_record_a_score_stars_or_a_state_alone()
    {
        using var rig = new ProgressRig();
        rig.Store.SetLevelData(1, 30);
        rig.Store.SetLevelData(1, 10, 2);
        rig.Store.SetLevelData(1, FinishedLevelState.Bubbles);
        var r = rig.Store.GetLevelData(1);
        Assert.Equal((30, 2, FinishedLevelState.Bubbles), (r.score, r.stars, r.finishedLevelState));
    }

    /// <summary>
    /// A tie counts as not newer, so the local save stays. Text that cannot be read gives false
    /// instead of an exception.
    /// </summary>
    [Theory]
    [InlineData(100, 100, false)]
    [InlineData(101, 100, true)]
    [InlineData(99, 100, false)]
    public void A_received_save_is_newer_only_with_a_greater_total_score(int received, int local, bool newer)
    {
        using var rig = new ProgressRig();
        rig.Data.totalScore = local;
        Assert.Equal(newer, rig.Store.CheckIsNewestData(NewSave.Replace("\"totalScore\":0", $"\"totalScore\":{received}")));
        Assert.False(rig.Store.CheckIsNewestData("not a save"));
    }

    [Fact]
    public void Overriding_writes_the_received_text_byte_for_byte_and_loads_it()
    {
        using var rig = new ProgressRig();
        var received = NewSave.Replace("\"totalScore\":0", "\"totalScore\":42").Replace("\"levelsData\":[]", "\"levelsData\":[{\"level\":2,\"score\":42,\"stars\":2,\"finishedLevelState\":1}]");
        rig.Store.OverrideSaveData(received);
        // The received text itself is stored, not a fresh serialization of the loaded data.
        Assert.Equal(received, File.ReadAllText(rig.SavePath));
        Assert.Equal(42, rig.Data.totalScore);
        Assert.Equal(2, rig.Store.GetLevelData(2).stars);
    }

    [Fact]
    public void Deleting_starts_a_new_save_whether_or_not_the_file_is_there()
    {
        using var rig = new ProgressRig();
        rig.Data.totalScore = 9;
        // Saved first, so that the file differs from a new save before it is deleted.
        rig.Store.SaveLocalData();
        rig.Store.DeleteLocalSaveData();
        Assert.Equal(NewSave, File.ReadAllText(rig.SavePath));
        Assert.Equal(0, rig.Data.totalScore);
        File.Delete(rig.SavePath);
        rig.Store.DeleteLocalSaveData();
        Assert.Equal(NewSave, File.ReadAllText(rig.SavePath));
    }

    [Fact]
    public void Every_save_keeps_the_one_it_replaces_as_the_backup()
    {
        using var rig = new ProgressRig();
        rig.Data.totalScore = 5;
        rig.Store.SaveLocalData();
        // Building the rig wrote the new save, so the first save moves that to the backup. After
        // the second, the backup holds 5 and the save 6.
        Assert.Equal(NewSave, File.ReadAllText(rig.SavePath + ".bak"));
        rig.Data.totalScore = 6;
        rig.Store.SaveLocalData();
        Assert.Contains("\"totalScore\":5,", File.ReadAllText(rig.SavePath + ".bak"));
        Assert.Contains("\"totalScore\":6,", File.ReadAllText(rig.SavePath));
        // Any temporary file used while writing must be gone once the save is done.
        Assert.Empty(Directory.GetFiles(rig.Dir, "*.tmp"));
    }
}
