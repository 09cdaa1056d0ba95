namespace Brimo.Game.Level;

/// <summary>A character's mood or reaction, as its face shows it.</summary>
public enum PlayerReact
{
    Happy = 0,
    Sad = 1,
    Hurt = 2,
}
