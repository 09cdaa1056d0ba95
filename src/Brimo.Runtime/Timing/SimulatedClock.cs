namespace Brimo.Runtime.Timing;

/// <summary>A clock that moves only when told to: headless runs advance it one frame at a time, tests jump it.</summary>
public sealed class SimulatedClock : IClock
{
    public double Now { get; private set; }

    public void Advance(double seconds)
    {
        if (!(seconds >= 0)) throw new ArgumentOutOfRangeException(nameof(seconds), seconds, "time only moves forward");
        Now += seconds;
    }
}
