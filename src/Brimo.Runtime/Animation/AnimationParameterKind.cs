namespace Brimo.Runtime.Animation;

public enum AnimationParameterKind
{
    /// <summary>Stays as set.</summary>
    Bool = 0,
    /// <summary>Set until a transition consumes it (or it is reset).</summary>
    Trigger = 1,
}
