using System.Text.Json;
using Brimo.Game.Level;
using Brimo.Game.Scoring;
using Brimo.Game.Tests.Pilot;
using Brimo.Runtime;
using Brimo.Runtime.Data;
using Brimo.Runtime.Input;
using Brimo.Runtime.Scenes;

namespace Brimo.Game.Tests.Levels;

/// <summary>
/// Flies the scripted pilot through a shipped level until the level ends, replays the recording
/// in a fresh engine to check it ends the same way, and, with BRIMO_WRITE_REPLAYS=1, stores the
/// recording in <c>content/replays/</c> beside an ".expect.json" file holding the outcome, cause,
/// stars and score the end-to-end tests hold every stored replay to.
/// </summary>
public static class LevelFlight
{
    /// <summary>How a level ended: outcome "won", "lost" or "none", cause "Obstacle", "Time" or null.</summary>
    public sealed record Ending(string Outcome, string? Cause, int Stars, int Score, int Bubbles, double GameSeconds, string? LossCause = null)
    {
        public override string ToString() => $"{Outcome} ({Cause ?? "-"}) score {Score}, {Stars} stars, {Bubbles} bubbles at {GameSeconds:0.00} s";
    }

    public sealed record Flight(ReplayFile Replay, Ending Flown, Ending Replayed);

    /// <summary>Flies <paramref name="route"/> in the scene named <paramref name="scene"/>; the recording goes on a little after the end.</summary>
    public static Flight Fly(string scene, IReadOnlyList<Waypoint> route, double maxSeconds = 120, PilotTuning? tuning = null)
    {
        var content = ContentLibrary.FindContentRoot()!;
        var install = PilotFlight.Game(content);
        int index = SceneIndex(content, scene);
        Ending? flown = null;
        var replay = PilotFlight.Fly(install, index, route, (e, _) =>
        {
            if (EndingOf(e) is { Outcome: not "none" } end) flown = end;
            return flown != null;
        }, maxSeconds, tuning: tuning, afterSeconds: 0.5);
        flown ??= new Ending("none", null, 0, 0, 0, maxSeconds);
        using var played = PilotFlight.Replay(install, replay);
        return new Flight(replay, flown, EndingOf(played) ?? new Ending("none", null, 0, 0, 0, 0));
    }

    /// <summary>
    /// Flies <paramref name="route"/> in <paramref name="scene"/> and holds it to a clean win: won,
    /// three stars, <paramref name="bubbles"/> bubbles, the replay ending the same; stores it as the
    /// level's winning replay when asked.
    /// </summary>
    public static Flight WinWithThreeStars(string scene, IReadOnlyList<Waypoint> route, int bubbles, double maxSeconds = 30)
    {
        var flight = Fly(scene, route, maxSeconds);
        Assert.True(flight.Flown.Outcome == "won", $"flown: {flight.Flown}");
        Assert.Equal(3, flight.Flown.Stars);
        Assert.Equal(bubbles, flight.Flown.Bubbles);
        Assert.Equal(flight.Flown with { GameSeconds = 0 }, flight.Replayed with { GameSeconds = 0 });
        StoreIfAsked(scene + "-win", flight);
        return flight;
    }

    /// <summary>The level's ending as the headless summary reports it, or null without a HUD.</summary>
    public static Ending? EndingOf(Engine engine)
    {
        var ui = InterfaceManager.sInstance;
        if (!ui.IsAlive() || ui.Engine != engine) return null;
        var score = ScoreManager.sInstance;
        bool ownScore = score.IsAlive() && score.Engine == engine;
        var (outcome, cause) = ScoringSummary.Outcome(engine);
        return new Ending(outcome, cause, ownScore ? score!.GetStars() : 0, ownScore ? score!.CurrentTotalScore : 0,
            ownScore ? score!.Bubbles : 0, engine.Time.GameSeconds,
            ui!.Cause == LossCause.None ? null : InterfaceManager.CauseText(ui.Cause));
    }

    /// <summary>Stores the flight as <c>content/replays/{name}.json</c> and its expectations, when BRIMO_WRITE_REPLAYS=1.</summary>
    public static void StoreIfAsked(string name, Flight flight)
    {
        if (Environment.GetEnvironmentVariable("BRIMO_WRITE_REPLAYS") != "1") return;
        var dir = Path.Combine(SourceContent(), "replays");
        flight.Replay.Save(Path.Combine(dir, name + ".json"));
        var e = flight.Replayed;
        var expect = new Dictionary<string, object?>
        {
            ["outcome"] = e.Outcome, ["cause"] = e.Cause, ["stars"] = e.Stars, ["score"] = e.Score,
        };
        if (e.LossCause != null) expect["lossCause"] = e.LossCause;
        File.WriteAllText(Path.Combine(dir, name + ".expect.json"), JsonSerializer.Serialize(expect) + "\n");
    }

    /// <summary>The position of <paramref name="scene"/> in the scene list of the content at <paramref name="content"/>.</summary>
    public static int SceneIndex(string content, string scene)
    {
        var list = JsonSerializer.Deserialize<string[]>(File.ReadAllText(Path.Combine(content, "scenes", "list.json")))!;
        int i = Array.IndexOf(list, scene);
        if (i < 0) throw new ArgumentException($"no scene '{scene}' in the scene list");
        return i;
    }

    private static string SourceContent()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "Brimo.slnx"))) return Path.Combine(d.FullName, "content");
        throw new DirectoryNotFoundException("the source tree's content folder was not found");
    }
}
