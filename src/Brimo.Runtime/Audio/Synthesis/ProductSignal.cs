namespace Brimo.Runtime.Audio.Synthesis;

/// <summary>The product of two signals: a gain, an envelope on a tone, ring modulation.</summary>
internal sealed class ProductSignal : Signal
{
    private readonly Signal _a;
    private readonly Signal _b;

    public ProductSignal(Signal a, Signal b)
    {
        _a = a;
        _b = b;
    }

    protected override float Compute(in SynthTick tick) => _a.At(tick) * _b.At(tick);
}
