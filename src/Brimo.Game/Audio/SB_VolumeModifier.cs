using Brimo.Game.Lifecycle;
using Brimo.Runtime.Scenes;

namespace Brimo.Game.Audio;

/// <summary>
/// Drives a cue's volume from outside, by value (<see cref="SetVolume"/>) or through
/// <see cref="curve"/> of a percentage (<see cref="SetPercentage"/>), clamped to
/// <see cref="minVolume"/> … <see cref="maxVolume"/>. After every frame's updates it writes the
/// volume into the cue, which hears it from its next load (for a looping cue, each repeat).
/// </summary>
public sealed class SB_VolumeModifier : Component
{
    /// <summary>The cue.</summary>
    public SoundBox? SB;

    /// <summary>Lower volume bound, 0 to 1. Default 0.</summary>
    public float minVolume;

    /// <summary>Upper volume bound, and the scale of the curve. Default 1.</summary>
    public float maxVolume = 1f;

    /// <summary>Factor on the curve's input. Default 1.</summary>
    public float multiplier = 1f;

    /// <summary>Take the bounds from the cue's settings asset. Default false.</summary>
    public bool useMinMaxFromSB;

    /// <summary>The last percentage given, as a fraction.</summary>
    [Transient] public float currentPercentage = 1f;

    /// <summary>Volume fraction by input.</summary>
    public ValueCurve curve = new();

    /// <summary>The volume to give the cue.</summary>
    [Transient] public float currentVolume;

    protected override void OnFirstFrame()
    {
        var cue = GetComponent<SoundBox>();
        if (cue != null) Initialize(cue);
    }

    public void Initialize(SoundBox _attachedSoundBox)
    {
        SB = _attachedSoundBox;
        if (useMinMaxFromSB && SB.configAsset is { } c)
        {
            minVolume = c.volumeMin;
            maxVolume = c.volumeMax;
        }
    }

    public void SetVolume(float _value) => currentVolume = _value;

    /// <summary><paramref name="_percentage"/> is in percent: 100 gives the curve's value at 1 × <see cref="multiplier"/>, times <see cref="maxVolume"/>.</summary>
    public void SetPercentage(float _percentage)
    {
        currentPercentage = _percentage / 100f;
        currentVolume = curve.Evaluate(currentPercentage * multiplier) * maxVolume;
    }

    protected override void OnLateFrame() => UpdateVolume();

    /// <summary>Clamps the volume to the bounds and writes it into the cue.</summary>
    public void UpdateVolume()
    {
        if (currentVolume <= minVolume) currentVolume = minVolume;
        else if (currentVolume >= maxVolume) currentVolume = maxVolume;
        if (SB.IsAlive()) SB.volume = currentVolume;
    }
}
