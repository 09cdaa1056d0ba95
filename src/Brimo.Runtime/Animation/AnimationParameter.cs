namespace Brimo.Runtime.Animation;

/// <summary>A named parameter of an animation state machine.</summary>
public sealed class AnimationParameter
{
    public string Name { get; set; } = "";

    public AnimationParameterKind Kind { get; set; }

    /// <summary>Starting value of a bool parameter.</summary>
    public bool Default { get; set; }
}
