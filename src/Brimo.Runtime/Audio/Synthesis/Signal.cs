namespace Brimo.Runtime.Audio.Synthesis;

/// <summary>
/// A node of a synthesis graph: produces one value per sample. Nodes are combined with the
/// operators (<c>a + b</c>, <c>a * b</c>, a float or double converts to a constant) and the
/// shaping methods below. A render asks every node for sample 0, 1, 2 … in order; a node that
/// two others share is computed once per sample. A node that sees the count start again restarts
/// its own state, so rendering the same graph twice gives the same samples.
/// </summary>
public abstract class Signal
{
    private long _index = -1;
    private float _value;

    /// <summary>The value at <paramref name="tick"/>; ticks must come in increasing order within one render.</summary>
    public float At(in SynthTick tick)
    {
        if (tick.Index == _index) return _value;
        if (tick.Index < _index) Restart();
        _index = tick.Index;
        _value = Compute(tick);
        return _value;
    }

    /// <summary>Computes the value for a new tick. Inputs are read with <see cref="At"/>.</summary>
    protected abstract float Compute(in SynthTick tick);

    /// <summary>Clears running state (phases, filter memory, noise seeds) before a new render.</summary>
    protected virtual void Restart() { }

    public static implicit operator Signal(float value) => new ConstantSignal(value);

    public static implicit operator Signal(double value) => new ConstantSignal((float)value);

    public static Signal operator +(Signal a, Signal b) => new MixSignal(a, b, 1f);

    public static Signal operator -(Signal a, Signal b) => new MixSignal(a, b, -1f);

    public static Signal operator -(Signal a) => new ProductSignal(a, -1f);

    public static Signal operator *(Signal a, Signal b) => new ProductSignal(a, b);

    /// <summary>Scales the signal by a constant factor.</summary>
    public Signal Gain(float factor) => new ProductSignal(this, factor);

    /// <summary>A resonant low-pass (biquad); <paramref name="cutoff"/> in hertz may itself move.</summary>
    public Signal LowPass(Signal cutoff, float q = 0.7071f) => new Biquad(this, FilterMode.LowPass, cutoff, q);

    /// <summary>A resonant high-pass (biquad); <paramref name="cutoff"/> in hertz may itself move.</summary>
    public Signal HighPass(Signal cutoff, float q = 0.7071f) => new Biquad(this, FilterMode.HighPass, cutoff, q);

    /// <summary>A band-pass (biquad) around <paramref name="centre"/> hertz, 0 dB at the centre.</summary>
    public Signal BandPass(Signal centre, float q = 1f) => new Biquad(this, FilterMode.BandPass, centre, q);

    /// <summary>A gentle one-pole low-pass (6 dB per octave) at <paramref name="cutoff"/> hertz.</summary>
    public Signal Smooth(float cutoff) => new OnePole(this, cutoff, highPass: false);

    /// <summary>A one-pole high-pass at <paramref name="cutoff"/> hertz, to take out rumble or a DC offset.</summary>
    public Signal OnePoleHighPass(float cutoff) => new OnePole(this, cutoff, highPass: true);

    /// <summary>Starts the signal <paramref name="seconds"/> later; silence before that.</summary>
    public Signal Delay(float seconds) => new DelayedSignal(this, seconds);

    /// <summary>Soft saturation: <c>tanh(x · amount) / tanh(amount)</c>, so full scale stays full scale.</summary>
    public Signal Drive(float amount) => new MappedSignal(this, DriveCurve(amount));

    /// <summary>Passes every sample through <paramref name="shape"/>.</summary>
    public Signal Map(Func<float, float> shape) => new MappedSignal(this, shape);

    private static Func<float, float> DriveCurve(float amount)
    {
        if (!(amount > 0)) return static x => x;
        var norm = MathF.Tanh(amount);
        return x => MathF.Tanh(x * amount) / norm;
    }
}
