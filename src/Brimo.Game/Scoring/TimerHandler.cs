using System.Numerics;
using Brimo.Game.Audio;
using Brimo.Game.Level;
using Brimo.Runtime.Rendering;
using Brimo.Runtime.Scenes;
using Brimo.Runtime;

namespace Brimo.Game.Scoring;

/// <summary>
/// Counts the level's time budget down one second at a time and ends the run as lost at zero.
/// The first cycle waits <see cref="timerStartDelay"/> seconds of game time; every step after it
/// waits one second of real time, so slow motion does not slow the countdown. At most one chain of
/// steps runs at a time: pausing, resuming and stopping cancel what is pending.
/// Sits on the level object beside <see cref="GameManager"/> and <see cref="LevelBalancer"/>.
/// </summary>
public sealed class TimerHandler : Component
{
    /// <summary>Seconds of game time between the start of the run and the first cycle.</summary>
    public float timerStartDelay = 1f;

    /// <summary>The live timer of the loaded level; a destroyed one counts as empty.</summary>
    public static TimerHandler? sInstance { get => s_instance.Value; set => s_instance.Value = value; }
    private static readonly EngineLocal<TimerHandler?> s_instance = new(null);

    private InterfaceManager? interfaceManager;
    private LevelBalancerConfig? balancer;
    private int timeLeft;
    private int totalTime;
    private float timePercentage;

    /// <summary>Set while the level is paused.</summary>
    [Transient]
    public bool isPaused;

    private bool updateDisplay = true;
    private Rgba _currentColor;
    private Rgba _currentOutline;

    /// <summary>Colour of the time text.</summary>
    public Rgba highlight = Rgba.White;

    /// <summary>Colour of the time text's outline.</summary>
    public Rgba outlineColorH = Rgba.Parse("#5b2a86");

    // Between Initialize and the end of the run (stop or time-out). Outside it the clock is frozen:
    // a resume does not restart it and bubbles and penalties no longer move it, so the result that
    // was shown and scored stays the result.
    private bool _running;

    /// <summary>Seconds used so far (bubbles lower it, penalties raise it).</summary>
    public int TotalTime => totalTime;

    /// <summary>Seconds left, as shown.</summary>
    public int TimeLeft => timeLeft;

    /// <summary>Whole percent of the budget used, 0 to 100, as of the last cycle.</summary>
    public float TimePercentage => timePercentage;

    /// <summary>True once the countdown reached zero and ended the run.</summary>
    public bool TimeRanOut { get; private set; }

    /// <summary>Where the pair was when the time ran out (what the flow controller was told).</summary>
    public Vector2 TimeOutPosition { get; private set; }

    /// <summary>Colours applied to the time text by <see cref="Initialize"/>.</summary>
    public Rgba CurrentColor => _currentColor;

    public Rgba CurrentOutline => _currentOutline;

    protected override void OnCreated()
    {
        if (sInstance.IsAlive() && sInstance != this)
        {
            Destroy(SceneObject);
            return;
        }
        sInstance = this;
        // Bound with the level: the clock starts ticking a second into the flight.
        PrepareInvoke(nameof(TimerStep));
    }

    /// <summary>Starts the countdown of a new run; the flow controller calls it from its start event.</summary>
    public void Initialize()
    {
        CancelPending();
        balancer = GetComponent<LevelBalancer>()?.config;
        if (balancer == null)
        {
            Log.Error($"TimerHandler on '{SceneObject.Name}': no LevelBalancer with a config on the same object; the countdown does not start");
            return;
        }
        totalTime = 0;
        timePercentage = 0;
        timeLeft = balancer.maxTime;
        TimeRanOut = false;
        _currentColor = highlight;
        _currentOutline = outlineColorH;
        interfaceManager = InterfaceManager.sInstance.IsAlive() ? InterfaceManager.sInstance : null;
        interfaceManager?.ChangeTimeColor(highlight, outlineColorH);
        interfaceManager?.SetTime(timeLeft);
        updateDisplay = true;
        _running = true;
        Invoke(nameof(TimerCycle), timerStartDelay);
    }

