/*
 * Moves a stored level a fraction of the way toward the input each sample; the high-pass output is
 * the input minus that level.
 */
namespace Brimo.Runtime.Audio.Synthesis;

/// <summary>A first-order low-pass or high-pass (6 dB per octave) at a fixed cutoff in hertz.</summary>
internal sealed class OnePole : Signal
{
    private readonly Signal _input;
    private readonly float _cutoff;
    private readonly bool _highPass;
    private double _low;

    public OnePole(Signal input, float cutoff, bool highPass)
    {
        _input = input;
        // At zero the level would never move, and a negative cutoff would make it diverge.
        _cutoff = Math.Max(0.1f, cutoff);
        _highPass = highPass;
    }

    protected override void Restart() => _low = 0;

    protected override float Compute(in SynthTick tick)
    {
        // Lies between 0 and 1, so the level cannot overshoot: 1000 Hz at 44100 gives about 0.133.
        double a = 1 - Math.Exp(-2 * Math.PI * _cutoff / tick.SampleRate);
        double x = _input.At(tick);
        _low += a * (x - _low);
        return (float)(_highPass ? x - _low : _low);
    }
}
