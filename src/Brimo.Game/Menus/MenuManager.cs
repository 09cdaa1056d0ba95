using Brimo.Game.Progress;
using Brimo.Runtime.Animation;
using Brimo.Runtime.Input;
using Brimo.Runtime.Scenes;
using Brimo.Runtime.UI;
using Brimo.Runtime;

namespace Brimo.Game.Menus;

/// <summary>
/// The menu's controller, on the root of the menu's interface: it loads a level behind the
/// loading screen, quits the game, opens the level selection directly when the player comes back
/// from a level, shows the all-levels-complete screen after the last one, and the one-line notice
/// about the save. Enter, Space, a gamepad's Start or lower face button on the title play the next
/// level to play. One per menu scene; not kept across loads.
/// </summary>
public sealed class MenuManager : Component
{
    public const string LevelSelectionPanelName = "LevelSelectionPanel";
    public const string LoadingParameter = "Loading";

    /// <summary>Seconds the all-levels-complete screen stays before the level selection opens.</summary>
    public const float CompletionSeconds = 5f;

    /// <summary>Seconds the save notice stays up.</summary>
    public const float NoticeSeconds = 8f;

    /// <summary>The live menu controller; a destroyed one counts as empty.</summary>
    public static MenuManager? sInstance { get => s_instance.Value; set => s_instance.Value = value; }
    private static readonly EngineLocal<MenuManager?> s_instance = new(null);

    /// <summary>The loading screen's animation, with the bool "Loading".</summary>
    public Animator? loadingScreen;

    /// <summary>The all-levels-complete screen, shown after the last level.</summary>
    public CompletionPanel? completionPanel;

    /// <summary>The line that tells the player about a damaged or unwritable save.</summary>
    public UIText? noticeText;

    /// <summary>The menu's banner, which steps aside while a panel of the menu is up (may be empty).</summary>
    public AdBannerDisplay? banner;

    /// <summary>
    /// Parts of the title screen that step aside while a panel is up: its line of hints, which
    /// would run through the panel's own bottom row, and the services' buttons, whose canvas draws
    /// over the panels' shade.
    /// </summary>
    public List<SceneObject> hiddenUnderPanels = new();

    /// <summary>Enter, Space, Start or the lower face button on the title play the next level to play.</summary>
    public bool startKeys = true;

    private InputSystem? _input;
    private bool _loading;

    /// <summary>True once a level has started loading from this menu.</summary>
    public bool IsLoading => _loading;

    protected override void OnCreated()
    {
        if (sInstance.IsAlive() && sInstance != this)
        {
            Destroy(SceneObject);
            return;
        }
        sInstance = this;
    }

    protected override void OnFirstFrame()
    {
        _input = Engine.GetSystem<InputSystem>();
        var progress = PlayerSettings.sInstance;
        var notice = progress.IsAlive() ? progress.SaveGameHandler.TakeNotice() : null;
        if (notice != null) ShowNotice(notice);
    }

    protected override void OnFrame()
    {
        bool panel = PanelOpen;
        if (banner.IsAlive()) banner.Suspend(panel);
        for (int i = 0; i < hiddenUnderPanels.Count; i++)
            if (hiddenUnderPanels[i].IsAlive() && hiddenUnderPanels[i].ActiveSelf == panel) hiddenUnderPanels[i].SetActive(!panel);
        if (!startKeys || _input == null || _loading) return;
        if (panel) return;
        // The focused button already took this press: it is not a second "play".
        if (Engine.GetSystem<UISystem>()?.TookKeysThisFrame ?? false) return;
        if (Level.SceneLoader.StartPressed(_input)) PlayNext();
    }

    private SceneObject? LevelSelectionPanel => SceneObject.FindChild(LevelSelectionPanelName);

    private bool LevelSelectionOpen => LevelSelectionPanel is { } p && p.ActiveInHierarchy;

