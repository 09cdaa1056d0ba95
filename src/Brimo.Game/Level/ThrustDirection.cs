namespace Brimo.Game.Level;

/// <summary>The four thrust flags of a character, as the input reader indexes them.</summary>
internal enum ThrustDirection
{
    Up = 0,
    Down = 1,
    Left = 2,
    Right = 3,
}
