/*
 * Checks buttons that retract spikes when characters touch them. Build loads a button linked to
 * one spike, and on request a second button linked to the same spike. Drop and Lift then make and
 * end touches, and the tests read isReleased, contact, the animation parameters and the spike's
 * collider. The settings cover who may press, whether a touch or a hold presses, and what brings
 * the button back up. Time runs only through _w, so the waits below are exact sums of steps and
 * Run calls.
 */
using System.Numerics;
using Brimo.Game.Elements;
using Brimo.Game.Level;
using Brimo.Runtime.Animation;
using Brimo.Runtime.Physics;
using Brimo.Runtime.Scenes;
using static Brimo.Game.Tests.Elements.Stage;

namespace Brimo.Game.Tests.Elements;

/// <summary>
/// Buttons pressed by characters that fall onto them and rest there (gravity on), left by
/// teleporting the characters away. The vertical character is P1, the horizontal one P2.
/// </summary>
public sealed class ButtonTests : IDisposable
{
    private readonly ElementWorld _w = new();
    private PairFixture _pair = null!;
    private InteractionButton _button = null!;
    private InteractionButton? _second;
    private Spike _spike = null!;

    public void Dispose() => _w.Dispose();

    /// <summary>
    /// The button is 2.4 wide and centred on the origin, so at x = -0.6 and 0.6 the two characters
    /// fit on it side by side. The height puts them just above its top, from where they fall onto
    /// it.
    /// </summary>
    private static readonly Vector2 LeftSpot = new(-0.6f, 0.76f), RightSpot = new(0.6f, 0.76f);

    private void Build(WhoCanToogle who = WhoCanToogle.both, DeactivateOn on = DeactivateOn.touch, ReverseOn reverse = ReverseOn.never,
        bool released = false, float hold = 1, float reverseTimer = 3, bool second = false)
    {
        _w.Load((e, s) =>
        {
            _pair = PairFixture.Build(e, s, PairFixture.Away, PairFixture.Away + new Vector2(5, 0));
            // The characters need gravity to come down on the button and stay in contact with it.
            _pair.V.Body.gravityScale = 1;
            _pair.H.Body.gravityScale = 1;
            // The spike and the second button lie well below and to the sides, out of reach of a
            // character dropped on the first button.
            var spikeObj = Obj(e, s, "Spike", null, new Vector2(6, -5));
            Box(spikeObj, new Vector2(2, 0.6f));
            Add<Animator>(spikeObj, a => a.Machine = Machines.Bools(Spike.EnableParameter));
            _spike = Add<Spike>(spikeObj);
            var o = Obj(e, s, "Button");
            Box(o, new Vector2(2.4f, 0.5f));
            var anim = Add<Animator>(o, a => a.Machine = Machines.Bools(InteractionButton.IsReleasedParameter, "P1", "P2", "Both"));
            _button = Add<InteractionButton>(o, b =>
            {
                b.animator = anim;
                b.whoCanToogle = who;
                b.deactivateOn = on;
                b.reverseToogleOn = reverse;
                b.isReleased = released;
                b.onHoldTimer = hold;
                b.reverseTimer = reverseTimer;
                b.linkedObj.Add(spikeObj);
            });
            if (!second) return;
            var o2 = Obj(e, s, "Second Button", null, new Vector2(-6, -5));
            Box(o2, new Vector2(2.4f, 0.5f));
            // This button has no animator and is not touched by a character; the test drives it
            // through ButtonPress and ButtonRelease.
            _second = Add<InteractionButton>(o2, b =>
            {
                b.reverseToogleOn = reverse;
                b.linkedObj.Add(spikeObj);
            });
        });
        // Ready and one step let the components start, so a test sees the button after its
        // start-up and not just its data.
        _pair.Ready();
        _w.Step();
    }

    /// <summary>
    /// Five steps are 0.1 s, time for the fall and the first contact. Sums of waiting time in the
    /// tests have to include it.
    /// </summary>
    private void Drop(PairFixture.Character c, Vector2 at) { c.MoveTo(at); _w.Steps(5); }

    /// <summary>
    /// The single step after the teleport is needed for the physics to report the end of the touch.
    /// </summary>
    private void Lift(PairFixture.Character c) { c.MoveTo(PairFixture.Away); _w.Step(); }

    /// <summary>
    /// The spike's collider is on while the spikes are out and off while they are retracted.
    /// </summary>
    private bool SpikeOn => _spike.GetComponent<Collider>()!.Enabled;

    private bool Anim(string name) => _button.animator!.GetBool(name);

