using System.Text.Json;

namespace Brimo.EndToEnd.Tests;

/// <summary>
/// Every stored level replay with an ".expect.json" beside it, played by the executable headless:
/// the summary must report the outcome, cause, stars and score it was stored with, and a losing one
/// the cause its Game Over panel names. A level change
/// that makes a winning replay lose, or a losing one survive, fails here.
/// </summary>
public class LevelOutcomeTests
{
    public static TheoryData<string> Replays()
    {
        var data = new TheoryData<string>();
        var dir = Path.Combine(ScoringHeadlessTests.ContentRoot()!, "replays");
        foreach (var expect in Directory.GetFiles(dir, "*.expect.json").Order(StringComparer.Ordinal))
            data.Add(Path.GetFileName(expect)[..^".expect.json".Length]);
        return data;
    }

    [Theory]
    [MemberData(nameof(Replays))]
    public void The_stored_replay_ends_as_expected(string replay)
    {
        var dir = Path.Combine(ScoringHeadlessTests.ContentRoot()!, "replays");
        var expect = JsonDocument.Parse(File.ReadAllText(Path.Combine(dir, replay + ".expect.json"))).RootElement;
        var (code, summary, output) = ScoringHeadlessTests.RunHeadless("--replay", Path.Combine(dir, replay + ".json"));
        Assert.True(code == 0, output);
        string Text(JsonElement e, string name) => e.GetProperty(name).ValueKind == JsonValueKind.Null ? "null" : e.GetProperty(name).ToString();
        var got = $"{Text(summary, "outcome")} / {Text(summary, "cause")} / {Text(summary, "stars")} stars / score {Text(summary, "score")}";
        var wanted = $"{Text(expect, "outcome")} / {Text(expect, "cause")} / {Text(expect, "stars")} stars / score {Text(expect, "score")}";
        Assert.Equal(wanted, got);
        // What the Game Over panel says: stored for the losing replays.
        if (expect.TryGetProperty("lossCause", out var lossCause))
            Assert.Equal(lossCause.GetString(), Text(summary, "lossCause"));
    }
}
