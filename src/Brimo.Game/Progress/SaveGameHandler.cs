using Brimo.Game.Scoring;
using Brimo.Runtime.Scenes;
using Brimo.Runtime.Storage;

namespace Brimo.Game.Progress;

/// <summary>
/// The player's whole progress in memory, kept in one JSON file in the data folder. It lives on the
/// persistent progress object beside <see cref="PlayerSettings"/>, which points it at the folder
/// and loads it at start-up.
/// <para>
/// Progress is never lost to a bad moment: every save goes to a temporary file that is flushed and
/// renamed over the old one, and the file it replaces stays as the backup. A save that cannot be
/// read is kept aside, the backup (or a new save) takes its place, and the player is told in one
/// line. A save that cannot be written leaves the game running on what it holds in memory.
/// </para>
/// </summary>
public sealed class SaveGameHandler : Component
{
    /// <summary>The name of the saved game kept beside the local file by the cloud mirror.</summary>
    public const string saveName = "BrimoSaveData";

    public const string FileName = saveName + ".json";

    /// <summary>The save before the latest one, kept by every write.</summary>
    public const string BackupName = FileName + ".bak";

    /// <summary>The data folder the file lives in, without a trailing separator.</summary>
    [Transient]
    public string savePath = "";

    /// <summary>The progress in memory, replaced as a whole by every load: hold no reference to it across one.</summary>
    [Transient]
    public SaveData localData = new();

    private int _currentLevelIndex;
    private DataFolder? _folder;
    private bool _warnedUnwritable;

    /// <summary>What the player should hear about the save (a damaged file, a folder that cannot be written), or null.</summary>
    public string? Notice { get; private set; }

    /// <summary>The notice, once: the menu shows it and it is gone.</summary>
    public string? TakeNotice()
    {
        var n = Notice;
        Notice = null;
        return n;
    }

    private DataFolder Folder
    {
        get
        {
            if (_folder == null || _folder.Root != NullIfEmpty(savePath))
                _folder = Engine.Data.Root == NullIfEmpty(savePath) ? Engine.Data : new DataFolder(NullIfEmpty(savePath), Log, Engine.Data.Durable) { Writer = Engine.Data.Writer };
            return _folder;
        }
    }

    private static string? NullIfEmpty(string s) => s.Length == 0 ? null : s;

    /// <summary>
    /// Loads the file into <see cref="localData"/>; a missing file starts a new save at once. A file
    /// that is not a save is kept aside and the backup, or else a new save, takes its place.
    /// </summary>
    public void LoadLocalData()
    {
        var folder = Folder;
        if (!folder.Exists(FileName) && !folder.IsLink(FileName))
        {
            StartNewSave();
            return;
        }
        var data = SaveText.Read(folder.ReadAllText(FileName), out var reason);
        if (data != null)
        {
            localData = data;
            return;
        }
        var aside = folder.SetAside(FileName);
        var keptAs = aside != null ? $"kept aside as '{aside}'" : "could not be moved aside";
        var backup = folder.Exists(BackupName) ? SaveText.Read(folder.ReadAllText(BackupName), out _) : null;
        if (backup != null)
        {
            localData = backup;
            Log.Warning($"the save '{FileName}' could not be read ({reason}); {keptAs}; the backup '{BackupName}' was loaded");
            Notice = "Your save was damaged; the one before it was loaded.";
            SaveLocalData();
        }
        else
        {
            Log.Warning($"the save '{FileName}' could not be read ({reason}); {keptAs}; no backup to load, a new save was started");
            Notice = "Your save was damaged and there was no backup; a new save was started.";
            StartNewSave();
        }
    }

    private void StartNewSave()
    {
        localData = new SaveData();
        SaveLocalData();
    }

    /// <summary>savePath := the data folder, then <see cref="LoadLocalData"/>.</summary>
    public void LoadGameData()
    {
        savePath = Engine.Data.Root ?? "";
        LoadLocalData();
    }

