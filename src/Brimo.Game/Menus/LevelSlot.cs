using Brimo.Game.Progress;
using Brimo.Game.Scoring;
using Brimo.Runtime.Scenes;
using Brimo.Runtime.UI;

namespace Brimo.Game.Menus;

/// <summary>
/// One level button of the level selection: the level's title, icon and number, its lock, and its
/// stored result (one star picture for its star count, or the perfect picture, and its best
/// score). A click on an unlocked slot makes its level current and loads it behind the menu's
/// loading screen.
/// </summary>
public sealed class LevelSlot : Component
{
    [Transient]
    public int score;

    public UIText? scoreText;

    [Transient]
    public LevelBalancerConfig? level;

    [Transient]
    public bool display;

    public UIImage? levelIcon;
    public UIText? levelText;

    /// <summary>Shows the level's place in the list, 1 for the first (may be empty).</summary>
    public UIText? numberText;

    public UIImage? lockedIcon;
    public UIImage? perfectIcon;

    /// <summary>One picture per star count: entry 0 for no star, entry k for k stars.</summary>
    public UIImage[] starIcons = [];

    private bool _isLocked;
    private int _boundIndex;
    private Action? _onClick;

    public bool IsLocked => _isLocked;

    /// <summary>Whether the slot shows a stored result (a score above 0).</summary>
    public bool HasResult => score > 0;

    private UIButton? Button => GetComponent<UIButton>();

    public void SetLevel(LevelBalancerConfig? level, bool display)
    {
        this.level = level;
        this.display = display;
        Refresh();
    }

    /// <summary>Shows a level as the save has it now: hidden, locked, or unlocked with its result.</summary>
    public void Refresh()
    {
        _isLocked = true;
        SetScore(0, 0, false);
        var progress = PlayerSettings.sInstance;
        if (level == null || level.index <= 0 || !display || !progress.IsAlive())
        {
            SetScore(0, 0, false);
            SceneObject.SetActive(false);
            return;
        }
        if (levelText.IsAlive()) levelText.Text = string.IsNullOrEmpty(level.title) ? level.AssetName : level.title;
        if (numberText.IsAlive()) numberText.Text = HudFormat.Whole(progress.levelSettings.IndexOf(level) + 1);
        var button = Button;
        if (button != null)
        {
            button.OnClick.RemoveAllListeners();
            _onClick ??= () => LoadLevel(_boundIndex);
            _boundIndex = level.index;
            button.OnClick.AddListener(_onClick);
        }
        if (progress.GetUnlockedLevel() < level.index) Lock();
        else Unlock();
        var record = progress.SaveGameHandler.GetLevelData(level.index);
        SetScore(record.stars, record.score, record.finishedLevelState == FinishedLevelState.Perfect);
        SceneObject.SetActive(true);
        if (levelIcon.IsAlive())
        {
            levelIcon.SceneObject.SetActive(!string.IsNullOrEmpty(level.icon));
            if (!string.IsNullOrEmpty(level.icon)) levelIcon.Picture = level.icon;
        }
    }

    private void Lock()
    {
        var button = Button;
        if (button != null) button.Interactable = false;
        _isLocked = true;
        foreach (var s in starIcons) Show(s, false);
        Show(perfectIcon, false);
        Show(lockedIcon, true);
    }

    private void Unlock()
    {
        var button = Button;
        if (button != null) button.Interactable = true;
        _isLocked = false;
        Show(lockedIcon, false);
    }

    /// <summary>Shows a result: exactly one picture (no star, the stars, or perfect) unless the slot is locked; the score only above 0.</summary>
    public void SetScore(int stars, int score, bool isPerfect)
    {
        foreach (var s in starIcons) Show(s, false);
        Show(perfectIcon, false);
        this.score = score;
        if (scoreText.IsAlive())
        {
            scoreText.SceneObject.SetActive(score > 0);
            scoreText.Text = HudFormat.Whole(score);
        }
        if (_isLocked) return;
        if (score <= 0) Show(Star(0), true);
        else if (isPerfect) Show(perfectIcon, true);
        else Show(Star(stars), true);
    }

    private UIImage? Star(int stars) => stars >= 0 && stars < starIcons.Length ? starIcons[stars] : null;

    private static void Show(UIImage? image, bool on)
    {
        if (image.IsAlive()) image.SceneObject.SetActive(on);
    }

    /// <summary>Makes the slot's level current and asks the menu on the slot's root to load the scene at <paramref name="index"/>.</summary>
    public void LoadLevel(int index)
    {
        var progress = PlayerSettings.sInstance;
        if (progress.IsAlive() && level != null)
        {
            progress.SetCurrentLevel(level);
            progress.CurrentIndex = progress.levelSettings.IndexOf(level);
        }
        var menu = GetComponentOnRoot<MenuManager>();
        if (menu != null) menu.LoadLevel(index);
        else Log.Warning($"LevelSlot on '{Name}': no menu controller on its root to load level {index}");
    }
}
