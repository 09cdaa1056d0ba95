/*
 * Tests the menu toy whose two blocks are flung by a timer, by a click or touch near them, and by
 * hitting something outside the toy. Build makes the controller and both blocks, and the tests
 * then advance frames of 0.02 s and read the launches counter and the block velocities. The first
 * step already launches once, so every expected count starts from 1. A hit restarts the two-second
 * countdown, while a click leaves it running.
 */
using System.Numerics;
using Brimo.Game.Menus;
using Brimo.Runtime.Input;
using Brimo.Runtime.Physics;
using Brimo.Runtime.Scenes;

namespace Brimo.Game.Tests.Menus;

public sealed class BlockMenuControllerTests : IDisposable
{
    private readonly MenuRig _rig = new();
    private BlockMenuController _toy = null!;
    private RigidBody2D _b1 = null!, _b2 = null!;
    private Runtime.Rendering.Camera _cam = null!;

    public void Dispose() => _rig.Dispose();

    /// <summary>The toy: a root holding the controller and two 1×1 blocks of mass 1, at x = −3 and 3.</summary>
    private void Build(float force = 30)
    {
        _cam = _rig.MainCamera();
        var root = _rig.Object("Playground", Vector2.Zero);
        // Must be set before Block is called, because each block's collider is given _toy as its
        // controller.
        _toy = root.AddComponent<BlockMenuController>();
        _toy.force = force;
        _toy.block1 = Block(root, "Block 1", new Vector2(-3, 0), out _b1);
        _toy.block2 = Block(root, "Block 2", new Vector2(3, 0), out _b2);
    }

    private BlockMenuCollider Block(SceneObject root, string name, Vector2 at, out RigidBody2D body)
    {
        var o = _rig.Object(name, at, root);
        body = o.AddComponent<RigidBody2D>();
        body.fixedRotation = true;
        var box = o.AddComponent<BoxCollider2D>();
        box.size = Vector2.One;
        // With mass 1 the launch speed equals the force, so a force of 30 is read back as a speed
        // of 30.
        body.mass = 1;
        var c = o.AddComponent<BlockMenuCollider>();
        c.controller = _toy;
        return c;
    }

    /// <summary>
    /// Clears the speed left by the first launch, so any later velocity comes from the event under
    /// test.
    /// </summary>
    private void Still()
    {
        _b1.Velocity = Vector2.Zero;
        _b2.Velocity = Vector2.Zero;
    }

    [Fact]
    public void Without_hits_or_input_both_blocks_are_flung_every_two_seconds()
    {
        Build();
        _rig.Step();
        Assert.Equal(1, _toy.launches);
        Assert.Equal(30, _b1.Velocity.Length(), 2);
        Assert.Equal(30, _b2.Velocity.Length(), 2);
        Assert.NotEqual(_b1.Velocity, _b2.Velocity); // drawn separately
        // The first frame's own frame hook already counts its 0.02 s.
        _rig.Run(1.94);
        Assert.Equal(1, _toy.launches);
        _rig.Run(0.06);
        Assert.Equal(2, _toy.launches);
        _rig.Run(2);
        Assert.Equal(3, _toy.launches);
    }

    [Theory]
    [InlineData(2.9f, true)]
    [InlineData(3.0f, false)]
    public void A_click_near_either_block_flings_both_three_times_as_hard(float distance, bool launches)
    {
        Build();
        _rig.Step();
        Still();
        // The factors 0.6 and 0.8 give an offset exactly as long as distance: for 2.9 it is (1.74,
        // 2.32). The two cases show that the reach ends short of 3.0.
        var screen = _cam.WorldToScreen(new Vector3(3 + distance * 0.6f, distance * 0.8f, 0));
        _rig.Input.Next.MousePosition = new Vector2(screen.X, screen.Y);
        _rig.Input.Next.SetMouseButton(MouseButton.Left, true);
        float timeBefore = _toy.time;
        _rig.Step();
        if (launches)
        {
            Assert.Equal(2, _toy.launches); // once: the held button is the desktop's touch, not a second launch
            Assert.Equal(90, _b1.Velocity.Length(), 1);
            Assert.Equal(90, _b2.Velocity.Length(), 1);
        }
        else
        {
            Assert.Equal(1, _toy.launches);
            Assert.Equal(Vector2.Zero, _b1.Velocity);
        }
        Assert.Equal(timeBefore - 0.02f, _toy.time, 4); // the countdown runs on
    }

    [Fact]
    public void A_touch_held_near_a_block_flings_on_every_frame_it_lasts()
    {
        Build();
        _rig.Step();
        var screen = _cam.WorldToScreen(new Vector3(-3, 1, 0));
        _rig.Input.Next.AddTouch(new TouchPoint(5, new Vector2(screen.X, screen.Y)));
        _rig.Host.RunFrames(3);
        // One launch from the first step and one for each of the three frames touched.
        Assert.Equal(4, _toy.launches);
        _rig.Input.Next.ClearTouches();
        _rig.Host.RunFrames(3); // lifted: the ended touch is no longer there
        Assert.Equal(4, _toy.launches);
    }

    [Fact]
    public void A_hit_outside_the_toy_flings_at_once_and_pushes_the_next_timed_launch_back()
    {
        // With no force, launches are still counted but move nothing, so a block has only the
        // velocity the test gives it.
        Build(force: 0);
        var wall = _rig.Object("Wall", new Vector2(-5, 0));
        wall.AddComponent<BoxCollider2D>().size = new Vector2(1, 10);
        _rig.Step();
        _rig.Run(1);
        Assert.Equal(1, _toy.launches);
        _b1.Velocity = new Vector2(-5, 0); // 1 unit of gap: the hit comes within 0.2 s
        // The wall's face is at -4.5 and the block's at -3.5, so at speed 5 the hit takes about
        // ten frames. Even all 30 frames end near 1.62 s, before the timer is due, so a second
        // launch must come from the hit.
        int frames = 0;
        while (_toy.launches == 1 && frames++ < 30) _rig.Step();
        Assert.Equal(2, _toy.launches);
        // The old countdown would have run out within this span. No launch here shows that the hit
        // restarted it.
        _rig.Run(1.96);
        Assert.Equal(2, _toy.launches);
        _rig.Run(0.06);
        Assert.Equal(3, _toy.launches);
    }

    [Fact]
    public void Blocks_of_the_same_toy_touching_each_other_do_not_launch()
    {
        Build(force: 0);
        _rig.Step();
        _b2.Velocity = new Vector2(-20, 0);
        // The faces are 5 units apart and close at 20 units a second, so they meet after about
        // 0.25 s. The run also ends well before the two-second timer, which would add a launch of
        // its own.
        _rig.Run(0.5);
        Assert.True(_b2.SceneObject.Position.X < -1.5f || _b1.Velocity != Vector2.Zero); // they met
        Assert.Equal(1, _toy.launches);
    }
}
