namespace Brimo.Runtime.Services;

/// <summary>How a request on a saved game ended.</summary>
public enum SavedGameRequestStatus
{
    Success,
    /// <summary>The service could not be reached (no network, a synced folder that is gone).</summary>
    TimeoutError,
    AuthenticationError,
    BadInputError,
    InternalError,
}

/// <summary>Where an open may take a saved game from.</summary>
public enum DataSource
{
    ReadCacheOrNetwork,
    ReadNetworkOnly,
}

/// <summary>A saved game as the service describes it; the service's own copy carries what it needs to find the data.</summary>
public class SavedGameMetadata
{
    public SavedGameMetadata(string name) => Name = name;

    public string Name { get; }

    /// <summary>Whether it came from an open and may be read or committed.</summary>
    public bool IsOpen { get; init; }

    public string Description { get; init; } = "";

    public TimeSpan TotalTimePlayed { get; init; }
}

/// <summary>Changes to a saved game's description that a commit makes; the empty one changes nothing.</summary>
public sealed class SavedGameMetadataUpdate
{
    public static readonly SavedGameMetadataUpdate Empty = new();

    public string? Description { get; init; }

    public TimeSpan? PlayedTime { get; init; }
}

/// <summary>Settles a conflict by naming the copy to keep.</summary>
public interface IConflictResolver
{
    void ChooseMetadata(SavedGameMetadata chosen);
}

/// <summary>
/// Two copies of one saved game disagree: the service's own (<paramref name="original"/>) and a
/// competing copy it has not merged (<paramref name="unmerged"/>), each with its data when the
/// open asked for it (null when there is none). The callback must choose one.
/// </summary>
public delegate void ConflictCallback(IConflictResolver resolver, SavedGameMetadata original, byte[]? originalData,
    SavedGameMetadata unmerged, byte[]? unmergedData);

/// <summary>Saved games by name: open (settling conflicts by hand), read, commit, delete.</summary>
public interface ISavedGameClient
{
    void OpenWithManualConflictResolution(string name, DataSource source, bool prefetchDataOnConflict,
        ConflictCallback conflictCallback, Action<SavedGameRequestStatus, SavedGameMetadata?> completedCallback);

    void ReadBinaryData(SavedGameMetadata game, Action<SavedGameRequestStatus, byte[]> completedCallback);

    void CommitUpdate(SavedGameMetadata game, SavedGameMetadataUpdate update, byte[] data,
        Action<SavedGameRequestStatus, SavedGameMetadata?> completedCallback);

    void Delete(SavedGameMetadata game);
}
