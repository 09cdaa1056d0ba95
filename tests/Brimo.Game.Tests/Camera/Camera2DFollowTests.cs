/*
 * Steps the follow camera tick by tick and compares its position with values worked out by hand. A
 * test moves a target, runs ticks, and reads the camera's position and its settings object. That
 * object also holds working values such as moveX and currentCompensation, which the camera writes
 * while it runs, so tests make their own instead of sharing one. The first tick only does the
 * start-up, which is why most tests run one before they move the target.
 */
using System.Numerics;
using Brimo.Game.Camera;

namespace Brimo.Game.Tests.Camera;

public class Camera2DFollowTests
{
    /// <summary>
    /// Compared as a whole string, leading space included. If the logged text changes, the counting
    /// test fails, but the checks that the message is absent would go on passing.
    /// </summary>
    private const string VerticalLimitMessage = " lower than vertical limit";

    [Fact]
    public void Start_up_detaches_the_camera_and_the_first_tick_matches_a_hand_computed_step()
    {
        using var w = new CameraWorld();
        // An odd starting value, so that the check below proves start-up replaces it with the
        // standard compensation.
        var config = new Camera2DConfig { currentCompensation = new Vector3(3, 3, 3) };
        // The parent sits off the origin, so a detach that kept the local position instead of the
        // world position would move the camera.
        var rig = w.Object("Rig", new Vector3(5, 0, 0));
        var target = w.Object("Target", Vector3.Zero);
        var cam = w.MainCamera(new Vector3(0, 0, -10), rig);
        var follow = cam.AddComponent<Camera2DFollow>();
        follow.standardConfig = config;
        follow.standardTargets.Add(target);

        w.Ticks(1); // the tick comes before the first-frame hooks: start-up only
        Assert.Null(cam.Parent);
        Assert.Equal(new Vector3(0, 0, -10), cam.Position);
        Assert.True(follow.allowUpdate);
        Assert.Same(config, follow.currentConfig);
        Assert.Equal([target], follow.currentTargets);
        // Camera z minus target z at start-up: −10 − 0.
        Assert.Equal(-10, follow.m_OffsetZ);
        Assert.Equal(new Vector2(1, 0), follow.GetCameraMoveDirection());
        Assert.Equal(config.standardCompensation, config.currentCompensation);

        // One unit right in one tick: look-ahead 15, held at 9; the aim is (10, 0, −10). The step
        // from (0, 0, −10) with no velocity gives x = 10 − 12k (k = 0.8189472), then the
        // compensation (0, 0.5, 0) is added on top.
        target.Position = new Vector3(1, 0, 0);
        w.Ticks(1);
        Assert.Equal(new Vector3(10, 0, -10), follow.finalAimPos);
        // 10 − 12 × 0.8189472 = 0.1726336.
        Assert.Equal(0.172634f, cam.Position.X, 4);
        Assert.Equal(0.5f, cam.Position.Y, 5);
        Assert.Equal(-10f, cam.Position.Z, 5);
        Assert.Equal(cam.Position, follow.getNewPos());
        Assert.Equal(new Vector2(1, 0), follow.GetCameraMoveDirection());
        Assert.Equal(1f, config.moveX);
        Assert.Equal(new Vector3(0, 0.5f, 0), config.currentCompensation); // exactly 1 per tick does not zoom

        // The aim's z is the target's z plus the distance taken at start-up.
        target.Position = new Vector3(1, 0, 3);
        w.Ticks(1);
        // 3 + (−10) = −7.
        Assert.Equal(-7, follow.finalAimPos.Z);
    }

    [Fact]
    public void The_zoom_out_is_applied_on_the_next_tick_and_a_still_target_resets_it()
    {
        using var w = new CameraWorld();
        var config = new Camera2DConfig();
        var target = w.Object("Target", Vector3.Zero);
        var follow = w.Follow(new Vector3(0, 0, -10), config, target);
        var cam = follow.SceneObject;
        w.Ticks(1);

        target.Position = new Vector3(1.5f, 0, 0); // 1.5 per tick: 0 − 3, held at −2
        w.Ticks(1);
        Assert.Equal(-10f, cam.Position.Z, 5);
        // The zoom is stored after the camera has moved, which is why z is still −10 at this
        // point.
        Assert.Equal(new Vector3(0, 0.5f, -2), config.currentCompensation);

        w.Ticks(1); // standing still now: this tick adds −2, and the zoom step resets
        Assert.Equal(-12f, cam.Position.Z, 5);
        Assert.Equal(config.standardCompensation, config.currentCompensation);

        w.Ticks(1);
        // Strictly between −12 and −10: the camera has started back but has not jumped there.
        Assert.InRange(cam.Position.Z, -11.999f, -10.001f); // easing back
    }

    [Fact]
    public void Without_travel_limits_nothing_is_held_and_nothing_is_logged()
    {
        using var w = new CameraWorld();
        var target = w.Object("Target", Vector3.Zero);
        var follow = w.Follow(new Vector3(0, 0, -10), new Camera2DConfig(), target);
        w.Ticks(1);
        target.Position = new Vector3(40, -40, 0);
        w.Ticks(5);
        Assert.True(follow.SceneObject.Position.X > 1 && follow.SceneObject.Position.Y < -1, follow.SceneObject.Position.ToString());
        Assert.DoesNotContain(VerticalLimitMessage, w.Infos);
    }

