using Brimo.Runtime.Scenes;

namespace Brimo.Runtime.UI;

/// <summary>
/// A screen that takes the keyboard and gamepad while it is up: the focus moves only among the
/// buttons and toggles inside it, and "back" (Escape, the right face button) presses its
/// <see cref="BackButton"/>. With several panels up, the one drawn last (the highest canvas, then
/// the later in the hierarchy) holds the focus.
/// </summary>
public sealed class UIPanel : Component
{
    /// <summary>Pressed by "back"; none leaves "back" to the game.</summary>
    public UISelectable? BackButton { get; set; }

    /// <summary>Focused when the panel opens; the first button inside it when left empty.</summary>
    public UISelectable? FirstSelected { get; set; }
}
