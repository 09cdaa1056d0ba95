using System.Diagnostics;
using System.Runtime.ExceptionServices;
using System.Runtime.InteropServices;
using System.Text;
using System.Text.Json;
using Brimo.Runtime;
using Brimo.Runtime.Audio;
using Brimo.Runtime.Input;

namespace Brimo;

/// <summary>
/// <c>brimo verify [DIR|FILE…]</c>: plays every stored replay that has an ".expect.json" beside
/// it, headless in this one process, and checks that the run's summary
/// holds every field the expectation names with the same value. Replays play side by side on
/// the machine's cores unless <c>--jobs</c> says how many at once. One JSON line per replay
/// (name, expected, got, pass), then one line of totals. Exit 0 when all pass, 1 when any
/// fails, 2 for a file that cannot be read or a replay that does not fit the content.
/// </summary>
internal static class Verify
{
    public const string ExpectSuffix = ".expect.json";

    /// <summary>Set in the environment of the process that plays the replays, so that it does not start another.</summary>
    internal const string TunedMarker = "BRIMO_VERIFY_TUNED";

    /// <summary>
    /// The runtime's settings for a verify: many engines built and played side by side in one
    /// process, where a window run has one engine and wants a quick start and a small heap. Code
    /// is compiled optimized at its first call on the thread that needs it, instead of first
    /// quickly and then again on the runtime's one background thread, which the jobs queued up
    /// behind while their loops ran the quick copies; the server collector gives each core a heap
    /// of its own to allocate from, and room enough to hold off collecting while the runs play
    /// (<see cref="HoldCollections"/>).
    /// </summary>
    internal static readonly (string Name, string Value)[] TunedRuntime =
    [
        ("DOTNET_TieredCompilation", "0"),
        ("DOTNET_gcServer", "1"),
    ];

    /// <summary>
    /// Starts this executable again with <see cref="TunedRuntime"/> (settings the environment
    /// gives already are kept) and the same arguments, and returns its exit code; its output is
    /// this command's. Null when this process is that one, or when it cannot start: then this
    /// process plays the replays itself, only slower.
    /// </summary>
    public static int? Relaunch(string[] args)
    {
        if (Environment.GetEnvironmentVariable(TunedMarker) != null) return null;
        var exe = Environment.ProcessPath;
        if (exe == null) return null;
        var psi = new ProcessStartInfo(exe) { UseShellExecute = false };
        // Through the shared host ("dotnet Brimo.dll") the assembly comes first; an executable of
        // its own takes the arguments alone.
        if (Path.GetFileNameWithoutExtension(exe).Equals("dotnet", StringComparison.OrdinalIgnoreCase))
        {
            var entry = typeof(Verify).Assembly.Location;
            if (entry.Length == 0) return null;
            psi.ArgumentList.Add(entry);
        }
        foreach (var a in args) psi.ArgumentList.Add(a);
        foreach (var (name, value) in TunedRuntime)
            if (Environment.GetEnvironmentVariable(name) == null) psi.Environment[name] = value;
        psi.Environment[TunedMarker] = "1";
        try
        {
            using var child = Process.Start(psi);
            if (child == null) return null;
            // Stopping this process stops the one that plays, as a verify in one process stopped.
            using var interrupt = PosixSignalRegistration.Create(PosixSignal.SIGINT, _ => Stop(child));
            using var terminate = PosixSignalRegistration.Create(PosixSignal.SIGTERM, _ => Stop(child));
            child.WaitForExit();
            return child.ExitCode;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return null;
        }
    }

