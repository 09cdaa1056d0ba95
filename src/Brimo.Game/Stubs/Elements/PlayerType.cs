namespace Brimo.Game.Level;

/// <summary>Stand-in: which player a character counts as.</summary>
public enum PlayerType
{
    P1 = 0,
    P2 = 1,
}
