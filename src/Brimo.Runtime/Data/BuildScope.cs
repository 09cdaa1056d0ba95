using Brimo.Runtime.Scenes;

namespace Brimo.Runtime.Data;

/// <summary>
/// One build of one content file: the objects it has made so far (for resolving reference paths)
/// and the settings still to bind. Paths start at the file's top level: a scene's top-level
/// objects, or a template root's children ("" or "." naming the template root itself).
/// </summary>
internal sealed class BuildScope
{
    private readonly List<PendingSettings> _pending = new();
    private readonly List<SceneObject> _topLevel = new();
    private Dictionary<string, (SceneObject First, int Count)>? _topIndex;

    private BuildScope(Engine engine, ContentErrors errors, bool validate)
    {
        Engine = engine;
        Errors = errors;
        Validate = validate;
    }

    public static BuildScope ForScene(Engine engine, ContentErrors errors, bool validate) => new(engine, errors, validate);

    public static BuildScope ForTemplate(Engine engine, ContentErrors errors) => new(engine, errors, validate: true) { IsTemplate = true };

    /// <summary>Settings assets have no objects to refer to; the compiler already refused such references.</summary>
    public static BuildScope ForAsset(Engine engine, ContentErrors errors) => new(engine, errors, validate: true) { IsAsset = true };

    public Engine Engine { get; }

    public ContentErrors Errors { get; }

    /// <summary>Whether components that check their settings are asked to (at load; a rebuild of checked data skips it).</summary>
    public bool Validate { get; }

    public bool IsTemplate { get; private init; }

    public bool IsAsset { get; private init; }

    /// <summary>The template root, once built (template files only).</summary>
    public SceneObject? TemplateRoot { get; set; }

    /// <summary>
    /// The most objects one file (a scene, or a template with everything it places) may build. A
    /// chain of templates that each place the next twice doubles at every step; this stops it with
    /// a clear error long before memory runs out.
    /// </summary>
    public const int MaxObjects = 20_000;

    /// <summary>Objects this build has made so far, placed templates counted whole.</summary>
    public int ObjectCount { get; private set; }

    /// <summary>Counts <paramref name="n"/> more objects, refusing the file once it would pass <see cref="MaxObjects"/>.</summary>
    public void CountObjects(int n, string jsonPath)
    {
        if (n > MaxObjects - ObjectCount)
            throw Errors.At(jsonPath, $"builds more than {MaxObjects} objects (templates that place one another many times over)");
        ObjectCount += n;
    }

    public void AddTopLevel(SceneObject o)
    {
        _topLevel.Add(o);
        _topIndex = null;
    }

    /// <summary>Settings to bind onto <paramref name="target"/> once every object of the file exists.</summary>
    public void Defer(Component target, MemberBinding[] settings, string jsonPath, bool validate) =>
        _pending.Add(new PendingSettings(target, settings, jsonPath, validate));

    /// <summary>Binds every deferred setting (references resolve now), then lets components check theirs.</summary>
    public void BindPending()
    {
        foreach (var p in _pending) MemberBinding.ApplyAll(p.Settings, p.Target, this);
        if (Validate)
        {
            foreach (var p in _pending)
            {
                if (!p.Validate || p.Target is not IValidatedSettings v) continue;
                var path = p.JsonPath;
                v.Validate((field, reason) => throw Errors.At(string.IsNullOrEmpty(field) ? path : Json.Member(path, field), reason));
            }
        }
        _pending.Clear();
    }

    public SceneObject ResolveObject(string path, string jsonPath)
    {
        if (IsTemplate)
        {
            var root = TemplateRoot!;
            if (path is "" or ".") return root;
            return Walk(root.Children, path, jsonPath, Errors, "below the template root");
        }
        if (path is "" or ".") throw Errors.At(jsonPath, "an empty path names no object in a scene");
        // A scene may have hundreds of top-level objects; their names are indexed once per build.
        var slash = path.IndexOf('/', StringComparison.Ordinal);
        var first = slash < 0 ? path : path[..slash];
        _topIndex ??= IndexTopLevel();
        if (first.Length > 0 && _topIndex.TryGetValue(first, out var hit) && hit.Count == 1 && hit.First.IsLive)
            return slash < 0 ? hit.First : Walk(hit.First.Children, path[(slash + 1)..], jsonPath, Errors, $"under '{first}'", prefix: first + "/");
        return Walk(_topLevel, path, jsonPath, Errors, "at the top of the file");
    }

    private Dictionary<string, (SceneObject First, int Count)> IndexTopLevel()
    {
        var index = new Dictionary<string, (SceneObject, int)>(StringComparer.Ordinal);
        foreach (var o in _topLevel)
            index[o.Name] = index.TryGetValue(o.Name, out var had) ? (had.Item1, had.Item2 + 1) : (o, 1);
        return index;
    }

    /// <summary>The object at a path below <paramref name="from"/> ("" is <paramref name="from"/> itself).</summary>
    /// <param name="top">How messages name <paramref name="from"/>'s children: "below the placed template 'Spike'".</param>
    public static SceneObject ResolveBelow(SceneObject from, string path, string jsonPath, ContentErrors errors, string top) =>
        path is "" or "." ? from : Walk(from.Children, path, jsonPath, errors, top);

    /// <param name="prefix">The part of the full path already walked, for messages.</param>
    private static SceneObject Walk(IReadOnlyList<SceneObject> level, string path, string jsonPath, ContentErrors errors, string top, string prefix = "")
    {
        var full = prefix + path;
        SceneObject? found = null;
        int consumed = 0;
        foreach (var part in path.Split('/'))
        {
            if (part.Length == 0) throw errors.At(jsonPath, $"'{full}' is not a path of object names");
            var where = consumed == 0 ? top : $"under '{full[..(prefix.Length + consumed - 1)]}'";
            found = null;
            int count = 0;
            foreach (var o in level)
            {
                if (o.Name != part || !o.IsLive) continue;
                found ??= o;
                count++;
            }
            if (found == null) throw errors.At(jsonPath, $"no object '{part}' {where} (path '{full}')");
            if (count > 1) throw errors.At(jsonPath, $"{count} objects are named '{part}' {where}; the path '{full}' is ambiguous");
            consumed += part.Length + 1;
            level = found.Children;
        }
        return found!;
    }

    /// <summary>How messages name the object at a reference path.</summary>
    public static string Label(string path) => path is "" or "." ? "the template root" : $"'{path}'";

    /// <summary>The one component of <paramref name="type"/> on an object, or the <paramref name="index"/>th of them.</summary>
    /// <param name="label">How messages name the object: "'Player/Vertical'", "template 'Spike'".</param>
    public static Component PickComponent(SceneObject obj, string label, Type type, int? index, string jsonPath, ContentErrors errors)
    {
        Component? first = null;
        int count = 0;
        foreach (var c in obj.Components)
        {
            if (!c.IsLive || !type.IsInstanceOfType(c)) continue;
            if (index == count) return c;
            first ??= c;
            count++;
        }
        if (count == 0) throw errors.At(jsonPath, $"{label} has no {TypeNames.Of(type)}");
        if (index != null) throw errors.At(jsonPath, $"{label} has {count} {TypeNames.Of(type)} components; index {index} is past the last");
        if (count > 1) throw errors.At(jsonPath, $"{label} has {count} {TypeNames.Of(type)} components; say which with \"index\"");
        return first!;
    }

    private readonly record struct PendingSettings(Component Target, MemberBinding[] Settings, string JsonPath, bool Validate);
}
