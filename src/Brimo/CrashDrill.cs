namespace Brimo;

/// <summary>
/// A crash on purpose, for the tests of the crash report: with <c>BRIMO_CRASH_DRILL</c> set to
/// "main" the frame loop throws at its second frame, with "worker" a worker thread does. Unset (as
/// in every player's run) it does nothing.
/// </summary>
internal static class CrashDrill
{
    public const string Variable = "BRIMO_CRASH_DRILL";

    private static readonly string? Kind = Environment.GetEnvironmentVariable(Variable);
    private static bool _done;

    /// <summary>Called at the start of every frame of the main loop.</summary>
    public static void AtFrame(long frame)
    {
        if (Kind == null || _done || frame < 2) return;
        _done = true;
        switch (Kind)
        {
            case "main":
                throw new CrashDrillException("the main thread's crash drill");
            case "worker":
                var worker = new Thread(() => throw new CrashDrillException("a worker thread's crash drill")) { IsBackground = true, Name = "crash drill" };
                worker.Start();
                // Without a window to tell the player, the run stops here as if the worker's crash caught it mid-frame.
                if (!CrashHandler.WindowOpen) worker.Join();
                break;
        }
    }
}

/// <summary>The exception a crash drill throws.</summary>
internal sealed class CrashDrillException(string message) : Exception(message);
