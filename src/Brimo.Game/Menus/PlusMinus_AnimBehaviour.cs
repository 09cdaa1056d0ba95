namespace Brimo.Game.Menus;

/// <summary>A hook for a state of the menu's plus and minus animation; it reacts to nothing and is kept so that animation data may name it.</summary>
public sealed class PlusMinus_AnimBehaviour
{
}
