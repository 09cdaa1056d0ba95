/*
 * Registers with a PictureLibrary the pictures that level elements are drawn from, each under a
 * constant name. DefineAll is the way in: it hands over most pictures as plain recipes, and two,
 * the clock face and the plus, as painter methods, because those need several shapes in one
 * picture. A painter receives the palette, builds one recipe per shape and passes them to
 * Composite, which rasterizes the layers and blends them in order into a single Picture. The class
 * keeps no state, so what it yields depends only on the recipes here and the palette given to the
 * painters.
 */
using Brimo.Runtime.Rendering;

namespace Brimo.Game.Elements;

/// <summary>
/// The pictures of the level elements, as recipes on the style sheet's palette. Sizes are picture
/// pixels; with the pixels-per-unit given, a sprite at its own size has the world size the
/// element's template is built around.
/// </summary>
public static class ElementPictures
{
    /// <summary>
    /// These constants are the keys under which DefineAll registers the pictures, so a new name
    /// also needs a Define call there. As public constants their values are built into any assembly
    /// that uses them, which must be rebuilt when a value changes.
    /// </summary>
    public const string GoalZone = "elements/goal-zone";
    public const string GoalGlow = "elements/goal-glow";
    public const string GoalStar = "elements/goal-star";
    public const string Spark = "elements/spark";
    public const string BubbleIdle = "elements/bubble-idle";
    public const string ClockFace = "elements/clock-face";
    public const string BubblePickup = "elements/bubble-pickup";
    public const string BubbleRing = "elements/bubble-ring";
    public const string Spikes = "elements/spikes";
    public const string SpikeBase = "elements/spike-base";
    public const string PlantStem = "elements/plant-stem";
    public const string PlantLeaf = "elements/plant-leaf";
    public const string PlantJaw = "elements/plant-jaw";
    public const string PlantTeeth = "elements/plant-teeth";
    public const string PlantPot = "elements/plant-pot";
    public const string DangerGlow = "elements/danger-glow";
    public const string Tunnel = "elements/tunnel";
    public const string Streak = "elements/streak";
    public const string WindArrow = "elements/wind-arrow";
    public const string FanHousing = "elements/fan-housing";
    public const string FanBlade = "elements/fan-blade";
    public const string FanHub = "elements/fan-hub";
    public const string FanStream = "elements/fan-stream";
    public const string ButtonBase = "elements/button-base";
    public const string ButtonCapP1 = "elements/button-cap-p1";
    public const string ButtonCapP2 = "elements/button-cap-p2";
    public const string ButtonCapBoth = "elements/button-cap-both";
    public const string ButtonCapDown = "elements/button-cap-down";
    public const string Pollen = "elements/pollen";
    public const string PollenCore = "elements/pollen-core";
    public const string Plus = "elements/plus";
    public const string Puff = "elements/puff";
    public const string Chunk = "elements/chunk";

