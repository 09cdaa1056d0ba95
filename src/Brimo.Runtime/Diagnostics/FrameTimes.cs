namespace Brimo.Runtime.Diagnostics;

/// <summary>
/// Frame times of a run in milliseconds, kept as a histogram of 0.01 ms buckets (up to 100 ms;
/// longer frames share the last bucket, the maximum is kept exactly), so that recording makes no
/// garbage however long the run is. Percentiles are read to the bucket's upper edge.
/// </summary>
public sealed class FrameTimes
{
    private const double BucketMs = 0.01;
    private readonly int[] _buckets = new int[10_000];

    public long Count { get; private set; }

    /// <summary>The longest frame, exactly.</summary>
    public double MaxMs { get; private set; }

    public void Add(double ms)
    {
        if (!(ms >= 0)) return;
        _buckets[Math.Min(_buckets.Length - 1, (int)(ms / BucketMs))]++;
        Count++;
        if (ms > MaxMs) MaxMs = ms;
    }

    /// <summary>The frame time that <paramref name="fraction"/> (0 to 1) of frames stay at or under; 0 with no frames.</summary>
    public double Percentile(double fraction)
    {
        if (Count == 0) return 0;
        long rank = Math.Max(1, (long)Math.Ceiling(Math.Clamp(fraction, 0, 1) * Count));
        long seen = 0;
        for (int i = 0; i < _buckets.Length; i++)
        {
            seen += _buckets[i];
            if (seen >= rank) return Math.Min(MaxMs, (i + 1) * BucketMs);
        }
        return MaxMs;
    }
}
