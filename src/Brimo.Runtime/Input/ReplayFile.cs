using System.Text;
using System.Text.Json;

namespace Brimo.Runtime.Input;

/// <summary>
/// A recorded run's input, frame by frame, with what is needed to repeat the run exactly: the
/// scene, the random seed and the fixed frame duration. Stored as JSON:
/// <code>
/// {"format":"brimo-replay","version":1,"scene":{"index":2,"name":"Level2"},"seed":7,
///  "frameDuration":0.016666668,"frameCount":95,
///  "runs":[{"frames":30,"screen":[1280,720],"mouse":[640,360]},{"frames":65,"keys":["W","Right"]}]}
/// </code>
/// Each run holds for <c>frames</c> consecutive frames and lists only what changed from the run
/// before it (the first from a blank state: nothing held, everything at 0): <c>keys</c> (held key
/// names), <c>mouse</c> [x, y], <c>buttons</c> (held mouse buttons), <c>wheel</c>, <c>screen</c>
/// [width, height], <c>touches</c> [[id, x, y], …] and <c>pads</c> [{index, connected, buttons,
/// left [x, y], right [x, y]}, …] for the pads that changed. Numbers round-trip exactly. A run
/// recorded with bindings other than the defaults keeps them in <c>bindings</c> (as
/// <see cref="ActionMap.Write"/> writes them), so it plays back with them whoever watches it.
/// </summary>
public sealed class ReplayFile
{
    public const string FormatName = "brimo-replay";
    public const int CurrentVersion = 1;

    /// <summary>The game's own frame, 60 a second: the only frame duration a replay file may give.</summary>
    public const double GameFrame = 1.0 / 60.0;

    /// <summary>The longest replay: an hour of play at the game's frame.</summary>
    public const long MaxFrames = 60 * 60 * 60;

    /// <summary>A replay file far larger than any real one (an hour with input changing every frame) is refused before it is read.</summary>
    public const long MaxFileBytes = 32 << 20;

    private readonly List<ReplayRun> _runs = new();

    public ReplayFile(int sceneIndex, string sceneName, ulong seed, double frameDuration)
    {
        if (sceneIndex < 0) throw new ArgumentOutOfRangeException(nameof(sceneIndex), sceneIndex, "scene index must be 0 or more");
        if (!(double.IsFinite(frameDuration) && frameDuration > 0 && frameDuration <= 1))
            throw new ArgumentOutOfRangeException(nameof(frameDuration), frameDuration, "frame duration must be above 0 and at most 1 s");
        SceneIndex = sceneIndex;
        SceneName = sceneName ?? throw new ArgumentNullException(nameof(sceneName));
        Seed = seed;
        FrameDuration = frameDuration;
    }

    public int SceneIndex { get; }

    public string SceneName { get; }

    public ulong Seed { get; }

    /// <summary>Seconds per frame of the recorded run; a replay runs with the same fixed frame duration.</summary>
    public double FrameDuration { get; }

    public long FrameCount { get; private set; }

    /// <summary>The bindings the run was recorded with; null for the defaults.</summary>
    public IReadOnlyList<BoundAction>? Bindings { get; set; }

    /// <summary>Where the file was loaded from (or "(memory)").</summary>
    public string Source { get; private set; } = "(memory)";

    internal IReadOnlyList<ReplayRun> Runs => _runs;

    /// <summary>Adds one frame (merged into the last run when nothing changed).</summary>
    public void Append(RawInputState frame)
    {
        if (_runs.Count > 0 && _runs[^1].State.SameAs(frame))
        {
            _runs[^1].Frames++;
        }
        else
        {
            var copy = new RawInputState();
            copy.CopyFrom(frame);
            _runs.Add(new ReplayRun(copy, 1));
        }
        FrameCount++;
    }

    /// <summary>Refuses the replay unless it was recorded in this scene.</summary>
    public void EnsureMatches(int sceneIndex, string sceneName)
    {
        if (sceneIndex != SceneIndex || sceneName != SceneName)
            throw new ReplayException($"replay '{Source}' was recorded in scene {SceneIndex} '{SceneName}', not in scene {sceneIndex} '{sceneName}'");
    }

    // ---------------------------------------------------------------- writing

    /// <summary>Writes the file whole; only ever replaces a regular file (never a folder, link or device).</summary>
    /// <exception cref="IOException">The file cannot be written; nothing is left behind.</exception>
    public void Save(string path)
    {
        var full = Path.GetFullPath(path);
        var dir = Path.GetDirectoryName(full);
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        Storage.RegularFile.WriteAllText(full, ToJson());
    }

