using System.Numerics;
using Brimo.Runtime.Scenes;

namespace Brimo.Runtime.UI;

/// <summary>
/// Places a UI object inside its parent's rectangle. Everything is in reference pixels with y
/// down: anchors (0, 0) are the parent's top-left and (1, 1) its bottom-right; the object's local
/// position is the offset of its pivot from the anchor point, so animations that move the object
/// move the element. Its local scale scales it (and its children) about the pivot.
/// </summary>
public sealed class UIRect : Component
{
    public Vector2 AnchorMin { get; set; } = new(0.5f, 0.5f);

    public Vector2 AnchorMax { get; set; } = new(0.5f, 0.5f);

    /// <summary>The point of the rectangle its position refers to, 0..1 from its top-left.</summary>
    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);

    /// <summary>Size added to the anchors' span: with both anchors together it is the size itself.</summary>
    public Vector2 Size { get; set; } = new(100f, 100f);

    /// <summary>Where the last layout put the element, in window pixels.</summary>
    [Transient]
    public ScreenRect ScreenRect { get; internal set; }

    /// <summary>The pivot's place in window pixels after the last layout (the element's screen position).</summary>
    [Transient]
    public Vector2 ScreenPosition { get; internal set; }

    /// <summary>Stretches over the whole parent.</summary>
    public void Stretch()
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        Size = Vector2.Zero;
        SceneObject.LocalPosition = Vector3.Zero;
    }

    /// <summary>The unscaled rectangle inside <paramref name="parent"/> (reference pixels times <paramref name="scale"/>).</summary>
    internal ScreenRect Layout(ScreenRect parent, float scale, out Vector2 pivotPoint)
    {
        var aMin = parent.PointAt(AnchorMin);
        var aMax = parent.PointAt(AnchorMax);
        var span = aMax - aMin;
        var size = new Vector2(span.X + Size.X * scale, span.Y + Size.Y * scale);
        var lp = SceneObject.LocalPosition;
        pivotPoint = aMin + span * Pivot + new Vector2(lp.X, lp.Y) * scale;
        var min = pivotPoint - size * Pivot;
        return new ScreenRect(min.X, min.Y, size.X, size.Y);
    }
}
