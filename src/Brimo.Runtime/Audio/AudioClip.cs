namespace Brimo.Runtime.Audio;

/// <summary>
/// A mono sound held in memory as float samples in [-1, 1]. Clips are made by code at start-up
/// (see <see cref="ClipLibrary"/>) and never change afterwards, so the mixing thread may read
/// them while the game runs. A deferred clip knows its length from the start and makes its
/// samples later (in the background, or the first time they are read), so long clips such as
/// music cost the start-up nothing; until then it plays and times like any other clip. A clip the
/// library hands out before its recipe has run fills itself the first time its sound or its length
/// is asked for (unless a record this build made gave it its length), waiting for a worker that is
/// rendering it already rather than rendering it twice.
/// </summary>
public sealed class AudioClip
{
    private int _frames;
    private int _sampleRate;
    private readonly object? _gate;
    private float[] _samples;
    private Func<float[]>? _render;
    private readonly Action? _fill;
    private volatile bool _lengthKnown = true;

    /// <summary>Takes ownership of <paramref name="samples"/>; the caller must not change them later.</summary>
    public AudioClip(string name, int sampleRate, float[] samples)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(samples);
        if (sampleRate <= 0) throw new ArgumentOutOfRangeException(nameof(sampleRate), sampleRate, "sample rate must be positive");
        Name = name;
        _sampleRate = sampleRate;
        _samples = samples;
        _frames = samples.Length;
    }

    /// <summary>A clip whose sound comes later: <paramref name="fill"/> must call <see cref="Adopt"/> (at most once, from any thread).</summary>
    internal AudioClip(string name, Action fill)
    {
        Name = name;
        _samples = [];
        _fill = fill;
        _lengthKnown = false;
        _render = static () => [];
    }

    /// <summary>Takes the sound of <paramref name="made"/> (the recipe's own clip object is dropped).</summary>
    internal void Adopt(AudioClip made)
    {
        var samples = made.SampleArray;
        _sampleRate = made.SampleRate;
        _frames = samples.Length;
        _samples = samples;
        _lengthKnown = true;
        Volatile.Write(ref _render, null);
    }

    /// <summary>
    /// Gives a clip that has not filled itself yet its length (from a record this build made), so
    /// that asking for the length alone never runs the recipe: a run that plays nothing aloud never synthesizes.
    /// </summary>
    internal void KnowLength(int frames, int sampleRate)
    {
        if (_lengthKnown || frames < 0 || sampleRate <= 0) return;
        _sampleRate = sampleRate;
        _frames = frames;
        _lengthKnown = true;
    }

    /// <summary>Whether the sound is there already, so that reading it costs nothing.</summary>
    public bool IsReady => IsRendered;

    private void EnsureLength()
    {
        if (!_lengthKnown) EnsureRendered();
    }

    private AudioClip(string name, int sampleRate, int frames, Func<float[]> render)
    {
        Name = name;
        _sampleRate = sampleRate;
        _frames = frames;
        _samples = [];
        _render = render;
        _gate = new object();
    }

    /// <summary>
    /// A clip of <paramref name="frames"/> samples that <paramref name="render"/> makes when they
    /// are first needed (<see cref="EnsureRendered"/>). Samples the recipe returns beyond that
    /// length are dropped and missing ones are silence; a recipe that throws leaves the clip silent
    /// and its message in <see cref="RenderFailure"/>.
    /// </summary>
    public static AudioClip Deferred(string name, int sampleRate, int frames, Func<float[]> render)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(render);
        if (sampleRate <= 0) throw new ArgumentOutOfRangeException(nameof(sampleRate), sampleRate, "sample rate must be positive");
        ArgumentOutOfRangeException.ThrowIfNegative(frames);
        return new AudioClip(name, sampleRate, frames, render);
    }

    /// <summary>True once the samples exist (always for a clip made from samples).</summary>
    public bool IsRendered => Volatile.Read(ref _render) == null;

    /// <summary>Why a deferred recipe failed, or null.</summary>
    public string? RenderFailure { get; private set; }

    /// <summary>Makes the samples of a deferred clip now, on the calling thread, unless another thread already has (then it waits for that one).</summary>
    public void EnsureRendered()
    {
        if (Volatile.Read(ref _render) == null) return;
        if (_fill != null)
        {
            _fill();
            return;
        }
        lock (_gate!)
        {
            var render = _render;
            if (render == null) return;
            float[] samples;
            try
            {
                samples = render() ?? throw new InvalidOperationException("the recipe returned no samples");
            }
            catch (Exception e)
            {
                RenderFailure = e.Message;
                samples = [];
            }
            if (samples.Length != _frames) Array.Resize(ref samples, _frames);
            _samples = samples;
            Volatile.Write(ref _render, null);
        }
    }

    /// <summary>A clip from signed 16-bit samples (full scale is 32768).</summary>
    public static AudioClip FromPcm16(string name, int sampleRate, ReadOnlySpan<short> pcm)
    {
        var s = new float[pcm.Length];
        for (int i = 0; i < pcm.Length; i++) s[i] = pcm[i] / 32768f;
        return new AudioClip(name, sampleRate, s);
    }

    /// <summary>The name sources and cues use to find the clip.</summary>
    public string Name { get; internal set; }

    /// <summary>Samples per second.</summary>
    public int SampleRate
    {
        get
        {
            EnsureLength();
            return _sampleRate;
        }
    }

    /// <summary>Number of samples (one channel, so also the number of frames).</summary>
    public int Frames
    {
        get
        {
            EnsureLength();
            return _frames;
        }
    }

    /// <summary>Playing time at pitch 1, in seconds.</summary>
    public float Length => (float)LengthSeconds;

    /// <summary>Playing time at pitch 1, in seconds, at full precision.</summary>
    public double LengthSeconds => Frames / (double)SampleRate;

    /// <summary>The samples; a deferred clip makes them first.</summary>
    public ReadOnlySpan<float> Samples
    {
        get
        {
            EnsureRendered();
            return _samples;
        }
    }

    /// <summary>The samples for the mixer, which reads them on its own thread and never writes.</summary>
    internal float[] SampleArray
    {
        get
        {
            EnsureRendered();
            return _samples;
        }
    }

    /// <summary>The largest absolute sample value.</summary>
    public float Peak()
    {
        float p = 0;
        foreach (var s in Samples) p = Math.Max(p, Math.Abs(s));
        return p;
    }

    /// <summary>Root mean square of the samples between <paramref name="fromSeconds"/> and <paramref name="toSeconds"/> (the whole clip by default).</summary>
    public float Rms(double fromSeconds = 0, double toSeconds = double.PositiveInfinity)
    {
        var samples = Samples;
        int a = (int)Math.Clamp(Math.Round(fromSeconds * SampleRate), 0, samples.Length);
        int b = (int)Math.Clamp(Math.Round(Math.Min(toSeconds, LengthSeconds) * SampleRate), a, samples.Length);
        if (b <= a) return 0;
        double sum = 0;
        for (int i = a; i < b; i++) sum += (double)samples[i] * samples[i];
        return (float)Math.Sqrt(sum / (b - a));
    }

    /// <summary>Signed 16-bit samples, rounded and clamped.</summary>
    public short[] ToPcm16()
    {
        var samples = Samples;
        var pcm = new short[samples.Length];
        for (int i = 0; i < pcm.Length; i++) pcm[i] = (short)Math.Clamp(Math.Round(samples[i] * 32767f), short.MinValue, short.MaxValue);
        return pcm;
    }

    /// <summary>Writes the clip as a 16-bit mono WAV file, for listening to a recipe outside the game.</summary>
    public void WriteWav(Stream stream)
    {
        var pcm = ToPcm16();
        using var w = new BinaryWriter(stream, System.Text.Encoding.ASCII, leaveOpen: true);
        int dataBytes = pcm.Length * 2;
        w.Write("RIFF"u8);
        w.Write(36 + dataBytes);
        w.Write("WAVE"u8);
        w.Write("fmt "u8);
        w.Write(16);
        w.Write((short)1); // PCM
        w.Write((short)1); // mono
        w.Write(SampleRate);
        w.Write(SampleRate * 2);
        w.Write((short)2);
        w.Write((short)16);
        w.Write("data"u8);
        w.Write(dataBytes);
        foreach (var s in pcm) w.Write(s);
    }

    public override string ToString() => $"clip '{Name}' ({LengthSeconds:0.###} s at {SampleRate} Hz)";
}
