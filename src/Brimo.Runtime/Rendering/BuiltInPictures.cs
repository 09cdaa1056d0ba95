namespace Brimo.Runtime.Rendering;

/// <summary>
/// Pictures the runtime itself relies on: a white pixel for lines and flat quads, a soft dot for
/// particles, and a few neutral UI shapes. Games define their own on top.
/// </summary>
public static class BuiltInPictures
{
    /// <summary>A white square; lines and untextured quads draw with it.</summary>
    public const string White = "white";

    /// <summary>A white dot fading to nothing at its edge; the default particle.</summary>
    public const string SoftDot = "soft-dot";

    /// <summary>A crisp white circle (round line caps, dots).</summary>
    public const string Circle = "circle";

    /// <summary>A white rounded panel with a nine-slice border, tinted by UI images.</summary>
    public const string Panel = "panel";

    /// <summary>A white tick mark (toggles).</summary>
    public const string Check = "check";

    public static void DefineAll(PictureLibrary lib)
    {
        lib.Define(White, _ =>
        {
            var p = new Picture(White, 8, 8);
            Array.Fill(p.Pixels, (byte)255);
            p.PixelsPerUnit = 8;
            return p;
        });
        lib.Define(SoftDot, new PictureRecipe { Shape = PictureShape.Glow, Width = 64, Height = 64, Fill = "white", PixelsPerUnit = 64 });
        lib.Define(Circle, new PictureRecipe { Shape = PictureShape.Circle, Width = 64, Height = 64, Fill = "white", PixelsPerUnit = 64 });
        lib.Define(Panel, new PictureRecipe { Shape = PictureShape.RoundedBox, Width = 96, Height = 96, CornerRadius = 28, Fill = "white", SliceBorder = 32 });
        lib.Define(Check, new PictureRecipe { Shape = PictureShape.Check, Width = 64, Height = 64, Fill = "white", Thickness = 12, Padding = 6 });
    }
}
