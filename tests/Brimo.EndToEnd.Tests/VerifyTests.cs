/*
 * Runs brimo verify on temporary folders and checks its exit code, its result line for each replay
 * and its totals. Folder prepares one replay for the first three tests, while the last fills a
 * folder with the stored replays that have an expectation. VerifyRun.Of then runs the command and
 * gives back its output, parsed lines and totals. The tests expect exit code 0 when everything
 * matches, 1 when a replay differs and 2 when an input cannot be used. Every test deletes its
 * folder in a finally block, so that happens even when an assertion fails.
 */
using System.Text.Json;

namespace Brimo.EndToEnd.Tests;

/// <summary><c>brimo verify</c> on small folders made from one stored replay: what passes, what fails, what is a bad file.</summary>
[CasesSideBySide]
public class VerifyTests
{
    private const string Replay = "Level01-win";

    /// <summary>A folder holding the stored replay under its name and <paramref name="expect"/> as its expectation (null: none).</summary>
    private static DirectoryInfo Folder(string? expect, string replayText = "")
    {
        var dir = Directory.CreateTempSubdirectory("brimo-verify-test-");
        var stored = Path.Combine(ScoringHeadlessTests.ContentRoot()!, "replays", Replay + ".json");
        // Only a replayText with at least one character replaces the stored replay; the file name
        // stays the same, so the expectation still pairs with it.
        File.WriteAllText(Path.Combine(dir.FullName, Replay + ".json"), replayText.Length > 0 ? replayText : File.ReadAllText(stored));
        if (expect != null) File.WriteAllText(Path.Combine(dir.FullName, Replay + ".expect.json"), expect);
        return dir;
    }

    /// <summary>
    /// The second case asks for score 15 where the first passes with 14. A field the result does
    /// not have, as in the last case, counts as a mismatch (exit code 1), not as a bad file (2).
    /// </summary>
    [Theory]
    [InlineData("""{"outcome":"won","stars":3,"score":14}""", 0, true)]
    [InlineData("""{"outcome":"won","cause":null,"stars":3,"score":15}""", 1, false)]
    [InlineData("""{"outcome":"lost"}""", 1, false)]
    [InlineData("""{"outcome":"won","noSuchField":1}""", 1, false)]
    public void A_replay_passes_only_when_every_expected_field_matches(string expect, int exitCode, bool pass)
    {
        var dir = Folder(expect);
        try
        {
            var run = VerifyRun.Of(dir.FullName);
            // The output is the assertion's message, so a wrong exit code shows what the command
            // printed.
            Assert.True(run.ExitCode == exitCode, run.Output);
            var line = Assert.Single(run.Lines);
            Assert.Equal(Replay, line.GetProperty("name").GetString());
            Assert.Equal(pass, line.GetProperty("pass").GetBoolean());
            // The line reports the real outcome even when the expectation asked for "lost".
            Assert.Equal("won", line.GetProperty("got").GetProperty("outcome").GetString());
            Assert.Equal((1, pass ? 1 : 0, pass ? 0 : 1), (run.Totals.GetProperty("replays").GetInt32(), run.Totals.GetProperty("passed").GetInt32(), run.Totals.GetProperty("failed").GetInt32()));
            // The records of checked content and clip lengths go to the --data-dir given.
            Assert.True(File.Exists(Path.Combine(VerifyRun.RecordsFolder, "content-checked.txt")), run.Output);
            Assert.True(File.Exists(Path.Combine(VerifyRun.RecordsFolder, "clip-lengths.txt")), run.Output);
        }
        finally
        {
            dir.Delete(recursive: true);
        }
    }

