namespace Brimo.Game.Level;

/// <summary>Stand-in: the axis a character thrusts along.</summary>
public enum ControlType
{
    horizontal = 0,
    vertical = 1,
}
