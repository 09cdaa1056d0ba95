using System.Globalization;
using System.Numerics;
using Brimo.Game.Menus;
using Brimo.Game.Scoring;
using Brimo.Runtime.Scenes;
using Brimo.Runtime.Services;
using Brimo.Runtime;

namespace Brimo.Game.Progress;

/// <summary>
/// The progress controller, on the persistent progress object that the menu scene places and the
/// executable brings up before a level opened directly. It owns the save store, knows the levels
/// in menu order and the one being played, records every won run (best score, stars, finishing
/// state, totals, counters), unlocks the next level, counts ended runs for the end-of-run
/// advertisement, reports level results and deaths to analytics, and on every scene change puts
/// the game speed back to normal and, when asked, opens the menu on the level selection.
/// </summary>
public sealed class PlayerSettings : Component
{
    public const string VersionKey = "Version";
    public const string LastWipeKey = "LastWipe";
    public const string LevelCompleteEvent = "Level_Complete";
    public const string LevelFailedEvent = "Level_Failed";

    /// <summary>The live progress controller; a destroyed one counts as empty.</summary>
    public static PlayerSettings? sInstance { get => s_instance.Value; set => s_instance.Value = value; }
    private static readonly EngineLocal<PlayerSettings?> s_instance = new(null);

    private SaveGameHandler? saveGameHandler;

    /// <summary>Every level of the game, in menu order.</summary>
    public List<LevelBalancerConfig> levelSettings = new();

    private readonly Dictionary<int, LevelBalancerConfig> levelDict = new();
    private LevelBalancerConfig? currentLevel;
    private bool directLevelSelection;
    private bool directCompletion;
    private int currentIndex;
    private bool secondRun;
    private bool allStarsRun;
    private bool allBubblesRun;
    private bool noAdsRun;
    private bool perfectRun;
    private int addedScore;
    private int addedStars;
    private bool updateFinishingState;

    private Action<Scene, Scene>? _onSceneChanged;
    private double _sceneStartedAt;

    public SaveGameHandler SaveGameHandler => saveGameHandler!;

    /// <summary>Position of the current level in <see cref="levelSettings"/>.</summary>
    public int CurrentIndex
    {
        get => currentIndex;
        set => currentIndex = value;
    }

    public bool SecondRun => secondRun;
    public bool AllStarsRun => allStarsRun;
    public bool AllBubblesRun => allBubblesRun;
    public bool NoAdsRun => noAdsRun;
    public bool PerfectRun => perfectRun;
    public int AddedScore => addedScore;
    public int AddedStars => addedStars;
    public bool UpdateFinishingState => updateFinishingState;

    /// <summary>Level index to asset, the first asset of an index winning; built on the first frame.</summary>
    public IReadOnlyDictionary<int, LevelBalancerConfig> LevelDict => levelDict;

    private SaveData Data => saveGameHandler!.localData;

    protected override void OnCreated()
    {
        if (sInstance.IsAlive() && sInstance != this)
        {
            Destroy(SceneObject);
            return;
        }
        sInstance = this;
        Engine.Scenes.KeepAcrossLoads(SceneObject);
        saveGameHandler = GetComponent<SaveGameHandler>() ?? SceneObject.AddComponent<SaveGameHandler>();
        saveGameHandler.savePath = Engine.Data.Root ?? "";
        saveGameHandler.LoadLocalData();
        _sceneStartedAt = Time.GameSeconds;
    }

    protected override void OnFirstFrame()
    {
        CheckVersion();
        levelDict.Clear();
        foreach (var level in levelSettings)
            if (level != null && !levelDict.ContainsKey(level.index)) levelDict.Add(level.index, level);
        _onSceneChanged = OnActiveSceneChanged;
        Engine.Scenes.ActiveSceneChanged += _onSceneChanged;
    }

    protected override void OnDestroyed()
    {
        if (_onSceneChanged != null) Engine.Scenes.ActiveSceneChanged -= _onSceneChanged;
    }

    /// <summary>Raises the stored version when a newer one starts, and wipes the stored settings once (the save file stays).</summary>
    private void CheckVersion()
    {
        var text = Engine.Options.AppVersion;
        Log.Info("Version: " + text);
        if (!float.TryParse(text, NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out var v))
        {
            Log.Warning($"the version '{text}' is not a decimal number; the stored settings are left as they are");
            return;
        }
        var settings = Engine.StoredSettings;
        if (settings.HasKey(VersionKey) && v > settings.GetFloat(VersionKey))
        {
            settings.SetFloat(VersionKey, v);
            settings.Flush();
        }
        if (!settings.HasKey(LastWipeKey))
        {
            settings.DeleteAll();
            settings.SetFloat(LastWipeKey, v);
            settings.Flush();
        }
    }

    private void OnActiveSceneChanged(Scene previous, Scene next)
    {
        Log.Info($"scene {next.Index} '{next.Name}' is active");
        Time.TimeScale = 1f;
        _sceneStartedAt = Time.GameSeconds;
        if (directLevelSelection)
        {
            var menu = MenuManager.sInstance;
            if (menu.IsAlive())
            {
                if (directCompletion) menu.ShowAllLevelsComplete();
                else menu.DirectLevelSelection();
            }
        }
        directLevelSelection = false;
        directCompletion = false;
    }

