namespace Brimo.Runtime.Timing;

/// <summary>The source of real time, in seconds since an arbitrary start. Injected so that tests and headless runs jump time.</summary>
public interface IClock
{
    double Now { get; }
}
