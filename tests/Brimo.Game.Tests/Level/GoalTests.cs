/*
 * Checks when a goal counts as reached and what happens to the characters afterwards. Build lays
 * out a pair far from a goal area and lets one step pass; the tests then move characters in or out
 * and step the world so physics reports the visits. The goal's vertical and horizontal flags show
 * who is inside, and the goal disabling itself is the sign of a win. The last two tests call the
 * pair's Win directly and follow its effects.
 */
using System.Numerics;
using Brimo.Game.Level;
using Brimo.Game.Tests.Elements;
using Brimo.Runtime.Physics;
using Brimo.Runtime.Rendering;
using Brimo.Runtime.Scenes;
using static Brimo.Game.Tests.Elements.Stage;

namespace Brimo.Game.Tests.Level;

public sealed class GoalTests : IDisposable
{
    private readonly ElementWorld _w = new();
    private PairFixture _pair = null!;
    private Goal _goal = null!;
    private SceneObject _winEffect = null!;
    /// <summary>
    /// Both lists hold frame numbers rather than counts, so a test can check in which frame
    /// something happened as well as how often.
    /// </summary>
    private readonly List<long> _areaEnters = new();
    private readonly List<long> _winEffectEnabled = new();

    /// <summary>Records the frame of each visit the goal hears, and of the win effect's activation.</summary>
    private sealed class Recorder : Component
    {
        public Action<Collider>? entered;
        public Action? enabled;
        protected override void OnAreaEnter(Collider other) => entered?.Invoke(other);
        protected override void OnEnabled() => enabled?.Invoke();
    }

    public void Dispose() => _w.Dispose();

    /// <summary>
    /// The goal is 3.2 wide around the origin, so it reaches from -1.6 to 1.6; the tests use x -0.8
    /// and 0.8 to put both characters inside side by side.
    /// </summary>
    private void Build(bool withWinEffect = true)
    {
        _w.Load((e, s) =>
        {
            _pair = PairFixture.Build(e, s, PairFixture.Away, PairFixture.Away + new Vector2(5, 0));
            var goalObj = Area(e, s, "Goal", Vector2.Zero, new Vector2(3.2f, 3.2f));
            _goal = Add<Goal>(goalObj);
            Add<Recorder>(goalObj, r => r.entered = _ => _areaEnters.Add(_w.Engine.Time.FrameCount));
            if (withWinEffect)
            {
                _winEffect = Obj(e, s, "WinEffect", goalObj);
                // Switched off before the recorder is added, so the recorder hears only the
                // activation that a win causes, not the set-up.
                _winEffect.SetActive(false);
                Add<Recorder>(_winEffect, r => r.enabled = () => _winEffectEnabled.Add(_w.Engine.Time.FrameCount));
                _goal.WinEffect = _winEffect;
            }
        });
        _pair.Ready();
        _w.Step();
    }

    [Fact]
    public void One_character_entering_leaving_then_the_other_entering_does_not_win()
    {
        Build();
        _pair.V.MoveTo(new Vector2(-0.8f, 0));
        _w.Step();
        Assert.True(_goal.vertical);
        Assert.True(_pair.Fx.verticalInGoal);

        _pair.V.MoveTo(PairFixture.Away);
        _w.Step();
        Assert.False(_goal.vertical);
        Assert.False(_pair.Fx.verticalInGoal);

        _pair.H.MoveTo(new Vector2(0.8f, 0));
        // Three steps leave time for a win to show if the goal still remembered the first
        // character's visit.
        _w.Steps(3);
        Assert.True(_goal.horizontal);
        Assert.True(_pair.Fx.horizontalInGoal);
        Assert.False(_goal.vertical);
        Assert.True(_goal.Enabled);
        Assert.Empty(_winEffectEnabled);
    }

    [Fact]
    public void Both_entering_in_one_tick_win_once_in_that_frame()
    {
        Build();
        _pair.V.MoveTo(new Vector2(-0.8f, 0));
        _pair.H.MoveTo(new Vector2(0.8f, 0));
        _w.Step();
        long frame = _w.Engine.Time.FrameCount;

        // Two entries with the same frame number prove that both characters arrived in one tick,
        // which is the case under test.
        Assert.Equal([frame, frame], _areaEnters);
        // The frame tick after the physics tick of the entries runs the win.
        Assert.Equal([frame], _winEffectEnabled);
        Assert.True(_winEffect.ActiveSelf);
        Assert.False(_goal.Enabled);

        // Leaving and entering again after the win starts nothing more.
        _pair.V.MoveTo(PairFixture.Away);
        _w.Step();
        _pair.V.MoveTo(new Vector2(-0.8f, 0));
        // The horizontal character never left, so this visit puts both inside again; the disabled
        // goal must not activate its effect a second time.
        _w.Steps(3);
        Assert.Single(_winEffectEnabled);
    }

