/*
 * Stores each key as the bit at its enum value, split over two 64-bit words, so equality, hash and
 * emptiness need only those two numbers.
 */
namespace Brimo.Runtime.Input;

/// <summary>A set of keys as 128 bits: copied and compared without allocation.</summary>
public struct KeySet : IEquatable<KeySet>
{
    private ulong _low;
    private ulong _high;

    public readonly bool Contains(Key key)
    {
        int i = (int)key;
        // The unsigned cast turns a negative value into a huge one, so one test covers both ends
        // of the range.
        if ((uint)i >= 128) return false;
        // F1 is 63, the top bit of _low; F2 is 64, bit 0 of _high.
        return i < 64 ? (_low & (1UL << i)) != 0 : (_high & (1UL << (i - 64))) != 0;
    }

    public void Set(Key key, bool down)
    {
        int i = (int)key;
        // None is ignored, so bit 0 stays clear.
        if ((uint)i >= 128 || key == Key.None) return;
        if (i < 64)
        {
            if (down) _low |= 1UL << i;
            else _low &= ~(1UL << i);
        }
        else
        {
            if (down) _high |= 1UL << (i - 64);
            else _high &= ~(1UL << (i - 64));
        }
    }

    public readonly bool IsEmpty => _low == 0 && _high == 0;

    public void Clear() => _low = _high = 0;

    public readonly bool Equals(KeySet other) => _low == other._low && _high == other._high;

    public override readonly bool Equals(object? obj) => obj is KeySet k && Equals(k);

    public override readonly int GetHashCode() => HashCode.Combine(_low, _high);

    public static bool operator ==(KeySet a, KeySet b) => a.Equals(b);

    public static bool operator !=(KeySet a, KeySet b) => !a.Equals(b);
}
