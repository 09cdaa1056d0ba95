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

    /// <summary>A data file far larger than any the game writes is not read.</summary>
    public const long MaxFileBytes = 4 << 20;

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
    /// Writes the file whole: to a temporary file first, then moved over the old one, so that a
    /// crash mid-write never leaves half a file. False when the folder cannot be written.
    /// </summary>
    public bool WriteAllText(string fileName, string text)
    {
        if (!IsAvailable) return false;
        var path = PathOf(fileName);
        try
        {
            if (!_created)
            {
                Directory.CreateDirectory(Root!);
                _created = true;
            }
            RegularFile.WriteAllText(path, text);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            ReportFailure($"the data folder '{Root}' cannot be written ({e.Message}); progress will not be kept");
            return false;
        }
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

    /// <summary>
    /// Moves a damaged file out of the way under a name that tells when it happened
    /// ("name.bad-20261225T031500Z", "-2" added should that name be taken) and returns that name.
    /// </summary>
    public string? SetAside(string fileName)
    {
        if (Root == null) return null;
        var path = PathOf(fileName);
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
