/*
 * Pins down when sources start, pause, wrap and end, measured in engine time from a simulated
 * clock. Sources advance as the host steps, so the tests run whole frames and then read isPlaying
 * and time. The usual frame is 1/16 s, which binary floats hold exactly, so durations can be
 * compared to nine decimals. Further tests cover activation, clip changes, copying and an engine
 * that starts without an audio system.
 */
using Brimo.Runtime.Audio;

namespace Brimo.Runtime.Tests.Audio;

public class AudioSourceTimingTests
{
    [Theory]
    [InlineData(1f, 5.0)]
    [InlineData(2f, 2.5)]
    [InlineData(-2f, 2.5)]
    [InlineData(0.5f, 10.0)]
    public void A_play_lasts_the_clip_length_over_the_pitch(float pitch, double expected)
    {
        using var rig = new AudioRig();
        var s = rig.Source(AudioRig.Constant(5));
        s.pitch = pitch;
        s.Play();
        double took = rig.RunUntil(() => !s.isPlaying);
        // The duration is the clip length over the size of the pitch, so -2 also takes 5 / 2 = 2.5
        // s, or 40 frames.
        Assert.Equal(expected, took, 9);
        // A natural end rewinds, so a later Play starts from zero.
        Assert.Equal(0f, s.time);
    }

    [Fact]
    public void Pausing_two_seconds_into_five_leaves_three_seconds_after_the_resume()
    {
        using var rig = new AudioRig();
        var s = rig.Source(AudioRig.Constant(5));
        s.Play();
        rig.Run(2);
        s.Pause();
        Assert.False(s.isPlaying);
        Assert.True(s.isPaused);
        Assert.Equal(2f, s.time, 5);

        // Four seconds go by while paused and must not move the position.
        rig.Run(4);
        Assert.Equal(2f, s.time, 5);
        Assert.False(s.isPlaying);

        s.UnPause();
        double took = rig.RunUntil(() => !s.isPlaying);
        Assert.Equal(3.0, took, 9);
        Assert.False(s.isPaused);
    }

    [Fact]
    public void Play_on_a_paused_source_continues_and_play_on_a_playing_one_starts_again()
    {
        using var rig = new AudioRig();
        var s = rig.Source(AudioRig.Constant(5));
        s.Play();
        rig.Run(1);
        s.Pause();
        s.Play();
        Assert.True(s.isPlaying);
        Assert.Equal(1f, s.time, 5);

        // Now it is playing, so this call rewinds instead of resuming, and the full 5 s follow.
        s.Play();
        Assert.Equal(0f, s.time);
        Assert.Equal(5.0, rig.RunUntil(() => !s.isPlaying), 9);
    }

    [Fact]
    public void A_looping_source_keeps_playing_and_wraps_its_position()
    {
        using var rig = new AudioRig();
        var s = rig.Source(AudioRig.Constant(2));
        s.loop = true;
        s.Play();
        rig.Run(5.5);
        Assert.True(s.isPlaying);
        // 5.5 s into a 2 s loop is two full rounds and 1.5 s, which leaves 0.5 s of the third.
        Assert.Equal(1.5f, s.time, 5);

        // Ending the loop lets the current round finish.
        s.loop = false;
        Assert.Equal(0.5, rig.RunUntil(() => !s.isPlaying), 9);
    }

    [Fact]
    public void Stop_silences_and_rewinds_so_the_next_play_starts_at_zero()
    {
        using var rig = new AudioRig();
        var s = rig.Source(AudioRig.Constant(5));
        s.Play();
        rig.Run(3);
        s.Stop();
        Assert.False(s.isPlaying);
        Assert.False(s.isPaused);
        Assert.Equal(0f, s.time);
        // Pausing and resuming a stopped source must not bring it to life.
        s.Pause();
        s.UnPause();
        Assert.False(s.isPlaying);

        s.Play();
        Assert.Equal(5.0, rig.RunUntil(() => !s.isPlaying), 9);
    }

    [Fact]
    public void Setting_the_time_seeks_while_stopped_paused_or_playing()
    {
        using var rig = new AudioRig();
        var s = rig.Source(AudioRig.Constant(5));
        // A position set while stopped is kept by Play, which leaves 5 - 4 = 1 s.
        s.time = 4;
        s.Play();
        Assert.Equal(1.0, rig.RunUntil(() => !s.isPlaying), 9);

        s.Play();
        rig.Run(1);
        s.Pause();
        s.time = 3;
        s.UnPause();
        Assert.Equal(2.0, rig.RunUntil(() => !s.isPlaying), 9);

        s.Play();
        s.time = 4.5f;
        Assert.Equal(0.5, rig.RunUntil(() => !s.isPlaying), 9);

        // Positions past the end are clamped to the clip length.
        s.time = 99;
        Assert.Equal(5f, s.time);
    }

    [Fact]
    public void A_pitch_change_in_the_middle_changes_how_long_the_rest_takes()
    {
        using var rig = new AudioRig();
        var s = rig.Source(AudioRig.Constant(5));
        s.Play();
        rig.Run(1);
        s.pitch = 2;
        // One second is used up at pitch 1; the remaining 4 s take 2 s at pitch 2.
        Assert.Equal(2.0, rig.RunUntil(() => !s.isPlaying), 9);
    }

    [Fact]
    public void Sources_follow_real_time_so_a_time_scale_of_zero_does_not_hold_them()
    {
        using var rig = new AudioRig();
        var s = rig.Source(AudioRig.Constant(2));
        rig.Engine.Time.TimeScale = 0;
        s.Play();
        Assert.Equal(2.0, rig.RunUntil(() => !s.isPlaying), 9);
    }

