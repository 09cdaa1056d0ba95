namespace Brimo.Runtime.Animation;

/// <summary>
/// A move from one state (or from any state, with <see cref="AnyState"/>) to another when every
/// condition holds, cross-fading over <see cref="Duration"/> seconds. Triggers it names are consumed.
/// </summary>
public sealed class AnimationTransition
{
    /// <summary>The source state name that stands for every state.</summary>
    public const string AnyState = "Any";

    public string From { get; set; } = AnyState;

    public string To { get; set; } = "";

    /// <summary>All must hold. A transition without conditions waits for its exit time.</summary>
    public List<AnimationCondition> Conditions { get; set; } = new();

    /// <summary>Cross-fade seconds; 0 switches at once.</summary>
    public float Duration { get; set; } = 0.1f;

    /// <summary>Waits until the source state has played <see cref="ExitTime"/> of its length (1 = once through).</summary>
    public bool HasExitTime { get; set; }

    public float ExitTime { get; set; } = 1f;
}
