using Brimo.Game.Camera;
using Brimo.Game.Tests.Pilot;
using Brimo.Runtime.Data;

namespace Brimo.Game.Tests.Levels;

/// <summary>
/// The chimney: a room three screens tall under the follow camera. A low hall with floor teeth
/// leads under the tower to a spiked shaft whose updraft lifts the pair; at the top a westward
/// tunnel runs over a spiked ledge to the goal on its perch.
/// </summary>
public sealed class Level15Tests
{
    private const string Scene = "Level15";

    internal static readonly Waypoint[] WinningRoute =
    [
        new(-7f, -3.6f, 0.8f),
        new(-2f, -3.8f),
        new(5.75f, -3.8f, 0.9f),
        new(5.75f, 7f, 0.8f),
        new(5.75f, 15.5f, 1f),
        new(5.5f, 18.5f, 0.8f),
        new(3f, 20.3f, 0.9f),
        new(-3f, 20.6f),
        new(-3.8f, 23.8f, 0.8f),
        new(-7f, 23.35f),
    ];

    [Fact]
    public void The_pilot_climbs_the_chimney_for_three_stars()
    {
        LevelFlight.WinsWithThreeStars(Scene, WinningRoute, bubbles: 4, maxSeconds: 45);
    }

    [Fact]
    public void The_follow_camera_climbs_with_the_pair_from_the_hall_to_the_goal()
    {
        var content = ContentLibrary.FindContentRoot()!;
        Camera2DFollow? follow = null;
        float lowest = float.MaxValue, highest = float.MinValue;
        PilotFlight.Fly(PilotFlight.Game(content), LevelFlight.SceneIndex(content, Scene), WinningRoute, (engine, pilot) =>
        {
            follow ??= engine.Scenes.Active.FindAll<Camera2DFollow>(includeInactive: true).SingleOrDefault();
            if (follow == null) return false;
            float y = follow.SceneObject.Position.Y;
            lowest = MathF.Min(lowest, y);
            highest = MathF.Max(highest, y);
            return PilotFlight.GoalWon(engine);
        }, maxSeconds: 45);

        Assert.NotNull(follow);
        // The room's bounds hold the view above the floor, so in the hall the camera sits a little over the floor line.
        Assert.True(lowest < 4, $"the camera never came down to the hall (lowest {lowest})");
        Assert.True(highest > 18, $"the camera never rose to the goal (highest {highest})");
    }
}