    /// <summary>
    /// Divide pixels by PixelsPerUnit for the world size: Spikes at 200 by 90 and 100 per unit is 2
    /// by 0.9 units. Changing one of the two numbers alone therefore resizes the sprite in the
    /// level, while scaling both together changes only its detail.
    /// </summary>
    public static void DefineAll(PictureLibrary lib)
    {
        // Goal: a bright translucent zone with a thick rim, a glow and a star in the middle.
        lib.Define(GoalZone, new PictureRecipe { Shape = PictureShape.RoundedBox, Width = 256, Height = 256, CornerRadius = 64, Fill = "#b8ff9e59", FillEnd = "#5fe07a59", OutlineWidth = 12, Outline = "#2f9f4a", PixelsPerUnit = 80 });
        // 128 pixels at 40 per unit gives 3.2 units, the same as the zone's 256 at 80, so the glow
        // matches the zone at half the resolution.
        lib.Define(GoalGlow, new PictureRecipe { Shape = PictureShape.Glow, Width = 128, Height = 128, Fill = "#f3ffb0", PixelsPerUnit = 40 });
        lib.Define(GoalStar, new PictureRecipe { Shape = PictureShape.Star, Width = 128, Height = 128, CornerRadius = 6, Fill = "star", FillEnd = "#ffc21a", OutlineWidth = 7, Outline = "star-rim", Shine = true, PixelsPerUnit = 100 });
        lib.Define(Spark, new PictureRecipe { Shape = PictureShape.Star, Width = 48, Height = 48, Points = 4, CornerRadius = 2, Fill = "#fffbe0", PixelsPerUnit = 64 });

        // Time bubble: a glassy blue bubble with a clock inside; the pickup look is a small bright drop.
        lib.Define(BubbleIdle, new PictureRecipe { Shape = PictureShape.Circle, Width = 128, Height = 128, Fill = "#d9f8ffb0", FillEnd = "#6fd0ffb0", Gradient = GradientKind.Radial, OutlineWidth = 6, Outline = "#ffffff", Shine = true, PixelsPerUnit = 128 });
        // Passed as a method because the drawing needs a palette, which is not at hand here. The
        // face comes out 64 / 100 = 0.64 units wide, so it fits inside the idle bubble, which is
        // 128 / 128 = 1 unit.
        lib.Define(ClockFace, ClockPainter);
        lib.Define(BubblePickup, new PictureRecipe { Shape = PictureShape.Circle, Width = 64, Height = 64, Fill = "#ffffff", FillEnd = "#8fe6ff", Gradient = GradientKind.Radial, OutlineWidth = 4, Outline = "#3fb6f0", Shine = true, PixelsPerUnit = 100 });
        lib.Define(BubbleRing, new PictureRecipe { Shape = PictureShape.Ring, Width = 48, Height = 48, Thickness = 5, Fill = "#ffffff", Shine = true, PixelsPerUnit = 64 });

        // Spikes: red metal teeth on a dark base, so they read as danger at a glance.
        lib.Define(Spikes, new PictureRecipe { Shape = PictureShape.Spikes, Width = 200, Height = 90, Points = 4, CornerRadius = 3, Fill = "#ffe0e0", FillEnd = "#e2384a", OutlineWidth = 5, Outline = "#4a0f1c", PixelsPerUnit = 100 });
        // At 2.1 units this is slightly wider than the 2-unit row of teeth, so it shows 0.05 units
        // past them on each side when both are centred.
        lib.Define(SpikeBase, new PictureRecipe { Shape = PictureShape.RoundedBox, Width = 210, Height = 34, CornerRadius = 12, Fill = "#6f6685", FillEnd = "#463e5a", OutlineWidth = 4, Outline = "ink", PixelsPerUnit = 100 });

        // Carnivorous plant: green stem and leaves, red jaws with white teeth, a warning glow.
        lib.Define(PlantStem, new PictureRecipe { Shape = PictureShape.Capsule, Width = 36, Height = 170, Fill = "#7fdc5a", FillEnd = "#2f8f3a", Gradient = GradientKind.Horizontal, OutlineWidth = 4, Outline = "#1d5a25", PixelsPerUnit = 100 });
        lib.Define(PlantLeaf, new PictureRecipe { Shape = PictureShape.Ellipse, Width = 110, Height = 44, Fill = "#8fe66a", FillEnd = "#3fa34a", OutlineWidth = 4, Outline = "#1d5a25", PixelsPerUnit = 100 });
        lib.Define(PlantJaw, new PictureRecipe { Shape = PictureShape.Ellipse, Width = 150, Height = 70, Fill = "#ff7a9a", FillEnd = "#c21f4a", OutlineWidth = 5, Outline = "#5a0c24", Shine = true, PixelsPerUnit = 100 });
        // 1.2 units wide against the jaw's 1.5, which leaves 0.15 units of jaw free at each end
        // when centred.
        lib.Define(PlantTeeth, new PictureRecipe { Shape = PictureShape.Spikes, Width = 120, Height = 34, Points = 5, CornerRadius = 2, Fill = "#ffffff", FillEnd = "#e6e0d0", OutlineWidth = 3, Outline = "#5a0c24", PixelsPerUnit = 100 });
        lib.Define(PlantPot, new PictureRecipe { Shape = PictureShape.RoundedBox, Width = 110, Height = 60, CornerRadius = 16, Fill = "#c9895a", FillEnd = "#8a4f2a", OutlineWidth = 5, Outline = "#4a2410", PixelsPerUnit = 100 });
        lib.Define(DangerGlow, new PictureRecipe { Shape = PictureShape.Glow, Width = 128, Height = 128, Fill = "#ff4a5a", PixelsPerUnit = 64 });

        // Wind tunnel: a pale band with arrows and moving streaks along its right axis.
        lib.Define(Tunnel, new PictureRecipe { Shape = PictureShape.RoundedBox, Width = 400, Height = 150, CornerRadius = 40, Fill = "#e8f8ff38", FillEnd = "#9fdcff38", OutlineWidth = 5, Outline = "#ffffff80", PixelsPerUnit = 50 });
        lib.Define(Streak, new PictureRecipe { Shape = PictureShape.Capsule, Width = 160, Height = 14, Fill = "#ffffff", PixelsPerUnit = 100 });
        lib.Define(WindArrow, new PictureRecipe { Shape = PictureShape.Arrow, Width = 96, Height = 72, CornerRadius = 6, Fill = "#ffffff", PixelsPerUnit = 100 });

        // Fan: a housing with a grille ring, three blades on a hub, and a pale stream.
        lib.Define(FanHousing, new PictureRecipe { Shape = PictureShape.RoundedBox, Width = 90, Height = 180, CornerRadius = 24, Fill = "#a9b3c8", FillEnd = "#5d6478", OutlineWidth = 6, Outline = "ink", PixelsPerUnit = 100 });
        // Only a single blade is drawn here, 0.7 by 0.28 units; a fan with several blades has to
        // use this picture more than once.
        lib.Define(FanBlade, new PictureRecipe { Shape = PictureShape.Ellipse, Width = 70, Height = 28, Fill = "#ffffff", FillEnd = "#b9c6dc", OutlineWidth = 4, Outline = "ink", PixelsPerUnit = 100 });
        lib.Define(FanHub, new PictureRecipe { Shape = PictureShape.Circle, Width = 36, Height = 36, Fill = "#ffcf4a", OutlineWidth = 4, Outline = "ink", PixelsPerUnit = 100 });
        // The last two hex digits are alpha: 26 is 38 of 255, about 15%, and 0a is 10 of 255,
        // about 4%, so the stream thins out along its length.
        lib.Define(FanStream, new PictureRecipe { Shape = PictureShape.RoundedBox, Width = 300, Height = 80, CornerRadius = 30, Fill = "#ffffff26", FillEnd = "#ffffff0a", Gradient = GradientKind.Horizontal, PixelsPerUnit = 50 });

        // Button: a dark base and a cap in the colour of who may press it (P1 orange, P2 blue, either green).
        lib.Define(ButtonBase, new PictureRecipe { Shape = PictureShape.RoundedBox, Width = 170, Height = 40, CornerRadius = 14, Fill = "#6f6685", FillEnd = "#3b3350", OutlineWidth = 5, Outline = "ink", PixelsPerUnit = 100 });
        // The four caps go through one helper so that they differ in colours alone; exchanging one
        // for another leaves the button's size and outline as they were.
        lib.Define(ButtonCapP1, Cap("orange", "orange-dark", "orange-rim"));
        lib.Define(ButtonCapP2, Cap("blue", "blue-dark", "blue-rim"));
        lib.Define(ButtonCapBoth, Cap("#a6f08a", "#3fbf5a", "#1d5a25"));
        lib.Define(ButtonCapDown, Cap("#c9c3d6", "#8a829e", "#463e5a"));

        // Pollen guide: a warm glowing speck.
        lib.Define(Pollen, new PictureRecipe { Shape = PictureShape.Glow, Width = 64, Height = 64, Fill = "#fff27a", PixelsPerUnit = 64 });
        lib.Define(PollenCore, new PictureRecipe { Shape = PictureShape.Circle, Width = 32, Height = 32, Fill = "#fff6b0", FillEnd = "#ffc21a", OutlineWidth = 3, Outline = "#c27a00", PixelsPerUnit = 100 });

        // Effects.
        lib.Define(Plus, PlusPainter);
        lib.Define(Puff, new PictureRecipe { Shape = PictureShape.Cloud, Width = 64, Height = 48, Fill = "#ffffff", PixelsPerUnit = 64 });
        lib.Define(Chunk, new PictureRecipe { Shape = PictureShape.Circle, Width = 48, Height = 48, Fill = "#ffffff", FillEnd = "#d0d0d0", OutlineWidth = 4, Outline = "#2b2140", PixelsPerUnit = 64 });
    }

