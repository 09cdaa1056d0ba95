/*
 * Checks the software mixer by pulling sound out of it by hand: a test starts voices, asks for a
 * stretch of output, then looks at the samples and at the voices' state. Sound time moves only as
 * output is rendered, so most tests are exact and need no clock or sound hardware. Voices are
 * addressed through the handle that Start returns, and a refused start shows as a none handle.
 * Later tests reach the mixer through sources in an AudioRig, where changed settings are followed
 * by a host step before the next render. The last test renders on a second thread instead, so it
 * polls for results.
 */
using Brimo.Runtime.Audio;

namespace Brimo.Runtime.Tests.Audio;

public class SoftwareAudioDeviceTests
{
    private const int Rate = 8000;

    /// <summary>
    /// Sizes the buffer for interleaved stereo, left then right: 0.05 s at 8000 Hz is 400 frames,
    /// so 800 floats. The call moves the device on by that much time, so a call whose result is
    /// dropped still counts. In the result b[^2] is the last left sample and b[^1] the last right
    /// one.
    /// </summary>
    private static float[] Render(SoftwareAudioDevice d, double seconds)
    {
        var b = new float[2 * (int)Math.Round(seconds * d.OutputSampleRate)];
        d.Render(b);
        return b;
    }

    /// <summary>
    /// With a one-second ramp the sample value equals the position in seconds, which lets tests
    /// compare what is heard with PositionOf directly.
    /// </summary>
    private static AudioClip Ramp(float seconds, int rate = Rate)
    {
        // Rises from 0 to 1 over the clip: the value heard tells where in the clip the voice is.
        var s = new float[(int)(seconds * rate)];
        for (int i = 0; i < s.Length; i++) s[i] = i / (float)s.Length;
        return new AudioClip("ramp", rate, s);
    }

    [Fact]
    public void A_voice_plays_at_its_volume_and_ends_by_itself()
    {
        var d = new SoftwareAudioDevice(Rate);
        var v = d.Start(AudioRig.Constant(0.1f, 0.5f, Rate), 0, 0.5f, 1, 0, loop: false);
        // Half of the 0.1 s clip is rendered, so the voice must still be alive; a sample of 0.5 at
        // volume 0.5 gives the expected 0.25.
        var out1 = Render(d, 0.05);
        Assert.All(out1, x => Assert.Equal(0.25f, x, 5));
        Assert.False(d.IsFinished(v));
        // Brings the total to 0.11 s, past the clip's end at 0.1 s. Nobody calls Stop, so the slot
        // can only have been freed by the mix itself.
        Render(d, 0.06);
        Assert.True(d.IsFinished(v));
        Assert.Equal(0, d.ActiveVoices);
        Assert.All(Render(d, 0.01), x => Assert.Equal(0f, x));
    }

    [Fact]
    public void Loud_voices_together_are_turned_down_to_the_ceiling_instead_of_clipping_and_quiet_ones_pass_untouched()
    {
        var d = new SoftwareAudioDevice(Rate) { Ceiling = SoftwareAudioDevice.HeadroomCeiling };
        var quiet = d.Start(AudioRig.Constant(0.5f, 0.5f, Rate), 0, 1f, 1, 0, loop: false);
        Assert.All(Render(d, 0.1), x => Assert.Equal(0.5f, x, 5));
        d.Stop(quiet);
        // Lets the stopped voice fade out, so that it adds nothing to the loud mix measured next.
        Render(d, 0.05);

        // Two voices at 0.9 add up to 1.8, well over full scale.
        d.Start(AudioRig.Constant(1f, 0.9f, Rate), 0, 1f, 1, 0, loop: false);
        d.Start(AudioRig.Constant(1f, 0.9f, Rate), 0, 1f, 1, 0, loop: false);
        var loud = Render(d, 0.5);
        // The check covers the whole buffer, so the gain has to be down from the first sample on.
        // The check after it makes sure the mix settles at the ceiling and is not turned down
        // further than needed.
        Assert.All(loud, x => Assert.InRange(x, -SoftwareAudioDevice.HeadroomCeiling, SoftwareAudioDevice.HeadroomCeiling));
        Assert.Equal(SoftwareAudioDevice.HeadroomCeiling, loud[^1], 4);
    }

    /// <summary>
    /// Only the channel away from the pan is lowered, by the size of the pan: 0.5 to the right
    /// gives left 1 - 0.5 = 0.5, while right stays at 1. The near channel is not raised to make up
    /// for it.
    /// </summary>
    [Theory]
    [InlineData(-1f, 1f, 0f)]
    [InlineData(0f, 1f, 1f)]
    [InlineData(0.5f, 0.5f, 1f)]
    [InlineData(1f, 0f, 1f)]
    public void Pan_turns_the_far_channel_down(float pan, float left, float right)
    {
        var d = new SoftwareAudioDevice(Rate);
        d.Start(AudioRig.Constant(1, 1f, Rate), 0, 1, 1, pan, loop: false);
        var b = Render(d, 0.01);
        Assert.Equal(left, b[^2], 5);
        Assert.Equal(right, b[^1], 5);
    }

