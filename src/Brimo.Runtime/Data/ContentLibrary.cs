using System.Reflection;
using System.Text.Json;
using Brimo.Runtime.Scenes;

namespace Brimo.Runtime.Data;

/// <summary>
/// Everything loaded from a content folder: settings assets by name ("assets/**/Name.json"), object
/// templates ("templates/Name.json"), scenes ("scenes/*.json") and the scene list
/// ("scenes/list.json", position 0 the menu). Every file is parsed, bound and checked at start-up,
/// scenes by one trial build each (skipped when exactly these files passed it before), so bad data
/// stops the game before it shows anything instead of when a level opens. The format is described in content/README.md.
/// </summary>
public sealed class ContentLibrary
{
    private readonly Dictionary<string, (SettingsAsset Asset, string File)> _assets = new(StringComparer.Ordinal);
    private readonly Dictionary<string, TemplateEntry> _templates = new(StringComparer.Ordinal);
    private readonly Dictionary<string, (ISceneSource Scene, string File)> _scenes = new(StringComparer.Ordinal);
    private readonly Dictionary<Type, Func<JsonElement, object?>> _converters = new();
    private readonly Dictionary<Type, (Func<string, object?> Lookup, string Kind)> _named = new();
    private readonly List<string> _sceneList = new();
    private readonly List<(string Name, string Text)> _checkInputs = new();
    private readonly List<ISceneSource> _sceneSources = new();
    private bool _loaded;

    /// <summary>An empty library: register converters, named values and code-built content, then <see cref="LoadFolder"/>.</summary>
    /// <param name="assemblies">Where component and settings-asset types are looked up (the runtime's own is always included).</param>
    public ContentLibrary(Engine engine, IEnumerable<Assembly>? assemblies = null)
    {
        Engine = engine;
        Types = new ContentTypeRegistry(assemblies ?? []);
    }

    public Engine Engine { get; }

    public ContentTypeRegistry Types { get; }

    /// <summary>
    /// True when the load skipped the scenes' trial builds because exactly these files passed them
    /// with this build before (the engine's <see cref="EngineOptions.CheckCacheFolder"/> remembers that).
    /// </summary>
    public bool SceneChecksRemembered { get; private set; }

    /// <summary>The folder loaded from (full path), or null before <see cref="LoadFolder"/>.</summary>
    public string? ContentRoot { get; private set; }

    /// <summary>
    /// The folder's files read once already (<see cref="ContentFiles.ReadAll"/>), for a load to take
    /// instead of reading them itself; used only when it is of the folder being loaded.
    /// </summary>
    public ContentFiles? Files { get; set; }

    /// <summary>Resolves a "layer" given by name to its number, or null when unknown. Physics sets its named layers here; the default knows "Default" = 0.</summary>
    public Func<string, int?> LayerLookup { get; set; } = static name => name == "Default" ? 0 : null;

    /// <summary>
    /// Loads a content folder with the engine's components and assets found in
    /// <paramref name="assemblies"/>. <paramref name="configure"/> runs before any file is read
    /// (converters, named values, layer names, code-built content).
    /// </summary>
    /// <exception cref="ContentException">The first bad file, with its path and what is wrong.</exception>
    public static ContentLibrary Load(Engine engine, string contentRoot, IEnumerable<Assembly> assemblies, Action<ContentLibrary>? configure = null)
    {
        var library = new ContentLibrary(engine, assemblies);
        configure?.Invoke(library);
        library.LoadFolder(contentRoot);
        return library;
    }

