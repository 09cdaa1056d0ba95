namespace Brimo.Runtime.Routines;

public enum WaitKind
{
    /// <summary>Resume in the routine slot of the next frame.</summary>
    NextFrame = 0,
    /// <summary>Resume once this many seconds of scaled game time have passed (never while the time scale is 0).</summary>
    Seconds,
    /// <summary>Resume once this many real seconds have passed, whatever the time scale.</summary>
    RealSeconds,
    /// <summary>Resume at the end of this frame, after the late-frame hooks.</summary>
    EndOfFrame,
    /// <summary>Resume after the next physics step.</summary>
    PhysicsTick,
    /// <summary>Resume in the first routine slot where the condition holds.</summary>
    Until,
}

/// <summary>What a timed routine yields to say how long it waits. A small value type: yielding one allocates nothing.</summary>
public readonly struct Wait
{
    public WaitKind Kind { get; }
    public float Seconds { get; }
    public Func<bool>? Condition { get; }

    private Wait(WaitKind kind, float seconds, Func<bool>? condition)
    {
        Kind = kind;
        Seconds = seconds;
        Condition = condition;
    }

    public static Wait NextFrame => default;
    public static Wait EndOfFrame => new(WaitKind.EndOfFrame, 0, null);
    public static Wait PhysicsTick => new(WaitKind.PhysicsTick, 0, null);

    /// <summary>Seconds of scaled game time.</summary>
    public static Wait ForSeconds(float seconds) => new(WaitKind.Seconds, seconds, null);

    /// <summary>Real seconds, unaffected by the time scale.</summary>
    public static Wait ForRealSeconds(float seconds) => new(WaitKind.RealSeconds, seconds, null);

    public static Wait Until(Func<bool> condition) => new(WaitKind.Until, 0, condition);

    public static Wait While(Func<bool> condition) => new(WaitKind.Until, 0, () => !condition());
}
