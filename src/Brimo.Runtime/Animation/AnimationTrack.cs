namespace Brimo.Runtime.Animation;

/// <summary>One animated property of one object, as keys over the state's time.</summary>
public sealed class AnimationTrack
{
    /// <summary>Path of the target below the animator's object ("Face", "Body/Eyes"); empty for the object itself.</summary>
    public string Target { get; set; } = "";

    public AnimatedProperty Property { get; set; }

    /// <summary>Keys in time order.</summary>
    public List<AnimationKey> Keys { get; set; } = new();
}
