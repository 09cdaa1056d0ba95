/*
 * Checks the sound synthesis by rendering signal graphs to samples and measuring the result, with
 * no playback. Graphs are built from oscillators, noise, filters and envelopes joined by
 * operators, and turned into a float array or an AudioClip. Two small helpers do much of the
 * measuring: rising zero crossings stand for pitch and RMS for loudness. Further tests cover loop
 * making, note names, the placing of notes on a beat grid and the finished demo sounds. Where
 * exact samples are compared, a render has to depend on nothing but its graph, seed and rate.
 */
using Brimo.Runtime.Audio;
using Brimo.Runtime.Audio.Synthesis;

namespace Brimo.Runtime.Tests.Audio;

public class SynthTests
{
    private const int Rate = 44100;

    /// <summary>
    /// A plain tone crosses upwards once per cycle, so the count over one second is its frequency,
    /// give or take one at the edges of the span.
    /// </summary>
    private static int ZeroCrossingsUp(ReadOnlySpan<float> s)
    {
        int n = 0;
        for (int i = 1; i < s.Length; i++) if (s[i - 1] < 0 && s[i] >= 0) n++;
        return n;
    }

    /// <summary>
    /// Sums in double so that long spans lose little precision. An empty span gives 0, because the
    /// divisor is never below 1.
    /// </summary>
    private static float Rms(ReadOnlySpan<float> s)
    {
        double sum = 0;
        foreach (var x in s) sum += (double)x * x;
        return (float)Math.Sqrt(sum / Math.Max(1, s.Length));
    }

    [Fact]
    public void Every_demo_recipe_renders_the_same_samples_twice()
    {
        Func<int, AudioClip>[] recipes = [DemoSounds.MakeClick, DemoSounds.MakeBubble, DemoSounds.MakeHum, DemoSounds.MakeTune];
        foreach (var make in recipes)
        {
            var a = make(Rate);
            var b = make(Rate);
            // Compares exactly, without tolerance, so an unseeded random value anywhere in a
            // recipe would fail it.
            Assert.True(a.Samples.SequenceEqual(b.Samples), $"{a} differs between two renders");
        }
    }

    [Fact]
    public void Rendering_one_graph_twice_restarts_phases_filters_and_noise()
    {
        // Joins several nodes that carry state from sample to sample. Both renders use the same
        // graph object, so anything left over from the first would show in the second.
        var graph = (Synth.Saw(Synth.Sweep(100, 800, 0.2f)).LowPass(1200, 2) + Synth.PinkNoise(5) * 0.3f).Delay(0.01f) * Synth.Adsr(0.01f, 0.05f, 0.5f, 0.05f, 0.1f);
        var first = Synth.RenderSamples(0.25f, graph, Rate);
        var second = Synth.RenderSamples(0.25f, graph, Rate);
        Assert.Equal(first, second);
        // Two silent renders would be equal as well; this makes sure there was something to
        // compare.
        Assert.True(Rms(first) > 0.01f);
    }

    [Theory]
    [InlineData(Waveform.Sine)]
    [InlineData(Waveform.Square)]
    [InlineData(Waveform.Saw)]
    [InlineData(Waveform.Triangle)]
    public void Oscillators_have_their_frequency_and_stay_near_full_scale(Waveform w)
    {
        // 441 Hz at 44100 Hz is exactly 100 samples per cycle. The peak checked below may pass 1
        // slightly, up to 1.15.
        var s = Synth.RenderSamples(1, new Oscillator(w, 441f, phase: 0.1f), Rate);
        Assert.InRange(ZeroCrossingsUp(s), 440, 442);
        float peak = s.Max(Math.Abs);
        Assert.InRange(peak, 0.95f, 1.15f);
    }

    [Fact]
    public void A_sweep_moves_the_pitch_from_one_end_to_the_other()
    {
        var s = Synth.RenderSamples(1, Synth.Sine(Synth.Sweep(200, 800, 0.5f)), Rate);
        // The sweep ends at 0.5 s, so the second half is a steady 800 Hz: 400 cycles in half a
        // second.
        Assert.InRange(ZeroCrossingsUp(s.AsSpan(Rate / 2, Rate / 2)), 399, 401);
        // Tells how the sweep moves. Rising by equal ratios, the first 0.1 s holds about 23
        // cycles; a straight line from 200 to 800 Hz would reach 320 Hz by then and hold about 26.
        Assert.InRange(ZeroCrossingsUp(s.AsSpan(0, Rate / 10)), 19, 23);
    }

