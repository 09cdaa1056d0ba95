/*
 * Registers the level's drawn pictures in a PictureLibrary, each as a recipe of shape, pixel size
 * and colours under a constant string key. DefineAll is the single entry point and hands the
 * library to three private groups: characters, room and interface. Two helpers serve those groups:
 * Face varies one shared recipe by expression, and Slab turns world units into pixels. The class
 * holds no state, so the recipes reach only the library passed in.
 */
using Brimo.Runtime.Rendering;

namespace Brimo.Game.Level;

/// <summary>
/// The pictures of the pair, the first level's room and the placeholder menu, as recipes on the
/// style sheet's palette. Room pieces are drawn at their size in the room (48 pixels per world
/// unit), so their rims keep one width however long the piece is.
/// </summary>
public static class LevelPictures
{
    /// <summary>
    /// Slabs multiply their size by this and also pass it on as their density, so changing it
    /// leaves their world size alone but rescales their rim: 4 pixels are 4 / 48, about 0.083
    /// units. The spikes have a fixed pixel size, so their world size would change with it.
    /// </summary>
    private const float RoomPixelsPerUnit = 48f;

    /// <summary>
    /// These strings are the library keys. Code that uses the constants follows a changed value;
    /// anything that spells the string out must be changed along with it.
    /// </summary>
    public const string VerticalBody = "level/vertical-body";
    public const string HorizontalBody = "level/horizontal-body";
    public const string FaceNeutral = "level/face-neutral";
    public const string FaceHappy = "level/face-happy";
    public const string FaceSad = "level/face-sad";
    public const string FaceHurt = "level/face-hurt";
    public const string FaceBlink = "level/face-blink";
    public const string FaceSurprised = "level/face-surprised";
    public const string FaceGlance = "level/face-glance";
    public const string Arrow = "level/arrow";
    public const string Puff = "level/puff";
    public const string Plus = "level/plus";

    public const string Sky = "level/sky";
    public const string Hill = "level/hill";
    public const string Cloud = "level/cloud";
    public const string Floor = "level/floor";
    public const string Ceiling = "level/ceiling";
    public const string SideWall = "level/side-wall";
    public const string PlatformLong = "level/platform-long";
    public const string PlatformShort = "level/platform-short";
    public const string Spikes = "level/spikes";
    public const string GoalGlow = "level/goal-glow";
    public const string GoalRing = "level/goal-ring";

    public const string PadButton = "level/pad-button";
    public const string MenuButton = "level/menu-button";
    public const string MenuPanel = "level/menu-panel";

    /// <summary>
    /// A key declared above has no recipe until one of these groups defines it. No recipe refers to
    /// another picture, and each key is defined once.
    /// </summary>
    public static void DefineAll(PictureLibrary lib)
    {
        DefineCharacters(lib);
        DefineRoom(lib);
        DefineInterface(lib);
    }

    private static void DefineCharacters(PictureLibrary lib)
    {
        lib.Define(VerticalBody, new PictureRecipe
        {
            Shape = PictureShape.Capsule, Width = 120, Height = 160, Fill = "orange", FillEnd = "orange-dark",
            OutlineWidth = 7, Outline = "orange-rim", Shine = true,
        });
        lib.Define(HorizontalBody, new PictureRecipe
        {
            Shape = PictureShape.RoundedBox, Width = 170, Height = 120, CornerRadius = 40, Fill = "blue", FillEnd = "blue-dark",
            OutlineWidth = 7, Outline = "blue-rim", Shine = true,
        });
        // With no shape behind it, a face is a picture separate from both bodies, so one set can
        // be laid over either and the expression changed without touching the body.
        var face = new PictureRecipe { Shape = PictureShape.None, Width = 128, Height = 128, FaceY = 0f, FaceScale = 1.1f };
        Face(lib, FaceNeutral, face, FaceKind.Neutral);
        Face(lib, FaceHappy, face, FaceKind.Happy);
        Face(lib, FaceSad, face, FaceKind.Sad);
        Face(lib, FaceHurt, face, FaceKind.Hurt);
        Face(lib, FaceBlink, face, FaceKind.Blink);
        Face(lib, FaceSurprised, face, FaceKind.Surprised);
        Face(lib, FaceGlance, face, FaceKind.Glance);
        lib.Define(Arrow, new PictureRecipe { Shape = PictureShape.Arrow, Width = 64, Height = 64, CornerRadius = 4, Fill = "white", OutlineWidth = 4, Outline = "ink", PixelsPerUnit = 64 });
        lib.Define(Puff, new PictureRecipe { Shape = PictureShape.Ring, Width = 48, Height = 48, Thickness = 5, Fill = "white", Shine = true, PixelsPerUnit = 48 });
        // Despite its key, this uses the star shape and star colours. At 48 pixels and 48 per unit
        // it is one unit wide.
        lib.Define(Plus, new PictureRecipe { Shape = PictureShape.Star, Width = 48, Height = 48, CornerRadius = 3, Fill = "star", OutlineWidth = 3, Outline = "star-rim", PixelsPerUnit = 48 });
    }

