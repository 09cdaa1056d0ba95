using System.Globalization;
using System.Text;
using System.Text.Json;
using Brimo.Runtime.Diagnostics;
using Brimo.Runtime.Services;
using Brimo.Runtime.Storage;

namespace Brimo.Game.Services;

/// <summary>
/// The analytics service kept on this computer: every event is one JSON object appended as a line
/// to "analytics.jsonl" in the data folder, such as
/// <c>{"event":"Level_Failed","kind":"levelFail","time":"2026-12-25T03:40:00.000Z","params":{"Level_Index":1,"Position":{"x":1.5,"y":-2},"Death_Cause":"Time"}}</c>.
/// Parameters keep their order; a 2D vector is an object of x and y.
/// </summary>
public sealed class LocalAnalytics : IAnalytics
{
    public const string FileName = "analytics.jsonl";

    private readonly DataFolder _folder;
    private readonly Log _log;
    private readonly TimeProvider _time;
    private bool _warned;

    /// <param name="time">Where an event's time of day comes from: the wall clock unless a test pins it.</param>
    public LocalAnalytics(DataFolder folder, Log log, TimeProvider? time = null)
    {
        _folder = folder;
        _log = log;
        _time = time ?? TimeProvider.System;
    }

    public void LevelComplete(string name, IReadOnlyList<AnalyticsParameter> parameters) => Append(name, "levelComplete", parameters);

    public void LevelFail(string name, IReadOnlyList<AnalyticsParameter> parameters) => Append(name, "levelFail", parameters);

    /// <summary>The line an event is written as.</summary>
    public static string Line(string name, string kind, DateTimeOffset time, IReadOnlyList<AnalyticsParameter> parameters)
    {
        using var stream = new MemoryStream();
        using (var w = new Utf8JsonWriter(stream))
        {
            w.WriteStartObject();
            w.WriteString("event", name);
            w.WriteString("kind", kind);
            w.WriteString("time", time.UtcDateTime.ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'", CultureInfo.InvariantCulture));
            w.WriteStartObject("params");
            foreach (var p in parameters)
            {
                switch (p.Kind)
                {
                    case AnalyticsValueKind.Int:
                        w.WriteNumber(p.Name, (int)p.Number);
                        break;
                    case AnalyticsValueKind.Float:
                        w.WriteNumber(p.Name, Finite(Math.Round(p.Number, 3)));
                        break;
                    case AnalyticsValueKind.Vector2:
                        w.WriteStartObject(p.Name);
                        w.WriteNumber("x", Finite(Math.Round(p.Vector.X, 3)));
                        w.WriteNumber("y", Finite(Math.Round(p.Vector.Y, 3)));
                        w.WriteEndObject();
                        break;
                    default:
                        w.WriteString(p.Name, p.Text);
                        break;
                }
            }
            w.WriteEndObject();
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(stream.ToArray());
    }

    // JSON has no NaN: a broken number reads as 0 rather than breaking the line.
    private static double Finite(double v) => double.IsFinite(v) ? v : 0;

    private void Append(string name, string kind, IReadOnlyList<AnalyticsParameter> parameters)
    {
        if (_folder.Root == null) return;
        if (_folder.AppendLine(FileName, Line(name, kind, _time.GetUtcNow(), parameters)) || _warned) return;
        _warned = true;
        _log.Warning($"analytics events cannot be written to '{FileName}'; they are dropped");
    }
}
