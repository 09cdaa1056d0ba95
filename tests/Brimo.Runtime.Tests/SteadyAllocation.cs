namespace Brimo.Runtime.Tests;

/// <summary>Managed bytes a piece of steady work allocates on this thread.</summary>
internal static class SteadyAllocation
{
    /// <summary>
    /// The least of up to three rounds of <paramref name="round"/>: a one-off allocation of the
    /// runtime on this thread (the JIT promoting a hot method, say) is not the work's doing, while
    /// garbage of its own shows in every round.
    /// </summary>
    public static long Of(Action round)
    {
        long least = long.MaxValue;
        for (int i = 0; i < 3 && least > 0; i++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            round();
            least = Math.Min(least, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        return least;
    }
}
