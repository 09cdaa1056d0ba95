/*
 * Runs the executable headless in a temporary data folder and checks the ghost flags of its JSON
 * summary against the files left on disk. The theory makes two runs in one folder: the first
 * stores a ghost from the winning replay, the second may show it. xUnit builds a new instance for
 * each case, so every case starts with an empty folder.
 */
using System.Text.Json;

namespace Brimo.EndToEnd.Tests;

/// <summary>Which runs of the executable keep a ghost in the data folder and which show one.</summary>
[CasesSideBySide]
public sealed class GhostHeadlessTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("brimo-ghost-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    private static string Win => Path.Combine(ScoringHeadlessTests.ContentRoot()!, "replays", "Level01-win.json");

    private string GhostFile => Path.Combine(_dir, "ghosts", "Level01.json");

    private static (bool Shown, bool Kept) Ghost(JsonElement summary)
    {
        var g = summary.GetProperty("ghost");
        return (g.GetProperty("shown").GetBoolean(), g.GetProperty("kept").GetBoolean());
    }

    [Fact]
    public void A_replay_keeps_no_ghost_unless_asked_to()
    {
        var (code, summary, output) = ScoringHeadlessTests.RunHeadlessIn(_dir, "--replay", Win);
        Assert.True(code == 0, output);
        Assert.Equal("won", summary.GetProperty("outcome").GetString());
        Assert.Equal((false, false), Ghost(summary));
        Assert.False(Directory.Exists(Path.Combine(_dir, "ghosts")));
    }

    /// <summary>
    /// Attribute arguments must be constants, so "WIN" stands in for the path that Win works out at
    /// run time; the test swaps it in before the second run.
    /// </summary>
    [Theory]
    [InlineData(true, "--level", "1", "--seconds", "2")]
    [InlineData(false, "--level", "1", "--seconds", "2", "--no-ghost")]
    [InlineData(false, "--replay", "WIN")] // a replay shows none, and its equal win keeps none
    public void A_kept_win_flies_beside_the_next_play_of_the_level_unless_switched_off_or_replayed(bool shown, params string[] next)
    {
        var (code, summary, output) = ScoringHeadlessTests.RunHeadlessIn(_dir, "--replay", Win, "--record-ghost");
        Assert.True(code == 0, output);
        Assert.Equal((false, true), Ghost(summary));
        var kept = File.ReadAllText(GhostFile);

        (code, summary, output) = ScoringHeadlessTests.RunHeadlessIn(_dir, next.Select(a => a == "WIN" ? Win : a).ToArray());
        Assert.True(code == 0, output);
        Assert.Equal((shown, false), Ghost(summary));
        // The second run must leave the stored ghost's text unchanged, whichever arguments it had.
        Assert.Equal(kept, File.ReadAllText(GhostFile));
    }
}
