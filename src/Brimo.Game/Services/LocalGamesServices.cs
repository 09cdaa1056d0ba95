using System.Globalization;
using System.Text.Json;
using Brimo.Runtime.Diagnostics;
using Brimo.Runtime.Services;
using Brimo.Runtime.Storage;

namespace Brimo.Game.Services;

/// <summary>
/// The games service kept on this computer. The player is signed in while the cloud folder is
/// there; achievements and the posted leaderboard scores are kept in "achievements.json" in the
/// data folder (written whole, like the save); saved games live in the cloud folder
/// (<see cref="FolderSavedGames"/>). Answers come at once, on the caller's thread. The screens are
/// the game's own: a request raises <see cref="ScreenRequested"/> for the interface to open.
/// </summary>
public sealed class LocalGamesServices : IGamesServices
{
    public const string FileName = "achievements.json";

    /// <summary>Posted scores kept, the newest last: far more than a player posts, small enough to read at once.</summary>
    public const int MaxScores = 500;

    private readonly DataFolder _data;
    private readonly AchievementsConfig _config;
    private readonly Log _log;
    private readonly TimeProvider _time;
    private readonly FolderSavedGames _saved;
    private readonly List<AchievementProgress> _progress = new();
    private readonly List<LeaderboardEntry> _scores = new();
    private bool _signedIn;

    /// <param name="cloudDir">The cloud folder (absolute).</param>
    /// <param name="createCloudDir">Whether signing in may make the folder (the default one inside the data folder); a folder pointed elsewhere must already be there.</param>
    public LocalGamesServices(DataFolder data, string? cloudDir, bool createCloudDir, AchievementsConfig config, Log log, TimeProvider? time = null)
    {
        _data = data;
        _config = config;
        _log = log;
        _time = time ?? TimeProvider.System;
        CloudDir = cloudDir;
        CreateCloudDir = createCloudDir;
        _saved = new FolderSavedGames(this, data, log);
        Load();
    }

    public string? CloudDir { get; }

    private bool CreateCloudDir { get; }

    public AchievementsConfig Config => _config;

    /// <summary>An achievement was unlocked just now.</summary>
    public event Action<AchievementDefinition>? Unlocked;

    /// <summary>The game asked for one of the service's screens.</summary>
    public event Action<GamesScreen>? ScreenRequested;

    /// <summary>Whether the cloud folder can be reached now.</summary>
    public bool CloudReachable => CloudDir != null && RegularFile.KindOf(CloudDir) == FileKind.Directory;

    public bool IsAuthenticated => _signedIn && CloudReachable;

