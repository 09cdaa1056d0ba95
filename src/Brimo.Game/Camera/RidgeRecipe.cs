namespace Brimo.Game.Camera;

/// <summary>
/// A backdrop band painted by <see cref="RidgePainter"/>: a silhouette (hills, mountains, bushes,
/// pines) over a solid body, periodic across <see cref="PeriodPx"/> so copies laid side by side
/// at that spacing join without a seam. Sizes are pixels of the picture; colours are palette
/// names or "#rrggbb[aa]".
/// </summary>
public sealed record RidgeRecipe
{
    /// <summary>Width of one period: tiles of the band are laid out this far apart.</summary>
    public int PeriodPx { get; init; } = 1024;

    /// <summary>Repeated content on each side, so neighbouring tiles overlap and filtering never shows their edges.</summary>
    public int MarginPx { get; init; } = 8;

    public int HeightPx { get; init; } = 256;

    public float PixelsPerUnit { get; init; } = 40f;

    /// <summary>Mean height of the silhouette above the picture's bottom.</summary>
    public float BasePx { get; init; } = 140f;

    /// <summary>Waves summed onto the base line.</summary>
    public RidgeWave[] Waves { get; init; } = [];

    /// <summary>Round bumps (bushes, tree crowns, boulders) per period, and their radius range.</summary>
    public int Bumps { get; init; }

    public float BumpRadiusMin { get; init; } = 20f;

    public float BumpRadiusMax { get; init; } = 40f;

    /// <summary>Pointed trees per period, their height range and half width at the foot.</summary>
    public int Trees { get; init; }

    public float TreeHeightMin { get; init; } = 40f;

    public float TreeHeightMax { get; init; } = 80f;

    public float TreeHalfWidth { get; init; } = 16f;

    /// <summary>Colour at the silhouette's edge and deep below it (the body's colour, reached <see cref="GradientPx"/> below the edge).</summary>
    public string Top { get; init; } = "white";

    public string Bottom { get; init; } = "white";

    public float GradientPx { get; init; } = 100f;

    /// <summary>A lit rim along the silhouette; empty for none.</summary>
    public string Rim { get; init; } = "";

    public float RimPx { get; init; } = 3f;

    /// <summary>Caps above <see cref="SnowLinePx"/> (from the picture's bottom) take this colour; empty for none.</summary>
    public string Snow { get; init; } = "";

    public float SnowLinePx { get; init; }

    /// <summary>Picks the places and sizes of bumps and trees.</summary>
    public int Seed { get; init; } = 1;
}
