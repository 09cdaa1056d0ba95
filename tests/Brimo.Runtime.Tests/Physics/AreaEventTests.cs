/*
 * Checks the enter and leave events of trigger colliders: how often they come, in which order, and
 * who hears them. Area builds a trigger box and Runner a weightless ball that crosses it; EventLog
 * components on either side collect the events as text, which the tests compare after stepping the
 * world. Later tests change the area during a hook or between steps, and measure that switching it
 * off and on allocates nothing.
 */
using System.Numerics;
using Brimo.Runtime.Physics;
using Brimo.Runtime.Scenes;

namespace Brimo.Runtime.Tests.Physics;

public class AreaEventTests
{
    /// <summary>
    /// The area has no rigid body of its own. The log is added last, so a component that a test
    /// adds later comes after it on the object.
    /// </summary>
    private static (BoxCollider2D area, EventLog log) Area(PhysicsTestWorld w, Vector2 at, Vector2 size, string name = "Area")
    {
        var o = w.Object(name, at);
        var box = o.AddComponent<BoxCollider2D>();
        box.isTrigger = true;
        box.size = size;
        return (box, o.AddComponent<EventLog>());
    }

    /// <summary>
    /// Without gravity the ball stays on its line at 5 units a second, which is 0.1 units a step.
    /// From x = -4 it touches an area 2 wide at x = -1.25 and clears it at 1.25.
    /// </summary>
    private static RigidBody2D Runner(PhysicsTestWorld w, float x, string name = "Runner")
    {
        var rb = w.Ball(new Vector2(x, 0), 0.25f, name);
        rb.gravityScale = 0;
        rb.Velocity = new Vector2(5, 0);
        return rb;
    }

    [Fact]
    public void One_enter_and_one_leave_per_pass_for_both_sides()
    {
        using var w = new PhysicsTestWorld();
        var (_, areaLog) = Area(w, Vector2.Zero, new Vector2(2, 2));
        var runner = Runner(w, -4);
        var runnerLog = runner.SceneObject.AddComponent<EventLog>();
        w.Run(100); // 10 units: in and out again
        Assert.Equal(["enter Runner", "leave Runner"], areaLog.lines);
        Assert.Equal(["enter Area", "leave Area"], runnerLog.lines);
    }

    [Fact]
    public void Two_colliders_of_one_body_each_enter_and_leave_once_and_the_body_hears_both()
    {
        using var w = new PhysicsTestWorld();
        var (_, areaLog) = Area(w, Vector2.Zero, new Vector2(2, 2));
        var runner = Runner(w, -4);
        // The tail has no body of its own and belongs to the runner's. It follows 0.6 behind: the
        // ball enters after 2.75 units and the tail after 3.4, then they leave after 5.25 and 5.8,
        // which gives the order expected below.
        var tail = w.Object("Tail", new Vector2(-4.6f, 0), runner.SceneObject);
        tail.AddComponent<BoxCollider2D>().size = new Vector2(0.4f, 0.4f);
        var bodyLog = runner.SceneObject.AddComponent<EventLog>();
        var tailLog = tail.AddComponent<EventLog>();
        w.Run(100);
        Assert.Equal(["enter Runner", "enter Tail", "leave Runner", "leave Tail"], areaLog.lines);
        // The body's object hears the events of both its colliders, while the tail's object hears
        // only its own.
        Assert.Equal(["enter Area", "enter Area", "leave Area", "leave Area"], bodyLog.lines);
        Assert.Equal(["enter Area", "leave Area"], tailLog.lines);
    }