    /// <summary>
    /// Fixes the shape shared by the button caps, 1.4 by 0.46 units, narrower than the 1.7-unit
    /// base. The three arguments may be palette names or hex colours, as the calls above use both.
    /// </summary>
    private static PictureRecipe Cap(string fill, string end, string rim) =>
        new() { Shape = PictureShape.RoundedBox, Width = 140, Height = 46, CornerRadius = 18, Fill = fill, FillEnd = end, OutlineWidth = 5, Outline = rim, Shine = true, PixelsPerUnit = 100 };

    /// <summary>
    /// Draws the dial first, then the two hands, then the pin, since later layers cover earlier
    /// ones. The layers set no PixelsPerUnit because Composite takes the finished picture's scale
    /// as its own argument.
    /// </summary>
    private static Picture ClockPainter(Palette palette)
    {
        var face = new PictureRecipe { Shape = PictureShape.Circle, Width = 64, Height = 64, Fill = "#ffffffe6", OutlineWidth = 5, Outline = "#2d86f0" };
        var hourHand = new PictureRecipe { Shape = PictureShape.Capsule, Width = 8, Height = 22, Padding = 0, Fill = "ink" };
        var minuteHand = new PictureRecipe { Shape = PictureShape.Capsule, Width = 22, Height = 8, Padding = 0, Fill = "ink" };
        var pin = new PictureRecipe { Shape = PictureShape.Circle, Width = 10, Height = 10, Padding = 0, Fill = "#ff6f6f" };
        // The hands are placed by their centres, not their pivots. The upright one, 22 high and
        // centred at y 23, covers rows 12 to 33; the level one, 22 wide and centred at x 41,
        // covers columns 30 to 51. Both thus reach just past the middle at 32, where the pin hides
        // their ends. Changing a hand's length means moving its centre by half as much.
        return Composite(ClockFace, 64, 64, 100, palette, (face, 32, 32), (hourHand, 32, 23), (minuteHand, 41, 32), (pin, 32, 32));
    }