    /// <summary>Writes <see cref="localData"/> to the file, keeping the file it replaces as the backup.</summary>
    public void SaveLocalData()
    {
        var folder = Folder;
        // An engine without a data folder keeps nothing on disk by design: no warning for that.
        if (folder.WriteAllText(FileName, GetSaveDataString(), BackupName) || folder.Root == null) return;
        if (_warnedUnwritable) return;
        _warnedUnwritable = true;
        Log.Warning($"the save '{FileName}' cannot be written in '{savePath}'; progress is kept only until the game closes");
        Notice = "Progress cannot be saved on this computer; it is kept until the game closes.";
    }

    /// <summary>The local save, then the cloud copy.</summary>
    public void SaveGameData()
    {
        SaveLocalData();
        GooglePlayGamesController.SaveDataToCloud();
    }

    /// <summary>Replaces the local save by a text received from the cloud copy, byte for byte, and loads it.</summary>
    public void OverrideSaveData(string jsonSaveDataType)
    {
        // The console logs what it shows; without one the line still reaches the log.
        if (Menus.MobileDebugConsole.sInstance.IsAlive()) Menus.MobileDebugConsole.Print("Overriding local save data...");
        else Log.Info("Overriding local save data...");
        Folder.WriteAllText(FileName, jsonSaveDataType, BackupName);
        LoadLocalData();
    }

    /// <summary>Deletes the file and starts over with a new save.</summary>
    public void DeleteLocalSaveData()
    {
        if (Folder.Exists(FileName)) Folder.Delete(FileName);
        LoadLocalData();
    }

    public string GetSaveDataString() => SaveText.Write(localData);

    /// <summary>Whether a received save is ahead of the local one: a greater total score, nothing else.</summary>
    public bool CheckIsNewestData(string jsonSaveDataType)
    {
        var other = SaveText.Read(jsonSaveDataType, out _);
        return other != null && other.totalScore > localData.totalScore;
    }

    /// <summary>The record of <paramref name="level"/>, created (and kept with the next save) when missing.</summary>
    public LevelData GetLevelData(int level)
    {
        var list = localData.levelsData;
        if (_currentLevelIndex >= 0 && _currentLevelIndex < list.Count && list[_currentLevelIndex].level == level) return list[_currentLevelIndex];
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i].level != level) continue;
            _currentLevelIndex = i;
            return list[i];
        }
        var record = new LevelData { level = level, finishedLevelState = FinishedLevelState.None };
        list.Add(record);
        return record;
    }

    /// <summary>
    /// Records a result: best score and best stars never go down; any state but None replaces the
    /// stored one (the caller decides whether it may). A level without a record gets one.
    /// </summary>
    public void SetLevelData(int level, int score, int stars, FinishedLevelState finishedLevelState)
    {
        var list = localData.levelsData;
        LevelData? record = null;
        if (_currentLevelIndex >= 0 && _currentLevelIndex < list.Count && list[_currentLevelIndex].level == level)
        {
            record = list[_currentLevelIndex];
        }
        else
        {
            for (int i = 0; i < list.Count; i++)
            {
                if (list[i].level != level) continue;
                _currentLevelIndex = i;
                Log.Info("current Level Index =  " + i);
                record = list[i];
                break;
            }
        }
        if (record == null)
        {
            list.Add(new LevelData { level = level, score = score, stars = stars, finishedLevelState = finishedLevelState });
            return;
        }
        if (record.score < score) record.score = score;
        if (record.stars < stars) record.stars = stars;
        if (finishedLevelState != FinishedLevelState.None) record.finishedLevelState = finishedLevelState;
    }

    public void SetLevelData(int level, int score) => SetLevelData(level, score, 0, FinishedLevelState.None);

    public void SetLevelData(int level, int score, int stars) => SetLevelData(level, score, stars, FinishedLevelState.None);

    public void SetLevelData(int level, FinishedLevelState finishedLevelState) => SetLevelData(level, 0, 0, finishedLevelState);
}
