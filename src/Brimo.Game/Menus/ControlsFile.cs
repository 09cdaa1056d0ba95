using System.Text;
using System.Text.Json;
using Brimo.Runtime.Diagnostics;
using Brimo.Runtime.Input;
using Brimo.Runtime.Storage;

namespace Brimo.Game.Menus;

/// <summary>
/// The player's bindings in "controls.json" in the data folder:
/// <code>{"version":1,"bindings":{"ThrustUp":{"keys":["W"],"pad":["DPadUp","LeftStickUp"]},…}}</code>
/// Written whole through a temporary file renamed over the old one. Read as untrusted: a file that
/// is not exactly this (not JSON, an unknown field, an unknown key or pad input, one input bound to
/// two actions, a reserved key) is kept aside as "controls.json.bad-…" with one line in the log,
/// and the defaults are used. Actions it does not name keep their defaults; actions this build
/// does not know are left out.
/// </summary>
public static class ControlsFile
{
    public const string FileName = "controls.json";
    public const int Version = 1;

    /// <summary>Fills <paramref name="map"/> from the file (the defaults when there is none or it is bad); false when it was bad.</summary>
    public static bool Load(DataFolder data, Log log, ActionMap map)
    {
        map.ResetToDefaults();
        var text = data.ReadAllText(FileName);
        if (text == null) return true;
        var why = Parse(text, out var bound);
        if (why == null && map.Apply(bound!) is { } refused) why = refused;
        if (why == null) return true;
        map.ResetToDefaults();
        var aside = data.SetAside(FileName);
        log.Warning($"'{FileName}' could not be read ({why}); {(aside != null ? $"kept aside as '{aside}'" : "left where it is")}; the default controls are used");
        return false;
    }

    /// <summary>Writes the map's bindings; false when the data folder cannot be written.</summary>
    public static bool Save(DataFolder data, ActionMap map) => data.WriteAllText(FileName, ToJson(map));

    public static string ToJson(ActionMap map)
    {
        using var stream = new MemoryStream();
        using (var w = new Utf8JsonWriter(stream))
        {
            w.WriteStartObject();
            w.WriteNumber("version", Version);
            w.WritePropertyName("bindings");
            ActionMap.Write(w, map.Snapshot());
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(stream.ToArray());
    }

    /// <summary>The reason the text is not a controls file, or null with its bindings.</summary>
    public static string? Parse(string text, out IReadOnlyList<BoundAction>? bound)
    {
        bound = null;
        try
        {
            using var doc = JsonDocument.Parse(text);
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) return "$: expected an object";
            bool sawVersion = false;
            foreach (var f in root.EnumerateObject())
            {
                if (f.Name == "version" && !sawVersion)
                {
                    if (f.Value.ValueKind != JsonValueKind.Number || !f.Value.TryGetInt32(out int v) || v != Version)
                        return $"$.version: expected {Version}";
                    sawVersion = true;
                }
                else if (f.Name == "bindings" && bound == null) bound = ActionMap.Read(f.Value, "$.bindings");
                else return $"$.{f.Name}: not a field of the controls file (or given twice)";
            }
            if (!sawVersion || bound == null) return "$: version and bindings are both needed";
            return null;
        }
        catch (JsonException e) { bound = null; return "not JSON: " + e.Message.Replace('\n', ' ').Replace('\r', ' '); }
        catch (FormatException e) { bound = null; return e.Message; }
        // A name or string that is not text (a lone UTF-16 surrogate).
        catch (InvalidOperationException e) { bound = null; return e.Message; }
    }
}
