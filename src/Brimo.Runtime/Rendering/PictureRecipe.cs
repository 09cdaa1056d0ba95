namespace Brimo.Runtime.Rendering;

/// <summary>
/// How to draw one picture: a shape with a gradient fill, an outline, a gloss and optionally a face.
/// Colours are palette names or "#rrggbb[aa]" literals. Sizes are in pixels of the picture.
/// </summary>
public sealed class PictureRecipe
{
    public PictureShape Shape { get; set; } = PictureShape.RoundedBox;

    /// <summary>Picture width in pixels (the shape fills it, less <see cref="Padding"/>).</summary>
    public int Width { get; set; } = 128;

    public int Height { get; set; } = 128;

    /// <summary>Transparent margin around the shape, pixels, so the antialiased edge is never cut.</summary>
    public int Padding { get; set; } = 2;

    /// <summary>Corner radius of boxes and rounding of polygons, pixels.</summary>
    public float CornerRadius { get; set; } = 20f;

    /// <summary>Fill colour (the gradient's start).</summary>
    public string Fill { get; set; } = "white";

    /// <summary>The gradient's end colour; empty for a flat fill.</summary>
    public string FillEnd { get; set; } = "";

    public GradientKind Gradient { get; set; } = GradientKind.Vertical;

    /// <summary>Outline colour; ignored while <see cref="OutlineWidth"/> is 0.</summary>
    public string Outline { get; set; } = "ink";

    /// <summary>Outline width in pixels, inside the shape's edge.</summary>
    public float OutlineWidth { get; set; }

    /// <summary>A soft highlight near the top, for a glossy look.</summary>
    public bool Shine { get; set; }

    /// <summary>Width of the edge's blur, pixels (1 is a crisp antialiased edge).</summary>
    public float Softness { get; set; } = 1f;

    /// <summary>Ring thickness and stroke width of the check mark, pixels.</summary>
    public float Thickness { get; set; } = 12f;

    /// <summary>Points of a star, spikes of a spike row.</summary>
    public int Points { get; set; } = 5;

    public FaceKind Face { get; set; }

    /// <summary>Colour of eyes and mouth.</summary>
    public string FaceColor { get; set; } = "ink";

    /// <summary>Vertical place of the face's centre, −1 (bottom) to 1 (top) of the shape.</summary>
    public float FaceY { get; set; } = 0.12f;

    /// <summary>Size of the face relative to the shape's smaller half-extent.</summary>
    public float FaceScale { get; set; } = 1f;

    public float PixelsPerUnit { get; set; } = 100f;

    /// <summary>Nine-slice border of the result (UI panels); 0 means none.</summary>
    public float SliceBorder { get; set; }

    public PictureRecipe Clone() => (PictureRecipe)MemberwiseClone();
}
