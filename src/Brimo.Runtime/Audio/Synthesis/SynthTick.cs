namespace Brimo.Runtime.Audio.Synthesis;

/// <summary>One sample step of a render: which sample is being made and at what rate.</summary>
public readonly struct SynthTick
{
    public SynthTick(long index, int sampleRate)
    {
        Index = index;
        SampleRate = sampleRate;
    }

    /// <summary>The sample's number, counted from 0 at the start of the render (or of a delayed part).</summary>
    public long Index { get; }

    /// <summary>Samples per second.</summary>
    public int SampleRate { get; }

    /// <summary>Seconds since the start of the render.</summary>
    public double Time => Index / (double)SampleRate;

    /// <summary>Seconds per sample.</summary>
    public double Step => 1.0 / SampleRate;
}
