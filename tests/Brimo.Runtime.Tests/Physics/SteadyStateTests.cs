/*
 * Checks that a busy physics step creates no garbage, and that a continuous body stops at a thin
 * wall. The two allocation tests build a PhysicsTestWorld and run a local Tick (set velocities,
 * PhysicsStep, AfterPhysicsStep) until buffers have grown, then hand further ticks to
 * SteadyAllocation.Of. The captured tick counter carries on from the warm-up into the measured
 * rounds, so the sine waves that drive the bodies do not jump.
 */
using System.Numerics;
using Brimo.Runtime.Physics;
using Brimo.Runtime.Scenes;

namespace Brimo.Runtime.Tests.Physics;

public class SteadyStateTests
{
    private sealed class Counter : Component
    {
        public int events;

        protected internal override void OnContactBegin(Contact contact) => events++;

        protected internal override void OnContactEnd(Contact contact) => events++;

        protected internal override void OnAreaEnter(Collider other) => events++;

        protected internal override void OnAreaLeave(Collider other) => events++;
    }

    [Fact]
    public void A_physics_tick_with_contact_and_area_events_allocates_nothing_in_steady_state()
    {
        using var w = new PhysicsTestWorld();
        var floorObject = w.Object("Floor", Vector2.Zero);
        var floor = floorObject.AddComponent<RigidBody2D>();
        floor.bodyType = RigidBodyType.Kinematic;
        floorObject.AddComponent<BoxCollider2D>().size = new Vector2(30, 1);
        var counters = new List<Counter>();
        for (int i = 0; i < 40; i++)
        {
            // Integer division gives ten columns from x = -12 to 10.5 and the remainder gives four
            // rows, so i = 5 lands at (-9.5, 1.6). All of them start above the 30-wide floor.
            var rb = w.Box(new Vector2(-12 + i / 4 * 2.5f, 1 + i % 4 * 0.6f), new Vector2(0.5f, 0.5f), $"B{i}");
            // A body that fell asleep could stop producing events and leave the measured ticks
            // with little to do.
            rb.canSleep = false;
            counters.Add(rb.SceneObject.AddComponent<Counter>());
        }
        var area = w.Object("Area", new Vector2(0, 1.5f));
        var box = area.AddComponent<BoxCollider2D>();
        box.isTrigger = true;
        box.size = new Vector2(6, 1.2f);

        void Tick(int t)
        {
            // One sine period is 50 ticks, which heaves the floor by about 0.64 units and keeps
            // contacts and area overlaps beginning and ending.
            floor.Velocity = new Vector2(0, 2f * MathF.Sin(t * 0.02f * 2 * MathF.PI));
            w.Physics.PhysicsStep(0.02f);
            w.Physics.AfterPhysicsStep();
        }

        int tick = 0;
        for (; tick < 300; tick++) Tick(tick);
        int eventsBefore = counters.Sum(c => c.events);
        // Of may call this up to three times, so the event count below covers 200 to 600 ticks.
        long allocated = SteadyAllocation.Of(() => { for (int i = 0; i < 200; i++) Tick(tick++); });
        int events = counters.Sum(c => c.events) - eventsBefore;

        Assert.True(events > 20, $"the scene should keep producing events ({events})");
        Assert.Equal(0, allocated);
    }

    [Fact]
    public void Continuous_bodies_resting_or_moving_slowly_against_others_allocate_nothing()
    {
        using var w = new PhysicsTestWorld();
        w.Floor();
        var boxes = new List<RigidBody2D>();
        for (int i = 0; i < 6; i++)
        {
            var rb = w.Box(new Vector2(-5 + i * 1.2f, 0.5f), new Vector2(1, 1), $"B{i}");
            rb.continuous = true;
            rb.canSleep = false;
            boxes.Add(rb);
        }
        void Tick(int t)
        {
            // The phase i gives neighbours different speeds, so boxes that start 0.2 apart run
            // into each other. Y is passed through to leave falling and resting to the solver.
            for (int i = 0; i < boxes.Count; i++) boxes[i].Velocity = new Vector2(2f * MathF.Sin(t * 0.05f + i), boxes[i].Velocity.Y);
            w.Physics.PhysicsStep(0.02f);
            w.Physics.AfterPhysicsStep();
        }
        int tick = 0;
        for (; tick < 200; tick++) Tick(tick);
        Assert.Equal(0, SteadyAllocation.Of(() => { for (int i = 0; i < 200; i++) Tick(tick++); }));
        Assert.All(boxes, b => Assert.InRange(b.SceneObject.Position.Y, 0.45f, 0.55f));
    }

    [Fact]
    public void A_continuous_body_does_not_tunnel_through_a_thin_wall()
    {
        using var w = new PhysicsTestWorld();
        w.Object("Wall", new Vector2(5, 0)).AddComponent<BoxCollider2D>().size = new Vector2(0.1f, 4);
        var plain = w.Ball(new Vector2(0, 1), 0.1f, "Plain");
        var fast = w.Ball(new Vector2(0, -1), 0.1f, "Fast");
        fast.continuous = true;
        plain.gravityScale = fast.gravityScale = 0;
        // With a 0.02 s step this is 1.8 units per step: a discrete ball goes from x = 3.6 to 5.4
        // and never overlaps the 0.1-thick wall at x = 5.
        plain.Velocity = fast.Velocity = new Vector2(90, 0);
        w.Run(5);
        Assert.True(fast.SceneObject.Position.X < 5, "the continuous body stops at the wall");
        Assert.True(plain.SceneObject.Position.X > 5, "a discrete body this fast and this small can pass (documented)");
    }
}
