/*
 * Runs the real executable headless and checks what it leaves in a data folder: the save file, the
 * log and the analytics lines. Three tests go through ScoringHeadlessTests.RunHeadlessIn, which
 * keeps the folder, so consecutive runs within a test build on each other's save and their order
 * matters. The kill test starts a separate save probe through bash instead, kills it round after
 * round and reads the save and its backup back in this process. The folder lives as long as the
 * test instance and goes in Dispose.
 */
using System.Diagnostics;
using System.Text.Json;
using Brimo.Game.Progress;

namespace Brimo.EndToEnd.Tests;

/// <summary>The save file and the analytics lines as the executable leaves them, and saves that survive a kill at any moment.</summary>
[CasesSideBySide]
public sealed class ProgressHeadlessTests : IDisposable
{
    /// <summary>
    /// Compared as exact text, so the order of the properties and the lack of spaces count as much
    /// as the values.
    /// </summary>
    private const string NewSave =
        """{"totalScore":0,"totalStars":0,"completedLevelsCount":0,"noAdsLevelsCount":0,"bubblesLevelsCount":0,"allStarsLevelsCount":0,"perfectLevelsCount":0,"levelUnlocked":1,"winOrLossCount":0,"levelsData":[],"isAudioOn":true,"isSoundtrackOn":true}""";

    /// <summary>
    /// xUnit builds a new instance for each test case, so no test sees the save of another.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("brimo-save-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    /// <summary>
    /// Read from disk on each access, so it shows the save as the latest run left it.
    /// </summary>
    private string Save => File.ReadAllText(Path.Combine(_dir, "BrimoSaveData.json"));

    private static string Replay(string name) => Path.Combine(ScoringHeadlessTests.ContentRoot()!, "replays", name + ".json");

    /// <summary>
    /// The same losing replay runs three times on one data folder, because the count of ended runs
    /// has to carry over from run to run in the save.
    /// </summary>
    [Fact]
    public void Every_third_ended_run_shows_the_house_advertisement_to_its_end_before_the_run_stops()
    {
        var seconds = new List<double>();
        for (int run = 1; run <= 3; run++)
        {
            var (code, summary, output) = ScoringHeadlessTests.RunHeadlessIn(_dir, "--replay", Replay("Level03-spike"));
            Assert.True(code == 0, output);
            Assert.Equal("lost", summary.GetProperty("outcome").GetString());
            seconds.Add(summary.GetProperty("realSeconds").GetDouble());
        }
        var log = File.ReadAllText(Path.Combine(_dir, "brimo.log"));
        Assert.Single(log.Split('\n'), l => l.Contains("the end-of-run advertisement is due"));
        Assert.Contains("The ad was successfully shown.", log);
        // Two runs without the advertisement must take the same time to three decimals, which
        // makes the first a fair baseline for the third.
        Assert.Equal(seconds[0], seconds[1], 3);
        // The first runs end a moment after the loss; the third only once the card (shown at the loss) has run its course.
        Assert.True(seconds[2] >= seconds[0] + 3, $"the third run took {seconds[2]} s, the first {seconds[0]} s");
        // The third ended run puts the count back to 0 instead of leaving it at 3.
        Assert.Contains("\"winOrLossCount\":0", Save);
    }