    [Fact]
    public void An_envelope_rises_holds_and_is_silent_after_its_release()
    {
        var env = Synth.Adsr(0.1f, 0.1f, 0.5f, 0.2f, gate: 0.4f);
        // The length is gate plus release, 0.4 + 0.2. The levels below follow from it: halfway up
        // the attack, at its top, on the sustain level, and at 0.5 s halfway through the release,
        // where 0.5 has fallen to 0.25.
        Assert.Equal(0.6f, env.Length, 6);
        var s = Synth.RenderSamples(1, Synth.Square(220) * env, Rate);
        Assert.Equal(0.5f, env.LevelAt(0.05), 4);
        Assert.Equal(1f, env.LevelAt(0.1), 4);
        Assert.Equal(0.5f, env.LevelAt(0.3), 4);
        Assert.Equal(0.25f, env.LevelAt(0.5), 4);
        Assert.All(s.AsSpan((int)(0.6 * Rate) + 1).ToArray(), x => Assert.Equal(0f, x));
        Assert.True(s.AsSpan(0, (int)(0.6 * Rate)).ToArray().Max(Math.Abs) > 0.9f);
    }

    [Fact]
    public void A_note_released_before_its_attack_ends_falls_from_where_it_got()
    {
        // The gate closes a quarter of the way up a one-second attack, so the release starts from
        // 0.25 and not from the sustain level of 0.5. Half of the 0.1 s release later, 0.125 is
        // left.
        var env = Synth.Adsr(1f, 0.1f, 0.5f, 0.1f, gate: 0.25f);
        Assert.Equal(0.25f, env.LevelAt(0.25), 4);
        Assert.Equal(0.125f, env.LevelAt(0.30), 4);
        Assert.Equal(0f, env.LevelAt(0.3501));
    }

    [Fact]
    public void Filters_pass_their_band_and_cut_the_rest()
    {
        float Through(Func<Signal, Signal> filter, float hz)
        {
            var s = Synth.RenderSamples(0.5f, filter(Synth.Sine(hz)), Rate);
            // Skips the first tenth of a second, so that a filter still settling does not colour
            // the level.
            return Rms(s.AsSpan(Rate / 10));
        }
        // The RMS of a sine at full scale, about 0.707, which a filter should leave nearly
        // unchanged inside its band.
        float full = (float)(1 / Math.Sqrt(2));
        Assert.InRange(Through(x => x.LowPass(500), 100), full * 0.95f, full * 1.05f);
        Assert.True(Through(x => x.LowPass(500), 5000) < full * 0.02f);
        Assert.InRange(Through(x => x.HighPass(2000), 8000), full * 0.95f, full * 1.05f);
        Assert.True(Through(x => x.HighPass(2000), 200) < full * 0.02f);
        Assert.InRange(Through(x => x.BandPass(1000, 2), 1000), full * 0.95f, full * 1.05f);
        Assert.True(Through(x => x.Smooth(200), 5000) < full * 0.06f);
        Assert.True(Through(x => x.OnePoleHighPass(2000), 50) < full * 0.04f);
    }

    [Fact]
    public void Pink_noise_has_less_treble_than_white_and_noise_is_seeded()
    {
        var white = Synth.RenderSamples(1, Synth.WhiteNoise(9), Rate);
        var pink = Synth.RenderSamples(1, Synth.PinkNoise(9), Rate);
        // Gives the share of the level that lies above 8000 Hz. Dividing by the whole level makes
        // noises of different loudness comparable.
        float Treble(float[] s) => Rms(Synth.RenderSamples(1, new Samples(s).HighPass(8000), Rate)) / Rms(s);
        Assert.True(Treble(pink) < Treble(white) * 0.6f);
        Assert.InRange(white.Max(Math.Abs), 0.99f, 1f);
        Assert.NotEqual(white, Synth.RenderSamples(1, Synth.WhiteNoise(10), Rate));
    }

    [Fact]
    public void Render_clamps_normalizes_and_has_the_asked_length()
    {
        var loud = Synth.Render("loud", 0.1f, Synth.Sine(100) * 3f, Rate);
        Assert.Equal(4410, loud.Frames);
        Assert.Equal(1f, loud.Peak());
        // Normalizing raises the peak from 0.1 to the asked 0.5, whereas the render above asks for
        // none and has its peak of 3 cut to 1.
        var quiet = Synth.Render("quiet", 0.1f, Synth.Sine(100) * 0.1f, Rate, normalizePeak: 0.5f);
        Assert.Equal(0.5f, quiet.Peak(), 5);
        Assert.Throws<ArgumentOutOfRangeException>(() => Synth.RenderSamples(-1, 0f, Rate));
    }

    [Fact]
    public void A_made_loop_runs_from_its_end_straight_into_its_start()
    {
        // The pitch glides from 90 to 130 Hz, so the end of the raw clip does not simply carry on
        // into its start; the join has to be made.
        var raw = Synth.Render("raw", 1.2f, Synth.Saw(Synth.Line(90, 130, 1.2f)).LowPass(600), Rate);
        var loop = Synth.MakeLoop(raw, 0.2f);
        // The 0.2 s overlap is used up in the join: 1.2 s of raw sound leaves a loop of 1.0 s.
        Assert.Equal((int)(1.0 * Rate), loop.Frames);
        // At the seam the sound continues as it did inside the raw render: the jump is no bigger
        // than a normal step between neighbouring samples.
        float seam = Math.Abs(loop.Samples[0] - loop.Samples[^1]);
        float typical = 0;
        for (int i = 1; i < loop.Frames; i++) typical = Math.Max(typical, Math.Abs(loop.Samples[i] - loop.Samples[i - 1]));
        Assert.True(seam <= typical, $"seam step {seam} vs largest step {typical}");
    }

