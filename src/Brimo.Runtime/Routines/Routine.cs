using Brimo.Runtime.Scenes;

namespace Brimo.Runtime.Routines;

/// <summary>A running timed routine: an iterator of waits owned by a component.</summary>
public sealed class Routine
{
    internal Routine(Component owner, IEnumerator<Wait> body)
    {
        Owner = owner;
        Body = body;
    }

    public Component Owner { get; }

    internal IEnumerator<Wait> Body { get; }

    internal Wait Current;
    internal double DueGame;
    internal double DueReal;
    internal long EarliestFrame;
    internal long EarliestPhysicsTick;

    // In the scheduler's list (which drops finished routines only at the end of a slot).
    internal bool Scheduled;

    /// <summary>True once the routine has finished, was stopped, or its owner went away.</summary>
    public bool IsDone { get; internal set; }
}
