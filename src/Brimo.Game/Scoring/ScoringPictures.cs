/*
 * Registers the HUD's pictures in a picture library under fixed names. Nearly all of them are
 * plain data: a recipe giving shape, size, fill and outline, with colours written either as hex
 * values or as palette names. The clock is the exception: its entry is a method that takes the
 * palette, rasterizes a round face and then paints the hands into the finished pixels with
 * DrawStroke. No state is kept here, so the names resolve only in a library that DefineAll has
 * been run on.
 */
using System.Numerics;
using Brimo.Runtime.Rendering;

namespace Brimo.Game.Scoring;

/// <summary>The HUD's pictures, as recipes on the style sheet's palette (white ones are tinted by their images).</summary>
public static class ScoringPictures
{
    public const string Shade = "hud/shade";
    public const string Pill = "hud/pill";
    public const string Panel = "hud/panel";
    public const string Button = "hud/button";
    public const string ButtonGreen = "hud/button-green";
    public const string ButtonBlue = "hud/button-blue";
    public const string RoundButton = "hud/round-button";
    public const string Arrow = "hud/arrow";
    public const string Bar = "hud/bar";
    public const string StarOn = "hud/star-on";
    public const string StarOff = "hud/star-off";
    public const string StarGlow = "hud/star-glow";
    public const string Bubble = "hud/bubble";
    public const string Clock = "hud/clock";
    public const string FaceSad = "hud/face-sad";
    public const string FaceHappy = "hud/face-happy";

    /// <summary>
    /// Pairs each constant above with one definition; a new constant needs its own Define call
    /// here, or its name stays without a picture.
    /// </summary>
    public static void DefineAll(PictureLibrary lib)
    {
        // Dims the level behind a panel; flat to its edges, which lie off screen.
        lib.Define(Shade, new PictureRecipe { Shape = PictureShape.Box, Width = 64, Height = 64, Padding = 0, Fill = "white" });
        // The slice border is wider than the corner radius (50 over 46), as it is for the panel
        // (48 over 40) and the buttons (36 over 30). Keep that order when changing a radius, so
        // the curve stays out of the middle section.
        lib.Define(Pill, new PictureRecipe { Shape = PictureShape.RoundedBox, Width = 112, Height = 112, CornerRadius = 46, Fill = "white", SliceBorder = 50 });
        lib.Define(Panel, new PictureRecipe
        {
            Shape = PictureShape.RoundedBox, Width = 128, Height = 128, CornerRadius = 40, Fill = "#ffffff", FillEnd = "#f1ebff",
            OutlineWidth = 6, Outline = "title-outline", SliceBorder = 48,
        });
        lib.Define(Button, ButtonRecipe("button", "#ff7a2a", "button-rim"));
        lib.Define(ButtonGreen, ButtonRecipe("#5fd06a", "#35a94a", "#1f6b2c"));
        lib.Define(ButtonBlue, ButtonRecipe("blue", "blue-dark", "blue-rim"));
        lib.Define(RoundButton, new PictureRecipe { Shape = PictureShape.Circle, Width = 128, Height = 128, Fill = "#ffffff", OutlineWidth = 6, Outline = "#2b214040" });
        lib.Define(Arrow, new PictureRecipe { Shape = PictureShape.Arrow, Width = 96, Height = 96, Padding = 10, CornerRadius = 6, Fill = "white", OutlineWidth = 5, Outline = "ink" });
        lib.Define(Bar, new PictureRecipe { Shape = PictureShape.RoundedBox, Width = 32, Height = 96, CornerRadius = 10, Fill = "white" });
        // Shares shape, size, corner radius and outline width with StarOff, so swapping one for
        // the other changes only the colours and the shine.
        lib.Define(StarOn, new PictureRecipe { Shape = PictureShape.Star, Width = 128, Height = 128, CornerRadius = 6, Fill = "star", FillEnd = "sun-rim", OutlineWidth = 7, Outline = "star-rim", Shine = true });
        lib.Define(StarOff, new PictureRecipe { Shape = PictureShape.Star, Width = 128, Height = 128, CornerRadius = 6, Fill = "#e4def0", FillEnd = "#cbc3dc", OutlineWidth = 7, Outline = "#9a8fb3" });
        lib.Define(StarGlow, new PictureRecipe { Shape = PictureShape.Glow, Width = 128, Height = 128, Fill = "sun-glow" });
        lib.Define(Bubble, new PictureRecipe
        {
            Shape = PictureShape.Circle, Width = 96, Height = 96, Fill = "#e6fbff", FillEnd = "blue", Gradient = GradientKind.Radial,
            OutlineWidth = 5, Outline = "blue-dark", Shine = true,
        });
        // Passes the method itself, since a recipe alone cannot describe the hands.
        lib.Define(Clock, ClockFace);
        lib.Define(FaceSad, new PictureRecipe
        {
            Shape = PictureShape.Circle, Width = 160, Height = 160, Fill = "pink", FillEnd = "pink-dark", OutlineWidth = 7, Outline = "pink-rim",
            Shine = true, Face = FaceKind.Sad,
        });
        lib.Define(FaceHappy, new PictureRecipe
        {
            Shape = PictureShape.Circle, Width = 160, Height = 160, Fill = "orange", FillEnd = "orange-dark", OutlineWidth = 7, Outline = "orange-rim",
            Shine = true, Face = FaceKind.Happy,
        });
    }

