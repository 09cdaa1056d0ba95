using System.Text.Json;
using Brimo.Runtime.Scenes;

namespace Brimo.Runtime.Data;

/// <summary>
/// One load of a content folder, in the order that lets files refer to each other freely:
/// read and parse everything; make every asset and template known by name; compile all files
/// (kinds, names, enums, operations are checked here); bind the assets; build the templates;
/// let the assets check themselves; read the scene list; trial-build each scene, unless exactly
/// these files passed that with this build before (<see cref="ContentCheckCache"/>).
/// </summary>
internal sealed class ContentLoader
{
    private const string SceneListFile = ContentFiles.SceneListFile;

    private const string ExtraSceneListFile = ContentFiles.ExtraSceneListFile;

    private static readonly JsonDocumentOptions ParseOptions = new() { CommentHandling = JsonCommentHandling.Skip, MaxDepth = 256 };

    private readonly ContentLibrary _library;
    private readonly ContentFiles _files;
    private readonly List<JsonDocument> _documents = new();
    private readonly ContentCheckCache _checks;

    public ContentLoader(ContentLibrary library, ContentFiles files)
    {
        _library = library;
        _files = files;
        _checks = new ContentCheckCache(library.Engine.Options.CheckCacheFolder);
    }

    /// <summary>Whether the scenes' trial builds were skipped, because exactly this content and code passed them before.</summary>
    public bool TrialBuildsSkipped { get; private set; }

    public void Run()
    {
        try
        {
            Load();
        }
        finally
        {
            foreach (var d in _documents) d.Dispose();
        }
    }

    private void Load()
    {
        var assetFiles = Parse(JsonFiles("assets", except: null));
        var templateFiles = Parse(JsonFiles("templates", except: null));
        // Scenes are read (and hashed) now but parsed only when the check must run: content that
        // passed it before compiles each scene when it is first built, so a start does not grow
        // with the number of levels.
        var sceneTexts = new List<(string Rel, byte[] Text)>();
        foreach (var rel in JsonFiles("scenes", except: SceneListFile, alsoExcept: ExtraSceneListFile)) sceneTexts.Add((rel, ReadText(rel)));
        foreach (var (name, text) in _library.CheckInputs) _checks.Add("(input) " + name, text);
        _checks.Seal(_library.Types);
        Diagnostics.StartupTrace.Mark("content read");
        TrialBuildsSkipped = _checks.WasChecked();
        var sceneFiles = TrialBuildsSkipped ? [] : sceneTexts.Select(t => Parsed(t.Rel, ParseText(t.Rel, t.Text))).ToList();

        var assets = new List<(SettingsAsset Asset, ParsedFile File)>();
        foreach (var f in assetFiles) assets.Add((CreateAsset(f), f));
        var templates = new List<(TemplateEntry Entry, ParsedFile File)>();
        foreach (var f in templateFiles) templates.Add((_library.RegisterFileTemplate(f.Name, f.RelativePath), f));

        var assetBindings = new List<MemberBinding[]>();
        foreach (var (asset, f) in assets)
            assetBindings.Add(new ValueCompiler(_library, f.Errors, inAsset: true).CompileMembers(f.Root, asset.GetType(), "$", "type"));
        foreach (var (entry, f) in templates) entry.Model = new NodeCompiler(_library, f.Errors).Compile(f.Root, "$", f.Name);
        var scenes = new List<FileScene>();
        foreach (var f in sceneFiles)
        {
            var scene = CompileScene(f);
            _library.RegisterFileScene(scene);
            scenes.Add(scene);
        }
        if (TrialBuildsSkipped)
            foreach (var (rel, text) in sceneTexts)
                _library.RegisterFileScene(new FileScene(Path.GetFileNameWithoutExtension(rel), rel, () => CompileLater(rel, text)));
        Diagnostics.StartupTrace.Mark("content compiled");
        for (int i = 0; i < assets.Count; i++)
            MemberBinding.ApplyAll(assetBindings[i], assets[i].Asset, BuildScope.ForAsset(_library.Engine, assets[i].File.Errors));
        foreach (var (entry, f) in templates) entry.EnsureBuilt(f.Errors, "$");
        // A window builds its copiers on a worker beside the rest of the start, so that a level's
        // first copies find them ready; on the start path they would cost the expression compiler's
        // first use (tens of milliseconds).
        if (_library.Engine.Options.Windowed)
        {
            Scenes.ObjectCloner.CompiledCopiers = true;
            var roots = new Scenes.SceneObject[templates.Count];
            for (int i = 0; i < roots.Length; i++) roots[i] = templates[i].Entry.Template.Root;
            Task.Run(() => { foreach (var root in roots) Scenes.ObjectCloner.Prepare(root); });
        }
        Diagnostics.StartupTrace.Mark("content bound, templates built");
        foreach (var (asset, f) in assets)
            asset.Validate((field, reason) => throw f.Errors.At(string.IsNullOrEmpty(field) ? "$" : Json.Member("$", field), reason));
        if (!TrialBuildsSkipped)
            foreach (var s in scenes) TrialBuild(s);

        ReadSceneList();
        if (!TrialBuildsSkipped) _checks.RecordChecked();
    }

