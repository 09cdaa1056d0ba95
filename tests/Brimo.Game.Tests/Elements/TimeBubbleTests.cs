/*
 * Checks the pickup of a time bubble: who can take it, that it counts once, and how it flies to
 * the HUD counter. Build sets up the pair, camera, score keeper, HUD and bubble and runs one
 * frame, but leaves `fuelCanvas` empty, so a test that wants the flight sets it before the touch.
 * A test then teleports a character onto the bubble and steps the world, which does the pickup
 * and, given a target, begins the flight in that same frame.
 */
using System.Numerics;
using Brimo.Game.Elements;
using Brimo.Game.Scoring;
using Brimo.Runtime.Physics;
using Brimo.Runtime.Rendering;
using Brimo.Runtime.Scenes;
using Brimo.Runtime.UI;
using static Brimo.Game.Tests.Elements.Stage;

namespace Brimo.Game.Tests.Elements;

public sealed class TimeBubbleTests : IDisposable
{
    private readonly ElementWorld _w = new();
    private PairFixture _pair = null!;
    private Fuel _fuel = null!;
    private ScoreManager _score = null!;
    private SceneObject _hudCounter = null!;

    public void Dispose() => _w.Dispose();

    /// <summary>A bubble at <paramref name="at"/>, a camera 10 units back, a score keeper and a HUD counter at (100, 60) pixels.</summary>
    private void Build(Vector2 at)
    {
        _w.Load((e, s) =>
        {
            _pair = PairFixture.Build(e, s, PairFixture.Away, PairFixture.Away + new Vector2(5, 0));
            var cam = Obj(e, s, "Main Camera");
            cam.Tag = Brimo.Runtime.Rendering.Camera.MainCameraTag;
            cam.LocalPosition = new Vector3(0, 0, -10);
            Add<Brimo.Runtime.Rendering.Camera>(cam);
            _score = Add<ScoreManager>(_pair.Level);
            var canvas = Obj(e, s, "HUD");
            Add<Canvas>(canvas);
            _hudCounter = Obj(e, s, "Bubble Counter", canvas, new Vector2(100, 60));
            // With both anchors at zero the counter's position is a plain pixel offset from the
            // view's corner, which the flight test relies on.
            Add<UIRect>(_hudCounter, r => { r.AnchorMin = Vector2.Zero; r.AnchorMax = Vector2.Zero; r.Size = new Vector2(80, 40); });

            var bubble = Obj(e, s, "Bubble", null, at);
            Circle(bubble, 0.45f, trigger: true);
            Add<SpriteDrawer>(bubble);
            var idle = Obj(e, s, "Idle", bubble);
            var pickup = Obj(e, s, "Pickup", bubble);
            pickup.SetActive(false);
            _fuel = Add<Fuel>(bubble, f => { f.idleBubble = idle; f.pickupBubble = pickup; f.translationSpeed = 18; });
        });
        _pair.Ready();
        // Set by hand before the first frame, so that pickups are counted by the keeper the tests
        // read.
        ScoreManager.sInstance = _score;
        _w.Step();
    }

    [Fact]
    public void Both_characters_in_one_bubble_in_one_tick_count_it_once()
    {
        Build(Vector2.Zero);
        // The boxes end at x = -0.1 and 0.1, so both reach into the bubble of radius 0.45 without
        // touching each other, and both contacts fall in the same tick.
        _pair.V.MoveTo(new Vector2(-0.6f, 0));
        _pair.H.MoveTo(new Vector2(0.6f, 0));
        _w.Step();

        Assert.Equal(1, _score.Bubbles);
        Assert.True(_fuel.translate);
        Assert.False(_fuel.GetComponent<Collider>()!.Enabled);
        Assert.False(_fuel.GetComponent<SpriteDrawer>()!.Enabled);
        Assert.False(_fuel.idleBubble!.ActiveSelf);
        Assert.True(_fuel.pickupBubble!.ActiveSelf);

        _w.Steps(3);
        Assert.Equal(1, _score.Bubbles);
    }

