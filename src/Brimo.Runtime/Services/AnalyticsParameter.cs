using System.Numerics;

namespace Brimo.Runtime.Services;

/// <summary>One custom parameter of an analytics event: a name and an int, float, 2D vector or string value.</summary>
public readonly struct AnalyticsParameter
{
    private AnalyticsParameter(string name, AnalyticsValueKind kind, double number, Vector2 vector, string? text)
    {
        Name = name;
        Kind = kind;
        Number = number;
        Vector = vector;
        Text = text;
    }

    public string Name { get; }

    public AnalyticsValueKind Kind { get; }

    /// <summary>The value of an int or float parameter.</summary>
    public double Number { get; }

    public Vector2 Vector { get; }

    public string? Text { get; }

    public static AnalyticsParameter Int(string name, int value) => new(name, AnalyticsValueKind.Int, value, default, null);

    public static AnalyticsParameter Float(string name, float value) => new(name, AnalyticsValueKind.Float, value, default, null);

    public static AnalyticsParameter Vector2(string name, Vector2 value) => new(name, AnalyticsValueKind.Vector2, 0, value, null);

    public static AnalyticsParameter String(string name, string value) => new(name, AnalyticsValueKind.String, 0, default, value);
}

public enum AnalyticsValueKind
{
    Int,
    Float,
    Vector2,
    String,
}
