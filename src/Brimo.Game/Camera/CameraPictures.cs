/*
 * Registers the backdrop, prop and camera demo pictures with a picture library, under names that
 * other code can rebuild from the constants or from Of. DefineAll is the entry point: it runs
 * DefineBackdrop once for each palette set, then defines the props and demo shapes, which do not
 * vary by set. Within a set the simple shapes are plain recipes, while each landscape band goes
 * through Band, which registers a RidgePainter silhouette and a one-colour body from Solid. The
 * class keeps no state; the band and body pictures are handed over as functions that receive the
 * palette when they are called.
 */
using Brimo.Runtime.Rendering;

namespace Brimo.Game.Camera;

/// <summary>
/// The pictures of the backdrops, the background props and the camera demo, as code recipes.
/// Backdrop bands are periodic (<see cref="RidgePainter"/>): their tiles sit one period apart, and
/// their pixels-per-unit are chosen so that a period is a whole number of world units.
/// </summary>
public static class CameraPictures
{
    /// <summary>Periods of the four bands in world units, back to front (the tile spacing of their layers).</summary>
    public const float FarPeriod = 64f, HillsPeriod = 48f, MidPeriod = 32f, NearPeriod = 24f;

    /// <summary>
    /// Pixels in one period, the same for the four bands, so a shorter world period means a finer
    /// picture: 1024 / 64 gives 16 pixels per unit for the far band, 1024 / 24 about 42.7 for the
    /// near one.
    /// </summary>
    private const int Period = 1024;

    /// <summary>
    /// These names are fixed because the pictures look the same in every backdrop set; names that
    /// depend on the set come from Of.
    /// </summary>
    public const string Leaf = "prop/leaf";
    public const string Pollen = "prop/pollen";
    public const string Puff = "prop/puff";

    public const string Pillar = "camera-demo/pillar";
    public const string Column = "camera-demo/column";
    public const string Arrow = "camera-demo/arrow";
    public const string Lane = "camera-demo/lane";
    public const string Pad = "camera-demo/pad";

    /// <summary>The picture <paramref name="part"/> (sky, sun, glow, cloud, far, hills, mid, near, or a band's name + "-body") of a backdrop set.</summary>
    public static string Of(BackdropPalette set, string part) => $"backdrop/{set.Name}/{part}";

    public static void DefineAll(PictureLibrary lib)
    {
        // Pictures of different sets are told apart only by the set's Name inside the key, so two
        // sets sharing a Name would define the same keys.
        foreach (var set in BackdropPalette.All) DefineBackdrop(lib, set);

        // World size is pixels divided by PixelsPerUnit: the leaf is 96 / 160 by 40 / 160, or 0.6
        // by 0.25 units. Changing one number without the other resizes the prop.
        lib.Define(Leaf, new PictureRecipe { Shape = PictureShape.Ellipse, Width = 96, Height = 40, Fill = "#9be05f", FillEnd = "#4fa83a", OutlineWidth = 3, Outline = "#2f7a2a", PixelsPerUnit = 160 });
        lib.Define(Pollen, new PictureRecipe { Shape = PictureShape.Glow, Width = 64, Height = 64, Fill = "#fff3a0", PixelsPerUnit = 160 });
        lib.Define(Puff, new PictureRecipe { Shape = PictureShape.Cloud, Width = 160, Height = 90, Fill = "#ffffff", FillEnd = "#e8f4ff", OutlineWidth = 3, Outline = "#d3e6f7", PixelsPerUnit = 100 });

        lib.Define(Pillar, new PictureRecipe { Shape = PictureShape.RoundedBox, Width = 128, Height = 512, CornerRadius = 40, Fill = "rock", FillEnd = "rock-dark", OutlineWidth = 6, Outline = "ink", Shine = true });
        lib.Define(Column, new PictureRecipe { Shape = PictureShape.RoundedBox, Width = 200, Height = 960, CornerRadius = 18, Fill = "rock", FillEnd = "rock-dark", OutlineWidth = 6, Outline = "ink" });
        lib.Define(Arrow, new PictureRecipe { Shape = PictureShape.Arrow, Width = 128, Height = 96, Fill = "#ffffffb0", Padding = 4 });
        lib.Define(Lane, new PictureRecipe { Shape = PictureShape.RoundedBox, Width = 512, Height = 128, CornerRadius = 56, Fill = "#fff7b040", FillEnd = "#ffd24a30", OutlineWidth = 4, Outline = "#ffffff60", Padding = 4 });
        lib.Define(Pad, new PictureRecipe { Shape = PictureShape.RoundedBox, Width = 256, Height = 64, CornerRadius = 24, Fill = "button", OutlineWidth = 5, Outline = "button-rim", Shine = true });
    }

