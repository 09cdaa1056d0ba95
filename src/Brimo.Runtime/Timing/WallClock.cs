using System.Diagnostics;

namespace Brimo.Runtime.Timing;

/// <summary>The real clock of a windowed run; the one place the runtime reads wall time.</summary>
public sealed class WallClock : IClock
{
    private readonly Stopwatch _watch = Stopwatch.StartNew();

    public double Now => _watch.Elapsed.TotalSeconds;
}
