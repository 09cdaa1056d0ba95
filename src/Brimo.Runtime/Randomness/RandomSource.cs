using System.Numerics;

namespace Brimo.Runtime.Randomness;

/// <summary>
/// The engine's one source of random numbers, seedable so that two runs with the same seed and
/// inputs do the same thing. A small xorshift generator: no allocation, and its sequence does not
/// depend on the framework version.
/// </summary>
public sealed class RandomSource
{
    private ulong _state;

    public RandomSource(ulong seed = 1) => Reseed(seed);

    public ulong Seed { get; private set; }

    public void Reseed(ulong seed)
    {
        Seed = seed;
        // splitmix64 of the seed, so that small seeds still start well mixed; never zero.
        ulong z = seed + 0x9E3779B97F4A7C15UL;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        _state = (z ^ (z >> 31)) | 1UL;
    }

    private ulong Next()
    {
        // xorshift64*
        _state ^= _state >> 12;
        _state ^= _state << 25;
        _state ^= _state >> 27;
        return _state * 2685821657736338717UL;
    }

    /// <summary>A float in [0, 1], both ends included.</summary>
    public float Value() => (float)((Next() >> 40) / (double)((1UL << 24) - 1));

    /// <summary>A uniform float between <paramref name="min"/> and <paramref name="max"/>, both included (bounds may come in either order).</summary>
    public float Range(float min, float max) => min + (max - min) * Value();

    /// <summary>A uniform integer from <paramref name="min"/> up to but not including <paramref name="maxExclusive"/>; <paramref name="min"/> when the range is empty.</summary>
    public int Range(int min, int maxExclusive)
    {
        if (maxExclusive <= min) return min;
        ulong span = (ulong)((long)maxExclusive - min);
        return (int)(min + (long)(Next() % span));
    }

    /// <summary>A uniform point inside the unit circle.</summary>
    public Vector2 InsideUnitCircle()
    {
        while (true)
        {
            var x = Range(-1f, 1f);
            var y = Range(-1f, 1f);
            if (x * x + y * y <= 1f) return new Vector2(x, y);
        }
    }
}