    /// <summary>
    /// Letter case does not matter, octaves may be negative, and a sharp equals the flat of the
    /// next letter, as C#4 and Db4 show.
    /// </summary>
    [Theory]
    [InlineData("A4", 440f)]
    [InlineData("A5", 880f)]
    [InlineData("C4", 261.626f)]
    [InlineData("C#4", 277.183f)]
    [InlineData("Db4", 277.183f)]
    [InlineData("Bb2", 116.541f)]
    [InlineData("c-1", 8.1758f)]
    public void Note_names_give_equal_tempered_frequencies(string note, float hz)
    {
        Assert.Equal(hz, Synth.NoteFrequency(note), 2);
    }

    /// <summary>
    /// A letter outside A to G, a missing octave and a two-digit octave are refused, as is an empty
    /// name. TryParseNote reports this with false, NoteFrequency with an exception.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("H4")]
    [InlineData("A")]
    [InlineData("A#")]
    [InlineData("A12")]
    public void Bad_note_names_are_refused(string note)
    {
        Assert.False(Synth.TryParseNote(note, out _));
        Assert.Throws<FormatException>(() => Synth.NoteFrequency(note));
    }

    [Fact]
    public void A_pattern_places_notes_holds_and_rests_on_the_grid()
    {
        // Each token is one step of half a beat, "_" lengthens the note before it and "-" is a
        // rest. So C4 lasts 1 beat, E4 starts at step 3, which is beat 1.5, and x starts at beat
        // 2, holds for 1.5 beats and has frequency 0. Four beats at 120 a minute make 2 seconds.
        var seq = new NoteSequence(120, 4).Pattern(0, 0.5f, "C4 _ - E4 x _ _ -");
        Assert.Equal(2f, seq.LengthSeconds);
        Assert.Equal(
        [
            new Note(0, 1f, Synth.NoteFrequency("C4"), 1),
            new Note(1.5f, 0.5f, Synth.NoteFrequency("E4"), 1),
            new Note(2f, 1.5f, 0, 1),
        ], seq.Notes);
        var e = Assert.Throws<FormatException>(() => new NoteSequence(120, 4).Pattern(0, 1, "C4 Q9"));
        // Steps in the message are counted from 1, so Q9 is step 2.
        Assert.Contains("step 2", e.Message);
    }

    [Fact]
    public void A_looping_sequence_wraps_the_last_tail_to_the_start()
    {
        // At 60 beats a minute a beat is a second. The note sounds from 1.5 to 2.0 s and its
        // release runs to 2.5 s, half a second past the loop's end; looped, that tail is heard
        // from 0 to 0.5 s.
        var seq = new NoteSequence(60, 2).Add(1.5f, 0.5f, 440f);
        Instrument tone = static (f, held, v) => Synth.Sine(f) * Synth.Adsr(0, 0, 1, 0.5f, held);
        var loop = seq.RenderSamples(tone, 0.5f, Rate, loop: true);
        Assert.Equal(2 * Rate, loop.Length);
        Assert.True(Rms(loop.AsSpan(0, Rate / 4)) > 0.1f, "the tail should sound at the start");
        // Starts ten samples after the tail's end, to leave room for rounding, and must then be
        // exactly silent.
        Assert.Equal(0f, Rms(loop.AsSpan(Rate / 2 + 10, Rate / 2)));

        var once = seq.RenderSamples(tone, 0.5f, Rate, loop: false);
        // Without looping the tail is appended instead, 2 + 0.5 s, and the start stays silent.
        Assert.Equal((int)(2.5 * Rate), once.Length);
        Assert.Equal(0f, Rms(once.AsSpan(0, Rate)));
    }

    [Fact]
    public void Demo_sounds_have_their_lengths_levels_and_silent_ends()
    {
        var click = DemoSounds.MakeClick();
        Assert.Equal(0.04f, click.Length, 3);
        Assert.Equal(0.8f, click.Peak(), 3);
        var bubble = DemoSounds.MakeBubble();
        Assert.Equal(0.18f, bubble.Length, 3);
        Assert.True(Math.Abs(bubble.Samples[^1]) < 0.01f);
        var hum = DemoSounds.MakeHum();
        Assert.Equal(2f, hum.Length, 3);
        Assert.InRange(hum.Rms(), 0.15f, 0.6f);
        var tune = DemoSounds.MakeTune();
        Assert.Equal(4f, tune.Length, 3);
        Assert.True(tune.Peak() <= 1f && tune.Rms() > 0.05f);
    }

    /// <summary>Feeds recorded samples back into a graph.</summary>
    private sealed class Samples(float[] s) : Signal
    {
        /// <summary>
        /// Reads by the tick's index and gives silence past the end of the array, so a render may
        /// be longer than the recording. It keeps no state of its own between renders.
        /// </summary>
        protected override float Compute(in SynthTick tick) => tick.Index < s.Length ? s[tick.Index] : 0;
    }
}
