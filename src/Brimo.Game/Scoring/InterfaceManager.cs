using Brimo.Game.Level;
using Brimo.Game.Progress;
using Brimo.Runtime.Animation;
using Brimo.Runtime.Input;
using Brimo.Runtime.Rendering;
using Brimo.Runtime.Scenes;
using Brimo.Runtime.UI;
using Brimo.Runtime;

namespace Brimo.Game.Scoring;

/// <summary>
/// The interface of a level: time left, bubble count, multiplier, the level name at the start, the
/// time popups, the pause, game-over and win panels and their buttons. It sits on the play-time
/// interface object, whose direct children are the "screen" it hides when a panel opens; the panels
/// themselves live outside that object. Escape and the inputs bound to pausing (P and a gamepad's
/// Start by default) pause and resume like the pause toggle; losing the window's focus pauses (an option, on by default).
/// </summary>
public sealed class InterfaceManager : Component
{
    public const string MultiplierTrigger = "MpChange";

    /// <summary>Seconds of game time the level name stays up.</summary>
    public const float LevelNameSeconds = 1.85f;

    public TimerPopup? timerPopup;

    /// <summary>The live interface; a destroyed one counts as empty.</summary>
    public static InterfaceManager? sInstance { get => s_instance.Value; set => s_instance.Value = value; }
    private static readonly EngineLocal<InterfaceManager?> s_instance = new(null);

    public SceneObject? gameOverPanel;

    /// <summary>The Game Over panel's line that names the cause.</summary>
    public UIText? gameOverCause;

    /// <summary>Seconds of game time between the loss and the Game Over panel: the death effect plays first.</summary>
    public float gameOverDelay = 1f;
    public WinPanel? winPanel;
    public UIText? bubbleScore;
    public UIText? multiplier;
    public UIText? timerDisplay;
    public UIOutline? timerDisplayOutline;
    public UICurrentLevel? currentLevel;
    public SceneObject? pausePanel;
    public UIToggle? pauseToggle;

    /// <summary>The scene's banner advertisement, if it has one.</summary>
    public Progress.AdBannerDisplay? adBannerDisplay;

    private bool isPaused;

    /// <summary>Where the bubble counter is; collected time bubbles fly to it.</summary>
    public SceneObject? fuelCanvas;

    private Animator? animator;

    /// <summary>What the debug key (Num Lock or ']') shows and hides.</summary>
    public List<SceneObject> _hiddableUI = new();

    private SceneObject[] screen = [];

    private InputSystem? _input;
    private Action<bool>? _onToggle;
    // The last pause asked of this interface; the flow controller's report (isPaused) may lag it.
    private bool _pauseRequested;
    private bool _hadFocus = true;

    /// <summary>The level's pause state as last reported by the flow controller.</summary>
    public bool IsPaused => isPaused;

    /// <summary>The end screen opened so far (the first one counts).</summary>
    public LevelEnding Ending { get; private set; }

    /// <summary>Why the run was lost (None until it is).</summary>
    public LossCause Cause { get; private set; }

    /// <summary>True from the loss until the Game Over panel opens.</summary>
    public bool GameOverPending { get; private set; }

    /// <summary>Game and real seconds of the engine when the end screen opened.</summary>
    public double EndedAtGameSeconds { get; private set; }

    public double EndedAtRealSeconds { get; private set; }

    protected override void OnCreated()
    {
        bool duplicate = sInstance.IsAlive() && sInstance != this;
        if (duplicate) Destroy(SceneObject);
        else sInstance = this;
        animator = GetComponent<Animator>();
        var children = SceneObject.Children;
        screen = new SceneObject[children.Count];
        for (int i = 0; i < screen.Length; i++) screen[i] = children[i];
        _input = Engine.GetSystem<InputSystem>();
        if (!duplicate && pauseToggle.IsAlive())
        {
            _onToggle = Pause;
            pauseToggle.ValueChanged += _onToggle;
        }
    }

    protected override void OnDestroyed()
    {
        if (_onToggle != null && pauseToggle != null) pauseToggle.ValueChanged -= _onToggle;
    }

    protected override void OnFirstFrame()
    {
        if (gameOverPanel.IsAlive()) gameOverPanel.SetActive(false);
        if (winPanel.IsAlive()) winPanel.SceneObject.SetActive(false);
        // The multiplier texts of this level, made now rather than in the middle of play.
        var brackets = LevelBalancer.sInstance.IsAlive() ? LevelBalancer.sInstance.config?.multiplierBrackets : null;
        if (brackets != null) foreach (var b in brackets) HudFormat.Multiplier(b.multiplier);
    }

