namespace Brimo.Game.Level;

/// <summary>Stand-in (replaced on merge).</summary>
public enum ControlType
{
    horizontal = 0,
    vertical = 1,
}