    // ---------------------------------------------------------------- files

    private sealed record ParsedFile(string RelativePath, string Name, JsonElement Root, ContentErrors Errors);

    /// <summary>A content file far larger than any real one is refused before it is read.</summary>
    public const long MaxFileBytes = ContentFiles.MaxFileBytes;

    private List<string> JsonFiles(string folder, string? except, string? alsoExcept = null) => _files.JsonFiles(folder, except, alsoExcept);

    private List<ParsedFile> Parse(List<string> relativePaths)
    {
        var list = new List<ParsedFile>();
        foreach (var rel in relativePaths) list.Add(Parsed(rel, ParseFile(rel)));
        return list;
    }

    private static ParsedFile Parsed(string rel, JsonDocument doc) =>
        new(rel, Path.GetFileNameWithoutExtension(rel), doc.RootElement, new ContentErrors(rel));

    private JsonDocument ParseFile(string rel) => ParseText(rel, ReadText(rel));

    /// <summary>The file's text, added to the content's hash.</summary>
    private byte[] ReadText(string rel)
    {
        var text = _files.Utf8(rel);
        _checks.Add(rel, text);
        return text;
    }

    private JsonDocument ParseText(string rel, byte[] text)
    {
        var doc = ParseText(rel, text, ParseOptions);
        _documents.Add(doc);
        return doc;
    }

