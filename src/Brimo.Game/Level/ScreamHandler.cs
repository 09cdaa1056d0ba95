using Brimo.Game.Audio;
using Brimo.Runtime.Scenes;

namespace Brimo.Game.Level;

/// <summary>
/// Turns the distance to the danger a <see cref="Vision"/> sees into the share of the scream's
/// loudness: 0 at <see cref="minDistance"/> or farther (or with nothing seen), rising linearly to
/// 1 at distance 0. Every frame the share goes to the scream cue's volume modifier on this object
/// (<see cref="SB_VolumeModifier.SetPercentage"/>, whose curve and multiplier turn it into a
/// volume). The distance may be the previous frame's, as the two components' frame order is not fixed.
/// </summary>
public sealed class ScreamHandler : Component
{
    /// <summary>Latest distance to the danger, world units; +∞ when nothing is seen.</summary>
    [Transient] public float currentDistance = float.PositiveInfinity;

    /// <summary>Distance below which the scream is heard, world units.</summary>
    public float minDistance = 2f;

    /// <summary>The scream's loudness share, 0 to 1, as of this frame's tick.</summary>
    public float VolumeShare { get; private set; }

    public void SetDistance(float distance) => currentDistance = distance;

    private SB_VolumeModifier? _volume;

    protected override void OnFrame()
    {
        VolumeShare = ShareAt(currentDistance, minDistance);
        if (!_volume.IsAlive()) _volume = GetComponent<SB_VolumeModifier>();
        _volume?.SetPercentage(VolumeShare);
    }

    /// <summary>(min − distance) / min below <paramref name="min"/>, else 0.</summary>
    public static float ShareAt(float distance, float min)
    {
        if (!(distance < min)) return 0f;
        return (min - distance) / min;
    }
}