    public string ToJson()
    {
        using var stream = new MemoryStream();
        using (var w = new Utf8JsonWriter(stream))
        {
            w.WriteStartObject();
            w.WriteString("format", FormatName);
            w.WriteNumber("version", CurrentVersion);
            w.WriteStartObject("scene");
            w.WriteNumber("index", SceneIndex);
            w.WriteString("name", SceneName);
            w.WriteEndObject();
            w.WriteNumber("seed", Seed);
            w.WriteNumber("frameDuration", FrameDuration);
            w.WriteNumber("frameCount", FrameCount);
            if (Bindings != null)
            {
                w.WritePropertyName("bindings");
                ActionMap.Write(w, Bindings);
            }
            w.WriteStartArray("runs");
            var before = new RawInputState();
            foreach (var run in _runs)
            {
                WriteRun(w, run, before);
                before = run.State;
            }
            w.WriteEndArray();
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(stream.ToArray());
    }

    private static void WriteRun(Utf8JsonWriter w, ReplayRun run, RawInputState before)
    {
        var s = run.State;
        w.WriteStartObject();
        w.WriteNumber("frames", run.Frames);
        if (s.ScreenSize != before.ScreenSize) WritePair(w, "screen", s.ScreenSize.X, s.ScreenSize.Y);
        if (s.MousePosition != before.MousePosition) WritePair(w, "mouse", s.MousePosition.X, s.MousePosition.Y);
        if (s.MouseButtons != before.MouseButtons)
        {
            w.WriteStartArray("buttons");
            foreach (var b in Enum.GetValues<MouseButton>()) if (s.IsMouseHeld(b)) w.WriteStringValue(b.ToString());
            w.WriteEndArray();
        }
        if (s.MouseWheel != before.MouseWheel) w.WriteNumber("wheel", s.MouseWheel);
        if (s.Keys != before.Keys)
        {
            w.WriteStartArray("keys");
            foreach (var k in Enum.GetValues<Key>()) if (s.Keys.Contains(k)) w.WriteStringValue(k.ToString());
            w.WriteEndArray();
        }
        if (!SameTouches(s, before))
        {
            w.WriteStartArray("touches");
            foreach (var t in s.Touches)
            {
                w.WriteStartArray();
                w.WriteNumberValue(t.Id);
                w.WriteNumberValue(t.Position.X);
                w.WriteNumberValue(t.Position.Y);
                w.WriteEndArray();
            }
            w.WriteEndArray();
        }
        bool padsOpen = false;
        for (int i = 0; i < RawInputState.MaxGamepads; i++)
        {
            var p = s.Gamepads[i];
            if (p == before.Gamepads[i]) continue;
            if (!padsOpen) { w.WriteStartArray("pads"); padsOpen = true; }
            w.WriteStartObject();
            w.WriteNumber("index", i);
            w.WriteBoolean("connected", p.Connected);
            w.WriteStartArray("buttons");
            foreach (var b in Enum.GetValues<GamepadButton>()) if (p.IsHeld(b)) w.WriteStringValue(b.ToString());
            w.WriteEndArray();
            WritePair(w, "left", p.LeftStick.X, p.LeftStick.Y);
            WritePair(w, "right", p.RightStick.X, p.RightStick.Y);
            w.WriteEndObject();
        }
        if (padsOpen) w.WriteEndArray();
        w.WriteEndObject();
    }

    private static bool SameTouches(RawInputState a, RawInputState b)
    {
        if (a.TouchCount != b.TouchCount) return false;
        for (int i = 0; i < a.TouchCount; i++) if (a.Touches[i] != b.Touches[i]) return false;
        return true;
    }

    private static void WritePair(Utf8JsonWriter w, string name, float x, float y)
    {
        w.WriteStartArray(name);
        w.WriteNumberValue(x);
        w.WriteNumberValue(y);
        w.WriteEndArray();
    }

    // ---------------------------------------------------------------- reading

    /// <summary>Reads and checks a replay file; any problem is a <see cref="ReplayException"/> with a one-line reason.</summary>
    public static ReplayFile Load(string path)
    {
        string text;
        try { text = Storage.RegularFile.ReadAllText(path, MaxFileBytes); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            throw new ReplayException($"replay '{path}' cannot be read: {OneLine(e.Message)}", e);
        }
        return Parse(text, path);
    }

    public static ReplayFile Parse(string json, string source = "(memory)")
    {
        JsonDocument doc;
        try { doc = JsonDocument.Parse(json); }
        catch (JsonException e) { throw new ReplayException($"replay '{source}': not valid JSON: {OneLine(e.Message)}", e); }
        using (doc) return new ReplayReader(source).Read(doc.RootElement);
    }

    internal void SetSource(string source) => Source = source;

    internal void AddRun(RawInputState state, int frames)
    {
        _runs.Add(new ReplayRun(state, frames));
        FrameCount += frames;
    }

    internal static string OneLine(string s) => s.Replace('\r', ' ').Replace('\n', ' ');
}
