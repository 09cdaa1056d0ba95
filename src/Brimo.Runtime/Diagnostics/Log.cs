namespace Brimo.Runtime.Diagnostics;

public enum LogLevel
{
    Info = 0,
    Warning = 1,
    Error = 2,
}

/// <summary>One line of the debug log.</summary>
public readonly record struct LogEntry(LogLevel Level, string Message, long Frame);

/// <summary>
/// The debug log: info, warning and error lines to standard error and to "brimo.log" in the data
/// folder. Keeps the latest lines in memory so tests and the on-screen console can read them.
/// </summary>
public sealed class Log : IDisposable
{
    // Full size from the start: a list that doubles as lines come would make its garbage in the
    // middle of a level.
    private readonly List<LogEntry> _recent = new(DefaultRecentCapacity);

    private const int DefaultRecentCapacity = 1000;
    private TextWriter? _file;
    private readonly object _fileLock = new();
    private Func<long> _frame = () => 0;

    /// <summary>Lines at or above this level go to standard error; everything goes to the file.</summary>
    public LogLevel ConsoleLevel { get; set; } = LogLevel.Warning;

    /// <summary>When false, nothing is written to standard error (tests keep their output clean).</summary>
    public bool WriteToConsole { get; set; } = true;

    /// <summary>How many recent lines stay in memory.</summary>
    public int RecentCapacity { get; set; } = DefaultRecentCapacity;

    public IReadOnlyList<LogEntry> Recent => _recent;

    /// <summary>Raised for every line, after it was written.</summary>
    public event Action<LogEntry>? Written;

    internal void BindFrameCounter(Func<long> frame) => _frame = frame;

    /// <summary>How many runs' log files are kept: this run's and the four before it.</summary>
    public const int KeptRuns = 5;

    /// <summary>
    /// Also writes every line to <paramref name="path"/>, a fresh file for this run: the logs of the
    /// runs before move one step down (brimo.log to brimo.1.log … brimo.3.log to brimo.4.log, the
    /// oldest dropped), so that the last <see cref="KeptRuns"/> runs are kept. Failure to open it is
    /// logged once and ignored. Only regular files are moved or opened: a link could point outside
    /// the data folder and a pipe would block start-up.
    /// </summary>
    public void OpenFile(string path)
    {
        try
        {
            _file?.Dispose();
            _file = null;
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            if (!Storage.RegularFile.MayReplace(path, out var why))
            {
                Warning($"log file '{path}' {why}; the log is not written to a file");
                return;
            }
            Rotate(path);
            // A new file is made exclusively, so a link put in its place since the check is refused, not followed.
            var mode = Storage.RegularFile.KindOf(path) == Storage.FileKind.Missing ? FileMode.CreateNew : FileMode.Append;
            _file = new StreamWriter(new FileStream(path, mode, FileAccess.Write, FileShare.ReadWrite));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _file = null;
            Warning($"log file '{path}' cannot be written: {e.Message}");
        }
    }

    /// <summary>The file of the run <paramref name="runsAgo"/> runs before this one: "brimo.log", "brimo.1.log" …</summary>
    public static string RunFile(string path, int runsAgo)
    {
        if (runsAgo == 0) return path;
        var dir = Path.GetDirectoryName(path) ?? "";
        return Path.Combine(dir, $"{Path.GetFileNameWithoutExtension(path)}.{runsAgo}{Path.GetExtension(path)}");
    }

    /// <summary>
    /// Moves each kept log one run older. A name that is not a regular file (a link, a folder, a
    /// pipe) is never moved nor replaced; the log that would have gone there stays where it is.
    /// </summary>
    private void Rotate(string path)
    {
        for (int older = KeptRuns - 1; older >= 1; older--)
        {
            var from = RunFile(path, older - 1);
            var to = RunFile(path, older);
            if (Storage.RegularFile.KindOf(from) != Storage.FileKind.Regular) continue;
            if (!Storage.RegularFile.MayReplace(to, out var why))
            {
                Warning($"log file '{to}' {why}; the older logs are not moved there");
                continue;
            }
            try
            {
                // A rename replaces whatever is at the older name itself; it never writes through it.
                File.Move(from, to, overwrite: true);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Warning($"log file '{from}' cannot be moved to '{to}': {e.Message}");
            }
        }
    }

    public void Info(string message) => Write(LogLevel.Info, message);

    public void Warning(string message) => Write(LogLevel.Warning, message);

    public void Error(string message) => Write(LogLevel.Error, message);

    public void Write(LogLevel level, string message)
    {
        var entry = new LogEntry(level, message, _frame());
        // Workers log too (content loading, sound synthesis), and a crash report reads the lines from any thread.
        lock (_recent)
        {
            if (_recent.Count >= RecentCapacity) _recent.RemoveAt(0);
            _recent.Add(entry);
        }
        if (WriteToConsole && level >= ConsoleLevel) Console.Error.WriteLine(Format(entry));
        // The line is written in its pieces and flushed whole: a line logged mid-flight makes no
        // garbage beyond its message. One writer at a time, so the pieces of two threads' lines
        // never mix.
        lock (_fileLock)
        {
            var file = _file;
            try
            {
                if (file != null)
                {
                    file.Write('[');
                    file.Write(Label(level));
                    file.Write("] ");
                    file.WriteLine(message);
                    file.Flush();
                }
            }
            catch (IOException) { _file = null; }
        }
        Written?.Invoke(entry);
    }

    /// <summary>Drops the remembered lines (tests call it between cases).</summary>
    public void ClearRecent()
    {
        lock (_recent) _recent.Clear();
    }

    /// <summary>The latest <paramref name="count"/> remembered lines, oldest first, as the log file has them; safe from any thread.</summary>
    public string[] Tail(int count)
    {
        lock (_recent)
        {
            int from = Math.Max(0, _recent.Count - count);
            var lines = new string[_recent.Count - from];
            for (int i = 0; i < lines.Length; i++) lines[i] = Format(_recent[from + i]);
            return lines;
        }
    }

    private static string Format(LogEntry e) => $"[{Label(e.Level)}] {e.Message}";

    /// <summary>The remembered lines at exactly <paramref name="level"/>.</summary>
    public IEnumerable<string> Messages(LogLevel level)
    {
        foreach (var e in _recent) if (e.Level == level) yield return e.Message;
    }

    private static string Label(LogLevel level) => level switch
    {
        LogLevel.Info => "info",
        LogLevel.Warning => "warning",
        _ => "error",
    };

    public void Dispose()
    {
        lock (_fileLock)
        {
            _file?.Dispose();
            _file = null;
        }
    }
}
