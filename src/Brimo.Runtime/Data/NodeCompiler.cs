/*
 * Turns the JSON of an object and its descendants into NodeModel trees, which ObjectBuilder later
 * builds into scene objects. Compile sends each element to CompilePlacement or CompileObject, and
 * the latter calls Compile again for its children. ReadProp handles the keys that objects,
 * placements and overrides share, while component settings go to the ValueCompiler. The first bad
 * key or value throws with its JSON path, so no partial tree is returned.
 */
using System.Text.Json;

namespace Brimo.Runtime.Data;

/// <summary>Compiles the object trees of scene and template files (the format is in content/README.md).</summary>
internal sealed class NodeCompiler
{
    private readonly ContentLibrary _library;
    private readonly ValueCompiler _values;
    private readonly ContentErrors _errors;

    public NodeCompiler(ContentLibrary library, ContentErrors errors)
    {
        _library = library;
        _errors = errors;
        // Gets the same ContentErrors, so bad values and bad keys are reported alike.
        _values = new ValueCompiler(library, errors, inAsset: false);
    }

    /// <param name="defaultName">The name an object without "name" gets (a template root's is its file's), or null when "name" is required.</param>
    public NodeModel Compile(JsonElement e, string path, string? defaultName)
    {
        if (e.ValueKind != JsonValueKind.Object) throw _errors.At(path, $"expected an object, got {Json.Kind(e)}");
        // The mere presence of "template" decides, whatever its value; a wrong value is then
        // reported by CompilePlacement. The default name isn't passed on, so a placement without
        // "name" keeps a null one.
        return e.TryGetProperty("template", out _) ? CompilePlacement(e, path) : CompileObject(e, path, defaultName);
    }

    private ObjectNode CompileObject(JsonElement e, string path, string? defaultName)
    {
        var props = new ObjectProps();
        var components = new List<ComponentModel>();
        var children = new List<NodeModel>();
        foreach (var p in Json.Members(e, path, _errors))
        {
            var at = Json.Member(path, p.Name);
            // Shared keys are tried first; false means the key is left for the switch below.
            if (ReadProp(props, p, at, allowName: true)) continue;
            switch (p.Name)
            {
                case "components":
                    foreach (var (item, i) in Array(p.Value, at)) components.Add(CompileComponent(item, Json.Item(at, i)));
                    break;
                case "children":
                    // Children get no default name: a plain child object must have "name", while a
                    // placement may omit it.
                    foreach (var (item, i) in Array(p.Value, at)) children.Add(Compile(item, Json.Item(at, i), null));
                    break;
                default:
                    throw _errors.At(at, $"unknown key '{p.Name}' in an object (name, tag, layer, active, position, rotation, scale, components, children)");
            }
        }
        // Checked after the loop because "name" may stand anywhere in the object. ReadProp refuses
        // an empty name, so null here means the key is missing.
        props.Name ??= defaultName ?? throw _errors.At(path, "an object needs a \"name\"");
        return new ObjectNode(path, props, components.ToArray(), children.ToArray());
    }

    private PlacementNode CompilePlacement(JsonElement e, string path)
    {
        var props = new ObjectProps();
        TemplateEntry? template = null;
        var overrides = new List<OverrideModel>();
        foreach (var p in Json.Members(e, path, _errors))
        {
            var at = Json.Member(path, p.Name);
            if (ReadProp(props, p, at, allowName: true)) continue;
            switch (p.Name)
            {
                case "template":
                    var name = _values.StringOf(p.Value, at);
                    template = _library.FindTemplateEntry(name) ?? throw _errors.At(at, $"unknown template '{name}'");
                    break;
                case "overrides":
                    if (p.Value.ValueKind != JsonValueKind.Object) throw _errors.At(at, $"expected an object of object paths, got {Json.Kind(p.Value)}");
                    // The key is an object path and is stored as text without being resolved here.
                    // In error paths a key such as "Player/Vertical" is written in brackets, as
                    // ['Player/Vertical'].
                    foreach (var o in Json.Members(p.Value, at, _errors)) overrides.Add(CompileOverride(o.Name, o.Value, Json.Member(at, o.Name)));
                    break;
                default:
                    throw _errors.At(at, $"unknown key '{p.Name}' in a template placement (template, name, tag, layer, active, position, rotation, scale, overrides)");
            }
        }
        // The template can't be null: Compile comes here only when the key exists, and the loop
        // either sets it or throws.
        return new PlacementNode(path, props, template!, overrides.ToArray());
    }

