using Brimo.Game.Tests.Pilot;

namespace Brimo.Game.Tests.Levels;

/// <summary>
/// The finale, everything at once in two storeys under the follow camera: a crate hatch, floor
/// teeth, the button that pulls the upper gate, a tail wind over a waking plant, an updraft, the
/// gate, a floor fan under a spiked overhang, a second hatch, and a crumbling plug into the loft
/// with the goal. A hole in the middle floor is the shortcut past the updraft and the gate, and
/// the two ad bubbles fill it: the clean way round never touches them.
/// </summary>
public sealed class Level32Tests
{
    private const string Scene = "Level32";

    private static readonly Waypoint[] Start =
    [
        new(-8f, -5f, 0.8f),
        new(-4f, -4.0f),
        new(0f, -3.3f, 0.8f),
        new(4f, -3.3f, 0.8f),
        new(7f, -4.5f),
        new(7f, -5.4f, 0.8f, 0.3f),
        new(10f, -2.5f, 0.8f),
        new(16f, -1.9f, 0.8f),
    ];

    private static readonly Waypoint[] Finish =
    [
        new(18f, 4.0f),
        new(13f, 3.2f, 0.8f),
        new(7f, 3.2f, 0.8f),
        new(0f, 3.0f, 0.8f),
        new(-8f, 3.3f, 0.5f, 0.3f),
        new(-8f, 8.5f, 0.8f),
        new(-11.5f, 8.2f, 0.5f),
    ];

    /// <summary>East on the tail wind, up the updraft, back west through the pulled gate high over the hole.</summary>
    internal static readonly Waypoint[] WinningRoute =
    [
        .. Start,
        new(24f, -1.9f, 0.8f),
        new(30f, -2.0f),
        new(36f, -3.5f, 0.8f),
        new(40.5f, -3f, 0.8f),
        new(40.5f, 6.0f, 0.7f),
        new(37f, 6.0f, 0.8f),
        new(33f, 4.0f, 0.7f),
        new(28f, 4.0f, 0.8f),
        .. Finish,
    ];

    /// <summary>Straight up through the hole in the middle floor, and so through both ad bubbles.</summary>
    internal static readonly Waypoint[] Shortcut = [.. Start, new(24f, -1.7f, 0.8f), new(24f, 3.5f, 0.8f), .. Finish];

    [Fact]
    public void The_clean_route_goes_round_the_ad_bubbles_for_three_stars()
    {
        LevelFlight.WinsWithThreeStars(Scene, WinningRoute, bubbles: 6, maxSeconds: 60);
    }

    [Fact]
    public void The_shortcut_through_the_ad_bubbles_is_quicker_but_costs_the_third_star()
    {
        var clean = LevelFlight.Fly(Scene, WinningRoute, maxSeconds: 60);
        var shortcut = LevelFlight.Fly(Scene, Shortcut, maxSeconds: 60);
        Assert.Equal(("won", 2), (shortcut.Flown.Outcome, shortcut.Flown.Stars));
        Assert.Equal(shortcut.Flown with { GameSeconds = 0 }, shortcut.Replayed with { GameSeconds = 0 });
        Assert.True(shortcut.Flown.GameSeconds < clean.Flown.GameSeconds - 5, $"shortcut {shortcut.Flown}, clean {clean.Flown}");
        Assert.True(shortcut.Flown.Score < clean.Flown.Score, $"shortcut {shortcut.Flown}, clean {clean.Flown}");
        LevelFlight.StoreIfAsked(Scene + "-shortcut", shortcut);
    }
}
