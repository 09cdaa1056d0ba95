/*
 * Checks the arithmetic of a thrust and what it shows: when the brake force is added, how much
 * speed one frame gives, how the limit clamps, and how arrows and Animator react. The tests that
 * read force or speed drop the spring, run a first frame to get past the start, set velocities or
 * flags by hand and run one more frame, so their numbers come from a single control step. The
 * speed gained in it is force × 0.02 / mass.
 */
using System.Numerics;
using Brimo.Game.Level;

namespace Brimo.Game.Tests.Level;

public class ThrustTests
{
    // force 10, brake 5 (the test pair's defaults).
    [Theory]
    [InlineData(ControlType.vertical, "up", -3f, true)]   // falling: brake
    [InlineData(ControlType.vertical, "up", 0.5f, true)]
    [InlineData(ControlType.vertical, "up", 1f, false)]   // exactly 1: no brake either way
    [InlineData(ControlType.vertical, "down", 1f, false)]
    [InlineData(ControlType.vertical, "down", 1.5f, true)]
    [InlineData(ControlType.vertical, "down", -4f, false)]
    [InlineData(ControlType.horizontal, "right", -2f, true)]
    [InlineData(ControlType.horizontal, "right", 0f, true)]
    [InlineData(ControlType.horizontal, "right", 1f, false)]
    [InlineData(ControlType.horizontal, "left", 1f, false)]
    [InlineData(ControlType.horizontal, "left", 3f, true)]
    [InlineData(ControlType.horizontal, "left", -3f, false)]
    public void The_brake_force_is_added_by_comparing_the_speed_with_plus_1(ControlType axis, string flag, float speed, bool brake)
    {
        // Up and right get the brake force while the speed is below 1, down and left while it is
        // above 1. From rest, right therefore pushes with 15 and left with only 10, and at exactly
        // 1 no direction gets it.
        using var w = new LevelWorld();
        var pair = w.LoadPair(o => o.WithSpring = false);
        w.Frames(1);
        var c = axis == ControlType.vertical ? pair.V : pair.H;
        // The speed goes on the axis that the character controls, since that is the one compared.
        c.Body.Velocity = axis == ControlType.vertical ? new Vector2(0, speed) : new Vector2(speed, 0);
        switch (flag)
        {
            case "up": c.Controller.ThrustUp(true); break;
            case "down": c.Controller.ThrustDown(true); break;
            case "left": c.Controller.ThrustLeft(true); break;
            case "right": c.Controller.ThrustRight(true); break;
        }
        w.Frames(1);
        Assert.Equal(brake ? 15f : 10f, c.Controller.currentForce);
    }

    [Fact]
    public void A_thrust_is_an_impulse_of_force_times_the_frame_and_shows_in_the_same_frame()
    {
        using var w = new LevelWorld();
        // A mass of 2 halves the gain, which shows that the thrust is divided by the mass.
        var pair = w.LoadPair(o => { o.WithSpring = false; o.Mass = 2; });
        w.Frames(1);
        // At 5 the body already rises faster than 1, so up gets no brake force and the plain 10 is
        // used.
        pair.V.Body.Velocity = new Vector2(0, 5);
        pair.V.Controller.ThrustUp(true);
        w.Frames(1);
        // Measured after the frame tick: 10 × 0.02 / 2 more upward speed, before any physics step moves it.
        Assert.Equal(5.1f, pair.V.Body.Velocity.Y, 4);
        // The controller's own copy of the velocity already includes the impulse of this frame.
        Assert.Equal(new Vector3(0, 5.1f, 0), pair.V.Controller.rbVelocity);
    }

