/*
 * Checks what PlayerMain does to both characters at once: freezing, death, speed reset and sound
 * switching. It also covers a root without PlayerMain and the number format of the pair summary.
 * The pair tests stage a scene through LevelWorld, change bodies or flags by hand, call PlayerMain
 * directly and read the result from each character.
 */
using System.Numerics;
using Brimo.Game.Level;
using Brimo.Runtime.Input;

namespace Brimo.Game.Tests.Level;

public class PairTests
{
    [Fact]
    public void A_controller_whose_root_has_no_pair_does_not_register()
    {
        using var w = new LevelWorld();
        var pair = w.LoadPair(o => o.WithPlayerMain = false);
        Assert.Null(pair.Root.GetComponent<PlayerMain>());
        // A complete pair registers on the first frame, so two frames are enough to show that this
        // one does not.
        w.Frames(2);
        Assert.Null(GameManager.sInstance!.GetPlayer());
    }

    [Theory]
    [InlineData(1.23456f, "1.235")]
    [InlineData(float.NaN, "null")]
    [InlineData(float.NegativeInfinity, "null")]
    public void The_summary_writes_a_position_that_is_not_a_number_as_null_rather_than_failing(float v, string json)
    {
        using var stream = new MemoryStream();
        // The JSON writer buffers its output, so its using block must end, and flush, before the
        // stream is read. The finite case is rounded to three decimals: 1.23456 becomes 1.235.
        using (var w = new System.Text.Json.Utf8JsonWriter(stream)) PairSummary.WriteCoordinate(w, v);
        Assert.Equal(json, System.Text.Encoding.UTF8.GetString(stream.ToArray()));
    }

    [Fact]
    public void Freezing_stops_input_and_speed_limits_but_not_physics()
    {
        using var w = new LevelWorld(gravity: true);
        // The low limit of 2 makes clamping easy to see, and without the spring neither body pulls
        // on the other.
        var pair = w.LoadPair(o => { o.MaxSpeed = 2; o.WithSpring = false; });
        w.Frames(1);
        pair.Main!.SetFreezeState(true);
        // Both speeds are set after the freeze and lie far above the limit, so a limiter that
        // still ran would show at once.
        pair.V.Body.Velocity = new Vector2(0, 10);
        pair.H.Body.Velocity = new Vector2(10, 0);
        pair.V.Controller.thrustDown = true;
        w.Device.Hold(Key.Right);
        w.Frames(3);

        // No speed limit (10 > 2), the body still falls under gravity, keys are not read, no thrust.
        Assert.True(pair.H.Body.Velocity.X > 9, $"horizontal {pair.H.Body.Velocity}");
        // The upper bound shows that gravity slowed the rise, the lower one that no limit cut the
        // speed to 2.
        Assert.True(pair.V.Body.Velocity.Y is > 2 and < 10, $"vertical {pair.V.Body.Velocity}");
        Assert.False(pair.H.Controller.thrustRight);
        Assert.Equal(0f, pair.V.Controller.currentForce);
        Assert.True(pair.V.Controller.thrustDown); // flags keep their values

        pair.Main.SetFreezeState(false);
        // The Right key is still held, so one frame after the thaw is enough to read it and clamp
        // the speed.
        w.Frames(1);
        Assert.True(pair.H.Controller.thrustRight);
        Assert.True(MathF.Abs(pair.H.Body.Velocity.X) <= 2.0001f, $"horizontal {pair.H.Body.Velocity}");
        // The body was still rising faster than 1 while thrusting down, so the brake force is
        // added: 10 + 5 = 15.
        Assert.Equal(pair.V.Controller.force + pair.V.Controller.brakeForce, pair.V.Controller.currentForce);
    }

    [Fact]
    public void Handling_death_deactivates_the_pair_even_for_an_unrelated_object()
    {
        using var w = new LevelWorld();
        var pair = w.LoadPair();
        w.Frames(1);
        var stranger = w.Engine.CreateObject("Stranger");
        pair.Main!.HandleDeath(stranger);
        Assert.False(pair.Root.ActiveSelf);
        // The body sits on a child object, so switching off the root also takes it out of the
        // simulation.
        Assert.False(pair.V.Body.IsSimulated);
        Assert.Empty(w.Errors);

        // The first call left the root inactive. It is switched on again so that the second call
        // has something to change.
        pair.Root.SetActive(true);
        pair.Main.HandleDeath(pair.H.Obj);
        Assert.False(pair.Root.ActiveSelf);
    }

    [Fact]
    public void Resetting_the_speed_stops_both_characters()
    {
        using var w = new LevelWorld();
        var pair = w.LoadPair();
        w.Frames(1);
        pair.V.Body.Velocity = new Vector2(3, 4);
        pair.H.Body.Velocity = new Vector2(-5, 1);
        pair.Main!.ResetPlayerSpeed();
        Assert.Equal(Vector2.Zero, pair.V.Body.Velocity);
        Assert.Equal(Vector2.Zero, pair.H.Body.Velocity);
    }

    [Fact]
    public void Sound_state_switches_both_characters_cue_objects()
    {
        using var w = new LevelWorld();
        var pair = w.LoadPair();
        // No frame has run, so the switch has to work from the moment the scene is loaded.
        pair.Main!.SetSoundsState(false);
        foreach (var c in new[] { pair.V, pair.H })
        {
            Assert.False(c.ThrustSound.SceneObject.ActiveSelf);
            Assert.False(c.IdleSound.SceneObject.ActiveSelf);
        }
        pair.Main.SetSoundsState(true);
        Assert.True(pair.V.IdleSound.SceneObject.ActiveSelf);
        Assert.True(pair.H.ThrustSound.SceneObject.ActiveSelf);
    }
}
