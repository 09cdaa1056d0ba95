/*
 * Exercises cues whose isInstantiable flag makes a play sound from a separate copy of the object,
 * reachable as iSource, instead of from the cue's own source. CopyingCue builds the object tree,
 * playSound makes or reuses a copy, and CueEvents counts plays, ends and copies. The tests cover
 * where a copy is put, how long it lives, its reuse without allocation, and its independence from
 * later stops or deactivation of the cue. Time moves only when the shared CueWorld is stepped or
 * run.
 */
using System.Numerics;
using Brimo.Game.Audio;
using Brimo.Runtime.Audio;

namespace Brimo.Game.Tests.Audio;

/// <summary>Cues that play each sound from a temporary copy of their source's object.</summary>
public sealed class SoundBoxCopyTests : IDisposable
{
    private readonly CueWorld _w = new();

    public void Dispose() => _w.Dispose();

    /// <summary>
    /// Hangs the cue under Pair and Vertical, whose offsets add up to the world position (3+1, 4,
    /// 0) = (4, 4, 0). The root and the direct parent have different names, so a test can tell
    /// which of them names the copy. The configure callback runs after isInstantiable is set and
    /// may override it.
    /// </summary>
    private SoundBox CopyingCue(SoundBoxConfig config, Action<SoundBox>? configure = null)
    {
        var root = _w.Object("Pair");
        root.LocalPosition = new Vector3(3, 4, 0);
        var character = _w.Object("Vertical", root);
        character.LocalPosition = new Vector3(1, 0, 0);
        return _w.Cue(config, "DeathSound", character, c =>
        {
            c.isInstantiable = true;
            configure?.Invoke(c);
        });
    }

    [Fact]
    public void Each_play_makes_a_named_copy_at_the_cue_that_sounds_while_the_cue_stays_silent()
    {
        var cue = CopyingCue(CueWorld.Config(CueWorld.Clip("a", 1)));
        var events = new CueEvents(cue);
        cue.playSound(0);

        var copy = cue.iSource!;
        Assert.Equal("tempSoundSource  Pair", copy.Name);
        Assert.Null(copy.Parent);
        // The copy has no parent, so it must hold the cue's world position itself.
        Assert.Equal(new Vector3(4, 4, 0), copy.Position);
        Assert.NotNull(copy.GetComponent<SoundSelfDestroy>());
        Assert.True(copy.GetComponent<AudioSource>()!.isPlaying);
        Assert.False(cue.source!.isPlaying);
        Assert.Equal(1, events.Copies);

        // The copy carries the cue too, inert: it neither plays nor sets itself up.
        var copiedCue = copy.GetComponent<SoundBox>()!;
        Assert.False(copiedCue.Enabled);
        copiedCue.playSound(0);
        Assert.Equal(1, events.Copies);
    }

    [Fact]
    public void A_copy_goes_under_the_chosen_parent_at_local_zero()
    {
        var holder = _w.Object("Sounds");
        holder.LocalPosition = new Vector3(-5, 2, 0);
        var cue = CopyingCue(CueWorld.Config(CueWorld.Clip("a", 1)), c => c.iSourceParent = holder);
        cue.playSound(0);
        Assert.Same(holder, cue.iSource!.Parent);
        // With a parent chosen the cue's position no longer counts: the copy lands on the holder
        // at (-5, 2, 0), not at (4, 4, 0).
        Assert.Equal(Vector3.Zero, cue.iSource.LocalPosition);
    }

    [Fact]
    public void A_copy_lives_for_the_clips_stored_length_even_when_a_higher_pitch_ends_it_sooner()
    {
        var config = CueWorld.Config(CueWorld.Clip("a", 1));
        // Pitch 2 plays the one-second clip in 0.5 s. That is the cue's clipLength, while the
        // copy's lifetime still follows the full second.
        config.pitch = 2;
        var cue = CopyingCue(config);
        var events = new CueEvents(cue);
        cue.playSound(0);
        var copy = cue.iSource!;
        var copied = copy.GetComponent<AudioSource>()!;
        Assert.Equal(0.5f, cue.clipLength);

        // Eleven frames of 0.05 s, one past the audible end at 0.5 s, so the sound is over but the
        // copy is not yet put away.
        _w.Run(0.55);
        Assert.Equal(1, events.Ends);
        Assert.False(copied.isPlaying);
        Assert.True(copy.IsLive);

        // Put away one second after its first frame, the frame after the play.
        int frames = _w.StepUntil(() => !copy.ActiveInHierarchy);
        // The full second is 20 frames and 11 have run, which leaves about 9.
        Assert.InRange(frames, 8, 10);
    }

