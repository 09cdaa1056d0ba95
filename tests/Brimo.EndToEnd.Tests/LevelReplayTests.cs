/*
 * Checks that a flight recorded in this process and its replay by the executable end in the same
 * place. One test flies the route with LevelPilot, saves the recording to a temporary folder and
 * compares the end positions; the other replays the stored file twice and compares the runs with
 * each other and with fixed positions. Both go through RunReplay, which starts the executable and
 * reads the pair's positions from its JSON summary.
 */
using System.Numerics;
using System.Text.Json;
using Brimo.Runtime.Data;

namespace Brimo.EndToEnd.Tests;

/// <summary>
/// The stored flight of the first level: the pilot flies the pair across the room and back, the
/// executable replays the recording headless and reports where the pair ended up. Set
/// BRIMO_WRITE_REPLAYS=1 to store a new recording after tuning changes (then update the expected
/// end positions below).
/// </summary>
public class LevelReplayTests
{
    public const string ReplayName = "Level01-across-and-back.json";

    /// <summary>Where the stored replay leaves the two characters (world units).</summary>
    private static readonly Vector2 ExpectedVertical = new(-10.123f, -5.427f);
    /// <summary>
    /// These values belong to the stored recording and must change together with it.
    /// </summary>
    private static readonly Vector2 ExpectedHorizontal = new(-10.316f, -6.526f);

    [Fact]
    public void The_pilot_flies_across_the_room_and_back_and_its_recording_replays_the_same_flight()
    {
        var content = ContentLibrary.FindContentRoot()!;
        var flight = LevelPilot.Fly(content, LevelPilot.AcrossAndBack);
        // These checks prove that the flight covered the route; without them a pair that never
        // left the floor could still replay identically and pass.
        Assert.True(flight.MaxHorizontalX > 7, $"the pair only got to x = {flight.MaxHorizontalX}");
        Assert.True(flight.MaxVerticalY > 3, $"the pair only rose to y = {flight.MaxVerticalY}");
        Assert.True(flight.Horizontal.X < -6 && flight.Vertical.X < -6, $"the pair did not come back: {flight.Vertical} {flight.Horizontal}");

        var dir = Directory.CreateTempSubdirectory("brimo-replay-");
        try
        {
            var path = Path.Combine(dir.FullName, ReplayName);
            flight.Replay.Save(path);
            // Writes into the source tree, not the build's copy, so the other test sees a new
            // recording only once the content has been copied beside the build again.
            if (Environment.GetEnvironmentVariable("BRIMO_WRITE_REPLAYS") == "1") flight.Replay.Save(Path.Combine(SourceContent(), "replays", ReplayName));
            var pair = RunReplay(path, dir.FullName);
            // Compared exactly, so the flight is first rounded to the three decimals expected in
            // the summary.
            Assert.Equal(Round(flight.Vertical), pair.Vertical);
            Assert.Equal(Round(flight.Horizontal), pair.Horizontal);
        }
        finally
        {
            dir.Delete(recursive: true);
        }
    }

    [Fact]
    public void The_stored_replay_ends_where_expected_and_repeats_exactly()
    {
        var replay = Path.Combine(AppContext.BaseDirectory, "content", "replays", ReplayName);
        Assert.True(File.Exists(replay), $"no replay at {replay}");
        var dir = Directory.CreateTempSubdirectory("brimo-replay-");
        try
        {
            var first = RunReplay(replay, dir.FullName);
            var second = RunReplay(replay, dir.FullName);
            // Record equality compares every coordinate exactly: two runs of one replay may not
            // differ at all, while the stored positions below allow a distance of 0.01.
            Assert.Equal(first, second);
            Assert.True(Vector2.Distance(ExpectedVertical, first.Vertical) < 0.01f, $"vertical ended at {first.Vertical}, expected {ExpectedVertical}");
            Assert.True(Vector2.Distance(ExpectedHorizontal, first.Horizontal) < 0.01f, $"horizontal ended at {first.Horizontal}, expected {ExpectedHorizontal}");
        }
        finally
        {
            dir.Delete(recursive: true);
        }
    }

    private readonly record struct PairEnd(Vector2 Vertical, Vector2 Horizontal);

    /// <summary>
    /// Fails on a timeout or a non-zero exit code before parsing, so the message carries the
    /// program's output. The data folder sits under the caller's temporary one, and two calls with
    /// the same folder share it.
    /// </summary>
    private static PairEnd RunReplay(string replay, string dataDir)
    {
        string[] args = [WindowTestEnvironment.Executable, "--headless", "--replay", replay, "--data-dir", Path.Combine(dataDir, "data")];
        var run = WindowTestEnvironment.Run("dotnet", args, TimeSpan.FromSeconds(120));
        Assert.False(run.TimedOut, "the replay did not end:\n" + run.Output);
        Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}:\n{run.Output}");
        // Other output may come before the summary, so the last line that starts with a brace is
        // taken; Last throws if there is none.
        var line = run.Output.Split('\n').Last(l => l.StartsWith('{'));
        var pair = JsonDocument.Parse(line).RootElement.GetProperty("pair");
        return new PairEnd(Read(pair.GetProperty("vertical")), Read(pair.GetProperty("horizontal")));
    }

    private static Vector2 Read(JsonElement xy) => new(xy[0].GetSingle(), xy[1].GetSingle());

    /// <summary>
    /// For example, -10.12345 becomes -10.123.
    /// </summary>
    private static Vector2 Round(Vector2 v) =>
        new((float)Math.Round(v.X, 3), (float)Math.Round(v.Y, 3));

    /// <summary>The content folder of the source tree (not the copy beside the build).</summary>
    private static string SourceContent()
    {
        // Climbs from the build output towards the root until a folder holds the solution file,
        // and throws if none does.
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "Brimo.slnx"))) return Path.Combine(d.FullName, "content");
        throw new DirectoryNotFoundException("the source tree's content folder was not found");
    }
}
