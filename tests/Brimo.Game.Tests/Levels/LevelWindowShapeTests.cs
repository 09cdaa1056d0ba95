using System.Numerics;
using System.Text.Json;
using Brimo.Game.Level;
using Brimo.Game.Tests.Pilot;
using Brimo.Runtime.Data;
using Brimo.Runtime.Input;

namespace Brimo.Game.Tests.Levels;

/// <summary>
/// A run must end the same in any window: the stored replays of the levels whose camera follows
/// the pair (where the view, and all that comes and goes with it, hangs most on the window's
/// shape) are played headless at three window shapes and must end as stored, at the same places.
/// </summary>
[CasesSideBySide]
public class LevelWindowShapeTests
{
    private static readonly (int Width, int Height)[] Shapes = [(1280, 720), (1024, 768), (2560, 1080)];

    private static string Content => ContentLibrary.FindContentRoot()!;

    /// <summary>The levels whose main camera is told to follow the pair, by their scene files.</summary>
    public static IReadOnlyList<string> FollowLevels() =>
        Directory.GetFiles(Path.Combine(Content, "scenes"), "Level*.json")
            .Where(f => FollowsThePair(JsonDocument.Parse(File.ReadAllText(f)).RootElement))
            .Select(f => Path.GetFileNameWithoutExtension(f)!)
            .Order(StringComparer.Ordinal)
            .ToList();

    public static TheoryData<string> FollowReplays()
    {
        var data = new TheoryData<string>();
        foreach (var level in FollowLevels())
            foreach (var expect in Directory.GetFiles(Path.Combine(Content, "replays"), level + "-*.expect.json").Order(StringComparer.Ordinal))
                data.Add(Path.GetFileName(expect)[..^".expect.json".Length]);
        return data;
    }

    [Fact]
    public void The_follow_levels_are_found_by_their_camera()
    {
        var levels = FollowLevels();
        Assert.Contains("Level05", levels);
        Assert.Contains("Level32", levels);
        Assert.DoesNotContain("Level01", levels);
    }

    [Theory]
    [MemberData(nameof(FollowReplays))]
    public void A_follow_level_replay_ends_the_same_at_every_window_shape(string name)
    {
        var replay = ReplayFile.Load(Path.Combine(Content, "replays", name + ".json"));
        var expect = JsonDocument.Parse(File.ReadAllText(Path.Combine(Content, "replays", name + ".expect.json"))).RootElement;
        var install = PilotFlight.Game(Content);
        var endings = new List<string>();
        foreach (var shape in Shapes)
        {
            using var engine = PilotFlight.Replay(install, replay, screen: shape);
            var end = LevelFlight.EndingOf(engine)!;
            Assert.True(end.Outcome == expect.GetProperty("outcome").GetString() && end.Stars == expect.GetProperty("stars").GetInt32()
                && end.Score == expect.GetProperty("score").GetInt32(), $"{name} at {shape.Width}x{shape.Height} ended {end}, stored {expect}");
            var pair = engine.Scenes.Active.FindAll<PlayerMain>(includeInactive: true)[0];
            endings.Add($"{end with { GameSeconds = 0 }} vertical {Exact(pair.vertical!.Position2D)} horizontal {Exact(pair.horizontal!.Position2D)}");
        }
        Assert.All(endings, e => Assert.Equal(endings[0], e));
    }

    private static string Exact(Vector2 p) => FormattableString.Invariant($"({p.X:R}, {p.Y:R})");

    /// <summary>Whether any part of the scene gives the follow camera characters to follow.</summary>
    private static bool FollowsThePair(JsonElement e)
    {
        switch (e.ValueKind)
        {
            case JsonValueKind.Object:
                foreach (var p in e.EnumerateObject())
                {
                    if (p.Name == "Camera2DFollow" && p.Value.ValueKind == JsonValueKind.Object
                        && p.Value.TryGetProperty("standardTargets", out var targets) && targets.ValueKind == JsonValueKind.Array && targets.GetArrayLength() > 0)
                        return true;
                    if (FollowsThePair(p.Value)) return true;
                }
                return false;
            case JsonValueKind.Array:
                foreach (var item in e.EnumerateArray()) if (FollowsThePair(item)) return true;
                return false;
            default:
                return false;
        }
    }
}
