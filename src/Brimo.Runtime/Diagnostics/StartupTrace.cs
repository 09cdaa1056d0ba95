using System.Diagnostics;
using System.Globalization;
using System.Runtime;

namespace Brimo.Runtime.Diagnostics;

/// <summary>
/// Marks of the start-up's steps on standard error, for finding where a start goes: with
/// <c>BRIMO_STARTUP_TRACE=1</c> each mark prints the milliseconds since the process started, the
/// thread and how many methods the JIT has compiled so far (what precompiled code failed to cover).
/// Costs one flag test when off.
/// </summary>
public static class StartupTrace
{
    /// <summary>The environment variable that turns the marks on.</summary>
    public const string Variable = "BRIMO_STARTUP_TRACE";

    private static readonly bool On = Environment.GetEnvironmentVariable(Variable) == "1";

    private static readonly long Started = StartOffset();

    /// <summary>Prints one mark when tracing is on.</summary>
    public static void Mark(string step)
    {
        if (!On) return;
        double ms = Stopwatch.GetElapsedTime(Started).TotalMilliseconds;
        Console.Error.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"startup {ms,7:F1} ms  t{Environment.CurrentManagedThreadId,-2} jit {JitInfo.GetCompiledMethodCount(),5} {JitInfo.GetCompilationTime().TotalMilliseconds,6:F1} ms  {step}"));
    }

    /// <summary>A timestamp at the process's start, so marks count the runtime's own start-up too.</summary>
    private static long StartOffset()
    {
        long now = Stopwatch.GetTimestamp();
        return On ? now - (long)(Timing.ProcessClock.SecondsSinceStart() * Stopwatch.Frequency) : now;
    }
}
