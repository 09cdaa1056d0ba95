/*
 * Checks which contact and area events colliders raise, and when. Each test puts an EventLog on
 * one or both objects, runs steps, changes something such as a collider, an object or the layer
 * matrix, runs again and compares the log. Events come out of the steps, so a change needs at
 * least one Run before its effect can be read. The scenes use a static floor, ledge or edge chain
 * with dynamic bodies falling onto it or rolling along it.
 */
using System.Numerics;
using Brimo.Runtime.Physics;

namespace Brimo.Runtime.Tests.Physics;

public class ContactEventTests
{
    [Fact]
    public void Contact_begin_carries_the_relative_velocity_points_and_normal_to_both_sides()
    {
        using var w = new PhysicsTestWorld();
        var floor = w.Floor();
        var floorLog = floor.SceneObject.AddComponent<EventLog>();
        var ball = w.Ball(new Vector2(0, 5.5f)); // bottom 5 units above the floor
        var ballLog = ball.SceneObject.AddComponent<EventLog>();
        // Falling 5 units takes about 1.01 s, or 51 steps; 70 steps leave time to land, and Single
        // then also proves that the ball does not bounce into a second contact.
        w.Run(70);

        var hit = Assert.Single(ballLog.begins);
        float expected = MathF.Sqrt(2 * 9.81f * 5);
        // The impact speed is √98.1, about 9.9. One step adds 9.81 × 0.02 = 0.196 to the speed, so
        // the margin of 0.25 covers landing a step early or late.
        Assert.InRange(hit.RelativeVelocity.Length(), expected - 0.25f, expected + 0.25f);
        Assert.True(hit.RelativeVelocity.Y > 0, "the floor moves up relative to the falling ball");
        Assert.Same(floor, hit.Other);
        Assert.Equal(floor.SceneObject, hit.OtherObject);
        Assert.InRange(hit.PointCount, 1, 2);
        Assert.InRange(hit.Point0.Y, -0.05f, 0.05f);
        Assert.Equal(-1f, hit.Normal.Y, 2); // from the ball toward the floor

        var seen = Assert.Single(floorLog.begins);
        // Both sides get the same contact seen from their own end, so velocity and normal change
        // sign.
        Assert.Equal(-hit.RelativeVelocity, seen.RelativeVelocity);
        Assert.Same(ball.GetComponent<CircleCollider2D>(), seen.Other);
        Assert.Equal(1f, seen.Normal.Y, 2);
    }

    [Fact]
    public void Disabling_a_collider_ends_its_contacts_and_enabling_it_begins_them_afresh()
    {
        using var w = new PhysicsTestWorld();
        var floor = w.Floor();
        var floorLog = floor.SceneObject.AddComponent<EventLog>();
        var ball = w.Ball(new Vector2(0, 0.5f));
        var ballLog = ball.SceneObject.AddComponent<EventLog>();
        w.Run(100); // resting, probably asleep
        Assert.Single(ballLog.begins);

        floor.Enabled = false;
        w.Run(1);
        Assert.Equal(["begin Floor", "end Floor"], ballLog.lines);
        Assert.Equal(["begin Ball", "end Ball"], floorLog.lines);
        // A sleeping body would hang in the air if losing its support did not wake it.
        Assert.True(ball.IsAwake, "a body resting on a vanished floor wakes and falls");

        floor.Enabled = true;
        w.Run(2);
        // The return counts as a new contact, not as the old one resumed, so a second begin is
        // logged.
        Assert.Equal(["begin Floor", "end Floor", "begin Floor"], ballLog.lines);
        Assert.Equal(2, floorLog.begins.Count);
    }

    [Fact]
    public void A_ledge_that_goes_and_comes_back_elsewhere_is_touched_where_it_now_is_without_garbage()
    {
        using var w = new PhysicsTestWorld();
        var ledge = w.Floor(name: "Ledge");
        var ball = w.Ball(new Vector2(0, 0.5f));
        var ballLog = ball.SceneObject.AddComponent<EventLog>();
        w.Run(100); // resting, probably asleep
        // Kept as an offset from the ledge's centre, so that it can be compared again once the
        // ledge is somewhere else.
        float resting = ball.Position.Y - ledge.SceneObject.Position.Y;
        ledge.SceneObject.SetActive(false);
        w.Run(1);
        Assert.True(ball.IsAwake, "a body resting on a vanished ledge wakes and falls");
        Assert.Equal(["begin Ledge", "end Ledge"], ballLog.lines);

        // Back below the falling ball: touched again in the next steps, at its new place.
        ledge.SceneObject.Position = new Vector3(0, ball.Position.Y - 2, 0);
        ledge.SceneObject.SetActive(true);
        // The ledge's centre is 2 below the ball's, so its top is 1.5 below and the gap is 1 unit.
        // That takes about 23 steps to fall, and the rest let the ball settle.
        w.Run(60);
        Assert.Equal(["begin Ledge", "end Ledge", "begin Ledge"], ballLog.lines);
        Assert.Equal(resting, ball.Position.Y - ledge.SceneObject.Position.Y, 1);

        w.Engine.Destroy(ballLog); // the log writes text per event
        // One round ends the contact in its first step and begins it again in its second.
        void ComeAndGo()
        {
            ledge.SceneObject.SetActive(false);
            w.Run(1);
            ledge.SceneObject.SetActive(true);
            w.Run(1);
        }
        // Warm-up rounds, so that the measured ones repeat work already done.
        for (int i = 0; i < 10; i++) ComeAndGo();
        Assert.Equal(0, SteadyAllocation.Of(() => { for (int i = 0; i < 20; i++) ComeAndGo(); }));
    }

