/*
 * Checks the pictures painted from recipes, by sampling single pixels, and the library that stores
 * them. A recipe's colours may be palette names or hex text, resolved through the shared Colours
 * palette. In PictureLibrary, Define hands out an id at once, and the picture itself appears after
 * Build, or after BuildAhead when it is first asked for.
 */
using Brimo.Runtime.Rendering;

namespace Brimo.Runtime.Tests.Rendering;

public class PictureTests
{
    /// <summary>
    /// The names fill and rim are used by the recipes below; ink is what the face's eyes are
    /// painted with.
    /// </summary>
    private static readonly Palette Colours = Palette.Parse("{\"colors\":{\"fill\":\"#ff8000\",\"rim\":\"#0000ff\",\"ink\":\"#101010\"}}", "test");

    [Fact]
    public void A_circle_with_an_outline_is_filled_inside_outlined_at_its_edge_and_clear_outside()
    {
        var pic = PictureRasterizer.Render("c", new PictureRecipe { Shape = PictureShape.Circle, Width = 64, Height = 64, Fill = "fill", Outline = "rim", OutlineWidth = 6 }, Colours);
        Assert.Equal(Rgba.Parse("#ff8000"), pic.GetPixel(32, 32));
        Assert.Equal(Rgba.Parse("#0000ff"), pic.GetPixel(32, 4)); // 2 px padding, then 6 px of rim
        // The corners lie about 44 px from the centre, outside the 30 px radius, and must be fully
        // transparent.
        Assert.Equal(0, pic.GetPixel(1, 1).A8);
        Assert.Equal(0, pic.GetPixel(63, 63).A8);
    }

    [Fact]
    public void A_vertical_gradient_runs_from_top_to_bottom()
    {
        var pic = PictureRasterizer.Render("g", new PictureRecipe { Shape = PictureShape.Box, Width = 4, Height = 100, Padding = 0, Fill = "#000000", FillEnd = "#ffffff" }, Colours);
        // Without padding the ramp spans all 100 rows: row 2 is about 6, row 50 about 128 and row
        // 97 about 248.
        Assert.True(pic.GetPixel(2, 2).R8 < 10);
        Assert.True(pic.GetPixel(2, 97).R8 > 245);
        Assert.InRange(pic.GetPixel(2, 50).R8, 120, 135);
    }

    [Fact]
    public void A_face_puts_ink_eyes_on_the_shape()
    {
        var pic = PictureRasterizer.Render("f", new PictureRecipe { Shape = PictureShape.Circle, Width = 128, Height = 128, Fill = "fill", Face = FaceKind.Neutral, FaceY = 0 }, Colours);
        // Left eye centre: 0.34 of the half-extent left of centre, 0.14 above.
        int x = (int)(64 - 0.34f * 62), y = (int)(64 - 0.14f * 62);
        // The centre works out at (42, 55), so this samples (41, 57), which must be pure ink with
        // no blending at an edge.
        Assert.Equal(Rgba.Parse("#101010"), pic.GetPixel(x - 1, y + 2));
    }

    [Fact]
    public void Ids_exist_before_building_and_pictures_after()
    {
        var lib = PictureLibrary.CreateDefault(Colours);
        int id = lib.Define("mine", new PictureRecipe { Width = 8, Height = 8 });
        Assert.Equal(id, lib.IdOf("mine"));
        Assert.Null(lib.Get(id));
        int v = lib.Version;
        lib.Build();
        Assert.Equal(8, lib.Get("mine")!.Width);
        Assert.Equal(id, lib.Get("mine")!.Id);
        // A higher version tells holders of earlier pictures that the set has changed.
        Assert.True(lib.Version > v);
        Assert.Equal(-1, lib.IdOf("unknown"));
    }

    [Fact]
    public void Pictures_painted_ahead_are_there_at_their_first_use_and_later_ones_join_them()
    {
        var lib = PictureLibrary.CreateDefault(Colours);
        int id = lib.Define("mine", new PictureRecipe { Width = 8, Height = 8 });
        int v = lib.Version;
        lib.BuildAhead();
        Assert.Equal(8, lib.Get(id)!.Width);
        // Painting ahead counts as one version step, just like a single build.
        Assert.Equal(v + 1, lib.Version);
        // A picture defined after the worker started waits for it, then is painted by the next build.
        int later = lib.Define("later", new PictureRecipe { Width = 4, Height = 4 });
        lib.BuildAhead();
        lib.Build();
        Assert.Equal((8, 4), (lib.Get("mine")!.Width, lib.Get(later)!.Width));
    }
}