    /// <summary>
    /// Whether a screen covers the title: one of the menu's own (the level selection, the
    /// celebration, the loading screen) or the options with their controls panel, which draws
    /// under the banner's layer.
    /// </summary>
    public bool PanelOpen => LevelSelectionOpen || _loading
        || (completionPanel.IsAlive() && completionPanel.SceneObject.ActiveInHierarchy)
        || Options.OptionsScreen.IsOpenIn(Engine);

    /// <summary>Shows the loading screen and loads the scene at <paramref name="levelIndex"/> in the background.</summary>
    public void LoadLevel(int levelIndex)
    {
        if (_loading) return;
        if (levelIndex < 0 || levelIndex >= Engine.Scenes.SceneCount)
        {
            Log.Warning($"MenuManager: there is no scene at position {levelIndex}");
            return;
        }
        _loading = true;
        if (loadingScreen.IsAlive())
        {
            loadingScreen.SceneObject.SetActive(true);
            loadingScreen.SetBool(LoadingParameter, true);
        }
        Engine.Scenes.LoadSceneInBackground(levelIndex);
    }

    /// <summary>Quits the game.</summary>
    public void Leave() => Engine.Quit();

    /// <summary>Opens the level-selection panel, the direct child named "LevelSelectionPanel".</summary>
    public void DirectLevelSelection()
    {
        var panel = LevelSelectionPanel;
        if (panel != null) panel.SetActive(true);
        else Log.Warning($"MenuManager on '{Name}': no child named '{LevelSelectionPanelName}'");
    }

    /// <summary>Closes the level selection (its back button).</summary>
    public void CloseLevelSelection() => LevelSelectionPanel?.SetActive(false);

    /// <summary>The screen after the last level: the totals, then the level selection.</summary>
    public void ShowAllLevelsComplete()
    {
        var progress = PlayerSettings.sInstance;
        if (!completionPanel.IsAlive() || !progress.IsAlive())
        {
            DirectLevelSelection();
            return;
        }
        completionPanel.Show(progress.GetTotalStars(), progress.levelSettings.Count * 3, progress.GetTotalScore());
        Invoke(nameof(CloseAllLevelsComplete), CompletionSeconds);
    }

    /// <summary>Leaves the all-levels-complete screen for the level selection (its button, or by itself after a while).</summary>
    public void CloseAllLevelsComplete()
    {
        CancelInvoke(nameof(CloseAllLevelsComplete));
        if (completionPanel.IsAlive()) completionPanel.SceneObject.SetActive(false);
        DirectLevelSelection();
    }

    /// <summary>
    /// Plays the level a player would pick next: the first unlocked level never finished, else the
    /// highest unlocked one.
    /// </summary>
    public void PlayNext()
    {
        var progress = PlayerSettings.sInstance;
        if (!progress.IsAlive() || progress.levelSettings.Count == 0)
        {
            if (Engine.Scenes.SceneCount > 1) LoadLevel(1);
            return;
        }
        int pick = -1;
        var levels = progress.levelSettings;
        for (int i = 0; i < levels.Count; i++)
        {
            var l = levels[i];
            if (l == null || l.index <= 0 || l.index > progress.GetUnlockedLevel()) continue;
            if (pick < 0 || l.index > levels[pick].index) pick = i;
            if (progress.SaveGameHandler.GetLevelData(l.index).finishedLevelState == Scoring.FinishedLevelState.None)
            {
                pick = i;
                break;
            }
        }
        if (pick < 0) return;
        progress.SetCurrentLevel(levels[pick]);
        progress.CurrentIndex = pick;
        LoadLevel(levels[pick].index);
    }

    private void ShowNotice(string text)
    {
        if (!noticeText.IsAlive()) return;
        noticeText.Text = text;
        noticeText.SceneObject.SetActive(true);
        Invoke(nameof(HideNotice), NoticeSeconds);
    }

    public void HideNotice()
    {
        if (noticeText.IsAlive()) noticeText.SceneObject.SetActive(false);
    }
}
