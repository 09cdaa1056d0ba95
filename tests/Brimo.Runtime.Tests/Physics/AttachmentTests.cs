/*
 * Checks how colliders, bodies and joints are tied to scene objects and kept in the physics world
 * as those objects change. The tests add and destroy a body under a collider, copy a template,
 * give a polygon a flat outline, look up layer names and rescale a body while it rests. Most of
 * them compare what the component reports with what the world does after some steps.
 */
using System.Numerics;
using Brimo.Runtime.Physics;
using Brimo.Runtime.Scenes;

namespace Brimo.Runtime.Tests.Physics;

public class AttachmentTests
{
    [Fact]
    public void A_collider_joins_the_nearest_body_whatever_the_component_order_and_falls_back_to_a_static_body()
    {
        using var w = new PhysicsTestWorld();
        var o = w.Object("Thing", new Vector2(0, 5));
        var box = o.AddComponent<BoxCollider2D>();
        Assert.Null(box.AttachedRigidBody);
        // The body is added after the collider on purpose: the box must move over to it at once,
        // without waiting for a step.
        var rb = o.AddComponent<RigidBody2D>();
        Assert.Same(rb, box.AttachedRigidBody);
        w.Run(10);
        Assert.True(o.Position.Y < 5, "the box falls with its body");

        w.Engine.Destroy(rb);
        // The step lets the destruction take effect before the collider is looked at again.
        w.Run(1);
        Assert.Null(box.AttachedRigidBody);
        float y = o.Position.Y;
        w.Run(10);
        // Exact equality is meant: a collider on a static body must not move at all in ten steps.
        Assert.Equal(y, o.Position.Y);
        Assert.True(box.IsSimulated);
        Assert.Same(box, w.Physics.OverlapPoint(new Vector2(0, y)));
    }

    [Fact]
    public void Instantiating_copies_physics_settings_but_not_motion()
    {
        using var w = new PhysicsTestWorld();
        var tmpl = w.Object("Template", new Vector2(0, 0));
        var rb = tmpl.AddComponent<RigidBody2D>();
        rb.mass = 3;
        rb.gravityScale = 0;
        rb.linearDamping = 0.5f;
        var poly = tmpl.AddComponent<PolygonCollider2D>();
        poly.points = [new(0, 0), new(2, 0), new(0, 1)];
        poly.isTrigger = true;
        poly.friction = 0.9f;
        var other = w.Ball(new Vector2(5, 0), name: "Anchor");
        var spring = tmpl.AddComponent<SpringJoint2D>();
        spring.connectedBody = other;
        spring.frequency = 2;
        // Set before the copy is made, so the zero velocity expected of the copy shows that motion
        // is left behind.
        rb.Velocity = new Vector2(7, 0);

        var copy = w.Engine.Instantiate(tmpl);
        var crb = copy.GetComponent<RigidBody2D>()!;
        var cpoly = copy.GetComponent<PolygonCollider2D>()!;
        var cspring = copy.GetComponent<SpringJoint2D>()!;
        Assert.Equal(3f, crb.mass);
        Assert.Equal(0.5f, crb.linearDamping);
        Assert.Equal(Vector2.Zero, crb.Velocity);
        Assert.True(cpoly.isTrigger);
        Assert.Equal(0.9f, cpoly.friction);
        Assert.Equal(poly.points, cpoly.points);
        // Equal contents in a separate array, so changing a point of the copy cannot reshape the
        // template.
        Assert.NotSame(poly.points, cpoly.points);
        // The anchor lies outside the copied object, so the reference stays on the same body. The
        // collider, in contrast, must attach to the copy's own body.
        Assert.Same(other, cspring.connectedBody);
        Assert.Equal(2f, cspring.frequency);
        Assert.Same(crb, cpoly.AttachedRigidBody);
        w.Run(1);
        Assert.True(cspring.IsSimulated);
        Assert.Empty(w.Errors);
    }

    [Fact]
    public void A_bad_outline_is_logged_and_leaves_the_collider_out_of_the_world()
    {
        using var w = new PhysicsTestWorld();
        var o = w.Object("Flat", Vector2.Zero);
        var poly = o.AddComponent<PolygonCollider2D>();
        // Three points on one line enclose an area of zero, so there is no shape to build; this
        // gives a warning and not an exception.
        poly.points = [new(0, 0), new(1, 0), new(2, 0)];
        Assert.False(poly.IsSimulated);
        Assert.Contains(w.Engine.Log.Messages(Diagnostics.LogLevel.Warning), m => m.Contains("no area"));
        poly.points = [new(0, 0), new(1, 0), new(0, 1)];
        // Assigning a usable outline brings the collider back at once, before any step.
        Assert.True(poly.IsSimulated);
        w.Run(1);
    }

    [Fact]
    public void A_physics_layer_name_resolves_for_the_data_loader()
    {
        var layers = new PhysicsLayers();
        layers.SetName(8, "Spikes");
        Assert.Equal(8, layers.Resolver("Spikes"));
        Assert.Null(layers.Resolver("Nope"));
        Assert.Equal(0, layers.NameToLayer("Default"));
        // Each layer sets the bit of its number: 8 gives 256 and Default, layer 0, gives 1, so the
        // mask is 257.
        Assert.Equal((1 << 8) | 1, layers.GetMask("Spikes", "Default"));
        // An unknown name throws here, whereas Resolver returns null and leaves the decision to
        // its caller.
        Assert.Throws<ArgumentException>(() => layers.GetMask("Spkes"));
        Assert.Throws<ArgumentException>(() => layers.SetName(9, "Spikes"));
    }
}

public class ReshapeTests
{
    [Fact]
    public void Scaling_a_resting_body_every_step_reshapes_it_without_ending_its_contact()
    {
        using var w = new PhysicsTestWorld();
        w.Floor();
        var rb = w.Box(new Vector2(0, 0.5f), Vector2.One);
        // Keeps the body awake, so the contact is worked on in every step of the loop.
        rb.canSleep = false;
        var log = rb.SceneObject.AddComponent<EventLog>();
        w.Run(20);
        Assert.Equal(["begin Floor"], log.lines);
        for (int i = 0; i < 50; i++)
        {
            // The width swings between 0.9 and 1.1 while the height stays 1, so the box never
            // loses the floor. If reshaping rebuilt the contact, the log would gain further lines.
            float s = 1 + 0.1f * MathF.Sin(i * 0.3f);
            rb.SceneObject.LocalScale = new Vector2(s, 1); // wider and narrower: it stays on the floor
            w.Run(1);
        }
        Assert.Equal(["begin Floor"], log.lines);
        // Twice the height puts the centre at 1 instead of 0.5 above the floor, so the body has to
        // be pushed up out of it.
        rb.SceneObject.LocalScale = new Vector2(2, 2);
        w.Run(30);
        Assert.Equal(1f, rb.SceneObject.Position.Y, 1); // resting on its new, larger base
        Assert.Equal(2f, rb.GetComponent<BoxCollider2D>()!.Bounds.Size.X, 2);
    }
}