    [Fact]
    public void At_start_the_button_is_up_with_its_spikes_out()
    {
        Build(WhoCanToogle.p2);
        // The button was built with isReleased false, so it is the release at start-up that turns
        // it true and sets the animation parameters.
        Assert.True(_button.isReleased);
        Assert.Equal([_spike], _button.spikes);
        Assert.True(SpikeOn);
        Assert.True(Anim(InteractionButton.IsReleasedParameter));
        Assert.True(Anim("P2"));
        Assert.False(Anim("P1"));
        Assert.True(_spike.anim!.GetBool(Spike.EnableParameter));
        Assert.Equal(InContactWith.none, _button.contact);
    }

    [Fact]
    public void A_press_retracts_the_spikes_and_shows_the_button_down()
    {
        Build();
        Drop(_pair.H, LeftSpot);
        Assert.False(_button.isReleased);
        Assert.False(SpikeOn);
        Assert.False(_spike.anim!.GetBool(Spike.EnableParameter));
        Assert.False(Anim(InteractionButton.IsReleasedParameter));
        Assert.False(Anim("Both"));
        // A never button stays down.
        Lift(_pair.H);
        _w.Steps(5);
        Assert.False(_button.isReleased);
        Assert.False(SpikeOn);
    }

    /// <summary>One character takes over the other's button: the gate they share stays in until the last one lets go.</summary>
    [Fact]
    public void Spikes_two_buttons_switch_stay_in_while_either_is_still_down()
    {
        Build(reverse: ReverseOn.leave, second: true);
        Assert.True(SpikeOn);
        // Two presses and one release leave one button down, so the spikes stay in. Only the
        // second release brings them out.
        _button.ButtonPress();
        _second!.ButtonPress();
        _button.ButtonRelease();
        Assert.False(SpikeOn);
        _second.ButtonRelease();
        Assert.True(SpikeOn);
        // The count starts afresh: one button alone switches the gate again, and a second release does nothing.
        _second.ButtonPress();
        Assert.False(SpikeOn);
        _second.ButtonRelease();
        // The extra release must not be counted. If it took the count to -1, the next press would
        // only bring it back to 0 and the spikes would stay out.
        _second.ButtonRelease();
        Assert.True(SpikeOn);
        _button.ButtonPress();
        Assert.False(SpikeOn);
    }

    /// <summary>
    /// The contact is recorded even when the character may not press: it goes from p2 to both, and
    /// the arrival of P1 then presses the button.
    /// </summary>
    [Fact]
    public void A_p1_button_waits_for_p1_while_only_p2_touches_it()
    {
        Build(WhoCanToogle.p1);
        Drop(_pair.H, RightSpot);
        Assert.Equal(InContactWith.p2, _button.contact);
        Assert.True(_button.isReleased);
        Drop(_pair.V, LeftSpot);
        Assert.Equal(InContactWith.both, _button.contact);
        Assert.False(_button.isReleased);
    }

    [Fact]
    public void A_leave_button_touched_by_both_springs_back_only_when_the_second_leaves()
    {
        Build(reverse: ReverseOn.leave);
        Drop(_pair.V, LeftSpot);
        Drop(_pair.H, RightSpot);
        Assert.False(_button.isReleased);
        Lift(_pair.V);
        Assert.Equal(InContactWith.p2, _button.contact);
        Assert.False(_button.isReleased);
        Lift(_pair.H);
        Assert.Equal(InContactWith.none, _button.contact);
        Assert.True(_button.isReleased);
        Assert.True(SpikeOn);
        Assert.True(Anim(InteractionButton.IsReleasedParameter));
        Assert.True(Anim("Both"));
    }

    /// <summary>
    /// The contact value tells which characters touch, not with how many colliders. The second
    /// touch of P1 leaves p1 as it is, and the first touch to end already makes it none, so the
    /// button springs back while the character still sits on it. The last touch to end finds none
    /// and changes nothing.
    /// </summary>
    [Fact]
    public void A_character_with_two_contacts_empties_the_button_at_the_first_departure()
    {
        Build(reverse: ReverseOn.leave);
        var foot = _w.Engine.CreateObject("Foot", _pair.Vertical);
        foot.LocalPosition = new Vector3(0, -0.25f, 0);
        var second = Box(foot, new Vector2(0.9f, 0.5f));
        _w.Step();
        Drop(_pair.V, LeftSpot);
        Assert.Equal(InContactWith.p1, _button.contact);
        Assert.False(_button.isReleased);

        second.Enabled = false; // one touch ends, the other stays
        _w.Step();
        Assert.Equal(InContactWith.none, _button.contact);
        Assert.True(_button.isReleased);

        Lift(_pair.V);
        Assert.Equal(InContactWith.none, _button.contact);
        Assert.True(_button.isReleased);
    }

