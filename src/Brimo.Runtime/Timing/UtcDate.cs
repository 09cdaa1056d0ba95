namespace Brimo.Runtime.Timing;

/// <summary>
/// The date and time of day, for stamps a person reads later (event lines, names of files kept
/// aside). Never for game time: that comes from the engine's injected clock.
/// </summary>
public static class UtcDate
{
    public static DateTimeOffset Now => DateTimeOffset.UtcNow;
}
