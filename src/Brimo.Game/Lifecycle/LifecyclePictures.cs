using Brimo.Runtime.Rendering;

namespace Brimo.Game.Lifecycle;

/// <summary>
/// The pictures of the lifecycle pieces levels build with (crumbling slabs and planks, dropped
/// crates, the hatch they fall from) and of the menu's toy blocks, as recipes on the palette.
/// </summary>
public static class LifecyclePictures
{
    public const string Slab = "lifecycle/crumble-slab";
    public const string Chip = "lifecycle/crumble-chip";
    public const string Crack = "lifecycle/crumble-crack";
    public const string Plank = "lifecycle/plank";
    public const string Crate = "lifecycle/crate";
    public const string CrateMark = "lifecycle/crate-mark";
    public const string Hatch = "lifecycle/hatch";
    public const string Dust = "lifecycle/dust";
    public const string ToyBlockWarm = "lifecycle/toy-block-warm";
    public const string ToyBlockCool = "lifecycle/toy-block-cool";

    public static void DefineAll(PictureLibrary lib)
    {
        // Crumbling slab: sandy stone with a dark rim, darker chips and a crack across it, so it
        // reads as brittle next to the solid ground.
        lib.Define(Slab, new PictureRecipe { Shape = PictureShape.RoundedBox, Width = 300, Height = 60, CornerRadius = 18, Fill = "#f1d39a", FillEnd = "#b98a4e", OutlineWidth = 5, Outline = "#5a3a1c", Shine = true, PixelsPerUnit = 100 });
        lib.Define(Chip, new PictureRecipe { Shape = PictureShape.Triangle, Width = 40, Height = 30, CornerRadius = 4, Fill = "#a77a44", FillEnd = "#7a5228", OutlineWidth = 3, Outline = "#5a3a1c", PixelsPerUnit = 100 });
        lib.Define(Crack, new PictureRecipe { Shape = PictureShape.Spikes, Width = 120, Height = 26, Points = 5, CornerRadius = 1, Fill = "#5a3a1c", PixelsPerUnit = 100 });

        // Bridge plank: warm wood.
        lib.Define(Plank, new PictureRecipe { Shape = PictureShape.RoundedBox, Width = 120, Height = 40, CornerRadius = 10, Fill = "#e2a866", FillEnd = "#a3652f", OutlineWidth = 5, Outline = "#4a2410", Shine = true, PixelsPerUnit = 100 });

        // Dropped crate: a wooden box with a pale diamond, and the hatch it falls from.
        lib.Define(Crate, new PictureRecipe { Shape = PictureShape.RoundedBox, Width = 100, Height = 100, CornerRadius = 14, Fill = "#e8b070", FillEnd = "#a8692f", OutlineWidth = 6, Outline = "#4a2410", Shine = true, PixelsPerUnit = 100 });
        lib.Define(CrateMark, new PictureRecipe { Shape = PictureShape.Diamond, Width = 60, Height = 60, CornerRadius = 6, Fill = "#ffe3b088", OutlineWidth = 3, Outline = "#7a4a20", PixelsPerUnit = 100 });
        lib.Define(Hatch, new PictureRecipe { Shape = PictureShape.Capsule, Width = 200, Height = 46, Fill = "#6f6685", FillEnd = "#3b3350", OutlineWidth = 5, Outline = "ink", PixelsPerUnit = 100 });
        lib.Define(Dust, new PictureRecipe { Shape = PictureShape.Glow, Width = 48, Height = 48, Fill = "#f1d39a", PixelsPerUnit = 64 });

        // The menu toy's blocks: two friendly faces in the characters' colours.
        lib.Define(ToyBlockWarm, new PictureRecipe { Shape = PictureShape.RoundedBox, Width = 110, Height = 110, CornerRadius = 26, Fill = "orange", FillEnd = "orange-dark", OutlineWidth = 6, Outline = "orange-rim", Shine = true, Face = FaceKind.Happy, PixelsPerUnit = 100 });
        lib.Define(ToyBlockCool, new PictureRecipe { Shape = PictureShape.RoundedBox, Width = 110, Height = 110, CornerRadius = 26, Fill = "blue", FillEnd = "blue-dark", OutlineWidth = 6, Outline = "blue-rim", Shine = true, Face = FaceKind.Glance, PixelsPerUnit = 100 });
    }
}
