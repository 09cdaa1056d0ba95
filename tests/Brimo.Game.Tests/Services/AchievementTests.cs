/*
 * Plays levels to an end and enters trigger zones, then checks which achievements, steps and
 * scores the local games service records. The level tests share one path: build a ServicesRig,
 * call Start, open a level, and call Win with a state, points and stars. What was reported is then
 * read back from s.Games or from the file in the rig's folder. Other tests look at that file when
 * it is damaged or when nothing changed, at the garbage a report makes, and at the configured
 * identifiers. The zone tests run a physics world or the real levels, and the last test reads the
 * screens the player sees.
 */
using System.Numerics;
using Brimo.Game.Progress;
using Brimo.Game.Scoring;
using Brimo.Game.Services;
using Brimo.Game.Tests.Elements;
using Brimo.Runtime.Physics;

namespace Brimo.Game.Tests.Services;

/// <summary>Achievements and the leaderboard after a completed level and from places in levels, through the game's own service.</summary>
[CasesSideBySide]
public class AchievementTests
{
    /// <summary>
    /// A win adds the same points to all four, so after a small total they hold the same number of
    /// steps. They differ only once a total passes the 300 of the first.
    /// </summary>
    private static readonly string[] PointAchievements =
    [
        GPGData.achievement_earn_a_total_of_300_points, GPGData.achievement_earn_a_total_of_1500_points,
        GPGData.achievement_earn_a_total_of_3000_points, GPGData.achievement_earn_a_total_of_5000_points,
    ];

    /// <summary>
    /// An achievement that was never reported has no record and reads as 0 steps here, so a test
    /// that must tell the two apart has to look at Progress itself.
    /// </summary>
    private static int Steps(ServicesRig s, string id) => s.Games.ProgressOf(id)?.steps ?? 0;

    /// <summary>
    /// A missing record counts as locked, so asserting false also covers an achievement that was
    /// never reported.
    /// </summary>
    private static bool Unlocked(ServicesRig s, string id) => s.Games.ProgressOf(id)?.unlocked ?? false;

    [Fact]
    public void Completing_level_16_perfectly_for_the_first_time_reports_the_whole_table_in_the_file()
    {
        using var s = new ServicesRig(levels: 16);
        var unlocked = new List<string>();
        // The handler keeps the order of the events, which the list comparison at the end relies
        // on.
        s.Games.Unlocked += a => unlocked.Add(a.id);
        s.Start();
        s.Rig.Open(16);
        s.Rig.Win(FinishedLevelState.Perfect, 70, 3);

        Assert.Equal([70L], s.Games.Scores.Select(e => e.score));
        Assert.Equal("2026-12-25T04:00:00Z", s.Games.Scores[0].date);
        Assert.True(Unlocked(s, GPGData.achievement_complete_first_level));
        Assert.Equal(1, Steps(s, GPGData.achievement_completed_24_levels));
        // 70 is below the smallest goal of 300, so none of the four is cut short and all show the
        // full total.
        Assert.All(PointAchievements, id => Assert.Equal(70, Steps(s, id)));
        Assert.True(Unlocked(s, GPGData.achievement_perfect_run));
        Assert.Equal(1, Steps(s, GPGData.achievement_completed_3_levels_with_3_stars));
        Assert.False(Unlocked(s, GPGData.achievement_queen_bubbles));
        // The whole list is compared, so this also proves that achievements which only gained
        // steps, such as 1 of 24 levels, raise no Unlocked event.
        Assert.Equal([GPGData.achievement_complete_first_level, GPGData.achievement_perfect_run], unlocked);

        // The same progress comes back from the file in the next session.
        var file = File.ReadAllText(Path.Combine(s.Rig.Dir, LocalGamesServices.FileName));
        // A second service over the same data folder has only the file to learn from, so the 70
        // steps it reports must have been written and read back.
        var again = new LocalGamesServices(s.Rig.Engine.Data, s.CloudDir, true, Content.Achievements, s.Rig.Engine.Log);
        Assert.Equal(70, again.ProgressOf(GPGData.achievement_earn_a_total_of_300_points)!.steps);
        Assert.Contains("\"score\":70", file);
    }

