/*
 * Exercises the cloud copy of the saved game over real temporary folders, from sign-in and loading
 * through mirroring, conflicts and corrupt data. The end-to-end tests build a ServicesRig, call
 * Start so that the first frame signs in and reads the cloud, then compare the local save file
 * with the cloud copy. Files that a test wants found must therefore be on disk before Start. The
 * narrower tests skip the rig and call DataFolder, ResolveConflict or LocalGamesServices directly.
 * The controllers are reached through statics, so rigs within a test run one after another, each
 * disposed before the next.
 */
using System.Security.Cryptography;
using System.Text;
using Brimo.Game.Progress;
using Brimo.Game.Scoring;
using Brimo.Game.Services;
using Brimo.Runtime.Diagnostics;
using Brimo.Runtime.Services;
using Brimo.Runtime.Storage;

namespace Brimo.Game.Tests.Services;

/// <summary>The cloud saved game through the game's own service: a cloud folder and the data folder in temporary folders.</summary>
public class CloudSaveTests
{
    /// <summary>
    /// Must give the same path that ServicesRig falls back to when it gets no cloud folder;
    /// otherwise the copy planted by StartWith would not be the one the rig reads.
    /// </summary>
    private static string Cloud(string dir) => Path.Combine(dir, "cloud");

    /// <summary>A data folder whose save has this total, and a cloud folder holding <paramref name="cloudText"/> (none when null).</summary>
    private static ServicesRig StartWith(int localTotal, string? cloudText)
    {
        // The folder is handed to the rig as its data folder, and the calling test deletes it
        // through Rig.Dir once its checks are done.
        var dir = Directory.CreateTempSubdirectory("brimo-cloud-").FullName;
        File.WriteAllText(Path.Combine(dir, SaveGameHandler.FileName), ServicesRig.SaveWith(localTotal));
        Directory.CreateDirectory(Cloud(dir));
        // Written as ASCII bytes, the form in which the game mirrors its save, so a byte
        // comparison stays meaningful.
        if (cloudText != null) File.WriteAllBytes(Path.Combine(Cloud(dir), SaveGameHandler.saveName), Encoding.ASCII.GetBytes(cloudText));
        var s = new ServicesRig(dataDir: dir);
        s.Start();
        return s;
    }

    [Fact]
    public void A_cloud_copy_ahead_of_the_local_save_becomes_the_local_file_byte_for_byte()
    {
        // The cloud total of 300 beats the local 250. The added level entry makes the text differ
        // in more than its total, so the comparison below fails if only the score were taken over
        // or the levels were dropped.
        var cloud = ServicesRig.SaveWith(300).Replace("\"levelsData\":[]", "\"levelsData\":[{\"level\":1,\"score\":300,\"stars\":3,\"finishedLevelState\":4}]");
        using var s = StartWith(250, cloud);
        Assert.True(GooglePlayGamesController.IsUserAuthenticated);
        Assert.True(GooglePlayGamesController.IsCloudDataLoaded);
        // The file's text is compared, not just the loaded data: the cloud text has to arrive as
        // it was, and the total checked next shows that the running game took it up too.
        Assert.Equal(cloud, File.ReadAllText(s.Rig.SavePath));
        Assert.Equal(300, s.Rig.Data.totalScore);
        Assert.Contains("Overriding local save data...", s.ConsoleText);
        Directory.Delete(s.Rig.Dir, true);
    }

    /// <summary>
    /// The cloud copy wins only with a strictly greater total: 250 against 250 is a tie and leaves
    /// the local save alone, as does 100. A negative cloud total picks the case of a copy without a
    /// save in it, which has a message of its own.
    /// </summary>
    [Theory]
    [InlineData(250, 250, GooglePlayGamesController.LocalNewerMessage)]
    [InlineData(250, 100, GooglePlayGamesController.LocalNewerMessage)]
    [InlineData(250, -1, GooglePlayGamesController.EmptyMessage)]
    public void A_cloud_copy_not_ahead_or_empty_leaves_the_local_save_and_says_so(int local, int cloud, string message)
    {
        using var s = StartWith(local, cloud < 0 ? "" : ServicesRig.SaveWith(cloud));
        Assert.Equal(ServicesRig.SaveWith(local), File.ReadAllText(s.Rig.SavePath));
        Assert.Contains(message, s.ConsoleText);
        // The message has to reach both the on-screen console and the engine's log, at Info level,
        // since none of these cases is a fault.
        Assert.Contains(message, s.Rig.Engine.Log.Messages(LogLevel.Info));
        Directory.Delete(s.Rig.Dir, true);
    }