    protected override void OnFrame()
    {
        if (_input != null)
        {
            if (_input.GetKeyDown(Key.NumLock) || _input.GetKeyDown(Key.RightBracket)) FlipHiddableUI();
            // Escape on the pause panel already pressed its Resume through the focus ring. A rebind waiting
            // for its key takes the frame's keys (the UI marks them taken then); the options screen over the
            // pause panel keeps the level paused until it is closed.
            if (PausePressed(_input) && !(Engine.GetSystem<UISystem>()?.TookBackThisFrame ?? false) && !Options.OptionsScreen.IsOpenIn(Engine)) TogglePause();
        }
        // A replay watched in a window plays its recorded frames whether or not the window has the
        // focus: pausing under it would play the rest of its input against a stopped level.
        bool focused = Engine.WindowFocused || _input?.Device is ReplayInputDevice { IsFinished: false };
        if (_hadFocus && !focused && Ending == LevelEnding.None && !isPaused && !_pauseRequested && Options.GameOptions.PauseOnFocusLoss(Engine)) Pause(true);
        _hadFocus = focused;
    }

    // Escape always pauses; the rest is whatever the player bound to pausing.
    private static bool PausePressed(InputSystem input) =>
        input.GetKeyDown(Key.Escape) || Menus.ControlsDefaults.MapOf(input).Pressed((int)Menus.ControlAction.Pause, input.Current);

    /// <summary>The keys' pause and resume; an open end screen ignores them, as it hides the toggle.</summary>
    private void TogglePause()
    {
        if (Ending != LevelEnding.None) return;
        Pause(!(isPaused || _pauseRequested));
    }

    private void FlipHiddableUI()
    {
        for (int i = 0; i < _hiddableUI.Count; i++)
        {
            var o = _hiddableUI[i];
            if (o.IsAlive()) o.SetActive(!o.ActiveSelf);
        }
    }

    // ---------------------------------------------------------------- texts

    public void SetTime(float seconds)
    {
        if (timerDisplay.IsAlive()) timerDisplay.Text = HudFormat.Number(seconds);
    }

    public void SetBubbleSetScore(int bubbleScore)
    {
        if (this.bubbleScore.IsAlive()) this.bubbleScore.Text = HudFormat.Whole(bubbleScore);
    }

    public void SetMultiplier(float multiplier)
    {
        if (animator.IsAlive()) animator.SetTrigger(MultiplierTrigger);
        if (this.multiplier.IsAlive()) this.multiplier.Text = HudFormat.Multiplier(multiplier);
    }

    public void ChangeTimeColor(Rgba main, Rgba outline)
    {
        if (timerDisplay.IsAlive()) timerDisplay.Color = main;
        if (timerDisplayOutline.IsAlive()) timerDisplayOutline.EffectColor = outline;
    }

    public void PlusTimePopup(int amount)
    {
        if (timerPopup.IsAlive()) timerPopup.PlusTimeFX(amount);
    }

    public void MinusTimePopup(int amount)
    {
        if (timerPopup.IsAlive()) timerPopup.MinusTimeFX(amount);
    }

    /// <summary>Shows the level's title (the active scene's name when it has none) for <see cref="LevelNameSeconds"/> of game time.</summary>
    public void PrintLevel()
    {
        if (!currentLevel.IsAlive()) return;
        var balance = LevelBalancer.sInstance.IsAlive() ? LevelBalancer.sInstance.config : null;
        currentLevel.SetText(string.IsNullOrEmpty(balance?.title) ? Engine.Scenes.Active.Name : balance.title);
        currentLevel.SceneObject.SetActive(true);
        CancelInvoke(nameof(HideLevelName));
        Invoke(nameof(HideLevelName), LevelNameSeconds);
    }

    public void HideLevelName()
    {
        if (currentLevel.IsAlive()) currentLevel.SceneObject.SetActive(false);
    }

    public SceneObject? GetFuelCanvas() => fuelCanvas;

    // ---------------------------------------------------------------- screens

    /// <summary>Shows or hides every part of the play-time screen.</summary>
    public void ToggleScreen(bool toggle)
    {
        for (int i = 0; i < screen.Length; i++)
            if (screen[i].IsAlive()) screen[i].SetActive(toggle);
        if (adBannerDisplay.IsAlive()) adBannerDisplay.HideBanner(false);
    }

    /// <summary>The loss: the play screen goes at once, the Game Over panel naming <paramref name="cause"/> after <see cref="gameOverDelay"/>.</summary>
    public void EnableGameOverScreen(LossCause cause = LossCause.Hurt)
    {
        if (Ending != LevelEnding.None) return;
        ToggleScreen(false);
        SetArrows(false);
        Ending = LevelEnding.Lost;
        Cause = cause;
        if (gameOverCause.IsAlive()) gameOverCause.Text = CauseText(cause);
        GameOverPending = true;
        if (gameOverDelay > 0) Invoke(nameof(ShowGameOverPanel), gameOverDelay);
        else ShowGameOverPanel();
    }

    public void ShowGameOverPanel()
    {
        if (!GameOverPending) return;
        GameOverPending = false;
        if (gameOverPanel.IsAlive()) gameOverPanel.SetActive(true);
        EndedAtGameSeconds = Time.GameSeconds;
        EndedAtRealSeconds = Time.RealSeconds;
    }

