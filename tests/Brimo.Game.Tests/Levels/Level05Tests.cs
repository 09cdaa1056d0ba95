using Brimo.Game.Camera;
using Brimo.Game.Level;
using Brimo.Game.Tests.Pilot;
using Brimo.Runtime.Data;

namespace Brimo.Game.Tests.Levels;

/// <summary>
/// The fifth level: the updraft lifts the pair over the dividing wall, the long tunnel carries it
/// east between spikes under a wider view, the downdraft drops it toward the spike pit, and the
/// tilted fans throw it west along the hall to the goal behind the wall it started beside.
/// </summary>
public class Level05Tests
{
    private const string Scene = "Level05";

    private static readonly Waypoint[] Route =
    [
        new(10.5f, 3f, 1.2f),
        new(10.5f, 19.5f, 1.5f),
        new(18f, 19.75f, 1.5f),
        new(56f, 19.75f, 2f),
        new(68f, 17f, 1.5f),
        new(68f, 5f, 1f),
        new(57f, 3f, 1.5f),
        new(50f, 4f, 1.5f),
        new(42f, 7.5f, 1f),
        new(37f, 3.5f, 1.5f),
        new(33f, 4f, 1.5f),
        new(25f, 5f, 1.5f),
        new(19.5f, 3.4f, 0.6f),
    ];

    // Fast enough that the long tunnel carries the pair at the speed where the camera pulls back.
    private static readonly PilotTuning Tuning = new() { MaxSpeed = 16f };

    [Fact]
    public void The_pilot_rides_the_winds_to_the_goal_for_three_stars()
    {
        var flight = LevelFlight.Fly(Scene, Route, maxSeconds: 60, tuning: Tuning);
        Assert.True(flight.Flown.Outcome == "won", $"the flight ended {flight.Flown}");
        Assert.Equal(flight.Flown, flight.Replayed with { GameSeconds = flight.Flown.GameSeconds });
        Assert.True(flight.Flown.Stars == 3, $"the flight ended {flight.Flown}");
        Assert.Equal(4, flight.Flown.Bubbles);
        LevelFlight.StoreIfAsked("Level05-win", flight);
    }

    [Fact]
    public void The_camera_pulls_back_in_the_long_tunnel_and_comes_back_in_the_hall()
    {
        var content = ContentLibrary.FindContentRoot()!;
        float start = float.NaN, tunnel = 0, hall = float.MaxValue;
        Camera2DFollow? main = null;
        bool shakes = false;
        string[] targets = [];
        PilotFlight.Fly(PilotFlight.Game(content), LevelFlight.SceneIndex(content, Scene), Route, (engine, pilot) =>
        {
            if (main == null)
            {
                main = engine.Scenes.Active.FindAll<Camera2DFollow>(includeInactive: true).SingleOrDefault();
                shakes = main?.GetComponent<ScreenShake>() != null;
                targets = main?.standardTargets.Select(t => t?.Name ?? "").ToArray() ?? [];
            }
            if (main == null || pilot.PairPosition is not { } pair) return false;
            float distance = -main.SceneObject.Position.Z;
            if (float.IsNaN(start)) start = distance;
            if (pair.Y > 16 && pair.X is > 30 and < 55) tunnel = MathF.Max(tunnel, distance);
            if (pair.Y < 10 && pair.X < 30) hall = MathF.Min(hall, distance);
            return PilotFlight.GoalWon(engine);
        }, maxSeconds: 60, tuning: Tuning);

        Assert.NotNull(main);
        Assert.True(shakes, "the level camera does not shake");
        Assert.Equal(["Vertical", "Horizontal"], targets);
        Assert.InRange(start, 15.5f, 16.5f);
        Assert.True(tunnel > start + 4, $"in the tunnel the camera was at most {tunnel} from the pair (at the start {start})");
        Assert.True(hall < start + 1, $"in the hall the camera stayed {hall} from the pair (at the start {start})");
    }
}
