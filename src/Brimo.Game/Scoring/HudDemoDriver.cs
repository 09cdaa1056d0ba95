using Brimo.Game.Level;
using Brimo.Runtime.Routines;
using Brimo.Runtime.Scenes;

namespace Brimo.Game.Scoring;

/// <summary>
/// Stands in for the level flow in the HUD demo scene: starts the clock, shows the level name,
/// carries out the pause that the HUD asks for (time scale, timer, the reported flag), opens the
/// game-over panel when the time runs out, and, with
/// <see cref="playScript"/>, walks through bubbles, a penalty, the pause panel, the game-over panel
/// and the win panel at fixed moments of real time, so each can be looked at and photographed.
/// </summary>
public sealed class HudDemoDriver : Component
{
    /// <summary>Walks through the panels on its own; off, the demo only starts the clock.</summary>
    public bool playScript = true;

    /// <summary>The on-screen arrows, published for the HUD when nothing else publishes them.</summary>
    public OnScreenController? arrows;

    private bool _pauseApplied;

    protected override void OnFirstFrame()
    {
        if (!OnScreenController.sInstance.IsAlive() && arrows.IsAlive()) OnScreenController.sInstance = arrows;
        if (TimerHandler.sInstance.IsAlive()) TimerHandler.sInstance.Initialize();
        if (InterfaceManager.sInstance.IsAlive()) InterfaceManager.sInstance.PrintLevel();
        if (playScript) StartRoutine(Script());
    }

    protected override void OnFrame()
    {
        var ui = InterfaceManager.sInstance;
        if (!ui.IsAlive()) return;
        var timer = TimerHandler.sInstance;
        if (timer.IsAlive() && timer.TimeRanOut && ui.Ending == LevelEnding.None)
        {
            timer.StopTimer();
            ui.SetIsPaused(_pauseApplied);
            ui.EnableGameOverScreen(LossCause.OutOfTime);
        }
        if (!ui.pauseToggle.IsAlive()) return;
        bool wanted = ui.pauseToggle.IsOn;
        if (wanted != _pauseApplied) ApplyPause(wanted);
    }

    private void ApplyPause(bool pause)
    {
        _pauseApplied = pause;
        Time.TimeScale = pause ? 0 : 1;
        if (TimerHandler.sInstance.IsAlive()) TimerHandler.sInstance.SetIsPaused(pause);
        if (InterfaceManager.sInstance.IsAlive()) InterfaceManager.sInstance.SetIsPaused(pause);
    }

    private IEnumerator<Wait> Script()
    {
        yield return Wait.ForRealSeconds(1.0f);
        Bubble();
        yield return Wait.ForRealSeconds(0.3f);
        Bubble();
        yield return Wait.ForRealSeconds(2.2f);
        if (ScoreManager.sInstance.IsAlive()) ScoreManager.sInstance.MinusAdBubble++;
        yield return Wait.ForRealSeconds(1.5f);
        Hud()?.Pause(true);
        yield return Wait.ForRealSeconds(2f);
        Hud()?.Pause(false);
        yield return Wait.ForRealSeconds(1f);
        if (TimerHandler.sInstance.IsAlive()) TimerHandler.sInstance.StopTimer();
        Hud()?.EnableGameOverScreen();
        yield return Wait.ForRealSeconds(2.5f);
        var ui = Hud();
        if (ui?.gameOverPanel != null) ui.gameOverPanel.SetActive(false);
        Win();
    }

    private static void Bubble()
    {
        if (ScoreManager.sInstance.IsAlive()) ScoreManager.sInstance.Bubbles++;
    }

    /// <summary>What the flow controller does when a level is won, as far as score and interface go.</summary>
    private static void Win()
    {
        var score = ScoreManager.sInstance;
        var timer = TimerHandler.sInstance;
        if (!score.IsAlive()) return;
        score.HandleScore();
        Hud()?.EnableWinScreen(score.Bubbles, score.CurrentTotalScore, timer.IsAlive() ? timer.TimeLeft : 0, score.Bonus, score.CurrentMultiplier);
    }

    private static InterfaceManager? Hud() => InterfaceManager.sInstance.IsAlive() ? InterfaceManager.sInstance : null;
}