    /// <summary>
    /// Three runs share the folder: one that ends nothing, then a win, then a loss. Each expected
    /// text builds on the state left by the run before.
    /// </summary>
    [LevelOneFact]
    public void The_save_text_after_a_first_start_a_win_and_a_loss_is_byte_for_byte_the_record()
    {
        var (code, _, output) = ScoringHeadlessTests.RunHeadlessIn(_dir, "--seconds", "1");
        Assert.True(code == 0, output);
        Assert.Equal(NewSave, Save);

        (code, var won, output) = ScoringHeadlessTests.RunHeadlessIn(_dir, "--replay", Replay("Level01-win"));
        Assert.True(code == 0, output);
        // Taken from the run's own summary, so the expected save follows the replay's result. With
        // 3 stars allStarsLevelsCount is 1, with fewer it is 0.
        int score = won.GetProperty("score").GetInt32(), stars = won.GetProperty("stars").GetInt32();
        Assert.Equal("won", won.GetProperty("outcome").GetString());
        // Level one holds no time bubbles, and its winning flight watches its ad: a plain finish.
        string Expected(int runs) =>
            $$"""{"totalScore":{{score}},"totalStars":{{stars}},"completedLevelsCount":1,"noAdsLevelsCount":0,"bubblesLevelsCount":0,"allStarsLevelsCount":{{(stars == 3 ? 1 : 0)}},"perfectLevelsCount":0,"levelUnlocked":2,"winOrLossCount":{{runs}},"levelsData":[{"level":1,"score":{{score}},"stars":{{stars}},"finishedLevelState":1}],"isAudioOn":true,"isSoundtrackOn":true}""";
        Assert.Equal(Expected(1), Save);
        Assert.Equal($$"""{"levelUnlocked":2,"totalScore":{{score}},"totalStars":{{stars}}}""", won.GetProperty("progress").GetRawText());

        (code, var lost, output) = ScoringHeadlessTests.RunHeadlessIn(_dir, "--replay", Replay("Level01-timeout"));
        Assert.True(code == 0, output);
        Assert.Equal("Time", lost.GetProperty("cause").GetString());
        // The loss moves only winOrLossCount, from 1 to 2; the score, the stars and the unlocked
        // level stay as the win left them.
        Assert.Equal(Expected(2), Save);

        // The two analytics events, with the values of the runs they report.
        var lines = File.ReadAllLines(Path.Combine(_dir, "analytics.jsonl")).Select(l => JsonDocument.Parse(l).RootElement).ToArray();
        // One line for each ended run, in the order they ended; the one-second start adds none.
        Assert.Equal(["Level_Complete", "Level_Failed"], lines.Select(l => l.GetProperty("event").GetString()));
        var complete = lines[0].GetProperty("params");
        // EnumerateObject yields the properties in document order, so this fixes their order as
        // well as their names.
        Assert.Equal(["Level_Index", "Time_Level", "Time_Playing", "Ads_Bubbles_Collected", "Score", "Bubbles", "Stars"], complete.EnumerateObject().Select(p => p.Name));
        Assert.Equal((1, score, stars, won.GetProperty("timeUsed").GetInt32()),
            (complete.GetProperty("Level_Index").GetInt32(), complete.GetProperty("Score").GetInt32(), complete.GetProperty("Stars").GetInt32(), complete.GetProperty("Time_Playing").GetInt32()));
        var failed = lines[1].GetProperty("params");
        Assert.Equal(["Level_Index", "Time_Level", "Time_Playing", "Ads_Bubbles_Collected", "Bubbles", "Position", "Death_Cause"], failed.EnumerateObject().Select(p => p.Name));
        Assert.Equal("Time", failed.GetProperty("Death_Cause").GetString());
        // Where the pair was: the midpoint of its two characters, as the summary reports it.
        var pos = lost.GetProperty("position");
        // The summary gives the position as an array of x and y, the event as an object with named
        // fields; both must agree to two decimals.
        Assert.Equal(pos[0].GetDouble(), failed.GetProperty("Position").GetProperty("x").GetDouble(), 2);
        Assert.Equal(pos[1].GetDouble(), failed.GetProperty("Position").GetProperty("y").GetDouble(), 2);
        var pair = lost.GetProperty("pair");
        Assert.Equal((pair.GetProperty("vertical")[0].GetDouble() + pair.GetProperty("horizontal")[0].GetDouble()) / 2, pos[0].GetDouble(), 2);
    }

    /// <summary>
    /// Changes the setting in a copy of the content folder, so the content other tests use stays
    /// untouched.
    /// </summary>
    [Fact]
    public void Analytics_switched_off_by_their_setting_write_nothing()
    {
        var content = Directory.CreateTempSubdirectory("brimo-content-").FullName;
        try
        {
            CopyFolder(ScoringHeadlessTests.ContentRoot()!, content);
            File.WriteAllText(Path.Combine(content, "assets", "services", "Services.json"), """{"type": "ServicesConfig", "analyticsEnabled": false}""");
            var (code, summary, output) = ScoringHeadlessTests.RunHeadlessIn(_dir, "--content", content, "--replay", Replay("Level01-timeout"));
            Assert.True(code == 0, output);
            // The run must really have been lost, an ending that writes an event when analytics
            // are on; otherwise the missing file would prove nothing.
            Assert.Equal("lost", summary.GetProperty("outcome").GetString());
            Assert.False(File.Exists(Path.Combine(_dir, "analytics.jsonl")));
        }
        finally
        {
            Directory.Delete(content, recursive: true);
        }
    }