    // ---------------------------------------------------------------- queries

    public int GetUnlockedLevel() => Data.levelUnlocked;
    public int GetTotalScore() => Data.totalScore;
    public int GetTotalStars() => Data.totalStars;
    public int GetLevelScore(int level) => SaveGameHandler.GetLevelData(level).score;
    public int GetLevelStars(int level) => SaveGameHandler.GetLevelData(level).stars;
    public int GetCompletedLevelsCount() => Data.completedLevelsCount;
    public int GetPerfectLevelsCount() => Data.perfectLevelsCount;
    public int GetAllStarsLevelsCount() => Data.allStarsLevelsCount;
    public int GetNoAdsStarsLevelsCount() => Data.noAdsLevelsCount;
    public int GetAllBubblesLevelsCount() => Data.bubblesLevelsCount;
    public LevelBalancerConfig? GetCurrentLevel() => currentLevel;

    public void SetCurrentLevel(LevelBalancerConfig? asset) => currentLevel = asset;

    /// <summary>
    /// Makes the level whose scene is at <paramref name="scenePosition"/> current, as a click on its
    /// slot would: for a level opened straight from the command line. False when no level has it.
    /// </summary>
    public bool SelectLevelAtScene(int scenePosition)
    {
        for (int i = 0; i < levelSettings.Count; i++)
        {
            if (levelSettings[i] == null || levelSettings[i].index != scenePosition) continue;
            SetCurrentLevel(levelSettings[i]);
            CurrentIndex = i;
            return true;
        }
        return false;
    }

    // ---------------------------------------------------------------- navigation

    /// <summary>The next scene change opens the menu on its level selection.</summary>
    public void GoToLevelSelection() => directLevelSelection = true;

    /// <summary>The next scene change opens the menu on the all-levels-complete screen, then the level selection.</summary>
    public void GoToAllLevelsComplete()
    {
        directLevelSelection = true;
        directCompletion = true;
    }

    // ---------------------------------------------------------------- a won run

    /// <summary>Unlocks the level after the active scene's and reports the completion.</summary>
    public void UnlockNextLevel()
    {
        int n = Engine.Scenes.Active.Index;
        if (Data.levelUnlocked < n + 1) Data.levelUnlocked = n + 1;
        var score = Score;
        Analytics.LevelComplete(LevelCompleteEvent,
        [
            AnalyticsParameter.Int("Level_Index", n),
            AnalyticsParameter.Float("Time_Level", TimeLevel),
            AnalyticsParameter.Int("Time_Playing", TimePlaying),
            AnalyticsParameter.Int("Ads_Bubbles_Collected", score?.Ad ?? 0),
            AnalyticsParameter.Int("Score", score?.CurrentTotalScore ?? 0),
            AnalyticsParameter.Int("Bubbles", score?.Bubbles ?? 0),
            AnalyticsParameter.Int("Stars", score?.GetStars() ?? 0),
        ]);
    }

    /// <summary>Records a won run of <paramref name="level"/>: best result, totals, counters, then saves.</summary>
    public void CompleteLevel(int level, int _finalScore, int stars)
    {
        updateFinishingState = perfectRun = secondRun = allStarsRun = allBubblesRun = noAdsRun = false;
        addedScore = addedStars = 0;
        var store = SaveGameHandler;
        var data = Data;
        var stored = store.GetLevelData(level);
        if (stars == 3 && stored.stars <= 2)
        {
            allStarsRun = true;
            data.allStarsLevelsCount++;
        }
        var next = Score?.GetFinishedLevelState ?? FinishedLevelState.Completed;
        if (stored.finishedLevelState == FinishedLevelState.None)
        {
            updateFinishingState = true;
            Count(next);
        }
        else
        {
            secondRun = true;
            var o = currentLevel != null ? store.GetLevelData(currentLevel.index).finishedLevelState : stored.finishedLevelState;
            if (FinishRules.Replaces(o, next))
            {
                updateFinishingState = true;
                Count(next);
            }
        }
        // The record again: a lookup of the current level above may have moved the store's place.
        stored = store.GetLevelData(level);
        addedStars = Math.Max(0, stars - stored.stars);
        data.totalStars += addedStars;
        addedScore = Math.Max(0, _finalScore - stored.score);
        data.totalScore += addedScore;
        store.SetLevelData(level, _finalScore, stars, updateFinishingState ? next : FinishedLevelState.None);
        UpdateGPGAchievements();
        store.SaveLocalData();
        GooglePlayGamesController.SaveDataToCloud();
    }

    private void Count(FinishedLevelState n)
    {
        var data = Data;
        if (!secondRun) data.completedLevelsCount++;
        switch (n)
        {
            case FinishedLevelState.Bubbles:
                allBubblesRun = true;
                data.bubblesLevelsCount++;
                break;
            case FinishedLevelState.Ads:
                noAdsRun = true;
                data.noAdsLevelsCount++;
                break;
            case FinishedLevelState.Perfect:
                perfectRun = allBubblesRun = noAdsRun = true;
                data.perfectLevelsCount++;
                data.noAdsLevelsCount++;
                data.bubblesLevelsCount++;
                break;
        }
    }

