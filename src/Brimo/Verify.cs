using System.Diagnostics;
using System.Text;
using System.Text.Json;
using Brimo.Runtime.Audio;
using Brimo.Runtime.Input;

namespace Brimo;

/// <summary>
/// <c>brimo verify [DIR|FILE…]</c>: plays every stored replay that has an ".expect.json" beside
/// it, headless and one after another in this one process, and checks that the run's summary
/// holds every field the expectation names with the same value. One JSON line per replay
/// (name, expected, got, pass), then one line of totals. Exit 0 when all pass, 1 when any
/// fails, 2 for a file that cannot be read or a replay that does not fit the content.
/// </summary>
internal static class Verify
{
    public const string ExpectSuffix = ".expect.json";

    public static int Run(IReadOnlyList<string> paths, string? contentDir, string? dataDir = null)
    {
        var contentRoot = contentDir ?? Runtime.Data.ContentLibrary.FindContentRoot();
        if (contentRoot == null || !Directory.Exists(contentRoot))
            return CommandLine.Fail($"content folder not found{(contentDir != null ? $": {contentDir}" : "")}");
        var cases = new List<(string Name, string Replay, string Expect)>();
        var targets = paths.Count > 0 ? paths : [Path.Combine(contentRoot, "replays")];
        foreach (var p in targets)
            if (Collect(p, cases) is { } bad) return CommandLine.Fail(bad);
        if (cases.Count == 0) return CommandLine.Fail($"no replay with an {ExpectSuffix} beside it in {string.Join(", ", targets)}");

        var work = Directory.CreateTempSubdirectory("brimo-verify-");
        try
        {
            return Play(cases, contentRoot, work.FullName, dataDir ?? Runtime.Storage.DataFolder.DefaultPath());
        }
        finally
        {
            try { work.Delete(recursive: true); }
            catch (IOException) { }
            catch (UnauthorizedAccessException) { }
        }
    }

    private static int Play(List<(string Name, string Replay, string Expect)> cases, string contentRoot, string work, string checkCache)
    {
        var watch = Stopwatch.StartNew();
        // The sounds are made once for all the runs (they never change), and the content's full
        // check once: each run still gets a fresh engine, data folder and content load.
        var clips = new ClipLibrary();
        // The records of checked content and clip lengths live where a player's do (or in the
        // --data-dir given), so a second verify of the same build neither checks nor synthesizes
        // again; when the lengths are not known yet, the clips are made before the first replay
        // rather than beside its frames.
        Brimo.Game.GameSetup.RegisterSounds(clips);
        if (!clips.UseLengthRecord(Path.Combine(checkCache, Brimo.Game.GameSetup.ClipLengthRecord)))
            clips.StartBackground().GetAwaiter().GetResult();
        int passed = 0, failed = 0, i = 0;
        double gameSeconds = 0, loopSeconds = 0;
        long steadyFrames = 0, steadyBytes = 0, allocatingFrames = 0;
        foreach (var (name, replayPath, expectPath) in cases)
        {
            JsonElement expected;
            ReplayFile replay;
            try
            {
                using (var doc = JsonDocument.Parse(File.ReadAllText(expectPath)))
                    expected = doc.RootElement.Clone();
                if (expected.ValueKind != JsonValueKind.Object) return CommandLine.Fail($"{expectPath}: expected a JSON object of summary fields");
                replay = ReplayFile.Load(replayPath);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException or ReplayException)
            {
                return CommandLine.Fail($"{(e is ReplayException ? replayPath : expectPath)}: {e.Message}");
            }
            var options = new RunOptions { Headless = true, Replay = replayPath, CheckCacheDir = checkCache, ScratchData = true };
            var dataDir = Path.Combine(work, $"run{++i}");
            if (Launcher.PlayHeadless(options, dataDir, contentRoot, replay, clips, out var run) is { } code) return code;
            using var got = JsonDocument.Parse(run.Summary);
            bool pass = Matches(expected, got.RootElement);
            if (pass) passed++;
            else failed++;
            gameSeconds += run.SimulatedSeconds;
            loopSeconds += run.LoopSeconds;
            steadyFrames += run.SteadyFrames;
            steadyBytes += run.SteadyBytes;
            allocatingFrames += run.AllocatingFrames;
            Console.Out.WriteLine(Line(name, expected, got.RootElement, pass, run));
        }
        watch.Stop();
        Console.Out.WriteLine(Totals(cases.Count, passed, failed, gameSeconds, watch.Elapsed.TotalSeconds, loopSeconds, steadyFrames, steadyBytes, allocatingFrames));
        return failed == 0 ? ExitCodes.Success : ExitCodes.Fault;
    }

