namespace Brimo.Runtime.Services;

/// <summary>
/// A games service: the player's sign-in, achievements, a leaderboard, the service's own screens
/// and saved games. Every answer comes through its callback on the main thread (possibly before
/// the call returns); a call made while signed out fails through its callback and changes nothing.
/// </summary>
public interface IGamesServices
{
    /// <summary>Signs the local player in; the callback gets whether it worked.</summary>
    void Authenticate(Action<bool> callback);

    /// <summary>Whether the local player is signed in now.</summary>
    bool IsAuthenticated { get; }

    /// <summary>Reports progress in per cent (100 unlocks) of a standard achievement.</summary>
    void ReportProgress(string achievementId, double percent, Action<bool>? callback);

    /// <summary>Advances an incremental achievement by <paramref name="steps"/>.</summary>
    void IncrementAchievement(string achievementId, int steps, Action<bool>? callback);

    /// <summary>Posts a score to a leaderboard.</summary>
    void ReportScore(long score, string leaderboardId, Action<bool>? callback);

    /// <summary>Opens the service's achievements screen.</summary>
    void ShowAchievementsUI();

    /// <summary>Opens the service's leaderboard screen.</summary>
    void ShowLeaderboardUI();

    /// <summary>The saved games of the signed-in player.</summary>
    ISavedGameClient SavedGame { get; }
}

/// <summary>Signed out for good: every call fails through its callback.</summary>
public sealed class NullGamesServices : IGamesServices, ISavedGameClient
{
    public static readonly NullGamesServices Instance = new();

    public void Authenticate(Action<bool> callback) => callback(false);

    public bool IsAuthenticated => false;

    public void ReportProgress(string achievementId, double percent, Action<bool>? callback) => callback?.Invoke(false);

    public void IncrementAchievement(string achievementId, int steps, Action<bool>? callback) => callback?.Invoke(false);

    public void ReportScore(long score, string leaderboardId, Action<bool>? callback) => callback?.Invoke(false);

    public void ShowAchievementsUI() { }

    public void ShowLeaderboardUI() { }

    public ISavedGameClient SavedGame => this;

    public void OpenWithManualConflictResolution(string name, DataSource source, bool prefetchDataOnConflict,
        ConflictCallback conflictCallback, Action<SavedGameRequestStatus, SavedGameMetadata?> completedCallback) =>
        completedCallback(SavedGameRequestStatus.AuthenticationError, null);

    public void ReadBinaryData(SavedGameMetadata game, Action<SavedGameRequestStatus, byte[]> completedCallback) =>
        completedCallback(SavedGameRequestStatus.AuthenticationError, []);

    public void CommitUpdate(SavedGameMetadata game, SavedGameMetadataUpdate update, byte[] data, Action<SavedGameRequestStatus, SavedGameMetadata?> completedCallback) =>
        completedCallback(SavedGameRequestStatus.AuthenticationError, null);

    public void Delete(SavedGameMetadata game) { }
}
