/*
 * Turns the parsed JSON of a replay into a ReplayFile, stopping at the first problem it finds.
 * Read checks the header fields first, then walks the runs in order. Each run is stored as a
 * difference, so a copy of the previous run's state is handed to ReadRun, which overwrites only
 * the fields present. The small helpers at the end check a value's JSON kind before decoding it,
 * and take the path so that Fail can say where the problem is. An instance holds nothing but the
 * source name; the growing state lives in locals of Read.
 */
using System.Numerics;
using System.Text.Json;

namespace Brimo.Runtime.Input;

/// <summary>Checks and decodes the JSON of a <see cref="ReplayFile"/>; every problem names its JSON path.</summary>
internal sealed class ReplayReader
{
    /// <summary>
    /// CheckFields refuses a name that is not in these sets, so a field added to the writer must be
    /// added here too, or the saved files will not load. The match is case-sensitive.
    /// </summary>
    private static readonly HashSet<string> TopFields = ["format", "version", "scene", "seed", "frameDuration", "frameCount", "bindings", "runs"];
    private static readonly HashSet<string> SceneFields = ["index", "name"];
    private static readonly HashSet<string> RunFields = ["frames", "keys", "mouse", "buttons", "wheel", "screen", "touches", "pads"];
    private static readonly HashSet<string> PadFields = ["index", "connected", "buttons", "left", "right"];
    private readonly string _source;

    public ReplayReader(string source) => _source = source;

    public ReplayFile Read(JsonElement root)
    {
        // This comes first because looking up or listing properties on anything but an object
        // throws InvalidOperationException rather than a ReplayException.
        if (root.ValueKind != JsonValueKind.Object) throw Fail("$", "a replay is a JSON object");
        // JSON escapes can spell half a surrogate pair, and GetString throws on one, so the whole
        // tree is searched before any name or string is decoded.
        if (Data.Json.FindBrokenText(root) is { } broken) throw Fail(broken, "a string holds a lone UTF-16 surrogate, which is not text");
        CheckFields(root, "$", TopFields);
        var format = Str(Required(root, "format", "$"), "$.format");
        if (format != ReplayFile.FormatName) throw Fail("$.format", $"'{format}' is not a replay (expected '{ReplayFile.FormatName}')");
        int version = Int(Required(root, "version", "$"), "$.version");
        if (version != ReplayFile.CurrentVersion)
            throw Fail("$.version", $"format version {version} is not supported (this build reads version {ReplayFile.CurrentVersion})");
        var scene = Required(root, "scene", "$");
        if (scene.ValueKind != JsonValueKind.Object) throw Fail("$.scene", "expected an object with index and name");
        CheckFields(scene, "$.scene", SceneFields);
        int index = Int(Required(scene, "index", "$.scene"), "$.scene.index");
        if (index < 0) throw Fail("$.scene.index", $"{index} is not a scene position");
        var name = Str(Required(scene, "name", "$.scene"), "$.scene.name");
        var seedEl = Required(root, "seed", "$");
        // The seed uses the full unsigned 64-bit range, so it is read as such; a negative,
        // fractional or larger number makes TryGetUInt64 return false.
        if (seedEl.ValueKind != JsonValueKind.Number || !seedEl.TryGetUInt64(out ulong seed)) throw Fail("$.seed", "expected a whole number from 0 to 2^64 − 1");
        var fdEl = Required(root, "frameDuration", "$");
        // Replays are recorded at the game's own frame; any other duration would not repeat the run
        // (and a tiny one would stretch a short file over days). A float rounding of it is accepted.
        if (fdEl.ValueKind != JsonValueKind.Number || !fdEl.TryGetDouble(out double frameDuration) || !(Math.Abs(frameDuration - ReplayFile.GameFrame) < 1e-6))
            throw Fail("$.frameDuration", $"expected the game's frame time {ReplayFile.GameFrame.ToString("R", System.Globalization.CultureInfo.InvariantCulture)} s");
        var countEl = Required(root, "frameCount", "$");
        if (countEl.ValueKind != JsonValueKind.Number || !countEl.TryGetInt64(out long frameCount) || frameCount < 0)
            throw Fail("$.frameCount", "expected a whole number of frames");
        // The limit is 216000 frames. As the loop below keeps the running total within frameCount,
        // checking the declared number here also caps what the runs can add up to.
        if (frameCount > ReplayFile.MaxFrames)
            throw Fail("$.frameCount", $"{frameCount} frames is longer than the {ReplayFile.MaxFrames} (an hour of play) a replay may hold");

        // The constructor's own argument checks cannot fire here: the index is at least 0, the
        // name is not null and the duration lies within a millionth of 1/60.
        var file = new ReplayFile(index, name, seed, frameDuration);
        file.SetSource(_source);
        // When the field is absent Bindings stays null, which stands for the defaults.
        if (root.TryGetProperty("bindings", out var bindings))
        {
            // A FormatException is turned into a ReplayException here so that callers of Load and
            // Parse have one type to catch, with the source name put in front.
            try { file.Bindings = ActionMap.Read(bindings, "$.bindings"); }
            catch (FormatException e) { throw new ReplayException($"replay '{_source}': {e.Message}"); }
        }
        var runs = Required(root, "runs", "$");
        if (runs.ValueKind != JsonValueKind.Array) throw Fail("$.runs", "expected an array of runs");
        // The blank state that the first run's differences apply to, matching the one ToJson
        // starts from.
        var state = new RawInputState();
        int i = 0;
        foreach (var run in runs.EnumerateArray())
        {
            // AddRun keeps the object it is given, so each run needs its own copy. Editing one
            // shared state would rewrite the runs already added.
            var next = new RawInputState();
            next.CopyFrom(state);
            int frames = ReadRun(run, $"$.runs[{i}]", next);
            // Checked before adding, so the error points at the run that goes over. With
            // frameCount 95, runs of 30 and 65 pass, while 30 and 66 fail at $.runs[1].frames.
            // FrameCount is a long, so the sum does not overflow.
            if (file.FrameCount + frames > frameCount)
                throw Fail($"$.runs[{i}].frames", $"the runs hold more than the {frameCount} frames that frameCount says");
            file.AddRun(next, frames);
            state = next;
            i++;
        }
        // Too many frames was caught in the loop, so this catches too few. An empty runs array
        // passes only with a frameCount of 0.
        if (file.FrameCount != frameCount)
            throw Fail("$.frameCount", $"says {frameCount} frames but the runs hold {file.FrameCount}");
        return file;
    }