    [Fact]
    public void Disabling_the_body_or_deactivating_its_object_ends_the_contact_for_the_other_side()
    {
        using var w = new PhysicsTestWorld();
        var floor = w.Floor();
        var floorLog = floor.SceneObject.AddComponent<EventLog>();
        var ball = w.Ball(new Vector2(0, 0.5f));
        var box = w.Box(new Vector2(3, 0.5f), Vector2.One);
        w.Run(20);
        Assert.Equal(2, floorLog.begins.Count);

        // Two ways out of the simulation are tested together: the ball loses only its body
        // component, the box its whole object.
        ball.Enabled = false;
        box.SceneObject.SetActive(false);
        w.Run(1);
        Assert.Equal(2, floorLog.ends.Count);
        Assert.Equal(0, w.Physics.TouchingPairs);

        ball.Enabled = true;
        box.SceneObject.SetActive(true);
        w.Run(2);
        // The log keeps the first two begins, so two new ones make four.
        Assert.Equal(4, floorLog.begins.Count);
    }

    [Fact]
    public void The_layer_matrix_keeps_layers_apart()
    {
        using var w = new PhysicsTestWorld();
        w.Physics.Layers.SetName(1, "Ghost");
        w.Physics.Layers.SetName(2, "Ground");
        w.Physics.Layers.SetCollision("Ghost", "Ground", false);
        var floor = w.Floor();
        floor.SceneObject.Layer = 2;
        var log = floor.SceneObject.AddComponent<EventLog>();
        var ghost = w.Ball(new Vector2(0, 1), name: "Ghost");
        // The layer is set after the collider exists, so a change of layer must reach shapes
        // already made.
        ghost.SceneObject.Layer = 1;
        var solid = w.Ball(new Vector2(5, 1), name: "Solid");
        // Lies from y = -4 to -2 under the floor, so the ghost falls through it without an enter
        // event while the layers are kept apart.
        var area = w.Object("Area", new Vector2(0, -3));
        area.Layer = 2;
        var areaBox = area.AddComponent<BoxCollider2D>();
        areaBox.isTrigger = true;
        areaBox.size = new Vector2(4, 2);
        var areaLog = area.AddComponent<EventLog>();
        w.Run(60);

        // 60 steps drop about 7.2 units, which takes the ghost from 1 to about -6.2.
        Assert.True(ghost.SceneObject.Position.Y < -5, "the ghost falls through the ground");
        Assert.InRange(solid.SceneObject.Position.Y, 0.45f, 0.55f);
        Assert.Equal(["begin Solid"], log.lines);
        Assert.Empty(areaLog.lines);

        // Changing the matrix at run time refilters.
        w.Physics.Layers.SetCollision("Ghost", "Ground", true);
        // Put back inside the area. It still falls at nearly 12 units per second, but one step
        // moves it only about 0.24, so it stays inside.
        ghost.Position = new Vector2(0, -3);
        w.Run(1);
        Assert.Equal(["enter Ghost"], areaLog.lines);
    }

    [Fact]
    public void A_chain_of_edges_counts_as_one_touch_while_a_ball_rolls_along_it()
    {
        using var w = new PhysicsTestWorld();
        var ground = w.Object("Ground", Vector2.Zero);
        var edge = ground.AddComponent<EdgeCollider2D>();
        var pts = new Vector2[21];
        // 21 points make 20 segments of length 1, from x = -10 to 10.
        for (int i = 0; i < pts.Length; i++) pts[i] = new Vector2(-10 + i, 0);
        edge.points = pts;
        var log = ground.AddComponent<EventLog>();
        var ball = w.Ball(new Vector2(-8, 0.5f));
        ball.Velocity = new Vector2(4, 0);
        w.Run(150);
        Assert.True(ball.SceneObject.Position.X > 0, "the ball rolled over many segments");
        // Events are counted per pair of colliders, not per segment: the ball crosses at least
        // eight segments without an end or a second begin.
        Assert.Equal(["begin Ball"], log.lines);
    }
}