    /// <summary>
    /// Covers two rules of saving: the file holds exactly the serialized Stored record, and a
    /// report that leaves the progress as it was stops before any write or allocation. The perfect
    /// win beforehand matters, because it has already unlocked the achievement that is reported
    /// again.
    /// </summary>
    [Fact]
    public void The_file_is_the_plain_record_and_a_report_that_changes_nothing_neither_writes_nor_makes_garbage()
    {
        using var s = new ServicesRig(levels: 16);
        s.Start();
        s.Rig.Open(16);
        s.Rig.Win(FinishedLevelState.Perfect, 70, 3);
        var path = Path.Combine(s.Rig.Dir, LocalGamesServices.FileName);
        // Rebuilds the record from the live progress and scores and compares the whole text, so an
        // extra wrapper, field or line in the file would fail here.
        Assert.Equal(Brimo.Runtime.Storage.PlainJson.Serialize(new LocalGamesServices.Stored { achievements = [.. s.Games.Progress], scores = [.. s.Games.Scores] }, GameJson.Default.Stored), File.ReadAllText(path));

        // A zone reached again reports an unlocked achievement again, mid-flight.
        File.Delete(path);
        // This first repeat stays outside the measurement, so one-time costs of the call are not
        // counted as garbage of a report.
        s.Games.ReportProgress(GPGData.achievement_perfect_run, 100, null);
        // The counter covers the current thread only, so work on other threads does not disturb
        // the difference.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 3; i++) s.Games.ReportProgress(GPGData.achievement_perfect_run, 100, null);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // The file was deleted before the four repeats, so it would exist again if one of them had
        // saved.
        Assert.False(File.Exists(path));
    }

    /// <summary>
    /// Holds the service to zero allocation even when a report creates a record and unlocks it.
    /// Records and date texts therefore have to be ready before play, and a change that builds
    /// either inside a report fails here.
    /// </summary>
    [Fact]
    public void A_first_unlock_mid_flight_makes_its_record_and_date_from_what_the_service_made_at_load()
    {
        using var s = new ServicesRig(levels: 16);
        s.Start();
        // The same service over a folder that keeps nothing on disk: what is left is the report's own work.
        var games = new LocalGamesServices(new Brimo.Runtime.Storage.DataFolder(null, s.Rig.Engine.Log), s.CloudDir, true, Content.Achievements, s.Rig.Engine.Log, new FixedTime());
        games.Authenticate(_ => { });
        // Achievements without steps unlock through ReportProgress, those with steps through
        // IncrementAchievement. Both lists are built before the measurement, so the garbage of the
        // queries stays out of it.
        var plain = Content.Achievements.achievements.Where(a => a.steps <= 0).Select(a => a.id).ToList();
        var stepped = Content.Achievements.achievements.Where(a => a.steps > 0).Select(a => a.id).ToList();
        // The code runs once first, so that what is measured is the report's own garbage.
        games.ReportProgress(plain[0], 100, null);
        games.IncrementAchievement(stepped[0], 1000000, null);

        long before = GC.GetAllocatedBytesForCurrentThread();
        // The measured calls cover four cases: two direct unlocks, a first increment that needs a
        // new record, and an increment far past the goal that unlocks the same record.
        games.ReportProgress(plain[1], 100, null);
        games.ReportProgress(plain[2], 100, null);
        games.IncrementAchievement(stepped[1], 1, null);
        games.IncrementAchievement(stepped[1], 1000000, null);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        foreach (var id in new[] { plain[1], plain[2], stepped[1] })
        {
            var p = games.ProgressOf(id)!;
            Assert.True(p.unlocked, id);
            Assert.Equal("2026-12-25T04:00:00Z", p.unlockedAt);
        }
        // Each record has a date of its own.
        Assert.NotSame(games.ProgressOf(plain[1])!.unlockedAt, games.ProgressOf(plain[2])!.unlockedAt);
        // The five are plain 0 to 2 and stepped 0 and 1; the two from the warm-up count as well.
        Assert.Equal(5, games.Progress.Count(p => p.unlocked));
    }

