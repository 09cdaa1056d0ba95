namespace Brimo.Game.Scoring;

/// <summary>The arithmetic of a won level: finishing state and bonus, final score, stars.</summary>
public static class ScoreRules
{
    /// <summary>
    /// The finishing state and bonus of a won run. <paramref name="currentLevel"/> is the progress
    /// controller's current level, which gives the level's bubble and ad counts; without one the run
    /// is just <see cref="FinishedLevelState.Completed"/> with no bonus. The bonus points come from
    /// <paramref name="balancer"/>, the scene's own asset (normally the same one).
    /// </summary>
    public static FinishedLevelState Finish(int bubbles, int adsWatched, LevelBalancerConfig? currentLevel, LevelBalancerConfig? balancer, out int bonus)
    {
        bonus = 0;
        var state = FinishedLevelState.Completed;
        if (currentLevel == null || balancer == null) return state;
        if (bubbles >= currentLevel.bubbleCount && currentLevel.bubbleCount > 0)
        {
            state = FinishedLevelState.Bubbles;
            bonus += balancer.allBubblesBonus;
            if (currentLevel.adCount == 0) state = FinishedLevelState.Perfect;
        }
        if (adsWatched == 0 && currentLevel.adCount > 0)
        {
            bonus += balancer.adBonus;
            if (state != FinishedLevelState.Perfect) state = state == FinishedLevelState.Bubbles ? FinishedLevelState.Perfect : FinishedLevelState.Ads;
        }
        return state;
    }

    /// <summary>
    /// multiplier × (budget + bubbles − seconds used + bonus), the sum in integers, the product in
    /// 32-bit float, rounded to the nearest integer with halves going to the even one.
    /// </summary>
    public static int FinalScore(float multiplier, int maxTime, int bubbles, int secondsUsed, int bonus)
    {
        int sum = maxTime + bubbles - secondsUsed + bonus;
        float product = multiplier * (float)sum;
        return (int)MathF.Round(product, MidpointRounding.ToEven);
    }

    /// <summary>0 to 3 stars; a score equal to a threshold earns that threshold's stars.</summary>
    public static int Stars(int score, LevelBalancerConfig? config)
    {
        if (config == null) return 0;
        if (score >= config.scoreFor3Stars) return 3;
        if (score >= config.scoreFor2Stars) return 2;
        if (score >= config.scoreFor1Stars) return 1;
        return 0;
    }
}