    [Fact]
    public void Only_the_pair_picks_a_bubble_up()
    {
        Build(Vector2.Zero);
        _w.Load((e, s) =>
        {
            // The stray has a character's body and box and overlaps the bubble from the start, but
            // it has no controller, no health and no "Player" root.
            var stray = Obj(e, s, "Stray", null, new Vector2(0.3f, 0));
            FloatingBody(stray);
            Box(stray, Vector2.One);
            var bubble = Obj(e, s, "Bubble");
            Circle(bubble, 0.45f, trigger: true);
            _fuel = Add<Fuel>(bubble);
        });
        _w.Steps(3);
        Assert.False(_fuel.translate);
        Assert.True(_fuel.GetComponent<Collider>()!.Enabled);
    }

    [Fact]
    public void A_picked_bubble_flies_to_the_hud_counter_at_its_own_depth_and_is_destroyed_there()
    {
        Build(Vector2.Zero);
        _fuel.fuelCanvas = _hudCounter;
        _pair.V.MoveTo(Vector2.Zero);
        _w.Step();

        // (100, 60) px of a 1280×720 view, 10 units in front of a 60° camera.
        float halfH = 10 * MathF.Tan(MathF.PI / 6), halfW = halfH * 1280f / 720f;
        // The half view is about 10.26 by 5.77 units, which puts the target near (-8.66, 4.81, 0).
        // Pixel y grows downward, hence the swapped order in the second term.
        var expected = new Vector3((100 - 640) / 640f * halfW, (360 - 60) / 360f * halfH, 0);
        Assert.True(Vector3.Distance(expected, _fuel.targetPos) < 0.01f, $"target {_fuel.targetPos}, expected {expected}");

        var flying = _fuel.pickupBubble!;
        float before = Vector3.Distance(flying.Position, _fuel.targetPos);
        _w.Step();
        float after = Vector3.Distance(flying.Position, _fuel.targetPos);
        // One frame covers 18 * 0.02 = 0.36 units.
        Assert.Equal(before - 18 * (float)ElementWorld.Tick, after, 3);

        int frames = _w.StepUntil(() => !_fuel.IsAlive());
        // About 10 units at 18 per second, less the last 2 units.
        Assert.InRange(frames, 18, 30);
        Assert.False(flying.IsAlive());
    }

    [Fact]
    public void A_bubble_picked_up_near_its_target_is_destroyed_at_the_first_step()
    {
        // The target lies near (-8.66, 4.81), about 1.05 units away and so already within the 2
        // units at which the flight ends.
        Build(new Vector2(-8, 4));
        _fuel.fuelCanvas = _hudCounter;
        _pair.V.MoveTo(new Vector2(-8, 4));
        _w.Step();
        Assert.True(_fuel.translate);
        Assert.False(_fuel.IsAlive());
    }

    [Fact]
    public void Without_a_hud_target_the_bubble_counts_but_stays_where_it_was_picked_up()
    {
        Build(new Vector2(1, 1));
        Assert.Null(_fuel.fuelCanvas);
        _pair.H.MoveTo(new Vector2(1, 1));
        _w.Step();
        var at = _fuel.pickupBubble!.Position;
        // 100 frames are 2 seconds, in which a flying bubble would cover 36 units, so a wrongly
        // started flight would show.
        _w.Steps(100);
        Assert.Equal(1, _score.Bubbles);
        Assert.True(_fuel.IsAlive());
        Assert.Equal(at, _fuel.pickupBubble.Position);
    }

    [Fact]
    public void Without_a_score_keeper_the_pickup_still_happens()
    {
        Build(Vector2.Zero);
        // Cleared after Build, which sets it. The keeper still exists in the scene, so its count
        // of 0 below shows that the pickup goes through the static instance.
        ScoreManager.sInstance = null;
        _pair.V.MoveTo(Vector2.Zero);
        _w.Step();
        Assert.True(_fuel.translate);
        Assert.Equal(0, _score.Bubbles);
        Assert.Empty(_w.Errors);
    }
}
