namespace Brimo.Runtime.Audio.Synthesis;

/// <summary>
/// Notes laid out on a beat grid and rendered with an <see cref="Instrument"/>, for music loops
/// and jingles. A looping render wraps the tails of the last notes round to the start, so the
/// clip repeats without a gap or a cut.
/// </summary>
public sealed class NoteSequence
{
    private readonly List<Note> _notes = new();

    public NoteSequence(float beatsPerMinute, float lengthBeats)
    {
        if (!(beatsPerMinute > 0)) throw new ArgumentOutOfRangeException(nameof(beatsPerMinute), beatsPerMinute, "tempo must be positive");
        if (!(lengthBeats > 0)) throw new ArgumentOutOfRangeException(nameof(lengthBeats), lengthBeats, "length must be positive");
        BeatsPerMinute = beatsPerMinute;
        LengthBeats = lengthBeats;
    }

    public float BeatsPerMinute { get; }

    public float LengthBeats { get; }

    public float SecondsPerBeat => 60f / BeatsPerMinute;

    public float LengthSeconds => LengthBeats * SecondsPerBeat;

    public IReadOnlyList<Note> Notes => _notes;

    public NoteSequence Add(float startBeat, float beats, float frequency, float velocity = 1f)
    {
        _notes.Add(new Note(startBeat, Math.Max(0, beats), frequency, Math.Clamp(velocity, 0, 1)));
        return this;
    }

    public NoteSequence Add(float startBeat, float beats, string note, float velocity = 1f) =>
        Add(startBeat, beats, Synth.NoteFrequency(note), velocity);

    /// <summary>
    /// Adds notes from a line of steps <paramref name="stepBeats"/> long, separated by blanks:
    /// a note name ("C4", "F#3"), "x" for an unpitched hit, "-" for a rest, "_" to hold the
    /// previous note one more step. <c>Pattern(0, 0.5f, "C4 _ E4 - G4 x")</c>.
    /// </summary>
    public NoteSequence Pattern(float startBeat, float stepBeats, string steps, float velocity = 1f)
    {
        int last = -1;
        int step = 0;
        foreach (var token in steps.Split(' ', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            float at = startBeat + step * stepBeats;
            if (token == "-") last = -1;
            else if (token == "_")
            {
                if (last >= 0) _notes[last] = _notes[last] with { Beats = _notes[last].Beats + stepBeats };
            }
            else if (token == "x")
            {
                Add(at, stepBeats, 0f, velocity);
                last = _notes.Count - 1;
            }
            else if (Synth.TryParseNote(token, out var midi))
            {
                Add(at, stepBeats, Synth.MidiFrequency(midi), velocity);
                last = _notes.Count - 1;
            }
            else throw new FormatException($"step {step + 1} of the pattern \"{steps}\": '{token}' is not a note, x, - or _");
            step++;
        }
        return this;
    }

    /// <summary>Renders the sequence; each note sounds for its length plus <paramref name="tailSeconds"/>.</summary>
    public AudioClip Render(string name, Instrument instrument, float tailSeconds = 0.25f, int sampleRate = Synth.DefaultSampleRate, bool loop = true)
    {
        var samples = RenderSamples(instrument, tailSeconds, sampleRate, loop);
        for (int i = 0; i < samples.Length; i++) samples[i] = Math.Clamp(samples[i], -1f, 1f);
        return new AudioClip(name, sampleRate, samples);
    }

    /// <summary>The unclamped samples. With <paramref name="loop"/> the length is exactly the sequence's and tails wrap; without it the last tail extends the clip.</summary>
    public float[] RenderSamples(Instrument instrument, float tailSeconds, int sampleRate, bool loop)
    {
        tailSeconds = Math.Max(0, tailSeconds);
        int length = (int)Math.Round(LengthSeconds * (double)sampleRate);
        int total = length;
        if (!loop)
        {
            foreach (var n in _notes)
                total = Math.Max(total, (int)Math.Ceiling((n.StartBeat + n.Beats) * SecondsPerBeat * sampleRate + tailSeconds * sampleRate));
        }
        var buffer = new float[total];
        if (length == 0) return buffer;
        foreach (var n in _notes)
        {
            float held = n.Beats * SecondsPerBeat;
            var signal = instrument(n.Frequency, held, n.Velocity);
            long start = (long)Math.Round(n.StartBeat * SecondsPerBeat * (double)sampleRate);
            int count = (int)Math.Ceiling((held + tailSeconds) * sampleRate);
            for (int i = 0; i < count; i++)
            {
                long at = start + i;
                if (loop) at = ((at % length) + length) % length;
                else if (at < 0 || at >= buffer.Length) continue;
                buffer[at] += signal.At(new SynthTick(i, sampleRate));
            }
        }
        return buffer;
    }
}
