using System.Numerics;
using Brimo.Game.Audio;
using Brimo.Game.Camera;
using Brimo.Game.Progress;
using Brimo.Game.Scoring;
using Brimo.Runtime.Scenes;
using Brimo.Runtime;

namespace Brimo.Game.Level;

/// <summary>
/// The one controller of a running level, on the level systems object together with the level
/// timer and the balance holder. It knows the pair, starts the level when the pair is ready,
/// pauses and resumes it, and runs the two endings as fixed sequences of calls into the timer,
/// the score keeper, the progress controller, the interface and the pair. It keeps no rules of
/// its own about score or progress. Calls into the soundtrack join the sequences once it exists.
/// </summary>
public sealed class GameManager : Component
{
    /// <summary>The live controller of the current level; a destroyed one counts as empty.</summary>
    public static GameManager? sInstance { get => s_instance.Value; set => s_instance.Value = value; }
    private static readonly EngineLocal<GameManager?> s_instance = new(null);

    private SceneObject? player;
    private TimerHandler? _timer;

    /// <summary>True while the level is paused.</summary>
    public bool isPaused;

    /// <summary>Raised once when the pair has registered; the timer on this object starts on it. Run-time subscribers only.</summary>
    [Transient]
    public GameStart OnGameStart = new();

    /// <summary>Raised by the pair on its first frame; the pair's initialisation runs on it. Run-time subscribers only.</summary>
    [Transient]
    public GameAwaken OnGameAwaken = new();

    /// <summary>The pair root, or null before the pair registered.</summary>
    public SceneObject? GetPlayer() => player;

    public void RegisterPlayer(SceneObject player) => this.player = player;

    protected override void OnCreated()
    {
        OnGameStart.FailureLog = Log;
        OnGameAwaken.FailureLog = Log;
        if (!sInstance.IsAlive()) sInstance = this;
        else if (sInstance != this) Destroy(SceneObject);
        _timer = GetComponent<TimerHandler>();
        if (_timer != null) OnGameStart.Subscribe(_timer.Initialize);
    }

    protected override void OnDestroyed()
    {
        // The next level's controller replaces sInstance: a destroyed controller counts as empty.
        if (OnGameStart.SubscriberCount > 0 && _timer != null) OnGameStart.Unsubscribe(_timer.Initialize);
    }

    /// <summary>Pauses (true) or resumes (false) the level: time scale, thruster sounds, thrust controllers, timer, music, then the interface's flag.</summary>
    public void Pause(bool pause)
    {
        isPaused = pause;
        var pair = Pair;
        var timer = Timer;
        if (pause)
        {
            Time.TimeScale = 0f;
            pair?.SetSoundsState(false);
            pair?.SetFreezeState(true);
            timer?.SetIsPaused(true);
            Soundtrack?.PauseMusic();
        }
        else
        {
            Time.TimeScale = 1f;
            pair?.SetSoundsState(true);
            pair?.SetFreezeState(false);
            timer?.SetIsPaused(false);
            Soundtrack?.ResumeMusic();
        }
        Interface?.SetIsPaused(isPaused);
    }

    /// <summary>The win: called by the goal once both characters are inside.</summary>
    public void Win()
    {
        StopAllRoutines();
        var timer = Timer;
        timer?.StopTimer();
        // Before the win effects, so that they play even when the win came during a pause.
        Time.TimeScale = 1f;
        Soundtrack?.PauseMusic();
        var pair = Pair;
        PairRootComponent<PlayerMainFXController>()?.Win();
        pair?.SetFreezeState(true);
        pair?.SetSoundsState(false);
        var ui = Interface;
        ui?.SetIsPaused(isPaused);
        var score = ScoreManager.sInstance.IsAlive() ? ScoreManager.sInstance : null;
        score?.HandleScore();
        int finalScore = score?.CurrentTotalScore ?? 0;
        var progress = Progress;
        // An assisted run (a slower game, an unlimited clock) is shown and kept aside, never in the save.
        bool assisted = Options.GameOptions.IsAssisted(Engine);
        if (assisted)
        {
            var level = progress?.GetCurrentLevel() ?? (LevelBalancer.sInstance.IsAlive() ? LevelBalancer.sInstance.config : null);
            Options.AssistedRuns.Record(Engine, level?.index ?? Engine.Scenes.Active.Index, finalScore, score?.GetStars() ?? 0);
        }
        else if (progress != null)
        {
            progress.UnlockNextLevel();
            // A scene opened without a current level records under its own balance asset's number.
            var level = progress.GetCurrentLevel() ?? (LevelBalancer.sInstance.IsAlive() ? LevelBalancer.sInstance.config : null);
            if (level != null) progress.CompleteLevel(level.index, finalScore, score?.GetStars() ?? 0);
            else Log.Warning("a level was won without a current level; its result is not recorded");
        }
        ui?.EnableWinScreen(score?.Bubbles ?? 0, finalScore, timer?.TimeLeft ?? 0, score?.Bonus ?? 0, score?.CurrentMultiplier ?? 0f);
        if (ui != null && ui.winPanel.IsAlive()) ui.winPanel.SetAssisted(assisted);
        if (!assisted) Progress?.AddWinOrLoss();
        // Last, once the progress is safe: the best run may become the level's ghost.
        Engine.GetSystem<Ghost.GhostSystem>()?.LevelWon(finalScore);
    }

    /// <summary>
    /// The loss: called by a dying character (its position, obstacle true) and by the timer on a
    /// time-out (where the pair is, obstacle false). Both go to the failure report;
    /// <paramref name="cause"/>, the obstacle's kind, is named on the Game Over panel.
    /// </summary>
    public void GameOver(Vector2 position, bool obstacle, LossCause cause = LossCause.None)
    {
        if (!obstacle) cause = LossCause.OutOfTime;
        else if (cause is LossCause.None or LossCause.OutOfTime) cause = LossCause.Hurt;
        GetComponentInChildren<PlayerTraking>()?.DrawLine();
        var pair = Pair;
        pair?.SetSoundsState(false);
        pair?.SetFreezeState(true);
        // On every game over, also on a time-out and when the horizontal character died.
        pair?.GetVerticalPlayer()?.GetComponent<CompositionModule>()?.PlayDeathFXPrimary();
        Progress?.OnDeathAnalytics(position, obstacle);
        var ui = Interface;
        ui?.SetIsPaused(isPaused);
        Timer?.StopTimer();
        ui?.EnableGameOverScreen(cause);
        Soundtrack?.PauseMusic();
        Progress?.AddWinOrLoss();
    }

    private PlayerMain? Pair => player.IsAlive() ? player.GetComponent<PlayerMain>() : null;

    private T? PairRootComponent<T>() where T : class => player.IsAlive() ? player.GetComponent<T>() : null;

    /// <summary>The timer on this object; the live timer of the level when this object has none.</summary>
    private TimerHandler? Timer => _timer.IsAlive() ? _timer : TimerHandler.sInstance.IsAlive() ? TimerHandler.sInstance : null;

    private static PlayerSettings? Progress => PlayerSettings.sInstance.IsAlive() ? PlayerSettings.sInstance : null;
    private static SoundTrackController? Soundtrack => SoundTrackController.sInstance.IsAlive() ? SoundTrackController.sInstance : null;

    private static InterfaceManager? Interface => InterfaceManager.sInstance.IsAlive() ? InterfaceManager.sInstance : null;
}
