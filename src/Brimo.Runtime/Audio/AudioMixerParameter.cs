namespace Brimo.Runtime.Audio;

/// <summary>A named float of an <see cref="AudioMixer"/> that the game sets and reads: the volume of one group, in decibels.</summary>
public sealed class AudioMixerParameter
{
    /// <summary>The name the game uses ("masterVol", "soundtrackVol").</summary>
    public string name = "";

    /// <summary>The group whose volume the parameter is.</summary>
    public string group = "";
}