    [Fact]
    public void A_won_run_mirrors_the_save_to_the_cloud_copy_as_ascii_bytes()
    {
        using var s = new ServicesRig();
        s.Start();
        s.Rig.Open(2);
        s.Rig.Win(FinishedLevelState.Completed, 40, 2);
        Assert.Equal(File.ReadAllBytes(s.Rig.SavePath), File.ReadAllBytes(s.CloudCopy));
        // A second save, this time not caused by a win. Comparing again shows that this path
        // mirrors as well, and does not leave the cloud copy one write behind.
        s.Rig.Player.AddWinOrLoss();
        Assert.Equal(File.ReadAllBytes(s.Rig.SavePath), File.ReadAllBytes(s.CloudCopy));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_cloud_folder_made_ahead_is_the_one_sign_in_would_make_and_one_pointed_elsewhere_never_is(bool pointedElsewhere)
    {
        // Only a path is made up here, with a fresh GUID so that no earlier run can have left such
        // a folder; nothing creates it.
        var elsewhere = Path.Combine(Path.GetTempPath(), "brimo-ahead-cloud-" + Guid.NewGuid().ToString("N"));
        using var s = new ServicesRig(cloudDir: pointedElsewhere ? elsewhere : null, pointedElsewhere: pointedElsewhere);
        s.Games.MakeCloudFolderAhead();
        // Checked before Start, because sign-in makes the default folder too and would hide a
        // MakeCloudFolderAhead that did nothing.
        Assert.Equal(!pointedElsewhere, Directory.Exists(s.CloudDir));
        s.Start();
        Assert.Equal(!pointedElsewhere, GooglePlayGamesController.IsUserAuthenticated);
        // A chosen folder that does not exist makes sign-in fail quietly: the player is not
        // authenticated, yet no warning is logged.
        Assert.Empty(s.Rig.Engine.Log.Messages(LogLevel.Warning));
    }

    [Fact]
    public void A_failed_sign_in_still_loads_which_does_nothing_and_writes_do_nothing()
    {
        var elsewhere = Path.Combine(Path.GetTempPath(), "brimo-no-such-cloud-" + Guid.NewGuid().ToString("N"));
        using var s = new ServicesRig(cloudDir: elsewhere, pointedElsewhere: true);
        s.Start();
        Assert.False(GooglePlayGamesController.IsUserAuthenticated);
        Assert.False(GooglePlayGamesController.IsCloudDataLoaded);
        s.Rig.Open(1);
        s.Rig.Win(FinishedLevelState.Completed, 30, 1);
        // Neither sign-in nor the win's save may create a folder that the player pointed to, while
        // the local save below still records the 30 points.
        Assert.False(Directory.Exists(elsewhere));
        Assert.Contains("\"totalScore\":30,", File.ReadAllText(s.Rig.SavePath));
        // A load that ran against a missing copy could report it as empty. The message's absence
        // shows that the load stopped because nobody was signed in.
        Assert.DoesNotContain(GooglePlayGamesController.EmptyMessage, s.ConsoleText);
    }

    [Fact]
    public void A_cloud_folder_that_vanishes_after_sign_in_is_not_made_again_and_the_local_save_goes_on()
    {
        // This folder exists, unlike in the test above, so sign-in succeeds even though the rig
        // may not create it.
        var elsewhere = Directory.CreateTempSubdirectory("brimo-synced-").FullName;
        using var s = new ServicesRig(cloudDir: elsewhere, pointedElsewhere: true);
        s.Start();
        Assert.True(GooglePlayGamesController.IsUserAuthenticated);
        Directory.Delete(elsewhere, true);
        s.Rig.Open(1);
        s.Rig.Win(FinishedLevelState.Completed, 30, 1);
        // It was true before the folder went, and no new sign-in was asked for, so playing and
        // saving the level is what dropped it. Later writes then have no signed-in user to write
        // for.
        Assert.False(GooglePlayGamesController.IsUserAuthenticated);
        Assert.False(Directory.Exists(elsewhere));
        Assert.Contains("\"totalScore\":30,", File.ReadAllText(s.Rig.SavePath));
        Assert.Empty(s.Rig.Engine.Log.Messages(LogLevel.Error));
    }

    [Fact]
    public void A_folder_that_is_gone_in_the_middle_of_a_write_fails_the_write_without_making_the_folder()
    {
        var root = Path.Combine(Path.GetTempPath(), "brimo-gone-" + Guid.NewGuid().ToString("N"));
        // The root was never made, which looks to the write just like a folder that vanished. With
        // CreateIfMissing off, the write reports false instead of throwing or bringing the folder
        // back.
        var folder = new DataFolder(root, new Log()) { CreateIfMissing = false };
        Assert.False(folder.WriteAllText("BrimoSaveData", "{}"));
        Assert.False(Directory.Exists(root));
    }

    [Fact]
    public void A_corrupt_cloud_copy_is_kept_aside_and_the_local_save_is_untouched()
    {
        // The text breaks off inside a string, so it does not parse. Its total of 9000 is far
        // above the local 120 and must still not win.
        using var s = StartWith(120, "{\"totalScore\":9000,\"levelsData\":\"broken");
        Assert.Equal(ServicesRig.SaveWith(120), File.ReadAllText(s.Rig.SavePath));
        // The bad copy is renamed with a ".bad-" suffix, not deleted, which keeps its contents and
        // frees the real name for the next write.
        Assert.False(File.Exists(s.CloudCopy));
        Assert.Single(Directory.GetFiles(s.CloudDir, SaveGameHandler.saveName + ".bad-*"));
        Assert.Contains(s.Rig.Warnings, w => w.Contains("kept aside"));
        // The next write starts a good cloud copy.
        GooglePlayGamesController.SaveDataToCloud();
        Assert.Equal(ServicesRig.SaveWith(120), File.ReadAllText(s.CloudCopy));
        Directory.Delete(s.Rig.Dir, true);
    }

    /// <summary>Records the copy a resolver was told to keep.</summary>
    private sealed class Choice : IConflictResolver
    {
        /// <summary>
        /// Stays null until a choice is made, so a resolver that is never called fails the test in
        /// both directions.
        /// </summary>
        public SavedGameMetadata? Kept;

        public void ChooseMetadata(SavedGameMetadata chosen) => Kept = chosen;
    }

    /// <summary>
    /// The base is kept only when its total is strictly greater, and a copy without data loses to
    /// one with data. So 200 against 100 keeps the base, while 100 against 100 goes to the unmerged
    /// copy.
    /// </summary>
    [Theory]
    // base total (-1: no data), unmerged total (-1: no data), whether the base is kept
    [InlineData(-1, 100, false)]
    [InlineData(100, -1, true)]
    [InlineData(200, 100, true)]
    [InlineData(100, 100, false)]
    [InlineData(100, 200, false)]
    public void A_conflict_keeps_the_copy_with_the_greater_total_and_on_a_tie_the_unmerged_one(int baseTotal, int unmergedTotal, bool keepsBase)
    {
        // Both carry the same name, as two versions of one saved game do, so the check at the end
        // has to compare references to tell them apart.
        var original = new SavedGameMetadata("BrimoSaveData");
        var unmerged = new SavedGameMetadata("BrimoSaveData");
        var choice = new Choice();
        static byte[]? Data(int total) => total < 0 ? null : Encoding.ASCII.GetBytes(ServicesRig.SaveWith(total));
        GooglePlayGamesController.ResolveConflict(choice, original, Data(baseTotal), unmerged, Data(unmergedTotal));
        Assert.Same(keepsBase ? original : unmerged, choice.Kept);
    }

    [Fact]
    public void Two_computers_sharing_a_folder_meet_in_a_conflict_that_the_greater_total_wins()
    {
        var shared = Directory.CreateTempSubdirectory("brimo-shared-").FullName;
        var machineA = Directory.CreateTempSubdirectory("brimo-a-").FullName;
        var machineB = Directory.CreateTempSubdirectory("brimo-b-").FullName;
        // A plays a level worth 80 and mirrors it.
        using (var a = new ServicesRig(cloudDir: shared, dataDir: machineA, pointedElsewhere: true))
        {
            a.Start();
            a.Rig.Open(1);
            a.Rig.Win(FinishedLevelState.Completed, 80, 2);
        }
        // B, which never saw the folder, starts from it, then plays more: 80 + 50.
        using (var b = new ServicesRig(cloudDir: shared, dataDir: machineB, pointedElsewhere: true))
        {
            b.Start();
            // B's data folder started empty, so these 80 points can only have come from the shared
            // folder.
            Assert.Equal(80, b.Rig.Data.totalScore);
            b.Rig.Open(2);
            b.Rig.Win(FinishedLevelState.Completed, 50, 2);
        }
        // A comes back: the folder changed since A last saw it. Its own copy (80) loses to B's (130).
        using (var a = new ServicesRig(cloudDir: shared, dataDir: machineA, pointedElsewhere: true))
        {
            a.Start();
            // A's data folder was kept from its first session, so it still holds its own 80 and
            // what it last saw in the shared folder. The 130 replaces the 80 and is not added to
            // it.
            Assert.Equal(130, a.Rig.Data.totalScore);
            Assert.Equal(File.ReadAllText(Path.Combine(shared, SaveGameHandler.saveName)), File.ReadAllText(a.Rig.SavePath));
        }
        foreach (var d in new[] { shared, machineA, machineB }) Directory.Delete(d, true);
    }

    [Fact]
    public void A_save_while_the_last_cloud_copy_is_still_being_written_reads_that_copy_and_meets_no_conflict()
    {
        var dir = Directory.CreateTempSubdirectory("brimo-behind-").FullName;
        // Has to exist before Authenticate, because the services below are told not to create it.
        var cloudDir = Directory.CreateDirectory(Cloud(dir)).FullName;
        var log = new Log { WriteToConsole = false };
        var release = new ManualResetEventSlim();
        using (var writer = new DataWriter())
        {
            var games = new LocalGamesServices(new DataFolder(dir, log, durable: false) { Writer = writer }, cloudDir, false, Content.Achievements, log, new FixedTime());
            games.Authenticate(_ => { });
            int conflicts = 0;
            void Save(int total)
            {
                // Starts as a failure so that Success can only come from the commit's callback.
                // The check right after the call also requires both callbacks to have run before
                // the open returns.
                var status = SavedGameRequestStatus.TimeoutError;
                games.SavedGame.OpenWithManualConflictResolution(SaveGameHandler.saveName, DataSource.ReadCacheOrNetwork, true,
                    (resolver, original, _, unmerged, _) => { conflicts++; resolver.ChooseMetadata(unmerged); },
                    (s, game) => games.SavedGame.CommitUpdate(game!, SavedGameMetadataUpdate.Empty, Encoding.ASCII.GetBytes(ServicesRig.SaveWith(total)), (c, _) => status = c));
                Assert.Equal(SavedGameRequestStatus.Success, status);
            }
            Save(10);
            // Waits until the 10 is on disk before the worker is blocked. A read that went to the
            // disk during Save(30) would then find 10, not the 20 saved just before, and that
            // mismatch is what the conflict count watches for.
            writer.Drain();
            // The worker is held: the next two saves stay behind it, as a win's two saves in one frame may.
            writer.Enqueue(Path.Combine(dir, "held"), null, () => release.Wait(), _ => { });
            // The finally must release the worker even when a check fails, or it would stay
            // blocked in its wait while the writer is being disposed.
            try
            {
                Save(20);
                Save(30);
                Assert.Equal(0, conflicts);
            }
            finally { release.Set(); }
        }
        // Read only after the writer is disposed, when the queued saves of 20 and 30 have been
        // written in order and the last one stands.
        Assert.Equal(ServicesRig.SaveWith(30), File.ReadAllText(Path.Combine(cloudDir, SaveGameHandler.saveName)));
        Directory.Delete(dir, true);
    }

    [Theory]
    [InlineData("{\"totalScore\":40,\"levelsData\":[]}")]
    [InlineData("<a href='x'>&amp;</a> +1 \\ back\tslash")]
    [InlineData("")]
    public void The_sidecar_is_the_plain_serializers_text_of_what_was_seen(string text)
    {
        // The inputs hold quotes, markup, a plus sign, a backslash and a tab, characters that JSON
        // writers escape differently, so a sidecar written by another route than the plain
        // serializer would show up.
        var dir = Directory.CreateTempSubdirectory("brimo-seen-").FullName;
        var cloudDir = Directory.CreateDirectory(Cloud(dir)).FullName;
        var log = new Log { WriteToConsole = false };
        var data = new DataFolder(dir, log, durable: false);
        var games = new LocalGamesServices(data, cloudDir, false, Content.Achievements, log, new FixedTime());
        games.Authenticate(_ => { });
        var bytes = Encoding.ASCII.GetBytes(text);
        // The first round meets no earlier copy or sidecar; the second opens with both in place
        // and commits the same bytes again, and the sidecar must come out the same.
        for (int round = 0; round < 2; round++)
            games.SavedGame.OpenWithManualConflictResolution(SaveGameHandler.saveName, DataSource.ReadCacheOrNetwork, true,
                (resolver, _, _, unmerged, _) => resolver.ChooseMetadata(unmerged),
                (_, game) => games.SavedGame.CommitUpdate(game!, SavedGameMetadataUpdate.Empty, bytes, (_, _) => { }));
        // The hash is the lower-case hex SHA-256 of the committed bytes, and the data is the text
        // itself, which survives the ASCII encoding because the inputs are pure ASCII.
        var expected = PlainJson.Serialize(new FolderSavedGames.Seen { hash = Convert.ToHexStringLower(SHA256.HashData(bytes)), data = text }, GameJson.Default.Seen);
        Assert.Equal(expected, File.ReadAllText(Path.Combine(dir, FolderSavedGames.SidecarName(SaveGameHandler.saveName))));
        Directory.Delete(dir, true);
    }
}
