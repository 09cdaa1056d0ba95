using System.Collections.Concurrent;
using System.Globalization;

namespace Brimo.Game.Scoring;

/// <summary>How the HUD writes numbers: decimal, no separators, floats in their shortest form up to 7 significant digits.</summary>
internal static class HudFormat
{
    // The clock and counters change every second; whole numbers up to this come from a table,
    // so a running level writes its texts without making a string each time.
    private const int Cached = 1000;
    private static readonly string[] Wholes = BuildWholes();

    public static string Number(float value)
    {
        if (value >= 0 && value < Cached && value == MathF.Floor(value)) return Wholes[(int)value];
        return value.ToString("G7", CultureInfo.InvariantCulture);
    }

    // Multipliers take a handful of values per level (one per bracket), so their texts are kept.
    // Engines on several threads at once share it, hence the concurrent kind.
    // Counted aside: the dictionary's own count takes its lock, which the engines then queued on.
    private static readonly ConcurrentDictionary<float, string> Multipliers = new(concurrencyLevel: 1, capacity: 64);
    private static int s_multipliersKept;

    /// <summary>The multiplier's text, such as "1.3x".</summary>
    public static string Multiplier(float value)
    {
        if (Multipliers.TryGetValue(value, out var text)) return text;
        text = Number(value) + "x";
        if (Volatile.Read(ref s_multipliersKept) < 64 && Multipliers.TryAdd(value, text)) Interlocked.Increment(ref s_multipliersKept);
        return text;
    }

    public static string Whole(int value) =>
        value >= 0 && value < Cached ? Wholes[value] : value.ToString(CultureInfo.InvariantCulture);

    // The time popup's totals: seconds given back or taken in one level, a few hundred at most.
    private const int CachedSigned = 256;
    private static readonly string[] Pluses = BuildSigned(" + ");
    private static readonly string[] Minuses = BuildSigned(" - ");

    /// <summary>" + 5": the time popup's text of seconds given back.</summary>
    public static string Plus(int value) => value >= 0 && value < CachedSigned ? Pluses[value] : " + " + Whole(value);

    /// <summary>" - 5": the time popup's text of seconds taken.</summary>
    public static string Minus(int value) => value >= 0 && value < CachedSigned ? Minuses[value] : " - " + Whole(value);

    private static string[] BuildSigned(string sign)
    {
        var table = new string[CachedSigned];
        for (int i = 0; i < CachedSigned; i++) table[i] = sign + Wholes[i];
        return table;
    }

    private static string[] BuildWholes()
    {
        var table = new string[Cached];
        for (int i = 0; i < Cached; i++) table[i] = i.ToString(CultureInfo.InvariantCulture);
        return table;
    }
}