    /// <summary>
    /// Parses one content file's text; any problem is a <see cref="ContentException"/> naming
    /// <paramref name="rel"/>. Strings that are not well-formed text are refused here, so no later
    /// read of a value can throw. The document reads the text in place, so the text must not change while it lives.
    /// </summary>
    private static JsonDocument ParseText(string rel, byte[] text, JsonDocumentOptions options)
    {
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(text.AsMemory(), options);
        }
        catch (JsonException e)
        {
            throw new ContentException(rel, "$", $"malformed JSON at line {(e.LineNumber ?? 0) + 1}, position {(e.BytePositionInLine ?? 0) + 1}: {ShortReason(e.Message)}");
        }
        if (Json.FindBrokenText(doc.RootElement) is { } broken)
        {
            doc.Dispose();
            throw new ContentException(rel, broken, "a string holds a lone UTF-16 surrogate (\\ud800 to \\udfff without its pair), which is not text");
        }
        return doc;
    }

    /// <summary>The parser's own words without its trailing "LineNumber: … | BytePositionInLine: …".</summary>
    private static string ShortReason(string message)
    {
        var cut = message.IndexOf(" LineNumber:", StringComparison.Ordinal);
        var reason = (cut >= 0 ? message[..cut] : message).Trim();
        return reason.EndsWith('.') ? reason[..^1] : reason;
    }

    // ---------------------------------------------------------------- assets

    private SettingsAsset CreateAsset(ParsedFile f)
    {
        if (f.Root.ValueKind != JsonValueKind.Object) throw f.Errors.At("$", $"expected an object, got {Json.Kind(f.Root)}");
        if (!f.Root.TryGetProperty("type", out var typeElement)) throw f.Errors.At("$", "a settings asset needs a \"type\" (its C# type)");
        if (typeElement.ValueKind != JsonValueKind.String) throw f.Errors.At("$.type", $"expected a string, got {Json.Kind(typeElement)}");
        var type = _library.Types.FindAsset(typeElement.GetString()!, out var error) ?? throw f.Errors.At("$.type", error!);
        if (type.GetConstructor(Type.EmptyTypes) == null) throw f.Errors.At("$.type", $"{type.Name} has no public parameterless constructor");
        var asset = (SettingsAsset)Activator.CreateInstance(type)!;
        _library.RegisterFileAsset(f.Name, asset, f.RelativePath);
        return asset;
    }

    // ---------------------------------------------------------------- scenes

    private FileScene CompileScene(ParsedFile f)
    {
        if (f.Root.ValueKind != JsonValueKind.Object) throw f.Errors.At("$", $"expected an object {{\"objects\": [...]}}, got {Json.Kind(f.Root)}");
        var compiler = new NodeCompiler(_library, f.Errors);
        var objects = new List<NodeModel>();
        foreach (var p in Json.Members(f.Root, "$", f.Errors))
        {
            var at = Json.Member("$", p.Name);
            if (p.Name != "objects") throw f.Errors.At(at, $"unknown key '{p.Name}' in a scene (objects)");
            if (p.Value.ValueKind != JsonValueKind.Array) throw f.Errors.At(at, $"expected an array, got {Json.Kind(p.Value)}");
            int i = 0;
            foreach (var item in p.Value.EnumerateArray()) objects.Add(compiler.Compile(item, Json.Item(at, i++), null));
        }
        return new FileScene(f.Name, f.RelativePath, objects.ToArray());
    }

    /// <summary>Compiles a scene of content that passed its full check before, when it is first built (after this load).</summary>
    private NodeModel[] CompileLater(string rel, byte[] text)
    {
        using var doc = JsonDocument.Parse(text.AsMemory(), ParseOptions);
        return CompileScene(Parsed(rel, doc)).Objects;
    }

    /// <summary>Builds the scene once, off the scene list, so that its references and checks run now; the objects are thrown away.</summary>
    private void TrialBuild(FileScene s)
    {
        var engine = _library.Engine;
        var scene = new Scene(-3, s.Name);
        try
        {
            s.BuildChecked(engine, scene);
        }
        finally
        {
            foreach (var r in scene.Roots.ToArray()) engine.Lifecycle.DestroyNow(r);
        }
    }

    private void ReadSceneList()
    {
        var names = new List<string>();
        ReadSceneNames(SceneListFile, names);
        int listed = names.Count;
        ReadSceneNames(ExtraSceneListFile, names);
        _library.SetSceneList(names, listed);
    }

    /// <summary>Appends the names of one list file to <paramref name="names"/>; a scene may appear once across both lists.</summary>
    private void ReadSceneNames(string file, List<string> names)
    {
        var rel = "scenes/" + file;
        if (_files.Utf8IfPresent(rel) is not { } text) return;
        var errors = new ContentErrors(rel);
        var root = ParseText(rel, text).RootElement;
        if (root.ValueKind != JsonValueKind.Array) throw errors.At("$", $"expected an array of scene names, got {Json.Kind(root)}");
        int first = names.Count;
        int i = 0;
        foreach (var item in root.EnumerateArray())
        {
            var at = Json.Item("$", i++);
            if (item.ValueKind != JsonValueKind.String) throw errors.At(at, $"expected a scene name, got {Json.Kind(item)}");
            var name = item.GetString()!;
            if (!_library.TryGetSceneSource(name, out _)) throw errors.At(at, $"unknown scene '{name}'");
            var twice = names.IndexOf(name);
            if (twice >= first) throw errors.At(at, $"scene '{name}' is listed twice (also at position {twice - first})");
            if (twice >= 0) throw errors.At(at, $"scene '{name}' is already in {SceneListFile}");
            names.Add(name);
        }
    }
}
