using System.Globalization;
using System.Runtime.InteropServices;
using System.Text;
using Brimo.Runtime.Storage;

namespace Brimo.Runtime.Diagnostics;

/// <summary>
/// The text file an unhandled exception leaves behind, "crash-&lt;UTC time&gt;.txt": what ran
/// (version, system, runtime, command line), the exception with its stack, and the last lines of
/// the log, so that a player can send one file that says what happened.
/// </summary>
public static class CrashReport
{
    /// <summary>How many of the log's latest lines a report carries.</summary>
    public const int LogLines = 200;

    /// <summary>What a report says besides the exception.</summary>
    public sealed record Facts(string Product, string Version, IReadOnlyList<string> CommandLine, IReadOnlyList<string> LogLines, string Thread);

    /// <summary>"crash-20261225T031500Z.txt" for that moment.</summary>
    public static string FileName(DateTimeOffset at) => $"crash-{Stamp(at)}.txt";

    private static string Stamp(DateTimeOffset at) => at.UtcDateTime.ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);

    public static string Compose(Facts facts, Exception error, DateTimeOffset at)
    {
        var b = new StringBuilder();
        b.Append(facts.Product).Append(" crash report\n\n");
        b.Append("time:         ").Append(at.UtcDateTime.ToString("yyyy-MM-dd HH:mm:ss 'UTC'", CultureInfo.InvariantCulture)).Append('\n');
        b.Append("version:      ").Append(facts.Version).Append('\n');
        b.Append("system:       ").Append(RuntimeInformation.OSDescription).Append(" (").Append(RuntimeInformation.OSArchitecture.ToString().ToLowerInvariant()).Append(")\n");
        b.Append("runtime:      ").Append(RuntimeInformation.FrameworkDescription).Append(" (").Append(RuntimeInformation.RuntimeIdentifier).Append(")\n");
        b.Append("executable:   ").Append(Environment.ProcessPath ?? "").Append('\n');
        b.Append("thread:       ").Append(facts.Thread).Append('\n');
        b.Append("command line: ").Append(string.Join(' ', facts.CommandLine.Select(Quote))).Append("\n\n");
        b.Append("error:\n").Append(error).Append("\n\n");
        b.Append("last ").Append(Math.Min(facts.LogLines.Count, LogLines).ToString(CultureInfo.InvariantCulture)).Append(" log lines:\n");
        foreach (var line in facts.LogLines.Skip(Math.Max(0, facts.LogLines.Count - LogLines))) b.Append(line).Append('\n');
        return b.ToString();
    }

    /// <summary>
    /// Writes <paramref name="text"/> into <paramref name="folder"/> (made when missing) under the
    /// moment's name, "-2", "-3" … added should one crash follow another in the same second, and
    /// returns its path. Written whole through <see cref="RegularFile"/>: never through a link.
    /// </summary>
    /// <exception cref="IOException">The folder cannot take the file; the message says why.</exception>
    public static string Write(string folder, string text, DateTimeOffset at)
    {
        try
        {
            Directory.CreateDirectory(folder);
        }
        catch (Exception e) when (e is UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            throw new IOException(e.Message, e);
        }
        for (int n = 1; n < 100; n++)
        {
            var path = Path.Combine(folder, n == 1 ? FileName(at) : $"crash-{Stamp(at)}-{n}.txt");
            if (RegularFile.KindOf(path) != FileKind.Missing) continue;
            try
            {
                RegularFile.WriteAllText(path, text);
            }
            catch (UnauthorizedAccessException e)
            {
                throw new IOException(e.Message, e);
            }
            return path;
        }
        throw new IOException($"'{folder}' already holds a hundred crash reports of {Stamp(at)}");
    }

    /// <summary>An argument as a shell would need it: as it is when plain, in double quotes otherwise.</summary>
    private static string Quote(string arg) =>
        arg.Length > 0 && arg.All(c => char.IsAsciiLetterOrDigit(c) || "-_./=:,+@%".Contains(c)) ? arg : "\"" + arg.Replace("\"", "\\\"", StringComparison.Ordinal) + "\"";
}