    [Fact]
    public void Pitch_two_plays_the_clip_in_half_the_time_and_reads_it_at_twice_the_speed()
    {
        var d = new SoftwareAudioDevice(Rate);
        var v = d.Start(Ramp(1), 0, 1, 2, 0, loop: false);
        // 0.25 s of output at pitch 2 reads 0.5 s of the clip, where the ramp has the value 0.5.
        // The next 0.26 s bring the reading to 1.02 s, past the end.
        var b = Render(d, 0.25);
        Assert.Equal(0.5, d.PositionOf(v), 3);
        Assert.Equal(0.5f, b[^1], 2);
        Render(d, 0.26);
        Assert.True(d.IsFinished(v));
    }

    [Fact]
    public void A_clip_at_another_rate_is_resampled_to_the_output_rate()
    {
        var d = new SoftwareAudioDevice(48000);
        // PositionOf counts seconds of the clip, not output frames: 24000 frames at 48000 Hz must
        // read 0.5 s, about 5512 samples, of the 11025 Hz clip.
        var v = d.Start(Ramp(1, rate: 11025), 0, 1, 1, 0, loop: false);
        Render(d, 0.5);
        Assert.Equal(0.5, d.PositionOf(v), 3);
    }

    [Fact]
    public void Pause_holds_the_place_and_resume_continues_from_it()
    {
        var d = new SoftwareAudioDevice(Rate);
        var v = d.Start(Ramp(1), 0, 1, 1, 0, loop: false);
        Render(d, 0.4);
        d.Pause(v);
        Render(d, 0.1); // the fade-out runs a few milliseconds on
        // Taken only after the fade has run out, since the voice still reads on while it fades;
        // that is why up to 0.41 is accepted. From here the place must not move at all, so the
        // later comparison has no tolerance.
        double held = d.PositionOf(v);
        Assert.InRange(held, 0.4, 0.41);
        Assert.All(Render(d, 0.3), x => Assert.Equal(0f, x));
        Assert.Equal(held, d.PositionOf(v));
        Assert.True(d.IsPaused(v));

        d.Resume(v);
        var b = Render(d, 0.1);
        Assert.Equal(held + 0.1, d.PositionOf(v), 3);
        // The ramp's value shows that the sound itself goes on from the held place. A voice that
        // began again would end near 0.1 here instead of near 0.5.
        Assert.InRange(b[^1], held + 0.1 - 0.005, held + 0.1 + 0.005);
    }

    [Fact]
    public void Stopping_fades_out_and_frees_the_voice_and_stale_handles_are_harmless()
    {
        // A single slot forces the second voice into the slot of the first, which the stale handle
        // needs to be a real trial.
        var d = new SoftwareAudioDevice(Rate, voiceCount: 1);
        var a = d.Start(AudioRig.Constant(1, 1f, Rate), 0, 1, 1, 0, loop: true);
        Render(d, 0.01);
        d.Stop(a);
        // The handle counts as finished as soon as Stop returns, although the slot goes on
        // sounding through its fade, as the next render shows.
        Assert.True(d.IsFinished(a));
        var fade = Render(d, 0.02);
        Assert.True(fade[0] > 0 && fade[0] < 1);
        Assert.Equal(0f, fade[^1]);

        var b = d.Start(AudioRig.Constant(1, 1f, Rate), 0, 1, 1, 0, loop: false);
        Assert.False(b.IsNone);
        Assert.Equal(a.Slot, b.Slot);
        // The old handle names the same slot as the new voice, so the slot number alone cannot
        // decide whom a call is for. If it did, these two calls would silence the new voice.
        d.Stop(a);
        d.SetVolume(a, 0);
        Assert.False(d.IsFinished(b));
        Assert.Equal(1f, Render(d, 0.01)[^1]);
    }

    [Fact]
    public void A_start_in_the_middle_or_a_volume_change_ramps_instead_of_jumping()
    {
        // A ramp of 0.005 s is 40 frames at 8000 Hz and each render below takes 80, so the first
        // sample is still near the old level and the last one is exactly at the new level.
        var d = new SoftwareAudioDevice(Rate, rampSeconds: 0.005f);
        var v = d.Start(AudioRig.Constant(1, 1f, Rate), 0.5, 1, 1, 0, loop: false);
        var b = Render(d, 0.01);
        Assert.True(b[0] < 0.05f);
        Assert.Equal(1f, b[^1]);
        d.SetVolume(v, 0);
        b = Render(d, 0.01);
        Assert.True(b[0] > 0.9f);
        Assert.Equal(0f, b[^1]);
    }