    /// <summary>
    /// The content folder: "content" beside the executable, else the first "content" folder found
    /// walking up from the current directory (a run from the source tree). Null when there is none.
    /// </summary>
    public static string? FindContentRoot()
    {
        var beside = Path.Combine(AppContext.BaseDirectory, "content");
        if (LooksLikeContent(beside)) return beside;
        for (var dir = new DirectoryInfo(Directory.GetCurrentDirectory()); dir != null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "content");
            if (LooksLikeContent(candidate)) return candidate;
        }
        return null;
    }

    private static bool LooksLikeContent(string dir) =>
        Directory.Exists(Path.Combine(dir, "scenes")) || Directory.Exists(Path.Combine(dir, "templates")) || Directory.Exists(Path.Combine(dir, "assets"));

    // ---------------------------------------------------------------- extension points

    /// <summary>
    /// How a JSON value becomes a <typeparamref name="T"/> (a colour from "#rrggbbaa" or [r, g, b, a] …),
    /// called once per value at load; the element is only valid during the call. An exception it
    /// throws fails the load with its message as the reason. JSON null gives null for a class
    /// <typeparamref name="T"/> without a call.
    /// </summary>
    public void RegisterConverter<T>(Func<JsonElement, T> convert) => _converters[typeof(T)] = e => convert(e);

    /// <summary>
    /// A <typeparamref name="T"/> given in JSON as a name (pictures, audio clips …), resolved at
    /// load through <paramref name="lookup"/>; an unknown name fails the load as "unknown <paramref name="kind"/> 'x'".
    /// </summary>
    public void RegisterNamed<T>(Func<string, T?> lookup, string kind) where T : class => _named[typeof(T)] = (name => lookup(name), kind);

    internal bool TryConvert(Type t, JsonElement e, out object? value, out string? error)
    {
        value = null;
        error = null;
        if (!_converters.TryGetValue(t, out var convert)) return false;
        if (e.ValueKind == JsonValueKind.Null && !t.IsValueType) return true;
        try
        {
            value = convert(e);
        }
        catch (Exception ex) when (ex is not ContentException)
        {
            error = ex.Message;
        }
        return true;
    }

    internal bool IsNamedType(Type t) => _named.ContainsKey(t);

    internal string NamedKind(Type t) => _named[t].Kind;

    internal object? LookupNamed(Type t, string name, out string? error)
    {
        error = null;
        try
        {
            return _named[t].Lookup(name);
        }
        catch (Exception ex) when (ex is not ContentException)
        {
            error = ex.Message;
            return null;
        }
    }

    /// <summary>
    /// Something besides the content files that decides whether they pass their check (a palette
    /// that colour names resolve against, say): it goes into the hash by which a passed check is remembered.
    /// </summary>
    public void AddCheckInput(string name, string text) => _checkInputs.Add((name, text));

    internal IReadOnlyList<(string Name, string Text)> CheckInputs => _checkInputs;

    // ---------------------------------------------------------------- content built in code

    /// <summary>Adds an asset made in code under <paramref name="name"/>; files may then refer to it. Names are unique across files and code.</summary>
    public void AddAsset(string name, SettingsAsset asset)
    {
        if (_assets.TryGetValue(name, out var old)) throw new InvalidOperationException($"asset name '{name}' is taken by {old.File}");
        asset.AssetName = name;
        _assets[name] = (asset, "(code)");
    }

    /// <summary>Adds an asset made in code under its <see cref="SettingsAsset.AssetName"/>.</summary>
    public void AddAsset(SettingsAsset asset) => AddAsset(asset.AssetName, asset);

    /// <summary>Adds a template made in code (its root a staged object: <see cref="Engine.CreateStagedObject"/> with no scene).</summary>
    public void AddTemplate(ObjectTemplate template)
    {
        if (_templates.TryGetValue(template.Name, out var old)) throw new InvalidOperationException($"template name '{template.Name}' is taken by {old.File}");
        _templates[template.Name] = new TemplateEntry(template);
    }

    /// <summary>Makes a template in code: <paramref name="build"/> fills a fresh staged root, whose hooks never run.</summary>
    public ObjectTemplate CreateTemplate(string name, Action<SceneObject> build)
    {
        var root = Engine.CreateStagedObject(name, null, null);
        build(root);
        var template = new ObjectTemplate(name, root);
        AddTemplate(template);
        return template;
    }

    /// <summary>Adds a scene made in code (a <see cref="CodeScene"/>); the scene list may then name it.</summary>
    public void AddScene(ISceneSource scene)
    {
        if (_scenes.TryGetValue(scene.Name, out var old)) throw new InvalidOperationException($"scene name '{scene.Name}' is taken by {old.File}");
        _scenes[scene.Name] = (scene, "(code)");
    }

    // ---------------------------------------------------------------- lookups

    /// <summary>The asset named <paramref name="name"/>.</summary>
    /// <exception cref="KeyNotFoundException">No such asset.</exception>
    /// <exception cref="InvalidCastException">It is not a <typeparamref name="T"/>.</exception>
    public T GetAsset<T>(string name) where T : SettingsAsset
    {
        if (!_assets.TryGetValue(name, out var a)) throw new KeyNotFoundException($"no settings asset named '{name}'");
        return a.Asset as T ?? throw new InvalidCastException($"asset '{name}' is a {a.Asset.GetType().Name}, not a {typeof(T).Name}");
    }

    public bool TryGetAsset<T>(string name, [System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out T? asset) where T : SettingsAsset
    {
        asset = _assets.TryGetValue(name, out var a) ? a.Asset as T : null;
        return asset != null;
    }

    /// <summary>The template named <paramref name="name"/>.</summary>
    /// <exception cref="KeyNotFoundException">No such template.</exception>
    public ObjectTemplate GetTemplate(string name) =>
        _templates.TryGetValue(name, out var t) ? t.Template : throw new KeyNotFoundException($"no template named '{name}'");

    public bool TryGetTemplate(string name, [System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out ObjectTemplate? template)
    {
        template = _templates.TryGetValue(name, out var t) && t.Template.IsBuilt ? t.Template : null;
        return template != null;
    }

    /// <summary>The scene named <paramref name="name"/> (from a file or added in code).</summary>
    /// <exception cref="KeyNotFoundException">No such scene.</exception>
    public ISceneSource GetScene(string name) =>
        _scenes.TryGetValue(name, out var s) ? s.Scene : throw new KeyNotFoundException($"no scene named '{name}'");

    // Iterators of this assembly rather than queries: a query's enumerator over the tuples is
    // compiled just in time at every start, these are precompiled.
    public IEnumerable<SettingsAsset> Assets
    {
        get
        {
            foreach (var a in _assets.Values) yield return a.Asset;
        }
    }

    public IEnumerable<ObjectTemplate> Templates => _templates.Values.Select(t => t.Template);

    public IEnumerable<ISceneSource> Scenes
    {
        get
        {
            foreach (var s in _scenes.Values) yield return s.Scene;
        }
    }

    /// <summary>The scene list's names in order: position 0 the menu, each level at its index, then the demo scenes.</summary>
    public IReadOnlyList<string> SceneList => _sceneList;

    /// <summary>The scene list as sources, for <see cref="SceneManager.SetSceneList"/>.</summary>
    public IReadOnlyList<ISceneSource> SceneSources => _sceneSources;

    internal SettingsAsset? FindAsset(string name) => _assets.TryGetValue(name, out var a) ? a.Asset : null;

    internal TemplateEntry? FindTemplateEntry(string name) => _templates.TryGetValue(name, out var t) ? t : null;

    // ---------------------------------------------------------------- loading

    /// <summary>
    /// Reads, binds and checks every file of the content folder. Assets and templates may refer to
    /// each other in any order; scenes are built once as a check and thrown away.
    /// </summary>
    /// <exception cref="ContentException">The first bad file; the library is then unusable.</exception>
    public void LoadFolder(string contentRoot)
    {
        if (_loaded) throw new InvalidOperationException("a content library loads one folder");
        _loaded = true;
        var root = Path.GetFullPath(contentRoot);
        if (!Directory.Exists(root)) throw new ContentException(contentRoot, "$", "the content folder does not exist");
        ContentRoot = root;
        var loader = new ContentLoader(this, Files is { } shared && shared.Root == root ? shared : new ContentFiles(root));
        loader.Run();
        SceneChecksRemembered = loader.TrialBuildsSkipped;
    }

    internal void RegisterFileAsset(string name, SettingsAsset asset, string file)
    {
        if (_assets.TryGetValue(name, out var old))
            throw new ContentException(file, "$", $"asset name '{name}' is also used by {old.File}");
        asset.AssetName = name;
        _assets[name] = (asset, file);
    }

    internal TemplateEntry RegisterFileTemplate(string name, string file)
    {
        if (_templates.TryGetValue(name, out var old))
            throw new ContentException(file, "$", $"template name '{name}' is also used by {old.File}");
        var entry = new TemplateEntry(new ObjectTemplate(name), file, Engine);
        _templates[name] = entry;
        return entry;
    }

    internal void RegisterFileScene(FileScene scene)
    {
        if (_scenes.TryGetValue(scene.Name, out var old))
            throw new ContentException(scene.File, "$", $"scene name '{scene.Name}' is also used by {old.File}");
        _scenes[scene.Name] = (scene, scene.File);
    }

    internal IEnumerable<TemplateEntry> TemplateEntries => _templates.Values;

    internal bool TryGetSceneSource(string name, [System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out ISceneSource? scene)
    {
        scene = _scenes.TryGetValue(name, out var s) ? s.Scene : null;
        return scene != null;
    }

    /// <summary>How many scenes of <see cref="SceneList"/> the player's list holds; the rest are demos, reached by name.</summary>
    public int ListedSceneCount { get; private set; }

    internal void SetSceneList(List<string> names, int listed)
    {
        ListedSceneCount = listed;
        _sceneList.Clear();
        _sceneSources.Clear();
        foreach (var n in names)
        {
            _sceneList.Add(n);
            _sceneSources.Add(_scenes[n].Scene);
        }
    }
}
