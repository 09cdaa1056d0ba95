/*
 * Checks that NaN and infinite values given to the physics components and queries are refused with
 * one logged error and no effect on the simulation. Build makes two equal worlds, and the value
 * goes into one of them through an entry of Calls or one of the two sweep branches. Both worlds
 * then run on and their Fingerprints must match to the bit. The last test covers the infinities
 * that are allowed.
 */
using System.Numerics;
using Brimo.Runtime.Diagnostics;
using Brimo.Runtime.Physics;

namespace Brimo.Runtime.Tests.Physics;

public class BadValueTests
{
    /// <summary>
    /// Holds the components the calls need, so each entry of Calls can reach its target without
    /// searching the world.
    /// </summary>
    private sealed class Scene
    {
        public required PhysicsTestWorld World { get; init; }
        public required RigidBody2D Body { get; init; }
        public required SpringJoint2D Spring { get; init; }
        public required BoxCollider2D Box { get; init; }
        public required CircleCollider2D Circle { get; init; }
        public required PolygonCollider2D Polygon { get; init; }
        public PhysicsSystem Physics => World.Physics;
    }

    /// <summary>
    /// Called twice per case, so it must give the same world each time: anything random or shared
    /// here would make the two runs drift apart without any bad value.
    /// </summary>
    private static Scene Build()
    {
        var w = new PhysicsTestWorld();
        w.Floor();
        var body = w.Box(new Vector2(0, 2), new Vector2(1, 1));
        var other = w.Ball(new Vector2(2, 3), name: "Other");
        var spring = body.SceneObject.AddComponent<SpringJoint2D>();
        spring.connectedBody = other;
        spring.distance = 2;
        var poly = w.Object("Poly", new Vector2(-4, 1)).AddComponent<PolygonCollider2D>();
        var circle = other.GetComponent<CircleCollider2D>()!;
        // The body starts in motion, so a call that disturbed it would change its path and not go
        // unnoticed on a body at rest.
        body.Velocity = new Vector2(1, 2);
        return new Scene { World = w, Body = body, Spring = spring, Box = body.GetComponent<BoxCollider2D>()!, Circle = circle, Polygon = poly };
    }

    /// <summary>
    /// Maps a case name to the call that receives the bad value. The test gets only the name and
    /// looks the call up here, so a new entry is tested with all three values without further work.
    /// Queries that change nothing are listed too, because they must also log their one error.
    /// </summary>
    private static readonly Dictionary<string, Action<Scene, float>> Calls = new()
    {
        ["Velocity"] = (s, v) => s.Body.Velocity = new Vector2(v, 0),
        ["AngularVelocity"] = (s, v) => s.Body.AngularVelocity = v,
        ["Position"] = (s, v) => s.Body.Position = new Vector2(0, v),
        ["Rotation"] = (s, v) => s.Body.Rotation = v,
        ["mass"] = (s, v) => s.Body.mass = v,
        ["linearDamping"] = (s, v) => s.Body.linearDamping = v,
        ["angularDamping"] = (s, v) => s.Body.angularDamping = v,
        ["gravityScale"] = (s, v) => s.Body.gravityScale = v,
        ["AddForce"] = (s, v) => s.Body.AddForce(new Vector2(1, v)),
        ["AddRelativeForce"] = (s, v) => s.Body.AddRelativeForce(new Vector2(v, 1)),
        ["AddForceAtPosition.force"] = (s, v) => s.Body.AddForceAtPosition(new Vector2(v, 1), Vector2.Zero),
        ["AddForceAtPosition.point"] = (s, v) => s.Body.AddForceAtPosition(Vector2.One, new Vector2(v, 1)),
        ["AddTorque"] = (s, v) => s.Body.AddTorque(v),
        ["AddImpulse"] = (s, v) => s.Body.AddImpulse(new Vector2(v, v)),
        ["AddRelativeImpulse"] = (s, v) => s.Body.AddRelativeImpulse(new Vector2(0, v)),
        ["GetPointVelocity"] = (s, v) => s.Body.GetPointVelocity(new Vector2(v, 0)),
        ["spring.distance"] = (s, v) => s.Spring.distance = v,
        ["spring.frequency"] = (s, v) => s.Spring.frequency = v,
        ["spring.dampingRatio"] = (s, v) => s.Spring.dampingRatio = v,
        ["spring.anchor"] = (s, v) => s.Spring.anchor = new Vector2(v, 0),
        ["box.size"] = (s, v) => s.Box.size = new Vector2(1, v),
        ["box.offset"] = (s, v) => s.Box.offset = new Vector2(v, 0),
        ["box.friction"] = (s, v) => s.Box.friction = v,
        ["circle.radius"] = (s, v) => s.Circle.radius = v,
        ["circle.bounciness"] = (s, v) => s.Circle.bounciness = v,
        ["polygon.points"] = (s, v) => s.Polygon.points = [new(0, 0), new(1, 0), new(v, 1)],
        ["Gravity"] = (s, v) => s.Physics.Gravity = new Vector2(0, v),
        ["sweep.origin"] = (s, v) => s.Physics.CircleSweep(new Vector2(v, 0), 1, Vector2.UnitX, 10, -1, out _),
        ["sweep.radius"] = (s, v) => s.Physics.CircleSweep(Vector2.Zero, v, Vector2.UnitX, 10, -1, out _),
        ["sweep.direction"] = (s, v) => s.Physics.CircleSweep(Vector2.Zero, 1, new Vector2(1, v), 10, -1, out _),
        ["overlapPoint"] = (s, v) => s.Physics.OverlapPoint(new Vector2(0, v)),
        ["overlapCircle.radius"] = (s, v) => s.Physics.OverlapCircle(Vector2.Zero, v),
        ["collider.OverlapPoint"] = (s, v) => s.Box.OverlapPoint(new Vector2(v, 0)),
    };

