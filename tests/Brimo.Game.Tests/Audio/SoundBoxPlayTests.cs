/*
 * Follows a cue that sounds from its own audio source through requests, start delays, stops,
 * pauses, set-up and the start modes. The tests keep three states apart: soundIsLoaded for a
 * prepared clip, insideMainLoop for a request under way including its delay, and isPlaying for
 * actual sound. CueEvents counts plays and ends, and a stop or a deactivation raises no end event.
 * Each frame stepped in the shared CueWorld is 0.05 s, which is where the frame counts come from.
 */
using Brimo.Game.Audio;
using Brimo.Runtime.Audio;

namespace Brimo.Game.Tests.Audio;

/// <summary>Requests, delays, stops and pauses of a cue on its own audio source.</summary>
public sealed class SoundBoxPlayTests : IDisposable
{
    private readonly CueWorld _w = new();

    public void Dispose() => _w.Dispose();

    [Fact]
    public void A_cue_on_an_inactive_object_does_not_play_and_stays_silent()
    {
        var parent = _w.Object("Pair");
        var cue = _w.Cue(CueWorld.Config(CueWorld.Clip("a", 1)), parent: parent);
        var events = new CueEvents(cue);
        // The parent goes off after the cue was set up, so the cue has its source but is inactive
        // in the hierarchy when asked to play.
        parent.SetActive(false);

        cue.playSound(0);
        _w.Step(3);

        Assert.False(cue.isPlaying);
        Assert.False(cue.insideMainLoop);
        Assert.Equal(0, events.Plays);
        Assert.False(cue.source!.isPlaying);
        // A request that had to load keeps the sound loaded.
        Assert.True(cue.soundIsLoaded);
    }

    [Fact]
    public void PlaySound_every_frame_on_a_playing_cue_starts_exactly_one_play_per_sound()
    {
        var cue = _w.Cue(CueWorld.Config(CueWorld.Clip("a", 1)));
        var events = new CueEvents(cue);
        int frames = 0;
        // The limit of 100 frames keeps the test from hanging if the end event never comes.
        while (events.Ends == 0 && frames++ < 100)
        {
            cue.playSound(0);
            _w.Step();
        }
        Assert.Equal(1, events.Plays);
        // A one-second clip lasts 20 frames of 0.05 s. Requests made meanwhile neither restart nor
        // prolong it.
        Assert.Equal(20, frames);

        // The next request after the end is a new play.
        cue.playSound(0);
        // The play is counted without a step in between, since a request with zero delay on a
        // loaded cue starts inside the call.
        Assert.Equal(2, events.Plays);
    }

    [Theory]
    [InlineData(0.5)]
    [InlineData(0.25)]
    public void A_start_delay_keeps_the_cue_silent_until_it_runs_out(double delay)
    {
        var cue = _w.Cue(CueWorld.Config(CueWorld.Clip("a", 1)));
        var events = new CueEvents(cue);
        cue.playSound((float)delay);
        Assert.True(cue.insideMainLoop);

        int framesSilent = _w.StepUntil(() => cue.isPlaying);
        // 0.5 s is 10 frames and 0.25 s is 5.
        Assert.Equal((int)Math.Round(delay / CueWorld.FrameSeconds), framesSilent);
        Assert.Equal(1, events.Plays);
        Assert.True(cue.source!.isPlaying);
    }

    [Fact]
    public void StopSound_during_the_start_delay_means_the_sound_never_starts()
    {
        var cue = _w.Cue(CueWorld.Config(CueWorld.Clip("a", 1)));
        var events = new CueEvents(cue);
        cue.playSound(0.5f);
        _w.Run(0.25);

        cue.StopSound();
        // Two seconds cover the remaining 0.25 s of delay and the whole clip, so a late start
        // would be seen.
        _w.Run(2);

        Assert.Equal((0, 0), (events.Plays, events.Ends));
        Assert.False(cue.isPlaying);
        Assert.False(cue.insideMainLoop);
        Assert.Equal(0, cue.WaitingRoutineCount);
        // Stopping keeps the loaded sound: the next request plays at once.
        Assert.True(cue.soundIsLoaded);
        cue.playSound(0);
        Assert.Equal(1, events.Plays);
    }

    [Fact]
    public void StopSound_while_playing_silences_at_once_without_an_end_event()
    {
        var config = CueWorld.Config(CueWorld.Clip("a", 1));
        // Looping is on so that a stop which silenced the source but left the loop running would
        // show up as further plays in the next 3 s.
        config.loop = true;
        var cue = _w.Cue(config);
        var events = new CueEvents(cue);
        cue.playSound(0);
        _w.Run(0.5);

        cue.stopAllSources();
        _w.Run(3);

        Assert.Equal((1, 0), (events.Plays, events.Ends));
        Assert.False(cue.source!.isPlaying);
        Assert.False(cue.isPlaying);
    }

