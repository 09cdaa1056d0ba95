/*
 * Compares the text written for the save, the cloud sidecar, the achievements and the assisted
 * runs with literals, and reads older variants back. The save goes through SaveText alone, while
 * the sidecar and achievements tests use ServicesRig, which wraps a ProgressRig. A failing literal
 * means that the stored format has changed, which also concerns files players already have.
 */
using System.Security.Cryptography;
using System.Text;
using Brimo.Game.Options;
using Brimo.Game.Progress;
using Brimo.Game.Scoring;
using Brimo.Game.Services;
using Brimo.Game.Tests.Services;
using Brimo.Tests.Shared;

namespace Brimo.Game.Tests.Progress;

/// <summary>
/// The files the game keeps, to the byte: a player's files written by any build must read back in
/// any other, and a write that changes nothing must leave the file alone, so the text is pinned here.
/// </summary>
public class StoredTextTests
{
    /// <summary>
    /// The values agree with each other (100 + 65 = 165 points, 3 + 2 = 5 stars), and the two
    /// switches differ so that a mix-up would show. States are stored as numbers: 4 for Perfect, 3
    /// for Ads.
    /// </summary>
    private const string Save =
        """{"totalScore":165,"totalStars":5,"completedLevelsCount":2,"noAdsLevelsCount":1,"bubblesLevelsCount":0,"allStarsLevelsCount":1,"perfectLevelsCount":1,"levelUnlocked":3,"winOrLossCount":2,"levelsData":[{"level":1,"score":100,"stars":3,"finishedLevelState":4},{"level":2,"score":65,"stars":2,"finishedLevelState":3}],"isAudioOn":false,"isSoundtrackOn":true}""";

    [Fact]
    public void A_save_is_written_as_pinned_and_an_old_one_with_an_extra_key_reads_back()
    {
        // bubblesLevelsCount and isSoundtrackOn are not set, so the pinned 0 and true come from
        // the defaults of SaveData.
        var data = new SaveData
        {
            totalScore = 165, totalStars = 5, completedLevelsCount = 2, noAdsLevelsCount = 1, allStarsLevelsCount = 1,
            perfectLevelsCount = 1, levelUnlocked = 3, winOrLossCount = 2, isAudioOn = false,
            levelsData =
            [
                new LevelData { level = 1, score = 100, stars = 3, finishedLevelState = FinishedLevelState.Perfect },
                new LevelData { level = 2, score = 65, stars = 2, finishedLevelState = FinishedLevelState.Ads },
            ],
        };
        Assert.Equal(Save, SaveText.Write(data));

        // The unknown key holds a nested value in the middle of the text. An empty reason goes
        // with a successful read, and writing the result again drops the key.
        var old = SaveText.Read(Save.Replace("\"isAudioOn\"", "\"addedLater\":{\"x\":[1]},\"isAudioOn\""), out var reason);
        Assert.Equal("", reason);
        Assert.NotNull(old);
        Assert.Equal((165, 3, false, true), (old.totalScore, old.levelUnlocked, old.isAudioOn, old.isSoundtrackOn));
        Assert.Equal(FinishedLevelState.Ads, old.levelsData[1].finishedLevelState);
        Assert.Equal(Save, SaveText.Write(old));
    }

    [Fact]
    public void The_cloud_sidecar_keeps_the_save_text_escaped_as_pinned()
    {
        using var s = new ServicesRig();
        s.Start();
        s.Rig.Open(2);
        s.Rig.Win(FinishedLevelState.Completed, 40, 2);
        var bytes = File.ReadAllBytes(s.CloudCopy);
        var sidecar = File.ReadAllText(Path.Combine(s.Rig.Dir, FolderSavedGames.SidecarName(SaveGameHandler.saveName)));
        var escaped = Encoding.ASCII.GetString(bytes).Replace("\"", "\\u0022");
        Assert.Equal("{\"hash\":\"" + Convert.ToHexStringLower(SHA256.HashData(bytes)) + "\",\"data\":\"" + escaped + "\"}", sidecar);
        Assert.Contains("\\u0022totalScore\\u0022:40,", sidecar);
    }

    /// <summary>
    /// The plus and angle brackets of the board's name are escaped in the file. The score of
    /// 9,000,000,000 is beyond a 32-bit integer, so a narrower type would break this test.
    /// </summary>
    private const string Achievements =
        """{"achievements":[{"id":"CgkI_complete_first_level","steps":0,"unlocked":true,"unlockedAt":"2026-12-25T04:00:00Z"}],"scores":[{"leaderboard":"Board\u002B\u003Cone\u003E","score":9000000000,"date":"2026-12-25T04:00:00Z"}]}""";

    [Fact]
    public void The_achievements_file_is_written_as_pinned_and_an_old_one_reads_back()
    {
        var config = new AchievementsConfig
        {
            leaderboardId = "Board+<one>",
            achievements = [new AchievementDefinition { id = "CgkI_complete_first_level", title = "First" }],
        };
        using var s = new ServicesRig(achievements: config);
        // FixedTime supplies the clock, which makes the stored dates the same on each run.
        var games = new LocalGamesServices(s.Rig.Engine.Data, s.CloudDir, true, config, s.Rig.Engine.Log, new FixedTime());
        games.Authenticate(_ => { });
        // Progress of 100 unlocks the achievement while its steps stay 0.
        games.ReportProgress("CgkI_complete_first_level", 100, null);
        games.ReportScore(9_000_000_000, "Board+<one>", null);
        var path = Path.Combine(s.Rig.Dir, LocalGamesServices.FileName);
        Assert.Equal(Achievements, File.ReadAllText(path));

        File.WriteAllText(path, Achievements.Replace("\"steps\":0,", "\"steps\":0,\"addedLater\":1,"));
        // A second instance on the same folder stands for a restart. It reads the edited file
        // without signing in, skips the extra key and turns the escaped board name back into plain
        // text.
        var again = new LocalGamesServices(s.Rig.Engine.Data, s.CloudDir, true, config, s.Rig.Engine.Log, new FixedTime());
        Assert.True(again.ProgressOf("CgkI_complete_first_level")!.unlocked);
        Assert.Equal(9_000_000_000, again.BestScore());
        Assert.Equal("Board+<one>", Assert.Single(again.Scores).leaderboard);
    }

    [Fact]
    public void Every_kept_record_is_written_in_its_declared_order()
    {
        // The pinned texts depend on key order, so this check covers the records registered in
        // GameJson as a whole, and an empty list means no mismatch.
        Assert.Empty(DeclaredOrder.Mismatches(GameJson.Default));
    }

    [Fact]
    public void The_assisted_runs_file_is_indented_as_pinned()
    {
        var text = AssistedRuns.Text([new AssistedRuns.Run(3, "Level03", 120, 2, 70, true, "2026-12-25T04:00:00Z")]);
        // Line endings are made equal first, so the comparison holds on each platform. The
        // two-space indent and the final line break are part of the format.
        Assert.Equal(
            "{\n  \"runs\": [\n    {\n      \"level\": 3,\n      \"scene\": \"Level03\",\n      \"score\": 120,\n      \"stars\": 2,\n" +
            "      \"gameSpeed\": 70,\n      \"unlimitedClock\": true,\n      \"date\": \"2026-12-25T04:00:00Z\"\n    }\n  ]\n}\n",
            text.ReplaceLineEndings("\n"));
    }
}
