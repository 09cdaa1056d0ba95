namespace Brimo.Runtime.Audio.Synthesis;

public enum NoiseColor
{
    /// <summary>Equal power at every frequency: hiss, clicks, bursts.</summary>
    White = 0,
    /// <summary>Power falling 3 dB per octave: rain, wind, softer rumble.</summary>
    Pink = 1,
}