    public static int Run(IReadOnlyList<string> paths, string? contentDir, string? dataDir = null, int? jobs = null)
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
        bool held = HoldCollections(cases.Count);
        try
        {
            return Play(cases, contentRoot, work.FullName, dataDir ?? Runtime.Storage.DataFolder.DefaultPath(), jobs ?? Environment.ProcessorCount);
        }
        finally
        {
            if (held) ReleaseCollections();
            try { work.Delete(recursive: true); }
            catch (IOException) { }
            catch (UnauthorizedAccessException) { }
        }
    }

    private static void Stop(Process child)
    {
        try { child.Kill(); }
        catch (InvalidOperationException) { }
        catch (System.ComponentModel.Win32Exception) { }
    }

    /// <summary>What one replay's run allocates at most, with room to spare (about 10 MB: its content load and scene build, its endings).</summary>
    private const long BytesPerReplay = 24L << 20;

    /// <summary>Past this, the runs collect as usual once it is used up, rather than the process growing without end.</summary>
    private const long MostHeld = 1536L << 20;

    /// <summary>
    /// Asks the collector to hold off until the runs are over: a collection stops every job at
    /// once (the jobs waited for it a third of their time), and the runs' garbage, their content
    /// loads and scene builds, is small enough to keep until the end. When the runs allocate more
    /// than asked for, the collector takes over again by itself; false when it cannot hold off.
    /// </summary>
    private static bool HoldCollections(int replays)
    {
        try
        {
            return GC.TryStartNoGCRegion(Math.Min(MostHeld, (64L << 20) + replays * BytesPerReplay));
        }
        catch (ArgumentOutOfRangeException)
        {
            // More than this heap can give without collecting (a workstation collector's limit).
            return false;
        }
    }

    private static void ReleaseCollections()
    {
        try
        {
            if (System.Runtime.GCSettings.LatencyMode == System.Runtime.GCLatencyMode.NoGCRegion) GC.EndNoGCRegion();
        }
        catch (InvalidOperationException)
        {
            // The runs outgrew it and the collector took over already.
        }
    }

    private static int Play(List<(string Name, string Replay, string Expect)> cases, string contentRoot, string work, string checkCache, int jobs)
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
        // The content is read once for all the runs; a folder that a load would refuse is left to
        // each run's own load, which reports it as a run alone does.
        Runtime.Data.ContentFiles? files;
        try { files = Runtime.Data.ContentFiles.ReadAll(contentRoot); }
        catch (Runtime.Data.ContentException) { files = null; }
        var loaded = new (JsonElement Expected, ReplayFile Replay)[cases.Count];
        for (int c = 0; c < cases.Count; c++)
        {
            var (_, replayPath, expectPath) = cases[c];
            try
            {
                using (var doc = JsonDocument.Parse(File.ReadAllText(expectPath)))
                    loaded[c].Expected = doc.RootElement.Clone();
                if (loaded[c].Expected.ValueKind != JsonValueKind.Object) return CommandLine.Fail($"{expectPath}: expected a JSON object of summary fields");
                loaded[c].Replay = ReplayFile.Load(replayPath);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException or ReplayException)
            {
                return CommandLine.Fail($"{(e is ReplayException ? replayPath : expectPath)}: {e.Message}");
            }
        }

        var results = new Outcome[cases.Count];
        jobs = Math.Clamp(jobs, 1, cases.Count);
        if (jobs > 1) StartOnce(cases[0].Replay, loaded[0].Replay, contentRoot, work, checkCache, clips, files);
        if (jobs == 1)
        {
            for (int c = 0; c < cases.Count; c++)
                if ((results[c] = PlayOne(c)).Code != null) break;
        }
        else
        {
            // Each replay already has an engine and data folder of its own; a worker thread also
            // keeps its own copy of the game's process-wide state, so runs side by side give what
            // runs one after another give.
            // The longest replays first, so that the last ones to end are short and no job is left
            // playing alone while the others have finished.
            var order = Enumerable.Range(0, cases.Count).OrderByDescending(c => loaded[c].Replay.FrameCount).ThenBy(c => c).ToArray();
            int next = -1, stop = 0;
            ExceptionDispatchInfo? crash = null;
            var workers = new Thread[jobs];
            for (int j = 0; j < jobs; j++)
            {
                workers[j] = new Thread(() =>
                {
                    EngineThread.Isolate();
                    try
                    {
                        for (int i; Volatile.Read(ref stop) == 0 && (i = Interlocked.Increment(ref next)) < cases.Count;)
                            if ((results[order[i]] = PlayOne(order[i])).Code != null) Volatile.Write(ref stop, 1);
                    }
                    catch (Exception e)
                    {
                        Interlocked.CompareExchange(ref crash, ExceptionDispatchInfo.Capture(e), null);
                        Volatile.Write(ref stop, 1);
                    }
                }) { Name = $"verify {j + 1}", IsBackground = true };
                workers[j].Start();
            }
            foreach (var w in workers) w.Join();
            crash?.Throw();
        }

        int passed = 0, failed = 0;
        double gameSeconds = 0, loopSeconds = 0;
        long steadyFrames = 0, steadyBytes = 0, allocatingFrames = 0;
        var loops = new List<(long Start, long End)>(cases.Count);
        for (int c = 0; c < cases.Count; c++)
        {
            var (pass, code, run, summary) = results[c];
            if (code != null) return code.Value;
            if (summary == null) continue;
            if (pass) passed++;
            else failed++;
            gameSeconds += run.SimulatedSeconds;
            loopSeconds += run.LoopSeconds;
            steadyFrames += run.SteadyFrames;
            steadyBytes += run.SteadyBytes;
            allocatingFrames += run.AllocatingFrames;
            loops.Add((run.LoopStart, run.LoopStart + (long)(run.LoopSeconds * Stopwatch.Frequency)));
            using var got = JsonDocument.Parse(summary);
            Console.Out.WriteLine(Line(cases[c].Name, loaded[c].Expected, got.RootElement, pass, run));
        }
        watch.Stop();
        Console.Out.WriteLine(Totals(new Tally(cases.Count, passed, failed, jobs, gameSeconds, watch.Elapsed.TotalSeconds, loopSeconds, Covered(loops), steadyFrames, steadyBytes, allocatingFrames)));
        return failed == 0 ? ExitCodes.Success : ExitCodes.Fault;

        Outcome PlayOne(int c)
        {
            var options = new RunOptions { Headless = true, Replay = cases[c].Replay, CheckCacheDir = checkCache, ScratchData = true };
            var dataDir = Path.Combine(work, $"run{c + 1}");
            if (Launcher.PlayHeadless(options, dataDir, contentRoot, loaded[c].Replay, clips, out var run, files) is { } code) return new Outcome(false, code, default, null);
            using var got = JsonDocument.Parse(run.Summary);
            return new Outcome(Matches(loaded[c].Expected, got.RootElement), null, run, run.Summary);
        }
    }

    /// <summary>
    /// Before the jobs start side by side, one replay's start and first frame alone: what every
    /// run's start does once per process (content this build has not checked yet is checked in
    /// full and remembered, code is compiled, the save format's serializer is set up) is done here
    /// once instead of by every job's first run at the same moment, where each waited for the
    /// others. Nothing of it is counted or reported; bad content is left to the runs, which report it.
    /// </summary>
    private static void StartOnce(string replayPath, ReplayFile replay, string contentRoot, string work, string checkCache, ClipLibrary clips, Runtime.Data.ContentFiles? files)
    {
        var options = new RunOptions { Headless = true, Replay = replayPath, CheckCacheDir = checkCache, ScratchData = true, Frames = 1 };
        Launcher.PlayHeadless(options, Path.Combine(work, "start"), contentRoot, replay, clips, out _, files);
    }

    private record struct Outcome(bool Pass, int? Code, Launcher.HeadlessRun Run, string? Summary);

    /// <summary>Seconds of the wall clock in which at least one frame loop ran: the simulation's own wall time, however many ran at once.</summary>
    private static double Covered(List<(long Start, long End)> spans)
    {
        spans.Sort();
        long total = 0, from = 0, to = long.MinValue;
        foreach (var (start, end) in spans)
        {
            if (start > to)
            {
                if (to > from) total += to - from;
                from = start;
                to = end;
            }
            else if (end > to) to = end;
        }
        if (to > from) total += to - from;
        return (double)total / Stopwatch.Frequency;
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

    private readonly record struct Tally(int Replays, int Passed, int Failed, int Jobs, double GameSeconds, double WallSeconds, double LoopSeconds, double SimulationSeconds, long SteadyFrames, long SteadyBytes, long AllocatingFrames);

    private static string Totals(Tally t)
    {
        using var stream = new MemoryStream();
        using (var w = new Utf8JsonWriter(stream))
        {
            w.WriteStartObject();
            w.WriteNumber("replays", t.Replays);
            w.WriteNumber("passed", t.Passed);
            w.WriteNumber("failed", t.Failed);
            w.WriteNumber("gameSeconds", Math.Round(t.GameSeconds, 3));
            w.WriteNumber("wallSeconds", Math.Round(t.WallSeconds, 3));
            // Simulation only: the wall time in which frame loops ran, without start-up, content
            // loads and scene builds before each first frame. With several jobs the loops overlap,
            // so this is the whole process's rate; "speedPerJob" is one loop's own rate.
            w.WriteNumber("speed", t.SimulationSeconds > 0 ? Math.Round(t.GameSeconds / t.SimulationSeconds, 1) : 0);
            w.WriteNumber("jobs", t.Jobs);
            w.WriteNumber("speedPerJob", t.LoopSeconds > 0 ? Math.Round(t.GameSeconds / t.LoopSeconds, 1) : 0);
            w.WriteNumber("allocatedBytesPerFrame", t.SteadyFrames > 0 ? t.SteadyBytes / t.SteadyFrames : 0);
            w.WriteNumber("steadyFrames", t.SteadyFrames);
            w.WriteNumber("allocatingFrames", t.AllocatingFrames);
            // The whole of it, for the frames counted: the figure per frame rounds a few one-offs down to nothing.
            w.WriteNumber("steadyBytes", t.SteadyBytes);
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(stream.ToArray());
    }
}