    [Fact]
    public void Paused_two_seconds_into_a_five_second_clip_it_resumes_and_ends_three_seconds_later_once()
    {
        var cue = _w.Cue(CueWorld.Config(CueWorld.Clip("five", 5)));
        var events = new CueEvents(cue);
        cue.playSound(0);
        _w.Run(2);

        cue.Pause(true);
        Assert.False(cue.isPlaying);
        Assert.True(cue.source!.isPaused);
        // A paused cue that does not overlap ignores requests.
        cue.playSound(0);
        _w.Run(4);
        Assert.Equal((1, 0), (events.Plays, events.Ends));
        // The position stays at 2 s through four seconds of pause.
        Assert.Equal(2.0, cue.source.time, 3);

        cue.Pause(false);
        // On resuming, clipLength becomes what is left of the clip, 5 - 2 = 3 s, and the end is
        // timed from that.
        Assert.Equal(3f, cue.clipLength, 3);
        Assert.True(cue.isPlaying);
        // Resuming raises the play event again, so one sound that was paused once counts two plays
        // but one end.
        Assert.Equal(2, events.Plays);

        int frames = _w.StepUntil(() => events.Ends > 0);
        // The remaining 3 s are 60 frames.
        Assert.Equal(60, frames);
        _w.Run(3);
        Assert.Equal(1, events.Ends);
        Assert.False(cue.source.isPlaying);
    }

    [Fact]
    public void An_empty_clip_list_never_plays_and_reports_nothing()
    {
        var cue = _w.Cue(CueWorld.Config());
        var events = new CueEvents(cue);
        cue.playSound(0);
        _w.Run(1);
        Assert.Equal(0, events.Plays);
        Assert.False(cue.isPlaying);
        Assert.False(cue.soundIsLoaded);
        Assert.Empty(_w.Warnings);
    }

    [Fact]
    public void Without_a_settings_asset_the_cue_warns_with_its_root_name_and_switches_off()
    {
        var root = _w.Object("Pair");
        var cue = _w.Cue(null, name: "ThrustSound", parent: root);

        // The warning carries the name of the root object, Pair, not that of the cue's own object,
        // ThrustSound.
        Assert.Equal(["Pair Need a Config file to start"], _w.Warnings);
        Assert.False(cue.SceneObject.ActiveSelf);
        Assert.False(cue.Enabled);
        cue.playSound(0);
        _w.Step(2);
        Assert.False(cue.isPlaying);
    }

    [Fact]
    public void A_cue_without_an_audio_source_adds_one_that_never_plays_by_itself()
    {
        var cue = _w.Cue(CueWorld.Config(CueWorld.Clip("a", 1)), withSource: false);
        var source = cue.SceneObject.GetComponent<AudioSource>();
        Assert.NotNull(source);
        Assert.Same(source, cue.source);
        // The added source must not play on enable, or it would sound without a request to the
        // cue.
        Assert.False(source.playOnEnable);
        Assert.False(source.isPlaying);
    }

    [Fact]
    public void Deactivating_the_object_ends_the_play_and_enabling_it_sets_the_cue_up_afresh()
    {
        var config = CueWorld.Config(CueWorld.Clip("a", 1));
        config.loop = true;
        var cue = _w.Cue(config);
        var events = new CueEvents(cue);
        cue.playSound(0);
        _w.Run(0.5);

        cue.SceneObject.SetActive(false);
        _w.Run(2);
        // The clip would have ended within these 2 s, but deactivation dropped the play together
        // with its end event.
        Assert.Equal(0, events.Ends);
        Assert.False(cue.source!.isPlaying);

        cue.SceneObject.SetActive(true);
        // Enabling sets the cue up but does not resume the dropped loop; sound needs a new
        // request.
        Assert.False(cue.isPlaying);
        Assert.False(cue.insideMainLoop);
        cue.playSound(0);
        Assert.Equal(2, events.Plays);
        _w.Run(1);
        // Only the play begun after enabling reaches its end, so two plays give one end.
        Assert.Equal(1, events.Ends);
    }

    [Fact]
    public void An_enable_mode_cue_starts_on_each_enable_and_an_at_start_cue_on_its_first_frame()
    {
        var onEnable = CueWorld.Config(CueWorld.Clip("a", 1));
        onEnable.startMode = SB_StartMode.enable;
        // The delay makes it visible that the cue has started, by insideMainLoop, before it is
        // heard.
        onEnable.startDelay = 0.5f;
        var first = CueWorld.Config(CueWorld.Clip("b", 1));
        first.startMode = SB_StartMode.atStart;

        var a = _w.Cue(onEnable, "A");
        var b = _w.Cue(first, "B");
        Assert.True(a.insideMainLoop);
        // The at-start cue waits for its first frame, while the enable-mode one has already begun
        // its delay during set-up.
        Assert.False(b.insideMainLoop);
        _w.Step();
        Assert.True(b.isPlaying);
        Assert.False(a.isPlaying);
        _w.Run(0.5);
        Assert.True(a.isPlaying);

        a.SceneObject.SetActive(false);
        a.SceneObject.SetActive(true);
        Assert.True(a.insideMainLoop);
        // Enabling again starts a new 0.5 s delay instead of carrying on with the sound that was
        // cut off.
        Assert.False(a.isPlaying);
    }

    [Fact]
    public void With_a_start_module_an_at_start_cue_leaves_starting_to_the_module()
    {
        var config = CueWorld.Config(CueWorld.Clip("a", 1));
        config.startMode = SB_StartMode.atStart;
        var holder = _w.Object("Area");
        var module = holder.AddComponent<SB_SoundStartPlayAreaModule>();
        var cue = _w.Cue(config, configure: c => c.startMethodModifier = module);
        _w.Step(2);

        Assert.False(cue.isPlaying);
        // A module in startMethodModifier overrides the atStart mode of the config, and the cue
        // registers itself with the module as its SB.
        Assert.Equal(SB_StartMode.startModule, cue.playMode);
        Assert.Same(cue, module.SB);
    }
}