    private static void DefineBackdrop(PictureLibrary lib, BackdropPalette s)
    {
        // The sky only has to vary from top to bottom, so a 16-pixel strip can be stretched
        // sideways without visible loss; the 1024 rows keep the gradient fine.
        lib.Define(Of(s, "sky"), new PictureRecipe { Shape = PictureShape.Box, Width = 16, Height = 1024, Padding = 0, Fill = s.SkyTop, FillEnd = s.SkyBottom });
        lib.Define(Of(s, "sun"), new PictureRecipe { Shape = PictureShape.Circle, Width = 128, Height = 128, Fill = s.Sun, OutlineWidth = 6, Outline = s.SunRim });
        lib.Define(Of(s, "glow"), new PictureRecipe { Shape = PictureShape.Glow, Width = 128, Height = 128, Fill = s.Glow });
        lib.Define(Of(s, "cloud"), new PictureRecipe { Shape = PictureShape.Cloud, Width = 256, Height = 144, Fill = s.Cloud, FillEnd = s.CloudShade, OutlineWidth = 4, Outline = s.CloudShade });

        // The waves add at most 46 + 18 + 6 = 70 to the base of 150, so the ridge stays between 80
        // and 220, inside the 256-pixel height. Only crests above 200 reach the snow. Raising an
        // amplitude or the base needs this sum checked again, or peaks are cut flat at the
        // picture's top.
        Band(lib, s, "far", FarPeriod, new RidgeRecipe
        {
            HeightPx = 256, BasePx = 150, Seed = 11,
            Waves = [new(3, 46, 0.1f, Sharp: true), new(7, 18, 0.35f, Sharp: true), new(13, 6, 0.6f)],
            Top = s.FarTop, Bottom = s.FarBottom, Rim = s.FarRim, RimPx = 3, GradientPx = 120, Snow = s.Snow, SnowLinePx = 200,
        });
        Band(lib, s, "hills", HillsPeriod, new RidgeRecipe
        {
            HeightPx = 256, BasePx = 140, Seed = 23,
            Waves = [new(2, 30, 0.2f), new(5, 14, 0.7f), new(11, 4, 0.1f)],
            Top = s.HillsTop, Bottom = s.HillsBottom, Rim = s.HillsRim, RimPx = 4, GradientPx = 110,
        });
        Band(lib, s, "mid", MidPeriod, new RidgeRecipe
        {
            HeightPx = 256, BasePx = 120, Seed = 37,
            Waves = [new(2, 22, 0.55f), new(4, 10, 0.15f)],
            Trees = 9, TreeHeightMin = 60, TreeHeightMax = 110, TreeHalfWidth = 24,
            Top = s.MidTop, Bottom = s.MidBottom, GradientPx = 120,
        });
        // A bump rises 0.65 of its radius above the ground line, so the tallest outline is 130 +
        // 28 + 0.65 · 85, about 213 of the 288 pixels.
        Band(lib, s, "near", NearPeriod, new RidgeRecipe
        {
            HeightPx = 288, BasePx = 130, Seed = 53,
            Waves = [new(1, 16, 0.3f), new(3, 12, 0.8f)],
            Bumps = 11, BumpRadiusMin = 40, BumpRadiusMax = 85,
            Top = s.NearTop, Bottom = s.NearBottom, Rim = s.NearRim, RimPx = 5, GradientPx = 90,
        });
    }

    /// <summary>A band and, below it, a solid picture of its body colour that fills whatever the band leaves uncovered.</summary>
    private static void Band(PictureLibrary lib, BackdropPalette s, string part, float periodUnits, RidgeRecipe r)
    {
        // Overrides the period, margin and scale, so values given for them in a band's own recipe
        // are lost. The 8-pixel margins make the picture 1040 wide while tiles sit 1024 apart:
        // neighbours overlap by 16 pixels of identical outline, which hides the seam.
        var recipe = r with { PeriodPx = Period, MarginPx = 8, PixelsPerUnit = Period / periodUnits };
        string name = Of(s, part);
        lib.Define(name, palette => RidgePainter.Paint(name, recipe, palette));
        string body = Of(s, part + "-body");
        // Bottom is the colour the band's gradient reaches GradientPx below its edge, so the body
        // continues it without a step wherever the silhouette is at least that deep.
        string colour = r.Bottom;
        lib.Define(body, palette => Solid(body, palette.Resolve(colour)));
    }

    private static Picture Solid(string name, Rgba colour)
    {
        // Pixel size and pixels per unit are equal, so the picture measures exactly one world unit
        // and an object's scale is directly its size in units.
        const int size = 64;
        var pic = new Picture(name, size, size) { PixelsPerUnit = size };
        var px = pic.Pixels;
        byte r = colour.R8, g = colour.G8, b = colour.B8, a = colour.A8;
        // Four bytes per pixel, in the order red, green, blue, alpha.
        for (int i = 0; i < px.Length; i += 4)
        {
            px[i] = r;
            px[i + 1] = g;
            px[i + 2] = b;
            px[i + 3] = a;
        }
        return pic;
    }
}