    /// <summary>Adds the cases of a folder (every ".expect.json" in it) or of one file (a replay, or its expectation).</summary>
    private static string? Collect(string path, List<(string, string, string)> cases)
    {
        if (Directory.Exists(path))
        {
            foreach (var expect in Directory.GetFiles(path, "*" + ExpectSuffix).Order(StringComparer.Ordinal))
            {
                var baseName = expect[..^ExpectSuffix.Length];
                if (!File.Exists(baseName + ".json")) return $"{expect}: no replay {Path.GetFileName(baseName)}.json beside it";
                cases.Add((Path.GetFileName(baseName), baseName + ".json", expect));
            }
            return null;
        }
        if (!File.Exists(path)) return $"no such file or folder: {path}";
        var stem = path.EndsWith(ExpectSuffix, StringComparison.OrdinalIgnoreCase) ? path[..^ExpectSuffix.Length]
            : path.EndsWith(".json", StringComparison.OrdinalIgnoreCase) ? path[..^".json".Length] : path;
        if (!File.Exists(stem + ".json")) return $"{path}: no replay {Path.GetFileName(stem)}.json beside it";
        if (!File.Exists(stem + ExpectSuffix)) return $"{path}: no {Path.GetFileName(stem)}{ExpectSuffix} beside it";
        cases.Add((Path.GetFileName(stem), stem + ".json", stem + ExpectSuffix));
        return null;
    }

    /// <summary>Every field the expectation names must be in the summary with an equal value.</summary>
    private static bool Matches(JsonElement expected, JsonElement summary)
    {
        foreach (var p in expected.EnumerateObject())
            if (!summary.TryGetProperty(p.Name, out var v) || !JsonElement.DeepEquals(p.Value, v)) return false;
        return true;
    }

    private static string Line(string name, JsonElement expected, JsonElement summary, bool pass, Launcher.HeadlessRun run)
    {
        using var stream = new MemoryStream();
        using (var w = new Utf8JsonWriter(stream))
        {
            w.WriteStartObject();
            w.WriteString("name", name);
            w.WritePropertyName("expected");
            expected.WriteTo(w);
            w.WriteStartObject("got");
            foreach (var p in expected.EnumerateObject())
            {
                if (summary.TryGetProperty(p.Name, out var v)) { w.WritePropertyName(p.Name); v.WriteTo(w); }
                else w.WriteNull(p.Name);
            }
            w.WriteEndObject();
            w.WriteBoolean("pass", pass);
            w.WriteNumber("gameSeconds", Math.Round(run.SimulatedSeconds, 3));
            w.WriteNumber("speed", run.LoopSeconds > 0 ? Math.Round(run.SimulatedSeconds / run.LoopSeconds, 1) : 0);
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(stream.ToArray());
    }

    private static string Totals(int replays, int passed, int failed, double gameSeconds, double wallSeconds, double loopSeconds, long steadyFrames, long steadyBytes, long allocatingFrames)
    {
        using var stream = new MemoryStream();
        using (var w = new Utf8JsonWriter(stream))
        {
            w.WriteStartObject();
            w.WriteNumber("replays", replays);
            w.WriteNumber("passed", passed);
            w.WriteNumber("failed", failed);
            w.WriteNumber("gameSeconds", Math.Round(gameSeconds, 3));
            w.WriteNumber("wallSeconds", Math.Round(wallSeconds, 3));
            // Simulation only: the frame loops' time, without start-up, content loads and scene builds before the first frame.
            w.WriteNumber("speed", loopSeconds > 0 ? Math.Round(gameSeconds / loopSeconds, 1) : 0);
            w.WriteNumber("allocatedBytesPerFrame", steadyFrames > 0 ? steadyBytes / steadyFrames : 0);
            w.WriteNumber("steadyFrames", steadyFrames);
            w.WriteNumber("allocatingFrames", allocatingFrames);
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(stream.ToArray());
    }
}
