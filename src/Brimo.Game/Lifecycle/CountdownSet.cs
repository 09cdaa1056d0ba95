namespace Brimo.Game.Lifecycle;

/// <summary>
/// The running countdowns of one component, as the game-time instants they run out at. Several may
/// run at once. A plain list checked each frame instead of timed routines: pooled objects start
/// countdowns every time they come back, and this makes no garbage.
/// </summary>
internal sealed class CountdownSet
{
    private readonly List<double> _due;

    public CountdownSet(int capacity) => _due = new List<double>(capacity);

    public int Count => _due.Count;

    /// <summary>Starts one that runs out <paramref name="seconds"/> after <paramref name="now"/> (negative lengths run out at once).</summary>
    public void Start(double now, float seconds) => _due.Add(now + Math.Max(0f, seconds));

    /// <summary>Forgets every running one (the object was deactivated: they end without effect).</summary>
    public void Clear() => _due.Clear();

    /// <summary>Takes out the first one that has run out by <paramref name="now"/>; false when none has.</summary>
    public bool TakeDue(double now)
    {
        for (int i = 0; i < _due.Count; i++)
        {
            if (now < _due[i] - 1e-9) continue;
            _due.RemoveAt(i);
            return true;
        }
        return false;
    }
}