    private static Picture PlusPainter(Palette palette)
    {
        var bar = new PictureRecipe { Shape = PictureShape.RoundedBox, Width = 48, Height = 16, CornerRadius = 6, Padding = 0, Fill = "#7dff9a", OutlineWidth = 3, Outline = "#1d8a3a" };
        var post = new PictureRecipe { Shape = PictureShape.RoundedBox, Width = 16, Height = 48, CornerRadius = 6, Padding = 0, Fill = "#7dff9a", OutlineWidth = 3, Outline = "#1d8a3a" };
        var middle = new PictureRecipe { Shape = PictureShape.Box, Width = 10, Height = 10, Padding = 0, Fill = "#7dff9a" };
        // On the 52-pixel canvas the 48-pixel bars centred at 26 span 2 to 49, leaving 2 pixels
        // free on every side. The post lies over the bar, and the unoutlined middle goes last so
        // that it covers both.
        return Composite(Plus, 52, 52, 64, palette, (bar, 26, 26), (post, 26, 26), (middle, 26, 26));
    }

    /// <summary>Renders each layer at its own size, centred on (x, y) pixels from the top-left, over the ones before.</summary>
    private static Picture Composite(string name, int width, int height, float pixelsPerUnit, Palette palette, params (PictureRecipe recipe, int x, int y)[] layers)
    {
        var result = new Picture(name, width, height) { PixelsPerUnit = pixelsPerUnit };
        // Blending writes only through dst, so the returned picture is filled only as long as
        // Pixels exposes its own buffer.
        var dst = result.Pixels;
        foreach (var (recipe, cx, cy) in layers)
        {
            // Every layer is rendered under the composite's name and copied pixel for pixel; its
            // own PixelsPerUnit is not read.
            var layer = PictureRasterizer.Render(name, recipe, palette);
            // Integer division: a layer 22 high centred at 23 starts at row 12, while an odd size
            // such as 5 is halved to 2.
            int left = cx - layer.Width / 2, top = cy - layer.Height / 2;
            for (int y = 0; y < layer.Height; y++)
            for (int x = 0; x < layer.Width; x++)
            {
                int dx = left + x, dy = top + y;
                // Clips parts that hang over the canvas. Without it a dx of -1 would land on the
                // last pixel of the row above, and other positions would fall outside the buffer.
                if (dx < 0 || dy < 0 || dx >= width || dy >= height) continue;
                // Four bytes per pixel, rows one after another: in a 64-wide picture, pixel (32,
                // 12) starts at (12 * 64 + 32) * 4 = 3200. Colour is at offsets 0 to 2 and alpha
                // at 3.
                int s = (y * layer.Width + x) * 4, d = (dy * width + dx) * 4;
                float sa = layer.Pixels[s + 3] / 255f;
                // Skipping clear source pixels keeps what is below and also keeps oa above zero,
                // so the division further down never becomes 0 / 0.
                if (sa <= 0) continue;
                float da = dst[d + 3] / 255f;
                // Source-over blending: the layer's coverage plus whatever of the lower picture
                // shows through it. With both at 0.5 the result is 0.75.
                float oa = sa + da * (1 - sa);
                for (int k = 0; k < 3; k++)
                {
                    // Colours are stored without alpha multiplied in, so each side is weighted by
                    // its alpha and the sum divided by oa. Over an empty pixel da is 0 and the
                    // layer's colour comes through unchanged; white at alpha 128 over opaque black
                    // gives 128.
                    float c = (layer.Pixels[s + k] * sa + dst[d + k] * da * (1 - sa)) / oa;
                    dst[d + k] = (byte)Math.Clamp(MathF.Round(c), 0, 255);
                }
                dst[d + 3] = (byte)Math.Clamp(MathF.Round(oa * 255), 0, 255);
            }
        }
        return result;
    }
}
