namespace Brimo.Runtime.Audio.Synthesis;

/// <summary>A signal passed sample by sample through a shaping function.</summary>
internal sealed class MappedSignal : Signal
{
    private readonly Signal _input;
    private readonly Func<float, float> _shape;

    public MappedSignal(Signal input, Func<float, float> shape)
    {
        _input = input;
        _shape = shape;
    }

    protected override float Compute(in SynthTick tick) => _shape(_input.At(tick));
}
