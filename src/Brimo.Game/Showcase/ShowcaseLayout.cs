using System.Numerics;
using Brimo.Runtime.Rendering;

namespace Brimo.Game.Showcase;

/// <summary>Where the showcase puts things, shared by the scene and by the checks of its screenshot.</summary>
public static class ShowcaseLayout
{
    public static readonly Vector3 CameraPosition = new(0, 0, -10);
    public const float FieldOfView = 60f;

    public static readonly Vector3 SunPosition = new(7f, 3.4f, 8f);
    public const float SunSize = 2.2f;

    /// <summary>The ground's centre and size (world units, depth 0).</summary>
    public static readonly Vector3 GroundPosition = new(0, -5.2f, 0);
    public static readonly Vector2 GroundSize = new(26f, 2.4f);

    /// <summary>Panel in the canvas (reference 1280×720): anchored bottom-right.</summary>
    public static readonly Vector2 PanelSize = new(400, 150);
    public static readonly Vector2 PanelMargin = new(24, 24);
    public static readonly Vector2 ButtonOffset = new(20, 22);
    public static readonly Vector2 ButtonSize = new(170, 68);

    /// <summary>A spot and the colour drawn there when the window is <paramref name="width"/>×<paramref name="height"/>.</summary>
    public readonly record struct KnownPixel(string What, int X, int Y, Rgba Colour);

    /// <summary>
    /// Spots that show one flat colour no moving thing crosses: the sun's middle, the ground away
    /// from the bubbles, the lower left of the button. Only valid for a 16:9 window.
    /// </summary>
    public static IReadOnlyList<KnownPixel> KnownPixels(Palette palette, int width = 1280, int height = 720)
    {
        var view = new ViewProjection(CameraPosition, 0, width, height, false, FieldOfView, 5, 0.3f, 1000);
        view.Project(SunPosition, out var sun, out _);
        view.Project(new Vector3(-2f, GroundPosition.Y - 0.3f, 0), out var ground, out _);
        float s = height / 720f;
        var panelMin = new Vector2(width, height) - (PanelMargin + PanelSize) * s;
        var button = panelMin + (ButtonOffset + new Vector2(14, ButtonSize.Y * 0.62f)) * s;
        return
        [
            new("sun", (int)sun.X, (int)sun.Y, palette.Resolve("sun")),
            new("ground", (int)ground.X, (int)ground.Y, palette.Resolve("grass")),
            new("button", (int)button.X, (int)button.Y, palette.Resolve("button")),
        ];
    }
}