    [Fact]
    public void A_concave_area_split_into_pieces_still_counts_as_one_visit()
    {
        using var w = new PhysicsTestWorld();
        var o = w.Object("U", Vector2.Zero);
        var poly = o.AddComponent<PolygonCollider2D>();
        poly.isTrigger = true;
        poly.points = [new(-2, -1), new(2, -1), new(2, 1), new(1, 1), new(1, -0.5f), new(-1, -0.5f), new(-1, 1), new(-2, 1)];
        // Makes sure the outline really was split; with a single piece the test would say nothing
        // about merging the pieces' contacts.
        Assert.True(poly.Fixtures.Count > 1);
        var log = o.AddComponent<EventLog>();
        var runner = Runner(w, -4);
        // At y = 0 the ball would fit inside the notch, 2 wide, and visit the two arms separately.
        // At -0.75 it runs through the base, which spans -1 to -0.5, and so stays inside from arm
        // to arm.
        runner.SceneObject.Position = new Vector3(-4, -0.75f, 0);
        w.Run(100);
        Assert.Equal(["enter Runner", "leave Runner"], log.lines);
    }

    [Fact]
    public void A_sleeping_body_is_seen_by_an_area_switched_on_around_it_and_a_kinematic_body_by_a_static_area()
    {
        using var w = new PhysicsTestWorld();
        w.Floor();
        var sleeper = w.Ball(new Vector2(0, 0.5f), name: "Sleeper");
        w.Run(150);
        // The case depends on the body being asleep, since a body at rest must be noticed without
        // any movement of its own.
        Assert.False(sleeper.IsAwake);
        var (area, log) = Area(w, new Vector2(0, 0.5f), new Vector2(3, 3));
        // Switched off before the first step, so the area has reported nothing until it is enabled
        // again around the sleeper.
        area.Enabled = false;
        w.Run(1);
        area.Enabled = true;
        w.Run(1);
        Assert.Equal(["enter Sleeper"], log.lines);
        area.Enabled = false;
        Assert.Equal(["enter Sleeper"], log.lines); // leaves go out after the next step
        w.Run(1);
        Assert.Equal(["enter Sleeper", "leave Sleeper"], log.lines);

        var mover = w.Object("Mover", new Vector2(10, 10));
        var kin = mover.AddComponent<RigidBody2D>();
        kin.bodyType = RigidBodyType.Kinematic;
        mover.AddComponent<CircleCollider2D>();
        var (_, log2) = Area(w, new Vector2(10, 12), new Vector2(2, 2), "High");
        kin.Velocity = new Vector2(0, 5);
        // 20 steps at 5 units a second lift the mover by 2, from 10 to 12, the middle of the area.
        // It is still inside at the end, so no leave is expected.
        w.Run(20);
        Assert.Equal(["enter Mover"], log2.lines);
    }

    /// <summary>
    /// Both balls lie inside the area from the start, so both enters fall in one step. The first
    /// hook disables the area: A, already told of its enter, still gets a leave, while B hears
    /// neither.
    /// </summary>
    [Fact]
    public void Disabling_an_area_in_its_enter_hook_drops_the_other_enters_of_that_step()
    {
        using var w = new PhysicsTestWorld();
        var (area, log) = Area(w, Vector2.Zero, new Vector2(1, 1), "Bubble");
        area.SceneObject.AddComponent<PickUp>();
        var a = w.Ball(new Vector2(-0.3f, 0), 0.15f, "A");
        var b = w.Ball(new Vector2(0.3f, 0), 0.15f, "B");
        a.gravityScale = b.gravityScale = 0;
        var aLog = a.SceneObject.AddComponent<EventLog>();
        var bLog = b.SceneObject.AddComponent<EventLog>();
        w.Run(3);
        Assert.Equal(["enter A", "leave A"], log.lines);
        Assert.Equal(["enter Bubble", "leave Bubble"], aLog.lines);
        Assert.Empty(bLog.lines);
    }

    private sealed class PickUp : Component
    {
        protected internal override void OnAreaEnter(Collider other) => GetComponent<BoxCollider2D>()!.Enabled = false;
    }

