namespace Brimo.Runtime.Audio.Synthesis;

/// <summary>
/// The small synthesizer that makes the game's sounds at start-up: oscillators, noise,
/// envelopes, ramps and filters combined as <see cref="Signal"/> graphs, rendered into
/// <see cref="AudioClip"/>s. Everything is plain arithmetic on the calling thread with seeded
/// noise, so a recipe gives the same samples on every run.
/// </summary>
/// <example><code>
/// // a bubble: a sine swept up over a fast-closing envelope
/// Synth.Render("bubble", 0.2f, Synth.Sine(Synth.Sweep(300, 1200, 0.12f)) * Synth.Adsr(0.005f, 0.1f, 0, 0.05f, 0.1f));
/// </code></example>
public static class Synth
{
    public const int DefaultSampleRate = 44100;

    // ---------------------------------------------------------------- sources

    public static Oscillator Sine(Signal frequency, float phase = 0f) => new(Waveform.Sine, frequency, phase);

    /// <param name="pulseWidth">Share of the period spent high; 0.5 is the square, 0.125 a thin nasal pulse.</param>
    public static Oscillator Square(Signal frequency, float pulseWidth = 0.5f) => new(Waveform.Square, frequency, 0f, pulseWidth);

    public static Oscillator Saw(Signal frequency) => new(Waveform.Saw, frequency);

    public static Oscillator Triangle(Signal frequency) => new(Waveform.Triangle, frequency);

    public static NoiseSource WhiteNoise(ulong seed = 1) => new(NoiseColor.White, seed);

    public static NoiseSource PinkNoise(ulong seed = 1) => new(NoiseColor.Pink, seed);

    /// <summary>A signal given as a function of seconds since the start.</summary>
    public static Signal Function(Func<double, float> ofTime) => new FunctionSignal(ofTime);

    // ---------------------------------------------------------------- shapes in time

    /// <summary>Attack, decay, sustain level, release (seconds, level 0 to 1) for a note held <paramref name="gate"/> seconds.</summary>
    public static Envelope Adsr(float attack, float decay, float sustain, float release, float gate) => new(attack, decay, sustain, release, gate);

    /// <summary>Full at once, then dies away to exactly 0 after <paramref name="seconds"/>.</summary>
    public static DecayEnvelope Decay(float seconds, float power = 3f) => new(seconds, power);

    /// <summary>A straight line from one value to another over <paramref name="seconds"/>, then the end value.</summary>
    public static RampSignal Line(float from, float to, float seconds) => new(from, to, seconds, geometric: false);

    /// <summary>A pitch sweep: equal ratios in equal times from <paramref name="from"/> to <paramref name="to"/> hertz.</summary>
    public static RampSignal Sweep(float from, float to, float seconds) => new(from, to, seconds, geometric: true);

    // ---------------------------------------------------------------- rendering

    /// <summary>
    /// Renders <paramref name="seconds"/> of <paramref name="signal"/> into a clip. Samples are
    /// clamped to [-1, 1]; with <paramref name="normalizePeak"/> above 0 the loudest sample is
    /// scaled to that value first.
    /// </summary>
    public static AudioClip Render(string name, float seconds, Signal signal, int sampleRate = DefaultSampleRate, float normalizePeak = 0f)
    {
        var samples = RenderSamples(seconds, signal, sampleRate);
        if (normalizePeak > 0) Normalize(samples, normalizePeak);
        ClampInPlace(samples);
        return new AudioClip(name, sampleRate, samples);
    }

    /// <summary>The raw samples of <paramref name="seconds"/> of <paramref name="signal"/>, unclamped.</summary>
    public static float[] RenderSamples(float seconds, Signal signal, int sampleRate = DefaultSampleRate)
    {
        if (sampleRate <= 0) throw new ArgumentOutOfRangeException(nameof(sampleRate), sampleRate, "sample rate must be positive");
        if (!(seconds >= 0) || seconds > 600) throw new ArgumentOutOfRangeException(nameof(seconds), seconds, "a clip lasts 0 to 600 seconds");
        var samples = new float[(int)Math.Round(seconds * (double)sampleRate)];
        for (int i = 0; i < samples.Length; i++) samples[i] = signal.At(new SynthTick(i, sampleRate));
        return samples;
    }

