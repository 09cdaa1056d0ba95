namespace Brimo.Runtime.Audio.Synthesis;

/// <summary>
/// An attack-decay-sustain-release gain, 0 to 1, for a note held <see cref="Gate"/> seconds:
/// it rises over the attack, falls to the sustain level over the decay, holds until the gate
/// closes, then falls from wherever it was to exactly 0 over the release. Segments are linear.
/// </summary>
public sealed class Envelope : Signal
{
    public Envelope(float attack, float decay, float sustain, float release, float gate)
    {
        Attack = Math.Max(0, attack);
        Decay = Math.Max(0, decay);
        Sustain = Math.Clamp(sustain, 0, 1);
        Release = Math.Max(0, release);
        Gate = Math.Max(0, gate);
    }

    public float Attack { get; }

    public float Decay { get; }

    public float Sustain { get; }

    public float Release { get; }

    /// <summary>Seconds from the start until the release begins.</summary>
    public float Gate { get; }

    /// <summary>Seconds until the envelope is silent for good.</summary>
    public float Length => Gate + Release;

    protected override float Compute(in SynthTick tick) => LevelAt(tick.Time);

    /// <summary>The gain <paramref name="t"/> seconds after the start.</summary>
    public float LevelAt(double t)
    {
        if (t < 0) return 0;
        if (t < Gate) return Held(t);
        double r = t - Gate;
        if (r >= Release) return 0;
        return (float)(Held(Gate) * (1 - r / Release));
    }

    private float Held(double t)
    {
        if (t < Attack) return (float)(t / Attack);
        t -= Attack;
        if (t < Decay) return (float)(1 - (1 - Sustain) * (t / Decay));
        return Sustain;
    }
}
