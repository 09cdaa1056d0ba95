/*
 * Checks how cues that share one preference rule compete to be heard. When a play is due, after
 * any start delay, the cue asks the rule, which accepts or refuses it by priority and remembers
 * the holder. The end of a play frees the rule, but a stop from outside does not. RefusingRule
 * isolates the cue's side of a refusal, and the other tests use the real module.
 */
using Brimo.Game.Audio;

namespace Brimo.Game.Tests.Audio;

/// <summary>Plays asked of a preference rule shared by several cues.</summary>
public sealed class SoundBoxPreferenceTests : IDisposable
{
    private readonly CueWorld _w = new();

    public void Dispose() => _w.Dispose();

    /// <summary>A rule that refuses every play, and counts what it was asked.</summary>
    private sealed class RefusingRule : SB_SoundPreferenceModule
    {
        public int Asked;
        /// <summary>
        /// Counts calls to finishPlaying, which a refused play must not cause, as it never held the
        /// rule.
        /// </summary>
        public int Freed;

        public override bool checkAudioPreference(int _preferenceIndex, float _length, SoundBox _sb)
        {
            Asked++;
            return false;
        }

        public override void finishPlaying() => Freed++;
    }

    /// <summary>
    /// Each cue gets its own config but may share the rule. Random pitch is on so that a fresh load
    /// can be recognised by a changed pitch.
    /// </summary>
    private SoundBox Cue(SB_SoundPreferenceModule rule, int priority, string name, double seconds = 1)
    {
        var config = CueWorld.Config(CueWorld.Clip(name, seconds));
        config.AssetName = name;
        config.preferenceModifier = rule;
        config.preferenceIndex = priority;
        config.randomizePitch = true;
        config.pitchMin = 0.8f;
        config.pitchMax = 1.2f;
        return _w.Cue(config, name);
    }

    [Fact]
    public void A_refused_play_never_sounds_and_the_next_request_loads_again_with_the_same_clip_and_fresh_draws()
    {
        var rule = new RefusingRule();
        var cue = Cue(rule, 0, "a");
        var events = new CueEvents(cue);
        var clip = cue.loadedClip;
        float pitch = cue.pitch;

        cue.playSound(0.2f);
        _w.Run(0.2);
        // The rule is asked once the 0.2 s delay has run out, and just once for the request.
        Assert.Equal(1, rule.Asked);
        Assert.False(cue.isPlaying);
        Assert.False(cue.soundIsLoaded);
        Assert.False(cue.insideMainLoop);
        Assert.False(cue.source!.isPlaying);
        Assert.Equal((0, 0), (events.Plays, events.Ends));
        Assert.Equal(0, rule.Freed);

        cue.playSound(0);
        Assert.Equal(2, rule.Asked);
        Assert.Same(clip, cue.loadedClip);
        // The clip is the same but the pitch has been drawn again, which shows that the refused
        // sound was loaded anew.
        Assert.NotEqual(pitch, cue.pitch);
    }

    [Fact]
    public void A_higher_priority_cuts_the_holder_off_and_equal_or_lower_ones_are_refused()
    {
        var rule = new SB_SoundPreferenceModule();
        var low = Cue(rule, 1, "low");
        var two = Cue(rule, 2, "two");
        var otherTwo = Cue(rule, 2, "otherTwo");
        var three = Cue(rule, 3, "three");

        two.playSound(0);
        Assert.True(two.isPlaying);
        Assert.Same(two, rule.currentPlayingSB);

        // Priority 2 against the holder's 2, then 1 against 2: a cue needs a strictly higher
        // priority to take over.
        otherTwo.playSound(0);
        low.playSound(0);
        Assert.False(otherTwo.isPlaying);
        Assert.False(low.isPlaying);

        three.playSound(0);
        Assert.True(three.isPlaying);
        Assert.False(two.isPlaying);
        Assert.False(two.source!.isPlaying);
        // The index held by the rule is the priority of the cue that won.
        Assert.Equal(3, rule.currentPlayingIndex);
    }

    [Fact]
    public void A_holder_stopped_from_outside_keeps_the_rule_until_a_cue_using_it_is_set_up_again()
    {
        var rule = new SB_SoundPreferenceModule();
        var holder = Cue(rule, 2, "holder");
        var other = Cue(rule, 2, "other");
        holder.playSound(0);
        // The stop silences the holder but leaves its priority 2 in the rule, so the equal request
        // below is refused although nothing sounds.
        holder.StopSound();

        other.playSound(0);
        Assert.False(other.isPlaying);

        // Switching the object off and on sets the cue up again, which resets the shared rule to
        // -1, below the priorities used here.
        other.SceneObject.SetActive(false);
        other.SceneObject.SetActive(true);
        Assert.Equal(-1, rule.currentPlayingIndex);
        other.playSound(0);
        Assert.True(other.isPlaying);

        // The end of a play frees the rule, whoever holds it.
        _w.Run(1);
        Assert.False(rule.isPlaying);
    }
}
