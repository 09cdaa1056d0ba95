using Brimo.Game.Tests.Pilot;

namespace Brimo.Game.Tests.Levels;

/// <summary>
/// Level 12, the rope round a pillar and the plant's beat: the gap under the pillar fits the blue
/// character alone and a carnivorous plant stands on its top. The blue one slips under, the orange
/// one is pulled up the pillar's face and over the plant's shoulder, the rope wrapped round it.
/// </summary>
public sealed class Level12Tests
{
    private const string Scene = "Level12";

    /// <summary>
    /// Along the floor, blue under the pillar, a moment's wait for the plant's snap, then orange up
    /// the west face (the face bubble) and over, down past the east bubble, in.
    /// </summary>
    private static readonly Waypoint[] WinningRoute =
    [
        new(-5f, -5.8f, 0.8f),
        new(-2.5f, -5.8f),
        new(3f, -6f, 1.5f, 0.7f),
        new(2.5f, 3.5f, 0.8f),
        new(4f, -2f, 0.8f),
        new(10.3f, -5f, 0.8f, 0.5f),
    ];

    /// <summary>The pair together over the top, hovering above the plant: its next bite finds them.</summary>
    private static readonly Waypoint[] OverTogether = [new(-9f, 3f, 1f), new(-3f, 5.4f, 0.8f), new(0f, 5.4f, 0.6f, 8f)];

    [Fact]
    public void Wrapping_the_rope_round_the_pillar_wins_with_three_stars_and_replays_the_same()
    {
        LevelFlight.WinWithThreeStars(Scene, WinningRoute, bubbles: 3, maxSeconds: 30);
    }

    [Fact]
    public void Wrapping_without_waiting_for_the_snap_brings_the_orange_one_over_as_the_plant_bites()
    {
        var hasty = WinningRoute.ToArray();
        hasty[2] = hasty[2] with { HoldSeconds = 0 };

        var flight = LevelFlight.Fly(Scene, hasty, maxSeconds: 20);

        Assert.True(flight.Flown is { Outcome: "lost", Cause: "Obstacle", LossCause: not null }, $"flown: {flight.Flown}");
        Assert.Equal(flight.Flown with { GameSeconds = 0 }, flight.Replayed with { GameSeconds = 0 });
        LevelFlight.StoreIfAsked("Level12-beat", flight);
    }

    [Fact]
    public void Going_over_the_top_together_is_bitten_by_the_plant()
    {
        var flight = LevelFlight.Fly(Scene, OverTogether, maxSeconds: 20);

        Assert.True(flight.Flown is { Outcome: "lost", Cause: "Obstacle", LossCause: not null }, $"flown: {flight.Flown}");
        Assert.Equal(flight.Flown with { GameSeconds = 0 }, flight.Replayed with { GameSeconds = 0 });
        LevelFlight.StoreIfAsked("Level12-plant", flight);
    }
}
