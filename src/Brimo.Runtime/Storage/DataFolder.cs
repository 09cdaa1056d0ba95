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

    public DataFolder(string? root, Log log)
    {
        Root = root;
        _log = log;
    }

    /// <summary>The folder's path, or null when nothing is kept on disk.</summary>
    public string? Root { get; }

    /// <summary>True until a write has failed (or when there is no folder at all).</summary>
    public bool IsAvailable => Root != null && !_reportedFailure;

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
        var name = fileName.TrimStart('/', '\\');
        if (name.Length == 0 || name.Contains('/') || name.Contains('\\') || name == "." || name == ".." ||
            name.IndexOfAny(Path.GetInvalidFileNameChars()) >= 0)
            throw new ArgumentException($"'{fileName}' is not a plain file name", nameof(fileName));
        return Path.Combine(Root ?? "", name);
    }

    public bool Exists(string fileName) => Root != null && File.Exists(PathOf(fileName));

    /// <summary>The file's text, or null when it is missing or unreadable (unreadable is logged).</summary>
    public string? ReadAllText(string fileName)
    {
        if (Root == null) return null;
        var path = PathOf(fileName);
        if (RefuseLink(path)) return null;
        try
        {
            return File.Exists(path) ? File.ReadAllText(path) : null;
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
    /// name. False when the folder cannot be written, or when the file is a link (nothing is
    /// written through a link out of the folder; a backup name that is a link keeps no backup).
    /// </summary>
    public bool WriteAllText(string fileName, string text, string? backupName = null)
    {
        if (!IsAvailable) return false;
        var path = PathOf(fileName);
        var backup = backupName == null ? null : PathOf(backupName);
        if (RefuseLink(path)) return false;
        // A backup name taken by a link only loses the backup, never the save.
        if (backup != null && RefuseLink(backup)) backup = null;
        try
        {
            EnsureCreated();
            // The backup first, so that a kill at any moment leaves a good save and a good backup.
            if (backup != null && File.Exists(path)) ReplaceDurably(backup, File.ReadAllBytes(path));
            ReplaceDurably(path, System.Text.Encoding.UTF8.GetBytes(text));
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            ReportFailure($"the data folder '{Root}' cannot be written ({e.Message}); progress will not be kept");
            return false;
        }
    }

    private void EnsureCreated()
    {
        if (_created) return;
        Directory.CreateDirectory(Root!);
        _created = true;
    }

    /// <summary>Writes a temporary file beside <paramref name="path"/>, flushes it to the disk and renames it over the path.</summary>
    private static void ReplaceDurably(string path, byte[] bytes)
    {
        var tmp = path + ".tmp";
        // A leftover (or planted) temporary file goes first; CreateNew then refuses to open
        // anything that appeared in its place, a link included.
        File.Delete(tmp);
        using (var stream = new FileStream(tmp, FileMode.CreateNew, FileAccess.Write, FileShare.None))
        {
            stream.Write(bytes);
            stream.Flush(flushToDisk: true);
        }
        File.Move(tmp, path, overwrite: true);
    }

    /// <summary>Appends one line to the file (created when missing). False when it cannot, or when the file is a link.</summary>
    public bool AppendLine(string fileName, string line)
    {
        if (!IsAvailable) return false;
        var path = PathOf(fileName);
        if (RefuseLink(path)) return false;
        try
        {
            EnsureCreated();
            using var stream = new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite);
            stream.Write(System.Text.Encoding.UTF8.GetBytes(line + "\n"));
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            ReportFailure($"the data folder '{Root}' cannot be written ({e.Message}); progress will not be kept");
            return false;
        }
    }

    /// <summary>Whether the name in the folder is a symbolic link (which the folder never reads or writes through).</summary>
    public bool IsLink(string fileName) => Root != null && new FileInfo(PathOf(fileName)).LinkTarget != null;

    private bool RefuseLink(string path)
    {
        if (new FileInfo(path).LinkTarget == null) return false;
        _log.Warning($"'{path}' is a link; it is neither read nor written");
        return true;
    }

    public bool Delete(string fileName)
    {
        if (Root == null) return false;
        try
        {
            var path = PathOf(fileName);
            if (File.Exists(path)) File.Delete(path);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.Warning($"cannot delete '{fileName}': {e.Message}");
            return false;
        }
    }

    /// <summary>Moves a damaged file out of the way under a new name ("name.bad-1", "name.bad-2" …) and returns that name.</summary>
    public string? SetAside(string fileName)
    {
        if (Root == null) return null;
        var path = PathOf(fileName);
        for (int n = 1; n < 1000; n++)
        {
            var aside = $"{path}.bad-{n}";
            if (File.Exists(aside)) continue;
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
