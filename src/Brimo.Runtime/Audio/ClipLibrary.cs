using System.Diagnostics.CodeAnalysis;
using Brimo.Runtime.Audio.Synthesis;
using Brimo.Runtime.Diagnostics;

namespace Brimo.Runtime.Audio;

/// <summary>
/// The game's clips by name, each made by a recipe registered in code. A clip is generated the
/// first time it is asked for, or all at once by <see cref="GenerateAll"/>, or on worker threads
/// after <see cref="StartBackground"/>, so that the first frame never waits for synthesis.
/// <see cref="Reference"/> hands out a clip before its recipe has run (content binds clips that
/// way); the clip fills itself when its sound or length is first needed. A recipe that throws is
/// reported once, with its name, and its clip stays missing (or, when handed out already,
/// empty): sources that name it are silent. Long clips can be registered as deferred: the clip
/// exists at once with its length, and its samples are made by <see cref="RenderDeferredInBackground"/>
/// or when first read.
/// </summary>
public sealed class ClipLibrary
{
    private readonly Dictionary<string, Entry> _entries = new(StringComparer.Ordinal);
    private int _unreported;
    private Task? _background;
    private string? _lengthRecord;
    private readonly List<AudioClip> _deferred = new();
    private Task? _deferredBackground;
    private int _failuresReported;

    public ClipLibrary(int sampleRate = Synth.DefaultSampleRate)
    {
        if (sampleRate <= 0) throw new ArgumentOutOfRangeException(nameof(sampleRate), sampleRate, "sample rate must be positive");
        SampleRate = sampleRate;
    }

    /// <summary>The rate used for recipes given as a signal.</summary>
    public int SampleRate { get; }

    /// <summary>Where failing recipes are reported; the audio system sets the engine's log.</summary>
    public Log? Log { get; set; }

    public IEnumerable<string> Names => _entries.Keys;

    public int Count => _entries.Count;

    /// <summary>Registers (or replaces) the recipe of <paramref name="name"/>. The clip it returns takes that name.</summary>
    public void Register(string name, Func<AudioClip> recipe) => Register(name, recipe, BuildOf(recipe));

