/*
 * Drives a pair of movers through a trigger area and checks which settings and targets the follow
 * camera ends up with. Rig builds the whole scene, with the pair outside the area and the camera
 * on the standard settings; Move then places one mover and runs a tick, in which the physics
 * notices the entry or exit. Settings are compared by reference, so the two configs need not
 * differ in value. What the modifier has done stays in the rig, so the order of moves within a
 * test matters.
 */
using System.Numerics;
using Brimo.Game.Camera;
using Brimo.Game.Level;
using Brimo.Runtime.Physics;
using Brimo.Runtime.Scenes;

namespace Brimo.Game.Tests.Camera;

public class CameraModifierTests
{
    private sealed class Rig : IDisposable
    {
        public readonly CameraWorld World = new();
        public readonly Camera2DConfig Standard = new(), Lane = new() { damping = 0.5f };
        public readonly Camera2DFollow Follow;
        public readonly CameraModifier Modifier;
        public readonly SceneObject Pair, Vertical, Horizontal;

        public Rig()
        {
            // The movers are children of the object with PlayerMain; the stranger in the test
            // below has no such parent and must be ignored.
            Pair = World.Object("Pair", Vector3.Zero);
            Pair.AddComponent<PlayerMain>();
            Vertical = World.Mover("Vertical", new Vector3(-10, 0, 0), parent: Pair);
            Horizontal = World.Mover("Horizontal", new Vector3(-10, 2, 0), parent: Pair);
            Follow = World.Follow(new Vector3(-10, 0, -10), Standard, Vertical, Horizontal);
            var area = World.Object("Area", new Vector3(10, 0, 0));
            // Centred on x = 10 and 6 wide, the area spans 7 to 13. Movers of radius 0.5 are thus
            // clearly outside at -10 and 30 and inside at 10.
            area.AddComponent<BoxCollider2D>().size = new Vector2(6, 10);
            area.GetComponent<BoxCollider2D>()!.isTrigger = true;
            Modifier = area.AddComponent<CameraModifier>();
            Modifier.config = Lane;
            // Lets the components start and the physics see both movers outside before a test
            // moves them; the first test reads currentConfig straight after this.
            World.Ticks(2);
        }

        public void Move(SceneObject o, float x)
        {
            o.Position = new Vector3(x, o.Position.Y, 0);
            World.Ticks(1);
        }

        public void Dispose() => World.Dispose();
    }

    [Fact]
    public void The_pair_entering_swaps_the_settings_and_leaving_restores_them_once_both_are_out()
    {
        using var r = new Rig();
        Assert.Same(r.Standard, r.Follow.currentConfig);
        r.Move(r.Vertical, 10);
        Assert.Same(r.Lane, r.Follow.currentConfig);
        r.Move(r.Horizontal, 10);
        r.Move(r.Vertical, 30);
        Assert.Same(r.Lane, r.Follow.currentConfig); // one of the two is still inside
        r.Move(r.Horizontal, 30);
        Assert.Same(r.Standard, r.Follow.currentConfig);
    }

    [Fact]
    public void Something_that_is_not_the_pair_changes_nothing()
    {
        using var r = new Rig();
        var stranger = r.World.Mover("Stranger", new Vector3(-10, 0, 0));
        r.Move(stranger, 10);
        Assert.Same(r.Standard, r.Follow.currentConfig);
    }

    [Fact]
    public void Without_reset_on_exit_the_settings_stay_and_an_extra_target_is_followed_only_inside()
    {
        using var r = new Rig();
        r.Modifier.resetOnExit = false;
        r.Move(r.Vertical, 10);
        r.Move(r.Vertical, 30);
        Assert.Same(r.Lane, r.Follow.currentConfig);

        // A fresh rig, because the first one is left with the lane settings and with its reset
        // switched off.
        using var r2 = new Rig();
        var point = r2.World.Object("Point of interest", new Vector3(20, 5, 0));
        r2.Modifier.newTarget = point;
        r2.Move(r2.Vertical, 10);
        Assert.Contains(point, r2.Follow.currentTargets);
        r2.Move(r2.Horizontal, 10);
        // The second mover to enter must not add the point again, or one removal would leave a
        // copy behind.
        Assert.Single(r2.Follow.currentTargets, t => t == point);
        r2.Move(r2.Vertical, 30);
        r2.Move(r2.Horizontal, 30);
        Assert.DoesNotContain(point, r2.Follow.currentTargets);
        Assert.Equal(2, r2.Follow.currentTargets.Count);
    }

    /// <summary>
    /// The camera aims at the middle of its targets' extremes. With the movers at x = -10 and 10
    /// that is 0; adding the point at 40 makes it 15. Such a jump comes from the list, not from
    /// movement, and must not feed the look-ahead or the zoom.
    /// </summary>
    [Fact]
    public void Adding_or_dropping_the_extra_target_is_no_motion_for_the_look_ahead()
    {
        using var r = new Rig();
        r.Modifier.newTarget = r.World.Object("Point of interest", new Vector3(40, 25, 0));
        r.Move(r.Vertical, 10); // the tick sees the move; its step finds the pair inside and adds the point
        Assert.Contains(r.Modifier.newTarget, r.Follow.currentTargets);
        r.World.Ticks(1);
        Assert.Equal(Vector2.Zero, r.Follow.GetCameraMoveDirection());
        Assert.Equal(0f, r.Lane.moveX);
        Assert.Equal(0f, r.Lane.moveY);
        var lookAhead = r.Follow.m_LookAheadPosX.X;

        // With the point still in the list the extremes stay -10 and 40, so this move does not
        // shift the middle. Dropping the point does, from 15 to 10, and the look-ahead may then
        // only shrink or stay.
        r.Move(r.Vertical, 30); // leaves: the point is dropped
        Assert.DoesNotContain(r.Modifier.newTarget, r.Follow.currentTargets);
        r.World.Ticks(1);
        Assert.Equal(Vector2.Zero, r.Follow.GetCameraMoveDirection());
        Assert.True(r.Follow.m_LookAheadPosX.X <= lookAhead + 1e-4f);
    }

    [Fact]
    public void A_modifier_without_settings_leaves_the_camera_alone()
    {
        using var r = new Rig();
        r.Modifier.config = null;
        r.Move(r.Vertical, 10);
        // Leaving is tried as well as entering, since the exit also acts on the camera's settings.
        r.Move(r.Vertical, 30);
        Assert.Same(r.Standard, r.Follow.currentConfig);
        Assert.Empty(r.World.Errors);
    }
}