    [Fact]
    public void Child_colliders_of_a_character_and_strangers_do_not_count()
    {
        _w.Load((e, s) =>
        {
            _pair = PairFixture.Build(e, s, PairFixture.Away, PairFixture.Away + new Vector2(5, 0));
            // A sensor below the vertical character and a loose body both inside the goal.
            var sensor = Obj(e, s, "Sensor", _pair.Vertical, new Vector2(0, 0));
            Box(sensor, new Vector2(0.5f, 0.5f), trigger: true);
            // A floating body with a 1 by 1 box at x 0.8 covers 0.3 to 1.3, fully inside the goal,
            // yet it belongs to neither character.
            var stranger = Obj(e, s, "Stranger", null, new Vector2(0.8f, 0));
            FloatingBody(stranger);
            Box(stranger, Vector2.One);
            var goalObj = Area(e, s, "Goal", Vector2.Zero, new Vector2(3.2f, 3.2f));
            _goal = Add<Goal>(goalObj);
        });
        _pair.Ready();
        // The character itself goes to x -4, outside the goal's edge at -1.6, so only its child
        // sensor can be inside.
        _pair.V.MoveTo(new Vector2(-4f, 0));
        _w.Step();
        var sensorObj = _pair.Vertical.FindChild("Sensor")!;
        // The child is placed by world position after its parent has moved, since moving the
        // parent would carry it along.
        sensorObj.Position = new Vector3(-0.5f, 0, 0);
        _w.Steps(2);
        Assert.False(_goal.vertical);
        Assert.False(_goal.horizontal);
        Assert.True(_goal.Enabled);
    }

    [Fact]
    public void A_pair_inside_the_goal_from_the_start_wins_in_the_first_frame_after_its_own_start_up()
    {
        // No Ready(): the pair registers itself in its first-frame hook, which must come before the
        // scene's first physics step reports the characters already inside the goal.
        _w.Load((e, s) =>
        {
            _pair = PairFixture.Build(e, s, new Vector2(-0.8f, 0), new Vector2(0.8f, 0));
            _goal = Add<Goal>(Area(e, s, "Goal", Vector2.Zero, new Vector2(3.2f, 3.2f)));
        });
        // One step has to cover both the pair's registration and the win, so a wrong order between
        // the two fails here.
        _w.Step();
        Assert.Same(_pair.Root, GameManager.sInstance!.GetPlayer());
        Assert.True(_goal.vertical && _goal.horizontal);
        Assert.False(_goal.Enabled);
    }

    [Fact]
    public void A_goal_without_a_win_effect_still_wins()
    {
        Build(withWinEffect: false);
        _pair.V.MoveTo(new Vector2(-0.8f, 0));
        _pair.H.MoveTo(new Vector2(0.8f, 0));
        _w.Step();
        // With no effect to watch, the disabled goal is the evidence of the win, and the empty
        // error list shows that the missing effect was tolerated.
        Assert.False(_goal.Enabled);
        Assert.Empty(_w.Errors);
    }

    [Fact]
    public void Win_effects_are_detached_before_the_characters_vanish_and_keep_playing()
    {
        Build();
        _pair.V.MoveTo(new Vector2(-0.8f, 0.3f));
        _pair.H.MoveTo(new Vector2(0.8f, -0.3f));
        _w.Step();
        // Taken while the effect is still a child of the character, to show later that detaching
        // keeps its world position.
        var vAt = _pair.V.Win.SceneObject.Position;

        _pair.Fx.Win();
        Assert.True(_pair.V.Win.IsEmitting);
        Assert.True(_pair.H.Win.IsEmitting);
        // Win starts the emitters at once but leaves the characters visible; they are switched off
        // during the next step.
        Assert.True(_pair.Vertical.ActiveSelf);

        _w.Step();
        Assert.False(_pair.Vertical.ActiveSelf);
        Assert.False(_pair.Horizontal.ActiveSelf);
        Assert.Null(_pair.V.Win.SceneObject.Parent);
        Assert.Null(_pair.H.Win.SceneObject.Parent);
        Assert.True(_pair.V.Win.SceneObject.ActiveInHierarchy);
        Assert.Equal(vAt, _pair.V.Win.SceneObject.Position);

        // The former parents are inactive by now, so particles that are still alive show that the
        // effects run on their own.
        _w.Steps(10);
        Assert.True(_pair.V.Win.IsPlaying);
        Assert.True(_pair.V.Win.ParticleCount > 0);
        Assert.True(_pair.H.Win.ParticleCount > 0);
    }

    [Fact]
    public void Win_effects_wait_for_scaled_time()
    {
        Build();
        // Time stops before Win is called, so the hiding that normally comes one step later must
        // hold off for all five steps and happen in the first step after time resumes.
        _w.Engine.Time.TimeScale = 0;
        _pair.Fx.Win();
        _w.Steps(5);
        Assert.True(_pair.Vertical.ActiveSelf);
        _w.Engine.Time.TimeScale = 1;
        _w.Step();
        Assert.False(_pair.Vertical.ActiveSelf);
    }
}
