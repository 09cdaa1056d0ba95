/*
 * Selects the feed-forward coefficients in Biquad.Design, where undefined values act as LowPass.
 */
namespace Brimo.Runtime.Audio.Synthesis;

public enum FilterMode
{
    LowPass = 0,
    HighPass = 1,
    BandPass = 2,
}