    /// <summary>
    /// Makes the folders first, since File.Copy does not create them. The relative path carries the
    /// layout over: from/scenes/list.json becomes to/scenes/list.json. A file already present in
    /// the target makes the copy throw.
    /// </summary>
    private static void CopyFolder(string from, string to)
    {
        foreach (var dir in Directory.GetDirectories(from, "*", SearchOption.AllDirectories)) Directory.CreateDirectory(Path.Combine(to, Path.GetRelativePath(from, dir)));
        foreach (var file in Directory.GetFiles(from, "*", SearchOption.AllDirectories)) File.Copy(file, Path.Combine(to, Path.GetRelativePath(from, file)));
    }

    /// <summary>
    /// All rounds save into the same folder, so each probe starts from whatever the previous kill
    /// left there.
    /// </summary>
    [Fact]
    public void A_save_killed_at_any_moment_leaves_the_last_or_the_one_in_flight_never_a_broken_one()
    {
        var probe = Path.Combine(AppContext.BaseDirectory, "Brimo.SaveProbe.dll");
        // Lies beside the save folder, not in it: /tmp/brimo-save-x gets /tmp/brimo-save-x.counts.
        // Dispose therefore does not remove it, and the finally block must.
        var counts = Path.Combine(_dir, "..", Path.GetFileName(_dir) + ".counts");
        // The fixed seed repeats the same waits in each test run, though the exact point of the
        // kill still depends on the machine.
        var random = new Brimo.Runtime.Randomness.RandomSource(12);
        int last = 0;
        try
        {
            for (int round = 0; round < 25; round++)
            {
                // The probe prints every total once its save has returned, into a file: no pipe to fill up.
                var psi = new ProcessStartInfo("bash") { UseShellExecute = false };
                psi.ArgumentList.Add("-c");
                // With exec, dotnet takes over the bash process, so Kill hits the probe itself;
                // without it only the shell would die and the probe could go on saving. The three
                // arguments added next become $0, $1 and $2.
                psi.ArgumentList.Add("exec dotnet \"$0\" \"$1\" > \"$2\" 2>&1");
                psi.ArgumentList.Add(probe);
                psi.ArgumentList.Add(_dir);
                psi.ArgumentList.Add(counts);
                // Otherwise the wait below would be satisfied by the previous round's numbers.
                File.Delete(counts);
                using var p = Process.Start(psi)!;
                // Polls for up to 300 times 50 ms, 15 seconds in all. The shell creates the file
                // empty before the probe prints, so its length is checked too. WaitForExit serves
                // as the pause and returns at once if the probe has died.
                for (int wait = 0; wait < 300 && (!File.Exists(counts) || new FileInfo(counts).Length == 0); wait++) p.WaitForExit(50);
                Assert.True(new FileInfo(counts).Length > 0, "the probe did not start saving:\n" + File.ReadAllText(counts));
                p.WaitForExit(random.Range(1, 120)); // a random moment of the loop; the probe never ends by itself
                p.Kill(); // SIGKILL: no chance to finish the write
                // Kill only asks for the end; the files are read once the process is gone.
                p.WaitForExit();
                // Whole lines only: the kill may cut the last one short.
                var printed = File.ReadAllText(counts).Split('\n');
                // The piece after the last line break is empty or cut short, so the one before it
                // counts: "7\n8\n" and "7\n8\n9" both give 8. A single piece means no whole line,
                // hence 0.
                last = printed.Length > 1 ? int.Parse(printed[^2]) : 0;

                var data = SaveText.Read(File.ReadAllText(Path.Combine(_dir, SaveGameHandler.FileName)), out var reason);
                Assert.True(data != null, $"round {round}: the save does not read ({reason})");
                // The last save that returned, or the next one if the kill came after its rename.
                Assert.InRange(data.totalScore, last, last + 1);
                // So does the backup, once a second save has made one.
                var backup = Path.Combine(_dir, SaveGameHandler.BackupName);
                // The first condition also keeps the backup from being opened before two saves
                // have returned, when it may not exist yet.
                Assert.True(last < 2 || SaveText.Read(File.ReadAllText(backup), out _) != null, $"round {round}: the backup does not read");
            }
        }
        finally
        {
            File.Delete(counts);
        }
        // Keeps the test from passing on kills that hit no saving; last holds the figure of the
        // final round.
        Assert.True(last > 25, $"only {last} saves in 25 rounds: the kills came before any saving");
    }
}
