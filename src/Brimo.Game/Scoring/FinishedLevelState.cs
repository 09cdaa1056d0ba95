namespace Brimo.Game.Scoring;

/// <summary>How a level was finished; stored per level in the save file, earned when the level is won.</summary>
public enum FinishedLevelState
{
    None = 0,
    Completed = 1,
    /// <summary>Every time bubble collected.</summary>
    Bubbles = 2,
    /// <summary>No ad watched in a level that holds ad bubbles.</summary>
    Ads = 3,
    /// <summary>Both, or every bubble in a level without ad bubbles.</summary>
    Perfect = 4,
}
