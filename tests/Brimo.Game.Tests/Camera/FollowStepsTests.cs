using System.Numerics;
using Brimo.Game.Camera;
using Brimo.Runtime.Scenes;

namespace Brimo.Game.Tests.Camera;

public class FollowStepsTests
{
    [Fact]
    public void The_target_position_is_the_middle_of_the_extremes_not_the_mean()
    {
        using var w = new CameraWorld();
        var a = w.Object("A", new Vector3(0, 1, 0));
        var b = w.Object("B", new Vector3(0, -3, 2));
        var c = w.Object("C", new Vector3(10, 0, 0));
        Assert.True(FollowSteps.TryGetTargetPosition([a, b, c], out var p));
        Assert.Equal(new Vector3(5, -1, 1), p);

        Assert.True(FollowSteps.TryGetTargetPosition([c], out var single));
        Assert.Equal(c.Position, single);

        w.Engine.DestroyNow(c);
        Assert.True(FollowSteps.TryGetTargetPosition([null, c, a], out var live));
        Assert.Equal(a.Position, live);
        Assert.False(FollowSteps.TryGetTargetPosition([null, c], out _));
        Assert.False(FollowSteps.TryGetTargetPosition(new List<SceneObject?>(), out _));
    }

    [Fact]
    public void The_smoothing_step_matches_hand_computed_values()
    {
        // T = 0.2, dt = 0.02: omega = 10, x = 0.2, k = 1 / 1.221088 = 0.8189472.
        var v = Vector3.Zero;
        var c = Vector3.Zero;
        var target = new Vector3(10, 0, 0);
        float[] positions = [0.172634f, 0.610558f, 1.212049f];
        float[] velocities = [16.378943f, 26.826978f, 32.954816f];
        for (int i = 0; i < 3; i++)
        {
            c = FollowSteps.SmoothDamp(c, target, ref v, 0.2f, 0.02f);
            Assert.Equal(positions[i], c.X, 4);
            Assert.Equal(velocities[i], v.X, 3);
            Assert.Equal(0, c.Y);
        }

        // Moving away from the target at first: the step carries on a little, slowing down.
        var v2 = new Vector3(0, 3, 0);
        var away = FollowSteps.SmoothDamp(new Vector3(0, 2, 0), new Vector3(0, -1, 0), ref v2, 0.5f, 0.02f);
        Assert.Equal(2.046550f, away.Y, 4);
        Assert.Equal(1.661755f, v2.Y, 4);
    }

    [Fact]
    public void A_step_that_would_pass_the_target_lands_on_it_and_stops()
    {
        var v = new Vector3(1000, 0, 0);
        var r = FollowSteps.SmoothDamp(Vector3.Zero, new Vector3(1, 0, 0), ref v, 0.2f, 0.02f);
        Assert.Equal(new Vector3(1, 0, 0), r);
        Assert.Equal(Vector3.Zero, v);

        // A smoothing time of 0 is taken as 0.0001: finite, and on the target.
        var v0 = Vector3.Zero;
        var r0 = FollowSteps.SmoothDamp(new Vector3(3, 4, 5), Vector3.Zero, ref v0, 0f, 0.02f);
        Assert.True(float.IsFinite(r0.X) && float.IsFinite(v0.X));
        Assert.True(r0.Length() < 0.01f, r0.ToString());
    }

    [Fact]
    public void A_displacement_exactly_at_the_threshold_counts_as_standing_still()
    {
        var config = new Camera2DConfig();
        var lookX = new Vector3(2, 0, 0);
        var lookY = new Vector3(0, 1, 0);
        var dif = FollowSteps.LookAhead(config, 0.14f, -0.14f, 0.02f, -10, ref lookX, ref lookY);
        // Returning at 7 units per second: 0.14 per tick.
        Assert.Equal(1.86f, lookX.X, 5);
        Assert.Equal(0.86f, lookY.Y, 5);
        Assert.Equal(1.86f, dif.X, 5);
        Assert.Equal(0.86f, dif.Y, 5);
        Assert.Equal(-10, dif.Z);

        dif = FollowSteps.LookAhead(config, 0.1401f, 0, 0.02f, -10, ref lookX, ref lookY);
        Assert.Equal(15 * 0.1401f, lookX.X, 5);
        Assert.Equal(0, lookY.Y);
        Assert.Equal(-10, dif.Z);
    }

    [Fact]
    public void Look_ahead_on_one_axis_recomputes_both_and_the_clamp_follows_this_ticks_displacement()
    {
        var config = new Camera2DConfig();
        var lookX = Vector3.Zero;
        var lookY = new Vector3(0, 5, 0);
        // Fast to the right, barely up: the vertical state becomes its own small value, not 5 nor 4.86.
        var dif = FollowSteps.LookAhead(config, 0.5f, 0.01f, 0.02f, 0, ref lookX, ref lookY);
        Assert.Equal(7.5f, lookX.X, 5);
        Assert.Equal(0.2f, lookY.Y, 5);
        Assert.Equal(7.5f, dif.X, 5);
        Assert.Equal(0.2f, dif.Y, 5);

        // Faster: the state is 15, the offset clamped to 9.
        dif = FollowSteps.LookAhead(config, 1f, 0f, 0.02f, 0, ref lookX, ref lookY);
        Assert.Equal(15f, lookX.X, 5);
        Assert.Equal(9f, dif.X);

        // Slowing and drifting back a little: the state returns from beyond the clamp, and the
        // clamped offset lands on the side of this tick's (negative) displacement.
        dif = FollowSteps.LookAhead(config, -0.05f, 0f, 0.02f, 0, ref lookX, ref lookY);
        Assert.Equal(14.86f, lookX.X, 4);
        Assert.Equal(-9f, dif.X);
        // Zero counts as positive.
        dif = FollowSteps.LookAhead(config, 0f, 0f, 0.02f, 0, ref lookX, ref lookY);
        Assert.Equal(9f, dif.X);
    }

    [Theory]
    [InlineData(1.5f, 0f, 2f, -2f)]     // 0 − 3, held at −maxZoomOut
    [InlineData(1f, 0f, 2f, 0f)]        // exactly the start offset: no zoom
    [InlineData(1.2f, 0.3f, 5f, -2.4f)]
    [InlineData(-1.2f, 0.3f, 5f, -2.4f)] // the size of the displacement, not its direction
    [InlineData(0.2f, -1.25f, 5f, -2.5f)]
    [InlineData(0.5f, 0.2f, 2f, 0f)]
    public void The_zoom_step_pushes_back_by_the_faster_axis(float moveX, float moveY, float maxZoomOut, float z)
    {
        var config = new Camera2DConfig { moveX = moveX, moveY = moveY, maxZoomOut = maxZoomOut, currentCompensation = new Vector3(7, 8, 1) };
        FollowSteps.ZoomStep(config);
        Assert.Equal(z, config.currentCompensation.Z, 5);
        Assert.Equal(7, config.currentCompensation.X); // x and y are left alone while zooming
        Assert.Equal(8, config.currentCompensation.Y);
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.3f, -0.3f)]
    public void Equal_displacements_restore_the_standard_compensation_in_full(float moveX, float moveY)
    {
        var config = new Camera2DConfig { moveX = moveX, moveY = moveY, currentCompensation = new Vector3(7, 8, -2) };
        FollowSteps.ZoomStep(config);
        Assert.Equal(new Vector3(0, 0.5f, 0), config.currentCompensation);
    }
}
