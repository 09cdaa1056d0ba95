/*
 * Runs a small level world with a pair of characters joined by a spring rope, and checks how the
 * balancer's stats reach them. LoadPair builds the scene, the tests then adjust objects, and the
 * first frame is where the balancer finds its characters and applies its numbers. Anything meant
 * to influence that step must therefore be set before Frames is called. The last test needs no
 * world and checks only the validation of the stats.
 */
using System.Numerics;
using Brimo.Game.Level;
using Brimo.Runtime.Physics;

namespace Brimo.Game.Tests.Level;

public class BalanceAndRopeTests
{
    /// <summary>
    /// All nine values differ from each other, so a stat copied into the wrong field fails a
    /// comparison.
    /// </summary>
    private static CharacterBalancerConfig Stats() => new()
    {
        verticalForce = 31, verticalBrakeForce = 7, maxVerticalSpeed = 12,
        horizontalForce = 17, horizontalBrakeForce = 3, maxHorizontalSpeed = 9,
        targetDistance = 0.5f, dampingRatio = 0.4f, frequency = 2.5f,
    };

    [Fact]
    public void The_stats_overwrite_the_controllers_and_the_spring_before_the_first_thrust()
    {
        using var w = new LevelWorld();
        var pair = w.LoadPair(o => o.Stats = Stats());
        // The thrust is requested before any frame has run, so the forces read below show whether
        // the stats arrived in time: 31 + 7 = 38 upwards and 17 + 3 = 20 sideways.
        pair.V.Controller.thrustUp = true;
        pair.H.Controller.thrustRight = true;
        w.Frames(1);

        var v = pair.V.Controller;
        var h = pair.H.Controller;
        Assert.Equal((31f, 7f, 12f), (v.force, v.brakeForce, v.maxSpeed));
        Assert.Equal((17f, 3f, 9f), (h.force, h.brakeForce, h.maxSpeed));
        Assert.Equal((0.5f, 0.4f, 2.5f), (pair.Spring!.distance, pair.Spring.dampingRatio, pair.Spring.frequency));
        // The first frame tick already thrust with the stats (from rest: force plus brake).
        Assert.Equal(38f, v.currentForce);
        Assert.Equal(20f, h.currentForce);
    }

    [Fact]
    public void A_balancer_keeps_a_character_it_was_given_over_the_child_of_that_name()
    {
        using var w = new LevelWorld();
        CharacterBalancer? balancer = null;
        var pair = w.LoadPair(extra: (e, s) =>
        {
            var holder = e.CreateStagedObject("Holder", null, s);
            // This decoy carries the name the balancer searches for among its children, so it
            // would be picked if the lookup ignored a character already set.
            e.CreateStagedObject("Vertical", holder, s);
            balancer = holder.AddComponent<CharacterBalancer>();
            balancer.stats = Stats();
        });
        // Set after loading but before the first frame, since the lookup happens in that frame.
        balancer!.playerVertical = pair.V.Obj;
        w.Frames(1);
        Assert.Same(pair.V.Obj, balancer.playerVertical);
        // The holder has no child named Horizontal, so that side stays null. The frame still runs,
        // and the horizontal character keeps its own force of 10.
        Assert.Null(balancer.playerHorizontal);
        Assert.Equal(31f, pair.V.Controller.force);
        Assert.Equal(10f, pair.H.Controller.force);
    }

    [Fact]
    public void Toggling_the_rope_twice_restores_the_spring_and_its_drawing()
    {
        using var w = new LevelWorld();
        var pair = w.LoadPair();
        w.Frames(1);
        var rope = pair.Rope!;
        Assert.True(rope.ropeIsActive);
        Assert.True(pair.Spring!.IsSimulated);

        // No frame runs between the toggles and the checks, so each toggle must act on the spring
        // and the line at once.
        rope.ToogleRope();
        Assert.False(rope.ropeIsActive);
        Assert.False(pair.Spring.Enabled);
        Assert.False(pair.Spring.IsSimulated);
        Assert.False(pair.Line!.Enabled);

        rope.ToogleRope();
        Assert.True(rope.ropeIsActive);
        Assert.True(pair.Spring.IsSimulated);
        Assert.True(pair.Line.Enabled);
    }

    [Fact]
    public void The_rope_is_drawn_between_the_two_characters_and_pulls_them_together()
    {
        using var w = new LevelWorld();
        // Starting far apart against a target distance of 0.5 stretches the spring, so it has to
        // pull.
        var pair = w.LoadPair(o => { o.HorizontalAt = new Vector2(6, 2); o.Stats = Stats(); });
        // With interpolation on, a body may be drawn between two ticks, and the line's ends need
        // not equal the objects' positions compared below.
        pair.V.Body.interpolate = false;
        pair.H.Body.interpolate = false;
        w.Frames(1);
        float before = Vector2.Distance(pair.V.Obj.Position2D, pair.H.Obj.Position2D);
        w.Frames(20);
        Assert.Equal(pair.V.Obj.Position, pair.Line!.GetPosition(0));
        Assert.Equal(pair.H.Obj.Position, pair.Line.GetPosition(1));
        // The pair must have closed by more than one unit in the 20 frames since the first
        // distance was taken.
        Assert.True(Vector2.Distance(pair.V.Obj.Position2D, pair.H.Obj.Position2D) < before - 1);
        Assert.Equal(pair.V.Obj, pair.Rope!.player1);
        Assert.Equal(pair.H.Obj, pair.Rope.player2);
    }

    [Theory]
    [InlineData("targetDistance", 0f)]
    [InlineData("frequency", -1f)]
    [InlineData("dampingRatio", float.NaN)]
    [InlineData("maxVerticalSpeed", -3f)]
    [InlineData("horizontalForce", float.PositiveInfinity)]
    public void A_bad_stat_is_reported_by_its_field_name(string field, float value)
    {
        var stats = new CharacterBalancerConfig();
        // The field is found by name through reflection, so renaming a stat without changing its
        // row ends in a null reference here.
        typeof(CharacterBalancerConfig).GetField(field)!.SetValue(stats, value);
        var reported = new List<string>();
        stats.Validate((f, _) => reported.Add(f));
        // Comparing the whole list means the bad field is reported once and none of the untouched
        // defaults is.
        Assert.Equal([field], reported);
        reported.Clear();
        // The counter-check: unchanged defaults must pass, or the rows above would prove little.
        new CharacterBalancerConfig().Validate((f, _) => reported.Add(f));
        Assert.Empty(reported);
    }
}
