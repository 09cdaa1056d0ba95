namespace Brimo.Game.Level;

/// <summary>Raised once when the pair has registered with the level flow controller; the level timer starts on it.</summary>
public sealed class GameStart : CallbackList
{
}
