/*
 * Checks how colour text and palette JSON are read, and how each fails. Rgba.Parse and
 * Palette.Parse throw with a message that points at the bad input, while Palette.LoadOrDefault
 * logs an error and still returns a usable palette.
 */
using Brimo.Runtime.Data;
using Brimo.Runtime.Rendering;

namespace Brimo.Runtime.Tests.Rendering;

public class ColourAndPaletteTests
{
    /// <summary>
    /// The leading # is optional, case and surrounding spaces do not matter, and six digits mean
    /// opaque. An eight-digit form ends in alpha: 80 is 128.
    /// </summary>
    [Theory]
    [InlineData("#ff0000", 255, 0, 0, 255)]
    [InlineData("#00FF0080", 0, 255, 0, 128)]
    [InlineData("  2b2140 ", 0x2b, 0x21, 0x40, 255)]
    public void Hex_colours_parse(string text, int r, int g, int b, int a)
    {
        var c = Rgba.Parse(text);
        Assert.Equal((r, g, b, a), (c.R8, c.G8, c.B8, c.A8));
    }

    [Theory]
    [InlineData("#fff")]
    [InlineData("red")]
    [InlineData("#gg0000")]
    [InlineData("#ff00001")]
    [InlineData("")]
    public void Bad_colours_are_refused_with_the_text(string text)
    {
        Assert.False(Rgba.TryParse(text, out _));
        var e = Assert.Throws<FormatException>(() => Rgba.Parse(text));
        Assert.Contains($"'{text}'", e.Message);
    }

    /// <summary>
    /// In order: a value that is not a hex colour, an unknown top-level key, an array where an
    /// object belongs, and a number where text belongs.
    /// </summary>
    [Theory]
    [InlineData("{\"colors\":{\"sky\":\"blue\"}}", "$.colors.sky")]
    [InlineData("{\"colours\":{}}", "$.colours")]
    [InlineData("{\"colors\":[]}", "$.colors")]
    [InlineData("{\"colors\":{\"sky\":12}}", "$.colors.sky")]
    public void A_bad_style_sheet_names_the_file_and_the_path(string json, string path)
    {
        var e = Assert.Throws<ContentException>(() => Palette.Parse(json, "style/palette.json"));
        Assert.StartsWith("style/palette.json: " + path, e.Message);
    }

    [Fact]
    public void A_missing_style_sheet_logs_and_falls_back_to_the_built_in_colours()
    {
        using var w = new GraphicsWorld();
        var p = Palette.LoadOrDefault("/no/such/palette.json", w.Engine.Log);
        Assert.Equal(Rgba.White, p.Resolve("white"));
        // An unknown name resolves to the Missing colour instead of throwing.
        Assert.Equal(Palette.Missing, p.Resolve("no-such-name"));
        Assert.Contains(w.Engine.Log.Messages(Diagnostics.LogLevel.Error), m => m.Contains("/no/such/palette.json"));
    }
}
