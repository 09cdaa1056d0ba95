using System.Diagnostics.CodeAnalysis;
using Brimo.Runtime.Audio.Synthesis;
using Brimo.Runtime.Diagnostics;

namespace Brimo.Runtime.Audio;

/// <summary>
/// The game's clips by name, each made by a recipe registered in code. A clip is generated the
/// first time it is asked for, or all at once by <see cref="GenerateAll"/> at start-up (which
/// keeps synthesis out of the frames). A recipe that throws is reported once, with its name,
/// and its clip stays missing: sources that name it are silent.
/// </summary>
public sealed class ClipLibrary
{
    private readonly Dictionary<string, Entry> _entries = new(StringComparer.Ordinal);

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