    /// <summary>The words the Game Over panel uses for <paramref name="cause"/>.</summary>
    public static string CauseText(LossCause cause) => cause switch
    {
        LossCause.OutOfTime => "Out of time",
        LossCause.Spiked => "Spiked",
        LossCause.Bitten => "Bitten",
        _ => "Knocked out",
    };

    public void EnableWinScreen(int bubbles, int score, int time, int bonus, float multiplier)
    {
        ToggleScreen(false);
        if (fuelCanvas.IsAlive()) fuelCanvas.SetActive(false);
        if (winPanel.IsAlive())
        {
            winPanel.SceneObject.SetActive(true);
            winPanel.SetStars(false, 3);
            winPanel.SetStars(true, ScoreManager.sInstance.IsAlive() ? ScoreManager.sInstance.GetStars() : 0);
            winPanel.SetBubbles(bubbles);
            winPanel.SetBonus(bonus);
            winPanel.SetTime(time);
            winPanel.SetTotalScore(score);
            winPanel.SetMultiplier(multiplier);
        }
        SetArrows(false);
        MarkEnding(LevelEnding.Won);
    }

    private void MarkEnding(LevelEnding ending)
    {
        if (Ending != LevelEnding.None) return;
        Ending = ending;
        EndedAtGameSeconds = Time.GameSeconds;
        EndedAtRealSeconds = Time.RealSeconds;
    }

    // ---------------------------------------------------------------- pause

    /// <summary>Only stores the flag; the flow controller calls it whenever its pause state is set.</summary>
    public void SetIsPaused(bool value) => isPaused = value;

    /// <summary>The pause toggle, the resume button and the pause keys. The pause panel follows the request.</summary>
    public void Pause(bool pause)
    {
        if (pause != _pauseRequested) Log.Info(pause ? "level paused" : "level resumed");
        _pauseRequested = pause;
        if (pauseToggle.IsAlive()) pauseToggle.SetIsOnWithoutNotify(pause);
        if (pausePanel.IsAlive()) pausePanel.SetActive(pause);
        if (GameManager.sInstance.IsAlive()) GameManager.sInstance.Pause(pause);
        SetArrows(!pause);
    }

    /// <summary>Before a full-screen advertisement: the interface hides, and pauses when asked.</summary>
    public void PreAd(bool autoPause)
    {
        SceneObject.SetActive(false);
        if (autoPause) Pause(true);
    }

    /// <summary>After a full-screen advertisement: the interface comes back, paused with its panel when asked.</summary>
    public void SpecialPause(bool pause)
    {
        SceneObject.SetActive(false);
        SceneObject.SetActive(true);
        if (pause)
        {
            if (pausePanel.IsAlive()) pausePanel.SetActive(true);
            if (!isPaused) Pause(true);
        }
        SetArrows(isPaused);
    }

    private static void SetArrows(bool on)
    {
        var arrows = OnScreenController.sInstance;
        if (arrows.IsAlive()) arrows.SceneObject.SetActive(on);
    }

    // ---------------------------------------------------------------- navigation

    public void Restart()
    {
        Time.TimeScale = 1;
        Load(Engine.Scenes.Active.Index);
    }

    /// <summary>
    /// The level after the current one in the progress controller's level list; after the last
    /// one, the all-levels-complete screen and then the menu's level selection. A next level whose
    /// scene does not exist opens the menu. Without a progress controller (a bare scene) the next
    /// position of the player's scene list, else the menu (demo scenes come after that list).
    /// Game speed goes back to normal, as a pause may have stopped it.
    /// </summary>
    public void NextLevel()
    {
        Time.TimeScale = 1;
        var progress = PlayerSettings.sInstance;
        if (!progress.IsAlive())
        {
            int after = Engine.Scenes.Active.Index + 1;
            Load(after > 0 && after < Engine.Scenes.ListedCount ? after : 0);
            return;
        }
        int i = progress.CurrentIndex + 1;
        var levels = progress.levelSettings;
        if (i < levels.Count)
        {
            var next = levels[i];
            if (next != null && next.index >= 0 && next.index < Engine.Scenes.SceneCount)
            {
                progress.SetCurrentLevel(next);
                progress.CurrentIndex = i;
                Load(next.index);
            }
            else
            {
                Load(0);
            }
            return;
        }
        progress.GoToAllLevelsComplete();
        Load(0);
    }

    /// <summary>Back to the menu, which opens on the level selection.</summary>
    public void QuitToMenu()
    {
        Time.TimeScale = 1;
        var progress = PlayerSettings.sInstance;
        if (progress.IsAlive()) progress.GoToLevelSelection();
        Load(0);
    }

    private void Load(int index)
    {
        if (index < 0 || index >= Engine.Scenes.SceneCount)
        {
            Log.Warning($"InterfaceManager on '{SceneObject.Name}': no scene at position {index} to load");
            return;
        }
        Engine.Scenes.LoadScene(index);
    }
}