    public void Authenticate(Action<bool> callback)
    {
        if (CloudDir != null && CreateCloudDir && !CloudReachable && RegularFile.KindOf(CloudDir) == FileKind.Missing)
        {
            try { Directory.CreateDirectory(CloudDir); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { _log.Warning($"the cloud folder '{CloudDir}' cannot be made: {e.Message}"); }
        }
        _signedIn = CloudReachable;
        _log.Info(_signedIn ? $"signed in; the cloud folder is '{CloudDir}'" : $"not signed in: the cloud folder '{CloudDir}' is not there");
        callback(_signedIn);
    }

    public ISavedGameClient SavedGame => _saved;

    /// <summary>While it answers true (an assisted run), achievements and scores are refused and nothing is written.</summary>
    public Func<bool>? Held { get; set; }

    private bool IsHeld(Action<bool>? callback)
    {
        if (Held == null || !Held()) return false;
        callback?.Invoke(false);
        return true;
    }

    public IReadOnlyList<AchievementProgress> Progress => _progress;

    public IReadOnlyList<LeaderboardEntry> Scores => _scores;

    public AchievementProgress? ProgressOf(string id)
    {
        foreach (var p in _progress)
            if (p.id == id) return p;
        return null;
    }

    public void ReportProgress(string achievementId, double percent, Action<bool>? callback)
    {
        if (IsHeld(callback)) return;
        var def = Known(achievementId);
        if (def == null)
        {
            callback?.Invoke(false);
            return;
        }
        var p = Entry(def);
        if (percent >= 100) Unlock(def, p);
        else if (def.steps > 0) p.steps = Math.Max(p.steps, (int)Math.Floor(def.steps * Math.Max(0, percent) / 100));
        Write();
        callback?.Invoke(true);
    }

    public void IncrementAchievement(string achievementId, int steps, Action<bool>? callback)
    {
        if (IsHeld(callback)) return;
        var def = Known(achievementId);
        if (def == null || def.steps <= 0 || steps < 0)
        {
            if (def != null) _log.Warning($"'{achievementId}' is not an incremental achievement (or the steps are negative); nothing changes");
            callback?.Invoke(false);
            return;
        }
        var p = Entry(def);
        p.steps = (int)Math.Min(def.steps, (long)p.steps + steps);
        if (p.steps >= def.steps) Unlock(def, p);
        Write();
        callback?.Invoke(true);
    }

    public void ReportScore(long score, string leaderboardId, Action<bool>? callback)
    {
        if (IsHeld(callback)) return;
        if (!IsAuthenticated || leaderboardId != _config.leaderboardId || score < 0)
        {
            callback?.Invoke(false);
            return;
        }
        _scores.Add(new LeaderboardEntry { leaderboard = leaderboardId, score = score, date = Now() });
        if (_scores.Count > MaxScores) _scores.RemoveRange(0, _scores.Count - MaxScores);
        Write();
        callback?.Invoke(true);
    }

    /// <summary>The best score ever posted, or 0.</summary>
    public long BestScore()
    {
        long best = 0;
        foreach (var s in _scores) best = Math.Max(best, s.score);
        return best;
    }

    public void ShowAchievementsUI() => ScreenRequested?.Invoke(GamesScreen.Achievements);

    public void ShowLeaderboardUI() => ScreenRequested?.Invoke(GamesScreen.Leaderboard);

    private AchievementDefinition? Known(string id)
    {
        if (!IsAuthenticated) return null;
        var def = _config.Find(id);
        if (def == null) _log.Warning($"no achievement '{id}' is configured; nothing changes");
        return def;
    }

    private AchievementProgress Entry(AchievementDefinition def)
    {
        var p = ProgressOf(def.id);
        if (p != null) return p;
        p = new AchievementProgress { id = def.id };
        _progress.Add(p);
        return p;
    }

    private void Unlock(AchievementDefinition def, AchievementProgress p)
    {
        if (def.steps > 0) p.steps = def.steps;
        if (p.unlocked) return;
        p.unlocked = true;
        p.unlockedAt = Now();
        _log.Info($"achievement unlocked: {def.title}");
        Unlocked?.Invoke(def);
    }

    private string Now() => _time.GetUtcNow().UtcDateTime.ToString("yyyy-MM-dd'T'HH:mm:ss'Z'", CultureInfo.InvariantCulture);

    // ------------------------------------------------------------ the file

    /// <summary>Writes the file's text once for nothing, so that the serializer has this record ready before a win needs it.</summary>
    internal static void WarmUp() =>
        PlainJson.Serialize(new Stored { achievements = [new AchievementProgress { id = "", unlockedAt = "" }], scores = [new LeaderboardEntry { leaderboard = "", date = "" }] });

    private sealed class Stored
    {
        public List<AchievementProgress> achievements = new();
        public List<LeaderboardEntry> scores = new();
    }

    private void Load()
    {
        var text = _data.ReadAllText(FileName);
        if (text == null) return;
        Stored? stored = null;
        try { stored = PlainJson.Deserialize<Stored>(text); }
        catch (Exception e) when (e is JsonException or InvalidOperationException or NotSupportedException) { }
        if (stored?.achievements == null || stored.scores == null || !Fits(stored))
        {
            var aside = _data.SetAside(FileName);
            _log.Warning($"'{FileName}' could not be read; {(aside != null ? $"kept aside as '{aside}'" : "left where it is")}; achievements start over");
            return;
        }
        foreach (var p in stored.achievements)
        {
            var def = _config.Find(p.id);
            if (def == null || ProgressOf(p.id) != null) continue;
            p.steps = Math.Clamp(p.steps, 0, Math.Max(0, def.steps));
            _progress.Add(p);
        }
        foreach (var s in stored.scores)
            if (s.score >= 0) _scores.Add(s);
        if (_scores.Count > MaxScores) _scores.RemoveRange(0, _scores.Count - MaxScores);
    }

    private static bool Fits(Stored s)
    {
        foreach (var p in s.achievements)
            if (p == null || p.id == null || p.unlockedAt == null) return false;
        foreach (var e in s.scores)
            if (e == null || e.leaderboard == null || e.date == null) return false;
        return true;
    }

    private void Write()
    {
        if (_data.Root == null) return;
        _data.WriteAllText(FileName, PlainJson.Serialize(new Stored { achievements = _progress, scores = _scores }));
    }
}
