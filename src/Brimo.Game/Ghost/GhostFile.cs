using System.Text;
using System.Text.Json;
using Brimo.Runtime.Input;

namespace Brimo.Game.Ghost;

/// <summary>
/// A level's best run: its score, the pair's poses tick by tick and the run's input as a replay.
/// Stored as JSON:
/// <code>
/// {"format":"brimo-ghost","version":1,"scene":"Level01","score":1840,"ticks":412,
///  "vertical":[x,y,rotation, …],"horizontal":[x,y,rotation, …],"replay":{…a replay file…}}
/// </code>
/// <c>ticks</c> samples of three numbers per character; <c>replay</c> is the run's input from the
/// level's first frame to the win, in the replay format. A file from anywhere is read as strictly
/// as a replay: exact keys, none repeated or unknown, every number checked.
/// </summary>
public sealed class GhostFile
{
    public const string FormatName = "brimo-ghost";
    public const int CurrentVersion = 1;

    private static readonly HashSet<string> Fields = ["format", "version", "scene", "score", "ticks", "vertical", "horizontal", "replay"];

    public GhostFile(string scene, int score, GhostTrack track, ReplayFile replay)
    {
        Scene = scene;
        Score = score;
        Track = track;
        Replay = replay;
    }

    /// <summary>The scene name the run was played in.</summary>
    public string Scene { get; }

    public int Score { get; }

    public GhostTrack Track { get; }

    public ReplayFile Replay { get; }

    /// <summary>The run's length in physics ticks: the time it took.</summary>
    public int Ticks => Track.Ticks;

    /// <summary>Whether a run of <paramref name="score"/> in <paramref name="ticks"/> is better than <paramref name="best"/>: a higher score, or the same in less time.</summary>
    public static bool Beats(int score, int ticks, GhostFile? best) =>
        best == null || score > best.Score || (score == best.Score && ticks < best.Ticks);

    // ---------------------------------------------------------------- writing

    public string ToJson()
    {
        using var stream = new MemoryStream();
        using (var w = new Utf8JsonWriter(stream))
        {
            w.WriteStartObject();
            w.WriteString("format", FormatName);
            w.WriteNumber("version", CurrentVersion);
            w.WriteString("scene", Scene);
            w.WriteNumber("score", Score);
            w.WriteNumber("ticks", Track.Ticks);
            WriteCharacter(w, "vertical", 0);
            WriteCharacter(w, "horizontal", 3);
            w.WritePropertyName("replay");
            w.WriteRawValue(Replay.ToJson());
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(stream.ToArray());
    }

    private void WriteCharacter(Utf8JsonWriter w, string name, int offset)
    {
        var values = Track.Values;
        w.WriteStartArray(name);
        for (int i = 0; i < values.Length; i += GhostTrack.Stride)
            for (int j = 0; j < 3; j++) w.WriteNumberValue(values[i + offset + j]);
        w.WriteEndArray();
    }

    // ---------------------------------------------------------------- reading

    /// <summary>Reads a ghost of scene <paramref name="scene"/>; any problem is a <see cref="GhostException"/> with a one-line reason.</summary>
    public static GhostFile Parse(string json, string scene, string source)
    {
        JsonDocument doc;
        try { doc = JsonDocument.Parse(json); }
        catch (JsonException e) { throw new GhostException($"'{source}': not valid JSON: {e.Message.ReplaceLineEndings(" ")}"); }
        using (doc)
        {
            // A name or string that is not text (a lone UTF-16 surrogate) cannot be read as one.
            try { return Read(doc.RootElement, scene, source); }
            catch (InvalidOperationException e) { throw new GhostException($"'{source}': {e.Message.ReplaceLineEndings(" ")}"); }
        }
    }

    private static GhostFile Read(JsonElement root, string scene, string source)
    {
        GhostException Fail(string path, string problem) => new($"'{source}': {path}: {problem}");
        if (root.ValueKind != JsonValueKind.Object) throw Fail("$", "a ghost is a JSON object");
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var p in root.EnumerateObject())
        {
            if (!Fields.Contains(p.Name)) throw Fail("$." + Excerpt(p.Name), "unknown field");
            if (!seen.Add(p.Name)) throw Fail("$." + p.Name, "given twice");
        }
        JsonElement Required(string name) => root.TryGetProperty(name, out var v) ? v : throw Fail("$." + name, "missing");
        int Whole(string name, int min, int max)
        {
            var e = Required(name);
            if (e.ValueKind != JsonValueKind.Number || !e.TryGetInt32(out int v) || v < min || v > max)
                throw Fail("$." + name, $"expected a whole number from {min} to {max}");
            return v;
        }
        var format = Required("format");
        if (format.ValueKind != JsonValueKind.String || !format.ValueEquals(FormatName)) throw Fail("$.format", $"not a ghost (expected '{FormatName}')");
        int version = Whole("version", 0, int.MaxValue);
        if (version != CurrentVersion) throw Fail("$.version", $"format version {version} is not supported (this build reads version {CurrentVersion})");
        var sceneEl = Required("scene");
        if (sceneEl.ValueKind != JsonValueKind.String || !sceneEl.ValueEquals(scene)) throw Fail("$.scene", $"not a ghost of scene '{scene}'");
        int score = Whole("score", 0, int.MaxValue);
        int ticks = Whole("ticks", 1, GhostTrack.MaxTicks);
        var values = new float[ticks * GhostTrack.Stride];
        ReadCharacter(Required("vertical"), "$.vertical", values, 0, ticks, Fail);
        ReadCharacter(Required("horizontal"), "$.horizontal", values, 3, ticks, Fail);
        var replayEl = Required("replay");
        if (replayEl.ValueKind != JsonValueKind.Object) throw Fail("$.replay", "expected a replay object");
        ReplayFile replay;
        try { replay = ReplayFile.Parse(replayEl.GetRawText(), source + " $.replay"); }
        catch (ReplayException e) { throw new GhostException(e.Message); }
        if (replay.SceneName != scene) throw Fail("$.replay.scene.name", $"not a replay of scene '{scene}'");
        var track = new GhostTrack();
        track.Load(values);
        return new GhostFile(scene, score, track, replay);
    }

    private static string Excerpt(string text) => text.Length <= 40 ? text : string.Concat(text.AsSpan(0, 40), "…");

    private static void ReadCharacter(JsonElement e, string path, float[] values, int offset, int ticks, Func<string, string, GhostException> fail)
    {
        if (e.ValueKind != JsonValueKind.Array) throw fail(path, "expected an array of x, y, rotation per tick");
        if (e.GetArrayLength() != ticks * 3) throw fail(path, $"holds {e.GetArrayLength()} numbers, not 3 for each of the {ticks} ticks");
        int i = 0;
        foreach (var n in e.EnumerateArray())
        {
            if (n.ValueKind != JsonValueKind.Number || !n.TryGetSingle(out float v) || !float.IsFinite(v) || Math.Abs(v) > GhostTrack.MaxCoordinate)
                throw fail($"{path}[{i}]", $"expected a finite number of at most {GhostTrack.MaxCoordinate:0} in size");
            values[i / 3 * GhostTrack.Stride + offset + i % 3] = v;
            i++;
        }
    }
}