    /// <summary>
    /// Each argument may be a palette name ("button") or a hex colour ("#5fd06a"); both go into the
    /// recipe unchanged.
    /// </summary>
    private static PictureRecipe ButtonRecipe(string fill, string fillEnd, string rim) => new()
    {
        Shape = PictureShape.RoundedBox, Width = 96, Height = 96, CornerRadius = 30, Fill = fill, FillEnd = fillEnd,
        OutlineWidth = 5, Outline = rim, Shine = true, SliceBorder = 36,
    };

    /// <summary>A round clock face with two hands (ten past twelve).</summary>
    private static Picture ClockFace(Palette palette)
    {
        var face = new PictureRecipe
        {
            Shape = PictureShape.Circle, Width = 96, Height = 96, Fill = "#ffffff", FillEnd = "sun-glow", Gradient = GradientKind.Radial,
            OutlineWidth = 7, Outline = "title-outline",
        };
        // The face has to be rendered first, because the strokes blend over the pixels already
        // there.
        var pic = PictureRasterizer.Render(Clock, face, palette);
        var ink = palette.Resolve("title-outline");
        // Hands as round-capped strokes from the centre, pixels from the centre with y up.
        DrawStroke(pic, ink, Vector2.Zero, new Vector2(0, 26), 4.5f);
        DrawStroke(pic, ink, Vector2.Zero, new Vector2(18, 10), 4.5f);
        // Start and end coincide, so this stroke comes out as a dot of radius 7 that covers the
        // joint of the two hands.
        DrawStroke(pic, ink, Vector2.Zero, Vector2.Zero, 7f);
        return pic;
    }

    /// <summary>A round-capped stroke from <paramref name="from"/> to <paramref name="to"/>, pixels from the centre with y up, blended over the picture.</summary>
    internal static void DrawStroke(Picture pic, Rgba colour, Vector2 from, Vector2 to, float radius)
    {
        // Written in place: four bytes per pixel in the order red, green, blue, alpha, with rows
        // running from the top and colour not premultiplied by alpha.
        var px = pic.Pixels;
        for (int y = 0; y < pic.Height; y++)
        for (int x = 0; x < pic.Width; x++)
        {
            // Samples the pixel's centre and flips y. In a 96 by 96 picture, column 48 of row 17
            // becomes (0.5, 30.5).
            var p = new Vector2(x + 0.5f - pic.Width * 0.5f, pic.Height * 0.5f - (y + 0.5f));
            var ab = to - from;
            // Position of the nearest point along the stroke, 0 at the start and 1 at the end. The
            // clamp makes the caps round; a stroke without length takes 0, which avoids dividing
            // by zero.
            float t = ab.LengthSquared() > 0 ? Math.Clamp(Vector2.Dot(p - from, ab) / ab.LengthSquared(), 0, 1) : 0;
            float d = Vector2.Distance(p, from + ab * t) - radius;
            // Turns the signed distance to the edge into coverage over a one-pixel ramp: full at
            // -0.5, none at 0.5. For the upright hand, the point (0.5, 30.5) lies about 4.53 from
            // the tip (0, 26), so d is 0.03 and coverage about 0.47.
            float a = Math.Clamp(0.5f - d, 0, 1) * colour.A;
            // Besides saving work, this keeps outA above zero for the division below.
            if (a <= 0) continue;
            int i = (y * pic.Width + x) * 4;
            float da = px[i + 3] / 255f;
            float outA = a + da * (1 - a);
            for (int k = 0; k < 3; k++)
            {
                float src = k == 0 ? colour.R : k == 1 ? colour.G : colour.B;
                float dst = px[i + k] / 255f;
                // Source-over blending, divided by the resulting alpha to get plain colour back.
                // With a and da both 0.5, outA is 0.75, and a source of 1 over 0 gives 0.667,
                // stored as 170.
                px[i + k] = ToByte((src * a + dst * da * (1 - a)) / outA);
            }
            px[i + 3] = ToByte(outA);
        }
    }

    /// <summary>
    /// Adding 0.5 makes the truncating cast round to nearest; the clamp keeps the result within 0
    /// to 255.
    /// </summary>
    private static byte ToByte(float v) => (byte)(Math.Clamp(v, 0f, 1f) * 255f + 0.5f);
}
