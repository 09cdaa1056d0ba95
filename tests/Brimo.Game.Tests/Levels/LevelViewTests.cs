using System.Numerics;
using Brimo.Game.Level;
using Brimo.Game.Tests.Level;
using Brimo.Runtime;
using Brimo.Runtime.Data;
using Brimo.Runtime.Hosting;
using Brimo.Runtime.Rendering;
using Brimo.Runtime.Scenes;
using Brimo.Runtime.Timing;
using Brimo.Runtime.UI;
using RenderCamera = Brimo.Runtime.Rendering.Camera;

namespace Brimo.Game.Tests.Levels;

/// <summary>Every level keeps the rectangle it declares on screen at any window shape, with the goal and the pair's start in it.</summary>
public class LevelViewTests
{
    public static TheoryData<string, int, int> Cases()
    {
        var data = new TheoryData<string, int, int>();
        foreach (var level in LevelWalkTests.LevelNames)
        foreach (var (w, h) in new[] { (1024, 768), (900, 700), (1280, 720), (1440, 900), (2560, 1080) })
            data.Add(level, w, h);
        return data;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_declared_rectangle_the_goal_and_the_start_are_on_screen(string level, int w, int h)
    {
        using var engine = Open(level, w, h);
        try
        {
            var cam = RenderCamera.Main(engine)!;
            Assert.True(cam.MustSee.X > 0 && cam.MustSee.Y > 0, $"{level} declares no rectangle to keep on screen");
            var c = cam.SceneObject.Position;
            var half = cam.MustSee / 2;
            foreach (var corner in new[] { new Vector2(-1, -1), new Vector2(1, -1), new Vector2(-1, 1), new Vector2(1, 1) })
                AssertOnScreen(cam, new Vector3(c.X + corner.X * half.X, c.Y + corner.Y * half.Y, 0), w, h, $"{level} {w}x{h}: corner {corner}");
            // A room wider than the screen keeps its goal for the end of the flight.
            if (cam.GetComponent<Brimo.Game.Camera.Camera2DFollow>() == null)
                AssertOnScreen(cam, engine.Scenes.Active.FindAll<Goal>(true).Single().SceneObject.Position, w, h, $"{level} {w}x{h}: the goal");
            var pair = engine.Scenes.Active.FindAll<PlayerMain>(true).Single();
            AssertOnScreen(cam, pair.GetVerticalPlayer()!.SceneObject.Position, w, h, $"{level} {w}x{h}: the orange character");
            AssertOnScreen(cam, pair.GetHorizontalPlayer()!.SceneObject.Position, w, h, $"{level} {w}x{h}: the blue character");
        }
        finally
        {
            LevelWorld.ResetSingletons();
        }
    }

    [Theory]
    [InlineData("Level01", 7.0f)]
    [InlineData("Level02", 9.3f)]
    [InlineData("Level03", 7.0f)]
    [InlineData("Level04", 7.0f)]
    [InlineData("Level07", 7.0f)]
    [InlineData("Level08", 7.0f)]
    [InlineData("Level09", 7.0f)]
    [InlineData("Level10", 7.0f)]
    [InlineData("Level11", 7.0f)]
    [InlineData("Level12", 7.0f)]
    public void The_hud_row_sits_above_the_ceiling_of_a_one_screen_level(string level, float ceilingBottom)
    {
        foreach (var (w, h) in new[] { (1024, 768), (1280, 720), (2560, 1080) })
        {
            using var engine = Open(level, w, h);
            var cam = RenderCamera.Main(engine)!;
            float ceiling = cam.WorldToScreen(new Vector3(cam.SceneObject.Position.X, ceilingBottom, 0)).Y;
            var hud = engine.Scenes.Active.FindRoot("HUD")!.Find("Interface")!;
            foreach (var part in new[] { "Time", "Bubbles", "Multiplier", "PauseToggle" })
            {
                var r = hud.Find(part)!.GetComponent<UIRect>()!.ScreenRect;
                Assert.True(r.Y + r.Height <= ceiling + 1, $"{level} {w}x{h}: the HUD's {part} reaches {r.Y + r.Height:F0} px, the play space starts at {ceiling:F0} px");
            }
            LevelWorld.ResetSingletons();
        }
    }

    /// <summary>The level in a <paramref name="w"/> × <paramref name="h"/> window, two frames in.</summary>
    private static Engine Open(string level, int w, int h)
    {
        LevelWorld.ResetSingletons();
        var clock = new SimulatedClock();
        var engine = new Engine(new EngineOptions { Clock = clock, LogToConsole = false });
        GameSetup.Install(engine, ContentLibrary.FindContentRoot()!);
        engine.GetSystem<RenderSystem>()!.SetScreenSize(w, h);
        engine.Scenes.LoadSceneNow(engine.Scenes.IndexOf(level));
        new HeadlessHost(engine, clock).RunFrames(2);
        return engine;
    }

    private static void AssertOnScreen(RenderCamera cam, Vector3 world, int w, int h, string what)
    {
        var s = cam.WorldToScreen(world);
        Assert.True(s.X >= -0.5f && s.X <= w + 0.5f && s.Y >= -0.5f && s.Y <= h + 0.5f, $"{what} at {world} maps to ({s.X:F0}, {s.Y:F0}), off a {w}x{h} window");
    }
}