    /// <summary>
    /// A level adds only what it improves on: 40 and then 30 points on level 2 leave the total at
    /// 40. The leaderboard still gets a post for each win, while the stepped achievements move by
    /// the difference, which is 0.
    /// </summary>
    [Fact]
    public void A_replay_without_improving_posts_the_same_total_and_advances_by_nothing()
    {
        using var s = new ServicesRig();
        s.Start();
        s.Rig.Open(2);
        s.Rig.Win(FinishedLevelState.Completed, 40, 2);
        s.Rig.Win(FinishedLevelState.Completed, 30, 2);
        Assert.Equal([40L, 40L], s.Games.Scores.Select(e => e.score));
        Assert.Equal(1, Steps(s, GPGData.achievement_completed_24_levels));
        Assert.All(PointAchievements, id => Assert.Equal(40, Steps(s, id)));
    }

    /// <summary>
    /// Two wins of 250 make 500 points. The 300 goal is crossed by the second win and its steps
    /// stay at 300, while the 1500 goal takes all 500.
    /// </summary>
    [Fact]
    public void Points_past_an_achievements_steps_unlock_it_once_and_stop_at_its_steps()
    {
        using var s = new ServicesRig();
        var unlocked = new List<string>();
        s.Games.Unlocked += a => unlocked.Add(a.id);
        s.Start();
        s.Rig.Open(1);
        s.Rig.Win(FinishedLevelState.Completed, 250, 3);
        s.Rig.Open(2);
        s.Rig.Win(FinishedLevelState.Completed, 250, 3);
        Assert.Equal(300, Steps(s, GPGData.achievement_earn_a_total_of_300_points));
        Assert.Equal(500, Steps(s, GPGData.achievement_earn_a_total_of_1500_points));
        // Single with a value demands exactly one match in the list, so a second event for the
        // same unlock would fail.
        Assert.Single(unlocked, GPGData.achievement_earn_a_total_of_300_points);
        Assert.Single(unlocked, GPGData.achievement_complete_first_level);
    }

    [Fact]
    public void Signed_out_a_completed_level_sends_nothing_at_all()
    {
        // The random name points to a folder that the test never creates, and the rig is told that
        // its cloud folder lies there, which leaves the player signed out.
        var elsewhere = Path.Combine(Path.GetTempPath(), "brimo-no-cloud-" + Guid.NewGuid().ToString("N"));
        using var s = new ServicesRig(cloudDir: elsewhere, pointedElsewhere: true);
        s.Start();
        s.Rig.Open(1);
        s.Rig.Win(FinishedLevelState.Perfect, 70, 3);
        Assert.Empty(s.Games.Progress);
        Assert.Empty(s.Games.Scores);
        Assert.False(File.Exists(Path.Combine(s.Rig.Dir, LocalGamesServices.FileName)));
        // A place in a level reports whether or not the player is signed in; the service drops it.
        GooglePlayGamesController.UnlockAchievement(GooglePlayGamesData.achievement_reached_the_spikes);
        Assert.Empty(s.Games.Progress);
    }

    /// <summary>
    /// Each text breaks the load differently: a cut-off object with a number as id, a null root, an
    /// array as root, a null entry, text where a number belongs, and 1e40, which is too large for
    /// the integer steps.
    /// </summary>
    [Theory]
    [InlineData("{\"achievements\":[{\"id\":3}]")]
    [InlineData("null")]
    [InlineData("[]")]
    [InlineData("{\"achievements\":[null],\"scores\":[]}")]
    [InlineData("{\"achievements\":[],\"scores\":[{\"score\":\"x\"}]}")]
    [InlineData("{\"achievements\":[{\"id\":\"a\",\"steps\":1e40}],\"scores\":[]}")]
    public void A_damaged_achievements_file_is_kept_aside_and_progress_starts_over(string text)
    {
        var dir = Directory.CreateTempSubdirectory("brimo-ach-").FullName;
        // The file has to be in place before the rig is built over this folder, or the service
        // would find nothing to load.
        File.WriteAllText(Path.Combine(dir, LocalGamesServices.FileName), text);
        using (var s = new ServicesRig(dataDir: dir))
        {
            s.Start();
            Assert.Empty(s.Games.Progress);
            // The damaged file is renamed with a .bad- suffix instead of being overwritten, and
            // there must be exactly one such copy.
            Assert.Single(Directory.GetFiles(dir, LocalGamesServices.FileName + ".bad-*"));
        }
        // The rig is disposed at the end of the block above, before its folder is removed.
        Directory.Delete(dir, true);
    }