    private static void Face(PictureLibrary lib, string name, PictureRecipe face, FaceKind kind)
    {
        // Only the expression differs between calls; canvas, position and scale come from the
        // caller's recipe, which keeps the faces aligned when swapped.
        face.Face = kind;
        lib.Define(name, face);
    }

    private static void DefineRoom(PictureLibrary lib)
    {
        // Sky, hill, cloud and the goal pictures set no density, so the room's 48 pixels per unit
        // does not govern them.
        lib.Define(Sky, new PictureRecipe { Shape = PictureShape.Box, Width = 16, Height = 256, Padding = 0, Fill = "sky-top", FillEnd = "sky-bottom" });
        lib.Define(Hill, new PictureRecipe { Shape = PictureShape.Ellipse, Width = 512, Height = 256, Fill = "hill-far", FillEnd = "hill-far-dark", OutlineWidth = 8, Outline = "hill-far-dark" });
        lib.Define(Cloud, new PictureRecipe { Shape = PictureShape.Cloud, Width = 256, Height = 144, Fill = "cloud", FillEnd = "cloud-shade", OutlineWidth = 5, Outline = "cloud-shade" });
        Slab(lib, Floor, 28, 1, "grass", "grass-dark");
        Slab(lib, Ceiling, 28, 1, "rock", "rock-dark");
        Slab(lib, SideWall, 1, 15, "rock", "rock-dark");
        Slab(lib, PlatformLong, 6, 0.6f, "grass", "grass-dark");
        Slab(lib, PlatformShort, 3.5f, 0.6f, "grass", "grass-dark");
        // 144 by 48 pixels at the room's density is 3 by 1 world units.
        lib.Define(Spikes, new PictureRecipe
        {
            Shape = PictureShape.Spikes, Width = 144, Height = 48, Points = 4, CornerRadius = 3, Fill = "rock", FillEnd = "rock-dark",
            OutlineWidth = 4, Outline = "ink", PixelsPerUnit = RoomPixelsPerUnit,
        });
        lib.Define(GoalGlow, new PictureRecipe { Shape = PictureShape.Glow, Width = 128, Height = 128, Fill = "sun-glow" });
        lib.Define(GoalRing, new PictureRecipe { Shape = PictureShape.Ring, Width = 128, Height = 128, Thickness = 8, Fill = "star", Shine = true });
    }

    /// <summary>A rounded slab of <paramref name="width"/> × <paramref name="height"/> world units with a flat rim.</summary>
    private static void Slab(PictureLibrary lib, string name, float width, float height, string fill, string rim)
    {
        // Rounding comes before the cast, which alone would cut the fraction off: a platform 0.6
        // units high is 28.8 pixels and becomes 29, not 28. The 6-unit platform is 288 pixels
        // wide.
        lib.Define(name, new PictureRecipe
        {
            Shape = PictureShape.RoundedBox,
            Width = (int)MathF.Round(width * RoomPixelsPerUnit),
            Height = (int)MathF.Round(height * RoomPixelsPerUnit),
            CornerRadius = 10, Fill = fill, FillEnd = rim, OutlineWidth = 4, Outline = rim, PixelsPerUnit = RoomPixelsPerUnit,
        });
    }

    private static void DefineInterface(PictureLibrary lib)
    {
        // The colours are literal hex values here, not palette names, so a palette change does not
        // reach this button.
        lib.Define(PadButton, new PictureRecipe { Shape = PictureShape.Circle, Width = 128, Height = 128, Fill = "#ffffff59", OutlineWidth = 5, Outline = "#ffffffb3" });
        // The slice border of 36 exceeds the corner radius of 30, so the rounded corners lie
        // wholly inside the unstretched edges, leaving 96 - 2 × 36 = 24 pixels to stretch. Keep
        // the border above the radius when changing either.
        lib.Define(MenuButton, new PictureRecipe
        {
            Shape = PictureShape.RoundedBox, Width = 96, Height = 96, CornerRadius = 30, Fill = "button", OutlineWidth = 5, Outline = "button-rim", SliceBorder = 36,
        });
        lib.Define(MenuPanel, new PictureRecipe { Shape = PictureShape.RoundedBox, Width = 96, Height = 96, CornerRadius = 28, Fill = "panel", SliceBorder = 32 });
    }
}
