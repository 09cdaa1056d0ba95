using Brimo.Runtime.Rendering;
using Brimo.Runtime.Scenes;

namespace Brimo.Runtime.UI;

/// <summary>
/// Something drawn on a canvas (an image or a text). <see cref="Component.Enabled"/> shows and
/// hides it. A button or toggle may tint it (pressed, disabled) on top of its own colour.
/// </summary>
public abstract class UIGraphic : Component, IColored
{
    public Rgba Color { get; set; } = Rgba.White;

    /// <summary>Takes the pointer: clicks on it reach the button or toggle it belongs to, and are blocked from what lies below.</summary>
    public bool RaycastTarget { get; set; } = true;

    /// <summary>The tint a selectable applies (white when none).</summary>
    [Transient]
    public Rgba Tint { get; internal set; } = Rgba.White;

    /// <summary>The colour drawn: own colour times tint.</summary>
    public Rgba DrawColor => Color * Tint;
}
