namespace Brimo.Runtime.Audio;

/// <summary>
/// A mono sound held in memory as float samples in [-1, 1]. Clips are made by code (see
/// <see cref="ClipLibrary"/>) and never change afterwards, so the mixing thread may read them
/// while the game runs. A clip the library hands out before its recipe has run fills itself in
/// the first time anything about its sound is asked for (its length included), waiting for a
/// worker that is rendering it already rather than rendering it twice.
/// </summary>
public sealed class AudioClip
{
    private float[]? _samples;
    private int _sampleRate;
    private int _knownFrames = -1;
    private readonly Action? _fill;

    /// <summary>Takes ownership of <paramref name="samples"/>; the caller must not change them later.</summary>
    public AudioClip(string name, int sampleRate, float[] samples)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(samples);
        if (sampleRate <= 0) throw new ArgumentOutOfRangeException(nameof(sampleRate), sampleRate, "sample rate must be positive");
        Name = name;
        _sampleRate = sampleRate;
        _samples = samples;
    }

    /// <summary>A clip whose sound comes later: <paramref name="fill"/> must call <see cref="Adopt"/> (at most once, from any thread).</summary>
    internal AudioClip(string name, Action fill)
    {
        Name = name;
        _fill = fill;
    }

    /// <summary>Takes the sound of <paramref name="made"/> (the recipe's own clip object is dropped).</summary>
    internal void Adopt(AudioClip made)
    {
        _sampleRate = made.SampleRate;
        Volatile.Write(ref _samples, made.Data);
    }

    /// <summary>
    /// Gives a clip that has not filled itself yet its length (from a record this build made), so
    /// that asking for the length alone never runs the recipe: a run that plays nothing aloud never synthesizes.
    /// </summary>
    internal void KnowLength(int frames, int sampleRate)
    {
        if (IsReady || frames < 0 || sampleRate <= 0) return;
        _sampleRate = sampleRate;
        _knownFrames = frames;
    }

    /// <summary>Whether the length is known without the sound.</summary>
    private bool LengthOnly => _knownFrames >= 0 && !IsReady;

    /// <summary>Whether the sound is there already, so that reading it costs nothing.</summary>
    public bool IsReady => Volatile.Read(ref _samples) != null;

    private float[] Data
    {
        get
        {
            var s = Volatile.Read(ref _samples);
            if (s != null) return s;
            _fill!();
            return _samples ?? throw new InvalidOperationException($"clip '{Name}' was not filled");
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
            if (!LengthOnly) _ = Data;
            return _sampleRate;
        }
    }

    /// <summary>Number of samples (one channel, so also the number of frames).</summary>
    public int Frames => LengthOnly ? _knownFrames : Data.Length;

    /// <summary>Playing time at pitch 1, in seconds.</summary>
    public float Length => (float)LengthSeconds;

    /// <summary>Playing time at pitch 1, in seconds, at full precision.</summary>
    public double LengthSeconds => Frames / (double)SampleRate;

    public ReadOnlySpan<float> Samples => Data;

    /// <summary>The samples for the mixer, which reads them on its own thread and never writes.</summary>
    internal float[] SampleArray => Data;

    /// <summary>The largest absolute sample value.</summary>
    public float Peak()
    {
        float p = 0;
        foreach (var s in Data) p = Math.Max(p, Math.Abs(s));
        return p;
    }

    /// <summary>Root mean square of the samples between <paramref name="fromSeconds"/> and <paramref name="toSeconds"/> (the whole clip by default).</summary>
    public float Rms(double fromSeconds = 0, double toSeconds = double.PositiveInfinity)
    {
        var samples = Data;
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
        var samples = Data;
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
