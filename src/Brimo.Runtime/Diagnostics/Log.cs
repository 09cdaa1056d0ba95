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
    private readonly List<LogEntry> _recent = new();
    private TextWriter? _file;
    private Func<long> _frame = () => 0;

    /// <summary>Lines at or above this level go to standard error; everything goes to the file.</summary>
    public LogLevel ConsoleLevel { get; set; } = LogLevel.Warning;

    /// <summary>When false, nothing is written to standard error (tests keep their output clean).</summary>
    public bool WriteToConsole { get; set; } = true;

    /// <summary>How many recent lines stay in memory.</summary>
    public int RecentCapacity { get; set; } = 1000;

    public IReadOnlyList<LogEntry> Recent => _recent;

    /// <summary>Raised for every line, after it was written.</summary>
    public event Action<LogEntry>? Written;

    internal void BindFrameCounter(Func<long> frame) => _frame = frame;

    /// <summary>
    /// Also writes every line to <paramref name="path"/> (appending). Failure to open it is logged once
    /// and ignored. Only a regular file (or none yet) is opened: a link could point outside the data
    /// folder and a pipe would block start-up.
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
            _file = new StreamWriter(new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite)) { AutoFlush = true };
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _file = null;
            Warning($"log file '{path}' cannot be written: {e.Message}");
        }
    }

    public void Info(string message) => Write(LogLevel.Info, message);

    public void Warning(string message) => Write(LogLevel.Warning, message);

    public void Error(string message) => Write(LogLevel.Error, message);

    public void Write(LogLevel level, string message)
    {
        var entry = new LogEntry(level, message, _frame());
        if (_recent.Count >= RecentCapacity) _recent.RemoveAt(0);
        _recent.Add(entry);
        var line = $"[{Label(level)}] {message}";
        if (WriteToConsole && level >= ConsoleLevel) Console.Error.WriteLine(line);
        try { _file?.WriteLine(line); }
        catch (IOException) { _file = null; }
        Written?.Invoke(entry);
    }

    /// <summary>Drops the remembered lines (tests call it between cases).</summary>
    public void ClearRecent() => _recent.Clear();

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
        _file?.Dispose();
        _file = null;
    }
}
