namespace Brimo.Runtime.Audio.Synthesis;

/// <summary>
/// Moves from one value to another over a time, then holds the end value: linearly, or
/// geometrically (equal ratios in equal times, which is how pitch sweeps sound even).
/// </summary>
public sealed class RampSignal : Signal
{
    public RampSignal(float from, float to, float seconds, bool geometric)
    {
        From = from;
        To = to;
        Seconds = Math.Max(0, seconds);
        // A geometric ramp needs both ends on the same side of zero; otherwise it falls back to linear.
        Geometric = geometric && from != 0 && to != 0 && Math.Sign(from) == Math.Sign(to);
    }

    public float From { get; }

    public float To { get; }

    public float Seconds { get; }

    public bool Geometric { get; }

    protected override float Compute(in SynthTick tick)
    {
        double t = tick.Time;
        if (t >= Seconds) return To;
        double u = t / Seconds;
        return Geometric ? (float)(From * Math.Pow(To / (double)From, u)) : (float)(From + (To - From) * u);
    }
}
