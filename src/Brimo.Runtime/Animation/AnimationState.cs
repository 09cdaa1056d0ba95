namespace Brimo.Runtime.Animation;

/// <summary>A state of an animation state machine: tracks played over <see cref="Length"/> seconds.</summary>
public sealed class AnimationState
{
    public string Name { get; set; } = "";

    /// <summary>Seconds of one play-through.</summary>
    public float Length { get; set; } = 1f;

    /// <summary>Starts over at the end; otherwise holds the last frame.</summary>
    public bool Loop { get; set; } = true;

    /// <summary>Playback speed multiplier.</summary>
    public float Speed { get; set; } = 1f;

    public List<AnimationTrack> Tracks { get; set; } = new();
}
