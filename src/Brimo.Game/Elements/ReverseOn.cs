namespace Brimo.Game.Elements;

/// <summary>Whether a pressed button springs back up when the characters leave it, or after a while.</summary>
public enum ReverseOn
{
    never = 0,
    leave = 1,

    /// <summary>Back up <see cref="InteractionButton.reverseTimer"/> seconds after the press, whoever still touches it.</summary>
    timer = 2,
}
