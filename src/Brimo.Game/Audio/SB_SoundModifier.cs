using Brimo.Runtime.Scenes;

namespace Brimo.Game.Audio;

/// <summary>
/// Swaps a cue's settings asset for another and back. Only the part the cue calls at its set-up is
/// here (<see cref="initialize"/>); the swapping operations come with the rest of the cue modules.
/// </summary>
public class SB_SoundModifier : Component
{
    /// <summary>The cue it works on; set by the first <see cref="initialize"/> and kept afterwards.</summary>
    public SoundBox? modifiedSoundBox;

    /// <summary>The cue's settings asset at the last <see cref="initialize"/>.</summary>
    public SoundBoxConfig? standardConfig;

    /// <summary>The asset chosen now.</summary>
    public SoundBoxConfig? currentConfig;

    /// <summary>The chosen asset's volume as last copied.</summary>
    public float volume;

    /// <summary>The chosen asset's pitch as last copied.</summary>
    public float pitch;

    /// <summary>The chosen asset's spatial blend as last copied.</summary>
    public float spatialize3D;

    /// <summary>Called by the cue at each set-up: takes the cue's present asset as the standard one and refreshes.</summary>
    public virtual void initialize(SoundBox _SB)
    {
        if (modifiedSoundBox == null) modifiedSoundBox = _SB;
        standardConfig = modifiedSoundBox.configAsset;
        currentConfig = standardConfig;
        Refresh();
    }

    /// <summary>
    /// Draws the chosen asset's random pitch and volume into the asset itself (it is shared, so every
    /// cue that copies it later takes the drawn values as its base), then copies them here.
    /// </summary>
    protected void Refresh()
    {
        var c = currentConfig;
        if (c == null) return;
        if (c.randomizePitch) c.pitch = Random.Range(c.pitchMin, c.pitchMax);
        if (c.randomizeVolume) c.volume = Random.Range(c.volumeMin, c.volumeMax);
        volume = c.volume;
        pitch = c.pitch;
        spatialize3D = c.Slider3D;
    }
}