    /// <summary>Shows the time, reports the share used, and starts the next one-second step unless paused.</summary>
    public void TimerCycle()
    {
        if (!_running || balancer == null) return;
        var ui = Interface();
        timePercentage = SharePercent(totalTime, balancer.maxTime);
        ui?.SetTime(timeLeft);
        if (SoundTrackController.sInstance.IsAlive()) SoundTrackController.sInstance.CheckSound(timePercentage);
        if (ScoreManager.sInstance.IsAlive()) ScoreManager.sInstance.HandleMultiplier(timePercentage);
        // A slowed game (the assist) stretches the clock's second with it, so the clock keeps pace with play.
        float second = 1f / Time.SpeedFactor;
        if (!isPaused && !IsInvoking(nameof(TimerStep))) InvokeRepeating(nameof(TimerStep), second, second, realTime: true);
    }

    /// <summary>One second of real time has passed.</summary>
    public void TimerStep()
    {
        if (!_running || balancer == null)
        {
            CancelInvoke(nameof(TimerStep));
            return;
        }
        // The assist's unlimited clock stands still: nothing is used up and nothing runs out.
        if (Options.GameOptions.UnlimitedClock(Engine))
        {
            TimerCycle();
            return;
        }
        totalTime++;
        if (updateDisplay)
        {
            timeLeft--;
            if (timeLeft <= 0)
            {
                timeLeft = 0;
                Interface()?.SetTime(0);
                RunOutOfTime();
                return;
            }
        }
        TimerCycle();
    }

    private void RunOutOfTime()
    {
        CancelPending();
        _running = false;
        TimeRanOut = true;
        var gm = GameManager.sInstance;
        TimeOutPosition = PairPosition(gm.IsAlive() ? gm.GetPlayer() : null);
        Log.Info($"time ran out; the pair is at ({TimeOutPosition.X:0.###}, {TimeOutPosition.Y:0.###})");
        if (gm.IsAlive()) gm.GameOver(TimeOutPosition, false);
    }

    /// <summary>
    /// Where the pair is: the midpoint of its two characters. The pair root itself never moves
    /// from the spawn point, so it would report the same place on every time-out.
    /// </summary>
    private static Vector2 PairPosition(SceneObject? root)
    {
        if (!root.IsAlive()) return Vector2.Zero;
        var pair = root.GetComponent<PlayerMain>();
        var v = pair?.GetVerticalPlayer();
        var h = pair?.GetHorizontalPlayer();
        Vector3 p = v != null && h != null ? (v.SceneObject.Position + h.SceneObject.Position) * 0.5f
            : v?.SceneObject.Position ?? h?.SceneObject.Position ?? root.Position;
        return new Vector2(p.X, p.Y);
    }

    /// <summary>The flow controller's pause and resume. Resuming starts a fresh one-second wait at once.</summary>
    public void SetIsPaused(bool isPaused)
    {
        this.isPaused = isPaused;
        CancelPending();
        if (!isPaused) TimerCycle();
    }

    /// <summary>Ends the countdown; <see cref="TimeLeft"/> and <see cref="TotalTime"/> keep their last values.</summary>
    public void StopTimer()
    {
        CancelPending();
        updateDisplay = false;
        _running = false;
    }

    /// <summary>Gives <paramref name="amount"/> seconds back, never above the budget.</summary>
    public void AddTime(int amount)
    {
        if (!_running || balancer == null) return;
        totalTime = Math.Clamp(totalTime - amount, 0, balancer.maxTime);
        timeLeft = balancer.maxTime - totalTime;
        var ui = Interface();
        ui?.PlusTimePopup(amount);
        ui?.SetTime(timeLeft);
    }

    /// <summary>Takes <paramref name="amount"/> seconds away; a penalty that empties the clock ends the run at the next step.</summary>
    public void DecreseTime(int amount)
    {
        if (!_running || balancer == null) return;
        totalTime = Math.Clamp(totalTime + amount, 0, balancer.maxTime);
        timeLeft = balancer.maxTime - totalTime;
        var ui = Interface();
        ui?.MinusTimePopup(amount);
        ui?.SetTime(timeLeft);
    }

    /// <summary>Whole percent of <paramref name="maxTime"/> that <paramref name="used"/> seconds are, truncated, 0 to 100.</summary>
    public static float SharePercent(int used, int maxTime)
    {
        if (maxTime <= 0) return 100;
        return Math.Clamp((int)((long)used * 100 / maxTime), 0, 100);
    }

    private InterfaceManager? Interface()
    {
        if (!interfaceManager.IsAlive()) interfaceManager = InterfaceManager.sInstance.IsAlive() ? InterfaceManager.sInstance : null;
        return interfaceManager;
    }

    private void CancelPending()
    {
        CancelInvoke(nameof(TimerCycle));
        CancelInvoke(nameof(TimerStep));
    }
}
