namespace Brimo.Game.Elements;

/// <summary>Whether a pressed button springs back up when the characters leave it.</summary>
public enum ReverseOn
{
    never = 0,
    leave = 1,
}