    [Fact]
    public void Speed_limits_act_only_on_the_controlled_axis()
    {
        using var w = new LevelWorld();
        // The boxes start ten apart instead of three, because they approach at up to 70 + 30 = 100
        // a second, or 2 per frame, and a collision would change the speeds.
        var pair = w.LoadPair(o => { o.WithSpring = false; o.MaxSpeed = 20; o.HorizontalAt = new Vector2(10, 0); });
        w.Frames(1);
        pair.V.Body.Velocity = new Vector2(70, 45);
        pair.H.Body.Velocity = new Vector2(-30, -50);
        w.Frames(1);
        // Only 45 is cut to 20, and the 70 across the axis stays. The horizontal -30 below becomes
        // -20, so the clamp keeps the direction.
        Assert.Equal(new Vector2(70, 20), pair.V.Body.Velocity);
        Assert.Equal(new Vector2(-20, -50), pair.H.Body.Velocity);
        Assert.Equal(new Vector3(-20, -50, 0), pair.H.Controller.rbVelocity);
    }

    [Fact]
    public void Both_directions_held_push_both_ways_and_the_second_one_shows()
    {
        using var w = new LevelWorld();
        var pair = w.LoadPair(o => o.WithSpring = false);
        w.Frames(1);
        // The flags are plain switches, so both directions of an axis can be on together and
        // neither call cancels the other.
        pair.V.Controller.ThrustUp(true);
        pair.V.Controller.ThrustDown(true);
        pair.H.Controller.ThrustLeft(true);
        pair.H.Controller.ThrustRight(true);
        w.Frames(1);

        // Up from rest gets the brake (15), down does not (10): 5 up is left over.
        Assert.Equal(5 * 0.02f, pair.V.Body.Velocity.Y, 4);
        // Only one arrow is lit although both directions push: down wins over up here, and right
        // wins over left below.
        AssertPressed(pair.V, positive: false);
        Assert.True(pair.V.Animator!.GetBool("ThrustNeg"));
        Assert.False(pair.V.Animator.GetBool("ThrustPos"));
        // Left from rest: 10; right from rest: 15.
        Assert.Equal(5 * 0.02f, pair.H.Body.Velocity.X, 4);
        AssertPressed(pair.H, positive: true);
        Assert.True(pair.H.Animator!.GetBool("ThrustPos"));
        Assert.False(pair.H.Animator.GetBool("ThrustNeg"));

        pair.V.Controller.ThrustUp(false);
        pair.V.Controller.ThrustDown(false);
        w.Frames(1);
        // With both flags cleared, one frame brings both arrows back to idle and replaces the
        // thrust parameter with NoThrust.
        Assert.Equal(pair.V.Arrows.idleColor, pair.V.Positive.Color);
        Assert.Equal(pair.V.Arrows.idleColor, pair.V.Negative.Color);
        Assert.True(pair.V.Animator.GetBool("NoThrust"));
        Assert.False(pair.V.Animator.GetBool("ThrustNeg"));
    }

    [Fact]
    public void Arrows_start_idle_and_an_index_outside_the_images_only_clears()
    {
        using var w = new LevelWorld();
        var pair = w.LoadPair();
        // Blue is neither the idle nor the pressed colour, so the idle colour found after the
        // frame must have been set by the start.
        pair.V.Positive.Color = new Brimo.Runtime.Rendering.Rgba(0, 0, 1, 1);
        w.Frames(1);
        Assert.Equal(pair.V.Arrows.idleColor, pair.V.Positive.Color);
        // The first arrow is pressed so that there is something to clear. Index 5 matches neither
        // of the two images, so the next call clears that arrow and lights none.
        pair.V.Arrows.PressArrow(0);
        pair.V.Arrows.PressArrow(5);
        Assert.Equal(pair.V.Arrows.idleColor, pair.V.Positive.Color);
        Assert.Equal(pair.V.Arrows.idleColor, pair.V.Negative.Color);
    }

    /// <summary>
    /// Checks both images, so it fails not only when the expected arrow is dark but also when the
    /// other one stays lit.
    /// </summary>
    private static void AssertPressed(TestPair.Character c, bool positive)
    {
        Assert.Equal(positive ? c.Arrows.pressedColor : c.Arrows.idleColor, c.Positive.Color);
        Assert.Equal(positive ? c.Arrows.idleColor : c.Arrows.pressedColor, c.Negative.Color);
    }
}
