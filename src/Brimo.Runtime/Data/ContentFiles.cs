using System.Text;
using Brimo.Runtime.Storage;

namespace Brimo.Runtime.Data;

/// <summary>
/// The files of a content folder as a load reads them: which JSON files each folder holds, and
/// each file's text as UTF-8 (what the content's hash and the parser take). A load on its own
/// reads them as it goes. <see cref="ReadAll"/> reads a folder once for every engine of a process
/// that loads it (replays checked side by side), so that those engines share one copy of the texts
/// instead of each listing, reading, decoding and encoding them again.
/// </summary>
public sealed class ContentFiles
{
    /// <summary>A content file far larger than any real one is refused before it is read.</summary>
    public const long MaxFileBytes = 4 << 20;

    /// <summary>The folders a load lists, with the files in them that are not content of that folder's kind.</summary>
    private static readonly (string Folder, string? Except, string? AlsoExcept)[] Listed =
        [("assets", null, null), ("templates", null, null), ("scenes", SceneListFile, ExtraSceneListFile)];

    internal const string SceneListFile = "list.json";

    /// <summary>Scenes outside the player's list (demos, showcases), reachable by name only.</summary>
    internal const string ExtraSceneListFile = "demos.json";

    private readonly Dictionary<string, List<string>> _lists = new(StringComparer.Ordinal);
    private readonly Dictionary<string, byte[]?> _files = new(StringComparer.Ordinal);

    /// <summary>Once read whole, nothing is added any more, so any number of threads may read at once.</summary>
    private bool _complete;

    internal ContentFiles(string root) => Root = root;

    /// <summary>The content folder, as a full path.</summary>
    public string Root { get; }

    /// <summary>
    /// Lists and reads every file a load of <paramref name="contentRoot"/> reads, for loads on any
    /// thread to share; the texts are taken as they are now, whatever happens to the files later.
    /// </summary>
    /// <exception cref="ContentException">A file or folder a load would refuse, as that load would name it.</exception>
    public static ContentFiles ReadAll(string contentRoot)
    {
        var files = new ContentFiles(Path.GetFullPath(contentRoot));
        foreach (var (folder, except, alsoExcept) in Listed)
            foreach (var rel in files.JsonFiles(folder, except, alsoExcept))
                files.Utf8(rel);
        files.Utf8IfPresent("scenes/" + SceneListFile);
        files.Utf8IfPresent("scenes/" + ExtraSceneListFile);
        files._complete = true;
        return files;
    }

    /// <summary>
    /// Every .json file below content/<paramref name="folder"/>, in a stable order. Only real
    /// folders and regular files are taken: a link (to a folder above, to a device) or a pipe is
    /// refused by name rather than followed or opened.
    /// </summary>
    internal List<string> JsonFiles(string folder, string? except, string? alsoExcept = null)
    {
        var key = $"{folder}\n{except}\n{alsoExcept}";
        if (_lists.TryGetValue(key, out var known)) return known;
        var files = List(folder, except, alsoExcept);
        if (!_complete) _lists[key] = files;
        return files;
    }

    /// <summary>The file's text as UTF-8, without a byte order mark; what is not well-formed UTF-8 reads as replacement characters.</summary>
    /// <exception cref="ContentException">The file cannot be read, or is not a regular file within the size limit.</exception>
    internal byte[] Utf8(string rel) => Utf8IfPresent(rel, missingIsFault: true)!;

    /// <summary>The file's text as <see cref="Utf8"/> gives it, or null when there is no such file.</summary>
    internal byte[]? Utf8IfPresent(string rel) => Utf8IfPresent(rel, missingIsFault: false);

    private byte[]? Utf8IfPresent(string rel, bool missingIsFault)
    {
        if (!_files.TryGetValue(rel, out var bytes))
        {
            var full = Path.Combine(Root, rel);
            bytes = missingIsFault || RegularFile.KindOf(full) != FileKind.Missing ? Read(rel) : null;
            if (!_complete) _files[rel] = bytes;
        }
        return bytes;
    }

    private byte[] Read(string rel)
    {
        string text;
        try
        {
            text = RegularFile.ReadAllText(Path.Combine(Root, rel), MaxFileBytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new ContentException(rel, "$", $"cannot be read: {Json.Excerpt(e.Message, 200)}");
        }
        return Encoding.UTF8.GetBytes(text);
    }

    private List<string> List(string folder, string? except, string? alsoExcept)
    {
        var dir = Path.Combine(Root, folder);
        var files = new List<string>();
        switch (RegularFile.KindOf(dir))
        {
            case FileKind.Missing:
                return files;
            case FileKind.Directory:
                break;
            default:
                throw new ContentException(folder, "$", RegularFile.NotRegularReason(dir)!.Replace("a file", "a folder", StringComparison.Ordinal));
        }
        Walk(dir, dir, except, alsoExcept, files);
        files.Sort(StringComparer.Ordinal);
        return files;
    }

    private void Walk(string top, string dir, string? except, string? alsoExcept, List<string> files)
    {
        foreach (var entry in Directory.EnumerateFileSystemEntries(dir))
        {
            bool json = entry.EndsWith(".json", StringComparison.Ordinal);
            switch (RegularFile.KindOf(entry))
            {
                case FileKind.Directory:
                    Walk(top, entry, except, alsoExcept, files);
                    break;
                case FileKind.Regular:
                    if (json && !IsExcepted(Path.GetRelativePath(top, entry), except, alsoExcept))
                        files.Add(Relative(entry));
                    break;
                case FileKind.SymbolicLink:
                    throw new ContentException(Relative(entry), "$", RegularFile.NotRegularReason(entry)!);
                case FileKind.Special:
                    if (json) throw new ContentException(Relative(entry), "$", RegularFile.NotRegularReason(entry)!);
                    break;
            }
        }
    }

    private static bool IsExcepted(string relative, string? except, string? alsoExcept) =>
        string.Equals(relative, except, StringComparison.Ordinal) || string.Equals(relative, alsoExcept, StringComparison.Ordinal);

    private string Relative(string full) => Path.GetRelativePath(Root, full).Replace('\\', '/');
}
