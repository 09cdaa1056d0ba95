/*
 * Prepares a data folder with a damaged, blocked or linked save, then builds a ProgressRig on it.
 * Loading and recovery happen while the rig is being built, so most tests check the result without
 * running a frame. They compare the progress in memory, the files left in the folder, the logged
 * warnings and the notice kept by the store. Each test makes its own folder, which the rig
 * therefore does not delete; the rig is disposed at the end of the try block, before the finally
 * block removes the folder.
 */
using Brimo.Game.Progress;

namespace Brimo.Game.Tests.Progress;

/// <summary>Saves that cannot be read, cannot be written, or point out of the data folder: progress is never lost, nothing is written through.</summary>
public class SaveRecoveryTests
{
    /// <summary>
    /// The cases below edit this text with Replace, which returns it unchanged when the searched
    /// part is missing. A change to the save format must therefore be followed in those search
    /// strings, or a case would hold a good save and fail.
    /// </summary>
    private const string Good = SaveStoreTests.NewSave;

    /// <summary>
    /// The cases cover text that does not parse, values of the wrong type, missing keys and values
    /// out of range. One bad value refuses the whole save: a missing key is not filled with a
    /// default, and 4 stars, level 0 or state 7 in a single record is enough.
    /// </summary>
    public static TheoryData<string, string> Damaged() => new()
    {
        { "not JSON", "{\"totalScore\":12,\"totalSt" },
        { "empty", "" },
        { "the text null", "null" },
        { "an array", "[1,2,3]" },
        { "a string for a count", Good.Replace("\"totalScore\":0", "\"totalScore\":\"many\"") },
        { "a fraction for a count", Good.Replace("\"totalStars\":0", "\"totalStars\":1.5") },
        { "a missing key", Good.Replace("\"winOrLossCount\":0,", "") },
        { "a missing switch", Good.Replace(",\"isSoundtrackOn\":true", "") },
        { "levels not a list", Good.Replace("\"levelsData\":[]", "\"levelsData\":{}") },
        { "four stars", Good.Replace("\"levelsData\":[]", "\"levelsData\":[{\"level\":2,\"score\":9,\"stars\":4,\"finishedLevelState\":1}]") },
        { "level 0", Good.Replace("\"levelsData\":[]", "\"levelsData\":[{\"level\":0,\"score\":9,\"stars\":1,\"finishedLevelState\":1}]") },
        { "an unknown state", Good.Replace("\"levelsData\":[]", "\"levelsData\":[{\"level\":2,\"score\":9,\"stars\":1,\"finishedLevelState\":7}]") },
        { "a record without its score", Good.Replace("\"levelsData\":[]", "\"levelsData\":[{\"level\":2,\"stars\":1,\"finishedLevelState\":1}]") },
        { "a negative score", Good.Replace("\"totalScore\":0", "\"totalScore\":-5") },
        { "nothing unlocked", Good.Replace("\"levelUnlocked\":1", "\"levelUnlocked\":0") },
    };

