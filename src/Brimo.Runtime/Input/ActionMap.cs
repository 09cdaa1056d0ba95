using System.Text.Json;

namespace Brimo.Runtime.Input;

/// <summary>
/// Named actions and the keys and gamepad inputs bound to each, with the defaults they came with.
/// Actions are asked by index (the order they were defined in). An input belongs to one action at
/// most: binding one that another action holds either fails (the caller warns) or swaps, the other
/// action taking over the rebound action's first input. Some keys can be kept out of binding
/// altogether (the one that cancels a rebind, say). Stored as JSON:
/// <code>{"Jump":{"keys":["Space"],"pad":["FaceDown"]},"Fire":{"keys":["F"],"pad":[]}}</code>
/// </summary>
public sealed class ActionMap
{
    /// <summary>Inputs one action may hold per device.</summary>
    public const int MaxPerDevice = 4;

    private readonly Entry[] _entries;
    private readonly HashSet<Key> _reserved;

    private sealed class Entry
    {
        public required string Name;
        public required InputBinding[] DefaultKeys;
        public required InputBinding[] DefaultPads;
        public readonly List<InputBinding> Keys = new();
        public readonly List<InputBinding> Pads = new();

        public List<InputBinding> Of(InputDeviceKind device) => device == InputDeviceKind.Gamepad ? Pads : Keys;
    }

    /// <param name="actions">Each action's name with its default keys and pad inputs.</param>
    /// <param name="reserved">Keys no action may be bound to.</param>
    public ActionMap(IEnumerable<BoundAction> actions, IEnumerable<Key>? reserved = null)
    {
        _entries = actions.Select(a => new Entry
        {
            Name = a.Name,
            DefaultKeys = a.Keys.Select(InputBinding.Of).ToArray(),
            DefaultPads = a.Pads.Select(InputBinding.Of).ToArray(),
        }).ToArray();
        if (_entries.Select(e => e.Name).Distinct(StringComparer.Ordinal).Count() != _entries.Length)
            throw new ArgumentException("action names must differ", nameof(actions));
        _reserved = new HashSet<Key>(reserved ?? []);
        ResetToDefaults();
        Version = 0;
    }

    /// <summary>A map with no actions.</summary>
    public static ActionMap Empty { get; } = new([]);

    public int Count => _entries.Length;

    /// <summary>Goes up by one on every change of a binding.</summary>
    public int Version { get; private set; }

    /// <summary>Raised after every change of a binding.</summary>
    public event Action? Changed;

    public string NameOf(int action) => _entries[action].Name;

    /// <summary>The action's index, or −1.</summary>
    public int IndexOf(string name)
    {
        for (int i = 0; i < _entries.Length; i++) if (_entries[i].Name == name) return i;
        return -1;
    }

    public IReadOnlyList<InputBinding> BindingsOf(int action, InputDeviceKind device) => _entries[action].Of(device);

    public bool IsReserved(Key key) => _reserved.Contains(key);

    /// <summary>Held by any of its inputs.</summary>
    public bool Held(int action, InputSnapshot s) => (uint)action < (uint)_entries.Length && Held(_entries[action], s);

    /// <summary>Held now and by none of its inputs in the frame before.</summary>
    public bool Pressed(int action, InputSnapshot s) =>
        (uint)action < (uint)_entries.Length && Held(_entries[action], s) && !(s.Previous is { } p && Held(_entries[action], p));

    /// <summary>Held by none of its inputs now, held in the frame before.</summary>
    public bool Released(int action, InputSnapshot s) =>
        (uint)action < (uint)_entries.Length && !Held(_entries[action], s) && s.Previous is { } p && Held(_entries[action], p);

    private static bool Held(Entry e, InputSnapshot s)
    {
        foreach (var b in e.Keys) if (b.Held(s)) return true;
        foreach (var b in e.Pads) if (b.Held(s)) return true;
        return false;
    }

    /// <summary>The action that holds <paramref name="binding"/>, or −1.</summary>
    public int OwnerOf(InputBinding binding)
    {
        for (int i = 0; i < _entries.Length; i++)
            if (_entries[i].Of(binding.Device).Contains(binding)) return i;
        return -1;
    }

