using System.Text.Json;

namespace Brimo.EndToEnd.Tests;

/// <summary>
/// Every stored level replay with an ".expect.json" beside it, played by the executable's
/// <c>verify</c> in one process: each replay's summary must report the outcome, cause, stars and
/// score it was stored with, and a losing one the cause its Game Over panel names. A level change that makes a winning replay lose, or a losing one
/// survive, fails here; adding levels adds replays to one run, not processes.
/// </summary>
public class LevelOutcomeTests
{
    private static readonly Lazy<VerifyRun> AllReplays = new(() => VerifyRun.Of());

    public static TheoryData<string> Replays()
    {
        var data = new TheoryData<string>();
        foreach (var expect in Directory.GetFiles(ReplayDir, "*.expect.json").Order(StringComparer.Ordinal))
            data.Add(Path.GetFileName(expect)[..^".expect.json".Length]);
        return data;
    }

    private static string ReplayDir => Path.Combine(ScoringHeadlessTests.ContentRoot()!, "replays");

    [Theory]
    [MemberData(nameof(Replays))]
    public void The_stored_replay_ends_as_expected(string replay)
    {
        var run = AllReplays.Value;
        Assert.True(run.ExitCode is 0 or 1, run.Output);
        var line = run.Lines.SingleOrDefault(l => l.GetProperty("name").GetString() == replay);
        Assert.True(line.ValueKind == JsonValueKind.Object, $"verify printed no line for {replay}:\n{run.Output}");
        var expect = JsonDocument.Parse(File.ReadAllText(Path.Combine(ReplayDir, replay + ".expect.json"))).RootElement;
        Assert.Equal(Describe(expect), Describe(line.GetProperty("got")));
        // What the Game Over panel says: stored for the losing replays.
        if (expect.TryGetProperty("lossCause", out var lossCause))
            Assert.Equal(lossCause.GetString(), line.GetProperty("got").GetProperty("lossCause").GetString());
        Assert.True(line.GetProperty("pass").GetBoolean());
    }

    [Fact]
    public void The_totals_count_every_replay_and_steady_flight_makes_next_to_no_garbage()
    {
        var run = AllReplays.Value;
        Assert.True(run.ExitCode == 0, run.Output);
        var totals = run.Totals;
        Assert.Equal(Directory.GetFiles(ReplayDir, "*.expect.json").Length, totals.GetProperty("replays").GetInt32());
        Assert.Equal(totals.GetProperty("replays").GetInt32(), totals.GetProperty("passed").GetInt32());
        Assert.Equal(0, totals.GetProperty("failed").GetInt32());
        Assert.True(totals.GetProperty("gameSeconds").GetDouble() > 60, run.Output);
        Assert.True(totals.GetProperty("speed").GetDouble() > 1, run.Output);
        // Frames of plain play allocate nothing but for a few events' one-offs: an achievement's
        // first unlock (the write of its file: a new file each time, kept crash-safe), a house ad
        // and the pause panel after it, the physics library's time-of-impact test for a fast body.
        // They come to about 25 kB over all the replays (under half a byte a frame) in under 0.2 %
        // of the frames. A sound's temporary copy made per play brought the figure per frame to
        // about 40, a pickup whose effect allocated its particles when it came on to about 90, and
        // contacts, delayed calls and cue routines made at their first busy moment to 2.
        Assert.True(totals.GetProperty("allocatedBytesPerFrame").GetInt64() == 0, run.Output);
        Assert.True(totals.GetProperty("allocatingFrames").GetInt64() * 400 <= totals.GetProperty("steadyFrames").GetInt64(), run.Output);
        Assert.True(totals.GetProperty("steadyBytes").GetInt64() <= 48 * 1024, run.Output);
    }

    private static string Describe(JsonElement e)
    {
        string Text(string name) => e.GetProperty(name).ValueKind == JsonValueKind.Null ? "null" : e.GetProperty(name).ToString();
        return $"{Text("outcome")} / {Text("cause")} / {Text("stars")} stars / score {Text("score")}";
    }
}

/// <summary>One run of <c>brimo verify</c>: its exit code, its per-replay lines and its totals line.</summary>
internal sealed record VerifyRun(int ExitCode, string Output, List<JsonElement> Lines, JsonElement Totals)
{
    /// <summary>
    /// The verify runs of one test run share a data folder of their own for the records of
    /// checked content and clip lengths (the first run writes them, later ones read them), so
    /// the tests never write into the user's data folder.
    /// </summary>
    private static readonly Lazy<string> Records = new(() =>
    {
        var dir = Directory.CreateTempSubdirectory("brimo-verify-records-").FullName;
        AppDomain.CurrentDomain.ProcessExit += (_, _) =>
        {
            try { Directory.Delete(dir, recursive: true); }
            catch (IOException) { }
            catch (UnauthorizedAccessException) { }
        };
        return dir;
    });

    /// <summary>The data folder every verify run of this test run keeps its records in.</summary>
    public static string RecordsFolder => Records.Value;

    public static VerifyRun Of(params string[] paths)
    {
        string[] args = [WindowTestEnvironment.Executable, "verify", "--data-dir", RecordsFolder, .. paths];
        var run = WindowTestEnvironment.Run("dotnet", args, TimeSpan.FromSeconds(300));
        Assert.False(run.TimedOut, "verify did not end:\n" + run.Output);
        var json = run.Output.Split('\n').Where(l => l.StartsWith('{')).Select(l => JsonDocument.Parse(l).RootElement.Clone()).ToList();
        var totals = json.LastOrDefault(j => j.TryGetProperty("replays", out _));
        return new VerifyRun(run.ExitCode, run.Output, json.Where(j => j.TryGetProperty("name", out _)).ToList(), totals);
    }
}
