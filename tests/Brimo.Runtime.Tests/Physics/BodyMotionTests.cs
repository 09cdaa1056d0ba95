/*
 * Checks how a RigidBody2D moves and how it shares its pose with its scene object, from free fall
 * and impulses to teleports, kinematic parents and draw poses. Each test builds its own
 * PhysicsTestWorld, places objects, runs a number of frames and compares the outcome with values
 * worked out by hand. With the default frame, n frames are n steps of 0.02 s; two tests pass
 * another frame duration so that frames and steps no longer coincide. Pusher is a component that
 * gives impulses from inside the frame loop.
 */
using System.Numerics;
using Brimo.Runtime.Physics;

namespace Brimo.Runtime.Tests.Physics;

public class BodyMotionTests
{
    [Fact]
    public void Free_fall_after_one_second_matches_the_integrator_and_is_near_the_analytic_drop()
    {
        using var w = new PhysicsTestWorld();
        var rb = w.Ball(new Vector2(0, 100));
        // The closed formula below holds only without damping.
        rb.linearDamping = 0;
        w.Run(50); // 50 steps of 0.02 s

        // The library integrates velocity first, then position (symplectic Euler):
        // after n steps the drop is g·h²·n(n+1)/2 = 5.0031 m, against ½·g·t² = 4.905 m.
        const double g = 9.81, h = 0.02;
        double discrete = g * h * h * 50 * 51 / 2;
        double analytic = 0.5 * g * 1.0 * 1.0;
        double drop = 100 - rb.SceneObject.Position.Y;
        Assert.Equal(discrete, drop, 3);
        // The stepped drop exceeds the analytic one by 1/n, here 1/50 = 0.02, so 0.021 just admits
        // it.
        Assert.InRange(Math.Abs(drop - analytic) / analytic, 0, 0.021);
        Assert.Equal(-g, rb.Velocity.Y, 3);
        Assert.Equal(50, w.Physics.StepCount);
    }

    [Fact]
    public void Gravity_scale_zero_floats_and_half_falls_half_as_far()
    {
        using var w = new PhysicsTestWorld();
        var floating = w.Ball(new Vector2(-5, 100), name: "float");
        floating.gravityScale = 0;
        var half = w.Ball(new Vector2(5, 100), name: "half");
        half.gravityScale = 0.5f;
        var full = w.Ball(new Vector2(0, 100), name: "full");
        w.Run(50);
        // No tolerance: with no gravity and no velocity the position must not change at all.
        Assert.Equal(100f, floating.SceneObject.Position.Y);
        Assert.Equal((100 - full.SceneObject.Position.Y) / 2, 100 - half.SceneObject.Position.Y, 3);
    }

    [Fact]
    public void Impulses_given_in_frame_hooks_add_up_between_steps()
    {
        // 60 frames per second against 50 steps: some frames have no step, but every impulse counts.
        using var w = new PhysicsTestWorld(frameDuration: 1.0 / 60.0);
        var rb = w.Ball(new Vector2(0, 10));
        rb.gravityScale = 0;
        var pusher = rb.SceneObject.AddComponent<Pusher>();
        w.Run(60);
        Assert.Equal(pusher.total.X / rb.mass, rb.Velocity.X, 3);
        // Guards against an empty pass: if the hook never ran, both sides of the comparison above
        // would be zero.
        Assert.True(pusher.total.X > 0.9f);
    }

    private sealed class Pusher : Brimo.Runtime.Scenes.Component
    {
        public Vector2 total;

        protected internal override void OnFrame()
        {
            // Scaling by the frame time makes the sum independent of the frame rate: 60 frames of
            // 1/60 s give a total of about 1.
            var impulse = new Vector2(1, 0) * Time.DeltaTime;
            GetComponent<RigidBody2D>()!.AddImpulse(impulse);
            total += impulse;
        }
    }

    [Fact]
    public void A_dynamic_body_drives_its_object_and_moving_the_object_teleports_the_body()
    {
        using var w = new PhysicsTestWorld();
        var rb = w.Ball(new Vector2(0, 10));
        rb.gravityScale = 0;
        rb.Velocity = new Vector2(1, 0);
        w.Run(10);
        Assert.Equal(0.2f, rb.SceneObject.Position.X, 4);

        rb.SceneObject.Position = new Vector3(5, 3, 7);
        // One step after the teleport, X is 5 + 1 × 0.02 = 5.02, so the body keeps its velocity
        // when its object is moved.
        w.Run(1);
        Assert.Equal(5.02f, rb.Position.X, 4);
        Assert.Equal(3f, rb.Position.Y, 4);
        Assert.Equal(7f, rb.SceneObject.Position.Z); // depth is the object's own
    }

    [Fact]
    public void Moving_a_kinematic_object_moves_its_body_and_the_colliders_below_it()
    {
        using var w = new PhysicsTestWorld();
        var platform = w.Object("Platform", new Vector2(0, 0));
        var rb = platform.AddComponent<RigidBody2D>();
        rb.bodyType = RigidBodyType.Kinematic;
        var child = w.Object("Part", new Vector2(2, 0), platform);
        var box = child.AddComponent<BoxCollider2D>();
        w.Run(1);
        // The box sits on a child without a body of its own and attaches to the one on its parent.
        Assert.Same(rb, box.AttachedRigidBody);
        platform.Position = new Vector3(10, 0, 0);
        w.Run(1);
        // The child keeps its offset of 2 from the platform, so the box centre is at 10 + 2 = 12.
        Assert.Equal(12f, box.Bounds.Center.X, 3);
        Assert.Equal(1f, box.Bounds.Size.X, 2);
    }

    [Fact]
    public void Settings_given_before_the_body_exists_apply_when_it_is_created()
    {
        using var w = new PhysicsTestWorld();
        // The object stays staged until Bring, so everything set up to then has to be remembered
        // and applied on creation.
        var o = w.Engine.CreateStagedObject("Late", null, w.Engine.Scenes.Active);
        var rb = o.AddComponent<RigidBody2D>();
        rb.mass = 3;
        rb.gravityScale = 0;
        rb.Velocity = new Vector2(2, 0);
        rb.AddImpulse(new Vector2(3, 0));
        o.AddComponent<BoxCollider2D>().size = new Vector2(2, 1);
        w.Engine.Bring(o);
        Assert.Equal(3f, rb.Velocity.X, 4); // 2 + 3 / 3
        w.Run(1);
        // Still 3 after a step: the early impulse is applied once, not again when the simulation
        // runs.
        Assert.Equal(3f, rb.Velocity.X, 4);
        Assert.Equal(3f * 0.02f, o.Position.X, 4);
    }

    [Fact]
    public void Draw_pose_interpolates_between_the_last_two_steps()
    {
        using var w = new PhysicsTestWorld(frameDuration: 0.03);
        var rb = w.Ball(new Vector2(0, 0));
        rb.gravityScale = 0;
        rb.Velocity = new Vector2(1, 0);
        var sprite = w.Object("Sprite", new Vector2(0, 1), rb.SceneObject);
        w.Run(1); // one step (0.02) and 0.01 left over: half way between step 0 and step 1
        Assert.Equal(0.5f, w.Engine.Time.PhysicsInterpolation, 3);
        // The sprite has no body and follows its parent's interpolated pose: half of 0.02 gives X
        // = 0.01, while the scene position of the parent stays at the full step.
        w.Physics.GetDrawPose(sprite, out var pos, out _);
        Assert.Equal(0.01f, pos.X, 4);
        Assert.Equal(1f, pos.Y, 4);
        Assert.Equal(0.02f, rb.SceneObject.Position.X, 4);
    }
}
