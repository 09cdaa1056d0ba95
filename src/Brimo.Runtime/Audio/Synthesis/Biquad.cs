/*
 * Filters one signal sample by sample, with the cutoff read from a second signal at the same tick.
 * Compute calls Design when the cutoff moves, then combines the new input with the last two inputs
 * and outputs. That history requires ticks in order, and Restart clears it.
 */
namespace Brimo.Runtime.Audio.Synthesis;

/// <summary>
/// A second-order filter (12 dB per octave) with the usual audio-cookbook coefficients. The
/// cutoff may move; coefficients are recomputed only when it changes. Cutoffs are kept between
/// 10 Hz and 45 % of the sample rate, where the filter stays stable.
/// </summary>
internal sealed class Biquad : Signal
{
    private readonly Signal _input;
    private readonly Signal _cutoff;
    private readonly FilterMode _mode;
    private readonly float _q;
    /// <summary>
    /// NaN equals nothing, not even itself, so the first Compute after construction or Restart must
    /// call Design.
    /// </summary>
    private float _lastCutoff = float.NaN;
    private double _b0, _b1, _b2, _a1, _a2;
    private double _x1, _x2, _y1, _y2;

    public Biquad(Signal input, FilterMode mode, Signal cutoff, float q)
    {
        _input = input;
        _mode = mode;
        _cutoff = cutoff;
        _q = Math.Max(0.05f, q);
    }

    protected override void Restart()
    {
        _x1 = _x2 = _y1 = _y2 = 0;
        _lastCutoff = float.NaN;
    }

    protected override float Compute(in SynthTick tick)
    {
        float cutoff = _cutoff.At(tick);
        if (cutoff != _lastCutoff) Design(cutoff, tick.SampleRate);
        double x = _input.At(tick);
        double y = _b0 * x + _b1 * _x1 + _b2 * _x2 - _a1 * _y1 - _a2 * _y2;
        _x2 = _x1;
        _x1 = x;
        _y2 = _y1;
        _y1 = y;
        return (float)y;
    }

    private void Design(float cutoff, int sampleRate)
    {
        // Keeps the raw cutoff because Compute compares raw values; a NaN cutoff therefore
        // redesigns on each sample, at 1000 Hz.
        _lastCutoff = cutoff;
        double f = Math.Clamp(float.IsFinite(cutoff) ? cutoff : 1000, 10, 0.45 * sampleRate);
        double w0 = 2 * Math.PI * f / sampleRate;
        double cos = Math.Cos(w0);
        double alpha = Math.Sin(w0) / (2 * _q);
        double b0, b1, b2;
        switch (_mode)
        {
            case FilterMode.HighPass:
                b0 = (1 + cos) / 2; b1 = -(1 + cos); b2 = (1 + cos) / 2;
                break;
            case FilterMode.BandPass:
                b0 = alpha; b1 = 0; b2 = -alpha;
                break;
            default:
                b0 = (1 - cos) / 2; b1 = 1 - cos; b2 = (1 - cos) / 2;
                break;
        }
        // Dividing by a0 spares Compute a division. At 12000 Hz of 48000 with q 0.5, cos is about
        // 0 and alpha 1, so low-pass b becomes 0.25, 0.5, 0.25.
        double a0 = 1 + alpha;
        _b0 = b0 / a0;
        _b1 = b1 / a0;
        _b2 = b2 / a0;
        _a1 = -2 * cos / a0;
        _a2 = (1 - alpha) / a0;
    }
}
