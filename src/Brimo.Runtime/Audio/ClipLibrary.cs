using System.Diagnostics.CodeAnalysis;
using Brimo.Runtime.Audio.Synthesis;
using Brimo.Runtime.Diagnostics;

namespace Brimo.Runtime.Audio;

/// <summary>
/// The game's clips by name, each made by a recipe registered in code. A clip is generated the
/// first time it is asked for, or all at once by <see cref="GenerateAll"/> at start-up (which
/// keeps synthesis out of the frames). A recipe that throws is reported once, with its name,
/// and its clip stays missing: sources that name it are silent. Long clips can be registered as
/// deferred: the clip exists at once with its length, and its samples are made by
/// <see cref="RenderDeferredInBackground"/> or when first read.
/// </summary>
public sealed class ClipLibrary
{
    private readonly Dictionary<string, Entry> _entries = new(StringComparer.Ordinal);
    private readonly List<AudioClip> _deferred = new();
    private Task? _background;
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
    public void Register(string name, Func<AudioClip> recipe)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(recipe);
        _entries[name] = new Entry(recipe);
    }

    /// <summary>Registers a recipe that builds a signal; the library renders <paramref name="seconds"/> of it at its sample rate.</summary>
    public void Register(string name, float seconds, Func<Signal> recipe, float normalizePeak = 0f)
    {
        ArgumentNullException.ThrowIfNull(recipe);
        Register(name, () => Synth.Render(name, seconds, recipe(), SampleRate, normalizePeak));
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
        if (_background != null) return _background;
        var clips = _deferred.ToArray();
        _background = Task.Run(() => Parallel.ForEach(clips, c => c.EnsureRendered()));
        return _background;
    }

    /// <summary>Logs, once each, the deferred recipes that have failed so far (on the main thread).</summary>
    public void ReportDeferredFailures()
    {
        for (int i = _failuresReported; i < _deferred.Count; i++)
        {
            var c = _deferred[i];
            if (!c.IsRendered) return;
            if (c.RenderFailure != null) Log?.Error($"audio clip '{c.Name}': the recipe failed: {c.RenderFailure}");
            _failuresReported = i + 1;
        }
    }

    /// <summary>Adds a clip made elsewhere under its own name.</summary>
    public void Add(AudioClip clip)
    {
        ArgumentNullException.ThrowIfNull(clip);
        ArgumentException.ThrowIfNullOrEmpty(clip.Name);
        _entries[clip.Name] = new Entry(null) { Clip = clip, Done = true };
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
        if (!e.Done) Generate(name, e);
        clip = e.Clip;
        return clip != null;
    }

    /// <summary>Generates every clip not made yet; returns how many are available afterwards.</summary>
    public int GenerateAll()
    {
        // Recipes are pure functions of their own seeds, so they can be rendered side by side;
        // failures are logged afterwards, on the calling thread, in registration order.
        var pending = new List<(string Name, Entry Entry)>();
        foreach (var (name, e) in _entries) if (!e.Done) pending.Add((name, e));
        var failures = new Exception?[pending.Count];
        Parallel.For(0, pending.Count, i =>
        {
            var (name, e) = pending[i];
            try { Render(name, e); }
            catch (Exception ex) { failures[i] = ex; }
        });
        for (int i = 0; i < pending.Count; i++)
            if (failures[i] is { } ex) Log?.Error($"audio clip '{pending[i].Name}': the recipe failed: {ex.Message}");
        int ok = 0;
        foreach (var (_, e) in _entries) if (e.Clip != null) ok++;
        return ok;
    }

    private static void Render(string name, Entry e)
    {
        e.Done = true;
        var clip = e.Recipe!() ?? throw new InvalidOperationException("the recipe returned no clip");
        clip.Name = name;
        e.Clip = clip;
    }

    private void Generate(string name, Entry e)
    {
        e.Done = true;
        try
        {
            var clip = e.Recipe!() ?? throw new InvalidOperationException("the recipe returned no clip");
            clip.Name = name;
            e.Clip = clip;
        }
        catch (Exception ex)
        {
            Log?.Error($"audio clip '{name}': the recipe failed: {ex.Message}");
        }
    }

    private sealed class Entry(Func<AudioClip>? recipe)
    {
        public Func<AudioClip>? Recipe { get; } = recipe;
        public AudioClip? Clip { get; set; }
        public bool Done { get; set; }
    }
}