    private void Register(string name, Func<AudioClip> recipe, string build)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(recipe);
        _entries[name] = new Entry(this, name, recipe, build);
    }

    private static string BuildOf(Delegate recipe) => recipe.Method.Module.ModuleVersionId.ToString();

    /// <summary>Registers a recipe that builds a signal; the library renders <paramref name="seconds"/> of it at its sample rate.</summary>
    public void Register(string name, float seconds, Func<Signal> recipe, float normalizePeak = 0f)
    {
        ArgumentNullException.ThrowIfNull(recipe);
        var build = string.Create(System.Globalization.CultureInfo.InvariantCulture, $"{BuildOf(recipe)} {seconds:R} {normalizePeak:R}");
        Register(name, () => Synth.Render(name, seconds, recipe(), SampleRate, normalizePeak), build);
    }

    /// <summary>
    /// Registers a clip of <paramref name="seconds"/> whose samples <paramref name="render"/> makes
    /// later, off the start-up path: the clip is there at once (for content and timing), and sounds
    /// once rendered. Reading its samples before then renders them on the reading thread.
    /// </summary>
    public AudioClip RegisterDeferred(string name, double seconds, Func<float[]> render)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        if (!(seconds >= 0) || seconds > 600) throw new ArgumentOutOfRangeException(nameof(seconds), seconds, "a clip lasts 0 to 600 seconds");
        var clip = AudioClip.Deferred(name, SampleRate, (int)Math.Round(seconds * SampleRate), render);
        Add(clip);
        _deferred.Add(clip);
        return clip;
    }

    /// <summary>Whether workers were set to synthesize clips (<see cref="StartBackground"/>, <see cref="RenderDeferredInBackground"/>).</summary>
    public bool InBackground => _background != null || _deferredBackground != null;

    /// <summary>Deferred clips whose samples are not made yet.</summary>
    public int PendingDeferred
    {
        get
        {
            int n = 0;
            foreach (var c in _deferred) if (!c.IsRendered) n++;
            return n;
        }
    }

    /// <summary>
    /// Starts making the samples of every deferred clip on worker threads, side by side; returns at
    /// once. A window run calls it after start-up; headless runs never need the samples.
    /// </summary>
    public Task RenderDeferredInBackground()
    {
        if (_deferredBackground != null) return _deferredBackground;
        var clips = _deferred.ToArray();
        _deferredBackground = Task.Run(() => Parallel.ForEach(clips, c => c.EnsureRendered()));
        return _deferredBackground;
    }

    /// <summary>
    /// Logs, once each, the deferred recipes that have failed so far (on the main thread), and once
    /// that all of them are made: until then the long clips (the music) play silent, which on a busy
    /// machine can be well into the first level.
    /// </summary>
    public void ReportDeferredFailures()
    {
        for (int i = _failuresReported; i < _deferred.Count; i++)
        {
            var c = _deferred[i];
            if (!c.IsRendered) return;
            if (c.RenderFailure != null) Log?.Error($"audio clip '{c.Name}': the recipe failed: {c.RenderFailure}");
            _failuresReported = i + 1;
        }
        if (_deferredReadyReported || _deferredBackground == null || _deferred.Count == 0) return;
        _deferredReadyReported = true;
        Log?.Info(DeferredReadyMessage);
    }

    /// <summary>The line logged once every deferred clip has its samples.</summary>
    public const string DeferredReadyMessage = "audio: the long clips are made";

    private bool _deferredReadyReported;

    /// <summary>Adds a clip made elsewhere under its own name.</summary>
    public void Add(AudioClip clip)
    {
        ArgumentNullException.ThrowIfNull(clip);
        ArgumentException.ThrowIfNullOrEmpty(clip.Name);
        _entries[clip.Name] = new Entry(clip);
    }

    public bool Contains(string name) => _entries.ContainsKey(name);

    /// <summary>The clip named <paramref name="name"/>, generating it now if needed; null if there is no such recipe or it failed.</summary>
    public AudioClip? Get(string name)
    {
        TryGet(name, out var clip);
        return clip;
    }

    public bool TryGet(string name, [NotNullWhen(true)] out AudioClip? clip)
    {
        clip = null;
        if (string.IsNullOrEmpty(name) || !_entries.TryGetValue(name, out var e)) return false;
        e.Ensure();
        ReportFailures();
        clip = e.Failed ? null : e.Clip;
        return clip != null;
    }

    /// <summary>
    /// The clip named <paramref name="name"/> without running its recipe now: null if there is no
    /// such recipe (or it failed already), else the same object <see cref="Get"/> returns.
    /// </summary>
    public AudioClip? Reference(string name)
    {
        if (string.IsNullOrEmpty(name) || !_entries.TryGetValue(name, out var e)) return null;
        return e.Done && e.Failed ? null : e.Clip;
    }

    /// <summary>Generates every clip not made yet; returns how many are available afterwards.</summary>
    public int GenerateAll()
    {
        // Recipes are pure functions of their own seeds, so they can be rendered side by side;
        // failures are logged afterwards, on the calling thread, in registration order.
        var pending = Pending();
        Parallel.ForEach(pending, e => e.Ensure());
        ReportFailures();
        int ok = 0;
        foreach (var (_, e) in _entries) if (!e.Failed) ok++;
        return ok;
    }

    /// <summary>
    /// Renders every clip not made yet on worker threads, longest recipes first as registered
    /// (each is rendered once: asking for one that a worker is busy with waits for it). Returns
    /// at once; failures are reported on the next <see cref="ReportFailures"/> or lookup.
    /// </summary>
    public Task StartBackground()
    {
        if (_background is { IsCompleted: false } running) return running;
        var pending = Pending();
        if (pending.Count == 0) return Task.CompletedTask;
        // Half the cores: the rest stay with the frame loop, the content load and the graphics driver.
        var options = new ParallelOptions { MaxDegreeOfParallelism = Math.Max(1, Environment.ProcessorCount / 2) };
        var entries = _entries.ToArray();
        var record = _lengthRecord;
        var key = record != null ? BuildKey() : null;
        _background = Task.Run(() =>
        {
            Parallel.ForEach(pending, options, e => e.Ensure());
            if (record != null) WriteLengthRecord(record, key!, entries);
        });
        return _background;
    }

    /// <summary>
    /// Lets a length record that background synthesis is about to write be finished before the
    /// process ends (waiting at most <paramref name="timeout"/>): the first run of a build pays once.
    /// </summary>
    public void FinishLengthRecord(TimeSpan timeout)
    {
        if (_lengthRecord == null || _background is not { IsCompleted: false } running) return;
        try { running.Wait(timeout); }
        catch (AggregateException) { }
    }

    /// <summary>
    /// Reads the clips' lengths from <paramref name="path"/> when this build of these recipes wrote
    /// it, so that a length can be asked for without synthesis; later full renders write the record.
    /// Returns true when every clip's length is known. An unreadable or foreign record is ignored.
    /// </summary>
    public bool UseLengthRecord(string path)
    {
        _lengthRecord = path;
        var key = BuildKey();
        string[] lines;
        try
        {
            if (!File.Exists(path)) return false;
            lines = File.ReadAllLines(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
        if (lines.Length == 0 || lines[0] != key) return false;
        var known = new Dictionary<string, (int Frames, int Rate)>(StringComparer.Ordinal);
        foreach (var line in lines.Skip(1))
        {
            var parts = line.Split('\t');
            if (parts.Length == 3 && int.TryParse(parts[1], System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var frames)
                && int.TryParse(parts[2], System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var rate))
                known[parts[0]] = (frames, rate);
        }
        bool all = true;
        foreach (var (name, e) in _entries)
        {
            if (e.Done) continue;
            if (known.TryGetValue(name, out var k)) e.Clip.KnowLength(k.Frames, k.Rate);
            else all = false;
        }
        return all;
    }

    /// <summary>What the lengths depend on: the sample rate, the clip names and the build of the code of each recipe.</summary>
    private string BuildKey()
    {
        var text = new System.Text.StringBuilder();
        text.Append(SampleRate).Append('|').Append(typeof(ClipLibrary).Assembly.ManifestModule.ModuleVersionId);
        foreach (var (name, e) in _entries) text.Append('|').Append(name).Append('@').Append(e.RecipeBuild);
        return Convert.ToHexString(System.Security.Cryptography.SHA256.HashData(System.Text.Encoding.UTF8.GetBytes(text.ToString())));
    }

    private static void WriteLengthRecord(string path, string key, KeyValuePair<string, Entry>[] entries)
    {
        var lines = new List<string> { key };
        foreach (var (name, e) in entries)
            if (e.Done && !e.Failed) lines.Add(string.Create(System.Globalization.CultureInfo.InvariantCulture, $"{name}\t{e.Clip.Frames}\t{e.Clip.SampleRate}"));
        try
        {
            var dir = Path.GetDirectoryName(path);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            // Written aside and moved in, so that a game starting at the same moment never reads half a file.
            // The aside name is the thread's too: engines side by side in one process may write it at once.
            var temp = path + "." + Environment.ProcessId + "." + Environment.CurrentManagedThreadId + ".tmp";
            File.WriteAllLines(temp, lines);
            File.Move(temp, path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Only a cost: the next run synthesizes again.
        }
    }

    /// <summary>Logs the recipes that failed since the last call (the audio system calls it every frame; it costs nothing when none did).</summary>
    public void ReportFailures()
    {
        if (Volatile.Read(ref _unreported) == 0) return;
        Interlocked.Exchange(ref _unreported, 0);
        foreach (var (name, e) in _entries)
        {
            if (e.Error is not { } ex || e.Reported) continue;
            e.Reported = true;
            Log?.Error($"audio clip '{name}': the recipe failed: {ex.Message}");
        }
    }

    private List<Entry> Pending()
    {
        var pending = new List<Entry>();
        foreach (var (_, e) in _entries) if (!e.Done) pending.Add(e);
        return pending;
    }

    /// <summary>One recipe and the clip object it fills; the lock makes each recipe run once whichever thread asks first.</summary>
    private sealed class Entry
    {
        private readonly ClipLibrary? _owner;
        private readonly Func<AudioClip>? _recipe;
        private readonly Lock _gate = new();
        private volatile bool _done;

        public Entry(ClipLibrary owner, string name, Func<AudioClip> recipe, string build)
        {
            _owner = owner;
            _recipe = recipe;
            RecipeBuild = build;
            Clip = new AudioClip(name, Ensure);
        }

        public Entry(AudioClip clip)
        {
            Clip = clip;
            _done = true;
        }

        public AudioClip Clip { get; }

        public bool Done => _done;

        public bool Failed => _done && Error != null;

        public Exception? Error { get; private set; }

        /// <summary>The build id of the recipe's code and its settings ("" for a clip added ready-made).</summary>
        public string RecipeBuild { get; } = "";

        public bool Reported { get; set; }

        public void Ensure()
        {
            if (_done) return;
            lock (_gate)
            {
                if (_done) return;
                try
                {
                    var made = _recipe!() ?? throw new InvalidOperationException("the recipe returned no clip");
                    Clip.Adopt(made);
                }
                catch (Exception ex)
                {
                    Error = ex;
                    Clip.Adopt(new AudioClip(Clip.Name, _owner!.SampleRate, []));
                    Interlocked.Increment(ref _owner._unreported);
                }
                _done = true;
            }
        }
    }
}
