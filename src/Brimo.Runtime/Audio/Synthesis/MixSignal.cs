namespace Brimo.Runtime.Audio.Synthesis;

/// <summary>The sum <c>a + sign · b</c> of two signals (both are always computed, so both keep time).</summary>
internal sealed class MixSignal : Signal
{
    private readonly Signal _a;
    private readonly Signal _b;
    private readonly float _sign;

    public MixSignal(Signal a, Signal b, float sign)
    {
        _a = a;
        _b = b;
        _sign = sign;
    }

    protected override float Compute(in SynthTick tick) => _a.At(tick) + _sign * _b.At(tick);
}
