using System.Buffers;
using System.Globalization;
using System.Runtime.InteropServices;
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
    // Made at load for every achievement not yet unlocked, and taken at its first report: an
    // achievement is reached mid-flight, and its record and its date would be garbage there.
    private readonly Dictionary<string, AchievementProgress> _spare = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string> _spareDates = new(StringComparer.Ordinal);
    private readonly List<LeaderboardEntry> _scores = new();
    // Made with the service and kept from write to write: an achievement reached mid-flight is
    // written without garbage.
    private readonly ArrayBufferWriter<byte> _buffer = new(4096);
    private readonly Utf8JsonWriter _writer;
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
        _writer = PlainJson.Writer(_buffer);
        foreach (var def in config.achievements) def.PrepareLines();
        Load();
        MakeSpares();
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
        if (MakeCloudFolder() is { } failure) _log.Warning($"the cloud folder '{CloudDir}' cannot be made: {failure}");
        _signedIn = CloudReachable;
        _log.Info(_signedIn ? $"signed in; the cloud folder is '{CloudDir}'" : $"not signed in: the cloud folder '{CloudDir}' is not there");
        callback(_signedIn);
    }

    /// <summary>
    /// Makes the default cloud folder now when it is missing, as signing in would (a folder pointed
    /// elsewhere is never made): a window run does it while it starts, so that a first start's
    /// sign-in, in the first frame, finds the folder there. A failure is left for the sign-in to report.
    /// </summary>
    public void MakeCloudFolderAhead() => MakeCloudFolder();

    // Null when the folder is there (or is not this service's to make), else why it could not be made.
    private string? MakeCloudFolder()
    {
        if (CloudDir == null || !CreateCloudDir || RegularFile.KindOf(CloudDir) != FileKind.Missing) return null;
        try { Directory.CreateDirectory(CloudDir); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return e.Message; }
        return null;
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
        var p = Entry(def, out bool created);
        var before = (p.unlocked, p.steps);
        if (percent >= 100) Unlock(def, p);
        else if (def.steps > 0) p.steps = Math.Max(p.steps, (int)Math.Floor(def.steps * Math.Max(0, percent) / 100));
        WriteIfChanged(created, before, p);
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
        var p = Entry(def, out bool created);
        var before = (p.unlocked, p.steps);
        p.steps = (int)Math.Min(def.steps, (long)p.steps + steps);
        if (p.steps >= def.steps) Unlock(def, p);
        WriteIfChanged(created, before, p);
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

    private AchievementProgress Entry(AchievementDefinition def, out bool created)
    {
        var p = ProgressOf(def.id);
        created = p == null;
        if (p != null) return p;
        if (!_spare.Remove(def.id, out p)) p = new AchievementProgress { id = def.id };
        _progress.Add(p);
        return p;
    }

    private void MakeSpares()
    {
        _progress.Capacity = Math.Max(_progress.Capacity, _progress.Count + _config.achievements.Count);
        foreach (var def in _config.achievements)
        {
            var p = ProgressOf(def.id);
            if (p == null && !_spare.ContainsKey(def.id)) _spare[def.id] = new AchievementProgress { id = def.id };
            if (p is not { unlocked: true }) _spareDates[def.id] = new string('0', DateLength);
        }
    }

    private void Unlock(AchievementDefinition def, AchievementProgress p)
    {
        if (def.steps > 0) p.steps = def.steps;
        if (p.unlocked) return;
        p.unlocked = true;
        p.unlockedAt = _spareDates.Remove(def.id, out var date) && WriteNow(date) ? date : Now();
        _log.Info(def.LoggedLine);
        Unlocked?.Invoke(def);
    }

    private const string DateFormat = "yyyy-MM-dd'T'HH:mm:ss'Z'";
    private const int DateLength = 20;

    private string Now() => _time.GetUtcNow().UtcDateTime.ToString(DateFormat, CultureInfo.InvariantCulture);

    /// <summary>
    /// Writes the time now into <paramref name="date"/>, a string made at load for this alone and
    /// not yet seen by anyone (the way the runtime fills a new string before handing it out); false,
    /// leaving it as it was, when the date does not take exactly its length.
    /// </summary>
    private bool WriteNow(string date)
    {
        Span<char> text = stackalloc char[DateLength + 8];
        if (!_time.GetUtcNow().UtcDateTime.TryFormat(text, out int n, DateFormat, CultureInfo.InvariantCulture) || n != date.Length) return false;
        text[..n].CopyTo(MemoryMarshal.CreateSpan(ref MemoryMarshal.GetReference(date.AsSpan()), n));
        return true;
    }

    // ------------------------------------------------------------ the file

    internal sealed class Stored
    {
        public List<AchievementProgress> achievements = new();
        public List<LeaderboardEntry> scores = new();
    }

    private void Load()
    {
        var text = _data.ReadAllText(FileName);
        if (text == null) return;
        Stored? stored = null;
        try { stored = PlainJson.Deserialize(text, GameJson.Default.Stored); }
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

    // A zone reached again, or a report of progress already made, changes nothing: rewriting the
    // file then would cost a disk write (and its garbage) in the middle of a flight for nothing.
    private void WriteIfChanged(bool created, (bool Unlocked, int Steps) before, AchievementProgress p)
    {
        if (created || before != (p.unlocked, p.steps)) Write();
    }

    private void Write()
    {
        if (_data.Root == null) return;
        _buffer.ResetWrittenCount();
        _writer.Reset(_buffer);
        WriteRecord(_writer);
        _data.WriteAllBytes(FileName, _buffer.WrittenSpan);
    }

    private static readonly JsonEncodedText AchievementsKey = JsonEncodedText.Encode("achievements");
    private static readonly JsonEncodedText ScoresKey = JsonEncodedText.Encode("scores");
    private static readonly JsonEncodedText IdKey = JsonEncodedText.Encode("id");
    private static readonly JsonEncodedText StepsKey = JsonEncodedText.Encode("steps");
    private static readonly JsonEncodedText UnlockedKey = JsonEncodedText.Encode("unlocked");
    private static readonly JsonEncodedText UnlockedAtKey = JsonEncodedText.Encode("unlockedAt");
    private static readonly JsonEncodedText LeaderboardKey = JsonEncodedText.Encode("leaderboard");
    private static readonly JsonEncodedText ScoreKey = JsonEncodedText.Encode("score");
    private static readonly JsonEncodedText DateKey = JsonEncodedText.Encode("date");

    /// <summary>
    /// The file's text, the very bytes <see cref="PlainJson"/> makes of the record (a test holds
    /// them so), written by hand: the serializer makes a few hundred bytes of scratch at every call,
    /// and an achievement is written in the middle of a flight.
    /// </summary>
    private void WriteRecord(Utf8JsonWriter w)
    {
        w.WriteStartObject();
        w.WriteStartArray(AchievementsKey);
        foreach (var p in _progress)
        {
            w.WriteStartObject();
            w.WriteString(IdKey, p.id);
            w.WriteNumber(StepsKey, p.steps);
            w.WriteBoolean(UnlockedKey, p.unlocked);
            w.WriteString(UnlockedAtKey, p.unlockedAt);
            w.WriteEndObject();
        }
        w.WriteEndArray();
        w.WriteStartArray(ScoresKey);
        foreach (var e in _scores)
        {
            w.WriteStartObject();
            w.WriteString(LeaderboardKey, e.leaderboard);
            w.WriteNumber(ScoreKey, e.score);
            w.WriteString(DateKey, e.date);
            w.WriteEndObject();
        }
        w.WriteEndArray();
        w.WriteEndObject();
        w.Flush();
    }

}
