namespace Brimo.Runtime.Audio.Synthesis;

/// <summary>The same value at every sample.</summary>
public sealed class ConstantSignal : Signal
{
    public ConstantSignal(float value) => Value = value;

    public float Value { get; }

    protected override float Compute(in SynthTick tick) => Value;
}