    /// <summary>
    /// Three bad inputs: JSON cut off in the middle, valid JSON that is an array, and a replay of
    /// version 99 beside a good expectation. The reason is a piece of text the output must contain.
    /// </summary>
    [Theory]
    [InlineData("""{"outcome":"won",""", "", Replay + ".expect.json")]
    [InlineData("""["won"]""", "", "a JSON object")]
    [InlineData("""{"outcome":"won"}""", """{"format":"brimo-replay","version":99}""", Replay + ".json")]
    public void A_file_that_cannot_be_read_stops_verify_with_exit_code_two(string expect, string replayText, string reason)
    {
        var dir = Folder(expect, replayText);
        try
        {
            var run = VerifyRun.Of(dir.FullName);
            Assert.True(run.ExitCode == 2, run.Output);
            Assert.Contains(reason, run.Output, StringComparison.OrdinalIgnoreCase);
        }
        finally
        {
            dir.Delete(recursive: true);
        }
    }

    [Fact]
    public void A_replay_named_alone_needs_its_expectation_and_one_without_is_a_bad_file()
    {
        var dir = Folder(expect: null);
        try
        {
            // The path is the replay file itself, not its folder.
            var run = VerifyRun.Of(Path.Combine(dir.FullName, Replay + ".json"));
            Assert.True(run.ExitCode == 2, run.Output);
            Assert.Contains(".expect.json", run.Output, StringComparison.Ordinal);
            // A bad file gives no result line, unlike a replay that fails.
            Assert.Empty(run.Lines);
        }
        finally
        {
            dir.Delete(recursive: true);
        }
    }

    [Fact]
    public void Replays_played_side_by_side_end_exactly_as_played_one_after_another()
    {
        // Every stored replay, each expecting every result field (frames, final poses, outcome,
        // score, progress, ...) as null: none passes, and "got" then shows each field's value.
        var dir = Directory.CreateTempSubdirectory("brimo-verify-jobs-");
        try
        {
            var stored = Path.Combine(ScoringHeadlessTests.ContentRoot()!, "replays");
            const string everything = """{"frames":null,"gameSeconds":null,"pair":null,"outcome":null,"cause":null,"lossCause":null,"score":null,"stars":null,"bubbles":null,"timeUsed":null,"position":null,"progress":null,"ghost":null}""";
            foreach (var expect in Directory.GetFiles(stored, "*.expect.json"))
            {
                // Cuts the whole double suffix, so "Level01-win.expect.json" gives "Level01-win";
                // removing just the last extension would leave ".expect" in the name.
                var name = Path.GetFileName(expect)[..^".expect.json".Length];
                File.Copy(Path.Combine(stored, name + ".json"), Path.Combine(dir.FullName, name + ".json"));
                File.WriteAllText(Path.Combine(dir.FullName, name + ".expect.json"), everything);
            }
            var alone = VerifyRun.Of("--jobs", "1", dir.FullName);
            var together = VerifyRun.Of("--jobs", "6", dir.FullName);
            // Exit code 1 is the wanted result here: the replays were played and compared, and the
            // null expectations did not match.
            Assert.True(alone.ExitCode == 1, alone.Output);
            Assert.True(together.ExitCode == 1, together.Output);
            // The totals repeat the job count, which shows that the two runs really differed in
            // it.
            Assert.Equal((1, 6), (alone.Totals.GetProperty("jobs").GetInt32(), together.Totals.GetProperty("jobs").GetInt32()));
            // Raw JSON text is compared, so even a last digit or the order of fields counts, and
            // so does the order of the lines.
            static List<string> Results(VerifyRun run) =>
                run.Lines.Select(l => $"{l.GetProperty("name").GetString()}: {l.GetProperty("got").GetRawText()}").ToList();
            Assert.Equal(Directory.GetFiles(stored, "*.expect.json").Length, alone.Lines.Count);
            // Makes sure "got" carries real data, since two runs that report nothing would also be
            // equal.
            Assert.All(alone.Lines, l => Assert.Equal(JsonValueKind.Array, l.GetProperty("got").GetProperty("pair").GetProperty("vertical").ValueKind));
            Assert.Equal(Results(alone), Results(together));
        }
        finally
        {
            dir.Delete(recursive: true);
        }
    }
}