    /// <summary>
    /// Makes <paramref name="binding"/> the action's only input of its device. When another action
    /// holds it, false and nothing changes unless <paramref name="swap"/>: then that action gives
    /// it up and takes this action's first input of the device in its place (or just loses it,
    /// when it has that input already or this action had none). A reserved key is never bound.
    /// </summary>
    public bool Bind(int action, InputBinding binding, bool swap = false)
    {
        if ((uint)action >= (uint)_entries.Length) throw new ArgumentOutOfRangeException(nameof(action));
        if (!binding.IsPad && (binding.Key == Key.None || IsReserved(binding.Key))) return false;
        var mine = _entries[action].Of(binding.Device);
        int owner = OwnerOf(binding);
        if (owner >= 0 && owner != action)
        {
            if (!swap) return false;
            var theirs = _entries[owner].Of(binding.Device);
            int at = theirs.IndexOf(binding);
            var giveBack = mine.Count > 0 && !theirs.Contains(mine[0]) ? mine[0] : (InputBinding?)null;
            if (giveBack is { } g) theirs[at] = g;
            else theirs.RemoveAt(at);
        }
        mine.Clear();
        mine.Add(binding);
        Touch();
        return true;
    }

    /// <summary>Every action back to its default inputs.</summary>
    public void ResetToDefaults()
    {
        foreach (var e in _entries)
        {
            e.Keys.Clear();
            // As spans: the array's collection view over a struct is compiled just in time at every start.
            e.Keys.AddRange(e.DefaultKeys.AsSpan());
            e.Pads.Clear();
            e.Pads.AddRange(e.DefaultPads.AsSpan());
        }
        Touch();
    }

    /// <summary>True while every action has exactly its default inputs.</summary>
    public bool IsDefault
    {
        get
        {
            foreach (var e in _entries)
                if (!e.Keys.SequenceEqual(e.DefaultKeys) || !e.Pads.SequenceEqual(e.DefaultPads)) return false;
            return true;
        }
    }

    /// <summary>A new map with the same actions, defaults and reserved keys, at its defaults.</summary>
    public ActionMap WithDefaults() => new(_entries.Select(e => new BoundAction(e.Name, e.DefaultKeys.Select(b => b.Key).ToArray(), e.DefaultPads.Select(b => b.Pad).ToArray())), _reserved);

    /// <summary>The bindings as they are now, one entry per action in order.</summary>
    public IReadOnlyList<BoundAction> Snapshot() =>
        _entries.Select(e => new BoundAction(e.Name, e.Keys.Select(b => b.Key).ToArray(), e.Pads.Select(b => b.Pad).ToArray())).ToArray();

    /// <summary>
    /// Takes the bindings of the actions <paramref name="bound"/> names (others keep theirs; names
    /// this map does not know are left out). Refused whole, with the reason, when the result would
    /// bind one input to two actions, bind a reserved key or hold too many inputs: nothing changes then.
    /// </summary>
    public string? Apply(IEnumerable<BoundAction> bound)
    {
        var keys = _entries.Select(e => e.Keys.ToList()).ToArray();
        var pads = _entries.Select(e => e.Pads.ToList()).ToArray();
        foreach (var b in bound)
        {
            int i = IndexOf(b.Name);
            if (i < 0) continue;
            if (b.Keys.Count > MaxPerDevice || b.Pads.Count > MaxPerDevice) return $"'{b.Name}' holds more than {MaxPerDevice} inputs of a device";
            foreach (var k in b.Keys)
                if (k == Key.None || IsReserved(k)) return $"'{b.Name}' is bound to {k}, which no action may have";
            keys[i] = b.Keys.Distinct().Select(InputBinding.Of).ToList();
            pads[i] = b.Pads.Distinct().Select(InputBinding.Of).ToList();
        }
        var seen = new Dictionary<InputBinding, int>();
        for (int i = 0; i < _entries.Length; i++)
        {
            foreach (var b in keys[i].Concat(pads[i]))
                if (!seen.TryAdd(b, i)) return $"{b} is bound to both '{_entries[seen[b]].Name}' and '{_entries[i].Name}'";
        }
        for (int i = 0; i < _entries.Length; i++)
        {
            _entries[i].Keys.Clear();
            _entries[i].Keys.AddRange(keys[i]);
            _entries[i].Pads.Clear();
            _entries[i].Pads.AddRange(pads[i]);
        }
        Touch();
        return null;
    }

