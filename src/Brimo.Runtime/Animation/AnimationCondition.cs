namespace Brimo.Runtime.Animation;

/// <summary>One condition of a transition on a parameter.</summary>
public sealed class AnimationCondition
{
    public string Parameter { get; set; } = "";

    public ConditionMode Mode { get; set; }
}
