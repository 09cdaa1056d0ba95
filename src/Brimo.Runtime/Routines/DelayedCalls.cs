using Brimo.Runtime.Scenes;

namespace Brimo.Runtime.Routines;

/// <summary>A delayed or repeated call of a component's parameterless operation, keyed by its name.</summary>
internal sealed class DelayedCall
{
    public Component Owner = null!;
    public string Operation = "";
    public Action Action = null!;
    public double Due;
    public float Rate;
    public bool RealTime;
    public long EarliestFrame;
    public bool Cancelled;
}

/// <summary>The delayed calls of one component (kept on the component so cancelling by name is cheap).</summary>
internal sealed class DelayedCalls
{
    // Room for several at once: a backdrop prop recycled has its look-again calls from before and
    // its leaving call waiting together, a hold button pressed again and again a hold for each press.
    public readonly List<DelayedCall> Calls = new(8);
    public readonly Dictionary<string, Action> Bound = new(StringComparer.Ordinal);
}
