/*
 * Checks the camera's projection between world and screen and the choice of main camera. The
 * expected numbers rest on a 1280×720 view, whose centre is (640, 360), with screen y growing
 * downward, and on the cameras GraphicsWorld.AddCamera places on the z axis looking toward +z.
 */
using System.Numerics;

namespace Brimo.Runtime.Tests.Rendering;

public class CameraTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Screen_and_world_points_convert_both_ways(bool orthographic)
    {
        using var w = new GraphicsWorld();
        var cam = w.AddCamera(orthographic: orthographic);
        cam.SceneObject.LocalPosition = new Vector3(3, -2, -10);
        var world = new Vector3(4.5f, 1.25f, 2f);
        var screen = cam.WorldToScreen(world);
        // Screen Z carries the depth along the view axis, from -10 to 2, and ScreenToWorld needs
        // it to recover the point.
        Assert.Equal(12f, screen.Z, 4);
        var back = cam.ScreenToWorld(screen);
        Assert.Equal(world.X, back.X, 3);
        Assert.Equal(world.Y, back.Y, 3);
        Assert.Equal(world.Z, back.Z, 3);
    }

    [Fact]
    public void The_camera_centre_is_the_screen_centre_and_world_up_is_screen_up()
    {
        using var w = new GraphicsWorld();
        var cam = w.AddCamera();
        var centre = cam.WorldToScreen(Vector3.Zero);
        Assert.Equal(new Vector2(640, 360), new Vector2(centre.X, centre.Y));
        var above = cam.WorldToScreen(new Vector3(1, 1, 0));
        Assert.True(above.Y < 360 && above.X > 640);
    }

    [Fact]
    public void Moving_back_along_the_view_axis_zooms_out_in_perspective_only()
    {
        using var w = new GraphicsWorld();
        var cam = w.AddCamera(-10);
        float near = cam.WorldToScreen(new Vector3(1, 0, 0)).X - 640;
        cam.SceneObject.LocalPosition = new Vector3(0, 0, -20);
        float far = cam.WorldToScreen(new Vector3(1, 0, 0)).X - 640;
        // The offset from the centre shrinks in proportion to depth, so going from 10 to 20 units
        // away halves it.
        Assert.Equal(near / 2, far, 3);

        cam.Orthographic = true;
        float o1 = cam.WorldToScreen(new Vector3(1, 0, 0)).X;
        cam.SceneObject.LocalPosition = new Vector3(0, 0, -40);
        Assert.Equal(o1, cam.WorldToScreen(new Vector3(1, 0, 0)).X, 3);
        Assert.Equal(640 + 360f / 5f, o1, 3); // orthographic size 5: half the height is 5 units
    }

    [Fact]
    public void The_main_camera_is_the_tagged_one_and_follows_enabled_state()
    {
        using var w = new GraphicsWorld();
        var plain = w.Create("Other").AddComponent<Runtime.Rendering.Camera>();
        // With no tagged camera yet, an enabled untagged one serves as the fallback; disabling the
        // tagged one below brings it back.
        Assert.Same(plain, w.Render.MainCamera);
        var main = w.AddCamera();
        Assert.Same(main, Runtime.Rendering.Camera.Main(w.Engine));
        main.Enabled = false;
        Assert.Same(plain, w.Render.MainCamera);
    }
}
