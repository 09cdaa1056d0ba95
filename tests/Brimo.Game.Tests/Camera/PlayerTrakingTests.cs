/*
 * Checks that a player's path is sampled into points and drawn as a line. Trail builds a small
 * world with a player and a systems object that carries the line and the tracker; the tests move
 * the player through SampleAt, then read playerPos or the line's points. One tick is 0.02 s, so
 * ten ticks make one sampling period. The tests that move the player first run 11 ticks, which
 * takes the sample of the start position out of the way.
 */
using System.Numerics;
using Brimo.Game.Camera;
using Brimo.Runtime.Rendering;
using Brimo.Runtime.Scenes;

namespace Brimo.Game.Tests.Camera;

public class PlayerTrakingTests
{
    private sealed class Trail : IDisposable
    {
        public readonly CameraWorld World = new();
        public readonly SceneObject Player;
        public readonly PlayerTraking Traking;
        public readonly LineDrawer Line;

        /// <summary>
        /// The line is added before the tracker and the player is assigned before the first tick,
        /// so start-up finds both in place.
        /// </summary>
        public Trail(Vector3 start)
        {
            Player = World.Object("Player", start);
            var systems = World.Object("Level Systems", Vector3.Zero);
            Line = systems.AddComponent<LineDrawer>();
            Traking = systems.AddComponent<PlayerTraking>();
            Traking.player = Player;
            World.Ticks(1);
        }

        /// <summary>Moves the player and lets one sampling period (0.2 s) pass.</summary>
        public void SampleAt(float x, float y)
        {
            Player.Position = new Vector3(x, y, 0);
            World.Ticks(10);
        }

        public void Dispose() => World.Dispose();
    }

    [Fact]
    public void The_line_is_hidden_at_start_and_two_points_draw_nothing()
    {
        using var t = new Trail(new Vector3(1, 1, 0));
        Assert.False(t.Line.Enabled);
        Assert.Same(t.Line, t.Traking.lineRend);
        t.World.Ticks(11); // past the first sample, 0.2 s after start-up
        t.SampleAt(2, 1);
        Assert.Equal(2, t.Traking.playerPos.Count);
        t.Traking.DrawLine();
        Assert.False(t.Line.Enabled);
        Assert.Equal(0, t.Line.PositionCount);
    }

    [Fact]
    public void Three_points_draw_a_line_of_three_and_drawing_again_adds_what_came_since()
    {
        using var t = new Trail(new Vector3(1, 1, 0));
        t.World.Ticks(11);
        t.SampleAt(2, 1.5f);
        t.SampleAt(3, -1);
        t.Traking.DrawLine();
        Assert.True(t.Line.Enabled);
        Assert.Equal([new Vector3(1, 1, 0), new Vector3(2, 1.5f, 0), new Vector3(3, -1, 0)], t.Line.Points);

        // Only the fourth point is new: the second DrawLine must extend the three already drawn,
        // not repeat them, so the count is 4 and not 7.
        t.SampleAt(4, 0);
        t.Traking.DrawLine();
        Assert.Equal(4, t.Line.PositionCount);
        Assert.Equal(new Vector3(4, 0, 0), t.Line.GetPosition(3));
    }

    [Fact]
    public void A_still_player_leaves_one_point_and_one_at_the_origin_none()
    {
        // Points are stored without z, so the 3 is dropped. Three seconds span about 15 sampling
        // periods, but an unchanged position adds no second point.
        using var still = new Trail(new Vector3(5, 5, 3));
        still.World.Seconds(3);
        Assert.Equal([new Vector2(5, 5)], still.Traking.playerPos);

        using var origin = new Trail(Vector3.Zero);
        origin.World.Ticks(11);
        Assert.Empty(origin.Traking.playerPos);
        origin.SampleAt(1, 0);
        Assert.Equal([new Vector2(1, 0)], origin.Traking.playerPos);
    }

    [Fact]
    public void Samples_come_five_times_a_second_and_stop_when_the_player_is_gone()
    {
        using var t = new Trail(Vector3.Zero);
        t.World.Ticks(11);
        for (int i = 1; i <= 10; i++) t.SampleAt(i, 0);
        Assert.Equal(10, t.Traking.playerPos.Count);
        // One second covers five more periods after the player is destroyed; the count must stay
        // at 10 and the sampling must end without an error.
        t.World.Engine.DestroyNow(t.Player);
        t.World.Seconds(1);
        Assert.Equal(10, t.Traking.playerPos.Count);
        Assert.Empty(t.World.Errors);
    }

    [Fact]
    public void Without_a_player_nothing_is_ever_sampled()
    {
        using var w = new CameraWorld();
        var traking = w.Object("Level Systems", Vector3.Zero).AddComponent<PlayerTraking>();
        w.Seconds(2);
        Assert.False(traking.IsInvoking(nameof(PlayerTraking.StoragePos)));
        traking.DrawLine();
        Assert.Empty(w.Errors);
    }
}
