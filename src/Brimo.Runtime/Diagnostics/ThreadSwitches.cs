using System.Runtime.InteropServices;

namespace Brimo.Runtime.Diagnostics;

/// <summary>
/// The calling thread's context switches so far: how often it gave the processor up to wait (a
/// lock, a reply, a sleep) and how often the scheduler took it away. Linux only; elsewhere both
/// stay 0.
/// </summary>
internal static partial class ThreadSwitches
{
    private const int ThreadUsage = 1; // RUSAGE_THREAD
    private static bool s_missing = !OperatingSystem.IsLinux();

    public static void Read(out long waits, out long preempted)
    {
        waits = preempted = 0;
        if (s_missing) return;
        try
        {
            if (getrusage(ThreadUsage, out var u) != 0) return;
            waits = u.VoluntarySwitches;
            preempted = u.InvoluntarySwitches;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { s_missing = true; }
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct Usage
    {
        public long UserSeconds, UserMicroseconds, SystemSeconds, SystemMicroseconds;
        public long MaxResident, SharedText, UnsharedData, UnsharedStack, MinorFaults, MajorFaults, Swaps;
        public long BlocksIn, BlocksOut, MessagesSent, MessagesReceived, Signals;
        public long VoluntarySwitches, InvoluntarySwitches;
    }

    [LibraryImport("libc.so.6")]
    private static partial int getrusage(int who, out Usage usage);
}