    [Theory]
    [MemberData(nameof(Damaged))]
    public void A_damaged_save_is_kept_aside_and_the_backup_is_loaded_with_a_notice(string what, string text)
    {
        var dir = Directory.CreateTempSubdirectory("brimo-damaged-").FullName;
        try
        {
            // 77 points and level 4 differ from a new save's 0 and 1, so the checks can tell a
            // loaded backup from a fresh start.
            var backup = Good.Replace("\"totalScore\":0", "\"totalScore\":77").Replace("\"levelUnlocked\":1", "\"levelUnlocked\":4");
            File.WriteAllText(Path.Combine(dir, SaveGameHandler.FileName), text);
            File.WriteAllText(Path.Combine(dir, SaveGameHandler.BackupName), backup);
            using var rig = new ProgressRig(dataDir: dir);
            // Assert.True is used for its message, which names the failing case.
            Assert.True(77 == rig.Data.totalScore, what);
            Assert.Equal(4, rig.Player.GetUnlockedLevel());
            // The damaged text is kept, byte for byte, beside the save; the save is good again.
            var aside = Assert.Single(Directory.GetFiles(dir, SaveGameHandler.FileName + ".bad-*"));
            Assert.Equal(text, File.ReadAllText(aside));
            // The backup's text is also written back as the save, so the next start finds a
            // readable file.
            Assert.Equal(backup, File.ReadAllText(rig.SavePath));
            Assert.Contains(rig.Warnings, m => m.Contains("could not be read") && m.Contains("the backup 'BrimoSaveData.json.bak' was loaded"));
            Assert.NotNull(rig.Store.Notice);
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    /// <summary>
    /// The backup is either absent or unreadable itself; both must end in a new save, with the
    /// damaged one still kept aside.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_damaged_save_without_a_good_backup_starts_a_new_one_with_a_notice(bool damagedBackup)
    {
        var dir = Directory.CreateTempSubdirectory("brimo-damaged-").FullName;
        try
        {
            File.WriteAllText(Path.Combine(dir, SaveGameHandler.FileName), "{oops");
            if (damagedBackup) File.WriteAllText(Path.Combine(dir, SaveGameHandler.BackupName), "also {oops");
            using var rig = new ProgressRig(dataDir: dir);
            Assert.Equal(Good, File.ReadAllText(rig.SavePath));
            Assert.Single(Directory.GetFiles(dir, SaveGameHandler.FileName + ".bad-*"));
            Assert.Contains(rig.Warnings, m => m.Contains("no backup to load, a new save was started"));
            // TakeNotice hands the notice over once and clears it, so the second call gives null.
            // Reading Notice, as the other tests do, leaves it in place.
            Assert.Contains("new save", rig.Store.TakeNotice());
            Assert.Null(rig.Store.TakeNotice());
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    [Fact]
    public void Keys_the_save_does_not_know_are_ignored()
    {
        var dir = Directory.CreateTempSubdirectory("brimo-extra-").FullName;
        try
        {
            // The unknown key comes first and holds an object with a list inside, so the reader
            // has to skip a whole nested value before it reaches totalScore.
            File.WriteAllText(Path.Combine(dir, SaveGameHandler.FileName), Good.Replace("{\"totalScore\":0", "{\"future\":{\"a\":[1]},\"totalScore\":8"));
            using var rig = new ProgressRig(dataDir: dir);
            Assert.Equal(8, rig.Data.totalScore);
            // An extra key does not count as damage: nothing is put aside and no notice is raised.
            Assert.Empty(Directory.GetFiles(dir, "*.bad-*"));
            Assert.Null(rig.Store.Notice);
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    [Fact]
    public void A_save_that_cannot_be_written_keeps_the_game_on_its_progress_in_memory_with_one_warning()
    {
        var root = Directory.CreateTempSubdirectory("brimo-blocked-").FullName;
        try
        {
            // A file where the folder should be: nothing can be written under it, whoever runs the test.
            var blocked = Path.Combine(root, "data");
            File.WriteAllText(blocked, "x");
            using var rig = new ProgressRig(dataDir: blocked);
            rig.Frames(2);
            rig.Open(1);
            // The unlock, the finish and the ended run all change progress that cannot reach the
            // disk, yet the values stay readable below.
            rig.Player.UnlockNextLevel();
            rig.Player.CompleteLevel(1, 30, 2);
            rig.Player.AddWinOrLoss();
            Assert.Equal(2, rig.Player.GetUnlockedLevel());
            Assert.Equal(30, rig.Player.GetTotalScore());
            // Exactly one match is required, so repeated failed saves must not repeat the warning.
            Assert.Single(rig.Warnings, m => m.Contains("cannot be written in"));
            Assert.Contains("cannot be saved", rig.Store.Notice);
        }
        finally
        {
            Directory.Delete(root, true);
        }
    }

    /// <summary>
    /// The link takes the place of the save in one case and of the backup in the other; the target
    /// must stay untouched in both.
    /// </summary>
    [Theory]
    [InlineData(SaveGameHandler.FileName)]
    [InlineData(SaveGameHandler.BackupName)]
    public void A_save_or_backup_that_is_a_link_is_refused_and_nothing_is_written_through_it(string linked)
    {
        var root = Directory.CreateTempSubdirectory("brimo-link-").FullName;
        try
        {
            // The data folder lies one level down, which puts the link's target outside it but
            // still inside the root that is deleted at the end.
            var dir = Directory.CreateDirectory(Path.Combine(root, "data")).FullName;
            var outside = Path.Combine(root, "outside.txt");
            File.WriteAllText(outside, "keep me");
            // With only the backup linked, a good save is there to load. Creating the link may
            // need extra rights on Windows.
            if (linked != SaveGameHandler.FileName) File.WriteAllText(Path.Combine(dir, SaveGameHandler.FileName), Good);
            File.CreateSymbolicLink(Path.Combine(dir, linked), outside);
            using var rig = new ProgressRig(dataDir: dir);
            rig.Data.totalScore = 3;
            // Saving twice shows that the refusal holds on a repeated save too, when an earlier
            // attempt has already met the link.
            rig.Store.SaveLocalData();
            rig.Store.SaveLocalData();
            Assert.Equal("keep me", File.ReadAllText(outside));
            Assert.Contains(rig.Warnings, m => m.Contains("symbolic link"));
            Assert.Equal(3, rig.Data.totalScore); // the game goes on with the progress in memory
            if (linked == SaveGameHandler.BackupName)
            {
                // A backup name taken by a link only loses the backup: the save itself is kept.
                Assert.Contains("\"totalScore\":3,", File.ReadAllText(rig.SavePath));
                // LinkTarget is null for an ordinary file, so the save was written as a file of
                // its own.
                Assert.Null(new FileInfo(rig.SavePath).LinkTarget);
            }
        }
        finally
        {
            Directory.Delete(root, true);
        }
    }
}
