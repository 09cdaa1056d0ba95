namespace Brimo.Runtime.Audio.Synthesis;

/// <summary>
/// A struck or plucked gain: full at once, then <c>(1 − t/seconds)^power</c>, reaching exactly 0
/// at <see cref="Seconds"/>. A higher power dies away faster at first and lingers at the end.
/// </summary>
public sealed class DecayEnvelope : Signal
{
    public DecayEnvelope(float seconds, float power = 3f)
    {
        Seconds = Math.Max(1e-4f, seconds);
        Power = Math.Max(0.1f, power);
    }

    public float Seconds { get; }

    public float Power { get; }

    protected override float Compute(in SynthTick tick)
    {
        double u = tick.Time / Seconds;
        return u >= 1 ? 0 : (float)Math.Pow(1 - u, Power);
    }
}