    [Fact]
    public void A_hold_button_presses_after_the_hold_time()
    {
        Build(on: DeactivateOn.hold, hold: 1);
        Drop(_pair.V, LeftSpot);
        Assert.True(_button.isReleased);
        // The drop's 0.1 s and this 0.9 s do not yet complete a 1 s hold, because the touch begins
        // a little after the teleport. The next 0.2 s completes it.
        _w.Run(0.9);
        Assert.True(_button.isReleased);
        _w.Run(0.2);
        Assert.False(_button.isReleased);
        Assert.False(SpikeOn);
    }

    [Fact]
    public void A_hold_left_early_does_not_press_unless_a_matching_character_is_back_when_it_wakes()
    {
        Build(on: DeactivateOn.hold, hold: 1);
        Drop(_pair.V, LeftSpot);
        Lift(_pair.V);
        _w.Run(1.2);
        Assert.True(_button.isReleased);

        Drop(_pair.V, LeftSpot);     // a second hold starts, due in 1 s
        Lift(_pair.V);
        // The second hold is about 0.6 s old when the other character lands, and about 1.15 s old
        // after the last wait. The hold started by that landing is then only about half done, so
        // the press must come from the earlier one, which looks at who is touching when it wakes
        // and not at who started it.
        _w.Run(0.5);
        Drop(_pair.H, RightSpot);    // back (the other character) before the first wakes: a third hold starts too
        _w.Run(0.45);
        Assert.False(_button.isReleased);
    }

    [Fact]
    public void A_hold_button_touched_again_and_again_makes_no_garbage_and_ends_its_holds_with_its_object()
    {
        Build(on: DeactivateOn.hold, hold: 1);
        void Taps(int n)
        {
            for (int i = 0; i < n; i++)
            {
                Drop(_pair.V, LeftSpot);
                Lift(_pair.V);
            }
        }
        // The first taps and the wait after them let lists and pools grow and let those holds
        // finish before the measurement. The five measured taps take 0.6 s in all, so with a 1 s
        // hold their waits overlap.
        Taps(3);
        _w.Run(1.2);
        long before = GC.GetAllocatedBytesForCurrentThread();
        Taps(5);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);

