using System.Text.Json;
using Brimo.Runtime.Diagnostics;
using Brimo.Runtime.Storage;

namespace Brimo.Game.Options;

/// <summary>
/// Reads and writes "options.json" in the data folder. The file is the player's to edit and may
/// come from anywhere, so it is read as untrusted input: anything that is not a JSON object of the
/// known keys with values of the right kind is set aside ("options.json.bad-…", as the data
/// folder does with every damaged file) and the defaults take its place, with one line in the
/// log. Unknown keys are left alone (a later build may add some); numbers out of range are
/// snapped to the nearest offered value. Writes are whole (a temporary file renamed over it).
/// </summary>
public static class OptionsFile
{
    public const string FileName = "options.json";

    /// <summary>The options kept in <paramref name="folder"/>, or the defaults.</summary>
    public static OptionsData Load(DataFolder folder, Log log)
    {
        var text = folder.ReadAllText(FileName);
        if (text == null) return new OptionsData();
        if (TryParse(text, out var data, out var why)) return data;
        var aside = folder.SetAside(FileName);
        log.Warning($"{FileName} could not be read ({why}); the default options are used{(aside != null ? $" and the file is kept as {aside}" : "")}");
        return new OptionsData();
    }

    /// <summary>Writes <paramref name="data"/> whole; false when the folder cannot be written.</summary>
    public static bool Save(DataFolder folder, OptionsData data) => folder.IsAvailable && folder.WriteAllText(FileName, Write(data));

    public static string Write(OptionsData d)
    {
        using var stream = new MemoryStream();
        using (var w = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            w.WriteNumber(nameof(d.version), d.version);
            w.WriteNumber(nameof(d.masterVolume), d.masterVolume);
            w.WriteNumber(nameof(d.musicVolume), d.musicVolume);
            w.WriteNumber(nameof(d.effectsVolume), d.effectsVolume);
            w.WriteBoolean(nameof(d.fullscreen), d.fullscreen);
            w.WriteBoolean(nameof(d.vsync), d.vsync);
            w.WriteNumber(nameof(d.frameCap), d.frameCap);
            w.WriteNumber(nameof(d.uiScale), d.uiScale);
            w.WriteBoolean(nameof(d.screenShake), d.screenShake);
            w.WriteBoolean(nameof(d.reducedEffects), d.reducedEffects);
            w.WriteBoolean(nameof(d.hazardOutline), d.hazardOutline);
            w.WriteBoolean(nameof(d.shapeCues), d.shapeCues);
            w.WriteBoolean(nameof(d.assist), d.assist);
            w.WriteNumber(nameof(d.gameSpeed), d.gameSpeed);
            w.WriteBoolean(nameof(d.unlimitedClock), d.unlimitedClock);
            w.WriteBoolean(nameof(d.pauseOnFocusLoss), d.pauseOnFocusLoss);
            w.WriteBoolean(nameof(d.ghost), d.ghost);
            w.WriteEndObject();
        }
        return System.Text.Encoding.UTF8.GetString(stream.ToArray()) + "\n";
    }

    /// <summary>Parses the file's text; false with the reason for anything but an object of known keys with values of their kind.</summary>
    public static bool TryParse(string text, out OptionsData data, out string why)
    {
        data = new OptionsData();
        why = "";
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(text, new JsonDocumentOptions { MaxDepth = 4 });
        }
        catch (JsonException e)
        {
            why = "not JSON: " + e.Message;
            return false;
        }
        using (doc)
        {
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                why = "not a JSON object";
                return false;
            }
            var seen = new HashSet<string>(StringComparer.Ordinal);
            foreach (var p in doc.RootElement.EnumerateObject())
            {
                if (!seen.Add(p.Name))
                {
                    why = $"'{Excerpt(p.Name)}' is given twice";
                    return false;
                }
                if (!Take(data, p.Name, p.Value))
                {
                    why = $"'{Excerpt(p.Name)}' has a value of the wrong kind";
                    return false;
                }
            }
        }
        data.Normalize();
        return true;
    }

    private static bool Take(OptionsData d, string key, JsonElement v)
    {
        switch (key)
        {
            case nameof(d.version): return Int(v, ref d.version);
            case nameof(d.masterVolume): return Int(v, ref d.masterVolume);
            case nameof(d.musicVolume): return Int(v, ref d.musicVolume);
            case nameof(d.effectsVolume): return Int(v, ref d.effectsVolume);
            case nameof(d.fullscreen): return Bool(v, ref d.fullscreen);
            case nameof(d.vsync): return Bool(v, ref d.vsync);
            case nameof(d.frameCap): return Int(v, ref d.frameCap);
            case nameof(d.uiScale): return Int(v, ref d.uiScale);
            case nameof(d.screenShake): return Bool(v, ref d.screenShake);
            case nameof(d.reducedEffects): return Bool(v, ref d.reducedEffects);
            case nameof(d.hazardOutline): return Bool(v, ref d.hazardOutline);
            case nameof(d.shapeCues): return Bool(v, ref d.shapeCues);
            case nameof(d.assist): return Bool(v, ref d.assist);
            case nameof(d.gameSpeed): return Int(v, ref d.gameSpeed);
            case nameof(d.unlimitedClock): return Bool(v, ref d.unlimitedClock);
            case nameof(d.pauseOnFocusLoss): return Bool(v, ref d.pauseOnFocusLoss);
            case nameof(d.ghost): return Bool(v, ref d.ghost);
            default: return true;
        }
    }

    private static bool Int(JsonElement v, ref int field)
    {
        if (v.ValueKind != JsonValueKind.Number || !v.TryGetDouble(out var x) || !double.IsFinite(x)) return false;
        field = (int)Math.Clamp(Math.Round(x), -1_000_000, 1_000_000);
        return true;
    }

    private static bool Bool(JsonElement v, ref bool field)
    {
        if (v.ValueKind is not (JsonValueKind.True or JsonValueKind.False)) return false;
        field = v.GetBoolean();
        return true;
    }

    private static string Excerpt(string s) => s.Length <= 40 ? s : s[..40] + "…";
}
