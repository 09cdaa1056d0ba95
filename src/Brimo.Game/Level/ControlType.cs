namespace Brimo.Game.Level;

/// <summary>The one axis a character thrusts along.</summary>
public enum ControlType
{
    horizontal = 0,
    vertical = 1,
}
