namespace Brimo.Runtime.Audio.Synthesis;

/// <summary>The shape of one oscillator period.</summary>
public enum Waveform
{
    Sine = 0,
    /// <summary>A pulse wave; 50 % duty is the square.</summary>
    Square = 1,
    /// <summary>Rising saw.</summary>
    Saw = 2,
    Triangle = 3,
}
