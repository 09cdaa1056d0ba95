using System.Buffers;
using System.Collections.Concurrent;
using System.Text;
using Brimo.Runtime.Diagnostics;

namespace Brimo.Runtime.Storage;

/// <summary>
/// The application's private persistent data folder. Created on first write; a folder that cannot
/// be written is reported once and the game goes on without persisting.
/// </summary>
public sealed class DataFolder
{
    private readonly Log _log;
    private bool _reportedFailure;
    private bool _created;

    public DataFolder(string? root, Log log, bool durable = true)
    {
        Root = root;
        _log = log;
        Durable = durable;
    }

    /// <summary>
    /// Whether a replaced file is flushed to the disk before it takes the old one's name. Off only
    /// for a scratch folder that is thrown away after the run (<c>verify</c>'s), where waiting
    /// for the disk is most of what a win costs.
    /// </summary>
    public bool Durable { get; }

    /// <summary>The folder's path, or null when nothing is kept on disk.</summary>
    public string? Root { get; }

    /// <summary>
    /// Where the writes go when set: to a worker that does them in order (a window run's, so that a
    /// frame never waits for the disk); null writes at once. Folders that share files share one.
    /// </summary>
    public DataWriter? Writer { get; init; }

    /// <summary>True until a write has failed (or when there is no folder at all).</summary>
    public bool IsAvailable
    {
        get
        {
            CollectFailure();
            return Root != null && !_reportedFailure;
        }
    }

    private Exception? _behindFailure;

    /// <summary>Keeps a write that failed on the worker, for this folder's next call to report.</summary>
    private void FailedBehind(Exception e) => Interlocked.CompareExchange(ref _behindFailure, e, null);

    /// <summary>Reports here a write that failed on the worker.</summary>
    private void CollectFailure()
    {
        if (_behindFailure == null || Interlocked.Exchange(ref _behindFailure, null) is not { } e) return;
        ReportFailure($"the data folder '{Root}' cannot be written ({e.Message}); progress will not be kept");
    }

    /// <summary>Waits for the writes still to come to the file at <paramref name="path"/>, so that what follows sees them.</summary>
    private void Settle(string path) => Writer?.WaitFor(path);