    // ---------------------------------------------------------------- every ended run

    /// <summary>Counts an ended run (every third shows the end-of-run advertisement), then saves.</summary>
    public void AddWinOrLoss()
    {
        var data = Data;
        data.winOrLossCount++;
        if (data.winOrLossCount > 2)
        {
            data.winOrLossCount = 0;
            ShowEndOfRunAd();
        }
        SaveGameHandler.SaveLocalData();
        GooglePlayGamesController.SaveDataToCloud();
    }

    /// <summary>Reports a lost run: where it ended and whether an obstacle or the clock ended it.</summary>
    public void OnDeathAnalytics(Vector2 position, bool obstacle)
    {
        var score = Score;
        Analytics.LevelFail(LevelFailedEvent,
        [
            AnalyticsParameter.Int("Level_Index", Engine.Scenes.Active.Index),
            AnalyticsParameter.Float("Time_Level", TimeLevel),
            AnalyticsParameter.Int("Time_Playing", TimePlaying),
            AnalyticsParameter.Int("Ads_Bubbles_Collected", score?.Ad ?? 0),
            AnalyticsParameter.Int("Bubbles", score?.Bubbles ?? 0),
            AnalyticsParameter.Vector2("Position", position),
            AnalyticsParameter.String("Death_Cause", obstacle ? "Obstacle" : "Time"),
        ]);
    }

    // ---------------------------------------------------------------- developer tools

    /// <summary>Deletes every stored setting and starts a new save; the cloud copy is not touched.</summary>
    public void ClearSave()
    {
        Engine.StoredSettings.DeleteAll();
        Engine.StoredSettings.Flush();
        SaveGameHandler.DeleteLocalSaveData();
    }

    /// <summary>Every level playable; written with the next save.</summary>
    public void UnlockAllLevels() => Data.levelUnlocked = levelSettings.Count;

    // ---------------------------------------------------------------- services

    /// <summary>
    /// After a completed level: the total to the leaderboard and the achievements the completion
    /// earns, from the counters and the run flags above. Nothing at all while signed out.
    /// </summary>
    public void UpdateGPGAchievements()
    {
        if (!GooglePlayGamesController.IsUserAuthenticated) return;
        int levels = levelSettings.Count;
        GooglePlayGamesController.AddScoreToLeaderboard(GPGData.leaderboard_points, GetTotalScore());
        GooglePlayGamesController.UnlockAchievement(GPGData.achievement_complete_first_level);
        if (!secondRun)
        {
            GooglePlayGamesController.IncrementAchievement(GPGData.achievement_completed_24_levels, 1);
            if (GetCompletedLevelsCount() == levels) GooglePlayGamesController.UnlockAchievement(GPGData.achievement_queen_bubbles);
        }
        if (allStarsRun)
        {
            GooglePlayGamesController.IncrementAchievement(GPGData.achievement_completed_3_levels_with_3_stars, 1);
            GooglePlayGamesController.IncrementAchievement(GPGData.achievement_completed_20_levels_with_3_stars, 1);
            if (GetAllStarsLevelsCount() == levels) GooglePlayGamesController.UnlockAchievement(GPGData.achievement_completed_all_levels_with_3_stars);
        }
        GooglePlayGamesController.IncrementAchievement(GPGData.achievement_earn_a_total_of_300_points, addedScore);
        GooglePlayGamesController.IncrementAchievement(GPGData.achievement_earn_a_total_of_1500_points, addedScore);
        GooglePlayGamesController.IncrementAchievement(GPGData.achievement_earn_a_total_of_3000_points, addedScore);
        GooglePlayGamesController.IncrementAchievement(GPGData.achievement_earn_a_total_of_5000_points, addedScore);
        int index = currentLevel?.index ?? -1;
        if (index == 16 && perfectRun) GooglePlayGamesController.UnlockAchievement(GPGData.achievement_perfect_run);
        if (index == 27 && allBubblesRun) GooglePlayGamesController.UnlockAchievement(GPGData.achievement_bubble_collector);
        if (index == 32 && noAdsRun) GooglePlayGamesController.UnlockAchievement(GPGData.achievement_its_free_fun);
    }

    /// <summary>The full-screen advertisement of every third ended run, in the ad bubbles' placement; the level is not paused for it.</summary>
    private void ShowEndOfRunAd()
    {
        Log.Info("the end-of-run advertisement is due");
        var ads = AdManager.sInstance;
        if (ads.IsAlive()) ads.ShowAd("pobstacle", false);
    }

    private IAnalytics Analytics => Engine.GetSystem<ServiceSystem>()?.Analytics ?? NullAnalytics.Instance;

    private static ScoreManager? Score => ScoreManager.sInstance.IsAlive() ? ScoreManager.sInstance : null;

    private float TimeLevel => (float)(Time.GameSeconds - _sceneStartedAt);

    private static int TimePlaying => TimerHandler.sInstance.IsAlive() ? TimerHandler.sInstance.TotalTime : 0;
}
