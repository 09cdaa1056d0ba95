using System.Text.Json;
using Brimo.Game.Options;

namespace Brimo.EndToEnd.Tests;

/// <summary>Runs played with the assist on, through the executable: they are kept apart and the save never hears of them.</summary>
public sealed class AssistedRunTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("brimo-assist-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    private static string Replay(string name) => Path.Combine(ScoringHeadlessTests.ContentRoot()!, "replays", name + ".json");

    private string InData(string name) => Path.Combine(_dir, name);

    private void WriteOptions(Action<OptionsData> edit)
    {
        var d = new OptionsData();
        edit(d);
        File.WriteAllText(InData(OptionsFile.FileName), OptionsFile.Write(d));
    }

    [Fact]
    public void An_assisted_win_leaves_the_save_byte_for_byte_as_it_was_and_is_kept_in_its_side_file()
    {
        // A first plain win, so that the save has a record an assisted one could wrongly better.
        var (code, plain, output) = ScoringHeadlessTests.RunHeadlessIn(_dir, "--replay", Replay("Level01-win"));
        Assert.True(code == 0, output);
        var save = File.ReadAllBytes(InData("BrimoSaveData.json"));
        var achievements = File.Exists(InData("achievements.json")) ? File.ReadAllBytes(InData("achievements.json")) : null;

        // Half speed too: a replay keeps its recorded speed, so the flight wins as it was flown.
        WriteOptions(d => (d.assist, d.unlimitedClock, d.gameSpeed) = (true, true, 50));
        (code, var won, output) = ScoringHeadlessTests.RunHeadlessIn(_dir, "--replay", Replay("Level02-win"));
        Assert.True(code == 0, output);
        Assert.Equal("won", won.GetProperty("outcome").GetString());
        Assert.Equal(save, File.ReadAllBytes(InData("BrimoSaveData.json")));
        Assert.Equal(achievements, File.Exists(InData("achievements.json")) ? File.ReadAllBytes(InData("achievements.json")) : null);
        // Nothing unlocked, scored or starred.
        Assert.Equal(plain.GetProperty("progress").GetRawText(), won.GetProperty("progress").GetRawText());

        using var side = JsonDocument.Parse(File.ReadAllText(InData(AssistedRuns.FileName)));
        var run = Assert.Single(side.RootElement.GetProperty("runs").EnumerateArray().ToArray());
        Assert.Equal((2, "Level02", won.GetProperty("score").GetInt32(), true, 50),
            (run.GetProperty("level").GetInt32(), run.GetProperty("scene").GetString(), run.GetProperty("score").GetInt32(), run.GetProperty("unlimitedClock").GetBoolean(), run.GetProperty("gameSpeed").GetInt32()));
    }

    [Fact]
    public void With_the_unlimited_clock_a_flight_that_ran_out_of_time_is_still_under_way_when_it_ends()
    {
        WriteOptions(d => (d.assist, d.unlimitedClock) = (true, true));
        var (code, summary, output) = ScoringHeadlessTests.RunHeadlessIn(_dir, "--replay", Replay("Level01-timeout"), "--seconds", "40");
        Assert.True(code == 0, output);
        Assert.Equal("none", summary.GetProperty("outcome").GetString());
        Assert.False(File.Exists(InData("BrimoSaveData.json")) && File.ReadAllText(InData("BrimoSaveData.json")).Contains("\"winOrLossCount\":1"));
    }
}