    /// <summary>
    /// Applies one run to s, which must arrive holding the previous run's state, and returns how
    /// many frames it lasts. A missing optional field means unchanged, not zero.
    /// </summary>
    private int ReadRun(JsonElement run, string path, RawInputState s)
    {
        if (run.ValueKind != JsonValueKind.Object) throw Fail(path, "a run is an object");
        CheckFields(run, path, RunFields);
        int frames = Int(Required(run, "frames", path), path + ".frames");
        // A run of 0 frames would never be played, yet the next run's differences would still
        // build on it.
        if (frames < 1) throw Fail(path + ".frames", $"{frames}: a run lasts at least 1 frame");
        if (run.TryGetProperty("screen", out var screen)) s.ScreenSize = Pair(screen, path + ".screen");
        if (run.TryGetProperty("mouse", out var mouse)) s.MousePosition = Pair(mouse, path + ".mouse");
        // The wheel carries over like the rest: after a run with wheel 1, the next must say 0 or
        // the movement repeats on each of its frames.
        if (run.TryGetProperty("wheel", out var wheel)) s.MouseWheel = Float(wheel, path + ".wheel");
        if (run.TryGetProperty("buttons", out var buttons))
        {
            // The list gives everything held, not what changed, so the old buttons go first; an
            // empty list releases them all.
            s.MouseButtons = 0;
            int j = 0;
            foreach (var b in Array(buttons, path + ".buttons"))
                s.SetMouseButton(Name<MouseButton>(b, $"{path}.buttons[{j++}]", "mouse button"), true);
        }
        if (run.TryGetProperty("keys", out var keys))
        {
            s.Keys.Clear();
            int j = 0;
            foreach (var k in Array(keys, path + ".keys"))
            {
                var key = Name<Key>(k, $"{path}.keys[{j++}]", "key");
                // None is a declared name, so the lookup accepts it, but KeySet.Set would silently
                // ignore it. The index is j - 1 because j has already moved on.
                if (key == Key.None) throw Fail($"{path}.keys[{j - 1}]", "'None' is not a key");
                s.Keys.Set(key, true);
            }
        }
        if (run.TryGetProperty("touches", out var touches)) ReadTouches(touches, path + ".touches", s);
        if (run.TryGetProperty("pads", out var pads)) ReadPads(pads, path + ".pads", s);
        return frames;
    }

    private void ReadTouches(JsonElement touches, string path, RawInputState s)
    {
        s.ClearTouches();
        int j = 0;
        foreach (var t in Array(touches, path))
        {
            var tp = $"{path}[{j++}]";
            if (t.ValueKind != JsonValueKind.Array || t.GetArrayLength() != 3) throw Fail(tp, "a touch is [id, x, y]");
            // AddTouch drops extra points without a word, so the count is tested before adding:
            // the tenth touch is accepted and the eleventh is refused.
            if (s.TouchCount == RawInputState.MaxTouches) throw Fail(tp, $"more than {RawInputState.MaxTouches} touches");
            int id = Int(t[0], tp + "[0]");
            s.AddTouch(new TouchPoint(id, new Vector2(Float(t[1], tp + "[1]"), Float(t[2], tp + "[2]"))));
        }
    }

