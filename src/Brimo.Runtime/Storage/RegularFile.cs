using System.Runtime.InteropServices;
using System.Text;

namespace Brimo.Runtime.Storage;

/// <summary>What a path names, without following a symbolic link at its end.</summary>
public enum FileKind
{
    Missing,
    Regular,
    Directory,
    SymbolicLink,
    /// <summary>A FIFO, a socket or a device node: opening or reading one may block or never end.</summary>
    Special,
}

/// <summary>
/// Reads and writes files that come from players (content folders, replays, data folders) safely:
/// only regular files are opened, a symbolic link is never followed, and a read stops at a size far
/// beyond any real file of its kind instead of filling memory. The file system's own answer is taken
/// from the runtime's stat call, because the class library reports FIFOs and devices as plain files.
/// </summary>
public static partial class RegularFile
{
    private const int TypeMask = 0xF000, TypeFifo = 0x1000, TypeChar = 0x2000, TypeDir = 0x4000, TypeBlock = 0x6000,
        TypeRegular = 0x8000, TypeLink = 0xA000, TypeSocket = 0xC000;

    /// <summary>What <paramref name="path"/> names; a link is reported as a link, whatever it points at.</summary>
    public static FileKind KindOf(string path) => KindOf(path, out _);

    /// <summary>What <paramref name="path"/> names, and its length in bytes (the link's own for a link; -1 where the system does not say without opening it).</summary>
    public static FileKind KindOf(string path, out long length)
    {
        length = -1;
        if (string.IsNullOrEmpty(path)) return FileKind.Missing;
        if (OperatingSystem.IsWindows()) return KindFromAttributes(path);
        // The stat record of the runtime's native shim begins with two 32-bit fields (flags, mode),
        // then owner and group, then the 64-bit size.
        // On the stack: the games service asks whether its folder is there at every report, mid-flight.
        Span<byte> status = stackalloc byte[256];
        if (LStat(path, status) != 0) return FileKind.Missing;
        length = BitConverter.ToInt64(status[16..]);
        return (BitConverter.ToInt32(status[4..]) & TypeMask) switch
        {
            TypeRegular => FileKind.Regular,
            TypeDir => FileKind.Directory,
            TypeLink => FileKind.SymbolicLink,
            TypeFifo or TypeChar or TypeBlock or TypeSocket => FileKind.Special,
            _ => FileKind.Special,
        };
    }

    private static FileKind KindFromAttributes(string path)
    {
        FileAttributes a;
        try { a = File.GetAttributes(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException) { return FileKind.Missing; }
        if ((a & FileAttributes.ReparsePoint) != 0) return FileKind.SymbolicLink;
        if ((a & FileAttributes.Directory) != 0) return FileKind.Directory;
        return (a & FileAttributes.Device) != 0 ? FileKind.Special : FileKind.Regular;
    }

    /// <summary>Why a path is not a regular file ("is a directory" …), or null when it is one.</summary>
    public static string? NotRegularReason(string path) => KindOf(path) switch
    {
        FileKind.Regular => null,
        FileKind.Missing => "does not exist",
        FileKind.Directory => "is a directory, not a file",
        FileKind.SymbolicLink => "is a symbolic link (links are not followed)",
        _ => "is not a regular file (a pipe, socket or device)",
    };

    /// <summary>
    /// The text (UTF-8, a byte order mark dropped) of a regular file of at most <paramref name="maxBytes"/>.
    /// </summary>
    /// <exception cref="IOException">Missing, not a regular file, a link, or larger than the limit; the message says which.</exception>
    public static string ReadAllText(string path, long maxBytes)
    {
        var bytes = ReadAllBytes(path, maxBytes);
        int start = bytes.Length >= 3 && bytes[0] == 0xEF && bytes[1] == 0xBB && bytes[2] == 0xBF ? 3 : 0;
        return Encoding.UTF8.GetString(bytes, start, bytes.Length - start);
    }

    /// <summary>The file's bytes as they are, under the same rules as <see cref="ReadAllText"/>.</summary>
    public static byte[] ReadAllBytes(string path, long maxBytes)
    {
        var why = NotRegularReason(path);
        if (why != null) throw new IOException(why);
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, 1, FileOptions.None);
        long length = stream.Length;
        if (length > maxBytes) throw new IOException($"is {Size(length)}, more than the {Size(maxBytes)} any such file needs");
        var bytes = new byte[length];
        int read = 0;
        while (read < bytes.Length)
        {
            int n = stream.Read(bytes, read, bytes.Length - read);
            if (n == 0) break;
            read += n;
        }
        return read == bytes.Length ? bytes : bytes[..read];
    }

    /// <summary>True when a write may go to <paramref name="path"/>: nothing there yet, or a regular file (never a link, a device or a folder).</summary>
    public static bool MayReplace(string path, out string? reason)
    {
        var kind = KindOf(path);
        reason = kind is FileKind.Missing or FileKind.Regular ? null : NotRegularReason(path);
        return reason == null;
    }

    /// <summary>
    /// Writes <paramref name="path"/> whole: to "<paramref name="path"/>.tmp" first, then moved over
    /// the old file, so that a crash mid-write never leaves half a file. Only a regular file is ever
    /// replaced (a link, a device or a folder at either name refuses the write), and a failed write
    /// leaves no ".tmp" behind.
    /// </summary>
    /// <exception cref="IOException">The file cannot be written; the message says why.</exception>
    public static void WriteAllText(string path, string text)
    {
        var tmp = path + ".tmp";
        if (!MayReplace(path, out var why)) throw new IOException($"'{path}' {why}");
        if (!MayReplace(tmp, out why)) throw new IOException($"'{tmp}' {why}");
        try
        {
            File.WriteAllText(tmp, text, new UTF8Encoding(false));
            File.Move(tmp, path, overwrite: true);
        }
        catch
        {
            try { if (KindOf(tmp) == FileKind.Regular) File.Delete(tmp); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
            throw;
        }
    }

    /// <summary>"1.5 MiB", "300 KiB" or "12 bytes".</summary>
    public static string Size(long bytes) => bytes switch
    {
        >= 1 << 20 => $"{bytes / (double)(1 << 20):0.#} MiB",
        >= 1 << 10 => $"{bytes / 1024.0:0.#} KiB",
        _ => $"{bytes} bytes",
    };

    [LibraryImport("libSystem.Native", EntryPoint = "SystemNative_LStat", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int LStat(string path, Span<byte> status);
}
