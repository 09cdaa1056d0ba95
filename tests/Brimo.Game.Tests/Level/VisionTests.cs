/*
 * Checks how far a character's downward look reports the nearest danger and how loud the scream
 * gets from that distance. Eye builds a small world with a looking object, a spike and a decoy
 * wall, wires Vision to its ScreamHandler and runs frames, so the tests read settled values. The
 * last test leaves Vision out and feeds distances to ScreamHandler by hand.
 */
using System.Numerics;
using Brimo.Game.Level;
using Brimo.Runtime.Physics;
using Brimo.Runtime.Scenes;

namespace Brimo.Game.Tests.Level;

public class VisionTests
{
    /// <summary>
    /// The caller owns the returned world and must dispose it. The defaults put the spike at depth
    /// 0 on the danger layer, so each test changes only the condition it is about.
    /// </summary>
    private static (LevelWorld, Vision, ScreamHandler) Eye(Vector2 dangerOrigin, Vector2 shapeOffset, float dangerZ = 0, int layer = GameLayers.Danger)
    {
        var w = new LevelWorld();
        Vision? vision = null;
        ScreamHandler? scream = null;
        w.Load((e, s) =>
        {
            var eye = e.CreateStagedObject("Eye", null, s);
            eye.LocalRotation = -90; // looking down
            vision = eye.AddComponent<Vision>();
            vision.visionRadius = 0.5f;
            vision.visionLayer = GameLayers.DangerMask;
            scream = eye.AddComponent<ScreamHandler>();
            scream.minDistance = 10;
            vision.screamHandler = scream;

            var spike = e.CreateStagedObject("Spike", null, s);
            spike.Layer = layer;
            spike.LocalPosition = new Vector3(dangerOrigin, dangerZ);
            var box = spike.AddComponent<BoxCollider2D>();
            box.size = new Vector2(2, 1);
            box.offset = shapeOffset;

            // Stands between the eye and a spike at y -4, but off the danger mask. If the sweep
            // took it in, the reported distance would be 2 instead of the spike's.
            var wall = e.CreateStagedObject("Not a danger", null, s);
            wall.Layer = GameLayers.Level;
            wall.LocalPosition = new Vector3(0, -2, 0);
            wall.AddComponent<BoxCollider2D>().size = new Vector2(2, 0.5f);
        });
        w.Frames(2);
        return (w, vision!, scream!);
    }

    [Fact]
    public void The_distance_is_to_the_origin_of_the_object_seen_not_to_the_hit_point()
    {
        // The spike's shape lies straight below the eye, its origin 3 to the side.
        var (w, _, scream) = Eye(new Vector2(3, -4), new Vector2(-3, 0));
        using var _w = w;
        // The origin is at (3, -4), so the distance is sqrt(9 + 16) = 5, while the box's top edge
        // is only 3.5 below the eye. With minDistance 10 the share is 1 - 5/10 = 0.5.
        Assert.Equal(5f, scream.currentDistance, 4);
        Assert.Equal(0.5f, scream.VolumeShare, 4);
    }

    [Theory]
    [InlineData(25f)]
    [InlineData(-21f)]
    public void Objects_out_of_the_depth_range_are_not_seen(float z)
    {
        var (w, _, scream) = Eye(new Vector2(0, -4), Vector2.Zero, z);
        using var _w = w;
        Assert.Equal(float.PositiveInfinity, scream.currentDistance);
        Assert.Equal(0f, scream.VolumeShare);
    }

    [Fact]
    public void Without_spike_detection_nothing_is_seen_and_the_scream_stays_silent()
    {
        var (w, vision, scream) = Eye(new Vector2(0, -1), Vector2.Zero);
        using var _w = w;
        // Proves the spike is heard first, at distance 1 and share 0.9, so the silence below can
        // only come from the switch.
        Assert.True(scream.VolumeShare > 0.8f);
        vision.enableSpikeDetection = false;
        w.Frames(2);
        Assert.Equal(float.PositiveInfinity, scream.currentDistance);
        Assert.Equal(0f, scream.VolumeShare);
    }

    [Fact]
    public void Only_the_vision_layer_is_searched()
    {
        var (w, _, scream) = Eye(new Vector2(0, -4), Vector2.Zero, layer: GameLayers.Level);
        using var _w = w;
        Assert.Equal(float.PositiveInfinity, scream.currentDistance);
    }

    [Theory]
    [InlineData(2f, 2f, 0f)]                       // exactly at minDistance
    [InlineData(3f, 2f, 0f)]
    [InlineData(1f, 2f, 0.5f)]
    [InlineData(0f, 2f, 1f)]
    [InlineData(float.PositiveInfinity, 2f, 0f)]   // nothing detected
    [InlineData(1f, 0f, 0f)]                       // no audible range
    public void The_scream_share_rises_linearly_inside_the_minimum_distance(float distance, float min, float share)
    {
        Assert.Equal(share, ScreamHandler.ShareAt(distance, min), 5);
        // The same cases again through the component: with no Vision in this world, nothing else
        // sets the distance before the frame turns it into a share.
        using var w = new LevelWorld();
        ScreamHandler? scream = null;
        w.Load((e, s) => scream = e.CreateStagedObject("Scream", null, s).AddComponent<ScreamHandler>());
        scream!.minDistance = min;
        scream.SetDistance(distance);
        w.Frames(1);
        Assert.Equal(share, scream.VolumeShare, 5);
    }
}
