using System.Reflection;
using Brimo.Runtime.Diagnostics;
using Brimo.Runtime.Storage;

namespace Brimo;

/// <summary>
/// Turns an exception that nothing handled, on the main thread or on any other, into a crash
/// report in the data folder, one line on standard error saying where it is, and exit code 1.
/// A window still open shows the same news before it goes (<see cref="WindowNotice"/>).
/// </summary>
internal static class CrashHandler
{
    /// <summary>How long a crashing worker waits for the window to show its notice before the process ends.</summary>
    private static readonly TimeSpan NoticeWait = TimeSpan.FromSeconds(75);

    private static readonly Lock Gate = new();
    private static string? _dataFolder;
    private static Log? _log;
    private static Exception? _reported;
    private static string? _reportPath;
    private static volatile string? _pendingNotice;
    private static readonly ManualResetEventSlim NoticeShown = new();

    /// <summary>
    /// How long a crashing worker, its notice shown, waits for the main thread to close the window
    /// and the sound device: ending the process under native code still running there crashes it.
    /// </summary>
    private static readonly TimeSpan CloseWait = TimeSpan.FromSeconds(15);

    private static readonly ManualResetEventSlim MainDone = new();

    /// <summary>True while a window runs that can show a notice for a worker's crash.</summary>
    public static volatile bool WindowOpen;

    public static void Install()
    {
        AppDomain.CurrentDomain.UnhandledException += OnUnhandled;
    }

    /// <summary>Where reports go: the run's data folder, once it is known (before: the default one).</summary>
    public static void UseDataFolder(string folder) => _dataFolder = folder;

    /// <summary>The log whose last lines a report carries: the running engine's.</summary>
    public static void UseLog(Log log) => _log = log;

    /// <summary>The version a report names: the executable's informational version ("1.0.0+commit").</summary>
    private static string Version =>
        typeof(CrashHandler).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion
        ?? typeof(CrashHandler).Assembly.GetName().Version?.ToString() ?? "unknown";

    /// <summary>An exception that ended <c>Main</c>: reported once (a window may have done it already), then exit code 1.</summary>
    public static int MainThreadFailed(Exception e)
    {
        Report(e, "main");
        return ExitCodes.Fault;
    }

    /// <summary>
    /// Writes the report for an exception that is ending the run and tells the player where it
    /// is; the text a window can show, or null when this exception was reported already.
    /// </summary>
    public static string? Report(Exception e, string thread)
    {
        lock (Gate)
        {
            if (ReferenceEquals(_reported, e)) return null;
            bool first = _reported == null;
            _reported = e;
            // A second crash while the first is reported (a worker and the main thread at once) only says so.
            if (!first)
            {
                Console.Error.WriteLine($"brimo: another error on the {thread} thread: {e.GetType().Name}: {e.Message}");
                return null;
            }
            var at = TimeProvider.System.GetUtcNow();
            var facts = new CrashReport.Facts("Brimo", Version, Environment.GetCommandLineArgs(), _log?.Tail(CrashReport.LogLines) ?? [], thread);
            var text = CrashReport.Compose(facts, e, at);
            Console.Error.WriteLine($"brimo: the game stopped on an error: {e.GetType().Name}: {e.Message}");
            foreach (var folder in new[] { _dataFolder ?? DataFolder.DefaultPath(), Path.GetTempPath() })
            {
                try
                {
                    _reportPath = CrashReport.Write(folder, text, at);
                    Console.Error.WriteLine($"brimo: a crash report is in {_reportPath}");
                    return $"Brimo stopped on an error.\n\nA crash report was written to\n{_reportPath}\n\nPress any key or close the window.";
                }
                catch (IOException w)
                {
                    Console.Error.WriteLine($"brimo: the crash report could not be written to '{folder}': {w.Message}");
                }
            }
            // Nowhere to keep it: the report goes where the player can still copy it from.
            Console.Error.Write(text);
            return $"Brimo stopped on an error:\n{e.GetType().Name}: {e.Message}\n\nNo crash report could be written.\n\nPress any key or close the window.";
        }
    }

    /// <summary>Polled by the window each frame: the notice of a worker's crash, once, or null.</summary>
    public static string? WindowNotice() => Interlocked.Exchange(ref _pendingNotice, null);

    /// <summary>Called by the window once a worker's notice was shown and dismissed.</summary>
    public static void NoticeDismissed() => NoticeShown.Set();

    /// <summary>Called as <c>Main</c> ends: nothing native runs on the main thread any more.</summary>
    public static void MainFinished() => MainDone.Set();

    private static void OnUnhandled(object sender, UnhandledExceptionEventArgs args)
    {
        var e = args.ExceptionObject as Exception ?? new InvalidOperationException($"a non-exception was thrown: {args.ExceptionObject}");
        var notice = Report(e, string.IsNullOrEmpty(Thread.CurrentThread.Name) ? $"worker {Environment.CurrentManagedThreadId}" : Thread.CurrentThread.Name!);
        if (notice != null && WindowOpen)
        {
            _pendingNotice = notice;
            if (NoticeShown.Wait(NoticeWait)) MainDone.Wait(CloseWait);
        }
        // Ends the process with the game's own fault code rather than the runtime's abort.
        Environment.Exit(ExitCodes.Fault);
    }
}
