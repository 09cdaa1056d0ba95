using System.Diagnostics;

namespace Brimo.Runtime.Timing;

/// <summary>Seconds since the operating system started this process: start-up timing only, never game time.</summary>
public static class ProcessClock
{
    public static double SecondsSinceStart()
    {
        using var self = Process.GetCurrentProcess();
#pragma warning disable RS0030 // the process start is a wall-clock instant; nothing in a run depends on this figure
        return (DateTime.UtcNow - self.StartTime.ToUniversalTime()).TotalSeconds;
#pragma warning restore RS0030
    }
}
