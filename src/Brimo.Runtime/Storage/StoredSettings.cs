using System.Text.Json;
using Brimo.Runtime.Diagnostics;

namespace Brimo.Runtime.Storage;

/// <summary>
/// Float values by string key (has, get, set, delete all, flush), kept in "settings.json" in the
/// data folder. Read lazily on first use; an unreadable file is set aside with a warning and the
/// defaults are used.
/// </summary>
public sealed class StoredSettings
{
    public const string FileName = "settings.json";

    private readonly DataFolder _folder;
    private readonly Log _log;
    private Dictionary<string, float>? _values;
    private bool _dirty;

    public StoredSettings(DataFolder folder, Log log)
    {
        _folder = folder;
        _log = log;
    }

    private Dictionary<string, float> Values => _values ??= Load();

    /// <summary>
    /// Reads the file now rather than at the first ask (a level's first frame). For a host's
    /// start-up, before anything else uses it.
    /// </summary>
    public void ReadAhead() => _ = Values;

    public bool HasKey(string key) => Values.ContainsKey(key);

    public float GetFloat(string key, float fallback = 0f) => Values.TryGetValue(key, out var v) ? v : fallback;

    public void SetFloat(string key, float value)
    {
        Values[key] = value;
        _dirty = true;
    }

    public void DeleteAll()
    {
        Values.Clear();
        _dirty = true;
    }

    /// <summary>Writes pending changes to disk.</summary>
    public void Flush()
    {
        if (!_dirty || _values == null) return;
        _dirty = false;
        _folder.WriteAllText(FileName, JsonSerializer.Serialize(_values, RuntimeJson.Default.DictionaryStringSingle));
    }

    private Dictionary<string, float> Load()
    {
        var text = _folder.ReadAllText(FileName);
        if (text == null) return new Dictionary<string, float>(StringComparer.Ordinal);
        try
        {
            var d = JsonSerializer.Deserialize(text, RuntimeJson.Default.DictionaryStringSingle);
            if (d != null) return new Dictionary<string, float>(d, StringComparer.Ordinal);
            throw new JsonException("the file holds null");
        }
        catch (JsonException e)
        {
            var aside = _folder.SetAside(FileName);
            _log.Warning($"stored settings '{FileName}' could not be read ({e.Message}); kept aside as '{aside}', defaults used");
            return new Dictionary<string, float>(StringComparer.Ordinal);
        }
    }
}
