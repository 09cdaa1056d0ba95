namespace Brimo.Game.Elements;

/// <summary>When a button presses: at the first qualifying touch, or after being held.</summary>
public enum DeactivateOn
{
    touch = 0,
    hold = 1,
}
