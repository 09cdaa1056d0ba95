namespace Brimo.Runtime.Audio.Synthesis;

/// <summary>A signal given as a function of the time in seconds since the start of the render.</summary>
internal sealed class FunctionSignal : Signal
{
    private readonly Func<double, float> _ofTime;

    public FunctionSignal(Func<double, float> ofTime) => _ofTime = ofTime;

    protected override float Compute(in SynthTick tick) => _ofTime(tick.Time);
}
