/*
 * Covers how a looping cue repeats and how stopLoop ends the loop, either once, with looping
 * restored after a short silence, or until the settings are read again. LoopingCue builds the cue,
 * CueEvents counts its plays and ends, and the shared CueWorld advances time in frames of 0.05 s.
 * The expected counts come from adding clip length and loop delay, so a change to either in a test
 * moves them.
 */
using Brimo.Game.Audio;

namespace Brimo.Game.Tests.Audio;

/// <summary>Repeats of a looping cue and the loop stop that comes back by itself.</summary>
public sealed class SoundBoxLoopTests : IDisposable
{
    private readonly CueWorld _w = new();

    public void Dispose() => _w.Dispose();

    /// <summary>
    /// The default is a one-second clip, 20 frames long, that repeats without a pause. With
    /// instantiable set the cue sounds from copies, and stopLoop then has to watch the copy instead
    /// of the cue's own source.
    /// </summary>
    private SoundBox LoopingCue(double clipSeconds = 1, float loopDelay = 0, bool instantiable = false)
    {
        var config = CueWorld.Config(CueWorld.Clip("loop", clipSeconds));
        config.loop = true;
        config.loopDelay = loopDelay;
        return _w.Cue(config, configure: c => c.isInstantiable = instantiable);
    }

    [Fact]
    public void A_looping_cue_repeats_after_its_loop_delay_and_is_not_playing_in_between()
    {
        var cue = LoopingCue(loopDelay: 0.5f);
        var events = new CueEvents(cue);
        cue.playSound(0);
        _w.Run(1);
        Assert.Equal((1, 1), (events.Plays, events.Ends));
        Assert.False(cue.isPlaying);
        Assert.True(cue.insideMainLoop);
        Assert.False(cue.soundIsLoaded);

        int gap = _w.StepUntil(() => cue.isPlaying);
        // 0.5 s of loop delay at 0.05 s a frame is 10 frames.
        Assert.Equal(10, gap);
        Assert.Equal(2, events.Plays);
        // One round is 1 s of clip and 0.5 s of delay, so three rounds add three plays to the two
        // already counted.
        _w.Run(1.5 * 3);
        Assert.Equal(5, events.Plays);
    }

    [Fact]
    public void StopLoop_just_once_lets_the_play_end_without_a_repeat_and_loops_again_after_a_tenth_of_silence()
    {
        var cue = LoopingCue();
        var events = new CueEvents(cue);
        cue.playSound(0);
        _w.Run(0.5);

        cue.stopLoop(true);
        Assert.False(cue.loop);
        _w.Run(0.5);
        Assert.Equal((1, 1), (events.Plays, events.Ends));
        Assert.False(cue.insideMainLoop);
        // Only half of the 0.1 s of silence has passed, so looping must still be off.
        _w.Run(0.05);
        Assert.False(cue.loop);

        // Silent since the end; 0.1 s later looping is back.
        int frames = _w.StepUntil(() => cue.loop);
        Assert.InRange(frames, 1, 2);
        // Getting the loop flag back does not start a play by itself; it needs a new request.
        _w.Run(2);
        Assert.Equal(1, events.Plays);

        cue.playSound(0);
        // The new play ends after 1 s and repeats at once, which makes the second end and the
        // third play.
        _w.Run(1.1);
        Assert.Equal(2, events.Ends);
        Assert.Equal(3, events.Plays);
    }

    [Fact]
    public void StopLoop_for_good_keeps_looping_off_until_the_settings_are_read_again()
    {
        var cue = LoopingCue();
        var events = new CueEvents(cue);
        // The first frame copies the settings again, which would bring looping back.
        _w.Step();
        cue.playSound(0);
        cue.stopLoop(false);
        _w.Run(3);
        Assert.False(cue.loop);
        Assert.Equal(1, events.Plays);

        cue.checkStart();
        Assert.True(cue.loop);
    }

    [Fact]
    public void StopLoop_every_frame_like_a_released_thrust_keeps_a_bounded_number_of_routines()
    {
        var cue = LoopingCue(clipSeconds: 2);
        var events = new CueEvents(cue);
        cue.playSound(0);
        _w.Step();
        int most = 0;
        // 120 frames are 6 s, far past the 2 s clip, so the count covers stops both during the
        // sound and in the silence after it.
        for (int i = 0; i < 120; i++)
        {
            cue.stopLoop(true);
            _w.Step();
            most = Math.Max(most, cue.WaitingRoutineCount);
        }
        Assert.Equal(1, events.Plays);
        // The play, one restore watching the source, and the restores of the last 0.1 s.
        Assert.InRange(most, 2, 6);
        int made = cue.RoutineObjectsCreated;
        for (int i = 0; i < 120; i++)
        {
            cue.stopLoop(true);
            _w.Step();
        }
        // Further stops create no new routine objects, because finished ones are used again.
        Assert.Equal(made, cue.RoutineObjectsCreated);

        // Thrust again: the restores of the last frames bring looping back within 0.1 s.
        cue.playSound(0);
        _w.Run(0.15);
        Assert.True(cue.loop);
        // 2.25 s after the request the 2 s clip has ended and repeated once: plays two and three.
        _w.Run(2.1);
        Assert.Equal(3, events.Plays);
    }

    [Fact]
    public void StopLoop_on_a_cue_of_copies_watches_the_newest_copy_while_it_sounds()
    {
        var cue = LoopingCue(instantiable: true);
        var events = new CueEvents(cue);
        cue.playSound(0);
        _w.Run(0.5);
        Assert.NotNull(cue.iSource);

        cue.stopLoop(true);
        _w.Run(0.5);
        Assert.Equal(1, events.Ends);
        Assert.False(cue.loop);
        // 0.2 s of silence after the copy's end is more than the 0.1 s the restore waits for.
        _w.Run(0.2);
        Assert.True(cue.loop);
    }

    [Fact]
    public void StopLoop_on_a_cue_whose_newest_copy_exists_but_is_silent_leaves_looping_off()
    {
        var cue = LoopingCue(instantiable: true);
        cue.playSound(0);
        _w.Run(0.5);
        // The copy is silent but still within its one-second lifetime, so it exists without
        // sounding.
        cue.StopSound();
        Assert.True(cue.iSource!.IsLive);

        cue.stopLoop(true);
        _w.Run(1);
        Assert.False(cue.loop);
        // No routine is left waiting, so nothing is pending that could bring looping back.
        Assert.Equal(0, cue.WaitingRoutineCount);
    }

    [Fact]
    public void A_repeat_already_waiting_out_its_loop_delay_still_plays_after_stopLoop()
    {
        var cue = LoopingCue(loopDelay: 0.5f);
        var events = new CueEvents(cue);
        cue.playSound(0);
        // The clip ended at 1 s, so the cue is 0.2 s into its 0.5 s delay and the repeat is due at
        // 1.5 s.
        _w.Run(1.2);
        Assert.False(cue.isPlaying);

        cue.stopLoop(false);
        _w.Run(0.5);
        Assert.Equal(2, events.Plays);
        // The repeat ends at about 2.5 s, and by 3.7 s no further play has followed.
        _w.Run(2);
        Assert.Equal(2, events.Plays);
    }
}
