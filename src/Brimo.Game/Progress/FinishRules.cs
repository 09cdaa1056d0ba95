using Brimo.Game.Scoring;

namespace Brimo.Game.Progress;

/// <summary>Which new finishing state may replace a level's stored one on a later win.</summary>
public static class FinishRules
{
    /// <summary>
    /// A finish moves the stored state only towards a better kind: Completed gives way to anything
    /// with bubbles or without ads, Bubbles to Ads or Perfect, Ads to Completed or Perfect, and
    /// Perfect to nothing.
    /// </summary>
    public static bool Replaces(FinishedLevelState stored, FinishedLevelState next) => (stored, next) switch
    {
        (FinishedLevelState.Completed, FinishedLevelState.Bubbles or FinishedLevelState.Ads or FinishedLevelState.Perfect) => true,
        (FinishedLevelState.Bubbles, FinishedLevelState.Ads or FinishedLevelState.Perfect) => true,
        (FinishedLevelState.Ads, FinishedLevelState.Completed or FinishedLevelState.Perfect) => true,
        _ => false,
    };
}
