namespace Brimo.Runtime.Audio;

/// <summary>
/// A mono sound held in memory as float samples in [-1, 1]. Clips are made by code at start-up
/// (see <see cref="ClipLibrary"/>) and never change afterwards, so the mixing thread may read
/// them while the game runs.
/// </summary>
public sealed class AudioClip
{
    private readonly float[] _samples;

    /// <summary>Takes ownership of <paramref name="samples"/>; the caller must not change them later.</summary>
    public AudioClip(string name, int sampleRate, float[] samples)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(samples);
        if (sampleRate <= 0) throw new ArgumentOutOfRangeException(nameof(sampleRate), sampleRate, "sample rate must be positive");
        Name = name;
        SampleRate = sampleRate;
        _samples = samples;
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
    public int SampleRate { get; }

    /// <summary>Number of samples (one channel, so also the number of frames).</summary>
    public int Frames => _samples.Length;

    /// <summary>Playing time at pitch 1, in seconds.</summary>
    public float Length => (float)LengthSeconds;

    /// <summary>Playing time at pitch 1, in seconds, at full precision.</summary>
    public double LengthSeconds => _samples.Length / (double)SampleRate;

    public ReadOnlySpan<float> Samples => _samples;

    /// <summary>The samples for the mixer, which reads them on its own thread and never writes.</summary>
    internal float[] SampleArray => _samples;

    /// <summary>The largest absolute sample value.</summary>
    public float Peak()
    {
        float p = 0;
        foreach (var s in _samples) p = Math.Max(p, Math.Abs(s));
        return p;
    }

    /// <summary>Root mean square of the samples between <paramref name="fromSeconds"/> and <paramref name="toSeconds"/> (the whole clip by default).</summary>
    public float Rms(double fromSeconds = 0, double toSeconds = double.PositiveInfinity)
    {
        int a = (int)Math.Clamp(Math.Round(fromSeconds * SampleRate), 0, _samples.Length);
        int b = (int)Math.Clamp(Math.Round(Math.Min(toSeconds, LengthSeconds) * SampleRate), a, _samples.Length);
        if (b <= a) return 0;
        double sum = 0;
        for (int i = a; i < b; i++) sum += (double)_samples[i] * _samples[i];
        return (float)Math.Sqrt(sum / (b - a));
    }

    /// <summary>Signed 16-bit samples, rounded and clamped.</summary>
    public short[] ToPcm16()
    {
        var pcm = new short[_samples.Length];
        for (int i = 0; i < pcm.Length; i++) pcm[i] = (short)Math.Clamp(Math.Round(_samples[i] * 32767f), short.MinValue, short.MaxValue);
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