    /// <summary>The per-user data folder of the operating system for Brimo: XDG on Linux, AppData on Windows, Application Support on macOS.</summary>
    public static string DefaultPath()
    {
        if (OperatingSystem.IsWindows())
            return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData), "Brimo");
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        if (OperatingSystem.IsMacOS())
            return Path.Combine(home, "Library", "Application Support", "Brimo");
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        var baseDir = !string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg) ? xdg : Path.Combine(home, ".local", "share");
        return Path.Combine(baseDir, "brimo");
    }

    /// <summary>The full path of a file in the folder. The name must be a plain file name: no folders, no "..".</summary>
    public string PathOf(string fileName)
    {
        if (_paths.TryGetValue(fileName, out var known)) return known;
        var path = MakePath(fileName);
        if (_paths.Count < MaxKnownPaths) _paths.TryAdd(fileName, path);
        return path;
    }

    // The folder's few file names are worked out once: a save or an achievement written mid-flight
    // would otherwise make its path (and its temporary file's) every time.
    private const int MaxKnownPaths = 256;
    private readonly ConcurrentDictionary<string, string> _paths = new(StringComparer.Ordinal);
    private readonly ConcurrentDictionary<string, string> _tempPaths = new(StringComparer.Ordinal);

    private string TempOf(string path)
    {
        if (_tempPaths.TryGetValue(path, out var known)) return known;
        var tmp = path + ".tmp";
        if (_tempPaths.Count < MaxKnownPaths) _tempPaths.TryAdd(path, tmp);
        return tmp;
    }

    private string MakePath(string fileName)
    {
        var name = fileName.TrimStart('/', '\\');
        if (name.Length == 0 || name.Contains('/') || name.Contains('\\') || name == "." || name == ".." ||
            name.IndexOfAny(Path.GetInvalidFileNameChars()) >= 0)
            throw new ArgumentException($"'{fileName}' is not a plain file name", nameof(fileName));
        return Path.Combine(Root ?? "", name);
    }

    public bool Exists(string fileName)
    {
        if (Root == null) return false;
        var path = PathOf(fileName);
        if (Writer != null && Writer.TryPending(path, out _)) return true;
        Settle(path);
        return File.Exists(path);
    }

    /// <summary>Whether the name in the folder is a symbolic link (which the folder never reads or writes through).</summary>
    public bool IsLink(string fileName)
    {
        if (Root == null) return false;
        var path = PathOf(fileName);
        Settle(path);
        return RegularFile.KindOf(path) == FileKind.SymbolicLink;
    }

    /// <summary>A data file far larger than any the game writes is not read.</summary>
    public const long MaxFileBytes = 4 << 20;

    /// <summary>
    /// Whether the first write makes the folder. False for a folder that belongs to something else
    /// (a synced folder on a drive that may be gone): writing into a vanished one fails rather than
    /// making an empty folder where the drive should be.
    /// </summary>
    public bool CreateIfMissing { get; init; } = true;

    /// <summary>Where the time in a set-aside file's name comes from (the wall clock; tests pin it).</summary>
    public TimeProvider Time { get; init; } = TimeProvider.System;

    /// <summary>
    /// The file's text, or null when it is missing or unreadable (unreadable is logged). Only a
    /// regular file is read: a link, a pipe or a device in the data folder is reported, never opened.
    /// </summary>
    public string? ReadAllText(string fileName)
    {
        if (Root == null) return null;
        var path = PathOf(fileName);
        // A write still to come is what the file will hold: read it, not the disk.
        if (Writer != null && Writer.TryPending(path, out var pending)) return pending;
        Settle(path);
        try
        {
            return RegularFile.KindOf(path) == FileKind.Missing ? null : RegularFile.ReadAllText(path, MaxFileBytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.Warning($"cannot read '{path}': {e.Message}");
            return null;
        }
    }

    /// <summary>
    /// Writes the file whole: to a temporary file first, flushed to the disk, then renamed over the
    /// old one, so that a crash or a kill at any moment leaves the old file or the new one, never
    /// half of one. With <paramref name="backupName"/> the file it replaces is kept under that
    /// name, written the same way first. False when the folder cannot be written, or when the file
    /// is not a regular one (nothing is written through a link; a backup name that is not a plain
    /// file only loses the backup, never the save).
    /// </summary>
    public bool WriteAllText(string fileName, string text, string? backupName = null)
    {
        if (!IsAvailable) return false;
        // The encoded text is this call's own: a write behind the frames takes it as it is.
        var bytes = Encoding.UTF8.GetBytes(text);
        return Write(fileName, bytes, bytes, backupName);
    }

    /// <summary>The same as <see cref="WriteAllText"/>, for text already in UTF-8 (a record serialized into a buffer kept for the next write).</summary>
    public bool WriteAllBytes(string fileName, ReadOnlySpan<byte> bytes, string? backupName = null) => Write(fileName, bytes, null, backupName);

    /// <summary><paramref name="owned"/>, when given, holds <paramref name="bytes"/> and belongs to nobody else.</summary>
    private bool Write(string fileName, ReadOnlySpan<byte> bytes, byte[]? owned, string? backupName)
    {
        if (!IsAvailable) return false;
        var path = PathOf(fileName);
        var backup = backupName == null ? null : PathOf(backupName);
        if (Refused(path)) return false;
        if (backup != null && Refused(backup)) backup = null;
        try
        {
            // A write that would change nothing is left out: a start writes the save several times
            // over with the progress it just read, and each durable write waits for the disk.
            // (Only against what is on the disk: with writes still to come behind the frames the disk may be about to change.)
            bool queued = Writer != null && (Writer.IsPending(path) || (backup != null && Writer.IsPending(backup)));
            if (!queued && Holds(path, bytes) && (backup == null || Holds(backup, bytes))) return true;
            EnsureCreated();
            bool durable = Durable;
            if (Writer != null)
            {
                // Written behind the frame: the bytes are the caller's only until it returns.
                var copy = owned ?? bytes.ToArray();
                Writer.EnqueueWhole(path, backup, copy, () => Replace(path, backup, copy, durable), FailedBehind);
                return true;
            }
            Replace(path, backup, bytes, durable);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            ReportFailure($"the data folder '{Root}' cannot be written ({e.Message}); progress will not be kept");
            return false;
        }
    }

    /// <summary>Whether the regular file at <paramref name="path"/> holds exactly <paramref name="bytes"/>.</summary>
    /// <remarks>Read in pieces through a rented buffer: an achievement unlocked mid-flight writes through here.</remarks>
    private static bool Holds(string path, ReadOnlySpan<byte> bytes)
    {
        // A file of another length (an achievement's first unlock, say) is told apart without opening it.
        if (RegularFile.KindOf(path, out long length) != FileKind.Regular || (length >= 0 && length != bytes.Length)) return false;
        byte[]? buffer = null;
        try
        {
            using var handle = File.OpenHandle(path, FileMode.Open, FileAccess.Read);
            if (RandomAccess.GetLength(handle) != bytes.Length) return false;
            buffer = ArrayPool<byte>.Shared.Rent(Math.Min(bytes.Length, 16 * 1024));
            for (long at = 0; at < bytes.Length;)
            {
                int n = RandomAccess.Read(handle, buffer.AsSpan(0, (int)Math.Min(buffer.Length, bytes.Length - at)), at);
                if (n <= 0 || !buffer.AsSpan(0, n).SequenceEqual(bytes.Slice((int)at, n))) return false;
                at += n;
            }
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
        finally
        {
            if (buffer != null) ArrayPool<byte>.Shared.Return(buffer);
        }
    }

    /// <summary>The file it replaces kept as <paramref name="backup"/> first (when given), then the file itself.</summary>
    private void Replace(string path, string? backup, ReadOnlySpan<byte> bytes, bool durable)
    {
        if (backup != null && File.Exists(path)) ReplaceDurably(backup, File.ReadAllBytes(path), durable);
        ReplaceDurably(path, bytes, durable);
    }

    /// <summary>Appends one line to the file (created when missing). False when it cannot, or when the file is not a regular one.</summary>
    public bool AppendLine(string fileName, string line)
    {
        if (!IsAvailable) return false;
        var path = PathOf(fileName);
        if (Refused(path)) return false;
        try
        {
            EnsureCreated();
            var bytes = Encoding.UTF8.GetBytes(line + "\n");
            if (Writer != null)
            {
                Writer.Enqueue(path, null, () => Append(path, bytes), FailedBehind);
                return true;
            }
            Append(path, bytes);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            ReportFailure($"the data folder '{Root}' cannot be written ({e.Message}); progress will not be kept");
            return false;
        }
    }

    private static void Append(string path, byte[] bytes)
    {
        using var stream = new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite);
        stream.Write(bytes);
    }

    private void EnsureCreated()
    {
        if (_created) return;
        if (!CreateIfMissing && !Directory.Exists(Root)) throw new DirectoryNotFoundException($"'{Root}' is not there");
        Directory.CreateDirectory(Root!);
        _created = true;
    }

    /// <summary>A link, a device or a folder where a file of ours should be: reported, and not touched.</summary>
    private bool Refused(string path)
    {
        if (RegularFile.MayReplace(path, out var why)) return false;
        _log.Warning($"'{path}' {why}; it is neither read nor written");
        return true;
    }

    /// <summary>Writes a temporary file beside <paramref name="path"/>, flushes it to the disk and renames it over the path (when <paramref name="durable"/>; else writes the path itself).</summary>
    // Each write is one whole file at once, straight through the file's handle: no stream and no
    // buffer of its own, which were most of the garbage an achievement made mid-flight.
    private void ReplaceDurably(string path, ReadOnlySpan<byte> bytes, bool durable)
    {
        if (!durable)
        {
            // A scratch folder needs no crash safety, and a rename over a file makes some file
            // systems write it out at once: the old file goes and the new one takes its name
            // (CreateNew, so a link that appeared there since the check is refused, not followed).
            File.Delete(path);
            using var direct = File.OpenHandle(path, FileMode.CreateNew, FileAccess.Write, FileShare.None);
            RandomAccess.Write(direct, bytes, 0);
            return;
        }
        var tmp = TempOf(path);
        if (!RegularFile.MayReplace(tmp, out var why)) throw new IOException($"'{tmp}' {why}");
        try
        {
            // CreateNew refuses anything that appeared at the temporary name since the check, a link
            // included. (Nothing there, nothing to delete: the delete call itself makes garbage.)
            if (RegularFile.KindOf(tmp) != FileKind.Missing) File.Delete(tmp);
            using (var handle = File.OpenHandle(tmp, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                RandomAccess.Write(handle, bytes, 0);
                RandomAccess.FlushToDisk(handle);
            }
            File.Move(tmp, path, overwrite: true);
        }
        catch
        {
            try { if (RegularFile.KindOf(tmp) == FileKind.Regular) File.Delete(tmp); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
            throw;
        }
    }

    public bool Delete(string fileName)
    {
        if (Root == null) return false;
        try
        {
            var path = PathOf(fileName);
            Settle(path);
            if (File.Exists(path)) File.Delete(path);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.Warning($"cannot delete '{fileName}': {e.Message}");
            return false;
        }
    }

    /// <summary>
    /// Moves a damaged file out of the way under a name that tells when it happened
    /// ("name.bad-20261225T031500Z", "-2" added should that name be taken) and returns that name.
    /// </summary>
    public string? SetAside(string fileName)
    {
        if (Root == null) return null;
        var path = PathOf(fileName);
        Settle(path);
        if (RegularFile.KindOf(path) != FileKind.Regular) return null;
        var stamp = Time.GetUtcNow().UtcDateTime.ToString("yyyyMMdd'T'HHmmss'Z'", System.Globalization.CultureInfo.InvariantCulture);
        for (int n = 1; n < 100; n++)
        {
            var aside = n == 1 ? $"{path}.bad-{stamp}" : $"{path}.bad-{stamp}-{n}";
            if (RegularFile.KindOf(aside) != FileKind.Missing) continue;
            try
            {
                File.Move(path, aside);
                return Path.GetFileName(aside);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                _log.Warning($"cannot set '{path}' aside: {e.Message}");
                return null;
            }
        }
        return null;
    }

    private void ReportFailure(string message)
    {
        if (_reportedFailure) return;
        _reportedFailure = true;
        _log.Error(message);
    }
}
