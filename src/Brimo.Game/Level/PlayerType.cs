namespace Brimo.Game.Level;

/// <summary>Which player a character counts as; buttons in a level tell the two characters apart by it.</summary>
public enum PlayerType
{
    P1 = 0,
    P2 = 1,
}