    /// <summary>
    /// Unlike keys and touches, pads are not cleared first: a pad that is not listed keeps its
    /// state from the previous run.
    /// </summary>
    private void ReadPads(JsonElement pads, string path, RawInputState s)
    {
        int j = 0;
        foreach (var p in Array(pads, path))
        {
            var pp = $"{path}[{j++}]";
            if (p.ValueKind != JsonValueKind.Object) throw Fail(pp, "a pad is an object");
            CheckFields(p, pp, PadFields);
            int index = Int(Required(p, "index", pp), pp + ".index");
            if (index is < 0 or >= RawInputState.MaxGamepads) throw Fail(pp + ".index", $"{index}: pads are 0 to {RawInputState.MaxGamepads - 1}");
            // A listed pad is replaced whole. It starts from a new state, so leaving out buttons
            // or a stick resets that part instead of keeping the previous run's value.
            var pad = new GamepadState();
            var connected = Required(p, "connected", pp);
            if (connected.ValueKind is not (JsonValueKind.True or JsonValueKind.False)) throw Fail(pp + ".connected", "expected true or false");
            pad.Connected = connected.GetBoolean();
            if (p.TryGetProperty("buttons", out var buttons))
            {
                int k = 0;
                foreach (var b in Array(buttons, pp + ".buttons"))
                    pad.SetButton(Name<GamepadButton>(b, $"{pp}.buttons[{k++}]", "gamepad button"), true);
            }
            if (p.TryGetProperty("left", out var left)) pad.LeftStick = Stick(left, pp + ".left");
            if (p.TryGetProperty("right", out var right)) pad.RightStick = Stick(right, pp + ".right");
            // Gamepad returns a reference into the state's array, so this assignment stores the
            // pad in s.
            s.Gamepad(index) = pad;
        }
    }

    private Vector2 Stick(JsonElement e, string path)
    {
        var v = Pair(e, path);
        // Both ends are allowed, and each axis is tested alone, so (1, 1) passes. Pair has already
        // refused NaN, which would slip through these comparisons.
        if (v.X is < -1 or > 1 || v.Y is < -1 or > 1) throw Fail(path, $"({v.X}, {v.Y}) is outside −1 to 1");
        return v;
    }

    /// <summary>As strict as content: a key the format does not know, or one given twice, is refused.</summary>
    private void CheckFields(JsonElement obj, string path, HashSet<string> known)
    {
        // JsonDocument accepts repeated names and TryGetProperty returns the last one, so without
        // this set a second value would quietly win.
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var p in obj.EnumerateObject())
        {
            if (!known.Contains(p.Name)) throw Fail(Data.Json.Member(path, p.Name), "unknown field");
            if (!seen.Add(p.Name)) throw Fail(Data.Json.Member(path, p.Name), $"'{p.Name}' is given twice");
        }
    }

    private JsonElement Required(JsonElement obj, string name, string path)
    {
        // Only absence is caught here; a JSON null counts as present and is refused by the
        // caller's check of the value's kind.
        if (!obj.TryGetProperty(name, out var v)) throw Fail($"{path}.{name}", "missing");
        return v;
    }

    private JsonElement.ArrayEnumerator Array(JsonElement e, string path)
    {
        if (e.ValueKind != JsonValueKind.Array) throw Fail(path, "expected an array");
        return e.EnumerateArray();
    }

    private T Name<T>(JsonElement e, string path, string what) where T : struct, Enum
    {
        if (e.ValueKind != JsonValueKind.String) throw Fail(path, $"expected a {what} name");
        var s = e.GetString()!;
        // The match is exact, including case: "W" is a key and "w" is not.
        if (!Names<T>.ByName.TryGetValue(s, out var v)) throw Fail(path, $"unknown {what} '{s}'");
        return v;
    }

    /// <summary>Exactly the declared names: no numbers, no spaces, no comma-joined flag lists.</summary>
    private static class Names<T> where T : struct, Enum
    {
        /// <summary>
        /// Built once for each enum type, on first use, then shared by all readers.
        /// </summary>
        public static readonly Dictionary<string, T> ByName = Enum.GetNames<T>().ToDictionary(n => n, Enum.Parse<T>, StringComparer.Ordinal);
    }

    private string Str(JsonElement e, string path)
    {
        if (e.ValueKind != JsonValueKind.String) throw Fail(path, "expected a string");
        return e.GetString()!;
    }

    private int Int(JsonElement e, string path)
    {
        // The kind test must come first, as TryGetInt32 throws on a non-number. It returns false
        // for 2.5 and for 3000000000, which is past the int range.
        if (e.ValueKind != JsonValueKind.Number || !e.TryGetInt32(out int v)) throw Fail(path, "expected a whole number");
        return v;
    }

    private float Float(JsonElement e, string path)
    {
        // A number too large for a float, such as 1e39, can come back as infinity with a true
        // result, hence the separate finite test.
        if (e.ValueKind != JsonValueKind.Number || !e.TryGetSingle(out float v) || !float.IsFinite(v)) throw Fail(path, "expected a finite number");
        return v;
    }

    private Vector2 Pair(JsonElement e, string path)
    {
        if (e.ValueKind != JsonValueKind.Array || e.GetArrayLength() != 2) throw Fail(path, "expected [x, y]");
        return new Vector2(Float(e[0], path + "[0]"), Float(e[1], path + "[1]"));
    }

    /// <summary>
    /// Returns the exception instead of throwing it, so callers write throw and the compiler knows
    /// the path ends there.
    /// </summary>
    private ReplayException Fail(string path, string problem) => new($"replay '{_source}': {path}: {problem}");
}
