using Brimo.Game.Progress;
using Brimo.Runtime.Scenes;
using Brimo.Runtime;

namespace Brimo.Game.Scoring;

/// <summary>
/// Keeps the counts of a level run (time bubbles, ads watched, ad penalties), follows the time
/// multiplier while the clock runs, and when the level is won works out the bonus, the finishing
/// state, the final score and the stars. One live instance per level scene; a second one removes
/// its own component.
/// </summary>
public sealed class ScoreManager : Component
{
    /// <summary>The live score keeper; a destroyed one counts as empty.</summary>
    public static ScoreManager? sInstance { get => s_instance.Value; set => s_instance.Value = value; }
    private static readonly EngineLocal<ScoreManager?> s_instance = new(null);

    private FinishedLevelState finishedLevelState = FinishedLevelState.None;
    private InterfaceManager? _interfaceManager;
    private LevelBalancerConfig? _balancer;
    private TimerHandler? _timeHandler;
    private int _currentMpIndex;
    private int currentTotalScore;
    private float currentMP;
    private int _bubbles;
    private int _minusBubble;
    private int ad;
    private int bonus;

    /// <summary>Time bubbles collected. Every write gives back the level's full <c>addTimePerBubble</c> and shows the count.</summary>
    [Transient]
    public int Bubbles
    {
        get => _bubbles;
        set
        {
            _bubbles = value;
            var config = Config();
            var timer = TimerHandler.sInstance;
            if (config != null && timer.IsAlive()) timer.AddTime(config.addTimePerBubble);
            Interface()?.SetBubbleSetScore(_bubbles);
        }
    }

    /// <summary>Ad penalties taken. Every write takes the level's <c>minusTimePerAdBubble</c> away.</summary>
    [Transient]
    public int MinusAdBubble
    {
        get => _minusBubble;
        set
        {
            _minusBubble = value;
            var config = Config();
            var timer = TimerHandler.sInstance;
            if (config != null && timer.IsAlive()) timer.DecreseTime(config.minusTimePerAdBubble);
        }
    }

    /// <summary>Ads watched to the end or skipped.</summary>
    [Transient]
    public int Ad
    {
        get => ad;
        set => ad = value;
    }

    /// <summary>Bonus points of the last scoring.</summary>
    public int Bonus => bonus;

    /// <summary>The multiplier of the bracket the clock is in.</summary>
    public float CurrentMultiplier => currentMP;

    /// <summary>Final score of the last scoring.</summary>
    public int CurrentTotalScore => currentTotalScore;

    public FinishedLevelState GetFinishedLevelState => finishedLevelState;

    protected override void OnCreated()
    {
        if (sInstance.IsAlive() && sInstance != this)
        {
            Destroy(this);
            return;
        }
        sInstance = this;
    }

    protected override void OnFirstFrame()
    {
        var holder = LevelBalancer.sInstance;
        _balancer = holder.IsAlive() ? holder.config : null;
        _timeHandler = TimerHandler.sInstance.IsAlive() ? TimerHandler.sInstance : null;
        _interfaceManager = InterfaceManager.sInstance.IsAlive() ? InterfaceManager.sInstance : null;
        _interfaceManager?.SetBubbleSetScore(_bubbles);
    }

    /// <summary>
    /// Picks the bracket for <paramref name="timePercentage"/> (whole percent used, 0 to 100). The
    /// current bracket is kept while it still holds; otherwise the first bracket whose bound is at
    /// least the share wins. The interface hears of the multiplier only when it changes.
    /// </summary>
    public void HandleMultiplier(float timePercentage)
    {
        var brackets = Config()?.multiplierBrackets;
        float next;
        if (brackets == null || brackets.Length == 0)
        {
            next = 0;
        }
        else
        {
            if (!Holds(brackets, _currentMpIndex, timePercentage))
            {
                for (int i = 0; i < brackets.Length; i++)
                {
                    if (timePercentage <= brackets[i].timePercent)
                    {
                        _currentMpIndex = i;
                        break;
                    }
                }
            }
            // A bracket array that shrank cannot leave the index outside it.
            if (_currentMpIndex >= brackets.Length) _currentMpIndex = brackets.Length - 1;
            next = brackets[_currentMpIndex].multiplier;
        }
        if (next != currentMP) Interface()?.SetMultiplier(next);
        currentMP = next;
    }

    private static bool Holds(MultiplierSettings[] b, int i, float x)
    {
        if (i < 0 || i >= b.Length) return false;
        if (i == 0) return x <= b[0].timePercent;
        return b[i - 1].timePercent < x && x <= b[i].timePercent;
    }

    /// <summary>Works out the bonus, finishing state and final score once the level is won.</summary>
    public void HandleScore()
    {
        var config = Config();
        int b = _bubbles;
        // The level's bubble and ad counts come from the progress controller's current level;
        // without one (a bare scene) a won run scores as plainly completed, bonus 0.
        var progress = PlayerSettings.sInstance;
        var current = progress.IsAlive() ? progress.GetCurrentLevel() : null;
        finishedLevelState = ScoreRules.Finish(b, ad, current, config, out bonus);
        var timer = _timeHandler.IsAlive() ? _timeHandler : TimerHandler.sInstance;
        int used = timer.IsAlive() ? timer.TotalTime : 0;
        currentTotalScore = config == null ? 0 : ScoreRules.FinalScore(currentMP, config.maxTime, b, used, bonus);
    }

    /// <summary>Stars of the last scoring, 0 to 3.</summary>
    public int GetStars()
    {
        var holder = LevelBalancer.sInstance;
        return ScoreRules.Stars(currentTotalScore, holder.IsAlive() ? holder.config : null);
    }

    private LevelBalancerConfig? Config()
    {
        if (_balancer == null)
        {
            var holder = LevelBalancer.sInstance;
            if (holder.IsAlive()) _balancer = holder.config;
        }
        return _balancer;
    }

    private InterfaceManager? Interface()
    {
        if (!_interfaceManager.IsAlive()) _interfaceManager = InterfaceManager.sInstance.IsAlive() ? InterfaceManager.sInstance : null;
        return _interfaceManager;
    }
}
