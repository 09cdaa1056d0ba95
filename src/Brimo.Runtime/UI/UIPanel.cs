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

    /// <summary>
    /// A strip that sits beside whatever panel is already up (a note at a screen's edge) rather
    /// than over it: its buttons join that panel's focus ring, after the panel's own, and the
    /// panel keeps its first focus and its "back". With no other panel up it is a panel like any.
    /// </summary>
    public bool JoinsPanelBelow { get; set; }

    /// <summary>
    /// The box of what the panel shows, in window pixels as of the last layout: its children's
    /// boxes together (a panel usually dims the whole screen behind its card), else its own.
    /// </summary>
    public ScreenRect? ShownRect()
    {
        var children = SceneObject.Children;
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        for (int i = 0; i < children.Count; i++)
        {
            if (!children[i].ActiveInHierarchy || children[i].GetComponent<UIRect>() is not { } r) continue;
            var b = r.ScreenRect;
            if (b.Width <= 0 || b.Height <= 0) continue;
            x0 = MathF.Min(x0, b.X);
            y0 = MathF.Min(y0, b.Y);
            x1 = MathF.Max(x1, b.X + b.Width);
            y1 = MathF.Max(y1, b.Y + b.Height);
        }
        if (x1 >= x0) return new ScreenRect(x0, y0, x1 - x0, y1 - y0);
        return GetComponent<UIRect>()?.ScreenRect;
    }
}
