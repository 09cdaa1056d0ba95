/*
 * Checks that SpringJoint2D swings at the frequency it is given, acts on both of its bodies, can
 * be switched off and on, and settles when damped. The oscillation tests switch gravity off,
 * record a coordinate or length after each step and pass the record to Period, which works out the
 * mean period to compare with the expected one.
 */
using System.Numerics;
using Brimo.Runtime.Physics;

namespace Brimo.Runtime.Tests.Physics;

public class SpringJointTests
{
    /// <summary>Mean time between successive upward crossings of the rest value, over the whole record.</summary>
    private static double Period(List<float> samples, float rest, double dt)
    {
        var crossings = new List<double>();
        for (int i = 1; i < samples.Count; i++)
        {
            float a = samples[i - 1] - rest, b = samples[i] - rest;
            // The crossing is placed between the two samples by linear interpolation: with a =
            // -0.1 and b = 0.3 it lies 0.25 of a step after the first. Without this the time would
            // be off by up to a step, which matters at 3 Hz, where a period is under 17 steps.
            if (a < 0 && b >= 0) crossings.Add((i - 1 + a / (a - b)) * dt);
        }
        Assert.True(crossings.Count >= 3, $"only {crossings.Count} oscillations");
        // n crossings enclose n - 1 periods.
        return (crossings[^1] - crossings[0]) / (crossings.Count - 1);
    }

    [Theory]
    [InlineData(1.0f)]
    [InlineData(0.53f)]
    [InlineData(3.0f)]
    public void A_spring_to_a_world_point_oscillates_at_its_frequency(float hz)
    {
        using var w = new PhysicsTestWorld();
        var rb = w.Ball(new Vector2(3, 0), 0.25f);
        rb.gravityScale = 0;
        var spring = rb.SceneObject.AddComponent<SpringJoint2D>();
        // With no connected body set, the anchor is a point in the world. The ball starts at 3
        // with a rest length of 2, so it swings along X about x = 2.
        spring.connectedAnchor = Vector2.Zero;
        spring.distance = 2;
        spring.frequency = hz;
        var xs = new List<float>();
        // Runs about six periods whatever the frequency: 300 steps at 1 Hz, 566 at 0.53 Hz.
        for (int i = 0; i < (int)(6 / hz / 0.02f); i++)
        {
            w.Run(1);
            xs.Add(rb.SceneObject.Position.X);
        }
        Assert.True(spring.IsSimulated);
        // Period times frequency is 1 for an exact match, so one 5% margin serves all three cases.
        Assert.InRange(Period(xs, 2, 0.02) * hz, 0.95, 1.05);
    }

    [Fact]
    public void A_spring_between_two_dynamic_bodies_keeps_both_simulated_and_its_period()
    {
        using var w = new PhysicsTestWorld();
        var a = w.Ball(new Vector2(0, 10), 0.25f, "A");
        var b = w.Ball(new Vector2(3, 10), 0.25f, "B");
        a.gravityScale = b.gravityScale = 0;
        b.mass = 2;
        var spring = a.SceneObject.AddComponent<SpringJoint2D>();
        spring.connectedBody = b;
        spring.distance = 2;
        spring.frequency = 1;
        var lengths = new List<float>();
        for (int i = 0; i < 300; i++)
        {
            w.Run(1);
            // Both balls stay at the same height, so the difference in X is the length of the
            // spring.
            lengths.Add(b.SceneObject.Position.X - a.SceneObject.Position.X);
        }
        Assert.InRange(Period(lengths, 2, 0.02), 0.95, 1.05);
        Assert.True(a.SceneObject.Position.X > 0.1f, "both ends move");

        // Switched off, the spring lets go and both bodies keep flying; switched on, it pulls again.
        spring.Enabled = false;
        var va = a.Velocity;
        w.Run(10);
        Assert.False(spring.IsSimulated);
        // With neither spring nor gravity acting, the velocity must stay exactly the same.
        Assert.Equal(va, a.Velocity);
        spring.Enabled = true;
        w.Run(1);
        Assert.True(spring.IsSimulated);
    }

    [Fact]
    public void A_damped_spring_settles_at_its_rest_distance()
    {
        using var w = new PhysicsTestWorld();
        var a = w.Ball(new Vector2(0, 10), 0.25f, "A");
        var b = w.Ball(new Vector2(1, 10), 0.25f, "B");
        a.gravityScale = b.gravityScale = 0;
        var spring = a.SceneObject.AddComponent<SpringJoint2D>();
        spring.connectedBody = b;
        spring.distance = 0.33f;
        spring.dampingRatio = 0.9f;
        spring.frequency = 0.53f;
        w.Run(600);
        // The radii add up to 0.5, more than the rest distance, so this length is reached only if
        // the joined balls do not push each other apart.
        Assert.Equal(0.33f, spring.CurrentLength, 2);
    }
}
