namespace Brimo.Runtime.Rendering;

/// <summary>
/// Every picture of the game by name. Recipes are defined first (built-ins, then the game's own),
/// then <see cref="Build"/> renders all pending ones at start-up; nothing is drawn from image files.
/// Ids are handed out at definition, so sprites can name a picture before it is rendered.
/// </summary>
public sealed class PictureLibrary
{
    private readonly Dictionary<string, int> _ids = new(StringComparer.Ordinal);
    private readonly List<Entry> _entries = new();
    private volatile Task? _ahead;

    private sealed class Entry
    {
        public required string Name;
        public PictureRecipe? Recipe;
        public Func<Palette, Picture>? Painter;
        public Picture? Picture;
    }

    public PictureLibrary(Palette? palette = null) => Palette = palette ?? Palette.CreateDefault();

    public Palette Palette { get; }

    /// <summary>Bumped whenever pictures are rendered, so the backend knows to refresh its atlas.</summary>
    public int Version { get; private set; }

    public int Count => _entries.Count;

    /// <summary>Defines (or redefines, before it is built) the picture <paramref name="name"/> from a recipe. Returns its id.</summary>
    public int Define(string name, PictureRecipe recipe) => Add(name, recipe.Clone(), null);

    /// <summary>Defines a picture painted by custom code (given the palette).</summary>
    public int Define(string name, Func<Palette, Picture> painter) => Add(name, null, painter);

    private int Add(string name, PictureRecipe? recipe, Func<Palette, Picture>? painter)
    {
        FinishAhead();
        if (string.IsNullOrEmpty(name)) throw new ArgumentException("a picture needs a name", nameof(name));
        if (_ids.TryGetValue(name, out var id))
        {
            var e = _entries[id];
            e.Recipe = recipe;
            e.Painter = painter;
            e.Picture = null;
            return id;
        }
        id = _entries.Count;
        _entries.Add(new Entry { Name = name, Recipe = recipe, Painter = painter });
        _ids[name] = id;
        return id;
    }

    /// <summary>The id of <paramref name="name"/>, or −1 when no picture has that name.</summary>
    public int IdOf(string? name) => name != null && _ids.TryGetValue(name, out var id) ? id : -1;

    public bool Contains(string name) => _ids.ContainsKey(name);

    /// <summary>The rendered picture with this id, or null (unknown id, or not built yet).</summary>
    public Picture? Get(int id)
    {
        if (_ahead != null) FinishAhead();
        return (uint)id < (uint)_entries.Count ? _entries[id].Picture : null;
    }

    public Picture? Get(string name) => Get(IdOf(name));

    public string NameOf(int id) => (uint)id < (uint)_entries.Count ? _entries[id].Name : "";

    /// <summary>
    /// Starts <see cref="Build"/> on a worker, beside the rest of the start-up: nothing reads a
    /// picture's pixels before the first frame is drawn. Any later call here waits for it first.
    /// </summary>
    public void BuildAhead()
    {
        lock (_entries) _ahead ??= Task.Run(BuildNow);
    }

    /// <summary>Renders every defined picture that is not rendered yet (in parallel), then bumps <see cref="Version"/>.</summary>
    public void Build()
    {
        FinishAhead();
        BuildNow();
    }

    private void FinishAhead()
    {
        Task? ahead;
        lock (_entries) ahead = _ahead;
        if (ahead == null) return;
        ahead.GetAwaiter().GetResult();
        lock (_entries) _ahead = null;
    }

    private void BuildNow()
    {
        var pending = new List<Entry>();
        foreach (var e in _entries) if (e.Picture == null) pending.Add(e);
        if (pending.Count == 0) return;
        Parallel.ForEach(pending, e =>
        {
            var pic = e.Painter != null ? e.Painter(Palette) : PictureRasterizer.Render(e.Name, e.Recipe!, Palette);
            e.Picture = pic;
        });
        for (int i = 0; i < _entries.Count; i++) if (_entries[i].Picture != null) _entries[i].Picture!.Id = i;
        Version++;
        Diagnostics.StartupTrace.Mark("pictures painted");
    }

    /// <summary>A library holding the built-in recipes (not yet built).</summary>
    public static PictureLibrary CreateDefault(Palette? palette = null)
    {
        var lib = new PictureLibrary(palette);
        BuiltInPictures.DefineAll(lib);
        return lib;
    }
}
