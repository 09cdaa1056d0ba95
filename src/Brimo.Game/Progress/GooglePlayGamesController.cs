using System.Text;
using Brimo.Game.Menus;
using Brimo.Runtime.Diagnostics;
using Brimo.Runtime.Scenes;
using Brimo.Runtime.Services;
using Brimo.Runtime;

namespace Brimo.Game.Progress;

/// <summary>
/// The games services of the game: signs the player in on its first frame, mirrors the local save
/// to the cloud saved game, adopts the cloud copy when its total score is higher, settles
/// conflicts by total score, and passes on achievements and the leaderboard score. Everything but
/// the start-up is static. The services are those the engine's <see cref="ServiceSystem"/> holds:
/// the game's own local stand-ins for a storefront's (a cloud folder and files in the data
/// folder); a real service implements the same interfaces.
/// </summary>
public sealed class GooglePlayGamesController : Component
{
    public const string EmptyMessage = "Cloud Data is empty.";
    public const string LocalNewerMessage = "Local data is Newer than Cloud Data";

    // Whether the request in flight writes (true) or reads; one flag serves every request.
    private static bool _isSaving { get => s_isSaving.Value; set => s_isSaving.Value = value; }
    private static bool _isCloudDataLoaded { get => s_isCloudDataLoaded.Value; set => s_isCloudDataLoaded.Value = value; }
    private static IGamesServices? sClient { get => s_client.Value; set => s_client.Value = value; }
    private static Log? sLog { get => s_log.Value; set => s_log.Value = value; }

    private static readonly EngineLocal<bool> s_isSaving = new(false);
    private static readonly EngineLocal<bool> s_isCloudDataLoaded = new(false);
    private static readonly EngineLocal<IGamesServices?> s_client = new(null);
    private static readonly EngineLocal<Log?> s_log = new(null);

    /// <summary>Whether a cloud read has succeeded.</summary>
    public static bool IsCloudDataLoaded => _isCloudDataLoaded;

    public static bool IsUserAuthenticated => sClient?.IsAuthenticated ?? false;

    /// <summary>Forgets the services of an engine that has gone (tests, a second engine in one process).</summary>
    public static void Reset()
    {
        sClient = null;
        sLog = null;
        _isSaving = _isCloudDataLoaded = false;
    }

    // The local service's screens are the game's own (a storefront's service brings its own). They
    // are built as the progress object comes in, with the load of the scene that brings it, rather
    // than in its first frame beside the sign-in: in a run that opens on a level that frame is the
    // level's first.
    protected override void OnCreated()
    {
        if (Engine.GetSystem<ServiceSystem>()?.Games is Services.LocalGamesServices local) Services.GamesScreens.Create(Engine, local);
    }

    protected override void OnFirstFrame()
    {
        sClient = Engine.GetSystem<ServiceSystem>()?.Games ?? NullGamesServices.Instance;
        sLog = Log;
        sClient.Authenticate(_ => LoadCloudData());
    }

    private static void LoadCloudData()
    {
        if (!IsUserAuthenticated) return;
        _isSaving = false;
        OpenSavedGame(SaveGameHandler.saveName);
    }

    /// <summary>Writes the local save to the cloud saved game; nothing while signed out.</summary>
    public static void SaveDataToCloud()
    {
        if (!IsUserAuthenticated) return;
        _isSaving = true;
        OpenSavedGame(SaveGameHandler.saveName);
    }

    private static void OpenSavedGame(string name) =>
        sClient!.SavedGame.OpenWithManualConflictResolution(name, DataSource.ReadCacheOrNetwork, true, ResolveConflict, OnSavedGameOpened);

    /// <summary>Keeps the copy with the greater total score; on equal totals the unmerged one.</summary>
    public static void ResolveConflict(IConflictResolver resolver, SavedGameMetadata original, byte[]? originalData,
        SavedGameMetadata unmerged, byte[]? unmergedData)
    {
        if (originalData == null) resolver.ChooseMetadata(unmerged);
        else if (unmergedData == null) resolver.ChooseMetadata(original);
        else
        {
            var baseTotal = SaveText.Read(Encoding.ASCII.GetString(originalData), out _)?.totalScore ?? 0;
            var unmergedTotal = SaveText.Read(Encoding.ASCII.GetString(unmergedData), out _)?.totalScore ?? 0;
            resolver.ChooseMetadata(unmergedTotal < baseTotal ? original : unmerged);
        }
    }

    private static void OnSavedGameOpened(SavedGameRequestStatus status, SavedGameMetadata? game)
    {
        if (status != SavedGameRequestStatus.Success || game == null) return;
        if (_isSaving) Write(game);
        else sClient!.SavedGame.ReadBinaryData(game, (s, data) => OnSavedGameRead(game, s, data));
    }

    private static void Write(SavedGameMetadata game)
    {
        var progress = PlayerSettings.sInstance;
        if (!progress.IsAlive()) return;
        var bytes = Encoding.ASCII.GetBytes(progress.SaveGameHandler.GetSaveDataString());
        sClient!.SavedGame.CommitUpdate(game, SavedGameMetadataUpdate.Empty, bytes, static (_, _) => { });
    }

    private static void OnSavedGameRead(SavedGameMetadata game, SavedGameRequestStatus status, byte[] data)
    {
        if (status != SavedGameRequestStatus.Success) return;
        _isCloudDataLoaded = true;
        string message;
        if (data.Length == 0) message = EmptyMessage;
        else
        {
            var text = Encoding.ASCII.GetString(data);
            var progress = PlayerSettings.sInstance;
            if (!progress.IsAlive()) return;
            var store = progress.SaveGameHandler;
            if (SaveText.Read(text, out var reason) == null)
            {
                // A copy no save can be made of would be read again at every start: it goes aside.
                sLog?.Warning($"the cloud copy is not a save ({reason}); it is kept aside and the local save stays");
                sClient!.SavedGame.Delete(game);
                message = "Cloud Data could not be read; it was kept aside.";
            }
            else if (store.CheckIsNewestData(text))
            {
                store.OverrideSaveData(text);
                return;
            }
            else message = LocalNewerMessage;
        }
        Say(message);
    }

    /// <summary>To the on-screen console when there is one (it logs the line too), else to the log.</summary>
    private static void Say(string message)
    {
        if (MobileDebugConsole.sInstance.IsAlive()) MobileDebugConsole.Print(message);
        else sLog?.Info(message);
    }

    // ------------------------------------------------------------ achievements and the leaderboard

    /// <summary>Reports the achievement <paramref name="id"/> complete.</summary>
    public static void UnlockAchievement(string id) => sClient?.ReportProgress(id, 100, null);

    /// <summary>Advances the incremental achievement <paramref name="id"/>.</summary>
    public static void IncrementAchievement(string id, int stepsToIncrement) => sClient?.IncrementAchievement(id, stepsToIncrement, null);

    public static void AddScoreToLeaderboard(string leaderboardID, long score) => sClient?.ReportScore(score, leaderboardID, null);

    public static void ShowAchievementsUI()
    {
        sLog?.Info("show acheivement");
        sClient?.ShowAchievementsUI();
    }

    public static void ShowLeaderboardsUI()
    {
        sLog?.Info("show leaderboards");
        sClient?.ShowLeaderboardUI();
    }
}
