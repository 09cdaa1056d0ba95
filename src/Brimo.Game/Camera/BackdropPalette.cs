/*
 * Holds backdrop colours as immutable records of hex strings: three ready-made sets are built once
 * as static fields, then gathered into one list for callers to pick from.
 */
namespace Brimo.Game.Camera;

/// <summary>The colours of one backdrop set, from the sky at the back to the bushes in front.</summary>
public sealed record BackdropPalette(
    string Name,
    string SkyTop, string SkyBottom,
    string Sun, string SunRim, string Glow,
    string FarTop, string FarBottom, string FarRim, string Snow,
    string HillsTop, string HillsBottom, string HillsRim,
    string MidTop, string MidBottom,
    string NearTop, string NearBottom, string NearRim,
    string Cloud, string CloudShade)
{
    /// <summary>
    /// Arguments are matched by position and all are strings, so two swapped colours still compile.
    /// The third colour row, for example, fills FarTop, FarBottom, FarRim and Snow in that order.
    /// </summary>
    public static readonly BackdropPalette Meadow = new(
        "meadow",
        "#4fb4f5", "#d8f2ff",
        "#fff2a6", "#ffd75e", "#fff6c8",
        "#a9b9e6", "#8ea3d9", "#c9d5f5", "#f4f8ff",
        "#a6e38f", "#86cf74", "#c8f2a8",
        "#6cc45e", "#4ea64a",
        "#3f9848", "#2e7a3a", "#5fb95f",
        "#ffffff", "#e3f1ff");

    public static readonly BackdropPalette Dusk = new(
        "dusk",
        "#5a4fb8", "#ffb489",
        "#ffcf7a", "#ff9f5a", "#ffb070",
        "#8d6fb5", "#785da6", "#b58cc9", "",
        "#b5689b", "#9a5488", "#d98aa8",
        "#7b4a86", "#643a73",
        "#45305f", "#352549", "#6a4a7f",
        "#ffd2c0", "#f2a5a5");

    public static readonly BackdropPalette Mist = new(
        "mist",
        "#8fc6dc", "#eef7fa",
        "#ffffff", "#f1f7fa", "#ffffff",
        "#c3d6df", "#b2c8d3", "#dbe7ed", "#ffffff",
        "#9dbac6", "#87a7b5", "#b9d0da",
        "#6e95a3", "#5a8190",
        "#45707d", "#365c67", "#5d8895",
        "#ffffff", "#dfeaf0");

    /// <summary>
    /// Must stay below the three sets: static initialisers run in textual order, so placed above
    /// them this list would capture nulls. Index 0 is Meadow, 2 is Mist.
    /// </summary>
    public static IReadOnlyList<BackdropPalette> All { get; } = [Meadow, Dusk, Mist];
}
