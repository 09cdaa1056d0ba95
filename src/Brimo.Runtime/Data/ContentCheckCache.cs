using System.Security.Cryptography;
using System.Text;

namespace Brimo.Runtime.Data;

/// <summary>
/// Remembers content that passed its full check, by a hash of every file read and of the build
/// of the code that checked it, so a later start with the same files and the same build skips
/// the trial builds of the scenes (the part of the check that grows with the number of levels).
/// Content that fails is never remembered, and any change to a file or the code changes the hash.
/// The record is a small text file of hashes; an unreadable or unwritable folder only means a
/// full check every time.
/// </summary>
internal sealed class ContentCheckCache
{
    /// <summary>The record's file name in the cache folder.</summary>
    public const string FileName = "content-checked.txt";

    /// <summary>How many content hashes the record keeps (newest last), for a few content folders used in turn.</summary>
    private const int Kept = 8;

    private readonly IncrementalHash _hash = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
    private readonly string? _folder;
    private string? _key;

    public ContentCheckCache(string? folder) => _folder = folder;

    /// <summary>Adds a file the load read (its path relative to the content root and its text).</summary>
    public void Add(string relativePath, string text) => Add(relativePath, Encoding.UTF8.GetBytes(text));

    /// <summary>Adds a file the load read, its text as UTF-8.</summary>
    public void Add(string relativePath, ReadOnlySpan<byte> text)
    {
        _hash.AppendData(Encoding.UTF8.GetBytes(relativePath));
        _hash.AppendData([0]);
        _hash.AppendData(text);
        _hash.AppendData([0]);
    }

    /// <summary>Closes the hash with the identity of the code that checks the content.</summary>
    public void Seal(ContentTypeRegistry types)
    {
        foreach (var a in types.Assemblies) _hash.AppendData(a.ManifestModule.ModuleVersionId.ToByteArray());
        _key = Convert.ToHexString(_hash.GetHashAndReset());
    }

    /// <summary>The hash of the content and code, once sealed.</summary>
    public string? Key => _key;

    /// <summary>Whether exactly this content passed its full check before.</summary>
    public bool WasChecked()
    {
        if (_key == null || _folder == null) return false;
        return Read().Contains(_key);
    }

    /// <summary>Records that the sealed content passed its full check.</summary>
    public void RecordChecked()
    {
        if (_key == null || _folder == null) return;
        var keys = Read();
        if (keys.Contains(_key)) return;
        keys.Add(_key);
        if (keys.Count > Kept) keys.RemoveRange(0, keys.Count - Kept);
        try
        {
            Directory.CreateDirectory(_folder);
            var path = Path.Combine(_folder, FileName);
            // Written aside and moved in, so that a second game starting at the same moment never reads half a file.
            // The aside name is the thread's too: engines side by side in one process may write it at once.
            var temp = path + "." + Environment.ProcessId + "." + Environment.CurrentManagedThreadId + ".tmp";
            File.WriteAllLines(temp, keys);
            File.Move(temp, path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Nothing is lost: the next start checks fully again.
        }
    }

    private List<string> Read()
    {
        try
        {
            var path = Path.Combine(_folder!, FileName);
            if (!File.Exists(path)) return [];
            return File.ReadAllLines(path).Where(l => l.Length == 64).ToList();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return [];
        }
    }
}
