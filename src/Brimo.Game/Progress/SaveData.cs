namespace Brimo.Game.Progress;

/// <summary>
/// The player's whole progress, as the save file holds it: the fields in this order are the keys
/// of the file, in this order. A new record has the values below.
/// </summary>
public sealed class SaveData
{
    /// <summary>Sum of the best scores of all levels.</summary>
    public int totalScore;

    /// <summary>Sum of the best star counts of all levels.</summary>
    public int totalStars;

    /// <summary>Levels finished at least once.</summary>
    public int completedLevelsCount;

    /// <summary>Times a level's recorded state moved to a finish without ads.</summary>
    public int noAdsLevelsCount;

    /// <summary>Times a level's recorded state moved to a finish with every time bubble.</summary>
    public int bubblesLevelsCount;

    /// <summary>Levels that reached 3 stars.</summary>
    public int allStarsLevelsCount;

    /// <summary>Times a level's recorded state moved to a perfect finish.</summary>
    public int perfectLevelsCount;

    /// <summary>Highest unlocked level number; a level is playable when its number is at most this.</summary>
    public int levelUnlocked = 1;

    /// <summary>Level runs ended since the last end-of-run advertisement, 0 to 2.</summary>
    public int winOrLossCount;

    /// <summary>One record per level looked up or finished, in the order they were made.</summary>
    public List<LevelData> levelsData = new();

    /// <summary>Master sound on.</summary>
    public bool isAudioOn = true;

    /// <summary>Music on.</summary>
    public bool isSoundtrackOn = true;
}
