using Brimo.Runtime.Scenes;

namespace Brimo.Game.Level;

/// <summary>
/// Turns the distance to the danger a <see cref="Vision"/> sees into the share of the scream's
/// loudness: 0 at <see cref="minDistance"/> or farther (or with nothing seen), rising linearly to
/// 1 at distance 0. The share is worked out every frame and kept in <see cref="VolumeShare"/>;
/// the scream cue's volume modifier on this object reads it once that modifier exists. The
/// distance may be the previous frame's, as the two components' frame order is not fixed.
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

    protected override void OnFrame() => VolumeShare = ShareAt(currentDistance, minDistance);

    /// <summary>(min − distance) / min below <paramref name="min"/>, else 0.</summary>
    public static float ShareAt(float distance, float min)
    {
        if (!(distance < min)) return 0f;
        return (min - distance) / min;
    }
}