    /// <summary>Adds clips of one sample rate with a gain each; the result is as long as the longest.</summary>
    public static AudioClip Mix(string name, params ReadOnlySpan<(AudioClip Clip, float Gain)> layers)
    {
        if (layers.Length == 0) throw new ArgumentException("nothing to mix", nameof(layers));
        int rate = layers[0].Clip.SampleRate;
        int frames = 0;
        foreach (var (clip, _) in layers)
        {
            if (clip.SampleRate != rate) throw new ArgumentException($"{clip} does not have the sample rate {rate} of the first layer", nameof(layers));
            frames = Math.Max(frames, clip.Frames);
        }
        var sum = new float[frames];
        foreach (var (clip, gain) in layers)
        {
            var s = clip.Samples;
            for (int i = 0; i < s.Length; i++) sum[i] += s[i] * gain;
        }
        ClampInPlace(sum);
        return new AudioClip(name, rate, sum);
    }

    /// <summary>
    /// Makes a clip loop without a seam: the last <paramref name="crossfadeSeconds"/> are faded
    /// into the first ones and dropped, so the end runs straight on into the start. The result
    /// is shorter by the crossfade; render that much extra.
    /// </summary>
    public static AudioClip MakeLoop(AudioClip clip, float crossfadeSeconds)
    {
        int fade = (int)Math.Round(crossfadeSeconds * (double)clip.SampleRate);
        var s = clip.Samples;
        if (fade <= 0) return new AudioClip(clip.Name, clip.SampleRate, s.ToArray());
        if (fade * 2 > s.Length) throw new ArgumentOutOfRangeException(nameof(crossfadeSeconds), crossfadeSeconds, $"the crossfade must be at most half of {clip}");
        int n = s.Length - fade;
        var loop = new float[n];
        s[..n].CopyTo(loop);
        for (int i = 0; i < fade; i++)
        {
            // Equal-power weights: uncorrelated material (noise) keeps its level through the fade.
            double w = Math.Sin(0.5 * Math.PI * (i + 0.5) / fade);
            double v = Math.Sqrt(1 - w * w);
            loop[i] = (float)(s[i] * w + s[n + i] * v);
        }
        return new AudioClip(clip.Name, clip.SampleRate, loop);
    }

    // ---------------------------------------------------------------- pitch names

    /// <summary>Hertz of an equal-tempered MIDI note number (69 is A4 = 440 Hz).</summary>
    public static float MidiFrequency(float midiNote) => (float)(440.0 * Math.Pow(2, (midiNote - 69) / 12.0));

    /// <summary>Hertz of a note name: a letter A–G, optional '#' or 'b', then the octave ("A4" = 440 Hz, "C#5", "Bb2").</summary>
    public static float NoteFrequency(string note)
    {
        if (!TryParseNote(note, out var midi)) throw new FormatException($"'{note}' is not a note name such as A4, C#5 or Bb2");
        return MidiFrequency(midi);
    }

    /// <summary>Parses a note name into its MIDI number.</summary>
    public static bool TryParseNote(ReadOnlySpan<char> note, out int midi)
    {
        midi = 0;
        if (note.Length < 2) return false;
        int semitone = char.ToUpperInvariant(note[0]) switch
        {
            'C' => 0, 'D' => 2, 'E' => 4, 'F' => 5, 'G' => 7, 'A' => 9, 'B' => 11, _ => -1,
        };
        if (semitone < 0) return false;
        int i = 1;
        if (note[i] == '#') { semitone++; i++; }
        else if (note[i] == 'b') { semitone--; i++; }
        if (!int.TryParse(note[i..], System.Globalization.NumberStyles.AllowLeadingSign, System.Globalization.CultureInfo.InvariantCulture, out var octave)) return false;
        if (octave < -1 || octave > 9) return false;
        midi = (octave + 1) * 12 + semitone;
        return true;
    }

    private static void Normalize(float[] samples, float peak)
    {
        float max = 0;
        foreach (var s in samples) max = Math.Max(max, Math.Abs(s));
        if (max <= 0 || !float.IsFinite(max)) return;
        float k = peak / max;
        for (int i = 0; i < samples.Length; i++) samples[i] *= k;
    }

    private static void ClampInPlace(float[] samples)
    {
        for (int i = 0; i < samples.Length; i++)
        {
            var s = samples[i];
            samples[i] = float.IsNaN(s) ? 0 : Math.Clamp(s, -1f, 1f);
        }
    }
}