    [Fact]
    public void A_loop_wraps_and_a_full_device_refuses_new_voices()
    {
        var d = new SoftwareAudioDevice(Rate, voiceCount: 2);
        var v = d.Start(Ramp(0.5f), 0.25, 1, 1, 0, loop: true);
        // From 0.25 s, half a second more leads to 0.75 s; the clip is 0.5 s long, so the place
        // wraps to 0.25 s.
        Render(d, 0.5);
        Assert.Equal(0.25, d.PositionOf(v), 3);
        // Takes the second and last slot, so the start after it is answered with a none handle and
        // no playing voice is pushed out.
        Assert.False(d.Start(Ramp(1), 0, 1, 1, 0, false).IsNone);
        Assert.True(d.Start(Ramp(1), 0, 1, 1, 0, false).IsNone);
        Assert.True(d.Start(Ramp(1), 2, 1, 1, 0, loop: false).IsNone);
    }

    [Fact]
    public void The_mix_is_clamped_to_full_scale()
    {
        var d = new SoftwareAudioDevice(Rate);
        // Four voices at 0.9 add up to 3.6. No Ceiling is set here, so the plain limit of 1 is
        // what holds the mix.
        for (int i = 0; i < 4; i++) d.Start(AudioRig.Constant(1, 0.9f, Rate), 0, 1, 1, 0, false);
        Assert.All(Render(d, 0.01), x => Assert.Equal(1f, x));
    }

    [Fact]
    public void An_unavailable_device_starts_nothing()
    {
        var d = new SoftwareAudioDevice(Rate) { IsAvailable = false };
        Assert.True(d.Start(AudioRig.Constant(1), 0, 1, 1, 0, false).IsNone);
        Assert.True(NullAudioDevice.Instance.Start(AudioRig.Constant(1), 0, 1, 1, 0, false).IsNone);
    }

    [Fact]
    public void Sources_drive_the_voices_pause_resume_restart_and_stop()
    {
        var d = new SoftwareAudioDevice(Rate);
        using var rig = new AudioRig(d);
        var s = rig.Source(Ramp(5));
        s.Play();
        // Kept to tell a resume from a restart: UnPause must leave the source with this same
        // voice, while Play must end it and take another.
        var voice = s.Voice;
        Render(d, 1);
        s.Pause();
        Render(d, 0.1);
        Assert.True(d.IsPaused(voice));
        s.UnPause();
        Assert.False(d.IsPaused(voice));
        Assert.Equal(voice, s.Voice);

        s.Play(); // restart: the old voice goes, a new one starts at the beginning
        Assert.True(d.IsFinished(voice));
        // Nothing has been rendered since the restart, so the new voice still stands exactly at
        // the beginning.
        Assert.Equal(0, d.PositionOf(s.Voice));
        s.pitch = 2;
        s.volume = 0.5f;
        // The host step comes between changing the settings and rendering; half a second at pitch
        // 2 then has to cover 1.0 s of the clip.
        rig.Host.Step();
        Render(d, 0.5);
        Assert.Equal(1.0, d.PositionOf(s.Voice), 2);

        s.Stop();
        // The source lets go of its voice at once, but the device counts the voice as active until
        // its fade has been rendered, hence the render before the last check.
        Assert.True(s.Voice.IsNone);
        Render(d, 0.1);
        Assert.Equal(0, d.ActiveVoices);
    }

    [Fact]
    public void A_positional_source_pans_by_its_offset_from_the_listener()
    {
        var d = new SoftwareAudioDevice(Rate);
        using var rig = new AudioRig(d);
        rig.Audio.PanWidth = 10;
        var listener = rig.Engine.CreateObject("camera").AddComponent<AudioListener>();
        // The source at x 7 is 5 to the right of this listener; over a PanWidth of 10 that is a
        // pan of 0.5, so left falls to 0.5. The depth of -10 must not change the result.
        listener.SceneObject.LocalPosition = new System.Numerics.Vector3(2, 0, -10);
        var s = rig.Source(AudioRig.Constant(5, 1f, Rate), x: 7);
        s.spatialBlend = 1;
        s.Play();
        var b = Render(d, 0.05);
        Assert.Equal((0.5f, 1f), (b[^2], b[^1]));

        // The offset is now -32, far beyond the width. It is limited to -1 before the blend of 0.5
        // is applied, giving a pan of -0.5; the other order would give -1.6, limited to -1, and
        // silence the right channel.
        s.spatialBlend = 0.5f;
        s.SceneObject.LocalPosition = new System.Numerics.Vector3(-30, 0, 0);
        rig.Host.Step();
        b = Render(d, 0.05);
        Assert.Equal((1f, 0.5f), (b[^2], b[^1]));

        // With no enabled listener the position set on the audio system counts. It has the same x
        // as the source, so both channels return to full level.
        listener.Enabled = false;
        rig.Audio.ListenerPosition = new System.Numerics.Vector2(-30, 0);
        rig.Host.Step();
        b = Render(d, 0.05);
        Assert.Equal((1f, 1f), (b[^2], b[^1]));
    }

