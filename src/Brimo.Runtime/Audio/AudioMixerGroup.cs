namespace Brimo.Runtime.Audio;

/// <summary>One group of an <see cref="AudioMixer"/>: sources routed to it are scaled by its volume and every ancestor's.</summary>
public sealed class AudioMixerGroup
{
    /// <summary>The name sources give as their output group ("master", "soundtrack" …).</summary>
    public string name = "";

    /// <summary>The group this one feeds into; empty for a root group.</summary>
    public string parent = "";

    /// <summary>Decibels, −80 (silence) to +20; 0 leaves the sound as it is.</summary>
    public float volume;
}