    [Fact]
    public void A_frame_length_that_does_not_divide_the_clip_ends_on_the_first_frame_past_the_end()
    {
        using var rig = new AudioRig(frame: 1.0 / 60.0);
        var s = rig.Source(AudioRig.Constant(1.01f));
        s.Play();
        double took = rig.RunUntil(() => !s.isPlaying);
        // The end is only noticed on a frame: 1.01 s is 60.6 frames of 1/60 s, so it shows after
        // frame 61, at about 1.017 s.
        Assert.InRange(took, 1.01, 1.01 + 1.0 / 60.0);
    }

    /// <summary>
    /// Starts a source from inside a frame hook and notes the real time of the start and of the
    /// first frame hook that finds it ended.
    /// </summary>
    private sealed class PlaysOnFirstFrame : Scenes.Component
    {
        public AudioSource? source;
        /// <summary>
        /// -1 means not yet recorded; the checks in OnFrame rely on it to store the end once, and
        /// only after a start.
        /// </summary>
        public double startedAt = -1, endedAt = -1;

        protected internal override void OnFirstFrame()
        {
            source!.Play();
            startedAt = Time.RealSeconds;
        }

        protected internal override void OnFrame()
        {
            if (startedAt >= 0 && endedAt < 0 && !source!.isPlaying) endedAt = Time.RealSeconds;
        }
    }

    [Fact]
    public void A_play_started_in_a_frame_hook_counts_from_that_frame_and_its_end_is_seen_by_the_next_hooks()
    {
        using var rig = new AudioRig();
        var s = rig.Source(AudioRig.Constant(1));
        var player = s.SceneObject.AddComponent<PlaysOnFirstFrame>();
        player.source = s;
        rig.Run(3);
        // Exactly the clip length: neither the frame of the start nor the one that sees the end
        // adds an extra frame.
        Assert.Equal(1.0, player.endedAt - player.startedAt, 9);
    }

    [Fact]
    public void Deactivating_stops_and_play_on_enable_starts_again_from_zero()
    {
        using var rig = new AudioRig();
        var s = rig.Source(AudioRig.Constant(5));
        s.playOnEnable = true;
        // The source was already enabled when the flag was set, so the object is switched off and
        // on to trigger it.
        s.SceneObject.SetActive(false);
        s.SceneObject.SetActive(true);
        Assert.True(s.isPlaying);
        rig.Run(2);
        s.SceneObject.SetActive(false);
        Assert.False(s.isPlaying);
        Assert.Equal(0f, s.time);
        // Play on an inactive object is ignored, and the later start comes from reactivation
        // alone.
        s.Play();
        Assert.False(s.isPlaying);

        s.SceneObject.SetActive(true);
        Assert.True(s.isPlaying);
        Assert.Equal(0f, s.time);
    }

    [Fact]
    public void Without_a_clip_or_on_an_inactive_object_play_does_nothing()
    {
        using var rig = new AudioRig();
        var none = rig.Source(null);
        none.Play();
        Assert.False(none.isPlaying);

        var off = rig.Source(AudioRig.Constant(1));
        // Disables the component while its object stays active, which blocks Play just the same.
        off.Enabled = false;
        off.Play();
        Assert.False(off.isPlaying);
    }

    [Fact]
    public void Changing_the_clip_stops_the_source()
    {
        using var rig = new AudioRig();
        var s = rig.Source(AudioRig.Constant(5));
        s.Play();
        rig.Run(1);
        s.clip = AudioRig.Constant(3);
        Assert.False(s.isPlaying);
        Assert.Equal(0f, s.time);
    }

    [Fact]
    public void A_source_on_an_engine_without_an_audio_system_gets_one_and_keeps_time()
    {
        var clock = new Timing.SimulatedClock();
        // No AudioSystem is added here; the engine gains one, with a warning, through the use of
        // the source.
        using var engine = new Engine(new EngineOptions { Clock = clock, LogToConsole = false });
        engine.Scenes.SetSceneList([new Scenes.CodeScene("s", (_, _) => { })]);
        engine.Scenes.LoadSceneNow(0);
        var s = engine.CreateObject("a").AddComponent<AudioSource>();
        s.clip = AudioRig.Constant(0.5f);
        s.Play();
        // Eight frames of 1/16 s, exactly the length of the clip, so it has just ended.
        new Hosting.HeadlessHost(engine, clock, AudioRig.ExactFrame).RunSeconds(0.5);
        Assert.False(s.isPlaying);
        Assert.NotNull(engine.GetSystem<AudioSystem>());
        Assert.Contains(engine.Log.Messages(Diagnostics.LogLevel.Warning), m => m.Contains("without an AudioSystem"));
    }

    [Fact]
    public void Instantiating_copies_the_settings_but_not_the_playing_state()
    {
        using var rig = new AudioRig();
        var s = rig.Source(AudioRig.Constant(5));
        s.volume = 0.3f;
        s.pitch = 1.5f;
        s.loop = true;
        s.spatialBlend = 1;
        s.outputGroup = "master";
        s.Play();
        // Moves the source off zero, so the copy's zero position shows that playing state was not
        // carried over.
        rig.Run(1);
        var copy = rig.Engine.Instantiate(s.SceneObject).GetComponent<AudioSource>()!;
        // The clip is shared between both sources, not duplicated.
        Assert.Same(s.clip, copy.clip);
        Assert.Equal((0.3f, 1.5f, true, 1f, "master"), (copy.volume, copy.pitch, copy.loop, copy.spatialBlend, copy.outputGroup));
        Assert.False(copy.isPlaying);
        Assert.Equal(0f, copy.time);
    }
}
