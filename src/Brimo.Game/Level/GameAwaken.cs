namespace Brimo.Game.Level;

/// <summary>Raised by the pair on its first frame; the pair's own initialisation runs on it.</summary>
public sealed class GameAwaken : CallbackList
{
}