        // Holds still waiting end with the button's object, as a routine of it would.
        Drop(_pair.V, LeftSpot);
        // The wait of 1.5 s is longer than the hold, so a hold that outlived the deactivation
        // would have pressed the button by then.
        _button.SceneObject.SetActive(false);
        _w.Run(1.5);
        Assert.True(_button.isReleased);
    }

    /// <summary>
    /// When a hold wakes it needs the contact to be exactly p1 here; both does not count, unlike on
    /// a touch button. After P2 leaves, P1 is alone again, but only an arrival starts a hold, so
    /// nothing happens.
    /// </summary>
    [Fact]
    public void A_p1_hold_button_held_by_both_is_not_pressed_by_the_hold()
    {
        Build(WhoCanToogle.p1, DeactivateOn.hold, hold: 1);
        Drop(_pair.V, LeftSpot);
        Drop(_pair.H, RightSpot);
        Assert.Equal(InContactWith.both, _button.contact);
        _w.Run(1.5);
        Assert.True(_button.isReleased);
        Lift(_pair.H);
        _w.Run(1.5);
        Assert.True(_button.isReleased); // the holds that started are spent; nothing new started
    }

    [Fact]
    public void A_timer_button_brings_its_spikes_back_after_its_time_even_while_a_character_sits_on_it()
    {
        Build(reverse: ReverseOn.timer, reverseTimer: 2);
        Drop(_pair.V, LeftSpot);
        Assert.False(SpikeOn);
        // The drop and this wait make 1.9 s, just short of the 2 s timer; the next 0.3 s passes
        // it. The character has not moved, and its lasting contact does not press the button
        // again.
        _w.Run(1.8);
        Assert.False(_button.isReleased);
        _w.Run(0.3);
        Assert.True(_button.isReleased);
        Assert.True(SpikeOn);

        // Only a fresh touch presses it again, and that starts a fresh wait.
        Lift(_pair.V);
        Drop(_pair.V, LeftSpot);
        Assert.False(SpikeOn);
        _w.Run(1.8);
        Assert.False(SpikeOn);
    }

    [Fact]
    public void A_timer_button_holds_its_time_while_the_game_is_paused()
    {
        Build(reverse: ReverseOn.timer, reverseTimer: 1);
        Drop(_pair.V, LeftSpot);
        _w.Engine.Time.TimeScale = 0;
        // Three paused seconds are three times the timer, yet none of them may count. After the
        // pause 1.1 s more is enough to pass the 1 s.
        _w.Run(3);
        Assert.False(SpikeOn);
        _w.Engine.Time.TimeScale = 1;
        _w.Run(1.1);
        Assert.True(SpikeOn);
    }

    /// <summary>
    /// With isReleased already true in the data no release runs at start-up. The spikes are out
    /// anyway, but the released parameter of the animator keeps its initial false.
    /// </summary>
    [Fact]
    public void A_button_released_in_the_data_leaves_its_spikes_as_they_are_at_start()
    {
        Build(released: true);
        Assert.True(_button.isReleased);
        Assert.True(SpikeOn);
        Assert.True(Anim("Both"));
        Assert.False(Anim(InteractionButton.IsReleasedParameter)); // no release ran
    }

    [Fact]
    public void A_linked_object_that_is_not_a_spike_is_logged_and_left_alone()
    {
        _w.Load((e, s) =>
        {
            var wall = Obj(e, s, "Wall", null, new Vector2(3, 0));
            var o = Obj(e, s, "Button");
            Box(o, new Vector2(2, 0.5f));
            // The list also holds a null, which has to be passed over without an error, while the
            // wall is reported in the log.
            _button = Add<InteractionButton>(o, b => b.linkedObj.AddRange([wall, null]));
        });
        _w.Step();
        Assert.Empty(_button.spikes);
        Assert.Contains("cannot add objWall to button since it doenst have any of the components that work with a button", _w.Infos);
        Assert.Empty(_w.Errors);
    }

    /// <summary>
    /// Arriving adds the character to those in contact. Repeated arrivals change nothing: p1 stays
    /// p1 and both stays both.
    /// </summary>
    [Theory]
    [InlineData(PlayerType.P1, InContactWith.none, InContactWith.p1)]
    [InlineData(PlayerType.P1, InContactWith.p1, InContactWith.p1)]
    [InlineData(PlayerType.P1, InContactWith.p2, InContactWith.both)]
    [InlineData(PlayerType.P1, InContactWith.both, InContactWith.both)]
    [InlineData(PlayerType.P2, InContactWith.none, InContactWith.p2)]
    [InlineData(PlayerType.P2, InContactWith.p1, InContactWith.both)]
    [InlineData(PlayerType.P2, InContactWith.p2, InContactWith.p2)]
    [InlineData(PlayerType.P2, InContactWith.both, InContactWith.both)]
    public void Arrival_table(PlayerType who, InContactWith before, InContactWith after) =>
        Assert.Equal(after, InteractionButton.Arrive(before, who));

    /// <summary>
    /// Leaving removes only the character named. P1 leaving both gives p2, and leaving without
    /// having been there keeps the value, as P1 does with p2.
    /// </summary>
    [Theory]
    [InlineData(PlayerType.P1, InContactWith.none, InContactWith.none)]
    [InlineData(PlayerType.P1, InContactWith.p1, InContactWith.none)]
    [InlineData(PlayerType.P1, InContactWith.p2, InContactWith.p2)]
    [InlineData(PlayerType.P1, InContactWith.both, InContactWith.p2)]
    [InlineData(PlayerType.P2, InContactWith.none, InContactWith.none)]
    [InlineData(PlayerType.P2, InContactWith.p1, InContactWith.p1)]
    [InlineData(PlayerType.P2, InContactWith.p2, InContactWith.none)]
    [InlineData(PlayerType.P2, InContactWith.both, InContactWith.p1)]
    public void Departure_table(PlayerType who, InContactWith before, InContactWith after) =>
        Assert.Equal(after, InteractionButton.Leave(before, who));

    /// <summary>Who presses a touch button, by its setting and who touches it (in that order).</summary>
    [Theory]
    [InlineData(WhoCanToogle.p1, "P1", true)]
    [InlineData(WhoCanToogle.p1, "P2", false)]
    [InlineData(WhoCanToogle.p1, "P2,P1", true)]
    [InlineData(WhoCanToogle.p2, "P1", false)]
    [InlineData(WhoCanToogle.p2, "P2", true)]
    [InlineData(WhoCanToogle.p2, "P1,P2", true)]
    [InlineData(WhoCanToogle.both, "P1", true)]
    [InlineData(WhoCanToogle.both, "P2", true)]
    public void Touch_gate(WhoCanToogle who, string touchers, bool pressed)
    {
        Build(who);
        // The order of the drops is part of the case. With p1 and "P2,P1" the first landing must
        // not press and the second must, although the contact is then both.
        foreach (var t in touchers.Split(','))
            if (t == "P1") Drop(_pair.V, LeftSpot);
            else Drop(_pair.H, RightSpot);
        Assert.True(!pressed == _button.isReleased, $"contact {_button.contact}, V at {_pair.V.Body.Position}, H at {_pair.H.Body.Position}");
    }
}
