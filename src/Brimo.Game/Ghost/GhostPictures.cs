using Brimo.Runtime.Rendering;

namespace Brimo.Game.Ghost;

/// <summary>The ghost pair's own picture: a soft white glow behind each character, so the ghost reads as a ghost and not as a faded pair.</summary>
public static class GhostPictures
{
    public const string Glow = "ghost/glow";

    public static void DefineAll(PictureLibrary lib) =>
        lib.Define(Glow, new PictureRecipe { Shape = PictureShape.Glow, Width = 128, Height = 128, Fill = "white" });
}
