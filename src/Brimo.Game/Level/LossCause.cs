namespace Brimo.Game.Level;

/// <summary>Why a run was lost, as the Game Over panel names it.</summary>
public enum LossCause
{
    None = 0,
    /// <summary>The countdown reached zero.</summary>
    OutOfTime,
    /// <summary>A character touched spikes.</summary>
    Spiked,
    /// <summary>A carnivorous plant caught a character.</summary>
    Bitten,
    /// <summary>Any other obstacle.</summary>
    Hurt,
}
