/*
 * Checks where the two menu cameras aim and move, on a MenuRig whose frames last 0.02 s.
 * MenuCamera follows a target and is compared with its box and with the level's Camera2DFollow,
 * while MenuCameraNew leans with the tilt read from the mouse or a gamepad stick. The tests place
 * a camera, let it run so that it takes its start position or rest reading, and only then move the
 * target or the tilt. Most look at finalAimPos, the point the camera is heading for, since the
 * position itself lags behind it.
 */
using System.Numerics;
using Brimo.Game.Camera;
using Brimo.Game.Menus;
using Brimo.Runtime.Scenes;

namespace Brimo.Game.Tests.Menus;

public sealed class MenuCameraTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so no camera or input carries over
    /// from one to the next.
    /// </summary>
    private readonly MenuRig _rig = new();

    public void Dispose() => _rig.Dispose();

    /// <summary>
    /// The short damping lets a camera settle on its aim within the frames a test runs, and zero
    /// compensations keep the expected aims plain sums of start position and limit.
    /// </summary>
    private static Camera2DConfig Config() => new() { damping = 0.05f, standardCompensation = Vector3.Zero, currentCompensation = Vector3.Zero };

    /// <summary>
    /// The box is measured from the start position (1, 1): right edge 1 + 3 = 4, top 1 + 1 = 2,
    /// left 1 - 4 = -3, bottom 1 - 2 = -1. An axis on which the target stays at 0 is inside the box
    /// and follows it.
    /// </summary>
    [Theory]
    [InlineData(40f, 30f, 4f, 2f)]     // far up and right: the nearest corner
    [InlineData(-40f, 0f, -3f, 0f)]    // far left
    [InlineData(0f, -40f, 0f, -1f)]    // far down
    public void A_follow_camera_in_its_box_holds_the_aim_on_the_edge_nearest_the_target(float tx, float ty, float ax, float ay)
    {
        var target = _rig.Object("Block", new Vector2(0, 0));
        var cam = _rig.MainCamera(new Vector3(1, 1, -10)).SceneObject.AddComponent<MenuCamera>();
        cam.standardConfig = Config();
        cam.maxLeft = 4; cam.maxRight = 3; cam.maxUP = 1; cam.maxDown = 2;
        cam.standardTargets.Add(target);
        // One step with the target still near lets the camera take its start position before the
        // target jumps.
        _rig.Step();
        target.Position = new Vector3(tx, ty, 0);
        _rig.Host.RunFrames(60);
        Assert.Equal(new Vector3(1, 1, -10), cam.startPos);
        Assert.Equal(ax, cam.finalAimPos.X, 3);
        Assert.Equal(ay, cam.finalAimPos.Y, 3);
        Assert.Equal(cam.finalAimPos.X, cam.SceneObject.Position.X, 2);
    }

    [Fact]
    public void An_inverted_box_is_won_by_its_lower_bound()
    {
        // On X the lower bound is 0 + 2 = 2 and the upper 0 - 4 = -4; on Y they are 1 and -3. The
        // lower one wins on both axes, and Z passes through unchanged.
        var aim = MenuCameraBox.Apply(new Vector3(9, 9, 5), Vector3.Zero, maxLeft: -2, maxRight: -4, maxUp: -3, maxDown: -1);
        Assert.Equal(new Vector3(2, 1, 5), aim);
    }

    [Fact]
    public void Without_the_box_it_moves_as_the_level_camera_does_without_travel_limits()
    {
        var target = _rig.Object("Block", Vector2.Zero);
        var menu = _rig.MainCamera(new Vector3(0, 0, -10)).SceneObject.AddComponent<MenuCamera>();
        menu.standardConfig = new Camera2DConfig();
        menu.cameraIsStatic = false;
        // Limits this tight would hold the camera within half a unit if the box still applied.
        menu.maxLeft = menu.maxRight = menu.maxUP = menu.maxDown = 0.5f;
        menu.standardTargets.Add(target);
        var level = _rig.Object("Level Camera", Vector2.Zero).AddComponent<Camera2DFollow>();
        level.SceneObject.Position = new Vector3(0, 0, -10);
        level.standardConfig = new Camera2DConfig();
        level.standardTargets.Add(target);
        _rig.Step();
        for (int i = 0; i < 90; i++)
        {
            // The target swings and drifts, so the cameras are compared through turns as well as
            // steady travel, exactly and after every step.
            target.Position = new Vector3(MathF.Sin(i * 0.1f) * 6 + i * 0.2f, i * 0.05f, 0);
            _rig.Step();
            Assert.Equal(level.SceneObject.Position, menu.SceneObject.Position);
        }
        // Two cameras that both stood still would also be equal; this shows that they moved, and
        // well past the limits.
        Assert.True(menu.SceneObject.Position.X > 5);
    }

    private MenuCameraNew Tilted(float maxRight = 5)
    {
        var cam = _rig.MainCamera(new Vector3(2, 1, -10)).SceneObject.AddComponent<MenuCameraNew>();
        cam.standardConfig = Config();
        cam.maxLeft = cam.maxUP = cam.maxDown = 5;
        cam.maxRight = maxRight;
        return cam;
    }

    /// <summary>The mouse at the window position that reads as a tilt of (<paramref name="x"/>, <paramref name="y"/>) g.</summary>
    private void Tilt(float x, float y) => _rig.Input.Next.MousePosition = new Vector2(640 + x * 640, 360 - y * 360);

    /// <summary>
    /// A tilt change of 0.5 scales to 3, a factor of 6, and then loses the 0.2 dead zone. The lean
    /// is added to the start position, X = 2.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 5f, 2.8f)]    // 3 − 0.2
    [InlineData(0.5f, 1.5f, 1.5f)]  // held by the box
    [InlineData(-0.5f, 5f, -2.8f)]
    [InlineData(0.03f, 5f, 0f)]     // 0.18 after scaling: inside the dead zone
    public void The_tilt_from_rest_leans_the_aim_past_the_dead_zone_inside_the_box(float tilt, float maxRight, float lean)
    {
        var cam = Tilted(maxRight);
        Tilt(0.2f, 0.1f); // the first reading is the rest
        // Ten frames outlast the tenth of a second in which the camera holds still, so the rest
        // reading is taken before the tilt changes.
        _rig.Run(0.2);
        Tilt(0.2f + tilt, 0.1f);
        _rig.Host.RunFrames(5);
        Assert.Equal(new Vector3(2, 1, -10), cam.startPos);
        Assert.Equal(2 + lean, cam.finalAimPos.X, 3);
        Assert.Equal(1, cam.finalAimPos.Y, 3);
        Assert.Equal(-10, cam.finalAimPos.Z);
    }

    [Fact]
    public void The_tilt_camera_holds_still_for_its_first_tenth_of_a_second_and_re_centres_on_request()
    {
        var cam = Tilted();
        Tilt(0.1f, 0.1f);
        _rig.Step();
        Tilt(0.9f, 0.1f);
        _rig.Host.RunFrames(4); // 0.08 s
        Assert.False(cam.allowUpdate);
        Assert.Equal(new Vector3(2, 1, -10), cam.SceneObject.Position);
        _rig.Host.RunFrames(3);
        Assert.True(cam.allowUpdate);
        // The first reading once it moves is the rest: the lean comes with the next change.
        Assert.Equal(0.9f * MenuCameraNew.TiltScale, cam.startAcelH, 3);
        // From the rest at 0.9 this is a change of -1.3, or -7.8 scaled, which the box cuts to 5
        // left of the start: X = -3.
        Tilt(-0.4f, 0.1f);
        _rig.Run(1);
        Assert.True(cam.SceneObject.Position.X < -2.5f);

        var leaned = cam.SceneObject.Position;
        // A reset starts the hold again. The old start position stands for 4 frames, and after 6
        // the camera has taken its leaned position as the new one.
        cam.ResetCameraPos();
        _rig.Host.RunFrames(4);
        Assert.Equal(new Vector3(2, 1, -10), cam.startPos);
        _rig.Host.RunFrames(2);
        Assert.Equal(leaned.X, cam.startPos.X, 1);
    }

    [Fact]
    public void A_gamepads_right_stick_tilts_the_camera_as_the_mouse_does()
    {
        var cam = Tilted();
        Tilt(0.2f, 0.1f);
        _rig.Run(0.2);
        // The mouse stays at its rest reading, so the lean can only come from the stick.
        _rig.Input.Pad().RightStick = new Vector2(0.9f, 0f);
        _rig.Host.RunFrames(5);
        Assert.True(cam.finalAimPos.X > 2 + 2.5f);
    }
}
