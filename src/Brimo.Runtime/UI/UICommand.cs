using System.Numerics;
using Brimo.Runtime.Rendering;

namespace Brimo.Runtime.UI;

public enum UICommandKind
{
    Image = 0,
    Text = 1,
}

/// <summary>One thing the backend draws for the UI: an image quad, or a text laid out in a box (window pixels).</summary>
public struct UICommand
{
    public UICommandKind Kind;

    /// <summary>The quad of an image.</summary>
    public Quad Quad;

    /// <summary>The text, whose UTF-8 lines the backend draws.</summary>
    public UIText? Text;

    /// <summary>The text's box.</summary>
    public ScreenRect Rect;

    /// <summary>Glyph height in pixels.</summary>
    public float FontSize;

    /// <summary>Distance between baselines in pixels.</summary>
    public float LineHeight;

    public TextAlignment Alignment;

    public Rgba Color;

    public bool HasOutline;

    public Rgba OutlineColor;

    /// <summary>Reach of the outline in pixels.</summary>
    public Vector2 OutlineDistance;
}