    [Fact]
    public void A_hook_that_throws_is_logged_and_the_others_still_hear_the_event()
    {
        using var w = new PhysicsTestWorld();
        var (area, log) = Area(w, Vector2.Zero, new Vector2(2, 2));
        area.SceneObject.AddComponent<Thrower>();
        // One log sits before the thrower and one after it, so the test shows that the exception
        // stops neither.
        var late = area.SceneObject.AddComponent<EventLog>();
        // From -1.5 the ball needs 0.25 units, or three steps, to touch the area; after five it is
        // at -1 and has not left.
        Runner(w, -1.5f);
        w.Run(5);
        Assert.Equal(["enter Runner"], log.lines);
        Assert.Equal(["enter Runner"], late.lines);
        Assert.Contains(w.Errors, e => e.Contains("area enter"));
    }

    private sealed class Thrower : Component
    {
        protected internal override void OnAreaEnter(Collider other) => throw new InvalidOperationException("boom");
    }

    [Fact]
    public void An_area_switched_off_moved_and_switched_on_again_sees_visits_where_it_now_is_and_makes_no_garbage()
    {
        using var w = new PhysicsTestWorld();
        var (area, log) = Area(w, Vector2.Zero, new Vector2(1, 1));
        var stayer = w.Ball(new Vector2(6, 0), 0.25f, "Stayer");
        stayer.gravityScale = 0;
        w.Run(2);
        Assert.Empty(log.lines);
        // Off, moved and on again with no step in between, so the world sees only the new place
        // when it next steps.
        void Hop(float x)
        {
            area.SceneObject.SetActive(false);
            area.SceneObject.Position = new Vector3(x, 0, 0);
            area.SceneObject.SetActive(true);
            w.Run(1);
        }
        Hop(6);
        Assert.Equal(["enter Stayer"], log.lines);
        Hop(0);
        Assert.Equal(["enter Stayer", "leave Stayer"], log.lines);
        // The log writes text per event; without it, coming and going costs nothing.
        w.Engine.Destroy(log);
        // Runs the whole path before measuring, so allocations made on first use do not count. The
        // number of hops is even, so the area is back at 0 and the measured loop starts with a
        // real move to 6.
        for (int i = 0; i < 20; i++) Hop(i % 2 == 0 ? 6 : 0);
        Assert.Equal(0, SteadyAllocation.Of(() => { for (int i = 0; i < 40; i++) Hop(i % 2 == 0 ? 6 : 0); }));
    }

    [Fact]
    public void A_round_area_that_comes_back_at_another_size_is_reshaped_without_garbage()
    {
        using var w = new PhysicsTestWorld();
        var o = w.Object("Puff", Vector2.Zero);
        var circle = o.AddComponent<CircleCollider2D>();
        circle.isTrigger = true;
        circle.radius = 0.5f;
        var stayer = w.Ball(new Vector2(1.2f, 0), 0.25f, "Stayer");
        stayer.gravityScale = 0;
        var log = o.AddComponent<EventLog>();
        // The scale changes while the object is inactive, so the new radius must be picked up when
        // it comes back.
        void Return(float scale)
        {
            o.SetActive(false);
            o.LocalScale = new Vector2(scale, scale);
            o.SetActive(true);
            w.Run(1);
        }
        w.Run(1);
        Assert.Empty(log.lines); // 0.5 + 0.25 does not reach 1.2
        Return(2);
        Assert.Equal(["enter Stayer"], log.lines); // 1.0 + 0.25 does
        Assert.Equal(1.0f, circle.Bounds.Size.X / 2, 3);
        w.Engine.Destroy(log);
        // The circle is at scale 2 here, so starting with 1 makes each return a real change of
        // size. Both loops end at 2 again, which keeps that true for the measured one.
        for (int i = 0; i < 10; i++) Return(i % 2 == 0 ? 1 : 2);
        Assert.Equal(0, SteadyAllocation.Of(() => { for (int i = 0; i < 20; i++) Return(i % 2 == 0 ? 1 : 2); }));
    }
}
