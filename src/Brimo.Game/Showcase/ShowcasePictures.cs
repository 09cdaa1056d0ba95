/*
 * Gives each showcase picture a name and registers a recipe under it in a picture library. The
 * interface and the blob's animation refer to pictures through these constants, so DefineAll must
 * define each name they use. Recipes mostly name palette colours instead of holding values, which
 * lets a palette change recolour the pictures. Some recipes are tied to code elsewhere by their
 * size, border or flat fill, as noted beside them.
 */
using Brimo.Runtime.Rendering;

namespace Brimo.Game.Showcase;

/// <summary>The showcase's pictures, as recipes on the style sheet's palette.</summary>
public static class ShowcasePictures
{
    public const string Sky = "showcase/sky";
    public const string Sun = "showcase/sun";
    public const string SunGlow = "showcase/sun-glow";
    public const string Cloud = "showcase/cloud";
    public const string HillFar = "showcase/hill-far";
    public const string Ground = "showcase/ground";
    public const string Spikes = "showcase/spikes";
    public const string Vertical = "showcase/vertical";
    public const string Horizontal = "showcase/horizontal";
    public const string BlobBody = "showcase/blob";
    public const string FaceNeutral = "showcase/face-neutral";
    public const string FaceBlink = "showcase/face-blink";
    public const string FaceHappy = "showcase/face-happy";
    public const string Bubble = "showcase/bubble";
    public const string Star = "showcase/star";
    public const string Heart = "showcase/heart";
    public const string Button = "showcase/button";
    public const string ToggleBox = "showcase/toggle-box";
    public const string Shadow = "showcase/shadow";

    public static void DefineAll(PictureLibrary lib)
    {
        // A strip only 16 pixels wide is enough, since the colour changes from top to bottom and
        // not across. Padding 0 leaves no margin around the box.
        lib.Define(Sky, new PictureRecipe { Shape = PictureShape.Box, Width = 16, Height = 256, Padding = 0, Fill = "sky-top", FillEnd = "sky-bottom" });
        // The sun, the ground and the button have one Fill with no FillEnd or Shine, because
        // ShowcaseLayout.KnownPixels expects exactly the palette's "sun", "grass" and "button"
        // colours at spots inside them. A gradient on one of them would break that match.
        lib.Define(Sun, new PictureRecipe { Shape = PictureShape.Circle, Width = 128, Height = 128, Fill = "sun", OutlineWidth = 7, Outline = "sun-rim" });
        lib.Define(SunGlow, new PictureRecipe { Shape = PictureShape.Glow, Width = 128, Height = 128, Fill = "sun-glow" });
        lib.Define(Cloud, new PictureRecipe { Shape = PictureShape.Cloud, Width = 256, Height = 144, Fill = "cloud", FillEnd = "cloud-shade", OutlineWidth = 5, Outline = "cloud-shade" });
        lib.Define(HillFar, new PictureRecipe { Shape = PictureShape.Ellipse, Width = 512, Height = 256, Fill = "hill-far", FillEnd = "hill-far-dark", OutlineWidth = 8, Outline = "hill-far-dark" });
        lib.Define(Ground, new PictureRecipe { Shape = PictureShape.RoundedBox, Width = 512, Height = 96, CornerRadius = 36, Fill = "grass", OutlineWidth = 8, Outline = "grass-dark" });
        lib.Define(Spikes, new PictureRecipe { Shape = PictureShape.Spikes, Width = 192, Height = 80, Points = 4, CornerRadius = 4, Fill = "rock", FillEnd = "rock-dark", OutlineWidth = 5, Outline = "ink" });
        // The two characters mirror each other's proportions, 128 by 160 here and 160 by 128 for
        // the next. Their faces are part of the picture, so unlike the blob's they cannot change
        // expression by a track on a separate face object.
        lib.Define(Vertical, new PictureRecipe
        {
            Shape = PictureShape.RoundedBox, Width = 128, Height = 160, CornerRadius = 46, Fill = "orange", FillEnd = "orange-dark",
            OutlineWidth = 7, Outline = "orange-rim", Shine = true, Face = FaceKind.Happy, FaceY = 0.1f, FaceScale = 1.05f,
        });
        lib.Define(Horizontal, new PictureRecipe
        {
            Shape = PictureShape.RoundedBox, Width = 160, Height = 128, CornerRadius = 46, Fill = "blue", FillEnd = "blue-dark",
            OutlineWidth = 7, Outline = "blue-rim", Shine = true, Face = FaceKind.Neutral, FaceY = 0.12f,
        });
        // Has no Face of its own: the blob's expression is a separate picture laid over the body,
        // which the animation swaps. Body and faces share the size 160 by 160, so they line up
        // when centred on each other at the same scale.
        lib.Define(BlobBody, new PictureRecipe { Shape = PictureShape.Circle, Width = 160, Height = 160, Fill = "pink", FillEnd = "pink-dark", OutlineWidth = 7, Outline = "pink-rim", Shine = true });
        // One recipe serves all three faces, as they differ only in Face. The order matters: Face
        // is set before each Define, and each definition has to keep the value it had at that
        // call, or the faces would all end up as the last one, Happy.
        var face = new PictureRecipe { Shape = PictureShape.None, Width = 160, Height = 160, FaceY = 0.05f };
        face.Face = FaceKind.Neutral;
        lib.Define(FaceNeutral, face);
        face.Face = FaceKind.Blink;
        lib.Define(FaceBlink, face);
        face.Face = FaceKind.Happy;
        lib.Define(FaceHappy, face);
        // At 64 pixels per unit this 64 pixel picture is one world unit across before scaling; the
        // star and the heart use the same measure.
        lib.Define(Bubble, new PictureRecipe { Shape = PictureShape.Ring, Width = 64, Height = 64, Thickness = 6, Fill = "white", Shine = true, PixelsPerUnit = 64 });
        lib.Define(Star, new PictureRecipe { Shape = PictureShape.Star, Width = 64, Height = 64, CornerRadius = 3, Fill = "star", OutlineWidth = 4, Outline = "star-rim", PixelsPerUnit = 64 });
        lib.Define(Heart, new PictureRecipe { Shape = PictureShape.Heart, Width = 64, Height = 64, Fill = "pink", FillEnd = "pink-dark", OutlineWidth = 4, Outline = "pink-rim", PixelsPerUnit = 64 });
        // The border of 36 takes in the whole corner radius of 30 and leaves 96 - 72 = 24 pixels
        // in the middle to stretch. That lets the interface draw it sliced at 170 by 68 without
        // distorting the corners; a larger radius needs a larger border.
        lib.Define(Button, new PictureRecipe
        {
            Shape = PictureShape.RoundedBox, Width = 96, Height = 96, CornerRadius = 30, Fill = "button", OutlineWidth = 5, Outline = "button-rim", SliceBorder = 36,
        });
        // Has no slice border, as the interface draws it whole on a 50 by 50 box. Both are square,
        // so the corners shrink evenly.
        lib.Define(ToggleBox, new PictureRecipe { Shape = PictureShape.RoundedBox, Width = 64, Height = 64, CornerRadius = 16, Fill = "toggle", OutlineWidth = 5, Outline = "toggle-rim" });
        // The fill is a literal colour, not a palette name, so changing the palette does not alter
        // the shadow.
        lib.Define(Shadow, new PictureRecipe { Shape = PictureShape.Glow, Width = 128, Height = 64, Fill = "#2b214055" });
    }
}
