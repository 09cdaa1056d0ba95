namespace Brimo.Runtime.Audio.Synthesis;

/// <summary>
/// A periodic tone whose frequency (hertz) may move from sample to sample, so sweeps and
/// vibrato are just signals fed into it. The square and saw are band-limited with polynomial
/// steps, which keeps high notes from aliasing into whistles.
/// </summary>
public sealed class Oscillator : Signal
{
    private readonly Signal _frequency;
    private readonly double _startPhase;
    private double _phase;

    /// <param name="waveform">The period's shape.</param>
    /// <param name="frequency">Hertz; negative runs the period backwards.</param>
    /// <param name="phase">Start phase as a fraction of a period, 0 to 1.</param>
    /// <param name="pulseWidth">Share of the period a pulse wave spends high, 0.01 to 0.99.</param>
    public Oscillator(Waveform waveform, Signal frequency, float phase = 0f, float pulseWidth = 0.5f)
    {
        Waveform = waveform;
        _frequency = frequency;
        _startPhase = Wrap(phase);
        _phase = _startPhase;
        PulseWidth = Math.Clamp(pulseWidth, 0.01f, 0.99f);
    }

    public Waveform Waveform { get; }

    public float PulseWidth { get; }

    protected override void Restart() => _phase = _startPhase;

    protected override float Compute(in SynthTick tick)
    {
        double inc = _frequency.At(tick) / tick.SampleRate;
        double t = _phase;
        double dt = Math.Min(Math.Abs(inc), 0.5);
        double v = Waveform switch
        {
            Waveform.Sine => Math.Sin(2 * Math.PI * t),
            Waveform.Square => (t < PulseWidth ? 1 : -1) + PolyBlep(t, dt) - PolyBlep(Wrap(t + 1 - PulseWidth), dt),
            Waveform.Saw => 2 * t - 1 - PolyBlep(t, dt),
            _ => 1 - 4 * Math.Abs(Wrap(t + 0.25) - 0.5),
        };
        _phase = Wrap(t + inc);
        return (float)v;
    }

    private static double Wrap(double p) => p - Math.Floor(p);

    /// <summary>The correction that rounds a jump of the waveform over the sample that contains it.</summary>
    private static double PolyBlep(double t, double dt)
    {
        if (dt <= 0) return 0;
        if (t < dt)
        {
            t /= dt;
            return t + t - t * t - 1;
        }
        if (t > 1 - dt)
        {
            t = (t - 1) / dt;
            return t * t + t + t + 1;
        }
        return 0;
    }
}
