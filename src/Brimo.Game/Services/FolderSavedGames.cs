using System.Buffers;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using Brimo.Runtime.Diagnostics;
using Brimo.Runtime.Services;
using Brimo.Runtime.Storage;

namespace Brimo.Game.Services;

/// <summary>
/// Saved games kept as files in the cloud folder, one per name, holding the game's bytes as they
/// are. The folder is its own root with the data folder's rules: plain names, regular files only,
/// writes made whole and never into a folder that has gone (a synced drive that is unplugged).
/// <para>
/// A conflict is what two computers sharing the folder produce: the copy there changed since this
/// one last read or wrote it. A small sidecar in the data folder ("NAME.seen.json") keeps what
/// this computer last saw; on a conflict the folder's copy is the original and the copy last seen
/// here the unmerged one, and the copy the game chooses is the one the folder keeps.
/// </para>
/// </summary>
public sealed class FolderSavedGames : ISavedGameClient
{
    /// <summary>Far above any save; a larger file is not a saved game of ours.</summary>
    public const long MaxBytes = DataFolder.MaxFileBytes;

    private readonly LocalGamesServices _owner;
    private readonly DataFolder _data;
    private readonly Log _log;

    public FolderSavedGames(LocalGamesServices owner, DataFolder data, Log log)
    {
        _owner = owner;
        _data = data;
        _log = log;
    }

    /// <summary>A saved game opened here: its name and the bytes it held when opened (null for a new one).</summary>
    private sealed class Opened(string name, byte[]? data) : SavedGameMetadata(name)
    {
        public byte[]? Data { get; } = data;
    }

    private sealed class Resolver : IConflictResolver
    {
        public SavedGameMetadata? Chosen;

        public void ChooseMetadata(SavedGameMetadata chosen) => Chosen = chosen;
    }

    /// <summary>What this computer last saw of a saved game.</summary>
    internal sealed class Seen
    {
        public string hash = "";
        public string data = "";
    }

    public static string SidecarName(string name) => name + ".seen.json";

    private DataFolder? Cloud => _owner.CloudDir == null ? null : new DataFolder(_owner.CloudDir, _log, _data.Durable) { CreateIfMissing = false, Writer = _data.Writer };

    public void OpenWithManualConflictResolution(string name, DataSource source, bool prefetchDataOnConflict,
        ConflictCallback conflictCallback, Action<SavedGameRequestStatus, SavedGameMetadata?> completedCallback)
    {
        if (!_owner.IsAuthenticated)
        {
            completedCallback(SavedGameRequestStatus.AuthenticationError, null);
            return;
        }
        if (!PlainName(name))
        {
            completedCallback(SavedGameRequestStatus.BadInputError, null);
            return;
        }
        if (!TryReadCloud(name, out var current))
        {
            completedCallback(SavedGameRequestStatus.TimeoutError, null);
            return;
        }
        var seen = ReadSeen(name);
        var opened = new Opened(name, current) { IsOpen = true };
        if (seen != null && current != null && seen.hash != Hash(current))
        {
            var mine = new Opened(name, Encoding.ASCII.GetBytes(seen.data)) { IsOpen = true };
            var resolver = new Resolver();
            conflictCallback(resolver, opened, prefetchDataOnConflict ? current : null, mine, prefetchDataOnConflict ? mine.Data : null);
            if (resolver.Chosen == mine)
            {
                if (!WriteCloud(name, mine.Data!))
                {
                    completedCallback(SavedGameRequestStatus.TimeoutError, null);
                    return;
                }
                opened = mine;
            }
            else if (resolver.Chosen != opened)
            {
                completedCallback(SavedGameRequestStatus.BadInputError, null);
                return;
            }
            WriteSeen(name, opened.Data!);
        }
        completedCallback(SavedGameRequestStatus.Success, opened);
    }

    public void ReadBinaryData(SavedGameMetadata game, Action<SavedGameRequestStatus, byte[]> completedCallback)
    {
        if (game is not Opened || !game.IsOpen || !_owner.IsAuthenticated)
        {
            completedCallback(game is Opened ? SavedGameRequestStatus.AuthenticationError : SavedGameRequestStatus.BadInputError, []);
            return;
        }
        if (!TryReadCloud(game.Name, out var data))
        {
            completedCallback(SavedGameRequestStatus.TimeoutError, []);
            return;
        }
        data ??= [];
        if (data.Length > 0) WriteSeen(game.Name, data);
        completedCallback(SavedGameRequestStatus.Success, data);
    }