    [Fact]
    public void Swapping_the_device_moves_playing_and_paused_sources_over_at_their_place()
    {
        using var rig = new AudioRig();
        var a = rig.Source(AudioRig.Constant(5));
        var b = rig.Source(AudioRig.Constant(5));
        a.Play();
        b.Play();
        rig.Run(1);
        b.Pause();
        var d = new SoftwareAudioDevice(Rate);
        rig.Audio.Device = d;
        // The new device has rendered nothing yet, so a place of 1.0 s can only have been handed
        // over from the old one.
        Assert.Equal(1.0, d.PositionOf(a.Voice), 3);
        Assert.Equal(1.0, d.PositionOf(b.Voice), 3);
        Assert.True(d.IsPaused(b.Voice));
        Assert.False(d.IsPaused(a.Voice));
    }
    [Fact]
    public async Task Pauses_resumes_stops_and_restarts_made_while_another_thread_mixes_all_hold()
    {
        // The output mixes copies of the voices outside the lock; what the frame asks for meanwhile
        // must win over what that mix makes of the old state, and a slot restarted meanwhile must
        // not take the old voice's place.
        var d = new SoftwareAudioDevice(Rate, voiceCount: 2);
        using var stop = new CancellationTokenSource();
        var mixer = Task.Run(() =>
        {
            var b = new float[2 * 64];
            while (!stop.IsCancellationRequested) d.Render(b);
        });
        // Polls because the mixer thread's progress has no fixed timing. After ten seconds it
        // gives up and returns false, so a lost request fails the assertion and does not hang the
        // run.
        bool Eventually(Func<bool> test)
        {
            var waited = System.Diagnostics.Stopwatch.StartNew();
            while (!test())
            {
                if (waited.Elapsed > TimeSpan.FromSeconds(10)) return false;
                Thread.Yield();
            }
            return true;
        }
        try
        {
            for (int round = 0; round < 200; round++)
            {
                // Both slots hold the last round's stopped voices until the mix frees them.
                VoiceId v = default;
                Assert.True(Eventually(() => !(v = d.Start(AudioRig.Constant(1, 1f, Rate), 0, 1, 1, 0, loop: true)).IsNone), $"round {round}: a stopped voice was never freed");
                d.Pause(v);
                Assert.True(d.IsPaused(v));
                // Reads the place twice in a row, the first read being bound to a; equal reads
                // while paused mean that the voice has come to rest.
                Assert.True(Eventually(() => d.IsPaused(v) && d.PositionOf(v) is var a && a == d.PositionOf(v)));
                d.Resume(v);
                Assert.False(d.IsPaused(v));
                double from = d.PositionOf(v);
                Assert.True(Eventually(() => d.PositionOf(v) > from), $"round {round}: a resumed voice stayed still");
                d.Stop(v);
                Assert.True(d.IsFinished(v));
                // The restarted voice loops, so only the old voice's mix could end it; the mixer spins
                // unpaced and would play a short clip out before the next line on a busy machine.
                VoiceId next = default;
                Assert.True(Eventually(() => !(next = d.Start(AudioRig.Constant(1, 1f, Rate), 0.5, 1, 1, 0, loop: true)).IsNone));
                Assert.False(d.IsFinished(next), $"round {round}: a restarted slot took the old voice's end");
                double at = d.PositionOf(next);
                // Compares with != and not with >, because a looping voice may already have
                // wrapped to a smaller place than the one read before.
                Assert.True(Eventually(() => d.PositionOf(next) != at), $"round {round}: a restarted voice stayed still");
                d.Stop(next);
                VoiceId last = default;
                Assert.True(Eventually(() => !(last = d.Start(AudioRig.Constant(1, 1f, Rate), 0.5, 1, 1, 0, loop: false)).IsNone));
                Assert.True(Eventually(() => d.IsFinished(last)), $"round {round}: a voice never reached its end");
                d.Stop(last);
            }
        }
        finally
        {
            // Runs after a failed assertion too, so the mixer never spins on into other tests.
            // Awaiting it also brings out an exception thrown by Render on that thread.
            await stop.CancelAsync();
            await mixer;
        }
    }
}