    /// <summary>
    /// 33 names with three values each give 99 cases, and the three added by hand make 102.
    /// </summary>
    public static TheoryData<string, float> Cases()
    {
        var data = new TheoryData<string, float>();
        foreach (var name in Calls.Keys)
            foreach (var v in new[] { float.NaN, float.PositiveInfinity, float.NegativeInfinity })
                data.Add(name, v);
        // These are added apart because some infinities are valid here: a sweep may be endless, so
        // only NaN and minus infinity are bad distances, and a depth range may be open, so only
        // NaN is bad. Their names are not in Calls, and the test must branch on them.
        data.Add("sweep.distance", float.NaN);
        data.Add("sweep.distance", float.NegativeInfinity);
        data.Add("sweep.depth", float.NaN);
        return data;
    }

    /// <summary>
    /// Writes positions, rotations and velocities as raw bits, so a difference in the last digit
    /// counts and no rounding can hide it. Objects without a body, such as the polygon's, give only
    /// their position and rotation.
    /// </summary>
    private static string Fingerprint(Scene s)
    {
        var parts = new List<string>();
        foreach (var o in s.World.Engine.Scenes.Active.Roots)
        {
            var rb = o.GetComponent<RigidBody2D>();
            var p = o.Position;
            parts.Add($"{o.Name}:{BitConverter.SingleToInt32Bits(p.X)},{BitConverter.SingleToInt32Bits(p.Y)},{BitConverter.SingleToInt32Bits(o.Rotation)}");
            if (rb != null) parts.Add($"v{BitConverter.SingleToInt32Bits(rb.Velocity.X)},{BitConverter.SingleToInt32Bits(rb.Velocity.Y)},{BitConverter.SingleToInt32Bits(rb.AngularVelocity)}");
        }
        return string.Join(" ", parts);
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_non_finite_value_is_refused_with_one_error_and_the_world_is_unchanged(string call, float bad)
    {
        var control = Build();
        var subject = Build();
        using var c = control.World;
        using var s = subject.World;
        // Both worlds take the same five steps first, so the value arrives in a running simulation
        // and not in a newly built one.
        control.World.Run(5);
        subject.World.Run(5);

        // Counting from here keeps errors logged earlier out of the result.
        int before = subject.World.Errors.Count();
        if (call == "sweep.distance") subject.Physics.CircleSweep(Vector2.Zero, 1, Vector2.UnitX, bad, -1, out _);
        else if (call == "sweep.depth") subject.Physics.CircleSweep(Vector2.Zero, 1, Vector2.UnitX, 10, -1, out _, bad, 5);
        else Calls[call](subject, bad);
        // The list fixes the errors of the call itself before the later steps can add to the log.
        var errors = subject.World.Errors.Skip(before).ToList();
        Assert.Single(errors);

        // 30 more steps give a value that was stored after all the time to show in the motion.
        control.World.Run(30);
        subject.World.Run(30);
        Assert.Equal(Fingerprint(control), Fingerprint(subject));
        // Skips the earlier errors and the one expected, so a refused value must not cause another
        // error in later steps.
        Assert.Empty(subject.World.Engine.Log.Messages(LogLevel.Error).Skip(before + 1));
    }

    [Fact]
    public void Unbounded_distances_and_depth_ranges_are_not_errors()
    {
        var scene = Build();
        using var w = scene.World;
        w.Run(1);
        // The sweep goes straight down from y = 10 with no limit on distance or depth and must hit
        // something below. The mask -1 has all bits set, so it excludes no layer.
        Assert.True(scene.Physics.CircleSweep(new Vector2(0, 10), 0.1f, -Vector2.UnitY, float.PositiveInfinity, -1, out _, float.NegativeInfinity, float.PositiveInfinity));
        Assert.Empty(w.Errors);
    }
}