    [Fact]
    public void Only_the_vertical_pair_set_holds_the_vertical_aim_above_and_below_and_logs_it()
    {
        using var w = new CameraWorld();
        var target = w.Object("Target", Vector3.Zero);
        // Without the default lift of 0.5 the held height can be compared with exactly 0.
        var follow = w.Follow(new Vector3(0, 0, -10), new Camera2DConfig { standardCompensation = Vector3.Zero }, target);
        var cam = follow.SceneObject;
        // A pair left at 0, 0 counts as not set, so only the vertical axis is limited here.
        follow.SetCameraTravelLimit(0, 0, 1, 1, Vector3.Zero);
        w.Ticks(1);

        target.Position = new Vector3(30, 30, 0);
        w.Ticks(3);
        Assert.Equal(0, cam.Position.Y, 5);
        Assert.True(cam.Position.X > 1, "the horizontal axis is never held");
        // One message for each tick on which the aim is held, so three ticks give three.
        Assert.Equal(3, w.Infos.Count(m => m == VerticalLimitMessage));

        target.Position = new Vector3(30, -30, 0);
        w.Ticks(2);
        Assert.Equal(0, cam.Position.Y, 5);
        // Two more ticks below the limit bring the count to 3 + 2 = 5; both sides log the same
        // text.
        Assert.Equal(5, w.Infos.Count(m => m == VerticalLimitMessage));

        follow.DisableTravelLimit();
        w.Ticks(3);
        Assert.True(cam.Position.Y < -1);
        // Still 5, as no message is logged once the limit is off.
        Assert.Equal(5, w.Infos.Count(m => m == VerticalLimitMessage));
    }

    [Fact]
    public void Only_the_horizontal_pair_set_holds_the_horizontal_aim_without_a_message()
    {
        using var w = new CameraWorld();
        var target = w.Object("Target", Vector3.Zero);
        var follow = w.Follow(new Vector3(0, 0, -10), new Camera2DConfig { standardCompensation = Vector3.Zero }, target);
        var cam = follow.SceneObject;
        // The mirror case: the vertical pair is 0, 0, so y is free to move while x stays held.
        follow.SetCameraTravelLimit(2, 2, 0, 0, Vector3.Zero);
        w.Ticks(1);
        target.Position = new Vector3(30, 30, 0);
        w.Ticks(3);
        Assert.Equal(0, cam.Position.X, 5);
        Assert.True(cam.Position.Y > 1);
        Assert.DoesNotContain(VerticalLimitMessage, w.Infos);
    }

    [Fact]
    public void With_no_target_the_camera_stays_and_a_target_added_later_starts_without_a_jump()
    {
        using var w = new CameraWorld();
        // 0.7 is a marker: it stays as long as ticks without a target leave the settings alone.
        var config = new Camera2DConfig { moveX = 0.7f };
        var follow = w.Follow(new Vector3(0, 0, -10), config);
        var cam = follow.SceneObject;
        w.Ticks(5);
        Assert.Equal(new Vector3(0, 0, -10), cam.Position);
        Assert.Equal(0.7f, config.moveX);

        var target = w.Object("Late", new Vector3(50, 0, 0));
        follow.AddTarget(target);
        w.Ticks(1);
        // 0 and not 50: the target's position when it is added becomes the starting point, so its
        // distance from the origin is not taken for movement.
        Assert.Equal(0f, config.moveX);
        Assert.Equal(-10, follow.m_OffsetZ);

        // A destroyed target leaves nothing to follow.
        w.Engine.DestroyNow(target);
        // Read after the target is destroyed, so any change in the next two ticks would be the
        // camera still following it.
        var before = cam.Position;
        w.Ticks(2);
        Assert.Equal(before, cam.Position);

        follow.ResetCameraTargets();
        Assert.Empty(follow.currentTargets);
    }

    [Fact]
    public void A_camera_without_settings_stays_put_and_warns_once()
    {
        using var w = new CameraWorld();
        var target = w.Object("Target", Vector3.Zero);
        var follow = w.Follow(new Vector3(0, 0, -10), null, target);
        w.Ticks(1);
        target.Position = new Vector3(5, 5, 0);
        w.Ticks(10);
        Assert.Equal(new Vector3(0, 0, -10), follow.SceneObject.Position);
        // Eleven ticks have run by now and only one warning may have come from them, naming the
        // field that was left empty.
        Assert.Single(w.Engine.Log.Messages(Brimo.Runtime.Diagnostics.LogLevel.Warning), m => m.Contains("standardConfig"));
        Assert.Empty(w.Errors);
    }

    [Fact]
    public void Settings_are_swapped_and_restored_by_operation()
    {
        using var w = new CameraWorld();
        var standard = new Camera2DConfig();
        var other = new Camera2DConfig();
        var target = w.Object("Target", Vector3.Zero);
        var follow = w.Follow(new Vector3(0, 0, -10), standard, target);
        w.Ticks(1);
        follow.SetConfig(other);
        target.Position = new Vector3(0.5f, 0, 0);
        w.Ticks(1);
        Assert.Equal(0.5f, other.moveX); // the working values land in the asset in use
        // The settings swapped out are no longer written to, so the 0.5 shows up only in the other
        // object.
        Assert.Equal(0f, standard.moveX);
        follow.ResetAll();
        Assert.Same(standard, follow.currentConfig);
        // Swapped once more because ResetAll has already restored the standard settings; without
        // this the last check would pass even if ResetConfig did nothing.
        follow.SetConfig(other);
        follow.ResetConfig();
        Assert.Same(standard, follow.currentConfig);
    }
}
