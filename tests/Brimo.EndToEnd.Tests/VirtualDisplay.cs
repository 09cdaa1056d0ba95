using System.Diagnostics;

namespace Brimo.EndToEnd.Tests;

/// <summary>
/// The virtual displays of the window and sound tests, which run beside every other test: each
/// run of <c>xvfb-run</c> waits for the display slot (every window renders on the CPU and waits on
/// real time and xdotool, so a crowded machine would make such waits miss) and starts looking for
/// a free display number at one of its own, so displays of other test runs starting at once do not
/// reach for the same number (xvfb-run's own search moves on from a number in use, from there).
/// </summary>
internal static class VirtualDisplay
{
    /// <summary>
    /// How many windows may be open at once: one. Two side by side made the level selection's
    /// clicks miss on a crowded machine; the slot still lets every other test run beside the window.
    /// </summary>
    public const int Slots = 1;

    private static readonly SemaphoreSlim Free = new(Slots);

    // Above the numbers other display users start from (xvfb-run's 99), spread by process so that
    // test runs of several checkouts at once start apart too.
    private static readonly int First = 200 + Environment.ProcessId % 500 * 32;

    private static int _runs = -1;

    /// <summary>
    /// When <paramref name="psi"/> runs xvfb-run: waits for the slot and gives the run its own first
    /// display number. Dispose the result once the run has ended; null for any other program.
    /// </summary>
    public static IDisposable? Take(ProcessStartInfo psi)
    {
        if (Path.GetFileName(psi.FileName) != "xvfb-run") return null;
        Free.Wait();
        int n = First + Interlocked.Increment(ref _runs) % 32;
        psi.ArgumentList.Insert(0, "--server-num=" + n.ToString(System.Globalization.CultureInfo.InvariantCulture));
        return new Slot();
    }

    private sealed class Slot : IDisposable
    {
        private int _released;

        public void Dispose()
        {
            if (Interlocked.Exchange(ref _released, 1) == 0) Free.Release();
        }
    }
}
