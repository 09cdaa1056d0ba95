/*
 * Checks the flight of the guide that an interaction button creates from a template and sends
 * round its targets. Build loads a button with the targets A and B and runs one frame, in which
 * the button creates its guide, so `instantiatedPolen` is read only after it. Route then steps the
 * world and turns the guide's current target into a list of names to compare with the expected
 * tour. The legs are whole units long, so their frames can be counted by hand.
 */
using System.Numerics;
using Brimo.Game.Elements;
using Brimo.Runtime.Data;
using Brimo.Runtime.Scenes;
using static Brimo.Game.Tests.Elements.Stage;

namespace Brimo.Game.Tests.Elements;

public sealed class PollenGuideTests : IDisposable
{
    private readonly ElementWorld _w = new();

    public void Dispose() => _w.Dispose();

    private static ObjectTemplate GuideTemplate(Brimo.Runtime.Engine e)
    {
        // Created with neither parent nor scene, so a search through the scene does not find the
        // template's own PolenMove.
        var root = e.CreateStagedObject("Guide", null, null);
        root.AddComponent<PolenMove>();
        return new ObjectTemplate("Guide", root);
    }

    /// <summary>A button at the origin and two targets; the guide flies 50 units a second (one unit a frame).</summary>
    private InteractionButton Build(bool moveToLinked, bool backToStart, bool withTargets = true, bool withTemplate = true)
    {
        InteractionButton button = null!;
        _w.Load((e, s) =>
        {
            var a = Obj(e, s, "A", null, new Vector2(3, 0));
            var b = Obj(e, s, "B", null, new Vector2(0, 4));
            var o = Obj(e, s, "Button");
            button = Add<InteractionButton>(o, x =>
            {
                x.polenTemplate = withTemplate ? GuideTemplate(e) : null;
                x.polenMoveSpeed = 50;
                x.moveToLinkedObjects = moveToLinked;
                x.alwaysBackToStart = backToStart;
                if (withTargets)
                {
                    // The button itself carries linked objects over to `moveToOrder`, so only one
                    // of the two lists is filled here.
                    if (moveToLinked) x.linkedObj.AddRange([a, b]);
                    else x.moveToOrder.AddRange([a, b]);
                }
            });
        });
        _w.Step();
        return button;
    }

    /// <summary>The names of the targets the guide heads for, each time it changes, over <paramref name="frames"/> frames.</summary>
    private List<string> Route(PolenMove guide, int frames)
    {
        var route = new List<string> { guide.currentTarget?.Name ?? "-" };
        for (int i = 0; i < frames; i++)
        {
            _w.Step();
            var name = guide.currentTarget?.Name ?? "-";
            // Only changes are kept, so a guide left with a single target adds no further entries
            // however long it flies.
            if (route[^1] != name) route.Add(name);
        }
        return route;
    }

    [Fact]
    public void With_back_to_start_the_guide_returns_to_the_button_between_targets()
    {
        var guide = Build(moveToLinked: false, backToStart: true).instantiatedPolen!;
        // Created at the button on its first frame, and one unit on toward A in the same frame.
        Assert.Equal(new Vector3(1, 0, 0), guide.SceneObject.Position);
        // The legs still to fly before the last B are 2, 3, 4, 4, 3 and 3 units, about 19 frames,
        // so 40 are ample.
        Assert.Equal(["A", "Button", "B", "Button", "A", "Button", "B"], Route(guide, 40).Take(7));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_destroyed_or_empty_target_is_skipped_and_the_guide_goes_on_round_the_others(bool backToStart)
    {
        var guide = Build(moveToLinked: false, backToStart).instantiatedPolen!;
        guide.AddTarget(null);
        _w.Engine.Destroy(guide.targets[0]);
        var route = Route(guide, 60);
        // The first entry is read before any step, while the guide still heads for A, so it is
        // left out.
        Assert.DoesNotContain("A", route.Skip(1));
        Assert.Contains("B", route);
        Assert.True(guide.isMoving);
        // A skipped entry adds no stop at the button, so B follows A directly. Without returns B
        // is the only stop left, and the route ends there although the guide still counts as
        // moving.
        Assert.Equal(backToStart ? ["A", "B", "Button", "B", "Button"] : ["A", "B"], route.Take(5));
    }

    [Fact]
    public void Without_back_to_start_the_guide_goes_round_the_targets()
    {
        var guide = Build(moveToLinked: true, backToStart: false).instantiatedPolen!;
        // A and B are 5 units apart (3 and 4 along the axes), so the fifth entry is due after
        // about 2 + 5 + 5 + 5 = 17 frames.
        Assert.Equal(["A", "B", "A", "B", "A"], Route(guide, 30).Take(5));
    }

    [Fact]
    public void Sent_home_the_guide_turns_back_at_once_hides_there_and_resumes_with_the_next_target()
    {
        var button = Build(moveToLinked: true, backToStart: false);
        var guide = button.instantiatedPolen!;
        _w.Steps(2);
        Assert.Equal("A", guide.currentTarget!.Name);
        button.isReleased = true;
        button.ButtonPress();
        Assert.Equal("Button", guide.currentTarget!.Name);
        Assert.True(guide.stopping);
        _w.Steps(6);
        Assert.False(guide.SceneObject.ActiveSelf);
        Assert.Equal(Vector3.Zero, guide.SceneObject.Position);

        button.ButtonRelease();
        Assert.True(guide.SceneObject.ActiveSelf);
        // The visit to A that was cut short is not repeated: the tour goes on with B.
        Assert.Equal(["Button", "B", "A"], Route(guide, 12).Take(3));
    }

    [Fact]
    public void A_guide_stops_at_its_target_without_overshooting()
    {
        var guide = Build(moveToLinked: false, backToStart: true).instantiatedPolen!;
        _w.Engine.Time.TimeScale = 0.1f; // 0.1 units a frame
        // 40 frames cover 4 units, 2 on to A from x = 1 and 2 back, so the range check sees both
        // the arrival and the turn.
        for (int i = 0; i < 40; i++)
        {
            _w.Step();
            Assert.InRange(guide.SceneObject.Position.X, -1e-5f, 3 + 1e-5f);
            Assert.Equal(0, guide.SceneObject.Position.Y, 5);
        }
    }

    [Fact]
    public void No_guide_without_targets_to_visit_in_order()
    {
        var button = Build(moveToLinked: false, backToStart: true, withTargets: false);
        Assert.Null(button.instantiatedPolen);
        Assert.Empty(_w.Scene.FindAll<PolenMove>(includeInactive: true));
    }

    [Fact]
    public void A_guide_for_a_button_without_linked_objects_stays_at_the_button()
    {
        // Unlike a button with an empty visiting order, this one does create a guide, which then
        // has nowhere to go.
        var button = Build(moveToLinked: true, backToStart: true, withTargets: false);
        var guide = button.instantiatedPolen!;
        Assert.False(guide.isMoving);
        button.ButtonPress();
        button.ButtonRelease();
        _w.Steps(5);
        Assert.Equal(Vector3.Zero, guide.SceneObject.Position);
        Assert.Empty(_w.Errors);
    }

    [Fact]
    public void The_guide_visits_linked_objects_that_are_not_spikes()
    {
        var button = Build(moveToLinked: true, backToStart: true);
        Assert.Empty(button.spikes);
        Assert.Equal(["A", "B"], button.moveToOrder.Select(o => o!.Name));
        Assert.Contains("A", Route(button.instantiatedPolen!, 10));
    }
}
