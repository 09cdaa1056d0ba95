namespace Brimo.Game.Level;

/// <summary>Stand-in (replaced on merge).</summary>
public enum PlayerType
{
    P1 = 0,
    P2 = 1,
}