    [Fact]
    public void A_copy_that_has_sounded_out_plays_again_as_new_and_later_plays_make_no_garbage()
    {
        var holder = _w.Object("Sounds");
        var config = CueWorld.Config(CueWorld.Clip("a", 0.2), CueWorld.Clip("b", 0.3));
        config.randomizePitch = true;
        config.pitchMin = 0.5f;
        config.pitchMax = 2f;
        var cue = CopyingCue(config);
        _w.Step();
        var events = new CueEvents(cue);
        cue.playSound(0);
        var first = cue.iSource!;
        // One second outlasts both clips' stored lengths, 0.2 and 0.3 s, so the copy is put away
        // whichever clip was drawn.
        _w.Run(1);
        Assert.False(first.ActiveInHierarchy);

        // The parent and the source's volume change between the plays, so a reused copy that kept
        // its old state would fail the checks below.
        cue.iSourceParent = holder;
        cue.source!.volume = 0.37f;
        cue.playSound(0);
        var again = cue.iSource!;
        Assert.Same(first, again);
        Assert.True(again.ActiveInHierarchy);
        Assert.Equal("tempSoundSource  Pair", again.Name);
        Assert.Same(holder, again.Parent);
        Assert.Equal(Vector3.Zero, again.LocalPosition);
        // Every setting of the cue's source, as a fresh copy would carry it.
        var copied = again.GetComponent<AudioSource>()!;
        foreach (var m in Brimo.Runtime.Scenes.SettingMember.Of(typeof(AudioSource)))
            Assert.Equal(m.Get(cue.source), m.Get(copied));
        Assert.True(copied.isPlaying);
        Assert.Equal(2, events.Copies);

        // Plays, copies coming on and going back, the cue's object switched off and on between
        // plays (which ends the cue's routines): none of it allocates once the copy exists.
        _w.Run(1);
        // The second play has run out by now, so the measured loop begins with the copy already
        // put away.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 5; i++)
        {
            cue.SceneObject.SetActive(false);
            cue.SceneObject.SetActive(true);
            cue.playSound(0);
            _w.Run(1);
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // Two plays before the measured loop and five in it. A reused copy raises the copy event
        // just as a new one does.
        Assert.Equal(7, events.Copies);
        Assert.Same(first, cue.iSource);
    }

    [Fact]
    public void Overlapping_plays_each_get_their_own_copy_and_older_copies_play_on_after_a_stop()
    {
        var config = CueWorld.Config(CueWorld.Clip("a", 1));
        config.playMultipleSounds = true;
        var cue = CopyingCue(config);
        var events = new CueEvents(cue);
        cue.playSound(0);
        var first = cue.iSource!;
        _w.Step(2);
        cue.playSound(0);
        var second = cue.iSource!;
        Assert.NotSame(first, second);
        // With playMultipleSounds the end is reported without waiting for the clip: both ends are
        // counted although only 0.1 s of the first one-second clip has passed.
        Assert.Equal((2, 2, 2), (events.Plays, events.Ends, events.Copies));

        // The stop reaches only the newest copy, the one iSource refers to.
        cue.StopSound();
        Assert.True(first.GetComponent<AudioSource>()!.isPlaying);
        Assert.False(second.GetComponent<AudioSource>()!.isPlaying);
    }

    [Fact]
    public void A_copy_outlives_the_deactivation_of_the_cue()
    {
        var cue = CopyingCue(CueWorld.Config(CueWorld.Clip("a", 1)));
        cue.playSound(0);
        var copied = cue.iSource!.GetComponent<AudioSource>()!;
        // The whole Pair tree goes off. The copy survives because it was made without a parent and
        // is not part of that tree.
        cue.SceneObject.Root.SetActive(false);
        _w.Run(0.5);
        Assert.True(copied.isPlaying);
    }
}
