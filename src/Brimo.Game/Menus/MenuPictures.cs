/*
 * Registers recipes for the level selection's pictures in the library passed to DefineAll, each
 * under one of the string constants, so a key and its recipe change together. Colours given as hex
 * are fixed here, while names such as "orange" depend on the palette.
 */
using Brimo.Runtime.Rendering;

namespace Brimo.Game.Menus;

/// <summary>The level selection's pictures, as recipes on the style sheet's palette.</summary>
public static class MenuPictures
{
    public const string Slot = "menu/slot";
    public const string Badge = "menu/badge";
    public const string LockShackle = "menu/lock-shackle";
    public const string LockBody = "menu/lock-body";
    public const string Rosette = "menu/rosette";
    public const string Dot = "menu/dot";

    public static void DefineAll(PictureLibrary lib)
    {
        // The slice border of 44 exceeds corner radius plus outline (36 + 6 = 42), so slicing
        // keeps the rounded corners out of the stretched middle, 128 - 2 * 44 = 40 wide.
        lib.Define(Slot, new PictureRecipe
        {
            Shape = PictureShape.RoundedBox, Width = 128, Height = 128, CornerRadius = 36, Fill = "#ffffff", FillEnd = "#efe8ff",
            OutlineWidth = 6, Outline = "title-outline", SliceBorder = 44,
        });
        lib.Define(Badge, new PictureRecipe
        {
            Shape = PictureShape.Circle, Width = 96, Height = 96, Fill = "orange", FillEnd = "orange-dark", OutlineWidth = 5, Outline = "orange-rim", Shine = true,
        });
        // A closed ring, not an arch, and 96 wide against the lock body's 112.
        lib.Define(LockShackle, new PictureRecipe { Shape = PictureShape.Ring, Width = 96, Height = 96, Thickness = 16, Fill = "#9a8fb3" });
        lib.Define(LockBody, new PictureRecipe
        {
            Shape = PictureShape.RoundedBox, Width = 112, Height = 88, CornerRadius = 18, Fill = "#7a6a9c", FillEnd = "#5b4a7a",
            OutlineWidth = 5, Outline = "ink", Shine = true,
        });
        lib.Define(Rosette, new PictureRecipe
        {
            Shape = PictureShape.Star, Points = 12, Width = 128, Height = 128, CornerRadius = 10, Fill = "sun-glow", FillEnd = "sun-rim",
            OutlineWidth = 5, Outline = "star-rim",
        });
        lib.Define(Dot, new PictureRecipe { Shape = PictureShape.Circle, Width = 64, Height = 64, Fill = "#ffffff", Shine = true });
    }
}
