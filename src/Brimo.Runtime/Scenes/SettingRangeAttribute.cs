namespace Brimo.Runtime.Scenes;

/// <summary>
/// The values a designer setting may take from data: every number of it (each component of a
/// vector) from <see cref="Min"/> to <see cref="Max"/>. The data loader refuses a value outside
/// with the file and the JSON path, so a level that would turn into NaN at run time never loads.
/// </summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public sealed class SettingRangeAttribute : Attribute
{
    public SettingRangeAttribute(double min, double max)
    {
        Min = min;
        Max = max;
    }

    public double Min { get; }

    public double Max { get; }

    /// <summary>When true, <see cref="Min"/> itself is refused ("above 0").</summary>
    public bool AboveMin { get; init; }

    /// <summary>Whether <paramref name="v"/> is allowed.</summary>
    public bool Allows(double v) => (AboveMin ? v > Min : v >= Min) && v <= Max;

    /// <summary>"from 0 to 100" or "above 0 and at most 100".</summary>
    public string Describe() => AboveMin
        ? $"above {Min.ToString(System.Globalization.CultureInfo.InvariantCulture)} and at most {Max.ToString(System.Globalization.CultureInfo.InvariantCulture)}"
        : $"from {Min.ToString(System.Globalization.CultureInfo.InvariantCulture)} to {Max.ToString(System.Globalization.CultureInfo.InvariantCulture)}";
}
