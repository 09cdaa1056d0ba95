namespace Brimo.Runtime.Services;

/// <summary>
/// An analytics service with the two standard level events; each carries the event's name and
/// its custom parameters in order. Calls come on the main thread and never fail the game.
/// </summary>
public interface IAnalytics
{
    void LevelComplete(string name, IReadOnlyList<AnalyticsParameter> parameters);

    void LevelFail(string name, IReadOnlyList<AnalyticsParameter> parameters);
}

/// <summary>Sends nothing: analytics switched off, or an engine without a service.</summary>
public sealed class NullAnalytics : IAnalytics
{
    public static readonly NullAnalytics Instance = new();

    public void LevelComplete(string name, IReadOnlyList<AnalyticsParameter> parameters) { }

    public void LevelFail(string name, IReadOnlyList<AnalyticsParameter> parameters) { }
}
