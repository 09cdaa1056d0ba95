using Brimo.Game.Tests.Level;
using Brimo.Game.Tests.Pilot;
using Brimo.Runtime;
using Brimo.Runtime.Data;
using Brimo.Runtime.Hosting;
using Brimo.Runtime.Timing;

namespace Brimo.Game.Tests.Levels;

/// <summary>
/// The crate level: a ceiling hatch drops crates through the one narrow gap in the shelf, so the
/// pair threads it one at a time between drops; a second hatch under the shelf rains on the way
/// to the goal.
/// </summary>
public sealed class Level14Tests
{
    private const string Scene = "Level14";

    internal static readonly Waypoint[] WinningRoute =
    [
        new(-3.5f, 3.6f),
        new(3.5f, 3.0f, 0.7f),
        new(3.5f, -2.2f, 0.9f),
        new(-7f, -3.8f),
        new(7f, -3.4f),
        new(10.3f, -3.1f),
    ];

    [Fact]
    public void The_pilot_threads_the_crate_gap_for_three_stars()
    {
        LevelFlight.WinsWithThreeStars(Scene, WinningRoute, bubbles: 3, maxSeconds: 40);
    }

    [Fact]
    public void Crates_fall_through_the_gap_and_under_the_shelf_in_waves()
    {
        LevelWorld.ResetSingletons();
        var clock = new SimulatedClock();
        using var engine = new Engine(CheckedContent.Options(clock));
        GameSetup.Install(engine, ContentLibrary.FindContentRoot()!, null, new ScriptedInput());
        engine.Scenes.LoadSceneNow(engine.Scenes.IndexOf(Scene));
        var host = new HeadlessHost(engine, clock);
        int inGap = 0, underShelf = 0;
        for (int f = 0; f < 6 * 60; f++)
        {
            host.RunFrames(1);
            foreach (var crate in engine.Scenes.Active.FindAll<Brimo.Runtime.Physics.RigidBody2D>(false))
            {
                if (crate.SceneObject.Tag != "Crate") continue;
                var p = crate.SceneObject.Position;
                if (p.Y is < 0 and > -6 && p.X is > 2.4f and < 4.6f) inGap++;
                if (p.Y < -1 && p.X > 6) underShelf++;
            }
        }
        Assert.True(inGap > 0, "no crate came down through the gap");
        Assert.True(underShelf > 0, "no crate fell from the hatch under the shelf");
        LevelWorld.ResetSingletons();
    }
}
