/*
 * Checks how a character's face drives its Animator: the idle variant and mood at the start,
 * random blinks, mood and thrust parameters, and characters without a usable state machine. The
 * tests read the parameters, not the animation. The machine from TestMachines has one state that
 * uses up no triggers, so a fired trigger reads as true through GetBool until a test resets it.
 */
using Brimo.Game.Level;
using Brimo.Runtime.Animation;

namespace Brimo.Game.Tests.Level;

public class ReactionTests
{
    [Fact]
    public void The_first_frame_picks_an_idle_variant_and_looks_happy()
    {
        using var w = new LevelWorld();
        var pair = w.LoadPair();
        w.Frames(1);
        var a = pair.V.Animator!;
        // The exclusive or demands exactly one variant: neither or both set would fail.
        Assert.True(a.GetBool("Idle1") ^ a.GetBool("Idle2"));
        Assert.True(a.GetBool("Happy"));
        Assert.False(a.GetBool("Sad"));
        Assert.Equal(PlayerReact.Happy, pair.V.Face.reaction);
        Assert.Same(a, pair.V.Face.anim);
    }

    [Fact]
    public void Blinks_come_at_random_intervals_within_the_delays_and_never_after_a_hurt()
    {
        // Blinks are noticed only at frame ends, 0.05 s apart, so the ranges below are a little
        // wider than the delays.
        using var w = new LevelWorld(frameDuration: 0.05);
        var pair = w.LoadPair(o => o.WithSpring = false);
        var face = pair.V.Face;
        // The delays are set before the first frame, so the wait for the first blink uses them
        // too.
        face.minBlinkDelay = 0.5f;
        face.maxBlinkDelay = 1f;
        var a = pair.V.Animator!;
        var blinks = new List<double>();
        void Run(int frames)
        {
            for (int i = 0; i < frames; i++)
            {
                w.Frames(1);
                if (!a.GetBool("Blink")) continue;
                blinks.Add(w.Engine.Time.GameSeconds);
                // Without this reset the trigger would stay set and each later frame would count
                // as another blink.
                a.ResetTrigger("Blink");
            }
        }

        Run(200); // 10 s
        // After a first blink at about 1 s, the remaining 9 s hold 9 to 18 gaps of 1 to 0.5 s, and
        // the range leaves a small margin around that.
        Assert.InRange(blinks.Count, 9, 20);
        Assert.InRange(blinks[0], 1.0, 1.11); // the first after maxBlinkDelay
        for (int i = 1; i < blinks.Count; i++) Assert.InRange(blinks[i] - blinks[i - 1], 0.45, 1.06);

        face.Hurt();
        blinks.Clear();
        // 400 frames are 20 s, twenty times the longest delay, so a blink still pending or newly
        // planned would show.
        Run(400);
        Assert.Empty(blinks);
        Assert.True(a.GetBool("Hurt"));
    }

    [Fact]
    public void Mood_and_thrust_calls_set_exactly_their_parameters()
    {
        using var w = new LevelWorld();
        var pair = w.LoadPair();
        w.Frames(1);
        var face = pair.V.Face;
        var a = pair.V.Animator!;
        face.Sad();
        Assert.Equal((false, true, PlayerReact.Sad), (a.GetBool("Happy"), a.GetBool("Sad"), face.reaction));
        face.Happy();
        Assert.Equal((true, false, PlayerReact.Happy), (a.GetBool("Happy"), a.GetBool("Sad"), face.reaction));
        face.ThrustPos();
        Assert.Equal((true, false, false), (a.GetBool("ThrustPos"), a.GetBool("ThrustNeg"), a.GetBool("NoThrust")));
        face.ThrustNeg();
        Assert.Equal((false, true, false), (a.GetBool("ThrustPos"), a.GetBool("ThrustNeg"), a.GetBool("NoThrust")));
        face.NoThrust();
        Assert.Equal((false, false, true), (a.GetBool("ThrustPos"), a.GetBool("ThrustNeg"), a.GetBool("NoThrust")));
        // The face is happy at this point, so the change to Sad proves that the reaction
        // controller passes the mood on.
        pair.V.Reaction.SetReaction(PlayerReact.Sad);
        Assert.Equal(PlayerReact.Sad, face.reaction);
    }

    [Fact]
    public void A_character_without_a_state_machine_ignores_every_call()
    {
        using var w = new LevelWorld();
        var pair = w.LoadPair(o => o.WithAnimator = false);
        pair.V.Controller.thrustUp = true;
        // Each thrust step adds at most 15 × 0.02 / 1 = 0.3 of upward speed, so after three frames
        // it is still below 1 and the brake force stays part of the 15 expected below.
        w.Frames(3);
        var face = pair.V.Face;
        Assert.False(face.Enabled);
        Assert.Null(face.anim);
        face.Sad();
        face.Hurt();
        // Happy is the value before any call, so this shows that Sad was ignored.
        Assert.Equal(PlayerReact.Happy, face.reaction);
        Assert.Equal(15f, pair.V.Controller.currentForce); // the thrust itself goes on
        Assert.Empty(w.Errors);
    }

    [Fact]
    public void An_animator_without_a_machine_counts_as_none()
    {
        using var w = new LevelWorld();
        var pair = w.LoadPair();
        // Only the vertical character loses its machine, and before the first frame. The
        // horizontal one serves as the comparison.
        pair.V.Animator!.Machine = null;
        w.Frames(1);
        Assert.False(pair.V.Face.Enabled);
        Assert.True(pair.H.Face.Enabled);
    }
}