    public void CommitUpdate(SavedGameMetadata game, SavedGameMetadataUpdate update, byte[] data,
        Action<SavedGameRequestStatus, SavedGameMetadata?> completedCallback)
    {
        if (game is not Opened || !game.IsOpen || !_owner.IsAuthenticated)
        {
            completedCallback(game is Opened ? SavedGameRequestStatus.AuthenticationError : SavedGameRequestStatus.BadInputError, null);
            return;
        }
        if (data.Length > MaxBytes || !IsAscii(data))
        {
            completedCallback(SavedGameRequestStatus.BadInputError, null);
            return;
        }
        if (!WriteCloud(game.Name, data))
        {
            completedCallback(SavedGameRequestStatus.TimeoutError, null);
            return;
        }
        WriteSeen(game.Name, data);
        completedCallback(SavedGameRequestStatus.Success, new Opened(game.Name, data) { IsOpen = true });
    }

    /// <summary>Takes the saved game out of the folder: set aside under a dated name, never destroyed.</summary>
    public void Delete(SavedGameMetadata game)
    {
        var cloud = Cloud;
        if (cloud == null || !_owner.CloudReachable || !PlainName(game.Name)) return;
        var aside = cloud.SetAside(game.Name);
        if (aside != null) _log.Warning($"the cloud copy '{game.Name}' was kept aside as '{aside}'");
        _data.Delete(SidecarName(game.Name));
    }

    private static bool PlainName(string name) =>
        name.Length is > 0 and <= 100 && name.IndexOfAny(Path.GetInvalidFileNameChars()) < 0 && name != "." && name != ".." && !name.Contains('/') && !name.Contains('\\');

    /// <summary>The copy in the folder (null when there is none); false when it cannot be read (folder gone, not a regular file, too large).</summary>
    private bool TryReadCloud(string name, out byte[]? data)
    {
        data = null;
        var cloud = Cloud;
        if (cloud == null || !_owner.CloudReachable) return false;
        var path = cloud.PathOf(name);
        // A copy still being written behind the frames is the folder's copy: the disk's is about
        // to go (a win saves twice in one frame, and the second must not take the first for a
        // copy from another computer).
        if (cloud.Writer != null && cloud.Writer.TryPending(path, out var pending))
        {
            data = Encoding.ASCII.GetBytes(pending);
            return true;
        }
        var kind = RegularFile.KindOf(path);
        if (kind == FileKind.Missing) return true;
        if (kind != FileKind.Regular)
        {
            _log.Warning($"the cloud copy '{path}' {RegularFile.NotRegularReason(path)}; it is not read");
            return false;
        }
        try
        {
            data = RegularFile.ReadAllBytes(path, MaxBytes);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.Warning($"cannot read the cloud copy '{path}': {e.Message}");
            return false;
        }
    }

    private bool WriteCloud(string name, byte[] data)
    {
        var cloud = Cloud;
        // The bytes are ASCII (checked on the way in): written as they are, they are the same text.
        return cloud != null && _owner.CloudReachable && cloud.WriteAllBytes(name, data);
    }

    private Seen? ReadSeen(string name)
    {
        var text = _data.ReadAllText(SidecarName(name));
        if (text == null) return null;
        try
        {
            var s = PlainJson.Deserialize(text, GameJson.Default.Seen);
            if (s?.hash != null && s.data != null) return s;
        }
        catch (System.Text.Json.JsonException) { }
        _data.SetAside(SidecarName(name));
        return null;
    }

    private static readonly JsonEncodedText HashKey = JsonEncodedText.Encode("hash");
    private static readonly JsonEncodedText DataKey = JsonEncodedText.Encode("data");
    private readonly ArrayBufferWriter<byte> _seenBuffer = new();
    private Utf8JsonWriter? _seenWriter;

    /// <summary>
    /// The sidecar's text, the very bytes <see cref="PlainJson"/> makes of a <see cref="Seen"/>
    /// (a test holds them so), written straight from the saved bytes into a buffer kept for the
    /// next time: a win writes it twice in its frame, and the save's text a few times over in
    /// strings would be most of that frame's garbage.
    /// </summary>
    private void WriteSeen(string name, byte[] data)
    {
        if (!IsAscii(data)) return;
        Span<byte> hash = stackalloc byte[SHA256.HashSizeInBytes];
        SHA256.HashData(data, hash);
        Span<char> hex = stackalloc char[2 * SHA256.HashSizeInBytes];
        Convert.TryToHexStringLower(hash, hex, out _);
        _seenBuffer.ResetWrittenCount();
        var w = _seenWriter ??= PlainJson.Writer(_seenBuffer);
        w.Reset(_seenBuffer);
        w.WriteStartObject();
        w.WriteString(HashKey, hex);
        // ASCII is UTF-8 as it stands.
        w.WriteString(DataKey, data);
        w.WriteEndObject();
        w.Flush();
        _data.WriteAllBytes(SidecarName(name), _seenBuffer.WrittenSpan);
    }

    private static string Hash(byte[] data) => Convert.ToHexStringLower(SHA256.HashData(data));

    private static bool IsAscii(byte[] data) => Ascii.IsValid(data);
}