    [Fact]
    public void Every_identifier_the_code_reports_is_configured_and_the_incremental_ones_have_steps()
    {
        var config = Content.Achievements;
        // Reads the constants by reflection, so a newly added identifier is checked without
        // touching this test, apart from the two counts below.
        var all = typeof(GooglePlayGamesData).GetFields().Select(f => (string)f.GetValue(null)!).ToList();
        // 49 identifiers are the 48 achievements and the one leaderboard.
        Assert.Equal(49, all.Count);
        Assert.Equal(48, config.achievements.Count);
        Assert.All(config.achievements, a => Assert.Contains(a.id, all));
        Assert.Equal(GPGData.leaderboard_points, config.leaderboardId);
        Assert.Equal(GooglePlayGamesData.leaderboard_totalpoints, GPGData.leaderboard_points);
        // This is the opposite direction of the check above: each GPGData identifier other than
        // the leaderboard must be found in the configuration.
        foreach (var f in typeof(GPGData).GetFields())
        {
            var id = (string)f.GetValue(null)!;
            if (id != GPGData.leaderboard_points) Assert.NotNull(config.Find(id));
        }
        Assert.Equal(300, config.Find(GPGData.achievement_earn_a_total_of_300_points)!.steps);
        Assert.Equal(24, config.Find(GPGData.achievement_completed_24_levels)!.steps);
    }

    /// <summary>
    /// Sends three kinds of body through one zone: a resting floor, a falling crate and the
    /// player's body. Only the last may report, and leaving and coming back in the same visit must
    /// not report again.
    /// </summary>
    [Fact]
    public void A_zone_entered_twice_in_one_visit_fires_once_and_only_for_the_pair()
    {
        using var w = new ElementWorld();
        Brimo.Runtime.Scenes.SceneObject? body = null;
        w.Load((e, scene) =>
        {
            var zone = Stage.Area(e, scene, "Spike Zone", Vector2.Zero, new Vector2(2, 2));
            Stage.Add<GooglePlayInterface>(zone, g => g._achievementCode = GooglePlayGamesData.achievement_reached_the_spikes);
            Stage.Add<ZoneAchievement>(zone);
            // The floor the hazard rests on and a crate falling through its zone are no visit.
            var floor = Stage.Obj(e, scene, "Floor", at: new Vector2(0, -1));
            Stage.Box(floor, new Vector2(6, 0.5f));
            var crate = Stage.Obj(e, scene, "Crate", at: new Vector2(0, 0.5f));
            Stage.FloatingBody(crate).Velocity = new Vector2(0, -1);
            Stage.Box(crate, new Vector2(0.5f, 0.5f));
            var pair = Stage.Obj(e, scene, "Player", at: new Vector2(20, 0));
            // The tag sits on the parent while the collider belongs to the child, so the zone has
            // to recognise the pair from a body that is not tagged itself.
            pair.Tag = "Player";
            body = Stage.Obj(e, scene, "Body", parent: pair, at: new Vector2(5, 0));
            Stage.FloatingBody(body);
            Stage.Circle(body, 0.3f);
        });
        // Gives the floor and the crate time to touch the zone before the log is checked for
        // silence.
        w.Steps(4);
        Assert.DoesNotContain(w.Infos, m => m.StartsWith("Unlocking achievement", StringComparison.Ordinal));
        // Each round puts the body in the middle of the zone and then well outside it, with three
        // steps at each place so that physics sees both the entry and the exit.
        for (int i = 0; i < 2; i++)
        {
            body!.GetComponent<RigidBody2D>()!.Position = Vector2.Zero;
            w.Steps(3);
            body.GetComponent<RigidBody2D>()!.Position = new Vector2(5, 0);
            w.Steps(3);
        }
        Assert.Single(w.Infos, m => m == "Unlocking achievement  " + GooglePlayGamesData.achievement_reached_the_spikes);
    }

