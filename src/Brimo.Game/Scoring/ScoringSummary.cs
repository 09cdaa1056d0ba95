using System.Text.Json;
using Brimo.Game.Level;
using Brimo.Runtime;
using Brimo.Runtime.Scenes;

namespace Brimo.Game.Scoring;

/// <summary>
/// What a headless run reports about the level it played, and when it has nothing more to show:
/// one second of game time after the win or game-over screen opened (the Game Over panel opens a
/// moment after the loss itself, once the death effect has played).
/// </summary>
public static class ScoringSummary
{
    /// <summary>Game seconds a run goes on after its end screen opened.</summary>
    public const double SecondsAfterEnding = 1.0;

    /// <summary>
    /// Real seconds after the end screen that a run waits at most for those game seconds, should
    /// something stop game time there (a pause on the end screen).
    /// </summary>
    public const double RealSecondsCap = 10.0;

    /// <summary>
    /// The fields <c>outcome</c> ("won", "lost" or "none"), <c>cause</c> ("Obstacle", "Time" or
    /// null), <c>lossCause</c> (the Game Over panel's words: "Out of time", "Spiked", "Bitten", or null), <c>score</c>, <c>stars</c>, <c>bubbles</c>, <c>timeUsed</c> and <c>position</c> (where
    /// the pair was when the time ran out, else null). Counts are null in a scene without them.
    /// </summary>
    public static void Write(Engine engine, Utf8JsonWriter w)
    {
        var timer = Live(TimerHandler.sInstance, engine);
        var score = Live(ScoreManager.sInstance, engine);
        var (outcome, cause) = Outcome(engine);
        w.WriteString("outcome", outcome);
        if (cause != null) w.WriteString("cause", cause);
        else w.WriteNull("cause");
        var ui = Live(InterfaceManager.sInstance, engine);
        if (ui != null && ui.Cause != LossCause.None) w.WriteString("lossCause", InterfaceManager.CauseText(ui.Cause));
        else w.WriteNull("lossCause");
        WriteCount(w, "score", score?.CurrentTotalScore);
        WriteCount(w, "stars", score?.GetStars());
        WriteCount(w, "bubbles", score?.Bubbles);
        WriteCount(w, "timeUsed", timer?.TotalTime);
        if (timer != null && timer.TimeRanOut)
        {
            w.WriteStartArray("position");
            Level.PairSummary.WriteCoordinate(w, timer.TimeOutPosition.X);
            Level.PairSummary.WriteCoordinate(w, timer.TimeOutPosition.Y);
            w.WriteEndArray();
        }
        else
        {
            w.WriteNull("position");
        }
    }

    /// <summary>How the level ended: "won", "lost" or "none", and for a loss its cause, "Time" or "Obstacle".</summary>
    public static (string Outcome, string? Cause) Outcome(Engine engine)
    {
        var ending = Live(InterfaceManager.sInstance, engine)?.Ending ?? LevelEnding.None;
        var timer = Live(TimerHandler.sInstance, engine);
        return ending switch
        {
            LevelEnding.Won => ("won", null),
            LevelEnding.Lost => ("lost", timer != null && timer.TimeRanOut ? "Time" : "Obstacle"),
            _ => ("none", null),
        };
    }

    /// <summary>True while no ending has begun (and in scenes without a level): the frames whose garbage a run counts.</summary>
    public static bool InPlainPlay(Engine engine)
    {
        var ui = Live(InterfaceManager.sInstance, engine);
        return ui == null || ui.Ending == LevelEnding.None;
    }

    /// <summary>True once the end screen has been up for <see cref="SecondsAfterEnding"/> of game time.</summary>
    public static bool RunIsOver(Engine engine)
    {
        var ui = Live(InterfaceManager.sInstance, engine);
        if (ui == null || ui.Ending == LevelEnding.None || ui.GameOverPending) return false;
        return engine.Time.GameSeconds >= ui.EndedAtGameSeconds + SecondsAfterEnding - 1e-9
            || engine.Time.RealSeconds >= ui.EndedAtRealSeconds + RealSecondsCap;
    }

    /// <summary>A replay that ran out while an end screen is up keeps going until the run is over.</summary>
    public static bool KeepRunningAfterReplay(Engine engine)
    {
        var ui = Live(InterfaceManager.sInstance, engine);
        return ui != null && ui.Ending != LevelEnding.None && !RunIsOver(engine);
    }

    private static T? Live<T>(T? c, Engine engine) where T : Component => c.IsAlive() && c.Engine == engine ? c : null;

    private static void WriteCount(Utf8JsonWriter w, string name, int? value)
    {
        if (value is { } v) w.WriteNumber(name, v);
        else w.WriteNull(name);
    }
}
