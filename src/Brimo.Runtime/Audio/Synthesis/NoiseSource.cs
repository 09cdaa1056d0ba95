using Brimo.Runtime.Randomness;

namespace Brimo.Runtime.Audio.Synthesis;

/// <summary>
/// Noise from its own seeded generator, so a recipe sounds the same on every run and does not
/// disturb the game's random sequence. Values lie in about [-1, 1].
/// </summary>
public sealed class NoiseSource : Signal
{
    private readonly RandomSource _random;
    private readonly ulong _seed;
    private float _b0, _b1, _b2, _b3, _b4, _b5, _b6;

    public NoiseSource(NoiseColor color = NoiseColor.White, ulong seed = 1)
    {
        Color = color;
        _seed = seed;
        _random = new RandomSource(seed);
    }

    public NoiseColor Color { get; }

    protected override void Restart()
    {
        _random.Reseed(_seed);
        _b0 = _b1 = _b2 = _b3 = _b4 = _b5 = _b6 = 0;
    }

    protected override float Compute(in SynthTick tick)
    {
        float white = _random.Value() * 2f - 1f;
        if (Color == NoiseColor.White) return white;
        // Pink by a bank of one-pole filters with staggered corners (P. Kellet's refined set,
        // accurate to ±0.05 dB above 9 Hz at 44.1 kHz); 0.11 brings the sum back to about ±1.
        _b0 = 0.99886f * _b0 + white * 0.0555179f;
        _b1 = 0.99332f * _b1 + white * 0.0750759f;
        _b2 = 0.96900f * _b2 + white * 0.1538520f;
        _b3 = 0.86650f * _b3 + white * 0.3104856f;
        _b4 = 0.55000f * _b4 + white * 0.5329522f;
        _b5 = -0.7616f * _b5 - white * 0.0168980f;
        float pink = _b0 + _b1 + _b2 + _b3 + _b4 + _b5 + _b6 + white * 0.5362f;
        _b6 = white * 0.115926f;
        return pink * 0.11f;
    }
}
