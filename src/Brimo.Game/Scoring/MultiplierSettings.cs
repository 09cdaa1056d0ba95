namespace Brimo.Game.Scoring;

/// <summary>One bracket of a level's score multiplier: the share of the time budget it covers and its multiplier.</summary>
public sealed class MultiplierSettings
{
    /// <summary>Upper bound of the bracket, inclusive, in whole percent of the time budget used.</summary>
    public int timePercent = 50;

    /// <summary>The score multiplier while the used share lies inside this bracket.</summary>
    public float multiplier = 1.5f;

    public MultiplierSettings()
    {
    }

    public MultiplierSettings(int timePercent, float multiplier)
    {
        this.timePercent = timePercent;
        this.multiplier = multiplier;
    }
}
