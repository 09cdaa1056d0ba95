/*
 * Checks the geometric queries of the physics system: CircleSweep, OverlapPoint and OverlapCircle.
 * The tests place colliders at known spots, mostly through Post, and compare the collider found
 * and its distance with values worked out from the shapes. No test runs a frame, so the queries
 * must see colliders as they stand right after being added, changed or disabled.
 */
using System.Numerics;
using Brimo.Runtime.Physics;

namespace Brimo.Runtime.Tests.Physics;

public class CircleSweepTests
{
    /// <summary>
    /// The box keeps its default size of 1 × 1, so its faces lie 0.5 from the given centre; the
    /// distances below build on that.
    /// </summary>
    private static BoxCollider2D Post(PhysicsTestWorld w, string name, float x, int layer, float z = 0, float y = 0)
    {
        var o = w.Object(name, new Vector2(x, y), z: z);
        o.Layer = layer;
        return o.AddComponent<BoxCollider2D>();
    }

    [Fact]
    public void The_sweep_hits_the_nearest_collider_on_the_mask_within_the_depth_range()
    {
        using var w = new PhysicsTestWorld();
        var far = Post(w, "Far", 10, 3);
        var near = Post(w, "Near", 6, 3);
        // Each of the next three posts is nearer than Near and is ruled out by one thing only: its
        // layer, its depth or its height.
        Post(w, "OtherLayer", 3, 4);
        Post(w, "TooDeep", 4, 3, z: 30);
        Post(w, "OffPath", 2, 3, y: 5);
        int mask = 1 << 3;

        Assert.True(w.Physics.CircleSweep(Vector2.Zero, 0.5f, Vector2.UnitX, float.PositiveInfinity, mask, out var hit, -20, 20));
        Assert.Same(near, hit.Collider);
        Assert.Equal(5f, hit.Distance, 3); // box face at 5.5, minus the radius
        Assert.Equal(5.5f, hit.Point.X, 3);
        Assert.Equal(-1f, hit.Normal.X, 3);
        Assert.Equal(new Vector2(5, 0), hit.Centroid);

        // Without the depth range, the deep one is nearer.
        Assert.True(w.Physics.CircleSweep(Vector2.Zero, 0.5f, Vector2.UnitX, float.PositiveInfinity, mask, out hit));
        Assert.Equal("TooDeep", hit.SceneObject.Name);

        // A limited distance that falls short misses; the mask of the other layer finds only that.
        Assert.False(w.Physics.CircleSweep(Vector2.Zero, 0.5f, Vector2.UnitX, 4.9f, mask, out _, -20, 20));
        // The direction has length 3 here, so callers need not pass a unit vector.
        Assert.True(w.Physics.CircleSweep(Vector2.Zero, 0.5f, new Vector2(3, 0), 100, 1 << 4, out hit));
        Assert.Equal("OtherLayer", hit.SceneObject.Name);

        // The radius widens the path: the post 5 units up is met by a circle of radius 4.6.
        Assert.True(w.Physics.CircleSweep(Vector2.Zero, 4.6f, Vector2.UnitX, 100, mask, out hit, -20, 20));
        Assert.Equal("OffPath", hit.SceneObject.Name);
        // Starting at x = 8 leaves Near behind. A miss yields null, which fails the comparison
        // instead of reading a stale hit.
        Assert.Same(far, w.Physics.CircleSweep(new Vector2(8, 0), 0.1f, Vector2.UnitX, 100, mask, out hit) ? hit.Collider : null);
    }

    [Fact]
    public void Overlap_at_the_origin_hits_at_distance_zero_and_triggers_can_be_skipped()
    {
        using var w = new PhysicsTestWorld();
        var area = Post(w, "Area", 0, 0);
        area.isTrigger = true;
        var wall = Post(w, "Wall", 5, 0);
        Assert.True(w.Physics.CircleSweep(Vector2.Zero, 0.1f, Vector2.UnitX, 10, PhysicsLayers.AllLayers, out var hit));
        Assert.Same(area, hit.Collider);
        Assert.Equal(0, hit.Distance);
        Assert.True(w.Physics.CircleSweep(Vector2.Zero, 0.1f, Vector2.UnitX, 10, PhysicsLayers.AllLayers, out hit, hitTriggers: false));
        Assert.Same(wall, hit.Collider);

        Assert.Same(wall, w.Physics.OverlapPoint(new Vector2(5.2f, 0.3f)));
        Assert.Null(w.Physics.OverlapPoint(new Vector2(2, 0)));
        // The circle reaches x = 3.9 + 0.7 = 4.6, just past the wall's face at 4.5.
        Assert.Same(wall, w.Physics.OverlapCircle(new Vector2(3.9f, 0), 0.7f, hitTriggers: false));

        wall.Enabled = false;
        // With triggers skipped, the disabled wall was the last candidate, so nothing is left to
        // hit.
        Assert.False(w.Physics.CircleSweep(Vector2.Zero, 0.1f, Vector2.UnitX, 10, PhysicsLayers.AllLayers, out _, hitTriggers: false));
    }

    [Fact]
    public void Sweeps_meet_circles_rotated_polygons_and_edges()
    {
        using var w = new PhysicsTestWorld();
        var ball = w.Object("Ball", new Vector2(4, 0)).AddComponent<CircleCollider2D>();
        ball.radius = 1;
        Assert.True(w.Physics.CircleSweep(Vector2.Zero, 0.5f, Vector2.UnitX, 100, -1, out var hit));
        // The ball's near side is at 4 - 1 = 3; less the sweep radius of 0.5 that leaves 2.5.
        Assert.Equal(2.5f, hit.Distance, 3);
        Assert.Equal(3f, hit.Point.X, 3);

        var diamond = w.Object("Diamond", new Vector2(0, 4));
        diamond.LocalRotation = 45;
        diamond.AddComponent<BoxCollider2D>().size = new Vector2(2, 2);
        Assert.True(w.Physics.CircleSweep(Vector2.Zero, 0f, Vector2.UnitY, 100, -1, out hit));
        // A square of side 2 turned by 45 degrees points a corner downward, √2 from its centre;
        // radius 0 makes the sweep a plain ray.
        Assert.Equal(4 - MathF.Sqrt(2), hit.Distance, 3);

        var ground = w.Object("Ground", new Vector2(0, -3)).AddComponent<EdgeCollider2D>();
        ground.points = [new(-5, 0), new(0, -1), new(5, 0)];
        Assert.True(w.Physics.CircleSweep(new Vector2(2.5f, 0), 0.25f, -Vector2.UnitY, 100, -1, out hit));
        Assert.Same(ground, hit.Collider);
        // At x = 2.5 the edge lies at y = -3.5. The slope of 1 in 5 makes the circle touch
        // slightly early, at 3.5 - 0.25 × √1.04, or about 3.245.
        Assert.InRange(hit.Distance, 3.2f, 3.5f);
    }
}