    /// <summary>
    /// Keys here mix object-level properties with component type names, the properties taking
    /// precedence.
    /// </summary>
    private OverrideModel CompileOverride(string objectPath, JsonElement e, string path)
    {
        if (e.ValueKind != JsonValueKind.Object) throw _errors.At(path, $"expected an object of component types, got {Json.Kind(e)}");
        var props = new ObjectProps();
        var components = new List<ComponentOverride>();
        foreach (var p in Json.Members(e, path, _errors))
        {
            var at = Json.Member(path, p.Name);
            // With names disallowed, "name" falls through to the component lookup instead of
            // renaming the object.
            if (ReadProp(props, p, at, allowName: false)) continue;
            var type = _library.Types.FindComponent(p.Name, out var error) ?? throw _errors.At(at, error!);
            if (p.Value.ValueKind != JsonValueKind.Object) throw _errors.At(at, $"expected an object of {TypeNames.Of(type)} settings, got {Json.Kind(p.Value)}");
            components.Add(new ComponentOverride(at, type, _values.CompileMembers(p.Value, type, at)));
        }
        return new OverrideModel(path, objectPath, props, components.ToArray());
    }

    private ComponentModel CompileComponent(JsonElement e, string path)
    {
        if (e.ValueKind != JsonValueKind.Object) throw _errors.At(path, $"expected a component object, got {Json.Kind(e)}");
        // Fetched ahead of the other members, since the settings can't be compiled until the type
        // is known and the key need not come first.
        if (!e.TryGetProperty("type", out var typeElement)) throw _errors.At(path, "a component needs a \"type\"");
        var typePath = Json.Member(path, "type");
        var type = _library.Types.FindComponent(_values.StringOf(typeElement, typePath), out var error) ?? throw _errors.At(typePath, error!);
        // Stays null when the file doesn't say, which keeps an absent key distinct from an
        // explicit true or false.
        bool? enabled = e.TryGetProperty("enabled", out var en) ? _values.BoolOf(en, Json.Member(path, "enabled")) : null;
        // "type" and "enabled" were read above, so their names are handed to CompileMembers along
        // with the element.
        return new ComponentModel(path, type, enabled, _values.CompileMembers(e, type, path, "type", "enabled"));
    }

    /// <summary>Reads one of the object-level keys into <paramref name="props"/>; false for any other key.</summary>
    private bool ReadProp(ObjectProps props, JsonProperty p, string at, bool allowName)
    {
        // Only keys present in the file touch props. A bad value throws rather than returning
        // false, so it is never mistaken for an unknown key.
        switch (p.Name)
        {
            case "name" when allowName:
                var name = _values.StringOf(p.Value, at);
                // Object paths join names with '/', so a name containing one could not be told
                // from a path of two names.
                if (name.Length == 0 || name.Contains('/', StringComparison.Ordinal) || name == ".")
                    throw _errors.At(at, $"'{name}' cannot be an object name (empty, \".\" or containing '/')");
                props.Name = name;
                return true;
            case "tag": props.Tag = _values.StringOf(p.Value, at); return true;
            case "layer": props.Layer = Layer(p.Value, at); return true;
            case "active": props.Active = _values.BoolOf(p.Value, at); return true;
            case "position": props.Position = _values.Position(p.Value, at); return true;
            case "rotation": props.Rotation = _values.FloatOf(p.Value, at); return true;
            case "scale": props.Scale = _values.Vector2Of(p.Value, at); return true;
            default: return false;
        }
    }

    private int Layer(JsonElement e, string at)
    {
        int layer;
        if (e.ValueKind == JsonValueKind.String)
        {
            var name = e.GetString()!;
            layer = _library.LayerLookup(name) ?? throw _errors.At(at, $"unknown layer '{name}'");
        }
        else if (e.ValueKind == JsonValueKind.Number) layer = _values.IntOf(e, at);
        else throw _errors.At(at, $"expected a layer number or name, got {Json.Kind(e)}");
        // Applies to looked-up names as well as plain numbers; 0 and 31 are both accepted, 32 is
        // not.
        if (layer is < 0 or > 31) throw _errors.At(at, $"layer {layer} is outside 0 to 31");
        return layer;
    }

    /// <summary>
    /// Being an iterator, it checks the kind only once enumeration starts, so callers must loop
    /// over the result for a non-array to be reported. The index is supplied for building each
    /// item's path.
    /// </summary>
    private IEnumerable<(JsonElement Item, int Index)> Array(JsonElement e, string path)
    {
        if (e.ValueKind != JsonValueKind.Array) throw _errors.At(path, $"expected an array, got {Json.Kind(e)}");
        int i = 0;
        foreach (var item in e.EnumerateArray()) yield return (item, i++);
    }
}
