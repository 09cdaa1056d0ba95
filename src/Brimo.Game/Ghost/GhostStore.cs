using Brimo.Runtime.Diagnostics;
using Brimo.Runtime.Storage;

namespace Brimo.Game.Ghost;

/// <summary>
/// The best runs in the data folder: <c>ghosts/NAME.json</c> for the scene NAME, written whole
/// through a temporary file like the save, read back as a file from anyone. A file that cannot
/// be read is set aside as <c>NAME.json.bad-…</c> and the level plays without a ghost; the folder
/// itself is never a link (nothing is read or written through one).
/// </summary>
public sealed class GhostStore
{
    /// <summary>The folder in the data folder.</summary>
    public const string FolderName = "ghosts";

    /// <summary>Scene names longer than this have no ghost (a file name must stay a plain, short one).</summary>
    public const int MaxNameLength = 64;

    private readonly DataFolder _folder;
    private readonly Log _log;
    private bool _refusedReported;

    public GhostStore(string dataRoot, Log log, DataWriter? writer = null)
    {
        Root = Path.Combine(dataRoot, FolderName);
        _folder = new DataFolder(Root, log) { Writer = writer };
        _log = log;
    }

    public string Root { get; }

    /// <summary>The file name of scene <paramref name="scene"/>'s ghost, or null when the name cannot make a plain file name.</summary>
    public static string? FileNameOf(string scene)
    {
        if (scene.Length is 0 or > MaxNameLength) return null;
        foreach (char c in scene)
            if (!(char.IsAsciiLetterOrDigit(c) || c is '-' or '_')) return null;
        return scene + ".json";
    }

    /// <summary>The stored ghost of <paramref name="scene"/>, or null (none, or one that could not be read and is now set aside).</summary>
    public GhostFile? Load(string scene)
    {
        if (FileNameOf(scene) is not { } name || !FolderUsable()) return null;
        var path = Path.Combine(Root, name);
        switch (RegularFile.KindOf(path))
        {
            case FileKind.Missing: return null;
            case FileKind.Regular: break;
            default:
                _log.Warning($"the ghost '{path}' {RegularFile.NotRegularReason(path)}; it is neither read nor written");
                return null;
        }
        try
        {
            return GhostFile.Parse(RegularFile.ReadAllText(path, DataFolder.MaxFileBytes), scene, path);
        }
        catch (Exception e) when (e is GhostException or IOException or UnauthorizedAccessException)
        {
            var aside = _folder.SetAside(name);
            _log.Warning($"the ghost of '{scene}' cannot be used ({e.Message.ReplaceLineEndings(" ")}){(aside != null ? $"; it is kept aside as {aside}" : "")}");
            return null;
        }
    }

    /// <summary>Stores <paramref name="ghost"/> as its scene's best run; false when it cannot be written.</summary>
    public bool Save(GhostFile ghost)
    {
        if (FileNameOf(ghost.Scene) is not { } name || !FolderUsable()) return false;
        var text = ghost.ToJson();
        if (text.Length > DataFolder.MaxFileBytes)
        {
            _log.Info($"the run in '{ghost.Scene}' is too large to keep as its ghost");
            return false;
        }
        return _folder.WriteAllText(name, text);
    }

    /// <summary>The folder is missing (made at the first write) or a real folder: never a link or a file.</summary>
    private bool FolderUsable()
    {
        var kind = RegularFile.KindOf(Root);
        if (kind is FileKind.Missing or FileKind.Directory) return true;
        if (!_refusedReported) _log.Warning($"'{Root}' is not a folder (a link, a file or a device); no ghosts are read or kept there");
        _refusedReported = true;
        return false;
    }
}
