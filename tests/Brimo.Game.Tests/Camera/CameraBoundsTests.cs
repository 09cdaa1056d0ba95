using System.Numerics;
using Brimo.Game.Camera;
using Brimo.Runtime.Rendering;
using Brimo.Runtime.UI;
using RenderCamera = Brimo.Runtime.Rendering.Camera;

namespace Brimo.Game.Tests.Camera;

public class CameraBoundsTests
{
    private const float Row = 110f;

    public static TheoryData<int, int, float, float> Shapes()
    {
        var data = new TheoryData<int, int, float, float>();
        foreach (var (w, h) in new[] { (1024, 768), (1280, 720), (2560, 1080), (900, 1200) })
        foreach (var (x, y) in new[] { (-30f, -30f), (40f, 10f), (120f, 50f), (3f, 18f) })
            data.Add(w, h, x, y);
        return data;
    }

    /// <summary>
    /// A room 80 wide and 22 tall is wider than every view and taller than the wide ones: wherever
    /// the camera was put, the view ends up showing nothing beyond the walls, and the ceiling
    /// stops at the HUD row's lower edge or below it; an axis the view is larger on is centred.
    /// </summary>
    [Theory]
    [MemberData(nameof(Shapes))]
    public void The_view_stays_inside_the_room_below_the_hud_row(int w, int h, float x, float y)
    {
        using var world = new CameraWorld();
        world.Engine.GetSystem<RenderSystem>()!.SetScreenSize(w, h);
        var (cam, bounds) = Rig(world, new Vector3(x, y, -16), new Vector2(0, 0), new Vector2(80, 22));

        Assert.True(bounds.Hold());

        float row = Row * bounds.hud!.ScaleFor(w, h);
        var left = cam.WorldToScreen(new Vector3(0, 11, 0));
        var right = cam.WorldToScreen(new Vector3(80, 11, 0));
        var floor = cam.WorldToScreen(new Vector3(40, 0, 0));
        var ceiling = cam.WorldToScreen(new Vector3(40, 22, 0));
        Assert.True(left.X <= 0.5f && right.X >= w - 0.5f, $"walls at {left.X:F1} and {right.X:F1} px in a {w} px window");
        bool tall = floor.Y - ceiling.Y >= h - row;
        if (tall)
        {
            Assert.True(floor.Y >= h - 0.5f, $"the floor line at {floor.Y:F1} px, above the window's bottom {h}");
            Assert.True(ceiling.Y <= row + 0.5f, $"the ceiling line at {ceiling.Y:F1} px, below the HUD row's edge {row:F1}");
        }
        else
        {
            // Shorter than the view under the row: as much shows above the ceiling as below the floor.
            Assert.True(ceiling.Y >= row - 0.5f, $"the ceiling line at {ceiling.Y:F1} px, under the HUD row ending at {row:F1}");
            Assert.Equal(h - floor.Y, ceiling.Y - row, 1f);
        }
    }

    [Fact]
    public void A_camera_already_inside_is_left_alone_and_an_empty_rectangle_holds_nothing()
    {
        using var world = new CameraWorld();
        var (cam, bounds) = Rig(world, new Vector3(40, 10, -16), new Vector2(0, 0), new Vector2(80, 40));
        Assert.True(bounds.Hold());
        Assert.Equal(new Vector3(40, 10, -16), cam.SceneObject.Position);

        var (far, empty) = Rig(world, new Vector3(500, -500, -16), Vector2.Zero, Vector2.Zero);
        Assert.False(empty.Hold());
        Assert.Equal(new Vector3(500, -500, -16), far.SceneObject.Position);
    }

    [Fact]
    public void The_follow_camera_is_held_after_each_of_its_steps_and_loses_its_speed_at_the_edge()
    {
        using var world = new CameraWorld();
        var target = world.Object("Target", new Vector3(5, 1, 0));
        var follow = world.Follow(new Vector3(5, 1, -16), new Camera2DConfig(), target);
        var bounds = follow.SceneObject.AddComponent<CameraBounds>();
        bounds.min = new Vector2(0, 0);
        bounds.max = new Vector2(80, 22);
        var cam = follow.SceneObject.GetComponent<RenderCamera>()!;

        world.Ticks(3);
        Assert.True(cam.WorldToScreen(new Vector3(0, 1, 0)).X <= 0.5f, "the left wall shows beyond its edge");
        Assert.True(cam.WorldToScreen(new Vector3(5, 0, 0)).Y >= RenderSystem.DefaultScreenHeight - 0.5f, "ground shows below the floor");

        // Far beyond the right wall the camera stops at the wall and holds no speed there.
        target.Position = new Vector3(200, 1, 0);
        world.Ticks(200);
        Assert.Equal(RenderSystem.DefaultScreenWidth, cam.WorldToScreen(new Vector3(80, 1, 0)).X, 1f);
        Assert.Equal(0f, follow.m_CurrentVelocity.X);
    }

    private static (RenderCamera Cam, CameraBounds Bounds) Rig(CameraWorld world, Vector3 at, Vector2 min, Vector2 max)
    {
        var o = world.MainCamera(at);
        var cam = o.GetComponent<RenderCamera>()!;
        cam.MustSee = new Vector2(32, 18);
        var hud = world.Object("HUD", Vector3.Zero).AddComponent<Canvas>();
        var bounds = o.AddComponent<CameraBounds>();
        bounds.min = min;
        bounds.max = max;
        bounds.hud = hud;
        bounds.hudRow = Row;
        return (cam, bounds);
    }
}