    /// <summary>
    /// Loads each real level and leaves the player alone, to catch a zone placed over the starting
    /// point, which would hand out its achievement for nothing.
    /// </summary>
    [Theory]
    [MemberData(nameof(Levels.LevelWalkTests.Levels), MemberType = typeof(Levels.LevelWalkTests))]
    public void No_place_in_a_level_reports_itself_reached_before_the_pair_moves(int position)
    {
        // This test builds its own engine instead of using a rig, so it has to clear the static
        // instances of earlier tests itself.
        Scoring.ScoringRig.ResetSingletons();
        var clock = new Brimo.Runtime.Timing.SimulatedClock();
        using var engine = new Brimo.Runtime.Engine(CheckedContent.Options(clock));
        GameSetup.Install(engine, Brimo.Runtime.Data.ContentLibrary.FindContentRoot()!);
        engine.GetSystem<ProgressStarter>()!.BringUp(position);
        engine.Scenes.LoadSceneNow(position);
        new Brimo.Runtime.Hosting.HeadlessHost(engine, clock).RunSeconds(1.5);
        // Inactive zones are included so that one switched off within the first 1.5 seconds is
        // still checked.
        var zones = engine.Scenes.Active.FindAll<ZoneAchievement>(includeInactive: true).ToList();
        Assert.All(zones, z => Assert.False(z.PlayerEnter, $"{z.SceneObject.Parent?.Name}/{z.SceneObject.Name} in {engine.Scenes.Active.Name}"));
    }

    /// <summary>
    /// Follows the player's view from empty to filled: both screens before any win, the toast after
    /// one, and both screens again with its results.
    /// </summary>
    [Fact]
    public void The_menu_buttons_open_the_in_game_screens_and_an_unlock_shows_a_toast_for_a_moment()
    {
        using var s = new ServicesRig();
        s.Start();
        var screens = GamesScreens.sInstance!;
        var buttons = s.Rig.Player.SceneObject.AddComponent<GooglePlayInterface>();
        buttons.ShowAchievements();
        Assert.True(screens.AchievementsShown);
        Assert.Equal(("24 Levels", "0 / 24", true), screens.RowText(0));
        // Opening one screen closes the other, so the two are never expected to show together.
        buttons.ShowLeaderboard();
        Assert.False(screens.AchievementsShown);
        Assert.True(screens.LeaderboardShown);
        Assert.Contains("No total posted yet", screens.LeaderboardText);
        Assert.Contains("show acheivement", s.Rig.Engine.Log.Messages(Brimo.Runtime.Diagnostics.LogLevel.Info));
        screens.Close();

        s.Rig.Open(1);
        s.Rig.Win(FinishedLevelState.Completed, 40, 3);
        Assert.True(screens.ToastShown);
        Assert.StartsWith("Achievement unlocked: ", screens.ToastText);
        // Runs the toast's full time at 60 frames a second plus ten frames to spare.
        s.Rig.Frames((int)(GamesScreens.ToastSeconds * 60) + 10);
        Assert.False(screens.ToastShown);

        buttons.ShowAchievements();
        // Unlocked ones come first, with the day; then those under way, with their steps.
        Assert.Equal("Unlocked 2026-12-25", screens.RowText(0).Status);
        // The row's place depends on the sorting, so the whole first page is searched for it.
        Assert.Contains(Enumerable.Range(0, GamesScreens.RowsPerPage), i => screens.RowText(i).Status == "40 / 300");
        buttons.ShowLeaderboard();
        Assert.Contains("#1    40 points    2026-12-25", screens.LeaderboardText);
    }
}