    /// <summary>Takes every binding of <paramref name="other"/> (a map of the same actions).</summary>
    public void CopyFrom(ActionMap other)
    {
        if (Apply(other.Snapshot()) is { } why) throw new ArgumentException(why, nameof(other));
    }

    private void Touch()
    {
        Version++;
        Changed?.Invoke();
    }

    // ---------------------------------------------------------------- JSON

    /// <summary>Writes the bindings as one JSON object.</summary>
    public static void Write(Utf8JsonWriter w, IEnumerable<BoundAction> bound)
    {
        w.WriteStartObject();
        foreach (var b in bound)
        {
            w.WriteStartObject(b.Name);
            w.WriteStartArray("keys");
            foreach (var k in b.Keys) w.WriteStringValue(k.ToString());
            w.WriteEndArray();
            w.WriteStartArray("pad");
            foreach (var p in b.Pads) w.WriteStringValue(p.ToString());
            w.WriteEndArray();
            w.WriteEndObject();
        }
        w.WriteEndObject();
    }

    /// <summary>
    /// Reads bindings written by <see cref="Write"/>, strictly: exact names, no unknown or repeated
    /// fields, at most <see cref="MaxPerDevice"/> inputs a device. Throws <see cref="FormatException"/>
    /// naming the JSON path.
    /// </summary>
    public static IReadOnlyList<BoundAction> Read(JsonElement e, string path)
    {
        if (e.ValueKind != JsonValueKind.Object) throw new FormatException($"{path}: expected an object of actions");
        var list = new List<BoundAction>();
        var names = new HashSet<string>(StringComparer.Ordinal);
        foreach (var action in e.EnumerateObject())
        {
            var at = $"{path}.{action.Name}";
            if (!names.Add(action.Name)) throw new FormatException($"{at}: the action is given twice");
            if (action.Value.ValueKind != JsonValueKind.Object) throw new FormatException($"{at}: expected an object with keys and pad");
            IReadOnlyList<Key>? keys = null;
            IReadOnlyList<PadInput>? pads = null;
            foreach (var f in action.Value.EnumerateObject())
            {
                if (f.Name == "keys" && keys == null) keys = Names<Key>(f.Value, at + ".keys");
                else if (f.Name == "pad" && pads == null) pads = Names<PadInput>(f.Value, at + ".pad");
                else throw new FormatException($"{at}.{f.Name}: not a field of an action (or given twice)");
            }
            if (keys == null || pads == null) throw new FormatException($"{at}: an action has both keys and pad");
            list.Add(new BoundAction(action.Name, keys, pads));
        }
        return list;
    }

    private static T[] Names<T>(JsonElement e, string path) where T : struct, Enum
    {
        if (e.ValueKind != JsonValueKind.Array) throw new FormatException($"{path}: expected an array of names");
        if (e.GetArrayLength() > MaxPerDevice) throw new FormatException($"{path}: at most {MaxPerDevice} inputs");
        var result = new T[e.GetArrayLength()];
        int i = 0;
        foreach (var item in e.EnumerateArray())
        {
            var name = item.ValueKind == JsonValueKind.String ? item.GetString() : null;
            if (name == null || !Enum.TryParse<T>(name, ignoreCase: false, out var v) || !Enum.IsDefined(v) || name != v.ToString() || v is Key.None)
                throw new FormatException($"{path}[{i}]: '{(name ?? item.GetRawText())}' is not the name of a {typeof(T).Name}");
            result[i++] = v;
        }
        return result;
    }
}
